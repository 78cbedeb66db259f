using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>The dungeon run's arena in the courtyard: the blocking wall across the gateway.</summary>
public static class DungeonArena
{
    public const string WallName = "BlockingWall";

    public static GameObject Build(Engine engine)
    {
        var wall = engine.CreateObject(WallName);
        wall.Transform.Position = new Vector3(0, CastleCourtyard.GateHeight / 2, CastleCourtyard.HalfYard - 1.2f);
        wall.Transform.LocalScale = new Vector3(CastleCourtyard.GateWidth, CastleCourtyard.GateHeight, 0.5f);
        var r = wall.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.SharedMaterial = new Material(new Color(0.3f, 0.2f, 0.12f), Surfaces.Get(Surface.Planks), name: "wall") { TextureScale = new Vector2(3, 3) };
        wall.AddComponent<BoxCollider>();
        return wall;
    }
}
