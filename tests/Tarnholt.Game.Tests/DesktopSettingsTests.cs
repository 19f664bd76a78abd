// Desktop settings: the file, bad values, remapping, focus pause, pages, palette and UI scale.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// xUnit builds a new instance of this class for each test case, so the constructor and Dispose run
/// around every row of a theory and no case sees another's settings file. The cases write raw JSON
/// or save a store, open the path again and judge both the values and the log lines that come back.
/// </summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so cases running at the same time cannot
    /// overwrite each other's settings.json or its .bak.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-settings-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(_dir, "settings.json");

    /// <summary>
    /// The folder has to exist before a test starts, because several tests write settings.json
    /// directly and File.WriteAllText does not create missing folders.
    /// </summary>
    public DesktopSettingsTests() { Directory.CreateDirectory(_dir); Log.echo = false; }
    /// <summary>
    /// An IOException while deleting is swallowed, so a file still in use leaves a temp folder
    /// behind instead of failing a test that passed. Other exception types still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void SettingsSurviveARestartBesideThePreferenceFile()
    {
        Assert.Equal(SettingsPath, DesktopSettings.PathBeside(Path.Combine(_dir, "prefs.json")));
        var s = DesktopSettings.Open(SettingsPath);
        // Width and height are set as a pair that the settings accept. A size outside the accepted
        // ones would come back as 1280x720 and hide whether the file round trip worked.
        s.SetInt(DesktopSettings.WindowWidth, 1024); s.SetInt(DesktopSettings.WindowHeight, 768);
        s.SetInt(DesktopSettings.WindowMode, 2);
        s.SetInt(DesktopSettings.Vsync, 0);
        s.SetInt(DesktopSettings.FrameCap, 144);
        s.SetInt(DesktopSettings.MusicVolume, 35);
        s.SetInt(DesktopSettings.SteerSensitivity, 130);
        // Assign is given no slot and fills the first one, which is why the reopened store is
        // asked for slot 0 below.
        ControlBindings.Assign(s, BindDevice.Keyboard, RaceAction.Accelerate, 'J');
        Assert.True(s.Save());

        // A second store is opened from the same path, so what it returns has to come from the
        // saved file and not from the memory of the first store.
        var again = DesktopSettings.Open(SettingsPath);
        var v = DesktopSettings.VideoOf(again);
        Assert.Equal((WindowMode.Fullscreen, 1024, 768, false, 144), (v.mode, v.width, v.height, v.vsync, v.frameCap));
        Assert.Equal(35, DesktopSettings.Get(again, DesktopSettings.MusicVolume));
        Assert.Equal(130, DesktopSettings.Get(again, DesktopSettings.SteerSensitivity));
        Assert.Equal('J', ControlBindings.Code(again, BindDevice.Keyboard, RaceAction.Accelerate, 0));
        Assert.Equal(100, DesktopSettings.Get(again, DesktopSettings.EffectsVolume)); // never set: the default

        // the command line replaces the window for one run; the file keeps what the player chose
        var cl = DesktopSettings.VideoOf(again, (false, 800, 600));
        // The stored mode is fullscreen (2), so getting Windowed here shows that the false in the
        // override wins over the file. The two numbers replace the stored size in the same way.
        Assert.Equal((WindowMode.Windowed, 800, 600), (cl.mode, cl.width, cl.height));
        var modeOnly = DesktopSettings.VideoOf(again, (true, null, null)); // --fullscreen keeps the stored size
        Assert.Equal((WindowMode.Borderless, 1024, 768), (modeOnly.mode, modeOnly.width, modeOnly.height));
        var sizeOnly = DesktopSettings.VideoOf(again, (null, 1600, 900)); // --width/--height ask for a window
        Assert.Equal((WindowMode.Windowed, 1600, 900), (sizeOnly.mode, sizeOnly.width, sizeOnly.height));
        var desk = PrefStore.InMemory();
        desk.SetInt(DesktopSettings.WindowWidth, 0); desk.SetInt(DesktopSettings.WindowHeight, 0);
        var none = DesktopSettings.VideoOf(desk, (null, null, null)); // nothing given: the desktop's size stays
        Assert.Equal((0, 0), (none.width, none.height));
        // The three calls to VideoOf above must only compute a result. If one of them wrote its
        // override into the store, this would read 800 or 1600, and the next Save would make it
        // permanent.
        Assert.Equal(1024, again.GetInt(DesktopSettings.WindowWidth));
    }

    [Fact]
    public void TheSettingsFileIsSavedAndRepairedAsThePreferencesAre()
    {
        var s = DesktopSettings.Open(SettingsPath);
        s.SetInt(DesktopSettings.UiScale, 125); s.Save();
        // Two saves are needed: the second one moves the 125 version to .bak before 150 takes its
        // place. The repair below depends on that backup.
        s.SetInt(DesktopSettings.UiScale, 150); s.Save();
        Assert.Contains("125", File.ReadAllText(SettingsPath + ".bak"));
        Assert.Contains("150", File.ReadAllText(SettingsPath));

        File.WriteAllText(SettingsPath, "{ not json");
        Log.lines.Clear();
        var repaired = DesktopSettings.Open(SettingsPath);
        // The result is 125 and not 150, because the newest value was lost with the damaged file
        // and the backup is one save older.
        Assert.Equal(125, DesktopSettings.Get(repaired, DesktopSettings.UiScale));
        // setAsideAs holds the path the damaged file was moved to, so its content is kept for
        // inspection and not overwritten by the next save.
        Assert.NotNull(repaired.setAsideAs);
        Assert.True(File.Exists(repaired.setAsideAs));
        Assert.Contains(Log.lines, l => l.StartsWith("settings: ") && l.Contains("damaged"));

        // a folder where the file should be: the run keeps its settings in memory
        var folder = Path.Combine(_dir, "folder.json");
        Directory.CreateDirectory(folder);
        var mem = DesktopSettings.Open(folder);
        // A null path marks a store that lives in memory only.
        Assert.Null(mem.path);
    }

    /// <summary>
    /// Each row is a key, a value the settings refuse and the value read instead. A refused number
    /// becomes the key's default and is not pulled to the nearest legal one: a UI scale of 151
    /// gives 100, not 150. Some rows lie inside the range but between the allowed steps, such as a
    /// frame cap of 61 or a render scale of 55.
    /// </summary>
    public static TheoryData<string, int, int> BadValues => new()
    {
        { DesktopSettings.MasterVolume, -5, 100 },
        { DesktopSettings.EffectsVolume, 101, 100 },
        { DesktopSettings.WindowMode, 3, 0 },
        { DesktopSettings.Vsync, 2, 1 },
        { DesktopSettings.FrameCap, 61, 60 },
        { DesktopSettings.Antialiasing, 8, 4 },
        { DesktopSettings.UiScale, 74, 100 },
        { DesktopSettings.UiScale, 151, 100 },
        { DesktopSettings.SteerSensitivity, 49, 100 },
        { DesktopSettings.PadDeadZone, 90, DesktopSettings.DefaultDeadZone },
        { DesktopSettings.PauseOnFocusLoss, -1, 1 },
        { DesktopSettings.RenderScale, 55, 100 },
        { DesktopSettings.RenderScale, 40, 100 },
        { DesktopSettings.RenderScale, 0, 100 },
        { "key_accelerate", 9999, KeyCodes.Up },
        { "key_brake_2", 1, 'S' },
        { "pad_camera", 3, (int)PadButton.Y },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueFallsBackAloneWithOneLogLine(string key, int bad, int expected)
    {
        // A valid music volume is written next to the bad value. It differs from its default of
        // 100, so reading 40 later proves that one bad key does not reset the rest.
        File.WriteAllText(SettingsPath, $"{{ \"{key}\": {bad}, \"volume_music\": 40 }}");
        // Log.lines is static and outlives a single test, so it is emptied just before Open to
        // count only what this file causes.
        Log.lines.Clear();
        var s = DesktopSettings.Open(SettingsPath);
        Assert.Equal(expected, DesktopSettings.Get(s, key));
        Assert.Equal(40, DesktopSettings.Get(s, DesktopSettings.MusicVolume));
        // The lines are filtered by prefix before the count, so messages from other parts of the
        // program do not disturb it, while a second settings line for the same key would fail the
        // test.
        var lines = Log.lines.Where(l => l.StartsWith("settings: ")).ToList();
        Assert.Single(lines);
        Assert.Contains(key, lines[0]);
    }

    /// <summary>
    /// The last number is the count of log lines expected. Width and height are judged as a pair:
    /// 1234x567 falls back with one line, not two, and 1920 without a height resets both sides.
    /// Zero for both is legal and stays silent. The "loud" row leaves the size alone, and its one
    /// line is about the volume.
    /// </summary>
    [Theory]
    [InlineData("{ \"window_width\": 1234, \"window_height\": 567 }", 1280, 720, 1)]
    [InlineData("{ \"window_width\": 1920 }", 1280, 720, 1)]
    [InlineData("{ \"window_width\": 0, \"window_height\": 0 }", 0, 0, 0)]
    [InlineData("{ \"window_width\": 1024, \"window_height\": 768 }", 1024, 768, 0)]
    [InlineData("{ \"volume_music\": \"loud\" }", 1280, 720, 1)]
    public void AnUnknownResolutionFallsBackToTheDefault(string json, int w, int h, int lines)
    {
        File.WriteAllText(SettingsPath, json);
        Log.lines.Clear();
        var s = DesktopSettings.Open(SettingsPath);
        Assert.Equal((w, h), DesktopSettings.Resolution(s));
        Assert.Equal(lines, Log.lines.Count(l => l.StartsWith("settings: ")));
    }
}

/// <summary>
/// These tests cover values of the wrong JSON type and paths that cannot be read as a file. Each
/// instance again works in its own temp folder.
/// </summary>
public sealed class SettingsFileMendingTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-settings-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(_dir, "settings.json");
    public SettingsFileMendingTests() { Directory.CreateDirectory(_dir); Log.echo = false; }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("2.5")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("\"35\"")]
    public void ANonIntegerValueIsMendedInTheFileSoItIsReportedOnce(string raw)
    {
        // The raw text goes into the JSON unchanged, so the quotes in a row belong to the file:
        // "loud" and "35" arrive as strings, and null and true as bare literals.
        File.WriteAllText(SettingsPath, $"{{ \"volume_music\": {raw}, \"steer_sensitivity\": 130 }}");
        Log.lines.Clear();
        var s = DesktopSettings.Open(SettingsPath);
        Assert.Single(Log.lines, l => l.StartsWith("settings: ") && l.Contains("volume_music"));
        // Opening mends the value in memory, and this Save carries it to disk. Without it the
        // second Open would meet the same bad text and report it again.
        Assert.True(s.Save());
        Log.lines.Clear();
        var again = DesktopSettings.Open(SettingsPath);
        Assert.DoesNotContain(Log.lines, l => l.Contains("volume_music"));
        Assert.Equal(130, DesktopSettings.Get(again, DesktopSettings.SteerSensitivity));
        // A quoted whole number keeps its meaning and becomes 35, although it was reported like
        // the others. The remaining rows have no usable integer and end at the default of 100.
        Assert.Equal(raw == "\"35\"" ? 35 : 100, DesktopSettings.Get(again, DesktopSettings.MusicVolume));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void SomethingThatIsNoFileAtTheSettingsPathPlaysOnTheBackup(string kind)
    {
        // The early return makes both rows pass without checking anything on other systems,
        // because mkfifo is run as an external command here.
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(SettingsPath + ".bak", "{ \"steer_sensitivity\": 140 }");
        // The pipe is a sharp case because opening one for reading normally blocks until a writer
        // appears, so Open has to notice what it is before reading it. WaitForExit makes sure the
        // pipe exists by then.
        if (kind == "folder") Directory.CreateDirectory(SettingsPath);
        else System.Diagnostics.Process.Start("mkfifo", SettingsPath)!.WaitForExit();
        Log.lines.Clear();
        var s = DesktopSettings.Open(SettingsPath);
        Assert.Equal(140, DesktopSettings.Get(s, DesktopSettings.SteerSensitivity));
        Assert.Contains(Log.lines, l => l.StartsWith("settings: ") && l.Contains("for this run only"));
        // The new value of 90 differs from the backup's 140, so a Save that reached the disk would
        // show up in the comparison of the backup text.
        s.SetInt(DesktopSettings.SteerSensitivity, 90);
        Assert.True(s.Save()); // in memory: nothing is written at the path or over the backup
        Assert.Equal("{ \"steer_sensitivity\": 140 }", File.ReadAllText(SettingsPath + ".bak"));
    }
}

/// <summary>
/// These tests drive RemapSession without a window or a race. Begin opens a capture for one action,
/// device and slot, Offer hands it a pressed code, and Answer settles a clash. The session writes
/// into the PrefStore it was given, so results are read back through ControlBindings and not from
/// the session.
/// </summary>
public sealed class RemapTests
{
    static PrefStore Fresh() => PrefStore.InMemory();
    /// <summary>
    /// Each action has two slots per device: 0 is the main key and 1 the alternative. A fresh store
    /// gives the defaults, for example Up and W for Accelerate.
    /// </summary>
    static int KeyOf(PrefStore s, RaceAction a, int slot = 0) => ControlBindings.Code(s, BindDevice.Keyboard, a, slot);

    [Fact]
    public void AFreeKeyBindsAtOnceInTheCapturedSlotAndTheOtherStays()
    {
        var s = Fresh();
        var m = new RemapSession(s);
        m.Begin(RaceAction.Accelerate, BindDevice.Keyboard);
        Assert.Equal(RemapSession.Stage.Waiting, m.stage);
        m.Offer('J');
        Assert.Equal(RemapSession.Stage.Idle, m.stage);
        // Only slot 0 changes from Up to J, and W stays in slot 1. Offer finishes the capture
        // itself when the key is free, so no Answer follows.
        Assert.Equal(('J', 'W'), (KeyOf(s, RaceAction.Accelerate), KeyOf(s, RaceAction.Accelerate, 1)));
        Assert.Equal("J / W", ControlBindings.Describe(s, BindDevice.Keyboard, RaceAction.Accelerate));
        m.Begin(RaceAction.Accelerate, BindDevice.Keyboard, slot: 1);
        m.Offer('K');
        Assert.Equal(('J', 'K'), (KeyOf(s, RaceAction.Accelerate), KeyOf(s, RaceAction.Accelerate, 1)));
    }

    [Fact]
    public void ACaptureTakesNothingUntilThePressThatOpenedItIsReleased()
    {
        var s = Fresh();
        var m = new RemapSession(s);
        // With armed set to false the session waits but ignores codes until Release is called.
        // Otherwise the Enter that activated the button would be bound as the new brake key at
        // once.
        m.Begin(RaceAction.Brake, BindDevice.Keyboard, 0, armed: false);
        m.Offer(KeyCodes.Enter); // the opening press, still seen
        Assert.Equal((RemapSession.Stage.Waiting, KeyCodes.Down), (m.stage, KeyOf(s, RaceAction.Brake)));
        m.Release();
        m.Offer('J');
        Assert.Equal((RemapSession.Stage.Idle, 'J', 'S'), (m.stage, KeyOf(s, RaceAction.Brake), KeyOf(s, RaceAction.Brake, 1)));
    }

    [Fact]
    public void TheActionsOwnOtherKeyInTheCapturedSlotSwapsTheTwoSlots()
    {
        var s = Fresh();
        var m = new RemapSession(s);
        m.Begin(RaceAction.Accelerate, BindDevice.Keyboard, 0);
        // W already sits in slot 1 of the same action. Writing it to slot 0 alone would leave it
        // in both slots and lose Up, so the slots trade places: Up / W becomes W / Up, and no
        // Answer is needed.
        m.Offer('W');
        Assert.Equal(('W', KeyCodes.Up), (KeyOf(s, RaceAction.Accelerate), KeyOf(s, RaceAction.Accelerate, 1)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClashAsksAndASwapTradesTheKeys(bool swap)
    {
        var s = Fresh();
        var m = new RemapSession(s);
        m.Begin(RaceAction.Accelerate, BindDevice.Keyboard);
        m.Offer('C'); // the camera's key
        Assert.Equal(RemapSession.Stage.AskSwap, m.stage);
        Assert.Equal(RaceAction.Camera, m.clashWith);
        Assert.Equal(KeyCodes.Up, KeyOf(s, RaceAction.Accelerate)); // nothing changes before the answer
        // With true, Accelerate takes C and the camera receives the Up that Accelerate gave away.
        // With false, both keep what they had. Either way the session returns to Idle.
        m.Answer(swap);
        Assert.Equal(RemapSession.Stage.Idle, m.stage);
        if (swap) Assert.Equal(('C', KeyCodes.Up), (KeyOf(s, RaceAction.Accelerate), KeyOf(s, RaceAction.Camera)));
        else Assert.Equal((KeyCodes.Up, 'C'), (KeyOf(s, RaceAction.Accelerate), KeyOf(s, RaceAction.Camera)));
        // no key is left on two actions
        var all = ControlBindings.Actions.SelectMany(a => new[] { KeyOf(s, a), KeyOf(s, a, 1) }).Where(c => c != 0).ToList();
        // Zeroes are filtered out above, since two slots that both read 0 would otherwise count as
        // a duplicate. The check spans both slots of every action, so a key copied instead of
        // moved is caught.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void EscapeCancelsAndTheDefaultsComeBack()
    {
        var s = Fresh();
        var m = new RemapSession(s);
        m.Begin(RaceAction.Brake, BindDevice.Keyboard);
        // Escape is treated as a command to the capture and not as a key to bind, so both brake
        // slots keep their defaults.
        m.Offer(KeyCodes.Escape);
        Assert.Equal(RemapSession.Stage.Idle, m.stage);
        Assert.Equal((KeyCodes.Down, 'S'), (KeyOf(s, RaceAction.Brake), KeyOf(s, RaceAction.Brake, 1)));

        m.Begin(RaceAction.Shield, BindDevice.Pad);
        m.Offer((int)PadButton.A); // the accelerator's second pad button
        m.Answer(true);
        Assert.Equal((int)PadButton.A, ControlBindings.Code(s, BindDevice.Pad, RaceAction.Shield, 0));
        // The clash was with Accelerate's second slot, so the button Shield gave up lands in that
        // slot, and Accelerate's first slot is not touched.
        Assert.Equal((int)PadButton.Right, ControlBindings.Code(s, BindDevice.Pad, RaceAction.Accelerate, 1));

        ControlBindings.ResetDefaults(s);
        // Walking AllKeys covers the keyboard and pad entries together, so a reset that missed a
        // key changed by the swap would fail here.
        foreach (var key in ControlBindings.AllKeys) Assert.Equal(ControlBindings.DefaultOf(key), DesktopSettings.Get(s, key));
        Assert.Equal("RT / A", ControlBindings.Describe(s, BindDevice.Pad, RaceAction.Accelerate));
    }
}

/// <summary>
/// Here the settings are checked in a running game. Race.Start loads a scene, UntilStart runs it to
/// the start, and Step advances frames while scripted input and window events feed it. Changed
/// settings are then read from the game's own state.
/// </summary>
public sealed class DesktopRaceTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void LosingTheWindowFocusPausesTheRaceUnlessSwitchedOff(int setting, bool pauses)
    {
        var r = Race.Start("Endless");
        r.e.settings.SetInt(DesktopSettings.PauseOnFocusLoss, setting);
        r.UntilStart();
        r.Step(5);
        Assert.False(GameController.isPaused);
        r.b.RaiseFocusLost();
        r.Step(2);
        Assert.Equal(pauses, GameController.isPaused);
        // staying away does not pause again, and coming back does not resume on its own
        r.b.RaiseFocusGained();
        r.Step(2);
        Assert.Equal(pauses, GameController.isPaused);
    }

    [Fact]
    public void ARemappedKeyRidesAndTheOldOneNoLonger()
    {
        var r = Race.Start("Endless");
        // The key is assigned after the race was created, so the game has to look the binding up
        // while running and cannot rely on a copy made at load.
        ControlBindings.Assign(r.e.settings, BindDevice.Keyboard, RaceAction.Accelerate, 'J');
        r.UntilStart();
        bool j = false, up = false;
        // The callback captures j and up as variables, so changing them between steps changes what
        // the next frames see. J is sent by its key code in raw.codes, while Up goes through the
        // raw.keys array indexed by Key.
        r.input.custom = (_, raw) => { raw.codes['J'] = j; if (up) raw.keys[(int)Key.Up] = true; };
        j = true; r.Step(3);
        Assert.True(PlayerController.isAcceleratorPressed);
        j = false; up = true; r.Step(3);
        Assert.False(PlayerController.isAcceleratorPressed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCameraKeyAndItsPadButtonSwitchTheView(bool pad)
    {
        var r = Race.Start("Endless");
        r.UntilStart();

        // The view can only be switched once the camera is set. The limit of 600 steps turns a
        // camera that never gets there into a failed assertion instead of an endless loop.
        for (int i = 0; i < 600 && !CameraController.isCameraSet; i++) r.Step();
        Assert.True(CameraController.isCameraSet);
        // Scripted input is given in absolute frame numbers, so the press has to be placed
        // relative to the current frame. A fixed number could already have passed.
        int f = Time.frameCount;
        if (pad) r.input.Pad(PadButton.Y, f, f + 1); else r.input.Hold(Key.C, f, f + 1);
        r.Step(4);
        Assert.True(CameraController.isCameraClicked);
        // the close view brings the rear wheel down to the speedometer: it moves aside, and back after
        var speedo = GameObject.Find("Speedo").transform;
        r.Step(20);
        Assert.True(MathF.Abs(speedo.localPosition.X) >= 200f);
        // The way back calls the button's handler directly, so this half checks the view and the
        // speedometer and not the input path again.
        r.Find<CameraController>().CameraButtonClick();
        r.Step(20);
        Assert.Equal(0f, speedo.localPosition.X);
    }

    [Fact]
    public void ARemappedPowerUpKeySpendsItAndTheOldKeyNoLonger()
    {
        var r = Race.Start("Endless", p => { p.SetInt(Keys.Magnet, 2); p.SetInt(Keys.Shield, 1); });
        ControlBindings.Assign(r.e.settings, BindDevice.Keyboard, RaceAction.Magnet, 'M');
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Step(3);
        int code = 0;
        r.input.custom = (_, raw) => { if (code != 0) raw.codes[code] = true; };
        // The former key is pressed first and must do nothing. Each press is followed by two steps
        // with code 0, so the game sees a release before the next key.
        code = '1'; r.Step(2); code = 0; r.Step(2);
        Assert.False(PlayerController.isGotMagnet);
        code = 'M'; r.Step(2); code = 0; r.Step(2);
        Assert.True(PlayerController.isGotMagnet);
        // The count goes from 2 to 1 although M was down for two steps, so one press spends one
        // magnet and holding the key does not spend more.
        Assert.Equal(1, r.e.prefs.GetInt(Keys.Magnet));
    }

    [Fact]
    public void TheRaceHintsNameTheBoundKeys()
    {
        var r = Race.Start("Endless");
        ControlBindings.Assign(r.e.settings, BindDevice.Keyboard, RaceAction.Brake, 'J');
        ControlBindings.Assign(r.e.settings, BindDevice.Pad, RaceAction.Brake, (int)PadButton.B);
        // The scene is loaded again after the bindings change, so the hint text is built with J
        // and B in place.
        r.e.LoadSceneImmediate(r.e.scenes.IndexOf("Endless"));
        r.Step(2);
        var hint = r.e.AllObjects.First(o => o.name == "TapToBrake").GetComponentInChildren<ControlHintText>(true);
        Assert.Equal(("HOLD J\nTO BRAKE", "HOLD B\nTO BRAKE"), (hint.keys, hint.pad));
    }

    [Fact]
    public void TheVolumeSlidersScaleTheirGroupsOnTopOfTheMaster()
    {
        var r = Race.Start("Home");
        r.e.settings.SetInt(DesktopSettings.MasterVolume, 50);
        r.e.settings.SetInt(DesktopSettings.MusicVolume, 40);
        r.e.settings.SetInt(DesktopSettings.EffectsVolume, 0);
        DesktopSettings.ApplyRuntime(r.e);
        var music = new GameObject("m").AddComponent<AudioSource>();
        music.group = AudioGroup.Music; music.volume = 0.5f;
        var fx = new GameObject("f").AddComponent<AudioSource>();
        // The factors multiply: master 0.5 times music 0.4 times the source's own 0.5 gives 0.1.
        Assert.Equal(0.1f, r.e.audio.Level(music), 4);
        // This source was given no group, yet an effects volume of 0 silences it, so a new
        // AudioSource counts as an effect unless told otherwise.
        Assert.Equal(0f, r.e.audio.Level(fx));
    }

    [Fact]
    public void TheDeadZoneSettingWidensTheStickDeadZone()
    {
        var r = Race.Start("Home");
        r.e.settings.SetInt(DesktopSettings.PadDeadZone, 40);
        DesktopSettings.ApplyRuntime(r.e);
        r.input.PadAxisValue(InputScript.PadAxis.StickX, 0.35f, 0, 1000);
        r.Step(2);
        Assert.Equal(0f, Input.pad.steer);
        r.input.PadAxisValue(InputScript.PadAxis.StickX, 0.7f, 0, 1000);
        r.Step(2);
        // The travel beyond the dead zone is stretched back to the full range: (0.7 - 0.4) / (1 -
        // 0.4) = 0.5. Steering therefore starts from zero at the edge instead of jumping to 0.4.
        Assert.Equal(0.5f, Input.pad.steer, 3);
    }
}

/// <summary>
/// These tests click through the settings pages as a player would, using the race and the Open,
/// Click and Tap helpers inherited from MenuTest. They compare the stored number with the state of
/// the window, the audio or the UI, because a page has to change both.
/// </summary>
public sealed class SettingsPageTests : MenuTest
{
    void OpenPage(string button)
    {
        // The steps after each click let the panels change over. The next click looks its button
        // up by name, so that button has to be there first.
        Open("Home");
        Click("SettingsButton");
        r.Step(12);
        Click(button);
        r.Step(12);
    }

    [Fact]
    public void TheVideoPageStoresAndAppliesAtOnce()
    {
        OpenPage("VideoButton");
        Assert.Null(GameObject.Find("SettingsBackButton")); // the settings panel stepped aside
        Click("ResolutionMore");   // 1280x720 → the next size
        Click("WindowModeMore");   // windowed → borderless
        Click("VsyncLess");        // on → off
        Click("FrameCapMore");     // 60 → 75
        Click("UiScaleMore");      // 100 → 105
        var s = r.e.settings;
        Assert.Equal((1280, 800), DesktopSettings.Resolution(s));
        Assert.Equal(1, s.GetInt(DesktopSettings.WindowMode));
        Assert.Equal(0, s.GetInt(DesktopSettings.Vsync));
        Assert.Equal(75, s.GetInt(DesktopSettings.FrameCap));
        var v = r.b.Video;
        // The store was checked above. This reads what the window was actually given, so a page
        // that only saved its values would fail here.
        Assert.Equal((WindowMode.Borderless, 1280, 800, false, 75), (v.mode, v.width, v.height, v.vsync, v.frameCap));
        Assert.Equal(1.05f, UISystem.userScale, 3);
        // From 105, twenty more steps of 5 would reach 205, so the clicks run well past the
        // maximum and show that the value stops there.
        for (int i = 0; i < 20; i++) Click("UiScaleMore");
        Assert.Equal(DesktopSettings.MaxUiScale, s.GetInt(DesktopSettings.UiScale));

        // Escape leaves the page for the settings panel
        Tap(Key.Escape);
        r.Step(12);
        Assert.NotNull(GameObject.Find("SettingsBackButton"));
        Assert.Null(GameObject.Find("ResolutionMore"));
    }

    static string Shown(string name) => GameObject.Find(name).GetComponent<UILabel>().text;

    /// <summary>The 3D PIXELS row, reached from the page's first control by keys, by the pad or pressed by the
    /// pointer: each step lowers the 3D's share of the pixels by 10 % and applies to the window at once, down to half.</summary>
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("pointer")]
    public void TheRenderScaleRowStepsTheSharesOfThePixels(string by)
    {
        r = null;
        Open("Home");
        r.b.SoftwareRenderer = true;
        Click("SettingsButton"); r.Step(12);
        Click("VideoButton"); r.Step(12);
        Assert.Equal("100 %", Shown("RenderScaleValue"));
        Assert.Contains("software renderer", Shown("VideoNote"));
        Assert.Equal(100, r.b.renderScale);
        void Press(Key key, PadButton pad)
        {
            // The press covers a single frame and the three steps run past it, so every call
            // counts as a separate press with a release after it.
            int f = Time.frameCount;
            if (by == "keys") r.input.Hold(key, f, f); else r.input.Pad(pad, f, f);
            r.Step(3);
        }
        if (by == "pointer")
        {
            // RefRect is in the UI's reference units while the raw mouse is in screen pixels, so
            // the centre of the button goes through RefToScreen first.
            var (x, y, w, h) = Button("RenderScaleLess").RefRect;
            bool down = false;
            r.input.custom = (_, raw) => { raw.mouse = UISystem.RefToScreen(new System.Numerics.Vector2(x + w / 2, y + h / 2)); raw.mouseDown = down; };
            for (int i = 0; i < 6; i++) { down = true; r.Step(2); down = false; r.Step(2); }
        }
        else
        {
            Assert.True(Button("ResolutionLess").focused, "the page opens on its first row");
            for (int i = 0; i < 6; i++) Press(Key.Down, PadButton.Down);
            // Moving down may land on either button of the row. One step to the left brings the
            // focus to the button that lowers the value.
            if (!Button("RenderScaleLess").focused) Press(Key.Left, PadButton.Left);
            Assert.True(Button("RenderScaleLess").focused, "the 3D PIXELS row is not reached");
            for (int i = 0; i < 6; i++) Press(Key.Enter, PadButton.A);
        }
        // five steps reach half the pixels, the sixth stays there
        Assert.Equal(50, r.e.settings.GetInt(DesktopSettings.RenderScale));
        Assert.Equal("50 %", Shown("RenderScaleValue"));
        Assert.Equal(50, r.b.renderScale);
    }

    [Theory]
    [InlineData(1280, 100, 1280)]
    [InlineData(1280, 50, 905)]   // half the pixels: 1/√2 of each side
    [InlineData(720, 70, 602)]
    public void TheSceneSideIsTheSquareRootOfThePixelShare(int side, int percent, int expected)
    {
        // The percentage counts pixels, which depend on both sides, so each side shrinks by its
        // square root: 720 at 70 % is 720 × √0.7 ≈ 602.
        Assert.Equal(expected, RenderScales.Side(side, percent));
    }

    [Fact]
    public void AWindowFromTheCommandLineStaysUntilThePlayerPicksAnother()
    {
        Open("Home");
        // the run opened at 800x600 by the command line over the stored 1280x720
        r.b.ApplyVideo(DesktopSettings.VideoOf(r.e.settings, (false, 800, 600)));
        // This notes the stored settings as already applied. The page can then tell a change of
        // vsync, which must keep the 800x600 window, from a new choice of size.
        DesktopSettings.NoteVideoApplied(r.e.settings);
        Click("SettingsButton"); r.Step(12);
        Click("VideoButton"); r.Step(12);
        Click("VsyncLess");
        Assert.Equal((800, 600, false), (r.b.Video.width, r.b.Video.height, r.b.Video.vsync));
        Click("ResolutionMore");
        // The step starts from the stored 1280x720 and not from the 800x600 on screen, so the next
        // size is 1280x800.
        Assert.Equal((1280, 800), (r.b.Video.width, r.b.Video.height));
    }

    [Fact]
    public void TheVolumeBarsStepAndFollowTheMouse()
    {
        OpenPage("AudioButton");
        Click("MusicVolumeLess");
        Click("MusicVolumeLess");
        Assert.Equal(80, r.e.settings.GetInt(DesktopSettings.MusicVolume));
        Assert.Equal(0.8f, r.e.audio.groupVolume[(int)AudioGroup.Music], 3);

        var (x, y, w, h) = GameObject.Find("EffectsVolumeTrack").GetComponent<UISprite>().RefRect;
        bool down = false;
        System.Numerics.Vector2 at = default;
        r.input.custom = (_, raw) => { raw.mouse = UISystem.RefToScreen(at); raw.mouseDown = down; };
        at = new(x + w * 0.3f, y + h / 2); down = true; r.Step(2);
        Assert.Equal(30, r.e.settings.GetInt(DesktopSettings.EffectsVolume));
        at = new(x + w * 0.62f, y + h / 2); r.Step(2); // dragged
        // A drag moves in steps of ten: 62 % along the track gives 60. The button was not released
        // since the press, so the bar follows the pointer while held.
        Assert.Equal(60, r.e.settings.GetInt(DesktopSettings.EffectsVolume));
        down = false; r.Step(2);
        // The mouse was released first, so this is a new press, 200 units below the top of the
        // track. Had the bar looked at the horizontal position alone, it would have jumped to 90.
        at = new(x + w * 0.9f, y + 200); down = true; r.Step(2); // a press elsewhere leaves it
        Assert.Equal(60, r.e.settings.GetInt(DesktopSettings.EffectsVolume));
    }

    [Fact]
    public void TheKeysPageBindsAPressedKeyAndEscapeOnlyCancels()
    {
        Open("Home");
        Click("SettingsButton"); r.Step(12);
        Click("ControlsButton"); r.Step(12);
        Click("KeyBindingsButton"); r.Step(12);
        int code = 0;
        r.input.custom = (_, raw) => { if (code != 0) raw.codes[code] = true; };
        // Two steps down and two up make a full press and release, so a key from one capture is
        // not still held when the next one opens.
        void Press(int c) { code = c; r.Step(2); code = 0; r.Step(2); }

        Click("Bind_booster_Key");
        Press('B');
        Assert.Equal('B', ControlBindings.Code(r.e.settings, BindDevice.Keyboard, RaceAction.Booster, 0));

        Click("Bind_booster_Key");
        // Escape also closes a settings page, so the open capture has to use it up. The Done
        // button checked below shows that the page is still there.
        Tap(Key.Escape); // cancels the wait, and stays on the page
        r.Step(12);
        Assert.Equal('B', ControlBindings.Code(r.e.settings, BindDevice.Keyboard, RaceAction.Booster, 0));
        Assert.NotNull(GameObject.Find("KeysDoneButton"));

        Click("Bind_booster_Key");
        Press('C'); // the camera's: asks
        Assert.NotNull(GameObject.Find("SwapYesButton"));
        Click("SwapYesButton");
        r.Step(2);
        Assert.Equal('C', ControlBindings.Code(r.e.settings, BindDevice.Keyboard, RaceAction.Booster, 0));
        Assert.Equal('B', ControlBindings.Code(r.e.settings, BindDevice.Keyboard, RaceAction.Camera, 0));

        Click("KeysResetButton");
        // The reset gives C back to the camera without a question, although the booster held it at
        // that moment.
        Assert.Equal('C', ControlBindings.Code(r.e.settings, BindDevice.Keyboard, RaceAction.Camera, 0));
    }
}

public sealed class AccessibilityTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSignalColoursFollowThePaletteSetting(bool safe)
    {
        var r = Race.Start("Endless");
        r.e.settings.SetInt(DesktopSettings.ColourBlind, safe ? 1 : 0);
        r.UntilStart();
        r.Step(3);
        var accel = GameObject.Find("Accelerator").GetComponent<SpriteRenderer>();
        Assert.Equal(safe ? "AcceleratorSafe" : "Accelerator", accel.sprite.name);
        // This ties the needle's colour to Palette.Speed, and the next line pins which colour that
        // returns. Either check alone would miss half: a needle ignoring the palette, or a palette
        // ignoring the setting.
        Assert.Equal(Palette.Speed(false), GameObject.Find("SpeedoMeter").GetComponent<UISprite>().color);
        Assert.Equal(safe ? Palette.SlowSafe : Palette.SlowNormal, Palette.Speed(false));
        var shield = GameObject.Find("HUD").transform.FindDeep("ShieldBarFill").GetComponent<UISprite>();
        // The fill's parent object is switched on by hand instead of playing until a shield is
        // found. The step after it lets the bar take its colour.
        shield.transform.parent.gameObject.SetActive(true); // a shield picked up
        r.Step();
        Assert.Equal(safe ? Palette.ShieldSafe : new Color32(90, 200, 255), shield.color);
    }

    [Fact]
    public void APressedPedalLooksPressedAndThePedalsFollowTheWindowShape()
    {
        var r = Race.Start("Endless");
        r.UntilStart();
        var accel = GameObject.Find("Accelerator");
        r.Step(2);
        Assert.Equal(Color32.White, accel.GetComponent<SpriteRenderer>().color);
        r.input.Hold(Key.Up, Time.frameCount, Time.frameCount + 10);
        r.Step(3);
        Assert.NotEqual(Color32.White, accel.GetComponent<SpriteRenderer>().color);

        r.b.ScreenWidth = 800; r.b.ScreenHeight = 600;
        r.Step(2);
        // The expected place is computed after the resize, because the same viewport point falls
        // elsewhere in the world once the window goes to 4:3. The pedal has to be moved again and
        // not just placed at load.
        var want = Camera.main.ViewportToWorldPoint(new System.Numerics.Vector3(0.88f, 0.12f, 0.31f));
        Assert.True(System.Numerics.Vector3.Distance(want, accel.transform.position) < 1e-3f);
    }
}

/// <summary>
/// The effective scale is the smaller of the player's setting and what the window shape allows. At
/// 16:9 a page is 720 reference units high at scale 1, so 150 % would leave 480, and the scale
/// stops at 720 / 600 = 1.2. At 110 % about 654 remain, so that setting is used in full.
/// </summary>
public sealed class UiScaleTests
{
    [Theory]
    [InlineData(1280, 720, 150, 1.2f)]   // held where a page still has 600 reference pixels of height
    [InlineData(1920, 1080, 110, 1.1f)]
    [InlineData(1024, 768, 150, 1.0f)]   // 4:3 has no width to spare
    [InlineData(800, 600, 75, 0.75f)]    // smaller always fits
    [InlineData(3840, 2160, 100, 1.0f)]
    public void TheUiScaleIsHeldWhereThePagesStillFit(int w, int h, int setting, float effective)
    {
        var r = Race.Start("Home");
        r.b.ScreenWidth = w; r.b.ScreenHeight = h;
        r.e.settings.SetInt(DesktopSettings.UiScale, setting);
        DesktopSettings.ApplyRuntime(r.e);
        r.Step();
        Assert.Equal(effective, UISystem.EffectiveUserScale, 3);
        // The small margin below 600 absorbs float rounding in the row that is held exactly at the
        // limit.
        Assert.True(UISystem.RefHeight >= 599.99f);
    }
}
