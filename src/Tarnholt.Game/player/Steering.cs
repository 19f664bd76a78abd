// The rider's input: keys, pad, the pedals on screen, and the tilt of a touch device.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

static class RaceGate
{
    /// <summary>Not paused, started, and neither end flag raised.</summary>
    public static bool Running => !GameController.isPaused && GameController.isStartNow && !GameController.isLevelFailed && !GameController.isLevelComplete;
}

/// <summary>Turns and slides the bike every physics step, drives the rider's lean and brake animations and the
/// sparks at the road edges; on a touch device with a tilt sensor, also reads the pedals under the fingers.</summary>
public sealed class MultiTouchScript : Component
{
    public float moveFactor;
    public Animator playerAnimator;
    public bool isMoveToRight, isMoveToLeft;
    public GameObject brake, accelerator;
    /// <summary>Steering comes from the tilt (with a sensor) or the keys and pad (without): never from on-screen buttons.</summary>
    public bool isAccelerometerMode;
    public Quaternion target = Quaternion.Identity;
    public float rotation_speed;
    public Rigidbody rigidBody;
    public GameObject sparkLeft, sparkRight;
    public bool sitToBrakePlayed, sitToLeftPlayed, sitToRightPlayed, returnFromRightPlayed, returnFromLeftPlayed;
    public float factorConstant = 80f;
    public float speedMultiplier = 1f;
    public float t;
    /// <summary>The sideways slide at this road's scale (lanes 0.30 apart): a 0.4 s tap of a key at racing speed
    /// moves the bike about one lane, a held key takes it from the first lane to the last in about a second.</summary>
    public float steerSpeed = 0.65f;

    public override void OnStart()
    {
        isAccelerometerMode = true;
        rigidBody = GetComponent<Rigidbody>();
        rotation_speed = 25f;
        brake = GameObject.Find("Brake");
        accelerator = GameObject.Find("Accelerator");
        SetPedalSprite(brake, "Brake");
        SetPedalSprite(accelerator, "Accelerator");
        sparkLeft = transform.FindDeep("spark")?.gameObject;
        sparkRight = transform.FindDeep("spark (1)")?.gameObject;
        isMoveToLeft = isMoveToRight = false;
        playerAnimator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        SetColliderSize(brake, new Vector3(5f, 3f, 0.2f));
        SetColliderSize(accelerator, new Vector3(20f, 14f, 0.2f));
    }

    static void SetPedalSprite(GameObject pedal, string resource)
    {
        if (pedal == null) return;
        var sr = pedal.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = Resources.Load<Sprite>(resource);
        pedal.transform.localRotation = Mathx.Euler(5.15f, 0f, 0f);
    }

    static void SetColliderSize(GameObject go, Vector3 size)
    {
        var bc = go?.GetComponent<BoxCollider>();
        if (bc != null) bc.size = size;
    }

    public override void OnUpdate()
    {
        if (!RaceGate.Running) return;
        rotation_speed = 80f;
        // with a tilt sensor the pedals are the fingers' alone (without one, TouchScript reads them with the keys)
        if (App.supportsAccelerometer)
        {
            Pedals.UnderFingers(out bool brakeHeld, out bool accelHeld);
            PlayerController.isBrakePressed = brakeHeld;
            PlayerController.isAcceleratorPressed = accelHeld;
        }
        AnimateRider();
    }

    void AnimateRider()
    {
        var anim = playerAnimator;
        if (!isMoveToLeft && sitToLeftPlayed && !returnFromLeftPlayed)
        {
            sitToLeftPlayed = false; returnFromLeftPlayed = true;
            anim?.StopPlayback(); anim?.SetTrigger("LeftToSit");
        }
        if (!isMoveToRight && sitToRightPlayed && !returnFromRightPlayed)
        {
            sitToRightPlayed = false; returnFromRightPlayed = true;
            if (anim != null) anim.speed = 2f;
            anim?.SetTrigger("RightToSit");
        }
        if (PlayerController.isBrakePressed)
        {
            if (!sitToBrakePlayed)
            {
                sitToBrakePlayed = true;
                anim?.StopPlayback(); anim?.SetTrigger("SitToBrake");
            }
            return;
        }
        if (sitToBrakePlayed)
        {
            t += Time.deltaTime;
            if (t >= 0.5f) { t = 0f; sitToBrakePlayed = false; }
        }
    }

    public override void OnPhysicsStep()
    {
        if (GameController.isPaused)
        {
            // a wreck plays on under the failed screen until the screen is in
            if (rigidBody != null && !BikeWreck.IsRunning(gameObject)) rigidBody.velocity = Vector3.Zero;
            return;
        }
        if (!GameController.isStartNow || GameController.isLevelFailed || GameController.isLevelComplete) return;
        float dt = Time.deltaTime;
        Vector3 e = PlayerController.isBrakePressed
            ? new Vector3(PlayerController.player_speed * 6f, moveFactor * 10f, moveFactor * -15f)
            : new Vector3(0f, moveFactor * (SpeedoMeter.speed_kmph > 100f ? 16f : 10f), moveFactor * -15f);
        target = Mathx.Euler(e);
        transform.rotation = Mathx.RotateTowards(transform.rotation, target, rotation_speed * dt);
        var q = transform.rotation;
        if (q.W < 0) q = Quaternion.Negate(q);
        float vx = steerSpeed * factorConstant * q.Y * 10f * dt * Mathx.Lerp(0.5f, speedMultiplier, dt);
        if (rigidBody != null) rigidBody.velocity = new Vector3(vx, 0f, 0f);
        if (isMoveToLeft) MoveToLeft();
        if (isMoveToRight) MoveToRight();
        if (!isMoveToLeft && !isMoveToRight)
        {
            sparkLeft?.SetActive(false);
            sparkRight?.SetActive(false);
        }
    }

    public void MoveToLeft() => Lean(true);
    public void MoveToRight() => Lean(false);

    void Lean(bool toLeft)
    {
        var anim = playerAnimator;
        if (toLeft ? !sitToLeftPlayed : !sitToRightPlayed)
        {
            anim?.StopPlayback();
            anim?.SetTrigger(toLeft ? "SitToLeft" : "SitToRight");
            if (toLeft) { returnFromLeftPlayed = false; sitToLeftPlayed = true; sitToRightPlayed = false; }
            else { returnFromRightPlayed = false; sitToRightPlayed = true; sitToLeftPlayed = false; }
        }
        factorConstant = 60f; speedMultiplier = 1f;
        if (SpeedoMeter.speed_kmph > 70f) { factorConstant = 70f; speedMultiplier = 2f; }
        if (PlayerController.isBrakePressed) factorConstant = 60f;
        var mine = toLeft ? sparkLeft : sparkRight;
        var other = toLeft ? sparkRight : sparkLeft;
        if (PlayerController.isRoadEndsHere) { mine?.SetActive(true); other?.SetActive(false); }
        else other?.SetActive(false);
    }
}

/// <summary>Turns the device tilt into the steering amount and the lean flags.</summary>
public sealed class AccelerometerInput : Component
{
    public float moveThreshold;
    public float iPx;
    /// <summary>The hint sprites of the on-screen steering buttons, hidden: the tilt or the keys steer.</summary>
    public GameObject left, right;
    MultiTouchScript _mts;

    public override void OnStart()
    {
        moveThreshold = 0.04f;
        left = GameObject.Find("Left"); right = GameObject.Find("Right");
        _mts = GetComponent<MultiTouchScript>();
    }

    public override void OnUpdate()
    {
        if (_mts == null) return;
        if (_mts.isAccelerometerMode)
        {
            if (left != null && left.activeSelf) left.SetActive(false);
            if (right != null && right.activeSelf) right.SetActive(false);
        }
        if (!RaceGate.Running || !_mts.isAccelerometerMode || !App.supportsAccelerometer) return;
        float x = Input.acceleration.X;
        iPx = x;
        if (MathF.Abs(x) <= moveThreshold)
        {
            _mts.moveFactor = Mathx.Lerp(_mts.moveFactor, 0f, Time.deltaTime * 3f);
            _mts.isMoveToLeft = _mts.isMoveToRight = false;
            return;
        }
        if (x > 0 && !_mts.isMoveToLeft && !_mts.isMoveToRight) { _mts.isMoveToRight = true; _mts.isMoveToLeft = false; }
        else if (x < 0 && !_mts.isMoveToLeft && !_mts.isMoveToRight) { _mts.isMoveToLeft = true; _mts.isMoveToRight = false; }
        _mts.moveFactor = Mathx.Clamp(x * 4f, -1.01f, 1.01f);
    }
}

/// <summary>Keyboard and gamepad control on a device without an accelerometer. The on-screen pedals
/// also work with the mouse here: a pedal held under the pointer counts as its key.</summary>
public sealed class TouchScript : Component
{
    MultiTouchScript _mts;
    SteerAxis _axis;
    public override void OnStart() => _mts = GetComponent<MultiTouchScript>();

    public override void OnUpdate()
    {
        if (App.supportsAccelerometer || _mts == null) return;
        // a stick past its dead zone leans like a held key (road-edge sparks and penalty included)
        bool leftKey = ControlBindings.Held(RaceAction.Left), rightKey = ControlBindings.Held(RaceAction.Right);
        bool leftHeld = leftKey || Input.stickSide < 0;
        bool rightHeld = rightKey || Input.stickSide > 0;
        _axis.Step(leftKey, rightKey, Input.pad.steer, Time.deltaTime);
        if (!GameController.isPaused && GameController.isStartNow)
        {
            Pedals.UnderFingers(out bool brakePedal, out bool accelPedal);
            _mts.moveFactor = _axis.value * DesktopSettings.SteerFactor;
            bool down = ControlBindings.Held(RaceAction.Brake) || brakePedal;
            bool up = ControlBindings.Held(RaceAction.Accelerate) || accelPedal;
            PlayerController.isBrakePressed = down;
            if (rightHeld && !_mts.isMoveToLeft) { _mts.isMoveToRight = true; _mts.isMoveToLeft = false; }
            if (leftHeld && !_mts.isMoveToRight) { _mts.isMoveToLeft = true; _mts.isMoveToRight = false; }
            PlayerController.isAcceleratorPressed = up;
        }
        if (!leftHeld) _mts.isMoveToLeft = false;
        if (!rightHeld) _mts.isMoveToRight = false;
    }
}

/// <summary>The on-screen pedals under the pointer or the fingers (a press that has not ended).</summary>
static class Pedals
{
    public static void UnderFingers(out bool brake, out bool accel)
    {
        brake = accel = false;
        if (Input.touchCount == 0) return;
        var cam = Camera.main;
        if (cam == null) return;
        foreach (var touch in Input.touches)
        {
            if (touch.phase == TouchPhase.Ended) continue;
            if (!Physics.Raycast(cam.ScreenPointToRay(touch.position), out var hit, 100f)) continue;
            if (hit.gameObject.name == "Brake") brake = true;
            else if (hit.gameObject.name == "Accelerator") accel = true;
        }
    }
}

/// <summary>Places a pedal at its screen corner; on the brake pedal, plays the engine, brake and wind sounds.
/// The engine ticks over on an idle loop whenever nothing else plays; its revs glide after the throttle
/// (about a fifth of a second from idle to the speed's revs) and follow the speed; it sits under the
/// music at idle and coasting and grows fuller with the speed. The brake squeals on its own voice over
/// the running engine; the wind rises with the speed. All of it pauses with the race.</summary>
public sealed class AdjustBrakePostion : Component
{
    public static AudioSource audiosource;
    public AudioClip brakeMusicClip, acceleratorUpMusicClip, acceleratorDownMusicClip, idleClip;
    /// <summary>The brake squeal's and the wind's own sources, beside the engine's, and the engine's
    /// twin: the high-rev loop a second further on, crossfaded slowly with the engine's own so that
    /// the loop's repeats are never heard alike.</summary>
    public AudioSource squeal, wind, twin;
    /// <summary>Seconds the twin runs ahead of the engine's own high-rev loop: where the loop is least
    /// like itself (a correlation of about 0.2), so the mix of the two changes as their shares do.</summary>
    const float TwinAhead = 0.25f;
    /// <summary>How alike the high-rev loop and itself a quarter second on are (their correlation).</summary>
    const float TwinLikeness = 0.21f;
    /// <summary>The brake squeal has played for the press now held.</summary>
    bool _squealed;
    /// <summary>The engine's pitch and level as heard: they glide towards what the throttle and speed ask.</summary>
    float _pitch = -1f, _level = -1f;
    /// <summary>Seconds of the engine's running time, for the slow variation of its loop.</summary>
    float _clock;

    /// <summary>Speed at which the engine loops play at their own pitch: the bike's usual top speed.</summary>
    const float TopKmph = 132f;
    /// <summary>The wind starts at this speed and is at its full level at the top speed.</summary>
    const float WindFromKmph = 50f;
    /// <summary>Time constant of the revs' glide: 10-90 % of a throttle blip in 2.2 of these (about 0.2 s).</summary>
    const float RevSeconds = 0.09f;
    /// <summary>Time constant of the engine's level, so a duck under the music or a throttle blip swells rather than steps.</summary>
    const float LevelSeconds = 0.12f;

    /// <summary>Firing rates the engine clips were made at (Hz): the high-rev loop, the idle, and the
    /// throttle-closed fall from the one to the other (its curve as made).</summary>
    const float HighRevHz = 140f, IdleHz = 38f;
    static float FallHz(float t) => IdleHz + (HighRevHz - IdleHz) * MathF.Exp(-t / 0.38f);

    /// <summary>Seconds before the end of a clip at which the idle takes over (crossfading), so the
    /// engine never drops out between them: the throttle-closed fall has reached the idle's revs and
    /// level where its fade-out starts.</summary>
    float HandOver(AudioClip c) => c == acceleratorDownMusicClip ? 0.25f : 0f;

    public override void OnStart()
    {
        brakeMusicClip = Resources.Load<AudioClip>("sound/brake");
        acceleratorUpMusicClip = Resources.Load<AudioClip>("sound/bike rise");
        acceleratorDownMusicClip = Resources.Load<AudioClip>("sound/bike down");
        idleClip = Resources.Load<AudioClip>("sound/bike idle");
        audiosource = gameObject.AddComponent<AudioSource>();
        audiosource.volume = SoundUses.EngineIdle.Volume;
        audiosource.loop = true;
        squeal = gameObject.AddComponent<AudioSource>();
        SoundUses.BrakeSqueal.On(squeal);
        wind = gameObject.AddComponent<AudioSource>();
        SoundUses.Wind.On(wind);
        wind.loop = true; wind.volume = 0f;
        twin = gameObject.AddComponent<AudioSource>();
        twin.clip = acceleratorUpMusicClip; twin.loop = true; twin.volume = 0f; twin.fadeOut = VoiceFeed.SwitchFade;
        var cam = Camera.main;
        if (cam != null)
        {
            if (name == "Brake") transform.position = cam.ViewportToWorldPoint(new Vector3(0.12f, 0.12f, 0.31f));
            else if (name == "Accelerator") transform.position = cam.ViewportToWorldPoint(new Vector3(0.88f, 0.12f, 0.31f));
        }
    }

    public override void OnUpdate()
    {
        if (name != "Brake" || !GameSettings.SoundOn) return;
        var src = audiosource;
        if (src == null || src.IsDestroyed) return;
        if (GameController.isLevelComplete || GameController.isLevelFailed || GameController.isPaused)
        {
            src.Pause(); squeal?.Pause(); wind?.Pause(); twin?.Pause();
            return;
        }
        src.UnPause(); squeal?.UnPause(); wind?.UnPause(); twin?.UnPause();
        float dt = Time.deltaTime;
        _clock += dt;

        // the squeal, once a press, on its own voice: the engine runs on under it
        if (!PlayerController.isBrakePressed) _squealed = false;
        else if (!_squealed && squeal != null) { squeal.Play(); _squealed = true; }

        if (PlayerController.isAcceleratorPressed && src.clip != acceleratorUpMusicClip) Switch(src, acceleratorUpMusicClip, true);
        else if (PlayerController.isAcceleratorPressed) { }
        else if (src.clip == acceleratorUpMusicClip) Switch(src, acceleratorDownMusicClip, false);
        else if (idleClip != null && (!src.isPlaying || src.clip != idleClip && src.time >= src.clip.length - HandOver(src.clip)))
            // coasting, braking, or waiting at the start: the engine ticks over
            Switch(src, idleClip, true);

        float k = Speed;
        var (pitch, level) = Target(src, k);
        if (_pitch < 0f) { _pitch = pitch; _level = level; }
        _pitch = pitch + (_pitch - pitch) * MathF.Exp(-dt / RevSeconds);
        _level = level + (_level - level) * MathF.Exp(-dt / LevelSeconds);
        // the loop varies slowly so that its repeats are not heard: the level always, and ticking
        // over, the revs a little (three slow waves that never line up)
        float w = (MathF.Sin(Tau * 0.23f * _clock) + MathF.Sin(Tau * 0.41f * _clock + 1f) + MathF.Sin(Tau * 0.67f * _clock + 2f)) / 3f;
        src.pitch = _pitch * (src.clip == idleClip ? 1f + 0.005f * w : 1f);
        float heard = _level * (1f + 0.06f * w);   // half a dB either side of its row
        // the high-rev loop shares its level with its twin: how much of the twin is heard drifts
        // between 0.15 and 0.85 of its power, on two more slow waves (the two copies run in step,
        // so their sum keeps the level and the revs, while its noise and wobbles change)
        float x = src.clip == acceleratorUpMusicClip && twin != null && twin.isPlaying
            ? 0.5f + 0.175f * (MathF.Sin(Tau * 0.23f * _clock + 0.5f) + MathF.Sin(Tau * 0.37f * _clock + 2.5f)) : 0f;
        // the two copies are nearly unrelated (they correlate at TwinLikeness), so their powers add:
        // shares of power, less what the likeness adds, keep the engine at its row's level
        float norm = 1f / MathF.Sqrt(1f + 2f * TwinLikeness * MathF.Sqrt(x * (1f - x)));
        src.volume = heard * MathF.Sqrt(1f - x) * norm;
        if (twin != null) { twin.volume = heard * MathF.Sqrt(x) * norm; twin.pitch = src.pitch; }

        if (wind != null)
        {
            float kmph = PlayerController.player_speed * 240f;
            float gust = Math.Clamp((kmph - WindFromKmph) / (TopKmph - WindFromKmph), 0f, 1.3f);
            // surging a little under its row's level, never over it
            wind.volume = SoundUses.Wind.Volume * Math.Min(1f, gust * gust) * (0.9f + 0.1f * w);
            wind.pitch = 0.8f + 0.3f * Math.Min(gust, 1.3f);
            if (gust > 0f && !wind.isPlaying) wind.Play();
        }
    }

    const float Tau = MathF.PI * 2f;

    /// <summary>The bike's speed against the top speed (the speedometer's reading lags a frame, and holds
    /// the last race's at the start).</summary>
    static float Speed => Math.Clamp(PlayerController.player_speed * 240f / TopKmph, 0f, 1.4f);

    /// <summary>A new engine clip, its pitch set so that the firing rate carries on from the one heard:
    /// the glide then takes the revs where the throttle asks.</summary>
    void Switch(AudioSource src, AudioClip clip, bool loop)
    {
        if (_pitch > 0f && src.clip != null && clip != null)
        {
            float from = RateOf(src.clip, src.time), to = RateOf(clip, 0f);
            if (from > 0f && to > 0f) _pitch *= from / to;
        }
        // the new clip starts at the carried-on revs, not at the last clip's pitch
        if (_pitch > 0f) src.pitch = _pitch;
        src.clip = clip; src.loop = loop; src.Play();
        if (twin == null) return;
        // started in the same frame, the twin stays exactly its second ahead
        if (clip == acceleratorUpMusicClip) { twin.clip = clip; twin.pitch = src.pitch; twin.PlayFrom(TwinAhead); }
        else if (twin.isPlaying) twin.Stop();
    }

    float RateOf(AudioClip c, float t) =>
        c == acceleratorUpMusicClip ? HighRevHz : c == idleClip ? IdleHz : c == acceleratorDownMusicClip ? FallHz(t) : 0f;

    /// <summary>The revs and level heard from the speed: the high-rev loop from about half its pitch at a
    /// standstill up to its own at top speed (higher under the booster), fuller as the speed grows; the
    /// idle rising a little as the bike rolls faster, under the music; the fall of a released throttle
    /// gliding from the one to the other.</summary>
    (float pitch, float level) Target(AudioSource src, float k)
    {
        float revs = 0.55f + 0.5f * k, idle = 0.95f + 0.15f * k;
        float open = Mathx.Lerp(SoundUses.EngineOpen.Volume, SoundUses.EngineOpenTop.Volume, Math.Min(1f, k));
        if (src.clip == acceleratorUpMusicClip) return (revs, open);
        if (src.clip == idleClip) return (idle, SoundUses.EngineIdle.Volume);
        if (src.clip == acceleratorDownMusicClip)
        {
            float a = src.time / src.clip.length;
            return (Mathx.Lerp(revs, idle, a), Mathx.Lerp(SoundUses.EngineFall.Volume, SoundUses.EngineIdle.Volume, a));
        }
        return (1f, SoundUses.EngineIdle.Volume);
    }
}

/// <summary>Places a hint sprite at the lower left of the screen.</summary>
public sealed class AdjustSpriteLeft : Component
{
    public override void OnStart()
    {
        var cam = Camera.main;
        if (cam != null) transform.position = cam.ViewportToWorldPoint(new Vector3(0.12f, 0.15f, 0.2f));
    }
}

/// <summary>Places a hint sprite a little further right.</summary>
public sealed class AdjustSpriteRight : Component
{
    public override void OnStart()
    {
        var cam = Camera.main;
        if (cam != null) transform.position = cam.ViewportToWorldPoint(new Vector3(0.35f, 0.15f, 0.2f));
    }
}

/// <summary>The steering axis from the bound keys and the stick: the stick as it stands past its dead zone;
/// keys ease towards ±1 at 3/s while held and back to 0 at 3/s, snapping to 0 on a reversal.</summary>
public struct SteerAxis
{
    public float value;
    bool _stick;

    public void Step(bool left, bool right, float stick, float dt)
    {
        int dir = (right ? 1 : 0) - (left ? 1 : 0);
        if (stick != 0f) { value = stick; _stick = true; return; }
        if (_stick) { value = 0f; _stick = false; }
        if (dir != 0)
        {
            if (value != 0 && MathF.Sign(value) != dir) value = 0;
            value = Mathx.MoveTowards(value, dir, 3f * dt);
        }
        else value = Mathx.MoveTowards(value, 0f, 3f * dt);
    }
}
