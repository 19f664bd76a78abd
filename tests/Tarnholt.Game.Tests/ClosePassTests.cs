// Tests of the close pass: what counts, when, the second it adds, and a vehicle cutting in beside the bike.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Calls the close-pass trigger handlers by hand and checks what they count, what they add to a
/// level's clock and which vehicle they remove. Setup runs a race up to its start and supplies the
/// handler together with a car's collider, so no test has to wait for traffic. Results land in
/// static fields such as ClosePass.countClosePass and sec_display.sec2, which are read straight
/// after the call.
/// </summary>
public class ClosePassTests
{
    static (Race r, ClosePass cp, Collider car) Setup(string scene = "Endless")
    {
        var r = Race.Start(scene);
        r.UntilStart();
        // Off, so the speed stays the one the test writes by hand.
        r.Find<SpeedoMeter>().enabled = false;
        var cp = r.Find<ClosePass>();
        var car = FailedScreenTests.Car(r);
        return (r, cp, car);
    }

    [Theory]
    [InlineData(70f, 0)] [InlineData(70.01f, 1)] [InlineData(120f, 1)]
    public void CountsAboveSeventy(float kmh, int expected)
    {
        var (r, cp, car) = Setup();
        SpeedoMeter.speed_kmph = kmh;
        cp.OnTriggerExit(car);
        Assert.Equal(expected, ClosePass.countClosePass);
    }

    [Fact]
    public void NotCountedAfterTheRaceEnded()
    {
        var (r, cp, car) = Setup();
        SpeedoMeter.speed_kmph = 100f;
        GameController.isLevelComplete = true;
        cp.OnTriggerExit(car);
        Assert.Equal(0, ClosePass.countClosePass);
    }

    [Theory]
    [InlineData("8", 1)] [InlineData("16", 1)] [InlineData("24", 1)] [InlineData("29", 1)] [InlineData("9", 0)]
    public void TimedLevelsGainASecond(string scene, int gained)
    {
        var (r, cp, car) = Setup(scene);
        SpeedoMeter.speed_kmph = 100f;
        // Level 9 keeps its 30 although the pass still counts, so the count and the added second
        // are separate results.
        sec_display.sec2 = 30;
        cp.OnTriggerExit(car);
        Assert.Equal(30 + gained, sec_display.sec2);
        Assert.Equal(1, ClosePass.countClosePass);
        r.Step();
        Assert.NotNull(GameObject.Find("AddedTimer(Clone)") ?? GameObject.Find("AddedTimer"));
    }

    [Fact]
    public void AVehicleEnteringBesideTheBikeIsRemoved()
    {
        var (r, cp, car) = Setup();
        car.transform.position = new Vector3(0.3f, 0, 0.7f);
        cp.OnTriggerEnter(car);
        Assert.Equal(-1f, car.GetComponent<VehicleConroller>().vehicle_speed);
        r.Step();
        Assert.True(car.gameObject.IsDestroyed);
        var (r2, cp2, car2) = Setup();
        // Only z differs from the first car: at 0.70 the entering vehicle goes, at 0.74 it stays,
        // so the limit lies between.
        car2.transform.position = new Vector3(0.3f, 0, 0.74f);
        cp2.OnTriggerEnter(car2);
        r2.Step();
        Assert.False(car2.gameObject.IsDestroyed);
    }
}
