// Splits triangle lists into parts that 16-bit indices can address.
namespace Tarnholt.Platform;

/// <summary>Splits a triangle list into parts that 16-bit indices can address (raylib meshes use them).</summary>
internal static class MeshChunks
{
    /// <summary>Vertices per part: indices 0..65534 (0xFFFF is left out, it is the restart index on some drivers).</summary>
    public const int MaxVertices = 65535;

    /// <summary>One part: the original vertex of each of its vertices, and its triangles in its own numbering.</summary>
    public readonly struct Part
    {
        public readonly int[] vertices;
        public readonly ushort[] indices;
        public Part(int[] vertices, ushort[] indices) { this.vertices = vertices; this.indices = indices; }
    }

    /// <summary>Parts covering every valid triangle once; triangles with an index outside the vertices are dropped
    /// and counted in <paramref name="dropped"/>.</summary>
    public static List<Part> Split(int vertexCount, int[] triangles, out int dropped, int maxVertices = MaxVertices)
    {
        dropped = 0;
        var parts = new List<Part>();
        if (vertexCount <= 0 || triangles == null || triangles.Length < 3) return parts;
        maxVertices = Math.Clamp(maxVertices, 3, MaxVertices);

        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var verts = new List<int>();
        var idx = new List<ushort>();

        void Flush()
        {
            if (idx.Count > 0) parts.Add(new Part(verts.ToArray(), idx.ToArray()));
            foreach (var v in verts) map[v] = -1;
            verts.Clear();
            idx.Clear();
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) { dropped++; continue; }
            int fresh = (map[a] < 0 ? 1 : 0) + (map[b] < 0 && b != a ? 1 : 0) + (map[c] < 0 && c != a && c != b ? 1 : 0);
            if (verts.Count + fresh > maxVertices) Flush();
            idx.Add(Local(a)); idx.Add(Local(b)); idx.Add(Local(c));
        }
        Flush();
        return parts;

        ushort Local(int v)
        {
            if (map[v] < 0) { map[v] = verts.Count; verts.Add(v); }
            return (ushort)map[v];
        }
    }
}
