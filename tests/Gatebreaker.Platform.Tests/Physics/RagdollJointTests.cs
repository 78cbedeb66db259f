using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

public class RagdollJointTests
{
    private const int BoneLayer = 8;

    /// <summary>
    /// A kinematic anchor with two bones below it in the hierarchy, each 1 unit long along its local X axis,
    /// pivoting at its own origin, starting horizontal so that gravity swings them down against their cones.
    /// </summary>
    private static (PhysicsFixture f, GameObject anchor, GameObject upper, GameObject lower) TwoBones(float swing)
    {
        var f = new PhysicsFixture();
        f.World.IgnoreLayerCollision(BoneLayer, BoneLayer);
        var anchor = f.Object("Anchor", new Vector3(0, 5, 0), o =>
        {
            o.Layer = BoneLayer;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            PhysicsFixture.Body(o).IsKinematic = true;
        });
        GameObject Bone(string name, Vector3 at, GameObject parent) => f.Object(name, at, o =>
        {
            o.Layer = BoneLayer;
            var c = o.AddComponent<CapsuleCollider>();
            c.Direction = CapsuleAxis.X;
            c.Radius = 0.1f;
            c.Height = 1;
            c.Center = new Vector3(0.5f, 0, 0);
            PhysicsFixture.Body(o, 2);
            var j = o.AddComponent<RagdollJoint>();
            j.ConnectedBody = parent.GetComponent<RigidBody>();
            j.Axis = Vector3.UnitX;
            j.SwingLimit = swing;
            j.TwistMin = -10;
            j.TwistMax = 10;
        }, parent.Transform);
        var upper = Bone("UpperBone", new Vector3(0, 5, 0), anchor);
        var lower = Bone("LowerBone", new Vector3(1, 5, 0), upper);
        return (f, anchor, upper, lower);
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
        => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * 180 / MathF.PI;

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_two_bone_ragdoll_hangs_from_a_fixed_body_within_its_cone(float swing)
    {
        var (f, anchor, upper, lower) = TwoBones(swing);
        float largestUpper = 0, largestLower = 0, largestGap = 0, upperAngle = 0, lowerAngle = 0;

        for (int i = 0; i < 200; i++)
        {
            f.Run(1);
            var upperAxis = upper.Transform.TransformDirection(Vector3.UnitX);
            var lowerAxis = lower.Transform.TransformDirection(Vector3.UnitX);
            upperAngle = AngleBetween(anchor.Transform.TransformDirection(Vector3.UnitX), upperAxis);
            lowerAngle = AngleBetween(upperAxis, lowerAxis);
            largestUpper = MathF.Max(largestUpper, upperAngle);
            largestLower = MathF.Max(largestLower, lowerAngle);
            // The lower bone's pivot stays at the end of the upper bone, the upper one's at the anchor.
            largestGap = MathF.Max(largestGap, Vector3.Distance(upper.Transform.Position, anchor.Transform.Position));
            largestGap = MathF.Max(largestGap, Vector3.Distance(lower.Transform.Position, upper.Transform.Position + upperAxis));
        }

        // Swinging into a limit overshoots it by a few degrees for a step or two (the limit is a soft
        // constraint); at rest the upper bone hangs on its cone's edge and the lower one inside its own.
        Assert.True(largestUpper < swing + 6, $"upper bone swung {largestUpper}° from its rest axis");
        Assert.True(largestLower < swing + 6, $"lower bone swung {largestLower}° from the upper one");
        Assert.InRange(upperAngle, swing - 3, swing + 1.5f);
        Assert.InRange(lowerAngle, 0, swing + 1.5f);
        Assert.True(largestGap < 0.1f, $"the bones pulled {largestGap} apart");
        Assert.True(lower.Transform.Position.Y < anchor.Transform.Position.Y - 0.3f, "the bones hang below the anchor");
    }

    [Fact]
    public void Without_its_joint_a_bone_falls_away()
    {
        var (f, anchor, upper, _) = TwoBones(30);
        f.Engine.Destroy(upper.GetComponent<RagdollJoint>());

        f.RunSeconds(1);

        Assert.True(upper.Transform.Position.Y < anchor.Transform.Position.Y - 2);
    }

    [Fact]
    public void Kinematic_bones_follow_the_parent_and_go_limp_when_released()
    {
        var (f, anchor, upper, lower) = TwoBones(30);
        var upperBody = upper.GetComponent<RigidBody>()!;
        var lowerBody = lower.GetComponent<RigidBody>()!;
        upperBody.IsKinematic = true;
        lowerBody.IsKinematic = true;
        anchor.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.05f);
        f.Run(20);

        Assert.Equal(1f, lower.Transform.Position.Z, 0.001f);
        Assert.True(f.World.Raycast(new Vector3(1.5f, 10, 1), -Vector3.UnitY, out var hit, 20));
        Assert.Equal("LowerBone", hit.Name);

        anchor.GetComponent<StepMover>()!.Enabled = false;
        upperBody.IsKinematic = false;
        lowerBody.IsKinematic = false;
        f.RunSeconds(2);

        Assert.True(lower.Transform.Position.Y < 4.8f, "released bones swing down");
        Assert.True(Vector3.Distance(upper.Transform.Position, anchor.Transform.Position) < 0.05f);
    }
}
