using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// A game script. The engine calls, in this order over an object's life:
/// <list type="number">
/// <item><c>Awake</c> on creation, <c>OnEnable</c> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is active and enabled (never, when
/// it or its object was asked to be destroyed before then: it then gets no frame callback at all);</item>
/// <item>every frame: <see cref="FixedUpdate"/> for each physics step of the frame (zero or more),
/// then <see cref="Update"/>, then its timed routines resume, then the animator runs, then
/// <see cref="LateUpdate"/>, then <see cref="OnGUI"/>;</item>
/// <item><c>OnDisable</c> each time it stops running, <c>OnDestroy</c> once at the end.</item>
/// </list>
/// Only the callbacks a class overrides are called, so an empty behaviour costs nothing per frame.
/// Physics and animation events arrive through handler interfaces (see the physics and animation folders).
/// A callback that throws is logged and the frame goes on with the next behaviour.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool HasStarted;
    internal List<Routine>? Routines;

    /// <summary>Before the first frame in which the behaviour runs.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every physics step; <see cref="GameTime.DeltaTime"/> is the step length here.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame, after routines and animation.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>The immediate-mode GUI pass of every frame.</summary>
    protected internal virtual void OnGUI() { }

    // Services of the engine, named as game code reads them.
    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected Log Log => Engine.Log;
    protected GameRandom Random => Engine.Random;
    protected PreferenceStore Prefs => Engine.Prefs;
    protected SceneManager Scenes => Engine.Scenes;
    protected Application Application => Engine.Application;
    protected Screen Screen => Engine.Screen;
    protected global::Gatebreaker.Platform.Physics.PhysicsWorld Physics => Engine.GetSystem<global::Gatebreaker.Platform.Physics.PhysicsWorld>();

    /// <summary>The immediate-mode GUI that <see cref="OnGUI"/> draws through (labels, toggles, buttons at pixel rectangles).</summary>
    protected global::Gatebreaker.Platform.UI.ImmediateGui Gui => Engine.GetSystem<global::Gatebreaker.Platform.UI.ImmediateGui>();

    /// <summary>Starts a timed routine; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Engine.Routines.Start(this, body);

    /// <summary>Ends a routine of this behaviour; it will not resume again.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.End();
        // Drop it from the own list too: a behaviour that restarts a timer again and again must not collect dead routines.
        Routines?.Remove(routine);
    }

    /// <summary>Ends every routine of this behaviour.</summary>
    public void StopAllRoutines() => Engine.Routines.EndAll(this);

    public GameObject Instantiate(Template template, Vector3 position, Vector3 eulerDegrees, Transform? parent = null)
        => Engine.Instantiate(template, position, eulerDegrees, parent);

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Engine.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys the object at the end of this frame (see <see cref="Engine.Destroy(GameObject?)"/>).</summary>
    public void Destroy(GameObject? obj) => Engine.Destroy(obj);

    /// <summary>Destroys the component at the end of this frame, as an object would be.</summary>
    public void Destroy(Component? component) => Engine.Destroy(component);

    public void DestroyImmediate(GameObject? obj) => Engine.DestroyImmediate(obj);
    public void DestroyImmediate(Component? component) => Engine.DestroyImmediate(component);
    public GameObject? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public GameObject? Find(string name) => Engine.Find(name);

    /// <summary>Marks the object's root (and so the object) to outlive scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj) => Engine.DontDestroyOnLoad(obj);
}
