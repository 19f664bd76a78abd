// The loss screen of every race (and the end screen of Endless).
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The loss screen of every race (and the end screen of Endless): lets a gift box open first,
/// freezes the race, slides in, credits coins and cash beyond the level's bests, shows the results and,
/// in Endless, the distance and its record. It opens with REPLAY focused.</summary>
public sealed class LevelFailed : ResultScreen
{
    /// <summary>The explanation line of the screen.</summary>
    public static string reasonText = "Try again.";

    public GameObject failContainer;

    protected override string Suffix => "2";
    protected override string TitleName => "FailContainer";
    protected override float SlideDelay => 1.5f;

    public override void OnLoad()
    {
        base.OnLoad();
        if (Scenes.activeName == SceneIds.EndlessName) giftBoxContainer?.SetActive(false);
    }

    public override void OnStart()
    {
        base.OnStart();
        reasonText = "Try again.";
        failContainer = title;
    }

    public override void OnUpdate()
    {
        if (PlayerController.isDestroyPlayer) reasonText = "You died. Complete the race";
        ShowCoins();
        ShowReason(reasonText);
        if (!GameController.isLevelFailed) return;
        // a race that is also won shows the level complete screen only
        if (GameController.isLevelComplete) return;
        if (GiftBoxFirst()) return;
        if (!isShowScreen) return;
        GameController.isPaused = true;
        SlideIn();
        if (Scenes.activeName != SceneIds.EndlessName) { ShowFailedPlace(); return; }
        if (positionLabel != null) positionLabel.text = SpeedoMeter.DistanceText(SpeedoMeter.distance);
        if (positionCaption != null) positionCaption.text = Texts.Distance;
        // the record reads as the ride beside it does
        DistanceRecord.Offer(SpeedoMeter.distance);
        ResultScreens.SetText(levelBestCah, DistanceRecord.BestText);
    }

    /// <summary>The place of a lost race (its caption as built).</summary>
    void ShowFailedPlace()
    {
        string place = ResultScreens.PlaceFor(PlayerController.thisLevelCash);
        if (place != null && positionLabel != null) positionLabel.text = place;
    }

    public void ReplayPressed() => Press(() => SpeedoMeter.reloadNow = true);
    public void NextPressed() => Press(() => SpeedoMeter.nextPressed = true);

    /// <summary>The level failed screen, a child "LevelFailedContainer" of the speedometer's object.</summary>
    public static LevelFailed Build(Transform speedoRoot, SpeedoMeter speedo, string scene) =>
        Build<LevelFailed>(speedoRoot, speedo, ResultScreens.Failed(scene), new ResultScreens.Button[]
        {
            new("ReplayButton", "REPLAY", nameof(ReplayPressed), Ui.Good),
            new("HomeButton", "HOME", nameof(HomePressed), new Color32(120, 170, 255)),
            new("NextButton", "NEXT", nameof(NextPressed), Ui.Accent),
            new("ShopButton", "SHOP", nameof(ShopPressed), new Color32(255, 150, 60)),
            new("SpinWheelButton", "SPIN", nameof(SpinWheelPressed), new Color32(235, 120, 235)),
        }, _ => GameController.isLevelFailed && !GameController.isLevelComplete);
}
