// Tests of faults found in review: the distance shown and menu save repairs.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks the distance shown to the rider and how the menus treat stored values that cannot be
/// right. The distance tests start a race, step it, and read SpeedoMeter's static distance against
/// the labels and the saved record. The menu tests open a page with chosen preferences, press
/// buttons by name, then read the preferences and the scene number back. Log.lines is shared static
/// state, so the tests that look for save lines clear it before opening a page.
/// </summary>
public class DistanceShownTests
{
    [Fact]
    public void TheDistanceCountsRacingTimeOnly()
    {
        var r = Race.Start("Endless").Ride();
        r.Step(200);
        Assert.True(SpeedoMeter.speed_kmph > 50f);
        var pc = r.Find<PauseController>();
        pc.OnPauseClick();
        // The pause gets two steps to take hold before the reading; a distance of zero would make
        // the later equality prove nothing.
        r.Step(2);
        int atPause = SpeedoMeter.distance;
        Assert.True(atPause > 0);
        // 35 * 20 is 700 paused steps, against only 40 after resuming, which must be enough to
        // move the distance.
        r.Step(35 * 20);
        Assert.Equal(atPause, SpeedoMeter.distance);
        pc.OnResumeClick();
        r.Step(40);
        Assert.True(SpeedoMeter.distance > atPause);
    }

    /// <summary>
    /// Metres are cut, not rounded: 4950 is 4.95 km and shows as 4.9, and the record keeps whole
    /// kilometres, 4950 / 1000 = 4. Below one kilometre the record is 0.
    /// </summary>
    [Theory]
    [InlineData(4950, "4.9 KM", 4)]
    [InlineData(12345, "12.3 KM", 12)]
    [InlineData(999, "0.9 KM", 0)]
    public void TheHudAndTheFailedScreenShowTheSameDistance(int metres, string shown, int record)
    {
        var r = Race.Start("Endless").Ride();
        // Disabled, the component cannot overwrite the distance set on the next line.
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.distance = metres;
        r.Step();
        var hud = GameObject.Find("DistanceLabel").GetComponent<UILabel>();
        Assert.Equal(shown, hud.text);
        GameController.isLevelFailed = true;
        r.Step();
        Assert.Equal(shown, r.Find<LevelFailed>().positionLabel.text);
        Assert.Equal(record, r.e.prefs.GetInt("MaxDist"));
    }
}

public class MenuFaultTests : MenuTest
{
    /// <summary>
    /// Counts the save lines naming one key, so a repair can be shown to be reported exactly once.
    /// </summary>
    static int SaveLines(string key) => Log.lines.Count(l => l.StartsWith("save:") && l.Contains(key));

    [Fact]
    public void ANegativeTotalCashIsResetAndLeagueOneOpens()
    {
        Log.lines.Clear();
        Open("Leagues", With("TotalCash=-500"));
        Assert.Equal(0, Pref("TotalCash"));
        Assert.Equal(1, SaveLines("TotalCash"));
        ClickAndSettle("Carrer");
        Assert.Equal(6, Scene);
        ClickAndSettle("BackButton");
        // Still one line after going in and back: the repaired value was stored, so it is not
        // repaired again.
        Assert.Equal(1, SaveLines("TotalCash"));
    }

    /// <summary>
    /// Each value out of range becomes 1 and a good one is kept: (7, 5) gives (1, 1), (-1, 2) gives
    /// (1, 2) and (3, 9) gives (3, 1). The stored player_index of 12 must then be worked out again
    /// from that pair.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(-1, 2)]
    [InlineData(3, 9)]
    public void AnImpossibleBikeOrRiderIsResetAndThePlayerIndexFollows(int bike, int rider)
    {
        Log.lines.Clear();
        Open("Home", With($"bike_no={bike};char_no={rider};bike3Buyed=1;bike_3price=1;player_index=12"));
        int b = Pref("bike_no"), c = Pref("char_no");
        Assert.InRange(b, 1, 4);
        Assert.InRange(c, 1, 3);
        Assert.Equal(GarageBikes.PlayerIndex(b, c), Pref("player_index"));
        Assert.Equal(bike is < 1 or > 4 ? 1 : bike, b);
        Assert.Equal(rider is < 1 or > 3 ? 1 : rider, c);
        // the garage shows the current bike
        ClickAndSettle("GarageButton");
        Assert.Equal(1, Scene);
        Assert.Equal(b, r.Find<Bike_changes>().shown);
    }

    [Fact]
    public void LeagueTotalsDoNotOverflow()
    {
        // Three times int.MaxValue / 3 is one short of the largest int, so the fourth level
        // already passes it and the total must stop there. In league two the -40 counts as
        // nothing: the total is 500, not 460.
        var settings = string.Join(";", Enumerable.Range(1, 10).Select(l => $"{l}={int.MaxValue / 3}")) + ";11=-40;12=500";
        Open("League1", With(settings));
        Assert.Equal(int.MaxValue, Pref("League1Total"));
        Assert.Equal(500, Pref("League2Total"));
        var label = GameObject.Find("LeagueTotalLabel").GetComponent<UILabel>();
        Assert.DoesNotContain("-", label.text);
    }

    [Theory]
    [InlineData("EndlessMode", "OneWayButton", 11)]
    [InlineData("EndlessMode", "TimeAttackButton", 12)]
    [InlineData("League1", "Level1Button", 13)]
    [InlineData("Mode", "QuickRideButton", 11)]
    public void AStartedRaceLoadIsNotCancelledByTheBackKeyOrButton(string page, string race, int scene)
    {
        // Both ways back are tried on a freshly opened page, right after the race button; the load
        // already begun has to win.
        foreach (bool key in new[] { true, false })
        {
            Open(page);
            Click(race);
            if (key) Tap(Key.Escape);
            else Click("BackButton");
            r.Step(10);
            Assert.Equal(scene, Scene);
        }
    }

    [Fact]
    public void EscapeOnTheLeaguesPageDoesWhatItsBackButtonDoes()
    {
        // endless starts at 1, so the 0 read at the end shows that Escape cleared it as well as
        // changing the page.
        Open("Leagues", With("endless=1"));
        Tap(Key.Escape);
        r.Step(3);
        Assert.Equal(3, Scene);
        Assert.Equal(0, Pref("endless"));
    }

    [Fact]
    public void ABikeJustBoughtBecomesTheCurrentBike()
    {
        Open("Garage", With("coin=10000;char_no=2;bike_no=1;player_index=2"));
        Click("Bike3Button");
        Click("BuyBike3Button");
        r.Step(12);
        Click("ConfirmBuyButton");
        r.Step(3);
        Assert.Equal(3, Pref("bike_no"));
        Assert.Equal(2, Pref("char_no"));
        Assert.Equal(GarageBikes.PlayerIndex(3, 2), Pref("player_index"));
        Assert.True(GameObject.Find("Bike3Check").activeSelf);
        // A check mark that is not found counts as not shown.
        Assert.False(GameObject.Find("Bike1Check")?.activeSelf ?? false);
        ClickAndSettle("ContinueButton");
        Assert.Equal(3, Scene);
        // Leaving the garage must not bring back the index of the earlier bike.
        Assert.Equal(GarageBikes.PlayerIndex(3, 2), Pref("player_index"));
    }
}
