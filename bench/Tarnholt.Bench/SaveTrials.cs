// The save's long trials: the kill loop and the memory-watching Endless soak.
using System.Diagnostics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

/// <summary>The long trials of the save: a kill loop (SIGKILL at random instants of a process that saves
/// all the time) and a soak (hours of Endless with crashes, replays and menu loads, watching memory).
///
///   dotnet run -c Release --project bench/Tarnholt.Bench -- kill-loop [store trials] [game trials]
///   dotnet run -c Release --project bench/Tarnholt.Bench -- soak [hours of play]</summary>
static class SaveTrials
{
    const string Sentinel = "trial_sentinel";
    const int SentinelValue = 987654321;
    /// <summary>Frames in a second of play.</summary>
    static readonly int Fps = (int)MathF.Round(1f / GameSetup.FixedStep);

    public static bool Run(string[] args)
    {
        if (args.Length == 0) return false;
        Log.echo = false;
        switch (args[0])
        {
            case "kill-loop": KillLoop(Arg(args, 1, 1000), Arg(args, 2, 200)); return true;
            case "soak": Soak(args.Length > 1 && double.TryParse(args[1], out var h) ? h : 1.0); return true;
            case "hammer": Hammer(args[1]); return true;
            case "play": Play(args[1]); return true;
        }
        return false;
    }

    static int Arg(string[] a, int i, int fallback) => a.Length > i && int.TryParse(a[i], out int n) ? n : fallback;

    // ------------------------------------------------------------ the children

    /// <summary>Save as fast as the disk allows, printing each counter once it is on disk.</summary>
    static void Hammer(string path)
    {
        var s = PrefStore.Open(path);
        int i = s.GetInt("counter");
        var rng = new Random();
        while (true)
        {
            i++;
            s.SetInt("counter", i);
            s.SetInt("noise" + rng.Next(40), rng.Next());
            if (s.Save()) Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    /// <summary>The game itself, headless: Endless rides weaving through traffic until a crash, the result
    /// screen, then a menu load and the next ride; "counter" goes up at every ride and is printed once saved.</summary>
    static void Play(string path)
    {
        var backend = new HeadlessBackend();
        var engine = new Engine(new EngineOptions { prefsPath = path, appFolder = "tarnholt", seed = Environment.ProcessId, fixedStep = GameSetup.FixedStep }, backend);
        GameContent.Register(engine);
        backend.script.custom = (f, raw) =>
        {
            raw.keys[(int)Key.Up] = true;
            int phase = (f / 40) % 4;
            if (phase == 1) raw.keys[(int)Key.Right] = true;
            if (phase == 3) raw.keys[(int)Key.Left] = true;
        };
        while (true)
        {
            engine.LoadSceneImmediate(SceneIds.Home);
            engine.Run(20);
            engine.LoadSceneImmediate(SceneIds.Endless);
            for (int f = 0; f < Fps * 90 && !GameController.isLevelFailed; f++) engine.Step();
            engine.Run(60);
            int i = engine.prefs.GetInt("counter") + 1;
            engine.prefs.SetInt("counter", i);
            if (engine.prefs.Save()) Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }

    // ------------------------------------------------------------ the kill loop

    static void KillLoop(int storeTrials, int gameTrials)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarnholt-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var seed = PrefStore.Open(path);
        seed.SetInt(Sentinel, SentinelValue);
        seed.SetInt("coin", 5000);
        seed.Save();
        var rng = new Random(11);
        long mem0 = Environment.WorkingSet;
        var sw = Stopwatch.StartNew();
        int losses = 0, killedMidRun = 0, trials = 0;
        long savesSeen = 0;
        foreach (var (mode, count, minMs, maxMs) in new[] { ("hammer", storeTrials, 250, 900), ("play", gameTrials, 800, 4000) })
        {
            for (int t = 0; t < count; t++)
            {
                trials++;
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(typeof(SaveTrials).Assembly.Location);
                psi.ArgumentList.Add(mode);
                psi.ArgumentList.Add(path);
                using var p = Process.Start(psi)!;
                int lastAcked = 0;
                var reader = Task.Run(() =>
                {
                    string line;
                    while ((line = p.StandardOutput.ReadLine()) != null)
                        if (int.TryParse(line, out int n)) { Volatile.Write(ref lastAcked, n); Interlocked.Increment(ref savesSeen); }
                });
                _ = p.StandardError.ReadToEndAsync();
                Thread.Sleep(rng.Next(minMs, maxMs));
                if (!p.HasExited) { p.Kill(); killedMidRun++; }  // SIGKILL
                p.WaitForExit();
                reader.Wait(2000);
                string fault = Check(path, Volatile.Read(ref lastAcked));
                if (fault != null)
                {
                    losses++;
                    Console.WriteLine($"  trial {trials} ({mode}): {fault}");
                    // start the next trial from a sound store
                    foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                    var again = PrefStore.Open(path);
                    again.SetInt(Sentinel, SentinelValue);
                    again.SetInt("coin", 5000);
                    again.Save();
                }
                if (trials % 100 == 0) Console.WriteLine($"  {trials} trials, {losses} losses, {savesSeen} saves acknowledged, {sw.Elapsed.TotalSeconds:0} s");
            }
        }
        int leftovers = Directory.GetFiles(dir).Length;
        Console.WriteLine($"kill loop: {trials} trials ({storeTrials} saving in a loop, {gameTrials} playing), {killedMidRun} SIGKILLs mid-run, "
            + $"{savesSeen} saves acknowledged before the kills, {losses} losses, {leftovers} files in the folder at the end, {sw.Elapsed.TotalMinutes:0.0} min");
        Console.WriteLine($"  trial driver working set: {mem0 / 1048576.0:0.0} MB at start, {Environment.WorkingSet / 1048576.0:0.0} MB at the end");
        try { Directory.Delete(dir, true); } catch { }
    }

    /// <summary>Null when the store on disk is whole: it opens without being set aside, from the store itself,
    /// with the sentinel values, and holds at least the last save the child reported done.</summary>
    static string Check(string path, int lastAcked)
    {
        var s = PrefStore.Open(path);
        if (s.setAsideAs != null) return $"store damaged, set aside as {s.setAsideAs}";
        if (s.loadedFrom != path) return $"store read from {s.loadedFrom ?? "defaults"}";
        if (s.GetInt(Sentinel) != SentinelValue) return "sentinel lost";
        if (s.GetInt("coin") < 5000) return $"coin fell to {s.GetInt("coin")}";
        if (s.GetInt("counter") < lastAcked) return $"counter {s.GetInt("counter")} behind the acknowledged {lastAcked}";
        if (File.Exists(path + ".bak"))
        {
            var bak = PrefFormat.Parse(File.ReadAllBytes(path + ".bak"), new List<string>(), out string damage);
            if (bak == null) return $"backup damaged ({damage})";
            if (!bak.TryGetValue(Sentinel, out int v) || v != SentinelValue) return "sentinel lost from the backup";
        }
        return null;
    }

    // ------------------------------------------------------------ the soak

    static void Soak(double hours)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarnholt-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var backend = new HeadlessBackend();
        var engine = new Engine(new EngineOptions { prefsPath = Path.Combine(dir, "prefs.json"), appFolder = "tarnholt", seed = 5, fixedStep = GameSetup.FixedStep }, backend);
        GameContent.Register(engine);
        backend.script.custom = (f, raw) =>
        {
            raw.keys[(int)Key.Up] = true;
            int phase = (f / 40) % 4;
            if (phase == 1) raw.keys[(int)Key.Right] = true;
            if (phase == 3) raw.keys[(int)Key.Left] = true;
        };
        long totalFrames = (long)(hours * 3600 * Fps);
        int races = 0, crashes = 0, menuLoads = 0;
        long frames = 0;
        (double managed, double ws, int objects) Sample()
        {
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            return (GC.GetTotalMemory(true) / 1048576.0, Environment.WorkingSet / 1048576.0, engine.LiveObjectCount);
        }
        void Ride()
        {
            engine.LoadSceneImmediate(SceneIds.Home); menuLoads++;
            engine.Run(20); frames += 20;
            engine.LoadSceneImmediate(SceneIds.Endless); races++;
            int f = 0;
            for (; f < Fps * 600 && !GameController.isLevelFailed && frames < totalFrames; f++) { engine.Step(); frames++; }
            if (GameController.isLevelFailed) crashes++;
            engine.Run(60); frames += 60;
        }
        // both samples are taken at the same point: 60 frames into a fresh Endless ride after the home page
        void Settle() { engine.LoadSceneImmediate(SceneIds.Home); engine.Run(20); engine.LoadSceneImmediate(SceneIds.Endless); engine.Run(60); }
        Ride(); // warm up
        Settle();
        var start = Sample();
        var sw = Stopwatch.StartNew();
        frames = 0;
        while (frames < totalFrames) Ride();
        engine.prefs.WaitForWrites();
        Settle();
        var end = Sample();
        Console.WriteLine($"soak: {frames / (double)Fps / 3600:0.00} h of play ({frames} frames) in {sw.Elapsed.TotalSeconds:0} s: {races} races, {crashes} crash-and-replays, {menuLoads} menu loads");
        Console.WriteLine($"  managed heap: {start.managed:0.0} MB at start, {end.managed:0.0} MB at the end");
        Console.WriteLine($"  working set: {start.ws:0.0} MB at start, {end.ws:0.0} MB at the end");
        Console.WriteLine($"  live objects: {start.objects} at start, {end.objects} at the end");
        Console.WriteLine($"  store: {engine.prefs.GetInt("MaxDist")} km best, saved without failure: {engine.prefs.lastFailure == null}");
        engine.Shutdown();
        try { Directory.Delete(dir, true); } catch { }
    }
}
