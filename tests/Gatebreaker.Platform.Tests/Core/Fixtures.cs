using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

/// <summary>Records every callback it receives into a shared journal, tagged with its object's name.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before Awake, which already writes to it; the setup delegate of Add is early
    /// enough.
    /// </summary>
    public List<string> Journal = null!;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;

    private void Note(string what) => Journal.Add($"{GameObject.Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    /// <summary>
    /// The entry is written before the hook runs, so whatever the hook causes appears after it in
    /// the journal.
    /// </summary>
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnGUI() => Note("OnGUI");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour whose routines tests start from outside.</summary>
internal sealed class RoutineHost : Behaviour
{
}
