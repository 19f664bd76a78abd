// The close pass: the volume riding with the bike, its count, the chain of passes in a row and the pop-up by the bike.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A narrow volume riding with the bike: a vehicle slipping out of it above 70 km/h is a close
/// pass. One that enters it right beside the bike is removed.</summary>
public sealed class ClosePass : Component
{
    /// <summary>Close overtakes above 70 km/h.</summary>
    public static int countClosePass;
    /// <summary>Close passes in a row: each within <see cref="ChainWindow"/> seconds of racing of the one before.
    /// 0 once the chain has broken (the window ran out, or the race ended).</summary>
    public static int chain;
    /// <summary>Seconds of racing a pass keeps the chain going.</summary>
    public const float ChainWindow = 3f;
    /// <summary>A pass with less than this between the bike's side and the vehicle's (world units, about 40 cm) is
    /// a very close one: the camera gives a small nudge.</summary>
    public const float VeryClose = 0.04f;
    /// <summary>Seconds of racing since the last close pass.</summary>
    public static float sinceLast;

    public GameObject addedTimer;
    public GameObject player;
    public float offset;

    public override void OnStart()
    {
        countClosePass = 0;
        chain = 0;
        sinceLast = ChainWindow;
        player = GameObject.FindWithTag(Tags.Player);
        offset = -0.06f;
    }

    public override void OnUpdate()
    {
        if (player == null) return;
        var b = player.transform.position;
        transform.position = new Vector3(b.X, transform.position.Y, b.Z + offset);
        // the chain breaks when the window runs out, or with the race
        if (GameController.isLevelComplete || GameController.isLevelFailed) chain = 0;
        else if (!GameController.isPaused && GameController.isStartNow)
        {
            sinceLast += Time.deltaTime;
            if (sinceLast > ChainWindow) chain = 0;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != Tags.Vehicle || !(SpeedoMeter.speed_kmph > 70f)) return;
        if (GameController.isLevelComplete || GameController.isLevelFailed) return;
        countClosePass += 1;
        chain = sinceLast <= ChainWindow ? chain + 1 : 1;
        sinceLast = 0f;
        if (player != null && SideGap(other, player) < VeryClose)
            Camera.main?.GetComponent<CameraController>()?.Nudge(MathF.Sign(player.transform.position.X - other.transform.position.X));
        if (addedTimer != null) GameObject.Instantiate(addedTimer, addedTimer.transform.position, Quaternion.Identity);
        SoundUses.ClosePass.Play();
        if (LevelTable.For(Scenes.activeName).closePassAddsSecond) sec_display.sec2 += 1;
    }

    /// <summary>The gap between the bike's side and the vehicle's, across the road (world units).</summary>
    static float SideGap(Collider vehicle, GameObject bike)
    {
        var box = bike.GetComponent<BoxCollider>();
        if (box == null) return float.MaxValue;
        var v = vehicle.bounds; var b = box.bounds;
        return MathF.Max(v.min.X - b.max.X, b.min.X - v.max.X);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        if (go.tag != Tags.Vehicle || !(go.transform.position.Z < 0.74f)) return;
        var vc = go.GetComponent<VehicleConroller>();
        if (vc != null) vc.vehicle_speed = -1f;
        GameObject.Destroy(go);
    }
}

/// <summary>The pop-up of a close pass: "CLOSE PASS!" large, just under the bike on screen (over the road already
/// ridden, clear of the traffic ahead and of the dial), and "CLOSE PASS ×N" for the Nth pass of a chain. It pops in,
/// holds, and fades; a newer pass takes its place at once.</summary>
public sealed class ClosePassPopup : Component
{
    /// <summary>How far under the bike's wheels the text sits, and the lowest it goes (reference pixels from the
    /// screen's centre): above the dial at the bottom of the screen.</summary>
    public const float Below = 46f, Lowest = -146f;
    /// <summary>Half the pop-up's width (reference pixels).</summary>
    public const float HalfWidth = 310f;
    static GameObject _shown;

    /// <summary>The text for the Nth close pass of a chain.</summary>
    public static string TextFor(int chain) => chain >= 2 ? $"CLOSE PASS ×{chain}" : "CLOSE PASS!";

    public override void OnLoad()
    {
        if (_shown != null && _shown != gameObject && _shown.IsAlive) GameObject.Destroy(_shown);
        _shown = gameObject;
        var label = GetComponent<UILabel>();
        if (label != null) label.text = TextFor(ClosePass.chain);
        var cam = Camera.main;
        if (cam != null && cam.GetComponent<CameraController>() is { InDrivingView: false })
        {
            // the close view has the road under the bike: a small line under the race's top strip instead
            if (label != null) label.fontSize = CloseViewFontSize;
            transform.position = new Vector3(0f, UISystem.RefHeight / 2f - 150f, 0f);
            return;
        }
        transform.position = PlaceFor(GameObject.FindWithTag(Tags.Player), cam);
    }

    /// <summary>The pop-up's size in the close view, where it keeps off the road.</summary>
    public const int CloseViewFontSize = 30;

    /// <summary>Where the pop-up goes for a bike seen by a camera (reference pixels, origin at the screen's centre).</summary>
    public static Vector3 PlaceFor(GameObject bike, Camera cam)
    {
        if (bike == null || cam == null) return new Vector3(0f, Lowest, 0f);
        var box = bike.GetComponent<BoxCollider>();
        var bottom = box != null ? bike.transform.TransformPoint(box.center - new Vector3(0, box.size.Y * 0.5f, 0)) : bike.transform.position;
        var s = cam.WorldToScreenPoint(bottom);
        if (s.Z <= 0f) return new Vector3(0f, Lowest, 0f);
        var r = UISystem.ScreenToRef(new Vector2(s.X, s.Y));
        // whole on screen, whatever the view
        float half = UISystem.RefWidth / 2f - HalfWidth;
        return ClearOfGhostGap(new Vector3(Math.Clamp(r.X, -half, half), Math.Clamp(r.Y - Below, Lowest, UISystem.RefHeight / 2f - 120f), 0f));
    }

    /// <summary>Half the width and height of the pop-up's text at its full size, "CLOSE PASS ×N" the widest.</summary>
    public const float TextHalfWidth = 150f, TextHalfHeight = 33f;

    /// <summary>The ghost's gap readout sits above the dial at the pop-up's own height: a pop-up that would cover it
    /// moves beside it, on the bike's side (or just above it where the window is too narrow for that).</summary>
    public static Vector3 ClearOfGhostGap(Vector3 p)
    {
        var gap = GameObject.FindOptional(GhostScene.GapName);
        if (gap == null) return p;
        float bottom = -UISystem.RefHeight / 2f + GhostScene.GapY - GhostScene.GapH / 2f, top = bottom + GhostScene.GapH;
        float clearX = GhostScene.GapW / 2f + 8f + TextHalfWidth;
        if (p.Y - TextHalfHeight >= top || p.Y + TextHalfHeight <= bottom || MathF.Abs(p.X) >= clearX) return p;
        if (clearX + TextHalfWidth <= UISystem.RefWidth / 2f) return new Vector3(p.X < 0f ? -clearX : clearX, p.Y, p.Z);
        return new Vector3(p.X, top + 6f + TextHalfHeight, p.Z);
    }
}

/// <summary>Removes the floating added-time object at the end of its own animation.</summary>
public sealed class DestroyAddedTime : Component
{
    public void DestroyAddedTimeObject() => GameObject.Destroy(gameObject);
}
