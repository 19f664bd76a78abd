// The two road layouts' templates, six pieces each with their ground and road volumes.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;
using static Tarnholt.Game.Templates;

namespace Tarnholt.Game;

/// <summary>The two road layouts, six pieces each with their ground and road volumes.</summary>
public static class RoadTemplates
{
    /// <summary>
    /// Filled by the first Roads() call; later callers get the same array, so a change to it
    /// reaches them all.
    /// </summary>
    static GameObject[] _roads;

    public static GameObject[] Roads()
    {
        RaceWarmUp.Join();
        if (_roads != null) return _roads;
        return _roads = new[] { BuildRoad(0), BuildRoad(1) };
    }

    static GameObject BuildRoad(int layout)
    {
        var root = GameObject.CreateTemplate($"RoadLayout{layout}");
        root.tag = Tags.RoadParent;
        float L = RoadModels.PieceLength;
        for (int i = 0; i < 6; i++)
        {
            var model = RoadModels.BuildPiece(layout, i);
            var piece = new GameObject($"Piece{i}", root.transform);
            // Pieces 0 and 1 lie end to end at 0 and L; pieces 2 to 5 wait at 4L to 7L, switched
            // off by DestroyByBoundary until it places them.
            piece.transform.localPosition = new Vector3(0, 0, i < 2 ? i * L : (2 + i) * L);
            piece.AddComponent<road_control>();
            MeshChild("Surface", piece.transform, model.surface, Lit, Vector3.Zero);
            MeshChild("Scenery", piece.transform, model.scenery, Lit, Vector3.Zero);
            var grass = new GameObject("grass", piece.transform);
            var gc = grass.AddComponent<BoxCollider>();
            gc.center = new Vector3(0, -0.03f, 0);
            // DestroyByBoundary subtracts 0.07 from this box's z size to get its placing step, L,
            // so both numbers must change together.
            gc.size = new Vector3(16f, 0.02f, L + 0.07f);
            var road = new GameObject("Road", piece.transform);
            // The tagged box leaving the boundary triggers recycling, which switches off its
            // parent, so it must stay a direct child of the piece.
            road.tag = Tags.Road;
            var rc = road.AddComponent<BoxCollider>();
            rc.center = new Vector3(0, -0.03f, 0);
            rc.size = new Vector3(1.5f, 0.02f, L);
        }
        return root;
    }
}
