// Throttle-only survival on the three lazy lines, in one-way and both two-way sides:
// median seconds survived and median close passes per minute over a range of seeds.
//   dotnet run -c Release --project bench/Tarnholt.Balance -- [--seeds N] [--limit SECONDS] [--traffic OneWay|TwoWaySide1|TwoWaySide2] [--line centre|lane2|between12]
using System.Diagnostics;
using System.Globalization;
using Tarnholt.Game;

// Measures how long a throttle-only ride lasts on fixed lane lines, and how often traffic changes
// lane around a weaving bike. The first pass sends each selected pairing of traffic mode and line
// through LineRide for seeds 1..N and prints one row of medians. The second pass is skipped when a
// line is named; it calls LaneChangeCount, which builds and steps its own headless engine for each
// seed. Both passes reduce their samples with Median. An unknown option ends the run with exit
// code 2 before any ride.
int seeds = 20;
float limit = 600f;
string onlyTraffic = null, onlyLine = null;
// Arguments are read as name and value pairs, so a last name with no value after it is not looked
// at: with three arguments, i = 2 fails the test 3 < 3.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seeds": seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--limit": limit = float.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--traffic": onlyTraffic = args[i + 1]; break;
        case "--line": onlyLine = args[i + 1]; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var lines = new (string name, float x)[] { ("centre", LineRide.CentreLine), ("lane2", LineRide.LaneTwo), ("between12", LineRide.BetweenOneAndTwo) };
Console.WriteLine($"seeds 1..{seeds}, throttle only, rides cut at {limit:0} s of race time");
var sw = Stopwatch.StartNew();
foreach (var traffic in Enum.GetValues<RideTraffic>())
{
    if (onlyTraffic != null && !string.Equals(onlyTraffic, traffic.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
    foreach (var (name, x) in lines)
    {
        if (onlyLine != null && onlyLine != name) continue;
        var rides = new List<RideResult>();
        // Seeds 1..N are reused for every pairing, so two rows differ by line or traffic and not
        // by the draw of seeds.
        for (int seed = 1; seed <= seeds; seed++) rides.Add(LineRide.Ride(x, traffic, seed, limit));
        float medianSurvival = Median(rides.Select(r => r.seconds));
        float medianRate = Median(rides.Select(r => r.ClosePassesPerMinute));
        int survivors = rides.Count(r => !r.crashed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{traffic,-12} {name,-10} x={x,7:0.000}  median survival {medianSurvival,6:0.0} s  (min {rides.Min(r => r.seconds):0.0}, max {rides.Max(r => r.seconds):0.0}, {survivors} uncrashed)  median close passes {medianRate,5:0.0}/min"));
    }
}
// lane changes as a rider sees them: a ghost bike holding the throttle and weaving across the road
if (onlyLine == null)
    foreach (var traffic in Enum.GetValues<RideTraffic>())
    {
        if (onlyTraffic != null && !string.Equals(onlyTraffic, traffic.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
        var counts = new List<(float decided, float moved)>();
        // This pass is capped at 5 seeds of 300 s, whatever larger values were asked for.
        for (int seed = 1; seed <= Math.Min(seeds, 5); seed++) counts.Add(LaneChangeCount(traffic, seed, MathF.Min(limit, 300f)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{traffic,-12} lane changers: median {Median(counts.Select(c => c.decided)):0.0} decided and {Median(counts.Select(c => c.moved)):0.0} moved a minute"));
    }
Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:0} s");
return 0;

static (float decided, float moved) LaneChangeCount(RideTraffic traffic, int seed, float seconds)
{
    Tarnholt.Platform.Log.echo = false;
    var backend = new Tarnholt.Platform.HeadlessBackend();
    var engine = new Tarnholt.Platform.Engine(new Tarnholt.Platform.EngineOptions { prefsInMemory = true, seed = seed }, backend);
    engine.prefs.SetInt("way", traffic == RideTraffic.OneWay ? 1 : 2);
    engine.prefs.SetInt("side", traffic switch { RideTraffic.TwoWaySide1 => 1, RideTraffic.TwoWaySide2 => 2, _ => 0 });
    Tarnholt.Game.GameContent.Register(engine);
    backend.script.custom = (f, raw) =>
    {
        raw.keys[(int)Tarnholt.Platform.Key.Up] = true;
        // Each phase lasts 90 frames: straight, right, straight, left, then again from frame 360.
        // Frame 100 gives 100 / 90 = 1, so Right is held.
        int phase = (f / 90) % 4;
        if (phase == 1) raw.keys[(int)Tarnholt.Platform.Key.Right] = true;
        if (phase == 3) raw.keys[(int)Tarnholt.Platform.Key.Left] = true;
    };
    engine.LoadSceneImmediate(engine.scenes.IndexOf("Endless"));
    engine.Step();
    foreach (var c in Tarnholt.Platform.GameObject.FindWithTag("Player").GetComponents<Tarnholt.Platform.Collider>()) c.enabled = false;
    // A set, so a vehicle counts once however many steps it shows indexNo -1, while moved goes up
    // at each change of lane.
    var decided = new HashSet<AutoContollTraffic>();
    var lane = new Dictionary<AutoContollTraffic, string>();
    int moved = 0;
    int frames = (int)(seconds * 35);
    for (int i = 0; i < frames; i++)
    {
        engine.Step();
        foreach (var d in engine.FindAll<AutoContollTraffic>())
        {
            if (d.gameObject.transform.parent == null) continue;
            if (d.indexNo == -1) decided.Add(d);
            string now = d.gameObject.transform.parent.name;
            // The first sighting only records the lane; a move needs an earlier, different parent
            // name.
            if (lane.TryGetValue(d, out var was) && was != now) moved++;
            lane[d] = now;
        }
    }
    engine.Shutdown();
    // Scales to a minute: 12 moves in 300 s give 2.4.
    return (decided.Count * 60f / seconds, moved * 60f / seconds);
}

static float Median(IEnumerable<float> values)
{
    // Works on a sorted copy. An even count takes the mean of the middle two (4, 1, 3, 2 gives
    // 2.5), and an empty input gives 0.
    var v = values.OrderBy(f => f).ToArray();
    return v.Length == 0 ? 0f : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5f;
}
