// Builds the shop window and the coin page of a race.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The shop window ("ShopWindowContainer") and the coin page ("InAppContainer") of a race scene.</summary>
public static class ShopScreen
{
    /// <summary>
    /// Builds the window from the goods table and hands the controller the objects it works with:
    /// one buy button and one count label per good, the balance label and the coin page. Buttons
    /// are wired to the controller by method name, so a handler that is renamed must still match
    /// the name given here or in the table.
    /// </summary>
    public static ShopController Build(Hud.Parts hud)
    {
        var shop = Ui.SlidingWindow<ShopController>("ShopWindowContainer", hud.center, nameof(ShopController.OnTweenFinished));
        var root = shop.gameObject;

        // Base depth of the window. Layers are offsets from it: dim 90, card 91, goods cards 92,
        // their text and icons 93, buttons 94, and the coin on a buy button 96. A new part needs
        // an offset above whatever it sits on.
        const int d = 90;
        Ui.Sprite("ShopDim", root.transform, 0, 0, 4000, 740, new Color32(0, 0, 0, 150), SpriteShape.Rect, d);
        var card = Ui.Sprite("ShopCard", root.transform, 0, 0, 1000, 600, Ui.Panel, SpriteShape.Rounded, d + 1);
        card.outlineColor = Ui.Accent; card.outlineWidth = 4;
        var title = Ui.Node("ShopTitle", root.transform, -300, 245);
        Ui.Label("ShopTitleText", title.transform, 0, 0, "SHOP", 72, Ui.Accent, d + 3, Ui.Display, 360, 80);
        var trt = title.AddComponent<TweenRotation>(); trt.from = new Vector3(0, 0, -5); trt.to = Vector3.Zero; trt.duration = 0.35f;
        // Balance returns its number label's object, not the node around it, so the controller's
        // field leads straight to the text.
        shop.coinCount = Balance(root.transform, "ShopCoins", 300, 245, d + 2);

        // The order of this table matters twice: it sets the places from left to right, and the
        // controller's fields are filled from the same indexes after the loop.
        var goods = ShopController.Goods;
        var buys = new UIButton[goods.Length]; var counts = new GameObject[goods.Length];
        for (int i = 0; i < goods.Length; i++)
        {
            var g = goods[i];
            string bn = g.button;
            // Four goods land at -345, -115, 115 and 345, centred on the card. Cards 210 wide at a
            // step of 230 leave gaps of 20, and the outermost edges reach 450 either way, inside
            // the shop card's 500. A fifth would be centred at 575, off the card, so the start and
            // step must change with the number of goods.
            float x = -345 + i * 230;
            var item = Ui.Sprite(bn + "Card", root.transform, x, 20, 210, 330, new Color32(30, 38, 56, 235), SpriteShape.Rounded, d + 2);
            item.outlineColor = new Color32(255, 255, 255, 40); item.outlineWidth = 2;
            Ui.Label(bn + "Name", item.transform, 0, 130, g.name, 38, Ui.Text, d + 3, Ui.Display, 200, 44);
            var ic = Ui.Sprite(bn + "Icon", item.transform, 0, 45, 110, 110, Color32.White, SpriteShape.Texture, d + 3);
            // The table holds a function for the icon, called here, so the texture is asked for
            // only when the window is built.
            ic.texture = g.icon();
            Ui.Label(bn + "Note", item.transform, 0, -28, g.note, 17, Ui.Muted, d + 3, null, 200, 24);
            Ui.Label(bn + "Owned", item.transform, -30, -66, "OWNED", 24, Ui.Muted, d + 3, Ui.Display, 100, 28).align = TextAlign.Right;
            var cnt = Ui.Label(bn + "Count", item.transform, 75, -66, "0", 30, Ui.Text, d + 3, Ui.Display, 90, 32);
            cnt.align = TextAlign.Left;
            counts[i] = cnt.gameObject;
            // Caption and handler both come from the table row, so a price changed there shows
            // here without an edit.
            var buy = Ui.Button(bn, item.transform, 0, -126, 180, 58, g.price.ToString(), shop, g.handler, Ui.Accent, d + 4, 36);
            var coin = Ui.Sprite(bn + "Coin", buy.transform, -58, 0, 34, 34, Color32.White, SpriteShape.Texture, d + 6);
            coin.texture = PickupArt.Coin();
            buys[i] = buy;
        }
        // Indexes are tied to goods by position alone: 0 magnet, 1 shield, 2 booster, 3 spin
        // wheel. Reordering the table without these two lines would give the controller the wrong
        // objects, and fewer than four rows would throw an index error here.
        shop.magnetBuy = buys[0].gameObject; shop.shieldBuy = buys[1].gameObject; shop.boosterBuy = buys[2].gameObject; shop.spinWheelBuy = buys[3].gameObject;
        shop.magnetCount = counts[0]; shop.shieldCount = counts[1]; shop.boosterCount = counts[2]; shop.spinWheelCount = counts[3];

        var back = Ui.Button("ShopBackButton", root.transform, -300, -235, 220, 64, "BACK", shop, nameof(ShopController.OnBackPress), new Color32(120, 170, 255), d + 4, 36);
        var coins = Ui.Button("CoinPageButton", root.transform, 0, -235, 260, 64, "GET COINS", shop, nameof(ShopController.OnCoinPageClick), Ui.Good, d + 4, 36);
        // it shows one of the house adverts and pays nothing, and its caption says so
        var video = Ui.Button("WatchVideoButton", root.transform, 300, -235, 260, 64, WatchAdText, shop, nameof(ShopController.OnBuyPress), new Color32(235, 120, 235), d + 4, 28);
        // The caption is a function, so it reads the advert state when called instead of keeping
        // the state at build time. With no current HouseAds the pattern does not match, and the
        // ordinary caption shows.
        MenuKit.Caption(video).gameObject.AddComponent<LiveText>().text = () => HouseAds.Current is { off: true } ? AdsOffText : WatchAdText;
        // keys and pad: the arrows move through the buys and the row below, Escape / B goes back
        PauseScreen.TakeFocus(root, buys[0], shop.OnBackPress, () => !shop.isBackPressed);

        shop.inAppPage = CoinPage(hud).gameObject;
        return shop;
    }

    /// <summary>The watch-video button's caption: what it really does (an advert, no reward), or that adverts are off.</summary>
    public const string WatchAdText = "SEE AN AD (NO REWARD)", AdsOffText = "ADVERTS ARE OFF";

    /// <summary>
    /// Shared by the shop and the coin page; it uses two layers, depth for the backing and depth +
    /// 1 for icon and number. The name prefixes each part, so the two balances stay distinct.
    /// </summary>
    static GameObject Balance(Transform parent, string name, float x, float y, int depth)
    {
        var node = Ui.Node(name, parent, x, y);
        Ui.Sprite(name + "Back", node.transform, 0, 0, 260, 66, new Color32(0, 0, 0, 130), SpriteShape.Rounded, depth);
        var icon = Ui.Sprite(name + "Icon", node.transform, -90, 0, 46, 46, Color32.White, SpriteShape.Texture, depth + 1);
        icon.texture = PickupArt.Coin();
        var l = Ui.Label(name + "Label", node.transform, 20, 0, "0", 46, Ui.Accent, depth + 1, Ui.Display, 180, 54);
        return l.gameObject;
    }

    /// <summary>"InAppContainer": the balance and how coins are earned; back returns to the shop.</summary>
    static InAppController CoinPage(Hud.Parts hud)
    {
        var page = Ui.SlidingWindow<InAppController>("InAppContainer", hud.center, nameof(InAppController.OnTweenFinished), -900);
        var root = page.gameObject;
        // Same base as the shop's, so depth alone does not put this page in front of the shop.
        const int d = 90;
        Ui.Sprite("CoinPageDim", root.transform, 0, 0, 4000, 740, new Color32(0, 0, 0, 150), SpriteShape.Rect, d);
        var card = Ui.Sprite("CoinPageCard", root.transform, 0, 0, 760, 520, Ui.Panel, SpriteShape.Rounded, d + 1);
        card.outlineColor = Ui.Good; card.outlineWidth = 4;
        Ui.Label("CoinPageTitle", root.transform, 0, 200, "YOUR COINS", 64, Ui.Good, d + 3, Ui.Display, 700, 72);
        page.coinCount = Balance(root.transform, "CoinPageCoins", 0, 105, d + 2);
        // These lines are fixed text and read no payout rule, so a change to how coins are earned
        // must be made in the wording too.
        Ui.Label("CoinPageText", root.transform, 0, 10, "Coins are earned on the road, not bought.", 26, Ui.Text, d + 3, null, 700, 34);
        Ui.Label("CoinPageText2", root.transform, 0, -35, "Ride through the coin rows, open gift boxes and spin the wheel:", 20, Ui.Muted, d + 3, null, 700, 28);
        Ui.Label("CoinPageText3", root.transform, 0, -65, "a race pays every coin beyond your best on that road.", 20, Ui.Muted, d + 3, null, 700, 28);
        var noAds = Ui.Node("NoAds", root.transform, 0, -120);
        Ui.Label("NoAdsText", noAds.transform, 0, 0, "NO ADS", 20, Ui.Muted, d + 3, null, 200, 24);
        var back = Ui.Button("CoinPageBackButton", root.transform, 0, -190, 260, 66, "BACK TO SHOP", page, nameof(InAppController.OnBackPress), new Color32(120, 170, 255), d + 4, 34);
        // The condition is passed as a lambda because isBackPressed changes after the build; a
        // plain bool would freeze its value from this moment.
        PauseScreen.TakeFocus(root, back, page.OnBackPress, () => !page.isBackPressed);
        return page;
    }
}
