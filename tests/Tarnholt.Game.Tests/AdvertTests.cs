// Tests of the house adverts: interstitials, rewarded videos and the manager.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Checks when house adverts appear and when they must not, by stepping a race and reading the
/// service's counters and the drawn commands. Every test starts from Fresh, which installs a new
/// HouseAds in a static property before the race begins. Waits are written as 35 steps to the
/// second.
/// </summary>
public class AdvertTests
{
    static (Race r, AdMobManager m, HouseAds svc) Fresh(bool off = false)
    {
        AdMobManager.Service = new HouseAds(off);
        var r = Race.Start("Endless");
        r.Step();
        var svc = (HouseAds)AdMobManager.Service;
        return (r, AdMobManager._AdMobInstance, svc);
    }

    [Fact]
    public void InterstitialShowsOnceThenTheNextCallOnlyRequestsANewOne()
    {
        var (r, m, svc) = Fresh();
        r.Step(35 * 2);
        m.showInterstitial();
        Assert.Equal(1, svc.shownInterstitials);
        Assert.True(HouseAdOverlay.Showing);
        Assert.True(r.e.ui.modal); // the card takes every click
        r.Step();
        Assert.Contains(r.e.gui.commands, c => c.text == HouseAdOverlay.AdMark); // marked as an advert
        // This call shows nothing, so the count stays at 1; the third call, three seconds later,
        // finds an advert ready.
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
        // A different object proves that the early call began a new load, which is ready two
        // seconds later.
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
        r.Step();
        Assert.True(extra.gameObject.IsDestroyed);
        Assert.Same(m, AdMobManager._AdMobInstance);
        r.Step(35 * 3);
        m.showInterstitial();
        Assert.False(HouseAdOverlay.Showing);
        Assert.DoesNotContain(r.e.gui.commands, c => c.text == "Load Full");
        // The same label was absent a step ago, so the debug flag alone brings it up.
        m.isDebug = true;
        r.Step();
        Assert.Contains(r.e.gui.commands, c => c.text == "Load Full");
    }
}
