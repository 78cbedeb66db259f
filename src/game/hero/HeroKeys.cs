using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The keys and mouse buttons the hero motor and its camera read, by what they do. The motor's movement axes and
/// its jump are the engine's own (<see cref="InputMap"/>). The controls screen lists these same bindings.
/// </summary>
public static class HeroKeys
{
    /// <summary>Held: the mouse looks without turning the hero; pressed: sprint.</summary>
    public static readonly ControlBinding Sprint = new([Key.LeftShift]);
    public static readonly ControlBinding Attack1 = new([], [MouseButton.Left]);
    public static readonly ControlBinding Attack2 = new([], [MouseButton.Right]);

    // A quick second press of a direction evades that way.
    public static readonly ControlBinding StepForward = new([Key.W]);
    public static readonly ControlBinding StepBack = new([Key.S]);
    public static readonly ControlBinding StepLeft = new([Key.A]);
    public static readonly ControlBinding StepRight = new([Key.D]);

    public static readonly ControlBinding NextWeapon = new([Key.Q]);
    public static readonly ControlBinding DrawHolster = new([Key.C]);
    public static readonly ControlBinding Fly = new([Key.Z]);
    public static readonly ControlBinding Climb = new([Key.E]);
    public static readonly ControlBinding Walk = new([Key.X]);
    public static readonly ControlBinding Sneak = new([Key.V]);
    public static readonly ControlBinding Dance1 = new([Key.H]);
    public static readonly ControlBinding Dance2 = new([Key.J]);
    public static readonly ControlBinding Dance3 = new([Key.K]);
    public static readonly ControlBinding PullLever = new([Key.L]);
    public static readonly ControlBinding PushButton = new([Key.P]);
    public static readonly ControlBinding Throw = new([Key.G]);

    // The camera rig's views.
    public static readonly ControlBinding FirstPersonView = new([Key.Alpha1]);
    public static readonly ControlBinding OrbitView = new([Key.Alpha2]);
    public static readonly ControlBinding ThirdPersonView = new([Key.Alpha3]);
}
