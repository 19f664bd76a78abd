// The mesh builder: boxes, cylinders, extrusions, lofts and the other primitives.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>A principal axis, for primitives that are aligned with one.</summary>
public enum Axis { X, Y, Z }

/// <summary>One colour per box face.</summary>
public struct BoxColors
{
    public Color32 right, left, top, bottom, front, back; // +x, -x, +y, -y, +z, -z

    public BoxColors(Color32 all) { right = left = top = bottom = front = back = all; }

    public BoxColors(Color32 sides, Color32 top, Color32 bottom, Color32 front, Color32 back)
    {
        right = left = sides; this.top = top; this.bottom = bottom; this.front = front; this.back = back;
    }

    public static BoxColors All(Color32 c) => new(c);
}

/// <summary>
/// Accumulates flat-shaded geometry: every face gets its own vertices and its own outward unit normal, and a colour
/// from <see cref="Color"/>. Primitives are given in local coordinates and placed through the current
/// <see cref="Transform"/> (row vectors: v * M), which <see cref="Push(Matrix4x4)"/> and <see cref="Pop"/> nest.
/// Each face's normal is oriented away from an interior point of its primitive, which stays correct under any affine
/// transform (including mirroring and non-uniform scale); <see cref="Build"/> then winds every triangle the way its
/// normals point, so that the renderer can cull the faces turned away from the camera.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color32> _colors = new();
    readonly List<int> _triangles = new();
    readonly Stack<Matrix4x4> _stack = new();

    public string Name = "mesh";
    public Color32 Color = Color32.White;
    public Matrix4x4 Transform = Matrix4x4.Identity;

    public MeshBuilder() { }
    public MeshBuilder(string name) { Name = name; }

    public int VertexCount => _vertices.Count;
    public int TriangleCount => _triangles.Count / 3;

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uv.Clear(); _colors.Clear(); _triangles.Clear();
        _stack.Clear(); Transform = Matrix4x4.Identity;
    }

    // ---------------------------------------------------------------- transform stack

    /// <summary>Restores the transform that was current when it was made; returned by the Push methods so that
    /// <c>using (b.Push(...)) { ... }</c> works. Call either Dispose or <see cref="Pop"/>, not both.</summary>
    public readonly struct Scope : IDisposable
    {
        readonly MeshBuilder _owner;
        internal Scope(MeshBuilder owner) { _owner = owner; }
        public void Dispose() => _owner?.Pop();
    }

    /// <summary>Saves the current transform.</summary>
    public Scope Push() { _stack.Push(Transform); return new Scope(this); }

    /// <summary>Saves the current transform, then applies <paramref name="local"/> before it (local * current).</summary>
    public Scope Push(Matrix4x4 local) { _stack.Push(Transform); Transform = local * Transform; return new Scope(this); }

    public Scope PushTranslate(Vector3 offset) => Push(Matrix4x4.CreateTranslation(offset));

    public Scope PushTRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Push(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public Scope PushTRS(Vector3 position, Quaternion rotation) =>
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Pop()
    {
        if (_stack.Count == 0) throw new InvalidOperationException("MeshBuilder.Pop without a matching Push");
        Transform = _stack.Pop();
    }

    // ---------------------------------------------------------------- faces

    /// <summary>Adds one planar convex face (points in order around it). Its normal is turned away from
    /// <paramref name="interior"/>, a local point behind the face. Consecutive duplicate points are dropped and
    /// faces without area are skipped.</summary>
    public void Face(ReadOnlySpan<Vector3> points, Vector3 interior) => Face(points, interior, Color, default);

    public void Face(ReadOnlySpan<Vector3> points, Vector3 interior, Color32 color) => Face(points, interior, color, default);

    public void Face(ReadOnlySpan<Vector3> points, Vector3 interior, Color32 color, ReadOnlySpan<Vector2> uvs)
    {
        int n = points.Length;
        if (n < 3) return;
        Span<Vector3> w = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        Span<int> src = n <= 64 ? stackalloc int[n] : new int[n];
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(points[i], Transform);
            if (m > 0 && Vector3.DistanceSquared(p, w[m - 1]) < 1e-14f) continue;
            w[m] = p; src[m] = i; m++;
        }
        while (m > 1 && Vector3.DistanceSquared(w[m - 1], w[0]) < 1e-14f) m--;
        if (m < 3) return;
        w = w[..m];

        var normal = Newell(w);
        float len = normal.Length();
        if (len < 1e-12f) return;
        normal /= len;
        Vector3 centroid = Vector3.Zero;
        foreach (var p in w) centroid += p;
        centroid /= m;
        var inside = Vector3.Transform(interior, Transform);
        if (Vector3.Dot(normal, centroid - inside) < 0f) normal = -normal;

        int baseIndex = _vertices.Count;
        var localNormal = Newell(points);
        localNormal = localNormal.LengthSquared() > 1e-30f ? Vector3.Normalize(localNormal) : normal;
        for (int i = 0; i < m; i++)
        {
            _vertices.Add(w[i]);
            _normals.Add(normal);
            _colors.Add(color);
            _uv.Add(uvs.Length == n ? uvs[src[i]] : PlanarUv(points[src[i]], localNormal));
        }
        for (int i = 1; i + 1 < m; i++)
        {
            _triangles.Add(baseIndex);
            _triangles.Add(baseIndex + i);
            _triangles.Add(baseIndex + i + 1);
        }
    }

    /// <summary>Adds a planar face facing <paramref name="outward"/> (a local direction).</summary>
    public void FaceToward(ReadOnlySpan<Vector3> points, Vector3 outward, Color32 color)
    {
        Vector3 c = Vector3.Zero;
        foreach (var p in points) c += p;
        if (points.Length > 0) c /= points.Length;
        Face(points, c - outward, color, default);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward) => FaceToward(stackalloc[] { a, b, c }, outward, Color);

    /// <summary>A four-cornered planar face (corners in order around it) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) =>
        FaceToward(stackalloc[] { a, b, c, d }, outward, Color);

    /// <summary>A rectangle centred at <paramref name="center"/> facing <paramref name="normal"/>. For a mostly vertical
    /// normal size.X runs along x and size.Y along z; otherwise size.X is horizontal and size.Y vertical.</summary>
    public void Quad(Vector3 center, Vector3 normal, Vector2 size)
    {
        normal = Vector3.Normalize(normal);
        Vector3 t, s;
        if (MathF.Abs(normal.Y) > 0.9f) { t = Vector3.UnitX; s = Vector3.Normalize(Vector3.Cross(normal, t)); t = Vector3.Cross(s, normal); }
        else { t = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal)); s = Vector3.Cross(normal, t); }
        var hx = t * (size.X * 0.5f);
        var hy = s * (size.Y * 0.5f);
        Span<Vector3> p = stackalloc[] { center - hx - hy, center + hx - hy, center + hx + hy, center - hx + hy };
        Span<Vector2> uv = stackalloc[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        Face(p, center - normal, Color, uv);
    }

    /// <summary>A simple polygon, convex or not, lying in a plane and facing <paramref name="outward"/> (a local
    /// direction).</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 outward) => Polygon(points, outward, Color);

    public void Polygon(IReadOnlyList<Vector3> points, Vector3 outward, Color32 color)
    {
        int n = points.Count;
        if (n < 3) return;
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++) pts[i] = points[i];
        var localNormal = Newell(pts);
        if (localNormal.LengthSquared() < 1e-24f) return;
        localNormal = Vector3.Normalize(localNormal);
        var u = Vector3.Normalize(MathF.Abs(localNormal.X) < 0.9f ? Vector3.Cross(localNormal, Vector3.UnitX) : Vector3.Cross(localNormal, Vector3.UnitY));
        var v = Vector3.Cross(localNormal, u);
        var flat = new Vector2[n];
        for (int i = 0; i < n; i++) flat[i] = new Vector2(Vector3.Dot(pts[i], u), Vector3.Dot(pts[i], v));
        var tris = Triangulate(flat);
        if (tris.Count == 0) return;

        var world = new Vector3[n];
        for (int i = 0; i < n; i++) world[i] = Vector3.Transform(pts[i], Transform);
        var normal = Newell(world);
        if (normal.LengthSquared() < 1e-24f) return;
        normal = Vector3.Normalize(normal);
        Vector3 centroid = Vector3.Zero;
        foreach (var p in pts) centroid += p;
        centroid /= n;
        var inside = Vector3.Transform(centroid - outward, Transform);
        if (Vector3.Dot(normal, Vector3.Transform(centroid, Transform) - inside) < 0f) normal = -normal;

        int baseIndex = _vertices.Count;
        for (int i = 0; i < n; i++)
        {
            _vertices.Add(world[i]);
            _normals.Add(normal);
            _colors.Add(color);
            _uv.Add(PlanarUv(pts[i], localNormal));
        }
        foreach (var (a, b, c) in tris)
        {
            _triangles.Add(baseIndex + a);
            _triangles.Add(baseIndex + b);
            _triangles.Add(baseIndex + c);
        }
    }

    // ---------------------------------------------------------------- boxes and blocks

    public void Box(Vector3 center, Vector3 size) => Box(center, size, new BoxColors(Color));

    public void Box(Vector3 center, Vector3 size, Color32 color) => Box(center, size, new BoxColors(color));

    public void Box(Vector3 center, Vector3 size, BoxColors colors)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = center + new Vector3(-h.X, -h.Y, -h.Z);
        c[1] = center + new Vector3(h.X, -h.Y, -h.Z);
        c[2] = center + new Vector3(h.X, -h.Y, h.Z);
        c[3] = center + new Vector3(-h.X, -h.Y, h.Z);
        c[4] = center + new Vector3(-h.X, h.Y, -h.Z);
        c[5] = center + new Vector3(h.X, h.Y, -h.Z);
        c[6] = center + new Vector3(h.X, h.Y, h.Z);
        c[7] = center + new Vector3(-h.X, h.Y, h.Z);
        Hexahedron(c, colors);
    }

    /// <summary>A convex block from eight corners: bottom ring (-x-z, +x-z, +x+z, -x+z) then the top ring in the same
    /// order. Faces that collapse (a top edge instead of a top face) are left out.</summary>
    public void Hexahedron(ReadOnlySpan<Vector3> c) => Hexahedron(c, new BoxColors(Color));

    public void Hexahedron(ReadOnlySpan<Vector3> c, BoxColors colors)
    {
        if (c.Length != 8) throw new ArgumentException("a hexahedron has eight corners");
        Vector3 mid = Vector3.Zero;
        foreach (var p in c) mid += p;
        mid /= 8f;
        Span<Vector2> uv = stackalloc[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        Face(stackalloc[] { c[1], c[2], c[6], c[5] }, mid, colors.right, uv);
        Face(stackalloc[] { c[3], c[0], c[4], c[7] }, mid, colors.left, uv);
        Face(stackalloc[] { c[4], c[5], c[6], c[7] }, mid, colors.top, uv);
        Face(stackalloc[] { c[0], c[3], c[2], c[1] }, mid, colors.bottom, uv);
        Face(stackalloc[] { c[2], c[3], c[7], c[6] }, mid, colors.front, uv);
        Face(stackalloc[] { c[0], c[1], c[5], c[4] }, mid, colors.back, uv);
    }

    /// <summary>A box whose top face is resized to <paramref name="topSize"/> (x, z) and slid along z by
    /// <paramref name="topOffsetZ"/>: windscreens, cabins, tanks, roofs. <paramref name="size"/> gives the bottom face
    /// (x, z) and the height (y).</summary>
    public void Wedge(Vector3 center, Vector3 size, Vector2 topSize, float topOffsetZ = 0f) =>
        Wedge(center, size, topSize, topOffsetZ, new BoxColors(Color));

    public void Wedge(Vector3 center, Vector3 size, Vector2 topSize, float topOffsetZ, BoxColors colors)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        float tx = topSize.X * 0.5f, tz = topSize.Y * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = center + new Vector3(-hx, -hy, -hz);
        c[1] = center + new Vector3(hx, -hy, -hz);
        c[2] = center + new Vector3(hx, -hy, hz);
        c[3] = center + new Vector3(-hx, -hy, hz);
        c[4] = center + new Vector3(-tx, hy, topOffsetZ - tz);
        c[5] = center + new Vector3(tx, hy, topOffsetZ - tz);
        c[6] = center + new Vector3(tx, hy, topOffsetZ + tz);
        c[7] = center + new Vector3(-tx, hy, topOffsetZ + tz);
        Hexahedron(c, colors);
    }

    /// <summary>Extrudes a simple polygon (convex or not) along an axis from <paramref name="from"/> to
    /// <paramref name="to"/>. Profile coordinates are (z, y) for <see cref="Axis.X"/>, (x, y) for <see cref="Axis.Z"/>
    /// and (x, z) for <see cref="Axis.Y"/>.</summary>
    public void Extrude(IReadOnlyList<Vector2> profile, Axis axis, float from, float to)
    {
        int n = profile.Count;
        if (n < 3) return;
        if (to < from) (from, to) = (to, from);
        Vector3 P(Vector2 p, float d) => axis switch
        {
            Axis.X => new Vector3(d, p.Y, p.X),
            Axis.Y => new Vector3(p.X, d, p.Y),
            _ => new Vector3(p.X, p.Y, d),
        };
        var dir = P(Vector2.Zero, 1f);
        var a = new Vector3[n];
        var b = new Vector3[n];
        for (int i = 0; i < n; i++) { a[i] = P(profile[i], from); b[i] = P(profile[i], to); }
        Polygon(a, -dir);
        Polygon(b, dir);
        float area = SignedArea(profile);
        float mid = (from + to) * 0.5f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var e = profile[j] - profile[i];
            if (e.LengthSquared() < 1e-14f) continue;
            // outward side of the edge for a counter-clockwise profile is (e.y, -e.x)
            var out2 = Vector2.Normalize(new Vector2(e.Y, -e.X)) * MathF.Sign(area);
            var m2 = (profile[i] + profile[j]) * 0.5f - out2 * 1e-3f;
            Face(stackalloc[] { a[i], a[j], b[j], b[i] }, P(m2, mid), Color);
        }
    }

    // ---------------------------------------------------------------- round things

    /// <summary>A cylinder along a principal axis.</summary>
    public void Cylinder(Vector3 center, Axis axis, float radius, float length, int segments = 8, bool capped = true) =>
        Frustum(center, AxisVector(axis), radius, radius, length, segments, capped);

    /// <summary>A cylinder along any direction.</summary>
    public void Cylinder(Vector3 center, Vector3 axis, float radius, float length, int segments = 8, bool capped = true) =>
        Frustum(center, axis, radius, radius, length, segments, capped);

    /// <summary>A cone from its base centre, pointing along <paramref name="axis"/>.</summary>
    public void Cone(Vector3 baseCenter, Vector3 axis, float radius, float height, int segments = 8, bool capped = true)
    {
        var d = Vector3.Normalize(axis);
        Frustum(baseCenter + d * (height * 0.5f), d, radius, 0f, height, segments, capped);
    }

    public void Cone(Vector3 baseCenter, Axis axis, float radius, float height, int segments = 8, bool capped = true) =>
        Cone(baseCenter, AxisVector(axis), radius, height, segments, capped);

    /// <summary>A truncated cone centred at <paramref name="center"/>: radius <paramref name="radiusStart"/> at the end
    /// towards -axis, <paramref name="radiusEnd"/> at the end towards +axis.</summary>
    public void Frustum(Vector3 center, Vector3 axis, float radiusStart, float radiusEnd, float length, int segments = 8, bool capped = true)
    {
        var d = Vector3.Normalize(axis);
        var p0 = center - d * (length * 0.5f);
        var p1 = center + d * (length * 0.5f);
        Tube(p0, p1, radiusStart, radiusEnd, segments, capped);
    }

    /// <summary>A round rod from one point to another, its radius going from <paramref name="radiusFrom"/> to
    /// <paramref name="radiusTo"/>: limbs, forks, pipes.</summary>
    public void Tube(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 8, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-9f) return;
        var d = axis / len;
        Basis(d, out var u, out var v);
        var a = new Vector3[segments];
        var b = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float t = MathF.Tau * i / segments;
            var r = u * MathF.Cos(t) + v * MathF.Sin(t);
            a[i] = from + r * radiusFrom;
            b[i] = to + r * radiusTo;
        }
        var mid = (from + to) * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            Face(stackalloc[] { a[i], a[j], b[j], b[i] }, mid, Color,
                stackalloc[] { new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1), new Vector2(u0, 1) });
        }
        if (capped)
        {
            if (radiusFrom > 0f) Face(a, mid, Color);
            if (radiusTo > 0f) Face(b, mid, Color);
        }
    }

    /// <summary>A geodesic sphere: 20 faces, times four per subdivision.</summary>
    public void IcoSphere(Vector3 center, float radius, int subdivisions = 1) => Ellipsoid(center, new Vector3(radius), subdivisions);

    public void Sphere(Vector3 center, float radius, int subdivisions = 1) => Ellipsoid(center, new Vector3(radius), subdivisions);

    public void Ellipsoid(Vector3 center, Vector3 radii, int subdivisions = 1)
    {
        foreach (var (a, b, c) in IcoTriangles(Math.Clamp(subdivisions, 0, 4)))
            Face(stackalloc[] { center + a * radii, center + b * radii, center + c * radii }, center, Color);
    }

    /// <summary>Revolves a profile of (radius, axial offset) points about an axis through <paramref name="center"/>.
    /// A closed profile makes a ring (tyres); an open one a shell. <paramref name="sweepDegrees"/> below 360 makes a
    /// partial revolve (wheel arches) that starts at <paramref name="startDegrees"/>, measured from the direction
    /// chosen by <see cref="Basis"/>.</summary>
    public void Revolve(Vector3 center, Vector3 axis, IReadOnlyList<Vector2> profile, int segments, bool closedProfile,
        float startDegrees = 0f, float sweepDegrees = 360f)
    {
        int n = profile.Count;
        if (n < 2) return;
        segments = Math.Max(3, segments);
        var d = Vector3.Normalize(axis);
        Basis(d, out var u, out var v);
        bool full = sweepDegrees >= 359.999f;
        int rings = full ? segments : segments + 1;
        var pts = new Vector3[rings, n];
        var refs = new Vector3[rings];
        Vector2 pc = Vector2.Zero;
        foreach (var p in profile) pc += p;
        pc /= n;
        float start = startDegrees * Mathx.Deg2Rad, sweep = sweepDegrees * Mathx.Deg2Rad;
        for (int s = 0; s < rings; s++)
        {
            float t = start + sweep * s / segments;
            var r = u * MathF.Cos(t) + v * MathF.Sin(t);
            for (int k = 0; k < n; k++) pts[s, k] = center + r * profile[k].X + d * profile[k].Y;
            refs[s] = center + r * pc.X + d * pc.Y;
        }
        int edges = closedProfile ? n : n - 1;
        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % rings;
            var inner = (refs[s] + refs[s1]) * 0.5f;
            for (int k = 0; k < edges; k++)
            {
                int k1 = (k + 1) % n;
                Face(stackalloc[] { pts[s, k], pts[s, k1], pts[s1, k1], pts[s1, k] }, inner, Color);
            }
        }
    }

    /// <summary>A low-poly tyre about <paramref name="axis"/>: a ring whose cross-section is a chamfered rectangle
    /// from <paramref name="innerRadius"/> out to <paramref name="radius"/>, <paramref name="width"/> wide.</summary>
    public void Tyre(Vector3 center, Vector3 axis, float radius, float width, float innerRadius, int segments = 12)
    {
        float hw = width * 0.5f, ch = MathF.Min(width * 0.3f, (radius - innerRadius) * 0.45f);
        var profile = new[]
        {
            new Vector2(innerRadius, -hw), new Vector2(radius - ch, -hw), new Vector2(radius, -hw + ch),
            new Vector2(radius, hw - ch), new Vector2(radius - ch, hw), new Vector2(innerRadius, hw),
        };
        Revolve(center, axis, profile, segments, true);
    }

    public void Tyre(Vector3 center, Axis axis, float radius, float width, float innerRadius, int segments = 12) =>
        Tyre(center, AxisVector(axis), radius, width, innerRadius, segments);

    /// <summary>Joins rings of points (each the same count, roughly convex around its centre) with quads, in order:
    /// car bodies, hulls, domes. <paramref name="colorOf"/> (ring segment, side) can paint individual quads.</summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool capStart = true, bool capEnd = true, bool closedRings = true,
        Func<int, int, Color32> colorOf = null)
    {
        if (rings.Count < 2) return;
        int n = rings[0].Length;
        var centres = new Vector3[rings.Count];
        for (int r = 0; r < rings.Count; r++)
        {
            if (rings[r].Length != n) throw new ArgumentException("loft rings need the same number of points");
            foreach (var p in rings[r]) centres[r] += p;
            centres[r] /= n;
        }
        int sides = closedRings ? n : n - 1;
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var inner = (centres[r] + centres[r + 1]) * 0.5f;
            var a = rings[r];
            var b = rings[r + 1];
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % n;
                Face(stackalloc[] { a[k], a[k1], b[k1], b[k] }, inner, colorOf?.Invoke(r, k) ?? Color);
            }
        }
        if (capStart) Face(rings[0], centres[1], Color);
        if (capEnd) Face(rings[^1], centres[^2], Color);
    }

    // ---------------------------------------------------------------- flat surfaces

    /// <summary>A horizontal rectangle facing +y, split into a grid; uvs run 0..tiling across it. Vertices are shared
    /// inside the grid since all of it has the same normal.</summary>
    public void Plane(Vector3 center, Vector2 size, int segmentsX = 1, int segmentsZ = 1, Vector2? tiling = null)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        var tile = tiling ?? Vector2.One;
        var up = Vector3.TransformNormal(Vector3.UnitY, InverseTranspose(Transform));
        up = up.LengthSquared() > 0 ? Vector3.Normalize(up) : Vector3.UnitY;
        int baseIndex = _vertices.Count;
        for (int iz = 0; iz <= segmentsZ; iz++)
        for (int ix = 0; ix <= segmentsX; ix++)
        {
            float fx = (float)ix / segmentsX, fz = (float)iz / segmentsZ;
            var p = center + new Vector3((fx - 0.5f) * size.X, 0f, (fz - 0.5f) * size.Y);
            _vertices.Add(Vector3.Transform(p, Transform));
            _normals.Add(up);
            _colors.Add(Color);
            _uv.Add(new Vector2(fx * tile.X, fz * tile.Y));
        }
        int row = segmentsX + 1;
        for (int iz = 0; iz < segmentsZ; iz++)
        for (int ix = 0; ix < segmentsX; ix++)
        {
            int i0 = baseIndex + iz * row + ix;
            _triangles.Add(i0); _triangles.Add(i0 + row); _triangles.Add(i0 + 1);
            _triangles.Add(i0 + 1); _triangles.Add(i0 + row); _triangles.Add(i0 + row + 1);
        }
    }

    /// <summary>A flat-shaded height field over x in [min.X, max.X], z in [min.Y, max.Y]; each cell is two faces
    /// whose normals lean upward. <paramref name="colorAt"/> (x, y, z at the face centre) colours each face.</summary>
    public void HeightField(Vector2 min, Vector2 max, int cellsX, int cellsZ, Func<float, float, float> height,
        Func<Vector3, Color32> colorAt = null)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var xs = new float[cellsX + 1];
        var zs = new float[cellsZ + 1];
        for (int i = 0; i <= cellsX; i++) xs[i] = min.X + (max.X - min.X) * i / cellsX;
        for (int i = 0; i <= cellsZ; i++) zs[i] = min.Y + (max.Y - min.Y) * i / cellsZ;
        HeightField(xs, zs, height, colorAt);
    }

    /// <summary>A height field over the grid lines <paramref name="xs"/> × <paramref name="zs"/> (each increasing), so
    /// cells can be fine where detail matters and coarse elsewhere.</summary>
    public void HeightField(IReadOnlyList<float> xs, IReadOnlyList<float> zs, Func<float, float, float> height,
        Func<Vector3, Color32> colorAt = null)
    {
        int nx = xs.Count - 1, nz = zs.Count - 1;
        if (nx < 1 || nz < 1) return;
        var h = new Vector3[nx + 1, nz + 1];
        for (int iz = 0; iz <= nz; iz++)
        for (int ix = 0; ix <= nx; ix++)
            h[ix, iz] = new Vector3(xs[ix], height(xs[ix], zs[iz]), zs[iz]);
        for (int iz = 0; iz < nz; iz++)
        for (int ix = 0; ix < nx; ix++)
        {
            var a = h[ix, iz]; var b = h[ix + 1, iz]; var c = h[ix + 1, iz + 1]; var d = h[ix, iz + 1];
            // split along the diagonal that alternates, which reads less stripy
            if (((ix + iz) & 1) == 0) { Tri(a, b, c); Tri(a, c, d); }
            else { Tri(a, b, d); Tri(b, c, d); }
        }

        void Tri(Vector3 p, Vector3 q, Vector3 r)
        {
            var centre = (p + q + r) / 3f;
            var col = colorAt?.Invoke(centre) ?? Color;
            Face(stackalloc[] { p, q, r }, centre - Vector3.UnitY, col);
        }
    }

    // ---------------------------------------------------------------- meshes

    /// <summary>Adds a whole mesh placed by <paramref name="transform"/> and then by the current transform. Normals
    /// go through the inverse transpose; missing colours take <see cref="Color"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        if (mesh == null) return;
        var m = transform * Transform;
        var nm = InverseTranspose(m);
        int baseIndex = _vertices.Count;
        int n = mesh.vertices.Length;
        for (int i = 0; i < n; i++)
        {
            _vertices.Add(Vector3.Transform(mesh.vertices[i], m));
            var nrm = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], nm) : Vector3.Zero;
            _normals.Add(nrm.LengthSquared() > 1e-20f ? Vector3.Normalize(nrm) : Vector3.UnitY);
            _uv.Add(i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero);
            _colors.Add(i < mesh.colors.Length ? mesh.colors[i] : Color);
        }
        var tris = mesh.triangles;
        foreach (var t in tris) _triangles.Add(baseIndex + t);
    }

    public void Append(Mesh mesh) => Append(mesh, Matrix4x4.Identity);

    public Mesh Build()
    {
        WindOutward(_vertices, _normals, _triangles);
        return new Mesh
        {
            name = Name,
            vertices = _vertices.ToArray(),
            normals = _normals.ToArray(),
            uv = _uv.ToArray(),
            colors = _colors.ToArray(),
            triangles = _triangles.ToArray(),
        };
    }

    public static Mesh Merge(params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        var b = new MeshBuilder("merged");
        foreach (var (mesh, transform) in parts) b.Append(mesh, transform);
        return b.Build();
    }

    public static Mesh Merge(string name, params (Mesh mesh, Matrix4x4 transform)[] parts)
    {
        var m = Merge(parts);
        m.name = name;
        return m;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Winds each triangle so that (b − a) × (c − a) points the way its corners' normals do, the outside
    /// that culling keeps. A triangle without area, or whose normals lie in its plane, is left as it is.</summary>
    static void WindOutward(List<Vector3> v, List<Vector3> n, List<int> t)
    {
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) { t[i + 1] = c; t[i + 2] = b; }
        }
    }

    public static Vector3 AxisVector(Axis axis) => axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>Two unit vectors completing <paramref name="d"/> to an orthonormal frame. For a direction along a
    /// principal axis the first one is a fixed principal axis: y for x and z, z for y.</summary>
    public static void Basis(Vector3 d, out Vector3 u, out Vector3 v)
    {
        d = Vector3.Normalize(d);
        var helper = MathF.Abs(d.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        u = Vector3.Normalize(helper - d * Vector3.Dot(helper, d));
        v = Vector3.Cross(d, u);
    }

    static Matrix4x4 InverseTranspose(Matrix4x4 m)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return m;
        return Matrix4x4.Transpose(inv);
    }

    static Vector3 Newell(ReadOnlySpan<Vector3> p)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }

    static Vector3 Newell(IReadOnlyList<Vector3> p)
    {
        var arr = new Vector3[p.Count];
        for (int i = 0; i < arr.Length; i++) arr[i] = p[i];
        return Newell(arr);
    }

    static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return new Vector2(p.Z, p.Y);
        if (a.Y >= a.Z) return new Vector2(p.X, p.Z);
        return new Vector2(p.X, p.Y);
    }

    static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float s = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s * 0.5f;
    }

    /// <summary>Ear-clipping triangulation of a simple polygon; returns index triples.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>();
        int n = poly.Count;
        if (n < 3) return result;
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(i);
        float sign = SignedArea(poly) >= 0f ? 1f : -1f;
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                var a = poly[ia]; var b = poly[ib]; var c = poly[ic];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross * sign <= 1e-12f) continue; // reflex or flat corner
                bool empty = true;
                for (int k = 0; k < idx.Count && empty; k++)
                {
                    int ik = idx[k];
                    if (ik == ia || ik == ib || ik == ic) continue;
                    if (PointInTriangle(poly[ik], a, b, c)) empty = false;
                }
                if (!empty) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // left with only flat corners or a bad polygon: drop the flattest corner and carry on
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d2 = (p.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (p.Y - c.Y);
        float d3 = (p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static List<(Vector3, Vector3, Vector3)>[] _icoCache = new List<(Vector3, Vector3, Vector3)>[5];

    static List<(Vector3, Vector3, Vector3)> IcoTriangles(int subdivisions)
    {
        var cached = _icoCache[subdivisions];
        if (cached != null) return cached;
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var v = new[]
        {
            new Vector3(-1, t, 0), new Vector3(1, t, 0), new Vector3(-1, -t, 0), new Vector3(1, -t, 0),
            new Vector3(0, -1, t), new Vector3(0, 1, t), new Vector3(0, -1, -t), new Vector3(0, 1, -t),
            new Vector3(t, 0, -1), new Vector3(t, 0, 1), new Vector3(-t, 0, -1), new Vector3(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]);
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < f.Length; i += 3) tris.Add((v[f[i]], v[f[i + 1]], v[f[i + 2]]));
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
            foreach (var (a, b, c) in tris)
            {
                var ab = Vector3.Normalize(a + b);
                var bc = Vector3.Normalize(b + c);
                var ca = Vector3.Normalize(c + a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            tris = next;
        }
        _icoCache[subdivisions] = tris;
        return tris;
    }
}
