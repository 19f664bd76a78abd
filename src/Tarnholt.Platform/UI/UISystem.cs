// The UI system: clicks, scripted presses and focus for the buttons, and the immediate-mode GUI.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Delivers pointer clicks, scripted presses and keyboard/gamepad focus to the UI buttons.</summary>
public sealed class UISystem
{
    public const float RefHeightConst = 720f;
    /// <summary>The player's UI size (1 = as designed). Above 1 it is held where the pages still fit: at least
    /// 600 reference pixels high and 960 wide (a 4:3 window gets no enlargement).</summary>
    public static float userScale = 1f;
    public static float EffectiveUserScale
    {
        get
        {
            if (userScale == 1f) return 1f;
            float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 16f / 9f;
            float most = MathF.Max(1f, MathF.Min(RefHeightConst / 600f, aspect * RefHeightConst / 960f));
            return Math.Clamp(userScale, 0.5f, most);
        }
    }
    public static float RefHeight => RefHeightConst / EffectiveUserScale;
    public static float RefWidth => Screen.height > 0 ? RefHeight * Screen.width / Screen.height : 1280f;
    /// <summary>Screen pixels per reference pixel.</summary>
    public static float Scale => Screen.height / RefHeight;

    UIButton _pressed;
    public UIButton focus;
    /// <summary>Arrow keys / stick / Enter move and press the focus (menus); off where the game uses the arrows itself.</summary>
    public bool keyboardNavigation;
    public UIButton lastClicked;
    /// <summary>A full-screen overlay drawn in the GUI pass (an advert) takes every click.</summary>
    public bool modal;

    /// <summary>The back key was taken by the top focus scope this frame (pages must not act on it too).</summary>
    public bool backTaken;
    long _scopeClock;
    int _backDownFrame = -10;
    readonly List<UIButton> _navButtons = new();

    internal void OnSceneLoaded() { _top = null; _topKnown = false; _restore = null; lastClicked = null; _pressed = null; focus = null; keyboardNavigation = false; captureKeys = false; _swallowBackRelease = false; backTaken = false; _backDownFrame = -10; }

    public static Vector2 ScreenToRef(Vector2 screenBottomLeft) =>
        new((screenBottomLeft.X - Screen.width / 2f) / Scale, (screenBottomLeft.Y - Screen.height / 2f) / Scale);

    public static Vector2 RefToScreen(Vector2 refPos) =>
        new(refPos.X * Scale + Screen.width / 2f, refPos.Y * Scale + Screen.height / 2f);

    /// <summary>The top-most enabled button under a point (reference pixels).</summary>
    public UIButton HitTest(Engine e, Vector2 refPoint)
    {
        UIButton best = null; int bestDepth = int.MinValue; long bestOrder = -1;
        foreach (var c in e.components)
        {
            if (c is not UIButton b || b.destroyed || !b.enabled || !b.isEnabled || !b.gameObject.Live) continue;
            var r = b.RefRect;
            if (refPoint.X < r.x || refPoint.X > r.x + r.w || refPoint.Y < r.y || refPoint.Y > r.y + r.h) continue;
            int d = b.Depth;
            if (d > bestDepth || (d == bestDepth && b.order > bestOrder)) { best = b; bestDepth = d; bestOrder = b.order; }
        }
        return best;
    }

    internal void Update(Engine e)
    {
        var inp = e.input;
        backTaken = false;
        if (modal) { _pressed = null; _backDownFrame = -10; return; }
        // hover
        var hover = HitTest(e, ScreenToRef(inp.mousePosition));
        foreach (var c in e.components) if (c is UIButton b) b.hovered = b == hover;

        foreach (var t in inp.touches)
        {
            var p = ScreenToRef(t.position);
            if (t.phase == TouchPhase.Began)
            {
                _pressed = HitTest(e, p);
                if (_pressed != null) _pressed.pressed = true;
            }
            else if (t.phase == TouchPhase.Ended)
            {
                var under = HitTest(e, p);
                var was = _pressed;
                if (was != null) was.pressed = false;
                _pressed = null;
                if (was != null && under == was && was.gameObject.Live) Fire(was);
            }
        }

        foreach (var name in inp.pressNames)
        {
            var go = e.FindByName(name);
            var b = go?.GetComponent<UIButton>();
            if (b == null || !b.enabled || !b.isEnabled) { Log.Info($"press: no active button named \"{name}\""); continue; }
            Fire(b);
        }

        var scope = TopScope(e);
        TrackTop(e, scope);
        if (captureKeys)
        {
            // a key-binding page listens: the keys bind, they neither move the focus nor go back
            _backDownFrame = -10;
            if (inp.Down(Key.Escape) || inp.Down(Key.PadB)) _swallowBackRelease = true;
            backTaken = true;
            return;
        }
        if (_swallowBackRelease)
        {
            // the back key that ended a capture: its release belongs to the capture too
            backTaken = true;
            if (inp.Up(Key.Escape) || inp.Up(Key.PadB) || !(inp.Held(Key.Escape) || inp.Held(Key.PadB))) _swallowBackRelease = false;
            _backDownFrame = -10;
            return;
        }
        if (keyboardNavigation || scope != null) Navigate(e, inp, scope);
        BackKey(inp, scope);
    }

    // the top layer (a focus scope, or null: the page under every scope), and the control the focus goes back to
    FocusScope _top;
    bool _topKnown;
    UIButton _restore;
    int _restoreUntil;

    /// <summary>Follow the top layer. A layer that opens remembers the control whose press opened it (unless that
    /// press came from a layer it opened itself, as when a page gives way back to its panel); when it closes, the
    /// focus goes back to that control as soon as a layer that holds it takes the focus (the shop, a dialog, the
    /// keys page). A layer opened by no press starts on its main control.</summary>
    void TrackTop(Engine e, FocusScope scope)
    {
        if (_topKnown && scope == _top) return;
        if (_top != null && !_top.IsOpen && _top.opener != null) { _restore = _top.opener; _restoreUntil = Time.frameCount + 45; }
        if (scope != null && scope.justOpened)
        {
            var by = lastClicked;
            if (by != null && !by.destroyed && !by.transform.IsChildOf(scope.transform) && !OpenedFrom(e, by, scope)) scope.opener = by;
        }
        _top = scope;
        _topKnown = true;
        focus = null;
    }

    /// <summary>The press came from a layer that this scope opened, directly or through others (a page of a
    /// panel giving way back to it).</summary>
    static bool OpenedFrom(Engine e, UIButton by, FocusScope scope)
    {
        var at = by.transform;
        for (int depth = 0; depth < 8 && at != null; depth++)
        {
            FocusScope holder = null;
            foreach (var c in e.components)
                if (c is FocusScope s && s != scope && s.opener != null && at.IsChildOf(s.transform)) { holder = s; break; }
            if (holder == null) return false;
            if (holder.opener.transform.IsChildOf(scope.transform)) return true;
            at = holder.opener.transform;
        }
        return false;
    }

    /// <summary>Set while a page waits for a key or pad button to bind: no focus moves, no back key.</summary>
    public bool captureKeys;
    bool _swallowBackRelease;

    /// <summary>The open focus scope opened last, or null.</summary>
    public FocusScope TopScope(Engine e)
    {
        FocusScope top = null;
        foreach (var c in e.components)
        {
            if (c is not FocusScope s) continue;
            bool open = s.IsOpen;
            s.justOpened = open && !s.wasOpen;
            if (s.justOpened) s.openedAt = ++_scopeClock;
            s.wasOpen = open;
            if (open && (top == null || s.openedAt > top.openedAt)) top = s;
        }
        return top;
    }

    /// <summary>Escape or B, pressed and released while a scope is on top, belongs to that scope.</summary>
    void BackKey(InputState inp, FocusScope scope)
    {
        int f = Time.frameCount;
        if (scope == null) { _backDownFrame = -10; return; }
        if (inp.Down(Key.Escape) || inp.Down(Key.PadB)) _backDownFrame = f;
        if (!(inp.Up(Key.Escape) || inp.Up(Key.PadB)) || _backDownFrame < 0) return;
        _backDownFrame = -10;
        backTaken = true;
        scope.back?.Invoke();
    }

    void Fire(UIButton b)
    {
        lastClicked = b;
        b.Click();
    }

    void Navigate(Engine e, InputState inp, FocusScope scope)
    {
        var buttons = _navButtons;
        buttons.Clear();
        // a closed scope's buttons (a panel sliding out) take no focus
        _closedScopes.Clear();
        if (scope == null) foreach (var c in e.components) if (c is FocusScope fs && !fs.IsOpen) _closedScopes.Add(fs);
        foreach (var c in e.components)
            if (c is UIButton b && !b.destroyed && b.enabled && b.isEnabled && b.navigable && b.gameObject.Live
                && (scope == null ? !InAny(b, _closedScopes) : b.transform.IsChildOf(scope.transform))) buttons.Add(b);
        if (buttons.Count == 0) { focus = null; return; }
        // only the top layer of buttons (an open dialog) takes the focus
        int top = int.MinValue;
        foreach (var b in buttons) top = Math.Max(top, b.Depth);
        buttons.RemoveAll(b => b.Depth < top - 5);
        if (focus != null && (!buttons.Contains(focus))) focus = null;
        // a page or overlay opens with its main button focused, as console menus do; a layer uncovered again
        // gives the focus back to the control that opened what covered it
        if (focus == null) focus = MainButton(buttons, scope);
        // a layer that closed gives the focus back to its opener once that control is there again (a dialog
        // sliding out still covers it for a few frames); the player's own move or press comes first
        if (_restore != null)
        {
            if (Time.frameCount > _restoreUntil || MovedOrPressed(inp)) _restore = null;
            else if (buttons.Contains(_restore)) { focus = _restore; _restore = null; }
        }

        Vector2 dir = Vector2.Zero;
        if (inp.Down(Key.Up) || inp.Down(Key.PadUp) || inp.pad.navY > 0) dir = new(0, 1);
        else if (inp.Down(Key.Down) || inp.Down(Key.PadDown) || inp.pad.navY < 0) dir = new(0, -1);
        else if (inp.Down(Key.Left) || inp.Down(Key.PadLeft) || inp.pad.navX < 0) dir = new(-1, 0);
        else if (inp.Down(Key.Right) || inp.Down(Key.PadRight) || inp.Down(Key.Tab) || inp.pad.navX > 0) dir = new(1, 0);

        if (dir != Vector2.Zero)
        {
            var best = Nearest(buttons, focus, dir);
            if (best != null) focus = best;
        }
        foreach (var c in e.components) if (c is UIButton b) b.focused = b == focus;
        if (focus != null && (inp.Down(Key.Enter) || inp.Down(Key.Space) || inp.Down(Key.PadA))) Fire(focus);
    }

    /// <summary>The control a directional move goes to, judged by the controls' rectangles on screen: of the
    /// controls lying that way, those level with the focused one (their spans across the move overlap) come
    /// first, the nearest edge to edge; failing those, the nearest within 60 degrees of the move, counting a
    /// step across twice, and then the nearest anywhere that way. Null: nothing lies that way (the focus stays).</summary>
    public static UIButton Nearest(IReadOnlyList<UIButton> buttons, UIButton from, Vector2 dir)
    {
        var f = from.RefRect;
        bool horizontal = dir.X != 0;
        float sign = horizontal ? dir.X : dir.Y;
        // the focused control's span along and across the move
        float fLo = horizontal ? f.x : f.y, fHi = fLo + (horizontal ? f.w : f.h);
        float fCross = horizontal ? f.y : f.x, fCrossHi = fCross + (horizontal ? f.h : f.w);
        float fMid = (fLo + fHi) / 2, fCrossMid = (fCross + fCrossHi) / 2;
        UIButton level = null, cone = null;
        float levelScore = float.MaxValue, coneScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (b == from) continue;
            var r = b.RefRect;
            float lo = horizontal ? r.x : r.y, hi = lo + (horizontal ? r.w : r.h);
            float cross = horizontal ? r.y : r.x, crossHi = cross + (horizontal ? r.h : r.w);
            float mid = (lo + hi) / 2, crossMid = (cross + crossHi) / 2;
            float along = (mid - fMid) * sign;
            if (along <= 1f) continue;
            // edge to edge along the move (0 where they overlap), and the gap across it
            float gap = MathF.Max(0f, sign > 0 ? lo - fHi : fLo - hi);
            float crossGap = MathF.Max(0f, MathF.Max(cross - fCrossHi, fCross - crossHi));
            if (crossGap <= 0f)
            {
                float score = gap + MathF.Abs(crossMid - fCrossMid) * 0.01f;
                if (score < levelScore) { levelScore = score; level = b; }
                continue;
            }
            // within 60 degrees of the move first; anything else that way only when nothing is
            float coneS = gap + crossGap * 2f + (MathF.Abs(crossMid - fCrossMid) > along * 1.732f ? 100000f : 0f);
            if (coneS < coneScore) { coneScore = coneS; cone = b; }
        }
        return level ?? cone;
    }

    readonly List<FocusScope> _closedScopes = new();

    static bool InAny(UIButton b, List<FocusScope> scopes)
    {
        foreach (var s in scopes) if (b.transform.IsChildOf(s.transform)) return true;
        return false;
    }

    static bool MovedOrPressed(InputState inp) =>
        inp.Down(Key.Up) || inp.Down(Key.Down) || inp.Down(Key.Left) || inp.Down(Key.Right) || inp.Down(Key.Tab)
        || inp.Down(Key.PadUp) || inp.Down(Key.PadDown) || inp.Down(Key.PadLeft) || inp.Down(Key.PadRight)
        || inp.pad.navX != 0 || inp.pad.navY != 0 || inp.Down(Key.Enter) || inp.Down(Key.Space) || inp.Down(Key.PadA);

    /// <summary>The scope's main button, else the first button marked main, else the first in reading order.</summary>
    static UIButton MainButton(List<UIButton> buttons, FocusScope scope)
    {
        if (scope?.main != null && buttons.Contains(scope.main)) return scope.main;
        UIButton first = null;
        foreach (var b in buttons)
        {
            if (b.isMain) return b;
            if (first == null) { first = b; continue; }
            var r = b.RefRect; var fr = first.RefRect;
            if (r.y > fr.y || (r.y == fr.y && r.x < fr.x)) first = b;
        }
        return first;
    }
}

/// <summary>One immediate-mode draw command, in screen pixels (origin top left).</summary>
public struct GuiCommand
{
    public float x, y, w, h;
    public string text;
    public string font;
    public int fontSize;
    public Color32 color;
    public bool button;
    /// <summary>A filled box (with an optional vertical gradient to <see cref="fill2"/>) instead of a button.</summary>
    public Color32 fill, fill2;
}

/// <summary>The immediate-mode pass: buttons and labels drawn in screen pixels after the scene.</summary>
public sealed class GuiPass
{
    public readonly List<GuiCommand> commands = new();
    internal Engine engine;
    public string font;
    public Color32 color = Color32.White;
    public int buttonFontSize = 24;

    internal void Begin(Engine e) { engine = e; commands.Clear(); }
    internal void End() { }

    public bool Button(float x, float y, float w, float h, string text)
    {
        commands.Add(new GuiCommand { x = x, y = y, w = w, h = h, text = text, font = font, fontSize = buttonFontSize, color = color, button = true });
        var inp = engine.input;
        if (!inp.mouseUpThisFrame) return false;
        var m = inp.mousePosition;
        float sy = Screen.height - m.Y;
        return m.X >= x && m.X <= x + w && sy >= y && sy <= y + h;
    }

    /// <summary>A filled rectangle, optionally with centred text.</summary>
    public void Box(float x, float y, float w, float h, Color32 fill, Color32 fill2 = default, string text = null, int size = 0)
    {
        commands.Add(new GuiCommand { x = x, y = y, w = w, h = h, text = text, font = font, fontSize = size > 0 ? size : buttonFontSize, color = color, fill = fill, fill2 = fill2 });
    }

    public void Label(float x, float y, float w, float h, string text, int size)
    {
        commands.Add(new GuiCommand { x = x, y = y, w = w, h = h, text = text, font = font, fontSize = size, color = color });
    }
}

/// <summary>Immediate-mode GUI facade.</summary>
public static class Gui
{
    static GuiPass P => Engine.Current.gui;
    public static string font { get => P.font; set => P.font = value; }
    public static Color32 color { get => P.color; set => P.color = value; }
    public static int buttonFontSize { get => P.buttonFontSize; set => P.buttonFontSize = value; }
    public static bool Button(float x, float y, float w, float h, string text) => P.Button(x, y, w, h, text);
    public static void Label(float x, float y, float w, float h, string text, int size) => P.Label(x, y, w, h, text, size);
    public static void Box(float x, float y, float w, float h, Color32 fill, Color32 fill2 = default, string text = null, int size = 0) => P.Box(x, y, w, h, fill, fill2, text, size);
}
