using Gatebreaker.Desktop.Rendering;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class ShadowGovernorTests
{
    private static int FramesUntilOff(ShadowGovernor g, Func<int, float> frameTime, int scene = 1, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
            if (g.Observe(frameTime(i), scene)) return i;
        return -1;
    }

    [Theory]
    [InlineData(1f / 60f, false)]   // a vsynced 60 Hz frame is not slow
    [InlineData(0.010f, false)]
    [InlineData(0.022f, true)]
    [InlineData(0.040f, true)]
    public void Steady_frame_times_decide(float frame, bool switchesOff)
    {
        var g = new ShadowGovernor();
        int at = FramesUntilOff(g, _ => frame);
        Assert.Equal(switchesOff, at >= 0);
        Assert.Equal(!switchesOff, g.ShadowsOn);
        if (switchesOff) Assert.Equal(ShadowGovernor.SettleFrames + ShadowGovernor.Window, at);
    }

    [Fact]
    public void Occasional_hitches_and_the_first_second_of_a_scene_do_not_count()
    {
        var g = new ShadowGovernor();
        // A slow first second (loading), then smooth frames with one long frame in ten.
        int at = FramesUntilOff(g, i => i < ShadowGovernor.SettleFrames ? 0.2f : i % 10 == 0 ? 0.1f : 0.012f);
        Assert.Equal(-1, at);
        Assert.True(g.ShadowsOn);
    }

    [Fact]
    public void A_new_scene_starts_the_watch_again_and_off_stays_off()
    {
        var g = new ShadowGovernor();
        for (int i = 0; i < ShadowGovernor.SettleFrames + ShadowGovernor.Window - 5; i++) g.Observe(0.03f, 1);
        Assert.True(g.ShadowsOn);
        // The scene changes just before the window fills: the slow frames of the old scene are forgotten.
        for (int i = 0; i < ShadowGovernor.SettleFrames + ShadowGovernor.Window; i++) Assert.False(g.Observe(0.03f, 2));
        Assert.True(g.Observe(0.03f, 2));
        Assert.False(g.ShadowsOn);
        Assert.False(g.Observe(0.001f, 3));
        Assert.False(g.ShadowsOn);
    }
}
