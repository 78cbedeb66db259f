using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game.Options;
using Gatebreaker.Platform;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// From options to a running game: reads the input script (a malformed one stops with exit code 2 before
/// anything runs), makes the engine, registers the scenes, opens the first one, and runs it headless, in a
/// window, or as the rendering benchmark.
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

        // The ordinary launch opens its window first of all: the engine, the settings and the first scene are
        // made on a worker meanwhile. (A named scene is checked before any window opens, a missing display is
        // reported by the engine's log: both take the way below.)
        if (!options.Headless && string.IsNullOrWhiteSpace(options.Scene) && DisplayProbe.Problem() is null)
            return RunWindowFirst(options, script, warmUp);

        warmUp?.GetAwaiter().GetResult();
        StartupTrace.Mark("engine code ready");
        var engine = CreateEngine(options);
        StartupTrace.Mark("engine made");
        if (!options.Headless && DisplayProbe.Problem() is { } noDisplay)
        {
            engine.Log.Error(noDisplay);
            engine.Log.Dispose();
            return DisplayProbe.NoDisplayExitCode;
        }
        SceneStartup.Register(engine, UserOptions.DefaultPath(options.DataDir));
        StartupTrace.Mark("settings read, scenes registered");
        IInputSource? input = InputFor(options, script, engine);
        if (!SceneStartup.TryResolve(engine, options.Scene, out int? first, out var sceneProblem))
        {
            error.WriteLine("error: " + sceneProblem);
            return DesktopCommandLine.UsageExitCode;
        }

        try
        {
            if (options.Headless)
            {
                var host = new HeadlessHost(engine, input);
                SceneStartup.OpenFirst(engine, options.Fight, first);
                host.Step(options.Frames!.Value, options.FixedDt ?? 1f / 60f);
                engine.Log.Write($"Ran {host.FramesRun} frames headless.");
                return 0;
            }

            using var window = new DesktopHost(engine, options, input);
            // The first scene is built and its first frame run on a worker while the window opens (a fifth of a
            // second of the window system's and the GL driver's own work); the window touches nothing of the
            // engine until both are done.
            var building = Task.Run(() =>
            {
                SceneStartup.OpenFirst(engine, options.Fight, first);
                StartupTrace.Mark("first scene opened");
                window.RunFirstFrameAhead();
            });
            bool opened = false;
            try
            {
                opened = window.OpenWindow();
                StartupTrace.Mark("window open");
            }
            finally
            {
                // Whatever happened to the window, the worker is done with the engine before anyone else uses it.
                ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            }
            building.GetAwaiter().GetResult();
            StartupTrace.Mark("first scene built and its frame run");
            if (!opened)
            {
                engine.Log.Error(DisplayProbe.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY")));
                return DisplayProbe.NoDisplayExitCode;
            }
            window.Attach();
            return window.Run();
        }
        finally
        {
            engine.Log.Dispose();
        }
    }

    /// <summary>The run's input: the script, or the --bot player, or null for the devices.</summary>
    private static IInputSource? InputFor(DesktopOptions options, InputScript? script, Engine engine)
    {
        if (options.Bot is { } bot)
        {
            ulong seed = options.BotSeed ?? options.Seed ?? 1;
            engine.Log.Write($"The {bot} player plays instead of the devices (seed {seed}).");
            return new Gatebreaker.Game.Bots.HumanPlayer(engine, Gatebreaker.Game.Bots.HumanProfile.Named(bot)!, seed);
        }
        return script is null ? null : ScriptFiles.Schedule(script, engine);
    }

    private static int RunWindowFirst(DesktopOptions options, InputScript? script, Task? warmUp)
    {
        string optionsPath = UserOptions.DefaultPath(options.DataDir);
        var size = options.SizeGiven ? (options.Width, options.Height) : UserOptions.PeekWindowSize(optionsPath) ?? (options.Width, options.Height);
        Engine? engine = null;
        DesktopHost? window = null;
        var building = Task.Run(() =>
        {
            warmUp?.GetAwaiter().GetResult();
            StartupTrace.Mark("engine code ready (worker)");
            engine = CreateEngine(options);
            SceneStartup.Register(engine, optionsPath);
            StartupTrace.Mark("engine made, settings read, scenes registered (worker)");
            IInputSource? input = InputFor(options, script, engine);
            window = new DesktopHost(engine, options, input);
            if (SceneStartup.TryResolve(engine, null, out int? first, out _)) SceneStartup.OpenFirst(engine, options.Fight, first);
            window.RunFirstFrameAhead();
        });
        bool opened = false;
        try
        {
            try
            {
                opened = DesktopHost.OpenWindow(size.Item1, size.Item2);
                StartupTrace.Mark("window open");
            }
            finally
            {
                // Whatever happened to the window, the worker is done with the engine before anyone else uses it.
                ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            }
            building.GetAwaiter().GetResult();
            StartupTrace.Mark("first scene built and its frame run");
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
