using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.AdNetworks;

public class AdFrequencyCapTests
{
    private const float Dt = 0.05f;

    /// <summary>Both networks on one engine, loads instant and always filled, capped as <paramref name="start"/> and <paramref name="interval"/> say.</summary>
    private sealed class Networks
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;
        public readonly PlacementAdNetwork Placement;
        public readonly UnitAdNetwork Unit;
        public readonly AdScreen Screen;
        public readonly ListenerLog Listener = new();
        public InterstitialAd Interstitial;

        public Networks(float start = AdSimulation.DefaultCapStart, float interval = AdSimulation.DefaultCapInterval)
        {
            (Engine, Host) = TestEngines.Create();
            var sim = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1, CapStart = start, CapInterval = interval };
            Placement = Engine.GetSystem<PlacementAdNetwork>();
            Unit = Engine.GetSystem<UnitAdNetwork>();
            Screen = Engine.GetSystem<AdScreen>();
            Placement.Simulation = sim;
            Unit.Simulation = sim;
            Placement.AddListener(Listener);
            Placement.Initialize("game", testMode: false);
            Unit.Initialize("app");
            Interstitial = LoadInterstitial();
            Host.Step(1, Dt);
        }

        public InterstitialAd LoadInterstitial()
        {
            var ad = Unit.CreateInterstitial("unit-1");
            ad.LoadAd(new AdRequest.Builder().Build());
            return ad;
        }

        public void RunTo(double realSeconds)
        {
            while (Engine.Time.RealTime + 1e-6 < realSeconds) Host.Step(1, Dt);
        }

        /// <summary>A request as a game makes it: ask whether the ad is ready and show it if so; the player leaves it at once.</summary>
        public bool Request(string network)
        {
            int before = Screen.ShownCount;
            if (network == "unit")
            {
                if (!Interstitial.IsLoaded()) return false;
                Interstitial.Show();
                Interstitial = LoadInterstitial();
            }
            else
            {
                if (!Placement.IsReady("video")) return false;
                Placement.Show("video");
            }
            Assert.Equal(before + 1, Screen.ShownCount);
            // Leave it as soon as it lets the player (an interstitial after its close delay, in real time).
            while (Screen.Current is { } ad && !ad.Close()) Host.Step(1, Dt);
            return true;
        }
    }

    // Columns: cap start and interval (s), then the requests: real time of each, the network asked (u: unit,
    // p: placement) and whether an ad came up (1) or the network reported no fill (0).
    public static TheoryData<float, float, string> Requests => new()
    {
        // The defaults: nothing in the first minute, then one per two minutes whichever network asks.
        { 60, 120, "0.5u0 30p0 59.9u0 60.1p1 61u0 100p0 180u0 180.3u1 200p0 300.2p0 300.5p1" },
        // The interval counts from the latest ad, also when it came from the other network.
        { 0, 30, "0.1u1 10p0 29.9u0 30.2p1 45u0 60.5u1" },
        // Only a start delay: after it, nothing holds ads back.
        { 60, AdSimulation.NoCap, "59u0 61p1 62u1 66p1" },
        // No cap at all.
        { AdSimulation.NoCap, AdSimulation.NoCap, "0.1u1 0.2p1 5u1 5.1p1" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_full_screen_ad_comes_up_only_when_the_cap_allows(float start, float interval, string requests)
    {
        var n = new Networks(start, interval);
        foreach (var request in requests.Split(' '))
        {
            double at = double.Parse(request[..^2], System.Globalization.CultureInfo.InvariantCulture);
            string network = request[^2] == 'u' ? "unit" : "placement";
            bool expected = request[^1] == '1';
            n.RunTo(at);
            Assert.True(expected == n.Request(network), $"{network} at {at} s: expected {(expected ? "an ad" : "no fill")}");
        }
    }

    [Fact]
    public void The_cap_counts_real_time_so_a_game_paused_at_a_tiny_time_scale_does_not_stretch_it()
    {
        var n = new Networks();
        n.Engine.Time.TimeScale = 0.001f;
        n.RunTo(59.9);
        Assert.False(n.Placement.IsReady("video"));
        Assert.False(n.Interstitial.IsLoaded());
        n.RunTo(60.1);
        Assert.True(n.Placement.IsReady("video"));
        Assert.True(n.Interstitial.IsLoaded());
        Assert.True(n.Engine.Time.Time < 0.2);   // a tenth of a second of game time has passed
    }

    [Fact]
    public void Under_the_cap_a_show_fails_as_an_unready_placement_and_an_unloaded_interstitial_do()
    {
        var n = new Networks();
        n.RunTo(10);
        n.Placement.Show("video");
        n.Interstitial.Show();
        Assert.Equal(0, n.Screen.ShownCount);
        Assert.Null(n.Engine.ModalPause);
        Assert.Contains("finish video Failed", n.Listener.Calls);
        // The ads it loaded are kept, and come up once the cap lifts.
        n.RunTo(60.1);
        Assert.True(n.Request("unit"));
    }

    [Fact]
    public void The_players_own_rewarded_video_and_the_banner_are_never_held_back_but_the_rewarded_video_starts_the_interval()
    {
        var n = new Networks();
        n.RunTo(1);
        Assert.True(n.Placement.IsReady("bannerPlacement"));
        Assert.True(n.Placement.IsReady("rewardedVideo"));
        n.Placement.Show("rewardedVideo");
        Assert.Equal("rewardedVideo", n.Screen.Current!.Id);
        n.RunTo(10);   // the rewarded video has run its course
        Assert.Null(n.Screen.Current);
        n.RunTo(100);
        Assert.False(n.Request("placement"));
        n.RunTo(121.1);
        Assert.True(n.Request("placement"));
    }
}
