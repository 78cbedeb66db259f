namespace Gatebreaker.Platform;

/// <summary>
/// The systems an engine is made with, and their order in each frame stage. The platform's standard table
/// (<see cref="PlatformSystems.Standard"/>) names every stand-in and kit; a game adds its own systems with
/// <see cref="Add"/> (or <see cref="Engine.AddSystem"/> before the first frame), after the standard ones in each
/// of its stages. A table is for one engine: its systems join that engine when it is made.
/// </summary>
public sealed class SystemTable
{
    private readonly List<EngineSystem> _systems = new();
    private readonly List<EngineSystem>[] _stages = new List<EngineSystem>[Enum.GetValues<FrameStage>().Length];

    public SystemTable()
    {
        for (int i = 0; i < _stages.Length; i++) _stages[i] = new List<EngineSystem>();
    }

    /// <summary>Every system, in the order they attach (the order of <see cref="EngineSystem.OnAttached"/>).</summary>
    public IReadOnlyList<EngineSystem> All => _systems;

    /// <summary>The systems of one stage, in the order they run there.</summary>
    public IReadOnlyList<EngineSystem> InStage(FrameStage stage) => _stages[(int)stage];

    /// <summary>Lists systems that take their stages from <see cref="Stage"/> calls.</summary>
    public SystemTable Systems(params EngineSystem[] systems)
    {
        foreach (var s in systems) Join(s);
        return this;
    }

    /// <summary>The order of one stage: each system named must be in the table already.</summary>
    public SystemTable Stage(FrameStage stage, params EngineSystem[] inOrder)
    {
        foreach (var s in inOrder)
        {
            if (!_systems.Contains(s)) throw new InvalidOperationException($"{s.GetType().Name} runs in {stage} but is not in the table.");
            if (!_stages[(int)stage].Contains(s)) _stages[(int)stage].Add(s);
        }
        return this;
    }

    /// <summary>Adds a system after those already in each of <paramref name="stages"/>.</summary>
    public SystemTable Add(EngineSystem system, params FrameStage[] stages)
    {
        Join(system);
        foreach (var stage in stages) Stage(stage, system);
        return this;
    }

    private void Join(EngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        foreach (var s in _systems)
            if (s.GetType() == system.GetType()) throw new InvalidOperationException($"The table has a {system.GetType().Name} already.");
        _systems.Add(system);
    }
}
