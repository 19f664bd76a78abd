// Sound through raylib: one raylib sound per clip, voices and volumes.
using Raylib_cs;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>Sound through raylib. Each source's voice is a stream fed from its clip (wrapping round
/// without a gap when it loops, crossfading on a switch, its level and pitch ramped in the feed); one-shots play
/// from a few aliases of one raylib sound per clip (kept in <see cref="AudioClip.device"/>). The
/// final mix goes through a soft limiter attached as raylib's mixed-audio processor.
/// Without a sound device every call does nothing.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    const int OneShotVoices = 4;

    sealed class ClipSound
    {
        public RaylibAudio owner;
        public WeakReference<AudioClip> clip;
        public bool valid;
        public Sound sound;
        public readonly Sound[] pool = new Sound[OneShotVoices];
        public int poolCount, next;
    }

    /// <summary>One source's channel: a stream fed from its <see cref="VoiceFeed"/>, so clips
    /// crossfade on a switch, fade on a stop or pause, and glide to a new level or pitch.</summary>
    sealed class Voice
    {
        public bool live = true, released;
        public VoiceFeed feed;
        public AudioStream stream;
        public int rate;
        public bool streamMade, running;
        /// <summary>Buffers of pure silence fed in a row: after two, all sound queued before has played.</summary>
        public int quiet;
    }

    /// <summary>Frames per stream buffer (about 46 ms at 22 kHz; the stream keeps two).</summary>
    const int StreamFrames = 1024;
    readonly short[] _feed = new short[StreamFrames];

    readonly List<ClipSound> _clips = new();
    readonly List<Voice> _voices = new();
    bool _ready;

    /// <summary>The soft limiter on the final mix, run on the device's thread.</summary>
    static SoftLimiter _master;
    /// <summary>Set as the device closes: the mix fades to silence over <see cref="CloseFade"/> instead of being cut.</summary>
    static volatile bool _closing;
    static float _closeGain = 1f;
    const float CloseFade = 0.03f;

    public bool Ready => _ready;

    public RaylibAudio()
    {
        try
        {
            InitAudioDevice();
            _ready = IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Info($"audio: could not start the sound device ({e.Message})");
            _ready = false;
        }
        if (!_ready) { Log.Info("audio: no sound device; the game runs silent"); return; }
        // raylib mixes every voice into one float stereo buffer at the device's rate
        _master = new SoftLimiter(48000);
        _closing = false; _closeGain = 1f;
        AttachAudioMixedProcessor(&LimitMix);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void LimitMix(void* buffer, uint frames)
    {
        var m = _master;
        if (m == null || buffer == null) return;
        var mix = new Span<float>(buffer, (int)Math.Min(frames * 2u, int.MaxValue));
        m.Process(mix, 2);
        if (!_closing) return;
        float step = 1f / (CloseFade * 48000f);
        for (int i = 0; i + 1 < mix.Length; i += 2)
        {
            _closeGain = MathF.Max(0f, _closeGain - step);
            mix[i] *= _closeGain; mix[i + 1] *= _closeGain;
        }
    }

    ClipSound SoundOf(AudioClip clip)
    {
        if (clip == null) return null;
        if (clip.device is ClipSound cs && cs.owner == this) return cs.valid ? cs : null;
        cs = new ClipSound { owner = this, clip = new WeakReference<AudioClip>(clip) };
        clip.device = cs;
        _clips.Add(cs);
        var samples = clip.samples;
        if (samples == null || samples.Length == 0 || clip.sampleRate <= 0) return null;
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
            cs.sound = LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        cs.valid = IsSoundValid(cs.sound);
        if (!cs.valid) Log.Info($"audio: could not load clip \"{clip.name}\"");
        return cs.valid ? cs : null;
    }

    public object CreateVoice(AudioClip clip)
    {
        if (!_ready || clip == null || clip.sampleRate <= 0) return null;
        var v = new Voice { rate = clip.sampleRate, feed = new VoiceFeed(clip.sampleRate) };
        _voices.Add(v);
        return v;
    }

    static Voice Live(object voice) => voice is Voice v && v.live && !v.released ? v : null;

    public void Play(object voice, AudioClip clip, float volume, bool loop, float from = 0f)
    {
        if (!_ready || Live(voice) is not Voice v || clip == null || clip.samples.Length == 0) return;
        if (v.streamMade && v.rate != clip.sampleRate)
        {
            // a stream has one rate: a clip made at another gets a new one
            StopAudioStream(v.stream); UnloadAudioStream(v.stream);
            v.streamMade = v.running = false;
            var old = v.feed;
            v.feed = new VoiceFeed(clip.sampleRate) { stopFade = old.stopFade };
            v.feed.SetPitch(old.pitchTarget);
        }
        v.rate = clip.sampleRate;
        if (!v.streamMade)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            v.stream = LoadAudioStream((uint)v.rate, 16, 1);
            v.streamMade = true;
        }
        v.feed.SetLevel(volume);
        v.feed.Play(clip, loop, from);
        Run(v);
    }

    /// <summary>Keep the voice's stream playing and topped up.</summary>
    void Run(Voice v)
    {
        if (!v.streamMade) return;
        Feed(v);
        if (!v.running) { PlayAudioStream(v.stream); v.running = true; }
    }

    /// <summary>Refill every stream buffer the device has finished with.</summary>
    void Feed(Voice v)
    {
        while (IsAudioStreamProcessed(v.stream))
        {
            for (int i = 0; i < StreamFrames; i++)
                _feed[i] = (short)Math.Clamp((int)MathF.Round(v.feed.Next() * 32768f), short.MinValue, short.MaxValue);
            fixed (short* p = _feed) UpdateAudioStream(v.stream, p, StreamFrames);
            v.quiet = v.feed.Silent ? v.quiet + 1 : 0;
        }
    }

    public void Pause(object voice) { if (_ready && Live(voice) is Voice v) v.feed.Pause(); }
    public void Resume(object voice) { if (_ready && Live(voice) is Voice v) { v.feed.Resume(); Run(v); } }
    public void Stop(object voice) { if (_ready && Live(voice) is Voice v) v.feed.Stop(); }

    // the feed glides to a new level or pitch inside the samples it sends; the stream plays them as they come
    public void SetVolume(object voice, float volume) { if (_ready && Live(voice) is Voice v) v.feed.SetLevel(volume); }
    public void SetPitch(object voice, float pitch) { if (_ready && Live(voice) is Voice v) v.feed.SetPitch(pitch); }

    public void SetFade(object voice, float seconds) { if (Live(voice) is Voice v) v.feed.stopFade = seconds; }

    public bool IsPlaying(object voice) => _ready && Live(voice) is Voice v && v.feed.Playing;

    public void Release(object voice)
    {
        if (Live(voice) is not Voice v) return;
        v.feed.Stop();
        v.released = true;   // unloaded once its fade has played
    }

    void Unload(Voice v)
    {
        v.live = false;
        if (v.streamMade) { StopAudioStream(v.stream); UnloadAudioStream(v.stream); v.streamMade = v.running = false; }
    }

    /// <summary>Fire and forget from a small round-robin set of voices per clip (the oldest is cut when all are busy).</summary>
    public void OneShot(AudioClip clip, float volume)
    {
        if (!_ready) return;
        var cs = SoundOf(clip);
        if (cs == null) return;
        Sound s;
        if (cs.poolCount < OneShotVoices)
        {
            s = cs.pool[cs.poolCount] = LoadSoundAlias(cs.sound);
            cs.poolCount++;
        }
        else
        {
            s = cs.pool[cs.next];
            cs.next = (cs.next + 1) % OneShotVoices;
        }
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        PlaySound(s);
    }

    public void Update(float dt)
    {
        if (!_ready) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.streamMade || !v.running) { if (v.released) { Unload(v); _voices.RemoveAt(i); } continue; }
            Feed(v);
            // a released voice goes once its fade-out has been queued; a quiet one is fed silence
            if (v.released && v.quiet >= 3) { Unload(v); _voices.RemoveAt(i); }
        }
    }

    /// <summary>Unload every sound and close the device.</summary>
    public void Shutdown()
    {
        if (!_ready) return;
        // quitting fades the sound out rather than cutting it mid-wave
        _closing = true;
        Thread.Sleep((int)(CloseFade * 1000f) + 60);
        DetachAudioMixedProcessor(&LimitMix);
        _master = null;
        foreach (var v in _voices) Unload(v);
        _voices.Clear();
        foreach (var cs in _clips)
        {
            for (int i = 0; i < cs.poolCount; i++) { StopSound(cs.pool[i]); UnloadSoundAlias(cs.pool[i]); }
            cs.poolCount = 0;
            if (cs.valid) UnloadSound(cs.sound);
            cs.valid = false;
            if (cs.clip.TryGetTarget(out var clip) && clip.device == cs) clip.device = null;
        }
        _clips.Clear();
        CloseAudioDevice();
        _ready = false;
    }
}
