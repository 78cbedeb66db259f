using Gatebreaker.Game.Hero;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Options;

/// <summary>The parts of the game the controls screen has a page for.</summary>
public enum ControlsSection { Menus = 0, Duel = 1, TrainingGround = 2 }

/// <summary>
/// One line of the controls table: what it does, the bindings it lists (empty for a line that names an axis or the
/// pointer, whose texts are fixed), what each binding does within the line (for the rebinding prompt), and what the
/// line adds in words after a device's inputs ("Point", "left stick"). Lines with the same <see cref="ShareGroup"/>
/// may share inputs by design (the throw and the heavy attack: one works empty-handed, the other armed).
/// </summary>
public sealed class ControlRow
{
    internal ControlRow(ControlsSection section, string action, ControlBinding[] bindings, string[]? parts = null,
        string mouseExtra = "", string padExtra = "", string shareGroup = "", (string Keys, string Mouse, string Pad)? fixedTexts = null, InputSet? fixedInputs = null)
    {
        Section = section;
        Action = action;
        Bindings = bindings;
        Parts = parts ?? [];
        _mouseExtra = mouseExtra;
        _padExtra = padExtra;
        ShareGroup = shareGroup;
        _fixed = fixedTexts;
        FixedInputs = fixedInputs;
    }

    private readonly string _mouseExtra, _padExtra;
    private readonly (string Keys, string Mouse, string Pad)? _fixed;

    public ControlsSection Section { get; }
    public string Action { get; }
    public IReadOnlyList<ControlBinding> Bindings { get; }
    public IReadOnlyList<string> Parts { get; }
    public string ShareGroup { get; }

    /// <summary>The inputs of a line without bindings (the movement keys), for finding conflicts.</summary>
    public InputSet? FixedInputs { get; }

    /// <summary>The bindings of the line the player can rebind, in order.</summary>
    public IReadOnlyList<ControlBinding> Rebindable => Bindings.Where(b => b.Rebindable).ToList();

    public bool CanRebind => Bindings.Any(b => b.Rebindable);

    /// <summary>What the binding at <paramref name="index"/> of <see cref="Rebindable"/> does within the line ("up", "second").</summary>
    public string PartName(ControlBinding binding)
    {
        int i = Bindings.ToList().IndexOf(binding);
        return i >= 0 && i < Parts.Count ? Parts[i] : "";
    }

    // The texts with the defaults (what a fresh game shows).
    public string Keyboard => KeyboardText(null);
    public string Mouse => MouseText(null);
    public string Gamepad => GamepadText(null);

    public string KeyboardText(BindingTable? table) => _fixed is { } f ? f.Keys : ControlsCatalog.Keys(Sets(table));
    public string MouseText(BindingTable? table) => _fixed is { } f ? f.Mouse : ControlsCatalog.Join2(ControlsCatalog.Mice(Sets(table)), _mouseExtra);
    public string GamepadText(BindingTable? table) => _fixed is { } f ? f.Pad : ControlsCatalog.Join2(ControlsCatalog.Pads(Sets(table)), _padExtra);

    private InputSet[] Sets(BindingTable? table) => Bindings.Select(b => table?.Current(b) ?? b.Defaults).ToArray();

    public override string ToString() => Action;
}

/// <summary>Two lines of one page that answer to the same input (the same line twice for two of its own bindings).</summary>
public sealed record ControlConflict(ControlRow First, ControlRow Second, string Input)
{
    public override string ToString() => First == Second
        ? $"{First.Action}: two of its inputs share {Input}"
        : $"{First.Action} and {Second.Action} share {Input}";
}

/// <summary>
/// The controls table, built from the bindings the game reads (the engine's <see cref="InputMap"/>, the duel's
/// <see cref="FightBindings"/> and the training ground's <see cref="HeroKeys"/>), never from a second list of keys:
/// the screen shows them as the player rebound them, and rebinds them there.
/// </summary>
public static class ControlsCatalog
{
    private static readonly Lazy<IReadOnlyList<ControlRow>> _rows = new(() => Build());

    public static IReadOnlyList<ControlRow> Rows => _rows.Value;

    public static IEnumerable<ControlRow> In(ControlsSection section) => Rows.Where(r => r.Section == section);

    /// <summary>Every binding the player can rebind, once each, by its id.</summary>
    public static IReadOnlyDictionary<string, ControlBinding> RebindableById => _byId.Value;

    private static readonly Lazy<IReadOnlyDictionary<string, ControlBinding>> _byId = new(() =>
    {
        var map = new Dictionary<string, ControlBinding>(StringComparer.OrdinalIgnoreCase);
        foreach (var row in Rows)
            foreach (var b in row.Bindings)
                if (b.Rebindable) map.TryAdd(b.Id, b);
        return map;
    });

    private const string Strike = "strike", Move = "move";

    private static List<ControlRow> Build()
    {
        var rows = new List<ControlRow>();
        void Bound(ControlsSection s, string action, ControlBinding[] b, string[]? parts = null, string mouseExtra = "", string padExtra = "", string share = "")
            => rows.Add(new ControlRow(s, action, b, parts, mouseExtra, padExtra, share));

        const ControlsSection menus = ControlsSection.Menus;
        Bound(menus, "Move between buttons", [InputMap.FocusUp, InputMap.FocusDown, InputMap.FocusLeft, InputMap.FocusRight], ["up", "down", "left", "right"], "Point", "left stick");
        Bound(menus, "Press the button", [InputMap.Submit, InputMap.PointerPress]);
        Bound(menus, "Hero choice: previous / next", [Content.Scenes.MainMenuScene.PreviousHeroShortcut, Content.Scenes.MainMenuScene.NextHeroShortcut], ["previous", "next"]);
        Bound(menus, "Hero choice: confirm", [Content.Scenes.MainMenuScene.ConfirmShortcut]);
        Bound(menus, "Back", [InputMap.Back]);
        Bound(menus, "Full screen on / off", [InputMap.FullScreen]);

        // The duel: the bindings the fighting components start with.
        const ControlsSection duel = ControlsSection.Duel;
        rows.Add(new ControlRow(duel, "Move", [], fixedTexts: (MoveKeys(), "", "Left stick"), shareGroup: Move, fixedInputs: MoveInputs()));
        rows.Add(new ControlRow(duel, "Turn the camera", [], fixedTexts: ("", "Move the mouse", "Right stick")));
        Bound(duel, "Light attack", [FightBindings.WeakAttack]);
        Bound(duel, "Heavy attack", [FightBindings.StrongAttack], share: Strike);
        Bound(duel, "Block (hold)", [FightBindings.Block]);
        Bound(duel, "Throw a shuriken", [ShurikenMeleeInput.ThrowBinding], share: Strike);
        Bound(duel, "Sheathe / draw the weapon", [FightBindings.Sheathe]);
        Bound(duel, "Dodge roll", [FightBindings.Dodge]);
        Bound(duel, "Lock on to the foe", [FightBindings.LockOn]);
        Bound(duel, "Locked on: next foe left / right", [FightBindings.SwitchLeft, FightBindings.SwitchRight], ["next foe left", "next foe right"], "Flick sideways", "Flick the right stick");
        Bound(duel, "Pause / resume", [InputMap.Back]);

        // The training ground: the hero motor's and its camera's own table.
        const ControlsSection training = ControlsSection.TrainingGround;
        rows.Add(new ControlRow(training, "Move", [], fixedTexts: (MoveKeys(), "", "Left stick"), shareGroup: Move, fixedInputs: MoveInputs()));
        Bound(training, "Evade (press a direction twice)", [HeroKeys.StepForward, HeroKeys.StepLeft, HeroKeys.StepBack, HeroKeys.StepRight], share: Move);
        Bound(training, "Jump", [InputMap.Jump]);
        Bound(training, "Sprint; hold to look without turning", [HeroKeys.Sprint]);
        Bound(training, "Attack / second attack", [HeroKeys.Attack1, HeroKeys.Attack2], ["attack", "second attack"]);
        Bound(training, "Walk / sneak", [HeroKeys.Walk, HeroKeys.Sneak], ["walk", "sneak"]);
        Bound(training, "Draw weapon / next weapon", [HeroKeys.DrawHolster, HeroKeys.NextWeapon], ["draw weapon", "next weapon"]);
        Bound(training, "Climb / fly", [HeroKeys.Climb, HeroKeys.Fly], ["climb", "fly"]);
        Bound(training, "Throw", [HeroKeys.Throw]);
        Bound(training, "Pull a lever / push a button", [HeroKeys.PullLever, HeroKeys.PushButton], ["pull a lever", "push a button"]);
        Bound(training, "Dance (three of them)", [HeroKeys.Dance1, HeroKeys.Dance2, HeroKeys.Dance3], ["first dance", "second dance", "third dance"]);
        Bound(training, "View: first person / orbit / behind", [HeroKeys.FirstPersonView, HeroKeys.OrbitView, HeroKeys.ThirdPersonView], ["first person", "orbit", "behind"]);
        rows.Add(new ControlRow(training, "Turn and look; zoom", [], fixedTexts: ("", "Move the mouse; wheel", "Right stick")));
        Bound(training, "Back to the menu", [InputMap.Back]);
        return rows;
    }

    // ----- conflicts -----

    /// <summary>Pairs of lines of <paramref name="section"/> that answer to one input, as the bindings stand in <paramref name="table"/>.</summary>
    public static List<ControlConflict> Conflicts(BindingTable table, ControlsSection section)
    {
        var found = new List<ControlConflict>();
        var entries = new List<(ControlRow Row, ControlBinding? Binding, InputSet Set)>();
        foreach (var row in In(section))
        {
            if (row.FixedInputs is { } fixedSet) entries.Add((row, null, fixedSet));
            foreach (var b in row.Bindings) entries.Add((row, b, table.Current(b)));
        }
        for (int i = 0; i < entries.Count; i++)
            for (int j = i + 1; j < entries.Count; j++)
            {
                var (a, b) = (entries[i], entries[j]);
                if (a.Binding is not null && ReferenceEquals(a.Binding, b.Binding)) continue;   // one binding listed twice
                if (a.Row != b.Row && a.Row.ShareGroup.Length > 0 && a.Row.ShareGroup == b.Row.ShareGroup) continue;
                if (!a.Set.Shares(b.Set, out var key, out var mouse, out var pad)) continue;
                string input = key != Key.None ? KeyName(key) : mouse is { } m ? MouseName(m) : "pad " + PadName(pad!.Value);
                if (!found.Any(c => c.First == a.Row && c.Second == b.Row && c.Input == input)) found.Add(new ControlConflict(a.Row, b.Row, input));
            }
        return found;
    }

    // ----- prompts -----

    /// <summary>
    /// The name of the input a prompt shows for <paramref name="binding"/>, for the device in use: its first pad button
    /// on the pad (its key where it has none), else its first key or mouse button.
    /// </summary>
    public static string Prompt(ControlBinding binding, BindingTable table, InputDevice device)
    {
        var set = table.Current(binding);
        if (device == InputDevice.Gamepad && set.PadButtons.Count > 0) return PadName(set.PadButtons[0]);
        if (set.Keys.Count > 0) return KeyName(set.Keys[0]);
        if (set.MouseButtons.Count > 0) return MouseName(set.MouseButtons[0]);
        return set.PadButtons.Count > 0 ? PadName(set.PadButtons[0]) : "";
    }

    // ----- how the table names inputs -----

    /// <summary>The keys of the two movement axes: "W A S D / Arrow keys" as the engine has them.</summary>
    public static string MoveKeys()
    {
        var keys = MoveKeyList();
        Key[] wasd = [Key.W, Key.A, Key.S, Key.D];
        bool letters = wasd.All(keys.Contains);
        bool arrows = Arrows.All(keys.Contains);
        return Join(keys.Select(k => letters && wasd.Contains(k) ? "W A S D" : arrows && Arrows.Contains(k) ? "Arrow keys" : KeyName(k)));
    }

    private static List<Key> MoveKeyList()
    {
        var keys = new List<Key>();
        foreach (var axis in (AxisBinding[])[InputMap.Vertical, InputMap.Horizontal])
        {
            keys.AddRange(axis.Positive);
            keys.AddRange(axis.Negative);
        }
        return keys;
    }

    private static InputSet MoveInputs() => new(MoveKeyList().ToArray(), [], []);

    // Four arrows, or the whole d-pad, read better as one name.
    private static readonly Key[] Arrows = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];
    private static readonly GamepadButton[] DPad = [GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight];

    public static string Keys(params InputSet[] sets)
    {
        var keys = sets.SelectMany(b => b.Keys).ToList();
        bool arrows = Arrows.All(keys.Contains);
        return Join(keys.Select(k => arrows && Arrows.Contains(k) ? "Arrow keys" : KeyName(k)));
    }

    public static string Mice(params InputSet[] sets) => Join(sets.SelectMany(b => b.MouseButtons).Select(MouseName));

    public static string Pads(params InputSet[] sets)
    {
        var pads = sets.SelectMany(b => b.PadButtons).ToList();
        bool dpad = DPad.All(pads.Contains);
        return Join(pads.Select(p => dpad && DPad.Contains(p) ? "D-pad" : PadName(p)));
    }

    public static string Join(IEnumerable<string> names) => string.Join(" / ", names.Distinct());

    internal static string Join2(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + ", " + b;

    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.Escape => "Esc",
        Key.Return => "Enter",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        _ => key.ToString(),
    };

    public static string MouseName(MouseButton button) => button switch
    {
        MouseButton.Left => "Left button",
        MouseButton.Right => "Right button",
        _ => "Middle button",
    };

    /// <summary>Pad buttons by the usual face letters, with their position for other pads.</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "Left stick press",
        GamepadButton.RightStick => "Right stick press",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        _ => "D-pad right",
    };
}
