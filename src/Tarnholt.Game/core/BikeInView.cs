// Keeping the bike in view: a vehicle that comes between the camera and the bike fades until it has passed.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>On the race camera: every traffic vehicle that stands between the camera and the bike (or its
/// wreck and the thrown rider) fades to a ghost while it is there, and comes back when it has passed. It also
/// counts, frame by frame, how often a vehicle covers the bike's screen position from in front of it, and how
/// often one still drawn more than half solid does: the figure the camera's driving view is chosen by.</summary>
public sealed class BikeInView : Component
{
    /// <summary>How solid a vehicle in the way is drawn, and how fast it fades out and back (alpha a second).</summary>
    public const float GhostAlpha = 0.28f, FadeRate = 8f;
    /// <summary>A vehicle fades once it is within this of a line of sight to the bike (world units), so it is a
    /// ghost before it covers any of the bike.</summary>
    public const float Margin = 0.04f;
    /// <summary>Frames ahead a vehicle's way is looked at: longer than a fade takes.</summary>
    public const float Anticipate = 4f;

    /// <summary>Fading on (the benchmark turns it off to measure the bare view).</summary>
    public static bool fading = true;
    /// <summary>Frames looked at while the race ran (or the wreck was still moving); of those, the frames in which a
    /// vehicle covered the bike's centre on screen from in front of it, and those in which one drawn more than half
    /// solid did. Reset at each race start.</summary>
    public static int frames, covered, hidden;

    public GameObject player;
    Transform _lanes;
    Camera _cam;
    BoxCollider _bikeBox;
    Transform _head;

    public override void OnStart()
    {
        frames = covered = hidden = 0;
        player = GameObject.FindWithTag(Tags.Player);
        _bikeBox = player?.GetComponent<BoxCollider>();
        _head = player?.transform.FindDeep("Head");
        // the lanes stay hidden through the countdown: the race controller holds them
        _lanes = GameObject.FindOptional("GameController")?.GetComponent<GameController>()?.lanes?.transform;
        _cam = GetComponent<Camera>();
    }

    public override void OnLateUpdate()
    {
        if (player == null || _lanes == null || !GameController.isStartNow) return;
        // after a win the bike rolls away from the camera, past the traffic: nothing to keep in view
        if (GameController.isLevelComplete) return;
        bool counting = !GameController.isPaused || BikeWreck.IsRunning(player);
        var eye = transform.position;
        var centre = BikeCentre();
        bool anyCover = false, anySolid = false;
        float dt = Time.deltaTime;
        for (int l = 0; l < _lanes.childCount; l++)
        {
            var lane = _lanes.GetChild(l);
            for (int v = 0; v < lane.childCount; v++)
            {
                var go = lane.GetChild(v).gameObject;
                if (go.tag != Tags.Vehicle || !go.activeSelf) continue;
                var box = go.GetComponent<BoxCollider>();
                if (box == null) continue;
                WorldBox(box, out var mn, out var mx);
                float alpha = AlphaOf(go.transform);
                if (counting && Blocks(eye, centre, mn, mx, 0f))
                {
                    anyCover = true;
                    if (alpha > 0.5f) anySolid = true;
                }
                if (!fading) { if (alpha != 1f) SetAlpha(go.transform, 1f); continue; }
                if (GameController.isPaused && !BikeWreck.IsRunning(player)) continue;
                // where it will be over the next frames too: at racing speed a car passes the bike at several units
                // a second, so it fades before it comes in the way rather than once it is there
                float ahead = TrafficSpace.StepZ(go.GetComponent<VehicleConroller>()) * Anticipate;
                var smn = mn; var smx = mx;
                if (ahead < 0f) smn.Z += ahead; else smx.Z += ahead;
                float target = InTheWay(eye, smn, smx) ? GhostAlpha : 1f;
                if (alpha != target) SetAlpha(go.transform, Mathx.MoveTowards(alpha, target, FadeRate * dt));
            }
        }
        if (!counting) return;
        frames++;
        if (anyCover) covered++;
        if (anySolid) hidden++;
    }

    /// <summary>The centre of the bike's box, where the player looks for the bike.</summary>
    Vector3 BikeCentre() => _bikeBox != null ? player.transform.TransformPoint(_bikeBox.center) : player.transform.position;

    /// <summary>Whether a box is within <see cref="Margin"/> of a line from the eye to the bike's box (its centre,
    /// its sides, its top) or to the rider's head, wherever the rider is (thrown off, it flies on its own).</summary>
    bool InTheWay(Vector3 eye, Vector3 mn, Vector3 mx)
    {
        var c = BikeCentre();
        var right = player.transform.right * (_bikeBox != null ? _bikeBox.size.X * 0.5f : 0.04f);
        var up = Vector3.UnitY * (_bikeBox != null ? _bikeBox.size.Y * 0.5f : 0.05f);
        if (Blocks(eye, c, mn, mx, Margin) || Blocks(eye, c + right, mn, mx, Margin) || Blocks(eye, c - right, mn, mx, Margin)
            || Blocks(eye, c + up, mn, mx, Margin)) return true;
        return _head != null && Blocks(eye, _head.position, mn, mx, Margin);
    }

    /// <summary>The world box around a vehicle's collider as it stands now (not as of the last physics step).</summary>
    static void WorldBox(BoxCollider box, out Vector3 mn, out Vector3 mx)
    {
        var t = box.transform;
        var c = t.TransformPoint(box.center);
        var h = box.size * 0.5f;
        var ax = t.TransformDirection(new Vector3(h.X, 0, 0));
        var ay = t.TransformDirection(new Vector3(0, h.Y, 0));
        var az = t.TransformDirection(new Vector3(0, 0, h.Z));
        var e = new Vector3(
            MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X),
            MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y),
            MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
        mn = c - e; mx = c + e;
    }

    /// <summary>True when the segment from the eye to a point of the bike passes through the box (grown by
    /// <paramref name="grow"/>) before it reaches the point: the box is in front of it on screen.</summary>
    public static bool Blocks(Vector3 eye, Vector3 point, Vector3 mn, Vector3 mx, float grow)
    {
        var d = point - eye;
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? eye.X : i == 1 ? eye.Y : eye.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = (i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z) - grow, hi = (i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z) + grow;
            if (MathF.Abs(di) < 1e-7f) { if (o < lo || o > hi) return false; continue; }
            float a = (lo - o) / di, b = (hi - o) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        // entered before the point (or the eye is inside it)
        return t0 < 1f - 1e-4f;
    }

    /// <summary>How solid a vehicle is drawn now: its parts all share one alpha.</summary>
    static float AlphaOf(Transform vehicle)
    {
        for (int i = 0; i < vehicle.childCount; i++)
        {
            var mr = vehicle.GetChild(i).GetComponent<MeshRenderer>();
            if (mr != null) return mr.alpha;
        }
        return 1f;
    }

    static void SetAlpha(Transform vehicle, float a)
    {
        for (int i = 0; i < vehicle.childCount; i++)
        {
            var mr = vehicle.GetChild(i).GetComponent<MeshRenderer>();
            if (mr != null) mr.alpha = a;
        }
    }
}
