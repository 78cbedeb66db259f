using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Game.Content.Animation;

namespace Gatebreaker.Game.Content.Heroes;

/// <summary>How a stance's weapon swings.</summary>
public enum SwingFamily
{
    /// <summary>One-handed blade or mace: forehand and backhand slashes, an overhead chop.</summary>
    OneHand,
    /// <summary>A dagger in each hand: quick alternating stabs and cuts.</summary>
    TwinBlades,
    /// <summary>Spear: thrusts and a sweeping butt-and-shaft swing.</summary>
    Thrust,
    /// <summary>Two-handed axe or hammer: slow, wide, heavy swings.</summary>
    Heavy,
}

/// <summary>
/// The fighting clips of each stance, built on the stance's base pose (as <see cref="HeroStances"/> holds it):
/// locomotion (stand, walk four ways, run), three weak and three strong attacks with their hit windows, guard,
/// guard struck, flinch, stagger, knock-down, death (held lying), dodge crouch, recoil and a victory pump. A key
/// is the base pose plus an offset per bone, so every clip starts and ends in the stance and blends cleanly.
/// One controller per stance, built once.
/// </summary>
public static class FighterClips
{
    private static readonly Lazy<AnimatorController>[] Controllers = new Lazy<AnimatorController>[HeroDesigns.All.Count];

    static FighterClips()
    {
        for (int i = 0; i < Controllers.Length; i++)
        {
            int hero = i;
            var stance = HeroStances.For(HeroDesigns.All[hero]);
            Controllers[i] = new Lazy<AnimatorController>(() => Levels.ShurikenContent.WithThrow(
                FighterControllerBuilder.Build("Fighter" + stance + hero, Clips(stance, Paces.Of(hero))), CombatAnimator.LocomotionState));
        }
    }

    /// <summary>
    /// Hero <paramref name="hero"/>'s fighter controller: its stance's clips, with walk and run strides keyed for the
    /// hero's own paces and height, so its planted feet hold at the speeds its motor moves it.
    /// </summary>
    public static AnimatorController Controller(int hero) => Controllers[hero].Value;

    /// <summary>What a hero's gaits are keyed for: its walk and run paces (metres per second) and its model's scale.</summary>
    public readonly record struct Paces(float Walk, float Run, float Scale)
    {
        public static Paces Of(int hero)
        {
            var stats = Combat.FighterStats.For(hero);
            return new Paces(stats.RunSpeed * FighterKit.WalkShare, stats.RunSpeed, HeroDesigns.All[hero].Height);
        }
    }

    /// <summary>
    /// The family selects clip lengths and attack poses, while the base pose still comes from the
    /// stance. A stance not listed falls through to OneHand, so a new two-handed or spear stance
    /// must be added here to get its own swings.
    /// </summary>
    public static SwingFamily FamilyOf(HeroStance stance) => stance switch
    {
        HeroStance.TwinBlades => SwingFamily.TwinBlades,
        HeroStance.Polearm => SwingFamily.Thrust,
        HeroStance.AxeGrounded or HeroStance.HammerRest => SwingFamily.Heavy,
        _ => SwingFamily.OneHand,
    };

    /// <summary>Seconds of a weak and a strong attack clip for the family (the hit window sits inside).</summary>
    public static (float weak, float strong) AttackLengths(SwingFamily f) => f switch
    {
        SwingFamily.TwinBlades => (0.5f, 0.85f),
        SwingFamily.Heavy => (0.95f, 1.35f),
        SwingFamily.Thrust => (0.7f, 1.1f),
        _ => (0.65f, 1.05f),
    };

    // ----- keys -----

    private readonly record struct Frame(float T, Vector3 Hips, (HumanBone Bone, Vector3 Delta)[] Bones);

    /// <summary>
    /// Without a hips offset the body stays at the stance's own height. F(0) or F(1) with no bones
    /// is therefore a key of the plain base pose, which is how most one-shot clips leave the stance
    /// and return to it.
    /// </summary>
    private static Frame F(float t, params (HumanBone, Vector3)[] bones) => new(t, Vector3.Zero, bones);
    /// <summary>
    /// Hips here is a position offset added on top of the stance's hip drop. Turning the hips is a
    /// separate matter, done by listing HumanBone.Hips among the bones.
    /// </summary>
    private static Frame F(float t, Vector3 hips, params (HumanBone, Vector3)[] bones) => new(t, hips, bones);
    /// <summary>
    /// Omitted axes are zero, so V(-10) turns a bone about X alone. The same helper makes both
    /// rotation offsets and hip positions, so the meaning of the numbers depends on where the
    /// result goes.
    /// </summary>
    private static Vector3 V(float x, float y = 0, float z = 0) => new(x, y, z);

    /// <summary>
    /// The bones Keyed writes rotation keys for, apart from the hips, which it handles on their
    /// own. An offset for a bone that is neither here nor the hips is silently dropped, so extend
    /// this list before posing a new bone.
    /// </summary>
    private static readonly HumanBone[] Core =
    [
        HumanBone.Spine, HumanBone.Chest, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.RightUpperArm, HumanBone.RightLowerArm,
        HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg,
        HumanBone.LeftFoot, HumanBone.RightFoot,
    ];

    /// <summary>A clip keyed from frames of offsets on the stance's base pose; bones a frame leaves out sit at the base.</summary>
    private static AnimationClip Keyed(string name, float length, bool loop, HeroStance stance, params Frame[] frames)
        => Keyed(name, length, loop, stance, smooth: true, frames);

    /// <summary>As above; without <paramref name="smooth"/> the keys blend straight (dense keys that keep a pace between them).</summary>
    private static AnimationClip Keyed(string name, float length, bool loop, HeroStance stance, bool smooth, params Frame[] frames)
    {
        var clip = new AnimationClip(name + stance, length, loop);
        float drop = HeroStances.HipDrop(stance);
        foreach (var bone in Core)
        {
            var keys = new (float, Vector3)[frames.Length];
            var b = HeroStances.Pose(stance, bone);
            for (int i = 0; i < frames.Length; i++)
            {
                var d = Vector3.Zero;
                foreach (var (bb, delta) in frames[i].Bones) if (bb == bone) d += delta;
                keys[i] = (frames[i].T, b + d);
            }
            if (smooth) clip.Rotate(bone, keys); else clip.RotateLinear(bone, keys);
        }
        var hips = new (float, Vector3)[frames.Length];
        var hipsTurn = new (float, Vector3)[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            hips[i] = (frames[i].T, new Vector3(0, -drop, 0) + frames[i].Hips);
            var turn = Vector3.Zero;
            foreach (var (bb, delta) in frames[i].Bones) if (bb == HumanBone.Hips) turn += delta;
            hipsTurn[i] = (frames[i].T, turn);
        }
        if (smooth) { clip.Move(HumanBone.Hips, hips); clip.Rotate(HumanBone.Hips, hipsTurn); }
        else { clip.MoveLinear(HumanBone.Hips, hips); clip.RotateLinear(HumanBone.Hips, hipsTurn); }
        return clip;
    }

    // ----- the set -----

    private static FighterClipSet Clips(HeroStance stance, Paces paces)
    {
        var family = FamilyOf(stance);
        var (weakLen, strongLen) = AttackLengths(family);
        bool shield = stance is HeroStance.SwordAndShield or HeroStance.Polearm;
        return new FighterClipSet
        {
            Locomotion = Locomotion(stance, paces),
            Weak = WeakAttacks(stance, family, weakLen),
            Strong = StrongAttacks(stance, family, strongLen),
            Block = Keyed("Block", 1f, true, stance, F(0, GuardPose(shield)), F(1, GuardPose(shield))),
            BlockHit = Keyed("BlockHit", 0.28f, false, stance,
                F(0, GuardPose(shield)),
                F(0.25f, V(0, -0.02f, -0.05f), [.. GuardPose(shield), (HumanBone.Chest, V(-10)), (HumanBone.Head, V(-6))]),
                F(1, GuardPose(shield))),
            HitLight = Keyed("HitLight", 0.35f, false, stance,
                F(0),
                F(0.25f, V(0, 0, -0.05f), (HumanBone.Chest, V(-14, 8)), (HumanBone.Head, V(-16, -8)), (HumanBone.Spine, V(-6)),
                    (HumanBone.LeftUpperArm, V(10, 0, -12)), (HumanBone.RightUpperArm, V(10, 0, 12))),
                F(1)),
            HitHeavy = Keyed("HitHeavy", 0.7f, false, stance,
                F(0),
                F(0.2f, V(0, -0.06f, -0.18f), (HumanBone.Chest, V(-22, 15)), (HumanBone.Head, V(-25, -10)), (HumanBone.Spine, V(-14)),
                    (HumanBone.LeftUpperArm, V(20, 0, -35)), (HumanBone.RightUpperArm, V(20, 0, 35)),
                    (HumanBone.LeftUpperLeg, V(-20)), (HumanBone.LeftLowerLeg, V(25))),
                F(0.55f, V(0, -0.08f, -0.2f), (HumanBone.Chest, V(10)), (HumanBone.Spine, V(12)), (HumanBone.Head, V(5))),
                F(1)),
            KnockDown = Keyed("KnockDown", 1.7f, false, stance,
                F(0),
                F(0.15f, V(0, -0.3f, -0.3f), Fallen(0.5f)),
                F(0.3f, V(0, -0.78f, -0.55f), Fallen(1f)),
                F(0.62f, V(0, -0.78f, -0.55f), Fallen(1f)),
                F(0.82f, V(0, -0.45f, -0.2f), (HumanBone.Spine, V(40)), (HumanBone.LeftUpperLeg, V(-70)), (HumanBone.RightUpperLeg, V(-20)),
                    (HumanBone.LeftLowerLeg, V(100)), (HumanBone.RightLowerLeg, V(60))),
                F(1)),
            Death = Keyed("Death", 1.3f, false, stance,
                F(0),
                F(0.18f, V(0, -0.1f, -0.1f), (HumanBone.Chest, V(-20)), (HumanBone.Head, V(-25)), (HumanBone.LeftUpperLeg, V(-15)), (HumanBone.RightLowerLeg, V(35))),
                F(0.5f, V(0, -0.55f, -0.45f), Fallen(0.8f)),
                F(0.75f, V(0, -0.8f, -0.6f), Fallen(1.05f)),
                F(1, V(0, -0.8f, -0.62f), Fallen(1f))),
            Dodge = Keyed("Dodge", 0.45f, false, stance,
                F(0),
                F(0.3f, V(0, -0.38f, 0.05f), (HumanBone.Spine, V(45)), (HumanBone.Chest, V(15)), (HumanBone.Head, V(-20)),
                    (HumanBone.LeftUpperLeg, V(-70)), (HumanBone.RightUpperLeg, V(-40)), (HumanBone.LeftLowerLeg, V(100)), (HumanBone.RightLowerLeg, V(90)),
                    (HumanBone.LeftFoot, V(-30)), (HumanBone.RightFoot, V(-40)),
                    (HumanBone.LeftUpperArm, V(-30, 0, -10)), (HumanBone.RightUpperArm, V(-30, 0, 10))),
                F(0.7f, V(0, -0.25f, 0), (HumanBone.Spine, V(30)), (HumanBone.LeftUpperLeg, V(-40)), (HumanBone.LeftLowerLeg, V(60)), (HumanBone.RightLowerLeg, V(40))),
                F(1)),
            Recoil = Keyed("Recoil", 0.45f, false, stance,
                F(0),
                F(0.25f, V(0, 0, -0.08f), (HumanBone.RightUpperArm, V(-70, 45, 30)), (HumanBone.RightLowerArm, V(-40)),
                    (HumanBone.Chest, V(-12, 20)), (HumanBone.Head, V(-8))),
                F(1)),
            Celebrate = Keyed("Celebrate", 1.6f, true, stance,
                F(0, (HumanBone.RightUpperArm, V(-150, 0, 20)), (HumanBone.RightLowerArm, V(30)), (HumanBone.Chest, V(-8)), (HumanBone.Head, V(-15)),
                    (HumanBone.LeftUpperArm, V(10, 0, -40))),
                F(0.5f, V(0, 0.04f, 0), (HumanBone.RightUpperArm, V(-175, 0, 12)), (HumanBone.RightLowerArm, V(40)), (HumanBone.Chest, V(-12)), (HumanBone.Head, V(-22)),
                    (HumanBone.LeftUpperArm, V(0, 0, -55))),
                F(1, (HumanBone.RightUpperArm, V(-150, 0, 20)), (HumanBone.RightLowerArm, V(30)), (HumanBone.Chest, V(-8)), (HumanBone.Head, V(-15)),
                    (HumanBone.LeftUpperArm, V(10, 0, -40)))),
            Footfalls = StrideLegs.Footfalls,
        };
    }

    /// <summary>Lying on the back: the hips turned up, legs out, arms flung wide.</summary>
    private static (HumanBone, Vector3)[] Fallen(float k) =>
    [
        (HumanBone.Hips, V(-82 * k)),
        (HumanBone.Spine, V(-8 * k)), (HumanBone.Chest, V(-6 * k)), (HumanBone.Head, V(-10 * k, 20 * k)),
        (HumanBone.LeftUpperArm, V(-40 * k, 0, -60 * k)), (HumanBone.RightUpperArm, V(-40 * k, 0, 60 * k)),
        (HumanBone.LeftUpperLeg, V(10 * k, 0, -6 * k)), (HumanBone.RightUpperLeg, V(-12 * k, 0, 8 * k)),
        (HumanBone.LeftLowerLeg, V(-10 * k)), (HumanBone.RightLowerLeg, V(20 * k)),
    ];

    /// <summary>
    /// Both guards share the same leg offsets; the arms and chest differ. With a shield the left
    /// arm comes up and the chest yaws -12, otherwise both arms are raised and the chest yaws 6.
    /// Block uses the result for its first and last key, which gives a still loop.
    /// </summary>
    private static (HumanBone, Vector3)[] GuardPose(bool shield) => shield
        ?
        [
            (HumanBone.LeftUpperArm, V(-55, 25, -5)), (HumanBone.LeftLowerArm, V(-25)),
            (HumanBone.RightUpperArm, V(-15, 0, 10)), (HumanBone.RightLowerArm, V(-10)),
            (HumanBone.Chest, V(4, -12)), (HumanBone.Head, V(6)),
            (HumanBone.LeftUpperLeg, V(-6)), (HumanBone.LeftLowerLeg, V(10)),
        ]
        :
        [
            (HumanBone.RightUpperArm, V(-60, -35, 10)), (HumanBone.RightLowerArm, V(-45)),
            (HumanBone.LeftUpperArm, V(-55, 30, -5)), (HumanBone.LeftLowerArm, V(-50)),
            (HumanBone.Chest, V(6, 6)), (HumanBone.Head, V(6)),
            (HumanBone.LeftUpperLeg, V(-6)), (HumanBone.LeftLowerLeg, V(10)),
        ];

    // ----- locomotion -----

    private static Motion Locomotion(HeroStance stance, Paces paces)
    {
        var tree = new BlendTree2D("Locomotion" + stance, CombatAnimator.Right, CombatAnimator.Forward);
        tree.Add(HeroStances.Idle(stance), 0, 0);
        tree.Add(Stride("WalkForward", stance, paces.Walk, paces.Scale, 1.0f, down: 0.52f, lift: 0.08f, lean: 0f), 0, paces.Walk);
        tree.Add(Stride("Run", stance, paces.Run, paces.Scale, 0.66f, down: 0.3f, lift: 0.26f, lean: 10f), 0, paces.Run);
        tree.Add(Stride("WalkBack", stance, -paces.Walk, paces.Scale, 1.0f, down: 0.55f, lift: 0.07f, lean: 0f), 0, -paces.Walk);
        tree.Add(Gait("StrafeRight", stance, 0.9f, 1f, 16f, 30f, 0.02f, forward: false), paces.Walk, 0);
        tree.Add(Gait("StrafeLeft", stance, 0.9f, -1f, 16f, 30f, 0.02f, forward: false), -paces.Walk, 0);
        return tree;
    }

    /// <summary>Half the ground a planted foot covers is kept under this (skeleton metres), so the hips need not sink far to reach it.</summary>
    private const float HalfStanceMax = 0.36f;

    /// <summary>Keys per cycle of a gait whose legs hold a planted foot.</summary>
    private const int StrideKeys = 40;

    /// <summary>
    /// A walk or run straight ahead (or back, at a negative pace) whose planted feet stay put at <paramref name="pace"/>
    /// metres per second on a model of scale <paramref name="scale"/>: the legs come from <see cref="StrideLegs"/>, the
    /// share of the cycle each foot is <paramref name="down"/>; the cycle shortens at paces whose strides would be too long for the legs, the arms stay in guard.
    /// </summary>
    private static AnimationClip Stride(string name, HeroStance stance, float pace, float scale, float length, float down, float lift, float lean)
    {
        float skeletonPace = pace / scale;
        length = MathF.Min(length, 2f * HalfStanceMax / MathF.Max(1e-3f, MathF.Abs(skeletonPace) * down));
        float drop = HeroStances.HipDrop(stance);
        var legs = new StrideLegs(skeletonPace, length, down, lift, -drop - (lean > 0 ? 0.02f : 0f));
        var keys = new Frame[StrideKeys];
        for (int i = 0; i < keys.Length; i++)
        {
            float t = (float)i / keys.Length;
            var (hipsY, l, r) = legs.At(t);
            float sway = MathF.Cos(t * 2 * MathF.PI);           // 1 as the left foot lands
            // Keyed frames are offsets on the stance, whose hips already sit `drop` low.
            keys[i] = F(t, V(0, hipsY + drop, 0),
                (HumanBone.LeftUpperLeg, V(l.Thigh - Base(stance, HumanBone.LeftUpperLeg))), (HumanBone.RightUpperLeg, V(r.Thigh - Base(stance, HumanBone.RightUpperLeg))),
                (HumanBone.LeftLowerLeg, V(l.Shin - Base(stance, HumanBone.LeftLowerLeg))), (HumanBone.RightLowerLeg, V(r.Shin - Base(stance, HumanBone.RightLowerLeg))),
                (HumanBone.LeftFoot, V(l.Foot - Base(stance, HumanBone.LeftFoot))), (HumanBone.RightFoot, V(r.Foot - Base(stance, HumanBone.RightFoot))),
                (HumanBone.Spine, V(lean, 4 * sway)), (HumanBone.Chest, V(0, -5 * sway)));
        }
        return Keyed(name, length, true, stance, smooth: false, keys);
    }

    private static float Base(HeroStance stance, HumanBone bone) => HeroStances.Pose(stance, bone).X;

    /// <summary>A step cycle on the stance: legs swing (forward and back, or out to the side), the arms stay in guard.</summary>
    private static AnimationClip Gait(string name, HeroStance stance, float length, float direction, float swing, float knee, float bob,
        bool forward, float lean = 0f)
    {
        float s = swing * direction;
        // Turns a signed swing into a thigh offset. A forward gait pitches about X only: 22 gives
        // (-22, 0, 0). A strafe tilts about Z with a little pitch: 16 gives (-4.8, 0, 16).
        Vector3 Leg(float amount) => forward ? V(-amount) : V(-Math.Abs(amount) * 0.3f, 0, amount);
        // Five keys, a quarter cycle apart, are the fewest that catch both full swings (0 and 0.5)
        // and both knee peaks (0.25 and 0.75). The fifth repeats the first, up to float rounding,
        // so the loop closes without a jump.
        var keys = new Frame[5];
        for (int i = 0; i < 5; i++)
        {
            float t = i / 4f;
            // For WalkForward the left thigh is at -22 and the right at 22 when phase is 1, both
            // are near 0 at t = 0.25, and they have changed places at t = 0.5.
            float phase = MathF.Cos(t * 2 * MathF.PI);          // 1 at the left foot's strike
            float liftL = MathF.Max(0, MathF.Sin(t * 2 * MathF.PI)) * knee;   // the swinging leg folds
            float liftR = MathF.Max(0, -MathF.Sin(t * 2 * MathF.PI)) * knee;
            float leftAmt = forward ? s * phase : s * phase;
            // The hips sink by the full bob when the legs are widest apart and return to stance
            // height as they pass, giving two dips per cycle. Spine and chest yaw in opposite
            // directions, 4 against -5, so the upper body stays almost square while the legs move.
            keys[i] = F(t, V(0, -bob * MathF.Abs(phase), 0),
                (HumanBone.LeftUpperLeg, Leg(leftAmt)), (HumanBone.RightUpperLeg, Leg(-leftAmt) * (forward ? 1 : -1)),
                (HumanBone.LeftLowerLeg, V(liftL)), (HumanBone.RightLowerLeg, V(liftR)),
                (HumanBone.LeftFoot, V(-liftL * 0.3f)), (HumanBone.RightFoot, V(-liftR * 0.3f)),
                (HumanBone.Spine, V(lean, 4 * phase)), (HumanBone.Chest, V(0, -5 * phase)));
        }
        return Keyed(name, length, true, stance, keys);
    }

    // ----- attacks -----

    private static AttackClip Attack(string name, HeroStance stance, float length, float open, float close, float end, params Frame[] frames)
        => new(Keyed(name, length, false, stance, frames), open, close, end);

    /// <summary>
    /// In each attack the window opens shortly after the wound-up key and closes at the strike key
    /// or up to 0.03 past it, so it covers the swing itself. Moving a pose key means moving the
    /// window with it. For OneHand at 0.65 seconds, 0.34 to 0.54 is roughly 0.22 to 0.35 seconds.
    /// The third attack is stretched by 1.1 to 1.2, so AttackLengths gives the exact length only
    /// for the first two.
    /// </summary>
    private static AttackClip[] WeakAttacks(HeroStance stance, SwingFamily family, float len) => family switch
    {
        SwingFamily.TwinBlades =>
        [
            Attack("Weak0", stance, len, 0.32f, 0.5f, 0.72f, F(0), Stab(0.28f, right: true, wind: true), Stab(0.5f, right: true, wind: false), F(1)),
            Attack("Weak1", stance, len, 0.32f, 0.5f, 0.72f, F(0), Stab(0.28f, right: false, wind: true), Stab(0.5f, right: false, wind: false), F(1)),
            Attack("Weak2", stance, len * 1.2f, 0.34f, 0.55f, 0.74f, F(0), Cross(0.3f, wind: true), Cross(0.55f, wind: false), F(1)),
        ],
        SwingFamily.Thrust =>
        [
            Attack("Weak0", stance, len, 0.36f, 0.55f, 0.74f, F(0), Thrust(0.32f, wind: true, depth: 1f), Thrust(0.52f, wind: false, depth: 1f), F(1)),
            Attack("Weak1", stance, len, 0.36f, 0.55f, 0.74f, F(0), Thrust(0.32f, wind: true, depth: 0.8f), Thrust(0.52f, wind: false, depth: 1.2f), F(1)),
            Attack("Weak2", stance, len * 1.15f, 0.36f, 0.58f, 0.76f, F(0), Slash(0.32f, forehand: true, wind: true, two: true), Slash(0.56f, forehand: true, wind: false, two: true), F(1)),
        ],
        SwingFamily.Heavy =>
        [
            Attack("Weak0", stance, len, 0.4f, 0.6f, 0.76f, F(0), Slash(0.36f, forehand: true, wind: true, two: true), Slash(0.58f, forehand: true, wind: false, two: true), F(1)),
            Attack("Weak1", stance, len, 0.4f, 0.6f, 0.76f, F(0), Slash(0.36f, forehand: false, wind: true, two: true), Slash(0.58f, forehand: false, wind: false, two: true), F(1)),
            Attack("Weak2", stance, len * 1.1f, 0.42f, 0.62f, 0.78f, F(0), Chop(0.38f, wind: true, two: true), Chop(0.6f, wind: false, two: true), F(1)),
        ],
        _ =>
        [
            Attack("Weak0", stance, len, 0.34f, 0.54f, 0.74f, F(0), Slash(0.3f, forehand: true, wind: true), Slash(0.52f, forehand: true, wind: false), F(1)),
            Attack("Weak1", stance, len, 0.34f, 0.54f, 0.74f, F(0), Slash(0.3f, forehand: false, wind: true), Slash(0.52f, forehand: false, wind: false), F(1)),
            Attack("Weak2", stance, len * 1.1f, 0.36f, 0.56f, 0.76f, F(0), Chop(0.32f, wind: true), Chop(0.54f, wind: false), F(1)),
        ],
    };

    /// <summary>
    /// The families share these poses except for the opening attack, where Thrust lunges and the
    /// rest chop. The window runs from 0.04 after the last wound-up key to 0.02 after the strike,
    /// as in Strong0 with keys at 0.42 and 0.62 and a window of 0.46 to 0.64.
    /// </summary>
    private static AttackClip[] StrongAttacks(HeroStance stance, SwingFamily family, float len)
    {
        // Decides whether the left arm joins the weapon arm in the first two attacks. Strong2
        // passes true regardless, so one-handed and twin-blade stances also finish with both arms
        // raised.
        bool two = family is SwingFamily.Heavy or SwingFamily.Thrust;
        var first = family == SwingFamily.Thrust
            ? Attack("Strong0", stance, len, 0.46f, 0.64f, 0.8f, F(0), Thrust(0.42f, wind: true, depth: 1.4f, lunge: true), Thrust(0.62f, wind: false, depth: 1.5f, lunge: true), F(1))
            : Attack("Strong0", stance, len, 0.46f, 0.64f, 0.8f, F(0), Chop(0.42f, wind: true, two: two, big: true), Chop(0.62f, wind: false, two: two, big: true), F(1));
        // Strong2 has two wound-up keys, at 0.25 and 0.44, with the arms in the same raised pose.
        // Between them only the crouch changes, taking the hips from 0.02 to -0.12, so the blow
        // hangs before it falls. The clip is 1.15 times the family's strong length.
        return
        [
            first,
            Attack("Strong1", stance, len, 0.46f, 0.64f, 0.8f, F(0), Slash(0.42f, forehand: false, wind: true, two: two, big: true), Slash(0.62f, forehand: false, wind: false, two: two, big: true), F(1)),
            Attack("Strong2", stance, len * 1.15f, 0.48f, 0.66f, 0.82f, F(0),
                Chop(0.25f, wind: true, two: true, big: true), Chop(0.44f, wind: true, two: true, big: true, crouch: true), Chop(0.64f, wind: false, two: true, big: true, crouch: true), F(1)),
        ];
    }

    /// <summary>A horizontal slash: wound up to one side, swept across to the other, the chest turning into it.</summary>
    private static Frame Slash(float t, bool forehand, bool wind, bool two = false, bool big = false)
    {
        // Mirrors the swing: every yaw below is multiplied by it. A forehand goes from 70 to -55
        // at the upper arm and a backhand from -70 to 55; with big set the forehand becomes 91 to
        // -71.5.
        float side = forehand ? 1 : -1;
        float k = big ? 1.3f : 1f;
        float yaw = (wind ? 70 : -55) * side * k;
        // The chest yaw also drives the spine at 0.4 and the head at -0.6, so the head turns back
        // against the torso and does not swing fully round with it. A forehand wind-up gives chest
        // 28, spine 11.2 and head -16.8.
        float chest = (wind ? 28 : -30) * side * k;
        var upper = V(wind ? -75 : -82, yaw, wind && forehand ? 25 : 10);
        // A backhand wind-up folds the elbow much further, -75 against -35, because the arm is
        // drawn across the body. Either way it opens to -12 at the strike.
        var lower = V(wind ? (forehand ? -35 : -75) : -12);
        var list = new List<(HumanBone, Vector3)>
        {
            (HumanBone.RightUpperArm, upper), (HumanBone.RightLowerArm, lower),
            (HumanBone.Chest, V(wind ? -4 : 6, chest)), (HumanBone.Spine, V(wind ? 0 : 8, chest * 0.4f)),
            (HumanBone.Head, V(0, -chest * 0.6f)),
            (HumanBone.LeftUpperLeg, V(wind ? -4 : -18)), (HumanBone.LeftLowerLeg, V(wind ? 6 : 22)),
        };
        // Two-handed, the left arm copies the right arm's pitch, yaw and elbow bend so that both
        // hands travel together. One-handed, it swings only slightly, from -10 to 10.
        if (two) list.AddRange([(HumanBone.LeftUpperArm, V(upper.X, yaw, -6)), (HumanBone.LeftLowerArm, lower)]);
        else list.Add((HumanBone.LeftUpperArm, V(wind ? -10 : 10, 0, -18)));
        // The weight shifts back a little on the wind-up and forward on the strike. The scale k
        // applies only to the strike's forward travel: 0.08, or 0.104 when big.
        return F(t, V(0, wind ? -0.02f : -0.05f, wind ? -0.02f : 0.08f * k), [.. list]);
    }

    /// <summary>An overhead chop: raised high behind the head, brought down in front, the body folding over it.</summary>
    private static Frame Chop(float t, bool wind, bool two = false, bool big = false, bool crouch = false)
    {
        // Scales only the strike pose, so a big chop is raised exactly like a normal one but lands
        // deeper: upper arm -54 instead of -45, spine 21.6 instead of 18.
        float k = big ? 1.2f : 1f;
        var upper = wind ? V(-165, 0, 12) : V(-45 * k, 0, 6);
        var lower = wind ? V(-70) : V(-8);
        var list = new List<(HumanBone, Vector3)>
        {
            (HumanBone.RightUpperArm, upper), (HumanBone.RightLowerArm, lower),
            (HumanBone.Spine, V(wind ? -10 : 18 * k)), (HumanBone.Chest, V(wind ? -8 : 10 * k)), (HumanBone.Head, V(wind ? -6 : -12)),
            (HumanBone.LeftUpperLeg, V(wind ? -6 : -25)), (HumanBone.LeftLowerLeg, V(wind ? 8 : 35)),
            (HumanBone.RightLowerLeg, V(crouch ? 30 : 8)),
        };
        if (two) list.AddRange([(HumanBone.LeftUpperArm, V(upper.X, 0, -10)), (HumanBone.LeftLowerArm, lower)]);
        else list.Add((HumanBone.LeftUpperArm, V(wind ? -20 : 15, 0, -20)));
        // Crouch is tested first and overrides the wind-up's small rise, so a crouched chop keeps
        // the hips at -0.12 from wind-up through strike. Without it they go from 0.02 up to 0.08
        // down.
        float dip = crouch ? -0.12f : wind ? 0.02f : -0.08f;
        return F(t, V(0, dip, wind ? -0.04f : 0.12f * k), [.. list]);
    }

    /// <summary>A thrust: drawn back at the hip, driven straight ahead; a lunge steps into it.</summary>
    private static Frame Thrust(float t, bool wind, float depth, bool lunge = false)
    {
        // Depth and lunge shape only the strike key; the drawn-back pose is the same for every
        // thrust. The arm's pitch stops growing at depth 1.1, so 1.2 and 1.5 both give -96.8,
        // while the spine keeps bending with depth, 15 at 1.5.
        var list = new List<(HumanBone, Vector3)>
        {
            (HumanBone.RightUpperArm, wind ? V(-20, 20, 20) : V(-88 * MathF.Min(1.1f, depth), -5, 5)),
            (HumanBone.RightLowerArm, wind ? V(-95) : V(-4)),
            (HumanBone.LeftUpperArm, wind ? V(-60, 20, -5) : V(-80, -5, -5)),
            (HumanBone.LeftLowerArm, wind ? V(-60) : V(-20)),
            (HumanBone.Chest, V(0, wind ? 30 : -15)), (HumanBone.Spine, V(wind ? -4 : 10 * depth)),
            (HumanBone.LeftUpperLeg, V(wind ? 0 : (lunge ? -40 : -20))), (HumanBone.LeftLowerLeg, V(wind ? 4 : (lunge ? 45 : 25))),
            (HumanBone.RightUpperLeg, V(wind ? 0 : (lunge ? 18 : 8))),
        };
        // Extra reach comes from the hips, whose forward travel is not capped: 0.15 at depth 1 and
        // 0.225 at 1.5. A lunge also lowers them to -0.12, to go with the longer step of the legs.
        return F(t, V(0, wind ? 0 : (lunge ? -0.12f : -0.05f), wind ? -0.08f : 0.15f * depth), [.. list]);
    }

    /// <summary>A dagger stab with one hand, the other kept in guard.</summary>
    private static Frame Stab(float t, bool right, bool wind)
    {
        // Mirrors yaw and roll but not pitch, so one set of numbers serves both hands: the wind-up
        // is (-30, 25, 20) on the right and (-30, -25, -20) on the left.
        float m = right ? 1 : -1;
        var arm = right ? HumanBone.RightUpperArm : HumanBone.LeftUpperArm;
        var fore = right ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm;
        // The leg opposite the stabbing hand steps forward on the strike. The other arm is not
        // listed, so Keyed leaves it at the stance's base pose.
        return F(t, V(0, -0.03f, wind ? -0.03f : 0.1f),
            (arm, wind ? V(-30, 25 * m, 20 * m) : V(-85, -15 * m, 5 * m)), (fore, wind ? V(-90) : V(-5)),
            (HumanBone.Chest, V(0, (wind ? 25 : -20) * m)), (HumanBone.Spine, V(wind ? 0 : 10)),
            (right ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, V(wind ? 0 : -20)),
            (right ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, V(wind ? 0 : 25)));
    }

    /// <summary>Both daggers cut across each other in front.</summary>
    private static Frame Cross(float t, bool wind)
        => F(t, V(0, wind ? 0 : -0.06f, wind ? -0.04f : 0.12f),
            (HumanBone.RightUpperArm, wind ? V(-100, 50, 30) : V(-70, -45, 5)), (HumanBone.RightLowerArm, wind ? V(-50) : V(-10)),
            (HumanBone.LeftUpperArm, wind ? V(-100, -50, -30) : V(-70, 45, -5)), (HumanBone.LeftLowerArm, wind ? V(-50) : V(-10)),
            (HumanBone.Spine, V(wind ? -6 : 14)), (HumanBone.Chest, V(wind ? -6 : 8)),
            (HumanBone.LeftUpperLeg, V(wind ? 0 : -25)), (HumanBone.LeftLowerLeg, V(wind ? 0 : 30)));
}
