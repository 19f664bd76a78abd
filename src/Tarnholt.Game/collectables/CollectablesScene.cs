// Builds a race's collectable spawner, its lane markers and volume, and the HUD coin count.
using System.Numerics;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The pickups of a race: the collectable spawner with its lane markers and volume, and the gift box overlay.</summary>
public static class CollectablesScene
{
    /// <summary>Where pickups appear: far enough ahead to come out of the fog.</summary>
    public const float SpawnZ = 14f;
    /// <summary>The spawner's volume along the road: the stretch in which a car would still be caught by a new row.</summary>
    public const float VolumeNear = 9f, VolumeFar = 17f;
    public const float CoinY = 0.05f;

    public static InstantiateController Build(string scene, Hud.Parts hud)
    {
        var collectables = new GameObject("Collectables");
        var root = new GameObject("InstantiateController");
        var ic = root.AddComponent<InstantiateController>();
        ic.Apply(RaceSettings.For(scene));
        ic.collectables = collectables;
        var markers = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            markers[i] = new GameObject($"CoinLane{i + 1}", root.transform);
            markers[i].transform.localPosition = new Vector3(RaceGeometry.LaneX[i], CoinY, SpawnZ);
        }
        ic.lane1 = markers[0]; ic.lane2 = markers[1]; ic.lane3 = markers[2]; ic.lane4 = markers[3];
        ic.boundary = new ShieldScreenBoundary { xMin = -560, xMax = 560 };
        var vol = root.AddComponent<BoxCollider>();
        vol.isTrigger = true;
        vol.center = new Vector3(0, 0.15f, (VolumeNear + VolumeFar) / 2f);
        vol.size = new Vector3(2.2f, 0.5f, VolumeFar - VolumeNear);
        ic.coin = PickupTemplates.Coin(); ic.shield = PickupTemplates.Shield(); ic.booster = PickupTemplates.Booster(); ic.magnet = PickupTemplates.Magnet();
        ic.giftBox = PickupTemplates.GiftBox(); ic.spinWheel = PickupTemplates.Ticket();
        GiftBoxScreen.Build(hud);
        CoinCounter(hud);
        return ic;
    }

    /// <summary>The race's coin count, in the top right corner under the shield button: the top row stays free
    /// for the distance or the progress bar even on a 4:3 screen.</summary>
    static RaceCoinCounter CoinCounter(Hud.Parts hud)
    {
        var node = Ui.Node("RaceCoins", hud.topRight, -Hud.Layout.Margin - 10 - 75, -Hud.Layout.PowerUpsBottom - 6 - 26);
        Ui.Sprite("RaceCoinsBack", node.transform, 0, 0, 150, 52, new Color32(10, 14, 24, 170), SpriteShape.Rounded, 29);
        var icon = Ui.Sprite("RaceCoinsIcon", node.transform, -46, 0, 36, 36, Color32.White, SpriteShape.Texture, 30);
        icon.texture = PickupArt.Coin();
        var label = Ui.Label("RaceCoinsLabel", node.transform, 22, 0, "0", 40, Ui.Accent, 30, Ui.Display, 100, 48);
        return label.gameObject.AddComponent<RaceCoinCounter>();
    }
}
