using Gatebreaker.Platform;

namespace Gatebreaker.Game.Options;

/// <summary>
/// How the options file writes a control's inputs: keys and mouse buttons as "J, MouseLeft" (key names as
/// <see cref="KeyNames"/> reads them, mouse buttons "MouseLeft", "MouseRight", "MouseMiddle"), pad buttons by position
/// as "West, RightTrigger". An empty text is no input of that device.
/// </summary>
public static class BindingText
{
    public static string FormatKeyboard(InputSet set)
        => string.Join(", ", set.Keys.Select(k => k.ToString()).Concat(set.MouseButtons.Select(m => "Mouse" + m)));

    public static string FormatPad(InputSet set) => string.Join(", ", set.PadButtons.Select(p => p.ToString()));

    /// <summary>The keys and mouse buttons of <paramref name="text"/>, or the reason it is not such a list.</summary>
    public static string? ParseKeyboard(string? text, out Key[] keys, out MouseButton[] mouse)
    {
        var k = new List<Key>();
        var m = new List<MouseButton>();
        keys = [];
        mouse = [];
        foreach (var name in Names(text))
        {
            if (Mouse(name) is { } button) m.Add(button);
            else if (KeyNames.TryParse(name, out var key)) k.Add(key);
            else return $"\"{name}\" is not a key or mouse button";
        }
        keys = k.ToArray();
        mouse = m.ToArray();
        return null;
    }

    /// <summary>The pad buttons of <paramref name="text"/>, or the reason it is not such a list.</summary>
    public static string? ParsePad(string? text, out GamepadButton[] pad)
    {
        var list = new List<GamepadButton>();
        pad = [];
        foreach (var name in Names(text))
        {
            if (!Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var b) || !Enum.IsDefined(b) || char.IsDigit(name[0]))
                return $"\"{name}\" is not a pad button (one of {string.Join(", ", Enum.GetNames<GamepadButton>())})";
            list.Add(b);
        }
        pad = list.ToArray();
        return null;
    }

    private static IEnumerable<string> Names(string? text)
        => (text ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static MouseButton? Mouse(string name) => name.Replace(" ", "").ToLowerInvariant() switch
    {
        "mouseleft" or "mouse0" => MouseButton.Left,
        "mouseright" or "mouse1" => MouseButton.Right,
        "mousemiddle" or "mouse2" => MouseButton.Middle,
        _ => null,
    };
}
