// The sound table: every clip the game loads by path, and how each is finished into PCM.
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>
/// Every sound of the game, synthesised in code: two music loops, the bike engine and the effects.
/// Each clip is rendered into a float buffer, then soft-clipped and normalised to about -1 dBFS.
/// Rendering is deterministic (every noise source has a fixed seed), so the same path always
/// gives the same samples.
/// </summary>
public static partial class SoundBank
{
    public const int Rate = 22050;
    const float Sr = Rate;
    const float Tau = MathF.PI * 2f;

    /// <summary>Resource path, renderer, and how hard the final soft clipper is driven (higher = denser).</summary>
    static readonly (string Path, Func<float[]> Render, float Drive)[] Sounds =
    {
        ("sound/play_area", RaceMusic, 1.3f),
        ("sound/menu_and_complete_fail", MenuMusic, 1.0f),
        ("sound/ENERGY_POWER_ACTIVATED", PowerUp, 1.0f),
        ("sound/CAR_CRASH2", Crash, 1.8f),
        ("sound/BLAST", Blast, 2.0f),
        ("sound/brake", Brake, 1.2f),
        ("sound/bike rise", EngineHigh, 1.0f),
        ("sound/bike down", EngineDown, 1.0f),
        ("sound/coin", Coin, 1.0f),
        ("sound/click", Click, 1.0f),
        ("sound/spin", Spin, 1.0f),
        ("sound/win", Win, 1.2f),
        ("sound/whoosh", Whoosh, 1.0f),
        ("sound/gift", Gift, 1.0f),
        ("sound/countdown", Countdown, 1.0f),
        ("sound/go", Go, 1.0f),
    };

    /// <summary>Every resource path this bank can make.</summary>
    public static IReadOnlyList<string> Paths { get; } = Array.AsReadOnly(Array.ConvertAll(Sounds, s => s.Path));

    /// <summary>Renders the clip for a resource path, or null when the path is not one of ours.</summary>
    public static AudioClip Create(string path)
    {
        foreach (var s in Sounds)
            if (s.Path == path)
                return new AudioClip(path, Rate, ToPcm(s.Render(), s.Drive));
        return null;
    }
}
