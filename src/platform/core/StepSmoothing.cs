using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>Something drawn elsewhere than it is simulated (a body between two physics steps, a camera that follows one).</summary>
public interface IDrawnPose
{
    /// <summary>The transform to draw elsewhere and its world pose when drawn; false draws it where it is.</summary>
    bool TryGetDrawnPose(out Transform target, out Vector3 position, out Quaternion rotation);
}

/// <summary>
/// Smooth motion between physics steps. Bodies move in whole steps (0.02 s), so a frame that runs no step would draw
/// them where the last frame did, and one that runs two would draw them a double stride on. Every
/// <see cref="InterpolatedPose"/> is noted at the start and the end of each step; when the host draws, it shows the
/// drawn poses (<see cref="ShowDrawnPoses"/>: each such body's visual part placed between its last two steps by
/// <see cref="GameTime.StepFraction"/>, each <see cref="IDrawnPose"/> where it asks to be), renders, and shows the
/// simulated poses again (<see cref="ShowSimulatedPoses"/>), bit for bit as they were. Nothing simulated ever sees a
/// drawn pose: the next frame refuses to run while they are shown, and the physics world is not told of them.
/// </summary>
public sealed class StepSmoothing : EngineSystem
{
    private readonly List<InterpolatedPose> _bodies = new();
    private readonly List<IDrawnPose> _drawn = new();
    private Shown[] _shown = new Shown[64];
    private int _shownCount;

    private struct Shown
    {
        public Transform Target;
        public Vector3 LocalPosition, Position;
        public Quaternion LocalRotation, Rotation;
        public int Depth;
    }

    /// <summary>True between <see cref="ShowDrawnPoses"/> and <see cref="ShowSimulatedPoses"/>.</summary>
    public bool DrawnPosesShown => Engine.DrawnPosesShown;

    internal void Add(InterpolatedPose body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
        Add((IDrawnPose)body);
    }

    internal void Remove(InterpolatedPose body)
    {
        _bodies.Remove(body);
        Remove((IDrawnPose)body);
    }

    /// <summary>Has <paramref name="pose"/> drawn where it asks whenever the drawn poses are shown.</summary>
    public void Add(IDrawnPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (!_drawn.Contains(pose)) _drawn.Add(pose);
    }

    public void Remove(IDrawnPose pose) => _drawn.Remove(pose);

    protected internal override void PhysicsStepStart(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].StepStarted();
    }

    protected internal override void PhysicsStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].StepEnded();
    }

    /// <summary>
    /// Moves everything drawn elsewhere to where it is drawn, each pose worked out before any moves (parents first,
    /// so a part drawn elsewhere under another keeps its own pose). Call it after a frame, render, then call
    /// <see cref="ShowSimulatedPoses"/>. Allocation-free.
    /// </summary>
    public void ShowDrawnPoses()
    {
        if (Engine.DrawnPosesShown) return;
        if (Engine.InFrame) throw new InvalidOperationException("The drawn poses are shown between frames, not inside one.");
        _shownCount = 0;
        for (int i = 0; i < _drawn.Count; i++)
        {
            if (!_drawn[i].TryGetDrawnPose(out var target, out var position, out var rotation)) continue;
            if (target is null || target.IsDestroyed || !target.GameObject.ActiveInHierarchy) continue;
            if (_shownCount == _shown.Length) Array.Resize(ref _shown, _shown.Length * 2);
            int depth = 0;
            for (var p = target.Parent; p is not null; p = p.Parent) depth++;
            // Insertion by depth keeps parents ahead of their children; the lists are short.
            int at = _shownCount++;
            while (at > 0 && _shown[at - 1].Depth > depth) { _shown[at] = _shown[at - 1]; at--; }
            _shown[at] = new Shown
            {
                Target = target, Position = position, Rotation = rotation, Depth = depth,
                LocalPosition = target.LocalPosition, LocalRotation = target.LocalRotation,
            };
        }
        Engine.DrawnPosesShown = true;
        for (int i = 0; i < _shownCount; i++) _shown[i].Target.SetPositionAndRotation(_shown[i].Position, _shown[i].Rotation);
    }

    /// <summary>Puts every transform <see cref="ShowDrawnPoses"/> moved back to its simulated pose, exactly.</summary>
    public void ShowSimulatedPoses()
    {
        if (!Engine.DrawnPosesShown) return;
        for (int i = _shownCount - 1; i >= 0; i--)
        {
            ref var s = ref _shown[i];
            if (!s.Target.IsDestroyed) s.Target.RestoreLocalPose(s.LocalPosition, s.LocalRotation);
            s.Target = null!;
        }
        _shownCount = 0;
        Engine.DrawnPosesShown = false;
    }
}
