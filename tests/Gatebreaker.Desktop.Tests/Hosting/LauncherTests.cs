/*
 * Calls the launcher in-process with headless options and checks the exit code, the text on the
 * error writer and what is left in the data directory. Bad input (a malformed, missing, oversized
 * or non-regular script, or an unknown scene) must give 2 with a message naming the culprit, while
 * good runs give 0 and are checked through their log. The cases share the option builder, and
 * xUnit makes a new instance for each case, so none sees another's directory.
 */
using Gatebreaker.Desktop.Hosting;

namespace Gatebreaker.Desktop.Tests.Hosting;

/// <summary>What the launcher does before any window opens: scripts, scenes, headless runs.</summary>
public sealed class LauncherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-launcher-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// DataDir points at a "data" subdirectory that is not created here. Its absence after a
    /// refused launch therefore shows that nothing ran, and its log is the evidence after a
    /// successful one.
    /// </summary>
    private DesktopOptions Options(string? script = null, string? scene = null) => new()
    {
        Headless = true, Frames = 3, DataDir = Path.Combine(_dir, "data"), Script = script, Scene = scene,
    };

    [Theory]
    [InlineData("at 0.5 key down w\nat 1 jump\n", 2)]
    [InlineData("click 10\n", 1)]
    [InlineData("# fine\n\nat frame -2 key tap space\n", 3)]
    public void A_malformed_script_exits_with_2_naming_file_and_line(string text, int line)
    {
        var path = Path.Combine(_dir, "broken.txt");
        File.WriteAllText(path, text);
        var err = new StringWriter();

        int code = GameLauncher.Run(Options(script: path), err);

        Assert.Equal(2, code);
        Assert.Contains($"{path}:{line}:", err.ToString());
        Assert.Contains("expected", err.ToString());
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing may run before the script is checked");
    }

    [Fact]
    public void A_missing_script_exits_with_2()
    {
        var err = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(Options(script: Path.Combine(_dir, "none.txt")), err));
        Assert.Contains("none.txt", err.ToString());
    }

    [Fact]
    public void An_unknown_scene_exits_with_2_and_lists_the_known_ones()
    {
        var err = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(Options(scene: "Nowhere"), err));
        Assert.Contains("Nowhere", err.ToString());
        // The word boundaries demand "Showcase" as a whole word. A plain substring check would
        // also be met by "ShowcaseBench", which must stay out of the list.
        Assert.Matches(@"\bShowcase\b", err.ToString());
        Assert.Contains("MainMenu", err.ToString());
        Assert.DoesNotContain("ShowcaseBench", err.ToString());
    }

    [Fact]
    public void A_script_that_is_a_directory_is_called_one()
    {
        var err = new StringWriter();
        Assert.Equal(2, GameLauncher.Run(Options(script: _dir), err));
        // A directory exists but cannot be read as a script, so the message has to say that and
        // must not claim the path is missing.
        Assert.Contains($"'{_dir}' is a directory, not a script file", err.ToString());
        Assert.DoesNotContain("does not exist", err.ToString());
    }

    // A device or a pipe is read until it ends, which for /dev/zero is never; each is refused before it is opened.
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    [InlineData("fifo")]
    public async Task A_script_that_is_not_a_regular_file_exits_with_2_naming_it(string which)
    {
        if (!OperatingSystem.IsLinux()) return; // device files and named pipes as Linux has them
        string path = which;
        if (which == "fifo")
        {
            path = Path.Combine(_dir, "pipe");
            // The fifo is a real named pipe with no writer. Opening it for reading would block, so
            // a launcher that opened before checking would hang here.
            using var mk = System.Diagnostics.Process.Start("mkfifo", path)!;
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        var err = new StringWriter();

        // The launch runs on another thread so that a blocked or endless read fails the test after
        // 10 seconds instead of stalling the whole test run.
        var run = Task.Run(() => GameLauncher.Run(Options(script: path), err));

        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) == run, "the script must be refused, not read");
        // The task has already finished when this is reached, so awaiting it only fetches the exit
        // code or rethrows what the launcher threw.
        Assert.Equal(2, await run);
        Assert.Contains($"'{path}' is not a regular file", err.ToString());
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing may run before the script is checked");
    }

    [Fact]
    public void A_script_larger_than_16_MB_exits_with_2_naming_it()
    {
        var path = Path.Combine(_dir, "huge.txt");
        // One byte past the limit is the smallest size that must be refused, so this pins the
        // boundary and not just some large file.
        using (var f = File.Create(path)) f.SetLength(ScriptFiles.MaxBytes + 1); // sparse: no 16 MB written
        var err = new StringWriter();

        Assert.Equal(2, GameLauncher.Run(Options(script: path), err));
        Assert.Contains($"'{path}'", err.ToString());
        Assert.Contains("larger than 16 MB", err.ToString());
    }

    /// <summary>
    /// Runs one headless launch and returns the rest of its log line after "Random seed ", for
    /// example "42 (from --seed)" and whatever follows. A null seed leaves the choice to the
    /// launcher. The log is deleted afterwards so that the next call cannot pick up this run's
    /// line.
    /// </summary>
    private string RunAndReadSeed(ulong? seed)
    {
        Assert.Equal(0, GameLauncher.Run(Options() with { Seed = seed }, new StringWriter()));
        var log = Path.Combine(_dir, "data", "gatebreaker.log");
        var line = File.ReadAllLines(log).Last(l => l.Contains("Random seed "));
        File.Delete(log);
        return line[(line.IndexOf("Random seed ", StringComparison.Ordinal) + "Random seed ".Length)..];
    }

    [Fact]
    public void Without_a_seed_each_launch_seeds_from_the_clock_and_logs_how_to_replay_it()
    {
        // Both launches use the same options and data directory, so only the seed the launcher
        // chose can make the two texts differ.
        string first = RunAndReadSeed(null), second = RunAndReadSeed(null);
        Assert.Contains("from the clock", first);
        Assert.NotEqual(first, second);
        // The logged number is the one in force: given back with --seed, it makes the same random source.
        ulong logged = ulong.Parse(first[..first.IndexOf(' ')]);
        Assert.Contains($"--seed {logged} replays this run", first);
        var replay = GameLauncher.CreateEngine(Options() with { Seed = logged });
        // Comparing the first draw of both generators is enough to show the seed was applied.
        // Nothing may draw from the engine's source before this line, or the two would be out of
        // step.
        Assert.Equal(new Platform.GameRandom(logged).NextUInt64(), replay.Random.NextUInt64());
        // This engine was created directly and not through Run, so the test closes its log itself,
        // before the next launch uses the same data directory.
        replay.Log.Dispose();

        Assert.StartsWith("42 (from --seed)", RunAndReadSeed(42));
    }

    /// <summary>
    /// The scene can be given by name, by number or not at all, and all three must run to the end.
    /// </summary>
    [Theory]
    [InlineData("Showcase")]
    [InlineData("90")]
    [InlineData(null)]
    public void Headless_runs_the_frames_and_exits_with_0(string? scene)
    {
        var script = Path.Combine(_dir, "ok.txt");
        File.WriteAllText(script, "at frame 2 key tap space\nclick 50% 50%\n");

        Assert.Equal(0, GameLauncher.Run(Options(script: script, scene: scene), new StringWriter()));
        // The 3 comes from Frames in the shared options, so the two must change together.
        Assert.Contains("Ran 3 frames headless.", File.ReadAllText(Path.Combine(_dir, "data", "gatebreaker.log")));
    }
}
