// Tests of the platform mix: meter, limiter, voice switching, pitch, merged one-shots.
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>The mix as the speakers get it: the loudness meter, the final limiter, how a voice
/// switches, stops and pauses, pitch and merged one-shots, heard through the recording device.</summary>
public class AudioMixTests
{
    const int Rate = 22050;

    static float[] Sine(double hz, double amp, double seconds, int rate = Rate)
    {
        var x = new float[(int)(seconds * rate)];
        for (int i = 0; i < x.Length; i++) x[i] = (float)(amp * Math.Sin(2 * Math.PI * hz * i / rate));
        return x;
    }

    static AudioClip Clip(string name, float[] x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(x[i], -1f, 1f) * 32767f);
        return new AudioClip(name, Rate, pcm);
    }

    static AudioClip Level(string name, float value, double seconds) =>
        Clip(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    // A 997 Hz tone at full scale reads -3.01 LUFS on a mono channel; every 20 dB down reads 20 LU less.
    [Theory]
    [InlineData(1.0, 48000, -3.01)]
    [InlineData(0.1, 48000, -23.01)]
    [InlineData(0.1, 22050, -23.01)]
    [InlineData(0.5, 22050, -9.03)]
    public void Loudness_reads_the_reference_tone(double amp, int rate, double lufs) =>
        Assert.Equal(lufs, Loudness.Integrated(Sine(997, amp, 3, rate), rate), 1);

    // The loudest 400 ms: a tone longer than that reads as the tone; a shorter one shares the window
    // with the silence after it (half the window: 3 LU less).
    [Theory]
    [InlineData(2.0, -23.01)]
    [InlineData(0.4, -23.01)]
    [InlineData(0.2, -26.02)]
    [InlineData(0.04, -33.01)]
    public void Momentary_loudness_is_that_of_the_loudest_400_ms(double seconds, double lufs)
    {
        var tone = Sine(997, 0.1, seconds);
        Assert.Equal(lufs, Loudness.MaxMomentary(tone, Rate), 1);
        // a quiet tail after it changes nothing
        var tail = tone.Concat(Sine(997, 0.01, 2)).ToArray();
        Assert.Equal(Math.Max(lufs, -43.01), Loudness.MaxMomentary(tail, Rate), 0);
    }

    [Fact]
    public void Loudness_gates_out_silence_and_quiet_stretches()
    {
        var tone = Sine(997, 0.1, 2);
        var withSilence = tone.Concat(new float[Rate * 4]).ToArray();
        var withWhisper = tone.Concat(Sine(997, 0.003, 4)).ToArray();   // 30 dB under: under the relative gate
        // only the few blocks that straddle the tone's end pull it down a little
        Assert.InRange(Loudness.Integrated(withSilence, Rate), -23.5, -22.9);
        Assert.InRange(Loudness.Integrated(withWhisper, Rate), -23.5, -22.9);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new float[Rate], Rate));
    }

    [Fact]
    public void Limiter_passes_quiet_sound_untouched_and_never_passes_its_ceiling()
    {
        double[] levels = { 0.3, 0.69, 0.8, 1.0, 1.5, 3.0, 8.0 };
        var peaks = new List<double>();
        foreach (double level in levels)
        {
            var lim = new SoftLimiter(Rate);
            var x = Sine(220, level, 0.5);
            var y = (float[])x.Clone();
            lim.Process(y, 1);
            double peak = y.Max(v => Math.Abs(v));
            peaks.Add(peak);
            Assert.True(peak <= lim.ceiling + 1e-6, $"a tone at {level} comes out at {peak}");
            if (level < lim.knee) Assert.Equal(x, y);
        }
        // louder in, never quieter out (up to float rounding once the ceiling is reached)
        for (int i = 1; i < peaks.Count; i++) Assert.True(peaks[i] >= peaks[i - 1] - 1e-5, $"{levels[i]} comes out under {levels[i - 1]}");
    }

    [Fact]
    public void Limiter_lets_go_after_a_loud_hit()
    {
        var lim = new SoftLimiter(Rate);
        var hit = Sine(220, 2.0, 0.1);
        lim.Process(hit, 1);
        var after = Sine(220, 0.5, 1.5);
        var y = (float[])after.Clone();
        lim.Process(y, 1);
        int late = Rate;   // a second on, the quiet tone is no longer turned down
        for (int i = late; i < y.Length; i++) Assert.Equal(after[i], y[i]);
        Assert.True(y.Take(Rate / 100).Max(Math.Abs) < 0.5f, "the gain drops at once and recovers slowly");
    }

    [Fact]
    public void Limiter_treats_the_channels_of_a_frame_alike()
    {
        var lim = new SoftLimiter(Rate);
        var stereo = new float[] { 1.4f, 0.2f, -1.6f, 0.1f };
        lim.Process(stereo, 2);
        Assert.Equal(1.4f / 0.2f, stereo[0] / stereo[1], 3);
        Assert.Equal(-1.6f / 0.1f, stereo[2] / stereo[3], 3);
    }

    static float[] Pull(VoiceFeed f, int n)
    {
        var o = new float[n];
        for (int i = 0; i < n; i++) o[i] = f.Next();
        return o;
    }

    static float MaxStep(float[] x)
    {
        float m = 0f;
        for (int i = 1; i < x.Length; i++) m = MathF.Max(m, MathF.Abs(x[i] - x[i - 1]));
        return m;
    }

    [Fact]
    public void Voice_switching_clips_crossfades_instead_of_jumping()
    {
        var up = Level("up", 0.5f, 1); var down = Level("down", -0.5f, 1);
        var f = new VoiceFeed(Rate);
        f.Play(up, loop: true);
        var before = Pull(f, 500);
        f.Play(down, loop: true);
        int fade = (int)(VoiceFeed.SwitchFade * Rate);
        var across = Pull(f, fade + 20);
        Assert.Equal(0.5f, before[^1], 3);
        Assert.Equal(-0.5f, across[^1], 3);
        // a jump of 1 spread over the fade: no sample moves by more than a few times 1/fade
        Assert.True(MaxStep(before.Concat(across).ToArray()) < 3f / fade, $"step {MaxStep(across)}");
        // and the switch is over within the 5-10 ms a player cannot hear as a gap
        Assert.InRange(VoiceFeed.SwitchFade, 0.005f, 0.01f);
    }

    [Fact]
    public void Voice_pauses_with_a_fade_and_resumes_where_it_stopped()
    {
        var ramp = new short[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (short)(i % 30000);
        var f = new VoiceFeed(Rate);
        f.Play(new AudioClip("ramp", Rate, ramp), loop: false);
        Pull(f, 1000);
        f.Pause();
        var fading = Pull(f, 400);
        Assert.False(f.Playing);
        Assert.All(fading.Skip(300), v => Assert.Equal(0f, v));
        Assert.True(MaxStep(fading) < 0.05f, "the pause cuts the sound");
        Assert.True(f.Silent);
        f.Resume();
        var back = Pull(f, 1000);
        Assert.True(f.Playing);
        // full level again where it left off: the clip's samples carry their own index
        float index = back[^1] * 32768f;
        Assert.InRange(index, 1000 + 999 - 1, 1000 + 1000 + 300);
    }

    [Fact]
    public void Voice_of_a_one_shot_clip_ends_by_itself()
    {
        var f = new VoiceFeed(Rate);
        f.Play(Level("blip", 0.3f, 0.01), loop: false);
        Pull(f, (int)(0.01 * Rate) + 2);
        Assert.False(f.Playing);
        Assert.True(f.Silent);
    }

    /// <summary>A scene with one source on a recording device; the test drives the engine.</summary>
    static (Engine e, RecordingAudio rec, AudioSource src) Player(AudioClip clip, bool loop)
    {
        var rec = new RecordingAudio(Rate);
        AudioSource src = null;
        var (e, _) = TestEngine.With(() =>
        {
            src = new GameObject("player").AddComponent<AudioSource>();
            src.clip = clip; src.loop = loop;
        }, audio: rec);
        return (e, rec, src);
    }

    static int Crossings(List<float> x, int from, int n)
    {
        int c = 0;
        for (int i = from + 1; i < from + n; i++) if (x[i - 1] < 0f != x[i] < 0f) c++;
        return c;
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.55f)]
    [InlineData(1.5f)]
    public void Source_pitch_plays_the_clip_faster_or_slower(float pitch)
    {
        var (e, rec, src) = Player(Clip("tone", Sine(441, 0.5, 2)), loop: true);
        src.pitch = pitch;
        src.Play();
        e.Run(70);   // two seconds
        int crossings = Crossings(rec.output, Rate / 2, Rate);
        Assert.InRange(crossings, 882 * pitch - 4, 882 * pitch + 4);   // 441 Hz: 882 a second at pitch 1
        Assert.Equal(pitch, rec.Voices.Single().pitch);
        Assert.InRange(src.time, 2f * pitch % 2f - 0.05f, 2f * pitch % 2f + 0.05f);
    }

    [Theory]
    [InlineData(VoiceFeed.SwitchFade)]
    [InlineData(0.2f)]
    public void Source_switched_off_fades_over_its_fade_time(float fade)
    {
        var (e, rec, src) = Player(Level("hum", 0.4f, 1), loop: true);
        src.fadeOut = fade;
        src.Play();
        e.Run(10);
        int at = rec.output.Count;
        src.enabled = false;
        e.Run(10);
        var tail = rec.output.Skip(at).ToList();
        int gone = tail.FindIndex(v => v == 0f);
        Assert.InRange(gone, fade * Rate - 2, fade * Rate + 2);
        Assert.True(tail[gone / 2] > 0.15f && tail[gone / 2] < 0.25f, "half way through the fade, half the level");
        Assert.All(tail.Skip(gone), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(0, 1)]   // the same frame: two close passes at once
    [InlineData(1, 1)]   // 29 ms on: still heard as one
    [InlineData(2, 2)]   // 57 ms on: a second sound
    public void Repeat_of_a_one_shot_within_50_ms_is_merged(int framesApart, int heard)
    {
        var whoosh = Level("whoosh", 0.2f, 0.3);
        var (e, rec, _) = Player(null, loop: false);
        e.Step();
        e.audio.OneShot(whoosh, 1f);
        e.Run(framesApart);
        e.audio.OneShot(whoosh, 1f);
        e.audio.OneShot(Level("click", 0.2f, 0.05), 1f);   // another clip is never merged
        e.Step();
        Assert.Equal(heard, rec.shots.Count(s => s.Clip == "whoosh"));
        Assert.Equal(2 - heard, e.audio.mergedShots);
        Assert.Single(rec.shots, s => s.Clip == "click");
    }

    [Fact]
    public void Recording_sums_the_voices_and_limits_the_sum()
    {
        var (e, rec, src) = Player(Level("bed", 0.6f, 1), loop: true);
        src.Play();
        e.Step();
        for (int i = 0; i < 3; i++) { e.audio.OneShot(Level($"hit{i}", 0.5f, 0.2), 1f); }
        e.Run(3);
        Assert.InRange(rec.mixPeak, 2.09f, 2.11f);                  // 0.6 + 3 x 0.5 before the limiter
        Assert.True(rec.overs > 0);
        Assert.True(rec.output.Max(Math.Abs) < rec.limiter.ceiling); // and under full scale after it
    }

    [Theory]
    [InlineData(1.0f, 0.4f)]
    [InlineData(0.2f, 1.0f)]
    public void A_volume_change_glides_inside_the_feed_instead_of_stepping(float from, float to)
    {
        var (e, rec, src) = Player(Clip("tone", Sine(441, 0.6, 2)), loop: true);
        src.volume = from;
        src.Play();
        e.Run(20);
        int at = rec.output.Count;
        src.volume = to;
        e.Run(20);
        // the sum's steps after the change are no larger than the tone's own at the louder level
        float own = (float)(2 * Math.PI * 441 / Rate * 0.6 * Math.Max(from, to));
        var c = ClickMeter.Worst(rec.output, Rate, at - Rate / 10, Rate / 5);
        Assert.True(c.Step <= own * 1.02f, $"a step of {c.Step:F4} where the tone moves by {own:F4}");
        // and it is at its new level a few milliseconds on
        float peak = rec.output.Skip(at + (int)(VoiceFeed.LevelRamp * Rate) + 200).Take(400).Max(MathF.Abs);
        Assert.InRange(peak, 0.6f * to * 0.97f, 0.6f * to * 1.03f);
    }

    [Fact]
    public void Dragging_a_slider_every_frame_is_heard_as_one_smooth_fade()
    {
        var (e, rec, src) = Player(Level("bed", 0.5f, 1), loop: true);
        src.Play();
        e.Run(5);
        int at = rec.output.Count;
        for (int f = 1; f <= 20; f++) { e.audio.masterVolume = 1f - f * 0.04f; e.Step(); }
        // a flat signal faded: its level never stands still between frames (no staircase) and never jumps
        var x = rec.output.Skip(at).Take((int)(19 * (Rate / 35.0))).ToArray();
        float worst = 0f;
        int longest = 0, run = 0;
        for (int i = 1; i < x.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(x[i] - x[i - 1]));
            run = x[i] == x[i - 1] ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        Assert.True(worst < 0.5f * 0.04f / 100, $"a step of {worst:F5}");
        Assert.True(longest < Rate / 200, $"the level stands still for {longest} samples between frames");
    }

    [Fact]
    public void A_pitch_change_glides_over_a_step_instead_of_jumping()
    {
        var (e, rec, src) = Player(Clip("tone", Sine(441, 0.5, 2)), loop: true);
        src.Play();
        e.Run(10);
        int at = rec.output.Count;
        src.pitch = 2f;
        e.Run(30);
        // the periods shorten over the ramp, not at once: half way through it, the tone is between the two
        int Crossings(int from, int n) { int c = 0; for (int i = from + 1; i < from + n; i++) if (rec.output[i - 1] < 0f != rec.output[i] < 0f) c++; return c; }
        int ramp = (int)(VoiceFeed.PitchRamp * Rate);
        int first = Crossings(at, ramp / 3), last = Crossings(at + 2 * ramp / 3, ramp / 3);
        Assert.True(last > first + 2, $"{first} crossings early in the ramp, {last} late in it");
        Assert.InRange(Crossings(at + 2 * ramp, Rate / 2), 882 - 4, 882 + 4);   // an octave up, 441 Hz a half second
    }

    [Fact]
    public void Two_sources_started_together_at_different_places_stay_exactly_that_far_apart()
    {
        var ramp = new short[2 * Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = (short)(i / 2);
        var clip = new AudioClip("ramp", Rate, ramp);
        var rec = new RecordingAudio(Rate) { keepVoices = true };
        AudioSource a = null, b = null;
        var (e, _) = TestEngine.With(() =>
        {
            a = new GameObject("a").AddComponent<AudioSource>(); a.clip = clip; a.loop = true;
            b = new GameObject("b").AddComponent<AudioSource>(); b.clip = clip; b.loop = true;
        }, audio: rec);
        e.Step();
        a.PlayFrom(0f); b.PlayFrom(1f);
        e.Run(20);
        a.pitch = b.pitch = 1.3f;   // the same glide for both keeps them in step
        e.Run(20);
        Assert.InRange(((b.time - a.time) % 2f + 2f) % 2f, 0.99f, 1.01f);
        var va = rec.Voices[0].heard; var vb = rec.Voices[1].heard;
        // past the fade-in, b reads the clip a second ahead of a, half its length round the loop
        for (int i = 400; i < va.Count; i += 997)
            Assert.InRange(Math.Abs(vb[i] - va[i]) * 32768f, Rate / 2 - 2, Rate / 2 + 2);
    }
}
