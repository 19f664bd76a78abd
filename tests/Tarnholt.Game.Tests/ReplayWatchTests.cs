// Tests of watching a replay from the result screen: its badge, skipping it, and the pause panel left out.
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class ReplayWatchTests
{
    /// <summary>An Endless ride paused once (Escape at step 200, resumed at 300) that ends in a crash; the failed
    /// screen is up when this returns, with Watch replay pressed (by name: the set-up, not the journey).</summary>
    static (Engine e, HeadlessBackend b, string atPress, Replay r) Watch()
    {
        var e = ReplayTests.NewEngine(3, p => p.SetInt(Keys.Coin, 50));
        var b = (HeadlessBackend)e.backend;
        b.script = InputScript.Parse("up@0-3000,escape@200-201,escape@300-301", out _);
        e.LoadSceneImmediate(SceneIds.Endless);
        e.Step();
        bool paused = false;
        int i = 0;
        while (i++ < 3000 && !GameController.isLevelFailed) { e.Step(); paused |= GameController.isPaused; }
        Assert.True(paused, "the ride was meant to be paused once");
        Assert.True(GameController.isLevelFailed, "the ride was meant to end in a crash");
        e.Run(100);
        // an advert after the crash goes with the back key
        b.script.custom = (f, raw) => raw.keys[(int)Key.Escape] = f % 2 == 0;
        for (int k = 0; k < 600 && e.ui.modal; k++) e.Step();
        b.script.custom = null;
        e.Run(60);
        var atPress = ReplayTests.Fingerprint(e);
        bool pressed = false;
        b.script.custom = (f, raw) => { if (!pressed) { raw.pressNames.Add("WatchReplayButton"); pressed = true; } };
        e.Step();
        b.script.custom = null;
        Assert.True(e.replays.Playing);
        return (e, b, atPress, e.replays.last[SceneIds.EndlessName]);
    }

    static GameObject Live(string name) => GameObject.Find(name);

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("pointer")]
    public void AReplayShowsItsBadgeAndIsSkippedToItsResultScreenByEveryDevice(string device)
    {
        var (e, b, atPress, r) = Watch();
        // drawn frames of the window, each one logic step at this frame time
        for (int k = 0; k < 40; k++) e.Frame();
        Assert.True(e.replays.Playing);
        Assert.Equal(ReplayWatch.BadgeText, Live("ReplayBadgeText")?.GetComponent<UILabel>().text);
        Assert.NotNull(Live("ReplaySkip"));
        int left = e.replays.StepsLeft;
        Assert.True(left > 300, $"{left} steps left");
        int f = Time.frameCount;
        switch (device)
        {
            case "keys": b.script.Hold(Key.Escape, f, f); break;
            case "pad": b.script.Pad(PadButton.B, f, f); break;
            default:
                var rr = Live("ReplaySkip").GetComponent<UISprite>().RefRect;
                var at = UISystem.RefToScreen(new System.Numerics.Vector2(rr.x + rr.w / 2, rr.y + rr.h / 2));
                b.script.custom = (s, raw) => { raw.mouse = at; raw.mouseDown = s == f; };
                break;
        }
        int frames = 0;
        while (e.replays.Playing && frames < 400) { e.Frame(); frames++; }
        Assert.False(e.replays.Playing);
        Assert.True(frames < left / 4, $"skipped in {frames} drawn frames for {left} steps");
        // on the result screen, as the race ended
        Assert.Equal(atPress, ReplayTests.Fingerprint(e));
        Assert.True(GameController.isLevelFailed && Live("FailContainer") != null);
        Assert.Null(Live("ReplayBadge"));
        Assert.Null(Live("ReplaySkip"));
        Assert.Equal(1f, e.audio.masterVolume);
    }

    [Fact]
    public void ThePausePanelOfTheRideIsNotShownOverItsReplayAndItsTimeRunsThrough()
    {
        var (e, b, atPress, r) = Watch();
        int frames = 0, pausedFrames = 0, stepsBefore = Time.frameCount;
        while (e.replays.Playing && frames < 5000)
        {
            e.Frame();
            frames++;
            if (!GameController.isPaused || GameController.isLevelFailed) continue;
            pausedFrames++;
            var card = Live("PauseCard")?.GetComponent<UIWidget>();
            Assert.True(card == null || card.FinalAlpha == 0f, "the pause panel is drawn over the replay");
        }
        Assert.False(e.replays.Playing);
        Assert.Equal(atPress, ReplayTests.Fingerprint(e));
        // the pause (100 steps) passed in a frame or two, and the time on the result screen ran through too
        Assert.InRange(pausedFrames, 0, 2);
        Assert.True(frames < r.frames - 100, $"{frames} drawn frames for {r.frames} steps");
    }
}
