// The loss screen's builder: results, wallets, the gift box slot and the buttons.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the level failed screen: results, wallets, the gift box slot and its buttons.</summary>
public static class LevelFailedScreen
{
    /// <summary>The level failed screen, a child "LevelFailedContainer" of the speedometer's object.</summary>
    public static LevelFailed Build(Transform speedoRoot, SpeedoMeter speedo, string scene)
    {
        var root = Ui.Node("LevelFailedContainer", speedoRoot, 0, 0);
        var tw = root.AddComponent<TweenPosition>();
        tw.from = new Vector3(0, -900, 0); tw.to = Vector3.Zero; tw.duration = 0.45f;
        root.transform.localPosition = tw.from;
        tw.onFinished.Add(new EventDelegate(speedo, nameof(SpeedoMeter.Reload)));
        var lf = root.AddComponent<LevelFailed>();

        // the race dims behind the screen as it slides in (one screen high, so it stays below while out)
        Ui.Sprite("FailDim", root.transform, 0, 0, 4000, 740, new Color32(0, 0, 0, 120), SpriteShape.Rect, 70);
        var card = Ui.Sprite("FailCard", root.transform, 0, 0, 900, 600, Ui.Panel, SpriteShape.Rounded, 71);
        card.outlineColor = Ui.Bad; card.outlineWidth = 4;
        var title = Ui.Node("FailContainer", root.transform, 0, 240);
        Ui.Label("FailTitle", title.transform, 0, 0, scene == SceneIds.EndlessName ? "WRECKED" : "RACE FAILED", 76, Ui.Bad, 73, Ui.Display, 800, 90);
        var trt = title.AddComponent<TweenRotation>(); trt.from = new Vector3(0, 0, -6); trt.to = Vector3.Zero; trt.duration = 0.4f;
        var reason = Ui.Label("Reason", root.transform, 0, 170, "Try again.", 30, Ui.Text, 73, null, 820, 40);
        var rrt = reason.gameObject.AddComponent<TweenRotation>(); rrt.from = new Vector3(0, 0, 3); rrt.to = Vector3.Zero; rrt.duration = 0.3f;

        // result lines: left column this race, right column the bests
        float y0 = 95;
        var place = Ui.Node("PositionContainer2", root.transform, -230, y0 - 10);
        Ui.Label("Label", place.transform, 0, 28, scene == SceneIds.EndlessName ? "Distance" : "Place", 26, Ui.Muted, 73, Ui.Display, 300, 32);
        Ui.Label("PositionLabel", place.transform, 0, -22, "X", 64, Ui.Text, 73, Ui.Display, 300, 70);
        var best = Ui.Node("BestContainer", root.transform, 150, y0 + 18);
        Ui.Label("BestCaption", best.transform, -40, 0, scene == SceneIds.EndlessName ? "BEST" : "BEST CASH", 26, Ui.Muted, 73, Ui.Display, 200, 32).align = TextAlign.Right;
        lf.levelBestCah = Ui.Label("LevelBestCash", best.transform, 170, 0, "$0", 34, Ui.Accent, 73, Ui.Display, 200, 40).gameObject;
        lf.levelBestCah.GetComponent<UILabel>().align = TextAlign.Left;
        lf.bestContainer = best;
        var bestCoin = Ui.Node("BestCoinContainer", root.transform, 150, y0 - 28);
        Ui.Label("BestCoinCaption", bestCoin.transform, -40, 0, "BEST COINS", 26, Ui.Muted, 73, Ui.Display, 200, 32).align = TextAlign.Right;
        lf.levelBestCoin = Ui.Label("LevelBestCoin", bestCoin.transform, 170, 0, "0", 34, Ui.Accent, 73, Ui.Display, 200, 40).gameObject;
        lf.levelBestCoin.GetComponent<UILabel>().align = TextAlign.Left;
        lf.bestCoinContainer = bestCoin;

        var earned = Ui.Node("EarnedRow", root.transform, 150, y0 - 74);
        Ui.Label("EarnedCaption", earned.transform, -40, 0, "CASH", 26, Ui.Muted, 73, Ui.Display, 200, 32).align = TextAlign.Right;
        lf.earnedCash = Ui.Label("EarnedCash", earned.transform, 170, 0, "$0", 34, Ui.Text, 73, Ui.Display, 200, 40).gameObject;
        lf.earnedCash.GetComponent<UILabel>().align = TextAlign.Left;
        var coins = Ui.Node("CoinsRow", root.transform, 150, y0 - 120);
        Ui.Label("CoinsCaption", coins.transform, -40, 0, "COINS", 26, Ui.Muted, 73, Ui.Display, 200, 32).align = TextAlign.Right;
        lf.collectedCoin = Ui.Label("CollectedCoin", coins.transform, 170, 0, "0", 34, Ui.Text, 73, Ui.Display, 200, 40).gameObject;
        lf.collectedCoin.GetComponent<UILabel>().align = TextAlign.Left;

        // wallet strip
        Wallet(root.transform, "TotalCashContainer2", "TotalCash", -240, -120, "TOTAL CASH", new Color32(120, 230, 140));
        Wallet(root.transform, "TotalCoinContainer2", "TotalCoin", 0, -120, "COINS", Ui.Accent);
        var spin = Wallet(root.transform, "SpinWheelContainer2", "TotalSpinWheel", 240, -120, "TICKETS", new Color32(235, 120, 235));
        var wheel = Ui.Sprite("WheelPicture", spin.transform, -80, 0, 30, 30, new Color32(235, 120, 235), SpriteShape.Ring, 74);
        wheel.ringThickness = 6;
        var wrt = wheel.gameObject.AddComponent<TweenRotation>(); wrt.from = Vector3.Zero; wrt.to = new Vector3(0, 0, -360); wrt.duration = 2f; wrt.easeOut = false;

        // buttons
        float by = -225;
        bool hasSpinPage = Engine.Current.scenes.IsBuilt(SceneIds.SpinWheelAfterRace);
        float step = hasSpinPage ? 176 : 200, x0 = -step * (hasSpinPage ? 2 : 1.5f);
        var replay = Ui.Button("ReplayButton", root.transform, x0, by, 164, 66, "REPLAY", lf, nameof(LevelFailed.ReplayPressed), Ui.Good, 75, 34);
        Ui.Button("HomeButton", root.transform, x0 + step, by, 164, 66, "HOME", lf, nameof(LevelFailed.HomePressed), new Color32(120, 170, 255), 75, 34);
        Ui.Button("NextButton", root.transform, x0 + 2 * step, by, 164, 66, "NEXT", lf, nameof(LevelFailed.NextPressed), Ui.Accent, 75, 34);
        Ui.Button("ShopButton", root.transform, x0 + 3 * step, by, 164, 66, "SHOP", lf, nameof(LevelFailed.ShopPressed), new Color32(120, 230, 140), 75, 34);
        // the spin wheel page after a race: offered only once the game has it
        if (hasSpinPage)
            Ui.Button("SpinWheelButton", root.transform, x0 + 4 * step, by, 164, 66, "SPIN", lf, nameof(LevelFailed.SpinWheelPressed), new Color32(235, 120, 235), 75, 34);
        // the screen holds the focus from the moment it starts to slide in (not while the wreck still flies,
        // when a hammered key would replay unseen); the back key does nothing here
        PauseScreen.TakeFocus(root, replay, null, () => GameController.isLevelFailed && !lf.isShowScreen && tw.factor > 0f);
        return lf;
    }

    static GameObject Wallet(Transform parent, string name, string labelName, float x, float y, string caption, Color32 c)
    {
        var go = Ui.Node(name, parent, x, y);
        Ui.Sprite(name + "Back", go.transform, 0, 0, 220, 64, new Color32(0, 0, 0, 110), SpriteShape.Rounded, 72);
        Ui.Label(name + "Caption", go.transform, 0, 16, caption, 20, Ui.Muted, 73, Ui.Display, 200, 24);
        Ui.Label(labelName, go.transform, 0, -12, "0", 32, c, 73, Ui.Display, 200, 36);
        return go;
    }
}
