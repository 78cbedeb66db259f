/*
 * Checks ImmediateGui, whose controls are drawn anew by OnGUI on each frame and leave a list of
 * commands behind. HelpOverlay plays the part of a game script, and Setup puts it into a 1280 x
 * 720 window. Tests then step frames, move the pointer and read Commands or the overlay's flag.
 * GUI rectangles count y from the top of the window while the pointer counts it from the bottom,
 * so test positions have to be converted.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Tests.UI;

public class ImmediateGuiTests
{
    /// <summary>A toggle that shows two labels while it is on, as a small help overlay would.</summary>
    private sealed class HelpOverlay : Behaviour
    {
        public bool ShowGui = true;
        private ImmediateGui _gui = null!;

        protected internal override void Awake() => _gui = Engine.GetSystem<ImmediateGui>();

        protected internal override void OnGUI()
        {
            // Toggle returns the new state, which has to be stored and passed in again on the next
            // frame, as the control keeps no state for the caller.
            ShowGui = _gui.Toggle(new Rect(10, 10, 400, 20), ShowGui, "Show input settings");
            if (!ShowGui) return;
            _gui.Label(new Rect(10, 50, 400, 20), "Default INPUT v.4.0:");
            // The window height serves as the rectangle's height, which is why the test below
            // expects 720.
            _gui.Label(new Rect(20, 80, 400, Screen.Height), "  1  : First-Person Camera");
        }
    }

    private static (UiFixture F, HelpOverlay Overlay, ImmediateGui Gui) Setup()
    {
        var f = new UiFixture(1280, 720);
        var overlay = f.Build(() => f.Engine.CreateObject("Demo").AddComponent<HelpOverlay>());
        return (f, overlay, f.Engine.GetSystem<ImmediateGui>());
    }

    [Fact]
    public void Each_frame_records_what_was_drawn_and_only_that()
    {
        var (f, _, gui) = Setup();
        // Three frames, yet only one frame's three commands are expected, so the list has to start
        // empty on each frame.
        f.Host.Step(3);

        var cmds = gui.Commands.ToArray();
        Assert.Equal(3, cmds.Length);
        Assert.Equal(new GuiCommand(GuiCommandKind.Toggle, new Rect(10, 10, 400, 20), "Show input settings", true, ImmediateGui.DefaultFontSize, Color.White), cmds[0]);
        Assert.Equal(GuiCommandKind.Label, cmds[1].Kind);
        Assert.Equal("Default INPUT v.4.0:", cmds[1].Text);
        Assert.Equal(new Rect(20, 80, 400, 720), cmds[2].Rect);
    }

    [Fact]
    public void A_press_inside_the_toggle_flips_it_once_and_the_labels_go()
    {
        var (f, overlay, gui) = Setup();
        f.Host.Step();

        // (200, 20) from the top of a 720-pixel window is y = 700 from the bottom: inside the toggle.
        f.Input.PointerTo(new Vector2(200, 700)).Hold(MouseButton.Left);
        // The button stays down for five frames. Flipping on each of them would also end at off,
        // so the second press below is checked after a single frame.
        f.Host.Step(5);

        Assert.False(overlay.ShowGui);
        Assert.Equal(1, gui.Commands.Length);
        Assert.False(gui.Commands[0].Value);
        Assert.Null(gui.FindByText("Default INPUT v.4.0:"));

        f.Input.Release(MouseButton.Left);
        // A frame with the button up is needed, or the next hold would only continue the first
        // press.
        f.Host.Step();
        f.Input.Hold(MouseButton.Left);
        f.Host.Step();
        Assert.True(overlay.ShowGui);
        Assert.NotNull(gui.FindByText("Default INPUT v.4.0:"));
    }

    /// <summary>
    /// The toggle covers x 10 to 410 and, from the top, y 10 to 30. A y of 20 from the bottom is
    /// 700 from the top, and would hit only if the conversion were missing or done twice.
    /// </summary>
    [Theory]
    [InlineData(200, 720 - 35)]   // just below the toggle (y 35 from the top)
    [InlineData(420, 700)]        // right of it
    [InlineData(200, 20)]         // the same rectangle measured from the bottom: y is not flipped twice
    public void A_press_outside_the_toggle_leaves_it(float x, float y)
    {
        var (f, overlay, _) = Setup();
        f.Input.PointerTo(new Vector2(x, y)).Tap(MouseButton.Left);
        f.Host.Step(3);
        Assert.True(overlay.ShowGui);
    }
}
