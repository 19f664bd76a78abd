// Tests of the ghosts: which run is kept, its file, and that it rides without touching the race.
using System.Diagnostics;
using System.Text.Json;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Ghosts: the best run of a race is kept in its file and rides beside the bike without any part
/// in the race; damaged or foreign files are refused.</summary>
public sealed class GhostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and no
    /// ghost left by one can be met by another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-ghost-" + Guid.NewGuid().ToString("N"));
    public GhostTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A folder that cannot be deleted is left behind, so cleanup never turns a passing test into a
    /// failing one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    string PrefsPath => Path.Combine(_dir, "prefs.json");
    /// <summary>
    /// Ghost files sit in a ghosts folder beside the preference file, one per race name, so the
    /// preference path alone decides which ghosts a game meets.
    /// </summary>
    string GhostPath(string race) => Path.Combine(_dir, "ghosts", race + ".json");

    /// <summary>A headless game on a store in this test's folder, the test pilot riding (or the given keys).</summary>
    Engine Game(int seed, bool pilot = true, Action<InputScript> keys = null, string prefsPath = null)
    {
        Log.echo = false;
        var b = new HeadlessBackend();
        // Games built with the same path share one store, which lets a later game ride against the
        // ghost an earlier one left. The seed separates their rides.
        var e = new Engine(new EngineOptions { prefsPath = prefsPath ?? PrefsPath, seed = seed, fixedStep = GameSetup.FixedStep }, b);
        GameContent.Register(e);
        var script = new InputScript();
        keys?.Invoke(script);
        if (pilot)
        {
            // The pilot writes into the raw input on each frame, in addition to whatever keys the
            // caller scheduled above.
            var p = new Autopilot();
            script.custom = (f, raw) => p.Drive(raw);
        }
        b.script = script;
        return e;
    }

    /// <summary>Ride a scene until its race is over and the run judged (or the step limit).</summary>
    static void RideOut(Engine e, string scene, int limit = 6000)
    {
        e.LoadSceneImmediate(e.scenes.IndexOf(scene));
        RideOn(e, limit);
    }

    /// <summary>Ride the race on screen until it is over and the run judged (or the step limit).</summary>
    static void RideOn(Engine e, int limit = 6000)
    {
        // Holds the step at which the race ended, or -1 while it is still running.
        int over = -1;
        for (int i = 0; i < limit; i++)
        {
            e.Step();
            if (over < 0 && (GameController.isLevelComplete || GameController.isLevelFailed)) over = i;
            // The loop goes on for 21 steps after the end, because the run is judged and its ghost
            // kept only after the race is over. Reaching the limit is no failure here, so callers
            // assert the outcome themselves.
            if (over >= 0 && i - over > 20) break;
        }
        // Waiting for the writes matters because callers read the folder, or start another game on
        // it, straight after this returns.
        e.prefs.Save(); e.prefs.WaitForWrites();
    }

    [Fact]
    public void ATimeAttackFinishedTwiceKeepsTheFasterRunAsItsGhost()
    {
        var steps = new List<int>();
        // Both rides use the same store, so the second run is judged against the ghost of the
        // first. The check takes the minimum, so it does not matter which seed is faster.
        foreach (int seed in new[] { 1, 3 })
        {
            var e = Game(seed);
            RideOut(e, SceneIds.TimeAttackName);
            Assert.True(GameController.isLevelComplete, $"the pilot finishes Time Attack on seed {seed}");
            steps.Add(e.FindFirst<GhostRun>().Steps);
        }
        // Two equal runs would make the checks below pass whichever one was kept, so the seeds
        // must give different step counts.
        Assert.NotEqual(steps[0], steps[1]);
        var kept = GhostFile.Load(GhostPath(SceneIds.TimeAttackName), out var error);
        Assert.True(kept != null, error);
        Assert.True(kept.finished);
        Assert.Equal(steps.Min(), kept.steps);
        // In Time Attack the result is the step count itself, so a lower result is a faster run.
        Assert.Equal(steps.Min(), kept.result);
    }

    [Fact]
    public void TheKeptGhostEndsWhereTheRecordedRunEnded()
    {
        var e = Game(1);
        RideOut(e, SceneIds.TimeAttackName);
        var run = e.FindFirst<GhostRun>();
        // The recorder still holds the whole run after the finish, so it can be compared with what
        // the file gives back.
        var recorded = run.RunSoFar(run.Steps, true);
        var kept = GhostFile.Load(GhostPath(SceneIds.TimeAttackName), out var error);
        Assert.True(kept != null, error);
        Assert.Equal(recorded.steps, kept.steps);
        // the file keeps every few steps and the last one, at 2 mm: the finish pose is the recorded one
        foreach (int at in new[] { 0, kept.steps / 2, kept.steps - 1 })
        {
            // The first, middle and last steps are compared to three decimals. Steps count from 0,
            // so the last pose is at steps - 1.
            var (rx, rd) = recorded.PoseAt(at);
            var (kx, kd) = kept.PoseAt(at);
            Assert.Equal(rx, kx, 3);
            Assert.Equal(rd, kd, 3);
        }
        // a finish line 220 units down the road
        Assert.InRange(kept.FinalDistance, RaceScene.FinishDistance(SceneIds.TimeAttackName) - 1f, RaceScene.FinishDistance(SceneIds.TimeAttackName) + 2f);
    }

    [Fact]
    public void AGhostRidesWithoutTouchingTheRace()
    {
        // a kept ghost, then one store copied twice: the same seed and pilot ride once with ghosts off, once against it
        var first = Game(1);
        RideOut(first, SceneIds.TimeAttackName);
        // The copy is taken before the next ride, which may change the first store. Both rides
        // against seed 1's ghost therefore start from the same saved state.
        string twin = Path.Combine(_dir, "twin");
        Directory.CreateDirectory(Path.Combine(twin, "ghosts"));
        foreach (var f in new[] { "prefs.json", "settings.json", Path.Combine("ghosts", "TimeAttack.json") })
            if (File.Exists(Path.Combine(_dir, f))) File.Copy(Path.Combine(_dir, f), Path.Combine(twin, f));

        var alone = Game(3);
        // The setting has to be changed before the scene loads, and the assertion after the ride
        // confirms that no ghost took part.
        alone.settings.SetInt(DesktopSettings.GhostsOn, 0);
        RideOut(alone, SceneIds.TimeAttackName);
        Assert.False(GhostRun.hasGhost);
        string withoutGhost = RaceEnd(alone);

        var again = Game(3, prefsPath: Path.Combine(twin, "prefs.json"));
        again.LoadSceneImmediate(again.scenes.IndexOf(SceneIds.TimeAttackName));
        // Stops partway so that the ghost model can be inspected while it is riding. RideOn then
        // continues the same race, where RideOut would load the scene afresh.
        again.Run(400);
        Assert.True(GhostRun.hasGhost);
        var ghost = again.FindFirst<GhostRun>().ghostModel;
        // Without colliders, rigid bodies or the tags of race objects, the ghost cannot be hit,
        // picked up or counted as traffic or a rival.
        Assert.Empty(ghost.GetComponentsInChildren<Collider>(true));
        Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(true));
        foreach (var t in ghost.GetComponentsInChildren<Transform>(true))
            Assert.DoesNotContain(t.gameObject.tag, new[] { Tags.Vehicle, Tags.Opponent, Tags.Player, Tags.Coin });
        RideOn(again);
        // The strings hold one value per line, so a mismatch shows which piece of race state the
        // ghost disturbed.
        Assert.Equal(withoutGhost, RaceEnd(again));
    }

    /// <summary>How a race ended, leaving out the ghost's own values.</summary>
    static string RaceEnd(Engine e)
    {
        // The ghost's own values must differ between a ride with a ghost and one without, so they
        // are left out. The frame count is added to catch a race that ended the same way but at
        // another step.
        var statics = RaceStateDump.Statics().Where(kv => !kv.Key.StartsWith("GhostRun::")).Select(kv => $"{kv.Key}={kv.Value}");
        return string.Join("\n", statics) + $"\nsteps {Time.frameCount}";
    }

    [Fact]
    public void TheGapReadsBehindWhileTheRiderLagsAndNothingOnTheGhostsOwnLine()
    {
        var e = Game(3);
        // Leaves the ghost of seed 3, which the two rides below are measured against.
        RideOut(e, SceneIds.TimeAttackName);
        // the same ride again rides level with its ghost all the way
        var same = Game(3);
        same.LoadSceneImmediate(same.scenes.IndexOf(SceneIds.TimeAttackName));
        // The gap is sampled once in 50 steps and only after the start. The same seed repeats the
        // same ride, so it should stay within 0.05 s of zero.
        for (int i = 0; i < 900; i++) { same.Step(); if (GameController.isStartNow && i % 50 == 0) Assert.InRange(GhostRun.ghostGap, -0.05f, 0.05f); }
        // the same rider braking for two seconds at speed falls behind
        var late = Game(3, keys: s => s.Hold(Key.Down, 300, 370));
        late.LoadSceneImmediate(late.scenes.IndexOf(SceneIds.TimeAttackName));
        late.Run(700);
        // A positive gap means the rider is behind. The range is wide because the test fixes the
        // direction and rough size of the loss, not its exact value.
        Assert.InRange(GhostRun.ghostGap, 0.4f, 4f);
        Assert.StartsWith("+", GhostRun.GapText(GhostRun.ghostGap, false));
        Assert.True(GhostRun.ghostZ > 0f, "the ghost is ahead on the road");
    }

    /// <summary>
    /// The flag in GapText picks metres over seconds. Seconds keep one decimal and metres none, so
    /// 1.44 gives +1.4 s and +1 m, while -0.8 rounds to 1 m behind a true minus sign (U+2212), not
    /// a hyphen.
    /// </summary>
    [Theory]
    [InlineData("0.04", "+0.0 s", "0 m")]
    [InlineData("1.44", "+1.4 s", "+1 m")]
    [InlineData("-0.8", "\u22120.8 s", "\u22121 m")]
    [InlineData("75", "+75.0 s", "+75 m")]
    public void GapTexts(string gap, string seconds, string metres)
    {
        // The gap is passed as text and parsed with the invariant culture, so a machine that uses
        // a decimal comma reads the same number.
        float g = float.Parse(gap, System.Globalization.CultureInfo.InvariantCulture);
        // A gap that rounds to zero carries no sign, so the first row's text is compared as 0.0 s.
        Assert.Equal(seconds == "+0.0 s" ? "0.0 s" : seconds, GhostRun.GapText(g, false));
        Assert.Equal(metres, GhostRun.GapText(g, true));
    }

    /// <summary>
    /// Builds a straight ride along x = 0 that gains 0.1 a step: 2000 steps end at 199.9. The
    /// result is given separately from the steps, so cases can vary the two independently.
    /// </summary>
    static GhostFile Run(string race, int result, int steps, bool finished = true)
    {
        var x = Enumerable.Repeat(0f, steps).ToList();
        var d = Enumerable.Range(0, steps).Select(i => i * 0.1f).ToList();
        return GhostFile.FromSteps(race, x, d, result, finished, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    /// <summary>
    /// Time Attack and race 5 need a finished run, while Endless takes an unfinished one. Time
    /// Attack prefers the lower result; race 5 and Endless prefer the higher. In race 5 equal
    /// results fall back on fewer steps: 1500 in 1700 steps beats 1500 in 1800, but 1500 in 2000
    /// does not.
    /// </summary>
    [Theory]
    // race, run (result, steps, finished), kept (result, steps, finished; result -1: none kept), beats
    [InlineData("TimeAttack", 2000, 2000, true, -1, 0, false, true)]
    [InlineData("TimeAttack", 2000, 2000, false, -1, 0, false, false)]
    [InlineData("TimeAttack", 2000, 2000, true, 2100, 2100, true, true)]
    [InlineData("TimeAttack", 2200, 2200, true, 2100, 2100, true, false)]
    [InlineData("1", 1990, 1990, true, 2000, 2000, true, true)]
    [InlineData("5", 1500, 2000, true, 500, 1800, true, true)]
    [InlineData("5", 1500, 2000, true, 1500, 1800, true, false)]
    [InlineData("5", 1500, 1700, true, 1500, 1800, true, true)]
    [InlineData("5", 0, 1700, false, -1, 0, false, false)]
    [InlineData("Endless-oneway", 3400, 3000, false, 2000, 4000, false, true)]
    [InlineData("Endless-oneway", 1000, 3000, false, 2000, 4000, false, false)]
    public void WhichRunBecomesTheGhost(string race, int result, int steps, bool finished, int keptResult, int keptSteps, bool keptFinished, bool beats)
    {
        // A kept result of -1 becomes null, the case where no ghost exists yet.
        var kept = keptResult < 0 ? null : Run(race, keptResult, keptSteps, keptFinished);
        Assert.Equal(beats, Ghosts.Beats(Run(race, result, steps, finished), kept));
    }

    [Fact]
    public void AGhostFileReadsBackPoseForPose()
    {
        var x = new List<float>(); var d = new List<float>();
        float dist = 0;
        // The rider weaves and slowly speeds up, so neither column is constant or evenly spaced.
        // The last index, 2100, is not a multiple of 8, the sampling step named in the damaged
        // files below, so the final pose has to be kept in its own right.
        for (int i = 0; i < 2101; i++) { x.Add(0.45f * MathF.Sin(i / 90f)); dist += 0.1f + i * 1e-5f; d.Add(dist); }
        var g = GhostFile.FromSteps("7", x, d, 1500, true, DateTime.UtcNow).WithBike(5);
        var text = g.ToJson();
        var back = GhostFile.Parse(text, out var error);
        Assert.True(back != null, error);
        Assert.Equal(("7", 1500, 2101, true, 5), (back.race, back.result, back.steps, back.finished, back.bike));
        // Compared without tolerance: the run in memory must give the very poses its file gives. A
        // stride of 37 lands on every offset within a group of 8, so steps between the kept poses
        // are tested too.
        for (int i = 0; i < 2101; i += 37) Assert.Equal(g.PoseAt(i), back.PoseAt(i));
        // a minute of riding packs to a few hundred bytes
        Assert.InRange(text.Length, 100, 1200);
    }

    /// <summary>
    /// Each entry is a description and a file text; apart from the first two, the texts are a valid
    /// file with one thing changed. Replace leaves the text alone when nothing matches, so these
    /// cases depend on the exact spacing ToJson writes. If that changed, the file would stay valid
    /// and the test would fail.
    /// </summary>
    public static IEnumerable<object[]> DamagedGhosts()
    {
        var good = Run("TimeAttack", 2000, 2000).ToJson();
        yield return new object[] { "not JSON", "{\"version\": 1, " };
        yield return new object[] { "a list", "[1, 2]" };
        yield return new object[] { "another version", good.Replace("\"version\": 1", "\"version\": 9") };
        yield return new object[] { "no poses", good.Replace("\"poses\"", "\"posers\"") };
        yield return new object[] { "poses not base64", good.Replace("\"poses\": \"", "\"poses\": \"***") };
        // The step count is checked against the poses in both directions: the poses cover 2000
        // steps, so a claim of 4000 and one of 1000 are both refused.
        yield return new object[] { "more steps than poses", good.Replace("\"steps\": 2000", "\"steps\": 4000") };
        yield return new object[] { "fewer steps than poses", good.Replace("\"steps\": 2000", "\"steps\": 1000") };
        // The largest int has to be refused as a step count, not used to size anything.
        yield return new object[] { "steps beyond any race", good.Replace("\"steps\": 2000", "\"steps\": 2147483647") };
        yield return new object[] { "no race", good.Replace("\"race\": \"TimeAttack\"", "\"race\": \"\"") };
        yield return new object[] { "another sampling", good.Replace("\"every\": 8", "\"every\": 3") };
    }

    [Theory]
    [MemberData(nameof(DamagedGhosts))]
    public void ADamagedGhostIsRefusedAndTheRaceRidesWithoutIt(string what, string text)
    {
        // The parser reports damage by returning null with a one-line reason instead of throwing,
        // which keeps the reason fit for a single log line.
        Assert.Null(GhostFile.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error), what);
        Assert.DoesNotContain("\n", error);

        // A fresh store has no ghosts folder yet, so it is made before the file is planted.
        Directory.CreateDirectory(Path.GetDirectoryName(GhostPath(SceneIds.TimeAttackName))!);
        File.WriteAllText(GhostPath(SceneIds.TimeAttackName), text);
        // The log lines are shared by all games in the process, so they are cleared under their
        // lock. The count at the end then covers this ride alone.
        lock (Log.lines) Log.lines.Clear();
        var e = Game(1);
        e.LoadSceneImmediate(e.scenes.IndexOf(SceneIds.TimeAttackName));
        e.Run(200);
        Assert.False(GhostRun.hasGhost, what);
        // Exactly one line is expected: the refusal must be reported, and not again on each of the
        // 200 steps.
        lock (Log.lines) Assert.Single(Log.lines, l => l.StartsWith("ghost:"));
    }

    [Fact]
    public void AGhostOfAnotherRaceIsRefused()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GhostPath(SceneIds.TimeAttackName))!);
        // The file is valid and only its location is wrong: it names race 7 but lies where the
        // Time Attack ghost belongs. The race named inside must therefore be checked as well as
        // the path.
        File.WriteAllText(GhostPath(SceneIds.TimeAttackName), Run("7", 1500, 900).ToJson());
        var e = Game(1);
        e.LoadSceneImmediate(e.scenes.IndexOf(SceneIds.TimeAttackName));
        e.Run(200);
        Assert.False(GhostRun.hasGhost);
    }

    [Fact]
    public void TheGhostsSettingOffRidesWithoutOne()
    {
        var e = Game(1);
        // This ride leaves a ghost in the store first; without one, the final check would hold
        // whatever the setting said.
        RideOut(e, SceneIds.TimeAttackName);
        var again = Game(1);
        again.settings.SetInt(DesktopSettings.GhostsOn, 0);
        again.LoadSceneImmediate(again.scenes.IndexOf(SceneIds.TimeAttackName));
        again.Run(200);
        Assert.False(GhostRun.hasGhost);
    }

    [Fact]
    public void EachEndlessModeKeepsItsOwnGhost()
    {
        // Way 1 has a single ghost, while way 2 has one for each side. All three rides share a
        // store, so a mode that wrote to another's file would show up as a missing or wrong ghost.
        foreach (var (way, side, race) in new[] { (1, 1, "Endless-oneway"), (2, 1, "Endless-twoway1"), (2, 2, "Endless-twoway2") })
        {
            // throttle only: it meets a car soon enough
            var e = Game(2, pilot: false, keys: Race.Throttle);
            // Both values are set before the scene loads, so the race starts in the intended mode.
            e.prefs.SetInt(Keys.Way, way); e.prefs.SetInt(Keys.Side, side);
            RideOut(e, SceneIds.EndlessName, 8000);
            Assert.True(GameController.isLevelFailed, "a throttle-only ride crashes in Endless");
            var kept = GhostFile.Load(GhostPath(race), out var error);
            Assert.True(kept != null, error);
            // An Endless result is the distance ridden. SpeedoMeter.distance is static and still
            // holds the value of the ride that just ended.
            Assert.Equal(SpeedoMeter.distance, kept.result);
        }
    }

    [SkippableFact]
    public void TheGameLeavesATimeAttackGhostAndTheNextRunRidesAgainstIt()
    {
        // The 2700 frames must be enough for the pilot to finish, since only a finished Time
        // Attack leaves a ghost.
        var first = Exe("--scene", "TimeAttack", "--headless", "--autopilot", "--seed", "1", "--frames", "2700", "--prefs", PrefsPath, "--dump");
        Assert.True(first.code == 0, first.stderr);
        Assert.True(File.Exists(GhostPath(SceneIds.TimeAttackName)), "ghosts/TimeAttack.json beside the store");
        // The store was empty when this ride began, so its dump must show no ghost.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(first.stdout).RootElement.GetProperty("ghost").ValueKind);

        // Another seed makes the ride differ from the ghost; seed 1 again would ride level with it
        // and leave the gap near zero.
        var second = Exe("--scene", "TimeAttack", "--headless", "--autopilot", "--seed", "3", "--frames", "700", "--prefs", PrefsPath, "--dump");
        Assert.True(second.code == 0, second.stderr);
        var ghost = JsonDocument.Parse(second.stdout).RootElement.GetProperty("ghost");
        Assert.Equal("own", ghost.GetProperty("source").GetString());
        Assert.NotEqual(0f, ghost.GetProperty("gap").GetSingle());

        // a friend's ghost of the same race rides instead; a file that is no ghost is refused with one line
        string friend = Path.Combine(_dir, "friend.json");
        File.Copy(GhostPath(SceneIds.TimeAttackName), friend);
        // The other folder holds no ghost of its own, so the source shown in the dump can only
        // come from the command line.
        var third = Exe("--scene", "TimeAttack", "--headless", "--seed", "3", "--frames", "300", "--prefs", Path.Combine(_dir, "other", "prefs.json"), "--ghost", friend, "--dump");
        Assert.True(third.code == 0, third.stderr);
        Assert.Equal(friend, JsonDocument.Parse(third.stdout).RootElement.GetProperty("ghost").GetProperty("source").GetString());
        // An empty object is valid JSON but no ghost. The run must end with exit code 2 and one
        // message, not ride on without it.
        File.WriteAllText(friend, "{}");
        var bad = Exe("--scene", "TimeAttack", "--headless", "--frames", "10", "--prefs", PrefsPath, "--ghost", friend);
        Assert.Equal(2, bad.code);
        Assert.Single(bad.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("--ghost:"));
    }

    static (int code, string stdout, string stderr) Exe(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTests.Exe());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe would block the game and the wait would end in the timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // After two minutes the game is killed along with its child processes, so a hang fails
        // this test without leaving anything running.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game hung"); }
        // The results are taken after the exit and wait for whatever output is still unread.
        return (p.ExitCode, so.Result, se.Result);
    }
}

/// <summary>The ghost's own control in a race, walked by one device alone: pause, HIDE GHOST, resume.</summary>
[AdvertsOff]
public sealed class GhostJourneyTests : IDisposable
{
    readonly string _file = Path.Combine(Path.GetTempPath(), "tarnholt-ghost-" + Guid.NewGuid().ToString("N") + ".json");
    public void Dispose() { try { File.Delete(_file); } catch { } }

    [Fact]
    public void TheGapReadoutGoesAsTheRaceEnds()
    {
        // The ghost rides a single lane at 0.09 a step for 3000 steps, ending at 269.91, so it is
        // still riding during the short time this test needs.
        var x = Enumerable.Repeat(RaceGeometry.LaneX[2], 3000).ToList();
        var dist = Enumerable.Range(0, 3000).Select(i => i * 0.09f).ToList();
        File.WriteAllText(_file, GhostFile.FromSteps(SceneIds.TimeAttackName, x, dist, 3000, true, DateTime.UtcNow).ToJson());
        // The friend's file is set before the journey starts, so it is in place when the race
        // scene loads.
        Ghosts.friendFile = _file;
        var j = Journey.Start(Device.Keys, SceneIds.TimeAttackName);
        j.Until(() => GameController.isStartNow, 400, "the start");
        GameObject.Find("TapToControl").SetActive(false);
        // The readout must be seen first, or its absence at the end would prove nothing.
        j.Until(() => GameObject.FindOptional(GhostScene.GapName) != null, 60, "the gap readout");
        // the race ends (a crash, set up by hand): the result screen comes over where the readout was
        PlayerController.isDestroyPlayer = true;
        GameController.isLevelFailed = true;
        j.Wait(3);
        Assert.Null(GameObject.FindOptional(GhostScene.GapName));
    }

    /// <summary>
    /// Runs once for each device the journey tests list, since each one pauses and reaches the
    /// buttons in its own way.
    /// </summary>
    [Theory]
    [MemberData(nameof(JourneyTests.Devices), MemberType = typeof(JourneyTests))]
    public void ThePausePanelHidesTheGhostForTheRestOfTheRace(Device d)
    {
        // a friend's ghost riding a little ahead (set up by name: the walk itself presses nothing by name)
        var x = Enumerable.Repeat(RaceGeometry.LaneX[2], 3000).ToList();
        var dist = Enumerable.Range(0, 3000).Select(i => i * 0.09f).ToList();
        File.WriteAllText(_file, GhostFile.FromSteps(SceneIds.TimeAttackName, x, dist, 3000, true, DateTime.UtcNow).ToJson());
        Ghosts.friendFile = _file;

        var j = Journey.Start(d, SceneIds.TimeAttackName);
        j.Until(() => GameController.isStartNow, 400, "the start");
        j.Wait(40);
        Assert.True(GhostRun.hasGhost);
        // the gap shows once the start's control hints have gone (they go at the rider's first input: set up here)
        GameObject.Find("TapToControl").SetActive(false);
        j.Until(() => GameObject.FindOptional("GhostGap") != null, 10, "the gap readout");
        // Each device uses its own way to pause: Escape, the pad's Start button, or a press on the
        // pause button's pixels.
        if (d == Device.Keys) j.Key(Key.Escape);
        else if (d == Device.Pad) j.Pad(PadButton.Start);
        else j.Press("PauseButton");
        // Waits until the panel has finished sliding in, not only for the paused flag. The pointer
        // presses where a button is at that moment, so a panel still moving could make it miss.
        j.Until(() => GameController.isPaused && GameObject.Find("PauseContainer")?.GetComponent<TweenPosition>()?.factor >= 1f, 60, "the pause panel");
        // Checks nothing for the pointer, which has no focus.
        j.AssertFocus("ResumeButton");
        j.Press(GhostRun.HideButtonName);
        Assert.True(GhostRun.ghostHidden, "HIDE GHOST hid it");
        j.Press("ResumeButton");
        j.Until(() => !GameController.isPaused, 60, "the race again");
        // The race runs on for a while before the check, so a ghost or readout that came back
        // after resuming would be caught.
        j.Wait(35);
        Assert.Null(GameObject.FindOptional("Ghost"));
        Assert.Null(GameObject.FindOptional("GhostGap"));
    }
}
