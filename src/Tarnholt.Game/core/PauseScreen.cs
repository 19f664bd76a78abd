// The builder of the race overlays: the pause button and panel, and the control hints.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the race overlays: the pause button and panel, and the control hints.</summary>
public static class PauseScreen
{
    public static PauseController Pause(Hud.Parts hud)
    {
        var btn = Ui.Button("PauseButton", hud.topRight, -186, -44, 104, 52, "", (Component)null, null, new Color32(230, 235, 245), 30, 30);
        var pc = btn.gameObject.AddComponent<PauseController>();
        // the sign inside the button is what goes while paused; the button keeps its frame
        var sign = Ui.Sprite("PauseSign", btn.transform, 0, 0, 30, 30, new Color32(20, 24, 32), SpriteShape.Texture, 31);
        sign.texture = MenuArt.PauseBars();
        pc.pauseSprite = sign;
        btn.onClick.Add(new EventDelegate(pc, nameof(PauseController.OnPauseClick)));

        var panel = Ui.Node("PauseContainer", hud.center, 0, 0);
        var dim = Ui.Sprite("PauseDim", panel.transform, 0, 0, 4000, 3000, new Color32(0, 0, 0, 140), SpriteShape.Rect, 60);
        var card = Ui.Sprite("PauseCard", panel.transform, 0, 0, 520, 420, Ui.Panel, SpriteShape.Rounded, 61);
        card.outlineColor = Ui.Accent; card.outlineWidth = 3;
        Ui.Label("PauseTitle", panel.transform, 0, 150, "PAUSED", 72, Ui.Accent, 62, Ui.Display, 480, 84);
        var resume = Ui.Button("ResumeButton", panel.transform, 0, 50, 360, 70, "RESUME", pc, nameof(PauseController.OnResumeClick), Ui.Good, 63, 40);
        Ui.Button("RestartButton", panel.transform, 0, -40, 360, 70, "RESTART", pc, nameof(PauseController.OnExitClick), Ui.Accent, 63, 40);
        Ui.Button("HomeButton", panel.transform, 0, -130, 360, 70, "HOME", pc, nameof(PauseController.OnHomeClick), new Color32(120, 170, 255), 63, 40);
        // shown (and the card made taller) only while a ghost rides the race
        var hide = Ui.Button(GhostRun.HideButtonName, panel.transform, 0, -220, 360, 70, "HIDE GHOST", (Component)null, null, GhostModel.Tint.WithAlpha(255), 63, 40);
        hide.gameObject.SetActive(false);
        var tw = panel.AddComponent<TweenPosition>();
        tw.from = new Vector3(0, 800, 0); tw.to = Vector3.Zero; tw.duration = 0.3f;
        panel.transform.localPosition = tw.from;
        tw.onFinished.Add(new EventDelegate(pc, nameof(PauseController.OnTweenFinish)));
        // the keys and the pad move through the panel; Escape or B resumes
        TakeFocus(panel, resume, pc.OnResumeClick);
        return pc;
    }

    public static HideControlNotification Hints(Hud.Parts hud, GameObject root)
    {
        var h = root.AddComponent<HideControlNotification>();
        // the hints name the player's own bindings
        string K(RaceAction a) => ControlBindings.FirstName(BindDevice.Keyboard, a);
        string P(RaceAction a) => ControlBindings.FirstName(BindDevice.Pad, a);
        h.tapToBrake = Hint("TapToBrake", hud.bottomLeft, 170, Hud.Layout.HintY, $"HOLD {K(RaceAction.Brake)}\nTO BRAKE", $"HOLD {P(RaceAction.Brake)}\nTO BRAKE", Ui.Bad);
        h.tapToAccelerate = Hint("TapToAccelerate", hud.bottomRight, -170, Hud.Layout.HintY, $"HOLD {K(RaceAction.Accelerate)}\nTO ACCELERATE", $"HOLD {P(RaceAction.Accelerate)}\nTO ACCELERATE", Ui.Good);
        h.tapToControl = Hint("TapToControl", hud.bottom, 0, Hud.Layout.HintY, $"{K(RaceAction.Left)} / {K(RaceAction.Right)} TO STEER", "LEFT STICK TO STEER", Ui.Accent);
        return h;
    }

    static GameObject Hint(string name, Transform parent, float x, float y, string text, string padText, Color32 c)
    {
        var go = Ui.Node(name, parent, x, y);
        var bg = Ui.Sprite(name + "Back", go.transform, 0, 0, Hud.Layout.HintW, Hud.Layout.HintH, new Color32(10, 14, 24, 200), SpriteShape.Rounded, 12);
        bg.outlineColor = c; bg.outlineWidth = 3;
        var label = Ui.Label(name + "Label", go.transform, 0, 0, text, 30, c, 13, Ui.Display, 290, 90);
        var names = label.gameObject.AddComponent<ControlHintText>();
        names.keys = text; names.pad = padText;
        return go;
    }

    /// <summary>Make a race overlay take the keyboard and gamepad focus while it is shown (or while
    /// <paramref name="shown"/> holds): its buttons alone are focused, <paramref name="main"/> first, and the
    /// back key (Escape / B) calls <paramref name="back"/>. Every overlay of a race uses this.</summary>
    public static FocusScope TakeFocus(GameObject overlay, UIButton main, Action back = null, Func<bool> shown = null)
    {
        var scope = overlay.AddComponent<FocusScope>();
        scope.main = main;
        scope.back = back;
        scope.open = shown;
        return scope;
    }
}
