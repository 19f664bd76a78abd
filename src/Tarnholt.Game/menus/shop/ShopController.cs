// The race shop and the coin page behind it.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>What the shop sells, one row per item: its name and line, its stock key and price, its buy button
/// and handler, its picture. The window and the controller both read this table.</summary>
public sealed record ShopGoods(string name, string note, string key, int price, string button, string handler, Func<Texture> icon);

/// <summary>One item of the shop: its buy handler's price, the stock key it adds to and its count label.</summary>
public sealed class ShopItem
{
    public string key;
    public int price;
    public GameObject button, countLabel;
    public UIButton collider;
    public int lastBuyFrame = -1;
}

/// <summary>The shop window of a race scene, opened over the result screen: magnets, shields, boosters and wheel
/// tickets for coins, one per press. A button pressed while the balance is short goes inert until the balance
/// reaches its price; the back button slides the window out and brings back the result screen of the race's
/// outcome.</summary>
public sealed class ShopController : Component
{
    public const int MagnetPrice = 100, ShieldPrice = 200, BoosterPrice = 300, TicketPrice = 50;

    /// <summary>What a press on an item the balance cannot pay for says (nothing is spent, the focus stays).</summary>
    public const string NotEnoughCoinsText = "NOT ENOUGH COINS";

    public static readonly ShopGoods[] Goods =
    {
        new("MAGNET", "coins fly to you, 20 s", Keys.Magnet, MagnetPrice, "MagnetBuy", nameof(OnMagnetBuyClick), PickupArt.Magnet),
        new("SHIELD", "smash the traffic, 15 s", Keys.Shield, ShieldPrice, "ShieldBuy", nameof(OnShieldBuyClick), PickupArt.Shield),
        new("BOOSTER", "top speed, no crash, 15 s", Keys.Booster, BoosterPrice, "BoosterBuy", nameof(OnBoosterBuyClick), PickupArt.Booster),
        new("TICKET", "one spin of the wheel", Keys.SpinWheel, TicketPrice, "SpinWheelBuy", nameof(OnSpinWheelBuyClick), PickupArt.Ticket),
    };

    public GameObject magnetBuy, boosterBuy, shieldBuy, spinWheelBuy;
    public GameObject magnetCount, shieldCount, boosterCount, spinWheelCount, coinCount;
    public GameObject levelComplete, levelFailedContainer, inAppPage;
    public TweenPosition tweenPos;
    public UIButton magnetCollider, boosterCollider, shieldCollider, spinWheelCollider;
    public bool isBackPressed;

    ShopItem[] _items = Array.Empty<ShopItem>();

    public override void OnStart()
    {
        magnetCollider = magnetBuy?.GetComponent<UIButton>();
        boosterCollider = boosterBuy?.GetComponent<UIButton>();
        shieldCollider = shieldBuy?.GetComponent<UIButton>();
        spinWheelCollider = spinWheelBuy?.GetComponent<UIButton>();
        var buttons = new[] { magnetBuy, shieldBuy, boosterBuy, spinWheelBuy };
        var counts = new[] { magnetCount, shieldCount, boosterCount, spinWheelCount };
        var colliders = new[] { magnetCollider, shieldCollider, boosterCollider, spinWheelCollider };
        _items = new ShopItem[Goods.Length];
        for (int i = 0; i < Goods.Length; i++)
            _items[i] = new ShopItem { key = Goods[i].key, price = Goods[i].price, button = buttons[i], countLabel = counts[i], collider = colliders[i] };
        RefreshLabels();
        isBackPressed = false;
        tweenPos = GetComponent<TweenPosition>();
        if (Scenes.activeName != SceneIds.EndlessName) levelComplete = GameObject.Find("LevelCompleteContainer");
        levelFailedContainer = GameObject.Find("LevelFailedContainer");
        inAppPage ??= GameObject.Find("InAppContainer");
        gameObject.SetActive(false);
    }

    static void SetText(GameObject go, string key)
    {
        var l = go?.GetComponent<UILabel>();
        if (l != null) l.text = Wallet.Get(key).ToString();
    }

    public void RefreshLabels()
    {
        foreach (var it in _items) SetText(it.countLabel, it.key);
        SetText(coinCount, Keys.Coin);
    }

    public override void OnUpdate()
    {
        int coin = Wallet.Get(Keys.Coin);
        foreach (var it in _items)
        {
            if (it.collider == null) continue;
            if (coin >= it.price && !it.collider.isEnabled) it.collider.isEnabled = true;
            // a short balance shows as a dimmed price
            var s = it.button?.GetComponent<UISprite>();
            if (s != null) s.alpha = coin >= it.price && it.collider.isEnabled ? 1f : 0.4f;
        }
    }

    void Buy(int i)
    {
        if (i >= _items.Length) return;
        var it = _items[i];
        // two presses in one frame (mouse and key together) buy once
        if (it.lastBuyFrame == Time.frameCount) return;
        it.lastBuyFrame = Time.frameCount;
        int coin = Wallet.Get(Keys.Coin);
        if (coin >= it.price && it.collider != null && it.collider.isEnabled)
        {
            if (Wallet.Get(it.key) == int.MaxValue) return;
            Wallet.Give(it.key, 1);
            SetText(it.countLabel, it.key);
            Wallet.Spend(Keys.Coin, it.price);
            SetText(coinCount, Keys.Coin);
            SoundUses.Purchase.Play();
        }
        else if (coin < it.price && it.collider != null)
        {
            // refused: it says why, and the button keeps the focus (it stays dimmed until the balance suffices)
            ScreenNotice.Show(NotEnoughCoinsText);
            SoundUses.MenuClick.Play();
        }
    }

    public void OnMagnetBuyClick() => Buy(0);
    public void OnShieldBuyClick() => Buy(1);
    public void OnBoosterBuyClick() => Buy(2);
    public void OnSpinWheelBuyClick() => Buy(3);

    public void OnBackPress()
    {
        if (!GameController.isTouchEnable) return;
        isBackPressed = true;
        tweenPos?.PlayReverse();
        GameController.isTouchEnable = false;
    }

    public void OnBuyPress()
    {
        Log.Info("Watch Video Click on Shop Page");
        AdMobManager._AdMobInstance?.ShowRewardedVideo();
    }

    /// <summary>The coin page, over the shop (its back button returns here).</summary>
    public void OnCoinPageClick()
    {
        if (!GameController.isTouchEnable || inAppPage == null) return;
        gameObject.SetActive(false);
        inAppPage.SetActive(true);
        var tw = inAppPage.GetComponent<TweenPosition>();
        if (tw != null) { tw.Sample(0f); tw.PlayForward(); }
        GameController.isTouchEnable = false;
    }

    public void OnTweenFinished()
    {
        GameController.isTouchEnable = true;
        if (isBackPressed)
        {
            isBackPressed = false;
            if (GameController.isLevelComplete && levelComplete != null)
            {
                var lc = levelComplete.GetComponent<LevelComplete>();
                if (lc != null) new EventDelegate(lc, "Reset").Execute();
                levelComplete.GetComponent<TweenPosition>()?.PlayForward();
            }
            if (GameController.isLevelFailed && levelFailedContainer != null)
            {
                levelFailedContainer.GetComponent<LevelFailed>()?.Reset();
                levelFailedContainer.GetComponent<TweenPosition>()?.PlayForward();
                foreach (var tr in levelFailedContainer.GetComponentsInChildren<TweenRotation>()) tr.PlayForward();
            }
            foreach (var tr in GetComponentsInChildren<TweenRotation>()) tr.PlayReverse();
            // out of sight and out of the keyboard's way until the next Shop press
            gameObject.SetActive(false);
        }
        RefreshLabels();
    }
}

/// <summary>The coin page: the balance, and where coins come from. It sells nothing; back leads to the shop.</summary>
public sealed class InAppController : Component
{
    public GameObject coinCount, shopWindow, noAds;
    public bool isBackPressed;

    public override void OnLoad()
    {
        shopWindow = GameObject.Find("ShopWindowContainer");
        noAds = transform.Find("NoAds")?.gameObject;
        noAds?.SetActive(false);
    }

    /// <summary>The page starts hidden, once its own start has run (a page hidden before it ever started would
    /// wait for its start every frame).</summary>
    public override void OnStart()
    {
        ShowCoins();
        gameObject.SetActive(false);
    }

    void ShowCoins()
    {
        var l = coinCount?.GetComponent<UILabel>();
        if (l != null) l.text = Wallet.Get(Keys.Coin).ToString();
    }

    public void OnBackPress()
    {
        if (!GameController.isTouchEnable || isBackPressed) return;
        isBackPressed = true;
        GetComponent<TweenPosition>()?.PlayReverse();
        GameController.isTouchEnable = false;
    }

    public void OnTweenFinished()
    {
        GameController.isTouchEnable = true;
        ShowCoins();
        if (!isBackPressed) return;
        isBackPressed = false;
        if (shopWindow != null)
        {
            shopWindow.SetActive(true);
            var tw = shopWindow.GetComponent<TweenPosition>();
            if (tw != null) { tw.Sample(0f); tw.PlayForward(); }
        }
        foreach (var tr in GetComponentsInChildren<TweenRotation>()) tr.PlayReverse();
        if (shopWindow != null) foreach (var tr in shopWindow.GetComponentsInChildren<TweenRotation>()) tr.PlayForward();
        gameObject.SetActive(false);
    }
}
