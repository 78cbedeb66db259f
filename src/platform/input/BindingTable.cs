namespace Gatebreaker.Platform;

/// <summary>
/// What the player rebound, for one engine: the inputs each <see cref="ControlBinding"/> answers to now. A control
/// nobody rebound answers to its defaults. Every read of a control goes through here, so a rebinding holds for the
/// game, the controls screen and the prompts at once. <see cref="Version"/> counts the changes, for screens that
/// show the bindings and want to know when to refresh.
/// </summary>
public sealed class BindingTable
{
    private readonly Dictionary<ControlBinding, InputSet> _rebound = new(ReferenceEqualityComparer.Instance);

    public int Version { get; private set; }

    /// <summary>The inputs <paramref name="binding"/> answers to now.</summary>
    public InputSet Current(ControlBinding binding)
        => _rebound.Count != 0 && _rebound.TryGetValue(binding, out var set) ? set : binding.Defaults;

    public bool IsRebound(ControlBinding binding) => _rebound.ContainsKey(binding);

    /// <summary>The controls that answer to other inputs than their defaults.</summary>
    public IEnumerable<KeyValuePair<ControlBinding, InputSet>> Rebound => _rebound;

    /// <summary>Rebinds a control that can be rebound; inputs equal to its defaults drop the rebinding.</summary>
    public void Set(ControlBinding binding, InputSet inputs)
    {
        if (!binding.Rebindable) throw new InvalidOperationException($"{binding} keeps its inputs");
        if (inputs.Equals(binding.Defaults)) _rebound.Remove(binding);
        else _rebound[binding] = inputs;
        Version++;
    }

    public void Reset(ControlBinding binding)
    {
        if (_rebound.Remove(binding)) Version++;
    }

    public void ResetAll()
    {
        if (_rebound.Count == 0) return;
        _rebound.Clear();
        Version++;
    }
}

/// <summary>The on-screen buttons, as the input reads them: held by name now or in the last frame, and whether a press of the pointer went to one.</summary>
public interface IScreenControls
{
    bool IsHeld(string name, bool now);

    /// <summary>A mouse press that an on-screen button or stick holds belongs to it, not to the controls the mouse also works.</summary>
    bool PointerTaken { get; }
}
