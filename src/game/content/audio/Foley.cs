using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>
/// The fight's and the places' sounds, built from a few physical ideas rather than single tones: a blow's body is a
/// falling low sine under a dull slap, its crack a splinter of bright clicks, a weapon's metal a handful of
/// inharmonic partials that ring and die at their own rates, a swing air rushing through a band that sweeps up and
/// back, a step a heel and a toe on stone, a hollow knock on wood or a rustle of grains on grass. Every take is made
/// from a seed, with its pitch, length and the timing of its parts drawn a little apart, then brought to the
/// loudness of its kind (the RMS of its loudest 50 ms), centred on zero and faded in and out, with its peak within
/// ±0.9. Takes are made on first use or on a worker (<see cref="AudioClip.StartMaking"/>): their lengths are known
/// at once.
/// </summary>
public static class Foley
{
    private const int Rate = Synth.SampleRate;
    private const float Headroom = 0.9f;

    /// <summary>Loudness of each kind (dB, see <see cref="AudioLevels.LoudnessDb"/>); the takes of one kind match it.</summary>
    public const float BodyDb = -13f, CrackDb = -20f, MetalDb = -15f, SwingDb = -21f, StepDb = -24f, AmbienceDb = -30f, FireDb = -27f;

    /// <summary>A small seeded noise source (xorshift), one per take.</summary>
    public struct Rng(int seed)
    {
        private uint _s = (uint)seed * 2654435761u ^ 0x5bd1e995u | 1u;

        /// <summary>-1 to 1.</summary>
        public float Noise() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s >> 8) / (float)(1 << 23) - 1f; }

        /// <summary>0 to 1.</summary>
        public float Next() => Noise() * 0.5f + 0.5f;

        /// <summary>A value a fraction <paramref name="spread"/> either side of <paramref name="centre"/>.</summary>
        public float Near(float centre, float spread) => centre * (1 + spread * Noise());
    }

    /// <summary>A take of <paramref name="seconds"/>, made by <paramref name="fill"/> and brought to <paramref name="loudnessDb"/>.</summary>
    public static AudioClip Take(string name, float seconds, float loudnessDb, int seed, Action<float[], Rng> fill)
    {
        int count = (int)MathF.Ceiling(seconds * Rate);
        return new AudioClip(name, count, Rate, () =>
        {
            var buf = new float[count];
            fill(buf, new Rng(seed));
            Polish(buf, loudnessDb, loop: false);
            return buf;
        });
    }

    /// <summary>
    /// A seamless loop: <paramref name="fill"/> writes <paramref name="seconds"/> plus two more, whose last two are
    /// cross-faded over the start. Kept in 16 bits, like the music: a place's bed plays for as long as the level.
    /// </summary>
    public static AudioClip Loop(string name, float seconds, float loudnessDb, int seed, Action<float[], Rng> fill)
    {
        int count = (int)MathF.Ceiling(seconds * Rate), tail = 2 * Rate;
        return new AudioClip(name, count, Rate, compact: true, make: () =>
        {
            var buf = new float[count + tail];
            fill(buf, new Rng(seed));
            var loop = new float[count];
            Array.Copy(buf, loop, count);
            // Equal-power cross-fade: the loop's start becomes the rendered start fading in under the run-on fading out.
            for (int i = 0; i < tail && i < count; i++)
            {
                float k = i / (float)tail;
                loop[i] = buf[i] * MathF.Sin(k * MathF.PI / 2) + buf[count + i] * MathF.Cos(k * MathF.PI / 2);
            }
            Polish(loop, loudnessDb, loop: true);
            return loop;
        });
    }

    /// <summary>Takes the offset out (a gentle high-pass), sets the loudness, keeps the peak in the headroom and fades the ends.</summary>
    public static void Polish(float[] buf, float loudnessDb, bool loop)
    {
        // One-pole high-pass at about 25 Hz, run twice over a loop so it starts settled.
        float r = 1 - 2 * MathF.PI * 25f / Rate;
        float prevIn = 0, prevOut = 0;
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                float y = x - prevIn + r * prevOut;
                prevIn = x; prevOut = y;
                if (pass == 1) buf[i] = y;
            }
        double mean = AudioLevels.Mean(buf);
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
        if (!loop)
        {
            int fadeIn = Math.Min(buf.Length, Rate / 2000), fadeOut = Math.Min(buf.Length, Rate / 100);
            for (int i = 0; i < fadeIn; i++) buf[i] *= i / (float)fadeIn;
            for (int i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= i / (float)fadeOut;
        }
        float loud = AudioLevels.LoudnessDb(buf, Rate);
        float gain = MathF.Pow(10, (loudnessDb - loud) / 20f);
        float peak = 0;
        foreach (var s in buf) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak * gain > Headroom) gain = Headroom / peak;
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    // ----- building blocks -----

    private static int At(float seconds) => (int)(seconds * Rate);

    /// <summary>A sine falling from <paramref name="f0"/> to <paramref name="f1"/>, dying away exponentially with time constant <paramref name="tau"/>.</summary>
    public static void Drop(float[] b, float start, float f0, float f1, float tau, float amp)
    {
        int s0 = At(start), n = Math.Min(b.Length - s0, (int)(tau * 7 * Rate));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float f = f1 + (f0 - f1) * MathF.Exp(-t / (tau * 0.6f));
            float attack = MathF.Min(1, t / 0.0015f);
            b[s0 + i] += amp * attack * MathF.Exp(-t / tau) * MathF.Sin((float)(2 * Math.PI * phase));
            phase += f / Rate;
        }
    }

    /// <summary>Noise through a resonant band around <paramref name="centre"/> (Hz), with an exponential decay; <paramref name="q"/> above 1 narrows it.</summary>
    public static void Burst(float[] b, ref Rng rng, float start, float centre, float q, float tau, float amp, float attack = 0.0005f)
    {
        int s0 = At(start), n = Math.Min(b.Length - s0, (int)(tau * 7 * Rate + attack * Rate));
        var f = new Band(centre, q);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / attack) * MathF.Exp(-MathF.Max(0, t - attack) / tau);
            b[s0 + i] += amp * env * f.Run(rng.Noise());
        }
    }

    /// <summary>Struck metal: inharmonic partials (ratios to <paramref name="f0"/>) ringing for <paramref name="tau"/>, the higher ones shorter, over a brief strike.</summary>
    public static void Ring(float[] b, ref Rng rng, float start, float f0, ReadOnlySpan<float> ratios, float tau, float amp)
    {
        int s0 = At(start);
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = f0 * ratios[k] * rng.Near(1, 0.01f);
            float decay = tau / (1 + 0.6f * k);
            float a = amp / (1 + 0.45f * k) * rng.Near(1, 0.2f);
            float phase = rng.Next();
            int n = Math.Min(b.Length - s0, (int)(decay * 7 * Rate));
            // A partial and a slightly detuned twin beat slowly, as a real blade's ring wavers.
            float beat = rng.Near(3f, 0.5f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Rate;
                float w = 2 * MathF.PI * f * t + phase * 6.283f;
                float env = MathF.Min(1, t / 0.0008f) * MathF.Exp(-t / decay);
                b[s0 + i] += a * env * (MathF.Sin(w) * 0.7f + 0.3f * MathF.Sin(w + 2 * MathF.PI * beat * t));
            }
        }
        Burst(b, ref rng, start, f0 * 3f, 0.8f, 0.002f, amp * 0.5f);
    }

    /// <summary>A two-pole band-pass (state-variable filter).</summary>
    public struct Band(float centre, float q)
    {
        private float _low, _band;
        private float _f = 2 * MathF.Sin(MathF.PI * MathF.Min(centre, Rate / 6f) / Rate);
        private readonly float _damp = 1 / MathF.Max(0.5f, q);

        public void Tune(float centre) => _f = 2 * MathF.Sin(MathF.PI * MathF.Min(centre, Rate / 6f) / Rate);

        public float Run(float x)
        {
            _low += _f * _band;
            float high = x - _low - _damp * _band;
            _band += _f * high;
            return _band;
        }

        public float Low => _low;
    }
}
