// The rider's pose from the bike animator's state: leaning into turns, braking and the throw-off.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Poses the rider's parts from the bike animator's state: lean left and right into the
/// steering, tuck at speed, sit up under braking. Stops for good once the rider is thrown off.</summary>
public sealed class RiderPose : Component
{
    public Animator animator;
    public Transform hips, torso, head, upperArmL, upperArmR, lowerArmL, lowerArmR, upperLegL, upperLegR, lowerLegL, lowerLegR;
    Quaternion[] _rest;
    Transform[] _parts;
    float _lean, _brake, _tuck;
    bool _released;

    public override void OnStart()
    {
        _parts = new[] { hips, torso, head, upperArmL, upperArmR, lowerArmL, lowerArmR, upperLegL, upperLegR, lowerLegL, lowerLegR };
        _rest = new Quaternion[_parts.Length];
        for (int i = 0; i < _parts.Length; i++) _rest[i] = _parts[i]?.localRotation ?? Quaternion.Identity;
    }

    public void Release() => _released = true;

    public override void OnLateUpdate()
    {
        if (_released || animator == null || _parts == null) return;
        float dt = Time.deltaTime;
        string s = animator.state;
        float leanTarget = s == "SitToLeft" ? -1f : s == "SitToRight" ? 1f : 0f;
        float brakeTarget = PlayerController.isBrakePressed || (s == "SitToBrake" && animator.stateTime < 0.5f) ? 1f : 0f;
        float tuckTarget = Mathx.Clamp01(SpeedoMeter.speed_kmph / 140f);
        float rate = 6f * MathF.Max(1f, animator.speed);
        _lean = Mathx.MoveTowards(_lean, leanTarget, rate * dt * 0.6f);
        _brake = Mathx.MoveTowards(_brake, brakeTarget, 5f * dt);
        _tuck = Mathx.MoveTowards(_tuck, tuckTarget, dt);

        Set(0, Mathx.Euler(0, 0, -_lean * 14f));
        Set(1, Mathx.Euler(_tuck * 14f - _brake * 18f, _lean * 6f, -_lean * 10f));
        Set(2, Mathx.Euler(-_tuck * 10f + _brake * 8f, _lean * 8f, _lean * 14f));
        Set(3, Mathx.Euler(_brake * 10f, 0, 0));
        Set(4, Mathx.Euler(_brake * 10f, 0, 0));
        Set(7, Mathx.Euler(0, 0, _lean < 0 ? _lean * 18f : 0));
        Set(8, Mathx.Euler(0, 0, _lean > 0 ? _lean * 18f : 0));
    }

    void Set(int i, Quaternion delta)
    {
        var t = _parts[i];
        if (t != null) t.localRotation = _rest[i] * delta;
    }
}
