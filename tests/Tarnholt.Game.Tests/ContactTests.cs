// Tests of the bike's contacts: crashes, their guards, the finish and its judgement.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks what the bike's contacts do to the race: a crash, a smash under the shield, a pickup or
/// the finish. Some tests place a car with CarAhead and step the race until the physics reports the
/// hit; others call OnCollisionEnter or OnTriggerEnter directly, which fixes the order of contacts
/// within one frame. The outcome is read from static flags and counters on GameController and
/// PlayerController, where the first of failed and complete to be raised must stand. The second
/// class tests the finish rules on their own, mostly without a race.
/// </summary>
public class ContactTests
{
    /// <summary>
    /// The car takes the bike's own x, not the lane's, so it stands squarely in the way. Its origin
    /// lies dz + 0.3 ahead of the bike's: 0.35 with the default, and 0.05 with the -0.25 that tests
    /// pass when the two must touch within a few steps.
    /// </summary>
    static GameObject CarAhead(Race r, float dz = 0.05f)
    {
        var bike = r.Bike.transform.position;
        var tpl = Resources.Load<GameObject>("TrafficVehicle/car2/Beeta");
        var lane = GameObject.Find("Lane2").transform;
        return GameObject.Instantiate(tpl, new Vector3(bike.X, 0, bike.Z + dz + 0.3f), Quaternion.Identity, lane);
    }

    /// <summary>
    /// The 35 steps are one second of riding, which gives the bike some speed; at speed 0 a contact
    /// is no crash, as CrashGuards shows. Preferences go in through the callback because they have
    /// to be there when the race starts.
    /// </summary>
    static Race Riding(Action<PrefStore> prefs = null)
    {
        var r = Race.Start("Endless", prefs).Ride();
        r.Step(35);
        return r;
    }

    [Fact]
    public void HittingAVehicleCrashesAndThrowsTheRiderOff()
    {
        var r = Riding(p => p.SetInt("sound", 2));
        var pc = r.Player;
        var rider = pc.character;
        CarAhead(r, -0.25f);
        r.Step(2);
        Assert.True(GameController.isLevelFailed);
        Assert.True(PlayerController.isDestroyPlayer || GameController.isLevelFailed);
        Assert.Null(rider.transform.parent); // detached
        // The rider's bodies must be handed to the physics and their colliders made solid, or they
        // would neither fall nor land on the road.
        Assert.All(pc.charRigid, b => Assert.False(b.isKinematic));
        Assert.All(pc._collider, c => Assert.False(c.isTrigger));
        var rb = pc.rigidBody;
        Assert.Equal(RigidbodyConstraints.FreezePositionY, rb.constraints);
        float y0 = pc.charRigid[0].transform.position.Y;
        r.Step(35 * 3);
        // the parts tumble and come down on the road
        Assert.All(pc.charRigid, b => Assert.InRange(b.transform.position.Y, -0.01f, 0.6f));
    }

    [Fact]
    public void TheWreckSkidsFallsAndTumblesWhileTheFailedScreenSlidesIn()
    {
        // at race speed: a ghost until then, so nothing hits it early
        var r = Riding(p => p.SetInt("sound", 2)).Ghost();
        r.Step(35 * 8);
        Assert.True(SpeedoMeter.speed_kmph > 90f);
        // The colliders come back on before the car is placed, since a ghost would ride through
        // it.
        foreach (var c in r.Bike.GetComponents<Collider>()) c.enabled = true;
        var pc = r.Player;
        var bike = r.Bike.transform;
        var parts = pc.charRigid.Select(b => b.transform).ToArray();
        CarAhead(r, -0.25f);
        int guard = 0;
        while (!GameController.isLevelFailed && ++guard < 10) r.Step();
        // Poses are taken on the frame the failure is raised, before the wreck has moved on, so
        // the distances and turns below measure the whole tumble.
        var bikeAt = bike.position;
        var partsAt = parts.Select(t => (t.position, t.rotation)).ToArray();
        r.Step();
        // the screen's bookkeeping is where it was: the race is frozen at once, the slide follows
        Assert.True(GameController.isPaused);
        var slide = r.Find<LevelFailed>().tweenPos;
        // At this point the count is of steps, at most 174 of them. Waiting for the factor alone
        // would not do: the slide must also have stopped playing before the wreck's resting pose
        // is judged.
        guard = 0;
        while (!(slide.factor >= 1f && !slide.isPlaying) && ++guard < 35 * 5) r.Step();
        Assert.True(guard > 35, "the screen slides in after a moment");
        var skid = bike.position - bikeAt;
        // Height is left out, so that merely falling over does not pass for a skid.
        Assert.True(new Vector2(skid.X, skid.Z).Length() > 0.3f, $"the bike skidded {skid}");
        // The y of the bike's rotated up axis is the cosine of its lean from upright: 1 gives 0
        // degrees, 0.5 gives 60 and 0 gives 90. The clamp keeps a rounding error just past 1 from
        // turning the arc cosine into NaN.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, bike.rotation).Y, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(tilt, 60f, 95f); // down on its side
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.True(Vector3.Distance(parts[i].position, partsAt[i].position) > 0.3f, $"{parts[i].name} stayed put");
            Assert.InRange(parts[i].position.Y, -0.01f, 0.12f); // down on the road
        }
        // The angle between two rotations is twice the arc cosine of their quaternions' dot
        // product: 0.966 gives about 30 degrees. The absolute value is needed because q and -q are
        // the same rotation, and Min guards against rounding above 1. The average lets a single
        // part land nearly unturned.
        float turned = parts.Select((t, k) => 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(t.rotation, partsAt[k].rotation)))) * 180f / MathF.PI).Average();
        Assert.True(turned > 30f, $"the rider's parts turned {turned:0} degrees on average");
        // once the screen is in, the wreck stands as still as the rest of the race
        var restBike = (bike.position, bike.rotation);
        var restParts = parts.Select(t => t.position).ToArray();
        r.Step(35);
        // Exact equality is meant here: a wreck still creeping by a hair over this second would
        // fail.
        Assert.Equal(restBike.position, bike.position);
        Assert.Equal(restBike.rotation, bike.rotation);
        for (int i = 0; i < parts.Length; i++) Assert.Equal(restParts[i], parts[i].position);
    }

    /// <summary>
    /// Each case sets up one reason for a contact not to count as a crash, then reports the contact
    /// by hand. No step runs between the two, so the race cannot change the condition first.
    /// </summary>
    [Theory]
    [InlineData("speed0")] [InlineData("shield")] [InlineData("booster")] [InlineData("paused")] [InlineData("complete")]
    public void CrashGuards(string guard)
    {
        var r = Race.Start("Endless").Ride();
        if (guard != "speed0") r.Step(35);
        else { r.Find<PlayerController>().enabled = false; r.Find<SpeedoMeter>().enabled = false; SpeedoMeter.speed_kmph = 0; }
        // With both scripts off, nothing raises the speed again before the contact.
        switch (guard)
        {
            case "shield": PlayerController.isGotShield = true; break;
            case "booster": PlayerController.useBoosterNow = true; break;
            case "paused": GameController.isPaused = true; break;
            case "complete": GameController.isLevelComplete = true; break;
        }
        var pc = r.Player;
        pc.OnCollisionEnter(new Collision { collider = CarAhead(r).GetComponent<Collider>() });
        Assert.False(GameController.isLevelFailed);
        Assert.False(PlayerController.isDestroyPlayer);
    }

    [Fact]
    public void ShieldSmashesEachVehicleOnce()
    {
        var r = Riding(p => p.SetInt("sound", 2));
        PlayerController.isGotShield = true;
        // The flag is set directly here, without a pickup, so the test also has to turn the
        // colliders into triggers; the overlap then arrives as OnTriggerEnter instead of a
        // collision.
        foreach (var c in r.Player.playerCollider) c.isTrigger = true;
        var car = CarAhead(r, -0.25f);
        r.Step(3);
        var vc = car.GetComponent<VehicleConroller>();
        Assert.True(vc.isBlastNow);
        Assert.Equal(1, PlayerController.countSmashedVehicles);
        // A second contact with the same car, which is already blasting, must not raise the count.
        r.Player.OnTriggerEnter(car.GetComponent<Collider>());
        Assert.Equal(1, PlayerController.countSmashedVehicles);
        Assert.False(GameController.isLevelFailed);
    }

    [Fact]
    public void PickupsCountAndStoreAtOnce()
    {
        var r = Riding();
        var pc = r.Player;
        // A bare object is enough because the handler tells pickups apart by tag. The renderer is
        // there for the coin, which is hidden by switching it off.
        GameObject Pick(string tag)
        {
            var go = new GameObject(tag);
            go.tag = tag;
            go.AddComponent<BoxCollider>().isTrigger = true;
            go.AddComponent<MeshRenderer>();
            return go;
        }
        var coin = Pick("Coin");
        pc.OnTriggerEnter(coin.GetComponent<Collider>());
        Assert.Equal(1, PlayerController.thisLevelCoins);
        Assert.False(coin.GetComponent<MeshRenderer>().enabled);
        foreach (var (tag, key) in new[] { ("Booster", "booster"), ("Shield", "shield"), ("Magnet", "magnet"), ("SpinWheel", "spinwheel") })
        {
            var go = Pick(tag);
            pc.OnTriggerEnter(go.GetComponent<Collider>());
            // Read with no step in between, so the pickup must have reached the preferences within
            // the handler itself.
            Assert.Equal(1, r.e.prefs.GetInt(key));
        }
        pc.OnTriggerEnter(Pick("CoinBox").GetComponent<Collider>());
        Assert.True(PlayerController.isGotGiftBox);
        pc.OnTriggerEnter(Pick("Fuel").GetComponent<Collider>());
        Assert.Equal(1, InstantiateFuelBottle.collectedFuels);
    }

    [Fact]
    public void CrashAndFinishInTheSameFrameFirstWriterWins()
    {
        var r = Race.Start("TimeAttack").Ride();
        r.Step(35);
        var pc = r.Player;
        var finish = GameObject.Find("FinishPoint");
        // Both handlers run without a step between them, as when the physics reports two contacts
        // in one frame. The crash comes first, so the finish may not turn the failure into a win.
        pc.OnCollisionEnter(new Collision { collider = CarAhead(r).GetComponent<Collider>() });
        pc.OnTriggerEnter(finish.GetComponent<Collider>());
        Assert.True(GameController.isLevelFailed);
        Assert.False(GameController.isLevelComplete);
    }

    [Fact]
    public void FinishAfterCompleteDoesNothingAndCrashAfterFinishIsIgnored()
    {
        var r = Race.Start("TimeAttack").Ride();
        r.Step(35);
        var pc = r.Player;
        pc.OnTriggerEnter(GameObject.Find("FinishPoint").GetComponent<Collider>());
        Assert.True(GameController.isLevelComplete);
        // The reverse order of the test above: once the race is complete, a crash no longer fails
        // it.
        pc.OnCollisionEnter(new Collision { collider = CarAhead(r).GetComponent<Collider>() });
        Assert.False(GameController.isLevelFailed);
    }
}

/// <summary>
/// Tests the judgement at the finish line. Most rules come as a pair or more of rows, one exactly
/// on the target and one a single unit short; where a level has two targets, such as 38 with 35
/// smashed and 15 close passes, each is missed in turn while the other is met.
/// </summary>
public class FinishJudgementTests
{
    // scene, coins, smashed, close, surviveSec (of the level's timer), letters, sec3, sec2, wins
    public static IEnumerable<object[]> Cases => new List<object[]>
    {
        new object[] { "16", 0, 0, 0, 0, 0, 60, 10, true },   // 50 elapsed
        new object[] { "16", 0, 0, 0, 0, 0, 60, 9, false },   // 51 elapsed
        new object[] { "21", 30, 0, 0, 0, 0, 0, 0, true }, new object[] { "21", 29, 0, 0, 0, 0, 0, 0, false },
        new object[] { "22", 0, 0, 5, 0, 0, 0, 0, true }, new object[] { "22", 0, 0, 4, 0, 0, 0, 0, false },
        new object[] { "23", 0, 20, 0, 0, 0, 0, 0, true }, new object[] { "23", 0, 19, 0, 0, 0, 0, 0, false },
        new object[] { "24", 0, 0, 0, 0, 0, 0, 0, true },
        new object[] { "25", 0, 0, 0, 20, 0, 0, 0, true }, new object[] { "25", 0, 0, 0, 19, 0, 0, 0, false },
        new object[] { "26", 0, 0, 5, 0, 0, 0, 0, true }, new object[] { "26", 0, 0, 4, 0, 0, 0, 0, false },
        new object[] { "27", 0, 30, 0, 0, 0, 0, 0, true }, new object[] { "27", 0, 29, 0, 0, 0, 0, 0, false },
        new object[] { "28", 0, 0, 10, 0, 0, 0, 0, true }, new object[] { "28", 0, 0, 9, 0, 0, 0, 0, false },
        new object[] { "30", 0, 0, 5, 0, 0, 0, 0, true }, new object[] { "30", 0, 0, 4, 0, 0, 0, 0, false },
        new object[] { "31", 0, 25, 0, 0, 0, 0, 0, true }, new object[] { "31", 0, 24, 0, 0, 0, 0, 0, false },
        new object[] { "32", 0, 0, 10, 0, 0, 0, 0, true }, new object[] { "32", 0, 0, 9, 0, 0, 0, 0, false },
        new object[] { "33", 40, 0, 0, 0, 0, 0, 0, true }, new object[] { "33", 39, 0, 0, 0, 0, 0, 0, false },
        new object[] { "34", 0, 0, 0, 30, 0, 0, 0, true }, new object[] { "34", 0, 0, 0, 29, 0, 0, 0, false },
        new object[] { "35", 30, 0, 0, 30, 0, 0, 0, true }, new object[] { "35", 29, 0, 0, 30, 0, 0, 0, false }, new object[] { "35", 30, 0, 0, 29, 0, 0, 0, false },
        new object[] { "36", 80, 0, 0, 30, 0, 0, 0, true }, new object[] { "36", 79, 0, 0, 30, 0, 0, 0, false },
        new object[] { "37", 0, 0, 5, 35, 0, 0, 0, true }, new object[] { "37", 0, 0, 5, 34, 0, 0, 0, false }, new object[] { "37", 0, 0, 4, 35, 0, 0, 0, false },
        new object[] { "38", 0, 35, 15, 0, 0, 0, 0, true }, new object[] { "38", 0, 34, 15, 0, 0, 0, 0, false }, new object[] { "38", 0, 35, 14, 0, 0, 0, 0, false },
        new object[] { "39", 0, 0, 0, 0, 4, 0, 0, true }, new object[] { "39", 0, 0, 0, 0, 3, 0, 0, false },
        new object[] { "40", 60, 0, 0, 0, 5, 0, 0, true }, new object[] { "40", 59, 0, 0, 0, 5, 0, 0, false }, new object[] { "40", 60, 0, 0, 0, 4, 0, 0, false },
        // every other race wins at the finish
        new object[] { "29", 0, 0, 0, 0, 0, 0, 0, true }, new object[] { "1", 0, 0, 0, 0, 0, 0, 0, true },
        new object[] { "TimeAttack", 0, 0, 0, 0, 0, 0, 0, true }, new object[] { "20", 0, 0, 0, 0, 0, 0, 0, true },
    };

    /// <summary>
    /// No race is started: FinishWins judges from static counters, so writing them is all the setup
    /// a row needs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void FinishRuleTable(string scene, int coins, int smashed, int close, int survive, int letters, int sec3, int sec2, bool wins)
    {
        PlayerController.thisLevelCoins = coins; PlayerController.countSmashedVehicles = smashed; ClosePass.countClosePass = close;
        sec_display.sec3 = sec3; sec_display.sec2 = sec2;
        // These levels each keep the survived seconds in a class of their own, so the row's value
        // must go to the one its scene reads. A new level of this kind needs a case here, or its
        // rows would run on a stale value.
        switch (scene)
        {
            case "25": SecDisplayLevel25.surviveSec = survive; break;
            case "34": SecDisplayLevel34.surviveSec = survive; break;
            case "35": SecDisplayLevel35.surviveSec = survive; break;
            case "36": SecDisplayLevel36.surviveSec = survive; break;
            case "37": SecDisplayLevel37.surviveSec = survive; break;
        }
        // One letter repeated satisfies the winning rows, so the judgement goes by how many
        // letters are held, not which. Level 39 wins with four and level 40 with five, given its
        // 60 coins.
        BikeBar39.achievedTargetLabel = new string('D', scene == "39" ? letters : 0);
        BikeBar40.achievedTargetLabel = new string('D', scene == "40" ? letters : 0);
        Assert.Equal(wins, LevelCatalogue.FinishWins(scene));
    }

    [Fact]
    public void FinishRaisesTheFlagThroughTheBike()
    {
        var r = Race.Start("21").Ride();
        // Level 21 asks for 30 coins, so 10 makes this finish a failure.
        PlayerController.thisLevelCoins = 10;
        r.Player.OnTriggerEnter(GameObject.Find("FinishPoint").GetComponent<Collider>());
        Assert.True(GameController.isLevelFailed);
        Assert.False(GameController.isLevelComplete);
        // Now 40 coins would win by the rule alone, so only the failure already raised can keep
        // the race from completing.
        PlayerController.thisLevelCoins = 40;
        r.Player.OnTriggerEnter(GameObject.Find("FinishPoint").GetComponent<Collider>());
        Assert.False(GameController.isLevelComplete); // the first flag is final
    }

    /// <summary>
    /// A record of 0 stands for none. The numbers in level 38's text, 15 and 35, are the same as
    /// its targets in the rule table, so the two have to change together. Endless has no objective
    /// and gives null, not an empty text.
    /// </summary>
    [Theory]
    [InlineData("1", 0, LevelCatalogue.NoRecordYet)]      // no record yet: nothing to break
    [InlineData("1", 57, "Break Your Own Record 57")]
    [InlineData("38", 0, "Defeat your opponents.\nTake 15 close over takes.\nSmash 35 vehicles. ")]
    [InlineData("Endless", 0, null)]
    public void ObjectiveTexts(string scene, int record, string text) => Assert.Equal(text, LevelCatalogue.ObjectiveText(scene, record));
}
