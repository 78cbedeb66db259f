namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>The player's saved window size opens the real window; a size on the command line wins for that run.</summary>
public sealed class OptionsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NeedsDisplayFact]
    public void The_saved_window_size_opens_the_window_unless_the_command_line_names_one()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "options.json"), """{ "WindowSize": "960x540", "Shadows": "Off" }""");

        var saved = Path.Combine(_dir, "saved.png");
        var (code, output) = WindowSmokeTests.Launch($"--scene Showcase --frames 4 --no-audio --data-dir {_dir}/data --screenshot {saved} --screenshot-at 3");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = Png.Read(saved);
        Assert.Equal((960, 540), (png.Width, png.Height));

        var given = Path.Combine(_dir, "given.png");
        (code, output) = WindowSmokeTests.Launch($"--scene Showcase --width 800 --height 450 --frames 4 --no-audio --data-dir {_dir}/data --screenshot {given} --screenshot-at 3");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        png = Png.Read(given);
        Assert.Equal((800, 450), (png.Width, png.Height));
    }

    /// <summary>
    /// The main menu's window opens before the engine has read the options, so the size is read ahead: the very
    /// first frame must already be drawn at the saved size, or at the command line's.
    /// </summary>
    [NeedsDisplayTheory]
    [InlineData("", 960, 540)]
    [InlineData("--width 800 --height 450", 800, 450)]
    public void The_main_menu_draws_its_first_frame_at_the_size_asked_for(string sizeArgs, int width, int height)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        File.WriteAllText(Path.Combine(_dir, "data", "options.json"), """{ "WindowSize": "960x540" }""");
        var first = Path.Combine(_dir, "first.png");
        var (code, output) = WindowSmokeTests.Launch($"{sizeArgs} --frames 2 --no-audio --data-dir {_dir}/data --screenshot {first} --screenshot-at 1");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = Png.Read(first);
        Assert.Equal((width, height), (png.Width, png.Height));
    }
}
