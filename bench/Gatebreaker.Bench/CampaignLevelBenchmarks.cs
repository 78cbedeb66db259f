using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*CampaignLevelBenchmarks*'

/// <summary>
/// Building each campaign level's gameplay scene headless: its geometry and colliders, HUD, rules, guards, items,
/// companions and opening, then the first frame, in which the champion and the hero come on. One cold build per
/// invocation on a fresh engine (templates, clips and surfaces are made once per process, in the warm-ups).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8, invocationCount: 1)]
public class CampaignLevelBenchmarks
{
    [Params(0, 1, 2, 3, 4, 5, 6, 7, 8, 9)]
    public int Level { get; set; }

    private Engine _engine = null!;

    /// <summary>One build before any is measured: the level opens with its hero and champion on.</summary>
    [GlobalSetup]
    public void Check()
    {
        Setup();
        BuildLevel();
        var hud = _engine.FindWithTag(LevelTags.PlayerUI)?.GetComponent<HUD>();
        Expect.That(_engine.Scenes.ActiveSceneIndex == (int)GameContants.SceneNames.DungeonMode && hud is { mPlayer: not null, mOpponent: not null },
            $"level {Level} did not open with its hero and champion");
    }

    [IterationSetup]
    public void Setup()
    {
        GameContants.isDungeonMode = false;
        GameContants.currentLevel = Level;
        _engine = new Engine(new EngineOptions());
        GameScenes.Register(_engine);
    }

    [Benchmark]
    public int BuildLevel()
    {
        _engine.Scenes.OpenNow((int)GameContants.SceneNames.DungeonMode);
        _engine.Frame(1f / 60f, new InputFrame());
        return _engine.Objects.Count;
    }
}
