// What the win and the loss screens share: their parts, the gift box first, the slide, the credit and the presses.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The base of both result screens (<see cref="LevelComplete"/>, <see cref="LevelFailed"/>): the parts
/// it finds under itself, the gift box that opens first, the slide in, the credit beyond the level's bests and the
/// wallet, the buttons' presses (each asks the speedometer for the next scene), and the reset after the shop.</summary>
public abstract class ResultScreen : Component
{
    public GameObject levelBestCah, earnedCash, collectedCoin, levelBestCoin;
    public GameObject bestContainer, bestCoinContainer;
    public GameObject reason;
    public UILabel reasonLabel;
    public bool isShowScreen;
    public string cashPrefs, coinPrefs;
    public TweenPosition tweenPos;
    public GameObject giftBoxContainer;
    public GameObject totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer;
    public UILabel totalCashLabel, totalCoinLabel, spinWheelLabel, positionLabel, positionCaption;
    public GameObject spinWheelSprite;

    /// <summary>The title's container ("CompleteContainer", "FailContainer").</summary>
    protected GameObject title;
    int _coinsShown = int.MinValue;
    bool _reportedNoGiftBox;

    /// <summary>The suffix of the wallet containers' names ("" on the win screen, "2" on the loss screen).</summary>
    protected abstract string Suffix { get; }
    /// <summary>The name of the title's container.</summary>
    protected abstract string TitleName { get; }
    /// <summary>Seconds before the slide starts (the loss screen waits for the wreck).</summary>
    protected abstract float SlideDelay { get; }

    protected GameObject[] Containers => new[] { totalCashContainer, totalCoinContainer, spinWheelContainer, positionContainer, title };

    public override void OnLoad() => giftBoxContainer = GameObject.Find("GifBoxContainer");

    public override void OnStart()
    {
        isShowScreen = true;
        cashPrefs = Keys.BestCash(Scenes.activeName);
        coinPrefs = Keys.BestCoins(Scenes.activeName);
        tweenPos = GetComponent<TweenPosition>();
        if (tweenPos != null) { tweenPos.delay = SlideDelay; tweenPos.enabled = false; }
        bestContainer?.SetActive(false);
        bestCoinContainer?.SetActive(false);
        reason = transform.FindDeep("Reason")?.gameObject;
        reasonLabel = reason?.GetComponent<UILabel>();
        var rt = reason?.GetComponent<TweenRotation>();
        if (rt != null) rt.enabled = false;
        totalCashContainer = ResultScreens.Take(transform, "TotalCashContainer" + Suffix, "TotalCash", out totalCashLabel);
        totalCoinContainer = ResultScreens.Take(transform, "TotalCoinContainer" + Suffix, "TotalCoin", out totalCoinLabel);
        spinWheelContainer = ResultScreens.Take(transform, "SpinWheelContainer" + Suffix, "TotalSpinWheel", out spinWheelLabel);
        if (spinWheelContainer != null && spinWheelContainer.transform.childCount > 3) spinWheelSprite = spinWheelContainer.transform.GetChild(3).gameObject;
        positionContainer = ResultScreens.Take(transform, "PositionContainer" + Suffix, "PositionLabel", out positionLabel);
        positionCaption = positionContainer?.transform.Find("Label")?.GetComponent<UILabel>();
        title = transform.FindDeep(TitleName)?.gameObject;
        foreach (var c in Containers) c?.SetActive(false);
    }

    /// <summary>The coin wallet's text, made only when the count changes (the race steps allocate nothing).</summary>
    protected void ShowCoins()
    {
        int coins = Prefs.GetInt(Keys.Coin);
        if (totalCoinLabel != null && (coins != _coinsShown || totalCoinLabel.text == null)) { _coinsShown = coins; totalCoinLabel.text = coins.ToString(); }
    }

    protected void ShowReason(string text)
    {
        if (reasonLabel != null && reasonLabel.text != text) reasonLabel.text = text;
    }

    /// <summary>A collected gift box opens first: true while it does (the screen waits).</summary>
    protected bool GiftBoxFirst()
    {
        if (!PlayerController.isGotGiftBox) return false;
        if (giftBoxContainer == null || !giftBoxContainer.IsAlive)
        {
            if (!_reportedNoGiftBox) { _reportedNoGiftBox = true; Log.Info("gift box picked up but this race has no \"GifBoxContainer\"; showing the result screen"); }
            return false;
        }
        if (giftBoxContainer.activeSelf) return true;
        giftBoxContainer.SetActive(true);
        var gt = giftBoxContainer.GetComponent<TweenPosition>();
        if (gt != null) gt.delay = 0.001f;
        GameController.isTouchEnable = false;
        if (tweenPos != null) tweenPos.delay = 0.001f;
        return true;
    }

    /// <summary>Slide in with the results: the credit beyond the bests, the race against them, the wallet.</summary>
    protected void SlideIn()
    {
        isShowScreen = false;
        if (tweenPos != null) { tweenPos.enabled = true; tweenPos.PlayForward(); }
        bestContainer?.SetActive(true);
        bestCoinContainer?.SetActive(true);
        reason?.GetComponent<TweenRotation>()?.PlayForward();
        foreach (var c in Containers) c?.SetActive(true);
        title?.GetComponent<TweenRotation>()?.PlayForward();
        ResultScreens.ShowAgainstBests(levelBestCah, earnedCash, levelBestCoin, collectedCoin, cashPrefs, coinPrefs);
        ResultScreens.ShowWallet(totalCashLabel, totalCoinLabel, spinWheelLabel, spinWheelSprite);
    }

    /// <summary>The finishing place for the race's award (its award, in a race without rivals).</summary>
    protected void ShowPlace()
    {
        var (caption, place) = ResultScreens.PlaceShown(PlayerController.thisLevelCash, LevelTable.For(cashPrefs).rivals.Length > 0);
        if (place != null && positionLabel != null) positionLabel.text = place;
        if (positionCaption != null) positionCaption.text = caption;
    }

    /// <summary>A button's press: the screen slides out and the speedometer carries out <paramref name="request"/>
    /// when it has.</summary>
    protected void Press(Action request, bool guarded = true, bool reverseTitle = false)
    {
        if (guarded && !GameController.isTouchEnable) return;
        tweenPos?.PlayReverse();
        GameController.isTouchEnable = false;
        if (reverseTitle) title?.GetComponent<TweenRotation>()?.PlayReverse();
        request();
        SoundUses.MenuClick.Play();
    }

    /// <summary>Play the race just ridden again from its start; it ends on this screen.</summary>
    public void WatchReplayPressed()
    {
        if (!GameController.isTouchEnable) return;
        var r = RaceReplays.TakeForWatching();
        if (r != null) Press(() => RaceReplays.Watch(r));
    }

    public void HomePressed() => Press(() => { SpeedoMeter.homePressed = true; AdMobManager._AdMobInstance?.showInterstitial(); });
    public void ShopPressed() => Press(() => SpeedoMeter.shopPressed = true, reverseTitle: true);

    /// <summary>The wheel after a race, on one ticket (with none, the press says so and the focus stays).</summary>
    public void SpinWheelPressed()
    {
        if (!GameController.isTouchEnable || SpeedoMeter.spinWheelPressed) return;
        if (Prefs.GetInt(Keys.SpinWheel) <= 0) { ScreenNotice.Show(SpinPrize.NoTicketsText); return; }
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

    /// <summary>Build a result screen under the speedometer's object with its button row; the first button is the
    /// one focused as the screen slides in, and the screen holds the keys and the pad while <paramref name="shown"/>.</summary>
    public static T Build<T>(Transform speedoRoot, SpeedoMeter speedo, ResultScreens.Look look, ResultScreens.Button[] buttons, Func<T, bool> shown)
        where T : ResultScreen, new()
    {
        T screen = null;
        var p = ResultScreens.Build(speedoRoot, speedo, look, root => screen = root.AddComponent<T>(), buttons);
        screen.levelBestCah = p.levelBestCah; screen.earnedCash = p.earnedCash; screen.collectedCoin = p.collectedCoin; screen.levelBestCoin = p.levelBestCoin;
        screen.bestContainer = p.bestContainer; screen.bestCoinContainer = p.bestCoinContainer;
        // the replay of the race just ridden, beside the place
        Ui.Button("WatchReplayButton", p.root.transform, -230, -40, 260, 50, "Watch replay", screen, nameof(WatchReplayPressed), new Color32(200, 200, 215), 75, 28);
        // the screen takes the keys and the pad from the moment it starts to slide in (not while the race still
        // runs, when a hammered key would press unseen), its first button focused; the back key does nothing here
        var s = screen;
        PauseScreen.TakeFocus(p.root, p.buttons[0], null, () => shown(s) && !s.isShowScreen && p.slide.factor > 0f);
        return screen;
    }
}
