// The retained UI factory (panels, sprites, labels, buttons in reference pixels) and the game's colours.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Small factory for the retained UI: panels, sprites, labels and buttons in reference pixels.</summary>
public static class Ui
{
    public const string Display = "FasterOne-Regular";

    public static readonly Color32 Panel = new(16, 22, 34, 215);
    public static readonly Color32 Accent = new(255, 196, 40);
    public static readonly Color32 Text = new(245, 247, 250);
    public static readonly Color32 Muted = new(170, 180, 196);
    public static readonly Color32 Good = new(80, 230, 110);
    public static readonly Color32 Bad = new(235, 60, 50);

    /// <summary>The centre of the screen and its eight edge and corner anchors under one UI root.</summary>
    public class Edges
    {
        public GameObject root;
        public Transform center, topLeft, top, topRight, left, right, bottomLeft, bottom, bottomRight;

        public void Build(GameObject uiRoot)
        {
            root = uiRoot;
            var t = uiRoot.transform;
            center = Node("Center", t).transform;
            topLeft = Anchor("TopLeft", t, Pivot.TopLeft).transform;
            top = Anchor("Top", t, Pivot.Top).transform;
            topRight = Anchor("TopRight", t, Pivot.TopRight).transform;
            left = Anchor("Left", t, Pivot.Left).transform;
            right = Anchor("Right", t, Pivot.Right).transform;
            bottomLeft = Anchor("BottomLeft", t, Pivot.BottomLeft).transform;
            bottom = Anchor("Bottom", t, Pivot.Bottom).transform;
            bottomRight = Anchor("BottomRight", t, Pivot.BottomRight).transform;
        }
    }

    public static GameObject Node(string name, Transform parent, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent);
        go.layer = 5;
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>A window of a race that waits off screen (above it, or below for a negative <paramref name="fromY"/>)
    /// and slides into its centre: the node, its slide, and its controller, whose <paramref name="onSlideEnd"/>
    /// method hears each slide end.</summary>
    public static T SlidingWindow<T>(string name, Transform parent, string onSlideEnd, float fromY = 900) where T : Component, new()
    {
        var root = Node(name, parent, 0, 0);
        var tw = root.AddComponent<TweenPosition>();
        tw.from = new Vector3(0, fromY, 0); tw.to = Vector3.Zero; tw.duration = 0.4f;
        root.transform.localPosition = tw.from;
        var controller = root.AddComponent<T>();
        tw.onFinished.Add(new EventDelegate(controller, onSlideEnd));
        return controller;
    }

    public static GameObject Anchor(string name, Transform parent, Pivot side, float ox = 0, float oy = 0)
    {
        var go = Node(name, parent);
        var a = go.AddComponent<UIAnchor>();
        a.side = side;
        a.offset = new Vector2(ox, oy);
        return go;
    }

    public static UISprite Sprite(string name, Transform parent, float x, float y, float w, float h, Color32 c, SpriteShape shape = SpriteShape.Rounded, int depth = 0)
    {
        var go = Node(name, parent, x, y);
        var s = go.AddComponent<UISprite>();
        s.spriteName = name;
        s.width = w; s.height = h; s.color = c; s.shape = shape; s.depth = depth;
        s.cornerRadius = MathF.Min(14, MathF.Min(w, h) / 2);
        return s;
    }

    public static UILabel Label(string name, Transform parent, float x, float y, string text, float size, Color32 c, int depth = 1, string font = Display, float w = 400, float h = 0)
    {
        var go = Node(name, parent, x, y);
        var l = go.AddComponent<UILabel>();
        l.text = text; l.fontSize = size; l.color = c; l.depth = depth; l.font = font;
        l.width = w; l.height = h > 0 ? h : size * 1.2f;
        return l;
    }

    /// <summary>A button: a rounded sprite with a caption, calling <paramref name="target"/>.<paramref name="method"/> on click.</summary>
    public static UIButton Button(string name, Transform parent, float x, float y, float w, float h, string caption, Component target, string method, Color32? color = null, int depth = 5, float fontSize = 34)
    {
        var s = Sprite(name, parent, x, y, w, h, color ?? Accent, SpriteShape.Rounded, depth);
        s.gradient = (color ?? Accent).Scaled(0.75f);
        s.outlineColor = new Color32(0, 0, 0, 120); s.outlineWidth = 2;
        var b = s.gameObject.AddComponent<UIButton>();
        if (target != null) b.onClick.Add(new EventDelegate(target, method));
        if (!string.IsNullOrEmpty(caption))
        {
            var l = Label(name + "Label", s.transform, 0, 0, caption, fontSize, new Color32(20, 24, 32), depth + 1, Display, w, h);
            l.outline = false;
        }
        return b;
    }

    public static UIButton Button(string name, Transform parent, float x, float y, float w, float h, string caption, Action action, Color32? color = null, int depth = 5, float fontSize = 34)
    {
        var b = Button(name, parent, x, y, w, h, caption, (Component)null, null, color, depth, fontSize);
        b.onClick.Add(new EventDelegate(action));
        return b;
    }
}

/// <summary>Plays every tween on the object when it appears.</summary>
public sealed class PlayOnLoad : Component
{
    public override void OnLoad()
    {
        foreach (var t in gameObject.GetComponents<UITweener>()) { t.ResetToBeginning(); t.PlayForward(); }
    }
}
