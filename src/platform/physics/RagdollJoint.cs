using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// A ball-socket between this object's rigid body and <see cref="ConnectedBody"/> (or a fixed point in the
/// world when there is none), with a cone limit on how far the twist axis may swing away from its rest
/// direction and a twist limit about that axis: a bone of a ragdoll. The rest pose is the pose both bodies
/// have when the joint is made (when both bodies are in the world). Angles are degrees.
/// </summary>
public sealed class RagdollJoint : Component
{
    private RigidBody? _connected;
    private Vector3 _anchor, _axis = Vector3.UnitY;
    private float _swingLimit = 45f, _twistMin = -30f, _twistMax = 30f;

    private const float LimitSoftness = 1e-4f, LimitBias = 0.2f;

    internal PhysicsWorld? World;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private JBody? _body1, _body2;

    /// <summary>The parent bone's rigid body; null fixes the joint to the world.</summary>
    public RigidBody? ConnectedBody { get => _connected; set { _connected = value; Changed(); } }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor { get => _anchor; set { _anchor = value; Changed(); } }

    /// <summary>The twist axis in this object's local space (usually along the bone).</summary>
    public Vector3 Axis { get => _axis; set { _axis = value; Changed(); } }

    /// <summary>Largest swing of the axis away from its rest direction, in degrees (above 0, below 180).</summary>
    public float SwingLimit { get => _swingLimit; set { _swingLimit = value; Changed(); } }

    public float TwistMin { get => _twistMin; set { _twistMin = value; Changed(); } }
    public float TwistMax { get => _twistMax; set { _twistMax = value; Changed(); } }

    /// <summary>True while the joint holds two bodies in the world.</summary>
    public bool IsConnected => _socket is { IsValid: true };

    protected internal override void OnEnable() => Engine.GetSystem<PhysicsWorld>().AddJoint(this);
    protected internal override void OnDisable() => World?.RemoveJoint(this);

    private void Changed()
    {
        if (World is null || !IsLive) return;
        World.RemoveJoint(this);
        World.AddJoint(this);
    }

    /// <summary>Makes the constraints when both bodies are in the world, and again after either was replaced.</summary>
    internal void Refresh(World world)
    {
        var own = GameObject.GetComponent<RigidBody>();
        var b2 = own?.Body;
        var b1 = _connected is null ? world.NullBody : _connected.IsLive ? _connected.Body : null;
        if (b1 is null || b2 is null || b1 == b2) { Release(world); return; }
        if (_body1 == b1 && _body2 == b2 && _socket is { IsValid: true } && _cone is { IsValid: true } && _twist is { IsValid: true }) return;
        Release(world);

        var axis = _axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Transform.TransformDirection(_axis)) : Transform.Up;
        float swing = Math.Clamp(_swingLimit, 0.5f, 179.5f);
        float twistMin = Math.Clamp(MathF.Min(_twistMin, _twistMax), -179f, 179f);
        float twistMax = Math.Clamp(MathF.Max(_twistMin, _twistMax), -179f, 179f);
        if (swing != _swingLimit) Engine.Log.Warning($"Swing limit {_swingLimit}° of the joint on '{GameObject.Name}' was clamped to {swing}°.");

        _socket = world.CreateConstraint<BallSocket>(b1, b2);
        _socket.Initialize(Conversions.ToJitter(Transform.TransformPoint(_anchor)));
        _cone = world.CreateConstraint<ConeLimit>(b1, b2);
        _cone.Initialize(Conversions.ToJitter(axis), AngularLimit.FromDegree(0, swing));
        // Stiffer than Jitter2's default limits: at our 0.02 s step those let a hanging chain sag past its cone.
        _cone.Softness = LimitSoftness;
        _cone.Bias = LimitBias;
        _twist = world.CreateConstraint<TwistAngle>(b1, b2);
        _twist.Initialize(Conversions.ToJitter(axis), Conversions.ToJitter(axis), AngularLimit.FromDegree(twistMin, twistMax));
        _twist.Softness = LimitSoftness;
        _twist.Bias = LimitBias;
        _body1 = b1;
        _body2 = b2;
    }

    internal void Release(World world)
    {
        if (_socket is { IsValid: true }) world.Remove(_socket);
        if (_cone is { IsValid: true }) world.Remove(_cone);
        if (_twist is { IsValid: true }) world.Remove(_twist);
        _socket = null;
        _cone = null;
        _twist = null;
        _body1 = _body2 = null;
    }
}
