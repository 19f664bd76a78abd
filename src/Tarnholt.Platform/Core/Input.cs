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
    /// <summary>Pointer in screen pixels, origin at the bottom left.</summary>
    public Vector2 mouse;
    public bool mouseDown;
    public float wheel;
    public float stickX;
    public Vector3 acceleration;
    /// <summary>Extra touches beyond the mouse (scripted).</summary>
    public readonly List<Touch> touches = new();
    /// <summary>UI buttons to press this frame by object name (scripted).</summary>
    public readonly List<string> pressNames = new();
    public void Clear()
    {
        Array.Clear(keys);
        mouseDown = false; wheel = 0; stickX = 0; acceleration = default;
        touches.Clear(); pressNames.Clear();
    }
}

/// <summary>Per-frame input state with down/up edges and the smoothed "Horizontal" axis.</summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count];
    readonly bool[] _prev = new bool[(int)Key.Count];
    internal readonly RawInput raw = new();
    float _horizontal;
    internal readonly List<Touch> touches = new();
    bool _mousePrev;
    Vector2 _mousePrevPos;
    public Vector2 mousePosition;
    public float wheel;
    public Vector3 acceleration;
    public bool mouseHeld, mouseDownThisFrame, mouseUpThisFrame;
    public IReadOnlyList<string> pressNames => raw.pressNames;

    internal void BeginFrame(IBackend backend, float dt)
    {
        Array.Copy(_held, _prev, _held.Length);
        raw.Clear();
        backend.PollInput(raw);
        Array.Copy(raw.keys, _held, _held.Length);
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

        // "Horizontal": towards ±1 at 3/s while held, back to 0 at 3/s, snapping to 0 on a reversal.
        int dir = (_held[(int)Key.Right] ? 1 : 0) - (_held[(int)Key.Left] ? 1 : 0);
        if (MathF.Abs(raw.stickX) > 0.2f) _horizontal = Mathx.Clamp(raw.stickX, -1f, 1f);
        else if (dir != 0)
        {
            if (_horizontal != 0 && MathF.Sign(_horizontal) != dir) _horizontal = 0;
            _horizontal = Mathx.MoveTowards(_horizontal, dir, 3f * dt);
        }
        else _horizontal = Mathx.MoveTowards(_horizontal, 0f, 3f * dt);
    }

    public bool Held(Key k) => _held[(int)k];
    public bool Down(Key k) => _held[(int)k] && !_prev[(int)k];
    public bool Up(Key k) => !_held[(int)k] && _prev[(int)k];
    public float Horizontal => _horizontal;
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
}
