// The races' objective texts and finish-line judgement, read from the career's rows.
namespace Tarnholt.Game;

/// <summary>The races' objective texts and the finish-line judgement, from each race's row of <see cref="LevelTable"/>.</summary>
public static class LevelCatalogue
{
    /// <summary>The objective of a race timed by the Time Attack record before there is one.</summary>
    public const string NoRecordYet = Texts.NoRecordYet;

    /// <summary>The objective text of a race, or null for a scene with none (Endless).</summary>
    public static string ObjectiveText(string scene, int timeAttackRecord)
    {
        var row = LevelTable.For(scene);
        if (!row.clockFromRecord) return row.objective;
        return timeAttackRecord > 0 ? row.objective + timeAttackRecord : NoRecordYet;
    }

    /// <summary>Does reaching the finish line win this race now? (Races that ask nothing at the finish always win.)</summary>
    public static bool FinishWins(string scene)
    {
        var row = LevelTable.For(scene);
        if (!row.HasFinish || row.needs.Length == 0) return true;
        return row.Wins(Tally.Now(scene, row.letterStore?.Read(), 0, 0f));
    }
}
