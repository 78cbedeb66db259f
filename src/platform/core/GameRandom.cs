namespace Gatebreaker.Platform;

/// <summary>
/// The process's one random source (xoshiro256**, seeded through SplitMix64), so a seed replays a run
/// on any machine and runtime.
/// </summary>
public sealed class GameRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public GameRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
    }

    public ulong NextUInt64()
    {
        ulong result = RotL(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 45);
        return result;
    }

    /// <summary>A uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-shift with rejection: no modulo bias.
        ulong threshold = (0UL - span) % span;
        while (true)
        {
            ulong r = NextUInt64();
            UInt128 m = (UInt128)r * span;
            if ((ulong)m >= threshold) return (int)((long)minInclusive + (long)(ulong)(m >> 64));
        }
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value => (NextUInt64() >> 40) * (1f / (1 << 24));

    /// <summary>A uniform float between min and max, both included (either may be the larger).</summary>
    public float Range(float min, float max)
    {
        float v = Value;
        float r = min + (max - min) * v;
        // A span wider than the float range (-3e38 to 3e38) overflows: blend the ends instead.
        if (!float.IsFinite(r) && float.IsFinite(min) && float.IsFinite(max)) r = min * (1 - v) + max * v;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>Adds the generator's whole state to a state check.</summary>
    public void HashState(ref Replay.StateHasher hash)
    {
        hash.Add(_s0); hash.Add(_s1); hash.Add(_s2); hash.Add(_s3);
    }

    /// <summary>The seed a scene's random source opens with: the engine's seed and the scene's place in the run, mixed.</summary>
    internal static ulong SceneSeed(ulong engineSeed, int sceneNumber)
    {
        ulong x = engineSeed ^ ((ulong)sceneNumber * 0xD1B54A32D192ED03UL);
        return SplitMix(ref x);
    }

    private static ulong RotL(ulong x, int k) => (x << k) | (x >> (64 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
