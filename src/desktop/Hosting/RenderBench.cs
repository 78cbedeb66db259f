using System.Diagnostics;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// --bench: opens the window (1280 × 720 unless asked otherwise) without vertical sync, runs the bench scene
/// of 1,000 primitives and 200 widgets, and reports the frame time (median and 99th percentile over 600 frames
/// after 120 warm-up frames) and the bytes allocated per frame by the scene walk and the draw-list building.
/// </summary>
public static class RenderBench
{
    public const int WarmUpFrames = 120, MeasuredFrames = 600;

    public static int Run(DesktopOptions options, TextWriter error)
    {
        var engine = GameLauncher.CreateEngine(options with { DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "gatebreaker-bench") });
        SceneStartup.Register(engine);
        using var host = new DesktopHost(engine, options with { NoAudio = true, Frames = null }, null);
        host.Open(vsync: false);
        engine.Scenes.OpenNow(ShowcaseScenes.BenchIndex);

        var times = new double[MeasuredFrames];
        long walkBytes = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < WarmUpFrames + MeasuredFrames; i++)
        {
            clock.Restart();
            host.RunFrame();
            host.Present();
            double t = clock.Elapsed.TotalMilliseconds;
            if (i >= WarmUpFrames) times[i - WarmUpFrames] = t;
        }

        // The walk over the scene model and the building of the UI's draw list, on their own.
        var render = engine.GetSystem<RenderSystem>();
        var ui = engine.GetSystem<UISystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        double walkMs = 0;
        var walkClock = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) SceneWalk.Walk(render, ui);
        walkMs = walkClock.Elapsed.TotalMilliseconds / MeasuredFrames;
        walkBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(times);
        double median = times[MeasuredFrames / 2];
        double p99 = times[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1];
        Console.WriteLine($"Render bench at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}: {render.Renderers.Length} primitives, {ui.DrawList.Count} UI draw commands, {host.Renderer.Scene.DrawCalls} mesh draws per frame");
        Console.WriteLine($"frame time over {MeasuredFrames} frames: median {median:0.00} ms ({1000 / median:0} fps), 99th percentile {p99:0.00} ms, min {times[0]:0.00} ms, max {times[^1]:0.00} ms");
        Console.WriteLine($"scene walk + draw-list building: {walkMs * 1000:0.0} us per frame, {walkBytes / (double)MeasuredFrames:0.##} bytes allocated per frame");
        _ = error;
        return 0;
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
