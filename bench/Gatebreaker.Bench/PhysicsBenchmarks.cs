using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gatebreaker.Bench;

/// <summary>
/// The test level: 2,000 static boxes (1,600 floor tiles and 400 pillars) and 500 dynamic bodies (spheres
/// and boxes, half each) dropped onto it from a grid. The same layout is built through our components and
/// straight into a bare Jitter2 world.
/// </summary>
internal static class PhysicsLevel
{
    public const float Step = 0.02f;
    public const int Tiles = 40, Pillars = 20;
    public const int Dynamic = 500;

    public static IEnumerable<(Vector3 Position, Vector3 Size)> StaticBoxes()
    {
        for (int x = 0; x < Tiles; x++)
            for (int z = 0; z < Tiles; z++)
                yield return (new Vector3(x * 2 - Tiles + 1, -0.5f, z * 2 - Tiles + 1), new Vector3(2, 1, 2));
        for (int x = 0; x < Pillars; x++)
            for (int z = 0; z < Pillars; z++)
                yield return (new Vector3(x * 4 - Pillars * 2 + 2, 1.5f, z * 4 - Pillars * 2 + 2), new Vector3(1, 3, 1));
    }

    /// <summary>Spheres on even indices, boxes on odd ones, in a 10 × 10 × 5 grid from 4 to 12 units up.</summary>
    public static IEnumerable<(Vector3 Position, bool Sphere)> DynamicBodies()
    {
        for (int i = 0; i < Dynamic; i++)
        {
            int x = i % 10, z = i / 10 % 10, y = i / 100;
            yield return (new Vector3(x * 2.1f - 10 + 1.0f, 4 + y * 2, z * 2.1f - 10 + 0.5f), i % 2 == 0);
        }
    }

    public static (Engine Engine, PhysicsWorld World) BuildWrapped(bool withHandlers)
    {
        var engine = new Engine(new EngineOptions());
        var world = engine.GetSystem<PhysicsWorld>();
        engine.Build(() =>
        {
            int n = 0;
            foreach (var (pos, size) in StaticBoxes())
            {
                var o = engine.CreateObject("Level" + n++);
                o.Transform.Position = pos;
                o.AddComponent<BoxCollider>().Size = size;
            }
            n = 0;
            foreach (var (pos, sphere) in DynamicBodies())
            {
                var o = engine.CreateObject("Body" + n++);
                o.Transform.Position = pos;
                if (sphere) o.AddComponent<SphereCollider>().Radius = 0.4f;
                else o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                o.AddComponent<Gatebreaker.Platform.Physics.RigidBody>();
                if (withHandlers) o.AddComponent<ContactCounter>();
            }
        });
        return (engine, world);
    }

    public static World BuildBare()
    {
        // Made in the order our world makes them (rigid bodies, then each level collider's static body, then the
        // bodies' shapes), so both worlds number their shapes alike and pair contacts in the same order.
        // With the same broad-phase filter as our world (pairs of static bodies are not kept), so the ratio
        // compares the wrapper's own work, not the filter's saving.
        var world = new World { Gravity = new JVector(0, -9.81f, 0) };
        world.SolveMode = SolveMode.Deterministic;   // as our world solves
        world.DynamicTree.Filter = PhysicsWorld.KeepPotentialPair;
        var bodies = new List<JBody>();
        foreach (var _ in DynamicBodies()) bodies.Add(world.CreateRigidBody());
        foreach (var (pos, size) in StaticBoxes())
        {
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.Orientation = JQuaternion.Identity;
            b.AddShape(new BoxShape(new JVector(size.X, size.Y, size.Z)), MassInertiaUpdateMode.Preserve);
        }
        // The same damping our rigid bodies get by default: no linear drag, angular drag 0.05 per second.
        float angular = 1f - MathF.Exp(-0.05f * Step);
        int i = 0;
        foreach (var (pos, sphere) in DynamicBodies())
        {
            var b = bodies[i++];
            b.AddShape(sphere ? new SphereShape(0.4f) : new BoxShape(0.8f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Position = new JVector(pos.X, pos.Y, pos.Z);
            b.Orientation = JQuaternion.Identity;
            b.Damping = (0f, angular);
        }
        return world;
    }
}

/// <summary>A collision listener on every body, so the step's cost includes finding the receivers.</summary>
internal sealed class ContactCounter : Behaviour, ICollisionHandler
{
    public int Touching;
    public void OnCollisionEnter(Collision collision) => Touching++;
    public void OnCollisionExit(Collision collision) => Touching--;
}

/// <summary>The moments of the drop a step is measured at: how many steps have run before the 100 measured ones.</summary>
public enum DropPhase
{
    /// <summary>Steps 25 to 125 (0.5 s to 2.5 s): the lower layers land, the upper ones still fall.</summary>
    Landing,
    /// <summary>Steps 150 to 250 (3 s to 5 s): all 500 bodies are down and pushing; the costliest stretch.</summary>
    PileUp,
    /// <summary>Steps 1,500 to 1,600 (30 s on): the pile asleep, a few spheres still rolling across the floor.</summary>
    Settled,
}

/// <summary>
/// One physics step of 500 bodies dropped on the 2,000-collider level, at three moments of the drop: our
/// wrapper (sync, step, write-back, trigger and contact notifications) against a bare Jitter2 world holding
/// the same bodies. Each iteration starts from a fresh drop run up to the phase's first step and measures the
/// next 100 steps.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 100, launchCount: 1)]
public class PhysicsStepBenchmarks
{
    private PhysicsWorld _wrapped = null!;
    private World _bare = null!;

    [Params(DropPhase.Landing, DropPhase.PileUp, DropPhase.Settled)]
    public DropPhase Phase;

    private int StepsBefore => Phase switch { DropPhase.Landing => 25, DropPhase.PileUp => 150, _ => 1500 };

    [IterationSetup(Target = nameof(WrapperStep))]
    public void SetupWrapped()
    {
        (var engine, _wrapped) = PhysicsLevel.BuildWrapped(withHandlers: true);
        for (int i = 0; i < StepsBefore; i++) _wrapped.PhysicsStep(PhysicsLevel.Step);
        var bodies = Expect.FindAll<Gatebreaker.Platform.Physics.RigidBody>(engine);
        CheckPhase(bodies.Count, bodies.Count(b => b.Velocity.Y < -2f), bodies.Count(b => b.IsSleeping));
    }

    [IterationSetup(Target = nameof(BareJitterStep))]
    public void SetupBare()
    {
        _bare = PhysicsLevel.BuildBare();
        for (int i = 0; i < StepsBefore; i++) _bare.Step(PhysicsLevel.Step, multiThread: false);
        var bodies = _bare.RigidBodies.Where(b => b.MotionType == MotionType.Dynamic).ToList();
        CheckPhase(bodies.Count, bodies.Count(b => b.Velocity.Y < -2f), bodies.Count(b => !b.IsActive));
    }

    /// <summary>Landing: many still falling; piling up: most down (a few tumbling off the pile), few asleep; settled: most asleep.</summary>
    private void CheckPhase(int bodies, int falling, int asleep)
    {
        bool ok = Phase switch
        {
            DropPhase.Landing => falling >= 100,
            DropPhase.PileUp => falling < 100 && asleep < 100,
            _ => asleep >= 400,
        };
        Expect.That(bodies == PhysicsLevel.Dynamic && ok, $"{Phase}: {bodies} bodies, {falling} falling, {asleep} asleep");
    }

    [Benchmark]
    public void WrapperStep() => _wrapped.PhysicsStep(PhysicsLevel.Step);

    [Benchmark(Baseline = true)]
    public void BareJitterStep() => _bare.Step(PhysicsLevel.Step, multiThread: false);
}

/// <summary>A raycast and a sphere cast straight down onto the level (bodies settled), and an overlap sphere on its floor, from 64 spots in turn, against every layer.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10, launchCount: 1)]
public class PhysicsQueryBenchmarks
{
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _origins = new Vector3[64];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        (_, _world) = PhysicsLevel.BuildWrapped(withHandlers: false);
        for (int i = 0; i < 150; i++) _world.PhysicsStep(PhysicsLevel.Step);
        var random = new Random(7);
        for (int i = 0; i < _origins.Length; i++)
            _origins[i] = new Vector3(random.NextSingle() * 70 - 35, 20, random.NextSingle() * 70 - 35);
        for (int i = 0; i < _origins.Length; i++)
            Expect.That(Raycast() && SphereCast() && OverlapSphere() > 0, $"a query from {_origins[_next & 63]} finds nothing");
        _next = 0;
    }

    [Benchmark]
    public bool Raycast()
    {
        var origin = _origins[_next++ & 63];
        return _world.Raycast(origin, -Vector3.UnitY, out _, 40f, LayerMask.AllLayers);
    }

    [Benchmark]
    public bool SphereCast()
    {
        var origin = _origins[_next++ & 63];
        return _world.SphereCast(origin, 0.3f, -Vector3.UnitY, out _, 40f, LayerMask.AllLayers);
    }

    private readonly Collider[] _found = new Collider[16];

    /// <summary>A fighter's hit volume: a sphere of radius 1 resting on the floor among the tiles (and the pile, near the middle).</summary>
    [Benchmark]
    public int OverlapSphere()
    {
        var at = _origins[_next++ & 63];
        return _world.OverlapSphere(new Vector3(at.X, 0.8f, at.Z), 1f, _found);
    }
}

/// <summary>
/// Queries while things move: the 2,000-collider level with 50 dynamic bodies that game code moves by writing
/// their transforms (as fighters are moved). Each operation writes the next body's position, as a behaviour does
/// every step, then casts: the figure is what one query costs right after a write elsewhere in the level.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10, launchCount: 1)]
public class PhysicsMovingQueryBenchmarks
{
    private const int Movers = 50;
    private PhysicsWorld _world = null!;
    private readonly Transform[] _movers = new Transform[Movers];
    private Collider _probe = null!;
    private readonly Vector3[] _origins = new Vector3[64];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine(new EngineOptions());
        _world = engine.GetSystem<PhysicsWorld>();
        engine.Build(() =>
        {
            int n = 0;
            foreach (var (pos, size) in PhysicsLevel.StaticBoxes())
            {
                var o = engine.CreateObject("Level" + n++);
                o.Transform.Position = pos;
                o.AddComponent<BoxCollider>().Size = size;
            }
            for (int i = 0; i < Movers; i++)
            {
                var o = engine.CreateObject("Fighter" + i);
                o.Transform.Position = new Vector3(i % 10 * 3 - 15, 1, i / 10 * 3 - 7);
                o.AddComponent<CapsuleCollider>().Height = 1.8f;
                o.AddComponent<Gatebreaker.Platform.Physics.RigidBody>().FreezeRotation = true;
                _movers[i] = o.Transform;
            }
            _probe = engine.CreateObject("Probe").AddComponent<BoxCollider>();
        });
        for (int i = 0; i < 50; i++) _world.PhysicsStep(PhysicsLevel.Step);
        var random = new Random(7);
        for (int i = 0; i < _origins.Length; i++)
            _origins[i] = new Vector3(random.NextSingle() * 70 - 35, 20, random.NextSingle() * 70 - 35);
        Expect.That(_world.BodyCount >= Movers, "the movers are not in the physics world");
        for (int i = 0; i < _origins.Length; i++)
            Expect.That(RaycastAfterWrite() && SphereCastAfterWrite(), "a query after a write finds nothing");
        var mover = _movers[_next % Movers];
        var x = mover.Position.X;
        WriteAndSync();
        Expect.That(mover.Position.X != x, "a write does not move its body");
        _next = 0;
    }

    private Vector3 MoveOne()
    {
        int i = _next++;
        var t = _movers[i % Movers];
        t.Position += new Vector3((i & 1) == 0 ? 0.01f : -0.01f, 0, 0);
        return _origins[i & 63];
    }

    [Benchmark]
    public bool RaycastAfterWrite() => _world.Raycast(MoveOne(), -Vector3.UnitY, out _, 40f, LayerMask.AllLayers);

    [Benchmark]
    public bool SphereCastAfterWrite() => _world.SphereCast(MoveOne(), 0.3f, -Vector3.UnitY, out _, 40f, LayerMask.AllLayers);

    /// <summary>
    /// The write and the push of that one body into Jitter2 (its pose setters refit the body's boxes), which the
    /// next step pays anyway when no query does: the queries' own share is the difference to the two above.
    /// </summary>
    [Benchmark(Baseline = true)]
    public Bounds WriteAndSync()
    {
        MoveOne();
        return _probe.Bounds;
    }
}
