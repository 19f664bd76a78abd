// The Endless distance record, read as the HUD reads a ride.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The Endless distance record. "MaxDist" keeps the whole kilometres, as it always has; "MaxDistMetres"
/// keeps the metres, so that the record reads as the HUD reads a ride ("1.7 KM"). A store from before the metres
/// were kept reads its whole kilometres.</summary>
public static class DistanceRecord
{
    /// <summary>The record in metres: the metres kept, or the whole kilometres of an older store.</summary>
    public static int BestMetres => (int)Math.Min(int.MaxValue, Math.Max(Prefs.GetInt(Keys.MaxDistMetres), Math.Max(0L, Prefs.GetInt(Keys.MaxDist)) * 1000L));

    /// <summary>A ride of <paramref name="metres"/> ended: keep it where it beats the record.</summary>
    public static void Offer(int metres)
    {
        if (Prefs.GetInt(Keys.MaxDist) < metres / 1000) Prefs.SetInt(Keys.MaxDist, metres / 1000);
        if (metres > BestMetres) Prefs.SetInt(Keys.MaxDistMetres, metres);
    }

    /// <summary>The record as the HUD shows a distance ("1.7 KM").</summary>
    public static string BestText => SpeedoMeter.DistanceText(BestMetres);

    /// <summary>"BEST 1.7 KM" on the menus, or <paramref name="none"/> before the first ride.</summary>
    public static string MenuLine(string none) => BestMetres > 0 ? "BEST " + BestText : none;
}
