namespace Gatebreaker.Platform.Animation;

/// <summary>
/// The animation phase of the frame, after the timed routines and before the after-frame callbacks: first the
/// culled animators learn whether a camera draws them, then four sweeps over every animator: state machines and pose; animation events; root motion; IK passes.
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
        var render = Engine.GetSystem<Rendering.RenderSystem>();
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.Visible = a.CullingMode != AnimatorCullingMode.CullUpdateTransforms || !a.IsActiveAndEnabled || render.IsAnyRendererSeen(a.Transform);
        }
        for (int pass = 0; pass < 4; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null) continue;
                // Behaviour callbacks are guarded inside; this guards the frame against a fault of the animator itself.
                try
                {
                    switch (pass)
                    {
                        case 0: a.StepStateMachines(dt, unscaled); break;
                        case 1: a.DispatchEvents(); break;
                        case 2: a.RootMotionPass(); break;
                        default: a.IKPass(); break;
                    }
                }
                catch (Exception e) { Engine.ReportCallbackError(a, PassNames[pass], e); }
            }
        }
        int m = _legacy.Count;
        for (int i = 0; i < m; i++)
        {
            var l = _legacy[i];
            if (l is null) continue;
            try { l.Step(dt); }
            catch (Exception e) { Engine.ReportCallbackError(l, "Animation", e); }
        }
    }

    private static readonly string[] PassNames = ["Animator update", "Animation events", "Root motion", "IK pass"];
}
