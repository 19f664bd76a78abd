// The race's booster button, held by the speedometer.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The booster button of the speedometer (<see cref="SpeedoMeter"/>): starts a booster the player holds,
/// not over a shield, and makes the bike solid for it.</summary>
public sealed partial class SpeedoMeter
{
    public List<Collider> _colliders = new();

    /// <summary>Use-booster button.</summary>
    public void OnUSeBoosterClick()
    {
        if (GameController.isPaused || GameController.isLevelComplete || GameController.isLevelFailed) return;
        if (PlayerController.isGotShield || !PlayerController.isGotBooster) return;
        PlayerController.useBoosterNow = true;
        foreach (var c in _colliders) c.isTrigger = false;
    }
}
