// An overlay that takes the keyboard and gamepad focus while it is open.
namespace Tarnholt.Platform;

/// <summary>An overlay (a pause panel, a result screen, a dialog) that takes the keyboard and gamepad focus while
/// it is shown: only the buttons under it can be focused, its main button is focused as it opens, and the back
/// key (Escape or the pad's B, on release) calls its back action instead of reaching what lies behind it.
/// The scope opened last is the one that holds the focus.</summary>
public sealed class FocusScope : Component
{
    /// <summary>Focused when the scope opens (the first button in reading order when unset).</summary>
    public UIButton main;
    /// <summary>What the back key does while this scope is on top (nothing when unset; the key is still taken).</summary>
    public Action back;
    /// <summary>Optional: the scope counts only while this holds (a panel sliding out gives the focus back at once).</summary>
    public Func<bool> open;

    internal long openedAt;
    /// <summary>The control whose press opened this scope (the focus goes back to it when the scope closes).</summary>
    internal UIButton opener;
    internal bool justOpened;
    internal bool wasOpen;

    public bool IsOpen => !destroyed && enabled && gameObject.Live && (open == null || open());
}
