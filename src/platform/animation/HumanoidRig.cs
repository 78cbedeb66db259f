namespace Gatebreaker.Platform.Animation;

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
