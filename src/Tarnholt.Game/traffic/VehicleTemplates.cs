// The traffic vehicle templates, one per resource path, built on first use.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;
using static Tarnholt.Game.Templates;

namespace Tarnholt.Game;

/// <summary>The traffic vehicle templates, one per resource path, built on first use from our procedural models.</summary>
public static class VehicleTemplates
{
    static readonly Dictionary<string, GameObject> _vehicles = new();
    static readonly Material IndicatorMat = new(new Color32(255, 170, 30)) { emission = 1f, unlit = true };
    static readonly Material LampMat = new(Color32.White) { emission = 0.8f };

    /// <summary>Small lamp boxes merged into one mesh: red brake lights and warm white headlights.</summary>
    static Mesh Lamps(Vector3[] red, float redSize, Vector3[] white = null, float whiteSize = 0)
    {
        var mb = new MeshBuilder("lamps");
        bool indicator = white == null;
        foreach (var p in red) mb.Box(p, new Vector3(redSize, redSize * 0.8f, redSize * 0.5f), indicator ? Color32.White : new Color32(220, 30, 30));
        if (white != null) foreach (var p in white) mb.Box(p, new Vector3(whiteSize, whiteSize * 0.8f, whiteSize * 0.5f), new Color32(255, 248, 220));
        return mb.Build();
    }

    /// <summary>A traffic vehicle template by resource path ("TrafficVehicle/car2/Beeta" ...).</summary>
    public static GameObject Vehicle(string path)
    {
        RaceWarmUp.Join();
        if (_vehicles.TryGetValue(path, out var v)) return v;
        var model = VehicleModels.Build(path);
        string shortName = path[(path.LastIndexOf('/') + 1)..];
        var root = GameObject.CreateTemplate(shortName);
        root.tag = Tags.Vehicle;
        root.layer = 8;
        var col = root.AddComponent<BoxCollider>();
        col.center = model.colliderCenter; col.size = model.colliderSize;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true; rb.useGravity = false;
        // the wheels stand still until the vehicle nears the bike: till then the body draws them with itself
        var parts = new (Mesh, Matrix4x4)[model.wheels.Length + 1];
        parts[0] = (model.body, Matrix4x4.Identity);
        for (int i = 0; i < model.wheels.Length; i++) parts[i + 1] = (model.wheel, Matrix4x4.CreateTranslation(model.wheels[i]));
        var withWheels = MeshBuilder.Merge(model.body.name + " with wheels", parts);
        MeshChild("Body", root.transform, withWheels, Lit, Vector3.Zero).layer = 8;
        foreach (var w in model.wheels)
        {
            var wheel = MeshChild("Wheel", root.transform, model.wheel, Lit, w);
            wheel.tag = Tags.Wheel; wheel.layer = 8;
            wheel.GetComponent<MeshRenderer>().enabled = false;
        }
        var left = new GameObject("LeftIndicator", root.transform);
        left.AddComponent<MeshRenderer>(r => { r.mesh = Lamps(model.indicatorsLeft, 0.022f); r.material = IndicatorMat; });
        var right = new GameObject("RightIndicator", root.transform);
        right.AddComponent<MeshRenderer>(r => { r.mesh = Lamps(model.indicatorsRight, 0.022f); r.material = IndicatorMat; });
        var lights = new GameObject("Lights", root.transform);
        lights.AddComponent<MeshRenderer>(r => { r.mesh = Lamps(model.brakeLights, 0.026f, model.headlights, 0.024f); r.material = LampMat; });
        // the driver starts before the vehicle draws its own speed, so a lane changer reads that first speed
        // as a change and signals at once: changers are seen blinking as they come out of the haze
        root.AddComponent<AutoContollTraffic>().indexNo = Array.IndexOf(RaceGeometry.VehiclePaths, path);
        var vc = root.AddComponent<VehicleConroller>();
        vc.vehicle_speed = 0.22f;
        vc.bodyWithWheels = withWheels;
        vc.bodyAlone = model.body;
        _vehicles[path] = root;
        return root;
    }
}
