namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The state and parameter names the kit plays on a fighter's animator. A fighter controller (see
/// <see cref="FighterControllerBuilder"/>) has these states; a missing one is warned about once and skipped.
/// Attack states carry the animation events <see cref="OpenHitWindowEvent"/>, <see cref="CloseHitWindowEvent"/>
/// and <see cref="AttackEndEvent"/>, which the melee manager receives.
/// </summary>
public static class CombatAnimator
{
    public const string LocomotionState = "Locomotion";
    public const string BlockState = "Block";
    public const string BlockHitState = "BlockHit";
    public const string HitLightState = "HitLight";
    public const string HitHeavyState = "HitHeavy";
    public const string KnockDownState = "KnockDown";
    public const string DeathState = "Death";
    public const string DodgeState = "Dodge";
    public const string RecoilState = "Recoil";
    public const string CelebrateState = "Celebrate";

    /// <summary>Weak and strong combo steps: "Weak0", "Weak1", "Weak2", "Strong0"...</summary>
    public static readonly string[] WeakStates = ["Weak0", "Weak1", "Weak2"];
    public static readonly string[] StrongStates = ["Strong0", "Strong1", "Strong2"];

    /// <summary>Float parameters of the locomotion blend: speed along the facing and sideways, metres per second.</summary>
    public const string Forward = "Forward";
    public const string Right = "Right";
    public const string Blocking = "Blocking";
    public const string Dead = "Dead";

    public const string OpenHitWindowEvent = "OnHitWindowOpen";
    public const string CloseHitWindowEvent = "OnHitWindowClose";
    public const string AttackEndEvent = "OnAttackEnd";
    public const string FootstepEvent = "OnFootstep";
}
