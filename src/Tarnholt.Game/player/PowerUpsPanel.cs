// Builds the power-up panel under the race screen's top-right buttons.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The power-up panel, a row under the top-right buttons of the race screen: magnet, booster and shield
/// buttons with their icons, owned counts and keys. It sits over the roadside scenery, clear of the bike in the right
/// lane and of the start hints.</summary>
public static class PowerUpsPanel
{
    public static PowerUpsController Build(Hud.Parts hud)
    {
        var root = Ui.Node("PowerUpsPanel", hud.topRight, -70, -132);
        var tw = root.AddComponent<TweenPosition>();
        tw.from = new Vector3(360, -132, 0); tw.to = new Vector3(-70, -132, 0); tw.duration = 0.35f;
        var pc = root.AddComponent<PowerUpsController>();
        // the anchor sets the panel's parent; the tween moves the panel itself
        root.transform.localPosition = tw.to;
        tw.Sample(1f);
        pc.magnetLabel = Slot(root.transform, "Magnet", -232, PickupArt.Magnet(), "1", new Color32(235, 80, 120), pc, nameof(PowerUpsController.OnMagnetClick));
        pc.boosterLabel = Slot(root.transform, "Booster", -116, PickupArt.Booster(), "2", new Color32(255, 150, 40), pc, nameof(PowerUpsController.OnBoosterClick));
        pc.shieldLabel = Slot(root.transform, "Shield", 0, PickupArt.Shield(), "3", new Color32(90, 190, 255), pc, nameof(PowerUpsController.OnShieldClick));
        return pc;
    }

    static GameObject Slot(Transform parent, string name, float x, Texture icon, string key, Color32 c, Component target, string method)
    {
        var b = Ui.Button(name + "Button", parent, x, 0, 100, 100, null, target, method, new Color32(16, 22, 34, 200), 14);
        b.navigable = false;
        var s = b.GetComponent<UISprite>();
        s.gradient = new Color32(0, 0, 0, 0); s.outlineColor = c; s.outlineWidth = 3; s.cornerRadius = 22;
        var ic = Ui.Sprite(name + "Icon", b.transform, 0, 6, 66, 66, Color32.White, SpriteShape.Texture, 15);
        ic.texture = icon;
        var badge = Ui.Sprite(name + "CountBack", b.transform, 32, -32, 44, 34, c, SpriteShape.Rounded, 16);
        badge.cornerRadius = 12;
        var count = Ui.Label(name + "Count", b.transform, 32, -32, "0", 28, new Color32(16, 20, 28), 17, Ui.Display, 44, 32);
        count.outline = false;
        var k = Ui.Label(name + "Key", b.transform, -36, 34, key, 22, Ui.Muted, 16, Ui.Display, 24, 24);
        return count.gameObject;
    }
}
