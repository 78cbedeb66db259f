/*
 * Checks how the render system keeps its lists of renderers, cameras, lights and render requests,
 * and what it works out from them: draw order, main camera, covering and ambient light. xUnit
 * makes a new instance of the class for each test, so the engine field starts fresh and no test
 * sees another's objects. A test builds objects in that engine, changes them through their
 * components and reads the outcome back through Render. The request tests also step a
 * HeadlessHost, because they look at the request list after frames have run.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

public class RenderSystemTests
{
    private readonly Engine _engine = new();
    private RenderSystem Render => _engine.GetSystem<RenderSystem>();

    /// <summary>
    /// The component is made inside Build and carried out through the captured local, so r holds a
    /// renderer only once Build has run the callback.
    /// </summary>
    private MeshRenderer Box(string name, Transform? parent = null)
    {
        MeshRenderer r = null!;
        _engine.Build(() => r = _engine.CreateObject(name, parent).AddComponent<MeshRenderer>());
        return r;
    }

    /// <summary>
    /// Copies the names out of the span into a list, because LINQ cannot run over a ReadOnlySpan;
    /// callers then sort the copy where order is not part of the rule.
    /// </summary>
    private static List<string> Names<T>(ReadOnlySpan<T> items) where T : Component
    {
        var names = new List<string>();
        foreach (var i in items) names.Add(i.Name);
        return names;
    }

    [Fact]
    public void Renderers_are_listed_while_enabled_on_active_objects()
    {
        var a = Box("a");
        var parent = _engine.CreateObject("parent");
        var b = Box("b", parent.Transform);
        var c = Box("c");

        a.Enabled = false;
        // Sorted before comparing, so the test fixes who is in the list and not the order they
        // stand in.
        Assert.Equal(["c", "b"], Names(Render.Renderers).OrderDescending().ToList());

        // b drops out through its parent alone: neither its own object nor its Enabled flag is
        // touched.
        parent.SetActive(false);
        Assert.Equal(["c"], Names(Render.Renderers));

        a.Enabled = true;
        parent.SetActive(true);
        _engine.DestroyImmediate(c.GameObject);
        Assert.Equal(["a", "b"], Names(Render.Renderers).Order().ToList());
    }

    /// <summary>
    /// Of 50 renderers, 17 go off (0, 3, ... 48) and 9 of those come back (0, 6, ... 48), so 42
    /// must be listed. Comparing the sorted names catches both a renderer that was lost and one
    /// listed twice.
    /// </summary>
    [Fact]
    public void Removing_from_the_middle_many_times_keeps_every_live_renderer_exactly_once()
    {
        var all = Enumerable.Range(0, 50).Select(i => Box("r" + i)).ToList();
        for (int i = 0; i < all.Count; i += 3) all[i].Enabled = false;
        for (int i = 0; i < all.Count; i += 6) all[i].Enabled = true;

        var expected = all.Where(r => r.Enabled).Select(r => r.Name).Order().ToList();
        Assert.Equal(expected, Names(Render.Renderers).Order().ToList());
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_main_camera_is_the_tagged_one()
    {
        Camera Cam(string name, float depth, string tag = "Untagged")
        {
            Camera c = null!;
            _engine.Build(() =>
            {
                var o = _engine.CreateObject(name);
                o.Tag = tag;
                c = o.AddComponent<Camera>();
                c.Depth = depth;
            });
            return c;
        }

        var inner = Cam("inner", 5);
        var main = Cam("main", 0, Camera.MainCameraTag);
        var hud = Cam("hud", 5);
        var back = Cam("back", -1);

        // inner and hud share depth 5 and keep the order they were made in; back, at -1, comes
        // before main at 0.
        Assert.Equal(["back", "main", "inner", "hud"], Names(Render.CamerasByDepth));
        Assert.Same(main, Render.MainCamera);

        // The depth changes on a camera already listed, so the order has to follow the present
        // value. With main off, no enabled camera carries the tag, and the answer is null rather
        // than some other camera.
        inner.Depth = -2;
        main.Enabled = false;
        Assert.Equal(["inner", "back", "hud"], Names(Render.CamerasByDepth));
        Assert.Null(Render.MainCamera);
    }

    // Columns: the upper camera's depth, clear, viewport and whether it draws into a texture; whether the lower
    // window camera (depth 0, full screen) is covered by it.
    public static TheoryData<float, CameraClear, Rect, bool, bool> Covers => new()
    {
        { 5, CameraClear.SolidColor, new Rect(0, 0, 1, 1), false, true },
        { 0, CameraClear.SolidColor, new Rect(0, 0, 1, 1), false, true },      // same depth, enabled later: drawn over it
        { -1, CameraClear.SolidColor, new Rect(0, 0, 1, 1), false, false },    // drawn first
        { 5, CameraClear.DepthOnly, new Rect(0, 0, 1, 1), false, false },      // an overlay keeps the picture below
        { 5, CameraClear.Nothing, new Rect(0, 0, 1, 1), false, false },
        { 5, CameraClear.SolidColor, new Rect(0.7f, 0.7f, 0.28f, 0.28f), false, false },
        { 5, CameraClear.SolidColor, new Rect(0, 0, 1, 0.99f), false, false },
        { 5, CameraClear.SolidColor, new Rect(0, 0, 1, 1), true, false },      // draws into a texture, not the window
    };

    /// <summary>
    /// Each row runs in a fresh engine. The lower camera keeps its default settings and is made
    /// first, so at equal depth the upper one is drawn after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void A_window_camera_is_covered_only_by_a_full_screen_solid_camera_drawn_after_it(float depth, CameraClear clear, Rect viewport, bool toTexture, bool covered)
    {
        Camera lower = null!, upper = null!;
        _engine.Build(() =>
        {
            lower = _engine.CreateObject("lower").AddComponent<Camera>();
            upper = _engine.CreateObject("upper").AddComponent<Camera>();
            upper.Depth = depth;
            upper.ClearFlags = clear;
            upper.Viewport = viewport;
            if (toTexture) upper.TargetTexture = Texture2D.Solid(64, 64, new Color(0, 0, 0), "target");
        });
        Assert.Equal(covered, Render.IsCovered(lower));
        Assert.Equal(depth < 0, Render.IsCovered(upper));   // drawn first, the full-screen lower one covers it

        // Gone, the cover no longer hides anything; a camera drawing into a texture is never covered.
        upper.Enabled = false;
        // A disabled camera neither covers nor counts as covered, even in the depth -1 row, where
        // upper was covered a moment before.
        Assert.False(Render.IsCovered(lower));
        Assert.False(Render.IsCovered(upper));
        // The cover comes back on, so in the rows where it hides the window camera only the
        // texture target can explain the result below.
        upper.Enabled = true;
        lower.TargetTexture = Texture2D.Solid(32, 32, new Color(0, 0, 0), "lower");
        Assert.False(Render.IsCovered(lower));
    }

    [Fact]
    public void Ambient_light_is_the_sum_of_the_ambient_lights_or_the_default()
    {
        Assert.Equal(Render.DefaultAmbient, Render.Ambient);
        _engine.Build(() =>
        {
            var l1 = _engine.CreateObject("sky").AddComponent<Light>();
            l1.Type = LightType.Ambient;
            l1.Color = new Color(0.2f, 0.1f, 0f);
            var l2 = _engine.CreateObject("bounce").AddComponent<Light>();
            l2.Type = LightType.Ambient;
            l2.Color = new Color(0.1f, 0.1f, 0.1f);
            l2.Intensity = 2;
            // This light keeps its default type and must add nothing to the ambient sum, though it
            // counts among the three lights.
            _engine.CreateObject("sun").AddComponent<Light>();
        });
        var a = Render.Ambient;
        // Each ambient light adds its colour times its intensity: red 0.2 + 0.1 × 2 = 0.4, green
        // 0.1 + 0.1 × 2 = 0.3, blue 0 + 0.1 × 2 = 0.2.
        Assert.Equal(0.4f, a.R, 5);
        Assert.Equal(0.3f, a.G, 5);
        Assert.Equal(0.2f, a.B, 5);
        Assert.Equal(3, Render.Lights.Length);
    }

    [Fact]
    public void A_renderer_material_is_its_own_copy_so_shared_materials_stay_untouched()
    {
        var shared = new Material(Color.Red);
        var a = Box("a");
        var b = Box("b");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        var tex = Texture2D.Solid(2, 2, Color.Blue);
        // Going through Material gives a its own copy, which keeps the red of the shared one and
        // takes the texture alone; b goes on drawing with the shared instance itself.
        a.Material.MainTexture = tex;

        Assert.Same(tex, a.DrawMaterial.MainTexture);
        Assert.Equal(Color.Red, a.DrawMaterial.Color);
        Assert.Null(shared.MainTexture);
        Assert.Same(shared, b.DrawMaterial);
    }

    [Fact]
    public void A_render_request_is_recorded_with_a_placeholder_until_the_desktop_renders_it()
    {
        var hero = _engine.CreateObject("hero");
        var bg = new Color(0.2f, 0.3f, 0.4f);
        var req = Render.RequestRender(hero.Transform, 64, 64, bg, "portrait").LookAt(new Vector3(0, 1.6f, -2), new Vector3(0, 1.5f, 0));
        var host = new HeadlessHost(_engine);
        // Nothing draws the request during these headless frames, so it must still be pending, its
        // target filled with the background colour.
        host.Step(3);

        Assert.True(req.IsPending);
        Assert.True(req.Target.IsRenderTarget);
        Assert.Equal(bg.ToColor32(), req.Target.GetPixel(31, 31));
        Assert.Same(req.Target, req.Sprite.Texture);
        Assert.Equal(1, Render.RenderRequests.Length);
        // The camera looks along its own +Z. From (0, 1.6, -2) to (0, 1.5, 0) the direction is (0,
        // -0.1, 2), and a dot product above 0.999 allows about 2.5 degrees of error.
        var forward = Vector3.Transform(Vector3.UnitZ, req.CameraRotation);
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(0, -0.1f, 2))) > 0.999f);

        req.MarkRendered(4);
        host.Step();
        Assert.False(req.IsPending);
        Assert.Equal(0, Render.RenderRequests.Length);
    }

    [Fact]
    public void A_render_request_goes_with_its_subject()
    {
        var hero = _engine.CreateObject("hero");
        var req = Render.RequestRender(hero.Transform, 8, 8, Color.Black);
        // With EveryFrame on and nothing marking the request as rendered, only the loss of hero
        // can end it.
        req.EveryFrame = true;
        var host = new HeadlessHost(_engine);
        host.Step();
        Assert.Equal(1, Render.RenderRequests.Length);
        _engine.Destroy(hero);
        host.Step();
        Assert.False(req.IsPending);
        Assert.Equal(0, Render.RenderRequests.Length);
    }
}
