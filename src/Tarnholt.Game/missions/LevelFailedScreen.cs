// The loss screen's builder: its card, result lines and buttons come from the shared result screen design.
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the level failed screen: results, wallets, the gift box slot and its buttons.</summary>
public static class LevelFailedScreen
{
    /// <summary>The level failed screen, a child "LevelFailedContainer" of the speedometer's object.</summary>
    public static LevelFailed Build(Transform speedoRoot, SpeedoMeter speedo, string scene)
    {
        LevelFailed lf = null;
        var p = ResultScreens.Build(speedoRoot, speedo, ResultScreens.Failed(scene), root => lf = root.AddComponent<LevelFailed>(), new ResultScreens.Button[]
        {
            new("ReplayButton", "REPLAY", nameof(LevelFailed.ReplayPressed), Ui.Good),
            new("HomeButton", "HOME", nameof(LevelFailed.HomePressed), new Color32(120, 170, 255)),
            new("NextButton", "NEXT", nameof(LevelFailed.NextPressed), Ui.Accent),
            new("ShopButton", "SHOP", nameof(LevelFailed.ShopPressed), new Color32(255, 150, 60)),
            new("SpinWheelButton", "SPIN", nameof(LevelFailed.SpinWheelPressed), new Color32(235, 120, 235)),
        });
        lf.levelBestCah = p.levelBestCah; lf.earnedCash = p.earnedCash; lf.collectedCoin = p.collectedCoin; lf.levelBestCoin = p.levelBestCoin;
        lf.bestContainer = p.bestContainer; lf.bestCoinContainer = p.bestCoinContainer;
        // the replay of the race just lost, beside the place
        Ui.Button("WatchReplayButton", p.root.transform, -230, -40, 260, 50, "Watch replay", lf, nameof(LevelFailed.WatchReplayPressed), new Color32(200, 200, 215), 75, 28);
        // the screen holds the focus from the moment it starts to slide in (not while the wreck still flies,
        // when a hammered key would replay unseen); the back key does nothing here
        PauseScreen.TakeFocus(p.root, p.buttons[0], null,
            () => GameController.isLevelFailed && !GameController.isLevelComplete && !lf.isShowScreen && p.slide.factor > 0f);
        return lf;
    }
}
