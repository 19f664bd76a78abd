// Tests of the mix table: every place a clip plays, at the level its row says, heard through the recording device.
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Runs whole scenes through a recording audio device and checks which clips play, how often and
/// how loud, against the rows of SoundUses and the levels of SoundBank. Listen starts a scene and
/// hands back the running race with its recorder; a test then sets game flags or input, steps the
/// simulation 35 times per second of play, and reads the recorder. One-shots are counted in
/// rec.shots, while looping sounds are followed as entries of rec.Voices. Several tests drive the
/// game through static flags, so the scene has to be started before they are set.
/// </summary>
public class SoundUseTests
{
    const float Frame = GameSetup.FixedStep;

    /// <summary>
    /// Sound and music preferences are written before the caller's own, so a test can override them
    /// or add keys such as the wheel's. keepVoices is set because tests look up voices after the
    /// scene has been stepped.
    /// </summary>
    static (Race r, RecordingAudio rec) Listen(string scene, Action<PrefStore> prefs = null)
    {
        var rec = new RecordingAudio { keepVoices = true };
        var r = Race.Start(scene, p => { p.SetInt("sound", 2); p.SetInt("music_on", 1); prefs?.Invoke(p); }, audio: rec);
        return (r, rec);
    }

    [Fact]
    public void Every_clip_of_the_bank_has_a_place_at_the_volume_it_was_levelled_for()
    {
        // The two loops check both directions: each bank clip needs a use at its own volume, and
        // each use must name a clip the bank has. A clip may have further uses at other volumes,
        // since one matching row is enough.
        foreach (var path in SoundBank.Paths)
        {
            var e = SoundBank.Find(path).Value;
            Assert.Contains(SoundUses.All, u => u.Clip == path && Math.Abs(u.Volume - e.Volume) < 1e-4f);
        }
        foreach (var u in SoundUses.All)
        {
            Assert.NotNull(SoundBank.Find(u.Clip));
            Assert.InRange(u.Heard, -40f, -12f);
        }
        Assert.Equal(SoundUses.All.Count, SoundUses.All.Select(u => u.Place).Distinct().Count());
        // the race's own clicks sit under every race effect, the music ducks about 10 dB under a power-up
        foreach (var fx in new[] { SoundUses.Crash, SoundUses.ShieldSmash, SoundUses.Pickup, SoundUses.CoinPickup, SoundUses.ClosePass, SoundUses.BrakeSqueal })
            Assert.True(SoundUses.RaceClick.Heard < fx.Heard, $"the race click is heard over {fx.Place}");
        Assert.InRange(SoundUses.RaceMusic.Heard - SoundUses.RaceMusicUnderPowerUp.Heard, 8f, 12f);
        Assert.True(SoundUses.EngineIdle.Heard < SoundUses.RaceMusic.Heard - 3f, "the idling engine sits over the music");
    }

    /// <summary>
    /// Takes seconds and turns them into sample indexes of the voice's recorded output, so 2 to 4 s
    /// at a rate of 22050 reads samples 44100 to 88200.
    /// </summary>
    static double Heard(RecordingAudio.Voice v, double from, double to, int rate) =>
        Loudness.Integrated(v.Heard((int)(from * rate), (int)(to * rate)), rate);

    [Fact]
    public void The_result_music_is_heard_as_loud_as_on_the_menu_pages()
    {
        var (r, rec) = Listen("Endless");
        r.Ride().Ghost();
        r.Step(5 * 35);
        var music = rec.Voices.First(v => v.clipName == "sound/play_area");
        // Only the last 4 of about 5 s are measured, which keeps the opening of the music out of
        // the integrated level.
        double race = Heard(music, rec.Seconds - 4, rec.Seconds, rec.sampleRate);
        Assert.InRange(race, SoundUses.RaceMusic.Heard - 2, SoundUses.RaceMusic.Heard + 2);
        GameController.isLevelFailed = true;
        r.Step(2);
        // The window opens two steps after the failure, so the race music before it cannot weigh
        // on the result level.
        double from = rec.Seconds;
        r.Step(10 * 35);
        var result = rec.Voices.First(v => v.clipName == "sound/menu_and_complete_fail");
        double heard = Heard(result, from, rec.Seconds, rec.sampleRate);
        Assert.InRange(heard, SoundUses.MenuMusic.Heard - 1.5, SoundUses.MenuMusic.Heard + 1.5);
    }

    [Fact]
    public void The_level_complete_screen_plays_the_win_once()
    {
        var (r, rec) = Listen("2");
        r.Ride().Ghost();
        r.Step(35);
        PlayerController.thisLevelCash = 3000;
        GameController.isLevelComplete = true;
        r.Step(3 * 35);
        Assert.Single(rec.shots, s => s.Clip == "sound/win");
        r.Find<LevelComplete>().isShowScreen = true;   // the screen shown again (after the shop)
        r.Step(35);
        Assert.Single(rec.shots, s => s.Clip == "sound/win");
    }

    [Fact]
    public void The_wheel_ticks_once_for_every_segment_that_passes_the_needle()
    {
        var (r, rec) = Listen("SpinWheel", p => p.SetInt(Keys.SpinWheel, 2));
        r.Step(10);
        var rc = r.Find<SpinRotationController>();
        var wheel = rc.spinWheel.transform;
        float last = wheel.localEulerAngles.Z, turned = 0f, seg = 360f / SpinWheelScenes.Segments.Length;
        int passed = 0;
        void Turn()
        {
            // Euler angles wrap, so the difference is brought back to the short way round: 350 to
            // 10 degrees gives -340, which becomes +20. This holds while the wheel turns less than
            // half a circle per step, hence a call after each single step.
            float d = wheel.localEulerAngles.Z - last;
            while (d > 180f) d -= 360f;
            while (d < -180f) d += 360f;
            last = wheel.localEulerAngles.Z;
            // segment edges lie half a segment from each centre; the needle is at the top
            passed += Math.Abs((int)MathF.Floor((turned + d + seg / 2) / seg) - (int)MathF.Floor((turned + seg / 2) / seg));
            // The sum is left unwrapped so the floor counts on through full turns. With 45 degree
            // segments, going from 20 to 25 takes (angle + 22.5) / 45 from 0.94 to 1.06, which is
            // one edge passed.
            turned += d;
        }
        rc.OnPlaySpinClick();
        for (int f = 0; f < 3 * 35; f++) { r.Step(); Turn(); }
        int fast = rec.shots.Count(s => s.Clip == "sound/spin_rotation");
        Assert.Equal(passed, fast);
        Assert.Equal(passed, r.Find<WheelSound>().passed);
        Assert.Contains(rec.Voices, v => v.clipName == "sound/spin" && v.framePeak > 0.01f);
        rc.OnStopClick();
        // Marks where the shots after the stop click begin. The first of them is exempt from the
        // check below; from the second on, the fast tick must be gone.
        int stopAt = rec.shots.Count;
        // Ends when the wheel is both at rest and touchable again, or after 20 s, so a wheel that
        // never stops fails the test instead of hanging it.
        for (int f = 0; f < 20 * 35 && !(rc.isTouchEnable && rc.rotaionSpeed <= 0f); f++) { r.Step(); Turn(); }
        Assert.True(rc.rotaionSpeed <= 0f, "the wheel never came to rest");
        int ticks = rec.shots.Count(s => s.Clip is "sound/spin_rotation" or "sound/spin_stopping");
        Assert.Equal(passed, ticks);
        Assert.All(rec.shots.Skip(stopAt + 1), s => Assert.NotEqual("sound/spin_rotation", s.Clip));
        // slowing, the ticks come further apart
        var times = rec.shots.Where(s => s.Clip == "sound/spin_stopping").Select(s => s.At).ToList();
        // The comparison of first and last gaps needs distinct ticks at both ends.
        Assert.True(times.Count > 4);
        Assert.True(times[^1] - times[^2] > 2 * (times[1] - times[0]), "the ticks do not slow with the wheel");
        // at rest: nothing ticks and the whirr is gone
        int Ticks() => rec.shots.Count(s => s.Clip is "sound/spin_rotation" or "sound/spin_stopping");
        int before = Ticks();
        r.Step(35);
        Assert.Equal(before, Ticks());
        Assert.Single(rec.shots, s => s.Clip == "sound/win");
        Assert.DoesNotContain(rec.Voices, v => v.clipName == "sound/spin" && v.framePeak > 0f);
    }

    [Fact]
    public void The_wheel_after_a_race_ticks_with_its_segments_and_whirrs_while_it_turns()
    {
        var (r, rec) = Listen(SceneIds.SpinWheelAfterRaceName, p => p.SetInt(Keys.SpinWheel, 1));
        r.Step(2 * 35);   // it opens turning
        var sound = r.Find<WheelSound>();
        Assert.True(sound.passed > 5, $"{sound.passed} segments passed in 2 s");
        Assert.Contains(rec.Voices, v => v.clipName == "sound/spin" && v.framePeak > 0.01f);
        r.Find<spin_stop>().Onclick();
        for (int f = 0; f < 30 * 35 && !spin_rotation.isTouchEnable; f++) r.Step();
        Assert.True(spin_rotation.isTouchEnable, "the wheel never stopped");
        r.Step(35);
        // Here the wheel's own count is the reference; the test above checks that count against
        // the measured angle.
        Assert.Equal(sound.passed, rec.shots.Count(s => s.Clip is "sound/spin_rotation" or "sound/spin_stopping"));
        Assert.Single(rec.shots, s => s.Clip == "sound/win");
        Assert.DoesNotContain(rec.Voices, v => v.clipName == "sound/spin" && v.framePeak > 0f);
    }

    [Fact]
    public void The_engine_revs_glide_after_the_throttle()
    {
        var (r, rec) = Listen("Endless");
        r.input.Hold(Key.Up, 0, 8 * 35);
        r.UntilStart();
        r.Ghost();
        r.Step(14 * 35);   // throttle released at 8 s: coasting down to the coasting speed
        Assert.InRange(SpeedoMeter.speed_kmph, 30f, 45f);
        var engine = rec.Voices.First(v => v.clipName != null && v.clipName.StartsWith("sound/bike"));
        // The voice can change clip as the revs rise, so pitch alone is not comparable. Scaling by
        // a base rate per clip puts both on one scale: pitch 0.5 on the rise clip gives 70, pitch
        // 1 on another gives 38.
        double Rate() => engine.clipName == "sound/bike rise" ? 140 * engine.pitch : 38 * engine.pitch;
        int press = Time.frameCount;
        // Hold takes absolute frame numbers, so the press is offset by the current frame; its 100
        // frames outlast the 20 that are sampled.
        r.input.Hold(Key.Up, press, press + 100);
        var rates = new List<double>();
        for (int f = 0; f < 20; f++) { r.Step(); rates.Add(Rate()); }
        double from = rates[0], to = rates[^1];
        // Measures the 10 to 90 % rise time. For revs going from 60 to 160 the marks are 70 and
        // 150; if they are reached 7 steps apart, that is 0.2 s. An instant jump would give 0 and
        // fail the lower bound.
        int t10 = rates.FindIndex(x => x >= from + 0.1 * (to - from)), t90 = rates.FindIndex(x => x >= from + 0.9 * (to - from));
        Assert.True(to > 2 * from, $"revs {from:F0} -> {to:F0} Hz");
        Assert.InRange((t90 - t10) * Frame, 0.14, 0.32);
    }

    [Fact]
    public void The_gift_box_sings_as_it_bursts_open()
    {
        var (r, rec) = Listen("14");
        r.Ride();
        r.Step(10);
        PlayerController.isGotGiftBox = true;
        GameController.isLevelFailed = true;
        r.Step(35 * 2 + 22);
        var gb = GameObject.Find("GifBoxContainer").GetComponent<GiftBoxController>();
        // The box takes three clicks to burst, with 30 steps after each for it to react.
        for (int i = 0; i < 3; i++) { gb.OnGiftBoxClick(); r.Step(30); }
        Assert.False(gb.box.activeSelf);
        Assert.Single(rec.shots, s => s.Clip == "sound/gift");
        Assert.Contains(rec.Voices, v => v.clipName == "sound/Box blast ");
    }
}
