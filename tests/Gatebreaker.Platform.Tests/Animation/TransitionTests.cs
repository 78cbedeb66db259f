/*
 * Exercises the animator's state machine: when a transition fires, how a blend mixes two poses,
 * what uses up a trigger, and which controllers are refused. Each test takes a controller with
 * states A and B from AnimationFixture.TwoStates and adds its transitions before the controller is
 * handed to an Animator. Most then set parameters, step whole frames and read the state of layer 0
 * or the pitch of the left upper leg. Frame counts stand for times at 60 frames a second, so
 * changing a clip length, blend or frame rate means working the counts out again. The last two
 * tests step nothing, because the refusal comes while binding.
 */
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

public class TransitionTests
{
    // A (1 s, once) -> B at exit time 0.75 with a 0.25 s blend: the blend runs from 0.75 s to 1.0 s.
    [Theory]
    [InlineData(40, false, "A", "")]
    [InlineData(47, true, "A", "B")]
    [InlineData(58, true, "A", "B")]
    [InlineData(62, false, "B", "")]
    public void Exit_time_transition_blends_and_the_snapshot_names_the_old_state_until_it_completes(int frames, bool inTransition, string current, string next)
    {
        // The cases sit on both sides of each edge: 40 frames is 0.67 s, before the exit point; 47
        // and 58 are 0.78 s and 0.97 s, inside the blend; 62 is 1.03 s, just past its end.
        var (c, a, b) = AnimationFixture.TwoStates();
        a.AddTransition(b).WithExitTime(0.75f).WithDuration(0.25f);
        var f = new AnimationFixture(c);

        f.Step(frames);

        Assert.Equal(inTransition, f.Animator.IsInTransition(0));
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName(current));
        Assert.Equal(next, f.Animator.GetNextAnimatorStateInfo(0).PathName);
    }

    [Fact]
    public void During_a_blend_the_pose_lies_between_the_two_states()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        a.AddTransition(b).WithExitTime(0.75f).WithDuration(0.25f);
        var f = new AnimationFixture(c);
        var leg = f.Bone(HumanBone.LeftUpperLeg);

        f.Step(40);
        // At 0.67 s the blend has not begun, so this is A's own pitch, the base for judging the
        // middle value.
        float pitchA = leg.LocalEulerAngles.X;
        f.Step(13); // about halfway through the blend
        float mid = leg.LocalEulerAngles.X;
        // The total is now 73 frames or 1.22 s, past the end of the blend at 1.0 s, so B alone
        // sets the pose.
        f.Step(20);
        float pitchB = leg.LocalEulerAngles.X;

        Assert.Equal(10f, pitchA, 0.01f);
        Assert.Equal(40f, pitchB, 0.01f);
        // After 53 frames the blend is (0.883 - 0.75) / 0.25 = 0.53 done, which for an even mix
        // gives 10 + 0.53 * 30, about 26 degrees. The wide range asks for a true mixture without
        // fixing the exact weight.
        Assert.InRange(mid, 18f, 32f);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        // C is there to expose a leftover trigger: B leaves for C on the same "Fire", so a trigger
        // that outlived the first transition would carry the layer on.
        var third = c.Layers[0].StateMachine.AddState("C", AnimationFixture.Clip("c"));
        a.AddTransition(b).If("Fire").WithDuration(0f);
        b.AddTransition(third).If("Fire").WithDuration(0f);
        var f = new AnimationFixture(c);

        f.Animator.SetTrigger("Fire");
        f.Step(1);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(f.Animator.GetTrigger("Fire"));

        // No new trigger is set here, so staying in B for thirty frames shows that the first one
        // was used up.
        f.Step(30);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        f.Animator.SetTrigger("Fire");
        f.Step(1);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_that_tests_it_can_fire()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        // Both conditions must hold together. With "Go" still false, testing "Fire" must not use
        // it up, or the later SetBool would find nothing left to fire on.
        a.AddTransition(b).If("Fire").If("Go").WithDuration(0f);
        var f = new AnimationFixture(c);

        f.Animator.SetTrigger("Fire");
        f.Step(10);
        Assert.True(f.Animator.GetTrigger("Fire"));
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));

        f.Animator.SetBool("Go", true);
        f.Step(1);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(f.Animator.GetTrigger("Fire"));
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.6f, 0.7f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.6f, 0.6f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.2f, 0.1f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.2f, 0.3f, false)]
    public void Float_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        // A duration of zero completes the change in the frame that fires it, so one step is
        // enough to read the result. The case 0.6 against 0.6 pins Greater as a strict comparison.
        a.AddTransition(b).When("Speed", mode, threshold).WithDuration(0f);
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("Speed", value);
        f.Step(1);
        Assert.Equal(fires ? "B" : "A", f.Animator.GetCurrentAnimatorStateInfo(0).PathName);
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    public void Int_conditions_test_equality(int wanted, int value, bool fires)
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        a.AddTransition(b).IntEquals("Mode", wanted).WithDuration(0f);
        var f = new AnimationFixture(c);
        f.Animator.SetInteger("Mode", value);
        f.Step(1);
        Assert.Equal(fires, f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(false, "B")] // the blend to B runs to its end first
    [InlineData(true, "C")]  // the transition from any state cuts in
    public void Only_an_interruptible_transition_lets_another_cut_in(bool interruptible, string after)
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        var sm = c.Layers[0].StateMachine;
        var third = sm.AddState("C", AnimationFixture.Clip("c"));
        // This blend lasts 30 frames. "Fire" arrives after 3, so the second transition always
        // becomes possible while the first is under way.
        a.AddTransition(b).If("Go").WithDuration(0.5f).Interruptible(interruptible);
        sm.AddAnyStateTransition(third).If("Fire").WithDuration(0.1f);
        var f = new AnimationFixture(c);

        f.Animator.SetBool("Go", true);
        f.Step(3);
        Assert.True(f.Animator.IsInTransition(0));
        f.Animator.SetTrigger("Fire");
        f.Step(12); // 0.2 s: the any-state blend of 0.1 s is over, the first blend of 0.5 s is not

        // After 15 frames (0.25 s) an uninterrupted blend is half done and B is still the next
        // state. When interrupted, the 0.1 s blend has finished and C is already the current
        // state, so the two cases read different snapshots.
        var now = interruptible ? f.Animator.GetCurrentAnimatorStateInfo(0) : f.Animator.GetNextAnimatorStateInfo(0);
        Assert.Equal(after, now.PathName);
    }

    [Fact]
    public void An_interrupted_blend_goes_on_from_the_pose_it_had_without_a_jump()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        var sm = c.Layers[0].StateMachine;
        // C holds the leg at 80 degrees, far from A's 10 and B's 40, so a blend starting from the
        // wrong pose shows as a clear jump.
        var third = sm.AddState("C", AnimationFixture.Clip("c", 1f, true, 80f));
        a.AddTransition(b).If("Go").WithDuration(0.5f).Interruptible();
        sm.AddAnyStateTransition(third).If("Fire").WithDuration(0.5f);
        var f = new AnimationFixture(c);
        var leg = f.Bone(HumanBone.LeftUpperLeg);

        f.Animator.SetBool("Go", true);
        // Six frames are 0.1 s of the 0.5 s blend, a weight of 0.2, so the pitch is near 10 + 0.2
        // * 30 = 16 degrees.
        f.Step(6);
        float before = leg.LocalEulerAngles.X;
        f.Animator.SetTrigger("Fire");
        f.Step(1);
        float after = leg.LocalEulerAngles.X;
        f.Step(40);

        Assert.InRange(before, 12f, 18f);
        // One frame of the new blend covers 1/30 of the way from about 16 to 80, some 2 degrees.
        // Starting again from A's pose would make the difference negative, and starting from B's
        // would make it more than 20.
        Assert.InRange(after - before, 0f, 4f);
        Assert.Equal(80f, leg.LocalEulerAngles.X, 0.01f);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void A_bool_transition_from_any_state_does_not_restart_the_state_it_leads_to()
    {
        var (c, _, b) = AnimationFixture.TwoStates();
        c.Layers[0].StateMachine.AddAnyStateTransition(b).If("Go").WithDuration(0f);
        var f = new AnimationFixture(c);
        f.Animator.SetBool("Go", true);

        f.Step(30);

        var st = f.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(st.IsName("B"));
        // "Go" stays true throughout, so a transition that could re-enter B would hold its time
        // near zero. About half a pass after 30 frames means B was entered once and left to play.
        Assert.InRange(st.NormalizedTime, 0.45f, 0.5f);
    }

    [Fact]
    public void A_looping_state_reaches_an_exit_time_below_one_in_a_later_pass()
    {
        var (c, a, b) = AnimationFixture.TwoStates(loopA: true);
        a.AddTransition(b).WithExitTime(0.5f).If("Go").WithDuration(0f);
        var f = new AnimationFixture(c);

        // The first exit point, at frame 30, goes by while "Go" is false, so the transition has to
        // wait for the same point in the next pass.
        f.Step(80); // 1.33 passes: exit point of the second pass is still ahead
        f.Animator.SetBool("Go", true);
        // 85 frames is 1.42 passes. A check that merely compared the total time with 0.5 would
        // already have fired here.
        f.Step(5);
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        f.Step(10); // passes 1.5
        Assert.True(f.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_transition_without_exit_time_or_condition_is_refused_when_the_controller_binds()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        a.AddTransition(b);
        var ex = Assert.Throws<InvalidOperationException>(() => Bind(c));
        Assert.Contains("exit time or a condition", ex.Message);
    }

    [Fact]
    public void A_condition_on_an_unknown_parameter_is_refused_by_name()
    {
        var (c, a, b) = AnimationFixture.TwoStates();
        // The transition has a condition, so it passes the check in the test above; what fails is
        // the name, which matches no parameter of the controller. The message must quote it so
        // that a typing error can be found.
        a.AddTransition(b).If("Jmup");
        var ex = Assert.Throws<InvalidOperationException>(() => Bind(c));
        Assert.Contains("'Jmup'", ex.Message);
    }

    /// <summary>
    /// Assigning the controller is the step expected to throw. No frame is run, so a check put off
    /// until the first update would make both callers fail.
    /// </summary>
    private static object? Bind(AnimatorController c)
    {
        var engine = new Engine(new EngineOptions());
        var a = engine.CreateObject("x").AddComponent<Animator>();
        a.Controller = c;
        return a;
    }
}
