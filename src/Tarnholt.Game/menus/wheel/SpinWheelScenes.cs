// Builds the two prize wheel pages and the race's hidden wheel window, and holds the prize table.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The two prize wheel pages, built on one wheel (<see cref="PrizeWheel"/>): scene 10 from the home page
/// (the self-contained wheel with Play, Stop and ticket buttons) and scene 53 after a race (the shared-state wheel,
/// turning as it opens on the ticket the result screen took, with Stop, spin again, ticket, home and back
/// buttons).</summary>
public static class SpinWheelScenes
{
    public const int MenuPage = SceneIds.SpinWheel, AfterRacePage = SceneIds.SpinWheelAfterRace;

    /// <summary>The prize segments, clockwise from the top. Every segment is as wide as the others, so each comes
    /// up one spin in twelve: 480 coins over the ten coin segments and two tickets give 40 coins a spin plus a
    /// free spin one time in six, 48 coins a ticket on average, a little under its price of 50.</summary>
    public static readonly string[] Segments = { "100", "10", "R1", "30", "0", "60", "20", "150", "40", "R2", "20", "50" };

    public const float Radius = 250f;
    /// <summary>Distance of the needle's tip (and of the segment volumes) from the wheel's centre.</summary>
    public const float NeedleRadius = Radius * 0.84f;

    public static void Register(Engine e)
    {
        e.scenes.Register(MenuPage, SceneIds.MenuNames[MenuPage], BuildMenuPage);
        e.scenes.Register(AfterRacePage, SceneIds.SpinWheelAfterRaceName, BuildAfterRacePage);
    }

    /// <summary>The expected coins of one ticket: coin segments on average, plus the worth of the tickets won.</summary>
    public static double ExpectedPayout()
    {
        double coins = 0; int tickets = 0;
        foreach (var s in Segments) { if (SpinPrize.IsTicket(s)) tickets++; else coins += SpinPrize.Coins(s); }
        int n = Segments.Length;
        return coins / n / (1.0 - tickets / (double)n);
    }

    static MenuKit.Page Stage(string title, string subtitle)
    {
        MenuModels.Stage(new Vector3(0.2f, 2.4f, -6.6f), new Vector3(-1.55f, 1.1f, 0f), 52f);
        new GameObject("AdMobManager").AddComponent<AdMobManager>();
        MenuKit.Music();
        var p = MenuKit.Begin();
        Ui.Sprite("SpinShade", p.center, 0, 0, 4000, 3000, new Color32(8, 10, 20, 120), SpriteShape.Rect, 0);
        MenuKit.Title(p, title, subtitle, hasBack: true);
        return p;
    }

    /// <summary>The wheel with its named segments (each a small volume at the needle's distance) and the needle.</summary>
    static (GameObject wheel, GameObject needle) Wheel(Transform parent, float x, float y)
    {
        var holder = Ui.Node("WheelHolder", parent, x, y);
        KeepOnScreen(holder, x, Radius + 18);
        Ui.Sprite("WheelShadow", holder.transform, 8, -10, Radius * 2 + 20, Radius * 2 + 20, new Color32(0, 0, 0, 90), SpriteShape.Circle, 3);
        var wheel = Ui.Sprite("SpinWheel", holder.transform, 0, 0, Radius * 2, Radius * 2, Color32.White, SpriteShape.Texture, 4);
        wheel.texture = PickupArt.Wheel(Segments.Length);
        // one wheel on both pages: it turns, slows, rests and pays; its sound hears how it turns
        wheel.gameObject.AddComponent<PrizeWheel>();
        wheel.gameObject.AddComponent<WheelSound>().segments = Segments.Length;
        int n = Segments.Length;
        float seg = 360f / n;
        for (int i = 0; i < n; i++)
        {
            // segment i is centred i steps clockwise from the top
            float a = -i * seg;
            float rad = a * Mathx.Deg2Rad;
            var s = Ui.Node(Segments[i], wheel.transform, -MathF.Sin(rad) * NeedleRadius, MathF.Cos(rad) * NeedleRadius);
            s.transform.localEulerAngles = new Vector3(0, 0, a);
            var bc = s.AddComponent<BoxCollider>();
            bc.isTrigger = true;
            bc.size = new Vector3(2f * NeedleRadius * MathF.Sin(MathF.PI / n), Radius * 0.2f, 40f);
            string text = SpinPrize.IsTicket(Segments[i]) ? "TICKET" : Segments[i];
            var l = Ui.Label(Segments[i] + "Text", s.transform, 0, -Radius * 0.26f, text, SpinPrize.IsTicket(Segments[i]) ? 30 : 42,
                Ui.Text, 5, Ui.Display, 130, 46);
            l.outlineColor = new Color32(0, 0, 0, 200);
        }
        var needleSprite = Ui.Sprite("Needle", holder.transform, 0, Radius + 6, 64, 76, Color32.White, SpriteShape.Texture, 7);
        needleSprite.texture = PickupArt.Needle();
        var tip = Ui.Node("NeedleTip", holder.transform, 0, NeedleRadius);
        var tc = tip.AddComponent<BoxCollider>();
        tc.isTrigger = true; tc.size = new Vector3(4f, 4f, 40f);
        tip.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        return (wheel.gameObject, tip);
    }

    static void KeepOnScreen(GameObject go, float x, float halfWidth)
    {
        var c = go.AddComponent<EdgeClamp>();
        c.x = x; c.halfWidth = halfWidth;
    }

    static UILabel Readout(Transform parent, string name, float x, float y, string caption, Color32 c, Texture icon)
    {
        var card = MenuKit.Card(name, parent, x, y, 300, 70, 3);
        if (icon != null) MenuKit.Icon(name + "Icon", card.transform, -112, 0, 46, icon, Color32.White, 5);
        MenuKit.Text(name + "Caption", card.transform, -80, 14, caption, 18, Ui.Muted, 5, null, 200, TextAlign.Left);
        return MenuKit.Text(name + "Label", card.transform, -80, -10, "0", 34, c, 5, Ui.Display, 200, TextAlign.Left);
    }

    static TweenRotation Wobble(UIButton b)
    {
        var tr = b.gameObject.AddComponent<TweenRotation>();
        tr.from = new Vector3(0, 0, -4); tr.to = new Vector3(0, 0, 4); tr.duration = 0.35f; tr.easeOut = false;
        tr.onFinished.Add(new EventDelegate(() => { if (tr.factor >= 1f) tr.PlayReverse(); else tr.PlayForward(); }));
        return tr;
    }

    static UISprite Burst(Transform parent, float x, float y)
    {
        var blast = Ui.Sprite("PrizeBurst", parent, x, y, Radius * 2, Radius * 2, new Color32(255, 230, 120, 200), SpriteShape.Ring, 8);
        blast.ringThickness = 24;
        var bs = blast.gameObject.AddComponent<TweenScale>(); bs.from = new Vector3(0.6f, 0.6f, 1); bs.to = new Vector3(1.5f, 1.5f, 1); bs.duration = 0.6f;
        var ba = blast.gameObject.AddComponent<TweenAlpha>(); ba.from = 1f; ba.to = 0f; ba.duration = 0.6f; ba.easeOut = false;
        blast.alpha = 0f;
        return blast;
    }

    /// <summary>A race's own wheel window, "SpinContainer": the race hides it as it loads and nothing opens it,
    /// since the wheel has its pages; it is there so that the race finds what it looks for.</summary>
    public static void BuildRaceWindow(Hud.Parts hud)
        => Ui.SlidingWindow<SpinWheelController>("SpinContainer", hud.center, nameof(SpinWheelController.OnTweenFinished));

    /// <summary>Scene 10: the wheel rests until a ticket is spent on Play; Stop slows it to a prize.</summary>
    public static void BuildMenuPage()
    {
        var p = Stage("PRIZE WHEEL", "A ticket spins the wheel once. Stop it, and the segment under the needle pays.");
        var (wheel, needle) = Wheel(p.center, -230, -40);
        var rc = needle.AddComponent<SpinRotationController>();
        rc.spinWheel = wheel;
        var col = Ui.Node("SpinControls", p.center, 330, 0);
        KeepOnScreen(col, 330, 160);
        rc.prizeLabelObj = Readout(col.transform, "Prize", 0, 190, "UNDER THE NEEDLE", Ui.Accent, null).gameObject;
        rc.spinLabelObj = Readout(col.transform, "Tickets", 0, 105, "TICKETS", new Color32(235, 120, 235), PickupArt.Ticket()).gameObject;
        rc.coinLabelObj = Readout(col.transform, "Coins", 0, 20, "COINS", Ui.Accent, PickupArt.Coin()).gameObject;
        var play = MenuKit.Button("PlayButton", col.transform, -80, -80, 150, 76, "SPIN", rc, nameof(SpinRotationController.OnPlaySpinClick), MenuKit.Style.Accent, 40);
        var stop = MenuKit.Button("StopButton", col.transform, 80, -80, 150, 76, "STOP", rc, nameof(SpinRotationController.OnStopClick), MenuKit.Style.Good, 40);
        Wobble(play); Wobble(stop);
        play.isMain = true; // Enter / pad A spin first, not the way back
        rc.play = play.gameObject; rc.stop = stop.gameObject;
        MenuKit.Button("BuyTicketButton", col.transform, 0, -170, 310, 64, $"BUY A TICKET · {SpinPrize.TicketPrice}", rc, nameof(SpinRotationController.OnBuyClick), MenuKit.Style.Dark, 30);
        rc.particles = Burst(p.center, -230, -40).gameObject;
        KeepOnScreen(rc.particles, -230, Radius + 18);
        var back = p.root.AddComponent<back_to_main>();
        MenuKit.BackButton(p, "BackButton", back, nameof(back_to_main.On_click));
        MenuKit.Footer(p, "Arrows + Enter or a gamepad move through the buttons  ·  Escape goes back");
    }

    /// <summary>Scene 53: the shared-state wheel, already turning on the ticket the result screen took.</summary>
    public static void BuildAfterRacePage()
    {
        var p = Stage("SPIN THE WHEEL", "Stop the wheel: the segment under the needle pays.");
        var (wheel, needle) = Wheel(p.center, -230, -40);
        var rot = wheel.AddComponent<spin_rotation>();
        needle.AddComponent<needle_collision>();
        var col = Ui.Node("SpinControls", p.center, 330, 0);
        KeepOnScreen(col, 330, 160);
        var prize = Readout(col.transform, "Prize", 0, 190, "UNDER THE NEEDLE", Ui.Accent, null);
        rot.counttext = prize;
        rot.counttext1 = MenuKit.Text("YouWon", col.transform, 0, 250, "", 34, Ui.Good, 5, Ui.Display, 300);
        var tickets = Readout(col.transform, "Tickets", 0, 105, "TICKETS", new Color32(235, 120, 235), PickupArt.Ticket());
        var coins = Readout(col.transform, "Coins", 0, 20, "COINS", Ui.Accent, PickupArt.Coin());
        coins.gameObject.AddComponent<WalletLabel>().key = Keys.Coin;

        var controls = Ui.Node("SpinButtons", col.transform, 0, 0);
        var stopper = controls.AddComponent<spin_stop>();
        var replay = controls.AddComponent<spin_replay>();
        replay.countObj = tickets.gameObject;
        // the wheel is turning as the page opens: Enter / pad A stop it
        MenuKit.Button("StopButton", col.transform, 80, -80, 150, 76, "STOP", stopper, nameof(spin_stop.Onclick), MenuKit.Style.Good, 40).isMain = true;
        MenuKit.Button("SpinAgainButton", col.transform, -80, -80, 150, 76, "SPIN", replay, nameof(spin_replay.Onclick), MenuKit.Style.Accent, 40);
        MenuKit.Button("BuyTicketButton", col.transform, 0, -170, 310, 64, $"BUY A TICKET · {SpinPrize.TicketPrice}", stopper, nameof(spin_stop.OnTicketClick), MenuKit.Style.Dark, 30);

        var nav = p.root.AddComponent<HomePage>();
        MenuKit.BackButton(p, "BackButton", nav, nameof(HomePage.SpinWheelLeagueClick));
        MenuKit.Button("HomeButton", p.bottomRight, -130, 70, 200, 64, "HOME", nav, nameof(HomePage.On_click_Home), MenuKit.Style.Dark, 34);
        p.root.AddComponent<SpinPageBackKey>();
        MenuKit.Footer(p, "Arrows + Enter or a gamepad move through the buttons  ·  Escape goes back to the races");
    }
}

/// <summary>Keeps a part of a wheel page inside the window's width: on a narrow window (4:3) the wheel and its
/// buttons move in from the edges rather than leave the screen.</summary>
public sealed class EdgeClamp : Component
{
    public float x, halfWidth, margin = 12f;
    public override void OnStart() => Apply();
    public override void OnUpdate() => Apply();
    void Apply()
    {
        float half = UISystem.RefWidth / 2f - halfWidth - margin;
        float want = half > 0f ? Math.Clamp(x, -half, half) : 0f;
        var lp = transform.localPosition;
        if (lp.X != want) transform.localPosition = new Vector3(want, lp.Y, lp.Z);
    }
}

/// <summary>Shows a stored count (never below 0) on its label.</summary>
public sealed class WalletLabel : Component
{
    public string key = Keys.Coin;
    UILabel _l;
    public override void OnStart() => _l = GetComponent<UILabel>();
    public override void OnUpdate()
    {
        string v = Wallet.Get(key).ToString();
        if (_l != null && _l.text != v) _l.text = v;
    }
}

/// <summary>The post-race spin page's back key: back to the races, like its back button.</summary>
public sealed class SpinPageBackKey : PageBackKey { }
