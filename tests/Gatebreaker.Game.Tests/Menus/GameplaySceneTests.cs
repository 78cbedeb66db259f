/*
 * Probes the built dungeon courtyard with rays to check that its colliders match its looks.
 * Courtyard starts a process, opens the scene and hands back only the physics world, which the
 * tests then query without stepping further. One test measures the distance to the ground and
 * three walls, the other looks for a clear path through the gateway.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Tests.Menus;

[Collection(GameStatics.Name)]
public class GameplaySceneTests
{
    /// <summary>
    /// A wall is centred on HalfYard, so its inner side lies half a thickness nearer the middle.
    /// Rays cast from the yard's centre lines should travel this far.
    /// </summary>
    private const float InnerFace = CastleCourtyard.HalfYard - CastleCourtyard.WallThickness / 2;

    private static PhysicsWorld Courtyard()
    {
        var (engine, host) = Launch.NewProcess();
        GameScenes.Register(engine);
        engine.Scenes.OpenNow((int)GameContants.SceneNames.DungeonMode);
        host.Step(2);
        return engine.GetSystem<PhysicsWorld>();
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 10f)]          // the yard's ground
    [InlineData(-9f, 1f, 0f, 0f, 0f, 1f, InnerFace)]     // the front wall beside the gatehouse
    [InlineData(0f, 1f, 0f, -1f, 0f, 0f, InnerFace)]     // the left wall
    [InlineData(0f, 1f, 0f, 0f, 0f, -1f, InnerFace)]     // the back wall
    public void The_courtyard_is_solid_where_it_looks_solid(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        Assert.True(Courtyard().Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 100f));
        Assert.Equal(expected, hit.Distance, 0.05f);
    }

    [Fact]
    public void The_gateway_is_open()
    {
        // The ray runs in the same direction as the front wall's case, but at X 0, where the
        // gateway is, and not at X -9.
        bool blocked = Courtyard().Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 40f);
        Assert.False(blocked, $"something stands in the gateway {hit.Distance} ahead");
    }
}
