// The rider meshes: body parts in the seated pose, with their pivots and suits.
using System.Numerics;
using Tarnholt.Platform;
using static Tarnholt.Game.Content.ModelKit;

namespace Tarnholt.Game.Content;

/// <summary>One body part of a rider. The mesh is modelled in the seated pose around <see cref="pivot"/> (its joint), so
/// turning the part about its own origin bends that joint.</summary>
public sealed class RiderPart
{
    public string name;
    public Mesh mesh;
    /// <summary>The joint, relative to the rider's hip origin, in the seated pose.</summary>
    public Vector3 pivot;
    /// <summary>Box around the part, relative to its pivot.</summary>
    public Vector3 colliderCenter, colliderSize;
    /// <summary>Name of the part this one hangs from, or null for the hips.</summary>
    public string parent;
}

public sealed class RiderModel
{
    public string name;
    public List<RiderPart> parts = new();
    public RiderPart Part(string partName) => parts.Find(p => p.name == partName);
}

public static class RiderModels
{
    public const int Count = 3;

    // ---- the seated pose, shared by all riders (hip origin; +x right, +z forward)
    public static readonly Vector3 TorsoPivot = new(0f, 0.012f, -0.006f);
    public const float TorsoLeanDegrees = 30f;
    public const float TorsoLength = 0.086f;
    public static Vector3 Neck => TorsoPivot + TorsoAxis * TorsoLength;
    static Vector3 TorsoAxis => new(0f, MathF.Cos(TorsoLeanDegrees * Mathx.Deg2Rad), MathF.Sin(TorsoLeanDegrees * Mathx.Deg2Rad));
    static Vector3 Shoulder(float side) => Neck - TorsoAxis * 0.005f + new Vector3(side * 0.027f, 0f, 0f);
    /// <summary>Where the gloves close round the grips.</summary>
    public static Vector3 Hand(float side) => new(side * BikeModels.GripHalfSpread, BikeModels.RiderReach.Y, BikeModels.RiderReach.Z);
    static Vector3 HipJoint(float side) => new(side * 0.020f, 0f, 0.004f);
    static Vector3 Ankle(float side) => new(side * 0.033f, -0.047f, -0.008f);
    const float UpperArm = 0.032f, LowerArm = 0.030f, Thigh = 0.047f, Shin = 0.045f;
    static Vector3 Elbow(float side) => SolveJoint(Shoulder(side), Hand(side), UpperArm, LowerArm, new Vector3(side * 0.7f, -0.7f, -0.1f));
    static Vector3 Knee(float side) => SolveJoint(HipJoint(side), Ankle(side), Thigh, Shin, new Vector3(side * 0.25f, 0.1f, 1f));

    sealed record Suit(string name, Color32 main, Color32 accent, Color32 helmet, Color32 helmetStripe, Color32 visor,
        Color32 gloves, Color32 boots, bool hump);

    static readonly Suit[] Suits =
    {
        new("Red", C(0xc81c22), C(0xf4f4f0), C(0xd3141c), C(0xf4f4f0), C(0x161b22), C(0xf4f4f0), C(0x1a1a1c), true),
        new("Blue", C(0x1b4fbf), C(0xf7c51a), C(0xf2f2f2), C(0x1b4fbf), C(0x14213a), C(0x1a1a1c), C(0x1a1a1c), false),
        new("Black", C(0x1a1b1e), C(0xff7a18), C(0x26272a), C(0xff7a18), C(0x2a1a10), C(0x1a1b1e), C(0x1a1b1e), true),
    };

    public static RiderModel Build(int rider)
    {
        if (rider < 1 || rider > Count) throw new ArgumentOutOfRangeException(nameof(rider), rider, "riders are numbered 1 to 3");
        var s = Suits[rider - 1];
        var model = new RiderModel { name = s.name };
        model.parts.Add(Part("Hips", null, Vector3.Zero, Hips(s)));
        model.parts.Add(Part("Torso", "Hips", TorsoPivot, Torso(s, rider)));
        model.parts.Add(Part("Head", "Torso", Neck, Head(s, rider)));
        foreach (var (side, tag) in new[] { (-1f, "L"), (1f, "R") })
        {
            var shoulder = Shoulder(side);
            var elbow = Elbow(side);
            model.parts.Add(Part("UpperArm_" + tag, "Torso", shoulder, UpperArmMesh(s, elbow - shoulder)));
            model.parts.Add(Part("LowerArm_" + tag, "UpperArm_" + tag, elbow, LowerArmMesh(s, Hand(side) - elbow, side)));
        }
        foreach (var (side, tag) in new[] { (-1f, "L"), (1f, "R") })
        {
            var hip = HipJoint(side);
            var knee = Knee(side);
            model.parts.Add(Part("UpperLeg_" + tag, "Hips", hip, ThighMesh(s, knee - hip, side)));
            model.parts.Add(Part("LowerLeg_" + tag, "UpperLeg_" + tag, knee, ShinMesh(s, Ankle(side) - knee)));
        }
        return model;
    }

    static RiderPart Part(string name, string parent, Vector3 pivot, Mesh mesh)
    {
        mesh.name = name;
        var (mn, mx) = mesh.Bounds();
        return new RiderPart
        {
            name = name,
            parent = parent,
            pivot = pivot,
            mesh = mesh,
            colliderCenter = (mn + mx) * 0.5f,
            colliderSize = (mx - mn) * 0.92f,
        };
    }

    // ------------------------------------------------------------------ parts (each around its own joint)

    static Mesh Hips(Suit s)
    {
        var b = new MeshBuilder { Color = s.main };
        b.Wedge(V(0, 0.005f, -0.004f), V(0.046f, 0.022f, 0.040f), new Vector2(0.044f, 0.030f), -0.003f);
        // seat of the leathers
        b.Color = s.accent;
        b.Box(V(0, 0.006f, -0.0245f), V(0.030f, 0.012f, 0.002f));
        return b.Build();
    }

    static Mesh Torso(Suit s, int rider)
    {
        var b = new MeshBuilder { Color = s.main };
        // work in a frame whose +y runs up the spine and +z out of the chest
        using (b.Push(Matrix4x4.CreateRotationX(TorsoLeanDegrees * Mathx.Deg2Rad)))
        {
            b.Wedge(V(0, TorsoLength * 0.46f, 0.001f), V(0.042f, TorsoLength * 0.92f, 0.030f), new Vector2(0.058f, 0.030f));
            // shoulder yoke and collar
            b.Color = s.accent;
            b.Box(V(0, TorsoLength - 0.010f, 0.001f), V(0.060f, 0.008f, 0.031f));
            // spine stripe and side panels, seen by the chase camera
            b.Box(V(0, TorsoLength * 0.45f, -0.0145f), V(0.010f, TorsoLength * 0.80f, 0.002f));
            if (rider == 2)
            {
                foreach (float x in new[] { -1f, 1f }) b.Box(V(x * 0.0235f, TorsoLength * 0.40f, 0.001f), V(0.004f, TorsoLength * 0.56f, 0.024f));
            }
            if (s.hump)
            {
                // aero hump behind the neck
                b.Color = rider == 1 ? s.main : s.accent;
                b.Wedge(V(0, TorsoLength - 0.020f, -0.019f), V(0.026f, 0.024f, 0.010f), new Vector2(0.016f, 0.004f), -0.001f);
            }
            b.Color = Black;
            b.Cylinder(V(0, TorsoLength + 0.002f, 0.002f), Axis.Y, 0.0075f, 0.010f, 6); // neck
            if (rider == 2)
            {
                // small backpack
                b.Color = C(0x2b2d31);
                b.Wedge(V(0, TorsoLength * 0.50f, -0.022f), V(0.032f, 0.036f, 0.012f), new Vector2(0.028f, 0.010f));
                b.Color = s.accent;
                b.Box(V(0, TorsoLength * 0.50f, -0.0285f), V(0.022f, 0.004f, 0.002f));
            }
        }
        return b.Build();
    }

    static Mesh Head(Suit s, int rider)
    {
        var b = new MeshBuilder();
        var centre = V(0, 0.022f, 0.008f);
        var radii = V(0.0210f, 0.0215f, 0.0245f);
        var chinBar = C(0x202226);
        PaintedEllipsoid(b, centre, radii, 2, s.helmet, (c, n, col) =>
        {
            var p = c / radii;
            // visor: a band across the front, from brow to nose
            if (p.Z > 0.45f && p.Y > -0.32f && p.Y < 0.40f) return s.visor;
            // stripe over the crown from front to back
            if (MathF.Abs(p.X) < 0.16f && p.Y > 0.15f) return s.helmetStripe;
            // dark chin guard and neck roll
            if (p.Y < -0.55f) return chinBar;
            return col;
        });
        // small spoiler on the back of the shell
        b.Color = rider == 3 ? s.helmetStripe : s.helmet;
        b.Wedge(V(0, 0.032f, -0.0165f), V(0.018f, 0.004f, 0.006f), new Vector2(0.012f, 0.003f), -0.001f);
        return b.Build();
    }

    static Mesh UpperArmMesh(Suit s, Vector3 toElbow)
    {
        var b = new MeshBuilder { Color = s.main };
        b.Tube(Vector3.Zero, toElbow, 0.0085f, 0.0068f, 6);
        b.Color = s.accent;
        b.IcoSphere(Vector3.Zero, 0.0092f, 0); // shoulder armour
        return b.Build();
    }

    static Mesh LowerArmMesh(Suit s, Vector3 toHand, float side)
    {
        var b = new MeshBuilder { Color = s.main };
        var wrist = toHand * 0.80f;
        b.Tube(Vector3.Zero, wrist, 0.0066f, 0.0056f, 6);
        b.Color = s.accent;
        b.IcoSphere(Vector3.Zero, 0.0068f, 0); // elbow pad
        // glove wrapped round the grip, knuckles forward and up
        b.Color = s.gloves;
        b.Tube(wrist - Vector3.Normalize(toHand) * 0.003f, wrist + Vector3.Normalize(toHand) * 0.004f, 0.0064f, 0.0064f, 6);
        b.Box(toHand + V(side * 0.001f, 0.002f, 0.001f), V(0.010f, 0.009f, 0.011f));
        return b.Build();
    }

    static Mesh ThighMesh(Suit s, Vector3 toKnee, float side)
    {
        var b = new MeshBuilder { Color = s.main };
        b.Tube(Vector3.Zero, toKnee, 0.0115f, 0.0090f, 6);
        // accent stripe down the outside of the leg
        var d = Vector3.Normalize(toKnee);
        var outward = Vector3.Normalize(V(side, 0, 0) - d * d.X * side);
        b.Color = s.accent;
        b.Tube(outward * 0.0095f + d * 0.006f, toKnee + outward * 0.0078f - d * 0.004f, 0.0022f, 0.0022f, 4);
        // knee slider on the outside
        b.Box(toKnee + V(side * 0.0085f, -0.002f, 0.002f), V(0.004f, 0.010f, 0.012f));
        return b.Build();
    }

    static Mesh ShinMesh(Suit s, Vector3 toAnkle)
    {
        var b = new MeshBuilder { Color = s.main };
        b.Tube(Vector3.Zero, toAnkle * 0.62f, 0.0088f, 0.0074f, 6);
        // boot up to mid-shin, toe forward on the peg
        b.Color = s.boots;
        b.Tube(toAnkle * 0.55f, toAnkle, 0.0080f, 0.0070f, 6);
        b.Box(toAnkle + V(0, -0.004f, 0.007f), V(0.011f, 0.010f, 0.026f));
        b.Color = s.accent;
        b.Box(toAnkle * 0.62f + V(0, 0, -0.0002f), V(0.017f, 0.003f, 0.017f)); // boot cuff
        return b.Build();
    }
}
