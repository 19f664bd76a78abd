// The synthesiser the clips are built from: noise, filters, oscillators, loop effects and instruments.
namespace Tarnholt.Game.Content;

public static partial class SoundBank
{
    // ------------------------------------------------------------------ building blocks

    /// <summary>Xorshift noise; one per sound part, seeded so renders repeat exactly.</summary>
    struct Noise
    {
        uint _s;
        /// <summary>
        /// Multiplying by an odd constant spreads neighbouring seeds apart. A zero state must be
        /// replaced, because shifts and XORs of zero stay zero and Bi would then return -1 for
        /// good.
        /// </summary>
        public Noise(uint seed) { _s = seed * 2654435761u ^ 0x9E3779B9u; if (_s == 0) _s = 1; Next(); }
        /// <summary>
        /// These three shifts map each non-zero state to another non-zero one, so the generator
        /// cannot stall after the constructor's check. Bi and Uni use the top 24 bits, which a
        /// float holds exactly.
        /// </summary>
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
        /// <summary>
        /// _ic1 and _ic2 are the filter's memory between samples; the rest are coefficients. Set
        /// leaves the memory alone, so Bass, Pluck and Lead can sweep the cutoff in the middle of a
        /// note.
        /// </summary>
        float _ic1, _ic2, _a1, _a2, _a3, _k;
        public float Low, Band, High;

        public void Set(float hz, float q)
        {
            // The tangent below runs off to infinity at half the sample rate, so the cutoff stops
            // at 0.45 of the full rate. q must be above zero, as it is a divisor.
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

        /// <summary>
        /// Lp, Hp and Bp each step the filter. To take two outputs of the same sample, call Run
        /// once and read the fields, or the filter advances twice.
        /// </summary>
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

        /// <summary>
        /// Rounds off a step of height 2 over the sample on each side of the phase wrap. The result
        /// is -1 at t = 0 and nears +1 just before t = 1, so both ends of the raw saw land on 0;
        /// away from the wrap it is 0.
        /// </summary>
        static float Blep(float t, float dt)
        {
            if (t < dt) { t /= dt; return t + t - t * t - 1f; }
            if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
            return 0f;
        }

        /// <summary>
        /// One subtraction is enough only while dt is below 1, so the frequency must stay below the
        /// sample rate.
        /// </summary>
        void Advance(double dt) { Phase += dt; if (Phase >= 1.0) Phase -= 1.0; }

        public static float SawAt(float p, float dt) => 2f * p - 1f - Blep(p, dt);

        public static float PulseAt(float p, float dt, float duty)
        {
            // q is the phase measured from the falling edge, so it wraps where p reaches duty.
            // With duty 0.28, p = 0.28 gives q = 1, wrapped to 0, and p = 0.1 gives 0.82.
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
        // Floor, unlike a cast, wraps negative input upward: -0.25 becomes 0.75, x is 3072 and the
        // result is -1.
        float x = (cycles - MathF.Floor(cycles)) * SinSize;
        int i = (int)x;
        // A tiny negative input can round to exactly 1 after the floor, giving i = 4096. Stepping
        // back keeps i + 1 inside the table, and the fraction of 1 still picks the last entry.
        if (i >= SinSize) i = SinSize - 1;
        float a = SinTable[i];
        return a + (SinTable[i + 1] - a) * (x - i);
    }

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the pitch, so 81 gives 880 and 57 gives 220.
    /// </summary>
    static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
    static int S(float seconds) => (int)MathF.Round(seconds * Sr);
    /// <summary>Per-sample multiplier of an exponential decay with time constant tau seconds.</summary>
    static float Decay(float tau) => MathF.Exp(-1f / (tau * Sr));
    /// <summary>How many samples of a sound fit in the buffer from a start index.</summary>
    static int Room(float[] d, int at, int n) => Math.Max(0, Math.Min(n, d.Length - at));

    /// <summary>Cheap tanh-like saturation: linear near zero, flattening to ±1 at ±3.</summary>
    static float SoftClip(float x)
    {
        // The curve reaches exactly 1 at x = 3 (3 × 36 / 108), so the cut joins without a step;
        // past that point the formula would go on rising above 1.
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Raised-cosine fade in and out so a one-shot starts and stops without a click.</summary>
    static float[] Edges(float[] d, float inSec, float outSec)
    {
        // The fades work in place, and d itself is returned. Each is cut to the buffer's length,
        // and in a short sound they overlap and multiply. A fade of 0 samples skips its loop, so
        // nothing is divided by zero.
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
        /// <summary>
        /// The key must cover everything that alters the rendered sound, because a hit ignores the
        /// render callback. Gain stays out of the key and is applied when mixing.
        /// </summary>
        readonly Dictionary<(int, int, int), float[]> _notes = new();
        /// <summary>
        /// Shared by all renders, and it caps a note at five seconds, since the instruments cut
        /// themselves to the buffer they are given.
        /// </summary>
        readonly float[] _scratch = new float[S(5f)];

        /// <summary>Mixes the note known by key at a sample offset; render fills a cleared buffer from 0 and returns its length.</summary>
        public void Put(float[] d, int at, float gain, (int, int, int) key, Func<float[], int> render)
        {
            if (!_notes.TryGetValue(key, out var note))
            {
                // Only the first n samples are copied and cleared, so render must write nothing
                // past the length it returns, or the leftovers would sound in the next new note.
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
        // d must hold at least loop samples. A long tail can wrap more than once: with loop 1000,
        // sample 2300 is added at 300.
        var o = new float[loop];
        Array.Copy(d, o, loop);
        for (int i = loop; i < d.Length; i++) o[i % loop] += d[i];
        return o;
    }

    /// <summary>Turns a loop round so it starts at the rising zero crossing nearest silence: a loop
    /// started from rest then begins without a jump. The loop itself is unchanged. For noise, whose
    /// crossings are steep, <paramref name="gentlest"/> picks the crossing with the smallest step across it.</summary>
    static float[] StartAtZero(float[] d, bool gentlest = false)
    {
        int best = 0;
        float bestErr = float.MaxValue;
        for (int i = 1; i < d.Length; i++)
        {
            if (d[i - 1] >= 0f || d[i] < 0f) continue;
            float err = gentlest ? d[i] - d[i - 1] : d[i];
            if (err < bestErr) { bestErr = err; best = i; }
        }
        var o = new float[d.Length];
        Array.Copy(d, best, o, 0, d.Length - best);
        Array.Copy(d, 0, o, d.Length - best, best);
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
        // The ring is exactly one delay long, so the slot about to be overwritten holds the sample
        // from delay steps ago and must be read first. delay must be at least 1.
        var ring = new float[delay];
        var lp = new OnePole(); lp.Set(damp);
        int w = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = pass == 0 ? WarmStart(src.Length) : 0; i < src.Length; i++)
            {
                // The low-pass sits inside the feedback path, so each repeat comes back duller
                // than the last. feedback must be below 1 for the echoes to die away.
                float echo = lp.Lp(ring[w]);
                ring[w] = src[i] + echo * feedback;
                if (++w == delay) w = 0;
                if (pass == 1) dst[i] += echo * mix;
            }
    }

    /// <summary>Small room: four damped combs into two all-passes, wrapped round the loop.</summary>
    static void LoopReverb(float[] src, float[] dst, float mix, float size)
    {
        // Lengths in samples, all prime, so echoes from different combs seldom coincide and the
        // tail does not ring at one pitch.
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
                    // cz follows the delayed signal, so treble is lost on each trip round the
                    // comb. size is the feedback gain that sets the length of the tail, and it
                    // must stay below 1.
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
                // Only the change between samples gets in, and the 0.995 feedback leaks away, so a
                // constant offset fades to nothing. x keeps the raw input for x1, because d[i] is
                // overwritten in the second pass.
                float x = d[i], y = x - x1 + 0.995f * y1;
                x1 = x; y1 = y;
                if (pass == 1) d[i] = y;
            }
    }

    /// <summary>Kick-drum ducking: gain dips on each beat and recovers, periodic over the loop.</summary>
    static void Duck(float[] d, int beat, float depth)
    {
        // beat is in samples and must be positive, since it is also the step of the loop that
        // applies the curve.
        var curve = new float[beat];
        for (int i = 0; i < beat; i++)
        {
            float t = i / Sr;
            // Gain is 1 at t = 0, so the dip starts without a click. It is lowest about 14 ms in,
            // at roughly 1 - 0.86 × depth, or 0.57 for depth 0.5, then recovers with a 0.12 s time
            // constant.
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
        // As in the other instruments, at and n are in samples, the sound is added to what d
        // already holds, and the returned n is the count written, which NoteCache.Put needs.
        int n = Room(d, at, S(tau * 2.6f));
        var rng = new Noise(0x51u);
        var lp = new OnePole(); lp.Set(2500f);
        double ph = 0;
        float amp = vel, ampK = Decay(tau), pitch = 1f, pitchK = Decay(0.03f), click = vel * 0.3f * punch, clickK = Decay(0.004f);
        for (int i = 0; i < n; i++)
        {
            float a = i < 24 ? i / 24f : 1f;
            // The falling pitch makes the thump: with punch 1 it starts at 164 Hz, is near 88 Hz
            // after 30 ms and settles towards 44 Hz.
            ph += (44f + 120f * punch * pitch) / Sr; if (ph >= 1) ph -= 1;
            d[at + i] += a * (Sin((float)ph) * amp + lp.Lp(rng.Bi()) * click);
            amp *= ampK; pitch *= pitchK; click *= clickK;
        }
        return n;
    }

    static int Snare(float[] d, int at, float vel)
    {
        int n = Room(d, at, S(0.32f));
        var rng = new Noise(0x5A4Eu);
        var bp = new Svf(); bp.Set(1900f, 0.8f);
        var hp = new Svf(); hp.Set(4500f, 0.7f);
        Osc o1 = default, o2 = default;
        float ne = vel, neK = Decay(0.075f), te = vel, teK = Decay(0.045f);
        for (int i = 0; i < n; i++)
        {
            float a = i < 22 ? i / 22f : 1f, w = rng.Bi();
            // One noise sample feeds both filters, giving body around 1900 Hz and hiss above 4500
            // Hz. This part decays more slowly than the tone, 75 ms against 45 ms, so the hit ends
            // in rattle.
            float noise = bp.Bp(w) * 0.8f + hp.Hp(w) * 0.35f;
            float tone = o1.Sine(185f - 15f * i / n) * 0.6f + o2.Sine(330f) * 0.25f;
            d[at + i] += a * (noise * ne + tone * te);
            ne *= neK; te *= teK;
        }
        return n;
    }

    static int Hat(float[] d, int at, float vel, float tau, uint seed = 0)
    {
        // After six time constants about 0.25 % of the level is left, so the cut at the end is
        // slight.
        int n = Room(d, at, S(tau * 6f));
        var rng = new Noise(seed ^ 0x4A7u);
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
        var rng = new Noise(0xC3u);
        var hp = new Svf(); hp.Set(4200f, 0.6f);
        var bp = new Svf(); bp.Set(3100f, 1.5f);
        // Multiplying the first two pulses gives sums and differences of their frequencies, such
        // as 1432 and 258 Hz, which fit no common scale and so sound metallic.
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
        // gate is the held length in samples; the release is added after it, so the note sounds
        // for gate + rel.
        int rel = S(0.035f), n = Room(d, at, gate + rel);
        Osc o1 = default, o2 = default;
        var lp = new Svf();
        float fe = 1f, feK = Decay(0.07f), sus = 1f, susK = Decay(0.8f);
        for (int i = 0; i < n; i++)
        {
            // Set costs a tangent, so the cutoff moves only every eighth sample. For note 33 (55
            // Hz) with bright 1 it starts at 1970 Hz and closes towards 270 Hz.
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
        // The closing fade is timed from full, not n, so a note cut off by the buffer end keeps
        // the same shape up to the cut.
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
            // Vibrato waits 0.15 s, then grows to its full ±0.6 % (about 10 cents) at 0.4 s, so
            // short notes stay steady.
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
            // Staggered starting phases (0, 0.37, 0.74, 0.11 and so on) keep the saws from all
            // jumping together at the start of the chord.
            phase[v] = 0.37 * v % 1.0;
        }
        var lp = new Svf(); lp.Set(cutoff, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float a = i < att ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / att) : 1f;
            // The release multiplies the attack instead of replacing it, so a gate shorter than
            // the attack fades from the level reached so far without a jump.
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
        // depth is a floor of 8 % of the index that does not decay, so the tone keeps some colour
        // after ie has died away.
        float e = vel, k = Decay(tau), ie = index, ik = Decay(indexTau), depth = index * 0.08f / Tau;
        for (int i = 0; i < n; i++)
        {
            float a = i < 40 ? i / 40f : i > full - fade ? (full - i) / (float)fade : 1f;
            // The index is in radians while Sin takes cycles, hence the division by Tau. Index 2
            // swings the phase by 2.16 radians at first and by 0.16 in the end.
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
            // The cubed term adds a third harmonic of 0.075 and lifts the peak to 1.3 × vel, which
            // makes a very low note easier to hear on small speakers.
            d[at + i] += (s + 0.3f * s * s * s) * a * vel;
        }
        return n;
    }

    /// <summary>Soft clap/snap: a few quick noise bursts through a band-pass.</summary>
    static int Snap(float[] d, int at, float vel)
    {
        int n = Room(d, at, S(0.25f));
        var rng = new Noise(0x5E4u);
        var bp = new Svf(); bp.Set(1400f, 1.1f);
        int burst = S(0.009f);
        float e = vel, k = Decay(0.06f);
        for (int i = 0; i < n; i++)
        {
            // Three 9 ms bursts, each falling from 1 to 0.6 and jumping back, give the ragged
            // start of a clap. The overall decay is held off until they are over.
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
        var rng = new Noise(seed ^ 0x5AAu);
        var hp = new Svf(); hp.Set(5200f, 0.8f);
        int att = S(0.008f);
        float e = vel, k = Decay(0.028f);
        for (int i = 0; i < n; i++)
        {
            float a = i < att ? i / (float)att : 1f;
            d[at + i] += hp.Hp(rng.Bi()) * a * e;
            // The decay waits for the 8 ms attack to finish, so the envelope still reaches the
            // full vel.
            if (i >= att) e *= k;
        }
        return n;
    }
}
