using System.Numerics;
using Gatebreaker.Desktop.Hosting;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Desktop.Tests.Smoke;

/// <summary>
/// A fact that runs only where a window can open: with Xvfb on the path, or a DISPLAY. CI sets
/// GATEBREAKER_REQUIRE_DISPLAY=1 so that a missing virtual screen fails there instead of skipping.
/// </summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("GATEBREAKER_REQUIRE_DISPLAY") == "1") return;
        if (VirtualScreen.Xvfb is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No virtual screen: install xvfb (Xvfb) or run with a DISPLAY to smoke-test the window.";
    }
}

/// <summary>A theory that runs only where a window can open, as <see cref="NeedsDisplayFactAttribute"/>.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute() => Skip = new NeedsDisplayFactAttribute().Skip;
}

/// <summary>
/// Launches the real executable in a window under Xvfb, plays a short script over the showcase scene, takes a
/// screenshot, and checks what a person would see: the window's size, a picture that is not blank, the Play
/// button's orange where the button stands and the red box's red where the box stands.
/// </summary>
public sealed class WindowSmokeTests : IDisposable
{
    private const int Width = 1280, Height = 720, Frames = 40;
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-smoke-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NeedsDisplayFact]
    public void The_showcase_window_shows_its_widget_and_its_lit_box()
    {
        var script = Path.Combine(_dir, "smoke.txt");
        // Click the immediate-mode toggle "Show hint" (its box is 250 px from the right, 57 px up from the bottom),
        // which hides the hint label under it; then keep the pointer away from the widgets.
        File.WriteAllText(script, $"at frame 5 click {Width - 240} 57\nat frame 8 move {Width - 400} 300\nat frame 10 key tap space\n");
        var shot = Path.Combine(_dir, "showcase.png");

        var (code, output) = Launch($"--scene Showcase --width {Width} --height {Height} --frames {Frames} --fixed-dt 0.0166667 --no-audio " +
                                    $"--data-dir {_dir}/data --script {script} --screenshot {shot} --screenshot-at {Frames}");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        var png = Png.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));

        // Not blank: a lit scene with widgets has many colours, and no colour covers nearly everything.
        var counts = new Dictionary<int, int>();
        for (int y = 0; y < Height; y += 4)
            for (int x = 0; x < Width; x += 4)
            {
                var p = png[x, y];
                int key = (p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        Assert.True(counts.Count > 200, $"only {counts.Count} colours: the picture looks blank");
        Assert.True(counts.Values.Max() < Width * Height / 16 * 0.6, "one colour covers most of the picture");

        var (button, box) = ExpectedPlaces();

        // The Play button: its own orange, beside the label.
        var b = png[(int)(button.X + button.Width * 0.12f), Height - (int)button.Center.Y];
        var orange = ShowcaseScenes.PlayButtonColor.ToColor32();
        Assert.True(Near(b, orange, 20), $"the Play button shows {b}, not its orange {orange}");

        // The red box: red, lit (brighter than the ambient alone would make it), and not the sky.
        var r = png[(int)box.X, Height - (int)box.Y];
        Assert.True(r.R > 140 && r.R > 3 * r.G && r.R > 3 * r.B, $"the red box shows {r}");
        var sky = png[Width / 2, 150];
        // The scripted click reached the game: the hint label under the toggle is gone (no white letters left there).
        int white = 0;
        for (int y = Height - 40; y < Height - 14; y++)
            for (int x = Width - 250; x < Width - 10; x++)
            {
                var p = png[x, y];
                if (p.R > 200 && p.G > 200 && p.B > 200) white++;
            }
        Assert.True(white == 0, $"the hint label still shows ({white} white pixels): the scripted click did not reach the toggle");
        Assert.True(Near(sky, new Color(0.45f, 0.62f, 0.85f).ToColor32(), 6), $"the sky shows {sky}");
    }

    // "tap" holds the key for a frame; "quick" presses and lets it go between two frames, as a fast finger does.
    [NeedsDisplayTheory]
    [InlineData("tap")]
    [InlineData("quick")]
    public void F11_fills_the_screen_and_gives_the_window_back(string press)
    {
        var script = Path.Combine(_dir, "f11.txt");
        File.WriteAllText(script, $"at frame 3 key {press} f11\nat frame 8 key {press} f11\n");
        string before = Path.Combine(_dir, "before.png"), full = Path.Combine(_dir, "full.png"), after = Path.Combine(_dir, "after.png");

        var (code, output) = Launch($"--scene Showcase --width 960 --height 540 --frames 14 --no-audio --data-dir {_dir}/data --script {script} " +
                                    $"--screenshot {before} --screenshot-at 2 --screenshot {full} --screenshot-at 6 --screenshot {after} --screenshot-at 14");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.Equal((960, 540), Size(before));
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), Size(full));
        Assert.Equal((960, 540), Size(after));

        static (int, int) Size(string file) { var p = Png.Read(file); return (p.Width, p.Height); }
    }

    [NeedsDisplayFact]
    public void Portraits_on_screen_are_rendered_in_the_very_first_frame()
    {
        // The hero line-up shows all eight portraits at once; portraits not on screen wait for later frames,
        // so these must be drawn before the first picture, never as their placeholder.
        var shot = Path.Combine(_dir, "lineup.png");
        var (code, output) = Launch($"--scene Heroes --width {Width} --height {Height} --frames 1 --no-audio --data-dir {_dir}/data --screenshot {shot} --screenshot-at 1");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = Png.Read(shot);
        var placeholder = Gatebreaker.Game.Content.Heroes.HeroPortraits.Background.ToColor32();
        // The line-up's canvas is laid out for 1920 x 1080: at 1280 x 720 a portrait stands (i - 3.5) * 148 px from
        // the centre and 127 px from the top.
        for (int i = 0; i < 8; i++)
        {
            int cx = Width / 2 + (int)((i - 3.5f) * 148), cy = 127;
            int flat = 0, total = 0;
            var colours = new HashSet<int>();
            for (int y = cy - 30; y < cy + 30; y++)
                for (int x = cx - 20; x < cx + 20; x++)
                {
                    var p = png[x, y];
                    colours.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
                    if (Near(p, placeholder, 6)) flat++;
                    total++;
                }
            Assert.True(colours.Count > 12 && flat < total / 2, $"portrait {i} shows {colours.Count} colours, {flat} of {total} pixels its placeholder: it was not rendered");
        }
    }

    [NeedsDisplayFact]
    public void A_first_frame_key_reaches_the_game_although_that_frame_runs_before_the_window_opens()
    {
        var script = Path.Combine(_dir, "f11-first.txt");
        File.WriteAllText(script, "at frame 1 key tap f11\n");
        string first = Path.Combine(_dir, "first.png"), later = Path.Combine(_dir, "later.png");

        var (code, output) = Launch($"--scene Showcase --width 960 --height 540 --frames 4 --no-audio --data-dir {_dir}/data --script {script} " +
                                    $"--screenshot {first} --screenshot-at 1 --screenshot {later} --screenshot-at 4");

        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(first), $"the first frame was not drawn:\n{output}");
        var p = Png.Read(later);
        Assert.Equal((VirtualScreen.Width, VirtualScreen.Height), (p.Width, p.Height));
    }

    [NeedsDisplayFact]
    public void A_screenshot_that_cannot_be_written_makes_the_run_fail()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the screenshot's folder should be");
        var shot = Path.Combine(blocker, "shot.png");

        var (code, output) = Launch($"--scene Showcase --width 640 --height 360 --frames 3 --no-audio --data-dir {_dir}/data --screenshot {shot} --screenshot-at 2");

        Assert.True(code == DesktopHost.ScreenshotFailedExitCode, $"the game exited with {code}:\n{output}");
        Assert.Contains($"Could not write the screenshot {shot}", output);
    }

    /// <summary>Where the Play button and the red box stand at this window size, from the same scene built headless.</summary>
    private static (Rect Button, Vector3 Box) ExpectedPlaces()
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        GameScenes.RegisterOnly(engine, GameScenes.Showcase, GameScenes.ShowcaseBench);
        engine.Scenes.OpenNow(GameScenes.Showcase);
        new HeadlessHost(engine).Step(1);
        var button = engine.Find(ShowcaseScenes.PlayButtonName)!.GetComponent<Button>()!.GetScreenRect();
        var cam = engine.GetSystem<RenderSystem>().MainCamera!;
        return (button, cam.WorldToScreenPoint(ShowcaseScenes.RedBoxPosition, Width, Height));
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Color32 c, int tolerance)
        => Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    /// <summary>Runs the real executable on a virtual screen of its own, whatever else runs on the machine.</summary>
    internal static (int Code, string Output) Launch(string arguments)
    {
        using var screen = new VirtualScreen();
        return screen.Launch(arguments);
    }
}
