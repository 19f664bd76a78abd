// The frame-cost bench: headless and window scenarios, start-up and loads, printed as one table.
using System.Diagnostics;
using System.Globalization;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

// Benchmarks, printed as one table. Every scenario runs in its own process (so one scenario's JIT tiering and
// heap do not colour the next) and warms up for two seconds of wall time before it is measured.
//   dotnet run -c Release --project bench/Tarnholt.Bench              all scenarios (the window ones need a display)
//   dotnet run -c Release --project bench/Tarnholt.Bench -- NAME      one scenario, one result line
Log.echo = false;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
// the save trials: kill-loop, soak (see SaveTrials)
if (SaveTrials.Run(args)) return;
// the bike in view: how often traffic covers it (see ViewShare)
if (ViewShare.Run(args)) return;
// an empty raylib window for SECONDS at the default cap: the reference a resting menu is measured against
if (args.Length > 0 && args[0] == "empty-window") { Bench.EmptyWindow(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30, args.Length > 3 ? int.Parse(args[2]) : 1280, args.Length > 3 ? int.Parse(args[3]) : 720); return; }
// this build's race frame against another build's executable, runs interleaved (see Versus)
if (args.Length > 1 && args[0] == "versus") { Versus.Run(args[1], args.Length > 2 ? int.Parse(args[2]) : 4, args.Skip(3).ToArray()); return; }
// the still home page against an empty raylib window (and another build's home page), runs interleaved
if (args.Length > 0 && args[0] == "menu-rest") { Versus.Rest(args.Length > 1 ? int.Parse(args[1]) : 3, args.Length > 2 ? args[2] : null); return; }
if (args.Length > 0) { Console.WriteLine(Bench.RunOne(args[0])); return; }

var names = new List<string> { "oneway", "full", "full-nopickups", "level" };
foreach (var n in new[] { 8, 32, 64, 128, 256 }) names.Add($"traffic{n}");
names.Add("loads");
if (DisplayProbe.Check(out _, out _) == null) names.AddRange(new[] { "window-msaa", "window-nomsaa", "startup" });
var rows = new List<string>();
foreach (var name in names)
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
    // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
    // first argument; a native executable takes the scenario name alone.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(entry);
    psi.ArgumentList.Add(name);
    using var p = Process.Start(psi)!;
    // Standard error is drained in the background while standard output is read to its end.
    // Reading them one after the other could hang, with the child blocked on a full error pipe and
    // the parent waiting for output.
    var err = p.StandardError.ReadToEndAsync();
    string line = p.StandardOutput.ReadToEnd().Trim();
    p.WaitForExit();
    if (p.ExitCode != 0 || line.Length == 0) line = $"{name,-16} | failed: {err.Result.Split('\n').FirstOrDefault(l => l.Length > 0)}";
    rows.Add(line);
    // Progress goes to standard error, so redirected standard output holds just the finished
    // table.
    Console.Error.WriteLine(line);
}
Console.WriteLine();
Console.WriteLine($"{"scenario",-16} | result");
Console.WriteLine(new string('-', 100));
foreach (var r in rows) Console.WriteLine(r);

static class Bench
{
    const double WarmSeconds = 2.0;
    /// <summary>Seconds on the home page before the first race is loaded.</summary>
    const double HomeSeconds = 1.0;

    public static string RunOne(string name)
    {
        if (name == "oneway") return Headless(name, SceneIds.Endless, fullTraffic: false, extra: 0, frames: 20000);
        if (name == "full") return Headless(name, SceneIds.Endless, fullTraffic: true, extra: 0, frames: 20000);
        if (name == "full-nopickups") return Headless(name, SceneIds.Endless, fullTraffic: true, extra: 0, frames: 20000, pickups: false);
        if (name == "level") return Headless(name, SceneIds.FirstLevel, fullTraffic: false, extra: 0, frames: 20000);
        if (name.StartsWith("traffic")) return Traffic(name, int.Parse(name[7..]));
        if (name == "loads") return Loads();
        if (name == "window-msaa") return Window(name, msaa: true);
        if (name == "window-nomsaa") return Window(name, msaa: false);
        if (name == "startup") return Startup();
        throw new ArgumentException($"unknown scenario {name}");
    }

    /// <summary>A bare raylib window that clears and swaps at 60 frames a second for <paramref name="seconds"/>.</summary>
    public static void EmptyWindow(double seconds, int w, int h)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(w, h, "empty");
        Raylib_cs.Raylib.SetTargetFPS(60);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib_cs.Raylib.WindowShouldClose())
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(40, 40, 60, 255));
            Raylib_cs.Raylib.EndDrawing();
        }
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>
    /// The second item is null when the caller passes a backend that isn't headless, as Window
    /// does, so only callers relying on the default may use it.
    /// </summary>
    static (Engine e, HeadlessBackend b) NewEngine(IBackend backend = null)
    {
        var b = backend as HeadlessBackend;
        var engine = new Engine(new EngineOptions { prefsInMemory = true, seed = 7, fixedStep = GameSetup.FixedStep }, backend ?? (b = new HeadlessBackend()));
        GameContent.Register(engine);
        GameSettings.SetSound(true);
        GameSettings.SetMusic(true);
        return (engine, b);
    }

    /// <summary>Hold the accelerator and weave across the lanes.</summary>
    static void Weave(int f, RawInput raw)
    {
        raw.keys[(int)Key.Up] = true;
        int phase = (f / 90) % 4;
        if (phase == 1) raw.keys[(int)Key.Right] = true;
        if (phase == 3) raw.keys[(int)Key.Left] = true;
    }

    /// <summary>A race with the rider as a ghost (the traffic passes through). Full traffic keeps its distance to a
    /// crawling bike, so the lanes fill up to their cap.</summary>
    static void StartRace(Engine engine, int scene, bool fullTraffic, int extra, Action step)
    {
        engine.LoadSceneImmediate(scene);
        step();
        foreach (var c in GameObject.FindWithTag(Tags.Player).GetComponents<Collider>()) c.enabled = false;
        if (fullTraffic)
        {
            for (int i = 0; i < 35 * 3; i++) step();
            PlayerController.player_speed = 0.2f;
            engine.FindFirst<PlayerController>().enabled = false;
            engine.FindFirst<SpeedoMeter>().enabled = false;
            SpeedoMeter.speed_kmph = 90f;
        }
    }

    /// <summary>Gap from one added vehicle's centre to the next in its lane: the longest vehicle and the clear
    /// margin traffic keeps in front of and behind it (the closest the lanes ever pack themselves).</summary>
    const float Spacing = 2 * 0.49f + 2 * TrafficSpace.Margin;

    /// <summary>Vehicles over the four lanes, spaced as traffic spaces itself, from just ahead of the bike onwards,
    /// driving at the bike's speed so that they stay on the road.</summary>
    static List<GameObject> AddVehicles(int count)
    {
        var lanes = new GameObject[4];
        for (int l = 0; l < 4; l++) lanes[l] = GameObject.Find($"Lane{l + 1}");
        var paths = RaceGeometry.VehiclePaths;
        var made = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            int lane = i % 4;
            var tpl = Resources.Load<GameObject>(paths[i % paths.Length]);
            var x = lanes[lane] != null ? lanes[lane].transform.position.X : RaceGeometry.LaneX[lane];
            // the lanes' own traffic is ahead of the bike too: start behind the spawn points and keep going back
            // towards the bike, then past the spawn points
            float z = 2f + Spacing * (i / 4);
            var v = GameObject.Instantiate(tpl, new System.Numerics.Vector3(x, RaceGeometry.SpawnHeight, z), System.Numerics.Quaternion.Identity);
            if (lanes[lane] != null) v.transform.SetParent(lanes[lane].transform, true);
            var vc = v.GetComponent<VehicleConroller>();
            if (vc != null) _held.Add(vc);
            made.Add(v);
        }
        return made;
    }

    /// <summary>The cost of <paramref name="extra"/> more vehicles on a full road: the added ones are switched on
    /// and off in alternating slices of steps, so that both sides of the difference meet the same load; the cost
    /// per vehicle is the difference over their number, with its spread over the pairs.</summary>
    static string Traffic(string name, int extra)
    {
        var (engine, backend) = NewEngine();
        backend.script.custom = Weave;
        StartRace(engine, SceneIds.Endless, fullTraffic: true, extra: 0, engine.Step);
        var added = AddVehicles(extra);
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        while (warm.Elapsed.TotalSeconds < WarmSeconds || warmFrames < 35 * 10) { HeldStep(engine); warmFrames++; }
        const int SliceSteps = 300, Pairs = 8;
        var with = new List<double>(); var without = new List<double>(); var perVehicle = new List<double>();
        long bytes = 0; int steps = 0;
        double Slice(bool on)
        {
            foreach (var v in added) if (v != null && v.IsAlive) v.SetActive(on);
            HeldStep(engine);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < SliceSteps; i++) HeldStep(engine);
            sw.Stop();
            if (on) { bytes += GC.GetAllocatedBytesForCurrentThread() - a0; steps += SliceSteps; }
            return sw.Elapsed.TotalMilliseconds * 1000.0 / SliceSteps;
        }
        int live = 0;
        for (int p = 0; p < Pairs; p++)
        {
            double a = Slice(true);
            live = added.Count(v => v != null && v.IsAlive);
            double b = Slice(false);
            with.Add(a); without.Add(b); perVehicle.Add((a - b) / Math.Max(1, live));
        }
        return $"{name,-16} | {Versus.Spread(with, "0.0")} µs/step with {extra} more vehicles ({live} still on the road, {Spacing:0.00} apart in each lane), {Versus.Spread(without, "0.0")} without | {Versus.Spread(perVehicle, "0.00")} µs per added vehicle | {bytes / (double)Math.Max(1, steps):0} B/step with them | {Pairs} interleaved pairs of {SliceSteps} steps";
    }

    /// <summary>
    /// Filled by AddVehicles and read at each HeldStep. Nothing empties it, which suits one
    /// scenario per process: a second race in the same process would still walk the first one's
    /// vehicles.
    /// </summary>
    static readonly List<VehicleConroller> _held = new();

    /// <summary>One step with the added vehicles held at the bike's speed (their gap keeping would slow them
    /// down behind each other until they fall behind the bike and are removed).</summary>
    static void HeldStep(Engine engine)
    {
        // The speed is written again before every step, because the vehicles' own gap keeping
        // changes it during the step. Vehicles destroyed since stay in the list and are skipped.
        for (int i = 0; i < _held.Count; i++) if (!_held[i].IsDestroyed) _held[i].vehicle_speed = PlayerController.player_speed;
        engine.Step();
    }

    static int Vehicles()
    {
        // Counts the direct children of Lane1 to Lane4; a lane that isn't in the scene adds 0.
        int n = 0;
        for (int l = 1; l <= 4; l++) n += GameObject.Find($"Lane{l}")?.transform.childCount ?? 0;
        return n;
    }

    static string Headless(string name, int scene, bool fullTraffic, int extra, int frames, bool pickups = true)
    {
        var (engine, backend) = NewEngine();
        backend.script.custom = Weave;
        StartRace(engine, scene, fullTraffic, extra, engine.Step);
        // Done after StartRace because the spawner exists only once the scene is loaded.
        if (!pickups && engine.FindFirst<InstantiateController>() is { } spawner) spawner.enabled = false;
        int v0 = Vehicles();
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        // Both minimums must be met: two seconds of wall time and 700 frames. A fast machine runs
        // far more than 700, a slow one goes past two seconds.
        while (warm.Elapsed.TotalSeconds < WarmSeconds || warmFrames < 35 * 20) { HeldStep(engine); warmFrames++; }
        // The second collection frees what the finalizers released, so the timed run starts from a
        // settled heap and garbage from the warm-up doesn't trigger collections in it.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        // Counts this thread's allocations only; work done on other threads is not in the B/frame
        // figures.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long phys0 = engine.physicsTicks, frame0 = engine.frameTicks;
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) HeldStep(engine);
        sw.Stop();
        long alloc1 = GC.GetAllocatedBytesForCurrentThread();
        double fps = frames / sw.Elapsed.TotalSeconds;
        // A second pass of the same length, run after the clock has stopped so that its counter
        // reads don't weigh on frames/s. The gen0 count, physics share and final vehicle count are
        // read after it and so cover both passes, while B/frame covers the timed one.
        var (quiet, quietBytes, spawnBytes) = SteadyBytes(engine, frames);
        return $"{name,-16} | {fps,8:0} frames/s | {1e6 / fps,7:0.0} µs/frame | {(alloc1 - alloc0) / (double)frames,6:0} B/frame | steady {quietBytes / (double)Math.Max(1, quiet),5:0} B/frame over {100.0 * quiet / frames:0} % of frames, spawning ones {spawnBytes / (double)Math.Max(1, frames - quiet),6:0} B | gen0 {GC.CollectionCount(0) - gc0} | physics {100.0 * (engine.physicsTicks - phys0) / Math.Max(1, engine.frameTicks - frame0),4:0} % | vehicles {v0}→{Vehicles()}";
    }

    /// <summary>Bytes allocated in the frames that make or destroy no object (the steady race) and in those that do.</summary>
    static (int quiet, long quietBytes, long spawnBytes) SteadyBytes(Engine engine, int frames)
    {
        int quiet = 0; long quietBytes = 0, spawnBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // A frame is quiet only if all three counters stand still across it. A single object
            // made, destroyed or started puts all its bytes on the spawning side.
            long made = engine.objectsMade, gone = engine.objectsDestroyed, woke = engine.componentsStarted;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            HeldStep(engine);
            long d = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (engine.objectsMade == made && engine.objectsDestroyed == gone && engine.componentsStarted == woke) { quiet++; quietBytes += d; }
            else spawnBytes += d;
        }
        return (quiet, quietBytes, spawnBytes);
    }

    static string Loads()
    {
        var (engine, _) = NewEngine();
        // Returns the milliseconds an action took and hands out the bytes this thread allocated
        // during it.
        double Ms(Action a, out long bytes)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            a();
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            return sw.Elapsed.TotalMilliseconds;
        }
        double home = Ms(() => { engine.LoadSceneImmediate(SceneIds.Home); engine.Step(); }, out long homeBytes);
        // a second on the home page, as a player takes at least, while the race's content warms up in slices
        double worstHome = 0; int homeFrames = 0, warmFrames = -1;
        var onHome = Stopwatch.StartNew();
        while (onHome.Elapsed.TotalSeconds < HomeSeconds)
        {
            // Each step is timed alone, so one long warm-up slice shows as the slowest frame; the
            // sleep below falls outside the timer.
            worstHome = Math.Max(worstHome, Ms(() => engine.Step(), out _));
            homeFrames++;
            // Keeps the first frame at which the warm-up was seen done. It stays at -1 if the home
            // second ends before that.
            if (warmFrames < 0 && RaceWarmUp.Done) warmFrames = homeFrames;
            Thread.Sleep(1);
        }
        // The load and the first step are timed together, so work put off until that step counts
        // as part of the load.
        double firstRace = Ms(() => { engine.LoadSceneImmediate(SceneIds.Endless); engine.Step(); }, out long firstBytes);
        var toRace = new List<double>(); var toHome = new List<double>(); long raceBytes = 0;
        // The race is the current scene here, so going home first makes every load a real change
        // of scene. raceBytes keeps the last round's value only.
        for (int i = 0; i < 8; i++)
        {
            toHome.Add(Ms(() => { engine.LoadSceneImmediate(SceneIds.Home); engine.Step(); }, out _));
            toRace.Add(Ms(() => { engine.LoadSceneImmediate(SceneIds.Endless); engine.Step(); }, out raceBytes));
        }
        // Sorted so that the first and last entries are the fastest and slowest loads in the
        // printed range.
        toRace.Sort(); toHome.Sort();
        return $"{"loads",-16} | home page {home:0} ms ({homeBytes / 1e6:0.0} MB) | slowest home frame {worstHome:0.0} ms, race content warm after {warmFrames} home frames | first home→race {firstRace:0} ms ({firstBytes / 1e6:0.0} MB) | later home→race {toRace[0]:0}–{toRace[^1]:0} ms ({raceBytes / 1e6:0.0} MB) | race→home {toHome[0]:0}–{toHome[^1]:0} ms";
    }

    /// <summary>A real race in a 1280x720 window, ridden by the test pilot (a crash starts the race again, outside
    /// the measured slices), uncapped. The game's frames and the same meshes drawn through bare raylib calls take
    /// turns in half-second slices (the bare slice replays the frame the game drew last), so that the machine's load
    /// falls on both alike; each pair gives one ratio, printed as the median with the lowest and highest.</summary>
    static string Window(string name, bool msaa)
    {
        var window = new RaylibBackend(1280, 720, false, "Tarnholt bench", new WindowSwitches { msaa = msaa, msaaOnSoftware = msaa, uncapped = true });
        window.maxFps = 0;
        var (engine, _) = NewEngine(window);
        var pilot = new Autopilot();
        window.script = new InputScript { custom = (f, raw) => pilot.Drive(raw) };
        void Ride()
        {
            engine.LoadSceneImmediate(SceneIds.Endless);
            var warmUp = Stopwatch.StartNew();
            while (warmUp.Elapsed.TotalSeconds < 1.0) engine.Frame();
        }
        bool Over() => PlayerController.isDestroyPlayer || GameController.isLevelFailed || GameController.isLevelComplete;
        Ride();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmSeconds) { engine.Frame(); if (Over()) Ride(); }
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        const double Slice = 0.5;
        const int Pairs = 12;
        var ratios = new List<double>(); var gameFps = new List<double>(); var bareFps = new List<double>();
        long bytes = 0, drawn = 0, quietBytes = 0; int quiet = 0, all = 0, steps = 0; double gameSeconds = 0;
        for (int pair = 0; pair < Pairs; pair++)
        {
            if (Over()) Ride();
            long d0 = engine.drawnFrames; int s0 = engine.StepCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < Slice)
            {
                long made = engine.objectsMade, gone = engine.objectsDestroyed, woke = engine.componentsStarted, f0 = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame();
                all++;
                if (engine.objectsMade == made && engine.objectsDestroyed == gone && engine.componentsStarted == woke) { quiet++; quietBytes += GC.GetAllocatedBytesForCurrentThread() - f0; }
            }
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            long frames = engine.drawnFrames - d0;
            drawn += frames; steps += engine.StepCount - s0; gameSeconds += sw.Elapsed.TotalSeconds;
            double game = frames / sw.Elapsed.TotalSeconds;
            double bare = window.BareFramesPerSecond(Slice);
            // the bare slice's half second is no time of the race: restart the frame clock
            window.NextFrameTime();
            gameFps.Add(game); bareFps.Add(bare);
            if (bare > 0) ratios.Add(game / bare);
        }
        string msaaOn = window.MsaaOn ? "on" : "off";
        int calls = window.DrawCalls;
        engine.Shutdown();
        return $"{name,-16} | game ÷ bare raylib {Versus.Spread(ratios)} over {Pairs} interleaved pairs of {Slice} s | game {Versus.Spread(gameFps, "0")} drawn frames/s, bare {Versus.Spread(bareFps, "0")} | {steps / gameSeconds,5:0.0} logic steps/s | {bytes / (double)Math.Max(1, drawn),6:0} B/drawn frame, steady {quietBytes / (double)Math.Max(1, quiet),4:0} B over {100.0 * quiet / Math.Max(1, all):0} % of frames | MSAA {msaaOn} | {calls} draw calls | the pilot riding";
    }

    /// <summary>Process start to the first drawn frame, home page and Endless, as the executable reports it.</summary>
    static string Startup()
    {
        string Once(params string[] extra)
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "Tarnholt.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(exe);
            // Each run gets a new preferences path, so no start reads settings left by an earlier
            // one.
            foreach (var a in new[] { "--frames", "2", "--prefs", Path.Combine(Path.GetTempPath(), $"tarnholt-bench-{Guid.NewGuid():N}.json") }.Concat(extra)) psi.ArgumentList.Add(a);
            psi.Environment["TARNHOLT_FPS"] = "1";
            using var p = Process.Start(psi)!;
            // The roles are swapped compared with the parent loop: the timing line comes on
            // standard error, so that is read here while standard output drains in the background.
            var so = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var line = err.Split('\n').FirstOrDefault(l => l.StartsWith("first frame drawn"));
            // The line begins "first frame drawn", so index 3 is the word right after it, the
            // time. A run that printed no such line shows as "?".
            return line == null ? "?" : line.Split(' ')[3];
        }
        var home = new List<string>(); var race = new List<string>();
        // Home and race starts alternate, so a drift in machine load touches both; all three times
        // of each are printed without averaging.
        for (int i = 0; i < 3; i++) { home.Add(Once()); race.Add(Once("--scene", "Endless")); }
        return $"{"startup",-16} | process start to first drawn frame: home page {string.Join("/", home)} ms, --scene Endless {string.Join("/", race)} ms";
    }
}
