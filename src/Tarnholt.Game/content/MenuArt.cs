// The menus' small pictures (icons, badges, frames), drawn in code as white shapes for the sprites to tint.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>The menus' small pictures, drawn in code as anti-aliased white shapes (tinted by the sprite colour).</summary>
public static class MenuArt
{
    /// <summary>
    /// Finished pictures by name. The name alone is the key, so two shapes sharing one name would
    /// both show whichever was drawn first.
    /// </summary>
    static readonly Dictionary<string, Texture> _cache = new();

    /// <summary>
    /// Draws an n by n picture by asking the coverage function about points in a square from -1 to
    /// 1, with y pointing up. On a cache hit neither the size nor the function is looked at.
    /// </summary>
    static Texture Make(string name, int n, Func<float, float, float> coverage)
    {
        if (_cache.TryGetValue(name, out var t)) return t;
        var tex = new Texture(n, n) { name = name, repeat = false };
        // 4 samples per pixel for smooth edges
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    // The low bit of s picks the left or right sample and the high bit the upper
                    // or lower one, at 0.25 and 0.75 of the pixel. For n = 64 the first sample of
                    // column 0 is 0.25 / 64 * 2 - 1, about -0.992.
                    float fx = (x + 0.25f + 0.5f * (s & 1)) / n * 2f - 1f;
                    float fy = 1f - (y + 0.25f + 0.5f * (s >> 1)) / n * 2f;
                    // Clamping comes before averaging because shapes return values far outside
                    // 0..1; one sample deep inside would otherwise outweigh three outside.
                    a += Mathx.Clamp01(coverage(fx, fy));
                }
                a /= 4f;
                // row 0 is the top of the picture
                tex.Set(x, y, new Color32(255, 255, 255, (byte)(255 * a)));
            }
        _cache[name] = tex;
        return tex;
    }

    /// <summary>
    /// Distance from point p to the segment a-b: p is projected onto the line and t is clamped so
    /// that points past an end measure to that end. The ends must differ, since their squared
    /// distance is the divisor. Subtracting a half-width from the result gives a stroke with round
    /// ends.
    /// </summary>
    static float Seg(float px, float py, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay, wx = px - ax, wy = py - ay;
        float t = Mathx.Clamp01((wx * vx + wy * vy) / (vx * vx + vy * vy));
        float dx = wx - vx * t, dy = wy - vy * t;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Signed distance to a rounded box centred on the origin, with half-sizes hw and hh and corner
    /// radius r: negative inside, zero on the edge. Callers move the box by shifting the point, so
    /// x + 0.3 puts its centre at -0.3. At the centre of a 0.14 by 0.55 box with r = 0.05, the
    /// result is -0.09 - 0.05 = -0.14.
    /// </summary>
    static float Box(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    const float Px = 1f / 64f; // edge softness in texture units

    /// <summary>
    /// Turns a signed distance into coverage: 0.5 on the edge, 1 at 1/64 inside and 0 at 1/64
    /// outside. It is not clamped here; Make does that.
    /// </summary>
    static float Inside(float d) => 0.5f - d / (2f * Px);

    /// <summary>
    /// Shapes are joined by taking the smaller distance, here two strokes that meet at (-0.18,
    /// -0.45).
    /// </summary>
    public static Texture Check() => Make("check", 64, (x, y) =>
        Inside(MathF.Min(Seg(x, y, -0.62f, 0.02f, -0.18f, -0.45f), Seg(x, y, -0.18f, -0.45f, 0.66f, 0.5f)) - 0.14f));

    /// <summary>Two upright bars: the pause sign.</summary>
    public static Texture PauseBars() => Make("pause", 64, (x, y) =>
        Inside(MathF.Min(Box(x + 0.3f, y, 0.14f, 0.55f, 0.05f), Box(x - 0.3f, y, 0.14f, 0.55f, 0.05f))));

    public static Texture Cross() => Make("cross", 64, (x, y) =>
        Inside(MathF.Min(Seg(x, y, -0.5f, -0.5f, 0.5f, 0.5f), Seg(x, y, -0.5f, 0.5f, 0.5f, -0.5f)) - 0.13f));

    public static Texture Lock() => Make("lock", 64, (x, y) =>
    {
        float body = Box(x, y + 0.25f, 0.62f, 0.5f, 0.12f);
        float shackleRing = MathF.Abs(MathF.Sqrt(x * x + (y - 0.28f) * (y - 0.28f)) - 0.38f) - 0.11f;
        // Above 0.28 the shackle is a half ring of radius 0.38; below it, two straight legs at the
        // same distance from the middle carry on from the ring's ends.
        float shackle = y > 0.28f ? shackleRing : MathF.Abs(MathF.Abs(x) - 0.38f) - 0.11f;
        // A distance of 1 counts as well outside. Without this cut the legs would run on and show
        // below the body, which ends at y = -0.75.
        if (y < 0.0f) shackle = 1f;
        float hole = MathF.Min(MathF.Sqrt(x * x + (y + 0.15f) * (y + 0.15f)) - 0.11f, Box(x, y + 0.32f, 0.045f, 0.16f, 0.02f));
        // Taking the larger of the shape and the negated hole cuts the keyhole out of the body.
        float d = MathF.Max(MathF.Min(body, shackle), -hole);
        return Inside(d);
    });

    public static Texture Coin() => Make("coin", 64, (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The larger of the two distances keeps only what is inside radius 0.92 and outside 0.72,
        // which leaves a ring around the disc.
        float ring = MathF.Max(r - 0.92f, -(r - 0.72f));
        float disc = r - 0.62f;
        return Inside(MathF.Min(ring, disc)) * (r < 0.72f && r > 0.62f ? 0.35f : 1f);
    });

    public static Texture Chevron(bool right) => Make(right ? "chevron-right" : "chevron-left", 64, (x, y) =>
    {
        // The strokes describe the right-hand chevron; flipping x mirrors it. The two directions
        // need their own cache names for the same reason.
        if (!right) x = -x;
        return Inside(MathF.Min(Seg(x, y, -0.25f, 0.55f, 0.3f, 0f), Seg(x, y, 0.3f, 0f, -0.25f, -0.55f)) - 0.14f);
    });

    public static Texture Note() => Make("note", 64, (x, y) =>
    {
        // The unequal factors squash the circle into an oval about 0.20 wide and 0.17 high,
        // measured from its centre.
        float head1 = MathF.Sqrt((x + 0.42f) * (x + 0.42f) * 1.4f + (y + 0.5f) * (y + 0.5f) * 2f) - 0.24f;
        float head2 = MathF.Sqrt((x - 0.42f) * (x - 0.42f) * 1.4f + (y + 0.34f) * (y + 0.34f) * 2f) - 0.24f;
        float stem1 = Box(x + 0.24f, y - 0.08f, 0.055f, 0.55f, 0.02f);
        float stem2 = Box(x - 0.6f, y - 0.24f, 0.055f, 0.55f, 0.02f);
        float beam = Seg(x, y, -0.24f, 0.58f, 0.6f, 0.74f) - 0.1f;
        return Inside(MathF.Min(MathF.Min(head1, head2), MathF.Min(MathF.Min(stem1, stem2), beam)));
    });

    public static Texture Speaker() => Make("speaker", 64, (x, y) =>
    {
        float box = Box(x + 0.55f, y, 0.17f, 0.22f, 0.03f);
        // the cone: a trapezoid from the box to the mouth
        float t = Mathx.Clamp01((x + 0.4f) / 0.45f);
        // The cone's half-height grows from 0.22 at x = -0.4 to 0.52 at x = 0.05; outside its span
        // the distance of 1 leaves it out.
        float cone = (x > -0.42f && x < 0.08f) ? MathF.Abs(y) - (0.22f + 0.3f * t) : 1f;
        float wave1 = MathF.Abs(MathF.Sqrt((x - 0.05f) * (x - 0.05f) + y * y) - 0.38f) - 0.06f;
        float wave2 = MathF.Abs(MathF.Sqrt((x - 0.05f) * (x - 0.05f) + y * y) - 0.62f) - 0.06f;
        float arcs = MathF.Min(wave1, wave2);
        // Keeps only the parts of the two rings to the right of the cone and within roughly 43
        // degrees of the axis, so they read as sound waves instead of full circles.
        if (x < 0.18f || MathF.Abs(y) > (x - 0.05f) * 0.95f) arcs = 1f;
        return Inside(MathF.Min(MathF.Min(box, cone), arcs));
    });

    public static Texture Star() => Make("star", 64, (x, y) =>
    {
        const float sector = MathF.PI * 2f / 5f;
        float a = MathF.Atan2(x, y), r = MathF.Sqrt(x * x + y * y);
        // Folds the angle, measured from straight up, into one sector around the nearest tip. The
        // second remainder is needed because % keeps the sign of a negative angle: -90 degrees
        // becomes -54, then 18, and ends as -18, which is 18 degrees from the tip at -72.
        float local = (((a + sector / 2f) % sector) + sector) % sector - sector / 2f;
        float spike = 1f - MathF.Abs(local) / (sector / 2f);
        // The outline lies at radius 0.9 on a tip and 0.4 in a valley; squaring the spike curves
        // the sides inwards. Halfway between, it is 0.4 + 0.5 * 0.25 = 0.525.
        float edge = 0.4f + 0.5f * spike * spike;
        return Inside((r - edge) * 0.8f);
    });

    public static Texture Flag() => Make("flag", 64, (x, y) =>
    {
        float pole = Box(x + 0.62f, y, 0.05f, 0.85f, 0.02f);
        float cloth = Box(x + 0.05f, y - 0.38f, 0.6f, 0.36f, 0.04f);
        if (cloth < 0f)
        {
            // Cells are counted from the cloth's lower left corner at (-0.65, 0.02), giving six
            // columns and three rows. The point (0, 0.3) falls in column 3, row 1.
            int cx = (int)MathF.Floor((x + 0.65f) / 0.2f), cy = (int)MathF.Floor((y - 0.02f) / 0.24f);
            if (((cx + cy) & 1) == 0) return Inside(cloth) * 0.35f;
        }
        return Inside(MathF.Min(pole, cloth));
    });

    /// <summary>A dark floor tile with faint lines (tiled over the menu floor).</summary>
    public static Texture FloorGrid()
    {
        // Shares the cache with Make, so no icon may be named "floor". It is drawn by hand because
        // it needs grey values and a repeating texture, which Make does not offer.
        if (_cache.TryGetValue("floor", out var t)) return t;
        const int N = 64;
        var tex = new Texture(N, N) { name = "floor", repeat = true };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // Lines run along two sides only; when the tile repeats, the neighbour supplies
                // the other two, so each seam gets one line two pixels wide.
                bool line = x < 2 || y < 2;
                byte v = (byte)(line ? 120 : 255);
                tex.Set(x, y, new Color32(v, v, v));
            }
        _cache["floor"] = tex;
        return tex;
    }
}
