using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*HeroStatesBenchmarks*'

/// <summary>
/// The hero motor in its other states, one frame of 0.02 s (one physics step) each on the training ground, the
/// hero held in that state: hanging from a ledge (distance matching, the corner and next-hold probes), swimming in
/// circles in the tank, flying in circles, and lying limp as a ragdoll (its twelve bodies and joints in the world,
/// the motor following the root bone; settled within the warm-up, though its bodies never fall asleep). The frame without the hero is the scene's own share. None may allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HeroStatesBenchmarks
{
    private const float Step = 0.02f;

    private sealed class Run(Engine engine, InputFrame input)
    {
        public readonly Engine Engine = engine;
        public readonly InputFrame Input = input;
        public void Frame(Vector2 mouse)
        {
            Input.PointerDelta = mouse;
            Engine.Frame(Step, Input);
        }
    }

    private Run _none = null!, _climb = null!, _swim = null!, _fly = null!, _ragdoll = null!;

    private static (Run run, HeroCtrl hero) TrainingGround()
    {
        var engine = new Engine(new EngineOptions());
        GameScenes.RegisterOnly(engine, GameScenes.TrainingGround, GameScenes.HeroMoves);
        engine.Scenes.OpenNow(GameScenes.TrainingGround);
        var run = new Run(engine, new InputFrame());
        for (int i = 0; i < 20; i++) run.Frame(Vector2.Zero);
        return (run, engine.FindComponent<HeroCtrl>()!);
    }

    private static void Place(HeroCtrl hero, Vector3 at)
    {
        hero.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        hero.rb.Velocity = Vector3.Zero;
    }

    private static void Frames(Run run, int n, Vector2 mouse)
    {
        for (int i = 0; i < n; i++) run.Frame(mouse);
    }

    [GlobalSetup]
    public void Setup()
    {
        (_none, var gone) = TrainingGround();
        _none.Engine.DestroyImmediate(gone.GameObject);

        // Hanging from the low ledge of the climbing wall.
        (_climb, var climber) = TrainingGround();
        Place(climber, new Vector3(TrainingGroundScene.LedgeLow.X, 0, TrainingGroundScene.ClimbFace - 0.35f));
        Frames(_climb, 3, Vector2.Zero);
        _climb.Input.HoldKey(Key.W);
        Frames(_climb, 6, Vector2.Zero);
        _climb.Input.HoldKey(Key.E);
        _climb.Frame(Vector2.Zero);
        _climb.Input.HoldKey(Key.E, false);
        _climb.Input.HoldKey(Key.W, false);
        Frames(_climb, 150, Vector2.Zero);
        _checks.Add(() => Check(climber.climbState == ClimbState.Edge, "hanging"));

        // Swimming forward in circles in the tank.
        (_swim, var swimmer) = TrainingGround();
        Place(swimmer, TrainingGroundScene.Pool + new Vector3(0, 1.5f, 0));
        _swim.Input.HoldKey(Key.W);
        Frames(_swim, 200, new Vector2(20, 0));
        _checks.Add(() => Check(swimmer.baseState == BaseState.Swim && Moving(_swim, swimmer), "swimming"));

        // Flying forward in circles.
        (_fly, var flyer) = TrainingGround();
        _fly.Input.HoldKey(Key.Z);
        _fly.Frame(Vector2.Zero);
        _fly.Input.HoldKey(Key.Z, false);
        _fly.Input.HoldKey(Key.W);
        Frames(_fly, 200, new Vector2(4, 0));
        _checks.Add(() => Check(flyer.baseState == BaseState.Fly && Moving(_fly, flyer), "flying"));

        // Limp on open ground, held there (it would stand up once it rests).
        (_ragdoll, var limp) = TrainingGround();
        Place(limp, new Vector3(25, 0, 25));
        limp.endRagForce = -1f;
        limp.startRagdoll = true;
        Frames(_ragdoll, 200, Vector2.Zero);
        _checks.Add(() =>
        {
            Check(limp.baseState == BaseState.PhysX, "limp");
            var bones = new List<Gatebreaker.Platform.Physics.RigidBody>();
            limp.GameObject.GetComponentsInChildren(bones);
            // Settled, though not asleep: the bones keep stirring at a few centimetres a second and never sleep.
            float fastest = bones.Max(b => b.Velocity.Length());
            Check(bones.Count == 12 && fastest < 0.1f, $"limp and settled ({bones.Count} bodies, the fastest at {fastest:F2} m/s)");
        });
        _checks.Add(() => Check(Expect.FindAll<HeroCtrl>(_none.Engine).Count == 0, "gone from the bare training ground"));
        CheckStates();
    }

    private readonly List<Action> _checks = new();

    /// <summary>Each hero still in its state after the measured frames (a swimmer could leave the tank, a flyer land).</summary>
    [GlobalCleanup]
    public void CheckStates()
    {
        foreach (var check in _checks) check();
    }

    /// <summary>Whether a frame moves the hero (at more than half a metre a second).</summary>
    private static bool Moving(Run run, HeroCtrl hero)
    {
        var before = hero.Transform.Position;
        run.Frame(new Vector2(4, 0));
        return Vector3.Distance(hero.Transform.Position, before) > 0.5f * Step;
    }

    private static void Check(bool ok, string what)
    {
        Expect.That(ok, $"the hero is not {what}");
    }

    [Benchmark(Description = "Training ground without the hero", Baseline = true)]
    public void NoHero() => _none.Frame(Vector2.Zero);

    [Benchmark(Description = "Hanging from a ledge")]
    public void Hanging() => _climb.Frame(Vector2.Zero);

    [Benchmark(Description = "Swimming in circles")]
    public void Swimming() => _swim.Frame(new Vector2(20, 0));

    [Benchmark(Description = "Flying in circles")]
    public void Flying() => _fly.Frame(new Vector2(4, 0));

    [Benchmark(Description = "Limp as a ragdoll")]
    public void Ragdoll() => _ragdoll.Frame(Vector2.Zero);
}
