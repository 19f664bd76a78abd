// The three recorded runs of the mix bench.
using Tarnholt.Game;
using Tarnholt.Platform;

static class MixRuns
{
    public sealed class Report
    {
        public RecordingAudio rec;
        public readonly List<string> lines = new();
        public void Add(string s) => lines.Add(s);
    }

    const float Dt = GameSetup.FixedStep;

    static (Engine e, HeadlessBackend b, RecordingAudio rec) Start(string scene, Action<PrefStore> prefs)
    {
        var rec = new RecordingAudio { keepVoices = true };
        var b = new HeadlessBackend { Audio = rec };
        var e = new Engine(new EngineOptions { prefsInMemory = true, seed = 1, fixedStep = GameSetup.FixedStep }, b);
        e.prefs.SetInt("sound", 2); e.prefs.SetInt("music_on", 1);
        prefs?.Invoke(e.prefs);
        GameContent.Register(e);
        e.LoadSceneImmediate(e.scenes.IndexOf(scene));
        return (e, b, rec);
    }

    static void UntilStart(Engine e)
    {
        int i = 0;
        do { e.Step(); } while (++i < 200 && !GameController.isStartNow);
        // traffic passes through the bike: the runs hear the mix, not a crash
        foreach (var c in GameObject.FindWithTag(Tags.Player).GetComponents<Collider>()) c.enabled = false;
    }

    static int Frames(double seconds) => (int)Math.Round(seconds / Dt);

    /// <summary>The stretch [from, to) of the output with every one-shot of a clip cut out (up to len s from its start).</summary>
    static float[] Without(RecordingAudio rec, double from, double to, string clip, double len)
    {
        var kept = new List<float>();
        for (int i = (int)(from * rec.sampleRate); i < Math.Min(rec.output.Count, (int)(to * rec.sampleRate)); i++)
        {
            double t = i / (double)rec.sampleRate;
            bool inShot = false;
            foreach (var s in rec.shots) if (s.Clip == clip && t >= s.At && t < s.At + len) { inShot = true; break; }
            if (!inShot) kept.Add(rec.output[i]);
        }
        return kept.ToArray();
    }

    static string Lufs(double v) => double.IsNegativeInfinity(v) ? "silent" : $"{v:F1} LUFS";

    static double Pause(Engine e, RecordingAudio rec, double seconds)
    {
        var pause = e.FindFirst<PauseController>();
        pause.OnPauseClick();
        e.Step();   // the first paused frame carries the fades
        double from = rec.Seconds;
        e.Run(Frames(seconds));
        double to = rec.Seconds;
        pause.OnResumeClick();
        int guard = 0;
        while (GameController.isPaused && guard++ < 200) e.Step();
        return Loudness.Integrated(Without(rec, from, to, "sound/click", 0.12), rec.sampleRate);
    }

    /// <summary>Revs heard from the engine voice: its firing rate, from its clip's own rate and its pitch.</summary>
    static double FiringRate(RecordingAudio rec)
    {
        foreach (var v in rec.Voices)
        {
            if (v.clipName == "sound/bike rise") return 140.0 * v.pitch;
            if (v.clipName == "sound/bike idle") return 38.0 * v.pitch;
        }
        return double.NaN;
    }

    public static Report Race()
    {
        var (e, b, rec) = Start("Endless", null);
        var r = new Report { rec = rec };
        var s = b.script;
        UntilStart(e);
        int f0 = Time.frameCount;
        s.Hold(Key.Up, f0, f0 + Frames(9));
        e.Run(Frames(6));
        r.Add($"pause of 2.2 s at {SpeedoMeter.speed_kmph:F0} km/h: {Lufs(Pause(e, rec, 2.2))} (its clicks cut out)");
        e.Run(Frames(3));
        // coast down to the coasting speed, then open the throttle
        double coastFrom = rec.Seconds + 2.5;
        e.Run(Frames(6));
        double coasting = Against(rec, coastFrom, rec.Seconds);
        double kmph = SpeedoMeter.speed_kmph;
        var rates = new List<double>();
        int press = Time.frameCount;
        s.Hold(Key.Up, press, press + Frames(4));
        for (int i = 0; i < Frames(1); i++) { e.Step(); rates.Add(FiringRate(rec)); }
        // the revs the throttle is heading for: where they are half a second on (the bike speeds up after that)
        double before = rates[0], after = rates[Frames(0.5)];
        int t10 = rates.FindIndex(x => x >= before + 0.1 * (after - before)), t90 = rates.FindIndex(x => x >= before + 0.9 * (after - before));
        r.Add($"throttle at {kmph:F0} km/h: firing rate {rates[0]:F0} -> {after:F0} Hz, 10-90 % in {(t90 - t10) * Dt:F3} s (first frame {rates[0]:F0}, second {rates[1]:F0})");
        e.Run(Frames(3));
        // the engine against the music with the throttle open: the press's last 2.7 s
        r.Add($"engine against the music: throttle open {Against(rec, rec.Seconds - 3, rec.Seconds - 0.3):+0.0;-0.0} LU, coasting {coasting:+0.0;-0.0} LU");
        int brake = Time.frameCount;
        s.Hold(Key.Down, brake, brake + Frames(1.5));
        int engineSilent = 0;
        for (int i = 0; i < Frames(1.5); i++)
        {
            e.Step();
            if (!rec.Voices.Any(v => v.clipName is "sound/bike rise" or "sound/bike idle" or "sound/bike down" && v.framePeak > 0.005f)) engineSilent++;
        }
        r.Add($"brake 1.5 s: the engine silent for {engineSilent * Dt:F2} s of it");
        e.Run(Frames(3));
        // the music's volume set from 1 to 0.4 at once, then dragged back up over 20 frames, as the settings slider does
        var music = rec.Voices.First(v => v.clipName == "sound/play_area");
        int at = rec.output.Count;
        e.audio.groupVolume[(int)AudioGroup.Music] = 0.4f;
        e.Run(Frames(1));
        r.Add("music 1.0 -> 0.4 at once: " + ClickAt(music, rec, at));
        at = rec.output.Count;
        for (int i = 1; i <= 20; i++) { e.audio.groupVolume[(int)AudioGroup.Music] = 0.4f + 0.03f * i; e.Step(); }
        r.Add("music dragged 0.4 -> 1.0 over 20 frames: " + ClickAt(music, rec, at) + $", longest flat stretch {Flat(music, rec, at, rec.output.Count) * 1000.0 / rec.sampleRate:F0} ms of level");
        e.Run(Frames(2));
        return r;
    }

    public static Report PowerUps()
    {
        var (e, b, rec) = Start("Endless", p => { p.SetInt("booster", 1); p.SetInt("magnet", 1); });
        var r = new Report { rec = rec };
        b.script.Hold(Key.Up, 0, 100000);
        UntilStart(e);
        e.Run(Frames(3));
        var pc = e.FindFirst<PowerUpsController>();
        foreach (var (kind, press) in new (string, Action)[] { ("booster", pc.OnBoosterClick), ("magnet", pc.OnMagnetClick) })
        {
            press();
            double from = rec.Seconds;
            int pressed = rec.output.Count;
            e.Run(Frames(3));
            var hum = rec.Voices.FirstOrDefault(v => v.clipName is "sound/power_up_loop" or "sound/power_up_start");
            // the hum's start after the button's click
            int loopAt = pressed + (int)(0.32 * rec.sampleRate);
            if (hum != null) r.Add($"{kind}: the hum starting: " + ClickAt(hum, rec, loopAt));
            double paused = Pause(e, rec, 2.0);
            int resumed = rec.output.Count;
            e.Run(Frames(0.5));
            // the half second after the resume, the hum back at its level
            if (hum != null) r.Add($"{kind}: the hum after the resume: " + ClickAt(hum, rec, resumed + rec.sampleRate / 4));
            int guard = 0;
            while ((PlayerController.isGotBooster || PlayerController.isGotMagnet) && guard++ < 40 * 35) e.Step();
            double to = rec.Seconds;
            var music = MusicOf(rec, from, to);
            r.Add($"{kind}: pause inside it {Lufs(paused)}; the music under it {Lufs(music)}; power-up {to - from:F1} s");
            e.Run(Frames(2));
        }
        return r;
    }

    /// <summary>The worst step of one voice within a quarter second of an output sample, against its neighbourhood.</summary>
    public static string ClickAt(RecordingAudio.Voice v, RecordingAudio rec, int at)
    {
        int half = rec.sampleRate / 4;
        var x = v.Heard(Math.Max(0, at - half), at + half);
        var c = ClickMeter.Worst(x, rec.sampleRate);
        return $"worst step {c.Step:F4}, {c.Ratio:F2}x the 99.9th percentile around it ({c.Neighbourhood:F4})";
    }

    /// <summary>The longest stretch (samples) over which a voice's level envelope (its 5 ms peak) stands still while it is being changed.</summary>
    static int Flat(RecordingAudio.Voice v, RecordingAudio rec, int from, int to)
    {
        // the music moves under the level: its ratio to the same stretch of the clip would be exact, but the
        // voice's level target is what the feed reports, so read it from the gain steps of the voice instead
        var x = v.Heard(from, to);
        int win = rec.sampleRate / 200, longest = 0, run = 0;
        float prev = -1f;
        for (int i = 0; i + win <= x.Length; i += win)
        {
            float p = 0f;
            for (int j = i; j < i + win; j++) p = MathF.Max(p, MathF.Abs(x[j]));
            run = MathF.Abs(p - prev) < 1e-6f ? run + win : 0;
            longest = Math.Max(longest, run);
            prev = p;
        }
        return longest;
    }

    /// <summary>The engine's loudness less the music's over a stretch, each voice on its own.</summary>
    static double Against(RecordingAudio rec, double from, double to)
    {
        int a = (int)(from * rec.sampleRate), z = (int)(to * rec.sampleRate);
        var engine = new float[z - a];
        foreach (var v in rec.Voices)
        {
            if (v.clipName == null || !v.clipName.StartsWith("sound/bike")) continue;
            var x = v.Heard(a, z);
            for (int i = 0; i < x.Length; i++) engine[i] += x[i];
        }
        var music = rec.Voices.First(v => v.clipName == "sound/play_area").Heard(a, z);
        double e = Loudness.Integrated(engine, rec.sampleRate), m = Loudness.Integrated(music, rec.sampleRate);
        return e - m;
    }

    /// <summary>The music's own level over a stretch: the music voice's samples alone.</summary>
    static double MusicOf(RecordingAudio rec, double from, double to)
    {
        var v = rec.Voices.FirstOrDefault(x => x.clipName == "sound/play_area");
        if (v == null) return double.NegativeInfinity;
        var x = v.Heard((int)(from * rec.sampleRate), (int)(to * rec.sampleRate));
        return Loudness.Integrated(x, rec.sampleRate);
    }

    public static Report Wheel()
    {
        var (e, b, rec) = Start("SpinWheel", p => p.SetInt("spinwheel", 3));
        var r = new Report { rec = rec };
        e.Run(10);
        var rc = e.FindFirst<SpinRotationController>();
        var wheel = rc.spinWheel.transform;
        rc.OnPlaySpinClick();
        float last = wheel.localEulerAngles.Z, turned = 0f;
        int segments = 0, n = SpinWheelScenes.Segments.Length;
        double spinStart = rec.Seconds;
        for (int i = 0; i < Frames(3); i++) { e.Step(); Turn(); }
        rc.OnStopClick();
        int guard = 0;
        while ((rc.rotaionSpeed > 0f || !rc.isTouchEnable) && guard++ < 30 * 35) { e.Step(); Turn(); }
        double spinEnd = rec.Seconds;
        e.Run(Frames(1));
        int ticks = rec.shots.Count(s => s.At >= spinStart && s.Clip is "sound/click" or "sound/spin_rotation" or "sound/spin_stopping");
        r.Add($"spin of {spinEnd - spinStart:F1} s: {segments} segments passed the needle, {ticks} ticks fired as one-shots; voices {string.Join(", ", rec.Voices.Select(v => v.clipName).Distinct())}");
        return r;

        void Turn()
        {
            float z = wheel.localEulerAngles.Z, d = z - last;
            while (d > 180f) d -= 360f;
            while (d < -180f) d += 360f;
            float seg = 360f / n;
            segments += Math.Abs((int)MathF.Floor((turned + MathF.Abs(d)) / seg) - (int)MathF.Floor(turned / seg));
            turned += MathF.Abs(d);
            last = z;
        }
    }

    /// <summary>A 16-bit mono WAV of the recording.</summary>
    public static void Wav(string path, RecordingAudio rec)
    {
        using var w = new BinaryWriter(File.Create(path));
        int n = rec.output.Count;
        w.Write("RIFF"u8); w.Write(36 + 2 * n); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rec.sampleRate); w.Write(rec.sampleRate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(2 * n);
        foreach (float x in rec.output) w.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f));
    }
}
