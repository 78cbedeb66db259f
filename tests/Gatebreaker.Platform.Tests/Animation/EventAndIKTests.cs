/*
 * Tests two things an animator does while it plays a state: calling methods by name at marked
 * moments, and letting a component correct the pose through IK. WithEvent and IKRig build a
 * controller and a fixture whose callback adds the observing component; a test then steps frames,
 * 1/60 s long unless it passes a dt, and reads recorded calls or bone positions. Tests that place
 * a goal step one frame first, because goals are set relative to the animated pose.
 */
using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

public class EventAndIKTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<float> Calls = new();
        public void showNextCutSceneText(float hideDelay) => Calls.Add(hideDelay);
        /// <summary>
        /// Private and without a parameter, yet the event must still reach it. The -1 marks the
        /// call, as no event argument used here is negative.
        /// </summary>
        private void Step() => Calls.Add(-1f);
        public void Broken(float _) => throw new InvalidOperationException("boom");
    }

    private static (AnimationFixture f, Listener l) WithEvent(bool loop, params (float t, string fn, float arg)[] events)
    {
        var c = new AnimatorController("Events");
        // Event times are fractions of the state's length; the 1 s clip makes them equal to
        // seconds.
        var s = c.AddLayer("Base").StateMachine.AddState("Play", AnimationFixture.Clip("scene", 1f, loop));
        foreach (var e in events) s.AddEvent(e.t, e.fn, e.arg);
        Listener l = null!;
        var f = new AnimationFixture(c, o => l = o.AddComponent<Listener>());
        return (f, l);
    }

    // Moments at 0.5, 1.5, 2.5 s of a 1 s loop, stepped with small and with jumping frames.
    [Theory]
    [InlineData(1f / 60f, 180, 3)]
    [InlineData(0.3f, 10, 3)]
    [InlineData(0.45f, 7, 3)]
    [InlineData(0.7f, 2, 1)]
    [InlineData(1.2f, 2, 2)]
    public void A_looping_event_fires_once_per_pass_even_when_a_frame_jumps_over_its_moment(float dt, int frames, int expected)
    {
        // With dt 0.7 two frames end at 0.7 and 1.4 s and pass just the moment at 0.5, so one
        // call; with 1.2 they end at 1.2 and 2.4 s and pass 0.5 and 1.5, so two.
        var (f, l) = WithEvent(true, (0.5f, "showNextCutSceneText", 4f));
        f.Step(frames, dt);
        Assert.Equal(expected, l.Calls.Count);
        Assert.All(l.Calls, v => Assert.Equal(4f, v));
    }

    [Fact]
    public void Events_of_a_state_played_once_fire_once_each_in_time_order_including_its_start()
    {
        // The events are added out of order to show that firing follows time, not insertion. The
        // 200 frames run to 3.3 s on a 1 s clip, so a repeat after the end would show up as extra
        // calls.
        var (f, l) = WithEvent(false, (0.8f, "showNextCutSceneText", 2f), (0f, "showNextCutSceneText", 1f), (0.4f, "Step", 0f));
        f.Step(200);
        Assert.Equal([1f, -1f, 2f], l.Calls);
    }

    [Fact]
    public void A_failing_receiver_is_reported_and_an_event_without_receiver_warns_once()
    {
        // Two seconds are two passes: Broken throws twice and is logged twice, while the missing
        // Nobody is logged once for both. The event at 0.75 comes last in each pass, so its two
        // calls prove that the failures do not stop later events.
        var (f, l) = WithEvent(true, (0.25f, "Broken", 0f), (0.5f, "Nobody", 0f), (0.75f, "showNextCutSceneText", 1f));
        f.Step(120);
        Assert.Equal(2, l.Calls.Count);
        Assert.Equal(2, f.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Broken") && e.Message.Contains("boom")));
        Assert.Single(f.Engine.Log.Entries, e => e.Message.Contains("'Nobody'"));
    }

    private sealed class FootPlanter : Behaviour, IAnimatorIKHandler
    {
        public Vector3 LeftGoal, RightGoal;
        public float Weight = 1f;
        public bool Feet;
        public float Lower;
        public Vector3? LookAt;
        public readonly List<int> Layers = new();

        public void OnAnimatorIK(int layerIndex)
        {
            Layers.Add(layerIndex);
            var a = GetComponent<Animator>()!;
            // The numbers 1 and 2 are the positions of the Feet and Look layers in IKRig;
            // reordering the layers there breaks these checks.
            if (layerIndex == 1 && Feet)
            {
                a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, Weight);
                a.SetIKPosition(AvatarIKGoal.LeftFoot, LeftGoal);
                a.SetIKPositionWeight(AvatarIKGoal.RightFoot, Weight);
                a.SetIKPosition(AvatarIKGoal.RightFoot, RightGoal);
                // Reads the current value and subtracts, so the drop stays at Lower over many
                // frames only because the animator starts each one from the animated pose.
                a.BodyPosition -= new Vector3(0, Lower, 0);
            }
            if (layerIndex == 2 && LookAt is { } p)
            {
                a.SetLookAtPosition(p);
                a.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0f);
            }
        }
    }

    private static (AnimationFixture f, FootPlanter ik) IKRig()
    {
        var c = new AnimatorController("IK");
        // A standing pose with slightly bent knees, so the solver keeps the bend side the animation gives.
        var stand = new AnimationClip("stand", 1f, true)
            .Rotate(HumanBone.LeftUpperLeg, (0f, new Vector3(-10, 0, 0)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, new Vector3(20, 0, 0)))
            .Rotate(HumanBone.RightUpperLeg, (0f, new Vector3(-10, 0, 0)))
            .Rotate(HumanBone.RightLowerLeg, (0f, new Vector3(20, 0, 0)));
        c.AddLayer("Base").StateMachine.AddState("Stand", stand);
        // Weight 0 and an empty state: the layer adds no pose and is there to get its IK callback.
        c.AddLayer("Feet", 0f, ikPass: true).StateMachine.AddState("Empty");
        c.AddLayer("Look", 0f, ikPass: true).StateMachine.AddState("Empty");
        FootPlanter ik = null!;
        var f = new AnimationFixture(c, o => ik = o.AddComponent<FootPlanter>());
        return (f, ik);
    }

    [Theory]
    [InlineData(0.0f, 0.30f, 0.0f)]   // onto a step
    [InlineData(0.15f, 0.10f, 0.2f)]  // forward and out
    [InlineData(-0.1f, 0.25f, -0.15f)]
    public void A_foot_reaches_its_IK_goal(float x, float y, float z)
    {
        var (f, ik) = IKRig();
        f.Step(1);
        var left = f.Bone(HumanBone.LeftFoot).Position;
        // Offset from the foot as the first step posed it. The right goal is that foot's own
        // place, which checks that solving one leg leaves the other planted.
        ik.LeftGoal = left + new Vector3(x, y, z);
        ik.Feet = true;
        ik.RightGoal = f.Bone(HumanBone.RightFoot).Position;
        f.Step(1);
        Assert.True(Vector3.Distance(ik.LeftGoal, f.Bone(HumanBone.LeftFoot).Position) < 1e-3f,
            $"foot at {f.Bone(HumanBone.LeftFoot).Position}, goal {ik.LeftGoal}");
        Assert.True(Vector3.Distance(ik.RightGoal, f.Bone(HumanBone.RightFoot).Position) < 1e-3f);
        // The knee still bends forward.
        var knee = f.Bone(HumanBone.LeftLowerLeg).Position;
        var hip = f.Bone(HumanBone.LeftUpperLeg).Position;
        // On a straight leg the knee would lie on the line from hip to goal; a larger Z than the
        // midpoint means it points to +Z, the facing direction.
        var mid = (hip + ik.LeftGoal) / 2;
        Assert.True(knee.Z > mid.Z, "knee bends forward");
    }

    [Fact]
    public void A_goal_weight_of_one_half_goes_half_way_and_nothing_piles_up_over_frames()
    {
        var (f, ik) = IKRig();
        f.Step(1);
        var start = f.Bone(HumanBone.LeftFoot).Position;
        ik.Weight = 0.5f;
        ik.Feet = true;
        ik.LeftGoal = start + new Vector3(0, 0.2f, 0);
        ik.RightGoal = f.Bone(HumanBone.RightFoot).Position;
        // Five frames expose feedback: starting from the previous result would give 0.1, 0.15,
        // 0.175 and so on toward 0.2, while starting from the animated pose stays at 0.1.
        f.Step(5);
        Assert.True(Vector3.Distance(start + new Vector3(0, 0.1f, 0), f.Bone(HumanBone.LeftFoot).Position) < 1e-3f);
    }

    [Fact]
    public void A_goal_that_is_not_a_number_is_ignored_and_the_frame_goes_on()
    {
        var (f, ik) = IKRig();
        f.Step(1);
        var left = f.Bone(HumanBone.LeftFoot).Position;
        var right = f.Bone(HumanBone.RightFoot).Position;
        ik.LeftGoal = new Vector3(float.NaN, 0, 0);
        ik.RightGoal = right + new Vector3(0, 0.2f, 0);
        ik.LookAt = new Vector3(0, float.PositiveInfinity, 0);
        ik.Feet = true;
        f.Step(3);
        // Exact equality, since an ignored goal must leave the foot where the animation puts it; a
        // NaN that leaked into the bones would fail here too.
        Assert.Equal(left, f.Bone(HumanBone.LeftFoot).Position);
        Assert.True(Vector3.Distance(right + new Vector3(0, 0.2f, 0), f.Bone(HumanBone.RightFoot).Position) < 1e-3f, "the other goal still holds");
        Assert.True(Euler.Angle(f.Bone(HumanBone.Head).Forward, Vector3.UnitZ) < 0.01f);
    }

    [Fact]
    public void Lowering_the_body_position_moves_the_hips_each_frame_from_the_animated_pose()
    {
        var (f, ik) = IKRig();
        f.Step(1);
        float hips = f.Bone(HumanBone.Hips).Position.Y;
        // Weight 0 switches the foot goals off, as they are still at the zero vector. A drop that
        // added up would reach 3 m after ten frames.
        ik.Weight = 0f;
        ik.Lower = 0.3f;
        ik.Feet = true;
        f.Step(10);
        Assert.Equal(hips - 0.3f, f.Bone(HumanBone.Hips).Position.Y, 1e-4f);
    }

    [Fact]
    public void The_IK_pass_runs_for_each_IK_layer_in_order_after_the_pose()
    {
        var (f, ik) = IKRig();
        f.Step(2);
        Assert.Equal([1, 2, 1, 2], ik.Layers);
    }

    [Fact]
    public void The_look_at_turns_chest_and_head_toward_the_point()
    {
        var (f, ik) = IKRig();
        f.Step(1);
        var head = f.Bone(HumanBone.Head);
        // The point lies about 58 degrees off +Z, far enough for the chest to show more than 10
        // degrees of the turn.
        var target = head.Position + new Vector3(3f, 1f, 2f);
        ik.LookAt = target;
        f.Step(1);
        Assert.True(Euler.Angle(head.Forward, target - head.Position) < 0.5f, $"head looks along {head.Forward}");
        Assert.True(Euler.Angle(f.Bone(HumanBone.Chest).Forward, Vector3.UnitZ) > 10f, "the chest takes part of the turn");
        ik.LookAt = null;
        f.Step(1);
        Assert.True(Euler.Angle(head.Forward, Vector3.UnitZ) < 0.01f, "no look-at set: the animated pose");
    }

    [Fact]
    public void Skeleton_is_about_one_point_eight_tall_with_feet_at_the_ground_and_a_bone_named_head()
    {
        var (f, _) = IKRig();
        var head = f.Character.Transform.FindDescendant("head");
        Assert.Same(f.Bone(HumanBone.Head), head);
        Assert.InRange(head!.Position.Y, 1.55f, 1.7f);
        Assert.InRange(f.Bone(HumanBone.LeftFoot).Position.Y, 0.03f, 0.12f);
        Assert.True(f.Bone(HumanBone.LeftUpperArm).Position.X < 0 && f.Bone(HumanBone.RightUpperArm).Position.X > 0, "left is -X");
        Assert.True(f.Skeleton.IsComplete);
    }
    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.1f)]
    public void A_scaled_build_keeps_the_feet_on_the_ground_and_scales_the_height(float factor)
    {
        var engine = new Engine(new EngineOptions());
        var o = engine.CreateObject("Tall");
        var bones = HumanoidSkeleton.Build(o, HumanoidProportions.Default.Scaled(factor));
        var normal = HumanoidSkeleton.Build(engine.CreateObject("Normal"));
        // Heights are compared with a default build: with the ground at zero, scaling the foot
        // height by the same factor keeps the sole on it.
        Assert.Equal(normal[HumanBone.Head]!.Position.Y * factor, bones[HumanBone.Head]!.Position.Y, 1e-4f);
        Assert.Equal(normal[HumanBone.LeftFoot]!.Position.Y * factor, bones[HumanBone.LeftFoot]!.Position.Y, 1e-4f);
    }
}
