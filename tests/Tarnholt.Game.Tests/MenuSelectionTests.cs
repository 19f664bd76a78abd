// Tests of the selection pages: modes, leagues, levels and their locks.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Level results are stored under plain numbers that run through all leagues: level k of league n
/// has the key 10 * (n - 1) + k. The league totals are summed from them, while TotalCash is a
/// separate value that decides which leagues are open.
/// </summary>
public class MenuSelectionTests : MenuTest
{
    static string LabelOf(string name) => GameObject.Find(name).GetComponent<UILabel>().text;

    /// <summary>
    /// The start position changes at 1000, 12000 and 35000. Each is tested at the value itself and
    /// one below it, so 999 still starts at 0 and 1000 at the second stop.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(999, 0f)]
    [InlineData(1000, 0.3401104f)]
    [InlineData(11999, 0.3401104f)]
    [InlineData(12000, 0.6664827f)]
    [InlineData(34999, 0.6664827f)]
    [InlineData(35000, 1f)]
    [InlineData(90000, 1f)]
    public void TheLeaguesPageStartsScrolledByTheTotalCash(int total, float value)
    {
        Open("Leagues", p => p.SetInt("TotalCash", total));
        var bar = r.Find<MenuScrollBar>();
        Assert.Equal(value, bar.value);
    }

    [Fact]
    public void TheScrollValueMovesTheLeagueRow()
    {
        // A total of 35000 puts the bar at its end value, 1. Each wait of 70 frames is two
        // seconds, enough for the row to come to rest before its position is read.
        Open("Leagues", p => p.SetInt("TotalCash", 35000));
        var bar = r.Find<MenuScrollBar>();
        r.Step(70);
        float atEnd = bar.content.localPosition.X;
        bar.value = 0f;
        r.Step(70);
        float atStart = bar.content.localPosition.X;
        Assert.True(bar.Range > 0f);
        // The row moves left as the value grows, so its position at 0 is the larger one, and the
        // difference is the whole range, compared to one decimal.
        Assert.Equal(bar.Range, atStart - atEnd, 1);
        // the arrow buttons step it
        Click("ScrollRightButton");
        Assert.Equal(0.34f, bar.value, 3);
    }

    [Fact]
    public void AFreshInstallShowsZeroEverywhereAndStoresTheDriveSide()
    {
        Open("League1");
        Assert.Equal("$0/30000", LabelOf("LeagueTotalLabel"));
        for (int k = 1; k <= 10; k++) Assert.Equal("0", LabelOf($"l{k}"));
        Assert.Equal(1, Pref("side"));
        for (int l = 1; l <= 4; l++) Assert.Equal(0, Pref($"League{l}Total"));
    }

    /// <summary>
    /// Labels count from 1 on each page while the keys run on, so key 11 fills l1 of league 2 and
    /// key 20 fills l10. The stored 1=999 belongs to league 1 and must stay out of the total of
    /// 705. A total may exceed the 30000 shown beside it.
    /// </summary>
    [Theory]
    [InlineData("League1", "1=1500", "$1500/30000", 1, "1500", 10, "0")]
    [InlineData("League1", "1=1000;10=500", "$1500/30000", 10, "500", 5, "0")]
    [InlineData("League2", "11=700;20=5;1=999", "$705/30000", 1, "700", 10, "5")]
    [InlineData("League3", "25=3000", "$3000/30000", 5, "3000", 4, "0")]
    [InlineData("League4", "31=20000;40=20000", "$40000/30000", 1, "20000", 10, "20000")]
    public void LevelPagesShowEachLevelsBestAndTheLeagueTotal(string page, string prefs, string total, int k1, string v1, int k2, string v2)
    {
        Open(page, With(prefs));
        Assert.Equal(total, LabelOf("LeagueTotalLabel"));
        Assert.Equal(v1, LabelOf($"l{k1}"));
        Assert.Equal(v2, LabelOf($"l{k2}"));
    }

    [Fact]
    public void EverySelectionPageRecomputesAllFourTotals()
    {
        // The keys fall into leagues by tens: 3 and 4 add up to 150 for league 1, 15 goes to
        // league 2, 21 to league 3 and 40 to league 4. No level page is opened, so the leagues
        // page must compute all four.
        Open("Leagues", With("3=100;4=50;15=7;21=1;40=9"));
        Assert.Equal(150, Pref("League1Total"));
        Assert.Equal(7, Pref("League2Total"));
        Assert.Equal(1, Pref("League3Total"));
        Assert.Equal(9, Pref("League4Total"));
    }

    [Theory]
    [InlineData("Carrer", 0, 0, true)]
    [InlineData("Regional_champ", 15000, 14999, false)]
    [InlineData("Regional_champ", 15000, 15000, true)]
    [InlineData("Super_Cross", 25000, 24999, false)]
    [InlineData("Super_Cross", 25000, 25000, true)]
    [InlineData("Super_Final", 50000, 49999, false)]
    [InlineData("Super_Final", 50000, 50000, true)]
    [InlineData("Super_Final", 50000, 80000, true)]
    public void ALeagueOpensAtItsPrice(string button, int price, int total, bool open)
    {
        Open("Leagues", p => p.SetInt("TotalCash", total));
        var ll = Button(button).GetComponent<lock_unlock>();
        Assert.Equal(price, ll.levelPrice);
        Assert.Equal(!open, ll.lockImage.activeSelf);
        ClickAndSettle(button);
        // A locked league ignores the press and the page stays at scene 4. An open one leads to
        // the page that PageOf names for the button.
        Assert.Equal(open ? lock_unlock.PageOf(button) : 4, Scene);
        Assert.Equal(total, Pref("TotalCash")); // a threshold: nothing is spent
    }

    [Theory]
    [InlineData("Regional_champCover", 15000)]
    [InlineData("Super_CrossCover", 25000)]
    [InlineData("Super_FinalCover", 50000)]
    public void TheLeagueCoversOpenAtLeastAtTheirTotal(string cover, int threshold)
    {
        // The page is opened again for each total because a cover that has opened stays open, so a
        // single visit could not test both sides of the threshold.
        foreach (var (total, uncovered) in new[] { (threshold - 1, false), (threshold, true), (threshold + 1, true) })
        {
            Open("Leagues", p => p.SetInt("TotalCash", total));
            Assert.Equal(!uncovered, GameObject.Find(cover).GetComponent<UISprite>().enabled);
        }
    }

    [Fact]
    public void ACoverOpenedDuringThePageStaysOpen()
    {
        Open("Leagues", p => p.SetInt("TotalCash", 14999));
        var cover = GameObject.Find("Regional_champCover").GetComponent<UISprite>();
        Assert.True(cover.enabled);
        // The total is changed in the store while the page is up, so the cover must look at it
        // again each frame. Dropping it to 0 afterwards shows that the check only ever opens a
        // cover.
        r.e.prefs.SetInt("TotalCash", 15000);
        r.Step();
        Assert.False(cover.enabled);
        r.e.prefs.SetInt("TotalCash", 0);
        r.Step();
        Assert.False(cover.enabled);
    }

    /// <summary>
    /// Side 1 is left and 2 is right. Any other stored value, here 0 and 7, is replaced by 1, and
    /// the new value is written back as well as shown.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, false)]
    [InlineData(7, 1, true, false)]
    [InlineData(1, 1, true, false)]
    [InlineData(2, 2, false, true)]
    public void TheDriveSideChooserShowsItsCheckMark(int stored, int side, bool left, bool right)
    {
        Open("EndlessMode", p => p.SetInt("side", stored));
        r.Step();
        Assert.Equal(side, Pref("side"));
        Assert.Equal(left, GameObject.Find("left_check").GetComponent<UISprite>().enabled);
        Assert.Equal(right, GameObject.Find("right_check").GetComponent<UISprite>().enabled);
        Click(left ? "KeepRightButton" : "KeepLeftButton");
        r.Step();
        Assert.Equal(left ? 2 : 1, Pref("side"));
        Assert.Equal(!left, GameObject.Find("left_check").GetComponent<UISprite>().enabled);
    }

    [Fact]
    public void TheEndlessPageMarksItsSpriteAfterAVisit()
    {
        // The value 1 is what EndlessButton stores on its way to the endless page, so it stands
        // here for an earlier visit.
        Open("Mode", p => p.SetInt("endless", 1));
        Assert.Equal("Bike_1", r.Find<display_endless_text>().GetComponent<UISprite>().spriteName);
    }

    [Fact]
    public void TheTotalCashLabelReadsThePlainNumber()
    {
        Open("Home", p => p.SetInt("TotalCash", 4321));
        Assert.Equal("4321", LabelOf("TotalCashLabel"));
    }
}

/// <summary>A league page with a damaged or outsized store: the totals are mended and the leagues open as they should.</summary>
public class LeagueStoreRepairTests : MenuTest
{
    /// <summary>
    /// Counts the logged save messages that mention the key. The log is static, so a test clears it
    /// first or it would count lines left by others.
    /// </summary>
    static int SaveLines(string key) => Log.lines.Count(l => l.StartsWith("save:") && l.Contains(key));

    [Fact]
    public void ANegativeTotalCashIsResetAndLeagueOneOpens()
    {
        Log.lines.Clear();
        Open("Leagues", With("TotalCash=-500"));
        Assert.Equal(0, Pref("TotalCash"));
        Assert.Equal(1, SaveLines("TotalCash"));
        ClickAndSettle("Carrer");
        Assert.Equal(6, Scene);
        ClickAndSettle("BackButton");
        // Going back opens the leagues page a second time. The count stays at 1 because the mended
        // total was stored, leaving nothing to repair on the next visit.
        Assert.Equal(1, SaveLines("TotalCash"));
    }

    [Fact]
    public void LeagueTotalsDoNotOverflow()
    {
        // Each of the ten results is 715827882, so the fourth already takes the sum past
        // int.MaxValue; the total must stop at that maximum instead of wrapping to a negative
        // number. In league 2 the -40 counts as nothing, which leaves 500 and not 460.
        var settings = string.Join(";", Enumerable.Range(1, 10).Select(l => $"{l}={int.MaxValue / 3}")) + ";11=-40;12=500";
        Open("League1", With(settings));
        Assert.Equal(int.MaxValue, Pref("League1Total"));
        Assert.Equal(500, Pref("League2Total"));
        var label = GameObject.Find("LeagueTotalLabel").GetComponent<UILabel>();
        Assert.DoesNotContain("-", label.text);
    }
}
