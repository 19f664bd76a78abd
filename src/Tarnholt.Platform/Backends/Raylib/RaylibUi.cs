// Draws the retained UI widgets and the immediate-mode GUI in screen pixels.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Tarnholt.Platform;

/// <summary>Draws the retained UI widgets and the immediate-mode GUI commands in 2D screen pixels.</summary>
internal sealed unsafe class RaylibUi : IDisposable
{
    /// <summary>
    /// Pixel sizes at which each font file is rasterised. UsesSmallFont switches between them at 40
    /// * 1.25 = 50 screen pixels, so 50 px text still takes the small atlas and 51 px text the big
    /// one.
    /// </summary>
    internal const int BigFontSize = 96, SmallFontSize = 40;
    /// <summary>
    /// Extra gap between glyphs as a fraction of the text size, so 50 px text gets 1 px. Measuring
    /// and drawing have to use the same factor, or wrapped and right-aligned lines would miss their
    /// edges.
    /// </summary>
    internal const float Spacing = 0.02f;

    /// <summary>
    /// The flag owned tells Dispose which fonts to unload: pairs loaded from a file are ours, while
    /// pairs made of the built-in font belong to raylib.
    /// </summary>
    sealed class FontPair { public Font big, small; public bool owned; }

    readonly RaylibWorld _world;
    /// <summary>
    /// Keyed by file path, whereas _byName is keyed by the requested name, so two names registered
    /// for one file share a pair and its textures are unloaded once.
    /// </summary>
    readonly Dictionary<string, FontPair> _fonts = new();
    /// <summary>
    /// Font keys already reported, so that each missing font is logged once.
    /// </summary>
    readonly HashSet<string> _missing = new();
    readonly Dictionary<string, FontPair> _byName = new();
    FontPair _default;
    readonly List<UIWidget> _widgets = new();
    /// <summary>
    /// Scratch outline that OutlineBand overwrites on each use; nothing may rely on its content
    /// between calls.
    /// </summary>
    readonly List<Vector2> _poly = new();
    internal static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>Triangles kept from frame to frame; rebuilt only when the shape they were made for changes.</summary>
    sealed class Tris
    {
        /// <summary>
        /// The inputs the list was built from. They count only while valid is true, because a fresh
        /// key is all zeros and could otherwise be taken for a real shape.
        /// </summary>
        public GeoKey key;
        public bool valid;
        public readonly List<Vector2> list = new();
    }

    /// <summary>
    /// Compared by value. The kind keeps fills (0) and bands (1) apart, and each builder sets the
    /// fields it doesn't use to constants so that they can't force a rebuild.
    /// </summary>
    readonly record struct GeoKey(int kind, SpriteShape shape, float w, float h, float radius, float ring, FillKind fill, float amount, bool invert, int segs, float from, float to);

    /// <summary>A widget's kept geometry and text.</summary>
    sealed class WidgetCache
    {
        /// <summary>
        /// One slot for each shape that can be drawn in the same frame. Two shapes sharing a slot
        /// would evict each other and be rebuilt on each draw.
        /// </summary>
        public readonly Tris fill = new(), outline = new(), rimOuter = new(), rimInner = new(), press = new(), hoverRim = new(), hoverFill = new();
        public TextBytes text;
        /// <summary>
        /// The last wrapping: wrapOut holds for exactly this input string, pixel size and width.
        /// </summary>
        public string wrapIn, wrapOut;
        public float wrapPx, wrapW;
    }

    /// <summary>A text's lines as zero-terminated UTF-8, made once per text.</summary>
    internal sealed class TextBytes
    {
        public string source;
        public byte[] bytes;
        /// <summary>
        /// Byte offset in bytes where each line begins. The array may be longer than the text
        /// needs, so loops must stop at lines, not at its length.
        /// </summary>
        public int[] starts;
        public int lines;

        public static TextBytes Of(ref TextBytes cache, string text)
        {
            // The reference test is the quick path; the comparison by content catches an equal
            // text in a new string, which needs no encoding either.
            if (cache != null && (ReferenceEquals(cache.source, text) || cache.source == text)) return cache;
            cache ??= new TextBytes();
            cache.source = text;
            int lines = 1;
            foreach (char ch in text) if (ch == '\n') lines++;
            cache.lines = lines;
            // the arrays grow only: a readout that changes often reuses them
            if (cache.starts == null || cache.starts.Length < lines) cache.starts = new int[lines];
            // One extra byte per line for its terminating zero. The newlines are counted but not
            // written, so this is an upper bound: "ab\ncd" reserves 5 + 2 = 7 bytes and uses 6.
            int size = System.Text.Encoding.UTF8.GetByteCount(text) + lines;
            if (cache.bytes == null || cache.bytes.Length < size) cache.bytes = new byte[Math.Max(size, 16)];
            int at = 0, line = 0, from = 0;
            // Runs one step past the last character so that the final line is closed like the
            // others. "ab\ncd" gives starts 0 and 3 and the bytes a b 0 c d 0; an empty text gives
            // one line holding just its zero.
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                int end = i;
                // Drops the carriage return of a "\r\n" ending, which would otherwise be drawn as
                // a glyph.
                if (end > from && text[end - 1] == '\r') end--;
                cache.starts[line++] = at;
                at += System.Text.Encoding.UTF8.GetBytes(text, from, end - from, cache.bytes, at);
                cache.bytes[at++] = 0;
                from = i + 1;
            }
            return cache;
        }
    }

    /// <summary>
    /// Encoded GUI texts by content. Commands are no lasting objects that could carry a cache as
    /// widgets do, so GuiText looks them up here.
    /// </summary>
    readonly Dictionary<string, TextBytes> _guiTexts = new();

    /// <summary>
    /// Makes the cache on first use and stores it on the widget, so it lives as long as the widget
    /// does. A drawCache of another type is replaced.
    /// </summary>
    static WidgetCache CacheOf(UIWidget w) => w.drawCache as WidgetCache ?? (WidgetCache)(w.drawCache = new WidgetCache());

    static List<Vector2> FillOf(Tris c, SpriteShape shape, float w, float h, float radius, float ring, FillKind fill, float amount, bool invert, int segs)
    {
        // Without a fill the amount has no say in the shape, so it is fixed at 1 in the key and a
        // changing amount causes no rebuild.
        var key = new GeoKey(0, shape, w, h, radius, ring, fill, fill == FillKind.None ? 1f : amount, invert, segs, 0f, 0f);
        if (!c.valid || c.key != key)
        {
            UiGeometry.Fill(c.list, shape, w, h, radius, ring, fill, amount, invert, segs);
            c.key = key; c.valid = true;
        }
        return c.list;
    }

    /// <summary>
    /// Like FillOf, but for rims and outlines. It is an instance method because OutlineBand builds
    /// through the shared _poly.
    /// </summary>
    List<Vector2> BandOf(Tris c, SpriteShape shape, float w, float h, float radius, float ring, float from, float to, int segs)
    {
        var key = new GeoKey(1, shape, w, h, radius, ring, FillKind.None, 0f, false, segs, from, to);
        if (!c.valid || c.key != key)
        {
            // Emptied first because OutlineBand adds to the list, twice for a ring; old triangles
            // would stay otherwise.
            c.list.Clear();
            OutlineBand(c.list, shape, w, h, radius, ring, from, to, segs);
            c.key = key; c.valid = true;
        }
        return c.list;
    }

    // frame state
    int _sw, _sh;
    /// <summary>
    /// Screen pixels per reference pixel. Draw sets it together with _sw and _sh before anything is
    /// placed, and the methods below read it from here.
    /// </summary>
    float _scale;

    public RaylibUi(RaylibWorld world) { _world = world; }

    /// <summary>
    /// The characters rasterised for each font: 95 of ASCII, 96 of Latin-1 and 9 punctuation marks
    /// and symbols, 200 in all. A character outside this list has no glyph of its own in a loaded
    /// font.
    /// </summary>
    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }

    // ---------------------------------------------------------------- fonts

    FontPair FontsOf(string name)
    {
        // the cache by name first: the disk is asked once per font
        if (_byName.TryGetValue(name ?? "", out var known)) return known;
        var pair = LoadFontsOf(name);
        // A fallback result is kept too, so a font file that appears later isn't picked up while
        // this object lives. A null name shares the entry of the empty one.
        _byName[name ?? ""] = pair;
        return pair;
    }

    /// <summary>
    /// Tries the registered file, then the pairs already loaded from it, then the disk. It hands
    /// back a usable pair in each case, with the built-in font as the last resort, so callers need
    /// no null check.
    /// </summary>
    FontPair LoadFontsOf(string name)
    {
        var file = Fonts.FileOf(name);
        if (file == null || !File.Exists(file))
        {
            string key = file ?? name ?? "(none)";
            // Add returns false for a key it already holds, which limits the message to the first
            // time.
            if (_missing.Add(key)) Log.Info(file == null ? $"ui: no font registered for \"{name}\"; using raylib's built-in font" : $"ui: font file {file} not found; using raylib's built-in font");
            return _default ??= new FontPair { big = GetFontDefault(), small = GetFontDefault() };
        }
        if (_fonts.TryGetValue(file, out var fp)) return fp;
        fp = new FontPair { owned = true };
        fp.big = LoadFontEx(file, BigFontSize, Codepoints, Codepoints.Length);
        fp.small = LoadFontEx(file, SmallFontSize, Codepoints, Codepoints.Length);
        // The replacement pair leaves owned false, so Dispose won't unload raylib's built-in font.
        // It is stored under the file below, which keeps the failed load from being tried again.
        if (!IsFontValid(fp.big) || fp.big.Texture.Id == 0) { Log.Info($"ui: could not load font {file}; using raylib's built-in font"); fp = new FontPair { big = GetFontDefault(), small = GetFontDefault() }; }
        else
        {
            // Text is mostly drawn at sizes other than the rasterised one, so the glyphs are
            // smoothed when scaled.
            SetTextureFilter(fp.big.Texture, TextureFilter.Bilinear);
            SetTextureFilter(fp.small.Texture, TextureFilter.Bilinear);
        }
        _fonts[file] = fp;
        return fp;
    }

    /// <summary>Text up to this size in screen pixels is drawn from the small font's glyphs.</summary>
    internal static bool UsesSmallFont(float px) => px <= SmallFontSize * 1.25f;

    Font FontFor(string name, float px)
    {
        var fp = FontsOf(name);
        return UsesSmallFont(px) ? fp.small : fp.big;
    }

    // ---------------------------------------------------------------- the frame

    public void Draw(Engine e, int sw, int sh)
    {
        _sw = sw; _sh = sh;
        _scale = UISystem.Scale;
        // ToScreen flips y and widgets may be turned or mirrored, so the winding of the triangles
        // says nothing here; with culling on, some would vanish.
        Rlgl.DisableBackfaceCulling();

        _widgets.Clear();
        foreach (var c in e.components)
            if (c is UIWidget w && !w.destroyed && w.enabled && w.gameObject.Live) _widgets.Add(w);
        // Lower depth is drawn first and ends up underneath. List.Sort isn't stable, so order
        // settles equal depths; without it overlapping widgets could swap places between frames.
        _widgets.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        foreach (var w in _widgets)
        {
            float alpha = w.FinalAlpha;
            if (alpha <= 0f) continue;
            var button = w.gameObject.GetComponent<UIButton>();
            // The button's look goes to the widget that GetComponent finds on the object, so an
            // object with several widgets shows it once. A disabled or destroyed button counts as
            // none.
            if (button != null && (!button.enabled || button.destroyed || w.gameObject.GetComponent<UIWidget>() != w)) button = null;
            if (w is UISprite s) DrawSprite(s, alpha, button);
            else if (w is UILabel l) DrawLabel(l, alpha);
            // Drawn straight after its own widget, so the rim and the brightening can still be
            // covered by widgets of greater depth.
            if (button != null) DrawButtonState(w, button, alpha);
        }

        // After the widgets, so the immediate-mode GUI lies over them, in the order of its command
        // list.
        foreach (var cmd in e.gui.commands) DrawGui(cmd);
    }

    // ---------------------------------------------------------------- placement

    /// <summary>Where a widget sits: its rectangle centre relative to the pivot (the object's position), and its turn.</summary>
    struct Frame
    {
        public Vector2 pivotScreen; // screen pixels, top-left origin
        public Vector2 centreOffset; // reference pixels, +y up
        public float cos, sin, degrees;
        public float w, h;
    }

    /// <summary>
    /// Combines the widget's rectangle with its object's position. RefToScreen counts y from the
    /// bottom, so it is taken from the window height: 100 in a 720 px window becomes 620. The
    /// offset runs from pivot to rectangle centre, so x = 10, w = 40 with the pivot at 30 gives 0.
    /// </summary>
    Frame FrameOf(UIWidget w)
    {
        var r = w.RefRect;
        var p = w.transform.position;
        var ps = UISystem.RefToScreen(new Vector2(p.X, p.Y));
        float deg = RotationDegrees(w.transform);
        return new Frame
        {
            pivotScreen = new Vector2(ps.X, _sh - ps.Y),
            centreOffset = new Vector2(r.x + r.w * 0.5f - p.X, r.y + r.h * 0.5f - p.Y),
            degrees = deg,
            cos = MathF.Cos(deg * Mathx.Deg2Rad),
            sin = MathF.Sin(deg * Mathx.Deg2Rad),
            w = r.w, h = r.h,
        };
    }

    /// <summary>Turn of the object about z, degrees anticlockwise on screen.</summary>
    internal static float RotationDegrees(Transform t)
    {
        var right = t.right;
        // The object's right axis points along z, so it has no direction on screen; report no
        // turn.
        if (MathF.Abs(right.X) < 1e-6f && MathF.Abs(right.Y) < 1e-6f) return 0f;
        float deg = MathF.Atan2(right.Y, right.X) * Mathx.Rad2Deg;
        // Tiny angles become exactly 0, because DrawText tests for 0 to decide whether text may be
        // rounded to whole pixels.
        return MathF.Abs(deg) < 1e-3f ? 0f : deg;
    }

    /// <summary>A point of the widget's own frame (reference pixels from its rect centre, +y up) in screen pixels.</summary>
    Vector2 ToScreen(in Frame f, Vector2 local)
    {
        // Turned about the pivot first, then scaled, then flipped to y down. With a turn of 90
        // degrees, a scale of 2 and q = (10, 0), r is (0, 10) and the point lies 20 px above the
        // pivot.
        var q = f.centreOffset + local;
        var r = new Vector2(q.X * f.cos - q.Y * f.sin, q.X * f.sin + q.Y * f.cos);
        return new Vector2(f.pivotScreen.X + r.X * _scale, f.pivotScreen.Y - r.Y * _scale);
    }

    /// <summary>
    /// Scales an alpha byte by the widget's opacity and clamps it, so 200 at 0.5 gives 100 and an
    /// opacity above 1 can't wrap round.
    /// </summary>
    static byte A(byte a, float alpha) => (byte)Math.Clamp((int)MathF.Round(a * alpha), 0, 255);

    // ---------------------------------------------------------------- sprites

    int Segments(SpriteShape shape, float w, float h, float radius)
    {
        // Detail follows the size on screen. A circle 100 px wide gets 40 segments, with 24 as the
        // least and 96 as the most; a rounded box with a 12 px radius gets 6 per corner, 24 in
        // all.
        float px = MathF.Max(w, h) * _scale;
        return shape switch
        {
            SpriteShape.Circle or SpriteShape.Ring => Math.Clamp((int)(px * 0.4f), 24, 96),
            SpriteShape.Rounded => Math.Clamp((int)(radius * _scale * 0.5f), 3, 12) * 4,
            _ => 32,
        };
    }

    /// <summary>
    /// The shape really drawn. A picture fills a plain rectangle; without a texture an icon falls
    /// back to a rounded box and a texture sprite to a rectangle.
    /// </summary>
    static SpriteShape Drawn(UISprite s) => s.shape is SpriteShape.Texture or SpriteShape.Icon
        ? (s.texture != null ? SpriteShape.Rect : (s.shape == SpriteShape.Icon ? SpriteShape.Rounded : SpriteShape.Rect))
        : s.shape;

    void DrawSprite(UISprite s, float alpha, UIButton button)
    {
        var f = FrameOf(s);
        if (f.w <= 0 || f.h <= 0) return;
        var shape = Drawn(s);
        bool textured = s.texture != null && (s.shape == SpriteShape.Texture || s.shape == SpriteShape.Icon);
        int segs = Segments(shape, f.w, f.h, s.cornerRadius);
        var cache = CacheOf(s);

        // Comes before the early return for a clear fill, so a sprite with a transparent body
        // still shows its outline.
        if (s.outlineWidth > 0 && s.outlineColor.a > 0)
        {
            var band = BandOf(cache.outline, shape, f.w, f.h, s.cornerRadius, s.ringThickness, 0f, s.outlineWidth, segs);
            var oc = s.outlineColor;
            EmitSolid(f, band, new Color32(oc.r, oc.g, oc.b, A(oc.a, alpha)));
        }

        var col = s.color;
        // The tint multiplies each channel, 200 with a tint of 204 giving 160, and leaves alpha
        // alone. A disabled button isn't tinted.
        if (button != null && button.hovered && button.isEnabled)
            col = new Color32((byte)(col.r * button.hoverTint.r / 255), (byte)(col.g * button.hoverTint.g / 255), (byte)(col.b * button.hoverTint.b / 255), col.a);
        var top = col.WithAlpha(A(col.a, alpha));
        // The gradient colour is the bottom one. An alpha of 0 means no gradient, and the sprite
        // is then flat.
        var bottom = s.gradient.a > 0 ? s.gradient.WithAlpha(A(s.gradient.a, alpha)) : top;
        if (top.a == 0 && bottom.a == 0) return;

        var tris = FillOf(cache.fill, shape, f.w, f.h, s.cornerRadius, s.ringThickness, s.fill, s.fillAmount, s.invert, segs);
        if (tris.Count == 0) return;
        // Untextured shapes use the white texture, which leaves the vertex colours as they are.
        uint tex = textured ? _world.Tex(s.texture).Id : _world.WhiteId;
        Emit(f, tris, top, bottom, tex);
    }

    /// <summary>Band outside a shape's edge from <paramref name="from"/> to <paramref name="to"/> reference pixels (a ring's hole gets one too).</summary>
    void OutlineBand(List<Vector2> tris, SpriteShape shape, float w, float h, float radius, float ringThickness, float from, float to, int segs)
    {
        UiGeometry.Outline(_poly, shape, w, h, radius, segs);
        UiGeometry.Band(tris, _poly, from, to);
        if (shape == SpriteShape.Ring)
        {
            // The thickness can't exceed half the shorter side. A 100 by 100 ring 20 thick has a
            // hole of 60 by 60; a hole of 1 or less gets no band.
            float t = Math.Clamp(ringThickness, 0f, MathF.Min(w, h) * 0.5f);
            float iw = w - 2 * t, ih = h - 2 * t;
            if (iw > 1f && ih > 1f)
            {
                UiGeometry.Outline(_poly, SpriteShape.Circle, iw, ih, 0, segs);
                // Negative distances run inwards from the hole's edge, into the empty middle
                // instead of over the ring's body.
                UiGeometry.Band(tris, _poly, -from, -to);
            }
        }
    }

    void EmitSolid(in Frame f, List<Vector2> tris, Color32 c) => Emit(f, tris, c, c, _world.WhiteId);

    /// <summary>Triangles in the widget frame, coloured from <paramref name="bottom"/> to <paramref name="top"/> by height,
    /// textured by position (v = 0 at the bottom).</summary>
    void Emit(in Frame f, List<Vector2> tris, Color32 top, Color32 bottom, uint texture)
    {
        float hw = f.w * 0.5f, hh = f.h * 0.5f;
        bool gradient = top != bottom;
        // rlgl keeps a texture per draw and resets it when the primitive mode changes, so: quads mode first
        // (each triangle as a quad with its last corner doubled, as raylib's own shapes do), then the texture
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < tris.Count; i += 3)
        {
            // Asks for room for the four vertices of this quad before they are written; raylib
            // flushes the batch when it is full.
            Rlgl.CheckRenderBatchLimit(4);
            for (int k = 0; k < 4; k++)
            {
                // Corners 0, 1, 2, 2: the doubled last corner makes the quad a triangle.
                var p = tris[i + Math.Min(k, 2)];
                // Height runs from -hh to hh, so a 40 high widget gives 0 at -20 (the bottom
                // colour), 0.5 at 0 and 1 at 20.
                var c = gradient ? Color32.Lerp(bottom, top, (p.Y + hh) / f.h) : top;
                var sp = ToScreen(f, p);
                Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                Rlgl.TexCoord2f((p.X + hw) / f.w, (p.Y + hh) / f.h);
                Rlgl.Vertex2f(sp.X, sp.Y);
            }
        }
        Rlgl.End();
        // Back to the default texture, so that later shapes don't sample this one.
        Rlgl.SetTexture(0);
    }

    /// <summary>Focused: a soft white rim; hovered: a thin faint one; pressed: a little brighter.</summary>
    void DrawButtonState(UIWidget w, UIButton b, float alpha)
    {
        if (!b.isEnabled) return;
        if (!b.hovered && !b.focused && !b.pressed) return;
        var f = FrameOf(w);
        if (f.w <= 0 || f.h <= 0) return;
        var s = w as UISprite;
        var shape = s != null ? Drawn(s) : SpriteShape.Rounded;
        // A label has no corner radius of its own, so its button look uses a fifth of the shorter
        // side.
        float radius = s != null ? s.cornerRadius : MathF.Min(f.w, f.h) * 0.2f;
        float ring = s?.ringThickness ?? 0f;
        int segs = Segments(shape, f.w, f.h, radius);
        // Rims begin 1 pixel beyond a visible outline. With an outline of 3 the bright inner rim
        // covers 4 to 7 and the soft outer one 7 to 12.
        float start = (s != null && s.outlineColor.a > 0 ? s.outlineWidth : 0f) + 1f;
        // A ring's rim is built as a circle's, since OutlineBand would put a second one into the
        // hole.
        var rim = shape == SpriteShape.Ring ? SpriteShape.Circle : shape;
        var cache = CacheOf(w);
        if (b.focused)
        {
            EmitSolid(f, BandOf(cache.rimOuter, rim, f.w, f.h, radius, ring, start + 3f, start + 8f, segs), new Color32(255, 255, 255, A(60, alpha)));
            EmitSolid(f, BandOf(cache.rimInner, rim, f.w, f.h, radius, ring, start, start + 3f, segs), new Color32(255, 255, 255, A(170, alpha)));
        }
        else if (b.hovered)
        {
            // the pointer's look is lighter than the focus ring: a thin faint rim and a slight lift
            EmitSolid(f, BandOf(cache.hoverRim, rim, f.w, f.h, radius, ring, start, start + 1.5f, segs), new Color32(255, 255, 255, A(90, alpha)));
            EmitSolid(f, FillOf(cache.hoverFill, shape, f.w, f.h, radius, ring, FillKind.None, 1f, false, segs), new Color32(255, 255, 255, A(18, alpha)));
        }
        // Added on top of the focus or hover look, so both can show at once.
        if (b.pressed)
            EmitSolid(f, FillOf(cache.press, shape, f.w, f.h, radius, ring, FillKind.None, 1f, false, segs), new Color32(255, 255, 255, A(50, alpha)));
    }

    // ---------------------------------------------------------------- text

    void DrawLabel(UILabel l, float alpha)
    {
        if (string.IsNullOrEmpty(l.text)) return;
        // text grows and shrinks with its object (scale tweens, rows fitted to narrow windows)
        float px = l.fontSize * _scale * MathF.Abs(l.transform.lossyScale.Y);
        if (px < 1f) return;
        var col = l.color.WithAlpha(A(l.color.a, alpha));
        if (col.a == 0) return;
        var f = FrameOf(l);
        var font = FontFor(l.font, px);
        Color32? outline = l.outline && l.outlineColor.a > 0 ? l.outlineColor.WithAlpha(A(l.outlineColor.a, alpha)) : null;
        var cache = CacheOf(l);
        // Wrapping works in screen pixels, hence the scaled width. An unchanged wrapping returns
        // the same string, which TextBytes.Of then recognises by reference.
        string text = l.wrap ? Wrapped(font, l.text, px, f.w * _scale, cache) : l.text;
        DrawText(font, TextBytes.Of(ref cache.text, text), px, l.align, f, col, outline);
    }

    /// <summary>The bytes of an immediate-mode text; the kept set is emptied when it grows large (changing texts).</summary>
    TextBytes GuiText(string text)
    {
        if (_guiTexts.TryGetValue(text, out var tb)) return tb;
        // Clearing the lot costs one re-encoding of the texts still in use and keeps counters and
        // timers from filling memory.
        if (_guiTexts.Count >= 256) _guiTexts.Clear();
        // The failed lookup left tb null, so Of makes a new object and doesn't overwrite one
        // stored under another text.
        TextBytes.Of(ref tb, text);
        _guiTexts[text] = tb;
        return tb;
    }

    /// <summary>The text broken at spaces into lines no wider than <paramref name="width"/> screen pixels, kept
    /// with the label until its text, size or width changes.</summary>
    string Wrapped(Font font, string text, float px, float width, WidgetCache c)
    {
        // Compared by reference to keep the check cheap; an equal text in a new string is simply
        // wrapped again.
        if (ReferenceEquals(text, c.wrapIn) && px == c.wrapPx && width == c.wrapW) return c.wrapOut;
        float spacing = px * Spacing;
        var sb = new System.Text.StringBuilder();
        foreach (var para in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            string line = "";
            // Empty entries are dropped, so a run of spaces in wrapped text shrinks to one.
            foreach (var word in para.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string tryLine = line.Length == 0 ? word : line + " " + word;
                // Breaks only when the line already holds a word. A single word wider than the
                // width therefore stands alone and sticks out, as words are never split.
                if (line.Length > 0 && MeasureTextEx(font, tryLine, px, spacing).X > width) { sb.Append(line).Append('\n'); line = word; }
                else line = tryLine;
            }
            sb.Append(line);
        }
        (c.wrapIn, c.wrapPx, c.wrapW, c.wrapOut) = (text, px, width, sb.ToString());
        return c.wrapOut;
    }

    /// <summary>Lines centred vertically on the widget's rectangle and aligned in its width.</summary>
    void DrawText(Font font, TextBytes text, float px, TextAlign align, in Frame f, Color32 color, Color32? outline)
    {
        int count = text.lines;
        float lineH = px * 1.05f;
        // The last line adds its own height without the extra 5%. Three lines at 20 px give 2 * 21
        // + 20 = 62, so the first starts 31 px above the centre.
        float total = lineH * (count - 1) + px;
        float spacing = px * Spacing;
        float halfW = f.w * 0.5f * _scale;
        bool turned = f.degrees != 0f;
        float shadow = px >= 36f ? 2f : 1f;
        // Pins the array so that raylib can read each line up to its zero; the pointer must not
        // leave this block.
        fixed (byte* bytes = text.bytes)
        {
            for (int i = 0; i < count; i++)
            {
                var line = (sbyte*)(bytes + text.starts[i]);
                // An empty line draws nothing but keeps its place, since positions come from i.
                if (*line == 0) continue;
                var size = MeasureTextEx(font, line, px, spacing);
                float lx = align switch { TextAlign.Left => -halfW, TextAlign.Right => halfW - size.X, _ => -size.X * 0.5f };
                float ly = -total * 0.5f + i * lineH;
                // from the rect centre in screen pixels (y down) to the widget frame (reference pixels, y up)
                var pos = ToScreen(f, new Vector2(lx / _scale, -ly / _scale));
                // Whole pixels keep upright glyphs sharp. Turned text isn't on the pixel grid
                // anyway, and rounding would make it jitter while it turns.
                if (!turned) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
                // The outline is a single copy shifted down and right by 1 or 2 px, drawn first so
                // that the text covers it.
                if (outline is Color32 oc)
                    DrawTextPro(font, line, pos + new Vector2(shadow, shadow), Vector2.Zero, -f.degrees, px, spacing, RaylibWorld.ToRl(oc));
                // The angle is negated because raylib turns clockwise for positive degrees and the
                // frame counts anticlockwise.
                DrawTextPro(font, line, pos, Vector2.Zero, -f.degrees, px, spacing, RaylibWorld.ToRl(color));
            }
        }
    }

    // ---------------------------------------------------------------- immediate-mode GUI

    void DrawGui(in GuiCommand cmd)
    {
        // GUI commands are already in screen pixels, so the size isn't multiplied by _scale; 0 or
        // less means 20.
        float px = cmd.fontSize > 0 ? cmd.fontSize : 20;
        var font = FontFor(cmd.font, px);
        // DrawText multiplies by _scale, so the size is divided by it here. The offset and degrees
        // stay 0: centred on the rectangle and unturned.
        var frame = new Frame
        {
            pivotScreen = new Vector2(cmd.x + cmd.w * 0.5f, cmd.y + cmd.h * 0.5f),
            cos = 1, sin = 0, w = cmd.w / _scale, h = cmd.h / _scale,
        };
        // A fill takes precedence over the button look, and plain text comes last; each command
        // takes one of the three branches.
        if (cmd.fill.a > 0)
        {
            var rect = new Rectangle(cmd.x, cmd.y, cmd.w, cmd.h);
            DrawRectangleRec(rect, RaylibWorld.ToRl(cmd.fill));
            if (cmd.fill2.a > 0) DrawRectangleGradientV((int)cmd.x, (int)cmd.y, (int)cmd.w, (int)cmd.h, RaylibWorld.ToRl(cmd.fill), RaylibWorld.ToRl(cmd.fill2));
            if (!string.IsNullOrEmpty(cmd.text)) DrawText(font, GuiText(cmd.text), px, TextAlign.Center, frame, cmd.color, null);
        }
        else if (cmd.button)
        {
            var rect = new Rectangle(cmd.x, cmd.y, cmd.w, cmd.h);
            DrawRectangleRec(rect, new RL.Color(12, 14, 20, 170));
            DrawRectangleLinesEx(rect, 2f, new RL.Color(235, 240, 250, 200));
            if (!string.IsNullOrEmpty(cmd.text)) DrawText(font, GuiText(cmd.text), px, TextAlign.Center, frame, cmd.color, null);
        }
        else if (!string.IsNullOrEmpty(cmd.text))
        {
            // labels start at the top left of their rectangle
            var tb = GuiText(cmd.text);
            float spacing = px * Spacing;
            fixed (byte* bytes = tb.bytes)
                for (int i = 0; i < tb.lines; i++)
                    DrawTextEx(font, (sbyte*)(bytes + tb.starts[i]), new Vector2(MathF.Round(cmd.x), MathF.Round(cmd.y + i * px * 1.05f)), px, spacing, RaylibWorld.ToRl(cmd.color));
        }
    }

    public void Dispose()
    {
        foreach (var fp in _fonts.Values)
        {
            if (!fp.owned) continue;
            UnloadFont(fp.big);
            UnloadFont(fp.small);
        }
        // Emptied so that a second Dispose finds nothing to unload twice.
        _fonts.Clear();
    }
}
