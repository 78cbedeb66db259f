using System.Text;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>
/// The level's music, written out by code: 112 bars at 140 bpm in A minor (192 s, so nothing comes round again
/// within three minutes), in fourteen sections of eight bars. Each section takes two of eight chord progressions
/// and a melody of its own, drawn from a seed: on the strong steps the chord's tones, between them steps through
/// the scale, its rhythm one of a handful of figures per bar, its register moving between sections. Two layers
/// share the bars and chords: <see cref="Calm"/>, the melody over its chords struck low and a light beat, and
/// <see cref="Fight"/>, the stem that rises over it when a fight starts (a driving beat with fills, a pulsing low
/// bass and stabs on the off-beats). Played together from the same moment they stay in step; their peaks (0.55
/// and 0.4) leave the two together within the headroom.
/// </summary>
public static class LevelMusic
{
    public const float Bpm = 140;
    public const int Bars = 112, BarsPerSection = 8, StepsPerBar = 16;

    /// <summary>Seconds per bar (16 sixteenth steps).</summary>
    public const float BarSeconds = 4 * 60f / Bpm;

    // Chords by root (MIDI) and tones (semitones above the root).
    private readonly record struct Chord(int Root, int[] Tones);
    private static readonly Chord Am = new(57, [0, 3, 7]), F = new(53, [0, 4, 7]), C = new(48, [0, 4, 7]), G = new(55, [0, 4, 7]),
        Dm = new(50, [0, 3, 7]), E = new(52, [0, 4, 7]), Em = new(52, [0, 3, 7]);

    private static readonly Chord[][] Progressions =
    [
        [Am, F, C, G], [Am, G, F, E], [Dm, Am, E, Am], [F, G, Am, Am],
        [Am, Dm, G, C], [F, E, Am, G], [Am, Em, F, G], [Dm, G, C, E],
    ];

    // Which two progressions each section plays.
    private static readonly (int, int)[] Plan =
    [
        (0, 1), (0, 2), (4, 1), (3, 5), (6, 7), (0, 1), (2, 5),
        (4, 7), (6, 1), (3, 2), (0, 5), (7, 1), (4, 6), (3, 1),
    ];

    // Melody rhythms for one bar: x starts a note, - holds it, . rests.
    private static readonly string[] Figures =
    [
        "x-x-x-x-x---x-x-", "x---x-x-x---x---", "x-xxx-x-x-xxx---", "x---x---x-x-x-x-",
        "x-x---x-x-x---x-", "x--x--x-x--x--x-", "x---------x-x-x-", "x-x-x-x-x-x-x---",
        "x-.-x-.-x-x-x-.-", "xx-x-xx-x---x-x-",
    ];

    // A natural minor, with the raised seventh over E.
    private static readonly int[] Scale = [0, 2, 3, 5, 7, 8, 10];

    private static Chord[] ChordsByBar()
    {
        var chords = new Chord[Bars];
        for (int s = 0; s < Bars / BarsPerSection; s++)
        {
            var (a, b) = Plan[s % Plan.Length];
            for (int k = 0; k < 4; k++)
            {
                chords[s * 8 + k] = Progressions[a][k];
                chords[s * 8 + 4 + k] = Progressions[b][k];
            }
        }
        return chords;
    }

    public static MusicPattern Calm()
    {
        var chords = ChordsByBar();
        var melody = new StringBuilder();
        var bass = new StringBuilder();
        var drums = new StringBuilder();
        string[] beats = ["k . h . s . h . k . h . s . h .", "k . . h s . . h k . k h s . . h", "k . h h s . h . k h . h s . h h", "k . . . s . . . k . . . s . h ."];
        for (int s = 0; s < Bars / BarsPerSection; s++)
        {
            var rng = new Foley.Rng(9000 + 37 * s);
            // Register: most sections sing round A4, some an octave up or a fifth down.
            int centre = (s % 5) switch { 2 => 81, 4 => 64, _ => 72 };
            int degree = 0;
            for (int bar = s * 8; bar < s * 8 + 8; bar++)
            {
                var chord = chords[bar];
                string figure = Figures[(int)(rng.Next() * Figures.Length) % Figures.Length];
                for (int step = 0; step < StepsPerBar; step++)
                {
                    char c = figure[step];
                    if (c == '-') { melody.Append("- "); continue; }
                    if (c == '.') { melody.Append(". "); continue; }
                    int note;
                    if (step % 4 == 0)
                    {
                        // Strong step: the chord tone nearest to where the line is.
                        int want = centre + degree;
                        note = Nearest(chord, want);
                        degree = note - centre;
                    }
                    else
                    {
                        int move = (int)MathF.Round(rng.Noise() * 2.4f);
                        note = StepScale(centre + degree, move == 0 ? 1 : move, chord);
                        degree = note - centre;
                    }
                    degree = Math.Clamp(degree, -7, 9);
                    melody.Append(Name(note)).Append(' ');
                }
                melody.Append("| ");
                // Under it the chord itself, low, struck on each beat in even sections and in a 3-3-2 push in odd ones.
                string t = $"{Name(chord.Root - 12)}+{Name(chord.Root - 12 + chord.Tones[1])}+{Name(chord.Root - 12 + 7)}";
                bass.Append(s % 2 == 0 ? $"{t} - - - {t} - - - {t} - - - {t} - - . | " : $"{t} - - {t} - - {t} - {t} - - {t} - - {t} . | ");
                drums.Append(beats[(s + (bar % 8 == 7 ? 1 : 0)) % beats.Length]).Append(" | ");
            }
        }
        return new MusicPattern
        {
            Bpm = Bpm,
            Melody = melody.ToString(),
            Bass = bass.ToString(),
            Drums = drums.ToString(),
            MelodyWave = Waveform.Saw,
            BassWave = Waveform.Triangle,
            BassEnvelope = new Envelope(0.02f, 0.3f, 0.75f, 0.2f),
            MelodyVolume = 0.3f,
            BassVolume = 0.45f,
            DrumVolume = 0.4f,
            Peak = 0.55f,
        };
    }

    public static MusicPattern Fight()
    {
        var chords = ChordsByBar();
        var stabs = new StringBuilder();
        var bass = new StringBuilder();
        var drums = new StringBuilder();
        string[] beats = ["k . h k s . h . k k h . s . h h", "k . h . s . h k k . h k s . h h", "k h k h s h k h k h k h s h s h"];
        const string fill = "k . s . s . s s k s s s s s s s";
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = chords[bar];
            int section = bar / BarsPerSection;
            string power = $"{Name(chord.Root)}+{Name(chord.Root + 7)}";
            // Stabs on the off-beats, their pattern turning with the section.
            stabs.Append(section % 2 == 0 ? $". . {power} . . . {power} . . . {power} . . . {power} - | " : $". . . . {power} - . . . . {power} . {power} - . . | ");
            int root = chord.Root - 24;
            for (int e = 0; e < 16; e++) bass.Append(e % 2 == 0 || section % 3 == 0 ? Name(e == 14 ? root + 12 : root) : ".").Append(' ');
            bass.Append("| ");
            drums.Append(bar % 8 == 7 ? fill : beats[section % beats.Length]).Append(" | ");
        }
        return new MusicPattern
        {
            Bpm = Bpm,
            Melody = stabs.ToString(),
            Bass = bass.ToString(),
            Drums = drums.ToString(),
            MelodyWave = Waveform.Square,
            BassWave = Waveform.Square,
            MelodyEnvelope = new Envelope(0.004f, 0.12f, 0.3f, 0.08f),
            MelodyVolume = 0.22f,
            BassVolume = 0.3f,
            DrumVolume = 0.65f,
            Peak = 0.4f,
        };
    }

    private static int Nearest(Chord chord, int want)
    {
        int best = chord.Root, bestDistance = int.MaxValue;
        for (int octave = -2; octave <= 4; octave++)
            foreach (int t in chord.Tones)
            {
                int n = chord.Root + t + 12 * octave;
                int d = Math.Abs(n - want);
                if (d < bestDistance) { best = n; bestDistance = d; }
            }
        return best;
    }

    // Moves by whole scale steps from a note (snapped into the scale first); over E the G becomes G#.
    private static int StepScale(int from, int steps, Chord chord)
    {
        int n = from;
        int dir = Math.Sign(steps);
        for (int k = 0; k < Math.Abs(steps); k++)
        {
            do n += dir; while (!InScale(n, chord));
        }
        return n;
    }

    private static bool InScale(int midi, Chord chord)
    {
        int pc = ((midi - 57) % 12 + 12) % 12;   // from A
        if (chord.Root % 12 == 4 && chord.Tones[1] == 4) return pc is 0 or 2 or 3 or 5 or 7 or 8 or 11;
        return Array.IndexOf(Scale, pc) >= 0;
    }

    private static readonly string[] Names = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    private static string Name(int midi) => Names[midi % 12] + (midi / 12 - 1);
}
