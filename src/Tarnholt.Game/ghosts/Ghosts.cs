// Where ghosts are kept, which race a run's ghost belongs to, and which run becomes the ghost.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The ghost files beside the store, the race a scene's ghost belongs to, and the rule of which run is
/// kept: the fastest finish where the race is against the clock, the best cash (then the faster) in the levels,
/// the longest ride of each Endless mode.</summary>
public static class Ghosts
{
    public const string FolderName = "ghosts";

    /// <summary>A ghost file given for this run (<c>--ghost FILE</c>): a friend's, ridden instead of the player's own
    /// wherever it is of the same race.</summary>
    public static string friendFile { get; set; }

    /// <summary>The race whose run just became its ghost: its recording is kept as the best run's replay when it ends.</summary>
    public static string bestRunToKeep { get; set; }

    /// <summary>The replay of the run that set a race's ghost, beside the ghost.</summary>
    public static string BestReplayOf(string race)
    {
        var dir = Folder;
        return dir == null ? null : Path.Combine(dir, race + ".replay.json");
    }

    public static bool BestReplayExists(string race) => BestReplayOf(race) is { } f && File.Exists(f);

    /// <summary>A finished recording of the scene whose run became its ghost is kept as that race's best replay,
    /// with the ghost it was ridden against beside it.</summary>
    public static void KeepBestReplay(Replay r)
    {
        var race = bestRunToKeep;
        if (race == null || SceneOf(race) != r.scene || r.frames == 0) return;
        bestRunToKeep = null;
        var f = BestReplayOf(race);
        if (f == null) return;
        if (GhostFile.WriteDurably(f, System.Text.Encoding.UTF8.GetBytes(r.ToJson()))) SaveCompanion(f, r.scene);
    }

    static readonly Dictionary<string, bool> _kept = new(StringComparer.Ordinal);

    /// <summary>Whether a scene's last race became its ghost (a replay of it shows the same).</summary>
    public static void NoteKept(string scene, bool kept) => _kept[scene] = kept;
    public static bool KeptWhenRidden(string scene) => _kept.GetValueOrDefault(scene);

    /// <summary>The race ridden last (its ghost is the one a SHARE passes on).</summary>
    public static string lastRace { get; set; }

    /// <summary>The line a SHARE adds: where the player's own ghost of the last race is, for a friend's --ghost.</summary>
    public static string ShareLine()
    {
        if (lastRace == null || !Exists(lastRace)) return null;
        return $"My ghost of {lastRace}: {FileOf(lastRace)} (ride it with --ghost)";
    }

    /// <summary>The ghost each scene's last race was ridden against, for watching that race again.</summary>
    static readonly Dictionary<string, (GhostFile ghost, string source)> _riddenWith = new(StringComparer.Ordinal);

    /// <summary>How a race is won, as far as its ghost is concerned.</summary>
    public enum Kind { Time, Cash, Distance }

    /// <summary>The race a scene's ghost belongs to: the scene itself, and for Endless its traffic mode as well.</summary>
    public static string RaceOf(string scene)
    {
        if (scene != SceneIds.EndlessName) return scene;
        if (Prefs.GetInt(Keys.Way) != 2) return "Endless-oneway";
        return Prefs.GetInt(Keys.Side) == 2 ? "Endless-twoway2" : "Endless-twoway1";
    }

    /// <summary>Every race that keeps a ghost, in the order the records page lists them.</summary>
    public static IEnumerable<string> AllRaces()
    {
        yield return SceneIds.TimeAttackName;
        yield return "Endless-oneway";
        yield return "Endless-twoway1";
        yield return "Endless-twoway2";
        for (int l = 1; l <= SceneIds.LevelCount; l++) yield return l.ToString();
    }

    /// <summary>The scene a race is ridden on.</summary>
    public static string SceneOf(string race) => race.StartsWith(SceneIds.EndlessName, StringComparison.Ordinal) ? SceneIds.EndlessName : race;

    public static Kind KindOf(string race)
    {
        if (race.StartsWith(SceneIds.EndlessName, StringComparison.Ordinal)) return Kind.Distance;
        // level 1 is timed by the Time Attack record, on the same course
        if (race == SceneIds.TimeAttackName || TimedByRecord(race)) return Kind.Time;
        return Kind.Cash;
    }

    static bool TimedByRecord(string scene) => LevelTable.For(scene).clockFromRecord;

    /// <summary>Whether a finished run beats the ghost kept so far (none kept: any counted run does).</summary>
    public static bool Beats(GhostFile run, GhostFile kept)
    {
        var kind = KindOf(run.race);
        if (kind == Kind.Time && !run.finished) return false;
        if (kind == Kind.Cash && (!run.finished || run.result <= 0)) return false;
        if (kind == Kind.Distance && run.result <= 0) return false;
        if (kept == null) return true;
        return kind switch
        {
            Kind.Time => !kept.finished || run.steps < kept.steps,
            Kind.Cash => run.result > kept.result || (run.result == kept.result && run.steps < kept.steps),
            _ => run.result > kept.result,
        };
    }

    /// <summary>The folder of the ghost files, or null when the preferences live in memory only.</summary>
    public static string Folder
    {
        get
        {
            var path = Engine.Current.prefs.path;
            if (string.IsNullOrEmpty(path)) return null;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            return dir == null ? null : Path.Combine(dir, FolderName);
        }
    }

    /// <summary>The player's own ghost file of a race (null when the preferences live in memory only).</summary>
    public static string FileOf(string race)
    {
        var dir = Folder;
        return dir == null ? null : Path.Combine(dir, race + ".json");
    }

    /// <summary>Whether the player's own ghost of a race is on disk.</summary>
    public static bool Exists(string race)
    {
        var f = FileOf(race);
        return f != null && File.Exists(f);
    }

    /// <summary>The player's own ghost of a race, or null (a damaged or foreign file says so in one log line).</summary>
    public static GhostFile LoadOwn(string race)
    {
        var f = FileOf(race);
        if (f == null || !File.Exists(f)) return null;
        return Checked(GhostFile.Load(f, out string error), error, race);
    }

    /// <summary>The friend's ghost of <c>--ghost</c> if it rides this race, else null; a bad file says why once.</summary>
    public static GhostFile LoadFriend(string race)
    {
        if (friendFile == null) return null;
        return Checked(GhostFile.Load(friendFile, out string error), error, race);
    }

    static GhostFile Checked(GhostFile g, string error, string race)
    {
        if (g == null) { Log.Info($"ghost: {error}; riding without it"); return null; }
        if (g.race != race) { Log.Info($"ghost: {g.race} is another race's ghost (this is {race}); riding without it"); return null; }
        return g;
    }

    /// <summary>Keep a run as the race's ghost if it beats the one kept; true when it did.</summary>
    public static bool Offer(GhostFile run)
    {
        var f = FileOf(run.race);
        if (f == null) return false;
        GhostFile kept = File.Exists(f) ? GhostFile.Load(f, out _) : null;
        if (!Beats(run, kept)) return false;
        return run.Save(f);
    }

    /// <summary>Remember the ghost a scene's race is ridden against (null: none), for its replay.</summary>
    public static void NoteRiddenWith(string scene, GhostFile g, string source)
    {
        if (g == null) _riddenWith.Remove(scene); else _riddenWith[scene] = (g, source);
    }

    /// <summary>The ghost a scene's last race was ridden against and where it came from, if any.</summary>
    public static (GhostFile ghost, string source) RiddenWith(string scene) => _riddenWith.GetValueOrDefault(scene);

    /// <summary>The companion file of a replay that keeps the ghost its race was ridden against.</summary>
    public static string CompanionOf(string replayFile) =>
        Path.Combine(Path.GetDirectoryName(replayFile) ?? "", Path.GetFileNameWithoutExtension(replayFile) + ".ghost.json");

    /// <summary>A replay from a file brings the ghost its race was ridden against, when one was kept beside it.</summary>
    public static void LoadCompanion(string replayFile, string scene)
    {
        var f = CompanionOf(replayFile);
        if (!File.Exists(f)) { NoteRiddenWith(scene, null, null); return; }
        var g = GhostFile.Load(f, out string error);
        if (g == null) Log.Info($"ghost: {error}; the replay rides without it");
        NoteRiddenWith(scene, g, g?.source);
    }

    /// <summary>Keep (or clear) the replay's companion file of the ghost its race was ridden against.</summary>
    public static void SaveCompanion(string replayFile, string scene)
    {
        var f = CompanionOf(replayFile);
        var (g, source) = RiddenWith(scene);
        if (g != null) { g.source = source; g.Save(f); }
        else
        {
            try { if (File.Exists(f)) File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Info($"ghost: could not remove {f} ({e.Message})"); }
        }
    }
}
