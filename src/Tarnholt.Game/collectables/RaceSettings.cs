// The race settings table: each race scene's pickup budgets and intervals.
namespace Tarnholt.Game;

/// <summary>What the collectable spawner of one race scene places: budgets for the race and the intervals
/// between placements. A race's row of <see cref="LevelTable"/> holds it (<see cref="Default"/> unless the row
/// says otherwise), with the mission budgets of the row on top. Add a column by adding a field (with its
/// default) and set it in the rows that differ.</summary>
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

    /// <summary>The row of a race scene (or the default row).</summary>
    public static RaceSettings For(string scene)
    {
        // the race's own settings, and the budgets of the missions that count coins or smashes
        var level = LevelTable.For(scene);
        var r = level.pickups;
        if (level.coins > 0) r = r with { maxCoins = level.coins, coinsEnd = true, waitingTimeForCoins = level.coinsEvery };
        if (level.shields > 0) r = r with { maxShield = level.shields, waitTimeForShield = level.shieldsEvery };
        if (level.magnets > 0) r = r with { maxMagnet = level.magnets, magnetGernerationInterval = level.magnetsEvery };
        return r;
    }

    /// <summary>Scene names whose spawner differs from the ordinary one.</summary>
    public static IEnumerable<string> Scenes => LevelTable.Rows.Values.Where(r => !ReferenceEquals(r.pickups, Default)).Select(r => r.scene);
}
