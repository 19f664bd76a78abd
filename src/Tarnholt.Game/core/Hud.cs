// The race screen's builder: countdown, objective pop-up, speedometer, power-up bars, distance and camera button.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race screen: countdown ring, objective pop-up, speedometer, power-up bars, distance and camera button.</summary>
public static class Hud
{
    public sealed class Parts : Ui.Edges
    {
        public GameObject countdownRing, countdownLabel, objective, dial, speedLabel, replay, distance;
        public UIButton cameraButton;
        public GameObject shieldBar, boosterBar, magnetBar;
    }

    public static Parts Build(string scene)
    {
        var p = new Parts();
        var root = new GameObject("HUD");
        root.layer = 5;
        p.Build(root);

        // countdown: the dark disc and the ring go with the label
        var cdLabel = Ui.Label("CountdownLabel", p.center, 0, 40, "3", 110, Ui.Text, 22, Ui.Display, 300, 140);
        p.countdownLabel = cdLabel.gameObject;
        Ui.Sprite("CountdownBack", cdLabel.transform, 0, 0, 200, 200, new Color32(10, 14, 24, 150), SpriteShape.Circle, 20);
        var ring = Ui.Sprite("CountdownRing", cdLabel.transform, 0, 0, 200, 200, Ui.Accent, SpriteShape.Ring, 21);
        ring.ringThickness = 14; ring.fill = FillKind.Radial360; ring.fillAmount = 1f;
        p.countdownRing = ring.gameObject;

        // objective pop-up (scale tween)
        // a card on the left, over the roadside: the rider and the road ahead stay in sight, and it sits under the
        // top strip's clock, counters and power-up bars (see ObjectivePlace)
        var obj = Ui.Node("TargetLabel", p.topLeft, Layout.Margin + Layout.PopUpW / 2, -100);
        // the objective line comes first: the race controller writes into the first label it finds
        var targetText = Ui.Label("TargetText", obj.transform, 0, -16, "", 19, Ui.Text, 10, null, 300, 84);
        targetText.wrap = true;
        FitText.On(targetText);
        var objBg = Ui.Sprite("TargetPanel", obj.transform, 0, 0, Layout.PopUpW, Layout.PopUpH, Ui.Panel, SpriteShape.Rounded, 8);
        objBg.outlineColor = Ui.Accent; objBg.outlineWidth = 3;
        bool endless = scene == SceneIds.EndlessName;
        Ui.Label("TargetTitle", obj.transform, 0, endless ? 24 : 46, endless ? "ENDLESS" : scene == SceneIds.TimeAttackName ? "TIME ATTACK" : "LEVEL " + scene, endless ? 40 : 26, Ui.Accent, 10, Ui.Display, 300, endless ? 44 : 30);
        if (endless) Ui.Label("TargetHint", obj.transform, 0, -30, "Ride as far as you can.\nDon't hit the traffic.", 18, Ui.Muted, 10, null, 300, 48);
        var ts = obj.AddComponent<TweenScale>();
        ts.from = new Vector3(0.01f, 0.01f, 1); ts.to = Vector3.One; ts.duration = 0.35f;
        obj.transform.localScale = ts.from;
        obj.AddComponent<ObjectivePlace>().hud = p;
        p.objective = obj;

        // speedometer
        // (it moves aside in the close camera view, which brings the bike's rear wheel down to it)
        var speedo = Ui.Node("Speedo", p.bottom);
        speedo.AddComponent<SpeedoDodge>();
        Ui.Sprite("DialBack", speedo.transform, 0, 96, 170, 170, new Color32(10, 14, 24, 190), SpriteShape.Circle, 3);
        var dialTrack = Ui.Sprite("DialTrack", speedo.transform, 0, 96, 150, 150, new Color32(255, 255, 255, 40), SpriteShape.Ring, 4);
        dialTrack.ringThickness = 12;
        var dial = Ui.Sprite("SpeedoMeter", speedo.transform, 0, 96, 150, 150, Ui.Good, SpriteShape.Ring, 5);
        dial.ringThickness = 12; dial.fill = FillKind.Radial360; dial.fillAmount = 0f;
        p.dial = dial.gameObject;
        var speed = Ui.Label("SpeedLabel", speedo.transform, 0, 104, "0", 64, Ui.Good, 6, Ui.Display, 160, 70);
        p.speedLabel = speed.gameObject;
        Ui.Label("KmhLabel", speedo.transform, 0, 62, "KM/H", 22, Ui.Muted, 6, Ui.Display, 120, 26);

        // power-up bars: a column in the top left corner (a race's mission display moves it under its clock)
        p.shieldBar = Bar("ShieldBar", p.topLeft, 0, 0, "SHIELD", new Color32(90, 200, 255), Palette.ShieldSafe);
        p.boosterBar = Bar("BoosterBar", p.topLeft, 0, 0, "BOOST", new Color32(255, 150, 40), Palette.BoostSafe);
        p.magnetBar = Bar("MagnetBar", p.topLeft, 0, 0, "MAGNET", new Color32(235, 80, 200), Palette.MagnetSafe);
        StackBars(p, -Layout.Margin);

        // camera button (C)
        p.cameraButton = Ui.Button("CameraButton", p.topRight, -70, -44, 104, 52, "CAM", (Component)null, null, new Color32(230, 235, 245), 30, 28);

        // Endless distance
        if (scene == SceneIds.EndlessName)
        {
            var top = p.top;
            Ui.Sprite("DistanceBack", top, 0, -40, 220, 58, new Color32(10, 14, 24, 170), SpriteShape.Rounded, 29);
            var dist = Ui.Label("DistanceLabel", top, 0, -40, "0.0 KM", 44, Ui.Text, 30, Ui.Display, 220, 52);
            dist.gameObject.AddComponent<DistanceReadout>();
            p.distance = dist.gameObject;
        }

        // the scene-name label inside a hidden panel
        var replayPanel = Ui.Node("ReplayPanel", p.center, 0, -200);
        p.replay = Ui.Label("SceneName", replayPanel.transform, 0, 0, scene, 30, Ui.Muted, 2).gameObject;
        return p;
    }

    /// <summary>The top strip's shared measures (reference pixels from the screen's top edge and sides).</summary>
    public static class Layout
    {
        public const float Margin = 10, Gap = 8;
        /// <summary>The top-right buttons (pause, camera) and the power-up row under them, from the right edge.</summary>
        public const float RightButtons = 238, PowerUpsRow = 352, PowerUpsBottom = 182;
        public const float BarWidth = 240, BarHeight = 30, BarStep = 36;
        /// <summary>The objective pop-up's card.</summary>
        public const float PopUpW = 330, PopUpH = 140;
        /// <summary>The control hints along the bottom: their centres' height over the bottom edge, and their size.</summary>
        public const float HintY = 250, HintW = 300, HintH = 96;
    }

    /// <summary>Lines the power-up bars up in the top left corner, the first one's top edge at <paramref name="top"/>.</summary>
    public static void StackBars(Parts p, float top)
    {
        float x = Layout.Margin + Layout.BarWidth / 2 + 10;
        var bars = new[] { p.shieldBar, p.boosterBar, p.magnetBar };
        for (int i = 0; i < bars.Length; i++)
            bars[i].transform.localPosition = new Vector3(x, top - Layout.BarHeight / 2 - i * Layout.BarStep, 0);
    }

    /// <summary>The bottom edge of the power-up bars column built by <see cref="StackBars"/>.</summary>
    public static float BarsBottom(Parts p) => p.magnetBar.transform.localPosition.Y - Layout.BarHeight / 2;

    static GameObject Bar(string name, Transform parent, float x, float y, string caption, Color32 c, Color32 safe)
    {
        var bar = Ui.Node(name, parent, x, y);
        Ui.Sprite(name + "Back", bar.transform, 0, 0, Layout.BarWidth, Layout.BarHeight, new Color32(10, 14, 24, 190), SpriteShape.Rounded, 3);
        var fill = Ui.Sprite(name + "Fill", bar.transform, 0, 0, 232, 22, c, SpriteShape.Rounded, 4);
        fill.fill = FillKind.Horizontal; fill.fillAmount = 1f;
        var tint = fill.gameObject.AddComponent<PaletteTint>();
        tint.normal = c; tint.safe = safe;
        var l = Ui.Label(name + "Caption", bar.transform, 0, 0, caption, 22, Ui.Text, 5, Ui.Display, 220, 26);
        l.outline = true;
        return bar;
    }
}

/// <summary>Puts the objective pop-up where it hides nothing of the race screen: on the left under the top strip's
/// column (the clock, the seconds at speed and the room of all three power-up bars), above the control hints; where
/// the screen is too short for that (a large UI size) the card is drawn smaller, down to three fifths.</summary>
public sealed class ObjectivePlace : Component
{
    public Hud.Parts hud;

    public override void OnEnable() => Place();

    public void Place()
    {
        if (hud?.magnetBar == null) return;
        float gap = Hud.Layout.Gap, top = Hud.BarsBottom(hud) - gap;
        float hintsTop = -UISystem.RefHeight + Hud.Layout.HintY + Hud.Layout.HintH / 2;
        float s = Math.Clamp((top - hintsTop - gap) / Hud.Layout.PopUpH, 0.6f, 1f);
        transform.localPosition = new Vector3(Hud.Layout.Margin + Hud.Layout.PopUpW * s / 2, top - Hud.Layout.PopUpH * s / 2, 0);
        var ts = GetComponent<TweenScale>();
        if (ts != null) ts.to = new Vector3(s, s, 1);
    }
}

/// <summary>Shows the live Endless distance.</summary>
public sealed class DistanceReadout : Component
{
    UILabel _l; int _last = -1;
    public override void OnStart() => _l = GetComponent<UILabel>();
    public override void OnUpdate()
    {
        int d = SpeedoMeter.distance;
        if (_l == null || d == _last) return;
        _last = d;
        _l.text = SpeedoMeter.DistanceText(d);
    }
}
