// The fuel bottles of the fuel missions and their shared count.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The fuel bottles of the fuel missions.</summary>
public sealed class InstantiateFuelBottle : Component
{
    public static int collectedFuels;
}
