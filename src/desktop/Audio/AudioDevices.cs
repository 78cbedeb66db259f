using System.Runtime.InteropServices;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Audio;
using Raylib_cs;

namespace Gatebreaker.Desktop.Audio;

/// <summary>Plays the engine's audio sources after each frame.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Brings what sounds in line with the sources: starts, restarts, stops, volume, pitch, mute.</summary>
    void Update(Engine engine);

    /// <summary>The sources this device holds as playing after the last update.</summary>
    IReadOnlyList<AudioSource> Playing { get; }

    /// <summary>The volume a playing source sounds at after the last update (the mixer's masters and mute applied); 0 when it is not playing.</summary>
    float PlayedVolume(AudioSource source);
}

/// <summary>
/// The device for machines without a sound card (CI) and for --no-audio: it plays nothing but keeps the list of
/// what would be sounding, so the rest of the game behaves the same.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<AudioSource> _playing = new();
    private readonly List<float> _volumes = new();

    public IReadOnlyList<AudioSource> Playing => _playing;

    public float PlayedVolume(AudioSource source)
    {
        int i = _playing.IndexOf(source);
        return i < 0 ? 0f : _volumes[i];
    }

    public void Update(Engine engine)
    {
        _playing.Clear();
        _volumes.Clear();
        var system = engine.GetSystem<AudioSystem>();
        var sources = system.Sources;
        for (int i = 0; i < sources.Count; i++)
            if (sources[i].IsPlaying)
            {
                _playing.Add(sources[i]);
                _volumes.Add(system.EffectiveVolume(sources[i]));
            }
    }

    public void Dispose() { }
}

/// <summary>
/// Plays through Raylib's audio device. Each clip is uploaded once as a sound; each source plays through its
/// own alias of it, so two sources can sound the same clip at once. A source's new <see cref="AudioSource.PlayCount"/>
/// restarts its sound; a looping source whose sound ran out is started again.
/// <para>A clip longer than <see cref="StreamAbove"/> (music, the places' loops) is not uploaded: its source
/// streams it, two buffers of <see cref="StreamFrames"/> samples refilled from the clip as the device plays them.
/// Uploading it would copy and convert it on the frame it starts (tens of milliseconds for the level music) and
/// hold a second, larger copy of it for the process. A stream whose clip is still being made plays silence and
/// moves on as if it sounded, so it comes in at the right place once made; streams started in the same update
/// advance together, so a track and its stem stay in step.</para>
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _playing = new();
    private readonly List<AudioSource> _gone = new();
    private int _stamp;

    /// <summary>Clips longer than this (s) are streamed.</summary>
    public const float StreamAbove = 5f;

    /// <summary>Samples in each of a stream's two buffers: 0.19 s at 44.1 kHz, more than a slow frame.</summary>
    public const int StreamFrames = 8192;

    // One buffer's worth gathered here (across a loop's seam) before it is handed over; shared by every stream.
    private readonly float[] _chunk = new float[StreamFrames];

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        public bool Streamed;
        public AudioStream Stream;
        public int Position;
        public int PlayCount = -1;
        public float Volume = -1, Pitch = -1;
        public bool Sounding;
        public int Seen;
    }

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound device; null (after the one warning in the log) when there is none. The search for a device is
    /// quiet: ALSA reports every name it fails to look up straight to the terminal, and Raylib adds its own warning,
    /// some thirty lines before the game's own one.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(Log log)
    {
        NativeAudioErrors.SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Warning("No sound device is available; the game runs silently.");
        return null;
    }

    public IReadOnlyList<AudioSource> Playing => _playing;

    public float PlayedVolume(AudioSource source)
        => _voices.TryGetValue(source, out var v) && v.Sounding && _playing.Contains(source) ? v.Volume : 0f;

    public void Update(Engine engine)
    {
        _playing.Clear();
        _stamp++;
        var system = engine.GetSystem<AudioSystem>();
        var sources = system.Sources;
        for (int i = 0; i < sources.Count; i++) UpdateSource(system, sources[i]);

        // Sources that left the engine stop sounding and give back their alias.
        foreach (var (source, voice) in _voices)
            if (voice.Seen != _stamp) _gone.Add(source);
        for (int i = 0; i < _gone.Count; i++)
        {
            Release(_voices[_gone[i]]);
            _voices.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    private void UpdateSource(AudioSystem mixer, AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var voice)) _voices[source] = voice = new Voice();
        voice.Seen = _stamp;
        var clip = source.Clip;
        if (!ReferenceEquals(clip, voice.Clip))
        {
            Release(voice);
            voice.Clip = clip;
            voice.Sounding = false;
            voice.Volume = voice.Pitch = -1;
            voice.Streamed = clip is not null && clip.Length > StreamAbove;
            if (voice.Streamed)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                voice.Stream = Raylib.LoadAudioStream((uint)clip!.SampleRate, 32, 1);
            }
            else if (clip is not null) voice.Sound = Raylib.LoadSoundAlias(SoundFor(clip));
        }
        if (clip is null) return;
        if (voice.Streamed) { UpdateStream(mixer, source, voice); return; }

        if (!source.IsPlaying)
        {
            if (voice.Sounding) { Raylib.StopSound(voice.Sound); voice.Sounding = false; }
            voice.PlayCount = source.PlayCount;
            return;
        }

        // The mixer's master volumes and focus mute sit under the source's own volume and mute.
        float volume = mixer.EffectiveVolume(source);
        if (volume != voice.Volume) { Raylib.SetSoundVolume(voice.Sound, volume); voice.Volume = volume; }
        if (source.Pitch != voice.Pitch) { Raylib.SetSoundPitch(voice.Sound, source.Pitch); voice.Pitch = source.Pitch; }

        bool restart = source.PlayCount != voice.PlayCount;
        if (restart || !voice.Sounding || (source.Loop && !Raylib.IsSoundPlaying(voice.Sound)))
        {
            Raylib.StopSound(voice.Sound);
            Raylib.PlaySound(voice.Sound);
            voice.Sounding = true;
            voice.PlayCount = source.PlayCount;
        }
        _playing.Add(source);
    }

    private void UpdateStream(AudioSystem mixer, AudioSource source, Voice voice)
    {
        if (!source.IsPlaying)
        {
            if (voice.Sounding) { Raylib.StopAudioStream(voice.Stream); voice.Sounding = false; }
            voice.PlayCount = source.PlayCount;
            return;
        }
        float volume = mixer.EffectiveVolume(source);
        if (volume != voice.Volume) { Raylib.SetAudioStreamVolume(voice.Stream, volume); voice.Volume = volume; }
        if (source.Pitch != voice.Pitch) { Raylib.SetAudioStreamPitch(voice.Stream, source.Pitch); voice.Pitch = source.Pitch; }
        if (source.PlayCount != voice.PlayCount || !voice.Sounding)
        {
            // From the start: both buffers filled before it plays.
            Raylib.StopAudioStream(voice.Stream);
            voice.Position = 0;
            voice.PlayCount = source.PlayCount;
            voice.Sounding = true;
            Feed(voice, source.Loop);
            Feed(voice, source.Loop);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            // Both buffers at most: a device that drains them faster than it plays gets no more than that a frame.
            for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(voice.Stream); k++) Feed(voice, source.Loop);
        }
        _playing.Add(source);
    }

    // The next buffer of the clip from the voice's position, round its seam when it loops, silence after its end when not.
    private unsafe void Feed(Voice voice, bool loop)
    {
        var clip = voice.Clip!;
        int n = clip.SampleCount;
        // Never wait for a clip still being made: its length is known, so time runs on over silence.
        if (!clip.IsMade || n == 0) Array.Clear(_chunk);
        else
        {
            // In runs: to the clip's end, then round its seam when it loops, silence after it when not.
            int filled = 0, at = voice.Position;
            while (filled < _chunk.Length)
            {
                if (at >= n)
                {
                    if (!loop) { Array.Clear(_chunk, filled, _chunk.Length - filled); break; }
                    at %= n;
                }
                int read = clip.Read(at, _chunk.AsSpan(filled));
                filled += read;
                at += read;
            }
        }
        voice.Position = loop && n > 0 ? (voice.Position + _chunk.Length) % n : Math.Min(n, voice.Position + _chunk.Length);
        fixed (float* p = _chunk) Raylib.UpdateAudioStream(voice.Stream, p, _chunk.Length);
    }

    private static void Release(Voice v)
    {
        if (v.Clip is null) return;
        if (v.Streamed) { Raylib.StopAudioStream(v.Stream); Raylib.UnloadAudioStream(v.Stream); }
        else { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.IsCompact ? clip.CopySamples() : clip.Samples;
        if (samples.Length == 0) samples = new float[1];
        var handle = GCHandle.Alloc(samples, GCHandleType.Pinned);
        try
        {
            // Raylib converts the wave to the device's format and keeps its own copy.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = (void*)handle.AddrOfPinnedObject(),
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        finally { handle.Free(); }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// ALSA's error handler is one per process and prints to the terminal by default; the sound library loads ALSA by
/// name, so setting a handler that drops the reports on that same library quiets the search for a device. Where
/// there is no ALSA nothing is done.
/// </summary>
internal static unsafe class NativeAudioErrors
{
    private static bool _done;

    public static void SilenceAlsa()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        // The library stays loaded: the handler must outlive every later open of the device.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
    }

    // ALSA calls it like printf, with more arguments after the format; they are passed where a plain call puts
    // them (x86-64 and arm64 on Linux alike), so a handler that reads none of them is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
