// The race camera: the countdown view and the glide into the driving view, the crash shake, the close-view key.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The race camera: side view during the countdown, a glide and turn into the driving view,
/// following the bike, a close view on the camera button, and bringing the wreck back after a crash.</summary>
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
        var fps = GetComponent<FrameRateDisplay>();
        if (fps != null) fps.enabled = false;
    }

    public override void OnUpdate()
    {
        if (GameController.isPaused || !GameController.isStartNow || player == null) return;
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
        if (cam != null) cam.nearClipPlane = 0.2f;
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
        current_angle = cam.localEulerAngles;
    }

    public override void OnUpdate()
    {
        if (cam == null) return;
        if (shake > 0f)
        {
            var r1 = Rng.insideUnitSphere; var r2 = Rng.insideUnitSphere; var r3 = Rng.insideUnitSphere;
            cam.localEulerAngles = new Vector3(current_angle.X + r1.X * shakeAmount, r2.Y * shakeAmount, r3.Z * shakeAmount);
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
        if (_acc >= 0.5f) { fps = _frames / _acc; _acc = 0; _frames = 0; }
    }
    public override void OnGui() => Gui.Label(8, 8, 200, 24, $"{fps:0} fps", 18);
}

/// <summary>C (or the gamepad's Y) toggles the close camera view.</summary>
public sealed class CameraKey : Component
{
    public override void OnUpdate()
    {
        if (ControlBindings.Down(RaceAction.Camera)) GetComponent<CameraController>()?.CameraButtonClick();
    }
}
