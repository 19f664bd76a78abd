// The race fixture: a headless game at a chosen scene, started and ridden.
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

    /// <summary>A game at <paramref name="scene"/>; its store lives in memory unless <paramref name="prefsPath"/> names a file.</summary>
    public static Race Start(string scene, Action<PrefStore> prefs = null, int seed = 1, bool accelerometer = false, IAudioBackend audio = null,
        int screenWidth = 1280, int screenHeight = 720, string prefsPath = null)
    {
        Log.echo = false;
        var b = new HeadlessBackend { Audio = audio ?? new NullAudio(), ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        var e = new Engine(new EngineOptions { prefsInMemory = prefsPath == null, prefsPath = prefsPath, seed = seed, fixedStep = GameSetup.FixedStep }, b);
        prefs?.Invoke(e.prefs);
        GameContent.Register(e);
        App.supportsAccelerometer = accelerometer;
        e.LoadSceneImmediate(e.scenes.IndexOf(scene));
        return new Race(e, b);
    }

    public void Step(int n = 1) => e.Run(n);

    /// <summary>A press at the middle of a button, in screen pixels: down for one step, up the next.</summary>
    public void PointAndPress(UIButton b)
    {
        var rr = b.RefRect;
        var at = UISystem.RefToScreen(new System.Numerics.Vector2(rr.x + rr.w / 2, rr.y + rr.h / 2));
        int f0 = Time.frameCount;
        input.custom = (f, raw) => { raw.mouse = at; raw.mouseDown = f == f0; };
        Step(3);
        input.custom = null;
    }

    /// <summary>The rider holds the accelerator from the first frame to the end of the test.</summary>
    public static readonly Action<InputScript> Throttle = s => s.Hold(Key.Up, 0, 100000);

    /// <summary>The rider touches nothing.</summary>
    public static readonly Action<InputScript> HandsOff = _ => { };

    /// <summary>Script the rider's input (the accelerator held throughout unless told otherwise) and run the
    /// countdown out: the race is running when this returns.</summary>
    public Race Ride(Action<InputScript> script = null)
    {
        (script ?? Throttle)(input);
        UntilStart();
        return this;
    }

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
