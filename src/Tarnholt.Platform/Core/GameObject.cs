// The scene object: name, tag, layer, active flag, transform, components and the lookups.
using System.Numerics;

namespace Tarnholt.Platform;

/// <summary>A scene object: a name, tag, layer, active flag, transform and components.
/// Objects created with <see cref="CreateTemplate"/> (and their children) are templates:
/// they never receive lifecycle calls and are copied with <see cref="Instantiate"/>.</summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public int layer;
    public readonly Transform transform;
    internal readonly List<Component> _components = new();
    bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool isTemplate;
    internal bool registered;
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool keepOnLoad;
    /// <summary>The object outlives scene loads.</summary>
    public bool KeptAcrossLoads => keepOnLoad;
    internal int sceneSerial;
    internal long creationOrder;
    internal Engine owner;

    /// <summary>Alive in the current engine's world (not destroyed, not left over from another engine).</summary>
    public bool IsAlive => !destroyed && owner != null && owner == Engine.Current;

    /// <summary>A new scene object, at the root or under <paramref name="parent"/>. Under a template it is part of the template.</summary>
    public GameObject(string name = "GameObject", Transform parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent != null)
        {
            isTemplate = parent.gameObject.isTemplate;
            transform._parent = parent;
            parent._children.Add(transform);
            _activeInHierarchy = parent.gameObject._activeInHierarchy;
            layer = parent.gameObject.layer;
        }
        if (!isTemplate) Engine.Current?.Register(this);
    }

    private GameObject(string name, bool template)
    {
        this.name = name;
        transform = new Transform(this);
        isTemplate = template;
    }

    /// <summary>A root template object: never live, copied with <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) => new GameObject(name, true);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !isTemplate;
    public bool IsTemplate => isTemplate;
    public bool IsDestroyed => destroyed;
    internal bool Live => _activeInHierarchy && registered && !destroyed && !isTemplate;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    internal void OnHierarchyChanged(bool wasActive)
    {
        bool now = _activeSelf && (transform._parent == null || transform._parent.gameObject._activeInHierarchy);
        if (now == wasActive && now == _activeInHierarchy)
        {
            // own state unchanged, but children may still need refreshing after a reparent
            RefreshChildren();
            return;
        }
        _activeInHierarchy = now;
        if (!isTemplate && registered) Engine.Current?.OnActiveChanged(this, now);
        RefreshChildren();
    }

    void RefreshChildren()
    {
        foreach (var c in transform._children)
        {
            var go = c.gameObject;
            bool was = go._activeInHierarchy;
            bool now = go._activeSelf && _activeInHierarchy;
            if (was != now)
            {
                go._activeInHierarchy = now;
                if (!go.isTemplate && go.registered) Engine.Current?.OnActiveChanged(go, now);
            }
            go.RefreshChildren();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        init(c);
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of a type known only at run time (a subclass of <see cref="Component"/> with a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type);
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        _components.Add(c);
        c.OnAttached();
        if (!isTemplate && registered) Engine.Current?.RegisterComponent(c);
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> Components => _components;

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || isTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var ch in transform._children)
        {
            if (!includeInactive && !ch.gameObject._activeSelf) continue;
            var r = ch.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The components of type T here and below, into <paramref name="list"/> (emptied first).</summary>
    internal void GetComponentsInChildren<T>(List<T> list, bool includeInactive = false) where T : class
    {
        list.Clear();
        CollectInChildren(list, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in transform._children) ch.gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    public override string ToString() => name;

    // ---- scene-wide queries (active objects only) ----

    /// <summary>The first active object of that name; logs the name when there is none.</summary>
    public static GameObject Find(string name) => Found(FindOptional(name), "object", name);
    /// <summary>The first active object with that tag; logs the tag when there is none.</summary>
    public static GameObject FindWithTag(string tag) => Found(Engine.Current?.FindByTag(tag), "tag", tag);
    /// <summary>Like <see cref="Find"/> for an object that is expected to be absent at times: silent.</summary>
    public static GameObject FindOptional(string name) => Engine.Current?.FindByName(name);

    static GameObject Found(GameObject go, string kind, string name)
    {
        if (go == null) Log.Missing($"{kind} \"{name}\"");
        return go;
    }
    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current?.FindAllByTag(tag) ?? new List<GameObject>();

    public static GameObject Instantiate(GameObject original) =>
        Engine.Current.Instantiate(original, original.transform.position, original.transform.rotation, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        Engine.Current.Instantiate(original, position, rotation, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform parent) =>
        Engine.Current.Instantiate(original, position, rotation, parent);

    /// <summary>Destroy at the end of the frame (the object still exists until then).</summary>
    public static void Destroy(GameObject go) { if (go != null) Engine.Current?.QueueDestroy(go); }

    public static void Destroy(GameObject go, float delay)
    {
        if (go == null) return;
        if (delay <= 0f) { Destroy(go); return; }
        Engine.Current?.Timers.AddDelayed(null, delay, () => Destroy(go));
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.MarkKeep();
    }

    void MarkKeep()
    {
        keepOnLoad = true;
        foreach (var c in transform._children) c.gameObject.MarkKeep();
    }
}
