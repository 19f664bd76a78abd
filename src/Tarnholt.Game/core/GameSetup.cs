namespace Tarnholt.Game;

/// <summary>Start-up choices shared by the executable and the tests.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens in when no --scene is given.</summary>
    public static string StartScene = "Home";
    public static bool NoAds;
}
