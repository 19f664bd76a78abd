// Physics components and values: box colliders, bounds, rigid bodies and collisions.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>
/// A subclass supplies only its shape through ComputeObb. The internal box, body and listens fields
/// are a cache that PhysicsWorld fills in RefreshBoxes during each step, so after a move they hold
/// the old pose until the next step.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    public bool isTrigger { get => _isTrigger; set => _isTrigger = value; }
    /// <summary>
    /// Zero means not yet registered: PhysicsWorld.Add numbers the collider once and keeps the
    /// number on a later add. Pair keys and ties between equally near ray hits are ordered by it.
    /// </summary>
    internal int id;
    internal Obb obb;
    internal Vector3 aabbMin, aabbMax;
    /// <summary>
    /// Cleared when a refresh finds the collider switched off or destroyed; a ray test that meets
    /// it usable again then builds the box on the spot.
    /// </summary>
    internal bool obbValid;
    /// <summary>Some component on this collider's object or its body's object handles contacts.</summary>
    internal bool listens;
    internal Rigidbody body;

    /// <summary>The nearest rigid body on this object or a parent.</summary>
    public Rigidbody attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    internal abstract Obb ComputeObb();

    /// <summary>World-space bounds of the collider as it stands now.</summary>
    public Bounds bounds
    {
        get
        {
            // Computed afresh rather than read from the cached box, so a move made since the last
            // step already shows.
            var o = ComputeObb();
            o.Aabb(out var mn, out var mx);
            return new Bounds((mn + mx) * 0.5f, mx - mn);
        }
    }
}

/// <summary>An oriented box collider: centre and size in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override Obb ComputeObb()
    {
        var t = transform;
        var rot = t.rotation;
        var s = t.lossyScale;
        // The axes keep unit length, so scale goes into half alone. The absolute value keeps a
        // mirrored object's extents positive: size 2 at scale -3 gives a half extent of 3.
        return new Obb
        {
            center = t.TransformPoint(center),
            ax = Vector3.Transform(Vector3.UnitX, rot),
            ay = Vector3.Transform(Vector3.UnitY, rot),
            az = Vector3.Transform(Vector3.UnitZ, rot),
            half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f,
        };
    }
}

public struct Bounds
{
    public Vector3 center, size;
    public Bounds(Vector3 c, Vector3 s) { center = c; size = s; }
    public Vector3 min => center - size * 0.5f;
    public Vector3 max => center + size * 0.5f;
    public Vector3 extents => size * 0.5f;
    public bool Contains(Vector3 p) { var a = min; var b = max; return p.X >= a.X && p.X <= b.X && p.Y >= a.Y && p.Y <= b.Y && p.Z >= a.Z && p.Z <= b.Z; }
}

/// <summary>
/// The tests below rely on ax, ay and az being perpendicular unit vectors, with half measured along
/// them.
/// </summary>
internal struct Obb
{
    public Vector3 center, ax, ay, az, half;

    public void Aabb(out Vector3 mn, out Vector3 mx)
    {
        // Each world extent adds up what the three box axes contribute to it. A box with half
        // extents of 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        var e = new Vector3(
            MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y + MathF.Abs(az.X) * half.Z,
            MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y + MathF.Abs(az.Y) * half.Z,
            MathF.Abs(ax.Z) * half.X + MathF.Abs(ay.Z) * half.Y + MathF.Abs(az.Z) * half.Z);
        mn = center - e; mx = center + e;
    }

    float Project(Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(ax, axis)) + half.Y * MathF.Abs(Vector3.Dot(ay, axis)) + half.Z * MathF.Abs(Vector3.Dot(az, axis));

    /// <summary>Separating-axis overlap test of two oriented boxes.</summary>
    public static bool Overlap(in Obb a, in Obb b)
    {
        Vector3 d = b.center - a.center;
        // Room for three face axes from each box plus the nine cross products of their edges.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.ax; axes[1] = a.ay; axes[2] = a.az;
        axes[3] = b.ax; axes[4] = b.ay; axes[5] = b.az;
        int n = 6;
        Span<Vector3> aa = stackalloc Vector3[3] { a.ax, a.ay, a.az };
        Span<Vector3> ba = stackalloc Vector3[3] { b.ax, b.ay, b.az };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Vector3.Cross(aa[i], ba[j]);
                // Parallel edges give a cross product near zero, which cannot be normalised. Two
                // aligned boxes lose three of the nine this way, leaving n at 12.
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        for (int i = 0; i < n; i++)
        {
            var ax = axes[i];
            float dist = MathF.Abs(Vector3.Dot(d, ax));
            // One axis with a gap proves the boxes apart. Boxes that just touch count as
            // overlapping: unit cubes one unit apart compare 1 with 0.5 + 0.5.
            if (dist > a.Project(ax) + b.Project(ax)) return false;
        }
        return true;
    }

    /// <summary>Ray against the box; false when the ray starts inside or misses.</summary>
    public bool Ray(Vector3 origin, Vector3 dir, float maxDist, out float dist)
    {
        dist = 0;
        Vector3 p = origin - center;
        // In the box's own axes the box becomes three pairs of parallel planes, which the loop
        // below clips the ray against one by one.
        Span<float> o = stackalloc float[3] { Vector3.Dot(p, ax), Vector3.Dot(p, ay), Vector3.Dot(p, az) };
        Span<float> dd = stackalloc float[3] { Vector3.Dot(dir, ax), Vector3.Dot(dir, ay), Vector3.Dot(dir, az) };
        Span<float> h = stackalloc float[3] { half.X, half.Y, half.Z };
        if (MathF.Abs(o[0]) <= h[0] && MathF.Abs(o[1]) <= h[1] && MathF.Abs(o[2]) <= h[2]) return false;
        // Starting at 0 drops whatever lies behind the origin. Distances come out in lengths of
        // dir, so the caller passes a unit vector.
        float tmin = 0f, tmax = maxDist;
        for (int i = 0; i < 3; i++)
        {
            // A ray parallel to this pair of planes would divide by almost zero; it either misses
            // outright or is not limited by them.
            if (MathF.Abs(dd[i]) < 1e-9f)
            {
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            float inv = 1f / dd[i];
            float t1 = (-h[i] - o[i]) * inv, t2 = (h[i] - o[i]) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            // From z = -5 towards +z at a half extent of 1, the planes lie at 4 and 6, so dist is
            // 4; with maxDist 3 the interval is empty and the ray misses.
            if (tmin > tmax) return false;
        }
        dist = tmin;
        return true;
    }
}

/// <summary>
/// PhysicsWorld zeroes the matching world-axis velocity component in each step; freezing Y also
/// skips the ground-plane correction.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A body moved by the physics step (unless kinematic): gravity, drag, the road as ground.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity;
    public float mass = 1f;
    /// <summary>
    /// Share of speed lost per second, applied as a factor per step: 0.5 with a step of 0.02 s
    /// keeps 0.99.
    /// </summary>
    public float drag;
    public float angularDrag = 0.05f;
    public RigidbodyConstraints constraints;

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = mass <= 0 ? 1 : mass;
        // With mass 2, a force of 10 and a step of 0.02 s, the speed gains 5 for Impulse, 10 for
        // VelocityChange, 0.2 for Acceleration and 0.1 for Force.
        velocity += mode switch
        {
            ForceMode.Impulse => f / m,
            ForceMode.VelocityChange => f,
            ForceMode.Acceleration => f * Time.fixedDeltaTime,
            _ => f / m * Time.fixedDeltaTime,
        };
    }

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Impulse)
    {
        if (isKinematic) return;
        float m = mass <= 0 ? 1 : mass;
        angularVelocity += mode == ForceMode.VelocityChange ? t : t / m;
    }

    public Vector3 position { get => transform.position; set => transform.position = value; }
}

public sealed class Collision
{
    public Collider collider;
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public Rigidbody rigidbody => collider?.attachedRigidbody;
    /// <summary>
    /// The other side's velocity minus the receiver's, with a missing body counted as at rest; the
    /// two sides therefore get opposite signs.
    /// </summary>
    public Vector3 relativeVelocity;
    /// <summary>
    /// Midpoint between the two box centres, not a point on either surface.
    /// </summary>
    public Vector3 point;
}

public struct Ray
{
    public Vector3 origin, direction;
    /// <summary>
    /// Unit length makes the t of GetPoint a distance, so d must not be zero.
    /// </summary>
    public Ray(Vector3 o, Vector3 d) { origin = o; direction = Vector3.Normalize(d); }
    public Vector3 GetPoint(float t) => origin + direction * t;
}

public struct RaycastHit
{
    public Collider collider;
    public float distance;
    public Vector3 point;
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
}

/// <summary>Physics facade.</summary>
public static class Physics
{
    public static Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>
    /// Tests the boxes of the last step, so a collider moved since is hit where it was. The
    /// direction may have any length, and a mask of -1 has every layer bit set.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Engine.Current.physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Engine.Current.physics.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Engine.Current.physics.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Layer 3 gives 8; combine several with a bitwise or to build a layerMask.
    /// </summary>
    public static int LayerBit(int layer) => 1 << layer;
}
