using System.Numerics;

namespace Gatebreaker.Platform.Combat;

/// <summary>What an AI fighter is doing.</summary>
public enum AIState { Idle, Chase, Engage, Attack, Celebrate }

/// <summary>
/// An AI fighter. It idles until its <see cref="sphereSensor"/> sees a target (or a blow tells it who to fight),
/// then runs to fighting distance, circles there, and takes its turn to attack: it asks the target for an attack
/// token first, so several AIs against one fighter swing one after another, not all at once (a turn beyond the
/// fighter's own, which only the difficulty grants, brings a second blow at once only as the player can meet it). Its attacks vary
/// (weak combos of one to three steps, strong blows), it raises its guard when its foe winds up (not always, and
/// not at once), and backs off after attacking. Hit reactions come from its <see cref="Character"/>. When the
/// target dies it stops and celebrates.
/// </summary>
public class AIController : Behaviour, IMeleeFighter
{
    public AISphereSensor sphereSensor = null!;
    public GameObject? target;

    // ----- fighting style -----
    /// <summary>Distance at which it circles and waits for its turn, metres.</summary>
    public float fightDistance = 2.6f;
    /// <summary>Distance from which its attacks reach (centre to centre), metres.</summary>
    public float attackReach = 1.5f;
    /// <summary>Seconds between the end of one attack and the earliest next one.</summary>
    public float minAttackInterval = 0.9f, maxAttackInterval = 2.2f;
    /// <summary>Chance that an attack is a strong blow rather than a weak combo.</summary>
    public float strongChance = 0.25f;
    /// <summary>Chance of each further combo step after the first.</summary>
    public float comboChance = 0.5f;
    /// <summary>Chance of raising the guard against a wind-up it sees, and how long it takes to react, seconds.</summary>
    public float blockChance = 0.45f, blockReaction = 0.18f;
    /// <summary>Chance of circling rather than standing while waiting, and circling pace share of the walk.</summary>
    public float circleChance = 0.7f;
    /// <summary>Chance of striking back after a blow bounced off its guard, and how soon, seconds.</summary>
    public float riposteChance = 0.3f, riposteDelay = 0.4f;
    /// <summary>Room kept from other fighters while waiting or running in, metres.</summary>
    public float personalSpace = 1.2f;
    /// <summary>Seconds the guard stays up after the foe's swing ends.</summary>
    public float blockHold = 0.35f;
    /// <summary>
    /// Where the difficulty makes foes hit harder than their content (its damage above 1), this fighter's blows hit by
    /// this factor instead (0: the difficulty's): a champion whose fight is long may hit less hard, a short one harder.
    /// </summary>
    public float fiercerDamage;
    /// <summary>
    /// Seconds a turn to attack may go unused (the foe out of reach behind a wall or a crowd, the guard up) before it
    /// is given back for another fighter to take.
    /// </summary>
    public float turnUseTime = 3f;

    public AIState state = AIState.Idle;
    /// <summary>Kept out of the fight by the level until something wakes it (its sight is off meanwhile); lock-on passes it over.</summary>
    public bool isAsleep;

    /// <summary>
    /// Raised when a fighter out of the player's view calls out before its attack (the difficulty's unseen cue): a
    /// sound the player hears ahead of a blow from behind.
    /// </summary>
    public CombatEvent onCallOut = new();

    /// <summary>Whether the camera shows this fighter now (its chest); always true with no main camera.</summary>
    public bool InPlayerView()
    {
        var cam = Engine.GetSystem<Rendering.RenderSystem>().MainCamera;
        if (cam is null || _character is null) return true;
        return cam.SphereInView(_character.Chest, 0.3f, Screen.Width, Screen.Height);
    }

    private Character? _character;
    private Character? _targetCharacter;
    private MeleeManager? _melee;
    private MeleeManager? _targetMelee;
    private FighterMotor? _motor;
    private CombatSystem? _system;
    private float _attackCooldown, _circleTimer, _blockTimer, _reactTimer, _openTimer, _cueTimer = -1, _turnUnused;
    private bool _foeOfPlayer = true;
    private int _circleSign = 1, _stepsLeft, _roundSign;
    private bool _attackStrong, _sawWindUp, _willBlock, _celebrated, _sawWindow, _second, _firstThreatens;

    public Character? character => _character;

    protected internal override void Awake()
    {
        _character = GetComponent<Character>();
        _melee = GetComponent<MeleeManager>();
        _motor = GetComponent<FighterMotor>();
        _system = Engine.GetSystem<CombatSystem>();
        sphereSensor ??= GameObject.GetComponentInChildren<AISphereSensor>(includeInactive: true)!;
    }

    protected internal override void Start()
    {
        // The difficulty is how hard the player's foes fight; a companion on the player's side keeps its own numbers.
        _foeOfPlayer = GetComponent<CompanionAI>() is null;
        onCallOut.Log = Log;
        _attackCooldown = Random.Range(0.3f, 1.0f);
        _circleSign = Random.Value < 0.5f ? -1 : 1;
    }

    protected internal override void OnDisable() => ReleaseToken();

    protected internal override void Update() => Think(Time.DeltaTime);

    private void Think(float dt)
    {
        var me = _character;
        if (me is null || _motor is null) return;
        if (me.isDead) { ReleaseToken(); return; }
        if (me.IsHitPaused) return;
        var level = Difficulty;
        me.damageTaken = level.DamageTaken;
        if (_melee is not null) { _melee.minWindUp = level.MinWindUp; _melee.damageDealt = level.DamageDealt > 1 && fiercerDamage > 0 ? fiercerDamage : level.DamageDealt; }
        if (_system!.HoldFighting) { ReleaseToken(); me.isBlocking = false; if (state != AIState.Celebrate) state = AIState.Idle; return; }

        if (!TargetAlive())
        {
            if (_targetCharacter is { isDead: true }) { Celebrate(); return; }
            LookForTarget();
            if (_targetCharacter is null) { state = AIState.Idle; me.isBlocking = false; return; }
        }
        var foe = _targetCharacter!;
        var to = foe.Transform.Position - Transform.Position;
        to.Y = 0;
        float dist = to.Length();
        var dir = dist > 1e-4f ? to / dist : Transform.Forward;

        if (_attackCooldown > 0) _attackCooldown -= dt;
        if (_openTimer > 0) _openTimer -= dt;
        if (!me.CanAct)
        {
            ReleaseTokenUnlessSwinging();
            me.isBlocking = false;
            _cueTimer = -1;
            // A swing broken off by a blow ends the turn: no longer in an attack.
            if (state == AIState.Attack && _melee is not { isAttacking: true }) EndTurn();
            return;
        }

        Guard(dt, dist);

        if (_melee is { isAttacking: true })
        {
            state = AIState.Attack;
            _motor.Face(dir);
            // Chain the combo: pressed once this step's blow is past, buffered, taken when the step ends.
            if (_melee.hitWindowOpen) _sawWindow = true;
            else if (_sawWindow && _stepsLeft > 0 && !_attackStrong)
            {
                _sawWindow = false;
                _stepsLeft--;
                _melee.Attack(false);
            }
            return;
        }
        if (state == AIState.Attack) EndTurn();
        if (HoldsToken()) _turnUnused += dt;
        else _turnUnused = 0;
        // A turn held without a swing keeps every other fighter round this foe waiting: give it back.
        if (_turnUnused > turnUseTime) GiveTurnBack();

        var apart = Separation(dir, out int blockersAhead);
        bool blockedAhead = blockersAhead > 0;
        if (dist > fightDistance + 1.5f && !HoldsToken())
        {
            state = AIState.Chase;
            _motor.Face(dir);
            if (blockersAhead > 1)
            {
                // A throng in the way, not one fighter: wait behind it as the ring waits, keeping its room, rather
                // than pressing in and round it (a crowd that presses packs body to body and jams).
                var queue = apart.LengthSquared() > 1 ? Vector3.Normalize(apart) : apart;
                _motor.Move(queue * _motor.walkSpeed);
                return;
            }
            // Someone in the way: run round them rather than into their back.
            var run = blockedAhead ? dir * 0.4f + new Vector3(dir.Z, 0, -dir.X) * (_circleSign == 0 ? 1 : _circleSign) * 0.8f + apart : dir + apart;
            run = RoundWalls(run, dir);
            if (run.LengthSquared() > 1) run = Vector3.Normalize(run);
            _motor.Move(run * _motor.runSpeed);
            return;
        }

        state = AIState.Engage;
        _motor.Face(dir);
        bool wantsAttack = _attackCooldown <= 0 && !me.isBlocking;
        if (wantsAttack && (HoldsToken() || foe.RequestAttackToken(this)))
        {
            if (dist > attackReach)
            {
                _motor.Move(dir * _motor.runSpeed);
                return;
            }
            // A blow begun into the foe's own swing cannot be guarded: where every blow must be one to read, it waits.
            if (Difficulty.WaitOutSwing && _targetMelee is { isAttacking: true }) { _motor.Move(Vector3.Zero); return; }
            _second = SecondAtOnce(foe);
            if (_second && !SecondIsFair()) { _motor.Move(Vector3.Zero); return; }
            if (CallsOutFirst(dt)) { _motor.Move(Vector3.Zero); return; }
            StartAttack();
            return;
        }

        // Wait for the turn at fighting distance, circling.
        _circleTimer -= dt;
        if (_circleTimer <= 0)
        {
            _circleTimer = Random.Range(0.8f, 2.0f);
            _circleSign = Random.Value < circleChance ? (Random.Value < 0.5f ? -1 : 1) : 0;
        }
        var side = new Vector3(dir.Z, 0, -dir.X) * _circleSign;
        float band = dist - fightDistance;
        // Waiting fighters keep their ring and their room: no pressing in behind another one.
        var radial = band > 0.3f && !blockedAhead ? dir : band < -0.4f ? -dir : Vector3.Zero;
        var wish = side * 0.8f + radial + apart;
        if (wish.LengthSquared() > 1) wish = Vector3.Normalize(wish);
        _motor.Move(wish * _motor.walkSpeed);
    }

    /// <summary>
    /// With a wall or a box between it and the foe, the chase follows the wall (keeping to it, so it comes round
    /// the corner) the way it first turned, until the foe no longer lies through the wall.
    /// </summary>
    private Vector3 RoundWalls(Vector3 run, Vector3 towardFoe)
    {
        if (_motor is null || _motor.SinceWall > 0.25f) { _roundSign = 0; return run; }
        var n = _motor.WallNormal;
        if (Vector3.Dot(towardFoe, n) > -0.15f) { _roundSign = 0; return run; }
        var along = new Vector3(n.Z, 0, -n.X);
        if (_roundSign == 0)
        {
            float d = Vector3.Dot(along, towardFoe);
            _roundSign = MathF.Abs(d) > 0.05f ? MathF.Sign(d) : _circleSign != 0 ? _circleSign : 1;
        }
        return Vector3.Normalize(along * _roundSign - n * 0.35f);
    }

    /// <summary>
    /// A push away from fighters standing closer than <see cref="personalSpace"/>, and how many stand in the way
    /// toward the foe; a crowd then spreads round its target instead of piling onto it.
    /// </summary>
    private Vector3 Separation(Vector3 towardFoe, out int blockersAhead)
    {
        blockersAhead = 0;
        var push = Vector3.Zero;
        var me = Transform.Position;
        float r2 = personalSpace * personalSpace, ahead2 = (personalSpace + 0.6f) * (personalSpace + 0.6f);
        // Only the fighters near enough to count, in the fighters' order (the sum's order matters to the last bit).
        var fighters = _system!.FightersNear(me, personalSpace + 0.6f);
        for (int i = 0; i < fighters.Length; i++)
        {
            var f = fighters[i];
            if (f == _character || f == _targetCharacter || f.isDead) continue;
            var d = me - f.Transform.Position;
            d.Y = 0;
            float len2 = d.LengthSquared();
            if (len2 >= ahead2 || len2 < 1e-6f) continue;
            float len = MathF.Sqrt(len2);
            if (Vector3.Dot(-d / len, towardFoe) > 0.6f) blockersAhead++;
            if (len2 < r2) push += d / len * (1f - len / personalSpace);
        }
        return push;
    }

    /// <summary>
    /// Whether a blow started now would be a second one at the foe at once: the foe lets more fighters have a turn than
    /// its own number (the difficulty's extra turns) and another of them is mid-swing.
    /// </summary>
    private bool SecondAtOnce(Character foe)
    {
        if (foe.AttackerCount <= Math.Max(1, foe.maxAttackers)) return false;
        var near = _system!.FightersNear(foe.Transform.Position, 5f);
        for (int i = 0; i < near.Length; i++)
        {
            var f = near[i];
            if (f == _character || f.isDead) continue;
            if (f.GetComponent<AIController>() is { _melee.isAttacking: true } other && foe.HoldsAttackToken(other))
            {
                _firstThreatens = other._melee.ShowsWindUp || other._melee.hitWindowOpen;
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A second blow at once is fair only when it can be seen and met: against the player it starts only within the
    /// camera's view, never while the other's blow is still coming (one blow to read at a time) nor while the foe is
    /// mid-swing (it could not raise its guard). It is one blow, no combo,
    /// and it winds up for the difficulty's longer time.
    /// </summary>
    private bool SecondIsFair()
        => !_firstThreatens && _targetMelee is not { isAttacking: true } && (_targetCharacter?.GetComponent<PlayerController>() is null || InPlayerView());

    /// <summary>The attack is over: give the turn back, stand open for a moment and take a breath.</summary>
    private void EndTurn()
    {
        ReleaseToken();
        _second = false;
        var d = Difficulty;
        _attackCooldown = Random.Range(minAttackInterval, maxAttackInterval) / MathF.Max(0.1f, d.Aggression);
        _openTimer = d.Opening;
        _attackCooldown = MathF.Max(_attackCooldown, _openTimer);
        _cueTimer = -1;
        state = AIState.Engage;
    }

    /// <summary>A turn that could not be used goes back, and this fighter waits its longest pause before asking again.</summary>
    private void GiveTurnBack()
    {
        ReleaseToken();
        _turnUnused = 0;
        _attackCooldown = maxAttackInterval / MathF.Max(0.1f, Difficulty.Aggression);
        _cueTimer = -1;
    }

    private CombatDifficulty Difficulty => _foeOfPlayer ? _system!.Difficulty : CombatDifficulty.Neutral;

    /// <summary>
    /// Out of the player's view, an attack waits for a call the player hears, the difficulty's cue time ahead;
    /// true while it waits.
    /// </summary>
    private bool CallsOutFirst(float dt)
    {
        float cue = Difficulty.UnseenCue;
        if (!(cue > 0) || _targetCharacter?.GetComponent<PlayerController>() is null) return false;
        if (_cueTimer < 0)
        {
            if (InPlayerView()) return false;
            _cueTimer = cue;
            onCallOut.Invoke();
            return true;
        }
        _cueTimer -= dt;
        return _cueTimer > 0;
    }

    private void StartAttack()
    {
        _attackStrong = Random.Value < strongChance;
        if (_melee is null) return;
        if (!_melee.CanPayAttack(_attackStrong)) _attackStrong = false;
        if (!_melee.CanPayAttack(_attackStrong)) { _attackCooldown = 0.5f; ReleaseToken(); return; }
        _stepsLeft = 0;
        _sawWindow = false;
        if (!_attackStrong && !_second)
        {
            // A gentler difficulty chains fewer blows into one turn (aggression below 1); a fiercer one no more than its style.
            float chain = comboChance * MathF.Min(1f, Difficulty.Aggression);
            if (Random.Value < chain) _stepsLeft++;
            if (_stepsLeft == 1 && Random.Value < chain) _stepsLeft++;
        }
        if (_character is not null) _character.isBlocking = false;
        _cueTimer = -1;
        if (_second) _melee.minWindUp = MathF.Max(_melee.minWindUp, Difficulty.JoinWindUp);
        _turnUnused = 0;
        if (_melee.Attack(_attackStrong)) state = AIState.Attack;
        else ReleaseToken();
    }

    /// <summary>Raises the guard, sometimes, a moment after it sees the foe wind up; holds it a little past the swing.</summary>
    private void Guard(float dt, float dist)
    {
        var me = _character!;
        bool windUp = _targetMelee is { isAttacking: true } && dist < attackReach + 2f;
        if (windUp && !_sawWindUp)
        {
            _sawWindUp = true;
            // A guard that is nearly spent is not worth raising.
            var d = Difficulty;
            // Just after its own attack it stands open: the player's chance to answer.
            _willBlock = Random.Value < MathF.Max(blockChance * d.Guarding, d.GuardUnopened) && _openTimer <= 0 && _melee is not { isAttacking: true } && me.currentStamina > me.maxStamina * 0.25f;
            _reactTimer = blockReaction * d.Reaction;
        }
        if (!windUp) _sawWindUp = false;
        if (_willBlock && _reactTimer > 0) _reactTimer -= dt;
        if (windUp && _willBlock && _reactTimer <= 0) _blockTimer = blockHold;
        else if (_blockTimer > 0) _blockTimer -= dt;
        me.isBlocking = _blockTimer > 0 && _melee is not { isAttacking: true };
        if (me.isBlocking && _motor is not null) _motor.Move(Vector3.Zero);
    }

    private void Celebrate()
    {
        ReleaseToken();
        if (_character is not null) _character.isBlocking = false;
        if (state == AIState.Celebrate) return;
        state = AIState.Celebrate;
        _melee?.CancelAttack();
        if (!_celebrated && _character?.animator is { } a)
        {
            _celebrated = true;
            a.CrossFade(CombatAnimator.CelebrateState, 0.25f);
        }
    }

    private bool TargetAlive()
    {
        if (target is null || target.IsDestroyed) { ReleaseToken(); _targetCharacter = null; _targetMelee = null; return false; }
        if (_targetCharacter is null || _targetCharacter.GameObject != target)
        {
            // A turn against the fighter it leaves is not kept: that one's other attackers would wait for it forever.
            ReleaseToken();
            _targetCharacter = target.GetComponent<Character>();
            _targetMelee = target.GetComponent<MeleeManager>();
            _celebrated = false;
            if (state == AIState.Celebrate) state = AIState.Idle;
        }
        return _targetCharacter is { isDead: false };
    }

    private void LookForTarget()
    {
        if (sphereSensor is null) return;
        var seen = sphereSensor.detected;
        if (seen is null || seen.isDead) return;
        target = seen.GameObject;
        TargetAlive();
    }

    private bool HoldsToken() => _targetCharacter is not null && _targetCharacter.HoldsAttackToken(this);

    private void ReleaseToken() => _targetCharacter?.ReleaseAttackToken(this);

    private void ReleaseTokenUnlessSwinging()
    {
        if (_melee is not { isAttacking: true }) ReleaseToken();
    }

    // ----- damage -----

    /// <summary>
    /// Takes a record's damage straight from health (thrown stars and other blows that are not swung). With
    /// <paramref name="hitReaction"/> false the fighter does not flinch. A fighter with no target turns on the sender.
    /// </summary>
    public void TakeDamage(DamageRecord damage, bool hitReaction = true)
    {
        if (_character is null || damage is null) return;
        _character.TakeDamage(damage, hitReaction);
        Provoke(damage.sender);
    }

    public void OnReceiveAttack(DamageRecord damage, IMeleeFighter? attacker)
    {
        if (_character is null) return;
        var from = damage.sender is { } s ? s.Transform.Position : Transform.Position + Transform.Forward;
        var outcome = _character.ReceiveAttack(damage, from);
        if (outcome is HitOutcome.Clean or HitOutcome.GuardBroken) _melee?.CancelAttack();
        if (outcome == HitOutcome.Blocked)
        {
            // The attacker bounces off the guard: sometimes strike back soon after.
            if (Random.Value < riposteChance * Difficulty.Guarding)
            {
                _blockTimer = MathF.Min(_blockTimer, 0.1f);
                _attackCooldown = MathF.Min(_attackCooldown, riposteDelay);
            }
        }
        Provoke(damage.sender);
    }

    private void Provoke(GameObject? sender)
    {
        if (sender is null || sender.IsDestroyed || _character is { isDead: true }) return;
        if (target is null || target.IsDestroyed || _targetCharacter is { isDead: true }) target = sender;
    }

    public void OnRecoil(int recoilID)
    {
        _melee?.Recoil(recoilID, Transform.Position);
        // Off the guard of the one it attacks: a harder difficulty leaves it open longer, the answer a good guard earns.
        float open = Difficulty.GuardedOpening;
        if (recoilID == 0 && open > 0) _character?.Stagger(open);
    }

    /// <summary>AIs throw nothing.</summary>
    public void ThrowShuriken() { }
}
