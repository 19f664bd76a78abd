// The missions' counters: the level timers and the objective trackers, one clock or count per level.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The level timer's shared clock: remaining seconds, start value and the tracker's mark.</summary>
public sealed partial class sec_display
{
    public static int sec2, sec3;
    public static bool notFailOnTimer;
}

/// <summary>Per-level timers share one design; each level keeps its own clock.</summary>
public abstract partial class SecDisplayLevel<TSelf> where TSelf : SecDisplayLevel<TSelf>
{
    public static int sec2, sec3;
    public static int surviveSec;
    public static bool notFailOnTimer;
    public static float totalConsumedTime;
}

public sealed class SecDisplayLevel1 : SecDisplayLevel<SecDisplayLevel1> { }
public sealed class SecDisplayLevel3 : SecDisplayLevel<SecDisplayLevel3> { }
public sealed class SecDisplayLevel9 : SecDisplayLevel<SecDisplayLevel9> { }
public sealed class SecDisplayLevel10 : SecDisplayLevel<SecDisplayLevel10> { }
public sealed class SecDisplayLevel13 : SecDisplayLevel<SecDisplayLevel13> { }
public sealed class SecDisplayLevel25 : SecDisplayLevel<SecDisplayLevel25> { }
public sealed class SecDisplayLevel34 : SecDisplayLevel<SecDisplayLevel34> { }
public sealed class SecDisplayLevel35 : SecDisplayLevel<SecDisplayLevel35> { }
public sealed class SecDisplayLevel36 : SecDisplayLevel<SecDisplayLevel36> { }
public sealed class SecDisplayLevel37 : SecDisplayLevel<SecDisplayLevel37> { }
public sealed class SecDisplayLevel38 : SecDisplayLevel<SecDisplayLevel38> { }

/// <summary>Objective trackers share one design; each level keeps its own counters.</summary>
public abstract partial class BikeBar<TSelf> where TSelf : BikeBar<TSelf>
{
    public static string achievedTargetLabel = "";
    public static int smashedVehicles;
}

public sealed partial class BikeBar6 : BikeBar<BikeBar6> { }
public sealed partial class BikeBar7 : BikeBar<BikeBar7> { }
public sealed partial class BikeBar17 : BikeBar<BikeBar17> { }
public sealed partial class BikeBar39 : BikeBar<BikeBar39> { }
public sealed partial class BikeBar40 : BikeBar<BikeBar40> { }
