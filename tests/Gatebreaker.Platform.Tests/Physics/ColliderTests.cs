/*
 * Checks how collider settings turn into shapes in the physics world: sizes that are refused,
 * scale, capsule axis, meshes, and colliders that change or vanish under a sleeping body. The
 * fixture builds the scene and runs it; rays and bounds then measure the shape, and resting
 * heights and recorded events show how bodies react to it. Bodies in the last two tests must be
 * asleep before the change, because a sleeping body has to be woken to notice that its support is
 * gone.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

public class ColliderTests
{
    /// <summary>
    /// The text must occur in the logged error. A bad capsule height is also reported under
    /// "capsule radius". NaN has its own row because comparisons such as "&lt;= 0" are false for
    /// it, and the mesh has two points, too few for a triangle.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> BadSizes => new()
    {
        { "box size", o => o.AddComponent<BoxCollider>().Size = new Vector3(1, 0, 1) },
        { "box size", o => o.AddComponent<BoxCollider>().Size = new Vector3(-1, 1, 1) },
        { "sphere radius", o => o.AddComponent<SphereCollider>().Radius = 0 },
        { "capsule radius", o => o.AddComponent<CapsuleCollider>().Height = -2 },
        { "capsule radius", o => o.AddComponent<CapsuleCollider>().Radius = float.NaN },
        { "box size", o => { o.Transform.LocalScale = new Vector3(1, 0, 1); o.AddComponent<BoxCollider>(); } },
        { "mesh", o => o.AddComponent<MeshCollider>().SetMesh([Vector3.Zero, Vector3.UnitX], [0, 1]) },
    };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void A_collider_of_no_size_is_an_error_naming_its_object_and_stays_out(string what, Action<GameObject> build)
    {
        var f = new PhysicsFixture();
        f.Object("Broken Crate", Vector3.Zero, build);

        f.Run(1);

        Assert.Contains(f.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Broken Crate'") && e.Message.Contains(what));
        // The ray passes through the spot where the object stands, so a hit would mean the refused
        // shape got into the world after all.
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10));
    }

    [Fact]
    public void Scale_applies_to_sizes_and_bounds_give_the_top_of_a_volume()
    {
        var f = new PhysicsFixture();
        var water = f.Object("WaterTrigger", new Vector3(0, -2, 0), o =>
        {
            o.Transform.LocalScale = new Vector3(10, 3, 10);
            var c = o.AddComponent<BoxCollider>();
            c.Center = new Vector3(0, 0.5f, 0);
            c.IsTrigger = true;
        });

        // Read before any step has run. The box keeps its default size of 1, so the scale alone
        // makes it 10 × 3 × 10, and the scaled centre puts the bottom at -2 + 1.5 - 1.5 = -2.
        var bounds = water.GetComponent<Collider>()!.Bounds;

        Assert.Equal(1f, bounds.Max.Y, 0.001f);   // −2 + 0.5·3 + 1.5
        Assert.Equal(-2f, bounds.Min.Y, 0.001f);
        Assert.Equal(10f, bounds.Size.X, 0.001f);
    }

    [Theory]
    [InlineData(CapsuleAxis.Y, 0, 3.0f)]  // standing on its centre at y = 1: the top cap is at y = 2
    [InlineData(CapsuleAxis.X, 0, 3.5f)]  // lying along X: its side is at y = 1.5
    public void Capsule_axis_and_centre_place_the_shape(CapsuleAxis axis, float x, float distance)
    {
        var f = new PhysicsFixture();
        f.Object("Pillar", new Vector3(0, 0, 0), o =>
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.5f;
            // The height includes both caps: half of 2 above the centre at 1 gives the top at 2.
            // With caps added on top, the upright case would measure 2.5 instead of 3.
            c.Height = 2;
            c.Center = new Vector3(0, 1, 0);
            c.Direction = axis;
        });

        Assert.True(f.World.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var h, 10));
        Assert.Equal(distance, h.Distance, 0.01f);
    }

    [Fact]
    public void A_static_mesh_is_level_geometry_for_bodies_and_rays()
    {
        var f = new PhysicsFixture();
        // Both triangles are wound so that their normals point up, towards the ball. They share
        // the diagonal x = z, and the ball comes down at (1, 1), right on that seam.
        f.Object("Level", Vector3.Zero, o => o.AddComponent<MeshCollider>().SetMesh(
            [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
            [0, 2, 1, 0, 3, 2]));
        var ball = f.Sphere("Ball", new Vector3(1, 2, 1));

        f.RunSeconds(3);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.True(f.World.Raycast(new Vector3(-3, 4, 0), -Vector3.UnitY, out var h, 10));
        Assert.Equal("Level", h.Name);
        Assert.Equal(4f, h.Distance, 0.01f);
    }

    [Fact]
    public void A_collider_turned_trigger_stops_holding_a_body_up_and_reports_instead()
    {
        var f = new PhysicsFixture();
        var floor = f.Ground();
        var floorLog = floor.AddComponent<Recorder>();
        var ball = f.Sphere("Ball", new Vector3(0, 0.5f, 0));
        f.RunSeconds(3);

        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);
        floor.GetComponent<Collider>()!.IsTrigger = true;
        f.RunSeconds(1);

        Assert.True(ball.Transform.Position.Y < -1);
        // The order matters: the solid contact is closed before the trigger one opens, and the
        // trigger exit follows once the ball has dropped out below.
        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball", "TriggerEnter:Ball", "TriggerExit:Ball"], floorLog.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_asleep_on_a_collider_falls_when_it_goes(bool destroy)
    {
        var f = new PhysicsFixture();
        // The shelf's top is at 0.5, so the ball rests at 1. The ground at -5 catches it 5.5 units
        // lower, after about 1.1 s of the 2 s that follow, which gives the -4.5 below.
        f.Ground(top: -5);
        var shelf = f.Box("Shelf", Vector3.Zero, new Vector3(2, 1, 2));
        var ball = f.Sphere("Ball", new Vector3(0, 1, 0));
        var log = ball.AddComponent<Recorder>();
        f.RunSeconds(3);
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);

        if (destroy) f.Engine.Destroy(shelf);
        else shelf.GetComponent<Collider>()!.Enabled = false;
        f.RunSeconds(2);

        Assert.Equal(-4.5f, ball.Transform.Position.Y, 0.05f);
        // The exit still names the shelf, even when the shelf has been destroyed.
        Assert.Equal(["CollisionEnter:Shelf", "CollisionExit:Shelf", "CollisionEnter:Ground"], log.Events);
    }
}
