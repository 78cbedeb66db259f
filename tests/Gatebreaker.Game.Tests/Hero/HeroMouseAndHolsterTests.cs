using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Hero;

/// <summary>On the training ground: the mouse turns the hero on foot, and climbing or flying puts the weapon away.</summary>
public class HeroMouseAndHolsterTests
{
    private static float Turned(float from, float to) => Euler.Wrap180(to - from);

    // Columns: the weapon drawn (Combat) or not (Base), Left Shift held (sprint), whether the mouse turns the hero.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void Walking_on_foot_the_mouse_turns_the_hero_except_while_sprinting(bool armed, bool sprint, bool turns)
    {
        var f = new TrainingFlow();
        if (armed)
        {
            f.Tap(Key.C);
            f.Seconds(0.5);
            Assert.Equal(BaseState.Combat, f.Ctrl.baseState);
        }
        f.Input.Hold(Key.W);
        if (sprint) f.Input.Hold(Key.LeftShift);
        f.Seconds(0.5);   // moving: the camera has left its idle orbit and lets the hero turn
        Assert.True(f.Ctrl.grounded);
        Assert.True(f.Ctrl.canRotate);

        float yaw = f.Ctrl.Transform.EulerAngles.Y;
        for (int i = 0; i < 10; i++)
        {
            f.Input.MoveMouse(new Vector2(40, 0));
            f.Step();
        }
        float turned = Turned(yaw, f.Ctrl.Transform.EulerAngles.Y);
        if (turns) Assert.True(turned > 3f, $"turned {turned:0.0}°");
        else Assert.Equal(0f, turned, 1);

        // The other way round, the other way.
        if (!turns) return;
        yaw = f.Ctrl.Transform.EulerAngles.Y;
        for (int i = 0; i < 10; i++)
        {
            f.Input.MoveMouse(new Vector2(-40, 0));
            f.Step();
        }
        Assert.True(Turned(yaw, f.Ctrl.Transform.EulerAngles.Y) < -3f);
    }

    [Theory]
    [InlineData("climb")]
    [InlineData("fly")]
    public void Climbing_or_taking_off_puts_the_selected_weapon_away(string how)
    {
        var f = new TrainingFlow();
        var w = f.Ctrl.weapons;
        Assert.Equal(WeaponState.Sword, f.Ctrl.weaponState);
        Assert.True(f.Ctrl.canDrawHolster);
        if (how == "climb")
        {
            f.Place(new Vector3(TrainingGroundScene.LedgeLow.X, 0, TrainingGroundScene.ClimbFace - 0.35f));
            f.Step(3);
            f.Input.Hold(Key.W);
            f.Step(6);
            f.Tap(Key.E);
            f.Input.Release(Key.W);
            Assert.Equal(BaseState.Climb, f.Ctrl.baseState);
        }
        else
        {
            f.Tap(Key.Z);
            Assert.Equal(BaseState.Fly, f.Ctrl.baseState);
        }

        // The put-away is under way: C is locked for the sword's holster time and two seconds more.
        Assert.False(f.Ctrl.canDrawHolster);
        f.Seconds(0.35);
        Assert.True(w.sword_Holster!.GetComponent<Renderer>()!.Enabled);
        Assert.False(w.sword_Hand!.GetComponent<Renderer>()!.Enabled);
        Assert.False(f.A.GetBool("Sword"));
        Assert.False(f.Ctrl.canDrawHolster);
        f.Seconds(2.1);
        Assert.True(f.Ctrl.canDrawHolster);
        Assert.Equal(WeaponState.Sword, f.Ctrl.weaponState);
    }
}
