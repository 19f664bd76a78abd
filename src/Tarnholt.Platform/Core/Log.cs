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

    /// <summary>Text from outside the game (a server's answer, a file's name), made safe for one log line: control
    /// characters (line breaks, terminal escapes) are written as escapes, and it is cut to <paramref name="max"/>
    /// characters. A log line is then always one line and never drives the terminal.</summary>
    public static string Outside(string text, int max = 120)
    {
        if (text == null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (c == '\\') sb.Append("\\\\");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029' or '\u200e' or '\u200f' || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069'))
                sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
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
