// Tests that the screens' texts keep inside the boxes they were given, measured from the fonts as the window draws them.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class TextFitTests
{
    /// <summary>
    /// Tolerance in reference units, so rounding in the measured text doesn't fail a label that
    /// fits.
    /// </summary>
    const float Slack = 0.5f;

    /// <summary>
    /// Turns a corner and a size into two corners: (10, 20, 30, 5) becomes (10, 20, 40, 25). Y
    /// grows upward, so y0 is the lower edge.
    /// </summary>
    static (float x0, float y0, float x1, float y1) Box((float x, float y, float w, float h) r) => (r.x, r.y, r.x + r.w, r.y + r.h);

    static UILabel Label(string name) => GameObject.Find(name).GetComponent<UILabel>();
    static (float x0, float y0, float x1, float y1) RectOf(string name) => Box(GameObject.Find(name).GetComponent<UIWidget>().RefRect);

    /// <summary>The label's drawn text lies inside its own box and inside <paramref name="within"/>.</summary>
    static void AssertInside(UILabel l, (float x0, float y0, float x1, float y1) within, string where)
    {
        var ink = Box(TextMeasure.Ink(l));
        var own = Box(l.RefRect);
        // Only the sizes are compared with the label's own box; where the text actually lies is
        // checked next, against the outer limits.
        Assert.True(ink.x1 - ink.x0 <= own.x1 - own.x0 + Slack && ink.y1 - ink.y0 <= own.y1 - own.y0 + Slack,
            $"{where}: \"{l.text}\" is {ink.x1 - ink.x0:0} x {ink.y1 - ink.y0:0} in a box of {own.x1 - own.x0:0} x {own.y1 - own.y0:0}");
        Assert.True(ink.x0 >= within.x0 - Slack && ink.x1 <= within.x1 + Slack && ink.y0 >= within.y0 - Slack && ink.y1 <= within.y1 + Slack,
            $"{where}: \"{l.text}\" spans {ink.x0:0}..{ink.x1:0} x {ink.y0:0}..{ink.y1:0}, outside {within.x0:0}..{within.x1:0} x {within.y0:0}..{within.y1:0}");
    }

    /// <summary>
    /// Draws each side in by the same amount, to keep text off a border: (0, 0, 100, 50) shrunk by
    /// 12 is (12, 12, 88, 38).
    /// </summary>
    static (float x0, float y0, float x1, float y1) Shrunk((float x0, float y0, float x1, float y1) r, float by) => (r.x0 + by, r.y0 + by, r.x1 - by, r.y1 - by);

    /// <summary>
    /// Opens one settings page from the home screen. The UI scale is stored and applied before the
    /// first click, so the pages open at that scale, and each click gets 12 steps to take effect.
    /// </summary>
    static Race Settings(string pageButton, int w, int h, int uiScale = 100)
    {
        var r = Race.Start("Home", screenWidth: w, screenHeight: h);
        r.e.settings.SetInt(DesktopSettings.UiScale, uiScale);
        DesktopSettings.ApplyRuntime(r.e);
        r.Step();
        GameObject.Find("SettingsButton").GetComponent<UIButton>().Click();
        r.Step(12);
        GameObject.Find(pageButton).GetComponent<UIButton>().Click();
        r.Step(12);
        return r;
    }

    public static TheoryData<int, int> Screens() => new() { { 1280, 720 }, { 1024, 768 }, { 800, 600 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheKeysPageHintKeepsInsideThePanelAndClearOfItsButtons(int w, int h)
    {
        var r = Settings("ControlsButton", w, h);
        GameObject.Find("KeyBindingsButton").GetComponent<UIButton>().Click();
        r.Step(12);
        var pages = r.Find<SettingsPages>();
        var panel = Shrunk(RectOf("KeysPanelCard"), 12);
        var shieldRow = RectOf("Bind_shield_Key");
        var done = RectOf("KeysDoneButton");
        // between the last row and the buttons, inside the panel's border
        var room = (panel.x0, done.y1, panel.x1, shieldRow.y0);
        void Check(string state)
        {
            r.Step(2);
            AssertInside(Label("KeysHint"), room, $"{w}x{h}, {state}");
        }
        Check("idle");
        foreach (var a in ControlBindings.Actions)
            foreach (var d in new[] { BindDevice.Keyboard, BindDevice.Pad })
            {
                // Each pairing of action and device is begun and measured while it waits for
                // input, then cancelled so that the next one starts from idle.
                pages.remap.Begin(a, d);
                Check($"waiting for {a} on {d}");
                pages.remap.Cancel();
            }
    }

    /// <summary>Every stepper's value on the settings pages sits between its two arrows.</summary>
    [Theory]
    [InlineData("VideoButton", 1280, 720, 150)]
    [InlineData("VideoButton", 1024, 768, 125)]
    [InlineData("VideoButton", 800, 600, 125)]
    [InlineData("VideoButton", 800, 600, 150)]
    [InlineData("AudioButton", 800, 600, 100)]
    [InlineData("ControlsButton", 800, 600, 100)]
    public void EverySettingsValueSitsBetweenItsArrows(string page, int w, int h, int uiScale)
    {
        var r = Settings(page, w, h, uiScale);
        r.Step(2);
        int seen = 0;
        foreach (var less in r.e.FindAll<UIButton>().Where(b => b.gameObject.activeInHierarchy && b.gameObject.name.EndsWith("Less")).ToList())
        {
            // Cuts the four letters of "Less" off the name: UiScaleLess gives UiScale, from which
            // the row's Value and More objects are found.
            string row = less.gameObject.name[..^4];
            var l = Label(row + "Value");
            // From 4 units right of the left arrow to 4 units left of the right arrow; the height
            // is that of the right arrow.
            var between = (Box(less.RefRect).x1 + 4, RectOf(row + "More").y0, RectOf(row + "More").x0 - 4, RectOf(row + "More").y1);
            AssertInside(l, between, $"{row} at {w}x{h}, UI {uiScale} %");
            seen++;
        }
        // The rows are found by name, so without this count a page that failed to open, or renamed
        // buttons, would pass with nothing checked.
        Assert.True(seen >= 3);
        if (page == "VideoButton" && uiScale > 100 && w == 800) Assert.Contains("FITS", Label("UiScaleValue").text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void EveryLevelsObjectiveFitsTheLevelPagesCardBesideItsTitle(int w, int h)
    {
        for (int league = 1; league <= 4; league++)
        {
            var r = Race.Start("League" + league, screenWidth: w, screenHeight: h);
            r.Step();
            var card = Shrunk(RectOf("LevelInfo"), 6);
            for (int k = 1; k <= 10; k++)
            {
                // Ten levels to a league: league 3, button 4 is level 24.
                int level = (league - 1) * 10 + k;
                // Focus alone, without a click, makes the card show a level; two steps let it
                // catch up.
                r.e.ui.focus = GameObject.Find($"Level{k}Button").GetComponent<UIButton>();
                r.Step(2);
                var title = Label("LevelInfoTitle");
                var text = Label("LevelInfoText");
                // The title and objective are compared with the level first, so that the
                // measurements below can't be taken from the previous level's text.
                Assert.Equal($"LEVEL {level}", title.text);
                Assert.Equal(LevelCatalogue.ObjectiveText(level.ToString(), 0), text.text);
                AssertInside(title, card, $"level {level}'s title at {w}x{h}");
                AssertInside(text, card, $"level {level}'s objective at {w}x{h}");
                // the objective keeps a clear gap from the title
                var t = Box(TextMeasure.Ink(title));
                var o = Box(TextMeasure.Ink(text));
                // Either arrangement will do: the objective at least 12 units to the right of the
                // title, or at least 6 below it.
                bool apart = t.x1 + 12 <= o.x0 || o.y1 + 6 <= t.y0;
                Assert.True(apart, $"level {level} at {w}x{h}: the objective ({o.x0:0}..{o.x1:0}, {o.y0:0}..{o.y1:0}) crowds the title ({t.x0:0}..{t.x1:0}, {t.y0:0}..{t.y1:0})");
                // and stays readable
                Assert.True(text.fontSize >= 15, $"level {level}: the objective is drawn at {text.fontSize}");
            }
        }
    }

    [Fact]
    public void EveryRacesObjectivePopUpHoldsItsText()
    {
        // The forty numbered levels and the time attack, each started as its own race.
        var scenes = Enumerable.Range(1, 40).Select(i => i.ToString()).Append(SceneIds.TimeAttackName);
        foreach (var scene in scenes)
        {
            var r = Race.Start(scene);
            r.Step();
            var pop = GameObject.Find("HUD").transform.FindDeep("TargetLabel").gameObject;
            pop.SetActive(true);
            // Full size is set by hand, so the text and panel are measured as they are when the
            // pop-up is fully open.
            pop.transform.localScale = System.Numerics.Vector3.One;
            var text = pop.transform.Find("TargetText").GetComponent<UILabel>();
            text.text = LevelCatalogue.ObjectiveText(scene, 95);
            r.Step();
            var panel = Shrunk(Box(pop.transform.Find("TargetPanel").GetComponent<UISprite>().RefRect), 6);
            AssertInside(text, panel, $"the pop-up of {scene}");
            var title = Box(TextMeasure.Ink(pop.transform.Find("TargetTitle").GetComponent<UILabel>()));
            var ink = Box(TextMeasure.Ink(text));
            // The objective's upper edge must stay at least 4 units below the title's lower edge.
            Assert.True(ink.y1 + 4 <= title.y0, $"{scene}: the objective reaches up to {ink.y1:0}, the title starts at {title.y0:0}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(80)]
    [InlineData(100)]
    public void AVolumeBarIsFilledToItsValue(int volume)
    {
        var r = Race.Start("Home");
        r.e.settings.SetInt(DesktopSettings.MasterVolume, volume);
        r.Step();
        GameObject.Find("SettingsButton").GetComponent<UIButton>().Click();
        r.Step(12);
        GameObject.Find("AudioButton").GetComponent<UIButton>().Click();
        r.Step(12);
        var track = GameObject.Find("MasterVolumeTrack").GetComponent<UISprite>().RefRect;
        // Takes the span that is drawn and not the sprite's own rectangle, as the two can differ
        // for a part-filled bar.
        var (x0, x1) = DrawnFill.Span(GameObject.Find("MasterVolumeFill").GetComponent<UISprite>());
        Assert.Equal(track.x, x0, 0.5);
        // The fill ends at the same share of the track as the volume: on a track 200 wide, 30 ends
        // 60 from the left, and 0 ends where it starts. The 0.5 is a tolerance in units, not a
        // number of decimals.
        Assert.Equal(track.x + track.w * volume / 100f, x1, 0.5);
    }
}
