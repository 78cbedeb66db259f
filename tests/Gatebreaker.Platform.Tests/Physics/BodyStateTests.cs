/*
 * Changes rigid bodies and colliders after they have entered the physics world and checks that the
 * simulation takes the change over. Each test builds a small scene with PhysicsFixture, runs some
 * steps to reach a known state (falling, asleep, coasting), makes one change and then measures
 * positions, velocities, sleep state or ray distances. Theories pass the change in as a delegate,
 * so one test body serves several ways of making it. A step lasts 0.02 s, which the expected
 * distances and speeds are worked out from.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>Body settings changed while the body is in the world, and what a kinematic body does with a push.</summary>
public class BodyStateTests
{
    /// <summary>
    /// The texts hold the value 5 because the test writes 0 first, which must stay silent, and 5
    /// next. A changed write size in the test needs the same change here.
    /// </summary>
    public static TheoryData<string, Action<RigidBody, float>> KinematicWrites => new()
    {
        // what the warning names the first push as, the write (of size 0, then 5, then 7)
        { "a velocity (5, 0, 0)", (rb, k) => rb.Velocity = new Vector3(k, 0, 0) },
        { "an angular velocity (0, 5, 0)", (rb, k) => rb.AngularVelocity = new Vector3(0, k, 0) },
        { "a force (5, 0, 0)", (rb, k) => rb.AddForce(new Vector3(k, 0, 0), ForceMode.VelocityChange) },
    };

    [Theory]
    [MemberData(nameof(KinematicWrites))]
    public void A_push_written_to_a_kinematic_body_is_ignored_with_one_warning(string what, Action<RigidBody, float> write)
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Lift", new Vector3(0, 2, 0)).GetComponent<RigidBody>()!;
        rb.IsKinematic = true;
        f.Run(1);

        // A zero push asks for nothing, so it must neither warn nor use up the body's single
        // warning.
        write(rb, 0);
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        write(rb, 5);
        // The second real push is ignored without a word; the exact list below would show a second
        // warning or one that names 7.
        write(rb, 7);
        f.Run(10);

        var warnings = f.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal([$"Ignored {what} for the kinematic rigid body of 'Lift': it moves only where its transform is put (said once for this body)."], warnings);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), rb.Transform.Position) < 1e-5f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        // The refused velocity must not be stored either, or it could be read back as if it
        // applied.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_falling_body_made_kinematic_stops_follows_its_transform_and_falls_afresh_when_released()
    {
        var f = new PhysicsFixture();
        var o = f.Sphere("Climber", new Vector3(0, 20, 0));
        var rb = o.GetComponent<RigidBody>()!;
        f.RunSeconds(0.5f);
        // Half a second of free fall gives about -4.9, so the body is clearly moving when it is
        // caught.
        Assert.True(rb.Velocity.Y < -4);

        rb.IsKinematic = true;
        float y = o.Transform.Position.Y;
        f.RunSeconds(1);
        Assert.Equal(y, o.Transform.Position.Y, 1e-4f);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        var mover = o.AddComponent<StepMover>();
        mover.PerStep = new Vector3(0.1f, 0, 0);
        // Ten steps of 0.1 carry the object from x = 0 to x = 1. The ray below checks that the
        // collider in the world went along and not just the transform.
        f.Run(10);
        mover.Enabled = false;
        Assert.True(Vector3.Distance(new Vector3(1, y, 0), o.Transform.Position) < 1e-4f);
        Assert.True(f.World.Raycast(new Vector3(1, y + 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("Climber", hit.Name);

        rb.IsKinematic = false;
        f.RunSeconds(0.5f);
        // From rest where the transform was, not with the speed it had when it was caught (Jitter2 integrates a
        // body released from kinematic from the second step on, hence the one step of slack).
        Assert.InRange(rb.Velocity.Y, -9.81f * 0.5f - 0.01f, -9.81f * 0.48f + 0.01f);
        Assert.Equal(1f, o.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// The flag is false for WakeUp alone, which gives no motion to measure; there the test checks
    /// instead that the body is still awake after five steps.
    /// </summary>
    public static TheoryData<string, Action<RigidBody>, bool> Rousers => new()
    {
        // how the sleeping crate is roused, whether it is pushed along +Z
        { "WakeUp", rb => rb.WakeUp(), false },
        { "a force", rb => rb.AddForce(new Vector3(0, 0, 2000)), true },
        { "an impulse", rb => rb.AddForce(new Vector3(0, 0, 5), ForceMode.Impulse), true },
        { "an acceleration along its own forward", rb => rb.AddRelativeForce(new Vector3(0, 0, 2000), ForceMode.Acceleration), true },
        { "a velocity", rb => rb.Velocity = new Vector3(0, 0, 5), true },
    };

    [Theory]
    [MemberData(nameof(Rousers))]
    public void A_sleeping_body_wakes(string how, Action<RigidBody> rouse, bool pushed)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = how;
        var f = new PhysicsFixture();
        f.Ground();
        // The box is one unit high with its centre at 0.5, so it starts resting on the ground and
        // has four seconds to fall asleep.
        var rb = f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, dynamic: true).GetComponent<RigidBody>()!;
        f.RunSeconds(4);
        Assert.True(rb.IsSleeping);

        rouse(rb);
        Assert.False(rb.IsSleeping);
        // Five steps are 0.1 s. A speed of 5 would cover 0.5 units in that time without friction,
        // which leaves room above the 0.1 limit.
        f.Run(5);

        if (pushed) Assert.True(rb.Transform.Position.Z > 0.1f, $"still at {rb.Transform.Position}");
        else Assert.False(rb.IsSleeping);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 3f)]
    [InlineData(true, 1f)]
    [InlineData(true, 3f)]
    public void Drag_changed_in_flight_slows_from_then_on(bool angular, float drag)
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere("Ball", new Vector3(0, 5, 0)).GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        // Angular drag is cleared so that the spin still reads 4 after the first half second;
        // otherwise the decay measured later would start from a lower value.
        rb.AngularDrag = 0;
        if (angular) rb.AngularVelocity = new Vector3(0, 4, 0);
        else rb.Velocity = new Vector3(4, 0, 0);
        f.RunSeconds(0.5f);
        Assert.Equal(4f, angular ? rb.AngularVelocity.Y : rb.Velocity.X, 0.01f);

        if (angular) rb.AngularDrag = drag;
        else rb.Drag = drag;
        f.RunSeconds(1);

        // Drag is exponential decay, speed × e^(-drag × seconds). After one second, 4 becomes
        // about 1.47 with drag 1 and about 0.20 with drag 3.
        Assert.Equal(4f * MathF.Exp(-drag), angular ? rb.AngularVelocity.Y : rb.Velocity.X, 0.03f);
    }

    /// <summary>
    /// Each change brings the near face from z = 4 to z = 3. Doubling the depth makes it 5 - 2 = 3,
    /// and shifting the box by -1 makes it 5 - 1 - 1 = 3, so one expected distance serves all rows.
    /// The row that scales the parent needs the flag set, since without a carrier there is no
    /// parent.
    /// </summary>
    public static TheoryData<string, bool, Action<GameObject>> Resizes => new()
    {
        // what changes on a collider whose near face starts 4 units ahead, whether it hangs under a moving body
        { "box size", false, o => o.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 4) },
        { "box centre", false, o => o.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, -1) },
        { "the object's scale", false, o => o.Transform.LocalScale = new Vector3(1, 1, 2) },
        { "box size under a body", true, o => o.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 4) },
        { "the object's scale under a body", true, o => o.Transform.LocalScale = new Vector3(1, 1, 2) },
        { "the body's own scale", true, o => o.Transform.Parent!.LocalScale = new Vector3(1, 1, 2) },
        { "its place on the body", true, o => o.Transform.LocalPosition = new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void A_collider_resized_or_scaled_in_the_world_rebuilds_its_shape(string what, bool underBody, Action<GameObject> change)
    {
        _ = what;
        var f = new PhysicsFixture();
        Transform? carrier = null;
        if (underBody)
            carrier = f.Object("Carrier", new Vector3(0, 0, 5), o => PhysicsFixture.Body(o).IsKinematic = true).Transform;
        var o = f.Box("Door", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        // The door keeps its world position when it is parented, as the distance of 4 checked
        // below depends on.
        if (carrier is not null) o.Transform.SetParent(carrier);
        f.Run(2);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20));
        Assert.Equal(4f, hit.Distance, 0.01f);

        change(o);
        // Cast before any step has run: a query must already see the new shape. The cast after two
        // more steps checks that stepping does not bring the old one back.
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20));
        Assert.Equal(3f, hit.Distance, 0.01f);
        f.Run(2);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20));
        Assert.Equal(3f, hit.Distance, 0.01f);
        Assert.Equal("Door", hit.Name);
    }
    [Fact]
    public void A_resting_body_whose_parent_keeps_following_it_falls_asleep_and_a_small_teleport_still_moves_it()
    {
        // A ragdoll's bone under the hero that follows it: every step the parent moves and the child is put back
        // where it was, which hands the body its own pose back through the parent with float rounding.
        var f = new PhysicsFixture();
        f.Ground();
        var holder = f.Object("Holder", new Vector3(14, 0, 14));
        // The turned and shifted parent makes the way from world to local and back inexact, which
        // produces the rounding this test is about.
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.65f);
        var crate = f.Box("Crate", new Vector3(15, 0.5f, 15), Vector3.One, dynamic: true);
        crate.Transform.SetParent(holder.Transform);
        var rb = crate.GetComponent<RigidBody>()!;
        int step = 0;
        holder.AddComponent<FixedProbe>().Each = () =>
        {
            // Read before the parent moves, because moving the parent drags the crate along. The
            // alternating offsets give the crate a different local position from step to step.
            var at = crate.Transform.Position;
            holder.Transform.Position = at + (step++ % 2 == 0 ? new Vector3(-0.7f, -0.5f, 0.3f) : new Vector3(0.4f, -0.5f, -0.9f));
            crate.Transform.Position = at;
        };
        f.RunSeconds(4);
        // If the rounding counted as a move, the body would be woken again and again and never get
        // here.
        Assert.True(rb.IsSleeping);

        var rest = crate.Transform.Position;
        Assert.True(f.World.Raycast(new Vector3(10, rest.Y, rest.Z), Vector3.UnitX, out var before, 10));
        // The other side of that tolerance: a millimetre-sized shift is a real move and must reach
        // the collider, so the ray has to travel 0.001 further to the crate's side.
        crate.Transform.Position = rest + new Vector3(0.001f, 0, 0);
        Assert.True(f.World.Raycast(new Vector3(10, rest.Y, rest.Z), Vector3.UnitX, out var after, 10));
        Assert.Equal(before.Distance + 0.001f, after.Distance, 2e-4f);
    }
}
