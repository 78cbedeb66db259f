using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Combat;

/// <summary>What became of a blow that reached a fighter.</summary>
public enum HitOutcome
{
    /// <summary>Nothing happened: the fighter is dead, dodging, or the blow carried no damage.</summary>
    Ignored,
    /// <summary>Health was taken.</summary>
    Clean,
    /// <summary>The guard held: stamina paid instead of health.</summary>
    Blocked,
    /// <summary>A strong blow the guard's stamina could not pay: the guard breaks, health is taken, the fighter staggers.</summary>
    GuardBroken,
}

/// <summary>
/// A fighting body: health and its two events, stamina, the guard, hit reactions and death. Controllers
/// (the player's melee input, an AI) decide what the body does; this class settles what happens to it.
/// <para>Order of a clean hit: health drops, <see cref="onReceiveDamage"/> runs with the record, and when
/// health reached zero <see cref="onDead"/> runs once, after it. A dead body stays in the scene lying down;
/// it takes no more damage and its events stay silent.</para>
/// <para>Animator states it plays when present: <see cref="CombatAnimator"/>.</para>
/// </summary>
public class Character : Behaviour, Replay.IHashedState
{
    private const float DefaultHealth = 100f;

    // ----- settings -----
    public float maxHealth = DefaultHealth;
    public float currentHealth = DefaultHealth;
    public float maxStamina = 100f;
    public float currentStamina = 100f;
    /// <summary>Stamina regained per second once <see cref="staminaRecoveryDelay"/> has passed since the last spend.</summary>
    public float staminaRecovery = 28f;
    /// <summary>Seconds after spending before stamina starts to come back.</summary>
    public float staminaRecoveryDelay = 0.7f;
    /// <summary>Full width of the guard's arc in front of the fighter, degrees.</summary>
    public float blockArc = 140f;
    /// <summary>Stamina a blocked blow costs per point of its damage (when the blow names no cost of its own).</summary>
    public float blockStaminaPerDamage = 1.2f;
    /// <summary>How much more stamina a strong blow costs a guard than a weak one of the same damage.</summary>
    public float strongBlockFactor = 1.6f;
    /// <summary>Seconds a broken guard stays down.</summary>
    public float guardBreakTime = 1.1f;
    /// <summary>Seconds a flinch, a stagger and a knock-down keep the fighter from acting.</summary>
    public float lightHitTime = 0.35f, heavyHitTime = 0.7f, knockDownTime = 1.6f;
    /// <summary>The body blows strike: a standing capsule of this radius and height from the feet.</summary>
    public float bodyRadius = 0.4f, bodyHeight = 1.8f;
    /// <summary>How many fighters may swing at this one at the same time (attack tokens); the difficulty's turns when higher.</summary>
    public int maxAttackers = 1;
    /// <summary>
    /// Seconds after a hit (the first of a run of blows) from which raising the guard or rolling breaks off the hit
    /// reaction (0: never). The player's fighter has it, so no run of blows keeps it from defending.
    /// </summary>
    public float breakOutAfter;
    /// <summary>Multiplies the damage of the blows that strike this fighter (an AI's is set from the difficulty).</summary>
    public float damageTaken = 1f;

    // ----- state -----
    public bool isDead;
    /// <summary>Holding the guard up (set by the controller every frame).</summary>
    public bool isBlocking;
    /// <summary>Not hittable (the middle of a dodge roll).</summary>
    public bool isInvulnerable;

    public CombatEvent<DamageRecord> onReceiveDamage = new();
    public CombatEvent onDead = new();

    /// <summary>Raised after every settled blow (clean, blocked or broken), for feedback: sounds, sparks, shake.</summary>
    public CombatEvent<HitEvent> onHitSettled = new();

    private float _staminaIdle, _reactionTime, _guardBrokenTime, _pauseTime, _sinceReaction = 99f, _turnGapLeft;
    private float _pausedAnimatorSpeed = 1f;
    private bool _paused;
    private readonly List<object> _attackers = new(2);
    private readonly List<Gatebreaker.Platform.Physics.Collider> _colliders = new(2);
    private CombatSystem? _system;

    /// <summary>The animator on this object, if any.</summary>
    public Animator? animator { get; private set; }

    /// <summary>Seconds the current hit reaction still holds the fighter.</summary>
    public float ReactionTimeLeft => _reactionTime;

    /// <summary>Can act: alive, not reeling from a hit, not frozen in a hit-pause.</summary>
    public bool CanAct => !isDead && _reactionTime <= 0 && !_paused;

    /// <summary>Can raise the guard or roll: able to act, or far enough into a hit reaction to break it off (<see cref="breakOutAfter"/>).</summary>
    public bool CanDefend => CanAct || (!isDead && !_paused && breakOutAfter > 0 && _sinceReaction >= breakOutAfter);

    /// <summary>
    /// Ends the hit reaction early for a guard or a roll when <see cref="CanDefend"/> allows it; true when the
    /// fighter can act now.
    /// </summary>
    public bool BreakOut()
    {
        if (CanAct) return true;
        if (!CanDefend) return false;
        _reactionTime = 0;
        animator?.CrossFade(CombatAnimator.LocomotionState, 0.1f);
        return true;
    }

    public bool IsGuardBroken => _guardBrokenTime > 0;

    /// <summary>Frozen by a landed blow.</summary>
    public bool IsHitPaused => _paused;

    public HitReaction LastReaction { get; private set; }

    /// <summary>How the last blow that reached <see cref="ReceiveAttack"/> was settled.</summary>
    public HitOutcome LastOutcome { get; private set; }

    public float HealthFraction => maxHealth > 0 ? Math.Clamp(currentHealth / maxHealth, 0, 1) : 0;

    public Vector3 Position => Transform.Position;
    public Vector3 Forward => Transform.Forward;
    /// <summary>Chest height, where blows aim and markers hang.</summary>
    public Vector3 Chest => Transform.Position + new Vector3(0, bodyHeight * 0.7f, 0);

    protected internal override void Awake()
    {
        // Content that sets only the maximum starts full.
        if (currentHealth == DefaultHealth && maxHealth != DefaultHealth) currentHealth = maxHealth;
        currentHealth = Math.Min(currentHealth, maxHealth);
        currentStamina = Math.Min(currentStamina, maxStamina);
        animator = GetComponent<Animator>();
        onReceiveDamage.Log = onDead.Log = onHitSettled.Log = Log;
        onReceiveDamage.Name = $"{Name}'s receive-damage event";
        onDead.Name = $"{Name}'s death event";
        onHitSettled.Name = $"{Name}'s hit event";
    }

    protected internal override void OnEnable() => (_system = Engine.GetSystem<CombatSystem>()).Register(this);
    protected internal override void OnDisable() => _system?.Unregister(this);

    protected internal override void Update() => Tick(Time.DeltaTime);

    /// <summary>Timers of one frame: hit-pause, reactions, broken guard, stamina recovery.</summary>
    internal void Tick(float dt)
    {
        if (_sinceReaction < 99f) _sinceReaction += dt;   // a hit-pause counts: it is time the player waits too
        if (_turnGapLeft > 0) _turnGapLeft -= dt;
        if (_paused)
        {
            _pauseTime -= dt;
            if (_pauseTime <= 0) EndHitPause();
            else return; // reactions and stamina wait out the freeze too
        }
        if (_reactionTime > 0) _reactionTime = MathF.Max(0, _reactionTime - dt);
        if (_guardBrokenTime > 0) _guardBrokenTime = MathF.Max(0, _guardBrokenTime - dt);
        if (isDead) return;
        if (_staminaIdle < staminaRecoveryDelay) _staminaIdle += dt;
        else if (currentStamina < maxStamina && !isBlocking) currentStamina = MathF.Min(maxStamina, currentStamina + staminaRecovery * dt);
        if (animator is not null) animator.SetBool(CombatAnimator.Blocking, isBlocking && !isDead);
    }

    // ----- stamina -----

    /// <summary>A state check's view of the fighter: its pose, health, stamina and guard.</summary>
    public void HashState(ref Replay.StateHasher hash)
    {
        hash.Add(Transform);
        hash.Add(currentHealth);
        hash.Add(currentStamina);
        hash.Add(isDead);
        hash.Add(isBlocking);
    }

    public bool HasStamina(float amount) => currentStamina >= amount;

    /// <summary>Spends stamina when there is enough; false (and nothing spent) otherwise.</summary>
    public bool SpendStamina(float amount)
    {
        if (amount <= 0) return true;
        if (currentStamina < amount) return false;
        currentStamina -= amount;
        _staminaIdle = 0;
        return true;
    }

    // ----- guard -----

    /// <summary>Whether a point lies inside the guard's arc in front of the fighter.</summary>
    public bool IsInFront(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f) return true;
        var fwd = Transform.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd));
        return cos >= MathF.Cos(blockArc * 0.5f * MathF.PI / 180f);
    }

    /// <summary>The guard is up and can hold: alive, not reeling, not broken.</summary>
    public bool GuardUp => isBlocking && !isDead && _reactionTime <= 0 && _guardBrokenTime <= 0;

    // ----- blows -----

    /// <summary>
    /// Settles a melee blow coming from <paramref name="from"/> (the attacker's position): a guard that is up and
    /// faces it pays stamina instead of health (a strong blow costs <see cref="strongBlockFactor"/> times more); a
    /// blow the stamina cannot pay breaks the guard and lands, staggering.
    /// With <paramref name="hitReaction"/> false a landing blow takes health without the flinch.
    /// </summary>
    public virtual HitOutcome ReceiveAttack(DamageRecord damage, Vector3 from, bool hitReaction = true)
    {
        LastOutcome = HitOutcome.Ignored;
        if (damage is null || isDead || isInvulnerable || !(damage.damageValue > 0)) return HitOutcome.Ignored;
        var outcome = HitOutcome.Clean;
        if (GuardUp && IsInFront(from))
        {
            float cost = damage.staminaCost > 0 ? damage.staminaCost : damage.damageValue * blockStaminaPerDamage;
            if (damage.strongAttack) cost *= strongBlockFactor;
            _staminaIdle = 0;
            if (currentStamina >= cost)
            {
                currentStamina -= cost;
                outcome = HitOutcome.Blocked;
            }
            else
            {
                // A guard that cannot pay for the blow gives way; strong blows cost more, so they break it sooner.
                currentStamina = 0;
                _guardBrokenTime = guardBreakTime;
                outcome = HitOutcome.GuardBroken;
            }
        }
        LastOutcome = outcome;
        if (outcome == HitOutcome.Blocked)
        {
            if (animator is not null) animator.CrossFade(CombatAnimator.BlockHitState, 0.05f);
            onHitSettled.Invoke(new HitEvent(this, damage, outcome));
            return outcome;
        }
        var reaction = outcome == HitOutcome.GuardBroken && damage.reaction == HitReaction.Light ? HitReaction.Heavy : damage.reaction;
        ApplyDamage(damage, hitReaction ? reaction : null);
        onHitSettled.Invoke(new HitEvent(this, damage, outcome));
        return outcome;
    }

    /// <summary>Takes the record's damage from health (no guard), with the record's hit reaction.</summary>
    public virtual void TakeDamage(DamageRecord damage) => TakeDamage(damage, true);

    /// <summary>Takes the record's damage from health (no guard); with <paramref name="hitReaction"/> false, no flinch.</summary>
    public void TakeDamage(DamageRecord damage, bool hitReaction)
    {
        if (damage is null || isDead || !(damage.damageValue > 0)) return;
        ApplyDamage(damage, hitReaction ? damage.reaction : null);
    }

    private void ApplyDamage(DamageRecord damage, HitReaction? reaction)
    {
        currentHealth = MathF.Max(0, currentHealth - damage.damageValue);
        bool dies = currentHealth <= 0;
        if (dies) isDead = true; // before the handlers run, so a handler that strikes again finds the body dead
        if (!dies && reaction is { } r) React(r);
        onReceiveDamage.Invoke(damage);
        if (dies) Die();
    }

    /// <summary>Plays the reaction and holds the fighter for its length.</summary>
    public void React(HitReaction reaction)
    {
        LastReaction = reaction;
        float t = reaction switch { HitReaction.Heavy => heavyHitTime, HitReaction.KnockDown => knockDownTime, _ => lightHitTime };
        // Counted from the first blow of a run: a combo does not push the moment the guard may go up further away.
        if (_reactionTime <= 0) _sinceReaction = 0;
        _reactionTime = MathF.Max(_reactionTime, t);
        isBlocking = false;
        if (animator is null) return;
        animator.CrossFade(reaction switch
        {
            HitReaction.Heavy => CombatAnimator.HitHeavyState,
            HitReaction.KnockDown => CombatAnimator.KnockDownState,
            _ => CombatAnimator.HitLightState,
        }, 0.04f);
    }

    /// <summary>Holds the fighter for a while without a blow (a recoil off a block, for example).</summary>
    public void Stagger(float seconds) => _reactionTime = MathF.Max(_reactionTime, seconds);

    private void Die()
    {
        isBlocking = false;
        // The body stays where it fell: no longer pushed about, no longer in anyone's way.
        if (GetComponent<Gatebreaker.Platform.Physics.RigidBody>() is { } body) { body.Velocity = Vector3.Zero; body.IsKinematic = true; }
        _colliders.Clear();
        GameObject.GetComponents(_colliders);
        foreach (var c in _colliders) if (!c.IsTrigger) c.Enabled = false;
        _reactionTime = 0;
        ReleaseAllAttackers();
        if (_paused) EndHitPause();
        if (animator is not null)
        {
            animator.SetBool(CombatAnimator.Dead, true);
            animator.CrossFade(CombatAnimator.DeathState, 0.1f);
        }
        onDead.Invoke();
    }

    // ----- hit-pause -----

    /// <summary>Freezes this fighter's animation (and its controllers) for a moment of game time; never the global time scale.</summary>
    public void HitPause(float seconds)
    {
        if (!(seconds > 0) || isDead) return;
        if (!_paused)
        {
            _paused = true;
            if (animator is not null)
            {
                _pausedAnimatorSpeed = animator.Speed;
                animator.Speed = 0f;
            }
        }
        _pauseTime = MathF.Max(_pauseTime, seconds);
    }

    /// <summary>Sets the animator's playback speed, or the speed it takes back when a hit-pause holding it ends.</summary>
    internal void SetAnimatorSpeed(float speed)
    {
        if (animator is null) return;
        if (_paused) _pausedAnimatorSpeed = speed;
        else animator.Speed = speed;
    }

    private void EndHitPause()
    {
        _paused = false;
        _pauseTime = 0;
        if (animator is not null) animator.Speed = _pausedAnimatorSpeed;
    }

    // ----- attack tokens -----

    /// <summary>
    /// Asks for a turn to attack this fighter; true while <paramref name="holder"/> has one. At most
    /// <see cref="maxAttackers"/> (or the difficulty's turns, when more) hold one at once, and a new turn waits the
    /// difficulty's gap after the last one ended.
    /// </summary>
    public bool RequestAttackToken(object holder)
    {
        if (_attackers.Contains(holder)) return true;
        for (int i = _attackers.Count - 1; i >= 0; i--)
            if (_attackers[i] is Component c && (!c.IsActiveAndEnabled || c.GetComponent<Character>() is { isDead: true }))
                _attackers.RemoveAt(i);
        if (_turnGapLeft > 0) return false;
        int turns = Math.Max(Math.Max(1, maxAttackers), _system?.Difficulty.AttackTurns ?? 1);
        if (_attackers.Count >= turns) return false;
        _attackers.Add(holder);
        return true;
    }

    public void ReleaseAttackToken(object holder)
    {
        if (!_attackers.Remove(holder)) return;
        float gap = _system?.Difficulty.TurnGap ?? 0f;
        if (gap > 0) _turnGapLeft = gap;
    }

    public bool HoldsAttackToken(object holder) => _attackers.Contains(holder);

    public int AttackerCount => _attackers.Count;

    private void ReleaseAllAttackers() => _attackers.Clear();
}

/// <summary>A settled blow, for feedback.</summary>
public readonly record struct HitEvent(Character Target, DamageRecord Damage, HitOutcome Outcome);
