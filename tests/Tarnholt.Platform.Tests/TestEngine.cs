// The platform tests' engine: one headless scene built by the test.
using Tarnholt.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tarnholt.Platform.Tests;

static class TestEngine
{
    /// <summary>The tests count frames of 1/35 s.</summary>
    public const float Step = 1f / 35f;

    /// <summary>A headless engine with one scene (index 0) built by <paramref name="build"/>, loaded.</summary>
    public static (Engine e, HeadlessBackend b) With(Action build, int seed = 1, IAudioBackend audio = null)
    {
        var b = new HeadlessBackend { Audio = audio ?? new NullAudio() };
        var e = new Engine(new EngineOptions { prefsInMemory = true, seed = seed, fixedStep = Step }, b);
        Log.echo = false;
        e.scenes.Register(0, "test", build);
        e.scenes.Register(1, "other", () => { });
        e.LoadSceneImmediate(0);
        return (e, b);
    }
}
