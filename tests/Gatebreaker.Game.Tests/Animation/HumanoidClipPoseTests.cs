/*
 * Freezes single clips at chosen moments and checks where the bones end up. Pose builds a new
 * engine, skeleton and one-state controller, evaluates the clip once and returns a lookup from
 * bone to position; the tests compare those positions with bounds. The axes are the character's
 * own: Y is up, Z is ahead and X is to its right. Poses share no engine, so two moments can be
 * compared side by side.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Animation;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Tests.Animation;

/// <summary>Each starter clip held at a moment on the standard skeleton: the pose says what the clip is meant to show.</summary>
public class HumanoidClipPoseTests
{
    /// <summary>
    /// The names let theory rows and failure messages identify a clip; Pose looks them up here, so
    /// a clip needs an entry before it can be tested.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> Clips = new()
    {
        ["Idle"] = HumanoidClips.Idle, ["Walk"] = HumanoidClips.Walk, ["Run"] = HumanoidClips.Run,
        ["Jump"] = HumanoidClips.Jump, ["Fall"] = HumanoidClips.Fall, ["Land"] = HumanoidClips.Land,
        ["Punch"] = HumanoidClips.Punch, ["HitReaction"] = HumanoidClips.HitReaction, ["Death"] = HumanoidClips.Death,
    };

    /// <summary>Bone positions in the character's space with the clip held at <paramref name="normalizedTime"/>.</summary>
    private static Func<HumanBone, Vector3> Pose(string clip, float normalizedTime)
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        var c = new AnimatorController("Hold");
        // A single state without transitions keeps the clip from blending with anything or being
        // left.
        c.AddLayer("Base").StateMachine.AddState("Hold", Clips[clip]);
        HumanoidDescription bones = null!;
        Animator animator = null!;
        engine.Build(() =>
        {
            var o = engine.CreateObject("Model");
            bones = HumanoidSkeleton.Build(o);
            animator = o.AddComponent<Animator>();
            animator.Controller = c;
            // Without root motion the model stays at the origin, so world positions are also
            // positions in the character's space.
            animator.ApplyRootMotion = false;
        });
        animator.Play("Hold", 0, normalizedTime);
        // A step of zero length applies the pose without moving the clip past the requested time.
        host.Step(1, 0f);
        // Positions are read when the lookup is called, not here. They stay fixed because nothing
        // steps this engine again.
        return b => bones[b]!.Position;
    }

    /// <summary>
    /// Times are fractions of the clip's length. Only moments meant to have ground contact belong
    /// here, so Jump is listed up to its crouch at 0.18 and Fall is absent.
    /// </summary>
    public static TheoryData<string, float> GroundedMoments => new()
    {
        { "Idle", 0f }, { "Idle", 0.5f }, { "Walk", 0f }, { "Walk", 0.25f }, { "Walk", 0.5f }, { "Walk", 0.75f },
        { "Run", 0f }, { "Run", 0.5f }, { "Jump", 0f }, { "Jump", 0.18f }, { "Land", 0f }, { "Land", 0.3f }, { "Land", 1f },
        { "Punch", 0f }, { "Punch", 0.45f }, { "HitReaction", 0.2f },
    };

    [Theory]
    [MemberData(nameof(GroundedMoments))]
    public void On_the_ground_the_lower_foot_stays_near_the_ground_and_none_sinks(string clip, float t)
    {
        var p = Pose(clip, t);
        float left = p(HumanBone.LeftFoot).Y, right = p(HumanBone.RightFoot).Y;
        // Only the lower foot is bounded, since the other may be lifted in a stride. Heights of
        // 0.08 and 0.30 pass both checks, because the smaller, 0.08, lies between -0.03 and 0.16.
        Assert.True(MathF.Min(left, right) > -0.03f, $"{clip}@{t}: a foot sinks to {MathF.Min(left, right):0.000}");
        Assert.True(MathF.Min(left, right) < 0.16f, $"{clip}@{t}: both feet float, lower at {MathF.Min(left, right):0.000}");
    }

    [Fact]
    public void The_punch_drives_the_right_fist_straight_ahead_at_shoulder_height()
    {
        var p = Pose("Punch", 0.45f);
        var fist = p(HumanBone.RightHand);
        // Reach is measured along Z and height along Y, so a punch that swings upward or sideways
        // fails one of the two checks.
        Assert.True(fist.Z > 0.4f, $"fist at {fist}");
        Assert.InRange(fist.Y, 1.2f, 1.55f);
    }

    [Fact]
    public void The_jump_crouches_then_throws_the_arms_up()
    {
        // The crouch is read from the hips at 0.18, and the raised arms from a later moment of the
        // same clip, 0.4.
        Assert.True(Pose("Jump", 0.18f)(HumanBone.Hips).Y < 0.85f);
        var up = Pose("Jump", 0.4f);
        Assert.True(up(HumanBone.LeftHand).Y > 1.6f && up(HumanBone.RightHand).Y > 1.6f, $"hands at {up(HumanBone.LeftHand)}");
    }

    [Fact]
    public void Falling_holds_the_arms_out_to_the_sides()
    {
        var p = Pose("Fall", 0.25f);
        // Left is negative X, so the two hands need opposite signs; crossed arms would fail even
        // if they were stretched out.
        Assert.True(p(HumanBone.LeftHand).X < -0.45f && p(HumanBone.RightHand).X > 0.45f, $"hands {p(HumanBone.LeftHand)} {p(HumanBone.RightHand)}");
    }

    [Fact]
    public void A_hit_throws_the_head_back()
    {
        // Backward is smaller Z. The head is compared with its place at the clip's start, so the
        // check does not depend on how the skeleton holds it at rest.
        Assert.True(Pose("HitReaction", 0.2f)(HumanBone.Head).Z < Pose("HitReaction", 0f)(HumanBone.Head).Z - 0.05f);
    }

    [Fact]
    public void Death_ends_lying_on_the_back()
    {
        var p = Pose("Death", 1f);
        Assert.True(p(HumanBone.Hips).Y < 0.3f);
        Assert.True(p(HumanBone.Head).Y < 0.45f, $"head at {p(HumanBone.Head)}");
        // Low hips and head would also fit a fall forward; the negative Z of the head tells that
        // the body lies on its back.
        Assert.True(p(HumanBone.Head).Z < -0.5f, $"fell backward: head at {p(HumanBone.Head)}");
    }

    [Theory]
    [InlineData("Walk")]
    [InlineData("Run")]
    public void A_gait_swings_each_arm_against_its_leg(string clip)
    {
        var p = Pose(clip, 0f); // left foot strikes ahead
        // The feet are 0.2 apart at least, so the moment is a real stride and the arm check below
        // is not made on a near-standing pose.
        Assert.True(p(HumanBone.LeftFoot).Z > p(HumanBone.RightFoot).Z + 0.2f);
        Assert.True(p(HumanBone.RightHand).Z > p(HumanBone.LeftHand).Z, "the right arm swings forward with the left leg");
    }
}
