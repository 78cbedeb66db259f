using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// Dresses a humanoid skeleton in primitives after a <see cref="HeroDesign"/>. The skeleton hangs under a
/// "Model" object scaled by the hero's height, so every part below is sized for the standard 1.8 m build and
/// grows with it (clips included); bulk widens shoulders, hips and girth. Every part hangs on its bone, so
/// whatever poses the skeleton moves the hero. Bones rest with the identity rotation: part offsets are in
/// the character's own axes (+Y up, +Z forward, left is −X). The weapon and the shield are fitted in the
/// stance's pose (hand and forearm turned as the idle holds them), then the skeleton returns to rest.
/// <para>The model carries the hero's <see cref="DetailGroup"/>: every piece built here has a coarse mesh as well
/// (the body, head, hair, beard, fists and feet their coarse shells, the boxes plain boxes), drawn from
/// <see cref="CoarseDistance"/> on and into shadows. The cloth stays as it is.</para>
/// </summary>
public static class HeroModels
{
    public const string ModelName = "Model";
    public const string WeaponName = "Weapon";
    public const string OffhandWeaponName = "OffhandWeapon";
    public const string ShieldName = "Shield";
    public const string BodyName = "Body";

    /// <summary>
    /// Length of the shaft only, in metres before the model's scale; the head is centred 0.12
    /// beyond its upper end.
    /// </summary>
    private const float SpearLength = 2.05f;

    /// <summary>
    /// Where a hero goes coarse (m from the eye, at the standard height), and how much nearer it comes back: at
    /// 720 lines and the game's view a hero there stands some 70 pixels tall, its eyes under a pixel.
    /// </summary>
    public const float CoarseDistance = 16f, CoarseBand = 2f;

    /// <summary>
    /// These five colours are the same for all heroes, yet each Palette still makes its own
    /// materials from them.
    /// </summary>
    private static readonly Vector3 LeatherColour = new(0.30f, 0.20f, 0.12f);
    private static readonly Vector3 EyeColour = new(0.07f, 0.07f, 0.09f);
    private static readonly Vector3 HairColour = new(0.55f, 0.25f, 0.10f);
    private static readonly Vector3 IvoryColour = new(0.92f, 0.88f, 0.76f);
    private static readonly Vector3 WoodColour = new(0.45f, 0.29f, 0.15f);

    private static readonly OnceCache<int, Palette> Palettes = new();

    /// <summary>Builds the model below <paramref name="root"/> and returns its skeleton.</summary>
    public static HumanoidDescription Build(GameObject root, HeroDesign d)
    {
        var model = root.Engine.CreateObject(ModelName, root.Transform);
        model.Transform.LocalScale = new Vector3(d.Height);
        var detail = model.AddComponent<DetailGroup>();
        detail.CoarseDistance = CoarseDistance;
        detail.Band = CoarseBand;
        var proportions = new HumanoidProportions
        {
            ClavicleLength = 0.15f * d.Bulk,
            HipWidth = 0.09f * d.Bulk,
        };
        var skeleton = HumanoidSkeleton.Build(model, proportions);
        var m = PaletteOf(d);
        float w = d.Bulk;
        // The berserker fights bare-chested under fur; every other hero with pauldrons wears plate.
        bool bareArms = d.Weapon == WeaponKind.GreatAxe;
        bool plate = d.Pauldrons && !bareArms;

        Dress(model, skeleton, d, m);
        var hips = skeleton[HumanBone.Hips]!;
        var chest = skeleton[HumanBone.Chest]!;
        float front = HeroBodies.ChestFront(d), back = HeroBodies.ChestBack(d);

        // What lies over the body: the belt's buckle, a surcoat or a strap or sash across the chest, a cape.
        Part(hips, "Buckle", PrimitiveType.Box, new(0, 0.042f, 0.117f * (0.5f + 0.5f * w) + 0.002f), new(0.07f, 0.05f, 0.02f), m.Trim);
        if (d.Tabard)
        {
            HeroCloth.Surcoat(skeleton, d, m.Cloth);
            Part(chest, "TabardChest", PrimitiveType.Box, new(0, 0.06f, front - 0.004f), new(0.26f * w, 0.32f, 0.012f), m.Cloth);
            Part(chest, "CrossV", PrimitiveType.Box, new(0, 0.05f, front + 0.003f), new(0.06f, 0.26f, 0.01f), m.Trim);
            Part(chest, "CrossH", PrimitiveType.Box, new(0, 0.11f, front + 0.003f), new(0.2f * w, 0.06f, 0.01f), m.Trim);
        }
        else if (plate)
            Part(chest, "Sash", PrimitiveType.Box, new(0, 0.05f, front - 0.004f), new(0.08f * w, 0.3f, 0.012f), m.Trim, rotation: new(0, 0, 30));
        else
            Part(chest, "Strap", PrimitiveType.Box, new(0, 0.06f, front - 0.004f), new(0.05f, 0.34f, 0.012f), m.Leather, rotation: new(0, 0, -35));
        if (d.Cape)
        {
            Part(chest, "CapeCollar", PrimitiveType.Box, new(0, 0.2f, -0.055f * w), new(0.42f * w, 0.06f, 0.14f * w), m.Trim);
            HeroCloth.Cape(skeleton, d, m.Trim);
        }

        Head(skeleton[HumanBone.Head]!, d, m);

        // Armour over the limbs, both sides.
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            float s = left ? -1 : 1;
            var ua = skeleton[left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm]!;
            if (d.Pauldrons)
            {
                var fur = d.Weapon == WeaponKind.GreatAxe;
                Part(ua, "Pauldron", PrimitiveType.Sphere, new(s * 0.015f, 0.02f, 0), new(0.2f * w, 0.15f * w, 0.2f * w), fur ? m.Trim : m.Metal);
                if (!fur) Part(ua, "PauldronRim", PrimitiveType.Cylinder, new(s * 0.015f, -0.03f, 0), new(0.21f * w, 0.02f, 0.21f * w), m.Trim);
            }
            if (plate) Part(skeleton[left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg]!, "Knee", PrimitiveType.Sphere, new(0, 0, 0.03f), new(0.1f * w), m.Metal);
        }

        FitGear(skeleton, d, m);
        return skeleton;
    }

    /// <summary>
    /// The skinned body under the model, on every bone of the skeleton, bound where the bones stand now (at rest);
    /// the fists and the boots' feet ride their bones whole.
    /// </summary>
    private static void Dress(GameObject model, HumanoidDescription skeleton, HeroDesign d, Palette m)
    {
        var looks = LooksOf(d, bone => model.Transform.InverseTransformPoint(skeleton[bone]!.Position));
        var body = model.Engine.CreateObject(BodyName, model.Transform);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        var bones = new Transform[HumanoidDescription.BoneCount];
        for (int i = 0; i < bones.Length; i++) bones[i] = skeleton[(HumanBone)i]!;
        skin.Bones = bones;
        skin.SharedMesh = looks.Body;
        skin.Weights = looks.Weights;
        skin.CoarseMesh = looks.Coarse.Body;
        skin.CoarseWeights = looks.Coarse.Weights;
        skin.Detail = model.GetComponent<DetailGroup>();
        skin.SharedMaterial = m.Surface;
        skin.CaptureBindPoses();
        MeshPart(skeleton[HumanBone.LeftHand]!, "Fist", looks.LeftFist, looks.Coarse.LeftFist, m.Surface);
        MeshPart(skeleton[HumanBone.RightHand]!, "Fist", looks.RightFist, looks.Coarse.RightFist, m.Surface);
        MeshPart(skeleton[HumanBone.LeftFoot]!, "Foot", looks.Foot, looks.Coarse.Foot, m.Surface);
        MeshPart(skeleton[HumanBone.RightFoot]!, "Foot", looks.Foot, looks.Coarse.Foot, m.Surface);
    }

    /// <summary>The meshes of one hero at one level of detail, made once per hero number and shared by all its copies.</summary>
    private sealed record Shells(Mesh Body, BoneWeight[] Weights, Mesh Head, Mesh? Hair, Mesh? Beard, Mesh LeftFist, Mesh RightFist, Mesh Foot);

    /// <summary>A hero's meshes in full, with <see cref="Coarse"/> the same pieces for afar.</summary>
    private sealed record Looks(Mesh Body, BoneWeight[] Weights, Mesh Head, Mesh? Hair, Mesh? Beard, Mesh LeftFist, Mesh RightFist, Mesh Foot, Shells Coarse);

    private static readonly OnceCache<int, Looks> AllLooks = new();

    private static Looks LooksOf(HeroDesign d, Func<HumanBone, Vector3>? joint = null)
        => AllLooks.GetOrMake(d.Number, _ =>
        {
            if (joint is null) throw new InvalidOperationException($"{d.Name}'s body is made with the first model built.");
            var body = HeroBodies.Body(d, joint, out var weights);
            var coarse = HeroBodies.Body(d, joint, out var coarseWeights, coarse: true);
            return new Looks(body, weights, HeroBodies.Head(d), HeroBodies.Hair(d), HeroBodies.Beard(d),
                HeroBodies.Fist(d, left: true), HeroBodies.Fist(d, left: false), HeroBodies.Foot(d),
                new Shells(coarse, coarseWeights, HeroBodies.Head(d, coarse: true), HeroBodies.Hair(d, coarse: true), HeroBodies.Beard(d, coarse: true),
                    HeroBodies.Fist(d, left: true, coarse: true), HeroBodies.Fist(d, left: false, coarse: true), HeroBodies.Foot(d, coarse: true)));
        });

    /// <summary>The skinned body of a built hero (below its model).</summary>
    public static SkinnedMeshRenderer? BodyOf(Transform root)
        => root.Find(ModelName)?.Find(BodyName)?.GameObject.GetComponent<SkinnedMeshRenderer>();

    /// <summary>The shared materials of a hero (one set per hero number for the whole process).</summary>
    public static IReadOnlyList<Material> Materials(HeroDesign d) => PaletteOf(d).All;

    private static Palette PaletteOf(HeroDesign d)
    {
        return Palettes.GetOrMake(d.Number, _ => new Palette(d));
    }

    private static void Head(Transform head, HeroDesign d, Palette m)
    {
        var looks = LooksOf(d);
        MeshPart(head, "Face", looks.Head, looks.Coarse.Head, m.Surface);
        if (looks.Hair is { } hair) MeshPart(head, "Hair", hair, looks.Coarse.Hair, m.Surface);
        if (looks.Beard is { } beard) MeshPart(head, "Beard", beard, looks.Coarse.Beard, m.Surface);
        switch (d.Helmet)
        {
            case HelmetKind.None:
                // Bare-headed: the hair and beard are all there is.
                break;
            case HelmetKind.Hood:
                Part(head, "Hood", PrimitiveType.Sphere, new(0, 0.13f, -0.03f), new(0.28f, 0.31f, 0.29f), m.Trim);
                Part(head, "HoodPeak", PrimitiveType.Cone, new(0, 0.2f, -0.1f), new(0.16f, 0.22f, 0.16f), m.Trim, rotation: new(-55, 0, 0));
                Part(head, "Mask", PrimitiveType.Box, new(0, 0.05f, 0.1f), new(0.19f, 0.075f, 0.07f), m.Cloth);
                break;
            case HelmetKind.OpenHelm:
            case HelmetKind.Horned:
            case HelmetKind.Winged:
                Part(head, "Helm", PrimitiveType.Sphere, new(0, 0.17f, -0.008f), new(0.25f, 0.21f, 0.26f), m.Metal);
                Part(head, "HelmBand", PrimitiveType.Cylinder, new(0, 0.15f, -0.008f), new(0.255f, 0.03f, 0.265f), m.Trim);
                Part(head, "NoseGuard", PrimitiveType.Box, new(0, 0.11f, 0.128f), new(0.022f, 0.08f, 0.018f), m.Metal);
                if (d.Helmet == HelmetKind.Horned)
                    for (int i = 0; i < 2; i++)
                    {
                        float s = i == 0 ? -1 : 1;
                        Part(head, "Horn", PrimitiveType.Cone, new(s * 0.16f, 0.265f, 0), new(0.07f, 0.24f, 0.07f), m.Ivory, rotation: new(0, 0, -s * 35));
                    }
                if (d.Helmet == HelmetKind.Winged)
                    for (int i = 0; i < 2; i++)
                    {
                        float s = i == 0 ? -1 : 1;
                        Part(head, "Wing", PrimitiveType.Box, new(s * 0.14f, 0.265f, -0.04f), new(0.02f, 0.2f, 0.13f), m.Trim, rotation: new(-25, 0, -s * 20));
                    }
                if (d.Helmet == HelmetKind.OpenHelm)
                    Part(head, "Crest", PrimitiveType.Box, new(0, 0.275f, -0.01f), new(0.025f, 0.04f, 0.22f), m.Trim);
                break;
            case HelmetKind.GreatHelm:
                // Round-topped with a plume.
                Part(head, "Helm", PrimitiveType.Cylinder, new(0, 0.1f, 0), new(0.26f, 0.28f, 0.26f), m.Metal);
                Part(head, "HelmTop", PrimitiveType.Sphere, new(0, 0.24f, 0), new(0.26f, 0.12f, 0.26f), m.Metal);
                Part(head, "Visor", PrimitiveType.Box, new(0, 0.125f, 0.127f), new(0.18f, 0.025f, 0.01f), m.Eyes);
                Part(head, "Plume", PrimitiveType.Box, new(0, 0.32f, -0.04f), new(0.04f, 0.12f, 0.26f), m.Trim, rotation: new(-12, 0, 0));
                break;
            case HelmetKind.BucketHelm:
                // Flat-topped, with a cross of slits over the face.
                Part(head, "Helm", PrimitiveType.Box, new(0, 0.12f, 0), new(0.25f, 0.3f, 0.26f), m.Metal);
                Part(head, "HelmCap", PrimitiveType.Box, new(0, 0.275f, 0), new(0.27f, 0.02f, 0.28f), m.Metal);
                Part(head, "VisorSlit", PrimitiveType.Box, new(0, 0.13f, 0.131f), new(0.2f, 0.025f, 0.01f), m.Eyes);
                Part(head, "BreathSlit", PrimitiveType.Box, new(0, 0.05f, 0.131f), new(0.025f, 0.1f, 0.01f), m.Eyes);
                break;
            case HelmetKind.Kabuto:
                Part(head, "Hat", PrimitiveType.Cone, new(0, 0.26f, 0), new(0.5f, 0.12f, 0.5f), m.Metal);
                Part(head, "Cap", PrimitiveType.Sphere, new(0, 0.17f, 0), new(0.24f, 0.17f, 0.24f), m.Cloth);
                Part(head, "FaceMask", PrimitiveType.Box, new(0, 0.045f, 0.1f), new(0.2f, 0.085f, 0.07f), m.Cloth);
                Part(head, "Headband", PrimitiveType.Cylinder, new(0, 0.16f, 0), new(0.245f, 0.03f, 0.245f), m.Trim);
                Part(head, "BandTail", PrimitiveType.Box, new(0.03f, 0.12f, -0.16f), new(0.04f, 0.15f, 0.01f), m.Trim, rotation: new(-30, 15, 0));
                break;
        }
    }

    // ----- gear -----

    /// <summary>
    /// Holds a built skeleton still in the base pose of its hero's stance (for models without an animator, such
    /// as the portrait studio's). Call on a skeleton at rest.
    /// </summary>
    public static void ApplyStance(HumanoidDescription skeleton, HeroDesign d)
    {
        var stance = HeroStances.For(d);
        // Rotations are replaced, not added to, and each bone index up to BoneCount must have a
        // bone, since a missing one would throw here.
        for (int i = 0; i < HumanoidDescription.BoneCount; i++)
            skeleton[(HumanBone)i]!.LocalRotation = Euler.ToQuaternion(HeroStances.Pose(stance, (HumanBone)i));
        var hips = skeleton[HumanBone.Hips]!;
        // This subtracts from the current position, so a second call without a reset would lower
        // the hips twice. That is why the skeleton must be at rest.
        hips.LocalPosition -= new Vector3(0, HeroStances.HipDrop(stance), 0);
    }

    /// <summary>Poses the skeleton in the stance, fits weapon and shield in world terms, and puts the skeleton back at rest.</summary>
    private static void FitGear(HumanoidDescription skeleton, HeroDesign d, Palette m)
    {
        var hips = skeleton[HumanBone.Hips]!;
        // Saved before ApplyStance lowers the hips. The rotations need no copy because the bones
        // rest at identity.
        var hipsRest = hips.LocalPosition;
        ApplyStance(skeleton, d);

        var right = skeleton[HumanBone.RightHand]!;
        var left = skeleton[HumanBone.LeftHand]!;
        var model = hips.Parent!;
        switch (d.Weapon)
        {
            // The first vector is the blade's direction: 0.85 up and 0.55 forward lean it about 33
            // degrees forward of upright. UnitX turns the flat to the side, so the edges face
            // front and back.
            case WeaponKind.ShortSword: Blade(Grip(right, new(0.1f, 0.85f, 0.55f), Vector3.UnitX), m, 0.55f, 0.06f, guard: 0.2f); break;
            case WeaponKind.LongSword: Blade(Grip(right, new(0.1f, 0.85f, 0.45f), Vector3.UnitX), m, 0.9f, 0.065f, guard: 0.26f); break;
            case WeaponKind.Mace: Mace(Grip(right, new(0.1f, 0.85f, 0.5f), Vector3.UnitX), m); break;
            case WeaponKind.TwinDaggers:
                Blade(Grip(right, new(0.05f, -0.25f, 1f), Vector3.UnitY), m, 0.3f, 0.045f, guard: 0.12f);
                // The mirrored X makes the pair symmetrical, and the other name is what lets
                // FighterKit treat this dagger as the left weapon.
                Blade(Grip(left, new(-0.05f, -0.25f, 1f), Vector3.UnitY, OffhandWeaponName), m, 0.3f, 0.045f, guard: 0.12f);
                break;
            // The blade points down, back and a little to the right, so it trails behind the hero.
            case WeaponKind.Katana: Katana(Grip(right, new(0.3f, -0.45f, -0.85f), Vector3.UnitY), m); break;
            case WeaponKind.Spear:
            {
                var grip = Grip(right, new(0, 1f, 0.06f), Vector3.UnitX);
                float below = GroundDistance(grip, model);
                // The butt is placed on the ground whatever height the stance holds the hand at.
                // With below = 0.9 the centre is at 0.125, so the shaft runs from -0.9 at the
                // ground to 1.15 above the fist.
                Part(grip, "Shaft", PrimitiveType.Cylinder, new(0, SpearLength / 2 - below, 0), new(0.045f, SpearLength, 0.045f), m.Wood);
                Part(grip, "SpearHead", PrimitiveType.Cone, new(0, SpearLength - below + 0.12f, 0), new(0.09f, 0.26f, 0.03f), m.Steel);
                Part(grip, "SpearCollar", PrimitiveType.Cylinder, new(0, SpearLength - below - 0.01f, 0), new(0.06f, 0.04f, 0.06f), m.Metal);
                Part(grip, "Tassel", PrimitiveType.Box, new(0, SpearLength - below - 0.08f, 0.03f), new(0.02f, 0.12f, 0.04f), m.Trim);
                break;
            }
            case WeaponKind.GreatAxe:
            {
                // Upright, its butt on the ground; a double bit at shoulder height, the blades facing front.
                var grip = Grip(right, new(0, 1f, 0.03f), Vector3.UnitZ);
                float below = GroundDistance(grip, model);
                const float head = 0.42f;
                // Runs from the ground to 0.1 past the head's centre. With below = 0.8 the centre
                // is -0.14 and the length 1.32, so it spans -0.8 to 0.52.
                Part(grip, "Haft", PrimitiveType.Cylinder, new(0, (head + 0.1f - below) / 2, 0), new(0.05f, head + 0.1f + below, 0.05f), m.Wood);
                Part(grip, "AxeHead", PrimitiveType.Box, new(0, head, 0), new(0.12f, 0.16f, 0.06f), m.Metal);
                // A flattened cylinder turned on its side, so its 0.4 depth becomes the blade's
                // height. FighterKit gives this blade and the axe head a hit volume, but not the
                // inner blade.
                Part(grip, "AxeBladeOut", PrimitiveType.Cylinder, new(0.17f, head, 0), new(0.26f, 0.03f, 0.4f), m.Steel, rotation: new(90, 0, 0));
                Part(grip, "AxeBladeIn", PrimitiveType.Cylinder, new(-0.15f, head, 0), new(0.2f, 0.03f, 0.3f), m.Steel, rotation: new(90, 0, 0));
                Part(grip, "AxeWrap", PrimitiveType.Cylinder, new(0, -0.02f, 0), new(0.065f, 0.2f, 0.065f), m.Trim);
                break;
            }
            case WeaponKind.WarHammer:
            {
                // The hammer is held head down, so the weapon's +Y points at the ground and larger
                // offsets lie lower.
                var grip = Grip(right, new(0, -1f, 0.04f), Vector3.UnitX);
                float below = GroundDistance(grip, model);
                float head = below - 0.12f;   // the head's centre, so its underside touches the ground
                // Spans from 0.12 above the fist down to the head's centre. With below = 0.8, head
                // is 0.68, the centre 0.28 and the length 0.8, which gives -0.12 to 0.68.
                Part(grip, "Haft", PrimitiveType.Cylinder, new(0, head / 2 - 0.06f, 0), new(0.055f, head + 0.12f, 0.055f), m.Leather);
                Part(grip, "Pommel", PrimitiveType.Sphere, new(0, -0.07f, 0), new(0.08f), m.Trim);
                Part(grip, "HammerHead", PrimitiveType.Box, new(0, head, 0), new(0.46f, 0.22f, 0.24f), m.Steel);
                // Its half height of 0.12 equals the amount taken off below, so the band is the
                // piece that reaches the ground; the head's own half height is 0.11.
                Part(grip, "HammerBand", PrimitiveType.Box, new(0, head, 0), new(0.12f, 0.24f, 0.26f), m.Trim);
                break;
            }
        }
        // Must run while the skeleton is still posed, because Shield places itself from the
        // forearm's world position.
        if (d.Shield != ShieldKind.None)
            Shield(skeleton[HumanBone.LeftLowerArm]!, d, m);

        // Gear keeps the local placement it was given in the stance, so it returns to the intended
        // directions when the idle poses the bones again. Without this reset a later ApplyStance
        // would lower the hips a second time.
        for (int i = 0; i < HumanoidDescription.BoneCount; i++) skeleton[(HumanBone)i]!.LocalRotation = Quaternion.Identity;
        hips.LocalPosition = hipsRest;
    }

    /// <summary>
    /// A weapon frame in the fist: its +Y (along blade or haft) points along <paramref name="along"/> and its flat
    /// (+Z) faces <paramref name="flat"/>, both in the character's axes with the skeleton in its stance.
    /// </summary>
    private static Transform Grip(Transform hand, Vector3 along, Vector3 flat, string name = WeaponName)
    {
        var g = hand.Engine.CreateObject(name, hand).Transform;
        // The same offset as the Fist part, so the weapon's origin lies at the fist's centre.
        g.LocalPosition = new Vector3(0, -0.05f, 0.005f);
        var model = ModelOf(hand);
        // Directions go from the model's axes to world space, so the result does not depend on
        // which way the hero's root faces.
        var up = Vector3.Normalize(model.TransformDirection(along));
        var f = model.TransformDirection(flat);
        // Removes the part of the flat direction that runs along the weapon, leaving the two at
        // right angles. For the short sword, UnitX becomes about (0.99, -0.08, -0.05). The flat
        // must not be parallel to the weapon, or nothing would be left to normalize.
        f = Vector3.Normalize(f - up * Vector3.Dot(f, up));
        // Set in world space while the hand is posed; as a child of the hand, the grip then keeps
        // this angle to it.
        g.Rotation = Euler.LookRotation(f, up);
        return g;
    }

    /// <summary>How far the ground is from the grip along the weapon's axis (whichever way it points down), in unscaled metres.</summary>
    private static float GroundDistance(Transform grip, Transform model)
    {
        float scale = model.LossyScale.Y;
        // The model's origin counts as ground level. Dividing by the scale matters because parts
        // below the model are scaled again: at scale 1.05, a grip 0.945 up gives 0.9.
        float height = (grip.Position.Y - model.Position.Y) / scale;
        // A leaning axis needs more length to reach the ground: height 0.9 with Up.Y 0.5 gives
        // 1.8. The absolute value serves the downward hammer as well, and the floor of 0.1 avoids
        // dividing by zero on a level weapon, limiting the result to ten times the height.
        return height / MathF.Max(0.1f, MathF.Abs(grip.Up.Y));
    }

    /// <summary>
    /// Walks up from a bone to the object named ModelName, whose axes are the character's own. If
    /// no ancestor has that name, the topmost one is returned.
    /// </summary>
    private static Transform ModelOf(Transform t)
    {
        while (t.Parent is not null && t.GameObject.Name != ModelName) t = t.Parent;
        return t;
    }

    /// <summary>
    /// Stacks a sword or dagger upward from the fist at zero: the grip ends at 0.075, the guard
    /// fills 0.07 to 0.1 and the blade starts at 0.1. A length of 0.55 centres the blade at 0.375
    /// and ends it at 0.65.
    /// </summary>
    private static void Blade(Transform w, Palette m, float length, float width, float guard)
    {
        Part(w, "Grip", PrimitiveType.Cylinder, new(0, 0, 0), new(0.035f, 0.15f, 0.035f), m.Leather);
        Part(w, "Pommel", PrimitiveType.Sphere, new(0, -0.085f, 0), new(0.05f), m.Trim);
        Part(w, "Guard", PrimitiveType.Box, new(0, 0.085f, 0), new(guard, 0.03f, 0.045f), m.Trim);
        // FighterKit places hit volumes at the parts named Blade and Tip; a renamed part is
        // skipped there without an error and the weapon loses reach.
        Part(w, "Blade", PrimitiveType.Box, new(0, 0.1f + length / 2, 0), new(width, length, 0.014f), m.Steel);
        // A square turned by 45 degrees makes the point. Its diagonal is 0.7 * 1.41, about 0.99 of
        // the blade's width, so the edges meet, and it is slightly thinner so the faces do not
        // coincide.
        Part(w, "Tip", PrimitiveType.Box, new(0, 0.1f + length, 0), new(width * 0.7f, width * 0.7f, 0.013f), m.Steel, rotation: new(0, 0, 45));
    }

    private static void Katana(Transform w, Palette m)
    {
        Part(w, "Grip", PrimitiveType.Cylinder, new(0, 0.02f, 0), new(0.035f, 0.24f, 0.035f), m.Trim);
        Part(w, "Tsuba", PrimitiveType.Cylinder, new(0, 0.14f, 0), new(0.09f, 0.02f, 0.09f), m.Metal);
        // Spans 0.15 to 0.95, from the top of the tsuba to the centre of the tip; the three
        // offsets must change together.
        Part(w, "Blade", PrimitiveType.Box, new(0, 0.55f, 0), new(0.045f, 0.8f, 0.014f), m.Steel);
        Part(w, "Tip", PrimitiveType.Box, new(0, 0.95f, 0), new(0.025f, 0.025f, 0.011f), m.Steel, rotation: new(0, 0, 45));
    }

    private static void Mace(Transform w, Palette m)
    {
        Part(w, "Haft", PrimitiveType.Cylinder, new(0, 0.18f, 0), new(0.04f, 0.55f, 0.04f), m.Wood);
        // The one mace part FighterKit matches by name, so the weapon strikes with a single volume
        // 0.5 up the haft. The flanges and the top are only for show.
        Part(w, "MaceHead", PrimitiveType.Sphere, new(0, 0.5f, 0), new(0.15f), m.Metal);
        Part(w, "FlangeA", PrimitiveType.Box, new(0, 0.5f, 0), new(0.22f, 0.12f, 0.03f), m.Metal);
        Part(w, "FlangeB", PrimitiveType.Box, new(0, 0.5f, 0), new(0.03f, 0.12f, 0.22f), m.Metal);
        Part(w, "MaceTop", PrimitiveType.Cone, new(0, 0.62f, 0), new(0.06f, 0.1f, 0.06f), m.Metal);
    }

    /// <summary>
    /// Places the shield in world space against the posed forearm and then builds its face along
    /// local +Z, which looks away from the hero. As a child of the forearm it keeps this placement
    /// when the pose changes.
    /// </summary>
    private static void Shield(Transform forearm, HeroDesign d, Palette m)
    {
        var s = forearm.Engine.CreateObject(ShieldName, forearm).Transform;
        var model = ModelOf(forearm);
        // Strapped to the outside of the forearm, facing forward and a little out.
        var facing = Vector3.Normalize(model.TransformDirection(new Vector3(-0.35f, 0, 1f)));
        // A point 0.13 along the forearm from the elbow; TransformPoint carries the pose over into
        // world space.
        var mid = forearm.TransformPoint(new Vector3(0, -0.13f, 0));
        // The facing is a unit vector in world space, so the 0.07 gap must be scaled by hand: for
        // a model at 1.05 it becomes 0.0735.
        s.Position = mid + facing * (0.07f * model.LossyScale.Y) + model.TransformDirection(new Vector3(0, -0.03f, 0));
        s.Rotation = Euler.LookRotation(facing, model.TransformDirection(Vector3.UnitY));
        switch (d.Shield)
        {
            case ShieldKind.Round:
                // A cylinder's flat ends face along Y; the quarter turn about X points them along
                // the shield's Z.
                Part(s, "Board", PrimitiveType.Cylinder, Vector3.Zero, new(0.52f, 0.035f, 0.52f), m.Cloth, rotation: new(90, 0, 0));
                Part(s, "Rim", PrimitiveType.Cylinder, new(0, 0, -0.003f), new(0.56f, 0.03f, 0.56f), m.Metal, rotation: new(90, 0, 0));
                Part(s, "Stripe", PrimitiveType.Box, new(0, 0, 0.02f), new(0.5f, 0.08f, 0.01f), m.Trim);
                Part(s, "Boss", PrimitiveType.Sphere, new(0, 0, 0.025f), new(0.13f, 0.13f, 0.08f), m.Metal);
                break;
            case ShieldKind.Kite:
                Part(s, "Board", PrimitiveType.Box, new(0, 0.07f, 0), new(0.42f, 0.46f, 0.04f), m.Cloth);
                // Forms the lower point of the kite. The square's diagonal of about 0.42 matches
                // the board's width and its centre lies on the board's lower edge at -0.16, so
                // only the lower half shows, down to about -0.37.
                Part(s, "Point", PrimitiveType.Box, new(0, -0.16f, 0), new(0.3f, 0.3f, 0.039f), m.Cloth, rotation: new(0, 0, 45));
                Part(s, "Cross", PrimitiveType.Box, new(0, 0.05f, 0.025f), new(0.06f, 0.5f, 0.01f), m.Trim);
                Part(s, "CrossBar", PrimitiveType.Box, new(0, 0.14f, 0.025f), new(0.34f, 0.06f, 0.01f), m.Trim);
                break;
            case ShieldKind.Tower:
                Part(s, "Board", PrimitiveType.Box, new(0, -0.05f, 0), new(0.48f, 0.82f, 0.05f), m.Metal);
                // Each layer ends further forward than the last: the board at 0.025, the face at
                // 0.031 and the cross at 0.038. Equal depths would make the surfaces flicker.
                Part(s, "Face", PrimitiveType.Box, new(0, -0.05f, 0.026f), new(0.42f, 0.76f, 0.01f), m.Cloth);
                Part(s, "CrossV", PrimitiveType.Box, new(0, -0.05f, 0.033f), new(0.08f, 0.64f, 0.01f), m.Trim);
                Part(s, "CrossH", PrimitiveType.Box, new(0, 0.1f, 0.033f), new(0.34f, 0.08f, 0.01f), m.Trim);
                break;
        }
    }

    /// <summary>One visible piece; <paramref name="size"/> is its full extent in metres along its own axes.</summary>
    private static void Part(Transform parent, string name, PrimitiveType shape, Vector3 position, Vector3 size, Material material, Vector3? rotation = null)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        var t = obj.Transform;
        t.LocalPosition = position;
        if (rotation is { } r) t.LocalEulerAngles = r;
        t.LocalScale = size / Primitives.Size(shape);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        // Boxes are drawn with softened edges, so plates, blades and boards catch the light along their rims; from
        // afar the edges are under a pixel and a plain box does.
        if (shape == PrimitiveType.Box)
        {
            renderer.Mesh = RoundedBox.Value;
            renderer.CoarseMesh = Primitives.Get(PrimitiveType.Box);
        }
        renderer.Detail = DetailOf(parent);
        renderer.SharedMaterial = material;
    }

    /// <summary>The detail group on the model a piece hangs under.</summary>
    private static DetailGroup? DetailOf(Transform t) => ModelOf(t).GameObject.GetComponent<DetailGroup>();

    /// <summary>A unit box with bevelled edges, standing in for the box primitive.</summary>
    private static readonly Lazy<Mesh> RoundedBox = new(() =>
    {
        var k = new MeshKit();
        k.RoundedBox(Vector3.Zero, Vector3.One, Vector3.One, exponent: 7f);
        return k.Build("rounded box");
    });

    /// <summary>One piece drawn with a mesh of its own (coloured per vertex), at its bone.</summary>
    private static void MeshPart(Transform parent, string name, Mesh mesh, Mesh? coarse, Material material)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CoarseMesh = coarse;
        renderer.Detail = DetailOf(parent);
        renderer.SharedMaterial = material;
    }

    /// <summary>The materials of one hero, shared by all its pieces and all its copies.</summary>
    private sealed class Palette
    {
        public Palette(HeroDesign d)
        {
            string n = d.Name;
            Skin = Mat(d.Skin, n + " skin", MaterialKind.Skin);
            Cloth = Mat(d.Cloth, n + " cloth", MaterialKind.Cloth);
            Trim = Mat(d.Trim, n + " trim", MaterialKind.Cloth);
            Metal = Mat(d.Metal, n + " metal", MaterialKind.Metal);
            Steel = Mat(Vector3.Lerp(d.Metal, Vector3.One, 0.45f), n + " steel", MaterialKind.Metal);
            Leather = Mat(LeatherColour, n + " leather", MaterialKind.Leather);
            Eyes = Mat(EyeColour, n + " eyes", MaterialKind.Skin);
            Hair = Mat(HairColour, n + " hair", MaterialKind.Cloth);
            Ivory = Mat(IvoryColour, n + " ivory", MaterialKind.Leather);
            Wood = Mat(WoodColour, n + " wood", MaterialKind.Leather);
            // The body's colours are per vertex (skin, cloth and armour in one mesh): a soft sheen between them.
            Surface = Mat(Vector3.One, n + " surface", MaterialKind.Leather);
            All = [Skin, Cloth, Trim, Metal, Steel, Leather, Eyes, Hair, Ivory, Wood, Surface];
        }

        public Material Skin { get; }
        public Material Cloth { get; }
        public Material Trim { get; }
        public Material Metal { get; }
        public Material Steel { get; }
        public Material Leather { get; }
        public Material Eyes { get; }
        public Material Hair { get; }
        public Material Ivory { get; }
        public Material Wood { get; }
        /// <summary>White, for the meshes that carry their colours per vertex.</summary>
        public Material Surface { get; }
        public Material[] All { get; }

        /// <summary>A fighter's material takes the whole rim light, so a dark figure keeps its outline at night.</summary>
        private static Material Mat(Vector3 rgb, string name, MaterialKind kind) => new(new Color(rgb.X, rgb.Y, rgb.Z), name: name) { Kind = kind, Rim = 1f };
    }
}
