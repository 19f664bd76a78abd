using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>The pickups of a race: their templates, the collectable spawner with its lane markers and volume,
/// and the gift box overlay.</summary>
public static class CollectablesScene
{
    /// <summary>Where pickups appear: far enough ahead to come out of the fog.</summary>
    public const float SpawnZ = 14f;
    /// <summary>The spawner's volume along the road: the stretch in which a car would still be caught by a new row.</summary>
    public const float VolumeNear = 9f, VolumeFar = 17f;
    public const float CoinY = 0.05f;

    static GameObject _coin, _shield, _booster, _magnet, _giftBox, _ticket, _giftCoin;

    public static InstantiateController Build(string scene, Hud.Parts hud)
    {
        var collectables = new GameObject("Collectables");
        var root = new GameObject("InstantiateController");
        var ic = root.AddComponent<InstantiateController>();
        ic.Apply(RaceSettings.For(scene));
        ic.collectables = collectables;
        var markers = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            markers[i] = new GameObject($"CoinLane{i + 1}", root.transform);
            markers[i].transform.localPosition = new Vector3(RaceGeometry.LaneX[i], CoinY, SpawnZ);
        }
        ic.lane1 = markers[0]; ic.lane2 = markers[1]; ic.lane3 = markers[2]; ic.lane4 = markers[3];
        ic.boundary = new ShieldScreenBoundary { xMin = -560, xMax = 560 };
        var vol = root.AddComponent<BoxCollider>();
        vol.isTrigger = true;
        vol.center = new Vector3(0, 0.15f, (VolumeNear + VolumeFar) / 2f);
        vol.size = new Vector3(2.2f, 0.5f, VolumeFar - VolumeNear);
        ic.coin = Coin(); ic.shield = Shield(); ic.booster = Booster(); ic.magnet = Magnet();
        ic.giftBox = GiftBox(); ic.spinWheel = Ticket();
        GiftBoxOverlay(hud);
        return ic;
    }

    static readonly Material CoinMat = new(Color32.White) { name = "coin", emission = 0.35f };

    /// <summary>The road coin: tag "Coin", removed by the boundary volume (layer 10), with its own pickup sound.</summary>
    public static GameObject Coin()
    {
        if (_coin != null) return _coin;
        var t = GameObject.CreateTemplate("Coin");
        t.tag = "Coin"; t.layer = 10;
        t.transform.position = new Vector3(0, CoinY, 0);
        var mr = t.AddComponent<MeshRenderer>();
        mr.mesh = PickupModels.Coin(); mr.material = CoinMat;
        var bc = t.AddComponent<BoxCollider>();
        bc.isTrigger = true; bc.size = new Vector3(0.09f, 0.1f, 0.06f);
        var a = t.AddComponent<AudioSource>();
        a.clip = Resources.Load<AudioClip>("sound/coin"); a.volume = 0.5f; a.playOnLoad = false;
        t.AddComponent<MoveCoins>();
        t.AddComponent<PickupSpin>().degreesPerSecond = 180f;
        return _coin = t;
    }

    static GameObject Single(string name, string tag, Mesh mesh, Color32 glow, float y)
    {
        var t = GameObject.CreateTemplate(name);
        t.tag = tag; t.layer = 10;
        t.transform.position = new Vector3(0, y, 0);
        var bc = t.AddComponent<BoxCollider>();
        bc.isTrigger = true; bc.size = new Vector3(0.13f, 0.16f, 0.09f);
        t.AddComponent<MoveCollectables>();
        var model = Templates.MeshChild("Model", t.transform, mesh, new Material(Color32.White) { emission = 0.3f }, Vector3.Zero);
        model.AddComponent<PickupSpin>();
        var cone = Templates.MeshChild("cone", t.transform, PickupModels.LightCone(),
            new Material(glow) { unlit = true, blend = BlendMode.Additive, mainTexture = PickupModels.ConeTexture() }, new Vector3(0, -y, 0));
        cone.layer = 10;
        return t;
    }

    public static GameObject Shield() => _shield ??= Single("Shield", "Shield", PickupModels.Shield(), new Color32(90, 190, 255, 170), CoinY);
    public static GameObject Booster() => _booster ??= Single("Booster", "Booster", PickupModels.Booster(), new Color32(255, 150, 50, 170), 0.07f);
    public static GameObject Magnet() => _magnet ??= Single("Magnet", "Magnet", PickupModels.Magnet(), new Color32(255, 80, 110, 170), 0.07f);
    public static GameObject GiftBox() => _giftBox ??= Single("GiftBox", "CoinBox", PickupModels.GiftBox(), new Color32(200, 120, 255, 170), 0.06f);
    public static GameObject Ticket() => _ticket ??= Single("SpinWheelTicket", "SpinWheel", PickupModels.Ticket(), new Color32(255, 220, 90, 170), 0.07f);

    /// <summary>"GifBoxContainer": the box to tap three times, the burst and the coin total the released coins fly to.</summary>
    public static GiftBoxController GiftBoxOverlay(Hud.Parts hud)
    {
        var root = Ui.Node("GifBoxContainer", hud.center, 0, 0);
        var tw = root.AddComponent<TweenPosition>();
        tw.from = new Vector3(0, 900, 0); tw.to = Vector3.Zero; tw.duration = 0.4f;
        root.transform.localPosition = tw.from;
        var gb = root.AddComponent<GiftBoxController>();
        tw.onFinished.Add(new EventDelegate(gb, nameof(GiftBoxController.OnTweenFinished)));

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
