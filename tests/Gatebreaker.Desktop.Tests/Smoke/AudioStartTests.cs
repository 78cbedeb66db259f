namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>The sound device at start: on a machine without one the terminal shows the game's own line and nothing else.</summary>
public sealed class AudioStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-audio-").FullName;
    private readonly VirtualScreen _screen = new();

    public void Dispose()
    {
        _screen.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [NeedsDisplayFact]
    public void Opening_the_sound_device_prints_no_native_errors()
    {
        var (code, output) = _screen.Launch($"--scene Showcase --frames 3 --fixed-dt 0.0166667 --data-dir {_dir}/data");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The sound libraries' own reports (ALSA's lookups, Raylib's "AUDIO:" lines) never reach the terminal ...
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        // ... and a missing device is said once, by the game (a machine with a device says nothing about it).
        Assert.InRange(lines.Count(l => l.Contains("sound device", StringComparison.OrdinalIgnoreCase)), 0, 1);
    }
}
