using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// The raw state of the devices for one frame, as a source fills it: which keys and buttons are held,
/// where the pointer is (pixels, x from the left, y from the bottom), how far the wheel turned, the
/// gamepad's sticks and buttons. One object is reused frame after frame.
/// </summary>
public sealed class InputFrame
{
    public readonly bool[] Keys = new bool[KeyNames.KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public readonly bool[] PadButtons = new bool[KeyNames.PadButtonCount];

    public Vector2 PointerPosition;

    /// <summary>Pointer movement since the last frame in pixels (x right, y up); kept apart so a locked cursor still turns.</summary>
    public Vector2 PointerDelta;

    /// <summary>Wheel notches turned this frame (positive away from the player).</summary>
    public float Wheel;

    public bool GamepadConnected;
    public Vector2 LeftStick, RightStick;

    public void HoldKey(Key key, bool held = true) => Keys[(int)key] = held;

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Keys, Keys, Keys.Length);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Array.Copy(other.PadButtons, PadButtons, PadButtons.Length);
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
