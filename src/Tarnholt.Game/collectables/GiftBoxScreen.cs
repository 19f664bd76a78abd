// Builds the gift box overlay of a race.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the gift box overlay of a race.</summary>
public static class GiftBoxScreen
{
    static GameObject _giftCoin;

    /// <summary>"GifBoxContainer": the box to tap three times, the burst and the coin total the released coins fly to.</summary>
    public static GiftBoxController Build(Hud.Parts hud)
    {
        var gb = Ui.SlidingWindow<GiftBoxController>("GifBoxContainer", hud.center, nameof(GiftBoxController.OnTweenFinished));
        var root = gb.gameObject;

        Ui.Sprite("GiftDim", root.transform, 0, 0, 4000, 740, new Color32(0, 0, 0, 150), SpriteShape.Rect, 80);
        var card = Ui.Sprite("GiftCard", root.transform, 0, 0, 640, 560, Ui.Panel, SpriteShape.Rounded, 81);
        card.outlineColor = new Color32(200, 120, 255); card.outlineWidth = 4;
        Ui.Label("GiftTitle", root.transform, 0, 225, "GIFT BOX!", 70, Ui.Accent, 83, Ui.Display, 600, 80);
        Ui.Label("GiftHint", root.transform, 0, -170, "Tap the box three times  ·  Enter / Space / gamepad A", 22, Ui.Muted, 83, null, 600, 30);

        var boxSprite = Ui.Sprite("Box", root.transform, 0, 20, 250, 250, Color32.White, SpriteShape.Texture, 84);
        boxSprite.texture = PickupArt.GiftBox(1);
        boxSprite.spriteName = "box1";
        var boxButton = boxSprite.gameObject.AddComponent<UIButton>();
        boxButton.onClick.Add(new EventDelegate(gb, nameof(GiftBoxController.OnGiftBoxClick)));
        // Enter / Space / pad A press the box; the back key does nothing while it opens
        PauseScreen.TakeFocus(root, boxButton);
        gb.box = boxSprite.gameObject;
        gb.box2 = PickupArt.GiftBox(2);
        gb.box3 = PickupArt.GiftBox(3);

        var blast = Ui.Sprite("Blast", root.transform, 0, 20, 300, 300, new Color32(255, 230, 120, 220), SpriteShape.Ring, 85);
        blast.ringThickness = 30;
        var bs = blast.gameObject.AddComponent<TweenScale>(); bs.from = new Vector3(0.2f, 0.2f, 1); bs.to = new Vector3(1.8f, 1.8f, 1); bs.duration = 0.5f;
        var ba = blast.gameObject.AddComponent<TweenAlpha>(); ba.from = 1f; ba.to = 0f; ba.duration = 0.5f; ba.easeOut = false;
        blast.gameObject.SetActive(false);
        gb.blast = blast.gameObject;

        var total = Ui.Node("GiftCoinTotal", root.transform, 0, -232);
        Ui.Sprite("GiftCoinBack", total.transform, 0, 0, 260, 64, new Color32(0, 0, 0, 130), SpriteShape.Rounded, 82);
        var icon = Ui.Sprite("GiftCoinIcon", total.transform, -90, 0, 44, 44, Color32.White, SpriteShape.Texture, 83);
        icon.texture = PickupArt.Coin();
        var label = Ui.Label("TotalCoinsLabel", total.transform, 20, 0, "0", 44, Ui.Accent, 83, Ui.Display, 180, 52);
        gb.totalCoinsLabel = label.gameObject;
        gb.coins = GiftCoin();
        return gb;
    }

    /// <summary>The coin that pours out of the opened box and flies to "TotalCoinsLabel".</summary>
    static GameObject GiftCoin()
    {
        if (_giftCoin != null) return _giftCoin;
        var t = GameObject.CreateTemplate("GiftCoin");
        t.layer = 5;
        var s = t.AddComponent<UISprite>();
        s.shape = SpriteShape.Texture; s.texture = PickupArt.Coin(); s.width = 40; s.height = 40; s.depth = 86;
        t.AddComponent<MoveCoin2>().speed = 1400f;
        return _giftCoin = t;
    }
}
