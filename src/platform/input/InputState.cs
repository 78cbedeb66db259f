using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// What game code reads: keys held, gone down or up this frame; mouse buttons; the pointer; the wheel;
/// named axes and buttons; the back key. "Went down" holds for every physics step and every callback of
/// the frame in which it happened.
/// <para>Presses come from the device's queue where the source has one (see <see cref="InputFrame"/>), so none is
/// lost between two frames. A key or button pressed and let go again before a frame was sampled reads as a
/// one-frame tap: in that frame it is held and went down, and it goes up in the next frame, exactly as a press
/// held for one frame would; every reader of held states (the widgets, the fighting bindings, the axes) sees it
/// the same way. Several presses between two frames make one "went down" and a count
/// (<see cref="GetKeyPresses"/>, <see cref="GetMouseButtonPresses"/>, <see cref="GetPadButtonPresses"/>,
/// <see cref="GetPresses"/>) for readers that count, such as menu steps and attack presses. A release and a new
/// press of a held key between two frames make it go up and down in the same frame. A source without a queue
/// gives one press for each change from released to held.</para>
/// <para>Named axes: "Horizontal" (A/D, Left/Right, left stick X), "Vertical" (S/W, Down/Up, left stick Y),
/// "Mouse X" and "Mouse Y" (pointer movement, right stick), "Mouse ScrollWheel". Keyboard axes ease toward
/// ±1 at <see cref="AxisSensitivity"/> per second, fall back at <see cref="AxisGravity"/> and snap through 0
/// when reversed; sticks give their value directly. Named buttons: "Jump" (Space, pad South),
/// "Fire1" (left mouse, pad right trigger), "Submit" (Return, pad South), "Cancel" (Escape, pad East).</para>
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _now = new();
    private readonly Edges _keys = new(KeyNames.KeyCount);
    private readonly Edges _mouse = new(3);
    private readonly Edges _pad = new(KeyNames.PadButtonCount);
    private float _horizontal, _vertical;

    public float AxisSensitivity { get; set; } = 3f;
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Axis units per pixel of pointer movement.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Axis units per second at full right-stick deflection (the stick stands in for the mouse).</summary>
    public float StickLookSpeed { get; set; } = 12f;

    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>The player's camera sensitivity: scales the look axes "Mouse X" and "Mouse Y" (1 leaves them as they are).</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>The player's inverted vertical look: flips the sign of "Mouse Y".</summary>
    public bool InvertLookY { get; set; }

    /// <summary>Whether the pointer should be shown; the desktop applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the pointer should be held in the window's centre; the desktop applies it.</summary>
    public bool CursorLocked { get; set; }

    public bool GetKey(Key key) => _keys.Held[(int)key];
    public bool GetKeyDown(Key key) => _keys.Presses[(int)key] > 0;
    public bool GetKeyUp(Key key) => _keys.Up[(int)key];

    /// <summary>How many times the key went down since the last frame (0 when it did not).</summary>
    public int GetKeyPresses(Key key) => _keys.Presses[(int)key];

    /// <summary>Keys by written name ("1", "e", "left shift"); an unknown name is never down.</summary>
    public bool GetKeyDown(string name) => Named(name, out var k) && GetKeyDown(k);
    public bool GetKey(string name) => Named(name, out var k) && GetKey(k);

    /// <summary>Key names read every frame ("1", "left shift") are parsed once: parsing builds strings.</summary>
    private readonly Dictionary<string, Key> _keyNames = new(StringComparer.Ordinal);

    private bool Named(string name, out Key key)
    {
        if (name is null) { key = Key.None; return false; }
        if (!_keyNames.TryGetValue(name, out key))
        {
            if (!KeyNames.TryParse(name, out key)) key = Key.None;
            _keyNames[name] = key;
        }
        return key != Key.None;
    }

    public bool GetMouseButton(MouseButton b) => _mouse.Held[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse.Presses[(int)b] > 0;
    public bool GetMouseButtonUp(MouseButton b) => _mouse.Up[(int)b];
    public int GetMouseButtonPresses(MouseButton b) => _mouse.Presses[(int)b];
    public bool GetMouseButton(int b) => GetMouseButton((MouseButton)b);
    public bool GetMouseButtonDown(int b) => GetMouseButtonDown((MouseButton)b);
    public bool GetMouseButtonUp(int b) => GetMouseButtonUp((MouseButton)b);

    public bool GetPadButton(GamepadButton b) => _pad.Held[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => _pad.Presses[(int)b] > 0;
    public bool GetPadButtonUp(GamepadButton b) => _pad.Up[(int)b];
    public int GetPadButtonPresses(GamepadButton b) => _pad.Presses[(int)b];

    /// <summary>Pointer position in pixels, x from the left, y from the bottom.</summary>
    public Vector2 MousePosition => _now.PointerPosition;

    public Vector2 MouseDelta => _now.PointerDelta;

    public float MouseScrollDelta => _now.Wheel;

    public bool GamepadConnected => _now.GamepadConnected;

    /// <summary>The pad's sticks as they stand, each axis -1 to 1 (y up); zero without a pad.</summary>
    public Vector2 LeftStick => _now.GamepadConnected ? _now.LeftStick : Vector2.Zero;
    public Vector2 RightStick => _now.GamepadConnected ? _now.RightStick : Vector2.Zero;

    /// <summary>The device back key (Escape, or the pad's East button) went down this frame.</summary>
    public bool BackKeyDown => GetDown(InputMap.Back);

    /// <summary>What the player rebound: every read of a <see cref="ControlBinding"/> goes through it.</summary>
    public BindingTable Bindings { get; } = new();

    /// <summary>The on-screen buttons that hold controls by their <see cref="ControlBinding.Screen"/> name (the engine's mobile input).</summary>
    public IScreenControls? ScreenControls { get; set; }

    /// <summary>Any input of the binding is held (its keys, mouse buttons and pad buttons as rebound, and its on-screen button).</summary>
    public bool Get(ControlBinding binding)
        => Bindings.Current(binding).IsHeld(this, before: false, MouseFree) || Screen(binding, now: true);

    /// <summary>Any input of the binding went down this frame.</summary>
    public bool GetDown(ControlBinding binding) => GetPresses(binding) > 0;

    /// <summary>The binding was let go this frame (or one of its inputs was let go and pressed again).</summary>
    public bool GetUp(ControlBinding binding)
    {
        bool up = Bindings.Current(binding).AnyUp(this, MouseFree) || (Screen(binding, now: false) && !Screen(binding, now: true));
        return up && (!Get(binding) || GetPresses(binding) > 0);
    }

    /// <summary>How many presses the binding's inputs made since the last frame, together (an on-screen button's press counts one).</summary>
    public int GetPresses(ControlBinding binding)
        => Bindings.Current(binding).Presses(this, MouseFree) + (Screen(binding, now: true) && !Screen(binding, now: false) ? 1 : 0);

    // A mouse press that an on-screen button or stick holds belongs to it, not to the controls the mouse also works.
    private bool MouseFree => ScreenControls is not { PointerTaken: true };

    private bool Screen(ControlBinding binding, bool now)
        => binding.Screen.Length != 0 && ScreenControls is { } screen && screen.IsHeld(binding.Screen, now);

    internal bool WasHeld(Key k) => _keys.HeldBefore[(int)k];
    internal bool WasHeld(MouseButton b) => _mouse.HeldBefore[(int)b];
    internal bool WasHeld(GamepadButton b) => _pad.HeldBefore[(int)b];

    /// <summary>The frame as the source gave it: held states at sampling and counted presses.</summary>
    internal InputFrame Sampled => _now;

    public float GetAxis(string name) => name switch
    {
        "Horizontal" => Stick(_now.LeftStick.X) ?? _horizontal,
        "Vertical" => Stick(_now.LeftStick.Y) ?? _vertical,
        "Mouse X" => LookSensitivity * (_now.PointerDelta.X * MouseSensitivity + (Stick(_now.RightStick.X) ?? 0) * StickLookSpeed * _delta),
        "Mouse Y" => (InvertLookY ? -LookSensitivity : LookSensitivity) * (_now.PointerDelta.Y * MouseSensitivity + (Stick(_now.RightStick.Y) ?? 0) * StickLookSpeed * _delta),
        "Mouse ScrollWheel" => _now.Wheel * 0.1f,
        _ => 0f,
    };

    /// <summary>Like <see cref="GetAxis"/> without easing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => Stick(_now.LeftStick.X) ?? KeyAxis(InputMap.Horizontal),
        "Vertical" => Stick(_now.LeftStick.Y) ?? KeyAxis(InputMap.Vertical),
        _ => GetAxis(name),
    };

    /// <summary>The named buttons, as rebound.</summary>
    public bool GetButton(string name) => InputMap.NamedButton(name) is { } b && Get(b);
    public bool GetButtonDown(string name) => InputMap.NamedButton(name) is { } b && GetDown(b);
    public bool GetButtonUp(string name) => InputMap.NamedButton(name) is { } b && GetUp(b);

    private float _delta;

    internal void BeginFrame(InputFrame sampled, float realDelta)
    {
        _now.CopyFrom(sampled);
        _keys.Begin(_now.Keys, _now.KeyPresses);
        _mouse.Begin(_now.MouseButtons, _now.MousePresses);
        _pad.Begin(_now.PadButtons, _now.PadPresses);
        _delta = realDelta;
        _horizontal = Ease(_horizontal, KeyAxis(InputMap.Horizontal), realDelta);
        _vertical = Ease(_vertical, KeyAxis(InputMap.Vertical), realDelta);
        TrackDevice();
    }

    /// <summary>
    /// The device the player used last: a key press means the keyboard, a pad button or a stick pushed past its dead
    /// zone the pad, a press of a mouse button (a click or a touch) the pointer. Moving the mouse alone changes nothing.
    /// The game starts on the pointer.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    private void TrackDevice()
    {
        var used = InputDevice.None;
        if (AnyPress(_keys.Presses, from: 1)) used = InputDevice.Keyboard;
        else if (AnyPress(_pad.Presses, from: 0)
            || (_now.GamepadConnected && (_now.LeftStick.Length() > 0.5f || _now.RightStick.Length() > 0.5f))) used = InputDevice.Gamepad;
        else if (AnyPress(_mouse.Presses, from: 0)) used = InputDevice.Pointer;
        if (used == InputDevice.None) return;
        LastDevice = used;

        static bool AnyPress(int[] presses, int from)
        {
            for (int i = from; i < presses.Length; i++) if (presses[i] > 0) return true;
            return false;
        }
    }

    // ----- what one frame carries into the next -----

    /// <summary>The size of <see cref="CaptureCarry"/>'s record.</summary>
    public const int CarryBytes = KeyNames.KeyCount + 3 + KeyNames.PadButtonCount + 3 * 4;

    /// <summary>
    /// What the next frame's reading of the input depends on besides its own sample: what was held and sampled
    /// before, the eased axes, the device used last. A replay starts from the recorded one.
    /// </summary>
    internal void CaptureCarry(byte[] into)
    {
        int at = 0;
        _keys.Capture(into, ref at);
        _mouse.Capture(into, ref at);
        _pad.Capture(into, ref at);
        Put(into, ref at, BitConverter.SingleToInt32Bits(_horizontal));
        Put(into, ref at, BitConverter.SingleToInt32Bits(_vertical));
        Put(into, ref at, (int)LastDevice);

        static void Put(byte[] b, ref int at, int v) { BitConverter.TryWriteBytes(b.AsSpan(at), v); at += 4; }
    }

    internal void RestoreCarry(byte[] from)
    {
        int at = 0;
        _keys.Restore(from, ref at);
        _mouse.Restore(from, ref at);
        _pad.Restore(from, ref at);
        _horizontal = BitConverter.Int32BitsToSingle(Get(from, ref at));
        _vertical = BitConverter.Int32BitsToSingle(Get(from, ref at));
        LastDevice = (InputDevice)Get(from, ref at);

        static int Get(byte[] b, ref int at) { int v = BitConverter.ToInt32(b, at); at += 4; return v; }
    }

    /// <summary>During a modal pause nothing reaches the game; what was held is seen as released afterwards.</summary>
    internal void HoldDuringModalPause(InputFrame sampled)
    {
        Array.Clear(_now.Keys);
        Array.Clear(_now.MouseButtons);
        Array.Clear(_now.PadButtons);
        _now.ClearPresses();
        _keys.Clear();
        _mouse.Clear();
        _pad.Clear();
        _now.PointerPosition = sampled.PointerPosition;
        _horizontal = _vertical = 0;
    }

    private float KeyAxis(AxisBinding axis)
    {
        float v = 0;
        if (AnyHeld(axis.Positive)) v += 1;
        if (AnyHeld(axis.Negative)) v -= 1;
        return v;
    }

    private bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (_keys.Held[(int)keys[i]]) return true;
        return false;
    }

    private float Ease(float value, float target, float dt)
    {
        if (target != 0 && MathF.Sign(target) != MathF.Sign(value) && value != 0) value = 0; // snap on reversal
        float rate = target == 0 ? AxisGravity : AxisSensitivity;
        return Interp.MoveTowards(value, target, rate * dt);
    }

    private float? Stick(float v) => _now.GamepadConnected && MathF.Abs(v) > StickDeadZone ? Math.Clamp(v, -1f, 1f) : null;

    /// <summary>
    /// What readers see of a set of keys or buttons this frame, from the held states at sampling and the counted
    /// presses: a press let go before sampling shows as held for this frame, and the release comes next frame.
    /// </summary>
    private sealed class Edges(int count)
    {
        public readonly bool[] Held = new bool[count];
        public readonly bool[] HeldBefore = new bool[count];
        public readonly int[] Presses = new int[count];
        public readonly bool[] Up = new bool[count];
        private readonly bool[] _sampledBefore = new bool[count];

        public void Begin(bool[] sampled, int[] counted)
        {
            for (int i = 0; i < count; i++)
            {
                int before = _sampledBefore[i] ? 1 : 0, now = sampled[i] ? 1 : 0;
                // Presses and releases alternate, so the releases are the presses plus what was held minus what is.
                int presses = Math.Max(Math.Max(counted[i], now - before), 0);
                int releases = presses + before - now;
                HeldBefore[i] = Held[i];
                Held[i] = sampled[i] || presses > 0;
                Presses[i] = presses;
                Up[i] = HeldBefore[i] && (!Held[i] || releases > 0);
                _sampledBefore[i] = sampled[i];
            }
        }

        public void Capture(byte[] into, ref int at)
        {
            for (int i = 0; i < count; i++) into[at++] = (byte)((Held[i] ? 1 : 0) | (_sampledBefore[i] ? 2 : 0));
        }

        public void Restore(byte[] from, ref int at)
        {
            for (int i = 0; i < count; i++)
            {
                byte b = from[at++];
                Held[i] = (b & 1) != 0;
                _sampledBefore[i] = (b & 2) != 0;
            }
        }

        public void Clear()
        {
            Array.Clear(Held);
            Array.Clear(HeldBefore);
            Array.Clear(Presses);
            Array.Clear(Up);
            Array.Clear(_sampledBefore);
        }
    }
}

/// <summary>What the player works the game with.</summary>
public enum InputDevice
{
    None = 0,
    /// <summary>Keyboard keys (the mouse's buttons count as the pointer).</summary>
    Keyboard,
    Gamepad,
    /// <summary>A click or a touch.</summary>
    Pointer,
}
