using System.Diagnostics;
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Seedable randomness: integer ranges exclude the upper bound, float ranges include both.</summary>
public static class Rng
{
    public sealed class Source
    {
        ulong _s;
        public Source(int seed) { Seed(seed); }
        public void Seed(int seed) { _s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; Next(); }
        public ulong Next()
        {
            // splitmix64
            ulong z = (_s += 0x9E3779B97F4A7C15UL);
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        /// <summary>Uniform in [0, 1].</summary>
        public float Value01() => (Next() >> 40) / (float)((1UL << 24) - 1);
        public int Range(int minInclusive, int maxExclusive)
        {
            if (maxExclusive <= minInclusive) return minInclusive;
            return minInclusive + (int)(Next() % (ulong)(maxExclusive - minInclusive));
        }
        public float Range(float min, float max) => min + (max - min) * Value01();
    }

    static Source S => Engine.Current.random;
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => S.Range(minInclusive, maxInclusive);
    public static float value => S.Value01();
    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(S.Range(-1f, 1f), S.Range(-1f, 1f), S.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Application-level facts and requests.</summary>
public static class App
{
    static IBackend _backend;
    public static int targetFrameRate = -1;
    public static bool keepScreenOn;
    public static bool isHeadless => _backend == null || _backend.IsHeadless;
    /// <summary>The desktop has no accelerometer; headless tests may pretend it has one.</summary>
    public static bool supportsAccelerometer;
    /// <summary>Escape acts as the phone's back key on the desktop.</summary>
    public static bool hasBackKey = true;
    public static readonly List<string> openedUrls = new();
    internal static void Reset(IBackend b) { _backend = b; targetFrameRate = -1; supportsAccelerometer = false; openedUrls.Clear(); }
    public static void Quit() { if (Engine.Current != null) Engine.Current.quitRequested = true; }

    /// <summary>Open an http(s) page in the user's browser; any other scheme is refused.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "https" && u.Scheme != "http")) { Log.Info($"refused to open \"{url}\""); return false; }
        openedUrls.Add(u.AbsoluteUri);
        if (isHeadless) return true;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(u.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(u.AbsoluteUri);
            Process.Start(psi);
            return true;
        }
        catch (Exception e) { Log.Info($"could not open the browser: {e.Message}"); return false; }
    }
}

public static class Screen
{
    public static int width => Engine.Current?.backend.ScreenWidth ?? 1280;
    public static int height => Engine.Current?.backend.ScreenHeight ?? 720;
}

/// <summary>The diagnostic log: plain lines on stderr (kept in memory for tests).</summary>
public static class Log
{
    public static readonly List<string> lines = new();
    public static bool echo = true;
    public static void Info(string msg)
    {
        lock (lines) { lines.Add(msg); if (lines.Count > 2000) lines.RemoveRange(0, 1000); }
        if (echo) Console.Error.WriteLine(msg);
    }
}

/// <summary>Resources by path ("sound/...", "TrafficVehicle/...", fonts, sprites), filled by the game's content.</summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object>> _factories = new();
    static readonly Dictionary<string, object> _cache = new();

    public static void Register(string path, Func<object> factory) { _factories[path] = factory; _cache.Remove(path); }
    public static bool Has(string path) => _factories.ContainsKey(path);

    public static T Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue(path, out var o)) return o as T;
        if (!_factories.TryGetValue(path, out var f)) { Log.Info($"resource \"{path}\" not found"); return null; }
        o = f();
        _cache[path] = o;
        return o as T;
    }
}

/// <summary>Font files by resource name; the game registers its shipped fonts, the window loads them.</summary>
public static class Fonts
{
    static readonly Dictionary<string, string> _files = new();
    /// <summary>Name used when a label or the GUI asks for no particular font.</summary>
    public const string Body = "Body";
    public static void Register(string name, string file) => _files[name] = file;
    public static string FileOf(string name) => name != null && _files.TryGetValue(name, out var f) ? f : (_files.TryGetValue(Body, out var b) ? b : null);
    public static IEnumerable<string> Names => _files.Keys;
}
