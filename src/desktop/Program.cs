using Gatebreaker.Desktop.Hosting;
using Gatebreaker.Game;

namespace Gatebreaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("runtime started, Main entered");
        // While the command line is read, a worker loads and prepares the engine's code and starts rendering the
        // music; the launcher's own engine waits for it, so the two never build at the same time (the window may
        // open meanwhile).
        var warmUp = Task.Run(GameModule.WarmUp);
        var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is null) return parsed.ExitCode;
        StartupTrace.Mark("command line read");
        return GameLauncher.Run(parsed.Options, Console.Error, warmUp);
    }
}
