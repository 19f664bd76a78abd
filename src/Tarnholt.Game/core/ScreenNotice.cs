// A short line of text at the bottom of the screen for a few seconds.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A short line of text at the bottom of the screen for a few seconds ("Copied", "No browser...").</summary>
public sealed class ScreenNotice : Component
{
    public const float Seconds = 3f;
    static ScreenNotice _current;
    public string text;
    float _left;

    /// <summary>The line shown now, or null.</summary>
    public static string Shown => _current != null && _current.gameObject.IsAlive && _current._left > 0f ? _current.text : null;

    public static void Show(string text)
    {
        if (_current == null || !_current.gameObject.IsAlive) _current = new GameObject("ScreenNotice").AddComponent<ScreenNotice>();
        _current.text = text;
        _current._left = Seconds;
    }

    public override void OnGui()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        float h = MathF.Max(28f, Screen.height * 0.05f), w = MathF.Min(Screen.width * 0.9f, h * 0.42f * text.Length + h);
        var (color, font) = (Gui.color, Gui.font);
        Gui.color = Color32.White; Gui.font = null;
        Gui.Box((Screen.width - w) / 2f, Screen.height * 0.915f, w, h, new Color32(30, 38, 56, 235), new Color32(20, 26, 40, 235), text, (int)(h * 0.48f));
        (Gui.color, Gui.font) = (color, font);
    }
}
