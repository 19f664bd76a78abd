// The career's content in one table: clocks, finish distances, rivals and the budgets of each race.
using System.Numerics;

namespace Tarnholt.Game;

/// <summary>Where one rival starts: its lane x and how far ahead of the bike (world units; negative behind).</summary>
public readonly record struct RivalStart(float x, float z);

/// <summary>One race's content: everything that makes it play differently from the next one.</summary>
public sealed record LevelRow
{
    public string scene;
    /// <summary>Time limit in whole seconds (0: no clock; level 1 takes its clock from the Time Attack record).</summary>
    public int sec;
    /// <summary>Distance of the finish line ahead of the bike in world units; 0 for the races judged by the clock alone.</summary>
    public float finish;
    /// <summary>The rivals and the range their top speed is drawn from (internal speed unit).</summary>
    public RivalStart[] rivals = Array.Empty<RivalStart>();
    public float rivalMin = 0.5f, rivalMax = 0.59f;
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
    /// <summary>The word whose letters are put on the road, in order ("" for none).</summary>
    public string word = "";
    /// <summary>The wait between two letters: a whole number of seconds drawn from [min, max).</summary>
    public (int min, int max) letterWait = (6, 10);

    public bool HasFinish => finish > 0;
}

/// <summary>The career in one place: one row per race. Tune here.
/// Rules the rows follow (bike 1, top speed 139 km/h, covers about 4 units a second once up to speed,
/// and needs about 20 s and 51 units to get there; "T(D)" below is that full-throttle time):
/// - a distance race's clock is T(D) plus a margin: about +12 s where the award counts the seconds left
///   (so the top tier means losing at most two seconds to traffic), +15..20 s elsewhere;
/// - the clock-only races are as long as their target plus the time to reach the speed, so the top tier
///   leaves almost no room for braking;
/// - rivals start a few units ahead across the lanes and are drawn a little below the bike's top speed:
///   the slowest league-1-bike rival is passed by steady riding, the fastest (after the level's own boost)
///   only by riding flat out through the traffic; their number never exceeds what the award table covers;
/// - budgets: every counted pickup comes with some to spare (coins 25-50% above the target, letters
///   exactly the word, shields about one per ten smashes).</summary>
public static class LevelTable
{
    static float[] Lane => RaceGeometry.LaneX;

    static RivalStart[] Rivals(int n) => n switch
    {
        1 => new[] { new RivalStart(Lane[2], 1.6f) },
        2 => new[] { new RivalStart(Lane[1], 1.2f), new RivalStart(Lane[3], 2.2f) },
        _ => new[] { new RivalStart(Lane[0], 0.9f), new RivalStart(Lane[2], 1.7f), new RivalStart(Lane[1], 2.6f) },
    };

    static LevelRow Clock(string s, int sec) => new() { scene = s, sec = sec };
    static LevelRow Road(string s, float finish, int sec) => new() { scene = s, finish = finish, sec = sec };
    static LevelRow Race(string s, float finish, int sec, int rivals, float min, float max) =>
        new() { scene = s, finish = finish, sec = sec, rivals = Rivals(rivals), rivalMin = min, rivalMax = max };

    // league rival top speeds (internal unit; ×240 for km/h) before the level's boost of +0.02/+0.03
    const float L2min = 0.44f, L2max = 0.50f, L3min = 0.46f, L3max = 0.52f, L4min = 0.48f, L4max = 0.54f;

    public static readonly IReadOnlyDictionary<string, LevelRow> Rows = new[]
    {
        Road(SceneIds.TimeAttackName, 220, 90),
        Road(SceneIds.EndlessName, 0, 0),
        // league 1
        Road("1", 220, 0),                                   // the Time Attack course; the clock is its record
        Clock("2", 28),
        Clock("3", 62),
        Clock("4", 60) with { fuel = 10, fuelEvery = 6.5f },
        Clock("5", 80) with { coins = 130, coinsEvery = 4, magnets = 3 },
        Clock("6", 75) with { shields = 5 },
        Clock("7", 65) with { word = "DOREK" },
        Road("8", 170, 53),
        Clock("9", 60),
        Clock("10", 120),
        // league 2
        Road("11", 200, 71),
        Clock("12", 55),
        Clock("13", 85),
        Road("14", 240, 83),
        Clock("15", 110) with { coins = 120, magnets = 3 },
        Road("16", 170, 55),
        Clock("17", 140) with { word = "TUXORACING", letterWait = (4, 7) },
        Race("18", 220, 90, 1, 0.48f, 0.53f),
        Race("19", 230, 95, 2, L2min, L2max),
        Race("20", 240, 100, 3, L2min, L2max),
        // league 3
        Race("21", 240, 100, 2, L3min, L3max) with { coins = 60, magnets = 2 },
        Race("22", 240, 100, 1, L3min, L3max),
        Race("23", 280, 110, 1, L3min, L3max) with { shields = 8 },
        Race("24", 250, 85, 1, L3min, L3max),
        Race("25", 250, 100, 1, L3min, L3max),
        Race("26", 260, 105, 2, L3min, L3max),
        Race("27", 330, 130, 2, L3min, L3max) with { shields = 11 },
        Race("28", 260, 105, 2, L3min, L3max),
        Race("29", 260, 95, 2, L3min, L3max),
        Race("30", 270, 110, 3, L3min, L3max),
        // league 4
        Race("31", 320, 130, 3, L4min, L4max) with { shields = 10 },
        Race("32", 270, 110, 3, L4min, L4max),
        Race("33", 280, 110, 3, L4min, L4max) with { coins = 80, magnets = 2 },
        Race("34", 300, 135, 2, L4min, L4max),
        Race("35", 300, 135, 2, L4min, L4max) with { coins = 60, magnets = 2 },
        Race("36", 300, 135, 3, L4min, L4max) with { coins = 160, magnets = 4 },
        Race("37", 310, 140, 3, L4min, L4max),
        Race("38", 360, 140, 3, L4min, L4max) with { shields = 13 },
        Race("39", 290, 115, 2, L4min, L4max) with { word = "DOREK" },
        Race("40", 300, 120, 3, L4min, L4max) with { word = "DOREK", coins = 110, magnets = 3 },
    }.ToDictionary(r => r.scene);

    /// <summary>The coins a race puts on the road (for the collectable spawner): the row's own budget, or <paramref name="otherwise"/>.</summary>
    public static int CoinBudget(string scene, int otherwise) => For(scene).coins > 0 ? For(scene).coins : otherwise;

    /// <summary>The shields a race puts on the road (the smash missions need several): the row's own budget, or <paramref name="otherwise"/>.</summary>
    public static int ShieldBudget(string scene, int otherwise) => For(scene).shields > 0 ? For(scene).shields : otherwise;

    /// <summary>The races a player can win: Time Attack and levels 1..40.</summary>
    public static IEnumerable<string> Races =>
        new[] { SceneIds.TimeAttackName }.Concat(Enumerable.Range(1, SceneIds.LevelCount).Select(n => n.ToString()));

    static readonly LevelRow None = new() { scene = "" };

    /// <summary>The row of a race scene (an empty row for scenes that are not races).</summary>
    public static LevelRow For(string scene) => scene != null && Rows.TryGetValue(scene, out var r) ? r : None;
}
