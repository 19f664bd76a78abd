// The win screen of the mission levels.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The win screen of the mission levels.</summary>
public sealed class LevelComplete : Component
{
    /// <summary>The explanation line of the screen.</summary>
    public static string reasonText = "";
}
