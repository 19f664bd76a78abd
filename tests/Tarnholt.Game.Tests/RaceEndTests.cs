// Tests of how races end: pause, the failed screen and long soaks.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks what happens when a race is paused, lost, left or ridden for a long time. Tests start a
/// scene with Race, run out the countdown, then set the static flags of GameController and
/// PlayerController by hand or call a handler, and step until the overlay or the next scene has
/// come in. Overlays block their buttons through isTouchEnable while they move, so about 20 steps
/// must pass between opening one and pressing in it. Scene changes are checked by build index,
/// where 11 is the endless race and 3 the mode page.
/// </summary>
public class PauseTests
{
    [Fact]
    public void BackKeyPausesDuringTheCountdownAndResumeRestoresEverything()
    {
        var r = Race.Start("Endless");
        // UntilStart is left out on purpose here: frames 20 and 21 fall inside the countdown.
        r.input.Hold(Key.Escape, 20, 21);
        r.Step(25);
        Assert.True(GameController.isPaused);
        Assert.True(GameController.isMuteAudio);
        var pc = r.Find<PauseController>();
        r.Step(20); // the overlay has come in: its buttons may act
        Assert.True(GameController.isTouchEnable);
        pc.OnResumeClick();
        r.Step(20);
        Assert.False(GameController.isPaused);
        Assert.False(GameController.isMuteAudio);
        Assert.False(pc.pauseContainer.activeSelf);
        Assert.True(pc.pauseSprite.enabled);
    }

    [Fact]
    public void PausingTwiceQuicklyOpensOnceAndEndFlagsBlockIt()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        var pc = r.Find<PauseController>();
        pc.OnPauseClick();
        // The first click shuts touch off until the overlay is in, and that is what makes the
        // second click harmless.
        Assert.False(GameController.isTouchEnable);
        pc.OnPauseClick();
        Assert.True(GameController.isPaused);
        r.Step(20);
        pc.OnResumeClick(); r.Step(20);
        GameController.isLevelFailed = true;
        pc.OnPauseClick();
        // Resume has already cleared the pause, so a false here means that the click after the
        // failure was refused.
        Assert.False(GameController.isPaused);
    }

    [Theory]
    [InlineData("home", 0)]
    [InlineData("restart", 11)]
    public void HomeAndRestartLoadBehindTheOverlay(string choice, int index)
    {
        var r = Race.Start("Endless");
        // Index 0 gets a scene with one bare object, so the test follows the load without building
        // the real home page.
        r.e.scenes.Register(0, "Home", () => new GameObject("HomeMarker"));
        r.UntilStart();
        var pc = r.Find<PauseController>();
        pc.OnPauseClick();
        r.Step(20);
        // Despite its name, OnExitClick is the restart: it loads index 11, the endless race,
        // again.
        if (choice == "home") pc.OnHomeClick(); else pc.OnExitClick();
        r.Step(12);
        // After 12 steps the load is under way and the loading text is drawn, but the change of
        // scene is checked ten steps later.
        Assert.NotNull(pc.ao);
        Assert.Contains(r.e.gui.commands, c => c.text == "Loading...");
        r.Step(10);
        Assert.Equal(index, r.e.activeSceneIndex);
    }

    [Theory]
    // count before, press a pedal after the hints are up, paused first, count after, hints shown at start
    [InlineData(0, true, false, 1, true)]
    [InlineData(4, true, false, 5, true)]
    [InlineData(5, true, false, 5, false)]
    [InlineData(2, true, true, 2, true)]
    public void ControlHintsCountTheRacesThatDismissThem(int before, bool pedal, bool pauseFirst, int after, bool shown)
    {
        var r = Race.Start("Endless", p => p.SetInt("CountNotification", before));
        var h = r.Find<HideControlNotification>();
        r.Step(1);
        Assert.Equal(shown, h.tapToAccelerate.activeSelf);
        // A pause hides the hints without counting as a dismissal, so in this case the count stays
        // at 2 even though the pedal is pressed later.
        if (pauseFirst) { r.Step(10); GameController.isPaused = true; r.Step(2); Assert.False(h.tapToAccelerate.activeSelf); GameController.isPaused = false; }
        // The pedal goes down at frame 150, after the hints are up; the 175 steps below reach past
        // it. A count of 4 becomes 5, and from 5 on the hints are neither shown nor counted.
        if (pedal) r.input.Hold(Key.Up, 150, 100000);
        r.Step(35 * 5);
        Assert.Equal(after, r.e.prefs.GetInt("CountNotification"));
        Assert.False(h.tapToAccelerate.activeSelf);
    }
}

public class FailedScreenTests
{
    [Fact]
    public void EndlessDistanceRecordAndBookkeeping()
    {
        var r = Race.Start("Endless", p => { p.SetInt("MaxDist", 5); p.SetInt("Endlesscoin", 3); p.SetInt("coin", 100); }).Ride();
        var lf = r.Find<LevelFailed>();
        // A running speedometer would change the distance, so it is switched off before the value
        // is set by hand.
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.distance = 12345;
        PlayerController.thisLevelCoins = 7;
        PlayerController.isDestroyPlayer = true;
        GameController.isLevelFailed = true;
        r.Step();
        Assert.True(GameController.isPaused);
        // 12345 is shown as 12.3 KM, while the stored record keeps whole kilometres: 12, which
        // beats the old 5.
        Assert.Equal("12.3 KM", lf.positionLabel.text);
        Assert.Equal("Distance", lf.positionCaption.text);
        Assert.Equal(12, r.e.prefs.GetInt("MaxDist"));
        Assert.Equal("12.3 KM", lf.levelBestCah.GetComponent<UILabel>().text); // the record reads as the ride does
        Assert.Equal(104, r.e.prefs.GetInt("coin"));   // 4 coins above the best of 3
        // The best coin count rises from 3 to 7, so a later ride is paid just for what it collects
        // above 7.
        Assert.Equal(7, r.e.prefs.GetInt("Endlesscoin"));
        Assert.Equal("You died. Complete the race", lf.reasonLabel.text);
        r.Step(10);
        Assert.Equal(104, r.e.prefs.GetInt("coin"));   // credited once
    }

    [Fact]
    public void ShorterRideKeepsTheRecord()
    {
        var r = Race.Start("Endless", p => p.SetInt("MaxDist", 20)).Ride();
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.distance = 12345;
        GameController.isLevelFailed = true;
        r.Step();
        // The ride makes 12 whole kilometres, less than the stored 20, so the record must not be
        // overwritten.
        Assert.Equal(20, r.e.prefs.GetInt("MaxDist"));
    }

    [Fact]
    public void ALostLevelWithNoCashShowsPlaceX()
    {
        var r = Race.Start("14").Ride();
        var lf = r.Find<LevelFailed>();
        GameController.isLevelFailed = true;
        r.Step();
        // No cash was earned, so the place label holds an X instead of a number.
        Assert.Equal("X", lf.positionLabel.text);
        Assert.Equal("Try again.", lf.reasonLabel.text);
        Assert.True(lf.failContainer.activeSelf);
    }

    [Fact]
    public void ScreenSlidesInAfterOneAndAHalfSecondsAndReplayReloads()
    {
        var r = Race.Start("Endless").Ride();
        var lf = r.Find<LevelFailed>();
        r.Step(35);
        // The crash is handed straight to the handler, so it falls on a known step and the delay
        // can be counted from here.
        r.Bike.GetComponent<PlayerController>().OnCollisionEnter(new Collision { collider = Car(r) });
        Assert.True(GameController.isLevelFailed);
        float y0 = lf.transform.localPosition.Y;
        // One second, which is short of the one and a half the screen waits.
        r.Step(35);
        Assert.Equal(y0, lf.transform.localPosition.Y, 3); // still waiting
        // Two seconds after the crash, half a second into the slide, so the screen must have moved
        // by more than 100.
        r.Step(35);
        Assert.True(lf.transform.localPosition.Y > y0 + 100);
        r.Step(20);
        Assert.True(GameController.isTouchEnable);
        lf.ReplayPressed();
        r.Step(40);
        Assert.Equal(11, r.e.activeSceneIndex);
        Assert.False(GameController.isLevelFailed); // a fresh race
    }

    /// <summary>
    /// Puts a car 0.4 ahead of the bike under Lane2 and returns its collider, ready to go into a
    /// Collision. The bike has to exist, since its position is read.
    /// </summary>
    internal static Collider Car(Race r)
    {
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Beeta");
        return GameObject.Instantiate(tpl, r.Bike.transform.position + new Vector3(0, 0, 0.4f), Quaternion.Identity, GameObject.Find("Lane2").transform).GetComponent<Collider>();
    }

    /// <summary>
    /// From 21 on, the last digit decides: 1 leads to that league's page (21 to 6, 31 to 7), 2
    /// leads to 4, and 3 leads to the following league's page (23 to 7). An index outside the
    /// races, such as 0 or 53, gives -1.
    /// </summary>
    [Theory]
    // build index of the race → scene started by Next (−1: none)
    [InlineData(11, 3)] [InlineData(12, 4)] [InlineData(13, 6)] [InlineData(21, 6)] [InlineData(22, 4)]
    [InlineData(23, 7)] [InlineData(31, 7)] [InlineData(32, 4)] [InlineData(33, 8)] [InlineData(41, 8)]
    [InlineData(42, 4)] [InlineData(43, 9)] [InlineData(51, 9)] [InlineData(52, 4)] [InlineData(0, -1)] [InlineData(53, -1)]
    public void NextLeadsByBuildIndex(int b, int target) => Assert.Equal(target, SpeedoMeter.NextSceneFor(b));

    /// <summary>
    /// Differs from Next at the indices ending in 2 from 22 on: they lead to their own league's
    /// page, so 22 gives 6 here where Next gives 4.
    /// </summary>
    [Theory]
    [InlineData(11, 3)] [InlineData(12, 4)] [InlineData(13, 6)] [InlineData(22, 6)] [InlineData(23, 7)] [InlineData(32, 7)]
    [InlineData(42, 8)] [InlineData(52, 9)] [InlineData(5, -1)]
    public void LeagueLeadsByBuildIndex(int b, int target) => Assert.Equal(target, SpeedoMeter.LeagueSceneFor(b));

    [Fact]
    public void NextFromEndlessGoesToTheModePage()
    {
        var r = Race.Start("Endless").Ride();
        var sm = r.Find<SpeedoMeter>();
        SpeedoMeter.nextPressed = true;
        // Reload is called directly. It must use up nextPressed, or the same press could count
        // again in a later race.
        sm.Reload();
        Assert.False(SpeedoMeter.nextPressed);
        Assert.False(GameController.isStartNow);
        Assert.NotNull(sm.ao);
        r.Step(10);
        Assert.Equal(3, r.e.activeSceneIndex);
    }
}

public class SoakTests
{
    /// <summary>
    /// Guards against objects piling up over a long ride. The seed is fixed, so the random choices
    /// start from the same point on each run.
    /// </summary>
    [Fact]
    public void TwentyMinutesOfEndlessKeepTheSceneBounded()
    {
        var r = Race.Start("Endless", seed: 5);
        // The accelerator is held throughout and the steering changes every 200 frames: 0 to 199
        // straight, 200 to 399 right, 400 to 599 left, then again from the start.
        r.input.custom = (f, raw) =>
        {
            raw.keys[(int)Key.Up] = true;
            if ((f / 200) % 3 == 1) raw.keys[(int)Key.Right] = true;
            if ((f / 200) % 3 == 2) raw.keys[(int)Key.Left] = true;
        };
        r.UntilStart();
        // keep the bike from crashing: the traffic passes through
        foreach (var c in r.Bike.GetComponents<Collider>()) c.enabled = false;
        int max = 0;
        for (int minute = 0; minute < 20; minute++)
        {
            r.Step(35 * 60);
            // Sampled once a minute, after 2100 steps, so a short peak between two samples is not
            // seen.
            max = Math.Max(max, r.e.LiveObjectCount);
        }
        Assert.False(GameController.isLevelFailed);
        int spawned = new[] { "Lane1", "Lane2", "Lane3", "Lane4" }.Sum(n => SpawnedIn(n));
        // Without this check an empty road would pass the limit on live objects below.
        Assert.True(spawned > 200, $"only {spawned} vehicles in 20 minutes");
        Assert.True(max < 1200, $"{max} live objects");
        Assert.True(SpeedoMeter.distance > 0);
    }

    /// <summary>
    /// The lanes have different controller types, so they are tried in turn and the first one
    /// present gives its count. A lane object without a controller counts as 0, but a missing lane
    /// object throws.
    /// </summary>
    static int SpawnedIn(string lane)
    {
        var go = GameObject.Find(lane);
        return go.GetComponent<Lane1TrafficController>()?.spawned ?? go.GetComponent<Lane2TrafficController>()?.spawned
            ?? go.GetComponent<Lane3TrafficController>()?.spawned ?? go.GetComponent<Lane4TrafficController>()?.spawned ?? 0;
    }
}
