// The executable: command-line options, the window or headless run, and the exit.
using System.Globalization;
using System.Runtime.InteropServices;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt;

public static class Program
{
    const string WindowTitle = "Tarnholt";
    /// <summary>The per-user folder of the preference file.</summary>
    const string AppFolder = "tarnholt";

    /// <summary>
    /// Gives null for an unset variable, so a test with == "1" is off by default while msaa, tested
    /// with != "0", is on by default.
    /// </summary>
    static string Switch(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>The measuring switches of the window, from the environment.</summary>
    static WindowSwitches Switches() => new()
    {
        msaa = Switch("TARNHOLT_MSAA") != "0",
        msaaOnSoftware = Switch("TARNHOLT_MSAA") == "1",
        showFps = Switch("TARNHOLT_FPS") == "1",
        uncapped = Switch("TARNHOLT_UNCAPPED") == "1",
        fixedStep = Switch("TARNHOLT_FIXED_STEP") == "1",
        overdraw = Switch("TARNHOLT_OVERDRAW") == "1",
    };

    sealed class Options
    {
        public string scene;
        public string prefs;
        public int seed = Environment.TickCount & 0x7fffffff;
        public bool seedGiven;
        public bool headless;
        public int frames = -1;
        public string input;
        public string screenshot;
        public bool dump;
        public bool fullscreen;
        public int width = 1280, height = 720;
        /// <summary>What the command line chose of the window (it overrides the settings for this run).</summary>
        public bool modeGiven, widthGiven, heightGiven;
        public bool noAds;
        public int maxFps = -1;
        public string replay;
        public string ghost;
        public bool autopilot;
        public bool version;
        public string exportIcons;
    }

    /// <summary>The release's version ("1.2.0"), from the one the build stamps on the executable.</summary>
    public static string Version
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";
            int plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }

    /// <summary>The sizes of the window's own icon; the menu entry's come from the installed picture files.</summary>
    static readonly int[] WindowIconSizes = { 16, 32, 64 };

    const string Usage = "usage: Tarnholt [--scene NAME|INDEX] [--prefs PATH] [--seed N] [--headless] [--frames N] [--input SCRIPT] [--screenshot PATH] [--dump] [--windowed|--fullscreen] [--width W --height H] [--no-ads] [--max-fps N] [--replay FILE] [--ghost FILE] [--autopilot] [--version] [--export-icons DIR]";

    /// <summary>Exit code chosen by a termination signal (128 + its number), 0 while none came.</summary>
    static int _signalExit;
    /// <summary>
    /// Set by Main once the engine has shut down, and waited on by the signal handler.
    /// </summary>
    static readonly ManualResetEventSlim _savedAndDone = new();

    public static int Main(string[] args)
    {
        var o = Parse(args, out string error);
        if (o == null)
        {
            if (error == null) { Console.Out.WriteLine(Usage); return 0; }
            Console.Error.WriteLine(error);
            return 2;
        }
        if (o.version) { Console.Out.WriteLine($"{WindowTitle} {Version}"); return 0; }
        if (o.exportIcons != null) return ExportIcons(o.exportIcons);
        InputScript script = null;
        if (o.input != null)
        {
            script = InputScript.Parse(o.input, out var err);
            if (script == null) { Console.Error.WriteLine($"--input: {err}"); return 2; }
        }
        Replay replay = null;
        if (o.replay != null)
        {
            replay = Replay.Load(o.replay, out var err);
            if (replay == null) { Console.Error.WriteLine($"--replay: {err}"); return 2; }
        }
        if (o.ghost != null)
        {
            if (GhostFile.Load(o.ghost, out var err) == null) { Console.Error.WriteLine($"--ghost: {err}"); return 2; }
            Ghosts.friendFile = Path.GetFullPath(o.ghost);
        }
        if (o.screenshot != null && o.headless)
        {
            Console.Error.WriteLine("--screenshot needs the window (drop --headless)");
            return 2;
        }
        // refuse a path that is no regular file before anything is read or written
        string prefsPath = o.prefs ?? PrefStore.DefaultPath(AppFolder);
        // a store an earlier build kept elsewhere is carried over on the first start that finds none here
        if (o.prefs == null) EarlierStore.Adopt(prefsPath, PrefStore.EarlierDefaultPath(AppFolder));
        string badPrefs = PrefStore.CheckPath(prefsPath);
        if (badPrefs != null) { Console.Error.WriteLine($"{(o.prefs != null ? "--prefs" : "preferences")}: {badPrefs}"); return 2; }
        // a replay plays on the preferences it started from and keeps nothing: without --prefs the player's file is not even read
        bool prefsInMemory = replay != null && o.prefs == null;
        // one run at a time on a store: a second one would save its own copy over the first one's progress
        int busyExit = 0;
        using var storeLock = prefsInMemory ? null : HoldStore(prefsPath, o, out busyExit);
        if (busyExit != 0) return busyExit;
        if (!o.headless)
        {
            string noDisplay = DisplayProbe.Check(out _, out _);
            if (noDisplay != null) { Console.Error.WriteLine(noDisplay); return 2; }
        }

        // the desktop settings size the window; the command line wins for this run only
        var settings = DesktopSettings.Open(DesktopSettings.PathBeside(prefsPath));
        var video = DesktopSettings.VideoOf(settings, (o.modeGiven ? o.fullscreen : null, o.widthGiven ? o.width : null, o.heightGiven ? o.height : null));

        // the window's icon is drawn on a worker while the window opens
        var icon = o.headless ? null : Task.Run(() => WindowIconSizes.Select(AppIcon.Draw).ToArray());
        IBackend backend;
        HeadlessBackend headless = null;
        RaylibBackend window = null;
        try
        {
            if (o.headless) backend = headless = new HeadlessBackend();
            else
            {
                var switches = Switches();
                if (Switch("TARNHOLT_MSAA") == null) switches.msaa = DesktopSettings.Get(settings, DesktopSettings.Antialiasing) > 0;
                DesktopSettings.RunningAntialiasing = switches.msaa ? DesktopSettings.Get(settings, DesktopSettings.Antialiasing) : 0;
                backend = window = new RaylibBackend(video.width > 0 ? video.width : o.width, video.height > 0 ? video.height : o.height, false, WindowTitle, switches);
                window.ApplyVideo(video);
                window.SetIcon(icon.Result);
                DesktopSettings.NoteVideoApplied(settings);
            }
        }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 2; }

        Engine engine;
        try { engine = new Engine(new EngineOptions { seed = o.seed, prefsPath = prefsPath, appFolder = AppFolder, prefsInMemory = prefsInMemory, fixedStep = GameSetup.FixedStep, settings = settings }, backend); }
        catch (PrefPathException e) { Console.Error.WriteLine($"preferences: {e.Message}"); backend.Shutdown(); return 2; }
        GameSetup.NoAds = o.noAds;
        GameContent.Register(engine);
        if (o.autopilot)
        {
            // the test pilot rides every race through the same keys a player presses
            script ??= new InputScript();
            var pilot = new Autopilot();
            var scripted = script.custom;
            script.custom = (f, raw) => { scripted?.Invoke(f, raw); pilot.Drive(raw); };
        }
        if (script != null)
        {
            if (headless != null) headless.script = script;
            else window.script = script;
        }

        int index = replay != null ? 0 : ResolveScene(engine, o.scene ?? GameSetup.StartScene, out error);
        if (index < 0) { Console.Error.WriteLine(error); backend.Shutdown(); return 2; }
        var signals = TrapExitSignals(engine);
        // the display server may end the window under the game (a window manager's kill, xdotool windowclose)
        if (window != null) DisplayProbe.ExitOnDisplayLoss(line => { Console.Error.WriteLine(line); engine.prefs.Save(); engine.settings.Save(); });
        if (replay != null)
        {
            Ghosts.LoadCompanion(o.replay, replay.scene);
            error = engine.replays.Play(replay, now: true);
            if (error != null) { Console.Error.WriteLine($"--replay: {error}"); backend.Shutdown(); return 2; }
        }
        else engine.LoadSceneImmediate(index);

        // --frames counts logic steps; the window draws as often as its frame cap allows in between
        if (window != null && o.maxFps >= 0) window.maxFps = o.maxFps;
        // a screenshot needs one drawn frame, even with --frames 0
        int frames = o.frames;
        // a replay runs headless for its own steps; the window stays open on where it ends
        if (replay != null && frames < 0 && window == null) frames = replay.frames;
        if (window != null && o.screenshot != null && frames == 0) frames = 1;
        bool shotAsked = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long drawn0 = engine.drawnFrames;
        int step0 = engine.StepCount;
        while (!engine.quitRequested && !backend.CloseRequested && Volatile.Read(ref _signalExit) == 0)
        {
            int done = engine.StepCount - step0;
            if (frames >= 0 && done >= frames) break;
            if (window != null && o.screenshot != null && frames >= 0 && !shotAsked && done >= frames - 2) { window.RequestScreenshot(o.screenshot); shotAsked = true; }
            if (window != null) engine.Frame(frames >= 0 ? frames - done : int.MaxValue);
            else engine.Step();
        }
        int frame = engine.StepCount - step0;
        if (window != null && o.screenshot != null && (frames < 0 || !window.ScreenshotWritten))
        {
            window.RequestScreenshot(o.screenshot);
            engine.Frame(0);
        }
        // the race under way is kept as the scene's replay
        engine.replays.Stop();
        if (o.dump) Console.Out.WriteLine(RaceStateDump.Json(engine));
        if (Switch("TARNHOLT_FPS") == "1" && engine.frameTicks > 0)
        {
            if (window != null) Console.Error.WriteLine($"first frame drawn {window.FirstFrameAfterStartMs:0} ms after the process started");
            if (engine.loadTimes.Count > 0)
                Console.Error.WriteLine("scene loads: " + string.Join(", ", engine.loadTimes.Select(l => $"{(string.IsNullOrEmpty(l.from) ? "start" : l.from)} → {l.to} {l.ms:0} ms")));
            double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency, secs = Math.Max(1e-6, clock.Elapsed.TotalSeconds);
            long drawn = engine.drawnFrames - drawn0;
            Console.Error.WriteLine($"average logic step: {engine.frameTicks * ms / Math.Max(1, frame):0.00} ms over {frame} steps ({frame / secs:0.0} steps/s); "
                + $"average drawn frame: {engine.drawTicks * ms / Math.Max(1, engine.drawnFrames):0.00} ms over {drawn} frames ({drawn / secs:0.0} frames/s), {(window?.DrawCalls ?? 0)} draw calls in the last frame"
                + (window != null ? $"; {window.skippedFrames} frames of a resting page not drawn" : ""));
        }
        engine.Shutdown();
        _savedAndDone.Set();
        foreach (var r in signals) r.Dispose();
        if (_signalExit != 0) return _signalExit;
        if (window != null && o.screenshot != null && !window.ScreenshotWritten) { Console.Error.WriteLine($"could not write {o.screenshot}"); return 1; }
        return 0;
    }

    /// <summary>Take the store's lock for the whole run. Another run holding it ends this one with exit code 2:
    /// one line, and in a window launch a small window saying so. A lock that cannot be made at all (a read-only
    /// folder) leaves the run without one, with one log line.</summary>
    static StoreLock HoldStore(string prefsPath, Options o, out int exit)
    {
        exit = 0;
        string file = PrefStore.FileOf(prefsPath);
        // the store's own folder is made here when the path names it directly (never at the end of a link)
        try { if (file == Path.GetFullPath(prefsPath)) Directory.CreateDirectory(Path.GetDirectoryName(file)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        switch (StoreLock.Take(file, out var held, out string why))
        {
            case StoreLockResult.Taken: return held;
            case StoreLockResult.Unavailable:
                Log.Info($"preferences: cannot lock {StoreLock.PathOf(file)} ({why}); another run on this store would not be noticed");
                return null;
        }
        Console.Error.WriteLine($"{StoreLock.BusyMessage} ({prefsPath})");
        if (!o.headless && DisplayProbe.Check(out _, out _) == null)
            MessageWindow.Show(WindowTitle, StoreLock.BusyMessage, frames: o.frames >= 0 ? Math.Max(1, o.frames) : -1, screenshot: o.screenshot);
        exit = 2;
        return null;
    }

    /// <summary>SIGTERM, SIGINT and SIGHUP end the frame loop, which saves the store on its way out; a loop that
    /// does not get there in time has the store saved from the signal's thread.</summary>
    static List<PosixSignalRegistration> TrapExitSignals(Engine engine)
    {
        var list = new List<PosixSignalRegistration>();
        // The codes are 128 plus the signal number: 15 gives 143, 2 gives 130 and 1 gives 129.
        foreach (var (signal, code) in new[] { (PosixSignal.SIGTERM, 143), (PosixSignal.SIGINT, 130), (PosixSignal.SIGHUP, 129) })
        {
            // A signal the platform does not support is skipped, so the list can hold fewer than
            // three registrations.
            try
            {
                list.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // Cancels the default action, which would end the process before the loop
                    // could save.
                    ctx.Cancel = true;
                    // The first signal fixes the exit code. A SIGTERM after a SIGINT finds 130
                    // already stored and returns without a second wait or save.
                    if (Interlocked.CompareExchange(ref _signalExit, code, 0) != 0) return;
                    // Gives the main thread three seconds to finish; if it does, Main returns the
                    // code itself. Otherwise this thread saves both stores and ends the process.
                    if (_savedAndDone.Wait(3000)) return;
                    engine.prefs.Save();
                    engine.settings.Save();
                    Environment.Exit(code);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return list;
    }

    /// <summary>The icon for the desktop: tarnholt-N.png for the usual sizes, tarnholt.svg and the Windows tarnholt.ico,
    /// into a folder.</summary>
    static int ExportIcons(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (int n in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
                File.WriteAllBytes(Path.Combine(dir, $"{AppFolder}-{n}.png"), PngEncoder.Encode(AppIcon.Draw(n)));
            File.WriteAllText(Path.Combine(dir, $"{AppFolder}.svg"), AppIcon.Svg());
            File.WriteAllBytes(Path.Combine(dir, $"{AppFolder}.ico"), PngEncoder.EncodeIco(new[] { 16, 24, 32, 48, 64, 256 }.Select(AppIcon.Draw).ToArray()));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"--export-icons: {e.Message}"); return 1; }
    }

    /// <summary>A number is a build index; "L7" or "level7" is mission level 7; anything else is a scene name.</summary>
    static int ResolveScene(Engine e, string s, out string error)
    {
        error = null;
        int index;
        // NumberStyles.None takes digits only, so "-1" or " 3" is not an index and goes on to the
        // name lookup.
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int i)) index = i;
        else
        {
            string lower = s.ToLowerInvariant();
            // The longer prefix is tested first, since "level7" also starts with "l" and would
            // leave "evel7". A name that merely starts with "l" leaves no number and is looked up
            // as a name.
            string num = lower.StartsWith("level") ? lower[5..] : lower.StartsWith("l") ? lower[1..] : null;
            // Levels run from 1 to 40; "L41" falls through to the lookup, which gets the text as
            // typed, not lowered.
            if (num != null && int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out int lv) && lv >= 1 && lv <= 40) index = SceneIds.OfLevel(lv);
            else index = e.scenes.IndexOf(s);
        }
        if (index < 0 || e.scenes.NameOf(index) == null) { error = $"--scene: unknown scene \"{s}\""; return -1; }
        if (!e.scenes.IsBuilt(index)) { error = $"--scene: scene {index} ({e.scenes.NameOf(index)}) is not available yet"; return -1; }
        return index;
    }

    static Options Parse(string[] a, out string error)
    {
        var o = new Options();
        error = null;
        for (int k = 0; k < a.Length; k++)
        {
            string opt = a[k];
            string Value()
            {
                if (k + 1 >= a.Length) return null;
                return a[++k];
            }
            int? IntValue(int min)
            {
                var v = Value();
                if (v == null || !int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min) return null;
                return n;
            }
            switch (opt)
            {
                case "--scene": o.scene = Value(); if (string.IsNullOrEmpty(o.scene)) { error = "--scene needs a scene name or build index"; return null; } break;
                case "--prefs": o.prefs = Value(); if (string.IsNullOrEmpty(o.prefs)) { error = "--prefs needs a file path"; return null; } break;
                case "--seed": { var n = IntValue(int.MinValue); if (n == null) { error = "--seed needs an integer"; return null; } o.seed = n.Value; o.seedGiven = true; break; }
                case "--headless": o.headless = true; break;
                case "--frames": { var n = IntValue(0); if (n == null) { error = "--frames needs a whole number ≥ 0"; return null; } o.frames = n.Value; break; }
                case "--input": o.input = Value(); if (o.input == null) { error = "--input needs a script such as up@0-700,right@100-130"; return null; } break;
                case "--screenshot": o.screenshot = Value(); if (string.IsNullOrEmpty(o.screenshot)) { error = "--screenshot needs a PNG path"; return null; } break;
                case "--dump": o.dump = true; break;
                case "--windowed": o.fullscreen = false; o.modeGiven = true; break;
                case "--fullscreen": o.fullscreen = true; o.modeGiven = true; break;
                case "--width": { var n = IntValue(320); if (n == null) { error = "--width needs a number of pixels ≥ 320"; return null; } o.width = n.Value; o.widthGiven = true; break; }
                case "--height": { var n = IntValue(240); if (n == null) { error = "--height needs a number of pixels ≥ 240"; return null; } o.height = n.Value; o.heightGiven = true; break; }
                case "--no-ads": o.noAds = true; break;
                case "--autopilot": o.autopilot = true; break;
                case "--replay": o.replay = Value(); if (string.IsNullOrEmpty(o.replay)) { error = "--replay needs a replay file (replays/SCENE.json beside the preference file)"; return null; } break;
                case "--ghost": o.ghost = Value(); if (string.IsNullOrEmpty(o.ghost)) { error = "--ghost needs a ghost file (ghosts/RACE.json beside the preference file)"; return null; } break;
                case "--max-fps": { var n = IntValue(0); if (n == null) { error = "--max-fps needs a whole number ≥ 0 (0: no cap)"; return null; } o.maxFps = n.Value; break; }
                case "--version": o.version = true; break;
                case "--export-icons": o.exportIcons = Value(); if (string.IsNullOrEmpty(o.exportIcons)) { error = "--export-icons needs a folder"; return null; } break;
                case "--help": case "-h": error = null; return null;
                default: error = $"unknown option {opt} (--help lists the options)"; return null;
            }
        }
        if (o.headless && !o.seedGiven) o.seed = 1;
        if (o.replay != null && (o.scene != null || o.input != null)) { error = "--replay plays its own scene and input (drop --scene and --input)"; return null; }
        return o;
    }
}
