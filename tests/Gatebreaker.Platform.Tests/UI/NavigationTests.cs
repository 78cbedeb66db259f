using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

public class NavigationTests
{
    /// <summary>A menu: a column of three buttons on the left and one button to the right of the middle one.</summary>
    private static (UiFixture Ui, Button[] Buttons, int[] Clicks, Canvas Canvas) Menu(bool navigable = true)
    {
        var ui = new UiFixture();
        var clicks = new int[4];
        Button[] buttons = null!;
        Canvas canvas = null!;
        ui.Build(() =>
        {
            canvas = UiBuilder.CreateCanvas(ui.Engine, "Menu");
            canvas.KeyboardNavigation = navigable;
            var t = canvas.Transform;
            buttons =
            [
                UiBuilder.CreateButton(t, "Play", "PLAY", new Vector2(300, 80), new Vector2(-400, 150), onClick: () => clicks[0]++),
                UiBuilder.CreateButton(t, "Options", "OPTIONS", new Vector2(300, 80), new Vector2(-400, 0), onClick: () => clicks[1]++),
                UiBuilder.CreateButton(t, "Exit", "EXIT", new Vector2(300, 80), new Vector2(-400, -150), onClick: () => clicks[2]++),
                UiBuilder.CreateButton(t, "Side", "SIDE", new Vector2(300, 80), new Vector2(200, 10), onClick: () => clicks[3]++),
            ];
            return 0;
        });
        ui.Host.Step();
        return (ui, buttons, clicks, canvas);
    }

    private static Button? Focus(UiFixture ui) => ui.Engine.GetSystem<EventSystem>().FocusedButton;

    private static void Tap(UiFixture ui, Key key) { ui.Input.Tap(key); ui.Host.Step(2); }

    [Theory]
    [InlineData(new[] { Key.DownArrow }, "Play")]                       // the first step lands top-left
    [InlineData(new[] { Key.DownArrow, Key.DownArrow }, "Options")]
    [InlineData(new[] { Key.DownArrow, Key.DownArrow, Key.DownArrow, Key.DownArrow }, "Exit")] // stops at the end
    [InlineData(new[] { Key.DownArrow, Key.DownArrow, Key.RightArrow }, "Side")]
    [InlineData(new[] { Key.DownArrow, Key.RightArrow, Key.LeftArrow }, "Options")]  // back from the side lands on the nearest
    [InlineData(new[] { Key.DownArrow, Key.UpArrow }, "Play")]
    [InlineData(new[] { Key.RightArrow }, "Side")]                      // the first left or right lands furthest that way
    [InlineData(new[] { Key.LeftArrow }, "Play")]                       // the highest of the column
    [InlineData(new[] { Key.UpArrow }, "Play")]
    public void Arrow_keys_walk_the_focus_to_the_nearest_button_that_way(Key[] keys, string expected)
    {
        var (ui, buttons, _, _) = Menu();
        foreach (var k in keys) Tap(ui, k);
        Assert.Equal(expected, Focus(ui)?.Name);
        Assert.True(Focus(ui)!.IsHovered);
        Assert.Equal(1, buttons.Count(b => b.IsHovered));
    }

    [Fact]
    public void Return_and_the_pads_south_button_press_the_focused_button_once()
    {
        var (ui, _, clicks, _) = Menu();
        Tap(ui, Key.DownArrow);
        Tap(ui, Key.DownArrow);
        Tap(ui, Key.Return);
        ui.Input.Tap(GamepadButton.South);
        ui.Host.Step(2);
        Assert.Equal([0, 2, 0, 0], clicks);
    }

    [Fact]
    public void The_d_pad_and_a_stick_flick_navigate_and_a_held_stick_moves_only_once()
    {
        var (ui, _, _, _) = Menu();
        ui.Input.Tap(GamepadButton.DPadDown);
        ui.Host.Step(2);
        Assert.Equal("Play", Focus(ui)?.Name);
        ui.Input.Sticks(new Vector2(0, -1), Vector2.Zero);
        ui.Host.Step(10);
        Assert.Equal("Options", Focus(ui)?.Name);
        ui.Input.Sticks(Vector2.Zero, Vector2.Zero);
        ui.Host.Step();
        ui.Input.Sticks(new Vector2(0, -0.9f), Vector2.Zero);
        ui.Host.Step();
        Assert.Equal("Exit", Focus(ui)?.Name);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_passed_over_and_the_mouse_takes_the_focus_away()
    {
        var (ui, buttons, clicks, _) = Menu();
        buttons[1].Interactable = false;
        Tap(ui, Key.DownArrow);
        Tap(ui, Key.DownArrow);
        Assert.Equal("Exit", Focus(ui)?.Name);
        ui.Input.MoveMouse(new Vector2(5, 0));
        ui.Host.Step();
        Assert.Null(Focus(ui));
        Tap(ui, Key.Return);
        Assert.Equal(0, clicks.Sum());
    }

    [Fact]
    public void A_canvas_that_does_not_ask_for_navigation_ignores_the_keys()
    {
        var (ui, _, clicks, _) = Menu(navigable: false);
        Tap(ui, Key.DownArrow);
        Tap(ui, Key.Return);
        Assert.Null(Focus(ui));
        Assert.Equal(0, clicks.Sum());
    }

    [Fact]
    public void A_shortcut_presses_its_shown_button_and_takes_the_key_from_the_navigation()
    {
        var (ui, buttons, clicks, _) = Menu();
        buttons[3].Shortcut = InputMap.FocusRight;   // SIDE on the right arrow
        buttons[2].Shortcut = InputMap.Submit;       // EXIT on Return

        Tap(ui, Key.RightArrow);
        Assert.Equal([0, 0, 0, 1], clicks);
        Assert.Null(Focus(ui));                       // no focus left behind on SIDE
        Tap(ui, Key.Return);                          // so Return goes to its own button
        Assert.Equal([0, 0, 1, 1], clicks);

        // A button the player moved the focus to takes Return before the shortcut.
        Tap(ui, Key.DownArrow);
        Tap(ui, Key.DownArrow);
        Tap(ui, Key.Return);
        Assert.Equal([0, 1, 1, 1], clicks);

        // A shortcut of a button that cannot be pressed still takes the key: nothing moves, nothing is pressed.
        buttons[3].Interactable = false;
        Tap(ui, Key.RightArrow);
        Assert.Equal([0, 1, 1, 1], clicks);
        Assert.Null(Focus(ui));

        // A hidden button's shortcut does nothing, and the key navigates again.
        buttons[3].GameObject.SetActive(false);
        Tap(ui, Key.RightArrow);
        Assert.Equal([0, 1, 1, 1], clicks);
        Assert.Equal("Play", Focus(ui)?.Name);
    }
}
