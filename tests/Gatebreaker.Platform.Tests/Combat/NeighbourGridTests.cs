/*
 * Checks that the neighbour grid is only a faster way to the same answers. One test runs two
 * identically seeded crowds side by side, with the grid on and off, and compares them every frame;
 * the other queries FightersNear directly and checks its results against a plain walk over the
 * fighter list.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

public class NeighbourGridTests
{
    /// <summary>Bare fighters (the motor moves them itself, no rigid bodies) packed round one player.</summary>
    private static (CombatFixture fx, List<Character> fighters) Crowd(bool grid)
    {
        var fx = new CombatFixture(seed: 3);
        fx.Combat.NeighbourGrid = grid;
        var list = new List<Character> { fx.PlayerFighter("Hero", Vector3.Zero).GetComponent<Character>()! };
        for (int i = 0; i < 40; i++)
        {
            // The division is on integers, so fighters stand twelve to a ring at 1.5, 2.4, 3.3 and
            // 4.2 m, the last ring holding four. A step of 0.52 radians is about 30 degrees, so
            // twelve nearly close the circle.
            float ring = 1.5f + (i / 12) * 0.9f, angle = i * 0.52f;
            list.Add(fx.AIFighter($"AI {i}", new Vector3(MathF.Sin(angle) * ring, 0, MathF.Cos(angle) * ring), sensorRadius: 12f).GetComponent<Character>()!);
        }
        return (fx, list);
    }

    [Fact]
    public void A_crowd_moves_the_same_with_the_grid_as_with_the_all_pairs_walk()
    {
        var (walk, walkers) = Crowd(grid: false);
        var (grid, gridded) = Crowd(grid: true);
        {
            float moved = 0;
            for (int frame = 0; frame < 400; frame++)
            {
                // Both worlds advance one frame before the comparison, which is exact: the
                // smallest difference in a float fails at the frame where it first appears.
                walk.Run(1);
                grid.Run(1);
                for (int i = 0; i < walkers.Count; i++)
                    Assert.True(walkers[i].Transform.Position == gridded[i].Transform.Position,
                        $"frame {frame}: fighter {i} at {gridded[i].Transform.Position}, not {walkers[i].Transform.Position}");
            }
            for (int i = 1; i < gridded.Count; i++) moved = MathF.Max(moved, gridded[i].Transform.Position.Length());
            Assert.True(moved > 2f, "the crowd never moved");
        }
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.8f)]
    [InlineData(4.5f)]
    [InlineData(40f)]
    public void The_grid_finds_everyone_within_reach_in_list_order(float radius)
    {
        var fx = new CombatFixture(seed: 9);
        var rng = new System.Random(4);
        for (int i = 0; i < 120; i++)
            fx.Fighter($"F{i}", new Vector3((float)rng.NextDouble() * 30 - 15, 0, (float)rng.NextDouble() * 30 - 15));
        fx.Run(1);
        var all = fx.Combat.Fighters.ToList();
        for (int q = 0; q < 50; q++)
        {
            var point = new Vector3((float)rng.NextDouble() * 34 - 17, 0, (float)rng.NextDouble() * 34 - 17);
            var near = fx.Combat.FightersNear(point, radius).ToArray();
            var order = near.Select(c => all.IndexOf(c)).ToList();
            // Equal only if the indices are already ascending and free of repeats, so this checks
            // order and duplicates together.
            Assert.Equal(order.OrderBy(i => i).Distinct(), order);
            foreach (var f in all)
            {
                var d = f.Transform.Position - point;
                // Reach is measured flat on the ground, with height ignored.
                d.Y = 0;
                if (d.Length() <= radius) Assert.Contains(f, near);
            }
        }
    }
}
