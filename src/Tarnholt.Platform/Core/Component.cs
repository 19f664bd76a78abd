// The component base class and its lifecycle moments.
using System.Collections;

namespace Tarnholt.Platform;

/// <summary>A behaviour attached to a scene object. The engine calls the On... moments:
/// load (first time the object is active), start (just before the first frame step),
/// frame, late frame, physics step, immediate-mode GUI pass, and contact callbacks.</summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; }
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    bool _enabled = true;
    internal bool loaded, started, destroyed, enabledCalled;
    /// <summary>Removed from its object, or its object destroyed.</summary>
    public bool IsDestroyed => destroyed;
    internal long order;
    internal ComponentKinds kinds;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject != null && gameObject.Live && loaded)
            {
                if (value) { enabledCalled = true; OnEnable(); }
                else if (enabledCalled) { enabledCalled = false; OnDisable(); }
            }
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an active, live object.</summary>
    public bool isActiveAndEnabled => _enabled && gameObject != null && gameObject.Live;

    internal virtual void OnAttached() { }
    internal virtual void OnEnabledChanged() { }

    public virtual void OnLoad() { }
    public virtual void OnStart() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnGui() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnDestroyed() { }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Call <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action action, float seconds) => Engine.Current.Timers.AddDelayed(this, seconds, action);
    public void CancelInvoke() => Engine.Current.Timers.CancelDelayed(this);

    /// <summary>Run a stepped routine; yield null for the next frame or a <see cref="Delay"/>.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Current.Timers.StartRoutine(this, routine);
    public void StopRoutine(Routine r) => Engine.Current.Timers.StopRoutine(r);
    public void StopAllRoutines() => Engine.Current.Timers.StopRoutines(this);

    /// <summary>Shallow copy used by Instantiate; references are remapped afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null;
        c.loaded = c.started = c.destroyed = c.enabledCalled = false;
        c.order = 0;
        return c;
    }

    /// <summary>Hook for components that hold private run-time state needing a deep copy.</summary>
    internal virtual void AfterClone(Component source) { }
}

[Flags]
internal enum ComponentKinds
{
    None = 0, Update = 1, LateUpdate = 2, Physics = 4, Gui = 8, Start = 16, Contacts = 32,
}
