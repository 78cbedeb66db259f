using System.Numerics;

namespace Gatebreaker.Platform.Combat;

/// <summary>A ball that strikes while its attack window is open, in the attack object's local space.</summary>
public struct HitVolume
{
    public Vector3 center;
    public float radius;

    public HitVolume(Vector3 center, float radius)
    {
        this.center = center;
        this.radius = radius;
    }
}

/// <summary>
/// Something that deals a blow: a weapon, a fist, a thrown star. It carries the damage record it hands to what it
/// strikes and the hit volumes that strike while <see cref="isActive"/> is set (the melee manager opens and closes
/// that window from the attack's animation events). Each target is struck at most once per window.
/// </summary>
public class MeleeAttackObject : Behaviour
{
    public DamageRecord damage = new(10f);

    /// <summary>The striking balls; with none, a single ball of radius 0.2 at the object's origin.</summary>
    public List<HitVolume> hitVolumes = new(2);

    /// <summary>The attack window is open.</summary>
    public bool isActive;

    /// <summary>World centre and radius of volume <paramref name="index"/> (scale included).</summary>
    public (Vector3 center, float radius) WorldVolume(int index)
    {
        if (hitVolumes.Count == 0) return (Transform.Position, 0.2f);
        var v = hitVolumes[index];
        float s = MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Max(MathF.Abs(Transform.LossyScale.Y), MathF.Abs(Transform.LossyScale.Z)));
        return (Transform.TransformPoint(v.center), v.radius * s);
    }

    public int VolumeCount => Math.Max(1, hitVolumes.Count);
}

/// <summary>A weapon in a hand. Only an equipped weapon strikes.</summary>
public class MeleeWeapon : MeleeAttackObject
{
    public bool isEquipped = true;

    /// <summary>How heavy it swings: scales the hit-pause and the push-back of its blows (1 = a sword).</summary>
    public float weight = 1f;
}
