using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Publishes the speed in km/h, draws the dial and number, scores the Endless distance and
/// carries out the result screens' navigation requests behind a "Loading..." overlay.</summary>
public sealed class SpeedoMeter : Component
{
    public static float speed_kmph;
    public static int distance;
    public static bool reloadNow, nextPressed, homePressed, shopPressed, spinWheelPressed, isLeaguePressed;

    public GameObject speedoMeterObj, speedLabelObj;
    public UISprite uiSpeedoMeterSprite;
    public UILabel speedLabel;
    public string myFont;
    public Color32 myColor = new(255, 255, 255);
    public GameObject player;
    public List<Collider> _colliders = new();
    public GameObject failed;
    public GameObject lanes;
    public GameObject shopContainer;
    public GameObject spinContainer;
    public float time_duration;
    public SceneLoad ao;

    static readonly Color32 Red = new(235, 60, 50);
    static readonly Color32 Green = new(80, 230, 110);

    public override void OnLoad()
    {
        distance = 0;
        time_duration = 0f;
        shopContainer = GameObject.Find("ShopWindowContainer");
        spinContainer = GameObject.Find("SpinContainer");
        spinContainer?.SetActive(false);
        myFont = Resources.Has("FasterOne-Regular") ? "FasterOne-Regular" : null;
        failed = transform.Find("LevelFailedContainer")?.gameObject ?? transform.FindDeep("LevelFailedContainer")?.gameObject;
        Invoke(GetLanes, 2.5f);
    }

    public void GetLanes() => lanes = GameObject.Find("Lanes");

    public override void OnStart()
    {
        reloadNow = nextPressed = homePressed = shopPressed = spinWheelPressed = isLeaguePressed = false;
        uiSpeedoMeterSprite = speedoMeterObj?.GetComponent<UISprite>();
        speedLabel = speedLabelObj?.GetComponent<UILabel>();
        player = GameObject.FindWithTag("Player");
        _colliders = player != null ? player.GetComponents<Collider>() : new List<Collider>();
    }

    public override void OnUpdate()
    {
        float ps = PlayerController.player_speed;
        if (uiSpeedoMeterSprite != null)
        {
            uiSpeedoMeterSprite.fillAmount = Mathx.InverseLerp(0f, PlayerController.max_player_speed2 + 0.2f, ps);
            var want = speed_kmph >= 100f ? Red : Green;
            if (uiSpeedoMeterSprite.color != want) uiSpeedoMeterSprite.color = want;
        }
        speed_kmph = ps * 240f;
        if (speedLabel != null)
        {
            if (speed_kmph > 0f) speedLabel.text = Mathx.RoundToInt(speed_kmph).ToString();
            speedLabel.color = speed_kmph >= 100f ? Red : Green;
        }
        // racing time only: a pause keeps the speed but must not add distance
        if (Scenes.activeName == "Endless" && speed_kmph > 50f && !GameController.isLevelFailed && !GameController.isPaused)
        {
            time_duration += Time.deltaTime;
            distance = Math.Max(distance, (int)(time_duration * speed_kmph));
        }
    }

    /// <summary>The distance as the HUD and the result screen show it: kilometres with one decimal, cut (not
    /// rounded) so that it never reads more than the whole kilometres the record keeps.</summary>
    public static string DistanceText(int metres)
    {
        int tenths = Math.Max(0, metres) / 100;
        return $"{tenths / 10}.{tenths % 10} KM";
    }

    /// <summary>Use-booster button.</summary>
    public void OnUSeBoosterClick()
    {
        if (GameController.isPaused || GameController.isLevelComplete || GameController.isLevelFailed) return;
        if (PlayerController.isGotShield || !PlayerController.isGotBooster) return;
        PlayerController.useBoosterNow = true;
        foreach (var c in _colliders) c.isTrigger = false;
    }

    /// <summary>Bound to the finish of the result screens' slide tweens.</summary>
    public void Reload()
    {
        bool anyRequest = reloadNow || nextPressed || homePressed || shopPressed || spinWheelPressed || isLeaguePressed;
        if (!anyRequest)
        {
            int v = Prefs.GetInt("alternate_ads_call");
            if (v % 2 == 0)
            {
                Prefs.SetInt("alternate_ads_call", 1);
                AdHooks.ShowInterstitial?.Invoke();
            }
            else Prefs.SetInt("alternate_ads_call", v + 1);
        }
        if (player != null && player.activeSelf)
        {
            var tween = failed?.GetComponent<TweenPosition>();
            if (tween != null) tween.delay = 0.001f;
            player.SetActive(false);
            var pc = player.GetComponent<PlayerController>();
            pc?.character?.SetActive(false);
            lanes?.SetActive(false);
        }
        int b = Scenes.activeIndex;
        if (reloadNow)
        {
            reloadNow = false;
            ao = Scenes.LoadAsync(b);
        }
        if (nextPressed)
        {
            nextPressed = false;
            ClearRaceFlags();
            int target = NextSceneFor(b);
            if (target >= 0) ao = Scenes.LoadAsync(target);
        }
        if (homePressed)
        {
            homePressed = false;
            ClearRaceFlags();
            ao = Scenes.LoadAsync(0);
        }
        if (shopPressed)
        {
            shopPressed = false;
            if (shopContainer != null)
            {
                shopContainer.SetActive(true);
                shopContainer.GetComponent<TweenPosition>()?.PlayForward();
                foreach (var tr in shopContainer.GetComponentsInChildren<TweenRotation>()) tr.PlayForward();
            }
        }
        if (spinWheelPressed)
        {
            spinWheelPressed = false;
            ao = Scenes.LoadAsync(53);
        }
        if (isLeaguePressed)
        {
            isLeaguePressed = false;
            int target = LeagueSceneFor(b);
            if (target < 0) { GameController.isTouchEnable = true; return; }
            ao = Scenes.LoadAsync(target);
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

    /// <summary>Where Next leads from a race scene's build index (−1: nowhere).</summary>
    public static int NextSceneFor(int b)
    {
        if (b == 12 || b == 22 || b == 32 || b == 42 || b == 52) return 4;
        if (b == 11) return 3;
        if (b >= 13 && b <= 21) return 6;
        if (b >= 23 && b <= 31) return 7;
        if (b >= 33 && b <= 41) return 8;
        if (b >= 43 && b <= 51) return 9;
        return -1;
    }

    /// <summary>Where League leads from a race scene's build index (−1: nowhere).</summary>
    public static int LeagueSceneFor(int b)
    {
        if (b == 12) return 4;
        if (b == 11) return 3;
        if (b >= 13 && b <= 22) return 6;
        if (b >= 23 && b <= 32) return 7;
        if (b >= 33 && b <= 42) return 8;
        if (b >= 43 && b <= 52) return 9;
        return -1;
    }

    public void ReloadNow() => ao = Scenes.LoadAsync(Scenes.activeIndex);

    public override void OnGui() => LoadingOverlay.Draw(myFont, myColor, ao);
}

/// <summary>The full-screen "Loading..." button shown while a background scene load runs.</summary>
public static class LoadingOverlay
{
    /// <summary>Restyle when the font differs (font, colour, text a <paramref name="divisor"/>-th of the screen width),
    /// then draw the overlay while a load runs.</summary>
    public static void Draw(string font, Color32 color, SceneLoad ao, int divisor = 10)
    {
        if (Gui.font != font)
        {
            Gui.font = font;
            Gui.color = color;
            Gui.buttonFontSize = Screen.width / divisor;
        }
        if (ao != null) Gui.Button(0, 0, Screen.width, Screen.height, "Loading...");
    }
}

/// <summary>Where the advertising and shop features plug into the race's navigation.</summary>
public static class AdHooks { public static Action ShowInterstitial = () => AdMobManager._AdMobInstance?.showInterstitial(); }
