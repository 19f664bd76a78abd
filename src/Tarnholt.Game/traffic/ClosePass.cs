// The close pass: the volume riding with the bike, its count and the floating "+1".
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A narrow volume riding with the bike: a vehicle slipping out of it above 70 km/h is a close
/// pass. One that enters it right beside the bike is removed.</summary>
public sealed class ClosePass : Component
{
    /// <summary>Close overtakes above 70 km/h.</summary>
    public static int countClosePass;

    public GameObject addedTimer;
    public GameObject player;
    public float offset;

    public override void OnStart()
    {
        countClosePass = 0;
        player = GameObject.FindWithTag(Tags.Player);
        offset = -0.06f;
    }

    public override void OnUpdate()
    {
        if (player == null) return;
        var b = player.transform.position;
        transform.position = new Vector3(b.X, transform.position.Y, b.Z + offset);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag != Tags.Vehicle || !(SpeedoMeter.speed_kmph > 70f)) return;
        if (GameController.isLevelComplete || GameController.isLevelFailed) return;
        countClosePass += 1;
        if (addedTimer != null) GameObject.Instantiate(addedTimer, addedTimer.transform.position, Quaternion.Identity);
        SoundUses.ClosePass.Play();
        if (LevelTable.For(Scenes.activeName).closePassAddsSecond) sec_display.sec2 += 1;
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

/// <summary>Removes the floating added-time object at the end of its own animation.</summary>
public sealed class DestroyAddedTime : Component
{
    public void DestroyAddedTimeObject() => GameObject.Destroy(gameObject);
}
