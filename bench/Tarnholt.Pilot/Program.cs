// The test pilot against the career: every race on a few seeds, with the award each reached.
using System.Diagnostics;
using System.Globalization;
using Tarnholt.Game;

// The test pilot rides every race (or the ones named) on a few seeds and prints how each ended:
// the award reached, the place, the time and the counts the race is judged on.
//   dotnet run -c Release --project bench/Tarnholt.Pilot -- [--seeds N] [--first SEED] [race ...]
int seeds = 3, first = 1;
var races = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seeds": seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--first": first = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: races.Add(args[i]); break;
    }
}
if (races.Count == 0) races.AddRange(LevelTable.Races);

var sw = Stopwatch.StartNew();
int wonRaces = 0;
foreach (var race in races)
{
    int best = 0;
    for (int seed = first; seed < first + seeds; seed++)
    {
        var r = PilotRide.Ride(race, seed);
        Console.WriteLine(r.ToString());
        best = Math.Max(best, r.award);
    }
    if (best > 0) wonRaces++;
    Console.WriteLine($"{race,-10} best award ${best}");
}
Console.WriteLine($"{wonRaces}/{races.Count} races won on at least one seed, in {sw.Elapsed.TotalSeconds:0} s");
return 0;
