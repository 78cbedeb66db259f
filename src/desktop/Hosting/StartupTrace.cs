using System.Diagnostics;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// With GATEBREAKER_STARTUP_TRACE=1, prints to the error stream how long after the process started each step
/// of start-up ended (runtime start, command line, engine, scenes, window, first scene, first frame, first
/// drawn frame), so a slow launch can be taken apart. Costs nothing otherwise.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("GATEBREAKER_STARTUP_TRACE") == "1";

    private static double _last;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        double now = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"start-up: {now,7:0.0} ms  (+{now - _last,6:0.0})  {step}");
        _last = now;
    }
}
