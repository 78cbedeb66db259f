/*
 * Drives the ad manager through its interstitial cycle and its rewarded video on simulated
 * networks, and checks which ad appears, when, and what state is left behind. A request takes its
 * step from currentAdCounter (0 and 2 are the video placement, 1 and 3 the interstitial slots one
 * and two) and moves the counter on, with 3 wrapping to 0. If the step's ad is not ready, a
 * routine keeps testing for it and gives up at two seconds. Time passes only when a test steps the
 * host, so frame counts are exact times: at 0.05 s a frame, 2 frames are 0.1 s and 40 are 2 s.
 */
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using static Gatebreaker.Game.Tests.Ads.AdsFixture;

namespace Gatebreaker.Game.Tests.Ads;

/// <summary>
/// The manager is reached through a static Instance. xUnit runs classes of one collection one after
/// another, so these tests cannot overlap with others that touch the same statics.
/// </summary>
[Collection(GameStatics.Name)]
public class AdsCycleTests
{
    [Fact]
    public void Five_requests_with_every_ad_ready_walk_the_cycle_and_start_it_again()
    {
        var f = new AdsFixture(Instant, Instant);
        // Two frames pass so that the ads requested during start-up can load before the first
        // request is made.
        f.Host.Step(2, Dt);
        (string id, string network, int counter)[] expected =
        [
            ("video", PlacementAdNetwork.NetworkName, 1),
            ("unit-1", UnitAdNetwork.NetworkName, 2),
            ("video", PlacementAdNetwork.NetworkName, 3),
            ("unit-2", UnitAdNetwork.NetworkName, 0),
            ("video", PlacementAdNetwork.NetworkName, 1),
        ];
        // The counter is read after the request, so it already names the next step: the fourth
        // request shows unit-2 and leaves 0, and the fifth starts over with the video and leaves
        // 1.
        for (int i = 0; i < expected.Length; i++)
        {
            f.Manager.showInterstitialAdsInCounter();
            // A ready ad is up before the request returns.
            var ad = f.Screen.Current;
            Assert.NotNull(ad);
            Assert.Equal(expected[i], (ad!.Id, ad.Network, f.Manager.currentAdCounter));
            f.Dismiss();
            // The next request has to find its ad ready at once again, so time passes here for the
            // load.
            f.Host.Step(2, Dt);
        }
        Assert.Equal(5, f.Shown);
    }

    [Fact]
    public void Step_zero_never_ready_falls_back_to_slot_one_at_two_seconds()
    {
        var f = new AdsFixture(Never, Instant);
        f.Host.Step(2, Dt);
        f.Manager.showInterstitialAdsInCounter();
        // The counter moves when the request is made, not when an ad appears, so it reads 1 while
        // step 0 is still waiting.
        Assert.Equal(1, f.Manager.currentAdCounter);
        f.Host.Step(39, Dt); // 1.95 s: all twenty tests failed, the last at 1.9 s
        Assert.Equal(20, f.Manager.vistaAdsAttemptCounter);
        Assert.Equal(0, f.Shown);
        Assert.Null(f.Manager.interstitial2);
        f.Host.Step(1, Dt);  // 2.0 s
        var ad = Assert.Single(f.Screen.History);
        Assert.Equal("unit-1", ad.Id);
        // The request moved the counter from 0 to 1, and the fallback into slot one moved it from
        // 1 to 2. One request can therefore use up two steps of the cycle.
        Assert.Equal(2, f.Manager.currentAdCounter);
        Assert.Equal("unit-2", f.Manager.interstitial2!.AdUnitId); // slot 2 requested for its turn
        // The fallback sets the attempt counter back, so the next video step has its full twenty
        // tests again.
        Assert.Equal(0, f.Manager.vistaAdsAttemptCounter);
    }

    [Fact]
    public void Slot_one_never_loaded_hands_over_to_the_next_step_at_two_seconds()
    {
        var f = new AdsFixture(Instant, Never);
        f.Host.Step(2, Dt);
        // Setting the counter by hand starts the test at slot one without walking through step 0
        // first.
        f.Manager.currentAdCounter = 1;
        f.Manager.showInterstitialAdsInCounter();
        f.Host.Step(39, Dt);
        Assert.Equal(0, f.Shown);
        Assert.Equal(2, f.Manager.currentAdCounter);
        f.Host.Step(1, Dt);   // 2.0 s: slot 1 gives up, and step 2's video is ready at once
        var ad = Assert.Single(f.Screen.History);
        Assert.Equal(("video", AdFormat.Video), (ad.Id, ad.Format));
        // Two steps were used by one request: slot one took the counter from 1 to 2, and the
        // fallback video took it from 2 to 3.
        Assert.Equal(3, f.Manager.currentAdCounter);
    }

    [Fact]
    public void Step_three_never_loaded_requests_slot_one_anew_at_two_seconds_and_shows_nothing()
    {
        var f = new AdsFixture(Never, Never);
        // Slot two must have been requested, though it will never fill, or step 3 would end at
        // once instead of waiting its two seconds.
        f.Manager.ShowLumenInterstitialRequest02();
        f.Manager.currentAdCounter = 3;
        var oldSlot1 = f.Manager.interstitial1;
        f.Manager.showInterstitialAdsInCounter();
        Assert.Equal(0, f.Manager.currentAdCounter);
        f.Host.Step(39, Dt);
        // At 1.95 s slot one is still the object from start-up. The new request one frame later
        // creates another, which is why identity is compared and not the ad unit id.
        Assert.Same(oldSlot1, f.Manager.interstitial1);
        f.Host.Step(1, Dt);
        Assert.NotSame(oldSlot1, f.Manager.interstitial1);
        // Three more seconds exceed a further two-second wait, so a fallback that wrongly went on
        // to step 0 or slot one would show up in the counter or in Shown.
        f.Host.StepSeconds(3, Dt);
        Assert.Equal(0, f.Shown);
        Assert.Equal(0, f.Manager.currentAdCounter);
        Assert.Equal(0, f.Manager.lumenAdsAttemptCounter);
    }

    [Fact]
    public void A_slot_two_step_before_slot_two_was_ever_requested_ends_at_once()
    {
        var f = new AdsFixture(Instant, Instant);
        var slot1 = f.Manager.interstitial1;
        // The slot-two step is called directly, past the cycle. With no interstitial there to wait
        // for, it must not start the two-second wait whose end would replace slot one.
        f.Manager.ShowLumenInterstitialAds02();
        Assert.Same(slot1, f.Manager.interstitial1);
        f.Host.StepSeconds(3, Dt);
        Assert.Equal(0, f.Shown);
        Assert.Same(slot1, f.Manager.interstitial1);
    }

    // Requests at 0, 0.5 and 1.0 s with no ad anywhere: the two video routines share one attempt counter.
    [Fact]
    public void Three_requests_within_two_seconds_share_the_video_attempt_counter()
    {
        var f = new AdsFixture(Never, Never);
        var m = f.Manager;
        f.Host.Step(2, Dt);
        m.showInterstitialAdsInCounter();   // step 0: video routine A
        f.Host.Step(10, Dt);
        m.showInterstitialAdsInCounter();   // step 1: interstitial slot 1
        f.Host.Step(10, Dt);
        Assert.Equal(11, m.vistaAdsAttemptCounter); // A tested at 0, 0.1, ... 1.0

        m.showInterstitialAdsInCounter();   // step 2: video routine B sets the counter back, then fails its first test
        Assert.Equal((1, 3), (m.vistaAdsAttemptCounter, m.currentAdCounter));
        // Two frames are one test interval of 0.1 s. A and B each fail one test in it, so the
        // counter goes from 1 to 3.
        f.Host.Step(2, Dt);
        Assert.Equal(3, m.vistaAdsAttemptCounter); // both routines count into it

        // With two added per 0.1 s, the counter goes from 3 at 1.1 s to 19 at 1.9 s. At 2.0 s A's
        // failed test makes it 20, and B, running after A, finds the limit reached and sets it
        // back to 0. B has then waited only one second of its own.
        f.Host.Step(18, Dt);                // 2.0 s after A began: B sees 20 first and falls back to step 3
        Assert.Equal((0, 0), (m.vistaAdsAttemptCounter, m.currentAdCounter));
        Assert.True(f.Engine.Log.Contains("Interstitial slot 2 was never requested; no ad is shown.", LogLevel.Warning));
        f.Host.Step(2, Dt);
        Assert.Equal(1, m.vistaAdsAttemptCounter); // A goes on counting from 0
        Assert.Equal(0, f.Shown);
    }

    [Fact]
    public void With_ads_removed_a_request_changes_nothing_but_the_rewarded_video_still_shows()
    {
        // The flag has to be stored before the manager starts, because start-up is where it is
        // read.
        var f = new AdsFixture(Instant, Instant, beforeStart: e => e.Prefs.SetInt("REMOVE_ADS", 1));
        f.Host.Step(2, Dt);
        int routines = f.Engine.Routines.Count;
        f.Manager.showInterstitialAdsInCounter();
        // The routine count is compared as well as the counter, since a routine left waiting could
        // still show an ad seconds later.
        Assert.Equal((0, routines), (f.Manager.currentAdCounter, f.Engine.Routines.Count));
        f.Host.StepSeconds(3, Dt);
        Assert.Equal(0, f.Shown);

        Assert.True(f.Manager.CheckVistaRewardedVideoAvailable());
        f.Manager.ShowVistaRewardedAd(f.Manager);
        Assert.Equal("rewardedVideo", f.Screen.Current!.Id);
        Assert.Same(f.Manager, f.Manager.myRefClass);
        // Long enough for the rewarded video to run to its end. Finished, unlike Skipped, means it
        // was watched through.
        f.Host.StepSeconds(5.1, Dt);
        Assert.Null(f.Manager.myRefClass); // cleared when it finished
        Assert.Equal(ShowResult.Finished, f.Screen.History[0].Result);
    }

    /// <summary>
    /// The callback is invoked directly, so results that are awkward to provoke through the screen
    /// can be paired with either placement. The requester is released in all four cases; the
    /// warning needs both the rewarded placement and Failed.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", ShowResult.Failed, true)]
    [InlineData("video", ShowResult.Failed, false)]
    [InlineData("rewardedVideo", ShowResult.Skipped, false)]
    [InlineData("rewardedVideo", ShowResult.Finished, false)]
    public void A_finished_placement_clears_the_requester_and_only_a_failed_rewarded_video_warns(string placement, ShowResult result, bool warns)
    {
        var f = new AdsFixture(Instant, Instant);
        f.Manager.myRefClass = f.Manager;
        f.Manager.OnVistaAdsDidFinish(placement, result);
        Assert.Null(f.Manager.myRefClass);
        Assert.Equal(warns, f.Engine.Log.Contains("The ad did not finish due to an error.", LogLevel.Warning));
    }

    [Fact]
    public void A_rewarded_video_asked_for_before_it_is_ready_fails_and_warns()
    {
        var f = new AdsFixture(Never, Instant);
        Assert.False(f.Manager.CheckVistaRewardedVideoAvailable());
        f.Manager.ShowVistaRewardedAd(f.Manager);
        Assert.Null(f.Manager.myRefClass);
        // No modal pause means that no ad was opened and the game was not left halted behind it.
        Assert.Null(f.Engine.ModalPause);
        Assert.Equal(1, f.Engine.Log.Count("The ad did not finish due to an error."));
    }

    [Fact]
    public void A_step_started_just_before_a_scene_change_goes_on_in_the_next_scene()
    {
        var f = new AdsFixture(Never, Instant);
        f.Engine.Scenes.Register(1, "DungeonMode", _ => { });
        f.Host.Step(2, Dt);
        f.Manager.showInterstitialAdsInCounter();
        f.Engine.Scenes.LoadScene(1);
        // The wait began before the scene change and its fallback is due at 2.0 s, so 2.05 s
        // leaves one frame to spare. If the routine ended with the old scene, the history would be
        // empty.
        f.Host.StepSeconds(2.05, Dt);
        Assert.Equal("unit-1", Assert.Single(f.Screen.History).Id);
    }
}
