namespace Gatebreaker.Platform.Audio;

/// <summary>
/// Loudness figures of a clip's samples, in decibels against full scale (0 dB is a sample of ±1). Loudness is the
/// root mean square of the loudest 50 ms of the clip, which is how loud a short effect sounds when it lands; a
/// long tail does not make a blow seem quieter.
/// </summary>
public static class AudioLevels
{
    public const float Silence = -120f;

    public static float ToDb(double amplitude) => amplitude > 1e-6 ? (float)(20 * Math.Log10(amplitude)) : Silence;

    public static float PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return ToDb(peak);
    }

    /// <summary>The loudest window's RMS (windows of <paramref name="windowSeconds"/>, half-overlapping).</summary>
    public static float LoudnessDb(ReadOnlySpan<float> samples, int sampleRate, float windowSeconds = 0.05f)
    {
        int w = Math.Max(1, (int)(sampleRate * windowSeconds));
        if (samples.Length <= w) return ToDb(Rms(samples));
        double best = 0;
        for (int start = 0; start + w <= samples.Length; start += w / 2)
            best = Math.Max(best, Rms(samples.Slice(start, w)));
        return ToDb(best);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    /// <summary>The mean sample: a clip that sits off zero clicks when it starts and stops.</summary>
    public static double Mean(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += s;
        return sum / samples.Length;
    }
}
