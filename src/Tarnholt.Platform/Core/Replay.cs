// One recorded scene run and its file format.
using System.Globalization;
using System.Numerics;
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
        error = null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { error = $"not a replay file ({FirstLine(e.Message)})"; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a replay file (no object at the top)"; return null; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int v))
            { error = "not a replay file (no version)"; return null; }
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
                r.screenWidth = Int(root, "screenWidth", 1);
                r.screenHeight = Int(root, "screenHeight", 1);
                r.inputMemory = Str(root, "inputMemory");
                Values(root, "prefs", r.prefs);
                Values(root, "settings", r.settings);
                r.frames = Int(root, "frames", 0);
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

    /// <summary>Read a replay file; null with a one-line reason when it is missing, too large or damaged.</summary>
    public static Replay Load(string path, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"{path}: no such file"; return null; }
            if (info.Length > MaxFileBytes) { error = $"{path}: too large for a replay ({info.Length} bytes)"; return null; }
            var r = Parse(File.ReadAllText(path), out error);
            if (r == null) error = $"{path}: {error}";
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path}: {FirstLine(e.Message)}";
            return null;
        }
    }

    static void Values(JsonElement root, string name, SortedDictionary<string, int> into)
    {
        if (!root.TryGetProperty(name, out var obj) || obj.ValueKind != JsonValueKind.Object) throw new FormatException($"no {name}");
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) throw new FormatException($"{name} {p.Name} is not a whole number");
            into[p.Name] = v;
        }
    }

    static string Str(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : throw new FormatException($"no {name}");

    static int Int(JsonElement root, string name, int min) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= min
            ? v : throw new FormatException($"no {name} (a whole number ≥ {min})");

    static string FirstLine(string s) { int i = s.IndexOf('\n'); return (i < 0 ? s : s[..i]).Trim(); }
}

/// <summary>One step's input as a short text: "k" and the held keys in hex, "c" each held physical key code,
/// "f0" a window without the focus, "m" the pointer (only while it is
/// down or just let go), "w" the wheel, "a" the tilt, "p" each connected pad, "n" a pressed UI name.</summary>
public static class ReplayInput
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Encode(RawInput raw, bool withMouse)
    {
        var sb = new StringBuilder(24);
        ulong keys = 0;
        for (int i = 0; i < raw.keys.Length; i++) if (raw.keys[i]) keys |= 1UL << i;
        sb.Append('k').Append(keys.ToString("x", Inv));
        for (int c = 0; c < raw.codes.Length; c++) if (raw.codes[c]) sb.Append(" c").Append(c.ToString(Inv));
        if (!raw.focused) sb.Append(" f0");
        if (withMouse) sb.Append(" m").Append(F(raw.mouse.X)).Append(',').Append(F(raw.mouse.Y)).Append(',').Append(raw.mouseDown ? '1' : '0');
        if (raw.wheel != 0f) sb.Append(" w").Append(F(raw.wheel));
        if (raw.acceleration != Vector3.Zero) sb.Append(" a").Append(F(raw.acceleration.X)).Append(',').Append(F(raw.acceleration.Y)).Append(',').Append(F(raw.acceleration.Z));
        for (int i = 0; i < raw.pads.Length; i++)
        {
            var p = raw.pads[i];
            if (!p.connected) continue;
            sb.Append(" p").Append(i).Append(',').Append(((int)p.buttons).ToString("x", Inv)).Append(',').Append(F(p.leftX)).Append(',').Append(F(p.leftY))
              .Append(',').Append(F(p.leftTrigger)).Append(',').Append(F(p.rightTrigger));
        }
        foreach (var n in raw.pressNames) sb.Append(" n").Append(Uri.EscapeDataString(n));
        return sb.ToString();
    }

    static string F(float f) => f.ToString("R", Inv);

    /// <summary>Fill <paramref name="raw"/> from a coded step (the pointer is kept when the step has none);
    /// a reason when the text is not one.</summary>
    public static string Decode(string s, RawInput raw)
    {
        Array.Clear(raw.keys);
        Array.Clear(raw.codes);
        raw.focused = true;
        raw.wheel = 0f; raw.acceleration = Vector3.Zero; raw.mouseDown = false;
        Array.Clear(raw.pads);
        raw.pressNames.Clear(); raw.touches.Clear();
        foreach (var tok in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var body = tok.AsSpan(1);
            switch (tok[0])
            {
                case 'k':
                    if (!ulong.TryParse(body, NumberStyles.HexNumber, Inv, out ulong keys)) return "bad keys";
                    if (raw.keys.Length < 64 && keys >> raw.keys.Length != 0) return "unknown keys";
                    for (int i = 0; i < raw.keys.Length; i++) raw.keys[i] = (keys >> i & 1) != 0;
                    break;
                case 'm':
                {
                    var f = Floats(body, 3);
                    if (f == null) return "bad pointer";
                    raw.mouse = new Vector2(f[0], f[1]);
                    raw.mouseDown = f[2] != 0f;
                    break;
                }
                case 'c':
                    if (!int.TryParse(body, NumberStyles.None, Inv, out int code) || code >= raw.codes.Length) return "bad key code";
                    raw.codes[code] = true;
                    break;
                case 'f':
                    if (body.Length != 1 || (body[0] != '0' && body[0] != '1')) return "bad focus";
                    raw.focused = body[0] == '1';
                    break;
                case 'w':
                    if (!float.TryParse(body, NumberStyles.Float, Inv, out raw.wheel) || !float.IsFinite(raw.wheel)) return "bad wheel";
                    break;
                case 'a':
                {
                    var f = Floats(body, 3);
                    if (f == null) return "bad tilt";
                    raw.acceleration = new Vector3(f[0], f[1], f[2]);
                    break;
                }
                case 'p':
                {
                    var parts = body.ToString().Split(',');
                    if (parts.Length != 6 || !int.TryParse(parts[0], NumberStyles.None, Inv, out int slot) || slot >= raw.pads.Length
                        || !int.TryParse(parts[1], NumberStyles.HexNumber, Inv, out int buttons)) return "bad pad";
                    var f = Floats(string.Join(',', parts, 2, 4), 4);
                    if (f == null) return "bad pad";
                    raw.pads[slot] = new PadState { connected = true, buttons = (PadButton)buttons, leftX = f[0], leftY = f[1], leftTrigger = f[2], rightTrigger = f[3] };
                    break;
                }
                case 'n':
                    raw.pressNames.Add(Uri.UnescapeDataString(body.ToString()));
                    break;
                default:
                    return $"unknown entry \"{tok}\"";
            }
        }
        return null;
    }

    static float[] Floats(ReadOnlySpan<char> s, int n)
    {
        var parts = s.ToString().Split(',');
        if (parts.Length != n) return null;
        var f = new float[n];
        for (int i = 0; i < n; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, Inv, out f[i]) || !float.IsFinite(f[i])) return null;
        return f;
    }
}

/// <summary>One step's input as plain values (press names only when there are some).</summary>
internal struct StepInput
{
    public ulong keys;
    // the physical keys (codes below 384) as bits, and the window's focus
    public ulong c0, c1, c2, c3, c4, c5;
    public bool unfocused;
    public bool withMouse, mouseDown;
    public Vector2 mouse;
    public float wheel;
    public Vector3 acceleration;
    public PadState pad0, pad1, pad2, pad3;
    public string[] names;

    public static StepInput Of(RawInput raw, bool withMouse)
    {
        var s = new StepInput { withMouse = withMouse, wheel = raw.wheel, acceleration = raw.acceleration, unfocused = !raw.focused };
        for (int i = 0; i < raw.keys.Length && i < 64; i++) if (raw.keys[i]) s.keys |= 1UL << i;
        for (int c = 0; c < raw.codes.Length && c < 384; c++) if (raw.codes[c]) s.SetCode(c);
        if (withMouse) { s.mouse = raw.mouse; s.mouseDown = raw.mouseDown; }
        int n = raw.pads.Length;
        if (n > 0) s.pad0 = raw.pads[0];
        if (n > 1) s.pad1 = raw.pads[1];
        if (n > 2) s.pad2 = raw.pads[2];
        if (n > 3) s.pad3 = raw.pads[3];
        if (raw.pressNames.Count > 0) s.names = raw.pressNames.ToArray();
        return s;
    }

    void SetCode(int c)
    {
        ulong bit = 1UL << (c & 63);
        switch (c >> 6) { case 0: c0 |= bit; break; case 1: c1 |= bit; break; case 2: c2 |= bit; break; case 3: c3 |= bit; break; case 4: c4 |= bit; break; default: c5 |= bit; break; }
    }

    public readonly ulong CodeWord(int w) => w switch { 0 => c0, 1 => c1, 2 => c2, 3 => c3, 4 => c4, _ => c5 };
    readonly bool Code(int c) => (CodeWord(c >> 6) >> (c & 63) & 1) != 0;

    static bool SamePad(in PadState a, in PadState b) =>
        a.connected == b.connected && (!a.connected || (a.buttons == b.buttons && a.leftX == b.leftX && a.leftY == b.leftY && a.leftTrigger == b.leftTrigger && a.rightTrigger == b.rightTrigger));

    public bool Same(RawInput raw, bool withMouse)
    {
        if (withMouse != this.withMouse || raw.wheel != wheel || raw.acceleration != acceleration || raw.focused == unfocused) return false;
        for (int c = 0; c < raw.codes.Length && c < 384; c++) if (raw.codes[c] != Code(c)) return false;
        if (withMouse && (raw.mouse != mouse || raw.mouseDown != mouseDown)) return false;
        for (int i = 0; i < raw.keys.Length && i < 64; i++) if (raw.keys[i] != ((keys >> i & 1) != 0)) return false;
        int n = raw.pads.Length;
        if ((n > 0 && !SamePad(raw.pads[0], pad0)) || (n > 1 && !SamePad(raw.pads[1], pad1)) || (n > 2 && !SamePad(raw.pads[2], pad2)) || (n > 3 && !SamePad(raw.pads[3], pad3))) return false;
        int names = this.names?.Length ?? 0;
        if (raw.pressNames.Count != names) return false;
        for (int i = 0; i < names; i++) if (raw.pressNames[i] != this.names[i]) return false;
        return true;
    }

    public void To(RawInput raw)
    {
        raw.Clear();
        for (int i = 0; i < raw.keys.Length && i < 64; i++) raw.keys[i] = (keys >> i & 1) != 0;
        for (int c = 0; c < raw.codes.Length && c < 384; c++) raw.codes[c] = Code(c);
        raw.focused = !unfocused;
        raw.mouse = mouse; raw.mouseDown = mouseDown; raw.wheel = wheel; raw.acceleration = acceleration;
        int n = raw.pads.Length;
        if (n > 0) raw.pads[0] = pad0;
        if (n > 1) raw.pads[1] = pad1;
        if (n > 2) raw.pads[2] = pad2;
        if (n > 3) raw.pads[3] = pad3;
        if (names != null) raw.pressNames.AddRange(names);
    }
}

/// <summary>The engine's recorder and player of replays. A scene asks for its run to be recorded
/// (<see cref="Record"/>); <see cref="Play"/> loads a replay's scene as it started and feeds its input to the
/// logic steps, then hands the input back to the devices.</summary>
public sealed class ReplayTape
{
    readonly Engine _engine;
    // what the last scene load started from
    ulong _loadRandom;
    double _loadTime;
    int _loadFrame;
    string _loadMemory = "";
    readonly SortedDictionary<string, int> _loadPrefs = new(StringComparer.Ordinal), _loadSettings = new(StringComparer.Ordinal);
    string _loadScene;

    Replay _recording;
    // the recording's runs as plain values until it ends (coded to text only then, so a race allocates nothing
    // when its input changes); the list is kept from race to race
    readonly List<(int count, StepInput input)> _steps = new(1024);
    readonly RawInput _scratch = new();

    Replay _playing, _pending;
    int _run, _inRun, _played;
    readonly RawInput _step = new();
    string _runDecoded;

    /// <summary>Called with every finished recording (the game saves it to a file).</summary>
    public Action<Replay> recorded;
    /// <summary>The last finished recording of each scene, by scene name.</summary>
    public readonly Dictionary<string, Replay> last = new(StringComparer.Ordinal);

    internal ReplayTape(Engine engine) { _engine = engine; }

    public bool Recording => _recording != null;
    /// <summary>A replay is feeding the logic steps.</summary>
    public bool Playing => _playing != null;
    /// <summary>The scene on screen was loaded by a replay (its input may already be used up).</summary>
    public bool InReplay { get; private set; }
    /// <summary>Steps of the replay played so far.</summary>
    public int PlayedSteps => _played;
    /// <summary>Steps left to play (0 when none plays).</summary>
    public int StepsLeft => _playing == null ? 0 : Math.Max(0, _playing.frames - _played);
    /// <summary>What the player's own devices gave in the last step a replay played, which the replay's input then
    /// replaced: the back key (Escape, or B on any pad) held, and the pointer (screen pixels from the bottom left).</summary>
    public bool liveBack, liveMouseDown;
    public Vector2 liveMouse;

    /// <summary>Record the scene just loaded from its first logic step (ignored while a replay plays).</summary>
    public void Record()
    {
        if (InReplay || _loadScene == null) return;
        var r = new Replay
        {
            scene = _loadScene, random = _loadRandom, time = _loadTime, frameCount = _loadFrame, inputMemory = _loadMemory,
            screenWidth = _engine.backend.ScreenWidth, screenHeight = _engine.backend.ScreenHeight,
        };
        foreach (var kv in _loadPrefs) r.prefs[kv.Key] = kv.Value;
        foreach (var kv in _loadSettings) r.settings[kv.Key] = kv.Value;
        _recording = r;
        _steps.Clear();
        _lastMouseDown = false;
    }

    /// <summary>End the recording (if one runs) and hand it on. <paramref name="dropThisStep"/> leaves out the step
    /// under way (the one whose click asked for the stop, so that playing it back does not ask again).</summary>
    public Replay Stop(bool dropThisStep = false)
    {
        var r = _recording;
        if (r == null) return null;
        _recording = null;
        if (dropThisStep && _steps.Count > 0 && r.frames > 0)
        {
            var (count, input) = _steps[^1];
            if (count > 1) _steps[^1] = (count - 1, input); else _steps.RemoveAt(_steps.Count - 1);
            r.frames--;
        }
        foreach (var (count, input) in _steps)
        {
            input.To(_scratch);
            r.runs.Add((count, ReplayInput.Encode(_scratch, input.withMouse)));
        }
        _steps.Clear();
        last[r.scene] = r;
        recorded?.Invoke(r);
        return r;
    }

    /// <summary>Play a replay: its scene is loaded at the end of this step (at once when no step runs), as it
    /// started. Null, or a one-line reason it cannot be played.</summary>
    public string Play(Replay r, bool now = false)
    {
        int index = _engine.scenes.IndexOf(r.scene);
        if (index < 0 || !_engine.scenes.IsBuilt(index)) return $"the replay's scene \"{r.scene}\" is not in this version";
        _pending = r;
        if (now) _engine.LoadSceneImmediate(index);
        else _engine.LoadScene(index);
        return null;
    }

    /// <summary>At the start of every scene load: a due replay restores what its run started from; any other
    /// load ends a recording and a replay.</summary>
    internal void OnSceneLoading(int index)
    {
        // the step that asked for the load is left out: the replay ends on the scene, not on leaving it
        Stop(dropThisStep: true);
        var r = _pending;
        _pending = null;
        if (r != null && _engine.scenes.IndexOf(r.scene) == index)
        {
            _engine.random.State = r.random;
            _engine.SetClock(r.time, r.frameCount);
            _engine.input.RestoreMemory(r.inputMemory);
            _engine.prefs.BeginSandbox(r.prefs);
            _engine.settings.BeginSandbox(r.settings);
            _playing = r;
            _run = 0; _inRun = 0; _played = 0; _runDecoded = null;
            InReplay = true;
        }
        else
        {
            _playing = null;
            if (InReplay) { _engine.prefs.EndSandbox(); _engine.settings.EndSandbox(); }
            InReplay = false;
        }
        _loadScene = _engine.scenes.NameOf(index);
        _loadRandom = _engine.random.State;
        _loadTime = _engine.ClockSeconds;
        _loadFrame = Time.frameCount;
        _loadMemory = _engine.input.SaveMemory();
        _loadPrefs.Clear();
        foreach (var kv in _engine.prefs.All) _loadPrefs[kv.Key] = kv.Value;
        _loadSettings.Clear();
        foreach (var kv in _engine.settings.All) _loadSettings[kv.Key] = kv.Value;
    }

    /// <summary>Each logic step, after the devices were read: a replay's step replaces them; a recording keeps them.</summary>
    internal void OnInput(RawInput raw)
    {
        if (_playing != null)
        {
            // the player's own devices, before the replay's step replaces them
            liveBack = raw.keys[(int)Key.Escape];
            for (int i = 0; i < raw.pads.Length; i++) liveBack |= (raw.pads[i].buttons & PadButton.B) != 0;
            liveMouse = raw.mouse;
            liveMouseDown = raw.mouseDown;
            if (_run >= _playing.runs.Count) { _playing = null; return; }
            var (count, input) = _playing.runs[_run];
            if (!ReferenceEquals(_runDecoded, input))
            {
                ReplayInput.Decode(input, _step);
                _runDecoded = input;
            }
            CopyStep(_step, raw, _playing);
            _played++;
            if (++_inRun >= count) { _run++; _inRun = 0; }
            if (_played >= _playing.frames) _playing = null;
            return;
        }
        if (_recording == null) return;
        // the pointer counts while it is down or just let go; elsewhere it only hovers
        bool withMouse = raw.mouseDown || _lastMouseDown;
        _lastMouseDown = raw.mouseDown;
        int n = _steps.Count;
        if (n > 0 && _steps[n - 1].input.Same(raw, withMouse)) _steps[n - 1] = (_steps[n - 1].count + 1, _steps[n - 1].input);
        else _steps.Add((1, StepInput.Of(raw, withMouse)));
        _recording.frames++;
    }

    bool _lastMouseDown;

    void CopyStep(RawInput from, RawInput to, Replay r)
    {
        Array.Copy(from.keys, to.keys, from.keys.Length);
        Array.Copy(from.codes, to.codes, from.codes.Length);
        to.focused = from.focused;
        // the pointer as recorded, moved to this screen's size when it differs
        var m = from.mouse;
        int w = _engine.backend.ScreenWidth, h = _engine.backend.ScreenHeight;
        if ((w != r.screenWidth || h != r.screenHeight) && r.screenWidth > 0 && r.screenHeight > 0)
            m = new Vector2(m.X * w / r.screenWidth, m.Y * h / r.screenHeight);
        to.mouse = m;
        to.mouseDown = from.mouseDown;
        to.wheel = from.wheel;
        to.acceleration = from.acceleration;
        Array.Copy(from.pads, to.pads, from.pads.Length);
        to.pressNames.Clear();
        for (int i = 0; i < from.pressNames.Count; i++) to.pressNames.Add(from.pressNames[i]);
        to.touches.Clear();
    }
}
