using System.Diagnostics;

namespace Gatebreaker.Desktop.Tests;

/// <summary>The real executable, started as a player starts it, with everything it printed read to the end.</summary>
internal static class GameProcess
{
    public static string Executable { get; } = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gatebreaker.exe" : "Gatebreaker");

    /// <summary>
    /// Runs the game with <paramref name="arguments"/> and the inherited environment changed as given (a null value
    /// removes the variable); a run still going after <paramref name="timeout"/> is killed and reported as timed out.
    /// </summary>
    public static (int Code, string Stdout, string Stderr, bool TimedOut) Run(IEnumerable<string> arguments,
        IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result, stderr.Result, true);
        }
        return (p.ExitCode, stdout.Result, stderr.Result, false);
    }
}
