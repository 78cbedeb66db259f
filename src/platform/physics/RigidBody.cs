using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step (divided by mass).</summary>
    Force,
    /// <summary>Units/s² over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push in N·s (divided by mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under physics: dynamic (gravity, contacts, forces) or kinematic (moved only by its transform).
/// The colliders on its object and on descendants without a rigid body of their own make up its shape; its
/// centre of mass is the centre of those volumes. After each step a dynamic body's pose is written to the
/// transform; a pose set on the transform (or through <see cref="Position"/>) is a teleport that the next step
/// and every query respect. Settings are kept while the body is out of the world and applied when it joins.
/// A NaN or infinite velocity, position or force is refused with a warning and never reaches the world.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f, _drag, _angularDrag = 0.05f;
    private bool _useGravity = true, _isKinematic, _freezeRotation;
    private Vector3 _velocity, _angularVelocity;

    // ----- world bookkeeping (owned by PhysicsWorld) -----
    internal PhysicsWorld? World;
    internal JBody? Body;
    internal int Index = -1;
    internal int Depth;
    internal int SyncedVersion;
    internal bool ShapesDirty = true;
    internal bool DampingDirty = true;
    internal bool WrittenThisStep;
    /// <summary>Woken by hand since the last step; Jitter2 still reports the body inactive until then.</summary>
    internal bool WakeRequested;
    /// <summary>The step gave a non-finite pose: the transform's pose goes back into the world.</summary>
    internal bool PutBack;
    /// <summary>Another rigid body sits below this one in the hierarchy.</summary>
    internal bool HasNestedBodies;
    /// <summary>Centre of mass in the object's frame (rotation applies, scale already baked in).</summary>
    internal Vector3 CenterOfMass;
    internal Vector3 PendingAcceleration, PendingVelocityChange;
    /// <summary>Where the body was when the current step began.</summary>
    internal Jitter2.LinearMath.JVector StepStart;
    internal readonly List<Collider> Colliders = new(2);

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Refuse(nameof(Mass), value.ToString()); return; }
            _mass = value;
            if (Body is not null) World!.ApplyMass(this);
        }
    }

    /// <summary>
    /// World velocity in units/s. A kinematic body has none of its own: a velocity other than zero written to it is
    /// ignored, with one warning per body (the same for <see cref="AngularVelocity"/> and <see cref="AddForce"/>).
    /// </summary>
    public Vector3 Velocity
    {
        get => Body is null ? (_isKinematic ? Vector3.Zero : _velocity) : Conversions.ToNumerics(Body.Velocity);
        set
        {
            if (!Conversions.IsFinite(value)) { Refuse(nameof(Velocity), Collider.Describe(value)); return; }
            if (_isKinematic) { IgnoredOnKinematic("a velocity", value); return; }
            _velocity = value;
            if (Body is null) return;
            Body.Velocity = Conversions.ToJitter(value);
            if (value != Vector3.Zero) Rouse();
        }
    }

    /// <summary>World angular velocity in radians/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? (_isKinematic ? Vector3.Zero : _angularVelocity) : Conversions.ToNumerics(Body.AngularVelocity);
        set
        {
            if (!Conversions.IsFinite(value)) { Refuse(nameof(AngularVelocity), Collider.Describe(value)); return; }
            if (_isKinematic) { IgnoredOnKinematic("an angular velocity", value); return; }
            if (_freezeRotation) return;
            _angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = Conversions.ToJitter(value);
            if (value != Vector3.Zero) Rouse();
        }
    }

    /// <summary>Linear drag per second: with nothing else acting, speed falls as e^(−drag·t). 0 = none.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Refuse(nameof(Drag), value.ToString()); return; }
            _drag = value;
            DampingDirty = true;
        }
    }

    /// <summary>Angular drag per second, same meaning as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0) { Refuse(nameof(AngularDrag), value.ToString()); return; }
            _angularDrag = value;
            DampingDirty = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>
    /// A kinematic body goes where its transform is at each step (nothing else moves it, gravity included);
    /// dynamic bodies it moves into are pushed out of it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = default;
            Body.AngularVelocity = default;
            PendingAcceleration = PendingVelocityChange = Vector3.Zero;
            // Leaving kinematic: start from where the transform is now, awake.
            if (!value) Rouse();
            SyncedVersion = Transform.Version - 1;
            World!.QueuePose(Transform);
            World.MarkRestingStale();
        }
    }

    /// <summary>Rotation frozen on all three axes: contacts and forces only move the body, never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (value) _angularVelocity = Vector3.Zero;
            if (Body is not null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>The object's world position; setting it teleports the body (the transform moves with it).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!Conversions.IsFinite(value)) { Refuse(nameof(Position), Collider.Describe(value)); return; }
            Transform.Position = value;
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!Conversions.IsFinite(value)) { Refuse(nameof(Rotation), value.ToString()); return; }
            Transform.Rotation = value;
        }
    }

    /// <summary>
    /// True while the body rests and the world skips it; a push, a velocity, a teleport or a contact wakes it.
    /// A body woken by hand reads as awake at once (Jitter2 wakes its island at the next step).
    /// </summary>
    public bool IsSleeping => Body is not null && !_isKinematic && !Body.IsActive && !WakeRequested;

    public void Sleep()
    {
        World?.MarkRestingStale();
        WakeRequested = false;
        Body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (Body is null || _isKinematic) return;
        Rouse();
    }

    private void Rouse()
    {
        if (Body!.IsActive) return;
        World?.MarkRestingStale();
        Body.SetActivationState(true);
        WakeRequested = true;
    }

    /// <summary>Adds a force (or acceleration, impulse, velocity change) in world axes; it acts in the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Conversions.IsFinite(force)) { Refuse(nameof(AddForce), Collider.Describe(force)); return; }
        if (_isKinematic) { IgnoredOnKinematic("a force", force); return; }
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            default: PendingVelocityChange += force; break;
        }
        if (Body is not null) Rouse();
    }

    /// <summary>Like <see cref="AddForce"/>, with the vector given in the body's own axes (rotation only).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Conversions.IsFinite(force)) { Refuse(nameof(AddRelativeForce), Collider.Describe(force)); return; }
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);
    }

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddBody(this);
    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <summary>Pushes the stored settings into a freshly made Jitter2 body.</summary>
    internal void ApplySettings(JBody body)
    {
        // Only what differs from a fresh Jitter2 body is set: each of these setters also reschedules the body.
        if (_isKinematic) body.MotionType = MotionType.Kinematic;
        if (!_useGravity) body.AffectedByGravity = false;
        if (_freezeRotation) body.AllowedMotion = MotionAxes.Linear;
        if (!_isKinematic)
        {
            if (_velocity != Vector3.Zero) body.Velocity = Conversions.ToJitter(_velocity);
            if (!_freezeRotation && _angularVelocity != Vector3.Zero) body.AngularVelocity = Conversions.ToJitter(_angularVelocity);
        }
        DampingDirty = true;
    }

    /// <summary>Remembers the live velocities when the body leaves the world (disabled), so it resumes with them.</summary>
    internal void KeepVelocities()
    {
        if (Body is null || _isKinematic) return;
        _velocity = Conversions.ToNumerics(Body.Velocity);
        _angularVelocity = Conversions.ToNumerics(Body.AngularVelocity);
    }

    internal void ApplyDamping(float dt)
    {
        // Jitter2 damps once per step by a factor; this factor makes the decay per second independent of the step.
        float linear = 1f - MathF.Exp(-_drag * dt);
        float angular = 1f - MathF.Exp(-_angularDrag * dt);
        Body!.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        DampingDirty = false;
    }

    private bool _warnedKinematic;

    private void IgnoredOnKinematic(string what, Vector3 value)
    {
        if (value == Vector3.Zero || _warnedKinematic) return;
        _warnedKinematic = true;
        Engine.Log.Warning($"Ignored {what} {Collider.Describe(value)} for the kinematic rigid body of '{GameObject.Name}': it moves only where its transform is put (said once for this body).");
    }

    private bool _refusedNonFinite;

    /// <summary>Non-finite vectors usually repeat every step once they appear: they are reported once per body.</summary>
    private void Refuse(string what, string value)
    {
        bool vector = what is not (nameof(Mass) or nameof(Drag) or nameof(AngularDrag));
        if (vector && _refusedNonFinite) return;
        if (vector) _refusedNonFinite = true;
        Engine.Log.Warning($"Refused {what} {value} for the rigid body of '{GameObject.Name}': it must be finite{(what is nameof(Mass) ? " and positive" : what is nameof(Drag) or nameof(AngularDrag) ? " and not negative" : "")}{(vector ? " (said once for this body)" : "")}.");
    }
}
