using System.Numerics;
using Jitter2.LinearMath;

namespace Gatebreaker.Platform.Physics;

/// <summary>One physics step: sync, pending forces and damping, the Jitter2 step, write-back, pairs, delivery.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The step length the bodies' damping was last worked out for; another length works it out again.</summary>
    private float _dampedStep = -1;

    protected internal override void PhysicsStep(float dt)
    {
        EnsureSynced();
        ApplyPending(dt);
        if (_colliders.Count > 0 || _bodies.Count > 0) _world.Step(dt, multiThread: false); // an empty world costs a step for nothing
        WriteBack();
        _pairs.Scan(_triggerColliders, _bodies);
        _pairs.Deliver();
    }

    private void ApplyPending(float dt)
    {
        bool stepChanged = dt != _dampedStep;
        _dampedStep = dt;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body is null) continue;
            rb.StepStart = body.Position;
            rb.WakeRequested = false;
            if (rb.DampingDirty || stepChanged) rb.ApplyDamping(dt);
            if (rb.PendingAcceleration == Vector3.Zero && rb.PendingVelocityChange == Vector3.Zero) continue;
            if (!rb.IsKinematic)
                body.Velocity += Conversions.ToJitter(rb.PendingAcceleration * dt + rb.PendingVelocityChange);
            rb.PendingAcceleration = rb.PendingVelocityChange = Vector3.Zero;
        }
    }
}
