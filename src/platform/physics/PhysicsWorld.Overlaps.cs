using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// Overlap queries: which colliders a sphere, box or capsule placed in the world touches right now. Each fills
/// the caller's buffer (each collider once, in no promised order) and returns how many it wrote; when the
/// buffer is full the rest are not reported. Layer mask and trigger switch work as for the casts, the query sees
/// every change made since the last step, and nothing is allocated.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new(64);

    /// <summary>Colliders that touch the sphere at <paramref name="center"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = LayerMask.AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!Conversions.IsFinite(center) || !(radius > 0) || !float.IsFinite(radius)) return 0;
        var shape = SupportPrimitives.CreateSphere(radius);
        var pos = Conversions.ToJitter(center);
        var extent = new JVector(radius);
        return Overlap(in shape, JQuaternion.Identity, pos, new JBoundingBox(pos - extent, pos + extent), results, layerMask, triggers, radius);
    }

    /// <summary>
    /// Whether one collider touches the sphere at <paramref name="center"/>: the sphere query's test for a single
    /// collider (a sensor re-checking what it already sees). A trigger answers too; a collider not in the world does not.
    /// </summary>
    public bool OverlapSphere(Collider collider, Vector3 center, float radius)
    {
        if (collider is null || !collider.IsLive || !Conversions.IsFinite(center) || !(radius > 0) || !float.IsFinite(radius)) return false;
        EnsureSynced();
        var shapes = collider.Shapes;
        if (shapes.Count == 0) return false;
        var shape = SupportPrimitives.CreateSphere(radius);
        var pos = Conversions.ToJitter(center);
        var orientation = JQuaternion.Identity;
        for (int i = 0; i < shapes.Count; i++)
        {
            var other = shapes[i];
            if (SphereSweep.Touches(other, center, radius, out bool known)) return true;
            if (known) continue;
            var body = other.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in shape, in other, in orientation, in bodyOrientation, in pos, in bodyPosition)) return true;
        }
        return false;
    }

    /// <summary>
    /// Colliders that touch the box centred at <paramref name="center"/> with half its edge lengths in
    /// <paramref name="halfExtents"/>, turned by <paramref name="orientation"/>.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Span<Collider> results,
        int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!Conversions.IsFinite(center) || !Conversions.IsFinite(halfExtents) || !Conversions.IsFinite(orientation)) return 0;
        if (!(halfExtents.X > 0) || !(halfExtents.Y > 0) || !(halfExtents.Z > 0)) return 0;
        float length = orientation.Length();
        if (length < 1e-6f) return 0;
        var rotation = Quaternion.Normalize(orientation);
        var shape = SupportPrimitives.CreateBox(Conversions.ToJitter(halfExtents));
        // The box around a turned box: each world axis gathers the extents of the three turned edges.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        return Overlap(in shape, Conversions.ToJitter(rotation), Conversions.ToJitter(center), new JBoundingBox(Conversions.ToJitter(center - extent), Conversions.ToJitter(center + extent)),
            results, layerMask, triggers);
    }

    /// <summary>Colliders that touch the capsule whose end spheres are centred on <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, Span<Collider> results, int layerMask = LayerMask.AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!Conversions.IsFinite(point1) || !Conversions.IsFinite(point2) || !(radius > 0) || !float.IsFinite(radius)) return 0;
        var axis = point2 - point1;
        float length = axis.Length();
        if (length < 1e-6f) return OverlapSphere(point1, radius, results, layerMask, triggers);
        var shape = SupportPrimitives.CreateCapsule(radius, length * 0.5f);
        var orientation = Conversions.ToJitter(FromTo(Vector3.UnitY, axis / length));
        var min = Vector3.Min(point1, point2) - new Vector3(radius);
        var max = Vector3.Max(point1, point2) + new Vector3(radius);
        return Overlap(in shape, orientation, Conversions.ToJitter((point1 + point2) * 0.5f), new JBoundingBox(Conversions.ToJitter(min), Conversions.ToJitter(max)),
            results, layerMask, triggers);
    }

    /// <summary>The shared walk; a sphere query (<paramref name="sphereRadius"/> above 0) is answered in closed form where a shape has one.</summary>
    private int Overlap<T>(in T shape, JQuaternion orientation, JVector position, JBoundingBox box, Span<Collider> results,
        int layerMask, QueryTriggers triggers, float sphereRadius = 0) where T : ISupportMappable
    {
        if (results.Length == 0) return 0;
        EnsureSynced();
        _filter.Begin(layerMask, triggers);
        var candidates = _overlapCandidates;
        candidates.Clear();
        var sink = new CandidateSink(candidates);
        _world.DynamicTree.Query(ref sink, in box);
        int count = 0;
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            var proxy = candidates[i];
            if (!_filter.Accepts(proxy)) continue;
            var owner = ((IOwnedShape)proxy).Owner;
            // A mesh's triangles and a compound's parts all name one collider: report it once.
            if (Holds(results, count, owner)) continue;
            var other = (RigidBodyShape)proxy;
            if (sphereRadius > 0)
            {
                bool touching = SphereSweep.Touches(other, Conversions.ToNumerics(position), sphereRadius, out bool known);
                if (known)
                {
                    if (touching) results[count++] = owner;
                    continue;
                }
            }
            var body = other.RigidBody;
            var bodyOrientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(in shape, in other, in orientation, in bodyOrientation, in position, in bodyPosition))
                results[count++] = owner;
        }
        candidates.Clear();
        return count;
    }

    private static bool Holds(Span<Collider> results, int count, Collider c)
    {
        for (int i = 0; i < count; i++) if (results[i] == c) return true;
        return false;
    }
}
