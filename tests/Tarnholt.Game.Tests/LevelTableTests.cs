// The career's rows: each one's counters, budgets and clock fit its objective text, and the race shows that text.
using System.Text.RegularExpressions;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Every row of the career against its own objective text: what the rule asks and counts is what the text
/// names, the road holds what the rule counts, the clock is the one the text speaks of, and the screen shows what is asked.</summary>
public class LevelTableTests : MenuTest
{
    public static TheoryData<string> Scenes()
    {
        var d = new TheoryData<string>();
        foreach (var s in LevelTable.Races) d.Add(s);
        d.Add(SceneIds.EndlessName);
        return d;
    }

    public static TheoryData<string> Races()
    {
        var d = new TheoryData<string>();
        foreach (var s in LevelTable.Races) d.Add(s);
        return d;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheObjectivePopsUpAsTheRaceStarts(string scene)
    {
        r = Race.Start(scene, p => p.SetInt(Keys.TimeAttackRecord, 57));
        r.UntilStart();
        r.Step(2);
        string text = LevelCatalogue.ObjectiveText(scene, 57) ?? "";
        Assert.Equal(text, Engine.Current.FindFirst<GameController>().showTargetLabel.text);
        if (scene == "1") Assert.EndsWith("Record 57", text);
    }

    static int[] Numbers(string text) => Regex.Matches(text, @"\d+").Select(m => int.Parse(m.Value)).ToArray();

    /// <summary>The letters of the word a text names ("DOREK", "TUXO Racing"), without spaces, in capitals.</summary>
    static bool NamesWord(string text, string[] tokens)
    {
        string word = string.Concat(tokens.Select(t => t[..1]));
        return Regex.Replace(text.ToUpperInvariant(), @"[^A-Z]", "").Contains(word);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void EachRowsCountersBudgetsAndClockFitItsText(string scene)
    {
        var row = LevelTable.For(scene);
        string text = LevelCatalogue.ObjectiveText(scene, 57);
        Assert.False(string.IsNullOrEmpty(text), $"race {scene} has no objective");
        var numbers = Numbers(text);
        string lower = text.ToLowerInvariant();
        string where = $"race {scene} (\"{text}\")";

        // what the rule asks and the targets the display shows are numbers the text names (a word's letters: the word)
        foreach (var need in row.needs)
        {
            if (need.What == Quantity.Letters && need.N == row.letters.Sum(t => t.Length - (t.Length > 1 ? 1 : 0)) && NamesWord(text, row.letters)) continue;
            Assert.True(numbers.Contains(need.N) || row.textDiffers.Contains(need.N), $"{where}: asks {need.What} {need.How} {need.N}, which the text does not name");
        }
        foreach (var c in row.counters.Where(c => c.Target > 0))
            Assert.True(numbers.Contains(c.Target) || row.textDiffers.Contains(c.Target), $"{where}: shows {c.Caption} against {c.Target}, which the text does not name");
        Assert.True(row.textDiffers.All(n => row.needs.Any(x => x.N == n)), $"{where}: a number let through that the rule does not ask");

        // a clock-only race asks something and has a clock; a race with a finish line has one there
        Assert.True(row.ClockOnly ? row.needs.Length > 0 : row.HasFinish, $"{where}: neither a finish line nor a target at the clock");
        Assert.True(row.Timed, $"{where}: no clock");

        // the clock: the seconds the text gives the race, the speed it counts at, and time to reach that speed first
        foreach (Match m in Regex.Matches(lower, @"(?:within|best) (\d+) seconds"))
            Assert.Equal(int.Parse(m.Groups[1].Value), row.sec);
        if (row.fastKmph > 0) Assert.Contains(row.fastKmph + " kmph", lower);
        Assert.Equal(row.fastKmph > 0, row.needs.Any(n => n.What == Quantity.Fast));
        if (row.ClockOnly && row.needs.FirstOrDefault(n => n.What == Quantity.Fast) is { N: > 0 } fast)
            Assert.True(row.sec >= fast.N + 8, $"{where}: {row.sec} s leave no time to reach {row.fastKmph} km/h and hold it {fast.N} s");

        // the added second: the row adds it exactly where the text promises it
        Assert.Equal(Regex.IsMatch(lower, @"\b1 (additional )?sec"), row.closePassAddsSecond);

        // the rivals the text counts
        foreach (Match m in Regex.Matches(lower, @"your (\d+) opponents"))
            Assert.Equal(int.Parse(m.Groups[1].Value), row.rivals.Length);
        Assert.Equal(lower.Contains("opponent"), row.rivals.Length > 0);

        // the road holds what is counted, with room to spare
        var asked = row.needs.Concat(row.counters.Select(c => new Need(c.What, c.Target))).ToArray();
        int coinsAsked = asked.Where(n => n.What == Quantity.Coins).Select(n => n.N).DefaultIfEmpty(0).Max();
        if (coinsAsked > 0) Assert.True(row.coins >= coinsAsked, $"{where}: asks {coinsAsked} coins, the road holds {row.coins}");
        int fuelAsked = asked.Where(n => n.What == Quantity.Fuel).Select(n => n.N).DefaultIfEmpty(0).Max();
        Assert.True(row.fuel >= fuelAsked, $"{where}: asks {fuelAsked} fuel bottles, the road holds {row.fuel}");
        int smashAsked = asked.Where(n => n.What is Quantity.Smashed or Quantity.OwnSmashed).Select(n => n.N).DefaultIfEmpty(0).Max();
        if (smashAsked > 0) Assert.True(row.shields * 5 >= smashAsked, $"{where}: asks {smashAsked} smashes with {row.shields} shields");
        bool lettersAsked = asked.Any(n => n.What == Quantity.Letters);
        Assert.Equal(lettersAsked, row.letters.Length > 0);
        if (lettersAsked) { Assert.True(NamesWord(text, row.letters), $"{where}: its letters spell no word of the text"); Assert.NotNull(row.letterStore); }
        Assert.Equal(row.letters.Length > 0 || lower.Contains("letters") || lower.Contains("the word"), lettersAsked);
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void TheRaceShowsWhatItAsks(string scene)
    {
        var row = LevelTable.For(scene);
        r = Race.Start(scene, p => p.SetInt(Keys.TimeAttackRecord, 57));
        r.UntilStart();
        var display = GameObject.Find("MissionDisplay").transform.root;
        bool Shown(string name) => display.FindDeep(name) != null || GameObject.Find(name) != null;
        // every count the race asks for is on the screen: a count row, the word's letters, the coin count, the fast seconds, the clock
        foreach (var need in row.needs)
        {
            bool shown = need.What switch
            {
                Quantity.Fast => Shown("FastSeconds"),
                Quantity.Elapsed => Shown("ClockBox"),
                Quantity.Letters => row.letters.All(t => Shown("Letter" + t)),
                Quantity.Coins when row.coinLabelCap > 0 => Shown("CoinCount"),
                _ => row.counters.Any(c => c.What == need.What),
            };
            Assert.True(shown, $"race {scene} asks {need.What} but does not show it");
        }
        for (int i = 0; i < row.counters.Length; i++)
            Assert.Equal(row.counters[i].Caption, GameObject.Find($"Count{i + 1}Caption").GetComponent<UILabel>().text);
        Assert.Equal(row.Timed, Shown("ClockBox"));
        Assert.Equal(row.fastKmph > 0, Shown("FastSeconds"));
        Assert.Equal(row.coinsNotice, Shown("LimitedCoins"));
    }
}

/// <summary>The lines the game builds from words and a number read with one space on each side of the number.</summary>
public class BuiltLineTests
{
    // a doubled space, or a word run into a number ("only5vehicles", "for12 seconds"), outside a quoted part
    static readonly Regex Fault = new(@"\s{2,}|[A-Za-z]\d|\d[A-Za-z]");

    static string Unquoted(string line) => Regex.Replace(line, "'[^']*'", "''");

    [Theory]
    [MemberData(nameof(LevelTableTests.Races), MemberType = typeof(LevelTableTests))]
    public void EveryResultLineHasOneSpaceAroundItsNumbers(string scene)
    {
        var row = LevelTable.For(scene);
        foreach (int n in new[] { 0, 1, 7, 23, 150 })
            foreach (int remaining in new[] { 0, 12 })
            {
                var t = new Tally(n, n, n, n, n, Math.Min(n, 12), "TUXOR2A2CING"[..Math.Min(n, 12)], n, remaining, n, Math.Min(n, 3));
                var lines = new List<string> { row.winLine(t) };
                if (row.lossLine != null) lines.Add(row.lossLine(t));
                foreach (var line in lines)
                    Assert.False(Fault.IsMatch(Unquoted(line)), $"race {scene}: \"{line}\"");
            }
    }

    [Fact]
    public void TheDisplaysBuiltWordsHaveOneSpaceAroundTheirNumbers()
    {
        var lines = new List<string> { LevelCatalogue.ObjectiveText("1", 57), LevelCatalogue.NoRecordYet, SpeedoMeter.DistanceText(12345) };
        foreach (var scene in LevelTable.Races)
        {
            var row = LevelTable.For(scene);
            if (row.fastKmph > 0) lines.Add(Texts.FastCaption(row.fastKmph));
            if (row.coinsNotice) lines.Add(Texts.LimitedCoins(row.coins));
        }
        foreach (var line in lines) Assert.False(Fault.IsMatch(line.Replace("KM/H", "")), $"\"{line}\"");
    }
}
