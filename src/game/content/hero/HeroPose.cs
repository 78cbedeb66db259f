using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Content.Hero;

/// <summary>
/// A whole-body pose for the hero's clips: a rotation per bone (Euler degrees after the rest rotation, the
/// conventions of the starter clips: a negative pitch swings a hanging limb forward, a positive pitch bends
/// knee and leans the spine forward, a roll moves a hanging arm toward +X) and an offset of the hips. Poses are
/// values: <see cref="With"/> returns a changed copy, so clips are written as a few key poses.
/// </summary>
public sealed class HeroPose
{
    private readonly Vector3[] _rot = new Vector3[HumanoidDescription.BoneCount];

    public Vector3 Hips { get; private set; }

    public Vector3 this[HumanBone bone] => _rot[(int)bone];

    /// <summary>Standing at ease: arms a little away from the body, elbows and knees soft.</summary>
    public static HeroPose Stand { get; } = new HeroPose()
        .Set(HumanBone.LeftUpperArm, 2, 0, -8).Set(HumanBone.RightUpperArm, 2, 0, 8)
        .Set(HumanBone.LeftLowerArm, -12, 0, 0).Set(HumanBone.RightLowerArm, -12, 0, 0)
        .Set(HumanBone.LeftUpperLeg, -3, 0, 0).Set(HumanBone.RightUpperLeg, -3, 0, 0)
        .Set(HumanBone.LeftLowerLeg, 6, 0, 0).Set(HumanBone.RightLowerLeg, 6, 0, 0)
        .Set(HumanBone.LeftFoot, -3, 0, 0).Set(HumanBone.RightFoot, -3, 0, 0);

    public HeroPose With(HumanBone bone, float x, float y = 0, float z = 0) => Copy().Set(bone, x, y, z);

    public HeroPose With(params (HumanBone bone, float x, float y, float z)[] bones)
    {
        var p = Copy();
        foreach (var (b, x, y, z) in bones) p.Set(b, x, y, z);
        return p;
    }

    public HeroPose WithHips(float x, float y, float z)
    {
        var p = Copy();
        p.Hips = new Vector3(x, y, z);
        return p;
    }

    /// <summary>This pose's upper body (spine up, arms, head) over <paramref name="legs"/>'s hips and legs.</summary>
    public HeroPose UpperOver(HeroPose legs)
    {
        var p = legs.Copy();
        foreach (var b in HumanMasks.UpperBody) p._rot[(int)b] = _rot[(int)b];
        return p;
    }

    private HeroPose Set(HumanBone bone, float x, float y, float z)
    {
        _rot[(int)bone] = new Vector3(x, y, z);
        return this;
    }

    private HeroPose Copy()
    {
        var p = new HeroPose { Hips = Hips };
        Array.Copy(_rot, p._rot, _rot.Length);
        return p;
    }

    /// <summary>
    /// A clip through key poses at normalized times. Every bone that moves in any key gets a curve; a looping clip
    /// without a key at 1 wraps to its first key.
    /// </summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (float t, HeroPose pose)[] keys)
        => Clip(name, length, loop, smooth: true, keys);

    /// <summary>
    /// As <see cref="Clip(string, float, bool, ValueTuple{float, HeroPose}[])"/>; without <paramref name="smooth"/> the
    /// keys are blended straight, not eased in and out, for densely keyed motion that keeps its pace between keys.
    /// </summary>
    public static AnimationClip Clip(string name, float length, bool loop, bool smooth, params (float t, HeroPose pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        for (int b = 0; b < HumanoidDescription.BoneCount; b++)
        {
            bool moves = false;
            foreach (var (_, pose) in keys) if (pose._rot[b] != Vector3.Zero) { moves = true; break; }
            if (!moves) continue;
            var k = new (float, Vector3)[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].t, keys[i].pose._rot[b]);
            if (smooth) clip.Rotate((HumanBone)b, k); else clip.RotateLinear((HumanBone)b, k);
        }
        bool hips = false;
        foreach (var (_, pose) in keys) if (pose.Hips != Vector3.Zero) { hips = true; break; }
        if (hips)
        {
            var k = new (float, Vector3)[keys.Length];
            for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].t, keys[i].pose.Hips);
            if (smooth) clip.Move(HumanBone.Hips, k); else clip.MoveLinear(HumanBone.Hips, k);
        }
        return clip;
    }
}
