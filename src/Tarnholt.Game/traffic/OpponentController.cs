// A rival rider: its speed, its lane changes around the traffic and the bike, its bar and its finish.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A rival rider: gets up to its own top speed once the race has started, rides relative to the
/// bike, keeps out of the traffic by changing lanes (or tucking in behind when every lane is blocked),
/// shows its progress on its own bar and marker, rolls out and parks on the finish line, and rides away
/// when the player's race is lost.</summary>
public sealed class OpponentController : Component
{
    public GameObject finishPoint;
    public GameObject bikeBar;
    public GameObject bikeShow;
    public float max_speed;
    public bool isOnFinishPoint;
    public ScreenBoundary boundary;
    public float current_speed;
    public float finishPointDistance;
    public UISprite barSprite;
    public Vector3 bikeShowStartPoint, bikeShowEndPoint;
    public Transform[] wheels = new Transform[2];
    /// <summary>The range the top speed is drawn from (the level's choice).</summary>
    public float minSpeed = 0.5f, maxSpeed = 0.59f;
    /// <summary>The lane centre it is riding in or moving to.</summary>
    public float laneX;
    bool _drawn;

    static float[] Lanes => RaceGeometry.LaneX;
    const float LaneChangeRate = 0.9f, LookAhead = 1.5f;

    public override void OnStart()
    {
        finishPoint = GameObject.Find("FinishPoint");
        boundary = new ScreenBoundary { xMin = -0.46f, xMax = 0.46f };
        DrawTopSpeed();
        current_speed = 0f;
        isOnFinishPoint = false;
        barSprite = bikeBar?.GetComponent<UISprite>();
        if (finishPoint != null) finishPointDistance = Vector3.Distance(transform.position, finishPoint.transform.position);
        if (bikeShow != null)
        {
            bikeShowStartPoint = bikeShow.transform.position;
            bikeShowEndPoint = new Vector3(-bikeShowStartPoint.X, bikeShowStartPoint.Y, bikeShowStartPoint.Z);
        }
        wheels = new Transform[2];
        int k = 0;
        foreach (var ch in transform.children)
            if (ch.gameObject.tag == Tags.Wheel && k < 2) wheels[k++] = ch;
        laneX = NearestLane(transform.position.X);
    }

    /// <summary>Draw the top speed once; a level's boost is added after it (see the trackers).</summary>
    public void DrawTopSpeed()
    {
        if (_drawn) return;
        _drawn = true;
        max_speed = Rng.Range(minSpeed, maxSpeed);
    }

    public void rotateWheels()
    {
        foreach (var w in wheels) if (w != null) w.RotateLocal(Vector3.UnitX, current_speed * 50f);
    }

    public override void OnUpdate()
    {
        float dt = Time.deltaTime;
        bool over = GameController.isLevelFailed || GameController.isLevelComplete;
        if (!isOnFinishPoint && !over)
        {
            var p = transform.position;
            float cx = Mathx.Clamp(p.X, boundary.xMin, boundary.xMax);
            if (cx != p.X) transform.position = new Vector3(cx, p.Y, p.Z);
            if (barSprite != null && finishPoint != null && finishPointDistance > 0)
                barSprite.fillAmount = Mathx.Clamp01(1f - Vector3.Distance(transform.position, finishPoint.transform.position) / finishPointDistance);
            if (bikeShow != null && barSprite != null)
                bikeShow.transform.position = Vector3.Lerp(bikeShowStartPoint, bikeShowEndPoint, Mathx.Clamp01(barSprite.fillAmount));
        }

        if (GameController.t > 2f && !isOnFinishPoint && !GameController.isLevelFailed && !GameController.isPaused)
        {
            Move((current_speed - PlayerController.player_speed) / 5f);
            float rate = CameraController.isCameraSet ? 6f * dt : dt / 3f;
            current_speed = Mathx.Lerp(current_speed, max_speed, rate);
            KeepOutOfTraffic(dt);
            rotateWheels();
        }
        else if (isOnFinishPoint && current_speed > 0.05f)
        {
            Move(current_speed / 5f);
            current_speed = Mathx.Lerp(current_speed, 0f, 3f * dt);
            rotateWheels();
        }
        else if (isOnFinishPoint && current_speed < 0.05f && finishPoint != null && transform.parent != finishPoint.transform)
        {
            transform.SetParent(finishPoint.transform, true);
            var rb = GetComponent<Rigidbody>();
            if (rb != null) rb.isKinematic = true;
        }

        if (GameController.isLevelFailed && !isOnFinishPoint)
        {
            current_speed = Mathx.Lerp(current_speed, max_speed, 4f * dt);
            Move(current_speed / 5f);
            rotateWheels();
        }
    }

    void Move(float dz)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + dz);
    }

    static int NearestLaneIndex(float x)
    {
        int best = 0;
        for (int i = 1; i < Lanes.Length; i++) if (MathF.Abs(Lanes[i] - x) < MathF.Abs(Lanes[best] - x)) best = i;
        return best;
    }

    static float NearestLane(float x) => Lanes[NearestLaneIndex(x)];

    /// <summary>Traffic in a lane between <paramref name="from"/> and <paramref name="to"/> ahead of it: the nearest one's rear, or null.</summary>
    static float? Blocker(float lane, float from, float to)
    {
        float? nearest = null;
        foreach (var v in Traffic())
        {
            var vp = v.transform.position;
            if (MathF.Abs(vp.X - lane) > 0.22f) continue;
            float rear = vp.Z - HalfLength(v);
            float front = vp.Z + HalfLength(v);
            if (front < from || rear > to) continue;
            if (nearest == null || rear < nearest) nearest = rear;
        }
        return nearest;
    }

    static float HalfLength(GameObject v) => v.GetComponent<BoxCollider>() is { } c ? c.size.Z * 0.5f : 0.2f;

    static int _scanFrame = -1;
    static readonly List<GameObject> _traffic = new();

    /// <summary>The traffic on the road this frame (one scan shared by every rival).</summary>
    static List<GameObject> Traffic()
    {
        if (_scanFrame == Time.frameCount) return _traffic;
        _scanFrame = Time.frameCount;
        _traffic.Clear();
        _traffic.AddRange(GameObject.FindGameObjectsWithTag(Tags.Vehicle));
        // the player's bike is in the way as much as a car: a rival neither cuts into it nor rides into its back
        var bike = GameObject.FindWithTag(Tags.Player);
        if (bike != null) _traffic.Add(bike);
        return _traffic;
    }

    void KeepOutOfTraffic(float dt)
    {
        var p = transform.position;
        const float Half = 0.09f;
        float? ahead = Blocker(laneX, p.Z - Half, p.Z + Half + LookAhead);
        if (ahead != null)
        {
            // a free lane beside it, if any (never across two lanes at once: the way over must be free too)
            int here = NearestLaneIndex(laneX);
            float? choice = null;
            foreach (int i in new[] { here - 1, here + 1 })
            {
                if (choice != null || i < 0 || i >= Lanes.Length || Lanes[i] < boundary.xMin - 0.1f || Lanes[i] > boundary.xMax + 0.1f) continue;
                float mid = (Lanes[i] + p.X) * 0.5f;
                if (Blocker(Lanes[i], p.Z - 0.6f, p.Z + LookAhead + 0.4f) == null && Blocker(mid, p.Z - 0.6f, p.Z + 0.6f) == null) choice = Lanes[i];
            }
            if (choice != null) laneX = choice.Value;
        }
        float x = Mathx.MoveTowards(p.X, laneX, LaneChangeRate * dt);
        float z = p.Z;
        // never through a vehicle: tuck in behind the one in the way
        float? wall = Blocker(x, p.Z - Half, p.Z + Half + 0.3f);
        if (wall != null && wall.Value > p.Z)
        {
            z = MathF.Min(z, wall.Value - Half - 0.05f);
            current_speed = Mathx.Lerp(current_speed, PlayerController.player_speed * 0.8f, 2f * dt);
        }
        transform.position = new Vector3(x, p.Y, z);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name == "FinishPoint") isOnFinishPoint = true;
    }
}
