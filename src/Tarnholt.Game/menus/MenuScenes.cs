// The registry of the menu pages, scenes 0 to 9.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The menu pages, scenes 0..9: home, garage, riders, mode, leagues, endless mode and the four level pages.</summary>
public static class MenuScenes
{
    public static void Register(Engine e)
    {
        var names = SceneIds.MenuNames;
        e.scenes.Register(SceneIds.Home, names[SceneIds.Home], Checked(MenuHome.Build));
        e.scenes.Register(SceneIds.Garage, names[SceneIds.Garage], Checked(MenuGarage.BuildGarage));
        e.scenes.Register(SceneIds.Riders, names[SceneIds.Riders], Checked(MenuRiders.BuildRiders));
        e.scenes.Register(SceneIds.Mode, names[SceneIds.Mode], Checked(MenuSelect.BuildMode));
        e.scenes.Register(SceneIds.Leagues, names[SceneIds.Leagues], Checked(MenuSelect.BuildLeagues));
        e.scenes.Register(SceneIds.EndlessMode, names[SceneIds.EndlessMode], Checked(MenuSelect.BuildEndless));
        for (int league = 1; league <= 4; league++)
        {
            int l = league;
            e.scenes.Register(SceneIds.FirstLevelPage + l - 1, names[SceneIds.FirstLevelPage + l - 1], Checked(() => MenuSelect.BuildLevels(l)));
        }
    }

    /// <summary>A page builder that first repairs impossible save values (the page reads them as it builds).</summary>
    static Action Checked(Action build) => () => { SaveChecks.Mend(); build(); };

    /// <summary>The turntable with the current bike and rider (home page): the bikes follow "bike_no", the riders "char_no".</summary>
    public static GameObject CurrentRideTurntable(Vector3 position, float yaw)
    {
        var table = MenuModels.Turntable("Turntable", null, position);
        table.AddComponent<B_C_rotation>();
        Spinnable(table, 2.2f, 2.6f);
        var node = MenuModels.ModelNode("Models", table.transform, yaw);
        node.transform.localPosition = new Vector3(0, 0.18f, 0);
        var bikes = new GameObject[4];
        string[] names = { "bike_rickey", "bike_dirt", "bike_waves", "bike_hyper" };
        for (int b = 1; b <= 4; b++) bikes[b - 1] = MenuModels.BikeDisplay(names[b - 1], node.transform, b);
        var dm = node.AddComponent<display_menu>();
        dm.bike_rickey = bikes[0]; dm.bike_dirt = bikes[1]; dm.bike_waves = bikes[2]; dm.bike_hyper = bikes[3];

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
        int bike = Math.Clamp(Prefs.GetInt(Keys.BikeNo), 1, 4), rider = Math.Clamp(Prefs.GetInt(Keys.CharNo), 1, 3);
        for (int i = 0; i < 4; i++) bikes[i].SetActive(i == bike - 1);
        dc.rickey_char.SetActive(rider == 1); dc.reed_char.SetActive(rider == 2); dc.rockgen_char.SetActive(rider == 3);
        seat.transform.localPosition = ros.seats[bike - 1];
        return table;
    }

    /// <summary>A turntable named "Cylinder_rotate" carrying all twelve bike-and-rider pairs; the current pair shows.</summary>
    public static GameObject ComboTurntable(Vector3 position, float yaw, float scale = MenuModels.Scale)
    {
        float k = scale / MenuModels.Scale;
        var table = MenuModels.Turntable("Cylinder_rotate", null, position, 2.1f * k);
        table.AddComponent<B_C_rotation>();
        Spinnable(table, 2.2f * k, 2.6f * k);
        var node = MenuModels.ModelNode("Models", table.transform, yaw, scale);
        node.transform.localPosition = new Vector3(0, 0.18f, 0);
        var combo = table.AddComponent<combination_bike_char>();
        var all = new GameObject[12];
        int bike = Math.Clamp(Prefs.GetInt(Keys.BikeNo), 1, 4), rider = Math.Clamp(Prefs.GetInt(Keys.CharNo), 1, 3);
        for (int b = 1; b <= 4; b++)
            for (int r = 1; r <= 3; r++)
            {
                var go = MenuModels.Combo($"comb_{b}{r}", node.transform, b, r);
                go.SetActive(b == bike && r == rider);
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
        bc.center = new Vector3(0, height / 2f, 0);
        bc.size = new Vector3(radius * 2f, height, radius * 2f);
        var rot = table.AddComponent<ObjectRotator>();
        rot.go = table;
        return rot;
    }

    /// <summary>The current bike and rider written out (bottom right of the model pages).</summary>
    /// <summary>A node that shrinks what is under it when the window is narrower than <paramref name="contentWidth"/>
    /// reference pixels and a margin each side (4:3 windows).</summary>
    public static Transform FitNode(string name, Transform parent, float contentWidth, float margin = 24f)
    {
        var n = Ui.Node(name, parent);
        var fit = n.AddComponent<UIFitWidth>();
        fit.contentWidth = contentWidth; fit.reserve = 2f * margin;
        return n.transform;
    }

    /// <summary>The bike and rider card; it sits above the page's footer line.</summary>
    public static void RideCaption(MenuKit.Page p, float x = -250, float y = 84)
    {
        var card = MenuKit.Card("RideCard", p.bottomRight, x, y, 420, 84, 2);
        var bike = MenuKit.Text("RideBike", card.transform, 0, 14, "", 36, Ui.Text, 4, Ui.Display, 400);
        var nb = bike.gameObject.AddComponent<NameByPref>(); nb.key = Keys.BikeNo; nb.names = MenuModels.BikeNames;
        var rider = MenuKit.Text("RideRider", card.transform, 0, -22, "", 22, Ui.Accent, 4, Ui.Display, 400);
        var nr = rider.gameObject.AddComponent<NameByPref>(); nr.key = Keys.CharNo; nr.names = MenuModels.RiderNames; nr.prefix = "RIDER  ";
    }
}
