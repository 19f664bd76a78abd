// A level page's footer: the objective of the level under the pointer or the focus.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A level page's footer: the objective of the level under the pointer or the keyboard focus.</summary>
public sealed class LevelInfo : Component
{
    public UIButton[] buttons = Array.Empty<UIButton>();
    public int firstLevel = 1;
    public UILabel title, text;
    int _last = -1;

    public override void OnUpdate()
    {
        int k = -1;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] != null && (buttons[i].hovered || buttons[i].focused)) { k = i; if (buttons[i].hovered) break; }
        if (k < 0 || k == _last) return;
        _last = k;
        int level = firstLevel + k;
        if (title != null) title.text = $"LEVEL {level}";
        if (text != null) text.text = LevelCatalogue.ObjectiveText(level.ToString(), Prefs.GetInt(Keys.TimeAttackRecord)) ?? "";
    }
}
