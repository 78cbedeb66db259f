using System.Diagnostics;

namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>
/// Presses shorter than a frame on the real window: xdotool's click and key send the press and the release back to
/// back, so both reach the game between two of its frames. The main menu must open its options on such a click, close
/// them on such an Escape, and open the level choice on such a click on PLAY. What the window shows is read from
/// screenshots of the virtual screen.
/// </summary>
public sealed class QuickPressWindowTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    // Where the main menu's buttons stand at 1280 x 720 (pixels from the top left).
    private static readonly (int X, int Y) Play = (226, 255), Options = (226, 374);
    // The red of PLAY's face (on the main menu) and of BACK's (on the options panel).
    private static readonly (int X0, int Y0, int X1, int Y1) PlayFace = (95, 228, 360, 285), OptionsBack = (670, 590, 880, 630);

    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-quick-").FullName;

    private bool _passed;

    // The screenshots stay for a look when the test fails.
    public void Dispose() { if (_passed) Directory.Delete(_dir, recursive: true); }

    [NeedsDisplayFact]
    public void A_click_and_a_key_shorter_than_a_frame_work_the_main_menu()
    {
        using var screen = new VirtualScreen();
        using var game = StartGame(screen.Display);
        try
        {
            Assert.True(WaitFor(screen.Display, "menu", s => IsRed(s, PlayFace), TimeSpan.FromSeconds(60)), Why(game, "the main menu never showed"));

            Xdotool(screen.Display, $"mousemove {Options.X} {Options.Y}");
            Thread.Sleep(300);
            Xdotool(screen.Display, "click 1");
            Assert.True(WaitFor(screen.Display, "options", s => IsRed(s, OptionsBack) && !IsRed(s, PlayFace), TimeSpan.FromSeconds(10)),
                Why(game, "a quick click on OPTIONS did not open the options"));

            Xdotool(screen.Display, "key Escape");
            Assert.True(WaitFor(screen.Display, "back", s => IsRed(s, PlayFace) && !IsRed(s, OptionsBack), TimeSpan.FromSeconds(10)),
                Why(game, "a quick Escape did not close the options"));

            Xdotool(screen.Display, $"mousemove {Play.X} {Play.Y}");
            Thread.Sleep(300);
            Xdotool(screen.Display, "click 1");
            Assert.True(WaitFor(screen.Display, "levels", s => !IsRed(s, PlayFace) && !IsRed(s, OptionsBack), TimeSpan.FromSeconds(10)),
                Why(game, "a quick click on PLAY did not leave the main menu"));
            _passed = true;
        }
        finally
        {
            if (!game.HasExited) { game.Kill(entireProcessTree: true); game.WaitForExit(); }
        }
    }

    private Process StartGame(string display)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gatebreaker.exe" : "Gatebreaker");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--no-audio", "--width", $"{Width}", "--height", $"{Height}", "--seed", "7", "--data-dir", Path.Combine(_dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private readonly System.Text.StringBuilder _output = new();

    private string Why(Process game, string what)
    {
        lock (_output) return $"{what} (screenshots in {_dir}; the game {(game.HasExited ? $"exited with {game.ExitCode}" : "runs")}):\n{_output}";
    }

    /// <summary>Screenshots of the whole virtual screen until one passes, or the time is up (the last one is kept).</summary>
    private bool WaitFor(string display, string name, Func<Png, bool> test, TimeSpan timeout)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Run("import", display, $"-window root PNG24:{shot}") == 0 && File.Exists(shot) && test(Png.Read(shot))) return true;
            Thread.Sleep(250);
        }
        return false;
    }

    /// <summary>Most of the region is the buttons' red.</summary>
    private static bool IsRed(Png p, (int X0, int Y0, int X1, int Y1) r)
    {
        int red = 0, all = 0;
        for (int y = r.Y0; y < r.Y1; y += 3)
            for (int x = r.X0; x < r.X1; x += 3)
            {
                var c = p[x, y];
                all++;
                if (c.R > 130 && c.G < 80 && c.B < 70) red++;
            }
        return red * 2 > all;
    }

    private static void Xdotool(string display, string arguments)
        => Assert.True(Run("xdotool", display, arguments) == 0, $"xdotool {arguments} failed (apt-get install xdotool)");

    private static int Run(string tool, string display, string arguments)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromSeconds(20))) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
