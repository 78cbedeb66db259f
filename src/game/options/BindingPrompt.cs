using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Options;

/// <summary>
/// A line of on-screen help that names controls ("1  throw a shuriken     Esc  back"): its text is made from the
/// bindings as the player rebound them, in the names of the device used last (the pad's, or the keyboard and
/// mouse's), and made again when either changes. Placeholder {i} of the format names <see cref="groups"/>[i]: one
/// binding by its first input, several together ("Arrow keys", "D-pad").
/// </summary>
public sealed class BindingPrompt : Behaviour
{
    public Text? text;
    public string keyboardFormat = "";
    /// <summary>The format on the pad; the keyboard's when empty.</summary>
    public string padFormat = "";
    public ControlBinding[][] groups = [];

    private int _version = -1;
    private bool _pad;

    protected override void Awake() => text ??= GetComponent<Text>();

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Input.Bindings.Version != _version || (Input.LastDevice == InputDevice.Gamepad) != _pad) Refresh();
    }

    public void Refresh()
    {
        _version = Input.Bindings.Version;
        _pad = Input.LastDevice == InputDevice.Gamepad;
        if (text is null) return;
        text.Value = Format(Input.Bindings, Input.LastDevice);
    }

    /// <summary>The text for <paramref name="device"/>, as the bindings stand in <paramref name="table"/>.</summary>
    public string Format(BindingTable table, InputDevice device)
    {
        bool pad = device == InputDevice.Gamepad;
        string format = pad && padFormat.Length > 0 ? padFormat : keyboardFormat;
        var names = new object[groups.Length];
        for (int i = 0; i < groups.Length; i++) names[i] = GroupName(groups[i], table, device);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, names);
    }

    private static string GroupName(ControlBinding[] group, BindingTable table, InputDevice device)
    {
        if (group.Length == 1) return ControlsCatalog.Prompt(group[0], table, device);
        var sets = group.Select(table.Current).ToArray();
        if (device == InputDevice.Gamepad && sets.All(s => s.PadButtons.Count > 0)) return ControlsCatalog.Pads(sets);
        return ControlsCatalog.Keys(sets);
    }
}
