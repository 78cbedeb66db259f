namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The fighting controls of the player's fighter, each by what it does, with its defaults on the keyboard and mouse,
/// the pad and the on-screen buttons (the names an <see cref="OnScreenButton"/> reports under). The fighting
/// components' binding fields start as these, and the player's rebindings in <see cref="InputState.Bindings"/> apply
/// to them.
/// </summary>
public static class FightBindings
{
    public static readonly ControlBinding WeakAttack = new([Key.J], [MouseButton.Left], [GamepadButton.West], "LightAttack", "Attack");
    public static readonly ControlBinding StrongAttack = new([Key.Alpha1, Key.K, Key.E], [MouseButton.Middle], [GamepadButton.North], "HeavyAttack", "StrongAttack");
    public static readonly ControlBinding Block = new([Key.L, Key.Q], [MouseButton.Right], [GamepadButton.LeftShoulder], "Block", "Block");

    /// <summary>Puts the weapon away and draws it again (an empty hand fights with fists and feet).</summary>
    public static readonly ControlBinding Sheathe = new([Key.R], pad: [GamepadButton.RightShoulder], id: "Sheathe", screen: "Sheathe");

    public static readonly ControlBinding Dodge = new([Key.Space], pad: [GamepadButton.South], id: "Dodge", screen: "Dodge");
    public static readonly ControlBinding LockOn = new([Key.Tab, Key.F], pad: [GamepadButton.RightStick], id: "LockOn", screen: "LockOn");

    // Locked on: the next foe to the left or the right (a flick of the mouse or the right stick does it too).
    public static readonly ControlBinding SwitchLeft = new([Key.Z], id: "LockOnLeft");
    public static readonly ControlBinding SwitchRight = new([Key.C], id: "LockOnRight");
}
