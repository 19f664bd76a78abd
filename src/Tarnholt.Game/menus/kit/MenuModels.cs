// The menus' 3D side: display bikes and riders from the race models, the backdrop meshes.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The menus' 3D side: display bikes and riders built from the race models (without the race
/// behaviour), turntables, and the showroom backdrop with its camera, light, fog and sky.</summary>
public static class MenuModels
{
    /// <summary>Display models are the race models enlarged to this scale.</summary>
    public const float Scale = 12f;

    public static readonly string[] BikeNames = { "SPORT 600", "STREET NAKED", "GRAND CRUISER", "HYPER R" };
    public static readonly string[] RiderNames = { "RICKEY", "REED", "ROCKGEN" };
    /// <summary>
    /// One blurb for each entry of BikeNames, in the same order, so adding or moving a bike means
    /// changing both arrays. The newline in each splits it over two lines.
    /// </summary>
    public static readonly string[] BikeLines =
    {
        "Light, nimble and free.\nThe bike every rider starts on.",
        "Upright and punchy,\nquick through the gaps.",
        "Heavy chrome tourer\nwith a long stride.",
        "Carbon, neon and\nthe top speed of the garage.",
    };

    /// <summary>
    /// Models are built on first request and then kept. Displays of the same bike or rider share
    /// these meshes, so altering a cached mesh changes them all.
    /// </summary>
    static readonly Dictionary<int, BikeModel> _bikes = new();
    static readonly Dictionary<int, RiderModel> _riders = new();
    /// <summary>
    /// Built on first use and reused by later pages. Turntable and rim, podium and ring, pillar and
    /// strip are built in pairs behind a null test of one mesh of the pair, so both must be
    /// assigned in the same block.
    /// </summary>
    static Mesh _sky, _floor, _turntable, _rim, _pillar, _strip, _ring, _podium;

    /// <summary>
    /// One instance serves turntable rims, podium edges and pillar strips; changing its colour at
    /// run time recolours them all.
    /// </summary>
    public static readonly Material Glow = new(Ui.Accent) { name = "menu-glow", emission = 1f, unlit = true };
    /// <summary>
    /// Fog is off because the dome's radius of 60 lies beyond the fog end of 42 that Stage sets,
    /// and fog would hide its shading.
    /// </summary>
    static readonly Material SkyMat = new(Color32.White) { name = "menu-sky", unlit = true, fog = false, background = true };

    public static BikeModel Bike(int bike)
    {
        // On a miss the model is built before it is stored, so a Build that throws leaves no entry
        // and the next call tries again.
        if (!_bikes.TryGetValue(bike, out var m)) _bikes[bike] = m = BikeModels.Build(bike);
        return m;
    }

    public static RiderModel Rider(int rider)
    {
        if (!_riders.TryGetValue(rider, out var m)) _riders[rider] = m = RiderModels.Build(rider);
        return m;
    }

    /// <summary>A bike model (body, turning wheels, lamp) at race size; scale its parent to enlarge it.</summary>
    public static GameObject BikeDisplay(string name, Transform parent, int bike)
    {
        var m = Bike(bike);
        var root = new GameObject(name, parent);
        Templates.MeshChild("Body", root.transform, m.body, Templates.Lit, Vector3.Zero);
        // Both wheels share one mesh and differ in position; each gets its own rotation component.
        foreach (var at in new[] { m.frontWheel, m.rearWheel })
            Templates.MeshChild("Wheel", root.transform, m.wheel, Templates.Lit, at).AddComponent<bike_wheel_rotation>();
        // The material is created per display, so one lamp can be changed without touching the
        // others. The lamp size is in race units: 0.012 becomes 0.144 under a node scaled by 12.
        Templates.MeshChild("Headlight", root.transform, Templates.Lamp(0.012f), new Material(new Color32(255, 250, 220)) { emission = 1f }, m.headlight);
        return root;
    }

    /// <summary>A rider in the seated pose; the origin is the hips.</summary>
    public static GameObject RiderDisplay(string name, Transform parent, int rider)
    {
        var root = new GameObject(name, parent);
        foreach (var part in Rider(rider).parts)
            Templates.MeshChild(part.name, root.transform, part.mesh, Templates.Lit, part.pivot);
        return root;
    }

    /// <summary>A rider seated on a bike.</summary>
    public static GameObject Combo(string name, Transform parent, int bike, int rider)
    {
        var root = BikeDisplay(name, parent, bike);
        // The rider's origin is the hips, so placing it at the bike's seat point seats the rider.
        // As a child of the bike it follows the bike's scale, and the offset stays in race units.
        RiderDisplay("Rider", root.transform, rider).transform.localPosition = Bike(bike).seat;
        return root;
    }

    /// <summary>A node that enlarges the display models standing on it, turned to show them three-quarter on.</summary>
    public static GameObject ModelNode(string name, Transform parent, float yaw = 0f, float scale = Scale)
    {
        var go = new GameObject(name, parent);
        // Scaling the node leaves the children's offsets in race units: a child at 0.1 stands 1.2
        // away at the default scale.
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    /// <summary>A round platform with a glowing rim; the top is at y = 0.18.</summary>
    public static GameObject Turntable(string name, Transform parent, Vector3 position, float radius = 2.1f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        if (_turntable == null)
        {
            var mb = new MeshBuilder("menu-turntable");
            mb.Color = new Color32(44, 50, 64);
            // Centred at 0.08 and 0.16 high, the base spans 0 to 0.16. The smaller disc above adds
            // 0.02 and gives the top at 0.18 on which models stand.
            mb.Cylinder(new Vector3(0, 0.08f, 0), Axis.Y, 2.1f, 0.16f, 48);
            mb.Color = new Color32(70, 78, 96);
            mb.Cylinder(new Vector3(0, 0.17f, 0), Axis.Y, 1.95f, 0.02f, 48);
            _turntable = mb.Build();
            var rim = new MeshBuilder("menu-turntable-rim");
            rim.Color = Color32.White;
            rim.Tyre(new Vector3(0, 0.165f, 0), Axis.Y, 2.12f, 0.03f, 2.02f, 64);
            _rim = rim.Build();
        }
        // The shared mesh is built at radius 2.1, so this divisor must match it. Only X and Z
        // stretch: radius 4.2 gives (2, 1, 2) and the top stays at 0.18.
        var size = new Vector3(radius / 2.1f, 1f, radius / 2.1f);
        Templates.MeshChild("Platform", go.transform, _turntable, Templates.Lit, Vector3.Zero).transform.localScale = size;
        Templates.MeshChild("Rim", go.transform, _rim, Glow, Vector3.Zero).transform.localScale = size;
        return go;
    }

    /// <summary>A low six-sided stand with a glowing edge (the rider page's podiums).</summary>
    public static GameObject Podium(string name, Transform parent, Vector3 position, float radius = 1.6f)
    {
        if (_podium == null)
        {
            var mb = new MeshBuilder("menu-podium");
            mb.Color = new Color32(40, 46, 60);
            // Built at radius 1, so the requested radius serves directly as the X and Z scale
            // below, while the top stays at 0.42.
            mb.Cylinder(new Vector3(0, 0.2f, 0), Axis.Y, 1f, 0.4f, 6);
            mb.Color = new Color32(62, 70, 88);
            mb.Cylinder(new Vector3(0, 0.41f, 0), Axis.Y, 0.92f, 0.02f, 6);
            _podium = mb.Build();
            var ring = new MeshBuilder("menu-podium-ring");
            ring.Color = Color32.White;
            ring.Tyre(new Vector3(0, 0.4f, 0), Axis.Y, 1.02f, 0.04f, 0.96f, 6);
            _ring = ring.Build();
        }
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var pod = Templates.MeshChild("Stand", go.transform, _podium, Templates.Lit, Vector3.Zero);
        pod.transform.localScale = new Vector3(radius, 1f, radius);
        var edge = Templates.MeshChild("Edge", go.transform, _ring, Glow, Vector3.Zero);
        edge.transform.localScale = new Vector3(radius, 1f, radius);
        return go;
    }

    /// <summary>The showroom: dusk sky, tiled floor, a ring of lit pillars, light and fog; and the camera.</summary>
    public static Camera Stage(Vector3 cameraPosition, Vector3 lookAt, float fov = 55f, Vector3? centre = null)
    {
        RenderSettings.Reset();
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));
        RenderSettings.sunColor = new Color32(255, 236, 214);
        RenderSettings.ambient = new Color32(112, 118, 140);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color32(38, 36, 62);
        RenderSettings.fogStart = 12f;
        RenderSettings.fogEnd = 42f;

        var camGo = new GameObject("Main Camera");
        camGo.transform.position = cameraPosition;
        camGo.transform.LookAt(lookAt);
        var cam = camGo.AddComponent<Camera>();
        // The far plane equals the sky dome's diameter, so from anywhere inside the dome its far
        // side is still drawn.
        cam.fieldOfView = fov; cam.nearClipPlane = 0.1f; cam.farClipPlane = 120f;
        // The dome ends a little below the horizon; whatever neither it nor the floor covers shows
        // the fog colour.
        cam.backgroundColor = RenderSettings.fogColor;

        var c = centre ?? Vector3.Zero;
        var world = new GameObject("Showroom");
        // Only X and Z of the centre count; the floor stays at height 0. The camera position and
        // target are world coordinates and do not shift with it.
        world.transform.position = new Vector3(c.X, 0, c.Z);
        var sky = Templates.MeshChild("Sky", world.transform, Sky(), SkyMat, Vector3.Zero);
        sky.AddComponent<auto_rotate>();

        _floor ??= Floor();
        var floorMat = new Material(new Color32(46, 50, 68)) { name = "menu-floor", mainTexture = MenuArt.FloorGrid() };
        Templates.MeshChild("Floor", world.transform, _floor, floorMat, Vector3.Zero);

        if (_pillar == null)
        {
            var p = new MeshBuilder("menu-pillar");
            p.Color = new Color32(34, 38, 52);
            p.Box(new Vector3(0, 4.5f, 0), new Vector3(1.4f, 9f, 1.4f));
            _pillar = p.Build();
            var s = new MeshBuilder("menu-strip");
            s.Color = Color32.White;
            // The strip spans z 0.70 to 0.74, just proud of the pillar's face at 0.70, so the two
            // surfaces do not coincide. It sits on the +Z side and relies on LookAt below to face
            // the middle.
            s.Box(new Vector3(0, 4.5f, 0.72f), new Vector3(0.16f, 8.4f, 0.04f));
            s.Box(new Vector3(0, 0.35f, 0), new Vector3(1.5f, 0.1f, 1.5f));
            _strip = s.Build();
        }
        var pillars = new GameObject("Pillars", world.transform);
        for (int i = 0; i < 14; i++)
        {
            // Fourteen steps of about 25.7 degrees on a circle of radius 22; pillar 0 stands at
            // (0, 0, 22) from the centre.
            float a = i * MathF.PI * 2f / 14f;
            var pos = new Vector3(MathF.Sin(a) * 22f, 0, MathF.Cos(a) * 22f);
            var pillar = Templates.MeshChild($"Pillar{i}", pillars.transform, _pillar, Templates.Lit, pos);
            // The target is a world position at the pillar's own height, so the pillar turns
            // without tilting.
            pillar.transform.LookAt(new Vector3(c.X, 0, c.Z));
            var strip = Templates.MeshChild("Strip", pillar.transform, _strip, Glow, Vector3.Zero);
            strip.transform.localPosition = Vector3.Zero;
        }
        return cam;
    }

    static Mesh Floor()
    {
        var mb = new MeshBuilder("menu-floor");
        mb.Color = Color32.White;
        mb.Plane(Vector3.Zero, new Vector2(80, 80), 1, 1, new Vector2(56, 56));
        return mb.Build();
    }

    /// <summary>A dome shaded from a warm horizon to a deep violet zenith.</summary>
    internal static Mesh Sky()
    {
        if (_sky != null) return _sky;
        var mb = new MeshBuilder("menu-sky");
        const int Bands = 22, Segs = 36;
        const float R = 60f;
        var horizon = new Color32(196, 112, 88);
        var mid = new Color32(86, 62, 118);
        var top = new Color32(22, 24, 54);
        // Allocated once outside the loops, because stack space taken inside would pile up over
        // all 792 faces until the method returns.
        Span<Vector3> q = stackalloc Vector3[4];
        // Takes elevation and azimuth in radians: (0, 0) gives (0, 0, 60), and an elevation of a
        // quarter turn gives the zenith (0, 60, 0).
        static Vector3 P(float e, float a) => new(MathF.Cos(e) * MathF.Sin(a) * R, MathF.Sin(e) * R, MathF.Cos(e) * MathF.Cos(a) * R);
        for (int b = 0; b < Bands; b++)
        {
            // Bands climb evenly from 0.15 radians below the horizon to the zenith, about 0.078
            // each. The float cast matters: integer division would make the fraction 0 for every
            // e0.
            float e0 = -0.15f + b / (float)Bands * (MathF.PI / 2f + 0.15f), e1 = -0.15f + (b + 1) / (float)Bands * (MathF.PI / 2f + 0.15f);
            // The band's middle elevation as a share of a quarter turn. The two lowest bands have
            // their middle below the horizon and clamp to 0, the pure horizon colour.
            float h = Mathx.Clamp01((e0 + e1) * 0.5f / (MathF.PI / 2f));
            // The lowest quarter blends horizon to mid, the rest mid to top: 0.1 is 40 percent of
            // the first blend, 0.625 half of the second. Both reach mid at 0.25, so the colours
            // meet without a jump.
            var col = h < 0.25f ? Color32.Lerp(horizon, mid, h / 0.25f) : Color32.Lerp(mid, top, (h - 0.25f) / 0.75f);
            for (int s = 0; s < Segs; s++)
            {
                float a0 = s * MathF.PI * 2f / Segs, a1 = (s + 1) * MathF.PI * 2f / Segs;
                // The corners run round the quad, making q[0] and q[2] opposite; their sum points
                // outward from the dome's centre through the quad, and its negative points inward.
                q[0] = P(e0, a0); q[1] = P(e0, a1); q[2] = P(e1, a1); q[3] = P(e1, a0);
                // seen from inside: facing the centre
                mb.FaceToward(q, -(q[0] + q[2]), col);
            }
        }
        return _sky = mb.Build();
    }
}
