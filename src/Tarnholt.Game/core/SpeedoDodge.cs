// The speedometer stepping aside in the close camera view.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Slides the speedometer aside, to the half of the screen away from the bike (between it and a pedal),
/// while the close camera view is on, and back to the middle when it is off.</summary>
public sealed class SpeedoDodge : Component
{
    /// <summary>How far right it goes (reference pixels) and how fast (reference pixels a second).</summary>
    public float aside = 250f, speed = 1200f;
    CameraController _cam;
    float _side = 1f;

    public override void OnUpdate()
    {
        _cam ??= Engine.Current.FindFirst<CameraController>();
        bool close = _cam != null && !Mathx.Approx(_cam.targetPos, _cam.originalPos);
        // narrow (4:3) windows have less room beside the pedal
        if (close && _cam.player != null)
        {
            // a little hysteresis, so that a bike riding down the middle does not make it swing to and fro
            float dx = _cam.player.transform.position.X - _cam.transform.position.X;
            if (dx > 0.1f) _side = -1f; else if (dx < -0.1f) _side = 1f;
        }
        float want = close ? _side * MathF.Min(aside, UISystem.RefWidth * 0.5f - 250f) : 0f;
        var lp = transform.localPosition;
        float x = Mathx.MoveTowards(lp.X, want, speed * Time.deltaTime);
        if (x != lp.X) transform.localPosition = new System.Numerics.Vector3(x, lp.Y, lp.Z);
    }
}
