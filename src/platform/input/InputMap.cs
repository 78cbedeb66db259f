namespace Gatebreaker.Platform;

/// <summary>
/// One control as the player works it, by what it does: any of its keys, mouse buttons or pad buttons holds it, and so
/// does the on-screen button named <see cref="Screen"/>. The inputs given here are its defaults; the engine's
/// <see cref="InputState.Bindings"/> holds what the player rebound them to (a control with an <see cref="Id"/> can be
/// rebound, and the options file saves it under that id). Read it through <see cref="InputState.Get"/>,
/// <see cref="InputState.GetDown"/> and <see cref="InputState.GetUp"/>: the game, the controls screen and every prompt
/// read the same table.
/// </summary>
public sealed class ControlBinding
{
    public ControlBinding(Key[] keys, MouseButton[]? mouse = null, GamepadButton[]? pad = null, string id = "", string screen = "")
    {
        Defaults = new InputSet(keys, mouse ?? [], pad ?? []);
        Id = id;
        Screen = screen;
    }

    /// <summary>The inputs it starts with.</summary>
    public InputSet Defaults { get; }

    /// <summary>The name the options file saves a rebinding under; empty for a control that keeps its inputs.</summary>
    public string Id { get; }

    public bool Rebindable => Id.Length > 0;

    /// <summary>The name of the on-screen button that also holds it ("Attack", "TR"...); empty for none.</summary>
    public string Screen { get; }

    // The defaults, by device.
    public IReadOnlyList<Key> Keys => Defaults.Keys;
    public IReadOnlyList<MouseButton> MouseButtons => Defaults.MouseButtons;
    public IReadOnlyList<GamepadButton> PadButtons => Defaults.PadButtons;

    public override string ToString() => Id.Length > 0 ? Id : Defaults.ToString();
}

/// <summary>The keys, mouse buttons and pad buttons one control answers to. Never changed once made.</summary>
public sealed class InputSet : IEquatable<InputSet>
{
    private readonly Key[] _keys;
    private readonly MouseButton[] _mouse;
    private readonly GamepadButton[] _pad;

    public InputSet(Key[] keys, MouseButton[] mouse, GamepadButton[] pad)
    {
        _keys = keys.Where(k => k != Key.None).Distinct().ToArray();
        _mouse = mouse.Distinct().ToArray();
        _pad = pad.Distinct().ToArray();
    }

    public IReadOnlyList<Key> Keys => _keys;
    public IReadOnlyList<MouseButton> MouseButtons => _mouse;
    public IReadOnlyList<GamepadButton> PadButtons => _pad;

    /// <summary>The same pad buttons with other keys and mouse buttons.</summary>
    public InputSet WithKeyboard(Key[] keys, MouseButton[] mouse) => new(keys, mouse, _pad);

    /// <summary>The same keys and mouse buttons with other pad buttons.</summary>
    public InputSet WithPad(GamepadButton[] pad) => new(_keys, _mouse, pad);

    /// <summary>An input both answer to, by device: a key, else a mouse button, else a pad button.</summary>
    public bool Shares(InputSet other, out Key key, out MouseButton? mouse, out GamepadButton? pad)
    {
        key = Key.None; mouse = null; pad = null;
        foreach (var k in _keys) if (Array.IndexOf(other._keys, k) >= 0) { key = k; return true; }
        foreach (var m in _mouse) if (Array.IndexOf(other._mouse, m) >= 0) { mouse = m; return true; }
        foreach (var p in _pad) if (Array.IndexOf(other._pad, p) >= 0) { pad = p; return true; }
        return false;
    }

    internal bool IsHeld(InputState s, bool before, bool mouseFree)
    {
        foreach (var k in _keys) if (before ? s.WasHeld(k) : s.GetKey(k)) return true;
        if (mouseFree) foreach (var m in _mouse) if (before ? s.WasHeld(m) : s.GetMouseButton(m)) return true;
        foreach (var p in _pad) if (before ? s.WasHeld(p) : s.GetPadButton(p)) return true;
        return false;
    }

    internal int Presses(InputState s, bool mouseFree)
    {
        int n = 0;
        foreach (var k in _keys) n += s.GetKeyPresses(k);
        if (mouseFree) foreach (var m in _mouse) n += s.GetMouseButtonPresses(m);
        foreach (var p in _pad) n += s.GetPadButtonPresses(p);
        return n;
    }

    internal bool AnyUp(InputState s, bool mouseFree)
    {
        foreach (var k in _keys) if (s.GetKeyUp(k)) return true;
        if (mouseFree) foreach (var m in _mouse) if (s.GetMouseButtonUp(m)) return true;
        foreach (var p in _pad) if (s.GetPadButtonUp(p)) return true;
        return false;
    }

    public bool Equals(InputSet? other) => other is not null
        && _keys.AsSpan().SequenceEqual(other._keys) && _mouse.AsSpan().SequenceEqual(other._mouse) && _pad.AsSpan().SequenceEqual(other._pad);

    public override bool Equals(object? obj) => Equals(obj as InputSet);

    public override int GetHashCode() => HashCode.Combine(_keys.Length, _mouse.Length, _pad.Length);

    public override string ToString() => string.Join(", ", _keys.Select(k => k.ToString()).Concat(_mouse.Select(m => "Mouse" + m)).Concat(_pad.Select(p => "Pad" + p)));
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
    public static readonly ControlBinding Jump = new([Key.Space], pad: [GamepadButton.South], id: "Jump");
    public static readonly ControlBinding Fire1 = new([], [MouseButton.Left], [GamepadButton.RightTrigger]);
    public static readonly ControlBinding Fire2 = new([], [MouseButton.Right], [GamepadButton.LeftTrigger]);
    public static readonly ControlBinding Submit = new([Key.Return], pad: [GamepadButton.South], id: "MenuPress");
    public static readonly ControlBinding Cancel = new([Key.Escape], pad: [GamepadButton.East]);

    /// <summary>The device's back key.</summary>
    public static ControlBinding Back => Cancel;

    /// <summary>Presses a button under the pointer (a touch does the same).</summary>
    public static readonly ControlBinding PointerPress = new([], [MouseButton.Left]);

    // Moving the menus' focus (a flick of the left stick does too).
    public static readonly ControlBinding FocusUp = new([Key.UpArrow], pad: [GamepadButton.DPadUp], id: "MenuUp");
    public static readonly ControlBinding FocusDown = new([Key.DownArrow], pad: [GamepadButton.DPadDown], id: "MenuDown");
    public static readonly ControlBinding FocusLeft = new([Key.LeftArrow], pad: [GamepadButton.DPadLeft], id: "MenuLeft");
    public static readonly ControlBinding FocusRight = new([Key.RightArrow], pad: [GamepadButton.DPadRight], id: "MenuRight");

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
