using System.Text;
using System.Text.Json;

namespace Tarnholt.Platform;

/// <summary>The persistent store of integer preferences: a JSON object of key → int.
/// Saving writes a temporary file, flushes it, keeps the previous good copy as ".bak" and renames
/// the new file into place. A missing file is a fresh install; an unreadable one is set aside with a
/// timestamp and the game starts from defaults (never overwriting the only copy silently).</summary>
public sealed class PrefStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    public string path { get; }
    bool _dirty;
    public string recoveredFrom { get; private set; }

    PrefStore(string path) { this.path = path; }

    public static string DefaultPath(string appFolder)
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, appFolder, "prefs.json");
    }

    /// <summary>An in-memory store that never touches the disk (path null).</summary>
    public static PrefStore InMemory() => new(null);

    public static PrefStore Open(string path)
    {
        var s = new PrefStore(path);
        if (path == null) return s;
        try
        {
            if (!File.Exists(path)) return s;
            var text = File.ReadAllText(path, Encoding.UTF8);
            if (!TryParse(text, s._values))
            {
                s._values.Clear();
                s.SetAside("malformed");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            s._values.Clear();
            s.SetAside(e.Message);
        }
        return s;
    }

    void SetAside(string why)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        try { File.Move(path, aside, overwrite: false); recoveredFrom = aside; }
        catch (Exception e) { Log.Info($"preferences: could not set aside {path}: {e.Message}"); }
        Log.Info($"preferences: {path} could not be read ({why}); kept it as {aside} and started from defaults");
    }

    static bool TryParse(string text, Dictionary<string, int> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) return false;
                into[p.Name] = v;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _dirty = true;
    }
    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>Flush to disk if anything changed. Returns false (and logs) if the write failed.</summary>
    public bool Save()
    {
        if (path == null || !_dirty) return true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = path + ".tmp";
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (File.Exists(path))
            {
                // keep the previous good copy
                File.Copy(path, path + ".bak", overwrite: true);
            }
            File.Move(tmp, path, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"preferences: could not save {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Preference facade over the current engine's store.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Engine.Current.prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Engine.Current.prefs.SetInt(key, value);
    public static bool HasKey(string key) => Engine.Current.prefs.HasKey(key);
    public static void Save() => Engine.Current.prefs.Save();
}
