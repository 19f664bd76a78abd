using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A test pilot that rides a race through the player's own keys. It looks only at what a player
/// sees: the traffic and rivals ahead (their place and how fast they close in), the pickups on the road,
/// the bike itself, the speed on the dial and the race's objective. Each frame it picks the safest
/// line with a bonus for the pickups the objective wants, steers for it with a little lead, holds the
/// throttle, and brakes only when every line is blocked.</summary>
public sealed class Autopilot
{
    static float[] Lanes => RaceGeometry.LaneX;
    const float ViewAhead = 10f, Lead = 0.24f, DeadBand = 0.02f;

    readonly Dictionary<GameObject, float> _lastZ = new();
    readonly Dictionary<GameObject, float> _closing = new();
    float _lastX, _targetX;
    int _lastFrame = -1;
    GameObject _bike;
    string _scene;
    string[] _wanted = Array.Empty<string>();

    /// <summary>The line it is steering for (world x), for tests and the window.</summary>
    public float TargetX => _targetX;
    static readonly bool Trace = Environment.GetEnvironmentVariable("TARNHOLT_PILOT_TRACE") == "1";

    /// <summary>Fill one frame of input. Does nothing outside a race or after it has ended.</summary>
    public void Drive(RawInput raw)
    {
        if (Scenes.activeName != _scene) Begin(Scenes.activeName);
        if (_bike == null || !_bike.IsAlive) _bike = GameObject.FindWithTag(Tags.Player);
        if (_bike == null || GameController.isLevelComplete || GameController.isLevelFailed || GameController.isPaused) return;
        raw.keys[(int)Key.Up] = true;
        if (!GameController.isStartNow) return;

        float dt = MathF.Max(Time.deltaTime, 1e-4f);
        var bp = _bike.transform.position;
        float vx = _lastFrame == Time.frameCount - 1 ? (bp.X - _lastX) / dt : 0f;
        _lastX = bp.X; _lastFrame = Time.frameCount;
        var bc = _bike.GetComponent<BoxCollider>();
        float bikeHalfW = bc != null ? bc.size.X * 0.5f : 0.04f, bikeHalfL = bc != null ? bc.size.Z * 0.5f : 0.12f;

        var obstacles = Obstacles(bp.Z, dt);
        bool shielded = PlayerController.isGotShield || PlayerController.useBoosterNow;

        // candidate lines: the lane we are in, its neighbours, and the wanted pickups close ahead
        var candidates = new List<(float x, float bonus)>();
        int here = Nearest(_targetX);
        for (int i = Math.Max(0, here - 1); i <= Math.Min(Lanes.Length - 1, here + 1); i++) candidates.Add((Lanes[i], 0f));
        foreach (var go in Pickups(bp.Z))
        {
            float px = Math.Clamp(go.transform.position.X, RaceGeometry.BikeXMin + 0.04f, RaceGeometry.BikeXMax - 0.04f);
            if (MathF.Abs(px - bp.X) < 0.8f) candidates.Add((px, 1.2f - (go.transform.position.Z - bp.Z) * 0.08f));
        }

        float bestScore = float.NegativeInfinity, best = _targetX;
        foreach (var (x, bonus) in candidates)
        {
            var (open, gap, ttc) = Assess(bp.X, x, bp.Z, bikeHalfW, bikeHalfL, obstacles);
            if (shielded) { open = true; gap = 8f; ttc = 3f; }
            if (!open) continue;
            float score = MathF.Min(gap, 8f) * 0.35f + MathF.Min(ttc, 3f) + (ttc > 1.2f && gap > 1f ? bonus : 0f)
                - MathF.Abs(x - _targetX) * 0.6f - MathF.Abs(x - bp.X) * 0.4f;
            if (score > bestScore) { bestScore = score; best = x; }
        }
        _targetX = best;

        // brake when what is ahead on our own line comes too close
        var (_, hereGap, hereTtc) = Assess(bp.X, bp.X, bp.Z, bikeHalfW, bikeHalfL, obstacles);
        if (!shielded && (hereTtc < 0.5f || hereGap < 0.3f)) { raw.keys[(int)Key.Up] = false; raw.keys[(int)Key.Down] = true; }
        float hereDanger = hereTtc;

        float err = _targetX - (bp.X + vx * Lead);
        if (Trace) Console.Error.WriteLine($"f{Time.frameCount} x={bp.X:0.000} vx={vx:0.00} tgt={_targetX:0.000} here={hereDanger:0.00} best={bestScore:0.00} kmh={SpeedoMeter.speed_kmph:0} obs=" + string.Join(" ", obstacles.Select(o => $"({o.x:0.00},{o.z - bp.Z:0.00},w{o.halfW:0.00},l{o.halfL:0.00},c{o.closing:0.0})")));
        if (err > DeadBand) raw.keys[(int)Key.Right] = true;
        else if (err < -DeadBand) raw.keys[(int)Key.Left] = true;
    }

    void Begin(string scene)
    {
        _scene = scene;
        _bike = null;
        _lastZ.Clear(); _closing.Clear();
        _targetX = RaceGeometry.BikeStartX;
        var row = LevelTable.For(scene);
        var rule = TrackerRules.For(scene);
        var wanted = new List<string> { Tags.Coin, Tags.CoinBox, Tags.SpinWheel, Tags.Booster, Tags.Magnet };
        if (row.fuel > 0) wanted.Add(Tags.Fuel);
        if (row.word.Length > 0) { wanted.Add(Tags.Tuxo); wanted.Add(Tags.Dorek); }
        if (row.shields > 0 || rule.counters.Any(c => c.caption == "SMASHED")) wanted.Add(Tags.Shield);
        _wanted = wanted.ToArray();
    }

    static int Nearest(float x)
    {
        int best = 0;
        for (int i = 1; i < Lanes.Length; i++) if (MathF.Abs(Lanes[i] - x) < MathF.Abs(Lanes[best] - x)) best = i;
        return best;
    }

    readonly struct Seen
    {
        public readonly float x, z, halfW, halfL, closing;
        public Seen(float x, float z, float halfW, float halfL, float closing) { this.x = x; this.z = z; this.halfW = halfW; this.halfL = halfL; this.closing = closing; }
    }

    /// <summary>The traffic and rivals in view, with how fast each closes in on the bike (units a second).</summary>
    List<Seen> Obstacles(float bikeZ, float dt)
    {
        var list = new List<Seen>();
        foreach (var tag in new[] { Tags.Vehicle, Tags.Opponent })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                var p = go.transform.position;
                if (p.Z < bikeZ - 1f || p.Z > bikeZ + ViewAhead) { _lastZ.Remove(go); continue; }
                if (go.GetComponent<VehicleConroller>() is { isBlastNow: true }) continue;
                float closing = _closing.GetValueOrDefault(go, PlayerController.player_speed * 4f);
                if (_lastZ.TryGetValue(go, out float z0)) closing = Mathx.Lerp(closing, (z0 - p.Z) / dt, 0.3f);
                _lastZ[go] = p.Z; _closing[go] = closing;
                var c = go.GetComponent<BoxCollider>();
                float hw = c != null ? c.size.X * 0.5f : 0.1f, hl = c != null ? c.size.Z * 0.5f : 0.2f;
                list.Add(new Seen(p.X + (c?.center.X ?? 0), p.Z + (c?.center.Z ?? 0), hw, hl, closing));
            }
        return list;
    }

    /// <summary>Whether the way across from <paramref name="fromX"/> to line <paramref name="x"/> is open (nothing beside
    /// the bike or about to come level on the lines in between), and on that line the free road ahead and the
    /// seconds until the bike meets what is there (10 and 10: nothing).</summary>
    static (bool open, float gap, float ttc) Assess(float fromX, float x, float bikeZ, float halfW, float halfL, List<Seen> seen)
    {
        const float Margin = 0.05f, Crossing = 0.5f;
        bool open = true;
        float free = 10f, ttc = 10f;
        float lo = MathF.Min(fromX, x), hi = MathF.Max(fromX, x);
        foreach (var s in seen)
        {
            float gap = s.z - s.halfL - (bikeZ + halfL);
            bool beside = s.z + s.halfL > bikeZ - halfL - 0.08f && gap < 0.05f;
            float reach = s.halfW + halfW + Margin;
            if (MathF.Abs(s.x - x) < reach)
            {
                if (beside && MathF.Abs(x - fromX) > 0.02f) open = false;
                if (gap >= -0.05f)
                {
                    free = MathF.Min(free, MathF.Max(gap, 0f));
                    if (s.closing > 0.05f) ttc = MathF.Min(ttc, MathF.Max(gap, 0f) / s.closing);
                }
            }
            else if (s.x + reach > lo && s.x - reach < hi)
            {
                // crossing its line: it must not come level while we cross
                if (beside || (gap >= 0f && gap < s.closing * Crossing + 0.1f)) open = false;
            }
        }
        return (open, free, ttc);
    }

    IEnumerable<GameObject> Pickups(float bikeZ)
    {
        foreach (var tag in _wanted)
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                float z = go.transform.position.Z;
                if (z < bikeZ + 0.15f || z > bikeZ + 6f) continue;
                var mr = go.GetComponent<MeshRenderer>();
                if (tag == Tags.Coin && mr != null && !mr.enabled) continue;
                yield return go;
            }
    }
}
