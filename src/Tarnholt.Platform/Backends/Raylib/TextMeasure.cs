// How wide and tall a label's text is drawn, measured from the font files without a window.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>The size a label's text is drawn at, in reference pixels, measured from the font files' glyph advances
/// as the window's text drawing measures them (the same glyph sizes, letter spacing, line breaks and line height),
/// without a window: a label can be fitted to its box, and tests hold a text against the box it was given. Where
/// the window library cannot be loaded at all, widths are estimated from the glyph height.</summary>
public static unsafe class TextMeasure
{
    static readonly object Gate = new();
    // glyph advances by font file and glyph size
    static readonly Dictionary<(string file, int size), Dictionary<int, float>> Advances = new();
    static bool _noLibrary;

    static Dictionary<int, float> AdvancesOf(string file, int size)
    {
        lock (Gate)
        {
            if (Advances.TryGetValue((file, size), out var known)) return known;
            var map = new Dictionary<int, float>();
            if (file != null && File.Exists(file) && !_noLibrary)
            try
            {
                var data = File.ReadAllBytes(file);
                var cps = RaylibUi.Codepoints;
                fixed (byte* d = data)
                fixed (int* c = cps)
                {
                    var glyphs = LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
                    if (glyphs != null)
                    {
                        for (int i = 0; i < cps.Length; i++)
                        {
                            var g = glyphs[i];
                            map[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
                        }
                        UnloadFontData(glyphs, cps.Length);
                    }
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                _noLibrary = true;
                Log.Info($"ui: text is measured by estimate ({e.GetType().Name})");
                map.Clear();
            }
            Advances[(file, size)] = map;
            return map;
        }
    }

    /// <summary>The drawn width of one line of text in screen pixels at <paramref name="px"/> screen pixels high.</summary>
    public static float LineWidth(string fontName, string line, float px)
    {
        if (string.IsNullOrEmpty(line)) return 0f;
        int size = RaylibUi.UsesSmallFont(px) ? RaylibUi.SmallFontSize : RaylibUi.BigFontSize;
        var adv = AdvancesOf(Fonts.FileOf(fontName), size);
        // no font file: the built-in font's glyphs are about half as wide as they are high
        if (adv.Count == 0) return line.Length * px * 0.5f;
        float w = 0f;
        int n = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            w += adv.TryGetValue(rune.Value, out var a) ? a : adv.GetValueOrDefault('?');
            n++;
        }
        return w * px / size + (n - 1) * px * RaylibUi.Spacing;
    }

    /// <summary>The label's text as it is drawn: broken at spaces to fit its width when it wraps.</summary>
    public static string[] Lines(UILabel l) => Lines(l, l.fontSize);

    static string[] Lines(UILabel l, float fontSize)
    {
        if (string.IsNullOrEmpty(l.text)) return Array.Empty<string>();
        if (!l.wrap) return l.text.Split('\n');
        float px = ScreenPx(l, fontSize), width = l.RefRect.w * UISystem.Scale;
        var lines = new List<string>();
        foreach (var para in l.text.Split('\n'))
        {
            string line = "";
            foreach (var word in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && LineWidth(l.font, tryLine, px) > width) { lines.Add(line); line = word; }
                else line = tryLine;
            }
            lines.Add(line);
        }
        return lines.ToArray();
    }

    static float ScreenPx(UILabel l, float fontSize = -1f) => (fontSize > 0f ? fontSize : l.fontSize) * UISystem.Scale * MathF.Abs(l.transform.lossyScale.Y);

    /// <summary>The width and height of the label's drawn text, in reference pixels (the lines' widest, and the
    /// lines' height as they are spaced).</summary>
    public static (float w, float h) Size(UILabel l) => SizeAt(l, l.fontSize);

    /// <summary>As <see cref="Size"/>, with the text drawn at <paramref name="fontSize"/> reference pixels.</summary>
    public static (float w, float h) SizeAt(UILabel l, float fontSize)
    {
        var lines = Lines(l, fontSize);
        if (lines.Length == 0) return (0f, 0f);
        float px = ScreenPx(l, fontSize), w = 0f;
        foreach (var line in lines) w = MathF.Max(w, LineWidth(l.font, line, px));
        float h = px * 1.05f * (lines.Length - 1) + px;
        return (w / UISystem.Scale, h / UISystem.Scale);
    }

    /// <summary>The rectangle the label's text covers, in reference pixels (x, y of its lower left corner), placed in
    /// its box as it is drawn: centred in height, aligned in width.</summary>
    public static (float x, float y, float w, float h) Ink(UILabel l)
    {
        var (w, h) = Size(l);
        var r = l.RefRect;
        float x = l.align switch { TextAlign.Left => r.x, TextAlign.Right => r.x + r.w - w, _ => r.x + (r.w - w) / 2f };
        return (x, r.y + (r.h - h) / 2f, w, h);
    }
}

/// <summary>Where a sprite's drawn fill reaches, in reference pixels, from the same triangles the window draws.</summary>
public static class DrawnFill
{
    /// <summary>The left and right ends of the sprite's filled part (equal when nothing is filled).</summary>
    public static (float x0, float x1) Span(UISprite s)
    {
        var r = s.RefRect;
        var tris = new List<System.Numerics.Vector2>();
        var shape = s.shape is SpriteShape.Texture or SpriteShape.Icon ? SpriteShape.Rect : s.shape;
        UiGeometry.Fill(tris, shape, r.w, r.h, s.cornerRadius, s.ringThickness, s.fill, s.fillAmount, s.invert, 16);
        if (tris.Count == 0) return (r.x, r.x);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in tris) { lo = MathF.Min(lo, p.X); hi = MathF.Max(hi, p.X); }
        float cx = r.x + r.w / 2f;
        return (cx + lo, cx + hi);
    }
}
