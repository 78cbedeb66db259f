/*
 * Covers the loading screen, the enemy showcase and the spawning of a fight's two characters. The
 * loading test runs through a full menu flow and counts single frames, because the screen does its
 * work within two of them. The other tests build a bare object with the component and its tables,
 * then step the host once so that the component starts. Results are read from active flags, object
 * names and the engine's error log. The game mode and character numbers are static in GameContants
 * and have to be set before that first step.
 */
using System.Numerics;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Menus;

[Collection(GameStatics.Name)]
public class LevelLoaderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_loading_screen_asks_for_one_ad_blinks_and_opens_the_scene_asked_for(int target)
    {
        using var flow = new MenuFlow();
        // The destination has to be set before the loading scene opens, since that scene moves on
        // to whatever currentScene names.
        GameContants.currentScene = target;
        flow.Engine.Scenes.LoadScene((int)GameContants.SceneNames.Loading);
        flow.Host.Step(1, MenuFlow.Dt);
        Assert.Equal(2, flow.Engine.Scenes.ActiveSceneIndex);
        // The counter is read while the loading scene is active but before its first frame, so the
        // difference below belongs to that frame alone.
        int cycleBefore = flow.AdCycle;
        var text = flow.Engine.Find(Game.Content.Scenes.LoadingScene.LoadingTextName)!.GetComponent<Platform.UI.Text>()!;
        Assert.True(text.Enabled);

        flow.Host.Step(1, MenuFlow.Dt);   // the loading screen's first frame
        // The ad cycle wraps at 4, and adding 4 keeps the difference from going negative: from 3
        // to 0 gives (0 - 3 + 4) % 4 = 1.
        Assert.Equal(1, (flow.AdCycle - cycleBefore + 4) % 4);
        Assert.False(text.Enabled);

        flow.Host.Step(1, MenuFlow.Dt);
        Assert.Equal(target, flow.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Showcase_steps_through_its_enemies_and_stops_at_the_last()
    {
        var (engine, host) = Launch.NewProcess();
        var enemies = new GameObject?[3];
        MenuEnemyController controller = null!;
        engine.Build(() =>
        {
            for (int i = 0; i < 3; i++) { enemies[i] = engine.CreateObject("enemy " + i); enemies[i]!.SetActive(false); }
            controller = engine.CreateObject("showcase").AddComponent<MenuEnemyController>();
            // The table is assigned inside the build, so it is in place when the first step shows
            // enemy 0.
            controller.enemies = enemies;
        });
        host.Step();
        Assert.Equal([true, false, false], enemies.Select(e => e!.ActiveSelf));
        controller.ActivateNextEnemy();
        Assert.Equal([false, true, false], enemies.Select(e => e!.ActiveSelf));
        controller.ActivateNextEnemy();
        controller.ActivateNextEnemy(); // past the last: stays on it
        Assert.Equal([false, false, true], enemies.Select(e => e!.ActiveSelf));
        Assert.Equal(2, controller.currentIndex);
    }

    [Fact]
    public void An_empty_showcase_entry_is_reported_and_ends_that_step_before_the_previous_enemy_is_hidden()
    {
        var (engine, host) = Launch.NewProcess();
        var enemies = new GameObject?[3];
        MenuEnemyController controller = null!;
        engine.Build(() =>
        {
            foreach (int i in new[] { 0, 2 }) { enemies[i] = engine.CreateObject("enemy " + i); enemies[i]!.SetActive(false); }
            controller = engine.CreateObject("showcase").AddComponent<MenuEnemyController>();
            controller.enemies = enemies;
        });
        host.Step();
        controller.ActivateNextEnemy();   // entry 1 is empty: enemy 0 stays on stage
        // The index moves on even though the entry is empty, which is why the next call reaches
        // enemy 2 and does not stall at 1.
        Assert.Equal(1, controller.currentIndex);
        Assert.True(enemies[0]!.ActiveSelf);
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no enemy at 1"));

        controller.ActivateNextEnemy();   // the next call goes on with enemy 2
        Assert.True(enemies[2]!.ActiveSelf);
        // The second call logs one more error, as the entry it leaves behind is the empty one, yet
        // enemy 2 is still shown.
        Assert.Equal(2, engine.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Dungeon_draws_fold_onto_heroes_0_to_5_and_every_new_opponent_joins()
    {
        var (engine, host) = Launch.NewProcess(seed: 7);
        GameContants.isDungeonMode = true;
        var templates = Enumerable.Range(0, 8).Select(i => new Template("hero" + i, _ => { })).ToArray();
        LevelLoader loader = null!;
        engine.Build(() =>
        {
            loader = engine.CreateObject("PlayerUI").AddComponent<LevelLoader>();
            loader.players = templates;
            loader.opponent = templates;
        });
        host.Step();
        for (int i = 0; i < 300; i++) loader.ShowGameCharacters();
        var counts = new int[8];
        // The hero number is read from the single character after "hero", so this count works only
        // for numbers 0 to 9.
        foreach (var o in engine.Objects) if (o.Name.StartsWith("hero")) counts[o.Name[4] - '0']++;
        Assert.Equal(1, counts[7]);   // the player's hero; no opponent is ever 6 or 7
        Assert.Equal(0, counts[6]);
        // The first step sets up one pair and the loop adds 300 opponents, giving 301. The hero is
        // counted apart, under 7.
        Assert.Equal(301, counts.Take(6).Sum());
        // An even share would be about 50 a hero; the fixed seed makes the counts the same in each
        // run.
        Assert.All(counts.Take(6), c => Assert.InRange(c, 25, 80));
    }

    // mode, hero, opponent, opponent entry left empty (-1: none), hero spawned?
    [Theory]
    [InlineData(false, 2, 5, 5, false)]
    [InlineData(false, 2, 8, -1, false)]   // a hero number past the table
    [InlineData(true, 3, 1, 99, false)]    // the dungeon's opponents all missing
    [InlineData(false, 2, 5, 2, true)]     // an entry no one asked for is empty: the pair stands
    public void A_missing_opponent_stops_the_set_up_before_the_hero_is_spawned(bool dungeon, int hero, int opponent, int emptyEntry, bool heroSpawned)
    {
        var (engine, host) = Launch.NewProcess();
        GameContants.isDungeonMode = dungeon;
        GameContants.currentCharacter = hero;
        GameContants.opponentCharacter = opponent;
        var players = Enumerable.Range(0, 8).Select(i => new Template("player" + i, _ => { })).ToArray();
        var opponents = Enumerable.Range(0, 8).Select(i => (Template?)new Template("opponent" + i, _ => { })).ToArray();
        // Here 99 is a marker for emptying the whole table and is tested first, because as an
        // index it would be out of range. With -1 neither branch runs and the table stays full.
        if (emptyEntry == 99) Array.Fill(opponents, null);
        else if (emptyEntry >= 0) opponents[emptyEntry] = null;
        engine.Build(() =>
        {
            var loader = engine.CreateObject("PlayerUI").AddComponent<LevelLoader>();
            loader.players = players;
            loader.opponent = opponents;
        });
        host.Step();

        // The opponent is looked up before the hero is spawned, so a failed lookup leaves no hero
        // standing alone. With opponent 8 the table of 0 to 7 has no such entry, and the outcome
        // is the same as for an empty one.
        Assert.Equal(heroSpawned, engine.Objects.Any(o => o.Name.StartsWith("player")));
        // An error is expected exactly when the hero is missing; an empty entry that was not asked
        // for must not be reported.
        Assert.Equal(!heroSpawned, engine.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("no template")));
    }
}
