using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Hero;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*HeroMotorBenchmarks*'

/// <summary>
/// What the hero motor costs per frame on the training ground: one frame of 0.02 s (so exactly one physics step)
/// with the hero running in circles, which covers the motor's physics step (input, ground probe, parameters, the
/// Base handler with its wall checks), the physics world, the animator with the root-motion pass and the camera
/// rig. The same frame without the hero is the scene's own share (world, GUI); with ten and fifty heroes it shows
/// how the cost grows. None may allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class HeroMotorBenchmarks
{
    private const float Step = 0.02f;
    private Engine _one = null!, _ten = null!, _fifty = null!, _none = null!;
    private readonly InputFrame _input = new();

    [GlobalSetup]
    public void Setup()
    {
        // Forward held and the mouse turning: the hero runs a circle, probing the ground and the walls at every step.
        _input.HoldKey(Key.W);
        _one = TrainingGround(0);
        _ten = TrainingGround(9);
        _fifty = TrainingGround(49);
        _none = TrainingGround(0);
        _none.DestroyImmediate(_none.Find(TrainingGroundScene.HeroName));
        for (int i = 0; i < 200; i++) { Frame(_one); Frame(_ten); Frame(_fifty); Frame(_none); }
        CheckRunning();
    }

    [GlobalCleanup]
    public void CheckRunning()
    {
        foreach (var (engine, count) in new[] { (_one, 1), (_ten, 10), (_fifty, 50), (_none, 0) })
        {
            var heroes = Expect.FindAll<HeroCtrl>(engine);
            Expect.That(heroes.Count == count, $"{heroes.Count} heroes on a training ground meant to hold {count}");
            var before = heroes.Select(h => h.Transform.Position).ToList();
            Frame(engine);
            for (int i = 0; i < heroes.Count; i++)
            {
                var hero = heroes[i];
                var d = hero.Transform.Position - before[i];
                float speed = new Vector2(d.X, d.Z).Length() / Step;
                Expect.That(hero.baseState == BaseState.Base && hero.grounded && speed > 1f,
                    $"a hero is not running on the ground but {hero.baseState}, grounded {hero.grounded}, at {speed:F2} m/s");
            }
        }
    }

    private Engine TrainingGround(int extraHeroes)
    {
        var engine = new Engine(new EngineOptions());
        GameScenes.RegisterOnly(engine, GameScenes.TrainingGround, GameScenes.HeroMoves);
        engine.Scenes.OpenNow(GameScenes.TrainingGround);
        for (int i = 0; i < extraHeroes; i++)
        {
            // On open grass south of the yard, clear of the tank and the tower and far enough from the ground's
            // edge (z -45) that no circle runs off it: a hero falling off would go limp and drag the others'
            // figures up with a ragdoll's physics.
            var at = new Vector3(-36 + (i % 10) * 8f, 0, -40 + (i / 10) * 4f);
            var hero = engine.Instantiate(HeroTemplate.Template, at, Quaternion.Identity);
            hero.GetComponent<HeroCamera>()!.Enabled = false; // one camera rig drives the main camera
        }
        return engine;
    }

    private void Frame(Engine engine)
    {
        _input.PointerDelta = new Vector2(20, 0); // a quarter turn a second: circles about 3 m across
        engine.Frame(Step, _input);
    }

    [Benchmark(Description = "Training ground, one hero: one physics step and one frame")]
    public void OneHero() => Frame(_one);

    [Benchmark(Description = "Training ground without the hero: the scene's own frame", Baseline = true)]
    public void NoHero() => Frame(_none);

    [Benchmark(Description = "Training ground, ten heroes: one physics step and one frame")]
    public void TenHeroes() => Frame(_ten);

    [Benchmark(Description = "Training ground, fifty heroes: one physics step and one frame")]
    public void FiftyHeroes() => Frame(_fifty);
}
