/*
 * Checks the test host's waiting helpers: a condition met on the last frame that fits still
 * counts, and a timeout's message carries the condition's source text and the time limit.
 */
using Gatebreaker.Platform;

namespace Gatebreaker.Platform.Tests.Core;

/// <summary>The tests' wait for a condition: never cut short, and a timeout says what it waited for.</summary>
public class SteppingTests
{
    [Theory]
    [InlineData(1.0, 0.02f)]
    [InlineData(20.0, 1f / 30f)]
    [InlineData(0.5, 1f / 60f)]
    [InlineData(0.3, 0.05f)]
    public void A_wait_of_some_seconds_sees_a_condition_that_comes_true_on_its_last_whole_frame(double seconds, float dt)
    {
        var (_, host) = TestEngines.Create();
        // Rounded, not truncated: 0.3 / 0.05f comes to 5.9999999, which truncation would make 5
        // frames instead of 6.
        int last = (int)Math.Round(seconds / dt);
        Assert.True(host.WaitFor(() => host.FramesRun >= last, seconds, dt));
    }

    [Fact]
    public void A_timed_out_wait_names_the_condition()
    {
        var (engine, host) = TestEngines.Create();
        var failure = Assert.ThrowsAny<Exception>(() => host.StepUntil(() => engine.Time.Time > 5, 1));
        Assert.Contains("engine.Time.Time > 5", failure.Message);
        Assert.Contains("1 s", failure.Message);
    }
}
