// Tests of the race controller: countdown, modes, traffic caps, music and the spawned bike.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks what the controller does frame by frame at 35 frames a second. Much of the state read
/// here is static and outlives a scene load, so a test that depends on such a value sets it first.
/// </summary>
public class RaceControllerTests
{
    [Fact]
    public void CountdownShowsThreeTwoGoAndStartsTheRaceAtTwoSeconds()
    {
        var r = Race.Start("Endless");
        var gc = r.Find<GameController>();
        var labels = new List<string>();
        var lanes = gc.lanes;
        int startFrame = -1;
        for (int f = 1; f <= 80; f++)
        {
            r.Step();
            // The label is on from the first frame, so one entry is added per frame and the
            // position in the list gives the frame number, less one.
            if (gc.labelObj.activeSelf) labels.Add(gc.label.text);
            if (GameController.isStartNow && startFrame < 0)
            {
                startFrame = f;
                Assert.True(lanes.activeSelf);           // the lanes come on in the same frame
                Assert.Equal(0f, gc.sprite.fillAmount);  // and the ring is empty
            }
        }
        // Distinct keeps the order of first appearance, so this checks the sequence as well as the
        // texts.
        Assert.Equal(new[] { "3", "2", "Go..." }, labels.Distinct().ToArray());
        // t reaches 2 s after 70 frames of 1/35 s
        Assert.Equal(70, startFrame);
        // Ten more frames have run since the start, which would bring t to about 2.29. The upper
        // bound of about 2.04 therefore also proves that the clock stops when the race begins.
        Assert.True(GameController.t >= 2f && GameController.t < 2f + 1.5f / 35f);
        // "Go..." from 1.5 s: frame 53 (1.514 s) on
        int firstGo = labels.IndexOf("Go...") + 1;
        Assert.Equal(53, firstGo);
        Assert.False(gc.labelObj.activeSelf);
    }

    [Theory]
    [InlineData("Endless", true, false)]
    [InlineData("TimeAttack", false, true)]
    [InlineData("17", false, true)]
    public void RaceModeComesFromTheSceneName(string scene, bool endless, bool timeTrial)
    {
        // All rows ask for two-way traffic. Only the endless race keeps the 2; the others write 1
        // back to the prefs and run one-way.
        var r = Race.Start(scene, p => p.SetInt("way", 2));
        r.Step();
        Assert.Equal(endless, GameController.isEndlessMode);
        Assert.Equal(timeTrial, GameController.isTimeTrial);
        Assert.Equal(endless ? 2 : 1, r.e.prefs.GetInt("way"));
        Assert.Equal(endless, GameController.isTwoWay);
    }

    [Fact]
    public void WayAbsentKeepsTheEarlierTwoWaySetting()
    {
        // Static, so it lives through the load below. With no way stored, the controller must
        // leave it alone.
        GameController.isTwoWay = true;
        var r = Race.Start("Endless");
        r.Step();
        Assert.True(GameController.isTwoWay);
    }

    [Fact]
    public void TrafficDensityFollowsTheSpeedAndExactlyFortyChangesNothing()
    {
        var r = Race.Start("Endless");
        // Switched off so that it does not overwrite the speeds set by hand below.
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.speed_kmph = 0f; // not reset by a scene load: the last race's speed would still show
        r.Step();
        Assert.Equal(2, GameController.maxAllowedVehiclesInLane); // 0 km/h
        SpeedoMeter.speed_kmph = 41f; r.Step();
        Assert.Equal(3, GameController.maxAllowedVehiclesInLane);
        // At exactly 40 the cap keeps its last value: 3 when coming down from 41, and 2 further
        // below when coming up from 39.9.
        SpeedoMeter.speed_kmph = 40f; r.Step();
        Assert.Equal(3, GameController.maxAllowedVehiclesInLane);
        SpeedoMeter.speed_kmph = 39.9f; r.Step();
        Assert.Equal(2, GameController.maxAllowedVehiclesInLane);
        SpeedoMeter.speed_kmph = 40f; r.Step();
        Assert.Equal(2, GameController.maxAllowedVehiclesInLane);
    }

    [Fact]
    public void MusicFollowsTheSettingTheRaceStateAndThePause()
    {
        var r = Race.Start("Endless", p => p.SetInt("music_on", 1));
        var gc = r.Find<GameController>();
        r.Step();
        var src = GameController.audiosource;
        Assert.Same(gc.playBgMusicClip, src.clip);
        Assert.True(src.isPlaying);

        // The setting 2 disables the source itself, whereas the mute flag further down only stops
        // the playing. Both must be undone within one step.
        r.e.prefs.SetInt("music_on", 2); r.Step();
        Assert.False(src.enabled);
        Assert.False(src.isPlaying);
        r.e.prefs.SetInt("music_on", 1); r.Step();
        Assert.True(src.enabled && src.isPlaying);

        GameController.isMuteAudio = true; r.Step();
        Assert.False(src.isPlaying);
        GameController.isMuteAudio = false; r.Step();
        Assert.True(src.isPlaying);

        // Failing the race swaps the clip, and the new one has to be playing in the same step.
        GameController.isLevelFailed = true; r.Step();
        Assert.Same(gc.bgMusicClip, src.clip);
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void MusicSettingZeroLeavesTheSourceAsCreated()
    {
        var r = Race.Start("Endless");
        r.Step(3);
        Assert.True(GameController.audiosource.enabled);
        Assert.True(GameController.audiosource.isPlaying);
    }

    [Fact]
    public void RaceSpawnsTheChosenBikeAndARoad()
    {
        var r = Race.Start("Endless", p => p.SetInt("player_index", 5));
        var gc = r.Find<GameController>();
        // The saved index counts from 1, so 5 picks players[4]. Without a saved index 1 is written
        // to the prefs, and 99, beyond the list, falls back to the first bike.
        Assert.Equal(gc.players[4].name, gc.spawnedPlayer.name);
        Assert.Equal("Player", gc.spawnedPlayer.tag);
        Assert.NotNull(GameObject.FindWithTag("RoadParent"));
        Assert.Equal(35, App.targetFrameRate);
        var fresh = Race.Start("Endless");
        Assert.Equal(1, fresh.e.prefs.GetInt("player_index"));
        // a damaged save still races a bike
        var damaged = Race.Start("Endless", p => p.SetInt("player_index", 99));
        Assert.Equal(damaged.Find<GameController>().players[0].name, damaged.Find<GameController>().spawnedPlayer.name);
    }

    [Fact]
    public void ObjectivePopUpShowsWhileTheCameraSwingsInAndHidesWhenItIsSet()
    {
        var r = Race.Start("TimeAttack");
        var gc = r.Find<GameController>();
        r.UntilStart();
        r.Step(2);
        Assert.True(gc.targetLabel.activeSelf);
        Assert.Equal("Reach to finish point within Given Time", gc.showTargetLabel.text);
        // Waits at most 30 seconds of race time for the camera and stops as soon as it is set, so
        // the test does not rest on the exact length of the swing.
        for (int i = 0; i < 35 * 30 && !CameraController.isCameraSet; i++) r.Step();
        Assert.True(CameraController.isCameraSet);
        r.Step(35);
        Assert.False(gc.targetLabel.activeSelf);
    }

    [Fact]
    public void PauseDuringTheCountdownHoldsBackThePopUp()
    {
        var r = Race.Start("TimeAttack");
        var gc = r.Find<GameController>();
        // Sixty frames fall short of the 70 the countdown takes. The 20 paused frames go past that
        // mark, and the pop-up must stay hidden until the first step after the pause.
        r.Step(60);
        GameController.isPaused = true;
        r.Step(20);
        Assert.False(gc.targetLabel.activeSelf);
        GameController.isPaused = false;
        r.Step();
        Assert.True(gc.targetLabel.activeSelf);
    }
}
