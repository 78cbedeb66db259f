using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>How a hero stands with its weapon; each has its own idle.</summary>
public enum HeroStance
{
    /// <summary>Blade or mace raised in the right hand, shield up on the left forearm.</summary>
    SwordAndShield,
    /// <summary>Spear upright in the right hand, its butt on the ground; shield on the left.</summary>
    Polearm,
    /// <summary>Low crouch, a dagger forward in each hand.</summary>
    TwinBlades,
    /// <summary>Katana trailing low behind, the free hand forward.</summary>
    LowBlade,
    /// <summary>Great axe grounded at the right foot, the hand high on the haft under its head.</summary>
    AxeGrounded,
    /// <summary>War hammer's head resting on the ground in front, the right hand on its haft.</summary>
    HammerRest,
}

/// <summary>
/// The base pose of each stance (Euler degrees after the rest rotation, as the starter clips use them) and the
/// idle clip built on it: slow breathing in spine, chest and shoulders, a weight shift from foot to foot, and a
/// glance left and right. The hips drop by exactly what the bent legs lose, so the soles stay on the ground.
/// Clips and controllers are built once and shared by every hero of the stance.
/// </summary>
public static class HeroStances
{
    public const string IdleState = "Idle";

    /// <summary>Seconds of one breath.</summary>
    public const float BreathLength = 3.2f;

    private static readonly Lazy<AnimationClip>[] Clips = new Lazy<AnimationClip>[6];
    private static readonly Lazy<AnimatorController>[] Controllers = new Lazy<AnimatorController>[6];

    static HeroStances()
    {
        for (int i = 0; i < Clips.Length; i++)
        {
            var stance = (HeroStance)i;
            Clips[i] = new Lazy<AnimationClip>(() => BuildIdle(stance));
            Controllers[i] = new Lazy<AnimatorController>(() => BuildController(stance));
        }
    }

    public static HeroStance For(HeroDesign d) => d.Weapon switch
    {
        WeaponKind.Spear => HeroStance.Polearm,
        WeaponKind.TwinDaggers => HeroStance.TwinBlades,
        WeaponKind.Katana => HeroStance.LowBlade,
        WeaponKind.GreatAxe => HeroStance.AxeGrounded,
        WeaponKind.WarHammer => HeroStance.HammerRest,
        _ => HeroStance.SwordAndShield,
    };

    public static AnimationClip Idle(HeroStance stance) => Clips[(int)stance].Value;

    /// <summary>One layer, one looping idle state; the combat kit brings its own controller later.</summary>
    public static AnimatorController Controller(HeroStance stance) => Controllers[(int)stance].Value;

    /// <summary>The stance's base rotation of <paramref name="bone"/> (zero for bones it leaves at rest).</summary>
    public static Vector3 Pose(HeroStance stance, HumanBone bone)
    {
        var p = BasePose(stance);
        return p.TryGetValue(bone, out var e) ? e : Vector3.Zero;
    }

    /// <summary>How far the hips sit below their rest height in the stance, in metres of the unscaled skeleton.</summary>
    public static float HipDrop(HeroStance stance)
    {
        var p = BasePose(stance);
        var proportions = HumanoidProportions.Default;
        float left = LegHeight(p[HumanBone.LeftUpperLeg], p[HumanBone.LeftLowerLeg], proportions);
        float right = LegHeight(p[HumanBone.RightUpperLeg], p[HumanBone.RightLowerLeg], proportions);
        // The longer leg decides; the other's knee takes up the difference of a few millimetres.
        return proportions.UpperLegLength + proportions.LowerLegLength - MathF.Max(left, right);
    }

    private static float LegHeight(Vector3 upper, Vector3 lower, HumanoidProportions p)
    {
        var qu = Euler.ToQuaternion(upper);
        var ql = qu * Euler.ToQuaternion(lower);
        var knee = Vector3.Transform(new Vector3(0, -p.UpperLegLength, 0), qu);
        var ankle = knee + Vector3.Transform(new Vector3(0, -p.LowerLegLength, 0), ql);
        return -ankle.Y;
    }

    private static Dictionary<HumanBone, Vector3> BasePose(HeroStance stance)
    {
        var p = new Dictionary<HumanBone, Vector3>();
        // Legs: a ready stance, feet a little apart, knees soft; deeper for the dagger crouch.
        float crouch = stance switch { HeroStance.TwinBlades => 1.8f, HeroStance.LowBlade => 1.4f, HeroStance.HammerRest => 0.6f, HeroStance.Polearm => 0.7f, _ => 1f };
        float spread = stance switch { HeroStance.TwinBlades or HeroStance.LowBlade => 8f, HeroStance.HammerRest => 7f, _ => 5f };
        Legs(p, hip: -12f * crouch, knee: 20f * crouch, spread);
        p[HumanBone.Spine] = new(4f * crouch, 0, 0);
        p[HumanBone.Chest] = new(0, 0, 0);
        p[HumanBone.Head] = new(-3f * crouch, 0, 0);

        switch (stance)
        {
            case HeroStance.SwordAndShield:
                p[HumanBone.RightUpperArm] = new(-20, 0, 14);
                p[HumanBone.RightLowerArm] = new(-62, 0, 0);
                p[HumanBone.LeftUpperArm] = new(-30, 0, -16);
                p[HumanBone.LeftLowerArm] = new(-70, 0, 0);
                p[HumanBone.Chest] = new(0, 8, 0);
                break;
            case HeroStance.Polearm:
                p[HumanBone.RightUpperArm] = new(-10, 0, 12);
                p[HumanBone.RightLowerArm] = new(-78, 0, 0);
                p[HumanBone.LeftUpperArm] = new(-30, 0, -16);
                p[HumanBone.LeftLowerArm] = new(-70, 0, 0);
                break;
            case HeroStance.TwinBlades:
                p[HumanBone.RightUpperArm] = new(-22, 0, 14);
                p[HumanBone.RightLowerArm] = new(-70, 0, 0);
                p[HumanBone.LeftUpperArm] = new(-30, 0, -14);
                p[HumanBone.LeftLowerArm] = new(-75, 0, 0);
                p[HumanBone.Chest] = new(4, -6, 0);
                break;
            case HeroStance.LowBlade:
                p[HumanBone.RightUpperArm] = new(12, 0, 22);
                p[HumanBone.RightLowerArm] = new(-20, 0, 0);
                p[HumanBone.LeftUpperArm] = new(-40, 0, -12);
                p[HumanBone.LeftLowerArm] = new(-55, 0, 0);
                p[HumanBone.Chest] = new(2, 10, 0);
                break;
            case HeroStance.AxeGrounded:
                p[HumanBone.RightUpperArm] = new(-12, 0, 18);
                p[HumanBone.RightLowerArm] = new(-70, 0, 0);
                p[HumanBone.LeftUpperArm] = new(0, 0, -16);
                p[HumanBone.LeftLowerArm] = new(-25, 0, 0);
                p[HumanBone.Chest] = new(-3, -5, 0);
                break;
            case HeroStance.HammerRest:
                p[HumanBone.RightUpperArm] = new(-18, 0, 16);
                p[HumanBone.RightLowerArm] = new(-70, 0, 0);
                p[HumanBone.LeftUpperArm] = new(2, 0, -12);
                p[HumanBone.LeftLowerArm] = new(-15, 0, 0);
                p[HumanBone.Chest] = new(-3, 0, 0);
                p[HumanBone.Head] = new(-4, 0, 0);
                break;
        }
        return p;
    }

    private static void Legs(Dictionary<HumanBone, Vector3> p, float hip, float knee, float spread)
    {
        // Left is -X: a negative roll takes the left leg outward, a positive one the right.
        p[HumanBone.LeftUpperLeg] = new(hip, 0, -spread);
        p[HumanBone.RightUpperLeg] = new(hip, 0, spread);
        p[HumanBone.LeftLowerLeg] = new(knee, 0, 0);
        p[HumanBone.RightLowerLeg] = new(knee, 0, 0);
        // Soles flat: the foot undoes the leg's pitch and roll.
        p[HumanBone.LeftFoot] = new(-(hip + knee), 0, spread);
        p[HumanBone.RightFoot] = new(-(hip + knee), 0, -spread);
    }

    private static AnimationClip BuildIdle(HeroStance stance)
    {
        var p = BasePose(stance);
        float drop = HipDrop(stance);
        var clip = new AnimationClip("Idle" + stance, BreathLength, true);

        // Breathing: chest lifts and the shoulders with it at 0.5; the spine settles.
        Breathe(clip, p, HumanBone.Spine, new(1.2f, 0, 0));
        Breathe(clip, p, HumanBone.Chest, new(-2.0f, 0, 0));
        // A weapon grounded in the right hand keeps its foot where it stands: that arm only follows the chest.
        bool grounded = stance is HeroStance.Polearm or HeroStance.AxeGrounded or HeroStance.HammerRest;
        float rightArm = grounded ? 0f : 1f;
        Breathe(clip, p, HumanBone.LeftUpperArm, new(-1.5f, 0, -1.5f));
        Breathe(clip, p, HumanBone.RightUpperArm, new Vector3(-1.5f, 0, 1.5f) * rightArm);
        Breathe(clip, p, HumanBone.LeftLowerArm, new(-2f, 0, 0));
        Breathe(clip, p, HumanBone.RightLowerArm, new Vector3(-2f, 0, 0) * rightArm);

        // A glance to each side over the cycle.
        var head = Get(p, HumanBone.Head);
        clip.Rotate(HumanBone.Head, (0f, head), (0.3f, head + new Vector3(1.5f, 6, 0)), (0.55f, head), (0.8f, head + new Vector3(-1, -5, 0)), (1f, head));

        // Weight shift: the hips sway a little toward each foot and dip; the spine leans back against it.
        const float sway = 0.012f, dip = 0.006f;
        clip.Move(HumanBone.Hips, (0f, new(0, -drop, 0)), (0.25f, new(sway, -drop - dip, 0)), (0.5f, new(0, -drop, 0)), (0.75f, new(-sway, -drop - dip, 0)), (1f, new(0, -drop, 0)));
        clip.Rotate(HumanBone.Hips, (0f, Vector3.Zero), (0.25f, new(0, 0, 1.2f)), (0.5f, Vector3.Zero), (0.75f, new(0, 0, -1.2f)), (1f, Vector3.Zero));
        var spine = Get(p, HumanBone.Spine);
        clip.Rotate(HumanBone.Spine, (0f, spine), (0.25f, spine + new Vector3(1.2f, 0, -2f)), (0.5f, spine), (0.75f, spine + new Vector3(1.2f, 0, 2f)), (1f, spine));

        // Legs stay in the stance; the hip roll is small enough for the feet to keep their place.
        foreach (var bone in new[] { HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, HumanBone.LeftFoot, HumanBone.RightFoot })
            clip.Rotate(bone, (0f, p[bone]));
        return clip;
    }

    private static Vector3 Get(Dictionary<HumanBone, Vector3> p, HumanBone bone) => p.TryGetValue(bone, out var v) ? v : Vector3.Zero;

    private static void Breathe(AnimationClip clip, Dictionary<HumanBone, Vector3> p, HumanBone bone, Vector3 inhale)
    {
        var b = Get(p, bone);
        clip.Rotate(bone, (0f, b), (0.45f, b + inhale), (1f, b));
    }

    private static AnimatorController BuildController(HeroStance stance)
    {
        var c = new AnimatorController("Hero" + stance);
        var root = c.AddLayer("Base").StateMachine;
        root.EntryState = root.AddState(IdleState, Idle(stance), tag: IdleState);
        return c;
    }
}
