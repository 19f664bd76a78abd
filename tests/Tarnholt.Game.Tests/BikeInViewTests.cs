// The bike in view: vehicles between the camera and the bike fade, and the view counts what covered the bike.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class BikeInViewTests
{
    static readonly Vector3 Eye = new(0f, 0.36f, 0.12f), BikeInLane4 = new(0.45f, 0.08f, 1.1f);

    [Theory]
    // box min, box max → in front of the bike on screen
    [InlineData(0.01f, 0f, 0.3f, 0.29f, 0.39f, 1.0f, true)]     // a truck overtaken in lane 3, between the two
    [InlineData(0.31f, 0f, 1.5f, 0.59f, 0.39f, 2.4f, false)]    // ahead of the bike in its own lane: behind it on screen
    [InlineData(0.01f, 0f, -1.0f, 0.29f, 0.39f, 0.0f, false)]   // behind the camera
    [InlineData(-0.14f, 0f, -0.2f, 0.14f, 0.39f, 0.5f, true)]   // around the camera itself
    [InlineData(-0.59f, 0f, 0.3f, -0.31f, 0.39f, 1.0f, false)]  // in lane 1, on the other side
    [InlineData(0.01f, 0f, 0.3f, 0.29f, 0.10f, 1.0f, false)]    // a low car in lane 3: the line of sight passes over it
    public void ABoxIsInFrontOfTheBikeWhenItMeetsTheLineOfSightFirst(float x0, float y0, float z0, float x1, float y1, float z1, bool blocks)
    {
        Assert.Equal(blocks, BikeInView.Blocks(Eye, BikeInLane4, new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), 0f));
    }

    /// <summary>A race with the bike in lane 4 and a truck held beside the camera in lane 3, keeping the bike's pace.</summary>
    static (Race r, GameObject truck) TruckInTheWay()
    {
        var r = Race.Start("Endless").Ride(Race.HandsOff).Ghost();
        for (int i = 0; i < 35 * 40 && !CameraController.isCameraSet; i++) r.Step();
        r.Find<PlayerController>().enabled = false;
        var bike = r.Bike;
        var p = bike.transform.position;
        bike.transform.position = new Vector3(RaceGeometry.LaneX[3], p.Y, p.Z);
        var lane = GameObject.Find("Lane3").transform;
        var truck = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/trucks/Blue_Truck"), new Vector3(lane.position.X, 0, 0.7f), Quaternion.Identity, lane);
        r.Step();
        truck.GetComponent<AutoContollTraffic>().enabled = false;
        return (r, truck);
    }

    static void Hold(Race r, GameObject truck, float z, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            var p = truck.transform.position;
            truck.transform.position = new Vector3(p.X, p.Y, z);
            PlayerController.player_speed = truck.GetComponent<VehicleConroller>().vehicle_speed;
            r.Step();
        }
    }

    static float[] Alphas(GameObject v) => v.transform.children.Select(c => c.GetComponent<MeshRenderer>()).Where(m => m != null).Select(m => m.alpha).ToArray();

    [Fact]
    public void AVehicleBetweenTheCameraAndTheBikeFadesAndComesBackOnceItIsPast()
    {
        var (r, truck) = TruckInTheWay();
        int covered0 = BikeInView.covered;
        Hold(r, truck, 0.7f, 12);
        Assert.All(Alphas(truck), a => Assert.Equal(BikeInView.GhostAlpha, a, 3));
        Assert.True(BikeInView.covered > covered0, "the truck covers the bike's centre");
        // ghosted within a few frames: it counts as hiding the bike for those frames at most
        Assert.InRange(BikeInView.hidden, 0, 3);
        // ahead of the bike it is behind it on screen: solid again
        Hold(r, truck, 4f, 12);
        Assert.All(Alphas(truck), a => Assert.Equal(1f, a));
    }

    [Fact]
    public void WithoutFadingTheCoveredFramesCountAsHidden()
    {
        BikeInView.fading = false;
        try
        {
            var (r, truck) = TruckInTheWay();
            int hidden0 = BikeInView.hidden;
            Hold(r, truck, 0.7f, 10);
            Assert.All(Alphas(truck), a => Assert.Equal(1f, a));
            Assert.Equal(10, BikeInView.hidden - hidden0);
        }
        finally { BikeInView.fading = true; }
    }
}

public class WreckInViewTests
{
    [Theory]
    // seed, the speed held until the crash (km/h; 0: as the throttle makes it)
    [InlineData(3, 0f)]
    [InlineData(8, 0f)]
    [InlineData(3, 139f)]   // flat out on the first bike: the rider is thrown the highest
    public void TheWreckAndTheThrownRiderStayInViewWhileTheFailedScreenSlidesIn(int seed, float kmph)
    {
        var r = Race.Start("Endless", seed: seed).Ride(Race.Throttle);
        var head = r.Player.character.transform.FindDeep("Head");
        for (int i = 0; i < 35 * 60 && !PlayerController.isDestroyPlayer; i++)
        {
            if (kmph > 0f && CameraController.isCameraSet) PlayerController.player_speed = kmph / 240f;
            r.Step();
        }
        Assert.True(PlayerController.isDestroyPlayer, "the ride was meant to end in a crash");
        var cam = Camera.main;
        var bike = r.Bike;
        int frames = 0;
        // until the wreck stands still under the screen, or for as long as a screen takes to slide in
        for (; frames < 35 * 8 && (frames < 3 || BikeWreck.IsRunning(bike)); frames++)
        {
            r.Step();
            foreach (var (what, p) in new[] { ("bike", bike.transform.position), ("rider", head.position) })
            {
                var v = cam.WorldToViewportPoint(p);
                // inside the view, below the race's top strip, above the dial and the pedals
                Assert.True(v.Z > 0f && v.X > 0.08f && v.X < 0.92f && v.Y > 0.2f && v.Y < 0.8f, $"{what} at {v} on frame {frames} of the wreck");
            }
        }
    }
}
