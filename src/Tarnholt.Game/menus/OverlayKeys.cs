using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Keyboard and gamepad for the race overlays (shop, coin page, gift box), in one place: Left/Right/Up/Down
/// (keys, d-pad) move the focus through the overlay's buttons, Enter/Space/pad A press it, Escape/pad B goes back.</summary>
public static class OverlayKeys
{
    public static bool ConfirmDown => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadA);
    public static bool BackDown => Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadB);

    /// <summary>−1, +1 or 0: the focus step asked for this frame.</summary>
    public static int StepDown =>
        Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.PadLeft) || Input.GetKeyDown(Key.PadUp) ? -1
        : Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.PadRight) || Input.GetKeyDown(Key.PadDown) || Input.GetKeyDown(Key.Tab) ? 1
        : 0;
}

/// <summary>Focus for one overlay's buttons, in list order; acts only while the overlay is active and its touch guard is open.</summary>
public sealed class OverlayFocus : Component
{
    public List<UIButton> buttons = new();
    public EventDelegate back;
    public Func<bool> guard = () => GameController.isTouchEnable;
    public int index;

    public override void OnEnable() => index = 0;

    public override void OnUpdate()
    {
        if (!guard()) return;
        int step = OverlayKeys.StepDown;
        if (step != 0 && buttons.Count > 0)
        {
            for (int i = 0; i < buttons.Count; i++)
            {
                index = (index + step + buttons.Count) % buttons.Count;
                if (Usable(buttons[index])) break;
            }
        }
        for (int i = 0; i < buttons.Count; i++) if (buttons[i] != null) buttons[i].focused = i == index;
        if (OverlayKeys.ConfirmDown && index < buttons.Count && Usable(buttons[index])) buttons[index].Click();
        else if (OverlayKeys.BackDown) back?.Execute();
    }

    static bool Usable(UIButton b) => b != null && b.enabled && b.isEnabled && b.gameObject.activeInHierarchy;
}
