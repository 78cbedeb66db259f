using System.Numerics;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The dungeon run in the courtyard: a wooden wall closes the gateway, and outside it the wave waits in a
/// column, every enemy's sight switched off. The wave starts when the fight begins (the objective's button), each
/// enemy's death wakes the next, and the wall opens for a moment to let each one through.
/// </summary>
public static class DungeonArena
{
    public const string WallName = "BlockingWall";
    public const string WaveName = "DungeonWave";
    public const int WaveSize = 3;

    /// <summary>Once awake an enemy sees the whole yard.</summary>
    public const float WaveSight = 40f;

    public static DungeonModeController Build(Engine engine, int enemies = WaveSize)
    {
        var wall = engine.CreateObject(WallName);
        wall.Transform.Position = new Vector3(0, CastleCourtyard.GateHeight / 2, CastleCourtyard.HalfYard);
        var r = wall.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.SharedMaterial = new Material(new Color(0.45f, 0.3f, 0.17f), Surfaces.Get(Surface.Planks), name: "wall") { TextureScale = new Vector2(3, 3) };
        wall.Transform.LocalScale = new Vector3(CastleCourtyard.GateWidth, CastleCourtyard.GateHeight, 0.5f);
        wall.AddComponent<BoxCollider>();

        var waveObject = engine.CreateObject(WaveName);
        var waves = waveObject.AddComponent<DungeonModeController>();
        waves.blockinkWall = wall;
        for (int i = 0; i < enemies; i++)
        {
            // A column outside the gate; a big wave fills rows behind it.
            int row = i / 5, column = i % 5;
            var at = new Vector3((column - 2) * 1.3f, 0, CastleCourtyard.HalfYard + 3f + row * 1.6f);
            var enemy = engine.Instantiate(HeroTemplates.Guard(i % 6), at, new Vector3(0, 180, 0), waveObject.Transform);
            if (enemy.GetComponent<AIController>()?.sphereSensor?.sphereCollider is { } sight)
            {
                sight.Radius = WaveSight;
                sight.Enabled = false;
            }
            enemy.GetComponent<Character>()?.onDead.AddListener(waves.activateNextEnemy);
        }
        return waves;
    }
}
