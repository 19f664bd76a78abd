// The race's signal colours, their colour-blind-safe set, and the pedals' look.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race's signal colours, in the usual red/green set or in a colour-blind-safe set (blue against
/// orange, after Okabe and Ito) when the setting asks for it.</summary>
public static class Palette
{
    public static bool ColourBlind => DesktopSettings.ColourBlindPalette;

    public static readonly Color32 AcceleratorNormal = new(60, 200, 90), BrakeNormal = new(220, 60, 50);
    public static readonly Color32 AcceleratorSafe = new(0, 114, 178), BrakeSafe = new(230, 159, 0);
    public static readonly Color32 SlowNormal = new(80, 230, 110), FastNormal = new(235, 60, 50);
    public static readonly Color32 SlowSafe = new(86, 180, 233), FastSafe = new(230, 159, 0);
    public static readonly Color32 ShieldSafe = new(86, 180, 233), BoostSafe = new(230, 159, 0), MagnetSafe = new(240, 228, 66);

    /// <summary>The speedometer's colour below and above 100 km/h.</summary>
    public static Color32 Speed(bool fast) => ColourBlind ? (fast ? FastSafe : SlowSafe) : (fast ? FastNormal : SlowNormal);
}

/// <summary>A UI sprite's colour, swapped for its colour-blind-safe one while the setting is on.</summary>
public sealed class PaletteTint : Component
{
    public Color32 normal, safe;
    UISprite _s;
    public override void OnStart() => OnUpdate();
    public override void OnUpdate()
    {
        _s ??= GetComponent<UISprite>();
        if (_s == null) return;
        var want = Palette.ColourBlind ? safe : normal;
        if (_s.color != want) _s.color = want;
    }
}

/// <summary>An on-screen pedal: kept at its screen corner whatever the window's shape (after F11 too), darker and
/// a little smaller while pressed, and drawn in the colour-blind-safe colours when asked.</summary>
public sealed class PedalLook : Component
{
    SpriteRenderer _sr;
    bool _accelerator;
    bool? _safe;
    Vector3 _scale;

    public override void OnStart()
    {
        _sr = GetComponent<SpriteRenderer>();
        _accelerator = gameObject.name == "Accelerator";
        _scale = transform.localScale;
        // the pedals ride on the race camera
        _cam = transform.parent?.GetComponent<Camera>() ?? Camera.main;
        _view = _cam?.GetComponent<CameraController>();
    }
    Camera _cam;
    CameraController _view;

    public override void OnLateUpdate()
    {
        var cam = _cam;
        if (cam != null) transform.position = cam.ViewportToWorldPoint(new Vector3(_accelerator ? 0.88f : 0.12f, 0.12f, 0.31f));
        if (_sr == null) return;
        bool safe = Palette.ColourBlind;
        if (_safe != safe)
        {
            _safe = safe;
            _sr.sprite = Resources.Load<Sprite>((_accelerator ? "Accelerator" : "Brake") + (safe ? "Safe" : ""));
        }
        bool pressed = _accelerator ? PlayerController.isAcceleratorPressed : PlayerController.isBrakePressed;
        _sr.color = pressed ? new Color32(170, 170, 170) : Color32.White;
        // as the field of view widens with the speed, the pedals grow with it: their size on screen stays
        float k = _view != null ? _view.FovScale : 1f;
        transform.localScale = (pressed ? _scale * 0.92f : _scale) * k;
    }
}
