// The speedometer: the speed in km/h and its dial.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Publishes the speed in km/h and draws the dial and the number. The same component scores the Endless
/// distance (EndlessDistance.cs), holds the booster button (BoosterButton.cs) and hands the result screens'
/// presses to the navigator (<see cref="AfterRace"/>); each of those lives in its own file.</summary>
public sealed partial class SpeedoMeter : Component
{
    public static float speed_kmph;

    public GameObject speedoMeterObj, speedLabelObj;
    public UISprite uiSpeedoMeterSprite;
    public UILabel speedLabel;
    public string myFont;
    public Color32 myColor = new(255, 255, 255);
    public GameObject player;
    public GameObject failed;
    public GameObject lanes;
    public GameObject shopContainer;
    public GameObject spinContainer;
    public SceneLoad ao;

    public override void OnLoad()
    {
        ResetDistance();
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
        ClearRequests();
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
        CountDistance();
    }

    public override void OnGui() => LoadingOverlay.Draw(myFont, myColor, ao);
}
