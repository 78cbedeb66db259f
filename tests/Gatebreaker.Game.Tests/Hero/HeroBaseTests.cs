/*
 * Tests the hero's behaviour on the ground: double-tap evades, jumps, the landing gate, gaits,
 * balancing, weapon choice, actions and punches. Each test builds its own TrainingFlow, feeds it
 * keys or mouse input, steps the engine and reads the controller's fields and the animator's
 * bools. Where the course of single steps matters, the test clears the probe's list first, so that
 * its entries belong to the action under test. Animator bools are often cleared once their state
 * plays, so several tests wait for the state before checking the bool.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroBaseTests
{
    /// <summary>Taps a key, waits <paramref name="gap"/> seconds, taps it again; whether the evade bool was ever set.</summary>
    private static (bool evaded, TrainingFlow f) DoubleTap(Key key, string evadeBool, float gap, float dt = 1f / 60f)
    {
        var f = new TrainingFlow();
        f.Engine.Time.FixedDeltaTime = dt; // one physics step per frame at this frame rate
        bool seen = false;
        // The bool may already be cleared when the evade plays, so the state's tag counts as well,
        // and the result is latched over the frames.
        f.Host.AfterFrame += _ => seen |= f.A.GetBool(evadeBool) || f.State.IsTag("Evade");
        f.Input.Tap(key);
        f.Host.Step(1, dt);
        // The first tap used one frame of the gap, so one is taken off here. With a gap of 0.15 s
        // at 60 frames, 8 more frames pass and the second tap is read 9 frames, or 0.15 s, after
        // the first.
        f.Host.StepSeconds(gap - dt, dt);
        f.Input.Tap(key);
        f.Host.Step(1, dt);
        f.Host.StepSeconds(0.3, dt);
        return (seen, f);
    }

    // Columns: key, the bool it sets, seconds between the taps, whether an evade follows.
    public static TheoryData<Key, string, float, bool> Taps => new()
    {
        { Key.W, "Evade_F", 0.15f, true },
        { Key.S, "Evade_B", 0.15f, true },
        { Key.A, "Evade_L", 0.2f, true },
        { Key.D, "Evade_R", 0.25f, true },
        { Key.W, "Evade_F", 0.05f, false },  // inside the first 0.1 s: not looked at
        { Key.W, "Evade_F", 0.6f, false },   // the window has closed; this tap opens a new one
        { Key.D, "Evade_R", 0.6f, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_second_tap_inside_the_window_evades(Key key, string evadeBool, float gap, bool evades)
    {
        var (evaded, _) = DoubleTap(key, evadeBool, gap);
        Assert.Equal(evades, evaded);
    }

    [Fact]
    public void After_an_evade_no_further_evade_is_recognised_for_a_second()
    {
        var (evaded, f) = DoubleTap(Key.W, "Evade_F", 0.15f);
        Assert.True(evaded);
        Assert.True(f.Ctrl.is2Fwd, "the cool-down holds the forward window");
        f.Host.StepSeconds(0.5, 1f / 60f);
        Assert.False(f.A.GetBool("Evade_F"));
        // Two more taps inside the cool-down do nothing.
        f.Input.Tap(Key.W);
        // Counted from the evading tap, these two taps are read at about 0.82 s and 0.97 s, both
        // inside the second of cool-down. Their spacing of 0.15 s would otherwise give an evade.
        f.Host.StepSeconds(0.15, 1f / 60f);
        f.Input.Tap(Key.W);
        f.Host.Step(2, 1f / 60f);
        Assert.False(f.A.GetBool("Evade_F"));
        // This brings the time since the evading tap to about 1.6 s, past the cool-down, so both
        // flags must be down again.
        f.Host.StepSeconds(0.6, 1f / 60f);
        Assert.False(f.Ctrl.is2Fwd);
        Assert.False(f.Ctrl.isDoubleTap);
    }

    [Fact]
    public void The_watcher_follows_one_direction_at_a_time()
    {
        var f = new TrainingFlow();
        f.Input.Tap(Key.W);
        f.Step();
        Assert.True(f.Ctrl.isDoubleTap);
        Assert.True(f.Ctrl.is2Fwd);
        // The window opened by W is still running, so S must not open one of its own.
        f.Input.Tap(Key.S);
        f.Step();
        Assert.False(f.Ctrl.is2Back);
    }

    [Fact]
    public void Jump_launches_at_jump_height_and_is_refused_while_jumping_or_landing()
    {
        var f = new TrainingFlow();
        f.Probe.Steps.Clear();
        f.Tap(Key.Space);
        Assert.True(f.A.GetBool("Jump"));
        // The value of jumpHeight is used as the upward launch speed, not as a height to reach.
        Assert.Equal(f.Ctrl.jumpHeight, f.Probe.Steps[^1].velocityY, 3);

        // The bool is cleared only once the jump state plays, so the blend into it has to finish,
        // and one more step lets the controller react.
        f.Until(() => f.State.IsTag("Jump") && !f.A.IsInTransition(0), 1, "the jump state");
        f.Step();
        Assert.False(f.A.GetBool("Jump")); // cleared once the jump plays
        f.Probe.Steps.Clear();
        f.Tap(Key.Space);
        Assert.False(f.A.GetBool("Jump"));
        // A second launch would set the speed back to jumpHeight; being clearly below it shows
        // that the jump simply went on.
        Assert.True(f.Probe.Steps[^1].velocityY < f.Ctrl.jumpHeight - 0.1f);
    }

    [Fact]
    public void Jump_in_a_ledge_jump_sets_the_bool_without_launching()
    {
        var f = new TrainingFlow();
        // The vault state is played directly, so no obstacle is needed in front of the hero.
        f.A.Play("Vault.Low0");
        f.Step();
        f.Probe.Steps.Clear();
        f.Tap(Key.Space);
        Assert.True(f.A.GetBool("Jump") || f.State.IsTag("LedgeJump"));
        Assert.True(f.Probe.Steps[^1].velocityY < 1f);
    }

    [Fact]
    public void On_the_ground_horizontal_velocity_is_removed_every_step()
    {
        var f = new TrainingFlow();
        // The speed is given to the body directly, so a single step has to take it away again.
        f.Ctrl.rb.Velocity = new Vector3(3, 0, 3);
        f.Step();
        Assert.Equal(0f, f.Ctrl.rb.Velocity.X, 3);
        Assert.Equal(0f, f.Ctrl.rb.Velocity.Z, 3);
    }

    [Fact]
    public void Landing_gate_closes_on_leaving_the_ground_and_opens_after_two_tenths_of_air_time()
    {
        var f = new TrainingFlow();
        f.Place(new Vector3(20, 4f, 20));
        f.Probe.Steps.Clear();
        // The hero may still count as grounded right after being placed, so an airborne step must
        // be seen before being grounded means a landing.
        f.Until(() => f.Probe.Steps.Exists(s => !s.grounded) && f.Ctrl.grounded, 2, "landing");
        var air = f.Probe.Steps.FindAll(s => !s.grounded);
        Assert.False(air[0].canLand);
        // If the gate never opened, the index would be -1 and the next line would throw, which
        // also fails the test.
        int opened = air.FindIndex(s => s.canLand);
        // The gate opens on the first step at or past 0.2 s, so the reading may overshoot by up to
        // a step.
        Assert.InRange(air[opened].groundTime, 0.2f - 1e-4f, 0.22f);
        Assert.All(air, s => Assert.True(s.groundTime <= 0.32f + 1e-4f, "the timer stops a little over 0.3 s"));
        f.Step();
        Assert.Equal(0f, f.Ctrl.groundTime); // landed with the gate open: reset
    }

    [Fact]
    public void After_a_short_hop_the_timer_goes_on_counting_on_the_ground_up_to_four_tenths()
    {
        var f = new TrainingFlow();
        f.Place(new Vector3(20, 0.75f, 20)); // a drop just past the probe's reach
        f.Probe.Steps.Clear();
        f.Until(() => f.Probe.Steps.Exists(s => !s.grounded) && f.Ctrl.grounded, 2, "a short hop");
        Assert.False(f.A.GetBool("CanLand"));
        // Landing before 0.2 s leaves the gate closed. From then on the limit is 0.4 s instead of
        // 0.2 s, so the hero becomes ready to land again only after a longer wait.
        float landedAt = f.Ctrl.groundTime;
        Assert.True(landedAt < 0.2f);
        f.Until(() => f.A.GetBool("CanLand"), 1, "the gate to open on the ground");
        Assert.InRange(f.Ctrl.groundTime, 0.4f - 1e-4f, 0.42f);
    }

    // Columns: key, the gait bool it sets.
    public static TheoryData<Key, string> Gaits => new()
    {
        { Key.X, "Walking" },
        { Key.LeftShift, "Sprinting" },
        { Key.V, "Sneaking" },
    };

    [Theory]
    [MemberData(nameof(Gaits))]
    public void A_gait_key_turns_its_gait_on_alone_and_off_again_once_it_plays(Key key, string gait)
    {
        var f = new TrainingFlow();
        // Another gait is switched on beforehand, so the key has something to switch off:
        // Sprinting in the case of Walking, and Walking in the cases of Sprinting and Sneaking.
        f.A.SetBool("Walking", gait != "Walking");
        f.A.SetBool("Sprinting", gait != "Sprinting" && gait == "Walking");
        f.Tap(key);
        Assert.True(f.A.GetBool(gait));
        foreach (var other in new[] { "Walking", "Sprinting", "Sneaking" })
            if (other != gait) Assert.False(f.A.GetBool(other));
        // The second tap turns the gait off only once its state plays, so the blend is given time
        // to finish.
        f.Seconds(0.6);
        f.Tap(key);
        Assert.False(f.A.GetBool(gait));
    }

    [Fact]
    public void Balancing_follows_the_ground_layer()
    {
        // The hero starts 0.3 above the beam and drops onto it, so the ground probe reports the
        // beam's layer after a few steps.
        var f = new TrainingFlow(TrainingGroundScene.BeamStart + new Vector3(0, 0.3f, 2f));
        f.Step(10);
        Assert.Equal(HeroCtrl.ClimbLayer, f.Ctrl.groundHit.Layer);
        Assert.True(f.A.GetBool("Balancing"));
        f.Seconds(0.5);
        Assert.True(f.State.IsTag("Balance"));

        // Counter-check on open ground, where the bool must stay off.
        var off = new TrainingFlow(new Vector3(20, 0, 20));
        Assert.False(off.A.GetBool("Balancing"));
    }

    // Columns: the key, and how the hero is set up so that the key ends the step at once.
    public static TheoryData<Key, string> StepEnders => new()
    {
        { Key.C, "no weapon" },
        { Key.Z, "flying off" },
        { Key.E, "climbing off" },
    };

    [Theory]
    [MemberData(nameof(StepEnders))]
    public void Some_keys_end_the_base_step_at_once(Key key, string setup)
    {
        var f = new TrainingFlow();
        if (setup == "no weapon") f.Ctrl.weaponState = WeaponState.None;
        if (setup == "flying off") f.Ctrl.canFly = false;
        if (setup == "climbing off") f.Ctrl.canClimb = false;
        f.Probe.Steps.Clear();
        // Jump, a direction and a mouse turn arrive in the same step as the key. If the step went
        // on after the key, the jump bool, the tap watcher or the yaw would show it.
        f.Input.Tap(key).Tap(Key.Space).Tap(Key.W).MoveMouse(new Vector2(300, 0));
        // Turning is allowed and the idle orbit switched off, so an unchanged yaw is due to the
        // early end of the step and not to a locked rotation.
        f.Ctrl.canRotate = true;
        f.Camera.useIdleOrbit = false;
        float yaw = f.Ctrl.Transform.EulerAngles.Y;
        f.Step();
        Assert.False(f.A.GetBool("Jump"));
        Assert.False(f.Ctrl.isDoubleTap);
        Assert.Equal(yaw, f.Ctrl.Transform.EulerAngles.Y, 3);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
    }

    [Fact]
    public void Q_and_C_in_one_step_only_cycle_the_weapon()
    {
        var f = new TrainingFlow();
        Assert.Equal(WeaponState.Sword, f.Ctrl.weaponState);
        // Q moves the choice from Sword to Bow and ends the step. Had C been read too, the hero
        // would have begun to draw the weapon, which the last two checks rule out.
        f.Input.Tap(Key.Q).Tap(Key.C);
        f.Step();
        Assert.Equal(WeaponState.Bow, f.Ctrl.weaponState);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.False(f.A.GetBool("Bow"));
    }

    // Columns: key, the bool it sets, the int "RandomM" wanted (-1: not looked at), the tag of the state that plays.
    public static TheoryData<Key, string, int, string> Actions => new()
    {
        { Key.H, "Dance", 1, "Dance" },
        { Key.J, "Dance", 2, "Dance" },
        { Key.K, "Dance", 3, "Dance" },
        { Key.L, "Pull", -1, "Action" },
        { Key.P, "Push", -1, "Action" },
        { Key.G, "Throw", -1, "Action" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Action_keys_play_their_state_and_the_bool_is_cleared_once_it_plays(Key key, string boolName, int randomM, string tag)
    {
        var f = new TrainingFlow();
        f.Tap(key);
        Assert.True(f.A.GetBool(boolName));
        // The three dances share one bool, and this number picks which of them plays.
        if (randomM >= 0) Assert.Equal(randomM, f.A.GetInteger("RandomM"));
        f.Until(() => f.State.IsTag(tag) && !f.A.IsInTransition(0), 1, tag);
        f.Step();
        Assert.False(f.A.GetBool(boolName));
    }

    [Fact]
    public void Punches_need_a_selected_weapon_and_chain_while_the_button_is_held()
    {
        var f = new TrainingFlow();
        f.Ctrl.weaponState = WeaponState.None;
        f.Input.Tap(MouseButton.Left);
        f.Step();
        Assert.False(f.A.GetBool("Attack1"));

        // A step without a click lets the refused tap pass, so that it cannot count once a weapon
        // is selected.
        f.Step();
        f.Ctrl.weaponState = WeaponState.Sword; // selected, still on the back
        f.Input.Hold(MouseButton.Left);
        f.Step();
        Assert.True(f.A.GetBool("Attack1"));
        // The button is held throughout, and that alone carries the combo from the first punch to
        // the second.
        f.Until(() => f.State.IsName("PunchCombo.Punch2"), 2, "the second punch");
        f.Input.Release(MouseButton.Left);
        f.Until(() => !f.A.GetBool("Attack1"), 1, "the combo to end");
    }
}
