// Wind streaks at speed: thin lines of air rushing past beside the road.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>On the race camera: thin streaks of wind rushing past at high speed, in the air beside the road and
/// above its edges. They stay further out than any lane's traffic reaches (seen from the camera on the road's
/// centre, nothing beside them can pass in front of a vehicle), grow with the speed, and fade in from about
/// 95 km/h. Off in the close view, after the race, and with "reduce screen motion".</summary>
public sealed class SpeedStreaks : Component
{
    public const int Count = 26;
    /// <summary>The speed where the streaks begin, and where they are at full strength (km/h).</summary>
    public const float FromKmph = 95f, FullKmph = 130f;
    /// <summary>The nearest a streak comes to the road's centre line (world x): outside every lane's traffic.</summary>
    public const float InnerX = 0.8f, OuterX = 1.3f;
    /// <summary>How strongly the streaks show now, 0..1 (eased towards what the speed asks for).</summary>
    public float strength;

    readonly Transform[] _streaks = new Transform[Count];
    readonly MeshRenderer[] _renderers = new MeshRenderer[Count];
    // the streaks' own randomness: the race's randomness must not depend on whether they are shown
    readonly Random _random = new(18);
    CameraController _cam;

    static Mesh _mesh;
    static readonly Material StreakMat = new(new Color32(255, 255, 255, 200)) { blend = BlendMode.Additive, unlit = true, fog = false, emission = 1f };

    public override void OnStart()
    {
        _cam = GetComponent<CameraController>();
        if (_mesh == null)
        {
            var mb = new MeshBuilder("streak");
            mb.Box(Vector3.Zero, new Vector3(0.006f, 0.0035f, 1f), Color32.White);
            _mesh = mb.Build();
        }
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject("Streak");
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = _mesh; mr.material = StreakMat; mr.enabled = false;
            _streaks[i] = go.transform; _renderers[i] = mr;
            Respawn(i, transform.position.Z + 0.5f + (float)_random.NextDouble() * 6f);
        }
    }

    void Respawn(int i, float z)
    {
        float side = _random.Next(2) == 0 ? -1f : 1f;
        float x = side * (InnerX + (float)_random.NextDouble() * (OuterX - InnerX));
        float y = 0.04f + (float)_random.NextDouble() * 0.6f;
        _streaks[i].position = new Vector3(x, y, z);
    }

    /// <summary>How strongly the streaks should show at a speed, 0..1.</summary>
    public static float StrengthAt(float kmph) => CameraController.Ease(Mathx.InverseLerp(FromKmph, FullKmph, kmph));

    /// <summary>Whether they may show at all: racing, in the driving view, with screen motion allowed.</summary>
    bool Allowed => _cam != null && _cam.InDrivingView && CameraController.isCameraSet && !DesktopSettings.ReduceScreenMotion
        && !GameController.isLevelComplete && !GameController.isLevelFailed;

    public override void OnUpdate()
    {
        if (GameController.isPaused || !GameController.isStartNow) return;
        float dt = Time.deltaTime;
        float want = Allowed ? StrengthAt(SpeedoMeter.speed_kmph) : 0f;
        strength = Mathx.MoveTowards(strength, want, (want > strength ? 2f : 4f) * dt);
        bool shown = strength > 0.01f;
        // the wind passes faster than the road
        float rush = PlayerController.player_speed / 5f / GameSetup.FixedStep * 1.7f * dt;
        float camZ = transform.position.Z;
        for (int i = 0; i < Count; i++)
        {
            var t = _streaks[i];
            var p = t.position;
            p.Z -= rush;
            if (p.Z < camZ - 0.3f) { Respawn(i, camZ + 5f + (float)_random.NextDouble() * 2f); p = t.position; }
            t.position = p;
            var mr = _renderers[i];
            if (mr.enabled != shown) mr.enabled = shown;
            if (!shown) continue;
            t.localScale = new Vector3(1f, 1f, 0.12f + 0.55f * strength);
            // faint far off, fading in as they come near, gone as they pass the camera
            float near = Mathx.InverseLerp(7f, 4f, p.Z - camZ) * Mathx.InverseLerp(-0.3f, 0.4f, p.Z - camZ);
            mr.alpha = strength * 0.9f * near;
        }
    }
}
