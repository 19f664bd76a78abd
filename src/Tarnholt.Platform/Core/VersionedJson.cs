// Reading the game's small versioned JSON files (replays, ghosts): the object at the top, its version, its fields.
using System.Text.Json;

namespace Tarnholt.Platform;

/// <summary>The shared first steps of reading one of the game's versioned JSON files: the text parses, holds an
/// object at the top and an integer "version"; and the field readers that throw <see cref="FormatException"/>
/// with the missing field's name, for a caller to turn into its one-line "damaged" reason.</summary>
public static class VersionedJson
{
    /// <summary>The parsed document (the caller disposes it) and its version, or null with a one-line reason that
    /// names <paramref name="kind"/> ("replay", "ghost").</summary>
    public static JsonDocument Open(string text, string kind, int maxDepth, out int version, out string error)
    {
        version = 0;
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth }); }
        catch (JsonException e) { error = $"not a {kind} file ({FirstLine(e.Message)})"; return null; }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) error = $"not a {kind} file (no object at the top)";
        else if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out version))
            error = $"not a {kind} file (no version)";
        if (error == null) return doc;
        doc.Dispose();
        return null;
    }

    public static string Str(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : throw new FormatException($"no {name}");

    public static int Int(JsonElement root, string name, int min) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= min
            ? v : throw new FormatException($"no {name} (a whole number ≥ {min})");

    /// <summary>The first line of a message, trimmed: log lines and reasons stay one line.</summary>
    public static string FirstLine(string s) { int i = s.IndexOf('\n'); return (i < 0 ? s : s[..i]).Trim(); }
}
