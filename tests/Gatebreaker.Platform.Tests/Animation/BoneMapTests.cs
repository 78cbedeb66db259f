/*
 * Checks that posing, inverse kinematics and humanoid queries find bones through the rig's map.
 * One test renames the bones of a built character and expects everything to work as before. The
 * others share a hand-made rig that keeps the default names, with and without a map. LeftFootGoal
 * supplies the foot target during the animator's IK pass, and comparing the foot with that target
 * shows whether the solver ran.
 */
using System.Numerics;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Platform.Tests.Animation;

/// <summary>Humanoid clips, IK and humanoid queries go through the rig's bone map, never through bone names.</summary>
public class BoneMapTests
{
    private sealed class LeftFootGoal : Behaviour, IAnimatorIKHandler
    {
        /// <summary>
        /// Null until a test sets it. Calls are counted even then, which tells a pass that never
        /// ran from one without a target.
        /// </summary>
        public Vector3? Goal;
        public int Calls;

        public void OnAnimatorIK(int layerIndex)
        {
            Calls++;
            if (Goal is not { } g) return;
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            a.SetIKPosition(AvatarIKGoal.LeftFoot, g);
        }
    }

    private static AnimatorController StandWithFeetIK()
    {
        var c = new AnimatorController("Rig");
        var stand = new AnimationClip("stand", 1f, true)
            .Rotate(HumanBone.LeftUpperLeg, (0f, new Vector3(-10, 0, 0)))
            .Rotate(HumanBone.LeftLowerLeg, (0f, new Vector3(20, 0, 0)));
        c.AddLayer("Base").StateMachine.AddState("Stand", stand);
        // The layer has weight 0 and an empty state, so it adds nothing to the pose; it is there
        // to request the IK pass.
        c.AddLayer("Feet", 0f, ikPass: true).StateMachine.AddState("Empty");
        return c;
    }

    [Fact]
    public void A_rig_whose_bones_are_named_otherwise_is_posed_solved_and_queried_through_its_map()
    {
        LeftFootGoal ik = null!;
        var f = new AnimationFixture(StandWithFeetIK(), o =>
        {
            ik = o.AddComponent<LeftFootGoal>();
            // An imported rig's naming: nothing is called by the default names any more.
            for (int i = 0; i < HumanoidDescription.BoneCount; i++)
            {
                // Bones are fetched from the map by enum value, so renaming one does not disturb
                // finding the next.
                var bone = o.GetComponent<HumanoidRig>()!.Bones![(HumanBone)i]!;
                bone.GameObject.Name = "Bip01_" + i;
            }
        });
        Assert.Null(f.Character.Transform.FindDescendant("head"));

        f.Step(1);
        // The angle may be read back as 350, so it is wrapped to the range around zero before
        // comparing with -10.
        Assert.Equal(-10f, Euler.Wrap180(f.Bone(HumanBone.LeftUpperLeg).LocalEulerAngles.X), 0.01f); // the clip played
        Assert.Equal(f.Bone(HumanBone.Hips).Position, f.Animator.BodyPosition);

        // Measured from the posed foot and kept small, so the leg can reach it.
        var goal = f.Bone(HumanBone.LeftFoot).Position + new Vector3(0.05f, 0.2f, 0.1f);
        ik.Goal = goal;
        f.Step(1);
        Assert.True(Vector3.Distance(goal, f.Bone(HumanBone.LeftFoot).Position) < 1e-3f, $"foot at {f.Bone(HumanBone.LeftFoot).Position}");
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>A rig made by hand with the usual bone names but no map.</summary>
    private static (Engine, HeadlessHost, Animator, LeftFootGoal, Transform foot) HandMadeRig(bool withMap)
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        Animator animator = null!;
        LeftFootGoal ik = null!;
        engine.Build(() =>
        {
            var hero = engine.CreateObject("Hero");
            var scratch = engine.CreateObject("scratch");
            var built = HumanoidSkeleton.Build(scratch);
            // Moving the hips takes the whole bone tree to the hero, while the map stays on the
            // scratch object and is destroyed with it. The hero is left with named bones and no
            // map.
            built[HumanBone.Hips]!.SetParent(hero.Transform, worldPositionStays: false);
            engine.DestroyImmediate(scratch);
            // The map is attached before the animator is added. Default names are used only here,
            // to make the map.
            if (withMap) HumanoidRig.Attach(hero, HumanoidDescription.FindByDefaultNames(hero.Transform)!);
            animator = hero.AddComponent<Animator>();
            animator.Controller = StandWithFeetIK();
            ik = hero.AddComponent<LeftFootGoal>();
        });
        var foot = animator.Transform.FindDescendant("LeftFoot")!;
        // Taken from the rest position, before any frame has posed the leg.
        ik.Goal = foot.Position + new Vector3(0, 0.2f, 0);
        return (engine, host, animator, ik, foot);
    }

    [Fact]
    public void IK_asked_of_a_rig_without_a_map_is_skipped_with_one_warning()
    {
        var (engine, host, animator, ik, foot) = HandMadeRig(withMap: false);
        var before = foot.Position;
        host.Step(5);
        animator.SetLookAtWeight(1f); // asked again from outside the IK pass
        host.Step(5);

        Assert.Equal(0, ik.Calls);
        Assert.Equal(before, foot.Position);
        // Ten frames and a direct request still give a single warning, so the log is not flooded.
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no bone map"));
        Assert.Null(animator.Humanoid);
    }

    [Fact]
    public void The_same_hand_made_rig_given_a_map_reaches_its_goal()
    {
        var (engine, host, _, ik, foot) = HandMadeRig(withMap: true);
        host.Step(2);
        Assert.True(ik.Calls > 0);
        Assert.True(Vector3.Distance(ik.Goal!.Value, foot.Position) < 1e-3f);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Message.Contains("no bone map"));
    }
}
