using Gatebreaker.Desktop.Hosting;

namespace Gatebreaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTrace.Mark("runtime started, Main entered");
        var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is null) return parsed.ExitCode;
        StartupTrace.Mark("command line read");
        // The menu's music is made while the runtime, the engine and the window start.
        if (!parsed.Options.Bench) Gatebreaker.Game.Content.Audio.SoundBank.StartMaking();
        return GameLauncher.Run(parsed.Options, Console.Error);
    }
}
