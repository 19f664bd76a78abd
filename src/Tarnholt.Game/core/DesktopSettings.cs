// The desktop settings in settings.json: names, defaults, ranges, the per-value repair and how they are applied.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>How the window shows: in a frame, as a borderless window over the whole desktop, or fullscreen.</summary>
public enum WindowModeSetting { Windowed = 0, Borderless = 1, Fullscreen = 2 }

/// <summary>The desktop settings (window, sound levels, controls, comfort), kept in settings.json beside the
/// preference file. Every value is an integer under its own name; a value that is out of range, unknown or not a
/// number falls back to its default alone, with one log line, when the file is checked at start.</summary>
public static class DesktopSettings
{
    // the names in settings.json
    public const string WindowWidth = "window_width", WindowHeight = "window_height", WindowMode = "window_mode";
    public const string Vsync = "vsync", FrameCap = "frame_cap", Antialiasing = "antialiasing", UiScale = "ui_scale";
    public const string MasterVolume = "volume_master", MusicVolume = "volume_music", EffectsVolume = "volume_effects";
    public const string SteerSensitivity = "steer_sensitivity", PadDeadZone = "pad_dead_zone";
    public const string PauseOnFocusLoss = "pause_on_focus_loss", ColourBlind = "colour_blind", ReduceMotion = "reduce_motion";
    /// <summary>Whether races show the ghost of their best run.</summary>
    public const string GhostsOn = "ghosts";
    /// <summary>The 3D scene's share of the window's pixels in percent, 50..100 in steps of 10.</summary>
    public const string RenderScale = "render_scale";
    /// <summary>1: the house adverts show at their points of the flow; 0: never (as <c>--no-ads</c> for one run).</summary>
    public const string HouseAds = "house_ads";

    /// <summary>The window sizes offered, besides the desktop's own (stored as 0 x 0).</summary>
    public static readonly (int w, int h)[] Resolutions =
    {
        (800, 600), (1024, 768), (1280, 720), (1280, 800), (1280, 1024), (1366, 768), (1440, 900),
        (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160),
    };
    public static readonly int[] FrameCaps = { 0, 30, 60, 75, 120, 144, 165, 240 };
    public static readonly int[] AntialiasingLevels = { 0, 2, 4 };
    /// <summary>The render scale's values, in % of the window's pixels.</summary>
    public static readonly int[] RenderScaleLevels = { 50, 60, 70, 80, 90, 100 };
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinUiScale = 75, MaxUiScale = 150;
    public const int MinSteer = 50, MaxSteer = 150;
    /// <summary>The pad dead zone in percent of the stick's travel.</summary>
    public const int MinDeadZone = 5, MaxDeadZone = 60, DefaultDeadZone = 20;

    /// <summary>One setting's key, default, accepted values and how those values read in a log line.</summary>
    sealed record Rule(string key, int def, Func<int, bool> ok, string range);

    static bool OneOf(int[] set, int v) => Array.IndexOf(set, v) >= 0;
    static Func<int, bool> Between(int lo, int hi) => v => v >= lo && v <= hi;

    static readonly Rule[] Rules =
    {
        new(WindowMode, 0, Between(0, 2), "0 windowed, 1 borderless or 2 fullscreen"),
        new(Vsync, 1, Between(0, 1), "0 or 1"),
        new(FrameCap, 60, v => OneOf(FrameCaps, v), "one of " + string.Join(", ", FrameCaps)),
        new(Antialiasing, 4, v => OneOf(AntialiasingLevels, v), "0, 2 or 4"),
        new(UiScale, 100, Between(MinUiScale, MaxUiScale), $"{MinUiScale}..{MaxUiScale}"),
        new(RenderScale, 100, v => OneOf(RenderScaleLevels, v), "50..100 in steps of 10"),
        new(MasterVolume, 100, Between(0, 100), "0..100"),
        new(MusicVolume, 100, Between(0, 100), "0..100"),
        new(EffectsVolume, 100, Between(0, 100), "0..100"),
        new(SteerSensitivity, 100, Between(MinSteer, MaxSteer), $"{MinSteer}..{MaxSteer}"),
        new(PadDeadZone, DefaultDeadZone, Between(MinDeadZone, MaxDeadZone), $"{MinDeadZone}..{MaxDeadZone}"),
        new(PauseOnFocusLoss, 1, Between(0, 1), "0 or 1"),
        new(ColourBlind, 0, Between(0, 1), "0 or 1"),
        new(GhostsOn, 1, Between(0, 1), "0 or 1"),
        new(HouseAds, 1, Between(0, 1), "0 or 1"),
        new(ReduceMotion, 0, Between(0, 1), "0 or 1"),
    };

    static PrefStore Store => Engine.Current.settings;

    /// <summary>The multisampling the window opened with (-1 without a window): it changes only at a start.</summary>
    public static int RunningAntialiasing = -1;

    static Rule RuleOf(string key)
    {
        foreach (var r in Rules) if (r.key == key) return r;
        return null;
    }

    /// <summary>The default of a named setting (key bindings included).</summary>
    public static int DefaultOf(string key)
    {
        if (RuleOf(key) is { } r) return r.def;
        if (key == WindowWidth) return DefaultWidth;
        if (key == WindowHeight) return DefaultHeight;
        return ControlBindings.DefaultOf(key);
    }

    static bool Valid(string key, int v)
    {
        return RuleOf(key) is { } r ? r.ok(v) : ControlBindings.Valid(key, v);
    }

    /// <summary>A setting as stored, or its default when it is missing or bad.</summary>
    public static int Get(PrefStore store, string key)
    {
        int def = DefaultOf(key);
        if (!store.HasKey(key)) return def;
        int v = store.GetInt(key);
        return Valid(key, v) ? v : def;
    }
    public static int Get(string key) => Get(Store, key);
    public static void Set(string key, int value) => Store.SetInt(key, value);
    public static bool On(string key) => Get(key) != 0;

    public static bool KnownResolution(int w, int h)
    {
        if (w == 0 && h == 0) return true;
        foreach (var r in Resolutions) if (r.w == w && r.h == h) return true;
        return false;
    }

    /// <summary>The stored window size, (0, 0) for the desktop's own; an unknown pair reads as the default.</summary>
    public static (int w, int h) Resolution(PrefStore store)
    {
        if (!store.HasKey(WindowWidth) && !store.HasKey(WindowHeight)) return (DefaultWidth, DefaultHeight);
        int w = store.GetInt(WindowWidth), h = store.GetInt(WindowHeight);
        return KnownResolution(w, h) ? (w, h) : (DefaultWidth, DefaultHeight);
    }

    /// <summary>Put every bad value back to its default, one log line each; the number of values mended.</summary>
    public static int Check(PrefStore store)
    {
        int mended = 0;
        void Mend(string key, int bad, int def, string range)
        {
            Log.Info($"settings: \"{key}\" = {bad} is not {range}; using {def}");
            store.SetInt(key, def);
            mended++;
        }
        foreach (var s in Rules)
            if (store.HasKey(s.key) && !s.ok(store.GetInt(s.key))) Mend(s.key, store.GetInt(s.key), s.def, s.range);
        if (store.HasKey(WindowWidth) || store.HasKey(WindowHeight))
        {
            int w = store.GetInt(WindowWidth, -1), h = store.GetInt(WindowHeight, -1);
            if (!KnownResolution(w, h))
            {
                Log.Info($"settings: the window size {w}x{h} is not one of the offered sizes; using {DefaultWidth}x{DefaultHeight}");
                store.SetInt(WindowWidth, DefaultWidth);
                store.SetInt(WindowHeight, DefaultHeight);
                mended++;
            }
        }
        foreach (var key in ControlBindings.AllKeys)
            if (store.HasKey(key) && !ControlBindings.Valid(key, store.GetInt(key)))
                Mend(key, store.GetInt(key), ControlBindings.DefaultOf(key), ControlBindings.RangeOf(key));
        return mended;
    }

    /// <summary>The file's place: beside the preference file.</summary>
    public static string PathBeside(string prefsPath) => PrefStore.Beside(prefsPath, "settings.json");

    /// <summary>Open the settings file (mending bad values); a path that cannot hold it keeps the settings in memory.</summary>
    public static PrefStore Open(string path, IPrefDisk disk = null)
    {
        PrefStore store;
        try { store = PrefStore.Open(path, disk, "settings", "Settings can't be saved: "); }
        catch (PrefPathException e)
        {
            // something that is no file stands at the path: the backup beside it still holds the player's settings
            Log.Info($"settings: {e.Message}; keeping the settings for this run only");
            store = PrefStore.FromBackupOnly(path, disk, "settings");
        }
        // values that were not plain integers were dropped or read as one: the file is written back mended
        store.RewriteMended();
        Check(store);
        return store;
    }

    // ---------------------------------------------------------------- applying

    /// <summary>The window the settings ask for; what the command line gives (fullscreen or not, a size) replaces
    /// the mode or the size for this run without touching the file.</summary>
    public static VideoMode VideoOf(PrefStore store, (bool? fullscreen, int? w, int? h)? commandLine = null)
    {
        var (w, h) = Resolution(store);
        var v = new VideoMode
        {
            mode = (WindowMode)Get(store, WindowMode),
            width = w, height = h,
            vsync = Get(store, Vsync) != 0,
            frameCap = Get(store, FrameCap),
        };
        if (commandLine is var (fs, cw, ch))
        {
            if (fs is bool full) v.mode = full ? Platform.WindowMode.Borderless : Platform.WindowMode.Windowed;
            if (cw is int ww) v.width = ww;
            if (ch is int hh) v.height = hh;
            // a size alone asks for a window of that size
            if (fs == null && (cw != null || ch != null)) v.mode = Platform.WindowMode.Windowed;
            // one side given over the desktop's own size: the other from the default window
            if ((cw != null || ch != null) && (v.width == 0 || v.height == 0)) (v.width, v.height) = (cw ?? DefaultWidth, ch ?? DefaultHeight);
        }
        return v;
    }

    /// <summary>The settings that apply without the window: the sound levels and the pad's dead zone.</summary>
    public static void ApplyRuntime(Engine e)
    {
        var s = e.settings;
        e.audio.masterVolume = Get(s, MasterVolume) / 100f;
        e.audio.groupVolume[(int)AudioGroup.Music] = Get(s, MusicVolume) / 100f;
        e.audio.groupVolume[(int)AudioGroup.Effects] = Get(s, EffectsVolume) / 100f;
        e.input.padDeadZone = Get(s, PadDeadZone) / 100f;
        UISystem.userScale = Get(s, UiScale) / 100f;
        if (App.window is { } w) w.renderScale = Get(s, RenderScale);
    }

    /// <summary>The window settings as last applied from the file (null: not yet), so that a change on the page
    /// moves only what changed: a window size given on the command line stays until the player picks another.</summary>
    static VideoMode? _stored;
    static PrefStore _storedFrom;

    /// <summary>The file's window settings were applied (at start, possibly under command-line switches).</summary>
    public static void NoteVideoApplied(PrefStore store) { _stored = VideoOf(store); _storedFrom = store; }

    /// <summary>Everything, the window included (the settings page calls this after each change).</summary>
    public static void ApplyAll(Engine e)
    {
        ApplyRuntime(e);
        var w = App.window;
        if (w == null) return;
        var want = VideoOf(e.settings);
        var was = _storedFrom == e.settings && _stored is VideoMode st ? st : w.Video;
        (_stored, _storedFrom) = (want, e.settings);
        var v = w.Video;
        bool changed = false;
        if (want.mode != was.mode || want.width != was.width || want.height != was.height) { v.mode = want.mode; v.width = want.width; v.height = want.height; changed = true; }
        if (want.vsync != was.vsync) { v.vsync = want.vsync; changed = true; }
        if (want.frameCap != was.frameCap) { v.frameCap = want.frameCap; changed = true; }
        if (changed) w.ApplyVideo(v);
    }

    // ---------------------------------------------------------------- typed reads

    public static float Volume(string key) => Get(key) / 100f;
    public static float SteerFactor => Get(SteerSensitivity) / 100f;
    public static float DeadZone => Get(PadDeadZone) / 100f;
    public static bool ColourBlindPalette => Engine.Current != null && On(ColourBlind);
    /// <summary>No camera nudge on a very close pass and no wind streaks at speed.</summary>
    public static bool ReduceScreenMotion => Engine.Current != null && On(ReduceMotion);
}
