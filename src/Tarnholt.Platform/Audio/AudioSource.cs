// Sound playback: the audio source component, the sound device interface and the system mirroring sources on it.
namespace Tarnholt.Platform;

/// <summary>Plays one clip at a time. Its playing state is kept in game time, so it behaves the same
/// with or without a sound device (headless runs and machines without a sound card stay silent).</summary>
public sealed class AudioSource : Component
{
    public AudioClip clip;
    public float volume = 1f;
    /// <summary>Which volume slider the source follows.</summary>
    public AudioGroup group = AudioGroup.Effects;
    /// <summary>Playback speed: 1 as made, 2 an octave up (and twice as fast).</summary>
    public float pitch = 1f;
    /// <summary>Seconds the sound takes to fade away when the source stops, pauses or is switched off.</summary>
    public float fadeOut = VoiceFeed.SwitchFade;
    public bool loop;
    public bool playOnLoad;
    internal bool playing, paused;
    internal float position;
    internal object voice;
    internal AudioClip voiceClip;
    internal bool dirty;

    public bool isPlaying => playing && !paused && enabled && gameObject.Live;
    /// <summary>Paused part way through its clip: <see cref="UnPause"/> takes it on from there.</summary>
    public bool isPaused => playing && paused;
    public float time => position;

    public override void OnLoad()
    {
        Engine.Current.audio.Track(this);
        if (playOnLoad && clip != null) Play();
    }

    /// <summary>Start the clip from the beginning, or resume it after a pause.</summary>
    public void Play()
    {
        if (!enabled) return;
        if (paused && playing) { paused = false; dirty = true; return; }
        PlayFrom(0f);
    }

    /// <summary>Start the clip this many seconds into it (wrapping round a loop): two sources started in
    /// the same frame at different places stay exactly that far apart.</summary>
    public void PlayFrom(float seconds)
    {
        if (!enabled) return;
        playing = clip != null;
        paused = false;
        float len = clip?.length ?? 0f;
        position = len > 0f ? (loop ? seconds % len : Math.Min(seconds, len)) : 0f;
        if (position < 0f) position = 0f;
        dirty = true;
        Engine.Current.audio.Restart(this);
    }

    public void Pause() { if (playing) { paused = true; dirty = true; } }
    public void UnPause() { if (playing && paused) { paused = false; dirty = true; } }
    public void Stop() { playing = false; paused = false; position = 0f; dirty = true; }

    /// <summary>Fire-and-forget a clip without changing this source's own clip.</summary>
    public void PlayOneShot(AudioClip c, float vol = 1f)
    {
        if (c == null || !enabled) return;
        Engine.Current.audio.OneShot(c, vol * volume);
    }

    internal override void OnEnabledChanged()
    {
        if (!enabled) { playing = false; paused = false; position = 0; dirty = true; }
        else if (playOnLoad && clip != null && gameObject != null && gameObject.Live) Play();
    }

    public override void OnDisable() { playing = false; paused = false; dirty = true; }
}

/// <summary>What a sound device offers. A voice is one source's channel: it plays one clip at a
/// time and crossfades when given another (see <see cref="VoiceFeed"/>). The null device does nothing.</summary>
public interface IAudioBackend
{
    bool Ready { get; }
    object CreateVoice(AudioClip clip);
    /// <summary>Start a clip on the voice from its beginning (or <paramref name="from"/> seconds into it),
    /// fading out what it played before.</summary>
    void Play(object voice, AudioClip clip, float volume, bool loop, float from = 0f);
    void Pause(object voice);
    void Resume(object voice);
    void Stop(object voice);
    void SetVolume(object voice, float volume);
    void SetPitch(object voice, float pitch);
    /// <summary>Seconds a stop or a pause takes to fade.</summary>
    void SetFade(object voice, float seconds);
    bool IsPlaying(object voice);
    /// <summary>The voice is done with; what it still plays fades out first.</summary>
    void Release(object voice);
    void OneShot(AudioClip clip, float volume);
    /// <summary>Once a frame, with the frame's time.</summary>
    void Update(float dt);
}

public sealed class NullAudio : IAudioBackend
{
    public bool Ready => false;
    public object CreateVoice(AudioClip clip) => null;
    public void Play(object voice, AudioClip clip, float volume, bool loop, float from = 0f) { }
    public void Pause(object voice) { }
    public void Resume(object voice) { }
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPitch(object voice, float pitch) { }
    public void SetFade(object voice, float seconds) { }
    public bool IsPlaying(object voice) => false;
    public void Release(object voice) { }
    public void OneShot(AudioClip clip, float volume) { }
    public void Update(float dt) { }
}

/// <summary>The volume groups of the settings page. One-shots are effects.</summary>
public enum AudioGroup { Effects = 0, Music = 1 }

/// <summary>Keeps every audio source's logical state and mirrors it on the device.</summary>
public sealed class AudioSystem
{
    readonly IAudioBackend _dev;
    readonly List<AudioSource> _sources = new();
    public float masterVolume = 1f;
    /// <summary>The level of each group (music, effects), on top of the master volume.</summary>
    public readonly float[] groupVolume = { 1f, 1f };
    /// <summary>One-shots played, and repeats of one merged into the first (see <see cref="MergeWindow"/>).</summary>
    public int oneShots, mergedShots;
    /// <summary>A one-shot started again within this many seconds is heard once, not doubled.</summary>
    public const float MergeWindow = 0.05f;
    readonly Dictionary<AudioClip, double> _lastShot = new();
    double _clock;

    /// <summary>What a source plays at: its own volume under its group's and the master volume.</summary>
    public float Level(AudioSource s) => s.volume * masterVolume * groupVolume[(int)s.group];

    public AudioSystem(IAudioBackend dev) { _dev = dev ?? new NullAudio(); }
    public bool DeviceReady => _dev.Ready;

    internal void Track(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }

    internal void Release(AudioSource s)
    {
        _sources.Remove(s);
        if (s.voice != null) { _dev.Stop(s.voice); _dev.Release(s.voice); s.voice = null; }
    }

    internal void Restart(AudioSource s)
    {
        if (!_dev.Ready || s.clip == null) return;
        EnsureVoice(s);
        if (s.voice != null) Start(s);
        s.dirty = false;
    }

    void Start(AudioSource s)
    {
        _dev.SetFade(s.voice, s.fadeOut);
        _dev.SetPitch(s.voice, s.pitch);
        _dev.Play(s.voice, s.clip, Level(s), s.loop, s.position);
        s.voiceClip = s.clip;
    }

    /// <summary>Fire-and-forget a clip at this volume. The same clip fired again within
    /// <see cref="MergeWindow"/> (two close passes in one frame, say) is merged into the first, unless
    /// the caller means each one (a wheel's ticks, which follow its segments however close they come).</summary>
    public void OneShot(AudioClip c, float vol, bool merge = true)
    {
        if (c == null) return;
        if (merge && _lastShot.TryGetValue(c, out double at) && _clock - at < MergeWindow) { mergedShots++; return; }
        _lastShot[c] = _clock;
        oneShots++;
        if (_dev.Ready) _dev.OneShot(c, vol * masterVolume * groupVolume[(int)AudioGroup.Effects]);
    }

    void EnsureVoice(AudioSource s)
    {
        if (s.voice == null) s.voice = _dev.CreateVoice(s.clip);
    }

    internal void Update(float dt)
    {
        _clock += dt;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.destroyed) continue;
            bool audible = s.playing && !s.paused && s.enabled && s.gameObject.Live;
            if (audible && s.clip != null)
            {
                s.position += dt * Math.Max(0f, s.pitch);
                float len = s.clip.length;
                if (s.position >= len)
                {
                    if (s.loop && len > 0) s.position %= len;
                    else { s.playing = false; s.position = 0; s.dirty = true; }
                }
            }
            if (!_dev.Ready) { s.dirty = false; continue; }
            if (s.dirty)
            {
                s.dirty = false;
                if (s.voice != null) _dev.SetFade(s.voice, s.fadeOut);
                if (!s.playing) { if (s.voice != null) _dev.Stop(s.voice); }
                else if (s.paused || !s.enabled || !s.gameObject.Live) { if (s.voice != null) _dev.Pause(s.voice); }
                else
                {
                    if (s.voice == null || s.voiceClip != s.clip) { EnsureVoice(s); if (s.voice != null) Start(s); }
                    else _dev.Resume(s.voice);
                }
            }
            if (s.voice != null)
            {
                _dev.SetVolume(s.voice, Level(s));
                _dev.SetPitch(s.voice, s.pitch);
                if (audible && s.loop && !_dev.IsPlaying(s.voice)) Start(s);
                if (!audible && _dev.IsPlaying(s.voice) && (!s.gameObject.Live || !s.enabled)) _dev.Pause(s.voice);
            }
        }
        _sources.RemoveAll(s => s.destroyed);
        _dev.Update(dt);
    }
}
