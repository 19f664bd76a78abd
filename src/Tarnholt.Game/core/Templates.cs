// What the object templates share: the lit material, a mesh child and a lamp box.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>What the object templates share: the lit material, a mesh child and a lamp box.</summary>
public static class Templates
{
    public static readonly Material Lit = new(Color32.White) { name = "lit" };

    public static GameObject MeshChild(string name, Transform parent, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh; mr.material = mat;
        return go;
    }

    public static Mesh Lamp(float size)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(size, size, size * 0.5f), Color32.White);
        return mb.Build();
    }
}
