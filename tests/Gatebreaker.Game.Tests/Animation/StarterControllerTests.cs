/*
 * Runs a humanoid character on the controller made by StarterController.Create and checks where
 * its root, its feet and its state machine are after a counted number of frames. Each test builds
 * its own Rig, sets animator parameters, steps at 60 frames a second and then reads the state of
 * layer 0 or a bone position, so nothing carries over from one test to the next. The frame counts
 * are times: long enough for the expected state to be reached, short enough that it has not yet
 * been left.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Animation;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Tests.Animation;

public class StarterControllerTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig() : HumanoidFixture(StarterController.Create(), dt: Dt)
    {
        public GameObject Hero => Character;
        public HumanoidDescription Bones => Skeleton;
        public AnimatorStateInfo State => Animator.GetCurrentAnimatorStateInfo(0);
        public void Step(int frames) => StepFrames(frames);
    }

    [Theory]
    [InlineData(0.5f, HumanoidClips.WalkSpeed)]
    [InlineData(1f, HumanoidClips.RunSpeed)]
    [InlineData(0f, 0f)]
    public void Locomotion_moves_the_root_at_the_gait_pace(float axis, float speed)
    {
        var r = new Rig();
        r.Animator.SetFloat(StarterController.AxisY, axis);
        // A second of settling, so that the start-up is not counted in the distance measured from
        // z0.
        r.Step(60);
        float z0 = r.Hero.Transform.Position.Z;
        r.Step(120);
        // 120 frames at 1/60 s are 2 s, so the root must have gone twice the speed along Z, to
        // within 2 cm; with the axis at 0 it must stay where it is.
        Assert.Equal(2f * speed, r.Hero.Transform.Position.Z - z0, 0.02f);
        Assert.True(r.State.IsName(StarterController.MoveTree) && r.State.IsTag(StarterController.MoveTreeTag));
    }

    [Fact]
    public void The_walk_puts_each_foot_forward_in_turn_and_keeps_the_feet_above_the_ground()
    {
        var r = new Rig();
        r.Animator.SetFloat(StarterController.AxisY, 0.5f);
        float minY = float.MaxValue, maxLead = 0f, minLead = 0f;
        for (int i = 0; i < 120; i++)
        {
            r.Step(1);
            var root = r.Hero.Transform;
            // In the root's own space the character's travel drops out, and the Z difference is
            // purely one foot's lead over the other.
            var l = root.InverseTransformPoint(r.Bones[HumanBone.LeftFoot]!.Position);
            var rt = root.InverseTransformPoint(r.Bones[HumanBone.RightFoot]!.Position);
            minY = MathF.Min(minY, MathF.Min(l.Y, rt.Y));
            maxLead = MathF.Max(maxLead, l.Z - rt.Z);
            minLead = MathF.Min(minLead, l.Z - rt.Z);
        }
        // The lead must pass 0.3 both ways; a gait that keeps the same foot in front leaves one of
        // the two at 0 and fails.
        Assert.True(maxLead > 0.3f && minLead < -0.3f, $"stride {minLead}..{maxLead}");
        Assert.True(minY > -0.03f, $"a foot sank to {minY}");
    }

    [Fact]
    public void A_hit_plays_the_reaction_once_and_returns_to_locomotion()
    {
        var r = new Rig();
        r.Step(5);
        r.Animator.SetTrigger(StarterController.Hit);
        r.Step(10);
        Assert.True(r.State.IsTag("Hit"));
        r.Step(40);
        Assert.True(r.State.IsName(StarterController.MoveTree));
        // The trigger must have been used up, or it would set off a second reaction.
        Assert.False(r.Animator.GetTrigger(StarterController.Hit));
    }

    [Fact]
    public void A_jump_goes_through_the_air_states_and_lands()
    {
        var r = new Rig();
        r.Animator.SetBool(StarterController.Jump, true);
        r.Step(10);
        Assert.True(r.State.IsName(StarterController.JumpState));
        r.Animator.SetBool(StarterController.Jump, false);
        r.Animator.SetBool(StarterController.Grounded, false);
        // A full second without ground must end in the fall; the landing is expected only once
        // Grounded is true again.
        r.Step(60);
        Assert.True(r.State.IsTag("Fall"));
        r.Animator.SetBool(StarterController.Grounded, true);
        r.Step(12);
        Assert.True(r.State.IsTag("Land"));
        r.Step(40);
        Assert.True(r.State.IsName(StarterController.MoveTree));
    }

    [Fact]
    public void Death_lays_the_body_down_and_hits_no_longer_react()
    {
        var r = new Rig();
        r.Animator.SetBool(StarterController.Dead, true);
        r.Step(150);
        // The hit comes 2.5 s into the death, and the state must still be the death ten frames
        // later.
        r.Animator.SetTrigger(StarterController.Hit);
        r.Step(10);
        Assert.True(r.State.IsName(StarterController.DeathState));
        Assert.True(r.Bones[HumanBone.Hips]!.Position.Y < 0.3f);
    }

    [Fact]
    public void Every_clip_binds_to_the_skeleton_without_a_warning_and_has_the_hero_layer_layout()
    {
        var r = new Rig();
        r.Step(1);
        Assert.DoesNotContain(r.Engine.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(3, r.Animator.LayerCount);
        Assert.Equal("FeetIK", r.Animator.GetLayerName(StarterController.FeetLayer));
        Assert.Equal("LookIK", r.Animator.GetLayerName(StarterController.LookLayer));
    }
}
