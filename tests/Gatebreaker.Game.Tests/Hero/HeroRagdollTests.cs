using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroRagdollTests
{
    /// <summary>High over open ground, falling: the fall state plays until the ragdoll takes over.</summary>
    private static TrainingFlow Falling(float height = 14f)
    {
        var f = new TrainingFlow();
        f.Place(new Vector3(25, height, 25));
        return f;
    }

    [Fact]
    public void A_long_fall_goes_limp_once_the_fall_has_played_past_start_rag_time()
    {
        var f = Falling();
        float ntAtStart = -1;
        f.Until(() =>
        {
            if (f.Ctrl.baseState == BaseState.PhysX) return true;
            if (f.State.IsTag("Fall")) ntAtStart = f.State.NormalizedTime;
            return false;
        }, 3, "the ragdoll");
        Assert.True(ntAtStart > f.Ctrl.startRagTime - 0.05f, $"went limp at {ntAtStart}");
        Assert.False(f.A.Enabled);
        Assert.True(f.Ctrl.rb.IsKinematic);
        var hips = f.Ctrl.rootBone!.GetComponent<RigidBody>()!;
        Assert.False(hips.IsKinematic);
        Assert.False(hips.GameObject.GetComponent<Collider>()!.IsTrigger);
        Assert.True(f.Engine.GetSystem<PhysicsWorld>().GetIgnoreLayerCollision(8, 8));
    }

    [Fact]
    public void Every_bone_with_a_body_goes_limp_and_back_with_its_collider()
    {
        var f = new TrainingFlow();
        var boneBodies = f.Ctrl.bones.Where(b => b != f.Ctrl.Transform)
            .Select(b => b.GetComponent<RigidBody>()).OfType<RigidBody>().ToList();
        Assert.True(boneBodies.Count > 1, "the hero has a ragdoll");
        f.Ctrl.startRagdoll = true;
        f.Step();
        Assert.Equal(BaseState.PhysX, f.Ctrl.baseState);
        AssertBones(limp: true);
        Assert.All(boneBodies, body => Assert.Equal(0f, body.Drag));

        f.Ctrl.endRagdoll = true;
        f.Step();
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        AssertBones(limp: false);

        // Limp: dynamic with a solid collider on; back with the animation: kinematic with a trigger switched off.
        void AssertBones(bool limp)
        {
            foreach (var body in boneBodies)
            {
                var c = body.GameObject.GetComponent<Collider>()!;
                Assert.True(body.IsKinematic != limp, body.GameObject.Name);
                Assert.True(c.Enabled == limp && c.IsTrigger != limp, body.GameObject.Name);
            }
        }
    }

    [Fact]
    public void With_ragdolls_off_a_long_fall_only_falls()
    {
        var f = Falling();
        f.Ctrl.canRagdoll = false;
        f.Ctrl.startRagdoll = true;
        f.Seconds(2.5);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
    }

    [Fact]
    public void The_request_flag_waits_while_a_fall_plays_with_the_animator_on()
    {
        var f = Falling(30f);
        f.Until(() => f.State.IsTag("Fall") && !f.A.IsInTransition(0), 2, "the fall");
        f.Ctrl.startRagTime = 100f; // the fall rule will not fire
        f.Step(2);                  // the motor's own snapshot shows the fall too
        Assert.True(f.Ctrl.st.IsTag("Fall"));
        f.Ctrl.startRagdoll = true;
        f.Step(10);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);

        var g = new TrainingFlow();
        g.Ctrl.startRagdoll = true; // standing: no fall, so the flag is honoured
        g.Step();
        Assert.Equal(BaseState.PhysX, g.Ctrl.baseState);
        Assert.False(g.Ctrl.startRagdoll);
    }

    [Fact]
    public void The_limp_body_comes_to_rest_and_the_hero_stands_up_where_it_lies()
    {
        var f = Falling();
        f.Until(() => f.Ctrl.baseState == BaseState.PhysX, 3, "the ragdoll");
        f.Until(() => f.Ctrl.baseState == BaseState.Base, 10, "the body to rest");
        Assert.True(f.A.Enabled);
        Assert.False(f.Ctrl.rb.IsKinematic);
        Assert.True(f.Ctrl.rootBone!.GetComponent<RigidBody>()!.IsKinematic);
        Assert.InRange(f.A.GetInteger("RandomM"), 0, 1);
        f.Until(() => f.State.IsTag("StandUp"), 1, "the stand-up");
        Assert.True(Vector3.Distance(new Vector3(25, 0, 25), f.Ctrl.Transform.Position with { Y = 0 }) < 4f);
        // The animator came back in the fall the ragdoll began in and blends out of it: the end of that blend
        // must not start the ragdoll again.
        bool again = false;
        f.Host.AfterFrame += _ => again |= f.Ctrl.baseState == BaseState.PhysX;
        f.Seconds(3);
        Assert.False(again);
        Assert.False(f.A.GetBool("StandUp"));
        Assert.False(f.State.IsTag("StandUp"));
    }

    [Fact]
    public void E_ends_the_ragdoll_at_once_with_the_second_stand_up_and_it_does_not_start_again_as_the_stand_up_ends()
    {
        var f = new TrainingFlow();
        f.Ctrl.startRagdoll = true;
        f.Step();
        Assert.Equal(BaseState.PhysX, f.Ctrl.baseState);
        f.Step(5);
        f.Tap(Key.E);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.Equal(1, f.A.GetInteger("RandomM"));
        Assert.True(f.A.GetBool("StandUp"));

        // The animator resumes where it stopped; nothing it shows before its next update may start the ragdoll again.
        f.Until(() => f.State.IsTag("StandUp") && !f.A.IsInTransition(0), 1, "the stand-up");
        f.Step();
        Assert.False(f.A.GetBool("StandUp"));
        Assert.Equal(3, f.A.GetInteger("RandomM"));
        f.Until(() => !f.State.IsTag("StandUp") && !f.A.IsInTransition(0), 4, "the stand-up to end");
        f.Step(30);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
    }

    [Fact]
    public void A_ragdoll_that_ends_during_a_fall_is_not_restarted_by_the_fall_it_was_frozen_in()
    {
        var f = Falling();
        f.Until(() => f.Ctrl.baseState == BaseState.PhysX, 3, "the ragdoll");
        Assert.True(f.Ctrl.st.IsTag("Fall")); // the snapshot the ragdoll started from
        f.Ctrl.endRagdoll = true;
        // A frame of two steps: the first ends the ragdoll, the second runs as Base before the animator has run
        // again, with the animator back on and still standing in that fall: the old fall must not count.
        f.Host.Step(1, 0.04f);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        f.Step(5);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
    }

    [Fact]
    public void Running_into_the_ragdoll_launches_every_bone_with_the_push()
    {
        var f = new TrainingFlow();
        f.Input.Hold(Key.W);
        f.Step(20);
        f.Ctrl.startRagdoll = true;
        f.Probe.Steps.Clear();
        f.Step();
        Assert.Equal(BaseState.PhysX, f.Ctrl.baseState);
        // The push: the hero's velocity (grounded: only its vertical part) plus 2 forward per unit of input, 3 down.
        var hips = f.Ctrl.rootBone!.GetComponent<RigidBody>()!;
        Assert.True(hips.Velocity.Z > 0.5f, $"hips velocity {hips.Velocity}");
    }

    // Columns: elevation of the root bone's forward axis above the horizontal (degrees), the stand-up chosen, the
    // side (along the root bone's right axis) the hero turns to face.
    [Theory]
    [InlineData(30f, 0, 1f)]
    [InlineData(-60f, 1, -1f)]
    public void A_body_at_rest_stands_up_by_the_attitude_of_its_root_bone(float elevation, int standUp, float side)
    {
        var f = new TrainingFlow();
        f.Place(new Vector3(25, 0, 25));
        f.Ctrl.startRagdoll = true;
        f.Step();
        Assert.Equal(BaseState.PhysX, f.Ctrl.baseState);
        // Hold the root bone still at a chosen attitude, lying on the ground.
        var hips = f.Ctrl.rootBone!;
        var body = hips.GetComponent<RigidBody>()!;
        body.IsKinematic = true;
        hips.SetPositionAndRotation(new Vector3(25, 0.2f, 25), Euler.ToQuaternion(-elevation, 40, 0));
        var right = hips.Right;
        f.Step();
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.Equal(standUp, f.A.GetInteger("RandomM"));
        var facing = f.Ctrl.Transform.Forward;
        var wanted = Vector3.Normalize((hips.Position + right * 2f * side - f.Ctrl.Transform.Position) with { Y = 0 });
        Assert.True(Vector3.Dot(facing, wanted) > 0.95f, $"faces {facing}, wanted {wanted}");
    }
}
