/*
 * Checks where VerticalLayout puts the children of a column when one of them is hidden and shown
 * again, with the pointer away from the column and over it. Each test builds its own engine and
 * column through UiFixture, changes active flags or the pointer, then steps the host. Positions
 * are read only after a step, because the layout's result is expected there and not straight after
 * the change.
 */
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
        // The column is 400 high, so its top is at 200 from its centre. A (100 high) centres at
        // 150 and ends at 100; 10 of spacing puts B's top at 90 and its centre at 60; C's top is
        // then 20 and its centre -10.
        Assert.Equal([150f, 60f, -10f], rows.Select(r => r.AnchoredPosition.Y));

        rows[1].GameObject.SetActive(false);
        ui.Host.Step();
        // C is as high as B, so closing the gap puts it exactly at B's old 60.
        Assert.Equal(60f, rows[2].AnchoredPosition.Y);

        rows[1].GameObject.SetActive(true);
        ui.Host.Step();
        Assert.Equal([150f, 60f, -10f], rows.Select(r => r.AnchoredPosition.Y));
    }

    [Fact]
    public void The_column_waits_for_the_pointer_to_leave_before_it_closes_up_and_is_closed_up_when_shown_again()
    {
        var ui = new UiFixture();
        RectTransform[] rows = null!;
        GameObject panel = null!;
        ui.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(ui.Engine, "Menu");
            panel = UiBuilder.CreateRect(canvas.Transform, "Panel", new Vector2(1920, 1080)).GameObject;
            var column = UiBuilder.CreateRect(panel.Transform, "Column", new Vector2(300, 400), new Vector2(0, 0));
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
        // Taken while B is still laid out, since this point must stay fixed once B is hidden.
        var overB = rows[1].GetScreenRect().Center;
        ui.Input.PointerTo(overB);
        ui.Host.Step();

        rows[1].GameObject.SetActive(false);      // B hides itself, the pointer still on its place
        // Several steps show that the gap is held, not just closed a frame late.
        ui.Host.Step(5);
        Assert.Equal(-10f, rows[2].AnchoredPosition.Y);
        Assert.False(rows[2].GetScreenRect().Contains(overB));

        ui.Input.PointerTo(new Vector2(5, 5));
        ui.Host.Step();
        Assert.Equal(60f, rows[2].AnchoredPosition.Y);

        // Hidden and shown again with the pointer over the column: closed up at once.
        rows[1].GameObject.SetActive(true);
        ui.Host.Step();
        ui.Input.PointerTo(overB);
        ui.Host.Step();
        // No step runs between these three changes and the pointer stays put, so only the panel
        // being shown again can account for the closed gap.
        panel.SetActive(false);
        rows[1].GameObject.SetActive(false);
        panel.SetActive(true);
        ui.Host.Step();
        Assert.Equal(60f, rows[2].AnchoredPosition.Y);
    }
}
