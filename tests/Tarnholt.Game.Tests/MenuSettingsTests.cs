// Tests of the home page's settings and exit panels.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// The settings and exit panels each have a static flag that is true while the panel is open, and
/// an animator whose state names the last trigger. An open panel's flag holds back the home page's
/// buttons and the other panel. The switches write their preferences at once, and the music player
/// follows its preference from frame to frame.
/// </summary>
public class MenuSettingsTests : MenuTest
{
    /// <summary>
    /// Searches below the root instead of by a global lookup, so the sprites are found while their
    /// panel is still closed.
    /// </summary>
    static UISprite Sprite(string name) => GameObject.Find("UI Root").transform.FindDeep(name).GetComponent<UISprite>();

    [Theory]
    // stored sound, stored music → shown sound, shown music (sound: 2 on, 1 off; music: 1 on, 2 off)
    [InlineData(null, null, 2, 1)] // a fresh install starts with both on
    [InlineData(0, 0, 2, 1)]       // and so does a broken one
    [InlineData(3, -1, 2, 1)]
    [InlineData(1, 2, 1, 2)]       // stored settings are shown as they are
    public void TheSwitchesShowTheStoredSettingsAndAFreshOrBrokenInstallHasBothOn(int? sound, int? music, int shownSound, int shownMusic)
    {
        Open("Home", p =>
        {
            // A null row leaves the key unwritten, which is how a fresh install differs from one
            // with a stored 0.
            if (sound is int s) p.SetInt("sound", s);
            if (music is int m) p.SetInt("music_on", m);
        });
        Assert.Equal(shownSound, Pref("sound"));
        Assert.Equal(shownMusic, Pref("music_on"));
        // Music has two sprites, of which one is enabled at a time; sound has one sprite that
        // changes its picture name.
        Assert.Equal(shownMusic == 1, Sprite("music_check").enabled);
        Assert.Equal(shownMusic == 2, Sprite("music_check_off").enabled);
        Assert.Equal(shownSound == 2 ? "on" : "off", Sprite("soundCheck").spriteName);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void TheSettingsPanelsControlsStandApart(int w, int h)
    {
        // This local r hides the inherited one, because the test needs a screen size of its own.
        // The button is therefore found and clicked directly.
        var r = Race.Start("Home", screenWidth: w, screenHeight: h);
        r.Step(3);
        GameObject.Find("SettingsButton").GetComponent<UIButton>().Click();
        r.Step(30);
        var names = new[] { "MusicButton", "SoundButton", "VideoButton", "AudioButton", "ControlsButton", "SettingsBackButton" };
        var rects = names.Select(n => (n, q: GameObject.Find(n).GetComponent<UIButton>().RefRect)).ToArray();
        foreach (var (a, qa) in rects)
            foreach (var (b, qb) in rects)
            {
                // Passes over a control paired with itself, pairs that share no column, and pairs
                // in the wrong order, as the loops produce each pair both ways. With a at y 100
                // and 60 high, b at 180 leaves a gap of 20 and passes; at 170 the gap is 10 and
                // fails.
                if (a == b || qa.x >= qb.x + qb.w || qb.x >= qa.x + qa.w || qa.y > qb.y) continue;
                // b is above a in the same column: a clear gap between them (the focus ring's room)
                float gap = qb.y - (qa.y + qa.h);
                Assert.True(gap >= 16f, $"{w}x{h}: {a} and {b} are {gap:0} apart");
            }
    }

    [Fact]
    public void TheSwitchesToggleOncePerPress()
    {
        Open("Home");
        Click("SettingsButton");
        r.Step(12);
        // Both switches start on. A press handled twice would put the value back, so each single
        // press must show a change: music goes from 1 to 2, but sound from 2 to 1, as their on
        // values differ.
        Click("MusicButton");
        Assert.Equal(2, Pref("music_on"));
        Assert.False(Sprite("music_check").enabled);
        Assert.True(Sprite("music_check_off").enabled);
        Click("MusicButton");
        Assert.Equal(1, Pref("music_on"));
        Assert.True(Sprite("music_check").enabled);

        Click("SoundButton");
        Assert.Equal(1, Pref("sound"));
        Assert.Equal("off", Sprite("soundCheck").spriteName);
        Click("SoundButton");
        Assert.Equal(2, Pref("sound"));
        Assert.Equal("on", Sprite("soundCheck").spriteName);
    }

    [Theory]
    [InlineData("SettingsButton", "SettingsBackButton")]
    [InlineData("ExitButton", "ResumeButton")]
    public void AnOpenPanelStopsTheHomeButtonsUntilItCloses(string open, string close)
    {
        Open("Home");
        Click(open);
        r.Step(12);
        Assert.True(open == "ExitButton" ? Exit_page.rest_button_ThrowExit : setting_show.rest_button_throwsetting);
        foreach (var b in new[] { "PlayButton", "GarageButton", "RiderButton" })
        {
            Click(b);
            // Six frames are enough for a load to finish, so a press that got through would show
            // as a changed scene.
            r.Step(6);
            Assert.Equal(0, Scene);
        }
        Assert.DoesNotContain(r.e.gui.commands, c => c.text == "Loading...");
        Click(close);
        r.Step(12);
        Assert.False(Exit_page.rest_button_ThrowExit || setting_show.rest_button_throwsetting);
        ClickAndSettle("GarageButton");
        Assert.Equal(1, Scene);
    }

    [Fact]
    public void PanelsSlideInAndOutWithTheirTriggers()
    {
        Open("Home");
        var settings = GameObject.Find("SettingsPanel").GetComponent<PanelSlide>();
        Assert.False(settings.content.activeSelf);
        Click("SettingsButton");
        Assert.Equal("set_trigger", setting_fir.animation_1.state);
        r.Step(3);
        Assert.True(settings.content.activeSelf);
        // Three frames in, the progress must lie strictly between the ends, so the panel slides
        // and does not jump. After 15 frames it is exactly 1, and the way back ends at exactly 0
        // with the content switched off again.
        Assert.InRange(settings.progress, 0.01f, 0.99f); // on its way
        r.Step(12);
        Assert.Equal(1f, settings.progress);
        Assert.True(Mathx.Approx(settings.shownPosition, settings.box.localPosition));
        Click("SettingsBackButton");
        Assert.Equal("set_back", setting_fir.animation_1.state);
        r.Step(15);
        Assert.Equal(0f, settings.progress);
        Assert.False(settings.content.activeSelf);
    }

    [Fact]
    public void OnePanelAtATime()
    {
        Open("Home");
        Click("ExitButton");
        r.Step(3);
        // With the exit panel up, the settings press is ignored and the exit animator keeps its
        // state. The second half tests the opposite order, where exit_up is still the state left
        // by the earlier close.
        Click("SettingsButton");
        Assert.False(setting_show.rest_button_throwsetting);
        Assert.Equal("exit_down", Exit_fir.Exit_animation.state);
        Click("ResumeButton");
        // No frames are stepped after ResumeButton, so the flag must clear with the press and not
        // when the slide ends.
        Click("SettingsButton");
        Assert.True(setting_show.rest_button_throwsetting);
        Click("ExitButton");
        Assert.False(Exit_page.rest_button_ThrowExit);
        Assert.Equal("exit_up", Exit_fir.Exit_animation.state);
    }

    [Fact]
    public void TheBackKeyOnTheHomePageOpensTheExitPanelButNotOverTheSettings()
    {
        Open("Home");
        Click("SettingsButton");
        Tap(Key.Escape);
        // Escape closes the settings, as their DONE button does, and nothing behind them
        Assert.False(Exit_page.rest_button_ThrowExit);
        Assert.False(setting_show.rest_button_throwsetting);
        Assert.Equal("set_back", setting_fir.animation_1.state);
        r.Step(12);
        Tap(Key.Escape);
        Assert.True(Exit_page.rest_button_ThrowExit);
        Assert.Equal("exit_down", Exit_fir.Exit_animation.state);
        Assert.Equal(0, Scene);
        // PlayButton is pressed with the exit panel still open, so the scene has to stay 0.
        ClickAndSettle("PlayButton");
        Assert.Equal(0, Scene);
    }

    [Fact]
    public void RateClosesThePanelMoreGamesKeepsItAndQuitQuits()
    {
        Open("Home");
        Click("ExitButton");
        r.Step(12);
        Click("MoreGamesButton");
        // MoreGamesButton opens a page and leaves the panel up, while RateButton closes it. That
        // is why ExitButton is pressed again before quitting.
        Assert.True(Exit_page.rest_button_ThrowExit);
        Assert.Equal(MenuConfig.MoreGamesUrl, App.openedUrls.Last());
        Click("RateButton");
        Assert.False(Exit_page.rest_button_ThrowExit);
        Assert.Equal("exit_up", Exit_fir.Exit_animation.state);
        Assert.Equal(MenuConfig.RateUrl, App.openedUrls.Last());
        Assert.StartsWith("https://", MenuConfig.RateUrl);
        Assert.StartsWith("https://", MenuConfig.MoreGamesUrl);
        Click("ExitButton");
        r.Step(12);
        Click("QuitButton");
        Assert.True(r.e.quitRequested);
    }

    [Fact]
    public void OneMusicPlayerLivesThroughEveryMenuPage()
    {
        Open("Home");
        var player = bg_music.instance;
        Assert.NotNull(player);
        Assert.True(player.audiosource.enabled);
        Assert.True(player.audiosource.isPlaying);
        Assert.True(player.audiosource.loop);
        Assert.Equal(0.5f, player.audiosource.volume);
        // The route visits each menu scene from 0 to 6, some twice, and ends at home, where the
        // player was first found. A page that made its own player would break the Same or the
        // Single check.
        foreach (var page in new[] { 3, 4, 6, 4, 3, 5, 1, 2, 0 })
        {
            r.e.LoadScene(page);
            r.Step(2);
            Assert.Equal(page, Scene);
            Assert.Same(player, bg_music.instance);
            Assert.Single(r.e.FindAll<bg_music>());
            Assert.True(player.audiosource.isPlaying);
        }
    }

    [Fact]
    public void TheMusicFadesOutAsARaceLoads()
    {
        var rec = new RecordingAudio();
        Open("Home", p => p.SetInt("music_on", 1), rec);
        r.Step(10);
        var music = rec.Voices.Single(v => v.clipName == "sound/menu_and_complete_fail");
        var src = bg_music.instance.audiosource;
        r.e.LoadScene(SceneIds.Endless);
        var peaks = new List<float>();
        // Waits up to 40 frames for the source to be switched off and then records 12 frames of
        // peaks. If it is never switched off, the list stays short and the count check fails.
        for (int f = 0; f < 40 && peaks.Count < 12; f++)
        {
            r.Step();
            if (!src.enabled) peaks.Add(music.framePeak);   // from the frame it is switched off
        }
        Assert.Equal(12, peaks.Count);
        // heard for about 0.2 s (seven frames), falling away, then silent
        int heard = peaks.FindIndex(p => p == 0f);
        // The index of the first silent frame is also the number of audible ones: 7 frames at 35 a
        // second are 0.2 s. If the music never falls silent, FindIndex gives -1, which is outside
        // the range too.
        Assert.InRange(heard, 6, 8);
        // The allowance of 0.01 is there because a waveform's peak varies a little from frame to
        // frame even while its volume falls.
        for (int i = 1; i < heard; i++) Assert.True(peaks[i] < peaks[i - 1] + 0.01f, $"frame {i} of the fade is louder than the one before");
        Assert.All(peaks.Skip(heard), p => Assert.Equal(0f, p));
    }

    [Fact]
    public void TheMusicFollowsTheSwitchAndIsSilentInRaces()
    {
        Open("Home");
        var src = bg_music.instance.audiosource;
        r.e.prefs.SetInt("music_on", 2);
        r.Step();
        Assert.False(src.enabled);
        r.e.prefs.SetInt("music_on", 1);
        r.Step();
        Assert.True(src.enabled && src.isPlaying);
        // a race silences it whatever the switch says
        r.e.LoadScene(11);
        r.Step(3);
        Assert.Equal(11, Scene);
        Assert.Same(src, bg_music.instance.audiosource);
        Assert.False(src.enabled);
        // The stored switch is still 1 here, so the longer wait shows that the player does not
        // turn itself back on during a race.
        r.Step(10);
        Assert.False(src.enabled);
        // back on a menu page with the music on it plays again
        r.e.LoadScene(4);
        r.Step(2);
        Assert.True(src.enabled && src.isPlaying);
        // with the switch neither on nor off the player keeps its state
        r.e.prefs.SetInt("music_on", 0);
        // 0 is neither on (1) nor off (2). The music was playing when it was written, so it must
        // go on playing.
        r.Step(3);
        Assert.True(src.enabled);
    }
}
