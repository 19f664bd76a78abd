// The race settings table: each race scene's pickup budgets and intervals.
namespace Tarnholt.Game;

/// <summary>What the collectable spawner of one race scene places: budgets for the race and the intervals
/// between placements. One row per race scene name ("Endless", "TimeAttack", "1".."40"); a scene without its
/// own row takes <see cref="Default"/>. Add a column by adding a field (with its default) and set it in the rows
/// that differ.</summary>
public sealed record RaceSettings
{
    /// <summary>Coin budget of the race (0 = no coins; once spent, every later row has 4 coins).</summary>
    public int maxCoins { get; init; } = 150;
    /// <summary>The budget is all the race has: no more coin rows once it is spent (the coin missions count them).</summary>
    public bool coinsEnd { get; init; }
    public int maxMagnet { get; init; } = 1;
    public int maxShield { get; init; } = 1;
    public int maxBooster { get; init; } = 1;
    public int maxGiftBox { get; init; } = 1;
    public int maxSpinWheels { get; init; } = 1;
    /// <summary>Seconds of open gate between coin rows.</summary>
    public int waitingTimeForCoins { get; init; } = 5;
    /// <summary>First magnet interval; each magnet draws the next up to 4 s longer.</summary>
    public float magnetGernerationInterval { get; init; } = 22f;
    /// <summary>First shield interval; each shield draws the next up to 3 s longer.</summary>
    public float waitTimeForShield { get; init; } = 28f;
    public float waitTimeForBooster { get; init; } = 36f;
    public float waitTimeForGiftBox { get; init; } = 46f;
    public float waitTimeForSpinWheel { get; init; } = 55f;

    /// <summary>A mission level: about a minute and a half of riding.</summary>
    public static readonly RaceSettings Default = new();

    static readonly Dictionary<string, RaceSettings> Rows = new()
    {
        // five good minutes pay a few hundred coins: a row every 5 s of open gate, the budget lasting about four
        // minutes, a gift box of 50..99 on top; power-ups come back a few times in a long ride
        [SceneIds.EndlessName] = new RaceSettings
        {
            maxCoins = 400, waitingTimeForCoins = 5,
            maxMagnet = 3, magnetGernerationInterval = 30f,
            maxShield = 3, waitTimeForShield = 40f,
            maxBooster = 2, waitTimeForBooster = 70f,
            maxGiftBox = 1, waitTimeForGiftBox = 100f,
            maxSpinWheels = 2, waitTimeForSpinWheel = 80f,
        },
        // the 220-unit course takes about a minute at speed
        [SceneIds.TimeAttackName] = new RaceSettings
        {
            maxCoins = 180, waitingTimeForCoins = 5,
            maxMagnet = 1, magnetGernerationInterval = 20f,
            maxShield = 1, waitTimeForShield = 30f,
            maxBooster = 2, waitTimeForBooster = 25f,
            maxGiftBox = 1, waitTimeForGiftBox = 50f,
            maxSpinWheels = 1, waitTimeForSpinWheel = 65f,
        },
    };

    /// <summary>The row of a race scene (or the default row).</summary>
    public static RaceSettings For(string scene)
    {
        var r = scene != null && Rows.TryGetValue(scene, out var row) ? row : Default;
        // the missions that count coins or smashes bring their own budgets (the career table)
        var level = LevelTable.For(scene);
        if (level.coins > 0) r = r with { maxCoins = level.coins, coinsEnd = true, waitingTimeForCoins = level.coinsEvery };
        if (level.shields > 0) r = r with { maxShield = level.shields, waitTimeForShield = level.shieldsEvery };
        if (level.magnets > 0) r = r with { maxMagnet = level.magnets, magnetGernerationInterval = level.magnetsEvery };
        return r;
    }

    /// <summary>Scene names with a row of their own.</summary>
    public static IEnumerable<string> Scenes => Rows.Keys;
}
