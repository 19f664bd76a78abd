// Tests of the collectable spawner, the magnet and the coin pool.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>A running Endless race with the bike and the speedometer held still, so the spawner's gate is set by hand
/// and placed pickups stay where they were put.</summary>
sealed class SpawnerRig
{
    public readonly Race r;
    public readonly InstantiateController ic;
    public readonly GameObject lanes;

    /// <summary>
    /// Start-up runs first and the freeze second: the race reaches its start and takes one more
    /// step, and only then are the speeds, budgets and timers overwritten. Setting them earlier
    /// would let start-up code replace them.
    /// </summary>
    public SpawnerRig(Action<InstantiateController> budgets = null, int seed = 1)
    {
        r = Race.Start("Endless", seed: seed);
        r.UntilStart();
        r.Step();
        // the accelerator is held by hand
        var bike = r.Bike;
        // All three input components go off, because any one left running could rewrite the static
        // isAcceleratorPressed on a later step.
        bike.GetComponent<MultiTouchScript>().enabled = false;
        bike.GetComponent<TouchScript>().enabled = false;
        bike.GetComponent<AccelerometerInput>().enabled = false;
        PlayerController.isAcceleratorPressed = true;
        r.Find<PlayerController>().enabled = false;
        r.Find<SpeedoMeter>().enabled = false;
        // Two separate speeds matter here. player_speed at 0 keeps the road and placed pickups
        // still, while speed_kmph at 100 opens the spawner's gate; at 70 the gate stays shut. With
        // SpeedoMeter disabled the pair can disagree for as long as a test needs.
        PlayerController.player_speed = 0f;
        SpeedoMeter.speed_kmph = 100f;
        // the traffic stays away: nothing but the test's own vehicles in the lanes
        lanes = GameObject.Find("Lanes");
        // The reference stays in a field so that the lane tests can switch the same object back
        // on.
        lanes.SetActive(false);
        ic = r.Find<InstantiateController>();
        // Every budget starts at zero, so a test gets only the pickups it asks for.
        ic.maxCoins = ic.maxMagnet = ic.maxShield = ic.maxBooster = ic.maxGiftBox = ic.maxSpinWheels = 0;
        ic.coinsTobeGenerated = 0; ic.isGenerateCoins = false;
        // With the timers at zero, intervals count from the end of this constructor.
        ic.t = ic.t2 = ic.remainingTimeForShield = ic.remainingTimeForBooster = ic.remainingTimeForGiftBox = ic.remainingTimeForSpinWheel = 0f;
        // This must come after the reset above, or the test's own budgets would be wiped.
        budgets?.Invoke(ic);
    }

    /// <summary>
    /// Reads the live children of the collectables parent by tag. The filter checks IsDestroyed but
    /// not activeSelf, and the list keeps child order, which the row test uses to pick out its
    /// first row.
    /// </summary>
    public List<GameObject> Placed(string tag) =>
        ic.collectables.transform.children.Select(c => c.gameObject).Where(g => g.tag == tag && !g.IsDestroyed).ToList();

    /// <summary>
    /// One second is 35 steps. Halves round to the even number: 9.9 s is 346.5 and gives 346 steps,
    /// 0.2 s gives 7.
    /// </summary>
    public void Seconds(float s) => r.Step((int)MathF.Round(s * 35f));
}

public class CollectableSpawnerTests
{
    /// <summary>
    /// The budgets are wide open and the 1 s intervals would fall due within the 3 s run, so the
    /// shut gate is the only thing that can keep the road empty. Each case breaks one condition of
    /// the gate and leaves the others met.
    /// </summary>
    [Theory]
    [InlineData("slow")]
    [InlineData("released")]
    [InlineData("paused")]
    [InlineData("failed")]
    public void NothingIsPlacedAndNoTimerRunsWhileTheGateIsShut(string why)
    {
        var rig = new SpawnerRig(ic => { ic.maxShield = 1; ic.waitTimeForShield = 1f; ic.coinsTobeGenerated = 40; ic.isGenerateCoins = true; ic.waitingTimeForCoins = 1; });
        switch (why)
        {
            case "slow": SpeedoMeter.speed_kmph = 70f; break;
            case "released": PlayerController.isAcceleratorPressed = false; break;
            case "paused": GameController.isPaused = true; break;
            case "failed": GameController.isLevelFailed = true; break;
        }
        rig.Seconds(3);
        Assert.Empty(rig.Placed("Coin"));
        Assert.Empty(rig.Placed("Shield"));
        // The timers must stand still too. If they kept counting, the waiting pickups would all
        // drop the moment the gate opened.
        Assert.Equal(0f, rig.ic.remainingTimeForShield);
        Assert.Equal(0f, rig.ic.t2);
        // isPaused is static and outlives this race, so it is cleared by hand.
        GameController.isPaused = false;
    }

    [Fact]
    public void ARowBudgetOfTwelveSplitsThenRowsOfFourForever()
    {
        // The first row comes on the first step, without waiting for the 2 s interval. It takes 7
        // to 10 coins at random and the second row takes what is left of the 12: after 8 come 4.
        // Later rows add four each, giving 16 and then 20, although the budget is spent.
        var rig = new SpawnerRig(ic => { ic.maxCoins = 12; ic.coinsTobeGenerated = 12; ic.isGenerateCoins = true; ic.waitingTimeForCoins = 2; });
        rig.r.Step();
        int first = rig.Placed("Coin").Count;
        Assert.InRange(first, 7, 10);
        rig.Seconds(2);
        Assert.Equal(12, rig.Placed("Coin").Count);
        rig.Seconds(2);
        Assert.Equal(16, rig.Placed("Coin").Count);
        rig.Seconds(2);
        Assert.Equal(20, rig.Placed("Coin").Count);
        // a row runs straight along one lane, 0.17 apart, starting at the marker
        var row = rig.Placed("Coin").Take(first).Select(c => c.transform.position).ToList();
        Assert.All(row, p => Assert.Equal(row[0].X, p.X));
        Assert.Equal(CollectablesScene.SpawnZ, row[0].Z, 3);
        // A row of n coins has n - 1 gaps, so 8 coins span 7 * 0.17 = 1.19.
        Assert.Equal(0.17f * (first - 1), row[^1].Z - row[0].Z, 3);
        Assert.Contains(row[0].X, RaceGeometry.LaneX);
    }

    [Fact]
    public void NoCoinBudgetMeansNoRows()
    {
        var rig = new SpawnerRig();
        // OnStart is run again by hand with a zero budget, so the start-up path is covered as well
        // as the fields the rig cleared.
        rig.ic.maxCoins = 0;
        rig.ic.OnStart();
        rig.Seconds(20);
        Assert.Empty(rig.Placed("Coin"));
    }

    [Fact]
    public void ShieldIntervalsGrowAndTheBudgetRunsOut()
    {
        var rig = new SpawnerRig(ic => { ic.maxShield = 2; ic.waitTimeForShield = 10f; });
        // 9.9 s is 346 steps, four short of the 350 that make 10 s; the 7 steps after it reach 353
        // and cross the mark.
        rig.Seconds(9.9f);
        Assert.Empty(rig.Placed("Shield"));
        rig.Seconds(0.2f);
        Assert.Single(rig.Placed("Shield"));
        // The spawner writes the next interval back into waitTimeForShield after each placement.
        // Reading it here keeps the test independent of the random growth of 0 to 3 s.
        float next = rig.ic.waitTimeForShield;
        Assert.InRange(next, 10f, 13f);
        // Three steps of the new interval have already gone by, which keeps this just short of the
        // next shield. With next at 12 s, 353 + 416 = 769 steps have run and the shield is due at
        // about 350 + 420 = 770.
        rig.Seconds(next - 0.1f);
        Assert.Single(rig.Placed("Shield"));
        rig.Seconds(0.2f);
        Assert.Equal(2, rig.Placed("Shield").Count);
        // The budget of 2 is used up, so more time brings no third shield.
        rig.Seconds(30);
        Assert.Equal(2, rig.Placed("Shield").Count);
        // a shield sits at the lane marker's height, 2 units beyond it, inside the sideways range
        var p = rig.Placed("Shield")[0].transform.position;
        Assert.Equal(CollectablesScene.SpawnZ + 2f, p.Z, 3);
        Assert.InRange(p.X, -0.56f, 0.56f);
    }

    [Theory]
    [InlineData("Booster", 2.5f)]
    [InlineData("CoinBox", 2.5f)]
    [InlineData("SpinWheel", 2.5f)]
    [InlineData("Magnet", 2.8f)]
    public void EachSinglePickupComesOnItsOwnIntervalAndBudget(string tag, float dz)
    {
        // All four kinds run in the same race with different intervals, so a timer or budget
        // shared between two kinds would show up. The longest wait is 7 s, so after 8 s each has
        // come once, and 20 s more must add nothing.
        var rig = new SpawnerRig(ic =>
        {
            ic.maxBooster = ic.maxGiftBox = ic.maxSpinWheels = ic.maxMagnet = 1;
            ic.waitTimeForBooster = 4f; ic.waitTimeForGiftBox = 5f; ic.waitTimeForSpinWheel = 6f; ic.magnetGernerationInterval = 7f;
        });
        rig.Seconds(8);
        var placed = rig.Placed(tag);
        Assert.Single(placed);
        Assert.Equal(CollectablesScene.SpawnZ + dz, placed[0].transform.position.Z, 3);
        rig.Seconds(20);
        Assert.Single(rig.Placed(tag));
    }

    /// <summary>
    /// Lanes are numbered from 1 but LaneX is indexed from 0, hence lane - 1. The car is parented
    /// under its Lane object, which is looked up by name; both callers switch the lanes on first.
    /// </summary>
    static GameObject VehicleIn(int lane, float z)
    {
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Beeta");
        var parent = GameObject.Find($"Lane{lane}");
        return GameObject.Instantiate(tpl, new Vector3(RaceGeometry.LaneX[lane - 1], 0, z), Quaternion.Identity, parent.transform);
    }

    /// <summary>
    /// Each lane's controller keeps its own static flag for whether it may spawn. Any number other
    /// than 1 to 3 reads lane 4.
    /// </summary>
    static bool Open(int lane) => lane switch
    {
        1 => Lane1TrafficController.isInstantiateVehicle, 2 => Lane2TrafficController.isInstantiateVehicle,
        3 => Lane3TrafficController.isInstantiateVehicle, _ => Lane4TrafficController.isInstantiateVehicle,
    };

    [Fact]
    public void AVehicleInTheVolumeHoldsBackItsOwnLaneOnlyAndGetsNoCoinsInIt()
    {
        var rig = new SpawnerRig();
        // The lanes come on and are emptied before the test's car is placed, so that no other
        // vehicle can close a lane. ToList takes a copy, since destroying children while walking
        // the live list could upset the loop.
        rig.lanes.SetActive(true);
        foreach (var lane in new[] { 1, 2, 3, 4 })
            foreach (Transform t in GameObject.Find($"Lane{lane}").transform.children.ToList()) GameObject.Destroy(t.gameObject);
        rig.r.Step(2);
        // z = 13 lies inside the watched volume and z = 4, used below, lies outside it. The two
        // driving scripts are disabled so the car stays where it is put.
        var car = VehicleIn(3, 13f);
        car.GetComponent<VehicleConroller>().enabled = false;
        car.GetComponent<AutoContollTraffic>().enabled = false;
        rig.r.Step(2);
        Assert.False(Open(3));
        Assert.True(Open(1) && Open(2) && Open(4));
        // rows while lane 3 is held back never go into lane 3
        rig.ic.coinsTobeGenerated = 400; rig.ic.waitingTimeForCoins = 1; rig.ic.isGenerateCoins = true;
        // Twelve seconds at one row a second give the random lane choice many tries. The check for
        // at least two lanes matters: if all rows fell in one lane, the absence of lane 3 would
        // prove little.
        rig.Seconds(12);
        var xs = rig.Placed("Coin").Select(c => c.transform.position.X).Distinct().ToList();
        Assert.True(xs.Count >= 2);
        Assert.DoesNotContain(RaceGeometry.LaneX[2], xs);
        // the car leaves the volume: lane 3 spawns again
        car.transform.position = new Vector3(RaceGeometry.LaneX[2], 0, 4f);
        rig.r.Step(2);
        Assert.True(Open(3));
    }

    [Fact]
    public void ALaneWhoseCarIsRemovedInsideTheVolumeOpensAgain()
    {
        var rig = new SpawnerRig();
        rig.lanes.SetActive(true);
        var car = VehicleIn(2, 12f);
        car.GetComponent<VehicleConroller>().enabled = false;
        car.GetComponent<AutoContollTraffic>().enabled = false;
        rig.r.Step(2);
        Assert.False(Open(2));
        // A destroyed car never drives out of the volume, so the lane has to notice the removal
        // itself. Otherwise it would stay shut for the rest of the race.
        GameObject.Destroy(car);
        rig.r.Step(3);
        Assert.True(Open(2));
    }

    [Fact]
    public void RaceSettingsHaveADefaultRowAndEndlessPaysMore()
    {
        // Same compares the instance: an unlisted scene and null both get the shared Default row,
        // not a copy of it.
        Assert.Same(RaceSettings.Default, RaceSettings.For("17"));
        Assert.Same(RaceSettings.Default, RaceSettings.For(null));
        var endless = RaceSettings.For("Endless");
        Assert.True(endless.maxCoins > RaceSettings.Default.maxCoins);
        var rig = new SpawnerRig();
        // the spawner of a race took its scene's row at build time
        var built = Race.Start("TimeAttack").Find<InstantiateController>();
        Assert.Equal(RaceSettings.For("TimeAttack").maxCoins, built.maxCoins);
        Assert.Equal(RaceSettings.For("TimeAttack").waitTimeForBooster, built.waitTimeForBooster);
    }
}

public class MagnetTests
{
    /// <summary>A coin at an offset from the bike, with the magnet on and the road still.</summary>
    static (SpawnerRig rig, GameObject coin, GameObject bike) CoinNearBike(Vector3 offset, bool activated = true)
    {
        var rig = new SpawnerRig();
        var bike = rig.r.Bike;
        var coin = GameObject.Instantiate(PickupTemplates.Coin(), bike.transform.position + offset, Quaternion.Identity);
        // The step is taken before the magnet goes on, so the coin is still at its offset when the
        // test takes its first measurement.
        rig.r.Step();
        coin.GetComponent<MoveCoins>().isActivated = activated;
        PlayerController.isGotMagnet = true;
        return (rig, coin, bike);
    }

    [Theory]
    [InlineData(0f, 0.9f, true, true)]     // ahead, within reach
    [InlineData(0.6f, 0.7f, true, true)]   // ahead and to the side, 0.92 away
    [InlineData(0f, 1.0f, true, false)]    // exactly at the range
    [InlineData(0f, 1.3f, true, false)]    // beyond it
    [InlineData(0.3f, 0f, true, false)]    // level with the bike
    [InlineData(0.3f, -0.2f, true, false)] // behind
    [InlineData(0f, 0.9f, false, false)]   // never passed the activator
    public void TheMagnetPullsOnlyActivatedCoinsAheadWithinItsRange(float dx, float dz, bool activated, bool pulled)
    {
        var (rig, coin, bike) = CoinNearBike(new Vector3(dx, 0.05f, dz), activated);
        float before = Vector3.Distance(coin.transform.position, bike.transform.position);
        rig.r.Step();
        float after = Vector3.Distance(coin.transform.position, bike.transform.position);
        // One step is enough to judge: a pulled coin closes more than 0.2 in a single frame, while
        // any other must keep its distance to four decimals, since the road is still.
        if (pulled) Assert.True(after < before - 0.2f, $"{before} -> {after}");
        else Assert.Equal(before, after, 4);
        PlayerController.isGotMagnet = false;
    }

    [Fact]
    public void APulledCoinReachesTheBikeAndIsCounted()
    {
        var (rig, coin, _) = CoinNearBike(new Vector3(0.5f, 0.05f, 0.7f));
        // The rig switched PlayerController off; it has to run again for the pickup to be counted.
        rig.r.Find<PlayerController>().enabled = true;
        int before = PlayerController.thisLevelCoins;
        // The coin starts about 0.86 away and closes more than 0.2 a frame, so some five steps
        // bring it in and 12 leave room.
        rig.r.Step(12);
        Assert.Equal(before + 1, PlayerController.thisLevelCoins);
        // A collected coin is hidden through its renderer, not destroyed, which leaves the object
        // for the pool to use again.
        Assert.False(coin.GetComponent<MeshRenderer>().enabled);
        Assert.Equal((before + 1).ToString(), GameObject.Find("RaceCoinsLabel").GetComponent<UILabel>().text); // the HUD counts it
        PlayerController.isGotMagnet = false;
    }

    [Fact]
    public void CoinsPassingTheActivatorBecomePullable()
    {
        var rig = new SpawnerRig();
        rig.r.Find<PlayerController>().enabled = false;
        var coin = GameObject.Instantiate(PickupTemplates.Coin(), new Vector3(0.3f, 0.05f, 3.3f), Quaternion.Identity);
        PlayerController.player_speed = 0.5f; // 0.1 a frame towards the bike
        // From 3.3 the coin is at about 3.1 after two steps and about 2.6 after seven; it crosses
        // the activator in between.
        rig.r.Step(2);
        Assert.False(coin.GetComponent<MoveCoins>().isActivated);
        rig.r.Step(5);
        Assert.True(coin.GetComponent<MoveCoins>().isActivated);
    }

    [Fact]
    public void PickupsStopInAPauseAndGoAtTheEndOfTheRace()
    {
        var rig = new SpawnerRig();
        var coin = GameObject.Instantiate(PickupTemplates.Coin(), new Vector3(0.3f, 0.05f, 8f), Quaternion.Identity);
        var shield = GameObject.Instantiate(PickupTemplates.Shield(), new Vector3(0.3f, 0.05f, 9f), Quaternion.Identity);
        PlayerController.player_speed = 0.5f;
        // A pause freezes the pickups in place: five steps change nothing, and the next five move
        // them 5 * 0.1 = 0.5 from where they stood. The end of the race instead switches them off
        // within one step.
        GameController.isPaused = true;
        rig.r.Step(5);
        Assert.Equal(8f, coin.transform.position.Z, 4);
        Assert.Equal(9f, shield.transform.position.Z, 4);
        GameController.isPaused = false;
        rig.r.Step(5);
        Assert.Equal(7.5f, coin.transform.position.Z, 3);
        Assert.Equal(8.5f, shield.transform.position.Z, 3);
        GameController.isLevelComplete = true;
        rig.r.Step(1);
        Assert.False(coin.activeSelf);
        Assert.False(shield.activeSelf);
    }
}

public class CoinPoolTests
{
    [Fact]
    public void ACollectedCoinBehindTheCameraComesBackAsANewOne()
    {
        var rig = new SpawnerRig();
        var pool = rig.ic.Coins;
        var coin = pool.Take(new Vector3(0.15f, 0.05f, 0.5f));
        rig.r.Step();
        // Both states are left as a used coin would have them, so the later checks show that Take
        // resets them: visible again and no longer activated.
        coin.GetComponent<MeshRenderer>().enabled = false; // collected
        coin.GetComponent<MoveCoins>().isActivated = true;
        PlayerController.player_speed = 0.5f; // 0.1 a frame
        // Seven steps of 0.1 carry the coin from 0.5 to about -0.2, behind the camera.
        rig.r.Step(7);
        Assert.False(coin.activeSelf);
        Assert.False(coin.IsDestroyed); // set aside before the clean-up volume could remove it
        Assert.Equal(1, pool.Idle);
        PlayerController.player_speed = 0f;
        var again = pool.Take(new Vector3(0.45f, 0.05f, 14f));
        Assert.Same(coin, again);
        Assert.True(again.activeSelf && again.GetComponent<MeshRenderer>().enabled);
        Assert.False(again.GetComponent<MoveCoins>().isActivated);
        Assert.Equal(new Vector3(0.45f, 0.05f, 14f), again.transform.position);
        // Made still at 1 shows that the second Take reused the idle coin and created none.
        Assert.Equal((1, 0), (pool.Made, pool.Idle));
    }

    [Fact]
    public void ALongRideMakesItsCoinsOnlyOnce()
    {
        // Ghost turns the bike's colliders off, so no crash can end the five-minute ride. The key
        // is held for 100000 frames, far beyond the 10500 that are run.
        var r = Race.Start("Endless", seed: 5).Ghost();
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Step(35 * 60 * 5);
        var ic = r.Find<InstantiateController>();
        Assert.Equal(4, ic.coinsTobeGenerated); // the 400-coin budget is out: every coin row so far came through the pool
        // With over 400 coins placed, a ceiling of 80 objects means each was reused about five
        // times on average. A coin that failed to return to the pool would push Made up.
        Assert.InRange(ic.Coins.Made, 10, 80);
    }
}
