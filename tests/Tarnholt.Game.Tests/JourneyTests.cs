// The player's first journeys, walked by keys alone, by a pad alone and by pointer presses alone; the keyboard
// and pad walks are run again by the real executable through --input.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Each journey a new player walks first, from the page where it starts to where it ends, by one device
/// alone; each checks the scene and what was stored. A keyboard or pad walk is then run by the executable with the
/// same keys and pad input, and must end on the same scene with the same values stored.</summary>
[AdvertsOff]
public class JourneyTests
{
    public static IEnumerable<object[]> Devices => new[] { new object[] { Device.Keys }, new object[] { Device.Pad }, new object[] { Device.Pointer } };

    /// <summary>The executable, given the walk's keys or pad input, ends where the walk did with the same values.</summary>
    static Journey.GameRun SameInTheGame(Journey j, params string[] prefs)
    {
        if (j.device == Device.Pointer) return null;
        var run = j.RunTheGame();
        Assert.True((j.SceneName, j.Scene) == (run.scene, run.buildIndex), $"the game ended on {run.scene}, the walk on {j.SceneName}; script {j.Script}");
        foreach (var k in prefs) Assert.True(j.Pref(k) == run.Pref(k), $"{k}: walk {j.Pref(k)}, game {run.Pref(k)}");
        return run;
    }

    /// <summary>Step until a sliding screen (named) has come in.</summary>
    static void SlidIn(Journey j, string screen, int most = 400) =>
        j.Until(() => GameObject.Find(screen)?.GetComponent<TweenPosition>() is { } t && t.enabled == false && t.factor >= 1f
            || GameObject.Find(screen)?.GetComponent<TweenPosition>()?.factor >= 1f, most, screen);

    // ------------------------------------------------------------------ Home → League 1 → level, ride, pause → Home

    [Theory]
    [MemberData(nameof(Devices))]
    public void HomeToLevelOneRidePauseAndHome(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.AssertFocus("PlayButton");
        j.Press("PlayButton");
        j.UntilScene(SceneIds.Mode);
        j.Wait(2);
        j.AssertFocus("LeaguesButton");
        j.Press("LeaguesButton");
        j.UntilScene(SceneIds.Leagues);
        j.Wait(2);
        j.AssertFocus("Carrer");
        j.Press("Carrer");
        j.UntilScene(SceneIds.FirstLevelPage);
        j.Wait(2);
        j.AssertFocus("Level1Button");
        j.Press("Level1Button");
        j.UntilScene(SceneIds.OfLevel(1));
        j.Until(() => GameController.isStartNow, 400, "the start");
        // ride a few seconds with the device's own accelerator
        if (d == Device.Keys) j.HoldKey(Key.Up, 90);
        else if (d == Device.Pad) j.HoldTrigger(90);
        else j.HoldPointerOnObject("Accelerator", 90);
        Assert.True(SpeedoMeter.speed_kmph > 30f, $"the bike rides at {SpeedoMeter.speed_kmph} km/h");
        // pause: Escape, Start, or the pause button
        if (d == Device.Keys) j.Key(Key.Escape);
        else if (d == Device.Pad) j.Pad(PadButton.Start);
        else j.Press("PauseButton");
        j.Until(() => GameController.isPaused, 30, "the pause");
        j.Wait(12);
        j.AssertFocus("ResumeButton");
        j.Press("PauseContainer/HomeButton");
        j.UntilScene(SceneIds.Home, 200);
        Assert.Equal(1, j.Pref(Keys.Way));
        SameInTheGame(j, Keys.Way);
    }

    // ------------------------------------------------------------------ Lose → failed screen → each button

    /// <summary>An Endless ride with the device's accelerator held and no steering, into the traffic.</summary>
    static Journey LostEndless(Device d, Dictionary<string, int> store = null)
    {
        var j = Journey.Start(d, "Endless", store);
        j.Until(() => GameObject.Find("Accelerator") != null, 50, "the race");
        for (int i = 0; i < 40 && !GameController.isLevelFailed; i++)
        {
            if (d == Device.Keys) j.HoldKey(Key.Up, 60);
            else if (d == Device.Pad) j.HoldTrigger(60);
            else j.HoldPointerOnObject("Accelerator", 60);
        }
        Assert.True(GameController.isLevelFailed, "the ride never crashed");
        SlidIn(j, "LevelFailedContainer");
        j.Wait(2);
        j.AssertFocus("ReplayButton");
        return j;
    }

    [Theory]
    [InlineData(Device.Keys, "ReplayButton", SceneIds.Endless)]
    [InlineData(Device.Pad, "HomeButton", SceneIds.Home)]
    [InlineData(Device.Pointer, "NextButton", SceneIds.Mode)]
    [InlineData(Device.Keys, "NextButton", SceneIds.Mode)]
    [InlineData(Device.Pad, "ReplayButton", SceneIds.Endless)]
    [InlineData(Device.Pointer, "HomeButton", SceneIds.Home)]
    public void LoseThenTheFailedScreenLeadsOn(Device d, string button, int scene)
    {
        var j = LostEndless(d);
        j.Press("LevelFailedContainer/" + button);
        j.UntilScene(scene, 200);
        SameInTheGame(j, Keys.MaxDist);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void LoseThenTheShopAndBackToTheShopButtonThenSpinWithNoTicketSaysHowToBuyOne(Device d)
    {
        var j = LostEndless(d);
        j.Press("LevelFailedContainer/ShopButton");
        SlidIn(j, "ShopWindowContainer");
        j.Wait(2);
        j.AssertFocus("MagnetBuy");
        // a fresh store has no coins: refused, with its reason, and the focus stays
        j.Press("MagnetBuy");
        Assert.Equal(ShopController.NotEnoughCoinsText, ScreenNotice.Shown);
        j.AssertFocus("MagnetBuy");
        j.Back("ShopBackButton");
        SlidIn(j, "LevelFailedContainer");
        j.Wait(2);
        // the focus comes back to the button that opened the shop
        j.AssertFocus("ShopButton");
        j.Press("LevelFailedContainer/SpinWheelButton");
        Assert.Equal(SpinPrize.NoTicketsText, ScreenNotice.Shown);
        j.AssertFocus("SpinWheelButton");
        Assert.Equal(SceneIds.Endless, j.Scene);
        SameInTheGame(j, Keys.Coin, Keys.Magnet);
    }

    // ------------------------------------------------------------------ Win → gift box → complete → Next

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
        SlidIn(j, "GifBoxContainer", 200);
        j.AssertFocus("Box");
        for (int i = 0; i < 3; i++) j.Press("Box", 30); // each press shakes the box for two thirds of a second
        SlidIn(j, "LevelCompleteContainer");
        j.Wait(2);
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
        SlidIn(j, "LevelCompleteContainer", 300);
        j.Wait(2);
        j.AssertFocus("NextLevelButton");
        j.Press("HomeLevelButton");
        j.UntilScene(SceneIds.Home, 200);
    }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void RideLevelOneWithThePilotWinAndGoOnWithNext(Device d)
    {
        // the ride is the test pilot's, through the player's keys; the screens after it are the device's
        var j = Journey.Start(d, "1").WithPilot();
        j.Until(() => GameController.isLevelComplete, 4000, "the win");
        // a gift box picked up on the way opens first: three presses
        j.Wait(20);
        if (PlayerController.isGotGiftBox)
        {
            SlidIn(j, "GifBoxContainer", 200);
            j.AssertFocus("Box");
            for (int i = 0; i < 3; i++) j.Press("Box", 30);
        }
        SlidIn(j, "LevelCompleteContainer");
        j.Wait(2);
        j.AssertFocus("NextLevelButton");
        j.Press("NextLevelButton");
        j.UntilScene(SceneIds.FirstLevelPage, 200);
        Assert.True(j.Pref(Keys.TotalCash) > 0);
        SameInTheGame(j, Keys.TotalCash, "1");
    }

    // ------------------------------------------------------------------ Home → PRIZE WHEEL → back; the wheel after a race

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    public void OnTheHomeWheelTheFocusFollowsSpinThenStop(Device d)
    {
        var j = Journey.Start(d, "SpinWheel", new Dictionary<string, int> { [Keys.SpinWheel] = 1 });
        j.Wait(3);
        j.AssertFocus("PlayButton");
        j.Confirm();
        Assert.Equal(0, j.Pref(Keys.SpinWheel));
        j.Wait(2);
        j.AssertFocus("StopButton");
        j.Confirm(30);
        j.AssertFocus("PlayButton");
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
        // no ticket: SPIN says so and how to buy one
        j.Press("PlayButton");
        Assert.Equal(SpinPrize.NoTicketsText, ScreenNotice.Shown);
        j.Back();
        j.UntilScene(SceneIds.Home);
        // and again, now that a page has been left once
        j.Wait(3);
        j.Press("SpinButton");
        j.UntilScene(SceneIds.SpinWheel);
        j.Wait(3);
        j.Back();
        j.UntilScene(SceneIds.Home);
        SameInTheGame(j, Keys.SpinWheel);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void AWheelSpinAfterARaceAndBackToTheRaces(Device d)
    {
        var j = LostEndlessWithATicket(d);
        j.Press("LevelFailedContainer/SpinWheelButton");
        j.UntilScene(SceneIds.SpinWheelAfterRace, 200);
        j.Wait(3);
        j.AssertFocus("StopButton");
        j.Press("StopButton");
        j.Until(() => spin_rotation.isTouchEnable, 900, "the wheel at rest");
        Assert.DoesNotContain("R", GameObject.Find("PrizeLabel").GetComponent<UILabel>().text.Replace("PRIZE", ""));
        j.Back();
        j.UntilScene(SceneIds.Mode, 200);
        SameInTheGame(j, Keys.SpinWheel, Keys.Coin);
    }

    static Journey LostEndlessWithATicket(Device d) => LostEndless(d, new() { [Keys.SpinWheel] = 1 });

    // ------------------------------------------------------------------ Settings → KEYS AND GAMEPAD → remap, ride with it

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
        // (a pointer can open a key's capture, not press the key: the new key is the keyboard's)
        if (d == Device.Pad) j.Pad(PadButton.X);
        else j.Key(Key.Space);
        j.Wait(3);
        var settings = j.r.e.settings;
        if (d == Device.Pad) Assert.Equal(((int)PadButton.X, (int)PadButton.RT), (ControlBindings.Code(settings, BindDevice.Pad, RaceAction.Accelerate, 1), ControlBindings.Code(settings, BindDevice.Pad, RaceAction.Accelerate, 0)));
        else Assert.Equal((KeyCodes.Space, KeyCodes.Up), (ControlBindings.Code(settings, BindDevice.Keyboard, RaceAction.Accelerate, 1), ControlBindings.Code(settings, BindDevice.Keyboard, RaceAction.Accelerate, 0)));
        // the keys page closes back onto its opener, the controls page onto its own
        j.Back("KeysDoneButton", 12);
        j.AssertFocus("KeyBindingsButton");
        j.Back("ControlsDoneButton", 12);
        j.AssertFocus("ControlsButton");
        j.Back("SettingsBackButton", 12);
        j.AssertFocus("SettingsButton");
        // ride with it: into the quick ride, accelerating with the new binding alone
        j.Press("PlayButton");
        j.UntilScene(SceneIds.Mode);
        j.Wait(2);
        j.Press("QuickRideButton");
        j.UntilScene(SceneIds.Endless, 200);
        j.Until(() => GameController.isStartNow, 400, "the start");
        j.r.Ghost();
        if (d == Device.Pad) { int f = Time.frameCount; j.r.input.Pad(PadButton.X, f, f + 90); j.Wait(91); }
        else { int f = Time.frameCount; j.r.input.Hold(Key.Space, f, f + 90); j.Wait(91); }
        Assert.True(SpeedoMeter.speed_kmph > 30f, $"the new binding rides at {SpeedoMeter.speed_kmph} km/h");
        var run = SameInTheGame(j);
        if (run != null)
        {
            if (d == Device.Pad) Assert.Equal((int)PadButton.X, run.Setting("pad_accelerate_2"));
            else Assert.Equal(KeyCodes.Space, run.Setting("key_accelerate_2"));
        }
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
        // the page stays
        j.Wait(12);
        Assert.NotNull(GameObject.Find("KeysDoneButton"));
        Assert.Equal(0, j.Scene);
    }

    // ------------------------------------------------------------------ Garage: buy a bike with its confirm

    static readonly Dictionary<string, int> Rich = new() { [Keys.Coin] = 2500 };

    [Theory]
    [MemberData(nameof(Devices))]
    public void GarageBuyABikeWithItsConfirmAfterACancel(Device d)
    {
        var j = Journey.Start(d, "Home", Rich);
        j.Press("GarageButton");
        j.UntilScene(SceneIds.Garage);
        j.Wait(2);
        j.AssertFocus("ContinueButton");
        j.Press("Bike2Button");
        j.Wait(10);
        j.Press("BuyBike2Button", 20);
        j.AssertFocus("ConfirmBuyButton");
        // a cancelled dialog gives the focus back to BUY
        j.Press("CancelBuyButton", 20);
        j.AssertFocus("BuyBike2Button");
        Assert.Equal(2500, j.Pref(Keys.Coin));
        j.Press("BuyBike2Button", 20);
        j.Press("ConfirmBuyButton", 20);
        Assert.Equal(500, j.Pref(Keys.Coin));
        Assert.True(GarageBikes.Owned(2));
        j.Press("ContinueButton");
        j.UntilScene(SceneIds.Mode, 60);
        SameInTheGame(j, Keys.Coin, Keys.BikePrice(2));
    }

    // ------------------------------------------------------------------ Settings, every page

    [Theory]
    [MemberData(nameof(Devices))]
    public void SettingsEveryPageEveryRowReachedAndChanged(Device d)
    {
        var j = Journey.Start(d, "Home");
        j.Press("SettingsButton", 12);
        j.AssertFocus("MusicButton");
        // each page, from the panel's row of page buttons; every row's ">" is reached and pressed once
        foreach (var (page, rows, done) in new[]
        {
            ("VideoButton", new[] { "ResolutionMore", "WindowModeMore", "VsyncMore", "FrameCapMore", "AntialiasingMore", "UiScaleMore" }, "VideoDoneButton"),
            ("AudioButton", new[] { "MasterVolumeLess", "MusicVolumeLess", "EffectsVolumeLess" }, "AudioDoneButton"),
            ("ControlsButton", new[] { "SteeringMore", "DeadZoneMore", "FocusPauseMore", "ColourBlindMore" }, "ControlsDoneButton"),
        })
        {
            j.Press(page, 12);
            foreach (var row in rows) j.Press(row);
            j.Press(done, 12);
            j.AssertFocus(page);
        }
        var s = j.r.e.settings;
        Assert.Equal(90, DesktopSettings.Get(s, DesktopSettings.MasterVolume));
        Assert.Equal(0, DesktopSettings.Get(s, DesktopSettings.Vsync));
        Assert.Equal(110, DesktopSettings.Get(s, DesktopSettings.SteerSensitivity));
        Assert.Equal(1, DesktopSettings.Get(s, DesktopSettings.ColourBlind));
        var run = SameInTheGame(j);
        if (run != null) Assert.Equal((90, 110, 1), (run.Setting(DesktopSettings.MasterVolume), run.Setting(DesktopSettings.SteerSensitivity), run.Setting(DesktopSettings.ColourBlind)));
    }
}
