using Gatebreaker.Platform.Audio;
using static Gatebreaker.Game.Content.Audio.Foley;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>
/// The places' sounds, seamless loops made by code once per process: wind over the walls (a broad band of air that
/// swells in gusts, with a thin whistle riding the strong ones), the calm of a night yard (the same wind, low and
/// slow), the hush of a hall (a low room tone, now and then a far knock that comes back off the walls), and a
/// fire's crackle (a soft roar that flickers, under pops).
/// </summary>
public static class PlaceSounds
{
    private static readonly Lazy<AudioClip> _wind = new(() => Loop("ambience-wind", 24f, AmbienceDb, 8001, (b, r) => Wind(b, ref r, 1f)));
    private static readonly Lazy<AudioClip> _night = new(() => Loop("ambience-night", 24f, AmbienceDb - 4f, 8002, (b, r) => Wind(b, ref r, 0.45f)));
    private static readonly Lazy<AudioClip> _hall = new(() => Loop("ambience-hall", 24f, AmbienceDb - 2f, 8003, Hush));
    private static readonly Lazy<AudioClip> _fire = new(() => Loop("ambience-fire", 9f, FireDb, 8004, Crackle));

    public static AudioClip WindOnTheWalls => _wind.Value;
    public static AudioClip NightYard => _night.Value;
    public static AudioClip HallHush => _hall.Value;
    public static AudioClip Fire => _fire.Value;

    public static IEnumerable<AudioClip> All => [WindOnTheWalls, NightYard, HallHush, Fire];

    // A value that wanders smoothly between 0 and 1, a new aim every second or two.
    private struct Drift(float rate)
    {
        private float _value = 0.5f, _aim = 0.5f, _left;

        public float Next(ref Rng r, float dt)
        {
            _left -= dt;
            if (_left <= 0) { _aim = r.Next(); _left = 0.8f + 1.6f * r.Next(); }
            _value += (_aim - _value) * MathF.Min(1, rate * dt);
            return _value;
        }
    }

    private static void Wind(float[] b, ref Rng r, float strength)
    {
        const float dt = 1f / Synth.SampleRate;
        var gust = new Drift(0.7f * strength + 0.2f);
        var body = new Band(300, 0.7f);
        var whistle = new Band(1200, 9f);
        float brown = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float g = gust.Next(ref r, dt);
            if ((i & 63) == 0) { body.Tune(180 + 520 * g * strength); whistle.Tune(900 + 800 * g); }
            float n = r.Noise();
            brown = 0.995f * brown + 0.05f * n;
            float level = 0.25f + 0.75f * g * g;
            b[i] = level * (body.Run(n) + 0.6f * brown) + strength * g * g * g * 0.25f * whistle.Run(n);
        }
    }

    private static void Hush(float[] b, Rng r)
    {
        var tone = new Band(90, 0.7f);
        var air = new Band(420, 0.8f);
        for (int i = 0; i < b.Length; i++)
        {
            float n = r.Noise();
            b[i] = 0.8f * tone.Run(n) + 0.12f * air.Run(n);
        }
        // Far knocks and shuffles, each answered by the walls a few times over.
        float t = 1.5f;
        while (t < b.Length / (float)Synth.SampleRate - 1.5f)
        {
            float f = r.Near(110, 0.3f), amp = 0.2f + 0.25f * r.Next();
            float[] taps = [0f, 0.09f, 0.19f, 0.31f, 0.46f];
            for (int k = 0; k < taps.Length; k++)
            {
                float a = amp * MathF.Pow(0.55f, k);
                Drop(b, t + taps[k], f * 1.4f, f, 0.05f, a);
                Burst(b, ref r, t + taps[k], r.Near(900, 0.2f), 1f, 0.006f, a * 0.6f);
            }
            t += 2.5f + 3.5f * r.Next();
        }
    }

    private static void Crackle(float[] b, Rng r)
    {
        const float dt = 1f / Synth.SampleRate;
        var flicker = new Drift(6f);
        var roar = new Band(350, 0.6f);
        for (int i = 0; i < b.Length; i++) b[i] = (0.5f + 0.5f * flicker.Next(ref r, dt)) * roar.Run(r.Noise()) * 0.6f;
        // Pops, about fourteen a second, most of them small.
        float seconds = b.Length / (float)Synth.SampleRate, t = 0.01f;
        while (t < seconds - 0.05f)
        {
            float size = r.Next();
            Burst(b, ref r, t, r.Near(2500, 0.6f), 1.5f, 0.0008f + 0.003f * size, 0.3f + 1.2f * size * size);
            t += -MathF.Log(MathF.Max(1e-4f, r.Next())) / 14f;
        }
    }
}
