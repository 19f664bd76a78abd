// The bike engine: its voice, the high-rev loop, the throttle-closed fall and the idle loop.
namespace Tarnholt.Game.Content;

public static partial class SoundBank
{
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
        var rng = new Noise(seed);
        var body = new Svf(); var f1 = new Svf(); var f2 = new Svf(); var hiss = new Svf(); var chest = new Svf();
        f1.Set(480f, 2.5f); f2.Set(1250f, 3f); hiss.Set(2600f, 1.2f);
        // the frame's resonance: the body a small speaker can still play
        chest.Set(230f, 1.6f);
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
            float y = body.Lp(src) * 0.45f + chest.Bp(src) * 1.1f + f1.Bp(src) * 0.7f + f2.Bp(src) * 0.35f * l + sub * 0.12f + puff * (0.2f + 0.25f * l);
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
    static float[] EngineHigh() =>
        EngineLoop(t => HighRevHz * (1f + 0.01f * MathF.Sin(Tau * 2f * t) + 0.005f * MathF.Sin(Tau * 5.5f * t + 1f)),
                   t => 0.95f + 0.05f * MathF.Sin(Tau * 1.5f * t), 77);

    const float IdleHz = 38f;

    /// <summary>Ticking over or coasting, 2 s loop: a lumpy low firing rate under a light load.</summary>
    static float[] EngineIdle() =>
        EngineLoop(t => IdleHz * (1f + 0.03f * MathF.Sin(Tau * 3f * t) + 0.012f * MathF.Sin(Tau * 5.5f * t + 2f)),
                   t => 0.3f + 0.06f * MathF.Sin(Tau * 1.5f * t), 83);

    /// <summary>A 2 s engine loop from rev and load curves that repeat within it (so the firing
    /// completes whole cycles), rendered after a warm-up and started at a zero crossing.</summary>
    static float[] EngineLoop(Func<float, float> revs, Func<float, float> loadAt, uint seed)
    {
        int loop = S(2f), warm = S(0.5f), n = loop + warm;
        var hz = new float[n]; var load = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr;
            hz[i] = revs(t);
            load[i] = loadAt(t);
        }
        var noise = new float[loop];
        var rng = new Noise(seed);
        for (int i = 0; i < loop; i++) noise[i] = rng.Bi();
        var full = EngineVoice(hz, load, noise, seed + 1);
        var o = new float[loop];
        Array.Copy(full, warm, o, 0, loop);
        return StartAtZero(o);
    }

    /// <summary>Throttle closed: revs fall from the high-rev loop's pitch to a lumpy idle.</summary>
    static float[] EngineDown()
    {
        int n = S(1.5f);
        var hz = new float[n]; var load = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / Sr, fall = MathF.Exp(-t / 0.38f);
            hz[i] = IdleHz + (HighRevHz - IdleHz) * fall + 1.2f * MathF.Sin(Tau * 3f * t) * (1f - fall);
            load[i] = 0.25f + 0.7f * MathF.Exp(-t / 0.25f);
        }
        return Edges(EngineVoice(hz, load, null, 91), 0.01f, 0.25f);
    }
}
