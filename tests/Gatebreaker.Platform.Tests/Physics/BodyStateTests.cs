using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>Body settings changed while the body is in the world, and what a kinematic body does with a push.</summary>
public class BodyStateTests
{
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

        write(rb, 0);
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Level == LogLevel.Warning);
        write(rb, 5);
        write(rb, 7);
        f.Run(10);

        var warnings = f.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal([$"Ignored {what} for the kinematic rigid body of 'Lift': it moves only where its transform is put (said once for this body)."], warnings);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), rb.Transform.Position) < 1e-5f);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }
}
