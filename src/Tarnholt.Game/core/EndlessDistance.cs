// The Endless distance: the metres ridden at racing speed, and how the HUD and the result screen show them.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The Endless distance of the speedometer (<see cref="SpeedoMeter"/>): racing time at more than
/// 50 km/h times the speed, never counting down.</summary>
public sealed partial class SpeedoMeter
{
    public static int distance;
    public float time_duration;

    void ResetDistance()
    {
        distance = 0;
        time_duration = 0f;
    }

    /// <summary>Racing time only: a pause keeps the speed but must not add distance.</summary>
    void CountDistance()
    {
        if (Scenes.activeName != SceneIds.EndlessName || speed_kmph <= 50f || GameController.isLevelFailed || GameController.isPaused) return;
        time_duration += Time.deltaTime;
        distance = Math.Max(distance, (int)(time_duration * speed_kmph));
    }

    /// <summary>The distance as the HUD and the result screen show it: kilometres with one decimal, cut (not
    /// rounded) so that it never reads more than the whole kilometres the record keeps.</summary>
    public static string DistanceText(int metres)
    {
        int tenths = Math.Max(0, metres) / 100;
        // the texts of the first 300 km are made at once, so the readout allocates nothing as it counts up
        var table = _distanceTexts ??= BuildDistanceTexts();
        return tenths < table.Length ? table[tenths] : $"{tenths / 10}.{tenths % 10} KM";
    }

    static string[] _distanceTexts;
    static string[] BuildDistanceTexts()
    {
        var t = new string[3000];
        for (int i = 0; i < t.Length; i++) t[i] = $"{i / 10}.{i % 10} KM";
        return t;
    }
}
