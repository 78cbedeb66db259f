using System.Numerics;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// Moves the player's fighter relative to the camera: W/A/S/D or the arrows, the pad's left stick, or the
/// on-screen stick. It runs toward where it goes; while guarding, or while the camera is locked on a foe, it
/// faces the foe and steps at walking pace. A dodge roll goes along the input (backwards without one):
/// Space, the pad's South button, or the on-screen "Dodge" button.
/// </summary>
public class PlayerController : Behaviour
{
    public ControlBinding dodgeInput = FightBindings.Dodge;
    /// <summary>The view movement is relative to; the main camera when not set.</summary>
    public Transform? cameraTransform;
    /// <summary>Input below this length counts as none.</summary>
    public float deadZone = 0.15f;

    private FighterMotor? _motor;
    private Character? _character;
    private MeleeInput? _melee;
    private MobileInput? _mobile;
    private ThirdPersonCamera? _camera;

    public Character? character => _character;

    /// <summary>The wanted direction of the last frame in world space (ground plane, up to 1 long).</summary>
    public Vector3 MoveInput { get; private set; }

    protected internal override void Awake()
    {
        _motor = GetComponent<FighterMotor>();
        _character = GetComponent<Character>();
        _melee = GetComponent<MeleeInput>();
        _mobile = MobileInput.Of(Engine);
    }

    protected internal override void Update()
    {
        if (_motor is null || _character is null) return;
        if (_character.isDead || Engine.GetSystem<CombatSystem>().HoldFighting) { _motor.Move(Vector3.Zero); return; }
        var view = ViewTransform();
        var raw = ReadStick();
        var fwd = view?.Forward ?? Vector3.UnitZ;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        var wish = right * raw.X + fwd * raw.Y;
        float len = wish.Length();
        if (len < deadZone) wish = Vector3.Zero;
        else if (len > 1) wish /= len;
        MoveInput = wish;

        // A roll pressed while reeling breaks the reaction off once the fighter may defend again.
        if (Input.GetDown(dodgeInput) && _character.CanDefend && _character.HasStamina(_motor.dodgeStamina) && _character.BreakOut())
        {
            _motor.Dodge(wish.LengthSquared() > 0 ? wish : -Transform.Forward);
            return;
        }

        var foe = _camera?.lockOnTarget;
        bool guarded = _character.isBlocking;
        if (foe is not null && !foe.isDead)
        {
            var to = foe.Transform.Position - Transform.Position;
            _motor.Face(to);
            _motor.Move(wish * (guarded ? _motor.walkSpeed : _motor.runSpeed * 0.75f));
        }
        else
        {
            if (wish.LengthSquared() > 0) _motor.Face(wish);
            _motor.Move(wish * (guarded ? _motor.walkSpeed : _motor.runSpeed));
        }
    }

    private Vector2 ReadStick()
    {
        if (_mobile is { StickHeld: true }) return _mobile.Stick;
        return new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
    }

    private Transform? ViewTransform()
    {
        if (cameraTransform is not null && !cameraTransform.IsDestroyed) return cameraTransform;
        var cam = Engine.GetSystem<Rendering.RenderSystem>().MainCamera;
        if (cam is null) return null;
        if (_camera is null || _camera.IsDestroyed) _camera = cam.GetComponent<ThirdPersonCamera>();
        return cam.Transform;
    }
}
