// Meshes of the pickups: coin, shield, booster, magnet, gift box, ticket and the light cone.
using System.Numerics;
using Tarnholt.Platform;
using static Tarnholt.Game.Content.ModelKit;

namespace Tarnholt.Game.Content;

/// <summary>The meshes of the road pickups: the coin, the three power-ups, the gift box, the wheel ticket and the
/// light cone that stands over a single pickup. Sizes are in world units (1 unit ≈ 9 m).</summary>
public static class PickupModels
{
    public const float CoinRadius = 0.032f;
    public static readonly Color32 Gold = C(0xffc83a);
    public static readonly Color32 GoldDark = C(0xc8861a);

    static readonly Dictionary<string, Mesh> _cache = new();

    static Mesh Cached(string name, Func<Mesh> build)
    {
        if (!_cache.TryGetValue(name, out var m)) _cache[name] = m = build();
        return m;
    }

    /// <summary>A standing coin (its faces look along z) with a raised rim and a star stamped on both faces.</summary>
    public static Mesh Coin() => Cached("coin", () =>
    {
        var mb = new MeshBuilder("coin") { Color = GoldDark };
        mb.Cylinder(Vector3.Zero, Axis.Z, CoinRadius, 0.012f, 14);
        mb.Color = Gold;
        mb.Cylinder(Vector3.Zero, Axis.Z, CoinRadius * 0.78f, 0.016f, 14);
        // a small star on each face
        mb.Color = C(0xfff1a0);
        foreach (float side in new[] { 1f, -1f })
        {
            var pts = new List<Vector3>();
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.PI / 2 + i * MathF.PI / 5;
                float r = i % 2 == 0 ? CoinRadius * 0.55f : CoinRadius * 0.24f;
                pts.Add(V(MathF.Cos(a) * r, MathF.Sin(a) * r, side * 0.0085f));
            }
            for (int i = 0; i < 10; i++)
                mb.Triangle(V(0, 0, side * 0.0085f), pts[i], pts[(i + 1) % 10], V(0, 0, side));
        }
        return mb.Build();
    });

    /// <summary>The shield: a blue crest inside a glassy ring.</summary>
    public static Mesh Shield() => Cached("shield", () =>
    {
        var mb = new MeshBuilder("shield") { Color = C(0x3aa8ff) };
        var crest = new List<Vector2> { new(-0.04f, 0.04f), new(0.04f, 0.04f), new(0.04f, 0f), new(0f, -0.05f), new(-0.04f, 0f) };
        mb.Extrude(crest, Axis.Z, -0.008f, 0.008f);
        mb.Color = C(0xeaf6ff);
        mb.Box(V(0, 0.005f, 0), V(0.012f, 0.06f, 0.02f));
        mb.Box(V(0, 0.012f, 0), V(0.05f, 0.012f, 0.02f));
        return mb.Build();
    });

    /// <summary>The booster: an orange rocket with fins, nose up and forward.</summary>
    public static Mesh Booster() => Cached("booster", () =>
    {
        var mb = new MeshBuilder("booster") { Color = C(0xff8a26) };
        mb.Cylinder(Vector3.Zero, Axis.Y, 0.016f, 0.07f, 10);
        mb.Color = C(0xfff0e0);
        mb.Cone(V(0, 0.035f, 0), Axis.Y, 0.016f, 0.03f, 10);
        mb.Color = C(0xd83a20);
        mb.Box(V(0.02f, -0.03f, 0), V(0.02f, 0.02f, 0.004f));
        mb.Box(V(-0.02f, -0.03f, 0), V(0.02f, 0.02f, 0.004f));
        mb.Box(V(0, -0.03f, 0.02f), V(0.004f, 0.02f, 0.02f));
        mb.Color = C(0xffe060);
        mb.Cone(V(0, -0.036f, 0), -Vector3.UnitY, 0.012f, 0.025f, 8);
        return mb.Build();
    });

    /// <summary>The magnet: a red horseshoe with silver tips.</summary>
    public static Mesh Magnet() => Cached("magnet", () =>
    {
        var mb = new MeshBuilder("magnet") { Color = C(0xe8343a) };
        const int n = 9;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI + i * MathF.PI / n, a1 = MathF.PI + (i + 1) * MathF.PI / n;
            var p0 = V(MathF.Cos(a0) * 0.03f, MathF.Sin(a0) * 0.03f, 0);
            var p1 = V(MathF.Cos(a1) * 0.03f, MathF.Sin(a1) * 0.03f, 0);
            mb.Tube(p0, p1, 0.011f, 0.011f, 8);
        }
        mb.Box(V(-0.03f, 0.015f, 0), V(0.022f, 0.03f, 0.022f));
        mb.Box(V(0.03f, 0.015f, 0), V(0.022f, 0.03f, 0.022f));
        mb.Color = C(0xdfe6ee);
        mb.Box(V(-0.03f, 0.038f, 0), V(0.023f, 0.016f, 0.023f));
        mb.Box(V(0.03f, 0.038f, 0), V(0.023f, 0.016f, 0.023f));
        return mb.Build();
    });

    /// <summary>The gift box: a purple cube with a gold ribbon and bow.</summary>
    public static Mesh GiftBox() => Cached("giftbox", () =>
    {
        var mb = new MeshBuilder("giftbox") { Color = C(0xa04ae0) };
        mb.Box(Vector3.Zero, V(0.06f, 0.055f, 0.06f));
        mb.Color = Gold;
        mb.Box(Vector3.Zero, V(0.064f, 0.058f, 0.014f));
        mb.Box(Vector3.Zero, V(0.014f, 0.058f, 0.064f));
        mb.Box(V(0, 0.03f, 0), V(0.07f, 0.008f, 0.07f));
        mb.Ellipsoid(V(-0.012f, 0.042f, 0), V(0.014f, 0.01f, 0.008f));
        mb.Ellipsoid(V(0.012f, 0.042f, 0), V(0.014f, 0.01f, 0.008f));
        return mb.Build();
    });

    /// <summary>The spin-wheel ticket: a small prize wheel on edge with coloured segments.</summary>
    public static Mesh Ticket() => Cached("ticket", () =>
    {
        var mb = new MeshBuilder("ticket") { Color = C(0xf5f5f5) };
        mb.Cylinder(Vector3.Zero, Axis.Z, 0.045f, 0.01f, 16);
        Color32[] cols = { C(0xff4d6d), C(0xffc83a), C(0x3aa8ff), C(0x5ce080), C(0xb36bff), C(0xff8a26) };
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = (i + 1) * MathF.Tau / 12;
            mb.Color = cols[i % cols.Length];
            foreach (float side in new[] { 1f, -1f })
                mb.Triangle(V(0, 0, side * 0.0055f), V(MathF.Cos(a0) * 0.04f, MathF.Sin(a0) * 0.04f, side * 0.0055f),
                    V(MathF.Cos(a1) * 0.04f, MathF.Sin(a1) * 0.04f, side * 0.0055f), V(0, 0, side));
        }
        mb.Color = C(0x20242c);
        mb.Cylinder(Vector3.Zero, Axis.Z, 0.008f, 0.014f, 8);
        mb.Color = C(0xe8343a);
        mb.Cone(V(0, 0.052f, 0), -Vector3.UnitY, 0.01f, 0.018f, 6);
        return mb.Build();
    });

    /// <summary>An open cone of light standing on the road over a single pickup; its texture carries the pulse.</summary>
    public static Mesh LightCone() => Cached("cone", () =>
    {
        var mb = new MeshBuilder("cone") { Color = Color32.White };
        const int n = 14;
        float r0 = 0.07f, r1 = 0.035f, h = 0.22f;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var b0 = V(MathF.Cos(a0) * r0, 0, MathF.Sin(a0) * r0);
            var b1 = V(MathF.Cos(a1) * r0, 0, MathF.Sin(a1) * r0);
            var t0 = V(MathF.Cos(a0) * r1, h, MathF.Sin(a0) * r1);
            var t1 = V(MathF.Cos(a1) * r1, h, MathF.Sin(a1) * r1);
            Vector2[] uv = { new(i / (float)n, 0), new((i + 1) / (float)n, 0), new((i + 1) / (float)n, 1), new(i / (float)n, 1) };
            var mid = (b0 + b1) / 2;
            mb.Face(stackalloc[] { b0, b1, t1, t0 }, mid * 2 + V(0, h / 2, 0), Color32.White, uv);
            mb.Face(stackalloc[] { b0, t0, t1, b1 }, V(0, h / 2, 0), Color32.White, uv);
        }
        return mb.Build();
    });

    /// <summary>The cone's texture: soft bright bands that fade towards the top, repeating in v.</summary>
    public static Texture ConeTexture()
    {
        const int W = 8, H = 64;
        var tex = new Texture(W, H) { name = "cone" };
        for (int y = 0; y < H; y++)
        {
            float v = y / (float)(H - 1);
            float band = 0.55f + 0.45f * MathF.Cos(v * MathF.Tau * 2);
            byte a = (byte)(150 * band);
            for (int x = 0; x < W; x++) tex.Set(x, y, new Color32(255, 255, 255, a));
        }
        return tex;
    }
}
