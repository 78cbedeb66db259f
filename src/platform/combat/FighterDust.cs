using System.Numerics;
using Gatebreaker.Platform.Effects;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// Dust a fighter kicks up: a burst under the feet as a roll starts and puffs behind it while it rolls, a ring where
/// it lands after a drop, and a cloud where its body falls when it dies. The dust comes from the scene's one pool
/// (<see cref="CombatSystem.Dust"/>), so a roll makes nothing.
/// </summary>
public sealed class FighterDust : Behaviour
{
    /// <summary>Puffs a second behind a rolling fighter.</summary>
    public float rollPuffRate = 14f;
    /// <summary>Falling faster than this (m/s) and then stopping is a landing.</summary>
    public float landingSpeed = 2f;
    /// <summary>Seconds from the death blow to the body meeting the ground.</summary>
    public float fallTime = 0.6f;

    private FighterMotor? _motor;
    private Character? _character;
    private ParticlePool _dust = null!;
    private bool _wasDodging;
    private float _lastY, _fallSpeed, _puffDebt, _deadFor = -1;
    private bool _hasY;

    /// <summary>Bursts thrown so far (for tests: which moves raised dust).</summary>
    public int rollBursts, landings, falls;

    protected internal override void Awake()
    {
        _motor = GetComponent<FighterMotor>();
        _character = GetComponent<Character>();
        _dust = Engine.GetSystem<CombatSystem>().Dust;   // made with the fighter, not at its first roll
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        var feet = Transform.Position;
        Roll(feet, dt);
        Land(feet, dt);
        Fall(feet, dt);
    }

    private void Roll(Vector3 feet, float dt)
    {
        bool dodging = _motor is { IsDodging: true };
        var v = _motor?.Velocity ?? Vector3.Zero;
        if (dodging && !_wasDodging)
        {
            _dust.Emit(feet + new Vector3(0, 0.08f, 0), -v * 0.15f + new Vector3(0, 0.35f, 0), 0.6f, 6, 0.2f);
            rollBursts++;
            _puffDebt = 0;
        }
        else if (dodging)
        {
            _puffDebt += rollPuffRate * dt;
            while (_puffDebt >= 1f)
            {
                _puffDebt -= 1f;
                _dust.Emit(feet + new Vector3(0, 0.06f, 0), -v * 0.1f + new Vector3(0, 0.25f, 0), 0.35f, 1, 0.15f);
            }
        }
        _wasDodging = dodging;
    }

    private void Land(Vector3 feet, float dt)
    {
        if (!_hasY) { _lastY = feet.Y; _hasY = true; return; }
        float vy = (feet.Y - _lastY) / dt;
        _lastY = feet.Y;
        if (vy < -0.5f) { _fallSpeed = MathF.Max(_fallSpeed, -vy); return; }
        if (_fallSpeed >= landingSpeed)
        {
            _dust.Emit(feet + new Vector3(0, 0.05f, 0), new Vector3(0, 0.3f, 0), 1.1f, 8, 0.3f);
            landings++;
        }
        _fallSpeed = 0;
    }

    private void Fall(Vector3 feet, float dt)
    {
        if (_character is not { isDead: true }) { _deadFor = -1; return; }
        if (_deadFor < 0) _deadFor = 0;
        float before = _deadFor;
        _deadFor += dt;
        if (before < fallTime && _deadFor >= fallTime)
        {
            // The body lies along its facing: the cloud spreads from its middle.
            _dust.Emit(feet + Transform.Forward * -0.6f + new Vector3(0, 0.1f, 0), new Vector3(0, 0.3f, 0), 0.9f, 10, 0.5f);
            falls++;
        }
    }
}
