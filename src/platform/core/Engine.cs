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

    /// <summary>How the save file's bytes are read; null reads them from disk.</summary>
    public Func<string, byte[]>? ReadPreferences { get; init; }

    /// <summary>URL schemes that may be opened besides http and https (the store's scheme).</summary>
    public IReadOnlyList<string> ExtraLinkSchemes { get; init; } = ["market"];
}

/// <summary>
/// The engine: scene objects, their lifecycle, the systems and the frame loop. The engine names no system of its
/// own: it takes them from the <see cref="SystemTable"/> it is made with (<c>new Engine()</c> takes the platform's
/// standard table, <see cref="PlatformSystems.Standard"/>; a game adds its own systems before the first frame), and
/// attaches them all at once, so nothing a behaviour does in a callback adds a system or changes a list the frame is
/// walking. One frame runs, in order (a stage's systems, named in brackets, are those of the standard table and run
/// in the order listed; a game's own systems run after them in their stages):
/// <list type="number">
/// <item>a finished asynchronous scene load is activated;</item>
/// <item>scene start for every behaviour that runs and has not started (one whose object or itself waits to
/// be destroyed never starts, so it gets no later callback either);</item>
/// <item>[FrameStart] <c>UISystem</c> fits the canvases to the window; <c>MobileInput</c> samples the on-screen
/// controls; <c>UnitAdNetwork</c>, then <c>PlacementAdNetwork</c> advance their loads on real time (their
/// listeners hear of it here);</item>
/// <item>physics steps: game time accumulates, and for each whole step (0.02 s; at most
/// <see cref="GameTime.MaxStepsPerFrame"/>, the rest of a long frame is dropped) [PhysicsStepStart]
/// <c>StepSmoothing</c> notes the poses before the step, every behaviour's physics-step callback runs, then
/// [PhysicsStep] <c>PhysicsWorld</c> steps and delivers trigger and collision notifications, and <c>StepSmoothing</c>
/// notes the step's motion; inside a step the delta is the step length, and a wait begun there counts from the
/// step's time (<see cref="GameTime.FixedTime"/>);</item>
/// <item>[BeforeUpdate] <c>EventSystem</c>: pointer, focus, button clicks;</item>
/// <item>every-frame callbacks;</item>
/// <item>timed routines that are due resume;</item>
/// <item>[Animate] <c>AnimatorSystem</c> (state machines and pose, animation events, root motion, IK passes,
/// then legacy animation), then <c>TweenSystem</c> (movements and their completion messages), then
/// <c>ClothSystem</c> (every cloth hangs from the bones as just posed);</item>
/// <item>after-frame callbacks;</item>
/// <item>[AfterLateUpdate] <c>AudioSystem</c> advances the sources on real time;</item>
/// <item>[BeginGui] <c>ImmediateGui</c> clears its record, then every behaviour's GUI callback (the host
/// renders after the frame);</item>
/// <item>deferred destroys (components and objects, in the order asked for), then a scene opened by index
/// replaces the current one ([SceneChanging] first <c>EventSystem</c> drops a press in progress, <c>MobileInput</c>
/// and <c>CombatSystem</c> let go of the old scene's controls and fighters, <c>ClothSystem</c> drops the old wind);</item>
/// <item>[FrameEnd] <c>RenderSystem</c> drops finished render requests, then <c>AdScreen</c> refreshes its
/// overlay.</item>
/// </list>
/// Between frames the host may show the drawn poses (<see cref="StepSmoothing.ShowDrawnPoses"/>) to render them; it
/// shows the simulated ones again before the next frame, which refuses to run on drawn poses.
/// While <see cref="ModalPause"/> is set, a frame is only [ModalPauseFrame], on real time and the raw input:
/// <c>UnitAdNetwork</c>, <c>PlacementAdNetwork</c> (loads), <c>AdScreen</c> (the ad on screen, the back key),
/// <c>UISystem</c>, <c>EventSystem</c> (the overlay's buttons), <c>AudioSystem</c>.
/// Everything runs on one thread. A callback that throws is logged and the frame goes on.
/// </summary>
public sealed class Engine
{
    private readonly List<GameObject> _objects = new(1024);
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Behaviour> _pendingStart = new();
    // Components and objects (as their transform) to destroy at the end of the frame, in the order asked for.
    private readonly List<Component> _pendingDestroy = new();
    // Objects that lost a component during the frame; the entry stays (marked destroyed) until the frame's end, so
    // a walk over an object's components that calls out to behaviours never has an entry pulled from under it.
    private readonly List<GameObject> _componentHoles = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly EngineSystem[][] _stages = new EngineSystem[Enum.GetValues<FrameStage>().Length][];
    private readonly CallbackList _fixedUpdate = new(), _update = new(), _lateUpdate = new(), _gui = new();
    private int _buildDepth;
    private long _serial;
    private bool _hasDestroyedComponents;
    private bool _inFrame;

    /// <summary>An engine with the platform's standard systems (<see cref="PlatformSystems.Standard"/>).</summary>
    public Engine(EngineOptions? options = null) : this(options, PlatformSystems.Standard()) { }

    /// <summary>An engine with the systems of <paramref name="systems"/>, in its frame order.</summary>
    public Engine(EngineOptions? options, SystemTable systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        Options = options ?? new EngineOptions();
        Log = new Log(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "gatebreaker.log"), Options.LogToConsole);
        Time = new GameTime();
        Input = new InputState();
        Random = new GameRandom(Options.Seed);
        Screen = new Screen(Options.ScreenWidth, Options.ScreenHeight);
        Prefs = new PreferenceStore(Options.DataDirectory is null ? null : Path.Combine(Options.DataDirectory, "prefs.json"), Log, Options.ReadPreferences);
        Application = new Application(Log, Options.LinkOpener ?? new SystemLinkOpener(), Options.ExtraLinkSchemes);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Replays = new Replay.Replays(this);
        RegisterSystems(systems);
    }

    private void RegisterSystems(SystemTable table)
    {
        foreach (var s in table.All)
        {
            if (s.Engine is not null) throw new InvalidOperationException($"{s.GetType().Name} belongs to another engine already.");
            s.Engine = this;
            _systems.Add(s);
            _systemsByType.Add(s.GetType(), s);
        }
        for (int i = 0; i < _stages.Length; i++) _stages[i] = [.. table.InStage((FrameStage)i)];
        foreach (var s in _systems) CheckStages(s);
        foreach (var s in _systems) s.OnAttached();
    }

    // A hook that no stage calls would silently never run; a stage that calls an empty hook is a slip in the table.
    private void CheckStages(EngineSystem s)
    {
        var hooks = EngineSystem.HooksOf(s.GetType());
        for (int i = 0; i < _stages.Length; i++)
        {
            bool joined = _stages[i] is { } list && Array.IndexOf(list, s) >= 0;
            if (joined != hooks.Contains((FrameStage)i))
                throw new InvalidOperationException($"{s.GetType().Name} {(joined ? "joins" : "overrides")} {(FrameStage)i} but {(joined ? "does not override it" : "is not in that stage")}.");
        }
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

    /// <summary>Records the visits of the scenes a game names, and plays them back (see <see cref="Replay.Replays"/>).</summary>
    public Replay.Replays Replays { get; }

    /// <summary>
    /// Set while the drawn poses are shown for rendering (<see cref="StepSmoothing"/>): transforms moved then are not
    /// told to the physics world, since they go back exactly before anything simulated reads them again.
    /// </summary>
    internal bool DrawnPosesShown;

    /// <summary>True while a frame runs (a call made now takes effect at the frame's end or later).</summary>
    public bool InFrame => _inFrame;

    /// <summary>
    /// Set while a modal overlay holds the game (a full-screen ad, any overlay that must stop play): no game frame
    /// runs, systems see real time and the raw input only (<see cref="FrameStage.ModalPauseFrame"/>). The value is
    /// whoever holds the pause; the holder sets it back to null.
    /// </summary>
    public object? ModalPause { get; set; }

    /// <summary>Every live object in creation order (destroyed ones leave at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ----- systems -----

    /// <summary>The engine's system of that kind: the one way to reach a system (every one is made with the engine).</summary>
    public T GetSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"{typeof(T).Name} is not a system of this engine.");

    /// <summary>
    /// The system of that kind, or null: only for asking whether a system that may truly be missing was added (every
    /// system of the standard table is always there; reach it with <see cref="GetSystem{T}"/>).
    /// </summary>
    public T? FindSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Adds a system of one's own, after the built-in ones in each of <paramref name="stages"/> (which must be the hooks
    /// it overrides). Only between frames: a frame never changes its list of systems.
    /// </summary>
    public void AddSystem(EngineSystem system, params FrameStage[] stages)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_inFrame) throw new InvalidOperationException($"{system.GetType().Name} cannot join while a frame runs; add systems before the first frame.");
        if (_systemsByType.ContainsKey(system.GetType())) throw new InvalidOperationException($"{system.GetType().Name} is already attached.");
        var hooks = EngineSystem.HooksOf(system.GetType());
        foreach (var stage in stages)
            if (!hooks.Contains(stage)) throw new InvalidOperationException($"{system.GetType().Name} joins {stage} but does not override it.");
        foreach (var hook in hooks)
            if (!stages.Contains(hook)) throw new InvalidOperationException($"{system.GetType().Name} overrides {hook} but is not in that stage.");
        system.Engine = this;
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
        foreach (var stage in stages)
        {
            var list = _stages[(int)stage] ?? [];
            if (Array.IndexOf(list, system) < 0) _stages[(int)stage] = [.. list, system];
        }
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

    /// <summary>
    /// Destroys the object and its children at the end of this frame. Until then it runs as before, except that a
    /// behaviour of it that has not started yet (the object is destroyed during its own creation) never starts.
    /// </summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _pendingDestroy.Add(obj.Transform);
    }

    /// <summary>Destroys one component at the end of this frame, on the same terms as an object; a transform takes its object.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform t) { Destroy(t.GameObject); return; }
        if (component.PendingDestroy) return;
        component.PendingDestroy = true;
        _pendingDestroy.Add(component);
    }

    /// <summary>Destroys one component now: OnDisable, then OnDestroy (a transform cannot be removed on its own).</summary>
    public void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        if (component is Transform t) { DestroyImmediate(t.GameObject); return; }
        DestroyComponent(component);
        var obj = component.GameObject;
        if (!_inFrame) obj.RemoveDestroyedComponents();
        else if (!obj.HasComponentHoles) { obj.HasComponentHoles = true; _componentHoles.Add(obj); }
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

    /// <summary>True when the behaviour, its object or an ancestor of it is waiting to be destroyed at the frame's end.</summary>
    private static bool WaitsForDestroy(Behaviour b)
    {
        if (b.PendingDestroy) return true;
        for (var t = b.Transform; t is not null; t = t.Parent)
            if (t.GameObject.PendingDestroy) return true;
        return false;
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
        if (_inFrame) throw new InvalidOperationException("A frame cannot run inside another frame.");
        if (DrawnPosesShown) throw new InvalidOperationException("The drawn poses are shown; show the simulated ones again before the next frame.");
        _inFrame = true;
        try
        {
            if (Replays.IsPlaying) Replays.PlayHostFrame(realDelta, input);
            else
            {
                bool modal = ModalPause is not null;
                Replays.BeforeFrame();
                if (modal) RunModalPauseFrame(realDelta, input);
                else RunFrame(realDelta, input);
                Replays.AfterFrame(realDelta, input, modal);
            }
        }
        finally { _inFrame = false; }
        Replays.AfterHostFrame();
    }

    /// <summary>
    /// One frame of a replay, on the recorded delta and input: a frame recorded under a modal pause only lets real
    /// time pass (nothing of the game ran in it then either).
    /// </summary>
    internal void RunRecordedFrame(float delta, InputFrame input, bool modal)
    {
        if (modal) Time.AdvanceRealOnly(delta);
        else RunFrame(delta, input);
    }

    private void RunModalPauseFrame(float realDelta, InputFrame input)
    {
        Time.AdvanceRealOnly(realDelta);
        Input.HoldDuringModalPause(input);
        foreach (var s in Stage(FrameStage.ModalPauseFrame)) s.ModalPauseFrame(realDelta, input);
    }

    private void RunFrame(float realDelta, InputFrame input)
    {
        Time.BeginFrame(realDelta);
        Input.BeginFrame(input, realDelta);

        Scenes.ActivateFinishedLoad();
        RunStarts();
        foreach (var s in Stage(FrameStage.FrameStart)) s.FrameStart();
        RunPhysicsSteps();
        foreach (var s in Stage(FrameStage.BeforeUpdate)) s.BeforeUpdate();
        _update.Run(this, static b => b.Update(), "Update");
        Routines.ResumeDue();
        foreach (var s in Stage(FrameStage.Animate)) s.Animate(Time.DeltaTime);
        _lateUpdate.Run(this, static b => b.LateUpdate(), "LateUpdate");
        foreach (var s in Stage(FrameStage.AfterLateUpdate)) s.AfterLateUpdate();
        foreach (var s in Stage(FrameStage.BeginGui)) s.BeginGui();
        _gui.Run(this, static b => b.OnGUI(), "OnGUI");
        RunDeferredDestroys();
        Scenes.ApplyPendingOpen();
        foreach (var s in Stage(FrameStage.FrameEnd)) s.FrameEnd();
        Compact();
    }

    private ReadOnlySpan<EngineSystem> Stage(FrameStage stage) => _stages[(int)stage];

    private void RunStarts()
    {
        // The list may grow while it runs: a Start that spawns objects gets them started in this same phase.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed || b.HasStarted || !b.IsLive || WaitsForDestroy(b)) continue;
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
                foreach (var s in Stage(FrameStage.PhysicsStepStart)) s.PhysicsStepStart(step);
                _fixedUpdate.Run(this, static b => b.FixedUpdate(), "FixedUpdate");
                foreach (var s in Stage(FrameStage.PhysicsStep)) s.PhysicsStep(step);
            }
            finally { Time.InFixedStep = false; }
            steps++;
        }
    }

    private void RunDeferredDestroys()
    {
        // A destroy asked for by an OnDestroy joins the end of the list and runs in this same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    /// <summary>Destroys every object that is not marked to survive; used by scene changes.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var s in Stage(FrameStage.SceneChanging)) s.SceneChanging();
        // Destroys already asked for go first: an object marked to survive but destroyed must not outlive the change.
        RunDeferredDestroys();
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsDestroyed || o.Transform.Parent is not null) continue;
            if (!o.SurvivesSceneChange) DestroyImmediate(o);
        }
        // Inside a frame the lists may be walked right now (a scene opened at once from a callback); the frame's end tidies them.
        if (!_inFrame) Compact();
    }

    internal void SceneCleared()
    {
        foreach (var s in _systems) s.SceneCleared();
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
        foreach (var o in _componentHoles) { o.HasComponentHoles = false; o.RemoveDestroyedComponents(); }
        _componentHoles.Clear();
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
    private static readonly OnceCache<Type, CallbackMask> Cache = new(Detect);

    public static CallbackMask Of(Type type) => Cache[type];

    private static CallbackMask Detect(Type type)
    {
        var mask = CallbackMask.None;
        if (Overrides(type, "FixedUpdate")) mask |= CallbackMask.Fixed;
        if (Overrides(type, "Update")) mask |= CallbackMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= CallbackMask.Late;
        if (Overrides(type, "OnGUI")) mask |= CallbackMask.Gui;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
