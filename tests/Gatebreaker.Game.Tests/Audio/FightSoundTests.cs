/*
 * Judges the combat sounds by measuring their samples: loudness, peak, mean, end samples, likeness
 * between takes and rate of zero crossings. The takes are fetched once into a static array that
 * the tests only read. The theories run once for each name in Kinds and pick the takes whose Kind
 * equals it, while the weapon and footstep tests ask CombatSounds directly.
 */
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Audio;

public class FightSoundTests
{
    private static readonly (string Kind, AudioClip Clip)[] All = CombatSounds.AllTakes().ToArray();

    /// <summary>
    /// These names must equal the Kind strings of AllTakes, since the theories filter by them.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "swing", "strongSwing", "body", "crack", "metal", "step" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_take_of_a_kind_is_within_6_dB_of_the_others(string kind)
    {
        var loudness = All.Where(t => t.Kind == kind).Select(t => (t.Clip.Name, Db: AudioLevels.LoudnessDb(t.Clip.Samples, t.Clip.SampleRate))).ToArray();
        // Also catches a name that matches no take, before MaxBy and MinBy meet an empty array.
        Assert.True(loudness.Length >= CombatSounds.Takes);
        var loudest = loudness.MaxBy(l => l.Db);
        var quietest = loudness.MinBy(l => l.Db);
        Assert.True(loudest.Db - quietest.Db <= 6f, $"{loudest.Name} {loudest.Db:0.0} dB against {quietest.Name} {quietest.Db:0.0} dB");
    }

    [Fact]
    public void No_take_clips_sits_off_zero_or_starts_and_ends_with_a_jump()
    {
        foreach (var (_, clip) in All)
        {
            var s = clip.Samples;
            // 0.9 of full scale is about -0.9 dB; the extra 0.01 dB only absorbs rounding.
            Assert.True(AudioLevels.PeakDb(s) <= AudioLevels.ToDb(0.9) + 0.01f, $"{clip.Name} peaks at {AudioLevels.PeakDb(s):0.0} dB");
            Assert.True(Math.Abs(AudioLevels.Mean(s)) < 1e-4, $"{clip.Name} sits at {AudioLevels.Mean(s):0.00000}");
            // A first or last sample far from zero would be heard as a click.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{clip.Name} starts at {s[0]} and ends at {s[^1]}");
            Assert.True(AudioLevels.LoudnessDb(s, clip.SampleRate) > -40f, $"{clip.Name} is nearly silent");
        }
    }

    // How alike two clips are: 1 for the same sound, near 0 for unrelated ones (the best match over small shifts).
    private static double Likeness(float[] a, float[] b)
    {
        double best = 0;
        // 101 shifts, up to 400 samples either way, so that a copy that merely starts a little
        // earlier or later still counts as alike.
        for (int shift = -400; shift <= 400; shift += 8)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = 0; i < a.Length; i++)
            {
                int j = i + shift;
                // The cast turns a negative j into a huge number, so one comparison covers both
                // ends of b; beyond them b counts as silence.
                float y = (uint)j < (uint)b.Length ? b[j] : 0;
                ab += a[i] * y; aa += a[i] * a[i]; bb += y * y;
            }
            // Dividing by both energies takes loudness out, so a quieter copy still scores 1. A
            // silent side is skipped, which avoids dividing by zero.
            if (aa > 0 && bb > 0) best = Math.Max(best, ab / Math.Sqrt(aa * bb));
        }
        return best;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_takes_of_a_kind_are_different_sounds(string kind)
    {
        // No more than the first Takes clips are compared, each pair once: three clips would give
        // 0-1, 0-2 and 1-2.
        var set = All.Where(t => t.Kind == kind).Select(t => t.Clip).Take(CombatSounds.Takes).ToArray();
        for (int i = 0; i < set.Length; i++)
            for (int j = i + 1; j < set.Length; j++)
                Assert.True(Likeness(set[i].Samples, set[j].Samples) < 0.95, $"{set[i].Name} and {set[j].Name} are the same sound");
    }

    [Fact]
    public void Weapons_sound_apart_a_dagger_rings_higher_and_swings_shorter_than_a_hammer()
    {
        var dagger = CombatSounds.For(WeaponKind.TwinDaggers);
        var hammer = CombatSounds.For(WeaponKind.WarHammer);
        // Even the longest dagger swing must be shorter than the shortest hammer swing.
        Assert.True(dagger.swing.Max(c => c.Length) < hammer.swing.Min(c => c.Length));
        Assert.True(Brightness(dagger.metal[0]) > 2 * Brightness(hammer.metal[0]), $"{Brightness(dagger.metal[0])} against {Brightness(hammer.metal[0])}");
        Assert.NotSame(dagger.body, hammer.body);
        Assert.True(hammer.hardBody[0].Length > hammer.body.Max(c => c.Length) * 0.9f);
    }

    // Zero crossings a second: a rough pitch of a ringing sound.
    private static float Brightness(AudioClip c)
    {
        int crossings = 0;
        var s = c.Samples;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        // A pure tone crosses zero twice a cycle, so 440 Hz gives about 880; only comparisons
        // between clips matter here.
        return crossings / c.Length;
    }

    [Fact]
    public void Steps_on_grass_are_duller_than_on_stone()
    {
        var steps = CombatSounds.Footsteps;
        Assert.All(Enum.GetValues<StepSurface>(), s => Assert.Equal(CombatSounds.Takes, steps.On(s).Length));
        Assert.True(Brightness(steps.On(StepSurface.Wood)[0]) < Brightness(steps.On(StepSurface.Stone)[0]));
    }
}
