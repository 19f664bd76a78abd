// The raylib window backend: window, frame loop, input and the measuring switches.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>The window's measuring switches, chosen by the executable.</summary>
public sealed class WindowSwitches
{
    /// <summary>4x multisampling.</summary>
    public bool msaa = true;
    /// <summary>Draw the frame rate in a corner.</summary>
    public bool showFps;
    /// <summary>No frame-rate cap.</summary>
    public bool uncapped;
    /// <summary>Count every frame as the engine's fixed step, so that screenshots repeat.</summary>
    public bool fixedStep;
}

/// <summary>The desktop window: raylib (OpenGL 3.3) for drawing, input and sound.
/// Check <see cref="DisplayProbe"/> before making one: raylib cannot open a window without a display.</summary>
public sealed partial class RaylibBackend : IBackend, IDesktopWindow, IClipboard
{
    readonly RaylibAudio _audio;
    readonly RaylibWorld _world;
    readonly RaylibUi _ui;
    readonly bool _showFps;
    bool _open;
    int _w, _h;
    int _fps = -1;
    bool _firstFrame = true;
    string _shotPath;
    Engine _engine;

    /// <summary>Optional scripted input applied on top of the devices (demos and smoke runs).</summary>
    public InputScript script;

    public bool IsHeadless => false;
    public int ScreenWidth => _w;
    public int ScreenHeight => _h;
    public IAudioBackend Audio => _audio;
    public RaylibAudio RaylibAudio => _audio;
    public bool CloseRequested => _open && WindowShouldClose();
    /// <summary>True once the requested screenshot was saved.</summary>
    public bool ScreenshotWritten { get; private set; }
    /// <summary>Mesh draw calls of the last frame.</summary>
    public int DrawCalls => _world?.drawCalls ?? 0;
    bool _uncapped;
    /// <summary>Screenshots that repeat: every frame counts as the fixed step, as headless.</summary>
    readonly bool _fixedStep;

    public RaylibBackend(int width, int height, bool fullscreen, string title, WindowSwitches switches = null)
    {
        switches ??= new WindowSwitches();
        _fixedStep = switches.fixedStep;
        string noDisplay = DisplayProbe.Check(out int screenW, out int screenH);
        if (noDisplay != null) throw new InvalidOperationException(noDisplay);
        width = Math.Max(160, width);
        height = Math.Max(120, height);
        var (fitW, fitH) = DisplayProbe.Fit(width, height, screenW, screenH);
        if (fitW != width || fitH != height) Log.Info($"window: {width}x{height} does not fit the screen ({screenW}x{screenH}); opening {fitW}x{fitH}");
        (width, height) = (fitW, fitH);
        RaylibLog.Install();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // 4x multisampling unless switched off (it costs a lot on software OpenGL)
        bool msaa = switches.msaa;
        SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        InitWindow(width, height, title ?? "");
        if (!IsWindowReady() && msaa)
        {
            Log.Info("window: no 4x multisampling; opening without it");
            SetConfigFlags(ConfigFlags.ResizableWindow);
            InitWindow(width, height, title ?? "");
        }
        if (!IsWindowReady()) throw new InvalidOperationException("could not open the window (OpenGL 3.3 needed)");
        _open = true;
        SetWindowMinSize(320, 180);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
        _video = new VideoMode { mode = WindowMode.Windowed, width = width, height = height, vsync = false };
        if (fullscreen) ToggleFullscreenKey();
        UpdateSize();
        _showFps = switches.showFps;
        // measuring only: draw as fast as the machine allows
        _uncapped = switches.uncapped;
        _world = new RaylibWorld();
        _ui = new RaylibUi(_world);
        _audio = new RaylibAudio();
    }

    public void Attach(Engine engine) { _engine = engine; }

    void UpdateSize()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (w > 0 && h > 0) { _w = w; _h = h; }
    }

    public float NextFrameTime()
    {
        if (!_open) return 1f / 60f;
        UpdateSize();
        if (_fixedStep) return _engine?.options.fixedStep ?? 1f / 60f;
        if (_firstFrame) { _firstFrame = false; return 1f / 60f; }
        float dt = GetFrameTime();
        return dt > 0f ? dt : 1f / 60f;
    }

    // ---------------------------------------------------------------- input

    public void PollInput(RawInput raw)
    {
        if (!_open) return;
        var k = raw.keys;
        k[(int)Key.Up] = IsKeyDown(KeyboardKey.Up) || IsKeyDown(KeyboardKey.W);
        k[(int)Key.Down] = IsKeyDown(KeyboardKey.Down) || IsKeyDown(KeyboardKey.S);
        k[(int)Key.Left] = IsKeyDown(KeyboardKey.Left) || IsKeyDown(KeyboardKey.A);
        k[(int)Key.Right] = IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.D);
        k[(int)Key.Escape] = IsKeyDown(KeyboardKey.Escape);
        k[(int)Key.C] = IsKeyDown(KeyboardKey.C);
        k[(int)Key.Enter] = IsKeyDown(KeyboardKey.Enter) || IsKeyDown(KeyboardKey.KpEnter);
        k[(int)Key.Space] = IsKeyDown(KeyboardKey.Space);
        k[(int)Key.Tab] = IsKeyDown(KeyboardKey.Tab);
        k[(int)Key.Backspace] = IsKeyDown(KeyboardKey.Backspace);
        k[(int)Key.F11] = IsKeyDown(KeyboardKey.F11);
        k[(int)Key.Num1] = IsKeyDown(KeyboardKey.One) || IsKeyDown(KeyboardKey.Kp1);
        k[(int)Key.Num2] = IsKeyDown(KeyboardKey.Two) || IsKeyDown(KeyboardKey.Kp2);
        k[(int)Key.Num3] = IsKeyDown(KeyboardKey.Three) || IsKeyDown(KeyboardKey.Kp3);
        if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreenKey();
        ReadCodes(raw);

        ReadPads(raw.pads);

        // the pointer in render pixels with the origin at the bottom left
        var m = GetMousePosition();
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        float sx = sw > 0 ? (float)_w / sw : 1f, sy = sh > 0 ? (float)_h / sh : 1f;
        raw.mouse = new Vector2(m.X * sx, _h - m.Y * sy);
        raw.mouseDown = IsMouseButtonDown(MouseButton.Left);
        raw.wheel = GetMouseWheelMove();

        script?.Apply(Time.frameCount, raw, this);
    }

    /// <summary>Every gamepad slot as it stands; which one drives is the input mapping's choice.</summary>
    static void ReadPads(PadState[] pads)
    {
        for (int i = 0; i < pads.Length; i++)
        {
            if (!IsGamepadAvailable(i)) { pads[i] = default; continue; }
            var b = PadButton.None;
            void Bit(GamepadButton gb, PadButton pb) { if (IsGamepadButtonDown(i, gb)) b |= pb; }
            Bit(GamepadButton.RightFaceDown, PadButton.A); Bit(GamepadButton.RightFaceRight, PadButton.B);
            Bit(GamepadButton.RightFaceLeft, PadButton.X); Bit(GamepadButton.RightFaceUp, PadButton.Y);
            Bit(GamepadButton.MiddleRight, PadButton.Start); Bit(GamepadButton.MiddleLeft, PadButton.Back);
            Bit(GamepadButton.LeftFaceUp, PadButton.Up); Bit(GamepadButton.LeftFaceDown, PadButton.Down);
            Bit(GamepadButton.LeftFaceLeft, PadButton.Left); Bit(GamepadButton.LeftFaceRight, PadButton.Right);
            Bit(GamepadButton.LeftTrigger1, PadButton.LB); Bit(GamepadButton.RightTrigger1, PadButton.RB);
            pads[i] = new PadState
            {
                connected = true,
                buttons = b,
                leftX = GetGamepadAxisMovement(i, GamepadAxis.LeftX),
                leftY = -GetGamepadAxisMovement(i, GamepadAxis.LeftY),
                leftTrigger = GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger),
                rightTrigger = GetGamepadAxisMovement(i, GamepadAxis.RightTrigger),
            };
        }
    }

    // ---------------------------------------------------------------- drawing

    public void Render(Engine engine)
    {
        if (!_open) return;
        int fps = App.targetFrameRate <= 0 ? 60 : App.targetFrameRate;
        if (_uncapped) fps = 0;
        fps = CappedRate(fps);
        if (fps != _fps) { SetTargetFPS(fps); _fps = fps; }

        BeginDrawing();
        _world.Draw(engine, _w, _h);
        _ui.Draw(engine, _w, _h);
        if (_showFps) DrawFPS(8, 8);
        if (_shotPath != null) Capture();
        EndDrawing();
    }

    /// <summary>Save the next rendered frame as a PNG at <paramref name="path"/> (its directory is created).</summary>
    public void RequestScreenshot(string path)
    {
        _shotPath = path;
        ScreenshotWritten = false;
    }

    void Capture()
    {
        var path = Path.GetFullPath(_shotPath);
        _shotPath = null;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var img = LoadImageFromScreen();
            ScreenshotWritten = ExportImage(img, path);
            UnloadImage(img);
            Log.Info(ScreenshotWritten ? $"screenshot: {path}" : $"screenshot: could not write {path}");
        }
        catch (Exception e)
        {
            ScreenshotWritten = false;
            Log.Info($"screenshot: could not write {path} ({e.Message})");
        }
    }

    public void Shutdown()
    {
        if (!_open) return;
        _open = false;
        _ui.Dispose();
        _world.Dispose();
        _audio.Shutdown();
        CloseWindow();
    }
}
