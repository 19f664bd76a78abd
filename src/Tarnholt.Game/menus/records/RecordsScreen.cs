// Builds the home page's RECORDS panel: section tabs, the table of bests with WATCH and RACE, the totals.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds the RECORDS panel over the home page, opened by the page's RECORDS button.</summary>
public static class RecordsScreen
{
    /// <summary>
    /// Row i sits at y 112 - 38 * i, so the tenth is at -230 and its 34-high strip ends at -247,
    /// just above the DONE button's top edge at -249. More or taller rows need a taller panel.
    /// </summary>
    const float W = 900, H = 640, RowH = 38, TopRow = 112;
    /// <summary>
    /// A caption's index is the section number its tab hands to RecordsPage.Show, so the order must
    /// match Records.Sections, with the totals last: Show treats the last section as the totals.
    /// </summary>
    static readonly string[] TabCaptions = { "TIME & ENDLESS", "LEAGUE 1", "LEAGUE 2", "LEAGUE 3", "LEAGUE 4", "TOTALS" };
    // the table's columns: x of each (the race's name is left-aligned from its x)
    const float XRace = -420, XCash = -150, XCoins = -40, XTime = 70, XGhost = 165, XWatch = 265, XRaceButton = 370;

    public static RecordsPage Build(MenuKit.Page p, UIButton opener)
    {
        var panel = MenuKit.SlidingPanel("RecordsPanel", p.center, W, H, "RECORDS", RecordsPage.Shown);
        var page = panel.root.AddComponent<RecordsPage>();
        page.animator = panel.animator;
        // Kept so that the focus can return to this button after Close.
        page.opener = opener;
        var box = panel.box.transform;
        int d = MenuKit.PanelDepth + 3;

        var tabs = new UIButton[TabCaptions.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            // The lambda needs its own copy: a for loop shares one i, and each tab would end up
            // calling Show(6).
            int section = i;
            tabs[i] = MenuKit.Button("RecordsTab" + i, box, -360 + i * 144, 196, 138, 46, TabCaptions[i], () => page.Show(section), MenuKit.Style.Dark, 22, d);
        }
        page.tabs = tabs;

        // The headings share one node so that Show can hide them together for the totals.
        var header = Ui.Node("RecordsHeader", box, 0, 150);
        Column(header.transform, "RACE", XRace, TextAlign.Left, 200, d);
        Column(header.transform, "BEST CASH", XCash, TextAlign.Center, 110, d);
        Column(header.transform, "BEST COINS", XCoins, TextAlign.Center, 110, d);
        Column(header.transform, "BEST TIME", XTime, TextAlign.Center, 110, d);
        Column(header.transform, "GHOST", XGhost, TextAlign.Center, 90, d);
        page.header = header;

        // Show fills these slots and never adds any, so races past the tenth of a section are not
        // listed.
        var rows = new RecordsPage.RowSlot[RecordsPage.RowSlots];
        for (int i = 0; i < rows.Length; i++)
        {
            // Copied for the two lambdas below; with the shared i they would pass 10, which Watch
            // and Race reject as out of range.
            int slot = i;
            var root = Ui.Node("RecordsRow" + i, box, 0, TopRow - i * RowH);
            if (i % 2 == 0) Ui.Sprite("RecordsRowBack" + i, root.transform, 0, 0, W - 40, RowH - 4, new Color32(255, 255, 255, 10), SpriteShape.Rounded, d - 1);
            rows[i] = new RecordsPage.RowSlot
            {
                root = root,
                title = Cell(root.transform, "Title", XRace, TextAlign.Left, 250, Ui.Text, d),
                cash = Cell(root.transform, "Cash", XCash, TextAlign.Center, 120, Ui.Good, d),
                coins = Cell(root.transform, "Coins", XCoins, TextAlign.Center, 120, Ui.Accent, d),
                time = Cell(root.transform, "Time", XTime, TextAlign.Center, 130, Ui.Text, d),
                ghost = Cell(root.transform, "Ghost", XGhost, TextAlign.Center, 90, Ui.Muted, d),
                watch = MenuKit.Button("RecordsWatch" + i, root.transform, XWatch, 0, 96, RowH - 8, "WATCH", () => page.Watch(slot), MenuKit.Style.Dark, 20, d + 1),
                race = MenuKit.Button("RecordsRace" + i, root.transform, XRaceButton, 0, 96, RowH - 8, "RACE", () => page.Race(slot), MenuKit.Style.Good, 20, d + 1),
            };
        }
        page.rows = rows;

        var totals = Ui.Node("RecordsTotals", box, 0, 0);
        // Show stops at the shorter of this count and the list from Records.Totals, so a surplus
        // line stays blank and a seventh total is dropped.
        int n = 6;
        page.totalCaptions = new UILabel[n];
        page.totalValues = new UILabel[n];
        for (int i = 0; i < n; i++)
        {
            float y = 120 - i * 52;
            page.totalCaptions[i] = MenuKit.Text("TotalCaption" + i, totals.transform, -24, y, "", 30, Ui.Muted, d, Ui.Display, 360, TextAlign.Right);
            page.totalValues[i] = MenuKit.Text("TotalValue" + i, totals.transform, 24, y, "", 34, Ui.Text, d, Ui.Display, 360, TextAlign.Left);
        }
        // Hidden until Show picks the totals; the first Open shows section 0.
        totals.SetActive(false);
        page.totals = totals;

        MenuKit.Button("RecordsDoneButton", box, 0, -H / 2 + 44, 240, 54, "DONE", page, nameof(RecordsPage.Close), MenuKit.Style.Accent, 34, d);
        panel.scope.main = tabs[0];
        panel.scope.back = page.Close;
        // OnUpdate waits for this slide to finish before giving the focus back; if it were null,
        // the focus would return on the next update after Close.
        page.slide = panel.slide;
        return page;
    }

    /// <summary>
    /// The object's name is the caption without blanks, so BEST CASH becomes RecordsBESTCASH.
    /// </summary>
    static void Column(Transform parent, string caption, float x, TextAlign align, float w, int d) =>
        Cell(parent, caption.Replace(" ", ""), x, align, w, Ui.Muted, d, caption, 20);

    static UILabel Cell(Transform parent, string name, float x, TextAlign align, float w, Color32 c, int d, string text = "", float size = 24)
    {
        // a left-aligned cell starts at x; a centred one is centred on it
        return MenuKit.Text("Records" + name, parent, x, 0, text, size, c, d, Ui.Display, w, align);
    }
}
