// The effects: power-up, crash, blast, brake, coin, click, win, whoosh, gift, countdown beeps, the power-up sounds, the gift box and the spin wheel.
namespace Tarnholt.Game.Content;

public static partial class SoundBank
{
    // ------------------------------------------------------------------ effects

    /// <summary>Power-up: a rising three-octave sweep with a trill and a shower of rising sparkles.</summary>
    static float[] PowerUp()
    {
        int n = S(0.8f);
        var d = new float[n];
        Osc a = default, b = default, trill = default;
        var rng = new Noise(11);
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
        var rng = new Noise(23);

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

    /// <summary>Explosion: a falling low boom with a punchy chest thump, a darkening roar and a sharp crack on top.</summary>
    static float[] Blast()
    {
        int n = S(1.2f);
        var d = new float[n];
        var rng = new Noise(31);
        var roar = new Svf(); var crack = new Svf(); crack.Set(3000f, 0.7f);
        var chest = new Svf(); chest.Set(220f, 1.3f);
        Osc boom = default, thump = default;
        float brown = 0f;
        float be = 1f, bk = Decay(0.4f), re = 0.8f, rk = Decay(0.3f), ce = 0.7f, ck = Decay(0.012f), fc = 1f, fck = Decay(0.18f);
        float he = 1f, hk = Decay(0.14f), we = 1f, wk = Decay(0.3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            if ((i & 15) == 0) roar.Set(140f + 3200f * fc, 0.9f);
            float w = rng.Bi();
            brown = brown * 0.995f + w * 0.06f;
            float atk = MathF.Min(1f, i / 60f);
            float low = boom.Sine(30f + 75f * MathF.Exp(-t / 0.12f));
            // the body a laptop speaker can play: a thump falling from 260 to 150 Hz and a mid rumble
            float mid = thump.Sine(150f + 110f * MathF.Exp(-t / 0.06f)) * he * 1.1f + chest.Bp(w) * we * 1.8f;
            d[i] = atk * (low * be * 0.55f + roar.Lp(w) * re + brown * be * 0.4f + crack.Hp(w) * ce + mid);
            be *= bk; re *= rk; ce *= ck; fc *= fck; he *= hk; we *= wk;
        }
        return Edges(d, 0.001f, 0.15f);
    }

    /// <summary>Tyre screech: a wavering stick-slip squeal over rubber hiss.</summary>
    static float[] Brake()
    {
        int n = S(0.9f);
        var d = new float[n];
        var rng = new Noise(41);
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
        var rng = new Noise(5);
        var hp = new Svf(); hp.Set(3500f, 0.8f);
        Osc hi = default, lo = default;
        // the tick and its body ring on a little, so the click carries next to the countdown
        float a = 1f, ak = Decay(0.02f), b = 0.35f, bk = Decay(0.04f), c = 0.35f, ck = Decay(0.004f);
        for (int i = 0; i < n; i++)
        {
            d[i] = hi.Sine(2100f) * a + lo.Sine(620f) * b + hp.Hp(rng.Bi()) * c;
            a *= ak; b *= bk; c *= ck;
        }
        return Edges(d, 0.0005f, 0.01f);
    }

    /// <summary>The wheel turning: the air it stirs and its hub's hum, a 1 s loop with no ticks of its own
    /// (the ticks come one per segment passing the needle). Played faster and louder as the wheel turns faster.</summary>
    static float[] Spin() => Rush(S(1f), 211, (380f, 0.9f, 0.5f), (1500f, 1.2f, 0.3f), 0.25f, 150f);

    /// <summary>Wind past the rider: a broad band of noise with a slow surge, a 3 s loop. It rises with the speed.</summary>
    static float[] Wind() => Rush(S(3f), 223, (700f, 0.7f, 0.6f), (2600f, 1.0f, 0.35f), 0.1f, 0f, surge: 1f / 3f);

    /// <summary>A loop of noise through two band-passes (centre, q, level) and an optional hum: the noise
    /// repeats with the loop and the filters run over it once first, so the end meets the start.</summary>
    static float[] Rush(int loop, uint seed, (float hz, float q, float gain) a, (float hz, float q, float gain) b, float hum, float humHz, float surge = 0f)
    {
        var rng = new Noise(seed);
        var noise = new float[loop];
        for (int i = 0; i < loop; i++) noise[i] = rng.Bi();
        var f1 = new Svf(); f1.Set(a.hz, a.q);
        var f2 = new Svf(); f2.Set(b.hz, b.q);
        Osc o = default;
        var d = new float[loop];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < loop; i++)
            {
                float t = i / Sr, w = noise[i];
                // a surge that completes whole cycles in the loop
                float sw = surge > 0f ? 0.75f + 0.25f * MathF.Sin(Tau * surge * t) : 1f;
                float y = (f1.Bp(w) * a.gain + f2.Bp(w) * b.gain) * sw + (humHz > 0f ? o.Sine(humHz) * hum : 0f);
                if (pass == 1) d[i] = y;
            }
        LoopDcBlock(d);
        return StartAtZero(d, gentlest: true);
    }

    /// <summary>One plastic tick of the wheel's ratchet as it passes the needle: a bright noise click over a short tone.</summary>
    static float[] SpinRotation() => Tick(1320f, 3400f, 0.45f, 200u);

    /// <summary>One tick once the wheel is slowing: heavier and lower.</summary>
    static float[] SpinStopping() => Tick(980f, 2400f, 0.7f, 300u);

    static float[] Tick(float tone, float click, float body, uint seed)
    {
        int n = S(0.07f);
        var d = new float[n];
        var rng = new Noise(seed);
        var bp = new Svf(); bp.Set(click, 1.5f);
        Osc o = default;
        float e = 1f, ek = Decay(0.004f), bd = body, bk = Decay(0.011f);
        for (int i = 0; i < n; i++)
        {
            d[i] = bp.Bp(rng.Bi()) * e + o.Sine(tone) * bd;
            e *= ek; bd *= bk;
        }
        return Edges(d, 0.0012f, 0.02f);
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
        var rng = new Noise(61);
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
        var rng = new Noise(71);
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

    /// <summary>Power-up button: a bright two-step charge blip, a rising pulse chord with a spark on top.</summary>
    static float[] PowerUpStart()
    {
        int n = S(0.32f), split = S(0.09f);
        var d = new float[n];
        Osc a = default, b = default, c = default;
        var rng = new Noise(13);
        var hp = new Svf(); hp.Set(5000f, 0.7f);
        var lp = new Svf();
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            float f = i < split ? 660f : 990f * (1f + 0.25f * (t - 0.09f));
            if ((i & 15) == 0) lp.Set(2500f + 3000f * MathF.Exp(-t / 0.1f), 0.8f);
            float env = i < split ? 1f : MathF.Exp(-(t - 0.09f) / 0.2f) * 0.9f + 0.1f;
            float x = (a.Pulse(f, 0.3f) + 0.4f) * 0.5f + b.Saw(f * 1.5f) * 0.3f + c.Sine(f * 0.5f) * 0.4f;
            d[i] = env * (lp.Lp(x) + hp.Hp(rng.Bi()) * 0.15f * MathF.Exp(-t / 0.03f));
        }
        return Edges(d, 0.002f, 0.05f);
    }

    /// <summary>A power-up running, 2 s loop: a humming detuned A-E chord under an eight-a-second
    /// throb and a slow filter sweep. Every tone and sweep completes whole cycles in the loop.</summary>
    static float[] PowerUpLoop()
    {
        int loop = S(2f), warm = S(1f), n = loop + warm;
        var d = new float[n];
        float[] tones = { 110f, 110.5f, 165f, 164.5f, 220f, 330f };
        var osc = new Osc[tones.Length];
        // spread the starting phases so the saw ramps never all fall together
        for (int k = 0; k < osc.Length; k++) osc[k].Phase = k * 0.37 % 1.0;
        var lp = new Svf();
        Osc sub = default;
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            if ((i & 15) == 0) lp.Set(900f + 700f * (0.5f - 0.5f * MathF.Cos(Tau * 0.5f * t)), 1.4f);
            float x = 0f;
            for (int k = 0; k < tones.Length; k++) x += osc[k].Saw(tones[k]) * (k < 4 ? 0.3f : 0.18f);
            float throb = 0.7f + 0.3f * MathF.Sin(Tau * 8f * t);
            d[i] = (lp.Lp(x) * throb + sub.Sine(55f) * 0.25f);
        }
        var o = new float[loop];
        Array.Copy(d, warm, o, 0, loop);
        LoopDcBlock(o);
        // turned round to start where its wave crosses zero, as the other loops do
        return StartAtZero(o);
    }

    /// <summary>Tapping the gift box: a hollow cardboard knock and the rattle of what is inside.</summary>
    static float[] BoxTap()
    {
        int n = S(0.3f);
        var d = new float[n];
        var rng = new Noise(17);
        var knock = new Svf(); knock.Set(320f, 4f);
        var rattle = new Svf(); rattle.Set(2600f, 2f);
        Osc thump = default;
        float ke = 1f, kk = Decay(0.03f), te = 0.9f, tk = Decay(0.07f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr, w = rng.Bi();
            d[i] = knock.Bp(w) * ke * 1.4f + thump.Sine(170f - 40f * t) * te;
            ke *= kk; te *= tk;
        }
        for (int g = 0; g < 7; g++)
        {
            int at = S(0.03f + 0.03f * g + rng.Range(0f, 0.012f)), len = S(0.018f);
            float amp = 0.45f * (1f - g / 8f);
            for (int i = 0; i < len && at + i < n; i++) d[at + i] += rattle.Bp(rng.Bi()) * amp * (1f - i / (float)len);
        }
        return Edges(d, 0.001f, 0.04f);
    }

    /// <summary>The gift box bursting open: a paper pop, a burst of confetti noise and a shower of bright bells.</summary>
    static float[] BoxBlast()
    {
        int n = S(1.1f);
        var d = new float[n];
        var rng = new Noise(19);
        var lp = new Svf(); var hp = new Svf(); hp.Set(4500f, 0.7f);
        Osc pop = default;
        float pe = 1f, pk = Decay(0.05f), ne = 0.9f, nk = Decay(0.12f), fc = 1f, fck = Decay(0.15f), se = 0.35f, sk = Decay(0.25f);
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr, w = rng.Bi();
            if ((i & 15) == 0) lp.Set(400f + 5000f * fc, 0.8f);
            d[i] = pop.Sine(110f + 160f * MathF.Exp(-t / 0.03f)) * pe + lp.Lp(w) * ne + hp.Hp(w) * se;
            pe *= pk; ne *= nk; fc *= fck; se *= sk;
        }
        int[] notes = { 84, 88, 91, 96, 100 };
        for (int k = 0; k < 10; k++)
            Fm(d, S(0.05f + 0.06f * k), Hz(notes[k % 5] + (k >= 5 ? 12 : 0) - (k >= 5 ? 5 : 0)), 0.22f * (1f - k / 14f), 0.12f, 3.5f, 0.9f, 0.06f);
        return Edges(d, 0.001f, 0.1f);
    }
}
