using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*LevelBenchmarks*' --job short

/// <summary>
/// One headless frame of the gameplay scene with everything a level runs: the campaign's castle gate in the middle
/// of the duel (HUD and countdown, level rules, both fighters' AI, motors, animators and bridges), and the dungeon
/// with its whole wave of 50 enemies woken and coming for the hero. The opening is skipped and the objective
/// dismissed in the set-up, as a player would.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class LevelBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine _campaign = null!, _dungeon = null!;
    private readonly InputFrame _input = new();

    [GlobalSetup]
    public void Setup()
    {
        _campaign = Open(dungeon: false);
        _dungeon = Open(dungeon: true);
        // The dungeon's fifty: a bigger wave in the same arena, every one woken.
        var waves = DungeonArena.Build(_dungeon, 50);
        Run(_dungeon, 1);
        for (int i = 0; i < waves.totalEnemies; i++) waves.activateNextEnemy();
        Spare(_dungeon);
        Run(_dungeon, 240);
    }

    private Engine Open(bool dungeon)
    {
        GameContants.isDungeonMode = dungeon;
        GameContants.currentLevel = 0;
        var engine = new Engine(new EngineOptions());
        GameScenes.Register(engine);
        engine.Scenes.OpenNow((int)GameContants.SceneNames.DungeonMode);
        Run(engine, 150);
        engine.FindComponent<CutSceneController>()?.SkipCutScene();
        Run(engine, 90);
        engine.FindComponent<HUD>()!.HideObjectiveDialog();
        // Into the fight: the two have met and trade blows, and no one falls however long the benchmark runs.
        Spare(engine);
        Run(engine, 240);
        return engine;
    }

    private static void Spare(Engine engine)
    {
        foreach (var o in engine.Objects)
            if (o.GetComponent<Gatebreaker.Platform.Combat.Character>() is { } c) c.isInvulnerable = true;
    }

    private void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Dt, _input);
    }

    [Benchmark(Description = "Castle gate mid-fight, one frame")]
    public void CampaignFrame() => _campaign.Frame(Dt, _input);

    [Benchmark(Description = "Dungeon with its 50 enemies awake, one frame")]
    public void DungeonFrame() => _dungeon.Frame(Dt, _input);
}
