/*
 * Splits the humanoid roles into two shared arrays that do not overlap and together cover every
 * role except None, 12 + 7 = 19.
 */
namespace Gatebreaker.Platform.Animation;

/// <summary>Bone sets for layer masks.</summary>
public static class HumanMasks
{
    /// <summary>
    /// Starts at Spine; Hips, the skeleton's root, is left to LowerBody.
    /// </summary>
    public static readonly HumanBone[] UpperBody =
    [
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    ];

    /// <summary>
    /// Readonly fixes the reference only; writing an element changes the set for all users.
    /// </summary>
    public static readonly HumanBone[] LowerBody =
    [
        HumanBone.Hips,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];
}
