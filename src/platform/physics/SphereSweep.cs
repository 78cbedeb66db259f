using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// A sphere swept along a ray against one shape, solved in closed form: the sphere's centre is a ray against the
/// shape grown by the radius (a larger sphere, a fatter capsule, a box with rounded edges). Jitter2's general
/// sweep iterates for every candidate and costs several microseconds a cast; this is a few dozen operations.
/// Shapes without a closed form here (mesh triangles) go through Jitter2's sweep. A sphere that already touches
/// the shape at the start does not hit it.
/// </summary>
internal static class SphereSweep
{
    /// <summary>
    /// Distance along the unit <paramref name="dir"/> at which the sphere first touches <paramref name="shape"/>,
    /// not beyond <paramref name="max"/>; the touching point on the shape and the normal from it toward the
    /// sphere's centre.
    /// </summary>
    public static bool Cast(RigidBodyShape shape, Vector3 origin, Vector3 dir, float radius, float max,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0;
        point = normal = default;
        var inner = Place(shape, out var position, out var rotation);
        var inverse = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - position, inverse);
        var d = Vector3.Transform(dir, inverse);
        float t;
        Vector3 local;
        switch (inner)
        {
            case SphereShape sphere:
                if (!RaySphere(o, d, sphere.Radius + radius, out t) || t > max) return false;
                local = Vector3.Normalize(o + d * t) * sphere.Radius;
                break;
            case CapsuleShape capsule:
            {
                float half = capsule.Length * 0.5f;
                if (!RayCapsule(o, d, capsule.Radius + radius, half, out t) || t > max) return false;
                var c = o + d * t;
                var axis = new Vector3(0, Math.Clamp(c.Y, -half, half), 0);
                local = axis + Vector3.Normalize(c - axis) * capsule.Radius;
                break;
            }
            case BoxShape box:
            {
                var half = Conversions.ToNumerics(box.Size) * 0.5f;
                if (!RayRoundedBox(o, d, half, radius, out t) || t > max) return false;
                local = Vector3.Clamp(o + d * t, -half, half);
                break;
            }
            default:
                return General(shape, origin, dir, radius, max, out distance, out point, out normal);
        }
        distance = t;
        point = position + Vector3.Transform(local, rotation);
        var toCentre = origin + dir * t - point;
        float length = toCentre.Length();
        normal = length > 1e-9f ? toCentre / length : -dir;
        return true;
    }

    /// <summary>
    /// Whether the sphere at <paramref name="centre"/> touches <paramref name="shape"/>, in closed form; false in
    /// <paramref name="known"/> for a shape that has none here (the caller asks Jitter2).
    /// </summary>
    public static bool Touches(RigidBodyShape shape, Vector3 centre, float radius, out bool known)
    {
        known = true;
        var inner = Place(shape, out var position, out var rotation);
        var c = Vector3.Transform(centre - position, Quaternion.Conjugate(rotation));
        switch (inner)
        {
            case SphereShape sphere:
            {
                float r = sphere.Radius + radius;
                return c.LengthSquared() <= r * r;
            }
            case CapsuleShape capsule:
            {
                float half = capsule.Length * 0.5f, r = capsule.Radius + radius;
                return Vector3.DistanceSquared(c, new Vector3(0, Math.Clamp(c.Y, -half, half), 0)) <= r * r;
            }
            case BoxShape box:
            {
                var half = Conversions.ToNumerics(box.Size) * 0.5f;
                return Vector3.DistanceSquared(c, Vector3.Clamp(c, -half, half)) <= radius * radius;
            }
            default:
                known = false;
                return false;
        }
    }

    /// <summary>
    /// The shape as it stands in the world: the shape itself (the inner one of an offset shape) and where it is.
    /// </summary>
    private static RigidBodyShape Place(RigidBodyShape shape, out Vector3 position, out Quaternion rotation)
    {
        var body = shape.RigidBody;
        rotation = Conversions.ToNumerics(body.Orientation);
        position = Conversions.ToNumerics(body.Position);
        if (shape is not OwnedTransformed placed) return shape;
        position += Vector3.Transform(placed.Offset, rotation);
        rotation *= placed.Rotation;
        return placed.Inner;
    }

    private static bool General(RigidBodyShape shape, Vector3 origin, Vector3 dir, float radius, float max,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0;
        point = normal = default;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var body = shape.RigidBody;
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var bodyOrientation = body.Orientation;
        var start = Conversions.ToJitter(origin);
        var bodyPosition = body.Position;
        var velocity = Conversions.ToJitter(dir);
        var still = Jitter2.LinearMath.JVector.Zero;
        if (!NarrowPhase.Sweep(in sphere, in shape, in identity, in bodyOrientation, in start, in bodyPosition, in velocity, in still,
                out _, out var pointB, out var n, out float lambda))
            return false;
        if (!(lambda > 0) || lambda > max) return false;
        distance = lambda;
        point = Conversions.ToNumerics(pointB);
        normal = Conversions.ToNumerics(n);
        return true;
    }

    /// <summary>First t ≥ 0 where o + d·t lies on the sphere of radius r about the origin; false when o starts on or inside it.</summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0;
        float c = Vector3.Dot(o, o) - r * r;
        if (c <= 0) return false;
        float b = Vector3.Dot(o, d);
        if (b >= 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t > 0;
    }

    /// <summary>The same against the capsule of radius r about the segment from (0, −h, 0) to (0, h, 0).</summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, float r, float h, out float t)
    {
        t = 0;
        var onAxis = new Vector3(0, Math.Clamp(o.Y, -h, h), 0);
        if (Vector3.DistanceSquared(o, onAxis) <= r * r) return false;
        float best = float.PositiveInfinity;
        // The side: a ray against the infinite cylinder, kept where it meets the straight part.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0)
            {
                float side = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * side;
                if (side > 0 && y >= -h && y <= h) best = side;
            }
        }
        if (RaySphere(o - new Vector3(0, h, 0), d, r, out float top) && top < best) best = top;
        if (RaySphere(o + new Vector3(0, h, 0), d, r, out float bottom) && bottom < best) best = bottom;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>
    /// The same against the box of half sizes <paramref name="half"/> grown by r with rounded edges: the ray meets
    /// the box grown by r; where that entry lies beyond the box on one axis it is a face, beyond it on two or three
    /// axes the true surface there is the rounded edge (a capsule along the box's edge), tested instead.
    /// </summary>
    internal static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 half, float r, out float t)
    {
        t = 0;
        var nearest = Vector3.Clamp(o, -half, half);
        if (Vector3.DistanceSquared(o, nearest) <= r * r) return false;
        if (!RaySlab(o, d, half + new Vector3(r), out float enter)) return false;
        // Starting inside the grown box but clear of the rounded one: the start lies off an edge or a corner.
        if (enter < 0) enter = 0;
        var p = o + d * enter;
        int outside = 0;
        if (MathF.Abs(p.X) > half.X) outside++;
        if (MathF.Abs(p.Y) > half.Y) outside++;
        if (MathF.Abs(p.Z) > half.Z) outside++;
        if (outside <= 1)
        {
            t = enter;
            return t > 0;
        }
        // Edge or corner region: the nearest hit among the box's edges running through the corner on that side.
        var corner = new Vector3(p.X < 0 ? -half.X : half.X, p.Y < 0 ? -half.Y : half.Y, p.Z < 0 ? -half.Z : half.Z);
        float best = float.PositiveInfinity;
        if (MathF.Abs(p.Y) > half.Y && MathF.Abs(p.Z) > half.Z) Edge(o, d, new Vector3(0, corner.Y, corner.Z), 0, half.X, r, ref best);
        if (MathF.Abs(p.X) > half.X && MathF.Abs(p.Z) > half.Z) Edge(o, d, new Vector3(corner.X, 0, corner.Z), 1, half.Y, r, ref best);
        if (MathF.Abs(p.X) > half.X && MathF.Abs(p.Y) > half.Y) Edge(o, d, new Vector3(corner.X, corner.Y, 0), 2, half.Z, r, ref best);
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>The ray against a capsule of radius r along one of the box's edges (axis 0, 1 or 2, half length h, centred at <paramref name="centre"/>).</summary>
    private static void Edge(Vector3 o, Vector3 d, Vector3 centre, int axis, float h, float r, ref float best)
    {
        // Turn the edge's axis onto Y, where the capsule test works.
        var rel = o - centre;
        (rel, var dir) = axis switch
        {
            0 => (new Vector3(rel.Y, rel.X, rel.Z), new Vector3(d.Y, d.X, d.Z)),
            2 => (new Vector3(rel.X, rel.Z, rel.Y), new Vector3(d.X, d.Z, d.Y)),
            _ => (rel, d),
        };
        if (RayCapsule(rel, dir, r, h, out float t) && t < best) best = t;
    }

    /// <summary>Entry distance of the ray into the box of half sizes <paramref name="half"/>; false when it misses or lies behind.</summary>
    internal static bool RaySlab(Vector3 o, Vector3 d, Vector3 half, out float enter)
    {
        enter = 0;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        enter = tMin;
        return true;
    }
}
