/*
 * Brings the Jitter2 world into line with the current bodies, colliders and joints when the
 * structure is marked dirty. EnsureStructure drives it: it creates missing Jitter2 bodies, orders
 * them parents first, assigns each affected collider to its nearest body, then rebuilds the bodies
 * whose ShapesDirty flag is set. A collider without a body gets a static one at once, while one
 * that joins a body waits for BuildBodyShapes, so several changes to a body cost one rebuild. Both
 * routes record their shapes in _byShape, which RemoveShapes must undo before shapes are dropped.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// Turning colliders into Jitter2 bodies: which rigid body each collider joins, the compound shape of a body
/// (centre of mass from its volumes), and a static body of its own for a collider with no rigid body above it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list for BuildBodyShapes, reused between bodies and empty outside that call.
    /// </summary>
    private readonly List<Primitive> _primitives = new();

    private void EnsureStructure()
    {
        if (!_structureDirty) return;
        bool bodiesChanged = _orderDirty;

        foreach (var rb in _bodies)
        {
            if (rb.Body is not null) continue;
            var body = _world.CreateRigidBody();
            // The tag leads from the Jitter2 body back to this one; PairTracker reads it to
            // measure movement within a step, and treats any other tag as no movement.
            body.Tag = rb;
            rb.Body = body;
            rb.Transform.PoseListener = this;
            rb.ApplySettings(body);
            rb.ShapesDirty = true;
            _orderDirty = true;
        }
        if (_orderDirty)
        {
            foreach (var rb in _bodies)
            {
                rb.Depth = DepthOf(rb.Transform);
                rb.HasNestedBodies = false;
            }
            // Marks every registered ancestor, not just the nearest, so a body two levels up also
            // knows it has bodies beneath it.
            foreach (var rb in _bodies)
                for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
                    if (p.GameObject.GetComponent<RigidBody>() is { Index: >= 0 } above) above.HasNestedBodies = true;
            // Parents first, so writing a parent's pose back never moves a child that was already written.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.GameObject.Serial.CompareTo(b.GameObject.Serial));
            // Index follows the sorted position, so it has to be rewritten after every sort.
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Index = i;
            _orderDirty = false;
        }

        foreach (var c in _colliders)
        {
            // Which body a collider joins changes only when bodies came or went, or the collider is new or moved
            // under another parent.
            if (!bodiesChanged && !c.NeedsRebuild) continue;
            var want = FindBody(c);
            if (want == c.Body && !c.NeedsRebuild) continue;
            // Must run before c.Body is reassigned, because it reads c.Body to take the collider
            // out of its old body.
            DetachCollider(c);
            c.NeedsRebuild = false;
            c.Body = want;
            if (want is null) BuildStatic(c);
            else { want.Colliders.Add(c); want.ShapesDirty = true; }
        }

        foreach (var rb in _bodies)
        {
            if (!rb.ShapesDirty) continue;
            BuildBodyShapes(rb);
            // A body that gained, lost or resized a part settles again rather than hanging asleep.
            if (!rb.IsKinematic) rb.Body!.SetActivationState(true);
        }

        // Joints come after the shape rebuild, which can move a body's origin to a new centre of
        // mass.
        foreach (var j in _joints) j.Refresh(_world);
        // Cleared last, since DetachCollider calls MarkStructureDirty during the pass.
        _structureDirty = false;
    }

    /// <summary>
    /// Counts ancestors: a root is 0, its grandchild 2.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// The search starts on the collider's own object, so a body there wins over one on a parent. A
    /// body of another world, or with a negative index, is passed over and the climb goes on.
    /// </summary>
    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.World == this && rb.Index >= 0) return rb;
        }
        return null;
    }

    private void DetachCollider(Collider c)
    {
        RemoveShapes(c);
        if (c.Body is not null)
        {
            c.Body.Colliders.Remove(c);
            // The body left behind needs a rebuild too, as its centre of mass was worked out with
            // this collider.
            c.Body.ShapesDirty = true;
            MarkStructureDirty();
            c.Body = null;
        }
    }

    /// <summary>
    /// A static body is removed whole, but a shared body loses only this collider's shapes. The ids
    /// leave _byShape first, and the list is cleared last because both loops read it.
    /// </summary>
    private void RemoveShapes(Collider c)
    {
        if (c.StaticBody is not null)
        {
            foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else
        {
            foreach (var s in c.Shapes)
            {
                _byShape.Remove(s.ShapeId);
                s.RigidBody?.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
    }

    /// <summary>
    /// Invalid latches on the first failure, so the error is logged once and later calls refuse
    /// without validating again.
    /// </summary>
    private bool Refuses(Collider c, Vector3 scale)
    {
        if (c.Invalid) return true;
        var error = c.Validate(scale);
        if (error is null) return false;
        c.Invalid = true;
        Engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}': {error}; it takes no part in physics.");
        return true;
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // Scale and listener are set before the refusal check, so a collider that gets no body
        // still has them.
        c.BuiltScale = scale;
        t.PoseListener = this;
        if (Refuses(c, scale) || OutOfPlay(c)) return;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        t.PoseListener = this;
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(scale, c.Shapes);
            // Mesh triangles need no extra placement, so the body takes the transform's own pose.
            c.StaticCenter = Vector3.Zero;
            c.StaticRotation = Quaternion.Identity;
        }
        else
        {
            c.Shapes.Add(c.CreatePrimitive(scale, out c.StaticCenter, out c.StaticRotation));
        }
        PlaceStatic(c, body);
        foreach (var s in c.Shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _byShape[s.ShapeId] = c;
        }
        c.StaticBody = body;
    }

    private static void PlaceStatic(Collider c, JBody body)
    {
        var t = c.Transform;
        var rot = t.Rotation;
        // The centre turns with the collider: centre (0,1,0) on a collider at (5,0,0) turned 90°
        // about Z puts the body at (4,0,0). A non-finite result leaves pose and SyncedVersion
        // untouched.
        var world = t.Position + Vector3.Transform(c.StaticCenter, rot);
        if (!Conversions.IsFinite(world) || !Conversions.IsFinite(rot)) return;
        body.Position = Conversions.ToJitter(world);
        body.Orientation = Conversions.ToJitter(Quaternion.Normalize(rot * c.StaticRotation));
        c.SyncedVersion = t.Version;
    }

    /// <summary>
    /// Works in two passes, because a shape's offset is measured from the centre of mass, known
    /// only once all the primitives are weighed.
    /// </summary>
    private void BuildBodyShapes(RigidBody rb)
    {
        var body = rb.Body!;
        foreach (var c in rb.Colliders) RemoveShapes(c);

        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var rbRotInv = Quaternion.Inverse(rbRot);
        _primitives.Clear();
        Vector3 weighted = Vector3.Zero;
        float totalMass = 0;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            // Told of every change below the body too, so a part rescaled or moved on its body is rebuilt.
            c.BuiltScale = scale;
            ct.PoseListener = this;
            if (c is MeshCollider)
            {
                if (!c.Invalid) Engine.Log.Error($"MeshCollider on '{c.GameObject.Name}' is under the rigid body of '{rb.GameObject.Name}': mesh colliders are static level geometry; it takes no part in physics.");
                c.Invalid = true;
                continue;
            }
            if (Refuses(c, scale) || OutOfPlay(c)) continue;
            var shape = c.CreatePrimitive(scale, out var center, out var rot);
            var relRot = Quaternion.Normalize(rbRotInv * ct.Rotation);
            c.BodyOffset = Vector3.Transform(ct.Position - rbPos, rbRotInv);
            c.BodyRotation = relRot;
            var pos = Vector3.Transform(ct.Position - rbPos, rbRotInv) + Vector3.Transform(center, relRot);
            var rotation = Quaternion.Normalize(relRot * rot);
            shape.CalculateMassInertia(out _, out var com, out float mass);
            weighted += mass * (pos + Vector3.Transform(Conversions.ToNumerics(com), rotation));
            totalMass += mass;
            _primitives.Add(new Primitive(c, shape, pos, rotation));
        }
        // Masses 1 at x=0 and 3 at x=4 give a centre at x=3, so the shapes end up at offsets -3
        // and 1. With no mass the centre stays at the transform's origin.
        var centerOfMass = totalMass > 0 ? weighted / totalMass : Vector3.Zero;
        foreach (var p in _primitives)
        {
            var offset = p.Position - centerOfMass;
            // The wrapper is skipped when the shape sits within a millionth of a unit of the
            // centre and is practically unrotated.
            RigidBodyShape shape = offset.LengthSquared() < 1e-12f && IsIdentity(p.Rotation)
                ? p.Shape
                : new OwnedTransformed(p.Collider, p.Shape, offset, p.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            p.Collider.Shapes.Add(shape);
            _byShape[shape.ShapeId] = p.Collider;
        }
        _primitives.Clear();
        rb.CenterOfMass = centerOfMass;
        rb.ShapesDirty = false;
        // Shapes were added with Preserve, so mass and inertia are set once here, when all are
        // attached.
        body.SetMassInertia(rb.Mass);
        if (rb.FreezeRotation) body.AllowedMotion = MotionAxes.Linear;
        // The Jitter2 position is the centre of mass, not the transform's position; CenterOfMass
        // holds the difference in the body's frame.
        body.Position = Conversions.ToJitter(rbPos + Vector3.Transform(centerOfMass, rbRot));
        body.Orientation = Conversions.ToJitter(rbRot);
        rb.SyncedVersion = t.Version;
    }

    /// <summary>
    /// The absolute value counts because q and -q are the same rotation; the limit allows about
    /// 0.16 degrees.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    private readonly record struct Primitive(Collider Collider, RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);
}
