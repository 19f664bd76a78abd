// Long seeded rides that check no two vehicles ever overlap.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Rides one endless race per setting of way, side and seed for eight minutes, at 35 steps a
/// second, with a ghost rider whose pace keeps changing. After each step the vehicles of the four
/// lanes are gathered, their boxes are laid flat as four corners each, and every pair goes through
/// the separating-axis test. The totals checked after the loop show that the ride really put the
/// rule to work: lanes were changed, pairs were met and nothing spawned in a pause.
/// </summary>
public class TrafficSoakTests
{
    /// <summary>The four corners of a vehicle's box on the road plan (x, z).</summary>
    static Vector2[] Plan(GameObject go)
    {
        var box = go.GetComponent<BoxCollider>();
        var h = box.size * 0.5f;
        var t = go.transform;
        // The corners go round the box in order, because Overlap takes neighbouring entries as
        // edges; TransformPoint carries the vehicle's yaw, so one turned in mid-change is tested
        // at its true angle.
        return new[] { new Vector3(-h.X, 0, -h.Z), new Vector3(h.X, 0, -h.Z), new Vector3(h.X, 0, h.Z), new Vector3(-h.X, 0, h.Z) }
            .Select(c => { var w = t.TransformPoint(box.center + c); return new Vector2(w.X, w.Z); }).ToArray();
    }

    /// <summary>Separating axes on the road plan; touching is not overlapping.</summary>
    static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                // The normal is not scaled to length one, so the 1e-4 slack shrinks with longer
                // edges: 0.0002 units on an edge of 0.5.
                var n = new Vector2(-e.Y, e.X);
                float amin = a.Min(p => Vector2.Dot(p, n)), amax = a.Max(p => Vector2.Dot(p, n));
                float bmin = b.Min(p => Vector2.Dot(p, n)), bmax = b.Max(p => Vector2.Dot(p, n));
                if (amax <= bmin + 1e-4f || bmax <= amin + 1e-4f) return false;
            }
        return true;
    }

    static List<GameObject> Traffic()
    {
        var list = new List<GameObject>();
        for (int l = 1; l <= 4; l++)
            foreach (var ch in GameObject.Find($"Lane{l}").transform.children)
                if (ch.gameObject.tag == "Vehicle" && !ch.gameObject.GetComponent<VehicleConroller>().isBlastNow) list.Add(ch.gameObject);
        return list;
    }

    [Theory]
    [InlineData(1, 0, 5)] [InlineData(2, 1, 6)] [InlineData(2, 2, 7)]
    public void NoTwoVehiclesEverOverlapOverALongRide(int way, int side, int seed)
    {
        var r = Race.Start("Endless", p => { p.SetInt("way", way); p.SetInt("side", side); }, seed).Ghost();
        // the rider changes pace every 40 s: near traffic speed, flat out, coasting, near traffic speed again
        float[] pace = { 0.22f, 0.6f, 0.1f, 0.25f };
        // The input callback captures this counter: it stays 0 through the countdown, then picks a
        // new pace every 1400 steps.
        int frame = 0;
        r.input.custom = (_, raw) => raw.keys[(int)Key.Up] = PlayerController.player_speed < pace[frame / (35 * 40) % pace.Length];
        r.UntilStart();
        int pairsChecked = 0, pausedSpawns = 0, moves = 0;
        var parentOf = new Dictionary<GameObject, string>();
        for (; frame < 35 * 60 * 8; frame++)
        {
            // a twelve-second pause once a minute
            bool pause = frame % (35 * 60) >= 35 * 45 && frame % (35 * 60) < 35 * 57;
            GameController.isPaused = pause;
            // Counted after the pause flag is set, so a rise across the step is a spawn made while
            // paused.
            int before = Traffic().Count;
            r.Step();
            var cars = Traffic();
            if (pause && cars.Count > before) pausedSpawns++;
            foreach (var c in cars)
            {
                string lane = c.transform.parent.name;
                // A first sighting is no move; only a known vehicle under another lane counts.
                if (parentOf.TryGetValue(c, out var was) && was != lane) moves++;
                parentOf[c] = lane;
            }
            var plans = cars.Select(Plan).ToArray();
            for (int i = 0; i < cars.Count; i++)
                for (int j = i + 1; j < cars.Count; j++)
                {
                    pairsChecked++;
                    Assert.False(Overlap(plans[i], plans[j]),
                        $"frame {frame}: {cars[i].name} in {cars[i].transform.parent.name} at {cars[i].transform.position} overlaps {cars[j].name} in {cars[j].transform.parent.name} at {cars[j].transform.position}");
                }
        }
        GameController.isPaused = false;
        Assert.False(GameController.isLevelFailed);
        Assert.Equal(0, pausedSpawns);
        Assert.True(moves >= 3, $"only {moves} lane changes in 8 minutes: the overlap check barely met one");
        Assert.True(pairsChecked > 10000, $"only {pairsChecked} pairs met");
    }
}
