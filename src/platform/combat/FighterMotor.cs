using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// Moves a fighter on the ground: the controller asks for a velocity and a facing every frame; the motor turns
/// toward the facing at <see cref="turnSpeed"/>, moves (through the rigid body when there is one, so walls hold),
/// adds shoves from blows, runs the dodge roll, and feeds the animator's locomotion blend. It stands still while
/// its character reels, is frozen in a hit-pause, or lies dead. Living fighters keep their bodies apart: a step
/// toward another body stops where the two body capsules (<see cref="Character.bodyRadius"/>) touch, sliding along
/// it is kept, and two bodies found overlapping (a shove, a spawn) ease apart. Walls, boxes and corners on
/// <see cref="wallLayers"/> are met the same way: the body is swept along its step, stops where it would touch, and
/// the rest of the step goes on along the wall (a few times a step, so a corner's second face is slid along too).
/// </summary>
public class FighterMotor : Behaviour
{
    // ----- settings -----
    /// <summary>Running pace, metres per second.</summary>
    public float runSpeed = 3.6f;
    /// <summary>Pace while guarding or circling, metres per second.</summary>
    public float walkSpeed = 1.6f;
    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 540f;
    /// <summary>A dodge: distance, seconds, the part of it that cannot be struck, and its stamina.</summary>
    public float dodgeDistance = 3.2f, dodgeTime = 0.45f, dodgeInvulnerable = 0.3f, dodgeStamina = 18f;
    /// <summary>Pace kept while an attack swings (a short step into it).</summary>
    public float attackStepSpeed = 0.6f;
    /// <summary>Part of an overlap between two bodies undone per second (each fighter takes its half).</summary>
    public float separationRate = 10f;
    /// <summary>Layers of walls and props the fighter slides along instead of pressing into (none: the body alone holds).</summary>
    public int wallLayers = LayerMask.None;
    /// <summary>Obstacles lower than this are stepped onto, not slid along, metres (0: the whole body meets them).</summary>
    public float stepHeight;

    private Vector3 _wish, _facing = Vector3.UnitZ, _push, _dodgeVel, _velocity;
    private bool _hasFacing;
    private float _pushTime, _dodgeTime;
    private Character? _character;
    private RigidBody? _body;
    private MeleeManager? _melee;
    private CombatSystem? _system;
    private Vector3 _wallNormal;
    private float _sinceWall = 99f;

    /// <summary>Sweeps of the body are this much thinner than it, so a body resting against a wall still finds it.</summary>
    private const float Skin = 0.06f;

    public Character? character => _character;

    /// <summary>The ground-plane normal of the last wall the motor slid along, and how many seconds ago that was.</summary>
    public Vector3 WallNormal => _wallNormal;
    public float SinceWall => _sinceWall;

    /// <summary>The velocity the motor moved with in the last frame (ground plane).</summary>
    public Vector3 Velocity => _velocity;

    public bool IsDodging => _dodgeTime > 0;

    protected internal override void Awake()
    {
        _character = GetComponent<Character>();
        _body = GetComponent<RigidBody>();
        _melee = GetComponent<MeleeManager>();
        _system = Engine.GetSystem<CombatSystem>();
    }

    /// <summary>Asks for a ground velocity this frame (metres per second; y is ignored).</summary>
    public void Move(Vector3 velocity)
    {
        velocity.Y = 0;
        _wish = velocity;
    }

    /// <summary>Asks to face along a direction (ground plane).</summary>
    public void Face(Vector3 direction)
    {
        direction.Y = 0;
        if (direction.LengthSquared() < 1e-6f) return;
        _facing = Vector3.Normalize(direction);
        _hasFacing = true;
    }

    /// <summary>Shoves the fighter by a distance over a short time (a blow's push-back).</summary>
    public void Push(Vector3 displacement, float seconds = 0.12f)
    {
        displacement.Y = 0;
        _pushTime = MathF.Max(0.02f, seconds);
        _push = displacement / _pushTime;
    }

    /// <summary>Rolls along a direction, untouchable for its first part. False without stamina or when busy.</summary>
    public bool Dodge(Vector3 direction)
    {
        direction.Y = 0;
        if (_dodgeTime > 0 || _character is { CanAct: false }) return false;
        if (direction.LengthSquared() < 1e-6f) direction = -Transform.Forward;
        if (_character is not null && !_character.SpendStamina(dodgeStamina)) return false;
        _melee?.CancelAttack();
        direction = Vector3.Normalize(direction);
        _dodgeVel = direction * (dodgeDistance / dodgeTime);
        _dodgeTime = dodgeTime;
        _facing = direction;
        _hasFacing = true;
        if (_character is not null)
        {
            _character.isBlocking = false;
            _character.isInvulnerable = true;
            _character.animator?.CrossFade(CombatAnimator.DodgeState, 0.05f);
        }
        return true;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        var c = _character;
        bool frozen = c is { IsHitPaused: true };
        Vector3 v = Vector3.Zero;
        if (!frozen)
        {
            if (_dodgeTime > 0)
            {
                _dodgeTime -= dt;
                v = _dodgeVel;
                if (c is not null && _dodgeTime < dodgeTime - dodgeInvulnerable) c.isInvulnerable = false;
                if (_dodgeTime <= 0 && c is not null) c.isInvulnerable = false;
            }
            else if (c is null || c.CanAct)
            {
                v = _wish;
                if (_melee is { isAttacking: true }) v = Transform.Forward * attackStepSpeed;
                if (_hasFacing && !(c?.isDead ?? false)) Turn(dt);
            }
            if (_pushTime > 0)
            {
                float t = MathF.Min(dt, _pushTime);
                v += _push * (t / dt);
                _pushTime -= dt;
            }
        }
        if (c is { isDead: true }) v = Vector3.Zero;
        else if (c is not null) v = KeepApart(c, v, dt);
        _sinceWall += dt;
        if (wallLayers != 0 && v != Vector3.Zero) v = Slide(v, dt);
        _velocity = v;
        Apply(v, dt);
        _wish = Vector3.Zero;
        UpdateAnimator(frozen ? Vector3.Zero : v);
    }

    /// <summary>The ground velocity with its approach to each other living body cut where the bodies would meet.</summary>
    private Vector3 KeepApart(Character self, Vector3 v, float dt)
    {
        if (_system is null) return v;
        var p = Transform.Position;
        // Only the bodies that can be within reach (the widest body's), in the fighters' order: each cut builds on the last.
        var fighters = _system.FightersNear(p, self.bodyRadius + _system.WidestBody + 1f + 2f * v.Length() * dt);
        for (int i = 0; i < fighters.Length; i++)
        {
            var other = fighters[i];
            if (other == self || other.isDead) continue;
            var q = other.Transform.Position;
            // Bodies at different heights (one on a ledge above the other) do not meet.
            if (MathF.Abs(q.Y - p.Y) >= MathF.Max(self.bodyHeight, other.bodyHeight)) continue;
            var d = new Vector3(p.X - q.X, 0, p.Z - q.Z);
            float min = self.bodyRadius + other.bodyRadius;
            float distSq = d.LengthSquared();
            // Far bodies are skipped; the other body may be coming this way as fast, so look well ahead.
            float reach = min + 1f + 2f * v.Length() * dt;
            if (distSq >= reach * reach) continue;
            float dist = MathF.Sqrt(distSq);
            // Two bodies on one spot part along the way this one faces away.
            var n = dist > 1e-4f ? d / dist : -Flat(Transform.Forward);
            // The least outward speed: closing under half the gap (the other body may be closing its half, and the
            // physics steps of the next frame may run a little longer than this frame), or undoing this fighter's
            // half of an overlap at the separation rate.
            float floor = (min - dist) / dt * (dist < min ? 0.5f : 0.4f);
            if (dist < min) floor *= MathF.Min(1f, separationRate * dt);
            float outward = Vector3.Dot(v, n);
            if (outward < floor) v += n * (floor - outward);
        }
        return v;
    }

    /// <summary>
    /// The ground velocity that moves the body as far along its step as walls let it, then along them: the body is
    /// swept (a little thinner than it is), stops just short of what it meets, and the rest of the step loses the
    /// part that goes into the wall. Three sweeps cover a corner's two faces.
    /// </summary>
    private Vector3 Slide(Vector3 v, float dt)
    {
        float radius = (_character?.bodyRadius ?? 0.4f) - 0.05f - Skin;
        float height = _character?.bodyHeight ?? 1.8f;
        if (radius <= 0.02f) return v;
        float bottom = MathF.Max(stepHeight, 0f) + radius + Skin;
        float top = MathF.Max(bottom, height - radius - Skin);
        var start = Transform.Position;
        var pos = start;
        var rest = v * dt;
        for (int i = 0; i < 3; i++)
        {
            float len = rest.Length();
            if (len < 1e-5f) break;
            var dir = rest / len;
            if (!Physics.CapsuleCast(pos + new Vector3(0, bottom, 0), pos + new Vector3(0, top, 0), radius, dir, out var hit, len + Skin, wallLayers))
            {
                pos += rest;
                break;
            }
            var n = new Vector3(hit.Normal.X, 0, hit.Normal.Z);
            if (n.LengthSquared() < 1e-4f) { pos += rest; break; }   // a floor or a ceiling, not a wall
            n = Vector3.Normalize(n);
            float travel = MathF.Max(0f, hit.Distance - Skin);
            pos += dir * MathF.Min(travel, len);
            rest = dir * (len - MathF.Min(travel, len));
            float into = Vector3.Dot(rest, n);
            if (into < 0) rest -= n * into;
            _wallNormal = n;
            _sinceWall = 0;
        }
        var moved = (pos - start) / dt;
        moved.Y = 0;
        return moved;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    private void Turn(float dt)
    {
        var fwd = Transform.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        float current = MathF.Atan2(fwd.X, fwd.Z);
        float target = MathF.Atan2(_facing.X, _facing.Z);
        float delta = WrapPi(target - current);
        float max = turnSpeed * MathF.PI / 180f * dt;
        float step = Math.Clamp(delta, -max, max);
        if (MathF.Abs(step) < 1e-5f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + step);
    }

    private static float WrapPi(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }

    private void Apply(Vector3 v, float dt)
    {
        if (_body is { IsKinematic: false } body)
        {
            var current = body.Velocity;
            body.Velocity = new Vector3(v.X, body.UseGravity ? current.Y : 0f, v.Z);
            return;
        }
        if (v != Vector3.Zero) Transform.Position += v * dt;
    }

    private void UpdateAnimator(Vector3 v)
    {
        var a = _character?.animator;
        if (a is null) return;
        var local = Transform.InverseTransformDirection(v);
        a.SetFloat(CombatAnimator.Forward, local.Z);
        a.SetFloat(CombatAnimator.Right, local.X);
    }
}
