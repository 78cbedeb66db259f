/*
 * Renders clips through Synth and checks their raw samples: length, loudness, clean ends, pitch
 * and repeatability. The Clips table holds factories rather than finished clips, so synthesis runs
 * inside each test case, and two theories share its rows. The remaining tests build their own
 * clips or feed in note names and patterns, good and bad. Nothing is played; the checks rest on
 * sample values, clip lengths and error messages.
 */
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Tests.Content;

public class SynthTests
{
    /// <summary>
    /// The melody has sixteen steps, the bar line not counted, while bass and drums have eight and
    /// so play twice. At 120 bpm a beat is 0.5 s and a sixteenth 0.125 s, so the loop is 16 × 0.125
    /// = 2 s, the length the Clips table expects.
    /// </summary>
    private static readonly MusicPattern Groove = new()
    {
        Bpm = 120,
        Melody = "C5 - E5 . G5 - E5 . | A5 - G5 - E5 - D5 .",
        Bass = "C3 - - - G2 - - -",
        Drums = "kh . h . sh . h .",
    };

    /// <summary>
    /// In the jingle, four half beats, a one-beat rest and a three-beat chord make six beats of 60
    /// / 150 = 0.4 s. A new one-shot row must also pass the silent-ends test, which skips a row by
    /// the name "loop".
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, float> Clips => new()
    {
        // name, how it is made, expected length in seconds (held part plus the envelope's release)
        { "tone", () => Synth.Tone("tone", 440, 0.5f, Waveform.Sine, Envelope.Organ), 0.5f + Envelope.Organ.Release },
        { "square slide", () => Synth.Tone("zap", 880, 0.2f, Waveform.Square, Envelope.Pluck, slideTo: 220), 0.2f + Envelope.Pluck.Release },
        { "saw", () => Synth.Tone("saw", 110, 0.3f, Waveform.Saw), 0.3f + Envelope.Organ.Release },
        { "chord", () => Synth.Chord("chord", "C4+E4+G4+C5", 1f, Waveform.Triangle), 1f + Envelope.Organ.Release },
        { "click", () => Synth.Click("click"), 0.045f },
        { "noise", () => Synth.Noise("noise", 0.3f, brightness: 0.9f), 0.35f },
        // Six beats at 150 bpm, plus the pluck's release after the last note.
        { "jingle", () => Synth.Jingle("win", "C5:1/2 E5:1/2 G5:1/2 C6:1/2 . G5+C6:3", 150), 6 * 0.4f + Envelope.Pluck.Release },
        // Sixteen sixteenth-steps at 120 bpm: exactly two seconds, nothing more.
        { "loop", () => Synth.Loop("groove", Groove), 2f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_have_the_right_length_stay_within_range_and_are_not_silent(string _, Func<AudioClip> make, float seconds)
    {
        var clip = make();
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, seconds - 0.001f, seconds + 0.001f);
        var samples = clip.CopySamples();
        float peak = samples.Max(MathF.Abs);
        // The lower bound rules out a silent clip, the upper one a clip that exceeds full scale.
        Assert.InRange(peak, 0.05f, 1f);
        // Max passes over NaN when other numbers are present, so the peak check alone would not
        // reveal one.
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void One_shot_clips_start_and_end_in_silence(string name, Func<AudioClip> make, float _)
    {
        // A loop has no release to fade it out; its seam is checked by the joining test instead.
        if (name == "loop") return;
        var s = make().Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"first sample {s[0]}");
        Assert.Equal(0f, s[^1]);
        // The last 2 ms fall smoothly: no sample there jumps by more than a small step from its neighbour.
        int tail = Synth.SampleRate / 500;
        // The first comparison reaches one sample back before the tail, so the step into the last
        // 2 ms is covered too.
        for (int i = s.Length - tail; i < s.Length; i++) Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.05f, $"jump at {i}");
    }

    [Fact]
    public void A_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var s = Synth.Loop("groove", Groove).CopySamples();
        // The seam is measured against the clip's own largest step, because drum hits and note
        // starts make big steps of their own and a fixed limit would depend on the pattern.
        float biggestStep = 0;
        for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep + 1e-6f);
    }

    [Fact]
    public void A_sine_tone_has_its_pitch()
    {
        var s = Synth.Tone("a", 440, 1f, Waveform.Sine, new Envelope(0.01f, 0, 1, 0.01f)).Samples;
        int crossings = 0;
        // Each cycle counts once, at its rise from below zero. A sine that starts at zero has no
        // negative sample before its first rise, so 440 cycles can give 439 crossings, hence a
        // range rather than one number. Stopping at SampleRate keeps the release out of the count.
        for (int i = 1; i < Synth.SampleRate; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        Assert.InRange(crossings, 438, 441);
    }

    /// <summary>
    /// Equal temperament from A4 = 440 Hz: C4 lies nine semitones lower, 440 × 2^(-9/12) = 261.626.
    /// Lower-case letters, sharps and flats are accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#4", 277.183f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("e2", 82.407f)]
    public void Note_names_give_their_frequencies(string note, float hz) => Assert.Equal(hz, Synth.Frequency(note), 2);

    /// <summary>
    /// Refusal means a false return, not an exception. H is not a note letter here, a name without
    /// an octave is incomplete, and a two-digit octave is not read.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("A10")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string note) => Assert.False(Synth.TryFrequency(note, out _));

    [Fact]
    public void A_bad_token_in_a_pattern_names_itself_and_its_track()
    {
        var e = Assert.Throws<FormatException>(() => Synth.Loop("menu", new MusicPattern { Melody = "C5 X9 E5", Drums = "k" }));
        // The message has to lead an author to the mistake, so it must carry the token, the track
        // and the clip name.
        Assert.Contains("'X9'", e.Message);
        Assert.Contains("melody", e.Message);
        Assert.Contains("menu", e.Message);
        Assert.Throws<FormatException>(() => Synth.Loop("menu", new MusicPattern { Drums = "k x" }));
        Assert.Throws<FormatException>(() => Synth.Jingle("j", "C5:zero"));
    }

    [Fact]
    public void Shorter_tracks_repeat_under_the_longest()
    {
        // One kick pattern of four steps under an eight-step melody: both halves start with a kick.
        var clip = Synth.Loop("l", new MusicPattern { Bpm = 120, Melody = ". . . . . . . .", Drums = "k . . ." });
        var samples = clip.CopySamples();
        int half = samples.Length / 2;
        // The melody is all rests, so sound just after the midpoint can come only from the drum
        // track starting over.
        Assert.True(samples.Skip(half).Take(2000).Max(MathF.Abs) > 0.1f);
        Assert.Equal(1f, clip.Length, 3);
    }

    /// <summary>
    /// The samples must match exactly, so noise has to draw its randomness from the seed and not
    /// from shared state.
    /// </summary>
    [Fact]
    public void The_same_call_makes_the_same_clip()
        => Assert.Equal(Synth.Noise("n", 0.2f, seed: 5).Samples, Synth.Noise("n", 0.2f, seed: 5).Samples);
}
