using System.Numerics;
using Gatebreaker.Platform;
using Raylib_cs;
using RlGamepadButton = Raylib_cs.GamepadButton;
using PadButton = Gatebreaker.Platform.GamepadButton;

namespace Gatebreaker.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad through Raylib into the engine's input frame. Raylib's
/// pointer has y down from the top of the window; the engine's has y up from the bottom, so y is flipped here.
/// <para>Key presses come from Raylib's queue of pressed keys, which its key callback fills, so a key pressed and
/// let go between two frames still counts. Raylib keeps only the mouse buttons' state, so on X11 the buttons come
/// from XInput 2's raw events on a connection of their own (<see cref="RawMouseButtons"/>), counted while the pointer
/// is in the window; where that cannot be
/// had (Wayland without XWayland, other systems, no libXi) the state is sampled once a frame, as for the pad, and
/// the log says so once: there a click shorter than a frame can still be missed.</para>
/// </summary>
public sealed class DeviceInput : IInputSource, IDisposable
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Key[] KeyFromRaylib = BuildReverseKeyMap();
    private static readonly RlGamepadButton[] PadMap = BuildPadMap();
    private const int Pad = 0;

    private readonly Log? _log;
    private RawMouseButtons? _rawMouse;
    private bool _rawMouseTried;

    /// <param name="log">Where the choice of mouse reading is reported, once.</param>
    public DeviceInput(Log? log = null) => _log = log;

    /// <summary>Whether the mouse buttons come from X's event queue (false: sampled state).</summary>
    public bool QueuedMouseButtons => _rawMouse is not null;

    public void Sample(InputFrame frame, float realDelta)
    {
        frame.ClearPresses();
        for (int k = 1; k < KeyMap.Length; k++)
            frame.Keys[k] = KeyMap[k] != KeyboardKey.Null && Raylib.IsKeyDown(KeyMap[k]);
        // Every press since the last poll, including those already let go.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)KeyFromRaylib.Length && KeyFromRaylib[code] != Key.None) frame.PressKey(KeyFromRaylib[code]);

        SampleMouseButtons(frame);

        int height = Raylib.GetScreenHeight();
        var p = Raylib.GetMousePosition();
        frame.PointerPosition = ToEngine(p, height);
        var d = Raylib.GetMouseDelta();
        frame.PointerDelta = new Vector2(d.X, -d.Y);
        frame.Wheel = Raylib.GetMouseWheelMove();

        frame.GamepadConnected = Raylib.IsGamepadAvailable(Pad);
        if (frame.GamepadConnected)
        {
            // Raylib's stick y grows downward; the engine's grows upward.
            frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
            for (int b = 0; b < PadMap.Length; b++) frame.PadButtons[b] = Raylib.IsGamepadButtonDown(Pad, PadMap[b]);
        }
        else
        {
            frame.LeftStick = frame.RightStick = Vector2.Zero;
            Array.Clear(frame.PadButtons);
        }
    }

    private void SampleMouseButtons(InputFrame frame)
    {
        if (!_rawMouseTried)
        {
            _rawMouseTried = true;
            _rawMouse = RawMouseButtons.TryOpen(out var whyNot);
            if (_rawMouse is null)
                _log?.Write($"Mouse buttons are read once a frame ({whyNot}): a click shorter than a frame may be missed.");
        }
        if (_rawMouse is not null)
        {
            // A press counts when it lands in the game's window, as X itself sends a click to the window under the
            // pointer whether or not it has the keyboard's focus (without a window manager it never gets one);
            // a cursor locked in the focused window is always in it.
            bool accept = Raylib.IsCursorOnScreen() || (Raylib.IsCursorHidden() && Raylib.IsWindowFocused());
            _rawMouse.Poll(accept, frame.MouseButtons, frame.MousePresses);
            return;
        }
        frame.MouseButtons[(int)Platform.MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        frame.MouseButtons[(int)Platform.MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        frame.MouseButtons[(int)Platform.MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
    }

    public void Dispose()
    {
        _rawMouse?.Dispose();
        _rawMouse = null;
    }

    /// <summary>The engine key for a Raylib key code (<see cref="Key.None"/> for a key the game does not read).</summary>
    public static Key FromRaylib(KeyboardKey key) => (uint)key < (uint)KeyFromRaylib.Length ? KeyFromRaylib[(int)key] : Key.None;

    private static Key[] BuildReverseKeyMap()
    {
        int max = 0;
        foreach (var k in KeyMap) max = Math.Max(max, (int)k);
        var reverse = new Key[max + 1];
        for (int k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) reverse[(int)KeyMap[k]] = (Key)k;
        return reverse;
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
