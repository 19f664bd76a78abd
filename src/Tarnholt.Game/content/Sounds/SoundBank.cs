using Tarnholt.Platform;

namespace Tarnholt.Game.Content;

/// <summary>
/// Every sound of the game, synthesised in code: two music loops, the bike engine and the effects.
/// Each clip is rendered into a float buffer, then soft-clipped and normalised to about -1 dBFS.
/// Rendering is deterministic (every noise source has a fixed seed), so the same path always
/// gives the same samples.
/// </summary>
public static class SoundBank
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

    // ------------------------------------------------------------------ building blocks

    /// <summary>Xorshift noise; one per sound part, seeded so renders repeat exactly.</summary>
    struct Rng
    {
        uint _s;
        public Rng(uint seed) { _s = seed * 2654435761u ^ 0x9E3779B9u; if (_s == 0) _s = 1; Next(); }
        uint Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        /// <summary>Uniform in [-1, 1).</summary>
        public float Bi() => (Next() >> 8) * (2f / 16777216f) - 1f;
        /// <summary>Uniform in [0, 1).</summary>
        public float Uni() => (Next() >> 8) * (1f / 16777216f);
        public float Range(float a, float b) => a + (b - a) * Uni();
    }

    /// <summary>Trapezoidal state-variable filter: low, band and high outputs from one update.</summary>
    struct Svf
    {
        float _ic1, _ic2, _a1, _a2, _a3, _k;
        public float Low, Band, High;

        public void Set(float hz, float q)
        {
            hz = Math.Clamp(hz, 10f, Sr * 0.45f);
            float g = MathF.Tan(MathF.PI * hz / Sr);
            _k = 1f / q;
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public void Run(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            Low = v2; Band = v1; High = x - _k * v1 - v2;
        }

        public float Lp(float x) { Run(x); return Low; }
        public float Hp(float x) { Run(x); return High; }
        /// <summary>Band-pass with unity gain at the centre.</summary>
        public float Bp(float x) { Run(x); return Band * _k; }
    }

    struct OnePole
    {
        float _y, _a;
        public void Set(float hz) => _a = 1f - MathF.Exp(-Tau * hz / Sr);
        public float Lp(float x) => _y += _a * (x - _y);
        public float Hp(float x) => x - Lp(x);
    }

    /// <summary>Phase accumulator with band-limited saw and pulse shapes.</summary>
    struct Osc
    {
        public double Phase;

        static float Blep(float t, float dt)
        {
            if (t < dt) { t /= dt; return t + t - t * t - 1f; }
            if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
            return 0f;
        }

        void Advance(double dt) { Phase += dt; if (Phase >= 1.0) Phase -= 1.0; }

        public static float SawAt(float p, float dt) => 2f * p - 1f - Blep(p, dt);

        public static float PulseAt(float p, float dt, float duty)
        {
            float q = p + 1f - duty; if (q >= 1f) q -= 1f;
            return (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
        }

        public float Saw(float hz)
        {
            float dt = hz / Sr, y = SawAt((float)Phase, dt);
            Advance(dt);
            return y;
        }

        public float Pulse(float hz, float duty)
        {
            float dt = hz / Sr, y = PulseAt((float)Phase, dt, duty);
            Advance(dt);
            return y;
        }

        public float Sine(float hz)
        {
            float y = Sin((float)Phase);
            Advance(hz / Sr);
            return y;
        }
    }

    const int SinSize = 4096;
    static readonly float[] SinTable = MakeSinTable();

    static float[] MakeSinTable()
    {
        var t = new float[SinSize + 1];
        for (int i = 0; i <= SinSize; i++) t[i] = MathF.Sin(Tau * i / SinSize);
        return t;
    }

    /// <summary>sin(2π·cycles) from a table with linear interpolation; cycles may be any value.</summary>
    static float Sin(float cycles)
    {
        float x = (cycles - MathF.Floor(cycles)) * SinSize;
        int i = (int)x;
        if (i >= SinSize) i = SinSize - 1;
        float a = SinTable[i];
        return a + (SinTable[i + 1] - a) * (x - i);
    }

    static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
    static int S(float seconds) => (int)MathF.Round(seconds * Sr);
    /// <summary>Per-sample multiplier of an exponential decay with time constant tau seconds.</summary>
    static float Decay(float tau) => MathF.Exp(-1f / (tau * Sr));
    /// <summary>How many samples of a sound fit in the buffer from a start index.</summary>
    static int Room(float[] d, int at, int n) => Math.Max(0, Math.Min(n, d.Length - at));

    /// <summary>Soft-clips and normalises so the loudest sample sits at -1 dBFS.</summary>
    static short[] ToPcm(float[] x, float drive)
    {
        var pcm = new short[x.Length];
        float peak = 0f;
        for (int i = 0; i < x.Length; i++) peak = MathF.Max(peak, MathF.Abs(x[i]));
        if (peak <= 1e-9f) return pcm;
        float g = drive / peak, norm = 0.8913f * 32767f / SoftClip(drive);
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)MathF.Round(SoftClip(x[i] * g) * norm);
        return pcm;
    }

    /// <summary>Cheap tanh-like saturation: linear near zero, flattening to ±1 at ±3.</summary>
    static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Raised-cosine fade in and out so a one-shot starts and stops without a click.</summary>
    static float[] Edges(float[] d, float inSec, float outSec)
    {
        int a = Math.Min(S(inSec), d.Length), b = Math.Min(S(outSec), d.Length);
        for (int i = 0; i < a; i++) d[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < b; i++) d[d.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
        return d;
    }

    /// <summary>Adds a rendered sound into a buffer at a sample offset, scaled.</summary>
    static void Mix(float[] d, int at, float[] src, float gain)
    {
        int n = Room(d, at, src.Length);
        for (int i = 0; i < n; i++) d[at + i] += src[i] * gain;
    }

    /// <summary>
    /// Music repeats the same notes many times, so each distinct note is rendered once at unit level
    /// and mixed in wherever it plays.
    /// </summary>
    sealed class NoteCache
    {
        readonly Dictionary<(int, int, int), float[]> _notes = new();
        readonly float[] _scratch = new float[S(5f)];

        /// <summary>Mixes the note known by key at a sample offset; render fills a cleared buffer from 0 and returns its length.</summary>
        public void Put(float[] d, int at, float gain, (int, int, int) key, Func<float[], int> render)
        {
            if (!_notes.TryGetValue(key, out var note))
            {
                int n = render(_scratch);
                note = _scratch.AsSpan(0, n).ToArray();
                Array.Clear(_scratch, 0, n);
                _notes[key] = note;
            }
            Mix(d, at, note, gain);
        }
    }

    /// <summary>Folds everything that rang past the loop end back onto its start, as it sounds when looping.</summary>
    static float[] Fold(float[] d, int loop)
    {
        var o = new float[loop];
        Array.Copy(d, o, loop);
        for (int i = loop; i < d.Length; i++) o[i % loop] += d[i];
        return o;
    }

    /// <summary>
    /// Loop effects first run over the end of the loop so their echoes and tails are already
    /// ringing when the real pass starts at sample 0; four seconds is far longer than any tail.
    /// </summary>
    static int WarmStart(int loop) => Math.Max(0, loop - S(4f));

    /// <summary>Adds a feedback echo of a looping signal; run so the echo state wraps round the loop.</summary>
    static void LoopDelay(float[] src, float[] dst, int delay, float feedback, float mix, float damp)
    {
        var ring = new float[delay];
        var lp = new OnePole(); lp.Set(damp);
        int w = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = pass == 0 ? WarmStart(src.Length) : 0; i < src.Length; i++)
            {
                float echo = lp.Lp(ring[w]);
                ring[w] = src[i] + echo * feedback;
                if (++w == delay) w = 0;
                if (pass == 1) dst[i] += echo * mix;
            }
    }

    /// <summary>Small room: four damped combs into two all-passes, wrapped round the loop.</summary>
    static void LoopReverb(float[] src, float[] dst, float mix, float size)
    {
        int[] combLen = { 1031, 1117, 1229, 1327 };
        int[] apLen = { 241, 83 };
        var combs = new float[4][]; var cw = new int[4]; var cz = new float[4];
        for (int c = 0; c < 4; c++) combs[c] = new float[combLen[c]];
        var aps = new float[2][]; var aw = new int[2];
        for (int a = 0; a < 2; a++) aps[a] = new float[apLen[a]];
        for (int pass = 0; pass < 2; pass++)
            for (int i = pass == 0 ? WarmStart(src.Length) : 0; i < src.Length; i++)
            {
                float x = src[i] * 0.25f, sum = 0f;
                for (int c = 0; c < 4; c++)
                {
                    var buf = combs[c];
                    float y = buf[cw[c]];
                    cz[c] += 0.45f * (y - cz[c]);
                    buf[cw[c]] = x + cz[c] * size;
                    if (++cw[c] == buf.Length) cw[c] = 0;
                    sum += y;
                }
                for (int a = 0; a < 2; a++)
                {
                    var buf = aps[a];
                    float z = buf[aw[a]];
                    float v = sum + z * 0.5f;
                    buf[aw[a]] = v;
                    sum = z - v * 0.5f;
                    if (++aw[a] == buf.Length) aw[a] = 0;
                }
                if (pass == 1) dst[i] += sum * mix;
            }
    }

    /// <summary>Removes DC and sub-audible rumble from a looping signal without breaking the loop.</summary>
    static void LoopDcBlock(float[] d)
    {
        float x1 = 0f, y1 = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = pass == 0 ? WarmStart(d.Length) : 0; i < d.Length; i++)
            {
                float x = d[i], y = x - x1 + 0.995f * y1;
                x1 = x; y1 = y;
                if (pass == 1) d[i] = y;
            }
    }

    /// <summary>Kick-drum ducking: gain dips on each beat and recovers, periodic over the loop.</summary>
    static void Duck(float[] d, int beat, float depth)
    {
        var curve = new float[beat];
        for (int i = 0; i < beat; i++)
        {
            float t = i / Sr;
            curve[i] = 1f - depth * MathF.Exp(-t / 0.12f) * (1f - MathF.Exp(-t / 0.004f));
        }
        for (int start = 0; start < d.Length; start += beat)
        {
            int n = Math.Min(beat, d.Length - start);
            for (int i = 0; i < n; i++) d[start + i] *= curve[i];
        }
    }

    // ------------------------------------------------------------------ instruments

    static int Kick(float[] d, int at, float vel, float punch = 1f, float tau = 0.17f)
    {
        int n = Room(d, at, S(tau * 2.6f));
        var rng = new Rng(0x51u);
        var lp = new OnePole(); lp.Set(2500f);
        double ph = 0;
        float amp = vel, ampK = Decay(tau), pitch = 1f, pitchK = Decay(0.03f), click = vel * 0.3f * punch, clickK = Decay(0.004f);
        for (int i = 0; i < n; i++)
        {
            float a = i < 24 ? i / 24f : 1f;
            ph += (44f + 120f * punch * pitch) / Sr; if (ph >= 1) ph -= 1;
            d[at + i] += a * (Sin((float)ph) * amp + lp.Lp(rng.Bi()) * click);
            amp *= ampK; pitch *= pitchK; click *= clickK;
        }
        return n;
    }

    static int Snare(float[] d, int at, float vel)
    {
        int n = Room(d, at, S(0.32f));
        var rng = new Rng(0x5A4Eu);
        var bp = new Svf(); bp.Set(1900f, 0.8f);
        var hp = new Svf(); hp.Set(4500f, 0.7f);
        Osc o1 = default, o2 = default;
        float ne = vel, neK = Decay(0.075f), te = vel, teK = Decay(0.045f);
        for (int i = 0; i < n; i++)
        {
            float a = i < 22 ? i / 22f : 1f, w = rng.Bi();
            float noise = bp.Bp(w) * 0.8f + hp.Hp(w) * 0.35f;
            float tone = o1.Sine(185f - 15f * i / n) * 0.6f + o2.Sine(330f) * 0.25f;
            d[at + i] += a * (noise * ne + tone * te);
            ne *= neK; te *= teK;
        }
        return n;
    }

    static int Hat(float[] d, int at, float vel, float tau, uint seed = 0)
    {
        int n = Room(d, at, S(tau * 6f));
        var rng = new Rng(seed ^ 0x4A7u);
        var hp = new Svf(); hp.Set(6500f, 0.7f);
        var bp = new Svf(); bp.Set(8800f, 2f);
        float e = vel, k = Decay(tau);
        for (int i = 0; i < n; i++)
        {
            float a = i < 16 ? i / 16f : 1f, w = rng.Bi();
            d[at + i] += a * e * (hp.Hp(w) * 0.7f + bp.Bp(w) * 0.5f);
            e *= k;
        }
        return n;
    }

    static int Cymbal(float[] d, int at, float vel, float tau)
    {
        int n = Room(d, at, S(tau * 4f));
        var rng = new Rng(0xC3u);
        var hp = new Svf(); hp.Set(4200f, 0.6f);
        var bp = new Svf(); bp.Set(3100f, 1.5f);
        Osc m1 = default, m2 = default, m3 = default;
        float e = vel, k = Decay(tau), s = 1f, sk = Decay(0.08f);
        for (int i = 0; i < n; i++)
        {
            float a = i < 40 ? i / 40f : 1f, w = rng.Bi();
            // a little inharmonic ring mixed into the wash
            float ring = m1.Pulse(587f, 0.5f) * m2.Pulse(845f, 0.5f) + m3.Pulse(1243f, 0.5f) * 0.5f;
            float x = hp.Hp(w + ring * 0.3f) * 0.8f + bp.Bp(w) * 0.6f * s;
            d[at + i] += a * e * x;
            e *= k; s *= sk;
        }
        return n;
    }

    static int Bass(float[] d, int at, int gate, float midi, float vel, float bright)
    {
        float f = Hz(midi);
        int rel = S(0.035f), n = Room(d, at, gate + rel);
        Osc o1 = default, o2 = default;
        var lp = new Svf();
        float fe = 1f, feK = Decay(0.07f), sus = 1f, susK = Decay(0.8f);
        for (int i = 0; i < n; i++)
        {
            if ((i & 7) == 0) lp.Set(160f + 1700f * bright * fe + f * 2f, 1.3f);
            float a = i < 60 ? i / 60f : 1f;
            if (i >= gate) a *= 1f - (i - gate) / (float)rel;
            float x = o1.Saw(f) * 0.65f + o2.Pulse(f * 1.003f, 0.5f) * 0.45f;
            d[at + i] += lp.Lp(x) * a * sus * vel;
            fe *= feK; sus *= susK;
        }
        return n;
    }

    static int Pluck(float[] d, int at, float midi, float vel, float bright, float tau)
    {
        float f = Hz(midi);
        int full = S(tau * 4f), n = Room(d, at, full), fade = full / 4;
        Osc o1 = default, o2 = default;
        var lp = new Svf();
        float e = vel, k = Decay(tau), fe = 1f, feK = Decay(0.06f);
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) lp.Set(500f + 3800f * bright * fe + f, 1.6f);
            float a = i < 30 ? i / 30f : i > full - fade ? (full - i) / (float)fade : 1f;
            float x = o1.Pulse(f, 0.28f) * 0.6f + o2.Saw(f * 1.004f) * 0.4f;
            d[at + i] += lp.Lp(x) * e * a;
            e *= k; fe *= feK;
        }
        return n;
    }

    static int Lead(float[] d, int at, int gate, float midi, float vel)
    {
        float f = Hz(midi);
        int rel = S(0.16f), n = Room(d, at, gate + rel);
        Osc o1 = default, o2 = default, o3 = default, lfo = default;
        var lp = new Svf();
        float fe = 1f, feK = Decay(0.2f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            if ((i & 15) == 0) lp.Set(1700f + 2600f * fe, 1.1f);
            float vib = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, (t - 0.15f) * 4f)) * lfo.Sine(5.5f);
            float x = o1.Saw(f * vib * 1.004f) * 0.45f + o2.Saw(f * vib * 0.996f) * 0.45f + o3.Pulse(f * vib * 0.5f, 0.5f) * 0.2f;
            float a = i < 180 ? i / 180f : 1f;
            if (i >= gate) { float r = (i - gate) / (float)rel; a *= (1f - r) * (1f - r); }
            d[at + i] += lp.Lp(x) * a * vel;
            fe *= feK;
        }
        return n;
    }

    /// <summary>Held chord of detuned saw pairs through one soft low-pass, with slow swell and release.</summary>
    static int Pad(float[] d, int at, int gate, int[] chord, float vel, float cutoff, float attack, float release)
    {
        int att = S(attack), rel = S(release), n = Room(d, at, gate + rel), voices = chord.Length * 2;
        Span<double> phase = stackalloc double[voices];
        Span<float> inc = stackalloc float[voices];
        for (int v = 0; v < voices; v++)
        {
            inc[v] = Hz(chord[v / 2]) * (v % 2 == 0 ? 1.005f : 0.995f) / Sr;
            phase[v] = 0.37 * v % 1.0;
        }
        var lp = new Svf(); lp.Set(cutoff, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float a = i < att ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / att) : 1f;
            if (i >= gate) a *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - gate) / rel);
            float x = 0f;
            for (int v = 0; v < voices; v++)
            {
                float p = (float)phase[v];
                x += Osc.SawAt(p, inc[v]);
                phase[v] += inc[v]; if (phase[v] >= 1.0) phase[v] -= 1.0;
            }
            d[at + i] += lp.Lp(x) * a * vel * 0.5f;
        }
        return n;
    }

    /// <summary>Two-operator FM tone: ratio 1 gives soft electric-piano plucks, odd ratios give bells.</summary>
    static int Fm(float[] d, int at, float hz, float vel, float tau, float ratio, float index, float indexTau)
    {
        int full = S(tau * 4f), n = Room(d, at, full), fade = full / 4;
        float pc = 0f, pm = 0f, dc = hz / Sr, dm = hz * ratio / Sr;
        float e = vel, k = Decay(tau), ie = index, ik = Decay(indexTau), depth = index * 0.08f / Tau;
        for (int i = 0; i < n; i++)
        {
            float a = i < 40 ? i / 40f : i > full - fade ? (full - i) / (float)fade : 1f;
            float m = Sin(pm) * (ie / Tau + depth);
            d[at + i] += Sin(pc + m) * e * a;
            pc += dc; if (pc >= 1f) pc -= 1f;
            pm += dm; if (pm >= 1f) pm -= 1f;
            e *= k; ie *= ik;
        }
        return n;
    }

    static int SubBass(float[] d, int at, int gate, float midi, float vel)
    {
        float f = Hz(midi);
        int att = S(0.03f), rel = S(0.3f), n = Room(d, at, gate + rel);
        Osc o = default;
        for (int i = 0; i < n; i++)
        {
            float a = i < att ? i / (float)att : 1f;
            if (i >= gate) a *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - gate) / rel);
            float s = o.Sine(f);
            d[at + i] += (s + 0.3f * s * s * s) * a * vel;
        }
        return n;
    }

    /// <summary>Soft clap/snap: a few quick noise bursts through a band-pass.</summary>
    static int Snap(float[] d, int at, float vel)
    {
        int n = Room(d, at, S(0.25f));
        var rng = new Rng(0x5E4u);
        var bp = new Svf(); bp.Set(1400f, 1.1f);
        int burst = S(0.009f);
        float e = vel, k = Decay(0.06f);
        for (int i = 0; i < n; i++)
        {
            float a = i < 3 * burst ? 0.6f + 0.4f * (1f - (i % burst) / (float)burst) : 1f;
            if (i < 20) a *= i / 20f;
            d[at + i] += bp.Bp(rng.Bi()) * a * e;
            if (i >= 3 * burst) e *= k;
        }
        return n;
    }

    static int Shaker(float[] d, int at, float vel, uint seed = 0)
    {
        int n = Room(d, at, S(0.12f));
        var rng = new Rng(seed ^ 0x5AAu);
        var hp = new Svf(); hp.Set(5200f, 0.8f);
        int att = S(0.008f);
        float e = vel, k = Decay(0.028f);
        for (int i = 0; i < n; i++)
        {
            float a = i < att ? i / (float)att : 1f;
            d[at + i] += hp.Hp(rng.Bi()) * a * e;
            if (i >= att) e *= k;
        }
        return n;
    }

    // ------------------------------------------------------------------ music

    /// <summary>One note of a melody: bar within the phrase, start step (16ths), length in steps, MIDI note.</summary>
    readonly record struct Note(int Bar, int Step, int Len, int Midi);

    static readonly Note[] RaceHook =
    {
        new(0, 0, 4, 76), new(0, 4, 2, 74), new(0, 6, 2, 72), new(0, 8, 6, 69), new(0, 14, 2, 72),
        new(1, 0, 6, 72), new(1, 6, 2, 69), new(1, 8, 4, 72), new(1, 12, 4, 77),
        new(2, 0, 6, 76), new(2, 6, 2, 74), new(2, 8, 4, 72), new(2, 12, 4, 67),
        new(3, 0, 8, 71), new(3, 8, 4, 74), new(3, 12, 4, 79),
    };

    static readonly Note[] RaceAnswer =
    {
        new(0, 0, 3, 81), new(0, 3, 3, 79), new(0, 6, 2, 76), new(0, 8, 4, 79), new(0, 12, 4, 76),
        new(1, 0, 6, 77), new(1, 6, 2, 76), new(1, 8, 4, 72), new(1, 12, 4, 69),
        new(2, 0, 4, 72), new(2, 4, 4, 76), new(2, 8, 4, 79), new(2, 12, 4, 84),
        new(3, 0, 12, 83), new(3, 12, 2, 81), new(3, 14, 2, 79),
    };

    /// <summary>
    /// Race music: 126 BPM in A minor over Am-F-C-G, 20 bars (about 38 s). An exact number of bars,
    /// with every tail folded back onto the start, so it loops seamlessly.
    /// </summary>
    static float[] RaceMusic()
    {
        const int beat = 10500;                 // 126 BPM at 22050 Hz, exactly
        const int step = beat / 4, bar = beat * 4, bars = 20, loop = bar * bars;
        int len = loop + S(3f);
        var drums = new float[len]; var bass = new float[len]; var synth = new float[len];
        var notes = new NoteCache();
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 } };
        int[] roots = { 45, 41, 48, 43 };
        int[] bassLine = { 0, 0, 12, 0, 0, 0, 12, 0, 0, 0, 12, 0, 0, 12, 0, 12 };
        int[] arpOrder = { 0, 1, 2, 3, 4, 5, 4, 3, 1, 2, 3, 4, 5, 4, 3, 2 };
        int[] fillSteps = { 8, 10, 11, 12, 13, 14 };
        var arpNotes = new int[6];
        float[] brightness = { 0.35f, 0.6f, 0.85f };

        for (int b = 0; b < bars; b++)
        {
            int c = b % 4, at = b * bar;
            bool full = b >= 4, lift = b >= 12, fill = b == bars - 1;

            // drums: four on the floor, backbeat snare, hats thickening through the loop, a fill into the top
            for (int q = 0; q < 4; q++) notes.Put(drums, at + q * beat, 0.85f, (1, 0, 0), d => Kick(d, 0, 1f));
            if (b % 4 == 0) notes.Put(drums, at, b == 0 ? 0.45f : 0.3f, (2, 0, 0), d => Cymbal(d, 0, 1f, 0.7f));
            notes.Put(drums, at + 4 * step, 0.75f, (3, 0, 0), d => Snare(d, 0, 1f));
            if (!fill) notes.Put(drums, at + 12 * step, 0.75f, (3, 0, 0), d => Snare(d, 0, 1f));
            else
                for (int i = 0; i < fillSteps.Length; i++)
                    notes.Put(drums, at + fillSteps[i] * step, 0.4f + 0.08f * i, (3, 0, 0), d => Snare(d, 0, 1f));
            for (int s = 0; s < 16; s++)
            {
                bool off = s % 4 == 2;
                if (lift && off) { notes.Put(drums, at + s * step, 0.22f, (4, 1, 0), d => Hat(d, 0, 1f, 0.09f)); continue; }
                if (!full && (s & 1) == 1) continue;
                int v = s & 3;
                notes.Put(drums, at + s * step, off ? 0.26f : (s & 1) == 0 ? 0.16f : 0.1f, (4, 0, v), d => Hat(d, 0, 1f, 0.018f, (uint)v));
            }

            // bass: driving sixteenths with octave jumps
            for (int s = 0; s < 16; s++)
            {
                int m = roots[c] + bassLine[s], lit = full ? 1 : 0;
                notes.Put(bass, at + s * step, s % 4 == 0 ? 0.7f : 0.58f, (5, m, lit), d => Bass(d, 0, step * 3 / 4, m, 1f, lit == 1 ? 0.7f : 0.45f));
            }

            // arpeggio over the chord, brighter as the loop builds and an octave up in the lift
            for (int i = 0; i < 3; i++) { arpNotes[i] = chords[c][i]; arpNotes[i + 3] = chords[c][i] + 12; }
            int shine = b < 4 ? 0 : b < 12 ? 1 : 2;
            for (int s = 0; s < 16; s++)
            {
                int m = arpNotes[arpOrder[s]] + (b >= 12 && b < 16 ? 12 : 0);
                notes.Put(synth, at + s * step, s % 4 == 0 ? 0.24f : 0.18f, (6, m, shine), d => Pluck(d, 0, m, 1f, brightness[shine], 0.11f));
            }

            // pad under the second half
            if (b >= 8)
            {
                int[] chord = chords[c];
                notes.Put(synth, at, 0.11f, (7, c, 0), d => Pad(d, 0, bar - S(0.05f), chord, 1f, 1300f, 0.12f, 0.35f));
            }
        }

        // lead: hook, answer, hook, answer
        int[] phraseStart = { 4, 8, 12, 16 };
        for (int p = 0; p < phraseStart.Length; p++)
            foreach (var n in p % 2 == 0 ? RaceHook : RaceAnswer)
            {
                int gate = n.Len * step - step / 3, m = n.Midi;
                notes.Put(synth, (phraseStart[p] + n.Bar) * bar + n.Step * step, 0.4f, (8, m, gate), d => Lead(d, 0, gate, m, 1f));
            }

        var mix = Fold(drums, loop);
        var b2 = Fold(bass, loop); Duck(b2, beat, 0.3f);
        var s2 = Fold(synth, loop); Duck(s2, beat, 0.35f);
        LoopDelay(s2, s2, step * 3, 0.33f, 0.3f, 2800f);
        LoopReverb(s2, s2, 0.25f, 0.72f);
        for (int i = 0; i < loop; i++) mix[i] += b2[i] + s2[i];
        LoopDcBlock(mix);
        return mix;
    }

    static readonly Note[] MenuTune =
    {
        new(0, 0, 6, 81), new(0, 6, 2, 79), new(0, 8, 8, 76),
        new(1, 0, 4, 74), new(1, 4, 4, 79), new(1, 8, 8, 74),
        new(2, 0, 6, 71), new(2, 6, 2, 74), new(2, 8, 8, 79),
        new(3, 0, 4, 76), new(3, 4, 4, 72), new(3, 8, 8, 69),
    };

    /// <summary>
    /// Menu and result music: 98 BPM over Fmaj7-G-Em7-Am7, 12 bars (about 29 s): pads, soft FM plucks,
    /// a bell tune and a light beat. Loops seamlessly like the race music.
    /// </summary>
    static float[] MenuMusic()
    {
        const int beat = 13500;                 // 98 BPM at 22050 Hz, exactly
        const int step = beat / 4, bar = beat * 4, bars = 12, loop = bar * bars;
        int len = loop + S(4f);
        var drums = new float[len]; var music = new float[len]; var keys = new float[len];
        var notes = new NoteCache();
        int[][] chords = { new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 }, new[] { 52, 55, 59, 62 }, new[] { 57, 60, 64, 67 } };
        int[] roots = { 41, 43, 40, 45 };
        int[] pluckOrder = { 0, 2, 1, 3, 2, 1, 3, 2 };

        for (int b = 0; b < bars; b++)
        {
            int c = b % 4, at = b * bar, root = roots[c];
            int[] chord = chords[c];
            notes.Put(music, at, 0.075f, (1, c, 0), d => Pad(d, 0, bar - S(0.1f), chord, 1f, 900f, 0.6f, 1.1f));
            notes.Put(music, at, 0.35f, (2, root, 0), d => SubBass(d, 0, bar / 2 - step, root, 1f));
            notes.Put(music, at + bar / 2 + 2 * step, 0.3f, (2, root, 1), d => SubBass(d, 0, bar / 2 - 3 * step, root, 1f));

            for (int e = 0; e < 8; e++)
            {
                int m = chord[pluckOrder[e]] + 12;
                float vel = (e % 2 == 0 ? 0.2f : 0.15f) * (b < 2 ? 0.7f : 1f);
                notes.Put(keys, at + e * 2 * step, vel, (3, m, 0), d => Fm(d, 0, Hz(m), 1f, 0.45f, 1f, 1.6f, 0.08f));
            }

            if (b >= 2)
            {
                notes.Put(drums, at, 0.55f, (4, 0, 0), d => Kick(d, 0, 1f, 0.5f, 0.14f));
                notes.Put(drums, at + 10 * step, 0.4f, (4, 0, 0), d => Kick(d, 0, 1f, 0.5f, 0.14f));
            }
            if (b >= 4)
            {
                notes.Put(drums, at + 4 * step, 0.25f, (5, 0, 0), d => Snap(d, 0, 1f));
                notes.Put(drums, at + 12 * step, 0.25f, (5, 0, 0), d => Snap(d, 0, 1f));
            }
            for (int e = 0; e < 8; e++)
            {
                int v = e & 3;
                notes.Put(drums, at + e * 2 * step, e % 2 == 1 ? 0.09f : 0.05f, (6, v, 0), d => Shaker(d, 0, 1f, (uint)v));
            }
        }

        foreach (var n in MenuTune)
        {
            int m = n.Midi;
            for (int rep = 0; rep < 2; rep++)
            {
                int at = (4 + rep * 4 + n.Bar) * bar + n.Step * step;
                notes.Put(keys, at, 0.2f, (7, m, 0), d => Fm(d, 0, Hz(m), 1f, 0.5f, 3.5f, 1.4f, 0.15f));
                notes.Put(keys, at, 0.04f, (8, m, 0), d => Fm(d, 0, Hz(m + 12), 1f, 0.25f, 1f, 0.5f, 0.1f));
            }
        }

        var mix = Fold(drums, loop);
        var m2 = Fold(music, loop);
        var k2 = Fold(keys, loop);
        LoopDelay(k2, k2, step * 3, 0.4f, 0.35f, 2200f);
        for (int i = 0; i < loop; i++) m2[i] += k2[i];
        LoopReverb(m2, m2, 0.45f, 0.8f);
        for (int i = 0; i < loop; i++) mix[i] += m2[i];
        LoopDcBlock(mix);
        return mix;
    }

    // ------------------------------------------------------------------ bike engine

    /// <summary>
    /// Engine voice: a band-limited saw and pulse at the firing rate with a half-rate sub for the
    /// uneven twin beat, noise puffs on every firing, shaped by intake and exhaust resonances.
    /// load (0..1) opens the filters and raises the level; noiseLoop, when given, is read
    /// cyclically so a periodic rev curve gives a periodic sound.
    /// </summary>
    static float[] EngineVoice(float[] hz, float[] load, float[] noiseLoop, uint seed)
    {
        int n = hz.Length;
        var o = new float[n];
        var rng = new Rng(seed);
        var body = new Svf(); var f1 = new Svf(); var f2 = new Svf(); var hiss = new Svf();
        f1.Set(480f, 2.5f); f2.Set(1250f, 3f); hiss.Set(2600f, 1.2f);
        double p = 0, q = 0;
        float inX = 0f, inY = 0f, outX = 0f, outY = 0f;
        for (int i = 0; i < n; i++)
        {
            float f = hz[i], l = load[i];
            if ((i & 31) == 0) body.Set(500f + 1900f * l, 0.9f);
            float dt = f / Sr, pf = (float)p;
            float fire = MathF.Exp(-5f * pf);
            float src = (Osc.SawAt(pf, dt) * 0.7f + (Osc.PulseAt(pf, dt, 0.22f) + 0.56f) * 0.5f) * (0.75f + 0.25f * fire);
            float sub = MathF.Sin(Tau * (float)q);
            float w = noiseLoop != null ? noiseLoop[i % noiseLoop.Length] : rng.Bi();
            float puff = hiss.Bp(w * fire);
            float y = body.Lp(src) * 0.6f + f1.Bp(src) * 0.7f + f2.Bp(src) * 0.35f * l + sub * 0.3f + puff * (0.2f + 0.25f * l);
            float hy = y - inX + 0.995f * inY; inX = y; inY = hy;
            float sat = SoftClip(1.8f * hy);
            float hs = sat - outX + 0.995f * outY; outX = sat; outY = hs;
            o[i] = hs * (0.55f + 0.45f * l);
            p += dt; if (p >= 1) p -= 1;
            q += dt * 0.5; if (q >= 1) q -= 1;
        }
        return o;
    }

    const float HighRevHz = 140f;

    /// <summary>Holding high revs, 2 s loop: the rev wobbles complete whole cycles, so the end meets the start.</summary>
    static float[] EngineHigh()
    {
        int loop = S(2f), warm = S(0.5f), n = loop + warm;
        var hz = new float[n]; var load = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            hz[i] = HighRevHz * (1f + 0.01f * MathF.Sin(Tau * 2f * t) + 0.005f * MathF.Sin(Tau * 5.5f * t + 1f));
            load[i] = 0.95f + 0.05f * MathF.Sin(Tau * 1.5f * t);
        }
        var noise = new float[loop];
        var rng = new Rng(77);
        for (int i = 0; i < loop; i++) noise[i] = rng.Bi();
        var full = EngineVoice(hz, load, noise, 78);
        var o = new float[loop];
        Array.Copy(full, warm, o, 0, loop);
        return o;
    }

    /// <summary>Throttle closed: revs fall from the high-rev loop's pitch to a lumpy idle.</summary>
    static float[] EngineDown()
    {
        int n = S(1.5f);
        var hz = new float[n]; var load = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr, fall = MathF.Exp(-t / 0.38f);
            hz[i] = 36f + (HighRevHz - 36f) * fall + 1.2f * MathF.Sin(Tau * 3f * t) * (1f - fall);
            load[i] = 0.25f + 0.7f * MathF.Exp(-t / 0.25f);
        }
        return Edges(EngineVoice(hz, load, null, 91), 0.01f, 0.25f);
    }

    // ------------------------------------------------------------------ effects

    /// <summary>Power-up: a rising three-octave sweep with a trill and a shower of rising sparkles.</summary>
    static float[] PowerUp()
    {
        int n = S(0.8f);
        var d = new float[n];
        Osc a = default, b = default, trill = default;
        var rng = new Rng(11);
        var hp = new Svf(); hp.Set(6500f, 0.7f);
        float f = 300f, fk = MathF.Pow(2f, 3.2f / n);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float env = MathF.Min(1f, t / 0.03f) * (t > 0.55f ? 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - 0.55f) / 0.25f) : 1f);
            float tr = 1f + 0.05f * trill.Sine(16f);
            float s = a.Sine(f * tr), s5 = b.Sine(f * tr * 1.5f);
            d[i] = env * (s * 0.45f + s * s * s * 0.15f + s5 * 0.25f + hp.Hp(rng.Bi()) * 0.05f * (t / 0.8f));
            f *= fk;
        }
        int[] scale = { 0, 2, 4, 7, 9 };
        for (int k = 0; k < 18; k++)
        {
            float t = 0.03f + k * 0.034f;
            int note = 72 + 12 * (k / 5) + scale[k % 5];
            Fm(d, S(t), Hz(Math.Min(note, 100)), 0.18f, 0.05f, 2.01f, 0.8f, 0.03f);
        }
        return Edges(d, 0.002f, 0.02f);
    }

    /// <summary>Crash: body thump, a burst of noise, crunching metal resonances and a glass tinkle tail.</summary>
    static float[] Crash()
    {
        int n = S(1.5f);
        var d = new float[n];
        var rng = new Rng(23);

        // thump and burst
        var lp = new Svf();
        Osc thump = default;
        float te = 1f, tk = Decay(0.12f), ne = 0.9f, nk = Decay(0.16f), fc = 7000f, fck = Decay(0.25f);
        for (int i = 0; i < n; i++)
        {
            if ((i & 15) == 0) lp.Set(300f + fc, 0.8f);
            float t = i / Sr;
            d[i] += thump.Sine(45f + 40f * MathF.Exp(-t / 0.05f)) * te + lp.Lp(rng.Bi()) * ne;
            te *= tk; ne *= nk; fc *= fck;
        }

        // crunch: random grains of noise ringing a set of inharmonic metal modes
        var excite = new float[S(0.6f)];
        for (int g = 0; g < 40; g++)
        {
            float u = rng.Uni();
            int at = S(0.45f * u * u), dur = S(rng.Range(0.004f, 0.025f));
            float amp = rng.Range(0.3f, 1f) * (1f - u * 0.6f);
            for (int i = 0; i < dur && at + i < excite.Length; i++)
                excite[at + i] += rng.Bi() * amp * (1f - i / (float)dur);
        }
        float[] modes = { 317f, 523f, 741f, 1093f, 1427f, 1981f, 2609f, 3371f };
        for (int m = 0; m < modes.Length; m++)
        {
            // each panel mode rings for a time that shortens with pitch: Q = pi * f * ring time
            float q = MathF.PI * modes[m] * (0.22f - 0.018f * m);
            var r = new Svf(); r.Set(modes[m], q);
            float g = 0.9f * MathF.Sqrt(q) / (1f + m * 0.2f);
            for (int i = 0; i < n; i++) d[i] += r.Bp(i < excite.Length ? excite[i] : 0f) * g;
        }
        var crunch = new Svf(); crunch.Set(1800f, 0.9f);
        for (int i = 0; i < excite.Length; i++) d[i] += crunch.Bp(excite[i]) * 0.5f;

        // glass: short bright pings thinning out
        for (int k = 0; k < 46; k++)
        {
            float u = rng.Uni();
            float t = 0.06f + 1.25f * u * u;
            float hz = rng.Range(2600f, 6800f);
            float amp = rng.Range(0.06f, 0.16f) * (1.2f - t * 0.6f);
            int at = S(t);
            Fm(d, at, hz, amp, rng.Range(0.015f, 0.05f), 1.5f, 0.4f, 0.01f);
            var hp = new Svf(); hp.Set(7000f, 0.7f);
            for (int i = 0; i < 40 && at + i < n; i++) d[at + i] += hp.Hp(rng.Bi()) * amp * (1f - i / 40f);
        }
        return Edges(d, 0.001f, 0.08f);
    }

    /// <summary>Explosion: a falling low boom, a darkening roar and a sharp crack on top.</summary>
    static float[] Blast()
    {
        int n = S(1.2f);
        var d = new float[n];
        var rng = new Rng(31);
        var roar = new Svf(); var crack = new Svf(); crack.Set(3000f, 0.7f);
        Osc boom = default;
        float brown = 0f;
        float be = 1f, bk = Decay(0.4f), re = 0.8f, rk = Decay(0.3f), ce = 0.7f, ck = Decay(0.012f), fc = 1f, fck = Decay(0.18f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            if ((i & 15) == 0) roar.Set(140f + 3200f * fc, 0.9f);
            float w = rng.Bi();
            brown = brown * 0.995f + w * 0.06f;
            float atk = MathF.Min(1f, i / 60f);
            float low = boom.Sine(30f + 75f * MathF.Exp(-t / 0.12f));
            d[i] = atk * (low * be + roar.Lp(w) * re + brown * be * 0.8f + crack.Hp(w) * ce);
            be *= bk; re *= rk; ce *= ck; fc *= fck;
        }
        return Edges(d, 0.001f, 0.15f);
    }

    /// <summary>Tyre screech: a wavering stick-slip squeal over rubber hiss.</summary>
    static float[] Brake()
    {
        int n = S(0.9f);
        var d = new float[n];
        var rng = new Rng(41);
        var wander = new OnePole(); wander.Set(18f);
        var rough = new OnePole(); rough.Set(90f);
        var hiss = new Svf(); hiss.Set(3200f, 1.5f);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float env = MathF.Min(1f, t / 0.04f) * (t > 0.6f ? 0.5f + 0.5f * MathF.Cos(MathF.PI * (t - 0.6f) / 0.3f) : 1f);
            float f = (1750f - 250f * t) * (1f + 0.7f * wander.Lp(rng.Bi()));
            ph += f / Sr; if (ph >= 1) ph -= 1;
            float x = Tau * (float)ph;
            float squeal = MathF.Sin(x) + 0.35f * MathF.Sin(2f * x) + 0.15f * MathF.Sin(3f * x);
            float am = 0.75f + 2.5f * rough.Lp(rng.Bi());
            d[i] = env * (squeal * am * 0.6f + hiss.Bp(rng.Bi()) * 0.35f);
        }
        return Edges(d, 0.002f, 0.02f);
    }

    /// <summary>Coin: a bright square-ish ping, B then E a fourth up.</summary>
    static float[] Coin()
    {
        int n = S(0.25f), split = S(0.07f);
        var d = new float[n];
        Osc o = default;
        float e = 1f, k = Decay(0.08f);
        for (int i = 0; i < n; i++)
        {
            float f = i < split ? 988f : 1319f;
            if (i == split) e = 1f;
            float s = o.Sine(f);
            d[i] = (MathF.Tanh(2.2f * s) * 0.7f + 0.3f * s) * e;
            if (i >= split) e *= k;
        }
        return Edges(d, 0.002f, 0.02f);
    }

    /// <summary>UI click: a tiny bright tick with a little body.</summary>
    static float[] Click()
    {
        int n = S(0.08f);
        var d = new float[n];
        var rng = new Rng(5);
        var hp = new Svf(); hp.Set(3500f, 0.8f);
        Osc hi = default, lo = default;
        float a = 1f, ak = Decay(0.006f), b = 0.6f, bk = Decay(0.016f), c = 0.6f, ck = Decay(0.002f);
        for (int i = 0; i < n; i++)
        {
            d[i] = hi.Sine(2100f) * a + lo.Sine(620f) * b + hp.Hp(rng.Bi()) * c;
            a *= ak; b *= bk; c *= ck;
        }
        return Edges(d, 0.0005f, 0.01f);
    }

    /// <summary>Spin wheel ratchet: twelve plastic ticks a second, as a 1 s loop.</summary>
    static float[] Spin()
    {
        int loop = S(1f);
        var d = new float[loop + S(0.2f)];
        const int ticks = 12;
        for (int k = 0; k < ticks; k++)
        {
            int at = (int)((k + 0.5f) * loop / ticks);
            var rng = new Rng(100u + (uint)k);
            var bp = new Svf(); bp.Set(3000f, 1.5f);
            Osc body = default;
            float tone = k % 2 == 0 ? 1250f : 1180f;
            float e = 1f, ek = Decay(0.004f), b = 0.5f, bk = Decay(0.011f);
            int n = S(0.07f);
            for (int i = 0; i < n; i++)
            {
                float a = i < 8 ? i / 8f : 1f;
                d[at + i] += a * (bp.Bp(rng.Bi()) * e + body.Sine(tone) * b);
                e *= ek; b *= bk;
            }
        }
        var o = Fold(d, loop);
        LoopDcBlock(o);
        return o;
    }

    static int Brass(float[] d, int at, int gate, float midi, float vel)
    {
        float f = Hz(midi);
        int rel = S(0.15f), n = Room(d, at, gate + rel);
        Osc o1 = default, o2 = default, lfo = default;
        var lp = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float blat = MathF.Min(1f, t / 0.035f) * (0.55f + 0.45f * MathF.Exp(-t / 0.12f));
            if ((i & 15) == 0) lp.Set(f * (1.2f + 6f * blat), 0.9f);
            float vib = 1f + 0.005f * MathF.Min(1f, MathF.Max(0f, (t - 0.2f) * 3f)) * lfo.Sine(5.2f);
            float x = o1.Saw(f * vib * 1.003f) + o2.Saw(f * vib * 0.997f);
            float a = MathF.Min(1f, t / 0.015f);
            if (i >= gate) a *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - gate) / rel);
            d[at + i] += lp.Lp(x) * a * vel;
        }
        return n;
    }

    /// <summary>Win fanfare: G-C-E-G pickup into a held C major chord with a drum and cymbal.</summary>
    static float[] Win()
    {
        int n = S(2f);
        var d = new float[n];
        float[] runT = { 0f, 0.11f, 0.22f, 0.33f };
        int[] runN = { 67, 72, 76, 79 };
        for (int i = 0; i < 4; i++) Brass(d, S(runT[i]), S(i == 3 ? 0.2f : 0.09f), runN[i], 0.35f);
        int hit = S(0.58f);
        foreach (int m in new[] { 72, 76, 79, 84 }) Brass(d, hit, S(1.15f), m, 0.25f);
        Kick(d, hit, 0.8f, 0.6f, 0.3f);
        Cymbal(d, hit, 0.25f, 0.5f);
        for (int k = 0; k < 4; k++) Fm(d, hit + S(0.12f * k), Hz(96 + k * 4 - (k == 3 ? 1 : 0)), 0.08f, 0.2f, 3.5f, 1f, 0.1f);
        return Edges(d, 0.002f, 0.1f);
    }

    /// <summary>Close-pass whoosh: noise swept up and down through a band-pass.</summary>
    static float[] Whoosh()
    {
        int n = S(0.5f);
        var d = new float[n];
        var rng = new Rng(61);
        var bp = new Svf(); var lp = new OnePole(); lp.Set(500f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr, x = t / 0.5f;
            float bell = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(x, 0.8f)), 2f);
            if ((i & 15) == 0) bp.Set(350f + 2400f * bell, 1.4f);
            float w = rng.Bi();
            d[i] = bell * (bp.Bp(w) + lp.Lp(w) * 0.8f);
        }
        return Edges(d, 0.002f, 0.02f);
    }

    /// <summary>Gift box: a rising bell arpeggio, a shimmer and a shake of sleigh bells.</summary>
    static float[] Gift()
    {
        int n = S(1f);
        var d = new float[n];
        int[] notes = { 84, 88, 91, 96 };
        for (int k = 0; k < 4; k++) Fm(d, S(0.09f * k), Hz(notes[k]), 0.35f, 0.22f, 3.5f, 0.9f, 0.08f);
        foreach (int m in new[] { 84, 88, 91 }) Fm(d, S(0.36f), Hz(m), 0.15f, 0.3f, 1f, 0.6f, 0.1f);
        var rng = new Rng(71);
        for (int k = 0; k < 12; k++)
        {
            int at = S(0.03f + k * 0.045f);
            var b1 = new Svf(); b1.Set(5400f, 6f);
            var b2 = new Svf(); b2.Set(7600f, 8f);
            float e = 0.5f * (1f - k / 14f), ek = Decay(0.03f);
            for (int i = 0; i < S(0.15f) && at + i < n; i++)
            {
                float w = rng.Bi() * (i < 10 ? i / 10f : 1f);
                d[at + i] += (b1.Bp(w) + b2.Bp(w)) * e;
                e *= ek;
            }
        }
        return Edges(d, 0.002f, 0.05f);
    }

    static float[] Beep(float seconds, float hz, float release)
    {
        int n = S(seconds);
        var d = new float[n];
        float ph = 0f, dp = hz / Sr;
        for (int i = 0; i < n; i++)
        {
            // a rounded square: odd harmonics kept well below the top of the band
            float y = 0f;
            for (int k = 1; k * hz < 9000f; k += 2) y += Sin(ph * k) / (k * k * 0.5f + 0.5f);
            d[i] = y;
            ph += dp; if (ph >= 1f) ph -= 1f;
        }
        return Edges(d, 0.004f, release);
    }

    static float[] Countdown() => Beep(0.15f, 880f, 0.025f);
    static float[] Go() => Beep(0.35f, 1760f, 0.08f);
}
