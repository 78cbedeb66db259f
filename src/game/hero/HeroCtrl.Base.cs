using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The Base state: on foot, no weapon in the hand. Walking itself is root motion; this step drives the gait and
/// action bools, jumps, turns, lands, opens the way to Combat, Fly and Climb, watches double taps for evades
/// and starts the ragdoll after a long fall.
/// </summary>
public sealed partial class HeroCtrl
{
    private void _Base()
    {
        // 1. Action keys: the first row that holds.
        if (doNextWeapon && canNextWeapon) StartRoutine(NextWeapon());
        else if (doCombat && canDrawHolster)
        {
            if (weaponState == WeaponState.None) return;
            Draw();
        }
        else if (doDance1) Dance(1);
        else if (doDance2) Dance(2);
        else if (doDance3) Dance(3);
        else if (doPullLever) a!.SetBool("Pull", true);
        else if (doPushButton) a!.SetBool("Push", true);
        else if (doThrow) a!.SetBool("Throw", true);
        else if (doFly)
        {
            if (!canFly) return;
            TakeOff();
        }
        else if (doClimb)
        {
            if (!canClimb) return;
            CheckClimb();
            if (climbState != ClimbState.None && SwapController(animCtrl.climb))
            {
                StartRoutine(JustHolster());
                baseState = BaseState.Climb;
            }
        }

        // 2. Evade watcher.
        if (canEvade && !isDoubleTap) StartDoubleTap();

        // 3. Ragdoll after a long fall, judged on the previous step's snapshot.
        if (canRagdoll)
        {
            if (st.IsTag("Fall") && a!.Enabled)
            {
                if (st.NormalizedTime > startRagTime && !a.IsInTransition(0)) StartRagdoll();
            }
            else if (startRagdoll) StartRagdoll();
        }

        // 4.
        RefreshState();

        if (grounded) BaseGrounded();
        else BaseAirborne();

        // 7. Clean-up once the animator has entered the states the bools asked for.
        if (a!.IsInTransition(0)) return;
        if (st.IsTag("Jump") || st.IsTag("LedgeJump")) a.SetBool("Jump", false);
        else if (st.IsTag("Dance")) a.SetBool("Dance", false);
        else if (st.IsTag("Action"))
        {
            a.SetBool("Pull", false);
            a.SetBool("Push", false);
            a.SetBool("Throw", false);
        }
        else if (st.IsTag("StandUp"))
        {
            a.SetInteger("RandomM", 3);
            a.SetBool("StandUp", false);
        }
        if ((st.IsName("PunchCombo.Punch1") && st.NormalizedTime > 0.7f && !doAtk1) || st.IsName("PunchCombo.Punch2"))
            a.SetBool("Attack1", false);
        if ((st.IsName("KickCombo.Kick1") && st.NormalizedTime > 0.7f && !doAtk2) || st.IsName("KickCombo.Kick2"))
            a.SetBool("Attack2", false);
        CleanUpEvadeAndWallRun();
    }

    private void BaseGrounded()
    {
        var an = a!;
        // 5.1 Jump.
        if (doJumpDown && canJump && !st.IsTag("Jump") && !st.IsTag("Land"))
        {
            an.SetBool("Jump", true);
            if (!st.IsTag("LedgeJump")) rb.Velocity = hero.Up * jumpHeight;
        }
        // 5.2 Horizontal movement on the ground is root motion alone.
        if (!rb.IsKinematic) rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
        // 5.3
        if (canRotate && !doLShift) MouseTurn();
        // 5.4 Punches and kicks: these need a weapon selected (it stays in its holster).
        if (weaponState != WeaponState.None)
        {
            if (doAtk1Down && !st.IsName("PunchCombo.Punch1")) Attack("Attack1");
            else if (doAtk2Down && !st.IsName("KickCombo.Kick1")) Attack("Attack2");
        }
        // 5.5 Gait toggles.
        if (doWalk) Gait("Walking", st.IsName("WalkTree.TreeW"));
        else if (doSprint) Gait("Sprinting", st.IsName("SprintTree.TreeS"));
        else if (doSneak) Gait("Sneaking", st.IsName("SneakTree.TreeSn"));
        // 5.6
        WallGround();
        // 5.7
        an.SetBool("Balancing", groundHit.Collider is not null && groundHit.Layer == ClimbLayer);
        // 5.8 Landing gate.
        LandingGate();
    }

    private void BaseAirborne()
    {
        AirTimer();
        if (canRotate) MouseTurn();
        WallRun();
        if (jumpOffNext)
        {
            a!.SetBool("Jump", true);
            jumpOffNext = false;
        }
    }

    // ----- pieces the Combat step shares -----

    /// <summary>On the ground: "CanLand" true resets the timer; otherwise it counts until 0.4 s and opens the gate.</summary>
    private void LandingGate()
    {
        if (a!.GetBool("CanLand")) groundTime = 0f;
        else
        {
            groundTime += Time.DeltaTime;
            if (groundTime >= 0.4f) a.SetBool("CanLand", true);
        }
    }

    /// <summary>In the air: the timer counts up to a little over 0.3 s; "CanLand" opens after 0.2 s of air time.</summary>
    private void AirTimer()
    {
        if (groundTime > 0.3f) return;
        groundTime += Time.DeltaTime;
        a!.SetBool("CanLand", groundTime >= 0.2f);
    }

    private void Attack(string attack)
    {
        a!.SetBool(attack, true);
        a.SetBool("Walking", false);
        a.SetBool("Sprinting", false);
        a.SetBool("Sneaking", false);
    }

    /// <summary>A gait key toggles its gait off when it already plays, else on with the other two off.</summary>
    private void Gait(string gait, bool playing)
    {
        var an = a!;
        if (playing) { an.SetBool(gait, false); return; }
        an.SetBool("Walking", gait == "Walking");
        an.SetBool("Sprinting", gait == "Sprinting");
        an.SetBool("Sneaking", gait == "Sneaking");
    }

    private void CleanUpEvadeAndWallRun()
    {
        var an = a!;
        if (st.IsTag("Evade"))
        {
            an.SetBool("Evade_F", false);
            an.SetBool("Evade_B", false);
            an.SetBool("Evade_L", false);
            an.SetBool("Evade_R", false);
        }
        if (st.IsTag("WallRun") && grounded) ClearWallRun();
    }

    private void Dance(int which)
    {
        a!.SetBool("Dance", true);
        a.SetInteger("RandomM", which);
    }

    /// <summary>
    /// Z: take off. Without a fly controller the hero would stay in Base with gravity off and drift upward
    /// for good, so the take-off is refused (and reported once) instead.
    /// </summary>
    private void TakeOff()
    {
        if (animCtrl.fly is null)
        {
            ReportOnce("fly", $"Hero '{Name}' has no fly controller; it cannot take off.");
            return;
        }
        rb.UseGravity = false;
        a!.SetBool("Jump", true);
        rb.Velocity = Vector3.UnitY * 5f;
        SwapController(animCtrl.fly);
        StartRoutine(JustHolster());
        baseState = BaseState.Fly;
    }

    // ----- evades -----

    /// <summary>
    /// Starts the evade watcher. When no direction key went down it would end at once having changed nothing,
    /// so it is not started at all then: the watcher is asked for at every step and must cost nothing.
    /// </summary>
    private void StartDoubleTap()
    {
        if ((doFwd && !is2Fwd) || (doBack && !is2Back) || (doLeft && !is2Left) || (doRight && !is2Right))
            StartRoutine(DoubleTap(doubleTapSpeed, 1f));
    }

    /// <summary>Follows one direction's double tap at a time; runs its first step inside the physics step that started it.</summary>
    public IEnumerator<Wait> DoubleTap(float tapSpeed, float coolDown)
    {
        isDoubleTap = true;
        IEnumerator<Wait>? direction =
            doFwd && !is2Fwd ? DoubleForward(tapSpeed, coolDown) :
            doBack && !is2Back ? DoubleBack(tapSpeed, coolDown) :
            doLeft && !is2Left ? DoubleLeft(tapSpeed, coolDown) :
            doRight && !is2Right ? DoubleRight(tapSpeed, coolDown) : null;
        if (direction is null)
        {
            isDoubleTap = false;
            yield break;
        }
        yield return StartRoutine(direction);
        isDoubleTap = false;
    }

    public IEnumerator<Wait> DoubleForward(float dTapSpeed, float coolDown) => DoubleDirection(Direction.Forward, dTapSpeed, coolDown);
    public IEnumerator<Wait> DoubleBack(float dTapSpeed, float coolDown) => DoubleDirection(Direction.Back, dTapSpeed, coolDown);
    public IEnumerator<Wait> DoubleLeft(float dTapSpeed, float coolDown) => DoubleDirection(Direction.Left, dTapSpeed, coolDown);
    public IEnumerator<Wait> DoubleRight(float dTapSpeed, float coolDown) => DoubleDirection(Direction.Right, dTapSpeed, coolDown);

    private enum Direction { Forward, Back, Left, Right }

    private static readonly WaitForSeconds FirstTapGap = new(0.1f);
    private static readonly WaitForSeconds TapCheck = new(0.01f);

    /// <summary>The four direction routines differ only in the flag they hold, the key they test and the bool they set.</summary>
    private IEnumerator<Wait> DoubleDirection(Direction d, float dTapSpeed, float coolDown)
    {
        SetWindow(d, true);
        float t = 0f;
        yield return FirstTapGap;
        while (true)
        {
            if (t >= dTapSpeed)
            {
                SetWindow(d, false);
                yield break;
            }
            t += Time.DeltaTime;
            yield return TapCheck;
            if (KeyDown(d))
            {
                a?.SetBool(EvadeBool(d), true);
                yield return new WaitForSeconds(coolDown);
                SetWindow(d, false);
                yield break;
            }
        }
    }

    private void SetWindow(Direction d, bool open)
    {
        switch (d)
        {
            case Direction.Forward: is2Fwd = open; break;
            case Direction.Back: is2Back = open; break;
            case Direction.Left: is2Left = open; break;
            default: is2Right = open; break;
        }
    }

    private bool KeyDown(Direction d) => d switch
    {
        Direction.Forward => doFwd,
        Direction.Back => doBack,
        Direction.Left => doLeft,
        _ => doRight,
    };

    private static string EvadeBool(Direction d) => d switch
    {
        Direction.Forward => "Evade_F",
        Direction.Back => "Evade_B",
        Direction.Left => "Evade_L",
        _ => "Evade_R",
    };

    /// <summary>Allows a jump, forbids it after <paramref name="sec"/> seconds, allows it again after as long. Nothing of the motor starts it.</summary>
    public IEnumerator<Wait> JumpCoolDown(float sec)
    {
        canJump = true;
        yield return new WaitForSeconds(sec);
        canJump = false;
        yield return new WaitForSeconds(sec);
        canJump = true;
    }
}
