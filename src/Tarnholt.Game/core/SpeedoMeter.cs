// The speedometer: speed in km/h, the dial, the Endless distance, and the result screen's navigation.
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
        player = GameObject.FindWithTag(Tags.Player);
        _colliders = player != null ? player.GetComponents<Collider>() : new List<Collider>();
    }

    public override void OnUpdate()
    {
        float ps = PlayerController.player_speed;
        if (uiSpeedoMeterSprite != null)
        {
            uiSpeedoMeterSprite.fillAmount = Mathx.InverseLerp(0f, PlayerController.max_player_speed2 + 0.2f, ps);
            var want = Palette.Speed(speed_kmph >= 100f);
            if (uiSpeedoMeterSprite.color != want) uiSpeedoMeterSprite.color = want;
        }
        speed_kmph = ps * 240f;
        if (speedLabel != null)
        {
            if (speed_kmph > 0f) speedLabel.text = Mathx.RoundToInt(speed_kmph).ToString();
            speedLabel.color = Palette.Speed(speed_kmph >= 100f);
        }
        // racing time only: a pause keeps the speed but must not add distance
        if (Scenes.activeName == SceneIds.EndlessName && speed_kmph > 50f && !GameController.isLevelFailed && !GameController.isPaused)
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
        // the texts of the first 300 km are made at once, so the readout allocates nothing as it counts up
        var table = _distanceTexts ??= BuildDistanceTexts();
        return tenths < table.Length ? table[tenths] : $"{tenths / 10}.{tenths % 10} KM";
    }

    static string[] _distanceTexts;
    static string[] BuildDistanceTexts()
    {
        var t = new string[3000];
        for (int i = 0; i < t.Length; i++) t[i] = $"{i / 10}.{i % 10} KM";
        return t;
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
            int v = Prefs.GetInt(Keys.AlternateAdsCall);
            if (v % 2 == 0)
            {
                Prefs.SetInt(Keys.AlternateAdsCall, 1);
                AdHooks.ShowInterstitial?.Invoke();
            }
            else Prefs.SetInt(Keys.AlternateAdsCall, v + 1);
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
            ao = Scenes.LoadAsync(SceneIds.Home);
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
            ao = Scenes.LoadAsync(SceneIds.SpinWheelAfterRace);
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
        if (b == SceneIds.TimeAttack) return SceneIds.Leagues;
        if (b == SceneIds.Endless) return SceneIds.Mode;
        int level = SceneIds.LevelOf(b);
        if (level == 0) return -1;
        // after a league's last level, Next leads back to the leagues
        return level % SceneIds.LevelsPerLeague == 0 ? SceneIds.Leagues : SceneIds.LevelPageOf(level);
    }

    /// <summary>Where League leads from a race scene's build index (−1: nowhere).</summary>
    public static int LeagueSceneFor(int b)
    {
        if (b == SceneIds.TimeAttack) return SceneIds.Leagues;
        if (b == SceneIds.Endless) return SceneIds.Mode;
        int level = SceneIds.LevelOf(b);
        return level == 0 ? -1 : SceneIds.LevelPageOf(level);
    }

    public void ReloadNow() => ao = Scenes.LoadAsync(Scenes.activeIndex);

    public override void OnGui() => LoadingOverlay.Draw(myFont, myColor, ao);
}
