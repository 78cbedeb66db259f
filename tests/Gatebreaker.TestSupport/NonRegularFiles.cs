using System.Diagnostics;
using System.Runtime.Versioning;

namespace Gatebreaker.Tests.Support;

/// <summary>
/// Files that are not regular files, made and inspected with the system's own tools (mkfifo, stat), and a guard for
/// a call that might block on one: a read of a named pipe waits for a writer that never comes.
/// </summary>
public static class NonRegularFiles
{
    /// <summary>A named pipe at <paramref name="path"/>; false where the system has none (not Linux).</summary>
    public static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        Assert.Equal(0, Run("mkfifo", path).Code);
        return true;
    }

    /// <summary>What the file is, as stat names it: "fifo", "regular file", "regular empty file", "directory".</summary>
    public static string Kind(string path) => Run("stat", "-c", "%F", path).Output.Trim();

    /// <summary>
    /// Runs <paramref name="call"/> and fails when it has not returned within a few seconds; a call stuck on the pipe
    /// is let go by opening the pipe for writing once.
    /// </summary>
    public static T Returns<T>(string fifo, Func<T> call)
    {
        var task = Task.Factory.StartNew(call, TaskCreationOptions.LongRunning);
        if (task.Wait(TimeSpan.FromSeconds(10))) return task.Result;
        using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
        task.Wait(TimeSpan.FromSeconds(10));
        Assert.Fail($"the call blocked on the named pipe {fifo}");
        return default!;
    }

    /// <summary>True where the file permissions hold for this process (not root, which reads any file).</summary>
    [SupportedOSPlatformGuard("linux")]
    public static bool PermissionsHold(string scratchDir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var probe = Path.Combine(scratchDir, "permission-probe");
        File.WriteAllText(probe, "x");
        File.SetUnixFileMode(probe, UnixFileMode.None);
        try { File.ReadAllBytes(probe); return false; }
        catch (UnauthorizedAccessException) { return true; }
        finally { File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite); File.Delete(probe); }
    }

    private static (int Code, string Output) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }
}
