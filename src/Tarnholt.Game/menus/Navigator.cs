// The menus' flow as data: each page's buttons, the scene each leads to, and each page's way back.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>One button of a page and where it leads: a scene, loaded in the background (behind the page's
/// "Loading..." overlay) or at once, with a stored value set on the way.</summary>
public sealed record NavRoute(string button, int scene, bool background = true, string key = null, int value = 0)
{
    /// <summary>The home page's buttons do nothing while its settings or exit panel is shown.</summary>
    public bool blockedByPanels { get; init; }
    /// <summary>The house advert may show first (the home page's PLAY).</summary>
    public bool advert { get; init; }
}

/// <summary>A page: its scene, where its back key and back button lead, and its buttons' routes.</summary>
public sealed record NavPage(int scene, int back, NavRoute[] routes)
{
    /// <summary>A stored value set on the way back.</summary>
    public (string key, int value)? backSets { get; init; }
    /// <summary>The back key's way back waits for this (the garage leaves only with an owned bike on display).</summary>
    public Func<bool> mayLeave { get; init; }
    /// <summary>What a refused back press does instead (it says why).</summary>
    public Action refused { get; init; }
}

/// <summary>The menus' one navigator: the table of pages, their buttons and their ways back. Every page press
/// and back key goes through <see cref="Go"/> or <see cref="Back"/>, behind the one latch (<see cref="RaceLoad"/>):
/// once a load has started no press starts another. The Part-named page components are thin entries over it.
/// Adding a page, a button or a back target is one row.</summary>
public static class Navigator
{
    /// <summary>Back targets that are not a scene: the home page's exit panel, and the page the last race was
    /// started from (the wheel after a race).</summary>
    public const int ExitPanel = -1, RacePage = -2;

    static NavRoute Bg(string b, int scene, string key = null, int value = 0) => new(b, scene, true, key, value);
    static NavRoute Now(string b, int scene) => new(b, scene, false);

    public static readonly NavPage[] Pages = BuildPages();

    static NavPage[] BuildPages()
    {
        var pages = new List<NavPage>
        {
            new(SceneIds.Home, ExitPanel, new[]
            {
                Bg("PlayButton", SceneIds.Mode) with { blockedByPanels = true, advert = true },
                Bg("GarageButton", SceneIds.Garage) with { blockedByPanels = true },
                Bg("RiderButton", SceneIds.Riders) with { blockedByPanels = true },
                Bg("SpinButton", SceneIds.SpinWheel) with { blockedByPanels = true },
            }),
            new(SceneIds.Mode, SceneIds.Home, new[]
            {
                Bg("LeaguesButton", SceneIds.Leagues, Keys.Way, 1),
                Bg("EndlessButton", SceneIds.EndlessMode, Keys.Endless, 1),
                Now("GarageButton", SceneIds.Garage),
                Now("RiderButton", SceneIds.Riders),
                // the quick ride: straight into Endless with the stored traffic layout
                Bg("QuickRideButton", SceneIds.Endless),
            }),
            new(SceneIds.Leagues, SceneIds.Mode, LeagueRoutes()) { backSets = (Keys.Endless, 0) },
            new(SceneIds.EndlessMode, SceneIds.Mode, new[]
            {
                Bg("OneWayButton", SceneIds.Endless, Keys.Way, 1),
                Bg("TwoWayButton", SceneIds.Endless, Keys.Way, 2),
                Bg("TimeAttackButton", SceneIds.TimeAttack),
            }),
            new(SceneIds.Garage, SceneIds.Home, new[] { Now("ContinueButton", SceneIds.Mode), Now("HomeButton", SceneIds.Home) })
            {
                mayLeave = () => back_from_garage_to_main.back_open,
                refused = () => Engine.Current.FindFirst<bike_change_stop>()?.Refuse(),
            },
            new(SceneIds.Riders, SceneIds.Home, new[] { Now("GarageButton", SceneIds.Garage), Now("HomeButton", SceneIds.Home) }),
            new(SceneIds.SpinWheel, SceneIds.Home, new[] { Now("BackButton", SceneIds.Home) }),
            new(SceneIds.SpinWheelAfterRace, RacePage, new[] { Bg("HomeButton", SceneIds.Home) }),
        };
        for (int league = 1; league <= MenuSelect.Leagues.Length; league++)
        {
            var routes = new NavRoute[SceneIds.LevelsPerLeague];
            for (int k = 0; k < routes.Length; k++)
                routes[k] = Bg($"Level{k + 1}Button", SceneIds.OfLevel((league - 1) * SceneIds.LevelsPerLeague + k + 1));
            pages.Add(new(SceneIds.FirstLevelPage + league - 1, SceneIds.Leagues, routes));
        }
        return pages.ToArray();
    }

    static NavRoute[] LeagueRoutes()
    {
        var r = new NavRoute[MenuSelect.Leagues.Length];
        for (int i = 0; i < r.Length; i++) r[i] = Now(MenuSelect.Leagues[i].button, SceneIds.FirstLevelPage + i);
        return r;
    }

    /// <summary>The page of a scene, or null for a scene that is not a menu page.</summary>
    public static NavPage PageOf(int scene)
    {
        foreach (var p in Pages) if (p.scene == scene) return p;
        return null;
    }

    /// <summary>The route of a button on a page, or null.</summary>
    public static NavRoute RouteOf(int scene, string button)
    {
        var p = PageOf(scene);
        if (p == null) return null;
        foreach (var r in p.routes) if (r.button == button) return r;
        return null;
    }

    /// <summary>Press a page's button: its route's load starts (the handle of a background load is returned),
    /// unless a load has already started or the route is blocked just now. A button with no row does nothing
    /// and says so once in the log.</summary>
    public static SceneLoad Go(string button, int page = int.MinValue)
    {
        if (page == int.MinValue) page = Scenes.activeIndex;
        var route = RouteOf(page, button);
        if (route == null) { Log.Info($"navigator: no route for {button} on scene {page}"); return null; }
        return Follow(route);
    }

    /// <summary>Follow a route: the one latch first, then the panels' block, the advert, the stored value and the load.</summary>
    public static SceneLoad Follow(NavRoute route)
    {
        if (RaceLoad.Started) return null;
        if (route.blockedByPanels && MenuLoading.PanelShown) return null;
        if (route.advert) AdMobManager._AdMobInstance?.showInterstitial();
        if (route.key != null) Prefs.SetInt(route.key, route.value);
        return Load(route.scene, route.background);
    }

    /// <summary>A load behind the latch: in the background (its handle returned) or at once.</summary>
    public static SceneLoad Load(int scene, bool background = true)
    {
        if (RaceLoad.Started) return null;
        if (!background) { Scenes.Load(scene); return null; }
        return Scenes.LoadAsync(scene);
    }

    /// <summary>The page's way back (its back key and its back button): its target, behind the latch and the
    /// page's own condition.</summary>
    public static SceneLoad Back(int page = int.MinValue)
    {
        if (page == int.MinValue) page = Scenes.activeIndex;
        var p = PageOf(page);
        if (p == null || RaceLoad.Started) return null;
        if (p.mayLeave != null && !p.mayLeave()) { p.refused?.Invoke(); return null; }
        if (p.back == ExitPanel)
        {
            // the home page's back opens the exit panel as its EXIT button does (not over the settings panel)
            if (setting_show.rest_button_throwsetting || Exit_page.rest_button_ThrowExit) return null;
            Exit_fir.Exit_animation?.SetTrigger("exit_down");
            Exit_page.rest_button_ThrowExit = true;
            return null;
        }
        int target = p.back == RacePage ? AfterRace.PageOfRace(Prefs.GetInt(Keys.ActiveSceneIndex)) : p.back;
        if (target < 0) return null;
        if (p.backSets is var (key, value)) Prefs.SetInt(key, value);
        // the wheel after a race goes back in the background, the other pages at once
        return Load(target, background: p.back == RacePage);
    }
}

/// <summary>Where the buttons of a result screen (and the wheel after a race) lead from a race, and the carrying
/// out of a result screen's request once its slide out has finished.</summary>
public static class AfterRace
{
    /// <summary>Carry out the request the result screen's press left on the speedometer: the same race again, the
    /// next page, home, the shop over the screen, the wheel after a race or the league's page. A slide that ends
    /// with no request (the screen sliding in) may show the alternate interstitial.</summary>
    public static void Carry(SpeedoMeter sm)
    {
        if (!SpeedoMeter.AnyRequest)
        {
            int v = Prefs.GetInt(Keys.AlternateAdsCall);
            if (v % 2 == 0)
            {
                Prefs.SetInt(Keys.AlternateAdsCall, 1);
                AdHooks.ShowInterstitial?.Invoke();
            }
            else Prefs.SetInt(Keys.AlternateAdsCall, v + 1);
        }
        var player = sm.player;
        if (player != null && player.activeSelf)
        {
            var tween = sm.failed?.GetComponent<TweenPosition>();
            if (tween != null) tween.delay = 0.001f;
            player.SetActive(false);
            player.GetComponent<PlayerController>()?.character?.SetActive(false);
            sm.lanes?.SetActive(false);
        }
        int b = Scenes.activeIndex;
        if (SpeedoMeter.reloadNow)
        {
            SpeedoMeter.reloadNow = false;
            sm.ao = Scenes.LoadAsync(b);
        }
        if (SpeedoMeter.nextPressed)
        {
            SpeedoMeter.nextPressed = false;
            ClearRaceFlags();
            int target = PageOfRace(b);
            if (target >= 0) sm.ao = Scenes.LoadAsync(target);
        }
        if (SpeedoMeter.homePressed)
        {
            SpeedoMeter.homePressed = false;
            ClearRaceFlags();
            sm.ao = Scenes.LoadAsync(SceneIds.Home);
        }
        if (SpeedoMeter.shopPressed)
        {
            SpeedoMeter.shopPressed = false;
            var shop = sm.shopContainer;
            if (shop != null)
            {
                shop.SetActive(true);
                shop.GetComponent<TweenPosition>()?.PlayForward();
                foreach (var tr in shop.GetComponentsInChildren<TweenRotation>()) tr.PlayForward();
            }
        }
        if (SpeedoMeter.spinWheelPressed)
        {
            SpeedoMeter.spinWheelPressed = false;
            sm.ao = Scenes.LoadAsync(SceneIds.SpinWheelAfterRace);
        }
        if (SpeedoMeter.isLeaguePressed)
        {
            SpeedoMeter.isLeaguePressed = false;
            int target = LeagueOfRace(b);
            if (target < 0) { GameController.isTouchEnable = true; return; }
            sm.ao = Scenes.LoadAsync(target);
        }
        GameController.isTouchEnable = true;
    }

    static void ClearRaceFlags()
    {
        GameController.isLevelFailed = false;
        GameController.isLevelComplete = false;
        GameController.isStartNow = false;
        GameController.isPaused = false;
    }

    /// <summary>The page a race was started from: Endless the mode page, Time Attack and a league's last level
    /// the leagues page, any other level its league's page (−1: not a race).</summary>
    public static int PageOfRace(int race)
    {
        if (race == SceneIds.TimeAttack) return SceneIds.Leagues;
        if (race == SceneIds.Endless) return SceneIds.Mode;
        int level = SceneIds.LevelOf(race);
        if (level == 0) return -1;
        return level % SceneIds.LevelsPerLeague == 0 ? SceneIds.Leagues : SceneIds.LevelPageOf(level);
    }

    /// <summary>Where League leads from a race: its league's page, even after the league's last level.</summary>
    public static int LeagueOfRace(int race)
    {
        if (race == SceneIds.TimeAttack) return SceneIds.Leagues;
        if (race == SceneIds.Endless) return SceneIds.Mode;
        int level = SceneIds.LevelOf(race);
        return level == 0 ? -1 : SceneIds.LevelPageOf(level);
    }
}
