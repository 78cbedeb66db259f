using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// Which colliders touch, from step to step. After each Jitter2 step, <see cref="Scan"/> finds the trigger
/// overlaps (by tree queries around each trigger, swept along the step for fast movers) and the solid contacts
/// (from Jitter2's active contacts), pairs them by collider, and queues an enter for each new pair and an exit
/// for each pair that ended; <see cref="Deliver"/> then hands them out. A contact pair between two resting
/// sides (asleep or static) is kept without being seen, so a settled level costs nothing here; whatever could
/// part such a pair must call <see cref="MarkRestingStale"/>.
/// </summary>
internal sealed class PairTracker
{
    /// <summary>Movement within one step above which trigger tests sweep, so a fast shuriken cannot skip an enemy.</summary>
    private const float SweepThreshold = 0.05f;

    private readonly World _world;
    private readonly LayerMatrix _layers;
    private readonly Dictionary<ulong, Collider> _byShape;
    private readonly PairTable _triggers = new(64);
    private readonly PairTable _contacts = new(2048);
    private readonly PairEvents _events = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<RigidBodyShape> _triggerShapes = new(32);
    /// <summary>Counts the scans; a pair stamped with the current one was seen in it.</summary>
    private int _stamp;
    /// <summary>
    /// Whether a contact pair kept as resting may have stopped resting since the contacts were last walked:
    /// an island woke or fell asleep, or a collider or body came, went or changed.
    /// </summary>
    private bool _restingStale = true;

    /// <param name="world">The Jitter2 world whose contacts and tree are read.</param>
    /// <param name="layers">The world's layer matrix.</param>
    /// <param name="byShape">The collider of each shape in the world, by shape id.</param>
    public PairTracker(World world, LayerMatrix layers, Dictionary<ulong, Collider> byShape)
    {
        _world = world;
        _layers = layers;
        _byShape = byShape;
        _world.IslandActivated += _ => _restingStale = true;
        _world.IslandDeactivated += _ => _restingStale = true;
    }

    public void MarkRestingStale() => _restingStale = true;

    /// <summary>Compares the touching pairs after a step with the previous ones and queues the enters and exits.</summary>
    public void Scan(List<Collider> triggerColliders, List<RigidBody> bodies)
    {
        _stamp++;
        ScanTriggers(triggerColliders, bodies);
        ScanContacts();
    }

    /// <summary>Delivers the scan's exits and enters, then the stays of the triggers still touching.</summary>
    public void Deliver() => _events.Deliver(_triggers);

    /// <summary>Wakes the bodies resting on <paramref name="c"/>, so they notice it changed or left.</summary>
    public void WakeTouching(Collider c)
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            ref var p = ref _contacts[i];
            if (p.A == c || p.B == c) p.Wake();
        }
    }

    /// <summary>Wakes both sides of every contact between the two layers (their contacts were switched off).</summary>
    public void WakeBetween(int layerA, int layerB)
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            ref var p = ref _contacts[i];
            int la = p.A.GameObject.Layer, lb = p.B.GameObject.Layer;
            if ((la == layerA && lb == layerB) || (la == layerB && lb == layerA)) p.Wake();
        }
    }

    // ----- triggers -----

    private void ScanTriggers(List<Collider> triggers, List<RigidBody> bodies)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // A trigger on a layer that meets no layer can report nothing: skip its tree query (a crowd's sensor spheres).
            if (!trigger.IsLive || _layers.MeetsNone(trigger.GameObject.Layer)) continue;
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
        EndPairs(_triggers, EventKind.TriggerExit, keepResting: false);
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
        if (!_layers.Collide(trigger.GameObject.Layer, other.GameObject.Layer)) return;
        long key = Pair.KeyOf(trigger, other);
        var table = _triggers;
        int found = table.IndexOf(key);
        if (found >= 0 && table[found].Stamp == _stamp) return;
        if (!Touches(triggerShape, otherShape)) return;
        if (found >= 0) table[found].Stamp = _stamp;
        else _events.Enter(EventKind.TriggerEnter, in table.Add(new Pair(key, trigger, other, default, default, default, _stamp)));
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

    // ----- solid contacts -----

    private void ScanContacts()
    {
        var table = _contacts;
        // Contacts of sleeping islands are not looked at: a pair between resting bodies stays as it was
        // (see EndPairs); anything that could part them wakes them first.
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a == b || !a.IsLive || !b.IsLive || a.IsTrigger || b.IsTrigger || a.Shapes.Count == 0 || b.Shapes.Count == 0) continue;
            if (!_layers.Collide(a.GameObject.Layer, b.GameObject.Layer)) continue;
            long key = Pair.KeyOf(a, b);
            int found = table.IndexOf(key);
            // Several shape pairs (a mesh's triangles, a compound's parts) make one collider pair.
            if (found >= 0 && table[found].Stamp == _stamp) continue;

            ref var contact = ref cd.Contact0;
            if ((mask & ContactData.MaskContact0) == 0)
                contact = ref (mask & ContactData.MaskContact1) != 0 ? ref cd.Contact1 : ref (mask & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            var point = Conversions.ToNumerics(cd.Body1.Data.Position + contact.RelativePosition1);
            var normal = Conversions.ToNumerics(contact.Normal);
            // The normal points from b toward a; the relative velocity is b's seen from a.
            var bodyA = a.Shapes[0].RigidBody;
            var bodyB = b.Shapes[0].RigidBody;
            if (Vector3.Dot(normal, Conversions.ToNumerics(bodyA.Position - bodyB.Position)) < 0) normal = -normal;
            var relative = Conversions.ToNumerics(bodyB.Velocity - bodyA.Velocity);
            if (found >= 0)
            {
                ref var p = ref table[found];
                if (p.Resting) { p.Resting = false; table.RestingCount--; }
                table.Seen++;
                p.Stamp = _stamp;
                p.Point = point;
                p.Normal = normal;
                p.RelativeVelocity = relative;
            }
            else
            {
                table.Seen++;
                _events.Enter(EventKind.CollisionEnter, in table.Add(new Pair(key, a, b, point, normal, relative, _stamp)));
            }
        }
        EndPairs(table, EventKind.CollisionExit, keepResting: true);
    }

    private static bool Resting(Collider c) => c.IsLive && c.Shapes.Count > 0 && !c.Shapes[0].RigidBody.IsActive;

    /// <summary>
    /// Pairs not seen in this step end: their exits are queued (with the last contact seen) and they leave the
    /// table. With <paramref name="keepResting"/>, a pair whose two sides rest (asleep or static) is kept and
    /// marked resting instead. When nothing woke, slept or changed since the last walk and every pair not seen
    /// is one already marked resting, the walk would change nothing and is skipped: a settled level of a
    /// thousand resting contacts costs nothing here.
    /// </summary>
    private void EndPairs(PairTable table, EventKind exit, bool keepResting)
    {
        int unseen = table.Count - table.Seen;
        table.Seen = 0;
        if (keepResting && !_restingStale && unseen == table.RestingCount) return;
        for (int i = 0; i < table.Count; i++)
        {
            ref var p = ref table[i];
            if (p.Stamp == _stamp) continue;
            if (keepResting && Resting(p.A) && Resting(p.B))
            {
                if (!p.Resting) { p.Resting = true; table.RestingCount++; }
                continue;
            }
            if (p.Resting) { p.Resting = false; table.RestingCount--; }
            _events.Exit(exit, in p);
            table.RemoveAt(i);
            i--;
        }
        if (keepResting) _restingStale = false;
    }
}

/// <summary>Collects what a tree query finds into a list the caller keeps, so a query does not allocate.</summary>
internal struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
