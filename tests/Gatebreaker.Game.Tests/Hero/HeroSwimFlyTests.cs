/*
 * Checks how the hero enters, moves in and leaves water and flight. Water is reached by placing
 * the hero in the training ground's pool, flight by tapping Z; a few steps later the tests read
 * the base state, gravity, drag and animator state that must change together. Movement tests
 * switch off the camera's own behaviour and set its rotation by hand, because deep swimming and
 * flying follow the view. They then compare the velocity recorded by the probe with the set speed
 * and the camera's forward direction.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroSwimFlyTests
{
    /// <summary>
    /// Low enough under the surface for the hero to start swimming within two steps.
    /// </summary>
    private static readonly Vector3 InWater = TrainingGroundScene.Pool + new Vector3(0, 1.5f, 0);

    [Theory]
    [InlineData(BaseState.Base, true)]
    [InlineData(BaseState.Combat, true)]
    [InlineData(BaseState.Climb, true)]
    [InlineData(BaseState.Fly, true)]
    [InlineData(BaseState.PhysX, false)]
    public void Entering_the_water_swims_from_every_state_but_the_ragdoll(BaseState from, bool swims)
    {
        var f = new TrainingFlow();
        // Writes the starting state directly and without its usual entry, so only the water's
        // effect on that state is tested.
        f.Ctrl.baseState = from;
        f.Ctrl.climbState = ClimbState.Wall;
        // A ragdoll keeps the main body kinematic, so the forced state gets the same condition.
        if (from == BaseState.PhysX) f.Ctrl.rb.IsKinematic = true;
        f.Place(InWater);
        f.Step(2);
        Assert.Equal(swims ? BaseState.Swim : from, f.Ctrl.baseState);
        // `distY` holds the height of the water's surface while swimming. It stays 0 for the
        // ragdoll, which shows that the water was ignored altogether.
        Assert.Equal(swims ? TrainingGroundScene.WaterTop : 0f, f.Ctrl.distY, 3);
        if (swims)
        {
            Assert.False(f.Ctrl.rb.UseGravity);
            Assert.True(f.State.IsName("Swim.SwimTree"));
        }
    }

    [Fact]
    public void Leaving_the_water_returns_to_base_with_gravity()
    {
        var f = new TrainingFlow();
        f.Place(InWater);
        f.Step(2);
        // Confirms that the swim began; otherwise the return to Base below would pass without any
        // change of state.
        Assert.Equal(BaseState.Swim, f.Ctrl.baseState);
        f.Place(new Vector3(0, 0, -2));
        f.Step(2);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.Equal(0f, f.Ctrl.distY);
        Assert.True(f.Ctrl.rb.UseGravity);
        Assert.Equal(f.Ctrl.baseDrag, f.Ctrl.rb.Drag);
        Assert.True(f.State.IsName("RunTree.TreeR"));
    }

    [Fact]
    public void At_rest_the_hero_floats_its_float_depth_below_the_top()
    {
        var f = new TrainingFlow();
        f.Place(InWater);
        // Eight seconds give the hero time to settle at its floating height.
        f.Seconds(8);
        Assert.Equal(TrainingGroundScene.WaterTop - f.Ctrl.offsetToSurf, f.Ctrl.Transform.Position.Y, 1);
        // The animator receives the depth below the surface, that is, the surface height minus the
        // hero's own height.
        Assert.Equal(f.Ctrl.distY - f.Ctrl.Transform.Position.Y, f.A.GetFloat("WaterLevel"), 2);
        Assert.Equal(f.Ctrl.waterDrag, f.Ctrl.rb.Drag);
    }

    [Fact]
    public void At_the_surface_forward_swims_forward()
    {
        var f = new TrainingFlow();
        f.Place(TrainingGroundScene.Pool + new Vector3(0, 1.75f, -3f));
        // The hero settles at the surface first, so the distance measured afterwards comes from
        // swimming and not from the drop into the pool.
        f.Seconds(3);
        float z = f.Ctrl.Transform.Position.Z;
        f.Input.Hold(Key.W);
        f.Seconds(1);
        Assert.True(f.Ctrl.Transform.Position.Z > z + 0.5f, $"from {z} to {f.Ctrl.Transform.Position.Z}");
        Assert.True(f.Ctrl.rb.Velocity.Z > 0.5f);
    }

    [Fact]
    public void Deep_down_the_hero_swims_along_the_camera_view()
    {
        var f = new TrainingFlow();
        f.Place(TrainingGroundScene.Pool + new Vector3(0, 0.3f, -3f));
        // The swim has to begin before the camera is taken over and W is held.
        f.Step(2);
        f.Camera.Enabled = false;
        f.Ctrl.cam!.Transform.Rotation = Euler.ToQuaternion(45, 0, 0); // looking 45 degrees down, along +Z
        f.Input.Hold(Key.W);
        f.Step(5);
        var vel = f.Probe.Velocity;
        // Swimming along the view applies at the float depth or deeper, so this confirms that the
        // hero has not risen out of that range during the test.
        Assert.True(f.Ctrl.distY - f.Ctrl.Transform.Position.Y >= f.Ctrl.offsetToSurf);
        Assert.Equal(f.Ctrl.swimSpeed, vel.Length(), 2);
        // Both vectors have length 1, so 0.95 allows about 18 degrees between the movement and the
        // view.
        Assert.True(Vector3.Dot(Vector3.Normalize(vel), f.Ctrl.cam.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void Z_takes_off_into_flight_and_z_again_lands()
    {
        var f = new TrainingFlow();
        f.Tap(Key.Z);
        Assert.Equal(BaseState.Fly, f.Ctrl.baseState);
        Assert.False(f.Ctrl.rb.UseGravity);
        // Either sign of flight is accepted: the fly tree playing, or the fly controller being the
        // one in use.
        Assert.True(f.State.IsName("Fly.FlyTree") || f.A.Controller == f.Ctrl.animCtrl.fly);
        f.Seconds(1);
        Assert.True(f.Ctrl.Transform.Position.Y > 1.5f, "the push carried the hero up");
        Assert.Equal(f.Ctrl.flyDrag, f.Ctrl.rb.Drag);
        float y = f.Ctrl.Transform.Position.Y;
        f.Seconds(3); // hovering: no gravity, the push dies away by drag
        Assert.True(f.Ctrl.Transform.Position.Y >= y);
        Assert.True(f.Ctrl.rb.Velocity.Length() < 0.1f);

        f.Tap(Key.Z);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.True(f.Ctrl.rb.UseGravity);
        Assert.Equal(f.Ctrl.baseDrag, f.Ctrl.rb.Drag);
    }

    [Fact]
    public void Flying_forward_goes_along_the_camera_view_at_fly_speed()
    {
        var f = new TrainingFlow();
        f.Tap(Key.Z);
        f.Seconds(1);
        f.Camera.Enabled = false;
        f.Ctrl.cam!.Transform.Rotation = Euler.ToQuaternion(-20, 0, 0); // a little upward, along +Z
        f.Input.Hold(Key.W);
        f.Seconds(0.5);
        // The length includes the vertical part, so climbing along the tilted view must not add to
        // the set speed.
        Assert.Equal(f.Ctrl.flySpeed, f.Probe.Velocity.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(f.Probe.Velocity), f.Ctrl.cam.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void Without_a_fly_controller_z_refuses_to_take_off_and_says_so_once()
    {
        var f = new TrainingFlow();
        f.Ctrl.animCtrl.fly = null;
        f.Tap(Key.Z);
        // Separates the two taps, so that the second is a new key press and a second refused
        // take-off.
        f.Step(5);
        f.Tap(Key.Z);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.True(f.Ctrl.rb.UseGravity);
        Assert.True(f.Ctrl.grounded);
        // `Assert.Single` fails on none as well as on two, so the refusal must be logged on the
        // first try and not repeated on the second.
        Assert.Single(f.Engine.Log.Entries, e => e.Message.Contains("fly controller"));
    }

    // Columns: camera pitch (positive looks down), whether grounded, the bend it eases toward.
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(30f, false, 30f)]
    [InlineData(70f, false, 140f)]
    [InlineData(30f, true, 0f)]
    public void The_dive_bend_follows_the_camera_pitch(float pitch, bool onGround, float target)
    {
        // In the air, a pitch of 30 gives a bend of 30, while 70 gives 140, twice the pitch. On
        // the ground the same pitch of 30 gives 0.
        var f = new TrainingFlow();
        f.Tap(Key.Z);
        if (!onGround) f.Seconds(1);
        f.Camera.Enabled = false;
        f.Ctrl.cam!.Transform.Rotation = Euler.ToQuaternion(pitch, 0, 0);
        if (onGround)
        {
            // Removes the upward push of the take-off, which would otherwise lift the hero off the
            // ground again, as no gravity acts in flight.
            f.Ctrl.rb.Velocity = Vector3.Zero;
            f.Place(new Vector3(20, 0, 20));
        }
        // The bend eases toward its target, so it needs time before it matches to the nearest
        // degree.
        f.Seconds(8);
        Assert.Equal(onGround, f.Ctrl.grounded);
        Assert.Equal(target, f.Ctrl.curAngle, 0);
    }
}
