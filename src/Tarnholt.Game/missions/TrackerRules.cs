// The counts a race is judged on, and the lines and award tiers the career's rows share.
namespace Tarnholt.Game;

/// <summary>The counts a mission is judged on, read at the moment of the decision.</summary>
public readonly record struct Tally(int coins, int smashed, int smashed6, int close, int fuel, int letters, string lettersText,
    int fast, int remaining, int elapsed, int ahead)
{
    /// <summary>The shared counters of the race now, with the race's own clock and collected-letters text. A race
    /// whose clock is off (level 1 before any Time Attack record) counts the seconds ridden as its elapsed time.</summary>
    public static Tally Now(string scene, string lettersText, int ahead, float ridden)
    {
        var clock = LevelClocks.Read(scene);
        lettersText ??= "";
        return new Tally(PlayerController.thisLevelCoins, PlayerController.countSmashedVehicles, BikeBar6.smashedVehicles,
            ClosePass.countClosePass, InstantiateFuelBottle.collectedFuels, lettersText.Length, lettersText,
            clock.surviveSec, clock.sec2, clock.sec3 > 0 ? clock.Elapsed : (int)ridden, ahead);
    }

    /// <summary>One of the counts.</summary>
    public int Of(Quantity q) => q switch
    {
        Quantity.Coins => coins,
        Quantity.Smashed => smashed,
        Quantity.OwnSmashed => smashed6,
        Quantity.Close => close,
        Quantity.Fuel => fuel,
        Quantity.Letters => letters,
        Quantity.Fast => fast,
        _ => elapsed,
    };
}

/// <summary>The result lines and award tiers that the rows of <see cref="LevelTable"/> share.</summary>
public static class TrackerRules
{
    /// <summary>A count and its noun, singular for one ("1 close overtake", "2 close overtakes").</summary>
    public static string Count(int n, string one, string many) => n + " " + (n == 1 ? one : many);
    public static string Seconds(int n) => Count(n, "second", "seconds");
    public static string Passes(int n) => Count(n, "close overtake", "close overtakes");
    public static string CoinsText(int n) => Count(n, "coin", "coins");
    public static string Vehicles(int n) => Count(n, "vehicle", "vehicles");

    public static string Completed(Tally t) => "You completed in just " + Seconds(t.elapsed);
    public static string CompletedDot(Tally t) => Completed(t) + ".";
    public static string HighSpeed(Tally t) => "Race completed. You maintained high speed for " + Seconds(t.fast);
    public static string LettersCollected(Tally t) => "Race completed. You have collected '" + t.lettersText + "' letters";

    /// <summary>Cash by the seconds left on the clock.</summary>
    public static int BySecondsLeft(Tally t) => t.remaining > 9 ? 3000 : t.remaining >= 5 ? 1500 : 500;

    /// <summary>Cash by rivals ahead; more rivals than the table covers get its last tier.</summary>
    public static Func<Tally, int> ByPlace(params int[] cash) => t => cash[Math.Min(t.ahead, cash.Length - 1)];

    static Func<Tally, string> OutOfTimeOr(Func<Tally, string> atFinish) => t => t.remaining <= 0 ? "Out of time." : atFinish(t);
    public static readonly Func<Tally, string> FewCoins = OutOfTimeOr(t => "You have collected only " + CoinsText(t.coins) + ".");
    public static readonly Func<Tally, string> FewPasses = OutOfTimeOr(t => "You have only " + Passes(t.close) + ".");
    public static readonly Func<Tally, string> FewSmashed = OutOfTimeOr(t => "You have smashed only " + Vehicles(t.smashed) + ".");
    public static readonly Func<Tally, string> OutOfTimeAnyway = OutOfTimeOr(_ => "Out of time");

    /// <summary>Loss lines of the last league: at the finish the mission failed; at time-out the line says what was short.</summary>
    public static Func<Tally, string> Mission(Func<Tally, string> atTimeout) => t => t.remaining > 0 ? "Mission failed." : atTimeout(t);

    public static Func<Tally, string> FastAnd(int coinsNeeded) => Mission(t =>
        t.coins < coinsNeeded && t.fast >= 30 ? "Out of time. You got " + CoinsText(t.coins) + " only."
        : t.coins >= coinsNeeded && t.fast < 30 ? "Out of time. You maitained 100 kmph for " + Seconds(t.fast) + " only."
        : "Out of time");
}
