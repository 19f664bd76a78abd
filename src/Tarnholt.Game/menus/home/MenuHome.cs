// The home page's builder.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Scene 0, the home page.</summary>
public static class MenuHome
{
    /// <summary>
    /// Builds from back to front: the 3D stage, the logic objects, then the page that MenuKit.Begin
    /// returns, whose edge anchors parent the widgets. The records, settings and exit panels come
    /// last because they hang on that page, and because two of them supply click targets for
    /// buttons made earlier.
    /// </summary>
    public static void Build()
    {
        var cam = MenuModels.Stage(new Vector3(0.2f, 2.4f, -6.6f), new Vector3(-1.55f, 1.1f, 0f), 52f);
        // zoom_zoom acts on Camera.main, not on the object holding it, and clamps the field of
        // view to 50..80 whenever it zooms. A wheel value of 1 changes it by 8 * 0.5 = 4 degrees.
        cam.gameObject.AddComponent<zoom_zoom>();
        MenuScenes.CurrentRideTurntable(Vector3.Zero, 205f);

        var logic = new GameObject("MenuLogic");
        // On start this turns a bike or rider number of 0 into 1, then writes "player_index" every
        // frame. As its object isn't named "Cylinder_rotate", it switches no models here, so its
        // comb_ fields can stay empty.
        logic.AddComponent<combination_bike_char>();
        new GameObject("AdMobManager").AddComponent<AdMobManager>();
        logic.AddComponent<RaceWarmUp>();
        MenuKit.Music();

        var p = MenuKit.Begin();
        p.root.AddComponent<HomePage_back>();
        var title = MenuKit.Text("GameTitle", p.left, 56, 228, "TARNHOLT", 132, Ui.Accent, 3, Ui.Display, 600, TextAlign.Left);
        // narrower windows (4:3) shrink the title so that it stays clear of the coin and cash badges
        var fitTitle = title.gameObject.AddComponent<UIFitWidth>();
        fitTitle.contentWidth = 1280;
        title.outlineColor = new Color32(0, 0, 0, 200);
        MenuKit.Text("GameTagline", p.left, 62, 148, "HIGHWAY  TRAFFIC  RACING", 28, Ui.Text, 3, Ui.Display, 600, TextAlign.Left);
        // The x is the sprite's centre, so half the width is added to the column's left edge: 62 +
        // 170 - 170 = 62, in line with the tagline.
        Ui.Sprite("TitleRule", p.left, 62 + 170, 124, 340, 4, Ui.Accent, SpriteShape.Rect, 3).pivot = Pivot.Center;

        var play = MenuKit.Button("PlayButton", p.left, 62 + 195, 36, 390, 96, "PLAY", null, null, MenuKit.Style.Accent, 60);
        play.isMain = true;
        // The handler component sits on the button itself, so the button has to exist before the
        // delegate can be made; hence the null target and method above.
        play.onClick.Add(new EventDelegate(play.gameObject.AddComponent<Play_button>(), nameof(Play_button.On_click)));

        var garage = MenuKit.Button("GarageButton", p.left, 62 + 95, -68, 190, 70, "GARAGE", null, null, MenuKit.Style.Dark, 34);
        garage.onClick.Add(new EventDelegate(garage.gameObject.AddComponent<garage_call>(), nameof(garage_call.on_click)));
        var rider = MenuKit.Button("RiderButton", p.left, 62 + 295, -68, 190, 70, "RIDER", null, null, MenuKit.Style.Dark, 34);
        rider.onClick.Add(new EventDelegate(rider.gameObject.AddComponent<character_call>(), nameof(character_call.on_click)));
        var settings = MenuKit.Button("SettingsButton", p.left, 62 + 95, -150, 190, 70, "SETTINGS", null, null, MenuKit.Style.Dark, 34);
        // The press is ignored while the settings or exit flag is set. Otherwise it triggers the
        // animator that setting_fir registers from the panel built below.
        settings.onClick.Add(new EventDelegate(settings.gameObject.AddComponent<setting_show>(), nameof(setting_show.Onclick)));
        // No click handler yet: its target, Exit_page, is created by ExitPanel at the end of the
        // build.
        var exit = MenuKit.Button("ExitButton", p.left, 62 + 295, -150, 190, 70, "EXIT", null, null, MenuKit.Style.Dark, 34);
        var spin = MenuKit.Button("SpinButton", p.left, 62 + 95, -232, 190, 70, "PRIZE WHEEL", null, null, MenuKit.Style.Dark, 34);
        spin.onClick.Add(new EventDelegate(spin.gameObject.AddComponent<spin_load>(), nameof(spin_load.SpinLoad)));
        var records = MenuKit.Button("RecordsButton", p.left, 62 + 295, -232, 190, 70, "RECORDS", null, null, MenuKit.Style.Dark, 34);

        MenuKit.CashBadge(p);
        MenuKit.CoinBadge(p);
        MenuScenes.RideCaption(p);
        MenuKit.Footer(p, "Drag the bike to spin it  ·  mouse wheel zooms  ·  arrows + Enter or a gamepad move through the menus");

        var recordsPage = RecordsScreen.Build(p, records);
        records.onClick.Add(new EventDelegate(recordsPage, nameof(RecordsPage.Open)));
        SettingsPanel(p);
        var exitPage = ExitPanel(p);
        exit.onClick.Add(new EventDelegate(exitPage, nameof(Exit_page.Onclick)));
    }

    // the settings panel's rows, spread evenly between its title and DONE so the focus ring has room
    const float MusicY = 100, SoundY = 10, PagesY = -92;

    static void SettingsPanel(MenuKit.Page p)
    {
        // "set_trigger" names the state in which the panel counts as shown, and setting_show fires
        // a trigger of the same name, so change them together.
        var panel = MenuKit.SlidingPanel("SettingsPanel", p.center, 600, 520, "SETTINGS", "set_trigger");
        // Has to be on the panel's root, where SlidingPanel puts the Animator, since setting_fir
        // looks only on its own object.
        panel.root.AddComponent<setting_fir>();
        var box = panel.box.transform;
        // 40 + 3 = 43 draws above the panel's card (40), rule (41) and title (42); marks on top of
        // the buttons use d + 2.
        int d = MenuKit.PanelDepth + 3;

        MenuKit.Icon("MusicIcon", box, -220, MusicY, 44, MenuArt.Note(), Ui.Text, d);
        MenuKit.Text("MusicText", box, -180, MusicY, "MUSIC", 40, Ui.Text, d, Ui.Display, 240, TextAlign.Left);
        var music = MenuKit.Button("MusicButton", box, 150, MusicY, 190, 70, "", null, null, MenuKit.Style.Dark, 34, d);
        var musicOn = MenuKit.Icon("music_check", music.transform, -52, 0, 40, MenuArt.Check(), Ui.Good, d + 2);
        // Shares its spot with the check mark; bg_music_on_off enables one sprite and disables the
        // other.
        var musicOff = MenuKit.Icon("music_check_off", music.transform, -52, 0, 34, MenuArt.Cross(), Ui.Muted, d + 2);
        var musicCaption = MenuKit.Text("MusicState", music.transform, 24, 0, "ON", 38, Ui.Good, d + 2, Ui.Display, 110);
        var msl = musicCaption.gameObject.AddComponent<SpriteStateLabel>();
        // The caption reads the check sprite's enabled flag every frame, so the "ON" given above
        // is only a starting text.
        msl.watch = musicOn;

        MenuKit.Icon("SoundIcon", box, -220, SoundY, 44, MenuArt.Speaker(), Ui.Text, d);
        MenuKit.Text("SoundText", box, -180, SoundY, "SOUND", 40, Ui.Text, d, Ui.Display, 240, TextAlign.Left);
        var sound = MenuKit.Button("SoundButton", box, 150, SoundY, 190, 70, "", null, null, MenuKit.Style.Dark, 34, d);
        var soundCheck = MenuKit.Icon("soundCheck", sound.transform, -52, 0, 40, MenuArt.Check(), Ui.Good, d + 2);
        var soundCaption = MenuKit.Text("SoundState", sound.transform, 24, 0, "ON", 38, Ui.Good, d + 2, Ui.Display, 110);
        // Sound uses a single sprite: bg_music_on_off sets its name to "on" or "off", and
        // SwitchLook turns that name into picture, colour and caption each frame.
        var look = soundCheck.gameObject.AddComponent<SwitchLook>();
        look.onTexture = MenuArt.Check(); look.offTexture = MenuArt.Cross(); look.caption = soundCaption;

        var onOff = panel.root.AddComponent<bg_music_on_off>();
        // These references must be in place before OnStart shows the saved settings, because null
        // ones are skipped silently.
        onOff.music_check = musicOn.gameObject;
        onOff.music_check_off = musicOff.gameObject;
        onOff.soundCheck = soundCheck.gameObject;
        music.onClick.Add(new EventDelegate(onOff, nameof(bg_music_on_off.music_press)));
        sound.onClick.Add(new EventDelegate(onOff, nameof(bg_music_on_off.OnSoundClick)));

        var back = panel.root.AddComponent<setting_back>();
        MenuKit.Button("SettingsBackButton", box, 0, -195, 260, 72, "DONE", back, nameof(setting_back.Onclick), MenuKit.Style.Accent, 40, d);
        SettingsPageBuilder.AddTo(p, box, PagesY);
        panel.scope.main = music;
        // The back key takes the same route as DONE: it clears the open flag, without which the
        // settings and exit buttons would stay blocked, and does nothing if the panel is already
        // closed.
        panel.scope.back = back.Onclick;
    }

    /// <summary>
    /// Returns the Exit_page so that Build can bind the home page's EXIT button to it.
    /// </summary>
    static Exit_page ExitPanel(MenuKit.Page p)
    {
        var panel = MenuKit.SlidingPanel("ExitPanel", p.center, 600, 520, "LEAVING ALREADY?", "exit_down");
        panel.root.AddComponent<Exit_fir>();
        var page = panel.root.AddComponent<Exit_page>();
        var box = panel.box.transform;
        int d = MenuKit.PanelDepth + 3;
        MenuKit.Text("ExitText", box, 0, 120, "The highway will be here when you come back.", 22, Ui.Muted, d, null, 520);
        panel.scope.main = MenuKit.Button("ResumeButton", box, 0, 48, 420, 74, "KEEP RIDING", page, nameof(Exit_page.Onclick_resume), MenuKit.Style.Accent, 42, d);
        // Resuming also clears the exit flag, which setting_show checks before it opens the
        // settings.
        panel.scope.back = page.Onclick_resume;
        MenuKit.Button("RateButton", box, -180, -44, 170, 66, "RATE US", page, nameof(Exit_page.Onclick_rateit), MenuKit.Style.Dark, 30, d);
        // Unlike RATE US, which also slides the panel away, this leaves it open after the browser
        // call.
        MenuKit.Button("MoreGamesButton", box, 0, -44, 170, 66, "MORE GAMES", page, nameof(Exit_page.Onclick_moreApp), MenuKit.Style.Dark, 30, d);
        var share = MenuKit.Button("ShareButton", box, 180, -44, 170, 66, "SHARE", null, null, MenuKit.Style.Dark, 30, d);
        share.onClick.Add(new EventDelegate(share.gameObject.AddComponent<shareScript>(), nameof(shareScript.OnshareClick)));
        var quit = MenuKit.Button("QuitButton", box, 0, -150, 420, 70, "QUIT GAME", page, nameof(Exit_page.Onclick_Exit), MenuKit.Style.Dark, 36, d);
        // Coloured after the button is made, because the Dark style sets the caption to Ui.Text.
        MenuKit.Caption(quit).color = new Color32(255, 120, 110);
        return page;
    }
}
