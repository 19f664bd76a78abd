// Tests of the physics world: contacts, triggers, bodies and ray casts.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

public class PhysicsTests
{
    sealed class Recorder : Component
    {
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
        car.transform.position = new Vector3(0, 0, 0.2f);
        e.Step();
        car.transform.position = new Vector3(0, 0, 0.1f);
        e.Step();
        car.transform.position = new Vector3(0, 0, -3f);
        e.Step();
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
            Box("car", new Vector3(0, 0, 0.5f), Vector3.One, body: true, kinematic: true);
            var k = Box("k1", new Vector3(10, 0, 0), Vector3.One, body: true, kinematic: true);
            rec2 = k.AddComponent<Recorder>();
            Box("k2", new Vector3(10, 0, 0.5f), Vector3.One, body: true, kinematic: true);
        });
        e.Step(); e.Step();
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
            var child = new GameObject("part", root.transform);
            child.AddComponent<BoxCollider>().isTrigger = true;
            Box("coin", new Vector3(0, 0, 0.2f), new Vector3(0.2f, 0.2f, 0.2f));
        });
        e.Step();
        Assert.Equal(new[] { "enter:coin" }, rootRec.events);
    }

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
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var traffic, 20f, 1 << 8));
        Assert.Equal("far", traffic.gameObject.name);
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
        e.Run(35 * 10);
        var p = part.transform.position;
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
        Assert.Equal(0f, p.Y); Assert.Equal(0f, p.Z);
        Assert.InRange(p.X, 0.99f, 1.01f);
    }
}
