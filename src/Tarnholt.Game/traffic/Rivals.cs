// The rivals' templates and their places on the grid.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The rival riders of a race: their templates (a bike and rider from the garage in another
/// livery) and their places on the grid.</summary>
public static class Rivals
{
    static readonly (int bike, int rider, int turn)[] Liveries = { (2, 2, 1), (1, 3, 2), (4, 1, 1) };
    static readonly GameObject[] _templates = new GameObject[Liveries.Length];

    /// <summary>The marker colours of the rivals on the progress bar, in grid order.</summary>
    public static readonly Color32[] MarkerColors = { new(70, 150, 255), new(90, 220, 110), new(190, 110, 255) };

    public static GameObject Template(int i)
    {
        i %= Liveries.Length;
        if (_templates[i] != null) return _templates[i];
        var (bike, rider, turn) = Liveries[i];
        var model = BikeModels.Build(bike);
        var root = GameObject.CreateTemplate($"Rival{i + 1}");
        root.tag = Tags.Opponent;
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true; rb.useGravity = false;
        var col = root.AddComponent<BoxCollider>();
        col.center = model.colliderCenter; col.size = model.colliderSize;
        Templates.MeshChild("Body", root.transform, RivalModels.Repaint(model.body, turn), Templates.Lit, Vector3.Zero);
        foreach (var at in new[] { model.frontWheel, model.rearWheel })
            Templates.MeshChild("Wheel", root.transform, model.wheel, Templates.Lit, at).tag = Tags.Wheel;
        foreach (var part in RiderModels.Build(rider).parts)
            Templates.MeshChild(part.name, root.transform, RivalModels.Repaint(part.mesh, turn), Templates.Lit, model.seat + part.pivot);
        root.AddComponent<OpponentController>();
        return _templates[i] = root;
    }

    /// <summary>Put the race's rivals on the grid; each gets its own thin bar and marker under the progress bar.</summary>
    public static GameObject[] Spawn(LevelRow row, MissionHud.Parts hud)
    {
        var list = new GameObject[row.rivals.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var s = row.rivals[i];
            var tpl = Template(i);
            var go = GameObject.Instantiate(tpl, new Vector3(s.x, 0f, RaceGeometry.BikeZ + s.z), Quaternion.Identity);
            var oc = go.GetComponent<OpponentController>();
            oc.minSpeed = row.rivalMin; oc.maxSpeed = row.rivalMax;
            if (hud != null && i < hud.rivalBars.Length) { oc.bikeBar = hud.rivalBars[i]; oc.bikeShow = hud.rivalMarkers[i]; }
            list[i] = go;
        }
        return list;
    }
}
