using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

public class VerticalLayoutTests
{
    [Fact]
    public void A_hidden_child_leaves_no_gap_and_comes_back_in_its_place()
    {
        var ui = new UiFixture();
        RectTransform[] rows = null!;
        ui.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(ui.Engine, "Menu");
            var column = UiBuilder.CreateRect(canvas.Transform, "Column", new Vector2(300, 400), new Vector2(0, 0));
            column.GameObject.AddComponent<VerticalLayout>().Spacing = 10;
            rows =
            [
                UiBuilder.CreateRect(column.Transform, "A", new Vector2(300, 100)),
                UiBuilder.CreateRect(column.Transform, "B", new Vector2(300, 60)),
                UiBuilder.CreateRect(column.Transform, "C", new Vector2(300, 60)),
            ];
            return 0;
        });
        ui.Host.Step();
        Assert.Equal([150f, 60f, -10f], rows.Select(r => r.AnchoredPosition.Y));

        rows[1].GameObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(60f, rows[2].AnchoredPosition.Y);

        rows[1].GameObject.SetActive(true);
        ui.Host.Step();
        Assert.Equal([150f, 60f, -10f], rows.Select(r => r.AnchoredPosition.Y));
    }
}
