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
/// What a duel costs per frame: the hero against an opponent that keeps attacking (both made unkillable, so blows,
/// hit-pauses, sparks and sounds go on for ever), the follow camera and the on-screen controls. Measured after ten
/// seconds of fighting, when the pools and the animators' states have all been used once. The duel has a class of
/// its own so the crowd's parameters do not multiply it (it was built for one of their cases only).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class DuelCombatBenchmarks
{
    private Engine _duel = null!;
    private GameObject _hero = null!, _opponent = null!;
    private Expect.Blows _blows = null!;
    private readonly InputFrame _input = new();

    [GlobalSetup]
    public void Setup()
    {
        _duel = CombatYard.Arena(out var camera);
        _opponent = CombatYard.Unkillable(_duel.Instantiate(HeroTemplates.Opponent(1), new Vector3(2.2f, 0, 2.2f), new Vector3(0, -135, 0)));
        _hero = CombatYard.Unkillable(_duel.Instantiate(HeroTemplates.Player(0), new Vector3(-1, 0, -1), new Vector3(0, 45, 0)));
        camera.target = _hero.Transform;
        FightControls.Build(_duel, camera);
        _blows = new Expect.Blows(_duel);
        for (int i = 0; i < 600; i++) DuelFrame();
        _blows.Within(300, DuelFrame, "the duel");
        CheckEngaged();
    }

    /// <summary>Still fighting after the measured frames: both up, in reach, and blows landing.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        CheckEngaged();
        _blows.Within(300, DuelFrame, "the duel after it was measured");
    }

    private void CheckEngaged()
    {
        Expect.That(_hero.GetComponent<Character>() is { isDead: false }, "the hero is down");
        Expect.That(Expect.Engaged(_opponent.GetComponent<AIController>()!, _hero, 4f), "the opponent is down, has no target or is out of reach");
    }

    [Benchmark(Description = "Duel: two fighters, camera, controls; one frame")]
    public void DuelFrame() => _duel.Frame(CombatYard.Dt, _input);
}

/// <summary>
/// What a crowd costs per frame: 50, 100, 200 or 400 awake AI fighters in one walled yard around one hero, taking turns
/// at it; physics, sensors, animation and feedback included. Measured after a few seconds of fighting.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class CrowdCombatBenchmarks
{
    private Engine _crowd = null!;
    private GameObject _hero = null!;
    private readonly InputFrame _input = new();

    [Params(50, 100, 200, 400)]
    public int Fighters;

    /// <summary>
    /// Whether the AIs' sensor spheres stay switched on once every AI has its target. Each sphere (10 m) once was part
    /// of its fighter's body, so its box overlapped every other body's in the yard and the physics world's broad phase
    /// walked all those pairs every step, though a sensor never takes part in a contact.
    /// </summary>
    [Params(true, false)]
    public bool SensorSpheres;

    /// <summary>
    /// Over 200, whether the crowd starts as thinly as 200 do (rings out to 12.7 m for 400, each fighter told its foe
    /// since the outer rings stand beyond their sensors' reach) in a yard whose sides grow with the square root of the
    /// count, rather than packed into the 200's reach in the 200's yard. Set by the probe's <c>--spread</c>.
    /// </summary>
    public bool Spread;

    [GlobalSetup]
    public void Setup()
    {
        float yard = Spread ? MathF.Max(1f, MathF.Sqrt(Fighters / 200f)) : 1f;
        _crowd = CombatYard.Arena(out var camera, yard);
        _hero = CombatYard.Unkillable(_crowd.Instantiate(HeroTemplates.Player(7), Vector3.Zero, Vector3.Zero));
        camera.target = _hero.Transform;
        // Rings around the hero, 1.1 m apart along each ring and 1.2 m between rings: 200 fit within 9 m, every one
        // of them within its sensor's reach (10 m). Twenty to a ring put the last of 200 outside the yard's walls.
        // 400 stand shoulder to shoulder (0.8 m apart both ways from 2.4 m, the bodies 0.8 m across) to fit in 9.6 m.
        bool packed = Fighters > 200 && !Spread;
        float ring = packed ? 2.4f : 3f, along = packed ? 0.8f : 1.1f, between = packed ? 0.8f : 1.2f;
        for (int i = 0, onRing = 0; i < Fighters; i++, onRing++)
        {
            int room = (int)(2 * MathF.PI * ring / along);
            if (onRing == room) { ring += between; onRing = 0; room = (int)(2 * MathF.PI * ring / along); }
            float angle = onRing * 2 * MathF.PI / room + ring;
            var pos = new Vector3(MathF.Sin(angle) * ring, 0, MathF.Cos(angle) * ring);
            var fighter = CombatYard.Unkillable(_crowd.Instantiate(HeroTemplates.Opponent(i % 8), pos, new Vector3(0, angle * 180f / MathF.PI + 180f, 0)));
            if (Spread) fighter.GetComponent<AIController>()!.target = _hero;
        }
        Expect.That(Spread || ring < 10f, $"the outer ring ({ring:F1} m) is beyond the sensors' reach");
        Expect.That(ring < 15.5f * yard - 1f, $"the outer ring ({ring:F1} m) is outside the yard's walls");
        for (int i = 0; i < 300; i++) CrowdFrame();
        if (!SensorSpheres)
            foreach (var sensor in Expect.FindAll<AISphereSensor>(_crowd)) sensor.sphereCollider.Enabled = false;
        AttacksWithin(Fighters > 200 ? 6000 : 3000, "the crowd");
        CheckCrowding();
    }

    /// <summary>
    /// One fighter at a time may attack the hero and a big crowd jams round it (200 land a blow only every few
    /// seconds, and half a minute may pass between swings), so the check is that someone swings.
    /// </summary>
    private void AttacksWithin(int frames, string where)
    {
        var ais = Expect.FindAll<AIController>(_crowd);
        for (int i = 0; i < frames; i++)
        {
            CrowdFrame();
            if (ais.Exists(static ai => ai.state == AIState.Attack)) return;
        }
        Expect.That(false, $"no one attacked in {frames} frames of {where}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckCrowding();
        // 400 once jammed here (no swing in 100 s: the fighter holding the turn could not get through a throng packed
        // body to body); now the back rows wait at their room and it swings again.
        AttacksWithin(3000, "the crowd after it was measured");
    }

    /// <summary>Every AI alive, after the hero and in the throng round it (the yard is 31 m across).</summary>
    private void CheckCrowding()
    {
        var ais = Expect.FindAll<AIController>(_crowd);
        Expect.That(ais.Count == Fighters, $"{ais.Count} AI fighters in the yard, not {Fighters}");
        // The throng at its personal space (1.2 m a fighter) fills a disc round the ring at fighting distance (2.6 m):
        // 9.9 m for 200, 13.8 m for 400; two and a half metres more for those finding their place, and 10 m at least.
        float reach = MathF.Max(10f, MathF.Sqrt(2.6f * 2.6f + Fighters * 1.2f * 1.2f / MathF.PI) + 2.5f);
        int engaged = ais.Count(ai => Expect.Engaged(ai, _hero, reach));
        float farthest = ais.Max(ai => Vector3.Distance(ai.Transform.Position, _hero.Transform.Position));
        Expect.That(engaged == Fighters, $"only {engaged} of {Fighters} AI fighters are alive, after the hero and within {reach} m of it (the farthest {farthest:F1} m)");
        Expect.That(_hero.GetComponent<Character>() is { isDead: false }, "the hero is down");
    }

    internal Engine Crowd => _crowd;
    internal GameObject Hero => _hero;

    [Benchmark(Description = "Crowd of awake AI fighters around one hero; one frame")]
    public void CrowdFrame() => _crowd.Frame(CombatYard.Dt, _input);
}

/// <summary>The walled yard both fighting benchmarks use, and the fighters' immortality.</summary>
internal static class CombatYard
{
    public const float Dt = 1f / 60f;

    /// <summary>A walled yard 31 m across inside (times <paramref name="scale"/>) on a ground of 60 m (or more).</summary>
    public static Engine Arena(out GameplayCamera camera, float scale = 1f)
    {
        var e = new Engine(new EngineOptions { Seed = 5 });
        GameplayCamera cam = null!;
        e.Build(() =>
        {
            var ground = e.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60 * scale, 1, 60 * scale);
            float half = 16 * scale - 0.5f, side = 32 * scale;
            foreach (var (pos, size) in new[] { (new Vector3(0, 2, half), new Vector3(side, 4, 1)), (new Vector3(0, 2, -half), new Vector3(side, 4, 1)),
                                                 (new Vector3(half, 2, 0), new Vector3(1, 4, side)), (new Vector3(-half, 2, 0), new Vector3(1, 4, side)) })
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

    public static GameObject Unkillable(GameObject fighter)
    {
        var c = fighter.GetComponent<Character>()!;
        c.maxHealth = c.currentHealth = 1e12f;
        return fighter;
    }
}

/// <summary>
/// A quick look at the crowd's cost by its size without BenchmarkDotNet's full runs: each crowd's set-up (and its
/// checks), then three rounds of 300 timed frames; prints the best round per frame and per fighter.
/// <c>dotnet run -c Release --project bench/Gatebreaker.Bench -- --crowd-probe 50,100,200,400 [--spread]</c>
/// </summary>
internal static class CrowdProbe
{
    public const string Command = "--crowd-probe";

    public static int Run(string sizes, bool spread = false)
    {
        foreach (var size in sizes.Split(','))
        {
            var bench = new CrowdCombatBenchmarks { Fighters = int.Parse(size), SensorSpheres = true, Spread = spread };
            bench.Setup();
            double best = double.MaxValue;
            var rounds = new List<string>(3);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < 3; round++)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                for (int i = 0; i < 300; i++) bench.CrowdFrame();
                double ms = clock.Elapsed.TotalMilliseconds / 300;
                rounds.Add($"{ms:F2}");
                best = Math.Min(best, ms);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine($"{bench.Fighters,4} fighters{(spread && bench.Fighters > 200 ? " (spread)" : "")}: {best:F2} ms a frame (rounds {string.Join(", ", rounds)} ms), {best * 1000 / bench.Fighters:F1} µs a fighter, {allocated / 900.0:F0} B a frame");
            bench.Cleanup();
        }
        return 0;
    }
}
