// Tests of the synthesised sounds: lengths, loops, levels and seams.
using System.Collections.Concurrent;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class SoundBankTests
{
    /// <summary>Every sound the game loads: acceptable length in seconds, whether it is played looping,
    /// and how loud the player should hear it (LUFS) at the source volume it is played at: a loop by its
    /// integrated level, a one-shot by its loudest 400 ms.</summary>
    static readonly Dictionary<string, (double Min, double Max, bool Loops, double Heard, double Volume)> Sounds = new()
    {
        ["sound/play_area"] = (32, 40, true, -26, 1),
        ["sound/menu_and_complete_fail"] = (27, 33, true, -20, 0.5),
        ["sound/ENERGY_POWER_ACTIVATED"] = (0.7, 0.9, false, -17, 1),
        ["sound/CAR_CRASH2"] = (1.3, 1.7, false, -14, 1),
        ["sound/BLAST"] = (1.0, 1.4, false, -16, 0.4),
        ["sound/brake"] = (0.75, 1.05, false, -20, 0.5),
        ["sound/bike rise"] = (1.8, 2.2, true, -23, 0.5),
        ["sound/bike down"] = (1.3, 1.7, false, -23, 0.5),
        ["sound/bike idle"] = (1.8, 2.2, true, -31, 0.25),
        ["sound/wind"] = (2.5, 3.5, true, -25, 1),
        ["sound/coin"] = (0.2, 0.3, false, -21, 0.5),
        ["sound/click"] = (0.06, 0.1, false, -20, 1),
        ["sound/spin"] = (0.9, 1.1, true, -25, 0.5),
        ["sound/win"] = (1.8, 2.2, false, -19, 1),
        ["sound/whoosh"] = (0.4, 0.6, false, -20, 0.7),
        ["sound/gift"] = (0.9, 1.1, false, -19, 1),
        ["sound/countdown"] = (0.12, 0.18, false, -19, 0.5),
        ["sound/go"] = (0.3, 0.4, false, -17, 0.5),
        ["sound/power_up_start"] = (0.2, 0.5, false, -22, 0.25),
        ["sound/power_up_loop"] = (1, 3, true, -27, 0.25),
        ["sound/Box Tap"] = (0.15, 0.4, false, -26, 0.3),
        ["sound/Box blast "] = (0.6, 1.5, false, -18, 0.3),
        ["sound/spin_rotation"] = (0.04, 0.1, false, -31, 0.5),
        ["sound/spin_stopping"] = (0.04, 0.1, false, -31, 0.5),
    };

    public static TheoryData<string> All => Select(_ => true);
    public static TheoryData<string> Looping => Select(s => s.Loops);
    public static TheoryData<string> OneShots => Select(s => !s.Loops);

    static TheoryData<string> Select(Func<(double Min, double Max, bool Loops, double Heard, double Volume), bool> keep)
    {
        var data = new TheoryData<string>();
        foreach (var (path, s) in Sounds) if (keep(s)) data.Add(path);
        return data;
    }

    /// <summary>Each clip is rendered once and shared by the checks that only read it.</summary>
    static readonly ConcurrentDictionary<string, AudioClip> Rendered = new();
    static AudioClip Clip(string path) => Rendered.GetOrAdd(path, SoundBank.Create);

    static int Peak(short[] s) { int p = 0; foreach (short v in s) p = Math.Max(p, Math.Abs((int)v)); return p; }

    static double Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    [Fact]
    public void Bank_makes_exactly_the_sounds_the_game_loads()
    {
        Assert.Equal(SoundBank.Paths.Count, SoundBank.Paths.Distinct().Count());
        Assert.Equal(Sounds.Keys.OrderBy(p => p, StringComparer.Ordinal), SoundBank.Paths.OrderBy(p => p, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Clip_is_audible_mono_pcm_at_the_loudness_of_its_role(string path)
    {
        var clip = Clip(path);
        Assert.NotNull(clip);
        Assert.Equal(path, clip.name);
        Assert.Equal(22050, clip.sampleRate);
        Assert.NotEmpty(clip.samples);

        // as heard: the clip's own loudness through the volume of the source that plays it
        var (_, _, _, heard, volume) = Sounds[path];
        // a loop by its integrated level, a one-shot by its loudest 400 ms
        var (_, _, loops, _, _) = Sounds[path];
        double own = loops ? Loudness.Integrated(clip.samples, clip.sampleRate) : Loudness.MaxMomentary(clip.samples, clip.sampleRate);
        double lufs = own + 20 * Math.Log10(volume);
        Assert.InRange(lufs, heard - 1.5, heard + 1.5);

        int peak = Peak(clip.samples);
        Assert.True(peak < 32767, $"peak {peak} reaches full scale");
        Assert.True(peak > 32767 / 8, $"peak {peak}: the clip is mostly silence");
        double rms = Rms(clip.samples, 0, clip.samples.Length);
        Assert.True(rms > 0.08 * peak, $"rms {rms:F0} is tiny next to the peak {peak}: mostly silence or a lone spike");
        double mean = clip.samples.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 0.001 * 32768, $"DC offset {mean:F0}");
    }

    [Fact]
    public void Bank_targets_are_the_loudness_the_player_should_hear()
    {
        foreach (var (path, s) in Sounds)
        {
            var e = SoundBank.Find(path).Value;
            Assert.Equal(s.Heard, e.Heard, 3);
            Assert.Equal(s.Volume, e.Volume, 3);
            Assert.Equal(s.Loops, e.Loop);
        }
        // the roles in order: the crash over the blast over the go beep, the music under the engine
        double Heard(string p) => Sounds[p].Heard;
        Assert.True(Heard("sound/CAR_CRASH2") > Heard("sound/BLAST") && Heard("sound/BLAST") > Heard("sound/go"));
        Assert.True(Heard("sound/play_area") < Heard("sound/bike rise"));
        Assert.True(Heard("sound/countdown") - Heard("sound/click") <= 1);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Clip_length_suits_how_it_is_played(string path)
    {
        var (min, max, _, _, _) = Sounds[path];
        Assert.InRange(Clip(path).length, min, max);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_stops_in_silence(string path)
    {
        var s = Clip(path).samples;
        int quiet = Peak(s) * 3 / 100;
        for (int i = 0; i < 2; i++)
        {
            Assert.InRange(Math.Abs((int)s[i]), 0, quiet);
            Assert.InRange(Math.Abs((int)s[s.Length - 1 - i]), 0, quiet);
        }
    }

    [Theory]
    [MemberData(nameof(Looping))]
    public void Loop_joins_its_end_to_its_start_without_a_jump(string path)
    {
        var s = Clip(path).samples;
        int peak = Peak(s);
        int seam = Math.Abs(s[^1] - s[0]);
        Assert.True(seam < 0.06 * peak, $"seam jump {seam} against peak {peak}");

        // The step across the seam should look like the steps on either side of it.
        int local = 0;
        for (int i = 0; i < 32; i++)
        {
            local = Math.Max(local, Math.Abs(s[i + 1] - s[i]));
            local = Math.Max(local, Math.Abs(s[s.Length - 1 - i] - s[s.Length - 2 - i]));
        }
        Assert.True(seam <= 2 * local + peak / 1000, $"seam jump {seam} where neighbouring steps are at most {local}");

        // The slope runs on across the seam too: the change of step there is like the changes nearby.
        int Bend(int i) => Math.Abs(s[(i + 1) % s.Length] - 2 * s[i % s.Length] + s[(i - 1 + s.Length) % s.Length]);
        int bends = 0;
        for (int i = 2; i < 34; i++) bends = Math.Max(bends, Math.Max(Bend(i), Bend(s.Length - i)));
        int seamBend = Math.Max(Bend(0), Bend(s.Length - 1));
        Assert.True(seamBend <= 2 * bends + peak / 1000, $"slope breaks at the seam: {seamBend} where nearby bends are at most {bends}");

        // A loop must not be faded at its ends, or it would dip every time round.
        int edge = 22050 / 20;
        double whole = Rms(s, 0, s.Length);
        Assert.True(Rms(s, 0, edge) > 0.1 * whole, "loop fades in");
        Assert.True(Rms(s, s.Length - edge, edge) > 0.1 * whole, "loop fades out");
    }

    [Theory]
    [MemberData(nameof(Looping))]
    public void Loop_started_from_rest_begins_without_a_jump(string path)
    {
        // the step from silence into the loop, and what the start adds to each step of its first
        // 20 ms, is small next to the steps the loop takes anyway (its 99th percentile)
        var clip = Clip(path);
        var s = clip.samples;
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]) / 32768f;
        Array.Sort(steps);
        float p99 = steps[(int)(0.99 * (steps.Length - 1))];
        var f = new VoiceFeed(clip.sampleRate);
        f.Play(clip, loop: true);
        float prev = 0f, worst = 0f;
        for (int i = 0; i < clip.sampleRate / 50; i++)
        {
            float y = f.Next(), own = i == 0 ? 0f : Math.Abs(s[i] - s[i - 1]) / 32768f;
            worst = Math.Max(worst, Math.Abs(y - prev) - own);
            prev = y;
        }
        Assert.True(worst <= p99 / 4, $"the start adds a step of {worst:F4}, where the loop's steps are {p99:F4} (99th percentile)");
    }

    [Theory]
    [InlineData("sound/bike rise")]
    [InlineData("sound/bike idle")]
    public void Engine_loop_starts_at_a_rising_zero_crossing(string path)
    {
        var s = Clip(path).samples;
        int peak = Peak(s);
        Assert.True(s[0] >= 0 && s[^1] < 0, $"loop starts at {s[0]} after {s[^1]}");
        Assert.True(s[0] < peak / 50, $"loop starts at {s[0]}, far from silence (peak {peak})");
    }

    /// <summary>Share of a clip's energy between two frequencies, from the spectrum of its loudest
    /// stretch (up to 0.75 s); only bins up to 3 kHz are counted, where the body of these sounds lies.</summary>
    static double BandShare(short[] s, double lo, double hi)
    {
        int n = Math.Min(s.Length, 16384), at = 0;
        double best = -1;
        for (int i = 0; i + n <= s.Length; i += 2048) { double e = Rms(s, i, n); if (e > best) { best = e; at = i; } }
        double total = 0, band = 0;
        for (int k = 1; k * 22050.0 / n < 3000; k++)
        {
            double re = 0, im = 0, w = 2 * Math.PI * k / n;
            for (int i = 0; i < n; i++) { re += s[at + i] * Math.Cos(w * i); im += s[at + i] * Math.Sin(w * i); }
            double f = k * 22050.0 / n, p = re * re + im * im;
            total += p;
            if (f >= lo && f < hi) band += p;
        }
        return band / total;
    }

    [Theory]
    [InlineData("sound/BLAST")]
    [InlineData("sound/bike rise")]
    [InlineData("sound/bike idle")]
    public void Blast_and_engine_keep_a_body_that_small_speakers_can_play(string path)
    {
        var s = Clip(path).samples;
        double low = BandShare(s, 0, 80), body = BandShare(s, 150, 400);
        Assert.True(low < 0.6, $"{low:P0} of the energy under 80 Hz");
        Assert.True(body > 0.1, $"only {body:P0} of the energy between 150 and 400 Hz");
    }

    /// <summary>Share of a tone's energy (dB) lying more than 80 Hz from every harmonic of its
    /// fundamental, over the held middle of the clip: what clipping folds back as aliases.</summary>
    static double OffHarmonic(short[] s, double f0)
    {
        int at = s.Length / 8, n = s.Length * 3 / 4;
        double total = 0, off = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double re = 0, im = 0, w = 2 * Math.PI * k / n;
            for (int i = 0; i < n; i++)
            {
                double x = s[at + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
                re += x * Math.Cos(w * i); im += x * Math.Sin(w * i);
            }
            double f = k * 22050.0 / n, p = re * re + im * im, h = Math.Round(f / f0) * f0;
            total += p;
            if (h == 0 || Math.Abs(f - h) > 80) off += p;
        }
        return 10 * Math.Log10(off / total);
    }

    [Theory]
    [InlineData("sound/countdown", 880)]
    [InlineData("sound/go", 1760)]
    public void Beeps_stay_clean_tones_with_nothing_between_their_harmonics(string path, double f0)
    {
        double off = OffHarmonic(Clip(path).samples, f0);
        Assert.True(off < -60, $"{off:F1} dB of the energy lies between the harmonics");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Rendering_is_repeatable(string path)
    {
        // a clip rendered ahead on a worker thread is the same as one rendered on the spot
        SoundBank.RenderAhead();
        var ahead = SoundBank.Create(path);
        var again = SoundBank.Create(path);
        Assert.NotSame(Clip(path), again);
        Assert.NotSame(ahead, again);
        Assert.Equal(Clip(path).samples, again.samples);
        Assert.Equal(ahead.samples, again.samples);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("sound/")]
    [InlineData("sound/Coin")]
    [InlineData("sound/coin ")]
    [InlineData("music/play_area")]
    public void Unknown_path_gives_no_clip(string path) => Assert.Null(SoundBank.Create(path));
}
