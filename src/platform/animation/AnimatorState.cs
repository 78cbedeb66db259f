namespace Gatebreaker.Platform.Animation;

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
