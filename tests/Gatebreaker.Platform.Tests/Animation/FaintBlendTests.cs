using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

public class FaintBlendTests
{
    /// <summary>
    /// A bone that only one child of a blend tree animates, while that child's weight is all but zero (a damped
    /// parameter decaying toward its threshold): the bone keeps a finite pose, close to its rest.
    /// </summary>
    [Theory]
    [InlineData(1e-23f)]
    [InlineData(1e-30f)]
    [InlineData(1e-40f)]
    [InlineData(1e-3f)]
    public void A_bone_animated_only_by_a_nearly_silent_child_keeps_a_finite_pose(float weight)
    {
        var c = new AnimatorController("Faint").AddFloat("Blend");
        var still = new AnimationClip("still", 1f, true).Rotate(HumanBone.LeftUpperLeg, (0f, new Vector3(10, 0, 0)));
        var wave = new AnimationClip("wave", 1f, true).Rotate(HumanBone.LeftUpperArm, (0f, new Vector3(80, 0, 0)));
        c.AddLayer("Base").StateMachine.AddState("Tree", new BlendTree1D("Tree", "Blend").Add(still, 0f).Add(wave, 1f));
        var f = new AnimationFixture(c);
        f.Animator.SetFloat("Blend", 1f);
        f.Step(2);
        Assert.Equal(80f, f.Bone(HumanBone.LeftUpperArm).LocalEulerAngles.X, 0.01f);
        f.Animator.SetFloat("Blend", weight);
        f.Step(3);

        var arm = f.Bone(HumanBone.LeftUpperArm).LocalRotation;
        Assert.True(float.IsFinite(arm.X) && float.IsFinite(arm.W), $"arm rotation {arm}");
        Assert.Equal(80f * weight, Euler.Wrap180(f.Bone(HumanBone.LeftUpperArm).LocalEulerAngles.X), 0.01f);
        Assert.Equal(10f * (1 - weight), f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X, 0.01f);
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
