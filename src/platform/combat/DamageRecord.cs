using System.Numerics;

namespace Gatebreaker.Platform.Combat;

/// <summary>How a struck fighter reacts: a flinch, a stagger, or falling to the ground.</summary>
public enum HitReaction { Light = 0, Heavy = 1, KnockDown = 2 }

/// <summary>
/// One blow: how much health it takes, who dealt it, how the target reacts and where it landed.
/// Attack objects keep one as their setting and hand a <see cref="Copy"/> to each target they strike.
/// </summary>
public sealed class DamageRecord
{
    /// <summary>Health taken by a clean hit.</summary>
    public float damageValue;

    /// <summary>The attacking fighter's root object (null for traps and other causes).</summary>
    public GameObject? sender;

    public HitReaction reaction = HitReaction.Light;

    /// <summary>World point of contact (sparks fly from here).</summary>
    public Vector3 hitPoint;

    /// <summary>A strong blow: it can break a guard whose stamina does not cover it.</summary>
    public bool strongAttack;

    /// <summary>Stamina a block pays for this blow (0: the blocker pays the damage value).</summary>
    public float staminaCost;

    /// <summary>How far a clean hit shoves the target back, in metres.</summary>
    public float pushBack = 0.25f;

    /// <summary>Seconds both fighters freeze when this blow lands (the weapon's weight).</summary>
    public float hitPause = 0.06f;

    public DamageRecord() { }

    public DamageRecord(float damageValue, HitReaction reaction = HitReaction.Light)
    {
        this.damageValue = damageValue;
        this.reaction = reaction;
    }

    public DamageRecord Copy() => new()
    {
        damageValue = damageValue,
        sender = sender,
        reaction = reaction,
        hitPoint = hitPoint,
        strongAttack = strongAttack,
        staminaCost = staminaCost,
        pushBack = pushBack,
        hitPause = hitPause,
    };

    /// <summary>Copies every value into <paramref name="into"/>, so a hit needs no new record.</summary>
    public void CopyTo(DamageRecord into)
    {
        into.damageValue = damageValue;
        into.sender = sender;
        into.reaction = reaction;
        into.hitPoint = hitPoint;
        into.strongAttack = strongAttack;
        into.staminaCost = staminaCost;
        into.pushBack = pushBack;
        into.hitPause = hitPause;
    }

    public override string ToString() => $"{damageValue:0.#} {reaction}{(strongAttack ? " strong" : "")} from {sender?.Name ?? "nobody"}";
}
