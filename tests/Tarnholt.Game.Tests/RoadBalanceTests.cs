// Tests that the road leaves no riskless line: lane gaps, passes and throttle-only rides.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class RoadBalanceTests
{
    /// <summary>
    /// Builds each combination of three lines, the traffic kinds and three seeds. The kinds come
    /// from the enum, so a new one is tested without a change here.
    /// </summary>
    public static TheoryData<string, RideTraffic, int> Lines()
    {
        var d = new TheoryData<string, RideTraffic, int>();
        foreach (var line in new[] { "centre", "lane2", "between12" })
            foreach (var traffic in Enum.GetValues<RideTraffic>())
                foreach (int seed in new[] { 1, 2, 3 })
                    d.Add(line, traffic, seed);
        return d;
    }

    /// <summary>
    /// Names other than the first two fall through to the line between lanes one and two, so a new
    /// name in Lines needs its own arm here.
    /// </summary>
    static float LineX(string line) => line switch
    {
        "centre" => LineRide.CentreLine,
        "lane2" => LineRide.LaneTwo,
        _ => LineRide.BetweenOneAndTwo,
    };

    /// <summary>
    /// The ride ends at a crash or after 90 seconds. A row that fails names the line, traffic and
    /// seed, and these are the arguments needed to ride it again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void HoldingTheThrottleOnOneLineCrashesWithinNinetySeconds(string line, RideTraffic traffic, int seed)
    {
        var ride = LineRide.Ride(LineX(line), traffic, seed, 90f);
        Assert.True(ride.crashed, $"{line} in {traffic}, seed {seed}: still riding after {ride.seconds:0} s");
    }

    [Fact]
    public void TwoVehiclesSideBySideLeaveTheBikeNoGapUnlessBothAreCars()
    {
        // The gap below uses one spacing for both neighbouring pairs, so the two spacings are
        // first checked to be equal.
        float lane = RaceGeometry.LaneX[1] - RaceGeometry.LaneX[0];
        Assert.Equal(lane, RaceGeometry.LaneX[2] - RaceGeometry.LaneX[1], 4);
        var widths = RaceGeometry.VehiclePaths
            .Select(p => (truck: p.Contains("/trucks/"), w: VehicleModels.Build(p).colliderSize.X)).ToArray();
        // Each vehicle is also paired with itself, since two of the same kind may drive side by
        // side.
        foreach (var a in widths)
            foreach (var b in widths)
            {
                // With both vehicles centred in neighbouring lanes, each takes half its width out
                // of the lane spacing. What is left must be narrower than the bike once a truck is
                // involved and wider for two cars, so changing a model's width or the lane spacing
                // can break either side.
                float gap = lane - (a.w + b.w) * 0.5f;
                if (a.truck || b.truck) Assert.True(gap < RaceGeometry.BikeWidth, $"a {a.w:0.000} and a {b.w:0.000} leave {gap:0.000}");
                else Assert.True(gap > RaceGeometry.BikeWidth, $"two cars leave only {gap:0.000}");
            }
    }

    /// <summary>Endless with the spawners switched off, the bike at speed in the middle of lane 2, and one vehicle
    /// ahead at <paramref name="x"/>, left to pass the bike.</summary>
    static (Race r, GameObject vehicle) PassOne(string path, float x, float z = 4f)
    {
        // The lane components are disabled before the ride begins, so no other traffic can add a
        // close pass or a crash. The speed is set after Ride, and the vehicle is made a child of
        // Lane1 like ordinary traffic.
        var r = Race.Start("Endless");
        foreach (var lane in r.Find<GameController>().lanes.transform.children)
            foreach (var c in lane.gameObject.GetComponents<Component>()) c.enabled = false;
        r.Ride();
        PlayerController.player_speed = 0.5f;
        var laneT = GameObject.Find("Lane1").transform;
        var go = GameObject.Instantiate(Resources.Load<GameObject>(path), new Vector3(x, 0, z), Quaternion.Identity, laneT);
        r.Step();
        return (r, go);
    }

    [Theory]
    // gap between the bike's side and the vehicle's side → counted as a close pass
    [InlineData("TrafficVehicle/car2/Yellow_Car", 0.01f, true)]
    [InlineData("TrafficVehicle/car2/Yellow_Car", 0.10f, true)]
    [InlineData("TrafficVehicle/car2/Yellow_Car", 0.12f, false)]
    [InlineData("TrafficVehicle/trucks/Green_Truck", 0.05f, true)]
    [InlineData("TrafficVehicle/trucks/Green_Truck", 0.12f, false)]
    public void APassIsCloseWhenTheGapIsUnderAboutOneMetre(string path, float gap, bool counted)
    {
        float bikeX = RaceGeometry.BikeStartX;
        float half = VehicleModels.Build(path).colliderSize.X * 0.5f;
        // The centre is placed to the left of the bike by half the bike, the wanted gap and half
        // the vehicle, so the sides are exactly the gap apart. The cases put the limit between
        // 0.10 and 0.12.
        var (r, go) = PassOne(path, bikeX - RaceGeometry.BikeWidth * 0.5f - gap - half);
        // Runs until the vehicle is behind the bike, is removed, or three seconds have gone.
        // IsAlive is tested before the transform is read.
        for (int i = 0; i < 35 * 3 && go.IsAlive && go.transform.position.Z > -0.5f; i++) r.Step();
        // A crash would also leave the counter at 0, so it is ruled out before the count is
        // compared.
        Assert.False(GameController.isLevelFailed);
        Assert.Equal(counted ? 1 : 0, ClosePass.countClosePass);
    }

    [Theory]
    [InlineData("TrafficVehicle/car2/Car5_Old")]
    [InlineData("TrafficVehicle/trucks/Red_Truck")]
    public void AVehicleInTheMiddleOfTheNextLaneIsNotClose(string path)
    {
        var (r, go) = PassOne(path, RaceGeometry.LaneX[0]);
        for (int i = 0; i < 35 * 3 && go.IsAlive && go.transform.position.Z > -0.5f; i++) r.Step();
        Assert.Equal(0, ClosePass.countClosePass);
    }

    [Fact]
    public void TrafficThatOutrunsTheBikeIsRemovedAheadWithTheAcceleratorHeld()
    {
        var (r, go) = PassOne("TrafficVehicle/car2/Beeta", RaceGeometry.LaneX[3], RaceGeometry.SpawnAhead);
        var vc = go.GetComponent<VehicleConroller>();
        float maxZ = 0;
        for (int i = 0; i < 35 * 20 && go.IsAlive; i++)
        {
            // The speed is set again before each step, so the vehicle keeps pulling away by the
            // same margin even as the bike accelerates.
            vc.vehicle_speed = PlayerController.player_speed + 0.1f;
            r.Step();
            Assert.True(PlayerController.isAcceleratorPressed);
            if (go.IsAlive) maxZ = MathF.Max(maxZ, go.transform.position.Z);
        }
        Assert.False(go.IsAlive);
        // The farthest place seen alive shows that it was removed ahead of the bike, past its
        // spawn point and no farther than the clean-up limit.
        Assert.InRange(maxZ, RaceGeometry.SpawnAhead, RaceGeometry.AheadCleanUpZ);
        Assert.Equal(0, GameObject.Find("Lane1").transform.childCount);
    }
}
