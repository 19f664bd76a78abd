// Wires a race's ghost: its component and the gap readout above the speedometer.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Adds the ghost to a race scene: the component that records the run and rides the ghost, and the
/// gap readout just above the speedometer, hidden until a ghost rides.</summary>
public static class GhostScene
{
    /// <summary>The gap readout: its name, its centre's height over the bottom edge and its size (reference pixels).</summary>
    public const string GapName = "GhostGap";
    public const float GapY = 214, GapW = 190, GapH = 42;

    public static GhostRun Build(Hud.Parts hud)
    {
        var go = new GameObject("GhostRun");
        var run = go.AddComponent<GhostRun>();
        go.AddComponent<RaceTotals>();
        var panel = Ui.Node(GapName, hud.bottom, 0, GapY);
        Ui.Sprite("GhostGapBack", panel.transform, 0, 0, GapW, GapH, new Color32(10, 14, 24, 170), SpriteShape.Rounded, 3);
        Ui.Label("GhostGapCaption", panel.transform, -52, 0, "GHOST", 22, GhostModel.Tint.WithAlpha(255), 4, Ui.Display, 80, 26);
        run.gapLabel = Ui.Label("GhostGapLabel", panel.transform, 36, 0, "", 30, Ui.Text, 4, Ui.Display, 110, 34);
        run.gapPanel = panel;
        panel.SetActive(false);
        // the result screens' NEW BEST! badge, shown when the run became the race's ghost
        foreach (var (screen, _) in GhostRun.ResultScreens)
        {
            var root = hud.root.transform.FindDeepOptional(screen);
            if (root == null) continue;
            var badge = Ui.Label(GhostRun.NewBestName, root, 330, 232, "NEW BEST!", 34, Ui.Good, 76, Ui.Display, 220, 40);
            var rt = badge.gameObject.AddComponent<TweenRotation>();
            rt.from = new Vector3(0, 0, -14); rt.to = new Vector3(0, 0, -8); rt.duration = 0.6f;
            badge.gameObject.SetActive(false);
        }
        return run;
    }
}
