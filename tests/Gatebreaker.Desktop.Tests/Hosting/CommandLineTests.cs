/*
 * Checks how DesktopCommandLine.Parse turns a command line into either options to run with or a
 * reason to stop. A test hands one line to the Parse helper, which splits it and captures both
 * writers, then examines the outcome. A line that can run yields Options and leaves the error text
 * empty. Help and bad lines both leave Options null and are told apart by ExitCode, 0 against 2,
 * and by the writer that gets the usage. Fight options are covered separately, since their
 * defaults depend on one another.
 */
using Gatebreaker.Desktop.Hosting;
using Gatebreaker.Game.Menus;

namespace Gatebreaker.Desktop.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Splits on spaces with no notion of quotes, so a test line cannot carry an argument that
    /// contains a space. Fresh writers on each call keep one case's text out of the next.
    /// </summary>
    private static (ParseOutcome Outcome, string Out, string Err) Parse(string line)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        var args = line.Length == 0 ? [] : line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Tuple elements are evaluated left to right, so the parser has finished writing before
        // the two ToString calls read the text. Moving the outcome behind them would return empty
        // strings.
        return (DesktopCommandLine.Parse(args, o, e), o.ToString(), e.ToString());
    }

    /// <summary>
    /// The limits meet those in Every_option_is_read: a screenshot at frame 11 of 10 is refused
    /// here, while one at frame 120 of 120 is accepted there. Two screenshots with a single frame
    /// number also fail, because each file needs its own.
    /// </summary>
    [Theory]
    [InlineData("--frames")]                                   // value missing
    [InlineData("--frames ten")]                               // not a number
    [InlineData("--frames 0")]                                 // not positive
    [InlineData("--frames -3")]
    [InlineData("--fixed-dt 0")]
    [InlineData("--fixed-dt 2")]
    [InlineData("--seed -1")]                                  // seeds are unsigned
    [InlineData("--width 10")]
    [InlineData("--height 0")]
    [InlineData("--bogus")]                                    // unknown option
    [InlineData("stray")]                                      // unexpected argument
    [InlineData("--screenshot a.png")]                         // no frame for it
    [InlineData("--screenshot-at 5")]                          // no file for it
    [InlineData("--screenshot a.png --screenshot-at 5 --screenshot b.png")]
    [InlineData("--screenshot a.txt --screenshot-at 5")]       // not a PNG
    [InlineData("--screenshot a.png --screenshot-at 0")]
    [InlineData("--frames 10 --screenshot a.png --screenshot-at 11")]
    [InlineData("--headless --frames 5 --screenshot a.png --screenshot-at 2")]
    [InlineData("--headless")]                                 // a headless run needs an end
    public void Malformed_lines_exit_with_2_and_print_the_usage(string line)
    {
        var (outcome, _, err) = Parse(line);

        // Null options tell the caller not to start; the exit code then says why.
        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("error:", err);
        Assert.Contains("Usage:", err);
        Assert.Contains("--screenshot-at", err);
    }

    /// <summary>
    /// Help is a successful stop: there are no options, as with an error, but the code is 0 and the
    /// usage goes to the output writer, leaving the error writer empty.
    /// </summary>
    [Fact]
    public void Help_prints_the_usage_and_exits_with_0()
    {
        var (outcome, output, err) = Parse("--help");

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("Usage:", output);
        foreach (var option in new[] { "--headless", "--frames", "--fixed-dt", "--seed", "--data-dir", "--scene", "--script", "--screenshot", "--width", "--height", "--fullscreen", "--no-audio" })
            Assert.Contains(option, output);
        Assert.Equal("", err);
    }

    [Fact]
    public void An_empty_line_runs_the_game_with_defaults()
    {
        var (outcome, _, err) = Parse("");

        // IsType fails on null and returns the typed object, so the lines below can read it
        // without a null check.
        var o = Assert.IsType<DesktopOptions>(outcome.Options);
        Assert.Equal("", err);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDt);
        Assert.Null(o.Scene);
        Assert.Null(o.Seed); // seeded from the clock
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Empty(o.Screenshots);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The second screenshot falls on frame 120, the same as --frames, which pins the last
        // frame as still allowed.
        var (outcome, _, err) = Parse("--frames 120 --fixed-dt 0.02 --seed 42 --data-dir /tmp/gb --scene Showcase --script s.txt " +
                                      "--width 800 --height 600 --fullscreen --no-audio " +
                                      "--screenshot first.png --screenshot-at 10 --screenshot second.png --screenshot-at 120");

        var o = Assert.IsType<DesktopOptions>(outcome.Options);
        Assert.Equal("", err);
        Assert.Equal(120, o.Frames);
        // Compared without a tolerance, so the parsed value must be exactly the float nearest to
        // 0.02.
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(42UL, o.Seed);
        Assert.Equal("/tmp/gb", o.DataDir);
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal("s.txt", o.Script);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.True(o.NoAudio);
        // Screenshots pair up with their frames in the order given.
        Assert.Equal([new ScreenshotRequest("first.png", 10), new ScreenshotRequest("second.png", 120)], o.Screenshots);
    }

    /// <summary>
    /// The counterpart of the bare --headless row among the malformed lines: adding a frame count
    /// gives the run its end.
    /// </summary>
    [Fact]
    public void A_headless_run_with_frames_is_accepted()
    {
        var o = Assert.IsType<DesktopOptions>(Parse("--headless --frames 5").Outcome.Options);
        Assert.True(o.Headless);
        Assert.Equal(5, o.Frames);
    }

    /// <summary>
    /// Naming either dimension is enough. The 1280 row equals the default width, so comparing sizes
    /// with the defaults could not give this answer; the parser has to note that the option was
    /// present.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("--fullscreen", false)]
    [InlineData("--width 1280", true)]                         // the default value, but named: it beats the saved size
    [InlineData("--height 540", true)]
    public void A_size_named_on_the_line_is_told_apart_from_the_default(string line, bool given)
    {
        var (outcome, _, _) = Parse(line);
        Assert.Equal(given, outcome.Options!.SizeGiven);
    }

    // Columns: the line; then the fight it asks for (dungeon, 0-based level, hero, opponent), or none.
    public static TheoryData<string, FightRequest?> FightLines() => new()
    {
        { "", null },
        { "--scene Showcase", null },
        { "--mode campaign", new FightRequest(false, 0, 0, 1) },
        { "--mode dungeon", new FightRequest(true) },
        { "--mode Dungeon", new FightRequest(true) },
        { "--level 10", new FightRequest(false, 9, 0, 1) },                       // players count levels from 1
        { "--level 1", new FightRequest(false, 0, 0, 1) },
        { "--mode campaign --level 4 --hero 2 --opponent 5", new FightRequest(false, 3, 2, 5) },
        { "--hero 1", new FightRequest(false, 0, 1, 2) },                          // the rival defaults to the next hero
        { "--hero 7", new FightRequest(false, 0, 7, 0) },                          // ... wrapping round
        { "--opponent 0", new FightRequest(false, 0, 1, 0) },                      // never the same hero
        { "--opponent 6 --headless --frames 5", new FightRequest(false, 0, 0, 6) },
    };

    /// <summary>
    /// The rival defaults to the next of eight heroes, so hero 7 gets (7 + 1) % 8 = 0. When only
    /// the opponent is named, the hero stays 0 unless that is the opponent, as with --opponent 0,
    /// where it becomes 1. Level 10 is stored as 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(FightLines))]
    public void A_fight_is_read_from_mode_level_and_heroes(string line, FightRequest? expected)
    {
        var (outcome, _, err) = Parse(line);

        Assert.Equal("", err);
        // Checking the type first means an expected null stands for a line that parsed but asked
        // for no fight, not for a failed parse.
        Assert.Equal(expected, Assert.IsType<DesktopOptions>(outcome.Options).Fight);
    }

    /// <summary>
    /// Besides single values out of range, the rows cover values that are valid alone but clash
    /// together: heroes 3 and 3, or a level or hero given for the dungeon. The expected text is
    /// only a fragment that the error output must contain.
    /// </summary>
    [Theory]
    [InlineData("--mode arena", "--mode must be campaign or dungeon, not 'arena'")]
    [InlineData("--mode", "--mode")]                                           // value missing
    [InlineData("--level 0", "--level must be a campaign level from 1 to 10, not 0")]
    [InlineData("--level 11", "from 1 to 10, not 11")]
    [InlineData("--level two", "two")]
    [InlineData("--hero 8", "--hero must be a hero number from 0 to 7, not 8")]
    [InlineData("--hero -1", "--hero")]
    [InlineData("--opponent 8", "--opponent must be a hero number from 0 to 7, not 8")]
    [InlineData("--hero 3 --opponent 3", "--hero and --opponent are both 3")]
    [InlineData("--mode dungeon --hero 2", "the dungeon always plays hero 7")]
    [InlineData("--mode dungeon --level 3", "the dungeon always plays hero 7")]
    [InlineData("--scene MainMenu --mode campaign", "--scene cannot be combined with --mode")]
    [InlineData("--bench --level 2", "--bench measures its own scenes")]
    public void A_bad_fight_exits_with_2_saying_what_is_wrong(string line, string message)
    {
        var (outcome, _, err) = Parse(line);

        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains(message, err);
        Assert.Contains("Usage:", err);
    }

    [Fact]
    public void Help_lists_the_fight_options_and_counts_levels_from_1()
    {
        var (_, output, _) = Parse("--help");

        foreach (var option in new[] { "--mode", "campaign|dungeon", "--level", "--hero", "--opponent" })
            Assert.Contains(option, output);
        // The help states levels as players type them, 1 to 10, although a request holds them as 0
        // to 9; hero numbers are the same in both.
        Assert.Contains("1 to 10", output);
        Assert.Contains("0 to 7", output);
    }
}
