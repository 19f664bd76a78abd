// The garage's own widgets: the chosen badge, the buy dialog text, bike info bars and thumbnails.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Marks a choice as the current one: the sprite takes the "chosen" colour and the badge shows
/// while the preference holds the choice's value.</summary>
public sealed class ChoiceHighlight : Component
{
    public string key;
    public int value;
    public Color32 normal, chosen;
    public GameObject badge;
    UISprite _s;

    public bool IsChosen => Prefs.GetInt(key) == value;

    public override void OnUpdate()
    {
        _s ??= GetComponent<UISprite>();
        bool on = IsChosen;
        if (_s != null) { _s.color = on ? chosen : normal; _s.gradient = (on ? chosen : normal).Scaled(0.75f); }
        if (badge != null && badge.activeSelf != on) badge.SetActive(on);
    }
}

/// <summary>Hides a model's renderers while the main camera is close to it (a camera flying over it).</summary>
public sealed class HideNearCamera : Component
{
    public float radius = 2.5f;
    bool _hidden;

    public override void OnLateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var d = cam.transform.position - transform.position;
        bool hide = new Vector2(d.X, d.Z).Length() < radius;
        if (hide == _hidden) return;
        _hidden = hide;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true)) r.enabled = !hide;
    }
}

/// <summary>The lock over an unowned bike stays only while the garage may not be left.</summary>
public sealed class LockWhileClosed : Component
{
    public GameObject lockImage;

    public override void OnUpdate()
    {
        if (lockImage == null || !back_from_garage_to_main.back_open || !lockImage.activeSelf) return;
        var tw = lockImage.GetComponent<TweenScale>();
        if (tw != null && tw.isPlaying) return;
        lockImage.SetActive(false);
    }
}

/// <summary>The buy dialog's question names the bike and its price.</summary>
public sealed class BuyDialogText : Component
{
    public string[] bikeNames = Array.Empty<string>();
    UILabel _l;

    public override void OnUpdate()
    {
        _l ??= GetComponent<UILabel>();
        if (_l == null) return;
        int bike = Bike_buy.buy_2 ? 2 : Bike_buy.buy_3 ? 3 : Bike_buy.buy_4 ? 4 : 0;
        if (bike == 0) return;
        string n = bike - 1 < bikeNames.Length ? bikeNames[bike - 1] : "BIKE " + bike;
        _l.text = $"Buy the {n} for {GarageBikes.Price(bike)} coins?";
    }
}

/// <summary>The garage's card for the bike on display: name, top speed and ownership.</summary>
public sealed class BikeInfo : Component
{
    public Bike_changes changes;
    public string[] names = Array.Empty<string>();
    public float[] topSpeeds = Array.Empty<float>();
    public string[] lines = Array.Empty<string>();
    public UILabel nameLabel, speedLabel, statusLabel, lineLabel;
    public UISprite speedBar;

    public override void OnUpdate()
    {
        int b = changes != null ? changes.shown : 0;
        if (b < 1 || b > names.Length) return;
        if (nameLabel != null) nameLabel.text = names[b - 1];
        if (lineLabel != null) lineLabel.text = b - 1 < lines.Length ? lines[b - 1] : "";
        float kmh = b - 1 < topSpeeds.Length ? topSpeeds[b - 1] * 240f : 0f;
        if (speedLabel != null) speedLabel.text = $"TOP SPEED {Mathx.RoundToInt(kmh)} KM/H";
        if (speedBar != null) speedBar.fillAmount = Mathx.Clamp01((kmh - 100f) / 80f);
        if (statusLabel != null)
        {
            bool current = Prefs.GetInt(Keys.BikeNo) == b;
            bool owned = GarageBikes.Owned(b);
            statusLabel.text = current ? "YOUR BIKE" : owned ? "OWNED" : "FOR SALE";
            statusLabel.color = current ? new Color32(80, 230, 110) : owned ? new Color32(245, 247, 250) : new Color32(255, 196, 40);
        }
    }
}

/// <summary>A garage thumbnail: outlined while its bike is on display, a lock while it is not owned, a check while it is the current bike.</summary>
public sealed class GarageThumb : Component
{
    public Bike_changes changes;
    public int bike;
    public GameObject lockIcon, checkIcon;
    public Color32 shownOutline = new(255, 196, 40), otherOutline = new(255, 255, 255, 38);
    UISprite _s;

    public override void OnUpdate()
    {
        _s ??= GetComponent<UISprite>();
        if (_s != null)
        {
            bool shown = changes != null && changes.shown == bike;
            _s.outlineColor = shown ? shownOutline : otherOutline;
            _s.outlineWidth = shown ? 4 : 2;
        }
        bool owned = GarageBikes.Owned(bike);
        if (lockIcon != null && lockIcon.activeSelf == owned) lockIcon.SetActive(!owned);
        bool current = Prefs.GetInt(Keys.BikeNo) == bike;
        if (checkIcon != null && checkIcon.activeSelf != current) checkIcon.SetActive(current);
    }
}
