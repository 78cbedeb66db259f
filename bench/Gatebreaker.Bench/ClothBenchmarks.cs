using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.UI;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*ClothBenchmarks*'

/// <summary>
/// All of a level's cloth in one frame: every cape, surcoat and banner of a campaign level, stepped as the cloth
/// system steps them (the simulation, the colliders read off the bones, the mesh rewritten). The level is opened,
/// its fight let loose and run for three seconds, so the fighters stand in the poses of a fight; then only the cloth
/// is stepped, in its wind. The levels: the castle gate, the Royal Gate (banners on its gatehouse and fourteen
/// guards) and the Captain's Hall (banners along its hall).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ClothBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine _engine = null!;
    private ClothSystem _cloth = null!;

    /// <summary>The level as the level choice counts them.</summary>
    [Params(1, 6, 9)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        GameContants.isDungeonMode = false;
        GameContants.currentLevel = Level - 1;
        _engine = new Engine(new EngineOptions());
        GameScenes.Register(_engine);
        _engine.Scenes.OpenNow((int)GameContants.SceneNames.DungeonMode);
        var input = new InputFrame();
        for (int i = 0; i < 150; i++) _engine.Frame(Dt, input);
        _engine.FindComponent<CutSceneController>()?.SkipCutScene();
        for (int i = 0; i < 90; i++) _engine.Frame(Dt, input);
        var hud = _engine.FindComponent<HUD>()!;
        hud.levelObjectiveDialog!.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.Invoke();
        for (int i = 0; i < 180; i++) _engine.Frame(Dt, input);
        _cloth = _engine.GetSystem<ClothSystem>();
        var cloths = Expect.FindAll<Cloth>(_engine).FindAll(c => c.IsActiveAndEnabled);
        int capes = 0, banners = 0, particles = 0;
        foreach (var c in cloths)
        {
            if (c.GameObject.Name == "Banner") banners++; else capes++;
            particles += c.ParticleCount;
        }
        Expect.That(_cloth.Count == cloths.Count && cloths.Count > 0, $"{_cloth.Count} cloths stepped of {cloths.Count} in the level");
        Expect.That(_cloth.Particles == particles, "the system steps other cloth than the level's");
        Expect.That(capes >= 2, $"only {capes} capes or surcoats on the fighters");
        Expect.That(Level == 1 || banners >= 4, $"only {banners} banners");
        Console.WriteLine($"// level {Level}: {capes} capes and surcoats, {banners} banners, {particles} particles");
    }

    [Benchmark(Description = "All of a level's cloth, one frame")]
    public void LevelCloth() => _cloth.StepAll(Dt);
}

/// <summary>
/// Fires and dust in one frame of an engine that holds nothing else: twenty-four torches flickering and throwing
/// embers, and a dust pool with a fighter's roll burst thrown every tenth frame, after their pools have all been
/// used once; what the frame allocates is the point.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ParticleBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine _engine = null!;
    private ParticlePool _dust = null!;
    private readonly InputFrame _input = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        var fires = new List<Fire>();
        _engine.Build(() =>
        {
            for (int i = 0; i < 24; i++)
            {
                var o = _engine.CreateObject("Torch");
                o.Transform.Position = new Vector3(i * 2f, 2.6f, 0);
                var f = o.AddComponent<Fire>();
                f.Build();
                fires.Add(f);
            }
            _dust = _engine.GetSystem<CombatSystem>().Dust;
        });
        for (int i = 0; i < 600; i++) Frame();
        int embers = 0;
        foreach (var f in fires) embers += f.Embers!.Live;
        Expect.That(embers > 24, $"{embers} embers aloft over 24 fires");
        Expect.That(_dust.Live > 0, "no dust in the air");
    }

    [Benchmark(Description = "24 fires with embers and a roll's dust every tenth frame, one frame")]
    public void Frame()
    {
        if (++_frame % 10 == 0) _dust.Emit(new Vector3(0, 0.08f, 3), new Vector3(0, 0.35f, 0), 0.6f, 6, 0.2f);
        _engine.Frame(Dt, _input);
    }
}
