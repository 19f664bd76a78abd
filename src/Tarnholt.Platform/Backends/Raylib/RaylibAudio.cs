// Sound through raylib: one raylib sound per clip, voices and volumes.
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarnholt.Platform;

/// <summary>Sound through raylib. Each clip becomes one raylib sound (made from its PCM and kept in
/// <see cref="AudioClip.device"/>); each voice is an alias of it, so many sources can play one clip.
/// A voice played looping streams its clip instead, wrapping around without a gap (music, the engine).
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

    sealed class Voice
    {
        public Sound sound;
        public bool live = true;
        public AudioClip clip;
        // looping playback: the clip fed into a stream, wrapping at its end
        public bool streaming, streamMade;
        public AudioStream stream;
        public int cursor;
    }

    /// <summary>Frames per stream refill (about 90 ms at 22 kHz).</summary>
    const int StreamFrames = 2048;
    readonly short[] _feed = new short[StreamFrames];

    readonly List<ClipSound> _clips = new();
    readonly List<Voice> _voices = new();
    bool _ready;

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
        if (!_ready) Log.Info("audio: no sound device; the game runs silent");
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
        if (!_ready) return null;
        var cs = SoundOf(clip);
        if (cs == null) return null;
        var v = new Voice { sound = LoadSoundAlias(cs.sound), clip = clip };
        _voices.Add(v);
        return v;
    }

    static Voice Live(object voice) => voice is Voice v && v.live ? v : null;

    public void Play(object voice, float volume, bool loop)
    {
        if (!_ready || Live(voice) is not Voice v) return;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (loop && v.clip != null && v.clip.samples.Length > 0)
        {
            StopSound(v.sound);
            if (!v.streamMade)
            {
                SetAudioStreamBufferSizeDefault(StreamFrames);
                v.stream = LoadAudioStream((uint)v.clip.sampleRate, 16, 1);
                v.streamMade = true;
            }
            else StopAudioStream(v.stream);
            v.streaming = true;
            v.cursor = 0;
            Feed(v);
            SetAudioStreamVolume(v.stream, vol);
            PlayAudioStream(v.stream);
            return;
        }
        if (v.streaming) { StopAudioStream(v.stream); v.streaming = false; }
        SetSoundVolume(v.sound, vol);
        PlaySound(v.sound);
    }

    /// <summary>Refill every stream buffer the device has finished with, wrapping round the clip.</summary>
    void Feed(Voice v)
    {
        var src = v.clip.samples;
        while (IsAudioStreamProcessed(v.stream))
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                _feed[i] = src[v.cursor];
                if (++v.cursor >= src.Length) v.cursor = 0;
            }
            fixed (short* p = _feed) UpdateAudioStream(v.stream, p, StreamFrames);
        }
    }

    public void Pause(object voice)
    {
        if (!_ready || Live(voice) is not Voice v) return;
        if (v.streaming) PauseAudioStream(v.stream); else PauseSound(v.sound);
    }

    public void Resume(object voice)
    {
        if (!_ready || Live(voice) is not Voice v) return;
        if (v.streaming) ResumeAudioStream(v.stream); else ResumeSound(v.sound);
    }

    public void Stop(object voice)
    {
        if (!_ready || Live(voice) is not Voice v) return;
        if (v.streaming) { StopAudioStream(v.stream); v.streaming = false; }
        StopSound(v.sound);
    }

    public void SetVolume(object voice, float volume)
    {
        if (!_ready || Live(voice) is not Voice v) return;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.streaming) SetAudioStreamVolume(v.stream, vol); else SetSoundVolume(v.sound, vol);
    }

    public bool IsPlaying(object voice) =>
        _ready && Live(voice) is Voice v && (v.streaming ? IsAudioStreamPlaying(v.stream) : IsSoundPlaying(v.sound));

    public void Release(object voice)
    {
        if (Live(voice) is not Voice v) return;
        v.live = false;
        _voices.Remove(v);
        if (_ready)
        {
            StopSound(v.sound); UnloadSoundAlias(v.sound);
            if (v.streamMade) { StopAudioStream(v.stream); UnloadAudioStream(v.stream); v.streamMade = v.streaming = false; }
        }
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

    public void Update()
    {
        if (!_ready) return;
        foreach (var v in _voices)
            if (v.live && v.streaming && IsAudioStreamPlaying(v.stream)) Feed(v);
    }

    /// <summary>Unload every sound and close the device.</summary>
    public void Shutdown()
    {
        if (!_ready) return;
        foreach (var v in _voices)
        {
            v.live = false; StopSound(v.sound); UnloadSoundAlias(v.sound);
            if (v.streamMade) { StopAudioStream(v.stream); UnloadAudioStream(v.stream); }
        }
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
