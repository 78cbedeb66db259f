/*
 * Checks that a loaded sound scene, stepped and mixed frame by frame, allocates no managed memory
 * once warmed up. A scene with music, ambience and 48 weapon voices is built, run for a while so
 * that one-time allocations are over, and then measured over 1200 frames. The scene step and the
 * device update both run on the test's own thread, which is the thread whose allocations are
 * counted.
 */
using System.Numerics;
using Gatebreaker.Desktop.Audio;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Desktop.Tests.Hosting;

public class MixerAllocationTests
{
    /// <summary>Plays a take from a weapon's sets on each of its sources every frame, at a new pitch and volume.</summary>
    private sealed class Clatter : Behaviour
    {
        public WeaponSounds sounds = null!;
        public AudioSource[] sources = [];
        /// <summary>
        /// The fixed seed makes takes, pitches and volumes repeat from run to run, so a failure can
        /// be reproduced.
        /// </summary>
        private SoundVariety _variety = new(7);
        private int _last = -1, _next;

        protected override void Update()
        {
            // The index is raised here, before the next line uses it to choose the set. The first
            // update plays source 0 with _next already 1, so a body sound; then source 1 gets a
            // swing and source 2 a metal sound. With 48 sources, each is started again every 48
            // frames, or 0.8 seconds at 60 frames a second.
            var s = sources[_next++ % sources.Length];
            s.Clip = _variety.Take(_next % 3 == 0 ? sounds.metal : _next % 3 == 1 ? sounds.body : sounds.swing, ref _last);
            s.Pitch = _variety.Between(0.94f, 1.06f);
            s.Volume = _variety.Between(0.7f, 1f);
            s.Play();
        }
    }

    [Fact]
    public void A_busy_mix_allocates_nothing_a_frame()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        SoundManager sound = null!;
        LevelAmbience ambience = null!;
        engine.Build(() =>
        {
            sound = SoundBank.AddSoundManager(engine);
            var cam = engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var level = engine.CreateObject("Level");
            ambience = level.AddComponent<LevelAmbience>();
            ambience.bedClip = PlaceSounds.WindOnTheWalls;
            ambience.fireClip = PlaceSounds.Fire;
            ambience.flames = [new Vector3(2, 2, 0), new Vector3(-6, 2, 4)];
            level.AddComponent<FightWatch>();
            var clatter = engine.CreateObject("Clatter").AddComponent<Clatter>();
            clatter.sounds = CombatSounds.For(WeaponKind.LongSword);
            clatter.sources = new AudioSource[48];
            for (int i = 0; i < clatter.sources.Length; i++) clatter.sources[i] = engine.CreateObject("Voice " + i, clatter.Transform).AddComponent<AudioSource>();
        });
        using var device = new SilentAudioDevice();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The flag flips every 120 frames, which is 2 seconds. The count restarts with
                // each call, so the 240 warm-up frames cover one full rise and fall and the
                // measured 1200 cover five.
                sound.inFight = i / 120 % 2 == 0;      // the fight stem rising and falling
                host.Step(1, 1 / 60f);
                device.Update(engine);
            }
        }
        Frames(2);
        sound.PlayMusic(1);
        Frames(240);

        // The warm-up must come before this reading, since first-time work such as JIT compilation
        // and buffer growth would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A silent mix would pass the zero check without proving anything, so the music, both
        // ambience sources and at least 30 voices must really be sounding. These checks come after
        // the measurement because the message string itself allocates.
        Assert.True(sound.fightAudioSource!.IsPlaying && ambience.Bed!.IsPlaying && ambience.FireSource!.IsPlaying);
        Assert.True(device.Playing.Count >= 30, $"{device.Playing.Count} sounding");
        Assert.Equal(0, allocated);
    }
}
