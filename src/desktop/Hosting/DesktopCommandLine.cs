/*
 * Turns the argument array into a DesktopOptions record, or into an exit code when there is
 * nothing to run. Parse builds a new set of option symbols, lets System.CommandLine read the
 * arguments, and stops early on syntax errors or a help request. It then checks ranges and
 * combinations itself, with ReadFight handling the fight options, and both add to one list of
 * problems so that a user sees them together. Options are built after that list proves empty, so
 * code that gets them from Parse can rely on the checks made here. Fail is the shared way out for
 * syntax errors and failed checks.
 */
using System.CommandLine;
using Gatebreaker.Game.Menus;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>What the player (or CI) asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Parse accepts this with a frame limit or a replay, because there is no window whose closing
    /// could end the run, and refuses it together with screenshots.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Every frame advances by exactly this many seconds instead of the measured real time.</summary>
    public float? FixedDt { get; init; }

    /// <summary>Seed of the random source; null seeds it from the clock (the seed used is logged).</summary>
    public ulong? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Kept as typed, a name or an index in text form; Parse does not check that such a scene
    /// exists. Null when not given, and Parse refuses it beside a fight or a replay.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Parse lets at most one of Script, Bot and Replay through, since each supplies the input in
    /// place of the devices.
    /// </summary>
    public string? Script { get; init; }

    /// <summary>A fight to start at once, through the loading screen (--mode, --level, --hero, --opponent); null for none.</summary>
    public FightRequest? Fight { get; init; }

    /// <summary>The human-model player that plays instead of the devices (novice, average or expert); null for the devices.</summary>
    public string? Bot { get; init; }

    /// <summary>The bot's own seed; null takes --seed's (or 1).</summary>
    public ulong? BotSeed { get; init; }

    /// <summary>Screenshots to take, each after the frame of that number has been drawn.</summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];

    /// <summary>
    /// Parse keeps both sizes within 64 to 16384. The defaults here serve a record built without
    /// Parse and are repeated in the factories of the --width and --height symbols, so change them
    /// together.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>--width or --height was given: this run's window size beats the one in the player's options.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool NoAudio { get; init; }

    /// <summary>Runs the rendering benchmark instead of the game.</summary>
    public bool Bench { get; init; }

    /// <summary>A recorded visit to play again (a .gbreplay file); null for none.</summary>
    public string? Replay { get; init; }
}

/// <summary>
/// From Parse, File ends in .png and Frame is at least 1, and no later than the last frame when a
/// limit was given.
/// </summary>
public readonly record struct ScreenshotRequest(string File, int Frame);

/// <summary>The result of reading the command line: options to run with, or an exit code to stop with.</summary>
public readonly record struct ParseOutcome(DesktopOptions? Options, int ExitCode);

/// <summary>
/// Reads the command line. A malformed one prints what is wrong and the usage to the error stream and
/// ends with exit code 2; --help prints the usage and ends with 0.
/// </summary>
public static class DesktopCommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// The option objects serve twice: Build registers them with the root command, and Parse and
    /// ReadFight pass the same instances back to look up their results. Both steps must therefore
    /// use one Symbols object.
    /// </summary>
    private sealed class Symbols
    {
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (no drawing, no sound)." };
        public readonly Option<int> Frames = new("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        public readonly Option<float> FixedDt = new("--fixed-dt") { Description = "Advance every frame by S seconds instead of real time.", HelpName = "S" };
        public readonly Option<ulong> Seed = new("--seed") { Description = "Seed of the random source (default: from the clock; the log names the seed used).", HelpName = "N" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for preferences and the log.", HelpName = "DIR" };
        public readonly Option<string?> Scene = new("--scene") { Description = "Scene to start with, by name or index (default: 0, the main menu).", HelpName = "NAME|INDEX" };
        public readonly Option<string?> Mode = new("--mode") { Description = "Start a fight at once, through the loading screen: campaign or dungeon (the dungeon always plays hero 7 against random opponents).", HelpName = "campaign|dungeon" };
        public readonly Option<int> Level = new("--level") { Description = "Campaign level to fight, 1 to 10 as the level choice counts them (default 1; implies --mode campaign). Locked levels start too.", HelpName = "N" };
        /// <summary>
        /// The type is not nullable, so an absent option reads as 0, which is also a valid hero.
        /// Code that must tell the two apart asks GetResult, which is null for an absent option
        /// without a default.
        /// </summary>
        public readonly Option<int> Hero = new("--hero") { Description = "The player's hero, 0 to 7 (default 0, or 1 against opponent 0; implies --mode campaign). Hero 7 starts without $ 2,000 too.", HelpName = "N" };
        public readonly Option<int> Opponent = new("--opponent") { Description = "The rival hero, 0 to 7, not the player's own (default: the hero after --hero; implies --mode campaign).", HelpName = "N" };
        public readonly Option<string?> Bot = new("--bot") { Description = "A player with a person's limits plays instead of the devices, as a demo (combine with --mode/--level to start in a fight).", HelpName = "novice|average|expert" };
        public readonly Option<ulong> BotSeed = new("--bot-seed") { Description = "Seed of the --bot player's own choices (default: --seed, else 1).", HelpName = "N" };
        public readonly Option<string?> Script = new("--script") { Description = "Scripted input file to play instead of the devices.", HelpName = "FILE" };
        public readonly Option<string[]> Screenshot = new("--screenshot") { Description = "Write a PNG of the window (pair each with --screenshot-at).", HelpName = "FILE" };
        public readonly Option<int[]> ScreenshotAt = new("--screenshot-at") { Description = "Frame after which the matching --screenshot is taken.", HelpName = "FRAME" };
        /// <summary>
        /// With a default factory the parser makes an implicit result even when the option is
        /// absent, so GetResult being non-null does not show that the user typed it.
        /// </summary>
        public readonly Option<int> Width = new("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => 1280 };
        public readonly Option<int> Height = new("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => 720 };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        public readonly Option<bool> NoAudio = new("--no-audio") { Description = "Play no sound." };
        public readonly Option<string?> Replay = new("--replay") { Description = "Play a recorded fight again (a .gbreplay file from the data folder's replays/); Space pauses, the arrows change the speed, Escape runs it to its end.", HelpName = "FILE" };
        public readonly Option<bool> Bench = new("--bench") { Description = "Measure frame time: 1,000 primitives and 200 widgets, the showcase, the main menu and the gameplay scene; then exit." };

        /// <summary>
        /// An option declared above must also be added here, or the parser will not recognise it
        /// and the usage text will not list it.
        /// </summary>
        public RootCommand Build()
        {
            var root = new RootCommand("Gatebreaker, a third-person action game.");
            root.Options.Add(Headless);
            root.Options.Add(Frames);
            root.Options.Add(FixedDt);
            root.Options.Add(Seed);
            root.Options.Add(DataDir);
            root.Options.Add(Scene);
            root.Options.Add(Mode);
            root.Options.Add(Level);
            root.Options.Add(Hero);
            root.Options.Add(Opponent);
            root.Options.Add(Bot);
            root.Options.Add(BotSeed);
            root.Options.Add(Script);
            root.Options.Add(Screenshot);
            root.Options.Add(ScreenshotAt);
            root.Options.Add(Width);
            root.Options.Add(Height);
            root.Options.Add(Fullscreen);
            root.Options.Add(NoAudio);
            root.Options.Add(Bench);
            root.Options.Add(Replay);
            return root;
        }
    }

    public static ParseOutcome Parse(string[] args, TextWriter output, TextWriter error)
    {
        var s = new Symbols();
        var root = s.Build();
        var result = root.Parse(args);

        // Syntax comes first: after an error such as letters where a number belongs, the values
        // read below could not be relied on.
        if (result.Errors.Count > 0)
            return Fail(root, error, result.Errors.Select(e => e.Message));

        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new ParseOutcome(null, 0);
        }

        var problems = new List<string>();
        // A missing option becomes null, meaning no limit, while an explicit --frames 0 stays 0
        // and is reported below instead of passing for no limit.
        int? frames = result.GetResult(s.Frames) is null ? null : result.GetValue(s.Frames);
        float? fixedDt = result.GetResult(s.FixedDt) is null ? null : result.GetValue(s.FixedDt);
        int width = result.GetValue(s.Width), height = result.GetValue(s.Height);
        string[] shots = result.GetValue(s.Screenshot) ?? [];
        int[] shotFrames = result.GetValue(s.ScreenshotAt) ?? [];
        bool headless = result.GetValue(s.Headless);

        if (frames is <= 0) problems.Add($"--frames must be a positive number of frames, not {frames}.");
        // The range is tested as a negated whole so that NaN is refused too: both of its
        // comparisons are false. A value of 1 passes, 0 does not.
        if (fixedDt is float dt && !(dt > 0 && dt <= 1f)) problems.Add($"--fixed-dt must be between 0 and 1 second (exclusive of 0), not {dt}.");
        if (width < 64 || width > 16384) problems.Add($"--width must be between 64 and 16384 pixels, not {width}.");
        if (height < 64 || height > 16384) problems.Add($"--height must be between 64 and 16384 pixels, not {height}.");
        // Files and frames arrive as two separate arrays and are matched by position: the first
        // file goes with the first frame number, wherever the options stand on the line.
        if (shots.Length != shotFrames.Length)
            problems.Add($"Every --screenshot needs its own --screenshot-at (got {shots.Length} screenshot(s) and {shotFrames.Length} frame number(s)).");
        foreach (var f in shotFrames)
            if (f <= 0) problems.Add($"--screenshot-at must be a frame number from 1, not {f}.");
        foreach (var file in shots)
            if (string.IsNullOrWhiteSpace(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) problems.Add($"--screenshot must name a .png file, not '{file}'.");
        if (headless && shots.Length > 0) problems.Add("--screenshot needs a window; it cannot be combined with --headless.");
        string? replay = result.GetValue(s.Replay);
        // A replay stands in for the frame limit here, so a headless replay may run without
        // --frames.
        if (headless && frames is null && replay is null) problems.Add("--headless needs --frames N (there is no window to close).");
        if (replay is not null)
        {
            if (result.GetValue(s.Script) is not null || result.GetValue(s.Bot) is not null) problems.Add("--replay plays its own recorded input; it cannot be combined with --script or --bot.");
            // The numeric options are tested by GetResult because their value can be 0 when given:
            // --hero 0 must conflict with a replay as --hero 3 does. The text options are null
            // when absent, so their value is enough.
            if (result.GetValue(s.Mode) is not null || result.GetResult(s.Level) is not null || result.GetResult(s.Hero) is not null || result.GetResult(s.Opponent) is not null || result.GetValue(s.Scene) is not null)
                problems.Add("--replay opens the recorded scene with its recorded choices; it cannot be combined with --scene, --mode, --level, --hero or --opponent.");
            if (result.GetValue(s.Bench)) problems.Add("--replay cannot be combined with --bench.");
        }
        // The last frame itself is allowed: with --frames 100, a screenshot at 100 passes and one
        // at 101 is refused.
        if (frames is int n)
            foreach (var f in shotFrames)
                if (f > n) problems.Add($"--screenshot-at {f} lies after the last frame ({n}).");
        // This may add to the problems, so it must run before the count is tested. A null result
        // alone does not tell whether no fight was asked for or the request was wrong.
        var fight = ReadFight(result, s, problems);
        string? bot = result.GetValue(s.Bot);
        if (bot is not null && Gatebreaker.Game.Bots.HumanProfile.Named(bot) is null) problems.Add($"--bot must be novice, average or expert, not '{bot}'.");
        if (bot is not null && result.GetValue(s.Script) is not null) problems.Add("--bot plays instead of the devices; it cannot be combined with --script.");
        if (bot is null && result.GetResult(s.BotSeed) is not null) problems.Add("--bot-seed needs --bot.");
        // Past this point the two screenshot arrays have equal length, which the pairing loop
        // below depends on.
        if (problems.Count > 0) return Fail(root, error, problems);

        var screenshots = new ScreenshotRequest[shots.Length];
        for (int i = 0; i < shots.Length; i++) screenshots[i] = new ScreenshotRequest(shots[i], shotFrames[i]);
        // Seeds stay null unless given, so an explicit --seed 0 is kept as 0. SizeGiven looks for
        // a result that is not implicit, so typing --width 1280 counts as a choice although it
        // equals the default.
        return new ParseOutcome(new DesktopOptions
        {
            Headless = headless,
            Frames = frames,
            FixedDt = fixedDt,
            Seed = result.GetResult(s.Seed) is null ? null : result.GetValue(s.Seed),
            DataDir = result.GetValue(s.DataDir),
            Scene = result.GetValue(s.Scene),
            Script = result.GetValue(s.Script),
            Fight = fight,
            Bot = bot?.Trim().ToLowerInvariant(),
            BotSeed = result.GetResult(s.BotSeed) is null ? null : result.GetValue(s.BotSeed),
            Screenshots = screenshots,
            Width = width,
            Height = height,
            SizeGiven = result.GetResult(s.Width) is { Implicit: false } || result.GetResult(s.Height) is { Implicit: false },
            Fullscreen = result.GetValue(s.Fullscreen),
            NoAudio = result.GetValue(s.NoAudio),
            Bench = result.GetValue(s.Bench),
            Replay = replay,
        }, 0);
    }

    // --mode, --level, --hero and --opponent: the run state the menus would set, checked as the menus would check it.
    private static FightRequest? ReadFight(ParseResult result, Symbols s, List<string> problems)
    {
        string? mode = result.GetValue(s.Mode);
        int? level = result.GetResult(s.Level) is null ? null : result.GetValue(s.Level);
        int? hero = result.GetResult(s.Hero) is null ? null : result.GetValue(s.Hero);
        int? opponent = result.GetResult(s.Opponent) is null ? null : result.GetValue(s.Opponent);
        // Any of the three numbers implies the campaign, so --level 3 alone asks for a fight
        // without --mode.
        bool campaignOnly = level is not null || hero is not null || opponent is not null;
        if (mode is null && !campaignOnly) return null;

        // Remembers how many problems Parse had already found, so that the test further down
        // reacts to the fight options' own mistakes.
        int before = problems.Count;
        bool dungeon = false;
        // Case and outer spaces are ignored. A null mode gets this far when one of the campaign
        // numbers was given, and so counts as campaign.
        switch (mode?.Trim().ToLowerInvariant())
        {
            case null or "campaign": break;
            case "dungeon": dungeon = true; break;
            default: problems.Add($"--mode must be campaign or dungeon, not '{mode}'."); break;
        }
        if (dungeon && campaignOnly)
            problems.Add("--level, --hero and --opponent choose a campaign fight; the dungeon always plays hero 7 against random opponents on its own ground.");
        // These range patterns do not match null, so options left out pass and get their defaults
        // below.
        if (level is < 1 or > 10) problems.Add($"--level must be a campaign level from 1 to 10, not {level}.");
        if (hero is < 0 or > 7) problems.Add($"--hero must be a hero number from 0 to 7, not {hero}.");
        if (opponent is < 0 or > 7) problems.Add($"--opponent must be a hero number from 0 to 7, not {opponent}.");
        // The null test is needed because two absent options compare as equal.
        if (hero is not null && hero == opponent) problems.Add($"--hero and --opponent are both {hero}: the rival is always another hero.");
        if (result.GetValue(s.Scene) is not null) problems.Add("--scene cannot be combined with --mode, --level, --hero or --opponent (a fight opens the loading screen and then the gameplay scene).");
        if (result.GetValue(s.Bench)) problems.Add("--bench measures its own scenes; it cannot be combined with --mode, --level, --hero or --opponent.");
        if (problems.Count > before) return null;

        if (dungeon) return new FightRequest(Dungeon: true);
        // The defaults keep the two heroes apart. With neither given it is 0 against 1; --opponent
        // 0 alone moves the player to 1; --hero 7 alone wraps round to opponent 0, as (7 + 1) % 8
        // is 0. An equal pair typed by the user was refused above.
        int h = hero ?? (opponent == 0 ? 1 : 0);
        int o = opponent ?? (h + 1) % 8;
        // Levels are counted from 1 on the command line and from 0 in the request, so 1 becomes 0
        // and 10 becomes 9.
        return new FightRequest(Dungeon: false, Level: (level ?? 1) - 1, Hero: h, Opponent: o);
    }

    /// <summary>
    /// Writes one line for each problem, a blank line and then the usage, all to the error writer,
    /// and returns no options, so a caller must check for null before running.
    /// </summary>
    private static ParseOutcome Fail(RootCommand root, TextWriter error, IEnumerable<string> problems)
    {
        foreach (var p in problems) error.WriteLine("error: " + p);
        error.WriteLine();
        WriteUsage(root, error);
        return new ParseOutcome(null, UsageExitCode);
    }

    /// <summary>
    /// Parses a --help of its own on the same root, so the text comes from the registered options
    /// and can be sent to the writer the caller chose, whatever the user typed.
    /// </summary>
    private static void WriteUsage(RootCommand root, TextWriter to)
        => root.Parse("--help").Invoke(new InvocationConfiguration { Output = to, Error = to });
}
