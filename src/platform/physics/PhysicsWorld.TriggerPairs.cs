using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>Trigger overlaps: found by tree queries around each trigger (swept along the step for fast movers), paired by collider.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<RigidBodyShape> _triggerShapes = new(32);
    private readonly PairTable _triggers = new(64);

    private struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Movement within one step above which trigger tests sweep, so a fast shuriken cannot skip an enemy.</summary>
    private const float SweepThreshold = 0.05f;

    private void ScanTriggers()
    {
        var table = _triggers;
        var triggers = _triggerColliders;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // A trigger on a layer that meets no layer can report nothing: skip its tree query (a crowd's sensor spheres).
            if (!trigger.IsLive || _collides[trigger.GameObject.Layer] == 0) continue;
            var shapes = trigger.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                _triggerShapes.Add(shape);
                QueryAlongStep(shape);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IOwnedShape owned) continue;
                    TestTriggerPair(trigger, shape, owned.Owner, (RigidBodyShape)_candidates[k]);
                }
            }
        }
        // A fast solid body can cross a small trigger within one step: look along its path too. Triggers are
        // few, so each fast body is checked against their boxes rather than against the whole tree.
        if (_triggerShapes.Count > 0)
        {
            var bodies = _bodies;
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (rb.Body is null || rb.IsKinematic || Displacement(rb.Body).LengthSquared() <= SweepThreshold * SweepThreshold) continue;
                foreach (var c in rb.Colliders)
                {
                    if (c.IsTrigger || !c.IsLive) continue;
                    foreach (var shape in c.Shapes)
                    {
                        var swept = SweptBox(shape);
                        for (int k = 0; k < _triggerShapes.Count; k++)
                        {
                            var triggerShape = _triggerShapes[k];
                            var box = triggerShape.WorldBoundingBox;
                            if (JBoundingBox.Disjoint(swept, box)) continue;
                            TestTriggerPair(((IOwnedShape)triggerShape).Owner, triggerShape, c, shape);
                        }
                    }
                }
            }
        }
        _triggerShapes.Clear();
        _candidates.Clear();
        EndPairs(table, EventKind.TriggerExit, keepResting: false);
    }

    /// <summary>Candidates whose boxes meet the shape's box now or where it was when the step began.</summary>
    private void QueryAlongStep(RigidBodyShape shape)
    {
        var box = SweptBox(shape);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
    }

    private static JBoundingBox SweptBox(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        var d = Displacement(shape.RigidBody);
        if (d.LengthSquared() <= SweepThreshold * SweepThreshold) return box;
        var start = new JBoundingBox(box.Min - d, box.Max - d);
        return JBoundingBox.CreateMerged(box, start);
    }

    private void TestTriggerPair(Collider trigger, RigidBodyShape triggerShape, Collider other, RigidBodyShape otherShape)
    {
        if (other == trigger || !other.IsLive) return;
        if (trigger.Body is null ? other.Body is null : other.Body == trigger.Body) return;
        if (!LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer)) return;
        long key = PairKey(trigger, other);
        var table = _triggers;
        int found = table.IndexOf(key);
        if (found >= 0 && table[found].Stamp == _stamp) return;
        if (!Touches(triggerShape, otherShape)) return;
        if (found >= 0) table[found].Stamp = _stamp;
        else Emit(_enters, EventKind.TriggerEnter, in table.Add(new Pair(key, trigger, other, default, default, default, _stamp)));
    }

    /// <summary>How far the body moved in this step (teleports before the step do not count).</summary>
    private static JVector Displacement(JBody body)
        => body.Tag is RigidBody { Body: not null } rb ? body.Position - rb.StepStart : JVector.Zero;

    /// <summary>Overlapping now, or met at some moment of this step while one of them moved fast.</summary>
    private static bool Touches(RigidBodyShape a, RigidBodyShape b)
    {
        if (Overlaps(a, b)) return true;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var da = Displacement(ba);
        var db = Displacement(bb);
        if ((da - db).LengthSquared() <= SweepThreshold * SweepThreshold) return false;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position - da;
        var pb = bb.Position - db;
        return NarrowPhase.Sweep(a, b, oa, ob, pa, pb, da, db, out _, out _, out _, out float lambda) && lambda <= 1f;
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }
}
