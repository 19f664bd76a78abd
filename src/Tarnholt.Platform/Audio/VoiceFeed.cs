// Feeds one audio source's samples to the device, with crossfades, fades and gain and pitch ramps.
namespace Tarnholt.Platform;

/// <summary>The samples one audio source sends to the device, read from its clip one at a time.
/// Nothing it does is abrupt: a new clip fades in while the one before fades out (a short
/// crossfade), a stop or a pause fades the sound away before it goes quiet, and a change of
/// level or pitch glides to its new value over a few milliseconds inside the feed, so neither a
/// switch between clips nor a volume slider nor a rev change steps at a frame's edge. The feed
/// plays its clip at its pitch itself (reading between samples), so the device plays it as it
/// comes.</summary>
public sealed class VoiceFeed
{
    /// <summary>Seconds of the crossfade when a voice changes clip or restarts.</summary>
    public const float SwitchFade = 0.008f;
    /// <summary>Seconds a change of level glides over: a little longer than a logic step, so a slider
    /// dragged at the frame rate is heard as one smooth move, not a staircase.</summary>
    public const float LevelRamp = 0.03f;
    /// <summary>Seconds a change of pitch glides over: about one logic step, so the revs set once a step move smoothly.</summary>
    public const float PitchRamp = 0.03f;

    struct Reader
    {
        public AudioClip clip;
        public double pos;
        public bool loop, live;
        public float gain, step;    // gain now, and its change per sample
        public bool holdAtZero;     // a pause: keep the place once faded out

        public float Next(float speed)
        {
            if (!live) return 0f;
            var s = clip.samples;
            int n = s.Length;
            if (pos >= n) { if (loop && n > 0) pos %= n; else { live = false; return 0f; } }
            gain += step;
            if (gain >= 1f) { gain = 1f; step = 0f; }
            if (gain <= 0f)
            {
                gain = 0f; step = 0f;
                if (!holdAtZero) live = false;
                return 0f;
            }
            int i = (int)pos;
            float frac = (float)(pos - i);
            // the next sample: round to the start of a loop, silence after a one-shot's end
            int j = i + 1;
            float b = j < n ? s[j] : loop ? s[0] : 0f;
            float y = s[i] + (b - s[i]) * frac;
            pos += speed;
            return y * (gain / 32768f);
        }

        public bool Sounding => live && (gain > 0f || step > 0f);
    }

    Reader _now, _tail;
    readonly int _rate;
    float _level = 1f, _levelTo = 1f, _levelStep;
    float _pitch = 1f, _pitchTo = 1f, _pitchStep;
    /// <summary>Seconds a stop, a pause or a resume takes to fade.</summary>
    public float stopFade = SwitchFade;

    public VoiceFeed(int sampleRate) { _rate = Math.Max(1, sampleRate); }

    public AudioClip clip => _now.clip;
    /// <summary>Playing its clip (not stopped, finished or paused).</summary>
    public bool Playing => _now.live && !_now.holdAtZero;
    /// <summary>Nothing to hear now or later until the next play or resume.</summary>
    public bool Silent => !_now.Sounding && !_tail.Sounding;
    /// <summary>The level and pitch the feed is at now, and those it is gliding to.</summary>
    public float level => _level;
    public float pitch => _pitch;
    public float levelTarget => _levelTo;
    public float pitchTarget => _pitchTo;

    float StepFor(float seconds) => 1f / Math.Max(1f, seconds * _rate);

    /// <summary>The level to glide to (0..1). A silent voice takes it at once: nothing is heard to jump.</summary>
    public void SetLevel(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == _levelTo) return;
        _levelTo = value;
        if (Silent) { _level = value; _levelStep = 0f; return; }
        _levelStep = (value - _level) * StepFor(LevelRamp);
    }

    /// <summary>The playback speed to glide to (1 as made, 2 an octave up). A silent voice takes it at once.</summary>
    public void SetPitch(float value)
    {
        value = Math.Clamp(value, 0.05f, 4f);
        if (value == _pitchTo) return;
        _pitchTo = value;
        if (Silent) { _pitch = value; _pitchStep = 0f; return; }
        _pitchStep = (value - _pitch) * StepFor(PitchRamp);
    }

    /// <summary>Start a clip from its beginning (or <paramref name="from"/> seconds into it); whatever
    /// played before fades out under it.</summary>
    public void Play(AudioClip clip, bool loop, float from = 0f)
    {
        FadeOut(SwitchFade);
        // from silence a one-shot starts as it was made (its own edge is shaped); a loop, which may
        // start anywhere in its waveform, and any clip over another sound fade in
        bool asMade = !_tail.Sounding && !loop && from <= 0f;
        // a new clip starts at the pitch asked for (the tail fading under it takes it too); its level
        // glides there from the last clip's unless nothing is sounding
        _pitch = _pitchTo; _pitchStep = 0f;
        if (!_tail.Sounding) { _level = _levelTo; _levelStep = 0f; }
        _now = new Reader
        {
            clip = clip, loop = loop, live = clip != null && clip.samples.Length > 0,
            gain = asMade ? 1f : 0f, step = asMade ? 0f : StepFor(SwitchFade),
            pos = clip != null && clip.samples.Length > 0 ? Math.Clamp(from * (double)clip.sampleRate, 0.0, clip.samples.Length - 1) : 0.0,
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
    public float Next()
    {
        if (_levelStep != 0f)
        {
            _level += _levelStep;
            if (_levelStep > 0f ? _level >= _levelTo : _level <= _levelTo) { _level = _levelTo; _levelStep = 0f; }
        }
        if (_pitchStep != 0f)
        {
            _pitch += _pitchStep;
            if (_pitchStep > 0f ? _pitch >= _pitchTo : _pitch <= _pitchTo) { _pitch = _pitchTo; _pitchStep = 0f; }
        }
        float y = _now.Next(_pitch) + (_tail.live ? _tail.Next(_pitch) : 0f);
        return y * _level;
    }
}
