using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// From options to a running game, by one path: reads the input script (a malformed one stops with exit code 2
/// before anything runs) and checks a named scene the same way; then, while the window opens (unless the run is
/// headless), a worker makes the engine, installs the game on it (<see cref="GameModule.Install"/>: settings, options,
/// scenes), opens the first scene and runs its first frame; the run goes on headless or in the window. --bench
/// runs the rendering benchmark instead.
/// </summary>
public static class GameLauncher
{
    /// <param name="warmUp">Work that must be done before the engine is made (the start-up's code warm-up), or null.</param>
    public static int Run(DesktopOptions options, TextWriter error, Task? warmUp = null)
    {
        InputScript? script = null;
        if (options.Script is not null)
        {
            if (!ScriptFiles.TryLoad(options.Script, out script, out var problem))
            {
                error.WriteLine("error: " + problem);
                return DesktopCommandLine.UsageExitCode;
            }
        }

        if (options.Bench) { warmUp?.GetAwaiter().GetResult(); return RenderBench.Run(options); }

        ReplayLog? replay = null;
        if (options.Replay is not null)
        {
            try { replay = ReplayLog.Load(options.Replay); }
            catch (ReplayFileException e)
            {
                error.WriteLine("error: " + e.Message);
                return DesktopCommandLine.UsageExitCode;
            }
        }

        if (!GameModule.TryResolve(options.Scene, out int? first, out var sceneProblem))
        {
            error.WriteLine("error: " + sceneProblem);
            return DesktopCommandLine.UsageExitCode;
        }

        var paths = GamePaths.ForDesktop(options.DataDir);
        // Without a display no window is tried: the engine's log says so and the run ends with its own exit code.
        string? noDisplay = options.Headless ? null : DisplayProbe.Problem();
        bool windowed = !options.Headless && noDisplay is null;
        // The window opens at once, at the size the player's options ask for (read ahead of the engine).
        var size = options.SizeGiven ? (options.Width, options.Height) : GameModule.PeekWindowSize(paths) ?? (options.Width, options.Height);
        Engine? engine = null;
        IInputSource? input = null;
        DesktopHost? window = null;
        string? replayProblem = null;
        var building = Task.Run(() =>
        {
            warmUp?.GetAwaiter().GetResult();
            StartupTrace.Mark("engine code ready (worker)");
            engine = CreateEngine(options);
            if (noDisplay is not null) return;
            var game = GameModule.Install(engine, paths);
            StartupTrace.Mark("engine made, settings read, scenes registered (worker)");
            input = InputFor(options, script, game);
            if (windowed) window = new DesktopHost(game, options, input);
            game.OpenFirst(options.Fight, first);
            StartupTrace.Mark("first scene opened (worker)");
            // A replay opens its own scene over the main menu (whose services it finds as a visit would).
            if (replay is not null && !engine.Replays.Play(replay, paced: windowed, out var refused)) replayProblem = refused;
            // The window touches nothing of the engine until this is done.
            window?.RunFirstFrameAhead();
        });
        bool opened = false;
        try
        {
            try
            {
                if (windowed)
                {
                    opened = DesktopHost.OpenWindow(size.Item1, size.Item2);
                    StartupTrace.Mark("window open");
                }
            }
            finally
            {
                // Whatever happened to the window, the worker is done with the engine before anyone else uses it.
                ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            }
            building.GetAwaiter().GetResult();
            StartupTrace.Mark("first scene built and its frame run");
            if (noDisplay is not null)
            {
                engine!.Log.Error(noDisplay);
                return DisplayProbe.NoDisplayExitCode;
            }
            if (replayProblem is not null)
            {
                error.WriteLine("error: " + replayProblem);
                return DesktopCommandLine.UsageExitCode;
            }
            if (!windowed)
            {
                var host = new HeadlessHost(engine!, input);
                if (replay is not null) return RunReplayHeadless(engine!, host, options, error);
                host.Step(options.Frames!.Value, options.FixedDt ?? 1f / 60f);
                engine!.Log.Write($"Ran {host.FramesRun} frames headless.");
                return 0;
            }
            if (!opened)
            {
                engine!.Log.Error(DisplayProbe.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY")));
                return DisplayProbe.NoDisplayExitCode;
            }
            window!.Attach(openedAt: size);
            return window.Run();
        }
        finally
        {
            if (window is not null) window.Dispose();
            else if (opened) DesktopHost.CloseWindow();
            engine?.Log.Dispose();
        }
    }

    /// <summary>A replay that differed from its recording ends the run with this code.</summary>
    public const int ReplayDifferedExitCode = 5;

    // One recorded frame a host frame until the replay ends (or --frames runs out); it ends 0, or 5 when it differed.
    private static int RunReplayHeadless(Engine engine, HeadlessHost host, DesktopOptions options, TextWriter error)
    {
        while (engine.Replays.IsPlaying && (options.Frames is not int max || host.FramesRun < max) && !engine.Application.QuitRequested)
            host.Step(1, DesktopHost.NominalDelta);
        var result = engine.Replays.LastResult;
        engine.Log.Write($"Ran {host.FramesRun} frames headless.");
        if (result?.Problem is { } problem)
        {
            error.WriteLine("error: " + problem);
            return ReplayDifferedExitCode;
        }
        return 0;
    }

    /// <summary>The run's input: the script, or the --bot player, or null for the devices.</summary>
    private static IInputSource? InputFor(DesktopOptions options, InputScript? script, GameModule game)
    {
        if (options.Bot is { } bot)
        {
            ulong seed = options.BotSeed ?? options.Seed ?? 1;
            game.Engine.Log.Write($"The {bot} player plays instead of the devices (seed {seed}).");
            return game.HumanPlayer(bot, seed);
        }
        return script is null ? null : ScriptFiles.Schedule(script, game.Engine);
    }

    /// <summary>The engine for these options; without --seed its random source is seeded from the clock, and the seed is logged.</summary>
    public static Engine CreateEngine(DesktopOptions options)
    {
        ulong seed = options.Seed ?? ClockSeed();
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = DataPaths.DataDirectory(options.DataDir),
            Seed = seed,
            LogToConsole = true,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
        });
        engine.Log.Write($"Random seed {seed} ({(options.Seed is null ? "from the clock" : "from --seed")}); --seed {seed} replays this run.");
        return engine;
    }

    /// <summary>A seed that differs from launch to launch: the wall clock and the high-resolution counter, mixed.</summary>
    public static ulong ClockSeed()
    {
        ulong x = (ulong)DateTime.UtcNow.Ticks ^ ((ulong)System.Diagnostics.Stopwatch.GetTimestamp() << 17) ^ (ulong)Environment.ProcessId;
        // One SplitMix64 round, so that launches close in time give seeds far apart; kept below 2^53 so it reads
        // back exactly wherever the log is pasted.
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return (x ^ (x >> 31)) >> 11;
    }
}
