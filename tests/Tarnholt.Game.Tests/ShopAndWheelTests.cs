// Tests of the shop, the coin page and both prize wheels.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>The shop over the result screen and the coin page behind it.</summary>
public sealed class ShopTests : MenuTest
{
    /// <summary>An Endless ride that has just ended, with its result screen in and the shop opened from it.</summary>
    Race Shop(Action<PrefStore> prefs = null)
    {
        lock (Log.lines) Log.lines.Clear();
        // The caller's values are written after the defaults and before the race begins, so a test
        // can override any of them and the scene starts with its wallet.
        r = Race.Start(SceneIds.EndlessName, p => { p.SetInt(Keys.Sound, 2); prefs?.Invoke(p); });
        r.input.Hold(Key.Up, 0, 40);
        r.UntilStart();
        r.Step(10);
        GameController.isLevelFailed = true;
        var lf = r.Find<LevelFailed>();
        // Waits up to five seconds for three things at once: the result screen is shown, touch is
        // enabled and its slide has finished. The shop button is pressed only after that, and the
        // assertions below catch a shop that did not open.
        for (int i = 0; i < 35 * 5 && !(lf.failContainer.activeSelf && GameController.isTouchEnable && lf.tweenPos.factor >= 1f); i++) r.Step();
        Press("ShopButton");
        r.Step(30);
        shop = GameObject.Find("ShopWindowContainer");
        Assert.True(shop.activeSelf);
        Assert.True(GameController.isTouchEnable);
        return r;
    }

    /// <summary>
    /// Set by Shop, so read it only after that call; a second call replaces it.
    /// </summary>
    GameObject shop;

    /// <summary>
    /// All presses are queued for the same frame, which is how a double press is made, and then two
    /// frames are run so that their effect can be read.
    /// </summary>
    void Press(string button, int times = 1)
    {
        int f = Time.frameCount;
        for (int i = 0; i < times; i++) r.input.Press(button, f);
        r.Step(2);
    }

    [Theory]
    [InlineData("MagnetBuy", Keys.Magnet, 100)]
    [InlineData("ShieldBuy", Keys.Shield, 200)]
    [InlineData("BoosterBuy", Keys.Booster, 300)]
    [InlineData("SpinWheelBuy", Keys.SpinWheel, 50)]
    public void ThePriceExactlyBuysOneAndACoinLessBuysNothing(string button, string key, int price)
    {
        // Shop starts a new race each time, so the purchase in the first half leaves nothing
        // behind for the second.
        Shop(p => p.SetInt(Keys.Coin, price));
        Press(button);
        Assert.Equal((0, 1), (Pref(Keys.Coin), Pref(key)));

        Shop(p => p.SetInt(Keys.Coin, price - 1));
        Press(button);
        Assert.Equal((price - 1, 0), (Pref(Keys.Coin), Pref(key)));
    }

    [Fact]
    public void AShortBalanceSaysNotEnoughCoinsAndTheButtonStaysDimmedUntilTheBalanceSuffices()
    {
        Shop(p => p.SetInt(Keys.Coin, 99));
        var buy = GameObject.Find("MagnetBuy").GetComponent<UIButton>();
        Press("MagnetBuy");
        r.Step();
        // refused with its reason; the button stays where the focus is (a disabled one would drop it)
        Assert.Equal(ShopController.NotEnoughCoinsText, ScreenNotice.Shown);
        Assert.True(buy.isEnabled);
        Assert.Equal((99, 0), (Pref(Keys.Coin), Pref(Keys.Magnet)));
        Assert.Equal(0.4f, buy.GetComponent<UISprite>().alpha, 3);
        r.e.prefs.SetInt(Keys.Coin, 100);
        r.Step();
        Assert.True(buy.isEnabled);
        Press("MagnetBuy");
        Assert.Equal((0, 1), (Pref(Keys.Coin), Pref(Keys.Magnet)));
        Assert.Equal("0", GameObject.Find("ShopCoinsLabel").GetComponent<UILabel>().text);
        Assert.Equal("1", GameObject.Find("MagnetBuyCount").GetComponent<UILabel>().text);
    }

    [Fact]
    public void TwoPressesInOneFrameBuyOnce()
    {
        Shop(p => p.SetInt(Keys.Coin, 1000));
        Press("BoosterBuy", times: 2);
        // One booster costs 300, so 1000 leaves 700; a second purchase would leave 400.
        Assert.Equal((700, 1), (Pref(Keys.Coin), Pref(Keys.Booster)));
    }

    [Theory]
    [InlineData(-40, 0, "0")]                     // a hand-edited negative wallet shows 0 and buys nothing
    [InlineData(1000, int.MaxValue, "1000")]      // a full count is not bought past its largest value
    public void OddStoredValuesNeitherCrashNorWrap(int coin, int magnets, string shown)
    {
        Shop(p => { p.SetInt(Keys.Coin, coin); p.SetInt(Keys.Magnet, magnets); });
        Press("MagnetBuy");
        // Nothing may be written in either case: the negative balance is not repaired here, and no
        // coins are taken for a magnet that cannot be added.
        Assert.Equal((coin, magnets), (Pref(Keys.Coin), Pref(Keys.Magnet)));
        Assert.Equal(shown, GameObject.Find("ShopCoinsLabel").GetComponent<UILabel>().text);
    }

    [Fact]
    public void BackReturnsToTheResultScreenWhichTakesTheKeysAgain()
    {
        Shop(p => p.SetInt(Keys.Coin, 500));
        var lf = r.Find<LevelFailed>();
        Press("ShopBackButton");
        // One second is enough for the shop to leave and the result screen to slide back to its
        // end position, a factor of 1.
        r.Step(35);
        Assert.False(shop.activeSelf);
        Assert.True(lf.failContainer.activeSelf);
        Assert.Equal(1f, lf.tweenPos.factor, 3);
        // The result screen must be the top scope and hold the focus, otherwise the keys would
        // still go to the hidden shop.
        Assert.Equal(lf.transform, r.e.ui.TopScope(r.e).transform);
        Assert.True(r.e.ui.focus.transform.IsChildOf(lf.transform));
        // every lookup of the shop and the result screen finds its object (the race has no wheel window of its own: the wheel has pages)
        lock (Log.lines) Assert.DoesNotContain(Log.lines, l => l.StartsWith(Log.MissingPrefix));
    }

    [Fact]
    public void TheKeysBuyAndGoBack()
    {
        Shop(p => p.SetInt(Keys.Coin, 500));
        // The keys are two frames apart, so each is released before the next is pressed. The
        // magnet at 100 and the shield at 200 take 500 down to 200.
        int f = Time.frameCount;
        r.input.Hold(Key.Enter, f, f);           // the first item (the magnet) holds the focus as the shop opens
        r.input.Hold(Key.Right, f + 2, f + 2);
        r.input.Hold(Key.Enter, f + 4, f + 4);   // one to the right: the shield
        r.input.Hold(Key.Escape, f + 6, f + 7);
        r.Step(45);
        Assert.Equal((200, 1, 1), (Pref(Keys.Coin), Pref(Keys.Magnet), Pref(Keys.Shield)));
        Assert.False(shop.activeSelf);
        Assert.True(r.Find<LevelFailed>().failContainer.activeSelf);
    }

    [Fact]
    public void TheCoinPageShowsTheBalanceSellsNothingAndLeadsBackToTheShop()
    {
        Shop(p => p.SetInt(Keys.Coin, 321));
        Press("CoinPageButton");
        r.Step(30);
        var page = GameObject.Find("InAppContainer");
        Assert.True(page.activeSelf);
        Assert.False(shop.activeSelf);
        Assert.Equal("321", GameObject.Find("CoinPageCoinsLabel").GetComponent<UILabel>().text);
        // every button of the page: only the way back
        Assert.Equal(new[] { "CoinPageBackButton" }, page.GetComponentsInChildren<UIButton>().Select(b => b.name).ToArray());
        Press("CoinPageBackButton");
        r.Step(30);
        Assert.False(page.activeSelf);
        Assert.True(shop.activeSelf);
        Assert.Equal(321, Pref(Keys.Coin));
    }

    [Fact]
    public void TheVideoButtonChangesNoBalance()
    {
        Shop(p => { p.SetInt(Keys.Coin, 77); p.SetInt(Keys.SpinWheel, 2); });
        Press("WatchVideoButton");
        // Three seconds leave time for a late reward to show up in the balance or the ticket
        // count.
        r.Step(35 * 3);
        Assert.Equal((77, 2), (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
    }
}

/// <summary>The wallet's arithmetic at the edges a hand-edited store can reach.</summary>
public sealed class WalletTests : MenuTest
{
    /// <summary>
    /// Adding 99 to int.MaxValue - 3 would wrap to a negative number in plain int arithmetic, so
    /// the result is held at the maximum. With -50 stored, adding 20 gives 20 and not -30.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 3, 99, int.MaxValue)]
    [InlineData(-50, 20, 20)]   // a negative count is 0 before anything is added
    [InlineData(int.MinValue, 0, 0)]
    public void AddingStopsAtTheLargestCountAndStartsFromNoLessThanZero(int stored, int add, int after)
    {
        r = Race.Start("Home", p => p.SetInt(Keys.Coin, stored));
        Wallet.Give(Keys.Coin, add);
        Assert.Equal(after, r.e.prefs.GetInt(Keys.Coin));
    }

    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(-20, 1, false, -20)]  // shown and spent as 0: nothing to take, the stored value left as it is
    public void SpendingTakesOnlyWhatIsThere(int stored, int price, bool spent, int after)
    {
        r = Race.Start("Home", p => p.SetInt(Keys.Coin, stored));
        Assert.Equal(spent, Wallet.Spend(Keys.Coin, price));
        Assert.Equal(after, r.e.prefs.GetInt(Keys.Coin));
        // Get reports no less than 0, so the stored -20 reads as 0 although the store still holds
        // -20.
        Assert.Equal(Math.Max(0, after), Wallet.Get(Keys.Coin));
    }

    [Fact]
    public void ARaceCreditsItsCoinsWithoutWrappingAFullWallet()
    {
        // Forty coins on top of int.MaxValue - 5 would overflow, so the wallet fills up and stops.
        // The stored best of -30 is simply beaten by 40.
        r = Race.Start(SceneIds.EndlessName, p => { p.SetInt(Keys.Coin, int.MaxValue - 5); p.SetInt(Keys.BestCoins(SceneIds.EndlessName), -30); });
        r.Step();
        PlayerController.thisLevelCoins = 40;
        // This one call both adds the race's coins to the wallet and updates the best for the
        // scene, so calling it twice for a race would credit the coins twice.
        ResultScreens.CreditBests(Keys.BestCash(SceneIds.EndlessName), Keys.BestCoins(SceneIds.EndlessName));
        Assert.Equal(int.MaxValue, r.e.prefs.GetInt(Keys.Coin));
        Assert.Equal(40, r.e.prefs.GetInt(Keys.BestCoins(SceneIds.EndlessName)));
    }
}

/// <summary>The two prize wheel pages: scene 10 (the self-contained wheel) and scene 53 (the shared-state wheel).</summary>
public sealed class SpinWheelTests : MenuTest
{
    /// <summary>
    /// Runs one frame only, unlike the helper of the shop tests; the count of frames in the
    /// slow-down check relies on this.
    /// </summary>
    void Press(string button)
    {
        r.input.Press(button, Time.frameCount);
        r.Step();
    }

    /// <summary>The segment nearest the needle's tip: the one that should pay.</summary>
    static string UnderTheNeedle()
    {
        // The winner is worked out from positions alone, so it can be compared with what the
        // wheel's own code recorded.
        var tip = GameObject.Find("NeedleTip").transform.position;
        string best = null; float bestD = float.MaxValue;
        var wheel = GameObject.Find("SpinWheel").transform;
        for (int i = 0; i < wheel.childCount; i++)
        {
            var seg = wheel.GetChild(i);
            // The wheel may have other children; only those named as segments can win. Null comes
            // back when there are none.
            if (!SpinWheelScenes.Segments.Contains(seg.gameObject.name)) continue;
            float d = Vector3.Distance(seg.position, tip);
            if (d < bestD) { bestD = d; best = seg.gameObject.name; }
        }
        return best;
    }

    /// <summary>
    /// A name pays only if it consists of digits. A sign or a leading space, which int.Parse would
    /// accept, makes it worth 0, and R1 and R2 give a ticket instead of coins.
    /// </summary>
    [Theory]
    [InlineData("100", 100, false)]
    [InlineData("0", 0, false)]
    [InlineData("R1", 0, true)]
    [InlineData("R2", 0, true)]
    [InlineData("-5", 0, false)]
    [InlineData("+5", 0, false)]
    [InlineData(" 5", 0, false)]
    [InlineData("Coin", 0, false)]
    public void ASegmentPaysWhatItsNameSays(string name, int coins, bool ticket)
    {
        Assert.Equal((coins, ticket), (SpinPrize.Coins(name), SpinPrize.IsTicket(name)));
    }

    [Fact]
    public void ATicketPaysALittleUnderItsPrice()
    {
        Assert.InRange(SpinWheelScenes.ExpectedPayout(), 45.0, SpinPrize.TicketPrice - 0.5);
        // The name must be a ticket or read back as the same number. A misspelt segment would be
        // worth 0 and fail here, unless its name is "0".
        Assert.All(SpinWheelScenes.Segments, s => Assert.True(SpinPrize.IsTicket(s) || SpinPrize.Coins(s).ToString() == s));
    }

    [Theory]
    [InlineData("SpinWheel", 49, 49, 0)]
    [InlineData("SpinWheel", 50, 0, 1)]
    [InlineData("SpinWheelAfterRace", 49, 49, 0)]
    [InlineData("SpinWheelAfterRace", 50, 0, 1)]
    public void TheTicketButtonBuysAtFiftyCoins(string page, int coin, int coinAfter, int ticketsAfter)
    {
        Open(page, p => p.SetInt(Keys.SpinWheel, 0));
        // This page opens with its wheel turning, so it is brought to rest first. That can pay a
        // prize, which is why coins and tickets are both set again afterwards.
        if (page == "SpinWheelAfterRace") RestSharedWheel();
        r.e.prefs.SetInt(Keys.Coin, coin);
        r.e.prefs.SetInt(Keys.SpinWheel, 0);
        int f = Time.frameCount;
        r.input.Press("BuyTicketButton", f);
        r.input.Press("BuyTicketButton", f); // a double press in one frame buys once
        r.Step(2);
        Assert.Equal((coinAfter, ticketsAfter), (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
    }

    [Fact]
    public void TheMenuWheelRestsUntilATicketIsSpentAndPaysOnceWhereItStops()
    {
        Open("SpinWheel", p => { p.SetInt(Keys.Coin, 0); p.SetInt(Keys.SpinWheel, 0); });
        var rc = r.Find<SpinRotationController>();
        Press("PlayButton");
        Assert.Equal(0f, rc.rotaionSpeed); // no ticket: no spin, nothing spent
        Assert.Equal(0, Pref(Keys.SpinWheel));

        r.e.prefs.SetInt(Keys.SpinWheel, 1);
        Press("StopButton"); // a resting wheel ignores Stop
        Press("PlayButton");
        Assert.Equal(0, Pref(Keys.SpinWheel)); // spent as the wheel starts
        Assert.InRange(rc.rotaionSpeed, 200f, 400f);
        r.Step(35 * 2);
        Press("StopButton");
        int framesToRest = 0;
        // Counts the frames from Stop to rest and gives up after twenty seconds; the slow-down
        // itself must take between three and seven.
        while (rc.rotaionSpeed > 0f && framesToRest < 35 * 20) { r.Step(); framesToRest++; }
        Assert.InRange(framesToRest / 35f, 3f, 7f);
        r.Step(3);
        string won = UnderTheNeedle();
        // Single fails if the wheel recorded no segment or more than one, so this checks the
        // number of payouts as well as the segment.
        Assert.Equal(won, rc.nameList.Single());
        // The ticket was spent at the start, leaving (0, 0). A ticket segment therefore gives (0,
        // 1) and a coin segment gives its value and no ticket.
        Assert.Equal(SpinPrize.IsTicket(won) ? (0, 1) : (SpinPrize.Coins(won), 0), (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
        // presses during the pause after the stop pay nothing more; Play wakes 1.5 s after the rest
        Press("StopButton"); Press("PlayButton");
        // By the end of this step 3 + 2 + 35 = 40 frames have passed since the rest, about 1.14 s,
        // so Play is still off. Twenty more make 60 frames, about 1.71 s, past the 1.5 s pause.
        r.Step(35);
        Assert.Equal(SpinPrize.IsTicket(won) ? (0, 1) : (SpinPrize.Coins(won), 0), (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
        Assert.False(rc.isTouchEnable);
        r.Step(20);
        Assert.True(rc.isTouchEnable);
    }

    /// <summary>Scene 53 opens turning; stop it and let it rest.</summary>
    void RestSharedWheel()
    {
        r.Step(10);
        Press("StopButton");
        // isTouchEnable turns true once the wheel is at rest. The three frames after the loop let
        // the prize reach the store before a caller reads it.
        for (int i = 0; i < 35 * 20 && !spin_rotation.isTouchEnable; i++) r.Step();
        r.Step(3);
    }

    [Fact]
    public void TheAfterRaceWheelTurnsOnArrivalSlowsFrameByFrameAndPaysOnce()
    {
        Open("SpinWheelAfterRace", p => { p.SetInt(Keys.Coin, 10); p.SetInt(Keys.SpinWheel, 1); });
        Assert.InRange(spin_rotation.speed, 200f, 400f);
        r.Step(35);
        // Taken just before Stop. Press runs one frame and the next step ten, which makes the
        // eleven degrees per second expected below.
        float before = spin_rotation.speed;
        Press("StopButton");
        r.Step(10);
        Assert.Equal(before - 11f, spin_rotation.speed, 3); // one degree per second less each frame
        Press("StopButton"); // a second Stop during the slow-down changes nothing
        for (int i = 0; i < 35 * 20 && !spin_rotation.isTouchEnable; i++) r.Step();
        r.Step(3);
        string won = UnderTheNeedle();
        // The turn on arrival costs no ticket, so from 10 coins and 1 ticket a ticket segment
        // leads to (10, 2) and a coin segment to 10 plus its value and 1.
        Assert.Equal(won, needle_collision.list_name.Single());
        (int coin, int tickets) paid = SpinPrize.IsTicket(won) ? (10, 2) : (10 + SpinPrize.Coins(won), 1);
        Assert.Equal(paid, (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
        // Stop on the resting wheel pays nothing twice
        Press("StopButton");
        r.Step(35 * 3);
        Assert.Equal(paid, (Pref(Keys.Coin), Pref(Keys.SpinWheel)));

        // spin again: the ticket goes as the wheel starts; without one nothing starts
        Press("SpinAgainButton");
        // At least one ticket is left whichever segment won, so this press can always start the
        // wheel.
        Assert.Equal(paid.tickets - 1, Pref(Keys.SpinWheel));
        Assert.False(spin_rotation.isTouchEnable);
        RestSharedWheel();
        // The spin just finished may have won a ticket, so the count is cleared to get a wheel
        // without one, and the coins are read after that prize was paid.
        r.e.prefs.SetInt(Keys.SpinWheel, 0);
        int coinNow = Pref(Keys.Coin);
        Press("SpinAgainButton");
        r.Step(35);
        // Touch still enabled a second later means that the wheel did not start.
        Assert.True(spin_rotation.isTouchEnable);
        Assert.Equal((coinNow, 0), (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
    }

    /// <summary>The segment the wheel's angle puts under the needle at the top (segment i sits i steps clockwise of
    /// the top on the unturned wheel), and how far that angle lies from the segment's nearest edge, in degrees.</summary>
    static (string name, float fromEdge) SegmentAtAngle(float z)
    {
        int n = SpinWheelScenes.Segments.Length;
        float seg = 360f / n, steps = z / seg;
        int i = (int)MathF.Round(steps);
        return (SpinWheelScenes.Segments[((i % n) + n) % n], (0.5f - MathF.Abs(steps - i)) * seg);
    }

    /// <summary>Both pages turn one wheel: stopped after any while, it rests on the segment its angle says, reports
    /// it, and pays that segment once.</summary>
    [Theory]
    [InlineData("SpinWheel", 10)]
    [InlineData("SpinWheel", 47)]
    [InlineData("SpinWheel", 93)]
    [InlineData("SpinWheelAfterRace", 10)]
    [InlineData("SpinWheelAfterRace", 47)]
    [InlineData("SpinWheelAfterRace", 93)]
    public void BothPagesWheelsRestOnTheSegmentTheirAngleSaysAndPayIt(string page, int framesBeforeStop)
    {
        // the menu page takes its ticket on SPIN; the page after a race opens turning on the one the result screen took
        Open(page, p => { p.SetInt(Keys.Coin, 10); p.SetInt(Keys.SpinWheel, page == "SpinWheel" ? 1 : 0); });
        var wheel = GameObject.Find("SpinWheel");
        var prize = wheel.GetComponent<PrizeWheel>();
        Assert.NotNull(prize);
        if (page == "SpinWheel") Press("PlayButton"); // the menu wheel rests until a ticket starts it
        int tickets = Pref(Keys.SpinWheel);
        Assert.Equal(0, tickets);
        r.Step(framesBeforeStop);
        Assert.True(prize.speed > 10f, "the wheel is not turning");
        Press("StopButton");
        float last = float.NaN; int still = 0;
        for (int f = 0; f < 35 * 20 && still < 35; f++)
        {
            r.Step();
            float z = wheel.transform.localEulerAngles.Z;
            still = z == last ? still + 1 : 0;
            last = z;
        }
        Assert.True(still >= 35, "the wheel never came to rest");
        string won = prize.segment;
        var (atAngle, fromEdge) = SegmentAtAngle(last);
        if (fromEdge > 1f) Assert.Equal((atAngle, atAngle), (won, UnderTheNeedle()));
        else Assert.Contains(won, new[] { atAngle, SegmentAtAngle(last + 2f).name, SegmentAtAngle(last - 2f).name }); // a needle on the line holds the side it touched last
        Assert.Equal(SpinPrize.IsTicket(won) ? (10, 1) : (10 + SpinPrize.Coins(won), 0), (Pref(Keys.Coin), Pref(Keys.SpinWheel)));
        Assert.Equal(SpinPrize.Label(won), GameObject.Find("PrizeLabel").GetComponent<UILabel>().text);
    }

    [Theory]
    [InlineData("SpinWheel", "PlayButton")]
    [InlineData("SpinWheelAfterRace", "StopButton")]
    public void APageOpensWithItsWheelButtonFocused(string page, string main)
    {
        Open(page);
        r.Step();
        // The two pages differ because one opens at rest, where Play is the useful button, and the
        // other opens turning, where it is Stop.
        Assert.Equal(main, r.e.ui.focus?.name);
    }

    [Fact]
    public void ANegativeTicketCountShowsZeroAndSpinsNothing()
    {
        Open("SpinWheel", p => { p.SetInt(Keys.SpinWheel, -3); p.SetInt(Keys.Coin, -9); });
        Press("PlayButton");
        r.Step();
        var rc = r.Find<SpinRotationController>();
        Assert.Equal(0f, rc.rotaionSpeed);
        Assert.Equal(("0", "0"), (rc.spinLabelObj.GetComponent<UILabel>().text, rc.coinLabelObj.GetComponent<UILabel>().text));
        // The labels show 0 for both, but opening the page and pressing Play leave the negative
        // values in the store untouched.
        Assert.Equal((-3, -9), (Pref(Keys.SpinWheel), Pref(Keys.Coin)));
    }
}
