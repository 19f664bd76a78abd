// Tests of the records page: what it lists, and the journeys through it by keys, pad and pointer alone.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>The home page's RECORDS panel: it lists what the store and the ghost files hold, and is walked from
/// the home page to a race against a ghost, to a watched best run, and back, by each device alone.</summary>
[AdvertsOff]
public sealed class RecordsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-records-" + Guid.NewGuid().ToString("N"));
    public RecordsTests() => Directory.CreateDirectory(Path.Combine(_dir, "ghosts"));
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>A store that has ridden: a Time Attack ghost with its best run's replay, some bests and totals.</summary>
    void RiddenStore()
    {
        var x = Enumerable.Repeat(RaceGeometry.LaneX[1], 2000).ToList();
        var d = Enumerable.Range(0, 2000).Select(i => i * 0.1f).ToList();
        File.WriteAllText(Path.Combine(_dir, "ghosts", "TimeAttack.json"), GhostFile.FromSteps(SceneIds.TimeAttackName, x, d, 2000, true, DateTime.UtcNow).ToJson());
        // a short recorded ride stands in for the best run's replay
        Log.echo = false;
        var e = new Engine(new EngineOptions { prefsInMemory = true, seed = 4, fixedStep = GameSetup.FixedStep }, new HeadlessBackend());
        GameContent.Register(e);
        e.LoadSceneImmediate(e.scenes.IndexOf(SceneIds.TimeAttackName));
        e.Run(150);
        Assert.Null(e.replays.Stop().Save(Path.Combine(_dir, "ghosts", "TimeAttack.replay.json")));
        File.WriteAllText(Prefs, "{\"TimeAttacktime\": 614, \"TimeAttack\": 1500, \"TimeAttackcoin\": 61, \"7\": 3000, \"7coin\": 90, \"7time\": 952, " +
            "\"races_ridden\": 12, \"metres_ridden\": 23456, \"close_passes_total\": 140, \"crashes\": 5, \"shields_used\": 3, \"play_seconds\": 4000, \"MaxDist-twoway2\": 2750}");
    }

    static RecordsPage Page => GameObject.Find("RecordsPanel").GetComponent<RecordsPage>();
    static string Text(string name) => GameObject.Find(name).GetComponent<UILabel>().text;
    static bool Slid => GameObject.Find("RecordsPanel")?.GetComponent<PanelSlide>() is { Shown: true, progress: >= 1f };

    [Theory]
    [InlineData("KeepLeftButton", "LEFT")]
    [InlineData("KeepRightButton", "RIGHT")]
    public void EachTwoWaySideIsNamedAsTheEndlessPageNamesIt(string button, string side)
    {
        var r = Race.Start("EndlessMode");
        r.Step(3);
        var b = GameObject.Find(button);
        Assert.Equal(side, b.GetComponentInChildren<UILabel>().text);
        b.GetComponent<UIButton>().Click();
        r.Step();
        r.e.prefs.SetInt(Keys.Way, 2);
        var row = Records.RowsOf(0).Single(x => x.race == Ghosts.RaceOf(SceneIds.EndlessName));
        Assert.Equal("ENDLESS TWO-WAY, " + side, row.title);
    }

    [Fact]
    public void ThePageShowsWhatTheStoreHolds()
    {
        RiddenStore();
        var j = Journey.Start(Device.Pointer, "Home", prefsPath: Prefs);
        Page.Open();
        Page.Show(0);
        var first = Page.rows[0];
        Assert.Equal(("TIME ATTACK", "$1500", "61", "1:01.4", "YES"), (first.title.text, first.cash.text, first.coins.text, first.time.text, first.ghost.text));
        Assert.True(first.watch.gameObject.activeSelf && first.race.gameObject.activeSelf);
        // side 2: the Endless page's RIGHT
        Assert.Equal(("ENDLESS TWO-WAY, RIGHT", "2.7 KM", "\u2013"), (Page.rows[3].title.text, Page.rows[3].time.text, Page.rows[3].ghost.text));
        Assert.False(Page.rows[3].race.gameObject.activeSelf, "no ghost, no RACE");
        Page.Show(1);
        var seven = Page.rows[6];
        Assert.Equal(("LEVEL 7", "$3000", "90", "1:35.2", "\u2013"), (seven.title.text, seven.cash.text, seven.coins.text, seven.time.text, seven.ghost.text));
        Assert.Equal("\u2013", Page.rows[0].cash.text);
        Page.Show(5);
        Assert.Equal(new[] { "12", "23.4 KM", "140", "5", "3", "1 H 06 MIN" }, Page.totalValues.Select(l => l.text));
        Assert.False(Page.rows[0].root.activeSelf, "the totals hide the table");
    }

    [Fact]
    public void AnOldStoreWithoutTheTotalsReadsThemAsNothingYet()
    {
        File.WriteAllText(Prefs, "{\"coin\": 40}");
        var j = Journey.Start(Device.Pointer, "Home", prefsPath: Prefs);
        Page.Show(5);
        Assert.Equal(new[] { "0", "0.0 KM", "0", "0", "0", "0 MIN 00 S" }, Page.totalValues.Select(l => l.text));
        Page.Show(0);
        Assert.All(Page.rows.Take(4), r => Assert.False(r.race.gameObject.activeSelf));
    }

    /// <summary>From the home page of a ridden store to the open RECORDS panel, by the device alone.</summary>
    Journey OpenRecords(Device d)
    {
        RiddenStore();
        var j = Journey.Start(d, "Home", prefsPath: Prefs);
        j.AssertFocus("PlayButton");
        j.Press("RecordsButton");
        j.Until(() => Slid, 60, "the records panel");
        j.AssertFocus("RecordsTab0");
        return j;
    }

    [Theory]
    [MemberData(nameof(JourneyTests.Devices), MemberType = typeof(JourneyTests))]
    public void HomeToRecordsToARaceAgainstItsGhost(Device d)
    {
        var j = OpenRecords(d);
        j.Press("RecordsRace0");
        j.UntilScene(SceneIds.TimeAttack, 200);
        // the shared flags hold the last race's values until this race's first frame
        j.Wait(2);
        j.Until(() => GameController.isStartNow, 300, "the start");
        Assert.True(GhostRun.hasGhost, "the race rides against its ghost");
        Assert.Equal("own", GhostRun.ghostSource);
    }

    [Theory]
    [MemberData(nameof(JourneyTests.Devices), MemberType = typeof(JourneyTests))]
    public void HomeToRecordsToTheTotalsAndBack(Device d)
    {
        var j = OpenRecords(d);
        j.Press("RecordsTab5");
        Assert.Equal("12", Text("TotalValue0"));
        j.Press("RecordsTab1");
        Assert.Equal("LEVEL 7", Page.rows[6].title.text);
        j.Back("RecordsDoneButton");
        j.Until(() => !Page.IsOpen && GameObject.Find("RecordsPanel").GetComponent<PanelSlide>().progress <= 0f, 60, "the panel closed");
        j.Wait(2);
        Assert.Equal(SceneIds.Home, j.Scene);
        j.AssertFocus("RecordsButton");
        if (d == Device.Pointer) return;
        // the real game, walked with the same keys or pad alone, opens the panel, pages it and closes it
        var run = j.RunTheGame();
        Assert.Equal("Home", run.scene);
    }

    [Theory]
    [MemberData(nameof(JourneyTests.Devices), MemberType = typeof(JourneyTests))]
    public void HomeToRecordsToWatchTheBestRun(Device d)
    {
        var j = OpenRecords(d);
        j.Press("RecordsWatch0");
        j.UntilScene(SceneIds.TimeAttack, 200);
        Assert.True(j.r.e.replays.InReplay, "WATCH plays the best run's replay");
        Assert.True(GhostRun.hasGhost == false || GhostRun.ghostSource != "own", "the replay rides the ghost it was ridden with (none here)");
    }
}
