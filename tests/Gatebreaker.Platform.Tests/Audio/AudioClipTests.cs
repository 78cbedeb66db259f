/*
 * Pins down how AudioClip keeps and hands out samples, whether they are given outright or come
 * from a maker delegate that runs on demand. The declared sample count gives the length before
 * anything is made, and what the maker returns is checked against it. A float clip exposes its
 * array through Samples, while a compact one refuses that and is read by copying, through Read or
 * CopySamples.
 */
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public async Task A_clip_made_later_knows_its_length_at_once_and_is_made_once_whoever_asks_first()
    {
        int made = 0;
        // Holds the maker open so that the four readers can arrive while the clip is still unmade;
        // a second run would raise the count above 1. The waits are bounded, so a deadlock ends
        // the test instead of hanging it.
        var gate = new ManualResetEventSlim();
        var clip = new AudioClip("loop", 44100, 44100, () =>
        {
            Interlocked.Increment(ref made);
            gate.Wait(TimeSpan.FromSeconds(10));
            return Enumerable.Range(0, 44100).Select(i => i / 44100f).ToArray();
        });

        Assert.Equal(1f, clip.Length);
        Assert.False(clip.IsMade);
        clip.StartMaking();
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        gate.Set();
        var all = await Task.WhenAll(readers).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(1, made);
        Assert.True(clip.IsMade);
        Assert.All(all, r => Assert.Same(clip.Samples, r));
        Assert.Equal(0.5f, clip.Samples[22050]);
    }

    [Fact]
    public void A_maker_that_gives_the_wrong_number_of_samples_is_refused_when_they_are_read()
    {
        var clip = new AudioClip("short", 100, 44100, () => new float[99]);
        Assert.Equal(100 / 44100f, clip.Length);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'short' was to have 100 samples, not 99", e.Message);
    }

    [Fact]
    public void A_compact_clip_reads_back_within_half_a_16_bit_step_of_what_was_made_in_any_pieces()
    {
        const int n = 10_000;
        // A sweep over the whole range and a little beyond it, and a tone far below the top (where a step weighs most).
        var made = Enumerable.Range(0, n).Select(i => i < n / 2 ? -1.1f + 2.2f * i / (n / 2) : 0.001f * MathF.Sin(i * 0.05f)).ToArray();
        var clip = new AudioClip("music", n, 44100, () => made.ToArray(), compact: true);
        Assert.True(clip.IsCompact);
        Assert.Equal(2L * n, clip.StoredBytes);

        var read = new float[n];
        int at = 0;
        // The reads start at 0, 1, 701 and 8,893; the last piece is cut to the 1,107 samples that
        // remain.
        foreach (int piece in new[] { 1, 700, 8192, n })
            at += clip.Read(at, read.AsSpan(at, Math.Min(piece, n - at)));
        Assert.Equal(n, at);
        Assert.Equal(0, clip.Read(n, new float[4]));
        // Samples made beyond ±1 must come back clamped, the others within half of 1/32767 (about
        // 0.000015) plus a little for float rounding.
        for (int i = 0; i < n; i++)
            Assert.True(MathF.Abs(read[i] - Math.Clamp(made[i], -1f, 1f)) <= 0.5f / 32767f + 1e-7f, $"sample {i}: {read[i]} for {made[i]}");
        Assert.Equal(read, clip.CopySamples());
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
    }

    [Fact]
    public void A_float_clip_reads_the_same_samples_it_holds()
    {
        var samples = Enumerable.Range(0, 300).Select(i => i / 300f).ToArray();
        var clip = new AudioClip("take", samples);
        var into = new float[200];
        // Starting at 200 of 300 leaves 100 samples, so the count returned is 100 although the
        // buffer holds 200.
        Assert.Equal(100, clip.Read(200, into));
        Assert.Equal(samples[200..], into[..100]);
        Assert.Equal(4L * 300, clip.StoredBytes);
    }
}
