// Tests of the physics world: contacts, triggers, bodies and ray casts.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>
/// Checks the physics world through whole engine steps: trigger events, collisions, compound
/// bodies, ray casts, falling and frozen axes. Each test builds its scene in the callback given to
/// TestEngine.With and keeps the objects in captured locals. It then moves or switches objects,
/// advances the engine with Step or Run and compares the outcome. Recorder stores events as text in
/// order of arrival, so a test can compare a whole sequence. Ray casts go through the static
/// Physics class, and one test checks them against a brute-force search written here.
/// </summary>
public class PhysicsTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Trigger and collision events share one list, so a missing, repeated or misordered event
        /// of either kind makes the comparison fail.
        /// </summary>
        public List<string> events = new();
        public override void OnTriggerEnter(Collider o) => events.Add("enter:" + o.name);
        public override void OnTriggerStay(Collider o) => events.Add("stay:" + o.name);
        public override void OnTriggerExit(Collider o) => events.Add("exit:" + o.name);
        public override void OnCollisionEnter(Collision c) => events.Add("hit:" + c.gameObject.name);
    }

    static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, bool body = false, bool kinematic = true)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size; c.isTrigger = trigger;
        // A body is kinematic by default and never has gravity here, so it takes part in contacts
        // without falling. The kinematic argument has no effect unless body is true.
        if (body) { var rb = go.AddComponent<Rigidbody>(); rb.isKinematic = kinematic; rb.useGravity = false; }
        return go;
    }

    [Fact]
    public void TriggerEnterStayExitNeedsARigidBodyOnOneSide()
    {
        GameObject vol = null, car = null, plain = null;
        Recorder rec = null;
        var (e, _) = TestEngine.With(() =>
        {
            vol = Box("volume", Vector3.Zero, Vector3.One, trigger: true, body: true);
            rec = vol.AddComponent<Recorder>();
            car = Box("car", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
            plain = Box("plain", new Vector3(5, 0, 0), Vector3.One, trigger: true);
            Box("static", new Vector3(5, 0, 0), Vector3.One);
        });
        e.Step();
        Assert.Empty(rec.events);
        // The volume reaches z = 0.5 and the car is 0.25 deep on each side of its centre, so at z
        // = 3 they are apart and at 0.2 they overlap. Only the volume has a body; the car is a
        // bare collider moved through its transform.
        car.transform.position = new Vector3(0, 0, 0.2f);
        e.Step();
        car.transform.position = new Vector3(0, 0, 0.1f);
        e.Step();
        car.transform.position = new Vector3(0, 0, -3f);
        e.Step();
        // Each step yields one event: enter on the first step with overlap, stay on the next, exit
        // on the first step apart. Enter and stay don't both fire in the same step.
        Assert.Equal(new[] { "enter:car", "stay:car", "exit:car" }, rec.events);
    }

    [Fact]
    public void RotatedBoxesUseTheirOrientation()
    {
        GameObject a = null, b = null; Recorder rec = null;
        var (e, _) = TestEngine.With(() =>
        {
            a = Box("a", Vector3.Zero, new Vector3(2f, 0.1f, 0.1f), trigger: true, body: true);
            rec = a.AddComponent<Recorder>();
            b = Box("b", new Vector3(0, 0, 0.7f), new Vector3(0.1f, 0.1f, 0.1f));
        });
        e.Step();
        Assert.Empty(rec.events);           // the long thin box lies along x
        // Unturned, the long box reaches only z = 0.05 while b begins at 0.65. After a quarter
        // turn about y it reaches z = 1 and covers b, which stayed where it was.
        a.transform.rotation = Mathx.Euler(0, 90, 0);
        e.Step();
        Assert.Equal(new[] { "enter:b" }, rec.events); // turned to lie along z
    }

    [Fact]
    public void SolidPairsReportCollisionOnlyWithADynamicBody()
    {
        Recorder rec = null, rec2 = null;
        var (e, _) = TestEngine.With(() =>
        {
            var bike = Box("bike", Vector3.Zero, Vector3.One, body: true, kinematic: false);
            rec = bike.AddComponent<Recorder>();
            // Both pairs overlap by half a unit, so only the kind of body differs: dynamic against
            // kinematic reports a hit, kinematic against kinematic reports nothing.
            Box("car", new Vector3(0, 0, 0.5f), Vector3.One, body: true, kinematic: true);
            var k = Box("k1", new Vector3(10, 0, 0), Vector3.One, body: true, kinematic: true);
            rec2 = k.AddComponent<Recorder>();
            Box("k2", new Vector3(10, 0, 0.5f), Vector3.One, body: true, kinematic: true);
        });
        e.Step(); e.Step();
        // Two steps ran but only one hit is expected, since the event marks the start of a
        // contact.
        Assert.Equal(new[] { "hit:car" }, rec.events);
        Assert.Empty(rec2.events);
    }

    [Fact]
    public void ParentBodyHearsItsChildrenColliders()
    {
        Recorder rootRec = null;
        var (e, _) = TestEngine.With(() =>
        {
            var root = new GameObject("bike");
            var rb = root.AddComponent<Rigidbody>(); rb.isKinematic = true;
            rootRec = root.AddComponent<Recorder>();
            // The child has the collider but neither body nor recorder, and the root has both but
            // no collider. The event can reach the root only if the collider counts as part of its
            // parent's body.
            var child = new GameObject("part", root.transform);
            child.AddComponent<BoxCollider>().isTrigger = true;
            Box("coin", new Vector3(0, 0, 0.2f), new Vector3(0.2f, 0.2f, 0.2f));
        });
        e.Step();
        Assert.Equal(new[] { "enter:coin" }, rootRec.events);
    }

    /// <summary>
    /// The target's near face is at z = -0.5, so a ray from z = -5 meets it after 4.5, while one
    /// with a reach of 4 ends at z = -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, 10f, true, 4.5f)]    // straight hit
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, 4f, false, 0f)]      // too short
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 10f, false, 0f)]      // starts inside: no hit
    [InlineData(2f, 0f, -5f, 0f, 0f, 1f, 10f, false, 0f)]     // passes beside
    public void RayCasts(float ox, float oy, float oz, float dx, float dy, float dz, float max, bool hits, float dist)
    {
        var (e, _) = TestEngine.With(() => Box("target", Vector3.Zero, Vector3.One));
        e.Step();
        bool h = Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, max);
        Assert.Equal(hits, h);
        if (hits) { Assert.Equal(dist, hit.distance, 3); Assert.Equal("target", hit.gameObject.name); }
    }

    [Fact]
    public void RayCastsRespectTheLayerMaskAndTakeTheNearest()
    {
        var (e, _) = TestEngine.With(() =>
        {
            Box("near", new Vector3(0, 0, 2), Vector3.One).layer = 3;
            Box("far", new Vector3(0, 0, 5), Vector3.One).layer = 8;
        });
        e.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var all, 20f));
        Assert.Equal("near", all.gameObject.name);
        // The mask is a set of bits, one per layer, not a layer number: 1 << 8 admits layer 8
        // alone, so the ray passes through the nearer box on layer 3.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var traffic, 20f, 1 << 8));
        Assert.Equal("far", traffic.gameObject.name);
    }

    /// <summary>The nearest box a ray meets, by the slab rule for axis-aligned boxes (ties to the earlier box).</summary>
    static string Nearest(List<(string name, Vector3 min, Vector3 max)> boxes, Vector3 o, Vector3 d, float max)
    {
        // The direction must be of unit length, since the slab parameters are compared with max as
        // distances. Starting bestT at max drops boxes beyond the reach.
        string best = null; float bestT = max;
        foreach (var (name, mn, mx) in boxes)
        {
            if (o.X >= mn.X && o.X <= mx.X && o.Y >= mn.Y && o.Y <= mx.Y && o.Z >= mn.Z && o.Z <= mx.Z) continue; // starts inside
            // The interval t0 to t1 is the part of the ray inside all slabs so far. Starting at 0
            // rejects boxes behind the origin, whose exit distance is negative.
            float t0 = 0f, t1 = max;
            bool miss = false;
            for (int a = 0; a < 3 && !miss; a++)
            {
                float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
                float lo = a == 0 ? mn.X : a == 1 ? mn.Y : mn.Z, hi = a == 0 ? mx.X : a == 1 ? mx.Y : mx.Z;
                // A ray parallel to the slab never crosses its faces, so it stays in play only if
                // it starts between them. This also avoids a division by nearly zero.
                if (MathF.Abs(da) < 1e-9f) { if (oa < lo || oa > hi) miss = true; continue; }
                float ta = (lo - oa) / da, tb = (hi - oa) / da;
                // A ray running in the negative direction meets the high face first, so the two
                // distances are put in order before they narrow the interval.
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
                if (t0 > t1) miss = true;
            }
            // A later box must be nearer by more than 1e-4 to win, which keeps rounding from
            // deciding ties.
            if (!miss && t0 < bestT - 1e-4f) { bestT = t0; best = name; }
        }
        return best;
    }

    [Fact]
    public void RayCastsFindTheNearestBoxAmongManyWhateverItsLengthOrWhenItCameOrWokeUp()
    {
        // The fixed seed makes each run build the same scene and rays, so a failing ray number can
        // be reproduced.
        var rng = new Random(5);
        var boxes = new List<(string name, Vector3 min, Vector3 max)>();
        var objects = new List<GameObject>();
        var (e, _) = TestEngine.With(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // traffic-sized boxes over a long stretch of road, and a few long ones (road pieces, wide triggers)
                bool longOne = i % 40 == 0;
                var size = longOne ? new Vector3(1.5f, 0.4f, 9f + (float)rng.NextDouble() * 6f) : new Vector3(0.15f + (float)rng.NextDouble() * 0.2f, 0.2f, 0.3f + (float)rng.NextDouble() * 0.8f);
                var pos = new Vector3((float)rng.NextDouble() * 6f - 3f, 0.1f, (float)rng.NextDouble() * 80f);
                objects.Add(Box($"b{i}", pos, size));
                boxes.Add(($"b{i}", pos - size / 2, pos + size / 2));
            }
        });
        objects[9].GetComponent<BoxCollider>().enabled = false;
        e.Step();
        // after the step: one box switched off (it no longer counts), one that was off is on again, and new ones
        objects[9].GetComponent<BoxCollider>().enabled = true;
        objects[7].GetComponent<BoxCollider>().enabled = false;
        // Nothing was removed before, so position 7 is still b7. The later entries move up, but
        // each carries its own name, so the comparison is unaffected.
        boxes.RemoveAt(7);
        var late = new List<(string name, Vector3 min, Vector3 max)>();
        for (int i = 0; i < 20; i++)
        {
            var size = new Vector3(0.3f, 0.2f, 0.6f);
            var pos = new Vector3((float)rng.NextDouble() * 6f - 3f, 0.1f, (float)rng.NextDouble() * 80f);
            Box($"late{i}", pos, size);
            late.Add(($"late{i}", pos - size / 2, pos + size / 2));
        }
        boxes.AddRange(late);
        for (int ray = 0; ray < 400; ray++)
        {
            // Origins sit at y = 0.1, the height of the boxes' centres, and directions have no y
            // part, so height never causes a miss.
            var o = new Vector3((float)rng.NextDouble() * 8f - 4f, 0.1f, (float)rng.NextDouble() * 90f - 5f);
            // along the road both ways, across it, and at angles
            float ang = (float)(rng.NextDouble() * Math.PI * 2);
            var d = ray % 4 == 0 ? new Vector3(MathF.Sign(MathF.Cos(ang)), 0, 0) : new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
            float reach = ray % 3 == 0 ? float.PositiveInfinity : 0.5f + (float)rng.NextDouble() * 6f;
            // An endless reach becomes 1e4 for the search, far beyond a scene about 80 long, so
            // the answer is the same. Raycast gets d as it is, while the search gets it
            // normalised.
            string want = Nearest(boxes, o, Vector3.Normalize(d), MathF.Min(reach, 1e4f));
            bool got = Physics.Raycast(o, d, out var hit, reach);
            Assert.True(want == (got ? hit.gameObject.name : null), $"ray {ray} from {o} along {d}: want {want ?? "nothing"}, got {(got ? hit.gameObject.name : "nothing")}");
        }
    }

    [Fact]
    public void DynamicBodiesFallToTheGroundAndComeToRest()
    {
        GameObject part = null;
        var (e, _) = TestEngine.With(() =>
        {
            part = Box("part", new Vector3(0, 1, 0), new Vector3(0.1f, 0.1f, 0.1f), body: true, kinematic: false);
            var rb = part.GetComponent<Rigidbody>(); rb.useGravity = true; rb.drag = 1f;
            rb.velocity = new Vector3(0, 0, 2f);
        });
        // 35 steps make one simulated second, as the frozen-axes test shows with its speed of 1,
        // so this is ten seconds of falling and settling.
        e.Run(35 * 10);
        var p = part.transform.position;
        // The box is 0.1 high, so at rest on ground at y = 0 its centre is at 0.05. The range
        // allows little sinking and a small gap.
        Assert.InRange(p.Y, 0.049f, 0.06f);
        Assert.True(part.GetComponent<Rigidbody>().velocity.Length() < 0.05f);
        Assert.True(p.Z > 0.3f);
    }

    [Fact]
    public void FrozenAxesDoNotMove()
    {
        GameObject bike = null;
        var (e, _) = TestEngine.With(() =>
        {
            bike = Box("bike", Vector3.Zero, Vector3.One, body: true, kinematic: false);
            var rb = bike.GetComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ;
            rb.velocity = new Vector3(1, 1, 1);
        });
        e.Run(35);
        var p = bike.transform.position;
        // The frozen axes are compared without tolerance: they must not drift at all, even though
        // the body was given a velocity along them.
        Assert.Equal(0f, p.Y); Assert.Equal(0f, p.Z);
        Assert.InRange(p.X, 0.99f, 1.01f);
    }
}
