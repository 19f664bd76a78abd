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

    GameObject[] Containers => new[] { totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, failContainer };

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
        foreach (var c in Containers) c?.SetActive(false);
    }

    GameObject Take(string container, string child, out UILabel label) => ResultScreens.Take(transform, container, child, out label);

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
        foreach (var c in Containers) c?.SetActive(true);
        failContainer?.GetComponent<TweenRotation>()?.PlayForward();

        ResultScreens.ShowAgainstBests(levelBestCah, earnedCash, levelBestCoin, collectedCoin, cashPrefs, coinPrefs);
        ResultScreens.ShowWallet(totalCashLabel, totalCoinLabel, spinWheelLabel, spinWheelSprite);

        if (Scenes.activeName != SceneIds.EndlessName)
        {
            string place = ResultScreens.PlaceFor(PlayerController.thisLevelCash);
            if (place != null && positionLabel != null) positionLabel.text = place;
        }
        else
        {
            if (positionLabel != null) positionLabel.text = SpeedoMeter.DistanceText(SpeedoMeter.distance);
            if (positionCaption != null) positionCaption.text = Texts.Distance;
            // the record reads as the ride beside it does
            DistanceRecord.Offer(SpeedoMeter.distance);
            ResultScreens.SetText(levelBestCah, DistanceRecord.BestText);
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

    void Press(Action request, bool reverseTitle = false)
    {
        if (!GameController.isTouchEnable) return;
        tweenPos?.PlayReverse();
        GameController.isTouchEnable = false;
        if (reverseTitle) failContainer?.GetComponent<TweenRotation>()?.PlayReverse();
        request();
        SoundUses.MenuClick.Play();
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
        // the line stays: a screen that comes back shows what it showed
        var rt = reason?.GetComponent<TweenRotation>();
        if (rt != null) rt.enabled = false;
        giftBoxContainer?.SetActive(false);
        foreach (var c in Containers) c?.SetActive(false);
    }
}
