// The rivals' liveries: the garage's models with their paint turned to other colours.
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>The rivals' liveries: the garage's bikes and riders with their paint turned to other colours.
/// Turning the colour channels keeps the greys, chrome and black parts as they are.</summary>
public static class RivalModels
{
    /// <summary>A copy of the mesh whose vertex colours are rotated: 1 turns red to blue, 2 red to green.</summary>
    public static Mesh Repaint(Mesh m, int turn)
    {
        var colors = new Color32[m.colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = m.colors[i];
            colors[i] = (turn % 3) switch
            {
                1 => new Color32(c.g, c.b, c.r, c.a),
                2 => new Color32(c.b, c.r, c.g, c.a),
                _ => c,
            };
        }
        return new Mesh
        {
            name = m.name + "-livery" + turn, vertices = m.vertices, normals = m.normals, uv = m.uv, colors = colors, triangles = m.triangles,
        };
    }
}
