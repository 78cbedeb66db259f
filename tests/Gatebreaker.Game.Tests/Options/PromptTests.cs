/*
 * Checks that the key names in the training ground's help, the main menu's hint and the controls
 * screen follow both the current bindings and the device used last. The tests tap an input of one
 * device, step the engine and read the text again; rebinding goes through the engine's binding
 * table and must show after one step.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Menus;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>Key names on the prompts, the key help and the controls screen: the bindings as rebound, in the device used last.</summary>
[Collection(GameStatics.Name)]
public class PromptTests
{
    [Fact]
    public void The_key_help_with_the_defaults_on_the_keyboard_is_the_motors_own_text()
    {
        Assert.Equal(DemoGUI.HelpText, DemoGUI.HelpFor(new BindingTable(), InputDevice.Keyboard));
        // The pointer counts with the keyboard, so using the mouse doesn't change the names to the
        // pad's.
        Assert.Equal(DemoGUI.HelpText, DemoGUI.HelpFor(new BindingTable(), InputDevice.Pointer));
    }

    [Fact]
    public void The_key_help_on_screen_follows_the_device_in_use_and_a_rebinding()
    {
        var flow = new Hero.TrainingFlow();
        var gui = flow.Engine.GetSystem<ImmediateGui>();
        // Looks through the current drawing commands on each call, so it must be called again
        // after a step to see new text. The label is recognised by "Dance 1", which stays in it
        // whatever the key.
        string Help()
        {
            foreach (var c in gui.Commands)
                if (c.Kind == GuiCommandKind.Label && c.Text.Contains("Dance 1", StringComparison.Ordinal)) return c.Text;
            throw new InvalidOperationException("no key help on screen");
        }

        // The tap is there only to make the pad the device used last.
        flow.Input.Tap(GamepadButton.DPadDown);
        flow.Step(2);
        var lines = Help().Split('\n');
        Assert.Equal("  A  : Jump & Jump over object", lines[25]);          // the pad's button for the jump
        Assert.Equal("  H  : Dance 1", lines[19]);                          // no pad button: the key stays

        // WithPad starts from the defaults, so the dance keeps its H key; the keyboard lines below
        // rely on that.
        flow.Engine.Input.Bindings.Set(HeroKeys.Dance1, HeroKeys.Dance1.Defaults.WithPad([GamepadButton.North]));
        flow.Step(1);
        Assert.Equal("  Y  : Dance 1", Help().Split('\n')[19]);

        flow.Input.Tap(Key.U);
        flow.Step(2);
        lines = Help().Split('\n');
        Assert.Equal("  Space  : Jump & Jump over object", lines[25]);
        Assert.Equal("  H  : Dance 1", lines[19]);
        flow.Engine.Log.Dispose();
    }

    [Fact]
    public void The_main_menu_hint_and_the_controls_screen_switch_between_keyboard_and_pad_names()
    {
        using var flow = new MenuFlow();
        var hint = flow.Engine.Find("Hint")!.GetComponent<Text>()!;
        Assert.Equal("Mouse or Arrow keys + Enter  choose     Esc  back", hint.Value);

        // As in the training ground, this press only changes the device.
        flow.Host.Input.Tap(GamepadButton.LeftShoulder);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.Equal("D-pad + A  choose     B  back", hint.Value);

        // A rebinding shows at once, in the names of the device in use.
        flow.Engine.Input.Bindings.Set(InputMap.Submit, InputMap.Submit.Defaults.WithPad([GamepadButton.RightTrigger]));
        flow.Host.Step(1, MenuFlow.Dt);
        Assert.Equal("D-pad + RT  choose     B  back", hint.Value);

        flow.Click(MainMenuScene.OptionsButton);
        flow.Click(OptionsScreens.ControlsButton);
        var panel = flow.Engine.Find(OptionsScreens.ControlsPanelName)!.GetComponent<ControlsPanel>()!;
        Assert.Contains("Esc  back", panel.hintText!.Value);                // a click opened it: the keyboard's names
        flow.Host.Input.Tap(GamepadButton.LeftShoulder);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.StartsWith("RT  on a line's gamepad cell", panel.hintText.Value);
        Assert.NotEqual(panel.headTexts[1]!.Color, panel.headTexts[3]!.Color);   // the pad's column lit, not the keyboard's
        // Kept so that the keyboard's heading can be compared with the same lit colour after the
        // switch back.
        var padLit = panel.headTexts[3]!.Color;

        flow.Host.Input.Tap(Key.U);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.Contains("Esc  back", panel.hintText.Value);
        Assert.Equal(padLit, panel.headTexts[1]!.Color);
        Assert.NotEqual(padLit, panel.headTexts[3]!.Color);
        flow.Back();
        flow.Back();
        Assert.Equal("Mouse or Arrow keys + Enter  choose     Esc  back", hint.Value);
    }
}
