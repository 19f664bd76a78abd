// Tests of the adverts: interstitials, rewarded videos, the manager, the cadence and the card on the menus.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Drives the advert code through whole scenes: a test starts one, advances it in logic steps, and
/// checks the service's counters, the card's Showing flag and the drawn GUI commands. The service
/// and the running manager are statics, so a test that installs its own HouseAds does so before the
/// scene starts and fetches the manager afterwards. Loading takes steps, which gives the recurring
/// pattern here: a show call with nothing loaded displays nothing, and a call after enough steps
/// does. The menu tests below use the same statics but reach the adverts through buttons, focus and
/// page changes.
/// </summary>
public class AdvertTests
{
    static (Race r, AdMobManager m, HouseAds svc) Fresh(bool off = false)
    {
        // Must come before Race.Start, so that the manager running in the scene works with the
        // service whose counters the tests read.
        AdMobManager.Service = new HouseAds(off);
        var r = Race.Start("Endless");
        // A single step brings the manager up but is too short for an advert to load; the rewarded
        // video test relies on that.
        r.Step();
        var svc = (HouseAds)AdMobManager.Service;
        return (r, AdMobManager._AdMobInstance, svc);
    }

    [Fact]
    public void InterstitialShowsOnceThenTheNextCallOnlyRequestsANewOne()
    {
        var (r, m, svc) = Fresh();
        // 70 steps are enough for the first advert to load.
        r.Step(35 * 2);
        m.showInterstitial();
        Assert.Equal(1, svc.shownInterstitials);
        Assert.True(HouseAdOverlay.Showing);
        Assert.True(r.e.ui.modal); // the card takes every click
        r.Step();
        Assert.Contains(r.e.gui.commands, c => c.text == HouseAdOverlay.AdMark); // marked as an advert
        // The shown advert is used up, so this call leaves the count at 1; after 105 more steps
        // the third call raises it to 2. The test never closes the first card in between.
        m.showInterstitial();
        Assert.Equal(1, svc.shownInterstitials);
        r.Step(35 * 3);
        m.showInterstitial();
        Assert.Equal(2, svc.shownInterstitials);
    }

    [Fact]
    public void RewardedVideoBeforeItHasLoadedShowsNothingAndStartsALoad()
    {
        var (r, m, svc) = Fresh();
        var first = m.rewardedAd;
        m.ShowRewardedVideo();
        Assert.Equal(0, svc.shownRewarded);
        // A different object in the manager shows that the early call started a fresh load instead
        // of waiting on the old advert.
        Assert.NotSame(first, m.rewardedAd);
        r.Step(35 * 2);
        m.ShowRewardedVideo();
        Assert.Equal(1, svc.shownRewarded);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndSwitchedOffAdvertsNeverShow()
    {
        var (r, m, _) = Fresh(off: true);
        var extra = new GameObject("AnotherManager").AddComponent<AdMobManager>();
        // The duplicate is gone after one step, and the static instance must still be the first
        // manager.
        r.Step();
        Assert.True(extra.gameObject.IsDestroyed);
        Assert.Same(m, AdMobManager._AdMobInstance);
        r.Step(35 * 3);
        m.showInterstitial();
        Assert.False(HouseAdOverlay.Showing);
        Assert.DoesNotContain(r.e.gui.commands, c => c.text == "Load Full");
        // The same button now appears, which proves that its absence above came from the debug
        // flag being off.
        m.isDebug = true;
        r.Step();
        Assert.Contains(r.e.gui.commands, c => c.text == "Load Full");
    }

    /// <summary>One press by one device: Escape, the pad's B, or a pointer press at the close button's pixels.</summary>
    internal static void CloseBy(Race r, string device)
    {
        // Equal first and last frames make a press one frame long, starting at the frame about to
        // be stepped.
        int f = Time.frameCount;
        switch (device)
        {
            case "keys": r.input.Hold(Key.Escape, f, f); break;
            case "pad": r.input.Pad(PadButton.B, f, f); break;
            default:
                // CloseRect answers in pixels of the actual screen, while the tap is given in
                // reference pixels, so the centre is scaled by the ratio of the heights. On a
                // screen 360 high k is 2, and a centre at (300, 20) is tapped at (600, 40).
                var (x, y, w, h) = HouseAdOverlay.CloseRect(Screen.width, Screen.height);
                // pixels of the 1280x720 reference screen, from the top left
                float k = UISystem.RefHeightConst / Screen.height;
                r.input.Tap((x + w / 2) * k, (y + h / 2) * k, f);
                break;
        }
        r.Step(3);
    }

    [Theory]
    [InlineData("keys", false)]
    [InlineData("pad", false)]
    [InlineData("pointer", false)]
    [InlineData("keys", true)]
    [InlineData("pad", true)]
    [InlineData("pointer", true)]
    public void TheCardClosesAtOnceByEveryDevice(string device, bool rewarded)
    {
        var (r, m, svc) = Fresh();
        r.Step(35 * 2);
        if (rewarded) m.ShowRewardedVideo(); else m.showInterstitial();
        // The sum covers both kinds of advert, so one check serves all six cases.
        Assert.Equal(1, svc.shownInterstitials + svc.shownRewarded);
        r.Step();
        Assert.True(HouseAdOverlay.Showing);
        // no countdown: the close button is there from the first frame, and nothing promises a reward
        Assert.Contains(r.e.gui.commands, c => c.button && c.text == HouseAdOverlay.CloseText);
        // The search for " in " catches countdown wording such as "closes in 5". It reads all GUI
        // text of the frame, so an unrelated label containing either phrase would fail the test
        // too.
        Assert.DoesNotContain(r.e.gui.commands, c => c.text != null && (c.text.Contains("reward", StringComparison.OrdinalIgnoreCase) || c.text.Contains(" in ", StringComparison.OrdinalIgnoreCase)));
        CloseBy(r, device);
        Assert.False(HouseAdOverlay.Showing, $"{device} closed the card");
        Assert.False(r.e.ui.modal);
    }

    [Fact]
    public void TheHouseAdvertsSettingSwitchesThemOffAndOnAgain()
    {
        var (r, m, svc) = Fresh();
        r.e.settings.SetInt(DesktopSettings.HouseAds, 0);
        r.Step(35 * 2);
        m.showInterstitial();
        m.ShowRewardedVideo();
        // A first call might only have requested an advert; the wait and the second round would
        // show it if the setting had let that request through.
        r.Step(35 * 2);
        m.showInterstitial();
        m.ShowRewardedVideo();
        Assert.False(HouseAdOverlay.Showing);
        Assert.Equal(0, svc.shownInterstitials + svc.shownRewarded);
        // back on: the next request loads, and the call after it shows
        r.e.settings.SetInt(DesktopSettings.HouseAds, 1);
        m.showInterstitial();
        r.Step(35 * 2);
        m.showInterstitial();
        // A count of 1 after two calls also shows that the call made right after switching back on
        // displayed nothing.
        Assert.Equal(1, svc.shownInterstitials);
    }

    [Fact]
    public void AClosedAdvertIsReplacedSoTheNextCallInTheCadenceShowsOne()
    {
        AdMobManager.Service = new HouseAds(false);
        var r = Race.Start("Endless");
        r.Step(35 * 2);
        var m = AdMobManager._AdMobInstance;
        var svc = (HouseAds)AdMobManager.Service;
        m.showInterstitial();
        Assert.Equal(1, svc.shownInterstitials);
        r.Step(35 * 3);
        int f = Time.frameCount;
        r.input.Hold(Key.Escape, f, f);
        r.Step(3);
        Assert.False(HouseAdOverlay.Showing);
        r.Step(35 * 2); // a fresh advert has loaded meanwhile
        // No show call was made since the first one, so reaching 2 needs a replacement that was
        // loaded without being asked for.
        m.showInterstitial();
        Assert.Equal(2, svc.shownInterstitials);
    }

    [Fact]
    public void EverySecondResultScreenShowsAnInterstitial()
    {
        var r = Race.Start("Endless", p => p.SetInt("sound", 0)).Ride();
        var sm = r.Find<SpeedoMeter>();
        int shown = 0;
        var keep = AdHooks.ShowInterstitial;
        // Counts requests at the hook, so neither loading time nor the card can affect the result.
        AdHooks.ShowInterstitial = () => shown++;
        var values = new List<int>();
        for (int i = 0; i < 3; i++) { sm.Reload(); values.Add(r.e.prefs.GetInt("alternate_ads_call")); }
        AdHooks.ShowInterstitial = keep;
        Assert.Equal(new[] { 1, 2, 1 }, values);
        // Two requests in three reloads put them on the first and third; if the cadence began with
        // the second, the count would be 1.
        Assert.Equal(2, shown);
        // a pending request does not advance the cadence
        SpeedoMeter.homePressed = true;
        sm.Reload();
        Assert.Equal(1, r.e.prefs.GetInt("alternate_ads_call"));
    }
}

/// <summary>The adverts on the menu pages.</summary>
public class MenuAdvertTests : MenuTest
{
    [Fact]
    public void PlayAsksForAnInterstitialFirst()
    {
        Open("Home");
        var ads = new CountingAds();
        // Replaced only after Open, because the manager has to exist first.
        AdMobManager._AdMobInstance.interstitial = ads;
        Click("PlayButton");
        Assert.Equal(1, ads.shows);
    }

    sealed class CountingAds : IInterstitialAd
    {
        public int shows;
        public event Action OnLoaded, OnOpening, OnClosed, OnLeavingApplication;
        public event Action<string> OnFailedToLoad;
        public void Load() { }
        /// <summary>
        /// Reporting loaded makes the manager show this advert instead of requesting another.
        /// </summary>
        public bool IsLoaded() => true;
        public void Show() { shows++; OnLoaded?.Invoke(); OnOpening?.Invoke(); OnClosed?.Invoke(); OnLeavingApplication?.Invoke(); OnFailedToLoad?.Invoke(""); }
    }

    [Fact]
    public void EscapeThatClosesAnAdvertDoesNotAlsoLeaveThePage()
    {
        Open("Mode");
        // a card left over from an earlier test's engine would never close in this one
        typeof(HouseAdOverlay).GetField("_instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);
        HouseAdOverlay.Open(false, "TEST", () => { });
        r.Step(35 * 3);
        Tap(Key.Escape);
        Assert.False(HouseAdOverlay.Showing);
        // Mode is scene 3, so staying there means the press was spent on the card alone.
        Assert.Equal(3, Scene);
        // the next press is the page's again
        Tap(Key.Escape);
        Assert.Equal(0, Scene);
    }


    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    [InlineData("pointer")]
    public void TheControlsPageSwitchesTheHouseAdvertsOffByEveryDevice(string device)
    {
        AdMobManager.Service = new HouseAds(false);
        Open("Home");
        // set up: the controls page open, its first control focused
        Click("SettingsButton"); r.Step(12);
        Click("ControlsButton"); r.Step(12);
        Assert.Equal("SteeringLess", r.e.ui.focus?.gameObject.name);
        void Step(Key key, PadButton pad)
        {
            int f = Time.frameCount;
            if (device == "keys") r.input.Hold(key, f, f); else r.input.Pad(pad, f, f);
            r.Step(3);
        }
        if (device == "pointer") r.PointAndPress(Button("HouseAdsLess"));
        else
        {
            // Four presses lead from SteeringLess to HouseAdsLess; a control added or moved
            // between them changes this number. The pointer case needs no focus walk.
            for (int i = 0; i < 4; i++) Step(Key.Down, PadButton.Down);
            Assert.Equal("HouseAdsLess", r.e.ui.focus?.gameObject.name);
            Step(Key.Enter, PadButton.A);
        }
        Assert.Equal(0, r.e.settings.GetInt(DesktopSettings.HouseAds));
        Assert.Equal("OFF", GameObject.Find("HouseAdsValue").GetComponent<UILabel>().text);
        // and out: DONE (or the back key) leads back to the settings panel
        if (device == "pointer") r.PointAndPress(Button("ControlsDoneButton"));
        else Step(Key.Escape, PadButton.B);
        r.Step(12);
        Assert.NotNull(GameObject.Find("SettingsBackButton"));
        Assert.Null(GameObject.Find("HouseAdsLess"));
        // no advert shows on the way to a race
        r.Step(35 * 2);
        // The first call could at most request an advert; only the second, 70 steps later, would
        // reveal one.
        AdMobManager._AdMobInstance.showInterstitial();
        r.Step(35 * 2);
        AdMobManager._AdMobInstance.showInterstitial();
        Assert.False(HouseAdOverlay.Showing);
    }

    [Fact]
    public void TheShopsVideoButtonSaysItPaysNothingAndWhenAdvertsAreOff()
    {
        AdMobManager.Service = new HouseAds(false);
        Open("Endless");
        r.Step();
        // set up: the shop shown
        var shop = r.e.AllObjects.First(o => o.name == "ShopWindowContainer");
        shop.SetActive(true);
        r.Step();
        var caption = shop.transform.FindDeep("WatchVideoButtonLabel").GetComponent<UILabel>();
        Assert.Equal(ShopScreen.WatchAdText, caption.text);
        // Pins the wording itself, since the comparison above would pass whatever the constant
        // said.
        Assert.Contains("NO REWARD", caption.text);
        // Changed while the shop is open: the caption has to follow the setting within one step,
        // not just when the shop appears.
        r.e.settings.SetInt(DesktopSettings.HouseAds, 0);
        r.Step();
        Assert.Equal(ShopScreen.AdsOffText, caption.text);
    }
}
