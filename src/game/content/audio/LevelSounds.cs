using System.Numerics;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>What a level's air sounds like.</summary>
public enum LevelBed { Wind, Night, Hall }

/// <summary>A level's sound of place: its bed, and the echo its walls give back (none in the open).</summary>
public readonly record struct LevelSoundPlan(LevelBed Bed, float EchoDelay = 0, float EchoVolume = 0);

/// <summary>
/// Each level's sound of place, and the ground its fighters' feet hear, taken from its blocks: the top of every
/// box and pillar is a patch of its surface (grass is grass, planks are wood, the rest stone), and every glowing
/// or flame-coloured block is a flame whose fire can be heard near it.
/// </summary>
public static class LevelSounds
{
    /// <summary>The plan of a campaign level by index; the dungeon is fought in the open yard.</summary>
    public static LevelSoundPlan For(int index, bool dungeon) => dungeon ? new(LevelBed.Wind) : index switch
    {
        3 => new(LevelBed.Hall, 0.11f, 0.3f),     // the archive's hall of records
        4 or 6 => new(LevelBed.Night),           // the siege and the prison yard, at night
        7 => new(LevelBed.Hall, 0.09f, 0.28f),    // the library
        8 => new(LevelBed.Hall, 0.13f, 0.32f),    // the captain's hall
        9 => new(LevelBed.Hall, 0.16f, 0.35f),    // the throne room, the largest
        _ => new(LevelBed.Wind),
    };

    public static AudioClip BedClip(LevelBed bed) => bed switch
    {
        LevelBed.Night => PlaceSounds.NightYard,
        LevelBed.Hall => PlaceSounds.HallHush,
        _ => PlaceSounds.WindOnTheWalls,
    };

    public static StepSurface StepOn(Surface s) => s switch
    {
        Surface.Grass => StepSurface.Grass,
        Surface.Planks => StepSurface.Wood,
        _ => StepSurface.Stone,
    };

    /// <summary>Puts the ground and the ambience on the level object, from its blocks. Call it while the scene is built.</summary>
    public static LevelAmbience Add(GameObject level, IReadOnlyList<Block> blocks, LevelSoundPlan plan)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(blocks);
        var ground = level.AddComponent<GroundSounds>();
        ground.echoDelay = plan.EchoDelay;
        ground.echoVolume = plan.EchoVolume;
        var flames = new List<Vector3>();
        foreach (var b in blocks)
        {
            if (b.Glow || b.Colour == CastleCourtyard.Flame) { flames.Add(b.Position); continue; }
            if (b.Shape is not (BlockShape.Box or BlockShape.Cylinder)) continue;
            ground.Add(new Vector2(b.Position.X, b.Position.Z), new Vector2(b.Size.X, b.Size.Z), b.Yaw, b.Position.Y + b.Size.Y / 2, StepOn(b.Surface));
        }
        var ambience = level.AddComponent<LevelAmbience>();
        ambience.bedClip = BedClip(plan.Bed);
        ambience.fireClip = PlaceSounds.Fire;
        ambience.flames = [.. flames];
        level.AddComponent<FightWatch>();
        return ambience;
    }
}
