// Shared helpers of the code-built models: the palette, joints, repainting, boxes, decals and lamps.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>Small shared helpers for the code-built models: colours, joint solving, repainting and lamps.</summary>
internal static class ModelKit
{
    public static Color32 C(uint rgb) => Color32.FromHex(rgb);

    // colours used across several models
    public static readonly Color32 Tyre = C(0x18191b);
    public static readonly Color32 Chrome = C(0xd3d8df);
    public static readonly Color32 Steel = C(0x8d939b);
    public static readonly Color32 DarkMetal = C(0x2c2f34);
    public static readonly Color32 Black = C(0x141416);
    public static readonly Color32 Glass = C(0x223a55);
    public static readonly Color32 SmokedGlass = C(0x1a2230);
    public static readonly Color32 HeadLamp = C(0xfff4cf);
    public static readonly Color32 BrakeLamp = C(0xd0141e);
    public static readonly Color32 Indicator = C(0xff9416);
    public static readonly Color32 Rubber = C(0x202124);

    /// <summary>Middle joint of a two-bone limb from <paramref name="root"/> to <paramref name="end"/> with the given
    /// bone lengths, bending towards <paramref name="pole"/>. A reach beyond both bones straightens the limb.</summary>
    public static Vector3 SolveJoint(Vector3 root, Vector3 end, float upper, float lower, Vector3 pole)
    {
        var span = end - root;
        float d = span.Length();
        var dir = span / d;
        d = MathF.Min(d, (upper + lower) * 0.9999f);
        float along = (upper * upper - lower * lower + d * d) / (2f * d);
        float h = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        var side = pole - dir * Vector3.Dot(pole, dir);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
        return root + dir * along + side * h;
    }

    /// <summary>Recolours a flat-shaded mesh face by face: <paramref name="paint"/> gets each triangle's centroid,
    /// normal and current colour. Meant for meshes whose triangles have their own vertices (spheres).</summary>
    public static void Paint(Mesh mesh, Func<Vector3, Vector3, Color32, Color32> paint)
    {
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var centroid = (mesh.vertices[t[i]] + mesh.vertices[t[i + 1]] + mesh.vertices[t[i + 2]]) / 3f;
            var c = paint(centroid, mesh.normals[t[i]], mesh.colors[t[i]]);
            mesh.colors[t[i]] = c; mesh.colors[t[i + 1]] = c; mesh.colors[t[i + 2]] = c;
        }
    }

    /// <summary>An ellipsoid painted face by face (centroids relative to its own centre), then added to
    /// <paramref name="b"/>.</summary>
    public static void PaintedEllipsoid(MeshBuilder b, Vector3 center, Vector3 radii, int subdivisions, Color32 baseColor,
        Func<Vector3, Vector3, Color32, Color32> paint)
    {
        var part = new MeshBuilder { Color = baseColor };
        part.Ellipsoid(Vector3.Zero, radii, subdivisions);
        var m = part.Build();
        Paint(m, paint);
        b.Append(m, Matrix4x4.CreateTranslation(center));
    }

    public static void Lamp(MeshBuilder b, Vector3 center, Vector3 size, Color32 color)
    {
        var keep = b.Color;
        b.Color = color;
        b.Box(center, size);
        b.Color = keep;
    }

    public static void Box(MeshBuilder b, Color32 color, Vector3 center, Vector3 size)
    {
        b.Color = color;
        b.Box(center, size);
    }

    /// <summary>An open-ended rod (its ends are usually buried in whatever it joins).</summary>
    public static void Tube(MeshBuilder b, Color32 color, Vector3 from, Vector3 to, float r0, float r1, int segments = 5, bool capped = false)
    {
        b.Color = color;
        b.Tube(from, to, r0, r1, segments, capped);
    }

    /// <summary>A rectangle laid on a box face, a hair proud of it: stripes, windows, door seams.</summary>
    public static void Decal(MeshBuilder b, Color32 color, Vector3 center, Vector3 normal, Vector2 size)
    {
        b.Color = color;
        b.Quad(center + Vector3.Normalize(normal) * 0.0006f, normal, size);
    }

    public static (Vector3 min, Vector3 max) Bounds(params Mesh[] meshes)
    {
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        foreach (var m in meshes)
        {
            if (m == null || m.VertexCount == 0) continue;
            var (a, c) = m.Bounds();
            mn = Vector3.Min(mn, a);
            mx = Vector3.Max(mx, c);
        }
        return (mn, mx);
    }

    /// <summary>Mirrors a point across the bike's or car's centre plane.</summary>
    public static Vector3 MirrorX(Vector3 p) => new(-p.X, p.Y, p.Z);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
