namespace Gatebreaker.Platform.Animation;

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
