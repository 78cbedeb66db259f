using Gatebreaker.Desktop.Tests.Smoke;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Desktop.Tests.Replay;

/// <summary>
/// A visit recorded by one run of the game and played by another with --replay; a damaged file refused; and a
/// scripted run in the window that plays the same frames however fast the machine draws them.
/// </summary>
public sealed class ReplayLaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-replay-").FullName;
    private readonly VirtualScreen _screen = new();

    public void Dispose()
    {
        _screen.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // Past the opening and the objective, a pause, and home: the visit ends as left.
    private const string LeaveScript = "at 3 key quick escape\nat 8 click button ObjectiveOkButton quick\nat 9 key down w\nat 11 key up w\nat 12 key quick escape\nat 15 click button PausedHomeButton quick\n";

    private string Script()
    {
        string path = Path.Combine(_dir, "leave.txt");
        File.WriteAllText(path, LeaveScript);
        return path;
    }

    private static (int Code, string Output) Headless(string arguments)
    {
        var run = GameProcess.Run(arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries), new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        return (run.TimedOut ? -1 : run.Code, run.Stdout + run.Stderr);
    }

    private static string[] Recordings(string dataDir) => Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.gbreplay");

    [Fact]
    public void A_fight_recorded_by_one_run_replays_in_another_and_a_damaged_copy_is_refused()
    {
        var (code, output) = Headless($"--headless --frames 1100 --seed 5 --mode campaign --level 3 --script {Script()} --data-dir {_dir}/a --no-audio");
        Assert.True(code == 0, output);
        var file = Assert.Single(Recordings($"{_dir}/a"));
        Assert.Matches(@"level-3-\d{8}-\d{6}-left\.gbreplay$", file);
        Assert.InRange(new FileInfo(file).Length, 200, 50_000);

        (code, output) = Headless($"--headless --replay {file} --data-dir {_dir}/b --no-audio");
        Assert.True(code == 0, output);
        Assert.Contains("every state check the same", output);
        // Playing it recorded nothing, and nothing was saved.
        Assert.False(Directory.Exists(Path.Combine(_dir, "b", "replays")) && Recordings($"{_dir}/b").Length > 0);

        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x40;
        string altered = Path.Combine(_dir, "altered.gbreplay");
        File.WriteAllBytes(altered, bytes);
        (code, output) = Headless($"--headless --replay {altered} --data-dir {_dir}/c --no-audio");
        Assert.Equal(2, code);
        Assert.Contains("has been altered", output);
    }

    /// <summary>
    /// The human-model player's fight on the castle gate (the champion and three guards about the hero) is the same in
    /// every process: recorded three times its state checks agree second for second, and the first recording replays
    /// in two more processes. Each process draws its own seed for the runtime's hash codes, which once ordered the
    /// physics contacts: then about one pair of processes in three parted within the fight.
    /// </summary>
    [Fact]
    public void A_bot_fight_runs_the_same_in_every_process_and_replays_in_another()
    {
        const string fight = "--headless --frames 30000 --seed 6 --bot novice --mode campaign --level 1 --no-audio";
        var recorded = Enumerable.Range(0, 3).AsParallel().Select(i => (i, run: Headless($"{fight} --data-dir {_dir}/r{i}"))).ToList();
        var logs = new List<ReplayLog>();
        foreach (var (i, run) in recorded.OrderBy(r => r.i))
        {
            Assert.True(run.Code == 0, run.Output);
            logs.Add(ReplayLog.Load(Assert.Single(Recordings($"{_dir}/r{i}"))));
        }
        Assert.Matches("won|lost", logs[0].Outcome);
        Assert.True(logs[0].Checks.Count >= 30, $"only {logs[0].Checks.Count} seconds of fight");
        for (int i = 1; i < logs.Count; i++)
        {
            Assert.Equal(logs[0].FrameCount, logs[i].FrameCount);
            for (int c = 0; c < logs[0].Checks.Count; c++)
            {
                var diff = StateCheck.Differences(logs[0].Checks[c], logs[i].Checks[c]);
                Assert.True(diff.Length == 0, $"recording {i} differs from the first at its check {c} (frame {logs[0].Checks[c].Frame}): {diff}");
            }
        }

        string file = Assert.Single(Recordings($"{_dir}/r0"));
        var replays = Enumerable.Range(0, 2).AsParallel().Select(i => Headless($"--headless --replay {file} --data-dir {_dir}/p{i} --no-audio")).ToList();
        foreach (var (code, output) in replays)
        {
            Assert.True(code == 0, output);
            Assert.Contains("every state check the same", output);
        }
    }

    [NeedsDisplayFact]
    public void A_scripted_run_in_the_window_plays_the_same_frames_whatever_its_frame_budget()
    {
        int[] budgets = [1000, 1400];
        var lengths = new List<int>();
        foreach (int frames in budgets)
        {
            var (code, output) = _screen.Launch($"--frames {frames} --seed 5 --mode campaign --width 640 --height 360 --script {Script()} --data-dir {_dir}/w{frames} --no-audio");
            Assert.True(code == 0, $"the game exited with {code}:\n{output}");
            lengths.Add(ReplayLog.Load(Assert.Single(Recordings($"{_dir}/w{frames}"))).FrameCount);
        }
        // The visit lasts as many frames in both runs: the window's slow first frames no longer stretch the script.
        Assert.Equal(lengths[0], lengths[1]);
        Assert.InRange(lengths[0], 14 * 60 - 90, 15 * 60 + 30);
    }
}
