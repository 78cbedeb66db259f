/*
 * Exercises the main menu's coin offer, which pays 250 coins for a rewarded video watched to its
 * end. Menu builds a menu whose ad network fills at once, Offer finds the component under test,
 * and WatchToTheEnd clicks the offer and steps the host until the video is over. Some tests go
 * through that whole path, while others call WatchVideo and OnDidFinish directly to feed in
 * endings a click would not produce. Coins are read from the static GameContants and start at 500
 * in these tests.
 */
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;

namespace Gatebreaker.Game.Tests.Menus;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// GameContants and AdsManager are static and would otherwise be changed by tests running at the
/// same time.
/// </summary>
[Collection(GameStatics.Name)]
public class CoinOfferTests
{
    private static readonly AdSimulation Instant = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1 };

    /// <summary>The main menu with every placement of the placement-based network filling at once.</summary>
    private static MenuFlow Menu(TempDir? dir = null, Action<Engine>? before = null) => new(e =>
    {
        // The simulation is set before the caller's hook runs, so a hook could still replace it.
        e.GetSystem<PlacementAdNetwork>().Simulation = Instant;
        before?.Invoke(e);
    }, dir);

    private static CoinOffer Offer(MenuFlow flow) => flow.Engine.Find("CoinOffer")!.GetComponent<CoinOffer>()!;

    private static void WatchToTheEnd(MenuFlow flow)
    {
        flow.Click(MainMenuScene.CoinOfferButton);
        // The ad is held in a local because its Result is read after the video has ended, when
        // Current need no longer be this ad.
        var ad = flow.Engine.GetSystem<AdScreen>().Current;
        Assert.NotNull(ad);
        Assert.Equal((AdFormat.RewardedVideo, "rewardedVideo"), (ad!.Format, ad.Id));
        // The extra half second carries the stepping past the video's last frame, so rounding in
        // Dt cannot leave it just short of the end.
        flow.Host.StepSeconds(FullScreenAd.VideoLength + 0.5, MenuFlow.Dt);
        Assert.Equal(ShowResult.Finished, ad.Result);
        Assert.Null(flow.Engine.ModalPause);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_250_coins_once_and_they_survive_a_restart()
    {
        using var dir = new TempDir();
        using (var flow = Menu(dir))
        {
            var offer = Offer(flow);
            Assert.True(offer.offerButton!.ActiveSelf);

            WatchToTheEnd(flow);
            Assert.Equal(750, GameContants.coinsInHand);
            Assert.Equal("$ 750", flow.Menus.coinsInHandTxt!.Value);
            Assert.Null(Game.Ads.AdsManager.adsInitializer!.myRefClass);   // the manager let go of the requester

            // The network repeats the end of that video: it was paid for already.
            offer.OnDidFinish("rewardedVideo", ShowResult.Finished);
            Assert.Equal(750, GameContants.coinsInHand);

            flow.Settle();                               // the placement loads again: the offer is back
            Assert.True(offer.offerButton.ActiveSelf);
            WatchToTheEnd(flow);
            Assert.Equal(1000, GameContants.coinsInHand);
        }

        // The first flow is disposed by the end of its block, so this launch gets its 1000 coins
        // (500 + 2 × 250) from what was stored in the shared directory.
        using var restart = Menu(dir);
        Assert.Equal("$ 1000", restart.Menus.coinsInHandTxt!.Value);
    }

    // How the requested video ended, and the coins after it (from 500).
    [Theory]
    [InlineData(ShowResult.Finished, 750)]
    [InlineData(ShowResult.Skipped, 500)]
    [InlineData(ShowResult.Failed, 500)]
    public void Only_a_finished_video_pays(ShowResult result, int coins)
    {
        using var flow = Menu();
        var offer = Offer(flow);
        offer.WatchVideo();
        Assert.True(offer.isWaitingForVideo);
        Assert.Same(offer, Game.Ads.AdsManager.adsInitializer!.myRefClass);

        offer.OnDidFinish("video", ShowResult.Finished);   // another placement's end is not this video's
        Assert.Equal(500, GameContants.coinsInHand);
        offer.OnDidFinish("rewardedVideo", result);
        offer.OnDidFinish("rewardedVideo", ShowResult.Finished);   // a later end, with no video asked for
        // The first matching end clears the wait whatever its result. With Skipped, the Finished
        // that follows therefore pays nothing and the coins stay at 500.
        Assert.Equal(coins, GameContants.coinsInHand);
        Assert.False(offer.isWaitingForVideo);
        Assert.Equal(coins, flow.Engine.Prefs.GetInt("COINS_IN_HAND", 500));
    }

    [Fact]
    public void A_rewarded_video_nobody_asked_for_pays_nothing()
    {
        using var flow = Menu();
        // The requester passed here is the menu itself and not the offer, so the offer is not
        // waiting when the video finishes.
        Game.Ads.AdsManager.adsInitializer!.ShowVistaRewardedAd(flow.Menus);
        flow.Host.StepSeconds(FullScreenAd.VideoLength + 0.5, MenuFlow.Dt);
        Assert.Equal(ShowResult.Finished, flow.Engine.GetSystem<AdScreen>().History[^1].Result);
        Assert.Equal(500, GameContants.coinsInHand);
    }

    [Fact]
    public void With_ads_removed_the_offer_still_shows_and_pays()
    {
        // The preference has to be written in the hook, before the ads manager reads it, for
        // isAdsRemoved to be true below.
        using var flow = Menu(before: e => e.Prefs.SetInt("REMOVE_ADS", 1));
        Assert.True(Game.Ads.AdsManager.adsInitializer!.isAdsRemoved);
        Assert.True(Offer(flow).offerButton!.ActiveSelf);
        WatchToTheEnd(flow);
        Assert.Equal(750, GameContants.coinsInHand);
    }

    [Fact]
    public void The_offer_does_not_take_the_first_keyboard_focus_from_play()
    {
        using var flow = Menu();
        Assert.True(Offer(flow).offerButton!.ActiveSelf);
        flow.Host.Input.Tap(Key.DownArrow);
        flow.Host.Step(2, MenuFlow.Dt);
        Assert.Equal(MainMenuScene.PlayButton, flow.Engine.GetSystem<Platform.UI.EventSystem>().FocusedButton?.Name);
    }

    [Fact]
    public void No_video_to_show_no_offer()
    {
        using var flow = new MenuFlow();                  // the networks never fill here
        Assert.False(Offer(flow).offerButton!.ActiveSelf);
    }
}
