// The race camera: the countdown view and the glide into the driving view, the crash shake, the close-view key.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race camera: side view during the countdown, a glide and turn into the driving view,
/// following the bike, a close view on the camera button, and bringing the wreck back after a crash.
/// In the driving view it answers the speed: from about 60 km/h the field of view widens and the camera draws in
/// a little towards the bike, so the roadside rushes past while the bike keeps its size on screen; a very close
/// pass gives it a short nudge sideways (not with "reduce screen motion"). These sit on top of the position the
/// race logic gives the camera and come off before that logic runs, so it never sees them.</summary>
public sealed class CameraController : Component
{
    public static bool isCameraSet;
    public static bool isCameraClicked;
    /// <summary>The driving view answers the speed (the benchmark of the view turns it off).</summary>
    public static bool speedFeel = true;

    public GameObject player;
    public GameObject brake, accelerator;
    public float offset;
    public Vector3 originalPos;
    public Quaternion originalRotation;
    public Vector3 targetPos;
    public Quaternion targetRoation;
    /// <summary>At top speed: degrees the field of view widens, and how far the camera draws in towards the bike
    /// and down (world units).</summary>
    public const float SpeedFov = 9f, SpeedCloser = 0.09f, SpeedLower = 0.02f;
    /// <summary>The speeds where the speed's view begins and where it is whole (km/h).</summary>
    public const float SpeedFrom = 60f, SpeedFull = 135f;
    /// <summary>The nudge of a very close pass: how far the camera is pushed aside, and for how long.</summary>
    public const float NudgeSize = 0.014f, NudgeSeconds = 0.28f;
    /// <summary>How much of the speed's view is on now, 0..1 (eased), and the nudge's time left, 0..1.</summary>
    public float speedView, nudge;
    float _nudgeSide = 1f, _baseFov = RaceScene.DrivingFov;
    Vector3 _applied;
    Camera _camera;
    public Vector3 posBeforeGameStarts = new(-0.5f, 0.2f, 0.9426f);
    public Quaternion rotationBeforeGameStart = Mathx.Euler(23.59f, 80f, 0f);

    public override void OnStart()
    {
        isCameraClicked = false;
        player = GameObject.FindWithTag(Tags.Player);
        offset = transform.position.Z - (player?.transform.position.Z ?? 0f);
        originalPos = targetPos = transform.position;
        originalRotation = targetRoation = transform.rotation;
        transform.position = posBeforeGameStarts;
        transform.rotation = rotationBeforeGameStart;
        isCameraSet = false;
        brake = GameObject.Find("Brake");
        accelerator = GameObject.Find("Accelerator");
        _camera = GetComponent<Camera>();
        if (_camera != null) _baseFov = _camera.fieldOfView;
        _applied = Vector3.Zero; speedView = nudge = wreckFov = 0f;
        var fps = GetComponent<FrameRateDisplay>();
        if (fps != null) fps.enabled = false;
    }

    /// <summary>The driving view is on (not the close view).</summary>
    public bool InDrivingView => Mathx.Approx(targetPos, originalPos);

    /// <summary>The smooth 0..1 ramp of a share already clamped to 0..1.</summary>
    public static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>How much of the speed's view a speed asks for, 0..1.</summary>
    public static float SpeedShare(float kmph) => Ease(Mathx.InverseLerp(SpeedFrom, SpeedFull, kmph));

    /// <summary>The field of view now, over the view's own (the pedals keep their size on screen by it).</summary>
    public float FovScale => _camera == null ? 1f : MathF.Tan(_camera.fieldOfView * 0.5f * Mathx.Deg2Rad) / MathF.Tan(_baseFov * 0.5f * Mathx.Deg2Rad);

    /// <summary>A very close pass on the given side of the bike (+1: the vehicle passed on its left, the camera is
    /// pushed right): a short nudge, unless screen motion is reduced.</summary>
    public void Nudge(float side)
    {
        if (DesktopSettings.ReduceScreenMotion || !InDrivingView || !isCameraSet) return;
        nudge = 1f;
        _nudgeSide = side >= 0f ? 1f : -1f;
    }

    public override void OnUpdate()
    {
        if (!GameController.isStartNow || player == null) return;
        if (GameController.isPaused)
        {
            // the wreck plays on under the failed screen as it slides in: keep it in view
            if (BikeWreck.IsRunning(player)) { FrameWreck(); ApplyFov(); }
            return;
        }
        TakeOffFeel();
        Drive();
        if (PlayerController.isDestroyPlayer || BikeWreck.IsRunning(player)) FrameWreck();
        PutOnFeel();
    }

    /// <summary>After a crash: the degrees the view has widened by to keep the wreck and the thrown rider in it.</summary>
    public float wreckFov;
    /// <summary>The most the view widens for a wreck, and how fast (degrees, degrees a second).</summary>
    public const float WreckFovMost = 26f, WreckFovRate = 240f;
    /// <summary>Where the wreck and the rider are kept: within this share of the half-height from the view's centre
    /// (clear of the race's top strip and of the dial), and of the half-width.</summary>
    public const float WreckKeepY = 0.55f, WreckKeepX = 0.8f;
    Transform _riderHead;

    /// <summary>Widen the view as far as the bike and the rider's head need to stay inside the kept part of the
    /// screen; it never narrows again during the wreck (no pumping as the rider falls).</summary>
    void FrameWreck()
    {
        if (_camera == null) return;
        _riderHead ??= player.GetComponent<PlayerController>()?.character?.transform.FindDeep("Head");
        float need = MathF.Max(NeededTan(player.transform.position), NeededTan(Ahead(player.transform)));
        if (_riderHead != null) need = MathF.Max(need, MathF.Max(NeededTan(_riderHead.position), NeededTan(Ahead(_riderHead))));
        float baseTan = MathF.Tan((_baseFov + SpeedFov * speedView) * 0.5f * Mathx.Deg2Rad);
        float want = need <= baseTan ? 0f : MathF.Min(WreckFovMost, 2f * MathF.Atan(need) * Mathx.Rad2Deg - (_baseFov + SpeedFov * speedView));
        if (want > wreckFov) wreckFov = Mathx.MoveTowards(wreckFov, want, WreckFovRate * Time.deltaTime);
    }

    /// <summary>Where a flying part will be a few frames on: the view widens ahead of it, not after it.</summary>
    static Vector3 Ahead(Transform t)
    {
        var body = t.GetComponent<Rigidbody>();
        return body == null || body.isKinematic ? t.position : t.position + body.velocity * 0.12f;
    }

    /// <summary>The tangent of the half field of view that shows a point within the kept part of the screen.</summary>
    float NeededTan(Vector3 world)
    {
        var v = _camera.WorldToView(world);
        if (v.Z <= 0.05f) return 0f;
        float ty = MathF.Abs(v.Y) / v.Z / WreckKeepY;
        float tx = MathF.Abs(v.X) / v.Z / WreckKeepX / MathF.Max(0.1f, _camera.aspect);
        return MathF.Max(tx, ty);
    }

    void ApplyFov()
    {
        if (_camera != null) _camera.fieldOfView = _baseFov + SpeedFov * speedView + wreckFov;
    }

    void TakeOffFeel()
    {
        transform.position -= _applied;
        _applied = Vector3.Zero;
    }

    void PutOnFeel()
    {
        float dt = Time.deltaTime;
        bool racing = speedFeel && isCameraSet && InDrivingView && !PlayerController.isDestroyPlayer
            && !GameController.isLevelComplete && !GameController.isLevelFailed;
        float want = racing ? SpeedShare(SpeedoMeter.speed_kmph) : 0f;
        speedView = Mathx.MoveTowards(speedView, want, 1.5f * dt);
        float push = 0f;
        if (nudge > 0f)
        {
            nudge = MathF.Max(0f, nudge - dt / NudgeSeconds);
            if (!racing) nudge = 0f;
            // out and back once: a sine over the nudge's time, its peak early
            float p = 1f - nudge;
            push = MathF.Sin(MathF.PI * MathF.Sqrt(p)) * NudgeSize * _nudgeSide;
        }
        _applied = new Vector3(push, -SpeedLower * speedView, SpeedCloser * speedView);
        transform.position += _applied;
        ApplyFov();
    }

    /// <summary>The race logic's own moves: the wreck reset, following, gliding and turning in.</summary>
    void Drive()
    {
        var cam = transform;
        var bike = player.transform;
        // wreck reset
        if (PlayerController.isDestroyPlayer && bike.position.Z <= cam.position.Z + 2f * offset)
        {
            var p = bike.position;
            bike.position = new Vector3(p.X, p.Y, cam.position.Z - offset);
            PlayerController.isDestroyPlayer = false;
        }
        // follow
        if (!PlayerController.isDestroyPlayer && isCameraSet && !GameController.isLevelComplete)
        {
            var c = cam.position;
            cam.position = new Vector3(c.X, c.Y, bike.position.Z + offset);
        }
        // glide in
        if (!Mathx.Approx(cam.position, originalPos) && !isCameraSet)
        {
            cam.position = Mathx.MoveTowards(cam.position, originalPos, Time.deltaTime / 3f);
            cam.LookAt(bike.position);
            return;
        }
        // turn in
        if (!Mathx.Approx(cam.rotation, originalRotation) && !isCameraSet)
        {
            cam.rotation = Mathx.RotateTowards(cam.rotation, originalRotation, 12f * Time.deltaTime);
            if (Mathx.Approx(cam.rotation, originalRotation)) isCameraSet = true;
        }
    }

    /// <summary>Camera button: toggle the close view.</summary>
    public void CameraButtonClick()
    {
        if (GameController.isPaused || !GameController.isStartNow || !isCameraSet || player == null) return;
        isCameraClicked = true;
        // the speed's view and any nudge come off first: the button works on the race logic's own view
        TakeOffFeel();
        speedView = nudge = 0f;
        var cam = GetComponent<Camera>();
        float bikeZ;
        if (Mathx.Approx(targetPos, originalPos))
        {
            targetPos = new Vector3(0f, 0.44f, 0.059f);
            targetRoation = Mathx.Euler(31.3f, 0f, 0f);
            if (cam != null) cam.fieldOfView = 60f;
            bikeZ = 0.6f;
        }
        else
        {
            targetPos = originalPos;
            targetRoation = originalRotation;
            if (cam != null) cam.fieldOfView = 48f;
            bikeZ = 1.1014f;
        }
        if (cam != null) { cam.nearClipPlane = 0.2f; _baseFov = cam.fieldOfView; }
        var lp = player.transform.localPosition;
        player.transform.localPosition = new Vector3(lp.X, lp.Y, bikeZ);
        offset = transform.position.Z - player.transform.position.Z;
        transform.position = targetPos;
        transform.rotation = targetRoation;
        if (cam != null)
        {
            if (brake != null) brake.transform.position = cam.ViewportToWorldPoint(new Vector3(0.12f, 0.12f, 0.31f));
            if (accelerator != null) accelerator.transform.position = cam.ViewportToWorldPoint(new Vector3(0.88f, 0.12f, 0.31f));
        }
    }
}

/// <summary>Shakes a camera for about a third of a second when it starts.</summary>
public sealed class ShakeCamera : Component
{
    public static bool isEndShaking;
    public Transform cam;
    public float shake = 1f;
    public float shakeAmount = 0.4f;
    public float decreaseFactor = 3f;
    public Vector3 current_angle;

    public override void OnStart()
    {
        cam ??= transform;
        // The resting angle is read once; each jitter starts from it, not from the last shaken
        // angle, so the shakes don't add up.
        current_angle = cam.localEulerAngles;
    }

    public override void OnUpdate()
    {
        if (cam == null) return;
        if (shake > 0f)
        {
            var r1 = Rng.insideUnitSphere; var r2 = Rng.insideUnitSphere; var r3 = Rng.insideUnitSphere;
            cam.localEulerAngles = new Vector3(current_angle.X + r1.X * shakeAmount, r2.Y * shakeAmount, r3.Z * shakeAmount);
            // shake is a countdown, not a strength: from 1 at 3 per second, a 1/60 s frame takes
            // 0.05, while the jitter keeps its full size.
            shake -= Time.deltaTime * decreaseFactor;
        }
        else if (shake < 0f) cam.localEulerAngles = current_angle;
        else
        {
            shake = 1f;
            cam.localEulerAngles = current_angle;
            isEndShaking = true;
        }
    }
}

/// <summary>An optional frame-rate readout on the camera (switched off in races).</summary>
public sealed class FrameRateDisplay : Component
{
    float _acc; int _frames; public float fps;
    public override void OnUpdate()
    {
        _acc += Time.deltaTime; _frames++;
        // Averages over at least half a second, so 20 frames in 0.8 s read as 25; fps stays 0
        // until the first span closes.
        if (_acc >= 0.5f) { fps = _frames / _acc; _acc = 0; _frames = 0; }
    }
    public override void OnGui() => Gui.Label(8, 8, 200, 24, $"{fps:0} fps", 18);
}

/// <summary>C (or the gamepad's Y) toggles the close camera view.</summary>
public sealed class CameraKey : Component
{
    public override void OnUpdate()
    {
        // Down holds only for the frame of the press, so a held key toggles once.
        if (ControlBindings.Down(RaceAction.Camera)) GetComponent<CameraController>()?.CameraButtonClick();
    }
}
