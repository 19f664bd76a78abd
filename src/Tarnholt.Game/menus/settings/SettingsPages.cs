// The settings pages' switching and changes, and the live labels and bars they show.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A label whose text follows a function, every frame.</summary>
public sealed class LiveText : Component
{
    public Func<string> text;
    UILabel _l;
    public override void OnStart() => Refresh();
    public override void OnUpdate() => Refresh();
    void Refresh()
    {
        _l ??= GetComponent<UILabel>();
        if (_l != null && text != null) _l.text = text();
    }
}

/// <summary>A bar filled to a fraction that follows a function (the volume sliders).</summary>
public sealed class LiveFill : Component
{
    public Func<float> value;
    UISprite _s;
    public override void OnUpdate()
    {
        _s ??= GetComponent<UISprite>();
        if (_s != null && value != null) _s.fillAmount = Math.Clamp(value(), 0f, 1f);
    }
}

/// <summary>A volume bar the mouse can set: press on it (a little above or below counts too) and drag.</summary>
public sealed class SliderDrag : Component
{
    public string key;
    public int step = 5;
    UISprite _track;
    bool _dragging;

    public override void OnUpdate()
    {
        _track ??= GetComponent<UISprite>();
        if (_track == null || key == null) return;
        var m = UISystem.ScreenToRef(Input.mousePosition);
        var (x, y, w, h) = _track.RefRect;
        if (Input.GetMouseButtonDown(0)) _dragging = m.X >= x - 6f && m.X <= x + w + 6f && m.Y >= y - 14f && m.Y <= y + h + 14f;
        if (!Input.GetMouseButton(0)) { _dragging = false; return; }
        if (!_dragging || w <= 0f) return;
        int v = (int)MathF.Round(Math.Clamp((m.X - x) / w, 0f, 1f) * 100f / step) * step;
        if (v != DesktopSettings.Get(key)) SettingsPages.Change(key, v);
    }
}

/// <summary>The desktop settings pages (video, audio, controls, key bindings), opened from the home page's
/// settings panel, which steps aside while one of them is shown. Every change is stored and applied at once.</summary>
public sealed class SettingsPages : Component
{
    public const string Shown = "shown", Hidden = "hidden";
    public Animator video, audio, controls, keys;
    public RemapSession remap;
    /// <summary>The page shown, or null.</summary>
    public Animator current;

    public static SettingsPages instance;
    public override void OnLoad() => instance = this;
    public override void OnDestroyed() { if (instance == this) instance = null; }

    public void Open(Animator page)
    {
        if (!setting_show.rest_button_throwsetting || page == null) return;
        current?.SetTrigger(Hidden);
        if (current == null) setting_fir.animation_1?.SetTrigger("set_back");
        current = page;
        page.SetTrigger(Shown);
        SoundUses.MenuClick.Play();
    }

    /// <summary>Back to the settings panel (from the key bindings: back to the controls page).</summary>
    public void Close()
    {
        if (current == null) return;
        remap?.Cancel();
        Engine.Current.ui.captureKeys = false;
        var was = current;
        was.SetTrigger(Hidden);
        current = null;
        if (was == keys) { Open(controls); return; }
        setting_fir.animation_1?.SetTrigger("set_trigger");
    }

    /// <summary>Store a setting and apply everything that changed.</summary>
    public static void Change(string key, int value)
    {
        DesktopSettings.Set(key, value);
        DesktopSettings.ApplyAll(Engine.Current);
    }

    /// <summary>One step along a list of choices, wrapping.</summary>
    public static int StepIn(int[] choices, int value, int dir)
    {
        int i = Array.IndexOf(choices, value);
        if (i < 0) i = 0;
        return choices[((i + dir) % choices.Length + choices.Length) % choices.Length];
    }

    /// <summary>One step of a percentage, held inside its range.</summary>
    public static int StepRange(int value, int dir, int step, int lo, int hi) => Math.Clamp(value + dir * step, lo, hi);

    public override void OnUpdate()
    {
        if (remap == null) return;
        var ui = Engine.Current.ui;
        if (remap.stage != RemapSession.Stage.Waiting) { ui.captureKeys = false; return; }
        ui.captureKeys = true;
        // the press that opened the capture (Enter, pad A, a click) is not the new input: wait for its release
        if (!remap.armed) { if (!Input.anyHeld) remap.Release(); return; }
        // Escape, or a pad's B or Back, ends the capture on either device
        if (Input.GetCodeDown(KeyCodes.Escape) || Input.GetPadDown(PadButton.B) || Input.GetPadDown(PadButton.Back)) { remap.Cancel(); return; }
        if (remap.device == BindDevice.Keyboard)
        {
            int code = Input.anyCodeDown;
            if (code != 0) remap.Offer(code);
        }
        else
        {
            foreach (var b in ControlBindings.PadChoices)
                if (!ControlBindings.CancelsCapture(b) && Input.GetPadDown(b)) { remap.Offer((int)b); break; }
        }
        if (remap.stage != RemapSession.Stage.Waiting) ui.captureKeys = false;
    }
}
