// The stores' "can't be saved" notices, drawn over every page and race.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Shows the notices the preference store and the settings store raise ("Progress can't be saved: ...",
/// "Settings can't be saved: ...") as thin red strips at the top of the screen, under the race's distance box and
/// over the page's own panels, for as long as the store keeps the notice standing. The settings' strip sits under
/// the preferences' one.</summary>
public static class SaveNotices
{
    public static void Attach(Engine e)
    {
        var shown = new string[2];
        e.prefs.noticeRaised += (_, text) => shown[0] = text;
        e.settings.noticeRaised += (_, text) => shown[1] = text;
        e.overlay += gui =>
        {
            // a strip stays while its store keeps the notice standing
            if (shown[0] != null && e.prefs.notice != shown[0]) shown[0] = null;
            if (shown[1] != null && e.settings.notice != shown[1]) shown[1] = null;
            for (int row = 0; row < 2; row++)
                if (shown[row] != null) Draw(gui, shown[row], row);
        };
    }

    static void Draw(GuiPass gui, string text, int row)
    {
        int w = Screen.width, h = Screen.height;
        float bh = MathF.Max(26f, h * 0.05f), bw = MathF.Min(w * 0.94f, MathF.Max(bh * 18f, w * 0.6f));
        var (color, font) = (gui.color, gui.font);
        gui.color = Color32.White;
        gui.font = null;
        gui.Box((w - bw) * 0.5f, h * 0.098f + row * (bh + 4f), bw, bh, new Color32(150, 28, 28, 230), new Color32(110, 18, 18, 230), text, (int)MathF.Max(14f, bh * 0.5f));
        (gui.color, gui.font) = (color, font);
    }
}
