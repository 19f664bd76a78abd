// The garage page's builder: bikes on the turntable, thumbnails and buy dialogs.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds scene 1, the garage: the bikes on the turntable, their thumbnails, the buy dialogs.</summary>
public static class MenuGarage
{
    /// <summary>
    /// Builds the page once and only wires it; what the player sees afterwards comes from the
    /// components added here. They share the saved preferences, Bike_changes.shown and the static
    /// back_open, and mostly poll these each frame, so a purchase or a change of bike reaches the
    /// coin badge, card and thumbnails without being announced.
    /// </summary>
    public static void BuildGarage()
    {
        var cam = MenuModels.Stage(new Vector3(-0.2f, 2.3f, -6.2f), new Vector3(1.35f, 1.05f, 0f), 52f);
        cam.gameObject.AddComponent<zoom_zoom>();
        var table = MenuModels.Turntable("Turntable", null, Vector3.Zero);
        table.AddComponent<B_C_rotation>();
        MenuScenes.Spinnable(table, 2.2f, 2.6f);
        var node = MenuModels.ModelNode("Models", table.transform, 205f);
        node.transform.localPosition = new Vector3(0, 0.18f, 0);
        var bikes = new GameObject[4];
        // The array counts from 0 and the bikes from 1, so bike b sits at b - 1. All four start
        // hidden; Bike_changes.OnStart shows the one saved under Keys.BikeNo, and a value outside
        // 1..4 matches no case and leaves the turntable empty.
        for (int b = 1; b <= 4; b++)
        {
            bikes[b - 1] = MenuModels.BikeDisplay($"bike_{b}", node.transform, b);
            bikes[b - 1].SetActive(false);
        }
        MenuKit.Music();
        var logic = new GameObject("GarageLogic");
        logic.AddComponent<combination_bike_char>();

        var p = MenuKit.Begin();
        // the way home comes first, so that its start opens the way before the bike on display decides
        var home = MenuKit.BackButton(p, "HomeButton", null, null);
        home.gameObject.AddComponent<back_from_garage_to_main>();
        var stop = p.root.AddComponent<bike_change_stop>();
        // The press goes to bike_change_stop because its refusal blinks the lock, while
        // back_from_garage_to_main.On_click does nothing when the way is closed.
        home.onClick.Add(new EventDelegate(stop, nameof(bike_change_stop.On_bikechange_Home)));
        MenuKit.Title(p, "GARAGE", "Buy bikes with the coins you collect on the road");
        var coins = MenuKit.CoinBadge(p, -150, -52, showWallet: false);

        var changes = p.root.AddComponent<Bike_changes>();
        changes.bike_1 = bikes[0]; changes.bike_2 = bikes[1]; changes.bike_3 = bikes[2]; changes.bike_4 = bikes[3];
        var buy = p.root.AddComponent<Bike_buy>();
        buy.count_coin = coins.gameObject;

        // the card of the bike on display
        var card = MenuKit.Card("BikeCard", p.right, -250, 10, 420, 440, 2);
        var info = card.gameObject.AddComponent<BikeInfo>();
        // Entry b - 1 of each array belongs to bike b. The length of names decides whether the
        // card updates at all: past its end BikeInfo returns early and the previous bike's card
        // stays, whereas a short lines or topSpeeds array only gives an empty line or 0 km/h.
        info.changes = changes; info.names = MenuModels.BikeNames; info.topSpeeds = BikeTemplates.BikeTopSpeed; info.lines = MenuModels.BikeLines;
        info.nameLabel = MenuKit.Text("BikeName", card.transform, 0, 170, "", 52, Ui.Accent, 4, Ui.Display, 400);
        info.speedLabel = MenuKit.Text("BikeSpeed", card.transform, 0, 124, "", 24, Ui.Text, 4, Ui.Display, 400);
        Ui.Sprite("SpeedBarBack", card.transform, 0, 96, 340, 14, new Color32(255, 255, 255, 36), SpriteShape.Rounded, 4);
        var speedBar = Ui.Sprite("SpeedBar", card.transform, 0, 96, 340, 14, Ui.Accent, SpriteShape.Rounded, 5);
        // BikeInfo fills the bar over 100 to 180 km/h, clamped at both ends: a top speed of 0.6
        // reads as 144 km/h and fills (144 - 100) / 80 = 0.55.
        speedBar.fill = FillKind.Horizontal;
        info.speedBar = speedBar;
        info.statusLabel = MenuKit.Text("BikeStatus", card.transform, 0, 54, "", 34, Ui.Good, 4, Ui.Display, 400);
        info.lineLabel = MenuKit.Text("BikeLine", card.transform, 0, 2, "", 19, Ui.Muted, 4, null, 400);
        info.lineLabel.height = 50;

        // Five slots so that the index is the bike number; 0 and 1 stay null, as bike 1 is free
        // and has no price.
        var prices = new GameObject[5];
        var prompts = new GameObject[5];
        for (int b = 2; b <= 4; b++)
        {
            // Tag, button and prompt all hang from this node, so switching it shows or hides a
            // bike's whole offer.
            var price = Ui.Node($"bike_{b}_price", card.transform, 0, 0);
            var tag = MenuKit.Card($"PriceTag{b}", price.transform, 0, -62, 300, 56, 4, new Color32(10, 12, 20, 220));
            MenuKit.Icon($"PriceCoin{b}", tag.transform, -64, 0, 34, MenuArt.Coin(), Ui.Accent, 6);
            MenuKit.Text($"PriceValue{b}", tag.transform, 14, -1, GarageBikes.Price(b).ToString(), 40, Ui.Accent, 6, Ui.Display, 180);
            string method = b switch { 2 => nameof(Bike_buy.On_click_2), 3 => nameof(Bike_buy.On_click_3), _ => nameof(Bike_buy.On_click_4) };
            MenuKit.Button($"BuyBike{b}Button", price.transform, 0, -130, 240, 64, "BUY", buy, method, MenuKit.Style.Good, 40);
            var prompt = MenuKit.Text($"TapToBuy{b}", price.transform, 0, -182, "PRESS BUY TO OWN IT", 17, Ui.Muted, 4, null, 300);
            prompt.gameObject.AddComponent<Pulse>();
            prices[b] = price;
            prompts[b] = prompt.gameObject;
            price.SetActive(false);
        }
        // Both components hold the same nodes: Bike_changes shows the one for an unowned bike on
        // display, and Bike_buy hides all three after a purchase.
        changes.bike_2_price = buy.bike_2_price = prices[2];
        changes.bike_3_price = buy.bike_3_price = prices[3];
        changes.bike_4_price = buy.bike_4_price = prices[4];
        buy.taptobuy = prompts[2]; buy.taptobuy3 = prompts[3]; buy.taptobuy4 = prompts[4];

        // previous / next around the model, thumbnails below
        var prev = MenuKit.Button("PrevBikeButton", p.left, 60, 40, 72, 110, "", changes, nameof(Bike_changes.Previous), MenuKit.Style.Dark);
        MenuKit.Icon("PrevBikeIcon", prev.transform, 0, 0, 34, MenuArt.Chevron(false), Ui.Text, 7);
        // Stepping wraps round: from bike 4 next gives (3 + 1) % 4 + 1 = 1, and from bike 1
        // previous gives (-1 % 4 + 4) % 4 + 1 = 4.
        var next = MenuKit.Button("NextBikeButton", p.right, -516, 40, 72, 110, "", changes, nameof(Bike_changes.Next), MenuKit.Style.Dark);
        MenuKit.Icon("NextBikeIcon", next.transform, 0, 0, 34, MenuArt.Chevron(true), Ui.Text, 7);
        // the thumbnails shrink on narrow windows to leave room for CONTINUE
        var thumbs = Ui.Node("BikeThumbnails", p.bottomLeft);
        var fitThumbs = thumbs.AddComponent<UIFitWidth>();
        // The row's width follows from the spacing below: the fourth thumbnail is placed at 132 +
        // 3 × 196 = 720 and is 184 wide. Change contentWidth together with the spacing or the
        // number of bikes.
        fitThumbs.contentWidth = 830; fitThumbs.reserve = 300;
        for (int b = 1; b <= 4; b++)
        {
            // The handler name is put together as text, so renaming Onclick_1 to Onclick_4 in
            // Bike_changes breaks these buttons without a compile error.
            var t = MenuKit.Button($"Bike{b}Button", thumbs.transform, 132 + (b - 1) * 196, 86, 184, 84, "", changes, $"Onclick_{b}", MenuKit.Style.Dark);
            MenuKit.Text($"Bike{b}Number", t.transform, 0, 16, $"BIKE {b}", 20, Ui.Muted, 7, Ui.Display, 170);
            MenuKit.Text($"Bike{b}Name", t.transform, 0, -12, MenuModels.BikeNames[b - 1], 26, Ui.Text, 7, Ui.Display, 176);
            var lockIcon = MenuKit.Icon($"Bike{b}Lock", t.transform, 72, 24, 24, MenuArt.Lock(), Ui.Accent, 8);
            var check = MenuKit.Icon($"Bike{b}Check", t.transform, -72, 24, 26, MenuArt.Check(), Ui.Good, 8);
            var thumb = t.gameObject.AddComponent<GarageThumb>();
            // Outline, lock and check follow different states: with an unowned bike on display,
            // its thumbnail has the outline and the lock while the check stays on the current
            // bike.
            thumb.changes = changes; thumb.bike = b; thumb.lockIcon = lockIcon.gameObject; thumb.checkIcon = check.gameObject;
        }
        MenuKit.Button("ContinueButton", p.bottomRight, -160, 86, 240, 84, "CONTINUE", stop, nameof(bike_change_stop.On_bikechange_continue), MenuKit.Style.Accent, 42).isMain = true;

        // the lock that blinks when the garage may not be left
        var lockBlink = Ui.Node("LockBlink", p.center, -150, 30);
        var lockCard = MenuKit.Card("LockBlinkCard", lockBlink.transform, 0, 0, 320, 200, 20, new Color32(10, 12, 20, 225));
        lockCard.outlineColor = Ui.Accent; lockCard.outlineWidth = 3;
        MenuKit.Icon("LockBlinkIcon", lockBlink.transform, 0, 26, 96, MenuArt.Lock(), Ui.Accent, 22);
        MenuKit.Text("LockBlinkText", lockBlink.transform, 0, -60, "BUY THIS BIKE FIRST", 30, Ui.Text, 22, Ui.Display, 300);
        var tw = lockBlink.AddComponent<TweenScale>();
        tw.from = Vector3.One; tw.to = new Vector3(1.35f, 1.35f, 1f); tw.duration = 0.18f;
        // OnTweenFinish reverses the tween only at factor 1 or above, so the lock grows, shrinks
        // back and stops instead of pulsing for ever.
        tw.onFinished.Add(new EventDelegate(stop, nameof(bike_change_stop.OnTweenFinish)));
        stop.lockBlinkImage = lockBlink;
        // After the blink the lock stays up until back_open is true and the tween has ended; this
        // component then hides it.
        p.root.AddComponent<LockWhileClosed>().lockImage = lockBlink;

        // first visits: a hint
        // above the bike, clear of the info panel on the right at any width
        var hint = MenuKit.Text("ChooseBike", p.top, -220, -140, "CHOOSE YOUR BIKE", 34, Ui.Text, 3, Ui.Display, 420);
        hint.gameObject.AddComponent<Pulse>();
        p.root.AddComponent<choose_bikes_char>().ChooseBike = hint.gameObject;

        // the buy dialog and the insufficient-coins panel
        var dialog = MenuKit.SlidingPanel("BuyDialog", p.center, 600, 360, "BUY BIKE", "Down_buy");
        // buy_fir takes the Animator from its own object, so it belongs on the panel's root.
        // Bike_buy opens the dialog through it with "Down_buy", which must match the name given to
        // SlidingPanel.
        dialog.root.AddComponent<buy_fir>();
        int d = MenuKit.PanelDepth + 3;
        var q = MenuKit.Text("BuyQuestion", dialog.box.transform, 0, 40, "Buy this bike?", 28, Ui.Text, d, null, 540);
        q.gameObject.AddComponent<BuyDialogText>().bikeNames = MenuModels.BikeNames;
        // One button confirms any bike, despite the method's name: the buy_2, buy_3 and buy_4
        // flags set by Ask decide which is bought.
        dialog.scope.main = MenuKit.Button("ConfirmBuyButton", dialog.box.transform, -120, -90, 220, 74, "BUY", buy, nameof(Bike_buy.On_click_buy_2), MenuKit.Style.Good, 42, d);
        // Going back must run the full cancel: it clears those flags and _once, and while _once is
        // set Ask ignores every BUY press.
        dialog.scope.back = buy.On_click_cancle;
        MenuKit.Button("CancelBuyButton", dialog.box.transform, 120, -90, 220, 74, "CANCEL", buy, nameof(Bike_buy.On_click_cancle), MenuKit.Style.Dark, 40, d);

        var poor = MenuKit.SlidingPanel("InsufficientPanel", p.center, 600, 360, "NOT ENOUGH COINS", "insufficent");
        // setting_fir's static animator is the one Bike_buy triggers when coins are short. The
        // spelling "insufficent" has to stay the same here and in Ask.
        poor.root.AddComponent<setting_fir>();
        MenuKit.Icon("InsufficientCoin", poor.box.transform, 0, 40, 60, MenuArt.Coin(), Ui.Accent, d);
        MenuKit.Text("InsufficientText", poor.box.transform, 0, -24, "Collect coins on the road and come back.", 24, Ui.Text, d, null, 540);
        poor.scope.main = MenuKit.Button("InsufficientOkButton", poor.box.transform, 0, -110, 240, 72, "OK", buy, nameof(Bike_buy.On_click_insufficent_back), MenuKit.Style.Accent, 42, d);
        poor.scope.back = buy.On_click_insufficent_back;

        MenuKit.Footer(p, "Drag the bike to spin it  ·  Esc goes home (with a bike you own on display)");
    }
}
