/*
 * Measures the engine's frame overhead with four separate engines: one empty, one full of
 * behaviours, one whose routines resume every frame and one whose routines keep waiting. Setup
 * builds and settles each, then steps it one more frame and compares counters to prove the load is
 * what the benchmark claims. Each benchmark steps only its own host, so the loads do not mix.
 */
using BenchmarkDotNet.Attributes;
using Gatebreaker.Platform;

namespace Gatebreaker.Bench;

/// <summary>
/// Both callbacks add to one counter, so a frame with a single physics step raises it by two.
/// </summary>
internal sealed class Ticker : Behaviour
{
    public int Ticks;
    protected internal override void FixedUpdate() => Ticks++;
    protected internal override void Update() => Ticks++;
}

internal sealed class Waiter : Behaviour
{
    public int Resumes;
}

/// <summary>
/// One engine frame (exactly one physics step: dt = 0.02 s) with many behaviours or routines.
/// Per-callback cost = mean / callbacks; the allocation column must read 0 (-).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class CoreFrameBenchmarks
{
    private HeadlessHost _empty = null!, _behaviours = null!, _dueRoutines = null!, _sleepingRoutines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = Make(_ => { });
        _behaviours = Make(e =>
        {
            for (int i = 0; i < 10_000; i++) e.CreateObject("ticker " + i).AddComponent<Ticker>();
        });
        _dueRoutines = Make(e => SpawnWaiters(e, 5_000, 0f));        // resume every frame
        // A million seconds is 50 million frames of 0.02 s, far more than a run steps.
        _sleepingRoutines = Make(e => SpawnWaiters(e, 5_000, 1e6f)); // checked every frame, never due

        Expect.That(_empty.Engine.Objects.Count == 0 && _empty.Engine.Routines.Count == 0, "the empty engine holds objects or routines");
        Expect.That(Delta(_behaviours, Ticks) == 20_000, "a frame of the 10,000 behaviours does not make 20,000 calls");
        Expect.That(_dueRoutines.Engine.Routines.Count == 5_000 && Delta(_dueRoutines, Resumes) == 5_000, "a frame does not resume 5,000 routines");
        Expect.That(_sleepingRoutines.Engine.Routines.Count == 5_000 && Delta(_sleepingRoutines, Resumes) == 0, "5,000 routines are not all waiting");
    }

    /// <summary>
    /// Counts what one frame adds by reading the total before and after. It advances the host by
    /// that frame, and the counters are cumulative, so only the difference means anything.
    /// </summary>
    private static int Delta(HeadlessHost host, Func<Engine, int> count)
    {
        int before = count(host.Engine);
        host.Step(1, 0.02f);
        return count(host.Engine) - before;
    }

    private static int Ticks(Engine e) => Expect.FindAll<Ticker>(e).Sum(t => t.Ticks);
    private static int Resumes(Engine e) => Expect.FindAll<Waiter>(e).Sum(w => w.Resumes);

    private static HeadlessHost Make(Action<Engine> build)
    {
        var engine = new Engine();
        engine.Build(() => build(engine));
        var host = new HeadlessHost(engine);
        // Ten frames pass before anything is counted, so start-up work stays out of the checks and
        // the measurements.
        host.Step(10, 0.02f);
        return host;
    }

    private static void SpawnWaiters(Engine e, int count, float seconds)
    {
        // One wait object serves all the routines, and each loop yields it again on every pass, so
        // the loops allocate no new wait per resumption.
        var wait = new WaitForSeconds(seconds);
        var waiters = new List<Waiter>();
        for (int i = 0; i < count; i++) waiters.Add(e.CreateObject("waiter " + i).AddComponent<Waiter>());
        e.Build(() => { });
        foreach (var w in waiters) w.StartRoutine(Loop(w, wait));
    }

    private static IEnumerator<Wait> Loop(Waiter w, WaitForSeconds wait)
    {
        while (true)
        {
            yield return wait;
            // Reached only once a wait has ended, so the first run up to the yield is not counted
            // and a routine that is never due stays at zero.
            w.Resumes++;
        }
    }

    /// <summary>The fixed cost of a frame: every system in its stages, the physics world stepped empty.</summary>
    [Benchmark]
    public void Frame_empty_engine() => _empty.Step(1, 0.02f);

    /// <summary>20,000 callbacks: 10,000 physics-step and 10,000 every-frame.</summary>
    [Benchmark]
    public void Frame_10000_behaviours_update_and_fixed_update() => _behaviours.Step(1, 0.02f);

    /// <summary>5,000 routine resumptions.</summary>
    [Benchmark]
    public void Frame_5000_routines_resuming() => _dueRoutines.Step(1, 0.02f);

    /// <summary>5,000 routines whose wait is not over.</summary>
    [Benchmark]
    public void Frame_5000_routines_waiting() => _sleepingRoutines.Step(1, 0.02f);
}
