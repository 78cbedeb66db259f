using System.Runtime.CompilerServices;
using Gatebreaker.Platform;

namespace Gatebreaker.Tests.Support;

/// <summary>
/// Stepping a headless host until something happens, with the wait given in game seconds at a frame length. A wait
/// of <c>s</c> seconds runs at least <c>s / dt</c> frames (one more where that is whole), so it is never cut short.
/// </summary>
public static class Stepping
{
    /// <summary>Frames of <paramref name="dt"/> that a wait of <paramref name="seconds"/> may run.</summary>
    public static int FramesIn(double seconds, float dt) => (int)Math.Floor(seconds / dt) + 1;

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> ran out first.</summary>
    public static bool WaitFor(this HeadlessHost host, Func<bool> condition, double seconds, float dt = 1f / 60f)
        => host.RunUntil(condition, FramesIn(seconds, dt), dt);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails the test, naming what it waited for (the
    /// condition's own text unless told), when <paramref name="seconds"/> ran out first.
    /// </summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> condition, double seconds, float dt = 1f / 60f,
        [CallerArgumentExpression(nameof(condition))] string what = "")
        => Assert.True(host.WaitFor(condition, seconds, dt), $"timed out after {seconds} s waiting for {what}");
}
