using Gatebreaker.Game.Bots;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>Scripted players that play whole runs from the main menu, pressing only what a player presses.</summary>
[Collection(GameStatics.Name)]
public class BotTests
{
    [Fact]
    public void A_player_wins_the_castle_gate_from_the_main_menu_and_comes_home_with_the_coins_stored()
    {
        using var dir = new TempDir();
        using var flow = new LevelFlow(menuOnly: true, dataDir: dir);
        var menu = flow.Menu;
        Assert.Equal("$ 500", menu.Menus.coinsInHandTxt!.Value);
        menu.Click(MainMenuScene.PlayButton);
        menu.Settle();
        menu.Click(MainMenuScene.CampaignButton);
        menu.Settle();
        menu.Click(MainMenuScene.NextButton);
        menu.Settle();
        menu.Click(MainMenuScene.ConfirmButton);      // the hero: Brannoc, longsword and kite shield, for the five guards
        menu.Settle();
        menu.Click(MainMenuScene.ConfirmButton);      // the rival: the next one
        Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1, 2));

        // Like a player, it tries again from the failed dialog when the rival is too strong this time.
        bool won = false;
        for (int attempt = 1; attempt <= 6 && !won; attempt++)
        {
            // The opening: watched a while, then skipped with its button.
            Assert.True(flow.WaitFor(() => flow.OnScreen(CutSceneContent.SkipButton), 3));
            flow.Seconds(attempt == 1 ? 3 : 0.5);
            flow.Click(CutSceneContent.SkipButton);
            Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 3));
            flow.Seconds(2.2);
            flow.Click(LevelHudLayout.ObjectiveOkButton);

            // A person who plays a little (the human-model novice) fights through the five guards and the champion
            // beyond them, or gathers what they drop, at the game's own difficulty.
            var hero = flow.Engine.FindWithTag(LevelTags.Player)!.GetComponent<Character>()!;
            won = HumanRun.PlayOut(flow, HumanProfile.Novice, (ulong)attempt, 290);
            if (won) break;
            if (!hero.isDead && flow.Hud.outcome == HUD.LevelOutcome.None)
            {
                // Stuck somewhere on the way (the fight's course differs from run to run with the physics' own
                // ordering): a player pauses and starts the level again, and so does the bot. Coins stay as they were.
                flow.Key(Key.Escape);
                Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelPausedDialog), 3), "no pause dialog");
                flow.Seconds(2.2);
                Assert.Equal(500, GameContants.coinsInHand);
                flow.Click(LevelHudLayout.PausedRestartButton);
                Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1 && flow.Hud.outcome == HUD.LevelOutcome.None, 2));
                continue;
            }
            Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelFailedDialog), 8));
            Assert.Equal(HUD.YouLostTitle, flow.Hud.levelFailTitleTxt!.Value);
            flow.Seconds(2.2);
            Assert.Equal(500, GameContants.coinsInHand);
            flow.Click(LevelHudLayout.FailedRestartButton);
            Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1 && flow.Hud.outcome == HUD.LevelOutcome.None, 2));
        }
        Assert.True(won, "six attempts lost in a row");
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog), 8));
        flow.Seconds(2.2);
        Assert.Equal(1000, GameContants.coinsInHand);
        Assert.True(flow.Shown(flow.Hud.rateUSDialog));
        flow.Click(LevelHudLayout.RateUsCloseButton);
        flow.Click(LevelHudLayout.NextLevelButton);
        Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 0, 2));
        menu.Settle();
        Assert.Equal("$ 1000", menu.Menus.coinsInHandTxt!.Value);
        Assert.Equal(1000, flow.Engine.Prefs.GetInt("COINS_IN_HAND"));
        Assert.DoesNotContain(flow.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_player_fights_a_dungeon_run_through_its_whole_wave_to_the_complete_dialog()
    {
        using var flow = new LevelFlow(menuOnly: true);
        var menu = flow.Menu;
        menu.Click(MainMenuScene.PlayButton);
        menu.Settle();
        menu.Click(MainMenuScene.DungeonButton);
        Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1, 2));
        DungeonModeController waves = null!;
        for (int attempt = 1; attempt <= 4; attempt++)
        {
            Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 4));
            flow.Seconds(2.2);
            flow.Click(LevelHudLayout.ObjectiveOkButton);

            waves = flow.Engine.FindComponent<DungeonModeController>()!;
            Assert.Equal(DungeonArena.WaveSize, waves.totalEnemies);
            Assert.Equal(1, waves.currentEnemyIndex);
            HumanRun.PlayOut(flow, HumanProfile.Average, (ulong)attempt, 400);
            Assert.True(flow.Hud.outcome != HUD.LevelOutcome.None, "the run went on for too long");
            if (flow.Hud.outcome == HUD.LevelOutcome.Complete) break;
            Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelFailedDialog), 8));
            flow.Seconds(2.2);
            flow.Click(LevelHudLayout.FailedRestartButton);
            Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1 && flow.Hud.outcome == HUD.LevelOutcome.None, 2));
        }
        Assert.Equal(HUD.LevelOutcome.Complete, flow.Hud.outcome);
        Assert.Equal(waves.totalEnemies, waves.currentEnemyIndex);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog), 8));
        Assert.Equal(1000, GameContants.coinsInHand);
        Assert.DoesNotContain(flow.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
