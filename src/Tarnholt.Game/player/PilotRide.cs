// A headless race ridden by the test pilot from start to result.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>How a race ridden by the test pilot ended.</summary>
public readonly record struct PilotResult(string scene, int seed, bool won, bool crashed, int award, string place, string line,
    float seconds, int coins, int close, int fast, int letters, int fuel, int smashed, int ahead, float kmh)
{
    public override string ToString() =>
        $"{scene,-10} seed {seed}: {(won ? "WON " : crashed ? "CRASH" : "LOST")} ${award,-4} place {place,-1} {seconds,5:0.0}s {kmh,3:0}km/h " +
        $"coins {coins} close {close} fast {fast} letters {letters} fuel {fuel} smashed {smashed} ahead {ahead} | {line}";
}

/// <summary>A headless race ridden from the start to its result by the test pilot, through the player's keys.
/// The tests and the balance bench use it to see what each race takes.</summary>
public static class PilotRide
{
    public static PilotResult Ride(string scene, int seed, float limitSeconds = 400f, Action<PrefStore> prefs = null)
    {
        bool echo = Log.echo;
        Log.echo = false;
        try
        {
            var backend = new HeadlessBackend();
            var engine = new Engine(new EngineOptions { prefsInMemory = true, seed = seed, fixedStep = GameSetup.FixedStep }, backend);
            prefs?.Invoke(engine.prefs);
            GameContent.Register(engine);
            var pilot = new Autopilot();
            backend.script.custom = (_, raw) => pilot.Drive(raw);
            engine.LoadSceneImmediate(engine.scenes.IndexOf(scene));
            int guard = 0;
            do { engine.Step(); } while (!GameController.isStartNow && ++guard < 1000);
            double kmh = 0;
            int limit = (int)(limitSeconds / GameSetup.FixedStep), frames = 0;
            var tracker = engine.FindFirst<MissionTracker>();
            while (frames < limit && !GameController.isLevelFailed && !(GameController.isLevelComplete && PlayerController.thisLevelCash > 0))
            {
                engine.Step(); frames++;
                kmh += SpeedoMeter.speed_kmph;
            }
            engine.Step(); // the trackers write their lines in the frame after the decision
            var t = tracker?.Now() ?? default;
            bool won = GameController.isLevelComplete;
            var result = new PilotResult(scene, seed, won, PlayerController.isDestroyPlayer, won ? PlayerController.thisLevelCash : 0,
                won ? ResultScreens.PlaceFor(PlayerController.thisLevelCash) ?? "?" : "-",
                won ? LevelComplete.reasonText : LevelFailed.reasonText, frames * GameSetup.FixedStep,
                t.coins, t.close, t.fast, t.letters, t.fuel, t.smashed, t.ahead, (float)(kmh / Math.Max(frames, 1)));
            engine.Shutdown();
            return result;
        }
        finally { Log.echo = echo; }
    }
}
