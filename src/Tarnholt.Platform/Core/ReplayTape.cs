// The engine's recorder and player of replays.
using System.Numerics;

namespace Tarnholt.Platform;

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
