// Tests of the real executable in a window (needs a display, e.g. under xvfb-run).
using System.Diagnostics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Runs the real executable in a window (needs a display, e.g. under xvfb-run).</summary>
public class WindowTests
{
    /// <summary>
    /// Derives the path of the game's dll from the folder the tests run in, so the game must
    /// already be built in the same configuration as the tests unless TARNHOLT_EXE names another
    /// build.
    /// </summary>
    internal static string Exe()
    {
        // tests run from tests/Tarnholt.Game.Tests/bin/<cfg>/net10.0
        var dir = AppContext.BaseDirectory;
        // The parent of the framework folder names the configuration: bin/Debug/net10.0 gives
        // Debug.
        var cfg = new DirectoryInfo(dir).Parent!.Name;
        // Five steps up leave net10.0, the configuration, bin, Tarnholt.Game.Tests and tests
        // behind and end at the repository root.
        var root = Path.GetFullPath(Path.Combine(dir, "..", "..", "..", "..", ".."));
        return Path.Combine(root, "src", "Tarnholt", "bin", cfg, "net10.0", "Tarnholt.dll");
    }

    /// <summary>The game to start: the built Tarnholt.dll through dotnet, or the executable that TARNHOLT_EXE names
    /// (a published or installed build; .ci/run runs these tests again on the installed command).</summary>
    internal static ProcessStartInfo Game()
    {
        var exe = Environment.GetEnvironmentVariable("TARNHOLT_EXE");
        // .NET allows redirected streams and a changed environment only with UseShellExecute off,
        // and the callers depend on both.
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(exe) ? "dotnet" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // dotnet takes the dll as its first argument, so it has to be added before callers append
        // the game's own options.
        if (string.IsNullOrEmpty(exe)) psi.ArgumentList.Add(Exe());
        return psi;
    }

    internal static (int code, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>
    /// Entries of env are laid over the environment inherited from the test run; null leaves that
    /// environment as it is.
    /// </summary>
    internal static (int code, string stdout, string stderr) RunWith(Dictionary<string, string> env, params string[] args)
    {
        var psi = Game();
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. A pipe that nobody empties fills up, and
        // the game would then block on a write and never exit.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // The limit is three minutes. Kill(true) ends child processes too, so a hung game does not
        // outlive the test.
        if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Only Linux is checked, through DISPLAY; any other system counts as having a display.
    /// </summary>
    static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void RaceRendersANonBlankScreenshot()
    {
        Skip.IfNot(HasDisplay, "no display: run the tests under xvfb-run to include the window");
        var png = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.png");
        var prefs = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        // The seed and the scripted keys settle the run, and the new prefs path keeps settings of
        // earlier runs out of it.
        var (code, _, err) = Run("--scene", "Endless", "--frames", "300", "--input", "up@0-300,right@120-160", "--screenshot", png, "--prefs", prefs, "--seed", "3");
        Assert.True(code == 0, err);
        Assert.True(File.Exists(png), err);
        var bytes = File.ReadAllBytes(png);
        Assert.True(bytes.Length > 20_000, $"screenshot is only {bytes.Length} bytes");
        // A PNG file starts with the byte 0x89 followed by the letters PNG; the first two are
        // enough to tell the format.
        Assert.Equal(0x89, bytes[0]); Assert.Equal((byte)'P', bytes[1]);
        // the picture has a scene in it: many different colours across a grid of samples
        var img = Raylib_cs.Raylib.LoadImage(png);
        // The image lives in raylib's native memory, which the garbage collector does not free, so
        // it is unloaded even when an assertion throws.
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            // Sampling every 40 pixels from 20 gives 32 columns by 18 rows, 576 points in all. A
            // frame of one flat colour would yield a count of 1, far below the 40 that must be
            // exceeded.
            for (int y = 20; y < img.Height; y += 40)
                for (int x = 20; x < img.Width; x += 40)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 40, $"only {colours.Count} distinct colours: the frame looks blank");
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
        // Reached only when the assertions hold, so a failing run leaves its picture behind for
        // inspection.
        File.Delete(png);
    }

    /// <summary>
    /// Runs the same idle page twice, with and without TARNHOLT_UNCAPPED, and compares how many
    /// frames the game reports as not drawn.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStillHomePageIsDrawnLessOftenUnlessMeasuringUncapped(bool uncapped)
    {
        Skip.IfNot(HasDisplay, "no display: run the tests under xvfb-run to include the window");
        var prefs = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        var env = new Dictionary<string, string> { ["TARNHOLT_FPS"] = "1" };
        if (uncapped) env["TARNHOLT_UNCAPPED"] = "1";
        // 150 frames of the home page with nothing touched: it rests after half a second
        var (code, _, err) = RunWith(env, "--frames", "150", "--prefs", prefs);
        Assert.True(code == 0, err);
        // The count comes from a line the game writes to standard error, so rewording that message
        // breaks this test.
        var m = System.Text.RegularExpressions.Regex.Match(err, @"(\d+) frames of a resting page not drawn");
        Assert.True(m.Success, err);
        int skipped = int.Parse(m.Groups[1].Value);
        // Uncapped, a single rested frame is a failure. Otherwise more than 30 of the 150 must
        // rest, a loose bound that leaves room for the frames before the page settles.
        if (uncapped) Assert.Equal(0, skipped);
        else Assert.True(skipped > 30, $"only {skipped} of 150 frames rested\n{err}");
    }

    /// <summary>The race values of a <c>--dump</c>: distance, close passes, coins, end flags and the rest.</summary>
    internal static Dictionary<string, string> RaceValues(string stdout)
    {
        // Other output may come before the dump, so the last line that opens with a brace is
        // taken; without one, Last throws.
        var line = stdout.Split('\n').Last(l => l.StartsWith('{'));
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var d = new Dictionary<string, string>();
        // The raw JSON text is kept, so later comparisons are exact to the digit and the values
        // stay usable after the document is disposed.
        foreach (var p in doc.RootElement.GetProperty("statics").EnumerateObject()) d[p.Name] = p.Value.GetRawText();
        d["frames"] = doc.RootElement.GetProperty("frames").GetRawText();
        return d;
    }

    /// <summary>
    /// Plays one script headless and in a window and expects the same race, so drawing and frame
    /// rate must not influence the logic. The second case also caps the window at 90 frames a
    /// second.
    /// </summary>
    [SkippableTheory]
    [InlineData("Endless", "9", "up@0-1400,right@100-200,left@300-500,right@700-900", "0", "1400")]
    [InlineData("TimeAttack", "4", "up@0-700,left@200-260,c@400,down@600-640", "90", "700")]
    public void AWindowRunAndAHeadlessRunOfOneScriptEndAlike(string scene, string seed, string script, string maxFps, string frames)
    {
        Skip.IfNot(HasDisplay, "no display: run the tests under xvfb-run to include the window");
        // Each call makes a new path, so neither run can read what the other saved.
        string Prefs() => Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        var common = new[] { "--scene", scene, "--frames", frames, "--seed", seed, "--input", script, "--dump" };
        var h = Run(common.Concat(new[] { "--headless", "--prefs", Prefs() }).ToArray());
        var w = Run(common.Concat(new[] { "--prefs", Prefs(), "--max-fps", maxFps }).ToArray());
        Assert.True(h.code == 0, h.stderr);
        Assert.True(w.code == 0, w.stderr);
        var hv = RaceValues(h.stdout);
        var wv = RaceValues(w.stdout);
        // Both sides are text here: the raw JSON number 1400 equals the argument "1400".
        Assert.Equal(frames, wv["frames"]);
        // These keys are compared first because their message names the value that differs, which
        // is easier to read than a mismatch of two whole dictionaries.
        foreach (var key in new[] { "SpeedoMeter::distance", "ClosePass::countClosePass", "PlayerController::thisLevelCoins", "GameController::isLevelFailed", "GameController::isLevelComplete" })
            Assert.True(hv[key] == wv[key], $"{key}: headless {hv[key]}, window {wv[key]}");
        // everything else of the race alike too; the window's own settings (its multisampling) are no part of it
        foreach (var d in new[] { hv, wv })
            foreach (var k in d.Keys.Where(k => k.StartsWith("DesktopSettings::")).ToList()) d.Remove(k);
        // A key present in only one of the runs fails here as well.
        Assert.Equal(hv, wv);
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsWithTwo()
    {
        var psi = Game();
        psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add("1");
        // Only the child's copy of the environment changes, so tests that need the display are
        // unaffected.
        psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY");
        if (!OperatingSystem.IsLinux()) return;
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("display", err);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "x")]
    [InlineData("--input", "fly@1-2")]
    [InlineData("--scene", "Nowhere")]
    public void BadOptionsExitWithTwoNamingTheOption(params string[] args)
    {
        // Running headless rules out the missing display as the cause, since that also exits with
        // 2.
        var all = args.Concat(new[] { "--headless" }).ToArray();
        var (code, _, err) = Run(all);
        Assert.Equal(2, code);
        // The dashes are trimmed, so the message may name the option with or without them:
        // "--bogus" is looked for as "bogus".
        Assert.Contains(args[0].TrimStart('-'), err);
    }

    [SkippableFact]
    public void AWindowDumpIsCleanJsonWithRaylibsMessagesOnStandardError()
    {
        Skip.IfNot(HasDisplay, "no display: run the tests under xvfb-run to include the window");
        var prefs = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        var (code, so, err) = Run("--scene", "Endless", "--frames", "40", "--input", "pad:rt:0.6@0-40", "--prefs", prefs, "--dump");
        Assert.True(code == 0, err);
        // the whole of standard output is the one object
        var doc = System.Text.Json.JsonDocument.Parse(so);
        Assert.Equal("Endless", doc.RootElement.GetProperty("scene").GetString());
        File.Delete(prefs);
    }

    [Fact]
    public void HeadlessDumpReportsSceneStaticsAndPrefs()
    {
        var prefs = Path.Combine(Path.GetTempPath(), $"tarnholt-{Guid.NewGuid():N}.json");
        // Holding up for all 700 frames should get the car moving; the speed and distance checks
        // below show that the input reached the race.
        var (code, so, err) = Run("--headless", "--scene", "Endless", "--frames", "700", "--input", "up@0-700", "--prefs", prefs, "--dump");
        Assert.True(code == 0, err);
        var doc = System.Text.Json.JsonDocument.Parse(so.Trim().Split('\n').Last());
        var root = doc.RootElement;
        Assert.Equal("Endless", root.GetProperty("scene").GetString());
        Assert.Equal(11, root.GetProperty("buildIndex").GetInt32());
        Assert.Equal(700, root.GetProperty("frames").GetInt32());
        var st = root.GetProperty("statics");
        Assert.True(st.GetProperty("GameController::isStartNow").GetBoolean());
        Assert.True(st.GetProperty("SpeedoMeter::speed_kmph").GetDouble() > 60);
        Assert.True(st.GetProperty("SpeedoMeter::distance").GetInt32() > 0);
        // The prefs path is new, so this value was set during this run and not left by an earlier
        // one.
        Assert.Equal(1, root.GetProperty("prefs").GetProperty("player_index").GetInt32());
        Assert.True(File.Exists(prefs)); // flushed on exit
        File.Delete(prefs);
    }
}
