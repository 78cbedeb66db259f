/*
 * Builds one character inside a single Engine.Build call, skeleton first and animator after, so
 * its parts wake together and are ready once the constructor returns.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Tests.Support;

/// <summary>A headless engine with one humanoid character, its skeleton built, carrying an animator.</summary>
public class HumanoidFixture : EngineFixture
{
    public HumanoidFixture(AnimatorController? controller, Action<GameObject>? extra = null, float dt = 1f / 60f)
        : base(new EngineOptions(), dt)
    {
        Engine.Build(() =>
        {
            Character = Engine.CreateObject("Hero");
            Skeleton = HumanoidSkeleton.Build(Character);
            Animator = Character.AddComponent<Animator>();
            Animator.Controller = controller;
            // Runs last, so the callback finds the skeleton and the animator's controller already
            // set and can still add components before anything wakes.
            extra?.Invoke(Character);
        });
    }

    public GameObject Character { get; private set; } = null!;
    public HumanoidDescription Skeleton { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;

    public Transform Bone(HumanBone b) => Skeleton[b]!;
}
