/*
 * Checks the ray, sphere, capsule and line casts of PhysicsWorld, and the LayerMask helper they
 * are filtered with. Most casts run against a small scene whose distances can be worked out by
 * hand, while the slanted and scaled shapes get a world of their own. Table rows with a null
 * expected name mean a miss, and those tests stop before reading the hit. Later tests change
 * colliders after a step and query again without stepping, and the last one casts from inside a
 * behaviour's FixedUpdate.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>
/// Known geometry: a floor with its top at y = 0, a 2-unit box centred at (0, 1, 5) on layer 9, a sphere of
/// radius 1 at (0, 1, −5) on layer 3, and a trigger box centred at (5, 1, 0).
/// </summary>
public class QueryTests
{
    /// <summary>
    /// Seen from (0, 1, 0), Wall's near face is 4 away at z = 4 and Ball's nearest point is 4 away
    /// at z = −4. Ball is built without a rigid body, so it stays put when a test runs steps.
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

    /// <summary>
    /// Distances are world units along the normalised direction: (0, 0, 7) still gives 4, not 4/7.
    /// The slanted ray drops 3 while moving 3 sideways, so it travels 3·√2 ≈ 4.24. Over Zone, whose
    /// top is at y = 2, a ray from y = 5 stops after 3 when triggers count and after 5 when they
    /// don't.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, bool, string?, float> Rays => new()
    {
        // name, origin, direction, max distance, mask, triggers, expected hit, expected distance
        { "straight down onto the floor", new Vector3(2, 3, 0), -Vector3.UnitY, 10, LayerMask.AllLayers, false, "Ground", 3f },
        { "forward into the wall's face", new Vector3(0, 1, 0), Vector3.UnitZ, 10, LayerMask.AllLayers, false, "Wall", 4f },
        { "a direction that is not unit", new Vector3(0, 1, 0), new Vector3(0, 0, 7), 10, LayerMask.AllLayers, false, "Wall", 4f },
        { "backward onto the sphere", new Vector3(0, 1, 0), -Vector3.UnitZ, 10, LayerMask.AllLayers, false, "Ball", 4f },
        { "too short to reach", new Vector3(0, 1, 0), Vector3.UnitZ, 3.9f, LayerMask.AllLayers, false, null, 0f },
        { "wall's layer masked out: floor beyond is missed too", new Vector3(0, 1, 0), Vector3.UnitZ, 10, ~(1 << 9), false, null, 0f },
        { "only layer 9 asked: down ray misses the floor", new Vector3(2, 3, 0), -Vector3.UnitY, 10, 1 << 9, false, null, 0f },
        { "trigger ignored: hits the floor under it", new Vector3(5, 5, 0), -Vector3.UnitY, 10, LayerMask.AllLayers, false, "Ground", 5f },
        { "trigger asked for", new Vector3(5, 5, 0), -Vector3.UnitY, 10, LayerMask.AllLayers, true, "Zone", 3f },
        { "origin inside the wall: the wall is not hit", new Vector3(0, 1, 5), Vector3.UnitZ, 10, LayerMask.AllLayers, false, null, 0f },
        { "slanted onto the floor", new Vector3(0, 3, 0), Vector3.Normalize(new Vector3(1, -1, 0)), 10, LayerMask.AllLayers, false, "Ground", 3f * MathF.Sqrt(2) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_distances_on_known_geometry(string name, Vector3 origin, Vector3 direction, float max, int mask, bool triggers, string? expected, float distance)
    {
        _ = name;
        var f = Scene();
        bool hit = f.World.Raycast(origin, direction, out var h, max, mask, triggers ? QueryTriggers.Collide : QueryTriggers.Ignore);

        Assert.Equal(expected is not null, hit);
        // After a miss there is no hit to describe, so the checks on h must not run.
        if (expected is null) return;
        Assert.Equal(expected, h.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        var dir = Vector3.Normalize(direction);
        // Rebuilds the point from the expected distance, so the hit's point and distance must
        // agree with each other. The direction has to be normalised first, or the row with length
        // 7 would land far beyond the wall.
        Assert.True(Vector3.Distance(origin + dir * distance, h.Point) < 0.01f);
        Assert.True(Vector3.Dot(h.Normal, dir) < 0, "the normal faces the caster");
    }

    [Fact]
    public void Raycast_normal_is_the_face_normal()
    {
        var f = Scene();
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, h.Normal) < 1e-3f, $"normal {h.Normal}");
        Assert.Equal(9, h.Layer);
        // Wall was built with a collider only, so the hit carries no rigid body.
        Assert.Null(h.RigidBody);
    }

    /// <summary>
    /// Distance is how far the capsule travels, not how far its axis is from the target: from y = 3
    /// with radius 0.5 it stops after 2.5. The upright one is measured from its lower end, 2 − 0.25
    /// = 1.75. A capsule that starts in the floor skips the floor but can still hit Wall. In the
    /// last row −1 is no distance but a signal to the test to use an empty mask.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, float, string?, float> Capsules => new()
    {
        // name, point1, point2, radius, direction, max, expected hit, expected distance
        { "horizontal capsule down onto the floor", new Vector3(-1, 3, 0), new Vector3(1, 3, 0), 0.5f, -Vector3.UnitY, 10, "Ground", 2.5f },
        { "vertical capsule down onto the floor", new Vector3(2, 2, 0), new Vector3(2, 4, 0), 0.25f, -Vector3.UnitY, 10, "Ground", 1.75f },
        { "horizontal capsule forward into the wall", new Vector3(-1, 1, 0), new Vector3(1, 1, 0), 0.4f, Vector3.UnitZ, 10, "Wall", 3.6f },
        { "capsule passing the wall's side", new Vector3(2, 1.5f, 0), new Vector3(3, 1.5f, 0), 0.4f, Vector3.UnitZ, 10, null, 0f },
        { "capsule end reaching the wall's edge", new Vector3(1.2f, 1.5f, 0), new Vector3(3, 1.5f, 0), 0.4f, Vector3.UnitZ, 10, "Wall", 4f - 0.34641f }, // the end sphere meets the vertical edge: √(0.4² − 0.2²) short of the face
        { "capsule that stops short", new Vector3(-1, 3, 0), new Vector3(1, 3, 0), 0.5f, -Vector3.UnitY, 2.4f, null, 0f },
        { "capsule sweeping upward into open air", new Vector3(-1, 1, 0), new Vector3(1, 1, 0), 0.5f, Vector3.UnitY, 10, null, 0f },
        { "capsule starting in the floor does not hit it", new Vector3(-1, 0.2f, 0), new Vector3(1, 0.2f, 0), 0.4f, -Vector3.UnitY, 10, null, 0f },
        { "capsule starting in the floor still finds the wall", new Vector3(-1, 0.2f, 0), new Vector3(1, 0.2f, 0), 0.4f, Vector3.UnitZ, 10, "Wall", 3.6f },
        { "capsule of zero length is a sphere", new Vector3(0, 3, 0), new Vector3(0, 3, 0), 0.5f, -Vector3.UnitY, 10, "Ground", 2.5f },
        { "capsule of layer-less mask misses", new Vector3(-1, 3, 0), new Vector3(1, 3, 0), 0.5f, -Vector3.UnitY, 10, null, -1f },
    };

    [Theory]
    [MemberData(nameof(Capsules))]
    public void Capsule_cast_distances_on_known_geometry(string name, Vector3 p1, Vector3 p2, float radius, Vector3 direction, float max, string? expected, float distance)
    {
        _ = name;
        var f = Scene();
        // The final row repeats the geometry of the first, which hits Ground, so the miss comes
        // from the mask alone.
        int mask = distance < 0 ? LayerMask.None : LayerMask.AllLayers;
        bool hit = f.World.CapsuleCast(p1, p2, radius, direction, out var h, max, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Name);
        Assert.Equal(distance, h.Distance, 0.02f);
    }

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(0.2f, 2.8f)]
    public void Sphere_cast_stops_a_radius_above_the_floor(float radius, float distance)
    {
        var f = Scene();
        Assert.True(f.World.SphereCast(new Vector3(2, 3, 0), radius, -Vector3.UnitY, out var h, 10));
        Assert.Equal("Ground", h.Name);
        Assert.Equal(distance, h.Distance, 0.02f);
        // The hit point lies on the floor itself, although the sphere's centre has stopped one
        // radius above it.
        Assert.Equal(0f, h.Point.Y, 0.02f);
    }

    public enum Target { Roof, ScaledRoof, ScaledBall, Ramp }

    /// <summary>
    /// Turning the up axis by 30° about z gives (−sin 30°, cos 30°, 0), the normal expected of both
    /// roofs.
    /// </summary>
    private static readonly float Sin30 = 0.5f, Cos30 = MathF.Sqrt(3) / 2;

    /// <summary>
    /// A roof's face lies half its thickness from the origin, so straight above the origin it is at
    /// 0.5 / cos 30° ≈ 0.577, and the ray travels 4.423. A cast sphere adds its radius to that half
    /// thickness before the division. For the ball, world radius 1 plus cast radius 0.5 gives 1.5;
    /// at x = 0.9 the centre stops at y = 1.2, and (0.9, 1.2) / 1.5 is the normal (0.6, 0.8).
    /// </summary>
    public static TheoryData<Target, float, float, Vector3, float> Normals => new()
    {
        // what is hit from (x, 5, 0) straight down, the cast's radius (0 = a ray), x, the normal, the distance
        { Target.Roof, 0, 0, new Vector3(-Sin30, Cos30, 0), 5 - 0.5f / Cos30 },
        { Target.Roof, 0.5f, 0, new Vector3(-Sin30, Cos30, 0), 5 - 1f / Cos30 },
        { Target.ScaledRoof, 0, 0, new Vector3(-Sin30, Cos30, 0), 5 - 1f / Cos30 },       // twice as thick along its own up
        { Target.ScaledRoof, 0.5f, 0, new Vector3(-Sin30, Cos30, 0), 5 - 1.5f / Cos30 },
        { Target.ScaledBall, 0, 0.6f, new Vector3(0.6f, 0.8f, 0), 5 - 0.8f },            // radius 0.5 at scale 2
        { Target.ScaledBall, 0.5f, 0.9f, new Vector3(0.6f, 0.8f, 0), 5 - 1.2f },
        { Target.Ramp, 0, 0, Vector3.Normalize(new Vector3(0, 1, -0.5f)), 5 },                 // down the edge its two triangles share
        { Target.Ramp, 0.5f, 1, Vector3.Normalize(new Vector3(0, 1, -0.5f)), 5 - 0.5f / Vector3.Normalize(new Vector3(0, 1, -0.5f)).Y },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void Hit_normals_follow_slanted_and_scaled_shapes(Target target, float radius, float x, Vector3 normal, float distance)
    {
        var f = new PhysicsFixture();
        f.Object(target.ToString(), Vector3.Zero, o =>
        {
            switch (target)
            {
                case Target.Roof or Target.ScaledRoof:
                    o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
                    // The scale works along the box's own axes, before the rotation, so the half
                    // thickness becomes 1 while the normal stays that of the unscaled roof.
                    if (target == Target.ScaledRoof) o.Transform.LocalScale = new Vector3(1, 2, 1);
                    o.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
                    break;
                case Target.ScaledBall:
                    o.Transform.LocalScale = new Vector3(2);
                    o.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
                default:
                    // The slab rises along z as y = z / 2. Its triangles share the diagonal from
                    // vertex 0 to vertex 2, which passes through the origin, so the ray at x = 0
                    // lands exactly on that edge and must still hit. The winding makes both
                    // triangles face up.
                    o.AddComponent<MeshCollider>().SetMesh(
                        [new(-5, -2.5f, -5), new(5, -2.5f, -5), new(5, 2.5f, 5), new(-5, 2.5f, 5)], [0, 2, 1, 0, 3, 2]);
                    break;
            }
        });
        var origin = new Vector3(x, 5, 0);

        // A radius of 0 selects the ray; both branches fill the same h, so the checks below serve
        // either cast.
        bool hit = radius > 0
            ? f.World.SphereCast(origin, radius, -Vector3.UnitY, out var h, 10)
            : f.World.Raycast(origin, -Vector3.UnitY, out h, 10);

        Assert.True(hit);
        Assert.True(Vector3.Distance(normal, h.Normal) < 2e-3f, $"normal {h.Normal}, expected {normal}");
        Assert.Equal(distance, h.Distance, 0.01f);
    }

    public static TheoryData<int, int, int, bool> Masks => new()
    {
        // mask (from LayerMask.Of), layer asked about, expected
        { LayerMask.Of(0), 0, 0, true },
        { LayerMask.Of(9), 9, 8, false },
        { LayerMask.Of(3, 9), 9, 9, true },
        { LayerMask.Of(3, 9), 3, 4, false },
        { LayerMask.Of(31), 31, 31, true },
        { LayerMask.AllLayers, 0, 31, true },
        { LayerMask.None, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void The_layer_mask_helper_sets_and_reads_one_bit_per_layer(int mask, int layerIn, int asked, bool expected)
    {
        // AllLayers and None are not built from layerIn, and None would fail this check, so both
        // are left out.
        if (mask != LayerMask.None && mask != LayerMask.AllLayers) Assert.True(LayerMask.Contains(mask, layerIn));
        Assert.Equal(expected, LayerMask.Contains(mask, asked));
        Assert.Equal(1 << 9 | 1 << 3, LayerMask.Of(3, 9));
        Assert.Equal(512, LayerMask.Of(9));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(40)]
    public void A_layer_outside_0_to_31_is_in_no_mask_and_makes_none(int layer)
    {
        // Building a mask from a bad layer throws, whereas asking about one just answers false, as
        // the next two checks show.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(layer));
        Assert.False(LayerMask.Contains(LayerMask.AllLayers, layer));
        // C# uses only the low five bits of an int's shift count, so 1 << 40 equals 1 << 8. The
        // mask built here holds exactly the bit that 40 would wrap to (32 wraps to 0, −1 to 31),
        // so Contains must check the range and not rely on the shift.
        Assert.False(LayerMask.Contains(LayerMask.Of(layer & 31), layer));
    }

    /// <summary>
    /// The second point also sets the reach: a line ending at z = 3.5 stops before Wall's face at 4
    /// and misses. The distance is counted from the first point.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 1, 10, "Wall", 4f)]
    [InlineData(0, 1, 0, 0, 1, 3.5f, null, 0f)]
    [InlineData(0, 5, 0, 0, -1, 0, "Ground", 5f)]
    public void Linecast_hits_the_first_collider_between_the_points(float ax, float ay, float az, float bx, float by, float bz, string? expected, float distance)
    {
        var f = Scene();
        bool hit = f.World.Linecast(new Vector3(ax, ay, az), new Vector3(bx, by, bz), out var h);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
    }

    [Fact]
    public void Queries_see_moves_and_switches_made_since_the_last_step()
    {
        var f = Scene();
        // Lets the world take in the scene first; no further step runs, so the queries below have
        // to pick up each change themselves.
        f.Run(1);
        var wall = f.Engine.Find("Wall")!;

        wall.Transform.Position = new Vector3(0, 1, 8);
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, 20));
        // Wall's centre is at z = 8 and its half depth is 1, which puts the near face at 7.
        Assert.Equal(7f, h.Distance, 0.01f);

        wall.GetComponent<Collider>()!.Enabled = false;
        Assert.False(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20));

        // Wall is disabled by now, so this newly created sphere is the only thing in the ray's
        // way. Its near side is at 3 − 0.5 = 2.5.
        var ball = f.Sphere("Late", new Vector3(0, 1, 3), radius: 0.5f, dynamic: true);
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out h, 20));
        Assert.Equal("Late", h.Name);
        Assert.Equal(2.5f, h.Distance, 0.01f);

        // This moves the ball through its rigid body rather than its transform; the query must see
        // that path too, at 6 − 0.5 = 5.5.
        ball.GetComponent<RigidBody>()!.Position = new Vector3(0, 1, 6);
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out h, 20));
        Assert.Equal(5.5f, h.Distance, 0.01f);
    }

    [Fact]
    public void Queries_see_a_static_collider_moved_by_its_plain_parent_and_a_body_set_back_after_a_step()
    {
        var f = Scene();
        // Gate has no collider or body of its own, so moving it changes Bar only through the
        // transform hierarchy.
        var gate = f.Object("Gate", new Vector3(20, 0, 0));
        var bar = f.Object("Bar", new Vector3(20, 1, 3), o => o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f), gate.Transform);
        var ball = f.Sphere("Rolling", new Vector3(-20, 0.5f, 0));
        f.Run(3);

        // Bar keeps its offset of (0, 1, 3) from Gate and lands in front of Wall. With a depth of
        // 0.5 its near face is at 3 − 0.25 = 2.75.
        gate.Transform.Position = new Vector3(0, 0, 0);
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, 10));
        Assert.Equal("Bar", h.Name);
        Assert.Equal(2.75f, h.Distance, 0.01f);

        // Written by the step, then set back by game code: the query must see the write, not the step's pose.
        ball.Transform.Position = new Vector3(0, 1, -2);
        // The ball's near side is at z = −1.5, in front of Ball at −4. A query still using the
        // pose from the step would report Ball at 4 instead.
        Assert.True(f.World.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, out h, 10));
        Assert.Equal("Rolling", h.Name);
        Assert.Equal(1.5f, h.Distance, 0.01f);
    }

    [Fact]
    public void Game_code_reaches_the_world_through_its_behaviours()
    {
        var f = Scene();
        // The probe has no collider, so its downward ray can't hit its own object.
        var probe = f.Object("Probe", new Vector3(2, 3, 0), o => o.AddComponent<GroundProbe>()).GetComponent<GroundProbe>()!;

        f.Run(1);

        Assert.Same(f.World, probe.World);
        Assert.True(probe.Grounded);
    }

    private sealed class GroundProbe : Behaviour
    {
        public PhysicsWorld? World;
        public bool Grounded;

        /// <summary>
        /// Runs during the physics step that the test triggers with Run(1); until then World is
        /// null and Grounded is false.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            World = Physics;
            // Starts at y = 3, so the floor is within the reach of 10. Ground was built on the
            // default layer 0, the only one in this mask.
            Grounded = Physics.Raycast(Transform.Position, -Vector3.UnitY, 10, LayerMask.Of(0));
        }
    }
}
