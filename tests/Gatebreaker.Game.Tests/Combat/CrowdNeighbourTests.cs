/*
 * Runs one crowded fight twice, with the neighbour grid of CombatSystem and with the walk over all
 * pairs, and requires both to stay identical. Crowd builds each engine from the same seed in the
 * same order, so fighters at the same index are counterparts. The test steps both engines in
 * lockstep and compares them after each frame, and it also checks that the crowd was tight enough
 * for the neighbour search to matter.
 */
using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Combat;

public class CrowdNeighbourTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A packed crowd round one hero in a walled yard, with the grid or the all-pairs walk for the AIs' room.</summary>
    private static (Engine engine, List<Character> fighters) Crowd(bool grid, int count)
    {
        var e = new Engine(new EngineOptions { Seed = 11 });
        GameplayCamera cam = null!;
        e.Build(() =>
        {
            // The ground's top lies at height 0, and the walls' inner faces stand 10 m from the
            // centre.
            var ground = e.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            foreach (var (pos, size) in new[] { (new Vector3(0, 2, 10.5f), new Vector3(22, 4, 1)), (new Vector3(0, 2, -10.5f), new Vector3(22, 4, 1)),
                                                 (new Vector3(10.5f, 2, 0), new Vector3(1, 4, 22)), (new Vector3(-10.5f, 2, 0), new Vector3(1, 4, 22)) })
            {
                var wall = e.CreateObject("Wall");
                wall.Transform.Position = pos;
                wall.AddComponent<BoxCollider>().Size = size;
            }
            var obj = e.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            cam = obj.AddComponent<GameplayCamera>();
        });
        // Set before any fighter exists, so none of them spends a frame in the other mode.
        e.GetSystem<CombatSystem>().NeighbourGrid = grid;
        var hero = e.Instantiate(HeroTemplates.Player(7), Vector3.Zero, Vector3.Zero);
        cam.target = hero.Transform;
        float ring = 2f;
        for (int i = 0, onRing = 0; i < count; i++, onRing++)
        {
            // Places about 0.9 m apart along the ring, rounded down. With 60 opponents the rings
            // at 2, 2.9 and 3.8 m take 13, 20 and 26, and the last one stands at 4.7 m.
            int room = (int)(2 * MathF.PI * ring / 0.9f);
            if (onRing == room) { ring += 0.9f; onRing = 0; room = (int)(2 * MathF.PI * ring / 0.9f); }
            // Adding the radius to the angle turns each ring against the one inside it. The extra
            // 180 degrees of yaw below make the opponents face the hero.
            float angle = onRing * 2 * MathF.PI / room + ring;
            e.Instantiate(HeroTemplates.Opponent(i % 8), new Vector3(MathF.Sin(angle) * ring, 0, MathF.Cos(angle) * ring), new Vector3(0, angle * 180f / MathF.PI + 180f, 0));
        }
        var list = new List<Character>();
        foreach (var o in e.Objects) o.GetComponents(list);
        return (e, list);
    }

    [Fact]
    public void The_neighbour_grid_gives_the_same_fight_as_the_all_pairs_walk()
    {
        var (walk, walkers) = Crowd(grid: false, count: 60);
        var (grid, gridded) = Crowd(grid: true, count: 60);
        Assert.Equal(walkers.Count, gridded.Count);
        var input = new InputFrame();
        bool crowded = false;
        for (int frame = 0; frame < 900; frame++)
        {
            walk.Frame(Dt, input);
            grid.Frame(Dt, input);
            for (int i = 0; i < walkers.Count; i++)
            {
                // Compared without tolerance over 15 s of game time: even a rounding difference,
                // from adding neighbours in another order for instance, fails here.
                Assert.True(walkers[i].Transform.Position == gridded[i].Transform.Position && walkers[i].Transform.Rotation == gridded[i].Transform.Rotation,
                    $"frame {frame}: fighter {i} at {gridded[i].Transform.Position}, not {walkers[i].Transform.Position}");
                Assert.Equal(walkers[i].currentHealth, gridded[i].currentHealth);
            }
            // The room-keeping has to matter: fighters standing inside one another's personal space.
            for (int i = 1; i < gridded.Count && !crowded; i++)
                for (int j = i + 1; j < gridded.Count; j++)
                    if (Vector3.DistanceSquared(gridded[i].Transform.Position, gridded[j].Transform.Position) < 1f) { crowded = true; break; }
        }
        // The pairs start at index 1, leaving out the first fighter in the list, and the search
        // ends with the first pair found.
        Assert.True(crowded, "no two fighters ever stood within a metre of each other");
        var ais = new List<AIController>();
        foreach (var o in grid.Objects) o.GetComponents(ais);
        Assert.All(ais, ai => Assert.NotNull(ai.target));
    }
}
