using System.Reflection;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// One fighting input, read from three places at once: a keyboard key or mouse button (<see cref="keyboard"/>:
/// a key name such as "Alpha1", or "Mouse0" to "Mouse2"), a gamepad control read as an axis (<see cref="joystick"/>:
/// "TR" and "TL" for the triggers, "RB", "LB", "A", "B", "X", "Y"; held past half way), and an on-screen button
/// read as a button (<see cref="mobile"/>, the name an <see cref="OnScreenButton"/> reports under).
/// A binding reads nothing until it is bound to an engine; <see cref="MeleeInput"/> binds every binding field of
/// itself (subclasses included) when it wakes.
/// </summary>
public sealed class InputBinding
{
    public string keyboard;
    public string joystick;
    public string mobile;
    /// <summary>More keys or mouse buttons that do the same (a second hand position, a laptop without a middle button).</summary>
    public string[] extraKeys = [];

    private Engine? _engine;
    private Key[] _extraKeys = [];
    private int[] _extraMouse = [];
    private string[]? _parsedExtra;
    private MobileInput? _mobile;
    private Key _key;
    private int _mouse = -1;
    private GamepadButton? _pad;
    private string? _parsedKeyboard, _parsedJoystick;

    public InputBinding(string keyboard = "", string joystick = "", string mobile = "")
    {
        this.keyboard = keyboard;
        this.joystick = joystick;
        this.mobile = mobile;
    }

    public bool IsBound => _engine is not null;

    public InputBinding Bind(Engine engine)
    {
        _engine = engine;
        _mobile = MobileInput.Of(engine);
        return this;
    }

    public bool GetButton() => Read(out bool now, out _) && now;
    public bool GetButtonDown() => Read(out bool now, out bool before) && now && !before;
    public bool GetButtonUp() => Read(out bool now, out bool before) && !now && before;

    /// <summary>
    /// How many presses went down this frame, over all its sources (two taps of the key between two frames are
    /// two); at least 1 whenever <see cref="GetButtonDown"/> holds.
    /// </summary>
    public int GetButtonPresses()
    {
        if (!Read(out bool now, out bool before) || !now || before) return 0;
        var input = _engine!.Input;
        bool mouseFree = MouseFree();
        int n = 0;
        if (_key != Key.None) n += input.GetKeyPresses(_key);
        if (_mouse >= 0 && mouseFree) n += input.GetMouseButtonPresses((MouseButton)_mouse);
        if (_pad is { } pad) n += input.GetPadButtonPresses(pad);
        for (int i = 0; i < _extraKeys.Length; i++) n += input.GetKeyPresses(_extraKeys[i]);
        for (int i = 0; i < _extraMouse.Length && mouseFree; i++) n += input.GetMouseButtonPresses((MouseButton)_extraMouse[i]);
        if (!string.IsNullOrEmpty(mobile) && _mobile is not null && _mobile.GetButtonDown(mobile)) n++;
        return Math.Max(n, 1);
    }

    // A mouse press that went to an on-screen button or stick belongs to that control, not to the fight.
    // A mouse press that went to an on-screen button or stick belongs to that control, not to the fight.
    private bool MouseFree() => _engine!.GetSystem<Gatebreaker.Platform.UI.EventSystem>().PressedTarget is null;

    private bool Read(out bool now, out bool before)
    {
        now = before = false;
        if (_engine is null) return false;
        Parse();
        var input = _engine.Input;
        bool down = false, up = false, held = false;
        bool mouseFree = MouseFree();
        if (_key != Key.None)
        {
            held |= input.GetKey(_key);
            down |= input.GetKeyDown(_key);
            up |= input.GetKeyUp(_key);
        }
        if (_mouse >= 0 && mouseFree)
        {
            held |= input.GetMouseButton(_mouse);
            down |= input.GetMouseButtonDown(_mouse);
            up |= input.GetMouseButtonUp(_mouse);
        }
        if (_pad is { } pad)
        {
            held |= input.GetPadButton(pad);
            down |= input.GetPadButtonDown(pad);
            up |= input.GetPadButtonUp(pad);
        }
        for (int i = 0; i < _extraKeys.Length; i++)
        {
            held |= input.GetKey(_extraKeys[i]);
            down |= input.GetKeyDown(_extraKeys[i]);
            up |= input.GetKeyUp(_extraKeys[i]);
        }
        for (int i = 0; i < _extraMouse.Length && mouseFree; i++)
        {
            held |= input.GetMouseButton(_extraMouse[i]);
            down |= input.GetMouseButtonDown(_extraMouse[i]);
            up |= input.GetMouseButtonUp(_extraMouse[i]);
        }
        if (!string.IsNullOrEmpty(mobile) && _mobile is not null)
        {
            held |= _mobile.GetButton(mobile);
            down |= _mobile.GetButtonDown(mobile);
            up |= _mobile.GetButtonUp(mobile);
        }
        // Fold the three sources into one held-now / held-before pair.
        now = held;
        before = down ? false : up ? true : held;
        return true;
    }

    private void Parse()
    {
        if (!ReferenceEquals(_parsedKeyboard, keyboard))
        {
            _parsedKeyboard = keyboard;
            ParseKey(keyboard, out _key, out _mouse);
        }
        if (!ReferenceEquals(_parsedExtra, extraKeys))
        {
            _parsedExtra = extraKeys;
            var keys = new List<Key>();
            var mice = new List<int>();
            foreach (var name in extraKeys ?? [])
            {
                ParseKey(name, out var k, out int m);
                if (k != Key.None) keys.Add(k);
                if (m >= 0) mice.Add(m);
            }
            _extraKeys = keys.ToArray();
            _extraMouse = mice.ToArray();
        }
        if (!ReferenceEquals(_parsedJoystick, joystick))
        {
            _parsedJoystick = joystick;
            _pad = PadControl(joystick);
        }
    }

    private static void ParseKey(string? name, out Key key, out int mouse)
    {
        key = Key.None;
        mouse = -1;
        if (string.IsNullOrEmpty(name)) return;
        if (name.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase) && int.TryParse(name.AsSpan(5), out int m) && m is >= 0 and <= 2) mouse = m;
        else if (!KeyNames.TryParse(name, out key)) key = Key.None;
    }

    /// <summary>Pad controls by the names bindings use.</summary>
    public static GamepadButton? PadControl(string? name) => name?.Trim().ToUpperInvariant() switch
    {
        "TR" or "RT" => GamepadButton.RightTrigger,
        "TL" or "LT" => GamepadButton.LeftTrigger,
        "RB" => GamepadButton.RightShoulder,
        "LB" => GamepadButton.LeftShoulder,
        "A" => GamepadButton.South,
        "B" => GamepadButton.East,
        "X" => GamepadButton.West,
        "Y" => GamepadButton.North,
        "START" => GamepadButton.Start,
        "BACK" => GamepadButton.Back,
        "R3" => GamepadButton.RightStick,
        "L3" => GamepadButton.LeftStick,
        _ => null,
    };

    /// <summary>The keys, mouse buttons and pad button this binding reads, as one control (what a controls screen lists).</summary>
    public ControlBinding ToControl()
    {
        var keys = new List<Key>();
        var mice = new List<MouseButton>();
        foreach (var name in (string?[])[keyboard, .. extraKeys ?? []])
        {
            ParseKey(name, out var k, out int m);
            if (k != Key.None) keys.Add(k);
            if (m >= 0) mice.Add((MouseButton)m);
        }
        return new ControlBinding(keys.ToArray(), mice.ToArray(), PadControl(joystick) is { } pad ? [pad] : []);
    }

    public override string ToString() => $"key '{keyboard}', pad '{joystick}', screen '{mobile}'";

    private static readonly OnceCache<Type, FieldInfo[]> FieldsByType = new(BindingFields);

    /// <summary>Binds every <see cref="InputBinding"/> field of <paramref name="owner"/>, found once per type.</summary>
    internal static void BindAll(object owner, Engine engine)
    {
        foreach (var f in FieldsByType[owner.GetType()]) (f.GetValue(owner) as InputBinding)?.Bind(engine);
    }

    private static FieldInfo[] BindingFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.FieldType == typeof(InputBinding)) list.Add(f);
        return list.ToArray();
    }
}
