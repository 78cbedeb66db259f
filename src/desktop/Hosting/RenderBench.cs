using System.Diagnostics;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// --bench: opens the window (1280 × 720 unless asked otherwise) without vertical sync and measures the frame time
/// (median, 95th and 99th percentile) and the bytes allocated per frame of: the bench scene of 1,000 primitives and
/// 200 widgets, the showcase, the main menu, the dungeon and each campaign level. Every frame advances the game by
/// 1/60 s whatever it took, so a slow machine measures the same frames as a fast one. The gameplay scenes are
/// measured in two phases that are reported apart: the opening (a campaign level's cut-scene in flight; in the
/// dungeon, its first seconds and the objective) and the steady play after it (the objective closed, the fighters
/// held so nobody falls mid-measure, eight of them in view: see <see cref="BenchFighters"/>), over two visits of the scene so that both phases share the machine's drifting
/// load. Each phase checks after every frame that it still shows what its name says,
/// and the set-up checks that the scene is the mode and level named; a bench that measures something else stops
/// with an error instead of printing a figure. The floor every figure is a ratio to is an empty frame (clear and
/// swap) at the same size, measured first and again last in the same run; after each phase a few frames are drawn
/// with the renderer's counters on (fragments and vertices shaded, where the driver counts them), apart from the
/// timed ones. The gameplay scenes run with shadows on unless named otherwise. GATEBREAKER_BENCH_ONLY, a
/// comma-separated list of scene names, measures those alone.
/// </summary>
public static class RenderBench
{
    public const int WarmUpFrames = 120, MeasuredFrames = 600;

    /// <summary>The game time each bench frame advances by (s).</summary>
    public const float FrameStep = 1f / 60f;

    /// <summary>Frames for the gameplay camera to come to rest once the opening is over.</summary>
    private const int SettleFrames = 60;

    /// <summary>Frames to let the objective slide in after the opening hands over, before it is closed.</summary>
    private const int ObjectiveFrames = 90;

    public static int Run(DesktopOptions options)
    {
        var engine = GameLauncher.CreateEngine(options with { DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "gatebreaker-bench"), Seed = options.Seed ?? 1 });
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            engine.Log.Error(noDisplay);
            return DisplayProbe.NoDisplayExitCode;
        }
        var game = GameModule.Install(engine, GamePaths.ForDesktop(options.DataDir) with { Options = null });
        using var host = new DesktopHost(game, options with { NoAudio = true, Frames = null, FixedDt = FrameStep }, null, adaptShadows: false);
        if (!host.Open(vsync: false))
        {
            engine.Log.Error(DisplayProbe.WindowFailed(Environment.GetEnvironmentVariable("DISPLAY")));
            return DisplayProbe.NoDisplayExitCode;
        }

        var render = engine.GetSystem<RenderSystem>();
        // GATEBREAKER_BENCH_SHADOWS_IN_STEP=1: the scene reads the shadow map drawn in its own frame, to compare.
        host.Renderer.Scene.ShadowsAhead = Environment.GetEnvironmentVariable("GATEBREAKER_BENCH_SHADOWS_IN_STEP") != "1";
        _only = Environment.GetEnvironmentVariable(OnlyVariable)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        using var counters = new FrameCounters();
        _counters = counters;
        using var breakdown = new FragmentBreakdown();
        _breakdown = breakdown;
        try
        {
            _anchor = EmptyFrames();
            if (Wanted(ShowcaseScenes.BenchName)) Scene(engine, host, GameScenes.ShowcaseBench, ShowcaseScenes.BenchName);
            if (Wanted(ShowcaseScenes.ShowcaseName)) Scene(engine, host, GameScenes.Showcase, ShowcaseScenes.ShowcaseName);
            // The game's own scenes, with shadows and without.
            if (Wanted("Main menu")) Scene(engine, host, GameScenes.MainMenu, "Main menu");
            host.Renderer.Scene.ShadowsEnabled = false;
            if (Wanted("Main menu (shadows off)")) Scene(engine, host, GameScenes.MainMenu, "Main menu (shadows off)");
            host.Renderer.Scene.ShadowsEnabled = true;
            if (Wanted("Dungeon")) Gameplay(game, host, dungeonMode: true, 0, "Dungeon");
            host.Renderer.Scene.ShadowsEnabled = false;
            if (Wanted("Dungeon (shadows off)")) Gameplay(game, host, dungeonMode: true, 0, "Dungeon (shadows off)");
            host.Renderer.Scene.ShadowsEnabled = true;
            for (int l = 0; l < GameContants.Total_Levels; l++)
                if (Wanted("Campaign level " + l)) Gameplay(game, host, dungeonMode: false, l, "Campaign level " + l);
            // The finish apart, on a day level and a night one: the edge-smoothing pass (on wherever the game allows it,
            // off on a software renderer) and the whole post-processing (tone curve, grade, edge smoothing) off.
            bool allowed = host.EdgeSmoothingAllowed;
            host.EdgeSmoothingAllowed = true;
            foreach (int l in PostLevels)
                if (Wanted($"Campaign level {l} (edge smoothing on)"))
                {
                    Gameplay(game, host, dungeonMode: false, l, $"Campaign level {l} (edge smoothing on)");
                    Require(host.Renderer.LastFrameSmoothed, $"Campaign level {l} (edge smoothing on): the pass did not run");
                }
            host.EdgeSmoothingAllowed = allowed;
            render.PostProcessing = false;
            foreach (int l in PostLevels)
                if (Wanted($"Campaign level {l} (no post-processing)"))
                {
                    Gameplay(game, host, dungeonMode: false, l, $"Campaign level {l} (no post-processing)");
                    Require(!host.Renderer.LastFrameSmoothed && !host.Renderer.Scene.PostProcessing, $"Campaign level {l} (no post-processing): it was on");
                }
            render.PostProcessing = true;
            // The anchor again at the end, so a load that drifted over the run shows.
            EmptyFrames();
        }
        catch (BenchSetUpException e)
        {
            engine.Log.Error("The bench did not measure what it names: " + e.Message);
            return 1;
        }
        return 0;
    }

    /// <summary>Names the scenes to measure, comma-separated (each its exact name); unset, all of them.</summary>
    public const string OnlyVariable = "GATEBREAKER_BENCH_ONLY";

    /// <summary>The levels measured again with the finish changed: the castle gate by day, the siege by night.</summary>
    private static readonly int[] PostLevels = [0, 4];

    private static string[]? _only;
    private static FrameCounters? _counters;
    private static Result _anchor;

    private static bool Wanted(string name) => _only is null || Array.IndexOf(_only, name) >= 0;

    /// <summary>Frames counted for fragments and vertices after each phase (the read-back stalls, so they are not timed).</summary>
    public const int CountedFrames = 12;

    /// <summary>
    /// The floor every figure is a ratio to: the window cleared and swapped and nothing else, at the bench's
    /// resolution in this run.
    /// </summary>
    private static Result EmptyFrames()
    {
        var clear = new Raylib_cs.Color(24, 28, 38, 255);
        for (int i = 0; i < WarmUpFrames; i++) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.ClearBackground(clear); Raylib_cs.Raylib.EndDrawing(); }
        var times = new double[MeasuredFrames];
        var clock = new Stopwatch();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            clock.Restart();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(clear);
            Raylib_cs.Raylib.EndDrawing();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var r = new Result(times, 0);
        Console.WriteLine($"Empty frame (clear and swap) at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, {times.Length} frames: median {r.Median:0.00} ms, 95th percentile {r.P95:0.00} ms, 99th percentile {r.P99:0.00} ms; " +
                          (_counters is { IsAvailable: true } ? "fragment counters on" : "no fragment counters on this driver"));
        return r;
    }

    /// <summary>
    /// Draws up to <see cref="CountedFrames"/> frames with the renderer's counters on (stopping where the phase
    /// ends) and keeps the median of each count.
    /// </summary>
    private static void Count(Engine engine, DesktopHost host, Func<bool>? check, ref Result r)
    {
        if (_counters is not { IsAvailable: true } c) return;
        var fragments = new List<long>(CountedFrames);
        var vertices = new List<long>(CountedFrames);
        for (int i = 0; i < CountedFrames; i++)
        {
            host.RunFrame();
            Raylib_cs.Raylib.BeginDrawing();
            c.Begin();
            host.Renderer.Draw(engine);
            c.End();
            Raylib_cs.Raylib.EndDrawing();
            if (check is not null && !check()) break;
            fragments.Add(c.Fragments);
            vertices.Add(c.Vertices);
        }
        if (fragments.Count == 0) return;
        fragments.Sort();
        vertices.Sort();
        r = r with { Fragments = fragments[fragments.Count / 2], Vertices = vertices[vertices.Count / 2] };
    }

    /// <summary>Labels listed under a phase's breakdown, largest first.</summary>
    private const int BreakdownLabels = 14;

    /// <summary>
    /// One frame drawn with every kind of drawing counted apart (3-D opaque, sky, transparent, each UI widget),
    /// printed as millions of fragments and as shares of the window, with the largest items by name.
    /// </summary>
    private static void Breakdown(Engine engine, DesktopHost host, Func<bool>? check, string phase = "frames")
    {
        if (_breakdown is not { IsAvailable: true } b) return;
        host.RunFrame();
        if (check is not null && !check()) return;
        host.Renderer.Breakdown = b;
        Raylib_cs.Raylib.BeginDrawing();
        b.BeginFrame();
        host.Renderer.Draw(engine);
        b.EndFrame();
        Raylib_cs.Raylib.EndDrawing();
        host.Renderer.Breakdown = null;
        double pixels = Raylib_cs.Raylib.GetRenderWidth() * (double)Raylib_cs.Raylib.GetRenderHeight();
        var line = new System.Text.StringBuilder($"  {phase} breakdown, {b.Total / 1e6:0.00} M fragments ({b.Total / pixels:0.00}x the window):");
        foreach (var kind in Enum.GetValues<FragmentKind>())
            if (b.ByKind[(int)kind] > 0) line.Append($" {kind} {b.ByKind[(int)kind] / 1e6:0.00} M ({b.ByKind[(int)kind] / pixels:0.00}x);");
        Console.WriteLine(line.ToString());
        line.Clear().Append("    largest:");
        for (int i = 0; i < Math.Min(BreakdownLabels, b.ByLabel.Count); i++)
            line.Append($" {b.ByLabel[i].Label} ({b.ByLabel[i].Kind}) {b.ByLabel[i].Fragments / 1e3:0} k;");
        Console.WriteLine(line.ToString());
    }

    private static FragmentBreakdown? _breakdown;

    private sealed class BenchSetUpException(string message) : Exception(message);

    private static void Require(bool condition, string what)
    {
        if (!condition) throw new BenchSetUpException(what);
    }

    /// <summary>A scene with nothing but its steady frames.</summary>
    private static void Scene(Engine engine, DesktopHost host, int scene, string name)
    {
        engine.Scenes.OpenNow(scene);
        Header(engine, host, name);
        Frames(host, WarmUpFrames, null, name);
        var steady = Phase(host, MeasuredFrames, null, name);
        Count(engine, host, null, ref steady);
        Report("frames", steady, host);
        Breakdown(engine, host, null);
        Walk(engine);
    }

    /// <summary>
    /// The gameplay scene in the mode and level named: its opening, then its steady play, in
    /// <see cref="Rounds"/> visits of the scene, so that a machine whose load drifts weighs on both phases alike.
    /// </summary>
    private static void Gameplay(GameModule game, DesktopHost host, bool dungeonMode, int level, string name)
    {
        var engine = game.Engine;
        var opening = new List<Result>(Rounds);
        var steady = new List<Result>(Rounds);
        for (int round = 0; round < Rounds; round++)
        {
            var (o, s) = Visit(game, host, dungeonMode, level, name, round == 0);
            opening.Add(o);
            steady.Add(s);
        }
        var open = Result.Join(opening);
        var play = Result.Join(steady);
        Require(open.Times.Length >= MeasuredFrames / 4, $"{name}: the opening lasted only {open.Times.Length} measured frames");
        Report(dungeonMode ? "opening (first seconds and the objective)" : "opening (the cut-scene in flight)", open, host);
        Report("steady (in play, fighters held)", play, host);
        Console.WriteLine($"  opening / steady: median {open.Median / play.Median:0.00}x, 95th percentile {open.P95 / play.P95:0.00}x, 99th percentile {open.P99 / play.P99:0.00}x");
        Walk(engine);
    }

    /// <summary>Visits of each gameplay scene; each measures up to a share of <see cref="MeasuredFrames"/> per phase.</summary>
    public const int Rounds = 2;

    private static (Result Opening, Result Steady) Visit(GameModule game, DesktopHost host, bool dungeonMode, int level, string name, bool header)
    {
        var engine = game.Engine;
        game.OpenGameplayNow(dungeonMode, level);
        var cut = engine.FindComponent<CutSceneController>();
        var hud = engine.FindWithTag(GameplayScene.PlayerUITag)?.GetComponent<HUD>();
        Require(cut is not null && hud is not null, $"{name}: the gameplay scene has no HUD or no opening");
        Require(GameContants.isDungeonMode == dungeonMode && GameContants.currentLevel == level, $"{name}: the run state is not the mode and level named");
        Require(dungeonMode == (engine.FindComponent<DungeonModeController>() is not null), $"{name}: the dungeon's wave is {(dungeonMode ? "missing" : "there")}");
        int rigs = 0;
        foreach (var rig in cut!.cutScenes) if (rig.IsAlive()) rigs++;
        Require(dungeonMode ? rigs == 0 : rigs == 1 && cut.cutScenes[level].IsAlive(), $"{name}: {rigs} cut-scene rigs, not {(dungeonMode ? "none" : "this level's one")}");
        var render = engine.GetSystem<RenderSystem>();
        var rigCamera = dungeonMode ? null : cut.cutScenes[level]!.GetComponent<Camera>();
        if (header) Header(engine, host, name);
        int share = MeasuredFrames / Rounds;

        // The opening: in a campaign level its rig's camera is the one view drawn and the controller still runs.
        Func<bool> inOpening = dungeonMode
            ? () => !cut.isOpeningOver
            : () => cut.GameObject.ActiveSelf && rigCamera!.IsActiveAndEnabled && OnlyView(render, rigCamera) && host.Renderer.Scene.CameraPasses <= 1;
        Frames(host, WarmUpFrames, inOpening, name + " opening");
        var opening = Phase(host, share, inOpening, name + " opening");
        Count(engine, host, inOpening, ref opening);
        if (header) Breakdown(engine, host, inOpening, "opening");

        // On to the play: skip what is left of the cut-scene, let the objective come in, close it as its button
        // would but keep the fighters held.
        if (!dungeonMode && cut.GameObject.ActiveSelf) cut.SkipCutScene();
        int waited = 0;
        while (!(hud!.levelObjectiveDialog?.ActiveInHierarchy ?? false))
        {
            Require(++waited < 600, $"{name}: no objective dialog after the opening");
            host.RunFrame();
            host.Present();
        }
        Frames(host, ObjectiveFrames, null, name);
        hud.HideObjectiveDialog();
        cut.EndOpening();
        // The view settles on the hero before the cast is put in it.
        Frames(host, SettleFrames, null, name);
        var camera = render.MainCamera;
        Require(camera is not null, $"{name}: no main camera in play");
        float aspect = camera!.Aspect(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        // The follow camera would swing round to frame whichever staged foe stands nearest the hero: it holds its view
        // (it still follows the hero); a fighter that steps out of it anyway is staged again.
        if (camera.GameObject.GetComponent<Platform.Combat.ThirdPersonCamera>() is { } follow) follow.frameSpeed = 0;
        var cast = Stage(engine, camera, aspect, name);
        int already = BenchFighters.InView - cast.Moved - cast.Spawned;
        for (int round = 0; round < 3; round++)
        {
            Frames(host, SettleFrames, null, name);
            if (cast.CountInView(camera, aspect) >= BenchFighters.InView) break;
            var again = Stage(engine, camera, aspect, name);
            cast = again.With(cast);
        }
        if (header) Console.WriteLine($"  steady play: {BenchFighters.InView} fighters in view, {already} of them there already ({cast.Moved} moves into it, {cast.Spawned} added; {cast.Count} fighters in the scene)");
        Func<bool> inPlay = () => !(hud.dialogPanel?.ActiveInHierarchy ?? false) && render.MainCamera is { } main && OnlyView(render, main)
                                  && (dungeonMode || !cut.GameObject.ActiveSelf) && cast.CountInView(main, aspect) >= BenchFighters.InView;
        Frames(host, WarmUpFrames, inPlay, name + " play", () => "out of view: " + cast.OutOfView(camera, aspect));
        var play = Phase(host, share, inPlay, name + " play");
        Count(engine, host, inPlay, ref play);
        if (header) Breakdown(engine, host, inPlay, "steady");
        return (opening, play);
    }

    private static BenchFighters Stage(Engine engine, Camera camera, float aspect, string name)
    {
        try { return BenchFighters.Stage(engine, camera, aspect); }
        catch (InvalidOperationException e) { throw new BenchSetUpException($"{name}: {e.Message}"); }
    }

    /// <summary>Whether <paramref name="camera"/> is the only camera that draws into the window.</summary>
    private static bool OnlyView(RenderSystem render, Camera camera)
    {
        foreach (var c in render.CamerasByDepth)
            if (c.TargetTexture is null && !render.IsCovered(c) && !ReferenceEquals(c, camera)) return false;
        return !render.IsCovered(camera);
    }

    private static void Frames(DesktopHost host, int frames, Func<bool>? check, string what, Func<string>? why = null)
    {
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            host.Present();
            if (check is not null && !check()) Require(false, $"{what}: the warm-up ran out of it after {i + 1} frames{(why is null ? "" : "; " + why())}");
        }
    }

    private readonly record struct Result(double[] Times, long BytesPerFrame, long Fragments = -1, long Vertices = -1)
    {
        /// <summary>The mean time of the engine's frame (input, logic, physics, animation), before drawing began.</summary>
        public double EngineMs { get; init; }

        /// <summary>The process's processor time per frame (all its threads: the driver's rasterizer threads too).</summary>
        public double CpuMs { get; init; }

        /// <summary>Frames that drew the static casters' shadows anew.</summary>
        public int ShadowRedraws { get; init; }

        public static Result Join(List<Result> parts)
        {
            var all = new List<double>();
            long bytes = 0, fragments = -1, vertices = -1;
            double engine = 0, cpu = 0;
            int redraws = 0;
            foreach (var p in parts)
            {
                redraws += p.ShadowRedraws;
                all.AddRange(p.Times);
                engine += p.EngineMs * p.Times.Length;
                cpu += p.CpuMs * p.Times.Length;
                bytes += p.BytesPerFrame * p.Times.Length;
                fragments = Math.Max(fragments, p.Fragments);
                vertices = Math.Max(vertices, p.Vertices);
            }
            var times = all.ToArray();
            Array.Sort(times);
            return new Result(times, times.Length == 0 ? 0 : bytes / times.Length, fragments, vertices) { EngineMs = times.Length == 0 ? 0 : engine / times.Length, CpuMs = times.Length == 0 ? 0 : cpu / times.Length, ShadowRedraws = redraws };
        }

        public double Median => Percentile(0.5);
        public double P95 => Percentile(0.95);
        public double P99 => Percentile(0.99);
        public double Percentile(double p) => Times[Math.Clamp((int)Math.Ceiling(Times.Length * p) - 1, 0, Times.Length - 1)];
    }

    /// <summary>
    /// Up to <paramref name="frames"/> frames, each timed from input to swap; with a check, measuring stops at
    /// the first frame that no longer shows the phase (that frame is not counted).
    /// </summary>
    private static Result Phase(DesktopHost host, int frames, Func<bool>? check, string what)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        int n = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        double engineMs = 0;
        int redrawn = 0;
        host.Renderer.Scene.ProbeReset();
        for (; n < frames; n++)
        {
            clock.Restart();
            host.RunFrame();
            double logic = clock.Elapsed.TotalMilliseconds;
            host.Present();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (check is not null && !check()) break;
            times[n] = ms;
            engineMs += logic;
            if (host.Renderer.Scene.StaticShadowsRedrawn) redrawn++;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        Require(n > 0, $"{what}: not one frame measured");
        Array.Resize(ref times, n);
        Array.Sort(times);
        if (SceneRenderer.Probe)
        {
            var p = host.Renderer.Scene.ProbeTotals;
            Console.WriteLine($"  probe, {what}: per frame {p.Before / n:0.00} ms before the shadows, {p.Casters / n:0.00} ms the casters' walk, {p.Copy / n:0.00} ms the kept map's copy, {p.Depth / n:0.00} ms their depth, {p.Scene / n:0.00} ms the camera's scene (each waited for)");
        }
        return new Result(times, bytes / n) { EngineMs = engineMs / n, CpuMs = cpuMs / n, ShadowRedraws = redrawn };
    }

    private static void Header(Engine engine, DesktopHost host, string name)
    {
        var render = engine.GetSystem<RenderSystem>();
        Console.WriteLine($"{name} at {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}: {render.Renderers.Length} mesh renderers, {render.CamerasByDepth.Length} cameras, shadows {(host.Renderer.Scene.ShadowsEnabled ? "allowed" : "off")}");
    }

    private static void Report(string phase, Result r, DesktopHost host)
    {
        var s = host.Renderer.Scene;
        double pixels = Raylib_cs.Raylib.GetRenderWidth() * (double)Raylib_cs.Raylib.GetRenderHeight();
        string counts = r.Fragments < 0 ? "fragments not counted" : $"{r.Fragments / 1e6:0.00} M fragments ({r.Fragments / pixels:0.0}x the window), {r.Vertices / 1e3:0} k vertices";
        Console.WriteLine($"  {phase}, {r.Times.Length} frames: median {r.Median:0.00} ms ({1000 / r.Median:0} fps, {r.Median / _anchor.Median:0.0}x the empty frame), 95th percentile {r.P95:0.00} ms ({r.P95 / _anchor.P95:0.0}x), 99th percentile {r.P99:0.00} ms (min {r.Times[0]:0.00}, max {r.Times[^1]:0.00}), engine {r.EngineMs:0.00} ms, processor time {r.CpuMs:0.00} ms a frame; " +
                          $"{counts}; {s.CameraPasses} camera view{(s.CameraPasses == 1 ? "" : "s")}, {s.Instances} renderers in {s.DrawCalls} draw calls, {s.ShadowCasters} shadow casters ({s.ShadowVertices / 1000} k vertices), shadows {(s.LastCameraHadShadows ? "on" : "off")} (the static casters' drawn anew in {r.ShadowRedraws} frames), {s.PointLights} point lights, post-processing {(s.PostProcessing ? "on" : "off")}, edge smoothing {(host.Renderer.LastFrameSmoothed ? "on" : "off")}; {r.BytesPerFrame} bytes allocated per frame");
    }

    /// <summary>The walk over the scene model and the building of the UI's draw list, on their own.</summary>
    private static void Walk(Engine engine)
    {
        var render = engine.GetSystem<RenderSystem>();
        var ui = engine.GetSystem<UISystem>();
        SceneWalk.Walk(render, ui);
        var clock = Stopwatch.StartNew();
        long walkBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) SceneWalk.Walk(render, ui);
        walkBytes = GC.GetAllocatedBytesForCurrentThread() - walkBytes;
        double walkUs = clock.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames;
        Console.WriteLine($"  scene walk + draw-list building: {walkUs:0.0} us and {walkBytes / (double)MeasuredFrames:0.##} bytes allocated per frame; {ui.DrawList.Count} UI draw commands");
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
