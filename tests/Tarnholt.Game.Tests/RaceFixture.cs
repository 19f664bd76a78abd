using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tarnholt.Game.Tests;

/// <summary>A headless game at a chosen scene, with in-memory preferences and scripted input.</summary>
sealed class Race
{
    public readonly Engine e;
    public readonly HeadlessBackend b;
    public InputScript input => b.script;

    Race(Engine e, HeadlessBackend b) { this.e = e; this.b = b; }

    public static Race Start(string scene, Action<PrefStore> prefs = null, int seed = 1, bool accelerometer = false)
    {
        Log.echo = false;
        var b = new HeadlessBackend();
        var e = new Engine(new EngineOptions { prefsInMemory = true, seed = seed, fixedStep = GameSetup.FixedStep }, b);
        prefs?.Invoke(e.prefs);
        GameContent.Register(e);
        App.supportsAccelerometer = accelerometer;
        e.LoadSceneImmediate(e.scenes.IndexOf(scene));
        return new Race(e, b);
    }

    public void Step(int n = 1) => e.Run(n);

    /// <summary>Step until the countdown is over (the race runs).</summary>
    public void UntilStart()
    {
        // the shared flags still hold the last race's values until this race's first frame
        int i = 0;
        do { e.Step(); i++; } while (i < 200 && !GameController.isStartNow);
    }

    public GameObject Bike => GameObject.FindWithTag("Player");

    /// <summary>Traffic passes through the bike: for long rides that test something other than crashes.</summary>
    public Race Ghost()
    {
        foreach (var c in Bike.GetComponents<Collider>()) c.enabled = false;
        return this;
    }
    public PlayerController Player => Bike.GetComponent<PlayerController>();
    public T Find<T>() where T : class => e.FindFirst<T>();
}
