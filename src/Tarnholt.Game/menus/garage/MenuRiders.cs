// The rider page's builder: three riders on their stands and the flying camera.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Builds scene 2, the rider page: three riders on their stands and the camera that flies between them.</summary>
public static class MenuRiders
{
    /// <summary>Where each rider stands: a few units along the sight line of that rider's camera pose.</summary>
    public static Vector3 RiderSpot(int rider, float distance = 4.8f)
    {
        // rider counts from 1 to 3, while the pose arrays count from 0. Only the yaw is used: the
        // 10 degree pitch is ignored and y is fixed at 0. Rider 1's camera looks along -139
        // degrees, so 4.8 units ahead of x 0.25, z -3 comes to about x -2.90, z -6.62.
        var pos = charecter_change.RiderCameraPositions[rider - 1];
        float yaw = charecter_change.RiderCameraEulers[rider - 1].Y * Mathx.Deg2Rad;
        return new Vector3(pos.X + MathF.Sin(yaw) * distance, 0f, pos.Z + MathF.Cos(yaw) * distance);
    }

    /// <summary>The centre stand that the overview looks at.</summary>
    public static Vector3 CentreSpot => charecter_change.OverviewPosition + new Vector3(MathF.Sin(-75f * Mathx.Deg2Rad), 0, MathF.Cos(-75f * Mathx.Deg2Rad)) * 7f - new Vector3(0, charecter_change.OverviewPosition.Y, 0);

    public const float RiderScale = 10f;

    public static void BuildRiders()
    {
        var cam = MenuModels.Stage(charecter_change.OverviewPosition, CentreSpot + new Vector3(0, 1f, 0), 55f, new Vector3(1.5f, 0, -2.5f));
        cam.gameObject.AddComponent<zoom_zoom>();
        // The rider buttons and ALL call methods on this component, so it has to exist before they
        // are made. Its OnStart sets the camera to the overview pose, whatever aim Stage gave it.
        var cc = cam.gameObject.AddComponent<charecter_change>();
        WebSamples.Place(CentreSpot - new Vector3(0, 4f, 0));
        // A stored 0 (no bike chosen yet) becomes 1. The value is read once, so the three stands
        // keep this bike until the page is built again.
        int bike = Math.Clamp(Prefs.GetInt(Keys.BikeNo), 1, 4);
        for (int r = 1; r <= 3; r++)
        {
            var spot = RiderSpot(r);
            var pod = MenuModels.Podium($"RiderStand{r}", null, spot, 1.7f);
            var camPos = charecter_change.RiderCameraPositions[r - 1];
            // Yaw from the stand back to its camera; x comes before z because yaw 0 points along
            // +z. For rider 1 this is about 41 degrees, the camera's -139 turned by 180. The turn
            // node starts 60 less, at about -19, and auto_rotate carries the model round from
            // there.
            float face = MathF.Atan2(camPos.X - spot.X, camPos.Z - spot.Z) * Mathx.Rad2Deg;
            var turn = new GameObject($"RiderTurn{r}", pod.transform);
            turn.transform.localPosition = new Vector3(0, 0.42f, 0);
            turn.transform.localEulerAngles = new Vector3(0, face - 60f, 0);
            turn.AddComponent<auto_rotate>();
            var node = MenuModels.ModelNode($"Rider{r}Model", turn.transform, 0f, RiderScale);
            MenuModels.Combo(MenuModels.RiderNames[r - 1], node.transform, bike, r);
        }
        var centre = MenuScenes.ComboTurntable(CentreSpot, 150f, RiderScale);
        centre.AddComponent<HideNearCamera>().radius = 2.6f;
        MenuKit.Music();

        var p = MenuKit.Begin();
        var back = p.root.AddComponent<back_to_main>();
        MenuKit.BackButton(p, "HomeButton", back, nameof(back_to_main.On_click));
        MenuKit.Title(p, "RIDERS", "Pick the rider who takes your bike out on the highway");
        var hc = p.root.AddComponent<hit_char>();
        MenuKit.Button("GarageButton", p.topRight, -110, -52, 180, 62, "GARAGE", hc, nameof(hit_char.on_click_garage), MenuKit.Style.Dark, 32);

        string[] lines = { "Red leathers, never brakes first", "Calm, blue, precise", "Black and orange, all attitude" };
        // the row of riders shrinks on narrow windows
        var riderRow = Ui.Node("RiderRow", p.bottom);
        var fitRow = riderRow.AddComponent<UIFitWidth>();
        // With x as a button's centre, the row runs from -510 (left edge of rider 1) to 480 (right
        // edge of ALL), 990 units in all. A wider row needs a larger contentWidth.
        fitRow.contentWidth = 1010; fitRow.reserve = 20;
        for (int r = 1; r <= 3; r++)
        {
            // Centres fall at -390, -130 and 130. The method name is put together as text, so
            // renaming Onclick_1 to Onclick_3 in charecter_change breaks these buttons without a
            // compile error.
            var b = MenuKit.Button($"Rider{r}Button", riderRow.transform, -390 + (r - 1) * 260, 92, 240, 100, "", cc, $"Onclick_{r}", MenuKit.Style.Dark);
            b.isMain = r == Math.Clamp(Prefs.GetInt(Keys.CharNo), 1, 3);
            MenuKit.Text($"Rider{r}Name", b.transform, 0, 16, MenuModels.RiderNames[r - 1], 40, Ui.Accent, 7, Ui.Display, 230);
            MenuKit.Text($"Rider{r}Line", b.transform, 0, -24, lines[r - 1], 15, Ui.Muted, 7, null, 230);
            var check = MenuKit.Icon($"Rider{r}Check", b.transform, -96, 30, 26, MenuArt.Check(), Ui.Good, 8);
            var ch = b.gameObject.AddComponent<ChoiceHighlight>();
            // Choose stores the rider number under this same key, so value must stay the 1-based
            // r.
            ch.key = Keys.CharNo; ch.value = r; ch.badge = check.gameObject;
            ch.normal = new Color32(30, 38, 56); ch.chosen = new Color32(54, 64, 40);
        }
        MenuKit.Button("AllRidersButton", riderRow.transform, 380, 92, 200, 100, "ALL", cc, nameof(charecter_change.Onclick_select), MenuKit.Style.Dark, 40);

        var hint = MenuKit.Text("ChooseRiders", p.top, 0, -140, "CHOOSE YOUR RIDER", 34, Ui.Text, 3, Ui.Display, 500);
        hint.gameObject.AddComponent<Pulse>();
        p.root.AddComponent<choose_riders>().ChooseRiders = hint.gameObject;
        MenuKit.Footer(p, "The camera flies to each rider  ·  Esc goes home");
    }
}
