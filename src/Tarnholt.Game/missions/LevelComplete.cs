// The win screen of every race: gift box first, the slide, the credit beyond the bests, the place.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The win screen of every race: lets a collected gift box open first, slides in, credits the
/// race's cash and coins beyond the level's bests, and shows the result, the bests, the wallet, the
/// tickets and the place. It opens with NEXT focused. Its buttons ask the speedometer for the next scene.</summary>
public sealed class LevelComplete : ResultScreen
{
    /// <summary>The explanation line of the screen, set by the race's tracker.</summary>
    public static string reasonText = "";

    public GameObject completeContainer;
    /// <summary>The win has been heard for this race (a screen shown again after the shop stays quiet).</summary>
    bool _winHeard;

    protected override string Suffix => "";
    protected override string TitleName => "CompleteContainer";
    protected override float SlideDelay => 0.1f;

    public override void OnStart()
    {
        base.OnStart();
        reasonText = "";
        completeContainer = title;
        giftBoxContainer?.SetActive(false);
    }

    public override void OnLateUpdate()
    {
        ShowReason(reasonText);
        ShowCoins();
        if (!GameController.isLevelComplete) return;
        // a collected gift box opens first; the screen follows once it has closed
        if (GiftBoxFirst()) return;
        if (PlayerController.thisLevelCash <= 0 || !isShowScreen) return;
        if (!_winHeard) { _winHeard = true; SoundUses.LevelWon.Play(); }
        SlideIn();
        ShowPlace();
    }

    public void ReplayPressed() => Press(() => SpeedoMeter.reloadNow = true, guarded: false);
    public void NextPressed() => Press(() => { SpeedoMeter.nextPressed = true; AdMobManager._AdMobInstance?.showInterstitial(); });
    public void OnLeagueClick() => Press(() => SpeedoMeter.isLeaguePressed = true, reverseTitle: true);

    /// <summary>Build the screen, a child "LevelCompleteContainer" of the speedometer's object.</summary>
    public static LevelComplete Build(Transform speedoRoot, SpeedoMeter speedo, string scene) =>
        Build<LevelComplete>(speedoRoot, speedo, ResultScreens.Complete(scene), new ResultScreens.Button[]
        {
            new("NextLevelButton", "NEXT", nameof(NextPressed), Ui.Accent),
            new("ReplayLevelButton", "REPLAY", nameof(ReplayPressed), Ui.Good),
            new("HomeLevelButton", "HOME", nameof(HomePressed), new Color32(120, 170, 255)),
            new("ShopLevelButton", "SHOP", nameof(ShopPressed), new Color32(255, 150, 60)),
            new("SpinLevelButton", "SPIN", nameof(SpinWheelPressed), new Color32(235, 120, 235)),
        }, _ => GameController.isLevelComplete);
}
