using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Game.Audio;

/// <summary>
/// Plays the three music tracks and six effects, named by number. The first manager created becomes
/// <see cref="soundManager"/> and survives every scene change; later copies remove themselves. Music and
/// effects have a source each, so effects play over the music; only the two level-end jingles mute it,
/// until the next track is asked for. The on/off switches last until the process ends.
/// <para>The level track has a fight stem (<see cref="gamePlayFightMusic"/>, on <see cref="fightAudioSource"/>)
/// that starts with it, in step, and stays silent until the level sets <see cref="inFight"/>: then it rises over
/// <see cref="fightRiseTime"/> and, once the fight is over, falls away over <see cref="fightFallTime"/>. It plays
/// at the music volume and under the music's mute, and stops with the level track.</para>
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The process-wide manager; empty until the first one is created.</summary>
    public static SoundManager? soundManager;

    public AudioClip? mainMenuMusic;
    public AudioClip? gamePlayMusic;
    public AudioClip? cutSceneMusic;
    public AudioClip? buttonSound;
    public AudioClip? levelCompleteSound;
    public AudioClip? levelFailSound;
    public AudioClip? itemCollectSound;
    public AudioClip? itemDropSound;
    public AudioClip? typingSound;
    public AudioSource? musicAudioSource;
    public AudioSource? soundAudioSource;
    public AudioClip? gamePlayFightMusic;
    public AudioSource? fightAudioSource;

    /// <summary>Set by the level while a fight is on.</summary>
    public bool inFight;
    /// <summary>Seconds (real time) for the fight stem to rise fully, and to fall away.</summary>
    public float fightRiseTime = 1.5f, fightFallTime = 4f;
    private float _fightLevel;

    /// <summary>How far the fight stem has risen, 0 to 1.</summary>
    public float FightLevel => _fightLevel;

    /// <summary>0 or 1.</summary>
    public float musicVol;
    /// <summary>0 or 1.</summary>
    public float soundVol;
    public bool isMusicON;
    public bool isSoundON;

    public static SoundManager? Instance => soundManager;

    // A wait holds no progress of its own, so every undelayed effect can share this one.
    private static readonly WaitForSeconds NoDelay = new(0);

    protected override void Awake()
    {
        if (!IsLive(soundManager)) soundManager = this;
        else if (soundManager != this)
        {
            // A later scene's copy: destroyed during its own creation, it never starts (no music of its own) and is gone at the frame's end.
            Engine.Destroy(GameObject);
        }
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (soundManager == this) soundManager = null;
    }

    // A manager that was destroyed, or belongs to an engine that is no longer this one, does not hold the place.
    private bool IsLive(SoundManager? other) => other.IsAlive() && other!.Engine == Engine;

    protected override void Start()
    {
        musicVol = 1;
        soundVol = 1;
        isMusicON = true;
        isSoundON = true;
        PlayMusic(0);
    }

    /// <summary>Track 0 menu, 1 level, 2 cut-scene: from the start, unmuted, at the music volume. Any other number only restarts the current track.</summary>
    public void PlayMusic(int musicID)
    {
        var source = musicAudioSource;
        if (source is null) { Log.Warning("SoundManager has no music source."); return; }
        var clip = musicID switch
        {
            0 => mainMenuMusic,
            1 => gamePlayMusic,
            2 => cutSceneMusic,
            _ => null,
        };
        if (musicID is >= 0 and <= 2)
        {
            source.Clip = clip;
            source.Mute = false;
            source.Volume = musicVol;
        }
        source.Play();
        StartFightStem(source);
    }

    // The stem starts with the level track, in the same frame, so the device starts both together.
    private void StartFightStem(AudioSource music)
    {
        var stem = fightAudioSource;
        if (stem is null) return;
        if (gamePlayMusic is not null && gamePlayFightMusic is not null && ReferenceEquals(music.Clip, gamePlayMusic))
        {
            stem.Clip = gamePlayFightMusic;
            stem.Mute = music.Mute;
            stem.Volume = musicVol * _fightLevel;
            stem.Play();
        }
        else
        {
            stem.Stop();
            _fightLevel = 0;
        }
    }

    protected override void Update()
    {
        var stem = fightAudioSource;
        if (stem is not { IsPlaying: true }) return;
        var music = musicAudioSource;
        if (music is not { IsPlaying: true } || !ReferenceEquals(music.Clip, gamePlayMusic)) { stem.Stop(); _fightLevel = 0; return; }
        float dt = Time.UnscaledDeltaTime;
        _fightLevel = inFight
            ? MathF.Min(1, _fightLevel + dt / MathF.Max(0.01f, fightRiseTime))
            : MathF.Max(0, _fightLevel - dt / MathF.Max(0.01f, fightFallTime));
        stem.Mute = music.Mute;
        stem.Volume = musicVol * _fightLevel;
    }

    /// <summary>Effects 0 to 5 (the two jingles, 1 and 2, mute the music first); any other number does nothing.</summary>
    public void PlaySound(int soundID)
    {
        var clip = soundID switch
        {
            0 => buttonSound,
            1 => levelFailSound,
            2 => levelCompleteSound,
            3 => itemCollectSound,
            4 => itemDropSound,
            5 => typingSound,
            _ => null,
        };
        if (soundID is < 0 or > 5) return;
        if (soundID is 1 or 2)
        {
            // The jingle plays over silence or not at all: without a music source to mute it stops here.
            if (musicAudioSource is null) { Log.Warning("SoundManager has no music source."); return; }
            musicAudioSource.Mute = true;
        }
        PlaySoundWithDelay(clip, 0, 1, soundVol);
    }

    /// <summary>
    /// Starts, on the manager, a routine that waits <paramref name="delay"/> seconds of game time (at least
    /// until the next frame) and then plays the clip on the effect source with this pitch and volume (the
    /// volume given now, not the one in force when it plays).
    /// </summary>
    public Routine PlaySoundWithDelay(AudioClip? pAudioClip, float delay, float pitch, float vol)
        => StartRoutine(PlaySoundAfter(pAudioClip, delay, pitch, vol));

    private IEnumerator<Wait> PlaySoundAfter(AudioClip? pAudioClip, float delay, float pitch, float vol)
    {
        yield return delay > 0 && float.IsFinite(delay) ? Wait.Seconds(delay) : NoDelay;
        var source = soundAudioSource;
        if (source is null) { Log.Warning("SoundManager has no effect source."); yield break; }
        source.Clip = pAudioClip;
        source.Pitch = pitch;
        source.Volume = vol;
        source.Play();
    }

    public int ToggleMusicVolum()
    {
        if (musicVol > 0)
        {
            musicVol = 0;
            isMusicON = false;
            SetVolume(musicAudioSource, 0, "music");
            return 0;
        }
        musicVol = 1;
        isMusicON = true;
        SetVolume(musicAudioSource, 1, "music");
        return 1;
    }

    public int ToggleSoundVolum()
    {
        soundVol = soundVol > 0 ? 0 : 1;
        SetVolume(soundAudioSource, soundVol, "effect");
        isSoundON = soundVol == 1;
        return (int)soundVol;
    }

    // The switch holds without its source, but a scene that lacks one says so.
    private void SetVolume(AudioSource? source, float volume, string kind)
    {
        if (source is null) Log.Warning($"SoundManager has no {kind} source.");
        else source.Volume = volume;
    }

    public bool isSoundOnOff() => isSoundON;

    public bool isMusicOnOff() => isMusicON;

    /// <summary>Forgets the process-wide manager, as a new launch would (tests).</summary>
    internal static void ResetSingleton() => soundManager = null;
}
