using System.Numerics;

namespace Gatebreaker.Platform.Animation;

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
