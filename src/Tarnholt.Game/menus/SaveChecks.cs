// The save's sanity rules: values no play can produce are clamped or reset, each repair logged once.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Values of a readable save that no play can produce (a damaged or hand-edited file): each is read
/// through a rule that clamps or resets it, and each repair is logged once.</summary>
public static class SaveChecks
{
    static readonly HashSet<string> _logged = new();
    static Engine _engine;

    static void Note(string key, string what)
    {
        // once per run (one engine)
        if (_engine != Engine.Current) { _engine = Engine.Current; _logged.Clear(); }
        if (_logged.Add(key)) Log.Info($"save: {what}");
    }

    /// <summary>Run before a menu page is built: the pages read these values as they build.</summary>
    public static void Mend()
    {
        int cash = Prefs.GetInt(Keys.TotalCash);
        if (cash < 0)
        {
            Prefs.SetInt(Keys.TotalCash, 0);
            Note("TotalCash", $"\"TotalCash\" {cash} is negative; reset to 0");
        }
        // 0 means "not chosen yet" and is filled in by the pages; anything else outside the garage is reset
        bool ride = false;
        int bike = Prefs.GetInt(Keys.BikeNo);
        if (bike < 0 || bike > GarageBikes.Count)
        {
            Prefs.SetInt(Keys.BikeNo, 1);
            Note("bike_no", $"\"bike_no\" {bike} names no bike; reset to 1");
            ride = true;
        }
        int rider = Prefs.GetInt(Keys.CharNo);
        if (rider < 0 || rider > 3)
        {
            Prefs.SetInt(Keys.CharNo, 1);
            Note("char_no", $"\"char_no\" {rider} names no rider; reset to 1");
            ride = true;
        }
        if (ride) Prefs.SetInt(Keys.PlayerIndex, GarageBikes.PlayerIndex(Math.Max(1, Prefs.GetInt(Keys.BikeNo)), Math.Max(1, Prefs.GetInt(Keys.CharNo))));
    }

    /// <summary>A league's total of its levels' best cash: a negative best counts as 0, and the sum stops at the
    /// largest value a preference holds instead of wrapping round.</summary>
    public static int LeagueTotal(int league)
    {
        long sum = 0;
        for (int level = (league - 1) * 10 + 1; level <= league * 10; level++)
        {
            int best = Prefs.GetInt(Keys.BestCash(level.ToString()));
            if (best < 0) { Note("level" + level, $"level {level} best cash {best} is negative; counted as 0"); continue; }
            sum += best;
        }
        if (sum > int.MaxValue) { Note("League" + league, $"league {league} total {sum} is beyond range; held at {int.MaxValue}"); sum = int.MaxValue; }
        return (int)sum;
    }
}
