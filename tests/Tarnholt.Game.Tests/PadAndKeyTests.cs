// Tests of playing with the keyboard alone or a pad alone: race overlays and menus.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>A race paused, resumed and left with the keyboard alone or a pad alone.</summary>
public class RaceOverlayFocusTests
{
    /// <summary>
    /// Parses the optional input script and installs it before the countdown runs, so its frame
    /// ranges, counted on Time.frameCount, apply from the first frame on. A script that does not
    /// parse fails here rather than as a puzzling assertion later. Returns once the race has
    /// started.
    /// </summary>
    static Race Riding(string script = null)
    {
        // no advert card on the first result screen
        var r = Race.Start("Endless", p => p.SetInt("alternate_ads_call", 1));
        if (script != null)
        {
            var s = InputScript.Parse(script, out var err);
            Assert.Null(err);
            r.b.script = s;
        }
        r.UntilStart();
        return r;
    }

    /// <summary>
    /// Holds the key for one frame only. Time.frameCount is the number of the next frame to run, so
    /// a hold from f to f lands in the first of the three steps; the other two run with the key up,
    /// which makes a following tap a new press.
    /// </summary>
    static void TapKey(Race r, Key k) { int f = Time.frameCount; r.input.Hold(k, f, f); r.Step(3); }

    static void TapPad(Race r, PadButton b, int slot = 0) { int f = Time.frameCount; r.input.Pad(b, f, f, slot); r.Step(3); }

    [Fact]
    public void EscapePausesFocusesResumeAndEscapeResumes()
    {
        var r = Riding();
        TapKey(r, Key.Escape);
        Assert.True(GameController.isPaused);
        Assert.Equal("ResumeButton", r.e.ui.focus?.name);
        // Lets the panel finish sliding in, so that the second Escape meets a settled pause.
        // AQuickResumeLeavesThePauseButtonWorking covers the resume that comes too early.
        r.Step(15);
        TapKey(r, Key.Escape);
        r.Step(15);
        Assert.False(GameController.isPaused);
        Assert.False(r.Find<PauseController>().pauseContainer.activeSelf);
        // and the pause works again
        TapKey(r, Key.Escape);
        Assert.True(GameController.isPaused);
    }

    [Fact]
    public void TheArrowsAndEnterChooseRestartInThePausePanel()
    {
        var r = Riding();
        TapKey(r, Key.Escape);
        r.Step(15);
        TapKey(r, Key.Down);
        // One Down moves the focus from ResumeButton, where the pause puts it, to RestartButton,
        // so Enter presses restart and not resume.
        Assert.Equal("RestartButton", r.e.ui.focus?.name);
        TapKey(r, Key.Enter);
        r.Step(20);
        Assert.False(GameController.isPaused); // a fresh race has loaded
        Assert.Equal(11, r.e.activeSceneIndex);
    }

    [Theory]
    [InlineData(PadButton.Start)]
    [InlineData(PadButton.B)]
    public void StartPausesAndStartOrBResumes(PadButton resume)
    {
        // The trigger stays pulled through the whole test, so pausing and resuming must work while
        // the player still accelerates.
        var r = Riding("pad:rt:1@0-100000");
        TapPad(r, PadButton.Start);
        Assert.True(GameController.isPaused);
        r.Step(15);
        TapPad(r, resume);
        r.Step(15);
        Assert.False(GameController.isPaused);
        // Touch has to be enabled again after the resume, and the last tap then proves that a
        // second pause gets through.
        Assert.True(GameController.isTouchEnable);
        TapPad(r, PadButton.Start);
        Assert.True(GameController.isPaused);
    }

    [Fact]
    public void AQuickResumeLeavesThePauseButtonWorking()
    {
        var r = Riding();
        var pc = r.Find<PauseController>();
        pc.OnPauseClick();
        r.Step(2);          // the panel is still sliding in
        pc.OnResumeClick();
        r.Step(20);
        Assert.False(GameController.isPaused);
        Assert.True(GameController.isTouchEnable);
        pc.OnPauseClick();
        Assert.True(GameController.isPaused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFailedScreenTakesTheFocusAndReplayIsPressedWithEnterOrA(bool pad)
    {
        // The throttle is held on the same device that later presses replay. It is still down when
        // the screen appears, so a held race control must not be taken for a press.
        var r = Riding(pad ? "pad:rt:1@0-100000" : "up@0-100000");
        var lf = r.Find<LevelFailed>();
        r.Step(35);
        // Calls the collision handler directly with a car's collider, so the wreck does not depend
        // on where the traffic happens to be.
        r.Bike.GetComponent<PlayerController>().OnCollisionEnter(new Collision { collider = FailedScreenTests.Car(r) });
        // during the wreck, before the screen, the race keys do not press the screen's buttons
        r.Step(20);
        Assert.NotEqual("ReplayButton", r.e.ui.focus?.name);
        // With the 20 steps above this makes 110 frames after the crash, a little over three
        // seconds at 35 frames a second, by which time the screen must be up and focused.
        r.Step(90);
        Assert.Equal("ReplayButton", r.e.ui.focus?.name);
        Assert.True(GameController.isTouchEnable);
        if (pad) TapPad(r, PadButton.A); else TapKey(r, Key.Enter);
        r.Step(40);
        Assert.False(GameController.isLevelFailed); // a fresh race
        Assert.Equal(11, r.e.activeSceneIndex);
    }

    [Fact]
    public void LosingThePadMidRacePauses()
    {
        var r = Riding("pad:rt:1@0-100000,pad:off@150-100000");
        // Brings the frame count to 141, so frame 140 is the last one run and the pad is still
        // connected. The 20 steps further down run frames 141 to 160 and so pass the loss at 150.
        r.Step(140 - Time.frameCount + 1);
        Assert.False(GameController.isPaused);
        Assert.True(PlayerController.isAcceleratorPressed);
        r.Step(20);
        Assert.True(GameController.isPaused);
    }

    [Fact]
    public void ASecondPadDrivesOnceUsed()
    {
        // Pad 0 is touched first and so is the one in use; pad 1 stays silent until frame 100.
        // Stopping at 105 leaves it five frames to take over.
        var r = Riding("pad:x@0-1,pad1:rt:0.5@100-100000");
        r.Step(105 - Time.frameCount);
        Assert.True(PlayerController.isAcceleratorPressed);
        Assert.Equal(1, Input.pad.slot);
    }

    [Fact]
    public void AThirdOfTheTriggerAcceleratesAndAHalfPushedStickLeansLikeAKey()
    {
        var r = Riding("pad:rt:0.35@0-100000,pad:stick:0.35@80-100000");
        r.Step(60);
        Assert.True(PlayerController.isAcceleratorPressed);
        var mts = r.Bike.GetComponent<MultiTouchScript>();
        r.Step(85 - Time.frameCount);
        Assert.True(mts.isMoveToRight);
        // The expected value is 0.15 / 0.8 = 0.1875: the push beyond the 0.2 dead zone, rescaled
        // so that a full push still gives 1.
        Assert.InRange(mts.moveFactor, 0.15f, 0.25f); // (0.35 − 0.2) / 0.8
        // held against the right edge: the edge penalty and the sparks, as with the key
        bool edge = false, sparks = mts.sparkRight == null;
        // The two signs may show in different frames, so each is latched once seen. A bike without
        // a right spark object starts with sparks already true and is only asked for the edge. The
        // loop gives up after 400 frames and lets the assertions below fail.
        for (int i = 0; i < 400 && !(edge && sparks); i++)
        {
            r.Step();
            edge |= PlayerController.isRoadEndsHere;
            sparks |= mts.sparkRight != null && mts.sparkRight.activeSelf;
        }
        Assert.True(edge);
        Assert.True(sparks);
    }

    [Fact]
    public void ACentredStickStopsSteeringAtOnce()
    {
        var r = Riding("pad:rt:1@0-100000,pad:stick:-1@0-90");
        var mts = r.Bike.GetComponent<MultiTouchScript>();
        // Frame 90, the last with the stick pushed, has just run. The single step after it runs
        // frame 91 with the stick centred, and the factor must be exactly 0 there, with no easing
        // out.
        r.Step(91 - Time.frameCount);
        Assert.Equal(-1f, mts.moveFactor, 3);
        r.Step(1);
        Assert.Equal(0f, mts.moveFactor);
        Assert.False(mts.isMoveToLeft);
    }

    [Fact]
    public void TheHintsNameThePadOnceAPadIsUsed()
    {
        var r = Race.Start("Endless");
        r.Step(5);
        var label = GameObject.Find("TapToAccelerateLabel").GetComponent<UILabel>();
        Assert.Contains("UP", label.text);
        // The hint follows the device used last, so the pad press must change it and the later key
        // press must change it back.
        r.input.Pad(PadButton.A, 8, 9);
        r.Step(6);
        Assert.Contains("RT", label.text);
        r.input.Hold(Key.Up, 20, 22);
        r.Step(10);
        Assert.Contains("UP", label.text);
    }
}

/// <summary>
/// Opens menu pages through the helpers inherited from MenuTest and checks by name which button
/// holds the focus, since keyboard and pad players can press only what is focused.
/// </summary>
public class MenuPadTests : MenuTest
{
    [Theory]
    [InlineData("Home", "PlayButton")]
    [InlineData("Mode", "LeaguesButton")]
    [InlineData("EndlessMode", "OneWayButton")]
    [InlineData("League1", "Level1Button")]
    [InlineData("Garage", "ContinueButton")]
    public void APageOpensWithItsMainButtonFocused(string page, string main)
    {
        Open(page);
        r.Step();
        Assert.Equal(main, r.e.ui.focus?.name);
    }

    [Fact]
    public void TheStickMovesTheMenuFocusOncePerPush()
    {
        Open("Home");
        r.Step();
        Assert.Equal("PlayButton", r.e.ui.focus?.name);
        int f = Time.frameCount;
        // pushed down and resting near the press point for a second: one move, then the slow repeat only
        r.input.PadAxisValue(InputScript.PadAxis.StickY, -0.55f, f, f + 3);
        // Slipping from -0.55 to -0.45 still has to count as the same push. Seven frames of
        // holding are also too short for the repeat, so a second move in the 40 steps below would
        // take the focus off GarageButton and fail.
        r.input.PadAxisValue(InputScript.PadAxis.StickY, -0.45f, f + 4, f + 6);
        r.input.PadAxisValue(InputScript.PadAxis.StickY, 0f, f + 7, f + 40);
        r.Step(4);
        Assert.Equal("GarageButton", r.e.ui.focus?.name);
        r.Step(40);
        Assert.Equal("GarageButton", r.e.ui.focus?.name);
    }

    [Fact]
    public void EscapeClosesOnlyTheTopmostPanel()
    {
        // the exit panel closes and the page stays
        Open("Home");
        Click("ExitButton");
        // Gives the exit panel time to come in and take the focus from the page behind it.
        r.Step(12);
        Assert.Equal("ResumeButton", r.e.ui.focus?.name);
        Tap(Key.Escape);
        Assert.False(Exit_page.rest_button_ThrowExit);
        Assert.Equal("exit_up", Exit_fir.Exit_animation.state);
        Assert.Equal(0, Scene);
    }

    [Fact]
    public void EscapeOnTheBuyDialogCancelsItWithoutReachingTheGarage()
    {
        Open("Garage", With("coin=10000"));
        Click("Bike2Button");
        Click("BuyBike2Button");
        r.Step(12);
        Assert.Equal("Down_buy", buy_fir.animation_2.state);
        Assert.Equal("ConfirmBuyButton", r.e.ui.focus?.name);
        Tap(Key.Escape);
        Assert.Equal("buy_upp", buy_fir.animation_2.state);
        // A LockBlink object that is not found counts as inactive, so either case passes.
        Assert.False(GameObject.Find("LockBlink")?.activeSelf ?? false);
        Assert.Equal(1, Scene);
        // The price entry still reads 0, so no purchase was stored, and the scene check above
        // shows that the same Escape did not also leave the garage.
        Assert.Equal(0, Pref("bike_2price"));
    }
}
