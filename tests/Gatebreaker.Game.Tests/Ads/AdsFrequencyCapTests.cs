using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform.AdNetworks;
using static Gatebreaker.Game.Tests.Ads.AdsFixture;

namespace Gatebreaker.Game.Tests.Ads;

/// <summary>The ad manager on networks with their frequency cap on (the settings' defaults: 60 s, then one per 120 s).</summary>
[Collection(GameStatics.Name)]
public class AdsFrequencyCapTests
{
    private static readonly AdSimulation InstantCapped = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1 };

    [Fact]
    public void A_request_under_the_cap_walks_the_whole_fall_back_cascade_and_shows_nothing()
    {
        var f = new AdsFixture(InstantCapped, InstantCapped);
        var m = f.Manager;
        f.Host.Step(20, Dt);                       // 1 s: every ad has loaded, and the cap holds them all back
        m.ShowLumenInterstitialRequest02();
        f.Host.Step(1, Dt);
        m.showInterstitialAdsInCounter();
        Assert.Equal(1, m.currentAdCounter);
        // Each step gives up after its 2 s and hands over to the next, as with networks that never fill.
        f.Host.StepSeconds(2.01, Dt);
        Assert.Equal(2, m.currentAdCounter);
        f.Host.StepSeconds(2, Dt);
        Assert.Equal(3, m.currentAdCounter);
        f.Host.StepSeconds(2, Dt);
        Assert.Equal(0, m.currentAdCounter);
        var slot1 = m.interstitial1;
        f.Host.StepSeconds(2, Dt);                 // step 3 gives up: slot 1 is requested anew, the walk ends
        Assert.NotSame(slot1, m.interstitial1);
        f.Host.StepSeconds(5, Dt);
        Assert.Equal(0, f.Shown);
        Assert.Equal((0, 0), (m.vistaAdsAttemptCounter, m.lumenAdsAttemptCounter));
    }

    [Fact]
    public void Once_the_cap_lifts_the_cycle_shows_the_step_that_is_due_at_once()
    {
        var f = new AdsFixture(InstantCapped, InstantCapped);
        f.Host.StepSeconds(60.1, Dt);
        f.Manager.showInterstitialAdsInCounter();
        Assert.Equal(("video", 1), (f.Screen.Current?.Id, f.Manager.currentAdCounter));
    }

    /// <summary>
    /// The complaint: a request at every turn (level start, death, try again, pause, focus loss, home). With the
    /// networks as shipped (their latency, fill rate and cap), ten minutes of requests every 12 s of real time
    /// bring no ad in the first minute and never two within two minutes.
    /// </summary>
    [Fact]
    public void Requests_at_every_turn_bring_no_ad_in_the_first_minute_and_at_most_one_per_two_minutes()
    {
        var f = new AdsFixture(new AdSimulation(), new AdSimulation());
        var shownAt = new List<double>();
        int seen = 0;
        const int requestEvery = 240;              // frames of 0.05 s: 12 s
        for (int frame = 1; frame <= 600 * 20; frame++)
        {
            if (frame % requestEvery == 0 && f.Engine.ModalPause is null) f.Manager.showInterstitialAdsInCounter();
            f.Host.Step(1, Dt);
            if (f.Shown > seen) { seen = f.Shown; shownAt.Add(f.Screen.LastShownAt!.Value); }
            if (f.Screen.Current is { CanClose: true } ad) ad.Close();
        }
        Assert.True(shownAt.Count >= 3, $"ads still come once allowed: {string.Join(", ", shownAt)}");
        Assert.True(shownAt[0] >= 60, $"first ad at {shownAt[0]:0.00} s");
        for (int i = 1; i < shownAt.Count; i++)
            Assert.True(shownAt[i] - shownAt[i - 1] >= 120, $"ads at {shownAt[i - 1]:0.00} s and {shownAt[i]:0.00} s");
    }
}
