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
    /// <summary>Records scene runs and plays them back.</summary>
    public readonly ReplayTape replays;
    /// <summary>The desktop settings (window, sound, controls): a second store in a file of its own.</summary>
    public readonly PrefStore settings;
    public readonly Rng.Source random;
    public readonly GuiPass gui = new();
    /// <summary>Drawn in the immediate-mode pass after every component's <c>OnGui</c>, whatever the scene: what the
    /// game keeps over every page (the store's "can't be saved" notices).</summary>
    public event Action<GuiPass> overlay;
    public readonly UISystem ui = new();
    public readonly SceneTable scenes = new();
    /// <summary>Whether the page on show has rested (nothing changed for a while): the window then draws it less often.</summary>
    public readonly FrameRest rest = new();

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
    /// <summary>Objects and components made, objects destroyed and components started so far (the benchmark tells
    /// the steps that spawn or wake something from steady ones).</summary>
    public long objectsMade, objectsDestroyed, componentsStarted;

    public Engine(EngineOptions options, IBackend backend)
    {
        this.options = options;
        this.backend = backend;
        Current = this;
        Time.Reset();
        Time.fixedDeltaTime = options.fixedStep;
        random = new Rng.Source(options.seed);
        replays = new ReplayTape(this);
        input = new InputState();
        prefs = options.prefsInMemory ? PrefStore.InMemory() : PrefStore.Open(options.prefsPath ?? PrefStore.DefaultPath(options.appFolder ?? throw new ArgumentException("EngineOptions: give prefsPath, appFolder or prefsInMemory")), options.prefsDisk);
        // progress is on disk before the step that made it is drawn
        prefs.writeAtOnce = true;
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
        objectsMade++;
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
        objectsMade++;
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
            // a snapshot (loading may add components), in a pooled array: lamps that blink do this often
            int n = go._components.Count;
            var snap = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
            go._components.CopyTo(snap);
            try
            {
                for (int i = 0; i < n; i++)
                    if (snap[i].order != 0 && !snap[i].destroyed) LoadComponent(snap[i]);
            }
            finally { Array.Clear(snap, 0, n); System.Buffers.ArrayPool<Component>.Shared.Return(snap); }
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
        objectsDestroyed++;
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
    /// <summary>The scene loads so far: from which scene to which, and how long each took (the last 32).</summary>
    public readonly List<(string from, string to, double ms)> loadTimes = new();

    public void LoadSceneImmediate(int index)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        string from = activeSceneName;
        LoadSceneNow(index);
        if (loadTimes.Count >= 32) loadTimes.RemoveAt(0);
        loadTimes.Add((from, activeSceneName, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
    }

    void LoadSceneNow(int index)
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
        // a replay restores the random state, the clock and the input memory its run started from
        replays.OnSceneLoading(index);
        _sceneSerial++;
        _freshScene = true;
        // each scene asks for its own step rate while it builds
        App.targetFrameRate = -1;
        activeSceneIndex = index;
        activeSceneName = scenes.NameOf(index);
        _building = true;
        try { builder(); }
        finally { _building = false; }
        FlushDeferredLoads();
        ui.OnSceneLoaded();
    }

    // ---------------- the frame ----------------

    /// <summary>One logic step drawn once: physics, frame steps, timers, late steps, the GUI pass, drawing, end of
    /// step. Its length is the backend's frame time (the fixed step headless).</summary>
    public void Step()
    {
        MakeCurrent();
        float dt = backend.NextFrameTime();
        _freshScene = false;
        Remember();
        Logic(dt);
        Draw(1f);
        EndOfStep();
    }

    /// <summary>Seconds of logic time so far (the clock <see cref="Time.time"/> reads).</summary>
    public double ClockSeconds => _timeD;

    /// <summary>Set the logic clock and the step count (a replay starts where its run started).</summary>
    internal void SetClock(double seconds, int frameCount)
    {
        _timeD = seconds;
        Time.time = (float)seconds;
        Time.frameCount = frameCount;
    }

    /// <summary>Logic steps run so far (the frame count the scripts and <c>--frames</c> go by).</summary>
    public int StepCount => Time.frameCount;
    /// <summary>Where the last drawn frame sat between the last two logic steps (1 = on the latest).</summary>
    public float drawAlpha { get; private set; } = 1f;
    /// <summary>Frames drawn so far.</summary>
    public long drawnFrames { get; private set; }
    /// <summary>Stopwatch ticks spent drawing (for the benchmark).</summary>
    public long drawTicks;

    /// <summary>Asked before each further step of a drawn frame: true runs one more step at once, beyond what the
    /// time since the last frame holds (the game fast-forwards a replay with it). Null: never.</summary>
    public Func<bool> runAhead;

    double _accumulator;
    bool _freshScene = true;
    int _rememberedStep = -1;
    readonly List<Transform> _posed = new();

    /// <summary>Seconds of one logic step in a scene that asks for a fixed rate (<see cref="App.targetFrameRate"/>):
    /// the engine's fixed step, the same as every headless step; 0 when the scene steps with the drawn frames.</summary>
    public float FixedStep => App.targetFrameRate > 0 ? options.fixedStep : 0f;

    /// <summary>One drawn frame of the window. Input is sampled every frame and handed to the next logic step.
    /// A scene with a fixed rate runs as many whole logic steps as the time since the last frame holds (at most
    /// <paramref name="maxSteps"/>) and is drawn between the last two of them; any other scene runs one step of the
    /// frame's length. Returns the logic steps run.</summary>
    public int Frame(int maxSteps = int.MaxValue)
    {
        MakeCurrent();
        float real = backend.NextFrameTime();
        backend.SampleInput();
        int n = 0;
        float step = FixedStep;
        if (step <= 0f || _freshScene)
        {
            // the first step of a scene has a step's length, whatever the load cost
            float dt = _freshScene ? (step > 0f ? step : Math.Min(real, options.fixedStep)) : real;
            _freshScene = false;
            _accumulator = 0;
            if (maxSteps > 0)
            {
                Remember();
                Logic(dt);
                n = 1;
            }
            drawAlpha = 1f;
            Draw(1f);
            if (n > 0) EndOfStep();
            return n;
        }
        // a stall (a load, a dragged window) is not caught up: at most a quarter second of steps, or under a low
        // frame cap one frame period of them (the logic keeps real time), never more than MaxCatchUpSteps
        _accumulator = Math.Min(_accumulator + real, Math.Clamp(frameCatchUpSeconds, Math.Max(0.25, step * 2), MaxCatchUpSteps * step));
        // while the game asks to run ahead (a replay skipped to its end), the frame runs further steps on top of
        // the time's, for a few hundredths of a second, and is drawn once
        long aheadUntil = runAhead != null ? System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency / 25 : 0;
        bool Ahead() => runAhead != null && System.Diagnostics.Stopwatch.GetTimestamp() < aheadUntil && runAhead();
        bool more = _accumulator >= step || Ahead(), ranAhead = false;
        while (more && n < maxSteps && !quitRequested)
        {
            if (_accumulator >= step) _accumulator -= step;
            else ranAhead = true;
            Remember();
            Logic(step);
            n++;
            more = _accumulator >= step || Ahead();
            bool last = !more || n >= maxSteps || quitRequested || LoadPending;
            if (last) break;
            EndOfStep();
        }
        // a frame that ran ahead is drawn on its latest step
        float alpha = (n >= maxSteps && maxSteps != int.MaxValue) || ranAhead ? 1f : (float)Math.Clamp(_accumulator / step, 0.0, 1.0);
        drawAlpha = alpha;
        Draw(alpha);
        if (n > 0) EndOfStep();
        return n;
    }

    /// <summary>The most logic steps one drawn frame runs to catch up with the clock.</summary>
    public const int MaxCatchUpSteps = 40;
    /// <summary>How much logic one drawn frame may catch up, when over a quarter second: the window sets it a
    /// little over its frame period, so that under a low frame cap (<c>--max-fps 1</c>) the race keeps real time,
    /// several steps between drawn frames, at most <see cref="MaxCatchUpSteps"/>.</summary>
    public double frameCatchUpSeconds;

    bool LoadPending => _pendingSyncLoad >= 0 || (_pendingAsync != null && _pendingAsync.framesLeft <= 1);

    /// <summary>A scene load was asked for and the next scene is not built yet (set by every load request,
    /// cleared by the build it leads to).</summary>
    public bool LoadStarted => _pendingSyncLoad >= 0 || (_pendingAsync != null && !_pendingAsync.isDone);

    /// <summary>Keep every object's pose before a logic step, so a frame drawn after it can sit between the two.
    /// Headless runs draw nothing, so they skip it.</summary>
    void Remember()
    {
        if (backend.IsHeadless) return;
        _rememberedStep = Time.frameCount + 1;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.destroyed) go.transform.Remember(_rememberedStep);
        }
    }

    /// <summary>Draw the current state, <paramref name="alpha"/> of the way from the pose before the last step.</summary>
    void Draw(float alpha)
    {
        long d0 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool pose = alpha < 1f && !backend.IsHeadless && _rememberedStep == Time.frameCount;
        if (pose)
        {
            _posed.Clear();
            // parents first (creation order), so a child's world pose builds on its parent's drawn pose
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.destroyed || !go.Live) continue;
                var t = go.transform;
                t.Pose(_rememberedStep, alpha);
                if (t._posed) _posed.Add(t);
            }
        }
        try { backend.Render(this); }
        finally
        {
            if (pose)
            {
                for (int i = 0; i < _posed.Count; i++) _posed[i].Unpose();
                _posed.Clear();
            }
        }
        drawnFrames++;
        drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - d0;
    }

    /// <summary>The logic of one step, without drawing.</summary>
    void Logic(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (dt > 0.1f) dt = 0.1f;
        Time.deltaTime = dt;
        _timeD += dt;
        Time.time = (float)_timeD;
        Time.frameCount++;
        input.BeginFrame(backend, dt, replays);

        RunStarts();
        // 1. physics
        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        ForEach(ComponentKinds.Physics);
        physics.Step(dt);
        physicsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - p0;
        // 2. frame steps (UI clicks are delivered first)
        RunStarts();
        ui.Update(this);
        ForEach(ComponentKinds.Update);
        // 3. delayed calls and routines
        Timers.Tick();
        // 4. late steps
        ForEach(ComponentKinds.LateUpdate);
        audio.Update(dt);
        ParticleSystem.StepAll(this, dt);
        // 5. the immediate-mode pass
        gui.Begin(this);
        ForEach(ComponentKinds.Gui);
        prefs.OnFrame(dt);
        settings.OnFrame(dt);
        overlay?.Invoke(gui);
        gui.End();
        rest.Observe(this, input.raw, dt, App.targetFrameRate > 0 || _pendingSyncLoad >= 0 || _pendingAsync != null);
        frameTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>End of a step: queued destroys, then a due scene load.</summary>
    void EndOfStep()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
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

    // the batch being started; components that cannot start yet (inactive, disabled) go back to the pending list
    readonly List<Component> _startBatch = new();

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _startBatch;
        if (batch.Count > 0) { RunStartsNested(); return; }
        batch.AddRange(_pendingStart);
        _pendingStart.Clear();
        try { StartBatch(batch); }
        finally { batch.Clear(); }
    }

    /// <summary>An on-start step that starts others (rare): a fresh array for the inner batch.</summary>
    void RunStartsNested()
    {
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        StartBatch(batch);
    }

    void StartBatch(IReadOnlyList<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.destroyed || c.started) continue;
            if (!c.gameObject.Live) { _pendingStart.Add(c); continue; }
            if (!c.enabled) { _pendingStart.Add(c); continue; }
            c.started = true;
            componentsStarted++;
            c.OnStart();
        }
    }

    void ForEach(ComponentKinds kind)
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
            switch (kind)
            {
                case ComponentKinds.Physics: c.OnPhysicsStep(); break;
                case ComponentKinds.Update: c.OnUpdate(); break;
                case ComponentKinds.LateUpdate: c.OnLateUpdate(); break;
                case ComponentKinds.Gui: c.OnGui(); break;
            }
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
