using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>Window sizes and the monitor the desktop reports: only sizes that fit are offered, a saved one too large gives way.</summary>
[Collection(GameStatics.Name)]
public class WindowFitTests
{
    [Fact]
    public void The_panel_steps_past_sizes_the_monitor_cannot_hold()
    {
        using var flow = new MenuFlow(e => e.Screen.MonitorSize = (1280, 720));
        flow.Click(MainMenuScene.OptionsButton);

        flow.Click(OptionsScreens.StepButton(OptionRow.WindowSize, 1));

        Assert.Equal("960x540", flow.Engine.GetSystem<UserOptions>().Values.WindowSize);
        Assert.Equal((960, 540), flow.Engine.Screen.RequestedWindowSize);
    }

    // Columns: the monitor (0 x 0: unknown), the size before, the step, the size after.
    public static TheoryData<int, int, string, int, string> Steps => new()
    {
        { 1280, 720, "1280x720", 1, "960x540" },           // 1600x900 and 1920x1080 do not fit: round to the smallest
        { 1280, 720, "960x540", -1, "1280x720" },          // ... and back round to the largest that fits
        { 1280, 720, "960x540", 1, "1280x720" },
        { 1920, 1080, "1600x900", 1, "1920x1080" },        // a size equal to the monitor fits
        { 1680, 1050, "1600x900", 1, "960x540" },
        { 1600, 1200, "1280x720", 1, "1600x900" },
        { 800, 600, "960x540", 1, "960x540" },             // nothing smaller: the smallest is always offered
        { 0, 0, "1600x900", 1, "1920x1080" },              // no monitor known (headless): every size
        { 1280, 720, "1920x1080", -1, "1280x720" },        // a size that does not fit steps to one that does
        { 1280, 720, "1920x1080", 1, "960x540" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_window_size_row_offers_only_sizes_that_fit_the_monitor(int monitorWidth, int monitorHeight, string before, int direction, string after)
    {
        (int, int)? monitor = monitorWidth == 0 ? null : (monitorWidth, monitorHeight);
        var v = new GameOptions { WindowSize = before };

        OptionsPanel.Stepped(v, OptionRow.WindowSize, direction, fullScreenNow: false, monitor);

        Assert.Equal(after, v.WindowSize);
    }

    // Columns: the saved size, the monitor, the size in force after the start, whether a line says so.
    [Theory]
    [InlineData("1600x900", 1280, 720, "1280x720", true)]
    [InlineData("1920x1080", 1600, 900, "1600x900", true)]
    [InlineData("1920x1080", 1366, 768, "1280x720", true)]
    [InlineData("1280x720", 1280, 720, "1280x720", false)]
    [InlineData("960x540", 800, 600, "960x540", false)]      // the smallest stays: there is none smaller to offer
    public void A_saved_size_larger_than_the_monitor_is_clamped_at_start_with_a_log_line(string saved, int width, int height, string inForce, bool said)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, UserOptions.FileName);
        File.WriteAllText(path, $$"""{ "WindowSize": "{{saved}}" }""");
        var engine = new Engine();
        var options = UserOptions.StartUp(engine, path);

        engine.Screen.MonitorSize = (width, height);
        options.FitWindowToMonitor();

        Assert.Equal(inForce, options.Values.WindowSize);
        Assert.Equal(GameOptions.ParseWindowSize(inForce), engine.Screen.RequestedWindowSize);
        var lines = engine.Log.Entries.Where(e => e.Message.Contains("does not fit")).ToList();
        Assert.Equal(said ? 1 : 0, lines.Count);
        if (said) Assert.Contains($"{saved} does not fit the {width}x{height} screen", lines[0].Message);
        // The file keeps the player's size for a larger screen, until an option is changed.
        Assert.Contains(saved, File.ReadAllText(path));
    }

    [Fact]
    public void Without_a_monitor_nothing_is_clamped()
    {
        var engine = new Engine();
        var options = UserOptions.StartUp(engine, null);
        options.Change(v => v.WindowSize = "1920x1080");

        options.FitWindowToMonitor();

        Assert.Equal("1920x1080", options.Values.WindowSize);
    }
}
