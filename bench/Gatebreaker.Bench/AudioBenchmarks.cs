/*
 * Measures one frame of a headless engine under a full sound load, and separately one ground query
 * for a footstep. Setup builds the scene, starts the music only after two frames have run, and
 * steps four more seconds before checking that the sound sources play. Each measured frame then
 * toggles the fight flag on a schedule and steps the host, which runs the component that restarts
 * a voice. The same check runs again after measurement, so a run whose sounds stopped is reported.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.Content.Audio;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Bench;

/// <summary>
/// The sound's share of a frame: 48 voices, one restarted with a new take, pitch and volume every frame, under the
/// level music with its fight stem rising and falling, the wind and a torch's fire following the camera, and the
/// fight watch; and a footstep asking the castle gate's ground what it stands on. The allocation column must read 0 (-).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class AudioFrameBenchmarks
{
    private sealed class Clatter : Behaviour
    {
        public WeaponSounds sounds = null!;
        public AudioSource[] sources = [];
        private SoundVariety _variety = new(7);
        private int _last = -1, _next;

        protected internal override void Update()
        {
            var s = sources[_next++ % sources.Length];
            // `_next` has already been incremented here, so the first call plays a swing on source
            // 0 and the second a metal take on source 1. With an even number of sources each one
            // keeps its kind. Both kinds share `_last`.
            s.Clip = _variety.Take(_next % 2 == 0 ? sounds.metal : sounds.swing, ref _last);
            s.Pitch = _variety.Between(0.94f, 1.06f);
            s.Volume = _variety.Between(0.7f, 1f);
            s.Play();
        }
    }

    private HeadlessHost _host = null!;
    private SoundManager _sound = null!;
    private LevelAmbience _ambience = null!;
    private GroundSounds _ground = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine();
        engine.Build(() =>
        {
            _sound = SoundBank.AddSoundManager(engine);
            var cam = engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var level = engine.CreateObject("Level");
            _ambience = LevelSounds.Add(level, CastleCourtyard.Build(), LevelSounds.For(0, dungeon: false));
            var clatter = engine.CreateObject("Clatter").AddComponent<Clatter>();
            clatter.sounds = CombatSounds.For(WeaponKind.LongSword);
            clatter.sources = new AudioSource[48];
            for (int i = 0; i < clatter.sources.Length; i++) clatter.sources[i] = engine.CreateObject("Voice " + i, clatter.Transform).AddComponent<AudioSource>();
            // Two units from the first flame, so that the check can require a fire volume above
            // zero.
            cam.Transform.Position = _ambience.flames[0] + new Vector3(2, 0, 0);
        });
        _ground = engine.GetSystem<AudioSystem>().Ground!;
        _host = new HeadlessHost(engine);
        _host.Step(2, 1 / 60f);
        _sound.PlayMusic(1);
        _host.Step(240, 1 / 60f);
        Check();
    }

    /// <summary>
    /// Setup calls this too. At cleanup `inFight` may be either value, so the fight source has to
    /// be playing even outside a fight.
    /// </summary>
    [GlobalCleanup]
    public void Check()
    {
        Expect.That(_sound.fightAudioSource!.IsPlaying && _ambience.Bed!.IsPlaying && _ambience.FireSource!.Volume > 0, "the fight stem, the bed or the fire is not playing");
        Expect.That(_ground.PatchCount > 100 && _ground.SurfaceAt(new Vector3(0, 0.02f, 0)) == StepSurface.Stone, "the castle gate's ground is not there");
    }

    [Benchmark(Description = "audio frame: 48 voices, a take restarted, music with its fight stem, wind and fire")]
    public void Frame()
    {
        // Integer division gives blocks of 120 frames: 0 to 119 are in the fight, 120 to 239 out
        // of it, then it repeats, two seconds each.
        _sound.inFight = _frame++ / 120 % 2 == 0;
        _host.Step(1, 1 / 60f);
    }

    [Benchmark(Description = "a footstep's ground on the castle gate's patches")]
    public StepSurface Step() => _ground.SurfaceAt(new Vector3(3.3f, 0.02f, -7.1f));
}
