/*
 * Tests the values a caller exchanges with an animator: parameters, damped floats, state snapshots
 * and layer weights, and what happens to them when the controller is swapped, the animator
 * disabled or time stopped. Tests take a fresh controller, usually from TwoStates with states A
 * and B and the parameters Go, Mode and Speed, and advance time with f.Step at 1/60 s per frame.
 * DampFor is the exception: it passes its own dt to SetFloat and steps no frames.
 */
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

public class ParameterAndSnapshotTests
{
    private static float DampFor(float seconds, int fps, float dampTime)
    {
        var (c, _, _) = AnimationFixture.TwoStates();
        var f = new AnimationFixture(c);
        // Starts from 0 because the parameter's default is 0.5.
        f.Animator.SetFloat("Speed", 0f);
        float dt = 1f / fps;
        int frames = (int)MathF.Round(seconds * fps);
        // The animator is not stepped; the value moves with the dt given to each call. Rounding
        // the frame count above keeps a float product just under a whole number from losing a
        // frame.
        for (int i = 0; i < frames; i++) f.Animator.SetFloat("Speed", 1f, dampTime, dt);
        return f.Animator.GetFloat("Speed");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    [InlineData(1.0f)]
    public void Damped_floats_converge_at_the_same_pace_at_30_and_120_frames_per_second(float seconds)
    {
        float at30 = DampFor(seconds, 30, 0.15f);
        float at120 = DampFor(seconds, 120, 0.15f);
        // 0.1 s is 3 calls at 30 fps and 12 at 120. Moving a fixed share of the gap per call would
        // put the two runs far apart, so the share has to depend on dt.
        Assert.Equal(at30, at120, 1e-4f);
        Assert.InRange(at30, 0f, 1f);
    }

    [Fact]
    public void A_damped_float_approaches_smoothly_without_overshooting()
    {
        float prev = 0f;
        for (int ms = 50; ms <= 1000; ms += 50)
        {
            // Each sample is a fresh run from 0, and 50 ms is 3 frames at 60 fps, so sample times
            // fall on whole frames.
            float v = DampFor(ms / 1000f, 60, 0.15f);
            Assert.True(v >= prev && v <= 1f, $"at {ms} ms: {v} after {prev}");
            prev = v;
        }
        Assert.True(DampFor(0.05f, 60, 0.15f) < 0.5f, "the first frames only start the move");
        Assert.True(prev > 0.99f, "after a second the value has arrived");
    }

    [Fact]
    public void A_controller_swap_starts_the_new_controller_at_its_entry_state_with_defaults()
    {
        var (c1, a1, b1) = AnimationFixture.TwoStates();
        a1.AddTransition(b1).If("Go").WithDuration(0f);
        var (c2, _, _) = AnimationFixture.TwoStates();
        var f = new AnimationFixture(c1);
        f.Animator.SetBool("Go", true);
        f.Animator.SetInteger("Mode", 3);
        f.Animator.SetFloat("Speed", 2f);
        f.Step(5);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        f.Animator.Controller = c2;
        Assert.False(f.Animator.GetBool("Go"));
        Assert.Equal(0, f.Animator.GetInteger("Mode"));
        Assert.Equal(0.5f, f.Animator.GetFloat("Speed"));
        // Read without a step in between: the swap itself resets state and parameters.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));

        f.Animator.SetInteger("Mode", 7);
        f.Animator.Controller = c1; // and back: fresh again
        Assert.False(f.Animator.GetBool("Go"));
        Assert.Equal(0, f.Animator.GetInteger("Mode"));
        // The step matters: had Go stayed true, c1's instant transition would go to B here.
        f.Step(1);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void Assigning_the_controller_that_already_plays_keeps_its_state()
    {
        var (c, _, _) = AnimationFixture.TwoStates();
        var f = new AnimationFixture(c);
        f.Animator.SetBool("Go", true);
        f.Step(10);
        f.Animator.Controller = c;
        Assert.True(f.Animator.GetBool("Go"));
        // Ten frames of a 1 s state are about 0.17; a restart would read 0.
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.1f);
    }

    [Fact]
    public void Unknown_parameters_and_wrong_types_are_ignored_with_one_warning_each()
    {
        var (c, _, _) = AnimationFixture.TwoStates();
        var f = new AnimationFixture(c);
        for (int i = 0; i < 3; i++)
        {
            // Three rounds of the same two mistakes must leave one log entry for each name.
            f.Animator.SetBool("Nope", true);
            f.Animator.SetFloat("Go", 1f);
        }
        Assert.False(f.Animator.GetBool("Go"));
        Assert.Single(f.Engine.Log.Entries, e => e.Message.Contains("'Nope'"));
        Assert.Single(f.Engine.Log.Entries, e => e.Message.Contains("'Go' is a Bool"));
    }

    [Fact]
    public void A_snapshot_does_not_change_after_it_was_taken()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        a.AddTransition(b).WithExitTime(0.5f).WithDuration(0f);
        var f = new AnimationFixture(c);
        f.Step(12);
        // Taken after 12 frames, at 0.2, before the exit at 0.5; the 60 frames below carry the
        // animator into B while the snapshot keeps A and 0.2.
        var st = f.Animator.GetCurrentAnimatorStateInfo(0);
        float nt = st.NormalizedTime;

        f.Step(60);

        Assert.True(st.IsName("A"));
        Assert.Equal(nt, st.NormalizedTime);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(true, 2.5f)]   // a loop counts whole passes
    [InlineData(false, 2.5f)]  // a clip played once counts on past its end too, holding its last pose
    public void Normalized_time_counts_past_one(bool loop, float expected)
    {
        var (c, _, _) = AnimationFixture.TwoStates(loopA: loop);
        var f = new AnimationFixture(c);
        f.Step(150); // 2.5 s of a 1 s state
        Assert.Equal(expected, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
    }

    [Fact]
    public void Path_names_join_sub_machines_and_tags_are_tested_exactly()
    {
        var c = new AnimatorController("Paths").AddBool("Go");
        var sm = c.AddLayer("Base").StateMachine;
        var idle = sm.AddState("Idle", AnimationFixture.Clip("idle", loop: true));
        var walk = sm.AddSubMachine("WalkTree").AddState("TreeW", AnimationFixture.Clip("walk", loop: true), tag: "MoveTree");
        idle.AddTransition(walk).If("Go").WithDuration(0f);
        var f = new AnimationFixture(c);
        f.Animator.SetBool("Go", true);
        f.Step(1);

        var st = f.Animator.GetCurrentAnimatorStateInfo(0);
        // A state in a sub-machine answers to its joined path, not to its last part alone, and the
        // layer name is not needed.
        Assert.True(st.IsName("WalkTree.TreeW"));
        Assert.False(st.IsName("TreeW"));
        Assert.True(st.IsTag("MoveTree"));
        Assert.False(st.IsTag("Move"));
        // The empty string matches neither this state's tag nor the name in a default value that
        // belongs to no state.
        Assert.False(st.IsTag(""));
        Assert.False(default(AnimatorStateInfo).IsName(""));
    }

    [Fact]
    public void Layer_weights_read_back_as_set_and_the_layer_count_follows_the_controller()
    {
        var (c, _, _) = AnimationFixture.TwoStates();
        c.AddLayer("Feet", 0f, ikPass: true).StateMachine.AddState("Empty");
        var f = new AnimationFixture(c);
        Assert.Equal(2, f.Animator.LayerCount);
        Assert.Equal(0f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(1, -0.1f);
        // The weight is stored unclamped, so a negative value reads back as it is.
        Assert.Equal(-0.1f, f.Animator.GetLayerWeight(1));
        f.Animator.SetLayerWeight(5, 1f); // out of range: ignored
        f.Step(1);
        Assert.Equal(0f, f.Animator.GetLayerWeight(5));
    }

    [Fact]
    public void A_disabled_animator_stands_still_and_goes_on_from_there_when_enabled_again()
    {
        var (c, _, _) = AnimationFixture.TwoStates(loopA: true);
        var f = new AnimationFixture(c);
        f.Step(30);
        f.Animator.Enabled = false;
        f.Step(30);
        Assert.Equal(0.5f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
        f.Animator.Enabled = true;
        f.Step(30);
        // 30 + 30 enabled frames make 1.0; counting the disabled 30 would give 1.5.
        Assert.Equal(1.0f, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void Unscaled_animators_play_through_a_stopped_time_scale(AnimatorUpdateMode mode, float expected)
    {
        var (c, _, _) = AnimationFixture.TwoStates(loopA: true);
        var f = new AnimationFixture(c);
        f.Animator.UpdateMode = mode;
        f.Engine.Time.TimeScale = 0f;
        f.Step(30);
        // With the scale at 0 the scaled clock stands still; the unscaled one still counts 30
        // frames, 0.5 s.
        Assert.Equal(expected, f.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.01f);
    }
}
