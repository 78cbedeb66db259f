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
