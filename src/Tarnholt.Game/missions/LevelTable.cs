// The career in one table: one row per race holds everything that race is.
namespace Tarnholt.Game;

/// <summary>Where one rival starts: its lane x and how far ahead of the bike (world units; negative behind).</summary>
public readonly record struct RivalStart(float x, float z);

/// <summary>A quantity a race counts.</summary>
public enum Quantity { Coins, Smashed, OwnSmashed, Close, Fuel, Letters, Fast, Elapsed }

/// <summary>How a count is held against its number.</summary>
public enum Compare { AtLeast, MoreThan, AtMost }

/// <summary>One thing a race asks: a count held against a number ("coins ≥ 30", "smashed &gt; 10", "elapsed ≤ 50").</summary>
public readonly record struct Need(Quantity What, int N, Compare How = Compare.AtLeast)
{
    public bool Met(Tally t)
    {
        int v = t.Of(What);
        return How switch { Compare.MoreThan => v > N, Compare.AtMost => v <= N, _ => v >= N };
    }
}

/// <summary>A count label of the race display: what it counts, where it stops, and the target it shows (0: none).</summary>
public sealed record TrackerCounter(Quantity What, int Cap, int Target)
{
    public string Caption => What switch
    {
        Quantity.Coins => Texts.CountCoins,
        Quantity.Close => Texts.CountClose,
        Quantity.Fuel => Texts.CountFuel,
        Quantity.Letters => Texts.CountLetters,
        Quantity.Fast => Texts.CountFast,
        Quantity.Elapsed => Texts.CountTime,
        _ => Texts.CountSmashed,
    };
}

/// <summary>Where a race keeps the letters picked up so far (the tracker class's own collected-letters text).</summary>
public sealed record LetterStore(Func<string> Read, Action<string> Write)
{
    public static LetterStore Of<T>() where T : BikeBar<T> => new(() => BikeBar<T>.achievedTargetLabel ?? "", v => BikeBar<T>.achievedTargetLabel = v);
}

/// <summary>How the rivals' top speeds are raised at the start.</summary>
public enum RivalBoost { None, FasterOfTwo, First }

/// <summary>One race, all of it: the objective text and the rule it names, the clock, the road, the rivals,
/// the pickups and their budgets, what is counted and asked, what the display shows, the award and the lines.
/// The general code reads the row; nothing else knows a race by its number.</summary>
public sealed record LevelRow
{
    public string scene;
    /// <summary>The objective shown as the race starts, letter for letter (a race timed by the Time Attack record
    /// adds the record to it); null for a race with none.</summary>
    public string objective;
    /// <summary>Numbers the rule asks for that its objective text names otherwise (the text and the rule came as a
    /// pair, and the pair stays): the row test lets these through.</summary>
    public int[] textDiffers = Array.Empty<int>();

    // ---- the clock
    /// <summary>Time limit in whole seconds (0: no clock).</summary>
    public int sec;
    /// <summary>The race's own clock class (a <c>SecDisplayLevel</c>); null: the shared <see cref="sec_display"/>.</summary>
    public Type clock;
    /// <summary>The speed at or above which the clock counts fast seconds (0: it counts none, and shows no second box).</summary>
    public float fastKmph;
    /// <summary>The line the race's own clock writes when it fails the race at time-out (null: none).</summary>
    public string timeoutLine;
    /// <summary>The clock starts from the Time Attack record, and the objective names it.</summary>
    public bool clockFromRecord;
    /// <summary>Every close pass adds a second to the clock.</summary>
    public bool closePassAddsSecond;

    // ---- the road and the rivals
    /// <summary>Distance of the finish line ahead of the bike in world units; 0 for the races judged by the clock alone.</summary>
    public float finish;
    /// <summary>The rivals and the range their top speed is drawn from (internal speed unit), and the level's boost on top.</summary>
    public RivalStart[] rivals = Array.Empty<RivalStart>();
    public float rivalMin = 0.5f, rivalMax = 0.59f;
    public RivalBoost boost;
    public float boostBy;

    // ---- pickups and budgets
    /// <summary>What the collectable spawner places in an ordinary race; the budgets below override it.</summary>
    public RaceSettings pickups = RaceSettings.Default;
    /// <summary>Coins put on the road in this race, all of them (0: the ordinary budget of the open road), and the seconds at speed between two rows.</summary>
    public int coins;
    public int coinsEvery = 2;
    /// <summary>Magnets put on the road in the coin missions (0: the ordinary one), the first after this many seconds at speed.</summary>
    public int magnets;
    public float magnetsEvery = 14f;
    /// <summary>Shield pickups put on the road (the smash missions need them; 0: the ordinary one), the first after this many seconds at speed.</summary>
    public int shields;
    public float shieldsEvery = 6f;
    /// <summary>Fuel bottles put on the road, and the seconds at speed between two.</summary>
    public int fuel;
    public float fuelEvery = 6.5f;
    /// <summary>The word's tokens, put on the road in order and lit on the display as they are collected (the "R2"/"A2"
    /// of the long word are two characters each), and where the collected letters are kept.</summary>
    public string[] letters = Array.Empty<string>();
    public LetterStore letterStore;
    /// <summary>The wait between two letters: a whole number of seconds drawn from [min, max).</summary>
    public (int min, int max) letterWait = (6, 10);

    // ---- what is counted and asked
    /// <summary>The tracker class that serves the race (<c>bike_bar</c>, <c>BikeBar1</c>..<c>BikeBar40</c>).</summary>
    public Type tracker;
    /// <summary>The count labels under the bar, in order.</summary>
    public TrackerCounter[] counters = Array.Empty<TrackerCounter>();
    /// <summary>A coin count of its own beside the letters, stopping here (0: none).</summary>
    public int coinLabelCap;
    /// <summary>The "only N coins on the road" notice rocks under the counts.</summary>
    public bool coinsNotice;
    /// <summary>Smashes counted on the tracker's own counter as well as the race's (null: not).</summary>
    public Action countOwnSmash;
    /// <summary>What the race asks: at the finish line in a distance race (missing it loses there), or with the clock
    /// run out in a clock-only race (which it then wins). Empty: the finish line wins.</summary>
    public Need[] needs = Array.Empty<Need>();
    /// <summary>A win keeps the fewest seconds as the Time Attack record.</summary>
    public bool keepsTimeAttackRecord;

    // ---- the result
    public Func<Tally, int> award = _ => 0;
    public Func<Tally, string> winLine = _ => "";
    /// <summary>The line of a loss, written while the race is lost (null: the failed screen's own or the clock's).</summary>
    public Func<Tally, string> lossLine;

    public bool HasFinish => finish > 0;
    /// <summary>A race judged by the clock alone (its bar fills with the time).</summary>
    public bool ClockOnly => !HasFinish && sec > 0;
    /// <summary>The race's clock is on the screen.</summary>
    public bool Timed => sec > 0 || clockFromRecord;
    /// <summary>Everything the race asks is met (checked every step: no allocation).</summary>
    public bool Wins(Tally t)
    {
        foreach (var n in needs) if (!n.Met(t)) return false;
        return true;
    }
}

/// <summary>The career in one place: one row per race. Tune here.
/// Rules the rows follow, measured with the test pilot (which sees as far as the fog lets a player and reads the
/// objective and the display; bike 1 tops out at 139 km/h and covers about 4 units a second once up to speed; flat
/// out on an empty road 170 units take 48.5 s, 220 about 61 s, 300 about 81 s):
/// - a distance race whose award counts the seconds left gets the pilot's typical time plus about 7 s (an ordinary
///   ride earns the middle tier, a clean fast one the top), and never less than the empty road's time plus 3 s;
/// - a clock-only race is as long as its target needs at the pilot's pace plus a little; a coin mission's rows
///   come every 4 s at speed, so its coins last to near the end of the clock;
/// - rivals start a few units ahead across the lanes and are drawn around the pilot's pace (league 2 about
///   105..120 km/h, each league a little faster, plus the level's boost);
/// - budgets: every counted pickup comes with room to spare (fuel 10 for a target of 4..6; coins 130..160 for a
///   target of 80, about twice the target in the races, level 15 exactly its 120, and a coin mission's road holds
///   its budget and no more; magnets in the coin missions; shields every 6 s or so in the smash missions, one for
///   every two to five smashes asked; the letters exactly the word).</summary>
public static class LevelTable
{
    static float[] Lane => RaceGeometry.LaneX;

    static RivalStart[] RivalsOf(int n) => n switch
    {
        1 => new[] { new RivalStart(Lane[2], 1.6f) },
        2 => new[] { new RivalStart(Lane[1], 1.2f), new RivalStart(Lane[3], 2.2f) },
        _ => new[] { new RivalStart(Lane[0], 0.9f), new RivalStart(Lane[2], 1.7f), new RivalStart(Lane[1], 2.6f) },
    };

    static LevelRow Row(string s, string objective) => new() { scene = s, objective = objective, tracker = Trackers.ClassFor(s) };
    static LevelRow Clock(string s, int sec, string objective) => Row(s, objective) with { sec = sec };
    static LevelRow Road(string s, float finish, int sec, string objective) => Row(s, objective) with { finish = finish, sec = sec };
    static LevelRow Race(string s, float finish, int sec, int rivals, float min, float max, string objective) =>
        Road(s, finish, sec, objective) with { rivals = RivalsOf(rivals), rivalMin = min, rivalMax = max };

    /// <summary>A race against rivals, won at the finish line: the boost, the award by place, the loss line and the counts.</summary>
    static LevelRow Versus(this LevelRow r, RivalBoost boost, float by, Func<Tally, int> award, Func<Tally, string> loss, params TrackerCounter[] counters) =>
        r with { boost = boost, boostBy = by, award = award, winLine = TrackerRules.CompletedDot, lossLine = loss, counters = counters };

    static Need Has(Quantity q, int n) => new(q, n);
    static Need Over(Quantity q, int n) => new(q, n, Compare.MoreThan);
    static TrackerCounter Count(Quantity q, int cap, int target = 0) => new(q, cap, target);
    const Quantity Coins = Quantity.Coins, Smashed = Quantity.Smashed, Close = Quantity.Close, Fuel = Quantity.Fuel,
        Letters = Quantity.Letters, Fast = Quantity.Fast;

    static readonly string[] Dorek = { "D", "O", "R", "E", "K" };
    static readonly string[] TuxoRacing = { "T", "U", "X", "O", "R2", "A2", "C", "I", "N", "G" };

    // league rival top speeds (internal unit; ×240 for km/h) before the level's boost of +0.02/+0.03
    const float L2min = 0.44f, L2max = 0.50f, L3min = 0.46f, L3max = 0.52f, L4min = 0.48f, L4max = 0.54f;

    // the lines and award tiers the rows share
    static Func<Tally, string> Completed => TrackerRules.Completed;
    static Func<Tally, string> CompletedDot => TrackerRules.CompletedDot;
    static Func<Tally, int> BySecondsLeft => TrackerRules.BySecondsLeft;
    static Func<Tally, int> ByPlace(params int[] cash) => TrackerRules.ByPlace(cash);
    static Func<Tally, int> Tiers(Quantity q, int top, int middle) => t => t.Of(q) >= top ? 3000 : t.Of(q) >= middle ? 1500 : 500;
    static Func<Tally, string> BeforeYourOpponent => t => t.ahead == 0 ? CompletedDot(t) : "Complete the race before your opponent.";

    public static readonly IReadOnlyDictionary<string, LevelRow> Rows = new[]
    {
        Road(SceneIds.TimeAttackName, 220, 90, "Reach to finish point within Given Time") with
        {
            award = _ => 1000, winLine = CompletedDot, keepsTimeAttackRecord = true,
            // the 220-unit course takes about a minute at speed
            pickups = new RaceSettings
            {
                maxCoins = 180, waitingTimeForCoins = 5,
                maxMagnet = 1, magnetGernerationInterval = 20f,
                maxShield = 1, waitTimeForShield = 30f,
                maxBooster = 2, waitTimeForBooster = 25f,
                maxGiftBox = 1, waitTimeForGiftBox = 50f,
                maxSpinWheels = 1, waitTimeForSpinWheel = 65f,
            },
        },
        new LevelRow
        {
            scene = SceneIds.EndlessName,
            // five good minutes pay a few hundred coins: a row every 5 s of open gate, the budget lasting about four
            // minutes, a gift box of 50..99 on top; power-ups come back a few times in a long ride
            pickups = new RaceSettings
            {
                maxCoins = 400, waitingTimeForCoins = 5,
                maxMagnet = 3, magnetGernerationInterval = 30f,
                maxShield = 3, waitTimeForShield = 40f,
                maxBooster = 2, waitTimeForBooster = 70f,
                maxGiftBox = 1, waitTimeForGiftBox = 100f,
                maxSpinWheels = 2, waitTimeForSpinWheel = 80f,
            },
        },

        // league 1
        // the Time Attack course; the clock is the record
        Road("1", 220, 0, "Break Your Own Record ") with
        {
            clock = typeof(SecDisplayLevel1), clockFromRecord = true,
            award = BySecondsLeft, winLine = Completed, lossLine = t => t.remaining <= 0 ? "Out of time." : "Try again.",
        },
        Clock("2", 28, "Cross 5 close calls within Given Time.\nAtleast 3 close overtakes.") with
        {
            counters = new[] { Count(Close, 5, 5) }, needs = new[] { Has(Close, 3) },
            award = t => t.close >= 5 ? 3000 : t.close == 4 ? 1500 : 500,
            winLine = t => "Race completed. You did " + TrackerRules.Passes(t.close),
            lossLine = t => t.remaining <= 0 ? "Out of time.You have only " + TrackerRules.Passes(t.close) + "." : "Try again",
        },
        Clock("3", 62, "Maintain speed above 80 kmph atleast for 40 seconds.") with
        {
            clock = typeof(SecDisplayLevel3), fastKmph = 80, needs = new[] { Has(Fast, 40) },
            award = Tiers(Fast, 55, 50), winLine = TrackerRules.HighSpeed,
            lossLine = t => t.remaining <= 0 ? "Out of time." : "Try again.",
        },
        Clock("4", 60, "Collect 6 fuel bottles within 60 seconds.\nAtleast 4 bottles.") with
        {
            fuel = 10, fuelEvery = 6.5f,
            counters = new[] { Count(Fuel, 6, 6) }, needs = new[] { Has(Fuel, 4) },
            award = t => t.fuel >= 6 ? 3000 : t.fuel == 5 ? 1500 : 500,
            winLine = t => "Race completed. You collected " + TrackerRules.Count(t.fuel, "fuel bottle", "fuel bottles") + ".",
        },
        // a coin row every 4 s at speed: the 130 coins last to near the end of the 80 s
        Clock("5", 80, "Collect Atleast 80 coins.\n100-130 coins :3000$\n90-100 coins :1500$\n80-90 coins :500$") with
        {
            coins = 130, coinsEvery = 4, magnets = 3, coinsNotice = true,
            counters = new[] { Count(Coins, 130, 80) }, needs = new[] { Over(Coins, 80) },
            award = t => t.coins >= 100 ? 3000 : t.coins >= 91 ? 1500 : 500,
            winLine = t => "Race Completed. You collected " + TrackerRules.CoinsText(t.coins) + ".",
        },
        Clock("6", 75, "Smash 25 vehicles with shields.\nAtleast above 10 Vehicles.") with
        {
            shields = 5, countOwnSmash = () => BikeBar6.smashedVehicles += 1,
            counters = new[] { Count(Quantity.OwnSmashed, 25, 25) }, needs = new[] { Over(Quantity.OwnSmashed, 10) },
            award = t => t.smashed6 >= 21 ? 3000 : t.smashed6 >= 16 ? 1500 : 500,
            winLine = t => "Race completed. You smashed " + TrackerRules.Vehicles(t.smashed6) + ".",
        },
        Clock("7", 65, "Collect the word DOREK.\nAtleast 3 letters.") with
        {
            letters = Dorek, letterStore = LetterStore.Of<BikeBar7>(), needs = new[] { Has(Letters, 3) },
            award = t => t.letters >= 5 ? 3000 : t.letters == 4 ? 1500 : 500, winLine = TrackerRules.LettersCollected,
        },
        Road("8", 170, 53, "Reach to finish point within Given Time.Every close pass will give you 1 additional second") with
        {
            closePassAddsSecond = true, award = BySecondsLeft, winLine = Completed,
        },
        Clock("9", 60, "Maintain 100 kmph for 50 sec.\nAtleast for 25 sec.") with
        {
            clock = typeof(SecDisplayLevel9), fastKmph = 100, timeoutLine = "Out of time.", needs = new[] { Has(Fast, 25) },
            award = Tiers(Fast, 41, 31), winLine = TrackerRules.HighSpeed,
        },
        Clock("10", 120, "Survive in best 120 seconds above 80 kmph.\nAtleast for 40 seconds.") with
        {
            clock = typeof(SecDisplayLevel10), fastKmph = 80, timeoutLine = "Out of time.", needs = new[] { Has(Fast, 40) },
            award = Tiers(Fast, 90, 60), winLine = TrackerRules.HighSpeed,
        },

        // league 2
        Road("11", 200, 71, "Reach to finish point within Given Time.") with { award = BySecondsLeft, winLine = Completed },
        Clock("12", 55, "Cross 10 close calls within Given Time.\nAtleast 8 Close overtakes.") with
        {
            counters = new[] { Count(Close, 10, 10) }, needs = new[] { Has(Close, 8) },
            award = t => t.close >= 10 ? 3000 : t.close == 9 ? 1500 : 500,
            winLine = t => "Race completed. You took " + TrackerRules.Passes(t.close),
        },
        Clock("13", 85, "Maintain speed above 80 kmph atleast for 60 seconds.") with
        {
            clock = typeof(SecDisplayLevel13), fastKmph = 80, timeoutLine = "Out of time.", needs = new[] { Has(Fast, 60) },
            award = Tiers(Fast, 70, 65), winLine = TrackerRules.HighSpeed,
        },
        Road("14", 240, 83, "Reach to finish point within Given Time.") with { award = BySecondsLeft, winLine = Completed },
        // a coin row every 4 s at speed: the 120 coins last to near the end of the 75 s
        Clock("15", 75, "Collect 80 coins out of 120.") with
        {
            coins = 120, coinsEvery = 4, magnets = 3,
            counters = new[] { Count(Coins, 120, 120) }, needs = new[] { Over(Coins, 80) },
            award = t => t.coins >= 100 ? 3000 : t.coins >= 91 ? 1500 : 500,
            winLine = t => "Race completed. You collected " + TrackerRules.CoinsText(t.coins) + ".",
        },
        // the 50 s are the finish rule, not the clock: close passes buy the seconds
        Road("16", 170, 55, "Reach the Destination with in 50 sec with close call of vehicle earn time 1 sec.") with
        {
            closePassAddsSecond = true, needs = new[] { new Need(Quantity.Elapsed, 50, Compare.AtMost) },
            award = BySecondsLeft, winLine = Completed,
        },
        Clock("17", 140, "Collect the word TUXO Racing.") with
        {
            letters = TuxoRacing, letterStore = LetterStore.Of<BikeBar17>(), letterWait = (4, 7), needs = new[] { Has(Letters, 10) },
            award = t => t.letters >= 12 ? 3000 : t.letters == 11 ? 1500 : 500, winLine = TrackerRules.LettersCollected,
        },
        Race("18", 220, 90, 1, 0.48f, 0.53f, "Cross the finish point before your opponents within given time.") with
        {
            award = ByPlace(3000, 50), winLine = BeforeYourOpponent,
        },
        Race("19", 230, 95, 2, L2min, L2max, "Cross the finish point before your opponents within given time.")
            .Versus(RivalBoost.FasterOfTwo, 0.02f, ByPlace(3000, 1500, 500), null),
        Race("20", 240, 100, 3, L2min, L2max, "Cross the finish point before your opponents within given time.")
            .Versus(RivalBoost.FasterOfTwo, 0.02f, ByPlace(3000, 1500, 500, 50), null),

        // league 3
        Race("21", 240, 100, 2, L3min, L3max, "Reach the destination before your opponent reach within time and must collect 30 coins.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), TrackerRules.FewCoins, Count(Coins, 30, 30))
            with { coins = 60, magnets = 2, needs = new[] { Has(Coins, 30) } },
        Race("22", 240, 100, 1, L3min, L3max, "Reach the destination before your opponents reach within time and must do 5 close calls.")
            .Versus(RivalBoost.First, 0.02f, ByPlace(3000, 1500), TrackerRules.FewPasses, Count(Close, 5, 5))
            with { needs = new[] { Has(Close, 5) } },
        Race("23", 280, 110, 1, L3min, L3max, "Reach the destination before your opponents reach within time and smash 20 vehicles with shields.")
            .Versus(RivalBoost.First, 0.02f, ByPlace(3000, 1500), TrackerRules.FewSmashed, Count(Smashed, 20, 20))
            with { shields = 8, needs = new[] { Has(Smashed, 20) } },
        Race("24", 250, 85, 1, L3min, L3max, "Cross the finish point before your opponents within given time. Each close overtake adds 1 second.")
            .Versus(RivalBoost.First, 0.02f, ByPlace(3000, 1500), TrackerRules.OutOfTimeAnyway)
            with { closePassAddsSecond = true },
        Race("25", 250, 100, 1, L3min, L3max, "Cross the finish point before your opponents within given time. Maintain 100 KMPH for 20 seconds")
            .Versus(RivalBoost.First, 0.02f, ByPlace(3000, 1500), TrackerRules.OutOfTimeAnyway)
            with
            {
                clock = typeof(SecDisplayLevel25), fastKmph = 100, timeoutLine = "Out of time.", needs = new[] { Has(Fast, 20) },
                winLine = BeforeYourOpponent,
            },
        Race("26", 260, 105, 2, L3min, L3max, "Cross the finish point before your opponents within given time with 5 close overtakes.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), TrackerRules.FewPasses, Count(Close, 5, 5))
            with { needs = new[] { Has(Close, 5) } },
        Race("27", 330, 130, 2, L3min, L3max, "Cross the finish point before your opponents within given time and smash 30 vehicles with shields.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), TrackerRules.FewSmashed, Count(Smashed, 30, 30))
            with { shields = 11, needs = new[] { Has(Smashed, 30) } },
        Race("28", 260, 105, 2, L3min, L3max, "Cross the finish point before your opponents within given time with 10 close overtakes.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), TrackerRules.FewPasses, Count(Close, 10, 10))
            with { needs = new[] { Has(Close, 10) } },
        Race("29", 260, 95, 2, L3min, L3max, "Cross the finish point before your opponents within given time. Each close overtake adds 1 second.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), _ => "Out of time.")
            with { closePassAddsSecond = true },
        Race("30", 270, 110, 3, L3min, L3max, "Cross the finish point before your 3 opponents within given time with 5 close overtakes.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.FewPasses, Count(Close, 5, 5))
            with { needs = new[] { Has(Close, 5) } },

        // league 4
        Race("31", 320, 130, 3, L4min, L4max, "Cross the finish point before your 3 opponents within given time and smash 25 vehicles with shields.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.FewSmashed, Count(Smashed, 25, 25))
            with { shields = 10, needs = new[] { Has(Smashed, 25) } },
        Race("32", 270, 110, 3, L4min, L4max, "Cross the finish point before your opponents within given time with 10 close overtakes.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.FewPasses, Count(Close, 10, 10))
            with { needs = new[] { Has(Close, 10) } },
        Race("33", 280, 110, 3, L4min, L4max, "Cross the finish point before your opponents within given time.\nCollect 40 coins also.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.FewCoins, Count(Coins, 40, 40))
            with { coins = 80, magnets = 2, needs = new[] { Has(Coins, 40) } },
        Race("34", 300, 135, 2, L4min, L4max, "Defeat your opponents within given time.\n Maintain 100 KMPH for 30 seconds")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), TrackerRules.Mission(t =>
                t.fast < 30 ? "You maintained 100 kmph less than " + TrackerRules.Seconds(t.fast) + "." : "Out of time"))
            with { clock = typeof(SecDisplayLevel34), fastKmph = 100, timeoutLine = "Out of time.", needs = new[] { Has(Fast, 30) } },
        // the text names 20 s at speed; the finish asks 30
        Race("35", 300, 135, 2, L4min, L4max, "Defeat your opponents. \nMaintain 100 KMPH for 20 seconds.\nCollect 30 coins")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500), TrackerRules.FastAnd(30), Count(Coins, 30, 30))
            with
            {
                coins = 60, magnets = 2, clock = typeof(SecDisplayLevel35), fastKmph = 100,
                needs = new[] { Has(Fast, 30), Has(Coins, 30) }, textDiffers = new[] { 30 },
            },
        Race("36", 300, 135, 3, L4min, L4max, "Defeat your opponents.\nMaintain 100 KMPH for 30 seconds.\nCollect 80 coins.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.FastAnd(80), Count(Coins, 80, 80))
            with { coins = 160, magnets = 4, clock = typeof(SecDisplayLevel36), fastKmph = 100, needs = new[] { Has(Fast, 30), Has(Coins, 80) } },
        // the text names 30 s at speed; the finish asks 35
        Race("37", 310, 140, 3, L4min, L4max, "Defeat your opponents.\n Maintain 100 KMPH for 30 seconds.\nTake 5 close over takes.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.Mission(t =>
                t.close < 5 && t.fast >= 35 ? "Out of time. You did " + TrackerRules.Count(t.close, "close pass", "close passes") + " only."
                : t.close >= 5 && t.fast < 35 ? "Out of time. You maitained 100 kmph for " + TrackerRules.Seconds(t.fast) + " only."
                : "Out of time"), Count(Close, 5, 5))
            with
            {
                clock = typeof(SecDisplayLevel37), fastKmph = 100, timeoutLine = "Out of time.",
                needs = new[] { Has(Fast, 35), Has(Close, 5) }, textDiffers = new[] { 35 },
            },
        Race("38", 360, 140, 3, L4min, L4max, "Defeat your opponents.\nTake 15 close over takes.\nSmash 35 vehicles. ")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.Mission(t =>
                t.close < 15 && t.smashed >= 35 ? "Out of time. You did " + TrackerRules.Count(t.close, "close pass", "close passes") + " only."
                : t.close >= 15 && t.smashed < 35 ? "Out of time. You smashed only " + TrackerRules.Vehicles(t.smashed) + "."
                : "Out of time"), Count(Close, 15, 15), Count(Smashed, 35, 35))
            with { shields = 13, clock = typeof(SecDisplayLevel38), needs = new[] { Has(Smashed, 35), Has(Close, 15) } },
        Race("39", 290, 115, 2, L4min, L4max, "Defeat your opponent. Collect atleast 4 letters of the word DOREK. ")
            .Versus(RivalBoost.None, 0, ByPlace(3000, 50), TrackerRules.Mission(t =>
                t.letters < 4 ? "You have only collected " + TrackerRules.Count(t.letters, "word", "words") + "." : "Out of time"))
            with { letters = Dorek, letterStore = LetterStore.Of<BikeBar39>(), needs = new[] { Has(Letters, 4) }, winLine = BeforeYourOpponent },
        Race("40", 300, 120, 3, L4min, L4max, "Defeat your opponents. Collect letters of the word DOREK word alongwith 60 coins.")
            .Versus(RivalBoost.FasterOfTwo, 0.03f, ByPlace(3000, 1500, 500, 50), TrackerRules.Mission(t =>
                t.letters <= 4 && t.coins >= 60 ? "You have only collected " + TrackerRules.Count(t.letters, "word", "words") + "."
                : t.letters >= 5 && t.coins < 60 ? "You have only collected " + TrackerRules.CoinsText(t.coins) + " only."
                : "Out of time"))
            with
            {
                letters = Dorek, letterStore = LetterStore.Of<BikeBar40>(), coins = 150, magnets = 4, coinLabelCap = 60,
                needs = new[] { Has(Letters, 5), Has(Coins, 60) },
            },
    }.ToDictionary(r => r.scene);

    /// <summary>The races a player can win: Time Attack and levels 1..40.</summary>
    public static IEnumerable<string> Races =>
        new[] { SceneIds.TimeAttackName }.Concat(Enumerable.Range(1, SceneIds.LevelCount).Select(n => n.ToString()));

    static readonly LevelRow None = new() { scene = "" };

    /// <summary>The row of a race scene (an empty row for scenes that are not races).</summary>
    public static LevelRow For(string scene) => scene != null && Rows.TryGetValue(scene, out var r) ? r : None;

    /// <summary>The row a tracker or clock class serves (the empty row for none).</summary>
    public static LevelRow Served(Type type) => Rows.Values.FirstOrDefault(r => r.tracker == type || r.clock == type) ?? None;
}
