// Tests that every built scene finds everything it looks up.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Every built scene finds everything it looks up by name, tag, path or method.</summary>
public sealed class WiringTests : MenuTest
{
    /// <summary>
    /// Sets up an engine with in-memory prefs and a headless backend just to read the scene table,
    /// so a scene becomes a test case once it is registered as built, with no list to edit here.
    /// </summary>
    public static IEnumerable<object[]> BuiltScenes()
    {
        Log.echo = false;
        var e = new Engine(new EngineOptions { prefsInMemory = true, fixedStep = GameSetup.FixedStep }, new HeadlessBackend());
        GameContent.Register(e);
        foreach (int i in e.scenes.Indexes)
            if (e.scenes.IsBuilt(i)) yield return new object[] { e.scenes.NameOf(i) };
    }

    [Theory]
    [MemberData(nameof(BuiltScenes))]
    public void SceneFindsWhatItLooksFor(string scene)
    {
        // Log.lines is static and outlives a test, so lines left by an earlier scene must go
        // before this one starts.
        lock (Log.lines) Log.lines.Clear();
        // the first frames start everything; a race then counts down and rides off
        r = Race.Start(scene, p => { p.SetInt("sound", 2); p.SetInt("music_on", 1); });
        r.input.Hold(Key.Up, 0, 300);
        r.Step(300);
        string[] missing;
        // ToArray runs the filter inside the lock; a lazy query would read the list after the lock
        // is released.
        lock (Log.lines) missing = Log.lines.Where(l => l.StartsWith(Log.MissingPrefix)).ToArray();
        Assert.True(missing.Length == 0, string.Join("\n", missing));
    }

    [Fact]
    public void AMisspeltNameIsLoggedOncePerScene()
    {
        r = Race.Start("Home");
        lock (Log.lines) Log.lines.Clear();
        Assert.Null(GameObject.Find("NoSuchThing"));
        Assert.Null(GameObject.Find("NoSuchThing"));
        // Constructing the delegate is enough to log the miss; it is not invoked.
        new EventDelegate(r.Find<Component>(), "NoSuchMethod");
        string[] lines;
        lock (Log.lines) lines = Log.lines.Where(l => l.StartsWith(Log.MissingPrefix)).ToArray();
        Assert.Equal(new[] { "missing: object \"NoSuchThing\" in scene Home", $"missing: method NoSuchMethod on {r.Find<Component>().GetType().Name} in scene Home" }, lines);

        // Home is loaded again under the same name and the miss is logged anew: the once-only rule
        // holds for one load, not for one scene name.
        r.e.LoadSceneImmediate(r.e.scenes.IndexOf("Home"));
        lock (Log.lines) Log.lines.Clear();
        GameObject.Find("NoSuchThing");
        lock (Log.lines) Assert.Single(Log.lines);
    }
}
