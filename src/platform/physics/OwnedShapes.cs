using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// A Jitter2 shape that knows the collider it was made for, so filters, queries and contact scans
/// reach the collider with one type test instead of a table look-up.
/// </summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A shape placed off the body's origin (a compound child, a collider centre, a capsule axis).</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IOwnedShape
{
    public Collider Owner { get; } = owner;
}
