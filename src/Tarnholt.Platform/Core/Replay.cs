// One recorded scene run and its file format: what it started from, its input runs, the JSON it is kept as.
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnholt.Platform;

/// <summary>One recorded scene run: what it started from (scene, random state, clock, preferences, settings, input memory)
/// and the input of every logic step, run-length coded. Saved as a small versioned JSON file.</summary>
public sealed class Replay
{
    public const int FormatVersion = 2;
    /// <summary>Files larger than this are not read (a replay of an hour's ride is well under it).</summary>
    public const int MaxFileBytes = 8 << 20;
    /// <summary>The most logic steps a replay may hold: two hours at 35 steps a second, far beyond any race.</summary>
    public const int MaxSteps = 35 * 60 * 60 * 2;
    /// <summary>The largest frame counter a replay may start from, so that its steps never wrap the counter.</summary>
    public const int MaxStartFrame = int.MaxValue - MaxSteps;

    public string scene;
    public ulong random;
    public double time;
    public int frameCount;
    public int screenWidth, screenHeight;
    public string inputMemory = "";
    public readonly SortedDictionary<string, int> prefs = new(StringComparer.Ordinal);
    /// <summary>The desktop settings it began with (controls, steering, dead zone: they shape the ride too).</summary>
    public readonly SortedDictionary<string, int> settings = new(StringComparer.Ordinal);
    /// <summary>Logic steps recorded.</summary>
    public int frames;
    /// <summary>Runs of identical steps: how many steps, and their input coded by <see cref="ReplayInput"/>.</summary>
    public readonly List<(int count, string input)> runs = new();

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteString("scene", scene);
            w.WriteString("random", random.ToString("x16", CultureInfo.InvariantCulture));
            w.WriteString("time", time.ToString("R", CultureInfo.InvariantCulture));
            w.WriteNumber("frameCount", frameCount);
            w.WriteNumber("screenWidth", screenWidth);
            w.WriteNumber("screenHeight", screenHeight);
            w.WriteString("inputMemory", inputMemory);
            w.WriteStartObject("prefs");
            foreach (var kv in prefs) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("settings");
            foreach (var kv in settings) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteNumber("frames", frames);
            w.WriteStartArray("input");
            foreach (var (count, input) in runs) w.WriteStringValue(count == 1 ? input : $"{count}*{input}");
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>A replay read from its file's text, or null with a one-line reason.</summary>
    public static Replay Parse(string text, out string error)
    {
        var doc = VersionedJson.Open(text, "replay", 8, out int v, out error);
        if (doc == null) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (v != FormatVersion) { error = $"replay format {v} is not the one this version plays ({FormatVersion})"; return null; }
            var r = new Replay();
            try
            {
                r.scene = Str(root, "scene");
                if (string.IsNullOrEmpty(r.scene)) throw new FormatException("no scene");
                r.random = ulong.Parse(Str(root, "random"), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                r.time = double.Parse(Str(root, "time"), NumberStyles.Float, CultureInfo.InvariantCulture);
                if (!double.IsFinite(r.time) || r.time < 0) throw new FormatException("time out of range");
                r.frameCount = Int(root, "frameCount", 0);
                if (r.frameCount > MaxStartFrame) throw new FormatException($"frameCount {r.frameCount} is beyond {MaxStartFrame}");
                r.screenWidth = Int(root, "screenWidth", 1);
                r.screenHeight = Int(root, "screenHeight", 1);
                r.inputMemory = Str(root, "inputMemory");
                Values(root, "prefs", r.prefs);
                Values(root, "settings", r.settings);
                r.frames = Int(root, "frames", 0);
                if (r.frames > MaxSteps) { error = $"it claims {r.frames} steps, more than a race holds ({MaxSteps}, two hours)"; return null; }
                if (!root.TryGetProperty("input", out var input) || input.ValueKind != JsonValueKind.Array) throw new FormatException("no input");
                long steps = 0;
                var probe = new RawInput();
                foreach (var e in input.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.String) throw new FormatException("an input entry is not text");
                    string s = e.GetString();
                    int count = 1;
                    int star = s.IndexOf('*');
                    if (star > 0 && int.TryParse(s.AsSpan(0, star), NumberStyles.None, CultureInfo.InvariantCulture, out int c)) { count = c; s = s[(star + 1)..]; }
                    if (count < 1) throw new FormatException("an input run of no steps");
                    string bad = ReplayInput.Decode(s, probe);
                    if (bad != null) throw new FormatException($"input entry {r.runs.Count + 1}: {bad}");
                    steps += count;
                    if (steps > r.frames) { error = $"its input runs past its {r.frames} frames"; return null; }
                    r.runs.Add((count, s));
                }
                if (steps < r.frames) { error = $"its input covers {steps} of its {r.frames} frames"; return null; }
                if (r.inputMemory.Length > 0 && !InputState.MemoryIsValid(r.inputMemory)) throw new FormatException("bad input memory");
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or KeyNotFoundException)
            {
                error = $"damaged replay ({FirstLine(e.Message)})";
                return null;
            }
            return r;
        }
    }

    /// <summary>Read a replay file; null with a one-line reason when it is missing, no regular file (a FIFO, a
    /// device, a folder, a link to one), too large or damaged. At most <see cref="MaxFileBytes"/> are ever read.</summary>
    public static Replay Load(string path, out string error)
    {
        var bytes = DurableFile.Read(path, MaxFileBytes, out error);
        if (bytes == null) { error = $"{path}: {error}"; return null; }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { error = $"{path}: damaged replay (not UTF-8 text)"; return null; }
        var r = Parse(text, out error);
        if (r == null) error = $"{path}: {error}";
        return r;
    }

    /// <summary>Write the replay to <paramref name="path"/> as the store writes its file (a temporary file made new,
    /// flushed, renamed into place). Null, or a short reason it could not be written.</summary>
    public string Save(string path) => DurableFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));

    static void Values(JsonElement root, string name, SortedDictionary<string, int> into)
    {
        if (!root.TryGetProperty(name, out var obj) || obj.ValueKind != JsonValueKind.Object) throw new FormatException($"no {name}");
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) throw new FormatException($"{name} {p.Name} is not a whole number");
            into[p.Name] = v;
        }
    }

    static string Str(JsonElement root, string name) => VersionedJson.Str(root, name);
    static int Int(JsonElement root, string name, int min) => VersionedJson.Int(root, name, min);

    static string FirstLine(string s) => VersionedJson.FirstLine(s);
}
