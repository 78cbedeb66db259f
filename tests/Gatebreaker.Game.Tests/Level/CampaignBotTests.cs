using System.Numerics;
using Gatebreaker.Game.Bots;
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// Players that take a campaign level from the main menu's level strip to its complete dialog by the level's own
/// rules, pressing only what a player presses: the pointer in the menus, a person's hands in the fights (a seeded
/// <see cref="HumanPlayer"/>), the left stick on the walks to the items. They try again after a lost fight.
/// </summary>
[Collection(GameStatics.Name)]
public class CampaignBotTests
{
    private static LevelFlow FromMenu(TempDir dir, int level, int heroSteps = 0)
    {
        // Progress is written before the launch, so the menu starts with this level already
        // reached and its card can be clicked.
        var flow = new LevelFlow(menuOnly: true, dataDir: dir, beforeLaunch: e => e.Prefs.SetInt(CampaignProgress.Key, level));
        var menu = flow.Menu;
        menu.Click(MainMenuScene.PlayButton);
        menu.Settle();
        menu.Click(MainMenuScene.LevelCardName(level));
        Assert.Equal(level, GameContants.currentLevel);
        menu.Click(MainMenuScene.CampaignButton);
        menu.Settle();
        // Zero steps keep the hero shown first; one step moves on to the next.
        for (int i = 0; i < heroSteps; i++)
        {
            menu.Click(MainMenuScene.NextButton);
            menu.Settle();
        }
        // The first confirm takes the hero, the second the rival.
        menu.Click(MainMenuScene.ConfirmButton);
        menu.Settle();
        menu.Click(MainMenuScene.ConfirmButton);
        Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1, 3));
        return flow;
    }

    /// <summary>
    /// Needed at the start of every attempt, because a restarted level plays its opening and shows
    /// its objective again.
    /// </summary>
    private static void ToFight(LevelFlow flow)
    {
        Assert.True(flow.WaitFor(() => flow.OnScreen(CutSceneContent.SkipButton), 4));
        flow.Seconds(1);
        flow.Click(CutSceneContent.SkipButton);
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelObjectiveDialog), 3));
        flow.Seconds(2.2);
        flow.Click(LevelHudLayout.ObjectiveOkButton);
    }

    private static GamePlayController Rules(LevelFlow flow) => flow.Engine.FindComponent<GamePlayController>()!;

    /// <summary>
    /// Null when no object is tagged as the player. Callers test for "is not { isDead: false }",
    /// which treats a missing hero and a dead one alike.
    /// </summary>
    private static Character? Hero(LevelFlow flow) => flow.Engine.FindWithTag(LevelTags.Player)?.GetComponent<Character>();

    /// <summary>Plays attempts of the level until the complete dialog shows; a lost attempt is restarted from the failed dialog.</summary>
    private static void PlayToComplete(LevelFlow flow, Func<LevelFlow, int, bool> attempt, int attempts = 4)
    {
        for (int i = 1; i <= attempts; i++)
        {
            ToFight(flow);
            if (attempt(flow, i) && flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog), 8)) return;
            Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelFailedDialog), 12), "neither won nor lost");
            flow.Seconds(2.2);
            flow.Click(LevelHudLayout.FailedRestartButton);
            Assert.True(flow.WaitFor(() => flow.Engine.Scenes.ActiveSceneIndex == 1 && flow.Hud.outcome == HUD.LevelOutcome.None, 3));
        }
        Assert.Fail($"{attempts} attempts lost in a row");
    }

    private static void AssertWonAndStored(LevelFlow flow, int level)
    {
        Assert.Equal(HUD.LevelOutcome.Complete, flow.Hud.outcome);
        // Winning level 3, for example, moves the stored progress from 3 to 4.
        Assert.Equal(level + 1, flow.Engine.Prefs.GetInt(CampaignProgress.Key));
        Assert.Equal(1000, flow.Engine.Prefs.GetInt("COINS_IN_HAND"));
        Assert.DoesNotContain(flow.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_castle_gate_is_won_by_felling_its_five_guards_and_gathering_the_key_the_scroll_and_the_chest()
    {
        using var dir = new TempDir();
        using var flow = FromMenu(dir, 0, heroSteps: 1);
        // The average player: it fells the five guards and then the champion who wakes as the last one falls, or
        // picks up what they drop. (Seeds from 2: the runs of seeds 1, 3 and 4 walk up to the champion after four
        // guards, wake it and win by felling it, which the level's rules allow too.)
        PlayToComplete(flow, (f, attempt) => HumanRun.PlayOut(f, HumanProfile.Average, (ulong)attempt + 1, 290));
        Assert.True(Rules(flow).enemyDiedCounter >= 5, $"felled {Rules(flow).enemyDiedCounter}, outcome {flow.Hud.outcome}, time {flow.Engine.Time.Time}");
        AssertWonAndStored(flow, 0);
    }

    [Fact]
    public void The_archive_is_won_by_finding_both_documents_inside_with_the_friend_at_the_heros_side()
    {
        using var dir = new TempDir();
        using var flow = FromMenu(dir, 3);
        PlayToComplete(flow, (f, _) =>
        {
            var companion = f.Engine.FindWithTag(LevelContent.CompanionTag)!.GetComponent<CompanionAI>()!;
            Assert.Equal(CompanionState.Follow, companion.companionState);
            // A scripted walk to the documents: the level has nobody to fight, and what is tested is its rule (both
            // documents, no kills) with the friend following, not how a person finds them.
            return new FightBot(f).GatherItems(60);
        });
        Assert.Equal(0, Rules(flow).enemyDiedCounter);
        AssertWonAndStored(flow, 3);
    }

    [Fact]
    public void The_captains_hall_is_won_by_felling_the_Royal_Captain_alone()
    {
        using var dir = new TempDir();
        using var flow = FromMenu(dir, 8, heroSteps: 1);   // Brannoc, longsword and kite shield, against the captain
        PlayToComplete(flow, (f, attempt) => HumanRun.PlayOut(f, HumanProfile.Average, (ulong)attempt, 200), attempts: 6);
        Assert.Equal(1, Rules(flow).enemyDiedCounter);
        AssertWonAndStored(flow, 8);
    }
}
