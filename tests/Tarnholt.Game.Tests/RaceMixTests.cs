// Tests of the race mix heard through the recording device.
using Tarnholt.Game;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>Races heard through the recording device: what the speakers would get, summed and limited.</summary>
public class RaceMixTests
{
    const float Frame = GameSetup.FixedStep;

    static (Race r, RecordingAudio rec) Listen(string scene = "Endless")
    {
        var rec = new RecordingAudio();
        var r = Race.Start(scene, p => { p.SetInt("sound", 2); p.SetInt("music_on", 1); }, audio: rec);
        return (r, rec);
    }

    /// <summary>The engine's voice: the pedal's source, which plays the engine loops (the squeal has its own).</summary>
    static bool IsEngine(RecordingAudio.Voice v) => v.clipName != null && v.clipName.StartsWith("sound/bike");
    static RecordingAudio.Voice Engine(RecordingAudio rec) => rec.Voices.FirstOrDefault(IsEngine);

    /// <summary>A close pass as the riding volume reports it: a vehicle slipping out of it.</summary>
    static void ClosePassBy(Race r)
    {
        var car = GameObject.FindGameObjectsWithTag(Tags.Vehicle).Select(v => v.GetComponent<Collider>()).First(c => c != null);
        r.Find<ClosePass>().OnTriggerExit(car);
    }

    /// <summary>The shield as a power-up runs it: the bike's colliders turn to triggers, so traffic is smashed, not hit.</summary>
    static void Shield(Race r, bool on)
    {
        PlayerController.isGotShield = on;
        foreach (var c in r.Bike.GetComponents<Collider>()) c.isTrigger = on;
    }

    [Fact]
    public void Busy_race_stays_under_full_scale_and_the_engine_follows_the_bike()
    {
        var (r, rec) = Listen();
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        var pause = r.Find<PauseController>();

        // from rest to speed, with a pause on the way
        var rise = new List<(float Kmph, float Pitch)>();
        int pausedFrames = 0;
        for (int f = 0; f < 16 * 35; f++)
        {
            if (f == 8 * 35) pause.OnPauseClick();
            if (f == 9 * 35) pause.OnResumeClick();
            bool wasPaused = GameController.isPaused;
            r.Step();
            var engine = Engine(rec);
            Assert.NotNull(engine);
            if (wasPaused && GameController.isPaused)
            {
                // the first paused frame carries the short fade; after it the engine is silent
                if (++pausedFrames > 1) Assert.Equal(0f, engine.framePeak);
            }
            else if (!wasPaused && !GameController.isPaused)
            {
                Assert.True(engine.framePeak > 0.02f, $"engine silent at {SpeedoMeter.speed_kmph:F0} km/h, {rec.Seconds:F2} s");
                if (engine.clipName == "sound/bike rise") rise.Add((SpeedoMeter.speed_kmph, engine.pitch));
            }
        }
        Assert.True(pausedFrames >= 34, $"paused for {pausedFrames} frames");   // a second, and the overlay's slide out
        Assert.True(rec.shots.Count(s => s.Clip == "sound/click") >= 2, "the pause and resume clicks");

        // the pitch climbs with the speed, by more than a fifth from a standstill to 100 km/h
        for (int i = 1; i < rise.Count; i++)
            if (rise[i].Kmph >= rise[i - 1].Kmph) Assert.True(rise[i].Pitch >= rise[i - 1].Pitch, $"pitch falls at {rise[i].Kmph:F0} km/h");
        float slow = rise.First(p => p.Kmph < 10).Pitch, fast = rise.First(p => p.Kmph >= 100).Pitch;
        Assert.True(fast / slow > 1.5f, $"pitch {slow:F2} at rest, {fast:F2} at 100 km/h");

        // a busy stretch: a close pass every 0.23 s, every other one doubled in the same frame, the
        // shield smashing what it meets, then the shield gone and the crash on top of it all
        Assert.True(SpeedoMeter.speed_kmph > 70f);
        int passes = 0, doubled = 0, passesBefore = ClosePass.countClosePass;
        double from = rec.Seconds;
        foreach (var c in r.Bike.GetComponents<Collider>()) c.enabled = true;
        Shield(r, true);
        for (int f = 0; f < 30 * 35 && !GameController.isLevelFailed; f++)
        {
            // the shield holds for 3 s and until it has smashed a car (15 s at most)
            if (PlayerController.isGotShield && (f >= 3 * 35 && PlayerController.countSmashedVehicles > 0 || f == 15 * 35)) Shield(r, false);
            if (f % 8 == 0 && SpeedoMeter.speed_kmph > 70f)
            {
                ClosePassBy(r); passes++;
                if (f % 16 == 0) { ClosePassBy(r); passes++; doubled++; }
            }
            r.Step();
        }
        Assert.True(GameController.isLevelFailed, "no crash in 30 s of traffic");
        Assert.True(passes >= 8);
        // every pass is heard, two in one frame as one (the traffic adds passes of its own)
        int counted = ClosePass.countClosePass - passesBefore;
        Assert.True(counted >= passes);
        Assert.InRange(r.e.audio.mergedShots, doubled, doubled + 2);   // a pass of the traffic's may land on one of ours
        Assert.Equal(counted - r.e.audio.mergedShots, rec.shots.Count(s => s.Clip == "sound/whoosh" && s.At >= from));
        Assert.True(PlayerController.countSmashedVehicles > 0, "the shield met no car");
        Assert.Contains(rec.Voices, v => v.clipName == "sound/CAR_CRASH2" && v.framePeak > 0.1f);

        // the crash stops the engine
        r.Step(2);
        Assert.Equal(0f, Engine(rec).framePeak);
        r.Step(35);

        float peak = rec.output.Max(MathF.Abs);
        Assert.True(peak < 1f && peak <= rec.limiter.ceiling + 1e-6f, $"summed output peaks at {peak}");
    }

    [Fact]
    public void Engine_keeps_running_when_the_throttle_is_released_or_the_brake_held()
    {
        var (r, rec) = Listen();
        // idle at the start, throttle to speed, coast, brake, coast again
        r.input.Hold(Key.Up, 80, 500).Hold(Key.Down, 700, 760);
        var heard = new HashSet<string>();
        var idle = new List<(float Kmph, float Pitch)>();
        int squealing = 0;
        for (int f = 0; f < 900; f++)
        {
            r.Step();
            var engine = Engine(rec);
            Assert.NotNull(engine);
            Assert.True(engine.framePeak > 0.01f, $"engine silent at frame {f}, {SpeedoMeter.speed_kmph:F0} km/h, on {engine.clipName}");
            heard.Add(engine.clipName);
            if (engine.clipName == "sound/bike idle") idle.Add((SpeedoMeter.speed_kmph, engine.pitch));
            // the squeal has a voice of its own: the engine sounds under it
            if (VoiceOf(rec, "sound/brake") is { framePeak: > 0.01f }) squealing++;
        }
        Assert.Equal(new[] { "sound/bike down", "sound/bike idle", "sound/bike rise" }, heard.Order().ToArray());
        Assert.True(squealing > 20, $"the squeal sounded for {squealing} frames");
        // ticking over, the engine is lower when the bike rolls slower
        float still = idle.Where(p => p.Kmph < 5).Max(p => p.Pitch), rolling = idle.Where(p => p.Kmph > 30).Min(p => p.Pitch);
        Assert.True(still < rolling, $"idle pitch {still:F2} at rest, {rolling:F2} rolling");
    }

    [Fact]
    public void Countdown_beeps_on_each_whole_second()
    {
        var (r, rec) = Listen();
        r.Step(80);
        var beeps = rec.shots.Where(s => s.Clip is "sound/countdown" or "sound/go").ToList();
        Assert.Equal(new[] { "sound/countdown", "sound/countdown", "sound/go" }, beeps.Select(b => b.Clip).ToArray());
        // the first beep comes in the first frame, the others as the countdown passes 1 s and 2 s
        Assert.InRange(beeps[0].At, 0, Frame);
        Assert.InRange(beeps[1].At - beeps[0].At, 1 - 1.5 * Frame, 1 + 0.5 * Frame);
        Assert.InRange(beeps[2].At - beeps[1].At, 1 - 0.5 * Frame, 1 + 0.5 * Frame);
        // on the race's own clock: 0, 1 and 2 s, "go" heard in the race's first step
        Assert.Equal(1.0, beeps[1].At, 3);
        Assert.Equal(2.0, beeps[2].At, 3);
    }

    static RecordingAudio.Voice VoiceOf(RecordingAudio rec, params string[] clips) => rec.Voices.FirstOrDefault(v => clips.Contains(v.clipName));
    static readonly string[] Music = { "sound/play_area" };
    static readonly string[] Hum = { "sound/power_up_loop", "sound/power_up_start" };

    /// <summary>Loudness of a stretch of the recording, with the stretches where a one-shot of a clip
    /// plays (up to its length from its start) taken out.</summary>
    static double LoudnessWithout(RecordingAudio rec, double from, double to, string shot, double shotLength)
    {
        var kept = new List<float>();
        for (int i = (int)(from * rec.sampleRate); i < Math.Min(rec.output.Count, (int)(to * rec.sampleRate)); i++)
        {
            double t = i / (double)rec.sampleRate;
            if (!rec.shots.Any(s => s.Clip == shot && t >= s.At && t < s.At + shotLength)) kept.Add(rec.output[i]);
        }
        return Loudness.Integrated(kept.ToArray(), rec.sampleRate);
    }

    [Theory]
    [InlineData(2)]   // effects on, as a player has them
    [InlineData(1)]
    public void A_paused_race_is_silent_but_for_the_panel_clicks(int sound)
    {
        var rec = new RecordingAudio();
        var r = Race.Start("Endless", p => { p.SetInt("sound", sound); p.SetInt("music_on", 1); }, audio: rec);
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        r.Step(4 * 35);
        Assert.True(VoiceOf(rec, Music).framePeak > 0.01f, "the music plays before the pause");
        var pause = r.Find<PauseController>();
        pause.OnPauseClick();
        r.Step();   // the music fades out over its first few milliseconds
        double from = rec.Seconds;
        for (int f = 0; f < 3 * 35; f++)
        {
            r.Step();
            Assert.Equal(0f, VoiceOf(rec, Music).framePeak);
        }
        double to = rec.Seconds;
        pause.OnResumeClick();
        r.Step(2 * 35);
        Assert.False(GameController.isPaused);
        Assert.True(VoiceOf(rec, Music).framePeak > 0.01f, "the music comes back with the race");
        Assert.True(LoudnessWithout(rec, from, to, "sound/click", 0.12) < -60, "the pause is heard");
    }

    [Theory]
    [InlineData("booster")]
    [InlineData("magnet")]
    [InlineData("shield")]
    public void A_pause_holds_the_power_up_hum_and_the_music_stays_ducked_until_the_power_up_ends(string kind)
    {
        var (r, rec) = Listen();
        r.e.prefs.SetInt(kind, 1);
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        r.Step(2 * 35);
        var pc = r.Find<PowerUpsController>();
        if (kind == "booster") pc.OnBoosterClick(); else if (kind == "magnet") pc.OnMagnetClick(); else pc.OnShieldClick();
        r.Step(2 * 35);
        var hum = VoiceOf(rec, Hum);
        Assert.Equal("sound/power_up_loop", hum.clipName);
        Assert.True(hum.framePeak > 0.01f);
        var pause = r.Find<PauseController>();
        pause.OnPauseClick();
        for (int f = 0; f < 2 * 35; f++)
        {
            r.Step();
            if (f < 1) continue;
            // held, not restarted: nothing of the hum or the music sounds in the pause
            Assert.Equal(0f, hum.framePeak);
            Assert.Equal(0f, VoiceOf(rec, Music).framePeak);
        }
        pause.OnResumeClick();
        int heard = 0;
        bool running() => PlayerController.isGotBooster || PlayerController.isGotMagnet || PlayerController.isGotShield;
        while (GameController.isPaused) r.Step();
        int from = rec.output.Count;
        var music = VoiceOf(rec, Music);
        for (int f = 0; f < 25 * 35 && running(); f++)
        {
            r.Step();
            if (hum.framePeak > 0.01f) heard++;
            // under the hum, not gone: the music at its ducked row's level
            Assert.Equal(SoundUses.RaceMusicUnderPowerUp.Volume, music.volume, 3);
            Assert.True(music.framePeak > 0f, "the music is cut under the power-up");
        }
        Assert.False(running());
        Assert.True(heard > 35, $"the hum came back for {heard} frames");
        // the hum took on without a click
        var click = ClickMeter.Worst(rec.output, rec.sampleRate, from);
        Assert.True(click.Ratio < 1.5, $"a step of {click.Step:F3} at {click.At:F2} s against {click.Neighbourhood:F3} around it");
        r.Step(35);
        Assert.Equal(SoundUses.RaceMusic.Volume, music.volume, 3);
        Assert.True(music.framePeak > 0.01f, "the music comes back up once the power-up is over");
        Assert.Equal(0f, hum.framePeak);
    }

    [Fact]
    public void The_engine_loop_never_repeats_alike_at_a_steady_speed()
    {
        var rec = new RecordingAudio { keepVoices = true };
        var r = Race.Start("Endless", p => { p.SetInt("sound", 2); p.SetInt("music_on", 2); }, audio: rec);
        r.input.Hold(Key.Up, 0, 100000);
        r.UntilStart();
        r.Ghost();
        r.Step(30 * 35);   // flat out at top speed
        var engine = rec.Voices.First(v => v.clipName == "sound/bike rise");
        int n = rec.sampleRate * 8, from = rec.output.Count;
        r.Step(8 * 35);
        // the engine's voices summed, against the same stretch one loop later: alike would be 1
        var sum = new float[n];
        foreach (var v in rec.Voices.Where(v => v.clipName == "sound/bike rise"))
        {
            var x = v.Heard(from, from + n);
            for (int i = 0; i < n; i++) sum[i] += x[i];
        }
        // what repeats audibly is the loop's pattern (its puffs and wobbles), not its firing: compare the
        // envelopes of its upper band (the signal's second difference, in 5 ms frames) a loop apart
        int frame = rec.sampleRate / 200;
        var env = new double[n / frame];
        for (int f = 0; f < env.Length; f++)
        {
            double e = 0;
            for (int i = Math.Max(2, f * frame); i < (f + 1) * frame; i++) { double d = sum[i] - 2 * sum[i - 1] + sum[i - 2]; e += d * d; }
            env[f] = Math.Sqrt(e / frame);
        }
        double periodFrames = 2.0 / engine.pitch * 200;
        int len = 200;   // a second of envelope
        double worst = 0;
        for (int at = 0; at + (int)periodFrames + 3 + len < env.Length; at += 25)
            for (int lag = (int)periodFrames - 2; lag <= (int)periodFrames + 2; lag++)
            {
                double ma = 0, mb = 0;
                for (int i = 0; i < len; i++) { ma += env[at + i]; mb += env[at + lag + i]; }
                ma /= len; mb /= len;
                double ab = 0, aa = 0, bb = 0;
                for (int i = 0; i < len; i++) { double a = env[at + i] - ma, b = env[at + lag + i] - mb; ab += a * b; aa += a * a; bb += b * b; }
                worst = Math.Max(worst, ab / Math.Sqrt(aa * bb));
            }
        // (the loop played alone correlates at 0.95)
        Assert.True(worst < 0.935, $"a stretch of the engine and the same one a loop later correlate at {worst:F3}");
    }
}
