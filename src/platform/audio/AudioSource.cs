namespace Gatebreaker.Platform.Audio;

/// <summary>Which of the mixer's two master volumes a source plays under.</summary>
public enum AudioGroup { Effects = 0, Music = 1 }

/// <summary>
/// Plays one clip at a time. <see cref="Play"/> restarts the clip from its beginning. The audio device
/// (desktop, or the silent one in tests) reads these fields every frame and reports the play position back.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Playback rate; 1 is normal, above 0.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsFinite(value) && value > 0.01f ? value : 0.01f; }

    public bool Mute { get; set; }
    public bool Loop { get; set; }

    /// <summary>The master volume this source plays under (<see cref="AudioSystem.MusicVolume"/> or <see cref="AudioSystem.EffectsVolume"/>).</summary>
    public AudioGroup Group { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    /// <summary>Increases on every <see cref="Play"/>, so the device can tell a restart from a continuing play.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip is null) { IsPlaying = false; return; }
        Time = 0;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected internal override void Awake()
    {
        Engine.GetSystem<AudioSystem>().Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Engine.GetSystem<AudioSystem>().Unregister(this);

    /// <summary>Advances the play position by real time; the end of a clip that does not loop stops it.</summary>
    internal void Advance(float realDelta)
    {
        if (!IsPlaying || Clip is null) return;
        Time += realDelta * _pitch;
        float length = Clip.Length;
        if (Time < length) return;
        if (Loop && length > 0) Time %= length;
        else { IsPlaying = false; Time = 0; }
    }
}

/// <summary>
/// Keeps the audio sources of the engine; a device reads them after each frame. It is also the mixer under the
/// sources: a master volume per group and a mute for the whole game, which the player's options and the window's
/// focus set. They scale what the device plays and never touch a source's own volume or mute, so game code that
/// sets and reads those sees exactly its own values.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _music = 1f, _effects = 1f;

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The scene's ground for footsteps and its echo, when the level has one.</summary>
    public GroundSounds? Ground { get; internal set; }

    /// <summary>Master volume of the music group, 0 to 1.</summary>
    public float MusicVolume { get => _music; set => _music = Clamp01(value); }

    /// <summary>Master volume of the effects group, 0 to 1.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Clamp01(value); }

    /// <summary>Silences everything while set (the window lost focus), whatever the volumes say.</summary>
    public bool Muted { get; set; }

    /// <summary>What the device plays a source at: its own volume (0 when muted) times its group's master volume.</summary>
    public float EffectiveVolume(AudioSource source)
    {
        if (Muted || source.Mute) return 0f;
        return source.Volume * (source.Group == AudioGroup.Music ? _music : _effects);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    // Sound plays on real time: a paused game (time scale near 0) still hears its music and clicks.
    protected internal override void AfterLateUpdate()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    protected internal override void ModalPauseFrame(float realDelta, InputFrame input)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(realDelta);
    }
}
