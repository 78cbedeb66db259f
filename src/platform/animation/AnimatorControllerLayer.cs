namespace Gatebreaker.Platform.Animation;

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
