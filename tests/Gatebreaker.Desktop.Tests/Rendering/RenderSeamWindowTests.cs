using System.Numerics;
using Gatebreaker.Desktop.Hosting;
using Gatebreaker.Desktop.Tests.Smoke;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using static Gatebreaker.Game.Content.Scenes.RenderSeamScenes;

namespace Gatebreaker.Desktop.Tests.Rendering;

/// <summary>
/// The frames where a picture can be wrong for one frame, in the real window: the shadows drawn a frame ahead must
/// not show a view, a scene or a set of static casters the frame no longer has, and a faded body shows only its
/// nearest surface while faded dust still blends.
/// </summary>
public sealed class RenderSeamWindowTests : IDisposable
{
    private const int Width = 640, Height = 360;
    private readonly string _dir = Directory.CreateTempSubdirectory("gatebreaker-seams-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [NeedsDisplayFact]
    public void Shadows_after_a_cut_a_change_of_static_casters_and_a_scene_change_are_the_new_frames_own()
    {
        int[] frames = [CutFrame - 1, CutFrame, RemoveFrame - 1, RemoveFrame, SwitchFrame - 1, SwitchFrame];
        var shots = frames.ToDictionary(f => f, f => Path.Combine(_dir, $"seam{f}.png"));
        var (code, output) = WindowSmokeTests.Launch($"--scene {SeamsName} --width {Width} --height {Height} --frames {SwitchFrame + 1} --fixed-dt 0.0166667 --no-audio " +
                                                      $"--data-dir {_dir}/data " + string.Join(' ', frames.Select(f => $"--screenshot {shots[f]} --screenshot-at {f}")));
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");

        var (sun, before, after) = Yard();
        Vector3 from = ShadowOnGround(CasterFrom, sun), to = ShadowOnGround(CasterTo, sun), block = ShadowOnGround(BlockSpot, sun);
        var open = new Vector3(-2, 0, 5);
        // frame, the camera's place, a ground point, whether it lies in shadow
        (int Frame, Camera Camera, Vector3 At, bool Shadowed, string What)[] cases =
        [
            (CutFrame - 1, before, from, true, "the slab's shadow before it jumps"),
            (CutFrame - 1, before, block, true, "the static slab's shadow"),
            (CutFrame, after, to, true, "the slab's shadow where it jumped to, in the cut's frame"),
            (CutFrame, after, from, false, "where the slab was, in the cut's frame"),
            (RemoveFrame - 1, after, block, true, "the static slab's shadow before it goes"),
            (RemoveFrame, after, block, false, "where the static slab was, in the frame it went"),
            (SwitchFrame - 1, after, to, true, "the slab's shadow before the scene changes"),
            (SwitchFrame, after, to, false, "where the old scene's slab cast its shadow, in the new scene's first frame"),
        ];
        foreach (var (frame, camera, at, shadowed, what) in cases)
        {
            var png = Png.Read(shots[frame]);
            float lit = Brightness(png, camera, open), here = Brightness(png, camera, at);
            Assert.True(shadowed ? here < 0.75f * lit : here > 0.95f * lit,
                $"frame {frame}, {what}: {here:0} against the open ground's {lit:0}, {(shadowed ? "no shadow" : "a shadow")} there");
        }
    }

    [NeedsDisplayFact]
    public void A_faded_body_shows_only_its_nearest_surface_and_faded_dust_blends()
    {
        var shot = Path.Combine(_dir, "faded.png");
        var (code, output) = WindowSmokeTests.Launch($"--scene {FadedName} --width {Width} --height {Height} --frames 3 --no-audio --data-dir {_dir}/data --screenshot {shot} --screenshot-at 3");
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        var png = Png.Read(shot);
        var camera = Build(GameScenes.FadedBodies).GetSystem<RenderSystem>().MainCamera!;

        // Each front box's face toward the camera: a point on it the back box lies behind, and one with only sky behind.
        var (bodyOver, bodyAlone) = Pixels(png, camera, BodyFront);
        var (dustOver, dustAlone) = Pixels(png, camera, DustFront);
        Assert.True(Near(bodyOver, bodyAlone, 6), $"the faded body shows its back part through its front: {bodyOver} where the parts overlap, {bodyAlone} beside");
        Assert.True(Distance(dustOver, dustAlone) > 30, $"the faded dust does not blend: {dustOver} where the puffs overlap, {dustAlone} beside");
        // Both are faded: the sky shows through the front box where nothing lies behind it.
        var solid = FrontColour.ToColor32();
        Assert.True(bodyAlone.B > solid.B + 25, $"the faded body's front shows {bodyAlone}: not faded");
    }

    // Points on the front box's face (half a metre toward the camera from its centre): on its outer side the back box
    // stands behind it, on its inner side only the sky.
    private static ((byte R, byte G, byte B, byte A) Over, (byte R, byte G, byte B, byte A) Alone) Pixels(Png png, Camera camera, Vector3 front)
    {
        var face = front - new Vector3(0, 0, 0.5f);
        var outward = new Vector3(MathF.Sign(front.X) * 0.35f, 0.2f, 0);
        return (At(png, camera, face + outward), At(png, camera, face - outward with { Y = 0.2f }));
    }

    private static (Vector3 SunForward, Camera Before, Camera After) Yard()
    {
        var before = Build(GameScenes.ShadowSeams);
        var after = Build(GameScenes.ShadowSeamsAfter);
        return (before.Find("Sun")!.Transform.Forward, before.GetSystem<RenderSystem>().MainCamera!, after.GetSystem<RenderSystem>().MainCamera!);
    }

    private static Engine Build(int scene)
    {
        var engine = new Engine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        GameScenes.RegisterOnly(engine, scene);
        engine.Scenes.OpenNow(scene);
        new HeadlessHost(engine).Step(1);
        return engine;
    }

    private static (byte R, byte G, byte B, byte A) At(Png png, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world, Width, Height);
        return png[(int)p.X, Height - (int)p.Y];
    }

    // The average over a few pixels round the point, so that a texel's step at a shadow's edge does not decide.
    private static float Brightness(Png png, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world, Width, Height);
        float sum = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = png[(int)p.X + dx, Height - (int)p.Y + dy];
                sum += c.R + c.G + c.B;
            }
        return sum / 25f;
    }

    private static bool Near((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, int tolerance)
        => Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static int Distance((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
