/*
 * Pins down which UI draw commands count as a dim over the whole window and how much light several
 * dims let through together. The first test classifies single commands, one property changed at a
 * time; the second runs a whole command list through the combined factor.
 */
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class DimFoldTests
{
    private const int W = 1280, H = 720;

    private static UiDrawCommand Quad(float x, float y, float w, float h, Color colour, Sprite? sprite = null)
        => new() { Kind = UiDrawKind.Quad, Rect = new Rect(x, y, w, h), Color = colour, Sprite = sprite };

    /// <summary>
    /// With an alpha of 0.55 this lets 0.45 of what lies under it through, the figure the product
    /// test relies on.
    /// </summary>
    private static readonly Color Backdrop = new(0.02f, 0.01f, 0.01f, 0.55f);

    /// <summary>
    /// Most rows differ from the accepted backdrop in one respect, so a failing row points at the
    /// condition that broke. "One pixel short" starts at y = 1 and leaves the top row uncovered,
    /// while the larger quad reaches 10 pixels past each edge and still counts.
    /// </summary>
    public static TheoryData<string, UiDrawCommand, bool> Commands => new()
    {
        // name, command, folded as a dim
        { "the dialog backdrop", Quad(0, 0, W, H, Backdrop), true },
        { "larger than the window", Quad(-10, -10, W + 20, H + 20, Backdrop), true },
        { "one pixel short", Quad(0, 1, W, H - 1, Backdrop), false },
        { "a panel", Quad(100, 100, 600, 300, Backdrop), false },
        { "opaque: a curtain", Quad(0, 0, W, H, new Color(0, 0, 0, 1f)), false },
        { "invisible", Quad(0, 0, W, H, new Color(0, 0, 0, 0f)), false },
        { "a light veil keeps its own colour", Quad(0, 0, W, H, new Color(0.9f, 0.9f, 0.9f, 0.3f)), false },
        { "textured", Quad(0, 0, W, H, Backdrop, Sprite.Create(Texture2D.Gradient(2, 2, Color.White, Color.White))), false },
        { "text", new UiDrawCommand { Kind = UiDrawKind.Text, Rect = new Rect(0, 0, W, H), Color = Backdrop, Text = "x" }, false },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Only_dark_untextured_translucent_quads_over_the_whole_window_are_dims(string name, UiDrawCommand command, bool dim)
        => Assert.True(UiRenderer.IsDim(command, W, H) == dim, name);

    [Fact]
    public void What_lies_under_two_dims_keeps_the_product_of_what_each_lets_through()
    {
        // The two dims have alphas 0.55 and 0.5, so 0.45 × 0.5 = 0.225 remains. The white quads
        // before and after them are no dims and must leave the factor alone.
        UiDrawCommand[] list = [Quad(0, 0, 200, 100, Color.White), Quad(0, 0, W, H, Backdrop), Quad(0, 0, W, H, new Color(0, 0, 0, 0.5f)), Quad(0, 0, 200, 100, Color.White)];
        Assert.Equal(0.45f * 0.5f, UiRenderer.DimKeep(list, W, H), 5);
        // The slice holds just the last quad. With no dim in the list the factor is exactly 1, so
        // nothing is darkened.
        Assert.Equal(1f, UiRenderer.DimKeep(list.AsSpan(3), W, H));
    }
}
