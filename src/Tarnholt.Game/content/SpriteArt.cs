// The race's pedal and steering-arrow pictures, drawn in code.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>Pictures drawn in code.</summary>
public static class SpriteArt
{
    /// <summary>
    /// Moves the colour towards over by its alpha and keeps the larger of the two alphas, so
    /// drawing on an opaque pixel leaves it opaque.
    /// </summary>
    static Color32 Blend(Color32 under, Color32 over)
    {
        float a = over.a / 255f;
        return new Color32((byte)(under.r + (over.r - under.r) * a), (byte)(under.g + (over.g - under.g) * a),
            (byte)(under.b + (over.b - under.b) * a), (byte)Math.Max(under.a, over.a));
    }

    /// <summary>
    /// Signed distance to a rounded rectangle centred on 0 with half-sizes hw and hh: negative
    /// inside, 0 on the edge. For 0.8, 0.92 and r = 0.25 the centre gives -0.55 - 0.25 = -0.8, the
    /// distance to the nearest side.
    /// </summary>
    static float RoundRectDist(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A foot pedal: green with ribs and an up arrow (accelerator) or red with ribs (brake).</summary>
    public static Texture Pedal(bool accelerator, bool safe = false)
    {
        const int N = 128;
        var tex = new Texture(N, N) { name = accelerator ? "accelerator" : "brake" };
        var baseC = accelerator ? (safe ? Palette.AcceleratorSafe : Palette.AcceleratorNormal) : (safe ? Palette.BrakeSafe : Palette.BrakeNormal);
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float fx = (x + 0.5f) / N * 2 - 1, fy = (y + 0.5f) / N * 2 - 1;
                float d = RoundRectDist(fx, fy, accelerator ? 0.62f : 0.8f, 0.92f, 0.25f);
                var c = new Color32(0, 0, 0, 0);
                // Dark rim with a soft outer edge: alpha climbs from 0 at d = 0.04 to full at d =
                // 0.01. The pedal colour then covers it from -0.02 inwards.
                if (d < 0.04f) c = new Color32(20, 20, 24, (byte)(255 * Mathx.Clamp01((0.04f - d) / 0.03f)));
                if (d < -0.02f)
                {
                    // Brightness runs from 1 at fy = -1 down to 0.75 at fy = 1.
                    float shade = 0.75f + 0.25f * (1 - (fy + 1) / 2);
                    c = baseC.Scaled(shade);
                    // ribs
                    if (((int)((fy + 1) * 7)) % 2 == 0 && d < -0.1f) c = c.Scaled(0.8f);
                }
                if (accelerator)
                {
                    // an arrow pointing up
                    float ax = MathF.Abs(fx), ay = fy;
                    // The head is 0.45 wide on each side at its base and narrows to a point at
                    // 0.55.
                    bool head = ay > 0.05f && ay < 0.55f && ax < (0.55f - ay) * 0.9f;
                    bool shaft = ay <= 0.05f && ay > -0.5f && ax < 0.12f;
                    if (head || shaft) c = Blend(c, new Color32(255, 255, 255, 235));
                }
                else
                {
                    bool bar = MathF.Abs(fy) < 0.12f && MathF.Abs(fx) < 0.5f;
                    if (bar) c = Blend(c, new Color32(255, 255, 255, 235));
                }
                // Rows are flipped on writing, so the arrow's tip, at positive fy, lands in the
                // low row numbers.
                tex.Set(x, N - 1 - y, c);
            }
        return tex;
    }

    public static Texture Arrow(bool right)
    {
        const int N = 64;
        var tex = new Texture(N, N) { name = right ? "right" : "left" };
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float fx = (x + 0.5f) / N * 2 - 1, fy = (y + 0.5f) / N * 2 - 1;
                // Mirroring the coordinate lets one right-pointing triangle test serve both
                // directions.
                if (!right) fx = -fx;
                // The triangle's half-height shrinks from 0.99 at the flat left side to 0 at the
                // tip, fx = 0.6.
                bool inside = fx > -0.5f && fx < 0.6f && MathF.Abs(fy) < (0.6f - fx) * 0.9f;
                tex.Set(x, y, inside ? new Color32(255, 255, 255, 220) : new Color32(0, 0, 0, 0));
            }
        return tex;
    }
}
