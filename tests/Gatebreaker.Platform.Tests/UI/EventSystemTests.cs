/*
 * Checks how EventSystem turns pointer input into button clicks, button states, stick drags and
 * the over-the-UI flag. A test builds widgets through UiFixture, scripts the pointer with f.Input,
 * and steps the host so that the input is processed. Positions are window pixels measured from the
 * bottom left, at 1920 x 1080. Several tests put a step between two changes on purpose: a state
 * that comes and goes without a step in between would not be seen by a frame. ModalPause on the
 * engine decides whether ordinary canvases get the pointer at all.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

public class EventSystemTests
{
    // Button A's centre at 1920 x 1080 is (660, 540): the canvas centre plus (-300, 0). B sits at (1260, 540).
    private static readonly Vector2 OverA = new(660, 540);
    private static readonly Vector2 OverB = new(1260, 540);
    /// <summary>
    /// Inside the canvas but clear of both buttons, which span only y 490 to 590.
    /// </summary>
    private static readonly Vector2 Nowhere = new(960, 100);

    /// <summary>
    /// What the test lays over button A. Panels and buttons catch the pointer, text does not, and
    /// the canvas variants tell sort order apart from creation order.
    /// </summary>
    public enum Cover { None, ButtonAbove, PanelOnHigherCanvas, TextAbove, PanelOnLowerSortOrderMadeLater, PanelOnEqualSortOrderMadeLater, InactivePanelAbove }

    /// <summary>
    /// Columns: description, press point, release point, whether A can be pressed, cover, expected
    /// clicks on A, expected clicks on B. A click needs press and release on the same button, so
    /// both mixed A and B rows expect none.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, Cover, int, int> Cases => new()
    {
        { "press and release on A", OverA, OverA, true, Cover.None, 1, 0 },
        { "press on A, release on B", OverA, OverB, true, Cover.None, 0, 0 },
        { "press on B, release on A", OverB, OverA, true, Cover.None, 0, 0 },
        { "press on A, release off every button", OverA, Nowhere, true, Cover.None, 0, 0 },
        { "A not pressable", OverA, OverA, false, Cover.None, 0, 0 },
        { "A covered by a later sibling button", OverA, OverA, true, Cover.ButtonAbove, 0, 0 },
        { "A covered by a panel on a canvas of higher sort order", OverA, OverA, true, Cover.PanelOnHigherCanvas, 0, 0 },
        { "text above A does not catch the pointer", OverA, OverA, true, Cover.TextAbove, 1, 0 },
        { "sort order, not creation, puts a later canvas below", OverA, OverA, true, Cover.PanelOnLowerSortOrderMadeLater, 1, 0 },
        { "of two canvases with the same sort order, the later one is on top", OverA, OverA, true, Cover.PanelOnEqualSortOrderMadeLater, 0, 0 },
        { "an inactive panel shields nothing", OverA, OverA, true, Cover.InactivePanelAbove, 1, 0 },
        { "press and release on B", OverB, OverB, true, Cover.None, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_and_release_over_the_topmost_pressable_button_clicks_it_once(
        string _, Vector2 press, Vector2 release, bool aPressable, Cover cover, int expectA, int expectB)
    {
        var f = new UiFixture();
        int clicksA = 0, clicksB = 0, clicksCover = 0;
        f.Build(() =>
        {
            // Sort order 1 leaves room for a canvas below at 0, one level with it at 1 and one
            // above at 5.
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Canvas", sortOrder: 1);
            var a = UiBuilder.CreateButton(canvas.Transform, "A", "A", new Vector2(200, 100), new Vector2(-300, 0), onClick: () => clicksA++);
            a.Interactable = aPressable;
            UiBuilder.CreateButton(canvas.Transform, "B", "B", new Vector2(200, 100), new Vector2(300, 0), onClick: () => clicksB++);
            switch (cover)
            {
                case Cover.ButtonAbove:
                    // 300 x 300 around A's centre spans x 510 to 810, so it hides A completely and
                    // stays clear of B, which starts at x 1160.
                    UiBuilder.CreateButton(canvas.Transform, "Cover", "C", new Vector2(300, 300), new Vector2(-300, 0), onClick: () => clicksCover++);
                    break;
                case Cover.PanelOnHigherCanvas:
                    UiBuilder.CreatePanel(UiBuilder.CreateCanvas(f.Engine, "Overlay", sortOrder: 5).Transform, "Backdrop", new Vector2(1920, 1080));
                    break;
                case Cover.TextAbove:
                    UiBuilder.CreateText(canvas.Transform, "Caption", "over A", 40, new Vector2(400, 400), new Vector2(-300, 0));
                    break;
                case Cover.PanelOnLowerSortOrderMadeLater:
                    UiBuilder.CreatePanel(UiBuilder.CreateCanvas(f.Engine, "Below", sortOrder: 0).Transform, "Backdrop", new Vector2(1920, 1080));
                    break;
                case Cover.PanelOnEqualSortOrderMadeLater:
                    UiBuilder.CreatePanel(UiBuilder.CreateCanvas(f.Engine, "Same", sortOrder: 1).Transform, "Backdrop", new Vector2(1920, 1080));
                    break;
                case Cover.InactivePanelAbove:
                    // Large enough to block everything if it were active, and a later sibling of
                    // A, so only its inactive state lets the click through.
                    UiBuilder.CreatePanel(canvas.Transform, "Hidden", new Vector2(1920, 1080)).GameObject.SetActive(false);
                    break;
            }
            return canvas;
        });

        f.PressAndRelease(press, release);
        // Extra frames after the release would bring out a click that came late or twice.
        f.Host.Step(3);

        Assert.Equal(expectA, clicksA);
        Assert.Equal(expectB, clicksB);
        // The covering button must receive the click that A loses. This shows that the pointer was
        // caught by the cover and did not simply vanish.
        Assert.Equal(cover == Cover.ButtonAbove && press == release ? 1 : 0, clicksCover);
    }

    [Fact]
    public void A_press_held_over_many_frames_clicks_once_on_release()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "A", "A", new Vector2(200, 100)));
        f.Input.PointerTo(new Vector2(960, 540)).Hold(MouseButton.Left);
        f.Host.Step(10);
        // Ten frames with the button held down must not count as a click, nor as ten.
        Assert.Equal(0, b.ClickCount);
        f.Input.Release(MouseButton.Left);
        f.Host.Step(5);
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void A_button_that_goes_away_while_pressed_is_not_clicked_when_it_comes_back()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "A", "A", new Vector2(200, 100)));
        f.Input.PointerTo(new Vector2(960, 540)).Hold(MouseButton.Left);
        f.Host.Step();
        b.GameObject.SetActive(false);
        // This frame runs while the button is off, which is when the press has to be forgotten.
        // The pointer never leaves the spot, so at the release only the dropped press prevents a
        // click.
        f.Host.Step();
        b.GameObject.SetActive(true);
        f.Input.Release(MouseButton.Left);
        f.Host.Step(2);
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void Button_state_follows_hover_press_and_the_pressable_switch()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "A", "A", new Vector2(200, 100)));
        var states = new List<ButtonState>();

        // One state is recorded after each step, so the list below reads in the same order as
        // these lines.
        f.Input.PointerTo(Nowhere); f.Host.Step(); states.Add(b.State);
        f.Input.PointerTo(new Vector2(960, 540)); f.Host.Step(); states.Add(b.State);
        f.Input.Hold(MouseButton.Left); f.Host.Step(); states.Add(b.State);
        f.Input.PointerTo(Nowhere); f.Host.Step(); states.Add(b.State);      // dragged off while held: not pressed-looking
        f.Input.Release(MouseButton.Left); f.Host.Step(); states.Add(b.State);
        // The pointer is over the button here, so Disabled has to win over Highlighted.
        b.Interactable = false; f.Input.PointerTo(new Vector2(960, 540)); f.Host.Step(); states.Add(b.State);

        Assert.Equal([ButtonState.Normal, ButtonState.Highlighted, ButtonState.Pressed, ButtonState.Normal, ButtonState.Normal, ButtonState.Disabled], states);
        // The release came while the pointer was off the button, so the whole sequence yields no
        // click.
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_next_handler_still_runs()
    {
        var f = new UiFixture();
        bool second = false;
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Boom", "A", new Vector2(200, 100),
            onClick: () => throw new InvalidOperationException("no")));
        b.OnClick.AddListener(() => second = true);

        f.PressAndRelease(new Vector2(960, 540));

        Assert.True(second);
        // The log entry has to name the button as well as the exception's text, so that a failing
        // handler can be traced to its widget.
        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Boom") && e.Message.Contains("no"));
    }

    [Fact]
    public void While_suspended_only_canvases_marked_for_it_get_the_pointer_and_they_read_the_raw_input()
    {
        var f = new UiFixture();
        Button game = null!, overlay = null!;
        f.Build(() =>
        {
            game = UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "Game").Transform, "Pause", "II", new Vector2(200, 100), new Vector2(-300, 0));
            var adCanvas = UiBuilder.CreateCanvas(f.Engine, "Ad", sortOrder: 100);
            adCanvas.WorksDuringModalPause = true;
            overlay = UiBuilder.CreateButton(adCanvas.Transform, "Close", "X", new Vector2(200, 100), new Vector2(300, 0));
            return 0;
        });
        // Any reason text suspends the game, and null lets it run again.
        f.Engine.ModalPause = "ad";

        // The first click aims at the game's button, the second at the overlay's. They lie at
        // different places, so the game button is kept from its click by the suspension and not by
        // something covering it.
        f.PressAndRelease(OverA);
        f.PressAndRelease(OverB);

        Assert.Equal(0, game.ClickCount);
        Assert.Equal(1, overlay.ClickCount);

        f.Engine.ModalPause = null;
        f.PressAndRelease(OverA);
        // Exactly one: the press made during the suspension is not delivered afterwards.
        Assert.Equal(1, game.ClickCount);
    }

    [Fact]
    public void A_press_in_progress_is_dropped_when_the_game_is_suspended()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "A", "A", new Vector2(200, 100)));
        f.Input.PointerTo(new Vector2(960, 540)).Hold(MouseButton.Left);
        f.Host.Step();
        f.Engine.ModalPause = "ad";
        // The suspension has to last for a frame to be noticed. The release then comes after it
        // has ended, with the pointer still on the button, and would click if the press had been
        // kept.
        f.Host.Step();
        f.Engine.ModalPause = null;
        f.Input.Release(MouseButton.Left);
        f.Host.Step(2);
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void The_stick_reports_press_drag_and_release_with_a_direction_of_at_most_one()
    {
        var f = new UiFixture();
        var stick = f.Build(() => UiBuilder.CreateStick(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Stick", 200, new Vector2(200, 200), UiBuilder.BottomLeft));
        var log = new List<string>();
        // The handlers write to one list, so the order of the events is checked along with their
        // values.
        stick.Pressed += s => log.Add("press");
        stick.Dragged += s => log.Add($"drag {s.Direction.X:0.##} {s.Direction.Y:0.##}");
        stick.Released += s => log.Add("release");

        // The stick's centre is (200, 200) at this window size; its reach is half its width, 100 pixels.
        f.Input.PointerTo(new Vector2(200, 200)).Hold(MouseButton.Left);
        f.Host.Step();
        // 50 pixels of a reach of 100 give a direction of 0.5.
        f.Input.PointerTo(new Vector2(250, 200)); f.Host.Step();
        var half = stick.Direction;
        // 400 pixels up would be 4 times the reach, so the length is cut to 1. The drag goes on
        // off the widget because the stick keeps the pointer that pressed it until the release.
        f.Input.PointerTo(new Vector2(200, 600)); f.Host.Step();     // far beyond its reach, and off the stick
        var full = stick.Direction;
        f.Input.Release(MouseButton.Left); f.Host.Step();

        Assert.Equal(new Vector2(0.5f, 0), half);
        Assert.Equal(new Vector2(0, 1), full);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
        // The press at the centre brings no drag entry, and the release sets the direction back to
        // zero without reporting a last drag.
        Assert.Equal(["press", "drag 0.5 0", "drag 0 1", "release"], log);
    }

    [Fact]
    public void A_press_that_starts_off_the_stick_does_not_grab_it()
    {
        var f = new UiFixture();
        var stick = f.Build(() => UiBuilder.CreateStick(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "Stick", 200, new Vector2(200, 200), UiBuilder.BottomLeft));
        f.Input.PointerTo(new Vector2(800, 800)).Hold(MouseButton.Left);
        f.Host.Step();
        // The button is still down as the pointer slides onto the stick. Only a press that begins
        // there takes hold of it.
        f.Input.PointerTo(new Vector2(200, 200));
        f.Host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_pointer_over_a_widget_counts_as_over_the_ui()
    {
        var f = new UiFixture();
        f.Build(() => UiBuilder.CreatePanel(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "P", new Vector2(200, 100), color: Color.Black));
        var events = f.Engine.GetSystem<EventSystem>();
        f.Input.PointerTo(new Vector2(960, 540)); f.Host.Step();
        Assert.True(events.IsPointerOverUI);
        // This point is inside the canvas but outside the panel, so a canvas alone does not count
        // as UI under the pointer.
        f.Input.PointerTo(new Vector2(10, 10)); f.Host.Step();
        Assert.False(events.IsPointerOverUI);
    }
}
