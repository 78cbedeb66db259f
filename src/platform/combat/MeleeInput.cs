using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// The player's fighting input. Every frame: when <see cref="MeleeAttackConditions"/> holds, the weak-attack,
/// strong-attack and block handling run, then <see cref="ThrowShuriken"/> (empty here; a game adds the throw in a
/// subclass), then the sheathe/draw toggle; otherwise <see cref="isBlocking"/> is cleared and <see cref="OnMeleeInputNotAllowed"/> runs.
/// Attacks turn the fighter toward the nearest foe in front of it before the wind-up, so a press lands where the
/// player means it. The bindings are read through the engine's input, as the player rebound them.
/// </summary>
public class MeleeInput : Behaviour, IMeleeFighter
{
    // On-screen names: "Attack", "StrongAttack", "Block" (the shuriken's "TR" comes with the game's throw).
    public ControlBinding weakAttackInput = FightBindings.WeakAttack;
    public ControlBinding strongAttackInput = FightBindings.StrongAttack;
    public ControlBinding blockInput = FightBindings.Block;
    /// <summary>Puts the weapon away and draws it again (an empty hand fights with fists and feet).</summary>
    public ControlBinding sheatheInput = FightBindings.Sheathe;

    public bool isBlocking;
    public MeleeManager? meleeManager;
    public ItemManager? itemManager;
    public Animator? animator;

    /// <summary>How far ahead an attack looks for a foe to turn to, metres, and the tag foes carry.</summary>
    public float aimAssistRange = 3.5f;
    public string enemyTag = "Enemy";

    private Character? _character;
    private FighterMotor? _motor;
    private CombatSystem? _system;

    public Character? character => _character;

    protected internal override void Awake()
    {
        _character = GetComponent<Character>();
        _motor = GetComponent<FighterMotor>();
        meleeManager ??= GetComponent<MeleeManager>();
        itemManager ??= GetComponent<ItemManager>();
        animator ??= GetComponent<Animator>();
        _system = Engine.GetSystem<CombatSystem>();
    }

    protected internal override void Update() => InputHandle();

    /// <summary>The frame's input handling (see the class notes for the order).</summary>
    protected virtual void InputHandle()
    {
        // The guard raised while reeling breaks the reaction off once the fighter may defend again: no run of blows locks it out.
        if (_character is { CanAct: false, CanDefend: true } && _system is not { HoldFighting: true } && Input.Get(blockInput)) _character.BreakOut();
        if (MeleeAttackConditions())
        {
            WeakAttackInput();
            StrongAttackInput();
            BlockingInput();
            ThrowShuriken();
            SheatheInput();
        }
        else
        {
            isBlocking = false;
            OnMeleeInputNotAllowed();
        }
        if (_character is not null) _character.isBlocking = isBlocking && _character.CanAct && meleeManager is not { isAttacking: true };
    }

    /// <summary>Melee input is allowed this frame: alive, not reeling or rolling, and not locked by the item manager.</summary>
    public virtual bool MeleeAttackConditions()
    {
        if (meleeManager is null || !meleeManager.IsActiveAndEnabled || _system is { HoldFighting: true }) return false;
        if (itemManager is { inputLocked: true }) return false;
        if (_character is { isDead: true } || _character is { CanAct: false }) return false;
        return _motor is not { IsDodging: true };
    }

    /// <summary>The stamina covers a weak attack.</summary>
    public virtual bool MeleeAttackStaminaConditions()
        => meleeManager is not null && meleeManager.CanPayAttack(false);

    /// <summary>The most presses of one attack a frame passes on: a combo has three steps.</summary>
    public const int MaxAttackPressesPerFrame = 3;

    // Every press reaches the melee manager, so a second quick press between two frames is kept for the combo.
    protected virtual void WeakAttackInput()
    {
        int presses = Math.Min(Input.GetPresses(weakAttackInput), MaxAttackPressesPerFrame);
        for (int i = 0; i < presses; i++)
        {
            AimAtNearestFoe();
            meleeManager!.Attack(false);
        }
    }

    protected virtual void StrongAttackInput()
    {
        int presses = Math.Min(Input.GetPresses(strongAttackInput), MaxAttackPressesPerFrame);
        for (int i = 0; i < presses; i++)
        {
            AimAtNearestFoe();
            meleeManager!.Attack(true);
        }
    }

    protected virtual void BlockingInput() => isBlocking = Input.Get(blockInput);

    protected virtual void SheatheInput()
    {
        if (Input.GetDown(sheatheInput)) meleeManager!.ToggleSheathe();
    }

    /// <summary>Called once per frame from the input handling; the game's subclass throws its star here.</summary>
    public virtual void ThrowShuriken() { }

    /// <summary>Called in a frame in which melee input is not allowed.</summary>
    protected virtual void OnMeleeInputNotAllowed() { }

    private void AimAtNearestFoe()
    {
        if (meleeManager is { isAttacking: true } || _motor is null || _system is null) return;
        var foe = _system.Nearest(Transform.Position, aimAssistRange, enemyTag, _character);
        if (foe is null) return;
        var to = foe.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f) return;
        _motor.Face(to);
        // Snap most of the way at once: the swing starts in this frame and should already point at the foe.
        var fwd = Transform.Forward;
        fwd.Y = 0;
        float yaw = MathF.Atan2(to.X, to.Z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    // ----- melee fighter -----

    public virtual void OnRecoil(int recoilID) => meleeManager?.Recoil(recoilID, Transform.Position);

    public virtual void OnReceiveAttack(DamageRecord damage, IMeleeFighter? attacker)
    {
        if (_character is null) return;
        var from = damage.sender is { } s ? s.Transform.Position : Transform.Position + Transform.Forward;
        var outcome = _character.ReceiveAttack(damage, from);
        if (outcome is HitOutcome.Clean or HitOutcome.GuardBroken) meleeManager?.CancelAttack();
    }
}
