/*
 * Checks where RectTransform and Canvas put rectangles on the screen, given anchors, offsets,
 * pivots, margins and the window size. Sizes and offsets are set in reference units of a 1920 x
 * 1080 canvas, and GetScreenRect answers in window pixels with the origin at the bottom left. The
 * expected values are worked out by hand as reference units times the canvas scale. Tests that
 * resize the window step the host before reading, so that the canvas can take its new size;
 * changes to a rectangle itself are read back at once.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares within a hundredth of a pixel, since scales such as 2/3 are not exact in floating
    /// point.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }

    // A 200 x 100 widget 120 / 60 reference pixels in from each anchor, at several window sizes. The canvas fits
    // the 1920 x 1080 reference inside the window: scale = min(w / 1920, h / 1080).
    private const float Square = 1000 / 1920f;

    /// <summary>
    /// The offset leads to the widget's centre, so half its size comes off to reach the lower left
    /// corner. TopLeft at full size: x = 120 - 100 = 20 and y = 1080 - 60 - 50 = 970. In the square
    /// window the lower edge is 110 units below the top, so y = 1000 - 110 * 0.5208 = 942.7.
    /// </summary>
    public static TheoryData<int, int, string, Rect> AnchoredCases => new()
    {
        { 1920, 1080, "TopLeft", new Rect(20, 970, 200, 100) },
        { 1920, 1080, "TopRight", new Rect(1700, 970, 200, 100) },
        { 1920, 1080, "BottomLeft", new Rect(20, 10, 200, 100) },
        { 1920, 1080, "Center", new Rect(860, 490, 200, 100) },
        { 1280, 720, "TopLeft", new Rect(20 * 2 / 3f, 970 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f) },
        { 1280, 720, "BottomRight", new Rect(1700 * 2 / 3f, 10 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f) },
        // Wider than 16:9: the height decides (scale 1) and the right edge moves out to 2560.
        { 2560, 1080, "TopRight", new Rect(2340, 970, 200, 100) },
        { 2560, 1080, "Center", new Rect(1180, 490, 200, 100) },
        // Square: the width decides (scale 1000 / 1920), and the canvas is taller than the reference.
        { 1000, 1000, "TopLeft", new Rect(20 * Square, 1000 - 110 * Square, 200 * Square, 100 * Square) },
    };

    [Theory]
    [MemberData(nameof(AnchoredCases))]
    public void Anchored_widgets_keep_their_distance_from_their_anchor_at_any_window_size(int w, int h, string anchor, Rect expected)
    {
        var f = new UiFixture(w, h);
        var (point, offset) = Anchor(anchor);
        var rect = f.Build(() => UiBuilder.CreateRect(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "W", new Vector2(200, 100), offset, point));
        f.Host.Step();
        Near(expected, rect.GetScreenRect());
    }

    [Theory]
    [MemberData(nameof(AnchoredCases))]
    public void Resizing_the_window_after_layout_gives_the_same_rectangles_as_starting_at_that_size(int w, int h, string anchor, Rect expected)
    {
        // The starting size has a scale of min(1600 / 1920, 1200 / 1080) = 0.833, which no case
        // shares, so a rectangle left over from the first layout would not pass.
        var f = new UiFixture(1600, 1200);
        var (point, offset) = Anchor(anchor);
        var rect = f.Build(() => UiBuilder.CreateRect(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "W", new Vector2(200, 100), offset, point));
        f.Host.Step();
        f.Engine.Screen.Resize(w, h);
        f.Host.Step();
        Near(expected, rect.GetScreenRect());
    }

    /// <summary>
    /// Offsets point inwards from the anchor, hence the negative signs at the right and the top.
    /// The last arm serves "Center", so a new anchor name needs an arm of its own or it is measured
    /// from the middle.
    /// </summary>
    private static (Vector2 Point, Vector2 Offset) Anchor(string name) => name switch
    {
        "TopLeft" => (UiBuilder.TopLeft, new Vector2(120, -60)),
        "TopRight" => (UiBuilder.TopRight, new Vector2(-120, -60)),
        "BottomLeft" => (UiBuilder.BottomLeft, new Vector2(120, 60)),
        "BottomRight" => (UiBuilder.BottomRight, new Vector2(-120, 60)),
        _ => (UiBuilder.Center, Vector2.Zero),
    };

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void World_x_and_y_under_a_canvas_are_window_pixels(int w, int h)
    {
        var f = new UiFixture(w, h);
        var dialog = f.Build(() => UiBuilder.CreatePanel(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Dialog", new Vector2(800, 600), new Vector2(250, -40)));
        f.Host.Step();

        // Local position (0, 0) centres the dialog in its parent, whatever it was before.
        dialog.Transform.LocalPosition = Vector3.Zero;
        Assert.Equal(new Vector2(w / 2f, h / 2f), dialog.GetScreenRect().Center);

        // A whole screen height above the centre in local terms is off the top of the window.
        dialog.Transform.LocalPosition = new Vector3(0, 1080, 0);
        // At 1280 x 720 the local 1080 becomes 720 pixels, so the centre is at 360 + 720 = 1080
        // and the lower edge at 1080 - 200 = 880, above the window's 720.
        Assert.True(dialog.GetScreenRect().Y >= h);

        // A slide to world x = screen width puts the centre on the right edge.
        var p = dialog.Transform.Position;
        // World x is set to the window width without any scaling, which works only as long as
        // world units under a canvas equal pixels.
        dialog.Transform.Position = new Vector3(w, p.Y, p.Z);
        Assert.Equal(w, dialog.GetScreenRect().Center.X, 3);
    }

    [Fact]
    public void A_stretched_rectangle_follows_its_parent_with_its_margins()
    {
        var f = new UiFixture(1920, 1080);
        RectTransform panel = null!, inner = null!;
        f.Build(() =>
        {
            panel = UiBuilder.CreateRect(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Panel", new Vector2(800, 400));
            inner = UiBuilder.CreateStretched(panel.Transform, "Inner", left: 10, bottom: 20, right: 30, top: 40);
            return 0;
        });
        // The 800 x 400 panel has its corner at (560, 340). The margins add left and bottom to the
        // corner and take both sides off the size: 800 - 10 - 30 = 760 and 400 - 20 - 40 = 340.
        Near(new Rect(560 + 10, 340 + 20, 760, 340), inner.GetScreenRect());

        panel.SizeDelta = new Vector2(1000, 600);
        // No step comes between the new size and this check, so the child has to follow its parent
        // at once.
        Near(new Rect(460 + 10, 240 + 20, 960, 540), inner.GetScreenRect());
    }

    [Fact]
    public void Setting_a_size_of_zero_collapses_the_rectangle_and_a_stretched_child_with_it()
    {
        var f = new UiFixture();
        RectTransform box = null!, text = null!;
        f.Build(() =>
        {
            box = UiBuilder.CreateRect(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Box", new Vector2(600, 200));
            text = UiBuilder.CreateStretched(box.Transform, "Text");
            return 0;
        });
        box.Size = Vector2.Zero;
        Assert.Equal(Vector2.Zero, box.Size);
        // The stretched child has no size of its own, so it shrinks with the box but keeps its
        // centre.
        Assert.Equal(0, text.GetScreenRect().Width);
        Assert.Equal(new Vector2(960, 540), text.GetScreenRect().Center);
    }

    [Fact]
    public void Size_of_a_stretched_rectangle_can_be_set_directly()
    {
        var f = new UiFixture();
        var r = f.Build(() => UiBuilder.CreateStretched(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Full"));
        Assert.Equal(new Vector2(1920, 1080), r.Size);
        r.Size = new Vector2(1000, 500);
        Assert.Equal(new Vector2(1000, 500), r.Size);
        // For a stretched rectangle SizeDelta is the difference from the parent's size: 1000 -
        // 1920 = -920 and 500 - 1080 = -580. Setting Size has to convert to that.
        Assert.Equal(new Vector2(-920, -580), r.SizeDelta);
    }

    [Fact]
    public void Widgets_built_before_the_canvas_wakes_still_land_where_their_anchors_say()
    {
        // Inside a build the canvas fits itself to the window only when the build ends; children laid out earlier
        // were measured against its default size and must move with it.
        var f = new UiFixture(1280, 720);
        RectTransform corner = null!;
        // The components are added by hand here, canvas first, so that the corner is placed while
        // the canvas has not yet fitted itself.
        f.Engine.Build(() =>
        {
            var canvasObj = f.Engine.CreateObject("C");
            canvasObj.AddComponent<Canvas>();
            var obj = f.Engine.CreateObject("Corner", canvasObj.Transform);
            corner = obj.AddComponent<RectTransform>();
            corner.SetAnchor(UiBuilder.TopLeft);
            corner.SizeDelta = new Vector2(200, 100);
            corner.AnchoredPosition = new Vector2(120, -60);
        });
        Near(new Rect(20 * 2 / 3f, 970 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f), corner.GetScreenRect());
        // The offset stays in reference units; only the rectangle on the screen takes the scale of
        // 2/3.
        Assert.Equal(new Vector2(120, -60), corner.AnchoredPosition);
    }

    [Fact]
    public void A_pivot_at_the_top_left_corner_places_that_corner_at_the_anchored_position()
    {
        var f = new UiFixture();
        var r = f.Build(() => UiBuilder.CreateRect(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "W", new Vector2(200, 100), anchor: UiBuilder.TopLeft));
        // The pivot is the point of the rectangle that the anchored position places. With (0, 1)
        // the top left corner lies 30 to the right of and 40 below the canvas corner, so the lower
        // edge is at 1080 - 40 - 100 = 940.
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(30, -40);
        Near(new Rect(30, 1080 - 40 - 100, 200, 100), r.GetScreenRect());

        f.Engine.Screen.Resize(1280, 720);
        f.Host.Step();
        // The pivot offset scales along with the rest: 30 * 2/3 = 20 and 40 * 2/3 = 26.667.
        Near(new Rect(20, 720 - 26.667f - 66.667f, 133.333f, 66.667f), r.GetScreenRect());
    }

    [Fact]
    public void A_canvas_below_a_scaled_and_moved_object_still_covers_the_window_in_pixels()
    {
        // Overlays may hang below a manager object that survives scene changes.
        var f = new UiFixture(1280, 720);
        var r = f.Build(() =>
        {
            var manager = f.Engine.CreateObject("Manager");
            // The shift and the doubled scale would both show in the backdrop if the canvas took
            // them over, so it has to cancel its parent's transform.
            manager.Transform.Position = new Vector3(50, -20, 7);
            manager.Transform.LocalScale = new Vector3(2, 2, 2);
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Overlay", parent: manager.Transform);
            return UiBuilder.CreateStretched(canvas.Transform, "Backdrop");
        });
        f.Host.Step();
        Near(new Rect(0, 0, 1280, 720), r.GetScreenRect());
    }

    [Fact]
    public void Anchored_position_reads_back_what_was_set_and_local_position_is_measured_from_the_parent_centre()
    {
        var f = new UiFixture();
        var r = f.Build(() => UiBuilder.CreateRect(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "W", new Vector2(200, 100), new Vector2(120, -60), UiBuilder.TopLeft));
        Assert.Equal(new Vector2(120, -60), r.AnchoredPosition);
        // The top-left corner of a 1920 x 1080 canvas is (-960, 540) from its centre.
        Assert.Equal(new Vector3(-840, 480, 0), r.Transform.LocalPosition);
    }

    /// <summary>
    /// The window shapes are chosen so that the rules give different answers. At 1000 x 1000 the
    /// width ratio is 0.521 and the height ratio 0.926: FitInside takes the smaller and MatchHeight
    /// the second. At 3840 x 1080 MatchWidth gives 2 although the height ratio is 1.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.FitInside, 1000, 1000, 1000 / 1920f)]
    [InlineData(CanvasScaleMode.MatchHeight, 1000, 1000, 1000 / 1080f)]
    [InlineData(CanvasScaleMode.MatchWidth, 3840, 1080, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1280, 720, 1f)]
    public void Scale_rules(CanvasScaleMode mode, int w, int h, float expected)
        => Assert.Equal(expected, Canvas.ComputeScale(mode, new Vector2(1920, 1080), w, h), 5);
}
