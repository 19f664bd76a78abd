// Font files by resource name.
namespace Tarnholt.Platform;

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
