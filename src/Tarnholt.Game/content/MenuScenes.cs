/*
 * Registers the ten menu scenes with the engine, supplies the bike-and-rider displays that menu
 * pages can share, and builds the home page. Register only hands over build functions; a page's
 * objects are made when its function runs. MenuHome.Build sets up the camera and turntable first,
 * then the page with its buttons, and last the settings and exit panels. The displays take the
 * current choice from the stored "bike_no" and "char_no", which count from 1, while the arrays
 * count from 0. Buttons reach their behaviour through components attached to the button itself or
 * to a panel's root.
 */
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>The menu pages, scenes 0..9: home, garage, riders, mode, leagues, endless mode and the four level pages.</summary>
public static class MenuScenes
{
    /// <summary>
    /// These numbers are both scene ids and indexes into GameContent.MenuSceneNames, so a change
    /// here must be matched by the order of that list. The level pages take four ids in a row from
    /// FirstLevelPage, 6 to 9.
    /// </summary>
    public const int Home = 0, Garage = 1, Riders = 2, Mode = 3, Leagues = 4, EndlessMode = 5, FirstLevelPage = 6;

    public static void Register(Engine e)
    {
        var names = GameContent.MenuSceneNames;
        e.scenes.Register(Home, names[Home], MenuHome.Build);
        e.scenes.Register(Garage, names[Garage], MenuGarage.BuildGarage);
        e.scenes.Register(Riders, names[Riders], MenuGarage.BuildRiders);
        e.scenes.Register(Mode, names[Mode], MenuSelect.BuildMode);
        e.scenes.Register(Leagues, names[Leagues], MenuSelect.BuildLeagues);
        e.scenes.Register(EndlessMode, names[EndlessMode], MenuSelect.BuildEndless);
        for (int league = 1; league <= 4; league++)
        {
            // The copy gives each build function its own league. A for loop has a single variable
            // that the functions would share, and once the loop had ended all four would build
            // league 5.
            int l = league;
            e.scenes.Register(FirstLevelPage + l - 1, names[FirstLevelPage + l - 1], () => MenuSelect.BuildLevels(l));
        }
    }

    /// <summary>The turntable with the current bike and rider (home page): the bikes follow "bike_no", the riders "char_no".</summary>
    public static GameObject CurrentRideTurntable(Vector3 position, float yaw)
    {
        // The turntable is the root that turns and can be dragged; the bikes and the rider's seat
        // hang below its "Models" node, so they turn with it and keep the starting yaw.
        var table = MenuModels.Turntable("Turntable", null, position);
        table.AddComponent<B_C_rotation>();
        Spinnable(table, 2.2f, 2.6f);
        var node = MenuModels.ModelNode("Models", table.transform, yaw);
        node.transform.localPosition = new Vector3(0, 0.18f, 0);
        var bikes = new GameObject[4];
        // The order fixes the bike numbers: position 0 is bike 1. The display_menu fields, the
        // seats and the stored "bike_no" all rely on the same order.
        string[] names = { "bike_rickey", "bike_dirt", "bike_waves", "bike_hyper" };
        for (int b = 1; b <= 4; b++) bikes[b - 1] = MenuModels.BikeDisplay(names[b - 1], node.transform, b);
        var dm = node.AddComponent<display_menu>();
        dm.bike_rickey = bikes[0]; dm.bike_dirt = bikes[1]; dm.bike_waves = bikes[2]; dm.bike_hyper = bikes[3];

        // All three riders are children of one seat node, so moving that node to another bike's
        // seat point places whichever rider is showing. RiderOnSeat gets the bikes and seat points
        // as parallel arrays, where index i must mean the same bike in both.
        var seat = new GameObject("Seat", node.transform);
        var ros = seat.AddComponent<RiderOnSeat>();
        ros.bikes = bikes;
        ros.seats = new[] { MenuModels.Bike(1).seat, MenuModels.Bike(2).seat, MenuModels.Bike(3).seat, MenuModels.Bike(4).seat };
        seat.transform.localPosition = ros.seats[0];
        var dc = node.AddComponent<display_char>();
        dc.rickey_char = MenuModels.RiderDisplay("rickey_char", seat.transform, 1);
        dc.reed_char = MenuModels.RiderDisplay("reed_char", seat.transform, 2);
        dc.rockgen_char = MenuModels.RiderDisplay("rockgen_char", seat.transform, 3);
        // show the stored choice from the first frame
        int bike = Math.Clamp(Prefs.GetInt("bike_no"), 1, 4), rider = Math.Clamp(Prefs.GetInt("char_no"), 1, 3);
        for (int i = 0; i < 4; i++) bikes[i].SetActive(i == bike - 1);
        dc.rickey_char.SetActive(rider == 1); dc.reed_char.SetActive(rider == 2); dc.rockgen_char.SetActive(rider == 3);
        // The seat was first put at bike 1's point; it has to follow the bike just shown, or the
        // rider would sit in the wrong place on the first frame.
        seat.transform.localPosition = ros.seats[bike - 1];
        return table;
    }

    /// <summary>A turntable named "Cylinder_rotate" carrying all twelve bike-and-rider pairs; the current pair shows.</summary>
    public static GameObject ComboTurntable(Vector3 position, float yaw, float scale = MenuModels.Scale)
    {
        // The turntable and its drag area grow in step with the models; at the default scale the
        // factor is 1.
        float k = scale / MenuModels.Scale;
        var table = MenuModels.Turntable("Cylinder_rotate", null, position, 2.1f * k);
        table.AddComponent<B_C_rotation>();
        Spinnable(table, 2.2f * k, 2.6f * k);
        var node = MenuModels.ModelNode("Models", table.transform, yaw, scale);
        node.transform.localPosition = new Vector3(0, 0.18f, 0);
        var combo = table.AddComponent<combination_bike_char>();
        var all = new GameObject[12];
        int bike = Math.Clamp(Prefs.GetInt("bike_no"), 1, 4), rider = Math.Clamp(Prefs.GetInt("char_no"), 1, 3);
        for (int b = 1; b <= 4; b++)
            for (int r = 1; r <= 3; r++)
            {
                var go = MenuModels.Combo($"comb_{b}{r}", node.transform, b, r);
                // Exactly one of the twelve pairs starts active, because both numbers were clamped
                // to values the loops reach.
                go.SetActive(b == bike && r == rider);
                // Three riders to a bike, both counted from 1: bike 2 with rider 3 lands at (2 -
                // 1) * 3 + 3 - 1 = 5, which is assigned to comb_23 below.
                all[(b - 1) * 3 + r - 1] = go;
            }
        combo.comb_11 = all[0]; combo.comb_12 = all[1]; combo.comb_13 = all[2];
        combo.comb_21 = all[3]; combo.comb_22 = all[4]; combo.comb_23 = all[5];
        combo.comb_31 = all[6]; combo.comb_32 = all[7]; combo.comb_33 = all[8];
        combo.comb_41 = all[9]; combo.comb_42 = all[10]; combo.comb_43 = all[11];
        return table;
    }

    /// <summary>A collider around a turntable's model and the drag-to-spin behaviour.</summary>
    public static ObjectRotator Spinnable(GameObject table, float radius, float height)
    {
        var bc = table.AddComponent<BoxCollider>();
        bc.isTrigger = true;
        // The box stands on the table's origin instead of being centred on it, so it covers the
        // model above. A radius of 2.2 and height of 2.6 give a box 4.4 by 2.6 by 4.4.
        bc.center = new Vector3(0, height / 2f, 0);
        bc.size = new Vector3(radius * 2f, height, radius * 2f);
        var rot = table.AddComponent<ObjectRotator>();
        rot.go = table;
        return rot;
    }

    /// <summary>The current bike and rider written out (bottom right of the model pages).</summary>
    public static void RideCaption(MenuKit.Page p, float x = -250, float y = 64)
    {
        var card = MenuKit.Card("RideCard", p.bottomRight, x, y, 420, 84, 2);
        var bike = MenuKit.Text("RideBike", card.transform, 0, 14, "", 36, Ui.Text, 4, Ui.Display, 400);
        var nb = bike.gameObject.AddComponent<NameByPref>(); nb.key = "bike_no"; nb.names = MenuModels.BikeNames;
        var rider = MenuKit.Text("RideRider", card.transform, 0, -22, "", 22, Ui.Accent, 4, Ui.Display, 400);
        var nr = rider.gameObject.AddComponent<NameByPref>(); nr.key = "char_no"; nr.names = MenuModels.RiderNames; nr.prefix = "RIDER  ";
    }
}

/// <summary>Scene 0, the home page.</summary>
public static class MenuHome
{
    public static void Build()
    {
        var cam = MenuModels.Stage(new Vector3(0.2f, 2.4f, -6.6f), new Vector3(-1.55f, 1.1f, 0f), 52f);
        cam.gameObject.AddComponent<zoom_zoom>();
        MenuScenes.CurrentRideTurntable(Vector3.Zero, 205f);

        // This combination_bike_char is given no comb_ models, unlike the one in ComboTurntable,
        // so code that uses those fields has to allow for both cases.
        var logic = new GameObject("MenuLogic");
        logic.AddComponent<combination_bike_char>();
        new GameObject("AdMobManager").AddComponent<AdMobManager>();
        MenuKit.Music();

        var p = MenuKit.Begin();
        p.root.AddComponent<HomePage_back>();
        var title = MenuKit.Text("GameTitle", p.left, 56, 228, "TARNHOLT", 132, Ui.Accent, 3, Ui.Display, 600, TextAlign.Left);
        title.outlineColor = new Color32(0, 0, 0, 200);
        MenuKit.Text("GameTagline", p.left, 62, 148, "HIGHWAY  TRAFFIC  RACING", 28, Ui.Text, 3, Ui.Display, 600, TextAlign.Left);
        // Positions are centres here, so the x of 62 + 170 with a width of 340 starts the rule at
        // 62, level with the tagline.
        Ui.Sprite("TitleRule", p.left, 62 + 170, 124, 340, 4, Ui.Accent, SpriteShape.Rect, 3).pivot = Pivot.Center;

        // The button is created without a handler because the handler component lives on the
        // button's own object, which exists only once Button has returned. The other buttons in
        // this column are wired the same way, except EXIT.
        var play = MenuKit.Button("PlayButton", p.left, 62 + 195, 36, 390, 96, "PLAY", null, null, MenuKit.Style.Accent, 60);
        play.onClick.Add(new EventDelegate(play.gameObject.AddComponent<Play_button>(), nameof(Play_button.On_click)));

        // Half-width buttons share the 390 of the wide ones: centred at 62 + 95 and 62 + 295 and
        // 190 wide, they cover 62..252 and 262..452, with a gap of 10.
        var garage = MenuKit.Button("GarageButton", p.left, 62 + 95, -68, 190, 70, "GARAGE", null, null, MenuKit.Style.Dark, 34);
        garage.onClick.Add(new EventDelegate(garage.gameObject.AddComponent<garage_call>(), nameof(garage_call.on_click)));
        var rider = MenuKit.Button("RiderButton", p.left, 62 + 295, -68, 190, 70, "RIDER", null, null, MenuKit.Style.Dark, 34);
        rider.onClick.Add(new EventDelegate(rider.gameObject.AddComponent<character_call>(), nameof(character_call.on_click)));
        var settings = MenuKit.Button("SettingsButton", p.left, 62 + 95, -150, 190, 70, "SETTINGS", null, null, MenuKit.Style.Dark, 34);
        settings.onClick.Add(new EventDelegate(settings.gameObject.AddComponent<setting_show>(), nameof(setting_show.Onclick)));
        // Its click is connected at the end of Build, since the Exit_page it calls is created
        // together with the exit panel.
        var exit = MenuKit.Button("ExitButton", p.left, 62 + 295, -150, 190, 70, "EXIT", null, null, MenuKit.Style.Dark, 34);
        var spin = MenuKit.Button("SpinButton", p.left, 62 + 195, -232, 390, 70, "PRIZE WHEEL", null, null, MenuKit.Style.Dark, 34);
        spin.onClick.Add(new EventDelegate(spin.gameObject.AddComponent<spin_load>(), nameof(spin_load.SpinLoad)));

        MenuKit.CashBadge(p);
        MenuKit.CoinBadge(p);
        MenuScenes.RideCaption(p);
        MenuKit.Footer(p, "Drag the bike to spin it  ·  mouse wheel zooms  ·  arrows + Enter or a gamepad move through the menus");

        SettingsPanel(p);
        var exitPage = ExitPanel(p);
        exit.onClick.Add(new EventDelegate(exitPage, nameof(Exit_page.Onclick)));
    }

    /// <summary>
    /// Builds the settings panel with one row for music and one for sound. The two rows show their
    /// state differently: music has separate check and cross icons, while sound has a single icon
    /// with two textures.
    /// </summary>
    static void SettingsPanel(MenuKit.Page p)
    {
        var panel = MenuKit.SlidingPanel("SettingsPanel", p.center, 600, 430, "SETTINGS", "set_trigger");
        panel.root.AddComponent<setting_fir>();
        var box = panel.box.transform;
        // Contents are drawn above the panel by this depth, and the icons and captions on the
        // buttons use d + 2 to stay above the button faces.
        int d = MenuKit.PanelDepth + 3;

        MenuKit.Icon("MusicIcon", box, -220, 50, 44, MenuArt.Note(), Ui.Text, d);
        MenuKit.Text("MusicText", box, -180, 50, "MUSIC", 40, Ui.Text, d, Ui.Display, 240, TextAlign.Left);
        // The button's own caption is left empty because the state text and icon are added as its
        // children, side by side.
        var music = MenuKit.Button("MusicButton", box, 150, 50, 190, 70, "", null, null, MenuKit.Style.Dark, 34, d);
        var musicOn = MenuKit.Icon("music_check", music.transform, -52, 0, 40, MenuArt.Check(), Ui.Good, d + 2);
        var musicOff = MenuKit.Icon("music_check_off", music.transform, -52, 0, 34, MenuArt.Cross(), Ui.Muted, d + 2);
        var musicCaption = MenuKit.Text("MusicState", music.transform, 24, 0, "ON", 38, Ui.Good, d + 2, Ui.Display, 110);
        var msl = musicCaption.gameObject.AddComponent<SpriteStateLabel>();
        // The music caption is tied to the check icon, so that icon must remain the one that
        // stands for "on".
        msl.watch = musicOn;

        MenuKit.Icon("SoundIcon", box, -220, -40, 44, MenuArt.Speaker(), Ui.Text, d);
        MenuKit.Text("SoundText", box, -180, -40, "SOUND", 40, Ui.Text, d, Ui.Display, 240, TextAlign.Left);
        var sound = MenuKit.Button("SoundButton", box, 150, -40, 190, 70, "", null, null, MenuKit.Style.Dark, 34, d);
        var soundCheck = MenuKit.Icon("soundCheck", sound.transform, -52, 0, 40, MenuArt.Check(), Ui.Good, d + 2);
        var soundCaption = MenuKit.Text("SoundState", sound.transform, 24, 0, "ON", 38, Ui.Good, d + 2, Ui.Display, 110);
        // SwitchLook holds both pictures and the caption for the one sound icon, which is why no
        // second icon is made as for music.
        var look = soundCheck.gameObject.AddComponent<SwitchLook>();
        look.onTexture = MenuArt.Check(); look.offTexture = MenuArt.Cross(); look.caption = soundCaption;

        // One component handles both switches. It is handed the icons it works on before the
        // clicks are connected to it.
        var onOff = panel.root.AddComponent<bg_music_on_off>();
        onOff.music_check = musicOn.gameObject;
        onOff.music_check_off = musicOff.gameObject;
        onOff.soundCheck = soundCheck.gameObject;
        music.onClick.Add(new EventDelegate(onOff, nameof(bg_music_on_off.music_press)));
        sound.onClick.Add(new EventDelegate(onOff, nameof(bg_music_on_off.OnSoundClick)));

        var back = panel.root.AddComponent<setting_back>();
        // Here the handler can be passed straight to Button, because setting_back sits on the
        // panel's root and already exists.
        MenuKit.Button("SettingsBackButton", box, 0, -150, 260, 72, "DONE", back, nameof(setting_back.Onclick), MenuKit.Style.Accent, 40, d);
    }

    /// <summary>
    /// Builds the exit panel and returns its Exit_page, so that Build can let the home page's EXIT
    /// button call the same component that serves the buttons in the panel.
    /// </summary>
    static Exit_page ExitPanel(MenuKit.Page p)
    {
        var panel = MenuKit.SlidingPanel("ExitPanel", p.center, 600, 520, "LEAVING ALREADY?", "exit_down");
        panel.root.AddComponent<Exit_fir>();
        var page = panel.root.AddComponent<Exit_page>();
        var box = panel.box.transform;
        int d = MenuKit.PanelDepth + 3;
        MenuKit.Text("ExitText", box, 0, 120, "The highway will be here when you come back.", 22, Ui.Muted, d, null, 520);
        MenuKit.Button("ResumeButton", box, 0, 48, 420, 74, "KEEP RIDING", page, nameof(Exit_page.Onclick_resume), MenuKit.Style.Accent, 42, d);
        // Two buttons of 204 centred at -108 and 108 span -210 to 210, in line with the 420-wide
        // buttons above and below.
        MenuKit.Button("RateButton", box, -108, -44, 204, 66, "RATE US", page, nameof(Exit_page.Onclick_rateit), MenuKit.Style.Dark, 32, d);
        MenuKit.Button("MoreGamesButton", box, 108, -44, 204, 66, "MORE GAMES", page, nameof(Exit_page.Onclick_moreApp), MenuKit.Style.Dark, 32, d);
        var quit = MenuKit.Button("QuitButton", box, 0, -150, 420, 70, "QUIT GAME", page, nameof(Exit_page.Onclick_Exit), MenuKit.Style.Dark, 36, d);
        // The caption is recoloured after creation to set quitting apart from the other choices.
        MenuKit.Caption(quit).color = new Color32(255, 120, 110);
        return page;
    }
}
