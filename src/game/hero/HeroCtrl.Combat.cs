using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// Weapons: Q cycles the selection among the weapons whose holster object is assigned, C draws the selected one
/// (entering Combat) and holsters it again. The motor never moves the weapon objects; it only switches their
/// renderers. In Combat the mouse buttons drive the sword chains or shoot; the animator decides which.
/// </summary>
public sealed partial class HeroCtrl
{
    private static readonly WaitForSeconds CycleLock = new(0.3f);
    private static readonly WaitForSeconds DrawHolsterLock = new(2f);

    /// <summary>Per weapon: hand and holster objects, animator bool, draw and holster delays (seconds).</summary>
    private (GameObject? hand, GameObject? holster, string boolName, float drawDelay, float holsterDelay) Weapon(WeaponState w) => w switch
    {
        WeaponState.Sword => (weapons.sword_Hand, weapons.sword_Holster, "Sword", 0.3f, 0.3f),
        WeaponState.Bow => (weapons.bow_Hand, weapons.bow_Holster, "Bow", 0.3f, 0.6f),
        WeaponState.Rifle => (weapons.rifle_Hand, weapons.rifle_Holster, "Rifle", 0.3f, 0.9f),
        WeaponState.Pistol => (weapons.pistol_Hand, weapons.pistol_Holster, "Pistol", 0.2f, 0.6f),
        _ => (null, null, "", 0f, 0f),
    };

    // ----- selection cycle -----

    /// <summary>Advances the selection to the next weapon whose holster object is assigned, or to none after the last.</summary>
    private IEnumerator<Wait> NextWeapon()
    {
        if (baseState != BaseState.Base) yield break;
        canNextWeapon = false;
        weaponState += 1;
        if (weaponState == WeaponState.Sword)
        {
            if (!weapons.sword_Holster.IsAlive()) weaponState += 1;
            else ShowHolstered(WeaponState.Sword);
        }
        if (weaponState == WeaponState.Bow)
        {
            if (!weapons.bow_Holster.IsAlive()) weaponState += 1;
            else ShowHolstered(WeaponState.Bow);
        }
        if (weaponState == WeaponState.Rifle)
        {
            if (!weapons.rifle_Holster.IsAlive()) weaponState += 1;
            else ShowHolstered(WeaponState.Rifle);
        }
        if (weaponState == WeaponState.Pistol)
        {
            if (!weapons.pistol_Holster.IsAlive()) weaponState += 1;
            else ShowHolstered(WeaponState.Pistol);
        }
        if (weaponState > WeaponState.Pistol) weaponState = WeaponState.None;
        if (weaponState == WeaponState.None) ShowHolstered(WeaponState.None);
        yield return CycleLock;
        canNextWeapon = true;
    }

    /// <summary>Every hand renderer off; the shown weapon's holster on and the others off; the quiver with the bow. None: all off.</summary>
    private void ShowHolstered(WeaponState shown)
    {
        SetShown(weapons.sword_Hand, false);
        SetShown(weapons.bow_Hand, false);
        SetShown(weapons.rifle_Hand, false);
        SetShown(weapons.pistol_Hand, false);
        SetShown(weapons.sword_Holster, shown == WeaponState.Sword);
        SetShown(weapons.bow_Holster, shown == WeaponState.Bow);
        SetShown(weapons.rifle_Holster, shown == WeaponState.Rifle);
        SetShown(weapons.pistol_Holster, shown == WeaponState.Pistol);
        SetShown(weapons.bow_Quiver, shown == WeaponState.Bow);
    }

    private static void SetShown(GameObject? obj, bool on)
    {
        if (!obj.IsAlive()) return;
        var r = obj!.GetComponent<Renderer>();
        if (r is not null) r.Enabled = on;
    }

    // ----- draw and holster -----

    /// <summary>The draw of the Base step: after the draw delay the weapon is in the hand; its bool at once; Combat.</summary>
    private void Draw()
    {
        var (hand, holster, boolName, draw, _) = Weapon(weaponState);
        StartRoutine(DrawHolster(draw, RendererOf(hand, "hand"), RendererOf(holster, "holster")));
        a!.SetBool(boolName, true);
        baseState = BaseState.Combat;
    }

    /// <summary>Starts the holster of the selected weapon (hand to body after its holster delay); null for no weapon.</summary>
    private Routine? Holster()
    {
        if (weaponState == WeaponState.None) return null;
        var (hand, holster, _, _, delay) = Weapon(weaponState);
        return StartRoutine(DrawHolster(delay, RendererOf(holster, "holster"), RendererOf(hand, "hand")));
    }

    /// <summary>
    /// The renderer of a weapon object. The scene is meant to give every selected weapon both objects with a
    /// renderer; one that lacks a part gets that part skipped (reported once) instead of the whole step failing.
    /// </summary>
    private Renderer? RendererOf(GameObject? obj, string part)
    {
        var r = obj.IsAlive() ? obj!.GetComponent<Renderer>() : null;
        if (r is null) ReportOnce($"{weaponState} {part}", $"Hero '{Name}': the {weaponState} has no {part} object with a renderer; that part is not shown.");
        return r;
    }

    /// <summary>After <paramref name="sec"/> seconds shows <paramref name="on"/> and hides <paramref name="off"/>; C is locked meanwhile and 2 s after.</summary>
    private IEnumerator<Wait> DrawHolster(float sec, Renderer? on, Renderer? off)
    {
        canDrawHolster = false;
        yield return new WaitForSeconds(sec);
        if (on.IsAlive()) on!.Enabled = true;
        if (off.IsAlive()) off!.Enabled = false;
        yield return DrawHolsterLock;
        canDrawHolster = true;
    }

    /// <summary>Puts the selected weapon away and then clears its bool; the caller sets the new state.</summary>
    private IEnumerator<Wait> JustHolster()
    {
        if (weaponState == WeaponState.None) yield break;
        string boolName = Weapon(weaponState).boolName;
        yield return Holster()!;
        a?.SetBool(boolName, false);
    }

    // ----- the Combat step -----

    private void _Combat()
    {
        var an = a!;
        // 1. Holster.
        if (doCombat && canDrawHolster)
        {
            if (weaponState == WeaponState.None) return;
            Holster();
            an.SetBool(Weapon(weaponState).boolName, false);
            baseState = BaseState.Base;
        }
        // 2.
        if (canEvade && !isDoubleTap) StartDoubleTap();
        // 3.
        RefreshState();
        if (grounded)
        {
            if (doJumpDown && !st.IsTag("Jump") && !st.IsTag("Land"))
            {
                an.SetBool("Jump", true);
                rb.Velocity = hero.Up * jumpHeight;
            }
            if (!rb.IsKinematic) rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
            if (canRotate && !doLShift) MouseTurn();
            if (doAtk1Down && !st.IsTag("Attack1")) Attack("Attack1");
            else if (doAtk2Down && !st.IsTag("Attack2")) Attack("Attack2");
            if (doWalk) Gait("Walking", st.IsTag("WalkTree"));
            else if (doSprint) Gait("Sprinting", st.IsTag("SprintTree"));
            else if (doSneak) Gait("Sneaking", st.IsTag("SneakTree"));
            WallGround();
            LandingGate();
        }
        else
        {
            AirTimer();
            if (canRotate) MouseTurn();
            WallRun();
        }
        // 6.
        if (an.IsInTransition(0)) return;
        if (st.IsTag("Jump") || st.IsTag("LedgeJump")) an.SetBool("Jump", false);
        // 8. A ranged weapon keeps shooting while the left button is held.
        if (st.IsTag("Shoot") && !doAtk1) an.SetBool("Attack1", false);
        // 9-10. The chains go on while the button is held; past 40 % of a slash with it up they end there.
        if (((st.IsName("SwordCombo_L.slash1") || st.IsName("SwordCombo_L.slash2")) && st.NormalizedTime > 0.4f && !doAtk1)
            || st.IsName("SwordCombo_L.slash2.5"))
            an.SetBool("Attack1", false);
        if (((st.IsName("SwordCombo_R.slash3") || st.IsName("SwordCombo_R.slash4")) && st.NormalizedTime > 0.4f && !doAtk2)
            || st.IsName("SwordCombo_R.slash5"))
            an.SetBool("Attack2", false);
        CleanUpEvadeAndWallRun();
    }
}
