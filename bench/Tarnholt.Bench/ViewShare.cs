// The bike in view: how often traffic covers the bike on screen, over races ridden by the test pilot.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

/// <summary>Rides races with the test pilot and counts the frames in which a vehicle covers the bike's screen
/// position from in front of it: with the old driving view (lower, no fading), with today's view and no fading,
/// and with today's view and fading (where a covering vehicle drawn more than half solid is what counts). The
/// three views ride the same races on the same seeds, one after the other, so the rides are the same rides.
///
///   dotnet run -c Release --project bench/Tarnholt.Bench -- view [--seeds N] [--seconds S] [race ...]</summary>
static class ViewShare
{
    /// <summary>A driving view: where the camera sits and looks, its field of view, whether it answers the speed,
    /// and whether vehicles in the way fade.</summary>
    readonly record struct View(string name, Vector3 pos, Vector3 euler, float fov, bool speedFeel, bool fading);

    /// <summary>The most of the frames (percent) in which the bike may be hidden once vehicles in the way fade.</summary>
    const double Bound = 0.1;

    static readonly View Old = new("old view", new Vector3(0f, 0.36f, 0.12f), new Vector3(14f, 0f, 0f), 48f, false, false);

    public static bool Run(string[] args)
    {
        if (args.Length == 0 || args[0] != "view") return false;
        int seeds = 4; float seconds = 90f;
        var races = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--seeds") seeds = int.Parse(args[++i]);
            else if (args[i] == "--seconds") seconds = float.Parse(args[++i]);
            else races.Add(args[i]);
        }
        if (races.Count == 0) races.AddRange(new[] { "3", "8", "17", "23", "36", SceneIds.EndlessName });
        var now = new View("today's view", RaceScene.DrivingCameraPos, RaceScene.DrivingCameraEuler, RaceScene.DrivingFov, true, false);
        var views = new[] { Old, now, now with { name = "today's + fading", fading = true } };
        var totals = new (long frames, long covered, long hidden)[views.Length];
        Console.WriteLine($"{"race",-9} {"seed",4} | " + string.Join(" | ", views.Select(v => $"{v.name,22}")));
        foreach (var race in races)
            for (int seed = 1; seed <= seeds; seed++)
            {
                var cells = new List<string>();
                for (int v = 0; v < views.Length; v++)
                {
                    var (frames, covered, hidden) = Ride(race, seed, seconds, views[v]);
                    totals[v].frames += frames; totals[v].covered += covered; totals[v].hidden += hidden;
                    cells.Add($"{Share(views[v].fading ? hidden : covered, frames),22}");
                }
                Console.WriteLine($"{race,-9} {seed,4} | " + string.Join(" | ", cells));
            }
        Console.WriteLine(new string('-', 90));
        Console.WriteLine($"{"all",-14} | " + string.Join(" | ", views.Select((v, i) => $"{Share(v.fading ? totals[i].hidden : totals[i].covered, totals[i].frames),22}")));
        Console.WriteLine($"frames: {totals[0].frames}; the share is of frames with the bike's centre covered by a vehicle in front of it" +
                          " (with fading: by one drawn more than half solid)");
        double hiddenShare = 100.0 * totals[^1].hidden / Math.Max(totals[^1].frames, 1);
        Console.WriteLine($"bike hidden with fading: {hiddenShare:0.000}% of frames, against a bound of {Bound}%: {(hiddenShare <= Bound ? "met" : "NOT MET")}");
        return true;
    }

    static string Share(long n, long of) => $"{100.0 * n / Math.Max(of, 1),6:0.00}% ({n})";

    static (int frames, int covered, int hidden) Ride(string scene, int seed, float seconds, View view)
    {
        var backend = new HeadlessBackend();
        var engine = new Engine(new EngineOptions { prefsInMemory = true, seed = seed, fixedStep = GameSetup.FixedStep }, backend);
        GameContent.Register(engine);
        var pilot = new Autopilot();
        backend.script.custom = (_, raw) => pilot.Drive(raw);
        engine.LoadSceneImmediate(engine.scenes.IndexOf(scene));
        // the camera takes its driving view from where the scene put it, at its start
        var cam = Camera.main;
        cam.transform.position = view.pos;
        cam.transform.eulerAngles = view.euler;
        cam.fieldOfView = view.fov;
        CameraController.speedFeel = view.speedFeel;
        BikeInView.fading = view.fading;
        int limit = (int)(seconds / GameSetup.FixedStep), guard = 0;
        do { engine.Step(); } while (!GameController.isStartNow && ++guard < 1000);
        for (int f = 0; f < limit; f++)
        {
            engine.Step();
            // a crash is looked at until the failed screen is in; a win ends the ride
            if (GameController.isLevelComplete || (GameController.isLevelFailed && !BikeWreck.IsRunning(GameObject.FindWithTag(Tags.Player)) && GameController.isPaused)) break;
        }
        var result = (BikeInView.frames, BikeInView.covered, BikeInView.hidden);
        engine.Shutdown();
        CameraController.speedFeel = true;
        BikeInView.fading = true;
        return result;
    }
}
