// Finds the worst click of a recording: a sample-to-sample step that stands out of its neighbourhood.
namespace Tarnholt.Platform;

/// <summary>Clicks in a recording: a click is a step from one sample to the next that is far larger
/// than the steps around it. <see cref="Worst"/> finds the largest step and compares it with the
/// 99.9th percentile of the steps within a quarter of a second on either side; under about 1.5 the
/// step is part of the sound, far above it a player hears it as a click.</summary>
public static class ClickMeter
{
    public readonly record struct Click(double At, float Step, float Neighbourhood)
    {
        /// <summary>The step against its neighbourhood (1 for a recording with no steps at all).</summary>
        public double Ratio => Step <= 0f ? 1.0 : Neighbourhood <= 0f ? double.PositiveInfinity : Step / Neighbourhood;
    }

    /// <summary>The largest step of x (sample rate given) and its neighbourhood's 99.9th percentile.</summary>
    public static Click Worst(IReadOnlyList<float> x, int sampleRate, int from = 0, int count = -1)
    {
        if (count < 0) count = x.Count - from;
        int at = -1; float best = 0f;
        for (int i = from + 1; i < from + count; i++)
        {
            float d = MathF.Abs(x[i] - x[i - 1]);
            if (d > best) { best = d; at = i; }
        }
        if (at < 0) return new Click(0, 0f, 0f);
        int half = sampleRate / 4;
        int lo = Math.Max(from + 1, at - half), hi = Math.Min(from + count, at + half);
        var steps = new float[hi - lo];
        for (int i = lo; i < hi; i++) steps[i - lo] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        float p = steps[Math.Clamp((int)Math.Floor(0.999 * (steps.Length - 1)), 0, steps.Length - 1)];
        return new Click(at / (double)sampleRate, best, p);
    }
}
