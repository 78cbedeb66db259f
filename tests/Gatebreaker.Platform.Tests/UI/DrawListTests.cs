/*
 * Checks what UISystem.BuildDrawList makes of a widget tree: which widgets yield a command, in
 * what order, and with which rectangle, colour and font size. The tests build widgets through
 * UiFixture and UiBuilder, then read commands by index, so they rely on a widget's background
 * coming before its label or fill. Slider's limits are also tested directly, without an engine.
 * Expected pixels assume a 1920 x 1080 reference, which the fixture uses when no size is given.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Canvases_draw_by_sort_order_and_widgets_in_hierarchy_order_skipping_hidden_ones()
    {
        var f = new UiFixture();
        f.Build(() =>
        {
            // Built before the bottom canvas on purpose: in creation order TopPanel would come
            // first, so only sorting by sortOrder gives the expected list.
            var top = UiBuilder.CreateCanvas(f.Engine, "Top", sortOrder: 10);
            UiBuilder.CreatePanel(top.Transform, "TopPanel", new Vector2(100, 100));
            var bottom = UiBuilder.CreateCanvas(f.Engine, "Bottom", sortOrder: 0);
            var parent = UiBuilder.CreatePanel(bottom.Transform, "Parent", new Vector2(400, 400));
            UiBuilder.CreateText(parent.Transform, "Child", "hello", 30, new Vector2(200, 50));
            // The next three widgets are left out for different reasons: an inactive object, a
            // disabled component, and a text with nothing to show.
            UiBuilder.CreatePanel(bottom.Transform, "Off", new Vector2(50, 50)).GameObject.SetActive(false);
            UiBuilder.CreateImage(bottom.Transform, "Disabled", null, new Vector2(50, 50)).Enabled = false;
            UiBuilder.CreateText(bottom.Transform, "Empty", "", 30, new Vector2(50, 50));
            return 0;
        });

        var list = f.Engine.GetSystem<UISystem>().BuildDrawList();
        var names = new List<string>();
        foreach (var c in list.Commands) names.Add(c.Source!.Name);
        // Child follows Parent directly because it hangs below it, and a parent has to be drawn
        // first to lie behind its children.
        Assert.Equal(["Parent", "Child", "TopPanel"], names);
        Assert.Equal(10, list[2].CanvasOrder);
    }

    /// <summary>
    /// The canvas scale applies to the font size too: at 1280 x 720 it is 2/3, so size 30 becomes
    /// 20 pixels.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 30f)]
    [InlineData(1280, 720, 20f)]
    public void Text_sizes_scale_with_the_canvas(int w, int h, float pixels)
    {
        var f = new UiFixture(w, h);
        f.Build(() => UiBuilder.CreateText(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "T", "Coins", 30, new Vector2(300, 60)));
        var cmd = f.Engine.GetSystem<UISystem>().BuildDrawList()[0];
        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        Assert.Equal("Coins", cmd.Text);
        Assert.Equal(pixels, cmd.FontSize, 3);
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_greys_itself_and_its_label()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Next", "Next", new Vector2(200, 80)));
        var ui = f.Engine.GetSystem<UISystem>();
        // Command 0 is the button's background and 1 its label. The label colour is taken while
        // the button can still be pressed, as the base for the comparison below.
        var label = ui.BuildDrawList()[1].Color;

        b.Interactable = false;
        var list = ui.BuildDrawList();

        Assert.Equal(b.DisabledTint, list[0].Color);
        // Alpha has to drop, while red only must not rise; the small margin lets a red value that
        // stays the same pass.
        Assert.True(list[1].Color.A < label.A && list[1].Color.R < label.R + 1e-6f);
        Assert.Equal(label * b.DisabledTint, list[1].Color);
    }

    [Theory]
    [InlineData(100f, 100f, 1f)]
    [InlineData(100f, 25f, 0.25f)]
    [InlineData(100f, 0f, 0f)]
    public void A_slider_fills_its_share_of_the_bar(float max, float value, float share)
    {
        var f = new UiFixture();
        var s = f.Build(() => UiBuilder.CreateSlider(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Health", new Vector2(406, 40), max: max, value: value));
        var list = f.Engine.GetSystem<UISystem>().BuildDrawList();
        var bar = s.GetScreenRect();
        Assert.Equal(bar, list[0].Rect);
        // An empty slider yields no fill command at all, so list[1] must not be read in this case.
        if (share == 0)
        {
            Assert.Equal(1, list.Count);
            return;
        }
        // The fill runs inside the padding on both sides, so the share is taken of 406 less twice
        // the padding and not of the full width. At 25 of 100 it is a quarter of that inner width.
        Assert.Equal((406 - 2 * s.Padding) * share, list[1].Rect.Width, 3);
        Assert.Equal(bar.X + s.Padding, list[1].Rect.X, 3);
    }

    /// <summary>
    /// Value is limited to MaxValue at the moment it is set, and raising the maximum later does not
    /// bring back what was cut. Callers that change both have to set MaxValue first.
    /// </summary>
    [Fact]
    public void Setting_the_maximum_first_lets_a_value_above_the_old_maximum_through()
    {
        var s = new Slider { MaxValue = 100 };
        s.Value = 100;
        s.MaxValue = 150;
        s.Value = 150;
        Assert.Equal(1f, s.NormalizedValue);

        // The other order cuts the value off at the old maximum.
        var t = new Slider { MaxValue = 100 };
        t.Value = 150;
        t.MaxValue = 150;
        Assert.Equal(100f, t.Value);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite_inside_the_rectangle()
    {
        var f = new UiFixture();
        var sprite = Sprite.Create(Texture2D.Solid(64, 32, Color.Red));
        var img = f.Build(() => UiBuilder.CreateImage(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Portrait", sprite, new Vector2(200, 200)));
        img.PreserveAspect = true;
        var r = f.Engine.GetSystem<UISystem>().BuildDrawList()[0].Rect;
        // A 64 x 32 sprite fits a 200 x 200 box at a scale of min(200 / 64, 200 / 32) = 3.125,
        // which gives 200 x 100. Centred on (960, 540), its lower left corner is (860, 490).
        Assert.Equal(new Rect(860, 490, 200, 100), r);
        // DrawList hands out the result of the build just above without building again.
        Assert.Same(sprite, f.Engine.GetSystem<UISystem>().DrawList[0].Sprite);
    }
}
