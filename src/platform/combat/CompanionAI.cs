using System.Numerics;

namespace Gatebreaker.Platform.Combat;

public enum CompanionState { None = 0, Follow = 1, MoveTo = 2, Stay = 3 }

/// <summary>
/// A fighter on the hero's side. <see cref="CompanionState.None"/>: it does nothing of its own (a captive waiting
/// to be freed). <see cref="CompanionState.Follow"/>: it keeps within <see cref="followDistance"/> of its
/// <see cref="leader"/> and fights the foes that come within <see cref="defendRadius"/> of the leader, through the
/// AI controller on the same object; a foe that strays beyond <see cref="leashDistance"/> from the leader is let go.
/// <see cref="CompanionState.MoveTo"/>: it goes to <see cref="moveToPosition"/> and waits there.
/// <see cref="CompanionState.Stay"/>: it holds its place and only fights back.
/// </summary>
public class CompanionAI : Behaviour
{
    public CompanionState companionState = CompanionState.None;
    public Transform? leader;
    public Vector3 moveToPosition;

    public float followDistance = 2.5f;
    public float defendRadius = 7f;
    public float leashDistance = 11f;
    public string enemyTag = "Enemy";

    private AIController? _ai;
    private FighterMotor? _motor;
    private Character? _character;
    private CombatSystem? _system;

    protected internal override void Awake()
    {
        _ai = GetComponent<AIController>();
        _motor = GetComponent<FighterMotor>();
        _character = GetComponent<Character>();
        _system = Engine.GetSystem<CombatSystem>();
    }

    protected internal override void Update()
    {
        if (_motor is null || _character is null || _character.isDead) return;
        switch (companionState)
        {
            case CompanionState.None:
                SetFighting(false);
                break;
            case CompanionState.Follow:
                Follow();
                break;
            case CompanionState.MoveTo:
                SetFighting(false);
                GoTo(moveToPosition, 0.4f);
                break;
            case CompanionState.Stay:
                // Fights back only: keeps a target a blow gave it, stands still otherwise.
                SetFighting(_ai?.target is { } t && !t.IsDestroyed && t.GetComponent<Character>() is { isDead: false });
                break;
        }
    }

    private void Follow()
    {
        if (leader is null || leader.IsDestroyed) { SetFighting(false); return; }
        var anchor = leader.Position;
        var current = _ai?.target?.GetComponent<Character>();
        if (current is not null && (current.isDead || Vector3.Distance(current.Transform.Position, anchor) > leashDistance))
        {
            _ai!.target = null;
            current = null;
        }
        if (current is null)
        {
            var foe = _system!.Nearest(anchor, defendRadius, enemyTag, _character);
            if (foe is not null && _ai is not null) { _ai.target = foe.GameObject; current = foe; }
        }
        if (current is not null && _ai is not null) { SetFighting(true); return; }
        SetFighting(false);
        GoTo(anchor, followDistance);
    }

    private void GoTo(Vector3 point, float near)
    {
        var to = point - Transform.Position;
        to.Y = 0;
        float d = to.Length();
        if (d <= near) return;
        var dir = to / d;
        _motor!.Face(dir);
        _motor.Move(dir * (d > near + 3f ? _motor.runSpeed : _motor.walkSpeed));
    }

    private void SetFighting(bool on)
    {
        if (_ai is null || _ai.Enabled == on) return;
        _ai.Enabled = on;
        if (!on && _character is not null) _character.isBlocking = false;
    }
}
