// The win screen of every race: gift box first, the slide, the credit beyond the bests, the place.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The win screen of every race: lets a collected gift box open first, slides in, credits the
/// race's cash and coins beyond the level's bests, and shows the result, the bests, the wallet, the
/// tickets and the place. Its buttons ask the speedometer for the next scene.</summary>
public sealed class LevelComplete : Component
{
    /// <summary>The explanation line of the screen, set by the race's tracker.</summary>
    public static string reasonText = "";

    public GameObject levelBestCah, earnedCash, collectedCoin, levelBestCoin;
    public GameObject bestContainer, bestCoinContainer;
    public GameObject reason;
    public UILabel reasonLabel;
    public bool isShowScreen;
    public string cashPrefs, coinPrefs;
    public TweenPosition tweenPos;
    public GameObject giftBoxContainer;
    public GameObject totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, completeContainer;
    public UILabel totalCashLabel, totalCoinLabel, spinWheelLabel, positionLabel, positionCaption;
    public GameObject spinWheelSprite;

    int _shownCoin = int.MinValue;

    GameObject[] Containers => new[] { totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, completeContainer };

    public override void OnStart()
    {
        isShowScreen = true;
        cashPrefs = Scenes.activeName;
        coinPrefs = Keys.BestCoins(cashPrefs);
        tweenPos = GetComponent<TweenPosition>();
        if (tweenPos != null) { tweenPos.delay = 0.1f; tweenPos.enabled = false; }
        bestContainer?.SetActive(false);
        bestCoinContainer?.SetActive(false);
        reasonText = "";
        reason = transform.FindDeep("Reason")?.gameObject;
        reasonLabel = reason?.GetComponent<UILabel>();
        var rt = reason?.GetComponent<TweenRotation>();
        if (rt != null) rt.enabled = false;
        giftBoxContainer = GameObject.Find("GifBoxContainer");
        giftBoxContainer?.SetActive(false);
        totalCashContainer = Take("TotalCashContainer", "TotalCash", out totalCashLabel);
        totalCoinContainer = Take("TotalCoinContainer", "TotalCoin", out totalCoinLabel);
        spinWheelContainer = Take("SpinWheelContainer", "TotalSpinWheel", out spinWheelLabel);
        if (spinWheelContainer != null && spinWheelContainer.transform.childCount > 3) spinWheelSprite = spinWheelContainer.transform.GetChild(3).gameObject;
        positionContainer = Take("PositionContainer", "PositionLabel", out positionLabel);
        positionCaption = positionContainer?.transform.Find("Label")?.GetComponent<UILabel>();
        completeContainer = transform.FindDeep("CompleteContainer")?.gameObject;
        foreach (var c in Containers) c?.SetActive(false);
    }

    GameObject Take(string container, string child, out UILabel label) => ResultScreens.Take(transform, container, child, out label);

    public override void OnLateUpdate()
    {
        if (reasonLabel != null && reasonLabel.text != reasonText) reasonLabel.text = reasonText;
        // the coin wallet's text is made only when the count changes (the race steps allocate nothing)
        int coin = Prefs.GetInt(Keys.Coin);
        if (totalCoinLabel != null && coin != _shownCoin) { _shownCoin = coin; totalCoinLabel.text = coin.ToString(); }
        if (!GameController.isLevelComplete) return;

        // a collected gift box opens first; the screen follows once it has closed
        if (PlayerController.isGotGiftBox && giftBoxContainer != null)
        {
            if (giftBoxContainer.activeSelf) return;
            giftBoxContainer.SetActive(true);
            var gt = giftBoxContainer.GetComponent<TweenPosition>();
            if (gt != null) gt.delay = 0.001f;
            GameController.isTouchEnable = false;
            if (tweenPos != null) tweenPos.delay = 0.001f;
            return;
        }
        if (PlayerController.thisLevelCash <= 0 || !isShowScreen) return;
        Show();
    }

    /// <summary>The win has been heard for this race (a screen shown again after the shop stays quiet).</summary>
    bool _winHeard;

    void Show()
    {
        isShowScreen = false;
        if (!_winHeard) { _winHeard = true; SoundUses.LevelWon.Play(); }
        if (tweenPos != null) { tweenPos.enabled = true; tweenPos.PlayForward(); }
        bestContainer?.SetActive(true);
        bestCoinContainer?.SetActive(true);
        reason?.GetComponent<TweenRotation>()?.PlayForward();
        foreach (var c in Containers) c?.SetActive(true);
        completeContainer?.GetComponent<TweenRotation>()?.PlayForward();

        ResultScreens.ShowAgainstBests(levelBestCah, earnedCash, levelBestCoin, collectedCoin, cashPrefs, coinPrefs);
        ResultScreens.ShowWallet(totalCashLabel, totalCoinLabel, spinWheelLabel, spinWheelSprite);
        var (caption, place) = ResultScreens.PlaceShown(PlayerController.thisLevelCash, LevelTable.For(cashPrefs).rivals.Length > 0);
        if (place != null && positionLabel != null) positionLabel.text = place;
        if (positionCaption != null) positionCaption.text = caption;
    }

    void Press(Action request, bool guarded = true, bool reverseTitle = false)
    {
        if (guarded && !GameController.isTouchEnable) return;
        tweenPos?.PlayReverse();
        GameController.isTouchEnable = false;
        if (reverseTitle) completeContainer?.GetComponent<TweenRotation>()?.PlayReverse();
        request();
        SoundUses.MenuClick.Play();
    }

    /// <summary>Play the race just won again from its start; it ends on this screen.</summary>
    public void WatchReplayPressed()
    {
        if (!GameController.isTouchEnable) return;
        var r = RaceReplays.TakeForWatching();
        if (r != null) Press(() => RaceReplays.Watch(r));
    }

    public void ReplayPressed() => Press(() => SpeedoMeter.reloadNow = true, guarded: false);
    public void HomePressed() => Press(() => { SpeedoMeter.homePressed = true; AdMobManager._AdMobInstance?.showInterstitial(); });
    public void NextPressed() => Press(() => { SpeedoMeter.nextPressed = true; AdMobManager._AdMobInstance?.showInterstitial(); });
    public void ShopPressed() => Press(() => SpeedoMeter.shopPressed = true, reverseTitle: true);
    public void OnLeagueClick() => Press(() => SpeedoMeter.isLeaguePressed = true, reverseTitle: true);

    public void SpinWheelPressed()
    {
        if (!GameController.isTouchEnable || Prefs.GetInt(Keys.SpinWheel) <= 0) return;
        Press(() =>
        {
            SpeedoMeter.spinWheelPressed = true;
            Prefs.SetInt(Keys.ActiveSceneIndex, Scenes.activeIndex);
            Prefs.SetInt(Keys.SpinWheel, Prefs.GetInt(Keys.SpinWheel) - 1);
        }, reverseTitle: true);
    }

    public void OnWatchVideoClick() => AdMobManager._AdMobInstance?.ShowRewardedVideo();
    public void OnFbShareClick() { }
    public void OnFbInviteClick() { }
    public void OnLeaderBoardClick() { }

    /// <summary>Re-prepare the screen after the shop or spin overlay closes; it then shows again without a second credit.</summary>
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

    /// <summary>Build the screen, a child "LevelCompleteContainer" of the speedometer's object.</summary>
    public static LevelComplete Build(Transform speedoRoot, SpeedoMeter speedo, string scene)
    {
        LevelComplete lc = null;
        var p = ResultScreens.Build(speedoRoot, speedo, ResultScreens.Complete(scene), root => lc = root.AddComponent<LevelComplete>(), new ResultScreens.Button[]
        {
            new("NextLevelButton", "NEXT", nameof(NextPressed), Ui.Accent),
            new("ReplayLevelButton", "REPLAY", nameof(ReplayPressed), Ui.Good),
            new("HomeLevelButton", "HOME", nameof(HomePressed), new Color32(120, 170, 255)),
            new("ShopLevelButton", "SHOP", nameof(ShopPressed), new Color32(255, 150, 60)),
            new("SpinLevelButton", "SPIN", nameof(SpinWheelPressed), new Color32(235, 120, 235)),
        });
        lc.levelBestCah = p.levelBestCah; lc.earnedCash = p.earnedCash; lc.collectedCoin = p.collectedCoin; lc.levelBestCoin = p.levelBestCoin;
        lc.bestContainer = p.bestContainer; lc.bestCoinContainer = p.bestCoinContainer;
        Ui.Button("WatchReplayButton", p.root.transform, -230, -40, 260, 50, "Watch replay", lc, nameof(WatchReplayPressed), new Color32(200, 200, 215), 75, 28);
        // the screen takes the keys and the pad as it starts to slide in (after the gift box, which has its
        // own focus), NEXT first; the back key does nothing here
        PauseScreen.TakeFocus(p.root, p.buttons[0], null,
            () => GameController.isLevelComplete && !lc.isShowScreen && p.slide.factor > 0f);
        return lc;
    }
}
