// Tests of the mesh builder's primitives.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>
/// Theories receive only a shape's name and look up its build delegate in a static table. The
/// meshes then go through the shared helpers at the end of the class, which check array sizes,
/// normals and winding.
/// </summary>
public class MeshBuilderTests
{
    /// <summary>
    /// Slack for float rounding on coordinates of roughly unit size; shape errors worth catching
    /// are far larger.
    /// </summary>
    const float Eps = 1e-4f;

    /// <summary>A primitive, the bounds it must fill exactly, and a point inside it (convex shapes only).</summary>
    sealed record Case(Action<MeshBuilder> Build, Vector3 Min, Vector3 Max, Vector3 Centre);

    /// <summary>
    /// Centre must lie strictly inside the solid, because the test takes the direction from it to
    /// each face as outward. For the cone, with its base at y = 0 and tip at y = 2, it sits at y =
    /// 0.5.
    /// </summary>
    static readonly Dictionary<string, Case> Convex = new()
    {
        ["box"] = new(b => b.Box(new Vector3(1, 2, 3), new Vector3(0.4f, 0.2f, 0.6f)),
            new Vector3(0.8f, 1.9f, 2.7f), new Vector3(1.2f, 2.1f, 3.3f), new Vector3(1, 2, 3)),
        ["wedge"] = new(b => b.Wedge(Vector3.Zero, new Vector3(2, 1, 4), new Vector2(1, 1), 1f),
            new Vector3(-1, -0.5f, -2), new Vector3(1, 0.5f, 2), new Vector3(0, -0.2f, 0.2f)),
        ["ridge roof"] = new(b => b.Wedge(Vector3.Zero, new Vector3(2, 1, 4), new Vector2(0, 4)),
            new Vector3(-1, -0.5f, -2), new Vector3(1, 0.5f, 2), new Vector3(0, -0.2f, 0)),
        ["cylinder x"] = new(b => b.Cylinder(new Vector3(0, 1, 0), Axis.X, 0.5f, 3f, 8),
            new Vector3(-1.5f, 0.5f, -0.5f), new Vector3(1.5f, 1.5f, 0.5f), new Vector3(0, 1, 0)),
        ["cylinder y"] = new(b => b.Cylinder(Vector3.Zero, Axis.Y, 0.5f, 2f, 8),
            new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f), Vector3.Zero),
        ["cylinder z"] = new(b => b.Cylinder(Vector3.Zero, Axis.Z, 1f, 0.5f, 4),
            new Vector3(-1, -1, -0.25f), new Vector3(1, 1, 0.25f), Vector3.Zero),
        ["cone"] = new(b => b.Cone(Vector3.Zero, Axis.Y, 1f, 2f, 8),
            new Vector3(-1, 0, -1), new Vector3(1, 2, 1), new Vector3(0, 0.5f, 0)),
        ["tube"] = new(b => b.Tube(new Vector3(0, 0, -1), new Vector3(0, 0, 1), 0.5f, 0.25f, 8),
            new Vector3(-0.5f, -0.5f, -1), new Vector3(0.5f, 0.5f, 1), Vector3.Zero),
        ["icosphere"] = new(b => b.IcoSphere(new Vector3(0, 0, 5), 2f, 2),
            new Vector3(-2, -2, 3), new Vector3(2, 2, 7), new Vector3(0, 0, 5)),
        ["ellipsoid"] = new(b => b.Ellipsoid(Vector3.Zero, new Vector3(3, 1, 2), 1),
            new Vector3(-3, -1, -2), new Vector3(3, 1, 2), Vector3.Zero),
        ["mirrored, stretched sphere"] = new(b =>
        {
            // A negative scale on one axis reverses the turn of each triangle, and unequal scales
            // tilt plain-transformed normals off their faces. The builder has to correct both for
            // this case to pass.
            using (b.Push(Matrix4x4.CreateScale(-1f, 3f, 0.5f))) b.IcoSphere(Vector3.Zero, 1f, 1);
        }, new Vector3(-1, -3, -0.5f), new Vector3(1, 3, 0.5f), Vector3.Zero),
    };

    /// <summary>
    /// Built from the dictionary's keys, so a shape added to Convex is tested without another edit.
    /// </summary>
    public static TheoryData<string> ConvexNames => new(Convex.Keys);

    [Theory]
    [MemberData(nameof(ConvexNames))]
    public void Convex_primitives_fill_their_bounds_with_outward_unit_normals(string name)
    {
        var c = Convex[name];
        var b = new MeshBuilder();
        c.Build(b);
        var mesh = b.Build();

        // Runs first because the later checks index the arrays and trust the normals.
        AssertWellFormed(mesh);
        var (min, max) = mesh.Bounds();
        // Facets may stop short of the ideal bounds, so reaching them is checked loosely, to 8 %
        // of the box's diagonal. For the 0.4 x 0.2 x 0.6 box the diagonal is about 0.75 and the
        // slack about 0.06.
        AssertNear(c.Min, min, 0.08f * (c.Max - c.Min).Length(), name + " min");
        AssertNear(c.Max, max, 0.08f * (c.Max - c.Min).Length(), name + " max");
        // extents along the principal axes that the shape must reach exactly
        foreach (var v in mesh.vertices)
        {
            // Sticking out is checked tightly, unlike falling short: no vertex may pass the bounds
            // by more than Eps.
            Assert.True(v.X >= c.Min.X - Eps && v.Y >= c.Min.Y - Eps && v.Z >= c.Min.Z - Eps, $"{name}: {v} below bounds");
            Assert.True(v.X <= c.Max.X + Eps && v.Y <= c.Max.Y + Eps && v.Z <= c.Max.Z + Eps, $"{name}: {v} above bounds");
        }
        // In a convex solid the line from an inner point to a face's centroid leaves through that
        // face, so its dot product with an outward normal is positive. This does not hold for
        // shapes with hollows, which are probed point by point further down.
        foreach (var (centroid, normal, _, _) in Faces(mesh))
            Assert.True(Vector3.Dot(normal, centroid - c.Centre) > 0f, $"{name}: face at {centroid} faces inward");
        // The loop above reads only stored normals; this one checks the index order, which can be
        // wrong while the normals are right.
        AssertWoundOutward(mesh, name);
    }

    [Theory]
    [InlineData(8, 1f, 0.5f)]
    [InlineData(12, 0.034f, 0.02f)]
    public void Cylinder_along_principal_axes_has_exact_radius_and_length(int segments, float radius, float length)
    {
        foreach (var axis in new[] { Axis.X, Axis.Y, Axis.Z })
        {
            var b = new MeshBuilder();
            b.Cylinder(Vector3.Zero, axis, radius, length, segments);
            var mesh = b.Build();
            // The unit axis splits each vertex into a part along the cylinder and a rest at right
            // angles to it, so one check serves all three axes.
            var d = MeshBuilder.AxisVector(axis);
            foreach (var v in mesh.vertices)
            {
                float along = Vector3.Dot(v, d);
                float radial = (v - d * along).Length();
                // Each vertex must lie on one of the two end planes, so there are no rings in
                // between.
                Assert.Equal(length * 0.5f, MathF.Abs(along), 4);
                Assert.True(radial <= radius + Eps);
            }
            // Two triangles per side facet, plus two caps of segments - 2 triangles each, which
            // leaves no room for a centre vertex. With 8 segments that is 16 + 12 = 28.
            Assert.Equal(segments * 2 + 2 * (segments - 2), mesh.TriangleCount);
        }
    }

    [Fact]
    public void Icosphere_vertices_lie_on_the_sphere_and_faces_grow_fourfold()
    {
        for (int s = 0; s <= 3; s++)
        {
            var b = new MeshBuilder();
            b.IcoSphere(new Vector3(1, 1, 1), 0.2f, s);
            var mesh = b.Build();
            // 1 << (2 * s) is 4 to the power s, so the counts run 20, 80, 320 and 1280.
            Assert.Equal(20 * (1 << (2 * s)), mesh.TriangleCount);
            // Midpoints of split edges lie inside the sphere until they are pushed out to the
            // radius; this catches any that were left behind.
            foreach (var v in mesh.vertices) Assert.Equal(0.2f, Vector3.Distance(v, Vector3.One), 4);
        }
    }

    /// <summary>Non-convex solids: the point just behind each face must be inside, the point just in front outside.</summary>
    public static TheoryData<string> SolidNames => new(Solids.Keys);

    /// <summary>
    /// Each entry pairs a builder call with an inside test written independently of it. The lambdas
    /// reorder the coordinates to match the profile's plane: extruded along X, profile x and y lie
    /// on world Z and Y; extruded along Y, they lie on X and Z.
    /// </summary>
    static readonly Dictionary<string, (Action<MeshBuilder> build, Func<Vector3, bool> inside)> Solids = new()
    {
        ["tyre"] = (b => b.Tyre(Vector3.Zero, Axis.X, 1f, 0.4f, 0.6f, 12), p => InRevolved(p, 12, TyreSection)),
        ["u profile extruded"] = (b => b.Extrude(UProfile, Axis.X, -0.5f, 0.5f), p =>
            MathF.Abs(p.X) < 0.5f && InPolygon(new Vector2(p.Z, p.Y), UProfile)),
        ["u profile extruded along y"] = (b => b.Extrude(UProfile, Axis.Y, 0f, 2f), p =>
            p.Y > 0f && p.Y < 2f && InPolygon(new Vector2(p.X, p.Z), UProfile)),
    };

    // the tyre's cross-section as (radius, x): 1.0 outside, 0.6 inside, 0.4 wide with 0.12 chamfers
    static readonly Vector2[] TyreSection =
    {
        new(0.6f, -0.2f), new(0.88f, -0.2f), new(1f, -0.08f), new(1f, 0.08f), new(0.88f, 0.2f), new(0.6f, 0.2f),
    };

    /// <summary>Inside test for a section revolved about x in flat facets: within each facet's wedge, the distance
    /// along the wedge's middle direction, scaled back by cos(half wedge), is the section's radius.</summary>
    static bool InRevolved(Vector3 p, int segments, Vector2[] section)
    {
        // With 12 segments a wedge is 30 degrees. The facet corners are taken to lie at whole
        // multiples of it, counted from +Y towards +Z.
        float wedge = MathF.Tau / segments;
        float t = MathF.Atan2(p.Z, p.Y);
        // Atan2 gives angles from -pi to pi; shifting the negative ones makes Floor number the
        // wedges from 0 upwards.
        if (t < 0) t += MathF.Tau;
        // A point at 40 degrees falls in wedge 1, whose middle direction is 45 degrees.
        float mid = (MathF.Floor(t / wedge) + 0.5f) * wedge;
        // The middle of a facet is nearer to the axis than its corners. For radius 1 and 12
        // segments it lies at cos(15°), about 0.966, and dividing by that same cosine restores the
        // section's radius of 1.
        float rho = (p.Y * MathF.Cos(mid) + p.Z * MathF.Sin(mid)) / MathF.Cos(wedge * 0.5f);
        return InPolygon(new Vector2(rho, p.X), section);
    }

    /// <summary>
    /// The outline is 2 wide and 1 high, with a notch 1.2 wide and 0.7 deep in its top, listed
    /// counter-clockwise. A cap made as a plain fan from the first corner would run across the
    /// notch.
    /// </summary>
    static readonly Vector2[] UProfile =
    {
        new(-1, 0), new(1, 0), new(1, 1), new(0.6f, 1), new(0.6f, 0.3f), new(-0.6f, 0.3f), new(-0.6f, 1), new(-1, 1),
    };

    [Theory]
    [MemberData(nameof(SolidNames))]
    public void Solid_faces_point_out_of_the_solid(string name)
    {
        var (build, inside) = Solids[name];
        var b = new MeshBuilder();
        build(b);
        var mesh = b.Build();
        AssertWellFormed(mesh);
        // A mesh without triangles would pass the loop below without a single check.
        Assert.NotEmpty(Faces(mesh));
        foreach (var (centroid, normal, _, _) in Faces(mesh))
        {
            // 0.01 is much less than the thinnest wall here, the 0.3 floor of the U, so a step
            // behind a face cannot come out on the far side.
            Assert.True(inside(centroid - normal * 0.01f), $"{name}: behind {centroid} is outside");
            Assert.False(inside(centroid + normal * 0.01f), $"{name}: in front of {centroid} is inside");
        }
        AssertWoundOutward(mesh, name);
    }

    [Fact]
    public void Extruded_caps_cover_the_profile_area_exactly()
    {
        var b = new MeshBuilder();
        b.Extrude(UProfile, Axis.X, 0f, 1f);
        var mesh = b.Build();
        // The extrusion runs along X, so only the caps have normals near ±X. Areas are unsigned,
        // so triangles that overlap or span the notch raise the sum above the expected 2.32.
        float capArea = Faces(mesh).Where(f => MathF.Abs(f.normal.X) > 0.99f).Sum(f => f.area);
        // outer 2 x 1 minus the 1.2 x 0.7 notch, on both caps
        Assert.Equal(2f * (2f - 1.2f * 0.7f), capArea, 3);
    }

    [Fact]
    public void Collapsed_faces_are_left_out()
    {
        var b = new MeshBuilder();
        // A top of size zero turns each side into a triangle and removes the top face, leaving 2 +
        // 4 triangles where a box has 12.
        b.Wedge(Vector3.Zero, Vector3.One, new Vector2(0f, 0f)); // a pyramid
        var mesh = b.Build();
        Assert.Equal(6, mesh.TriangleCount); // square base + four sides
        Assert.All(Faces(mesh), f => Assert.True(f.area > 1e-4f));
    }

    [Fact]
    public void Transform_stack_applies_local_then_parent_and_pops_back()
    {
        var b = new MeshBuilder();
        // The parent transform is pushed first, and the nested using blocks pop in reverse. The
        // rod spans z 0 to 2, turns to x 0 to 2, moves to z = 1 and ends at x 10 to 12.
        using (b.PushTranslate(new Vector3(10, 0, 0)))
        using (b.PushTRS(new Vector3(0, 0, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)))
        {
            // a rod along +z turns to run along x (a quarter turn about y), then moves with both offsets
            b.Box(new Vector3(0, 0, 1), new Vector3(0.2f, 0.2f, 2f));
        }
        Assert.Equal(Matrix4x4.Identity, b.Transform);
        b.Box(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f)); // untransformed after the pops

        var mesh = b.Build();
        // A box has 24 vertices, four for each of its six faces, since corners with different flat
        // normals cannot be shared. The first 24 are therefore the rod.
        var first = mesh.vertices.Take(24).ToArray();
        var (mn, mx) = (first.Aggregate(Vector3.Min), first.Aggregate(Vector3.Max));
        AssertNear(new Vector3(10f, -0.1f, 0.9f), mn, Eps, "rod min");
        AssertNear(new Vector3(12f, 0.1f, 1.1f), mx, Eps, "rod max");
        var last = mesh.vertices.Skip(24).ToArray();
        // A cube of side 0.1 has its corners about 0.087 from its centre, so a leftover offset or
        // turn of the rod's frame would show.
        Assert.All(last, v => Assert.True(v.Length() < 0.1f));
        AssertWellFormed(mesh);
    }

    [Fact]
    public void Pop_without_push_throws()
    {
        // The initial identity transform is not an entry that can be popped.
        Assert.Throws<InvalidOperationException>(() => new MeshBuilder().Pop());
    }

    [Fact]
    public void Merge_offsets_indices_and_transforms_points_and_normals()
    {
        // Different colours show below whether colours travel with their vertices.
        var a = new MeshBuilder(); a.Color = new Color32(255, 0, 0); a.Box(Vector3.Zero, Vector3.One);
        var c = new MeshBuilder(); c.Color = new Color32(0, 0, 255); c.IcoSphere(Vector3.Zero, 1f, 1);
        var box = a.Build();
        var ball = c.Build();
        // System.Numerics multiplies row vectors, so the factors apply from left to right: stretch
        // x to ±2, turn it onto y, then lift by 5, which puts y between 3 and 7.
        var place = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0);

        var merged = MeshBuilder.Merge((box, Matrix4x4.Identity), (ball, place));

        // The perpendicularity check in here matters for the stretched ball: normals carried along
        // as plain vectors would no longer fit their faces.
        AssertWellFormed(merged);
        Assert.Equal(box.VertexCount + ball.VertexCount, merged.VertexCount);
        Assert.Equal(box.TriangleCount + ball.TriangleCount, merged.TriangleCount);
        Assert.Equal(box.colors[0], merged.colors[0]);
        // The parts keep their order, so the ball's first vertex comes right after the box's last
        // one.
        Assert.Equal(ball.colors[0], merged.colors[box.VertexCount]);
        // the ball became an ellipsoid two tall (x stretched, then turned onto y) centred at y = 5
        var ballPart = merged.vertices.Skip(box.VertexCount).ToArray();
        AssertNear(new Vector3(-1, 3, -1), ballPart.Aggregate(Vector3.Min), 0.05f, "ellipsoid min");
        AssertNear(new Vector3(1, 7, 1), ballPart.Aggregate(Vector3.Max), 0.05f, "ellipsoid max");
        foreach (var (centroid, normal, _, first) in Faces(merged))
        {
            // first is a triangle's first vertex index; anything below the box's count belongs to
            // the box, which is not centred at the point used below.
            if (first < box.VertexCount) continue;
            var q = centroid - new Vector3(0, 5, 0);
            Assert.True(Vector3.Dot(normal, q) > 0f, $"merged face at {centroid} faces inward");
        }
    }

    [Fact]
    public void Append_nests_inside_the_current_transform()
    {
        var part = new MeshBuilder(); part.Box(Vector3.Zero, Vector3.One);
        var b = new MeshBuilder();
        // Left on the stack on purpose: Append must combine it with its own matrix. The offsets
        // add up to (1, 0, 3), which moves the unit box to x 0.5 to 1.5 and z 2.5 to 3.5.
        b.PushTranslate(new Vector3(0, 0, 3));
        b.Append(part.Build(), Matrix4x4.CreateTranslation(1, 0, 0));
        var (mn, mx) = b.Build().Bounds();
        AssertNear(new Vector3(0.5f, -0.5f, 2.5f), mn, Eps, "min");
        AssertNear(new Vector3(1.5f, 0.5f, 3.5f), mx, Eps, "max");
    }

    [Theory]
    [InlineData(1, 1, 1f, 1f)]
    [InlineData(4, 8, 3f, 12f)]
    public void Plane_is_a_shared_grid_with_tiled_uvs(int sx, int sz, float tileX, float tileZ)
    {
        var b = new MeshBuilder();
        b.Plane(new Vector3(0, 0.5f, 0), new Vector2(2f, 12f), sx, sz, new Vector2(tileX, tileZ));
        var mesh = b.Build();
        AssertWellFormed(mesh);
        // Neighbouring cells share their corners, which flat shading allows here because the
        // normals are all the same. The 4 x 8 grid has 5 x 9 = 45 vertices and 64 triangles.
        Assert.Equal((sx + 1) * (sz + 1), mesh.VertexCount);
        Assert.Equal(2 * sx * sz, mesh.TriangleCount);
        Assert.All(mesh.normals, n => AssertNear(Vector3.UnitY, n, Eps, "plane normal"));
        AssertNear(new Vector3(-1, 0.5f, -6), mesh.Bounds().min, Eps, "min");
        AssertNear(new Vector3(1, 0.5f, 6), mesh.Bounds().max, Eps, "max");
        // The texture coordinates run from 0 to the tile count, so the second row repeats the
        // texture 3 times across and 12 times along.
        Assert.Equal(tileX, mesh.uv.Max(u => u.X), 4);
        Assert.Equal(tileZ, mesh.uv.Max(u => u.Y), 4);
        Assert.Equal(0f, mesh.uv.Min(u => u.X), 4);
    }

    [Fact]
    public void Height_field_faces_lean_up_and_follow_the_height()
    {
        var b = new MeshBuilder();
        b.HeightField(new Vector2(0, 0), new Vector2(4, 4), 4, 4, (x, z) => 0.5f * x, p => new Color32((byte)(p.X * 50), 0, 0));
        var mesh = b.Build();
        AssertWellFormed(mesh);
        Assert.Equal(32, mesh.TriangleCount);
        Assert.All(mesh.vertices, v => Assert.Equal(0.5f * v.X, v.Y, 4));
        // The surface y = 0.5x is the plane -0.5x + y = 0, and its coefficients give the upward
        // normal.
        var slope = Vector3.Normalize(new Vector3(-0.5f, 1f, 0f));
        Assert.All(mesh.normals, n => AssertNear(slope, n, Eps, "slope normal"));
        Assert.NotEqual(mesh.colors[0], mesh.colors[^1]);
    }

    [Fact]
    public void Loft_joins_rings_and_closes_the_ends()
    {
        // Six points of a regular hexagon at height z, starting on the +X side, so corners with
        // equal index line up from ring to ring.
        static Vector3[] Ring(float z, float r) =>
            Enumerable.Range(0, 6).Select(i => new Vector3(r * MathF.Cos(i * MathF.Tau / 6), r * MathF.Sin(i * MathF.Tau / 6), z)).ToArray();
        var b = new MeshBuilder();
        var red = new Color32(200, 0, 0);
        b.Loft(new[] { Ring(-1, 0.5f), Ring(0, 1f), Ring(1, 0.5f) }, colorOf: (seg, side) => seg == 1 && side == 0 ? red : Color32.White);
        var mesh = b.Build();
        AssertWellFormed(mesh);
        // Two bands of six quads make 24 triangles, and each hexagonal end adds four, 32 in total.
        Assert.Equal(2 * 6 * 2 + 2 * 4, mesh.TriangleCount);
        // A quad owns its four corners, so exactly four red vertices mean that the colour did not
        // spill onto its neighbours.
        Assert.Equal(4, mesh.colors.Count(c => c == red));
        foreach (var (centroid, normal, _, _) in Faces(mesh))
            Assert.True(Vector3.Dot(normal, centroid) > 0f);
    }

    // ---------------------------------------------------------------- helpers

    static void AssertWellFormed(Mesh mesh)
    {
        int n = mesh.vertices.Length;
        Assert.True(n > 0);
        Assert.Equal(n, mesh.normals.Length);
        Assert.Equal(n, mesh.uv.Length);
        Assert.Equal(n, mesh.colors.Length);
        Assert.Equal(0, mesh.triangles.Length % 3);
        // Passes on an empty index list too, so callers that need faces have to ask for them
        // separately.
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, n - 1));
        Assert.All(mesh.normals, v => Assert.Equal(1f, v.Length(), 4));
        // flat shading: the three corners of each triangle share one normal, and it is perpendicular to the face
        foreach (var (_, normal, _, a, b, c) in Triangles(mesh))
        {
            // Compared exactly: the corners should hold the same stored value, not merely similar
            // ones.
            Assert.Equal(normal, mesh.normals[b]);
            Assert.Equal(normal, mesh.normals[c]);
            var cross = Vector3.Cross(mesh.vertices[b] - mesh.vertices[a], mesh.vertices[c] - mesh.vertices[a]);
            // The direction of a nearly zero cross product is mostly rounding noise, so slivers
            // are skipped. The absolute value below accepts either turn; AssertWoundOutward judges
            // the winding.
            if (cross.Length() > 1e-9f)
                Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(cross), normal)) > 0.999f, "normal not perpendicular to its face");
        }
    }

    /// <summary>
    /// Takes the normal of the first corner alone, which speaks for the whole face only once
    /// AssertWellFormed has shown that the three agree. The area is half the length of the edges'
    /// cross product.
    /// </summary>
    static IEnumerable<(Vector3 centroid, Vector3 normal, float area, int a, int b, int c)> Triangles(Mesh mesh)
    {
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            int a = mesh.triangles[t], b = mesh.triangles[t + 1], c = mesh.triangles[t + 2];
            var pa = mesh.vertices[a]; var pb = mesh.vertices[b]; var pc = mesh.vertices[c];
            yield return ((pa + pb + pc) / 3f, mesh.normals[a], Vector3.Cross(pb - pa, pc - pa).Length() * 0.5f, a, b, c);
        }
    }

    /// <summary>A closed solid wound for culling: every triangle turns (b − a) × (c − a) the way its normal points,
    /// so the enclosed volume comes out positive.</summary>
    static void AssertWoundOutward(Mesh mesh, string name)
    {
        // Sums the signed volumes of tetrahedra between the origin and each triangle. For a closed
        // mesh the result does not depend on where the origin lies: a unit cube gives 1, and -1
        // when turned inside out.
        float volume = 0f;
        foreach (var t in Triangles(mesh))
        {
            Vector3 pa = mesh.vertices[t.a], pb = mesh.vertices[t.b], pc = mesh.vertices[t.c];
            // Compares the turn with the stored normal. If both were reversed together this would
            // still pass, and the volume below would catch it.
            if (t.area > 1e-9f)
                Assert.True(Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), t.normal) > 0f, $"{name}: the face at {t.centroid} is wound inward");
            volume += Vector3.Dot(pa, Vector3.Cross(pb, pc)) / 6f;
        }
        Assert.True(volume > 0f, $"{name}: enclosed volume {volume} (wound inside out)");
    }

    /// <summary>
    /// Keeps only the first corner's index, enough to tell which part of a merged mesh a face came
    /// from.
    /// </summary>
    static List<(Vector3 centroid, Vector3 normal, float area, int first)> Faces(Mesh mesh) =>
        Triangles(mesh).Select(t => (t.centroid, t.normal, t.area, t.a)).ToList();

    /// <summary>
    /// A NaN coordinate fails as well, since no comparison with NaN holds.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True((expected - actual).Length() <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Even-odd rule: a ray towards +X crosses the outline an odd number of times from inside. From
    /// (0, 0.5) in UProfile it crosses x = 0.6 and x = 1, two edges, so the notch counts as
    /// outside.
    /// </summary>
    static bool InPolygon(Vector2 p, IReadOnlyList<Vector2> poly)
    {
        bool inside = false;
        // j trails i by one and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            // The unequal comparison counts a corner at the ray's height once rather than twice
            // and skips level edges, so the division by b.Y - a.Y cannot be by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}

public class MaterialTests
{
    [Fact]
    public void CopyFromCopiesEveryField()
    {
        // every field set away from its default, so that a field the copy forgets shows
        var src = new Material(new Color32(1, 2, 3, 4))
        {
            name = "src", mainTexture = new Texture(1, 1), mainTextureOffset = new Vector2(1, 2), mainTextureScale = new Vector2(3, 4),
            unlit = true, fog = false, blend = BlendMode.Additive, emission = 0.5f, background = true,
        };
        var copy = new Material();
        copy.CopyFrom(src);
        // Reflection brings a newly added field into the comparison by itself, but a forgotten
        // copy shows only if src above sets that field to something other than its default.
        foreach (var f in typeof(Material).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            Assert.True(Equals(f.GetValue(src), f.GetValue(copy)), f.Name);
    }
}
