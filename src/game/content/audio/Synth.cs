using System.Globalization;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Content.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Loudness over a note's life, in seconds: rise to full in <see cref="Attack"/>, fall to <see cref="Sustain"/>
/// (0..1) over <see cref="Decay"/>, hold while the note is held, then fade to silence over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked string or a bell: quick rise, falls away while held.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.25f, 0.25f, 0.12f);
    /// <summary>An organ: steady while held.</summary>
    public static readonly Envelope Organ = new(0.01f, 0.05f, 0.85f, 0.08f);
    /// <summary>A soft pad: slow swell, long tail.</summary>
    public static readonly Envelope Pad = new(0.25f, 0.3f, 0.7f, 0.5f);
    /// <summary>A hit: instant rise, short fall, no hold.</summary>
    public static readonly Envelope Hit = new(0.001f, 0.08f, 0f, 0.03f);

    /// <summary>Level at <paramref name="t"/> seconds after the start of a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0) return 0;
        float level = HeldLevel(MathF.Min(t, held));
        if (t <= held) return level;
        float r = t - held;
        return Release <= 0 ? 0 : MathF.Max(0, level * (1 - r / Release));
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        t -= Attack;
        if (t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Sustain;
    }
}

/// <summary>
/// A small synthesizer: tones, chords, clicks, noise bursts, jingles from note lists and music loops from step
/// patterns, all rendered into mono <see cref="AudioClip"/>s at 44.1 kHz. Every clip starts and ends at silence
/// (one-shot clips fade out over their last milliseconds; loops carry the tails of their last notes round to
/// their start, so they repeat without a seam). Peaks are kept within ±0.9. Noise is seeded, so the same call
/// always makes the same clip.
/// <para>Notes are written as a letter, an optional sharp (#) or flat (b) and an octave: "A4" is 440 Hz,
/// "C#5", "Bb3". A chord joins notes with '+': "C4+E4+G4".</para>
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;
    private const float Headroom = 0.9f;
    private const float EndFade = 0.008f;

    // ----- single sounds -----

    /// <summary>One note; with <paramref name="slideTo"/> its pitch glides there over the note (blips, zaps).</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 0.8f, float? slideTo = null)
    {
        var env = envelope ?? Envelope.Organ;
        var buf = new float[Samples(duration + env.Release)];
        AddNote(buf, 0, frequency, slideTo ?? frequency, duration, wave, env, volume);
        return Finish(name, buf, loop: false);
    }

    /// <summary>Several notes sounding together (frequencies in Hz).</summary>
    public static AudioClip Chord(string name, IReadOnlyList<float> frequencies, float duration, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float volume = 0.8f)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        if (frequencies.Count == 0) throw new ArgumentException("A chord needs at least one note.", nameof(frequencies));
        var env = envelope ?? Envelope.Organ;
        var buf = new float[Samples(duration + env.Release)];
        float each = volume / MathF.Sqrt(frequencies.Count);
        foreach (var f in frequencies) AddNote(buf, 0, f, f, duration, wave, env, each);
        return Finish(name, buf, loop: false);
    }

    /// <summary>A chord by note names: "C4+E4+G4".</summary>
    public static AudioClip Chord(string name, string notes, float duration, Waveform wave = Waveform.Triangle, Envelope? envelope = null, float volume = 0.8f)
        => Chord(name, ParseChord(notes), duration, wave, envelope, volume);

    /// <summary>A short tick for buttons: a bright blip over a breath of noise, about 40 ms.</summary>
    public static AudioClip Click(string name, float frequency = 1800f, float volume = 0.6f)
    {
        var buf = new float[Samples(0.045f)];
        AddNote(buf, 0, frequency, frequency * 0.6f, 0.004f, Waveform.Sine, new Envelope(0.001f, 0.02f, 0, 0.02f), volume);
        AddNoise(buf, 0, 0.02f, new Envelope(0.0005f, 0.012f, 0, 0.006f), volume * 0.25f, 0.7f, seed: 7);
        return Finish(name, buf, loop: false);
    }

    /// <summary>
    /// A burst of noise; <paramref name="brightness"/> 0..1 runs from a dull rumble to a bright hiss (the cut-off of a
    /// simple low-pass filter).
    /// </summary>
    public static AudioClip Noise(string name, float duration, Envelope? envelope = null, float volume = 0.6f, float brightness = 0.5f, int seed = 1)
    {
        var env = envelope ?? new Envelope(0.002f, duration * 0.5f, 0.3f, 0.05f);
        var buf = new float[Samples(duration + env.Release)];
        AddNoise(buf, 0, duration, env, volume, brightness, seed);
        return Finish(name, buf, loop: false);
    }

    // ----- tunes -----

    /// <summary>
    /// A short tune from a list of notes separated by spaces: each a note name or a chord ("C4+E4"), or "." for a
    /// rest, with an optional length in beats after a colon ("G5:2"; one beat by default).
    /// </summary>
    public static AudioClip Jingle(string name, string notes, float bpm = 120, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float volume = 0.7f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (!(bpm > 0)) throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "The tempo must be positive.");
        var env = envelope ?? Envelope.Pluck;
        float beat = 60f / bpm;
        var items = new List<(float[] Freqs, float Start, float Length)>();
        float t = 0;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float beats = 1;
            if (parts.Length > 2 || (parts.Length == 2 && !TryBeats(parts[1], out beats)))
                throw new FormatException($"'{token}' in jingle '{name}' is not NOTE or NOTE:BEATS.");
            float length = beats * beat;
            if (parts[0] != ".") items.Add((ParseChord(parts[0]), t, length));
            t += length;
        }
        var buf = new float[Samples(t + env.Release)];
        foreach (var (freqs, start, length) in items)
        {
            float each = volume / MathF.Sqrt(freqs.Length);
            // Notes are held for most of their length, so repeated notes stay distinct.
            foreach (var f in freqs) AddNote(buf, Samples(start), f, f, length * 0.85f, wave, env, each);
        }
        return Finish(name, buf, loop: false);
    }

    /// <summary>
    /// A music loop from a step pattern (see <see cref="MusicPattern"/>); it repeats seamlessly. The pattern is
    /// read (and refused) at once; the samples are rendered on first use or by <see cref="AudioClip.StartMaking"/>,
    /// and kept as 16-bit samples (<see cref="AudioClip.IsCompact"/>).
    /// </summary>
    public static AudioClip Loop(string name, MusicPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        var melody = ParseTrack(pattern.Melody, name, "melody");
        var bass = ParseTrack(pattern.Bass, name, "bass");
        var drums = ParseDrums(pattern.Drums, name);
        int steps = Math.Max(melody.Count, Math.Max(bass.Count, drums.Count));
        if (steps == 0) throw new ArgumentException($"Loop '{name}' has no steps.", nameof(pattern));
        float step = 60f / pattern.Bpm / pattern.StepsPerBeat;
        int length = Samples(steps * step);
        // Music runs minutes long: it is kept in 16 bits, half the memory of floats, and sounds the same.
        return new AudioClip(name, length, SampleRate, () => RenderLoop(name, pattern, melody, bass, drums, steps, step, length).Samples, compact: true);
    }

    private static AudioClip RenderLoop(string name, MusicPattern pattern, List<string?> melody, List<string?> bass, List<string> drums, int steps, float step, int length)
    {
        // Room for the tails of the last notes; folded back onto the start at the end.
        var buf = new float[length + Samples(2f)];

        RenderTrack(buf, melody, steps, step, pattern.MelodyWave, pattern.MelodyEnvelope, pattern.MelodyVolume);
        RenderTrack(buf, bass, steps, step, pattern.BassWave, pattern.BassEnvelope, pattern.BassVolume);
        for (int i = 0; i < steps; i++)
        {
            var hits = drums.Count == 0 ? "" : drums[i % drums.Count];
            int at = Samples(i * step);
            foreach (char c in hits)
            {
                switch (c)
                {
                    case 'k': Kick(buf, at, pattern.DrumVolume); break;
                    case 's': Snare(buf, at, pattern.DrumVolume, seed: 11 + i); break;
                    case 'h': Hat(buf, at, pattern.DrumVolume, seed: 101 + i); break;
                }
            }
        }

        var loop = new float[length];
        for (int i = 0; i < buf.Length; i++) loop[i % length] += buf[i];
        return Finish(name, loop, loop: true, pattern.Peak);
    }

    // ----- notes -----

    /// <summary>The frequency of a note name: "A4" is 440 Hz, "C4" middle C, "C#5", "Bb3".</summary>
    public static float Frequency(string note)
    {
        if (!TryFrequency(note, out float f)) throw new FormatException($"'{note}' is not a note; expected a letter A-G, an optional # or b, and an octave, like A4 or C#5.");
        return f;
    }

    public static bool TryFrequency(string note, out float frequency)
    {
        frequency = 0;
        if (string.IsNullOrWhiteSpace(note)) return false;
        var s = note.Trim();
        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (i < s.Length && s[i] == '#') { semitone++; i++; }
        else if (i < s.Length && s[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(s.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave) || octave is < 0 or > 9) return false;
        int midi = 12 * (octave + 1) + semitone;
        frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    // ----- rendering -----

    private static int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    private static void AddNote(float[] buf, int start, float f0, float f1, float held, Waveform wave, Envelope env, float volume)
    {
        if (!(f0 > 0) || !(f1 > 0)) throw new ArgumentOutOfRangeException(nameof(f0), "Frequencies must be positive.");
        int count = Samples(held + env.Release);
        double phase = 0;
        // Squares and saws carry harmonics up to the top of hearing; a gentle low-pass a few octaves above the
        // note takes the buzz off them.
        bool soften = wave is Waveform.Square or Waveform.Saw;
        float smooth = 0, smoother = 0;
        for (int n = 0; n < count && start + n < buf.Length; n++)
        {
            float t = n / (float)SampleRate;
            // The slide runs over the held part of the note; the tail keeps the last pitch.
            float k = held > 0 ? MathF.Min(1, t / held) : 1;
            float f = f0 * MathF.Pow(f1 / f0, k);
            float dt = f / SampleRate;
            float v = Oscillator(wave, phase, dt);
            if (soften)
            {
                float cutoff = MathF.Min(6000f, f * 8f);
                float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / SampleRate);
                smooth += a * (v - smooth);
                smoother += a * (smooth - smoother);
                v = smoother;
            }
            buf[start + n] += v * env.Level(t, held) * volume;
            phase += dt;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>One sample of a wave at <paramref name="phase"/> (0..1); square and saw are smoothed at their jumps against aliasing.</summary>
    private static float Oscillator(Waveform wave, double phase, float dt)
    {
        float p = (float)phase;
        switch (wave)
        {
            case Waveform.Square:
            {
                float v = p < 0.5f ? 1 : -1;
                v += PolyBlep(p, dt);
                v -= PolyBlep((p + 0.5f) % 1f, dt);
                return v * 0.5f; // squares sound far louder than sines at the same peak
            }
            case Waveform.Saw:
                return (2 * p - 1 - PolyBlep(p, dt)) * 0.6f;
            case Waveform.Triangle:
                return 4 * MathF.Abs(p - 0.5f) - 1;
            default:
                return MathF.Sin(2 * MathF.PI * p);
        }
    }

    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private static void AddNoise(float[] buf, int start, float held, Envelope env, float volume, float brightness, int seed)
    {
        uint state = (uint)seed * 2654435761u | 1u;
        float alpha = Math.Clamp(brightness, 0.01f, 1f);
        alpha *= alpha;
        float low = 0;
        int count = Samples(held + env.Release);
        for (int n = 0; n < count && start + n < buf.Length; n++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2 - 1;
            low += alpha * (white - low);
            buf[start + n] += low * env.Level(n / (float)SampleRate, held) * volume;
        }
    }

    private static void Kick(float[] buf, int at, float volume)
        => AddNote(buf, at, 150, 45, 0.12f, Waveform.Sine, new Envelope(0.001f, 0.12f, 0.2f, 0.1f), volume);

    private static void Snare(float[] buf, int at, float volume, int seed)
    {
        AddNoise(buf, at, 0.02f, new Envelope(0.001f, 0.1f, 0.1f, 0.08f), volume * 0.7f, 0.8f, seed);
        AddNote(buf, at, 190, 160, 0.03f, Waveform.Triangle, new Envelope(0.001f, 0.05f, 0, 0.04f), volume * 0.4f);
    }

    private static void Hat(float[] buf, int at, float volume, int seed)
    {
        // Bright noise minus its own smoothed copy: only the hiss is left.
        int count = Samples(0.05f);
        uint state = (uint)seed * 2246822519u | 1u;
        float low = 0;
        var env = new Envelope(0.0005f, 0.03f, 0, 0.02f);
        for (int n = 0; n < count && at + n < buf.Length; n++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2 - 1;
            low += 0.3f * (white - low);
            buf[at + n] += (white - low) * env.Level(n / (float)SampleRate, 0.005f) * volume * 0.35f;
        }
    }

    private static void RenderTrack(float[] buf, List<string?> track, int steps, float step, Waveform wave, Envelope env, float volume)
    {
        if (track.Count == 0) return;
        for (int i = 0; i < steps; i++)
        {
            var token = track[i % track.Count];
            if (token is null or "-" ) continue;
            // Held for this step and every '-' after it (ties run on past a repeat of the track).
            int length = 1;
            while (length < steps - i && track[(i + length) % track.Count] == "-") length++;
            var freqs = ParseChord(token);
            float each = volume / MathF.Sqrt(freqs.Length);
            foreach (var f in freqs) AddNote(buf, Samples(i * step), f, f, length * step * 0.92f, wave, env, each);
        }
    }

    /// <summary>Step tokens: a note or chord starts a note, "-" holds the previous one, "." is silence; "|" marks bars and is skipped.</summary>
    private static List<string?> ParseTrack(string? text, string clip, string track)
    {
        var steps = new List<string?>();
        if (string.IsNullOrWhiteSpace(text)) return steps;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == ".") { steps.Add(null); continue; }
            if (token == "-") { steps.Add("-"); continue; }
            foreach (var n in token.Split('+'))
                if (!TryFrequency(n, out _)) throw new FormatException($"'{token}' in the {track} of loop '{clip}' is not a note, a chord, '-' or '.'.");
            steps.Add(token);
        }
        return steps;
    }

    /// <summary>Drum steps: any of k (kick), s (snare), h (hat) together, or "." for nothing.</summary>
    private static List<string> ParseDrums(string? text, string clip)
    {
        var steps = new List<string>();
        if (string.IsNullOrWhiteSpace(text)) return steps;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            if (token == ".") { steps.Add(""); continue; }
            foreach (char c in token)
                if (c is not ('k' or 's' or 'h')) throw new FormatException($"'{token}' in the drums of loop '{clip}' is not made of k, s, h or '.'.");
            steps.Add(token);
        }
        return steps;
    }

    private static float[] ParseChord(string notes)
    {
        var parts = notes.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw new FormatException($"'{notes}' names no note.");
        var f = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) f[i] = Frequency(parts[i]);
        return f;
    }

    private static bool TryBeats(string s, out float beats)
    {
        beats = 1;
        int slash = s.IndexOf('/');
        if (slash > 0)
        {
            if (float.TryParse(s[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out float a) &&
                float.TryParse(s[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float b) && b > 0 && a > 0)
            {
                beats = a / b;
                return true;
            }
            return false;
        }
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out beats) && beats > 0 && float.IsFinite(beats);
    }

    /// <summary>Keeps the peak within the headroom and, for one-shot clips, fades the last milliseconds to silence; a loop is centred on zero.</summary>
    private static AudioClip Finish(string name, float[] buf, bool loop, float headroom = Headroom)
    {
        if (loop)
        {
            // A loop has no ends to fade, so its offset is taken out whole: it stays seamless.
            double sum = 0;
            foreach (var x in buf) sum += x;
            float mean = (float)(sum / Math.Max(1, buf.Length));
            for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
        }
        float peak = 0;
        foreach (var s in buf) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > headroom)
        {
            float k = headroom / peak;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
        if (!loop)
        {
            int fade = Math.Min(buf.Length, Samples(EndFade));
            for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
        }
        return new AudioClip(name, buf, SampleRate);
    }
}

/// <summary>
/// A music loop written as steps (sixteenth notes at 4 steps per beat). Each track is a list of tokens separated
/// by spaces: the melody and the bass take note names or chords ("C5", "E3+G3") to start a note, "-" to hold it
/// through the step and "." for silence; the drums take letters for what strikes on the step — k kick, s snare,
/// h hat, together like "kh" — or "." for nothing. "|" may separate bars and counts for nothing. A shorter
/// track repeats until the longest one ends.
/// </summary>
public sealed class MusicPattern
{
    private float _bpm = 110;
    private int _stepsPerBeat = 4;

    public float Bpm
    {
        get => _bpm;
        init => _bpm = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Bpm), value, "The tempo must be positive.");
    }

    public int StepsPerBeat
    {
        get => _stepsPerBeat;
        init => _stepsPerBeat = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(StepsPerBeat), value, "There must be at least one step per beat.");
    }

    public string? Melody { get; init; }
    public string? Bass { get; init; }
    public string? Drums { get; init; }

    public Waveform MelodyWave { get; init; } = Waveform.Square;
    public Waveform BassWave { get; init; } = Waveform.Triangle;
    public Envelope MelodyEnvelope { get; init; } = Envelope.Pluck;
    public Envelope BassEnvelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.06f);
    public float MelodyVolume { get; init; } = 0.35f;
    public float BassVolume { get; init; } = 0.45f;
    public float DrumVolume { get; init; } = 0.5f;

    /// <summary>The loop's peak is brought down to this if it goes over (0.9; lower for a layer that plays over another).</summary>
    public float Peak
    {
        get => _peak;
        init => _peak = value is > 0 and <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(Peak), value, "The peak must be above 0 and at most 1.");
    }

    private float _peak = 0.9f;
}
