using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*LevelBenchmarks*' --job short

/// <summary>
/// One headless frame of the gameplay scene with everything a level runs: the campaign's castle gate with the hero
/// fighting its champion (HUD and clock, level rules, the posted guards, both fighters' AI, motors, animators and
/// bridges), and the dungeon with a wave of 50 enemies woken and coming for the hero: those through the gate round
/// the hero, the rest pressed into the gate and against the castle wall either side of it. The opening is
/// skipped and the objective's FIGHT pressed in the set-up, as a player would: dismissing the dialog by itself
/// leaves the fighting held, and every fighter stands idle.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: FramesPerIteration)]
public class LevelBenchmarks
{
    private const float Dt = 1f / 60f;
    private const int WaveSize = 50;

    /// <summary>
    /// Twenty seconds of game time an iteration, all of one castle gate fight (some four and a half minutes in all),
    /// each checked for blows: a turn to attack that its fighter could not use (a guard pressed against something
    /// short of the hero) once kept everyone else round the hero waiting from about the third minute on.
    /// </summary>
    private const int FramesPerIteration = 1200;
    private Engine _campaign = null!, _dungeon = null!;
    private HUD _campaignHud = null!;
    private Expect.Blows _campaignBlows = null!, _dungeonBlows = null!;
    private DungeonModeController _wave = null!;
    private int _blowsBefore, _framesBefore;
    private readonly InputFrame _input = new();

    [GlobalSetup(Target = nameof(CampaignFrame))]
    public void SetupCampaign()
    {
        _campaign = Open(dungeon: false);
        _campaignBlows = new Expect.Blows(_campaign);
        // The champion waits at the far end of the road; the hero is put in front of it, which wakes it.
        var hud = _campaignHud = Hud(_campaign);
        var champion = hud.mOpponent!.Transform;
        var hero = hud.mPlayer!;
        hero.Transform.SetPositionAndRotation(champion.Position + champion.Forward * 3f, Quaternion.Identity);
        Run(_campaign, 240);
        Expect.That(_campaign.FindComponent<ChampionWatch>() is { isAwake: true }, "the champion did not wake");
        _campaignBlows.Within(600, CampaignFrame, "the castle gate");
        CheckCampaign();
    }

    /// <summary>
    /// The level's clock is wound back between iterations, before it runs out: the measured frames run for minutes
    /// of game time, and a level whose time is up is a failed level behind its dialog.
    /// </summary>
    [IterationSetup(Target = nameof(CampaignFrame))]
    public void BeforeCampaignIteration()
    {
        if (_campaignHud.TimeInHand < 2 * FramesPerIteration * Dt) _campaignHud.TimeInHand = HUD.StartTime;
        _blowsBefore = _campaignBlows.Count;
        _framesBefore = _campaign.Time.FrameCount;
    }

    [GlobalSetup(Target = nameof(DungeonFrame))]
    public void SetupDungeon()
    {
        _dungeon = Open(dungeon: true);
        _dungeonBlows = new Expect.Blows(_dungeon);
        // The dungeon's fifty: a bigger wave in the same arena, every one woken.
        _wave = DungeonArena.Build(_dungeon, WaveSize);
        Run(_dungeon, 1);
        for (int i = 0; i < _wave.totalEnemies; i++) _wave.activateNextEnemy();
        Spare(_dungeon);
        Run(_dungeon, 600);
        _dungeonBlows.Within(600, DungeonFrame, "the dungeon");
        CheckDungeon();
    }

    /// <summary>Blows landed in the measured frames (when there were enough of them for one).</summary>
    [IterationCleanup(Target = nameof(CampaignFrame))]
    public void CleanupCampaign()
    {
        CheckCampaign();
        Expect.That(_campaignBlows.Count > _blowsBefore || _campaign.Time.FrameCount - _framesBefore < 600,
            "no blow landed in the measured frames of the castle gate");
    }

    [GlobalCleanup(Target = nameof(DungeonFrame))]
    public void CleanupDungeon()
    {
        CheckDungeon();
        _dungeonBlows.Within(600, DungeonFrame, "the dungeon after it was measured");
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
        var hud = Hud(engine);
        Expect.That(hud.levelObjectiveDialog is { ActiveInHierarchy: true }, "no objective dialog after the opening");
        hud.levelObjectiveDialog!.GetComponentInChildren<Button>(includeInactive: true)!.OnClick.Invoke();
        Expect.That(!engine.GetSystem<CombatSystem>().HoldFighting, "the fighting is still held after FIGHT");
        Spare(engine);
        return engine;
    }

    /// <summary>The hero and the champion up and at each other, the level still being played.</summary>
    private void CheckCampaign()
    {
        var hud = Hud(_campaign);
        CheckPlaying(_campaign, hud);
        Expect.That(Expect.Engaged(hud.mOpponent!.GetComponent<AIController>()!, hud.mPlayer!, 4f), "the champion is down, has no target or is out of reach");
    }

    /// <summary>All fifty of the wave awake, alive, after the hero and crowding it, the level still being played.</summary>
    private void CheckDungeon()
    {
        var hud = Hud(_dungeon);
        CheckPlaying(_dungeon, hud);
        Expect.That(_wave.currentEnemyIndex == WaveSize, $"{_wave.currentEnemyIndex} of the wave's {WaveSize} woken");
        var hero = hud.mPlayer!;
        int awake = 0, atHero = 0, inGate = 0, atWall = 0;
        for (int i = 0; i < _wave.Transform.ChildCount; i++)
        {
            var ai = _wave.Transform.GetChild(i).GameObject.GetComponent<AIController>()!;
            if (!ai.sphereSensor.IsSensing || ai.character is not { isDead: false } || !ReferenceEquals(ai.target, hero)) continue;
            awake++;
            var at = ai.Transform.Position;
            if (Vector3.Distance(at, hero.Transform.Position) <= 10f) atHero++;
            else if (MathF.Abs(at.Z - CastleCourtyard.HalfYard) > 3f || MathF.Abs(at.X) > CastleCourtyard.HalfYard + 1f) continue;
            else if (MathF.Abs(at.X) <= CastleCourtyard.GateWidth / 2 + 1f) inGate++;
            else atWall++;
        }
        Expect.That(awake == WaveSize, $"{awake} of the wave's {WaveSize} awake, alive and after the hero");
        // Over minutes of measured frames the throng shifts and a few are squeezed out of it.
        Expect.That(atHero + inGate + atWall >= WaveSize - 5,
            $"of the wave's {WaveSize}, {atHero} are within 10 m of the hero, {inGate} in the gate and {atWall} at the wall beside it, the rest elsewhere");
        Console.WriteLine($"// dungeon: of the wave, {atHero} round the hero, {inGate} in the gate, {atWall} pressed against the wall beside it, {WaveSize - atHero - inGate - atWall} elsewhere");
    }

    private static void CheckPlaying(Engine engine, HUD hud)
    {
        Expect.That(engine.Scenes.ActiveSceneIndex == (int)GameContants.SceneNames.DungeonMode, "the gameplay scene has closed");
        Expect.That(hud.outcome == HUD.LevelOutcome.None, $"the level is over ({hud.outcome})");
        Expect.That(hud.mPlayer?.GetComponent<Character>() is { isDead: false }, "the hero is down");
        Expect.That(!engine.GetSystem<CombatSystem>().HoldFighting, "the fighting is held");
    }

    private static HUD Hud(Engine engine) => engine.FindWithTag(LevelTags.PlayerUI)!.GetComponent<HUD>()!;

    /// <summary>
    /// No one falls however long the benchmark runs, yet blows land: health past reach rather than invulnerability,
    /// which turns every blow away before its hit reaction, sparks and sounds.
    /// </summary>
    private static void Spare(Engine engine)
    {
        foreach (var o in engine.Objects)
            if (o.GetComponent<Character>() is { } c) c.maxHealth = c.currentHealth = 1e12f;
    }

    private void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Dt, _input);
    }

    [Benchmark(Description = "Castle gate, the hero against its champion, one frame")]
    public void CampaignFrame() => _campaign.Frame(Dt, _input);

    [Benchmark(Description = "Dungeon with 50 enemies awake round the hero, one frame")]
    public void DungeonFrame() => _dungeon.Frame(Dt, _input);
}
