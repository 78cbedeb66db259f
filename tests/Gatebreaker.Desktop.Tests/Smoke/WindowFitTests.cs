namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>A saved window size larger than the screen (the virtual one is 1280 x 720) opens at the largest that fits.</summary>
public sealed class WindowFitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-fit-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NeedsDisplayTheory]
    [InlineData("--scene Showcase")]
    [InlineData("")]                       // the main menu, whose window opens before the options are read
    public void A_saved_size_larger_than_the_screen_is_clamped_at_start_and_said_so(string scene)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "options.json"), """{ "WindowSize": "1600x900" }""");
        var shot = Path.Combine(_dir, "fit.png");

        var (code, output) = WindowSmokeTests.Launch($"{scene} --frames 4 --no-audio --data-dir {_dir}/data --screenshot {shot} --screenshot-at 3");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.Contains($"The saved window size 1600x900 does not fit the {VirtualScreen.Width}x{VirtualScreen.Height} screen; the window opens at 1280x720.", output);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
    }
}
