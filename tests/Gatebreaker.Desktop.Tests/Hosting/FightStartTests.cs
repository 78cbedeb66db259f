using Gatebreaker.Game;
using Gatebreaker.Desktop.Hosting;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Tests.Hosting;

/// <summary>A fight started from the command line, run headless: through the loading screen into the asked level with the asked heroes.</summary>
[Collection(RunStateCollection.Name)]
public sealed class FightStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-fight-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Parses the line as a headless launch would, starts its fight on a save with $ 1,500 and levels 1-3 open, and
    // runs until the gameplay scene is up (checking that the loading screen came first).
    private (Engine, HeadlessHost) Start(string line, bool dungeonBefore)
    {
        // A fresh process, but with a run state that differs from what the line asks, as a menu visit may leave it.
        GameContants.ResetRunState();
        GameContants.currentLevel = 6;
        GameContants.isDungeonMode = dungeonBefore;
        Game.Audio.SoundManager.ResetSingleton();
        Game.Ads.AdsManager.ResetSingleton();
        var parsed = DesktopCommandLine.Parse([.. line.Split(' '), "--headless", "--frames", "1", "--data-dir", Path.Combine(_dir, "data")], TextWriter.Null, TextWriter.Null);
        var options = Assert.IsType<DesktopOptions>(parsed.Options);
        var engine = GameLauncher.CreateEngine(options);
        engine.Prefs.SetInt("COINS_IN_HAND", 1500);
        engine.Prefs.SetInt("UNLOCK_LEVEL", 2);
        var game = GameModule.Install(engine, GamePaths.InMemory);
        TestEngines.AdsNeverFill(engine);
        var host = new HeadlessHost(engine);

        game.OpenFirst(options.Fight, null);
        host.Step(1);

        Assert.Equal((int)GameContants.SceneNames.Loading, engine.Scenes.ActiveSceneIndex);
        Assert.True(host.RunUntil(() => engine.Scenes.ActiveSceneIndex == (int)GameContants.SceneNames.DungeonMode, 600), "the gameplay scene never opened");
        host.Step(2);
        return (engine, host);
    }

    // A scene opened by name skips the main menu, which reads the stored coins: the run reads them itself, so a win
    // there adds its reward to the save instead of writing 500 over it.
    [Theory]
    [InlineData("DungeonMode")]
    [InlineData("TrainingGround")]
    public void A_scene_named_on_the_command_line_starts_with_the_stored_coins(string scene)
    {
        GameContants.ResetRunState();
        Game.Audio.SoundManager.ResetSingleton();
        Game.Ads.AdsManager.ResetSingleton();
        var engine = new Engine();
        engine.Prefs.SetInt("COINS_IN_HAND", 1500);
        var game = GameModule.Install(engine, GamePaths.InMemory);
        TestEngines.AdsNeverFill(engine);
        var host = new HeadlessHost(engine);
        Assert.True(GameModule.TryResolve(scene, out int? first, out _));

        game.OpenFirst(null, first);
        host.Step(2);

        Assert.Equal(1500, GameContants.coinsInHand);
        GameContants.ResetRunState();
    }

    // Columns: the line; the level (0-based), hero and opponent the scene must hold; -1 for the dungeon's random rival.
    [Theory]
    [InlineData("--mode campaign --level 4 --hero 2 --opponent 5", 3, 2, 5)]
    [InlineData("--level 10 --hero 6 --opponent 0", 9, 6, 0)]
    [InlineData("--hero 7", 0, 7, 0)]                                  // the Warlord, though no $ 2,000 is stored
    [InlineData("--mode dungeon", 0, 7, -1)]
    public void The_fight_starts_in_the_asked_mode_level_and_heroes(string line, int level, int hero, int opponent)
    {
        var (engine, host) = Start(line, opponent >= 0);
        try
        {
            Assert.Equal(1500, GameContants.coinsInHand);
            Assert.Equal(level, GameContants.currentLevel);
            Assert.Equal(opponent < 0, GameContants.isDungeonMode);
            var hud = engine.FindComponent<HUD>()!;
            string objective = opponent < 0 ? GameContants.dungeonModeObjectiveText : GameContants.objectivesText[level];
            Assert.Equal(objective, hud.objectiveTxt!.Value);

            var player = engine.Find(HeroTemplates.Player(hero).Name + "(Clone)");
            Assert.NotNull(player);
            Assert.Equal(hero, player.GetComponent<HeroFighter>()!.heroId);
            if (opponent >= 0)
            {
                Assert.NotNull(engine.Find(HeroTemplates.Opponent(opponent).Name + "(Clone)"));
                Assert.True(hud.timmerTxt!.Transform.Parent!.GameObject.ActiveSelf, "the campaign's clock is shown");
            }
            else
            {
                Assert.Contains(Enumerable.Range(0, 6), i => engine.Find(HeroTemplates.Opponent(i).Name + "(Clone)") is not null);
                Assert.False(hud.timmerTxt!.Transform.Parent!.GameObject.ActiveSelf, "the dungeon has no clock");
            }
            Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
            // What the menus would keep locked is started, and said so.
            Assert.Equal(level > 2, engine.Log.Entries.Any(e => e.Message.Contains($"Level {level + 1} is still locked")));
            Assert.Equal(hero == 7 && opponent >= 0, engine.Log.Entries.Any(e => e.Message.Contains("Hero 7 is still locked")));
        }
        finally
        {
            engine.Log.Dispose();
        }
    }

    [Fact]
    public void The_clock_runs_from_the_level_start_not_from_FIGHT()
    {
        var (engine, host) = Start("--level 1", dungeonBefore: false);
        try
        {
            var hud = engine.FindComponent<HUD>()!;
            Assert.True(host.RunUntil(() => hud.levelObjectiveDialog!.ActiveInHierarchy, 60 * 60), "no objective dialog");
            host.StepSeconds(5);

            // The opening and the waiting objective have both cost seconds; nobody has pressed FIGHT! yet.
            Assert.True(engine.GetSystem<Platform.Combat.CombatSystem>().HoldFighting, "the fighters are still held");
            Assert.InRange(hud.TimeInHand, 1, HUD.StartTime - 6);
            Assert.Equal(hud.TimeInHand.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.timmerTxt!.Value);
        }
        finally
        {
            engine.Log.Dispose();
        }
    }
}
