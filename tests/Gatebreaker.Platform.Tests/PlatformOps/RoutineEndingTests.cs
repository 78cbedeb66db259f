/*
 * Checks how routines end: stopped from inside their own step, stopped while waiting, and stopped
 * and restarted many times. Each test starts an iterator on a RoutineHost and moves time with
 * host.Step. The finally block of the iterator counts clean-ups, and the engine's routine count
 * shows whether anything is left behind.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

/// <summary>Ending a routine from inside its own step, and stopping routines again and again.</summary>
public class RoutineEndingTests
{
    public enum Ender { StopRoutine, StopAllRoutines, Deactivate, DestroyImmediate }

    /// <summary>
    /// Only StopRoutine needs the routine itself; the other ways end it through its behaviour or
    /// game object.
    /// </summary>
    private static void End(RoutineHost h, Routine self, Ender how)
    {
        switch (how)
        {
            case Ender.StopRoutine: h.StopRoutine(self); break;
            case Ender.StopAllRoutines: h.StopAllRoutines(); break;
            case Ender.Deactivate: h.GameObject.SetActive(false); break;
            case Ender.DestroyImmediate: h.DestroyImmediate(h.GameObject); break;
        }
    }

    [Theory]
    [InlineData(Ender.StopRoutine)]
    [InlineData(Ender.StopAllRoutines)]
    [InlineData(Ender.Deactivate)]
    [InlineData(Ender.DestroyImmediate)]
    public void A_routine_ended_inside_its_own_step_runs_its_clean_up_once_and_no_further_step(Ender how)
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        int cleanUps = 0, steps = 0;
        // The body captures this variable before it is assigned. That works because the body first
        // uses it after a yield, when StartRoutine has already returned.
        Routine self = null!;
        IEnumerator<Wait> Body()
        {
            try
            {
                yield return Wait.NextFrame;
                steps++;
                // The iterator's own code is running here, so its finally block can run only after
                // control comes back at the next yield. The second steps++ must then stay
                // unreached.
                End(h, self, how);
                yield return Wait.NextFrame;
                steps++;
            }
            finally { cleanUps++; }
        }
        self = h.StartRoutine(Body());
        host.Step(4);
        Assert.Equal(1, steps);
        Assert.Equal(1, cleanUps);
        Assert.True(self.IsDone);
        Assert.Equal(0, engine.Routines.Count);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_routine_stopped_while_waiting_runs_its_clean_up_at_once()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        int cleanUps = 0;
        IEnumerator<Wait> Body()
        {
            try { yield return Wait.Seconds(10); }
            finally { cleanUps++; }
        }
        var r = h.StartRoutine(Body());
        host.Step(2);
        h.StopRoutine(r);
        // No step lies between the stop and this check, so the clean-up must have run inside
        // StopRoutine. The check after two more steps shows that it isn't run again.
        Assert.Equal(1, cleanUps);
        host.Step(2);
        Assert.Equal(1, cleanUps);
    }

    [Fact]
    public void Restarting_a_timer_again_and_again_keeps_no_stopped_routines_on_the_behaviour()
    {
        var (engine, host) = TestEngines.Create();
        var h = TestEngines.Add<RoutineHost>(engine, "h");
        IEnumerator<Wait> Timer() { yield return Wait.Seconds(5); }
        Routine? timer = null;
        for (int i = 0; i < 200; i++)
        {
            // On the first pass timer is null, so StopRoutine has to accept null.
            h.StopRoutine(timer);
            timer = h.StartRoutine(Timer());
            host.Step(1);
        }
        // 200 starts and 199 stops leave one live routine, which both the engine's count and the
        // behaviour's own list must show.
        Assert.Equal(1, engine.Routines.Count);
        Assert.Single(h.Routines!);
    }
}
