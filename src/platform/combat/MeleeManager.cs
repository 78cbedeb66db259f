using System.Numerics;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Combat;

/// <summary>Which attack objects strike in a move.</summary>
public enum AttackLimb { Right = 0, Left = 1, Both = 2 }

/// <summary>One step of a combo: how hard it lands compared with the weapon's record, and its timing fallback.</summary>
public sealed class AttackMove
{
    public float damageMultiplier = 1f;
    public HitReaction reaction = HitReaction.Light;
    public float staminaCost = 10f;
    public AttackLimb limb = AttackLimb.Right;
    /// <summary>
    /// Seconds of wind-up, of the open window and of recovery, used only when the animator has no state for the
    /// move (then no animation events arrive); with a state, its events decide.
    /// </summary>
    public float windUp = 0.25f, active = 0.15f, recovery = 0.18f;

    public float Length => windUp + active + recovery;
}

/// <summary>
/// The fighter's weapons and attacks: weak and strong combos of three steps, each paid in stamina, with the
/// hit window opened and closed by the attack state's animation events. A press during an attack is kept for
/// <see cref="comboBuffer"/> seconds and chains the next step when the attack ends. While the window is open,
/// the striking objects' hit volumes strike each fighter once; the blow goes through the target's guard,
/// freezes both fighters for the weapon's hit-pause and shoves the target. A blow that meets a guard, or a
/// weapon that meets a wall, recoils.
/// </summary>
public class MeleeManager : Behaviour
{
    public MeleeWeapon? rightWeapon;
    public MeleeWeapon? leftWeapon;
    /// <summary>Fists, feet, a shield rim: strike when no weapon is in that hand.</summary>
    public List<MeleeAttackObject> members = new(2);

    /// <summary>
    /// Where the weapons rest while sheathed (on the back, at the hip); with none a sheathed weapon stays where it
    /// is, only unequipped. See <see cref="SetSheathed"/>.
    /// </summary>
    public Transform? rightSheath, leftSheath;

    public AttackMove[] weakAttacks = [new(), new(), new() { damageMultiplier = 1.3f, reaction = HitReaction.Heavy }];
    public AttackMove[] strongAttacks =
    [
        new() { damageMultiplier = 1.8f, reaction = HitReaction.Heavy, staminaCost = 22, windUp = 0.45f, active = 0.18f, recovery = 0.3f },
        new() { damageMultiplier = 1.8f, reaction = HitReaction.Heavy, staminaCost = 22, windUp = 0.45f, active = 0.18f, recovery = 0.3f },
        new() { damageMultiplier = 2.4f, reaction = HitReaction.KnockDown, staminaCost = 26, windUp = 0.5f, active = 0.2f, recovery = 0.35f },
    ];

    /// <summary>
    /// The space a swing sweeps in front of the fighter, in its own space; it strikes along with the weapon's
    /// volumes, so a blow's reach is the fighter's setting and does not hang on the exact path of the animated blade.
    /// A radius of zero leaves only the weapon's volumes.
    /// </summary>
    public HitVolume swingVolume;

    /// <summary>
    /// Shortest wind-up, seconds from the press to the hit window: an attack state whose window opens sooner plays
    /// its wind-up slower (0 keeps the animation's own). The AI sets it from the difficulty.
    /// </summary>
    public float minWindUp;
    /// <summary>Multiplies the damage of this fighter's blows (the AI sets it from the difficulty).</summary>
    public float damageDealt = 1f;

    /// <summary>Seconds of the playing swing's wind-up (after <see cref="minWindUp"/>); a watcher's time to read it.</summary>
    public float WindUpLength { get; private set; }

    /// <summary>Seconds a press during an attack is kept to chain the next step.</summary>
    public float comboBuffer = 0.2f;
    /// <summary>Seconds after an attack within which a new one continues the combo rather than starting it again.</summary>
    public float comboResetTime = 0.5f;
    /// <summary>Layers of the bodies blows strike.</summary>
    public int hitLayers = LayerMask.AllLayers;
    /// <summary>Layers of the walls a swing can bounce off (none by default).</summary>
    public int wallLayers = LayerMask.None;
    /// <summary>Seconds a recoil holds the attacker.</summary>
    public float recoilTime = 0.32f;
    /// <summary>Hit-pause bounds, seconds: weapon weights map into this range.</summary>
    public float minHitPause = 0.04f, maxHitPause = 0.1f;

    // ----- state -----
    public bool isAttacking;
    public bool isStrongAttack;
    /// <summary>The combo step playing (0 to 2).</summary>
    public int comboIndex;
    public bool hitWindowOpen;

    /// <summary>
    /// The swing is in its wind-up, the pose a watcher reads as a blow coming: attacking, its hit window not yet
    /// open. Read-only; what a player's eyes may take from this fighter's attack.
    /// </summary>
    public bool ShowsWindUp => isAttacking && !hitWindowOpen && !_windowOpened;

    /// <summary>Raised when a swing starts (the wind-up), with whether it is strong.</summary>
    public CombatEvent<bool> onAttackStarted = new();
    /// <summary>Raised when the fighter's blow is settled on a target.</summary>
    public CombatEvent<HitEvent> onHitDealt = new();
    /// <summary>Raised on a recoil off a guard (0) or a wall (1).</summary>
    public CombatEvent<int> onRecoil = new();

    private Character? _character;
    private IMeleeFighter? _fighter;
    private FighterMotor? _motor;
    private CombatSystem? _system;
    private readonly List<Character> _struck = new(4);
    private readonly List<Character> _overlaps = new(8);
    private readonly DamageRecord _blow = new();
    private readonly Vector3[] _lastVolume = new Vector3[8];
    private bool _haveLast;
    private float _buffered = -1; // seconds left on a buffered press
    private bool _bufferedStrong;
    private float _sinceAttack = 99f, _attackClock;
    private bool _eventDriven, _windowOpened;
    private AttackMove? _move;

    public Character? character => _character;

    protected internal override void Awake()
    {
        _character = GetComponent<Character>();
        _fighter = GetComponent<IMeleeFighter>();
        _motor = GetComponent<FighterMotor>();
        _system = Engine.GetSystem<CombatSystem>();
        onAttackStarted.Log = onHitDealt.Log = onRecoil.Log = Log;
        onSheathe.Log = Log;
        if (rightWeapon is null || leftWeapon is null)
        {
            // Weapons built under the fighter are found when content did not name them.
            var found = new List<MeleeWeapon>(2);
            GameObject.GetComponentsInChildren(found);
            foreach (var w in found)
            {
                if (rightWeapon is null && w != leftWeapon) rightWeapon = w;
                else if (leftWeapon is null && w != rightWeapon) leftWeapon = w;
            }
        }
    }

    // ----- sheathe and draw -----

    /// <summary>The right-hand weapon is put away: the fighter fights with its members (fists, feet).</summary>
    public bool isSheathed => rightWeapon is { isEquipped: false };

    /// <summary>Raised when the weapons are put away (true) or drawn again (false).</summary>
    public CombatEvent<bool> onSheathe = new();

    private Transform? _rightGrip, _leftGrip;
    private Vector3 _rightGripPos, _leftGripPos;
    private Quaternion _rightGripRot, _leftGripRot;

    /// <summary>Puts the weapon away or draws it, unless an attack is playing.</summary>
    public bool ToggleSheathe() => rightWeapon is not null && SetSheathed(!isSheathed);

    /// <summary>
    /// Sheathes (unequips the weapons in both hands and hangs them on their sheaths) or draws them back into the
    /// hands. Refused during an attack or without a right-hand weapon; returns whether the state changed.
    /// </summary>
    public bool SetSheathed(bool sheathed)
    {
        if (rightWeapon is null || isSheathed == sheathed || isAttacking) return false;
        Hang(rightWeapon, rightSheath, sheathed, ref _rightGrip, ref _rightGripPos, ref _rightGripRot);
        if (leftWeapon is not null) Hang(leftWeapon, leftSheath ?? rightSheath, sheathed, ref _leftGrip, ref _leftGripPos, ref _leftGripRot);
        onSheathe.Invoke(sheathed);
        return true;
    }

    private static void Hang(MeleeWeapon w, Transform? sheath, bool sheathed, ref Transform? grip, ref Vector3 pos, ref Quaternion rot)
    {
        w.isEquipped = !sheathed;
        w.isActive = false;
        var t = w.Transform;
        if (sheathed)
        {
            if (sheath is null || t.Parent == sheath) return;
            grip = t.Parent;
            pos = t.LocalPosition;
            rot = t.LocalRotation;
            t.SetParent(sheath, worldPositionStays: false);
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }
        else if (grip is not null)
        {
            t.SetParent(grip, worldPositionStays: false);
            t.LocalPosition = pos;
            t.LocalRotation = rot;
            grip = null;
        }
    }

    /// <summary>The move an attack of this kind would play next: the following combo step, or the first.</summary>
    public AttackMove NextMove(bool strong)
    {
        var list = strong ? strongAttacks : weakAttacks;
        bool chain = (isAttacking || _sinceAttack < comboResetTime) && strong == isStrongAttack;
        return list[chain ? (comboIndex + 1) % list.Length : 0];
    }

    /// <summary>Whether the stamina covers the next attack of this kind.</summary>
    public bool CanPayAttack(bool strong) => _character is null || _character.HasStamina(NextMove(strong).staminaCost);

    /// <summary>
    /// An attack press. Starts the next step at once when free (the wind-up shows in this frame), keeps it for the
    /// combo buffer when an attack is playing, refuses when reeling, dead or out of stamina.
    /// </summary>
    public bool Attack(bool strong)
    {
        var c = _character;
        if (c is not null && (c.isDead || !c.CanAct)) return false;
        if (_motor is { IsDodging: true }) return false;
        if (isAttacking)
        {
            _buffered = comboBuffer;
            _bufferedStrong = strong;
            return true;
        }
        return StartAttack(strong, chain: _sinceAttack < comboResetTime && strong == isStrongAttack);
    }

    private bool StartAttack(bool strong, bool chain)
    {
        var list = strong ? strongAttacks : weakAttacks;
        if (list.Length == 0) return false;
        int index = chain ? (comboIndex + 1) % list.Length : 0;
        var move = list[index];
        if (_character is not null && !_character.SpendStamina(move.staminaCost)) return false;
        if (_character is not null) _character.isBlocking = false;
        comboIndex = index;
        isStrongAttack = strong;
        isAttacking = true;
        hitWindowOpen = false;
        _windowOpened = false;
        _move = move;
        _attackClock = 0;
        _struck.Clear();
        _buffered = -1;
        var states = strong ? CombatAnimator.StrongStates : CombatAnimator.WeakStates;
        string state = states[Math.Min(index, states.Length - 1)];
        var a = _character?.animator;
        _eventDriven = a is not null && a.IsActiveAndEnabled && HasState(a, state);
        if (_eventDriven)
        {
            a!.CrossFade(state, 0.06f);
            float natural = NaturalWindUp(a, state);
            WindUpLength = MathF.Max(natural, minWindUp);
            if (natural > 0 && natural < minWindUp) SlowWindUp(natural / minWindUp);
        }
        else WindUpLength = MathF.Max(move.windUp, minWindUp);
        onAttackStarted.Invoke(strong);
        return true;
    }

    /// <summary>Seconds from an attack state's start to its hit window opening, at the state's own speed; 0 when it has no window.</summary>
    private static float NaturalWindUp(Animator a, string state)
    {
        var s = a.Controller!.Layers[0].FindState(state)!;
        if (s.Motion is not AnimationClip clip || !(s.Speed > 0)) return 0;
        var events = s.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].FunctionName == CombatAnimator.OpenHitWindowEvent) return events[i].NormalizedTime * clip.Length / s.Speed;
        return 0;
    }

    private bool _slowed;

    private void SlowWindUp(float speed)
    {
        _slowed = true;
        _character?.SetAnimatorSpeed(speed);
    }

    /// <summary>The wind-up is over (or broken off): the animator plays at its own pace again.</summary>
    private void EndSlowWindUp()
    {
        if (!_slowed) return;
        _slowed = false;
        _character?.SetAnimatorSpeed(1f);
    }

    private static bool HasState(Animator a, string state)
    {
        var c = a.Controller;
        return c is not null && c.Layers.Count > 0 && c.Layers[0].FindState(state) is not null;
    }

    /// <summary>Breaks off a swing (a dodge, a hit): the window closes and nothing chains.</summary>
    public void CancelAttack()
    {
        EndSlowWindUp();
        if (!isAttacking) return;
        CloseWindow();
        isAttacking = false;
        _buffered = -1;
        _sinceAttack = 0;
    }

    // ----- animation events of the attack states -----

    public void OnHitWindowOpen(float _)
    {
        if (!isAttacking) return;
        EndSlowWindUp();
        hitWindowOpen = true;
        _windowOpened = true;
        _haveLast = false;
        SetActive(true);
    }

    public void OnHitWindowClose(float _) => CloseWindow();

    public void OnAttackEnd(float _)
    {
        EndSlowWindUp();
        if (!isAttacking) return;
        CloseWindow();
        isAttacking = false;
        _sinceAttack = 0;
        if (_buffered > 0)
        {
            bool strong = _bufferedStrong;
            _buffered = -1;
            if (!StartAttack(strong, chain: strong == isStrongAttack)) ReturnToLocomotion();
        }
        else ReturnToLocomotion();
    }

    private void ReturnToLocomotion()
    {
        if (_eventDriven && _character?.animator is { } a && !(_character?.isDead ?? false)) a.CrossFade(CombatAnimator.LocomotionState, 0.15f);
    }

    private void CloseWindow()
    {
        if (!hitWindowOpen) { SetActive(false); return; }
        hitWindowOpen = false;
        SetActive(false);
    }

    private void SetActive(bool on)
    {
        var limb = _move?.limb ?? AttackLimb.Right;
        if (limb != AttackLimb.Left) { var r = Striker(right: true); if (r is not null) r.isActive = on; }
        if (limb != AttackLimb.Right) { var l = Striker(right: false); if (l is not null) l.isActive = on; }
        if (!on)
        {
            if (rightWeapon is not null) rightWeapon.isActive = false;
            if (leftWeapon is not null) leftWeapon.isActive = false;
            for (int i = 0; i < members.Count; i++) members[i].isActive = false;
        }
    }

    /// <summary>What strikes for a hand: its equipped weapon, else the member for that hand (0 right, 1 left).</summary>
    private MeleeAttackObject? Striker(bool right)
    {
        var w = right ? rightWeapon : leftWeapon;
        if (w is { isEquipped: true } && w.IsActiveAndEnabled) return w;
        int i = right ? 0 : 1;
        return i < members.Count ? members[i] : null;
    }

    // ----- per frame -----

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        var c = _character;
        if (c is { IsHitPaused: true }) return;
        if (_buffered > 0) _buffered -= dt;
        if (!isAttacking) { if (_sinceAttack < 99f) _sinceAttack += dt; return; }
        if (c is not null && (c.isDead || c.ReactionTimeLeft > 0)) { CancelAttack(); return; }
        _attackClock += dt;
        if (_eventDriven)
        {
            // A state change that skipped the end event (a crossfade from elsewhere) must not leave the fighter swinging.
            if (_attackClock > _move!.Length * 3f + WindUpLength + 1f) CancelAttack();
            return;
        }
        // No attack state to play: the move's own timings stand in for its events.
        var m = _move!;
        float windUp = WindUpLength, late = windUp - m.windUp;
        if (!hitWindowOpen && !_windowOpened && _attackClock >= windUp && _attackClock < windUp + m.active) OnHitWindowOpen(0);
        if (hitWindowOpen && _attackClock >= windUp + m.active) OnHitWindowClose(0);
        if (_attackClock >= m.Length + late) OnAttackEnd(0);
    }

    protected internal override void LateUpdate()
    {
        if (!hitWindowOpen || _move is null || _character is { IsHitPaused: true }) return;
        var limb = _move.limb;
        int slot = 0;
        if (limb != AttackLimb.Left && Striker(right: true) is { } r) Strike(r, ref slot);
        if (hitWindowOpen && limb != AttackLimb.Right && Striker(right: false) is { } l) Strike(l, ref slot);
        if (hitWindowOpen && swingVolume.radius > 0) StrikeSwing();
        _haveLast = true;
    }

    private void Strike(MeleeAttackObject obj, ref int slot)
    {
        int n = obj.VolumeCount;
        for (int v = 0; v < n && hitWindowOpen; v++, slot++)
        {
            var (center, radius) = obj.WorldVolume(v);
            bool haveLast = _haveLast && slot < _lastVolume.Length;
            var last = haveLast ? _lastVolume[slot] : center;
            if (slot < _lastVolume.Length) _lastVolume[slot] = center;

            // A wall, not the floor: a blade that grazes the ground on a low swing does not bounce.
            if (wallLayers != 0 && haveLast && Vector3.DistanceSquared(last, center) > 1e-6f
                && Physics.Linecast(last, center, out var wall, wallLayers) && MathF.Abs(wall.Normal.Y) < 0.5f)
            {
                Recoil(1, wall.Point);
                return;
            }

            _overlaps.Clear();
            _system!.OverlapSphere(center, radius, hitLayers, _overlaps);
            // A fast swing can pass through a body between two frames: test the middle too.
            if (haveLast) _system.OverlapSphere((center + last) * 0.5f, radius, hitLayers, _overlaps);
            for (int i = 0; i < _overlaps.Count && hitWindowOpen; i++)
            {
                var target = _overlaps[i];
                if (target == _character || _struck.Contains(target)) continue;
                _struck.Add(target);
                Land(obj, target, center);
            }
        }
    }

    private void StrikeSwing()
    {
        var striker = Striker(right: _move!.limb != AttackLimb.Left);
        if (striker is null) return;
        var center = Transform.TransformPoint(swingVolume.center);
        _overlaps.Clear();
        _system!.OverlapSphere(center, swingVolume.radius, hitLayers, _overlaps);
        for (int i = 0; i < _overlaps.Count && hitWindowOpen; i++)
        {
            var target = _overlaps[i];
            if (target == _character || _struck.Contains(target)) continue;
            _struck.Add(target);
            Land(striker, target, striker.WorldVolume(striker.VolumeCount - 1).center);
        }
    }

    private void Land(MeleeAttackObject obj, Character target, Vector3 contact)
    {
        var move = _move!;
        obj.damage.CopyTo(_blow);
        _blow.damageValue = obj.damage.damageValue * move.damageMultiplier * damageDealt * target.damageTaken;
        _blow.reaction = (HitReaction)Math.Max((int)move.reaction, (int)obj.damage.reaction);
        _blow.strongAttack = isStrongAttack || obj.damage.strongAttack;
        _blow.staminaCost = obj.damage.staminaCost * move.damageMultiplier;
        _blow.sender = GameObject;
        float weight = obj is MeleeWeapon w ? w.weight : 0.6f;
        _blow.hitPause = Math.Clamp(0.04f + 0.03f * weight * (isStrongAttack ? 1.5f : 1f), minHitPause, maxHitPause);
        _blow.pushBack = obj.damage.pushBack * (isStrongAttack ? 1.8f : 1f) * MathF.Max(0.6f, weight);
        _blow.hitPoint = ContactPoint(target, contact);

        var from = Transform.Position;
        var targetFighter = target.GetComponent<IMeleeFighter>();
        if (targetFighter is not null) targetFighter.OnReceiveAttack(_blow, _fighter);
        else target.ReceiveAttack(_blow, from);
        var outcome = target.LastOutcome;
        var hit = new HitEvent(target, _blow, outcome);
        if (outcome is HitOutcome.Clean or HitOutcome.GuardBroken)
        {
            _character?.HitPause(_blow.hitPause);
            target.HitPause(_blow.hitPause);
            var away = target.Transform.Position - from;
            away.Y = 0;
            if (away.LengthSquared() > 1e-6f) target.GetComponent<FighterMotor>()?.Push(Vector3.Normalize(away) * _blow.pushBack);
            _system!.RaiseHit(hit);
            onHitDealt.Invoke(hit);
        }
        else if (outcome == HitOutcome.Blocked)
        {
            _character?.HitPause(minHitPause);
            target.HitPause(minHitPause);
            _system!.RaiseHit(hit);
            onHitDealt.Invoke(hit);
            if (_fighter is not null) _fighter.OnRecoil(0);
            else Recoil(0, _blow.hitPoint);
        }
    }

    private static Vector3 ContactPoint(Character target, Vector3 weapon)
    {
        var axis = target.Transform.Position;
        var onAxis = new Vector3(axis.X, Math.Clamp(weapon.Y, axis.Y + 0.3f, axis.Y + target.bodyHeight - 0.1f), axis.Z);
        var d = weapon - onAxis;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return onAxis;
        return onAxis + Vector3.Normalize(d) * target.bodyRadius;
    }

    /// <summary>The swing bounces back: the window closes, the attacker is held for <see cref="recoilTime"/>.</summary>
    public void Recoil(int recoilID, Vector3 point)
    {
        CancelAttack();
        _character?.Stagger(recoilTime);
        _character?.animator?.CrossFade(CombatAnimator.RecoilState, 0.04f);
        onRecoil.Invoke(recoilID);
        if (recoilID == 1) _system?.RaiseWallHit(point);
    }
}
