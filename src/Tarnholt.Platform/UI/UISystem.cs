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

    internal void OnSceneLoaded() { _pressed = null; focus = null; keyboardNavigation = false; captureKeys = false; _swallowBackRelease = false; backTaken = false; _backDownFrame = -10; }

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
            if (open && !s.wasOpen) s.openedAt = ++_scopeClock;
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
        foreach (var c in e.components)
            if (c is UIButton b && !b.destroyed && b.enabled && b.isEnabled && b.navigable && b.gameObject.Live
                && (scope == null || b.transform.IsChildOf(scope.transform))) buttons.Add(b);
        if (buttons.Count == 0) { focus = null; return; }
        // only the top layer of buttons (an open dialog) takes the focus
        int top = int.MinValue;
        foreach (var b in buttons) top = Math.Max(top, b.Depth);
        buttons.RemoveAll(b => b.Depth < top - 5);
        if (focus != null && (!buttons.Contains(focus))) focus = null;
        // a page or overlay opens with its main button focused, as console menus do
        if (focus == null) focus = MainButton(buttons, scope);

        Vector2 dir = Vector2.Zero;
        if (inp.Down(Key.Up) || inp.Down(Key.PadUp) || inp.pad.navY > 0) dir = new(0, 1);
        else if (inp.Down(Key.Down) || inp.Down(Key.PadDown) || inp.pad.navY < 0) dir = new(0, -1);
        else if (inp.Down(Key.Left) || inp.Down(Key.PadLeft) || inp.pad.navX < 0) dir = new(-1, 0);
        else if (inp.Down(Key.Right) || inp.Down(Key.PadRight) || inp.Down(Key.Tab) || inp.pad.navX > 0) dir = new(1, 0);

        if (dir != Vector2.Zero)
        {
            {
                var fr = focus.RefRect;
                var from = new Vector2(fr.x + fr.w / 2, fr.y + fr.h / 2);
                UIButton best = null; float bestScore = float.MaxValue;
                foreach (var b in buttons)
                {
                    if (b == focus) continue;
                    var r = b.RefRect;
                    var d = new Vector2(r.x + r.w / 2, r.y + r.h / 2) - from;
                    float along = Vector2.Dot(d, dir);
                    if (along <= 1f) continue;
                    float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
                    float score = along + across * 2f;
                    if (score < bestScore) { bestScore = score; best = b; }
                }
                if (best != null) focus = best;
            }
        }
        foreach (var c in e.components) if (c is UIButton b) b.focused = b == focus;
        if (focus != null && (inp.Down(Key.Enter) || inp.Down(Key.Space) || inp.Down(Key.PadA))) Fire(focus);
    }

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
