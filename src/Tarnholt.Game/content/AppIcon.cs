// The game's icon: a rider on a motorbike against a low sun over the highway, drawn in code at any size,
// and the same shapes as a scalable picture.
using System.Globalization;
using System.Numerics;
using System.Text;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>The game's icon (window, menu entry, task bar). One list of shapes gives both the pixels at any size
/// and the scalable picture, so the two never drift apart.</summary>
public static class AppIcon
{
    enum Kind { RoundRect, Circle, Ring, Capsule, Polygon }

    /// <summary>A shape in unit coordinates (0..1, y down), filled with one colour or a top-to-bottom gradient.</summary>
    sealed record Shape(Kind kind, float[] v, Color32 top, Color32 bottom);

    static Shape Solid(Kind k, Color32 c, params float[] v) => new(k, v, c, c);
    static Color32 Hex(uint rgb) => Color32.FromHex(rgb);

    /// <summary>The badge: a rounded square everything else is clipped to.</summary>
    static readonly Shape Badge = new(Kind.RoundRect, new[] { 0.5f, 0.5f, 0.47f, 0.47f, 0.2f }, Hex(0x2B3D7A), Hex(0x0E1430));

    static readonly Shape[] Shapes =
    {
        Badge,
        Solid(Kind.Circle, Hex(0xFF8A3D), 0.5f, 0.5f, 0.25f),                                   // the low sun
        Solid(Kind.Polygon, Hex(0x121A33), 0f, 0.56f, 1f, 0.56f, 1f, 1f, 0f, 1f),                // the land under the horizon
        Solid(Kind.Polygon, Hex(0x3A4256), 0.46f, 0.56f, 0.54f, 0.56f, 0.9f, 1f, 0.1f, 1f),      // the highway
        Solid(Kind.Polygon, Hex(0xE8E8E8), 0.494f, 0.6f, 0.506f, 0.6f, 0.512f, 0.66f, 0.488f, 0.66f),   // lane marks
        Solid(Kind.Polygon, Hex(0xE8E8E8), 0.484f, 0.72f, 0.516f, 0.72f, 0.524f, 0.82f, 0.476f, 0.82f),
        Solid(Kind.Polygon, Hex(0xE8E8E8), 0.47f, 0.9f, 0.53f, 0.9f, 0.536f, 1f, 0.464f, 1f),
        Solid(Kind.Ring, Hex(0x101010), 0.29f, 0.75f, 0.135f, 0.05f),                              // tyres
        Solid(Kind.Ring, Hex(0x101010), 0.71f, 0.75f, 0.135f, 0.05f),
        Solid(Kind.Ring, Hex(0xF2F2F2), 0.29f, 0.75f, 0.07f, 0.022f),                              // rims
        Solid(Kind.Ring, Hex(0xF2F2F2), 0.71f, 0.75f, 0.07f, 0.022f),
        Solid(Kind.Capsule, Hex(0xFFC21A), 0.29f, 0.75f, 0.45f, 0.6f, 0.035f),                     // swing arm and frame
        Solid(Kind.Capsule, Hex(0xFFC21A), 0.45f, 0.6f, 0.71f, 0.75f, 0.03f),
        Solid(Kind.Capsule, Hex(0xFFC21A), 0.3f, 0.58f, 0.66f, 0.55f, 0.06f),                      // seat and tank
        Solid(Kind.Capsule, Hex(0xE0E0E0), 0.66f, 0.5f, 0.71f, 0.75f, 0.022f),                     // fork
        Solid(Kind.Capsule, Hex(0xD8322E), 0.42f, 0.5f, 0.53f, 0.36f, 0.055f),                     // rider's back
        Solid(Kind.Capsule, Hex(0xD8322E), 0.52f, 0.4f, 0.66f, 0.47f, 0.03f),                      // arm to the bars
        Solid(Kind.Capsule, Hex(0x1C1C1C), 0.42f, 0.52f, 0.54f, 0.62f, 0.04f),                     // leg
        Solid(Kind.Circle, Hex(0xF2F2F2), 0.57f, 0.29f, 0.075f),                                   // helmet
        Solid(Kind.Capsule, Hex(0x1C1C1C), 0.6f, 0.29f, 0.64f, 0.3f, 0.035f),                      // visor
    };

    /// <summary>The icon at <paramref name="size"/> pixels square, 4x4 samples a pixel, transparent outside the badge
    /// (a texture: its first row is the picture's bottom one).</summary>
    public static Texture Draw(int size)
    {
        var tex = new Texture(size, size) { name = "app-icon", repeat = false };
        const int S = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        float px = (x + (sx + 0.5f) / S) / size, py = (y + (sy + 0.5f) / S) / size;
                        if (!Inside(Badge, px, py)) continue;
                        Color32 c = default;
                        foreach (var s in Shapes)
                            if (Inside(s, px, py)) c = Color32.Lerp(s.top, s.bottom, Mathx.Clamp01((py - Top(s)) / Math.Max(1e-6f, Bottom(s) - Top(s))));
                        r += c.r; g += c.g; b += c.b; a += 1;
                    }
                const float n = S * S;
                // the samples are all opaque colours: average them and keep the covered share as alpha
                tex.Set(x, size - 1 - y, a == 0 ? default : new Color32((byte)(r / a + 0.5f), (byte)(g / a + 0.5f), (byte)(b / a + 0.5f), (byte)(255 * a / n + 0.5f)));
            }
        return tex;
    }

    static float Top(Shape s) => s.kind == Kind.RoundRect ? s.v[1] - s.v[3] : 0f;
    static float Bottom(Shape s) => s.kind == Kind.RoundRect ? s.v[1] + s.v[3] : 1f;

    static bool Inside(Shape s, float x, float y)
    {
        var v = s.v;
        switch (s.kind)
        {
            case Kind.RoundRect:
            {
                float qx = MathF.Abs(x - v[0]) - v[2] + v[4], qy = MathF.Abs(y - v[1]) - v[3] + v[4];
                return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - v[4] <= 0;
            }
            case Kind.Circle: return Dist(x, y, v[0], v[1]) <= v[2];
            case Kind.Ring: return MathF.Abs(Dist(x, y, v[0], v[1]) - v[2]) <= v[3];
            case Kind.Capsule:
            {
                float vx = v[2] - v[0], vy = v[3] - v[1], wx = x - v[0], wy = y - v[1];
                float t = Mathx.Clamp01((wx * vx + wy * vy) / (vx * vx + vy * vy));
                return Dist(wx, wy, vx * t, vy * t) <= v[4];
            }
            default:
            {
                // even-odd crossing test
                bool inside = false;
                for (int i = 0, j = v.Length / 2 - 1; i < v.Length / 2; j = i++)
                {
                    float xi = v[2 * i], yi = v[2 * i + 1], xj = v[2 * j], yj = v[2 * j + 1];
                    if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
                }
                return inside;
            }
        }
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>The same icon as an SVG picture (512 units square).</summary>
    public static string Svg()
    {
        const float U = 512f;
        string N(float f) => (f * U).ToString("0.##", CultureInfo.InvariantCulture);
        string C(Color32 c) => $"#{c.r:X2}{c.g:X2}{c.b:X2}";
        var sb = new StringBuilder();
        sb.Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"512\" viewBox=\"0 0 512 512\">\n");
        var bv = Badge.v;
        string badgeRect = $"x=\"{N(bv[0] - bv[2])}\" y=\"{N(bv[1] - bv[3])}\" width=\"{N(2 * bv[2])}\" height=\"{N(2 * bv[3])}\" rx=\"{N(bv[4])}\"";
        sb.Append($"  <defs>\n    <linearGradient id=\"sky\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{C(Badge.top)}\"/><stop offset=\"1\" stop-color=\"{C(Badge.bottom)}\"/></linearGradient>\n");
        sb.Append($"    <clipPath id=\"badge\"><rect {badgeRect}/></clipPath>\n  </defs>\n");
        sb.Append($"  <rect {badgeRect} fill=\"url(#sky)\"/>\n  <g clip-path=\"url(#badge)\">\n");
        foreach (var s in Shapes)
        {
            if (s == Badge) continue;
            var v = s.v;
            string fill = C(s.top);
            sb.Append("    ").Append(s.kind switch
            {
                Kind.Circle => $"<circle cx=\"{N(v[0])}\" cy=\"{N(v[1])}\" r=\"{N(v[2])}\" fill=\"{fill}\"/>",
                Kind.Ring => $"<circle cx=\"{N(v[0])}\" cy=\"{N(v[1])}\" r=\"{N(v[2])}\" fill=\"none\" stroke=\"{fill}\" stroke-width=\"{N(2 * v[3])}\"/>",
                Kind.Capsule => $"<line x1=\"{N(v[0])}\" y1=\"{N(v[1])}\" x2=\"{N(v[2])}\" y2=\"{N(v[3])}\" stroke=\"{fill}\" stroke-width=\"{N(2 * v[4])}\" stroke-linecap=\"round\"/>",
                Kind.Polygon => $"<polygon points=\"{string.Join(' ', Enumerable.Range(0, v.Length / 2).Select(i => N(v[2 * i]) + "," + N(v[2 * i + 1])))}\" fill=\"{fill}\"/>",
                _ => throw new InvalidOperationException(),
            }).Append('\n');
        }
        sb.Append("  </g>\n</svg>\n");
        return sb.ToString();
    }
}
