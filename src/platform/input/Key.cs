namespace Gatebreaker.Platform;

/// <summary>Keyboard keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Return, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons by position (South is A on most pads).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

public static class KeyNames
{
    internal const int KeyCount = (int)Key.F12 + 1;
    internal const int PadButtonCount = (int)GamepadButton.DPadRight + 1;

    /// <summary>A key from its written name: "a", "1", "space", "escape", "left shift", "f11", "up"...</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string t = text.Trim().Replace(" ", "").Replace("_", "").ToLowerInvariant();
        if (t.Length == 1 && t[0] is >= 'a' and <= 'z') { key = Key.A + (t[0] - 'a'); return true; }
        if (t.Length == 1 && t[0] is >= '0' and <= '9') { key = Key.Alpha0 + (t[0] - '0'); return true; }
        key = t switch
        {
            "space" => Key.Space,
            "escape" or "esc" => Key.Escape,
            "return" or "enter" => Key.Return,
            "tab" => Key.Tab,
            "backspace" => Key.Backspace,
            "leftshift" or "shift" => Key.LeftShift,
            "rightshift" => Key.RightShift,
            "leftcontrol" or "leftctrl" or "ctrl" => Key.LeftControl,
            "rightcontrol" or "rightctrl" => Key.RightControl,
            "leftalt" or "alt" => Key.LeftAlt,
            "rightalt" => Key.RightAlt,
            "up" or "uparrow" => Key.UpArrow,
            "down" or "downarrow" => Key.DownArrow,
            "left" or "leftarrow" => Key.LeftArrow,
            "right" or "rightarrow" => Key.RightArrow,
            _ => Key.None,
        };
        if (key != Key.None) return true;
        if (t.Length is 2 or 3 && t[0] == 'f' && int.TryParse(t.AsSpan(1), out int n) && n is >= 1 and <= 12) { key = Key.F1 + (n - 1); return true; }
        return Enum.TryParse(text.Trim(), ignoreCase: true, out key) && key != Key.None;
    }
}
