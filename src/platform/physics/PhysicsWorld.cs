using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatebreaker.Platform.Physics;

/// <summary>
/// The physics world of an engine, on Jitter2. Behaviours reach it as <c>Physics</c>; engine code and tests as
/// <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>, like every other system. Each physics step (after every
/// behaviour's physics-step callback):
/// <list type="number">
/// <item>set-up changes are applied (colliders and bodies that came or went, sizes and scales, colliders moved
/// under another parent, joints);</item>
/// <item>transforms written since the last step are pushed into the world (each transform of a body or a
/// collider tells the world when it changes, so only those are looked at): a kinematic body or a static
/// collider goes where its transform is, a dynamic body whose transform was set is teleported there;</item>
/// <item>the world steps once, single-threaded, by the fixed step length;</item>
/// <item>dynamic bodies that moved write their pose back to their transforms (parents before children);</item>
/// <item>trigger overlaps and solid contacts are compared with the previous step, and the enter and exit
/// notifications are delivered to the behaviours of each collider's object and of its rigid body's object,
/// then a stay for every trigger pair still touching (<see cref="ITriggerStayHandler"/>).</item>
/// </list>
/// <para>What happens when a collider stops taking part while it touches something or sits in a trigger
/// (collider disabled, object deactivated or destroyed, rigid body removed): the pair ends, and after the next
/// physics step an exit is delivered to each side whose object is still alive and active in the hierarchy,
/// to its enabled behaviours. A destroyed or inactive object receives nothing. The exit names the collider
/// that left even when it has been destroyed since. Nothing is ever delivered twice, and no pair ends without
/// an exit to a side that can still hear it.</para>
/// <para>Queries (<see cref="Raycast"/>, <see cref="Linecast"/>, <see cref="SphereCast"/>,
/// <see cref="CapsuleCast"/>, <see cref="OverlapSphere"/>, <see cref="OverlapBox"/>,
/// <see cref="OverlapCapsule"/>) see every change made since the last step, skip triggers unless asked, and
/// never allocate.</para>
/// <para>The class is split by concern: <c>PhysicsWorld.cs</c> (the state every part shares: the Jitter2 world,
/// the registered components, the set-up flags; gravity and layers), <c>.Registration</c> (components joining and
/// leaving), <c>.BodyBuilding</c> (colliders into bodies and compound shapes), <c>.PoseSync</c> (transforms in,
/// poses out), <c>.Stepping</c> (the step), <c>.Queries</c> (casts) and <c>.Overlaps</c> (overlap queries); each
/// part declares the state only it uses. Collaborators with state of their own: <see cref="PairTracker"/> (which
/// colliders touch from step to step, and the notifications), <see cref="LayerMatrix"/>, <see cref="QueryFilter"/>,
/// and the closed-form sphere tests in <c>SphereSweep</c>. Jitter2 types stay inside this folder.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IPoseListener
{
    private World _world;
    private readonly LayerMatrix _layers = new();
    private PairTracker _pairs;
    private readonly QueryFilter _filter = new();

    // Components in the world, in registration order except for the bodies (parents first, see EnsureStructure).
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _triggerColliders = new(32);
    private readonly List<RigidBody> _bodies = new(64);
    private readonly List<RagdollJoint> _joints = new();
    /// <summary>The collider of every shape in the world, by Jitter2 shape id.</summary>
    private readonly Dictionary<ulong, Collider> _byShape = new(1024);

    /// <summary>Set-up changed since the last build: colliders or bodies came, went, resized or moved parent.</summary>
    private bool _structureDirty;
    /// <summary>Bodies came, went or moved parent: the parents-first order is sorted again.</summary>
    private bool _orderDirty;

    public PhysicsWorld()
    {
        _world = NewWorld(new JVector(0, -9.81f, 0));
        _pairs = new PairTracker(_world, _layers, _byShape);
    }

    private World NewWorld(JVector gravity)
    {
        var world = new World();
        world.DynamicTree.Filter = KeepPotentialPair;
        world.BroadPhaseFilter = new PairFilter(_layers);
        world.Gravity = gravity;
        // Jitter2 keeps its broad-phase pairs in a set hashed with the runtime's HashCode, whose seed is drawn afresh
        // in every process: in its regular mode contacts are made, and so solved, in an order that differs from one
        // process to the next, and a seeded run (a replay, a fight-table cell) drifts apart within seconds. The
        // deterministic mode solves them in an order of their own (about 1-9 % more per step, measured on a pile of 500).
        world.SolveMode = SolveMode.Deterministic;
        return world;
    }

    /// <summary>How many times the Jitter2 world was made afresh for a scene (diagnostics and tests).</summary>
    public int WorldsMade { get; private set; } = 1;

    /// <summary>
    /// A new scene gets a new Jitter2 world: the old one's broad-phase tree, pair sets and contact buffers keep the
    /// order of everything that ever lived in them, and the order pairs are found and solved in follows from it, so a
    /// fight would depend on the scenes before it. Only a world that nothing still uses is replaced (an object that
    /// survives scene changes with a collider keeps the world as it is, and the log says so once).
    /// </summary>
    protected internal override void SceneCleared()
    {
        if (_colliders.Count > 0 || _bodies.Count > 0 || _joints.Count > 0)
        {
            if (!_keptWarned) Engine.Log.Warning($"The physics world is kept across a scene change: {_colliders.Count} collider(s) and {_bodies.Count} body(ies) survive it, so scenes may depend on what ran before them.");
            _keptWarned = true;
            return;
        }
        var gravity = _world.Gravity;
        _world.Dispose();
        _world = NewWorld(gravity);
        _byShape.Clear();
        _pairs = new PairTracker(_world, _layers, _byShape);
        _nextId = 0;
        _dampedStep = -1;
        _structureDirty = _orderDirty = false;
        WorldsMade++;
    }

    private bool _keptWarned;

    /// <summary>Acceleration of gravity in units/s²; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => Conversions.ToNumerics(_world.Gravity);
        set
        {
            if (!Conversions.IsFinite(value)) { Engine.Log.Warning($"Refused gravity {Collider.Describe(value)}: it must be finite."); return; }
            _world.Gravity = Conversions.ToJitter(value);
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
        bool was = _layers.Collide(layerA, layerB);
        bool aWasOut = _layers.MeetsNone(layerA), bWasOut = _layers.MeetsNone(layerB);
        _layers.Set(layerA, layerB, ignore);
        if (aWasOut != _layers.MeetsNone(layerA)) RebuildTriggersOn(layerA);
        if (bWasOut != _layers.MeetsNone(layerB)) RebuildTriggersOn(layerB);
        if (was != ignore) return;
        _pairs.MarkRestingStale();
        // Contacts already made between those layers must go now, not when the bodies part, and a body
        // asleep on such a contact must wake to fall.
        foreach (var rb in _bodies) rb.Body?.ClearContactCache();
        _pairs.WakeBetween(layerA, layerB);
    }

    /// <summary>
    /// A trigger on a layer that meets no layer can report nothing, so it gets no shape in the world: a crowd's big
    /// sensor spheres would otherwise fill the broad phase with pairs that are all refused.
    /// </summary>
    internal bool OutOfPlay(Collider c) => c.IsTrigger && _layers.MeetsNone(c.GameObject.Layer);

    private void RebuildTriggersOn(int layer)
    {
        foreach (var c in _colliders)
            if (c.IsTrigger && c.GameObject.Layer == layer) { c.NeedsRebuild = true; _structureDirty = true; }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return !_layers.Collide(layerA, layerB);
    }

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
    private sealed class PairFilter(LayerMatrix layers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return layers.Collide(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
