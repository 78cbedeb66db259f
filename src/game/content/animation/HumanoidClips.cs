using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Content.Animation;

/// <summary>
/// The starter set of humanoid clips, keyed by hand for the skeleton of <see cref="HumanoidSkeleton"/>
/// (rest pose: limbs hanging, every bone facing +Z). Angles are Euler degrees after the rest rotation:
/// on a hanging limb a negative pitch (X) swings it forward, a positive pitch on a shin or a forearm
/// bends knee or elbow the way they bend (shin back, forearm forward is negative), a positive pitch on
/// the spine leans forward; a roll (Z) moves a hanging arm sideways (+Z toward +X).
/// Each clip is built once and shared; the properties hand out the same instance every time.
/// </summary>
public static class HumanoidClips
{
    /// <summary>Walking pace of <see cref="Walk"/>, metres per second.</summary>
    public const float WalkSpeed = 1.3f;

    /// <summary>Running pace of <see cref="Run"/>, metres per second.</summary>
    public const float RunSpeed = 3.6f;

    private static readonly Lazy<AnimationClip> _idle = new(BuildIdle);
    private static readonly Lazy<AnimationClip> _walk = new(() => BuildGait("Walk", 1.0f, WalkSpeed, legSwing: 25f, legBack: 20f, knee: 55f, armSwing: 16f, elbow: 15f, lean: 3f, bob: 0.025f));
    private static readonly Lazy<AnimationClip> _run = new(() => BuildGait("Run", 0.7f, RunSpeed, legSwing: 32f, legBack: 35f, knee: 100f, armSwing: 40f, elbow: 85f, lean: 12f, bob: 0.05f));
    private static readonly Lazy<AnimationClip> _jump = new(BuildJump);
    private static readonly Lazy<AnimationClip> _fall = new(BuildFall);
    private static readonly Lazy<AnimationClip> _land = new(BuildLand);
    private static readonly Lazy<AnimationClip> _punch = new(BuildPunch);
    private static readonly Lazy<AnimationClip> _hit = new(BuildHitReaction);
    private static readonly Lazy<AnimationClip> _death = new(BuildDeath);

    public static AnimationClip Idle => _idle.Value;
    public static AnimationClip Walk => _walk.Value;
    public static AnimationClip Run => _run.Value;
    public static AnimationClip Jump => _jump.Value;
    public static AnimationClip Fall => _fall.Value;
    public static AnimationClip Land => _land.Value;
    public static AnimationClip Punch => _punch.Value;
    public static AnimationClip HitReaction => _hit.Value;
    public static AnimationClip Death => _death.Value;

    private static Vector3 X(float pitch) => new(pitch, 0, 0);
    private static Vector3 Up(float metres) => new(0, metres, 0);

    private static AnimationClip BuildIdle()
    {
        // Breathing and a slow look around; knees soft, arms a little away from the body.
        return new AnimationClip("Idle", 2.5f, true)
            .Rotate(HumanBone.Spine, (0f, X(0)), (0.5f, X(2)))
            .Rotate(HumanBone.Chest, (0f, X(0)), (0.5f, X(-1.5f)))
            .Rotate(HumanBone.Head, (0f, new Vector3(0, 0, 0)), (0.3f, new Vector3(2, 4, 0)), (0.7f, new Vector3(1, -4, 0)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(2, 0, -7)), (0.5f, new Vector3(3, 0, -9)))
            .Rotate(HumanBone.RightUpperArm, (0f, new Vector3(2, 0, 7)), (0.5f, new Vector3(3, 0, 9)))
            .Rotate(HumanBone.LeftLowerArm, (0f, X(-10)))
            .Rotate(HumanBone.RightLowerArm, (0f, X(-10)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(-3)))
            .Rotate(HumanBone.RightUpperLeg, (0f, X(-3)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(5)))
            .Rotate(HumanBone.RightLowerLeg, (0f, X(5)))
            .Rotate(HumanBone.LeftFoot, (0f, X(-2)))
            .Rotate(HumanBone.RightFoot, (0f, X(-2)))
            .Move(HumanBone.Hips, (0f, Up(-0.01f)), (0.5f, Up(-0.015f)));
    }

    /// <summary>
    /// One gait cycle: the left foot strikes at 0 and the right at 0.5; each knee folds during its swing;
    /// arms swing against the legs; the hips dip at each strike. Root motion is the gait's own pace.
    /// </summary>
    private static AnimationClip BuildGait(string name, float length, float speed, float legSwing, float legBack, float knee,
        float armSwing, float elbow, float lean, float bob)
    {
        // Left leg: forward at strike (0), back at toe-off (0.5), swinging forward again after.
        (float, float)[] upperLeg = [(0f, -legSwing), (0.5f, legBack)];
        (float, float)[] lowerLeg = [(0f, 5f), (0.25f, knee * 0.2f), (0.5f, knee * 0.35f), (0.7f, knee), (0.9f, knee * 0.25f)];
        (float, float)[] foot = [(0f, -12f), (0.3f, 0f), (0.5f, 18f), (0.7f, 5f)];
        (float, float)[] upperArm = [(0f, armSwing), (0.5f, -armSwing)];

        var clip = new AnimationClip(name, length, true).WithRootMotion(new Vector3(0, 0, speed));
        Side(clip, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, upperLeg);
        Side(clip, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg, lowerLeg);
        Side(clip, HumanBone.LeftFoot, HumanBone.RightFoot, foot);
        Side(clip, HumanBone.LeftUpperArm, HumanBone.RightUpperArm, upperArm);
        clip.Rotate(HumanBone.LeftLowerArm, (0f, X(-elbow)), (0.5f, X(-elbow * 1.2f)))
            .Rotate(HumanBone.RightLowerArm, (0f, X(-elbow * 1.2f)), (0.5f, X(-elbow)))
            .Rotate(HumanBone.Spine, (0f, new Vector3(lean, 4, 0)), (0.5f, new Vector3(lean, -4, 0)))
            .Rotate(HumanBone.Chest, (0f, new Vector3(0, -6, 0)), (0.5f, new Vector3(0, 6, 0)))
            .Rotate(HumanBone.Head, (0f, new Vector3(-lean * 0.5f, 2, 0)), (0.5f, new Vector3(-lean * 0.5f, -2, 0)))
            .Move(HumanBone.Hips, (0f, Up(-bob)), (0.25f, Up(bob * 0.4f)), (0.5f, Up(-bob)), (0.75f, Up(bob * 0.4f)));
        return clip;
    }

    /// <summary>Keys the left bone with <paramref name="keys"/> and the right one half a cycle later.</summary>
    private static void Side(AnimationClip clip, HumanBone left, HumanBone right, (float t, float pitch)[] keys)
    {
        var l = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++) l[i] = (keys[i].t, X(keys[i].pitch));
        clip.Rotate(left, l);
        clip.Rotate(right, HalfCycleLater(keys));
    }

    private static (float, Vector3)[] HalfCycleLater((float t, float v)[] keys)
    {
        // The value at phase 0 of the shifted cycle is the original's value at 0.5, found on its wrapped line.
        var shifted = new List<(float t, float v)>();
        foreach (var (t, v) in keys) shifted.Add(((t + 0.5f) % 1f, v));
        shifted.Sort((a, b) => a.t.CompareTo(b.t));
        if (shifted[0].t > 0f)
        {
            var last = shifted[^1];
            var first = shifted[0];
            float span = first.t + 1f - last.t;
            float at0 = last.v + (first.v - last.v) * ((1f - last.t) / span);
            shifted.Insert(0, (0f, at0));
        }
        var result = new (float, Vector3)[shifted.Count];
        for (int i = 0; i < shifted.Count; i++) result[i] = (shifted[i].t, X(shifted[i].v));
        return result;
    }

    private static AnimationClip BuildJump()
    {
        // Crouch, push off with the arms thrown up, then tuck the legs; the jump's height is physics, not root motion.
        return new AnimationClip("Jump", 0.8f, false)
            .Move(HumanBone.Hips, (0f, Up(0)), (0.18f, Up(-0.14f)), (0.4f, Up(0.03f)), (1f, Up(0.05f)))
            .Rotate(HumanBone.Spine, (0f, X(0)), (0.18f, X(20)), (0.4f, X(-5)), (1f, X(8)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(0)), (0.18f, X(-45)), (0.4f, X(-5)), (1f, X(-55)))
            .Rotate(HumanBone.RightUpperLeg, (0f, X(0)), (0.18f, X(-45)), (0.4f, X(5)), (1f, X(-40)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(0)), (0.18f, X(80)), (0.4f, X(5)), (1f, X(85)))
            .Rotate(HumanBone.RightLowerLeg, (0f, X(0)), (0.18f, X(80)), (0.4f, X(10)), (1f, X(70)))
            .Rotate(HumanBone.LeftFoot, (0f, X(0)), (0.18f, X(-20)), (0.4f, X(30)), (1f, X(15)))
            .Rotate(HumanBone.RightFoot, (0f, X(0)), (0.18f, X(-20)), (0.4f, X(30)), (1f, X(15)))
            .Rotate(HumanBone.LeftUpperArm, (0f, X(0)), (0.18f, X(35)), (0.4f, new Vector3(-140, 0, -10)), (1f, new Vector3(-70, 0, -25)))
            .Rotate(HumanBone.RightUpperArm, (0f, X(0)), (0.18f, X(35)), (0.4f, new Vector3(-140, 0, 10)), (1f, new Vector3(-70, 0, 25)))
            .Rotate(HumanBone.LeftLowerArm, (0f, X(-10)), (0.4f, X(-15)), (1f, X(-40)))
            .Rotate(HumanBone.RightLowerArm, (0f, X(-10)), (0.4f, X(-15)), (1f, X(-40)));
    }

    private static AnimationClip BuildFall()
    {
        // Arms out and wheeling a little, legs loose.
        return new AnimationClip("Fall", 1.0f, true)
            .Rotate(HumanBone.Spine, (0f, X(-5)), (0.5f, X(-2)))
            .Rotate(HumanBone.Head, (0f, X(10)), (0.5f, X(14)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(-20, 0, -70)), (0.5f, new Vector3(-40, 0, -85)))
            .Rotate(HumanBone.RightUpperArm, (0f, new Vector3(-40, 0, 85)), (0.5f, new Vector3(-20, 0, 70)))
            .Rotate(HumanBone.LeftLowerArm, (0f, X(-30)), (0.5f, X(-15)))
            .Rotate(HumanBone.RightLowerArm, (0f, X(-15)), (0.5f, X(-30)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(-25)), (0.5f, X(-10)))
            .Rotate(HumanBone.RightUpperLeg, (0f, X(-5)), (0.5f, X(-20)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(35)), (0.5f, X(20)))
            .Rotate(HumanBone.RightLowerLeg, (0f, X(15)), (0.5f, X(40)))
            .Rotate(HumanBone.LeftFoot, (0f, X(20)))
            .Rotate(HumanBone.RightFoot, (0f, X(20)));
    }

    private static AnimationClip BuildLand()
    {
        // Soak up the impact in the knees and stand back up.
        return new AnimationClip("Land", 0.5f, false)
            .Move(HumanBone.Hips, (0f, Up(-0.04f)), (0.3f, Up(-0.2f)), (1f, Up(-0.01f)))
            .Rotate(HumanBone.Spine, (0f, X(5)), (0.3f, X(25)), (1f, X(2)))
            .Rotate(HumanBone.Head, (0f, X(0)), (0.3f, X(-15)), (1f, X(0)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(-15)), (0.3f, X(-50)), (1f, X(-3)))
            .Rotate(HumanBone.RightUpperLeg, (0f, X(-15)), (0.3f, X(-50)), (1f, X(-3)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(25)), (0.3f, X(85)), (1f, X(5)))
            .Rotate(HumanBone.RightLowerLeg, (0f, X(25)), (0.3f, X(85)), (1f, X(5)))
            .Rotate(HumanBone.LeftFoot, (0f, X(-5)), (0.3f, X(-30)), (1f, X(-2)))
            .Rotate(HumanBone.RightFoot, (0f, X(-5)), (0.3f, X(-30)), (1f, X(-2)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(-20, 0, -30)), (0.3f, new Vector3(-30, 0, -35)), (1f, new Vector3(2, 0, -7)))
            .Rotate(HumanBone.RightUpperArm, (0f, new Vector3(-20, 0, 30)), (0.3f, new Vector3(-30, 0, 35)), (1f, new Vector3(2, 0, 7)));
    }

    private static AnimationClip BuildPunch()
    {
        // Guard up, wind the right fist back, drive it straight ahead with the chest turning, back to guard.
        return new AnimationClip("Punch", 0.6f, false)
            .WithRootPath((0.45f, new Vector3(0, 0, 0.12f)), (1f, new Vector3(0, 0, 0.12f)))
            .Rotate(HumanBone.Chest, (0f, new Vector3(0, 0, 0)), (0.25f, new Vector3(0, -20, 0)), (0.45f, new Vector3(5, 25, 0)), (1f, new Vector3(0, 0, 0)))
            .Rotate(HumanBone.Head, (0f, X(0)), (0.25f, new Vector3(0, 15, 0)), (0.45f, new Vector3(0, -20, 0)), (1f, X(0)))
            .Rotate(HumanBone.RightUpperArm, (0f, new Vector3(-30, 0, 10)), (0.25f, new Vector3(25, 0, 15)), (0.45f, new Vector3(-88, 0, -5)), (1f, new Vector3(-30, 0, 10)))
            .Rotate(HumanBone.RightLowerArm, (0f, X(-120)), (0.25f, X(-130)), (0.45f, X(-5)), (1f, X(-120)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(-40, 0, -10)), (0.45f, new Vector3(-30, 0, -20)), (1f, new Vector3(-40, 0, -10)))
            .Rotate(HumanBone.LeftLowerArm, (0f, X(-125)), (0.45f, X(-135)), (1f, X(-125)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(-10)), (0.45f, X(-25)), (1f, X(-10)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(15)), (0.45f, X(25)), (1f, X(15)))
            .Rotate(HumanBone.RightUpperLeg, (0f, X(5)), (0.45f, X(15)), (1f, X(5)))
            .Rotate(HumanBone.RightLowerLeg, (0f, X(10)));
    }

    private static AnimationClip BuildHitReaction()
    {
        // Snapped back from the chest, head thrown back, a step backward.
        return new AnimationClip("HitReaction", 0.5f, false)
            .WithRootPath((0.35f, new Vector3(0, 0, -0.25f)), (1f, new Vector3(0, 0, -0.25f)))
            .Rotate(HumanBone.Spine, (0f, X(0)), (0.2f, X(-15)), (1f, X(0)))
            .Rotate(HumanBone.Chest, (0f, X(0)), (0.2f, new Vector3(-12, 10, 0)), (1f, X(0)))
            .Rotate(HumanBone.Head, (0f, X(0)), (0.2f, X(-25)), (1f, X(0)))
            .Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(0, 0, -8)), (0.2f, new Vector3(-25, 0, -35)), (1f, new Vector3(0, 0, -8)))
            .Rotate(HumanBone.RightUpperArm, (0f, new Vector3(0, 0, 8)), (0.2f, new Vector3(-25, 0, 35)), (1f, new Vector3(0, 0, 8)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(0)), (0.25f, X(15)), (1f, X(0)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(5)), (0.25f, X(25)), (1f, X(5)));
    }

    private static AnimationClip BuildDeath()
    {
        // Knees give, the body tips backward and ends lying on its back.
        return new AnimationClip("Death", 1.5f, false)
            .Move(HumanBone.Hips, (0f, Up(0)), (0.35f, Up(-0.35f)), (0.8f, Up(-0.78f)), (1f, Up(-0.8f)))
            .Rotate(HumanBone.Hips, (0f, X(0)), (0.35f, X(-15)), (0.8f, X(-85)), (1f, X(-90)))
            .Rotate(HumanBone.Spine, (0f, X(0)), (0.35f, X(20)), (0.8f, X(-5)), (1f, X(0)))
            .Rotate(HumanBone.Head, (0f, X(0)), (0.35f, X(20)), (0.9f, X(-10)), (1f, new Vector3(-5, 30, 0)))
            .Rotate(HumanBone.LeftUpperLeg, (0f, X(0)), (0.35f, X(-60)), (0.8f, X(-20)), (1f, X(-10)))
            .Rotate(HumanBone.RightUpperLeg, (0f, X(0)), (0.35f, X(-40)), (0.8f, X(-30)), (1f, X(-25)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, X(0)), (0.35f, X(100)), (0.8f, X(40)), (1f, X(20)))
            .Rotate(HumanBone.RightLowerLeg, (0f, X(0)), (0.35f, X(80)), (0.8f, X(50)), (1f, X(45)))
            .Rotate(HumanBone.LeftUpperArm, (0f, X(0)), (0.35f, new Vector3(-40, 0, -30)), (1f, new Vector3(-10, 0, -70)))
            .Rotate(HumanBone.RightUpperArm, (0f, X(0)), (0.35f, new Vector3(-50, 0, 20)), (1f, new Vector3(-20, 0, 60)))
            .Rotate(HumanBone.LeftLowerArm, (0f, X(-10)), (1f, X(-30)))
            .Rotate(HumanBone.RightLowerArm, (0f, X(-10)), (1f, X(-15)));
    }
}
