namespace Gatebreaker.Platform.Animation;

/// <summary>
/// The animation phase of the frame, after the timed routines and before the after-frame callbacks, in
/// four sweeps over every animator: state machines and pose; animation events; root motion; IK passes.
/// Then the legacy animation components play. Animators join on creation and leave when destroyed.
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<LegacyAnimation?> _legacy = new();
    private bool _holes;

    public int AnimatorCount => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i >= 0) { _animators[i] = null; _holes = true; }
    }

    internal void Add(LegacyAnimation a) => _legacy.Add(a);

    internal void Remove(LegacyAnimation a)
    {
        int i = _legacy.IndexOf(a);
        if (i >= 0) { _legacy[i] = null; _holes = true; }
    }

    protected internal override void Animate(float dt)
    {
        if (_holes)
        {
            _animators.RemoveAll(static a => a is null);
            _legacy.RemoveAll(static a => a is null);
            _holes = false;
        }
        float unscaled = Engine.Time.UnscaledDeltaTime;
        // Animators created by a callback of this phase start next frame.
        int n = _animators.Count;
        for (int i = 0; i < n; i++) _animators[i]?.StepStateMachines(dt, unscaled);
        for (int i = 0; i < n; i++) _animators[i]?.DispatchEvents();
        for (int i = 0; i < n; i++) _animators[i]?.RootMotionPass();
        for (int i = 0; i < n; i++) _animators[i]?.IKPass();
        int m = _legacy.Count;
        for (int i = 0; i < m; i++) _legacy[i]?.Step(dt);
    }
}
