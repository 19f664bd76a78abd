// Tests of the traffic: spawners, vehicles and lane changers.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks traffic at three levels, each in a freshly started endless race. The spawner tests let
/// the lanes fill by themselves and watch the children of Lane1 to Lane4. The vehicle and lane
/// changer tests place cars by hand under a lane and then step once, so that the components start
/// and draw their speeds before a test overrides them. The bike's pace is the static
/// PlayerController.player_speed, and tests that need it fixed disable the PlayerController
/// component before setting it. Positions are then compared from step to step, since traffic moves
/// relative to the bike.
/// </summary>
public class SpawnerTests
{
    /// <summary>
    /// Searches the running scene by name, so a race must have been started first.
    /// </summary>
    static Transform Lane(int n) => GameObject.Find($"Lane{n}").transform;

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)]
    public void FirstPickIsNeverTemplateZeroAndNoTemplateTwiceInARow(int seed)
    {
        var r = Race.Start("Endless", seed: seed).Ghost().Ride();
        // Names are kept in order of first sighting, per lane. A vehicle that later changes lane
        // is already in known, so it does not break into the other lane's sequence.
        var seen = new Dictionary<int, List<string>>();
        var known = new HashSet<GameObject>();
        for (int f = 0; f < 35 * 90; f++)
        {
            r.Step();
            for (int l = 1; l <= 4; l++)
                foreach (var ch in Lane(l).children)
                    if (known.Add(ch.gameObject)) { if (!seen.ContainsKey(l)) seen[l] = new(); seen[l].Add(ch.gameObject.name); }
        }
        foreach (var (lane, names) in seen)
        {
            Assert.NotEqual("Beeta", names[0]);
            for (int i = 1; i < names.Count; i++) Assert.NotEqual(names[i - 1], names[i]);
            Assert.True(names.Count >= 3, $"lane {lane} spawned only {names.Count}");
        }
        // A lane that spawned nothing has no entry and the loop above would pass it by, so the
        // number of lanes is checked as well.
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void ALaneHoldsCapPlusOneVehicles()
    {
        var r = Race.Start("Endless").Ghost().Ride();
        // the bike holds a pace just above the traffic's, so the vehicles creep back slowly and the lanes fill
        r.Find<PlayerController>().enabled = false;
        // Both components are switched off before their statics are set, as the two values have to
        // hold for the whole minute.
        r.Find<SpeedoMeter>().enabled = false;
        // Traffic draws speeds of 0.18 to 0.27 and shifts by a third of the difference, so at 0.3
        // a vehicle falls back 0.01 to 0.04 a step.
        PlayerController.player_speed = 0.3f;
        SpeedoMeter.speed_kmph = 90f;
        // the most each lane held of the vehicles its own spawner made (a lane changer may join a full lane)
        var most = new int[5];
        // TryAdd keeps the first lane a vehicle was seen in, so one that moves over still belongs
        // to its old lane and is not counted in the new one.
        var home = new Dictionary<GameObject, int>();
        for (int f = 0; f < 35 * 60; f++)
        {
            r.Step();
            for (int l = 1; l <= 4; l++)
            {
                int own = 0;
                foreach (var ch in Lane(l).children)
                {
                    home.TryAdd(ch.gameObject, l);
                    if (home[ch.gameObject] == l) own++;
                }
                most[l] = Math.Max(most[l], own);
            }
        }
        Assert.Equal(3, GameController.maxAllowedVehiclesInLane);
        // Equality checks both sides: each lane must reach four at some step, and none may reach
        // five.
        for (int l = 1; l <= 4; l++) Assert.Equal(4, most[l]);
    }

    /// <summary>
    /// The rows sit on the edges of the speed bands. In lane 1, for example, 80 still gives exactly
    /// 3.4 while 80.01 already gives 3.0 or less.
    /// </summary>
    [Theory]
    // lane, speed, low, high
    [InlineData(1, 80f, 3.4f, 3.4f)] [InlineData(1, 80.01f, 2.7f, 3.0f)] [InlineData(1, 120f, 2.4f, 2.8f)] [InlineData(1, 150f, 1.6f, 2.8f)]
    [InlineData(2, 80f, 3.6f, 4.2f)] [InlineData(2, 119.9f, 2.4f, 3.5f)] [InlineData(2, 120f, 2.0f, 3.0f)] [InlineData(2, 150f, 1.5f, 3.5f)]
    [InlineData(3, 80f, 3.4f, 4.5f)] [InlineData(3, 149.9f, 2.5f, 3.0f)] [InlineData(3, 150f, 1.8f, 3.4f)]
    [InlineData(4, 0f, 4.0f, 4.6f)] [InlineData(4, 100f, 2.0f, 2.6f)] [InlineData(4, 120f, 2.4f, 3.0f)] [InlineData(4, 200f, 1.2f, 4.5f)]
    public void SpawnWaitsFollowTheSpeedTable(int lane, float v, float lo, float hi)
    {
        var r = Race.Start("Endless");
        var cfg = lane switch { 1 => Lane1TrafficController.Table, 2 => Lane2TrafficController.Table, 3 => Lane3TrafficController.Table, _ => Lane4TrafficController.Table };
        // The wait is drawn at random within its band, so one draw proves little; 200 draws must
        // all stay inside the range.
        for (int i = 0; i < 200; i++)
        {
            // One method serves all four lanes; only the table passed to it differs.
            float w = Lane1TrafficController.SameDirectionWait(cfg, v);
            Assert.InRange(w, lo, hi);
        }
    }

    /// <summary>
    /// Both settings matter: side 2 turns lanes 1 and 2 and side 1 turns lanes 3 and 4, but only
    /// with way 2. With way 1, side 2 turns none.
    /// </summary>
    [Theory]
    // way, side → which lanes carry oncoming traffic
    [InlineData(2, 2, new[] { true, true, false, false })]
    [InlineData(2, 1, new[] { false, false, true, true })]
    [InlineData(2, 0, new[] { false, false, false, false })]
    [InlineData(1, 2, new[] { false, false, false, false })]
    public void OncomingLanesComeFromSideAndWay(int way, int side, bool[] oncoming)
    {
        var r = Race.Start("Endless", p => { p.SetInt("way", way); p.SetInt("side", side); }).Ride();
        r.Step(35 * 12);
        for (int l = 1; l <= 4; l++)
        {
            var cars = Lane(l).children.Select(c => c.GetComponent<VehicleConroller>()).Where(v => v != null).ToList();
            // Assert.All passes on an empty list, so an empty lane has to be ruled out first.
            Assert.NotEmpty(cars);
            Assert.All(cars, v => Assert.Equal(oncoming[l - 1], v.isRotated));
        }
    }

    [Fact]
    public void OncomingTrafficKeepsComingWhileTheBikeStandsStill()
    {
        var r = Race.Start("Endless", p => { p.SetInt("way", 2); p.SetInt("side", 2); });
        // No key is held after the start, so the bike stays where it is for the 15 seconds that
        // follow.
        r.UntilStart();
        r.Step(35 * 15);
        Assert.True(Lane(1).childCount + Lane(2).childCount > 0);
        Assert.Equal(0, Lane(3).childCount + Lane(4).childCount); // same-direction lanes wait for the accelerator
    }
}

public class VehicleTests
{
    /// <summary>
    /// Places one vehicle by hand and returns it one step old, with its speed drawn and its
    /// direction read from its yaw: a turn of 180 degrees makes it oncoming. PlayerController is
    /// still enabled, so a test that sets the bike's speed must disable it first.
    /// </summary>
    static (Race r, VehicleConroller car) OneCar(string path = "TrafficVehicle/car2/Blue_Car2", float z = 6f, bool oncoming = false, int lane = 2)
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        var tpl = Resources.Load<GameObject>(path);
        var laneT = GameObject.Find($"Lane{lane}").transform;
        var go = GameObject.Instantiate(tpl, new Vector3(laneT.position.X, 0, z), oncoming ? Mathx.Euler(0, 180, 0) : Quaternion.Identity, laneT);
        r.Step();
        return (r, go.GetComponent<VehicleConroller>());
    }

    [Fact]
    public void SameDirectionTrafficMovesByAThirdOfTheSpeedDifference()
    {
        var (r, car) = OneCar();
        r.Find<PlayerController>().enabled = false;
        Assert.False(car.isRotated);
        Assert.InRange(car.vehicle_speed, 0.18f, 0.27f);
        // Matching speeds must leave the car in place. The 0.3 added afterwards then gives the
        // whole shift: 0.3 / 3 = 0.1 back in one step.
        PlayerController.player_speed = car.vehicle_speed;
        float z = car.transform.position.Z;
        r.Step();
        Assert.Equal(z, car.transform.position.Z, 5);
        PlayerController.player_speed = car.vehicle_speed + 0.3f;
        r.Step();
        Assert.Equal(z - 0.1f, car.transform.position.Z, 4);
    }

    [Fact]
    public void OncomingTrafficApproachesEvenWhenTheBikeStandsStill()
    {
        var (r, car) = OneCar(oncoming: true, lane: 1);
        r.Find<PlayerController>().enabled = false;
        Assert.True(car.isRotated);
        PlayerController.player_speed = 0f;
        float z = car.transform.position.Z;
        r.Step();
        // With the bike at rest only a quarter of the car's own speed counts: a car at 0.2 comes
        // 0.05 nearer each step.
        Assert.Equal(z - car.vehicle_speed * 0.25f, car.transform.position.Z, 4);
        PlayerController.player_speed = 0.4f;
        // Read again so that the next check measures one step alone; a bike speed of 0.4 adds just
        // 0.02 to the approach.
        z = car.transform.position.Z;
        r.Step();
        Assert.Equal(z - 0.02f - car.vehicle_speed * 0.25f, car.transform.position.Z, 4);
    }

    [Fact]
    public void GapKeepingSettlesJustBelowTheSlowerCarWithBothIndicators()
    {
        var (r, front) = OneCar(z: 4.5f, lane: 3);
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Beeta");
        var lane = GameObject.Find("Lane3").transform;
        var back = GameObject.Instantiate(tpl, new Vector3(lane.position.X, 0, 3.7f), Quaternion.Identity, lane).GetComponent<VehicleConroller>();
        r.Find<PlayerController>().enabled = false;
        // The new vehicle draws its speed in this step, so both speeds are set after it; set
        // earlier, the rear one would be overwritten.
        r.Step();
        // The rear car starts 0.8 behind and 0.08 faster, so it has to brake. It must end no
        // faster than 0.19, and not more than 0.1 below that.
        front.vehicle_speed = 0.19f; back.vehicle_speed = 0.27f;
        PlayerController.player_speed = 0.25f;
        r.Step();
        Assert.True(back.leftIndicator.activeSelf && back.rightIndicator.activeSelf);
        r.Step(20);
        Assert.InRange(back.vehicle_speed, 0.09f, 0.19f);
        Assert.False(back.leftIndicator.activeSelf); // no longer faster: lights off
    }

    [Fact]
    public void IndicatingSuppressesTheGapLights()
    {
        var (r, front) = OneCar(z: 4.5f, lane: 3);
        var lane = GameObject.Find("Lane3").transform;
        var back = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/car2/Beeta"), new Vector3(lane.position.X, 0, 3.7f), Quaternion.Identity, lane).GetComponent<VehicleConroller>();
        r.Step();
        // The speeds are those that light both lamps in the gap test; the only thing that keeps
        // the lamp dark here is isIndicating, set by hand.
        front.vehicle_speed = 0.19f; back.vehicle_speed = 0.27f; back.isIndicating = true;
        r.Step();
        Assert.False(back.leftIndicator.activeSelf);
    }

    [Fact]
    public void WheelsSpinOnlyAfterPassingTheActivator()
    {
        var (r, car) = OneCar(z: 3.5f);
        r.Find<PlayerController>().enabled = false;
        var body = car.transform.Find("Body").GetComponent<MeshRenderer>();
        // The wheels array may hold empty slots, which are dropped before the renderers are read.
        var wheels = car.wheels.Where(w => w != null).Select(w => w.GetComponent<MeshRenderer>()).ToList();
        Assert.NotEmpty(wheels);
        // standing wheels are drawn with the body, in one mesh
        r.Step();
        Assert.Same(car.bodyWithWheels, body.mesh);
        Assert.All(wheels, w => Assert.False(w.enabled));
        // The joined mesh must hold the body and every wheel once; the sum takes all wheels to
        // have as many vertices as the first.
        Assert.Equal(car.bodyAlone.VertexCount + wheels.Count * wheels[0].mesh.VertexCount, car.bodyWithWheels.VertexCount);

        PlayerController.player_speed = car.vehicle_speed + 0.3f; // it drifts back towards the bike
        // At 0.1 a step the car needs more than 5 steps from 3.5 to get below 3, so 20 steps leave
        // ample room, and the loop ends as soon as the flag turns.
        for (int i = 0; i < 20 && !car.rotateWheelsNow; i++) r.Step();
        Assert.True(car.rotateWheelsNow);
        Assert.True(car.transform.position.Z < 3f);
        // spinning ones on their own
        r.Step();
        Assert.Same(car.bodyAlone, body.mesh);
        Assert.All(wheels, w => Assert.True(w.enabled));
        Assert.NotEqual(Quaternion.Identity, car.wheels[0].localRotation);

        // and back with the body, at rest, once they stop
        car.rotateWheelsNow = false;
        r.Step();
        Assert.Same(car.bodyWithWheels, body.mesh);
        Assert.All(wheels, w => Assert.False(w.enabled));
        Assert.Equal(Quaternion.Identity, car.wheels[0].localRotation);
    }
}

public class LaneChangerTests
{
    /// <summary>
    /// Places a car that can change lane. The bike's 0.22 lies within the traffic's own speeds, so
    /// the car drifts by less than 0.02 a step and stays near z. The before action runs ahead of
    /// the car's creation, so whatever it places is there at the changer's first look.
    /// </summary>
    static (Race r, AutoContollTraffic driver, VehicleConroller car) Changer(int lane, float z = 6f, Action before = null)
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        r.Find<PlayerController>().enabled = false;
        PlayerController.player_speed = 0.22f;
        before?.Invoke();
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Blue_Car");
        // Set on the template before it is copied, so the copy has the value when its components
        // start.
        tpl.GetComponent<AutoContollTraffic>().indexNo = 2;
        var laneT = GameObject.Find($"Lane{lane}").transform;
        var go = GameObject.Instantiate(tpl, new Vector3(laneT.position.X, 0, z), Quaternion.Identity, laneT);
        r.Step();
        return (r, go.GetComponent<AutoContollTraffic>(), go.GetComponent<VehicleConroller>());
    }

    [Fact]
    public void AChangerSignalsFromItsFirstFrameAndAPlainVehicleNever()
    {
        // the driver starts before the vehicle draws its speed, so the drawn speed reads as a change at once
        var (r, d, car) = Changer(2);
        Assert.True(d.canChangeLane);
        // A car that can change lane reads -1 here after its first step; the plain vehicle below
        // must never get that value.
        Assert.Equal(-1, d.indexNo);
        Assert.True(car.isIndicating);
        var lane3 = GameObject.Find("Lane3").transform;
        var plain = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/car2/Beeta2"), new Vector3(lane3.position.X, 0, 6f), Quaternion.Identity, lane3);
        r.Step(60);
        var pd = plain.GetComponent<AutoContollTraffic>();
        Assert.False(pd.canChangeLane);
        Assert.NotEqual(-1, pd.indexNo);
        Assert.False(plain.GetComponent<VehicleConroller>().isIndicating);
        Assert.Equal("Lane3", plain.transform.parent.name);
    }

    /// <summary>
    /// Lanes pair up within each half of the road, 1 with 2 and 3 with 4, so the even lanes turn
    /// left and the odd ones right.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)] [InlineData(2, 1, true)] [InlineData(3, 4, false)] [InlineData(4, 3, true)]
    public void SlowedChangerPicksTheNeighbourInItsHalfAndMovesOnceClear(int lane, int target, bool left)
    {
        var (r, d, car) = Changer(lane);
        car.vehicle_speed -= 0.01f;
        r.Step();
        Assert.Equal(-1, d.indexNo);
        Assert.Equal(left, d.isTurnLeft);
        Assert.Equal(!left, d.isTurnRight);
        Assert.True(car.isIndicating);
        float targetX = GameObject.Find($"Lane{target}").transform.position.X;
        Assert.Equal(targetX, d.targetPos.X, 4);
        float startX = car.transform.position.X;
        var xs = new List<float>();
        // The car stays a child of its old lane until it arrives, so the parent's name marks the
        // end of the move; 105 steps is the limit.
        for (int i = 0; i < 35 * 3 && car.transform.parent.name != $"Lane{target}"; i++) { r.Step(); xs.Add(car.transform.position.X); }
        Assert.True(d.changeLaneNow);
        Assert.Equal($"Lane{target}", car.transform.parent.name);
        Assert.Equal(targetX, car.transform.position.X, 4);
        // never beyond the target lane, never across the middle of the road
        Assert.All(xs, x => Assert.InRange(x, MathF.Min(startX, targetX) - 1e-4f, MathF.Max(startX, targetX) + 1e-4f));
        // Lanes 1 and 2 lie at negative x and lanes 3 and 4 at positive x, so a change of sign
        // would mean crossing the middle.
        Assert.All(xs, x => Assert.True(lane <= 2 ? x < 0 : x > 0));
    }

    [Fact]
    public void ATargetLaneSeenOccupiedIsNotEntered()
    {
        // a truck alongside in lane 1, at the changer's pace, there before the changer's first look
        GameObject blocker = null;
        var (r, d, car) = Changer(2, z: 6f, before: () =>
        {
            var lane1 = GameObject.Find("Lane1").transform;
            blocker = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/trucks/Red_Truck"), new Vector3(lane1.position.X, 0, 6f), Quaternion.Identity, lane1);
        });
        var bv = blocker.GetComponent<VehicleConroller>();
        // At equal speeds both drift alike, so the truck stays alongside and the target lane never
        // clears.
        bv.vehicle_speed = car.vehicle_speed;
        float x0 = car.transform.position.X;
        r.Step(20);
        Assert.True(d.isTurnLeft);
        Assert.False(d.changeLaneNow);
        Assert.Equal(x0, car.transform.position.X, 5);
        Assert.Equal("Lane2", car.transform.parent.name);
        // the blinker runs 5 frames on, 5 off
        var states = new List<bool>();
        for (int i = 0; i < 20; i++) { r.Step(); states.Add(car.leftIndicator.activeSelf); }
        // Twenty states give 19 neighbouring pairs, and a switch comes every 5 steps, so 3 or 4
        // switches are seen depending on where in the cycle the sampling begins.
        int toggles = states.Zip(states.Skip(1), (a, b) => a != b ? 1 : 0).Sum();
        Assert.InRange(toggles, 3, 4);
        Assert.False(car.rightIndicator.activeSelf);
    }

    [Fact]
    public void AChangerNeverMovesIntoATakenSpotAndArrivesStraight()
    {
        var (r, d, car) = Changer(2, z: 12f);
        r.Step(5);
        // The decision and the move are separate: the changer has settled on the lane, but at
        // about 12 ahead it still waits to start.
        Assert.True(d.changeLaneNow);
        float x0 = car.transform.position.X;
        Assert.False(d.isMoving); // out of the rider's sight yet
        // a truck comes up alongside in the target lane, at the changer's pace
        var lane1 = GameObject.Find("Lane1").transform;
        var truck = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/trucks/Blue_Truck"), new Vector3(lane1.position.X, 0, car.transform.position.Z + 0.3f), Quaternion.Identity, lane1);
        r.Step();
        truck.GetComponent<VehicleConroller>().vehicle_speed = car.vehicle_speed;
        // Widening the range takes distance out of the question, so for the next 60 steps only the
        // truck can hold the car back.
        d.moveInSight = 30f;
        for (int i = 0; i < 60; i++)
        {
            r.Step();
            // Renewed after every step, so that the truck cannot draw ahead or drop behind and
            // open the spot.
            truck.GetComponent<VehicleConroller>().vehicle_speed = car.vehicle_speed;
            Assert.Equal(x0, car.transform.position.X, 5);
        }
        GameObject.Destroy(truck);
        var yaws = new List<float>();
        for (int i = 0; i < 35 * 3 && car.transform.parent.name != "Lane1"; i++) { r.Step(); yaws.Add(car.transform.eulerAngles.Y); }
        Assert.Equal("Lane1", car.transform.parent.name);
        Assert.Equal(lane1.position.X, car.transform.position.X, 5);
        Assert.True(Mathx.Approx(car.transform.rotation, Quaternion.Identity), $"ends at {car.transform.eulerAngles}");
        // Yaw is read as 0 to 360, so a turn to the left shows as a high number: 10 degrees left
        // reads 350.
        Assert.Contains(yaws, y => y > 300f && y < 359f); // it turned towards lane 1 on the way
        Assert.True(yaws.Count > 30, "the move takes about a second");
        Assert.False(car.isIndicating || car.leftIndicator.activeSelf || car.rightIndicator.activeSelf);
    }

    [Fact]
    public void AnOncomingChangerScansBeforeItMovesAndArrivesStraight()
    {
        var r = Race.Start("Endless", p => { p.SetInt("way", 2); p.SetInt("side", 2); });
        r.UntilStart();
        r.Find<PlayerController>().enabled = false;
        // With the bike at rest the oncoming pair closes in by only a quarter of its own speed
        // each step, which leaves time for the wait and the move.
        PlayerController.player_speed = 0f;
        var lane1 = GameObject.Find("Lane1").transform;
        var lane2 = GameObject.Find("Lane2").transform;
        // a truck in lane 2 alongside the changer's spot in lane 1
        var truck = GameObject.Instantiate(Resources.Load<GameObject>("TrafficVehicle/trucks/Orange_Truck"), new Vector3(lane2.position.X, 0, 7f), Mathx.Euler(0, 180, 0), lane2);
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Blue_Car");
        tpl.GetComponent<AutoContollTraffic>().indexNo = 2;
        var car = GameObject.Instantiate(tpl, new Vector3(lane1.position.X, 0, 7f), Mathx.Euler(0, 180, 0), lane1);
        var d = car.GetComponent<AutoContollTraffic>();
        var vc = car.GetComponent<VehicleConroller>();
        r.Step();
        var tv = truck.GetComponent<VehicleConroller>();
        // The truck takes the changer's speed before each step, so it stays beside it throughout
        // the scan.
        for (int i = 0; i < 20; i++) { tv.vehicle_speed = vc.vehicle_speed; r.Step(); }
        // isTurnRight is meant in road terms, towards higher x, and not from the driver's seat;
        // the car faces the other way, so the lamps on that side are its left ones.
        Assert.True(vc.isRotated && d.isTurnRight);
        Assert.False(d.changeLaneNow); // the truck is seen
        Assert.Equal(lane1.position.X, car.transform.position.X, 5);
        // its own left lamps face lane 2
        Assert.False(car.GetComponent<VehicleConroller>().rightIndicator.activeSelf);
        GameObject.Destroy(truck);
        for (int i = 0; i < 35 * 3 && car.transform.parent.name != "Lane2"; i++) r.Step();
        Assert.Equal("Lane2", car.transform.parent.name);
        Assert.Equal(lane2.position.X, car.transform.position.X, 5);
        // Straight means a yaw of 180 degrees for an oncoming car, not zero.
        Assert.True(Mathx.Approx(car.transform.rotation, Mathx.Euler(0, 180, 0)), $"ends at {car.transform.eulerAngles}");
    }

    [Theory]
    [InlineData(1, 0, 3)] [InlineData(2, 1, 4)] [InlineData(2, 2, 5)]
    public void WithTheThrottleHeldLaneChangesAreSeenAFewTimesAMinuteAndEndStraight(int way, int side, int seed)
    {
        var r = Race.Start("Endless", p => { p.SetInt("way", way); p.SetInt("side", side); }, seed).Ghost();
        // The hold reaches far beyond the 8400 steps of the ride, so the throttle is never let go.
        r.input.Hold(Key.Up, 0, 1000000);
        r.UntilStart();
        var laneOf = new Dictionary<GameObject, string>();
        int moves = 0, inSight = 0;
        const int minutes = 4;
        for (int f = 0; f < 35 * 60 * minutes; f++)
        {
            r.Step();
            for (int l = 1; l <= 4; l++)
                foreach (var ch in GameObject.Find($"Lane{l}").transform.children)
                {
                    var go = ch.gameObject;
                    if (go.tag != "Vehicle") continue;
                    // The first step under a new parent is the moment of arrival, so position, yaw
                    // and lamps must all be settled in that same step.
                    if (laneOf.TryGetValue(go, out var was) && was != ch.parent.name)
                    {
                        moves++;
                        if (go.transform.position.Z > 0f && go.transform.position.Z < 11f) inSight++;
                        var vc = go.GetComponent<VehicleConroller>();
                        Assert.Equal(ch.parent.position.X, go.transform.position.X, 5);
                        Assert.True(Mathx.Approx(go.transform.rotation, vc.isRotated ? Mathx.Euler(0, 180, 0) : Quaternion.Identity), $"{go.name} ends its change at {go.transform.eulerAngles}");
                        Assert.False(vc.isIndicating || vc.leftIndicator.activeSelf || vc.rightIndicator.activeSelf);
                    }
                    laneOf[go] = ch.parent.name;
                }
        }
        // At least two changes a minute, 8 in all; without this floor a ride with no changes would
        // pass every check above.
        Assert.True(moves >= 2 * minutes, $"{moves} lane changes in {minutes} minutes");
        Assert.Equal(moves, inSight); // each one ends in front of the rider, before the haze
    }
}
