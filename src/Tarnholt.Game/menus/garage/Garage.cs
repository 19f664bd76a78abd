// The garage: its bikes, their prices and owners, showing, buying and leaving.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The garage's bikes: their prices in coins and who owns what.</summary>
public static class GarageBikes
{
    public const int Count = 4;

    /// <summary>Price of bike 1..4 in coins (bike 1 is free).</summary>
    public static int Price(int bike) => bike switch { 2 => 2000, 3 => 3000, 4 => 5000, _ => 0 };

    public static bool Owned(int bike) => bike == 1 || (bike >= 2 && bike <= 4 && Prefs.GetInt(Keys.BikePrice(bike)) > 0);

    /// <summary>May the bike become the current one when it is shown?</summary>
    public static bool Usable(int bike) => bike switch
    {
        1 => true,
        2 => Prefs.GetInt(Keys.BikeBought(2)) == 1,
        3 => Prefs.GetInt(Keys.BikeBought(3)) == 1,
        4 => Prefs.GetInt(Keys.BikePrice(4)) > 0,
        _ => false,
    };

    /// <summary>The race template of a bike and rider: (bike − 1) × 3 + rider, 1..12; 0 for anything else.</summary>
    public static int PlayerIndex(int bike, int rider) =>
        bike >= 1 && bike <= Count && rider >= 1 && rider <= 3 ? (bike - 1) * 3 + rider : 0;
}

/// <summary>Shows one bike of the garage with its price tag, and makes an owned bike the current one.</summary>
public sealed class Bike_changes : Component
{
    public GameObject bike_1, bike_2, bike_3, bike_4;
    public GameObject bike_2_price, bike_3_price, bike_4_price;
    /// <summary>The bike on display, 1..4 (0 before the first).</summary>
    public int shown;

    public override void OnStart()
    {
        switch (Prefs.GetInt(Keys.BikeNo))
        {
            case 1: Onclick_1(); break;
            case 2: Onclick_2(); break;
            case 3: Onclick_3(); break;
            case 4: Onclick_4(); break;
        }
    }

    public void Onclick_1()
    {
        Prefs.SetInt(Keys.BikeNo, 1);
        ShowOnly(1);
        Prices(0);
        back_from_garage_to_main.back_open = true;
    }

    public void Onclick_2() => ShowBuyable(2, Keys.BikeBought(2));
    public void Onclick_3() => ShowBuyable(3, Keys.BikeBought(3));

    void ShowBuyable(int bike, string usableKey)
    {
        if (Prefs.GetInt(usableKey) == 1) Prefs.SetInt(Keys.BikeNo, bike);
        ShowOnly(bike);
        if (Prefs.GetInt(Keys.BikePrice(bike)) <= 0)
        {
            Prices(bike);
            back_from_garage_to_main.back_open = false;
        }
        else
        {
            Prices(0);
            back_from_garage_to_main.back_open = true;
        }
    }

    public void Onclick_4()
    {
        bool owned = Prefs.GetInt(Keys.BikePrice(4)) > 0;
        if (owned) Prefs.SetInt(Keys.BikeNo, 4);
        ShowOnly(4);
        Prices(owned ? 0 : 4);
        back_from_garage_to_main.back_open = owned;
    }

    /// <summary>Show the next (+1) or previous (−1) bike.</summary>
    public void Step(int delta)
    {
        int next = ((Math.Max(shown, 1) - 1 + delta) % GarageBikes.Count + GarageBikes.Count) % GarageBikes.Count + 1;
        Show(next);
    }

    public void Next() => Step(1);
    public void Previous() => Step(-1);

    public void Show(int bike)
    {
        switch (bike)
        {
            case 1: Onclick_1(); break;
            case 2: Onclick_2(); break;
            case 3: Onclick_3(); break;
            case 4: Onclick_4(); break;
        }
    }

    void ShowOnly(int bike)
    {
        shown = bike;
        bike_1?.SetActive(bike == 1);
        bike_2?.SetActive(bike == 2);
        bike_3?.SetActive(bike == 3);
        bike_4?.SetActive(bike == 4);
    }

    void Prices(int bike)
    {
        bike_2_price?.SetActive(bike == 2);
        bike_3_price?.SetActive(bike == 3);
        bike_4_price?.SetActive(bike == 4);
    }
}

/// <summary>Buying bikes with coins: a confirmation dialog, or the insufficient-coins panel.</summary>
public sealed class Bike_buy : Component
{
    public GameObject bike_2_price, bike_3_price, bike_4_price;
    public GameObject taptobuy, taptobuy3, taptobuy4;
    public GameObject count_coin;
    public static bool buy_2, buy_3, buy_4;
    /// <summary>A dialog is open: further buy presses are ignored.</summary>
    public bool _once;
    /// <summary>The insufficient-coins panel has been closed.</summary>
    public bool _once_ok;
    UILabel _coins;

    public override void OnStart()
    {
        buy_2 = buy_3 = buy_4 = false;
        _once = false;
        _once_ok = false;
    }

    public override void OnUpdate()
    {
        _coins ??= count_coin?.GetComponent<UILabel>();
        if (_coins != null) _coins.text = Prefs.GetInt(Keys.Coin).ToString();
    }

    public void On_click_2() => Ask(2, taptobuy);
    public void On_click_3() => Ask(3, taptobuy3);
    public void On_click_4() => Ask(4, taptobuy4);

    void Ask(int bike, GameObject prompt)
    {
        if (_once) return;
        if (Prefs.GetInt(Keys.Coin) < GarageBikes.Price(bike) || Prefs.GetInt(Keys.BikePrice(bike)) > 0)
        {
            setting_fir.animation_1?.SetTrigger("insufficent");
            prompt?.SetActive(false);
        }
        else
        {
            buy_fir.animation_2?.SetTrigger("Down_buy");
            prompt?.SetActive(false);
            buy_2 = bike == 2;
            buy_3 = bike == 3;
            buy_4 = bike == 4;
        }
        _once = true;
        _once_ok = false;
    }

    /// <summary>Confirm the purchase the dialog was opened for.</summary>
    public void On_click_buy_2()
    {
        buy_fir.animation_2?.SetTrigger("buy_upp");
        if (buy_2) { Buy(2, Keys.BikeBought(2)); buy_2 = false; }
        else if (buy_3) { Buy(3, Keys.BikeBought(3)); buy_3 = false; }
        else if (buy_4) { Buy(4, null); buy_4 = false; }
        bike_2_price?.SetActive(false);
        bike_3_price?.SetActive(false);
        bike_4_price?.SetActive(false);
        _once = false;
    }

    static void Buy(int bike, string usableKey)
    {
        Prefs.SetInt(Keys.BikePrice(bike), 1);
        Prefs.SetInt(Keys.Coin, Prefs.GetInt(Keys.Coin) - GarageBikes.Price(bike));
        if (usableKey != null) Prefs.SetInt(usableKey, 1);
        back_from_garage_to_main.back_open = true;
        // a bike just bought is the one the player rides next, with the rider already chosen
        Prefs.SetInt(Keys.BikeNo, bike);
        Prefs.SetInt(Keys.PlayerIndex, GarageBikes.PlayerIndex(bike, Math.Clamp(Prefs.GetInt(Keys.CharNo), 1, 3)));
    }

    public void On_click_cancle()
    {
        buy_fir.animation_2?.SetTrigger("buy_upp");
        // the dialog is gone: a later confirmation must not buy the bike it was opened for
        buy_2 = buy_3 = buy_4 = false;
        taptobuy3?.SetActive(true);
        taptobuy?.SetActive(true);
        taptobuy4?.SetActive(true);
        _once = false;
    }

    public void On_click_insufficent_back()
    {
        if (!_once_ok)
        {
            setting_fir.animation_1?.SetTrigger("insufficent_back");
            taptobuy?.SetActive(true);
            taptobuy3?.SetActive(true);
            taptobuy4?.SetActive(true);
            _once_ok = true;
        }
        _once = false;
    }
}

/// <summary>Leaving the garage: only with an owned bike on display, otherwise the lock blinks.</summary>
public sealed class bike_change_stop : PageBackKey
{
    public GameObject lockBlinkImage;

    public override void OnStart() => lockBlinkImage?.SetActive(false);

    /// <summary>The garage's way back (its back key too): home, with an owned bike on display.</summary>
    public void On_bikechange_Home() => Navigator.Back(SceneIds.Garage);

    public void On_bikechange_continue()
    {
        if (back_from_garage_to_main.back_open) Navigator.Go("ContinueButton", SceneIds.Garage);
        else Refuse();
    }

    /// <summary>A way out refused: the lock over the bike on display blinks.</summary>
    public void Refuse()
    {
        if (lockBlinkImage == null) return;
        lockBlinkImage.SetActive(true);
        lockBlinkImage.GetComponent<TweenScale>()?.PlayForward();
    }

    /// <summary>The lock has grown: shrink it back.</summary>
    public void OnTweenFinish()
    {
        var tw = lockBlinkImage?.GetComponent<TweenScale>();
        if (tw != null && tw.factor >= 1f) tw.PlayReverse();
    }
}

/// <summary>The garage's "choose your bike" hint: shown for 300 frames on the first ten visits.</summary>
public sealed class choose_bikes_char : Component
{
    public GameObject ChooseBike;
    public static int count_bikes;
    bool _counted;

    public override void OnStart()
    {
        count_bikes = 0;
        _counted = false;
        if (Prefs.GetInt(Keys.ChooseBike) > 8) ChooseBike?.SetActive(false);
    }

    public override void OnUpdate()
    {
        count_bikes++;
        // one showing counts once, however long the page stays open
        if (count_bikes > 300 && !_counted && Prefs.GetInt(Keys.ChooseBike) <= 9)
        {
            _counted = true;
            Prefs.SetInt(Keys.ChooseBike, Prefs.GetInt(Keys.ChooseBike) + 1);
            ChooseBike?.SetActive(false);
        }
    }
}

/// <summary>Registers its animator as the garage's buy confirmation dialog.</summary>
public sealed class buy_fir : Component
{
    public static Animator animation_2;
    public override void OnStart() => animation_2 = GetComponent<Animator>();
}

/// <summary>The garage's way home, open only while the bike on display is owned.</summary>
public sealed class back_from_garage_to_main : Component
{
    public static bool back_open;

    public override void OnStart() => back_open = true;

    public void On_click()
    {
        if (back_open) Navigator.Go("HomeButton", SceneIds.Garage);
    }
}
