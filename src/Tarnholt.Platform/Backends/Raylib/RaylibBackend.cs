// The raylib window backend: window, frame loop, input and the measuring switches.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>The window's measuring switches, chosen by the executable.</summary>
public sealed class WindowSwitches
{
    /// <summary>4x multisampling (left off on a software renderer unless <see cref="msaaOnSoftware"/>).</summary>
    public bool msaa = true;
    /// <summary>4x multisampling even when the GL renderer draws on the processor.</summary>
    public bool msaaOnSoftware;
    /// <summary>Draw the frame rate in a corner.</summary>
    public bool showFps;
    /// <summary>No frame-rate cap.</summary>
    public bool uncapped;
    /// <summary>Count every frame as the engine's fixed step, so that screenshots repeat.</summary>
    public bool fixedStep;
    /// <summary>The overdraw view: count the pixels each layer writes and log them per frame at the end.</summary>
    public bool overdraw;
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
    /// <summary>Drawn frames a second at most (0: as many as the machine draws). The default is the display's
    /// refresh rate, 60 when it is not known.</summary>
    public int maxFps = 60;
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
        // 4x multisampling unless switched off; on a software renderer it costs about half the frame, so there
        // the window starts without it unless it is asked for outright. The window opens without it first, to ask
        // which renderer draws: raylib only ever adds window hints, so a window opened with multisampling and
        // reopened "without" would keep it.
        bool msaa = switches.msaa;
        Open(width, height, title, false);
        // a busy display server may refuse a connection for a moment: a few more tries before giving up
        for (int attempt = 0; attempt < 10 && !IsWindowReady(); attempt++)
        {
            Thread.Sleep(100);
            Open(width, height, title, false);
        }
        if (!IsWindowReady()) throw new InvalidOperationException("could not open the window (OpenGL 3.3 needed)");
        Renderer = GlCalls.Renderer();
        if (msaa && !switches.msaaOnSoftware && IsSoftwareRenderer(Renderer))
        {
            Log.Info($"window: software OpenGL ({Renderer}): starting without multisampling (TARNHOLT_MSAA=1 turns it on)");
            msaa = false;
        }
        else if (msaa)
        {
            CloseWindow();
            // a display server may still be tidying up after the first window's connection: try again a little later
            for (int attempt = 0; attempt < 20; attempt++)
            {
                Open(width, height, title, true);
                if (IsWindowReady()) break;
                Thread.Sleep(50);
            }
            if (!IsWindowReady()) throw new InvalidOperationException("could not open the window with 4x multisampling (TARNHOLT_MSAA=0 opens it without)");
        }
        Samples = GlCalls.Int(GlCalls.GL_SAMPLES);
        MsaaOn = msaa;
        if (Samples > 1 && !msaa) Log.Info($"window: the frame buffer has {Samples} samples per pixel though multisampling is off");
        _open = true;
        SetWindowMinSize(320, 180);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
        _video = new VideoMode { mode = WindowMode.Windowed, width = width, height = height, vsync = false };
        if (fullscreen) ToggleFullscreenKey();
        UpdateSize();
        _showFps = switches.showFps;
        // measuring only: draw as fast as the machine allows
        _uncapped = switches.uncapped;
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        maxFps = hz >= 30 && hz <= 500 ? hz : 60;
        _world = new RaylibWorld();
        if (switches.overdraw)
        {
            _world.pixels = new PixelLayers();
            if (!_world.pixels.Works) { Log.Info("overdraw: this OpenGL cannot count pixels"); _world.pixels = null; }
        }
        _ui = new RaylibUi(_world);
        _audio = new RaylibAudio();
    }

    public void Attach(Engine engine) { _engine = engine; }

    /// <summary>The window's own icon (window list, task bar, title bar), in as many sizes as given; the desktop picks one.</summary>
    public unsafe void SetIcon(params Texture[] sizes)
    {
        if (!_open || sizes.Length == 0) return;
        var handles = new System.Runtime.InteropServices.GCHandle[sizes.Length];
        var images = new Image[sizes.Length];
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                // a texture keeps its bottom row first; the window library wants the top one first
                int w = sizes[i].width, h = sizes[i].height;
                var topFirst = new Color32[w * h];
                for (int y = 0; y < h; y++) Array.Copy(sizes[i].pixels, (h - 1 - y) * w, topFirst, y * w, w);
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(topFirst, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            // the window library copies the pixels before it returns
            fixed (Image* p = images) SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var h in handles) if (h.IsAllocated) h.Free();
        }
    }


    /// <summary>The OpenGL renderer's name ("" when it cannot be asked) and whether frames are multisampled.</summary>
    public string Renderer { get; private set; } = "";
    /// <summary>Milliseconds from the process start to the end of the first drawn frame (-1 before it).</summary>
    public double FirstFrameAfterStartMs { get; private set; } = -1;
    public bool MsaaOn { get; private set; }
    /// <summary>Samples per pixel of the window's frame buffer as GL reports it (0 without multisampling, -1 when it cannot be asked).</summary>
    public int Samples { get; private set; } = -1;

    static void Open(int width, int height, string title, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        SetConfigFlags(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        InitWindow(width, height, title ?? "");
    }

    /// <summary>Renderers that draw on the processor (Mesa's llvmpipe and softpipe, Windows' GDI and basic
    /// renderers, SwiftShader).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var s in SoftwareRenderers)
            if (renderer.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "basic render" };

    void UpdateSize()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (w > 0 && h > 0) { _w = w; _h = h; }
    }

    double _lastFrameStart;

    public float NextFrameTime()
    {
        if (!_open) return 1f / 60f;
        UpdateSize();
        if (_fixedStep) return _engine?.options.fixedStep ?? 1f / 60f;
        double now = GetTime(), since = now - _lastFrameStart;
        _lastFrameStart = now;
        if (_firstFrame) { _firstFrame = false; return 1f / 60f; }
        // the loop's own clock from frame to frame: raylib's frame time counts only drawn frames, and a page at rest
        // skips some
        float dt = (float)since;
        return dt > 0f ? dt : 1f / 60f;
    }

    // ---------------------------------------------------------------- input

    readonly RawInput _now = new(), _sinceStep = new();
    bool _sampledSinceStep;

    /// <summary>Read the devices (once a drawn frame). Everything pressed since the last logic step is kept for
    /// the next one, so a tap shorter than a step still counts.</summary>
    public void SampleInput()
    {
        if (!_open) return;
        if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreenKey();
        CheckFullscreenGiven();
        _now.Clear();
        ReadDevices(_now);
        if (!_sampledSinceStep)
        {
            Copy(_now, _sinceStep);
            _sampledSinceStep = true;
            return;
        }
        for (int i = 0; i < _now.keys.Length; i++) _sinceStep.keys[i] |= _now.keys[i];
        for (int i = 0; i < _now.codes.Length; i++) _sinceStep.codes[i] |= _now.codes[i];
        _sinceStep.focused = _now.focused;
        _sinceStep.minimized = _now.minimized;
        _sinceStep.mouseDown |= _now.mouseDown;
        _sinceStep.wheel += _now.wheel;
        _sinceStep.mouse = _now.mouse;
        // pads: the sticks and triggers as they stand now, any button pressed since the step
        for (int i = 0; i < _now.pads.Length; i++)
        {
            var held = _sinceStep.pads[i].buttons;
            _sinceStep.pads[i] = _now.pads[i];
            if (_now.pads[i].connected) _sinceStep.pads[i].buttons |= held;
        }
    }

    public void PollInput(RawInput raw)
    {
        if (!_open) return;
        if (_sampledSinceStep) Copy(_sinceStep, raw);
        else
        {
            // a second step in the same drawn frame: what is held now, no new wheel turns
            Copy(_now, raw);
            raw.wheel = 0f;
        }
        _sampledSinceStep = false;
        script?.Apply(Time.frameCount, raw, this);
    }

    static void Copy(RawInput from, RawInput to)
    {
        Array.Copy(from.keys, to.keys, from.keys.Length);
        Array.Copy(from.codes, to.codes, from.codes.Length);
        to.focused = from.focused;
        to.minimized = from.minimized;
        to.mouse = from.mouse;
        to.mouseDown = from.mouseDown;
        to.wheel = from.wheel;
        Array.Copy(from.pads, to.pads, from.pads.Length);
    }

    void ReadDevices(RawInput raw)
    {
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
        ReadCodes(raw);

        ReadPads(raw.pads);

        // the pointer in render pixels with the origin at the bottom left
        var m = GetMousePosition();
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        float sx = sw > 0 ? (float)_w / sw : 1f, sy = sh > 0 ? (float)_h / sh : 1f;
        raw.mouse = new Vector2(m.X * sx, _h - m.Y * sy);
        raw.mouseDown = IsMouseButtonDown(MouseButton.Left);
        raw.wheel = GetMouseWheelMove();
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
        // the logic keeps its own rate; frames are drawn as often as the display and the frame cap allow
        // (measuring: TARNHOLT_UNCAPPED lifts every cap, the player's included)
        int fps = CappedRate(maxFps);
        if (fps != _fps)
        {
            SetTargetFPS(fps);
            _fps = fps;
            // under a low cap one drawn frame catches up its whole period of logic
            engine.frameCatchUpSeconds = fps > 0 ? 1.25 / fps : 0;
        }
        if (Rests(engine, fps))
        {
            // a page at rest: the devices are still read and the logic runs at the full rate; only the drawing waits
            PollInputEvents();
            double due = _lastFrameEnd + (fps > 0 ? 1.0 / fps : 0.0);
            double wait = due - GetTime();
            if (wait > 0) WaitTime(wait);
            _lastFrameEnd = GetTime();
            skippedFrames++;
            return;
        }

        BeginDrawing();
        DrawWorld(engine);
        var pixels = _world.pixels;
        pixels?.Begin("interface");
        _ui.Draw(engine, _w, _h);
        if (pixels != null) { Rlgl.DrawRenderBatchActive(); pixels.End(); }
        if (_showFps) DrawFPS(8, 8);
        if (_shotPath != null) Capture();
        pixels?.EndFrame(_w, _h);
        EndDrawing();
        _lastFrameEnd = _lastDrawn = GetTime();
        if (FirstFrameAfterStartMs < 0)
            FirstFrameAfterStartMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    }

    RenderTexture2D _scene;
    bool _hasScene;

    /// <summary>The 3D scene, straight into the window or, at a render scale under 100 %, into a smaller picture
    /// scaled up over the whole window (the interface is drawn over it at the window's own pixels).</summary>
    void DrawWorld(Engine engine)
    {
        int percent = Math.Clamp(renderScale, RenderScales.Min, RenderScales.Max);
        int sw = RenderScales.Side(_w, percent), sh = RenderScales.Side(_h, percent);
        if (sw >= _w && sh >= _h)
        {
            if (_hasScene) { UnloadRenderTexture(_scene); _hasScene = false; }
            _world.Draw(engine, _w, _h);
            return;
        }
        if (!_hasScene || _scene.Texture.Width != sw || _scene.Texture.Height != sh)
        {
            if (_hasScene) UnloadRenderTexture(_scene);
            _scene = LoadRenderTexture(sw, sh);
            SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            _hasScene = true;
        }
        BeginTextureMode(_scene);
        _world.Draw(engine, sw, sh);
        EndTextureMode();
        // render textures are upside down to the screen
        DrawTexturePro(_scene.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    double _lastFrameEnd, _lastDrawn;
    /// <summary>Frames of a resting page that were not drawn (the logic and the input ran).</summary>
    public long skippedFrames;

    /// <summary>A resting page is drawn <see cref="FrameRest.RestFps"/> times a second (never slower than the cap
    /// allows, never while measuring uncapped or when a screenshot waits).</summary>
    bool Rests(Engine engine, int fps)
    {
        if (_uncapped || _shotPath != null || !engine.rest.resting) return false;
        if (fps > 0 && fps <= FrameRest.RestFps) return false;
        return GetTime() - _lastDrawn < 1.0 / FrameRest.RestFps;
    }

    /// <summary>Measuring: drawn frames a second when the meshes of the last frame are drawn through bare raylib
    /// calls for <paramref name="seconds"/> (no scene walk, no interface, no logic).</summary>
    public double BareFramesPerSecond(double seconds)
    {
        _world.RecordBare(true);
        Render(_engine);
        _world.RecordBare(false);
        if (_world.BareDraws == 0) return 0;
        int frames = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            BeginDrawing();
            // at a render scale the same smaller picture scaled up, as the game draws it
            if (_hasScene)
            {
                BeginTextureMode(_scene);
                _world.DrawBare();
                EndTextureMode();
                DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height), new Rectangle(0, 0, _w, _h), Vector2.Zero, 0f, Color.White);
            }
            else _world.DrawBare();
            EndDrawing();
            frames++;
        }
        return frames / sw.Elapsed.TotalSeconds;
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
        if (_world.pixels != null) Log.Info(_world.pixels.Report());
        if (_hasScene) { UnloadRenderTexture(_scene); _hasScene = false; }
        _ui.Dispose();
        _world.Dispose();
        _audio.Shutdown();
        CloseWindow();
    }
}
