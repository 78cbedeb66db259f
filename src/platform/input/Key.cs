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

/// <summary>
/// The written names of keys, as scripts and the game spell them. Letters "a" to "z", digits "0" to "9",
/// "f1" to "f12", and the words below; a two-word name may be written with a space, an underscore or
/// run together ("left shift", "left_shift", "LeftShift"), in any letter case. Nothing else is a key name:
/// no numbers of keys, no lists.
/// </summary>
public static class KeyNames
{
    internal const int KeyCount = (int)Key.F12 + 1;
    internal const int PadButtonCount = (int)GamepadButton.DPadRight + 1;

    /// <summary>The documented words, each with the key it names (letters, digits and f1-f12 aside).</summary>
    public static IReadOnlyDictionary<string, Key> Words { get; } = BuildWords();

    private static Dictionary<string, Key> BuildWords()
    {
        var words = new Dictionary<string, Key>(StringComparer.Ordinal)
        {
            ["space"] = Key.Space,
            ["escape"] = Key.Escape, ["esc"] = Key.Escape,
            ["return"] = Key.Return, ["enter"] = Key.Return,
            ["tab"] = Key.Tab,
            ["backspace"] = Key.Backspace,
            ["shift"] = Key.LeftShift, ["left shift"] = Key.LeftShift, ["right shift"] = Key.RightShift,
            ["ctrl"] = Key.LeftControl, ["left control"] = Key.LeftControl, ["left ctrl"] = Key.LeftControl,
            ["right control"] = Key.RightControl, ["right ctrl"] = Key.RightControl,
            ["alt"] = Key.LeftAlt, ["left alt"] = Key.LeftAlt, ["right alt"] = Key.RightAlt,
            ["up"] = Key.UpArrow, ["up arrow"] = Key.UpArrow,
            ["down"] = Key.DownArrow, ["down arrow"] = Key.DownArrow,
            ["left"] = Key.LeftArrow, ["left arrow"] = Key.LeftArrow,
            ["right"] = Key.RightArrow, ["right arrow"] = Key.RightArrow,
        };
        // The enumeration's own names of the digit keys ("Alpha1") read as the digits do.
        for (int d = 0; d <= 9; d++) words["alpha" + d] = Key.Alpha0 + d;
        return words;
    }

    // The same words run together ("leftshift"), for names written as the enumeration spells them.
    private static readonly Dictionary<string, Key> Compact = BuildCompact();

    private static Dictionary<string, Key> BuildCompact()
    {
        var compact = new Dictionary<string, Key>(StringComparer.Ordinal);
        foreach (var (word, key) in Words) compact[word.Replace(" ", "")] = key;
        return compact;
    }

    /// <summary>A key from its written name: "a", "1", "space", "escape", "left shift", "f11", "up"...</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 32) return false;
        // One separator between words, whatever was written: "left  shift", "left_shift".
        var words = text.ToLowerInvariant().Split([' ', '\t', '_'], StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words.Length > 2) return false;
        if (words.Length == 2) return Words.TryGetValue(words[0] + " " + words[1], out key);
        string t = words[0];
        if (t.Length == 1 && t[0] is >= 'a' and <= 'z') { key = Key.A + (t[0] - 'a'); return true; }
        if (t.Length == 1 && t[0] is >= '0' and <= '9') { key = Key.Alpha0 + (t[0] - '0'); return true; }
        if (Compact.TryGetValue(t, out key)) return true;
        // f1 to f12, digits only and no leading zero.
        if (t.Length is 2 or 3 && t[0] == 'f' && t[1] is >= '1' and <= '9' && (t.Length == 2 || t[2] is >= '0' and <= '9'))
        {
            int n = t.Length == 2 ? t[1] - '0' : (t[1] - '0') * 10 + (t[2] - '0');
            if (n <= 12) { key = Key.F1 + (n - 1); return true; }
        }
        key = Key.None;
        return false;
    }
}
