// Every outside address the game knows: store page, maker's page, web samples.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Every outside address the game knows, in one place. Each can be replaced for a run by an environment
/// variable (TARNHOLT_STORE_URL, TARNHOLT_MORE_GAMES_URL, TARNHOLT_SAMPLE_IMAGE_URL, TARNHOLT_SAMPLE_POST_URL).</summary>
public static class GameLinks
{
    /// <summary>The game's own store page: the exit panel's "rate" button and the link shared.</summary>
    public static string StoreUrl => From("TARNHOLT_STORE_URL", "https://tarnholt.example/game");
    /// <summary>The maker's page with the other games.</summary>
    public static string MoreGamesUrl => From("TARNHOLT_MORE_GAMES_URL", "https://tarnholt.example/more");
    /// <summary>The picture the garage's billboard downloads.</summary>
    public static string SampleImageUrl => From("TARNHOLT_SAMPLE_IMAGE_URL", "https://tarnholt.example/billboard.png");
    /// <summary>Where the garage posts its sample form ("/script.php").</summary>
    public static string SamplePostUrl => From("TARNHOLT_SAMPLE_POST_URL", "https://tarnholt.example/script.php");
    /// <summary>How long a sample request may take before it counts as failed.</summary>
    public static readonly TimeSpan SampleTimeout = TimeSpan.FromSeconds(4);

    static string From(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(v) ? fallback : v.Trim();
    }

    /// <summary>The web samples run in a window, or wherever their addresses were given on purpose: a headless
    /// run (tests, scripted rides) makes no outside requests of its own.</summary>
    public static bool SamplesRun(string variable) => !App.isHeadless || Environment.GetEnvironmentVariable(variable) != null;
}
