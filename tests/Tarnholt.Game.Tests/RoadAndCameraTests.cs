// Tests of the road, the race camera and the distance.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class RoadTests
{
    /// <summary>
    /// Draw is a static hook, so the replacement reaches the boundary of whichever race is running.
    /// Hold this object in a using statement: Dispose puts Rng.Range back, and without that later
    /// tests would draw from the fake.
    /// </summary>
    sealed class FakeRoad : IDisposable
    {
        public readonly Queue<int> picks = new();
        public readonly List<(int lo, int hi)> asked = new();
        /// <summary>
        /// The bounds of each draw are recorded before the answer is given. Once the queued picks
        /// run out the answer is the lower bound, 0 for the draws here.
        /// </summary>
        public FakeRoad() => DestroyByBoundary.Draw = (lo, hi) => { asked.Add((lo, hi)); return picks.Count > 0 ? picks.Dequeue() : lo; };
        public void Dispose() => DestroyByBoundary.Draw = Rng.Range;
    }

    /// <summary>
    /// One step is taken first so that the scene's start code has run and the boundary's pieces are
    /// in place when the caller reads them.
    /// </summary>
    static (Race r, DestroyByBoundary boundary, GameObject[] pieces) Road()
    {
        var r = Race.Start("Endless");
        r.Step();
        var boundary = r.Find<DestroyByBoundary>();
        return (r, boundary, boundary.roads);
    }

    static Collider RoadColliderOf(GameObject piece) => piece.transform.Find("Road").GetComponent<Collider>();

    [Fact]
    public void StartKeepsTwoPiecesOneBehindTheOther()
    {
        var (_, boundary, pieces) = Road();
        Assert.Equal(6, pieces.Length);
        Assert.Equal(new[] { true, true, false, false, false, false }, pieces.Select(p => p.activeSelf).ToArray());
        Assert.Equal(Tarnholt.Game.Content.RoadModels.PieceLength, boundary.collider1_size, 3);
    }

    /// <summary>
    /// In the last case the draws are 1 over [0,5), then 1 and 5 over [0,6), which makes three
    /// calls and piece 5.
    /// </summary>
    [Theory]
    // first draw, redraws, expected piece: the first draw is over [0,5); a draw equal to the
    // remaining piece (1 here) is redrawn over [0,6), which is the only way to reach piece 5
    [InlineData(new[] { 3 }, 3, 1)]
    [InlineData(new[] { 0 }, 0, 1)]           // the piece that just went by may come back
    [InlineData(new[] { 1, 1, 5 }, 5, 3)]     // redrawn until it differs from the remaining piece
    public void RecyclingDrawRules(int[] draws, int expected, int calls)
    {
        var (r, boundary, pieces) = Road();
        using var fake = new FakeRoad();
        foreach (var d in draws) fake.picks.Enqueue(d);
        // Read before the trigger fires: the recycled piece must land exactly one piece length
        // beyond the one that stays.
        float remainingZ = pieces[1].transform.localPosition.Z;
        boundary.OnTriggerExit(RoadColliderOf(pieces[0]));
        Assert.Equal(calls, fake.asked.Count);
        Assert.Equal((0, 5), fake.asked[0]);
        Assert.All(fake.asked.Skip(1), a => Assert.Equal((0, 6), a));
        Assert.True(pieces[expected].activeSelf);
        // When piece 0 is drawn again it is both the piece that left and the new one, so it has to
        // be active.
        if (expected != 0) Assert.False(pieces[0].activeSelf);
        Assert.Equal(remainingZ + boundary.collider1_size, pieces[expected].transform.localPosition.Z, 4);
    }

    [Fact]
    public void OnlyRoadCollidersRecycle()
    {
        // Leaving the boundary with the grass collider of the same piece must not cause a draw, or
        // one piece could be recycled more than once.
        var (r, boundary, pieces) = Road();
        using var fake = new FakeRoad();
        boundary.OnTriggerExit(pieces[0].transform.Find("grass").GetComponent<Collider>());
        Assert.Empty(fake.asked);
        Assert.True(pieces[0].activeSelf);
    }

    [Fact]
    public void RoadScrollsWithTheBikeAndStandsStillOtherwise()
    {
        var r = Race.Start("Endless");
        var boundary = r.Find<DestroyByBoundary>();
        r.Step();
        float z0 = boundary.roads[0].transform.position.Z;
        r.Step(30); // countdown: no motion
        Assert.Equal(z0, boundary.roads[0].transform.position.Z);
        r.UntilStart();
        float before = boundary.roads[0].transform.position.Z;
        PlayerController.player_speed = 0.5f;
        // The player controller is switched off so that it cannot change the speed set above. At
        // 0.5 the road moves 0.1 units towards the bike in one frame, a fifth of the speed value.
        r.Find<PlayerController>().enabled = false;
        r.Step();
        Assert.Equal(before - 0.1f, boundary.roads[0].transform.position.Z, 4);
        GameController.isPaused = true;
        r.Step(5);
        Assert.Equal(before - 0.1f, boundary.roads[0].transform.position.Z, 4);
    }

    [Fact]
    public void LongRideKeepsTheRoadContinuousAndTwoPiecesActive()
    {
        var r = Race.Start("Endless", seed: 11).Ghost();
        r.input.Hold(Key.Up, 0, 100000);
        var boundary = r.Find<DestroyByBoundary>();
        r.Step();
        float L = boundary.collider1_size;
        Assert.True(L > 1f);
        // Two minutes of riding are checked frame by frame, so a gap that lasts a single frame at
        // a swap also fails.
        for (int i = 0; i < 35 * 120; i++)
        {
            r.Step();
            // Either array slot may hold the nearer piece after a recycle, hence the sort by Z
            // before the spacing is measured.
            var active = boundary.roads.Where(p => p.activeSelf).OrderBy(p => p.transform.position.Z).ToArray();
            Assert.Equal(2, active.Length);
            Assert.Equal(L, active[1].transform.position.Z - active[0].transform.position.Z, 2);
            // the road always reaches well ahead of the bike
            Assert.True(active[1].transform.position.Z + L / 2 > 9f);
        }
        // Guards the loop above: without enough recycling the checks on spacing would pass on a
        // road that hardly moved.
        Assert.True(boundary.recycled > 10);
    }
}

public class CameraTests
{
    [Fact]
    public void CameraGlidesAtAThirdOfAUnitPerSecondThenSettles()
    {
        var r = Race.Start("Endless");
        r.Step();
        var cam = r.Find<CameraController>();
        Assert.True(Mathx.Approx(cam.transform.position, new Vector3(-0.5f, 0.2f, 0.9426f)));
        r.UntilStart();
        var p0 = cam.transform.position;
        r.Step();
        float moved = Vector3.Distance(p0, cam.transform.position);
        // A third of a unit per second at 35 frames a second is about 0.0095 units a frame; the
        // small addition allows for float rounding.
        Assert.True(moved <= 1f / 3f / 35f + 1e-5f);
        Assert.True(moved > 0f);
        // The wait is limited to thirty seconds, and the assertion after it turns a camera that
        // does not settle into a failure instead of an endless loop.
        for (int i = 0; i < 35 * 30 && !CameraController.isCameraSet; i++) r.Step();
        Assert.True(CameraController.isCameraSet);
        Assert.True(Mathx.Approx(cam.transform.rotation, cam.originalRotation));
    }

    [Fact]
    public void CloseViewToggleReturnsExactlyToTheDrivingView()
    {
        var r = Race.Start("Endless");
        var cam = r.Find<CameraController>();
        r.Step();
        cam.CameraButtonClick();                  // before the camera is set: nothing
        Assert.False(CameraController.isCameraClicked);
        for (int i = 0; i < 35 * 40 && !CameraController.isCameraSet; i++) r.Step();
        // The settled position and rotation are kept as the reference, because the second click
        // has to restore both as well as the field of view of 48.
        var pos = cam.transform.position; var rot = cam.transform.rotation;
        var camera = cam.GetComponent<Camera>();
        cam.CameraButtonClick();
        Assert.Equal(60f, camera.fieldOfView);
        Assert.Equal(0.6f, r.Bike.transform.localPosition.Z, 4);
        r.Step(3);
        cam.CameraButtonClick();
        r.Step();
        Assert.Equal(48f, camera.fieldOfView);
        Assert.True(Mathx.Approx(cam.transform.position, pos));
        Assert.True(Mathx.Approx(cam.transform.rotation, rot));
        // The flag stays true after the view has gone back, so it says that a click was accepted
        // and not which view is on.
        Assert.True(CameraController.isCameraClicked);
        // the pedals keep to the lower corners
        var brake = GameObject.Find("Brake");
        // Viewport coordinates run from 0 to 1 across the screen, so 0.12 places the brake 12
        // percent in from the edges whatever the resolution.
        var vp = camera.WorldToViewportPoint(brake.transform.position);
        Assert.Equal(0.12f, vp.X, 2); Assert.Equal(0.12f, vp.Y, 2);
    }
}

public class DistanceTests
{
    /// <summary>
    /// The figure is the seconds spent above 50 km/h times the current speed, and only a larger
    /// result replaces the stored one. After 35 + 10 frames at 60 it would be 1.29 × 60 = 77, below
    /// about 100; one more frame at 100 gives 46 / 35 × 100 = 131.
    /// </summary>
    [Fact]
    public void EndlessDistanceGrowsOnlyAboveFiftyAndNeverShrinks()
    {
        var r = Race.Start("Endless");
        r.input.Hold(Key.Up, 0, 100000);
        r.Step(60);
        Assert.Equal(0, SpeedoMeter.distance); // countdown
        r.UntilStart();
        r.Find<PlayerController>().enabled = false;
        // A speed value of 1 stands for 240 km/h, so this is exactly 50. The limit itself must not
        // count.
        PlayerController.player_speed = 50f / 240f;
        r.Step(35);
        Assert.Equal(0, SpeedoMeter.distance);
        PlayerController.player_speed = 100f / 240f;
        r.Step(35);
        int d = SpeedoMeter.distance;
        Assert.InRange(d, 95, 101); // one second at 100 km/h
        PlayerController.player_speed = 60f / 240f;
        r.Step(10);
        Assert.Equal(d, SpeedoMeter.distance); // (1.29 s × 60) is below the best so far
        PlayerController.player_speed = 100f / 240f;
        r.Step(1);
        Assert.True(SpeedoMeter.distance > d);
    }

    [Fact]
    public void DistanceCountsOnlyInEndless()
    {
        // The ride lasts one second at 120 km/h, which would add distance in Endless, so the 0
        // comes from the mode and not from a low speed.
        var r = Race.Start("TimeAttack");
        r.UntilStart();
        r.Find<PlayerController>().enabled = false;
        PlayerController.player_speed = 0.5f;
        r.Step(35);
        Assert.Equal(0, SpeedoMeter.distance);
    }

    [Fact]
    public void SpeedometerNumberAndColours()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        var sm = r.Find<SpeedoMeter>();
        r.Find<PlayerController>().enabled = false;
        var green = new Color32(80, 230, 110); var red = new Color32(235, 60, 50);
        // The text is rounded but the colour is chosen from the unrounded speed, so 99.6 reads
        // "100" and is still green.
        PlayerController.player_speed = 99.6f / 240f;
        r.Step();
        Assert.Equal("100", sm.speedLabel.text);   // rounded, but still below 100: green
        Assert.Equal(green, sm.speedLabel.color);
        PlayerController.player_speed = 0.5f;       // 120 km/h
        r.Step();
        Assert.Equal(red, sm.speedLabel.color);
        Assert.Equal(green, sm.uiSpeedoMeterSprite.color); // the dial follows the previous frame's speed
        r.Step();
        Assert.Equal(red, sm.uiSpeedoMeterSprite.color);
        PlayerController.player_speed = 0f;
        r.Step();
        Assert.Equal("120", sm.speedLabel.text); // at 0 the number keeps its last text
    }
}
