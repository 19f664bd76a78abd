// Tests of the window-free parts of the raylib backend: index splitting and UI shapes.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>The window-free parts of the raylib backend: 16-bit index splitting and the UI shapes.</summary>
public class RaylibGeometryTests
{
    /// <summary>
    /// Split is checked by undoing it: each part's local indices are mapped back through its vertex
    /// list, and the rebuilt triangles must equal the valid input, in order.
    /// </summary>
    [Fact]
    public void LargeMeshSplitsIntoShortIndexedPartsKeepingEveryTriangle()
    {
        // a strip of 70 000 vertices whose triangles reach back and forth across the whole range
        const int n = 70_000;
        var tris = new List<int>();
        // Every i and i + 1 is used, so the mesh really needs more than 65,536 vertices; the third
        // corner jumps around, for example 1, 2, 7921 for i = 1. The largest product, 69,997 *
        // 7919, still fits an int.
        for (int i = 0; i + 2 < n; i++) { tris.Add(i); tris.Add(i + 1); tris.Add((i * 7919 + 2) % n); }
        // Valid indices end at n - 1, so this triangle must be dropped whole. It goes last so that
        // the expected list can leave it out by stopping three entries early.
        tris.AddRange(new[] { 0, 1, n }); // one bad index
        var parts = MeshChunks.Split(n, tris.ToArray(), out int dropped);

        Assert.Equal(1, dropped);
        Assert.True(parts.Count >= 2);
        var seen = new List<(int, int, int)>();
        foreach (var p in parts)
        {
            Assert.InRange(p.vertices.Length, 3, MeshChunks.MaxVertices);
            // Within a part a vertex is listed once; one that is used by several parts is repeated
            // in each.
            Assert.Equal(p.vertices.Length, p.vertices.Distinct().Count());
            // An index counts within its own part, and p.vertices turns it back into the mesh's
            // vertex number.
            for (int t = 0; t < p.indices.Length; t += 3)
                seen.Add((p.vertices[p.indices[t]], p.vertices[p.indices[t + 1]], p.vertices[p.indices[t + 2]]));
        }
        var expected = new List<(int, int, int)>();
        for (int t = 0; t + 2 < tris.Count - 3; t += 3) expected.Add((tris[t], tris[t + 1], tris[t + 2]));
        Assert.Equal(expected, seen); // same triangles, same corner order, same sequence
    }

    [Fact]
    public void SmallMeshIsOnePartWithItsOwnNumbering()
    {
        var parts = MeshChunks.Split(4, new[] { 0, 1, 2, 0, 2, 3 }, out int dropped);
        Assert.Equal(0, dropped);
        var p = Assert.Single(parts);
        Assert.Equal(new[] { 0, 1, 2, 3 }, p.vertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, p.indices);
    }

    static List<Vector2> Fill(SpriteShape shape, float w, float h, FillKind fill, float amount, bool invert = false, float ring = 10, float radius = 0)
    {
        var tris = new List<Vector2>();
        UiGeometry.Fill(tris, shape, w, h, radius, ring, fill, amount, invert, 64);
        return tris;
    }

    /// <summary>
    /// Shapes are centred on the origin with y pointing up, so a 200 wide rectangle runs from x =
    /// -100 to 100.
    /// </summary>
    [Fact]
    public void HorizontalAndVerticalFillsCoverTheRightPart()
    {
        var left = Fill(SpriteShape.Rect, 200, 40, FillKind.Horizontal, 0.25f);
        // A quarter of 200 is 50, times the height 40 gives 2000.
        Assert.Equal(2000f, UiGeometry.Area(left), 1);
        Assert.All(left, p => Assert.InRange(p.X, -100.001f, -49.999f));

        // Inverting keeps the amount but starts from the opposite edge, so x now runs from 50 to
        // 100.
        var right = Fill(SpriteShape.Rect, 200, 40, FillKind.Horizontal, 0.25f, invert: true);
        Assert.Equal(2000f, UiGeometry.Area(right), 1);
        Assert.All(right, p => Assert.InRange(p.X, 49.999f, 100.001f));

        var bottom = Fill(SpriteShape.Circle, 100, 100, FillKind.Vertical, 0.5f);
        Assert.All(bottom, p => Assert.True(p.Y <= 1e-3f));
        // The curve is built from straight edges, so the area is compared within 1% of the full
        // disc, about 79.
        Assert.Equal(MathF.PI * 50 * 50 / 2, UiGeometry.Area(bottom), MathF.PI * 50 * 50 * 0.01f);

        // A zero amount must give no triangles at all, not merely ones without area.
        Assert.Empty(Fill(SpriteShape.Rounded, 100, 40, FillKind.Horizontal, 0f, radius: 10));
    }

    [Fact]
    public void RadialFillRunsClockwiseFromTwelveOClock()
    {
        // a quarter of a square: exactly its top-right quadrant
        var q = Fill(SpriteShape.Rect, 100, 100, FillKind.Radial360, 0.25f);
        Assert.Equal(2500f, UiGeometry.Area(q), 1);
        Assert.All(q, p => Assert.True(p.X >= -1e-3f && p.Y >= -1e-3f));

        // Inverting reverses the sweep but still starts at the top, which gives the top-left
        // quadrant.
        var anti = Fill(SpriteShape.Rect, 100, 100, FillKind.Radial360, 0.25f, invert: true);
        Assert.Equal(2500f, UiGeometry.Area(anti), 1);
        Assert.All(anti, p => Assert.True(p.X <= 1e-3f && p.Y >= -1e-3f));

        // half a ring lies on the right
        float full = MathF.PI * (50 * 50 - 40 * 40);
        // The ring width is measured inwards: outer radius 50, inner radius 40, area about 2827.
        var ring = Fill(SpriteShape.Ring, 100, 100, FillKind.Radial360, 1f, ring: 10);
        Assert.Equal(full, UiGeometry.Area(ring), full * 0.01f);
        var half = Fill(SpriteShape.Ring, 100, 100, FillKind.Radial360, 0.5f, ring: 10);
        Assert.Equal(full / 2, UiGeometry.Area(half), full * 0.01f);
        Assert.All(half, p => Assert.True(p.X >= -1e-3f));
    }

    [Fact]
    public void OutlinesAndBandsHaveTheirExactSize()
    {
        // This list is reused for three shapes, so Outline has to replace its contents; leftover
        // rectangle corners at y = 20 would break the triangle check below.
        var poly = new List<Vector2>();
        UiGeometry.Outline(poly, SpriteShape.Rect, 100, 40, 0, 16);
        var band = new List<Vector2>();
        UiGeometry.Band(band, poly, 0, 3);
        // A band from 0 to 3 lies outside the outline and adds 3 on each side: 4876 - 4000 = 876.
        // Square corners count, as rounded ones would lose about 8.
        Assert.Equal(106f * 46f - 100f * 40f, UiGeometry.Area(band), 0.5f);

        // rounded corners take (4 - π) r² off the rectangle
        UiGeometry.Outline(poly, SpriteShape.Rounded, 100, 40, 12, 96);
        var tris = new List<Vector2>();
        // A fan from the first point covers the outline exactly because a rounded rectangle is
        // convex.
        for (int i = 1; i + 1 < poly.Count; i++) { tris.Add(poly[0]); tris.Add(poly[i]); tris.Add(poly[i + 1]); }
        Assert.Equal(4000f - (4 - MathF.PI) * 144f, UiGeometry.Area(tris), 2f);

        // the up-pointing triangle has its apex at the top centre
        UiGeometry.Outline(poly, SpriteShape.Triangle, 60, 30, 0, 8);
        Assert.Contains(new Vector2(0, 15), poly);
        Assert.All(poly, p => Assert.True(p.Y <= 15f));
    }

    [Fact]
    public void WidgetTurnIsAnticlockwiseDegreesAboutZ()
    {
        // Loads an empty headless scene before the GameObject is created; the returned pair is not
        // needed.
        TestEngine.With(() => { });
        var go = new GameObject("turned");
        go.transform.rotation = Mathx.Euler(0, 0, 30);
        Assert.Equal(30f, RaylibUi.RotationDegrees(go.transform), 3);
        // A clockwise turn must come back as -90, not as the equivalent 270.
        go.transform.rotation = Mathx.Euler(0, 0, -90);
        Assert.Equal(-90f, RaylibUi.RotationDegrees(go.transform), 3);
        go.transform.rotation = Quaternion.Identity;
        Assert.Equal(0f, RaylibUi.RotationDegrees(go.transform));
    }
}
