/*
 * Checks the hero controller by driving it through simulated frames and reading back its fields,
 * its body, the animator's parameters and the log. Most tests build a `TrainingFlow`, which
 * supplies the scene, the input and the stepping; two build a bare `Engine` so they can leave out
 * the animator or choose its layers. Input is set first, then frames are stepped, and only then
 * are results read, because the controller acts on keys while stepping. The second class covers
 * root motion against solid geometry by watching the hero's position at a wall and on a ramp.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Hero;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroCoreTests
{
    // The motor keeps writing its base parameters (and the weapon bools) while another controller plays.
    [Theory]
    [InlineData("climb")]
    [InlineData("flight")]
    [InlineData("water")]
    public void Entering_a_climb_a_flight_or_the_water_with_the_sword_selected_logs_no_warning(string entry)
    {
        var f = new TrainingFlow();
        Assert.Equal(WeaponState.Sword, f.Ctrl.weaponState);
        switch (entry)
        {
            case "climb":
                // Stands the hero 0.35 in front of the climb face. W is already held when E is
                // tapped, and it is released afterwards so that each case reaches the shared
                // movement below with no key down.
                f.Place(new Vector3(TrainingGroundScene.LedgeLow.X, 0, TrainingGroundScene.ClimbFace - 0.35f));
                f.Step(3);
                f.Input.Hold(Key.W);
                f.Step(6);
                f.Tap(Key.E);
                f.Input.Release(Key.W);
                Assert.Equal(BaseState.Climb, f.Ctrl.baseState);
                break;
            case "flight":
                f.Tap(Key.Z);
                Assert.Equal(BaseState.Fly, f.Ctrl.baseState);
                break;
            case "water":
                f.Place(TrainingGroundScene.Pool + new Vector3(0, 1.5f, 0));
                f.Step(2);
                Assert.Equal(BaseState.Swim, f.Ctrl.baseState);
                break;
        }
        // Forward and sideways are held together so that both movement axes are in use while the
        // new state plays.
        f.Input.Hold(Key.W).Hold(Key.D);
        f.Seconds(1); // moving in the new state too
        // The log is not cleared after the scene is built, so a warning from start-up or from the
        // entry itself fails the test as well.
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Scene_start_sets_up_the_body_the_layers_and_the_first_weapon()
    {
        // No step is taken in this test: the flow must hand over a hero that has already started,
        // found the ground and settled in its run tree.
        var f = new TrainingFlow();
        var c = f.Ctrl;
        Assert.Equal(3f, c.rb.Mass);
        Assert.True(c.rb.FreezeRotation);
        Assert.True(f.Engine.GetSystem<PhysicsWorld>().GetIgnoreLayerCollision(8, 9));
        Assert.Equal(c.climbCheckDistance, c.cacheDist);
        Assert.Equal(f.Engine.FindWithTag("MainCamera"), c.cam);
        Assert.Equal(new Vector3(0, 2, 0), c.liftVector);
        Assert.Equal(1.2f, f.A.Speed);
        Assert.Equal(1f, f.A.GetLayerWeight(1));
        Assert.Equal(c.Transform, c.bones[0]);
        // The sword is the first weapon with a holster: selected, on the back, nothing in the hands.
        Assert.Equal(WeaponState.Sword, c.weaponState);
        Assert.True(c.weapons.sword_Holster!.GetComponent<Renderer>()!.Enabled);
        Assert.False(c.weapons.sword_Hand!.GetComponent<Renderer>()!.Enabled);
        Assert.True(c.grounded);
        Assert.True(f.State.IsName("RunTree.TreeR"));
    }

    [Fact]
    public void Left_shift_zeroes_the_mouse_turn_and_toggles_sprint_in_the_same_step()
    {
        var f = new TrainingFlow();
        // The heading is stored before the mouse moves, so the check after the step shows that the
        // body did not turn, not only that the stored mouse value is zero.
        float yaw = f.Ctrl.Transform.EulerAngles.Y;
        f.Input.Hold(Key.LeftShift).MoveMouse(new Vector2(200, 0));
        f.Step();
        Assert.True(f.Ctrl.doLShift);
        Assert.True(f.Ctrl.doSprint);
        Assert.Equal(0f, f.Ctrl.mX);
        Assert.Equal(0f, f.A.GetFloat("MouseX"));
        Assert.True(f.A.GetBool("Sprinting"));
        Assert.Equal(yaw, f.Ctrl.Transform.EulerAngles.Y, 3);

        // Without Left Shift the same mouse move turns the hero.
        f.Input.Release(Key.LeftShift).MoveMouse(new Vector2(200, 0));
        f.Step();
        Assert.NotEqual(0f, f.Ctrl.mX);
        Assert.True(f.A.GetFloat("MouseX") > 0f);
    }

    [Fact]
    public void Both_physics_steps_of_one_frame_see_a_key_that_went_down_and_a_frame_without_a_step_keeps_the_flags()
    {
        var f = new TrainingFlow();
        // Stepping during set-up may already have filled the probe, so it is emptied to count only
        // the steps of the next frame.
        f.Probe.Steps.Clear();
        f.Input.Tap(Key.W);
        f.Host.Step(1, 0.04f); // two physics steps
        // The count has to be checked first, because `Assert.All` passes on an empty list.
        Assert.Equal(2, f.Probe.Steps.Count);
        Assert.All(f.Probe.Steps, s => Assert.True(s.doFwd));

        f.Probe.Steps.Clear();
        f.Host.Step(1, 0.001f); // no physics step: the flags stay as the last step left them
        Assert.Empty(f.Probe.Steps);
        // The tap is over by now, so the flag can only be true because nothing has sampled the
        // input again since the last physics step.
        Assert.True(f.Ctrl.doFwd);
    }

    [Theory]
    [InlineData(BaseState.Climb)]
    [InlineData(BaseState.Swim)]
    [InlineData(BaseState.Fly)]
    public void Root_motion_moves_the_hero_only_in_base_and_combat(BaseState state)
    {
        // Control run: the same start and the same key must carry the hero from z = -3 past -1.5
        // in Base. Without it, the stillness checked below could just mean that W did nothing.
        var moving = new TrainingFlow(new Vector3(0, 0, -3));
        moving.Input.Hold(Key.W);
        moving.Seconds(1);
        Assert.True(moving.Ctrl.Transform.Position.Z > -1.5f, "running in Base moves the hero forward");

        var f = new TrainingFlow(new Vector3(0, 0, -3));
        // The state is written directly, so the test needs no wall, water or take-off to reach it.
        f.Ctrl.baseState = state;
        f.Ctrl.climbState = ClimbState.Wall;
        f.Ctrl.rb.IsKinematic = true; // hold the body still; only root motion could move it now
        var before = f.Ctrl.Transform.Position;
        f.Input.Hold(Key.W);
        f.Seconds(1);
        var after = f.Ctrl.Transform.Position;
        // Only the horizontal axes are compared; height is left out of the check.
        Assert.Equal(before.X, after.X, 3);
        Assert.Equal(before.Z, after.Z, 3);
    }

    [Fact]
    public void Without_an_animator_the_step_samples_input_only()
    {
        var engine = new Engine(new EngineOptions());
        var host = new HeadlessHost(engine);
        HeroCtrl ctrl = null!;
        engine.Build(() =>
        {
            // The floor box is 1 thick and its centre is put at -0.5, so its top lies at height 0,
            // under the hero. Missing ground is therefore not the reason `grounded` stays false
            // below.
            engine.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            engine.Find("Floor")!.Transform.Position = new Vector3(0, -0.5f, 0);
            var hero = engine.CreateObject("Hero");
            hero.AddComponent<CapsuleCollider>().Center = new Vector3(0, 0.9f, 0);
            hero.AddComponent<RigidBody>();
            ctrl = hero.AddComponent<HeroCtrl>();
        });
        // C is the key that enters combat for a hero with an animator, so ending in Base shows
        // that the held key was not acted on.
        host.Input.Hold(Key.C).Hold(Key.Space);
        host.Step(10);
        Assert.Null(ctrl.a);
        Assert.True(ctrl.doLShift == false && ctrl.doAtk1 == false);
        Assert.False(ctrl.grounded); // never probed
        Assert.Equal(BaseState.Base, ctrl.baseState);
        Assert.Contains(engine.Log.Entries, e => e.Message == HeroCtrl.RootBoneMissing);
    }

    [Theory]
    [InlineData(1, 0f)]  // one layer: its weight stays
    [InlineData(3, 1f)]  // two or more: layer 1 gets weight 1
    public void Layer_one_gets_full_weight_when_the_controller_has_it(int layers, float expectedLayer1)
    {
        // The name carries the layer count, and only a few parameters and one idle state are
        // declared, which is enough for the controller to start on.
        var controller = new AnimatorController("Layers" + layers).AddFloat("AxisY").AddFloat("AxisX").AddFloat("MouseX").AddBool("Grounded");
        controller.AddLayer("Base").StateMachine.AddState("Idle");
        // Extra layers are created with weight 0, so a weight of 1 on layer 1 must have been set
        // by the hero. The loop starts at 1 because "Base" is layer 0: for 3 it adds L1 and L2,
        // for 1 it adds nothing.
        for (int i = 1; i < layers; i++) controller.AddLayer("L" + i, 0f).StateMachine.AddState("Empty");
        var engine = new Engine(new EngineOptions());
        HeroCtrl ctrl = null!;
        engine.Build(() =>
        {
            var hero = engine.CreateObject("Hero");
            hero.AddComponent<CapsuleCollider>();
            hero.AddComponent<RigidBody>();
            hero.AddComponent<Animator>().Controller = controller;
            ctrl = hero.AddComponent<HeroCtrl>();
        });
        new HeadlessHost(engine).Step(2);
        // In the one-layer row this asks for a layer that does not exist, and the expected answer
        // is 0.
        Assert.Equal(expectedLayer1, ctrl.a!.GetLayerWeight(1));
        Assert.Equal(0f, ctrl.a.GetLayerWeight(0) - 1f, 3);
    }
}

public class HeroRootMotionTests
{
    [Fact]
    public void Running_at_a_wall_stops_at_its_face_instead_of_sinking_into_it()
    {
        // Facing west at the long wall's east face (x = -7.7), a few metres off.
        var f = new TrainingFlow();
        f.Camera.useIdleOrbit = false;
        // The hero starts 3.2 from the wall face, which leaves it a run-up before contact.
        f.Place(new Vector3(-4.5f, 0, 8f), yaw: 270f);
        f.Input.Hold(Key.W);
        // Starts at the largest float so that the first frame replaces it. Taking the minimum
        // after every frame catches a brief sinking into the wall even if the hero is pushed out
        // again before the end.
        float nearest = float.MaxValue;
        f.Host.AfterFrame += _ => nearest = MathF.Min(nearest, f.Ctrl.Transform.Position.X);
        f.Seconds(3);
        // The hero's centre must stay one capsule radius from the face, with 0.03 allowed for
        // contact tolerance.
        Assert.True(nearest >= -7.7f + HeroTemplate.CapsuleRadius - 0.03f, $"the capsule reached x = {nearest}");
        // Guards the check above, which a hero that never left x = -4.5 would also pass.
        Assert.True(nearest < -7.2f, "it did reach the wall");
    }

    [Fact]
    public void Running_up_the_ramp_is_not_stopped()
    {
        var f = new TrainingFlow();
        f.Camera.useIdleOrbit = false;
        f.Place(new Vector3(10.5f, 0, -1f));
        f.Input.Hold(Key.W);
        f.Seconds(3.5);
        // Starting from height 0, a rise of 1.5 on a 15-degree slope takes about 5.6 of forward
        // travel (1.5 / tan 15°), so a hero stuck at the foot of the ramp fails.
        Assert.True(f.Ctrl.Transform.Position.Y > 1.5f, $"up the ramp to {f.Ctrl.Transform.Position}");
    }
}
