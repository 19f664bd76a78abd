// The rendering components: mesh and sprite renderers, camera, animator and the render settings.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh;
    public Material material;
    /// <summary>Below 1 the mesh is drawn see-through, blended over what lies behind it (its material's alpha
    /// times this), without touching the material it shares; 1 draws it as its material says.</summary>
    public float alpha = 1f;
    /// <summary>Optional per-renderer material copy (texture offsets, lamp colours).</summary>
    public Material Instanced()
    {
        if (!_ownsMaterial && material != null) { material = material.Clone(); _ownsMaterial = true; }
        return material;
    }
    bool _ownsMaterial;
    internal override void AfterClone(Component source)
    {
        if (_ownsMaterial && material != null) material = material.Clone();
    }
}

/// <summary>A flat picture drawn as a quad in the world, facing along the object's -z (towards a camera behind it).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite sprite;
    public Color32 color = Color32.White;
    /// <summary>Quad size in local units.</summary>
    public Vector2 size = Vector2.One;
    public bool unlit = true;
    /// <summary>Drawn over the rest of the world (on-screen controls placed in front of the camera).</summary>
    public bool onTop = true;
}

/// <summary>A named picture: either a texture region or a procedural shape drawn by the backend.</summary>
public sealed class Sprite
{
    public string name;
    public Texture texture;
    public Sprite(string name, Texture texture = null) { this.name = name; this.texture = texture; }
    public override string ToString() => name;
}

public sealed class Camera : Component
{
    public static Camera main
    {
        get
        {
            var e = Engine.Current;
            if (e == null) return null;
            Camera best = null;
            foreach (var c in e.components)
                if (c is Camera cam && !c.destroyed && c.enabled && c.gameObject.Live && cam.isMain && (best == null || cam.depth > best.depth)) best = cam;
            return best;
        }
    }

    public bool isMain = true;
    public float depth;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 80f;
    public Color32 backgroundColor = new(140, 180, 220);
    /// <summary>Viewport rectangle (normalised).</summary>
    public float rectX, rectY, rectW = 1, rectH = 1;

    public float aspect => Screen.height > 0 ? Screen.width * rectW / (Screen.height * rectH) : 16f / 9f;

    /// <summary>World → view (camera space: +x right, +y up, +z forward).</summary>
    public Vector3 WorldToView(Vector3 p) => transform.InverseTransformDirection(p - transform.position);

    /// <summary>World point → viewport (x, y in 0..1 from the bottom left; z = distance along the view axis).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToView(world);
        float th = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        if (MathF.Abs(v.Z) < 1e-6f) v.Z = 1e-6f;
        float x = v.X / (v.Z * th * aspect);
        float y = v.Y / (v.Z * th);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, v.Z);
    }

    /// <summary>Viewport point (z = distance in front of the camera) → world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        float th = MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        float x = (vp.X - 0.5f) * 2f * th * aspect * vp.Z;
        float y = (vp.Y - 0.5f) * 2f * th * vp.Z;
        return transform.position + transform.TransformDirection(new Vector3(x, y, vp.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s) => new(s.X / Screen.width, s.Y / Screen.height, s.Z);

    /// <summary>Ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ViewportToWorldPoint(new Vector3(screen.X / Screen.width, screen.Y / Screen.height, 1f));
        return new Ray(transform.position, far - transform.position);
    }
}

/// <summary>Scene-wide light, fog and sky.</summary>
public static class RenderSettings
{
    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public static Color32 sunColor = new(255, 244, 226);
    public static Color32 ambient = new(120, 130, 150);
    public static bool fog = true;
    public static Color32 fogColor = new(190, 205, 220);
    public static float fogStart = 4f, fogEnd = 14f;
    public static Color32 skyTop = new(70, 130, 210), skyHorizon = new(190, 210, 230);

    public static void Reset()
    {
        sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        sunColor = new(255, 244, 226); ambient = new(120, 130, 150);
        fog = true; fogColor = new(190, 205, 220); fogStart = 4f; fogEnd = 14f;
        skyTop = new(70, 130, 210); skyHorizon = new(190, 210, 230);
    }
}

/// <summary>A state machine of named poses driven by triggers. The game reads <see cref="state"/>
/// and <see cref="stateTime"/> to pose its models procedurally.</summary>
public sealed class Animator : Component
{
    /// <summary>trigger → target state; a trigger not in the table becomes the state of the same name.</summary>
    public Dictionary<string, string> transitions = new();
    public string state = "Idle";
    public float stateTime;
    public float speed = 1f;
    public bool playing = true;
    public string lastTrigger;
    public int triggerCount;

    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        triggerCount++;
        state = transitions.TryGetValue(trigger, out var s) ? s : trigger;
        stateTime = 0f;
        playing = true;
    }

    public void StopPlayback() { playing = false; }

    public override void OnUpdate()
    {
        if (playing) stateTime += Time.deltaTime * speed;
    }

    internal override void AfterClone(Component source)
    {
        transitions = new Dictionary<string, string>(((Animator)source).transitions);
    }
}
