namespace Gatebreaker.Platform.Combat;

/// <summary>
/// On a limb of a fighter's ragdoll (or any part with a collider of its own): hands the blows that reach the limb on
/// to the fighter it belongs to, the nearest melee fighter above it, and its recoils likewise. It throws nothing.
/// </summary>
public class RagdollCollisionMessage : Behaviour, IMeleeFighter
{
    private IMeleeFighter? _owner;
    private bool _looked;

    /// <summary>The fighter above this limb, or null when there is none.</summary>
    public IMeleeFighter? Owner
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                for (var t = Transform.Parent; t is not null && _owner is null; t = t.Parent)
                    _owner = t.GameObject.GetComponent<IMeleeFighter>();
            }
            return _owner;
        }
    }

    public Character? character => Owner?.character ?? GameObject.GetComponentInParent<Character>();

    public void OnRecoil(int recoilID) => Owner?.OnRecoil(recoilID);

    /// <summary>Limbs throw nothing.</summary>
    public void ThrowShuriken() { }

    public void OnReceiveAttack(DamageRecord damage, IMeleeFighter? attacker)
    {
        if (Owner is { } owner) { owner.OnReceiveAttack(damage, attacker); return; }
        if (damage is null || character is not { } c) return;
        var from = damage.sender is { } s ? s.Transform.Position : c.Transform.Position + c.Transform.Forward;
        c.ReceiveAttack(damage, from);
    }
}
