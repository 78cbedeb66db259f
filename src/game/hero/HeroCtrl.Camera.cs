namespace Gatebreaker.Game.Hero;

/// <summary>
/// What the camera rig sees of the motor: it reads the movement axes <see cref="h"/> and <see cref="v"/> and
/// switches mouse turning through <see cref="canRotate"/>; nothing else of the game reads the motor.
/// </summary>
public sealed partial class HeroCtrl
{
    /// <summary>The result of the latest ground probe.</summary>
    public bool Grounded => grounded;
}
