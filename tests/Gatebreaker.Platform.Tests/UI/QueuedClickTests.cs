/*
 * Checks that mouse, key and pad presses which begin and end between two frames still take effect
 * in the frames after, as clicks, focus steps or a fight button going down. The tests build a
 * small scene through UiFixture and step once before sending input, so the widgets are already
 * running. Input is then queued on the scripted devices, and only the following Host.Step lets the
 * engine act on it. Results are read from click counts, the focused button or the engine's input.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

/// <summary>Clicks and menu steps from presses that came and went between two frames.</summary>
public class QueuedClickTests
{
    /// <summary>
    /// The middle of UiFixture's default 1920 by 1080 window, where a button built without an
    /// offset lies.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    /// <summary>
    /// 440 above or below Centre, while a button 100 high reaches only 50 from the middle.
    /// </summary>
    private static readonly Vector2 Nowhere = new(960, 100);

    private static (UiFixture Ui, Button Button) OneButton()
    {
        var f = new UiFixture();
        var b = f.Build(() => UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "C").Transform, "A", "A", new Vector2(200, 100)));
        f.Host.Step();
        return (f, b);
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(2, true, 2)]   // a double click between two frames clicks twice
    [InlineData(1, false, 0)]  // a click beside the button clicks nothing
    public void A_click_shorter_than_a_frame_clicks_in_the_next_frame(int presses, bool overButton, int clicks)
    {
        var (f, b) = OneButton();
        f.Input.PointerTo(overButton ? Centre : Nowhere).QuickTap(MouseButton.Left, presses);
        f.Host.Step();
        Assert.Equal(clicks, b.ClickCount);
        // The button shows pressed through that frame and lets go the next without a second click.
        Assert.Equal(overButton, b.IsHeld);
        f.Host.Step(3);
        Assert.False(b.IsHeld);
        Assert.Equal(clicks, b.ClickCount);
    }

    [Fact]
    public void A_release_and_a_quick_click_between_two_frames_click_twice()
    {
        var (f, b) = OneButton();
        f.Input.PointerTo(Centre).Hold(MouseButton.Left);
        // This frame sees the button go down, so the release queued next completes the first click
        // and the quick tap adds the second, both before another frame runs.
        f.Host.Step();
        f.Input.Release(MouseButton.Left).QuickTap(MouseButton.Left);
        f.Host.Step(3);
        Assert.Equal(2, b.ClickCount);
    }

    [Fact]
    public void A_quick_click_reaches_an_overlay_while_the_game_is_suspended()
    {
        var f = new UiFixture();
        Button close = null!;
        f.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Ad", sortOrder: 100);
            // ModalPause is set before the first step, so the button has to come up and take its
            // click wholly under the pause.
            canvas.WorksDuringModalPause = true;
            return close = UiBuilder.CreateButton(canvas.Transform, "Close", "X", new Vector2(200, 100));
        });
        f.Engine.ModalPause = "ad";
        f.Host.Step();
        f.Input.PointerTo(Centre).QuickTap(MouseButton.Left);
        f.Host.Step(2);
        Assert.Equal(1, close.ClickCount);
    }

    [Fact]
    public void A_quick_tap_on_an_on_screen_fight_button_goes_down_for_the_fight()
    {
        var f = new UiFixture();
        OnScreenButton hit = null!;
        f.Build(() =>
        {
            var b = UiBuilder.CreateButton(UiBuilder.CreateCanvas(f.Engine, "Controls").Transform, "Hit", "HIT", new Vector2(200, 200));
            hit = b.GameObject.AddComponent<OnScreenButton>();
            // Must equal the binding's screen name below, which ties this widget to the fight
            // control.
            hit.buttonName = "Attack";
            return 0;
        });
        // The left mouse button is bound too, so a single tap could reach the binding by two
        // routes.
        var binding = new ControlBinding([], [MouseButton.Left], [GamepadButton.West], screen: "Attack");
        var downs = new List<int>();
        // Samples after each frame from the first step on; a press reported down in two frames
        // would leave two entries and fail Assert.Single.
        f.Host.AfterFrame += n => { if (f.Engine.Input.GetDown(binding)) downs.Add(n); };
        f.Host.Step();
        f.Input.PointerTo(Centre).QuickTap(MouseButton.Left);
        f.Host.Step(4);
        // Once, from the on-screen button (the mouse press itself belongs to the button, not the fight).
        Assert.Single(downs);
    }

    /// <summary>A column of three buttons, the top one focused.</summary>
    private static (UiFixture Ui, Button[] Buttons) Column()
    {
        var f = new UiFixture();
        Button[] buttons = null!;
        f.Build(() =>
        {
            var canvas = UiBuilder.CreateCanvas(f.Engine, "Menu");
            canvas.KeyboardNavigation = true;
            buttons =
            [
                UiBuilder.CreateButton(canvas.Transform, "Play", "PLAY", new Vector2(300, 80), new Vector2(0, 150)),
                UiBuilder.CreateButton(canvas.Transform, "Options", "OPTIONS", new Vector2(300, 80), new Vector2(0, 0)),
                UiBuilder.CreateButton(canvas.Transform, "Exit", "EXIT", new Vector2(300, 80), new Vector2(0, -150)),
            ];
            return 0;
        });
        f.Host.Step();
        // With nothing focused yet, the first step down only lands on Play instead of moving past
        // it.
        f.Input.Tap(Key.DownArrow);
        f.Host.Step(2);
        Assert.Equal("Play", f.Engine.GetSystem<EventSystem>().FocusedButton?.Name);
        return (f, buttons);
    }

    /// <summary>
    /// Each row gives a name for failure messages, an action queuing two steps down, and one
    /// queuing a submit.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, Action<ScriptedInput>> StepsAndSubmits => new()
    {
        { "keyboard", i => i.QuickTap(Key.DownArrow, 2), i => i.QuickTap(Key.Return) },
        { "pad", i => i.QuickTap(GamepadButton.DPadDown, 2), i => i.QuickTap(GamepadButton.South) },
    };

    [Theory]
    [MemberData(nameof(StepsAndSubmits))]
    public void Two_quick_steps_between_frames_move_the_focus_twice_and_a_quick_submit_clicks(
        string device, Action<ScriptedInput> twoSteps, Action<ScriptedInput> submit)
    {
        var (f, buttons) = Column();
        twoSteps(f.Input);
        // One frame must consume both steps, Play to Options to Exit; a dropped step would leave
        // the focus on buttons[1].
        f.Host.Step();
        Assert.True(f.Engine.GetSystem<EventSystem>().FocusedButton == buttons[2], device);
        submit(f.Input);
        f.Host.Step(2);
        Assert.Equal([0, 0, 1], buttons.Select(b => b.ClickCount));
    }
}
