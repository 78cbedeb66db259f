namespace Gatebreaker.Platform.Audio;

/// <summary>
/// Mono 32-bit float PCM made in code, between -1 and 1. A clip may also be made later: its length is known at
/// once and its samples are made on first use (or earlier, on another thread, through <see cref="StartMaking"/>),
/// so that building a scene never waits for music that takes a tenth of a second to synthesize.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private readonly Lazy<float[]>? _making;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <param name="make">Makes exactly <paramref name="sampleCount"/> samples; it may run on any thread, once.</param>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _making = new Lazy<float[]>(() =>
        {
            var made = make();
            if (made is null || made.Length != sampleCount)
                throw new InvalidOperationException($"The clip '{name}' was to have {sampleCount} samples, not {made?.Length.ToString() ?? "none"}.");
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The samples; a clip made later is made now if no other thread has finished it (waiting for one that is at it).</summary>
    public float[] Samples => _samples ?? (_samples = _making!.Value);

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsMade => _samples is not null || _making!.IsValueCreated;

    /// <summary>Starts making the samples on a worker thread, if they are made later and not made yet.</summary>
    public void StartMaking()
    {
        if (IsMade) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c.Samples, this, preferLocal: false);
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
