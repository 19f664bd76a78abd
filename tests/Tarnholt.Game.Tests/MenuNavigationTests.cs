// Tests of the menu navigation: page buttons, loads and back keys.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Scenes are compared by number: 0 home, 1 garage, 2 riders, 3 modes, 4 leagues, 5 endless modes,
/// 6 to 9 the level pages, 11 and 12 the endless and time-attack races, and 13 to 52 the levels. A
/// press starts a load that needs some frames to finish, so a test steps on before it reads the
/// scene.
/// </summary>
public class MenuNavigationTests : MenuTest
{
    /// <summary>
    /// The columns are page, button, expected scene, preferences stored beforehand, and a key with
    /// the value it must hold afterwards. A level's scene is 12 + 10 * (league - 1) + level, so
    /// level 5 of league 3 is 12 + 20 + 5 = 37.
    /// </summary>
    [Theory]
    // home
    [InlineData("Home", "PlayButton", 3, "", "", 0)]
    [InlineData("Home", "GarageButton", 1, "", "", 0)]
    [InlineData("Home", "RiderButton", 2, "", "", 0)]
    // mode page
    [InlineData("Mode", "BackButton", 0, "", "", 0)]
    [InlineData("Mode", "LeaguesButton", 4, "way=2", "way", 1)]
    [InlineData("Mode", "EndlessButton", 5, "endless=0", "endless", 1)]
    [InlineData("Mode", "GarageButton", 1, "", "", 0)]
    [InlineData("Mode", "RiderButton", 2, "", "", 0)]
    [InlineData("Mode", "QuickRideButton", 11, "way=2", "way", 2)]
    // leagues page
    [InlineData("Leagues", "BackButton", 3, "endless=1", "endless", 0)]
    [InlineData("Leagues", "Carrer", 6, "", "", 0)]
    [InlineData("Leagues", "Regional_champ", 7, "TotalCash=15000", "TotalCash", 15000)]
    [InlineData("Leagues", "Super_Cross", 8, "TotalCash=25000", "", 0)]
    [InlineData("Leagues", "Super_Final", 9, "TotalCash=50000", "", 0)]
    // endless-mode page
    [InlineData("EndlessMode", "BackButton", 3, "", "", 0)]
    [InlineData("EndlessMode", "OneWayButton", 11, "way=2", "way", 1)]
    [InlineData("EndlessMode", "TwoWayButton", 11, "way=1", "way", 2)]
    [InlineData("EndlessMode", "TimeAttackButton", 12, "", "", 0)]
    // level pages
    [InlineData("League1", "BackButton", 4, "", "", 0)]
    [InlineData("League1", "Level1Button", 13, "", "", 0)]
    [InlineData("League1", "Level10Button", 22, "", "", 0)]
    [InlineData("League2", "Level1Button", 23, "", "", 0)]
    [InlineData("League3", "Level5Button", 37, "", "", 0)]
    [InlineData("League4", "Level10Button", 52, "", "", 0)]
    // garage and riders
    [InlineData("Garage", "HomeButton", 0, "", "", 0)]
    [InlineData("Garage", "ContinueButton", 3, "", "", 0)]
    [InlineData("Riders", "HomeButton", 0, "", "", 0)]
    [InlineData("Riders", "GarageButton", 1, "", "", 0)]
    public void EachButtonLeadsToItsScene(string page, string button, int scene, string before, string key, int after)
    {
        // Most seeds that are checked hold a different value from the expected one, so the button
        // has to write it: way=2 must become 1. The TotalCash seeds are the totals at which the
        // leagues open, since a locked league would not load its page.
        Open(page, With(before));
        ClickAndSettle(button);
        Assert.Equal(scene, Scene);
        if (key != "") Assert.Equal(after, Pref(key));
    }

    [Theory]
    [InlineData("Mode", 0)]
    [InlineData("Leagues", 3)]
    [InlineData("EndlessMode", 3)]
    [InlineData("League1", 4)]
    [InlineData("League4", 4)]
    [InlineData("Riders", 0)]
    [InlineData("Garage", 0)]
    public void TheBackKeyLeadsBack(string page, int scene)
    {
        Open(page);
        Tap(Key.Escape);
        Assert.Equal(scene, Scene);
    }

    [Fact]
    public void TheGamepadBButtonIsTheBackKeyToo()
    {
        Open("League2");
        Tap(Key.PadB);
        Assert.Equal(4, Scene);
    }

    [Fact]
    public void WithoutABackKeyEscapeDoesNothing()
    {
        // Escape leads from this same page to scene 3 in the test above, so staying on 4 comes
        // from the flag alone.
        Open("Leagues");
        App.hasBackKey = false;
        Tap(Key.Escape);
        Assert.Equal(4, Scene);
    }

    [Fact]
    public void TwoQuickPressesOnALevelStartOneLoad()
    {
        Open("League1");
        var page = r.Find<endless_one_way>();
        Assert.True(endless_one_way.IsTouchEnable1);
        Click("Level3Button");
        // The running load is kept so that it can be compared by reference. Had the later presses
        // started another load, page.ao would be a different object, and its build index would no
        // longer be sure to be 15, which is level 3.
        var first = page.ao;
        Click("Level7Button");
        Click("Level3Button");
        Assert.NotNull(first);
        Assert.Same(first, page.ao);
        Assert.Equal(15, first.buildIndex);
        Assert.False(endless_one_way.IsTouchEnable1);
        r.Step(6);
        Assert.Equal(15, Scene);
    }

    [Fact]
    public void OnTheEndlessPageTheLatchStopsASecondRaceButNotTheDriveSide()
    {
        // Side 1 is stored first so that the press on KeepRightButton shows as a change to 2. The
        // way stays 1 because TwoWayButton comes after the latch has closed.
        Open("EndlessMode", With("side=1"));
        Click("OneWayButton");
        Click("TwoWayButton");
        Assert.Equal(1, Pref("way"));
        Click("KeepRightButton");
        Assert.Equal(2, Pref("side"));
        r.Step(6);
        Assert.Equal(11, Scene);
    }

    [Fact]
    public void TheLatchIsArmedAgainByTheNextSelectionPage()
    {
        Open("League1");
        ClickAndSettle("BackButton");
        Assert.Equal(4, Scene);
        // The latch is static and outlives the page that closed it. If the next selection page did
        // not arm it, that page's buttons would stay dead, so the test goes on to load a level: 14
        // is level 2 of league 1.
        Assert.True(endless_one_way.IsTouchEnable1);
        ClickAndSettle("Carrer");
        ClickAndSettle("Level2Button");
        Assert.Equal(14, Scene);
    }

    [Theory]
    [InlineData("PlayButton", 128)]      // a tenth of 1280
    [InlineData("GarageButton", 128)]    // its own rule, a fifteenth, applies only when the font changes: the
    [InlineData("RiderButton", 128)]     // page's other loaders set a tenth in every pass
    public void ABackgroundLoadShowsTheFullScreenLoadingButton(string button, int fontSize)
    {
        Open("Home");
        Assert.DoesNotContain(r.e.gui.commands, c => c.text == "Loading...");
        Click(button);
        r.Step();
        // Several loaders share the page, but only one may draw. Assert.Single fails if two of
        // them put the text on screen in the same frame.
        var cmd = Assert.Single(r.e.gui.commands, c => c.text == "Loading...");
        Assert.True(cmd.button);
        Assert.Equal((0f, 0f, 1280f, 720f), (cmd.x, cmd.y, cmd.w, cmd.h));
        Assert.Equal(fontSize, cmd.fontSize);
    }

    [Fact]
    public void EveryButtonOfEveryPageHasAUniqueName()
    {
        // Buttons are looked up by name, so with two of the same name a press could reach the
        // wrong one. The list of repeated names serves the failure message only.
        foreach (var page in new[] { "Home", "Garage", "Riders", "Mode", "Leagues", "EndlessMode", "League1", "League2", "League3", "League4" })
        {
            Open(page);
            // panels' buttons too, hidden or not
            var names = r.e.AllObjects.Where(o => !o.IsDestroyed && o.GetComponent<UIButton>() != null).Select(o => o.name).ToList();
            Assert.NotEmpty(names);
            var twice = names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key);
            Assert.True(names.Count == names.Distinct().Count(), $"{page}: {string.Join(", ", twice)}");
            Assert.True(r.e.ui.keyboardNavigation, $"{page} has no keyboard navigation");
        }
    }

    [Fact]
    public void KeyboardFocusMovesAndEnterPresses()
    {
        Open("Mode");
        // the first arrow press takes the focus; keep moving down-left until the focus is a card, then press
        Tap(Key.Down);
        Assert.NotNull(r.e.ui.focus);
        var focus = r.e.ui.focus;
        Tap(Key.Right);
        Assert.NotSame(focus, r.e.ui.focus);
        // The card that has the focus depends on the layout, so the test asks only that Enter
        // leaves the current scene, not where it leads.
        int scene = Scene;
        Tap(Key.Enter);
        r.Step(6);
        Assert.NotEqual(scene, Scene);
    }
}

public class MenuBackKeyTests : MenuTest
{
    [Fact]
    public void TheFocusedLeagueIsScrolledIntoView()
    {
        Open("Leagues");
        var bar = r.Find<MenuScrollBar>();
        Assert.Equal(0f, bar.value);
        // The focus is set directly, without key presses, so only the scrolling is tested.
        // Super_Final needs the far end of the row, value 1, and Carrer the near end, 0.
        r.e.ui.focus = Button("Super_Final");
        r.Step();
        Assert.Equal(1f, bar.value);
        r.e.ui.focus = Button("Carrer");
        r.Step();
        Assert.Equal(0f, bar.value);
    }
}

/// <summary>Back on a page while its race is loading, and Escape on the leagues page.</summary>
public class RaceLoadBackTests : MenuTest
{
    [Theory]
    [InlineData("EndlessMode", "OneWayButton", 11)]
    [InlineData("EndlessMode", "TimeAttackButton", 12)]
    [InlineData("League1", "Level1Button", 13)]
    [InlineData("Mode", "QuickRideButton", 11)]
    public void AStartedRaceLoadIsNotCancelledByTheBackKeyOrButton(string page, string race, int scene)
    {
        // The page is opened afresh for the key and for the button, so each is tried against a
        // race load of its own.
        foreach (bool key in new[] { true, false })
        {
            Open(page);
            Click(race);
            if (key) Tap(Key.Escape);
            else Click("BackButton");
            // Ten frames are more than the six that a load is given elsewhere, so a back load that
            // slipped in would have time to replace the race.
            r.Step(10);
            Assert.Equal(scene, Scene);
        }
    }

    [Fact]
    public void EscapeOnTheLeaguesPageDoesWhatItsBackButtonDoes()
    {
        // The stored 1 has to become 0, as it does for BackButton. Reaching scene 3 alone would
        // not show that Escape does the button's other work.
        Open("Leagues", With("endless=1"));
        Tap(Key.Escape);
        r.Step(3);
        Assert.Equal(3, Scene);
        Assert.Equal(0, Pref("endless"));
    }
}
