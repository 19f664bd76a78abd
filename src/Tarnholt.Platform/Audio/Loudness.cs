// Measures loudness in LUFS: integrated, and momentary over 400 ms.
namespace Tarnholt.Platform;

/// <summary>Loudness of a mono signal in LUFS, measured the broadcast way, after K-weighting (a high
/// shelf for the head, a high-pass for the ear). Integrated: 400 ms blocks overlapping by 75 %, an
/// absolute gate at -70 LUFS and a relative gate 10 LU under the ungated level (a sound shorter than
/// one block is measured as one block over its whole length). Momentary: 400 ms sliding.</summary>
public static class Loudness
{
    public const double Silence = -70.0;

    /// <summary>Integrated loudness of samples in [-1, 1] at a sample rate.</summary>
    public static double Integrated(ReadOnlySpan<float> x, int sampleRate)
    {
        var weighted = KWeighted(x, sampleRate);
        int block = (int)Math.Round(0.4 * sampleRate), hop = (int)Math.Round(0.1 * sampleRate);
        var power = new List<double>();
        if (weighted.Length < block) power.Add(MeanSquare(weighted, 0, weighted.Length));
        else
            for (int at = 0; at + block <= weighted.Length; at += hop) power.Add(MeanSquare(weighted, at, block));

        double absolute = Power(Silence);
        double sum = 0; int n = 0;
        foreach (double z in power) if (z > absolute) { sum += z; n++; }
        if (n == 0) return double.NegativeInfinity;
        double relative = sum / n * 0.1;               // 10 LU under the ungated level
        sum = 0; n = 0;
        foreach (double z in power) if (z > absolute && z > relative) { sum += z; n++; }
        return n == 0 ? double.NegativeInfinity : Lufs(sum / n);
    }

    /// <summary>The loudest momentary loudness of a sound in LUFS: the K-weighted level over the
    /// loudest 400 ms (sliding), a sound shorter than that counted with the silence after it. This is
    /// how loud a short effect is heard: the integrated level of a hit that dies away, or of a blip,
    /// says little about its punch.</summary>
    public static double MaxMomentary(ReadOnlySpan<float> x, int sampleRate)
    {
        var w = KWeighted(x, sampleRate);
        int block = (int)Math.Round(0.4 * sampleRate);
        double sum = 0, best = 0;
        for (int i = 0; i < Math.Min(block, w.Length); i++) sum += w[i] * w[i];
        best = sum;
        for (int i = block; i < w.Length; i++)
        {
            sum += w[i] * w[i] - w[i - block] * w[i - block];
            if (sum > best) best = sum;
        }
        return best <= 0 ? double.NegativeInfinity : Lufs(best / block);
    }

    public static double MaxMomentary(ReadOnlySpan<short> pcm, int sampleRate) => MaxMomentary(ToFloat(pcm), sampleRate);

    static float[] ToFloat(ReadOnlySpan<short> pcm)
    {
        var x = new float[pcm.Length];
        for (int i = 0; i < x.Length; i++) x[i] = pcm[i] / 32768f;
        return x;
    }

    /// <summary>Integrated loudness of 16-bit samples.</summary>
    public static double Integrated(ReadOnlySpan<short> pcm, int sampleRate) => Integrated(ToFloat(pcm), sampleRate);

    static double Lufs(double meanSquare) => -0.691 + 10.0 * Math.Log10(meanSquare);
    static double Power(double lufs) => Math.Pow(10.0, (lufs + 0.691) / 10.0);

    static double MeanSquare(double[] w, int at, int n)
    {
        if (n <= 0) return 0;
        double s = 0;
        for (int i = at; i < at + n; i++) s += w[i] * w[i];
        return s / n;
    }

    /// <summary>The signal through both K-weighting stages, designed for this sample rate from
    /// their analogue prototypes (the shelf near 1.7 kHz, +4 dB; the high-pass near 38 Hz).</summary>
    public static double[] KWeighted(ReadOnlySpan<float> x, int sampleRate)
    {
        double fs = sampleRate;

        // stage 1: high shelf
        double k = Math.Tan(Math.PI * 1681.974450955533 / fs), q = 0.7071752369554196;
        double vh = Math.Pow(10.0, 3.999843853973347 / 20.0), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        var shelf = new Biquad(
            (vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);

        // stage 2: high-pass
        k = Math.Tan(Math.PI * 38.13547087602444 / fs); q = 0.5003270373238773;
        a0 = 1.0 + k / q + k * k;
        var highPass = new Biquad(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);

        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = highPass.Run(shelf.Run(x[i]));
        return y;
    }

    struct Biquad
    {
        readonly double _b0, _b1, _b2, _a1, _a2;
        double _z1, _z2;
        public Biquad(double b0, double b1, double b2, double a1, double a2) { _b0 = b0; _b1 = b1; _b2 = b2; _a1 = a1; _a2 = a2; _z1 = _z2 = 0; }

        public double Run(double x)
        {
            double y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }
    }
}
