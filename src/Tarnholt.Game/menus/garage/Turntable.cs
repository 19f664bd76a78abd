// The turntable: the current bike and rider on show, kept in step with "player_index".
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Keeps "player_index" in step with the current bike and rider, and (on the turntable named
/// "Cylinder_rotate") shows the model of that pair.</summary>
public sealed class combination_bike_char : Component
{
    public GameObject comb_11, comb_12, comb_13, comb_21, comb_22, comb_23, comb_31, comb_32, comb_33, comb_41, comb_42, comb_43;

    public GameObject[] All => new[] { comb_11, comb_12, comb_13, comb_21, comb_22, comb_23, comb_31, comb_32, comb_33, comb_41, comb_42, comb_43 };

    public override void OnStart()
    {
        if (Prefs.GetInt(Keys.BikeNo) == 0) Prefs.SetInt(Keys.BikeNo, 1);
        if (Prefs.GetInt(Keys.CharNo) == 0) Prefs.SetInt(Keys.CharNo, 1);
    }

    public override void OnUpdate()
    {
        int bike = Prefs.GetInt(Keys.BikeNo), rider = Prefs.GetInt(Keys.CharNo);
        int index = GarageBikes.PlayerIndex(bike, rider);
        if (index == 0) return;
        if (name == "Cylinder_rotate")
        {
            var all = All;
            for (int i = 0; i < all.Length; i++) all[i]?.SetActive(i == index - 1);
        }
        Prefs.SetInt(Keys.PlayerIndex, index);
    }
}

/// <summary>The menu's bike model follows "bike_no".</summary>
public sealed class display_menu : Component
{
    public GameObject bike_rickey, bike_dirt, bike_waves;
    /// <summary>The fourth bike, shown once it is the current one.</summary>
    public GameObject bike_hyper;

    public override void OnUpdate()
    {
        switch (Prefs.GetInt(Keys.BikeNo))
        {
            case 2: Only(bike_dirt); break;
            case 3: Only(bike_waves); break;
            case 4 when bike_hyper != null: Only(bike_hyper); break;
            case 1: Only(bike_rickey); break;
            default: bike_rickey?.SetActive(true); break;
        }
    }

    void Only(GameObject shown)
    {
        foreach (var go in new[] { bike_rickey, bike_dirt, bike_waves, bike_hyper }) go?.SetActive(go == shown);
    }
}

/// <summary>The menu's rider model follows "char_no".</summary>
public sealed class display_char : Component
{
    public GameObject rickey_char, reed_char, rockgen_char;

    public override void OnUpdate()
    {
        switch (Prefs.GetInt(Keys.CharNo))
        {
            case 1: Only(rickey_char); break;
            case 2: Only(reed_char); break;
            case 3: Only(rockgen_char); break;
            default: rickey_char?.SetActive(true); break;
        }
    }

    void Only(GameObject shown)
    {
        foreach (var go in new[] { rickey_char, reed_char, rockgen_char }) go?.SetActive(go == shown);
    }
}

/// <summary>Keeps a rider model on the seat of whichever of the bikes is shown.</summary>
public sealed class RiderOnSeat : Component
{
    public GameObject[] bikes = Array.Empty<GameObject>();
    public Vector3[] seats = Array.Empty<Vector3>();

    public override void OnLateUpdate()
    {
        for (int i = 0; i < bikes.Length && i < seats.Length; i++)
            if (bikes[i] != null && bikes[i].activeSelf) { transform.localPosition = seats[i]; return; }
    }
}
