// The builders of the pages that lead to a race: mode, leagues, endless mode and the level pages.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The pages that lead to a race: mode (3), leagues (4), endless mode (5) and the level pages (6..9).</summary>
public static class MenuSelect
{
    /// <summary>
    /// The button name is more than a label: lock_unlock passes it to Navigator.Go and finds the
    /// league's page from it in PageOf, so a rename here must be made there too. The price is a
    /// threshold of total cash.
    /// </summary>
    public sealed record League(int number, string button, string caption, int price, Texture icon);

    /// <summary>
    /// Code below indexes this table by league number, so entry n - 1 must hold league n. Prices
    /// must rise from entry to entry, because LeagueCard picks the opening card by comparing the
    /// cash with a league's own price and the next one's.
    /// </summary>
    public static readonly League[] Leagues =
    {
        new(1, "Carrer", "CAREER", 0, MenuArt.Flag()),
        new(2, "Regional_champ", "REGIONAL CHAMPIONSHIP", LeaguePrice.League2, MenuArt.Star()),
        new(3, "Super_Cross", "SUPER CROSS", LeaguePrice.League3, MenuArt.Star()),
        new(4, "Super_Final", "SUPER FINAL", LeaguePrice.League4, MenuArt.Star()),
    };

    /// <summary>A big card button: caption at the top, a picture, a line of text and an optional value line.</summary>
    static UIButton CardButton(string name, Transform parent, float x, float y, float w, float h, string caption, string text,
        Texture icon, Component target, string method, bool accent = false)
    {
        // With a null target the press has no handler yet; the caller then adds an EventDelegate,
        // as the mode page does for handlers that live on the button itself.
        var b = MenuKit.Button(name, parent, x, y, w, h, caption, target, method, MenuKit.Style.Dark, 48);
        var s = b.GetComponent<UISprite>();
        s.cornerRadius = 20;
        s.color = new Color32(24, 32, 50, 235); s.gradient = new Color32(14, 18, 30, 235);
        if (accent) { s.outlineColor = Ui.Accent.WithAlpha(200); s.outlineWidth = 3; }
        var cap = MenuKit.Caption(b);
        // The parts are placed from the card's edges: caption 52 below the top, text 76 above the
        // bottom, which leaves room for a value line at 36. At h = 330 that gives y 113, -89 and
        // -129.
        cap.transform.localPosition = new Vector3(0, h / 2 - 52, 0);
        cap.color = Ui.Accent; cap.height = 60; cap.outline = true;
        // The picture is capped at 110: a height of 330 would give 112.2 and is cut to 110, while
        // 310 gives 105.4.
        if (icon != null) MenuKit.Icon(name + "Picture", b.transform, 0, 14, MathF.Min(110, h * 0.34f), icon, Ui.Text, 7);
        if (text != null) MenuKit.Text(name + "Text", b.transform, 0, -h / 2 + 76, text, 20, Ui.Muted, 7, null, w - 30);
        return b;
    }

    /// <summary>
    /// Starts empty; ValueLine and RecordLine each add a component that supplies the text.
    /// </summary>
    static UILabel CardLine(UIButton card, float h) => MenuKit.Text(card.gameObject.name + "Value", card.transform, 0, -h / 2 + 36, "", 30, Ui.Good, 7, Ui.Display, 300);

    /// <summary>
    /// Binds the card's bottom line to a saved value by its key instead of writing the number at
    /// build time. The whenZero text is for a value that is still zero, such as NO RECORD YET.
    /// </summary>
    static UILabel ValueLine(UIButton card, float h, string key, string prefix, string suffix, string whenZero)
    {
        var l = CardLine(card, h);
        var pl = l.gameObject.AddComponent<PrefLabel>();
        pl.key = key; pl.prefix = prefix; pl.suffix = suffix; pl.whenZero = whenZero;
        return l;
    }

    /// <summary>The Endless record on a card, as the HUD shows a distance.</summary>
    static void RecordLine(UIButton card, float h)
    {
        // Passes a function, not a finished string, so the record is looked up when LiveText asks
        // for it and not while the page is being built.
        CardLine(card, h).gameObject.AddComponent<LiveText>().text = () => DistanceRecord.MenuLine("NO RECORD YET");
    }

    /// <summary>The backdrop of the pages without a model: the showroom, slowly circled.</summary>
    static Camera Backdrop(float startDegrees)
    {
        var cam = MenuModels.Stage(new Vector3(0, 3.5f, -9), new Vector3(0, 1.5f, 0), 55f);
        var orbit = cam.gameObject.AddComponent<OrbitCamera>();
        // At 3 degrees a second a full circle takes two minutes. The start angle differs between
        // callers, so the pages do not all open on the same view.
        orbit.radius = 9f; orbit.height = 3.2f; orbit.lookAt = new Vector3(0, 1.6f, 0); orbit.startDegrees = startDegrees; orbit.degreesPerSecond = 3f;
        var table = MenuModels.Turntable("EmptyTurntable", null, Vector3.Zero, 2.6f);
        table.AddComponent<auto_rotate>();
        return cam;
    }

    // ------------------------------------------------------------------ scene 3: mode

    public static void BuildMode()
    {
        // The camera aims at x -1.9 while the turntable stands at the origin, so the model is off
        // the centre of the view; the cards are laid out from the left edge.
        var cam = MenuModels.Stage(new Vector3(0.6f, 2.5f, -7.6f), new Vector3(-1.9f, 1.15f, 0f), 52f);
        cam.gameObject.AddComponent<zoom_zoom>();
        MenuScenes.ComboTurntable(Vector3.Zero, 210f);
        MenuKit.Music();

        var p = MenuKit.Begin();
        var back = p.root.AddComponent<back_to_main>();
        MenuKit.BackButton(p, "BackButton", back, nameof(back_to_main.On_click));
        MenuKit.Title(p, "SELECT MODE", "Missions in four leagues, or the open road");
        MenuKit.CashBadge(p);
        MenuKit.CoinBadge(p);

        // No target is given because the handler component is added to the button's own object,
        // which exists only after this call. The delegate is attached two lines down.
        var leagues = CardButton("LeaguesButton", p.left, 220, 40, 320, 330, "LEAGUES", "40 missions in 4 leagues.\nWin cash to open the next one.", MenuArt.Flag(), null, null, true);
        leagues.isMain = true;
        leagues.onClick.Add(new EventDelegate(leagues.gameObject.AddComponent<leagues_on_click>(), nameof(leagues_on_click.On_click)));
        ValueLine(leagues, 330, Keys.TotalCash, "$", "", "$0");

        var endless = CardButton("EndlessButton", p.left, 560, 40, 320, 330, "ENDLESS", "One-way or two-way traffic,\nor race the clock.", MenuArt.Star(), null, null);
        endless.onClick.Add(new EventDelegate(endless.gameObject.AddComponent<endless_his_page>(), nameof(endless_his_page.On_click)));
        // Finds the picture by the name CardButton gives it, the card's name plus "Picture".
        // Changing that suffix, or passing no icon for this card, would break the lookup.
        endless.transform.Find("EndlessButtonPicture").gameObject.AddComponent<display_endless_text>();
        RecordLine(endless, 330);

        // One handler component serves both the GARAGE and the RIDER button.
        var hc = p.root.AddComponent<hit_char>();
        MenuKit.Button("GarageButton", p.left, 142, -200, 164, 64, "GARAGE", hc, nameof(hit_char.on_click_garage), MenuKit.Style.Dark, 32);
        MenuKit.Button("RiderButton", p.left, 314, -200, 164, 64, "RIDER", hc, nameof(hit_char.on_click_char), MenuKit.Style.Dark, 32);
        var quick = MenuKit.Button("QuickRideButton", p.left, 560, -200, 320, 64, "QUICK RIDE", null, null, MenuKit.Style.Accent, 34);
        quick.onClick.Add(new EventDelegate(quick.gameObject.AddComponent<time_attack>(), nameof(time_attack.TimeAttack)));

        MenuScenes.RideCaption(p);
        MenuKit.Footer(p, "Quick ride: straight into an Endless race  ·  Esc goes back");
    }

    // ------------------------------------------------------------------ scene 4: leagues

    public const float CardWidth = 360f, CardHeight = 440f, CardGap = 40f;

    public static void BuildLeagues()
    {
        Backdrop(0f);
        MenuKit.Music();

        var p = MenuKit.Begin();
        // recompute the league totals the cards show
        p.root.AddComponent<endless_one_way>();
        // the back key and the back button both lead to the mode page through the same handler
        var back = p.root.AddComponent<Lea_pa1_to_le_mode>();
        MenuKit.BackButton(p, "BackButton", back, nameof(Lea_pa1_to_le_mode.On_click));
        MenuKit.Title(p, "LEAGUES", "Your total cash opens the next league; nothing is spent");
        MenuKit.CashBadge(p);

        var scroll = Ui.Node("LeagueScroll", p.center, 0, 0);
        // The cards hang on this row and not on the scroll node, because the row is the content
        // the scroll bar works on while track and thumb stay outside it.
        var row = Ui.Node("LeagueRow", scroll.transform, 0, -10);
        var bar = scroll.AddComponent<MenuScrollBar>();
        bar.content = row.transform;
        // Four cards and three gaps: 4 * 360 + 3 * 40 = 1560. The 4 is written out, so another
        // entry in Leagues needs this line changed as well.
        bar.contentWidth = 4 * CardWidth + 3 * CardGap;
        scroll.AddComponent<scroll_change>();

        foreach (var lg in Leagues) LeagueCard(row.transform, lg);

        var track = Ui.Sprite("ScrollTrack", scroll.transform, 0, -268, 520, 8, new Color32(255, 255, 255, 40), SpriteShape.Rounded, 2);
        var thumb = Ui.Sprite("ScrollThumb", scroll.transform, 0, -268, 200, 8, Ui.Accent, SpriteShape.Rounded, 3);
        bar.track = track; bar.thumb = thumb;
        var left = MenuKit.Button("ScrollLeftButton", p.left, 44, -10, 60, 120, "", bar, nameof(MenuScrollBar.Left), MenuKit.Style.Dark, 34, 14);
        MenuKit.Icon("ScrollLeftIcon", left.transform, 0, 0, 34, MenuArt.Chevron(false), Ui.Text, 16);
        var right = MenuKit.Button("ScrollRightButton", p.right, -44, -10, 60, 120, "", bar, nameof(MenuScrollBar.Right), MenuKit.Style.Dark, 34, 14);
        MenuKit.Icon("ScrollRightIcon", right.transform, 0, 0, 34, MenuArt.Chevron(true), Ui.Text, 16);
        // The two chevrons are left out of focus navigation, which leaves it to the cards and the
        // back button.
        left.navigable = right.navigable = false;

        MenuKit.Footer(p, "Arrows or the mouse wheel scroll the leagues  ·  Esc goes back");
    }

    static void LeagueCard(Transform row, League lg)
    {
        // Centres are measured from the row's left end: 180, 580, 980 and 1380. The last card's
        // right edge is then 1560, the content width given to the scroll bar.
        float x = CardWidth / 2f + (lg.number - 1) * (CardWidth + CardGap);
        // The object must carry the league's button name, since lock_unlock.On_click navigates by
        // its own name. The caption is empty because the card draws its own texts.
        var card = MenuKit.Button(lg.button, row, x, 0, CardWidth, CardHeight, "", null, null, MenuKit.Style.Dark);
        // the page opens on the last league the total cash has opened
        int cash = Prefs.GetInt(Keys.TotalCash);
        // The number counts from 1, so Leagues[lg.number] is the next league; the length test
        // comes first to keep the last card from reading past the end. With 20000 cash league 2 is
        // chosen (15000 <= 20000 < 25000); with exactly 25000 it is league 3.
        card.isMain = cash >= lg.price && (lg.number == Leagues.Length || cash < Leagues[lg.number].price);
        var s = card.GetComponent<UISprite>();
        s.cornerRadius = 22;
        s.color = new Color32(24, 32, 50, 235); s.gradient = new Color32(12, 16, 28, 235);
        s.outlineColor = Ui.Accent.WithAlpha(140); s.outlineWidth = 3;
        // This component decides what a press does: while the lock picture is showing it puts up a
        // notice with the price, otherwise it goes to the league's page. Its lockImage is set at
        // the end of this method, and until then its OnUpdate returns at once.
        var ll = card.gameObject.AddComponent<lock_unlock>();
        ll.levelPrice = lg.price;
        card.onClick.Add(new EventDelegate(ll, nameof(lock_unlock.On_click)));
        var t = card.transform;

        MenuKit.Text(lg.button + "League", t, 0, CardHeight / 2 - 40, $"LEAGUE {lg.number}", 24, Ui.Muted, 7, Ui.Display, 300);
        // Only the caption REGIONAL CHAMPIONSHIP contains the replaced word; it is broken into two
        // lines, which is what the label height of 110 makes room for.
        var cap = MenuKit.Text(lg.button + "Caption", t, 0, CardHeight / 2 - 96, lg.caption.Replace(" CHAMPIONSHIP", "\nCHAMPIONSHIP"), 46, Ui.Accent, 7, Ui.Display, CardWidth - 30);
        cap.height = 110;
        MenuKit.Icon(lg.button + "Picture", t, 0, -6, 110, lg.icon, Ui.Text, 7);
        // League 3 gives 21, so its card reads LEVELS 21-30.
        int first = (lg.number - 1) * 10 + 1;
        MenuKit.Text(lg.button + "Levels", t, 0, -100, $"LEVELS {first}-{first + 9}", 26, Ui.Text, 7, Ui.Display, 300);
        Ui.Sprite(lg.button + "BarBack", t, 0, -150, CardWidth - 80, 14, new Color32(255, 255, 255, 36), SpriteShape.Rounded, 7);
        var fill = Ui.Sprite(lg.button + "BarFill", t, 0, -150, CardWidth - 80, 14, Ui.Good, SpriteShape.Rounded, 8);
        fill.fill = FillKind.Horizontal;
        // The key must be the one that Keys.LeagueTotal returns, since AddLeagueCash saves the
        // totals through it; the same holds for the label below. The 30000 also appears as text in
        // that label and in endless_one_way.OnStart, so change them together.
        var pb = fill.gameObject.AddComponent<PrefBar>(); pb.key = $"League{lg.number}Total"; pb.max = 30000;
        var total = MenuKit.Text(lg.button + "Total", t, 0, -184, "", 28, Ui.Good, 7, Ui.Display, 300);
        var pl = total.gameObject.AddComponent<PrefLabel>(); pl.key = $"League{lg.number}Total"; pl.prefix = "$"; pl.suffix = "/30000";

        // closed: a dark cover (opened by the total cash) and the lock with the price
        if (lg.number > 1)
        {
            // Depth 9 puts the cover over the card's own parts at 7 and 8 and under the lock's at
            // 10 to 12, so the card looks dimmed while lock and price stay bright.
            var cover = Ui.Sprite(lg.button + "Cover", t, 0, 0, CardWidth, CardHeight, new Color32(6, 8, 14, 175), SpriteShape.Rounded, 9);
            cover.cornerRadius = 22;
            // These components use the same LeaguePrice constants as the Leagues table, so cover
            // and lock open at the same cash. They differ afterwards: the cover is not put back
            // once hidden, while lock_unlock compares the cash again on each update.
            switch (lg.number)
            {
                case 2: cover.gameObject.AddComponent<lock_unlock_RC>(); break;
                case 3: cover.gameObject.AddComponent<lock_unlock_SC>(); break;
                default: cover.gameObject.AddComponent<lock_unlock_SF>(); break;
            }
        }
        // Built for league 1 too, where a price of 0 keeps it hidden for any cash that is not
        // negative. It is a sibling of the cover, so hiding the cover's sprite leaves it alone.
        var lockImage = Ui.Node(lg.button + "Lock", t, 0, 0);
        MenuKit.Icon(lg.button + "LockIcon", lockImage.transform, 0, -4, 120, MenuArt.Lock(), Ui.Accent, 11);
        var need = MenuKit.Card(lg.button + "PriceTag", lockImage.transform, 0, -104, 290, 86, 10, new Color32(10, 12, 20, 230));
        need.outlineColor = Ui.Accent.WithAlpha(160);
        MenuKit.Text(lg.button + "PriceCaption", need.transform, 0, 18, "OPENS AT TOTAL CASH", 18, Ui.Muted, 12, null, 280);
        MenuKit.Text(lg.button + "Price", need.transform, 0, -14, "$" + lg.price, 40, Ui.Accent, 12, Ui.Display, 280);
        ll.lockImage = lockImage;
        // Sets the right state at once, before lock_unlock's first update, by the same comparison:
        // cash equal to the price counts as open.
        lockImage.SetActive(Prefs.GetInt(Keys.TotalCash) < lg.price);
    }

    // ------------------------------------------------------------------ scene 5: endless mode

    public static void BuildEndless()
    {
        Backdrop(120f);
        MenuKit.Music();

        var p = MenuKit.Begin();
        // Handles the three cards here. Its OnStart also sets a missing traffic side to 1 and
        // refreshes the league totals, then returns before the level labels, so their fields may
        // stay null on this page.
        var eow = p.root.AddComponent<endless_one_way>();
        var bcm = p.root.AddComponent<backClickMode>();
        MenuKit.BackButton(p, "BackButton", bcm, nameof(backClickMode.On_click));
        MenuKit.Title(p, "ENDLESS", "Ride as far as you can, or beat the clock");
        MenuKit.CashBadge(p);

        const float W = 330, H = 310, Y = 60;
        // The outer centres are 740 apart and half a card sticks out on either side, so the width
        // to fit is 740 + 330 = 1070.
        var cards = MenuScenes.FitNode("EndlessCards", p.center, 2 * 370 + W);
        var one = CardButton("OneWayButton", cards, -370, Y, W, H, "ONE WAY", "All four lanes ride with you.", MenuArt.Chevron(true), eow, nameof(endless_one_way.on_click_oneway), true);
        RecordLine(one, H);
        one.isMain = true;
        var two = CardButton("TwoWayButton", cards, 0, Y, W, H, "TWO WAY", "Oncoming traffic on one half\nof the road.", MenuArt.Chevron(false), eow, nameof(endless_one_way.on_click_twoway));
        RecordLine(two, H);
        var ta = CardButton("TimeAttackButton", cards, 370, Y, W, H, "TIME ATTACK", "Reach the finish before\nthe clock runs out.", MenuArt.Flag(), eow, nameof(endless_one_way.TimeAttack));
        // A saved record of 83 would read RECORD 83 S.
        ValueLine(ta, H, Keys.TimeAttackRecord, "RECORD ", " S", "NO RECORD YET");

        // the drive side of two-way traffic
        var side = MenuKit.Card("DriveSide", p.center, 0, -196, 760, 140, 2);
        // Both buttons just save the side, 1 for left and 2 for right. The check marks follow from
        // the saved value on the component's next update, so the buttons hold no state of their
        // own.
        var tlr = side.gameObject.AddComponent<traffic_left_right>();
        MenuKit.Text("DriveSideCaption", side.transform, 0, 42, "IN TWO-WAY RACES YOUR TRAFFIC KEEPS TO THE", 20, Ui.Muted, 4, null, 700);
        var left = MenuKit.Button("KeepLeftButton", side.transform, -180, -18, 320, 64, "LEFT", tlr, nameof(traffic_left_right.LHBbutton), MenuKit.Style.Dark, 34);
        var right = MenuKit.Button("KeepRightButton", side.transform, 180, -18, 320, 64, "RIGHT", tlr, nameof(traffic_left_right.RHBbutton), MenuKit.Style.Dark, 34);
        tlr.left_check = RadioMark(left, "left_check");
        tlr.right_check = RadioMark(right, "right_check");

        MenuKit.Footer(p, "Traffic side only matters in two-way races  ·  Esc goes back");
    }

    static GameObject RadioMark(UIButton b, string name)
    {
        var ring = Ui.Sprite(name + "Ring", b.transform, -120, 0, 40, 40, new Color32(255, 255, 255, 90), SpriteShape.Ring, 7);
        ring.ringThickness = 4;
        // Returns the check's object and not the ring's: traffic_left_right switches the UISprite
        // it finds on this object, while the ring stays visible for both choices.
        return MenuKit.Icon(name, b.transform, -120, 2, 34, MenuArt.Check(), Ui.Good, 8).gameObject;
    }

    // ------------------------------------------------------------------ scenes 6..9: the level pages

    public static void BuildLevels(int league)
    {
        // The league must be 1 to 4; another number throws here, before anything of the page is
        // built.
        var lg = Leagues[league - 1];
        Backdrop(60f * league);
        MenuKit.Music();

        var p = MenuKit.Begin();
        p.root.AddComponent<League_back>();
        var back = p.root.AddComponent<le_1_to_leagues>();
        MenuKit.BackButton(p, "BackButton", back, nameof(le_1_to_leagues.On_click));
        int first = (league - 1) * 10 + 1;
        MenuKit.Title(p, lg.caption, $"League {league}  ·  levels {first}-{first + 9}");

        var badge = MenuKit.Card("LeagueCashBadge", p.topRight, -180, -52, 300, 62, 2);
        MenuKit.Text("LeagueCashCaption", badge.transform, -136, 0, "LEAGUE", 22, Ui.Muted, 4, Ui.Display, 80, TextAlign.Left);
        var total = MenuKit.Text("LeagueTotalLabel", badge.transform, 46, -1, "", 36, Ui.Good, 4, Ui.Display, 200);

        // OnStart fills the total and the ten cash labels once, and only if the object is named
        // "UI Root" and the active scene is a level page. The label fields set below must be in
        // place before it runs.
        var eow = p.root.AddComponent<endless_one_way>();
        eow.totalTextLeague = total.gameObject;
        var labels = new GameObject[10];
        var buttons = new UIButton[10];
        const float W = 206, H = 176, GX = 226, GY = 196;
        // Five columns 226 apart: the outer centres span 904, and one button width of 206 makes
        // 1110.
        var grid = MenuScenes.FitNode("LevelGrid", p.center, 4 * GX + W);
        for (int k = 0; k < 10; k++)
        {
            int level = first + k;
            // Columns run from -2 to 2 around the centre, and the integer division gives row 0 or
            // 1. For k = 7 that is column 0 of the second row: x 0, y 128 - 196 = -68.
            float x = (k % 5 - 2) * GX, y = 128 - (k / 5) * GY;
            // The name counts 1 to 10 within the page, the handler goes by the level's full
            // number, and StartLevel turns it back into the name. Level 23 is k = 2 in league 3:
            // Level3Button with handler SF3, whose StartLevel(23) computes 22 % 10 + 1 = 3.
            var b = MenuKit.Button($"Level{k + 1}Button", grid, x, y, W, H, "", eow, endless_one_way.HandlerOf(level), MenuKit.Style.Dark);
            var s = b.GetComponent<UISprite>();
            s.color = new Color32(24, 32, 50, 235); s.gradient = new Color32(12, 16, 28, 235);
            MenuKit.Text($"Level{k + 1}Caption", b.transform, 0, 62, "LEVEL", 22, Ui.Muted, 7, Ui.Display, 180);
            MenuKit.Text($"Level{k + 1}Number", b.transform, 0, 14, level.ToString(), 76, Ui.Accent, 7, Ui.Display, 180);
            MenuKit.Text($"Level{k + 1}Best", b.transform, 0, -44, "BEST CASH", 16, Ui.Muted, 7, null, 180);
            var cash = MenuKit.Text($"l{k + 1}", b.transform, 8, -68, "0", 30, Ui.Good, 7, Ui.Display, 130);
            // PrefixBefore refers to the cash label, which therefore has to be created first.
            MenuKit.Text($"Level{k + 1}Dollar", b.transform, -20, -68, "$", 30, Ui.Good, 7, Ui.Display, 30).gameObject.AddComponent<PrefixBefore>().number = cash;
            labels[k] = cash.gameObject;
            var star = MenuKit.Icon($"Level{k + 1}Star", b.transform, 78, 64, 30, MenuArt.Star(), Ui.Accent, 8);
            var show = b.gameObject.AddComponent<ShowWhenPositive>();
            // The star's key is the plain level number as text, such as "23".
            show.key = level.ToString(); show.target = star.gameObject;
            buttons[k] = b;
            b.isMain = k == 0;
        }
        // LevelLabels reads these fields back in the order l1 to l10 and OnStart pairs them with
        // levels by position, so a swap would show one level's cash on another's button.
        eow.l1 = labels[0]; eow.l2 = labels[1]; eow.l3 = labels[2]; eow.l4 = labels[3]; eow.l5 = labels[4];
        eow.l6 = labels[5]; eow.l7 = labels[6]; eow.l8 = labels[7]; eow.l9 = labels[8]; eow.l10 = labels[9];

        var info = MenuKit.Card("LevelInfo", MenuScenes.FitNode("LevelInfoFit", p.bottom, 1000), 0, 88, 1000, 116, 2);
        // the title in a column of its own, the objective beside it: four lines fit the card's height, and a long
        // line wraps; what would still spill is drawn a little smaller
        var infoTitle = MenuKit.Text("LevelInfoTitle", info.transform, -480, 0, "CHOOSE A LEVEL", 30, Ui.Accent, 4, Ui.Display, 180, TextAlign.Left);
        // The title column runs from -480 to -300 and this one from -290 to 480, which leaves a
        // margin of 20 at both ends of the 1000-wide card. Both starting texts stay until a level
        // button is hovered or focused.
        var infoText = MenuKit.Text("LevelInfoText", info.transform, -290, 0, "Point at a level to read its objective.", 19, Ui.Text, 4, null, 770, TextAlign.Left);
        infoText.height = 100;
        infoText.wrap = true;
        FitText.On(infoText);
        var li = info.gameObject.AddComponent<LevelInfo>();
        // LevelInfo works out the level as firstLevel plus the button's index, so the array must
        // stay in level order: on league 3's page index 2 gives 21 + 2 = 23.
        li.buttons = buttons; li.firstLevel = first; li.title = infoTitle; li.text = infoText;
    }
}
