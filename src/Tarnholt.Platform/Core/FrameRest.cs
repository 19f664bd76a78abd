// Tells a still page from a moving one, so that the window draws a menu that rests at a low rate.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Watches a scene without a fixed logic rate (a menu) for change: input of any kind, and anything the
/// interface shows (a widget's place, turn, size, colour, alpha, text, fill or button state, the immediate-mode
/// pass, the camera, live particles). After <see cref="WakeSeconds"/> without change the page
/// <see cref="resting"/>: the window then draws it at <see cref="RestFps"/> while the logic, the sound and the
/// input keep their full rate; the first change brings the full rate back in the same frame. The showroom's own
/// slow turns (turntables, wheels of the bikes on show) are no change: they keep turning and are drawn at the rest
/// rate. A race (a scene with a fixed rate) never rests. <see cref="Wake"/> holds the full rate for an animation
/// this watch cannot see.</summary>
public sealed class FrameRest
{
    /// <summary>Seconds without change before a page rests.</summary>
    public const float WakeSeconds = 0.5f;
    /// <summary>Drawn frames a second of a resting page.</summary>
    public const int RestFps = 8;

    float _still;
    int _signature;
    bool _known;
    Vector2 _mouse;
    bool _mouseKnown;

    /// <summary>True while the page has shown no change for <see cref="WakeSeconds"/>.</summary>
    public bool resting { get; private set; }

    /// <summary>Hold the full rate from now for <see cref="WakeSeconds"/> (an animation the watch cannot see).</summary>
    public void Wake() { _still = 0f; resting = false; }

    /// <summary>After a logic step of <paramref name="dt"/> seconds: what the step read and what it left on screen.</summary>
    internal void Observe(Engine e, RawInput raw, float dt, bool fixedRate)
    {
        int sig = fixedRate ? 0 : Signature(e);
        bool change = fixedRate || !_known || sig != _signature || Touched(raw);
        _signature = sig;
        _known = true;
        _still = change ? 0f : _still + dt;
        resting = _still >= WakeSeconds;
    }

    /// <summary>Input that counts as the player's: any key, button or pad button held, the pointer moved, the
    /// wheel turned, a stick or trigger off its rest, the focus changed, a scripted touch or press.</summary>
    bool Touched(RawInput raw)
    {
        bool moved = _mouseKnown && Vector2.DistanceSquared(raw.mouse, _mouse) > 0.25f;
        _mouse = raw.mouse;
        _mouseKnown = true;
        if (moved || raw.mouseDown || raw.wheel != 0f || raw.touches.Count > 0 || raw.pressNames.Count > 0) return true;
        foreach (bool k in raw.keys) if (k) return true;
        foreach (bool k in raw.codes) if (k) return true;
        foreach (var p in raw.pads)
        {
            if (!p.connected) continue;
            if (p.buttons != PadButton.None || MathF.Abs(p.leftX) > 0.15f || MathF.Abs(p.leftY) > 0.15f
                || p.leftTrigger > -0.8f || p.rightTrigger > -0.8f) return true;
        }
        return false;
    }

    static int Signature(Engine e)
    {
        var h = new HashCode();
        var cam = Camera.main;
        if (cam != null)
        {
            h.Add(cam.transform.position); h.Add(cam.transform.rotation); h.Add(cam.fieldOfView); h.Add(cam.backgroundColor);
        }
        var comps = e.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed || !c.enabled) continue;
            switch (c)
            {
                case UIWidget w when w.gameObject.Live:
                {
                    var t = w.transform;
                    h.Add(t.position); h.Add(t.rotation); h.Add(t.lossyScale);
                    h.Add(w.width); h.Add(w.height); h.Add(w.color); h.Add(w.FinalAlpha); h.Add(w.depth);
                    if (w is UILabel l) { h.Add(l.text); h.Add(l.fontSize); }
                    else if (w is UISprite s) { h.Add(s.fillAmount); h.Add(s.texture); h.Add(s.shape); }
                    break;
                }
                case UIButton b when b.gameObject.Live:
                    h.Add(b.hovered); h.Add(b.pressed); h.Add(b.focused); h.Add(b.isEnabled);
                    break;
                case ParticleSystem ps when ps.particleCount > 0 && ps.gameObject.Live:
                    h.Add(Time.frameCount); // live particles move every step
                    break;
            }
        }
        foreach (var cmd in e.gui.commands)
        {
            h.Add(cmd.x); h.Add(cmd.y); h.Add(cmd.w); h.Add(cmd.h); h.Add(cmd.text); h.Add(cmd.color); h.Add(cmd.fill);
        }
        return h.ToHashCode();
    }
}
