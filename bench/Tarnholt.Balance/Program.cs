using System.Diagnostics;
using System.Globalization;
using Tarnholt.Game;

// Throttle-only survival on the three lazy lines, in one-way and both two-way sides:
// median seconds survived and median close passes per minute over a range of seeds.
//   dotnet run -c Release --project bench/Tarnholt.Balance -- [--seeds N] [--limit SECONDS] [--traffic OneWay|TwoWaySide1|TwoWaySide2] [--line centre|lane2|between12]
int seeds = 20;
float limit = 600f;
string onlyTraffic = null, onlyLine = null;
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
        for (int seed = 1; seed <= seeds; seed++) rides.Add(LineRide.Ride(x, traffic, seed, limit));
        float medianSurvival = Median(rides.Select(r => r.seconds));
        float medianRate = Median(rides.Select(r => r.ClosePassesPerMinute));
        int survivors = rides.Count(r => !r.crashed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{traffic,-12} {name,-10} x={x,7:0.000}  median survival {medianSurvival,6:0.0} s  (min {rides.Min(r => r.seconds):0.0}, max {rides.Max(r => r.seconds):0.0}, {survivors} uncrashed)  median close passes {medianRate,5:0.0}/min"));
    }
}
Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:0} s");
return 0;

static float Median(IEnumerable<float> values)
{
    var v = values.OrderBy(f => f).ToArray();
    return v.Length == 0 ? 0f : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5f;
}
