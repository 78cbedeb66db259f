/*
 * Checks how the engine runs routines, iterators that yield Wait objects and are started on a
 * behaviour with StartRoutine. The starting call runs the body up to its first yield; after that,
 * frames advanced by the headless host resume it when its wait is over. The tests cover the timing
 * of waits in scaled game time, waiting on another routine, and what ends a routine: its own
 * exception, or its owner being deactivated or destroyed. StartRoutine returns a handle whose
 * IsDone tells whether the routine has ended, and engine.Routines.Count shows whether ended ones
 * were also let go.
 */
using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// The callback runs in the frame that resumes the routine, so a caller can record in it
    /// exactly when the wait ended.
    /// </summary>
    private static IEnumerator<Wait> WaitOnce(float seconds, Action done)
    {
        yield return Wait.Seconds(seconds);
        done();
    }

    [Fact]
    public void The_first_step_runs_inside_the_starting_call()
    {
        var (engine, _) = TestEngines.Create();
        var host = TestEngines.Add<RoutineHost>(engine, "h");
        var steps = new List<int>();
        IEnumerator<Wait> Body() { steps.Add(1); yield return Wait.NextFrame; steps.Add(2); }
        // No frame is ever stepped here, so the 1 in the list can only come from the call itself,
        // and the missing 2 shows that it stops at the first yield.
        host.StartRoutine(Body());
        Assert.Equal([1], steps);
    }

    [Theory]
    [InlineData(1f, 1f, 60)]        // one second of game time is one real second
    [InlineData(0.2f, 1f, 300)]     // at 0.2 a one-second wait lasts five real seconds
    [InlineData(0.001f, 0.005f, 300)] // paused-looking scale: 5 ms of game time take 5 real seconds
    [InlineData(1f, 0.5f, 30)]
    public void A_wait_resumes_in_the_first_frame_at_or_after_its_time(float scale, float seconds, int expectedFrames)
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        // The scale is set before the routine starts, so the whole wait runs at it. Expected
        // frames are seconds / scale * 60: 1 / 0.2 is 5 real seconds, or 300 frames.
        engine.Time.TimeScale = scale;
        int resumedAt = -1;
        h.StartRoutine(WaitOnce(seconds, () => resumedAt = engine.Time.FrameCount));
        // Stopping one frame short and finding -1 shows the wait does not end early; the single
        // frame after it shows it does not end late.
        host.Step(expectedFrames - 1, 1f / 60f);
        Assert.Equal(-1, resumedAt);
        host.Step(1, 1f / 60f);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void A_reused_wait_object_times_every_yield_afresh()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        // One WaitForSeconds instance serves all three yields. If it kept its first end time, the
        // later yields would resume too soon; measured afresh, 0.1 s at 0.01 s a frame gives
        // frames 10, 20 and 30.
        var tick = new WaitForSeconds(0.1f);
        var frames = new List<int>();
        IEnumerator<Wait> Countdown()
        {
            for (int i = 0; i < 3; i++) { yield return tick; frames.Add(engine.Time.FrameCount); }
        }
        h.StartRoutine(Countdown());
        host.Step(40, 0.01f);
        Assert.Equal([10, 20, 30], frames);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_after_it_finished()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        var order = new List<string>();
        IEnumerator<Wait> Inner() { yield return Wait.Seconds(0.05f); order.Add("inner done"); }
        IEnumerator<Wait> Outer()
        {
            order.Add("outer start");
            // The handle returned by StartRoutine can itself be yielded. Inner runs to its own
            // wait inside this call, and Outer stays suspended until Inner has ended, about five
            // frames later.
            yield return h.StartRoutine(Inner());
            order.Add("outer after");
        }
        h.StartRoutine(Outer());
        host.Step(10, 0.01f);
        Assert.Equal(["outer start", "inner done", "outer after"], order);
    }

    [Fact]
    public void Deactivation_ends_routines_but_disabling_the_behaviour_does_not()
    {
        var (engine, host) = TestEngines.Create();
        var disabled = TestEngines.Add<RoutineHost>(engine, "disabled");
        var deactivated = TestEngines.Add<RoutineHost>(engine, "deactivated");
        int disabledTicks = 0, deactivatedTicks = 0;
        // Yields before calling the action, so starting the routine counts no tick and the totals
        // equal the frames in which it was resumed.
        IEnumerator<Wait> Tick(Action a) { while (true) { yield return Wait.NextFrame; a(); } }
        var r1 = disabled.StartRoutine(Tick(() => disabledTicks++));
        var r2 = deactivated.StartRoutine(Tick(() => deactivatedTicks++));

        disabled.Enabled = false;
        // The object goes inactive before any frame has run, hence the expected 0 ticks.
        // Activating it again later does not revive the routine; it would have to be started anew.
        deactivated.GameObject.SetActive(false);
        host.Step(5);
        deactivated.GameObject.SetActive(true);
        host.Step(5);

        Assert.Equal(10, disabledTicks);
        Assert.Equal(0, deactivatedTicks);
        Assert.False(r1.IsDone);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void Destroying_the_owner_ends_its_routines_and_parent_deactivation_ends_the_childs()
    {
        var (engine, host) = TestEngines.Create();
        GameObject parent = null!;
        RoutineHost child = null!, doomed = null!;
        engine.Build(() =>
        {
            parent = engine.CreateObject("parent");
            child = engine.CreateObject("child", parent.Transform).AddComponent<RoutineHost>();
            doomed = engine.CreateObject("doomed").AddComponent<RoutineHost>();
        });
        IEnumerator<Wait> Forever() { while (true) yield return Wait.NextFrame; }
        var a = child.StartRoutine(Forever());
        var b = doomed.StartRoutine(Forever());
        parent.SetActive(false);
        engine.Destroy(doomed.GameObject);
        // Deactivating the parent needs no frame to end the child's routine, but Destroy takes
        // effect at the end of one, so the step has to come before the checks.
        host.Step();
        Assert.True(a.IsDone);
        Assert.True(b.IsDone);
        Assert.Equal(0, engine.Routines.Count);
    }

    /// <summary>
    /// The ways an owner can stop being fit to run its routines. DestroyBehaviour waits for the end
    /// of the frame while DestroyBehaviourNow acts within the call.
    /// </summary>
    public enum Owner { DisableBehaviour, DeactivateObject, DestroyBehaviour, DestroyBehaviourNow, DestroyObject }

    // Disabling the behaviour keeps its routines; its object going inactive or away, or the behaviour itself going, ends them all.
    [Theory]
    [InlineData(Owner.DisableBehaviour, false)]
    [InlineData(Owner.DeactivateObject, true)]
    [InlineData(Owner.DestroyBehaviour, true)]
    [InlineData(Owner.DestroyBehaviourNow, true)]
    [InlineData(Owner.DestroyObject, true)]
    public void Both_routines_of_a_behaviour_share_its_fate(Owner what, bool ended)
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        int ticks = 0, timed = 0;
        IEnumerator<Wait> EveryFrame() { while (true) { yield return Wait.NextFrame; ticks++; } }
        // A second routine with a timed wait runs beside the every-frame one, so that ending only
        // one of an owner's routines, or only one kind of wait, would be noticed.
        IEnumerator<Wait> EverySecond() { var s = new WaitForSeconds(0.5f); while (true) { yield return s; timed++; } }
        var a = h.StartRoutine(EveryFrame());
        var b = h.StartRoutine(EverySecond());
        host.Step(1);
        switch (what)
        {
            case Owner.DisableBehaviour: h.Enabled = false; break;
            case Owner.DeactivateObject: h.GameObject.SetActive(false); break;
            case Owner.DestroyBehaviour: engine.Destroy(h); break;
            case Owner.DestroyBehaviourNow: engine.DestroyImmediate(h); break;
            case Owner.DestroyObject: engine.Destroy(h.GameObject); break;
        }
        // A deferred destroy still lets the routines run during this frame, so the counters are
        // read only after it. Any tick beyond them would come from a routine that should have
        // ended.
        host.Step(1);
        int ticksThen = ticks, timedThen = timed;
        // Sixty frames at the host's default length must outlast the 0.5 s wait, or the surviving
        // case could not show a new timed tick.
        host.Step(60);

        Assert.Equal(ended, a.IsDone);
        Assert.Equal(ended, b.IsDone);
        if (ended) Assert.Equal((ticksThen, timedThen, 0), (ticks, timed, engine.Routines.Count));
        else Assert.True(ticks > ticksThen && timed > timedThen, $"{ticks} ticks, {timed} timed");
    }

    [Fact]
    public void A_throwing_routine_is_ended_and_logged_and_others_go_on()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        int ticks = 0;
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("broken routine"); }
        IEnumerator<Wait> Good() { while (true) { yield return Wait.NextFrame; ticks++; } }
        // Bad is started before Good and throws in the first frame, yet Good must still tick in
        // all three.
        var bad = h.StartRoutine(Bad());
        h.StartRoutine(Good());
        host.Step(3);
        Assert.True(bad.IsDone);
        Assert.Equal(3, ticks);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken routine"));
    }

    [Fact]
    public void Routines_resume_after_update_and_see_input_that_went_down_this_frame()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        var seen = new List<int>();
        IEnumerator<Wait> Watch() { while (true) { yield return Wait.NextFrame; if (engine.Input.GetKeyDown(Key.Space)) seen.Add(engine.Time.FrameCount); } }
        h.StartRoutine(Watch());
        host.Step(2);
        // Two frames have passed, so the tap is seen in frame 3. Frames 4 and 5 follow to show
        // that GetKeyDown holds for one frame only.
        host.Input.Tap(Key.Space);
        host.Step(3);
        Assert.Equal([3], seen);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_with_a_warning()
    {
        var (engine, _) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        h.GameObject.SetActive(false);
        bool ran = false;
        IEnumerator<Wait> Body() { ran = true; yield break; }
        // The refused call still returns a handle, already done, so a caller can test it without a
        // null check. The body must not run even as far as its first statement, which a normal
        // start would reach.
        var r = h.StartRoutine(Body());
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
