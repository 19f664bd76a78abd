// What the engine needs from a window, and the headless stand-in.
namespace Tarnholt.Platform;

/// <summary>What the engine needs from a window (or from the lack of one).</summary>
public interface IBackend
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IAudioBackend Audio { get; }
    bool CloseRequested { get; }
    void Attach(Engine engine);
    /// <summary>Seconds since the previous drawn frame (the fixed step headless).</summary>
    float NextFrameTime();
    /// <summary>Read the devices once a drawn frame; what happens between two logic steps is kept for the next one.</summary>
    void SampleInput() { }
    /// <summary>Fill the input of the logic step about to run (devices since the last step, then any script).</summary>
    void PollInput(RawInput raw);
    void Render(Engine engine);
    void Shutdown();
}

/// <summary>No window, no sound, a fixed frame time and scripted input.</summary>
public sealed class HeadlessBackend : IBackend, IDesktopWindow
{
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public IAudioBackend Audio { get; init; } = new NullAudio();
    public bool CloseRequested => false;
    /// <summary>Seconds of every frame; 0 takes the engine's fixed step.</summary>
    public float frameTime;
    public InputScript script = new();
    public int renders;
    Engine _engine;

    public void Attach(Engine engine)
    {
        _engine = engine;
        if (frameTime <= 0) frameTime = engine.options.fixedStep;
    }
    public float NextFrameTime() => frameTime;
    public void PollInput(RawInput raw)
    {
        script.Apply(Time.frameCount, raw, this);
        raw.focused = focused;
        raw.minimized = minimized;
    }

    /// <summary>Whether the pretend window has the keyboard focus; <see cref="RaiseFocusLost"/> takes it away.</summary>
    public bool focused = true;
    public void RaiseFocusLost() => focused = false;
    public void RaiseFocusGained() => focused = true;
    /// <summary>Whether the pretend window is minimised (it has no focus then either).</summary>
    public bool minimized;
    public void Minimize() { minimized = true; focused = false; }
    public void Restore() { minimized = false; focused = true; }

    // a pretend desktop: the video settings are only remembered
    public (int w, int h) DesktopSize { get; set; } = (1920, 1080);
    public int renderScale { get; set; } = RenderScales.Max;
    /// <summary>A pretend renderer: a graphics card unless a test says otherwise.</summary>
    public bool SoftwareRenderer { get; set; }
    public VideoMode Video { get; private set; } = new() { width = 1280, height = 720, vsync = true };
    public readonly List<VideoMode> applied = new();
    /// <summary>A pretend window manager that refuses fullscreen gives this instead (null: what is asked).</summary>
    public WindowMode? fullscreenGives;
    public WindowMode Given => Video.mode == WindowMode.Fullscreen && fullscreenGives is WindowMode g ? g : Video.mode;
    public void ApplyVideo(VideoMode v)
    {
        Video = v;
        applied.Add(v);
    }
    public void Render(Engine engine) { renders++; }
    public void Shutdown() { }
}
