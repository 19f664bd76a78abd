// Missions as a player meets them, the test pilot against the career, and a new player winning level 1.
using System.Text.Json;
using Tarnholt.Game;
using Tarnholt.Platform;
using Xunit.Abstractions;

namespace Tarnholt.Game.Tests;

/// <summary>The missions as a player meets them: the objective at the start, the judgement at the clock and
/// at the finish line, the award and its line, the records and the wallet.</summary>
public class MissionTests : MenuTest
{
    /// <summary>
    /// Looked up afresh on each use, because starting another race replaces the current engine and
    /// its controller.
    /// </summary>
    static GameController Controller => Engine.Current.FindFirst<GameController>();

    /// <summary>A race under way with the bike out of the traffic's reach.</summary>
    static Race Riding(string scene, Action<PrefStore> prefs = null)
    {
        // Preferences go in with the start, since the race reads them then. The bike is taken out
        // of the traffic only once the race is running.
        var r = Race.Start(scene, prefs);
        r.UntilStart();
        r.Ghost();
        return r;
    }

    /// <summary>
    /// Hands the finish point's collider to the player's own contact handler, so the race is judged
    /// as on a real crossing without riding the road.
    /// </summary>
    static void Finish(Race r) => r.Player.OnTriggerEnter(GameObject.Find("FinishPoint").GetComponent<Collider>());

    // a clock-only race at its time-out: the target met wins it, one short loses it
    [Theory]
    [InlineData("5", "coins", 80, false)]
    [InlineData("5", "coins", 81, true)]
    [InlineData("15", "coins", 80, false)]
    [InlineData("15", "coins", 81, true)]
    [InlineData("9", "fast", 24, false)]
    [InlineData("9", "fast", 25, true)]
    [InlineData("2", "close", 2, false)]
    [InlineData("2", "close", 3, true)]
    [InlineData("4", "fuel", 3, false)]
    [InlineData("4", "fuel", 4, true)]
    public void TheClockDecidesAtTimeOut(string scene, string count, int n, bool won)
    {
        r = Riding(scene);
        var clock = r.Find<LevelClock>();
        // Leaves one second on the clock. Races whose clock is a sec_display also keep the seconds
        // left in a static, which has to agree.
        clock.sec = 1;
        if (clock is sec_display) sec_display.sec2 = 1;
        // Each kind of count lives in a static of its own class. They are set after the start, so
        // the race cannot begin by resetting them.
        switch (count)
        {
            case "coins": PlayerController.thisLevelCoins = n; break;
            case "fast": SecDisplayLevel9.surviveSec = n; break;
            case "close": ClosePass.countClosePass = n; break;
            case "fuel": InstantiateFuelBottle.collectedFuels = n; break;
        }
        // At 35 frames to the second, 45 frames run the last second out and leave a few for the
        // judgement.
        r.Step(45);
        // The two coin races need more than 80, so 80 loses and 81 wins; the other targets are met
        // on the number itself, such as 25 fast seconds.
        Assert.Equal(won, GameController.isLevelComplete);
        Assert.Equal(!won, GameController.isLevelFailed);
        if (scene == "9" && !won) Assert.Equal("Out of time.", LevelFailed.reasonText);
        if (won) Assert.True(PlayerController.thisLevelCash > 0);
    }

    // a race judged at the finish line, through the bike's contact
    [Theory]
    [InlineData("16", 50, 0, 0, true)]
    [InlineData("16", 51, 0, 0, false)]
    [InlineData("37", 0, 34, 5, false)]
    [InlineData("37", 0, 35, 5, true)]
    [InlineData("37", 0, 35, 4, false)]
    public void TheFinishLineDecides(string scene, int elapsed, int fast, int close, bool won)
    {
        r = Riding(scene);
        // Time used is the starting seconds minus those left. With 60 at the start, 50 used leaves
        // 10 and wins, while 51 used leaves 9 and loses although the clock still runs.
        if (scene == "16") { sec_display.sec3 = 60; sec_display.sec2 = 60 - elapsed; }
        // Race 37 needs both counts, 35 fast seconds and 5 close passes; one short on either loses
        // it.
        SecDisplayLevel37.surviveSec = fast;
        ClosePass.countClosePass = close;
        Finish(r);
        r.Step(2);
        Assert.Equal(won, GameController.isLevelComplete);
        Assert.Equal(!won, GameController.isLevelFailed);
    }

    [Fact]
    public void LevelEighteenWithItsRivalHomeFirstPaysFiftyAndPlaceX()
    {
        r = Riding("18");
        var rival = GameObject.FindWithTag(Tags.Opponent).GetComponent<OpponentController>();
        // Marks the rival as home before the bike touches the line, so the tally counts one rival
        // ahead.
        rival.isOnFinishPoint = true;
        Finish(r);
        r.Step(3);
        // Coming in behind the rival still completes this race; only the award drops, to 50.
        Assert.True(GameController.isLevelComplete);
        Assert.Equal(50, PlayerController.thisLevelCash);
        Assert.Equal("Complete the race before your opponent.", LevelComplete.reasonText);
        var screen = r.Find<LevelComplete>();
        // The flag falls once the complete screen has been put up, so the label below is read
        // after it was filled.
        Assert.False(screen.isShowScreen);
        Assert.Equal("X", screen.positionLabel.text);
    }

    [Fact]
    public void LevelEighteensResultIsTheFinishLinesAndARivalArrivingLaterNeverCounts()
    {
        r = Riding("18");
        var rival = GameObject.FindWithTag(Tags.Opponent).GetComponent<OpponentController>();
        Finish(r);
        r.Step(3);
        var screen = r.Find<LevelComplete>();
        Assert.Equal((3000, "1"), (PlayerController.thisLevelCash, screen.positionLabel.text));
        string line = LevelComplete.reasonText;
        Assert.StartsWith("You completed in just", line);
        rival.isOnFinishPoint = true;               // the rival crosses the line after the bike
        r.Step(10);
        Assert.Equal((3000, line), (PlayerController.thisLevelCash, LevelComplete.reasonText));
        ShopAndBack(r);
        Assert.Equal((3000, "1", line), (PlayerController.thisLevelCash, screen.positionLabel.text, screen.reasonLabel.text));
        Assert.Equal("$3000", screen.earnedCash.GetComponent<UILabel>().text);
    }

    /// <summary>Open the shop from the result screen in view and leave it with Escape.</summary>
    static void ShopAndBack(Race r)
    {
        bool won = GameController.isLevelComplete;
        var slide = won ? r.Find<LevelComplete>().tweenPos : r.Find<LevelFailed>().tweenPos;
        for (int i = 0; i < 35 * 5 && !(GameController.isTouchEnable && slide.enabled && slide.factor >= 1f); i++) r.Step();
        string shop = won ? "ShopLevelButton" : "ShopButton";
        r.input.Press(shop, Time.frameCount);
        r.Step(40);
        var window = GameObject.Find("ShopWindowContainer");
        Assert.True(window != null && window.activeSelf, "the shop did not open");
        int f = Time.frameCount;
        r.input.Hold(Key.Escape, f, f + 1);
        r.Step(60);
        Assert.False(window.activeSelf);
    }

    // a result screen that comes back from the shop shows the line it showed: a win of a level whose line is
    // written once, and a loss with no line of the level's own
    [Theory]
    [InlineData("2", 5, true, "Race completed. You did 5 close overtakes")]
    [InlineData("4", 1, false, "Try again.")]
    public void AResultScreenBackFromTheShopShowsItsLineAgain(string scene, int count, bool won, string line)
    {
        r = Riding(scene);
        r.Find<LevelClock>().sec = 1; sec_display.sec2 = 1;
        ClosePass.countClosePass = scene == "2" ? count : 0;
        InstantiateFuelBottle.collectedFuels = scene == "4" ? count : 0;
        r.Step(35 * 3);
        Assert.Equal(won, GameController.isLevelComplete);
        UILabel Reason() => won ? r.Find<LevelComplete>().reasonLabel : r.Find<LevelFailed>().reasonLabel;
        Assert.Equal(line, Reason().text);
        ShopAndBack(r);
        Assert.Equal(line, Reason().text);
    }

    [Fact]
    public void EveryDistanceRacesClockLeavesTimeAtFullThrottleOnAnEmptyRoad()
    {
        // the bike's own pace, flat out with nothing in the way: the time it needs to cover each distance (the
        // finish line of the longest race comes towards the bike with the road; the bike rides through it)
        r = Riding("38");
        r.input.Hold(Key.Up, 0, 100000);
        r.Find<LevelClock>().sec = 999;
        var finish = GameObject.Find("FinishPoint").transform;
        float z0 = finish.position.Z;
        var reached = new List<(float d, float t)>();
        for (int f = 1; f < 35 * 160; f++) { r.Step(); reached.Add((z0 - finish.position.Z, f * GameSetup.FixedStep)); }
        foreach (var race in LevelTable.Races)
        {
            var row = LevelTable.For(race);
            if (!row.HasFinish || row.sec <= 0) continue;
            float t = reached.First(x => x.d >= row.finish).t;
            Assert.True(row.sec - t >= 3f, $"race {race}: {row.finish} units take {t:0.0} s flat out on an empty road, its clock is {row.sec} s");
        }
    }

    public static TheoryData<string> CoinClockRaces()
    {
        var d = new TheoryData<string>();
        foreach (var s in LevelTable.Races) if (LevelTable.For(s).ClockOnly && LevelTable.For(s).coins > 0) d.Add(s);
        return d;
    }

    // a coin mission judged by the clock stays live to its end: flat out, its road's coins are not spent long before
    // the clock runs out, nor so late that the last row can't be reached; level 5 counts against its objective's 80
    [Theory]
    [MemberData(nameof(CoinClockRaces))]
    public void ACoinMissionOnTheClockKeepsCoinsComingToNearItsEnd(string scene)
    {
        r = Race.Start(scene);
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        var spawner = r.Find<InstantiateController>();
        if (scene == "5") Assert.Equal(" / 80", r.Find<MissionTracker>().targetLabel.text);
        int clock = LevelTable.For(scene).sec, f = 0;
        while (spawner.coinsTobeGenerated > 0 && !GameController.isLevelFailed && f < 35 * 200) { r.Step(); f++; }
        float spent = f * GameSetup.FixedStep;
        Assert.InRange(spent, clock - 25f, clock - 4f);
    }

    [Theory]
    [InlineData("22", 0.02f)]   // the first rival
    [InlineData("39", 0f)]      // no boost
    public void TheLevelsBoostComesOnTopOfTheRivalsOwnDraw(string scene, float boost)
    {
        r = Race.Start(scene);
        var rival = Engine.Current.FindAll<OpponentController>().First();
        // Drawn before the first frame, so the rival's own speed is known before the level adds to
        // it.
        rival.DrawTopSpeed();                 // what the rival draws for itself, whenever it starts
        float drawn = rival.max_speed;
        r.Step(5);
        // Fails if the boost replaces the draw or is added twice; four decimals are enough to see
        // 0.02.
        Assert.Equal(drawn + boost, rival.max_speed, 4);
    }

    /// <summary>
    /// Builds a tally from the few counts a row cares about and leaves the rest at zero. The letter
    /// count is taken from the text, so the two cannot disagree. Rows that leave out remaining
    /// describe a clock that has run out.
    /// </summary>
    static Tally T(int coins = 0, int smashed = 0, int smashed6 = 0, int close = 0, int fuel = 0, string letters = "", int fast = 0,
        int remaining = 0, int elapsed = 0, int ahead = 0) => new(coins, smashed, smashed6, close, fuel, letters.Length, letters, fast, remaining, elapsed, ahead);

    // race, the counts, the award, the line on a win (null: not checked) and on a loss (null: none written)
    public static IEnumerable<object[]> Awards => new List<object[]>
    {
        new object[] { "TimeAttack", T(elapsed: 88), 1000, "You completed in just 88 seconds.", null },
        new object[] { "1", T(remaining: 10, elapsed: 40), 3000, "You completed in just 40 seconds", "Try again." },
        new object[] { "1", T(remaining: 9), 1500, null, "Try again." },
        new object[] { "1", T(remaining: 5), 1500, null, null },
        new object[] { "1", T(remaining: 4), 500, null, null },
        new object[] { "1", T(remaining: 0), 500, null, "Out of time." },
        new object[] { "2", T(close: 5, remaining: 3), 3000, "Race completed. You did 5 close overtakes", "Try again" },
        new object[] { "2", T(close: 4), 1500, null, null },
        new object[] { "2", T(close: 3), 500, null, null },
        new object[] { "2", T(close: 2, remaining: 0), 500, null, "Out of time.You have only 2 close overtakes." },
        new object[] { "3", T(fast: 55), 3000, "Race completed. You maintained high speed for 55 seconds", "Out of time." },
        new object[] { "3", T(fast: 54), 1500, null, null },
        new object[] { "3", T(fast: 49), 500, null, null },
        new object[] { "4", T(fuel: 6), 3000, "Race completed. You collected 6 fuel bottles.", null },
        new object[] { "5", T(coins: 100), 3000, "Race Completed. You collected 100 coins.", null },
        new object[] { "5", T(coins: 91), 1500, null, null },
        new object[] { "5", T(coins: 90), 500, null, null },
        new object[] { "6", T(smashed6: 21), 3000, "Race completed. You smashed 21 vehicles.", null },
        new object[] { "6", T(smashed6: 16), 1500, null, null },
        new object[] { "7", T(letters: "DOR"), 500, "Race completed. You have collected 'DOR' letters", null },
        new object[] { "7", T(letters: "DOREK"), 3000, null, null },
        new object[] { "9", T(fast: 41), 3000, "Race completed. You maintained high speed for 41 seconds", null },
        new object[] { "9", T(fast: 31), 1500, null, null },
        new object[] { "10", T(fast: 90), 3000, null, null },
        new object[] { "10", T(fast: 89), 1500, null, null },
        new object[] { "12", T(close: 10), 3000, "Race completed. You took 10 close overtakes", null },
        new object[] { "12", T(close: 9), 1500, null, null },
        new object[] { "13", T(fast: 70), 3000, null, null },
        new object[] { "13", T(fast: 65), 1500, null, null },
        new object[] { "17", T(letters: "TUXOR2A2CING"), 3000, "Race completed. You have collected 'TUXOR2A2CING' letters", null },
        new object[] { "17", T(letters: "TUXOR2A2CIN"), 1500, null, null },
        new object[] { "18", T(elapsed: 70), 3000, "You completed in just 70 seconds.", null },
        new object[] { "18", T(ahead: 1), 50, "Complete the race before your opponent.", null },
        new object[] { "19", T(ahead: 1), 1500, null, null },
        new object[] { "19", T(ahead: 2), 500, null, null },
        new object[] { "20", T(ahead: 3), 50, null, null },
        // more rivals home than the table covers: its last tier
        new object[] { "21", T(ahead: 3, coins: 12, remaining: 5), 500, null, "You have collected only 12 coins." },
        new object[] { "22", T(ahead: 2, close: 3, remaining: 5), 1500, null, "You have only 3 close overtakes." },
        new object[] { "23", T(smashed: 5, remaining: 5), 3000, null, "You have smashed only 5 vehicles." },
        new object[] { "23", T(remaining: 0), 3000, null, "Out of time." },
        new object[] { "24", T(remaining: 0), 3000, null, "Out of time." },
        new object[] { "24", T(remaining: 3, ahead: 1), 1500, null, "Out of time" },
        new object[] { "34", T(fast: 20, remaining: 0), 3000, null, "You maintained 100 kmph less than 20 seconds." },
        new object[] { "34", T(fast: 20, remaining: 3), 3000, null, "Mission failed." },
        new object[] { "35", T(fast: 30, coins: 10, remaining: 0), 3000, null, "Out of time. You got 10 coins only." },
        new object[] { "35", T(fast: 12, coins: 30, remaining: 0), 3000, null, "Out of time. You maitained 100 kmph for 12 seconds only." },
        new object[] { "37", T(fast: 35, close: 2, remaining: 0), 3000, null, "Out of time. You did 2 close passes only." },
        new object[] { "38", T(close: 15, smashed: 7, remaining: 0), 3000, null, "Out of time. You smashed only 7 vehicles." },
        new object[] { "39", T(letters: "DO", remaining: 0), 3000, "You completed in just 0 seconds.", "You have only collected 2 words." },
        new object[] { "40", T(letters: "DOREK", coins: 20, remaining: 0, ahead: 2), 500, null, "You have only collected 20 coins only." },
        new object[] { "40", T(letters: "DORE", coins: 60, remaining: 0), 3000, null, "You have only collected 4 words." },
    };

    [Theory]
    [MemberData(nameof(Awards))]
    public void AwardTiersAndTheirLines(string scene, Tally t, int award, string winLine, string lossLine)
    {
        var rule = LevelTable.For(scene);
        Assert.Equal(award, rule.award(t));
        if (winLine != null) Assert.Equal(winLine, rule.winLine(t));
        if (lossLine != null) Assert.Equal(lossLine, rule.lossLine(t));
    }

    // one of a thing reads as one
    [Theory]
    [InlineData("2", "Race completed. You did 1 close overtake")]
    [InlineData("6", "Race completed. You smashed 1 vehicle.")]
    [InlineData("11", "You completed in just 1 second")]
    [InlineData("15", "Race completed. You collected 1 coin.")]
    public void ACountOfOneReadsSingular(string scene, string line) =>
        Assert.Equal(line, LevelTable.For(scene).winLine(T(close: 1, smashed6: 1, coins: 1, elapsed: 1)));

    [Fact]
    public void LevelOneWithNoRecordAsksForTheFinishShowsNoClockAndTellsTheSecondsRidden()
    {
        r = Riding("1");
        r.Step(2);
        Assert.Equal(LevelCatalogue.NoRecordYet, Controller.showTargetLabel.text);
        Assert.DoesNotContain("Record 0", Controller.showTargetLabel.text);
        var clock = r.Find<LevelClock>();
        Assert.Equal(0f, clock.box.alpha);                // no time limit: no clock on the screen
        r.Step(35 * 12);
        Finish(r);
        r.Step(3);
        Assert.True(GameController.isLevelComplete);
        Assert.Matches(@"^You completed in just 1[23] seconds$", LevelComplete.reasonText);
        var screen = r.Find<LevelComplete>();
        Assert.Equal((500, "BRONZE", "Award"), (PlayerController.thisLevelCash, screen.positionLabel.text, screen.positionCaption.text));
    }

    /// <summary>
    /// A stored 0 means that no record exists yet; otherwise it would beat any real time and never
    /// be replaced.
    /// </summary>
    [Theory]
    [InlineData(0, 80, 80)]   // no record yet: the first time is kept
    [InlineData(90, 80, 80)]  // faster: the new time
    [InlineData(70, 80, 70)]  // slower: the record stays
    [InlineData(80, 80, 80)]  // as fast: the record stays
    public void TimeAttackKeepsTheFewestSecondsAndLevelOneReadsThem(int stored, int elapsed, int record)
    {
        r = Riding("TimeAttack", p => p.SetInt(Keys.TimeAttackRecord, stored));
        // Sets the time used through the clock: 110 at the start and 30 left make 80 seconds.
        sec_display.sec3 = 110; sec_display.sec2 = 110 - elapsed;
        Finish(r);
        r.Step(3);
        Assert.True(GameController.isLevelComplete);
        // The award is 1000 whether or not the record falls.
        Assert.Equal(1000, PlayerController.thisLevelCash);
        Assert.Equal(record, Prefs.GetInt(Keys.TimeAttackRecord));

        // Keeps hold of the first race's store, because the next start puts a new engine, with its
        // own store, in place.
        var prefs = Engine.Current.prefs;
        r = Race.Start("1", p => p.SetInt(Keys.TimeAttackRecord, prefs.GetInt(Keys.TimeAttackRecord)));
        r.UntilStart();
        r.Step(2);
        Assert.Equal("Break Your Own Record " + record, Controller.showTargetLabel.text);
        // The record is more than a text in level 1: it is also the number of seconds its clock
        // starts from.
        Assert.Equal(record, SecDisplayLevel1.sec3);
    }

    [Fact]
    public void APauseKeepsThePartSecondAndTheClockNeverRunsAhead()
    {
        r = Riding("11");
        sec_display.sec2 = 50;
        r.Step(20);                               // 0.57 s into the second
        Assert.Equal(50, sec_display.sec2);
        GameController.isPaused = true;
        // Nearly three seconds of frames pass, and none of them may count while the race is
        // paused.
        r.Step(100);
        Assert.Equal(50, sec_display.sec2);
        GameController.isPaused = false;
        // 20 frames before the pause and 16 after it make 36, just over the 35 of a second. Had
        // the pause thrown the first part away, the clock would still show 50.
        r.Step(16);                               // 0.46 s more: the second is up well before a full second after the pause
        Assert.Equal(49, sec_display.sec2);
        // from a fresh second, each second costs at least 35 frames (1 s), the overshoot dropped
        for (int s = 0; s < 5; s++)
        {
            int frames = 0, at = sec_display.sec2;
            // The limit of 80 frames ends the loop if the clock stands still, and the range check
            // then fails.
            while (sec_display.sec2 == at && frames < 80) { r.Step(); frames++; }
            // The first round is left out, because it may begin part of the way into a second.
            if (s > 0) Assert.InRange(frames, 35, 36);
        }
    }

    [Theory]
    [InlineData("1", 0)]      // level 1 without a Time Attack record
    [InlineData("11", 0)]
    [InlineData("11", -5)]
    public void AClockStartingAtZeroOrLessNeverRunsOut(string scene, int start)
    {
        r = Race.Start(scene);
        var clock = r.Find<LevelClock>();
        // Set before the start signal, since the rule under test depends on the value the clock
        // starts from.
        clock.sec = start;
        r.UntilStart();
        r.Ghost();
        // Over five seconds of racing, time enough for a running clock to move the label and fail
        // the race.
        r.Step(200);
        Assert.False(GameController.isLevelFailed);
        Assert.Equal(start.ToString(), clock.counttext.text);
        // A clock that does not run has used no time, so no seconds are charged to the race.
        Assert.Equal(0f, LevelClocks.Read(scene).totalConsumedTime);
    }

    /// <summary>Win level 11 with so many seconds left that the award is the one asked for.</summary>
    void WinLevelEleven(int award, int coins, Action<PrefStore> prefs)
    {
        r = Riding("11", prefs);
        // The award depends on the seconds left: 12 are used for 3000, 7 for 1500 and 2 for
        // anything else.
        sec_display.sec3 = 95; sec_display.sec2 = award == 3000 ? 12 : award == 1500 ? 7 : 2;
        PlayerController.thisLevelCoins = coins;
        Finish(r);
        r.Step(5);
        // Makes sure the screen has been put up, and so the cash credited, before a test reads the
        // store.
        Assert.False(r.Find<LevelComplete>().isShowScreen);
    }

    [Fact]
    public void TheCompleteScreenCreditsWhatBeatsTheBests()
    {
        PrefStore store = null;
        WinLevelEleven(1500, 7, p => { p.SetInt(Keys.TotalCash, 200); p.SetInt(Keys.Coin, 10); });
        store = Engine.Current.prefs;
        Assert.Equal((1700, 1500, 17, 7), (store.GetInt(Keys.TotalCash), store.GetInt(Keys.BestCash("11")), store.GetInt(Keys.Coin), store.GetInt(Keys.BestCoins("11"))));

        var kept = (cash: store.GetInt(Keys.TotalCash), coin: store.GetInt(Keys.Coin));
        WinLevelEleven(3000, 4, p => { p.SetInt(Keys.TotalCash, kept.cash); p.SetInt(Keys.Coin, kept.coin); p.SetInt("11", 1500); p.SetInt("11coin", 7); });
        store = Engine.Current.prefs;
        // the better cash adds the difference; fewer coins than the best add nothing
        Assert.Equal((3200, 3000, 17, 7), (store.GetInt(Keys.TotalCash), store.GetInt(Keys.BestCash("11")), store.GetInt(Keys.Coin), store.GetInt(Keys.BestCoins("11"))));
        var screen = r.Find<LevelComplete>();
        Assert.Equal("3200", screen.totalCashLabel.text);
        Assert.Equal("GOLD", screen.positionLabel.text);     // a race without rivals shows the award's tier, not a place
    }

    [Fact]
    public void ACollectedGiftBoxOpensBeforeTheCompleteScreen()
    {
        r = Riding("11");
        var screen = r.Find<LevelComplete>();
        var box = screen.giftBoxContainer;                // the race's gift box overlay, hidden as the screen starts
        Assert.NotNull(box);
        Assert.False(box.activeSelf);
        // Raised before the finish, since the complete screen looks at it to decide whether to
        // wait.
        PlayerController.isGotGiftBox = true;
        // With 30 seconds left the win pays the top award, which is the 3000 checked at the end.
        sec_display.sec2 = 30;
        Finish(r);
        r.Step(10);
        Assert.True(box.activeSelf);
        Assert.True(screen.isShowScreen);                 // waiting for the box
        Assert.Equal(0, Prefs.GetInt(Keys.TotalCash));    // nothing credited yet
        // Closing the box is played by hand: the flag falls and the overlay is hidden, after which
        // the screen goes on by itself.
        PlayerController.isGotGiftBox = false;             // the box has closed
        box.SetActive(false);
        r.Step(3);
        Assert.False(screen.isShowScreen);
        // The credit was only put off by the box, not lost.
        Assert.Equal(3000, Prefs.GetInt(Keys.TotalCash));
    }

    [Fact]
    public void TheLevelPageShowsTheLeaguesBestCash()
    {
        // Only two of the league's levels have a best, and 500 + 1500 gives the 2000 on the label.
        Open("League1", p => { p.SetInt(Keys.BestCash("1"), 500); p.SetInt(Keys.BestCash("4"), 1500); });
        // The page can hold several of these components, so the one on the root, whose total label
        // is read next, is picked by name.
        var page = Engine.Current.FindAll<endless_one_way>().First(c => c.name == "UI Root");
        Assert.Equal("$2000/30000", page.totalTextLeague.GetComponent<UILabel>().text);
        // The page stores the sum as well as showing it.
        Assert.Equal(2000, Prefs.GetInt(Keys.LeagueTotal(1)));
    }

    /// <summary>
    /// The item's name without its _Letter ending is what gets added, so R2_Letter adds the two
    /// characters R2.
    /// </summary>
    [Theory]
    [InlineData("", "T_Letter", "T")]
    [InlineData("TU", "T_Letter", "TU")]          // a letter already there adds nothing
    [InlineData("TUXO", "R2_Letter", "TUXOR2")]   // the second word's R and A add two characters
    [InlineData("TUXOR2", "R2_Letter", "TUXOR2R2")]
    public void TheLongWordsLetters(string before, string name, string after) => Assert.Equal(after, CollectTuxo.Add(before, name));

    [Fact]
    public void AllTenItemsOfTheLongWordMakeTwelveCharacters()
    {
        string text = "";
        foreach (var token in LevelTable.For("17").letters) text = CollectTuxo.Add(text, token + "_Letter");
        Assert.Equal(12, text.Length);
        Assert.Equal(3000, LevelTable.For("17").award(T(letters: text)));
    }

    [Theory]
    [InlineData("7")]
    [InlineData("39")]
    [InlineData("40")]
    public void DorekLettersGoToTheirOwnLevel(string scene)
    {
        r = Riding(scene);
        // The three texts are statics and may hold letters from an earlier race, so they start out
        // empty.
        BikeBar7.achievedTargetLabel = BikeBar39.achievedTargetLabel = BikeBar40.achievedTargetLabel = "";
        var spawner = r.Find<InstantiateDorek>();
        // The first letter in the spawner's list is the D, placed a little way ahead of the bike.
        var letter = MissionPickups.Place(spawner.dorek[0], spawner.collectables, r.Bike.transform.position + new System.Numerics.Vector3(0, 0, 3));
        // Calls the letter's contact handler directly, so collecting does not depend on steering
        // into it.
        letter.GetComponent<CollectDorek>().OnTriggerEnter(r.Bike.GetComponent<Collider>());
        // The three checks together show that the letter reaches the text of the race being ridden
        // and neither of the others.
        Assert.Equal(scene == "7" ? "D" : "", BikeBar7.achievedTargetLabel);
        Assert.Equal(scene == "39" ? "D" : "", BikeBar39.achievedTargetLabel);
        Assert.Equal(scene == "40" ? "D" : "", BikeBar40.achievedTargetLabel);
    }

    [Fact]
    public void LevelFifteensRoadHoldsExactlyItsHundredAndTwentyCoins()
    {
        r = Race.Start("15");
        // The throttle is held from the first frame for longer than the test lasts, because coins
        // are laid as the bike moves along.
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        var spawner = r.Find<InstantiateController>();
        Assert.Equal(120, spawner.maxCoins);
        // The drive takes 150 seconds, so the clock gets 500 and cannot end the race before the
        // coins are used up.
        r.Find<LevelClock>().sec = 500; sec_display.sec2 = 500;
        // Holds the frame on which the budget first reached zero, or -1 while coins are left.
        int placedWhenSpent = -1;
        for (int f = 0; f < 35 * 150; f++)
        {
            r.Step();
            if (spawner.coinsTobeGenerated == 0 && placedWhenSpent < 0) placedWhenSpent = f;
            // Checked on each later frame, so a budget that was refilled or fell below zero would
            // be caught at once.
            if (placedWhenSpent >= 0) Assert.Equal(0, spawner.coinsTobeGenerated);   // no rows after the budget
        }
        Assert.True(placedWhenSpent >= 0, "the budget was never spent");
    }

    [Fact]
    public void FuelBottlesComeAtSpeedAndStopAtTheBudget()
    {
        r = Race.Start("4");
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        r.Step(35 * 5);                                   // still below 80 km/h: nothing yet
        // The whole budget of ten is still there after five seconds, since bottles wait until the
        // bike is fast enough.
        Assert.Equal(10, InstantiateFuelBottle.maxAllowedFuel);
        // The next stretch lasts 90 seconds, longer than the race allows, so the clock is extended
        // first.
        r.Find<LevelClock>().sec = 500; sec_display.sec2 = 500;
        r.Step(35 * 90);
        Assert.Equal(0, InstantiateFuelBottle.maxAllowedFuel);
        // The bike may miss bottles, so the number collected is only bounded by the budget.
        Assert.True(InstantiateFuelBottle.collectedFuels <= 10);
    }
}

/// <summary>The test pilot has a player's eyes: nothing beyond the fog, and the race's wants off the screen.</summary>
public class PilotSightTests
{
    [Theory]
    [InlineData("6", true, false)]    // "Smash 25 vehicles with shields" and a SMASHED count
    [InlineData("33", false, true)]   // "Collect 40 coins also" and a COINS count
    [InlineData("11", false, false)]
    public void ThePilotSeesNoFurtherThanTheFogAndReadsWhatTheRaceWantsOffTheScreen(string scene, bool smash, bool coins)
    {
        var r = Race.Start(scene);
        var pilot = new Autopilot();
        r.input.custom = (_, raw) => pilot.Drive(raw);
        r.UntilStart();
        r.Step(10);
        var eye = Camera.main.transform.position;
        var bike = r.Bike.transform.position;
        Assert.True(pilot.InSight(bike + new System.Numerics.Vector3(0, 0, 5f)));
        Assert.False(pilot.InSight(new System.Numerics.Vector3(bike.X, bike.Y, eye.Z + RenderSettings.fogEnd + 0.05f)));
        Assert.False(pilot.InSight(new System.Numerics.Vector3(bike.X, bike.Y, RaceGeometry.SpawnAhead)));   // where traffic appears
        Assert.Equal((smash, coins), (pilot.WantsSmashes, pilot.WantsCoins));
    }
}

/// <summary>The test pilot against the whole career.</summary>
public class PilotTests
{
    readonly ITestOutputHelper _out;
    /// <summary>
    /// The test framework passes in the output helper, through which each race's best ride gets
    /// into the test log.
    /// </summary>
    public PilotTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void EveryRaceIsWonOnOneOfAFewSeeds()
    {
        var lost = new List<string>();
        foreach (var race in LevelTable.Races)
        {
            // The default result has an award of 0, which stands for a race not won yet.
            PilotResult best = default;
            // Seeds are tried until the first win, six at the most, so an easy race costs a single
            // ride.
            for (int seed = 1; seed <= 6 && best.award == 0; seed++)
            {
                var ride = PilotRide.Ride(race, seed);
                // The comparison lets an award of 0 replace the default, so a race that is lost
                // each time still has a real ride to log.
                if (ride.award >= best.award) best = ride;
            }
            _out.WriteLine(best.ToString());
            // Losses are collected and judged after the loop, so one failure names all the races
            // that were never won.
            if (best.award == 0) lost.Add(race);
        }
        Assert.True(lost.Count == 0, "never won: " + string.Join(", ", lost));
    }
}

/// <summary>The real game, from a fresh store: through the menus to level 1, won by the pilot.</summary>
public sealed class CareerLaunchTests : IDisposable
{
    /// <summary>
    /// The framework creates the class anew for each test, so each one works in a folder of its
    /// own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-career-" + Guid.NewGuid().ToString("N"));
    public CareerLaunchTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Runs after the test whatever its result; a folder that cannot be deleted does not turn the
    /// result into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Cuts the output where the dump begins and reads to the end, so log lines before it do no
    /// harm. With no dump in the output the index is -1 and the slice throws.
    /// </summary>
    static JsonElement Dump(string stdout) => JsonDocument.Parse(stdout[stdout.IndexOf("{\"scene", StringComparison.Ordinal)..]).RootElement;

    [Fact]
    public void ANewPlayerWinsLevelOneThroughTheMenus()
    {
        // the pilot rides as a player would: it may crash, so it gets a few seeds (a fresh store each time)
        string prefs = null;
        JsonElement d = default;
        for (int seed = 1; seed <= 4; seed++)
        {
            prefs = Path.Combine(_dir, $"prefs{seed}.json");
            var (code, stdout, stderr) = WindowTests.Run("--headless", "--seed", seed.ToString(), "--prefs", prefs, "--autopilot", "--frames", "4500",
                "--input", "press:PlayButton@5,press:LeaguesButton@20,press:Carrer@35,press:Level1Button@50", "--dump");
            Assert.True(code == 0, stderr);
            d = Dump(stdout);
            Assert.Equal("1", d.GetProperty("scene").GetString());
            // a gift box picked up on the way opens before the award is paid, at three presses the pilot leaves to
            // the player: such a ride is not paid within the run
            var statics = d.GetProperty("statics");
            if (statics.GetProperty("GameController::isLevelComplete").GetBoolean() && !statics.GetProperty("PlayerController::isGotGiftBox").GetBoolean()) break;
        }
        Assert.True(d.GetProperty("statics").GetProperty("GameController::isLevelComplete").GetBoolean(), "the pilot never won level 1");
        var p = d.GetProperty("prefs");
        Assert.Equal(500, p.GetProperty(Keys.TotalCash).GetInt32());
        Assert.Equal(500, p.GetProperty(Keys.BestCash("1")).GetInt32());

        var page = WindowTests.Run("--headless", "--prefs", prefs, "--scene", "League1", "--frames", "5", "--dump");
        Assert.True(page.code == 0, page.stderr);
        Assert.Equal(500, Dump(page.stdout).GetProperty("prefs").GetProperty(Keys.LeagueTotal(1)).GetInt32());
    }
}
