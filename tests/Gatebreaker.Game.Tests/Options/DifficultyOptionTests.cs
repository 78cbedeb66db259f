/*
 * Follows one difficulty choice from the options panel to the CombatSystem, through the options
 * file and into a second launch. Two MenuFlow instances share one file in a temporary folder: the
 * first changes the setting and is disposed, the second starts from what was saved. Each step is
 * checked both in the text shown and in the GameDifficulty object in force.
 */
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>The difficulty: chosen in the options, in force on the fight at once, kept for the next launch, named on the level choice.</summary>
[Collection(GameStatics.Name)]
public class DifficultyOptionTests
{
    [Fact]
    public void The_difficulty_set_in_the_options_rules_the_fight_holds_at_the_next_launch_and_shows_on_the_level_choice()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, UserOptions.FileName);
        // The block ends before the relaunch, so the second flow can learn of the choice only from
        // the file.
        using (var flow = new MenuFlow(optionsFile: file))
        {
            Assert.Same(GameDifficulty.Normal, flow.Engine.GetSystem<CombatSystem>().Difficulty);
            flow.Click(MainMenuScene.OptionsButton);
            var panel = flow.Engine.Objects.First(o => o.Name == OptionsScreens.OptionsPanelName).GetComponent<OptionsPanel>()!;
            Assert.Equal("Normal", panel.valueTexts[(int)OptionRow.Difficulty]!.Value);
            flow.Click(OptionsScreens.StepButton(OptionRow.Difficulty, 1));
            Assert.Equal("Hard", panel.valueTexts[(int)OptionRow.Difficulty]!.Value);
            Assert.Same(GameDifficulty.Hard, flow.Engine.GetSystem<CombatSystem>().Difficulty);
            flow.Click(OptionsScreens.StepButton(OptionRow.Difficulty, 1));   // round to the first
            Assert.Same(GameDifficulty.Easy, flow.Engine.GetSystem<CombatSystem>().Difficulty);
            flow.Click(OptionsScreens.OptionsBackButton);
        }

        using var relaunch = new MenuFlow(optionsFile: file);
        // Easy differs from the Normal that a launch without a file gave above, so finding it here
        // proves that the saved value was read.
        Assert.Same(GameDifficulty.Easy, relaunch.Engine.GetSystem<CombatSystem>().Difficulty);
        relaunch.Click(MainMenuScene.PlayButton);
        relaunch.Settle();
        Assert.Equal("Difficulty: Easy  (Options)", relaunch.Engine.Find(MainMenuScene.DifficultyText)!.GetComponent<Platform.UI.Text>()!.Value);
    }
}
