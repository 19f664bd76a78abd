// The retained UI's flat shapes as triangle lists.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Flat shapes of the retained UI as triangle lists, in a widget's own frame: origin at the centre of
/// its rectangle, +y up, reference pixels. Outlines are convex and counter-clockwise. No window needed.</summary>
internal static class UiGeometry
{
    const float Tau = MathF.PI * 2f;
    // scratch space (the UI is drawn on one thread)
    static readonly List<Vector2> _bandA = new(), _bandB = new(), _fillPoly = new();
    static readonly List<float> _angles = new();
    static Vector2[] _clip = new Vector2[64];

    /// <summary>The convex boundary of a shape (a ring gives its outer edge).</summary>
    public static void Outline(List<Vector2> dst, SpriteShape shape, float w, float h, float radius, int segments)
    {
        dst.Clear();
        float hw = w * 0.5f, hh = h * 0.5f;
        segments = Math.Max(3, segments);
        switch (shape)
        {
            case SpriteShape.Circle:
            case SpriteShape.Ring:
                Ellipse(dst, hw, hh, segments);
                break;
            case SpriteShape.Triangle:
                dst.Add(new Vector2(0, hh));
                dst.Add(new Vector2(-hw, -hh));
                dst.Add(new Vector2(hw, -hh));
                break;
            case SpriteShape.Rounded:
            {
                float r = Math.Clamp(radius, 0f, MathF.Min(hw, hh));
                if (r < 0.01f) goto default;
                int per = Math.Max(2, segments / 4);
                Corner(dst, new Vector2(hw - r, -hh + r), r, -90f, per);
                Corner(dst, new Vector2(hw - r, hh - r), r, 0f, per);
                Corner(dst, new Vector2(-hw + r, hh - r), r, 90f, per);
                Corner(dst, new Vector2(-hw + r, -hh + r), r, 180f, per);
                Dedupe(dst);
                break;
            }
            default:
                dst.Add(new Vector2(-hw, -hh));
                dst.Add(new Vector2(hw, -hh));
                dst.Add(new Vector2(hw, hh));
                dst.Add(new Vector2(-hw, hh));
                break;
        }
    }

    static void Ellipse(List<Vector2> dst, float rx, float ry, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a = Tau * i / segments;
            dst.Add(new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)));
        }
    }

    static void Corner(List<Vector2> dst, Vector2 c, float r, float startDeg, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDeg + 90f * i / steps) * Mathx.Deg2Rad;
            dst.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    static void Dedupe(List<Vector2> pts)
    {
        for (int i = pts.Count - 1; i >= 0 && pts.Count > 3; i--)
        {
            var next = pts[(i + 1) % pts.Count];
            if (Vector2.DistanceSquared(pts[i], next) < 1e-8f) pts.RemoveAt(i);
        }
    }

    /// <summary>Push every edge of a convex counter-clockwise polygon outward by <paramref name="d"/> (inward when negative).</summary>
    public static void Inflate(List<Vector2> src, float d, List<Vector2> dst)
    {
        dst.Clear();
        int n = src.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = src[(i + n - 1) % n];
            var v = src[i];
            var next = src[(i + 1) % n];
            var n1 = EdgeNormal(prev, v);
            var n2 = EdgeNormal(v, next);
            float k = 1f + Vector2.Dot(n1, n2);
            dst.Add(k < 1e-3f ? v + n1 * d : v + (n1 + n2) * (d / k));
        }
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len = e.Length();
        return len < 1e-9f ? Vector2.Zero : new Vector2(e.Y, -e.X) / len;
    }

    /// <summary>Triangles of the band between the polygon pushed out by <paramref name="from"/> and by <paramref name="to"/>.</summary>
    public static void Band(List<Vector2> tris, List<Vector2> poly, float from, float to)
    {
        var a = _bandA;
        var b = _bandB;
        Inflate(poly, from, a);
        Inflate(poly, to, b);
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            AddQuad(tris, a[i], a[j], b[j], b[i]);
        }
    }

    /// <summary>Triangles of a shape filled to <paramref name="amount"/> (0..1) the way <paramref name="fill"/> says:
    /// horizontal left to right (right to left when inverted), vertical bottom to top (top to bottom when inverted),
    /// radial clockwise from twelve o'clock (anticlockwise when inverted).</summary>
    public static void Fill(List<Vector2> tris, SpriteShape shape, float w, float h, float radius, float ringThickness,
        FillKind fill, float amount, bool invert, int segments)
    {
        tris.Clear();
        if (w <= 0 || h <= 0) return;
        amount = fill == FillKind.None ? 1f : Mathx.Clamp01(amount);
        if (amount <= 0f) return;
        float hw = w * 0.5f, hh = h * 0.5f;
        segments = Math.Max(8, segments);

        if (shape == SpriteShape.Ring)
        {
            float t = Math.Clamp(ringThickness, 0f, MathF.Min(hw, hh));
            float ix = hw - t, iy = hh - t;
            float end = fill == FillKind.Radial360 ? amount * Tau : Tau;
            int steps = Math.Max(1, (int)MathF.Ceiling(segments * end / Tau));
            for (int i = 0; i < steps; i++)
            {
                float a0 = end * i / steps, a1 = end * (i + 1) / steps;
                AddQuad(tris, Clock(a0, hw, hh, invert), Clock(a1, hw, hh, invert), Clock(a1, ix, iy, invert), Clock(a0, ix, iy, invert));
            }
        }
        else
        {
            var poly = _fillPoly;
            Outline(poly, shape, w, h, radius, segments);
            if (fill == FillKind.Radial360 && amount < 1f) RadialFan(tris, poly, amount * Tau, invert, segments);
            else
                for (int i = 1; i + 1 < poly.Count; i++) { tris.Add(poly[0]); tris.Add(poly[i]); tris.Add(poly[i + 1]); }
        }

        if (amount < 1f)
        {
            if (fill == FillKind.Horizontal)
            {
                if (!invert) ClipTriangles(tris, new Vector2(1, 0), -hw + amount * w);
                else ClipTriangles(tris, new Vector2(-1, 0), -(hw - amount * w));
            }
            else if (fill == FillKind.Vertical)
            {
                if (!invert) ClipTriangles(tris, new Vector2(0, 1), -hh + amount * h);
                else ClipTriangles(tris, new Vector2(0, -1), -(hh - amount * h));
            }
        }
    }

    /// <summary>A point at clock angle <paramref name="a"/> (radians from twelve o'clock, clockwise unless inverted) on an ellipse.</summary>
    static Vector2 Clock(float a, float rx, float ry, bool anticlockwise) =>
        new((anticlockwise ? -1f : 1f) * rx * MathF.Sin(a), ry * MathF.Cos(a));

    static Vector2 ClockDir(float a, bool anticlockwise) => Clock(a, 1f, 1f, anticlockwise);

    /// <summary>Fan from the centre over clock angles 0..end, following the convex polygon's edge (its corners included).</summary>
    static void RadialFan(List<Vector2> tris, List<Vector2> poly, float end, bool anticlockwise, int segments)
    {
        var angles = _angles;
        angles.Clear();
        for (int i = 0; i < segments; i++)
        {
            float a = Tau * i / segments;
            if (a < end) angles.Add(a);
        }
        angles.Add(end);
        foreach (var p in poly)
        {
            float a = MathF.Atan2(anticlockwise ? -p.X : p.X, p.Y);
            if (a < 0) a += Tau;
            if (a > 0 && a < end) angles.Add(a);
        }
        angles.Sort();
        Vector2 prev = default;
        bool havePrev = false;
        float prevA = -1f;
        foreach (var a in angles)
        {
            if (havePrev && a - prevA < 1e-6f) continue;
            var d = ClockDir(a, anticlockwise);
            var p = d * RayToConvex(poly, d);
            if (havePrev) { tris.Add(Vector2.Zero); tris.Add(prev); tris.Add(p); }
            prev = p; prevA = a; havePrev = true;
        }
    }

    /// <summary>Distance from the origin (inside the polygon) to its edge along <paramref name="dir"/>.</summary>
    public static float RayToConvex(List<Vector2> poly, Vector2 dir)
    {
        float best = float.MaxValue;
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            float denom = Cross(dir, e);
            if (MathF.Abs(denom) < 1e-12f) continue;
            float t = Cross(a, e) / denom;
            float s = Cross(a, dir) / denom;
            if (t > 0 && s >= -1e-5f && s <= 1f + 1e-5f && t < best) best = t;
        }
        return best == float.MaxValue ? 0f : best;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static void AddQuad(List<Vector2> tris, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        tris.Add(a); tris.Add(b); tris.Add(c);
        tris.Add(a); tris.Add(c); tris.Add(d);
    }

    /// <summary>Keep the parts of the triangles where dot(n, p) ≤ limit.</summary>
    public static void ClipTriangles(List<Vector2> tris, Vector2 n, float limit)
    {
        int len = tris.Count;
        if (_clip.Length < len) _clip = new Vector2[len * 2];
        var src = _clip;
        tris.CopyTo(src);
        tris.Clear();
        Span<Vector2> poly = stackalloc Vector2[4];
        for (int t = 0; t + 2 < len; t += 3)
        {
            int count = 0;
            for (int i = 0; i < 3; i++)
            {
                var a = src[t + i];
                var b = src[t + (i + 1) % 3];
                float da = Vector2.Dot(n, a) - limit, db = Vector2.Dot(n, b) - limit;
                if (da <= 0) poly[count++] = a;
                if ((da < 0 && db > 0) || (da > 0 && db < 0)) poly[count++] = a + (b - a) * (da / (da - db));
            }
            for (int i = 1; i + 1 < count; i++) { tris.Add(poly[0]); tris.Add(poly[i]); tris.Add(poly[i + 1]); }
        }
    }

    /// <summary>Total area of a triangle list.</summary>
    public static float Area(List<Vector2> tris)
    {
        float sum = 0;
        for (int i = 0; i + 2 < tris.Count; i += 3)
            sum += MathF.Abs(Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i])) * 0.5f;
        return sum;
    }
}
