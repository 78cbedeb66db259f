/*
 * Drives the placement network and the unit network through a headless host and checks loading,
 * showing, closing and drawing of their ads. Both networks put full-screen ads on one shared
 * AdScreen, which shows them one at a time and holds the engine's ModalPause while one is up. A
 * test sets a network's simulation, initializes it, steps the host so that loads arrive, then
 * shows an ad and steps on through its life. Results are read from the listener's recorded calls,
 * the screen's current ad, history and overlay, and a counter of game frames. The host advances
 * time by a fixed step, so the second counts in the tests are exact to about a frame.
 */
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.AdNetworks;

/// <summary>
/// Writes each callback down as one line of text in the order it arrives, so a test can check both
/// what was reported and in which order.
/// </summary>
internal sealed class ListenerLog : IPlacementAdListener
{
    public List<string> Calls { get; } = new();
    public void OnReady(string placementId) => Calls.Add($"ready {placementId}");
    /// <summary>
    /// Drops the message, so tests can tell that an error came but not which one.
    /// </summary>
    public void OnDidError(string message) => Calls.Add("error");
    public void OnDidStart(string placementId) => Calls.Add($"start {placementId}");
    public void OnDidFinish(string placementId, ShowResult result) => Calls.Add($"finish {placementId} {result}");
}

/// <summary>Counts the game frames it sees: none may run while an ad is up.</summary>
internal sealed class FrameCounter : Behaviour
{
    public int Frames;
    public bool SawEscapeDown;
    public bool SawBackDown;
    /// <summary>
    /// Runs in game frames, not while an ad is up, so a key flag set here means that the game
    /// itself saw a fresh press.
    /// </summary>
    protected internal override void Update()
    {
        Frames++;
        if (Input.GetKeyDown(Key.Escape)) SawEscapeDown = true;
        if (Input.BackKeyDown) SawBackDown = true;
    }
}

public class AdNetworkTests
{
    /// <summary>
    /// Seconds per host step, 20 frames to the second; a wait of 1 s is 20 steps.
    /// </summary>
    private const float Dt = 0.05f;
    // These tests are about loading and showing; the frequency cap has tests of its own (AdFrequencyCapTests).
    private static readonly AdSimulation Instant = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1, CapStart = AdSimulation.NoCap, CapInterval = AdSimulation.NoCap };

    /// <summary>
    /// Starts a placement network on a new engine. The simulation and the listener are set before
    /// Initialize so that the first loads use them and are heard. No frame is run here: the caller
    /// steps the host before it counts on a ready placement.
    /// </summary>
    private static (Engine, HeadlessHost, PlacementAdNetwork, ListenerLog) Placement(AdSimulation sim, bool testMode = false)
    {
        var (engine, host) = TestEngines.Create();
        var net = engine.GetSystem<PlacementAdNetwork>();
        net.Simulation = sim;
        var listener = new ListenerLog();
        net.AddListener(listener);
        net.Initialize("game", testMode);
        return (engine, host, net, listener);
    }

    /// <summary>The unit network started with instant, always-filled loads, and one interstitial loaded on it.</summary>
    private static InterstitialAd LoadedInterstitial(Engine engine, HeadlessHost host, int frames = 1)
    {
        var unit = engine.GetSystem<UnitAdNetwork>();
        unit.Simulation = Instant;
        unit.Initialize("app");
        var ad = unit.CreateInterstitial("unit-1");
        ad.LoadAd(new AdRequest.Builder().Build());
        // Even a load without latency is given a frame to arrive; the caller may ask for more.
        host.Step(frames, Dt);
        return ad;
    }

    [Theory]
    [InlineData(0.5f, 1.0f)]
    [InlineData(1.0f, 2.0f)]
    public void A_placement_is_ready_once_its_latency_has_passed_in_real_time_even_with_the_game_paused(float latency, float later)
    {
        var (engine, host, net, listener) = Placement(new AdSimulation { LatencyMin = latency, LatencyMax = latency, FillRate = 1, CapStart = AdSimulation.NoCap });
        // At this scale half a second of game time would take 500 real seconds, so a latency
        // counted in game time would fail the test.
        engine.Time.TimeScale = 0.001f;
        // Stops 0.1 s short of the latency: 0.4 s for a latency of 0.5 s.
        host.StepSeconds(latency - 0.1, Dt);
        Assert.False(net.IsReady("video"));
        // Brings the total to later: 0.4 s and then 0.6 s make 1.0 s in the first case.
        host.StepSeconds(later - latency + 0.1, Dt);
        Assert.True(net.IsReady("video"));
        Assert.Contains("ready video", listener.Calls);
    }

    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(1f, false, true)]
    [InlineData(0f, true, true)]   // test mode serves test ads, which always fill
    public void Fill_rate_and_test_mode_decide_whether_a_placement_gets_an_ad(float fill, bool testMode, bool ready)
    {
        var (_, host, net, _) = Placement(new AdSimulation { LatencyMin = 0.2f, LatencyMax = 0.2f, FillRate = fill }, testMode);
        host.StepSeconds(20, 0.1f);
        // Asks about the rewarded video because the frequency cap, left at its default here, does
        // not hold that kind back. The 20 s are a hundred times the latency, ample for a load to
        // arrive.
        Assert.Equal(ready, net.IsReady("rewardedVideo"));
    }

    [Fact]
    public void Latencies_and_fills_come_from_the_seeded_random_source()
    {
        // Plays 10 s on a new engine and returns which placements were ready in each frame, one
        // bit for each: video and banner ready without the rewarded video give 1 + 4 = 5.
        static List<int> ReadyFrames(ulong seed)
        {
            var engine = new Engine(new EngineOptions { Seed = seed });
            var host = new HeadlessHost(engine);
            var net = engine.GetSystem<PlacementAdNetwork>();
            net.Initialize("game", false);
            var frames = new List<int>();
            for (int i = 0; i < 200; i++)
            {
                host.Step(1, Dt);
                frames.Add((net.IsReady("video") ? 1 : 0) | (net.IsReady("rewardedVideo") ? 2 : 0) | (net.IsReady("bannerPlacement") ? 4 : 0));
            }
            return frames;
        }
        Assert.Equal(ReadyFrames(7), ReadyFrames(7));
        // Without this check, a network that ignored the seed altogether would pass the line
        // above.
        Assert.NotEqual(ReadyFrames(7), ReadyFrames(8));
    }

    [Fact]
    public void Showing_a_placement_that_is_not_ready_fails_at_once_without_suspending()
    {
        // With a fill rate of 0 and no test mode the placement cannot become ready.
        var (engine, _, net, listener) = Placement(new AdSimulation { FillRate = 0 });
        net.Show("rewardedVideo");
        // No frame is run after Show, so the failure must have been reported from within the call.
        Assert.Equal("finish rewardedVideo Failed", listener.Calls[^1]);
        Assert.Null(engine.ModalPause);
    }

    // The three full-screen kinds, left by the back key pressed at a given real time after they came up.
    [Theory]
    [InlineData("video", 1.0f, "Skipped", 1.05f)]       // skippable at any time (on the key's release, a frame later)
    [InlineData("video", 99f, "Finished", 5.0f)]        // the countdown ends by itself
    [InlineData("rewardedVideo", 1.0f, "Finished", 5.0f)] // cannot be skipped: the key is ignored
    public void A_video_suspends_the_game_and_ends_as_its_kind_allows(string placement, float pressAt, string result, float endsAt)
    {
        var (engine, host, net, listener) = Placement(Instant);
        var counter = TestEngines.Add<FrameCounter>(engine, "game");
        // Lets the placements load and the counter run before its value is noted.
        host.Step(2, Dt);
        int before = counter.Frames;
        net.Show(placement);
        Assert.Equal($"start {placement}", listener.Calls[^1]);
        var ad = engine.GetSystem<AdScreen>().Current!;
        Assert.Same(ad, engine.ModalPause);

        double t = 0;
        // The limit of 10 s keeps an ad that fails to close from hanging the test.
        while (engine.ModalPause is not null && t < 10)
        {
            // The sum of float steps is not exactly 1.0, hence the tolerance, which is far below a
            // step so that a single frame matches. A pressAt of 99 is not reached, so no key is
            // pressed.
            if (Math.Abs(t - pressAt) < 1e-3) host.Input.Tap(Key.Escape);
            host.Step(1, Dt);
            t += Dt;
        }
        Assert.Equal($"finish {placement} {result}", listener.Calls[^1]);
        // Allows a little more than one frame of 0.05 s, as an ad can end only on a frame.
        Assert.Equal(endsAt, ad.Elapsed, 0.051f);
        Assert.Equal(before, counter.Frames); // no game frame ran while the ad was up
        // The game resumes with the first frame after the ad, which adds exactly one to the count.
        host.Step(1, Dt);
        Assert.Equal(before + 1, counter.Frames);
    }

    [Fact]
    public void An_interstitial_closes_only_after_three_seconds_and_the_game_gets_its_input_back()
    {
        var (engine, host) = TestEngines.Create();
        var counter = TestEngines.Add<FrameCounter>(engine, "game");
        var ad = LoadedInterstitial(engine, host);
        Assert.True(ad.IsLoaded());
        int closed = 0;
        ad.Closed += _ => closed++;
        ad.Show();
        Assert.False(ad.IsLoaded()); // used up
        var shown = engine.GetSystem<AdScreen>().Current!;

        // The tap that follows falls at about 2.55 s, still short of the 3 s delay.
        host.StepSeconds(2.5, Dt);
        host.Input.Tap(Key.Escape);
        host.Step(1, Dt);
        Assert.True(shown.IsOpen); // too early: the close button is not active yet
        Assert.False(shown.CanClose);

        // Together with the earlier steps this makes about 3.05 s, just past the delay.
        host.StepSeconds(0.5, Dt);
        Assert.True(shown.CanClose);
        Assert.True(shown.IsOpen); // an interstitial waits for the player
        host.Input.Tap(Key.Escape);
        host.Step(1, Dt);
        Assert.True(shown.IsOpen); // the key is still down: the ad goes when it is released
        host.Step(1, Dt);
        Assert.False(shown.IsOpen);
        // Closed is raised once although Escape was tapped twice: the early tap is not saved up
        // for later.
        Assert.Equal(1, closed);
        Assert.Null(engine.ModalPause);
        Assert.False(counter.SawEscapeDown); // the key presses went to the ad, not to the game
    }

    // A real press lasts a few frames: the back key that leaves an ad must not reach the game as a fresh press
    // once it resumes (the main menu would take it for its own back navigation).
    [Theory]
    [InlineData("interstitial", false, 1)]
    [InlineData("interstitial", false, 4)]
    [InlineData("interstitial", true, 3)]
    [InlineData("video", false, 4)]
    [InlineData("video", true, 2)]
    [InlineData("video", false, 90)]         // still held when the countdown ends by itself
    [InlineData("rewardedVideo", true, 90)]  // cannot be skipped: held through its end
    public void The_back_press_that_leaves_an_ad_stays_with_the_ad(string kind, bool pad, int heldFrames)
    {
        var (engine, host, net, _) = Placement(Instant);
        var counter = TestEngines.Add<FrameCounter>(engine, "game");
        // The same frames also load the placements, so either kind can be shown next.
        var inter = LoadedInterstitial(engine, host, frames: 2);
        if (kind == "interstitial") inter.Show(); else net.Show(kind);
        var shown = engine.GetSystem<AdScreen>().Current!;
        int framesUnderAd = counter.Frames;
        // Takes an interstitial past its 3 s close delay, but leaves a video in the middle of its
        // 5 s.
        host.StepSeconds(kind == "interstitial" ? 3.1 : 1.0, Dt);

        if (pad) host.Input.Hold(GamepadButton.East); else host.Input.Hold(Key.Escape);
        // Holding for 90 frames lasts 4.5 s, so a video already 1 s in passes its end at 5 s with
        // the key still down.
        host.Step(heldFrames, Dt);
        if (pad) host.Input.Release(GamepadButton.East); else host.Input.Release(Key.Escape);
        // Leaves frames for the ad to notice the release and for the game to run again; without
        // them the counter could not see a leaked press.
        host.Step(3, Dt);

        Assert.False(shown.IsOpen);
        Assert.Null(engine.ModalPause);
        Assert.True(counter.Frames > framesUnderAd); // the game runs again
        // Checks BackKeyDown instead of Escape because the cases also use the gamepad button.
        Assert.False(counter.SawBackDown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawn_ad_says_what_the_texts_handed_to_the_screen_say(bool ownTexts)
    {
        var (engine, host) = TestEngines.Create();
        var screen = engine.GetSystem<AdScreen>();
        var texts = ownTexts ? new AdTexts("a banner", "an interstitial", "a video", "a reward") : AdTexts.Plain;
        // The false case leaves the screen as it was created, which shows that the plain texts are
        // its default.
        if (ownTexts) screen.Texts = texts;
        LoadedInterstitial(engine, host).Show();
        host.Step(1, Dt);
        Assert.Equal(texts.Interstitial, screen.Overlay!.Title!.Value);
    }

    [Fact]
    public void A_click_on_the_drawn_close_button_closes_the_interstitial_and_a_click_elsewhere_does_not()
    {
        var (engine, host) = TestEngines.Create();
        var ad = LoadedInterstitial(engine, host);
        ad.Show();
        var screen = engine.GetSystem<AdScreen>();
        var shown = screen.Current!;
        var overlay = screen.Overlay!;
        Assert.True(overlay.Backdrop!.GameObject.ActiveInHierarchy);
        Assert.True(overlay.Canvas!.WorksDuringModalPause);
        var close = overlay.CloseButton!;

        // Before 3 s the button shows the seconds left and does not work.
        host.Step(2, Dt);
        // About 2.9 s are left after two frames, and the label rounds up to 3.
        Assert.Equal(("3", false), (overlay.CloseLabel!.Value, close.Interactable));
        host.Input.PointerTo(close.GetScreenRect().Center);
        host.Input.Tap(MouseButton.Left);
        host.Step(2, Dt);
        Assert.True(shown.IsOpen);

        // About 3.3 s have now passed, so the same button works and its label changes from a
        // number to X.
        host.StepSeconds(3.1, Dt);
        Assert.Equal(("X", true), (overlay.CloseLabel.Value, close.Interactable));
        // Clicks away from the button while it works, so the ad staying open is not just the close
        // delay again.
        host.Input.PointerTo(new System.Numerics.Vector2(960, 540));
        host.Input.Tap(MouseButton.Left);
        host.Step(2, Dt);
        Assert.True(shown.IsOpen);

        host.Input.PointerTo(close.GetScreenRect().Center);
        host.Input.Tap(MouseButton.Left);
        host.Step(2, Dt);
        Assert.False(shown.IsOpen);
        Assert.Null(engine.ModalPause);
        Assert.False(overlay.Backdrop.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("video", true, "Skip")]
    [InlineData("rewardedVideo", false, null)]
    public void A_video_card_counts_down_and_offers_a_skip_only_when_it_may_be_skipped(string placement, bool skipShown, string? label)
    {
        var (engine, host, net, _) = Placement(Instant);
        host.Step(1, Dt);
        net.Show(placement);
        var overlay = engine.GetSystem<AdScreen>().Overlay!;
        // Read with no frame after Show, so the overlay is already filled in when the call
        // returns.
        Assert.Equal("5", overlay.Countdown!.Value);
        host.StepSeconds(2.1, Dt);
        // Of 5 s, 2.9 s are left, and the countdown rounds up.
        Assert.Equal("3", overlay.Countdown.Value);
        Assert.Equal(skipShown, overlay.CloseButton!.GameObject.ActiveSelf);
        if (label is not null) Assert.Equal(label, overlay.CloseLabel!.Value);
    }

    [Fact]
    public void A_shown_banner_is_a_strip_at_the_top_of_the_screen_that_survives_scene_changes()
    {
        var (engine, host, net, _) = Placement(Instant);
        engine.Scenes.Register(0, "menu", _ => { });
        host.Step(1, Dt);
        net.Banner.SetPosition(BannerPosition.TopCenter);
        net.Banner.Show("bannerPlacement");
        host.Step(1, Dt);
        var strip = engine.GetSystem<AdScreen>().Overlay!.Strip(0)!;
        Assert.True(strip.GameObject.ActiveInHierarchy);
        var r = strip.GetScreenRect();
        // Screen y grows upwards, so a strip at the top has its upper edge at the screen's height;
        // its centre lies at half the width.
        Assert.Equal((engine.Screen.Height, engine.Screen.Width / 2f), (r.YMax, r.Center.X));
        // The frames after this let the scene change happen before the strip is checked again.
        engine.Scenes.LoadScene(0);
        host.Step(2, Dt);
        Assert.True(strip.GameObject.ActiveInHierarchy);
        net.Banner.Hide(destroy: true);
        host.Step(1, Dt);
        Assert.False(strip.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_full_screen_ad_waits_for_the_first_to_close()
    {
        var (engine, host, net, listener) = Placement(Instant);
        var inter = LoadedInterstitial(engine, host);
        net.Show("rewardedVideo");
        inter.Show();
        var screen = engine.GetSystem<AdScreen>();
        Assert.Equal("rewardedVideo", screen.Current!.Id);
        // One frame more than the 5 s of the video, enough for it to end and the waiting ad to
        // take its place.
        host.StepSeconds(5.05, Dt);
        Assert.Equal("unit-1", screen.Current!.Id);
        // The pause passes to the second ad, so the game does not run between the two.
        Assert.Same(screen.Current, engine.ModalPause);
        // An ad enters the history when it comes up, not when it closes: the interstitial is still
        // open here.
        Assert.Equal(["rewardedVideo", "unit-1"], screen.History.Select(a => a.Id));
    }

    [Fact]
    public void The_record_of_shown_ads_keeps_the_latest_and_counts_them_all()
    {
        var (engine, host, net, _) = Placement(Instant);
        var screen = engine.GetSystem<AdScreen>();
        host.Step(1, Dt);
        // Goes 36 over the history's length, so the oldest entries must be dropped while the total
        // keeps counting.
        int shown = AdScreen.HistoryLength + 36;
        for (int i = 0; i < shown; i++)
        {
            Assert.True(net.IsReady("video"), $"not ready for ad {i}");
            net.Show("video");
            var ad = screen.Current!;
            Assert.True(ad.Close());
            // Gives the network time to load the next video, which the readiness check at the top
            // of the loop relies on.
            host.Step(2, Dt);
            Assert.Same(ad, screen.History[^1]);
        }
        Assert.Equal(shown, screen.ShownCount);
        Assert.Equal(AdScreen.HistoryLength, screen.History.Count);
    }

    [Fact]
    public void A_video_waiting_behind_an_interstitial_is_heard_to_start_when_it_comes_up()
    {
        var (engine, host, net, listener) = Placement(Instant);
        var inter = LoadedInterstitial(engine, host);
        inter.Show();
        net.Show("video");
        Assert.DoesNotContain("start video", listener.Calls); // still waiting its turn
        var screen = engine.GetSystem<AdScreen>();
        host.StepSeconds(3.1, Dt);
        // Past the 3 s delay the interstitial may be closed directly, and the waiting video comes
        // up within that call.
        screen.Current!.Close();
        Assert.Equal("video", screen.Current!.Id);
        host.Step(1, Dt);
        // Compares the whole filtered list, so a second start for the same video would fail too.
        Assert.Equal(["start video"], listener.Calls.Where(c => c.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Of_two_videos_one_after_the_other_the_first_is_heard_to_finish_before_the_second_starts()
    {
        var (engine, host, net, listener) = Placement(Instant);
        host.Step(1, Dt);
        net.Show("video");
        net.Show("rewardedVideo");
        // Forgets the first video's start, so that the list begins with what happens at the
        // changeover.
        listener.Calls.Clear();
        host.StepSeconds(5.2, Dt);
        // Leaves out the ready calls, which come from loading and say nothing about the order of
        // the two videos.
        Assert.Equal(["finish video Finished", "start rewardedVideo"], listener.Calls.Where(c => !c.StartsWith("ready", StringComparison.Ordinal)));
        Assert.Equal("rewardedVideo", engine.GetSystem<AdScreen>().Current!.Id);
    }

    [Fact]
    public void A_unit_banner_appears_only_when_shown_and_loaded_and_goes_for_good_when_destroyed()
    {
        var (engine, host) = TestEngines.Create();
        var unit = engine.GetSystem<UnitAdNetwork>();
        unit.Simulation = new AdSimulation { LatencyMin = 1, LatencyMax = 1, FillRate = 1 };
        unit.Initialize("app");
        var banner = unit.CreateBannerView("banner", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest.Builder().Build());
        // Showing before the load has arrived is remembered: the banner appears by itself once the
        // 1 s latency has passed.
        banner.Show();
        Assert.False(banner.IsVisible);
        host.StepSeconds(1.05, Dt);
        Assert.True(banner.IsVisible);
        Assert.Contains(banner, engine.GetSystem<AdScreen>().Banners);
        banner.Destroy();
        // Show after Destroy has no effect, neither on the banner nor on the screen's list.
        banner.Show();
        Assert.False(banner.IsVisible);
        Assert.DoesNotContain(banner, engine.GetSystem<AdScreen>().Banners);
    }

    [Fact]
    public void The_placement_banner_shows_at_its_position_and_hide_with_destroy_removes_it()
    {
        var (engine, host, net, _) = Placement(Instant);
        host.Step(1, Dt);
        net.Banner.SetPosition(BannerPosition.TopCenter);
        net.Banner.Show("bannerPlacement");
        Assert.True(net.Banner.IsVisible);
        // AtTop is read through IAdBanner, the view of a banner that both networks' banners share
        // on the screen.
        Assert.True(((IAdBanner)net.Banner).AtTop);
        net.Banner.Hide(destroy: true);
        Assert.False(net.Banner.IsVisible);
        Assert.DoesNotContain(net.Banner, engine.GetSystem<AdScreen>().Banners);
    }
}
