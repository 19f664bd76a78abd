// This build's window race against another build's, in alternating runs of one session.
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

/// <summary>Rides the same window race (Endless, the test pilot, one seed) with this build's executable and with
/// another build's, alternately (A B B A ...), each run uncapped (no frame cap, no vsync) at every asked window size,
/// and prints per size the drawn frames a second and the processor time per drawn frame of each, and the ratios
/// this ÷ other with their spread over the repeats. Both executables run the same way and are measured the same way:
/// frames from the executable's own TARNHOLT_FPS report, processor time from /proc (all the process's threads,
/// the renderer's included) from the third second to the end.</summary>
static class Versus
{
    const int Steps = 35 * 12;

    public static void Run(string other, int repeats, string[] sizes)
    {
        var mine = Path.Combine(AppContext.BaseDirectory, "Tarnholt");
        if (!File.Exists(other)) throw new FileNotFoundException($"no executable {other}");
        if (sizes.Length == 0) sizes = new[] { "1280x720", "1920x1080" };
        foreach (var size in sizes)
        {
            var wh = size.Split('x');
            var fpsRatio = new List<double>(); var cpuRatio = new List<double>();
            var fpsMine = new List<double>(); var fpsOther = new List<double>(); var cpuMine = new List<double>(); var cpuOther = new List<double>();
            for (int r = 0; r < repeats; r++)
            {
                // alternate which goes first, so that a drift in the machine's load falls on both alike
                bool mineFirst = r % 2 == 0;
                var a = Once(mineFirst ? mine : other, wh[0], wh[1]);
                var b = Once(mineFirst ? other : mine, wh[0], wh[1]);
                var (m, o) = mineFirst ? (a, b) : (b, a);
                fpsMine.Add(m.fps); fpsOther.Add(o.fps); cpuMine.Add(m.cpuMs); cpuOther.Add(o.cpuMs);
                fpsRatio.Add(m.fps / o.fps); cpuRatio.Add(m.cpuMs / o.cpuMs);
                Console.Error.WriteLine($"  {size} repeat {r + 1}: this {m.fps:0.0} frames/s {m.cpuMs:0.0} ms cpu/frame, other {o.fps:0.0} frames/s {o.cpuMs:0.0} ms cpu/frame");
            }
            Console.WriteLine($"{"versus " + size,-16} | frames/s this ÷ other {Spread(fpsRatio)} | processor time per frame this ÷ other {Spread(cpuRatio)} | this {Spread(fpsMine, "0")} frames/s {Spread(cpuMine, "0.0")} ms, other {Spread(fpsOther, "0")} frames/s {Spread(cpuOther, "0.0")} ms | {repeats} interleaved runs of {Steps / 35} s");
        }
    }

    /// <summary>Median with the lowest and highest of the repeats.</summary>
    internal static string Spread(List<double> v, string f = "0.00")
    {
        var s = v.OrderBy(x => x).ToList();
        double med = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        return $"{med.ToString(f, CultureInfo.InvariantCulture)} ({s[0].ToString(f, CultureInfo.InvariantCulture)}–{s[^1].ToString(f, CultureInfo.InvariantCulture)})";
    }

    static (double fps, double cpuMs) Once(string exe, string w, string h)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tarnholt-versus-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            // no frame cap and no vsync in the settings, for builds that read them
            var settings = Tarnholt.Game.DesktopSettings.Open(Tarnholt.Game.DesktopSettings.PathBeside(Path.Combine(dir, "prefs.json")));
            settings.SetInt(Tarnholt.Game.DesktopSettings.FrameCap, 0);
            settings.SetInt(Tarnholt.Game.DesktopSettings.Vsync, 0);
            settings.Save();
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--scene", "Endless", "--autopilot", "--seed", "5", "--no-ads", "--max-fps", "0", "--frames", Steps.ToString(), "--width", w, "--height", h, "--prefs", Path.Combine(dir, "prefs.json") })
                psi.ArgumentList.Add(a);
            psi.Environment["TARNHOLT_FPS"] = "1";
            psi.Environment["TARNHOLT_UNCAPPED"] = "1";
            using var p = Process.Start(psi)!;
            var so = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            double t0 = -1, c0 = 0, t1 = 0, c1 = 0;
            while (!p.HasExited)
            {
                Thread.Sleep(100);
                double c = Cpu(p.Id);
                if (c < 0) break;
                if (t0 < 0 && clock.Elapsed.TotalSeconds >= 3) { t0 = clock.Elapsed.TotalSeconds; c0 = c; }
                else if (t0 >= 0) { t1 = clock.Elapsed.TotalSeconds; c1 = c; }
            }
            p.WaitForExit();
            var m = Regex.Match(err.Result, @"over \d+ frames \(([\d.]+) frames/s\)");
            if (!m.Success) throw new InvalidOperationException($"{exe}: no frame report\n{err.Result}");
            double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            double cpuPerSecond = t1 > t0 ? (c1 - c0) / (t1 - t0) : double.NaN;
            return (fps, 1000.0 * cpuPerSecond / fps);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>The still home page at the default settings (frame cap 60) against an empty raylib window (this bench
    /// itself, clearing and swapping at 60 frames a second) and, when given, another build's home page: each run in
    /// turn, its processor time read from /proc from its 4th to its 24th second, as % of one core; the ratios with
    /// their spread over the repeats.</summary>
    public static void Rest(int repeats, string other)
    {
        var mine = Path.Combine(AppContext.BaseDirectory, "Tarnholt");
        var bench = Environment.ProcessPath!;
        var home = new List<double>(); var empty = new List<double>(); var theirs = new List<double>();
        var ratio = new List<double>(); var ratioOther = new List<double>();
        for (int r = 0; r < repeats; r++)
        {
            double e = Core(bench, new[] { "empty-window", "30" }, null);
            double h = Core(mine, null, Path.GetTempPath());
            empty.Add(e); home.Add(h); ratio.Add(h / e);
            if (other != null) { double o = Core(other, null, Path.GetTempPath()); theirs.Add(o); ratioOther.Add(h / o); }
            Console.Error.WriteLine($"  repeat {r + 1}: home page {h:0} %, empty window {e:0} %" + (other != null ? $", other build's home page {theirs[^1]:0} %" : ""));
        }
        Console.WriteLine($"{"menu-rest",-16} | still home page {Spread(home, "0")} % of a core, empty raylib window {Spread(empty, "0")} % | home ÷ empty {Spread(ratio)}"
            + (other != null ? $" | other build's home page {Spread(theirs, "0")} %, this ÷ other {Spread(ratioOther)}" : "") + $" | {repeats} interleaved runs, 20 s each");
    }

    /// <summary>% of one core a process uses from its 4th to its 24th second.</summary>
    static double Core(string exe, string[] args, string prefsDir)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string dir = null;
        if (args != null) foreach (var a in args) psi.ArgumentList.Add(a);
        else
        {
            dir = Path.Combine(prefsDir, $"tarnholt-rest-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            psi.ArgumentList.Add("--no-ads"); psi.ArgumentList.Add("--prefs"); psi.ArgumentList.Add(Path.Combine(dir, "prefs.json"));
        }
        using var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync(); _ = p.StandardError.ReadToEndAsync();
        Thread.Sleep(4000);
        double c0 = Cpu(p.Id); var sw = Stopwatch.StartNew();
        Thread.Sleep(20000);
        double c1 = Cpu(p.Id); double secs = sw.Elapsed.TotalSeconds;
        try { p.Kill(true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        if (dir != null) try { Directory.Delete(dir, true); } catch (IOException) { }
        return 100.0 * (c1 - c0) / secs;
    }

    /// <summary>Seconds of processor time the process used so far (user and system, every thread), -1 once it is gone.</summary>
    static double Cpu(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // fields 14 and 15 of the line (utime, stime), in clock ticks of 1/100 s
            return (long.Parse(f[11]) + long.Parse(f[12])) / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return -1; }
    }
}
