using Tarnholt.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tarnholt.Platform.Tests;

static class TestEngine
{
    /// <summary>A headless engine with one scene (index 0) built by <paramref name="build"/>, loaded.</summary>
    public static (Engine e, HeadlessBackend b) With(Action build, int seed = 1)
    {
        var b = new HeadlessBackend();
        var e = new Engine(new EngineOptions { prefsInMemory = true, seed = seed }, b);
        Log.echo = false;
        e.scenes.Register(0, "test", build);
        e.scenes.Register(1, "other", () => { });
        e.LoadSceneImmediate(0);
        return (e, b);
    }
}
