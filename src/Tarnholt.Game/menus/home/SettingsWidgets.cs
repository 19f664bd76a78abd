// The settings panel's widgets: switch sprites and state labels.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Draws a switch sprite from its name: "on" shows the on picture, anything else the off one.</summary>
public sealed class SwitchLook : Component
{
    public Texture onTexture, offTexture;
    public Color32 onColor = new(80, 230, 110), offColor = new(170, 180, 196);
    public UILabel caption;
    UISprite _s;

    public override void OnUpdate()
    {
        _s ??= GetComponent<UISprite>();
        if (_s == null) return;
        bool on = _s.spriteName == "on";
        _s.texture = on ? onTexture : offTexture;
        _s.color = on ? onColor : offColor;
        if (caption != null) { caption.text = on ? "ON" : "OFF"; caption.color = on ? onColor : offColor; }
    }
}

/// <summary>A caption that follows whether another sprite is switched on.</summary>
public sealed class SpriteStateLabel : Component
{
    public UISprite watch;
    public string onText = "ON", offText = "OFF";
    public Color32 onColor = new(80, 230, 110), offColor = new(170, 180, 196);
    UILabel _l;

    public override void OnUpdate()
    {
        _l ??= GetComponent<UILabel>();
        if (_l == null || watch == null) return;
        _l.text = watch.enabled ? onText : offText;
        _l.color = watch.enabled ? onColor : offColor;
    }
}
