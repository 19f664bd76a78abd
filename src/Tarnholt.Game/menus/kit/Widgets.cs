// The menus' generic widgets: sliding panels, scroll bar, preference labels and bars, pulses, orbit camera.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Slides a panel on screen while its animator is in one of the "shown" states and off screen
/// otherwise, easing over <see cref="duration"/> seconds. Fully hidden, the panel's content is switched off
/// so its buttons neither take clicks nor the keyboard focus.</summary>
public sealed class PanelSlide : Component
{
    public Animator animator;
    public string[] shownStates = Array.Empty<string>();
    /// <summary>The moving box and where it sits shown and hidden (local positions).</summary>
    public Transform box;
    public Vector3 shownPosition, hiddenPosition = new(0, 720, 0);
    /// <summary>Everything of the panel, switched off while hidden.</summary>
    public GameObject content;
    /// <summary>Full-screen dimmer faded in with the panel (optional).</summary>
    public UISprite dim;
    public byte dimAlpha = 150;
    public float duration = 0.3f;
    /// <summary>0 hidden .. 1 shown.</summary>
    public float progress;

    public bool Shown => animator != null && Array.IndexOf(shownStates, animator.state) >= 0;

    public override void OnStart() => Apply();

    public override void OnUpdate()
    {
        float target = Shown ? 1f : 0f;
        progress = Mathx.MoveTowards(progress, target, duration <= 0f ? 1f : Time.deltaTime / duration);
        Apply();
    }

    void Apply()
    {
        float f = progress * progress * (3f - 2f * progress);
        if (box != null) box.localPosition = Vector3.Lerp(hiddenPosition, shownPosition, f);
        if (content != null && content.activeSelf != progress > 0f) content.SetActive(progress > 0f);
        if (dim != null) dim.color = dim.color.WithAlpha((byte)(dimAlpha * f));
        var panel = box?.gameObject.GetComponent<UIPanel>();
        if (panel != null) panel.alpha = 0.25f + 0.75f * f;
    }
}

/// <summary>A horizontal scroll position 0..1 for a row of widgets wider than the screen. The row moves
/// left by value × (row width − visible width); the wheel, the arrow buttons and the keyboard focus move it.</summary>
public sealed class MenuScrollBar : Component
{
    public float value;
    public Transform content;
    public float contentWidth = 1000f;
    /// <summary>Space kept free at each side of the screen.</summary>
    public float margin = 90f;
    public float wheelStep = 0.2f;
    public UISprite thumb, track;
    float _shown = -1f;
    UIButton _lastFocus;

    public float Range => MathF.Max(0f, contentWidth - (UISystem.RefWidth - 2f * margin));

    public void ScrollBy(float delta) => value = Mathx.Clamp01(value + delta);
    public void Left() => ScrollBy(-0.34f);
    public void Right() => ScrollBy(0.34f);

    public override void OnUpdate()
    {
        float wheel = Input.mouseWheel;
        if (wheel != 0f) ScrollBy(-wheel * wheelStep);
        FollowFocus();
        value = Mathx.Clamp01(value);
        // ease the row towards its place
        _shown = _shown < 0f ? value : Mathx.MoveTowards(_shown, value, Time.deltaTime * 3f);
        Layout();
    }

    public override void OnStart()
    {
        _shown = value;
        Layout();
    }

    void FollowFocus()
    {
        var f = Engine.Current.ui.focus;
        // the page's first focus leaves the opening scroll alone; moves from there on bring the card into view
        var last = _lastFocus;
        _lastFocus = f;
        if (last == null || f == last) return;
        if (f == null || content == null || Range <= 0f || f.transform.parent != content) return;
        float x = f.transform.localPosition.X;
        // x from the row's left edge, where value 0 shows 0 .. visible width
        float visible = UISystem.RefWidth - 2f * margin;
        float left = value * Range, half = f.RefRect.w / 2f;
        if (x - half < left) value = Mathx.Clamp01((x - half) / Range);
        else if (x + half > left + visible) value = Mathx.Clamp01((x + half - visible) / Range);
    }

    void Layout()
    {
        if (content == null) return;
        float range = Range;
        float start = range > 0f ? -UISystem.RefWidth / 2f + margin : -contentWidth / 2f;
        var lp = content.localPosition;
        content.localPosition = new Vector3(start - _shown * range, lp.Y, lp.Z);
        bool scrolls = range > 0f;
        if (track != null) track.enabled = scrolls;
        if (thumb != null && track != null)
        {
            thumb.enabled = scrolls;
            float visible = UISystem.RefWidth - 2f * margin;
            thumb.width = MathF.Max(60f, track.width * visible / MathF.Max(visible, contentWidth));
            float travel = track.width - thumb.width;
            var tp = thumb.transform.localPosition;
            thumb.transform.localPosition = new Vector3(track.transform.localPosition.X - travel / 2f + travel * _shown, tp.Y, tp.Z);
        }
    }
}

/// <summary>A label showing a preference value with a prefix and suffix.</summary>
public sealed class PrefLabel : Component
{
    public string key;
    public string prefix = "", suffix = "";
    /// <summary>Text shown while the value is 0 (null = the number).</summary>
    public string whenZero;
    UILabel _l;

    public override void OnUpdate()
    {
        _l ??= GetComponent<UILabel>();
        if (_l == null) return;
        int v = Prefs.GetInt(key);
        _l.text = v == 0 && whenZero != null ? whenZero : prefix + v + suffix;
    }
}

/// <summary>Blinks a widget's alpha (hints).</summary>
public sealed class Pulse : Component
{
    public float speed = 3f, min = 0.45f;
    public override void OnUpdate()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.alpha = min + (1f - min) * (0.5f + 0.5f * MathF.Sin(Time.time * speed));
    }
}

/// <summary>Keeps the camera pointed at a spot while it drifts (a slow orbit of the menu backdrop).</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 pivot;
    public float radius = 8f, height = 3f, degreesPerSecond = 4f, startDegrees;
    public Vector3 lookAt;
    float _a;

    public override void OnStart() { _a = startDegrees; Place(); }
    public override void OnUpdate() { _a += degreesPerSecond * Time.deltaTime; Place(); }

    void Place()
    {
        float r = _a * Mathx.Deg2Rad;
        transform.position = pivot + new Vector3(MathF.Sin(r) * radius, height, -MathF.Cos(r) * radius);
        transform.LookAt(lookAt);
    }
}

/// <summary>A label naming the current choice of a preference (1-based), e.g. the bike or rider.</summary>
public sealed class NameByPref : Component
{
    public string key;
    public string[] names = Array.Empty<string>();
    public string prefix = "";
    UILabel _l;

    public override void OnUpdate()
    {
        _l ??= GetComponent<UILabel>();
        int v = Prefs.GetInt(key);
        if (_l != null) _l.text = prefix + (v >= 1 && v <= names.Length ? names[v - 1] : names.Length > 0 ? names[0] : "");
    }
}

/// <summary>A bar filled by a preference value out of a maximum.</summary>
public sealed class PrefBar : Component
{
    public string key;
    public float max = 1f;
    UISprite _s;

    public override void OnUpdate()
    {
        _s ??= GetComponent<UISprite>();
        if (_s != null) _s.fillAmount = Mathx.Clamp01(Prefs.GetInt(key) / max);
    }
}

/// <summary>Shows an object while a preference value is above zero (or, inverted, while it is not).</summary>
public sealed class ShowWhenPositive : Component
{
    public string key;
    public GameObject target;
    public bool invert;

    public override void OnUpdate()
    {
        bool on = (Prefs.GetInt(key) > 0) != invert;
        if (target != null && target.activeSelf != on) target.SetActive(on);
    }
}

/// <summary>Keeps a prefix label (a "$") just left of a centred number label, whatever the number's width.</summary>
public sealed class PrefixBefore : Component
{
    public UILabel number;
    public float gap = 4f;
    /// <summary>Advance of one digit as a share of the font size (the display face's digits).</summary>
    public float digitWidth = 0.42f;

    public override void OnLateUpdate()
    {
        if (number == null) return;
        var own = GetComponent<UILabel>();
        float half = number.text.Length * number.fontSize * digitWidth / 2f;
        float prefix = own != null ? own.fontSize * digitWidth / 2f : 8f;
        var np = number.transform.localPosition;
        var lp = transform.localPosition;
        transform.localPosition = new Vector3(np.X - half - gap - prefix, lp.Y, lp.Z);
    }
}

/// <summary>Switches the keyboard and gamepad focus navigation on for the page (a scene load switches it off).</summary>
public sealed class MenuNavigationOn : Component
{
    public override void OnStart() => Engine.Current.ui.keyboardNavigation = true;
}
