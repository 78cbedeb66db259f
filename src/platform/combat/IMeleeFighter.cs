namespace Gatebreaker.Platform.Combat;

/// <summary>What melee weapons talk to on a fighter: the player's melee input, an AI, a ragdoll's collision relay.</summary>
public interface IMeleeFighter
{
    /// <summary>The fighter's own blow met a block or a wall and bounces back.</summary>
    void OnRecoil(int recoilID);

    /// <summary>The per-frame shuriken throw test; fighters that cannot throw leave it empty.</summary>
    void ThrowShuriken();

    /// <summary>A blow reached this fighter (before block and health are settled).</summary>
    void OnReceiveAttack(DamageRecord damage, IMeleeFighter? attacker);

    Character? character { get; }
}
