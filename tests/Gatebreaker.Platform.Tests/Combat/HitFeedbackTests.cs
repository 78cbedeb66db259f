/*
 * Runs real attacks and footsteps in a headless engine and checks what HitFeedback plays and shows
 * for them, and which surface GroundSounds finds under a foot. Fighters come from CombatFixture,
 * with the feedback component and its sound sets attached while the object is being built. The
 * tests then step frames and read the feedback's counters and the clip left on the fighter's child
 * audio sources. Short clips whose names carry their set and take number let an assertion tell
 * from the name alone which sound was chosen.
 */
using System.Numerics;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Combat;

public class HitFeedbackTests
{
    // Columns: the defender guards → thud and crack layered, clang, flash, sparks thrown.
    [Theory]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, true, false)]
    public void A_clean_hit_and_a_blocked_one_look_and_sound_different(bool guard, bool layered, bool clang, bool flash)
    {
        var f = new CombatFixture();
        var attacker = f.Fighter("Attacker", Vector3.Zero);
        HitFeedback feedback = null!;
        // Turned by 180 degrees to face the attacker. The sword's farther hit sphere sits 0.6 +
        // 0.5 = 1.1 m ahead with a radius of 0.25 m, so at 1.3 m the target's body is within
        // reach.
        var target = f.Fighter("Target", new Vector3(0, 0, 1.3f), 180, more: o =>
        {
            feedback = o.AddComponent<HitFeedback>();
            feedback.thudClip = feedback.crackClip = feedback.blockClip = new AudioClip("blip", new float[64], 44100);
            o.AddComponent<MeshRenderer>();
        });
        var tc = target.GetComponent<Character>()!;
        f.Run(1);
        bool flashed = false;
        int sparksSeen = 0;
        // The flash and the sparks are over by the time the run ends, so they are gathered frame
        // by frame. The guard is written again after each frame, so the next one starts with it
        // whatever the fighter's own update did to the flag.
        f.Host.AfterFrame += _ =>
        {
            tc.isBlocking = guard;
            flashed |= feedback.IsFlashing;
            sparksSeen = Math.Max(sparksSeen, f.Combat.Sparks.Live);
        };

        attacker.GetComponent<MeleeManager>()!.Attack(false);
        f.RunSeconds(1);

        Assert.Equal(layered ? 1 : 0, feedback.thuds);
        Assert.Equal(layered ? 1 : 0, feedback.cracks);
        Assert.Equal(clang ? 1 : 0, feedback.clangs);
        Assert.Equal(flash, flashed);
        Assert.True(sparksSeen > 0);
        Assert.Equal(0, f.Combat.Sparks.Live);   // every spark is gone a second later
    }
}

public class HitFeedbackTakesTests
{
    /// <summary>
    /// Four takes named with a final digit, such as sword-body0 to sword-body3, so a name is its
    /// set's name plus one character.
    /// </summary>
    private static AudioClip[] Set(string name) => [.. Enumerable.Range(0, 4).Select(i => new AudioClip($"{name}{i}", new float[64], 44100))];

    private static WeaponSounds Weapon(string name) => new()
    {
        swing = Set(name + "-swing"), strongSwing = Set(name + "-strong"),
        body = Set(name + "-body"), hardBody = Set(name + "-hardBody"),
        crack = Set(name + "-crack"), hardCrack = Set(name + "-hardCrack"),
        metal = Set(name + "-metal"), hardMetal = Set(name + "-hardMetal"),
    };

    private static AudioSource SourceOf(GameObject fighter, string name) => fighter.Transform.Find(name)!.GameObject.GetComponent<AudioSource>()!;

    // Columns: a strong blow, the defender guards → the take set the impact plays from (on which source), that source's volume.
    [Theory]
    [InlineData(false, false, "ImpactLowAudio", "sword-body", 0.78f)]
    [InlineData(true, false, "ImpactLowAudio", "sword-hardBody", 1f)]
    [InlineData(false, true, "ImpactMetalAudio", "sword-metal", 0.78f)]
    [InlineData(true, true, "ImpactMetalAudio", "sword-hardMetal", 1f)]
    public void A_blow_sounds_the_strikers_weapon_harder_for_a_strong_one(bool strong, bool guard, string source, string set, float volume)
    {
        var f = new CombatFixture();
        // The two fighters carry differently named sets, so a clip starting with "sword" on the
        // target's source proves that the impact took the striker's weapon and not the target's
        // own "fist".
        var attacker = f.Fighter("Attacker", Vector3.Zero, more: o => o.AddComponent<HitFeedback>().weaponSounds = Weapon("sword"));
        HitFeedback feedback = null!;
        var target = f.Fighter("Target", new Vector3(0, 0, 1.3f), 180, more: o => (feedback = o.AddComponent<HitFeedback>()).weaponSounds = Weapon("fist"));
        var tc = target.GetComponent<Character>()!;
        f.Run(1);
        f.Host.AfterFrame += _ => tc.isBlocking = guard;
        attacker.GetComponent<MeleeManager>()!.Attack(strong);
        f.RunSeconds(1);

        Assert.Equal(guard ? 0 : 1, feedback.thuds);
        var played = SourceOf(target, source);
        Assert.StartsWith(set, played.Clip!.Name);
        Assert.Equal(set.Length + 1, played.Clip.Name.Length);   // the set itself, not one whose name starts the same
        Assert.Equal(volume, played.Volume, 3);
        Assert.StartsWith(strong ? "sword-strong" : "sword-swing", SourceOf(attacker, "SwingAudio").Clip!.Name);
    }

    [Fact]
    public void Repeated_swings_never_play_the_same_take_twice_running()
    {
        var f = new CombatFixture();
        HitFeedback feedback = null!;
        var attacker = f.Fighter("Attacker", Vector3.Zero, more: o => (feedback = o.AddComponent<HitFeedback>()).weaponSounds = Weapon("sword"));
        f.Run(1);
        var source = SourceOf(attacker, "SwingAudio");
        var played = new List<(string, float)>();
        for (int i = 0; i < 12; i++)
        {
            attacker.GetComponent<MeleeManager>()!.Attack(false);
            f.Run(1);
            // Read one frame after the attack, while the source still holds this swing's clip and
            // pitch. The 1.2 seconds that follow let the attack finish; if the next one came too
            // early to start, the count of 12 swings below would fall short.
            played.Add((source.Clip!.Name, source.Pitch));
            f.RunSeconds(1.2f);
        }
        Assert.Equal(12, feedback.swings);
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1].Item1, played[i].Item1);
        // Avoiding an immediate repeat could be done with two takes in turn, so all four must also
        // turn up within the twelve swings.
        Assert.Equal(4, played.Select(p => p.Item1).Distinct().Count());
        Assert.True(played.Select(p => p.Item2).Distinct().Count() > 8, "the pitch hardly moves");
        Assert.All(played, p => Assert.InRange(p.Item2, 0.94f, 1.06f));
    }
}

public class GroundSoundsTests
{
    // Columns: foot x, y, z → surface. Grass everywhere (fallback), a cobbled square 4 m across at the centre, a
    // plank floor turned 45° on top of it at 0.3 m, and a wooden floor 3 m up.
    [Theory]
    [InlineData(10f, 0f, 10f, StepSurface.Grass)]
    [InlineData(1.9f, 0.02f, 0f, StepSurface.Stone)]
    [InlineData(2.1f, 0.02f, 0f, StepSurface.Grass)]
    [InlineData(0.2f, 0.3f, 0.2f, StepSurface.Wood)]
    [InlineData(1.2f, 0.3f, 0.0f, StepSurface.Stone)]   // outside the turned planks' corner: on the cobbles just below
    [InlineData(0.8f, 0.3f, 0.0f, StepSurface.Wood)]
    [InlineData(0f, 2f, 0f, StepSurface.Grass)]         // in the air between floors: nothing within reach
    [InlineData(0f, 3f, 0f, StepSurface.Wood)]
    public void A_foot_stands_on_the_highest_patch_within_reach(float x, float y, float z, StepSurface expected)
    {
        var engine = new Engine();
        GroundSounds g = null!;
        engine.Build(() =>
        {
            g = engine.CreateObject("Level").AddComponent<GroundSounds>();
            g.fallback = StepSurface.Grass;
            g.Add(new Vector2(0, 0), new Vector2(4, 4), 0, 0.02f, StepSurface.Stone);
            // A square of 1.4 m turned by 45 degrees points a corner along x, reaching 0.7 × √2 ≈
            // 0.99 m. So x = 0.8 is on the planks, while x = 1.2 is past them and falls to the
            // cobbles 0.28 m below the foot.
            g.Add(new Vector2(0, 0), new Vector2(1.4f, 1.4f), 45, 0.3f, StepSurface.Wood);
            g.Add(new Vector2(0, 0), new Vector2(6, 6), 0, 3f, StepSurface.Wood);
        });
        // Building the component is enough to make it the audio system's ground; nothing here
        // assigns it.
        Assert.Same(g, engine.GetSystem<AudioSystem>().Ground);
        Assert.Equal(expected, g.SurfaceAt(new Vector3(x, y, z)));
    }
}

public class FootstepTakesTests
{
    // Columns: where the fighter walks → the surface its step takes come from.
    [Theory]
    [InlineData(0f, StepSurface.Wood)]
    [InlineData(6f, StepSurface.Grass)]
    public void A_step_sounds_the_ground_under_the_foot(float x, StepSurface expected)
    {
        var f = new CombatFixture();
        HitFeedback feedback = null!;
        AudioClip[] Set(string n) => [new AudioClip(n + "0", new float[64], 44100), new AudioClip(n + "1", new float[64], 44100)];
        // The position in the array picks the surface, so the sets must stand in the order of the
        // StepSurface values: wood second, grass third.
        var steps = new StepSounds { bySurface = [Set("stone"), Set("wood"), Set("grass")] };
        f.Engine.Build(() =>
        {
            var g = f.Engine.CreateObject("Level").AddComponent<GroundSounds>();
            g.fallback = StepSurface.Grass;
            g.Add(Vector2.Zero, new Vector2(4, 4), 0, 0f, StepSurface.Wood);
        });
        var walker = f.Fighter("Walker", new Vector3(x, 0, 0), more: o => (feedback = o.AddComponent<HitFeedback>()).stepSounds = steps);
        var motor = walker.GetComponent<FighterMotor>()!;
        // Keeps the fighter walking along z at its starting x, so it stays over the same surface:
        // the wood patch ends 2 m from the centre, and x = 6 lies well outside it.
        f.Host.AfterFrame += _ => motor.Move(new Vector3(0, 0, 1.5f));
        f.Run(10);
        // These fighters have no animator to report steps, so the test calls the handler itself.
        // Exactly two steps counted also shows that walking adds none of its own here.
        feedback.OnFootstep(0);
        feedback.OnFootstep(0);
        Assert.Equal(2, feedback.steps);
        Assert.Equal(expected, feedback.lastStepSurface);
        // Steps sound from the same child source as weapon swings, so its clip is the last step's
        // take as long as no attack follows.
        var played = walker.Transform.Find("SwingAudio")!.GameObject.GetComponent<AudioSource>()!.Clip!;
        Assert.StartsWith(expected.ToString().ToLowerInvariant(), played.Name);
    }
}
