// Tests of the window's frame loop: fixed logic steps with frames drawn between them.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>The window's frame loop: fixed logic steps, frames drawn in between, input kept for the next step.</summary>
public class FrameLoopTests
{
    /// <summary>A window without a window: frame times and device samples come from queues, drawings are recorded.</summary>
    sealed class DrawnBackend : IBackend
    {
        public bool IsHeadless => false;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public IAudioBackend Audio { get; } = new NullAudio();
        public bool CloseRequested => false;
        public float frameTime = 1f / 70f;
        public readonly Queue<bool> upSamples = new();
        public Func<Vector3> watch;
        public readonly List<Vector3> drawn = new();
        bool _up, _upSince;
        public void Attach(Engine engine) { }
        public float NextFrameTime() => frameTime;
        public void SampleInput()
        {
            _up = upSamples.Count > 0 ? upSamples.Dequeue() : _up;
            _upSince |= _up;
        }
        public void PollInput(RawInput raw) { raw.keys[(int)Key.Up] = _upSince; _upSince = _up; }
        public void Render(Engine engine) { if (watch != null) drawn.Add(watch()); }
        public void Shutdown() { }
    }

    sealed class Mover : Component
    {
        public int downs;
        public override void OnLoad() => App.targetFrameRate = 35;
        public override void OnUpdate()
        {
            transform.position += new Vector3(1f, 0f, 0f);
            if (Input.GetKeyDown(Key.Up)) downs++;
        }
    }

    static (Engine e, DrawnBackend b, Mover m) Make()
    {
        var b = new DrawnBackend();
        var e = new Engine(new EngineOptions { prefsInMemory = true, fixedStep = TestEngine.Step }, b);
        Log.echo = false;
        Mover m = null;
        e.scenes.Register(0, "moving", () => { m = new GameObject("mover").AddComponent<Mover>(); });
        e.LoadSceneImmediate(0);
        b.watch = () => m.transform.position;
        return (e, b, m);
    }

    [Fact]
    public void FramesBetweenStepsAreDrawnBetweenTheirPosesAndTheLogicKeepsItsRate()
    {
        var (e, b, m) = Make();
        e.Frame(); // the scene's first step
        Assert.Equal(1, e.StepCount);
        int steps = 0;
        for (int i = 0; i < 70; i++) steps += e.Frame();
        // 70 frames of 1/70 s are one second: 35 steps (give or take the rounding of the last one)
        Assert.InRange(steps, 34, 35);
        Assert.Equal(e.StepCount, (int)MathF.Round(m.transform.position.X));
        // drawn frames sit halfway between two steps every other frame, and never beyond the latest step
        var xs = b.drawn.Skip(1).Select(p => p.X).ToList();
        Assert.Contains(xs, x => MathF.Abs(x - MathF.Round(x)) > 0.3f);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1] - 1e-4f, $"frame {i} went back: {xs[i - 1]} → {xs[i]}");
        // drawing leaves the logic's pose alone
        Assert.Equal(e.StepCount, m.transform.position.X, 3);
    }

    [Fact]
    public void APressBetweenTwoStepsReachesTheNextStep()
    {
        var (e, b, m) = Make();
        e.Frame();
        // frames four times as fast as the steps: a press held for one frame only, then released
        b.frameTime = 1f / 140f;
        b.upSamples.Enqueue(false); b.upSamples.Enqueue(true); b.upSamples.Enqueue(false); b.upSamples.Enqueue(false);
        for (int i = 0; i < 12; i++) e.Frame();
        Assert.Equal(1, m.downs);
    }

    [Fact]
    public void AFrameRunsAheadWhileTheGameAsksAndIsDrawnOnce()
    {
        var (e, b, m) = Make();
        e.Frame();
        b.frameTime = 1f / 35f; // one step's time per frame
        int asked = 0;
        e.runAhead = () => ++asked <= 40;
        int drawnBefore = b.drawn.Count;
        int steps = e.Frame();
        Assert.Equal(41, steps);
        Assert.Equal(42, e.StepCount);
        Assert.Equal(drawnBefore + 1, b.drawn.Count);
        Assert.Equal(42f, b.drawn[^1].X, 3);
        // once it stops asking, the frames go by the time again
        Assert.Equal(1, e.Frame());
        e.runAhead = null;
        Assert.Equal(1, e.Frame());
    }

    [Fact]
    public void AStepBudgetStopsTheFrameAndItIsDrawnOnTheLatestStep()
    {
        var (e, b, m) = Make();
        e.Frame();
        b.frameTime = 0.2f; // a slow frame holds seven steps
        Assert.Equal(3, e.Frame(3));
        Assert.Equal(4, e.StepCount);
        Assert.Equal(4f, b.drawn[^1].X, 3);
        // a long stall is not caught up all at once
        b.frameTime = 5f;
        Assert.InRange(e.Frame(), 1, 10);
    }

    [Fact]
    public void UnderALowFrameCapTheLogicKeepsRealTimeWithABoundedCatchUp()
    {
        var (e, b, m) = Make();
        e.Frame();
        // one drawn frame a second, as --max-fps 1 sets it: about 35 steps between two drawn frames
        e.frameCatchUpSeconds = 1.25;
        b.frameTime = 1f;
        int steps = 0;
        for (int i = 0; i < 10; i++) steps += e.Frame();
        Assert.InRange(steps, 345, 355);
        Assert.Equal(e.StepCount, (int)MathF.Round(m.transform.position.X));
        // a stall is still not caught up all at once
        b.frameTime = 30f;
        Assert.InRange(e.Frame(), 1, Engine.MaxCatchUpSteps);
    }
}
