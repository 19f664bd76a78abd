// Where the advertising and shop features plug into the race's navigation.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Where the advertising and shop features plug into the race's navigation.</summary>
public static class AdHooks { public static Action ShowInterstitial = () => AdMobManager._AdMobInstance?.showInterstitial(); }
