// A throttle-only Endless ride along one fixed line, which measures the road's balance.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Which traffic an Endless ride meets.</summary>
public enum RideTraffic { OneWay, TwoWaySide1, TwoWaySide2 }

/// <summary>How a throttle-only ride ended.</summary>
public readonly record struct RideResult(float seconds, int closePasses, bool crashed)
{
    public float ClosePassesPerMinute => seconds > 0 ? closePasses * 60f / seconds : 0f;
}

/// <summary>A headless Endless ride that holds the accelerator and nothing else, on one fixed line
/// across the road: how long the bike survives and how many close passes it makes on the way.
/// Measures the balance of the road; the tests and the balance bench both ride it.</summary>
public static class LineRide
{
    /// <summary>The three lines a lazy rider might hold: the centre line, the middle of lane 2, and the
    /// line between lanes 1 and 2.</summary>
    public static float CentreLine => 0f;
    public static float LaneTwo => RaceGeometry.LaneX[1];
    public static float BetweenOneAndTwo => (RaceGeometry.LaneX[0] + RaceGeometry.LaneX[1]) * 0.5f;

    public static RideResult Ride(float x, RideTraffic traffic, int seed, float limitSeconds)
    {
        bool echo = Log.echo;
        Log.echo = false;
        try
        {
            var backend = new HeadlessBackend();
            var engine = new Engine(new EngineOptions { prefsInMemory = true, seed = seed }, backend);
            engine.prefs.SetInt(Keys.Way, traffic == RideTraffic.OneWay ? 1 : 2);
            engine.prefs.SetInt(Keys.Side, traffic switch { RideTraffic.TwoWaySide1 => 1, RideTraffic.TwoWaySide2 => 2, _ => 0 });
            GameContent.Register(engine);
            backend.script.custom = (_, raw) => raw.keys[(int)Key.Up] = true;
            engine.LoadSceneImmediate(SceneIds.Endless);
            var bike = GameObject.FindWithTag(Tags.Player);
            var p = bike.transform.position;
            bike.transform.position = new Vector3(x, p.Y, p.Z);
            int guard = 0;
            do { engine.Step(); } while (!GameController.isStartNow && ++guard < 1000);
            int limit = (int)(limitSeconds * 35f), frames = 0;
            while (frames < limit && !GameController.isLevelFailed) { engine.Step(); frames++; }
            var result = new RideResult(frames / 35f, ClosePass.countClosePass, GameController.isLevelFailed);
            engine.Shutdown();
            return result;
        }
        finally { Log.echo = echo; }
    }
}
