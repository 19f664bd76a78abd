/*
 * Assembles the game objects that races use as templates: bikes with riders, traffic vehicles and
 * road layouts. Bikes, Roads and Vehicle are the ways in; each builds on first request, keeps the
 * result in a static field and hands back the same objects afterwards. The builders take meshes
 * and measurements from the model classes, hang them under a root through MeshChild, then add
 * colliders, bodies and behaviour components. Since the results are shared, a change made to a
 * returned template is seen by later callers too.
 */
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>The object templates of the races, built once per run from our procedural models.</summary>
public static class Templates
{
    public static readonly Material Lit = new(Color32.White) { name = "lit" };
    public static readonly Material Unlit = new(Color32.White) { name = "unlit", unlit = true };
    public static readonly Material Glow = new(Color32.White) { name = "glow", emission = 0.9f };

    /// <summary>
    /// Null until Bikes or Roads first runs; after that the same array is returned each time.
    /// </summary>
    static GameObject[] _bikes;
    static GameObject[] _roads;

    /// <summary>Top speed of each bike (internal unit; × 240 = km/h).</summary>
    public static readonly float[] BikeTopSpeed = { 0.58f, 0.625f, 0.67f, 0.72f };
    public const float BikeZ = 1.1014f;
    public const int RiderCount = 3;
    /// <summary>
    /// Must not exceed the number of entries in BikeTopSpeed, which BuildBike indexes with bike -
    /// 1.
    /// </summary>
    public const int BikeCount = 4;

    /// <summary>Bike-and-rider templates in garage order: index = (bike − 1) × 3 + rider − 1.</summary>
    public static GameObject[] Bikes()
    {
        if (_bikes != null) return _bikes;
        var list = new List<GameObject>();
        // Bikes form the outer loop, which gives the documented order: bike 2 with rider 3 lands
        // at index 5.
        for (int b = 1; b <= BikeCount; b++)
            for (int r = 1; r <= RiderCount; r++)
                list.Add(BuildBike(b, r));
        // The field is set only once all the bikes exist, so a failed build is tried again on the
        // next call.
        return _bikes = list.ToArray();
    }

    public static GameObject[] Roads()
    {
        if (_roads != null) return _roads;
        return _roads = new[] { BuildRoad(0), BuildRoad(1) };
    }

    /// <summary>
    /// pos is relative to parent, not to the world.
    /// </summary>
    public static GameObject MeshChild(string name, Transform parent, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh; mr.material = mat;
        return go;
    }

    static GameObject BuildBike(int bike, int rider)
    {
        var model = BikeModels.Build(bike);
        var root = GameObject.CreateTemplate($"Bike{bike}_Rider{rider}");
        root.tag = "Player";
        root.transform.position = new Vector3(RaceScene.BikeStartX, 0f, BikeZ);
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // With gravity off and both position and rotation frozen, physics cannot push or tip the
        // bike.
        rb.constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotation;
        var col = root.AddComponent<BoxCollider>();
        col.center = model.colliderCenter;
        col.size = model.colliderSize;
        var anim = root.AddComponent<Animator>();
        anim.state = "Sit";

        MeshChild("Body", root.transform, model.body, Lit, Vector3.Zero);
        var front = MeshChild("Wheel", root.transform, model.wheel, Lit, model.frontWheel);
        front.tag = "Wheel";
        var rear = MeshChild("Wheel", root.transform, model.wheel, Lit, model.rearWheel);
        rear.tag = "Wheel";
        MeshChild("Headlight", root.transform, Lamp(0.012f), new Material(new Color32(255, 250, 220)) { emission = 1f }, model.headlight);

        // the rider, as separate parts for the crash
        var riderModel = RiderModels.Build(rider);
        var character = new GameObject("Rider", root.transform);
        character.transform.localPosition = model.seat;
        // Holds the parts built so far, by name, so that later parts can find their parent and the
        // pose can find its limbs.
        var byName = new Dictionary<string, Transform>();
        foreach (var part in riderModel.parts)
        {
            // A part must be listed after its parent. Listed earlier, it would hang from the
            // rider's root while the parent's pivot was still subtracted from its position.
            var parent = part.parent != null && byName.TryGetValue(part.parent, out var pt) ? pt : character.transform;
            var go = new GameObject(part.name, parent);
            // pivots are given relative to the hips; make them relative to the parent part
            Vector3 parentPivot = part.parent != null ? riderModel.Part(part.parent)?.pivot ?? Vector3.Zero : Vector3.Zero;
            // With a parent pivot at height 0.10 and the part's own at 0.16, the local height is
            // 0.06.
            go.transform.localPosition = part.pivot - parentPivot;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = part.mesh; mr.material = Lit;
            var body = go.AddComponent<Rigidbody>();
            // Kinematic bodies ignore forces, and the trigger collider set below does not push
            // anything, so the rider's parts stay in place on the bike.
            body.isKinematic = true;
            var bc = go.AddComponent<BoxCollider>();
            bc.center = part.colliderCenter; bc.size = part.colliderSize; bc.isTrigger = true;
            byName[part.name] = go.transform;
        }
        var pose = character.AddComponent<RiderPose>();
        pose.animator = anim;
        // A part the rider model lacks leaves its field null here instead of throwing.
        pose.hips = byName.GetValueOrDefault("Hips"); pose.torso = byName.GetValueOrDefault("Torso"); pose.head = byName.GetValueOrDefault("Head");
        pose.upperArmL = byName.GetValueOrDefault("UpperArm_L"); pose.upperArmR = byName.GetValueOrDefault("UpperArm_R");
        pose.lowerArmL = byName.GetValueOrDefault("LowerArm_L"); pose.lowerArmR = byName.GetValueOrDefault("LowerArm_R");
        pose.upperLegL = byName.GetValueOrDefault("UpperLeg_L"); pose.upperLegR = byName.GetValueOrDefault("UpperLeg_R");
        pose.lowerLegL = byName.GetValueOrDefault("LowerLeg_L"); pose.lowerLegR = byName.GetValueOrDefault("LowerLeg_R");

        // power-up effects
        var capsule = MeshChild("Capsule", root.transform, EnvironmentModels.ShieldBubble(), new Material(new Color32(90, 200, 255, 90)) { blend = BlendMode.Additive, emission = 0.6f }, new Vector3(0, 0.09f, 0));
        // The shield, the booster flame and both sparks are created inactive, so they stay hidden
        // until other code switches them on.
        capsule.SetActive(false);
        capsule.AddComponent<road_offset>().scrollSpeed = 0.8f;
        var booster = MeshChild("BoosterLayer", root.transform, EnvironmentModels.BoosterFlame(), new Material(new Color32(255, 160, 40, 200)) { blend = BlendMode.Additive, emission = 1f, unlit = true }, model.exhaust);
        booster.SetActive(false);
        booster.AddComponent<road_offset_down>().scrollSpeed = 2f;

        Particles("PowerUpsParticle", root.transform, new Vector3(0, 0.1f, 0), new Color32(120, 220, 255), new Color32(60, 120, 255, 0), 40, 0.7f);
        Particles("CoinParticle", root.transform, new Vector3(0, 0.12f, 0.05f), new Color32(255, 230, 90), new Color32(255, 170, 0, 0), 18, 0.4f);
        // Burst is 0 because a looping system emits at a steady rate instead.
        var sparkL = Particles("spark", root.transform, new Vector3(-0.04f, 0.01f, -0.02f), new Color32(255, 240, 160), new Color32(255, 90, 0, 0), 0, 0.6f, looping: true);
        sparkL.SetActive(false);
        var sparkR = Particles("spark (1)", root.transform, new Vector3(0.04f, 0.01f, -0.02f), new Color32(255, 240, 160), new Color32(255, 90, 0, 0), 0, 0.6f, looping: true);
        sparkR.SetActive(false);

        var pc = root.AddComponent<PlayerController>();
        pc.character = character;
        pc.max_player_speed = BikeTopSpeed[bike - 1];
        // These limits lie 0.13 inside the edges of the 1.5-wide road collider made in BuildRoad,
        // which reaches ±0.75.
        pc.playerBoundary = new PlayerScreenBoundary { xMin = -0.62f, xMax = 0.62f };
        root.AddComponent<MultiTouchScript>();
        root.AddComponent<AccelerometerInput>();
        root.AddComponent<TouchScript>();
        return root;
    }


    /// <summary>
    /// looping chooses between two kinds of effect. Without it, a one-time burst flies upwards,
    /// lives 0.6 and waits to be started; with it, small sparks stream backwards at a steady rate,
    /// live 0.25 and start on load.
    /// </summary>
    static GameObject Particles(string name, Transform parent, Vector3 pos, Color32 a, Color32 b, int burst, float speed, bool looping = false)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        var ps = go.AddComponent<ParticleSystem>();
        ps.startColor = a; ps.endColor = b; ps.burst = burst; ps.speed = speed;
        ps.looping = looping; ps.playOnLoad = looping; ps.rate = looping ? 90 : 0;
        ps.size = looping ? 0.008f : 0.012f; ps.lifetime = looping ? 0.25f : 0.6f;
        ps.direction = looping ? new Vector3(0, 0.5f, -1f) : Vector3.UnitY;
        ps.gravity = new Vector3(0, -1.2f, 0);
        return go;
    }

    public static Mesh Lamp(float size)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(size, size, size * 0.5f), Color32.White);
        return mb.Build();
    }

    /// <summary>
    /// Keyed by the full path, so vehicles with the same last name in different folders stay apart.
    /// </summary>
    static readonly Dictionary<string, GameObject> _vehicles = new();
    static readonly Material IndicatorMat = new(new Color32(255, 170, 30)) { emission = 1f, unlit = true };
    static readonly Material LampMat = new(Color32.White) { emission = 0.8f };

    /// <summary>Small lamp boxes merged into one mesh: red brake lights and warm white headlights.</summary>
    static Mesh Lamps(Vector3[] red, float redSize, Vector3[] white = null, float whiteSize = 0)
    {
        var mb = new MeshBuilder("lamps");
        // Without white lamps the call is for indicators: their boxes are plain white and the
        // amber comes from IndicatorMat. Brake lights and headlights share one mesh and one
        // material, so their colours go into the boxes.
        bool indicator = white == null;
        foreach (var p in red) mb.Box(p, new Vector3(redSize, redSize * 0.8f, redSize * 0.5f), indicator ? Color32.White : new Color32(220, 30, 30));
        if (white != null) foreach (var p in white) mb.Box(p, new Vector3(whiteSize, whiteSize * 0.8f, whiteSize * 0.5f), new Color32(255, 248, 220));
        return mb.Build();
    }

    /// <summary>A traffic vehicle template by resource path ("TrafficVehicle/car2/Beeta" ...).</summary>
    public static GameObject Vehicle(string path)
    {
        if (_vehicles.TryGetValue(path, out var v)) return v;
        var model = VehicleModels.Build(path);
        // "TrafficVehicle/car2/Beeta" gives "Beeta". With no slash LastIndexOf returns -1, so the
        // slice starts at 0 and keeps the whole path.
        string shortName = path[(path.LastIndexOf('/') + 1)..];
        var root = GameObject.CreateTemplate(shortName);
        root.tag = "Vehicle";
        // The body and wheels are put on layer 8 one by one below, since setting it here covers
        // only the root.
        root.layer = 8;
        var col = root.AddComponent<BoxCollider>();
        col.center = model.colliderCenter; col.size = model.colliderSize;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the vehicle moves only when code moves it.
        rb.isKinematic = true; rb.useGravity = false;
        MeshChild("Body", root.transform, model.body, Lit, Vector3.Zero).layer = 8;
        foreach (var w in model.wheels)
        {
            var wheel = MeshChild("Wheel", root.transform, model.wheel, Lit, w);
            wheel.tag = "Wheel"; wheel.layer = 8;
        }
        // Each side has its own object, so one indicator can be shown without the other.
        var left = new GameObject("LeftIndicator", root.transform);
        left.AddComponent<MeshRenderer>(r => { r.mesh = Lamps(model.indicatorsLeft, 0.022f); r.material = IndicatorMat; });
        var right = new GameObject("RightIndicator", root.transform);
        right.AddComponent<MeshRenderer>(r => { r.mesh = Lamps(model.indicatorsRight, 0.022f); r.material = IndicatorMat; });
        var lights = new GameObject("Lights", root.transform);
        lights.AddComponent<MeshRenderer>(r => { r.mesh = Lamps(model.brakeLights, 0.026f, model.headlights, 0.024f); r.material = LampMat; });
        var vc = root.AddComponent<VehicleConroller>();
        vc.vehicle_speed = 0.22f;
        root.AddComponent<AutoContollTraffic>();
        // Stored last, so a build that throws leaves no half-made vehicle in the cache.
        _vehicles[path] = root;
        return root;
    }

    static GameObject BuildRoad(int layout)
    {
        var root = GameObject.CreateTemplate($"RoadLayout{layout}");
        root.tag = "RoadParent";
        float L = RoadModels.PieceLength;
        for (int i = 0; i < 6; i++)
        {
            var model = RoadModels.BuildPiece(layout, i);
            var piece = new GameObject($"Piece{i}", root.transform);
            // Pieces 0 and 1 sit at 0 and L, then pieces 2 to 5 at 4L to 7L, leaving the places at
            // 2L and 3L empty.
            piece.transform.localPosition = new Vector3(0, 0, i < 2 ? i * L : (2 + i) * L);
            piece.AddComponent<road_control>();
            MeshChild("Surface", piece.transform, model.surface, Lit, Vector3.Zero);
            MeshChild("Scenery", piece.transform, model.scenery, Lit, Vector3.Zero);
            var grass = new GameObject("grass", piece.transform);
            var gc = grass.AddComponent<BoxCollider>();
            gc.center = new Vector3(0, -0.03f, 0);
            // Slightly longer than the piece, so the grass colliders of neighbouring pieces
            // overlap and leave no gap at the seam.
            gc.size = new Vector3(16f, 0.02f, L + 0.07f);
            var road = new GameObject("Road", piece.transform);
            road.tag = "Road";
            var rc = road.AddComponent<BoxCollider>();
            rc.center = new Vector3(0, -0.03f, 0);
            // Same height and thickness as the grass but only 1.5 wide, so over the road both
            // colliders are present; the "Road" tag tells them apart.
            rc.size = new Vector3(1.5f, 0.02f, L);
        }
        return root;
    }
}
