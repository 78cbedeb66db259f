using Gatebreaker.Desktop.Hosting;

namespace Gatebreaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = DesktopCommandLine.Parse(args, Console.Out, Console.Error);
        if (parsed.Options is null) return parsed.ExitCode;
        return GameLauncher.Run(parsed.Options, Console.Error);
    }
}
