/*
 * Tests the hero and opponent carousel of the main menu: wrapping, the rules that lock a choice,
 * and the delay between a step and its portraits. A step changes the choice in GameContants at
 * once, while the portraits, the overlay and its message follow half a second later. Several tests
 * press buttons inside that gap, because the confirm button must never accept a locked choice
 * there. Hero 7 needs 2000 coins to be played, and an opponent must differ from the player's hero.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>
/// The choices and coins live in static fields of GameContants, so these tests must not run beside
/// others that use them.
/// </summary>
[Collection(GameStatics.Name)]
public class CarouselTests
{
    /// <summary>
    /// Two rows worth tracing: 5 - 9 is -4, whose negative remainder becomes 7, and 2 + 8 is 10,
    /// which leaves 2.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 7)]
    [InlineData(0, -2, 7)]   // any negative remainder becomes 7, not 6
    [InlineData(7, 1, 0)]
    [InlineData(6, 1, 7)]
    [InlineData(3, 1, 4)]
    [InlineData(5, -9, 7)]
    [InlineData(2, 8, 2)]
    public void Steps_wrap_around_the_eight_heroes(int from, int step, int expected)
        => Assert.Equal(expected, MainMenus.Step(from, step));

    /// <summary>
    /// The rows with 1999 and 2000 coins bracket the price of hero 7, and the one starting from
    /// hero 0 reaches the same hero by wrapping backwards. As opponent, 2 + 1 lands on the player's
    /// own hero 3 and is refused.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, bool, string?> LockCases => new()
    {
        // picking hero?, hero before, opponent before, coins, step, confirm allowed, lock message
        { true, 6, 1, 500, 1, false, MainMenus.LockedHeroMessage },
        { true, 6, 1, 1999, 1, false, MainMenus.LockedHeroMessage },
        { true, 6, 1, 2000, 1, true, null },
        { true, 0, 1, 500, -1, false, MainMenus.LockedHeroMessage },
        { true, 5, 1, 500, 1, true, null },
        { true, 7, 1, 2000, 1, true, null },     // onto hero 0: hero 7 on the left
        { false, 3, 2, 500, 1, false, MainMenus.SameHeroMessage },
        { false, 3, 3, 500, 1, true, null },
        { false, 0, 6, 500, 1, true, null },      // hero 7 as an opponent needs no coins
    };

    [Theory]
    [MemberData(nameof(LockCases))]
    public void The_lock_rules_decide_the_confirm_button(bool pickingHero, int hero, int opponent, int coins, int step, bool allowed, string? message)
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        GameContants.currentCharacter = hero;
        GameContants.opponentCharacter = opponent;
        GameContants.coinsInHand = coins;
        menus.isPlayerSelection = pickingHero;

        menus.NextPreviousCharacter(step);
        int moved = MainMenus.Step(pickingHero ? hero : opponent, step);
        Assert.Equal(moved, pickingHero ? GameContants.currentCharacter : GameContants.opponentCharacter);
        // Just past the half second after which the portraits and the overlay follow the choice.
        flow.Host.StepSeconds(0.55, MenuFlow.Dt);

        var overlay = menus.currentCharacter!.Transform.GetChild(0).GameObject;
        Assert.Equal(allowed, menus.nextBtn!.Interactable);
        Assert.Equal(!allowed, overlay.ActiveSelf);
        if (message is not null)
            Assert.Equal(message, overlay.Transform.GetChild(0).GameObject.GetComponent<Platform.UI.Text>()!.Value);
        Assert.Same(menus.heroCharacters[moved], menus.currentCharacter.Sprite);
        // The neighbours wrap too: hero 0 has 7 on its left, and hero 7 has 0 on its right.
        Assert.Same(menus.heroCharacters[moved == 0 ? 7 : moved - 1], menus.lastCharacter!.Sprite);
        Assert.Same(menus.heroCharacters[moved == 7 ? 0 : moved + 1], menus.nextCharacter!.Sprite);
    }

    [Theory]
    [InlineData(true, 6, 1)]    // onto hero 7 with $ 500
    [InlineData(false, 3, 2)]   // onto the player's own hero
    public void A_confirm_pressed_before_the_portraits_follow_cannot_take_a_locked_choice(bool pickingHero, int hero, int opponent)
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();
        // Set behind the menu's back after the page has opened, so the confirm button is still
        // enabled from the earlier choice and only the next step can lock it.
        GameContants.currentCharacter = hero;
        GameContants.opponentCharacter = opponent;
        menus.isPlayerSelection = pickingHero;
        Assert.True(menus.nextBtn!.Interactable);

        flow.Click(MainMenuScene.NextButton);
        flow.Click(MainMenuScene.ConfirmButton);   // well inside the half second

        // A confirm that got through would show in one of two ways: picking the hero would move on
        // to the opponent, and picking the opponent would leave scene 0.
        Assert.Equal(pickingHero, menus.isPlayerSelection);
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
        Assert.False(menus.nextBtn.Interactable);
    }

    public static TheoryData<int, string, bool> InterleavedPresses => new()
    {
        // hero held when the menu opens, presses (">", "<", "confirm", "back", "wait" for 0.3 s), picking the hero at the end?
        // A hero step still pending when confirm moves on to the opponent, who is then the player's own hero.
        { 1, "> confirm", false },
        // An opponent step still pending when back returns to the hero, who is then hero 7 with $ 500.
        { 6, "confirm wait > wait back", true },
        { 6, "> confirm", true },
    };

    [Theory]
    [MemberData(nameof(InterleavedPresses))]
    public void The_confirm_button_opens_only_for_a_choice_that_is_allowed_whatever_the_order_of_presses(int hero, string presses, bool pickingHeroAtEnd)
    {
        using var flow = new MenuFlow(_ => GameContants.currentCharacter = hero);
        var menus = flow.Menus;
        flow.Click(MainMenuScene.PlayButton);
        flow.Settle();
        flow.Click(MainMenuScene.CampaignButton);
        flow.Settle();

        // States the two lock rules independently of the menu code and reads the current statics
        // at each call, so it can be compared with the button at any moment.
        bool Allowed() => menus.isPlayerSelection
            ? !(GameContants.currentCharacter == 7 && GameContants.coinsInHand < 2000)
            : GameContants.currentCharacter != GameContants.opponentCharacter;

        foreach (var press in presses.Split(' '))
        {
            switch (press)
            {
                case ">": flow.Click(MainMenuScene.NextButton); break;
                case "<": flow.Click(MainMenuScene.PreviousButton); break;
                case "confirm": flow.Click(MainMenuScene.ConfirmButton); break;
                case "back": flow.Click(MainMenuScene.SelectionBackButton); break;
                case "wait": flow.Host.StepSeconds(0.3, MenuFlow.Dt); break;
                default: throw new ArgumentException(press);
            }
            // Checked in one direction only: an open button requires an allowed choice, but a
            // closed button on an allowed choice is accepted, as may happen while the portraits
            // lag behind.
            Assert.True(!menus.nextBtn!.Interactable || Allowed(), $"confirm open after '{press}' of '{presses}'");
        }
        // Goes on watching frame by frame after the last press, because an update still pending
        // from an earlier step could open the button late.
        for (int frame = 0; frame < 40; frame++)
        {
            flow.Host.Step(1, MenuFlow.Dt);
            Assert.True(!menus.nextBtn!.Interactable || Allowed(),
                $"confirm open {frame + 1} frames after '{presses}': hero {GameContants.currentCharacter}, opponent {GameContants.opponentCharacter}, picking the hero: {menus.isPlayerSelection}");
        }

        // Every sequence here ends on a choice that is not allowed: confirm does nothing.
        Assert.Equal(pickingHeroAtEnd, menus.isPlayerSelection);
        Assert.False(Allowed());
        flow.Click(MainMenuScene.ConfirmButton);
        flow.Settle();
        Assert.Equal(pickingHeroAtEnd, menus.isPlayerSelection);
        Assert.Equal(0, flow.Engine.Scenes.ActiveSceneIndex);
        var overlay = menus.currentCharacter!.Transform.GetChild(0).GameObject;
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(pickingHeroAtEnd ? MainMenus.LockedHeroMessage : MainMenus.SameHeroMessage,
            overlay.Transform.GetChild(0).GameObject.GetComponent<Platform.UI.Text>()!.Value);
    }

    [Fact]
    public void The_choice_changes_at_once_and_the_portraits_half_a_second_later()
    {
        using var flow = new MenuFlow();
        var menus = flow.Menus;
        var before = menus.currentCharacter!.Sprite;
        menus.NextPreviousCharacter(1);
        Assert.Equal(1, GameContants.currentCharacter);
        // The old portrait must still show after 0.4 s; the next 0.2 s bring the total to 0.6,
        // past the half-second delay.
        flow.Host.StepSeconds(0.4, MenuFlow.Dt);
        Assert.Same(before, menus.currentCharacter.Sprite);
        flow.Host.StepSeconds(0.2, MenuFlow.Dt);
        Assert.Same(menus.heroCharacters[1], menus.currentCharacter.Sprite);
    }
}
