// The home page's RECORDS panel: every race's bests and ghost, WATCH and RACE, and the lifetime totals.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The RECORDS panel of the home page. A row of section tabs (Time Attack and Endless, the four leagues,
/// the totals) over a table of the section's races: best cash, best coins, best time (or distance), whether a
/// ghost is kept, and for a race with a ghost WATCH (the best run's replay) and RACE (the race against it).</summary>
public sealed class RecordsPage : Component
{
    public const string Shown = "shown", Hidden = "hidden";
    public const int RowSlots = 10;

    public Animator animator;
    public UIButton opener;
    public UIButton[] tabs = Array.Empty<UIButton>();
    public UILabel sectionTitle;
    public RowSlot[] rows = Array.Empty<RowSlot>();
    public GameObject header, totals;
    public UILabel[] totalCaptions = Array.Empty<UILabel>(), totalValues = Array.Empty<UILabel>();
    public SceneLoad ao;

    /// <summary>One line of the table, reused for every section.</summary>
    public sealed class RowSlot
    {
        public GameObject root;
        public UILabel title, cash, coins, time, ghost;
        public UIButton watch, race;
        public string raceName;
    }

    public int Section { get; private set; }
    public bool IsOpen { get; private set; }

    public void Open()
    {
        if (IsOpen || RaceLoad.Started) return;
        IsOpen = true;
        Show(Section);
        animator?.SetTrigger(Shown);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        animator?.SetTrigger(Hidden);
        _giveFocusBack = true;
    }

    bool _giveFocusBack;
    public PanelSlide slide;

    public override void OnUpdate()
    {
        // the focus goes back to the button that opened the panel, once the panel no longer holds it
        if (_giveFocusBack && (slide == null || (!slide.Shown && slide.progress <= 0f)))
        {
            _giveFocusBack = false;
            if (opener != null && opener.gameObject.IsAlive) Engine.Current.ui.focus = opener;
        }
    }

    /// <summary>Fill the table with a section's races (or the totals).</summary>
    public void Show(int section)
    {
        Section = Math.Clamp(section, 0, Records.Sections.Length - 1);
        for (int i = 0; i < tabs.Length; i++) tabs[i].GetComponent<UISprite>().outlineColor = i == Section ? Ui.Accent : MenuKit.Outline;
        if (sectionTitle != null) sectionTitle.text = Records.Sections[Section];
        bool isTotals = Section == Records.Sections.Length - 1;
        header?.SetActive(!isTotals);
        totals?.SetActive(isTotals);
        var list = Records.RowsOf(Section);
        for (int i = 0; i < rows.Length; i++)
        {
            var slot = rows[i];
            bool used = !isTotals && i < list.Count;
            slot.root.SetActive(used);
            if (!used) continue;
            var row = list[i];
            slot.raceName = row.race;
            slot.title.text = row.title;
            slot.cash.text = row.cash;
            slot.coins.text = row.coins;
            slot.time.text = row.time;
            slot.ghost.text = row.hasGhost ? "YES" : "\u2013";
            slot.ghost.color = row.hasGhost ? GhostModel.Tint.WithAlpha(255) : Ui.Muted;
            slot.watch.gameObject.SetActive(row.hasReplay);
            slot.race.gameObject.SetActive(row.hasGhost);
        }
        if (isTotals)
        {
            var t = Records.Totals();
            for (int i = 0; i < totalValues.Length && i < t.Count; i++) { totalCaptions[i].text = t[i].caption; totalValues[i].text = t[i].value; }
        }
    }

    /// <summary>WATCH: the replay of the run that set the row's ghost, from its start.</summary>
    public void Watch(int slot)
    {
        if (RaceLoad.Started || slot < 0 || slot >= rows.Length || rows[slot].raceName == null) return;
        var file = Ghosts.BestReplayOf(rows[slot].raceName);
        if (file == null) return;
        var r = Replay.Load(file, out string error);
        if (r == null) { Log.Info($"replay: {error}"); return; }
        Ghosts.LoadCompanion(file, r.scene);
        RaceReplays.Watch(r);
    }

    /// <summary>RACE: the row's race, against its ghost (an Endless mode is chosen as the ghost rode it).</summary>
    public void Race(int slot)
    {
        if (RaceLoad.Started || slot < 0 || slot >= rows.Length || rows[slot].raceName == null) return;
        string race = rows[slot].raceName;
        string scene = Ghosts.SceneOf(race);
        if (scene == SceneIds.EndlessName)
        {
            Prefs.SetInt(Keys.Way, race == "Endless-oneway" ? 1 : 2);
            if (race != "Endless-oneway") Prefs.SetInt(Keys.Side, race == "Endless-twoway2" ? 2 : 1);
        }
        int index = Engine.Current.scenes.IndexOf(scene);
        if (index >= 0) ao = Scenes.LoadAsync(index);
    }

    public override void OnGui() => MenuLoading.Draw(ao);
}
