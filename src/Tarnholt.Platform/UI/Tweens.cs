// The UI tweens: position, scale, rotation and alpha over time.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Animates a value from its start to its end over <see cref="duration"/> seconds after <see cref="delay"/>.
/// Play forward runs from the present point towards the end, play in reverse towards the start; either fires
/// the finish handlers on arrival. A tween plays only while enabled (playing enables it; arriving disables it).</summary>
public abstract class UITweener : Component
{
    public float duration = 0.4f;
    public float delay;
    public float factor;
    public bool forward = true;
    public bool easeOut = true;
    public List<EventDelegate> onFinished = new();
    float _delayLeft;
    bool _armed;

    public UITweener() { enabled = false; }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    public void Play(bool forwardDirection)
    {
        forward = forwardDirection;
        _delayLeft = delay;
        _armed = true;
        enabled = true;
    }

    public void ResetToBeginning() { factor = forward ? 0f : 1f; Apply(Eased(factor)); }

    /// <summary>Jump to an end without playing.</summary>
    public void Sample(float f) { factor = Mathx.Clamp01(f); Apply(Eased(factor)); }

    float Eased(float f) => easeOut ? 1f - (1f - f) * (1f - f) : f;

    public override void OnUpdate()
    {
        if (!_armed) return;
        if (_delayLeft > 0f) { _delayLeft -= Time.deltaTime; if (_delayLeft > 0f) return; }
        float step = duration <= 0f ? 1f : Time.deltaTime / duration;
        factor = Mathx.Clamp01(factor + (forward ? step : -step));
        Apply(Eased(factor));
        if ((forward && factor >= 1f) || (!forward && factor <= 0f))
        {
            _armed = false;
            enabled = false;
            EventDelegate.ExecuteAll(onFinished);
        }
    }

    protected abstract void Apply(float f);
    public bool isPlaying => enabled && _armed;
}

public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    protected override void Apply(float f) => transform.localPosition = Vector3.Lerp(from, to, f);
}

public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.Zero, to = Vector3.One;
    protected override void Apply(float f) => transform.localScale = Vector3.Lerp(from, to, f);
}

public sealed class TweenRotation : UITweener
{
    public Vector3 from, to;
    protected override void Apply(float f) => transform.localRotation = Mathx.Euler(Vector3.Lerp(from, to, f));
}

public sealed class TweenAlpha : UITweener
{
    public float from, to = 1f;
    protected override void Apply(float f)
    {
        float a = Mathx.LerpUnclamped(from, to, f);
        var p = GetComponent<UIPanel>();
        if (p != null) p.alpha = a;
        var w = GetComponent<UIWidget>();
        if (w != null) w.alpha = a;
    }
}
