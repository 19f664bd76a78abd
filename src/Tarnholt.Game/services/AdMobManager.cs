// The advert manager of the run and the ads service it talks to.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>What the game needs of an ads service.</summary>
public interface IAdsService
{
    void Initialize(Action onComplete);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
}

public interface IInterstitialAd
{
    event Action OnLoaded, OnOpening, OnClosed, OnLeavingApplication;
    event Action<string> OnFailedToLoad;
    void Load();
    bool IsLoaded();
    void Show();
}

public interface IRewardedAd
{
    event Action OnLoaded, OnUserEarnedReward, OnClosed;
    void Load();
    bool IsLoaded();
    void Show();
}

/// <summary>The one advertising manager of the run: interstitials at fixed points of the flow and
/// rewarded videos on request. A watched video grants nothing.</summary>
public sealed class AdMobManager : Component
{
    public static AdMobManager _AdMobInstance;
    /// <summary>The service every manager uses; the house adverts unless something else is set.</summary>
    public static IAdsService Service;

    public string interstitialAdId = "tarnholt-house-interstitial";
    public string rewardVideoAdId = "tarnholt-house-rewarded";
    public string appId = "tarnholt";
    public IInterstitialAd interstitial;
    public IRewardedAd rewardedAd;
    public bool isDebug;

    public override void OnLoad()
    {
        // A second manager gives way to the living one: it destroys its own object and leaves the
        // static reference alone. An instance whose object is no longer alive does not count, so a
        // newcomer can take its place.
        if (_AdMobInstance != null && _AdMobInstance.gameObject.IsAlive && _AdMobInstance != this)
        {
            GameObject.Destroy(gameObject);
            enabled = false;
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        _AdMobInstance = this;
    }

    public override void OnStart()
    {
        // A duplicate rejected in OnLoad never matches the static instance, so it stops here and
        // requests no adverts of its own.
        if (_AdMobInstance != this) return;
        // A service assigned before the first manager starts is kept; house adverts fill in only
        // when none is set, and NoAds is read only at that moment.
        Service ??= new HouseAds(GameSetup.NoAds);
        Service.Initialize(() => { });
        RequestInterstitial();
        LoadRewaededVideo();
    }

    public void RequestInterstitial()
    {
        // With no service the field becomes null and the method ends, which is why
        // showInterstitial tests for null before asking IsLoaded.
        interstitial = Service?.CreateInterstitial(interstitialAdId);
        if (interstitial == null) return;
        interstitial.OnLoaded += () => Log.Info("HandleAdLoaded event received");
        interstitial.OnFailedToLoad += m => Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        interstitial.OnOpening += () => Log.Info("HandleAdOpened event received");
        // The local pins this request's advert, while the handler reads the field again at closing
        // time. If another request has replaced the advert meanwhile, closing the old one leaves
        // the newer one in place.
        var requested = interstitial;
        interstitial.OnClosed += () =>
        {
            Log.Info("HandleAdClosed event received");
            // the next result screen in the cadence finds a fresh advert loaded
            if (interstitial == requested) RequestInterstitial();
        };
        interstitial.OnLeavingApplication += () => Log.Info("HandleAdLeavingApplication event received");
        // Load comes after the subscriptions because a service may answer inside the call: a house
        // advert that is switched off raises OnFailedToLoad before Load returns.
        interstitial.Load();
    }

    public void LoadRewaededVideo()
    {
        rewardedAd = Service?.CreateRewarded(rewardVideoAdId);
        if (rewardedAd == null) return;
        rewardedAd.OnLoaded += () => { };
        rewardedAd.OnUserEarnedReward += () => { };
        rewardedAd.OnClosed += () => { };
        rewardedAd.Load();
    }

    /// <summary>
    /// Shows an advert only if one is ready. Otherwise this call shows nothing and replaces the
    /// pending advert with a new request, so loading starts over.
    /// </summary>
    public void showInterstitial()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else RequestInterstitial();
    }

    public void ShowRewardedVideo()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else LoadRewaededVideo();
    }

    public override void OnGui()
    {
        if (!isDebug) return;
        if (Gui.Button(20, 0, 100, 60, "Load Full")) RequestInterstitial();
        if (Gui.Button(200, 0, 100, 60, "Show Full")) showInterstitial();
        if (Gui.Button(200, 80, 100, 60, "Show Video")) ShowRewardedVideo();
    }

    public override void OnDestroyed()
    {
        // A rejected duplicate is destroyed too, so the reference is cleared only by the instance
        // that holds it.
        if (_AdMobInstance == this) _AdMobInstance = null;
    }
}

/// <summary>A banner placeholder with no behaviour: banners are not shown.</summary>
public sealed class BannerAdShowOrHide : Component { }
