// A software sound device that mixes and records every voice, for headless runs and tests.
namespace Tarnholt.Platform;

/// <summary>A sound device with no sound card behind it: it mixes every voice in software at one
/// sample rate, as the speakers would get it (each voice's feed with its level, pitch and fades, one-shots summed),
/// sends the sum through the same soft limiter as the real device, and keeps all it played.
/// Headless runs and tests listen through it.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly int sampleRate;
    public readonly SoftLimiter limiter;
    /// <summary>Everything played, after the limiter.</summary>
    public readonly List<float> output = new();
    /// <summary>The loudest sample of the sum before the limiter, and how many went over full scale.</summary>
    public float mixPeak;
    public int overs;
    /// <summary>Every one-shot started: its clip and the time it began, in seconds of output.</summary>
    public readonly List<(string Clip, double At)> shots = new();
    /// <summary>Seconds of sound played so far.</summary>
    public double Seconds => output.Count / (double)sampleRate;

    public sealed class Voice
    {
        public readonly VoiceFeed feed;
        public float volume = 1f, pitch = 1f;
        /// <summary>The loudest sample this voice sent in the last frame (after its volume).</summary>
        public float framePeak;
        public bool released;
        internal float prev, cur, frac;
        /// <summary>With <see cref="keepVoices"/>: what this voice sent, from output sample <see cref="firstSample"/> on.</summary>
        public readonly List<float> heard = new();
        public int firstSample;
        internal Voice(int rate, int first) { feed = new VoiceFeed(rate); firstSample = first; }
        public string clipName => feed.clip?.name;

        /// <summary>What this voice sent over output samples [from, to), silence where it had not started.</summary>
        public float[] Heard(int from, int to)
        {
            var x = new float[Math.Max(0, to - from)];
            for (int i = 0; i < x.Length; i++)
            {
                int at = from + i - firstSample;
                if (at >= 0 && at < heard.Count) x[i] = heard[at];
            }
            return x;
        }
    }

    /// <summary>Keep each voice's own output as well as the sum (for measuring one voice inside the mix).</summary>
    public bool keepVoices;

    sealed class Shot { public AudioClip clip; public double pos; public float volume; }

    readonly List<Voice> _voices = new();
    readonly List<Shot> _shots = new();
    double _due;
    float[] _block = Array.Empty<float>();

    public RecordingAudio(int sampleRate = 22050)
    {
        this.sampleRate = sampleRate;
        limiter = new SoftLimiter(sampleRate);
    }

    public bool Ready => true;
    public IReadOnlyList<Voice> Voices => _voices;
    /// <summary>One-shots still sounding.</summary>
    public int ActiveShots => _shots.Count;

    public object CreateVoice(AudioClip clip)
    {
        var v = new Voice(clip?.sampleRate ?? sampleRate, output.Count);
        _voices.Add(v);
        return v;
    }

    static Voice V(object voice) => voice as Voice;

    public void Play(object voice, AudioClip clip, float volume, bool loop, float from = 0f)
    {
        if (V(voice) is not Voice v) return;
        v.volume = Math.Clamp(volume, 0f, 1f);
        v.feed.SetLevel(v.volume);
        v.feed.Play(clip, loop, from);
    }

    public void Pause(object voice) => V(voice)?.feed.Pause();
    public void Resume(object voice) => V(voice)?.feed.Resume();
    public void Stop(object voice) => V(voice)?.feed.Stop();
    public void SetVolume(object voice, float volume) { if (V(voice) is Voice v) v.feed.SetLevel(v.volume = Math.Clamp(volume, 0f, 1f)); }
    public void SetPitch(object voice, float pitch) { if (V(voice) is Voice v) v.feed.SetPitch(v.pitch = Math.Max(0f, pitch)); }
    public void SetFade(object voice, float seconds) { if (V(voice) is Voice v) v.feed.stopFade = seconds; }
    public bool IsPlaying(object voice) => V(voice)?.feed.Playing ?? false;

    public void Release(object voice)
    {
        if (V(voice) is not Voice v) return;
        v.feed.Stop();
        v.released = true;
    }

    public void OneShot(AudioClip clip, float volume)
    {
        if (clip == null || clip.samples.Length == 0) return;
        _shots.Add(new Shot { clip = clip, volume = Math.Clamp(volume, 0f, 1f) });
        shots.Add((clip.name, Seconds));
    }

    /// <summary>Plays the frame's time: mixes, limits and records it.</summary>
    public void Update(float dt)
    {
        _due += dt * sampleRate;
        int n = (int)_due;
        _due -= n;
        if (_block.Length < n) _block = new float[n];
        var block = _block.AsSpan(0, n);
        block.Clear();

        foreach (var v in _voices)
        {
            v.framePeak = 0f;
            // the feed plays at the voice's pitch and level; the device resamples only a clip made at another rate
            float step = v.feed.clip != null ? v.feed.clip.sampleRate / (float)sampleRate : 1f;
            for (int i = 0; i < n; i++)
            {
                v.frac += step;
                while (v.frac >= 1f) { v.prev = v.cur; v.cur = v.feed.Next(); v.frac -= 1f; }
                float y = v.prev + (v.cur - v.prev) * v.frac;
                block[i] += y;
                v.framePeak = MathF.Max(v.framePeak, MathF.Abs(y));
                if (keepVoices) v.heard.Add(y);
            }
        }
        _voices.RemoveAll(v => v.released && v.feed.Silent);

        foreach (var s in _shots)
        {
            double step = s.clip.sampleRate / (double)sampleRate;
            var src = s.clip.samples;
            for (int i = 0; i < n && s.pos < src.Length; i++, s.pos += step)
                block[i] += src[(int)s.pos] / 32768f * s.volume;
        }
        _shots.RemoveAll(s => s.pos >= s.clip.samples.Length);

        foreach (float x in block)
        {
            float a = MathF.Abs(x);
            if (a > mixPeak) mixPeak = a;
            if (a >= 1f) overs++;
        }
        limiter.Process(block, 1);
        foreach (float x in block) output.Add(x);
    }
}
