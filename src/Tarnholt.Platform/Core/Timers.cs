// Game time, delayed calls and routines.
using System.Collections;

namespace Tarnholt.Platform;

/// <summary>Yield from a routine to wait this many seconds of game time.</summary>
public sealed class Delay
{
    public float seconds { get; private set; }
    public Delay(float seconds) { this.seconds = seconds; }
    /// <summary>The same wait object for another length: a routine that waits often keeps one rather than making one
    /// per wait (the length is read when it is yielded).</summary>
    public Delay For(float seconds) { this.seconds = seconds; return this; }
}

/// <summary>Yield from a routine to wait until the condition holds (checked once a frame).</summary>
public sealed class WaitUntilTrue
{
    public readonly Func<bool> condition;
    public WaitUntilTrue(Func<bool> condition) { this.condition = condition; }
}

public sealed class Routine
{
    internal Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal float resumeAt;
    internal Func<bool> until;
    internal bool done;
    public bool IsDone => done;
}

/// <summary>Delayed calls and stepped routines, resumed after the frame step in game time.</summary>
public sealed class Timers
{
    struct Delayed { public Component owner; public float due; public Action action; public long seq; }

    readonly List<Delayed> _delayed = new();
    readonly List<Routine> _routines = new();
    readonly List<Delayed> _dueBuffer = new();
    long _seq;

    internal void AddDelayed(Component owner, float seconds, Action action) =>
        _delayed.Add(new Delayed { owner = owner, due = Time.time + seconds, action = action, seq = _seq++ });

    /// <summary>A delayed call owned by nobody (services outside the scene).</summary>
    public void AddDelayedPublic(float seconds, Action action) => AddDelayed(null, seconds, action);

    internal void CancelDelayed(Component owner) => _delayed.RemoveAll(d => d.owner == owner);

    internal Routine StartRoutine(Component owner, IEnumerator e)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(e);
        _routines.Add(r);
        Advance(r); // runs to its first yield at once
        return r;
    }

    internal void StopRoutine(Routine r) { if (r != null) r.done = true; }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in _routines) if (r.owner == owner) r.done = true;
    }

    internal void StopRoutinesOf(GameObject go)
    {
        foreach (var r in _routines) if (r.owner != null && r.owner.gameObject == go) r.done = true;
    }

    internal void ForgetDestroyed()
    {
        _delayed.RemoveAll(d => d.owner != null && d.owner.destroyed);
        _routines.RemoveAll(r => r.done || (r.owner != null && r.owner.destroyed));
    }

    /// <summary>Run every delayed call and routine whose wait is over (frame step 3).</summary>
    internal void Tick()
    {
        float now = Time.time;
        if (_delayed.Count > 0)
        {
            _dueBuffer.Clear();
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].due <= now + 1e-6f)
                {
                    _dueBuffer.Add(_delayed[i]);
                    _delayed.RemoveAt(i);
                }
            }
            _dueBuffer.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
            foreach (var d in _dueBuffer)
            {
                if (d.owner != null && (d.owner.destroyed || d.owner.gameObject.destroyed)) continue;
                d.action();
            }
        }
        // routines started during this pass already ran to their first wait
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.done) continue;
            if (r.owner != null && (r.owner.destroyed || !r.owner.gameObject.Live)) continue;
            if (r.until != null) { if (!r.until()) continue; r.until = null; }
            else if (r.resumeAt > now + 1e-6f) continue;
            Advance(r);
        }
        _routines.RemoveAll(r => r.done);
    }

    static void Advance(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            if (!top.MoveNext()) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: r.resumeAt = 0f; return;
                case Delay d: r.resumeAt = Time.time + d.seconds; return;
                case WaitUntilTrue w: r.until = w.condition; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: r.resumeAt = 0f; return;
            }
        }
        r.done = true;
    }
}

/// <summary>Frame time. Headless runs use the engine's fixed step as every frame.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float fixedDeltaTime { get; internal set; } = 1f / 60f;
    public static float realtimeSinceStartup => (float)System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
    static readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    internal static void Reset() { deltaTime = 0; time = 0; frameCount = 0; }
}
