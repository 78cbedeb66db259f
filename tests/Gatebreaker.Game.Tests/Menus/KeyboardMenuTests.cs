using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>The menus played from the keyboard alone: arrows, Return and Escape.</summary>
[Collection(GameStatics.Name)]
public class KeyboardMenuTests
{
    private static readonly Dictionary<string, Key> Keys = new()
    {
        ["left"] = Key.LeftArrow, ["right"] = Key.RightArrow, ["up"] = Key.UpArrow, ["down"] = Key.DownArrow,
        ["return"] = Key.Return, ["escape"] = Key.Escape,
    };

    private static void Press(MenuFlow flow, string keys)
    {
        foreach (var name in keys.Split(' '))
        {
            flow.Host.Input.Tap(Keys[name]);
            flow.Host.Step(2, MenuFlow.Dt);
            flow.Settle();
        }
    }

    public static TheoryData<int, string, int, int, bool, bool> CarouselKeys => new()
    {
        // hero held at the start, keys pressed on the selection panel, hero and opponent after, still picking the hero?, a game started?
        { 0, "right", 1, 1, true, false },
        { 0, "right right left", 1, 1, true, false },
        { 0, "left", 7, 1, true, false },
        { 0, "right return", 1, 2, false, false },           // Return confirms the hero; it never steps back onto hero 7
        { 6, "right return", 7, 1, true, false },            // hero 7 with $ 500: Return does nothing
        { 6, "right return left return", 6, 2, false, false },
        { 0, "return right right escape", 1, 4, true, false }, // Escape: back from the opponent to the hero, one step on
        { 0, "right return right return", 1, 3, false, true },
    };

    [Theory]
    [MemberData(nameof(CarouselKeys))]
    public void The_arrows_step_the_carousel_Return_confirms_and_Escape_goes_back(int hero, string keys, int heroAfter, int opponentAfter, bool pickingHero, bool started)
    {
        using var flow = new MenuFlow(_ => GameContants.currentCharacter = hero);
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();

        Press(flow, keys);

        Assert.Equal((heroAfter, opponentAfter), (GameContants.currentCharacter, GameContants.opponentCharacter));
        if (started)
        {
            Assert.NotEqual(0, flow.Engine.Scenes.ActiveSceneIndex);
            Assert.False(GameContants.isDungeonMode);
            return;
        }
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.True(flow.Active(flow.Menus.characterSelectionMenu));
        Assert.Equal(pickingHero, flow.Menus.isPlayerSelection);
        Assert.Same(flow.Menus.heroCharacters[pickingHero ? heroAfter : opponentAfter], flow.Menus.currentCharacter!.Sprite);
    }

    [Theory]
    [InlineData("right return", "dungeon")]   // the first press lands on the button furthest that way
    [InlineData("left return", "main")]       // BACK, at the left edge
    [InlineData("down return", "selection")]  // up and down start at the top-left: CAMPAIGN
    [InlineData("down right return", "dungeon")]
    public void On_the_mode_panel_the_first_arrow_focuses_the_button_that_way(string keys, string outcome)
    {
        using var flow = new MenuFlow();
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Host.Input.PointerTo(new System.Numerics.Vector2(5, 5));   // the pointer rests away from the buttons
        flow.Host.Step(1, MenuFlow.Dt);

        Press(flow, keys);

        switch (outcome)
        {
            case "dungeon":
                Assert.NotEqual(0, flow.Engine.Scenes.ActiveSceneIndex);
                Assert.True(GameContants.isDungeonMode);
                break;
            case "main":
                Assert.True(flow.Active(flow.Menus.mainMenu));
                break;
            default:
                Assert.True(flow.Active(flow.Menus.characterSelectionMenu));
                break;
        }
    }
}
