namespace Gatebreaker.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller with its default (the value after a controller swap).</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }

    /// <summary>The default as a number: the float, the int, or 1/0 for a bool.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}

/// <summary>
/// An animator controller: parameters, layers, and per layer a state machine. Defined in C# as content,
/// shared by every animator that uses it. The first animator that binds it checks it (every name a
/// transition or blend tree uses must exist with a fitting type) and freezes it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorControllerLayer> _layers = new();
    private List<AnimationClip>? _clips;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    internal bool IsFrozen { get; private set; }

    /// <summary>Every clip any state of any layer can play, once each.</summary>
    internal IReadOnlyList<AnimationClip> Clips => _clips!;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    public AnimatorParameter? FindParameter(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Adds a layer; the first is the base layer (always at full weight).</summary>
    public AnimatorControllerLayer AddLayer(string name, float defaultWeight = 1f, bool ikPass = false, IReadOnlyList<HumanBone>? mask = null)
    {
        CheckNotFrozen();
        var layer = new AnimatorControllerLayer(this, name, _layers.Count, defaultWeight, ikPass, mask);
        _layers.Add(layer);
        return layer;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        CheckNotFrozen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException($"Controller '{Name}': a parameter needs a name.");
        if (_byName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.");
        var p = new AnimatorParameter(name, type, defaultValue, _parameters.Count);
        _parameters.Add(p);
        _byName[name] = p;
        return this;
    }

    internal void CheckNotFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller '{Name}' is in use by an animator and can no longer be changed.");
    }

    /// <summary>Checks the whole controller once and freezes it; throws with a clear message on a content mistake.</summary>
    internal void Freeze()
    {
        // Content is static and tests run engines side by side, so two animators may bind it at once.
        lock (_parameters)
        {
            if (!IsFrozen) Check();
        }
    }

    private void Check()
    {
        if (_layers.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no layers.");
        var clips = new List<AnimationClip>();
        var names = new List<string>();
        foreach (var layer in _layers)
        {
            layer.Collect();
            var entry = layer.StateMachine.ResolveEntry();
            if (layer.AllStates.Count > 0 && entry is null)
                throw new InvalidOperationException($"Controller '{Name}', layer '{layer.Name}': no entry state.");
            if (entry is not null && entry.Layer != layer)
                throw new InvalidOperationException($"Controller '{Name}', layer '{layer.Name}': the entry state '{entry.PathName}' belongs to another layer.");
            foreach (var t in layer.StateMachine.AllAnyStateTransitions()) Resolve(layer, null, t);
            foreach (var s in layer.AllStates)
            {
                foreach (var t in s.Transitions) Resolve(layer, s, t);
                if (s.Motion is null) continue;
                s.Motion.CollectClips(clips);
                names.Clear();
                s.Motion.CollectParameters(names);
                foreach (var n in names)
                {
                    var p = FindParameter(n);
                    if (p is null || p.Type != AnimatorParameterType.Float)
                        throw new InvalidOperationException($"Controller '{Name}', state '{s.PathName}': blend parameter '{n}' must be a float parameter.");
                }
            }
        }
        _clips = clips;
        IsFrozen = true;
    }


    private void Resolve(AnimatorControllerLayer layer, AnimatorState? from, AnimatorTransition t)
    {
        string where = $"Controller '{Name}', transition {(from is null ? "from any state" : $"from '{from.PathName}'")} to '{t.Destination.PathName}'";
        if (t.Destination.Layer != layer) throw new InvalidOperationException($"{where}: the destination belongs to another layer.");
        if (!t.HasExitTime && t.Conditions.Count == 0) throw new InvalidOperationException($"{where}: needs an exit time or a condition.");
        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter) ?? throw new InvalidOperationException($"{where}: unknown parameter '{c.Parameter}'.");
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!ok) throw new InvalidOperationException($"{where}: condition {c.Mode} does not fit the {p.Type} parameter '{p.Name}'.");
            c.ParameterIndex = p.Index;
            c.IsTrigger = p.Type == AnimatorParameterType.Trigger;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A layer: its default weight, whether it runs an IK pass, an optional bone mask, and its state machine.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly Dictionary<string, AnimatorState> _byPath = new(StringComparer.Ordinal);

    internal AnimatorControllerLayer(AnimatorController controller, string name, int index, float defaultWeight, bool ikPass, IReadOnlyList<HumanBone>? mask)
    {
        Controller = controller;
        Name = name;
        Index = index;
        DefaultWeight = defaultWeight;
        IKPass = ikPass;
        Mask = mask;
        StateMachine = new AnimatorStateMachine(this, "", null);
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }
    public float DefaultWeight { get; }
    public bool IKPass { get; }

    /// <summary>Humanoid bones this layer may pose; null for all. Transforms addressed by path pass only without a mask.</summary>
    public IReadOnlyList<HumanBone>? Mask { get; }

    /// <summary>The layer's top state machine; its states have their own names as path names.</summary>
    public AnimatorStateMachine StateMachine { get; }

    internal List<AnimatorState> AllStates { get; } = new();

    /// <summary>The state with that path name ("Sub.State", or "State" at the top), or null.</summary>
    public AnimatorState? FindState(string pathName) => _byPath.GetValueOrDefault(pathName);

    internal void Register(AnimatorState state)
    {
        if (!_byPath.TryAdd(state.PathName, state))
            throw new ArgumentException($"Layer '{Name}' already has a state '{state.PathName}'.");
    }

    internal void Collect()
    {
        AllStates.Clear();
        StateMachine.CollectStates(AllStates);
        for (int i = 0; i < AllStates.Count; i++) AllStates[i].Index = i;
    }
}

/// <summary>
/// States and sub-machines of one layer. A sub-machine only groups states: its name prefixes their path
/// names ("WalkTree.TreeW"). The entry state of the top machine is where the layer starts; transitions
/// from any state belong to the top machine.
/// </summary>
public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateMachine> _subMachines = new();
    private readonly List<AnimatorTransition> _anyState = new();

    internal AnimatorStateMachine(AnimatorControllerLayer layer, string name, AnimatorStateMachine? parent)
    {
        Layer = layer;
        Name = name;
        Parent = parent;
        Prefix = parent is null ? "" : parent.Prefix + name + ".";
    }

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }
    public AnimatorStateMachine? Parent { get; }
    internal string Prefix { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateMachine> SubMachines => _subMachines;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where this machine starts; the first state added unless set. For the top machine, it may lie in a sub-machine.</summary>
    public AnimatorState? EntryState { get; set; }

    /// <summary>Adds a state; it loops when its motion does, unless told otherwise.</summary>
    public AnimatorState AddState(string name, Motion? motion = null, string? tag = null, float speed = 1f, bool? loop = null)
    {
        Layer.Controller.CheckNotFrozen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.");
        var s = new AnimatorState(this, name, motion, tag, speed, loop ?? motion?.IsLooping ?? false);
        Layer.Register(s);
        _states.Add(s);
        EntryState ??= s;
        return s;
    }

    public AnimatorStateMachine AddSubMachine(string name)
    {
        Layer.Controller.CheckNotFrozen();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sub-machine needs a name.");
        var m = new AnimatorStateMachine(Layer, name, this);
        _subMachines.Add(m);
        return m;
    }

    /// <summary>A transition that may fire from whichever state plays; only on the top machine.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        Layer.Controller.CheckNotFrozen();
        if (Parent is not null) throw new InvalidOperationException("Transitions from any state belong to the layer's top state machine.");
        var t = new AnimatorTransition(destination);
        _anyState.Add(t);
        return t;
    }

    internal AnimatorState? ResolveEntry()
    {
        if (EntryState is not null) return EntryState;
        foreach (var m in _subMachines)
        {
            var s = m.ResolveEntry();
            if (s is not null) return s;
        }
        return null;
    }

    internal IEnumerable<AnimatorTransition> AllAnyStateTransitions() => _anyState;

    internal void CollectStates(List<AnimatorState> into)
    {
        into.AddRange(_states);
        foreach (var m in _subMachines) m.CollectStates(into);
    }
}

/// <summary>A state: what it plays, at what speed, whether it loops, its tag, transitions out and events.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly List<AnimationEvent> _events = new();

    internal AnimatorState(AnimatorStateMachine machine, string name, Motion? motion, string? tag, float speed, bool loop)
    {
        Machine = machine;
        Name = name;
        PathName = machine.Prefix + name;
        Motion = motion;
        Tag = tag ?? "";
        Speed = speed;
        Loop = loop;
    }

    public AnimatorStateMachine Machine { get; }
    internal AnimatorControllerLayer Layer => Machine.Layer;
    public string Name { get; }

    /// <summary>Sub-machine names and the state name joined by dots: "WalkTree.TreeW".</summary>
    public string PathName { get; }

    public Motion? Motion { get; }

    /// <summary>The state's one tag, or "" for none.</summary>
    public string Tag { get; }

    public float Speed { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal int Index { get; set; }

    /// <summary>Adds a transition; the ones added first are tried first.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        Layer.Controller.CheckNotFrozen();
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Calls <paramref name="functionName"/>(float) on the object's behaviours when the state passes <paramref name="normalizedTime"/> (0..1; once per pass of a loop).</summary>
    public AnimatorState AddEvent(float normalizedTime, string functionName, float floatParameter = 0f)
    {
        Layer.Controller.CheckNotFrozen();
        if (!(normalizedTime >= 0f && normalizedTime <= 1f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Event times are normalized, 0 to 1.");
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        _events.Add(new AnimationEvent(normalizedTime, functionName, floatParameter));
        _events.Sort(static (a, b) => a.NormalizedTime.CompareTo(b.NormalizedTime));
        return this;
    }

    public override string ToString() => PathName;
}

/// <summary>An animation event: a behaviour operation called by name with a float, at a normalized time of a state.</summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName, float FloatParameter);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
    internal int ParameterIndex { get; set; } = -1;
    internal bool IsTrigger { get; set; }

    internal bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0,
        AnimatorConditionMode.IfNot => value == 0,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}

/// <summary>
/// A transition to a state. It fires when all its conditions hold and, with an exit time, once the source
/// has reached that normalized time (in every pass of a loop when the exit time is below 1). The blend
/// lasts <see cref="Duration"/> seconds of animator time; the destination starts at <see cref="Offset"/>.
/// Triggers among its conditions are consumed when it fires. While it blends, only an interruptible
/// transition lets the destination's transitions and those from any state cut in.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState destination)
    {
        Destination = destination ?? throw new ArgumentNullException(nameof(destination));
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }

    /// <summary>Blend length in seconds; 0 switches at once.</summary>
    public float Duration { get; private set; } = 0.25f;

    /// <summary>Normalized time at which the destination starts.</summary>
    public float Offset { get; private set; }

    public bool CanBeInterrupted { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state that already plays.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        Destination.Layer.Controller.CheckNotFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool is true, or a trigger is set.</summary>
    public AnimatorTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition IntEquals(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition IntNotEqual(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        Offset = Math.Clamp(normalizedTime, 0f, 1f);
        return this;
    }

    public AnimatorTransition Interruptible(bool value = true)
    {
        CanBeInterrupted = value;
        return this;
    }

    public AnimatorTransition ToSelf(bool value = true)
    {
        CanTransitionToSelf = value;
        return this;
    }

    /// <summary>Whether the exit time has been reached, moving from <paramref name="prev"/> to <paramref name="now"/>.</summary>
    internal bool ExitReached(float prev, float now, bool loop)
    {
        if (!HasExitTime) return true;
        if (!loop || ExitTime >= 1f) return now >= ExitTime;
        float whole = MathF.Floor(now);
        if (now - whole >= ExitTime) return true;
        // The frame stepped over a loop boundary after passing the exit time of the previous pass.
        return whole > MathF.Floor(prev) && whole - 1f + ExitTime > prev;
    }

    public override string ToString() => $"-> {Destination.PathName}";
}
