/*
 * Runs the physics world on small scenes and compares where bodies end up, how fast they move and
 * what rays hit with figures worked out by hand. A test builds its own PhysicsFixture, places
 * objects in it, sets up the body, and only then steps the world with Run (a number of steps) or
 * RunSeconds. The expected values rest on a fixed step of 0.02 s, so one second is 50 steps.
 * Forces that must act on every step are applied from a FixedProbe callback, while a StepMover
 * shifts a transform by a set amount per step.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData("sphere", 1.0f)]   // radius 0.5: centre rests 0.5 above the floor at y = 0.5
    [InlineData("box", 1.0f)]      // a 1-unit cube: centre 0.5 above the floor
    [InlineData("capsule", 1.5f)]  // height 2 standing up: centre 1 above the floor
    public void A_dropped_body_comes_to_rest_on_the_ground(string shape, float restY)
    {
        var f = new PhysicsFixture();
        f.Ground(top: 0.5f);
        var o = f.Object("Faller", new Vector3(0, 4, 0), o =>
        {
            // The shapes keep their default sizes, and the resting heights in the rows above
            // depend on those: changing a collider's default moves the expected height.
            switch (shape)
            {
                case "sphere": o.AddComponent<SphereCollider>(); break;
                case "box": o.AddComponent<BoxCollider>(); break;
                default: o.AddComponent<CapsuleCollider>(); break;
            }
            PhysicsFixture.Body(o);
        });
        var rb = o.GetComponent<RigidBody>()!;

        // Falling the 3 units from y = 4 to y = 1 takes about 0.8 s, which leaves some three
        // seconds for bounces and sliding to die out.
        f.RunSeconds(4);

        // The band is wider below than above: a body may sink slightly into the floor, but should
        // hardly hover over it.
        Assert.InRange(o.Transform.Position.Y, restY - 0.05f, restY + 0.02f);
        Assert.InRange(MathF.Abs(o.Transform.Position.X) + MathF.Abs(o.Transform.Position.Z), 0, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_wakes_when_pushed()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // The unit crate starts with its underside already at floor height, so the wait is spent
        // settling, not falling.
        var rb = f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;

        f.RunSeconds(4);
        Assert.True(rb.IsSleeping);

        // At 5 u/s two steps cover at most 5 × 0.04 = 0.2, so the 0.1 asked for below leaves room
        // for friction with the ground.
        rb.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        f.Run(2);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Z > 0.1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(0.1f)]
    public void Relative_acceleration_moves_along_the_own_forward_whatever_the_mass(float mass)
    {
        var f = new PhysicsFixture();
        var o = f.Sphere("Shuriken", Vector3.Zero, radius: 0.1f);
        o.Transform.EulerAngles = new Vector3(0, 90, 0); // forward is +X
        var rb = o.GetComponent<RigidBody>()!;
        rb.Mass = mass;
        rb.UseGravity = false;
        // The push is along the local Z axis, which the yaw has turned onto world X. Applied in
        // world space it would show up in Velocity.Z, which must stay at zero.
        o.AddComponent<FixedProbe>().Each = () => rb.AddRelativeForce(new Vector3(0, 0, 200), ForceMode.Acceleration);

        f.RunSeconds(0.5f);

        // 25 steps of 200 u/s² × 0.02 s each.
        Assert.Equal(100f, rb.Velocity.X, 0.5f);
        Assert.Equal(0f, rb.Velocity.Z, 0.01f);
        Assert.Equal(0f, rb.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// The push of 10 is repeated on all 50 steps. Force and Acceleration are spread over time, so
    /// the steps add up to one second's worth: 10 / 2 = 5 with the mass, 10 without. VelocityChange
    /// and Impulse act in full on each step, giving 10 × 50 = 500 and 10 / 2 × 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 5f)]           // 10 N on 2 kg for 1 s: 5 u/s
    [InlineData(ForceMode.Acceleration, 2f, 10f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f * 50)]
    [InlineData(ForceMode.Impulse, 2f, 5f * 50)]
    public void Force_modes_scale_by_mass_and_step_as_named(ForceMode mode, float mass, float expectedSpeed)
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", Vector3.Zero).GetComponent<RigidBody>()!;
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.Transform.GameObject.AddComponent<FixedProbe>().Each = () => rb.AddForce(new Vector3(10, 0, 0), mode);

        f.RunSeconds(1);

        // The tolerance is one percent of the expected speed, because the rows range from 5 to 500
        // u/s and no fixed margin would suit them all.
        Assert.Equal(expectedSpeed, rb.Velocity.X, expectedSpeed * 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Drag_slows_by_its_per_second_rate_and_gravity_off_keeps_the_height(float drag)
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", new Vector3(0, 5, 0)).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(10, 0, 0);

        f.RunSeconds(1);

        // Drag acts as exponential decay: after one second a rate of 0.5 leaves 10 · e^-0.5 ≈ 6.07
        // u/s, a rate of 2 leaves about 1.35, and zero leaves the full 10.
        Assert.Equal(10f * MathF.Exp(-drag), rb.Velocity.X, 0.05f);
        Assert.Equal(5f, rb.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Gravity_on_pulls_with_the_world_gravity()
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", new Vector3(0, 50, 0)).GetComponent<RigidBody>()!;
        f.Run(5);
        // Both baselines are read after five steps, when the ball is already falling, so the
        // checks compare changes over exactly one second. The integrator's error comes to 9.81 ×
        // 0.02 / 2 ≈ 0.1, inside the 0.15 allowed for the drop.
        float v0 = rb.Velocity.Y, y0 = rb.Transform.Position.Y;

        f.RunSeconds(1);

        Assert.Equal(-9.81f, rb.Velocity.Y - v0, 0.02f);
        // Over one second the drop is v0·1 + g/2, within the first-order error of the integrator (g·dt/2).
        Assert.Equal(v0 - 9.81f / 2, rb.Transform.Position.Y - y0, 0.15f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_holds_under_an_off_centre_hit(bool freeze)
    {
        var f = new PhysicsFixture();
        var target = f.Box("Target", Vector3.Zero, new Vector3(2, 1, 1), dynamic: true).GetComponent<RigidBody>()!;
        target.UseGravity = false;
        target.FreezeRotation = freeze;
        // The ball flies along Z at x = 0.8, inside the target's half width of 1 but far from its
        // centre, so the hit both pushes and turns a target that is free to rotate.
        var ball = f.Sphere("Ball", new Vector3(0.8f, 0, -3), radius: 0.3f).GetComponent<RigidBody>()!;
        ball.UseGravity = false;
        ball.Mass = 5;
        ball.Velocity = new Vector3(0, 0, 12);

        f.RunSeconds(1);

        // W is the cosine of half the turn, so 0.9659 means 30°. The absolute value is taken
        // because a quaternion and its negative are the same rotation, and the clamp keeps
        // rounding above 1 from making Acos return NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(target.Transform.Rotation.W), 0, 1)) * 180 / MathF.PI;
        Assert.True(target.Velocity.Z > 0.5f, "the hit should push the target");
        if (freeze) Assert.True(angle < 0.05f, $"turned by {angle}°");
        else Assert.True(angle > 5f, $"only turned by {angle}°");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_ignores_gravity()
    {
        var f = new PhysicsFixture();
        var o = f.Sphere("Platform", new Vector3(0, 2, 0));
        var rb = o.GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        o.AddComponent<StepMover>().PerStep = new Vector3(0.1f, 0, 0);

        f.Run(10);

        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), o.Transform.Position) < 1e-5f);
        // Ten steps of 0.1 bring the platform to x = 1, where a ray would have missed it at its
        // start. Its top is at 2 + 0.5, so the hit at 10 - 2.5 = 7.5 shows that the collider moved
        // with the transform.
        Assert.True(f.World.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(7.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void A_teleport_is_respected_by_the_next_step_and_keeps_the_velocity()
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", Vector3.Zero).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Run(5);

        rb.Position = new Vector3(100, 0, 0);
        f.Run(1);

        // The step after the teleport adds 1 u/s × 0.02 s to the new position; the distance
        // covered in the first five steps is gone.
        Assert.Equal(100.02f, rb.Transform.Position.X, 0.001f);
        Assert.Equal(1f, rb.Velocity.X, 0.001f);
    }

    /// <summary>
    /// Each row pairs a word the warning must contain with the bad assignment. Besides NaN and
    /// infinity there are finite values that are refused too: zero mass, negative drag and an
    /// all-zero quaternion, which is no rotation. The last row goes through the transform instead
    /// of the body.
    /// </summary>
    public static TheoryData<string, Action<RigidBody>> BadInputs => new()
    {
        { "Velocity", rb => rb.Velocity = new Vector3(float.NaN, 0, 0) },
        { "Velocity", rb => rb.Velocity = new Vector3(0, float.PositiveInfinity, 0) },
        { "Position", rb => rb.Position = new Vector3(0, float.NaN, 0) },
        { "AddForce", rb => rb.AddForce(new Vector3(float.NegativeInfinity, 0, 0)) },
        { "AddRelativeForce", rb => rb.AddRelativeForce(new Vector3(float.NaN, 0, 0), ForceMode.Acceleration) },
        { "Mass", rb => rb.Mass = 0 },
        { "Mass", rb => rb.Mass = float.NaN },
        { "Drag", rb => rb.Drag = -1 },
        { "AngularVelocity", rb => rb.AngularVelocity = new Vector3(0, 0, float.NaN) },
        { "Rotation", rb => rb.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
        { "Rotation", rb => rb.Rotation = default },
        { "Position", rb => rb.Transform.Position = new Vector3(float.PositiveInfinity, 0, 0) },
    };

    [Fact]
    public void A_body_fed_non_finite_vectors_every_step_says_so_once_and_the_world_steps_on()
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", new Vector3(0, 3, 0)).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        for (int i = 0; i < 5; i++)
        {
            rb.Velocity = new Vector3(float.NaN, 0, 0);
            rb.Position = new Vector3(0, float.NaN, 0);
            rb.Rotation = new Quaternion(0, 0, float.PositiveInfinity, 1);
            f.Run(1);
        }
        // Fifteen bad assignments over five steps must leave a single warning, while the ball
        // keeps its earlier velocity and covers 5 × 0.02 = 0.1.
        Assert.Single(f.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Ball'") && e.Message.Contains("rigid body"));
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
        Assert.True(Vector3.Distance(new Vector3(0.1f, 3, 0), rb.Transform.Position) < 1e-4f, $"at {rb.Transform.Position}");
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Non_finite_input_is_refused_with_a_warning_and_never_reaches_the_world(string what, Action<RigidBody> bad)
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", new Vector3(0, 3, 0)).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Run(1);

        // The bad value goes in between two good steps, so a body that ignored it has travelled
        // exactly 2 × 0.02 = 0.04 along X at unchanged velocity.
        bad(rb);
        f.Run(1);

        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(what) && e.Message.Contains("'Ball'"));
        Assert.Equal(new Vector3(1, 0, 0), rb.Velocity);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(new Vector3(0.04f, 3, 0), rb.Transform.Position);
    }

    [Fact]
    public void Colliders_below_a_rigid_body_join_it_as_one_compound()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // The root has a body but no collider and the wheels have colliders but no body, so only
        // the wheels can hold the cart up. A ray reports the wheel's name together with the root's
        // body.
        var root = f.Object("Cart", new Vector3(0, 3, 0), o => PhysicsFixture.Body(o, 2));
        foreach (var x in new[] { -1f, 1f })
            f.Object("Wheel", new Vector3(x, 3, 0), o => o.AddComponent<SphereCollider>(), root.Transform);

        f.RunSeconds(3);

        Assert.Equal(0.5f, root.Transform.Position.Y, 0.05f);
        Assert.True(f.World.Raycast(new Vector3(1, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Wheel", hit.Name);
        Assert.Same(root.GetComponent<RigidBody>(), hit.RigidBody);
    }

    [Fact]
    public void A_kinematic_body_below_a_dynamic_one_is_carried_along()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var hero = f.Sphere("Hero", new Vector3(0, 5, 0));
        var bone = f.Object("Bone", new Vector3(3, 5, 0), o =>
        {
            // With a body of its own the bone does not merge into the hero's, yet its collider
            // must still follow the parent's fall.
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            PhysicsFixture.Body(o).IsKinematic = true;
        }, hero.Transform);

        f.RunSeconds(2);

        Assert.Equal(0.5f, hero.Transform.Position.Y, 0.05f);
        Assert.True(f.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit, 20));
        Assert.Equal("Bone", hit.Name);
        // The distance is taken from the bone's final transform, less half its height of 0.5, so
        // collider and transform are checked against each other.
        Assert.Equal(10 - bone.Transform.Position.Y - 0.25f, hit.Distance, 0.01f);
    }
}
