namespace Gatebreaker.Platform;

/// <summary>One control as the player works it: any of its keys, mouse buttons or pad buttons holds it.</summary>
public sealed class ControlBinding
{
    private readonly Key[] _keys;
    private readonly MouseButton[] _mouse;
    private readonly GamepadButton[] _pad;

    public ControlBinding(Key[] keys, MouseButton[]? mouse = null, GamepadButton[]? pad = null)
    {
        _keys = keys;
        _mouse = mouse ?? [];
        _pad = pad ?? [];
    }

    public IReadOnlyList<Key> Keys => _keys;
    public IReadOnlyList<MouseButton> MouseButtons => _mouse;
    public IReadOnlyList<GamepadButton> PadButtons => _pad;

    internal bool IsHeld(InputFrame f)
    {
        foreach (var k in _keys) if (f.Keys[(int)k]) return true;
        foreach (var m in _mouse) if (f.MouseButtons[(int)m]) return true;
        foreach (var p in _pad) if (f.PadButtons[(int)p]) return true;
        return false;
    }

    internal bool IsHeld(InputState s, bool before)
    {
        foreach (var k in _keys) if (before ? s.WasHeld(k) : s.GetKey(k)) return true;
        foreach (var m in _mouse) if (before ? s.WasHeld(m) : s.GetMouseButton(m)) return true;
        foreach (var p in _pad) if (before ? s.WasHeld(p) : s.GetPadButton(p)) return true;
        return false;
    }

    internal int Presses(InputState s)
    {
        int n = 0;
        foreach (var k in _keys) n += s.GetKeyPresses(k);
        foreach (var m in _mouse) n += s.GetMouseButtonPresses(m);
        foreach (var p in _pad) n += s.GetPadButtonPresses(p);
        return n;
    }

    internal bool AnyUp(InputState s)
    {
        foreach (var k in _keys) if (s.GetKeyUp(k)) return true;
        foreach (var m in _mouse) if (s.GetMouseButtonUp(m)) return true;
        foreach (var p in _pad) if (s.GetPadButtonUp(p)) return true;
        return false;
    }
}

/// <summary>A movement axis: keys toward +1 and toward -1, and the stick axis that stands in for them.</summary>
public sealed class AxisBinding(string name, Key[] positive, Key[] negative, string stick)
{
    public string Name { get; } = name;
    public IReadOnlyList<Key> Positive { get; } = positive;
    public IReadOnlyList<Key> Negative { get; } = negative;

    /// <summary>The pad's stick axis, as the controls screen names it ("left stick, left and right").</summary>
    public string Stick { get; } = stick;
}

/// <summary>
/// The engine's own bindings, in one place: the named buttons and axes of <see cref="InputState"/>, the back key,
/// the menus' focus keys and full screen. The input state and the event system read them from here, and so does
/// the game's controls screen, so what the screen lists is what the game reads.
/// </summary>
public static class InputMap
{
    public static readonly ControlBinding Jump = new([Key.Space], pad: [GamepadButton.South]);
    public static readonly ControlBinding Fire1 = new([], [MouseButton.Left], [GamepadButton.RightTrigger]);
    public static readonly ControlBinding Fire2 = new([], [MouseButton.Right], [GamepadButton.LeftTrigger]);
    public static readonly ControlBinding Submit = new([Key.Return], pad: [GamepadButton.South]);
    public static readonly ControlBinding Cancel = new([Key.Escape], pad: [GamepadButton.East]);

    /// <summary>The device's back key.</summary>
    public static ControlBinding Back => Cancel;

    /// <summary>Presses a button under the pointer (a touch does the same).</summary>
    public static readonly ControlBinding PointerPress = new([], [MouseButton.Left]);

    // Moving the menus' focus (a flick of the left stick does too).
    public static readonly ControlBinding FocusUp = new([Key.UpArrow], pad: [GamepadButton.DPadUp]);
    public static readonly ControlBinding FocusDown = new([Key.DownArrow], pad: [GamepadButton.DPadDown]);
    public static readonly ControlBinding FocusLeft = new([Key.LeftArrow], pad: [GamepadButton.DPadLeft]);
    public static readonly ControlBinding FocusRight = new([Key.RightArrow], pad: [GamepadButton.DPadRight]);

    /// <summary>The desktop's full-screen switch.</summary>
    public static readonly ControlBinding FullScreen = new([Key.F11]);

    public static readonly AxisBinding Horizontal = new("Horizontal", [Key.D, Key.RightArrow], [Key.A, Key.LeftArrow], "left stick, left and right");
    public static readonly AxisBinding Vertical = new("Vertical", [Key.W, Key.UpArrow], [Key.S, Key.DownArrow], "left stick, up and down");

    /// <summary>The named buttons of <see cref="InputState.GetButton"/>, by name; null for an unknown name.</summary>
    public static ControlBinding? NamedButton(string? name) => name switch
    {
        "Jump" => Jump,
        "Fire1" => Fire1,
        "Fire2" => Fire2,
        "Submit" => Submit,
        "Cancel" => Cancel,
        _ => null,
    };
}
