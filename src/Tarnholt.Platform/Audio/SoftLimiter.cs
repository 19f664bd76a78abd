// The soft limiter on the final mix.
namespace Tarnholt.Platform;

/// <summary>A soft limiter for the final mix: below the knee the sound passes untouched; above it
/// the gain follows a peak envelope (instant attack, smooth release) and bends the level towards
/// the ceiling, which it never passes. All channels of a frame get the same gain.</summary>
public sealed class SoftLimiter
{
    public readonly float knee, ceiling;
    readonly float _release;
    float _env;

    /// <summary>The highest gain reduction since the last read, in dB (0 when nothing was limited).</summary>
    public float reductionDb;

    public SoftLimiter(int sampleRate, float knee = 0.7f, float ceiling = 0.97f, float releaseSeconds = 0.12f)
    {
        this.knee = knee;
        this.ceiling = ceiling;
        _release = MathF.Exp(-1f / (Math.Max(1, sampleRate) * releaseSeconds));
    }

    /// <summary>The level the envelope is brought to: itself up to the knee, then a tanh bend
    /// that approaches the ceiling.</summary>
    public float Curve(float env)
    {
        if (env <= knee) return env;
        float room = ceiling - knee;
        return knee + room * MathF.Tanh((env - knee) / room);
    }

    /// <summary>Limits interleaved frames in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        channels = Math.Max(1, channels);
        for (int at = 0; at + channels <= samples.Length; at += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float v = samples[at + c];
                if (float.IsNaN(v)) samples[at + c] = v = 0f;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            _env = MathF.Max(peak, _env * _release);
            if (_env <= knee) continue;
            float g = Curve(_env) / _env;
            for (int c = 0; c < channels; c++) samples[at + c] *= g;
            float db = -20f * MathF.Log10(g);
            if (db > reductionDb) reductionDb = db;
        }
    }
}
