/*
 * Checks that changing a collider's parent changes which rigid body owns it. Each test builds a
 * small scene in a PhysicsFixture, runs a step, calls SetParent, steps again, and then compares
 * AttachedRigidBody, the collider's position and a downward raycast. The raycast matters because
 * the transform could be right while the physics shape was left behind.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>A collider moved under another parent belongs to the body it now sits under, or stands on its own.</summary>
public class ReparentTests
{
    [Fact]
    public void A_static_box_put_under_a_floating_ball_joins_it_instead_of_pushing_it_away()
    {
        var f = new PhysicsFixture();
        var ball = f.Sphere("Ball", Vector3.Zero);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        // Spans z 0.45 to 0.95, so it reaches 0.05 into the ball of radius 0.5; as two separate
        // bodies they would be pushed apart.
        var box = f.Box("Box", new Vector3(0, 0, 0.7f), new Vector3(0.5f, 0.5f, 0.5f));
        f.Run(1);

        box.Transform.SetParent(ball.Transform);
        f.RunSeconds(1);

        Assert.True(rb.Velocity.Length() < 1e-3f, $"the ball was pushed to {rb.Velocity}");
        Assert.Same(rb, box.GetComponent<Collider>()!.AttachedRigidBody);

        rb.Velocity = new Vector3(2, 0, 0);
        f.RunSeconds(1);

        Assert.Equal(2f, box.Transform.Position.X, 0.05f);
        Assert.True(f.World.Raycast(new Vector3(2, 5, 0.7f), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("Box", hit.Name);
        // The ray starts at y = 5 and the box's top is at 0.25, which leaves 4.75.
        Assert.Equal(4.75f, hit.Distance, 0.02f);
    }

    public enum Move { IntoAHand, OutOfTheHandToTheRoot, FromOneHandToTheOther }

    [Theory]
    [InlineData(Move.IntoAHand, 10f)]              // picked up at z = 0, carried 10 forward
    [InlineData(Move.OutOfTheHandToTheRoot, 0.5f)] // released at z = 0.5, stays while the hand swings on
    [InlineData(Move.FromOneHandToTheOther, 10.5f)]
    public void A_weapon_moves_with_the_body_it_was_put_under(Move move, float endZ)
    {
        var f = new PhysicsFixture();
        var left = Hand(f, "LeftHand", new Vector3(-3, 2, 0));
        var right = Hand(f, "RightHand", new Vector3(3, 2, 0));
        // Starts loose between the hands at z = 0 for IntoAHand, otherwise under the right hand at
        // z = 0.5.
        var sword = f.Object("Sword", move == Move.IntoAHand ? new Vector3(0, 2, 0) : new Vector3(3, 2, 0.5f),
            o => o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1f),
            move == Move.IntoAHand ? null : right.Transform);
        f.Run(1);

        Transform? holder = move switch { Move.IntoAHand => left.Transform, Move.OutOfTheHandToTheRoot => null, _ => left.Transform };
        sword.Transform.SetParent(holder);
        f.Run(1);
        // Both hands swing 10 units forward; only the one holding the sword takes it along.
        left.Transform.Position += new Vector3(0, 0, 10);
        right.Transform.Position += new Vector3(0, 0, 10);
        f.Run(1);

        var collider = sword.GetComponent<Collider>()!;
        // With no holder this expects null: a loose collider has no attached body.
        Assert.Same(holder?.GetComponent<RigidBody>(), collider.AttachedRigidBody);
        var at = sword.Transform.Position;
        Assert.Equal(endZ, at.Z, 0.01f);
        Assert.True(f.World.Raycast(at + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Equal("Sword", hit.Name);
        // The ray starts 3 above the sword's centre and the box reaches 0.1 above it: 3 - 0.1 =
        // 2.9.
        Assert.Equal(2.9f, hit.Distance, 0.02f);
    }

    private static GameObject Hand(PhysicsFixture f, string name, Vector3 at) => f.Object(name, at, o =>
    {
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        PhysicsFixture.Body(o).IsKinematic = true;
    });
}
