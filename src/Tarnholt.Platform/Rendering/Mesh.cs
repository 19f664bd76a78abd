// Colours, meshes, textures and materials.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>8-bit RGBA colour.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a = 255) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static Color32 FromHex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public Color32 WithAlpha(byte alpha) => new(r, g, b, alpha);
    public Color32 Scaled(float f) => new((byte)Math.Clamp(r * f, 0, 255), (byte)Math.Clamp(g * f, 0, 255), (byte)Math.Clamp(b * f, 0, 255), a);
    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = Mathx.Clamp01(t);
        return new((byte)(x.r + (y.r - x.r) * t), (byte)(x.g + (y.g - x.g) * t), (byte)(x.b + (y.b - x.b) * t), (byte)(x.a + (y.a - x.a) * t));
    }
    public bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color32 c && Equals(c);
    public override int GetHashCode() => r | (g << 8) | (b << 16) | (a << 24);
    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);
    public override string ToString() => $"#{r:X2}{g:X2}{b:X2}{a:X2}";
}

/// <summary>Triangle mesh data generated in code. Vertices carry a normal, a uv and a colour.
/// The backend uploads it on first use (and again when <see cref="version"/> changes).</summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color32[] colors = Array.Empty<Color32>();
    /// <summary>Triangle list, each wound so that (b − a) × (c − a) points the way its normals do (outward):
    /// opaque faces are drawn from that side only. <see cref="MeshBuilder"/> winds them so.</summary>
    public int[] triangles = Array.Empty<int>();
    public int version;
    /// <summary>Backend-owned GPU handle.</summary>
    public object gpu;

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        return (mn, mx);
    }
}

/// <summary>An RGBA image made in code; uploaded by the backend.</summary>
public sealed class Texture
{
    public string name = "texture";
    public int width, height;
    public Color32[] pixels;
    public bool repeat = true;
    public bool filter = true;
    public object gpu;
    public Texture(int w, int h) { width = w; height = h; pixels = new Color32[w * h]; }
    public void Set(int x, int y, Color32 c) { pixels[y * width + x] = c; }
    public Color32 Get(int x, int y) => pixels[y * width + x];
}

public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>Surface look: colour (multiplied with the vertex colours), optional texture with offset and scale,
/// lit or unlit, and blending.</summary>
public sealed class Material
{
    public string name = "material";
    public Color32 color = Color32.White;
    public Texture mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    public bool unlit;
    public bool fog = true;
    public BlendMode blend = BlendMode.Opaque;
    /// <summary>Adds this much of the base colour regardless of light (0..1): lamps, indicators.</summary>
    public float emission;
    /// <summary>Drawn behind everything (a sky): after the opaque scene, so that only the pixels nothing else
    /// covers are shaded. It must lie inside the far clip.</summary>
    public bool background;

    public Material() { }
    public Material(Color32 c) { color = c; }
    public Material Clone() => (Material)MemberwiseClone();

    /// <summary>Become a copy of <paramref name="m"/> (a scratch material reused frame after frame).</summary>
    public void CopyFrom(Material m)
    {
        name = m.name; color = m.color; mainTexture = m.mainTexture; mainTextureOffset = m.mainTextureOffset;
        mainTextureScale = m.mainTextureScale; unlit = m.unlit; fog = m.fog; blend = m.blend; emission = m.emission; background = m.background;
    }

    /// <summary>Set the texture offset of a named texture property; "_MainTex" is the only one.</summary>
    public void SetTextureOffset(string property, Vector2 offset) { if (property == "_MainTex") mainTextureOffset = offset; }
}
