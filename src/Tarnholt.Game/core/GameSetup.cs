// Start-up choices shared by the executable and the tests (first scene, adverts, the step).
namespace Tarnholt.Game;

/// <summary>Start-up choices shared by the executable and the tests.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens in when no --scene is given.</summary>
    public static string StartScene = "Home";
    public static bool NoAds;
    /// <summary>The game steps at 35 Hz: the physics step, and every frame of a headless run.</summary>
    public const float FixedStep = 1f / 35f;
}
