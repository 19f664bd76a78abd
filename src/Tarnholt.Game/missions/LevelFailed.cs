// The loss screen of every race (and the end screen of Endless).
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The loss screen of every race (and the end screen of Endless): lets a gift box open first,
/// freezes the race, slides in, credits coins and cash beyond the level's bests, shows the results and,
/// in Endless, the distance and its record.</summary>
public sealed class LevelFailed : Component
{
    /// <summary>The explanation line of the screen.</summary>
    public static string reasonText = "Try again.";

    public GameObject levelBestCah, earnedCash, collectedCoin, levelBestCoin;
    public GameObject bestContainer, bestCoinContainer;
    public GameObject reason;
    public UILabel reasonLabel;
    public bool isShowScreen;
    public string cashPrefs, coinPrefs;
    public TweenPosition tweenPos;
    public GameObject giftBoxContainer;
    public GameObject totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, failContainer;
    public UILabel totalCashLabel, totalCoinLabel, spinWheelLabel, positionLabel, positionCaption;
    public GameObject spinWheelSprite;

    public override void OnLoad()
    {
        giftBoxContainer = GameObject.Find("GifBoxContainer");
        if (Scenes.activeName == SceneIds.EndlessName) giftBoxContainer?.SetActive(false);
    }

    public override void OnStart()
    {
        isShowScreen = true;
        cashPrefs = Keys.BestCash(Scenes.activeName);
        coinPrefs = Keys.BestCoins(Scenes.activeName);
        tweenPos = GetComponent<TweenPosition>();
        if (tweenPos != null) { tweenPos.delay = 1.5f; tweenPos.enabled = false; }
        bestContainer?.SetActive(false);
        bestCoinContainer?.SetActive(false);
        reasonText = "Try again.";
        reason = transform.FindDeep("Reason")?.gameObject;
        reasonLabel = reason?.GetComponent<UILabel>();
        var rt = reason?.GetComponent<TweenRotation>();
        if (rt != null) rt.enabled = false;
        totalCashContainer = Take("TotalCashContainer2", "TotalCash", out totalCashLabel);
        totalCoinContainer = Take("TotalCoinContainer2", "TotalCoin", out totalCoinLabel);
        spinWheelContainer = Take("SpinWheelContainer2", "TotalSpinWheel", out spinWheelLabel);
        if (spinWheelContainer != null && spinWheelContainer.transform.childCount > 3) spinWheelSprite = spinWheelContainer.transform.GetChild(3).gameObject;
        positionContainer = Take("PositionContainer2", "PositionLabel", out positionLabel);
        positionCaption = positionContainer?.transform.Find("Label")?.GetComponent<UILabel>();
        failContainer = transform.FindDeep("FailContainer")?.gameObject;
        foreach (var c in new[] { totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, failContainer }) c?.SetActive(false);
    }

    GameObject Take(string container, string child, out UILabel label)
    {
        var c = transform.FindDeep(container)?.gameObject;
        label = c?.transform.FindDeep(child)?.GetComponent<UILabel>();
        return c;
    }

    static void SetText(GameObject go, string text)
    {
        var l = go?.GetComponent<UILabel>() ?? go?.GetComponentInChildren<UILabel>(true);
        if (l != null) l.text = text;
    }

    int _coinsShown = int.MinValue;

    public override void OnUpdate()
    {
        if (PlayerController.isDestroyPlayer) reasonText = "You died. Complete the race";
        // the wallet's text is made only when the count changes (not every step of the race)
        int coins = Prefs.GetInt(Keys.Coin);
        if (totalCoinLabel != null && (coins != _coinsShown || totalCoinLabel.text == null)) { _coinsShown = coins; totalCoinLabel.text = coins.ToString(); }
        if (reasonLabel != null && reasonLabel.text != reasonText) reasonLabel.text = reasonText;
        if (!GameController.isLevelFailed) return;
        // a race that is also won shows the level complete screen only
        if (GameController.isLevelComplete) return;
        if (PlayerController.isGotGiftBox && !GiftBoxMissing())
        {
            if (giftBoxContainer.activeSelf) return;
            giftBoxContainer.SetActive(true);
            GameController.isTouchEnable = false;
            if (tweenPos != null) tweenPos.delay = 0.001f;
            return;
        }
        if (!isShowScreen) return;
        isShowScreen = false;
        GameController.isPaused = true;
        tweenPos?.PlayForward();
        bestContainer?.SetActive(true);
        bestCoinContainer?.SetActive(true);
        var rt = reason?.GetComponent<TweenRotation>();
        if (rt != null) rt.PlayForward();
        foreach (var c in new[] { failContainer, positionContainer, totalCashContainer, totalCoinContainer, spinWheelContainer }) c?.SetActive(true);
        failContainer?.GetComponent<TweenRotation>()?.PlayForward();

        CreditBests(cashPrefs, coinPrefs);
        SetText(levelBestCah, "$" + Prefs.GetInt(cashPrefs));
        SetText(earnedCash, "$" + PlayerController.thisLevelCash);
        SetText(levelBestCoin, Prefs.GetInt(coinPrefs).ToString());
        SetText(collectedCoin, PlayerController.thisLevelCoins.ToString());
        if (totalCashLabel != null) totalCashLabel.text = Prefs.GetInt(Keys.TotalCash).ToString();
        if (totalCoinLabel != null) totalCoinLabel.text = Prefs.GetInt(Keys.Coin).ToString();
        if (spinWheelLabel != null) spinWheelLabel.text = Prefs.GetInt(Keys.SpinWheel).ToString();
        var spin = spinWheelSprite?.GetComponent<TweenRotation>();
        if (spin != null) { if (Prefs.GetInt(Keys.SpinWheel) > 0) spin.PlayForward(); else spin.enabled = false; }

        if (Scenes.activeName != SceneIds.EndlessName)
        {
            string place = PlaceFor(PlayerController.thisLevelCash);
            if (place != null && positionLabel != null) positionLabel.text = place;
        }
        else
        {
            int d = SpeedoMeter.distance / 1000;
            if (positionLabel != null) positionLabel.text = SpeedoMeter.DistanceText(SpeedoMeter.distance);
            if (positionCaption != null) positionCaption.text = "Distance";
            if (Prefs.GetInt(Keys.MaxDist) < d) Prefs.SetInt(Keys.MaxDist, d);
            SetText(levelBestCah, Prefs.GetInt(Keys.MaxDist) + " km");
        }
    }

    bool _reportedNoGiftBox;

    /// <summary>A gift box was picked up but the race has no overlay to open it in (or it is gone): say so once and go on.</summary>
    bool GiftBoxMissing()
    {
        if (giftBoxContainer != null && giftBoxContainer.IsAlive) return false;
        if (!_reportedNoGiftBox) { _reportedNoGiftBox = true; Log.Info("gift box picked up but this race has no \"GifBoxContainer\"; showing the result screen"); }
        return true;
    }

    /// <summary>Store the race's cash and coins where they beat the level's bests, crediting the difference.</summary>
    public static void CreditBests(string cashKey, string coinKey)
    {
        int best = Prefs.GetInt(cashKey), earned = PlayerController.thisLevelCash;
        if (best < earned)
        {
            Prefs.SetInt(cashKey, earned);
            Prefs.SetInt(Keys.TotalCash, Prefs.GetInt(Keys.TotalCash) + (earned - best));
            Prefs.Save();
        }
        // a hand-edited negative best counts as 0, and the wallet stops at its largest value
        best = Math.Max(0, Prefs.GetInt(coinKey)); earned = PlayerController.thisLevelCoins;
        if (best < earned)
        {
            Prefs.SetInt(coinKey, earned);
            Wallet.Give(Keys.Coin, earned - best);
            Prefs.Save();
        }
    }

    /// <summary>The finishing place shown for a cash award (null: leave the label).</summary>
    public static string PlaceFor(int cash) => cash switch { 3000 => "1", 1500 => "2", 500 => "3", <= 50 => "X", _ => null };

    void Press(Action request, bool reverseTitle = false)
    {
        if (!GameController.isTouchEnable) return;
        tweenPos?.PlayReverse();
        GameController.isTouchEnable = false;
        if (reverseTitle) failContainer?.GetComponent<TweenRotation>()?.PlayReverse();
        request();
        Sfx.Play("sound/click");
    }

    /// <summary>Watch the race just ridden from its start; it ends on this screen again.</summary>
    public void WatchReplayPressed()
    {
        if (!GameController.isTouchEnable) return;
        var r = RaceReplays.TakeForWatching();
        if (r != null) Press(() => RaceReplays.Watch(r));
    }

    public void ReplayPressed() => Press(() => SpeedoMeter.reloadNow = true);
    public void HomePressed() => Press(() => { SpeedoMeter.homePressed = true; AdMobManager._AdMobInstance?.showInterstitial(); });
    public void NextPressed() => Press(() => SpeedoMeter.nextPressed = true);
    public void ShopPressed() => Press(() => SpeedoMeter.shopPressed = true, true);

    public void SpinWheelPressed()
    {
        if (!GameController.isTouchEnable || Prefs.GetInt(Keys.SpinWheel) <= 0 || SpeedoMeter.spinWheelPressed) return;
        Press(() =>
        {
            SpeedoMeter.spinWheelPressed = true;
            Prefs.SetInt(Keys.ActiveSceneIndex, Scenes.activeIndex);
            Prefs.SetInt(Keys.SpinWheel, Prefs.GetInt(Keys.SpinWheel) - 1);
        }, true);
    }

    public void OnWatchVideoClick() => AdMobManager._AdMobInstance?.ShowRewardedVideo();
    public void OnFbShareClick() { }
    public void OnFbInviteClick() { }
    public void OnLeaderBoardClick() { }

    /// <summary>Re-prepare the screen after the shop or spin overlay closes.</summary>
    public void Reset()
    {
        isShowScreen = true;
        if (tweenPos != null) { tweenPos.delay = 0.01f; tweenPos.enabled = false; }
        bestContainer?.SetActive(false);
        bestCoinContainer?.SetActive(false);
        reasonText = "";
        var rt = reason?.GetComponent<TweenRotation>();
        if (rt != null) rt.enabled = false;
        giftBoxContainer?.SetActive(false);
        foreach (var c in new[] { totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, failContainer }) c?.SetActive(false);
    }
}
