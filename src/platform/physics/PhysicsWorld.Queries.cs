using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gatebreaker.Platform.Physics;

/// <summary>Casts: rays, segments, spheres and capsules swept through the world, nearest hit first.</summary>
public sealed partial class PhysicsWorld
{
    private const float Unbounded = 1e30f;

    /// <summary>The hand-walked tree stack of <see cref="SphereCast"/>; grown when a deep tree needs it.</summary>
    private int[] _sweepStack = new int[128];

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised here) up to
    /// <paramref name="maxDistance"/>, against colliders on the layers of <paramref name="layerMask"/>.
    /// A collider that contains the origin is not hit. Triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Prepare(origin, direction, maxDistance, out var dir, out float max)) return false;
        EnsureSynced();
        _filter.Begin(layerMask, triggers);
        if (!_world.DynamicTree.RayCast(Conversions.ToJitter(origin), Conversions.ToJitter(dir), max, _filter.RayPre, _filter.RayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(((IOwnedShape)proxy!).Owner, origin + dir * lambda, Facing(Conversions.ToNumerics(normal), dir), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>; the hit is the one nearest the start.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var delta = end - start;
        float length = delta.Length();
        if (!(length > 1e-6f)) { hit = default; return false; }
        return Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/> up to
    /// <paramref name="maxDistance"/>. Colliders the sphere already overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!(radius > 0) || !float.IsFinite(radius)) return false;
        if (!Prepare(origin, direction, maxDistance, out var dir, out float max)) return false;
        EnsureSynced();
        _filter.Begin(layerMask, triggers);
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        // The tree walked by hand: each box grown by the radius, the nearer child first, and nothing farther than
        // the best hit so far opened.
        var nodes = tree.Nodes;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = max;
        RigidBodyShape? bestShape = null;
        Vector3 bestPoint = default, bestNormal = default;
        var stack = _sweepStack;
        int top = 0;
        if (!EnterGrown(in nodes[root].ExpandedBox, origin, inv, radius, best, out _)) return false;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } proxy)
            {
                if (proxy is not RigidBodyShape shape || !_filter.Accepts(proxy)) continue;
                if (SphereSweep.Cast(shape, origin, dir, radius, best, out float t, out var point, out var normal) && t < best)
                {
                    best = t;
                    bestShape = shape;
                    bestPoint = point;
                    bestNormal = normal;
                }
                continue;
            }
            bool left = EnterGrown(in nodes[node.Left].ExpandedBox, origin, inv, radius, best, out float enterLeft);
            bool right = EnterGrown(in nodes[node.Right].ExpandedBox, origin, inv, radius, best, out float enterRight);
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _sweepStack, stack.Length * 2);
                stack = _sweepStack;
            }
            // Pushed far first, so the near one is opened first and sets the bound the far one is measured by.
            if (left && right)
            {
                bool leftNearer = enterLeft <= enterRight;
                stack[top++] = leftNearer ? node.Right : node.Left;
                stack[top++] = leftNearer ? node.Left : node.Right;
            }
            else if (left) stack[top++] = node.Left;
            else if (right) stack[top++] = node.Right;
        }
        if (bestShape is null) return false;
        hit = new RaycastHit(((IOwnedShape)bestShape).Owner, bestPoint, Facing(bestNormal, dir), best);
        return true;
    }

    /// <summary>Where the ray (inverse direction <paramref name="inv"/>) enters the box grown by r, if before <paramref name="max"/>.</summary>
    private static bool EnterGrown(in TreeBox box, Vector3 origin, Vector3 inv, float r, float max, out float enter)
    {
        // Plain comparisons rather than MathF.Min/Max, whose NaN and signed-zero rules cost more than the test.
        float t1 = (box.Min.X - r - origin.X) * inv.X, t2 = (box.Max.X + r - origin.X) * inv.X;
        float tMin = t1 < t2 ? t1 : t2, tMax = t1 < t2 ? t2 : t1;
        t1 = (box.Min.Y - r - origin.Y) * inv.Y;
        t2 = (box.Max.Y + r - origin.Y) * inv.Y;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        t1 = (box.Min.Z - r - origin.Z) * inv.Z;
        t2 = (box.Max.Z + r - origin.Z) * inv.Z;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        enter = tMin;
        // NaN (an origin on a slab's plane with the direction along it) falls through as a hit: boxes are only a filter.
        return !(tMax < 0) && !(tMin > tMax) && !(tMin > max);
    }

    /// <summary>
    /// Sweeps a capsule whose end spheres are centred on <paramref name="point1"/> and <paramref name="point2"/>
    /// along <paramref name="direction"/> up to <paramref name="maxDistance"/>. Colliders it already overlaps
    /// at the start are not hit.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.AllLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        if (!Conversions.IsFinite(point1) || !Conversions.IsFinite(point2)) return false;
        var axis = point2 - point1;
        float length = axis.Length();
        if (length < 1e-6f) return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask, triggers);
        if (!(radius > 0) || !float.IsFinite(radius)) return false;
        if (!Prepare(point1, direction, maxDistance, out var dir, out float max)) return false;
        EnsureSynced();
        _filter.Begin(layerMask, triggers);
        var orientation = Conversions.ToJitter(FromTo(Vector3.UnitY, axis / length));
        var pos = Conversions.ToJitter((point1 + point2) * 0.5f);
        var jdir = Conversions.ToJitter(dir);
        if (!_world.DynamicTree.SweepCastCapsule(radius, length * 0.5f, orientation, pos, jdir, max, _filter.SweepPre, _filter.SweepPost,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(((IOwnedShape)proxy!).Owner, Conversions.ToNumerics(pointB), Facing(Conversions.ToNumerics(normal), dir), lambda);
        return true;
    }

    private static bool Prepare(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir, out float max)
    {
        dir = default;
        max = 0;
        if (!Conversions.IsFinite(origin) || !Conversions.IsFinite(direction) || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        dir = direction / len;
        max = float.IsPositiveInfinity(maxDistance) ? Unbounded : maxDistance;
        return true;
    }

    /// <summary>Normals face back toward the caster.</summary>
    private static Vector3 Facing(Vector3 normal, Vector3 dir)
    {
        float len = normal.Length();
        if (len < 1e-9f) return -dir;
        normal /= len;
        return Vector3.Dot(normal, dir) > 0 ? -normal : normal;
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var ortho = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, ortho)), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }
}
