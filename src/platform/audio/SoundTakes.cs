namespace Gatebreaker.Platform.Audio;

/// <summary>
/// A weapon's sounds, each kind a set of takes of the same sound (a little different in pitch, length and the
/// timing of its parts), so that a run of blows never repeats one clip. The impact kinds sound on the one hit,
/// chosen by the weapon that struck: the body's thud, the sharp crack of the blow, and the weapon's metal, which
/// rings out against a guard and only faintly on a clean hit. The hard takes are for heavy and strong blows.
/// </summary>
public sealed class WeaponSounds
{
    public AudioClip[] swing = [], strongSwing = [];
    public AudioClip[] body = [], hardBody = [];
    public AudioClip[] crack = [], hardCrack = [];
    public AudioClip[] metal = [], hardMetal = [];
}

/// <summary>Footsteps, a set of takes per <see cref="StepSurface"/>.</summary>
public sealed class StepSounds
{
    public AudioClip[][] bySurface = [[], [], []];

    public AudioClip[] On(StepSurface s) => (uint)s < (uint)bySurface.Length ? bySurface[(int)s] : [];
}

/// <summary>
/// Draws takes and pitches from a small seeded generator of its own (never the game's random source, so sound
/// changes nothing a replay depends on). <see cref="Take"/> never gives the same take twice running.
/// </summary>
public struct SoundVariety(uint seed)
{
    private uint _state = seed | 1u;

    /// <summary>0 to 1.</summary>
    public float Next()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state >> 8) / (float)(1 << 24);
    }

    public float Between(float min, float max) => min + (max - min) * Next();

    /// <summary>A take other than the last one played from this set (<paramref name="last"/> keeps it); null for an empty set.</summary>
    public AudioClip? Take(AudioClip[]? set, ref int last)
    {
        if (set is null || set.Length == 0) return null;
        if (set.Length == 1) { last = 0; return set[0]; }
        int i = (int)(Next() * (set.Length - 1));
        if (i >= set.Length - 1) i = set.Length - 2;
        // Skipping over the last take keeps the others equally likely.
        if ((uint)last < (uint)set.Length && i >= last) i++;
        last = i;
        return set[i];
    }
}
