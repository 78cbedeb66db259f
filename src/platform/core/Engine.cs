using System.Numerics;
using System.Reflection;

namespace Gatebreaker.Platform;

/// <summary>Start-up choices for an engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Where preferences and the log file live; null keeps both in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    public ulong Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;

    public bool LogToConsole { get; init; }

    /// <summary>How external links are opened; null uses the system browser.</summary>
    public ILinkOpener? LinkOpener { get; init; }

    /// <summary>URL schemes that may be opened besides http and https (the store's scheme).</summary>
    public IReadOnlyList<string> ExtraLinkSchemes { get; init; } = ["market"];
}

/// <summary>
/// The engine: scene objects, their lifecycle and the frame loop. One frame runs, in order:
/// <list type="number">
/// <item>a finished asynchronous scene load is activated;</item>
/// <item>scene start for every behaviour that runs and has not started;</item>
/// <item>physics steps: game time accumulates, and for each whole step (0.02 s) every behaviour's
/// physics-step callback runs, then the systems step (physics world, contact notifications);</item>
/// <item>every-frame callbacks;</item>
/// <item>timed routines that are due resume;</item>
/// <item>animation;</item>
/// <item>after-frame callbacks;</item>
/// <item>the immediate-mode GUI pass (the host renders after the frame);</item>
/// <item>deferred destroys, then a scene opened by index during the frame replaces the current one.</item>
/// </list>
/// Everything runs on one thread. A callback that throws is logged and the frame goes on.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly CallbackList _fixedUpdate = new(), _update = new(), _lateUpdate = new(), _gui = new();
    private int _buildDepth;
    private long _serial;
    private bool _hasDestroyedComponents;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "gatebreaker.log"), Options.LogToConsole);
        Time = new GameTime();
        Input = new InputState();
        Random = new GameRandom(Options.Seed);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Prefs = new PreferenceStore(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "prefs.json"), Log);
        Application = new Application(Log, Options.LinkOpener ?? new SystemLinkOpener(), Options.ExtraLinkSchemes);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
    }

    public EngineOptions Options { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public Screen Screen { get; }
    public PreferenceStore Prefs { get; }
    public Application Application { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>Set while a full-screen overlay holds the game: no game frame runs, systems see real time only.</summary>
    public object? SuspendedBy { get; set; }

    /// <summary>Every live object in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ----- systems -----

    /// <summary>The system of that kind, created and attached on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem system)
    {
        if (_systemsByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is already attached.");
        system.Engine = this;
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
        system.OnAttached();
    }

    // ----- objects -----

    /// <summary>Creates an empty active object; inside a build its components wake when the build ends.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name) { Serial = ++_serial };
        _objects.Add(obj);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        OnComponentAdded(obj.Transform);
        return obj;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with waking deferred: components created inside wake (Awake, then OnEnable)
    /// in creation order after it returns, so they see the fields the builder set. Builds nest.
    /// </summary>
    public void Build(Action build)
    {
        _buildDepth++;
        try { build(); }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0) WakePending();
        }
    }

    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerDegrees, Transform? parent = null)
        => Instantiate(template, position, Euler.ToQuaternion(eulerDegrees), parent);

    /// <summary>Spawns a copy of the template at a world pose; with a parent, it is re-parented keeping that pose.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        GameObject root = null!;
        Build(() =>
        {
            root = CreateObject(template.Name + "(Clone)");
            template.Build(root);
            root.Transform.SetPositionAndRotation(position, rotation);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: true);
        });
        return root;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>Appends every active object with the tag, in creation order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) results.Add(o);
    }

    /// <summary>The first active object with the name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The first component of the kind on any active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Marks a root object (and so its children) to outlive scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.SurvivesSceneChange = true;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Destroys one component at once (a transform cannot be removed on its own).</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform t) { Destroy(t.GameObject); return; }
        DestroyComponent(component);
        component.GameObject.RemoveComponentEntry(component);
    }

    /// <summary>Destroys the object and its children now: OnDisable, then OnDestroy, children first.</summary>
    public void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var t = obj.Transform;
        while (t.ChildCount > 0) DestroyImmediate(t.GetChild(t.ChildCount - 1).GameObject);
        var comps = obj.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        obj.IsDestroyed = true;
        obj.ActiveInHierarchy = false;
        t.DetachFromParentForDestroy();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsLive)
        {
            c.IsLive = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c is Behaviour b) Routines.EndAll(b);
        c.IsDestroyed = true;
        _hasDestroyedComponents = true;
        if (c.IsAwoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
    }

    // ----- lifecycle plumbing -----

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            var mask = CallbackDetector.Of(b.GetType());
            if ((mask & CallbackMask.Fixed) != 0) _fixedUpdate.Add(b);
            if ((mask & CallbackMask.Update) != 0) _update.Add(b);
            if ((mask & CallbackMask.Late) != 0) _lateUpdate.Add(b);
            if ((mask & CallbackMask.Gui) != 0) _gui.Add(b);
            _pendingStart.Add(b);
        }
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else Wake(c);
    }

    private void WakePending()
    {
        // Waking may build more (a component spawning in Awake); those join the end of the list.
        for (int i = 0; i < _pendingAwake.Count; i++) Wake(_pendingAwake[i]);
        _pendingAwake.Clear();
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed || c.IsAwoken || !c.GameObject.ActiveInHierarchy) return;
        c.IsAwoken = true;
        Invoke(c, static x => x.Awake(), "Awake");
        RefreshLive(c);
    }

    /// <summary>Brings OnEnable/OnDisable in line with the component's switch and its object's state.</summary>
    internal void RefreshLive(Component c)
    {
        if (!c.IsAwoken)
        {
            if (_buildDepth == 0) Wake(c);
            return;
        }
        bool want = c.WantsLive || (!c.CanBeDisabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy);
        if (want == c.IsLive) return;
        c.IsLive = want;
        if (want) Invoke(c, static x => x.OnEnable(), "OnEnable");
        else Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="t"/> and fires the resulting callbacks.</summary>
    internal void RefreshHierarchy(Transform t)
    {
        var obj = t.GameObject;
        if (obj.IsDestroyed) return;
        bool active = obj.ActiveSelf && (t.Parent is null || t.Parent.GameObject.ActiveInHierarchy);
        if (active != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = active;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!active && c is Behaviour b) Routines.EndAll(b);
                if (_buildDepth > 0 && !c.IsAwoken)
                {
                    // Not woken yet: it wakes when the build ends. It may come from an earlier build (or none)
                    // in which its object was inactive, so it is not queued yet; Wake skips duplicates.
                    if (active) _pendingAwake.Add(c);
                    continue;
                }
                RefreshLive(c);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            RefreshHierarchy(child);
            // A callback may have taken a child out (say, destroyed itself on disable); the next one then sits
            // at this index, so look at it again rather than skip it.
            if (i >= t.ChildCount || t.GetChild(i) != child) i--;
        }
    }

    private void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { ReportCallbackError(c, what, e); }
    }

    internal void ReportCallbackError(Component c, string what, Exception e)
        => Log.Error($"{what} of {c.GetType().Name} on '{c.GameObject.Name}' failed: {e.GetType().Name}: {e.Message}");

    // ----- the frame -----

    /// <summary>Runs one frame with the given real-time delta and the input sampled for it.</summary>
    public void Frame(float realDelta, InputFrame input)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (SuspendedBy is not null)
        {
            Time.AdvanceRealOnly(realDelta);
            Input.HoldWhileSuspended(input);
            foreach (var s in _systems) s.SuspendedFrame(realDelta, input);
            return;
        }

        Time.BeginFrame(realDelta);
        Input.BeginFrame(input, realDelta);

        Scenes.ActivateFinishedLoad();
        RunStarts();
        foreach (var s in _systems) s.FrameStart();
        RunPhysicsSteps();
        foreach (var s in _systems) s.BeforeUpdate();
        _update.Run(this, static b => b.Update(), "Update");
        Routines.ResumeDue();
        foreach (var s in _systems) s.Animate(Time.DeltaTime);
        _lateUpdate.Run(this, static b => b.LateUpdate(), "LateUpdate");
        foreach (var s in _systems) s.AfterLateUpdate();
        foreach (var s in _systems) s.BeginGui();
        _gui.Run(this, static b => b.OnGUI(), "OnGUI");
        RunDeferredDestroys();
        Scenes.ApplyPendingOpen();
        foreach (var s in _systems) s.FrameEnd();
        Compact();
    }

    private void RunStarts()
    {
        // The list may grow while it runs: a Start that spawns objects gets them started in this same phase.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed || b.HasStarted || !b.IsLive) continue;
            b.HasStarted = true;
            Invoke(b, static x => ((Behaviour)x).Start(), "Start");
        }
        _pendingStart.RemoveAll(static b => b.IsDestroyed || b.HasStarted);
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator + 1e-7 >= step)
        {
            if (steps == Time.MaxStepsPerFrame) { Time.Accumulator = 0; break; }
            Time.Accumulator -= step;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            try
            {
                _fixedUpdate.Run(this, static b => b.FixedUpdate(), "FixedUpdate");
                foreach (var s in _systems) s.PhysicsStep(step);
            }
            finally { Time.InFixedStep = false; }
            steps++;
        }
    }

    private void RunDeferredDestroys()
    {
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>Destroys every object that is not marked to survive; used by scene changes.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var s in _systems) s.SceneChanging();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Transform.Parent is not null) continue;
            if (!o.SurvivesSceneChange) DestroyImmediate(o);
        }
        _pendingDestroy.Clear();
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        bool removedAny = false;
        for (int read = 0; read < _objects.Count; read++)
        {
            var o = _objects[read];
            if (o.IsDestroyed) { removedAny = true; continue; }
            _objects[write++] = o;
        }
        if (removedAny) _objects.RemoveRange(write, _objects.Count - write);
        if (_hasDestroyedComponents)
        {
            _fixedUpdate.Compact();
            _update.Compact();
            _lateUpdate.Compact();
            _gui.Compact();
            _hasDestroyedComponents = false;
        }
    }

    /// <summary>Behaviours that override one callback, in creation order.</summary>
    private sealed class CallbackList
    {
        private Behaviour[] _items = new Behaviour[64];
        private int _count;

        public void Add(Behaviour b)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
            _items[_count++] = b;
        }

        public void Run(Engine engine, Action<Behaviour> call, string what)
        {
            // Behaviours added during the pass wait for the next frame (they start first).
            int count = _count;
            var items = _items;
            for (int i = 0; i < count; i++)
            {
                var b = items[i];
                if (!b.IsLive || !b.HasStarted) continue;
                try { call(b); }
                catch (Exception e) { engine.ReportCallbackError(b, what, e); }
            }
        }

        public void Compact()
        {
            int write = 0;
            for (int read = 0; read < _count; read++)
                if (!_items[read].IsDestroyed) _items[write++] = _items[read];
            Array.Clear(_items, write, _count - write);
            _count = write;
        }
    }

}

[Flags]
internal enum CallbackMask { None = 0, Fixed = 1, Update = 2, Late = 4, Gui = 8 }

/// <summary>Which frame callbacks a behaviour class overrides, found once per class.</summary>
internal static class CallbackDetector
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask Of(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, "FixedUpdate")) mask |= CallbackMask.Fixed;
            if (Overrides(type, "Update")) mask |= CallbackMask.Update;
            if (Overrides(type, "LateUpdate")) mask |= CallbackMask.Late;
            if (Overrides(type, "OnGUI")) mask |= CallbackMask.Gui;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
