using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The hero's fighting input with the shuriken throw: in every frame in which melee input is allowed, after the
/// attacks and the block, a press of the throw input with the cool-down over, stamina to spare and an empty right
/// hand plays the throw and, half a second later, spawns a shuriken at the throw's start point along the hero's
/// facing. The cool-down only runs in frames in which melee input is allowed.
/// </summary>
public class ShurikenMeleeInput : MeleeInput
{
    public const float CoolDown = 1.25f;
    public const float TimerRestart = 100f;
    public const string ShurikenTrigger = "Shuriken";
    public const string ShurikenBool = "IsShurikenThrow";

    public bool isShurikenThrow;

    /// <summary>The throw: key "Alpha1" (the strong attack's key too), the pad's right trigger, on-screen button "TR".</summary>
    public static readonly ControlBinding ThrowBinding = new([Key.Alpha1], pad: [GamepadButton.RightTrigger], id: "Throw", screen: "TR");

    public ControlBinding shurikenInput = ThrowBinding;

    /// <summary>Seconds since the last throw, counted in frames in which melee input is allowed.</summary>
    public float shurikenTimeDelay;

    public Template? shuriken;
    public Transform? shurikenStartPosition;
    public WaitForSeconds throwingDelay = new(0.5f);

    public override void ThrowShuriken()
    {
        if (animator is null || meleeManager is null) return;
        if (shurikenTimeDelay >= CoolDown && Input.GetDown(shurikenInput) && MeleeAttackStaminaConditions()
            && (meleeManager.rightWeapon is null || !meleeManager.rightWeapon.isEquipped))
        {
            shurikenTimeDelay = 0;
            isShurikenThrow = true;
            animator.SetTrigger(ShurikenTrigger);
            animator.SetBool(ShurikenBool, isShurikenThrow);
            StartRoutine(ThrowShurikenToEnemy());
        }
        if (shurikenTimeDelay > TimerRestart) shurikenTimeDelay = 0;
        shurikenTimeDelay += Time.DeltaTime;
    }

    protected override void OnMeleeInputNotAllowed() => isShurikenThrow = false;

    public IEnumerator<Wait> ThrowShurikenToEnemy()
    {
        yield return throwingDelay;
        if (shuriken is null || shurikenStartPosition is null) yield break;
        Instantiate(shuriken, shurikenStartPosition.Position, Transform.LocalRotation);
    }
}
