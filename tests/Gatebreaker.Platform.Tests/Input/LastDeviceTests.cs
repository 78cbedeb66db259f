using System.Numerics;
using Gatebreaker.Tests.Support;

namespace Gatebreaker.Platform.Tests.Input;

/// <summary>Which device the input counts as the one in use, from the start and after each kind of input.</summary>
public class LastDeviceTests
{
    // Columns: what the player does (after a key press made the keyboard the device in use) → the device in use then.
    public static TheoryData<string, Action<ScriptedInput>, InputDevice> Uses => new()
    {
        { "a pad button", i => i.Tap(GamepadButton.South), InputDevice.Gamepad },
        { "a quick pad press", i => i.QuickTap(GamepadButton.West), InputDevice.Gamepad },
        { "the left stick pushed", i => i.Sticks(new Vector2(0, 0.9f), Vector2.Zero), InputDevice.Gamepad },
        { "the stick barely touched", i => i.Sticks(new Vector2(0, 0.2f), Vector2.Zero), InputDevice.Keyboard },
        { "a click", i => i.Tap(MouseButton.Left), InputDevice.Pointer },
        { "a quick right click", i => i.QuickTap(MouseButton.Right), InputDevice.Pointer },
        { "the mouse moved", i => i.MoveMouse(new Vector2(40, 10)), InputDevice.Keyboard },
        { "another key", i => i.Tap(Key.G), InputDevice.Keyboard },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void The_device_in_use_follows_the_last_press(string what, Action<ScriptedInput> use, InputDevice expected)
    {
        var f = new EngineFixture();
        Assert.Equal(InputDevice.Pointer, f.Engine.Input.LastDevice);     // the game starts on the pointer
        f.Input.Tap(Key.W);
        f.StepFrames(1);
        Assert.Equal(InputDevice.Keyboard, f.Engine.Input.LastDevice);

        use(f.Input);
        f.StepFrames(1);
        Assert.True(expected == f.Engine.Input.LastDevice, $"{what}: {f.Engine.Input.LastDevice}");
    }
}
