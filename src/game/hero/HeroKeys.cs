using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The keys and mouse buttons the hero motor and its camera read, by what they do. The motor's movement axes and
/// its jump are the engine's own (<see cref="InputMap"/>). The controls screen lists these same bindings; those with an
/// id can be rebound (the evade steps follow the movement keys, so they keep theirs).
/// </summary>
public static class HeroKeys
{
    /// <summary>Held: the mouse looks without turning the hero; pressed: sprint.</summary>
    public static readonly ControlBinding Sprint = new([Key.LeftShift], id: "HeroSprint");
    public static readonly ControlBinding Attack1 = new([], [MouseButton.Left], id: "HeroAttack1");
    public static readonly ControlBinding Attack2 = new([], [MouseButton.Right], id: "HeroAttack2");

    // A quick second press of a direction evades that way.
    public static readonly ControlBinding StepForward = new([Key.W]);
    public static readonly ControlBinding StepBack = new([Key.S]);
    public static readonly ControlBinding StepLeft = new([Key.A]);
    public static readonly ControlBinding StepRight = new([Key.D]);

    public static readonly ControlBinding NextWeapon = new([Key.Q], id: "HeroNextWeapon");
    public static readonly ControlBinding DrawHolster = new([Key.C], id: "HeroDrawHolster");
    public static readonly ControlBinding Fly = new([Key.Z], id: "HeroFly");
    public static readonly ControlBinding Climb = new([Key.E], id: "HeroClimb");
    public static readonly ControlBinding Walk = new([Key.X], id: "HeroWalk");
    public static readonly ControlBinding Sneak = new([Key.V], id: "HeroSneak");
    public static readonly ControlBinding Dance1 = new([Key.H], id: "HeroDance1");
    public static readonly ControlBinding Dance2 = new([Key.J], id: "HeroDance2");
    public static readonly ControlBinding Dance3 = new([Key.K], id: "HeroDance3");
    public static readonly ControlBinding PullLever = new([Key.L], id: "HeroPullLever");
    public static readonly ControlBinding PushButton = new([Key.P], id: "HeroPushButton");
    public static readonly ControlBinding Throw = new([Key.G], id: "HeroThrow");

    // The camera rig's views.
    public static readonly ControlBinding FirstPersonView = new([Key.Alpha1], id: "HeroFirstPersonView");
    public static readonly ControlBinding OrbitView = new([Key.Alpha2], id: "HeroOrbitView");
    public static readonly ControlBinding ThirdPersonView = new([Key.Alpha3], id: "HeroThirdPersonView");
}
