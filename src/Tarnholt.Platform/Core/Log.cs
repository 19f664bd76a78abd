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
}
