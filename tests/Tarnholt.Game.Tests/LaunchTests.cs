// Tests of launching the real executable with the paths, displays and options a user can give it.
using System.Diagnostics;
using System.Text.Json;

namespace Tarnholt.Game.Tests;

/// <summary>Launching the real executable with paths, displays and options a user can produce: it never crashes
/// or hangs; it refuses with one line and exit code 2, or runs.</summary>
public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// directory under a fresh GUID and cannot see another case's prefs, lock or screenshots.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-launch-" + Guid.NewGuid().ToString("N"));
    public LaunchTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Deletes the directory with all it holds. The catch keeps a failed delete, such as a file
    /// still in use, from failing a test whose checks have passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Adds the arguments and environment changes to the start info from WindowTests.Game. Each
    /// argument goes in by itself through ArgumentList, so paths with spaces need no quoting.
    /// Callers read both output streams, which works only if that start info redirects them.
    /// </summary>
    static ProcessStartInfo Start(string[] args, Dictionary<string, string> env = null)
    {
        var psi = WindowTests.Game();
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var kv in env)
            {
                // A null value means "unset", not "empty": the child would otherwise inherit the
                // variable from the test runner. The "no display at all" case relies on this to
                // take away both DISPLAY and WAYLAND_DISPLAY.
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        return psi;
    }

    /// <summary>
    /// Runs the game to its end and returns its exit code and complete output. A run past the
    /// timeout throws, so a hang fails the test with the arguments in the message.
    /// </summary>
    static (int code, string stdout, string stderr) Run(string[] args, Dictionary<string, string> env = null, int timeoutMs = 60_000)
    {
        using var p = Process.Start(Start(args, env))!;
        // Both streams are read from the start, before the wait. A child that fills a pipe nobody
        // reads blocks on its next write, and the wait would then report a hang that the test
        // itself had caused.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // Kill(true) ends the child's own children too, so a hung run leaves no process behind to
        // disturb later tests.
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"the game hung: {string.Join(' ', args)}"); }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Splits output into its non-blank lines. Trimming drops a carriage return and blank lines do
    /// not count, so "a\r\n\n" is one line; the "exactly one line" checks depend on that.
    /// </summary>
    static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Runs a system tool and fails the test unless it exits with 0, so a case never goes on with a
    /// FIFO, device or signal that was not made or sent. The wait has no limit, so use it only for
    /// commands that end by themselves.
    /// </summary>
    static void Shell(string cmd, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(cmd, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// On Linux only DISPLAY is looked at, so a session with just a Wayland display counts as
    /// having none and the window tests are skipped. Other systems are taken to have a display.
    /// </summary>
    static bool HasDisplay => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Climbs five levels from the test's output directory: framework, configuration, bin, project,
    /// tests. A different output layout or project depth needs a different count here.
    /// </summary>
    static string RepoRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));

    [Fact]
    public void VersionPrintsTheOneReleaseTheBuildAndTheChangelogName()
    {
        var (code, stdout, err) = Run(new[] { "--version" });
        Assert.True(code == 0, err);
        var props = File.ReadAllText(Path.Combine(RepoRoot, "Directory.Build.props"));
        // A missing Version element gives an empty group rather than an exception; the
        // three-number pattern on the next line then fails the test.
        string version = System.Text.RegularExpressions.Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal($"Tarnholt {version}", stdout.Trim());
        // Takes the first second-level heading, so the newest release must stand at the top of the
        // changelog. The space after the version in the check below matters: with version 1.2.3, a
        // heading for 1.2.30 does not pass.
        string newest = File.ReadLines(Path.Combine(RepoRoot, "CHANGELOG.md")).First(l => l.StartsWith("## "));
        Assert.StartsWith($"## {version} ", newest);
    }

    [Fact]
    public void ExportIconsWritesEveryDesktopSizeAndTheScalablePicture()
    {
        var (code, _, err) = Run(new[] { "--export-icons", _dir });
        Assert.True(code == 0, err);
        foreach (int n in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            // Decoding the picture proves more than its existence: the pixel size inside must
            // agree with the number in the file name, and a decoding failure reports its reason.
            var png = Tarnholt.Platform.PngDecoder.Decode(File.ReadAllBytes(Path.Combine(_dir, $"tarnholt-{n}.png")), out string why);
            Assert.True(png != null, why);
            Assert.Equal((n, n), (png.width, png.height));
        }
        Assert.StartsWith("<svg", File.ReadAllText(Path.Combine(_dir, "tarnholt.svg")));
        var ico = File.ReadAllBytes(Path.Combine(_dir, "tarnholt.ico"));
        Assert.Equal(new byte[] { 0, 0, 1, 0, 6, 0 }, ico[..6]); // an icon file of six pictures
    }

    /// <summary>
    /// Puts something other than a regular file at the prefs path. Simply opening it could block (a
    /// FIFO with no writer) or reading it might never end (/dev/zero), hence the shorter timeout.
    /// Making the device node needs the privilege for mknod.
    /// </summary>
    [SkippableTheory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("character device")]
    [InlineData("link loop")]
    public void AnOddPrefsPathIsRefusedWithOneLineBeforeAnythingIsWritten(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and devices are tried on Linux");
        string path = Path.Combine(_dir, "prefs.json");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": Shell("mkfifo", path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "character device": Shell("mknod", path, "c", "1", "3"); break;
            // The two links point at each other, so the path never resolves. The first can be made
            // before the second exists because a symbolic link does not need its target.
            case "link loop": File.CreateSymbolicLink(path, path + ".2"); File.CreateSymbolicLink(path + ".2", path); break;
        }
        // Taken after the odd path is made, so only what the game adds or removes shows up as a
        // difference. Sorted because the listing order is not guaranteed; it compares names, not
        // contents.
        var before = Directory.GetFileSystemEntries(_dir).OrderBy(x => x).ToArray();
        var (code, _, err) = Run(new[] { "--headless", "--frames", "5", "--prefs", path }, timeoutMs: 30_000);
        Assert.Equal(2, code);
        Assert.Single(Lines(err));
        Assert.Contains(path, err);
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).OrderBy(x => x).ToArray());
    }

    [Fact]
    public void ASymlinkedPrefsFileIsWrittenThroughAndStaysALink()
    {
        var target = Path.Combine(_dir, "real.json");
        File.WriteAllText(target, "{\"coin\": 321}");
        var link = Path.Combine(_dir, "prefs.json");
        File.CreateSymbolicLink(link, target);
        var (code, _, err) = Run(new[] { "--headless", "--scene", "Endless", "--frames", "60", "--prefs", link });
        Assert.True(code == 0, err);
        // LinkTarget is null for a regular file. Saving by renaming a new file over the link would
        // replace it, and this check would fail.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        var root = JsonDocument.Parse(File.ReadAllText(target)).RootElement;
        Assert.Equal(321, root.GetProperty("coin").GetInt32());
        // The starting file has no player_index, so finding it in the target proves that the game
        // saved through the link; the unchanged coin shows that the old value was read first.
        Assert.Equal(1, root.GetProperty("player_index").GetInt32());
    }

    /// <summary>
    /// Each row holds a label for the failure message, then DISPLAY and WAYLAND_DISPLAY. A null
    /// leaves that variable unset in the game's environment.
    /// </summary>
    public static TheoryData<string, string, string> BadDisplays => new()
    {
        { "stale X display", ":987", null },
        { "stale X display on a host", "localhost:987", null },
        { "Wayland name without a compositor", null, "wayland-tarnholt-none" },
        { "no display at all", null, null },
    };

    [SkippableTheory]
    [MemberData(nameof(BadDisplays))]
    public void ADisplayThatCannotOpenGivesOneLineAndExitTwo(string kind, string display, string wayland)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 and Wayland displays are tried on Linux");
        // Wayland socket names are looked up in XDG_RUNTIME_DIR. Pointing it at the test's
        // directory, which holds no socket, keeps a compositor on the developer's machine from
        // being found, even by the default name.
        var env = new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = _dir };
        var (code, _, err) = Run(new[] { "--frames", "5", "--prefs", Path.Combine(_dir, "p.json") }, env, 30_000);
        Assert.True(code == 2, $"{kind}: exit {code}: {err}");
        Assert.Single(Lines(err));
        Assert.Contains("display", err, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>An X server of our own on a free display number, with the given screen and options.</summary>
    sealed class OwnXServer : IDisposable
    {
        readonly Process _process;
        public readonly string display;

        /// <summary>A server on display <paramref name="number"/> (null: a free one, waited for until it takes connections).</summary>
        public OwnXServer(string number, params string[] args)
        {
            // Standard output is redirected because the server reports its chosen display number
            // there; standard error is redirected and drained below so the server cannot block on
            // it.
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (number != null) psi.ArgumentList.Add(":" + number);
            foreach (var a in args) psi.ArgumentList.Add(a);
            // With -displayfd the server picks a free display number itself and writes it to the
            // given descriptor, here 1 for standard output, once it is ready.
            if (number == null) { psi.ArgumentList.Add("-displayfd"); psi.ArgumentList.Add("1"); }
            _process = Process.Start(psi)!;
            _ = _process.StandardError.ReadToEndAsync();
            // A given number returns at once, without waiting for the server to accept
            // connections. The test of a display that is still starting needs just that; other
            // callers pass null.
            if (number != null) { display = ":" + number; return; }
            var line = _process.StandardOutput.ReadLineAsync();
            // A null line means the server closed its output without reporting a number, as when
            // it exits early; the wait covers one that stays silent for 20 seconds.
            if (!line.Wait(20_000) || line.Result == null) throw new InvalidOperationException("Xvfb did not start");
            display = ":" + line.Result.Trim();
        }

        /// <summary>
        /// Errors are swallowed because the server may already have exited. The short wait lets it
        /// go before the handle is released.
        /// </summary>
        public void Dispose() { try { _process.Kill(); _process.WaitForExit(5000); } catch (Exception) { } _process.Dispose(); }
    }

    static bool HasXvfb => OperatingSystem.IsLinux() && File.Exists("/usr/bin/Xvfb");

    /// <summary>
    /// The screen text is split at spaces into server arguments, so no single argument may contain
    /// one. The display itself opens in both cases, so the message has to name OpenGL.
    /// </summary>
    [SkippableTheory]
    [InlineData("no GLX", "-screen 0 1280x720x24 -extension GLX")]
    [InlineData("8-bit screen", "-screen 0 1280x720x8")]
    public void AScreenWithoutUsableOpenGlGivesOneLineAndExitTwo(string kind, string screen)
    {
        Skip.IfNot(HasXvfb, "needs Xvfb");
        using var x = new OwnXServer(null, screen.Split(' '));
        var (code, _, err) = Run(new[] { "--frames", "5", "--prefs", Path.Combine(_dir, "p.json") }, new() { ["DISPLAY"] = x.display }, 30_000);
        Assert.True(code == 2, $"{kind}: exit {code}: {err}");
        Assert.Single(Lines(err));
        Assert.Contains("OpenGL", err);
    }

    [SkippableFact]
    public void ALaunchWhileTheDisplayIsStillStartingWaitsForItOrSaysSo()
    {
        Skip.IfNot(HasXvfb, "needs Xvfb");
        // Candidates run from 500 to 899, starting from the process id so that parallel runs tend
        // to differ. Process 1234 tries 534, then 541. Since 7 and 400 share no factor, the 200
        // tries never repeat. A lock file or socket marks a number as taken.
        string number = Enumerable.Range(0, 200).Select(i => (500 + (Environment.ProcessId + i * 7) % 400).ToString())
            .First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        using var game = Process.Start(Start(new[] { "--frames", "5", "--prefs", Path.Combine(_dir, "p.json") }, new() { ["DISPLAY"] = ":" + number, ["TARNHOLT_MSAA"] = "0" }))!;
        var so = game.StandardOutput.ReadToEndAsync();
        var se = game.StandardError.ReadToEndAsync();
        // Gives the game time to meet a display that does not exist yet; starting the server first
        // would no longer test the wait.
        Thread.Sleep(700);
        using var x = new OwnXServer(number, "-screen", "0", "1280x720x24");
        if (!game.WaitForExit(60_000)) { game.Kill(true); Assert.Fail("the game hung on a starting display"); }
        string err = se.Result;
        // it waited and opened (exit 0), or the server came too late: one line and exit 2; never a crash
        Assert.True(game.ExitCode == 0 || (game.ExitCode == 2 && Lines(err).Count(l => l.Contains("display")) == 1), $"exit {game.ExitCode}: {err}");
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    /// <summary>
    /// Xlib lets one client destroy another client's window, which is how the test ends the game's
    /// window from outside. Window ids are C unsigned longs, 64 bits wide on 64-bit Linux, hence
    /// ulong.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XDestroyWindow(IntPtr display, ulong window);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    [SkippableFact]
    public void AWindowEndedByTheDisplayServerKeepsProgressAndClosesWithOneLine()
    {
        Skip.IfNot(HasXvfb && File.Exists("/usr/bin/xwininfo"), "needs Xvfb and xwininfo");
        using var x = new OwnXServer(null, "-screen", "0", "1280x720x24");
        var prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{\"coin\": 70}");
        var env = new Dictionary<string, string> { ["DISPLAY"] = x.display, ["TARNHOLT_MSAA"] = "0" };
        // There is no --frames option, so the game does not stop by itself and must be ended by
        // the lost window or by Kill.
        using var game = Process.Start(Start(new[] { "--scene", "Endless", "--input", "up@0-1000000", "--prefs", prefs }, env))!;
        var se = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // the window is up and the race has stored its start (written at once)
        ulong id = 0;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (id == 0 && DateTime.UtcNow < until && !game.HasExited)
        {
            var psi = new ProcessStartInfo("xwininfo", "-root -tree") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = x.display;
            using var q = Process.Start(psi)!;
            var line = q.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.Contains("\"Tarnholt\""));
            q.WaitForExit();
            // Both conditions must hold before the window is destroyed: it is listed, and the
            // store has gained player_index, which the starting file lacks. The line starts with
            // the id in hexadecimal, so 0x400003 becomes 4194307; an id of 0 means "not yet".
            if (line != null && File.ReadAllText(prefs).Contains("player_index")) id = Convert.ToUInt64(line.Trim().Split(' ')[0], 16);
            else Thread.Sleep(100);
        }
        Assert.True(id != 0, "the window never showed");
        var d = XOpenDisplay(x.display);
        XDestroyWindow(d, id);
        // Xlib buffers requests, and closing the connection sends them. Without this call the
        // destroy request could stay in the buffer and the game would keep its window.
        XCloseDisplay(d);
        if (!game.WaitForExit(30_000)) { game.Kill(true); Assert.Fail("the game hung after its window was ended"); }
        // A window lost during play ends with 1, unlike the 2 of a start that is refused.
        Assert.Equal(1, game.ExitCode);
        Assert.Single(Lines(se.Result), l => l.Contains("the display server ended the window"));
        var root = JsonDocument.Parse(File.ReadAllText(prefs)).RootElement;
        Assert.Equal(70, root.GetProperty("coin").GetInt32());
        Assert.Equal(1, root.GetProperty("player_index").GetInt32());
    }

    [SkippableTheory]
    [InlineData("32767", "32767")]
    [InlineData("100000", "100000")]
    [InlineData("100000", "600")]
    public void AWindowLargerThanTheScreenIsClampedToIt(string w, string h)
    {
        Skip.IfNot(HasDisplay, "no display: run the tests under xvfb-run to include the window");
        var png = Path.Combine(_dir, "big.png");
        var env = new Dictionary<string, string> { ["TARNHOLT_MSAA"] = "0" };
        var (code, _, err) = Run(new[] { "--frames", "3", "--width", w, "--height", h, "--screenshot", png, "--prefs", Path.Combine(_dir, "p.json") }, env);
        Assert.True(code == 0, err);
        Assert.Contains("does not fit the screen", err);
        var img = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            // The upper bound is the smaller of the request and the screen. On a 1280x720 screen,
            // a request of 100000x600 may give at most 1280 by 600, so a side that already fits
            // must not grow.
            Assert.InRange(img.Width, 320, Math.Min(int.Parse(w), DisplayProbeSize().w));
            Assert.InRange(img.Height, 240, Math.Min(int.Parse(h), DisplayProbeSize().h));
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Reads the screen size in the test's own process, which must therefore see the same display
    /// as the game. Check returns null on success, so a probe error fails the test instead of
    /// giving a false size.
    /// </summary>
    static (int w, int h) DisplayProbeSize()
    {
        Assert.Null(Tarnholt.Platform.DisplayProbe.Check(out int w, out int h));
        return (w, h);
    }

    [SkippableTheory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData("2")]
    public void AScreenshotOfTheFirstFramesIsWritten(string frames)
    {
        Skip.IfNot(HasDisplay, "no display: run the tests under xvfb-run to include the window");
        var png = Path.Combine(_dir, $"f{frames}.png");
        var (code, _, err) = Run(new[] { "--frames", frames, "--screenshot", png, "--prefs", Path.Combine(_dir, "p.json") }, new() { ["TARNHOLT_MSAA"] = "0" });
        Assert.True(code == 0, err);
        // Length throws if the file is missing, and the minimum size turns down an empty or
        // cut-off picture. Even a limit of 0 frames has to produce one.
        Assert.True(new FileInfo(png).Length > 10_000, err);
    }

    /// <summary>
    /// The rows cover an unknown long option, an unknown short one, a negative count and an option
    /// with its value missing. xUnit gathers each row's strings into the params array.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("-x")]
    [InlineData("--frames", "-3")]
    [InlineData("--width")]
    public void ABadOptionPrintsExactlyOneLine(params string[] args)
    {
        var (code, so, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Single(Lines(err));
        Assert.Empty(so);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndExitsZero(string opt)
    {
        var (code, so, err) = Run(new[] { opt });
        Assert.Equal(0, code);
        Assert.StartsWith("usage:", so.Trim());
        Assert.Contains("--prefs", so);
        Assert.Empty(err.Trim());
    }

    /// <summary>
    /// The expected codes follow the shell convention of 128 plus the signal number: TERM is 15 and
    /// gives 143, INT is 2 and gives 130, HUP is 1 and gives 129.
    /// </summary>
    [SkippableTheory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void ATerminationSignalSavesTheStoreAndEndsTheGame(string signal, int expectedCode)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are POSIX");
        var prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{\"coin\": 44}");
        // no frame limit: the game runs until the signal
        using var p = Process.Start(Start(new[] { "--headless", "--scene", "Endless", "--input", "up@0-100000", "--prefs", prefs }))!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // the race has stored its defaults (on disk within a second) once the backup appears
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(prefs + ".bak") && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
        // The error text is read only if its task has completed; asking for Result while the game
        // still runs would block until it exits.
        Assert.False(p.HasExited, se.IsCompleted ? se.Result : "exited early");
        Shell("kill", "-" + signal, p.Id.ToString());
        if (!p.WaitForExit(20_000)) { p.Kill(true); Assert.Fail($"SIG{signal} did not end the game"); }
        Assert.Equal(expectedCode, p.ExitCode);
        var root = JsonDocument.Parse(File.ReadAllText(prefs)).RootElement;
        Assert.Equal(44, root.GetProperty("coin").GetInt32());
        Assert.Equal(1, root.GetProperty("player_index").GetInt32());
        // A leftover .tmp file would mean that the game ended before its save was finished.
        Assert.False(File.Exists(prefs + ".tmp"));
    }

    /// <summary>A headless run on <paramref name="prefs"/> that rides until it is stopped, once it holds the store
    /// (its first save is on disk when the backup appears).</summary>
    Process StartHolder(string prefs)
    {
        File.WriteAllText(prefs, "{\"coin\": 44}");
        var p = Process.Start(Start(new[] { "--headless", "--scene", "Endless", "--input", "up@0-100000", "--prefs", prefs }))!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(prefs + ".bak") && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
        // The caller owns the returned process and must both stop and dispose it, since the ride
        // has no frame limit.
        Assert.False(p.HasExited, "the first run exited early");
        return p;
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASecondRunOnAHeldStoreSaysSoInOneLineExitsTwoAndWritesNothing(bool headless)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are POSIX");
        Skip.If(!headless && !HasDisplay, "no display: run the tests under xvfb-run to include the window");
        var prefs = Path.Combine(_dir, "prefs.json");
        using var first = StartHolder(prefs);
        try
        {
            var png = Path.Combine(_dir, "busy.png");
            var args = headless ? new[] { "--headless", "--scene", "Endless", "--frames", "60", "--prefs", prefs }
                : new[] { "--scene", "Endless", "--frames", "3", "--screenshot", png, "--prefs", prefs };
            var (code, so, err) = Run(args);
            Assert.Equal(2, code);
            // Lines from the sound and window libraries are left out of the count, because they
            // depend on the machine and not on the game's own message.
            Assert.Single(Lines(err), l => !l.StartsWith("ALSA") && !l.StartsWith("raylib"));
            Assert.Contains("Tarnholt is already running with this profile", err);
            Assert.Empty(so);
            if (!headless) Assert.True(File.Exists(png), "the message window was not drawn");
            // the second run neither read-modified nor saved the store, nor made its settings
            Assert.False(File.Exists(Path.Combine(_dir, "replays", "Endless.json")));
        }
        finally
        {
            // Stopping the first run in the finally block keeps it from outliving the test when a
            // check above fails.
            Shell("kill", "-TERM", first.Id.ToString());
            if (!first.WaitForExit(20_000)) first.Kill(true);
        }
        // Code 143 shows that the first run was still alive and ended through its TERM handling; a
        // forced kill after the 20 seconds would give another code.
        Assert.Equal(143, first.ExitCode);
        // the first run's ride is kept on top of what it started with
        Assert.True(JsonDocument.Parse(File.ReadAllText(prefs)).RootElement.GetProperty("coin").GetInt32() >= 44);
    }

    [SkippableFact]
    public void AKilledRunNeverBlocksTheNextStart()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are POSIX");
        var prefs = Path.Combine(_dir, "prefs.json");
        using (var first = StartHolder(prefs))
        {
            // KILL cannot be caught, so the game gets no chance to tidy up or save.
            Shell("kill", "-KILL", first.Id.ToString());
            Assert.True(first.WaitForExit(20_000));
        }
        // The lock file is still there after the kill, so the successful start below shows that
        // its mere presence does not count as a held store.
        Assert.True(File.Exists(StoreLockPath(prefs)));
        var (code, _, err) = Run(new[] { "--headless", "--scene", "Endless", "--frames", "30", "--prefs", prefs });
        Assert.True(code == 0, err);
        Assert.True(44 <= JsonDocument.Parse(File.ReadAllText(prefs)).RootElement.GetProperty("coin").GetInt32());
    }

    static string StoreLockPath(string prefs) => Tarnholt.Platform.StoreLock.PathOf(prefs);
}
