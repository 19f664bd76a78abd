// Input: logical keys, touches and the per-frame input state.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Logical keys. The desktop backend folds WASD onto the arrows and the gamepad onto the pad keys.</summary>
public enum Key
{
    Up, Down, Left, Right, Escape, C, Enter, Space, Tab, F11, Backspace,
    PadA, PadB, PadX, PadY, PadRT, PadLT, PadStart, PadUp, PadDown, PadLeft, PadRight,
    Num1, Num2, Num3,
    Count
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>What a backend reports for one frame.</summary>
public sealed class RawInput
{
    public readonly bool[] keys = new bool[(int)Key.Count];
    /// <summary>Physical keys by <see cref="KeyCodes"/> code, for the remappable race controls.</summary>
    public readonly bool[] codes = new bool[KeyCodes.Max];
    /// <summary>The window has the keyboard focus (a backend without one always has it).</summary>
    public bool focused = true;
    /// <summary>The window is minimised.</summary>
    public bool minimized;
    /// <summary>Pointer in screen pixels, origin at the bottom left.</summary>
    public Vector2 mouse;
    public bool mouseDown;
    public float wheel;
    public Vector3 acceleration;
    /// <summary>Every gamepad slot; the mapping picks the one that drives.</summary>
    public readonly PadState[] pads = new PadState[GamepadMapping.MaxPads];
    /// <summary>Extra touches beyond the mouse (scripted).</summary>
    public readonly List<Touch> touches = new();
    /// <summary>UI buttons to press this frame by object name (scripted).</summary>
    public readonly List<string> pressNames = new();
    public void Clear()
    {
        Array.Clear(keys);
        Array.Clear(codes);
        focused = true;
        minimized = false;
        mouseDown = false; wheel = 0; acceleration = default;
        Array.Clear(pads);
        touches.Clear(); pressNames.Clear();
    }
}

/// <summary>Per-frame input state with down/up edges and the smoothed "Horizontal" axis.</summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _prev = new bool[(int)Key.Count];
    readonly bool[] _codes = new bool[KeyCodes.Max], _prevCodes = new bool[KeyCodes.Max];
    bool _focused = true, _prevFocused = true, _focusKnown;
    /// <summary>The pad's dead zone (fraction of the stick's travel), set by the game's settings.</summary>
    public float padDeadZone = GamepadMapping.DeadZone;
    internal readonly RawInput raw = new();
    float _horizontal;
    bool _stickSteers;
    PadMemory _padMemory = PadMemory.Fresh;
    /// <summary>This frame's gamepad reading (the pad last used).</summary>
    public PadReading pad;
    /// <summary>The last input came from a gamepad (not the keyboard or the mouse).</summary>
    public bool padUsedLast;
    internal readonly List<Touch> touches = new();
    bool _mousePrev;
    Vector2 _mousePrevPos;
    public Vector2 mousePosition;
    public float wheel;
    public Vector3 acceleration;
    public bool mouseHeld, mouseDownThisFrame, mouseUpThisFrame;
    public IReadOnlyList<string> pressNames => raw.pressNames;

    internal void BeginFrame(IBackend backend, float dt, ReplayTape tape = null)
    {
        Array.Copy(_held, _prev, _held.Length);
        raw.Clear();
        backend.PollInput(raw);
        tape?.OnInput(raw);
        // input belongs to the focused window: keys, pads and the mouse button of a window in the background
        // count as released (its pads stay plugged in)
        if (!raw.focused) Unfocus(raw);
        _prevMinimized = _minimized;
        _minimized = raw.minimized;
        Array.Copy(raw.keys, _held, _held.Length);
        Array.Copy(_codes, _prevCodes, _codes.Length);
        Array.Copy(raw.codes, _codes, _codes.Length);
        // the first reading is where focus starts, not a change (a window may open without it)
        _prevFocused = _focusKnown ? _focused : raw.focused;
        _focused = raw.focused;
        _focusKnown = true;
        ReadPads(dt);
        mousePosition = raw.mouse;
        wheel = raw.wheel;
        acceleration = raw.acceleration;
        mouseDownThisFrame = raw.mouseDown && !_mousePrev;
        mouseUpThisFrame = !raw.mouseDown && _mousePrev;
        mouseHeld = raw.mouseDown;

        touches.Clear();
        if (raw.mouseDown || mouseUpThisFrame)
        {
            touches.Add(new Touch
            {
                fingerId = 0,
                position = raw.mouse,
                deltaPosition = raw.mouse - _mousePrevPos,
                phase = mouseDownThisFrame ? TouchPhase.Began : mouseUpThisFrame ? TouchPhase.Ended : (raw.mouse == _mousePrevPos ? TouchPhase.Stationary : TouchPhase.Moved),
            });
        }
        foreach (var t in raw.touches) touches.Add(t);
        _mousePrev = raw.mouseDown;
        _mousePrevPos = raw.mouse;

        // "Horizontal": the stick as it stands, past its dead zone; keys ease towards ±1 at 3/s while held,
        // back to 0 at 3/s, snapping to 0 on a reversal.
        int dir = (_held[(int)Key.Right] ? 1 : 0) - (_held[(int)Key.Left] ? 1 : 0);
        if (pad.steer != 0f) { _horizontal = pad.steer; _stickSteers = true; }
        else
        {
            if (_stickSteers) { _horizontal = 0f; _stickSteers = false; }
            if (dir != 0)
            {
                if (_horizontal != 0 && MathF.Sign(_horizontal) != dir) _horizontal = 0;
                _horizontal = Mathx.MoveTowards(_horizontal, dir, 3f * dt);
            }
            else _horizontal = Mathx.MoveTowards(_horizontal, 0f, 3f * dt);
        }
    }

    /// <summary>Fold the driving pad onto the pad keys and note which device was used last.</summary>
    void ReadPads(float dt)
    {
        _padPrev = pad.slot >= 0 ? pad.buttons : PadButton.None;
        pad = GamepadMapping.Map(raw.pads, ref _padMemory, dt, padDeadZone);
        var b = pad.buttons;
        void Or(Key k, PadButton pb) { if ((b & pb) != 0) _held[(int)k] = true; }
        Or(Key.PadA, PadButton.A); Or(Key.PadB, PadButton.B); Or(Key.PadX, PadButton.X); Or(Key.PadY, PadButton.Y);
        Or(Key.PadRT, PadButton.RT); Or(Key.PadLT, PadButton.LT); Or(Key.PadStart, PadButton.Start);
        Or(Key.PadUp, PadButton.Up); Or(Key.PadDown, PadButton.Down); Or(Key.PadLeft, PadButton.Left); Or(Key.PadRight, PadButton.Right);
        if (pad.used) padUsedLast = true;
        else if (raw.mouseDown && !_mousePrev) padUsedLast = false;
        else
            for (int k = 0; k < (int)Key.PadA; k++)
                if (_held[k] && !_prev[k]) { padUsedLast = false; break; }
    }

    /// <summary>What the next step's edges and smoothing build on, as one line of text.</summary>
    internal string SaveMemory()
    {
        ulong held = 0;
        for (int i = 0; i < _held.Length; i++) if (_held[i]) held |= 1UL << i;
        var codes = new System.Text.StringBuilder();
        for (int c = 0; c < _codes.Length; c++) if (_codes[c]) { if (codes.Length > 0) codes.Append('+'); codes.Append(c); }
        var m = _padMemory;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return string.Join(",",
            held.ToString("x", inv), _horizontal.ToString("R", inv), _stickSteers ? "1" : "0", padUsedLast ? "1" : "0",
            _mousePrev ? "1" : "0", _mousePrevPos.X.ToString("R", inv), _mousePrevPos.Y.ToString("R", inv),
            m.driver.ToString(inv), m.slot0.ToString(inv), m.slot1.ToString(inv), m.slot2.ToString(inv), m.slot3.ToString(inv),
            m.navX.ToString(inv), m.navY.ToString(inv), m.repeatX.ToString("R", inv), m.repeatY.ToString("R", inv),
            codes.ToString(), _focused ? "1" : "0", _focusKnown ? "1" : "0", ((int)_padPrev).ToString(inv));
    }

    internal static bool MemoryIsValid(string text) => Parse(text, out _, null);

    static bool Parse(string text, out (ulong held, float h, bool stick, bool padLast, bool mPrev, Vector2 mPos, PadMemory pad, bool focused, bool focusKnown, int padPrev) v, bool[] codes)
    {
        v = default;
        var p = text.Split(',');
        if (p.Length != 20) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var fl = System.Globalization.NumberStyles.Float;
        bool ok = ulong.TryParse(p[0], System.Globalization.NumberStyles.HexNumber, inv, out v.held)
            & float.TryParse(p[1], fl, inv, out v.h) & float.TryParse(p[5], fl, inv, out float mx) & float.TryParse(p[6], fl, inv, out float my)
            & int.TryParse(p[7], inv, out v.pad.driver) & uint.TryParse(p[8], inv, out v.pad.slot0) & uint.TryParse(p[9], inv, out v.pad.slot1)
            & uint.TryParse(p[10], inv, out v.pad.slot2) & uint.TryParse(p[11], inv, out v.pad.slot3)
            & int.TryParse(p[12], inv, out v.pad.navX) & int.TryParse(p[13], inv, out v.pad.navY)
            & float.TryParse(p[14], fl, inv, out v.pad.repeatX) & float.TryParse(p[15], fl, inv, out v.pad.repeatY)
            & int.TryParse(p[19], inv, out v.padPrev);
        if (p[16].Length > 0)
            foreach (var part in p[16].Split('+'))
            {
                if (!int.TryParse(part, System.Globalization.NumberStyles.None, inv, out int c) || c >= KeyCodes.Max) return false;
                if (codes != null) codes[c] = true;
            }
        v.stick = p[2] == "1"; v.padLast = p[3] == "1"; v.mPrev = p[4] == "1"; v.mPos = new Vector2(mx, my);
        v.focused = p[17] == "1"; v.focusKnown = p[18] == "1";
        return ok && float.IsFinite(v.h) && float.IsFinite(mx) && float.IsFinite(my);
    }

    /// <summary>Put back what <see cref="SaveMemory"/> kept (an empty or unreadable text forgets everything).</summary>
    internal void RestoreMemory(string text)
    {
        Array.Clear(_codes);
        if (!Parse(text ?? "", out var v, _codes)) { v = (0, 0f, false, false, false, Vector2.Zero, PadMemory.Fresh, true, false, 0); Array.Clear(_codes); }
        for (int i = 0; i < _held.Length; i++) _held[i] = (v.held >> i & 1) != 0;
        _horizontal = v.h; _stickSteers = v.stick; padUsedLast = v.padLast;
        _mousePrev = v.mPrev; _mousePrevPos = v.mPos; _padMemory = v.pad;
        _focused = v.focused; _focusKnown = v.focusKnown; _padPrev = (PadButton)v.padPrev;
    }

    PadButton _padPrev;
    public bool PadDown(PadButton b) => b != 0 && pad.Held(b) && (_padPrev & b) == 0;
    public bool PadUp(PadButton b) => b != 0 && !pad.Held(b) && (_padPrev & b) != 0;
    public bool CodeUp(int code) => code > 0 && code < _codes.Length && !_codes[code] && _prevCodes[code];
    public bool CodeHeld(int code) => code > 0 && code < _codes.Length && _codes[code];
    public bool CodeDown(int code) => CodeHeld(code) && !_prevCodes[code];
    /// <summary>The first physical key pressed this frame, or 0.</summary>
    public int FirstCodeDown()
    {
        foreach (int c in KeyCodes.All) if (_codes[c] && !_prevCodes[c]) return c;
        return 0;
    }
    public bool Focused => _focused;
    bool _minimized, _prevMinimized;
    /// <summary>The window is minimised, and went so this frame.</summary>
    public bool Minimized => _minimized;
    public bool MinimizedNow => _minimized && !_prevMinimized;

    static void Unfocus(RawInput raw)
    {
        Array.Clear(raw.keys);
        Array.Clear(raw.codes);
        raw.mouseDown = false;
        raw.touches.Clear();
        for (int i = 0; i < raw.pads.Length; i++)
            if (raw.pads[i].connected) raw.pads[i] = PadState.Resting;
    }
    /// <summary>Some key, pad button (the stick left out) or the mouse button is held.</summary>
    public bool AnyHeld
    {
        get
        {
            if (mouseHeld || (pad.buttons & ~PadButton.Stick) != 0) return true;
            foreach (bool k in _held) if (k) return true;
            foreach (bool c in _codes) if (c) return true;
            return false;
        }
    }
    /// <summary>The window lost the keyboard focus this frame.</summary>
    public bool FocusLost => _prevFocused && !_focused;

    public bool Held(Key k) => _held[(int)k];
    public bool Down(Key k) => _held[(int)k] && !_prev[(int)k];
    public bool Up(Key k) => !_held[(int)k] && _prev[(int)k];
    public float Horizontal => _horizontal;
    /// <summary>The stick is past its dead zone to the left (−1), right (1), or neither (0).</summary>
    public int StickSide => pad.steer < 0f ? -1 : pad.steer > 0f ? 1 : 0;
}

/// <summary>Input facade.</summary>
public static class Input
{
    static InputState S => Engine.Current.input;
    public static bool GetKey(Key k) => S.Held(k);
    public static bool GetKeyDown(Key k) => S.Down(k);
    public static bool GetKeyUp(Key k) => S.Up(k);
    public static float GetAxis(string axis) => axis == "Horizontal" ? S.Horizontal : 0f;
    public static int touchCount => S.touches.Count;
    public static Touch GetTouch(int i) => S.touches[i];
    public static IReadOnlyList<Touch> touches => S.touches;
    public static Vector2 mousePosition => S.mousePosition;
    public static bool GetMouseButton(int b) => b == 0 && S.mouseHeld;
    public static bool GetMouseButtonDown(int b) => b == 0 && S.mouseDownThisFrame;
    public static bool GetMouseButtonUp(int b) => b == 0 && S.mouseUpThisFrame;
    public static float mouseWheel => S.wheel;
    public static Vector3 acceleration => S.acceleration;
    /// <summary>The gamepad that drives, as read this frame.</summary>
    public static PadReading pad => S.pad;
    /// <summary>The driving gamepad was unplugged this frame.</summary>
    public static bool padLost => S.pad.lost;
    /// <summary>The player used a gamepad last (hints name its controls).</summary>
    public static bool padUsedLast => S.padUsedLast;
    /// <summary>The stick is past its dead zone: −1 left, 1 right, 0 neither.</summary>
    public static int stickSide => S.StickSide;
    /// <summary>A physical key (a <see cref="KeyCodes"/> code) is held / went down this frame.</summary>
    public static bool GetCode(int code) => S.CodeHeld(code);
    public static bool GetCodeDown(int code) => S.CodeDown(code);
    public static bool GetCodeUp(int code) => S.CodeUp(code);
    /// <summary>A button of the driving pad went down / up this frame.</summary>
    public static bool GetPadDown(PadButton b) => S.PadDown(b);
    public static bool GetPadUp(PadButton b) => S.PadUp(b);
    /// <summary>The first physical key pressed this frame (0: none): what a key-binding page waits for.</summary>
    public static int anyCodeDown => S.FirstCodeDown();
    /// <summary>Some key, pad button or the mouse button is held.</summary>
    public static bool anyHeld => S.AnyHeld;
    /// <summary>The window lost the keyboard focus this frame (alt-tab, a click elsewhere).</summary>
    public static bool focusLost => S.FocusLost;
    /// <summary>The window went minimised this frame.</summary>
    public static bool minimizedNow => S.MinimizedNow;
}
