// Tests of the bike: the speed model, the power-up timers and the steering.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Steps races built by the Race helper and compares the bike's speed, power-up timers and steering
/// with numbers worked out by hand. Much of the state lives in static fields of PlayerController,
/// so the tests write the fields they need and then step. One step is 1/35 second, so 35 * n steps
/// stand for n seconds.
/// </summary>
public class SpeedModelTests
{
    const float Dt = 1f / 35f;

    /// <summary>
    /// One step closes Dt / divisor of the gap to top speed M. At 0.2 M the divisor 5 gives 1/175
    /// of the remaining 0.8 M, about 0.0046 M; divisors 9 and 6 give 1/315 and 1/210.
    /// </summary>
    [Theory]
    // fraction of top speed at the start of the frame → lerp factor of the band
    [InlineData(0.2f, 5f)]
    [InlineData(1f / 3f, 9f)]     // exactly M/3: the middle band
    [InlineData(0.5f, 9f)]
    [InlineData(1f / 1.5f, 6f)]   // exactly M/1.5: the top band
    [InlineData(0.9f, 6f)]
    public void AccelerationBandsHaveStrictEdges(float fraction, float divisor)
    {
        var r = Race.Start("Endless").Ride(Race.HandsOff);
        var pc = r.Player;
        float M = pc.max_player_speed;
        PlayerController.isAcceleratorPressed = true;
        // With TouchScript off, the accelerator flag set by hand is what this step works from.
        r.Find<TouchScript>().enabled = false;
        PlayerController.player_speed = M * fraction;
        // M * (1f / 3f) can differ from M / 3f in the last bit and land on the wrong side of the
        // edge, so both edge rows are computed again by division.
        if (fraction == 1f / 3f) PlayerController.player_speed = M / 3f;
        if (fraction == 1f / 1.5f) PlayerController.player_speed = M / 1.5f;
        float before = PlayerController.player_speed;
        r.Step();
        float expected = Mathx.Lerp(before, M, Dt / divisor);
        Assert.Equal(expected, PlayerController.player_speed, 6);
    }

    [Fact]
    public void HoldingTheAcceleratorClimbsTowardsTopSpeed()
    {
        var r = Race.Start("Endless").Ride().Ghost();
        r.Step(35 * 60);
        float kmh = SpeedoMeter.speed_kmph;
        // 240 turns speed units into km/h, so 0.15 is 36 km/h. The lerp nears the top speed
        // without passing it, hence a range that ends at the top.
        Assert.InRange(kmh, r.Player.max_player_speed * 240f * 0.9f, r.Player.max_player_speed * 240f);
    }

    [Theory]
    [InlineData(false, false, 0.15f)] // released: coasts to 36 km/h
    [InlineData(true, false, 0.13f)]  // brake: 31.2 km/h
    [InlineData(true, true, 0.13f)]   // both pedals: brakes
    public void SpeedSettlesWhenCoastingOrBraking(bool brake, bool accel, float settle)
    {
        var r = Race.Start("Endless").Ride(s => { if (brake) s.Hold(Key.Down, 0, 100000); if (accel) s.Hold(Key.Up, 0, 100000); });
        // Starts at 120 km/h, above both settling speeds, so the speed has to fall and then stop
        // falling within the 40 seconds.
        PlayerController.player_speed = 0.5f;
        r.Step(35 * 40);
        Assert.Equal(settle, PlayerController.player_speed, 3);
    }

    [Fact]
    public void SpeedStaysZeroDuringTheCountdown()
    {
        var r = Race.Start("Endless");
        // The accelerator is held from frame 0, so a zero speed after 60 steps shows that the
        // countdown ignores it.
        r.input.Hold(Key.Up, 0, 1000);
        r.Step(60);
        Assert.Equal(0f, PlayerController.player_speed);
        Assert.Equal(0f, SpeedoMeter.speed_kmph);
    }

    [Fact]
    public void RoadEdgeCutsTheTopSpeedAndLeavingItRestores()
    {
        var r = Race.Start("Endless").Ride(Race.HandsOff);
        var pc = r.Player;
        var steer = r.Bike.GetComponent<MultiTouchScript>();
        r.Find<TouchScript>().enabled = false;
        float saved = pc.savedMaxSpeed;
        PlayerController.player_speed = 0.3f;
        // Matches the speed set above: 0.3 * 240 = 72.
        SpeedoMeter.speed_kmph = 72f;
        var p = r.Bike.transform.position;
        // Placed exactly on the right limit and steered further right, which is what raises the
        // edge flag.
        r.Bike.transform.position = new Vector3(pc.playerBoundary.xMax, p.Y, p.Z);
        steer.isMoveToRight = true;
        PlayerController.isAcceleratorPressed = true;
        var flags = new List<bool>();
        var tops = new List<float>();
        for (int i = 0; i < 4; i++) { r.Step(); flags.Add(PlayerController.isRoadEndsHere); tops.Add(pc.max_player_speed); }
        // the edge flag is up on every other frame while steering into the edge
        Assert.Equal(new[] { true, false, true, false }, flags);
        // On a flagged step the top speed is two thirds of the saved one; the next step has it
        // back in full.
        Assert.Equal(saved - saved / 3f, tops[0], 5);
        Assert.Equal(saved, tops[1], 5);
        steer.isMoveToRight = false;
        r.Step();
        Assert.False(PlayerController.isRoadEndsHere);
        Assert.Equal(saved, pc.max_player_speed);
    }

    [Fact]
    public void BikeStaysWithinItsLateralLimits()
    {
        var r = Race.Start("Endless").Ride(s => s.Hold(Key.Up, 0, 10000).Hold(Key.Right, 0, 10000));
        r.Step(35 * 8);
        var pc = r.Player;
        Assert.Equal(pc.playerBoundary.xMax, r.Bike.transform.position.X, 4);
        // Eight seconds at full throttle leave Z unchanged: the bike's own position does not
        // advance along the road.
        Assert.Equal(Templates_BikeZ, r.Bike.transform.position.Z, 4);
    }

    const float Templates_BikeZ = 1.1014f;
}

public class PowerUpTimerTests
{
    [Fact]
    public void ShieldRunsFifteenSecondsThenTheCollidersTurnSolid()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        var pc = r.Player;
        PlayerController.isGotShield = true;
        PlayerController.t = 0f;
        // Made triggers first, so that finding them solid at the end proves the timer changed
        // them.
        foreach (var c in pc.playerCollider) c.isTrigger = true;
        // Fifteen seconds are 525 steps. This stops at 523, where the bar has about 2/525 left,
        // and the three steps that follow pass the end.
        r.Step(35 * 15 - 2);
        Assert.True(PlayerController.isGotShield);
        Assert.InRange(pc.shieldSprite.fillAmount, 0f, 0.01f);
        r.Step(3);
        Assert.False(PlayerController.isGotShield);
        Assert.All(pc.playerCollider, c => Assert.False(c.isTrigger));
    }

    [Fact]
    public void MagnetLastsTwentySecondsAndItsBarSweepsOnce()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        PlayerController.isGotMagnet = true;
        PlayerController.magnetDuration = 0;
        r.Step(35 * 10);
        // 350 of 700 steps is half the bar. The next 351 bring the total to 701, one step past
        // twenty seconds.
        Assert.Equal(0.5f, r.Player.magnetBarSprite.fillAmount, 1);
        r.Step(35 * 10 + 1);
        Assert.False(PlayerController.isGotMagnet);
    }

    [Fact]
    public void BoosterRaisesTopSpeedForItsDurationAndTimersRunIndependently()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        var pc = r.Player;
        float saved = pc.savedMaxSpeed;
        // a shield first, then five seconds later a booster
        PlayerController.isGotShield = true; PlayerController.t = 0;
        foreach (var c in pc.playerCollider) c.isTrigger = true;
        r.Step(35 * 5);
        PlayerController.useBoosterNow = true;
        PlayerController.isGotBooster = true;
        PlayerController.boosterRemainedDuration = 0f;
        r.Step();
        // The boost adds 0.05, which is 12 km/h, from its first step.
        Assert.Equal(saved + 0.05f, pc.max_player_speed, 5);
        Assert.Equal(pc.max_player_speed, PlayerController.max_player_speed2);
        // the shield ends first and makes the colliders solid while the boost goes on
        r.Step(35 * 10 + 2);
        Assert.False(PlayerController.isGotShield);
        Assert.True(PlayerController.useBoosterNow);
        Assert.All(pc.playerCollider, c => Assert.False(c.isTrigger));
        Assert.Equal(saved + 0.05f, pc.max_player_speed, 5);
        // Brings the boost to 528 steps, by which time it has ended and the saved top speed is
        // back.
        r.Step(35 * 5);
        Assert.False(PlayerController.useBoosterNow);
        Assert.False(PlayerController.isGotBooster);
        Assert.Equal(saved, pc.max_player_speed, 5);
        // the published top speed keeps the value of the boost's last frame, taken after the edge
        // rule had already restored the saved speed: the dial's scale stays 0.05 lower until the next boost
        Assert.Equal(saved - 0.05f, PlayerController.max_player_speed2, 5);
    }

    [Fact]
    public void TimersStandStillWhilePaused()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        PlayerController.isGotShield = true; PlayerController.t = 0;
        GameController.isPaused = true;
        r.Step(100);
        Assert.Equal(0f, PlayerController.t);
    }
}

public class SteeringTests
{
    [Fact]
    public void KeyboardSetsPedalAndLeanFlags()
    {
        var r = Race.Start("Endless");
        // Right is held alone from 80, together with left from 85 to 90, then left alone until 95.
        // The loops stop at 82, 88 and 93, one in each stretch. The numbers are absolute frames,
        // so UntilStart has to return before 82.
        r.input.Hold(Key.Up, 0, 200).Hold(Key.Right, 80, 90).Hold(Key.Left, 85, 95).Hold(Key.Down, 100, 101);
        r.UntilStart();
        var steer = r.Bike.GetComponent<MultiTouchScript>();
        while (Time.frameCount < 82) r.Step();
        Assert.True(PlayerController.isAcceleratorPressed);
        Assert.True(steer.isMoveToRight);
        while (Time.frameCount < 88) r.Step();
        // right is still held: left cannot take over
        Assert.True(steer.isMoveToRight); Assert.False(steer.isMoveToLeft);
        while (Time.frameCount < 93) r.Step();
        Assert.False(steer.isMoveToRight); Assert.True(steer.isMoveToLeft);
        while (Time.frameCount < 102) r.Step();
        Assert.True(PlayerController.isBrakePressed);
        r.Step(2);
        Assert.False(PlayerController.isBrakePressed);
        Assert.Equal("SitToBrake", r.Bike.GetComponent<Animator>().state);
    }

    [Fact]
    public void TiltDeadZoneAndLeanLatch()
    {
        var r = Race.Start("Endless", accelerometer: true);
        r.UntilStart();
        var steer = r.Bike.GetComponent<MultiTouchScript>();
        r.input.acceleration = new Vector3(0.04f, 0, 0);
        r.Step();
        Assert.False(steer.isMoveToRight);            // exactly 0.04 counts as level
        r.input.acceleration = new Vector3(0.2f, 0, 0);
        r.Step();
        Assert.True(steer.isMoveToRight);
        Assert.Equal(0.8f, steer.moveFactor, 4);
        r.input.acceleration = new Vector3(-0.3f, 0, 0);
        r.Step();
        Assert.True(steer.isMoveToRight);             // the lean holds until the tilt is level again
        Assert.Equal(-1.01f, steer.moveFactor, 4);    // while the bike turns left
        // Only a level tilt clears the latched lean; the swing to the other side above did not.
        r.input.acceleration = Vector3.Zero;
        r.Step();
        Assert.False(steer.isMoveToRight || steer.isMoveToLeft);
    }

    [Fact]
    public void SecondBrakeWithinHalfASecondDoesNotReplayTheBrakePose()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        // The holds count from this frame, so the test does not depend on the length of the
        // countdown.
        int f0 = Time.frameCount;
        r.input.Hold(Key.Down, f0, f0 + 2).Hold(Key.Down, f0 + 8, f0 + 9).Hold(Key.Down, f0 + 40, f0 + 41);
        var anim = r.Bike.GetComponent<Animator>();
        r.Step(5);
        // Read after the first press, so it is the baseline for the later two.
        int brakes = anim.triggerCount;
        r.Step(10); // second press 0.2 s after release
        Assert.Equal(brakes, anim.triggerCount);
        // The third press comes 31 frames after the second ends, about 0.9 s and beyond the half
        // second, so the pose plays once more.
        r.Step(40);
        Assert.Equal("SitToBrake", anim.lastTrigger);
        Assert.Equal(brakes + 1, anim.triggerCount);
    }

    [Fact]
    public void SteeringSlidesTheBikeTowardsTheHeldSide()
    {
        var r = Race.Start("Endless");
        r.input.Hold(Key.Up, 0, 1000).Hold(Key.Left, 120, 200);
        // Ends while left is still held, so the lean is measured in the turn.
        r.Step(200);
        Assert.True(r.Bike.transform.position.X < -0.3f);
        // The bound of 90 rejects a reading such as 350, which would be a small roll to the other
        // side.
        Assert.True(r.Bike.transform.eulerAngles.Z > 1f && r.Bike.transform.eulerAngles.Z < 90f); // leaning left rolls +z
    }
}

/// <summary>How far a key moves the bike: lanes are 0.30 apart.</summary>
public class SteeringReachTests
{
    const float Lane = 0.30f;

    /// <summary>Ride at a held speed, traffic passing through; from <paramref name="x0"/> hold Right for
    /// <paramref name="frames"/> frames (1/35 s each) and let the bike settle. The distance moved, and the
    /// seconds it took to reach <paramref name="reach"/> (−1: never).</summary>
    static (float dx, float seconds) Ride(float kmph, int frames, float x0 = 0f, float reach = float.NaN, int sensitivity = 100)
    {
        var r = Race.Start("Endless").Ride(Race.HandsOff).Ghost();
        Engine.Current.settings.SetInt(DesktopSettings.SteerSensitivity, sensitivity);
        var bike = r.Bike;
        var p = bike.transform.position;
        bike.transform.position = new Vector3(x0, p.Y, p.Z);
        int f0 = Time.frameCount + 1;
        r.input.Hold(Key.Right, f0, f0 + frames - 1);
        float seconds = -1f;
        for (int i = 0; i < 35 * 4; i++)
        {
            PlayerController.player_speed = kmph / 240f; SpeedoMeter.speed_kmph = kmph;
            r.Step();
            if (seconds < 0f && bike.transform.position.X >= reach) seconds = (Time.frameCount - f0) / 35f;
        }
        return (bike.transform.position.X - x0, seconds);
    }

    [Theory]
    // km/h, frames held, lanes moved (at least, at most)
    [InlineData(110f, 14, 1.0f, 1.4f)]     // a 0.4 s tap at racing speed: about one lane (it was two)
    [InlineData(135f, 14, 1.0f, 1.4f)]
    [InlineData(110f, 7, 0.2f, 0.5f)]      // a 0.2 s flick only nudges the bike over
    [InlineData(90f, 14, 0.5f, 1.0f)]      // slower, the bike leans less and slides less
    public void AKeyTapMovesTheBikeAboutALane(float kmph, int frames, float minLanes, float maxLanes)
    {
        var (dx, _) = Ride(kmph, frames);
        Assert.InRange(dx / Lane, minLanes, maxLanes);
    }

    [Fact]
    public void AHeldKeyCrossesTheRoadInAboutASecond()
    {
        // from the first lane's centre to the last's at racing speed
        var (_, seconds) = Ride(120f, 35 * 4, RaceGeometry.LaneX[0], RaceGeometry.LaneX[3]);
        Assert.InRange(seconds, 0.85f, 1.3f);
    }

    [Fact]
    public void TheSensitivitySettingScalesTheTap()
    {
        float normal = Ride(120f, 14).dx, low = Ride(120f, 14, sensitivity: 50).dx, high = Ride(120f, 14, sensitivity: 150).dx;
        Assert.True(low < 0.7f * normal, $"{low} vs {normal}");
        Assert.True(high > 1.3f * normal, $"{high} vs {normal}");
    }
}
