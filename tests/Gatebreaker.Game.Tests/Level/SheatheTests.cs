/*
 * Checks in a full level that putting the weapon away allows the star to be thrown and drawing it
 * again forbids it, from keyboard, pad and on-screen buttons. Each test brings a LevelFlow to the
 * fight, finds the hero by tag and reads its ShurikenMeleeInput or the equipped state of weapons.
 * A throw needs two things, an empty or sheathed right hand and a finished cool-down, so a test
 * that checks one makes sure the other is met.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>The sheathe/draw toggle in a real level: the star leaves only an empty hand, and only the player's.</summary>
[Collection(GameStatics.Name)]
public class SheatheTests
{
    private const float Dt = LevelFlow.Dt;

    public enum Device { Keyboard, Pad, Screen }

    /// <summary>
    /// Sends one action through the chosen device and then runs two frames, so that both the press
    /// and its release are processed. For the screen, the button must be visible, or the test fails
    /// here instead of clicking at nothing.
    /// </summary>
    private static void Press(LevelFlow flow, Device device, Key key, GamepadButton pad, string button)
    {
        switch (device)
        {
            case Device.Keyboard: flow.Host.Input.Tap(key); break;
            case Device.Pad: flow.Host.Input.Tap(pad); break;
            default:
                Assert.True(flow.Engine.GetSystem<UISystem>().TryGetScreenCenter(button, out var at), $"{button} is not on screen");
                flow.Host.Input.PointerTo(at).Tap(MouseButton.Left);
                break;
        }
        flow.Host.Step(2, Dt);
    }

    /// <summary>
    /// Instantiated copies carry the template's name with "(Clone)" added, so the template itself
    /// is not counted.
    /// </summary>
    private static int Stars(Engine engine) => engine.Objects.Count(o => o.Name == ShurikenContent.TemplateName + "(Clone)");

    [Theory]
    [InlineData(Device.Keyboard, 0, false)]   // armed: key 1 is the heavy attack only
    [InlineData(Device.Keyboard, 1, true)]    // sheathed: the star flies once the cool-down is over
    [InlineData(Device.Keyboard, 2, false)]   // drawn again: no star
    [InlineData(Device.Pad, 1, true)]
    [InlineData(Device.Pad, 2, false)]
    [InlineData(Device.Screen, 1, true)]
    public void The_star_is_thrown_only_with_the_weapon_sheathed(Device device, int toggles, bool throws)
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        var hero = flow.Engine.FindWithTag(LevelTags.Player)!;
        var input = hero.GetComponent<ShurikenMeleeInput>()!;
        var melee = input.meleeManager!;
        var weapon = melee.rightWeapon!;
        // Read before the first toggle, while the weapon is still in the hand; afterwards its
        // parent may be the sheath.
        var grip = weapon.Transform.Parent;

        for (int i = 0; i < toggles; i++)
        {
            Press(flow, device, Key.R, GamepadButton.RightShoulder, OnScreenButtons.Sheathe);
            // Even passes put the weapon away and odd ones draw it: with two toggles, i = 0
            // sheathes and i = 1 returns it to the grip.
            Assert.Equal(i % 2 == 0, melee.isSheathed);
            Assert.Equal(i % 2 != 0, weapon.isEquipped);
            // Put away on the back, or back in the hand it came from.
            Assert.Same(i % 2 == 0 ? melee.rightSheath : grip, weapon.Transform.Parent);
            flow.Seconds(0.3);
        }

        flow.Seconds(1.3);   // the cool-down
        // With the cool-down known to be over, a refused throw can only be due to the weapon in
        // hand.
        Assert.True(input.shurikenTimeDelay >= ShurikenMeleeInput.CoolDown);
        Press(flow, device, Key.Alpha1, GamepadButton.RightTrigger, OnScreenButtons.Shuriken);
        Assert.Equal(throws, input.isShurikenThrow);
        // The star leaves the hand some time after the press, so it is counted only after this
        // wait.
        flow.Seconds(0.6);
        Assert.Equal(throws ? 1 : 0, Stars(flow.Engine));
    }

    [Fact]
    public void A_press_before_the_cool_down_is_over_throws_nothing_even_sheathed()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        var input = flow.Engine.FindWithTag(LevelTags.Player)!.GetComponent<ShurikenMeleeInput>()!;
        flow.Key(Key.R);
        // Reset after sheathing, so that one second later the timer is still short of the
        // cool-down and is the only reason to refuse.
        input.shurikenTimeDelay = 0;
        flow.Seconds(1.0);
        flow.Key(Key.Alpha1);
        Assert.False(input.isShurikenThrow);
        flow.Seconds(0.6);
        Assert.Equal(0, Stars(flow.Engine));
    }

    [Fact]
    public void The_opponents_never_sheathe_while_the_hero_does_and_fights_them()
    {
        using var flow = new LevelFlow();
        flow.ToFight(spare: false);
        var hero = flow.Engine.FindWithTag(LevelTags.Player)!;
        var foes = flow.Engine.Objects.Select(o => o.GetComponent<AIController>()).OfType<AIController>().ToList();
        Assert.NotEmpty(foes);
        var swords = foes.Select(f => f.GetComponent<MeleeManager>()!.rightWeapon).OfType<MeleeWeapon>().ToList();
        Assert.NotEmpty(swords);
        int wrong = 0;
        // Sampled after every frame, so a weapon put away for a moment is caught even if it is
        // drawn again before the end. Two swords away for three frames would add 6.
        flow.Host.AfterFrame += _ => wrong += swords.Count(s => !s.isEquipped);
        // The hero toggles, throws and swings for a while; the opponents close in and fight back.
        for (int i = 0; i < 12 && !hero.GetComponent<Character>()!.isDead; i++)
        {
            flow.Key(Key.R);
            flow.Seconds(0.4);
            flow.Key(Key.Alpha1);
            flow.Key(Key.J);
            flow.Seconds(0.6);
        }
        Assert.Equal(0, wrong);
    }
}
