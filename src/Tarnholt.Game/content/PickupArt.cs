// Pictures of the pickups drawn in code: icons, the gift box states, the wheel and its needle.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>Flat pictures drawn in code for the power-up panel, the shop, the gift box and the prize wheel.</summary>
public static class PickupArt
{
    static readonly Dictionary<string, Texture> _cache = new();

    /// <summary>Draws an N×N picture from a shader: (x, y) in [-1, 1] with +y up → colour.</summary>
    static Texture Draw(string name, int n, Func<float, float, Color32> shade)
    {
        if (_cache.TryGetValue(name, out var t)) return t;
        t = new Texture(n, n) { name = name, repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // 2×2 supersampling for smooth edges
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                    {
                        float fx = (x + 0.25f + sx * 0.5f) / n * 2 - 1, fy = 1 - (y + 0.25f + sy * 0.5f) / n * 2;
                        var c = shade(fx, fy);
                        float ca = c.a / 255f;
                        r += c.r * ca; g += c.g * ca; b += c.b * ca; a += ca;
                    }
                var o = a > 0 ? new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / 4 * 255)) : new Color32(0, 0, 0, 0);
                t.Set(x, y, o);
            }
        _cache[name] = t;
        return t;
    }

    static readonly Color32 None = new(0, 0, 0, 0);
    static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
    static bool Box(float x, float y, float cx, float cy, float hw, float hh) => MathF.Abs(x - cx) <= hw && MathF.Abs(y - cy) <= hh;

    /// <summary>Red horseshoe magnet with silver tips.</summary>
    public static Texture Magnet() => Draw("icon_magnet", 96, (x, y) =>
    {
        float d = Len(x, y + 0.05f);
        if (y > 0.15f && y < 0.7f && (Box(x, y, -0.42f, 0.42f, 0.16f, 0.28f) || Box(x, y, 0.42f, 0.42f, 0.16f, 0.28f)))
            return y > 0.45f ? new Color32(225, 232, 240) : new Color32(232, 52, 58);
        if (y <= 0.15f && d < 0.58f && d > 0.26f) return new Color32(232, 52, 58);
        if (y <= 0.15f && d >= 0.58f && d < 0.64f) return new Color32(120, 20, 24);
        return None;
    });

    /// <summary>Orange rocket flying up with a flame.</summary>
    public static Texture Booster() => Draw("icon_booster", 96, (x, y) =>
    {
        if (MathF.Abs(x) < 0.2f && y > -0.35f && y < 0.4f) return MathF.Abs(x) < 0.07f && y > 0.05f && y < 0.2f ? new Color32(80, 170, 255) : new Color32(255, 138, 38);
        if (y >= 0.4f && y < 0.8f && MathF.Abs(x) < 0.2f * (0.8f - y) / 0.4f) return new Color32(255, 240, 225);
        if (y > -0.45f && y < -0.05f && MathF.Abs(x) > 0.2f && MathF.Abs(x) < 0.2f + 0.25f * (-0.05f - y) / 0.4f) return new Color32(216, 58, 32);
        if (y <= -0.35f && y > -0.85f && MathF.Abs(x) < 0.16f * (y + 0.85f) / 0.5f) return new Color32(255, 220, 70);
        return None;
    });

    /// <summary>Blue crest with a white cross.</summary>
    public static Texture Shield() => Draw("icon_shield", 96, (x, y) =>
    {
        bool inside = y < 0.7f && (y > 0 ? MathF.Abs(x) < 0.6f : MathF.Abs(x) < 0.6f * MathF.Sqrt(MathF.Max(0, 1 - (y * y) / 0.7f)));
        inside &= y > -0.84f;
        if (!inside) return None;
        bool edge = y > 0.6f || MathF.Abs(x) > 0.5f * (y > 0 ? 1 : MathF.Sqrt(MathF.Max(0, 1 - (y * y) / 0.55f)));
        if (Box(x, y, 0, 0.05f, 0.09f, 0.42f) || Box(x, y, 0, 0.2f, 0.35f, 0.09f)) return new Color32(240, 248, 255);
        return edge ? new Color32(20, 110, 200) : new Color32(58, 168, 255);
    });

    /// <summary>A small prize wheel: the spin-wheel ticket.</summary>
    public static Texture Ticket() => Draw("icon_ticket", 96, (x, y) =>
    {
        float d = Len(x, y);
        if (d > 0.86f) return y > 0.72f && MathF.Abs(x) < 0.16f * (1 - (y - 0.72f) / 0.28f) ? new Color32(232, 52, 58) : None;
        if (d > 0.78f) return new Color32(245, 245, 245);
        if (d < 0.14f) return new Color32(32, 36, 44);
        int seg = (int)((MathF.Atan2(y, x) + MathF.PI) / MathF.Tau * 8) % 8;
        return WheelColors[seg % WheelColors.Length];
    });

    /// <summary>A gold coin with a star, for the wallet badges and the gift box stream.</summary>
    public static Texture Coin() => Draw("icon_coin", 64, (x, y) =>
    {
        float d = Len(x, y);
        if (d > 0.95f) return None;
        if (d > 0.78f) return new Color32(200, 134, 26);
        float a = MathF.Atan2(y, x) - MathF.PI / 2;
        float k = MathF.Cos(5 * a);
        float star = 0.26f + 0.22f * MathF.Max(0, k) * MathF.Max(0, k);
        return d < star ? new Color32(255, 241, 160) : new Color32(255, 200, 58);
    });

    /// <summary>The gift box in its three states: 1 closed, 2 lid lifting, 3 cracked open and glowing.</summary>
    public static Texture GiftBox(int state) => Draw("box" + state, 160, (x, y) =>
    {
        float lift = state == 1 ? 0f : state == 2 ? 0.1f : 0.2f;
        float tilt = state == 3 ? 0.25f : 0f;
        // glow behind an opening box
        if (state == 3 && Len(x, y - 0.35f) < 0.5f && y > 0.1f && !Box(x, y, 0, -0.3f, 0.6f, 0.45f))
        {
            float g = 1 - Len(x, y - 0.35f) / 0.5f;
            return new Color32(255, 240, 150, (byte)(200 * g));
        }
        // the body
        if (Box(x, y, 0, -0.3f, 0.6f, 0.45f))
        {
            if (MathF.Abs(x) < 0.09f) return new Color32(255, 200, 58);
            if (state == 3 && MathF.Abs(x - 0.25f + y * 0.2f) < 0.02f && y > -0.4f) return new Color32(60, 20, 90);
            return new Color32(160, 74, 224);
        }
        // the lid
        float ly = y - 0.28f - lift, lx = x + tilt * ly * 2;
        if (Box(lx, ly, 0, 0, 0.68f, 0.12f)) return MathF.Abs(lx) < 0.09f ? new Color32(255, 200, 58) : new Color32(186, 104, 250);
        // the bow
        float by = ly - 0.2f;
        if (Len((MathF.Abs(lx) - 0.15f) / 1.6f, by) < 0.1f || Len(lx, by + 0.02f) < 0.06f) return new Color32(255, 200, 58);
        return None;
    });

    public static readonly Color32[] WheelColors =
    {
        new(255, 77, 109), new(255, 200, 58), new(58, 168, 255), new(92, 224, 128),
        new(179, 107, 255), new(255, 138, 38),
    };

    /// <summary>The prize wheel's face with <paramref name="segments"/> coloured segments; segment i runs
    /// counter-clockwise from angle i × 360/segments − half a segment, measured from +y.</summary>
    public static Texture Wheel(int segments) => Draw("wheel" + segments, 512, (x, y) =>
    {
        float d = Len(x, y);
        if (d > 1f) return None;
        if (d > 0.94f) return new Color32(250, 250, 250);
        if (d > 0.9f) return new Color32(40, 44, 56);
        if (d < 0.16f) return d < 0.12f ? new Color32(255, 200, 58) : new Color32(40, 44, 56);
        // angle from +y, counter-clockwise
        float a = MathF.Atan2(-x, y);
        if (a < 0) a += MathF.Tau;
        float s = a / MathF.Tau * segments + 0.5f;
        int seg = (int)s % segments;
        float frac = s - MathF.Floor(s);
        if (frac < 0.012f * segments / d / 12 || frac > 1 - 0.012f * segments / d / 12) return new Color32(250, 250, 250);
        var c = WheelColors[seg % WheelColors.Length];
        return c.Scaled(0.85f + 0.15f * d);
    });

    /// <summary>The needle above the wheel: a red pointer aiming down.</summary>
    public static Texture Needle() => Draw("needle", 64, (x, y) =>
    {
        if (Len(x, y - 0.45f) < 0.38f) return Len(x, y - 0.45f) < 0.16f ? new Color32(255, 255, 255) : new Color32(232, 52, 58);
        if (y < 0.45f && y > -0.95f && MathF.Abs(x) < 0.34f * (y + 0.95f) / 1.4f) return new Color32(232, 52, 58);
        return None;
    });
}
