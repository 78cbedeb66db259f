using Gatebreaker.Game.Hero;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Options;

/// <summary>The parts of the game the controls screen has a page for.</summary>
public enum ControlsSection { Menus = 0, Duel = 1, TrainingGround = 2 }

/// <summary>
/// One line of the controls table: what it does and how each device does it ("" where a device has no way), and the
/// bindings the texts were made from (empty for a line that names an axis or the pointer).
/// </summary>
public sealed record ControlRow(ControlsSection Section, string Action, string Keyboard, string Mouse, string Gamepad, IReadOnlyList<ControlBinding> Bindings);

/// <summary>
/// The controls table, built from the bindings the game reads (the engine's <see cref="InputMap"/>, the duel's and
/// the training ground's own tables), never from a second list of keys: change a binding there and the screen
/// follows.
/// </summary>
public static class ControlsCatalog
{
    private static readonly Lazy<IReadOnlyList<ControlRow>> _rows = new(() => Build());

    public static IReadOnlyList<ControlRow> Rows => _rows.Value;

    public static IEnumerable<ControlRow> In(ControlsSection section) => Rows.Where(r => r.Section == section);

    private static List<ControlRow> Build()
    {
        var rows = new List<ControlRow>();
        // A line made from bindings: each device's column lists that device's inputs of them; extras follow.
        void Bound(ControlsSection s, string action, ControlBinding[] b, string mouseExtra = "", string padExtra = "")
            => rows.Add(new ControlRow(s, action, Keys(b), Join2(Mice(b), mouseExtra), Join2(Pads(b), padExtra), b));

        const ControlsSection menus = ControlsSection.Menus;
        Bound(menus, "Move between buttons", [InputMap.FocusUp, InputMap.FocusDown, InputMap.FocusLeft, InputMap.FocusRight], "Point", "left stick");
        Bound(menus, "Press the button", [InputMap.Submit, InputMap.PointerPress]);
        Bound(menus, "Hero choice: previous / next", [Content.Scenes.MainMenuScene.PreviousHeroShortcut, Content.Scenes.MainMenuScene.NextHeroShortcut]);
        Bound(menus, "Hero choice: confirm", [Content.Scenes.MainMenuScene.ConfirmShortcut]);
        Bound(menus, "Back", [InputMap.Back]);
        Bound(menus, "Full screen on / off", [InputMap.FullScreen]);

        // The duel: the fighting components as the game makes them, so their own binding fields are read.
        const ControlsSection duel = ControlsSection.Duel;
        var melee = new ShurikenMeleeInput();
        var mover = new PlayerController();
        var camera = new Combat.GameplayCamera();
        rows.Add(new ControlRow(duel, "Move", MoveKeys(), "", "Left stick", []));
        rows.Add(new ControlRow(duel, "Turn the camera", "", "Move the mouse", "Right stick", []));
        Bound(duel, "Light attack", [melee.weakAttackInput.ToControl()]);
        Bound(duel, "Heavy attack", [melee.strongAttackInput.ToControl()]);
        Bound(duel, "Block (hold)", [melee.blockInput.ToControl()]);
        Bound(duel, "Throw a shuriken", [melee.shurikenInput.ToControl()]);
        Bound(duel, "Sheathe / draw the weapon", [melee.sheatheInput.ToControl()]);
        Bound(duel, "Dodge roll", [mover.dodgeInput.ToControl()]);
        Bound(duel, "Lock on to the foe", [camera.lockOnInput.ToControl()]);
        Bound(duel, "Locked on: next foe left / right", [camera.switchLeftInput.ToControl(), camera.switchRightInput.ToControl()], "Flick sideways", "Flick the right stick");
        Bound(duel, "Pause / resume", [InputMap.Back]);

        // The training ground: the hero motor's and its camera's own table.
        const ControlsSection training = ControlsSection.TrainingGround;
        rows.Add(new ControlRow(training, "Move", MoveKeys(), "", "Left stick", []));
        Bound(training, "Evade (press a direction twice)", [HeroKeys.StepForward, HeroKeys.StepLeft, HeroKeys.StepBack, HeroKeys.StepRight]);
        Bound(training, "Jump", [InputMap.Jump]);
        Bound(training, "Sprint; hold to look without turning", [HeroKeys.Sprint]);
        Bound(training, "Attack / second attack", [HeroKeys.Attack1, HeroKeys.Attack2]);
        Bound(training, "Walk / sneak", [HeroKeys.Walk, HeroKeys.Sneak]);
        Bound(training, "Draw weapon / next weapon", [HeroKeys.DrawHolster, HeroKeys.NextWeapon]);
        Bound(training, "Climb / fly", [HeroKeys.Climb, HeroKeys.Fly]);
        Bound(training, "Throw", [HeroKeys.Throw]);
        Bound(training, "Pull a lever / push a button", [HeroKeys.PullLever, HeroKeys.PushButton]);
        Bound(training, "Dance (three of them)", [HeroKeys.Dance1, HeroKeys.Dance2, HeroKeys.Dance3]);
        Bound(training, "View: first person / orbit / behind", [HeroKeys.FirstPersonView, HeroKeys.OrbitView, HeroKeys.ThirdPersonView]);
        rows.Add(new ControlRow(training, "Turn and look; zoom", "", "Move the mouse; wheel", "Right stick", []));
        Bound(training, "Back to the menu", [InputMap.Back]);
        return rows;
    }

    // ----- how the table names inputs -----

    /// <summary>The keys of the two movement axes: "W A S D / Arrow keys" as the engine has them.</summary>
    public static string MoveKeys()
    {
        var keys = new List<Key>();
        foreach (var axis in (AxisBinding[])[InputMap.Vertical, InputMap.Horizontal])
        {
            keys.AddRange(axis.Positive);
            keys.AddRange(axis.Negative);
        }
        Key[] wasd = [Key.W, Key.A, Key.S, Key.D];
        bool letters = wasd.All(keys.Contains);
        bool arrows = Arrows.All(keys.Contains);
        return Join(keys.Select(k => letters && wasd.Contains(k) ? "W A S D" : arrows && Arrows.Contains(k) ? "Arrow keys" : KeyName(k)));
    }

    // Four arrows, or the whole d-pad, read better as one name.
    private static readonly Key[] Arrows = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];
    private static readonly GamepadButton[] DPad = [GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight];

    public static string Keys(params ControlBinding[] bindings)
    {
        var keys = bindings.SelectMany(b => b.Keys).ToList();
        bool arrows = Arrows.All(keys.Contains);
        return Join(keys.Select(k => arrows && Arrows.Contains(k) ? "Arrow keys" : KeyName(k)));
    }

    public static string Mice(params ControlBinding[] bindings) => Join(bindings.SelectMany(b => b.MouseButtons).Select(MouseName));

    public static string Pads(params ControlBinding[] bindings)
    {
        var pads = bindings.SelectMany(b => b.PadButtons).ToList();
        bool dpad = DPad.All(pads.Contains);
        return Join(pads.Select(p => dpad && DPad.Contains(p) ? "D-pad" : PadName(p)));
    }

    public static string Join(IEnumerable<string> names) => string.Join(" / ", names.Distinct());

    private static string Join2(string a, string b) => a.Length == 0 ? b : b.Length == 0 ? a : a + ", " + b;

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
