// The road pickups' templates: coins, shields, boosters, magnets, gift boxes and wheel tickets.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The road pickups' templates: coins, and the single shield, booster, magnet, gift box and wheel ticket
/// with their turning models and light cones.</summary>
public static class PickupTemplates
{
    const float CoinY = CollectablesScene.CoinY;
    /// <summary>
    /// Filled on first request and then reused, so each kind has one template object and a change
    /// made to a returned template shows up for later callers too.
    /// </summary>
    static GameObject _coin, _shield, _booster, _magnet, _giftBox, _ticket;

    static readonly Material CoinMat = new(Color32.White) { name = "coin", emission = 0.35f };

    /// <summary>The road coin: tag "Coin", removed by the boundary volume (layer 10), with its own pickup sound.</summary>
    public static GameObject Coin()
    {
        if (_coin != null) return _coin;
        var t = GameObject.CreateTemplate("Coin");
        t.tag = Tags.Coin; t.layer = 10;
        t.transform.position = new Vector3(0, CoinY, 0);
        var mr = t.AddComponent<MeshRenderer>();
        mr.mesh = PickupModels.Coin(); mr.material = CoinMat;
        var bc = t.AddComponent<BoxCollider>();
        bc.isTrigger = true; bc.size = new Vector3(0.09f, 0.1f, 0.06f);
        var a = t.AddComponent<AudioSource>();
        SoundUses.CoinPickup.On(a); a.playOnLoad = false;
        t.AddComponent<MoveCoins>();
        // The spin sits on the coin's root here; it can share that object with MoveCoins because
        // MoveCoins writes only the position and PickupSpin only the rotation.
        t.AddComponent<PickupSpin>().degreesPerSecond = 180f;
        // The field is set last, so if a step above throws, it stays null and the next call builds
        // the coin again.
        return _coin = t;
    }

    /// <summary>
    /// Builds a root that carries the tag, trigger box and MoveCollectables, with the model and
    /// cone as children that travel along with it.
    /// </summary>
    static GameObject Single(string name, string tag, Mesh mesh, Color32 glow, float y)
    {
        var t = GameObject.CreateTemplate(name);
        t.tag = tag; t.layer = 10;
        t.transform.position = new Vector3(0, y, 0);
        var bc = t.AddComponent<BoxCollider>();
        bc.isTrigger = true; bc.size = new Vector3(0.13f, 0.16f, 0.09f);
        t.AddComponent<MoveCollectables>();
        var model = Templates.MeshChild("Model", t.transform, mesh, new Material(Color32.White) { emission = 0.3f }, Vector3.Zero);
        // Spinning the child instead of the root leaves the cone and the trigger box unturned.
        model.AddComponent<PickupSpin>();
        // MoveCollectables.OnStart finds this child by the exact name "cone"; under another name
        // the pulse would silently stop. The offset of -y cancels the root's height: a booster at
        // 0.07 gets a cone at -0.07, which is road height 0.
        var cone = Templates.MeshChild("cone", t.transform, PickupModels.LightCone(),
            new Material(glow) { unlit = true, blend = BlendMode.Additive, mainTexture = PickupModels.ConeTexture() }, new Vector3(0, -y, 0));
        cone.layer = 10;
        return t;
    }

    public static GameObject Shield() => _shield ??= Single("Shield", Tags.Shield, PickupModels.Shield(), new Color32(90, 190, 255, 170), CoinY);
    public static GameObject Booster() => _booster ??= Single("Booster", Tags.Booster, PickupModels.Booster(), new Color32(255, 150, 50, 170), 0.07f);
    public static GameObject Magnet() => _magnet ??= Single("Magnet", Tags.Magnet, PickupModels.Magnet(), new Color32(255, 80, 110, 170), 0.07f);
    public static GameObject GiftBox() => _giftBox ??= Single("GiftBox", Tags.CoinBox, PickupModels.GiftBox(), new Color32(200, 120, 255, 170), 0.06f);
    public static GameObject Ticket() => _ticket ??= Single("SpinWheelTicket", Tags.SpinWheel, PickupModels.Ticket(), new Color32(255, 220, 90, 170), 0.07f);
}
