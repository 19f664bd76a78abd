// The diagnostic log.
namespace Tarnholt.Platform;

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

    /// <summary>How every line of <see cref="Missing"/> begins.</summary>
    public const string MissingPrefix = "missing: ";

    static readonly HashSet<string> _missing = new();
    static int _missingScene = -1;

    /// <summary>A lookup found nothing: one line naming what was missing, once per scene load.</summary>
    public static void Missing(string what)
    {
        var e = Engine.Current;
        lock (_missing)
        {
            int scene = e?.SceneSerial ?? 0;
            if (scene != _missingScene) { _missing.Clear(); _missingScene = scene; }
            if (!_missing.Add(what)) return;
        }
        Info($"{MissingPrefix}{what} in scene {e?.activeSceneName ?? "?"}");
    }
}
