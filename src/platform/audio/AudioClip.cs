namespace Gatebreaker.Platform.Audio;

/// <summary>
/// Mono PCM made in code, between -1 and 1. A clip may also be made later: its length is known at once and its
/// samples are made on first use (or earlier, on another thread, through <see cref="StartMaking"/>), so that
/// building a scene never waits for music that takes a tenth of a second to synthesize.
/// <para>Samples are kept as 32-bit floats, or, for a clip made later with <c>compact</c>, as 16-bit PCM: half the
/// memory, with an error of at most half a step of 1/32767 (about −96 dB under full scale), which no one hears. Long
/// music is kept so (a 192 s loop is 17 MB rather than 34 MB); <see cref="Read"/> gives either kind as floats.</para>
/// </summary>
public sealed class AudioClip
{
    private const float FromPcm16 = 1f / 32767f;

    private float[]? _samples;
    private short[]? _pcm16;
    private readonly Lazy<Array>? _making;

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
    /// <param name="compact">Keeps the samples as 16-bit PCM once made (the floats made are dropped).</param>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make, bool compact = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(make);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        IsCompact = compact;
        _making = new Lazy<Array>(() =>
        {
            var made = make();
            if (made is null || made.Length != sampleCount)
                throw new InvalidOperationException($"The clip '{name}' was to have {sampleCount} samples, not {made?.Length.ToString() ?? "none"}.");
            return compact ? ToPcm16(made) : made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>
    /// The samples of a clip kept as floats; a clip made later is made now if no other thread has finished it
    /// (waiting for one that is at it). A compact clip has none to give: read it with <see cref="Read"/>.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (IsCompact) throw new InvalidOperationException($"The clip '{Name}' is kept as 16-bit samples: read it with Read or CopySamples.");
            return _samples ?? (_samples = (float[])_making!.Value);
        }
    }

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Kept as 16-bit PCM rather than floats.</summary>
    public bool IsCompact { get; }

    /// <summary>Bytes the samples take once made.</summary>
    public long StoredBytes => (long)SampleCount * (IsCompact ? sizeof(short) : sizeof(float));

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsMade => _samples is not null || _pcm16 is not null || _making!.IsValueCreated;

    /// <summary>
    /// Copies samples from <paramref name="offset"/> on into <paramref name="into"/> as floats (as many as fit and
    /// the clip has) and returns how many; makes the clip first as <see cref="Samples"/> would. Allocation-free.
    /// </summary>
    public int Read(int offset, Span<float> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        if (!IsCompact)
        {
            var samples = Samples;
            int count = Math.Min(into.Length, Math.Max(0, samples.Length - offset));
            if (count > 0) samples.AsSpan(offset, count).CopyTo(into);
            return count;
        }
        var pcm = Pcm16;
        int n = Math.Min(into.Length, Math.Max(0, pcm.Length - offset));
        if (n <= 0) return 0;
        var from = pcm.AsSpan(offset, n);
        for (int i = 0; i < from.Length; i++) into[i] = from[i] * FromPcm16;
        return n;
    }

    private short[] Pcm16 => _pcm16 ?? (_pcm16 = (short[])_making!.Value);

    /// <summary>A float copy of every sample (for checks and one-off uploads, not for a frame).</summary>
    public float[] CopySamples()
    {
        var copy = new float[SampleCount];
        Read(0, copy);
        return copy;
    }

    /// <summary>Starts making the samples on a worker thread, if they are made later and not made yet.</summary>
    public void StartMaking()
    {
        if (IsMade) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => c.Make(), this, preferLocal: false);
    }

    /// <summary>Makes the samples now if they are not made yet (waiting for a thread that is at it).</summary>
    public void Make()
    {
        if (IsCompact) _ = Pcm16;
        else _ = Samples;
    }

    // Rounded to the nearest step; anything beyond full scale is held at it.
    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32767f, 32767f);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
