// What the records page lists: every race's bests and ghost, and the lifetime totals, read from the store.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The records page's rows, read from the store and the ghost files: one per race that keeps bests
/// (Time Attack, the three Endless modes, the forty levels), and the lifetime totals.</summary>
public static class Records
{
    /// <summary>One race's bests as the page shows them.</summary>
    public sealed record Row(string race, string title, string cash, string coins, string time, bool hasGhost, bool hasReplay);

    /// <summary>The page's sections: Time Attack and Endless first, then each league's ten levels.</summary>
    public static readonly string[] Sections = { "TIME ATTACK & ENDLESS", "LEAGUE 1", "LEAGUE 2", "LEAGUE 3", "LEAGUE 4", "TOTALS" };

    public static IReadOnlyList<Row> RowsOf(int section)
    {
        var rows = new List<Row>();
        if (section == 0)
        {
            rows.Add(Race(SceneIds.TimeAttackName, "TIME ATTACK"));
            rows.Add(Race("Endless-oneway", "ENDLESS ONE-WAY"));
            // named as the Endless page names the sides: side 1 keeps your traffic to the left, side 2 to the right
            rows.Add(Race("Endless-twoway1", "ENDLESS TWO-WAY, LEFT"));
            rows.Add(Race("Endless-twoway2", "ENDLESS TWO-WAY, RIGHT"));
        }
        else if (section >= 1 && section <= 4)
        {
            for (int i = 1; i <= SceneIds.LevelsPerLeague; i++)
            {
                int level = (section - 1) * SceneIds.LevelsPerLeague + i;
                rows.Add(Race(level.ToString(), "LEVEL " + level));
            }
        }
        return rows;
    }

    static Row Race(string race, string title)
    {
        string scene = Ghosts.SceneOf(race);
        bool endless = scene == SceneIds.EndlessName;
        string cash = endless ? "" : Money(Prefs.GetInt(Keys.BestCash(scene)));
        string coins = endless ? "" : Count(Prefs.GetInt(Keys.BestCoins(scene)));
        string time;
        if (endless) time = Prefs.GetInt(Keys.BestDistance(race)) is > 0 and var m ? SpeedoMeter.DistanceText(m) : "\u2013";
        else if (race == SceneIds.TimeAttackName && Prefs.GetInt(Keys.TimeAttackRecord) > 0 && Prefs.GetInt(Keys.BestTime(scene)) <= 0)
            time = Prefs.GetInt(Keys.TimeAttackRecord) + " S";
        else time = Tenths(Prefs.GetInt(Keys.BestTime(scene)));
        return new Row(race, title, cash, coins, time, Ghosts.Exists(race), Ghosts.BestReplayExists(race));
    }

    static string Money(int v) => v > 0 ? "$" + v : "\u2013";
    static string Count(int v) => v > 0 ? v.ToString() : "\u2013";

    /// <summary>A time kept in tenths of a second, as "1:04.3" or "58.0 S"; a dash when there is none.</summary>
    public static string Tenths(int tenths)
    {
        if (tenths <= 0) return "\u2013";
        int s = tenths / 10, t = tenths % 10;
        return s >= 60 ? $"{s / 60}:{s % 60:00}.{t}" : $"{s}.{t} S";
    }

    /// <summary>The lifetime totals, caption and value.</summary>
    public static IReadOnlyList<(string caption, string value)> Totals()
    {
        int secs = Math.Max(0, Prefs.GetInt(Keys.PlaySeconds));
        return new[]
        {
            ("RACES RIDDEN", Math.Max(0, Prefs.GetInt(Keys.RacesRidden)).ToString()),
            ("DISTANCE", SpeedoMeter.DistanceText(Math.Max(0, Prefs.GetInt(Keys.MetresRidden)))),
            ("CLOSE PASSES", Math.Max(0, Prefs.GetInt(Keys.ClosePassesTotal)).ToString()),
            ("CRASHES", Math.Max(0, Prefs.GetInt(Keys.Crashes)).ToString()),
            ("SHIELDS USED", Math.Max(0, Prefs.GetInt(Keys.ShieldsUsed)).ToString()),
            ("RACING TIME", secs >= 3600 ? $"{secs / 3600} H {secs / 60 % 60:00} MIN" : $"{secs / 60} MIN {secs % 60:00} S"),
        };
    }
}
