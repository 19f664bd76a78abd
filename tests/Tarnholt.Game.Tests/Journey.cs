// Walking the game as a player does: one device alone, from the page where a journey starts to where it ends.
using System.Numerics;
using System.Text;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>The device a journey is walked with, alone.</summary>
public enum Device { Keys, Pad, Pointer }

/// <summary>A player's walk through the real game with one device: keys (arrows, Enter, Escape), a pad (d-pad and
/// stick, A, B) or a pointer (presses at screen pixels). A control is named only to say where the player wants to
/// go: the keys and the pad get there by directional moves from the focused control, judged by what the focus
/// does (a control the moves cannot reach fails the walk); the pointer presses the pixel at the middle of the
/// control as it is on screen. No step presses an object by name.
///
/// Every key and pad input the walk gives is also written down as an <c>--input</c> script (<see cref="Script"/>),
/// so the same journey can be run by the real executable.</summary>
sealed class Journey
{
    public readonly Race r;
    public readonly Device device;
    /// <summary>The scene the walk started on, and whether the test pilot rides its races (as --autopilot does).</summary>
    public readonly string startScene;
    public bool pilot { get; private set; }
    Dictionary<string, int> _store;
    readonly StringBuilder _script = new();
    readonly List<string> _log = new();
    // the pointer's presses: the frame of the press, where (screen pixels, origin bottom left)
    readonly List<(int frame, Vector2 at)> _pointer = new();
    int _moves;

    Journey(Race r, Device device, string startScene)
    {
        this.r = r; this.device = device; this.startScene = startScene;
        r.input.custom = (f, raw) =>
        {
            foreach (var (frame, at) in _pointer)
                if (f == frame || f == frame + 1) { raw.mouse = at; raw.mouseDown = f == frame; }
        };
    }

    /// <summary>A fresh game on <paramref name="scene"/> (its first frames run), walked with <paramref name="device"/>.</summary>
    public static Journey Start(Device device, string scene, Dictionary<string, int> store = null, int width = 1280, int height = 720, string prefsPath = null)
    {
        var r = Race.Start(scene, p => { if (store != null) foreach (var kv in store) p.SetInt(kv.Key, kv.Value); }, screenWidth: width, screenHeight: height, prefsPath: prefsPath);
        var j = new Journey(r, device, scene) { _store = store };
        j.Wait(2);
        return j;
    }

    /// <summary>The frame the next step runs, as the input script counts frames (from 0).</summary>
    int Now => Time.frameCount;

    public int Scene => r.e.activeSceneIndex;
    public string SceneName => r.e.activeSceneName;
    public UIButton Focus => r.e.ui.focus;
    public string FocusName => Focus?.gameObject.name;
    public int Pref(string key) => r.e.prefs.GetInt(key);
    public int Setting(string key) => r.e.settings.GetInt(key);

    /// <summary>The key and pad input given so far, as the executable's <c>--input</c> takes it.</summary>
    public string Script => _script.ToString();

    /// <summary>What the walk did, for a failing assertion's message.</summary>
    public string Trail => string.Join(" > ", _log);

    void Note(string item) { if (_script.Length > 0) _script.Append(','); _script.Append(item); }

    public Journey Wait(int frames = 1) { r.Step(frames); return this; }

    /// <summary>Step until <paramref name="done"/> holds (failing after <paramref name="most"/> frames).</summary>
    public Journey Until(Func<bool> done, int most = 600, string what = null)
    {
        for (int i = 0; i < most && !done(); i++) r.Step();
        Assert.True(done(), $"{what ?? "the awaited moment"} did not come within {most} frames; walked: {Trail}; on {SceneName}, focus {FocusName}");
        return this;
    }

    /// <summary>Step until the scene is <paramref name="scene"/>.</summary>
    public Journey UntilScene(int scene, int most = 120) => Until(() => Scene == scene, most, $"scene {scene}");

    // ---------------------------------------------------------------- the device's own inputs

    /// <summary>Tap a key for one frame (script: KEY@F-F).</summary>
    public Journey Key(Platform.Key k, int settle = 3)
    {
        int f = Now;
        r.input.Hold(k, f, f);
        Note($"{KeyName(k)}@{f}-{f}");
        _log.Add(KeyName(k));
        return Wait(settle);
    }

    /// <summary>Tap a pad button for one frame (script: pad:BUTTON@F-F).</summary>
    public Journey Pad(PadButton b, int settle = 3)
    {
        int f = Now;
        r.input.Pad(b, f, f);
        Note($"pad:{PadName(b)}@{f}-{f}");
        _log.Add("pad " + PadName(b));
        return Wait(settle);
    }

    /// <summary>Push the left stick to one side for two frames and let it go (script: pad:stick / pad:sticky).</summary>
    public Journey Stick(Vector2 dir, int settle = 3)
    {
        int f = Now;
        var axis = dir.X != 0 ? InputScript.PadAxis.StickX : InputScript.PadAxis.StickY;
        float v = dir.X != 0 ? dir.X : dir.Y;
        r.input.PadAxisValue(axis, v, f, f + 1);
        Note($"pad:{(dir.X != 0 ? "stick" : "sticky")}:{v.ToString(System.Globalization.CultureInfo.InvariantCulture)}@{f}-{f + 1}");
        _log.Add($"stick {(dir.X != 0 ? (v > 0 ? "right" : "left") : (v > 0 ? "up" : "down"))}");
        return Wait(settle + 1);
    }

    /// <summary>From now on the test pilot rides every race through the player's keys, as the executable's
    /// --autopilot does (the menus stay the walk's).</summary>
    public Journey WithPilot()
    {
        pilot = true;
        var p = new Autopilot();
        var before = r.input.custom;
        r.input.custom = (f, raw) => { before(f, raw); p.Drive(raw); };
        return this;
    }

    /// <summary>Hold the pointer on a 3D object of the race (a pedal) over the next frames.</summary>
    public Journey HoldPointerOnObject(string name, int frames)
    {
        var go = GameObject.Find(name);
        Assert.True(go != null, $"no {name} in the race");
        var sp = Camera.main.WorldToScreenPoint(go.transform.position);
        var p = new Vector2(sp.X, sp.Y);
        return HoldPointerAt(p, name, frames);
    }

    /// <summary>Press the pointer at a screen pixel (origin top left) and release it a frame later.</summary>
    public Journey PointAt(float x, float y, int settle = 3)
    {
        _pointer.Add((Now, new Vector2(x, Screen.height - y)));
        _log.Add($"click {x:0},{y:0}");
        return Wait(settle);
    }

    /// <summary>Hold a key over the next <paramref name="frames"/> frames (script: KEY@F-T), stepping through them.</summary>
    public Journey HoldKey(Platform.Key k, int frames)
    {
        int f = Now;
        r.input.Hold(k, f, f + frames - 1);
        Note($"{KeyName(k)}@{f}-{f + frames - 1}");
        _log.Add($"hold {KeyName(k)} {frames}");
        return Wait(frames);
    }

    /// <summary>Hold the right trigger over the next <paramref name="frames"/> frames (script: pad:rt:1@F-T).</summary>
    public Journey HoldTrigger(int frames)
    {
        int f = Now;
        r.input.PadAxisValue(InputScript.PadAxis.RightTrigger, 1f, f, f + frames - 1);
        Note($"pad:rt:1@{f}-{f + frames - 1}");
        _log.Add($"hold rt {frames}");
        return Wait(frames);
    }

    /// <summary>Hold the pointer down on a control's pixels over the next <paramref name="frames"/> frames.</summary>
    public Journey HoldPointer(string name, int frames)
    {
        var at = PixelOf(Control(name));
        var p = new Vector2(at.X, Screen.height - at.Y);
        return HoldPointerAt(p, name, frames);
    }

    // ---------------------------------------------------------------- a player's steps

    /// <summary>Where a control sits on screen: its rectangle's middle, in screen pixels (origin top left).</summary>
    public static Vector2 PixelOf(UIButton b)
    {
        var (x, y, w, h) = b.RefRect;
        var s = UISystem.RefToScreen(new Vector2(x + w / 2, y + h / 2));
        return new Vector2(s.X, Screen.height - s.Y);
    }

    /// <summary>The live button named <paramref name="name"/> (looked up only to know where the player aims).</summary>
    public static UIButton Control(string name)
    {
        // "Parent/Child" names a control inside a container (two screens may hold a "HomeButton")
        int slash = name.IndexOf('/');
        var go = slash < 0 ? GameObject.Find(name) : GameObject.Find(name[..slash])?.transform.FindDeep(name[(slash + 1)..])?.gameObject;
        Assert.True(go != null, $"no control named {name} is on screen");
        var b = go.GetComponent<UIButton>();
        Assert.True(b != null, $"{name} is not a button");
        return b;
    }

    /// <summary>Move the focus to <paramref name="name"/> by directional moves (keys: arrows; pad: the d-pad and
    /// the stick in turn). Each move goes the way the target lies; a move that changes nothing tries the other
    /// axis. The pointer only aims (nothing to do). Fails when the moves cannot reach the control.</summary>
    public Journey Reach(string name, int most = 24)
    {
        if (device == Device.Pointer) return this;
        var target = Control(name);
        // a layer that has just opened takes the focus at its first frame
        if (Focus == null) Wait(1);
        var seen = new HashSet<(UIButton, Vector2)>();
        for (int i = 0; i < most; i++)
        {
            if (Focus == target) return this;
            Assert.True(Focus != null, $"nothing has the focus on the way to {name}; walked: {Trail}");
            var from = PixelOf(Focus); var to = PixelOf(target);
            var d = to - from;
            // screen y grows downwards; a move "up" is towards a smaller y
            Vector2 primary = MathF.Abs(d.X) >= MathF.Abs(d.Y) ? new(MathF.Sign(d.X), 0) : new(0, -MathF.Sign(d.Y));
            Vector2 secondary = primary.X != 0 ? new(0, -MathF.Sign(d.Y)) : new(MathF.Sign(d.X), 0);
            var before = Focus;
            bool moved = false;
            foreach (var dir in new[] { primary, secondary })
            {
                if (dir == Vector2.Zero || !seen.Add((before, dir))) continue;
                Move(dir);
                if (Focus != before) { moved = true; break; }
            }
            Assert.True(moved, $"the focus is stuck on {before.gameObject.name} on the way to {name}; walked: {Trail}");
        }
        Assert.True(Focus == target, $"{name} was not reached in {most} moves (focus on {FocusName}); walked: {Trail}");
        return this;
    }

    /// <summary>One directional move (up is +y).</summary>
    public Journey Move(Vector2 dir)
    {
        if (device == Device.Keys)
            return Key(dir.X > 0 ? Platform.Key.Right : dir.X < 0 ? Platform.Key.Left : dir.Y > 0 ? Platform.Key.Up : Platform.Key.Down);
        // the pad takes the d-pad and the stick in turn
        if (_moves++ % 2 == 1) return Stick(dir);
        return Pad(dir.X > 0 ? PadButton.Right : dir.X < 0 ? PadButton.Left : dir.Y > 0 ? PadButton.Up : PadButton.Down);
    }

    /// <summary>Press the focused control (Enter / pad A); the pointer has no focus to press.</summary>
    public Journey Confirm(int settle = 3)
    {
        Assert.True(device != Device.Pointer, "a pointer presses a place, not the focus");
        return device == Device.Keys ? Key(Platform.Key.Enter, settle) : Pad(PadButton.A, settle);
    }

    /// <summary>Go to a control and press it: the focus moves there and Enter / A press it, or the pointer presses
    /// its pixels.</summary>
    public Journey Press(string name, int settle = 3)
    {
        if (device == Device.Pointer)
        {
            var at = PixelOf(Control(name));
            _log.Add(name);
            return PointAt(at.X, at.Y, settle);
        }
        Reach(name);
        _log.Add("[" + name + "]");
        return Confirm(settle);
    }

    /// <summary>The way back: Escape, pad B, or (the pointer) a press on the page's back control.</summary>
    public Journey Back(string pointerControl = "BackButton", int settle = 3)
    {
        if (device == Device.Keys) return Key(Platform.Key.Escape, settle);
        if (device == Device.Pad) return Pad(PadButton.B, settle);
        return Press(pointerControl, settle);
    }

    /// <summary>The focused control now (a page or overlay must open with its main control focused).</summary>
    public void AssertFocus(string name)
    {
        if (device == Device.Pointer) return;
        Assert.True(FocusName == name, $"{name} should have the focus, {FocusName ?? "nothing"} has it; walked: {Trail}");
        Assert.True(Focus.focused, $"{name} has the focus but shows no ring");
    }

    /// <summary>What the real executable did with the same keys and pad input (headless, a fresh store, no
    /// adverts, the same seed): the scene it ended on, its preference values and its settings file.</summary>
    public sealed record GameRun(string scene, int buildIndex, System.Text.Json.JsonElement prefs, Dictionary<string, int> settings, string stderr)
    {
        public int Pref(string key) => prefs.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        public int Setting(string key, int missing = 0) => settings.TryGetValue(key, out var v) ? v : missing;
    }

    /// <summary>Run the real executable from <paramref name="startScene"/> with this walk's <see cref="Script"/> and
    /// as many frames as the walk took (plus <paramref name="extraFrames"/>).</summary>
    public GameRun RunTheGame(int extraFrames = 5)
    {
        string script = Script;
        Assert.False(string.IsNullOrEmpty(script), "the walk gave no key or pad input");
        Assert.DoesNotContain("press:", script);
        Assert.DoesNotContain("tap:", script);
        string dir = Path.Combine(Path.GetTempPath(), "tarnholt-journey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string prefs = Path.Combine(dir, "prefs.json");
            if (_store != null) File.WriteAllText(prefs, System.Text.Json.JsonSerializer.Serialize(_store));
            // a level by its number ("1") is "L1" on the command line, where a number is a build index
            string scene = int.TryParse(startScene, out int level) ? "L" + level : startScene;
            var args = new List<string> { "--headless", "--no-ads", "--scene", scene, "--prefs", prefs,
                "--frames", (Time.frameCount + extraFrames).ToString(), "--input", script, "--dump" };
            if (pilot) args.Add("--autopilot");
            var (code, so, err) = WindowTests.Run(args.ToArray());
            Assert.True(code == 0, $"the game exited with {code}: {err}");
            int at = so.IndexOf("{\"scene", StringComparison.Ordinal);
            Assert.True(at >= 0, "no dump: " + so);
            var root = System.Text.Json.JsonDocument.Parse(so[at..].Trim().Split('\n')[0]).RootElement;
            var settings = new Dictionary<string, int>();
            string sp = Path.Combine(dir, "settings.json");
            if (File.Exists(sp))
                foreach (var kv in System.Text.Json.JsonDocument.Parse(File.ReadAllText(sp)).RootElement.EnumerateObject())
                    if (kv.Value.ValueKind == System.Text.Json.JsonValueKind.Number) settings[kv.Name] = kv.Value.GetInt32();
            return new GameRun(root.GetProperty("scene").GetString(), root.GetProperty("buildIndex").GetInt32(), root.GetProperty("prefs").Clone(), settings, err);
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    static string KeyName(Platform.Key k) => k switch
    {
        Platform.Key.Num1 => "1", Platform.Key.Num2 => "2", Platform.Key.Num3 => "3",
        _ => k.ToString().ToLowerInvariant(),
    };

    static string PadName(PadButton b) => b.ToString().ToLowerInvariant();

    /// <summary>Hold the pointer down at a screen point (origin bottom left) over the next <paramref name="frames"/> frames.</summary>
    Journey HoldPointerAt(Vector2 p, string name, int frames)
    {
        int f0 = Now;
        var before = r.input.custom;
        r.input.custom = (f, raw) =>
        {
            before(f, raw);
            if (f >= f0 && f < f0 + frames) { raw.mouse = p; raw.mouseDown = true; }
        };
        _log.Add($"hold {name} {frames}");
        return Wait(frames + 1);
    }
}
