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
/// The dungeon run in the courtyard: a wooden wall closes the gateway to the hero, and outside it the wave waits,
/// every enemy's sight switched off. The wave starts when the fight begins (the objective's button), each
/// enemy's death wakes the next, and the wall opens for a moment to let each one through.
/// </summary>
public static class DungeonArena
{
    public const string WallName = "BlockingWall";
    public const string WaveName = "DungeonWave";
    public const int WaveSize = 3;

    /// <summary>The wall's own layer: it stops the hero, while the wave's enemies pass it (a gate for them).</summary>
    public const int WallLayer = 12;

    /// <summary>
    /// A wave enemy's health against the same hero as a champion: the wave comes while the champions keep coming
    /// (each fallen one is replaced), so its enemies fall to a few blows.
    /// </summary>
    public const float WaveHealth = 0.25f;

    /// <summary>Once awake an enemy sees the whole yard.</summary>
    public const float WaveSight = 40f;

    public static DungeonModeController Build(Engine engine, int enemies = WaveSize)
    {
        var wall = engine.CreateObject(WallName);
        wall.Transform.Position = new Vector3(0, CastleCourtyard.GateHeight / 2, CastleCourtyard.HalfYard);
        var r = wall.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.SharedMaterial = new Material(new Color(0.45f, 0.3f, 0.17f), Surfaces.Get(Surface.Planks), name: "wall") { TextureScale = new Vector2(3, 3), Kind = MaterialKind.Wood };
        wall.Transform.LocalScale = new Vector3(CastleCourtyard.GateWidth, CastleCourtyard.GateHeight, 0.5f);
        wall.AddComponent<BoxCollider>();
        wall.Layer = WallLayer;
        // An enemy woken as the wall closes again would otherwise be shut out for good.
        engine.GetSystem<PhysicsWorld>().IgnoreLayerCollision(WallLayer, HeroTemplates.EnemyLayer);

        var waveObject = engine.CreateObject(WaveName);
        var waves = waveObject.AddComponent<DungeonModeController>();
        waves.blockinkWall = wall;
        for (int i = 0; i < enemies; i++)
        {
            // Three abreast right behind the wall, so each one woken is through before it closes; a big wave
            // queues in rows behind them.
            int row = i / 3, column = i % 3;
            var at = new Vector3((column - 1) * 1.4f, 0, CastleCourtyard.HalfYard + 1.4f + row * 1.6f);
            var enemy = engine.Instantiate(HeroTemplates.Guard(i % 6), at, new Vector3(0, 180, 0), waveObject.Transform);
            if (enemy.GetComponent<AIController>()?.sphereSensor?.sphereCollider is { } sight)
            {
                sight.Radius = WaveSight;
                sight.Enabled = false;
            }
            if (enemy.GetComponent<Character>() is { } c)
            {
                LevelContent.MakeFodder(c, WaveHealth);
                c.onDead.AddListener(waves.activateNextEnemy);
            }
        }
        return waves;
    }
}
