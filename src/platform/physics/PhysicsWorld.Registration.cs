using System.Numerics;

namespace Gatebreaker.Platform.Physics;

/// <summary>Colliders, bodies and joints joining and leaving the world (from the components' OnEnable/OnDisable), and the flags their changes raise.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The last collider id handed out; ids key the touching pairs, so they are never reused.</summary>
    private int _nextId;

    internal void AddCollider(Collider c)
    {
        if (c.Index >= 0) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) _triggerColliders.Add(c);
        c.NeedsRebuild = true;
        MarkStructureDirty();
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        if (c.IsTrigger) _triggerColliders.Remove(c);
        c.Index = -1;
        WakeTouching(c);
        DetachCollider(c);
        MarkStructureDirty();
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.Index >= 0) return;
        rb.World = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        MarkStructureDirty();
        _orderDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Index < 0) return;
        _bodies.RemoveAt(rb.Index);
        for (int i = rb.Index; i < _bodies.Count; i++) _bodies[i].Index = i;
        rb.Index = -1;
        rb.KeepVelocities();
        foreach (var c in rb.Colliders)
        {
            RemoveShapes(c);
            c.Body = null;
            c.NeedsRebuild = true;
        }
        rb.Colliders.Clear();
        if (rb.Body is not null) _world.Remove(rb.Body);
        rb.Body = null;
        rb.ShapesDirty = true;
        MarkStructureDirty();
        _orderDirty = true;
    }

    internal void AddJoint(RagdollJoint j)
    {
        if (_joints.Contains(j)) return;
        j.World = this;
        _joints.Add(j);
        MarkStructureDirty();
    }

    internal void RemoveJoint(RagdollJoint j)
    {
        if (!_joints.Remove(j)) return;
        j.Release(_world);
    }

    internal void OnShapeChanged(Collider c)
    {
        c.Invalid = false;
        if (c.Index < 0) return;
        c.NeedsRebuild = true;
        MarkStructureDirty();
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Index >= 0)
        {
            if (c.IsTrigger) _triggerColliders.Add(c);
            else _triggerColliders.Remove(c);
        }
        // A collider turning into a trigger drops its contacts at once (waking what rested on it); one turning
        // solid starts colliding.
        _pairs.MarkRestingStale();
        if (c.Shapes.Count > 0) c.Shapes[0].RigidBody?.ClearContactCache();
        if (c.Body?.Body is { } own && !c.Body.IsKinematic) own.SetActivationState(true);
        WakeTouching(c);
    }

    /// <summary>
    /// <paramref name="t"/> moved under another parent: every collider below it is placed again before the next
    /// step or query, so it joins the body it now sits under (or becomes static, or stays with its own body),
    /// and bodies below it take their new place in the parents-first order.
    /// </summary>
    internal void ParentChanged(Transform t)
    {
        if (MarkSubtree(t)) _orderDirty = true;
        MarkStructureDirty();
    }

    /// <summary>Marks the colliders at and below <paramref name="t"/> for rebuilding; true when a body is among them.</summary>
    private bool MarkSubtree(Transform t)
    {
        bool body = false;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider { Index: >= 0 } c when c.World == this: c.NeedsRebuild = true; break;
                case RigidBody { Index: >= 0 } rb when rb.World == this: body = true; break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) body |= MarkSubtree(t.GetChild(i));
        return body;
    }

    /// <summary>Wakes the bodies resting on <paramref name="c"/>, so they notice it changed or left.</summary>
    private void WakeTouching(Collider c) => _pairs.WakeTouching(c);

    /// <summary>A body's sleep or motion was switched by hand: the resting contacts are looked at again.</summary>
    internal void MarkRestingStale() => _pairs.MarkRestingStale();

    /// <summary>Set-up changed: the world is rebuilt before the next step or query, and resting pairs are looked at again.</summary>
    private void MarkStructureDirty()
    {
        _structureDirty = true;
        _pairs.MarkRestingStale();
    }

    internal void ApplyMass(RigidBody rb) => rb.Body!.SetMassInertia(rb.Mass);
}
