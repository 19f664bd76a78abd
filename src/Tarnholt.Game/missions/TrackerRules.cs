// The missions' rules: targets, awards, lines and rival boosts, one entry per race.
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
}

/// <summary>A count label of a tracker: what it counts, where it stops, and the target it shows (0: none).</summary>
public sealed record TrackerCounter(Func<Tally, int> count, int cap, int target, string caption);

/// <summary>How the rivals' top speeds are raised at the start.</summary>
public enum RivalBoost { None, FasterOfTwo, First }

/// <summary>How one race's tracker differs from the others.</summary>
public sealed record TrackerRule
{
    public bool distance;
    public TrackerCounter[] counters = Array.Empty<TrackerCounter>();
    /// <summary>Clock-only races: the target that keeps the clock from failing the race and wins it at time-out.</summary>
    public Func<Tally, bool> target;
    /// <summary>The target is judged by the race's own clock (its fast seconds), which fails the race by itself.</summary>
    public bool ownClock;
    public Func<Tally, int> award = _ => 0;
    public Func<Tally, string> winLine = _ => "";
    public Func<Tally, string> lossLine;
    public RivalBoost boost;
    public float boostBy;
    /// <summary>The word's tokens lit up as they are collected (the "R2"/"A2" of the long word are two characters).</summary>
    public string[] letters = Array.Empty<string>();
    /// <summary>Level 40 shows its coins on a label of its own.</summary>
    public int coinLabelCap;
}

/// <summary>The forty missions and Time Attack: targets, awards, lines and rival boosts, one entry per race.</summary>
public static class TrackerRules
{
    static readonly string[] Dorek = { "D", "O", "R", "E", "K" };
    static readonly string[] TuxoRacing = { "T", "U", "X", "O", "R2", "A2", "C", "I", "N", "G" };

    /// <summary>A count and its noun, singular for one ("1 close overtake", "2 close overtakes").</summary>
    internal static string Count(int n, string one, string many) => n + " " + (n == 1 ? one : many);
    static string Seconds(int n) => Count(n, "second", "seconds");
    static string Passes(int n) => Count(n, "close overtake", "close overtakes");
    static string CoinsText(int n) => Count(n, "coin", "coins");
    static string Vehicles(int n) => Count(n, "vehicle", "vehicles");

    static string Completed(Tally t) => "You completed in just " + Seconds(t.elapsed);
    static string CompletedDot(Tally t) => Completed(t) + ".";
    static int BySecondsLeft(Tally t) => t.remaining > 9 ? 3000 : t.remaining >= 5 ? 1500 : 500;

    /// <summary>Cash by rivals ahead; more rivals than the table covers get its last tier.</summary>
    static Func<Tally, int> ByPlace(params int[] cash) => t => cash[Math.Min(t.ahead, cash.Length - 1)];

    static Func<Tally, string> OutOfTimeOr(Func<Tally, string> atFinish) => t => t.remaining <= 0 ? "Out of time." : atFinish(t);
    static readonly Func<Tally, string> FewCoins = OutOfTimeOr(t => "You have collected only " + CoinsText(t.coins) + ".");
    static readonly Func<Tally, string> FewPasses = OutOfTimeOr(t => "You have only " + Passes(t.close) + ".");
    static readonly Func<Tally, string> FewSmashed = OutOfTimeOr(t => "You have smashed only " + Vehicles(t.smashed) + ".");
    static readonly Func<Tally, string> OutOfTimeAnyway = OutOfTimeOr(_ => "Out of time");

    static TrackerCounter Close(int cap, int target = 0) => new(t => t.close, cap, target, "CLOSE PASSES");
    static TrackerCounter Coins(int cap, int target = 0) => new(t => t.coins, cap, target, "COINS");
    static TrackerCounter Smashed(int cap, int target = 0) => new(t => t.smashed, cap, target, "SMASHED");

    /// <summary>A race against rivals, won at the finish line.</summary>
    static TrackerRule Rivals(RivalBoost boost, float by, Func<Tally, int> award, Func<Tally, string> loss, params TrackerCounter[] counters) => new()
    {
        distance = true, boost = boost, boostBy = by, award = award, winLine = CompletedDot, lossLine = loss, counters = counters,
    };

    /// <summary>Loss lines of the last league: at the finish the mission failed; at time-out the line says what was short.</summary>
    static Func<Tally, string> Mission(Func<Tally, string> atTimeout) => t => t.remaining > 0 ? "Mission failed." : atTimeout(t);

    static Func<Tally, string> FastAnd(int coinsNeeded) => Mission(t =>
        t.coins < coinsNeeded && t.fast >= 30 ? "Out of time. You got " + CoinsText(t.coins) + " only."
        : t.coins >= coinsNeeded && t.fast < 30 ? "Out of time. You maitained 100 kmph for " + Seconds(t.fast) + " only."
        : "Out of time");

    static readonly Dictionary<string, TrackerRule> Rules = new()
    {
        [SceneIds.TimeAttackName] = new() { distance = true, award = _ => 1000, winLine = CompletedDot },
        ["1"] = new() { distance = true, award = BySecondsLeft, winLine = Completed, lossLine = t => t.remaining <= 0 ? "Out of time." : "Try again." },
        ["2"] = new()
        {
            counters = new[] { Close(5, 5) }, target = t => t.close >= 3,
            award = t => t.close >= 5 ? 3000 : t.close == 4 ? 1500 : 500,
            winLine = t => "Race completed. You did " + Passes(t.close),
            lossLine = t => t.remaining <= 0 ? "Out of time.You have only " + Passes(t.close) + "." : "Try again",
        },
        ["3"] = new()
        {
            ownClock = true, target = t => t.fast >= 40, award = t => t.fast >= 55 ? 3000 : t.fast >= 50 ? 1500 : 500,
            winLine = t => "Race completed. You maintained high speed for " + Seconds(t.fast),
            lossLine = t => t.remaining <= 0 ? "Out of time." : "Try again.",
        },
        ["4"] = new()
        {
            counters = new[] { new TrackerCounter(t => t.fuel, 6, 6, "FUEL") }, target = t => t.fuel >= 4,
            award = t => t.fuel >= 6 ? 3000 : t.fuel == 5 ? 1500 : 500,
            winLine = t => "Race completed. You collected " + Count(t.fuel, "fuel bottle", "fuel bottles") + ".",
        },
        ["5"] = new()
        {
            counters = new[] { Coins(130, 80) }, target = t => t.coins > 80,
            award = t => t.coins >= 100 ? 3000 : t.coins >= 91 ? 1500 : 500,
            winLine = t => "Race Completed. You collected " + CoinsText(t.coins) + ".",
        },
        ["6"] = new()
        {
            counters = new[] { new TrackerCounter(t => t.smashed6, 25, 25, "SMASHED") }, target = t => t.smashed6 > 10,
            award = t => t.smashed6 >= 21 ? 3000 : t.smashed6 >= 16 ? 1500 : 500,
            winLine = t => "Race completed. You smashed " + Vehicles(t.smashed6) + ".",
        },
        ["7"] = new()
        {
            letters = Dorek, target = t => t.letters >= 3,
            award = t => t.letters >= 5 ? 3000 : t.letters == 4 ? 1500 : 500,
            winLine = t => "Race completed. You have collected '" + t.lettersText + "' letters",
        },
        ["8"] = new() { distance = true, award = BySecondsLeft, winLine = Completed },
        ["9"] = new()
        {
            ownClock = true, target = t => t.fast >= 25, award = t => t.fast >= 41 ? 3000 : t.fast >= 31 ? 1500 : 500,
            winLine = t => "Race completed. You maintained high speed for " + Seconds(t.fast),
        },
        ["10"] = new()
        {
            ownClock = true, target = t => t.fast >= 40, award = t => t.fast >= 90 ? 3000 : t.fast >= 60 ? 1500 : 500,
            winLine = t => "Race completed. You maintained high speed for " + Seconds(t.fast),
        },
        ["11"] = new() { distance = true, award = BySecondsLeft, winLine = Completed },
        ["12"] = new()
        {
            counters = new[] { Close(10, 10) }, target = t => t.close >= 8,
            award = t => t.close >= 10 ? 3000 : t.close == 9 ? 1500 : 500,
            winLine = t => "Race completed. You took " + Passes(t.close),
        },
        ["13"] = new()
        {
            ownClock = true, target = t => t.fast >= 60, award = t => t.fast >= 70 ? 3000 : t.fast >= 65 ? 1500 : 500,
            winLine = t => "Race completed. You maintained high speed for " + Seconds(t.fast),
        },
        ["14"] = new() { distance = true, award = BySecondsLeft, winLine = Completed },
        ["15"] = new()
        {
            counters = new[] { Coins(120, 120) }, target = t => t.coins > 80,
            award = t => t.coins >= 100 ? 3000 : t.coins >= 91 ? 1500 : 500,
            winLine = t => "Race completed. You collected " + CoinsText(t.coins) + ".",
        },
        ["16"] = new() { distance = true, award = BySecondsLeft, winLine = Completed },
        ["17"] = new()
        {
            letters = TuxoRacing, target = t => t.letters >= 10,
            award = t => t.letters >= 12 ? 3000 : t.letters == 11 ? 1500 : 500,
            winLine = t => "Race completed. You have collected '" + t.lettersText + "' letters",
        },
        ["18"] = new()
        {
            distance = true, award = ByPlace(3000, 50),
            winLine = t => t.ahead == 0 ? CompletedDot(t) : "Complete the race before your opponent.",
        },
        ["19"] = Rivals(RivalBoost.FasterOfTwo, 0.02f, ByPlace(3000, 1500, 500), null),
        ["20"] = Rivals(RivalBoost.FasterOfTwo, 0.02f, ByPlace(3000, 1500, 500, 50), null),
        ["21"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), FewCoins, Coins(30, 30)),
        ["22"] = Rivals(RivalBoost.First, 0.02f, ByPlace(3000, 1500), FewPasses, Close(5, 5)),
        ["23"] = Rivals(RivalBoost.First, 0.02f, ByPlace(3000, 1500), FewSmashed, Smashed(20, 20)),
        ["24"] = Rivals(RivalBoost.First, 0.02f, ByPlace(3000, 1500), OutOfTimeAnyway),
        ["25"] = Rivals(RivalBoost.First, 0.02f, ByPlace(3000, 1500), OutOfTimeAnyway) with
        {
            winLine = t => t.ahead == 0 ? CompletedDot(t) : "Complete the race before your opponent.",
        },
        ["26"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), FewPasses, Close(5, 5)),
        ["27"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), FewSmashed, Smashed(30, 30)),
        ["28"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), FewPasses, Close(10, 10)),
        ["29"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), _ => "Out of time."),
        ["30"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), FewPasses, Close(5, 5)),
        ["31"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), FewSmashed, Smashed(25, 25)),
        ["32"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), FewPasses, Close(10, 10)),
        ["33"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), FewCoins, Coins(40, 40)),
        ["34"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), Mission(t =>
            t.fast < 30 ? "You maintained 100 kmph less than " + Seconds(t.fast) + "." : "Out of time")),
        ["35"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), FastAnd(30), Coins(30, 30)),
        ["36"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), FastAnd(80), Coins(80, 80)),
        ["37"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), Mission(t =>
            t.close < 5 && t.fast >= 35 ? "Out of time. You did " + Count(t.close, "close pass", "close passes") + " only."
            : t.close >= 5 && t.fast < 35 ? "Out of time. You maitained 100 kmph for " + Seconds(t.fast) + " only."
            : "Out of time"), Close(5, 5)),
        ["38"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), Mission(t =>
            t.close < 15 && t.smashed >= 35 ? "Out of time. You did " + Count(t.close, "close pass", "close passes") + " only."
            : t.close >= 15 && t.smashed < 35 ? "Out of time. You smashed only " + Vehicles(t.smashed) + "."
            : "Out of time"), Close(15, 15), Smashed(35, 35)),
        ["39"] = Rivals(RivalBoost.None, 0, ByPlace(3000, 50), Mission(t =>
            t.letters < 4 ? "You have only collected " + Count(t.letters, "word", "words") + "." : "Out of time")) with
        {
            letters = Dorek,
            winLine = t => t.ahead == 0 ? CompletedDot(t) : "Complete the race before your opponent.",
        },
        ["40"] = Rivals(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), Mission(t =>
            t.letters <= 4 && t.coins >= 60 ? "You have only collected " + Count(t.letters, "word", "words") + "."
            : t.letters >= 5 && t.coins < 60 ? "You have only collected " + CoinsText(t.coins) + " only."
            : "Out of time")) with { letters = Dorek, coinLabelCap = 60 },
    };

    static readonly TrackerRule Nothing = new() { distance = true };

    /// <summary>The tracker rule of a race scene (Endless and unknown scenes: a bar and nothing else).</summary>
    public static TrackerRule For(string scene) => scene != null && Rules.TryGetValue(scene, out var r) ? r : Nothing;
}
