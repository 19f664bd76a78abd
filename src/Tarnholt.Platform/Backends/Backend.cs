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
public sealed class HeadlessBackend : IBackend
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
    public void PollInput(RawInput raw) => script.Apply(Time.frameCount, raw, this);
    public void Render(Engine engine) { renders++; }
    public void Shutdown() { }
}
