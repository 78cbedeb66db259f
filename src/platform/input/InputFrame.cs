using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// The raw state of the devices for one frame, as a source fills it: which keys and buttons are held,
/// where the pointer is (pixels, x from the left, y from the bottom), how far the wheel turned, the
/// gamepad's sticks and buttons. One object is reused frame after frame.
/// <para>A source that reads a device's event queue also counts the presses of each key and button since the last
/// frame (<see cref="KeyPresses"/>, <see cref="MousePresses"/>, <see cref="PadPresses"/>), so a press let go before
/// the frame was sampled still counts; the releases follow from the presses and the held states before and after.
/// A source that only samples state leaves the counts at zero: a change of the held state is then one press.</para>
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[KeyNames.KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] PadButtons = new bool[KeyNames.PadButtonCount];

    /// <summary>Presses of each key since the last frame (by <see cref="Key"/>), whether or not it is still held.</summary>
    public readonly int[] KeyPresses = new int[KeyNames.KeyCount];

    /// <summary>Presses of each mouse button since the last frame (by <see cref="MouseButton"/>).</summary>
    public readonly int[] MousePresses = new int[3];

    /// <summary>Presses of each pad button since the last frame (by <see cref="GamepadButton"/>).</summary>
    public readonly int[] PadPresses = new int[KeyNames.PadButtonCount];

    public Vector2 PointerPosition;

    /// <summary>Pointer movement since the last frame in pixels (x right, y up); kept apart so a locked cursor still turns.</summary>
    public Vector2 PointerDelta;

    /// <summary>Wheel notches turned this frame (positive away from the player).</summary>
    public float Wheel;

    public bool GamepadConnected;
    public Vector2 LeftStick, RightStick;

    public void HoldKey(Key key, bool held = true) => Keys[(int)key] = held;

    /// <summary>Counts one press of the key from the device's queue (its held state is set apart).</summary>
    public void PressKey(Key key) => KeyPresses[(int)key]++;

    /// <summary>Forgets the counted presses; the held states stay.</summary>
    public void ClearPresses()
    {
        Array.Clear(KeyPresses);
        Array.Clear(MousePresses);
        Array.Clear(PadPresses);
    }

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
        Array.Copy(other.KeyPresses, KeyPresses, KeyPresses.Length);
        Array.Copy(other.MousePresses, MousePresses, MousePresses.Length);
        Array.Copy(other.PadPresses, PadPresses, PadPresses.Length);
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        Wheel = other.Wheel;
        GamepadConnected = other.GamepadConnected;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
    }
}

/// <summary>Where a host gets each frame's input: the desktop's devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> with the state for the frame about to run.</summary>
    void Sample(InputFrame frame, float realDelta);
}
