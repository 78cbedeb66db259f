namespace Gatebreaker.Platform.Animation;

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
