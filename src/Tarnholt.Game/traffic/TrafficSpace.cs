// Where the traffic stands on the road plan: which stretches of a lane are free.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Where the traffic stands on the road plan (x across, z along): whether a stretch of road is
/// taken now, or will be within the next frames at the speeds everyone drives.</summary>
public static class TrafficSpace
{
    /// <summary>Gap kept in front of and behind a spot, in world z.</summary>
    public const float Margin = 0.15f;

    /// <summary>How far a vehicle moves along z in one frame, as its own step does it.</summary>
    public static float StepZ(VehicleConroller v) =>
        v == null ? 0f : v.isRotated ? -(PlayerController.player_speed / 20f + v.vehicle_speed * 0.25f) : (v.vehicle_speed - PlayerController.player_speed) / 3f;

    /// <summary>True when a vehicle under <paramref name="lanes"/> (other than <paramref name="self"/>) has its box
    /// over x in [<paramref name="x0"/>, <paramref name="x1"/>] and, at some frame of the next
    /// <paramref name="frames"/>, over z in [<paramref name="z0"/>, <paramref name="z1"/>], where that stretch moves by
    /// <paramref name="stepZ"/> a frame. With <paramref name="bike"/>, the bike (which stays put along z) counts too.</summary>
    public static bool Taken(Transform lanes, float x0, float x1, float z0, float z1, float stepZ, float frames, GameObject self, GameObject bike = null)
    {
        // by index: a foreach over the read-only child lists would box their enumerators on every call
        if (lanes != null)
            for (int l = 0; l < lanes.childCount; l++)
            {
                var lane = lanes.GetChild(l);
                for (int v = 0; v < lane.childCount; v++)
                {
                    var go = lane.GetChild(v).gameObject;
                    if (go == self || go.tag != "Vehicle" || !go.activeSelf) continue;
                    var box = go.GetComponent<BoxCollider>();
                    if (box == null) continue;
                    if (Meets(box.bounds, x0, x1, z0, z1, StepZ(go.GetComponent<VehicleConroller>()) - stepZ, frames)) return true;
                }
            }
        if (bike != null)
        {
            var box = bike.GetComponent<BoxCollider>();
            if (box != null && Meets(box.bounds, x0, x1, z0, z1, -stepZ, frames)) return true;
        }
        return false;
    }

    /// <summary>Whether a box that moves by <paramref name="relStep"/> a frame (relative to the stretch) comes over it
    /// within <paramref name="frames"/> frames.</summary>
    static bool Meets(Bounds b, float x0, float x1, float z0, float z1, float relStep, float frames)
    {
        var mn = b.min; var mx = b.max;
        if (mx.X <= x0 || mn.X >= x1) return false;
        float travel = relStep * MathF.Max(0f, frames);
        float lo = mn.Z + MathF.Min(0f, travel), hi = mx.Z + MathF.Max(0f, travel);
        return hi > z0 && lo < z1;
    }
}
