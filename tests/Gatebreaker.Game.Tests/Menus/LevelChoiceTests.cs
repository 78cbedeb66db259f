/*
 * Follows campaign progress from a won level to the level strip on the mode panel and into the
 * next game. WinLevel plays a launch to its complete dialog, and ToModePanel and Choice bring up
 * the strip that shows the outcome. Progress is stored in the preferences under a temporary
 * directory, so a second launch on the same directory sees it. The selected card,
 * GameContants.currentLevel and the isLevelSelectionMenu request are separate pieces of state, and
 * several tests check when one is carried over to another. The last two tests cover the layout and
 * keyboard focus of the main panel with the coin offer showing.
 */
using Gatebreaker.Game.Campaign;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>The campaign's progress under "UNLOCK_LEVEL", the level strip on the mode panel, and the way back from "next level".</summary>
[Collection(GameStatics.Name)]
public class LevelChoiceTests
{
    private static LevelChoice Choice(MenuFlow flow) => flow.Menus.modeSelection!.GetComponent<LevelChoice>()!;

    private static bool CardOpen(MenuFlow flow, int level)
        => flow.Engine.Find(MainMenuScene.LevelCardName(level))!.GetComponent<Button>()!.Interactable;

    private static void ToModePanel(MenuFlow flow)
    {
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
    }

    /// <summary>Plays level <paramref name="level"/> of a launch on <paramref name="dir"/> to its complete dialog.</summary>
    private static LevelFlow WinLevel(TempDir dir, int level)
    {
        var flow = new LevelFlow(level: level, dataDir: dir);
        flow.ToFight();
        // The win is triggered directly instead of being fought out, which leaves the HUD's own
        // steps to store the progress and bring up the dialog.
        flow.Hud.OpponentDeathTrigger();
        Assert.True(flow.WaitFor(() => flow.Shown(flow.Hud.levelCompleteDialog), 8), "no complete dialog");
        return flow;
    }

    /// <summary>
    /// The rows follow one rule: level + 1 is stored only if it is above the stored value, with
    /// absent read as 0, and at most 9. So 5 stored and level 2 won gives 3, which is not above 5,
    /// and nothing is written.
    /// </summary>
    public static TheoryData<int?, int, int, bool> Completions => new()
    {
        // stored before (null: absent), level completed, stored after, written?
        { null, 0, 1, true },
        { 1, 1, 2, true },
        { 5, 2, 5, false },    // an earlier level won again opens nothing and never lowers the progress
        { 3, 3, 4, true },
        { 8, 8, 9, true },
        { 9, 9, 9, false },    // the last level opens nothing more
        { null, 10, 0, false }, // not a campaign level
        { null, -1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void A_first_win_opens_the_next_level_and_saves_it_at_once(int? before, int level, int after, bool written)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "prefs.json");
        var log = new Log();
        var prefs = new PreferenceStore(file, log);
        // Saving here puts the earlier value in the file, where the second store will look for it.
        if (before is int b) { prefs.SetInt("UNLOCK_LEVEL", b); prefs.Save(); }

        // No Save follows this call, so the store opened next sees the new value only if
        // LevelCompleted wrote the file itself.
        Assert.Equal(written, CampaignProgress.LevelCompleted(prefs, level));

        // What a fresh launch reads from the file.
        var reread = new PreferenceStore(file, log);
        Assert.Equal(after, reread.GetInt("UNLOCK_LEVEL", 0));
        Assert.Equal(after, CampaignProgress.UnlockedLevel(reread));
        // The check is limited to the absent rows because the others have already created the file
        // in their set-up.
        if (!written && before is null) Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData(-4, 0)]
    [InlineData(37, 9)]
    public void A_damaged_progress_value_reads_as_the_nearest_level(int stored, int unlocked)
    {
        var prefs = new PreferenceStore(null, new Log());
        prefs.SetInt("UNLOCK_LEVEL", stored);
        Assert.Equal(unlocked, CampaignProgress.UnlockedLevel(prefs));
        // One past the clamped value must stay locked. For 37 that is level 10, beyond the
        // campaign, and for -4 it is level 1.
        Assert.False(CampaignProgress.IsUnlocked(prefs, unlocked + 1));
    }

    [Fact]
    public void A_won_level_opens_the_next_in_the_strip_of_the_next_launch_and_choosing_it_sets_the_level()
    {
        using var dir = new TempDir();
        // The winning launch is disposed at the end of this block, before the menu opens on the
        // same directory.
        using (var won = WinLevel(dir, 0))
        {
            Assert.Equal(1, won.Engine.Prefs.GetInt("UNLOCK_LEVEL", 0));
            Assert.Contains("UNLOCK_LEVEL", File.ReadAllText(Path.Combine(dir.Path, "prefs.json")));
        }

        using var flow = new MenuFlow(dataDir: dir);
        ToModePanel(flow);
        var choice = Choice(flow);
        Assert.Equal(1, choice.unlockedLevel);
        Assert.True(CardOpen(flow, 0));
        Assert.True(CardOpen(flow, 1));
        Assert.False(CardOpen(flow, 2));
        Assert.True(choice.lockMarks[2]!.ActiveSelf);
        // Opening a level does not select it: progress stands at 1, yet the level in force is
        // still 0 until a card is clicked.
        Assert.Equal(0, GameContants.currentLevel);

        flow.Click(MainMenuScene.LevelCardName(1));
        Assert.Equal(1, GameContants.currentLevel);
        Assert.Equal("LEVEL 2  -  THE WALL WALK", choice.levelTitleTxt!.Value);
        Assert.Equal(GameContants.objectivesText[1], choice.objectiveTxt!.Value);
        Assert.True(choice.selectedMarks[1]!.ActiveSelf);
        Assert.False(choice.selectedMarks[0]!.ActiveSelf);

        // A locked card takes no level, by pointer or by the handler.
        flow.Click(MainMenuScene.LevelCardName(2));
        choice.ChooseLevel(5);
        Assert.Equal(1, GameContants.currentLevel);

        // The campaign card leads to the hero selection, as before, and the game starts on the chosen level.
        flow.Click(MainMenuScene.CampaignButton);
        Assert.True(flow.Active(flow.Menus.characterSelectionMenu));
        Assert.Equal(1, GameContants.currentLevel);
        flow.Settle();
        // Two confirmations are needed: the first takes the hero, the second takes the opponent
        // and starts the game.
        flow.Click(MainMenuScene.ConfirmButton);
        flow.Settle();
        flow.Click(MainMenuScene.ConfirmButton);
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Scenes.ActiveSceneIndex == 1, 60, MenuFlow.Dt));
        Assert.Equal(1, GameContants.currentLevel);
        Assert.False(GameContants.isDungeonMode);
    }

    [Fact]
    public void Next_level_opens_the_menu_on_the_level_choice_with_the_next_level_ready()
    {
        using var dir = new TempDir();
        using var flow = WinLevel(dir, 2);
        // Levels count from 0 here and in the preferences, while the titles count from 1. Winning
        // level 2 stores 3, which the strip shows as LEVEL 4.
        Assert.Equal(3, flow.Engine.Prefs.GetInt("UNLOCK_LEVEL", 0));
        flow.Seconds(2.2);
        flow.Click(LevelHudLayout.RateUsCloseButton);
        flow.Click(LevelHudLayout.NextLevelButton);
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Scenes.ActiveSceneIndex == 0, 30, LevelFlow.Dt));
        flow.Host.Step(2, LevelFlow.Dt);

        var menu = flow.Menu;
        Assert.True(menu.Active(menu.Menus.modeSelection));
        Assert.False(menu.Active(menu.Menus.mainMenu));
        var choice = Choice(menu);
        Assert.Equal(3, choice.selectedLevel);
        Assert.True(choice.selectedMarks[3]!.ActiveSelf);
        Assert.Equal("LEVEL 4  -  THE ARCHIVE", choice.levelTitleTxt!.Value);
        // Nothing is taken until the player goes on.
        Assert.True(GameContants.isLevelSelectionMenu);
        // The strip already marks level 3, but the level in force is still the one just won. The
        // CAMPAIGN click below makes the selection count and clears the request.
        Assert.Equal(2, GameContants.currentLevel);

        menu.Settle();
        menu.Click(MainMenuScene.CampaignButton);
        Assert.Equal(3, GameContants.currentLevel);
        Assert.False(GameContants.isLevelSelectionMenu);
        Assert.True(menu.Active(menu.Menus.characterSelectionMenu));
    }

    [Fact]
    public void Leaving_the_level_choice_after_next_level_keeps_the_level_and_uses_up_the_request()
    {
        using var dir = new TempDir();
        using var flow = WinLevel(dir, 0);
        flow.Seconds(2.2);
        flow.Click(LevelHudLayout.RateUsCloseButton);
        flow.Click(LevelHudLayout.NextLevelButton);
        Assert.True(flow.Host.RunUntil(() => flow.Engine.Scenes.ActiveSceneIndex == 0, 30, LevelFlow.Dt));
        flow.Menu.Settle();
        // Going back drops the preselected level 1: the request is cleared without the selection
        // being taken, so level 0 stays in force.
        flow.Menu.Back();
        Assert.True(flow.Menu.Active(flow.Menu.Menus.mainMenu));
        Assert.False(GameContants.isLevelSelectionMenu);
        Assert.Equal(0, GameContants.currentLevel);
        // The next visit of the panel shows the level in force.
        ToModePanel(flow.Menu);
        // With the request used up, the panel selects from currentLevel again and not from the
        // progress, which stands at 1.
        Assert.Equal(0, Choice(flow.Menu).selectedLevel);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_main_panel_buttons_never_overlap(int width, int height)
    {
        using var flow = new MenuFlow(e =>
        {
            // Instant fill brings the coin offer up, so the layout is checked with that extra
            // button on the panel.
            e.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1 };
            e.Screen.Resize(width, height);
        });
        flow.Settle();
        Assert.True(flow.Engine.Find(MainMenuScene.CoinOfferButton)!.ActiveInHierarchy, "the offer should be up");
        var all = new List<Button>();
        flow.Menus.mainMenu!.GetComponentsInChildren(all, includeInactive: false);
        // The child search leaves out inactive objects, and this filter also drops buttons whose
        // component is disabled.
        var buttons = all.Where(b => b.IsActiveAndEnabled).ToList();
        // These two checks keep the loop from passing on an empty or partial list.
        Assert.Contains(buttons, b => b.Name == MainMenuScene.TrainingButton);
        Assert.Contains(buttons, b => b.Name == MainMenuScene.CoinOfferButton);
        for (int i = 0; i < buttons.Count; i++)
        {
            var a = buttons[i].GetScreenRect();
            Assert.True(a.X >= 0 && a.XMax <= width && a.Y >= 0 && a.YMax <= height, $"{buttons[i].Name} leaves the window");
            // Starting at i + 1 compares a pair once and never a button with itself; four buttons
            // would give six comparisons.
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(a.Overlaps(buttons[j].GetScreenRect()), $"{buttons[i].Name} overlaps {buttons[j].Name}");
        }
    }

    [Fact]
    public void With_the_coin_offer_up_the_first_Down_focuses_PLAY()
    {
        using var flow = new MenuFlow(e => e.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1 });
        flow.Settle();
        Assert.True(flow.Engine.Find(MainMenuScene.CoinOfferButton)!.ActiveInHierarchy);
        // The pointer is parked near a corner, away from the buttons, so that the focus read below
        // comes from the arrow key.
        flow.Host.Input.PointerTo(new System.Numerics.Vector2(5, 5));
        flow.Host.Step(1, MenuFlow.Dt);
        flow.Host.Input.Tap(Key.DownArrow);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.Equal(MainMenuScene.PlayButton, flow.Engine.GetSystem<EventSystem>().FocusedButton?.Name);
        // Return acts on the focused button, so the mode panel opening confirms that the focus
        // really was on PLAY.
        flow.Host.Input.Tap(Key.Return);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.True(flow.Active(flow.Menus.modeSelection));
    }
}
