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
    public static int Run(DesktopOptions options, TextWriter error)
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

        if (options.Bench) return RenderBench.Run(options);

        var engine = CreateEngine(options);
        SceneStartup.Register(engine, UserOptions.DefaultPath(options.DataDir));
        IInputSource? input = script is null ? null : ScriptFiles.Schedule(script, engine);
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
                if (first is int f) engine.Scenes.OpenNow(f);
                host.Step(options.Frames!.Value, options.FixedDt ?? 1f / 60f);
                engine.Log.Write($"Ran {host.FramesRun} frames headless.");
                return 0;
            }

            using var window = new DesktopHost(engine, options, input);
            window.Open();
            if (first is int s) engine.Scenes.OpenNow(s);
            return window.Run();
        }
        finally
        {
            engine.Log.Dispose();
        }
    }

    public static Engine CreateEngine(DesktopOptions options) => new(new EngineOptions
    {
        DataDirectory = DataPaths.DataDirectory(options.DataDir),
        Seed = options.Seed,
        LogToConsole = true,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
    });
}
