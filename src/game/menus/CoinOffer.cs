using System.Globalization;
using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Audio;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// The main menu's offer of coins for a rewarded video. Its button shows while the ad manager says the rewarded
/// video can be shown; pressing it asks the ad manager for the video with this offer as the requester. The ad
/// manager grants nothing itself, so the offer listens to the placement-based network on its own and pays
/// <see cref="Reward_Coins"/> when the video it asked for ends Finished (never Skipped or Failed, and once per
/// video), stored under "COINS_IN_HAND" and saved at once, as a completed level pays. Removed ads do not matter:
/// the rewarded video is shown either way.
/// </summary>
public sealed class CoinOffer : Behaviour, IPlacementAdListener
{
    public const int Reward_Coins = 250;

    /// <summary>The offer's button, shown while a video is ready and none is under way.</summary>
    public GameObject? offerButton;

    /// <summary>The main panel's coin display, brought up to date after a payment.</summary>
    public Text? coinsInHandTxt;

    /// <summary>True from the press until the network reports how that video ended.</summary>
    public bool isWaitingForVideo;

    private PlacementAdNetwork _network = null!;

    protected override void Awake() => _network = Engine.GetSystem<PlacementAdNetwork>();

    protected override void OnEnable() => _network.AddListener(this);

    protected override void OnDisable() => _network.RemoveListener(this);

    protected override void Update()
    {
        var ads = AdsManager.adsInitializer;
        bool show = !isWaitingForVideo && ads is not null && ads.CheckVistaRewardedVideoAvailable();
        if (offerButton is not null && offerButton.ActiveSelf != show) offerButton.SetActive(show);
    }

    /// <summary>The button's handler: the rewarded video, for this offer.</summary>
    public void WatchVideo()
    {
        SoundManager.soundManager?.PlaySound(0);
        var ads = AdsManager.adsInitializer;
        if (ads is null || isWaitingForVideo) return;
        // Set first: a video that cannot be shown reports its failure inside the call.
        isWaitingForVideo = true;
        ads.ShowVistaRewardedAd(this);
    }

    public void OnDidFinish(string placementId, ShowResult result)
    {
        var ads = AdsManager.adsInitializer;
        if (!isWaitingForVideo || ads is null || placementId != ads.rewarded_vista_ads) return;
        isWaitingForVideo = false;
        if (result != ShowResult.Finished) return;
        GameContants.coinsInHand += Reward_Coins;
        Prefs.SetInt(GameContants.Key(GameContants.PlayPrefNames.COINS_IN_HAND), GameContants.coinsInHand);
        Prefs.Save();
        if (coinsInHandTxt is not null) coinsInHandTxt.Value = "$ " + GameContants.coinsInHand.ToString(CultureInfo.InvariantCulture);
    }

    public void OnReady(string placementId) { }
    public void OnDidError(string message) { }
    public void OnDidStart(string placementId) { }
}
