// Simple particles: small coloured quads with velocity, gravity and fade.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>Simple particles: small coloured quads emitted from the object, with velocity, gravity and a lifetime.</summary>
public sealed class ParticleSystem : Component
{
    public struct Particle { public Vector3 pos, vel; public float age, life, size; }

    /// <summary>
    /// Seconds of emission after Play; Simulate ignores it while looping is set. Particles already
    /// out live on past it.
    /// </summary>
    public float duration = 0.6f;
    public bool looping;
    public bool playOnLoad;
    public float rate = 60f;
    public int burst = 20;
    public float lifetime = 0.5f;
    public float speed = 0.6f;
    public float spread = 1f;
    public float size = 0.02f;
    public Vector3 direction = Vector3.UnitY;
    public Vector3 gravity = new(0, -1f, 0);
    public Color32 startColor = new(255, 230, 120), endColor = new(255, 80, 0, 0);
    /// <summary>
    /// Read when the array is allocated, so a later change does not resize an existing one.
    /// </summary>
    public int maxParticles = 128;

    internal Particle[] particles;
    internal int count;
    float _elapsed, _emitAcc;
    bool _emitting;

    public bool isPlaying => _emitting || count > 0;
    public int particleCount => count;
    /// <summary>
    /// A view into the live array, not a copy: the next Simulate moves and overwrites its entries.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles == null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    public override void OnLoad()
    {
        particles ??= new Particle[maxParticles];
        if (playOnLoad) Play();
    }

    public void Play()
    {
        // Play can come before OnLoad, and Emit needs the array.
        particles ??= new Particle[maxParticles];
        _emitting = true; _elapsed = 0; _emitAcc = 0;
        for (int i = 0; i < burst; i++) Emit();
    }

    public void Stop() { _emitting = false; }
    public void Clear() { count = 0; }

    internal override void AfterClone(Component source) { particles = new Particle[maxParticles]; count = 0; _emitting = false; }

    void Emit()
    {
        // A full array drops the new particle rather than growing or replacing an old one.
        if (count >= particles.Length) return;
        var r = Engine.Current.random;
        var jitter = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)) * spread;
        var dir = transform.TransformDirection(direction) + jitter;
        // A direction and jitter that nearly cancel out are left as they are, since normalising a
        // zero vector gives NaN.
        if (dir.LengthSquared() > 1e-8f) dir = Vector3.Normalize(dir);
        particles[count++] = new Particle
        {
            pos = transform.position,
            vel = dir * speed * r.Range(0.6f, 1f),
            age = 0,
            life = lifetime * r.Range(0.7f, 1f),
            size = size * r.Range(0.7f, 1.2f),
        };
    }

    internal void Simulate(float dt)
    {
        if (particles == null) return;
        if (_emitting)
        {
            _elapsed += dt;
            _emitAcc += rate * dt;
            // The fraction carries over between steps: at rate 60 and dt 0.025 the sum is 1.5, so
            // one particle leaves and 0.5 stays.
            while (_emitAcc >= 1f) { _emitAcc -= 1f; Emit(); }
            if (!looping && _elapsed >= duration) _emitting = false;
        }
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            // The last live particle fills the gap, so order is not kept. With count 5 and i 1,
            // entry 4 moves to slot 1, count becomes 4, and i steps back so the moved particle is
            // still simulated this step.
            if (p.age >= p.life) { particles[i] = particles[--count]; i--; continue; }
            p.vel += gravity * dt;
            p.pos += p.vel * dt;
        }
    }

    internal static void StepAll(Engine e, float dt)
    {
        foreach (var c in e.components)
            if (c is ParticleSystem ps && !c.destroyed && c.gameObject.Live) ps.Simulate(dt);
    }
}
