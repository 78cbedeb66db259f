/*
 * Checks what the ad manager does when it starts: which networks and ads it sets up, which banner
 * ends up on screen and when, and how removed ads or a second manager change that. Each test
 * builds an engine with two simulated ad networks, and the manager's start-up has run by the time
 * the fixture is built. Tests about time then step the host in frames of 0.05 s while the banner
 * routine polls for the placement banner and, failing that, shows the unit banner. The log line
 * written at start-up serves as proof that the banner work began.
 */
using Gatebreaker.Game.Ads;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using static Gatebreaker.Game.Tests.Ads.AdsFixture;

namespace Gatebreaker.Game.Tests.Ads;

/// <summary>
/// AdsManager.Instance is static, so these tests share a collection with the other ad tests; xUnit
/// never runs tests of one collection in parallel.
/// </summary>
[Collection(GameStatics.Name)]
public class AdsManagerStartupTests
{
    /// <summary>
    /// Must match the manager's log text exactly: a count of 1 means the banner start-up ran once,
    /// and its absence that it was skipped.
    /// </summary>
    private const string BannerLine = "Vista Banner Ads+++++++++++";

    [Fact]
    public void First_start_initialises_both_networks_requests_the_banner_and_first_interstitial_and_waits_for_the_banner()
    {
        // The ids are set in the setup callback because start-up hands them to the networks. No
        // frame is stepped in this test, so all that is asserted below happens within start-up
        // itself.
        var f = new AdsFixture(Instant, Instant, m => { m.appId = "app-7"; m.vistaId = "game-7"; m.vistaTestMode = true; m.adUnitIdBanner = "banner-7"; });
        var m = f.Manager;
        Assert.Same(m, AdsManager.Instance);
        Assert.Equal(("app-7", "game-7", true), (f.Lumen.AppId, f.Vista.GameId, f.Vista.TestMode));
        Assert.NotNull(m.bannerView);
        Assert.Equal(("banner-7", AdSize.Banner, AdPosition.Top), (m.bannerView!.AdUnitId, m.bannerView.Size, m.bannerView.Position));
        Assert.False(m.bannerView.IsVisible); // requested, not shown
        Assert.Equal("unit-1", m.interstitial1!.AdUnitId);
        Assert.Null(m.interstitial2);
        Assert.Equal(1, f.Engine.Log.Count(BannerLine));
        // Even with zero latency the banner is not ready at the test made inside start-up, so the
        // routine is still waiting here.
        Assert.False(m.BannerRoutine!.IsDone);
        Assert.Equal(BannerPosition.TopCenter, f.Vista.Banner.Position);
        Assert.True(m.GameObject.SurvivesSceneChange);
        Assert.False(m.isAdsRemoved);
    }

    // The main menu stores its purchase as "REMOVE_ADS"; the start-up also honours the literal "removeads".
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 0, false)]
    [InlineData(0, 5, false)]
    public void Stored_remove_ads_flags_decide_the_start_up(int removeads, int removeAds, bool removed)
    {
        // The flags are written in beforeStart, which runs before the manager is added, because
        // start-up is when they are read.
        var f = new AdsFixture(Instant, Instant, beforeStart: e =>
        {
            // A 0 in the data leaves the key unset, so those rows cover a missing entry rather
            // than a stored zero. Only a stored 1 counts as removed: the rows with 2 and 5 keep
            // the ads.
            if (removeads != 0) e.Prefs.SetInt("removeads", removeads);
            if (removeAds != 0) e.Prefs.SetInt("REMOVE_ADS", removeAds);
        });
        var m = f.Manager;
        Assert.Equal(removed, m.isAdsRemoved);
        Assert.Equal(removed ? 0 : 1, f.Engine.Log.Count(BannerLine));
        Assert.Equal(removed, m.BannerRoutine is null);
        // Requested in every case.
        Assert.NotNull(m.bannerView);
        Assert.NotNull(m.interstitial1);
        // Goes past the ten seconds at which the unit banner would stand in, so neither banner can
        // still be on its way.
        f.Host.StepSeconds(11, Dt);
        Assert.Equal(!removed, m.bannerView!.IsVisible || f.Vista.Banner.IsVisible);
    }

    [Fact]
    public void Removed_ads_stay_removed_at_the_next_launch()
    {
        using var dir = new TempDir();
        // First launch: the banner comes up; the player buys the removal, as the main menu's handler does it.
        var first = new AdsFixture(Instant, Instant, dataDir: dir.Path);
        first.Host.StepSeconds(1, Dt);
        Assert.True(first.Vista.Banner.IsVisible);
        // The second launch learns of the purchase through the data directory, so the flag is
        // stored and saved before that launch begins.
        first.Engine.Prefs.SetInt(GameContants.Key(GameContants.PlayPrefNames.REMOVE_ADS), 1);
        first.Engine.Prefs.Save();
        first.Manager.HideAllTypesOfBanners();
        Assert.False(first.Vista.Banner.IsVisible);
        first.Engine.Log.Dispose();

        // Second launch on the same data directory.
        var second = new AdsFixture(Instant, Instant, dataDir: dir.Path);
        var m = second.Manager;
        Assert.True(m.isAdsRemoved);
        Assert.False(second.Engine.Log.Contains(BannerLine));
        Assert.NotNull(m.bannerView);
        Assert.NotNull(m.interstitial1);
        second.Host.StepSeconds(11, Dt);
        Assert.DoesNotContain(second.Screen.Banners, b => b.IsVisible);
        m.showInterstitialAdsInCounter();
        // With ads allowed this request would move the counter from 0 to 1; staying at 0 shows
        // that the cycle never began.
        Assert.Equal(0, m.currentAdCounter);
        second.Host.StepSeconds(3, Dt);
        Assert.Equal(0, second.Shown);
        second.Engine.Log.Dispose();
    }

    [Theory]
    [InlineData(0.0f, 0.5f)]   // not loaded yet at the first test, which runs inside start-up
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 1.0f)]  // ready at the third test
    [InlineData(9.45f, 9.5f)]  // the twentieth and last test
    public void The_placement_banner_comes_up_at_the_first_test_that_finds_it_ready(float latency, float visibleAt)
    {
        var f = new AdsFixture(new AdSimulation { LatencyMin = latency, LatencyMax = latency, FillRate = 1 }, Instant);
        // Stops one frame early to pin the exact moment. Readiness is tested every 0.5 s from 0:
        // with a latency of 0.75 s the tests at 0 and 0.5 miss and the one at 1.0 succeeds, so
        // nothing shows at 0.95 s and the banner is up one frame later.
        f.Host.StepSeconds(visibleAt - Dt, Dt);
        Assert.False(f.Manager.isVistaBannerVisible);
        Assert.False(f.Vista.Banner.IsVisible);
        f.Host.Step(1, Dt);
        Assert.True(f.Manager.isVistaBannerVisible);
        Assert.True(f.Vista.Banner.IsVisible);
        Assert.Equal(("bannerPlacement", BannerPosition.TopCenter), (f.Vista.Banner.PlacementId, f.Vista.Banner.Position));
        Assert.False(f.Manager.bannerView!.IsVisible);
    }

    [Fact]
    public void A_placement_banner_that_came_up_is_shown_once_and_the_unit_banner_never_follows()
    {
        var f = new AdsFixture(new AdSimulation { LatencyMin = 0.75f, LatencyMax = 0.75f, FillRate = 1 }, Instant);
        f.Host.StepSeconds(1.0, Dt);
        Assert.True(f.Vista.Banner.IsVisible);
        Assert.True(f.Manager.BannerRoutine!.IsDone);   // nothing is left waiting to show a banner again
        f.Host.StepSeconds(12, Dt);                     // past the ten seconds after which the unit banner stands in
        Assert.True(f.Vista.Banner.IsVisible);
        Assert.False(f.Manager.bannerView!.IsVisible);
        Assert.Single(f.Screen.Banners, b => b.IsVisible);
    }

    [Fact]
    public void A_banner_placement_never_ready_falls_back_to_the_unit_banner_at_ten_seconds_which_removal_destroys()
    {
        var f = new AdsFixture(Never, Instant);
        // The twentieth test, at 9.5 s, is followed by one more half-second wait, so the fall-back
        // comes at 10 s and not at 9.95 s.
        f.Host.StepSeconds(10 - Dt, Dt);
        Assert.False(f.Manager.bannerView!.IsVisible);
        Assert.False(f.Manager.BannerRoutine!.IsDone);
        f.Host.Step(1, Dt);
        Assert.False(f.Manager.isVistaBannerVisible);
        Assert.True(f.Manager.bannerView.IsVisible);
        Assert.True(f.Manager.BannerRoutine.IsDone);

        // The placement banner never came up, so the removal falls on the unit banner.
        f.Manager.HideAllTypesOfBanners();
        Assert.True(f.Manager.isAdsRemoved);
        Assert.True(f.Manager.bannerView.IsDestroyed);
        Assert.False(f.Manager.bannerView.IsVisible);
    }

    [Fact]
    public void Removal_while_the_placement_banner_shows_hides_it_and_leaves_the_unit_banner_alone()
    {
        var f = new AdsFixture(Instant, Instant);
        f.Host.StepSeconds(0.5, Dt);
        Assert.True(f.Vista.Banner.IsVisible);
        f.Manager.HideAllTypesOfBanners();
        Assert.False(f.Vista.Banner.IsVisible);
        Assert.True(f.Vista.Banner.IsDestroyed);
        // Removal destroys the banner that is showing; the unit banner was requested but never
        // shown, and is left as it was.
        Assert.False(f.Manager.bannerView!.IsDestroyed);
    }

    [Fact]
    public void Removal_while_the_banner_is_still_awaited_keeps_every_banner_away()
    {
        // At 1 s the banner is still loading. The further 12 s pass both the moment it would be
        // ready, at about 3 s, and the ten-second fall-back, so a routine that ignored the removal
        // would show one of them.
        var f = new AdsFixture(new AdSimulation { LatencyMin = 3, LatencyMax = 3, FillRate = 1 }, Instant);
        f.Host.StepSeconds(1, Dt);
        f.Manager.HideAllTypesOfBanners();
        f.Host.StepSeconds(12, Dt);
        Assert.DoesNotContain(f.Screen.Banners, b => b.IsVisible);
        Assert.True(f.Manager.BannerRoutine!.IsDone);
    }

    [Fact]
    public void Removal_before_start_up_only_marks_ads_removed()
    {
        Launch.NewProcess();
        // Created directly and not added to an engine, so start-up has not run and bannerView is
        // null; the removal has to cope with that.
        var m = new AdsManager();
        m.HideAllTypesOfBanners();
        Assert.True(m.isAdsRemoved);
        Assert.Null(m.bannerView);
    }

    [Fact]
    public void A_second_manager_brought_by_a_later_scene_removes_itself_and_the_first_goes_on()
    {
        var f = new AdsFixture(Instant, Instant);
        var e = f.Engine;
        AdsManager? second = null;
        e.Scenes.Register(0, "MainMenu", eng => second = TestEngines.Add<AdsManager>(eng, "AdsManager"));
        // Values other than the starting ones, so that a reset by the second manager would show in
        // the final comparison.
        f.Manager.currentAdCounter = 2;
        f.Manager.lumenAdsAttemptCounter = 4;
        e.Scenes.LoadScene(0);
        f.Host.Step(1, Dt);
        Assert.NotNull(second);
        Assert.Null(second!.BannerRoutine); // the copy started no routine of its own
        f.Host.Step(1, Dt);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(f.Manager, AdsManager.Instance);
        Assert.False(f.Manager.GameObject.IsDestroyed); // survived the scene change
        Assert.Equal((2, 4), (f.Manager.currentAdCounter, f.Manager.lumenAdsAttemptCounter));
        // Both managers belong to the same engine and so to the same log; the single entry is the
        // first manager's.
        Assert.Equal(1, e.Log.Count("Vista Banner Ads+++++++++++")); // the copy started nothing
        Assert.Null(second.bannerView);
    }

    [Fact]
    public void A_manager_left_over_from_an_earlier_engine_does_not_block_a_new_one()
    {
        var first = new AdsFixture(Instant, Instant);
        // Instance was last set by a manager of another engine. The new manager must take its
        // place instead of removing itself as a duplicate, which it does only beside a manager of
        // its own engine; a requested bannerView shows that its start-up went through.
        var engine = new Engine();
        var next = TestEngines.Add<AdsManager>(engine, "AdsManager");
        Assert.Same(next, AdsManager.Instance);
        Assert.NotSame(first.Manager, AdsManager.Instance);
        Assert.NotNull(next.bannerView);
    }
}
