// The physics world: boxes, a little rigid-body motion, contact events and ray casts.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Box colliders, a little rigid-body motion, trigger and collision events, ray casts.
/// Broad phase: sort-and-sweep along z (the road axis). Events follow the usual rule: a pair
/// reports only if one side carries a rigid body; triggers give enter/stay/exit, solid pairs give
/// collision enter when one body is not kinematic.</summary>
public sealed class PhysicsWorld
{
    readonly List<Collider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _active = new();
    readonly List<Collider> _bodyColliders = new();
    // for ray casts between steps: colliders added since the last step, and those that were off at it
    readonly List<Collider> _fresh = new(), _asleep = new();
    /// <summary>Boxes longer than this along z (road pieces, wide triggers) are tested by every ray rather than
    /// through the z order, whose look-back is then the longest of the others.</summary>
    const float LongZ = 2f;
    readonly List<Collider> _long = new();
    float _maxLenZ;
    int _nextId = 1;

    struct Pair
    {
        public Collider a, b;
        public bool trigger;
    }

    // sized for a busy road from the start, so that a crowded moment does not grow them mid-race
    Dictionary<long, Pair> _prev = new(512), _cur = new(512);
    readonly List<long> _orderPrev = new(512), _orderCur = new(512);
    readonly List<(int kind, Collider self, Collider other)> _events = new(256);

    /// <summary>Height of the ground plane that dynamic bodies rest on.</summary>
    public float groundY = 0f;
    public int lastPairTests, lastOverlaps;

    internal void Add(Collider c) { if (c.id == 0) c.id = _nextId++; _colliders.Add(c); _fresh.Add(c); }
    internal void Remove(Collider c) => _colliders.Remove(c);
    internal void Add(Rigidbody b) => _bodies.Add(b);
    internal void Remove(Rigidbody b) => _bodies.Remove(b);
    internal void ResetContacts() { _prev.Clear(); _cur.Clear(); _orderPrev.Clear(); _orderCur.Clear(); }
    public int ColliderCount => _colliders.Count;

    static bool Usable(Collider c) => c.enabled && !c.destroyed && c.gameObject.Live;

    public void Step(float dt)
    {
        Integrate(dt);
        RefreshBoxes();
        DetectPairs();
        Dispatch();
    }

    void Integrate(float dt)
    {
        var g = Physics.gravity;
        foreach (var b in _bodies)
        {
            if (b.isKinematic || b.destroyed || !b.gameObject.Live) continue;
            var cons = b.constraints;
            var v = b.velocity;
            if (b.useGravity) v += g * dt;
            v *= MathF.Max(0f, 1f - b.drag * dt);
            if ((cons & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((cons & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((cons & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
            var w = b.angularVelocity * MathF.Max(0f, 1f - b.angularDrag * dt);
            if ((cons & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
            if ((cons & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
            if ((cons & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
            var t = b.transform;
            var pos = t.position + v * dt;
            float wl = w.Length();
            if (wl > 1e-6f)
                t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * t.rotation);
            t.position = pos;
            // the ground plane: lift the body out of the plane, bounce a little, rub off speed
            if ((cons & RigidbodyConstraints.FreezePositionY) == 0)
            {
                float bottom = float.PositiveInfinity;
                b.gameObject.GetComponentsInChildren(_bodyColliders);
                foreach (var c in _bodyColliders)
                {
                    if (c.isTrigger || !c.enabled || c.attachedRigidbody != b) continue;
                    c.ComputeObb().Aabb(out var mn, out _);
                    bottom = MathF.Min(bottom, mn.Y);
                }
                if (bottom < groundY)
                {
                    t.position = t.position + new Vector3(0, groundY - bottom, 0);
                    // a hard landing bounces a little; a resting body stays put
                    if (v.Y < 0) v.Y = v.Y < -1f ? -v.Y * 0.25f : 0f;
                    float f = MathF.Max(0f, 1f - 3f * dt);
                    v.X *= f; v.Z *= f;
                    w *= MathF.Max(0f, 1f - 4f * dt);
                }
            }
            b.velocity = v;
            b.angularVelocity = w;
        }
    }

    static void Box(Collider c)
    {
        c.obb = c.ComputeObb();
        c.obb.Aabb(out c.aabbMin, out c.aabbMax);
        c.obbValid = true;
    }

    internal void RefreshBoxes()
    {
        _active.Clear();
        _asleep.Clear();
        _fresh.Clear();
        _long.Clear();
        _maxLenZ = 0f;
        foreach (var c in _colliders)
        {
            if (!Usable(c)) { c.obbValid = false; _asleep.Add(c); continue; }
            Box(c);
            float lenZ = c.aabbMax.Z - c.aabbMin.Z;
            if (lenZ > LongZ) _long.Add(c);
            else _maxLenZ = MathF.Max(_maxLenZ, lenZ);
            c.body = c.attachedRigidbody;
            c.listens = Listens(c.gameObject) || (c.body != null && c.body.gameObject != c.gameObject && Listens(c.body.gameObject));
            _active.Add(c);
        }
        // insertion sort by min z: the order barely changes between steps
        for (int i = 1; i < _active.Count; i++)
        {
            var x = _active[i];
            int j = i - 1;
            while (j >= 0 && _active[j].aabbMin.Z > x.aabbMin.Z) { _active[j + 1] = _active[j]; j--; }
            _active[j + 1] = x;
        }
    }

    static bool Listens(GameObject go)
    {
        foreach (var comp in go._components) if (!comp.destroyed && Engine.ListensToContacts(comp)) return true;
        return false;
    }

    static long Key(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    void DetectPairs()
    {
        (_prev, _cur) = (_cur, _prev);
        _cur.Clear();
        _orderPrev.Clear(); _orderPrev.AddRange(_orderCur);
        _orderCur.Clear();
        int tests = 0, overlaps = 0;
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _active[i];
            var rbA = a.body;
            for (int j = i + 1; j < n; j++)
            {
                var b = _active[j];
                if (b.aabbMin.Z > a.aabbMax.Z) break;
                if (b.aabbMin.X > a.aabbMax.X || b.aabbMax.X < a.aabbMin.X || b.aabbMin.Y > a.aabbMax.Y || b.aabbMax.Y < a.aabbMin.Y) continue;
                var rbB = b.body;
                if (rbA == null && rbB == null) continue;
                if (!a.listens && !b.listens) continue; // nobody would hear about it
                if (rbA == rbB) continue; // parts of one body
                tests++;
                if (!Obb.Overlap(a.obb, b.obb)) continue;
                bool trigger = a.isTrigger || b.isTrigger;
                if (!trigger)
                {
                    bool dynA = rbA != null && !rbA.isKinematic, dynB = rbB != null && !rbB.isKinematic;
                    if (!dynA && !dynB) continue;
                }
                overlaps++;
                long k = Key(a, b);
                _cur[k] = new Pair { a = a.id < b.id ? a : b, b = a.id < b.id ? b : a, trigger = trigger };
                _orderCur.Add(k);
            }
        }
        lastPairTests = tests; lastOverlaps = overlaps;
    }

    void Dispatch()
    {
        _events.Clear();
        foreach (var k in _orderPrev)
        {
            var p = _prev[k];
            bool gone = !_cur.TryGetValue(k, out var now) || now.trigger != p.trigger;
            if (!gone || !p.trigger) continue;
            // no exit for a collider that was switched off or destroyed
            if (!Usable(p.a) || !Usable(p.b)) continue;
            _events.Add((2, p.a, p.b));
        }
        foreach (var k in _orderCur)
        {
            var p = _cur[k];
            bool existed = _prev.TryGetValue(k, out var before) && before.trigger == p.trigger;
            if (p.trigger) _events.Add((existed ? 1 : 0, p.a, p.b));
            else if (!existed) _events.Add((3, p.a, p.b));
        }
        foreach (var (kind, a, b) in _events)
        {
            Deliver(kind, a, b);
            Deliver(kind, b, a);
        }
    }

    static readonly List<Component> _recipients = new();
    static Component[] _recipientBuf = new Component[16];

    static void Deliver(int kind, Collider self, Collider other)
    {
        if (self.destroyed || other.destroyed) return;
        _recipients.Clear();
        _recipients.AddRange(self.gameObject._components);
        var rb = self.body;
        if (rb != null && rb.gameObject != self.gameObject) _recipients.AddRange(rb.gameObject._components);
        Collision col = null;
        if (kind == 3)
        {
            var orb = other.body;
            col = new Collision
            {
                collider = other,
                relativeVelocity = (orb?.velocity ?? Vector3.Zero) - (rb?.velocity ?? Vector3.Zero),
                point = (self.obb.center + other.obb.center) * 0.5f,
            };
        }
        int n = _recipients.Count;
        if (_recipientBuf.Length < n) _recipientBuf = new Component[n * 2];
        _recipients.CopyTo(_recipientBuf);
        for (int i = 0; i < n; i++)
        {
            var c = _recipientBuf[i];
            _recipientBuf[i] = null;
            if (c.destroyed || !c.enabled || !c.gameObject.Live) continue;
            switch (kind)
            {
                case 0: c.OnTriggerEnter(other); break;
                case 1: c.OnTriggerStay(other); break;
                case 2: c.OnTriggerExit(other); break;
                case 3: c.OnCollisionEnter(col); break;
            }
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        float best = maxDistance;
        Collider bestC = null;
        Vector3 end = origin + dir * MathF.Min(maxDistance, 1e4f);
        Vector3 rmin = Vector3.Min(origin, end), rmax = Vector3.Max(origin, end);
        // the last step's boxes sorted by their near z: only those over the ray's stretch of z are tested, so the
        // cost follows the traffic near the ray, not all of it
        int n = _active.Count;
        int i = LowerBound(rmin.Z - _maxLenZ - 1e-3f);
        for (; i < n; i++)
        {
            var c = _active[i];
            if (c.aabbMin.Z > rmax.Z) break;
            if (c.aabbMax.Z - c.aabbMin.Z > LongZ) continue; // tested below with the other long ones
            Test(c, origin, dir, layerMask, rmin, rmax, ref best, ref bestC);
        }
        for (int k = 0; k < _long.Count; k++) Test(_long[k], origin, dir, layerMask, rmin, rmax, ref best, ref bestC);
        // colliders made since the last step, and those that were off at it and may be on again
        for (int k = 0; k < _fresh.Count; k++) Test(_fresh[k], origin, dir, layerMask, rmin, rmax, ref best, ref bestC);
        for (int k = 0; k < _asleep.Count; k++) Test(_asleep[k], origin, dir, layerMask, rmin, rmax, ref best, ref bestC);
        if (bestC == null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + dir * best };
        return true;
    }

    static void Test(Collider c, Vector3 origin, Vector3 dir, int layerMask, Vector3 rmin, Vector3 rmax, ref float best, ref Collider bestC)
    {
        if (!Usable(c)) return;
        // a collider added since the last step gets its box now
        if (!c.obbValid) Box(c);
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return;
        if (c.aabbMax.X < rmin.X || c.aabbMin.X > rmax.X || c.aabbMax.Y < rmin.Y || c.aabbMin.Y > rmax.Y || c.aabbMax.Z < rmin.Z || c.aabbMin.Z > rmax.Z) return;
        if (c.obb.Ray(origin, dir, best, out float d) && d <= best)
        {
            if (bestC == null || d < best || (d == best && c.id < bestC.id)) { best = d; bestC = c; }
        }
    }

    /// <summary>The first index of the z order whose box starts at or beyond <paramref name="z"/>.</summary>
    int LowerBound(float z)
    {
        int lo = 0, hi = _active.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_active[mid].aabbMin.Z < z) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

}
