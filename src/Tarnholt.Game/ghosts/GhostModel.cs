// The ghost's translucent bike and rider, drawn from the race bike's own meshes.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the ghost's bike and rider: the meshes of the race bike it was ridden on, in one translucent
/// ice-blue material apart from the player's and the rivals' colours, with no body, collider or controller.</summary>
public static class GhostModel
{
    /// <summary>The ghost's tint (its alpha is set every step as the ghost fades).</summary>
    public static readonly Color32 Tint = new(140, 205, 255, 80);

    /// <summary>The ghost of bike-and-rider <paramref name="playerIndex"/> (1-based, garage order), and its one material.</summary>
    public static GameObject Build(int playerIndex, out Material look)
    {
        var bikes = BikeTemplates.Bikes();
        int i = playerIndex >= 1 && playerIndex <= bikes.Length ? playerIndex - 1 : 0;
        look = new Material(Tint) { name = "ghost", blend = BlendMode.Alpha, emission = 0.35f };
        var root = new GameObject("Ghost");
        foreach (var part in bikes[i].transform.children)
        {
            string n = part.gameObject.name;
            if (n == "Body" || n == "Wheel" || n == "Rider") Copy(part, root.transform, look);
        }
        root.SetActive(false);
        return root;
    }

    static readonly Dictionary<Mesh, Mesh> _pale = new();

    /// <summary>The mesh with its colours turned to light greys that keep their shading, so that the tint alone
    /// colours the ghost (the player's red would otherwise show through); made once per mesh.</summary>
    static Mesh Pale(Mesh m)
    {
        if (m == null) return null;
        if (_pale.TryGetValue(m, out var done)) return done;
        var colors = new Color32[m.colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = m.colors[i];
            byte l = (byte)(150 + (0.299f * c.r + 0.587f * c.g + 0.114f * c.b) * 105f / 255f);
            colors[i] = new Color32(l, l, l, c.a);
        }
        var pale = new Mesh { name = m.name + " (ghost)", vertices = m.vertices, normals = m.normals, uv = m.uv, colors = colors, triangles = m.triangles };
        _pale[m] = pale;
        return pale;
    }

    static void Copy(Transform from, Transform parent, Material look)
    {
        var go = new GameObject(from.gameObject.name, parent);
        go.transform.localPosition = from.localPosition;
        go.transform.localRotation = from.localRotation;
        go.transform.localScale = from.localScale;
        var mr = from.gameObject.GetComponent<MeshRenderer>();
        if (mr != null)
        {
            var copy = go.AddComponent<MeshRenderer>();
            copy.mesh = Pale(mr.mesh);
            copy.material = look;
        }
        foreach (var child in from.children) Copy(child, go.transform, look);
    }
}
