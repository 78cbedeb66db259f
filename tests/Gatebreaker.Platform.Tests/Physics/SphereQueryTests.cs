/*
 * Feeds seeded random queries to both implementations in the same scene and compares the answers.
 * Clutter builds the scene; one test compares casts by hit, distance, contact point and normal,
 * and the other compares overlaps by the names of the objects touched, with ReferenceOverlap
 * supplying the expected names. The seeds are fixed, so a failing query number points to the same
 * query on the next run. Both tests also demand a minimum number of hits, so agreeing on empty
 * results is not enough to pass.
 */
using System.Numerics;
using Gatebreaker.Platform.Physics;
using Jitter2.Collision;

namespace Gatebreaker.Platform.Tests.Physics;

/// <summary>
/// Sphere casts and sphere overlaps solve each shape in closed form; Jitter2's general sweep and overlap test
/// (which they replaced for speed) are the reference they must agree with, on a cluttered scene of every kind
/// of shape, turned, scaled and compound.
/// </summary>
public class SphereQueryTests
{
    /// <summary>
    /// Lays a floor at height 0 and 24 things, six of each kind. The random draws happen in a fixed
    /// order, those for the scale inside the callback, so adding or moving a draw changes the scene
    /// from there on.
    /// </summary>
    private static PhysicsFixture Clutter()
    {
        var f = new PhysicsFixture();
        f.Ground(top: 0);
        var random = new Random(11);
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 4, random.NextSingle() * 16 - 8);
            var turn = Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            int kind = i % 4;
            var o = f.Object("Thing" + i, at, o =>
            {
                o.Transform.Rotation = turn;
                o.Transform.LocalScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
                switch (kind)
                {
                    case 0: o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 2); break;
                    case 1: o.AddComponent<SphereCollider>().Radius = 0.6f; break;
                    // For this kind i is 2, 6, 10 and so on, so i % 3 runs 2, 0, 1 and each
                    // capsule axis occurs.
                    case 2: var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.3f; c.Height = 2; c.Direction = (CapsuleAxis)(i % 3); break;
                    default: o.AddComponent<BoxCollider>().Size = Vector3.One; PhysicsFixture.Body(o).IsKinematic = true; break;
                }
            });
            // A second collider under the kinematic box makes a compound of two shapes on one
            // body.
            if (kind == 3)
                f.Object("Part" + i, at + new Vector3(0, 0, 1), p => p.AddComponent<SphereCollider>().Radius = 0.4f, o.Transform);
        }
        f.Run(1);
        return f;
    }

    [Fact]
    public void Sphere_casts_agree_with_the_general_sweep_on_every_kind_of_shape()
    {
        var f = Clutter();
        var random = new Random(5);
        var tree = f.World.JitterWorld.DynamicTree;
        int hits = 0;
        var mismatches = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(random.NextSingle() * 24 - 12, 0.5f + random.NextSingle() * 6, random.NextSingle() * 24 - 12);
            // The y part runs from -0.7 to 0.3 before normalizing, so more casts point down
            // towards the floor and the things.
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.7f, random.NextSingle() - 0.5f));
            float radius = 0.05f + random.NextSingle() * 0.6f;

            bool ours = f.World.SphereCast(origin, radius, dir, out var hit, 30);
            // The direction has unit length, so lambda is a distance. The filter drops results
            // with a lambda of zero, which leaves out shapes the sphere already touches at its
            // origin.
            bool reference = tree.SweepCastSphere(radius, new(origin.X, origin.Y, origin.Z), new(dir.X, dir.Y, dir.Z), 30, null,
                static r => r.Lambda > 0, out var proxy, out _, out _, out _, out float lambda);

            if (ours) hits++;
            // Without a hit on both sides there are no two distances to compare. Mismatches are
            // collected so that the final assertion lists them together.
            if (ours != reference)
            {
                mismatches.Add($"cast {i}: ours {(ours ? $"{hit.Name} at {hit.Distance}" : "none")}, reference {(reference ? lambda.ToString() : "none")}");
                continue;
            }
            if (!ours) continue;
            if (MathF.Abs(hit.Distance - lambda) > 2e-3f) mismatches.Add($"cast {i}: ours {hit.Name} at {hit.Distance}, reference at {lambda}");
            // The touching point lies a radius from the centre, along the normal.
            var centre = origin + dir * hit.Distance;
            Assert.True(MathF.Abs(Vector3.Distance(centre, hit.Point) - radius) < 2e-3f, $"cast {i}: point {hit.Point} is not a radius from {centre}");
            // The normal points from the surface towards the sphere's centre.
            Assert.True(Vector3.Distance(hit.Point + hit.Normal * radius, centre) < 2e-3f, $"cast {i}: normal {hit.Normal}");
        }
        Assert.True(hits > 150, $"only {hits} of 400 casts hit");
        Assert.Empty(mismatches);
    }

    [Fact]
    public void Sphere_overlaps_agree_with_the_general_overlap_test_on_every_kind_of_shape()
    {
        var f = Clutter();
        var random = new Random(9);
        // Larger than the scene, which has 24 things, six parts and the floor, so no result is cut
        // off for lack of room.
        var found = new Collider[64];
        int touched = 0;
        for (int i = 0; i < 400; i++)
        {
            var centre = new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 5, random.NextSingle() * 20 - 10);
            float radius = 0.1f + random.NextSingle() * 1.2f;

            int n = f.World.OverlapSphere(centre, radius, found);
            // Only the first n entries belong to this query, because the array is reused. Names
            // are unique within the scene, so sorted names serve as identities.
            var ours = found.Take(n).Select(c => c.GameObject.Name).Order().ToList();
            var reference = ReferenceOverlap(f, centre, radius);

            touched += n;
            Assert.True(reference.SequenceEqual(ours), $"query {i} at {centre} r {radius}: ours [{string.Join(",", ours)}], reference [{string.Join(",", reference)}]");
        }
        Assert.True(touched > 80, $"only {touched} touches in 400 queries");
    }

    /// <summary>
    /// Tests the sphere against the body shapes in the tree without narrowing them by position
    /// first. The set holds a name once, so a collider reported twice by OverlapSphere makes the
    /// lists differ.
    /// </summary>
    private static List<string> ReferenceOverlap(PhysicsFixture f, Vector3 centre, float radius)
    {
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var at = new Jitter2.LinearMath.JVector(centre.X, centre.Y, centre.Z);
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var proxy in f.World.JitterWorld.DynamicTree.Proxies)
        {
            if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            // The pose is that of the body, which the shapes of a compound share.
            var orientation = shape.RigidBody.Orientation;
            var position = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in at, in position))
                names.Add(((IOwnedShape)shape).Owner.GameObject.Name);
        }
        return names.Order(StringComparer.Ordinal).ToList();
    }
}
