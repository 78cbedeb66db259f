/*
 * Tests what an animator does to transforms as it plays: root motion, culling, blend trees, layer
 * masks and curves that address transforms by path. A playing test builds a controller in code,
 * hands it to a fixture or to an Animator on a plain engine, steps frames of 1/60 s and compares
 * transforms with values worked out from time and speed. The weight tests call ComputeWeights
 * directly and need no engine. Watched adds a renderer and a camera for the culling tests, whose
 * arrange callback changes what the camera can see.
 */
using Gatebreaker.Platform.Rendering;
using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

public class MotionTests
{
    private static AnimatorController Walker(float clipLength = 1f)
    {
        var c = new AnimatorController("Walker");
        // The vector is a speed in metres per second, not a distance per pass: at 1.2 the
        // character covers the same ground whatever the clip length.
        c.AddLayer("Base").StateMachine.AddState("Walk", AnimationFixture.Clip("walk", clipLength, true, 0f, new Vector3(0, 0, 1.2f)));
        return c;
    }

    [Theory]
    [InlineData(1f, 1.2f)]
    [InlineData(2f, 2.4f)]
    [InlineData(0.5f, 0.6f)]
    public void Root_motion_is_scaled_by_playback_speed(float speed, float expectedMetres)
    {
        var f = new AnimationFixture(Walker());
        f.Animator.Speed = speed;
        f.Step(60);
        Assert.Equal(expectedMetres, f.Character.Transform.Position.Z, 0.01f);
        Assert.Equal(0f, f.Character.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Root_motion_keeps_its_pace_across_loop_boundaries_and_follows_the_facing()
    {
        var f = new AnimationFixture(Walker(clipLength: 0.4f));
        f.Character.Transform.Rotation = Euler.ToQuaternion(0, 90, 0); // facing +X
        // At 1.2 m/s the path is 3.0 m. A jump back or a lost frame at the six loop seams would
        // show in X, and motion applied in world axes would show in Z.
        f.Step(150); // 2.5 s: six and a quarter passes
        var p = f.Character.Transform.Position;
        Assert.Equal(3.0f, p.X, 0.01f);
        Assert.Equal(0f, p.Z, 0.01f);
    }

    private sealed class TakesRootMotion : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 Sum;
        public int Calls;

        public void OnAnimatorMove()
        {
            var a = GetComponent<Animator>()!;
            // Sums the per-frame motion the animator offers instead of applying it; the handler's
            // presence is enough to keep the transform in place, as the test leaves
            // ApplyRootMotion untouched.
            Sum += a.DeltaPosition;
            Calls++;
        }
    }

    [Fact]
    public void A_root_motion_handler_receives_the_motion_and_the_transform_stays_put()
    {
        TakesRootMotion h = null!;
        var f = new AnimationFixture(Walker(), o => h = o.AddComponent<TakesRootMotion>());
        f.Step(30);
        Assert.Equal(Vector3.Zero, f.Character.Transform.Position);
        Assert.Equal(0.6f, h.Sum.Z, 0.01f);
        Assert.Equal(30, h.Calls);
    }

    [Fact]
    public void With_root_motion_switched_off_and_no_handler_the_motion_is_reported_but_discarded()
    {
        var f = new AnimationFixture(Walker());
        f.Animator.ApplyRootMotion = false;
        f.Step(30);
        Assert.Equal(Vector3.Zero, f.Character.Transform.Position);
        // DeltaPosition holds the last frame's motion, 1.2 / 60 = 0.02 m, not the sum of the 30
        // frames.
        Assert.Equal(1.2f / 60f, f.Animator.DeltaPosition.Z, 1e-4f);
    }

    [Fact]
    public void Turning_root_motion_turns_the_character()
    {
        var c = new AnimatorController("Turner");
        c.AddLayer("Base").StateMachine.AddState("Turn", new AnimationClip("turn", 1f, true).WithRootMotion(Vector3.Zero, 90f));
        var f = new AnimationFixture(c);
        f.Step(30);
        Assert.Equal(45f, f.Character.Transform.EulerAngles.Y, 0.1f);
    }

    /// <summary>A walking character with a box on its hips, and a camera five metres behind it.</summary>
    private static AnimationFixture Watched(AnimatorCullingMode mode, Action<Camera, MeshRenderer> arrange)
    {
        var c = new AnimatorController("Cull");
        c.AddLayer("Base").StateMachine.AddState("Walk", AnimationFixture.Clip("walk", 1f, true, 30f, new Vector3(0, 0, 1f)));
        MeshRenderer body = null!;
        // The box hangs on a bone, and the callback can reach the hips because the rig is already
        // on the object when it runs.
        var f = new AnimationFixture(c, o => body = o.GetComponent<HumanoidRig>()!.Bones![HumanBone.Hips]!.GameObject.AddComponent<MeshRenderer>());
        f.Animator.CullingMode = mode;
        f.Engine.Build(() =>
        {
            var cam = f.Engine.CreateObject("cam").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, -5);
            // Runs last, so a test can override the default view, in which the camera looks along
            // +Z at the character.
            arrange(cam, body);
        });
        return f;
    }

    [Theory]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, false, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, true, true)]
    [InlineData(AnimatorCullingMode.CullUpdateTransforms, false, false)]
    public void Culled_animators_skip_the_pose_but_keep_time_and_root_motion(AnimatorCullingMode mode, bool visible, bool posed)
    {
        var f = Watched(mode, (cam, _) => { if (!visible) cam.Transform.Rotation = Euler.ToQuaternion(0, 180, 0); });
        f.Step(30);
        // The pose is the part that culling may skip: the leg curve is a constant 30 degrees, so 0
        // means nothing was written. Position and time below must match in the visible and the
        // hidden case: 0.5 m at 1 m/s, and half of a 1 s clip.
        Assert.Equal(posed ? 30f : 0f, f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X, 0.01f);
        Assert.Equal(0.5f, f.Character.Transform.Position.Z, 0.01f);
        Assert.Equal(0.5f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
    }

    /// <summary>
    /// Each value but Seen removes one condition for being drawn; Seen is the control and has no
    /// case in the switch.
    /// </summary>
    public enum Unseen { Seen, LooksAway, TooFar, LayerNotInMask, RendererOff, CameraOff, NoRenderer }

    // What the cameras draw decides; a portrait request of the character counts as drawing it.
    [Theory]
    [InlineData(Unseen.Seen, true)]
    [InlineData(Unseen.LooksAway, false)]
    [InlineData(Unseen.TooFar, false)]
    [InlineData(Unseen.LayerNotInMask, false)]
    [InlineData(Unseen.RendererOff, false)]
    [InlineData(Unseen.CameraOff, false)]
    [InlineData(Unseen.NoRenderer, false)]
    public void Culling_follows_what_the_cameras_draw(Unseen how, bool posed)
    {
        var f = Watched(AnimatorCullingMode.CullUpdateTransforms, (cam, body) =>
        {
            switch (how)
            {
                case Unseen.LooksAway: cam.Transform.Rotation = Euler.ToQuaternion(0, 90, 0); break;
                // The character starts 5 m from the camera and walks away, so a far plane at 2 m
                // leaves it out.
                case Unseen.TooFar: cam.FarClipPlane = 2f; break;
                // Both halves are needed: the box goes to layer 5 and the mask clears just bit 5,
                // so the camera still draws the other layers.
                case Unseen.LayerNotInMask: body.GameObject.Layer = 5; cam.CullingMask = ~(1 << 5); break;
                case Unseen.RendererOff: body.Enabled = false; break;
                case Unseen.CameraOff: cam.Enabled = false; break;
                case Unseen.NoRenderer: body.Engine.DestroyImmediate(body); break;
            }
        });
        f.Step(30);
        Assert.Equal(posed, f.Animator.Visible);
        Assert.Equal(posed ? 30f : 0f, f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X, 0.01f);
    }

    [Fact]
    public void A_character_out_of_every_view_but_rendered_into_a_portrait_is_posed()
    {
        var f = Watched(AnimatorCullingMode.CullUpdateTransforms, (cam, _) => cam.Transform.Rotation = Euler.ToQuaternion(0, 180, 0));
        // EveryFrame keeps the portrait drawn for the whole run; the camera is turned away, so the
        // request is the one reason left to pose.
        f.Engine.GetSystem<RenderSystem>().RequestRender(f.Character.Transform, 64, 64, Color.Black).EveryFrame = true;
        f.Step(30);
        Assert.Equal(30f, f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X, 0.01f);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(3f, 0f, 0f, 1f)]
    public void A_1D_blend_tree_shares_the_weight_between_the_neighbours_of_the_value(float x, float w0, float w1, float w2)
    {
        var tree = new BlendTree1D("Move", "Speed")
            .Add(AnimationFixture.Clip("idle"), 0f).Add(AnimationFixture.Clip("walk"), 0.5f).Add(AnimationFixture.Clip("run"), 1f);
        Span<float> w = stackalloc float[3];
        // Children sit at 0, 0.5 and 1: for x = 0.25 the first two share by distance, 0.25 / 0.5 =
        // 0.5 each. Below the first or above the last value the end child takes the full weight,
        // as with -1 and 3.
        tree.ComputeWeights(x, w);
        Assert.Equal([w0, w1, w2], w.ToArray());
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 1f, 1)]
    [InlineData(1f, 0f, 2)]
    [InlineData(-1f, 0f, 3)]
    public void A_2D_blend_tree_gives_a_child_all_the_weight_at_its_own_point(float x, float y, int child)
    {
        var tree = Tree2D();
        Span<float> w = stackalloc float[4];
        tree.ComputeWeights(new Vector2(x, y), w);
        // The index follows the order of Add in Tree2D: idle, fwd, right, left.
        for (int i = 0; i < 4; i++) Assert.Equal(i == child ? 1f : 0f, w[i], 1e-5f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 0.9f)]
    [InlineData(-0.7f, 0.1f)]
    [InlineData(3f, 3f)]
    public void A_2D_blend_tree_weights_always_sum_to_one(float x, float y)
    {
        var tree = Tree2D();
        Span<float> w = stackalloc float[4];
        tree.ComputeWeights(new Vector2(x, y), w);
        float sum = 0;
        // (3, 3) lies outside the children's points, where an extrapolating blend could give
        // negative weights.
        foreach (var v in w) { Assert.True(v >= 0); sum += v; }
        Assert.Equal(1f, sum, 1e-5f);
    }

    private static BlendTree2D Tree2D() => new BlendTree2D("Strafe", "AxisX", "AxisY")
        .Add(AnimationFixture.Clip("idle"), 0, 0).Add(AnimationFixture.Clip("fwd"), 0, 1)
        .Add(AnimationFixture.Clip("right"), 1, 0).Add(AnimationFixture.Clip("left"), -1, 0);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 3f)]
    public void A_blend_tree_blends_the_root_speed_of_its_children(float blend, float metresPerSecond)
    {
        var c = new AnimatorController("Gaits").AddFloat("Speed");
        var tree = new BlendTree1D("Move", "Speed")
            .Add(AnimationFixture.Clip("walk", 1f, true, 0f, new Vector3(0, 0, 1f)), 0f)
            .Add(AnimationFixture.Clip("run", 1f, true, 40f, new Vector3(0, 0, 3f)), 1f);
        c.AddLayer("Base").StateMachine.AddState("Move", tree);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("Speed", blend);
        // After 1 s the distance equals the speed. At 0.5 the two clips count half each: 0.5 * 1 +
        // 0.5 * 3 = 2 m/s, and the leg stands at 0.5 * 40 = 20 degrees.
        f.Step(60);
        Assert.Equal(metresPerSecond, f.Character.Transform.Position.Z, 0.02f);
        Assert.Equal(40f * blend, f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X, 0.05f);
    }

    [Fact]
    public void A_masked_layer_poses_only_its_bones_blended_by_its_weight()
    {
        var c = new AnimatorController("Layers");
        var legsAndArm = new AnimationClip("base", 1f, true)
            .Rotate(HumanBone.LeftUpperLeg, (0f, new Vector3(20, 0, 0)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(20, 0, 0)));
        // Also rotates the leg, which the mask must keep out.
        var arms = new AnimationClip("wave", 1f, true)
            .Rotate(HumanBone.LeftUpperLeg, (0f, new Vector3(80, 0, 0)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(80, 0, 0)));
        c.AddLayer("Base").StateMachine.AddState("Stand", legsAndArm);
        c.AddLayer("Upper", 0.5f, mask: HumanMasks.UpperBody).StateMachine.AddState("Wave", arms);
        var f = new AnimationFixture(c);
        f.Step(1);
        Assert.Equal(20f, f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X, 0.05f);
        // Half weight on the arm: 20 + 0.5 * (80 - 20) = 50.
        Assert.Equal(50f, f.Bone(HumanBone.LeftUpperArm).LocalEulerAngles.X, 0.5f);
    }

    [Fact]
    public void Curves_address_plain_transforms_by_path_and_absolute_values()
    {
        var c = new AnimatorController("Door");
        c.AddLayer("Base").StateMachine.AddState("Open", new AnimationClip("open", 1f, false)
            .Move("Panel", (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0))));
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        Transform panel = null!;
        engine.Build(() =>
        {
            var door = engine.CreateObject("Door");
            // The path Panel is looked up below the Animator's own object, so the panel has to be
            // the door's child with this name.
            panel = engine.CreateObject("Panel", door.Transform).Transform;
            door.AddComponent<Animator>().Controller = c;
        });
        host.Step(30);
        Assert.Equal(1f, panel.LocalPosition.Y, 0.01f);
        host.Step(60);
        Assert.Equal(2f, panel.LocalPosition.Y, 0.001f);
    }
    [Fact]
    public void A_skeleton_built_after_the_animator_is_found_when_a_controller_is_assigned()
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        var o = engine.CreateObject("Late");
        var animator = o.AddComponent<Animator>();
        var bones = HumanoidSkeleton.Build(o);
        var c = new AnimatorController("Pose");
        c.AddLayer("Base").StateMachine.AddState("Kneel", AnimationFixture.Clip("kneel", 1f, true, 35f));
        // Must come after Build: the assignment is when the animator finds the bones that did not
        // exist when it was added.
        animator.Controller = c;
        host.Step(1);
        Assert.True(animator.IsHuman);
        Assert.Equal(35f, bones[HumanBone.LeftUpperLeg]!.LocalEulerAngles.X, 0.01f);
    }
    private sealed class Director : Behaviour
    {
        public readonly List<float> Lines = new();
        public void showNextCutSceneText(float hideDelay) => Lines.Add(hideDelay);
    }

    [Fact]
    public void A_cut_scene_moves_scene_objects_by_absolute_path_and_calls_its_controller_at_its_moments()
    {
        var c = new AnimatorController("CutScenes").AddBool("isLevel0");
        var sm = c.AddLayer("Base").StateMachine;
        var idle = sm.AddState("Idle");
        // The leading slash starts the path at the scene root, as the camera is no child of the
        // controller object. Key and event times are fractions of 4 s, so the events fall at 1 s
        // and 3 s.
        var level0 = sm.AddState("Level0", new AnimationClip("level0", 4f, false)
            .Move("/Main Camera", (0f, new Vector3(0, 2, -5)), (1f, new Vector3(4, 2, -5))))
            .AddEvent(0.25f, "showNextCutSceneText", 2f).AddEvent(0.75f, "showNextCutSceneText", 3f);
        idle.AddTransition(level0).If("isLevel0").WithDuration(0f);
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        Transform camera = null!;
        Animator animator = null!;
        Director director = null!;
        engine.Build(() =>
        {
            camera = engine.CreateObject("Main Camera").Transform;
            var o = engine.CreateObject("CutSceneController");
            director = o.AddComponent<Director>();
            animator = o.AddComponent<Animator>();
            animator.Controller = c;
            animator.Enabled = false;
        });
        host.Step(10);
        Assert.Equal(Vector3.Zero, camera.Position);

        animator.Enabled = true;
        animator.SetBool("isLevel0", true);
        // One frame lets the transition switch states, then 2 s play: the camera is at 4 * 2 / 4 =
        // 2, and of the two events just the one at 1 s has come.
        host.Step(1 + 120);
        Assert.Equal(2f, camera.Position.X, 0.01f);
        Assert.Equal([2f], director.Lines);
        // 4.5 s in total passes the event at 3 s and the end of the clip, whose last key stays.
        host.Step(150);
        Assert.Equal(new Vector3(4, 2, -5), camera.Position);
        Assert.Equal([2f, 3f], director.Lines);
    }
}
