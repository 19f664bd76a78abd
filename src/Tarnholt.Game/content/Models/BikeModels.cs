// The motorbike meshes and their layout points (wheels, seat, grips, lamps), built in code.
using System.Numerics;
using Tarnholt.Platform;
using static Tarnholt.Game.Content.ModelKit;

namespace Tarnholt.Game.Content;

/// <summary>Meshes and layout points of one motorbike. The origin is the ground under the bike's centre, +z forward.
/// The wheel mesh is centred on its axle and spins about x; it is used for both wheels.</summary>
public sealed class BikeModel
{
    public string name;
    public Mesh body;
    public Mesh wheel;
    public Vector3 frontWheel, rearWheel;
    public float wheelRadius;
    public Vector3 colliderCenter, colliderSize;
    /// <summary>Where the rider's hip origin sits.</summary>
    public Vector3 seat;
    /// <summary>Middle of the handlebar at grip height; the grips are <see cref="BikeModels.GripHalfSpread"/> either side.</summary>
    public Vector3 handlebar;
    public Vector3 headlight;
    /// <summary>Exhaust outlet (or thruster nozzle), where the booster flame starts, pointing -z.</summary>
    public Vector3 exhaust;
}

public static class BikeModels
{
    public const int Count = 4;

    /// <summary>Grip offset from the hips that every bike keeps, so one seated rider pose fits them all.</summary>
    public static readonly Vector3 RiderReach = new(0f, 0.06f, 0.07f);
    public const float GripHalfSpread = 0.03f;

    public static BikeModel Build(int bike) => bike switch
    {
        1 => Sport(),
        2 => Naked(),
        3 => Cruiser(),
        4 => Hyper(),
        _ => throw new ArgumentOutOfRangeException(nameof(bike), bike, "bikes are numbered 1 to 4"),
    };

    // ------------------------------------------------------------------ 1: sport bike, red and white fairing

    static BikeModel Sport()
    {
        const float r = 0.034f;
        var front = V(0, r, 0.079f);
        var rear = V(0, r, -0.077f);
        var seat = V(0, 0.083f, -0.032f);
        var bar = seat + RiderReach;
        var red = C(0xd71e28);
        var white = C(0xf2f2ee);
        var b = new MeshBuilder("bike1");

        // engine, frame spars and swingarm (mostly behind the fairing)
        Box(b, DarkMetal, V(0, 0.054f, 0.012f), V(0.040f, 0.034f, 0.050f));
        foreach (float s in Sides)
        {
            Tube(b, Steel, V(s * 0.019f, 0.124f, 0.036f), V(s * 0.021f, 0.062f, -0.018f), 0.005f, 0.005f, 4);
            Tube(b, Steel, V(s * 0.017f, 0.055f, -0.020f), V(s * 0.013f, r, rear.Z), 0.0048f, 0.0036f, 4);
        }

        // fork: gold upside-down legs, black top clamp
        var clamp = V(0, bar.Y - 0.006f, bar.Z + 0.004f);
        foreach (float s in Sides)
            Tube(b, C(0xc9a227), V(s * 0.012f, clamp.Y, clamp.Z), V(s * 0.012f, front.Y + 0.004f, front.Z - 0.002f), 0.0048f, 0.0038f, 5);
        Box(b, Black, clamp, V(0.034f, 0.006f, 0.012f));
        // clip-on bars
        foreach (float s in Sides)
            Tube(b, Black, V(s * 0.012f, bar.Y - 0.002f, bar.Z + 0.002f), V(s * 0.036f, bar.Y, bar.Z - 0.002f), 0.003f, 0.003f, 4);

        // fuel tank
        b.Color = red;
        b.Wedge(V(0, 0.103f, 0.010f), V(0.046f, 0.030f, 0.052f), new Vector2(0.034f, 0.036f), -0.004f);

        // white side fairing wrapping the engine, with a red band
        b.Color = white;
        b.Hexahedron(stackalloc[]
        {
            V(-0.014f, 0.034f, 0.004f), V(0.014f, 0.034f, 0.004f), V(0.014f, 0.036f, 0.066f), V(-0.014f, 0.036f, 0.066f),
            V(-0.031f, 0.094f, -0.016f), V(0.031f, 0.094f, -0.016f), V(0.031f, 0.094f, 0.080f), V(-0.031f, 0.094f, 0.080f),
        });
        foreach (float s in Sides)
        {
            // red flash along each flank
            b.Color = red;
            b.FaceToward(stackalloc[] { V(s * 0.0262f, 0.078f, -0.008f), V(s * 0.0285f, 0.085f, -0.010f), V(s * 0.0285f, 0.085f, 0.070f), V(s * 0.0243f, 0.072f, 0.064f) },
                V(s, -0.3f, 0), red);
        }

        // nose: red upper fairing tapering to a point, dark face round the lamps
        b.Hexahedron(stackalloc[]
        {
            V(-0.031f, 0.074f, 0.036f), V(0.031f, 0.074f, 0.036f), V(0.012f, 0.086f, 0.110f), V(-0.012f, 0.086f, 0.110f),
            V(-0.027f, 0.131f, 0.042f), V(0.027f, 0.131f, 0.042f), V(0.010f, 0.113f, 0.104f), V(-0.010f, 0.113f, 0.104f),
        }, new BoxColors(red) { front = DarkMetal, bottom = DarkMetal });
        foreach (float s in Sides) Lamp(b, V(s * 0.0065f, 0.100f, 0.1085f), V(0.009f, 0.007f, 0.004f), HeadLamp);
        // white number board stripe on top of the nose
        b.Color = white;
        b.Hexahedron(stackalloc[]
        {
            V(-0.008f, 0.1315f, 0.046f), V(0.008f, 0.1315f, 0.046f), V(0.006f, 0.1135f, 0.100f), V(-0.006f, 0.1135f, 0.100f),
            V(-0.008f, 0.1325f, 0.046f), V(0.008f, 0.1325f, 0.046f), V(0.006f, 0.1145f, 0.100f), V(-0.006f, 0.1145f, 0.100f),
        });

        // smoked screen leaning back over the clocks
        Screen(b, SmokedGlass, V(0, 0.116f, 0.094f), -48f, 0.016f, 0.022f, 0.013f, 0.044f);

        // mirrors on short stalks
        foreach (float s in Sides)
        {
            Tube(b, Black, V(s * 0.024f, 0.124f, 0.066f), V(s * 0.036f, 0.132f, 0.064f), 0.0015f, 0.0015f, 3);
            Box(b, Black, V(s * 0.039f, 0.133f, 0.063f), V(0.012f, 0.007f, 0.004f));
        }

        // front mudguard
        b.Color = red;
        b.Wedge(V(0, 0.072f, front.Z + 0.002f), V(0.018f, 0.004f, 0.044f), new Vector2(0.016f, 0.032f));

        // seat and tail: black seat, red cowl rising to a point, tail lamp
        Box(b, Black, V(0, 0.077f, -0.034f), V(0.038f, 0.008f, 0.048f));
        b.Color = red;
        b.Hexahedron(stackalloc[]
        {
            V(-0.010f, 0.084f, -0.114f), V(0.010f, 0.084f, -0.114f), V(0.022f, 0.066f, -0.052f), V(-0.022f, 0.066f, -0.052f),
            V(-0.009f, 0.098f, -0.111f), V(0.009f, 0.098f, -0.111f), V(0.021f, 0.082f, -0.056f), V(-0.021f, 0.082f, -0.056f),
        }, new BoxColors(red) { top = white, back = DarkMetal });
        Lamp(b, V(0, 0.091f, -0.1135f), V(0.016f, 0.006f, 0.003f), BrakeLamp);
        Box(b, Black, V(0, 0.072f, -0.112f), V(0.020f, 0.013f, 0.002f)); // plate hanger

        // exhaust: header under the engine to a titanium can on the right
        Tube(b, Steel, V(0.010f, 0.040f, 0.030f), V(0.022f, 0.048f, -0.036f), 0.0032f, 0.0032f, 4);
        Tube(b, C(0xb9bfc8), V(0.022f, 0.048f, -0.036f), V(0.029f, 0.068f, -0.094f), 0.0075f, 0.0088f, 7);
        Box(b, DarkMetal, V(0.029f, 0.068f, -0.095f), V(0.012f, 0.012f, 0.003f));

        // foot pegs
        foreach (float s in Sides) Box(b, DarkMetal, V(s * 0.036f, 0.031f, -0.034f), V(0.012f, 0.004f, 0.005f));

        var wheel = Wheel("bike1.wheel", r, 0.017f, C(0x262628), red, 3, Chrome, true);
        return Finish("Sport", b, wheel, front, rear, r, seat, bar, V(0, 0.100f, 0.111f), V(0.0295f, 0.069f, -0.097f));
    }

    // ------------------------------------------------------------------ 2: naked street bike, blue, open engine

    static BikeModel Naked()
    {
        const float r = 0.034f;
        var front = V(0, r, 0.078f);
        var rear = V(0, r, -0.076f);
        var seat = V(0, 0.084f, -0.034f);
        var bar = seat + RiderReach + V(0, 0.002f, -0.004f);
        var blue = C(0x1f5ed6);
        var lightBlue = C(0x6fa8ff);
        var frame = C(0xb8bec7);
        var b = new MeshBuilder("bike2");

        // trellis frame: top rails, down rails and a brace, all silver
        foreach (float s in Sides)
        {
            Tube(b, frame, V(s * 0.014f, 0.122f, 0.042f), V(s * 0.021f, 0.088f, -0.026f), 0.0032f, 0.0032f, 4);
            Tube(b, frame, V(s * 0.014f, 0.118f, 0.046f), V(s * 0.021f, 0.052f, 0.002f), 0.0032f, 0.0032f, 4);
            Tube(b, frame, V(s * 0.021f, 0.088f, -0.026f), V(s * 0.021f, 0.052f, -0.014f), 0.0032f, 0.0032f, 4);
            // box-section swingarm
            Tube(b, Steel, V(s * 0.018f, 0.054f, -0.016f), V(s * 0.013f, r, rear.Z), 0.005f, 0.0038f, 4);
        }

        // open inline four: dark crankcase, finned silver cylinder block, radiator in front
        Box(b, DarkMetal, V(0, 0.047f, 0.008f), V(0.046f, 0.026f, 0.050f));
        using (b.PushTRS(V(0, 0.076f, 0.020f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.30f)))
        {
            Box(b, C(0x9aa1aa), V(0, 0, 0), V(0.040f, 0.030f, 0.028f));
            for (int i = 0; i < 2; i++) Box(b, C(0xc9ced5), V(0, -0.005f + i * 0.010f, 0), V(0.046f, 0.0026f, 0.032f));
        }
        Box(b, C(0x33373d), V(0, 0.082f, 0.050f), V(0.044f, 0.032f, 0.006f)); // radiator
        // two polished headers sweeping under the engine into a short can on the right
        foreach (float s in Sides) Tube(b, Chrome, V(s * 0.010f, 0.066f, 0.036f), V(s * 0.008f, 0.030f, 0.030f), 0.0032f, 0.0032f, 4);
        Tube(b, Chrome, V(0, 0.028f, 0.032f), V(0.012f, 0.028f, -0.010f), 0.0040f, 0.0036f, 4);
        Tube(b, Chrome, V(0.012f, 0.028f, -0.010f), V(0.024f, 0.044f, -0.052f), 0.0036f, 0.0036f, 4);
        Tube(b, DarkMetal, V(0.024f, 0.044f, -0.052f), V(0.028f, 0.058f, -0.086f), 0.0085f, 0.0100f, 7, true);

        // fork: silver stanchions into black sliders
        var clamp = V(0, bar.Y - 0.010f, bar.Z + 0.006f);
        foreach (float s in Sides)
            Tube(b, Chrome, V(s * 0.013f, clamp.Y, clamp.Z), V(s * 0.013f, front.Y + 0.002f, front.Z), 0.0036f, 0.0048f, 5);
        Box(b, DarkMetal, clamp, V(0.036f, 0.006f, 0.014f));
        // wide flat bar on risers
        Tube(b, Black, V(-0.038f, bar.Y, bar.Z), V(0.038f, bar.Y, bar.Z), 0.0028f, 0.0028f, 4);
        Box(b, DarkMetal, V(0, (bar.Y + clamp.Y) * 0.5f, bar.Z + 0.002f), V(0.018f, bar.Y - clamp.Y, 0.004f)); // riser block
        foreach (float s in Sides) Box(b, Black, V(s * 0.040f, bar.Y + 0.016f, bar.Z - 0.005f), V(0.010f, 0.007f, 0.003f)); // mirrors

        // round headlight with a small fly screen and clocks above
        b.Color = Chrome;
        b.Cylinder(V(0, 0.118f, 0.074f), Axis.Z, 0.0115f, 0.012f, 6);
        b.Color = HeadLamp;
        b.Cylinder(V(0, 0.118f, 0.0805f), Axis.Z, 0.0095f, 0.002f, 6);
        Box(b, Black, V(0, 0.133f, 0.062f), V(0.022f, 0.008f, 0.012f));
        Screen(b, blue, V(0, 0.128f, 0.076f), -35f, 0.012f, 0.014f, 0.008f, 0.016f);

        // muscular blue tank with light-blue knee panels, black seat, short upswept tail
        b.Color = blue;
        b.Wedge(V(0, 0.105f, 0.008f), V(0.048f, 0.034f, 0.056f), new Vector2(0.036f, 0.040f), -0.002f);
        foreach (float s in Sides)
        {
            // light-blue knee panels on the tank flanks (which lean in by their slope)
            b.Color = lightBlue;
            b.FaceToward(stackalloc[] { V(s * 0.0237f, 0.092f, -0.010f), V(s * 0.0237f, 0.092f, 0.018f), V(s * 0.0212f, 0.106f, 0.016f), V(s * 0.0212f, 0.106f, -0.008f) }, V(s, 0.4f, 0), lightBlue);
        }
        Box(b, Black, V(0, 0.078f, -0.038f), V(0.038f, 0.008f, 0.050f));
        b.Color = blue;
        b.Hexahedron(stackalloc[]
        {
            V(-0.008f, 0.088f, -0.108f), V(0.008f, 0.088f, -0.108f), V(0.019f, 0.068f, -0.056f), V(-0.019f, 0.068f, -0.056f),
            V(-0.007f, 0.097f, -0.104f), V(0.007f, 0.097f, -0.104f), V(0.018f, 0.081f, -0.060f), V(-0.018f, 0.081f, -0.060f),
        }, new BoxColors(blue) { back = DarkMetal });
        Lamp(b, V(0, 0.092f, -0.1065f), V(0.012f, 0.006f, 0.003f), BrakeLamp);
        // plate hanger under the tail
        Box(b, Black, V(0, 0.079f, -0.106f), V(0.020f, 0.013f, 0.002f));
        // short front mudguard
        b.Color = blue;
        b.Wedge(V(0, 0.072f, front.Z), V(0.017f, 0.004f, 0.040f), new Vector2(0.015f, 0.030f));

        foreach (float s in Sides) Box(b, DarkMetal, V(s * 0.036f, 0.031f, -0.034f), V(0.012f, 0.004f, 0.005f));

        var wheel = Wheel("bike2.wheel", r, 0.016f, C(0x2a2b2e), C(0xd9a520), 5, C(0x9aa1aa), false);
        return Finish("Naked", b, wheel, front, rear, r, seat, bar, V(0, 0.118f, 0.082f), V(0.028f, 0.058f, -0.089f));
    }

    // ------------------------------------------------------------------ 3: heavy cruiser / tourer, black and chrome

    static BikeModel Cruiser()
    {
        const float r = 0.036f;
        var front = V(0, r, 0.094f);
        var rear = V(0, r, -0.088f);
        var seat = V(0, 0.080f, -0.036f);
        var bar = seat + RiderReach + V(0, 0.003f, -0.006f);
        var paint = C(0x111214);
        var trim = C(0x3a3d42);
        var b = new MeshBuilder("bike3");

        // frame and swingarm in black
        foreach (float s in Sides)
        {
            Tube(b, paint, V(s * 0.020f, 0.050f, -0.020f), V(s * 0.016f, r, rear.Z), 0.0045f, 0.004f, 4);
        }

        // V-twin: crankcase, two finned chrome cylinders in a vee, chrome air cleaner on the right
        Box(b, C(0x4a4e55), V(0, 0.044f, 0.004f), V(0.036f, 0.026f, 0.050f));
        foreach (var (foot, head) in new[] { (V(0, 0.054f, 0.012f), V(0, 0.090f, 0.036f)), (V(0, 0.054f, -0.004f), V(0, 0.090f, -0.024f)) })
        {
            Tube(b, Chrome, foot, head, 0.011f, 0.0095f, 6, true);
            b.Color = C(0xaeb4bc);
            b.Cylinder(Vector3.Lerp(foot, head, 0.55f), Vector3.Normalize(head - foot), 0.0128f, 0.0022f, 6, false);
        }
        b.Color = Chrome;
        b.Cylinder(V(0.024f, 0.066f, 0.006f), Axis.X, 0.012f, 0.006f, 6);
        // crash bar across the front of the engine
        Tube(b, Chrome, V(-0.034f, 0.042f, 0.050f), V(0.034f, 0.042f, 0.050f), 0.0025f, 0.0025f, 4);

        // long teardrop tank with a chrome console, two-step seat with a passenger back rest
        b.Color = paint;
        b.Wedge(V(0, 0.102f, 0.020f), V(0.050f, 0.030f, 0.074f), new Vector2(0.040f, 0.058f), -0.004f);
        Decal(b, Chrome, V(0, 0.117f, 0.018f), Vector3.UnitY, new Vector2(0.008f, 0.044f));
        // one stepped saddle: low rider seat rising to the pillion
        b.Color = C(0x2a1d17);
        b.Hexahedron(stackalloc[]
        {
            V(-0.020f, 0.066f, -0.096f), V(0.020f, 0.066f, -0.096f), V(0.024f, 0.064f, -0.004f), V(-0.024f, 0.064f, -0.004f),
            V(-0.018f, 0.088f, -0.094f), V(0.018f, 0.088f, -0.094f), V(0.022f, 0.076f, -0.010f), V(-0.022f, 0.076f, -0.010f),
        });
        Box(b, C(0x2a1d17), V(0, 0.104f, -0.100f), V(0.034f, 0.028f, 0.008f));

        // batwing fairing with a tall screen, round lamp below
        b.Hexahedron(stackalloc[]
        {
            V(-0.046f, 0.094f, 0.062f), V(0.046f, 0.094f, 0.062f), V(0.026f, 0.090f, 0.092f), V(-0.026f, 0.090f, 0.092f),
            V(-0.044f, 0.134f, 0.060f), V(0.044f, 0.134f, 0.060f), V(0.022f, 0.132f, 0.084f), V(-0.022f, 0.132f, 0.084f),
        }, new BoxColors(paint) { back = trim });
        Decal(b, Chrome, V(0, 0.1330f, 0.072f), V(0, 1f, -0.08f), new Vector2(0.070f, 0.014f));
        Screen(b, C(0x3a4f63), V(0, 0.132f, 0.078f), -22f, 0.026f, 0.032f, 0.018f, 0.036f);
        b.Color = Chrome;
        b.Cylinder(V(0, 0.096f, 0.094f), Axis.Z, 0.0135f, 0.012f, 7, false);
        b.Color = HeadLamp;
        b.Cylinder(V(0, 0.096f, 0.1005f), Axis.Z, 0.0125f, 0.002f, 7);

        // chrome fork and wide pulled-back bar
        var clamp = V(0, bar.Y - 0.012f, bar.Z + 0.016f);
        foreach (float s in Sides)
            Tube(b, Chrome, V(s * 0.016f, clamp.Y, clamp.Z), V(s * 0.016f, front.Y + 0.002f, front.Z), 0.0055f, 0.005f, 5);
        Box(b, Chrome, clamp, V(0.042f, 0.006f, 0.014f));
        foreach (float s in Sides)
        {
            Tube(b, Chrome, V(s * 0.008f, clamp.Y, clamp.Z), V(s * 0.040f, bar.Y, bar.Z - 0.004f), 0.0028f, 0.0028f, 4);
            Box(b, Black, V(s * 0.046f, bar.Y + 0.010f, bar.Z + 0.010f), V(0.010f, 0.007f, 0.003f)); // mirrors
        }

        // deep valanced mudguards
        b.Color = paint;
        b.Revolve(front, Vector3.UnitX, Guard(r, 0.030f), 4, false, -70f, 150f);
        b.Revolve(rear, Vector3.UnitX, Guard(r, 0.034f), 4, false, -110f, 150f);

        // hard saddlebags with chrome strips, tail lamps
        foreach (float s in Sides)
        {
            b.Color = paint;
            b.Wedge(V(s * 0.038f, 0.062f, -0.078f), V(0.020f, 0.038f, 0.050f), new Vector2(0.018f, 0.044f));
            Decal(b, Chrome, V(s * 0.0480f, 0.070f, -0.078f), V(s, 0.05f, 0), new Vector2(0.046f, 0.003f));
            Decal(b, BrakeLamp, V(s * 0.038f, 0.072f, -0.1030f), -Vector3.UnitZ, new Vector2(0.012f, 0.006f));
        }
        Lamp(b, V(0, 0.068f, -0.123f), V(0.014f, 0.006f, 0.003f), BrakeLamp);

        // twin long chrome pipes, one each side, slash cut
        foreach (float s in Sides)
        {
            Tube(b, Chrome, V(s * 0.024f, 0.044f, 0.030f), V(s * 0.036f, 0.036f, -0.118f), 0.0048f, 0.0058f, 6);
            // floorboards
            Box(b, Rubber, V(s * 0.036f, 0.028f, -0.040f), V(0.016f, 0.003f, 0.028f));
        }

        var wheel = Wheel("bike3.wheel", r, 0.024f, Chrome, C(0x9aa1aa), 6, C(0x4a4e55), true);
        return Finish("Cruiser", b, wheel, front, rear, r, seat, bar, V(0, 0.096f, 0.102f), V(0.036f, 0.036f, -0.122f));
    }

    // ------------------------------------------------------------------ 4: futuristic superbike, neon green and black

    static BikeModel Hyper()
    {
        const float r = 0.033f;
        var front = V(0, r, 0.082f);
        var rear = V(0, r, -0.078f);
        var seat = V(0, 0.082f, -0.030f);
        var bar = seat + RiderReach;
        var body = C(0x0e1013);
        var panel = C(0x1f2328);
        var neon = C(0x3dff2e);
        var b = new MeshBuilder("bike4");

        // single-sided arms at both ends: hub-centre steering, no fork
        b.Color = panel;
        b.Hexahedron(stackalloc[]
        {
            V(-0.030f, 0.030f, 0.020f), V(-0.022f, 0.030f, 0.020f), V(-0.022f, front.Y - 0.006f, front.Z), V(-0.030f, front.Y - 0.006f, front.Z),
            V(-0.030f, 0.046f, 0.020f), V(-0.022f, 0.046f, 0.020f), V(-0.022f, front.Y + 0.006f, front.Z), V(-0.030f, front.Y + 0.006f, front.Z),
        });
        b.Hexahedron(stackalloc[]
        {
            V(0.022f, 0.036f, -0.016f), V(0.030f, 0.036f, -0.016f), V(0.030f, rear.Y - 0.006f, rear.Z), V(0.022f, rear.Y - 0.006f, rear.Z),
            V(0.022f, 0.056f, -0.016f), V(0.030f, 0.056f, -0.016f), V(0.030f, rear.Y + 0.006f, rear.Z), V(0.022f, rear.Y + 0.006f, rear.Z),
        });
        Tube(b, neon, V(-0.031f, 0.040f, 0.030f), V(-0.031f, front.Y + 0.002f, front.Z - 0.012f), 0.0012f, 0.0012f, 3);
        Tube(b, neon, V(0.031f, 0.050f, -0.024f), V(0.031f, rear.Y + 0.002f, rear.Z + 0.012f), 0.0012f, 0.0012f, 3);
        // steering link up to the bar
        Tube(b, panel, V(-0.026f, front.Y + 0.004f, front.Z - 0.006f), V(-0.018f, 0.122f, bar.Z + 0.010f), 0.0035f, 0.0035f, 4);

        // main hull: a blade from a pointed beak to the tail, dipping under the seat, black with neon seams
        b.Color = body;
        var hull = new List<Vector3[]>();
        foreach (var (z, w, lo, hi) in new[]
        {
            (0.124f, 0.003f, 0.074f, 0.079f), (0.100f, 0.015f, 0.058f, 0.096f), (0.055f, 0.025f, 0.040f, 0.110f),
            (0.005f, 0.028f, 0.035f, 0.112f), (-0.036f, 0.026f, 0.038f, 0.078f), (-0.062f, 0.021f, 0.046f, 0.080f),
            (-0.100f, 0.015f, 0.058f, 0.090f), (-0.128f, 0.009f, 0.064f, 0.096f),
        })
        {
            float h = hi - lo;
            hull.Add(new[]
            {
                V(0, lo, z), V(w * 0.65f, lo + h * 0.08f, z), V(w, lo + h * 0.45f, z), V(w * 0.55f, hi - h * 0.06f, z),
                V(0, hi, z), V(-w * 0.55f, hi - h * 0.06f, z), V(-w, lo + h * 0.45f, z), V(-w * 0.65f, lo + h * 0.08f, z),
            });
        }
        b.Loft(hull, true, true, true, (seg, side) => seg == 0 && (side == 2 || side == 5) ? neon : body);
        // tank hump and canopy
        b.Color = panel;
        b.Wedge(V(0, 0.114f, 0.012f), V(0.036f, 0.012f, 0.050f), new Vector2(0.024f, 0.034f), -0.004f);
        Screen(b, C(0x103a1c), V(0, 0.104f, 0.082f), -60f, 0.014f, 0.017f, 0.004f, 0.046f);
        // neon seams along both flanks and the nose
        foreach (float s in Sides)
        {
            Tube(b, neon, V(s * 0.0262f, 0.058f, -0.036f), V(s * 0.0282f, 0.067f, 0.005f), 0.0011f, 0.0011f, 3);
            Tube(b, neon, V(s * 0.0282f, 0.067f, 0.005f), V(s * 0.0252f, 0.072f, 0.055f), 0.0011f, 0.0011f, 3);
            Tube(b, neon, V(s * 0.0252f, 0.072f, 0.055f), V(s * 0.0152f, 0.076f, 0.100f), 0.0011f, 0.0011f, 3);
        }
        // slit headlights either side of the beak
        foreach (float s in Sides) Lamp(b, V(s * 0.0085f, 0.084f, 0.108f), V(0.008f, 0.003f, 0.006f), C(0xd8fbff));

        // bar: short blade clip-ons
        Box(b, panel, V(0, bar.Y - 0.010f, bar.Z + 0.008f), V(0.026f, 0.008f, 0.014f));
        foreach (float s in Sides) Tube(b, body, V(s * 0.010f, bar.Y - 0.008f, bar.Z + 0.006f), V(s * 0.036f, bar.Y, bar.Z - 0.002f), 0.0028f, 0.0028f, 4);

        // seat and long swept tail with twin fins
        Box(b, C(0x2d3136), V(0, 0.078f, -0.034f), V(0.036f, 0.008f, 0.048f));
        b.Color = body;
        b.Hexahedron(stackalloc[]
        {
            V(-0.022f, 0.054f, -0.050f), V(0.022f, 0.054f, -0.050f), V(0.012f, 0.066f, -0.118f), V(-0.012f, 0.066f, -0.118f),
            V(-0.022f, 0.080f, -0.056f), V(0.022f, 0.080f, -0.056f), V(0.010f, 0.092f, -0.124f), V(-0.010f, 0.092f, -0.124f),
        }, new BoxColors(body) { back = panel });
        // neon spine down the tail
        float TailTop(float z) => 0.080f + (z + 0.056f) / -0.068f * 0.012f + 0.0007f;
        b.Color = neon;
        b.FaceToward(stackalloc[] { V(-0.004f, TailTop(-0.060f), -0.060f), V(0.004f, TailTop(-0.060f), -0.060f), V(0.003f, TailTop(-0.120f), -0.120f), V(-0.003f, TailTop(-0.120f), -0.120f) }, Vector3.UnitY, neon);
        foreach (float s in Sides)
        {
            b.Hexahedron(stackalloc[]
            {
                V(s * 0.010f - 0.001f, 0.085f, -0.088f), V(s * 0.010f + 0.001f, 0.085f, -0.088f), V(s * 0.012f + 0.001f, 0.090f, -0.124f), V(s * 0.012f - 0.001f, 0.090f, -0.124f),
                V(s * 0.010f - 0.001f, 0.088f, -0.094f), V(s * 0.010f + 0.001f, 0.088f, -0.094f), V(s * 0.014f + 0.001f, 0.112f, -0.130f), V(s * 0.014f - 0.001f, 0.112f, -0.130f),
            }, new BoxColors(panel) { left = neon, right = neon });
        }
        // neon tail bar
        Lamp(b, V(0, 0.088f, -0.1245f), V(0.018f, 0.003f, 0.002f), C(0xff2a3a));

        // central thruster: dark nozzle with a glowing core
        b.Color = panel;
        b.Tube(V(0, 0.068f, -0.108f), V(0, 0.068f, -0.126f), 0.010f, 0.012f, 8, false);
        b.Color = neon;
        b.Cylinder(V(0, 0.068f, -0.120f), Axis.Z, 0.0085f, 0.002f, 8);

        foreach (float s in Sides) Box(b, panel, V(s * 0.034f, 0.031f, -0.034f), V(0.010f, 0.004f, 0.005f));

        var wheel = Wheel("bike4.wheel", r, 0.018f, Black, neon, 0, panel, true);
        return Finish("Hyper", b, wheel, front, rear, r, seat, bar, V(0, 0.084f, 0.118f), V(0, 0.068f, -0.127f));
    }

    // ------------------------------------------------------------------ shared parts

    static readonly float[] Sides = { -1f, 1f };

    /// <summary>A flat pentagon of screen tilted back by <paramref name="tiltDegrees"/> about x from its bottom edge.</summary>
    static void Screen(MeshBuilder b, Color32 color, Vector3 bottomCenter, float tiltDegrees, float halfBottom, float halfMid,
        float halfTop, float height)
    {
        b.Color = color;
        using (b.PushTRS(bottomCenter, Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * Mathx.Deg2Rad)))
        {
            var profile = new[]
            {
                new Vector2(-halfBottom, 0), new Vector2(halfBottom, 0), new Vector2(halfMid, height * 0.55f),
                new Vector2(halfTop, height), new Vector2(-halfTop, height), new Vector2(-halfMid, height * 0.55f),
            };
            b.Extrude(profile, Axis.Z, -0.0008f, 0.0008f);
        }
    }

    /// <summary>Cross-section of a mudguard shell hugging a tyre of radius <paramref name="r"/>.</summary>
    static Vector2[] Guard(float r, float width) => new[]
    {
        new Vector2(r + 0.003f, -width * 0.5f), new Vector2(r + 0.008f, -width * 0.22f),
        new Vector2(r + 0.008f, width * 0.22f), new Vector2(r + 0.003f, width * 0.5f),
    };

    /// <summary>A wheel centred on its axle, spinning about x: tyre, rim disc, spokes standing proud of the disc, hub and
    /// (optionally) a brake disc. With no spokes the rim gets a bright ring instead.</summary>
    static Mesh Wheel(string name, float r, float width, Color32 rim, Color32 spokes, int spokeCount, Color32 hub, bool brakeDisc)
    {
        var b = new MeshBuilder(name);
        b.Color = Tyre;
        b.Tyre(Vector3.Zero, Axis.X, r, width, r * 0.70f, 12);
        b.Color = rim;
        b.Cylinder(Vector3.Zero, Axis.X, r * 0.72f, width * 0.55f, 10);
        b.Color = spokes;
        if (spokeCount > 0)
        {
            for (int i = 0; i < spokeCount; i++)
            {
                using (b.Push(Matrix4x4.CreateRotationX(MathF.Tau * i / spokeCount)))
                    b.Box(V(0, r * 0.40f, 0), V(width * 0.70f, r * 0.58f, r * 0.10f));
            }
        }
        else
        {
            // a bright ring on both faces of the rim
            foreach (float s in Sides)
                b.Revolve(Vector3.Zero, Vector3.UnitX, new[] { new Vector2(r * 0.50f, s * width * 0.29f), new Vector2(r * 0.68f, s * width * 0.29f) }, 12, false);
        }
        if (brakeDisc)
        {
            b.Color = C(0xa7adb5);
            b.Cylinder(V(width * 0.36f, 0, 0), Axis.X, r * 0.52f, width * 0.08f, 8);
        }
        b.Color = hub;
        b.Cylinder(Vector3.Zero, Axis.X, r * 0.17f, width * 0.85f, 6);
        return b.Build();
    }

    static BikeModel Finish(string name, MeshBuilder b, Mesh wheel, Vector3 front, Vector3 rear, float r, Vector3 seat,
        Vector3 bar, Vector3 headlight, Vector3 exhaust)
    {
        var body = b.Build();
        var (mn, mx) = Bounds(body,
            MeshBuilder.Merge((wheel, Matrix4x4.CreateTranslation(front)), (wheel, Matrix4x4.CreateTranslation(rear))));
        mn.Y = 0f;
        return new BikeModel
        {
            name = name,
            body = body,
            wheel = wheel,
            frontWheel = front,
            rearWheel = rear,
            wheelRadius = r,
            // the mirrors and bar ends stick out past the body; the collider keeps to the body's width
            colliderCenter = new Vector3(0f, (mn.Y + mx.Y) * 0.5f, (mn.Z + mx.Z) * 0.5f),
            colliderSize = new Vector3(MathF.Min(mx.X - mn.X, 0.07f), mx.Y - mn.Y, mx.Z - mn.Z),
            seat = seat,
            handlebar = bar,
            headlight = headlight,
            exhaust = exhaust,
        };
    }
}
