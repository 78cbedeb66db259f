/*
 * Starts the game as a separate process with no usable display and checks its exit code, its error
 * output and its log. Each case varies only DISPLAY, and the player must be told the reason and
 * the ways round it, both on the console and in the log.
 */
using Gatebreaker.Desktop.Hosting;

namespace Gatebreaker.Desktop.Tests.Hosting;

/// <summary>The real executable started where no window can open: it says so and stops, it never crashes.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An unset and an empty DISPLAY must give the same reason. The other two are well-formed names
    /// that lead to no server, and the message must quote them.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4711", "cannot connect to the X display ':4711'")]
    [InlineData("nowhere.invalid:0", "cannot connect to the X display 'nowhere.invalid:0'")]
    public void Without_a_display_the_game_says_what_to_do_and_exits_with_3(string? display, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The five frames and the 60-second limit keep the process from running on if a window
        // does open after all.
        var run = GameProcess.Run(["--no-audio", "--data-dir", _dir, "--frames", "5"],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = display }, TimeSpan.FromSeconds(60));

        Assert.Equal(DisplayProbe.NoDisplayExitCode, run.Code);
        var err = run.Stderr;
        Assert.Contains("No display found", err);
        Assert.Contains(reason, err);
        Assert.Contains("--headless", err);
        Assert.Contains("xvfb-run", err);
        // Raw windowing-library errors must not reach the player on either output stream.
        Assert.DoesNotContain("GLFW", err + run.Stdout);
        var log = File.ReadAllText(Path.Combine(_dir, "gatebreaker.log"));
        Assert.Contains("error: No display found", log);
        Assert.Contains(reason, log);
    }
}
