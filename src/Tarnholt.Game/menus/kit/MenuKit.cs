// The pieces every menu page shares: UI root, header and back button, cash readouts, panels and cards.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The pieces every menu page shares: the UI root, the header with its back button, the cash and
/// coin badges, buttons in the menu style, cards, icons, sliding panels and the music player.</summary>
public static class MenuKit
{
    public static readonly Color32 Dark = new(30, 38, 56);
    public static readonly Color32 CardColor = new(16, 22, 34, 200);
    public static readonly Color32 Outline = new(255, 255, 255, 38);
    public const int PanelDepth = 40;

    public sealed class Page : Ui.Edges { }

    /// <summary>The page's UI root (named "UI Root") with its edge anchors; keyboard and gamepad navigation on.</summary>
    public static Page Begin()
    {
        Engine.Current.ui.keyboardNavigation = true;
        var root = new GameObject("UI Root") { layer = 5 };
        root.AddComponent<MenuNavigationOn>();
        var p = new Page();
        p.Build(root);
        // a soft dark band behind the header keeps the titles readable over the 3D view
        var band = Ui.Sprite("HeaderShade", p.top, 0, -60, 4000, 120, new Color32(8, 10, 18, 150), SpriteShape.Rect, 0);
        band.gradient = new Color32(8, 10, 18, 0);
        return p;
    }

    /// <summary>The page title at the top left, after the back button when there is one.</summary>
    public static UILabel Title(Page p, string title, string subtitle = null, bool hasBack = true)
    {
        float x = hasBack ? 150 : 48;
        var t = Ui.Label("PageTitle", p.topLeft, x, -50, title, 58, Ui.Accent, 2, Ui.Display, 700, 64);
        t.pivot = Pivot.Left; t.align = TextAlign.Left;
        if (subtitle != null)
        {
            var s = Ui.Label("PageSubtitle", p.topLeft, x + 2, -92, subtitle, 20, Ui.Muted, 2, null, 700, 24);
            s.pivot = Pivot.Left; s.align = TextAlign.Left; s.outline = false;
        }
        return t;
    }

    /// <summary>The round back button at the top left.</summary>
    public static UIButton BackButton(Page p, string name, Component target, string method)
    {
        var b = Button(name, p.topLeft, 78, -52, 96, 60, "", target, method, Style.Dark);
        Icon(name + "Icon", b.transform, -4, 0, 30, MenuArt.Chevron(false), Ui.Text, 7);
        return b;
    }

    public enum Style { Accent, Dark, Good }

    /// <summary>A button in the menu style: accent (dark text) for the main action, dark (light text) for the rest.</summary>
    public static UIButton Button(string name, Transform parent, float x, float y, float w, float h, string caption,
        Component target, string method, Style style = Style.Dark, float fontSize = 34, int depth = 5)
    {
        var fill = style switch { Style.Accent => Ui.Accent, Style.Good => new Color32(60, 190, 100), _ => Dark };
        var b = Ui.Button(name, parent, x, y, w, h, caption, target, method, fill, depth, fontSize);
        var s = b.GetComponent<UISprite>();
        if (style == Style.Dark)
        {
            s.gradient = new Color32(20, 26, 40);
            s.outlineColor = Outline; s.outlineWidth = 2;
            b.hoverTint = new Color32(255, 255, 255);
        }
        var label = b.transform.FindOptional(name + "Label")?.GetComponent<UILabel>();
        if (label != null && style == Style.Dark) label.color = Ui.Text;
        return b;
    }

    public static UIButton Button(string name, Transform parent, float x, float y, float w, float h, string caption,
        Action action, Style style = Style.Dark, float fontSize = 34, int depth = 5)
    {
        var b = Button(name, parent, x, y, w, h, caption, (Component)null, null, style, fontSize, depth);
        b.onClick.Add(new EventDelegate(action));
        return b;
    }

    /// <summary>Move a button's caption (to make room for an icon or a second line).</summary>
    public static UILabel Caption(UIButton b) => b.transform.Find(b.gameObject.name + "Label")?.GetComponent<UILabel>();

    public static UISprite Card(string name, Transform parent, float x, float y, float w, float h, int depth = 1, Color32? color = null)
    {
        var s = Ui.Sprite(name, parent, x, y, w, h, color ?? CardColor, SpriteShape.Rounded, depth);
        s.cornerRadius = 18;
        s.outlineColor = Outline; s.outlineWidth = 2;
        return s;
    }

    public static UISprite Icon(string name, Transform parent, float x, float y, float size, Texture tex, Color32 color, int depth = 3)
    {
        var s = Ui.Sprite(name, parent, x, y, size, size, color, SpriteShape.Texture, depth);
        s.texture = tex;
        return s;
    }

    public static UILabel Text(string name, Transform parent, float x, float y, string text, float size, Color32 color,
        int depth = 3, string font = null, float w = 400, TextAlign align = TextAlign.Center)
    {
        var l = Ui.Label(name, parent, x, y, text, size, color, depth, font, w);
        l.align = align;
        if (align == TextAlign.Left) l.pivot = Pivot.Left;
        else if (align == TextAlign.Right) l.pivot = Pivot.Right;
        l.outline = font == Ui.Display;
        return l;
    }

    /// <summary>Total cash at the top right: "TotalCash" through <see cref="Total_cash"/>.</summary>
    public static GameObject CashBadge(Page p, float x = -150, float y = -52)
    {
        var card = Card("CashBadge", p.topRight, x, y, 240, 62, 2);
        Text("CashSign", card.transform, -90, -1, "$", 40, Ui.Good, 4, Ui.Display, 40);
        var label = Text("TotalCashLabel", card.transform, -66, -1, "0", 40, Ui.Good, 4, Ui.Display, 170, TextAlign.Left);
        var tc = card.gameObject.AddComponent<Total_cash>();
        tc.total_cash = label.gameObject;
        return card.gameObject;
    }

    /// <summary>The coin wallet next to the cash badge.</summary>
    public static UILabel CoinBadge(Page p, float x = -410, float y = -52, bool showWallet = true)
    {
        var card = Card("CoinBadge", p.topRight, x, y, 230, 62, 2);
        Icon("CoinIcon", card.transform, -82, 0, 38, MenuArt.Coin(), Ui.Accent, 4);
        var label = Text("CoinLabel", card.transform, -54, -1, "0", 40, Ui.Accent, 4, Ui.Display, 160, TextAlign.Left);
        if (showWallet) label.gameObject.AddComponent<PrefLabel>().key = Keys.Coin;
        return label;
    }

    /// <summary>A panel that slides in from above while its animator is in one of <paramref name="shownStates"/>.</summary>
    public sealed class Panel
    {
        public GameObject root, content, box;
        public Animator animator;
        public PanelSlide slide;
        /// <summary>Holds the focus while the panel is shown; set its main button and what the back key does.</summary>
        public FocusScope scope;
    }

    public static Panel SlidingPanel(string name, Transform parent, float w, float h, string title, params string[] shownStates)
    {
        var root = Ui.Node(name, parent);
        var anim = root.AddComponent<Animator>();
        var content = Ui.Node(name + "Content", root.transform);
        var dim = Ui.Sprite(name + "Dim", content.transform, 0, 0, 6000, 2000, new Color32(4, 6, 12, 0), SpriteShape.Rect, PanelDepth - 2);
        // the dimmer swallows clicks on the page underneath
        var blocker = dim.gameObject.AddComponent<UIButton>();
        blocker.navigable = false;
        var box = Ui.Node(name + "Box", content.transform);
        box.AddComponent<UIPanel>();
        var card = Card(name + "Card", box.transform, 0, 0, w, h, PanelDepth, new Color32(18, 24, 38, 245));
        card.outlineColor = Ui.Accent.WithAlpha(180); card.outlineWidth = 3;
        if (title != null)
        {
            Text(name + "Title", box.transform, 0, h / 2 - 48, title, 50, Ui.Accent, PanelDepth + 2, Ui.Display, w - 40);
            Ui.Sprite(name + "Rule", box.transform, 0, h / 2 - 84, w - 80, 3, Ui.Accent.WithAlpha(120), SpriteShape.Rect, PanelDepth + 1);
        }
        var slide = root.AddComponent<PanelSlide>();
        slide.animator = anim;
        slide.shownStates = shownStates;
        slide.box = box.transform;
        slide.shownPosition = Vector3.Zero;
        slide.hiddenPosition = new Vector3(0, 720, 0);
        slide.content = content;
        slide.dim = dim;
        var scope = root.AddComponent<FocusScope>();
        scope.open = () => slide.Shown;
        return new Panel { root = root, content = content, box = box, animator = anim, slide = slide, scope = scope };
    }

    /// <summary>The menu music player (one for the whole run; copies in later pages remove themselves).</summary>
    public static void Music()
    {
        var go = new GameObject("MenuMusic");
        go.AddComponent<bg_music>();
        var src = go.AddComponent<AudioSource>();
        SoundUses.MenuMusic.On(src);
        src.loop = true;
        src.playOnLoad = true;
    }

    /// <summary>A small caption line at the bottom of the page (controls).</summary>
    public static void Footer(Page p, string text)
    {
        var l = Text("Footer", p.bottom, 0, 22, text, 17, Ui.Muted, 2, null, 1000);
        l.outline = true;
    }
}
