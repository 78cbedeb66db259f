using System.Diagnostics;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// --bench: opens the window (1280 × 720 unless asked otherwise) without vertical sync, runs the bench scene
/// of 1,000 primitives and 200 widgets, the showcase, the main menu, the gameplay scene and each campaign level, and reports the frame time (median and 99th percentile over 600 frames
/// after 120 warm-up frames) and the bytes allocated per frame by the scene walk and the draw-list building.
/// </summary>
public static class RenderBench
{
    public const int WarmUpFrames = 120, MeasuredFrames = 600;

    public static int Run(DesktopOptions options)
    {
        var engine = GameLauncher.CreateEngine(options with { DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "gatebreaker-bench"), Seed = options.Seed ?? 1 });
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            engine.Log.Error(noDisplay);
            return DisplayProbe.NoDisplayExitCode;
        }
        var game = GameModule.Install(engine, GamePaths.ForDesktop(options.DataDir) with { Options = null });
        using var host = new DesktopHost(game, options with { NoAudio = true, Frames = null }, null, adaptShadows: false);
        if (!host.Open(vsync: false))
        {
            engine.Log.Error(DisplayProbe.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY")));
            return DisplayProbe.NoDisplayExitCode;
        }

        Measure(engine, host, () => engine.Scenes.OpenNow(GameScenes.ShowcaseBench), ShowcaseScenes.BenchName);
        Measure(engine, host, () => engine.Scenes.OpenNow(GameScenes.Showcase), ShowcaseScenes.ShowcaseName);
        // The game's own scenes, with shadows and as the shadow governor leaves them on a slow renderer.
        foreach (var (index, name) in new[] { (GameScenes.MainMenu, nameof(GameContants.SceneNames.MainMenu)),
                                              (GameScenes.Gameplay, nameof(GameContants.SceneNames.DungeonMode)) })
        {
            Measure(engine, host, () => engine.Scenes.OpenNow(index), name);
            host.Renderer.Scene.ShadowsEnabled = false;
            Measure(engine, host, () => engine.Scenes.OpenNow(index), name + " (shadows off)");
            host.Renderer.Scene.ShadowsEnabled = true;
        }
        // Each campaign level, its opening in flight over the level, as the shadow governor leaves this renderer.
        host.Renderer.Scene.ShadowsEnabled = false;
        for (int level = 0; level < GameContants.Total_Levels; level++)
        {
            int l = level;
            Measure(engine, host, () => game.OpenGameplayNow(dungeonMode: false, l), "Campaign level " + level + " (shadows off)");
        }
        host.Renderer.Scene.ShadowsEnabled = true;
        return 0;
    }

    private static void Measure(Engine engine, DesktopHost host, Action open, string name)
    {
        open();
        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames; i++) { host.RunFrame(); host.Present(); }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            clock.Restart();
            host.RunFrame();
            host.Present();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;

        // The walk over the scene model and the building of the UI's draw list, on their own.
        var render = engine.GetSystem<RenderSystem>();
        var ui = engine.GetSystem<UISystem>();
        SceneWalk.Walk(render, ui);
        clock.Restart();
        long walkBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) SceneWalk.Walk(render, ui);
        walkBytes = GC.GetAllocatedBytesForCurrentThread() - walkBytes;
        double walkUs = clock.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames;

        Array.Sort(times);
        double median = times[MeasuredFrames / 2];
        double p99 = times[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1];
        var r = host.Renderer.Scene;
        Console.WriteLine($"{name} at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}: {render.Renderers.Length} mesh renderers, {ui.DrawList.Count} UI draw commands; {r.Instances} renderers drawn in {r.DrawCalls} instanced draw calls per frame, shadows {(r.LastCameraHadShadows ? "on" : "off")}");
        Console.WriteLine($"  frame time over {MeasuredFrames} frames: median {median:0.00} ms ({1000 / median:0} fps), 99th percentile {p99:0.00} ms (min {times[0]:0.00}, max {times[^1]:0.00})");
        Console.WriteLine($"  scene walk + draw-list building: {walkUs:0.0} us and {walkBytes / (double)MeasuredFrames:0.##} bytes allocated per frame; whole frame (engine + drawing): {frameBytes / (double)MeasuredFrames:0.##} bytes per frame");
    }
}

/// <summary>The allocation-free part of a frame's drawing that does not touch the GPU: what the renderer walks.</summary>
public static class SceneWalk
{
    /// <summary>Visits every camera, light and renderer with its world matrix, and builds the UI's draw list; returns a checksum.</summary>
    public static float Walk(RenderSystem render, UISystem ui)
    {
        float sum = 0;
        foreach (var cam in render.CamerasByDepth) sum += cam.Depth;
        foreach (var l in render.Lights) sum += l.Intensity;
        foreach (var r in render.Renderers)
        {
            if (r is not MeshRenderer mr) continue;
            var m = SceneRenderer.ToRaylib(mr.Transform.LocalToWorld);
            sum += m.M14 + mr.DrawMaterial.Color.A;
            _ = mr.Mesh ?? Primitives.Get(mr.Primitive);
        }
        sum += ui.BuildDrawList().Count;
        return sum;
    }
}
