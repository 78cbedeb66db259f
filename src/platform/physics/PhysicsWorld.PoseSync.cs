using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>Transforms into the world before a step or a query, and dynamic bodies' poses back into their transforms after a step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Transforms of bodies and static colliders whose pose changed since they were last pushed into the world,
    /// each once. A query after one write elsewhere syncs that one object, not the level.
    /// </summary>
    private readonly List<Transform> _movedPoses = new(64);

    void IPoseListener.PoseChanged(Transform t)
    {
        t.PoseQueued = true;
        _movedPoses.Add(t);
    }

    /// <summary>Has <paramref name="t"/> pushed into the world at the next sync, whatever its version says.</summary>
    internal void QueuePose(Transform t)
    {
        if (t.PoseQueued) return;
        t.PoseQueued = true;
        _movedPoses.Add(t);
    }

    /// <summary>Forgets the queued poses: the world already holds them.</summary>
    private void DropQueuedPoses()
    {
        var moved = _movedPoses;
        for (int i = 0; i < moved.Count; i++) moved[i].PoseQueued = false;
        moved.Clear();
    }

    /// <summary>Applies pending set-up changes and pushes moved transforms into the world (queries call this).</summary>
    private void EnsureSynced()
    {
        EnsureStructure();
        if (_movedPoses.Count == 0) return;
        SyncPoses();
        // A collider rescaled, or moved on its body, is rebuilt where its transform is now.
        EnsureStructure();
    }

    private void SyncPoses()
    {
        var moved = _movedPoses;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t.PoseQueued = false;
            int version = t.Version;
            var components = t.GameObject.Components;
            for (int k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case RigidBody { Body: { } body } rb when rb.World == this && rb.SyncedVersion != version:
                        rb.SyncedVersion = version;
                        PlaceBody(rb, body, t);
                        break;
                    case Collider { Index: >= 0 } c when c.World == this:
                        if (c.BuiltScale != t.LossyScale) OnShapeChanged(c);
                        else if (c.StaticBody is { } staticBody) { if (c.SyncedVersion != version) PlaceStatic(c, staticBody); }
                        else if (c.Body is { } owner && owner.Transform != t && MovedOnBody(c, owner.Transform, t))
                        {
                            owner.ShapesDirty = true;
                            _structureDirty = true;
                        }
                        break;
                }
            }
        }
        moved.Clear();
    }

    private static bool MovedOnBody(Collider c, Transform body, Transform t)
    {
        var inverse = Quaternion.Inverse(body.Rotation);
        var offset = Vector3.Transform(t.Position - body.Position, inverse);
        var rotation = inverse * t.Rotation;
        // Tolerances above float noise at level distances, so a body moved by writes does not rebuild its parts.
        return Vector3.DistanceSquared(offset, c.BodyOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, c.BodyRotation)) < 0.999999f;
    }

    /// <summary>
    /// Puts the body where its transform is. Each Jitter2 pose setter refits the body's boxes in the tree (most
    /// of a moved body's sync cost) and keeps a resting body's island awake, so a part that did not change (a
    /// turn-only or move-only write) is not set. Neither is a part that differs only by float rounding: a body
    /// whose pose went out to its transform and came back through a parent that moved (a ragdoll's bones
    /// under the hero that follows them) would otherwise be teleported by a few micrometres every step and
    /// never fall asleep.
    /// </summary>
    private static void PlaceBody(RigidBody rb, JBody body, Transform t)
    {
        var rot = t.Rotation;
        var world = t.Position + Vector3.Transform(rb.CenterOfMass, rot);
        // Transforms refuse non-finite poses, but a pose composed through a degenerate parent could still be one;
        // Jitter2 throws from inside its step on such a vector, so the body stays where it was instead.
        if (!Conversions.IsFinite(world) || !Conversions.IsFinite(rot)) return;
        var position = Conversions.ToJitter(world);
        var orientation = Conversions.ToJitter(rot);
        if (!SamePosition(body.Position, position)) body.Position = position;
        if (!SameOrientation(body.Orientation, orientation)) body.Orientation = orientation;
    }

    /// <summary>Equal within a few units of float rounding at that distance from the origin (about 0.03 mm at 30 m).</summary>
    internal static bool SamePosition(JVector a, JVector b)
    {
        float scale = 1f + MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z)));
        float tolerance = PoseRounding * scale;
        return MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    }

    /// <summary>The same rotation within float rounding (about 0.0002°), whichever sign either quaternion has.</summary>
    internal static bool SameOrientation(JQuaternion a, JQuaternion b)
    {
        float s = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W < 0 ? -1f : 1f;
        return MathF.Abs(a.X - s * b.X) <= PoseRounding && MathF.Abs(a.Y - s * b.Y) <= PoseRounding
               && MathF.Abs(a.Z - s * b.Z) <= PoseRounding && MathF.Abs(a.W - s * b.W) <= PoseRounding;
    }

    private const float PoseRounding = 1e-6f;

    private void WriteBack()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.WrittenThisStep = false;
            var body = rb.Body;
            if (body is null || rb.IsKinematic || !body.IsActive) continue;
            var pos = Conversions.ToNumerics(body.Position);
            var rot = Conversions.ToNumerics(body.Orientation);
            var t = rb.Transform;
            if (!Conversions.IsFinite(pos) || !Conversions.IsFinite(rot))
            {
                Engine.Log.Warning($"The physics step gave '{rb.GameObject.Name}' a non-finite pose; it is put back and stopped.");
                body.Velocity = default;
                body.AngularVelocity = default;
                rb.SyncedVersion = t.Version - 1;
                rb.PutBack = true;
                continue;
            }
            rot = Quaternion.Normalize(rot);
            t.SetPositionAndRotation(pos - Vector3.Transform(rb.CenterOfMass, rot), rot);
            rb.WrittenThisStep = true;
        }
        // Versions are taken after every write, so a parent's write does not count as a teleport of its child.
        bool movedNested = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].WrittenThisStep) continue;
            bodies[i].SyncedVersion = bodies[i].Transform.Version;
            movedNested |= bodies[i].HasNestedBodies;
        }
        // Only our own writes moved anything since the sync: the world and the transforms agree, unless a
        // written body carried other bodies along (a kinematic bone under a moving root), which must follow.
        if (!movedNested) DropQueuedPoses();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].PutBack) continue;
            bodies[i].PutBack = false;
            QueuePose(bodies[i].Transform);
        }
    }

    internal Bounds BoundsOf(Collider c)
    {
        EnsureSynced();
        if (c.Shapes.Count == 0) return new Bounds(c.Transform.Position, c.Transform.Position);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in c.Shapes)
        {
            var body = s.RigidBody;
            var o = body.Orientation;
            var p = body.Position;
            s.CalculateBoundingBox(o, p, out var box);
            min = Vector3.Min(min, Conversions.ToNumerics(box.Min));
            max = Vector3.Max(max, Conversions.ToNumerics(box.Max));
        }
        return new Bounds(min, max);
    }
}
