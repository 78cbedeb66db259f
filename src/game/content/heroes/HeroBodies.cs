using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>
/// The meshes a hero wears, made from its design: one skinned body (pelvis, torso and neck as one tube, and each
/// arm and leg as one tube from inside the torso to the wrist or ankle, its weights blending across every joint so
/// it bends without a gap), and rigid pieces on their bones: the head with its face, the fists, the boots' feet,
/// hair and beard. Sizes are for the standard 1.8 m build (the model's scale grows them); bulk widens the body.
/// Colours are per vertex, so a hero's body draws with one white material.
/// <para>Each piece also comes coarse, for a hero seen from afar: fewer rings (those where the colour changes are
/// kept, so the bands stay where they are) and segments, the head without its face (eyes, brows, lips, ears; the nose as a few vertices),
/// the fist one rounded block. The coarse pieces keep the silhouette's extent to within a centimetre or two.</para>
/// </summary>
internal static class HeroBodies
{
    public const int TorsoSegments = 16, LimbSegments = 12;

    /// <summary>Segments round the coarse body's tubes and feet: a multiple of four, so the extremes to each side stay.</summary>
    public const int CoarseSegments = 8;

    private static readonly Vector3 LeatherColour = new(0.30f, 0.20f, 0.12f);
    private static readonly Vector3 LipColour = new(0.55f, 0.25f, 0.24f);
    private static readonly Vector3 WhiteOfEye = new(0.93f, 0.92f, 0.88f);

    /// <summary>How a hero is dressed, read from its design the same way by every piece.</summary>
    private readonly record struct Dress(Vector3 Skin, Vector3 Cloth, Vector3 Torso, Vector3 Sleeve, Vector3 Bracer, Vector3 Hand, Vector3 Boot, float Bulk)
    {
        public static Dress Of(HeroDesign d)
        {
            bool bare = d.Weapon == WeaponKind.GreatAxe;
            bool plate = d.Pauldrons && !bare;
            return new Dress(d.Skin, d.Cloth,
                Torso: plate ? d.Metal : bare ? d.Skin : d.Cloth,
                Sleeve: bare ? d.Skin : d.Cloth,
                Bracer: plate ? d.Metal : LeatherColour,
                Hand: plate ? d.Metal : d.Skin,
                Boot: plate ? d.Metal : LeatherColour,
                d.Bulk);
        }
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Two bones, the second by <paramref name="t"/>.</summary>
    private static BoneWeight Blend(HumanBone a, HumanBone b, float t)
    {
        if (t <= 0) return new BoneWeight((int)a);
        if (t >= 1) return new BoneWeight((int)b);
        return new BoneWeight { Bone0 = (int)a, Weight0 = 1 - t, Bone1 = (int)b, Weight1 = t };
    }

    /// <summary>
    /// The skinned body in the model's space at rest, with the bones of each vertex (indices are <see cref="HumanBone"/>
    /// values). <paramref name="joint"/> gives each bone's rest position in that space.
    /// </summary>
    public static Mesh Body(HeroDesign d, Func<HumanBone, Vector3> joint, out BoneWeight[] weights, bool coarse = false)
    {
        var k = new MeshKit();
        var dress = Dress.Of(d);
        float w = d.Bulk, depth = 0.5f + 0.5f * d.Bulk;
        Torso(k, d, dress, joint, w, depth, coarse);
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            Arm(k, dress, joint, w, left, coarse);
            Leg(k, dress, joint, w, left, coarse);
        }
        return k.Build(d.Name + (coarse ? " coarse body" : " body"), out weights);
    }

    /// <summary>
    /// The rings a coarse loft keeps: both ends, the two rings of every change of colour (so a band's edge stays
    /// sharp and in place), and every other one between.
    /// </summary>
    public static Ring[] Thin(Ring[] rings)
    {
        var kept = new List<Ring>(rings.Length);
        int sinceKept = 0;
        for (int i = 0; i < rings.Length; i++)
        {
            bool end = i == 0 || i == rings.Length - 1;
            bool edge = (i > 0 && rings[i - 1].Colour != rings[i].Colour) || (i + 1 < rings.Length && rings[i + 1].Colour != rings[i].Colour);
            if (end || edge || sinceKept >= 1) { kept.Add(rings[i]); sinceKept = 0; }
            else sinceKept++;
        }
        return kept.ToArray();
    }

    private static void Torso(MeshKit k, HeroDesign d, Dress dress, Func<HumanBone, Vector3> joint, float w, float depth, bool coarse)
    {
        float spine = joint(HumanBone.Spine).Y, chest = joint(HumanBone.Chest).Y, neck = joint(HumanBone.Neck).Y, head = joint(HumanBone.Head).Y;
        float shoulderX = MathF.Abs(joint(HumanBone.LeftShoulder).X);
        k.Weigh = p =>
        {
            float y = p.Y;
            if (y < spine + 0.03f) return Blend(HumanBone.Hips, HumanBone.Spine, Smooth(spine - 0.06f, spine + 0.03f, y));
            if (y < chest + 0.03f) return Blend(HumanBone.Spine, HumanBone.Chest, Smooth(chest - 0.08f, chest + 0.03f, y));
            if (y > head - 0.03f) return Blend(HumanBone.Neck, HumanBone.Head, Smooth(head - 0.03f, head + 0.02f, y));
            if (y > neck - 0.03f) return Blend(HumanBone.Chest, HumanBone.Neck, Smooth(neck - 0.03f, neck + 0.02f, y));
            // Across the top of the shoulders the clavicles carry the flesh out to the arm.
            float side = Smooth(shoulderX + 0.04f * w, shoulderX + 0.13f * w, MathF.Abs(p.X)) * Smooth(chest + 0.08f, chest + 0.16f, y);
            return Blend(HumanBone.Chest, p.X < 0 ? HumanBone.LeftShoulder : HumanBone.RightShoulder, side * 0.7f);
        };
        var belt = LeatherColour;
        var legs = dress.Cloth;
        var top = dress.Torso;
        var skin = dress.Skin;
        // Height, half width and half depth (before bulk), forward offset, colour.
        (float Y, float X, float Z, float F, Vector3 C)[] profile =
        [
            (0.80f, 0.05f, 0.04f, 0.00f, legs),
            (0.825f, 0.115f, 0.08f, 0.00f, legs),
            (0.865f, 0.160f, 0.104f, -0.004f, legs),
            (0.915f, 0.176f, 0.112f, -0.010f, legs),
            (0.962f, 0.172f, 0.108f, -0.006f, legs),
            (0.964f, 0.181f, 0.117f, -0.006f, belt),   // the belt stands proud of the cloth
            (1.020f, 0.177f, 0.114f, -0.002f, belt),
            (1.022f, 0.166f, 0.106f, -0.002f, top),
            (1.080f, 0.158f, 0.104f, 0.004f, top),
            (1.160f, 0.166f, 0.110f, 0.012f, top),
            (1.240f, 0.180f, 0.118f, 0.020f, top),
            (1.320f, 0.190f, 0.120f, 0.018f, top),
            (1.390f, 0.194f, 0.113f, 0.010f, top),
            (1.440f, 0.184f, 0.100f, 0.000f, top),
            (1.478f, 0.140f, 0.080f, -0.006f, top),
            (1.500f, 0.080f, 0.066f, -0.006f, d.Pauldrons && d.Weapon != WeaponKind.GreatAxe ? top : skin),
            (1.530f, 0.058f, 0.058f, 0.000f, skin),
            (1.620f, 0.054f, 0.054f, 0.010f, skin),
            (1.670f, 0.040f, 0.040f, 0.010f, skin),
            (1.690f, 0.010f, 0.010f, 0.010f, skin),
        ];
        var rings = new Ring[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            var (y, x, z, f, c) = profile[i];
            bool neckRing = y > 1.505f;
            rings[i] = new Ring(new Vector3(0, y, f), neckRing ? x : x * w, neckRing ? z : z * depth, c);
        }
        k.Loft(coarse ? Thin(rings) : rings, Vector3.UnitX, Vector3.UnitZ, coarse ? CoarseSegments : TorsoSegments, exponent: 2.3f);
    }

    /// <summary>Where the torso's front surface stands at a height (for pieces laid on the chest), before the model's scale.</summary>
    public static float ChestFront(HeroDesign d) => (0.120f * (0.5f + 0.5f * d.Bulk)) + 0.018f;

    /// <summary>Where the torso's back surface stands at chest height.</summary>
    public static float ChestBack(HeroDesign d) => -(0.120f * (0.5f + 0.5f * d.Bulk)) + 0.018f;

    private static void Arm(MeshKit k, Dress dress, Func<HumanBone, Vector3> joint, float w, bool left, bool coarse)
    {
        var shoulder = left ? HumanBone.LeftShoulder : HumanBone.RightShoulder;
        var upper = left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
        var lower = left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;
        var hand = left ? HumanBone.LeftHand : HumanBone.RightHand;
        var top = joint(upper);
        float elbow = joint(lower).Y - top.Y, wrist = joint(hand).Y - top.Y;
        k.Weigh = p =>
        {
            float dy = p.Y - top.Y;
            if (dy > -0.02f) return Blend(upper, shoulder, Smooth(-0.02f, 0.075f, dy) * 0.6f);
            if (dy > elbow + 0.1f) return new BoneWeight((int)upper);
            if (dy > wrist + 0.1f) return Blend(upper, lower, Smooth(elbow + 0.05f, elbow - 0.05f, dy));
            return Blend(lower, hand, Smooth(wrist + 0.03f, wrist - 0.03f, dy));
        };
        var sleeve = dress.Sleeve;
        var bracer = dress.Bracer;
        var hands = dress.Hand;
        // Drop below the joint, radius before bulk, colour. The tube ends inside the fist.
        (float Y, float R, Vector3 C)[] profile =
        [
            (0.078f, 0.018f, sleeve),
            (0.062f, 0.046f, sleeve),
            (0.035f, 0.063f, sleeve),
            (0.000f, 0.068f, sleeve),
            (-0.060f, 0.064f, sleeve),
            (-0.140f, 0.058f, sleeve),
            (elbow + 0.06f, 0.051f, sleeve),
            (elbow, 0.047f, sleeve),
            (elbow - 0.05f, 0.050f, sleeve),
            (elbow - 0.105f, 0.048f, sleeve),
            (elbow - 0.107f, 0.055f, bracer),   // the bracer's rim
            (elbow - 0.125f, 0.056f, bracer),
            (wrist + 0.03f, 0.045f, bracer),
            (wrist + 0.012f, 0.044f, bracer),
            (wrist + 0.010f, 0.036f, hands),
            (wrist - 0.020f, 0.033f, hands),
            (wrist - 0.045f, 0.012f, hands),
        ];
        var rings = new Ring[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            var (y, r, c) = profile[i];
            rings[i] = new Ring(top + new Vector3(0, y, 0), r * w, r * w * 0.95f, c);
        }
        k.Loft(coarse ? Thin(rings) : rings, Vector3.UnitX, Vector3.UnitZ, coarse ? CoarseSegments : LimbSegments);
    }

    private static void Leg(MeshKit k, Dress dress, Func<HumanBone, Vector3> joint, float w, bool left, bool coarse)
    {
        var upper = left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
        var lower = left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg;
        var foot = left ? HumanBone.LeftFoot : HumanBone.RightFoot;
        var top = joint(upper);
        float knee = joint(lower).Y - top.Y, ankle = joint(foot).Y - top.Y;
        k.Weigh = p =>
        {
            float dy = p.Y - top.Y;
            if (dy > -0.05f) return Blend(upper, HumanBone.Hips, Smooth(-0.05f, 0.07f, dy) * 0.7f);
            if (dy > knee + 0.1f) return new BoneWeight((int)upper);
            if (dy > ankle + 0.1f) return Blend(upper, lower, Smooth(knee + 0.05f, knee - 0.05f, dy));
            return Blend(lower, foot, Smooth(ankle + 0.04f, ankle - 0.01f, dy));
        };
        var cloth = dress.Cloth;
        var boot = dress.Boot;
        (float Y, float R, float F, Vector3 C)[] profile =
        [
            (0.075f, 0.060f, 0f, cloth),
            (0.040f, 0.088f, 0f, cloth),
            (0.000f, 0.095f, 0f, cloth),
            (-0.080f, 0.092f, 0.004f, cloth),
            (-0.180f, 0.084f, 0.006f, cloth),
            (-0.280f, 0.074f, 0.004f, cloth),
            (knee + 0.06f, 0.064f, 0.004f, cloth),
            (knee, 0.060f, 0.008f, cloth),
            (knee - 0.06f, 0.062f, -0.004f, cloth),
            (knee - 0.125f, 0.064f, -0.010f, cloth),
            (knee - 0.127f, 0.073f, -0.006f, boot),   // the boot's cuff
            (knee - 0.150f, 0.072f, -0.006f, boot),
            (knee - 0.155f, 0.067f, -0.006f, boot),
            (knee - 0.24f, 0.060f, -0.004f, boot),
            (ankle + 0.05f, 0.053f, 0f, boot),
            (ankle, 0.050f, 0f, boot),
            (ankle - 0.03f, 0.030f, 0f, boot),
        ];
        var rings = new Ring[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            var (y, r, f, c) = profile[i];
            rings[i] = new Ring(top + new Vector3(0, y, f), r * w, r * w, c);
        }
        k.Loft(coarse ? Thin(rings) : rings, Vector3.UnitX, Vector3.UnitZ, coarse ? CoarseSegments : LimbSegments);
    }

    /// <summary>The boot's foot, in the foot bone's space: the ankle at the origin, the sole 0.08 below, the toe ahead.</summary>
    public static Mesh Foot(HeroDesign d, bool coarse = false)
    {
        var k = new MeshKit();
        var boot = Dress.Of(d).Boot;
        float w = d.Bulk;
        // Along the foot: distance ahead, half width, half height; every ring's underside on the sole.
        (float Z, float X, float H)[] profile =
        [
            (-0.078f, 0.020f, 0.020f),
            (-0.070f, 0.042f, 0.044f),
            (-0.045f, 0.052f, 0.058f),
            (0.000f, 0.054f, 0.060f),
            (0.060f, 0.057f, 0.044f),
            (0.120f, 0.057f, 0.036f),
            (0.160f, 0.050f, 0.031f),
            (0.182f, 0.036f, 0.025f),
            (0.192f, 0.012f, 0.016f),
        ];
        var rings = new Ring[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            var (z, x, h) = profile[i];
            rings[i] = new Ring(new Vector3(0, -0.08f + h, z), x * w, h, boot);
        }
        if (coarse) k.Loft(Thin(rings), Vector3.UnitX, Vector3.UnitY, CoarseSegments, exponent: 2.6f);
        else k.Loft(rings, Vector3.UnitX, Vector3.UnitY, 10, exponent: 2.6f);
        return k.Build(d.Name + (coarse ? " coarse foot" : " foot"));
    }

    /// <summary>The fist, in the hand bone's space (the wrist at the origin): knuckles, fingers curled round the grip, a thumb.</summary>
    public static Mesh Fist(HeroDesign d, bool left, bool coarse = false)
    {
        var k = new MeshKit();
        var c = Dress.Of(d).Hand;
        float s = left ? -1 : 1;
        if (coarse)
        {
            // One block round the knuckles, the curled fingers and the thumb.
            k.Ellipsoid(new Vector3(s * 0.002f, -0.0485f, 0.0075f), new Vector3(0.042f, 0.0535f, 0.0485f), c, 8, 5, exponent: 2.6f);
            return k.Build(d.Name + (left ? " coarse left fist" : " coarse right fist"));
        }
        k.Ellipsoid(new Vector3(0, -0.045f, 0.004f), new Vector3(0.036f, 0.05f, 0.045f), c, 10, 6);
        k.Ellipsoid(new Vector3(s * 0.012f, -0.072f, 0.01f), new Vector3(0.032f, 0.03f, 0.046f), c, 8, 4);
        k.Ellipsoid(new Vector3(-s * 0.026f, -0.05f, 0.03f), new Vector3(0.014f, 0.03f, 0.014f), c, 6, 4, Euler.ToQuaternion(new Vector3(30, 0, s * 20)));
        return k.Build(d.Name + (left ? " left fist" : " right fist"));
    }

    // ----- the head -----

    /// <summary>Centre and half-sizes of the skull, in the head bone's space.</summary>
    public static readonly Vector3 SkullCentre = new(0, 0.105f, 0.0f), SkullRadii = new(0.1f, 0.125f, 0.112f);

    /// <summary>The skull's surface ahead of a point of the face (x, y in the head bone's space).</summary>
    private static float FaceZ(float x, float y)
    {
        float u = x / SkullRadii.X, v = (y - SkullCentre.Y) / SkullRadii.Y;
        return SkullCentre.Z + SkullRadii.Z * MathF.Sqrt(MathF.Max(0, 1 - u * u - v * v));
    }

    /// <summary>
    /// The head in the head bone's space: the skull narrowing to the jaw and chin, ears, eyes (white, iris and a
    /// dark pupil), brows, nose and lips, all in one mesh.
    /// </summary>
    public static Mesh Head(HeroDesign d, bool coarse = false)
    {
        var k = new MeshKit();
        var skin = d.Skin;
        var brow = d.HairColour == default ? d.Skin * 0.45f : d.HairColour * 0.8f;
        var iris = d.Eyes == default ? new Vector3(0.25f, 0.17f, 0.1f) : d.Eyes;
        k.Ellipsoid(SkullCentre, SkullRadii, skin, coarse ? 8 : 18, coarse ? 6 : 12, shape: u =>
        {
            // Narrower at the jaw, the chin forward, the cheeks a little flat, the back of the head full.
            float jaw = MathF.Max(0, -u.Y);
            u.X *= 1 - 0.24f * jaw * jaw;
            if (u.Z > 0) u.Z *= 1 - 0.06f * MathF.Max(0, u.Y);
            else u.Z *= 1.06f;
            if (u.Y < -0.6f && u.Z > 0) u.Y -= 0.05f * u.Z;
            return u;
        });
        if (coarse)
        {
            // The nose alone stays: it stands out of the profile.
            k.Ellipsoid(new Vector3(0, 0.084f, FaceZ(0, 0.084f) + 0.004f), new Vector3(0.013f, 0.027f, 0.017f), skin * 0.97f, 4, 3,
                Euler.ToQuaternion(new Vector3(-12, 0, 0)));
            return k.Build(d.Name + " coarse head");
        }
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1 : 1;
            k.Ellipsoid(new Vector3(s * 0.098f, 0.095f, -0.004f), new Vector3(0.016f, 0.03f, 0.021f), skin * 0.95f, 8, 6);
            float ex = s * 0.037f, ey = 0.108f, ez = FaceZ(ex, ey);
            k.Ellipsoid(new Vector3(ex, ey, ez - 0.011f), new Vector3(0.0175f, 0.012f, 0.012f), WhiteOfEye, 10, 6);
            k.Ellipsoid(new Vector3(ex, ey, ez - 0.0005f), new Vector3(0.0085f, 0.0085f, 0.003f), iris, 8, 5);
            k.Ellipsoid(new Vector3(ex, ey, ez + 0.0015f), new Vector3(0.004f, 0.004f, 0.0015f), new Vector3(0.03f), 6, 4);
            float by = 0.131f;
            k.Ellipsoid(new Vector3(s * 0.038f, by, FaceZ(s * 0.038f, by) + 0.002f), new Vector3(0.023f, 0.0055f, 0.008f), brow, 8, 4,
                Euler.ToQuaternion(new Vector3(0, 0, s * -8)));
        }
        k.Ellipsoid(new Vector3(0, 0.084f, FaceZ(0, 0.084f) + 0.004f), new Vector3(0.013f, 0.027f, 0.017f), skin * 0.97f, 8, 6,
            Euler.ToQuaternion(new Vector3(-12, 0, 0)));
        float my = 0.047f;
        k.Ellipsoid(new Vector3(0, my, FaceZ(0, my) - 0.006f), new Vector3(0.022f, 0.0055f, 0.008f), LipColour, 10, 4);
        return k.Build(d.Name + " head");
    }

    /// <summary>The hero's hair (null when none shows), in the head bone's space.</summary>
    public static Mesh? Hair(HeroDesign d, bool coarse = false)
    {
        if (d.Hair == HairKind.None) return null;
        var k = new MeshKit();
        var c = d.HairColour;
        switch (d.Hair)
        {
            case HairKind.Short:
            case HairKind.Braids:
                // A close cap over the crown and back; in front of the ears it tucks under the skin at the hairline.
                k.Ellipsoid(SkullCentre + new Vector3(0, 0.01f, -0.006f), SkullRadii + new Vector3(0.008f, 0.006f, 0.008f), c, coarse ? 8 : 16, coarse ? 6 : 10, shape: u =>
                {
                    float front = Smooth(-0.1f, 0.4f, u.Z) * (1 - Smooth(0.35f, 0.6f, u.Y));
                    float below = 1 - Smooth(-0.55f, -0.2f, u.Y);
                    float tuck = MathF.Max(front, below);
                    return u * (1 - 0.16f * tuck);
                });
                if (d.Hair == HairKind.Braids)
                    for (int i = 0; i < 2; i++)
                    {
                        float s = i == 0 ? -1 : 1;
                        for (int j = 0; j < 4; j++)
                            k.Ellipsoid(new Vector3(s * 0.06f, 0.03f - j * 0.055f, -0.085f - j * 0.012f), new Vector3(0.022f, 0.034f, 0.022f), c * (j % 2 == 0 ? 1f : 0.85f), coarse ? 4 : 8, coarse ? 3 : 4);
                    }
                break;
            case HairKind.Wild:
                k.Ellipsoid(SkullCentre + new Vector3(0, 0.05f, -0.02f), new Vector3(0.125f, 0.105f, 0.125f), c, coarse ? 8 : 18, coarse ? 6 : 12, shape: u =>
                {
                    // Shaggy: the surface rises and falls round the head, and the front tucks back above the brow.
                    float tuft = 1 + 0.08f * MathF.Sin(7 * MathF.Atan2(u.X, u.Z)) * Smooth(-0.2f, 0.4f, u.Y);
                    float front = Smooth(0.2f, 0.7f, u.Z) * (1 - Smooth(0.3f, 0.7f, u.Y));
                    return u * tuft * (1 - 0.3f * front);
                });
                k.Ellipsoid(new Vector3(0, 0.05f, -0.1f), new Vector3(0.1f, 0.13f, 0.05f), c * 0.9f, coarse ? 8 : 12, coarse ? 4 : 8, Euler.ToQuaternion(new Vector3(10, 0, 0)));
                break;
        }
        return k.Build(d.Name + (coarse ? " coarse hair" : " hair"));
    }

    /// <summary>The hero's beard (null when clean-shaven), in the head bone's space, the mouth left clear.</summary>
    public static Mesh? Beard(HeroDesign d, bool coarse = false)
    {
        if (d.Beard == BeardKind.None) return null;
        var k = new MeshKit();
        var c = d.HairColour;
        var jaw = new Vector3(0, 0.035f, 0.045f);
        k.Ellipsoid(jaw, new Vector3(0.095f, 0.07f, 0.08f), c, coarse ? 8 : 16, coarse ? 6 : 10, shape: u =>
        {
            // Round the jaw and chin; above the mouth it thins to a moustache.
            if (u.Y > 0.2f) u *= 1 - 0.25f * Smooth(0.2f, 0.8f, u.Y) * (1 - MathF.Abs(u.X));
            if (u.Z < 0) u.Z *= 0.6f;
            return u;
        });
        if (!coarse) k.Ellipsoid(new Vector3(0, 0.058f, FaceZ(0, 0.058f) - 0.002f), new Vector3(0.035f, 0.009f, 0.012f), c * 0.9f, 10, 4);
        if (d.Beard == BeardKind.Braided)
            for (int j = 0; j < 3; j++)
                k.Ellipsoid(new Vector3(0, -0.045f - j * 0.04f, 0.1f - j * 0.008f), new Vector3(0.024f, 0.026f, 0.022f), c * (j % 2 == 0 ? 0.9f : 1f), coarse ? 4 : 8, coarse ? 3 : 6);
        else
            k.Ellipsoid(new Vector3(0, -0.03f, 0.08f), new Vector3(0.07f, 0.06f, 0.05f), c, coarse ? 8 : 12, coarse ? 4 : 8);
        return k.Build(d.Name + (coarse ? " coarse beard" : " beard"));
    }
}
