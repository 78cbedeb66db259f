using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// The heroes' cloth: a cape hung from the shoulders and a surcoat's skirt from the belt, each a small cloth sheet
/// that swings as the body turns, rolls and stops, and lies on the body rather than through it: it keeps out of
/// capsules round the back, the hips, both legs and both arms. Sizes are for the standard 1.8 m build (the bones'
/// space, so they grow with the model); the colliders' radii are scaled by the hero's height here.
/// </summary>
public static class HeroCloth
{
    public const string CapeName = "Cape", SurcoatName = "Surcoat";

    /// <summary>A cape across the upper back, falling to the back of the knees and widening a little.</summary>
    public static Cloth Cape(HumanoidDescription skeleton, HeroDesign d, Material material)
    {
        var chest = skeleton[HumanBone.Chest]!;
        float w = d.Bulk, h = d.Height;
        var cloth = Sheet(chest, CapeName, material);
        cloth.pinOffset = new Vector3(0, 0.22f, -0.15f * w);
        cloth.hang = new Vector3(0, -1f, -0.12f);
        cloth.width = 0.42f * w * h;
        cloth.length = 1.0f * h;
        cloth.flare = 1.3f;
        cloth.columns = 5;
        cloth.rows = 7;
        Body(cloth, skeleton, d);
        cloth.Build();
        return cloth;
    }

    /// <summary>The skirt of a surcoat: a panel hung from the front of the belt over the thighs.</summary>
    public static Cloth Surcoat(HumanoidDescription skeleton, HeroDesign d, Material material)
    {
        var hips = skeleton[HumanBone.Hips]!;
        float w = d.Bulk, h = d.Height;
        var cloth = Sheet(hips, SurcoatName, material);
        cloth.pinOffset = new Vector3(0, 0.02f, 0.125f * w);
        cloth.hang = new Vector3(0, -1f, 0.08f);
        cloth.width = 0.24f * w * h;
        cloth.length = 0.5f * h;
        cloth.flare = 1.15f;
        cloth.columns = 4;
        cloth.rows = 5;
        cloth.windResponse = 0.8f;
        Body(cloth, skeleton, d);
        cloth.Build();
        return cloth;
    }

    private static Cloth Sheet(Transform bone, string name, Material material)
    {
        var obj = bone.Engine.CreateObject(name, bone);
        var cloth = obj.AddComponent<Cloth>();
        cloth.anchor = bone;
        cloth.material = material;
        return cloth;
    }

    /// <summary>
    /// Capsules round the back, the pelvis, each thigh and shin, and each upper arm and forearm, a little inside the
    /// body's own parts. An arm's capsules run from its joint to the next (shoulder to elbow, elbow to wrist) as the
    /// skeleton has them, so a swing carries them with the arm and the cloth gives way to it.
    /// </summary>
    private static void Body(Cloth cloth, HumanoidDescription skeleton, HeroDesign d)
    {
        float w = d.Bulk, s = d.Height;
        var chest = skeleton[HumanBone.Chest]!;
        var hips = skeleton[HumanBone.Hips]!;
        cloth.colliders.Add(new ClothCapsule(chest, new(0, -0.2f, -0.01f), new(0, 0.18f, -0.01f), 0.125f * w * s));
        cloth.colliders.Add(new ClothCapsule(hips, new(-0.08f * w, -0.02f, 0), new(0.08f * w, -0.02f, 0), 0.11f * w * s));
        foreach (var (upper, lower) in new[] { (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg), (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg) })
        {
            cloth.colliders.Add(new ClothCapsule(skeleton[upper]!, Vector3.Zero, new(0, -0.42f, 0), 0.075f * w * s));
            cloth.colliders.Add(new ClothCapsule(skeleton[lower]!, Vector3.Zero, new(0, -0.36f, 0), 0.062f * w * s));
        }
        foreach (var (upper, lower, hand) in new[]
        {
            (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
            (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        })
        {
            var elbow = skeleton[lower]!;
            cloth.colliders.Add(new ClothCapsule(skeleton[upper]!, Vector3.Zero, elbow.LocalPosition, UpperArmRadius * w * s));
            cloth.colliders.Add(new ClothCapsule(elbow, Vector3.Zero, skeleton[hand]!.LocalPosition, ForearmRadius * w * s));
        }
    }

    /// <summary>The arms' capsules, before bulk and height: inside the sleeve (0.058–0.068) and the bracer (0.045–0.056).</summary>
    public const float UpperArmRadius = 0.052f, ForearmRadius = 0.042f;
}
