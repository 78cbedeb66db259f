using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

/// <summary>A headless engine with one humanoid character carrying an animator, and clips and controllers to give it.</summary>
internal sealed class AnimationFixture : HumanoidFixture
{
    public const float Dt = 1f / 60f;

    public AnimationFixture(AnimatorController? controller, Action<GameObject>? extra = null) : base(controller, extra, Dt) { }

    public void Step(int frames = 1, float dt = Dt) => Host.Step(frames, dt);

    /// <summary>A clip that swings the left upper leg (so the pose shows which clip plays) and may move the root.</summary>
    public static AnimationClip Clip(string name, float length = 1f, bool loop = false, float pitch = 0f, Vector3? rootVelocity = null)
    {
        var c = new AnimationClip(name, length, loop).Rotate(HumanBone.LeftUpperLeg, (0f, new Vector3(pitch, 0, 0)));
        if (rootVelocity is { } v) c.WithRootMotion(v);
        return c;
    }

    /// <summary>Controller with states A (1 s, once) and B, and the given parameters, on one base layer.</summary>
    public static (AnimatorController c, AnimatorState a, AnimatorState b) TwoStates(bool loopA = false)
    {
        var c = new AnimatorController("Test").AddBool("Go").AddTrigger("Fire").AddInt("Mode").AddFloat("Speed", 0.5f);
        var sm = c.AddLayer("Base").StateMachine;
        var a = sm.AddState("A", Clip("a", 1f, loopA, 10f));
        var b = sm.AddState("B", Clip("b", 1f, true, 40f));
        return (c, a, b);
    }
}
