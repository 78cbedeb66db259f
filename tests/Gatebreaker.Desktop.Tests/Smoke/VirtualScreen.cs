using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>
/// A virtual screen of a test's own: one Xvfb server, started on first launch and stopped on dispose, that the
/// game's window opens on.
/// </summary>
/// <remarks>
/// The server picks its display number itself (<c>-displayfd</c>: it takes the first number whose lock file it can
/// create, and writes the number once it accepts connections), so two test runs, or any other X servers on the
/// machine, can never hand the same display to two windows. (<c>xvfb-run -a</c> looks for a free number and starts
/// its server a moment later; between the two another server may take it.) Without Xvfb a launch uses the
/// DISPLAY it inherited, if any.
/// </remarks>
public sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280, Height = 720;

    public static readonly string? Xvfb = FindOnPath("Xvfb");

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30), RunTimeout = TimeSpan.FromSeconds(90);

    private Process? _server;
    private string? _display;
    private Task<string>? _serverLog;

    /// <summary>The display the game's windows open on (":N"), starting the server the first time.</summary>
    public string Display => _display ??= Start();

    /// <summary>Runs the real executable with these arguments on this screen; its exit code and everything it printed.</summary>
    public (int Code, string Output) Launch(string arguments)
    {
        var environment = new Dictionary<string, string?>();
        if (Xvfb is not null)
        {
            environment["DISPLAY"] = Display;
            environment["WAYLAND_DISPLAY"] = null;
        }
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No virtual screen: Xvfb is not installed (apt-get install xvfb) and no DISPLAY is set.");

        var run = GameProcess.Run(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries), environment, RunTimeout);
        if (run.TimedOut)
            return (-1, $"timed out on {environment.GetValueOrDefault("DISPLAY") ?? Environment.GetEnvironmentVariable("DISPLAY")}\n" + run.Stdout + run.Stderr);
        return (run.Code, run.Stdout + run.Stderr);
    }

    private string Start()
    {
        var psi = new ProcessStartInfo(Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd 1: the number comes on standard output; the server's own messages go to standard error.
        // -noreset: a window closing must not reset the server while the next launch connects.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _serverLog = _server.StandardError.ReadToEndAsync();
        AppDomain.CurrentDomain.ProcessExit += StopOnExit;

        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out int number))
        {
            Stop();
            throw new InvalidOperationException($"Xvfb did not report a display within {StartTimeout.TotalSeconds} s:\n{_serverLog.Result}");
        }
        return ":" + number;
    }

    public void Dispose()
    {
        Stop();
        AppDomain.CurrentDomain.ProcessExit -= StopOnExit;
    }

    private void StopOnExit(object? sender, EventArgs e) => Stop();

    private void Stop()
    {
        var server = _server;
        if (server is null) return;
        _server = null;
        try
        {
            // A terminated server removes its lock file and socket; a killed one leaves them for the next to clear.
            if (!server.HasExited && OperatingSystem.IsLinux()) _ = kill(server.Id, SigTerm);
            if (!server.WaitForExit(TimeSpan.FromSeconds(5))) { server.Kill(); server.WaitForExit(); }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    private const int SigTerm = 15;

    [DllImport("libc.so.6")]
    private static extern int kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
