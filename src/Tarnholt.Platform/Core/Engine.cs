// The engine: options, the frame loop, scene loading and the scene table.
using System.Numerics;
using System.Reflection;

namespace Tarnholt.Platform;

/// <summary>What the executable (or a test) chooses for the engine.</summary>
public sealed class EngineOptions
{
    public int seed = 1;
    /// <summary>Seconds of the fixed step: the physics step, and every frame of a headless run.</summary>
    public float fixedStep = 1f / 60f;
    /// <summary>The preference file; without one, prefs.json in <see cref="appFolder"/> under the user's data folder.</summary>
    public string prefsPath;
    public string appFolder;
    /// <summary>Keep the preferences in memory only (tests).</summary>
    public bool prefsInMemory;
    /// <summary>The file system the preferences use (tests make it fail); null for the real one.</summary>
    public IPrefDisk prefsDisk;
    /// <summary>The desktop settings store, opened by the caller (it sizes the window before the engine exists);
    /// null keeps the settings in memory.</summary>
    public PrefStore settings;
    /// <summary>Frames a background scene load takes before the switch.</summary>
    public int backgroundLoadFrames = 3;
}

/// <summary>The world: objects, components, the frame loop, scenes, and the systems
/// (input, physics, audio, preferences, randomness, GUI) the components reach through
/// the static facades. One engine is current at a time.</summary>
public sealed class Engine
{
    public static Engine Current { get; private set; }

    public readonly EngineOptions options;
    public readonly IBackend backend;
    public readonly Timers Timers = new();
    public readonly InputState input;
    public readonly PhysicsWorld physics = new();
    public readonly AudioSystem audio;
    public readonly PrefStore prefs;
    /// <summary>The desktop settings (window, sound, controls): a second store in a file of its own.</summary>
    public readonly PrefStore settings;
    public readonly Rng.Source random;
    public readonly GuiPass gui = new();
    public readonly UISystem ui = new();
    public readonly SceneTable scenes = new();

    internal readonly List<GameObject> objects = new();
    internal readonly List<Component> components = new();
    readonly List<Component> _pendingStart = new();
    readonly List<GameObject> _destroyQueue = new();
    Component[] _iter = new Component[256];
    long _order;
    double _timeD;
    int _sceneSerial;
    /// <summary>Counts scene loads; objects remember the load that made them.</summary>
    public int SceneSerial => _sceneSerial;
    bool _building;
    readonly List<Component> _deferredLoads = new();

    public string activeSceneName { get; private set; } = "";
    public int activeSceneIndex { get; private set; } = -1;
    int _pendingSyncLoad = -1;
    SceneLoad _pendingAsync;
    public bool quitRequested { get; set; }
    /// <summary>Stopwatch ticks spent in the physics step and in the whole frame (for the benchmark).</summary>
    public long physicsTicks, frameTicks;

    public Engine(EngineOptions options, IBackend backend)
    {
        this.options = options;
        this.backend = backend;
        Current = this;
        Time.Reset();
        Time.fixedDeltaTime = options.fixedStep;
        random = new Rng.Source(options.seed);
        input = new InputState();
        prefs = options.prefsInMemory ? PrefStore.InMemory() : PrefStore.Open(options.prefsPath ?? PrefStore.DefaultPath(options.appFolder ?? throw new ArgumentException("EngineOptions: give prefsPath, appFolder or prefsInMemory")), options.prefsDisk);
        settings = options.settings ?? PrefStore.InMemory();
        audio = new AudioSystem(backend.Audio);
        App.Reset(backend);
        backend.Attach(this);
    }

    /// <summary>Make this engine the current one (tests that keep several).</summary>
    public void MakeCurrent() => Current = this;

    // ---------------- registration ----------------

    internal void Register(GameObject go)
    {
        if (go.registered) return;
        go.registered = true;
        go.owner = this;
        go.sceneSerial = _sceneSerial;
        go.creationOrder = _order++;
        objects.Add(go);
        foreach (var c in go._components) RegisterComponent(c);
    }

    internal void RegisterComponent(Component c)
    {
        if (c.order != 0 || c.destroyed) return;
        c.order = ++_order;
        c.kinds = KindsOf(c.GetType());
        components.Add(c);
        if (c.gameObject.Live) LoadComponent(c);
    }

    void LoadComponent(Component c)
    {
        if (_building) { _deferredLoads.Add(c); return; }
        if (!c.loaded)
        {
            c.loaded = true;
            if (c is Collider col) physics.Add(col);
            if (c is Rigidbody rb) physics.Add(rb);
            c.OnLoad();
        }
        if (c.enabled && !c.enabledCalled && c.gameObject.Live) { c.enabledCalled = true; c.OnEnable(); }
        if (!c.started && (c.kinds & ComponentKinds.Start) != 0) _pendingStart.Add(c);
        else if (!c.started && (c.kinds & ComponentKinds.Start) == 0) c.started = true;
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        if (nowActive)
        {
            foreach (var c in go._components.ToArray())
                if (c.order != 0 && !c.destroyed) LoadComponent(c);
        }
        else
        {
            foreach (var c in go._components)
                if (c.enabledCalled && !c.destroyed) { c.enabledCalled = false; c.OnDisable(); }
            Timers.StopRoutinesOf(go);
        }
    }

    static readonly Dictionary<Type, ComponentKinds> _kindCache = new();
    static ComponentKinds KindsOf(Type t)
    {
        if (_kindCache.TryGetValue(t, out var k)) return k;
        k = ComponentKinds.None;
        if (Overrides(t, nameof(Component.OnUpdate))) k |= ComponentKinds.Update;
        if (Overrides(t, nameof(Component.OnLateUpdate))) k |= ComponentKinds.LateUpdate;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) k |= ComponentKinds.Physics;
        if (Overrides(t, nameof(Component.OnGui))) k |= ComponentKinds.Gui;
        if (Overrides(t, nameof(Component.OnStart))) k |= ComponentKinds.Start;
        foreach (var m in new[] { nameof(Component.OnTriggerEnter), nameof(Component.OnTriggerStay), nameof(Component.OnTriggerExit) })
            if (OverridesWith(t, m, typeof(Collider))) k |= ComponentKinds.Contacts;
        if (OverridesWith(t, nameof(Component.OnCollisionEnter), typeof(Collision))) k |= ComponentKinds.Contacts;
        _kindCache[t] = k;
        return k;
    }

    static bool OverridesWith(Type t, string method, Type arg)
    {
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, new[] { arg });
        return m != null && m.DeclaringType != typeof(Component);
    }

    internal static bool ListensToContacts(Component c) => (KindsOf(c.GetType()) & ComponentKinds.Contacts) != 0;

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    // ---------------- queries ----------------

    internal GameObject FindByName(string name)
    {
        foreach (var go in objects) if (!go.destroyed && go._activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject FindByTag(string tag)
    {
        foreach (var go in objects) if (!go.destroyed && go._activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects) if (!go.destroyed && go._activeInHierarchy && go.tag == tag) list.Add(go);
        return list;
    }

    public IReadOnlyList<GameObject> AllObjects => objects;

    public int LiveObjectCount
    {
        get { int n = 0; foreach (var go in objects) if (!go.destroyed) n++; return n; }
    }

    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t && c.gameObject.Live) yield return t;
    }

    public T FindFirst<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t && c.gameObject.Live) return t;
        return null;
    }

    // ---------------- spawning and destroying ----------------

    internal GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform parent)
    {
        var copy = Cloner.Clone(original);
        if (parent != null) copy.transform.SetParent(parent, false);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        RegisterTree(copy);
        return copy;
    }

    void RegisterTree(GameObject go)
    {
        // objects first (so lookups between them work), then the on-load steps in creation order
        var list = new List<GameObject>();
        Collect(go, list);
        bool wasBuilding = _building;
        _building = true;
        foreach (var o in list) Register(o);
        _building = wasBuilding;
        if (!_building) FlushDeferredLoads();
    }

    static void Collect(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.transform._children) Collect(c.gameObject, list);
    }

    void FlushDeferredLoads()
    {
        while (_deferredLoads.Count > 0)
        {
            var batch = _deferredLoads.ToArray();
            _deferredLoads.Clear();
            foreach (var c in batch)
                if (!c.destroyed && c.gameObject.Live) LoadComponent(c);
        }
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.destroyQueued || go.destroyed) return;
        if (go.isTemplate) return;
        go.destroyQueued = true;
        _destroyQueue.Add(go);
    }

    void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var ch in go.transform._children.ToArray()) DestroyNow(ch.gameObject);
        foreach (var c in go._components)
        {
            if (c.destroyed) continue;
            if (c.enabledCalled) { c.enabledCalled = false; c.OnDisable(); }
            if (c.loaded) c.OnDestroyed();
            c.destroyed = true;
            if (c is Collider col) physics.Remove(col);
            if (c is Rigidbody rb) physics.Remove(rb);
            if (c is AudioSource src) audio.Release(src);
        }
        go.destroyed = true;
        go.registered = false;
    }

    void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            go.transform._parent?._children.Remove(go.transform);
            go.transform._parent = null;
            DestroyNow(go);
        }
        _destroyQueue.Clear();
        Compact();
    }

    void Compact()
    {
        objects.RemoveAll(o => o.destroyed);
        components.RemoveAll(c => c.destroyed);
        _pendingStart.RemoveAll(c => c.destroyed);
        Timers.ForgetDestroyed();
    }

    // ---------------- scenes ----------------

    /// <summary>Load a scene by build index at the end of this frame (or at once before the first frame).</summary>
    public void LoadScene(int index)
    {
        if (!scenes.IsBuilt(index)) { Log.Info($"scene {index} ({scenes.NameOf(index) ?? "unknown"}) is not available yet; staying in {activeSceneName}"); return; }
        _pendingSyncLoad = index;
    }

    public void LoadScene(string name)
    {
        int i = scenes.IndexOf(name);
        if (i < 0) { Log.Info($"no scene named \"{name}\""); return; }
        LoadScene(i);
    }

    /// <summary>Start a background load; the switch happens a few frames later. Null if the scene does not exist.</summary>
    public SceneLoad LoadSceneAsync(int index)
    {
        if (!scenes.IsBuilt(index)) { Log.Info($"scene {index} ({scenes.NameOf(index) ?? "unknown"}) is not available yet; staying in {activeSceneName}"); return null; }
        if (_pendingAsync != null && !_pendingAsync.isDone) return _pendingAsync;
        _pendingAsync = new SceneLoad(index, options.backgroundLoadFrames);
        return _pendingAsync;
    }

    /// <summary>Replace the scene immediately (start-up and tests).</summary>
    public void LoadSceneImmediate(int index)
    {
        var builder = scenes.BuilderOf(index);
        if (builder == null) throw new ArgumentException($"scene {index} is not built");
        prefs.Save();
        settings.Save();
        foreach (var go in objects.ToArray())
            if (!go.keepOnLoad && !go.destroyed) { go.transform._parent?._children.Remove(go.transform); go.transform._parent = null; DestroyNow(go); }
        _destroyQueue.Clear();
        Compact();
        physics.ResetContacts();
        _sceneSerial++;
        activeSceneIndex = index;
        activeSceneName = scenes.NameOf(index);
        _building = true;
        try { builder(); }
        finally { _building = false; }
        FlushDeferredLoads();
        ui.OnSceneLoaded();
    }

    // ---------------- the frame ----------------

    /// <summary>One frame: physics, frame steps, timers, late steps, drawing, GUI pass, end of frame.</summary>
    public void Step()
    {
        MakeCurrent();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = backend.NextFrameTime();
        if (dt > 0.1f) dt = 0.1f;
        Time.deltaTime = dt;
        _timeD += dt;
        Time.time = (float)_timeD;
        Time.frameCount++;
        input.BeginFrame(backend, dt);

        RunStarts();
        // 1. physics
        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        ForEach(ComponentKinds.Physics, c => c.OnPhysicsStep());
        physics.Step(dt);
        physicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - p0;
        // 2. frame steps (UI clicks are delivered first)
        RunStarts();
        ui.Update(this);
        ForEach(ComponentKinds.Update, c => c.OnUpdate());
        // 3. delayed calls and routines
        Timers.Tick();
        // 4. late steps
        ForEach(ComponentKinds.LateUpdate, c => c.OnLateUpdate());
        audio.Update(dt);
        ParticleSystem.StepAll(this, dt);
        // 5./6. drawing and the immediate-mode pass
        gui.Begin(this);
        ForEach(ComponentKinds.Gui, c => c.OnGui());
        prefs.OnFrame(gui, dt);
        settings.OnFrame(gui, dt);
        gui.End();
        backend.Render(this);
        // end of frame
        ProcessDestroyQueue();
        if (_pendingSyncLoad >= 0)
        {
            int i = _pendingSyncLoad; _pendingSyncLoad = -1;
            _pendingAsync = null;
            LoadSceneImmediate(i);
        }
        else if (_pendingAsync != null)
        {
            _pendingAsync.framesLeft--;
            _pendingAsync.progress = Math.Min(0.9f, _pendingAsync.progress + 0.3f);
            if (_pendingAsync.framesLeft <= 0)
            {
                var l = _pendingAsync; _pendingAsync = null;
                LoadSceneImmediate(l.buildIndex);
                l.progress = 1f; l.isDone = true;
            }
        }
        frameTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.destroyed || c.started) continue;
            if (!c.gameObject.Live) { _pendingStart.Add(c); continue; }
            if (!c.enabled) { _pendingStart.Add(c); continue; }
            c.started = true;
            c.OnStart();
        }
    }

    void ForEach(ComponentKinds kind, Action<Component> call)
    {
        int n = components.Count;
        if (_iter.Length < n) _iter = new Component[n * 2];
        components.CopyTo(_iter);
        for (int i = 0; i < n; i++)
        {
            var c = _iter[i];
            _iter[i] = null;
            if ((c.kinds & kind) == 0 || c.destroyed || !c.enabled || !c.started) continue;
            if (!c.gameObject.Live) continue;
            call(c);
        }
    }

    /// <summary>Step n frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames && !quitRequested; i++) Step();
    }

    public void Shutdown()
    {
        prefs.Save();
        settings.Save();
        backend.Shutdown();
    }
}

/// <summary>Handle of a background scene load.</summary>
public sealed class SceneLoad
{
    public readonly int buildIndex;
    internal int framesLeft;
    public float progress;
    public bool isDone;
    internal SceneLoad(int index, int frames) { buildIndex = index; framesLeft = Math.Max(1, frames); }
}

/// <summary>Scenes by build index with their names and builders.</summary>
public sealed class SceneTable
{
    readonly Dictionary<int, string> _names = new();
    readonly Dictionary<int, Action> _builders = new();

    public void Name(int index, string name) => _names[index] = name;
    public void Register(int index, string name, Action builder) { _names[index] = name; _builders[index] = builder; }
    public string NameOf(int index) => _names.TryGetValue(index, out var n) ? n : null;
    public int IndexOf(string name)
    {
        foreach (var kv in _names) if (kv.Value == name) return kv.Key;
        return -1;
    }
    public bool IsBuilt(int index) => _builders.ContainsKey(index);
    public Action BuilderOf(int index) => _builders.TryGetValue(index, out var b) ? b : null;
    public IEnumerable<int> Indexes => _names.Keys.OrderBy(k => k);
}

/// <summary>Scene loading facade.</summary>
public static class Scenes
{
    public static string activeName => Engine.Current.activeSceneName;
    public static int activeIndex => Engine.Current.activeSceneIndex;
    public static void Load(int index) => Engine.Current.LoadScene(index);
    public static void Load(string name) => Engine.Current.LoadScene(name);
    public static SceneLoad LoadAsync(int index) => Engine.Current.LoadSceneAsync(index);
}
