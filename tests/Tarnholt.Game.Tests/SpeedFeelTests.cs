// Speed you can feel: the close-pass chain and its pop-up, the camera's nudge and speed view, the wind streaks,
// and the setting that calms them.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class ClosePassChainTests
{
    /// <summary>
    /// Brings a hands-off race to the point where the camera has settled, then hands back one car
    /// collider. The tests pass that collider straight to OnTriggerExit, so no car has to be driven
    /// past and the same car can count as a pass again and again.
    /// </summary>
    static (Race r, ClosePass cp, Collider car) Setup(Action<PrefStore> prefs = null)
    {
        var r = Race.Start("Endless", prefs).Ride(Race.HandsOff);
        for (int i = 0; i < 35 * 40 && !CameraController.isCameraSet; i++) r.Step();
        // The speedometer goes off before the speed is written, so the 100 km/h is the test's own
        // figure and not that of a bike nobody is riding.
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.speed_kmph = 100f;
        var cp = r.Find<ClosePass>();
        // a car two lanes over: a pass, not a very close one
        var car = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/car2/Beeta"), new Vector3(RaceGeometry.LaneX[3], 0, 0.6f), Quaternion.Identity, GameObject.Find("Lane4").transform).GetComponent<Collider>();
        r.Step();
        return (r, cp, car);
    }

    /// <summary>
    /// The instantiated copy is looked for first and the plain name second. With neither in the
    /// scene Shown gives null, so a missing pop-up fails as a text mismatch and not as an
    /// exception.
    /// </summary>
    static GameObject PopUp() => GameObject.FindOptional("AddedTimer(Clone)") ?? GameObject.FindOptional("AddedTimer");
    static string Shown() => PopUp()?.GetComponent<UILabel>().text;

    /// <summary>
    /// The race runs 35 steps to the second. Halves round to the even count, so 1.5 s is 52.5 and
    /// becomes 52 steps; keep waits that test a limit a little clear of it.
    /// </summary>
    static void Seconds(Race r, float s) => r.Step((int)MathF.Round(s * 35f));

    [Fact]
    public void PassesInARowCountUpAndTheChainBreaksWhenTheyStop()
    {
        var (r, cp, car) = Setup();
        cp.OnTriggerExit(car); r.Step();
        Assert.Equal((1, "CLOSE PASS!"), (ClosePass.chain, Shown()));
        Seconds(r, 1.5f);
        cp.OnTriggerExit(car); r.Step();
        // This wait must still be inside the window, so shortening ChainWindow below roughly 2.9 s
        // makes the third pass start a new chain and fails the test.
        Seconds(r, 2.9f);
        cp.OnTriggerExit(car); r.Step();
        Assert.Equal((3, "CLOSE PASS ×3"), (ClosePass.chain, Shown()));
        // one pop-up at a time: the newest
        Assert.Single(r.e.AllObjects, o => o.IsAlive && !o.IsTemplate && o.GetComponent<ClosePassPopup>() != null);
        // past the window the chain is broken; the next pass starts a new one
        Seconds(r, ClosePass.ChainWindow + 0.1f);
        // No pass has come since the wait, so the stepping itself has to clear the chain;
        // resetting it only at the next pass would fail here.
        Assert.Equal(0, ClosePass.chain);
        cp.OnTriggerExit(car); r.Step();
        Assert.Equal((1, "CLOSE PASS!"), (ClosePass.chain, Shown()));
        // The total outlives a broken chain: three passes in the first and one in the second make
        // 4, while the chain itself reads 1.
        Assert.Equal(4, ClosePass.countClosePass);
    }

    [Fact]
    public void InTheCloseViewThePopUpIsSmallUnderTheTopStrip()
    {
        var (r, cp, car) = Setup();
        r.Find<CameraController>().CameraButtonClick();
        r.Step();
        cp.OnTriggerExit(car); r.Step();
        var popup = PopUp();
        Assert.Equal(ClosePassPopup.CloseViewFontSize, popup.GetComponent<UILabel>().fontSize);
        // UI positions are measured from the screen's centre with Y upward, so more than RefHeight
        // / 4 means the top quarter of the screen.
        Assert.True(popup.transform.position.Y > UISystem.RefHeight / 4f);
    }

    [Fact]
    public void TheChainWaitsThroughThePauseAndBreaksWithTheRace()
    {
        var (r, cp, car) = Setup();
        cp.OnTriggerExit(car);
        GameController.isPaused = true;
        // Twice the window goes by while paused. If the chain's clock ran on during a pause, the
        // pass at line's end would count as 1 and not 2.
        Seconds(r, ClosePass.ChainWindow * 2f);
        GameController.isPaused = false;
        cp.OnTriggerExit(car); r.Step();
        Assert.Equal(2, ClosePass.chain);
        // A single step follows, far less than the window, so the zero can come only from the
        // failed race and not from the chain running out.
        GameController.isLevelFailed = true;
        r.Step();
        Assert.Equal(0, ClosePass.chain);
    }

    [Fact]
    public void ThePopUpSitsUnderTheBikeAboveTheDial()
    {
        var (r, cp, car) = Setup();
        // Both outermost lanes and the middle of the road are tried, as the pop-up has to follow
        // the bike sideways and not merely suit the centre.
        foreach (float x in new[] { RaceGeometry.LaneX[0], 0f, RaceGeometry.LaneX[3] })
        {
            var p = r.Bike.transform.position;
            r.Bike.transform.position = new Vector3(x, p.Y, p.Z);
            r.Step();
            cp.OnTriggerExit(car); r.Step();
            var popup = PopUp();
            var label = popup.GetComponent<UILabel>();
            // The bike's world position goes through the camera to screen pixels and then to the
            // UI's reference units; only then can it be compared with the pop-up's position.
            var bike = Camera.main.WorldToScreenPoint(r.Bike.transform.position);
            var bikeRef = UISystem.ScreenToRef(new Vector2(bike.X, bike.Y));
            Assert.InRange(popup.transform.position.X - bikeRef.X, -30f, 30f);
            // below the bike, and its lower edge above the dial's top (the dial's ring: 96 above the bottom edge, 150 across)
            Assert.True(popup.transform.position.Y < bikeRef.Y, $"{popup.transform.position.Y} vs {bikeRef.Y}");
            // The ring's top is its centre plus half its width, 96 + 75 = 171 above the bottom
            // edge. Half the label's height is taken off because the position is the label's
            // middle.
            Assert.True(popup.transform.position.Y - label.height / 2f > -UISystem.RefHeight / 2f + 96f + 75f);
        }
    }
}

public class ClosePassBesideTheGhostTests
{
    /// <summary>
    /// Joins the rectangles of the widgets under an object into one. The bounds start inside out,
    /// so the first widget sets all four sides; with no widget they stay that way and would overlap
    /// nothing.
    /// </summary>
    static (float x0, float y0, float x1, float y1) Covers(GameObject go)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in go.GetComponentsInChildren<UIWidget>())
        {
            var q = w.RefRect;
            x0 = MathF.Min(x0, q.x); y0 = MathF.Min(y0, q.y); x1 = MathF.Max(x1, q.x + q.w); y1 = MathF.Max(y1, q.y + q.h);
        }
        return (x0, y0, x1, y1);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void APopUpOverTheGhostsGapReadoutGoesBesideIt(int w, int h)
    {
        var r = Race.Start("Endless", screenWidth: w, screenHeight: h).Ride(Race.HandsOff);
        for (int i = 0; i < 35 * 40 && !CameraController.isCameraSet; i++) r.Step();
        r.Find<SpeedoMeter>().enabled = false;
        SpeedoMeter.speed_kmph = 100f;
        var cp = r.Find<ClosePass>();
        var car = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/car2/Beeta"), new Vector3(RaceGeometry.LaneX[3], 0, 0.6f), Quaternion.Identity, GameObject.Find("Lane4").transform).GetComponent<Collider>();
        // a ghost rides: its gap readout shows above the dial (set up by hand)
        var gap = GameObject.Find("HUD").transform.FindDeep(GhostScene.GapName).gameObject;
        gap.SetActive(true);
        r.Step();
        // Measured once, after the step that follows switching the readout on, and then used for
        // all three bike positions.
        var g = Covers(gap);
        float hw = UISystem.RefWidth / 2f;
        foreach (float x in new[] { RaceGeometry.LaneX[1], RaceGeometry.LaneX[2], 0f })
        {
            var p = r.Bike.transform.position;
            r.Bike.transform.position = new Vector3(x, p.Y, p.Z);
            r.Step();
            cp.OnTriggerExit(car); r.Step();
            var popup = GameObject.FindOptional("AddedTimer(Clone)") ?? GameObject.Find("AddedTimer");
            var at = popup.transform.position;
            // The box comes from the pop-up's own half-size constants and not from the text on
            // show, so the result doesn't change as the passes in this loop lengthen the chain's
            // wording.
            var t = (x0: at.X - ClosePassPopup.TextHalfWidth, y0: at.Y - ClosePassPopup.TextHalfHeight, x1: at.X + ClosePassPopup.TextHalfWidth, y1: at.Y + ClosePassPopup.TextHalfHeight);
            // Two boxes overlap when they cross on both axes. The comparisons are strict, so a
            // pop-up that just touches the readout's edge passes.
            bool overlap = t.x0 < g.x1 && g.x0 < t.x1 && t.y0 < g.y1 && g.y0 < t.y1;
            Assert.False(overlap, $"{w}x{h}, bike at {x}: the pop-up ({t.x0:0}..{t.x1:0}, {t.y0:0}..{t.y1:0}) covers the gap ({g.x0:0}..{g.x1:0}, {g.y0:0}..{g.y1:0})");
            // Stepping aside must not push the text off the screen, which reaches from -hw to hw
            // about its centre.
            Assert.True(t.x0 >= -hw && t.x1 <= hw, $"{w}x{h}: the pop-up leaves the screen ({t.x0:0}..{t.x1:0} of ±{hw:0})");
        }
    }
}

public class GhostGapInTheCloseViewTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheGapReadoutMovesAsideWithTheDial(int w, int h)
    {
        var r = Race.Start("Endless", screenWidth: w, screenHeight: h).Ride(Race.HandsOff);
        for (int i = 0; i < 35 * 40 && !CameraController.isCameraSet; i++) r.Step();
        var hud = GameObject.Find("HUD").transform;
        hud.FindDeep(GhostScene.GapName).gameObject.SetActive(true);
        var gap = hud.FindDeep(GhostScene.GapName + "Back").GetComponent<UIWidget>();
        var dial = hud.FindDeep("DialBack").GetComponent<UIWidget>();
        // RefRect's x is the left edge, so half the width is added; widgets of different widths
        // can then be compared by their middles.
        float Centre(UIWidget wd) => wd.RefRect.x + wd.RefRect.w / 2f;
        r.Find<CameraController>().CameraButtonClick();
        r.Step(35);
        // Shows that the dial really left the centre. Without this, the next check would also hold
        // if neither the dial nor the readout had moved.
        Assert.NotEqual(0f, Centre(dial), 1);
        Assert.Equal(Centre(dial), Centre(gap), 1);
        // Y grows upward, so the readout's y is its lower edge and the dial's y + h is its top.
        Assert.True(gap.RefRect.y >= dial.RefRect.y + dial.RefRect.h, "the readout sits above the dial");
        r.Find<CameraController>().CameraButtonClick();
        r.Step(35);
        Assert.Equal(0f, Centre(gap), 1);
    }
}

public class CameraFeelTests
{
    /// <summary>
    /// A settled race with the rider as a ghost and both the speedometer and the player controller
    /// off, so that At alone decides the speed.
    /// </summary>
    static Race Racing()
    {
        var r = Race.Start("Endless").Ride(Race.HandsOff).Ghost();
        for (int i = 0; i < 35 * 40 && !CameraController.isCameraSet; i++) r.Step();
        r.Find<SpeedoMeter>().enabled = false;
        r.Find<PlayerController>().enabled = false;
        return r;
    }

    /// <summary>
    /// Holds a speed for a number of steps by writing both statics before each one. They must
    /// agree: 135 km/h goes with a player_speed of 135 / 240 = 0.5625.
    /// </summary>
    static void At(Race r, float kmph, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            SpeedoMeter.speed_kmph = kmph; PlayerController.player_speed = kmph / 240f;
            r.Step();
        }
    }

    [Fact]
    public void TheViewWidensAndDrawsInWithSpeedAndReturnsExactly()
    {
        var r = Racing();
        var cam = r.Find<CameraController>();
        var camera = cam.GetComponent<Camera>();
        // The distance is taken relative to the bike, so the later comparison shows the camera
        // drawing in and not the bike's own movement.
        float z0 = cam.transform.position.Z - r.Bike.transform.position.Z;
        At(r, 135f, 35 * 2);
        Assert.Equal(RaceScene.DrivingFov + CameraController.SpeedFov, camera.fieldOfView, 2);
        Assert.Equal(z0 + CameraController.SpeedCloser, cam.transform.position.Z - r.Bike.transform.position.Z, 3);
        // the pedals keep their place in the corners
        var vp = camera.WorldToViewportPoint(GameObject.Find("Brake").transform.position);
        // Viewport coordinates run from 0 to 1, so the brake must stay 12 % in from the left and
        // up from the bottom even though the field of view has widened.
        Assert.Equal(0.12f, vp.X, 2); Assert.Equal(0.12f, vp.Y, 2);
        At(r, 40f, 35 * 2);
        // Compared without a tolerance: the view has to land on the driving value, and an easing
        // that only creeps towards it would fail.
        Assert.Equal(RaceScene.DrivingFov, camera.fieldOfView);
        Assert.True(Mathx.Approx(cam.transform.position, cam.originalPos), $"{cam.transform.position} vs {cam.originalPos}");
    }

    [Fact]
    public void TheCloseViewKeepsItsOwnFieldOfViewAtSpeed()
    {
        var r = Racing();
        var cam = r.Find<CameraController>();
        At(r, 135f, 35);
        cam.CameraButtonClick();
        At(r, 135f, 35 * 2);
        Assert.Equal(60f, cam.GetComponent<Camera>().fieldOfView);
        cam.CameraButtonClick();
        // No step lies between the click and this check, so the click itself must put the camera
        // back at originalPos, without the speed's offset, though the speed is still 135.
        Assert.True(Mathx.Approx(cam.transform.position, cam.originalPos));
    }

    [Theory]
    // reduce screen motion, gap between the sides → the camera is nudged
    [InlineData(0, 0.01f, true)]
    [InlineData(0, 0.08f, false)]   // close, not very close
    [InlineData(1, 0.01f, false)]
    public void AVeryClosePassNudgesTheCameraAsideAndBack(int reduce, float gap, bool nudged)
    {
        var r = Racing();
        Engine.Current.settings.SetInt(DesktopSettings.ReduceMotion, reduce);
        At(r, 100f, 2);
        var bike = r.Bike;
        var bikeBox = bike.GetComponent<BoxCollider>().bounds;
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Beeta");
        var car = GameObject.Instantiate(tpl, new Vector3(0, 0, 0.6f), Quaternion.Identity, GameObject.Find("Lane3").transform).GetComponent<BoxCollider>();
        r.Step();
        // to the bike's right, its side the given gap from the bike's
        float half = car.bounds.size.X / 2f;
        // Solves for the position that puts the car's left side at the gap, allowing for a
        // collider that isn't centred on its object. With the bike's side at 0.3, a gap of 0.01, a
        // half width of 0.4 and an offset of 0.05, x is 0.66; the car's centre is then 0.71 and
        // its left side 0.31.
        car.transform.position = new Vector3(bikeBox.max.X + gap + half - (car.bounds.center.X - car.transform.position.X), 0, 0.6f);
        At(r, 100f, 1);
        var cam = r.Find<CameraController>();
        float x0 = cam.transform.position.X;
        r.Find<ClosePass>().OnTriggerExit(car);
        // Both extremes start at zero and are kept over 20 steps, about 0.57 s, so a nudge to
        // either side is caught wherever in that time it peaks.
        float least = 0f, most = 0f;
        for (int i = 0; i < 20; i++)
        {
            At(r, 100f, 1);
            least = MathF.Min(least, cam.transform.position.X - x0); most = MathF.Max(most, cam.transform.position.X - x0);
        }
        if (nudged)
        {
            // pushed away from the car, which passed on the right, and back within the nudge's time
            Assert.InRange(-least, CameraController.NudgeSize * 0.8f, CameraController.NudgeSize * 1.01f);
            Assert.InRange(most, 0f, 1e-6f);
            Assert.Equal(x0, cam.transform.position.X, 5);
        }
        else { Assert.InRange(least, -1e-6f, 0f); Assert.InRange(most, 0f, 1e-6f); }
    }

    [Theory]
    // km/h, close view, reduce screen motion → streaks shown
    [InlineData(130f, false, 0, true)]
    [InlineData(80f, false, 0, false)]
    [InlineData(130f, true, 0, false)]
    [InlineData(130f, false, 1, false)]
    public void WindStreaksShowAtSpeedOutsideTheLanesOnlyInTheDrivingView(float kmph, bool close, int reduce, bool shown)
    {
        var r = Racing();
        Engine.Current.settings.SetInt(DesktopSettings.ReduceMotion, reduce);
        if (close) r.Find<CameraController>().CameraButtonClick();
        At(r, kmph, 35 * 2);
        var streaks = r.e.AllObjects.Where(o => o.name == "Streak" && o.IsAlive).Select(o => o.GetComponent<MeshRenderer>()).ToList();
        // The full set of streaks exists in all four cases; being hidden is a matter of the
        // renderer and its alpha, not of the objects being absent.
        Assert.Equal(SpeedStreaks.Count, streaks.Count);
        Assert.Equal(shown, streaks.Any(s => s.enabled && s.alpha > 0.05f));
        // never over a lane's traffic: beyond the furthest reach of a vehicle in the outer lanes
        float reach = RaceGeometry.LaneX[3] + 0.15f;
        // Checked for hidden streaks too. The absolute value lets one limit serve both sides of
        // the road.
        Assert.All(streaks, s => Assert.True(MathF.Abs(s.transform.position.X) > reach));
    }
}

public class ReduceMotionSettingTests : MenuTest
{

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("pointer")]
    public void TheControlsPageSwitchesScreenMotionOffByEveryDevice(string device)
    {
        Open("Home");
        // set up: the controls page open, its first control focused
        Click("SettingsButton"); r.Step(12);
        Click("ControlsButton"); r.Step(12);
        Assert.Equal("SteeringLess", r.e.ui.focus?.gameObject.name);
        // Presses one key or pad button for the current frame only, then steps three times so the
        // menu can react. The pointer case doesn't come through here.
        void Step(Key key, PadButton pad)
        {
            int f = Time.frameCount;
            if (device == "keys") r.input.Hold(key, f, f); else r.input.Pad(pad, f, f);
            r.Step(3);
        }
        Assert.Equal("OFF", GameObject.Find("ReduceMotionValue").GetComponent<UILabel>().text);
        if (device == "pointer") r.PointAndPress(Button("ReduceMotionMore"));
        else
        {
            // Moves the focus down until it reaches the row, for 20 presses at most, so a row that
            // can't be reached fails the next assertion and doesn't hang the test.
            for (int i = 0; i < 20 && r.e.ui.focus?.gameObject.name != "ReduceMotionLess"; i++) Step(Key.Down, PadButton.Down);
            Assert.Equal("ReduceMotionLess", r.e.ui.focus?.gameObject.name);
            // The keys and the pad press the left arrow where the pointer pressed the right one.
            // The setting has two values, so either arrow has to turn OFF into ON.
            Step(Key.Enter, PadButton.A);
        }
        Assert.Equal(1, r.e.settings.GetInt(DesktopSettings.ReduceMotion));
        Assert.Equal("ON", GameObject.Find("ReduceMotionValue").GetComponent<UILabel>().text);
        Assert.True(DesktopSettings.ReduceScreenMotion);
        // and out: DONE (or the back key) leads back to the settings panel
        if (device == "pointer") r.PointAndPress(Button("ControlsDoneButton"));
        else Step(Key.Escape, PadButton.B);
        r.Step(12);
        Assert.NotNull(GameObject.Find("SettingsBackButton"));
        // Finding the settings panel's button is not enough; the controls page must also be gone.
        Assert.Null(GameObject.Find("ReduceMotionLess"));
    }
}
