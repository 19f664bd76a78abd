// The wreck of a crashed bike: the skid, the fall onto its side and the rider's tumble under the failed screen.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>A crashed bike going down. The failed screen freezes the race as soon as it is shown, but the wreck
/// plays on under it until the screen has slid in: the bike skids away from the hit, slewing round, tips over
/// onto its side and lies there, and the thrown rider tumbles down the road. Once the screen is in, the bike and
/// the rider stand as still as the rest of the race.</summary>
public sealed class BikeWreck : Component
{
    /// <summary>The side the bike goes down on: +1 right, −1 left.</summary>
    public float side = 1f;
    /// <summary>Tip-over acceleration per radian of lean (an inverted pendulum), rad/s².</summary>
    public float tipRate = 16f;
    /// <summary>Lean of a bike lying on its side, degrees from upright (the bars and pegs hold it off the flat).</summary>
    public float lyingTilt = 78f;
    /// <summary>The slew the hit gives the bike, rad/s, and how fast the road rubs it off (1/s).</summary>
    public float slew = 3f, slewFade = 2.5f;
    public Rigidbody body;
    public Rigidbody[] rider = Array.Empty<Rigidbody>();
    public float tipSpeed, yawSpeed;
    public bool isDown, isFrozen;

    LevelFailed _screen;

    /// <summary>True while the wreck moves on under a failed screen that has not yet slid in.</summary>
    public static bool IsRunning(GameObject bike)
    {
        var w = bike?.GetComponent<BikeWreck>();
        return w != null && w.enabled && !w.isFrozen;
    }

    /// <summary>Start the fall of a just-released bike: it goes down on the side it leans to, or on the side
    /// the hit pushes it (<paramref name="pushSide"/>) when it is upright.</summary>
    public static BikeWreck Begin(GameObject bike, Rigidbody body, Rigidbody[] rider, float pushSide)
    {
        var w = bike.GetComponent<BikeWreck>() ?? bike.AddComponent<BikeWreck>();
        w.body = body;
        w.rider = rider ?? Array.Empty<Rigidbody>();
        float leanX = Vector3.Transform(Vector3.UnitY, bike.transform.rotation).X;
        w.side = MathF.Abs(leanX) > 0.03f ? MathF.Sign(leanX) : (pushSide >= 0f ? 1f : -1f);
        w.tipSpeed = 1.5f;
        w.yawSpeed = w.slew * w.side;
        w.isDown = w.isFrozen = false;
        w.enabled = true;
        return w;
    }

    float Tilt => MathF.Acos(Math.Clamp(Vector3.Transform(Vector3.UnitY, transform.rotation).Y, -1f, 1f));

    public override void OnPhysicsStep()
    {
        if (isFrozen || body == null) return;
        if (ScreenIsIn()) { Freeze(); return; }
        float dt = Time.deltaTime;
        float tilt = Tilt, lying = lyingTilt * MathF.PI / 180f;
        if (!isDown)
        {
            tipSpeed += tipRate * MathF.Sin(MathF.Max(tilt, 0.05f)) * dt;
            if (tilt + tipSpeed * dt >= lying) { tipSpeed = MathF.Max(0f, (lying - tilt) / dt); isDown = true; }
        }
        else tipSpeed = 0f;
        yawSpeed *= MathF.Max(0f, 1f - slewFade * dt);
        // the physics step turns the body by this, about the bike's own heading (its roll) and the vertical
        var heading = Vector3.Transform(Vector3.UnitZ, transform.rotation);
        heading = Vector3.Normalize(new Vector3(heading.X, 0f, heading.Z));
        var w = -side * tipSpeed * heading + yawSpeed * Vector3.UnitY;
        // the body's angular drag would eat part of each step's turn
        body.angularVelocity = w / MathF.Max(0.05f, 1f - body.angularDrag * dt);
    }

    bool ScreenIsIn()
    {
        if (!GameController.isPaused) return false;
        _screen ??= GameObject.FindOptional("LevelFailedContainer")?.GetComponent<LevelFailed>();
        if (_screen == null) return true;
        var slide = _screen.tweenPos;
        return !_screen.isShowScreen && (slide == null || (slide.factor >= 1f && !slide.isPlaying));
    }

    void Freeze()
    {
        isFrozen = true;
        body.velocity = body.angularVelocity = Vector3.Zero;
        body.isKinematic = true;
        foreach (var b in rider)
        {
            if (b == null) continue;
            b.velocity = b.angularVelocity = Vector3.Zero;
            b.isKinematic = true;
        }
    }
}
