// Tests of the navigator's table, of directional focus by geometry, and of input belonging to the focused window.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Drives a headless game to check how its pages are reached and how input reaches them. The page
/// tests start a scene through Race or Journey, press a control or set the focus, step some frames
/// and then read the active scene, the focus and the store. The window tests make the backend
/// report lost focus or a minimised window and look at the bindings and the pause flag. Game state
/// sits in statics such as RaceLoad and GameController, so the tests rely on the assembly running
/// them one after another. A scripted press is tied to frame numbers, so Time.frameCount has to be
/// read just before the press is scheduled.
/// </summary>
[AdvertsOff]
public class NavigatorTests
{
    /// <summary>
    /// One theory case comes from each row of Navigator.Pages, so a page added to the table is
    /// tested without an edit here, provided SceneName can turn its index into the registered name.
    /// </summary>
    public static IEnumerable<object[]> Pages => Navigator.Pages.Select(p => new object[] { p.scene });

    [Theory]
    [MemberData(nameof(Pages))]
    public void EveryRowOfTheTableIsAButtonOnItsPageAndThePageHasOneBackKey(int scene)
    {
        var r = Race.Start(SceneName(scene));
        r.Step(2);
        foreach (var route in Navigator.PageOf(scene).routes)
        {
            var go = GameObject.Find(route.button);
            // A missing object makes the left side null, so the assertion fails with the button
            // and scene in its message instead of throwing.
            Assert.True(go?.GetComponent<UIButton>() != null, $"{route.button} is not a button on scene {scene}");
        }
        // Fails on no back key as well as on two, since two would both answer the same press.
        Assert.Single(r.e.FindAll<PageBackKey>());
    }

    /// <summary>
    /// Race.Start wants a name, the table holds an index. An index not listed falls through to the
    /// league pages, counted from one: FirstLevelPage gives "League1" and FirstLevelPage + 3 gives
    /// "League4". An unlisted index of another kind would get a wrong league name, so name it here.
    /// </summary>
    static string SceneName(int scene) => scene switch
    {
        SceneIds.Home => "Home", SceneIds.Garage => "Garage", SceneIds.Riders => "Riders", SceneIds.Mode => "Mode",
        SceneIds.Leagues => "Leagues", SceneIds.EndlessMode => "EndlessMode", SceneIds.SpinWheel => "SpinWheel",
        SceneIds.SpinWheelAfterRace => SceneIds.SpinWheelAfterRaceName, _ => "League" + (scene - SceneIds.FirstLevelPage + 1),
    };

    [Fact]
    public void TheLatchHoldsOneLoadWhateverPageAsks()
    {
        var r = Race.Start("Mode");
        r.Step(2);
        var first = Navigator.Go("LeaguesButton");
        Assert.NotNull(first);
        Assert.True(RaceLoad.Started);
        // No step has run since the first press, so the refusal has to come from the latch set
        // inside Go, not from the scene having changed.
        Assert.Null(Navigator.Go("EndlessButton"));
        Assert.Null(Navigator.Back());
        Assert.Equal(1, r.e.prefs.GetInt(Keys.Way));
        Assert.Equal(0, r.e.prefs.GetInt(Keys.Endless)); // the refused press stored nothing
        r.Step(6);
        Assert.Equal(SceneIds.Leagues, r.e.activeSceneIndex);
        // The latch must open again once the scene is in, or the new page could start no load.
        Assert.False(RaceLoad.Started);
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    [InlineData(Device.Pointer)]
    public void TheLastLeagueIsReachedByEveryDevice(Device d)
    {
        var j = Journey.Start(d, "Leagues", new() { [Keys.TotalCash] = 50000 });
        j.Wait(2);
        // A pointer can press just what is on screen, so it scrolls the row first; keys and pad
        // walk the focus to the card.
        if (d == Device.Pointer) for (int i = 0; i < 3; i++) j.Press("ScrollRightButton", 20);
        else j.Reach("Super_Final").Wait(30);
        // the card is on screen where it is pressed
        var at = Journey.PixelOf(Journey.Control("Super_Final"));
        Assert.InRange(at.X, 0f, Screen.width);
        j.Press("Super_Final");
        j.UntilScene(SceneIds.FirstLevelPage + 3);
    }

    [Fact]
    public void AClosedLeagueSaysWhatOpensItAndKeepsTheFocus()
    {
        var r = Race.Start("Leagues");
        r.Step(2);
        var card = GameObject.Find("Regional_champ").GetComponent<UIButton>();
        r.e.ui.focus = card;
        // First and last frame are the same, so Enter is down for a single frame.
        int f = Time.frameCount; r.input.Hold(Key.Enter, f, f); r.Step(3);
        Assert.Equal(SceneIds.Leagues, r.e.activeSceneIndex);
        Assert.Equal(LeaguePrice.ClosedText(2), ScreenNotice.Shown);
        // The line above takes its expected text from the game itself; this one pins the number
        // the player must read.
        Assert.Contains("15000", ScreenNotice.Shown);
        Assert.Same(card, r.e.ui.focus);
    }

    [Theory]
    // from, key, to: the nearest control that way by the rectangles on screen
    [InlineData("Garage", "HomeButton", Key.Right, "NextBikeButton")]
    [InlineData("Garage", "Bike2Button", Key.Right, "Bike3Button")]
    [InlineData("Garage", "ContinueButton", Key.Left, "Bike4Button")]
    public void ADirectionalMoveGoesToTheNearestControlThatWay(string scene, string from, Key key, string to)
    {
        var r = Race.Start(scene);
        r.Step(3);
        // The focus is placed by hand, so the result depends on the geometry and not on what the
        // page focuses first.
        r.e.ui.focus = GameObject.Find(from).GetComponent<UIButton>();
        int f = Time.frameCount; r.input.Hold(key, f, f); r.Step(2);
        Assert.Equal(to, r.e.ui.focus?.gameObject.name);
    }

    [Fact]
    public void OnTheSettingsPanelTheRowOfPagesIsLevelAndNothingAboveVideoIsSkipped()
    {
        var j = Journey.Start(Device.Keys, "Home");
        j.Press("SettingsButton", 12);
        j.Press("ControlsButton", 12);
        j.Back(settle: 12);
        j.AssertFocus("ControlsButton");
        // Controls, then Audio, then Video: one step per press shows that the row counts as level
        // and that Audio is not jumped over.
        j.Key(Key.Left);
        j.AssertFocus("AudioButton");
        j.Key(Key.Left);
        j.AssertFocus("VideoButton");
    }

    [Fact]
    public void NearestJudgesRectanglesLevelOnesFirst()
    {
        var r = Race.Start("Home");
        var root = new GameObject("Probe");
        UIButton B(string n, float x, float y, float w, float h)
        {
            var go = new GameObject(n);
            go.transform.SetParent(root.transform);
            go.transform.localPosition = new Vector3(x, y, 0);
            var b = go.AddComponent<UIButton>(); b.hitWidth = w; b.hitHeight = h;
            return b;
        }
        var from = B("From", 0, 0, 100, 40);
        var farLevel = B("FarLevel", 600, 0, 100, 40);
        var nearLow = B("NearLow", 150, -200, 100, 40);
        var behind = B("Behind", -150, 0, 100, 40);
        // The starting button is in the list too, and the search must never return it.
        var list = new List<UIButton> { from, farLevel, nearLow, behind };
        // FarLevel is 600 away and NearLow about 250, yet FarLevel wins to the right because it is
        // level with the start.
        Assert.Same(farLevel, UISystem.Nearest(list, from, new Vector2(1, 0)));
        Assert.Same(behind, UISystem.Nearest(list, from, new Vector2(-1, 0)));
        Assert.Same(nearLow, UISystem.Nearest(list, from, new Vector2(0, -1)));
        // Nothing lies above, so the answer is null; the search does not wrap round to NearLow.
        Assert.Null(UISystem.Nearest(list, from, new Vector2(0, 1)));
    }
}

/// <summary>Input belongs to the focused window; a minimised window pauses the race.</summary>
[AdvertsOff]
public class WindowFocusTests
{
    [Fact]
    public void KeysAndPadsOfAnUnfocusedWindowCountAsReleased()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        // With this setting off the race runs on, so the keys are seen released by the focus rule
        // and not through a pause.
        r.e.settings.SetInt(DesktopSettings.PauseOnFocusLoss, 0);
        r.Ghost();
        // The script holds both inputs for the whole test. Any release seen below therefore comes
        // from the window's focus, and no new press is needed when it returns.
        r.input.Hold(Key.Up, 0, 100000);
        r.input.Pad(PadButton.A, 0, 100000);
        r.Step(60);
        Assert.True(PlayerController.isAcceleratorPressed || SpeedoMeter.speed_kmph > 0f);
        r.b.RaiseFocusLost();
        r.Step(2);
        Assert.False(Input.GetKey(Key.Up));
        Assert.False(Input.pad.Held(PadButton.A));
        Assert.False(ControlBindings.Held(RaceAction.Accelerate));
        r.b.RaiseFocusGained();
        r.Step(2);
        Assert.True(ControlBindings.Held(RaceAction.Accelerate));
    }

    [Fact]
    public void APadPressWhileUnfocusedDoesNotResumeAPausedRace()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        r.b.RaiseFocusLost();
        r.Step(20);
        Assert.True(GameController.isPaused);
        int f = Time.frameCount;
        // Two presses ten frames apart, both inside the 40 steps below, so neither button gets
        // through to the pause panel.
        r.input.Pad(PadButton.A, f, f + 1);
        r.input.Pad(PadButton.Start, f + 10, f + 11);
        r.Step(40);
        Assert.True(GameController.isPaused);
    }

    [Fact]
    public void AMinimisedWindowPausesTheRaceAndTheRestoredWindowShowsThePausePanel()
    {
        var r = Race.Start("Endless");
        // Switched off to prove that minimising pauses by itself, whatever the focus setting says.
        r.e.settings.SetInt(DesktopSettings.PauseOnFocusLoss, 0);
        r.UntilStart();
        r.b.Minimize();
        r.Step(20);
        Assert.True(GameController.isPaused);
        r.b.Restore();
        r.Step(2);
        Assert.True(GameObject.Find("PauseContainer")?.activeInHierarchy);
        Assert.True(GameController.isPaused);
        Assert.Equal("ResumeButton", r.e.ui.focus?.gameObject.name);
    }

    [Fact]
    public void TheVideoPageSaysWhatThePlatformGave()
    {
        var r = Race.Start("Home");
        // Makes the backend grant borderless when fullscreen is asked for, so the wish and the
        // result differ.
        r.b.fullscreenGives = WindowMode.Borderless;
        r.Step(2);
        SettingsPages.Change(DesktopSettings.WindowMode, (int)WindowMode.Fullscreen);
        GameObject.Find("SettingsButton").GetComponent<UIButton>().Click(); r.Step(12);
        GameObject.Find("VideoButton").GetComponent<UIButton>().Click(); r.Step(12);
        Assert.Equal("FULLSCREEN (GOT BORDERLESS)", GameObject.Find("WindowModeValue").GetComponent<UILabel>().text);
        // With null the backend grants what was asked. The label must follow within two steps
        // while the page stays open.
        r.b.fullscreenGives = null;
        r.Step(2);
        Assert.Equal("FULLSCREEN", GameObject.Find("WindowModeValue").GetComponent<UILabel>().text);
    }
}
