/*
 * Checks what a level sounds like where the player stands: its ambience bed, echo, flames and
 * ground surfaces, and the loops these are played from. Level sets the static level choice, opens
 * the scene in a fresh engine and returns the LevelAmbience found there, which the tests read
 * together with the audio system's Ground. The loop tests need no engine and measure the samples
 * of the PlaceSounds clips.
 */
using System.Numerics;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Audio;

/// <summary>
/// Level writes static fields of GameContants, so these tests must not run beside others that use
/// them; sharing a collection keeps them in sequence.
/// </summary>
[Collection(GameStatics.Name)]
public class PlaceSoundTests
{
    private static (Engine Engine, LevelAmbience Ambience) Level(int index, bool dungeon = false)
    {
        var (engine, host) = Launch.NewProcess();
        // Both statics must be set before the scene opens: the same scene is opened for every
        // index, and they are all that tells the levels apart.
        GameContants.currentLevel = index;
        GameContants.isDungeonMode = dungeon;
        GameScenes.Register(engine);
        engine.Scenes.OpenNow((int)GameContants.SceneNames.DungeonMode);
        host.Step(2);
        return (engine, engine.FindComponent<LevelAmbience>()!);
    }

    // Columns: level index, dungeon → the bed heard there, whether its walls echo, whether it has flames to hear.
    [Theory]
    [InlineData(0, false, "ambience-wind", false, true)]
    [InlineData(1, false, "ambience-wind", false, false)]   // the wall walk: no fire on the ramparts by day
    [InlineData(3, false, "ambience-hall", true, true)]
    [InlineData(4, false, "ambience-night", false, true)]
    [InlineData(8, false, "ambience-hall", true, true)]
    [InlineData(9, false, "ambience-hall", true, true)]
    [InlineData(0, true, "ambience-wind", false, true)]
    public void Each_level_has_its_sound_of_place(int index, bool dungeon, string bed, bool echo, bool fire)
    {
        var (engine, ambience) = Level(index, dungeon);
        Assert.NotNull(ambience);
        Assert.True(ambience.Bed!.IsPlaying && ambience.Bed.Loop);
        Assert.Equal(bed, ambience.Bed.Clip!.Name);
        Assert.True(engine.GetSystem<AudioSystem>().EffectiveVolume(ambience.Bed) > 0.5f);
        var ground = engine.GetSystem<AudioSystem>().Ground!;
        // An echo needs both a delay and a volume; either one at zero counts as none.
        Assert.Equal(echo, ground.echoDelay > 0 && ground.echoVolume > 0);
        // Where no fire is expected, having no flames is enough: the && then never looks at
        // FireSource.
        Assert.Equal(fire, ambience.flames.Length > 0 && ambience.FireSource!.IsPlaying);
        if (fire)
        {
            // Loud at a flame, silent far from every one.
            Assert.Equal(ambience.fireVolume, ambience.FireVolumeAt(ambience.flames[0]), 3);
            // 500 units up is far from the flames of any level tested.
            Assert.Equal(0f, ambience.FireVolumeAt(new Vector3(0, 500, 0)));
        }
    }

    [Theory]
    [InlineData(0f, 0.02f, 0f, StepSurface.Stone)]        // the courtyard's cobbles
    [InlineData(-30f, 0f, -30f, StepSurface.Grass)]       // the meadow outside the walls
    public void The_castle_gate_is_paved_inside_and_grass_outside(float x, float y, float z, StepSurface expected)
    {
        var (engine, _) = Level(0);
        Assert.Equal(expected, engine.GetSystem<AudioSystem>().Ground!.SurfaceAt(new Vector3(x, y, z)));
    }

    public static TheoryData<string> Beds => new() { "wind", "night", "hall", "fire" };

    /// <summary>
    /// Any name not listed falls through to the fire, so a new entry in Beds needs its own arm here
    /// or the fire is measured twice.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "wind" => PlaceSounds.WindOnTheWalls,
        "night" => PlaceSounds.NightYard,
        "hall" => PlaceSounds.HallHush,
        _ => PlaceSounds.Fire,
    };

    [Theory]
    [MemberData(nameof(Beds))]
    public void Place_loops_are_seamless_centred_and_never_clip(string name)
    {
        var s = Clip(name).CopySamples();
        Assert.True(AudioLevels.PeakDb(s) <= AudioLevels.ToDb(0.9) + 0.01f);
        Assert.True(Math.Abs(AudioLevels.Mean(s)) < 1e-4, $"mean {AudioLevels.Mean(s)}");
        // The seam is no bigger a step than the loop takes anywhere else.
        float biggest = 0;
        for (int i = 1; i < s.Length; i++) biggest = MathF.Max(biggest, MathF.Abs(s[i] - s[i - 1]));
        // In a loop s[0] follows s[^1], so that step is held to the largest one between neighbours
        // inside the clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggest, $"seam {MathF.Abs(s[0] - s[^1])}, biggest step {biggest}");
        // Keeps a silent clip, which would pass all the checks above, from getting through.
        Assert.True(AudioLevels.LoudnessDb(s, Synth.SampleRate) > -45f);
    }
}
