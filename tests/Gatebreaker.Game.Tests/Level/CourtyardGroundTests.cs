/*
 * Tests the courtyard's ground on two levels. The first two tests read the block list from
 * CastleCourtyard.Build directly, checking how the grass blocks cover the ground and how their
 * texture repeats line up. The last builds one block through SceneKit.Geometry in a bare engine,
 * to show that Hidden drops the drawing and keeps the collision.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>The courtyard's grass: solid everywhere, drawn only where the yard's paving does not cover it.</summary>
public class CourtyardGroundTests
{
    /// <summary>
    /// Seen from above, height ignored. The comparisons are strict, so a point exactly on a shared
    /// edge belongs to neither block and would count as a gap.
    /// </summary>
    private static bool Covers(Block b, float x, float z)
        => MathF.Abs(x - b.Position.X) < b.Size.X / 2 && MathF.Abs(z - b.Position.Z) < b.Size.Z / 2;

    [Fact]
    public void Each_point_of_the_ground_is_solid_and_drawn_once_by_the_grass_or_the_paving()
    {
        var blocks = CastleCourtyard.Build();
        var grass = blocks.Where(b => b.Surface == Surface.Grass && b.Position.Y < 0).ToList();
        const float h = CastleCourtyard.HalfYard;
        // Samples run from -44.5 to 44 in steps of 1.5, 60 to an axis, all inside the 90 m ground.
        for (float x = -44.5f; x < 45; x += 1.5f)
            for (float z = -44.5f; z < 45; z += 1.5f)
            {
                bool yard = MathF.Abs(x) < h && MathF.Abs(z) < h;
                Assert.Equal(1, grass.Count(b => b.Solid && Covers(b, x, z)));
                Assert.Equal(yard ? 0 : 1, grass.Count(b => !b.Hidden && Covers(b, x, z)));
            }
    }

    [Fact]
    public void The_grass_strips_repeat_their_pattern_every_three_metres_from_whole_repeats_of_the_ground()
    {
        foreach (var b in CastleCourtyard.Build().Where(b => b.Surface == Surface.Grass && !b.Hidden))
        {
            Assert.Equal(b.Size.X / 3f, b.Tiling.X, 4);
            Assert.Equal(b.Size.Z / 3f, b.Tiling.Y, 4);
            // Adding 45 measures from the ground's edge: a strip starting at -42 gives 3, a whole
            // repeat, so neighbouring strips join without a seam.
            float left = b.Position.X - b.Size.X / 2 + 45, back = b.Position.Z - b.Size.Z / 2 + 45;
            Assert.Equal(0f, left % 3f, 4);
            Assert.Equal(0f, back % 3f, 4);
        }
    }

    [Fact]
    public void A_hidden_block_is_built_with_its_collider_and_no_renderer()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var root = engine.CreateObject("Level");
        var hidden = new Block(BlockShape.Box, new Vector3(0, -0.5f, 0), new Vector3(90, 1, 90), 0, CastleCourtyard.Grass, Hidden: true);
        SceneKit.Geometry(root.Transform, [hidden], GameplayScene.AddCollider);
        var obj = root.Transform.GetChild(0).GameObject;
        Assert.NotNull(obj.GetComponent<BoxCollider>());
        Assert.Null(obj.GetComponent<MeshRenderer>());
    }
}
