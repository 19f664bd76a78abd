// Tests that recorded races play back to the same end.
using System.Text;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Races recorded and played back: the same end, value for value.</summary>
public class ReplayTests
{
    /// <summary>Everything a race ends with: the dump (shared values, preferences, step count) and where every
    /// object of the scene stands (objects the menus keep across loads are no part of the race).</summary>
    internal static string Fingerprint(Engine e)
    {
        // The dump carries the shared values, the preferences and the step count; the positions
        // appended below add what it does not hold about the scene.
        var dump = RaceStateDump.Json(e);
        // The live object count is cut out of the text, so two runs that differ in that number
        // alone still compare equal.
        var sb = new StringBuilder(System.Text.RegularExpressions.Regex.Replace(dump, "\"liveObjects\":\\d+", ""));
        foreach (var go in e.FindAll<Transform>())
        {
            // Inactive objects are left out as well, so only what stands in the scene at this step
            // counts.
            if (!go.gameObject.activeInHierarchy || go.gameObject.KeptAcrossLoads) continue;
            var p = go.position;
            // "R" writes a float so that it parses back to the same value. Comparing the strings
            // is therefore an exact comparison with no tolerance, and it also needs both engines
            // to list their objects in the same order.
            sb.Append('\n').Append(go.gameObject.name).Append(' ').Append(p.X.ToString("R")).Append(',').Append(p.Y.ToString("R")).Append(',').Append(p.Z.ToString("R"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Builds an engine with no window and no stored preferences, stepping at the game's fixed
    /// step. The seed is the caller's, and `prefs` fills the store before the game content is
    /// registered, so anything that reads a preference from then on sees those values.
    /// </summary>
    internal static Engine NewEngine(int seed, Action<PrefStore> prefs = null)
    {
        Log.echo = false;
        var e = new Engine(new EngineOptions { prefsInMemory = true, seed = seed, fixedStep = GameSetup.FixedStep }, new HeadlessBackend());
        prefs?.Invoke(e.prefs);
        GameContent.Register(e);
        return e;
    }

    /// <summary>Ride <paramref name="script"/> for <paramref name="steps"/> steps from the home page's Play path
    /// or straight into the scene, and keep the recording.</summary>
    static (Replay replay, string end, bool failed, bool complete) Ride(string scene, int seed, string script, int steps, bool viaMenus)
    {
        // Coins and way are set here and not in Play, so the playback can only get these values
        // from the recording.
        var e = NewEngine(seed, p => { p.SetInt(Keys.Coin, 120); p.SetInt(Keys.Way, 2); });
        var b = (HeadlessBackend)e.backend;
        if (viaMenus)
        {
            // some menu time first: the race starts from a used random source, a running clock and saved values
            e.LoadSceneImmediate(SceneIds.Home);
            e.Run(50);
        }
        // Parse gives null and a message for a script it can't read; throwing stops a mistyped row
        // from riding with no input.
        b.script = InputScript.Parse(script, out var err) ?? throw new ArgumentException(err);
        // The menu steps have already moved the frame count on, so the script is moved by the same
        // amount; otherwise its first keys would be spent before the race begins.
        if (viaMenus) b.script = Shifted(b.script, Time.frameCount);
        // The script has to be in place before the scene loads, so that it is there for the race's
        // first step.
        e.LoadSceneImmediate(e.scenes.IndexOf(scene));
        e.Run(steps);
        var r = e.replays.Stop();
        // The two flags are static and shared by all engines in the process, so they are read
        // here, before a playback runs the game again and changes them.
        return (r, Fingerprint(e), GameController.isLevelFailed, GameController.isLevelComplete);
    }

    /// <summary>The script counted from the race's first step rather than the process's.</summary>
    static InputScript Shifted(InputScript s, int offset)
    {
        // The wrapper drops frames before `offset` and renumbers the rest from 1. With an offset
        // of 50, frame 50 reaches the script as 1 and frame 149 as 100, so "right@100-160" begins
        // at frame 149.
        var shifted = new InputScript();
        shifted.custom = (f, raw) => { if (f >= offset) s.Apply(f - offset + 1, raw, Engine.Current.backend); };
        return shifted;
    }

    /// <summary>
    /// Plays a recording in a fresh engine and returns its fingerprint. The seed is deliberately
    /// another one (a race ridden with 3 plays on an engine seeded 1003) and no preferences are
    /// set, so an equal end shows that the recording brings its own random state and values.
    /// </summary>
    static string Play(Replay r, int seed)
    {
        var e = NewEngine(seed + 1000);
        // Play returns null when it accepts the replay and a message when it refuses it.
        Assert.Null(e.replays.Play(r, now: true));
        // Exactly as many steps as were recorded: one more or less would change the step count and
        // the positions in the fingerprint.
        e.Run(r.frames);
        return Fingerprint(e);
    }

    /// <summary>
    /// Each row holds the scene, seed, input script, number of steps, expected outcome and whether
    /// the ride starts from the menus. A script entry is a key and the frames it is held, and 35
    /// steps make a second, so 1200 steps ride about 34 s. "failed" wants a crash, "ended" a crash
    /// or a completed race, and "any" checks no outcome.
    /// </summary>
    public static IEnumerable<object[]> Races() => new[]
    {
        // Endless into the traffic: a crash
        new object[] { "Endless", 3, "up@0-2000", 1200, "failed", false },
        new object[] { "Endless", 8, "up@0-2000,right@150-190,left@500-560", 1200, "failed", true },
        new object[] { "Endless", 21, "up@0-600,down@600-700,up@700-2000,left@300-330", 1300, "failed", false },
        // weaving without a crash decided in advance, with the pause and back
        new object[] { "Endless", 5, "up@0-900,right@100-160,left@400-460,escape@600,escape@640", 900, "any", true },
        // Time Attack ridden to its end
        new object[] { "TimeAttack", 4, "up@0-3000,left@200-260", 2600, "ended", false },
        new object[] { "TimeAttack", 11, "up@0-3000,right@80-120,left@900-960", 2600, "ended", true },
        new object[] { "TimeAttack", 2, "up@0-3000,c@400,down@600-640", 2600, "ended", false },
        // mission levels
        new object[] { "1", 6, "up@0-2000,right@300-340", 1500, "any", false },
        new object[] { "7", 9, "up@0-2000,left@100-130,right@700-760", 1500, "any", true },
        new object[] { "23", 13, "up@0-2000", 1500, "any", false },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void ARecordedRacePlaysBackToTheSameEnd(string scene, int seed, string script, int steps, string expect, bool viaMenus)
    {
        var (r, end, failed, complete) = Ride(scene, seed, script, steps, viaMenus);
        Assert.NotNull(r);
        // The outcome is checked before the playback, so a row whose ride no longer reaches its
        // crash or end fails here and does not pass on an uneventful race.
        if (expect == "failed") Assert.True(failed, "the ride was meant to end in a crash");
        if (expect == "ended") Assert.True(failed || complete, "the ride was meant to reach its end");
        // through the file's text, as a later run reads it
        var back = Replay.Parse(r.ToJson(), out var err);
        Assert.True(back != null, err);
        // Only the race is counted: a ride through the menus runs 50 steps more, but they must not
        // be in the recording.
        Assert.Equal(steps, back.frames);
        Assert.Equal(end, Play(back, seed));
    }

    /// <summary>
    /// Rides to a crash, clears the advert, presses the watch button on the result screen and lets
    /// the replay run out. The state just before the press is the reference for the replay's end,
    /// and the preferences saved at that moment are the reference after leaving it.
    /// </summary>
    [Fact]
    public void WatchReplayOnTheResultScreenPlaysTheRaceToTheSameScreenAndKeepsNothing()
    {
        var e = NewEngine(3, p => p.SetInt(Keys.Coin, 50));
        var b = (HeadlessBackend)e.backend;
        b.script = InputScript.Parse("up@0-3000", out _);
        e.LoadSceneImmediate(SceneIds.Endless);
        // the shared flags hold the last race's values until this race's first step
        e.Step();
        // The loop ends at the crash or after 3000 steps, and the assertion after it tells the two
        // apart.
        int i = 0;
        while (i++ < 3000 && !GameController.isLevelFailed) e.Step();
        Assert.True(GameController.isLevelFailed, "the ride was meant to end in a crash");
        e.Run(100);
        // the advert after a crash goes with the back key once it may
        b.script.custom = (f, raw) => raw.keys[(int)Key.Escape] = f % 2 == 0;
        // Escape is down on even frames and up on odd ones, so each press is a new one; a key held
        // throughout would count as pressed once. The 600 steps bound the wait for the advert to
        // allow closing.
        for (int k = 0; k < 600 && e.ui.modal; k++) e.Step();
        b.script.custom = null;
        e.Run(60); // the screen has slid in
        Assert.False(e.ui.modal);
        var atPress = Fingerprint(e);
        // A copy, because the store itself goes on changing while the replay runs.
        var saved = new Dictionary<string, int>(e.prefs.All);
        // The custom hook runs on every frame, so the flag limits it to one press. Without it the
        // button would be pressed again on each later step, during the replay too.
        bool pressed = false;
        b.script.custom = (f, raw) => { if (!pressed) { raw.pressNames.Add("WatchReplayButton"); pressed = true; } };
        e.Step();
        var r = e.replays.last[SceneIds.EndlessName];
        Assert.True(e.replays.InReplay, "the replay's scene is on screen");
        Assert.True(e.replays.Playing);
        // The recording reaches up to the press, so its full length takes in the crash, the advert
        // and the result screen sliding in.
        e.Run(r.frames);
        Assert.False(e.replays.Playing);
        Assert.Equal(atPress, Fingerprint(e));
        Assert.True(GameController.isLevelFailed && GameObject.Find("FailContainer") is { activeInHierarchy: true }, "the replay ends on the result screen");
        // leaving the replay puts the player's own values back: nothing the replay credited stays
        b.script.custom = null;
        // Playback is over by now, but the replay's scene is still up with its sandboxed
        // preferences; loading another scene is what ends the sandbox.
        e.LoadSceneImmediate(SceneIds.Home);
        Assert.False(e.prefs.InSandbox);
        Assert.Equal(saved, new Dictionary<string, int>(e.prefs.All));
    }

    public static IEnumerable<object[]> BadFiles()
    {
        // One good recording of 200 steps is the base, and most rows spoil a single thing in its
        // text. The replacements rely on the exact spelling ToJson uses: one that matches nothing
        // leaves a valid file, which Parse accepts, and the row then fails on the null check.
        var good = Ride("Endless", 5, "up@0-200,right@50-80", 200, false).replay.ToJson();
        // The second item is a piece of the message expected. With input for 200 steps, a claim of
        // 150 frames "runs past" and a claim of 900 is only partly covered.
        return new[]
        {
            new object[] { "", "not a replay file" },
            new object[] { "{\"version\": 1, \"scene\": ", "not a replay file" },
            new object[] { "[1, 2]", "not a replay file" },
            new object[] { good.Replace($"\"version\": {Replay.FormatVersion}", "\"version\": 7"), "replay format 7" },
            new object[] { good.Replace($"\"version\": {Replay.FormatVersion},", ""), "no version" },
            new object[] { good.Replace("\"frames\": 200", "\"frames\": 150"), "runs past its 150 frames" },
            new object[] { good.Replace("\"frames\": 200", "\"frames\": 900"), "covers 200 of its 900 frames" },
            new object[] { System.Text.RegularExpressions.Regex.Replace(good, "\\*k1\\b", "*kzz"), "bad keys" },
            new object[] { System.Text.RegularExpressions.Regex.Replace(good, "\\*k1\\b", "*q1"), "unknown entry" },
            new object[] { System.Text.RegularExpressions.Regex.Replace(good, "\\*k1\\b", "*k1 c9999"), "bad key code" },
            new object[] { good.Replace("\"random\"", "\"chance\""), "no random" },
            new object[] { good.Replace("\"scene\": \"Endless\"", "\"scene\": 4"), "no scene" },
            new object[] { good.Replace("\"frames\": 200", "\"frames\": -3"), "no frames" },
            new object[] { good.Replace("\"prefs\": {", "\"prefs\": {\"x\": \"a\","), "prefs x" },
            new object[] { good.Replace("\"settings\": {}", "\"settings\": {\"vsync\": 0.5}"), "settings vsync" },
            // a short file that claims hours of steps, or a counter that would wrap
            new object[] { System.Text.RegularExpressions.Regex.Replace(good.Replace("\"frames\": 200", "\"frames\": 2147483647"), "\"input\": \\[[^\\]]*\\]", "\"input\": [\"2147483647*k1\"]"), "more than a race holds" },
            new object[] { good.Replace("\"frames\": 200", $"\"frames\": {Replay.MaxSteps + 1}"), "more than a race holds" },
            new object[] { System.Text.RegularExpressions.Regex.Replace(good, "\"frameCount\": \\d+", "\"frameCount\": 2147483647"), "frameCount" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ADamagedOrForeignReplayIsRefusedWithOneLine(string text, string reason)
    {
        var r = Replay.Parse(text, out var error);
        Assert.Null(r);
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void AReplayOfASceneThisVersionLacksIsRefused()
    {
        // Only the scene's name is changed, after recording, so the replay is otherwise sound and
        // the refusal comes from Play looking the scene up in the engine.
        var r = Ride("Endless", 5, "up@0-50", 50, false).replay;
        r.scene = "Moon";
        var e = NewEngine(1);
        Assert.Contains("\"Moon\" is not in this version", e.replays.Play(r, now: true));
    }

    [Fact]
    public void TheExecutableKeepsTheRaceBesideThePreferencesAndReplaysItToTheSameDump()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tarnholt-replay-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = Path.Combine(dir, "prefs.json");
            var (code, ridden, err) = WindowTests.Run("--headless", "--scene", "Endless", "--seed", "12", "--frames", "700",
                "--input", "up@0-700,right@90-140,left@300-380", "--dump", "--prefs", prefs);
            Assert.True(code == 0, err);
            var file = Path.Combine(dir, "replays", "Endless.json");
            Assert.True(File.Exists(file), err);
            // 700 steps in under 4000 bytes leaves less than six bytes a step, so the input has to
            // be stored as runs of equal steps.
            Assert.True(new FileInfo(file).Length < 4000, $"a replay of 20 s is {new FileInfo(file).Length} bytes");
            // The second run gets no scene, seed, input or preferences; all of that has to come
            // from the file.
            var (code2, replayed, err2) = WindowTests.Run("--headless", "--replay", file, "--dump");
            Assert.True(code2 == 0, err2);
            // The dump is the last output line that starts with a brace, so other lines printed by
            // either run don't matter.
            Assert.Equal(ridden.Split('\n').Last(l => l.StartsWith('{')), replayed.Split('\n').Last(l => l.StartsWith('{')));

            // a damaged file stops with one line
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"frames\": 700", "\"frames\": 600"));
            // The input still covers 700 steps, so a claim of 600 must be refused before anything
            // is played.
            var (code3, _, err3) = WindowTests.Run("--headless", "--replay", file);
            Assert.Equal(2, code3);
            Assert.Equal($"--replay: {file}: its input runs past its 600 frames", err3.Trim());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("too large")]
    [InlineData("not text")]
    public void AReplayPathThatIsNoSmallRegularFileIsRefusedWithOneLineAtOnce(string kind)
    {
        // The kinds below need mkfifo and /dev/zero, so on other systems the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), $"tarnholt-replay-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "odd.json");
            switch (kind)
            {
                // Opening a pipe that has no writer blocks, and /dev/zero never ends, so Load has
                // to judge the kind of file before it reads. The wait makes sure the pipe exists
                // by then.
                case "fifo": System.Diagnostics.Process.Start("mkfifo", file)!.WaitForExit(); break;
                case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
                case "folder": Directory.CreateDirectory(file); break;
                // SetLength makes the file one byte longer than the limit without writing its
                // content.
                case "too large": using (var f = File.Create(file)) f.SetLength(Replay.MaxFileBytes + 1L); break;
                case "not text": File.WriteAllBytes(file, new byte[] { 0xff, 0xfe, 0x7b, 0x7d }); break;
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var r = Replay.Load(file, out var error);
            Assert.Null(r);
            Assert.StartsWith(file + ": ", error);
            Assert.DoesNotContain('\n', error);
            Assert.True(clock.Elapsed.TotalSeconds < 10, $"{kind}: took {clock.Elapsed.TotalSeconds:0.0} s");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AReplayIsWrittenNewNeverThroughALinkPlantedAtItsTemporaryName()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tarnholt-replay-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            var victim = Path.Combine(dir, "victim.txt");
            File.WriteAllText(victim, "keep me");
            var file = Path.Combine(dir, "replays", "Endless.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The link sits at the name Save uses for its temporary file, so writing through it
            // would overwrite victim.txt.
            File.CreateSymbolicLink(file + ".tmp", victim);
            var r = Ride("Endless", 5, "up@0-50", 50, false).replay;
            Assert.Null(r.Save(file));
            Assert.Equal("keep me", File.ReadAllText(victim));
            // LinkTarget looks at the link itself and not at what it points to, so a link left
            // behind is noticed too.
            Assert.False(File.Exists(file + ".tmp") || new FileInfo(file + ".tmp").LinkTarget != null);
            // Loading the file back shows that the save was complete, not merely that the victim
            // was spared.
            Assert.Equal(50, Replay.Load(file, out var err)!.frames);
            Assert.Null(err);
        }
        finally { Directory.Delete(dir, true); }
    }
}
