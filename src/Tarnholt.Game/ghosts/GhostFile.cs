// A ghost: the bike's recorded poses of one run, the result it set, and its small versioned file.
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Keeps the poses a ghost file will hold as a run is ridden: every few steps and the latest one, in
/// arrays sized for an hour's ride up front, so that recording allocates nothing while racing.</summary>
public sealed class GhostRecorder
{
    float[] _x = new float[Capacity], _d = new float[Capacity];
    int _kept;
    float _lastX, _lastD;
    const int Capacity = 3600 * 35 / GhostFile.SampleEvery + 1;

    /// <summary>Racing steps recorded.</summary>
    public int Steps { get; private set; }

    public void Step(float x, float d)
    {
        if (Steps % GhostFile.SampleEvery == 0)
        {
            if (_kept == _x.Length) { Array.Resize(ref _x, _x.Length * 2); Array.Resize(ref _d, _d.Length * 2); }
            _x[_kept] = x; _d[_kept] = d; _kept++;
        }
        _lastX = x; _lastD = d;
        Steps++;
    }

    public GhostFile ToGhost(string race, int result, bool finished, DateTime when) =>
        GhostFile.FromSamples(race, Steps, _x, _d, _kept, _lastX, _lastD, result, finished, when);
}

/// <summary>One recorded run as a ghost: the bike's lateral position and distance along the road at every
/// racing step, the result it set and when. Kept as <c>ghosts/&lt;race&gt;.json</c> beside the store.</summary>
public sealed class GhostFile
{
    public const int FormatVersion = 1;
    /// <summary>Files larger than this are refused (an hour's ride packs to well under it).</summary>
    public const int MaxFileBytes = 1 << 20;
    /// <summary>The longest run a ghost may hold: two hours of racing steps.</summary>
    public const int MaxSteps = 2 * 3600 * 35;
    /// <summary>Poses are kept every this many steps (and at the last one) and read back in between.</summary>
    public const int SampleEvery = 8;
    const float XQuantum = 0.002f, DQuantum = 0.002f;

    /// <summary>The race this ghost rides: a scene name, with the mode for Endless ("Endless-oneway").</summary>
    public string race;
    /// <summary>The result the run set: steps to the finish, the cash earned, or the Endless distance.</summary>
    public int result;
    /// <summary>Racing steps recorded (the last pose is at step <c>steps - 1</c>).</summary>
    public int steps;
    /// <summary>Whether the run reached the finish line (false: it ended in a crash or on the clock).</summary>
    public bool finished;
    /// <summary>When the run was ridden (UTC, ISO 8601).</summary>
    public string date = "";
    /// <summary>Where the ghost came from when a race was ridden against it ("own" or a friend's file); kept only
    /// beside a replay, so that watching the race shows the same.</summary>
    public string source;
    /// <summary>The bike and rider it was ridden on (garage order, 1-based).</summary>
    public int bike = 1;

    public GhostFile WithBike(int playerIndex) { bike = Math.Max(1, playerIndex); return this; }

    // the kept samples: step index, x and distance
    readonly List<int> _at = new();
    readonly List<float> _x = new(), _d = new();

    /// <summary>A ghost from the full pose of every step.</summary>
    public static GhostFile FromSteps(string race, IReadOnlyList<float> x, IReadOnlyList<float> d, int result, bool finished, DateTime when)
    {
        var rec = new GhostRecorder();
        for (int i = 0; i < x.Count; i++) rec.Step(x[i], d[i]);
        return rec.ToGhost(race, result, finished, when);
    }

    /// <summary>A ghost from the poses a recorder kept.</summary>
    internal static GhostFile FromSamples(string race, int steps, float[] x, float[] d, int kept, float lastX, float lastD, int result, bool finished, DateTime when)
    {
        var g = new GhostFile { race = race, result = result, finished = finished, steps = steps, date = when.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture) };
        for (int i = 0; i < kept; i++) g.Add(i * SampleEvery, x[i], d[i]);
        if (steps > 0 && (steps - 1) % SampleEvery != 0) g.Add(steps - 1, lastX, lastD);
        // the kept poses are the quantised ones, so that a ghost read back rides exactly as the one written
        g.Requantise();
        return g;
    }

    void Add(int at, float x, float d) { _at.Add(at); _x.Add(x); _d.Add(d); }

    void Requantise()
    {
        for (int i = 0; i < _at.Count; i++)
        {
            _x[i] = MathF.Round(_x[i] / XQuantum) * XQuantum;
            _d[i] = MathF.Round(_d[i] / DQuantum) * DQuantum;
        }
    }

    /// <summary>The distance along the road at the end of the run.</summary>
    public float FinalDistance => _d.Count > 0 ? _d[^1] : 0f;

    /// <summary>The pose at a racing step (between kept samples it is read on the line between them; past the
    /// end of the run it stays at the last pose).</summary>
    public (float x, float d) PoseAt(float step)
    {
        if (_at.Count == 0) return (0f, 0f);
        if (step <= 0) return (_x[0], _d[0]);
        if (step >= _at[^1]) return (_x[^1], _d[^1]);
        int hi = LowerBound(_at, step);
        int lo = hi - 1;
        float f = (step - _at[lo]) / (_at[hi] - _at[lo]);
        return (_x[lo] + (_x[hi] - _x[lo]) * f, _d[lo] + (_d[hi] - _d[lo]) * f);
    }

    /// <summary>The racing step at which the ghost reached a distance, read between samples; null when it never did.</summary>
    public float? StepAtDistance(float distance)
    {
        if (_d.Count == 0 || distance > _d[^1]) return null;
        if (distance <= _d[0]) return _at[0];
        // distances never fall, so the first sample at or past it is found by halving
        int lo = 0, hi = _d.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_d[mid] < distance) lo = mid + 1; else hi = mid;
        }
        int a = hi - 1;
        float span = _d[hi] - _d[a];
        float f = span > 0 ? (distance - _d[a]) / span : 0f;
        return _at[a] + (_at[hi] - _at[a]) * f;
    }

    static int LowerBound(List<int> list, float value)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid] < value) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // ---- the file ----

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteString("race", race);
            w.WriteNumber("result", result);
            w.WriteBoolean("finished", finished);
            w.WriteNumber("steps", steps);
            w.WriteString("date", date);
            w.WriteNumber("bike", bike);
            if (source != null) w.WriteString("source", source);
            w.WriteNumber("every", SampleEvery);
            w.WriteString("poses", Pack());
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The kept poses as the second differences of their quantised values, zigzag-varint coded and
    /// deflated: a steady ride is mostly zeros, and a minute packs to a few hundred bytes.</summary>
    string Pack()
    {
        var raw = new MemoryStream();
        long px = 0, pd = 0, vx = 0, vd = 0;
        for (int i = 0; i < _at.Count; i++)
        {
            long qx = (long)MathF.Round(_x[i] / XQuantum), qd = (long)MathF.Round(_d[i] / DQuantum);
            long dx = qx - px, dd = qd - pd;
            Varint(raw, dx - vx); Varint(raw, dd - vd);
            vx = dx; vd = dd; px = qx; pd = qd;
        }
        var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        return Convert.ToBase64String(packed.ToArray());
    }

    static void Varint(Stream s, long v)
    {
        ulong u = (ulong)((v << 1) ^ (v >> 63));
        while (u >= 0x80) { s.WriteByte((byte)(u | 0x80)); u >>= 7; }
        s.WriteByte((byte)u);
    }

    /// <summary>A ghost read from its file's text, or null with a one-line reason.</summary>
    public static GhostFile Parse(string text, out string error)
    {
        var doc = VersionedJson.Open(text, "ghost", 4, out int v, out error);
        if (doc == null) return null;
        using (doc)
        {
            var root = doc.RootElement;
            if (v != FormatVersion) { error = $"ghost format {v} is not the one this version rides ({FormatVersion})"; return null; }
            try
            {
                var g = new GhostFile
                {
                    race = Str(root, "race"),
                    result = Int(root, "result", int.MinValue),
                    steps = Int(root, "steps", 1),
                    date = Str(root, "date"),
                    bike = Int(root, "bike", 1),
                };
                if (string.IsNullOrEmpty(g.race)) throw new FormatException("no race");
                if (root.TryGetProperty("source", out var src) && src.ValueKind == JsonValueKind.String) g.source = src.GetString();
                if (g.steps > MaxSteps) throw new FormatException($"{g.steps} steps is longer than any race");
                if (!root.TryGetProperty("finished", out var fin) || (fin.ValueKind != JsonValueKind.True && fin.ValueKind != JsonValueKind.False))
                    throw new FormatException("no finished");
                g.finished = fin.GetBoolean();
                if (Int(root, "every", 1) != SampleEvery) throw new FormatException("poses kept at another rate");
                g.Unpack(Str(root, "poses"));
                return g;
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or InvalidDataException or EndOfStreamException)
            {
                error = $"damaged ghost ({FirstLine(e.Message)})";
                return null;
            }
        }
    }

    void Unpack(string base64)
    {
        var packed = Convert.FromBase64String(base64);
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        // never more than the file's steps can hold: two varints of at most ten bytes a kept pose
        int expected = (steps - 1) / SampleEvery + 1 + ((steps - 1) % SampleEvery == 0 ? 0 : 1);
        long px = 0, pd = 0, vx = 0, vd = 0;
        for (int i = 0; i < expected; i++)
        {
            vx += ReadVarint(z); vd += ReadVarint(z);
            px += vx; pd += vd;
            int at = Math.Min(i * SampleEvery, steps - 1);
            float d = pd * DQuantum;
            if (_d.Count > 0 && d < _d[^1]) throw new FormatException("the distance runs backwards");
            if (MathF.Abs(px * XQuantum) > 10f) throw new FormatException("a pose off the road");
            Add(at, px * XQuantum, d);
        }
        if (z.ReadByte() >= 0) throw new FormatException("more poses than steps");
    }

    static long ReadVarint(Stream s)
    {
        ulong u = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            int b = s.ReadByte();
            if (b < 0) throw new EndOfStreamException("the poses end early");
            u |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return (long)(u >> 1) ^ -(long)(u & 1);
        }
        throw new FormatException("a pose value too long");
    }

    /// <summary>Read a ghost file: a regular file of bounded size, else null with a one-line reason.</summary>
    public static GhostFile Load(string path, out string error)
    {
        var bytes = DurableFile.Read(path, MaxFileBytes, out error);
        if (bytes == null) { error = $"{path}: {error}"; return null; }
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { error = $"{path}: not a ghost file (not text)"; return null; }
        var g = Parse(text, out error);
        if (g == null) error = $"{path}: {error}";
        return g;
    }

    /// <summary>Write the file as the store is written; false (with a log line) when it could not be.</summary>
    public bool Save(string path) => WriteDurably(path, Encoding.UTF8.GetBytes(ToJson()));

    /// <summary>Write a file beside the store with the store's care; false (with a log line) when it could not be.</summary>
    public static bool WriteDurably(string path, byte[] bytes)
    {
        string error = DurableFile.Write(path, bytes);
        if (error != null) Log.Info($"ghost: could not write {path} ({error})");
        return error == null;
    }

    static string Str(JsonElement root, string name) => VersionedJson.Str(root, name);
    static int Int(JsonElement root, string name, int min) => VersionedJson.Int(root, name, min);
    static string FirstLine(string s) => VersionedJson.FirstLine(s);
}
