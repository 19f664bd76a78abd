// Tests of the power-up panel and the gift box overlay.
using System.Numerics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks that power-ups and the gift box spend and pay the right amounts, using a headless race
/// whose preferences are filled before the scene loads. Riding brings a race up to one second after
/// the start with a given stock; FailedWithGift brings one to the moment of failure with a gift box
/// collected. The tests then call the click handlers or script keys and pad, step the game at 35
/// steps a second, and compare the static flags of PlayerController and GameController with the
/// stock or coins in the store. Handlers act at once, while labels, timers and slides need steps to
/// pass.
/// </summary>
public class PowerUpPanelTests
{
    /// <summary>
    /// The stock is written as "magnet=2;shield=1"; a key left out stays unset, and an empty string
    /// sets none. The accelerator is held throughout, and the last 35 steps put the race one second
    /// past the countdown.
    /// </summary>
    static Race Riding(string stock, int sound = 2)
    {
        var r = Race.Start("Endless", p =>
        {
            p.SetInt("sound", sound); p.SetInt("music_on", 1);
            foreach (var kv in stock.Split(';', StringSplitOptions.RemoveEmptyEntries)) { var a = kv.Split('='); p.SetInt(a[0], int.Parse(a[1])); }
        });
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Step(35);
        return r;
    }

    [Fact]
    public void BoosterAndShieldExcludeEachOtherAndTheMagnetCombines()
    {
        var r = Riding("magnet=2;booster=2;shield=2");
        var pc = r.Find<PowerUpsController>();
        // No step runs between these clicks, so flags and stock must change inside the handlers
        // themselves. Booster and magnet go from 2 to 1, while the refused shield stays at 2.
        pc.OnBoosterClick();
        Assert.True(PlayerController.useBoosterNow);
        pc.OnShieldClick();
        Assert.False(PlayerController.isGotShield);
        Assert.Equal(2, r.e.prefs.GetInt("shield"));
        pc.OnMagnetClick();
        Assert.True(PlayerController.isGotMagnet);
        pc.OnMagnetClick(); // a second magnet while one runs does nothing
        Assert.Equal(1, r.e.prefs.GetInt("magnet"));
        Assert.Equal(1, r.e.prefs.GetInt("booster"));
        // During a boost the bike's colliders are triggers; this is read before the steps below
        // let the boost run out.
        Assert.All(r.Player.playerCollider, c => Assert.True(c.isTrigger));
        // once the boost is over, a shield starts and then blocks a boost
        r.Step(35 * 16);
        // 35 * 16 is 560 steps, or sixteen seconds, which outlasts the boost.
        Assert.False(PlayerController.useBoosterNow);
        pc.OnShieldClick();
        Assert.True(PlayerController.isGotShield);
        Assert.True(r.Player.shieldProtectionLayer.activeSelf);
        pc.OnBoosterClick();
        Assert.False(PlayerController.isGotBooster);
        Assert.Equal(1, r.e.prefs.GetInt("booster"));
    }

    [Theory]
    [InlineData("magnet", 0)]
    [InlineData("booster", 0)]
    [InlineData("shield", 0)]
    [InlineData("shield", -4)] // a hand-edited negative stock counts as none
    public void APressWithoutStockSpendsNothing(string key, int stock)
    {
        var r = Riding($"{key}={stock}");
        var pc = r.Find<PowerUpsController>();
        if (key == "magnet") pc.OnMagnetClick(); else if (key == "booster") pc.OnBoosterClick(); else pc.OnShieldClick();
        // The store keeps the odd value: -4 stays -4, neither spent nor corrected by the press.
        Assert.Equal(stock, r.e.prefs.GetInt(key));
        Assert.False(PlayerController.isGotMagnet || PlayerController.isGotBooster || PlayerController.isGotShield);
        r.Step();
        // The label shows 0 for a stock of -4, so the display is clamped though the store is not.
        // In the magnet and booster cases the shield was never set and reads 0 as well.
        Assert.Equal("0", pc.shieldText.text);
    }

    [Fact]
    public void TheKeysPressTheButtonsAndTheCountsFollowTheStore()
    {
        var r = Riding("magnet=1;booster=1;shield=1");
        var pc = r.Find<PowerUpsController>();
        int f = Time.frameCount;
        r.input.Hold(Key.Num1, f, f);
        // Magnet and shield are chosen because they may run together; a booster would make the
        // shield key do nothing.
        r.input.Hold(Key.Num3, f + 2, f + 2);
        r.Step(4);
        Assert.True(PlayerController.isGotMagnet);
        Assert.True(PlayerController.isGotShield);
        Assert.Equal("0", pc.magnetText.text);
        // The store is written directly, past the panel, so the label has to be read from it again
        // on the next step.
        r.e.prefs.SetInt("booster", 5); // a pickup shows at once
        r.Step();
        Assert.Equal("5", pc.boosterText.text);
    }

    [Fact]
    public void TheDpadSpendsMagnetBoosterAndShield()
    {
        var r = Riding("magnet=1;booster=1;shield=1");
        int f = Time.frameCount;
        r.input.Pad(PadButton.Left, f, f + 1);
        r.input.Pad(PadButton.Up, f + 4, f + 5);
        r.input.Pad(PadButton.Right, f + 8, f + 9); // refused while the boost runs: the stock stays
        r.Step(12);
        Assert.True(PlayerController.isGotMagnet && PlayerController.useBoosterNow);
        // In the order magnet, booster, shield: two spent, and the shield kept because the boost
        // was still running.
        Assert.Equal((0, 0, 1), (r.e.prefs.GetInt("magnet"), r.e.prefs.GetInt("booster"), r.e.prefs.GetInt("shield")));
    }

    [Fact]
    public void NothingIsSpentOnceTheRaceIsOver()
    {
        var r = Riding("magnet=1;booster=1;shield=1");
        var pc = r.Find<PowerUpsController>();
        GameController.isLevelFailed = true; // the wreck flies, the result screen is still to come
        int f = Time.frameCount;
        r.input.Pad(PadButton.Left, f, f + 1);
        r.input.Hold(Key.Num2, f + 3, f + 3);
        r.Step(6);
        // The handlers are called directly too, because the rule must hold in them and not just
        // where keys and pad are read.
        pc.OnMagnetClick(); pc.OnBoosterClick(); pc.OnShieldClick();
        Assert.Equal((1, 1, 1), (r.e.prefs.GetInt("magnet"), r.e.prefs.GetInt("booster"), r.e.prefs.GetInt("shield")));
        Assert.False(PlayerController.isGotMagnet || PlayerController.isGotBooster || PlayerController.isGotShield);
    }

    [Fact]
    public void PowerUpTimersStandStillInAPause()
    {
        // Ghost keeps traffic from ending the ride during the long wait that follows.
        var r = Riding("magnet=1").Ghost();
        r.Find<PowerUpsController>().OnMagnetClick();
        r.Step(35);
        float t = PlayerController.magnetDuration;
        GameController.isPaused = true;
        r.Step(35 * 5);
        // An exact comparison: even one tick of the timer in the five paused seconds would fail
        // it.
        Assert.Equal(t, PlayerController.magnetDuration);
        GameController.isPaused = false;
        r.Step(35 * 20);
        Assert.False(PlayerController.isGotMagnet);
    }

    [Fact]
    public void ThePowerUpSoundHoldsTheRaceMusicWhileAPowerUpRuns()
    {
        var r = Riding("shield=1");
        var pc = r.Find<PowerUpsController>();
        pc.OnShieldClick();
        r.Step(12);
        // the music ducks under the hum instead of stopping
        Assert.True(PowerUpsController.holdsMusic);
        Assert.True(GameController.audiosource.isPlaying);
        // Volumes are compared to three decimals. The music must be playing and at the lower
        // level, since a stopped source could hold the same volume.
        Assert.Equal(SoundUses.RaceMusicUnderPowerUp.Volume, GameController.audiosource.volume, 3);
        r.Step(35 * 16);
        Assert.False(PlayerController.isGotShield);
        Assert.False(PowerUpsController.holdsMusic);
        Assert.Equal(SoundUses.RaceMusic.Volume, GameController.audiosource.volume, 3);
        // a booster press with none left plays the click and the music comes back on the next step
        pc.OnBoosterClick();
        r.Step(2);
        Assert.False(PowerUpsController.holdsMusic);
    }

    [Fact]
    public void ThePanelSlidesAwayWhenTheRaceEnds()
    {
        var r = Riding("");
        var pc = r.Find<PowerUpsController>();
        var x0 = pc.transform.localPosition.X;
        GameController.isLevelFailed = true;
        r.Step(30);
        // Only the panel's X is judged: it must have moved more than 150 to the right within 30
        // steps.
        Assert.True(pc.transform.localPosition.X > x0 + 150);
    }
}

public class GiftBoxTests
{
    /// <summary>
    /// Both flags are set with no step after them, so the caller's first step sees a failed race
    /// and a waiting gift together. Setting the failure a step earlier could bring up the result
    /// without the box.
    /// </summary>
    static Race FailedWithGift(Action<PrefStore> prefs = null)
    {
        var r = Race.Start("14", prefs);
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Step(10);
        PlayerController.isGotGiftBox = true;
        GameController.isLevelFailed = true;
        return r;
    }

    static void Tap(Race r, GiftBoxController gb)
    {
        gb.OnGiftBoxClick();
        // Thirty steps are about 0.86 s, longer than the shake, so the next tap is not ignored.
        r.Step(30); // the shake lasts about two thirds of a second
    }

    [Fact]
    public void ThreeTapsOpenTheBoxAndItsCoinsArePaidOneByOne()
    {
        var r = FailedWithGift(p => p.SetInt("coin", 40));
        var lf = r.Find<LevelFailed>();
        r.Step(2);
        var container = GameObject.Find("GifBoxContainer");
        Assert.NotNull(container);
        var gb = container.GetComponent<GiftBoxController>();
        Assert.False(lf.failContainer.activeSelf); // the result waits for the box
        r.Step(35 * 2 + 20); // slides in after 1.5 s
        Assert.True(GameController.isTouchEnable);
        // A hidden bike may not be found by its tag at all, so a null counts as hidden too.
        Assert.False(r.Bike != null && r.Bike.activeSelf); // bike and traffic hidden behind the box
        // Emptied here so that the check at the end sees just what is logged from the first tap
        // on.
        lock (Log.lines) Log.lines.Clear();
        var sprite = gb.box.GetComponent<UISprite>();
        Tap(r, gb);
        Assert.Equal("box2", sprite.spriteName);
        gb.OnGiftBoxClick();
        gb.OnGiftBoxClick(); // a tap during the shake is ignored
        r.Step(30);
        // Three clicks have been made so far in two shakes, but the count is 2 because the last
        // one fell inside a shake.
        Assert.Equal(2, gb.count_tap);
        Assert.Equal("box3", sprite.spriteName);
        Assert.True(gb.box.activeSelf);
        Tap(r, gb);
        Assert.False(gb.box.activeSelf);
        Assert.InRange(gb.maxCoins, 50, 99);
        // The coins held before the box, 40, are taken off. At this point the payment has begun
        // but may still be going on, hence a range.
        int paidSoFar = r.e.prefs.GetInt("coin") - 40;
        Assert.InRange(paidSoFar, 1, gb.maxCoins);
        Assert.Equal(r.e.prefs.GetInt("coin").ToString(), gb.totalCoinsLabel.GetComponent<UILabel>().text);
        r.Step(35 * 4);
        // Four more seconds are enough to pay the rest, and the total must match exactly: no coin
        // lost or paid twice.
        Assert.Equal(40 + gb.maxCoins, r.e.prefs.GetInt("coin"));
        Assert.False(PlayerController.isGotGiftBox);
        Assert.False(container.activeSelf);
        Assert.True(lf.failContainer.activeSelf); // the result screen follows
        Assert.True(GameController.isPaused);
        lock (Log.lines) Assert.DoesNotContain(Log.lines, l => l.StartsWith(Log.MissingPrefix)); // the box finds what it looks for, out and back
    }

    [Fact]
    public void EnterOpensTheBoxLikeATap()
    {
        var r = FailedWithGift();
        r.Step(35 * 2 + 22);
        var gb = GameObject.Find("GifBoxContainer").GetComponent<GiftBoxController>();
        for (int i = 0; i < 3; i++)
        {
            int f = Time.frameCount;
            r.input.Hold(Key.Enter, f, f);
            // The key is down for one frame, and the other steps let the shake end before the next
            // press.
            r.Step(32);
        }
        Assert.Equal(3, gb.count_tap);
        Assert.False(gb.box.activeSelf);
    }

    [Fact]
    public void WithoutAGiftBoxOverlayTheResultScreenStillShows()
    {
        var r = Race.Start("14");
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        var lf = r.Find<LevelFailed>();
        Assert.NotNull(lf.giftBoxContainer);
        GameObject.Destroy(lf.giftBoxContainer);
        // A step passes after Destroy so that the race fails with the overlay already gone.
        r.Step();
        Log.lines.Clear();
        PlayerController.isGotGiftBox = true;
        GameController.isLevelFailed = true;
        r.Step(5);
        Assert.True(lf.failContainer.activeSelf);
        // Five steps have run, yet the missing container is reported once and not on every frame.
        Assert.Single(Log.lines, l => l.Contains("GifBoxContainer"));
    }
}
