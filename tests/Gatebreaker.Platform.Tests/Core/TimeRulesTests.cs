namespace Gatebreaker.Platform.Tests.Core;

/// <summary>Physics steps per frame, the deltas each callback sees, real time and the time scale.</summary>
public class TimeRulesTests
{
    private sealed class StepProbe : Behaviour
    {
        public int Steps;
        public readonly List<float> StepDeltas = new(), FrameDeltas = new();
        public Func<StepProbe, IEnumerator<Wait>>? StartInFirstStep;
        public double ResumedAtFrameTime = -1;

        protected internal override void FixedUpdate()
        {
            Steps++;
            StepDeltas.Add(Time.DeltaTime);
            if (Steps == 1 && StartInFirstStep is not null) StartRoutine(StartInFirstStep(this));
        }

        protected internal override void Update() => FrameDeltas.Add(Time.DeltaTime);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap_and_drops_the_rest_of_its_backlog()
    {
        var (engine, host) = TestEngines.Create();
        var probe = TestEngines.Add<StepProbe>(engine, "probe");
        host.Step(1, 0.001f);
        host.Step(1, 5f); // 250 steps due
        Assert.Equal(engine.Time.MaxStepsPerFrame, probe.Steps);
        host.Step(1, 0.02f);
        Assert.Equal(engine.Time.MaxStepsPerFrame + 1, probe.Steps); // nothing of the backlog is left over
    }

    [Fact]
    public void Inside_a_physics_step_the_delta_is_the_step_length_and_outside_it_the_frame_delta()
    {
        var (engine, host) = TestEngines.Create();
        var probe = TestEngines.Add<StepProbe>(engine, "probe");
        host.Step(4, 0.05f);
        Assert.Equal(10, probe.Steps); // 0.2 s of game time in 0.02 s steps
        Assert.All(probe.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(0.05f, d, 1e-6f));
    }

    [Fact]
    public void A_wait_begun_in_a_physics_step_counts_from_that_step_not_from_the_frame()
    {
        var (engine, host) = TestEngines.Create();
        IEnumerator<Wait> Body(StepProbe p)
        {
            yield return Wait.Seconds(0.3f);
            p.ResumedAtFrameTime = p.Engine.Time.Time;
        }
        TestEngines.Add<StepProbe>(engine, "probe", p => p.StartInFirstStep = Body);
        var probe = engine.Find("probe")!.GetComponent<StepProbe>()!;
        // Frames of 0.2 s: the first step of the first frame is at 0.02 s, so the wait is over at 0.32 s, in
        // the second frame (0.4 s); counted from the frame's time (0.2 s) it would last into the third.
        host.Step(3, 0.2f);
        Assert.Equal(0.4, probe.ResumedAtFrameTime, 1e-5);
    }

    [Fact]
    public void Real_time_never_runs_backwards_and_keeps_running_through_a_modal_pause()
    {
        var (engine, host) = TestEngines.Create();
        var seen = new List<double>();
        foreach (var dt in new[] { 0.1f, -0.5f, float.NaN, float.PositiveInfinity, 0.1f })
        {
            engine.Frame(dt, new InputFrame());
            seen.Add(engine.Time.RealTime);
        }
        Assert.Equal([0.1, 0.1, 0.1, 0.1, 0.2], seen.Select(t => Math.Round(t, 6)));

        double gameTime = engine.Time.Time;
        engine.ModalPause = "overlay";
        host.Step(10, 0.05f);
        Assert.Equal(0.7, engine.Time.RealTime, 1e-5);
        Assert.Equal(gameTime, engine.Time.Time); // game time holds still
        engine.ModalPause = null;
        host.Step(1, 0.05f);
        Assert.Equal(gameTime + 0.05, engine.Time.Time, 1e-6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_negative_or_not_finite_time_scale_is_refused_and_the_old_one_stays(float scale)
    {
        var (engine, _) = TestEngines.Create();
        engine.Time.TimeScale = 0.2f;
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Time.TimeScale = scale);
        Assert.Equal(0.2f, engine.Time.TimeScale);
    }
}
