/*
 * Copies the current device state into a caller-owned InputFrame, overwriting its slots in place
 * on each Sample call. Two static tables, built once when the type is initialised, turn an engine
 * key or pad button value into its Raylib code; Sample walks them to poll Raylib, and the ToRaylib
 * overloads expose the same lookups. The class keeps no state between samples, so what a frame
 * holds depends only on what Raylib reports at that moment.
 */
using System.Numerics;
using Gatebreaker.Platform;
using Raylib_cs;
using RlGamepadButton = Raylib_cs.GamepadButton;
using PadButton = Gatebreaker.Platform.GamepadButton;

namespace Gatebreaker.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad through Raylib into the engine's input frame. Raylib's
/// pointer has y down from the top of the window; the engine's has y up from the bottom, so y is flipped here.
/// </summary>
public sealed class DeviceInput : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly RlGamepadButton[] PadMap = BuildPadMap();
    private const int Pad = 0;

    public void Sample(InputFrame frame, float realDelta)
    {
        // Slot 0 is skipped and keeps whatever the frame held. The Null test makes keys without a
        // Raylib counterpart, and gaps in the numbering, read as up. frame.Keys must reach the
        // highest engine key value.
        for (int k = 1; k < KeyMap.Length; k++)
            frame.Keys[k] = KeyMap[k] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[k]);

        // Slots are numbered by the engine's enum, not Raylib's; both are called MouseButton,
        // hence the qualified names.
        frame.MouseButtons[(int)Platform.MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.MouseButtons[(int)Platform.MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.MouseButtons[(int)Platform.MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);

        // Read on every sample so that the flip follows a resized window.
        int height = Raylib.GetScreenHeight();
        var p = Raylib.GetMousePosition();
        frame.PointerPosition = ToEngine(p, height);
        var d = Raylib.GetMouseDelta();
        // A movement has no origin, so the height drops out and only the sign changes: moving from
        // window y 100 to 90 gives −10 here and +10 in the frame.
        frame.PointerDelta = new Vector2(d.X, -d.Y);
        frame.Wheel = Raylib.GetMouseWheelMove();

        frame.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        if (frame.GamepadConnected)
        {
            // Raylib's stick y grows downward; the engine's grows upward.
            frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            // The index b is both the engine button's value and its slot in the frame.
            for (int b = 0; b < PadMap.Length; b++) frame.PadButtons[b] = Raylib.IsGamepadButtonDown(Pad, PadMap[b]);
        }
        else
        {
            // Without this reset, a reused frame would keep a pushed stick or held button after
            // the pad is unplugged.
            frame.LeftStick = frame.RightStick = Vector2.Zero;
            Array.Clear(frame.PadButtons);
        }
    }

    /// <summary>A window position (y down from the top) as the engine's pointer position (y up from the bottom).</summary>
    public static Vector2 ToEngine(Vector2 windowPosition, int windowHeight) => new(windowPosition.X, windowHeight - windowPosition.Y);

    /// <summary>The Raylib key for an engine key (Null for <see cref="Key.None"/>).</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;

    /// <summary>
    /// Unlike the key overload this has no range check, so a value outside the table throws.
    /// </summary>
    public static RlGamepadButton ToRaylib(PadButton button) => PadMap[(int)button];

    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the highest value, not the count, so the enum may have gaps: values 0, 1 and 5
        // would give six slots, with 2 to 4 left at zero, which is KeyboardKey.Null.
        var map = new KeyboardKey[(int)keys.Max() + 1];
        foreach (var k in keys) map[(int)k] = Map(k);
        return map;

        // The three range arms add an offset, so they need letters, digits and function keys to be
        // consecutive in both enums: the key two past Key.A becomes KeyboardKey.A + 2, which is C.
        // A key with no arm becomes Null, and Sample then reports it as up.
        static KeyboardKey Map(Key k) => k switch
        {
            >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
            >= Key.Alpha0 and <= Key.Alpha9 => KeyboardKey.Zero + (k - Key.Alpha0),
            >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
            Key.Space => KeyboardKey.Space,
            Key.Escape => KeyboardKey.Escape,
            Key.Return => KeyboardKey.Enter,
            Key.Tab => KeyboardKey.Tab,
            Key.Backspace => KeyboardKey.Backspace,
            Key.LeftShift => KeyboardKey.LeftShift,
            Key.RightShift => KeyboardKey.RightShift,
            Key.LeftControl => KeyboardKey.LeftControl,
            Key.RightControl => KeyboardKey.RightControl,
            Key.LeftAlt => KeyboardKey.LeftAlt,
            Key.RightAlt => KeyboardKey.RightAlt,
            Key.UpArrow => KeyboardKey.Up,
            Key.DownArrow => KeyboardKey.Down,
            Key.LeftArrow => KeyboardKey.Left,
            Key.RightArrow => KeyboardKey.Right,
            _ => KeyboardKey.Null,
        };
    }

    private static RlGamepadButton[] BuildPadMap()
    {
        var buttons = Enum.GetValues<PadButton>();
        // Sized by the count, so PadButton values must run from 0 to Length − 1 without gaps; a
        // larger value would throw while the type initialises and make the whole class unusable.
        var map = new RlGamepadButton[buttons.Length];
        foreach (var b in buttons)
            map[(int)b] = b switch
            {
                PadButton.South => RlGamepadButton.RightFaceDown,
                PadButton.East => RlGamepadButton.RightFaceRight,
                PadButton.West => RlGamepadButton.RightFaceLeft,
                PadButton.North => RlGamepadButton.RightFaceUp,
                PadButton.LeftShoulder => RlGamepadButton.LeftTrigger1,
                PadButton.RightShoulder => RlGamepadButton.RightTrigger1,
                PadButton.LeftTrigger => RlGamepadButton.LeftTrigger2,
                PadButton.RightTrigger => RlGamepadButton.RightTrigger2,
                PadButton.Back => RlGamepadButton.MiddleLeft,
                PadButton.Start => RlGamepadButton.MiddleRight,
                PadButton.LeftStick => RlGamepadButton.LeftThumb,
                PadButton.RightStick => RlGamepadButton.RightThumb,
                PadButton.DPadUp => RlGamepadButton.LeftFaceUp,
                PadButton.DPadDown => RlGamepadButton.LeftFaceDown,
                PadButton.DPadLeft => RlGamepadButton.LeftFaceLeft,
                PadButton.DPadRight => RlGamepadButton.LeftFaceRight,
                _ => RlGamepadButton.Unknown,
            };
        return map;
    }
}
