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

    /// <summary>
    /// Front faces only, as Jitter2's own test, but with the edges included: a ray down a shared edge of two
    /// triangles (a grid level's diagonal) hits one of them instead of slipping through the crack between them.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        const float Edge = 1e-6f;
        normal = default;
        lambda = 0;
        var tri = Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var ab = Mesh.Vertices[tri.IndexB] - a;
        var ac = Mesh.Vertices[tri.IndexC] - a;
        var n = JVector.Cross(ab, ac);
        float facing = JVector.Dot(n, direction);
        if (facing >= 0) return false;
        var p = JVector.Cross(direction, ac);
        float det = JVector.Dot(ab, p);
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -Edge || u > 1 + Edge) return false;
        var q = JVector.Cross(s, ab);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -Edge || u + v > 1 + Edge) return false;
        float t = JVector.Dot(ac, q) * inv;
        if (t < 0) return false;
        lambda = t;
        normal = JVector.Normalize(n);
        return true;
    }
}

/// <summary>A shape placed off the body's origin (a compound child, a collider centre, a capsule axis).</summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, System.Numerics.Vector3 offset, System.Numerics.Quaternion rotation)
    : TransformedShape(inner, Conversions.ToJitter(offset), Conversions.ToJitterMatrix(rotation)), IOwnedShape
{
    public Collider Owner { get; } = owner;

    /// <summary>The placed shape, and where it sits in the body's frame (for the sphere sweep's own math).</summary>
    public RigidBodyShape Inner { get; } = inner;
    public System.Numerics.Vector3 Offset { get; } = offset;
    public System.Numerics.Quaternion Rotation { get; } = rotation;
}
