using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Hero;

/// <summary>The key help of the hero motor: a toggle, and while it is on, the list of keys.</summary>
public sealed class DemoGUI : Behaviour
{
    public bool showGUI = true;

    public const string ToggleLabel = "Show input settings";
    public const string Title = "Default INPUT v.4.0:";

    /// <summary>Thirty lines joined by line feeds, no final line feed.</summary>
    public static readonly string HelpText = string.Join("\n",
        "  1  : First-Person Camera",
        "  2  : Orbit-Person Camera",
        "  3  : Third-Person Camera",
        "  Mouse Wheel  : Camera distance",
        "",
        "  W  : Forward & Double-Tap Evade",
        "  A  : Left & Double-Tap Evade",
        "  S  : Backward & Double-Tap Evade",
        "  D  : Right & Double-Tap Evade",
        "",
        "  E  : Climb + Up/Down & End ragdoll manually",
        "  X  : Walk toggle",
        "  V  : Sneak toggle",
        "  Z  : Fly toggle",
        "",
        "  Q  : Cycle through assigned weapons",
        "  C  : Draw & Holster weapon",
        "",
        "  G  : Throw",
        "  H  : Dance 1",
        "  J  : Dance 2",
        "  K  : Dance 3",
        "  L  : Pull lever",
        "  P  : Push button",
        "",
        "  Space  : Jump & Jump over object",
        "  Left Shift  : Sprint toggle & Freeze Camera rotation",
        "",
        "  Left Mouse  : Left attack combo chain & Shoot",
        "  Right Mouse  : Right attack combo chain");

    // The help's lines with the control each names (null: the line stands as it is), in the order of HelpText.
    private static readonly (ControlBinding? Binding, string Label)[] HelpLines =
    [
        (HeroKeys.FirstPersonView, "First-Person Camera"), (HeroKeys.OrbitView, "Orbit-Person Camera"), (HeroKeys.ThirdPersonView, "Third-Person Camera"),
        (null, "  Mouse Wheel  : Camera distance"), (null, ""),
        (HeroKeys.StepForward, "Forward & Double-Tap Evade"), (HeroKeys.StepLeft, "Left & Double-Tap Evade"),
        (HeroKeys.StepBack, "Backward & Double-Tap Evade"), (HeroKeys.StepRight, "Right & Double-Tap Evade"), (null, ""),
        (HeroKeys.Climb, "Climb + Up/Down & End ragdoll manually"), (HeroKeys.Walk, "Walk toggle"), (HeroKeys.Sneak, "Sneak toggle"), (HeroKeys.Fly, "Fly toggle"), (null, ""),
        (HeroKeys.NextWeapon, "Cycle through assigned weapons"), (HeroKeys.DrawHolster, "Draw & Holster weapon"), (null, ""),
        (HeroKeys.Throw, "Throw"), (HeroKeys.Dance1, "Dance 1"), (HeroKeys.Dance2, "Dance 2"), (HeroKeys.Dance3, "Dance 3"),
        (HeroKeys.PullLever, "Pull lever"), (HeroKeys.PushButton, "Push button"), (null, ""),
        (InputMap.Jump, "Jump & Jump over object"), (HeroKeys.Sprint, "Sprint toggle & Freeze Camera rotation"), (null, ""),
        (HeroKeys.Attack1, "Left attack combo chain & Shoot"), (HeroKeys.Attack2, "Right attack combo chain"),
    ];

    /// <summary>
    /// The help as the bindings stand in <paramref name="table"/>, in the names of <paramref name="device"/>: the pad's
    /// button where a control has one and the pad is in use, else its key or mouse button. With the defaults on the
    /// keyboard it is <see cref="HelpText"/>.
    /// </summary>
    public static string HelpFor(BindingTable table, InputDevice device)
    {
        var lines = new string[HelpLines.Length];
        for (int i = 0; i < HelpLines.Length; i++)
        {
            var (binding, label) = HelpLines[i];
            lines[i] = binding is null ? label : $"  {InputName(table.Current(binding), device)}  : {label}";
        }
        return string.Join("\n", lines);
    }

    private static string InputName(InputSet set, InputDevice device)
    {
        if (device == InputDevice.Gamepad && set.PadButtons.Count > 0) return Options.ControlsCatalog.PadName(set.PadButtons[0]);
        if (set.Keys.Count > 0) return Options.ControlsCatalog.KeyName(set.Keys[0]);
        if (set.MouseButtons.Count > 0) return set.MouseButtons[0] + " Mouse";
        return set.PadButtons.Count > 0 ? Options.ControlsCatalog.PadName(set.PadButtons[0]) : "(none)";
    }

    private string _help = HelpText;
    private int _helpVersion;
    private bool _helpPad;

    /// <summary>The help on show: made again when a binding or the device in use changes.</summary>
    public string ShownHelp
    {
        get
        {
            var input = Input;
            bool pad = input.LastDevice == InputDevice.Gamepad;
            if (input.Bindings.Version != _helpVersion || pad != _helpPad)
            {
                _helpVersion = input.Bindings.Version;
                _helpPad = pad;
                _help = HelpFor(input.Bindings, input.LastDevice);
            }
            return _help;
        }
    }

    protected override void OnGUI()
    {
        var gui = Gui;
        showGUI = gui.Toggle(new Rect(10, 10, 400, 20), showGUI, ToggleLabel);
        if (!showGUI) return;
        gui.Label(new Rect(10, 50, 400, 20), Title);
        gui.Label(new Rect(20, 80, 400, Screen.Height), ShownHelp);
    }
}
