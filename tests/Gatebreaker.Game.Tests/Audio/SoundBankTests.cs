/*
 * Measures the clips that SoundBank builds and the sound manager that receives them. Two private
 * helpers reduce a clip to one number, overall loudness or rhythmic busyness, and the tests
 * compare those numbers between pieces instead of expecting exact samples. The class belongs to
 * the GameStatics collection because its last test creates the static SoundManager singleton,
 * which it has to clear again at its end.
 */
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Audio;

[Collection(GameStatics.Name)]
public class SoundBankTests
{
    /// <summary>
    /// Root mean square over the whole clip. An empty clip would divide zero by zero and give NaN,
    /// which fails the comparison that uses it.
    /// </summary>
    private static float Rms(AudioClip c)
    {
        double sum = 0;
        var samples = c.CopySamples();
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    // Share of 50 ms windows whose loudness jumps well above the one before: how busy the rhythm is.
    private static float Onsets(AudioClip c)
    {
        var samples = c.CopySamples();
        // At 44100 samples a second a window is 2205 samples; a remainder too short to fill a
        // window is dropped.
        int w = c.SampleRate / 20, n = samples.Length / w, onsets = 0;
        double prev = 0;
        for (int i = 0; i < n; i++)
        {
            double e = 0;
            for (int k = 0; k < w; k++) { float s = samples[i * w + k]; e += s * s; }
            // Energy is a sum of squares, so doubling it takes about 1.41 times the amplitude. The
            // floor is a mean square of 1e-4, an RMS of 0.01, and keeps near-silence from
            // counting. As prev starts at zero, a first window above the floor counts as an onset.
            if (e > prev * 2 && e > 1e-4 * w) onsets++;
            prev = e;
        }
        return onsets / (float)n;
    }

    public static TheoryData<string> MusicNames => new() { "menu", "level", "cutscene" };

    // The menu and the cut-scene loop within half a minute; the level plays over three minutes before it comes round.
    private static (float Min, float Max) LengthOf(string name) => name == "level" ? (180f, 240f) : (20f, 40f);

    /// <summary>
    /// Any name other than menu and level gives the cut-scene music, so a new entry in MusicNames
    /// needs its own arm or it tests the wrong clip.
    /// </summary>
    private static AudioClip Music(string name) => name switch
    {
        "menu" => SoundBank.MainMenuMusic,
        "level" => SoundBank.GamePlayMusic,
        _ => SoundBank.CutSceneMusic,
    };

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Each_music_loop_has_its_length_and_is_never_silent_for_long(string name)
    {
        var clip = Music(name);
        var (min, max) = LengthOf(name);
        Assert.InRange(clip.Length, min, max);
        var samples = clip.CopySamples();
        Assert.All(samples, s => Assert.InRange(s, -0.95f, 0.95f));
        // Whole seconds laid end to end, without an unfinished last one. A single sample at 0.01
        // or more clears its second.
        int w = clip.SampleRate, quietSeconds = 0;
        for (int i = 0; i + w <= samples.Length; i += w)
        {
            float peak = 0;
            for (int k = 0; k < w; k++) peak = MathF.Max(peak, MathF.Abs(samples[i + k]));
            if (peak < 0.01f) quietSeconds++;
        }
        Assert.Equal(0, quietSeconds);
    }

    [Fact]
    public void The_music_is_kept_in_16_bits_half_what_floats_take()
    {
        long bytes = 0, samples = 0;
        foreach (var clip in new[] { SoundBank.MainMenuMusic, SoundBank.GamePlayMusic, SoundBank.GamePlayFightMusic, SoundBank.CutSceneMusic })
        {
            Assert.True(clip.IsCompact, $"{clip.Name} is kept as floats");
            bytes += clip.StoredBytes;
            samples += clip.SampleCount;
        }
        // Two bytes a sample, summed over the four tracks.
        Assert.Equal(2 * samples, bytes);
    }

    [Fact]
    public void The_three_moods_differ_the_level_busiest_and_the_cut_scene_calmest()
    {
        float menu = Onsets(SoundBank.MainMenuMusic), level = Onsets(SoundBank.GamePlayMusic), cut = Onsets(SoundBank.CutSceneMusic);
        Assert.True(level > menu && menu > cut, $"onsets level {level}, menu {menu}, cut-scene {cut}");
        // The level's music is loudest in a fight, with its fight stem up: below that it leaves room for the fight to rise into.
        var fight = new AudioClip("level in a fight", SoundBank.GamePlayMusic.CopySamples().Zip(SoundBank.GamePlayFightMusic.CopySamples(), (a, b) => a + b).ToArray());
        // Zip stops at the shorter stem, so the mix covers the stretch where both have samples.
        Assert.True(Rms(SoundBank.CutSceneMusic) < Rms(fight), $"rms cut-scene {Rms(SoundBank.CutSceneMusic)}, level in a fight {Rms(fight)}, menu {Rms(SoundBank.MainMenuMusic)}");
    }

    [Fact]
    public void The_effects_are_short_audible_and_distinct()
    {
        AudioClip[] effects = [SoundBank.ButtonClick, SoundBank.LevelFailed, SoundBank.LevelComplete, SoundBank.ItemCollected, SoundBank.ItemDropped, SoundBank.TypedCharacter];
        foreach (var e in effects)
        {
            Assert.InRange(e.Length, 0.02f, 4f);
            Assert.True(e.Samples.Max(MathF.Abs) > 0.1f, $"{e.Name} is too quiet");
        }
        // Distinct is judged by clip name, not by sound.
        Assert.Equal(effects.Length, effects.Select(e => e.Name).Distinct().Count());
        Assert.True(SoundBank.TypedCharacter.Length < 0.1f); // a tick per character must not blur into the next
        Assert.True(SoundBank.LevelComplete.Length > 1f && SoundBank.LevelFailed.Length > 1f);
    }

    [Fact]
    public void The_built_sound_manager_has_every_clip_and_a_looping_music_source()
    {
        var engine = new Platform.Engine();
        SoundManager m = null!;
        engine.Build(() => m = SoundBank.AddSoundManager(engine));
        Assert.True(m.musicAudioSource!.Loop);
        Assert.False(m.soundAudioSource!.Loop);
        Assert.Same(SoundBank.CutSceneMusic, m.cutSceneMusic);
        Assert.NotNull(m.typingSound);
        // The singleton would outlive this engine, and a later test in the same process could meet
        // this manager as the instance.
        SoundManager.ResetSingleton();
    }
}
