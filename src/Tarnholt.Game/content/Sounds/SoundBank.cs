// The sound table: every clip the game loads by path, and how each is finished into PCM.
using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>
/// Every sound of the game, synthesised in code: two music loops, the bike engine and the effects.
/// Each clip is rendered into a float buffer, then brought to the loudness its role calls for, as
/// heard through the source volume it is played at. Most are scaled linearly; the dense impacts go
/// through a soft clipper first, driven as hard as their loudness needs. The music is rendered at the
/// level it is heard at and only scaled.
/// Rendering is deterministic (every noise source has a fixed seed), so the same path always
/// gives the same samples.
/// </summary>
public static partial class SoundBank
{
    public const int Rate = 22050;
    const float Sr = Rate;
    const float Tau = MathF.PI * 2f;

    /// <summary>One clip: its resource path, its renderer, its loudness as the player hears it
    /// (LUFS) when played at the source volume given, whether it is played looping, and the soft
    /// clipper's starting drive (0: scaled linearly, no clipper). A loop's loudness is its integrated
    /// level; a one-shot's is its loudest momentary level (see <see cref="Measure"/>).</summary>
    public readonly record struct Entry(string Path, Func<float[]> Render, float Heard, float Volume, bool Loop = false, float Drive = 0f)
    {
        /// <summary>The clip's own loudness target: what is heard, less the source volume.</summary>
        public float Target => Heard - 20f * MathF.Log10(Volume);
    }

    static readonly Entry[] Sounds =
    {
        new("sound/play_area", RaceMusic, -26f, 1f, Loop: true),
        new("sound/menu_and_complete_fail", MenuMusic, -20f, 0.5f, Loop: true),
        new("sound/ENERGY_POWER_ACTIVATED", PowerUp, -17f, 1f),
        new("sound/CAR_CRASH2", Crash, -14f, 1f, Drive: 1.8f),
        new("sound/BLAST", Blast, -16f, 0.4f, Drive: 2.0f),
        new("sound/brake", Brake, -20f, 0.5f),
        new("sound/bike rise", EngineHigh, -23f, 0.5f, Loop: true),
        new("sound/bike down", EngineDown, -23f, 0.5f),
        new("sound/bike idle", EngineIdle, -31f, 0.25f, Loop: true),   // ticking over under the music
        new("sound/wind", Wind, -25f, 1f, Loop: true),
        new("sound/coin", Coin, -21f, 0.5f),        // the coin template's own source
        new("sound/click", Click, -20f, 1f),
        new("sound/spin", Spin, -25f, 0.5f, Loop: true),
        new("sound/win", Win, -19f, 1f),
        new("sound/whoosh", Whoosh, -20f, 0.7f),
        new("sound/gift", Gift, -19f, 1f),
        new("sound/countdown", Countdown, -19f, 0.5f),
        new("sound/go", Go, -17f, 0.5f),
        new("sound/power_up_start", PowerUpStart, -22f, 0.25f),
        new("sound/power_up_loop", PowerUpLoop, -27f, 0.25f, Loop: true),
        new("sound/Box Tap", BoxTap, -26f, 0.3f),
        new("sound/Box blast ", BoxBlast, -18f, 0.3f, Drive: 1.5f),
        // one tick per segment passing the needle: about ten a second at full speed, heard together near -24
        new("sound/spin_rotation", SpinRotation, -31f, 0.5f),
        new("sound/spin_stopping", SpinStopping, -31f, 0.5f),
    };

    /// <summary>Every resource path this bank can make.</summary>
    public static IReadOnlyList<string> Paths { get; } = Array.AsReadOnly(Array.ConvertAll(Sounds, s => s.Path));

    /// <summary>The table's entry for a path (its loudness target and playback volume), or null.</summary>
    public static Entry? Find(string path)
    {
        foreach (var s in Sounds) if (s.Path == path) return s;
        return null;
    }

    /// <summary>Renders the clip for a resource path, or null when the path is not one of ours. A clip rendered
    /// ahead is taken as it is (waiting for it if it is still being made); any later one is rendered afresh.</summary>
    public static AudioClip Create(string path)
    {
        for (int i = 0; i < Sounds.Length; i++)
        {
            if (Sounds[i].Path != path) continue;
            var ahead = _ahead != null ? Interlocked.Exchange(ref _ahead[i], null) : null;
            _made[i] = true;
            return new AudioClip(path, Rate, ahead != null ? ahead.GetAwaiter().GetResult() : Pcm(Sounds[i]));
        }
        return null;
    }

    static short[] Pcm(in Entry e) => ToPcm(e.Render(), e.Target, e.Drive, e.Loop);

    static Task<short[]>[] _ahead;
    static readonly bool[] _made = new bool[Sounds.Length];

    /// <summary>Clips started by <see cref="RenderAhead"/> are still being made.</summary>
    public static bool RenderingAhead
    {
        get
        {
            var ahead = _ahead;
            if (ahead == null) return false;
            for (int i = 0; i < ahead.Length; i++)
                if (Volatile.Read(ref ahead[i]) is { IsCompleted: false }) return true;
            return false;
        }
    }

    /// <summary>Starts rendering every clip not made yet on worker threads, so that the first scene needing one
    /// finds it made. Renders touch no shared state, so a clip comes out the same on any thread. Once per process.</summary>
    public static void RenderAhead()
    {
        if (_ahead != null) return;
        var ahead = new Task<short[]>[Sounds.Length];
        for (int i = 0; i < Sounds.Length; i++)
        {
            if (_made[i]) continue;
            var e = Sounds[i];
            ahead[i] = Task.Run(() => Pcm(e));
        }
        _ahead = ahead;
    }

    /// <summary>How loud a clip is heard: a loop by its integrated level, a one-shot by its loudest
    /// 400 ms, which is what a player hears of a hit that dies away or a short blip.</summary>
    public static double Measure(ReadOnlySpan<float> x, bool loop) =>
        loop ? Loudness.Integrated(x, Rate) : Loudness.MaxMomentary(x, Rate);

    /// <summary>Highest peak a finished clip may have: -1 dBFS.</summary>
    const float PeakCeiling = 0.8913f;

    /// <summary>Brings a rendered clip to its loudness target. Linear clips are only scaled. Clipped
    /// ones are soft-clipped, the drive raised step by step until the clipped sound, with its peak at
    /// -1 dBFS, is at least as loud as the target; then scaled down to it. Any DC the shapes left is
    /// taken out first: as a constant from a loop, as a bump under the whole sound from a one-shot,
    /// so a one-shot still starts and ends at silence.</summary>
    static short[] ToPcm(float[] x, float target, float drive, bool loop)
    {
        float peak = 0f;
        foreach (float v in x) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 1e-9f) return new short[x.Length];
        float[] y = x;
        if (drive > 0f)
        {
            y = new float[x.Length];
            for (int round = 0; ; round++, drive *= 1.2f)
            {
                float g = drive / peak, norm = PeakCeiling / SoftClip(drive);
                for (int i = 0; i < x.Length; i++) y[i] = SoftClip(x[i] * g) * norm;
                if (round == 12 || Measure(y, loop) >= target) break;
            }
        }
        RemoveDc(y, loop);
        float gain = (float)Math.Pow(10.0, (target - Measure(y, loop)) / 20.0);
        var pcm = new short[y.Length];
        for (int i = 0; i < y.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(y[i] * gain * 32767f), -32767f, 32767f);
        return pcm;
    }

    static void RemoveDc(float[] d, bool loop)
    {
        double sum = 0, weight = 0;
        foreach (float v in d) sum += v;
        if (loop)
        {
            float mean = (float)(sum / d.Length);
            for (int i = 0; i < d.Length; i++) d[i] -= mean;
            return;
        }
        // a raised-cosine bump, zero at both ends, carrying the whole offset
        for (int i = 0; i < d.Length; i++) weight += Bump(i, d.Length);
        if (weight <= 0) return;
        float c = (float)(sum / weight);
        for (int i = 0; i < d.Length; i++) d[i] -= c * Bump(i, d.Length);
    }

    static float Bump(int i, int n) => 0.5f - 0.5f * MathF.Cos(Tau * i / Math.Max(1, n - 1));
}
