// The words of our own that a player reads in a race and on its result screens, in one table.
namespace Tarnholt.Game;

/// <summary>The player-facing words that are ours, in one place. The missions' own texts (the objectives, the
/// result lines, "Try again.", "Out of time.") stay with the rules they belong to, in <see cref="LevelTable"/> and
/// <see cref="TrackerRules"/>.</summary>
public static class Texts
{
    // ---- the race display
    public const string BarFinish = "FINISH", BarTime = "TIME", Clock = "TIME";
    /// <summary>The fast seconds' box: the speed they count at.</summary>
    public static string FastCaption(float kmph) => "AT " + kmph + "+ KM/H";
    /// <summary>A coin mission whose road holds a limited number of coins.</summary>
    public static string LimitedCoins(int coins) => "ONLY " + coins + " COINS ON THE ROAD";
    public const string CountCoins = "COINS", CountClose = "CLOSE PASSES", CountFuel = "FUEL", CountLetters = "LETTERS",
        CountFast = "FAST", CountTime = "TIME", CountSmashed = "SMASHED";

    /// <summary>A race timed by the Time Attack record before any Time Attack has been finished: there is no record
    /// to break, and no clock.</summary>
    public const string NoRecordYet = "Reach to finish point.\nFinish a Time Attack to set a record to break.";

    // ---- the result screens
    public const string LevelComplete = "LEVEL COMPLETE", Finished = "FINISHED!", RaceFailed = "RACE FAILED", Wrecked = "WRECKED";
    public const string Place = "Place", Distance = "Distance", Award = "Award";
    public const string Best = "BEST", BestCash = "BEST CASH", BestCoins = "BEST COINS", Cash = "CASH", Coins = "COINS",
        TotalCash = "TOTAL CASH", Tickets = "TICKETS";
    /// <summary>The award's tier, shown in place of a place in a race without rivals.</summary>
    public static string Tier(int cash) => cash switch { 3000 => "GOLD", 1500 => "SILVER", 500 => "BRONZE", _ => "DONE" };
}
