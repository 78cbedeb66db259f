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
/// <para>The class is split by concern: <c>PhysicsWorld.cs</c> (world, gravity, layers, pair filters),
/// <c>.Registration</c> (components joining and leaving), <c>.BodyBuilding</c> (colliders into bodies and
/// compound shapes), <c>.PoseSync</c> (transforms in, poses out), <c>.Stepping</c> (the step),
/// <c>.TriggerPairs</c> and <c>.ContactPairs</c> (pairs from step to step), <c>.Delivery</c> (notifications),
/// <c>.Queries</c> (casts) and <c>.Overlaps</c> (overlap queries), with the closed-form sphere tests in
/// <c>SphereSweep</c>. Jitter2 types stay inside this folder.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IPoseListener
{
    private readonly World _world;
    private readonly uint[] _collides = new uint[32];
    private int _stamp;
    private bool _structureDirty, _orderDirty;
    /// <summary>
    /// Whether a contact pair kept as resting may have stopped resting since the contacts were last walked:
    /// an island woke or fell asleep, or a collider or body came, went or changed.
    /// </summary>
    private bool _restingStale = true;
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
        uint bitA = 1u << layerA, bitB = 1u << layerB;
        bool was = LayersCollide(layerA, layerB);
        bool aWasOut = _collides[layerA] == 0, bWasOut = _collides[layerB] == 0;
        if (ignore) { _collides[layerA] &= ~bitB; _collides[layerB] &= ~bitA; }
        else { _collides[layerA] |= bitB; _collides[layerB] |= bitA; }
        if (aWasOut != (_collides[layerA] == 0)) RebuildTriggersOn(layerA);
        if (bWasOut != (_collides[layerB] == 0)) RebuildTriggersOn(layerB);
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

    /// <summary>
    /// A trigger on a layer that meets no layer can report nothing, so it gets no shape in the world: a crowd's big
    /// sensor spheres would otherwise fill the broad phase with pairs that are all refused.
    /// </summary>
    internal bool OutOfPlay(Collider c) => c.IsTrigger && _collides[c.GameObject.Layer] == 0;

    private void RebuildTriggersOn(int layer)
    {
        foreach (var c in _colliders)
            if (c.IsTrigger && c.GameObject.Layer == layer) { c.NeedsRebuild = true; _structureDirty = true; }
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
}
