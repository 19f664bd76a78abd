// Keeps the last race of each scene as a replay file and plays it back from the result screen.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The last race of each scene, kept as a replay file in "replays" beside the preference file, and
/// watched again from the result screen.</summary>
public static class RaceReplays
{
    public const string FolderName = "replays";

    /// <summary>The folder of the replay files, or null when the preferences live in memory only.</summary>
    public static string FolderOf(PrefStore prefs)
    {
        if (string.IsNullOrEmpty(prefs.path)) return null;
        var dir = Path.GetDirectoryName(Path.GetFullPath(prefs.path));
        return dir == null ? null : Path.Combine(dir, FolderName);
    }

    /// <summary>The replay file of a scene (null when the preferences live in memory only).</summary>
    public static string FileOf(PrefStore prefs, string scene)
    {
        var dir = FolderOf(prefs);
        return dir == null ? null : Path.Combine(dir, scene + ".json");
    }

    /// <summary>Every finished race recording is written to its scene's file.</summary>
    public static void Attach(Engine e) => e.replays.recorded = r => Save(e.prefs, r);

    static void Save(PrefStore prefs, Replay r)
    {
        Ghosts.KeepBestReplay(r);
        var file = FileOf(prefs, r.scene);
        if (file == null || r.frames == 0) return;
        // written the way the store writes: never through a link planted at the temporary name
        string error = r.Save(file);
        if (error != null) Log.Info($"replay: could not write {file} ({error})");
        else Ghosts.SaveCompanion(file, r.scene);
    }

    /// <summary>The race on screen, from its start: its recording ends with the step before this one. Null if there
    /// is nothing to watch.</summary>
    public static Replay TakeForWatching()
    {
        var tape = Engine.Current.replays;
        if (tape.Recording) return tape.Stop(dropThisStep: true);
        return tape.last.TryGetValue(Scenes.activeName, out var r) ? r : null;
    }

    /// <summary>Play a replay from the start of its race (its scene loads at the end of this step).</summary>
    public static void Watch(Replay r)
    {
        if (r == null) return;
        string error = Engine.Current.replays.Play(r);
        if (error != null) Log.Info($"replay: {error}");
    }
}
