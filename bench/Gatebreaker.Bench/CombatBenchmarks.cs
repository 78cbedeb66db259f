using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*CombatBenchmarks*'

/// <summary>
/// What fighting costs per frame. A duel: the hero against an opponent that keeps attacking (both made unkillable,
/// so blows, hit-pauses, sparks and sounds go on for ever), the follow camera and the on-screen controls. A crowd:
/// 50, 100 or 200 awake AI fighters in one walled yard around one hero, taking turns at it; physics, sensors,
/// animation and feedback included. Measured after a few seconds of fighting, when the pools and the animators'
/// states have all been used once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class CombatBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine _duel = null!, _crowd = null!;
    private readonly InputFrame _input = new();

    [Params(50, 100, 200)]
    public int Fighters;

    /// <summary>
    /// Whether the AIs' sensor spheres stay switched on once every AI has its target. Each sphere (10 m) is part of
    /// its fighter's body, so its box overlaps every other body's in the yard and the physics world's broad phase
    /// walks all those pairs every step, though a sensor never takes part in a contact.
    /// </summary>
    [Params(true, false)]
    public bool SensorSpheres;

    [GlobalSetup(Target = nameof(DuelFrame))]
    public void SetupDuel()
    {
        if (Fighters != 50 || !SensorSpheres) { _duel = new Engine(); return; }   // the duel does not depend on the crowd's parameters
        _duel = Arena(out var camera);
        Unkillable(_duel.Instantiate(HeroTemplates.Opponent(1), new Vector3(2.2f, 0, 2.2f), new Vector3(0, -135, 0)));
        var hero = Unkillable(_duel.Instantiate(HeroTemplates.Player(0), new Vector3(-1, 0, -1), new Vector3(0, 45, 0)));
        camera.target = hero.Transform;
        FightControls.Build(_duel, camera);
        for (int i = 0; i < 600; i++) _duel.Frame(Dt, _input);
    }

    [GlobalSetup(Target = nameof(CrowdFrame))]
    public void SetupCrowd()
    {
        _crowd = Arena(out var camera);
        var hero = Unkillable(_crowd.Instantiate(HeroTemplates.Player(7), Vector3.Zero, Vector3.Zero));
        camera.target = hero.Transform;
        for (int i = 0; i < Fighters; i++)
        {
            // Rings around the hero, every one of them within its sensor's reach.
            float ring = 3f + 1.4f * (i / 20), angle = i * 18f * MathF.PI / 180f + ring;
            var pos = new Vector3(MathF.Sin(angle) * ring, 0, MathF.Cos(angle) * ring);
            Unkillable(_crowd.Instantiate(HeroTemplates.Opponent(i % 8), pos, new Vector3(0, angle * 180f / MathF.PI + 180f, 0)));
        }
        for (int i = 0; i < 300; i++) _crowd.Frame(Dt, _input);
        if (!SensorSpheres)
            foreach (var sensor in FindAll<AISphereSensor>(_crowd)) sensor.sphereCollider.Enabled = false;
        for (int i = 0; i < 60; i++) _crowd.Frame(Dt, _input);
    }

    private static List<T> FindAll<T>(Engine e) where T : class
    {
        var list = new List<T>();
        foreach (var o in e.Objects) o.GetComponents(list);
        return list;
    }

    [Benchmark(Description = "Duel: two fighters, camera, controls; one frame")]
    public void DuelFrame() => _duel.Frame(Dt, _input);

    [Benchmark(Description = "Crowd of awake AI fighters around one hero; one frame")]
    public void CrowdFrame() => _crowd.Frame(Dt, _input);

    private static Engine Arena(out GameplayCamera camera)
    {
        var e = new Engine(new EngineOptions { Seed = 5 });
        GameplayCamera cam = null!;
        e.Build(() =>
        {
            var ground = e.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            foreach (var (pos, size) in new[] { (new Vector3(0, 2, 15.5f), new Vector3(32, 4, 1)), (new Vector3(0, 2, -15.5f), new Vector3(32, 4, 1)),
                                                 (new Vector3(15.5f, 2, 0), new Vector3(1, 4, 32)), (new Vector3(-15.5f, 2, 0), new Vector3(1, 4, 32)) })
            {
                var wall = e.CreateObject("Wall");
                wall.Transform.Position = pos;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            var obj = e.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            cam = obj.AddComponent<GameplayCamera>();
        });
        camera = cam;
        return e;
    }

    private static GameObject Unkillable(GameObject fighter)
    {
        var c = fighter.GetComponent<Character>()!;
        c.maxHealth = c.currentHealth = 1e12f;
        return fighter;
    }
}
