// The result screens' requests, held by the speedometer until their slide out has finished.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The result screens' requests (<see cref="SpeedoMeter"/>): a press sets one, and the end of the screen's
/// slide out (<see cref="Reload"/>) hands it to the navigator (<see cref="AfterRace.Carry"/>).</summary>
public sealed partial class SpeedoMeter
{
    public static bool reloadNow, nextPressed, homePressed, shopPressed, spinWheelPressed, isLeaguePressed;

    static void ClearRequests() => reloadNow = nextPressed = homePressed = shopPressed = spinWheelPressed = isLeaguePressed = false;

    public static bool AnyRequest => reloadNow || nextPressed || homePressed || shopPressed || spinWheelPressed || isLeaguePressed;

    /// <summary>Bound to the finish of the result screens' slide tweens.</summary>
    public void Reload() => AfterRace.Carry(this);

    /// <summary>Where Next leads from a race scene's build index (−1: nowhere).</summary>
    public static int NextSceneFor(int b) => AfterRace.PageOfRace(b);

    /// <summary>Where League leads from a race scene's build index (−1: nowhere).</summary>
    public static int LeagueSceneFor(int b) => AfterRace.LeagueOfRace(b);

    public void ReloadNow() => ao = Scenes.LoadAsync(Scenes.activeIndex);
}
