// Tests that a steady race allocates nothing.
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>A race allocates nothing between spawns (steps that make, destroy or first wake nothing).</summary>
public class SteadyRaceTests
{
    [Theory]
    [InlineData("Endless", 2)]
    [InlineData("Endless", 1)]
    [InlineData("TimeAttack", 1)]
    [InlineData("7", 1)]
    public void StepsThatSpawnNothingAllocateNothing(string scene, int way)
    {
        var r = Race.Start(scene, p => { p.SetInt(Keys.Way, way); p.SetInt(Keys.Booster, 3); p.SetInt(Keys.Magnet, 3); p.SetInt(Keys.Shield, 3); p.SetInt(Keys.Coin, 5000); });
        // a wallet past the counts whose texts .NET keeps; the throttle held, weaving across the lanes, through the traffic (the rider is a ghost)
        r.input.custom = (f, raw) =>
        {
            raw.keys[(int)Key.Up] = true;
            int phase = (f / 90) % 4;
            if (phase == 1) raw.keys[(int)Key.Right] = true;
            if (phase == 3) raw.keys[(int)Key.Left] = true;
        };
        r.UntilStart();
        r.Ghost();
        r.Step(35 * 25);
        long bytes = 0; int quiet = 0;
        var e = r.e;
        for (int i = 0; i < 35 * 40; i++)
        {
            long made = e.objectsMade, gone = e.objectsDestroyed, woke = e.componentsStarted, a0 = GC.GetAllocatedBytesForCurrentThread();
            e.Step();
            // the step that ends a mission (its clock, its finish) writes the result: that is not riding
            if (GameController.isLevelComplete || GameController.isLevelFailed) break;
            if (e.objectsMade != made || e.objectsDestroyed != gone || e.componentsStarted != woke) continue;
            quiet++;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Assert.True(quiet > 35 * 20, $"only {quiet} steps without a spawn");
        Assert.Equal(0, bytes);
    }
}
