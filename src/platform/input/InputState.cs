using System.Numerics;

namespace Gatebreaker.Platform;

/// <summary>
/// What game code reads: keys held, gone down or up this frame; mouse buttons; the pointer; the wheel;
/// named axes and buttons; the back key. "Went down" holds for every physics step and every callback of
/// the frame in which it happened.
/// <para>Named axes: "Horizontal" (A/D, Left/Right, left stick X), "Vertical" (S/W, Down/Up, left stick Y),
/// "Mouse X" and "Mouse Y" (pointer movement, right stick), "Mouse ScrollWheel". Keyboard axes ease toward
/// ±1 at <see cref="AxisSensitivity"/> per second, fall back at <see cref="AxisGravity"/> and snap through 0
/// when reversed; sticks give their value directly. Named buttons: "Jump" (Space, pad South),
/// "Fire1" (left mouse, pad right trigger), "Submit" (Return, pad South), "Cancel" (Escape, pad East).</para>
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _now = new();
    private readonly InputFrame _before = new();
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

    public bool GetKey(Key key) => _now.Keys[(int)key];
    public bool GetKeyDown(Key key) => _now.Keys[(int)key] && !_before.Keys[(int)key];
    public bool GetKeyUp(Key key) => !_now.Keys[(int)key] && _before.Keys[(int)key];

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

    public bool GetMouseButton(MouseButton b) => _now.MouseButtons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _now.MouseButtons[(int)b] && !_before.MouseButtons[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_now.MouseButtons[(int)b] && _before.MouseButtons[(int)b];
    public bool GetMouseButton(int b) => GetMouseButton((MouseButton)b);
    public bool GetMouseButtonDown(int b) => GetMouseButtonDown((MouseButton)b);
    public bool GetMouseButtonUp(int b) => GetMouseButtonUp((MouseButton)b);

    public bool GetPadButton(GamepadButton b) => _now.PadButtons[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => _now.PadButtons[(int)b] && !_before.PadButtons[(int)b];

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
    public bool Get(ControlBinding binding) => Held(binding, now: true);

    /// <summary>The binding went from released to held this frame.</summary>
    public bool GetDown(ControlBinding binding) => Held(binding, now: true) && !Held(binding, now: false);

    /// <summary>The binding went from held to released this frame.</summary>
    public bool GetUp(ControlBinding binding) => !Held(binding, now: true) && Held(binding, now: false);

    private bool Held(ControlBinding binding, bool now)
    {
        var screen = ScreenControls;
        if (Bindings.Current(binding).IsHeld(now ? _now : _before, mouseFree: screen is not { PointerTaken: true })) return true;
        return binding.Screen.Length != 0 && screen is not null && screen.IsHeld(binding.Screen, now);
    }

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
    public bool GetButton(string name) => Button(name, _now);
    public bool GetButtonDown(string name) => Button(name, _now) && !Button(name, _before);
    public bool GetButtonUp(string name) => !Button(name, _now) && Button(name, _before);

    private float _delta;

    internal void BeginFrame(InputFrame sampled, float realDelta)
    {
        _before.CopyFrom(_now);
        _now.CopyFrom(sampled);
        _delta = realDelta;
        _horizontal = Ease(_horizontal, KeyAxis(InputMap.Horizontal), realDelta);
        _vertical = Ease(_vertical, KeyAxis(InputMap.Vertical), realDelta);
        TrackDevice(realDelta);
    }

    /// <summary>
    /// The device the player used last: a key press means the keyboard, a pad button or a stick pushed past its dead
    /// zone the pad, a press of a mouse button (a click or a touch) the pointer. Moving the mouse alone changes nothing.
    /// The game starts on the pointer.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Real seconds since the last input of <see cref="LastDevice"/> began.</summary>
    public float SinceDeviceInput { get; private set; }

    private void TrackDevice(float realDelta)
    {
        SinceDeviceInput += realDelta;
        var used = InputDevice.None;
        for (int i = 1; i < _now.Keys.Length && used == InputDevice.None; i++)
            if (_now.Keys[i] && !_before.Keys[i]) used = InputDevice.Keyboard;
        for (int i = 0; i < _now.PadButtons.Length && used == InputDevice.None; i++)
            if (_now.PadButtons[i] && !_before.PadButtons[i]) used = InputDevice.Gamepad;
        if (used == InputDevice.None && _now.GamepadConnected
            && (_now.LeftStick.Length() > 0.5f || _now.RightStick.Length() > 0.5f)) used = InputDevice.Gamepad;
        for (int i = 0; i < _now.MouseButtons.Length && used == InputDevice.None; i++)
            if (_now.MouseButtons[i] && !_before.MouseButtons[i]) used = InputDevice.Pointer;
        if (used == InputDevice.None) return;
        LastDevice = used;
        SinceDeviceInput = 0;
    }

    /// <summary>During a modal pause nothing reaches the game; what was held is seen as released afterwards.</summary>
    internal void HoldDuringModalPause(InputFrame sampled)
    {
        Array.Clear(_now.Keys);
        Array.Clear(_now.MouseButtons);
        Array.Clear(_now.PadButtons);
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
        for (int i = 0; i < keys.Count; i++) if (_now.Keys[(int)keys[i]]) return true;
        return false;
    }

    private float Ease(float value, float target, float dt)
    {
        if (target != 0 && MathF.Sign(target) != MathF.Sign(value) && value != 0) value = 0; // snap on reversal
        float rate = target == 0 ? AxisGravity : AxisSensitivity;
        return Interp.MoveTowards(value, target, rate * dt);
    }

    private float? Stick(float v) => _now.GamepadConnected && MathF.Abs(v) > StickDeadZone ? Math.Clamp(v, -1f, 1f) : null;

    private bool Button(string name, InputFrame f) => InputMap.NamedButton(name) is { } b && Bindings.Current(b).IsHeld(f, mouseFree: true);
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
