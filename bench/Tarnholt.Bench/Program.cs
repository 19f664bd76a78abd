// Headless race stepping: frames per second, managed bytes allocated per frame in steady state,
// and the physics step's share of the frame, over long Endless rides.
using System.Diagnostics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

Log.echo = false;
// the save trials: kill-loop, soak (see SaveTrials)
if (SaveTrials.Run(args)) return;
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 35 * 60 * 5;

Run("endless ride, one-way traffic", frames, fullTraffic: false);
Run("endless ride, full traffic (every lane at its cap), no pickups", frames, fullTraffic: true, pickups: false);
Run("endless ride, full traffic and pickups at their budgets", frames, fullTraffic: true);

static void Run(string title, int frames, bool fullTraffic, bool pickups = true)
{
    var backend = new HeadlessBackend();
    var engine = new Engine(new EngineOptions { prefsInMemory = true, seed = 7, fixedStep = GameSetup.FixedStep }, backend);
    GameContent.Register(engine);
    engine.prefs.SetInt("sound", 2);
    engine.prefs.SetInt("music_on", 1);
    // hold the accelerator and weave across the lanes
    backend.script.custom = (f, raw) =>
    {
        raw.keys[(int)Key.Up] = true;
        int phase = (f / 90) % 4;
        if (phase == 1) raw.keys[(int)Key.Right] = true;
        if (phase == 3) raw.keys[(int)Key.Left] = true;
    };
    engine.LoadSceneImmediate(SceneIds.Endless);
    engine.Step();
    if (!pickups) engine.FindFirst<InstantiateController>().enabled = false;
    // the rider is a ghost for the benchmark: the traffic passes through
    foreach (var c in GameObject.FindWithTag("Player").GetComponents<Collider>()) c.enabled = false;
    if (fullTraffic)
    {
        // the traffic keeps its distance to the bike, so the lanes fill up to their cap
        engine.Run(35 * 3);
        PlayerController.player_speed = 0.2f;
        engine.FindFirst<PlayerController>().enabled = false;
        engine.FindFirst<SpeedoMeter>().enabled = false;
        SpeedoMeter.speed_kmph = 90f;
    }
    // warm up past the countdown and the first road recycles
    engine.Run(35 * 20);
    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();

    long alloc0 = GC.GetAllocatedBytesForCurrentThread();
    long phys0 = engine.physicsTicks, frame0 = engine.frameTicks;
    var sw = Stopwatch.StartNew();
    engine.Run(frames);
    sw.Stop();
    long alloc1 = GC.GetAllocatedBytesForCurrentThread();
    int vehicles = 0;
    for (int l = 1; l <= 4; l++) vehicles += GameObject.Find($"Lane{l}")?.transform.childCount ?? 0;

    Console.WriteLine($"{title}: {frames} frames in {sw.Elapsed.TotalSeconds:0.00} s, {vehicles} vehicles at the end, race failed: {GameController.isLevelFailed}");
    Console.WriteLine($"  frames per second: {frames / sw.Elapsed.TotalSeconds:0} frames/s");
    Console.WriteLine($"  allocated per frame: {(alloc1 - alloc0) / (double)frames:0} bytes/frame");
    Console.WriteLine($"  physics share of the frame: {100.0 * (engine.physicsTicks - phys0) / Math.Max(1, engine.frameTicks - frame0):0.0} %");
    Console.WriteLine($"  live objects at the end: {engine.LiveObjectCount} objects");
    var ic = engine.FindFirst<InstantiateController>();
    if (pickups) Console.WriteLine($"  coins made for the whole ride: {ic.Coins.Made} (coin budget left: {ic.coinsTobeGenerated}, rows of 4 after it)");
}
