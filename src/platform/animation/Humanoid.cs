using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>Roles of the bones of a humanoid skeleton. Clips address humanoid bones by role, not by name.</summary>
public enum HumanBone
{
    None = -1,
    Hips = 0,
    Spine,
    Chest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>
/// The bone map of a humanoid: each bone role (hips, spine, chest, neck, head, shoulders, upper and lower arms,
/// hands, upper and lower legs, feet) to a transform of one character's hierarchy, whatever the transforms are
/// named. A rig carries its map in a <see cref="HumanoidRig"/>; the skeleton builder makes both.
/// </summary>
public sealed class HumanoidDescription
{
    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    private readonly Transform?[] _bones = new Transform?[BoneCount];

    /// <summary>The default transform names, by role; the head bone is named "head" because scenes look it up by that name.</summary>
    public static readonly string[] DefaultNames =
    [
        "Hips", "Spine", "Chest", "Neck", "head",
        "LeftShoulder", "LeftUpperArm", "LeftLowerArm", "LeftHand",
        "RightShoulder", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot",
        "RightUpperLeg", "RightLowerLeg", "RightFoot",
    ];

    public Transform? this[HumanBone bone]
    {
        get => bone == HumanBone.None ? null : _bones[(int)bone];
        set { if (bone != HumanBone.None) _bones[(int)bone] = value; }
    }

    /// <summary>True when every role has a transform.</summary>
    public bool IsComplete
    {
        get
        {
            foreach (var b in _bones) if (b is null) return false;
            return true;
        }
    }

    /// <summary>
    /// Builds a map from the bones under <paramref name="root"/> named by their default names; null when the hips
    /// are missing. For a rig made by hand: give the result to a <see cref="HumanoidRig"/>.
    /// </summary>
    public static HumanoidDescription? FindByDefaultNames(Transform root)
    {
        var d = new HumanoidDescription();
        for (int i = 0; i < BoneCount; i++) d._bones[i] = root.FindDescendant(DefaultNames[i]);
        return d._bones[(int)HumanBone.Hips] is null ? null : d;
    }
}

/// <summary>
/// Carries a character's bone map. An <see cref="Animator"/> on this object or above it plays humanoid clips, IK and
/// humanoid queries through this map; a rig without one gets none of them (the animator warns once when asked for IK).
/// </summary>
public sealed class HumanoidRig : Component
{
    public HumanoidDescription? Bones { get; set; }

    /// <summary>Gives <paramref name="character"/> the map, adding the rig component if it has none.</summary>
    public static HumanoidRig Attach(GameObject character, HumanoidDescription bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        var rig = character.GetComponent<HumanoidRig>() ?? character.AddComponent<HumanoidRig>();
        rig.Bones = bones;
        return rig;
    }
}

/// <summary>Where the joints of a built skeleton sit, in metres, for a character about 1.8 tall standing at y = 0.</summary>
public sealed class HumanoidProportions
{
    public float HipsHeight { get; init; } = 0.95f;
    public float HipWidth { get; init; } = 0.09f;
    public float HipDrop { get; init; } = 0.05f;
    public float UpperLegLength { get; init; } = 0.42f;
    public float LowerLegLength { get; init; } = 0.40f;
    public float SpineLength { get; init; } = 0.10f;
    public float ChestLength { get; init; } = 0.22f;
    public float NeckLength { get; init; } = 0.23f;
    public float HeadOffset { get; init; } = 0.10f;
    public float ShoulderWidth { get; init; } = 0.05f;
    public float ShoulderHeight { get; init; } = 0.18f;
    public float ClavicleLength { get; init; } = 0.13f;
    public float UpperArmLength { get; init; } = 0.28f;
    public float LowerArmLength { get; init; } = 0.26f;

    public static HumanoidProportions Default { get; } = new();

    /// <summary>
    /// Every length times <paramref name="factor"/> (a taller or shorter build). Clips keep their metres, so
    /// root motion and hip bob do not follow; to scale a character with its motion, scale its root object instead.
    /// </summary>
    public HumanoidProportions Scaled(float factor) => new()
    {
        HipsHeight = HipsHeight * factor, HipWidth = HipWidth * factor, HipDrop = HipDrop * factor, UpperLegLength = UpperLegLength * factor,
        LowerLegLength = LowerLegLength * factor, SpineLength = SpineLength * factor, ChestLength = ChestLength * factor,
        NeckLength = NeckLength * factor, HeadOffset = HeadOffset * factor, ShoulderWidth = ShoulderWidth * factor,
        ShoulderHeight = ShoulderHeight * factor, ClavicleLength = ClavicleLength * factor,
        UpperArmLength = UpperArmLength * factor, LowerArmLength = LowerArmLength * factor,
    };
}

/// <summary>
/// Builds the named bone transforms of a humanoid below a character object: the hips as the skeleton's
/// root, every rest rotation the identity (so +Z of each bone faces the character's forward), legs and
/// arms hanging straight down. The ankle sits 0.08 above the character's origin; the sole is at y = 0. The bone
/// map it returns is also attached to the character as its <see cref="HumanoidRig"/>.
/// </summary>
public static class HumanoidSkeleton
{
    public static HumanoidDescription Build(GameObject character, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? HumanoidProportions.Default;
        var engine = character.Engine;
        var d = new HumanoidDescription();

        Transform Bone(HumanBone role, Transform parent, Vector3 local)
        {
            var t = engine.CreateObject(HumanoidDescription.DefaultNames[(int)role], parent).Transform;
            t.LocalPosition = local;
            d[role] = t;
            return t;
        }

        var hips = Bone(HumanBone.Hips, character.Transform, new Vector3(0, p.HipsHeight, 0));
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0, p.SpineLength, 0));
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0, p.ChestLength, 0));
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0, p.NeckLength, 0));
        Bone(HumanBone.Head, neck, new Vector3(0, p.HeadOffset, 0));

        for (int side = 0; side < 2; side++)
        {
            float s = side == 0 ? -1f : 1f; // left is -X in a left-handed world
            var shoulder = Bone(side == 0 ? HumanBone.LeftShoulder : HumanBone.RightShoulder, chest, new Vector3(s * p.ShoulderWidth, p.ShoulderHeight, 0));
            var upperArm = Bone(side == 0 ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder, new Vector3(s * p.ClavicleLength, 0, 0));
            var lowerArm = Bone(side == 0 ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, upperArm, new Vector3(0, -p.UpperArmLength, 0));
            Bone(side == 0 ? HumanBone.LeftHand : HumanBone.RightHand, lowerArm, new Vector3(0, -p.LowerArmLength, 0));

            var upperLeg = Bone(side == 0 ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, new Vector3(s * p.HipWidth, -p.HipDrop, 0));
            var lowerLeg = Bone(side == 0 ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, upperLeg, new Vector3(0, -p.UpperLegLength, 0));
            Bone(side == 0 ? HumanBone.LeftFoot : HumanBone.RightFoot, lowerLeg, new Vector3(0, -p.LowerLegLength, 0));
        }
        HumanoidRig.Attach(character, d);
        return d;
    }
}

/// <summary>Bone sets for layer masks.</summary>
public static class HumanMasks
{
    public static readonly HumanBone[] UpperBody =
    [
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    ];

    public static readonly HumanBone[] LowerBody =
    [
        HumanBone.Hips,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];
}
