using System.Runtime.InteropServices;

namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>
/// The game playing through a real sound device: ALSA's null device (it takes every sample and plays nothing),
/// named the default in a home folder of the test's own, so the Raylib device opens as it would on a sound card.
/// </summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NeedsDisplayFact]
    public void A_fight_started_from_the_command_line_plays_through_a_sound_device()
    {
        // Without ALSA there is no null device to open: nothing here to check.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) return;
        File.WriteAllText(Path.Combine(_dir, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        using var screen = new VirtualScreen();
        string home = Environment.GetEnvironmentVariable("HOME") ?? "/root";
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = VirtualScreen.Xvfb is not null ? screen.Display : Environment.GetEnvironmentVariable("DISPLAY"),
            ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = _dir,
            // The compiled shaders stay where they are, so this launch is not the machine's first.
            ["XDG_CACHE_HOME"] = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"),
        };
        var data = Path.Combine(_dir, "data");
        var run = GameProcess.Run(["--mode", "campaign", "--level", "1", "--hero", "0", "--opponent", "1", "--frames", "400", "--seed", "5", "--data-dir", data],
            environment, TimeSpan.FromSeconds(90));
        var log = File.Exists(Path.Combine(data, "gatebreaker.log")) ? File.ReadAllText(Path.Combine(data, "gatebreaker.log")) : "";

        Assert.False(run.TimedOut, run.Stdout + run.Stderr);
        Assert.Equal(0, run.Code);
        Assert.DoesNotContain("No sound device", log + run.Stderr);
        Assert.DoesNotContain("error", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("exception", run.Stdout + run.Stderr, StringComparison.OrdinalIgnoreCase);
    }
}
