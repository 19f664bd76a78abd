// Feeds one audio source's samples to the device, with crossfades and fades.
namespace Tarnholt.Platform;

/// <summary>The samples one audio source sends to the device, read from its clip one at a time.
/// Nothing it does is abrupt: a new clip fades in while the one before fades out (a short
/// crossfade), and a stop or a pause fades the sound away before it goes quiet, so no switch
/// between clips clicks. Pitch is left to the device, which plays these samples faster or slower.</summary>
public sealed class VoiceFeed
{
    /// <summary>Seconds of the crossfade when a voice changes clip or restarts.</summary>
    public const float SwitchFade = 0.008f;

    struct Reader
    {
        public AudioClip clip;
        public int pos;
        public bool loop, live;
        public float gain, step;    // gain now, and its change per sample
        public bool holdAtZero;     // a pause: keep the place once faded out

        public float Next()
        {
            if (!live) return 0f;
            var s = clip.samples;
            if (pos >= s.Length) { if (loop && s.Length > 0) pos = 0; else { live = false; return 0f; } }
            gain += step;
            if (gain >= 1f) { gain = 1f; step = 0f; }
            if (gain <= 0f)
            {
                gain = 0f; step = 0f;
                if (!holdAtZero) live = false;
                return 0f;
            }
            return s[pos++] * (gain / 32768f);
        }

        public bool Sounding => live && (gain > 0f || step > 0f);
    }

    Reader _now, _tail;
    readonly int _rate;
    /// <summary>Seconds a stop, a pause or a resume takes to fade.</summary>
    public float stopFade = SwitchFade;

    public VoiceFeed(int sampleRate) { _rate = Math.Max(1, sampleRate); }

    public AudioClip clip => _now.clip;
    /// <summary>Playing its clip (not stopped, finished or paused).</summary>
    public bool Playing => _now.live && !_now.holdAtZero;
    /// <summary>Nothing to hear now or later until the next play or resume.</summary>
    public bool Silent => !_now.Sounding && !_tail.Sounding;

    float StepFor(float seconds) => 1f / Math.Max(1f, seconds * _rate);

    /// <summary>Start a clip from its beginning; whatever played before fades out under it.</summary>
    public void Play(AudioClip clip, bool loop)
    {
        FadeOut(SwitchFade);
        // from silence a one-shot starts as it was made (its own edge is shaped); a loop, which may
        // start anywhere in its waveform, and any clip over another sound fade in
        bool asMade = !_tail.Sounding && !loop;
        _now = new Reader
        {
            clip = clip, loop = loop, live = clip != null && clip.samples.Length > 0,
            gain = asMade ? 1f : 0f, step = asMade ? 0f : StepFor(SwitchFade),
        };
    }

    public void Stop()
    {
        FadeOut(stopFade);
        _now = default;
    }

    /// <summary>Hands the sound now playing to the tail, which fades it out. Of two sounds fading at
    /// once the fainter is dropped, so two switches in a row never cut a loud one.</summary>
    void FadeOut(float seconds)
    {
        if (!_now.Sounding) return;
        if (_tail.Sounding && _tail.gain > _now.gain) { _tail.step = Math.Min(_tail.step, -StepFor(SwitchFade)); return; }
        _tail = _now;
        _tail.holdAtZero = false;
        _tail.step = -StepFor(seconds);
    }

    public void Pause()
    {
        if (!_now.live) return;
        _now.holdAtZero = true;
        _now.step = -StepFor(stopFade);
    }

    public void Resume()
    {
        if (!_now.live || !_now.holdAtZero) return;
        _now.holdAtZero = false;
        _now.step = StepFor(stopFade);
    }

    /// <summary>The next sample, in [-1, 1).</summary>
    public float Next() => _now.Next() + (_tail.live ? _tail.Next() : 0f);
}
