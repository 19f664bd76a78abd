// Tests of the garage and the rider page: showing, buying and leaving.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Tests run by opening a page with seeded preferences, pressing buttons by object name, advancing
/// frames with r.Step, and then reading preferences, animator states and scene objects. Time is
/// counted at 35 frames a second, so r.Step(35 * 5) stands for five seconds. The bike on display,
/// the coins and the ownership keys decide together whether a bike can be bought and whether the
/// page can be left.
/// </summary>
public class MenuGarageTests : MenuTest
{
    /// <summary>
    /// Both properties read the static field anew on each use, so they give the animator stored by
    /// the page just opened. Read them only after Open.
    /// </summary>
    static Animator BuyDialog => buy_fir.animation_2;
    static Animator NotEnough => setting_fir.animation_1;

    /// <summary>
    /// Each price is tried one coin short and then exactly met, so a balance equal to the price
    /// must be enough: 2999 is refused for bike 3 and 3000 is accepted.
    /// </summary>
    [Theory]
    [InlineData(2, 1999, false)]
    [InlineData(2, 2000, true)]
    [InlineData(3, 2999, false)]
    [InlineData(3, 3000, true)]
    [InlineData(4, 4999, false)]
    [InlineData(4, 5000, true)]
    public void ABikeIsBoughtWithEnoughCoinsThroughTheConfirmation(int bike, int coins, bool enough)
    {
        Open("Garage", p => p.SetInt("coin", coins));
        Click($"Bike{bike}Button");
        // Putting an unowned bike on display closes the way out of the garage. The purchase below
        // has to open it again.
        Assert.False(back_from_garage_to_main.back_open);
        Click($"BuyBike{bike}Button");
        r.Step();
        if (!enough)
        {
            Assert.Equal("insufficent", NotEnough.state);
            // Too few coins must raise the other dialog only. If the buy dialog left Idle here,
            // the player could confirm a purchase that the balance does not cover.
            Assert.Equal("Idle", BuyDialog.state);
            Click("InsufficientOkButton");
            Assert.Equal("insufficent_back", NotEnough.state);
            Assert.Equal(coins, Pref("coin"));
            Assert.Equal(0, Pref($"bike_{bike}price"));
            return;
        }
        Assert.Equal("Down_buy", BuyDialog.state);
        r.Step(12); // the dialog slides in
        Click("ConfirmBuyButton");
        Assert.Equal("buy_upp", BuyDialog.state);
        Assert.Equal(coins - GarageBikes.Price(bike), Pref("coin"));
        Assert.Equal(1, Pref($"bike_{bike}price"));
        // A purchase is recorded under bike_Nprice for bikes 2 to 4. The second key, bikeNBuyed,
        // is checked for bikes 2 and 3 only, so bike 4 rests on its price key.
        if (bike < 4) Assert.Equal(1, Pref($"bike{bike}Buyed"));
        Assert.True(back_from_garage_to_main.back_open);
        // the bought bike is the current one at once, and again whenever it is shown
        Assert.Equal(bike, Pref("bike_no"));
        // Bike 1 is shown in between so that coming back to the bought bike goes through the
        // display path, not just the purchase.
        Click("Bike1Button");
        Click($"Bike{bike}Button");
        Assert.Equal(bike, Pref("bike_no"));
        Assert.True(back_from_garage_to_main.back_open);
    }

    [Fact]
    public void ASecondBuyPressWhileTheDialogIsOpenDoesNothing()
    {
        // 9000 coins cover bikes 2 and 3 together (2000 + 3000), so a second press that does
        // nothing cannot be put down to a lack of money.
        Open("Garage", p => p.SetInt("coin", 9000));
        Click("Bike2Button");
        Click("BuyBike2Button");
        int triggers = BuyDialog.triggerCount;
        Click("BuyBike2Button");
        Click("Bike3Button");
        Click("BuyBike3Button");
        // An unchanged trigger count means the open dialog was not started again. The two flags
        // show that it is still for bike 2, so a confirmation cannot buy bike 3 by mistake.
        Assert.Equal(triggers, BuyDialog.triggerCount);
        Assert.True(Bike_buy.buy_2);
        Assert.False(Bike_buy.buy_3);
    }

    [Fact]
    public void CancelClosesTheDialogWithoutBuying()
    {
        Open("Garage", p => p.SetInt("coin", 9000));
        Click("Bike3Button");
        Click("BuyBike3Button");
        r.Step(12);
        Click("CancelBuyButton");
        Assert.Equal("buy_upp", BuyDialog.state);
        Assert.True(GameObject.Find("TapToBuy3") != null);
        // a later confirmation does not buy the bike the cancelled dialog was for
        r.Find<Bike_buy>().On_click_buy_2();
        // The confirm handler has run, yet coins and ownership are unchanged: cancelling must drop
        // the pending bike as well as slide the dialog away.
        Assert.Equal(9000, Pref("coin"));
        Assert.Equal(0, Pref("bike_3price"));
        // and the next press opens the dialog again
        Click("Bike3Button");
        Click("BuyBike3Button");
        Assert.Equal("Down_buy", BuyDialog.state);
    }

    [Fact]
    public void AnUnownedBikeOnDisplayKeepsTheGarageOpenAndTheLockBlinks()
    {
        Open("Garage");
        // The lock image starts inactive, so it is reached through the component that holds it
        // rather than searched for by name.
        var lockImage = GameObject.Find("UI Root").GetComponent<bike_change_stop>().lockBlinkImage;
        Assert.False(lockImage.activeSelf);
        Click("Bike3Button");
        // HomeButton, ContinueButton and Escape are each tried in turn, because the unowned bike
        // has to block every one of them. The scene stays 1 throughout.
        ClickAndSettle("HomeButton", 2);
        Assert.Equal(1, Scene);
        Assert.True(lockImage.activeSelf);
        var tween = lockImage.GetComponent<TweenScale>();
        Assert.True(tween.isPlaying && tween.forward);
        // Ten frames are about 0.29 s, long enough for the growing half of the blink to end and
        // the tween to turn round.
        r.Step(10); // grown, then shrinking back
        Assert.False(tween.forward);
        Click("ContinueButton");
        r.Step(2);
        Assert.Equal(1, Scene);
        Tap(Key.Escape);
        Assert.Equal(1, Scene);
        // showing an owned bike again lets the player leave
        Click("Bike1Button");
        ClickAndSettle("HomeButton", 2);
        Assert.Equal(0, Scene);
    }

    /// <summary>
    /// The index counts riders within bikes: (bike - 1) * 3 + rider. Bike 3 with rider 2 gives 2 *
    /// 3 + 2 = 8, and the last pair, 4 and 3, gives 12.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(1, 3, 3)]
    [InlineData(2, 1, 4)]
    [InlineData(2, 2, 5)]
    [InlineData(2, 3, 6)]
    [InlineData(3, 1, 7)]
    [InlineData(3, 2, 8)]
    [InlineData(3, 3, 9)]
    [InlineData(4, 1, 10)]
    [InlineData(4, 2, 11)]
    [InlineData(4, 3, 12)]
    public void ThePlayerIndexComesFromTheBikeAndTheRider(int bike, int rider, int index)
    {
        // Only the bike and the rider are stored; opening the home page has to work out
        // player_index and save it. The pure function is then checked against the same number.
        Open("Home", p => { p.SetInt("bike_no", bike); p.SetInt("char_no", rider); });
        Assert.Equal(index, Pref("player_index"));
        Assert.Equal(index, GarageBikes.PlayerIndex(bike, rider));
    }

    [Fact]
    public void AFreshInstallStartsWithBikeOneAndRiderOne()
    {
        Open("Home");
        Assert.Equal(1, Pref("bike_no"));
        Assert.Equal(1, Pref("char_no"));
        Assert.Equal(1, Pref("player_index"));
    }

    [Fact]
    public void ChoosingARiderOnTheRiderPageSetsThePlayerIndex()
    {
        // Bike 3 is already chosen, so picking rider 2 must combine with it and give 8, not the
        // index of bike 1.
        Open("Riders", p => p.SetInt("bike_no", 3));
        Click("Rider2Button");
        r.Step();
        Assert.Equal(2, Pref("char_no"));
        Assert.Equal(8, Pref("player_index"));
    }

    [Fact]
    public void TheFourthBikeRacesAsTemplatesTenToTwelve()
    {
        // Index 11 leads back to bike 4 and rider 2, as 3 * 3 + 2 = 11. Only the start of the name
        // is compared, so the object may carry a suffix.
        Open("Endless", p => { p.SetInt("player_index", 11); });
        Assert.StartsWith("Bike4_Rider2", r.Bike.name);
    }

    [Fact]
    public void TheRiderPageFliesTheCameraToEachRiderAndBack()
    {
        Open("Riders");
        var cam = Camera.main.transform;
        Assert.True(Mathx.Approx(charecter_change.OverviewPosition, cam.position));
        for (int rider = 1; rider <= 3; rider++)
        {
            Click($"Rider{rider}Button");
            // Five seconds are ample under the limits tested below: 10 units a second allow 50
            // units of travel, and 50 degrees a second allow 250, more than the 180 that can
            // separate two orientations. From rider 2 on, the flight starts at the previous rider.
            r.Step(35 * 5);
            Assert.True(Mathx.Approx(charecter_change.RiderCameraPositions[rider - 1], cam.position));
            Assert.True(Mathx.Approx(Mathx.Euler(charecter_change.RiderCameraEulers[rider - 1]), cam.rotation));
            // the rider model stands in front of that camera
            var spot = MenuRiders.RiderSpot(rider);
            // The point is 1.2 units above the rider's spot, and the ranges keep it near the
            // middle of a view that runs from 0 to 1. The depth must be positive too, since a
            // point behind the camera can also project into those ranges.
            var vp = Camera.main.WorldToViewportPoint(spot + new System.Numerics.Vector3(0, 1.2f, 0));
            Assert.InRange(vp.X, 0.3f, 0.7f);
            Assert.InRange(vp.Y, 0.15f, 0.85f);
            Assert.True(vp.Z > 0);
        }
        Click("AllRidersButton");
        r.Step(35 * 5);
        Assert.True(Mathx.Approx(charecter_change.OverviewPosition, cam.position));
    }

    [Fact]
    public void TheCameraTurnsAtMostFiftyDegreesASecondAndMovesAtMostTenUnits()
    {
        Open("Riders");
        var cam = Camera.main.transform;
        Click("Rider2Button");
        var before = (cam.position, cam.rotation);
        r.Step();
        // One frame may cover 10 / 35, about 0.286 units, and turn 50 / 35, about 1.43 degrees.
        // The small extra terms absorb float rounding.
        Assert.True((cam.position - before.position).Length() <= 10f / 35f + 1e-4f);
        Assert.True(Mathx.Angle(before.rotation, cam.rotation) <= 50f / 35f + 1e-3f);
    }

    [Fact]
    public void TheHintsCountOneShowingPerVisit()
    {
        Open("Garage");
        var hint = GameObject.Find("ChooseBike");
        // 310 frames are just under nine seconds, after which the hint has been counted and
        // hidden. The 40 frames that follow show that staying on the page does not count a second
        // showing.
        r.Step(310);
        Assert.Equal(1, Pref("choosebike"));
        Assert.False(hint.activeSelf);
        r.Step(40);
        Assert.Equal(1, Pref("choosebike"));

        Open("Riders");
        var riders = GameObject.Find("ChooseRiders");
        // The rider hint is still up after three seconds and gone after five. The count is read
        // after nine, so it must stay at 1 once the hint has closed.
        r.Step(35 * 3);
        Assert.True(riders.activeSelf);
        r.Step(35 * 2);
        Assert.False(riders.activeSelf);
        r.Step(35 * 4);
        Assert.Equal(1, Pref("chooseriders"));
    }

    [Fact]
    public void HintsStopAfterNineVisits()
    {
        Open("Garage", p => p.SetInt("choosebike", 9));
        // The hint is expected to be inactive, so it is looked up through the root's transform.
        Assert.False(GameObject.Find("UI Root").transform.FindDeep("ChooseBike").gameObject.activeSelf);
    }

    [Fact]
    public void TheHomePageShowsTheCurrentBikeAndRider()
    {
        Open("Home", p => { p.SetInt("bike_no", 3); p.SetInt("char_no", 2); });
        var dm = r.Find<display_menu>();
        var dc = r.Find<display_char>();
        Assert.True(dm.bike_waves.activeSelf);
        Assert.False(dm.bike_rickey.activeSelf || dm.bike_dirt.activeSelf || dm.bike_hyper.activeSelf);
        Assert.True(dc.reed_char.activeSelf);
        Assert.False(dc.rickey_char.activeSelf || dc.rockgen_char.activeSelf);
    }

    [Fact]
    public void TheModePageTurntableShowsOnlyTheCurrentPair()
    {
        Open("Mode", p => { p.SetInt("bike_no", 4); p.SetInt("char_no", 3); });
        var combo = GameObject.Find("Cylinder_rotate").GetComponent<combination_bike_char>();
        var shown = combo.All.Where(o => o.activeSelf).ToList();
        Assert.Single(shown);
        // The field's digits are the bike and then the rider, so bike 4 with rider 3 is comb_43.
        // Comparing the reference shows that the single visible object is the right pair.
        Assert.Same(combo.comb_43, shown[0]);
    }
}

/// <summary>The current bike and rider: an impossible stored pair is mended, a bike just bought becomes the current one.</summary>
public class GarageChoiceTests : MenuTest
{
    /// <summary>
    /// The rows break both values, then only the bike, then only the rider. A valid value must
    /// survive the repair of the other: (-1, 2) becomes (1, 2) and (3, 9) becomes (3, 1).
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(-1, 2)]
    [InlineData(3, 9)]
    public void AnImpossibleBikeOrRiderIsResetAndThePlayerIndexFollows(int bike, int rider)
    {
        Log.lines.Clear();
        // Bike 3 is stored as owned so that the last row has a legitimate current bike. The stored
        // index 12 is wrong for every row; the right ones are 1, 2 and 7, so it has to be
        // recomputed.
        Open("Home", With($"bike_no={bike};char_no={rider};bike3Buyed=1;bike_3price=1;player_index=12"));
        int b = Pref("bike_no"), c = Pref("char_no");
        Assert.InRange(b, 1, 4);
        Assert.InRange(c, 1, 3);
        Assert.Equal(GarageBikes.PlayerIndex(b, c), Pref("player_index"));
        Assert.Equal(bike is < 1 or > 4 ? 1 : bike, b);
        Assert.Equal(rider is < 1 or > 3 ? 1 : rider, c);
        // the garage shows the current bike
        ClickAndSettle("GarageButton");
        Assert.Equal(1, Scene);
        Assert.Equal(b, r.Find<Bike_changes>().shown);
    }

    [Fact]
    public void ABikeJustBoughtBecomesTheCurrentBike()
    {
        // The starting index 2 belongs to bike 1 and rider 2. After the purchase it must be 8,
        // with the rider kept.
        Open("Garage", With("coin=10000;char_no=2;bike_no=1;player_index=2"));
        Click("Bike3Button");
        Click("BuyBike3Button");
        r.Step(12);
        Click("ConfirmBuyButton");
        r.Step(3);
        Assert.Equal(3, Pref("bike_no"));
        Assert.Equal(2, Pref("char_no"));
        Assert.Equal(GarageBikes.PlayerIndex(3, 2), Pref("player_index"));
        Assert.True(GameObject.Find("Bike3Check").activeSelf);
        // The old check mark may be inactive or not found at all; the null handling counts both as
        // not shown.
        Assert.False(GameObject.Find("Bike1Check")?.activeSelf ?? false);
        ClickAndSettle("ContinueButton");
        Assert.Equal(3, Scene);
        // The index is read again on the mode page, since opening that page must not bring back
        // the pair from before the purchase.
        Assert.Equal(GarageBikes.PlayerIndex(3, 2), Pref("player_index"));
    }
}
