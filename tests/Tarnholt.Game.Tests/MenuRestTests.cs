// Tests of the menus at rest: a still page rests, the showroom keeps turning, any change wakes it at once.
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>A still menu page rests (the window draws it at a low rate) while its turntable and music keep going;
/// the pointer, the keys and the pad wake it in the frame they act, and a race never rests.</summary>
public class MenuRestTests : MenuTest
{
    int StepsToRest(int max = 200)
    {
        for (int i = 1; i <= max; i++) { r.Step(); if (r.e.rest.resting) return i; }
        return -1;
    }

    [Fact]
    public void TheStillHomePageRestsWhileTheTurntableAndTheMusicGoOn()
    {
        Open("Home", audio: new RecordingAudio());
        Assert.InRange(StepsToRest(), 1, 70);
        var table = GameObject.Find("Turntable").transform;
        var before = table.localRotation;
        r.Step(35);
        Assert.True(r.e.rest.resting);
        Assert.True(Mathx.Angle(before, table.localRotation) > 5f, "the turntable stopped");
        Assert.True(bg_music.instance != null && bg_music.instance.audiosource.isPlaying, "the music stopped");
    }

    [Fact]
    public void ThePointerOnAButtonWakesThePageInThatFrame()
    {
        Open("Home");
        var far = UISystem.RefToScreen(new System.Numerics.Vector2(20, 20));
        var at = far;
        r.input.custom = (_, raw) => raw.mouse = at;
        Assert.True(StepsToRest() > 0);
        var rr = Button("GarageButton").RefRect;
        at = UISystem.RefToScreen(new System.Numerics.Vector2(rr.x + rr.w / 2, rr.y + rr.h / 2));
        r.Step();
        Assert.False(r.e.rest.resting);
        Assert.True(Button("GarageButton").hovered);
        // the pointer held still over it: the page rests again
        Assert.True(StepsToRest() > 0);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void OpeningTheSettingsPanelKeepsThePageAwakeUntilItHasSlidIn(string by)
    {
        Open("Home");
        Assert.True(StepsToRest() > 0);
        // settings sits below garage, two moves down from PLAY
        int f = Time.frameCount;
        if (by == "keys") { r.input.Hold(Key.Down, f, f); r.input.Hold(Key.Down, f + 3, f + 3); r.input.Hold(Key.Enter, f + 6, f + 6); }
        else { r.input.Pad(PadButton.Down, f, f); r.input.Pad(PadButton.Down, f + 3, f + 3); r.input.Pad(PadButton.A, f + 6, f + 6); }
        r.Step();
        Assert.False(r.e.rest.resting);
        r.Step(8);
        Assert.True(GameObject.Find("SettingsPanel") != null, "the settings panel did not open");
        for (int i = 0; i < 8; i++) { r.Step(); Assert.False(r.e.rest.resting, $"rested {i} steps into the slide"); }
        Assert.True(StepsToRest() > 0);
    }

    [Fact]
    public void ARaceNeverRests()
    {
        r = Race.Start("Endless");
        for (int i = 0; i < 200; i++) { r.Step(); Assert.False(r.e.rest.resting); }
    }
}
