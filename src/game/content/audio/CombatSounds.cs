/*
 * Builds the fight's clips from numbers and hands them out through Equip, which fills a
 * HitFeedback with the single clips and, when a weapon is given, with that weapon's takes and the
 * footsteps. Clips are made on first request: For looks in a cache, and a miss runs MakeWeapon,
 * which joins the weapon's own swings and metal with body and crack sets shared between weapons.
 * Each set comes from Series, which gets a seeded plan (length, level, fill routine) for every
 * take and passes it to Take. Seeds are fixed numbers or follow from the weapon's enum value, so
 * they are the same in each run.
 */
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;
using static Gatebreaker.Game.Content.Audio.Foley;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>
/// The fight's sounds, made by code once per process. Each weapon has its own takes: swings (light and strong;
/// a dagger hisses short and high, a hammer heaves long and low), the metal it rings with (a blade's high
/// shimmer, an axe's clang, a mace's dull clank) and the body thud its weight lands with (light, middle, heavy,
/// each with hard takes for strong blows); all blows share the crack's splinter. Footsteps have takes for stone,
/// wood and grass. Beside them the single sounds: a guard that breaks, a death groan, the guard going up, a roll,
/// and a foe's war cry from out of view before it strikes.
/// </summary>
public static class CombatSounds
{
    /// <summary>Takes of each kind: four, so a run of blows plays three others before one comes back.</summary>
    public const int Takes = 4;

    /// <summary>
    /// Lazy in its default mode runs a factory once even when several threads ask together, and
    /// every later read returns the same clip. If a factory throws, that exception is kept and
    /// thrown again on each later read.
    /// </summary>
    private static readonly Lazy<AudioClip> _swing = new(() => Synth.Noise("swing", 0.16f, new Envelope(0.04f, 0.08f, 0.2f, 0.05f), 0.35f, brightness: 0.35f, seed: 11));
    private static readonly Lazy<AudioClip> _strongSwing = new(() => Synth.Noise("strongSwing", 0.3f, new Envelope(0.09f, 0.14f, 0.3f, 0.08f), 0.45f, brightness: 0.22f, seed: 12));
    private static readonly Lazy<AudioClip> _thud = new(() => Synth.Tone("hitThud", 95f, 0.12f, Waveform.Sine, new Envelope(0.001f, 0.1f, 0f, 0.05f), 0.9f, slideTo: 42f));
    private static readonly Lazy<AudioClip> _crack = new(() => Synth.Noise("hitCrack", 0.05f, new Envelope(0.0005f, 0.03f, 0f, 0.02f), 0.55f, brightness: 0.95f, seed: 13));
    private static readonly Lazy<AudioClip> _block = new(() => Synth.Chord("blockClang", [523f, 1187f, 1763f, 2541f], 0.05f, Waveform.Triangle, new Envelope(0.001f, 0.25f, 0f, 0.2f), 0.55f));
    private static readonly Lazy<AudioClip> _guardBreak = new(() => Synth.Chord("guardBreak", [196f, 415f, 947f, 1481f], 0.08f, Waveform.Square, new Envelope(0.001f, 0.35f, 0f, 0.25f), 0.5f));
    private static readonly Lazy<AudioClip> _death = new(() => Synth.Tone("deathGroan", 170f, 0.55f, Waveform.Saw, new Envelope(0.02f, 0.4f, 0.3f, 0.25f), 0.35f, slideTo: 70f));
    private static readonly Lazy<AudioClip> _guard = new(() => Synth.Tone("guardUp", 220f, 0.05f, Waveform.Triangle, new Envelope(0.002f, 0.05f, 0f, 0.04f), 0.35f, slideTo: 330f));
    private static readonly Lazy<AudioClip> _dodge = new(() => Synth.Noise("dodgeRoll", 0.22f, new Envelope(0.02f, 0.12f, 0.25f, 0.06f), 0.35f, brightness: 0.12f, seed: 15));
    private static readonly Lazy<AudioClip> _callOut = new(() => Synth.Tone("warCry", 260f, 0.35f, Waveform.Saw, new Envelope(0.03f, 0.15f, 0.5f, 0.12f), 0.45f, slideTo: 330f));
    private static readonly Lazy<AudioClip> _step = new(() => Synth.Noise("footstep", 0.05f, new Envelope(0.002f, 0.04f, 0f, 0.02f), 0.25f, brightness: 0.15f, seed: 14));

    /// <summary>
    /// For holds this during the whole cache lookup, so two threads that ask for the same new
    /// weapon cannot both build it. MakeWeapon runs inside the lock and is the one reader of
    /// Bodies, which is thereby covered too; a new reader of Bodies would have to take Gate as
    /// well.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly OnceCache<WeaponKind, WeaponSounds> Weapons = new(MakeWeapon);
    /// <summary>
    /// Keyed by the weight from WeightOf, not by the weapon: ShortSword and Katana both have weight
    /// 0 and so share the same two arrays.
    /// </summary>
    private static readonly OnceCache<int, (AudioClip[] Light, AudioClip[] Hard)> Bodies = new(MakeBodies);
    private static readonly Lazy<(AudioClip[] Light, AudioClip[] Hard)> Cracks = new(MakeCracks);
    private static readonly Lazy<StepSounds> Steps = new(MakeSteps);

    public static AudioClip Swing => _swing.Value;
    public static AudioClip StrongSwing => _strongSwing.Value;
    public static AudioClip Thud => _thud.Value;
    public static AudioClip Crack => _crack.Value;
    public static AudioClip Block => _block.Value;
    public static AudioClip GuardBreak => _guardBreak.Value;
    public static AudioClip Death => _death.Value;
    public static AudioClip Footstep => _step.Value;
    public static AudioClip GuardUp => _guard.Value;
    public static AudioClip DodgeRoll => _dodge.Value;
    public static AudioClip CallOut => _callOut.Value;

    /// <summary>The takes of one weapon (made once, shared by every fighter that carries it).</summary>
    public static WeaponSounds For(WeaponKind weapon)
    {
        // The first call for a weapon synthesises its takes while the lock is held, so other
        // callers wait for it. Running through AllTakes beforehand moves that cost away from the
        // first blow.
        lock (Gate) return Weapons[weapon];
    }

    public static StepSounds Footsteps => Steps.Value;

    /// <summary>Every weapon's and step's takes (the sound's own checks, and making them all ahead of use).</summary>
    public static IEnumerable<(string Kind, AudioClip Clip)> AllTakes()
    {
        // This is an iterator: no clip is made until the caller enumerates it, and stopping early
        // leaves the rest unmade. Body and crack sets are shared, so the same clip is returned
        // again for other weapons, and the number of results is not the number of different clips.
        // The single clips, such as Block, are not among them.
        foreach (var weapon in Enum.GetValues<WeaponKind>())
        {
            var w = For(weapon);
            foreach (var c in w.swing) yield return ("swing", c);
            foreach (var c in w.strongSwing) yield return ("strongSwing", c);
            foreach (var c in w.body) yield return ("body", c);
            foreach (var c in w.hardBody) yield return ("body", c);
            foreach (var c in w.crack) yield return ("crack", c);
            foreach (var c in w.hardCrack) yield return ("crack", c);
            foreach (var c in w.metal) yield return ("metal", c);
            foreach (var c in w.hardMetal) yield return ("metal", c);
        }
        foreach (var surface in Enum.GetValues<StepSurface>())
            foreach (var c in Footsteps.On(surface)) yield return ("step", c);
    }

    /// <summary>Gives a fighter's feedback its clips; with a weapon, that weapon's takes and the footsteps too.</summary>
    public static void Equip(HitFeedback f, WeaponKind? weapon = null)
    {
        f.swingClip = Swing;
        f.strongSwingClip = StrongSwing;
        f.thudClip = Thud;
        f.crackClip = Crack;
        f.blockClip = Block;
        f.guardBreakClip = GuardBreak;
        f.deathClip = Death;
        f.footstepClip = Footstep;
        f.guardClip = GuardUp;
        f.dodgeClip = DodgeRoll;
        f.callOutClip = CallOut;
        // With no weapon, weaponSounds and stepSounds are not cleared but keep the values they had
        // before the call.
        if (weapon is { } w)
        {
            f.weaponSounds = For(w);
            f.stepSounds = Footsteps;
        }
    }

    // ----- what each weapon sounds like -----

    // A swing: how long, the band's low and high (Hz) and how narrow it is (a thin blade whistles).
    private readonly record struct SwingShape(float Seconds, float Low, float High, float Q);
    // The metal: its fundamental (Hz), partials (ratios) and ring (s).
    private readonly record struct MetalShape(float F0, float[] Ratios, float Ring);

    /// <summary>
    /// Multiples of the weapon's fundamental. For the LongSword at 980 Hz they put the partials
    /// near 980, 2274, 4165, 6497 and 9192 Hz, before the small random shift of each take.
    /// </summary>
    private static readonly float[] Blade = [1f, 2.32f, 4.25f, 6.63f, 9.38f];
    private static readonly float[] Point = [1f, 2.9f, 5.8f];
    private static readonly float[] Axe = [1f, 2.05f, 3.6f, 5.3f];
    private static readonly float[] Blunt = [1f, 1.7f, 2.9f, 4.4f];

    /// <summary>
    /// The result is both the key of Bodies and the index into the three-entry tables of
    /// MakeBodies, so it must stay within 0 to 2 unless those tables and the name switch there grow
    /// with it.
    /// </summary>
    private static int WeightOf(WeaponKind w) => w switch
    {
        WeaponKind.TwinDaggers or WeaponKind.ShortSword or WeaponKind.Katana => 0,
        WeaponKind.LongSword or WeaponKind.Spear => 1,
        _ => 2,
    };

    /// <summary>
    /// A weapon without an arm of its own falls to the last one, here and in WeightOf and MetalOf,
    /// and so gets the slowest, lowest swing, the heavy body and the lowest metal. Adding a weapon
    /// therefore means visiting all three switches.
    /// </summary>
    private static SwingShape SwingOf(WeaponKind w) => w switch
    {
        WeaponKind.TwinDaggers => new(0.13f, 900, 2600, 1.5f),
        WeaponKind.ShortSword => new(0.17f, 700, 2000, 1.8f),
        WeaponKind.Katana => new(0.18f, 800, 2400, 2.6f),
        WeaponKind.LongSword => new(0.22f, 550, 1600, 2f),
        WeaponKind.Spear => new(0.24f, 450, 1300, 2.2f),
        WeaponKind.GreatAxe => new(0.3f, 300, 900, 1.4f),
        WeaponKind.Mace => new(0.28f, 280, 800, 1.3f),
        _ => new(0.33f, 220, 650, 1.2f),
    };

    private static MetalShape MetalOf(WeaponKind w) => w switch
    {
        WeaponKind.ShortSword => new(1250, Blade, 0.35f),
        WeaponKind.LongSword => new(980, Blade, 0.5f),
        WeaponKind.TwinDaggers => new(1650, Blade, 0.25f),
        WeaponKind.Katana => new(1120, Blade, 0.55f),
        WeaponKind.Spear => new(1400, Point, 0.22f),
        WeaponKind.GreatAxe => new(560, Axe, 0.3f),
        WeaponKind.Mace => new(330, Blunt, 0.16f),
        _ => new(260, Blunt, 0.14f),
    };

    private static WeaponSounds MakeWeapon(WeaponKind w)
    {
        string name = w.ToString();
        // The seed follows the enum's number: value 0 gives 1000, so its swings use 1100 to 1103
        // and its strong swings 1200 to 1203. Renumbering WeaponKind changes how the renumbered
        // weapons sound.
        int seed = 1000 * ((int)w + 1);
        var swing = SwingOf(w);
        var metal = MetalOf(w);
        var bodies = Bodies[WeightOf(w)];
        var cracks = Cracks.Value;
        // The first four sets belong to this weapon alone; the body and crack arrays are the
        // shared instances themselves, so writing into them would change other weapons too.
        return new WeaponSounds
        {
            swing = Series($"swing-{name}", seed + 100, s => SwingTake(swing, strong: false, s)),
            strongSwing = Series($"strongSwing-{name}", seed + 200, s => SwingTake(swing, strong: true, s)),
            metal = Series($"metal-{name}", seed + 300, s => MetalTake(metal, hard: false, s)),
            hardMetal = Series($"hardMetal-{name}", seed + 400, s => MetalTake(metal, hard: true, s)),
            body = bodies.Light,
            hardBody = bodies.Hard,
            crack = cracks.Light,
            hardCrack = cracks.Hard,
        };
    }

    /// <summary>
    /// Calls the plan once for each take with seed, seed + 1 and so on, then hands the same number
    /// to Take for the fill. The plan must settle its length first because Take is given the
    /// seconds before the samples are written.
    /// </summary>
    private static AudioClip[] Series(string name, int seed, Func<int, (float Seconds, float Db, Action<float[], Rng> Fill)> take)
    {
        var set = new AudioClip[Takes];
        for (int i = 0; i < Takes; i++)
        {
            var (seconds, db, fill) = take(seed + i);
            set[i] = Take($"{name}-{i}", seconds, db, seed + i, fill);
        }
        return set;
    }

    private static (float, float, Action<float[], Rng>) SwingTake(SwingShape shape, bool strong, int seed)
    {
        // These draws are made once, while planning, and the fill below only reads the results.
        // Their order matters: a draw added or moved here shifts the values after it and alters
        // every swing.
        var r = new Rng(seed);
        // Random variation aside, a strong GreatAxe swing lasts 0.3 × 1.4 = 0.42 s and its band
        // runs from 240 to 720 Hz instead of 300 to 900.
        float length = shape.Seconds * (strong ? 1.4f : 1f) * r.Near(1, 0.1f);
        float pitch = (strong ? 0.8f : 1f) * r.Near(1, 0.08f);
        float delay = 0.01f * r.Next();
        return (length + delay + 0.03f, SwingDb, (b, rng) =>
        {
            // The delay becomes silent samples at the start. The loop also tests the buffer's end,
            // so rounding in the lengths cannot write past it.
            int s0 = (int)(delay * Synth.SampleRate), n = (int)(length * Synth.SampleRate);
            var band = new Band(shape.Low, shape.Q);
            var second = new Band(shape.Low * 1.5f, shape.Q);
            // The air's loudest, and its pitch highest, a little after the middle of the stroke.
            for (int i = 0; i < n && s0 + i < b.Length; i++)
            {
                float u = i / (float)n;
                // Rises from 0 to 1 at about u = 0.42, where u to the power 0.8 is one half, and
                // falls back towards 0. As u stays below 1 the sine is never negative, which the
                // fractional power below needs to avoid NaN.
                float rise = MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f));
                // Squaring keeps the pitch low for longer: at rise 0.5 the centre has covered only
                // a quarter of the way from Low to High.
                float centre = (shape.Low + (shape.High - shape.Low) * rise * rise) * pitch;
                band.Tune(centre);
                second.Tune(centre * 1.6f);
                float x = rng.Noise();
                // Both filters get the same noise sample, so the second adds a quieter, higher
                // layer to the same stroke rather than a separate sound.
                b[s0 + i] += MathF.Pow(rise, 1.6f) * (band.Run(x) + 0.35f * second.Run(x));
            }
        });
    }

    private static (float, float, Action<float[], Rng>) MetalTake(MetalShape shape, bool hard, int seed)
    {
        var r = new Rng(seed);
        float f0 = shape.F0 * (hard ? 0.9f : 1f) * r.Near(1, 0.04f);
        float ring = shape.Ring * (hard ? 1.3f : 1f) * r.Near(1, 0.12f);
        float delay = 0.008f * r.Next();
        // Leaves room for five ring times but at most 1.2 s. A Mace at 0.16 needs about 0.85 s,
        // while a Katana at 0.55 would need 2.8 s and is held to the cap.
        return (MathF.Min(1.2f, delay + ring * 5 + 0.05f), MetalDb, (b, rng) =>
        {
            Ring(b, ref rng, delay, f0, shape.Ratios, ring, 0.5f);
            if (hard) Burst(b, ref rng, delay, f0 * 2, 2f, 0.012f, 0.8f);
        });
    }

    // Light, middle and heavy weapons land with a deeper, longer thud; a hard blow deeper and longer still, with a crunch under it.
    private static (AudioClip[] Light, AudioClip[] Hard) MakeBodies(int weight)
    {
        float[] f0 = [150, 115, 88], tau = [0.05f, 0.07f, 0.095f];
        (float, float, Action<float[], Rng>) Body(bool hard, int seed)
        {
            var r = new Rng(seed);
            // A hard heavy blow starts from 88 × 0.82, about 72 Hz, so Drop below gets roughly 130
            // and 36 Hz; a light soft one starts from 150 and gives it 270 and 75 Hz.
            float f = f0[weight] * (hard ? 0.82f : 1f) * r.Near(1, 0.12f);
            float slap = r.Near(1.2f, 0.4f);
            float t = tau[weight] * (hard ? 1.4f : 1f) * r.Near(1, 0.15f);
            float delay = 0.005f * r.Next();
            return (delay + t * 6 + 0.04f, BodyDb, (b, rng) =>
            {
                Drop(b, delay, f * 1.8f, f * 0.5f, t, 1f);
                Burst(b, ref rng, delay, rng.Near(700, 0.2f), 0.7f, 0.006f, slap);
                if (hard) Burst(b, ref rng, delay + 0.004f, rng.Near(250, 0.15f), 1f, 0.02f, 1.5f);
            });
        }
        string name = weight switch { 0 => "light", 1 => "middle", _ => "heavy" };
        // Hard takes start 50 seeds after the light ones, and the next weight 100 after, so Takes
        // may grow to 50 before these ranges run into each other.
        return (Series($"body-{name}", 5000 + 100 * weight, s => Body(false, s)), Series($"hardBody-{name}", 5050 + 100 * weight, s => Body(true, s)));
    }

    // The crack: a splinter of bright clicks; a hard blow's runs longer and lower, over a crunch.
    private static (AudioClip[] Light, AudioClip[] Hard) MakeCracks()
    {
        (float, float, Action<float[], Rng>) Crack(bool hard, int seed)
        {
            var r = new Rng(seed);
            float delay = 0.006f * r.Next();
            // A draw of 0.5 gives 8 clicks for a hard blow and 4 for a light one, as the cast
            // drops the fraction.
            int clicks = hard ? 6 + (int)(r.Next() * 4) : 3 + (int)(r.Next() * 3);
            float span = hard ? 0.025f : 0.012f;
            return (delay + span + 0.12f, CrackDb, (b, rng) =>
            {
                for (int k = 0; k < clicks; k++)
                {
                    // The first click always falls at the start and at full strength, which gives
                    // the crack a firm edge; the others land at random within the span and are
                    // quieter.
                    float at = delay + (k == 0 ? 0 : span * rng.Next());
                    float amp = k == 0 ? 1f : 0.3f + 0.6f * rng.Next();
                    Burst(b, ref rng, at, rng.Near(hard ? 2200 : 3500, 0.25f), 1.2f, 0.0015f + 0.0015f * rng.Next(), amp);
                }
                if (hard) Burst(b, ref rng, delay, rng.Near(900, 0.15f), 0.8f, 0.012f, 0.7f);
            });
        }
        return (Series("crack", 6000, s => Crack(false, s)), Series("hardCrack", 6100, s => Crack(true, s)));
    }

    private static StepSounds MakeSteps()
    {
        (float, float, Action<float[], Rng>) Stone(int seed)
        {
            var r = new Rng(seed);
            // The toe is the gap between the heel's contact and the lighter one that follows: a
            // draw of 0.5 makes it 47.5 ms.
            float delay = 0.006f * r.Next(), toe = 0.035f + 0.025f * r.Next();
            return (0.2f, StepDb, (b, rng) =>
            {
                Burst(b, ref rng, delay, rng.Near(2800, 0.15f), 1.1f, 0.005f, 1f);
                Burst(b, ref rng, delay, rng.Near(300, 0.15f), 1f, 0.012f, 0.8f);
                Burst(b, ref rng, delay + toe, rng.Near(3200, 0.15f), 1.1f, 0.004f, 0.45f);
                for (int k = 0; k < 3; k++) Burst(b, ref rng, delay + 0.08f * rng.Next(), rng.Near(5000, 0.2f), 2f, 0.001f, 0.15f);
            });
        }
        (float, float, Action<float[], Rng>) Wood(int seed)
        {
            var r = new Rng(seed);
            // The hollow pitch is drawn once so that heel and toe knock on the same board: at 200
            // Hz the heel's Drop gets 220 and 180 Hz, the toe's 260 and 200.
            float delay = 0.006f * r.Next(), toe = 0.04f + 0.03f * r.Next(), hollow = r.Near(200, 0.15f);
            return (0.25f, StepDb, (b, rng) =>
            {
                Burst(b, ref rng, delay, rng.Near(900, 0.15f), 1.2f, 0.008f, 0.8f);
                Drop(b, delay, hollow * 1.1f, hollow * 0.9f, 0.04f, 0.9f);
                Burst(b, ref rng, delay + toe, rng.Near(1200, 0.15f), 1.2f, 0.006f, 0.35f);
                Drop(b, delay + toe, hollow * 1.3f, hollow, 0.025f, 0.3f);
            });
        }
        (float, float, Action<float[], Rng>) Grass(int seed)
        {
            var r = new Rng(seed);
            float delay = 0.006f * r.Next(), length = r.Near(0.09f, 0.15f);
            return (0.24f, StepDb, (b, rng) =>
            {
                // A rustle: many tiny grains whose loudness swells and fades over the tread.
                int grains = (int)(length / 0.0015f);
                // Grains are about 1.5 ms apart, so a tread of 0.09 s has about 60, each shifted
                // by a small random time. Their envelope peaks near u = 0.31, so the rustle swells
                // quickly and fades slowly.
                for (int k = 0; k < grains; k++)
                {
                    float u = k / (float)grains;
                    float env = MathF.Sin(MathF.PI * MathF.Pow(u, 0.6f));
                    Burst(b, ref rng, delay + u * length + 0.001f * rng.Next(), rng.Near(3500, 0.3f), 1.5f, 0.0015f, env * (0.3f + 0.7f * rng.Next()));
                }
                Burst(b, ref rng, delay, rng.Near(180, 0.15f), 0.8f, 0.02f, 0.6f, attack: 0.006f);
            });
        }
        // Surfaces are told apart by position here: stone, wood, then grass. Inserting or moving a
        // set shifts the ones after it.
        return new StepSounds
        {
            bySurface =
            [
                Series("step-stone", 7000, Stone),
                Series("step-wood", 7100, Wood),
                Series("step-grass", 7200, Grass),
            ],
        };
    }
}
