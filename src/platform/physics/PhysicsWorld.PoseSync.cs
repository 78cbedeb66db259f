using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>Transforms into the world before a step or a query, and dynamic bodies' poses back into their transforms after a step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Applies pending set-up changes and pushes moved transforms into the world (queries call this).</summary>
    private void EnsureSynced()
    {
        EnsureStructure();
        int epoch = Engine.PoseEpoch;
        if (epoch == _syncedEpoch) return;
        SyncPoses();
        _syncedEpoch = epoch;
    }

    private void SyncPoses()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body is null) continue;
            var t = rb.Transform;
            int version = t.Version;
            if (version == rb.SyncedVersion) continue;
            rb.SyncedVersion = version;
            var rot = t.Rotation;
            body.Position = Conv.J(t.Position + Vector3.Transform(rb.CenterOfMass, rot));
            body.Orientation = Conv.J(rot);
        }
        var colliders = _colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.StaticBody is null || c.Transform.Version == c.SyncedVersion) continue;
            PlaceStatic(c, c.StaticBody);
        }
    }

    private void WriteBack()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.WrittenThisStep = false;
            var body = rb.Body;
            if (body is null || rb.IsKinematic || !body.IsActive) continue;
            var pos = Conv.N(body.Position);
            var rot = Conv.N(body.Orientation);
            var t = rb.Transform;
            if (!Conv.IsFinite(pos) || !Conv.IsFinite(rot))
            {
                Engine.Log.Warning($"The physics step gave '{rb.GameObject.Name}' a non-finite pose; it is put back and stopped.");
                body.Velocity = default;
                body.AngularVelocity = default;
                rb.SyncedVersion = t.Version - 1;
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
        if (!movedNested) _syncedEpoch = Engine.PoseEpoch;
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
            min = Vector3.Min(min, Conv.N(box.Min));
            max = Vector3.Max(max, Conv.N(box.Max));
        }
        return new Bounds(min, max);
    }
}
