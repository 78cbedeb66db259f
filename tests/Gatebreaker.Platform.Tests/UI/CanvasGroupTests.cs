using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

/// <summary>A canvas group over a button on top of another: what is drawn, and which one a press reaches.</summary>
public class CanvasGroupTests
{
    // Columns: the group's opacity and whether it catches the pointer → the top button's drawn alpha (null: not drawn), which button a click presses.
    [Theory]
    [InlineData(1f, true, 1f, "Top")]
    [InlineData(0.5f, true, 0.5f, "Top")]
    [InlineData(0.5f, false, 0.5f, "Under")]
    [InlineData(0f, false, null, "Under")]
    public void The_group_fades_its_widgets_and_lets_the_pointer_through_when_asked(float alpha, bool blocks, float? drawnAlpha, string clicked)
    {
        var f = new UiFixture();
        Button under = null!, top = null!;
        CanvasGroup group = null!;
        f.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Canvas").Transform;
            under = UiBuilder.CreateButton(canvas, "Under", "", new Vector2(300, 300));
            var layer = UiBuilder.CreateRect(canvas, "Layer", new Vector2(300, 300));
            top = UiBuilder.CreateButton(layer.Transform, "Top", "", new Vector2(300, 300));
            group = layer.GameObject.AddComponent<CanvasGroup>();
            return 0;
        });
        group.Alpha = alpha;
        group.BlocksPointer = blocks;
        f.Host.Step();

        var list = f.Engine.GetSystem<UISystem>().BuildDrawList();
        float? drawn = null;
        foreach (var c in list.Commands) if (c.Source == top) drawn = c.Color.A;
        Assert.Equal(drawnAlpha, drawn);

        f.PressAndRelease(new Vector2(960, 540));
        Assert.Equal(clicked == "Top" ? (1, 0) : (0, 1), (top.ClickCount, under.ClickCount));
        Assert.True(top.GameObject.ActiveSelf);                 // the group never hides anything
    }
}
