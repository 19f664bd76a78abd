// The test pilot: rides a race through the player's keys from what a player sees.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A test pilot that rides a race through the player's own keys. It looks only at what a player
/// sees: the traffic and rivals ahead up to where the fog hides them (where they are and how fast they close
/// in), the pickups on the road as far, the bike itself, the speed on the dial, and what the race wants as the
/// screen says it (the objective's words and the display's count captions), never the career's table.
/// Each frame it scores a fan of lines across the road by how long they stay free, whether the bike can get
/// there without cutting in front of something on the way, and the pickups the objective wants on them;
/// it steers for the best with a little lead, lifts off when every line closes in, and brakes only when the
/// one it is on is about to be hit.</summary>
public sealed class Autopilot
{
    // how the bike moves sideways: full lean crosses about 0.6 units a second, after a short delay to lean over
    const float LateralSpeed = 0.55f, MaxLateral = 0.95f, LeanDelay = 0.18f, Lead = 0.22f, DeadBand = 0.012f;
    // seconds before meeting what is ahead: brake below the first (on a line with no way out), lift off below the second
    const float BrakeAt = 0.5f, LiftAt = 0.75f;
    // what a mission item is worth against the free road, and the seconds of free road it needs to go for a pickup
    const float LetterBonus = 20f, Gate = 0.8f;
    // the pace it holds: flat out the traffic comes too fast to read; at this speed it rarely has to brake
    // (a little above the mark where the race counts the seconds at speed)
    const float Cruise = 125f;
    float _cruise = Cruise;
    const float Margin = 0.025f, LineStep = 0.03f;
    /// <summary>How far the pilot sees: as far as a player, to where the fog has swallowed a thing (from the camera).</summary>
    float _sight = 10f;
    Vector3 _eye;
    bool _read;

    readonly Dictionary<GameObject, float> _lastZ = new();
    readonly Dictionary<GameObject, float> _closing = new();
    readonly List<Seen> _seen = new();
    readonly List<(float x, float z, float halfW, float bonus)> _wanted = new();
    float _lastX, _targetX, _stuck, _dropBack;
    int _lastFrame = -1;
    GameObject _bike;
    string _scene;
    string[] _wantedTags = Array.Empty<string>();
    bool _smashing, _coins;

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
        if (!_read) ReadTheScreen();

        float dt = MathF.Max(Time.deltaTime, 1e-4f);
        var bp = _bike.transform.position;
        float vx = _lastFrame == Time.frameCount - 1 ? (bp.X - _lastX) / dt : 0f;
        _lastX = bp.X; _lastFrame = Time.frameCount;
        var bc = _bike.GetComponent<BoxCollider>();
        float halfW = bc != null ? bc.size.X * 0.5f : RaceGeometry.BikeWidth * 0.5f, halfL = bc != null ? bc.size.Z * 0.5f : 0.12f;
        float forward = PlayerController.player_speed / 5f / GameSetup.FixedStep; // units a second the road comes at the bike

        var cam = Camera.main;
        _eye = cam != null ? cam.transform.position : bp + new Vector3(0, 0.5f, -1f);
        _sight = RenderSettings.fog ? RenderSettings.fogEnd : 40f;
        See(bp.Z, dt, forward);
        Want(bp.Z);
        bool shielded = PlayerController.isGotShield || PlayerController.useBoosterNow;

        float bestScore = float.NegativeInfinity, best = _targetX, bestTtc = 0f;
        float lo = RaceGeometry.BikeXMin + 0.08f, hi = RaceGeometry.BikeXMax - 0.08f;
        for (float x = lo; x <= hi + 1e-4f; x += LineStep)
        {
            var (open, ttc, gap) = Assess(bp.X, vx, x, bp.Z, halfW, halfL, shielded);
            if (!open) continue;
            // seconds of free road first; then room ahead, so a line behind traffic as slow as the bike loses to an open one
            float score = MathF.Min(ttc, 4f) + MathF.Min(gap, 8f) * 0.25f - MathF.Abs(x - _targetX) * 0.8f - MathF.Abs(x - bp.X) * 0.5f;
            if (ttc > Gate) score += PickupBonus(bp.X, x, bp.Z, forward, halfW);
            if (_smashing && shielded) score += SmashBonus(x, bp.Z, halfW);
            if (score > bestScore) { bestScore = score; best = x; bestTtc = ttc; }
        }
        if (bestScore == float.NegativeInfinity) { best = bp.X; bestTtc = 0f; }
        _targetX = best;

        // speed: lift off while the best line closes in, brake when the line under the bike is about to be hit
        var (_, hereTtc, hereGap) = Assess(bp.X, 0f, bp.X, bp.Z, halfW, halfL, shielded);
        // (while it is still swerving out of the way, brake too: the way out takes longer than what is ahead)
        bool brake = !shielded && (hereTtc < BrakeAt || hereGap < 0.12f) && (bestTtc < BrakeAt * 2f || MathF.Abs(best - bp.X) > 0.03f);
        bool lift = !brake && ((!shielded && bestTtc < LiftAt) || SpeedoMeter.speed_kmph > _cruise);
        // boxed in by traffic as slow as the bike: drop back behind it and find another way
        _stuck = bestTtc < 1.5f && SpeedoMeter.speed_kmph < 60f ? _stuck + dt : 0f;
        if (_stuck > 2f) { _dropBack = 1.2f; _stuck = 0f; }
        if (_dropBack > 0f) { _dropBack -= dt; brake = true; lift = false; }
        if (brake) { raw.keys[(int)Key.Up] = false; raw.keys[(int)Key.Down] = true; }
        else if (lift) raw.keys[(int)Key.Up] = false;

        // power-ups from the panel: a shield for the smash missions, a magnet for the coin missions
        bool tap = Time.frameCount % 8 == 0;
        if (tap && _smashing && !shielded && Prefs.GetInt(Keys.Shield) > 0) raw.keys[(int)Key.Num3] = true;
        if (tap && _coins && !PlayerController.isGotMagnet && Prefs.GetInt(Keys.Magnet) > 0) raw.keys[(int)Key.Num1] = true;

        float err = _targetX - (bp.X + vx * Lead);
        if (Trace && _wanted.Count > 0) Console.Error.WriteLine("want " + string.Join(" ", _wanted.Select(w => $"({w.x:0.00},{w.z - bp.Z:0.0},w{w.halfW:0.00})")) + $" bike {bp.X:0.00} tgt {_targetX:0.00} ttc {bestTtc:0.0}");
        if (Trace) Console.Error.WriteLine($"f{Time.frameCount} x={bp.X:0.000} vx={vx:0.00} tgt={_targetX:0.000} ttc={bestTtc:0.00} here={hereTtc:0.00} kmh={SpeedoMeter.speed_kmph:0} {(brake ? "BRAKE" : lift ? "lift" : "")} obs=" + string.Join(" ", _seen.Where(o => o.z - bp.Z < 4f).Select(o => $"({o.x:0.00},{o.z - bp.Z:0.00},w{o.halfW:0.00},l{o.halfL:0.00},c{o.closing:0.0})")));
        if (err > DeadBand) raw.keys[(int)Key.Right] = true;
        else if (err < -DeadBand) raw.keys[(int)Key.Left] = true;
    }

    void Begin(string scene)
    {
        _scene = scene;
        _bike = null;
        _lastZ.Clear(); _closing.Clear();
        _stuck = _dropBack = 0f;
        _targetX = RaceGeometry.BikeStartX;
        _read = false;
        _cruise = Cruise;
        _smashing = _coins = false;
        _wantedTags = Array.Empty<string>();
    }

    /// <summary>What the race wants, read off the screen as a player reads it: the objective that popped up, the
    /// captions of the counts under the bar, the word's letters, the speed the fast seconds count at.</summary>
    void ReadTheScreen()
    {
        _read = true;
        string objective = (Engine.Current.FindFirst<GameController>()?.targetString ?? "").ToLowerInvariant();
        // the display's own widgets (looked through, not looked up by name: a race without one is no fault)
        var captions = new List<string>();
        bool letters = false;
        string fast = null;
        foreach (var w in Engine.Current.FindAll<UIWidget>())
        {
            string name = w.gameObject.name;
            if (w is UILabel l && name.Contains("Count") && name.EndsWith("Caption")) captions.Add(l.text ?? "");
            if (w is UILabel f && name == "FastCaption") fast = f.text;
            if (name.StartsWith("Letter") && w.transform.parent?.gameObject.name == "MissionCounts") letters = true;
        }
        bool Says(string caption, string word) => captions.Contains(caption) || objective.Contains(word);

        var wanted = new List<string> { Tags.Coin, Tags.CoinBox, Tags.SpinWheel, Tags.Booster, Tags.Magnet };
        if (Says("FUEL", "fuel")) wanted.Add(Tags.Fuel);
        if (letters || objective.Contains("the word")) { wanted.Add(Tags.Tuxo); wanted.Add(Tags.Dorek); }
        // the fast seconds' box names its speed ("AT 80+ KM/H"): ride a little above it
        if (fast != null && System.Text.RegularExpressions.Regex.Match(fast, @"\d+") is { Success: true } m) _cruise = MathF.Max(Cruise, float.Parse(m.Value) + 17f);
        _smashing = Says("SMASHED", "smash");
        if (_smashing) wanted.Add(Tags.Shield);
        _coins = Says("COINS", "coins");
        // coin rows come only while the throttle is held: the coin missions ride flat out
        if (_coins) _cruise = float.MaxValue;
        _wantedTags = wanted.ToArray();
    }

    readonly struct Seen
    {
        public readonly float x, z, halfW, halfL, closing;
        public Seen(float x, float z, float halfW, float halfL, float closing) { this.x = x; this.z = z; this.halfW = halfW; this.halfL = halfL; this.closing = closing; }
    }

    /// <summary>The traffic and rivals in view, with how fast each closes in on the bike (units a second).</summary>
    void See(float bikeZ, float dt, float forward)
    {
        _seen.Clear();
        foreach (var tag in new[] { Tags.Vehicle, Tags.Opponent })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                var p = go.transform.position;
                if (p.Z < MathF.Max(bikeZ - 1.2f, _eye.Z) || !InSight(p)) { _lastZ.Remove(go); _closing.Remove(go); continue; }
                if (go.GetComponent<VehicleConroller>() is { isBlastNow: true }) continue;
                float closing = _closing.GetValueOrDefault(go, forward * 0.7f);
                if (_lastZ.TryGetValue(go, out float z0)) closing = Mathx.Lerp(closing, (z0 - p.Z) / dt, 0.25f);
                _lastZ[go] = p.Z; _closing[go] = closing;
                var c = go.GetComponent<BoxCollider>();
                float hw = c != null ? c.size.X * 0.5f : 0.1f, hl = c != null ? c.size.Z * 0.5f : 0.2f;
                _seen.Add(new Seen(p.X + (c?.center.X ?? 0), p.Z + (c?.center.Z ?? 0), hw, hl, closing));
            }
    }

    /// <summary>Nearer the camera than the fog's far end: a player can make it out.</summary>
    internal bool InSight(Vector3 p) => Vector3.Distance(p, _eye) < _sight;

    /// <summary>What it read the race wants (for tests): smashes under a shield, coins.</summary>
    internal bool WantsSmashes => _smashing;
    internal bool WantsCoins => _coins;

    /// <summary>Whether line <paramref name="x"/> can be reached from where the bike is without cutting in
    /// front of anything on the way, and how many seconds it then stays free (8: nothing in view closes in).</summary>
    (bool open, float ttc, float gap) Assess(float fromX, float vx, float x, float bikeZ, float halfW, float halfL, bool shielded)
    {
        float ttc = 8f, free = 20f;
        if (shielded) return (true, ttc, free);
        float dx = x - fromX;
        // moving the wrong way first costs the time to turn round
        float turn = vx * dx < 0 ? MathF.Abs(vx) / 2f : 0f;
        foreach (var s in _seen)
        {
            float reach = s.halfW + halfW + Margin;
            float gap = s.z - s.halfL - (bikeZ + halfL);           // free road between the bike's nose and its tail
            float pastBy = (bikeZ - halfL) - (s.z + s.halfL);      // >0: it is already behind the bike
            if (pastBy > 0.02f) continue;
            float closing = MathF.Max(s.closing, 0.05f);
            float arrive = gap / closing, leave = (gap + 2f * (s.halfL + halfL) + 0.1f) / closing;

            if (MathF.Abs(s.x - x) < reach)
            {
                // on the line itself
                if (gap < 0.02f) return (false, 0f, 0f);
                ttc = MathF.Min(ttc, arrive);
                free = MathF.Min(free, gap);
                continue;
            }
            // in the way across: the time the bike spends inside its band must not meet the time it is level
            float bandLo = s.x - reach, bandHi = s.x + reach;
            float a = MathF.Min(fromX, x), b = MathF.Max(fromX, x);
            if (bandHi < a || bandLo > b) continue;
            // already inside its band (beside it, within the margin) and heading out on the far side: getting away
            if (fromX > bandLo && fromX < bandHi && MathF.Abs(dx) > 1e-4f && (dx > 0) == (fromX > s.x)) continue;
            float enter = MathF.Abs(dx) < 1e-4f ? 0f : (dx > 0 ? bandLo - fromX : fromX - bandHi);
            float exit = MathF.Abs(dx) < 1e-4f ? 99f : (dx > 0 ? bandHi - fromX : fromX - bandLo);
            // soonest in (already leaning that way: at once, at full speed) and latest out (lean over first, slowly)
            bool going = vx * dx > 0;
            float tIn = enter <= 0f ? 0f : (going ? 0f : LeanDelay * 0.5f) + enter / MathF.Max(MathF.Abs(vx), MaxLateral);
            float tOut = LeanDelay + turn + exit / LateralSpeed + 0.1f;
            if (tIn < leave + 0.12f && tOut > arrive - 0.1f) return (false, 0f, 0f);
        }
        return (true, ttc, free);
    }

    /// <summary>The pickups the objective wants, in view ahead.</summary>
    void Want(float bikeZ)
    {
        _wanted.Clear();
        foreach (var tag in _wantedTags)
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                var p = go.transform.position;
                if (p.Z < bikeZ + 0.1f || !InSight(p)) continue;
                if (tag == Tags.Coin && go.GetComponent<MeshRenderer>() is { enabled: false }) continue;
                float bonus = tag == Tags.Coin ? (_coins ? 1.5f : 0.35f) : tag == Tags.Fuel || tag == Tags.Tuxo || tag == Tags.Dorek ? LetterBonus : 0.8f;
                if (tag == Tags.Shield && _smashing) bonus = LetterBonus;
                // how far to the side it can still be picked up: its own box and the bike's
                float hw = go.GetComponent<BoxCollider>() is { } box ? box.size.X * 0.5f * MathF.Abs(go.transform.lossyScale.X) : 0.04f;
                _wanted.Add((p.X, p.Z, hw, bonus));
            }
    }

    /// <summary>The worth of the wanted pickups the bike would pick up on line <paramref name="x"/> and can still reach.</summary>
    float PickupBonus(float fromX, float x, float bikeZ, float forward, float halfW)
    {
        float sum = 0f;
        foreach (var (px, pz, hw, bonus) in _wanted)
        {
            if (MathF.Abs(px - x) > (hw + halfW) * 0.8f) continue;
            float arrive = (pz - bikeZ) / MathF.Max(forward, 0.3f);
            float need = LeanDelay + MathF.Abs(x - fromX) / LateralSpeed;
            if (need > arrive) continue;
            sum += bonus * (1f - MathF.Min(pz - bikeZ, 12f) / 16f);
        }
        return sum;
    }

    /// <summary>Under a shield the smash missions ride into the traffic.</summary>
    float SmashBonus(float x, float bikeZ, float halfW)
    {
        float sum = 0f;
        foreach (var s in _seen)
            if (s.z > bikeZ && s.z < bikeZ + 8f && MathF.Abs(s.x - x) < s.halfW + halfW) sum += 4f * (1f - (s.z - bikeZ) / 12f);
        return sum;
    }
}
