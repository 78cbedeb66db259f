using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's hierarchy. Once per frame, after the timed
/// routines, the <see cref="AnimatorSystem"/> advances every animator's state machines and writes the
/// pose, then calls the animation events, then the root-motion pass (a behaviour implementing
/// <see cref="IAnimatorMoveHandler"/> takes it; otherwise it moves the transform), then the IK pass of
/// each IK layer (<see cref="IAnimatorIKHandler"/>), after which the IK goals are solved on the skeleton.
/// Disabling the animator freezes it where it is (state, times and parameters are kept).
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private ControllerInstance? _instance;
    private Dictionary<AnimatorController, ControllerInstance>? _instances;
    private HumanoidDescription? _humanoid;
    private bool _humanoidLooked;
    private readonly Dictionary<Transform, Quaternion> _restRotation = new();
    private readonly Dictionary<Transform, Vector3> _restPosition = new();
    private readonly Dictionary<Transform, Vector3> _restScale = new();
    private readonly List<AnimationEvent> _pendingEvents = new(8);
    private HashSet<(WarnKind, string)>? _warned;
    private bool _stepped, _posed;

    // IK goals, reset before every IK callback.
    private readonly Vector3[] _goalPosition = new Vector3[4];
    private readonly float[] _goalPositionWeight = new float[4];
    private Vector3 _lookAtPosition;
    private float _lookWeight, _lookBody, _lookHead, _lookEyes, _lookClamp;
    private Vector3 _headForward = Vector3.UnitZ, _chestForward = Vector3.UnitZ;

    /// <summary>Playback speed: 1 is normal, 2 plays twice as fast (root motion included).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>
    /// With <see cref="AnimatorCullingMode.CullUpdateTransforms"/>: whether a camera draws any renderer of this object's
    /// hierarchy, worked out at the start of each animation phase (with the cameras where the last frame left them).
    /// Always true in the other mode.
    /// </summary>
    public bool Visible { get; internal set; } = true;

    /// <summary>Whether root motion moves the transform when no behaviour takes it; false discards it.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>
    /// The controller. Assigning another one starts it afresh: every layer in its entry state, every
    /// parameter at its default, layer weights at their defaults. Assigning the one already playing does nothing.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            if (IsAwoken) Bind();
        }
    }

    /// <summary>
    /// The rig's bone map: the one given here, else that of the <see cref="HumanoidRig"/> on this object or below
    /// it. Bones are never looked up by name; a rig without a map plays no humanoid curves and no IK.
    /// </summary>
    public HumanoidDescription? Humanoid
    {
        get
        {
            if (_humanoid is null && !_humanoidLooked && GameObject is not null)
            {
                _humanoidLooked = true;
                _humanoid = GameObject.GetComponentInChildren<HumanoidRig>(includeInactive: true)?.Bones;
            }
            return _humanoid;
        }
        set
        {
            _humanoid = value;
            _humanoidLooked = value is not null;
            _instances?.Clear();
            if (IsAwoken) { _instance = null; Bind(); }
        }
    }

    public bool IsHuman => Humanoid is not null;

    public int LayerCount => _instance?.Layers.Length ?? 0;

    /// <summary>World displacement of the root in the last update (already scaled by <see cref="Speed"/>).</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Turn of the root in the last update, to apply after the current rotation (<c>rotation * DeltaRotation</c>).</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    protected internal override void Awake()
    {
        Engine.GetSystem<AnimatorSystem>().Add(this);
        Bind();
    }

    protected internal override void OnDestroy()
    {
        Engine.GetSystem<AnimatorSystem>().Remove(this);
    }

    private void Bind()
    {
        // A skeleton built after the last bind is found now; between binds the lookup is not repeated.
        if (_humanoid is null)
        {
            _humanoidLooked = false;
            if (Humanoid is not null) _instances?.Clear(); // bound before the skeleton existed
        }
        if (_controller is null) { _instance = null; return; }
        _instances ??= new();
        if (!_instances.TryGetValue(_controller, out var inst))
        {
            inst = new ControllerInstance(this, _controller, Humanoid);
            _instances[_controller] = inst;
            LookForwards();
        }
        else inst.Reset();
        _instance = inst;
    }

    // ----- parameters -----

    public bool HasParameter(string name) => _controller?.FindParameter(name) is not null;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);


    /// <summary>
    /// Moves a float toward <paramref name="value"/> by one step of <paramref name="deltaTime"/>, smoothly;
    /// <paramref name="dampTime"/> is about the time it takes to get there. Frame-rate independent.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        var p = Find(name, AnimatorParameterType.Float);
        if (p is not null) _instance!.Damp(p.Index, value, dampTime, deltaTime);
    }

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var p = Find(name, type);
        if (p is not null) _instance!.SetValue(p.Index, value);
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var p = Find(name, type);
        return p is null ? 0f : _instance!.Values[p.Index];
    }

    private AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        if (_instance is null) return null;
        var p = _instance.Controller.FindParameter(name);
        if (p is null)
        {
            if (FirstTime(WarnKind.Parameter, name)) Engine.Log.Warning($"Animator on '{Name}': controller '{_instance.Controller.Name}' has no parameter '{name}'.");
            return null;
        }
        if (p.Type != type)
        {
            if (FirstTime(WarnKind.ParameterType, name)) Engine.Log.Warning($"Animator on '{Name}': parameter '{name}' is a {p.Type}, not a {type}.");
            return null;
        }
        return p;
    }

    // ----- layers and states -----

    public string GetLayerName(int layer) => Layer(layer)?.Definition.Name ?? "";

    public float GetLayerWeight(int layer) => Layer(layer) is null ? 0f : _instance!.LayerWeights[layer];

    /// <summary>Sets a layer's weight; it blends clamped to 0..1 but reads back as set. The base layer always plays at full weight.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (Layer(layer) is null || !float.IsFinite(weight)) return;
        _instance!.LayerWeights[layer] = weight;
    }

    /// <summary>A snapshot of the layer's playing state; during a transition, the state it leaves.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var state = Layer(layer);
        if (state?.Current is not { } s) return default;
        return new AnimatorStateInfo(s, state.CurrentTime, s.Motion?.GetLength(_instance!) ?? 1f);
    }

    /// <summary>During a transition, a snapshot of the state it goes to; empty otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var state = Layer(layer);
        if (state?.Next is not { } s) return default;
        return new AnimatorStateInfo(s, state.NextTime, s.Motion?.GetLength(_instance!) ?? 1f);
    }

    public bool IsInTransition(int layer) => Layer(layer)?.Next is not null;

    /// <summary>Jumps to a state at once (no blend), by path name.</summary>
    public void Play(string pathName, int layer = 0, float normalizedTime = 0f)
    {
        var state = Layer(layer);
        var s = state?.Definition.FindState(pathName);
        if (s is null) { if (FirstTime(WarnKind.State, pathName)) Engine.Log.Warning($"Animator on '{Name}': no state '{pathName}' in layer {layer}."); return; }
        state!.Enter(s, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>, by path name.</summary>
    public void CrossFade(string pathName, float seconds, int layer = 0, float normalizedOffset = 0f)
    {
        var state = Layer(layer);
        var s = state?.Definition.FindState(pathName);
        if (s is null) { if (FirstTime(WarnKind.State, pathName)) Engine.Log.Warning($"Animator on '{Name}': no state '{pathName}' in layer {layer}."); return; }
        _instance!.CrossFade(state!, s, seconds, normalizedOffset, interruptible: false);
    }

    private LayerState? Layer(int layer)
        => _instance is not null && (uint)layer < (uint)_instance.Layers.Length ? _instance.Layers[layer] : null;

    // ----- IK (set these inside OnAnimatorIK) -----

    /// <summary>World position of the body (the hips). Setting it moves the hips, for example to lower the body onto uneven ground.</summary>
    public Vector3 BodyPosition
    {
        get => Humanoid?[HumanBone.Hips]?.Position ?? Transform.Position;
        set
        {
            var hips = Humanoid?[HumanBone.Hips];
            if (hips is not null && IsFinite(value)) hips.Position = value;
        }
    }

    /// <summary>Where a hand or foot should be; a goal that is not a finite point is skipped in this pass.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goalPosition[(int)goal] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goalPosition[(int)goal];
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        _goalPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
        if (weight > 0f) AskedForIK();
    }

    public void SetLookAtPosition(Vector3 position) => _lookAtPosition = position;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// How much the look-at turns the character: <paramref name="weight"/> overall, the share of the body
    /// (chest) and of the head, the eyes (no eye bones: kept, not used), and a clamp (0 no limit, 1 no turn,
    /// 0.5 at most 90 degrees).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        _lookWeight = Math.Clamp(weight, 0f, 1f);
        _lookBody = Math.Clamp(bodyWeight, 0f, 1f);
        _lookHead = Math.Clamp(headWeight, 0f, 1f);
        _lookEyes = Math.Clamp(eyesWeight, 0f, 1f);
        _lookClamp = Math.Clamp(clampWeight, 0f, 1f);
        if (weight > 0f) AskedForIK();
    }

    /// <summary>Applies the last update's root motion to the transform, when no move handler took it.</summary>
    private void ApplyBuiltinRootMotion()
    {
        Transform.Position += DeltaPosition;
        Transform.Rotation = Transform.Rotation * DeltaRotation;
    }

    // ----- driven by the AnimatorSystem -----

    internal void StepStateMachines(float dt, float unscaledDt)
    {
        _stepped = _posed = false;
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        _pendingEvents.Clear();
        if (_instance is null || !IsActiveAndEnabled) return;

        float step = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt) * Speed;
        if (!float.IsFinite(step)) step = 0f;
        bool writePose = CullingMode == AnimatorCullingMode.AlwaysAnimate || Visible;
        _instance.Update(step, writePose, _pendingEvents);
        if (writePose) _instance.WritePose();
        _stepped = true;
        _posed = writePose;

        var rd = _instance.RootDelta;
        if (rd != Vector3.Zero) DeltaPosition = Transform.TransformVector(rd);
        float yaw = _instance.RootYaw;
        if (yaw != 0f) DeltaRotation = Euler.ToQuaternion(0f, yaw, 0f);
    }

    internal void DispatchEvents()
    {
        if (_pendingEvents.Count == 0 || IsDestroyed) return;
        var comps = GameObject.Components;
        for (int e = 0; e < _pendingEvents.Count; e++)
        {
            var ev = _pendingEvents[e];
            bool received = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                var call = AnimationEventDispatch.Find(b.GetType(), ev.FunctionName);
                if (call is null) continue;
                received = true;
                try { call(b, ev.FloatParameter); }
                catch (Exception ex) { Engine.ReportCallbackError(b, ev.FunctionName, ex); }
            }
            if (!received && FirstTime(WarnKind.Event, ev.FunctionName)) Engine.Log.Warning($"Animation event '{ev.FunctionName}' on '{Name}' has no receiver.");
            if (IsDestroyed) break;
        }
        _pendingEvents.Clear();
    }

    internal void RootMotionPass()
    {
        if (!_stepped || IsDestroyed) return;
        var comps = GameObject.Components;
        bool handled = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IAnimatorMoveHandler h || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            handled = true;
            try { h.OnAnimatorMove(); }
            catch (Exception ex) { Engine.ReportCallbackError(b, "OnAnimatorMove", ex); }
        }
        if (!handled && ApplyRootMotion && (DeltaPosition != Vector3.Zero || DeltaRotation != Quaternion.Identity)) ApplyBuiltinRootMotion();
    }

    internal void IKPass()
    {
        if (!_posed || IsDestroyed || _instance is null) return;
        var layers = _instance.Layers;
        if (Humanoid is not { } h)
        {
            for (int l = 0; l < layers.Length; l++)
                if (layers[l].Definition.IKPass) { WarnNoBoneMap(); break; }
            return;
        }
        for (int l = 0; l < layers.Length; l++)
        {
            if (!layers[l].Definition.IKPass) continue;
            ResetIK();
            var comps = GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IAnimatorIKHandler handler || comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
                try { handler.OnAnimatorIK(l); }
                catch (Exception ex) { Engine.ReportCallbackError(b, "OnAnimatorIK", ex); }
            }
            if (IsDestroyed || _instance is null) return;
            SolveIK(h);
        }
    }

    private void ResetIK()
    {
        Array.Clear(_goalPositionWeight);
        _lookWeight = 0f;
    }

    private void SolveIK(HumanoidDescription h)
    {
        if (_lookWeight > 0f && IsFinite(_lookAtPosition))
            HumanoidIK.LookAt(h[HumanBone.Chest], h[HumanBone.Head], _chestForward, _headForward, _lookAtPosition,
                _lookWeight, _lookBody, _lookHead, _lookClamp);
        var forward = Transform.Forward;
        for (int g = 0; g < 4; g++)
        {
            float pw = _goalPositionWeight[g];
            if (pw <= 0f) continue;
            var (upper, mid, end) = Limb(h, (AvatarIKGoal)g);
            if (upper is null || mid is null || end is null) continue;
            // Knees bend forward, elbows backward.
            var pole = g < 2 ? forward : -forward;
            if (pw > 0f && IsFinite(_goalPosition[g])) HumanoidIK.SolveTwoBone(upper, mid, end, _goalPosition[g], pw, pole);
        }
    }

    private static (Transform?, Transform?, Transform?) Limb(HumanoidDescription h, AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (h[HumanBone.LeftUpperLeg], h[HumanBone.LeftLowerLeg], h[HumanBone.LeftFoot]),
        AvatarIKGoal.RightFoot => (h[HumanBone.RightUpperLeg], h[HumanBone.RightLowerLeg], h[HumanBone.RightFoot]),
        AvatarIKGoal.LeftHand => (h[HumanBone.LeftUpperArm], h[HumanBone.LeftLowerArm], h[HumanBone.LeftHand]),
        _ => (h[HumanBone.RightUpperArm], h[HumanBone.RightLowerArm], h[HumanBone.RightHand]),
    };

    // ----- rest pose and diagnostics -----

    /// <summary>The local rotation a transform had when this animator first bound it: the base under every pose.</summary>
    internal Quaternion RestRotation(Transform t)
    {
        if (!_restRotation.TryGetValue(t, out var q)) _restRotation[t] = q = t.LocalRotation;
        return q;
    }

    internal Vector3 RestPosition(Transform t)
    {
        if (!_restPosition.TryGetValue(t, out var v)) _restPosition[t] = v = t.LocalPosition;
        return v;
    }

    internal Vector3 RestScale(Transform t)
    {
        if (!_restScale.TryGetValue(t, out var v)) _restScale[t] = v = t.LocalScale;
        return v;
    }

    /// <summary>The forward axes of chest and head in their own space, from the rest pose, for the look-at.</summary>
    private void LookForwards()
    {
        var h = Humanoid;
        if (h is null) return;
        _chestForward = RestForward(h[HumanBone.Chest]);
        _headForward = RestForward(h[HumanBone.Head]);
    }

    private Vector3 RestForward(Transform? bone)
    {
        if (bone is null) return Vector3.UnitZ;
        var q = Quaternion.Identity;
        for (var t = bone; t is not null && t != Transform; t = t.Parent) q = RestRotation(t) * q;
        return Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(q)));
    }

    private void WarnNoBoneMap()
    {
        if (FirstTime(WarnKind.Bone, "bone map"))
            Engine.Log.Warning($"Animator on '{Name}' is asked for IK but its rig has no bone map; no IK is done. Build the skeleton with HumanoidSkeleton or give it a HumanoidRig.");
    }

    // IK asked for from outside an IK pass (a goal set in an every-frame callback) warns the same way.
    private void AskedForIK()
    {
        if (Humanoid is null) WarnNoBoneMap();
    }

    /// <summary>True the first time a problem of this kind with this name shows up; callers warn only then.</summary>
    internal bool FirstTime(WarnKind kind, string key)
    {
        _warned ??= new HashSet<(WarnKind, string)>();
        return _warned.Add((kind, key));
    }

    internal enum WarnKind { Parameter, ParameterType, State, Event, Bone, Path }
}
