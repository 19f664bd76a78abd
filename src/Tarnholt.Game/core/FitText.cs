// Text that keeps inside its box: a label drawn smaller, down to a floor, when its text would spill.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Keeps a label's text inside its box: when the text (wrapped, where the label wraps) would spill out
/// of the label's width or height, it is drawn smaller, down to <see cref="smallest"/> of its own size. It fits
/// again whenever the text, the box or the screen's scale changes.</summary>
public sealed class FitText : Component
{
    public float smallest = 0.6f;
    float _design = -1f, _scale, _w, _h;
    string _text;
    UILabel _l;

    public static FitText On(UILabel l, float smallest = 0.6f)
    {
        var f = l.gameObject.GetComponent<FitText>() ?? l.gameObject.AddComponent<FitText>();
        f.smallest = smallest;
        return f;
    }

    public override void OnLoad() => Fit();
    public override void OnLateUpdate() => Fit();

    void Fit()
    {
        _l ??= GetComponent<UILabel>();
        if (_l == null) return;
        if (_design < 0f) _design = _l.fontSize;
        var r = _l.RefRect;
        if (ReferenceEquals(_text, _l.text) && _scale == UISystem.Scale && _w == r.w && _h == r.h) return;
        (_text, _scale, _w, _h) = (_l.text, UISystem.Scale, r.w, r.h);
        float size = _design, floor = _design * smallest;
        while (size > floor)
        {
            var (w, h) = TextMeasure.SizeAt(_l, size);
            if (w <= r.w && h <= r.h) break;
            size = MathF.Max(floor, size - 1f);
        }
        _l.fontSize = size;
    }
}
