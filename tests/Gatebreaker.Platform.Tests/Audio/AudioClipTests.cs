/*
 * Checks audio clips whose samples come from a maker function: the length is known from the
 * declared count and rate, the maker runs once however many threads ask, and a wrong sample count
 * is refused on reading.
 */
using Gatebreaker.Platform.Audio;

namespace Gatebreaker.Platform.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public async Task A_clip_made_later_knows_its_length_at_once_and_is_made_once_whoever_asks_first()
    {
        int made = 0;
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
        // The gate is still closed, so readers can ask while the maker is at work. The time limits
        // turn a deadlock into a failure.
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
        // Building the clip and reading its length do not run the maker, so the mismatch goes
        // unnoticed until Samples is read.
        Assert.Equal(100 / 44100f, clip.Length);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'short' was to have 100 samples, not 99", e.Message);
    }
}
