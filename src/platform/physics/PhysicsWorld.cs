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
/// The physics world of an engine, on Jitter2. Each physics step (after every behaviour's physics-step
/// callback):
/// <list type="number">
/// <item>set-up changes are applied (colliders and bodies that came or went, sizes, joints);</item>
/// <item>transforms that moved since the last step are pushed into the world: a kinematic body or a static
/// collider goes where its transform is, a dynamic body whose transform was set is teleported there;</item>
/// <item>the world steps once, single-threaded, by the fixed step length;</item>
/// <item>dynamic bodies that moved write their pose back to their transforms (parents before children);</item>
/// <item>trigger overlaps and solid contacts are compared with the previous step, and the enter and exit
/// notifications are delivered to the behaviours of each collider's object and of its rigid body's object.</item>
/// </list>
/// <para>What happens when a collider stops taking part while it touches something or sits in a trigger
/// (collider disabled, object deactivated or destroyed, rigid body removed): the pair ends, and after the next
/// physics step an exit is delivered to each side whose object is still alive and active in the hierarchy,
/// to its enabled behaviours. A destroyed or inactive object receives nothing. The exit names the collider
/// that left even when it has been destroyed since. Nothing is ever delivered twice, and no pair ends without
/// an exit to a side that can still hear it.</para>
/// <para>Queries (<see cref="Raycast"/>, <see cref="Linecast"/>, <see cref="SphereCast"/>,
/// <see cref="CapsuleCast"/>) see every change made since the last step, skip triggers unless asked, and
/// never allocate.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly uint[] _collides = new uint[32];
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _triggerColliders = new(32);
    private readonly List<RigidBody> _bodies = new(64);
    private readonly List<RagdollJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _byShape = new(1024);
    private readonly List<Primitive> _primitives = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<RigidBodyShape> _triggerShapes = new(32);
    private readonly List<PhysicsEvent> _exits = new(256), _enters = new(256);
    private readonly PairTable _triggers = new(64), _contacts = new(2048);
    private int _stamp;
    private bool _structureDirty, _orderDirty;
    /// <summary>
    /// Whether a contact pair kept as resting may have stopped resting since the contacts were last walked:
    /// an island woke or fell asleep, or a collider or body came, went or changed.
    /// </summary>
    private bool _restingStale = true;
    private int _syncedEpoch = int.MinValue;
    private int _nextId;
    private float _dampedStep = -1;

    public PhysicsWorld()
    {
        _world = new World();
        _world.DynamicTree.Filter = KeepPotentialPair;
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.IslandActivated += _ => _restingStale = true;
        _world.IslandDeactivated += _ => _restingStale = true;
        _world.Gravity = new JVector(0, -9.81f, 0);
        Array.Fill(_collides, ~0u);
        _queryPre = QueryPre;
        _sweepPre = QueryPre;
        _rayPost = static r => r.Lambda > 0;
        _sweepPost = static r => r.Lambda > 0;
    }

    /// <summary>The physics world of <paramref name="engine"/>, created on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetSystem<PhysicsWorld>();

    /// <summary>Acceleration of gravity in units/s²; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => Conv.N(_world.Gravity);
        set
        {
            if (!Conv.IsFinite(value)) { Engine.Log.Warning($"Refused gravity {Collider.Describe(value)}: it must be finite."); return; }
            _world.Gravity = Conv.J(value);
        }
    }

    internal World JitterWorld => _world;

    /// <summary>Bodies and static colliders currently in the world (for diagnostics and tests).</summary>
    public int BodyCount => _world.RigidBodies.Count;

    // ----- layers -----

    /// <summary>Switches collisions (contacts and triggers) between two layers off, or back on, for the whole world.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        uint bitA = 1u << layerA, bitB = 1u << layerB;
        bool was = LayersCollide(layerA, layerB);
        if (ignore) { _collides[layerA] &= ~bitB; _collides[layerB] &= ~bitA; }
        else { _collides[layerA] |= bitB; _collides[layerB] |= bitA; }
        if (was != ignore) return;
        _restingStale = true;
        // Contacts already made between those layers must go now, not when the bodies part, and a body
        // asleep on such a contact must wake to fall.
        foreach (var rb in _bodies) rb.Body?.ClearContactCache();
        for (int i = 0; i < _contacts.Count; i++)
        {
            ref var p = ref _contacts[i];
            int la = p.A.GameObject.Layer, lb = p.B.GameObject.Layer;
            if ((la == layerA && lb == layerB) || (la == layerB && lb == layerA)) WakePair(in p);
        }
    }

    private static void WakePair(in Pair p)
    {
        if (p.A.Body?.Body is { } a && !p.A.Body.IsKinematic) a.SetActivationState(true);
        if (p.B.Body?.Body is { } b && !p.B.Body.IsKinematic) b.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !LayersCollide(layerA, layerB);
    }

    internal bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    /// <summary>
    /// Which overlapping boxes the broad phase keeps as possible pairs. Two static colliders never make a contact,
    /// yet a level's touching tiles and walls overlap by the tree's margin: kept, they are thousands of pairs
    /// (7,762 for the benchmark's 2,000-box level) that the narrow phase walks every step until the tree slowly
    /// prunes them, about 0.8 ms a step for the first few seconds of a scene. Static pairs are dropped here
    /// once, when a collider enters the tree. Triggers find their overlaps by tree queries, not from this list.
    /// </summary>
    internal static bool KeepPotentialPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
        => World.DefaultDynamicTreeFilter(a, b)
           && !(a is RigidBodyShape { RigidBody.MotionType: MotionType.Static }
                && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static });

    /// <summary>Jitter2 asks this for every pair of overlapping boxes: triggers and switched-off layers never touch.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return world.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }

    // ----- registration (called from the components' OnEnable/OnDisable) -----

    internal void AddCollider(Collider c)
    {
        if (c.Index >= 0) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextId;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        if (c.IsTrigger) _triggerColliders.Add(c);
        c.NeedsRebuild = true;
        _structureDirty = _restingStale = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        if (c.IsTrigger) _triggerColliders.Remove(c);
        c.Index = -1;
        WakeTouching(c);
        DetachCollider(c);
        _structureDirty = _restingStale = true;
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.Index >= 0) return;
        rb.World = this;
        rb.Index = _bodies.Count;
        _bodies.Add(rb);
        _structureDirty = _restingStale = true;
        _orderDirty = true;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Index < 0) return;
        _bodies.RemoveAt(rb.Index);
        for (int i = rb.Index; i < _bodies.Count; i++) _bodies[i].Index = i;
        rb.Index = -1;
        rb.KeepVelocities();
        foreach (var c in rb.Colliders)
        {
            RemoveShapes(c);
            c.Body = null;
            c.NeedsRebuild = true;
        }
        rb.Colliders.Clear();
        if (rb.Body is not null) _world.Remove(rb.Body);
        rb.Body = null;
        rb.ShapesDirty = true;
        _structureDirty = _restingStale = true;
        _orderDirty = true;
    }

    internal void AddJoint(RagdollJoint j)
    {
        if (_joints.Contains(j)) return;
        j.World = this;
        _joints.Add(j);
        _structureDirty = _restingStale = true;
    }

    internal void RemoveJoint(RagdollJoint j)
    {
        if (!_joints.Remove(j)) return;
        j.Release(_world);
    }

    internal void OnShapeChanged(Collider c)
    {
        c.Invalid = false;
        if (c.Index < 0) return;
        c.NeedsRebuild = true;
        _structureDirty = _restingStale = true;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.Index >= 0)
        {
            if (c.IsTrigger) _triggerColliders.Add(c);
            else _triggerColliders.Remove(c);
        }
        // A collider turning into a trigger drops its contacts at once (waking what rested on it); one turning
        // solid starts colliding.
        _restingStale = true;
        if (c.Shapes.Count > 0) c.Shapes[0].RigidBody?.ClearContactCache();
        if (c.Body?.Body is { } own && !c.Body.IsKinematic) own.SetActivationState(true);
        WakeTouching(c);
    }

    /// <summary>Wakes the bodies resting on <paramref name="c"/>, so they notice it changed or left.</summary>
    private void WakeTouching(Collider c)
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            ref var p = ref _contacts[i];
            if (p.A == c || p.B == c) WakePair(in p);
        }
    }

    internal void MarkPosesDirty() => _syncedEpoch = int.MinValue;

    /// <summary>A body's sleep or motion was switched by hand: the resting contacts are looked at again.</summary>
    internal void MarkRestingStale() => _restingStale = true;

    internal void ApplyMass(RigidBody rb) => rb.Body!.SetMassInertia(rb.Mass);

    // ----- set-up: bodies, shapes, joints -----

    private void EnsureStructure()
    {
        if (!_structureDirty) return;
        bool bodiesChanged = _orderDirty;

        foreach (var rb in _bodies)
        {
            if (rb.Body is not null) continue;
            var body = _world.CreateRigidBody();
            body.Tag = rb;
            rb.Body = body;
            rb.ApplySettings(body);
            rb.ShapesDirty = true;
            _orderDirty = true;
        }
        if (_orderDirty)
        {
            foreach (var rb in _bodies)
            {
                rb.Depth = DepthOf(rb.Transform);
                rb.HasNestedBodies = false;
            }
            foreach (var rb in _bodies)
                for (var p = rb.Transform.Parent; p is not null; p = p.Parent)
                    if (p.GameObject.GetComponent<RigidBody>() is { Index: >= 0 } above) above.HasNestedBodies = true;
            // Parents first, so writing a parent's pose back never moves a child that was already written.
            _bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.GameObject.Serial.CompareTo(b.GameObject.Serial));
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Index = i;
            _orderDirty = false;
        }

        foreach (var c in _colliders)
        {
            // Which body a collider joins changes only when bodies came or went, or the collider is new.
            if (!bodiesChanged && !c.NeedsRebuild) continue;
            var want = FindBody(c);
            if (want == c.Body && !c.NeedsRebuild) continue;
            DetachCollider(c);
            c.NeedsRebuild = false;
            c.Body = want;
            if (want is null) BuildStatic(c);
            else { want.Colliders.Add(c); want.ShapesDirty = true; }
        }

        foreach (var rb in _bodies)
            if (rb.ShapesDirty) BuildBodyShapes(rb);

        foreach (var j in _joints) j.Refresh(_world);
        _structureDirty = false;
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is not null && rb.World == this && rb.Index >= 0) return rb;
        }
        return null;
    }

    private void DetachCollider(Collider c)
    {
        RemoveShapes(c);
        if (c.Body is not null)
        {
            c.Body.Colliders.Remove(c);
            c.Body.ShapesDirty = true;
            _structureDirty = _restingStale = true;
            c.Body = null;
        }
    }

    private void RemoveShapes(Collider c)
    {
        if (c.StaticBody is not null)
        {
            foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else
        {
            foreach (var s in c.Shapes)
            {
                _byShape.Remove(s.ShapeId);
                s.RigidBody?.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        c.Shapes.Clear();
    }

    private bool Refuses(Collider c, Vector3 scale)
    {
        if (c.Invalid) return true;
        var error = c.Validate(scale);
        if (error is null) return false;
        c.Invalid = true;
        Engine.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}': {error}; it takes no part in physics.");
        return true;
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (Refuses(c, scale)) return;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        if (c is MeshCollider mesh)
        {
            mesh.CreateTriangles(scale, c.Shapes);
            c.StaticCenter = Vector3.Zero;
            c.StaticRotation = Quaternion.Identity;
        }
        else
        {
            c.Shapes.Add(c.CreatePrimitive(scale, out c.StaticCenter, out c.StaticRotation));
        }
        PlaceStatic(c, body);
        foreach (var s in c.Shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _byShape[s.ShapeId] = c;
        }
        c.StaticBody = body;
    }

    private static void PlaceStatic(Collider c, JBody body)
    {
        var t = c.Transform;
        var rot = t.Rotation;
        body.Position = Conv.J(t.Position + Vector3.Transform(c.StaticCenter, rot));
        body.Orientation = Conv.J(Quaternion.Normalize(rot * c.StaticRotation));
        c.SyncedVersion = t.Version;
    }

    private void BuildBodyShapes(RigidBody rb)
    {
        var body = rb.Body!;
        foreach (var c in rb.Colliders) RemoveShapes(c);

        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var rbRotInv = Quaternion.Inverse(rbRot);
        _primitives.Clear();
        Vector3 weighted = Vector3.Zero;
        float totalMass = 0;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.LossyScale;
            if (c is MeshCollider)
            {
                if (!c.Invalid) Engine.Log.Error($"MeshCollider on '{c.GameObject.Name}' is under the rigid body of '{rb.GameObject.Name}': mesh colliders are static level geometry; it takes no part in physics.");
                c.Invalid = true;
                continue;
            }
            if (Refuses(c, scale)) continue;
            var shape = c.CreatePrimitive(scale, out var center, out var rot);
            var relRot = Quaternion.Normalize(rbRotInv * ct.Rotation);
            var pos = Vector3.Transform(ct.Position - rbPos, rbRotInv) + Vector3.Transform(center, relRot);
            var rotation = Quaternion.Normalize(relRot * rot);
            shape.CalculateMassInertia(out _, out var com, out float mass);
            weighted += mass * (pos + Vector3.Transform(Conv.N(com), rotation));
            totalMass += mass;
            _primitives.Add(new Primitive(c, shape, pos, rotation));
        }
        var centerOfMass = totalMass > 0 ? weighted / totalMass : Vector3.Zero;
        foreach (var p in _primitives)
        {
            var offset = p.Position - centerOfMass;
            RigidBodyShape shape = offset.LengthSquared() < 1e-12f && IsIdentity(p.Rotation)
                ? p.Shape
                : new OwnedTransformed(p.Collider, p.Shape, Conv.J(offset), Conv.Matrix(p.Rotation));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            p.Collider.Shapes.Add(shape);
            _byShape[shape.ShapeId] = p.Collider;
        }
        _primitives.Clear();
        rb.CenterOfMass = centerOfMass;
        rb.ShapesDirty = false;
        body.SetMassInertia(rb.Mass);
        if (rb.FreezeRotation) body.AllowedMotion = MotionAxes.Linear;
        body.Position = Conv.J(rbPos + Vector3.Transform(centerOfMass, rbRot));
        body.Orientation = Conv.J(rbRot);
        rb.SyncedVersion = t.Version;
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 0.999999f;

    // ----- the step -----

    /// <summary>Applies pending set-up changes and pushes moved transforms into the world (queries call this).</summary>
    private void EnsureSynced()
    {
        EnsureStructure();
        int epoch = Engine.PoseEpoch;
        if (epoch == _syncedEpoch) return;
        SyncPoses();
        _syncedEpoch = epoch;
    }

    private void SyncPoses()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body;
            if (body is null) continue;
            var t = rb.Transform;
            int version = t.Version;
            if (version == rb.SyncedVersion) continue;
            rb.SyncedVersion = version;
            var rot = t.Rotation;
            body.Position = Conv.J(t.Position + Vector3.Transform(rb.CenterOfMass, rot));
            body.Orientation = Conv.J(rot);
        }
        var colliders = _colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.StaticBody is null || c.Transform.Version == c.SyncedVersion) continue;
            PlaceStatic(c, c.StaticBody);
        }
    }

    protected internal override void PhysicsStep(float dt)
    {
        EnsureSynced();
        ApplyPending(dt);
        _world.Step(dt, multiThread: false);
        WriteBack();
        _stamp++;
        ScanTriggers();
        ScanContacts();
        Deliver();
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
            if (rb.DampingDirty || stepChanged) rb.ApplyDamping(dt);
            if (rb.PendingAcceleration == Vector3.Zero && rb.PendingVelocityChange == Vector3.Zero) continue;
            if (!rb.IsKinematic)
                body.Velocity += Conv.J(rb.PendingAcceleration * dt + rb.PendingVelocityChange);
            rb.PendingAcceleration = rb.PendingVelocityChange = Vector3.Zero;
        }
    }

    private void WriteBack()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.WrittenThisStep = false;
            var body = rb.Body;
            if (body is null || rb.IsKinematic || !body.IsActive) continue;
            var pos = Conv.N(body.Position);
            var rot = Conv.N(body.Orientation);
            var t = rb.Transform;
            if (!Conv.IsFinite(pos) || !Conv.IsFinite(rot))
            {
                Engine.Log.Warning($"The physics step gave '{rb.GameObject.Name}' a non-finite pose; it is put back and stopped.");
                body.Velocity = default;
                body.AngularVelocity = default;
                rb.SyncedVersion = t.Version - 1;
                continue;
            }
            rot = Quaternion.Normalize(rot);
            t.SetPositionAndRotation(pos - Vector3.Transform(rb.CenterOfMass, rot), rot);
            rb.WrittenThisStep = true;
        }
        // Versions are taken after every write, so a parent's write does not count as a teleport of its child.
        bool movedNested = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].WrittenThisStep) continue;
            bodies[i].SyncedVersion = bodies[i].Transform.Version;
            movedNested |= bodies[i].HasNestedBodies;
        }
        // Only our own writes moved anything since the sync: the world and the transforms agree, unless a
        // written body carried other bodies along (a kinematic bone under a moving root), which must follow.
        if (!movedNested) _syncedEpoch = Engine.PoseEpoch;
    }

    // ----- triggers and contacts -----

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
            if (!trigger.IsLive) continue;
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
            if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
            long key = PairKey(a, b);
            int found = table.IndexOf(key);
            // Several shape pairs (a mesh's triangles, a compound's parts) make one collider pair.
            if (found >= 0 && table[found].Stamp == _stamp) continue;

            ref var contact = ref cd.Contact0;
            if ((mask & ContactData.MaskContact0) == 0)
                contact = ref (mask & ContactData.MaskContact1) != 0 ? ref cd.Contact1 : ref (mask & ContactData.MaskContact2) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            var point = Conv.N(cd.Body1.Data.Position + contact.RelativePosition1);
            var normal = Conv.N(contact.Normal);
            // The normal points from b toward a; the relative velocity is b's seen from a.
            var bodyA = a.Shapes[0].RigidBody;
            var bodyB = b.Shapes[0].RigidBody;
            if (Vector3.Dot(normal, Conv.N(bodyA.Position - bodyB.Position)) < 0) normal = -normal;
            var relative = Conv.N(bodyB.Velocity - bodyA.Velocity);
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
                Emit(_enters, EventKind.CollisionEnter, in table.Add(new Pair(key, a, b, point, normal, relative, _stamp)));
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
            Emit(_exits, exit, in p);
            table.RemoveAt(i);
            i--;
        }
        if (keepResting) _restingStale = false;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void Emit(List<PhysicsEvent> into, EventKind kind, in Pair p)
    {
        into.Add(new PhysicsEvent(kind, p.A, p.B, p.BodyObjectA, p.Point, p.Normal, p.RelativeVelocity));
        into.Add(new PhysicsEvent(kind, p.B, p.A, p.BodyObjectB, p.Point, -p.Normal, -p.RelativeVelocity));
    }

    /// <summary>All exits of the step first (triggers, then contacts), then all enters, each in the order found.</summary>
    private void Deliver()
    {
        Deliver(_exits);
        Deliver(_enters);
    }

    private void Deliver(List<PhysicsEvent> events)
    {
        // Handlers may disable, destroy or spawn; each event checks its receiver when its turn comes.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var own = e.Self.GameObject;
            DeliverTo(own, in e);
            if (e.SelfBodyObject is not null && e.SelfBodyObject != own) DeliverTo(e.SelfBodyObject, in e);
        }
        events.Clear();
    }

    private void DeliverTo(GameObject target, in PhysicsEvent e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: if (b is ITriggerHandler te) te.OnTriggerEnter(e.Other); break;
                    case EventKind.TriggerExit: if (b is ITriggerHandler tx) tx.OnTriggerExit(e.Other); break;
                    case EventKind.CollisionEnter: if (b is ICollisionHandler ce) ce.OnCollisionEnter(new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity)); break;
                    case EventKind.CollisionExit: if (b is ICollisionHandler cx) cx.OnCollisionExit(new Collision(e.Other, e.Point, e.Normal, e.RelativeVelocity)); break;
                }
            }
            catch (Exception ex)
            {
                Engine.ReportCallbackError(b, CallbackNames[(int)e.Kind], ex);
            }
        }
    }

    // ----- bounds -----

    internal Bounds BoundsOf(Collider c)
    {
        EnsureSynced();
        if (c.Shapes.Count == 0) return new Bounds(c.Transform.Position, c.Transform.Position);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in c.Shapes)
        {
            var body = s.RigidBody;
            var o = body.Orientation;
            var p = body.Position;
            s.CalculateBoundingBox(o, p, out var box);
            min = Vector3.Min(min, Conv.N(box.Min));
            max = Vector3.Max(max, Conv.N(box.Max));
        }
        return new Bounds(min, max);
    }

    // ----- records -----

    private readonly record struct Primitive(Collider Collider, RigidBodyShape Shape, Vector3 Position, Quaternion Rotation);

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private static readonly string[] CallbackNames = ["OnTriggerEnter", "OnTriggerExit", "OnCollisionEnter", "OnCollisionExit"];

    private readonly record struct PhysicsEvent(EventKind Kind, Collider Self, Collider Other, GameObject? SelfBodyObject,
        Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private struct Pair
    {
        public Pair(long key, Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity, int stamp)
        {
            Key = key; A = a; B = b; Point = point; Normal = normal; RelativeVelocity = relativeVelocity; Stamp = stamp;
            // The bodies a pair began with hear its exit too, even if a collider has left its body since.
            BodyObjectA = a.Body?.GameObject;
            BodyObjectB = b.Body?.GameObject;
        }

        public long Key;
        public Collider A, B;
        public GameObject? BodyObjectA, BodyObjectB;
        public Vector3 Point, Normal, RelativeVelocity;
        /// <summary>The step in which the pair was last seen touching.</summary>
        public int Stamp;
        /// <summary>Kept without being seen, because both sides rest (see <see cref="EndPairs"/>).</summary>
        public bool Resting;
    }

    /// <summary>The pairs touching now, found by key; kept from step to step and sized up front so a step does not allocate.</summary>
    private sealed class PairTable(int capacity)
    {
        private Pair[] _items = new Pair[capacity];
        private readonly Dictionary<long, int> _index = new(capacity);

        public int Count { get; private set; }
        /// <summary>Pairs marked <see cref="Pair.Resting"/>.</summary>
        public int RestingCount;
        /// <summary>Pairs seen (added or stamped) in the scan under way.</summary>
        public int Seen;
        public ref Pair this[int i] => ref _items[i];

        public int IndexOf(long key) => _index.TryGetValue(key, out int i) ? i : -1;

        public ref Pair Add(in Pair p)
        {
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            _index[p.Key] = Count;
            _items[Count] = p;
            return ref _items[Count++];
        }

        /// <summary>Removes by moving the last pair into the gap (the caller revisits index <paramref name="i"/>).</summary>
        public void RemoveAt(int i)
        {
            _index.Remove(_items[i].Key);
            int last = --Count;
            if (i != last)
            {
                _items[i] = _items[last];
                _index[_items[i].Key] = i;
            }
            _items[last] = default;
        }
    }
}
