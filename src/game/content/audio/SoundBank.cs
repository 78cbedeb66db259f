using Gatebreaker.Game.Audio;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Content.Audio;

/// <summary>
/// The game's nine sounds, made by the synthesizer once per process on first use (the music loops' samples
/// are rendered later still, see <see cref="StartMaking"/>): three music loops (the menu's
/// bright march, the level's driving minor theme, the cut-scene's slow sombre pads) and six effects. The level's
/// theme runs 192 s before it comes round (<see cref="LevelMusic"/>) and has a fight stem beside it
/// (<see cref="GamePlayFightMusic"/>), which the sound manager raises while a fight is on.
/// </summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> _menu = new(MakeMenuMusic);
    private static readonly Lazy<AudioClip> _level = new(MakeLevelMusic);
    private static readonly Lazy<AudioClip> _cutScene = new(MakeCutSceneMusic);
    private static readonly Lazy<AudioClip> _levelFight = new(MakeLevelFightMusic);
    private static readonly Lazy<AudioClip> _button = new(() => Synth.Click("buttonClick", 1800f, 0.6f));
    private static readonly Lazy<AudioClip> _fail = new(() =>
        Synth.Jingle("levelFailed", "G4:1/2 F#4:1/2 F4:1/2 E4+G3:3", bpm: 100, wave: Waveform.Saw, volume: 0.6f));
    private static readonly Lazy<AudioClip> _complete = new(() =>
        Synth.Jingle("levelComplete", "C5:1/2 E5:1/2 G5:1/2 C6 G5:1/2 C6+E6+G6:3", bpm: 150, wave: Waveform.Square, volume: 0.55f));
    private static readonly Lazy<AudioClip> _collect = new(() =>
        Synth.Tone("itemCollected", 880f, 0.12f, Waveform.Square, Envelope.Pluck, 0.5f, slideTo: 1760f));
    private static readonly Lazy<AudioClip> _drop = new(() =>
        Synth.Tone("itemDropped", 320f, 0.16f, Waveform.Triangle, new Envelope(0.002f, 0.12f, 0.2f, 0.08f), 0.7f, slideTo: 110f));
    private static readonly Lazy<AudioClip> _typing = new(() => Synth.Click("typedCharacter", 2600f, 0.35f));

    /// <summary>
    /// Starts making the sounds ahead of their first use: the menu music on a worker of the pool (a tenth of a
    /// second), and everything else one after another on a thread of its own below normal priority: the
    /// cut-scene's music, the fight's takes, the places' loops, then the level music and its fight stem (about
    /// 0.3 s each). One thread, not the pool, so that the window, the first scene and its frame, which start on
    /// the pool's workers meanwhile, never queue behind a second of synthesis. A clip needed before it is made is
    /// finished on the spot (or waited for, if its thread is at it). The synthesizer keeps no shared state, so this
    /// is safe beside anything else; a second call does nothing.
    /// </summary>
    public static void StartMaking()
    {
        MainMenuMusic.StartMaking();
        if (Interlocked.Exchange(ref _making, 1) != 0) return;
        new Thread(MakeTheRest) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Sound making" }.Start();
    }

    private static int _making;

    private static void MakeTheRest()
    {
        CutSceneMusic.Make();
        foreach (var (_, clip) in CombatSounds.AllTakes()) clip.Make();
        foreach (var clip in PlaceSounds.All) clip.Make();
        GamePlayMusic.Make();
        GamePlayFightMusic.Make();
    }

    public static AudioClip MainMenuMusic => _menu.Value;
    public static AudioClip GamePlayMusic => _level.Value;
    public static AudioClip CutSceneMusic => _cutScene.Value;
    /// <summary>The level music's fight stem: played with it in step, it rises while a fight is on.</summary>
    public static AudioClip GamePlayFightMusic => _levelFight.Value;
    public static AudioClip ButtonClick => _button.Value;
    public static AudioClip LevelFailed => _fail.Value;
    public static AudioClip LevelComplete => _complete.Value;
    public static AudioClip ItemCollected => _collect.Value;
    public static AudioClip ItemDropped => _drop.Value;
    public static AudioClip TypedCharacter => _typing.Value;

    /// <summary>Gives a sound manager its nine clips.</summary>
    public static void Equip(SoundManager m)
    {
        ArgumentNullException.ThrowIfNull(m);
        m.mainMenuMusic = MainMenuMusic;
        m.gamePlayMusic = GamePlayMusic;
        m.cutSceneMusic = CutSceneMusic;
        m.gamePlayFightMusic = GamePlayFightMusic;
        m.buttonSound = ButtonClick;
        m.levelFailSound = LevelFailed;
        m.levelCompleteSound = LevelComplete;
        m.itemCollectSound = ItemCollected;
        m.itemDropSound = ItemDropped;
        m.typingSound = TypedCharacter;
    }

    /// <summary>
    /// The main menu's sound manager: an object "SoundManager" with a looping music source and an effect source
    /// below it, clips equipped. Call it while the scene is built.
    /// </summary>
    public static SoundManager AddSoundManager(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.CreateObject("SoundManager");
        var m = obj.AddComponent<SoundManager>();
        var music = engine.CreateObject("Music", obj.Transform).AddComponent<AudioSource>();
        music.Loop = true;
        music.Group = AudioGroup.Music;
        m.musicAudioSource = music;
        m.soundAudioSource = engine.CreateObject("Effects", obj.Transform).AddComponent<AudioSource>();
        var fight = engine.CreateObject("FightMusic", obj.Transform).AddComponent<AudioSource>();
        fight.Loop = true;
        fight.Group = AudioGroup.Music;
        m.fightAudioSource = fight;
        Equip(m);
        return m;
    }

    // 12 bars at 100 bpm (28.8 s): C major, a march with a light beat.
    private static AudioClip MakeMenuMusic()
    {
        string[] melody =
        [
            "C5 - - - E5 - G5 - - - E5 - D5 - C5 -",
            "D5 - - - G4 - B4 - - - D5 - G5 - - -",
            "E5 - - - C5 - A4 - - - C5 - E5 - D5 -",
            "C5 - - - A4 - F4 - - - A4 - C5 - - -",
        ];
        string[] bass =
        [
            "C3 - - - C3 - - - G2 - - - C3 - - -",
            "G2 - - - G2 - - - D3 - - - G2 - - -",
            "A2 - - - A2 - - - E3 - - - A2 - - -",
            "F2 - - - F2 - - - C3 - - - F2 - - -",
        ];
        string ending = "C5 - - - G4 - E4 - G4 - - - C5 - - -";
        return Synth.Loop("mainMenuMusic", new MusicPattern
        {
            Bpm = 100,
            Melody = Bars(melody, 3, lastBar: ending),
            Bass = Bars(bass, 3),
            Drums = Repeat("k . h . s . h . k . h . s . h h", 12),
            MelodyWave = Waveform.Square,
            MelodyVolume = 0.3f,
            DrumVolume = 0.35f,
        });
    }

    // 112 bars at 140 bpm (192 s) in A minor, written out by code; see LevelMusic.
    private static AudioClip MakeLevelMusic() => Synth.Loop("gamePlayMusic", LevelMusic.Calm());

    private static AudioClip MakeLevelFightMusic() => Synth.Loop("gamePlayFightMusic", LevelMusic.Fight());

    // 8 bars at 70 bpm (27.4 s): D minor, long soft notes over held chords, no drums.
    private static AudioClip MakeCutSceneMusic()
    {
        string[] melody =
        [
            "D5 - - - - - - - F5 - - - E5 - - -",
            "D5 - - - - - - - Bb4 - - - - - - -",
            "G4 - - - - - - - Bb4 - - - A4 - - -",
            "A4 - - - - - - - C#5 - - - E5 - - -",
        ];
        string[] bass =
        [
            "D3+A3 - - - - - - - - - - - - - - -",
            "Bb2+F3 - - - - - - - - - - - - - - -",
            "G2+D3 - - - - - - - - - - - - - - -",
            "A2+E3 - - - - - - - - - - - - - - -",
        ];
        return Synth.Loop("cutSceneMusic", new MusicPattern
        {
            Bpm = 70,
            Melody = Bars(melody, 2),
            Bass = Bars(bass, 2),
            MelodyWave = Waveform.Sine,
            MelodyEnvelope = Envelope.Pad,
            BassWave = Waveform.Triangle,
            BassEnvelope = Envelope.Pad,
            MelodyVolume = 0.22f,
            BassVolume = 0.16f,
        });
    }

    private static string Repeat(string bar, int times) => string.Join(" | ", Enumerable.Repeat(bar, times));

    private static string Bars(string[] phrase, int times, string? lastBar = null)
    {
        var bars = new List<string>();
        for (int i = 0; i < times; i++) bars.AddRange(phrase);
        if (lastBar is not null) bars[^1] = lastBar;
        return string.Join(" | ", bars);
    }
}
