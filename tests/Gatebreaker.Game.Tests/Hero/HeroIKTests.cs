/*
 * Checks how the hero's pose adapts to its surroundings: feet planted on uneven ground, and a head
 * that turns toward the camera's view in combat. The foot tests compare the goals given to the
 * animator with the heights the bones really reach, and they watch the weight of animator layer 1,
 * which rises and falls with the placement. The head tests switch off the camera's own behaviour
 * and pose it by hand, so that the view is known. Several tests run a second hero under one
 * changed condition, so that a difference can be put down to that condition.
 */
using System.Numerics;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroIKTests
{
    // Facing +X across the platform's stairs (they climb along +Z in steps of 0.25): the left foot is over step 4
    // (top 1.25), the right one over step 3 (top 1.0).
    private static readonly Vector3 AcrossSteps = new(14f, 1.25f, 7.0f);

    /// <summary>
    /// Reads where the posed bone really is, as opposed to `GetIKPosition`, which returns only the
    /// goal. Both are needed to tell a wrong goal from a goal that was not reached.
    /// </summary>
    private static float FootHeight(TrainingFlow f, HumanBone foot) => f.A.Humanoid![foot]!.Position.Y;

    [Fact]
    public void On_flat_ground_the_feet_are_left_alone()
    {
        var f = new TrainingFlow();
        f.Seconds(1);
        // The layer must be fully on here; otherwise the missing goals below would only show that
        // the placement was inactive.
        Assert.True(f.A.GetLayerWeight(1) >= 1f);
        // No goal was ever given (the goals of a pass are only set across uneven ground).
        Assert.Equal(Vector3.Zero, f.A.GetIKPosition(AvatarIKGoal.LeftFoot));
        Assert.Equal(Vector3.Zero, f.A.GetIKPosition(AvatarIKGoal.RightFoot));
    }

    [Fact]
    public void Standing_across_a_step_lowers_the_body_and_plants_each_foot_on_its_own_step()
    {
        var f = new TrainingFlow();
        f.Place(AcrossSteps, yaw: 90);
        f.Seconds(1.5);
        Assert.True(f.Ctrl.grounded);
        Assert.True(f.Ctrl.st.IsTag("MoveTree"));
        var left = f.A.GetIKPosition(AvatarIKGoal.LeftFoot);
        var right = f.A.GetIKPosition(AvatarIKGoal.RightFoot);
        // A goal sits 0.09 above the surface that was hit, since it places the ankle and not the
        // sole: 1.34 for the step at 1.25, and 1.09 for the one at 1.0.
        Assert.Equal(1.25f + 0.09f, left.Y, 2);
        Assert.Equal(1.0f + 0.09f, right.Y, 2);
        // The ankles reach their goals (within a couple of centimetres), the lower foot's step included.
        Assert.Equal(left.Y, FootHeight(f, HumanBone.LeftFoot), 1);
        Assert.Equal(right.Y, FootHeight(f, HumanBone.RightFoot), 1);
        // The comparison above rounds to tenths and can let through an error of several
        // centimetres, so the lower foot, which has to reach furthest, gets a tighter bound.
        Assert.True(MathF.Abs(FootHeight(f, HumanBone.RightFoot) - right.Y) < 0.03f, $"right ankle at {FootHeight(f, HumanBone.RightFoot)}");

        // Without the foot placement the lower foot dangles above its step.
        var g = new TrainingFlow();
        // Control hero on the same spot with placement off. Its layer weight falls to 0, and its
        // right ankle stays more than 0.15 above the height that the placed foot reaches.
        g.Ctrl.useIdleFeetPlacement = false;
        g.Place(AcrossSteps, yaw: 90);
        g.Seconds(1.5);
        Assert.Equal(0f, g.A.GetLayerWeight(1));
        Assert.True(FootHeight(g, HumanBone.RightFoot) - (1.0f + 0.09f) > 0.15f);
        // And the body stands higher by the step: the placement lowers it by the difference of the two hits.
        float lowered = FootHeight(g, HumanBone.Hips) - FootHeight(f, HumanBone.Hips);
        Assert.Equal(0.25f, lowered, 1);
    }

    [Fact]
    public void Standing_across_the_ramp_plants_the_uphill_foot_higher()
    {
        // Facing +X across the 15-degree ramp (it climbs along +Z): the left foot is uphill of the right one.
        var f = new TrainingFlow();
        f.Place(new Vector3(10.5f, 1.2f, 5.3f), yaw: 90);
        f.Seconds(1.5);
        Assert.True(f.Ctrl.grounded);
        var left = f.A.GetIKPosition(AvatarIKGoal.LeftFoot);
        var right = f.A.GetIKPosition(AvatarIKGoal.RightFoot);
        // The expected height difference comes from the goals' own spacing along the slope, so the
        // stance width need not be known. Feet 0.2 apart, for example, give 0.2 × tan 15°, about
        // 0.054.
        float rise = (left.Z - right.Z) * MathF.Tan(15f * MathF.PI / 180f);
        Assert.Equal(rise, left.Y - right.Y, 2);
        Assert.True(MathF.Abs(FootHeight(f, HumanBone.LeftFoot) - left.Y) < 0.03f);
        Assert.True(MathF.Abs(FootHeight(f, HumanBone.RightFoot) - right.Y) < 0.03f);
    }

    [Fact]
    public void Starting_to_move_fades_the_layer_out_in_fixed_steps()
    {
        var f = new TrainingFlow();
        f.Seconds(0.5);
        // Sets a known starting weight, because the values expected below depend on it.
        f.A.SetLayerWeight(1, 1f);
        f.Input.Hold(Key.W);
        var weights = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            weights.Add(f.A.GetLayerWeight(1));
        }
        // Each step takes off 0.22, whatever the weight is: 1, 0.78, 0.56, 0.34, 0.12.
        Assert.Equal(0.78f, weights[0], 3);
        Assert.Equal(0.56f, weights[1], 3);
        Assert.Equal(0.34f, weights[2], 3);
        Assert.Equal(0.12f, weights[3], 3);
        // The fifth step takes 0.12 to about -0.10. The fade is a plain subtraction that passes
        // zero, so code reading this weight has to cope with a negative value.
        Assert.True(weights[4] < 0f);
    }

    [Fact]
    public void In_the_air_the_layer_weight_is_left_alone()
    {
        var f = new TrainingFlow();
        // Height 10 keeps the hero airborne for all seven steps, so neither the grounded fade-in
        // nor the fade-out applies.
        f.Place(new Vector3(25, 10, 25));
        f.Step(2);
        f.A.SetLayerWeight(1, 0.5f);
        f.Step(5);
        Assert.Equal(0.5f, f.A.GetLayerWeight(1));
    }

    [Fact]
    public void In_combat_the_head_turns_toward_where_the_camera_looks()
    {
        // Returns the horizontal angle between where the head faces and a point 22 ahead of the
        // camera. Height is dropped from both directions so that pitch does not count.
        static float HeadError(bool combat)
        {
            var f = new TrainingFlow();
            if (combat) { f.Tap(Key.C); f.Seconds(1.5); }
            // Disabled before the camera is posed; otherwise its own update could move it off the
            // 50-degree view during the steps that follow.
            f.Camera.Enabled = false;
            var cam = f.Ctrl.cam!.Transform;
            cam.SetPositionAndRotation(new Vector3(0, 1.7f, -3), Euler.ToQuaternion(0, 50, 0));
            f.Step(3);
            var head = f.A.Humanoid![HumanBone.Head]!;
            var target = cam.Position + cam.Forward * 22f;
            return Euler.Angle(head.Forward with { Y = 0 }, (target - head.Position) with { Y = 0 });
        }
        float inCombat = HeadError(true), onFoot = HeadError(false);
        // The hero on foot gives the angle without a look-at, and combat must beat it by more than
        // 10 degrees.
        Assert.True(inCombat < onFoot - 10f, $"combat {inCombat}, base {onFoot}");
    }

    [Fact]
    public void The_forward_evade_clears_its_bool_in_a_lead_in_and_rolls_on_with_the_head_free_of_the_look_at()
    {
        // Two armed heroes in lockstep whose views are 50 degrees apart: only the look-at can set their heads apart.
        static TrainingFlow Armed(float viewYaw)
        {
            var f = new TrainingFlow();
            f.Tap(Key.C);
            f.Seconds(1.5);
            f.Camera.Enabled = false;
            f.Ctrl.cam!.Transform.SetPositionAndRotation(new Vector3(0, 1.7f, -3), Euler.ToQuaternion(0, viewYaw, 0));
            f.Step(3);
            return f;
        }
        static float HeadApart(TrainingFlow p, TrainingFlow q)
        {
            // The head is measured relative to the body, so a difference in heading between the
            // two heroes is not mistaken for a head turn.
            static Quaternion InBody(TrainingFlow f) => Quaternion.Inverse(f.Ctrl.Transform.Rotation) * f.A.Humanoid![HumanBone.Head]!.Rotation;
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // cap at 1 stops rounding from giving `Acos` an input for which it returns NaN.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(InBody(p), InBody(q))));
            // The dot product gives the cosine of half the angle, hence the doubling: 0.9962 is 5
            // degrees, so the heads are 10 apart.
            return 2f * MathF.Acos(dot) * 180f / MathF.PI;
        }
        var aside = Armed(50f);
        var ahead = Armed(0f);
        Assert.Equal(BaseState.Combat, aside.Ctrl.baseState);
        // Proves that the look-at is working first; without this, heads that agree during the roll
        // would show nothing.
        Assert.True(HeadApart(aside, ahead) > 10f, $"in the stance the heads follow their views: {HeadApart(aside, ahead)}");

        // Two taps of W, nine steps apart, ask for the forward evade. Both heroes get each tap
        // before either one steps, which keeps their animations aligned.
        foreach (var f in new[] { aside, ahead }) f.Input.Tap(Key.W);
        aside.Step(); ahead.Step();
        for (int i = 0; i < 8; i++) { aside.Step(); ahead.Step(); }
        foreach (var f in new[] { aside, ahead }) f.Input.Tap(Key.W);

        bool leadIn = false;
        int rolling = 0;
        // Runs until the roll has started and ended again, or for 100 steps at most, so a roll
        // that never comes ends in a failed check and not in an endless loop.
        for (int i = 0; i < 100 && !(rolling > 0 && !aside.State.IsTag("Evade_F")); i++)
        {
            aside.Step(); ahead.Step();
            if (aside.State.IsTag("Evade")) leadIn = true;
            if (!aside.State.IsTag("Evade_F")) continue;
            Assert.True(leadIn, "the roll comes after the lead-in");
            Assert.False(aside.A.GetBool("Evade_F"), "the lead-in's clean-up cleared the bool");
            // The heads are compared only once the other hero is past 0.3 of its roll; earlier
            // frames are not held to the 1-degree limit.
            if (ahead.State.IsTag("Evade_F") && ahead.State.NormalizedTime > 0.3f)
                Assert.True(HeadApart(aside, ahead) < 1f, $"heads apart by {HeadApart(aside, ahead)} at {aside.State.NormalizedTime}");
            rolling++;
        }
        // The checks in the loop run only while rolling, so this makes sure they ran on more than
        // ten frames.
        Assert.True(rolling > 10, $"rolled for {rolling} frames");
        Assert.False(aside.A.GetBool("Evade_F"));
        Assert.False(aside.State.IsTag("Evade"));
        aside.Seconds(1); // no second roll from a bool left behind
        Assert.False(aside.State.IsTag("Evade") || aside.State.IsTag("Evade_F"));
    }
}
