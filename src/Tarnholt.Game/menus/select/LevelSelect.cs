// The selection pages' buttons and locks: endless modes, traffic sides and the forty levels.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The selection pages (endless-mode page and the four level pages): race buttons behind the
/// shared latch, the drive side, the league totals and, on a level page, the level and total labels.</summary>
public sealed class endless_one_way : Component
{
    /// <summary>No scene load has started yet: a page press may start one (see <see cref="RaceLoad"/>).</summary>
    public static bool IsTouchEnable1 => !RaceLoad.Started;

    public GameObject l1, l2, l3, l4, l5, l6, l7, l8, l9, l10;
    public GameObject totalTextLeague;
    public SceneLoad ao;

    public GameObject[] LevelLabels => new[] { l1, l2, l3, l4, l5, l6, l7, l8, l9, l10 };

    public override void OnStart()
    {
        int side = Prefs.GetInt(Keys.Side);
        if (side != 1 && side != 2) Prefs.SetInt(Keys.Side, 1);
        AddLeagueCash();
        if (name != "UI Root") return;
        int index = Scenes.activeIndex;
        if (index < SceneIds.FirstLevelPage || index >= SceneIds.FirstLevelPage + 4) return;
        int league = index - SceneIds.FirstLevelPage + 1;
        SetText(totalTextLeague, "$" + Prefs.GetInt(Keys.LeagueTotal(league)) + "/30000");
        var labels = LevelLabels;
        for (int k = 0; k < 10; k++)
            SetText(labels[k], Prefs.GetInt(Keys.BestCash(((league - 1) * 10 + k + 1).ToString())).ToString());
    }

    /// <summary>Each league's total is the sum of its ten levels' best cash.</summary>
    public static void AddLeagueCash()
    {
        for (int league = 1; league <= 4; league++)
        {
            Prefs.SetInt(Keys.LeagueTotal(league), SaveChecks.LeagueTotal(league));
        }
    }

    static void SetText(GameObject go, string text)
    {
        var l = go?.GetComponent<UILabel>();
        if (l != null) l.text = text;
    }

    /// <summary>Follow a button's row of the navigator (the one latch lets one race load start).</summary>
    void Go(string button, int page) => ao = Navigator.Go(button, page) ?? ao;

    public void on_click_oneway() => Go("OneWayButton", SceneIds.EndlessMode);
    public void on_click_twoway() => Go("TwoWayButton", SceneIds.EndlessMode);
    public void TimeAttack() => Go("TimeAttackButton", SceneIds.EndlessMode);
    public void RightHandDrive() => Prefs.SetInt(Keys.Side, 1);
    public void LeftHandDrive() => Prefs.SetInt(Keys.Side, 2);

    /// <summary>Start mission level 1..40.</summary>
    public void StartLevel(int level) => Go($"Level{(level - 1) % SceneIds.LevelsPerLeague + 1}Button", SceneIds.LevelPageOf(level));

    public void Rc1() => StartLevel(1);
    public void Rc2() => StartLevel(2);
    public void Rc3() => StartLevel(3);
    public void Rc4() => StartLevel(4);
    public void Rc5() => StartLevel(5);
    public void Rc6() => StartLevel(6);
    public void Rc7() => StartLevel(7);
    public void Rc8() => StartLevel(8);
    public void Rc9() => StartLevel(9);
    public void Rc10() => StartLevel(10);
    public void SC1() => StartLevel(11);
    public void SC2() => StartLevel(12);
    public void SC3() => StartLevel(13);
    public void SC4() => StartLevel(14);
    public void SC5() => StartLevel(15);
    public void SC6() => StartLevel(16);
    public void SC7() => StartLevel(17);
    public void SC8() => StartLevel(18);
    public void SC9() => StartLevel(19);
    public void SC10() => StartLevel(20);
    public void SF1() => StartLevel(21);
    public void SF2() => StartLevel(22);
    public void SF3() => StartLevel(23);
    public void SF4() => StartLevel(24);
    public void SF5() => StartLevel(25);
    public void SF6() => StartLevel(26);
    public void SF7() => StartLevel(27);
    public void SF8() => StartLevel(28);
    public void SF9() => StartLevel(29);
    public void SF10() => StartLevel(30);
    public void SF11() => StartLevel(31);
    public void SF12() => StartLevel(32);
    public void SF13() => StartLevel(33);
    public void SF14() => StartLevel(34);
    public void SF15() => StartLevel(35);
    public void SF16() => StartLevel(36);
    public void SF17() => StartLevel(37);
    public void SF18() => StartLevel(38);
    public void SF19() => StartLevel(39);
    public void SF20() => StartLevel(40);

    /// <summary>The handler name of level 1..40 on its league page.</summary>
    public static string HandlerOf(int level) => level switch
    {
        <= 10 => "Rc" + level,
        <= 20 => "SC" + (level - 10),
        _ => "SF" + (level - 20),
    };

    public override void OnGui() => MenuLoading.DrawSized(ao);
}

/// <summary>A league button that opens once the total cash reaches its price; the price is a threshold, nothing is spent.</summary>
public sealed class lock_unlock : Component
{
    public int levelPrice;
    public GameObject lockImage;

    public override void OnUpdate()
    {
        if (lockImage == null) return;
        lockImage.SetActive(Prefs.GetInt(Keys.TotalCash) < levelPrice);
    }

    public void On_click()
    {
        // a closed league says what opens it; the focus stays on its card
        if (lockImage != null && lockImage.activeInHierarchy) { ScreenNotice.Show(LeaguePrice.ClosedText(PageOf(name) - SceneIds.FirstLevelPage + 1)); return; }
        Navigator.Go(name, SceneIds.Leagues);
    }

    /// <summary>Level page of a league button by its object name; 0 for any other name.</summary>
    public static int PageOf(string buttonName) => buttonName switch
    {
        "Carrer" => 6,
        "Regional_champ" => 7,
        "Super_Cross" => 8,
        "Super_Final" => 9,
        _ => 0,
    };
}

/// <summary>Uncovers its own object once the total cash has reached a fixed amount: its collider and button
/// start answering and its covering sprite is hidden. Nothing covers it again while the page lives.</summary>
public static class FixedUnlock
{
    public static void Apply(Component self, int threshold)
    {
        if (Prefs.GetInt(Keys.TotalCash) < threshold) return;
        var col = self.GetComponent<BoxCollider>();
        if (col != null) col.enabled = true;
        var button = self.GetComponent<UIButton>();
        if (button != null) button.isEnabled = true;
        var sprite = self.GetComponent<UISprite>();
        if (sprite != null) sprite.enabled = false;
        var sr = self.GetComponent<SpriteRenderer>();
        if (sr != null) sr.enabled = false;
    }
}

/// <summary>The total cash each league opens at (nothing is spent), written once.</summary>
public static class LeaguePrice
{
    public const int League2 = 15000, League3 = 25000, League4 = 50000;

    /// <summary>The total cash league 1..4 opens at.</summary>
    public static int Of(int league) => league switch { 2 => League2, 3 => League3, 4 => League4, _ => 0 };

    /// <summary>What a press on a closed league says.</summary>
    public static string ClosedText(int league) =>
        $"LEAGUE {league} OPENS AT ${Of(league)} TOTAL CASH (YOU HAVE ${Prefs.GetInt(Keys.TotalCash)})";
}

/// <summary>Opens at a total cash of 15000.</summary>
public sealed class lock_unlock_RC : Component
{
    public const int Threshold = LeaguePrice.League2;
    public override void OnUpdate() => FixedUnlock.Apply(this, Threshold);
}

/// <summary>Opens at a total cash of 25000.</summary>
public sealed class lock_unlock_SC : Component
{
    public const int Threshold = LeaguePrice.League3;
    public override void OnUpdate() => FixedUnlock.Apply(this, Threshold);
}

/// <summary>Opens at a total cash of 50000.</summary>
public sealed class lock_unlock_SF : Component
{
    public const int Threshold = LeaguePrice.League4;
    public override void OnUpdate() => FixedUnlock.Apply(this, Threshold);
}

/// <summary>The drive-side chooser: side 1 keeps the traffic on the left (left check), side 2 on the right.</summary>
public sealed class traffic_left_right : Component
{
    public GameObject left_check, right_check;

    public override void OnStart()
    {
        int side = Prefs.GetInt(Keys.Side);
        if (side != 1 && side != 2) Prefs.SetInt(Keys.Side, 1);
    }

    public override void OnUpdate()
    {
        int side = Prefs.GetInt(Keys.Side);
        if (side == 1) { Show(left_check, true); Show(right_check, false); }
        else if (side == 2) { Show(right_check, true); Show(left_check, false); }
    }

    static void Show(GameObject go, bool on)
    {
        var s = go?.GetComponent<UISprite>();
        if (s != null) s.enabled = on;
    }

    public void LHBbutton() => Prefs.SetInt(Keys.Side, 1);
    public void RHBbutton() => Prefs.SetInt(Keys.Side, 2);
}
