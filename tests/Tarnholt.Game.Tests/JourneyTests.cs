// The player's first journeys, walked by keys alone, by a pad alone and by pointer presses alone.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Each journey a new player walks first, from the page where it starts to where it ends, by one device
/// alone; each checks the scene and what was stored.</summary>
[AdvertsOff]
public class JourneyTests
{
    public static IEnumerable<object[]> Devices => new[] { new object[] { Device.Keys }, new object[] { Device.Pad }, new object[] { Device.Pointer } };

    /// <summary>Level 1 won with a gift box picked up: the race is set up as won; the walk starts there.</summary>
    static Journey WonLevelOne(Device d, bool giftBox)
    {
        var j = Journey.Start(d, "1");
        j.r.Ghost();
        j.Until(() => GameController.isStartNow, 400, "the start");
        j.Wait(35);
        if (giftBox) PlayerController.isGotGiftBox = true;
        j.r.Player.OnTriggerEnter(GameObject.Find("FinishPoint").GetComponent<Collider>());
        return j;
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void WinThenGiftBoxThenTheCompleteScreenThenNext(Device d)
    {
        var j = WonLevelOne(d, giftBox: true);
        j.Until(() => GameObject.Find("GifBoxContainer")?.GetComponent<TweenPosition>()?.factor >= 1f, 200, "the gift box");
        j.AssertFocus("Box");
        for (int i = 0; i < 3; i++) j.Press("Box", 30); // each press shakes the box for two thirds of a second
        j.Until(() => j.Focus?.gameObject.name == "NextLevelButton" || (d == Device.Pointer && GameObject.Find("LevelCompleteContainer")?.GetComponent<TweenPosition>()?.factor >= 1f), 400, "the level complete screen");
        j.Until(() => GameObject.Find("LevelCompleteContainer").GetComponent<TweenPosition>().factor >= 1f, 100, "the slide");
        j.AssertFocus("NextLevelButton");
        Assert.True(j.Pref("coin") > 0, "the gift box paid nothing");
        Assert.True(j.Pref("TotalCash") > 0, "the win credited no cash");
        j.Press("NextLevelButton");
        j.UntilScene(SceneIds.FirstLevelPage, 200);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void TheCompleteScreenWithoutAGiftBoxOpensOnNextAndMovesAlongItsRow(Device d)
    {
        var j = WonLevelOne(d, giftBox: false);
        j.Until(() => GameObject.Find("LevelCompleteContainer").GetComponent<TweenPosition>().factor >= 1f, 300, "the level complete screen");
        j.AssertFocus("NextLevelButton");
        j.Press("HomeLevelButton");
        j.UntilScene(SceneIds.Home, 200);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void HomeToThePrizeWheelAndBack(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.AssertFocus("PlayButton");
        j.Press("SpinButton");
        j.UntilScene(SceneIds.SpinWheel);
        j.Wait(3);
        j.AssertFocus("PlayButton");
        j.Back();
        j.UntilScene(SceneIds.Home);
        // and again, now that a page has been left once
        j.Wait(3);
        j.Press("SpinButton");
        j.UntilScene(SceneIds.SpinWheel);
        j.Wait(3);
        j.Back();
        j.UntilScene(SceneIds.Home);
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    [InlineData(Device.Pointer)]
    public void RemapOneSlotOfAnActionAndRideWithIt(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.Press("SettingsButton", 12);
        j.Press("ControlsButton", 12);
        j.Press("KeyBindingsButton", 12);
        j.AssertFocus("Bind_accelerate_Key");
        string cell = d == Device.Pad ? "Bind_accelerate_Pad2" : "Bind_accelerate_Key2";
        j.Press(cell);
        // the press that opened the capture is not taken, and the capture waits
        Assert.Equal(RemapSession.Stage.Waiting, j.r.Find<SettingsPages>().remap.stage);
        if (d == Device.Pad) j.Pad(PadButton.X);
        else j.Key(Key.Space);
        j.Wait(3);
        if (d == Device.Pad)
        {
            Assert.Equal((int)PadButton.X, ControlBindings.Code(j.r.e.settings, BindDevice.Pad, RaceAction.Accelerate, 1));
            Assert.Equal((int)PadButton.RT, ControlBindings.Code(j.r.e.settings, BindDevice.Pad, RaceAction.Accelerate, 0));
        }
        else
        {
            Assert.Equal(KeyCodes.Space, ControlBindings.Code(j.r.e.settings, BindDevice.Keyboard, RaceAction.Accelerate, 1));
            Assert.Equal(KeyCodes.Up, ControlBindings.Code(j.r.e.settings, BindDevice.Keyboard, RaceAction.Accelerate, 0));
        }
        Assert.Equal(0, Scenes.activeIndex);
        Assert.NotNull(GameObject.Find("KeysDoneButton"));
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void ACaptureIsCancelledByTheDevicesOwnBackAndTheBindingStays(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.Press("SettingsButton", 12);
        j.Press("ControlsButton", 12);
        j.Press("KeyBindingsButton", 12);
        var dev = d == Device.Pad ? BindDevice.Pad : BindDevice.Keyboard;
        j.Press(d == Device.Pad ? "Bind_brake_Pad" : "Bind_brake_Key");
        int before = ControlBindings.Code(j.r.e.settings, dev, RaceAction.Brake, 0);
        j.Back();
        var remap = j.r.Find<SettingsPages>().remap;
        Assert.Equal(RemapSession.Stage.Idle, remap.stage);
        Assert.Equal(before, ControlBindings.Code(j.r.e.settings, dev, RaceAction.Brake, 0));
        // the page stays; the next back leaves it for the controls page
        j.Wait(12);
        Assert.NotNull(GameObject.Find("KeysDoneButton"));
        Assert.Equal(0, j.Scene);
    }
}

/// <summary>The same journeys run by the real executable, through <c>--input</c> keys and <c>pad:</c> items alone.</summary>
[AdvertsOff]
public class JourneyGameTests
{
    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void ThePrizeWheelFromHomeAndBack(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.Press("SpinButton");
        j.UntilScene(SceneIds.SpinWheel);
        j.Wait(3);
        j.Back();
        j.UntilScene(SceneIds.Home);
        var run = j.RunTheGame("Home");
        Assert.Equal((j.SceneName, j.Scene), (run.scene, run.buildIndex));
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void RemapByTheKeysPage(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.Press("SettingsButton", 12);
        j.Press("ControlsButton", 12);
        j.Press("KeyBindingsButton", 12);
        j.Press(d == Device.Pad ? "Bind_accelerate_Pad2" : "Bind_accelerate_Key2");
        if (d == Device.Pad) j.Pad(PadButton.X); else j.Key(Key.Space);
        j.Wait(3);
        var run = j.RunTheGame("Home");
        Assert.Equal("Home", run.scene);
        if (d == Device.Pad) Assert.Equal(((int)PadButton.X, (int)PadButton.RT), (run.Setting("pad_accelerate_2"), run.Setting("pad_accelerate", (int)PadButton.RT)));
        else Assert.Equal((KeyCodes.Space, KeyCodes.Up), (run.Setting("key_accelerate_2"), run.Setting("key_accelerate", KeyCodes.Up)));
    }
}

/// <summary>Probe: which control each arrow reaches from each control of a page.</summary>
public class NavProbe
{
    [Theory]
    [InlineData("Garage")]
    public void Print(string scene)
    {
        var r = Race.Start(scene); r.Step(3);
        r.e.ui.keyboardNavigation = true;
        var buttons = r.e.FindAll<UIButton>().Where(b => b.gameObject.activeInHierarchy && b.enabled && b.isEnabled && b.navigable).ToList();
        foreach (var b in buttons)
        {
            var line = b.gameObject.name + ":";
            foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                r.e.ui.focus = b; int f = Time.frameCount; r.input.Hold(k, f, f); r.Step(2);
                line += $" {k}->{r.e.ui.focus?.gameObject.name}";
            }
            Console.WriteLine(line);
        }
    }
}
