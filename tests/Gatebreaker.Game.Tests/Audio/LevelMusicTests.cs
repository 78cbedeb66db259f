/*
 * Checks the level music and its fight stem, first as samples and then as played by a running
 * SoundManager. The repeat search turns a track into six bands of loudness over time and slides
 * that picture along itself to find the two windows most alike. The playback tests start a
 * headless engine through Manager, switch music or set inFight, step frames of 0.02 s and read the
 * stem's effective volume from the mixer. The last test puts a FightWatch in the scene and lets it
 * set inFight from combat hits.
 */
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;
using Xunit.Abstractions;

namespace Gatebreaker.Game.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with others
/// that carry the same collection name.
/// </summary>
[Collection(GameStatics.Name)]
public class LevelMusicTests(ITestOutputHelper output)
{
    private const int Hop = 1024;

    // Loudness (dB) in six octave bands, over frames of four hops, one frame a hop: a coarse picture of what
    // sounds when, which a repeat reproduces however the hops fall.
    private static float[][] Picture(float[] s, float seconds)
    {
        float[] centres = [100, 220, 450, 900, 1800, 3600];
        // Whole hops only; samples left over at the end are dropped.
        int blocks = (int)(Math.Min(s.Length, seconds * Synth.SampleRate) / Hop);
        var picture = new float[centres.Length][];
        for (int b = 0; b < centres.Length; b++)
        {
            // One filter takes a band's samples in order across all hops, so the loops below must
            // keep running forward through the track.
            var band = new Foley.Band(centres[b], 1.4f);
            var energy = new double[blocks];
            for (int k = 0; k < blocks; k++)
                for (int i = k * Hop; i < (k + 1) * Hop; i++) { float y = band.Run(s[i]); energy[k] += y * y; }
            // Frame k averages hops k to k + 3, so the last three hops start no frame of their
            // own.
            picture[b] = new float[blocks - 3];
            for (int k = 0; k + 3 < blocks; k++)
                picture[b][k] = MathF.Max(-90f, 10 * MathF.Log10((float)((energy[k] + energy[k + 1] + energy[k + 2] + energy[k + 3]) / (4 * Hop)) + 1e-12f));
        }
        return picture;
    }

    /// <summary>The two 10 s windows within the first <paramref name="within"/> seconds, at least half a second apart, that sound most alike: their RMS difference in dB.</summary>
    private static (float Db, float First, float Second) ClosestRepeat(float[] samples, float within = 180f, float window = 10f)
    {
        var p = Picture(samples, within);
        // All three are in hops. Without the smallest shift, a window would match itself moved by
        // a hop or two, and that would pass for a repeat.
        int n = p[0].Length, w = (int)(window * Synth.SampleRate / Hop), minShift = Synth.SampleRate / 2 / Hop;
        double best = double.MaxValue;
        int bestI = 0, bestShift = 0;
        // Reused for every shift; only the first count entries belong to the current one.
        var d = new double[n];
        for (int shift = minShift; shift + w <= n; shift++)
        {
            int count = n - shift;
            for (int i = 0; i < count; i++)
            {
                double sum = 0;
                for (int b = 0; b < p.Length; b++) { double x = p[b][i] - p[b][i + shift]; sum += x * x; }
                // The squared dB difference between frame i and the frame a shift later, averaged
                // over the bands.
                d[i] = sum / p.Length;
            }
            double run = 0;
            for (int i = 0; i < count; i++)
            {
                // A running sum: each step adds the newest frame and drops the one that left the
                // window, so a shift costs one pass however long the window is.
                run += d[i];
                if (i >= w) run -= d[i - w];
                // The sum is a full window only from i = w - 1 on. With w = 3 the first is
                // complete at i = 2 and starts at 0.
                if (i >= w - 1 && run / w < best) { best = run / w; bestI = i - w + 1; bestShift = shift; }
            }
        }
        float hop = Hop / (float)Synth.SampleRate;
        return ((float)Math.Sqrt(best), bestI * hop, (bestI + bestShift) * hop);
    }

    [Fact]
    public void The_level_music_does_not_repeat_within_three_minutes()
    {
        var calm = SoundBank.GamePlayMusic;
        // A shorter track would leave the search less than the three minutes it is meant to cover.
        Assert.True(calm.Length >= 180f, $"{calm.Length} s");
        var (db, first, second) = ClosestRepeat(calm.CopySamples());
        output.WriteLine($"closest windows: {db:0.00} dB apart, at {first:0.0} s and {second:0.0} s");

        // The check itself: a 28.8 s loop played on for three minutes repeats, and is found.
        var looped = new float[(int)(180.5f * Synth.SampleRate)];
        var menu = SoundBank.MainMenuMusic.CopySamples();
        for (int i = 0; i < looped.Length; i++) looped[i] = menu[i % menu.Length];
        var (loopDb, _, _) = ClosestRepeat(looped);
        output.WriteLine($"a looped menu track: {loopDb:0.00} dB apart");
        // A true repeat must come out under 1 dB, well below the 1.5 dB asked of the level music;
        // otherwise passing that limit would prove nothing.
        Assert.True(loopDb < 1f, $"the check misses a plain loop: {loopDb} dB");
        Assert.True(db > 1.5f, $"windows at {first:0.0} s and {second:0.0} s are only {db:0.00} dB apart");
    }

    [Fact]
    public void The_fight_stem_runs_with_the_level_music_and_together_they_do_not_clip()
    {
        var calm = SoundBank.GamePlayMusic.CopySamples();
        var fight = SoundBank.GamePlayFightMusic.CopySamples();
        Assert.Equal(calm.Length, fight.Length);
        float peak = 0;
        // Summed sample by sample, because the two tracks' own peaks need not fall at the same
        // moment and cannot tell how high the mix goes.
        for (int i = 0; i < calm.Length; i++) peak = MathF.Max(peak, MathF.Abs(calm[i] + fight[i]));
        output.WriteLine($"peaks: calm {AudioLevels.PeakDb(calm):0.0} dB, fight {AudioLevels.PeakDb(fight):0.0} dB, both {AudioLevels.ToDb(peak):0.0} dB");
        Assert.True(peak <= 0.95f, $"calm and fight together peak at {peak}");
        Assert.True(Math.Abs(AudioLevels.Mean(calm)) < 1e-3 && Math.Abs(AudioLevels.Mean(fight)) < 1e-3);
        // The stem is what rises: it adds at least as much again to the music's loudness.
        Assert.True(AudioLevels.Rms(fight) > 0.7 * AudioLevels.Rms(calm), $"fight {AudioLevels.Rms(fight)}, calm {AudioLevels.Rms(calm)}");
    }

    private static (Engine, HeadlessHost, SoundManager, AudioSystem) Manager()
    {
        var (engine, host) = Launch.NewProcess();
        SoundManager m = null!;
        engine.Build(() => m = SoundBank.AddSoundManager(engine));
        // One frame for the new manager to start before a test calls it.
        host.Step(1, 0.02f);
        return (engine, host, m, engine.GetSystem<AudioSystem>());
    }

    [Fact]
    public void The_fight_stem_rises_while_the_level_fights_and_falls_after()
    {
        var (_, host, m, mixer) = Manager();
        var stem = m.fightAudioSource!;
        Assert.False(stem.IsPlaying);                  // the menu music has no stem
        m.PlayMusic(1);
        host.Step(10, 0.02f);
        Assert.True(stem.IsPlaying);
        Assert.Equal(m.musicAudioSource!.Time, stem.Time, 4);
        // Playing but silent: the stem starts with the track, so a fight only has to raise its
        // volume.
        Assert.Equal(0f, mixer.EffectiveVolume(stem));

        m.inFight = true;
        host.Step(25, 0.02f);                          // half a second: on the way up
        Assert.InRange(mixer.EffectiveVolume(stem), 0.2f, 0.5f);
        // 85 frames in all, 1.7 s, by which time the rise must be complete.
        host.Step(60, 0.02f);
        Assert.Equal(1f, mixer.EffectiveVolume(stem));

        m.inFight = false;
        host.Step(100, 0.02f);                         // two seconds of the four it takes to fall
        Assert.InRange(mixer.EffectiveVolume(stem), 0.4f, 0.6f);
        // 210 frames make 4.2 s, just past the four-second fall.
        host.Step(110, 0.02f);
        Assert.Equal(0f, mixer.EffectiveVolume(stem));
        Assert.True(stem.IsPlaying);                   // silent, still in step for the next fight
    }

    // Columns: what happens while the fight is on → the stem's volume as the device plays it, whether it still plays.
    [Theory]
    [InlineData("jingle", 0f, true)]
    [InlineData("music off", 0f, true)]
    [InlineData("menu music", 0f, false)]
    [InlineData("cut-scene", 0f, false)]
    [InlineData("restart", 1f, true)]
    public void The_fight_stem_keeps_the_musics_switches(string what, float volume, bool playing)
    {
        var (_, host, m, mixer) = Manager();
        m.PlayMusic(1);
        m.inFight = true;
        // Two seconds bring the stem to full volume, so a 0 below can only come from the case
        // itself.
        host.Step(100, 0.02f);
        switch (what)
        {
            case "jingle": m.PlaySound(2); break;
            case "music off": m.ToggleMusicVolum(); break;
            case "menu music": m.PlayMusic(0); break;
            case "cut-scene": m.PlayMusic(2); break;
            case "restart": m.PlayMusic(7); break;
        }
        // In 0.06 s the four-second fall would take off under 2%, so an expected 0 means the stem
        // was cut at once, not faded.
        host.Step(3, 0.02f);
        var stem = m.fightAudioSource!;
        Assert.Equal(playing, stem.IsPlaying);
        // A stopped stem counts as 0 without asking the mixer.
        Assert.Equal(volume, stem.IsPlaying ? mixer.EffectiveVolume(stem) : 0f);
        if (playing) Assert.Equal(m.musicAudioSource!.Time, stem.Time, 4);   // in step with the track
    }

    [Fact]
    public void A_blow_starts_the_fight_and_the_fight_ends_a_while_after_the_last()
    {
        var (engine, host, m, _) = Manager();
        FightWatch watch = null!;
        engine.Build(() => watch = engine.CreateObject("Level").AddComponent<FightWatch>());
        host.Step(5, 0.02f);
        Assert.False(m.inFight);
        // Raises the hit event directly, so no fighters are needed.
        engine.GetSystem<CombatSystem>().onHit.Invoke(default);
        host.Step(1, 0.02f);
        Assert.True(m.inFight);
        // Stops about ten frames short of the hold time; the 20 frames after that carry it past
        // the end.
        host.Step((int)(watch.holdSeconds / 0.02f) - 10, 0.02f);
        Assert.True(m.inFight);
        host.Step(20, 0.02f);
        Assert.False(m.inFight);
    }
}
