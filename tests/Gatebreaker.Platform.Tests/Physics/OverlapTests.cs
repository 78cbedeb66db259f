/*
 * Checks the overlap queries of PhysicsWorld: the ones that fill a caller's buffer and return a
 * count, and the overload that tests one given collider and returns a bool. Tests build their own
 * world through PhysicsFixture, so a collider moved or disabled in one case can't affect another.
 * The table-driven test picks a query by shape and compares the names found; the others cover
 * buffer size, meshes, changes made after a physics step, and invalid spheres.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>
/// The query scene (see <see cref="QueryTests"/>): a floor with its top at y = 0, a 2-unit box "Wall" centred at
/// (0, 1, 5) on layer 9, a sphere "Ball" of radius 1 at (0, 1, −5) on layer 3, and a 2-unit trigger box "Zone"
/// centred at (5, 1, 0).
/// </summary>
public class OverlapTests
{
    /// <summary>
    /// The expected results rest on these extents: Wall fills z 4 to 6, Ball reaches z = −4, and
    /// Zone fills x 4 to 6 and stands on the floor. Ground and Zone stay on layer 0. Moving or
    /// resizing anything here invalidates the numbers in the tables below.
    /// </summary>
    private static PhysicsFixture Scene()
    {
        var f = new PhysicsFixture();
        f.Ground(top: 0);
        f.Box("Wall", new Vector3(0, 1, 5), new Vector3(2, 2, 2), layer: 9);
        f.Sphere("Ball", new Vector3(0, 1, -5), radius: 1, dynamic: false, layer: 3);
        f.Box("Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        return f;
    }

    public enum Shape { Sphere, Box, Capsule }

    /// <summary>
    /// A box with half extents of 0.5 reaches 0.5 along z when straight but 0.5·√2 ≈ 0.707 when
    /// turned by 45°. Centred at z = 3.3 it therefore ends at 3.8 or at 4.007, and only the second
    /// passes Wall's face at 4.
    /// </summary>
    private static readonly Quaternion Yaw45 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
    /// <summary>
    /// Rolled about z, the box centred at y = 0.6 has its lowest edge at 0.6 − 0.707 = −0.107,
    /// below the floor's top; unrolled, it stops at 0.1.
    /// </summary>
    private static readonly Quaternion Roll45 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);

    /// <summary>
    /// Hits and misses are kept close to the surface so that a wrong extent shows. A capsule ending
    /// at z = 3.7 with radius 0.4 reaches 4.1 and touches Wall, while one ending at 3.5 stops at
    /// 3.9. In the last row a sphere of radius 3 would touch both Ground and Zone, so only the
    /// empty mask can explain finding nothing.
    /// </summary>
    public static TheoryData<string, Shape, Vector3, Vector3, float, Quaternion, int, bool, string> Cases => new()
    {
        // name, shape, centre (sphere, box) or first end (capsule), half extents (box) or second end (capsule),
        // radius, box orientation, mask, triggers, the names found (sorted, comma-separated)
        { "sphere in open air", Shape.Sphere, new Vector3(0, 1, 0), default, 0.5f, Quaternion.Identity, LayerMask.AllLayers, false, "" },
        { "sphere dipping into the floor", Shape.Sphere, new Vector3(0, 1, 0), default, 1.2f, Quaternion.Identity, LayerMask.AllLayers, false, "Ground" },
        { "sphere reaching the wall's face", Shape.Sphere, new Vector3(0, 1, 3.5f), default, 0.6f, Quaternion.Identity, LayerMask.AllLayers, false, "Wall" },
        { "wall's layer masked out", Shape.Sphere, new Vector3(0, 1, 3.5f), default, 0.6f, Quaternion.Identity, ~LayerMask.Of(9), false, "" },
        { "only the wall's layer asked: floor and wall both touched", Shape.Sphere, new Vector3(0, 0.5f, 3.5f), default, 0.6f, Quaternion.Identity, LayerMask.Of(9), false, "Wall" },
        { "inside a trigger, triggers ignored", Shape.Sphere, new Vector3(5, 1, 0), default, 0.5f, Quaternion.Identity, LayerMask.AllLayers, false, "" },
        { "inside a trigger, triggers asked for", Shape.Sphere, new Vector3(5, 1, 0), default, 0.5f, Quaternion.Identity, LayerMask.AllLayers, true, "Zone" },
        { "trigger and floor together", Shape.Sphere, new Vector3(5, 1, 0), default, 1.2f, Quaternion.Identity, LayerMask.AllLayers, true, "Ground,Zone" },
        { "box reaching the ball", Shape.Box, new Vector3(0, 1, -3.5f), new Vector3(0.5f, 0.5f, 0.6f), 0, Quaternion.Identity, LayerMask.AllLayers, false, "Ball" },
        { "box short of the wall", Shape.Box, new Vector3(0, 1, 3.3f), new Vector3(0.5f), 0, Quaternion.Identity, LayerMask.AllLayers, false, "" },
        { "the same box turned: its corner reaches the wall", Shape.Box, new Vector3(0, 1, 3.3f), new Vector3(0.5f), 0, Yaw45, LayerMask.AllLayers, false, "Wall" },
        { "box clear of the floor", Shape.Box, new Vector3(2, 0.6f, 0), new Vector3(0.5f), 0, Quaternion.Identity, LayerMask.AllLayers, false, "" },
        { "the same box rolled: its edge dips into the floor", Shape.Box, new Vector3(2, 0.6f, 0), new Vector3(0.5f), 0, Roll45, LayerMask.AllLayers, false, "Ground" },
        { "capsule clear of the floor", Shape.Capsule, new Vector3(-1, 0.6f, 0), new Vector3(1, 0.6f, 0), 0.5f, Quaternion.Identity, LayerMask.AllLayers, false, "" },
        { "fatter capsule touching the floor", Shape.Capsule, new Vector3(-1, 0.6f, 0), new Vector3(1, 0.6f, 0), 0.7f, Quaternion.Identity, LayerMask.AllLayers, false, "Ground" },
        { "capsule along z reaching the wall", Shape.Capsule, new Vector3(0, 1, 2), new Vector3(0, 1, 3.7f), 0.4f, Quaternion.Identity, LayerMask.AllLayers, false, "Wall" },
        { "capsule along z short of the wall", Shape.Capsule, new Vector3(0, 1, 2), new Vector3(0, 1, 3.5f), 0.4f, Quaternion.Identity, LayerMask.AllLayers, false, "" },
        { "capsule of zero length is a sphere", Shape.Capsule, new Vector3(0, 1, 0), new Vector3(0, 1, 0), 1.2f, Quaternion.Identity, LayerMask.AllLayers, false, "Ground" },
        { "nothing on no layers", Shape.Sphere, new Vector3(5, 1, 0), default, 3f, Quaternion.Identity, LayerMask.None, true, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlaps_on_known_geometry(string name, Shape shape, Vector3 a, Vector3 b, float radius, Quaternion orientation, int mask, bool triggers, string expected)
    {
        _ = name;
        var f = Scene();
        // Eight slots exceed the four colliders in the scene, so the buffer's size can't cut a
        // result short.
        var buffer = new Collider[8];
        var t = triggers ? QueryTriggers.Collide : QueryTriggers.Ignore;

        // The vectors change meaning with the shape: b is the half extents for a box, the second
        // end for a capsule, and unused for a sphere. Capsule is the default arm, so a new Shape
        // value would run as a capsule unless it gets its own arm.
        int n = shape switch
        {
            Shape.Sphere => f.World.OverlapSphere(a, radius, buffer, mask, t),
            Shape.Box => f.World.OverlapBox(a, b, orientation, buffer, mask, t),
            _ => f.World.OverlapCapsule(a, b, radius, buffer, mask, t),
        };

        // Only the first n slots were filled; the rest are still null and would fail on
        // GameObject. Sorting keeps the test independent of the order in which the world reports
        // colliders.
        Assert.Equal(expected, string.Join(",", buffer.Take(n).Select(c => c.GameObject.Name).Order()));
    }

    [Fact]
    public void A_full_buffer_stops_the_query_and_a_mesh_is_reported_once()
    {
        var f = new PhysicsFixture();
        // Four triangles fan out from vertex 4 at the origin, so a sphere centred there touches
        // all of them. A count per triangle instead of per collider would give 5 below, not 2.
        f.Object("Terrain", Vector3.Zero, o => o.AddComponent<MeshCollider>().SetMesh(
            [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5), new(0, 0, 0)],
            [0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0]));
        f.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);

        var big = new Collider[4];
        Assert.Equal(2, f.World.OverlapSphere(Vector3.Zero, 2, big));
        Assert.Equal(["Crate", "Terrain"], big.Take(2).Select(c => c.GameObject.Name).Order());

        var one = new Collider[1];
        // With one slot the count is capped at 1 although two colliders overlap. Which of them is
        // returned is deliberately left open.
        Assert.Equal(1, f.World.OverlapSphere(Vector3.Zero, 2, one));
        Assert.NotNull(one[0]);
        Assert.Equal(0, f.World.OverlapSphere(Vector3.Zero, 2, Span<Collider>.Empty));
    }

    [Fact]
    public void Overlaps_see_moves_and_switches_made_since_the_last_step()
    {
        var f = Scene();
        // The step comes first so that the move and the switch below happen after the world has
        // already processed Wall in its old place.
        f.Run(1);
        var wall = f.Engine.Find("Wall")!;
        var buffer = new Collider[4];
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(0, 1, 9), 0.5f, buffer));

        wall.Transform.Position = new Vector3(0, 1, 9);
        // Wall now fills z 8 to 10 and holds the sphere, with no step run since the move.
        Assert.Equal(1, f.World.OverlapSphere(new Vector3(0, 1, 9), 0.5f, buffer));

        wall.GetComponent<Collider>()!.Enabled = false;
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(0, 1, 9), 0.5f, buffer));
    }

    [Theory]
    [InlineData("Wall", 0, 1, 3.5f, 0.6f, true)]     // reaching the face
    [InlineData("Wall", 0, 1, 3.3f, 0.2f, false)]    // short of it
    [InlineData("Wall", 0.9f, 2.9f, 4.1f, 0.2f, false)]   // near a corner, in its box but off the cube's rounded reach
    [InlineData("Ball", 0, 1, -3.5f, 0.6f, true)]
    [InlineData("Ball", 0, 1, -3.5f, 0.4f, false)]
    [InlineData("Zone", 5, 1, 0, 0.5f, true)]        // a trigger answers
    [InlineData("Terrain", 2, 0.5f, 1, 0.6f, true)]  // a mesh, through its triangles
    [InlineData("Terrain", 2, 1, 1, 0.5f, false)]
    public void One_colliders_sphere_test_agrees_with_the_geometry(string name, float x, float y, float z, float radius, bool touches)
    {
        // Terrain's vertices lie at y = 3 and its object at y = −3, so its surface is at world y =
        // 0 only if the query applies the object's position. A sphere at height 0.5 with radius
        // 0.6 then touches it; one at height 1 with radius 0.5 does not.
        var f = Scene();
        f.Object("Terrain", new Vector3(0, -3, 0), o => o.AddComponent<MeshCollider>().SetMesh(
            [new(-5, 3, -5), new(5, 3, -5), new(5, 3, 5), new(-5, 3, 5), new(0, 3, 0)],
            [0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0]));
        // Single fails the test if a name is missing or doubled. The sphere may also touch Ground,
        // but only the chosen collider is asked.
        var collider = f.Engine.Objects.Single(o => o.Name == name).GetComponent<Collider>()!;
        Assert.Equal(touches, f.World.OverlapSphere(collider, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void One_colliders_sphere_test_sees_moves_and_switches_and_refuses_bad_spheres()
    {
        var f = Scene();
        f.Run(1);
        var wall = f.Engine.Find("Wall")!;
        var collider = wall.GetComponent<Collider>()!;
        Assert.False(f.World.OverlapSphere(collider, new Vector3(0, 1, 9), 0.5f));
        wall.Transform.Position = new Vector3(0, 1, 9);
        Assert.True(f.World.OverlapSphere(collider, new Vector3(0, 1, 9), 0.5f));
        // The same centre and radius gave true just above, so the NaN alone turns the answer to
        // false. Wall must stay enabled until these two checks are done.
        Assert.False(f.World.OverlapSphere(collider, new Vector3(0, 1, 9), float.NaN));
        Assert.False(f.World.OverlapSphere(collider, new Vector3(float.NaN, 1, 9), 0.5f));
        collider.Enabled = false;
        Assert.False(f.World.OverlapSphere(collider, new Vector3(0, 1, 9), 0.5f));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void A_bad_sphere_finds_nothing(float x, float radius)
    {
        var f = Scene();
        // The centre lies on the floor's top, where a valid sphere would find Ground. A count of 0
        // thus shows that the bad value was refused, not that nothing was near.
        Assert.Equal(0, f.World.OverlapSphere(new Vector3(x, 0, 0), radius, new Collider[4]));
    }
}
