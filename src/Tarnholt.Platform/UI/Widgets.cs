// The retained UI widgets (labels, sprites, buttons, anchors, fitting) and the by-name event binding.
using System.Numerics;
using System.Reflection;

namespace Tarnholt.Platform;

/// <summary>A handler bound to a method of a component by name (so it follows copies of the object),
/// or to a plain action.</summary>
public sealed class EventDelegate : ICopyWithOwner
{
    public Component target;
    public string method;
    public Action action;
    MethodInfo _mi;

    /// <summary>Binds to the named method now, so that a misspelt name is logged when the page is built.</summary>
    public EventDelegate(Component target, string method)
    {
        this.target = target; this.method = method;
        if (target != null) _mi = Resolve();
    }

    public EventDelegate(Action action) { this.action = action; }

    MethodInfo Resolve()
    {
        var mi = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (mi == null) Log.Missing($"method {method} on {target.GetType().Name}");
        return mi;
    }

    public void Execute()
    {
        if (action != null) { action(); return; }
        if (target == null || target.destroyed) return;
        _mi ??= Resolve();
        if (_mi == null) return;
        _mi.Invoke(target, null);
    }

    public object CopyForClone(Func<object, object> remap) =>
        action != null ? new EventDelegate(action) : new EventDelegate((Component)remap(target), method);

    public static void ExecuteAll(List<EventDelegate> list)
    {
        if (list == null || list.Count == 0) return;
        // a snapshot (a handler may change the list), pooled: tweens finish often
        int n = list.Count;
        var snap = System.Buffers.ArrayPool<EventDelegate>.Shared.Rent(n);
        list.CopyTo(snap);
        try { for (int i = 0; i < n; i++) snap[i].Execute(); }
        finally { Array.Clear(snap, 0, n); System.Buffers.ArrayPool<EventDelegate>.Shared.Return(snap); }
    }
}

public enum Pivot { Center, TopLeft, Top, TopRight, Left, Right, BottomLeft, Bottom, BottomRight }
public enum TextAlign { Left, Center, Right }
public enum SpriteShape { Rect, Rounded, Circle, Ring, Triangle, Texture, Icon }
public enum FillKind { None, Horizontal, Vertical, Radial360 }

/// <summary>Base of the retained UI widgets. Positions are the object's world x, y in reference pixels
/// (origin at the screen centre, +y up; the reference height is 720 and the width follows the window).</summary>
public abstract class UIWidget : Component
{
    public float width = 100, height = 40;
    public int depth;
    public Color32 color = Color32.White;
    public float alpha = 1f;
    public Pivot pivot = Pivot.Center;
    /// <summary>What the window keeps between frames to draw this widget (its triangles, its text's bytes).</summary>
    internal object drawCache;

    internal override void AfterClone(Component source) { base.AfterClone(source); drawCache = null; }

    /// <summary>Final alpha including every parent panel.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = alpha;
            for (var t = transform._parent; t != null; t = t._parent)
            {
                var p = t.gameObject.GetComponent<UIPanel>();
                if (p != null) a *= p.alpha;
            }
            return a;
        }
    }

    /// <summary>Rectangle in reference pixels (x, y of the bottom-left corner, +y up).</summary>
    public (float x, float y, float w, float h) RefRect
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            float w = width * MathF.Abs(s.X), h = height * MathF.Abs(s.Y);
            float px = pivot switch { Pivot.TopLeft or Pivot.Left or Pivot.BottomLeft => 0f, Pivot.TopRight or Pivot.Right or Pivot.BottomRight => 1f, _ => 0.5f };
            float py = pivot switch { Pivot.BottomLeft or Pivot.Bottom or Pivot.BottomRight => 0f, Pivot.TopLeft or Pivot.Top or Pivot.TopRight => 1f, _ => 0.5f };
            return (p.X - w * px, p.Y - h * py, w, h);
        }
    }
}

/// <summary>Multiplies the alpha of the widgets under it.</summary>
public sealed class UIPanel : Component { public float alpha = 1f; }

public sealed class UILabel : UIWidget
{
    public string text = "";
    public float fontSize = 32;
    /// <summary>Resource name of the font (one the game registered with <see cref="Fonts"/>; null = body text).</summary>
    public string font;
    public TextAlign align = TextAlign.Center;
    public bool outline = true;
    public Color32 outlineColor = new(0, 0, 0, 180);
    /// <summary>Break the text into lines that fit the label's width when it is drawn (the text itself stays).</summary>
    public bool wrap;
}

public sealed class UISprite : UIWidget
{
    public string spriteName = "";
    public SpriteShape shape = SpriteShape.Rounded;
    public float cornerRadius = 12;
    public float ringThickness = 10;
    public Texture texture;
    public FillKind fill = FillKind.None;
    public float fillAmount = 1f;
    public bool invert;
    public Color32 outlineColor = new(0, 0, 0, 0);
    public float outlineWidth;
    /// <summary>Second colour for a vertical gradient (alpha 0 = none).</summary>
    public Color32 gradient = new(0, 0, 0, 0);
}

/// <summary>Clickable: a rectangle (its own width and height, or the widget on the same object) and handlers.</summary>
public sealed class UIButton : Component
{
    public List<EventDelegate> onClick = new();
    public bool isEnabled = true;
    public float hitWidth, hitHeight;
    public Color32 hoverTint = new(255, 255, 255, 255);
    public bool hovered, pressed, focused;
    public int clickCount;
    /// <summary>Included in keyboard and gamepad focus navigation.</summary>
    public bool navigable = true;
    /// <summary>The page's main button: focused when the page opens.</summary>
    public bool isMain;

    public void Click()
    {
        if (!isEnabled) return;
        clickCount++;
        EventDelegate.ExecuteAll(onClick);
    }

    public (float x, float y, float w, float h) RefRect
    {
        get
        {
            var wdg = gameObject.GetComponent<UIWidget>();
            if (hitWidth > 0 || wdg == null)
            {
                var p = transform.position; var s = transform.lossyScale;
                float w = hitWidth * MathF.Abs(s.X), h = hitHeight * MathF.Abs(s.Y);
                return (p.X - w / 2, p.Y - h / 2, w, h);
            }
            return wdg.RefRect;
        }
    }

    public int Depth => gameObject.GetComponent<UIWidget>()?.depth ?? 0;
}

/// <summary>Keeps an object at an edge or corner of the screen, whatever the window's shape.</summary>
public sealed class UIAnchor : Component
{
    public Pivot side = Pivot.Center;
    public Vector2 offset;
    public override void OnUpdate() => Apply();
    public override void OnStart() => Apply();
    public void Apply()
    {
        float hw = UISystem.RefWidth / 2, hh = UISystem.RefHeight / 2;
        float x = side switch { Pivot.TopLeft or Pivot.Left or Pivot.BottomLeft => -hw, Pivot.TopRight or Pivot.Right or Pivot.BottomRight => hw, _ => 0 };
        float y = side switch { Pivot.TopLeft or Pivot.Top or Pivot.TopRight => hh, Pivot.BottomLeft or Pivot.Bottom or Pivot.BottomRight => -hh, _ => 0 };
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(x + offset.X, y + offset.Y, lp.Z);
    }
}

/// <summary>Shrinks its object (and everything under it) when the window is too narrow for
/// <see cref="contentWidth"/> reference pixels plus <see cref="reserve"/> for other things on the row.</summary>
public sealed class UIFitWidth : Component
{
    public float contentWidth = 1000;
    public float reserve;
    public override void OnStart() => Apply();
    public override void OnUpdate() => Apply();
    void Apply()
    {
        float s = MathF.Min(1f, (UISystem.RefWidth - reserve) / MathF.Max(1f, contentWidth));
        transform.localScale = new Vector3(s, s, 1f);
    }
}
