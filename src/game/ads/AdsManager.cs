using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;

namespace Gatebreaker.Game.Ads;

/// <summary>
/// The game's one contact with its two ad networks, alive for the whole run. The first manager created
/// becomes <see cref="Instance"/>, starts both networks, requests a banner and the first interstitial and puts
/// a banner at the top unless ads were removed; later copies remove themselves. Full-screen ads come from a
/// four-step cycle (placement video, interstitial slot 1, placement video, interstitial slot 2); each step waits
/// up to 2 s for its ad and otherwise hands over to the next step. The two interstitial slots reload in turn,
/// so one loads while the other is shown.
/// </summary>
public sealed class AdsManager : Behaviour, IPlacementAdListener
{
    public const int Vista_BannerAds_Max_Attempts = 20;
    public const int VistaAds_Max_Attempts = 20;
    public const int LumenAds_Max_Attempts = 20;

    /// <summary>The process-wide manager; empty until the first one is created.</summary>
    public static AdsManager? adsInitializer;

    public static AdsManager? Instance => adsInitializer;

    // Settings (the scene may change them before the manager wakes; defaults come from the game's settings).
    public bool isAdsRemoved;
    public string vistaId = GameSettings.Current.VistaGameId;
    public bool vistaTestMode = GameSettings.Current.VistaTestMode;
    public string non_rewarded_vista_ads = "video";
    public string my_non_rewarded_vista_ads = "video";
    public string rewarded_vista_ads = "rewardedVideo";
    public string appId = GameSettings.Current.AppId;
    public string adUnitIdBanner = GameSettings.Current.AdUnitIdBanner;
    public string adUnitIdInterstitial1 = GameSettings.Current.AdUnitIdInterstitial1;
    public string adUnitIdInterstitial2 = GameSettings.Current.AdUnitIdInterstitial2;

    // State.
    public BannerView? bannerView;
    public InterstitialAd? interstitial1, interstitial2;
    public string banner_vista_ads = "bannerPlacement";
    public bool isVistaBannerVisible;
    public int vistaAdsAttemptCounter;
    public int lumenAdsAttemptCounter;
    public int currentAdCounter;
    public Behaviour? myRefClass;

    // Readiness checks reuse their waits, so a waiting step costs nothing per check.
    private readonly WaitForSeconds _adCheckWait = new(0.1f);
    private readonly WaitForSeconds _bannerCheckWait = new(0.5f);
    private UnitAdNetwork _lumen = null!;
    private PlacementAdNetwork _vista = null!;

    /// <summary>The banner routine of start-up, while it runs (null when it was never started).</summary>
    internal Routine? BannerRoutine { get; private set; }

    protected override void Awake()
    {
        _lumen = Engine.GetSystem<UnitAdNetwork>();
        _vista = Engine.GetSystem<PlacementAdNetwork>();
        if (!IsLive(adsInitializer))
        {
            adsInitializer = this;
            MyStart();
        }
        else if (adsInitializer != this)
        {
            // A later scene's copy: destroyed during its own creation, it never runs a frame and is gone at the frame's end.
            Engine.Destroy(GameObject);
        }
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (adsInitializer != this) return;
        _vista.RemoveListener(this);
        adsInitializer = null;
    }

    // A manager that was destroyed, or belongs to an engine that is no longer this one, does not hold the place.
    private bool IsLive(AdsManager? other) => other.IsAlive() && other!.Engine == Engine;

    /// <summary>Starts both networks and the banners.</summary>
    public void MyStart()
    {
        _lumen.Initialize(appId);
        _vista.AddListener(this);
        _vista.Initialize(vistaId, vistaTestMode);
        ShowLumenBannerRequest();
        ShowLumenInterstitialRequest01();
        // The main menu stores its purchase under "REMOVE_ADS"; the start-up key "removeads" is honoured too,
        // so a player who removed ads does not get them back at the next launch.
        bool removed = Prefs.GetInt(GameContants.RemoveAdsStartupKey, 0) == 1
            || Prefs.GetInt(GameContants.Key(GameContants.PlayPrefNames.REMOVE_ADS), 0) == 1;
        if (removed || isAdsRemoved)
        {
            isAdsRemoved = true;
            return;
        }
        Log.Write("Vista Banner Ads+++++++++++");
        ShowVistaBanner();
    }

    public void ShowLumenBannerRequest()
    {
        bannerView?.Destroy();
        bannerView = _lumen.CreateBannerView(adUnitIdBanner, AdSize.Banner, AdPosition.Top);
        var request = new AdRequest.Builder().Build();
        bannerView.LoadAd(request);
    }

    public void ShowLumenInterstitialRequest01()
    {
        interstitial1?.Destroy();
        interstitial1 = _lumen.CreateInterstitial(adUnitIdInterstitial1);
        interstitial1.LoadAd(new AdRequest.Builder().Build());
    }

    public void ShowLumenInterstitialRequest02()
    {
        interstitial2?.Destroy();
        interstitial2 = _lumen.CreateInterstitial(adUnitIdInterstitial2);
        interstitial2.LoadAd(new AdRequest.Builder().Build());
    }

    public void ShowVistaBanner()
    {
        _vista.Banner.SetPosition(BannerPosition.TopCenter);
        BannerRoutine = StartRoutine(ShowVistaBannerWhenReady());
    }

    /// <summary>Tests the banner placement every 0.5 s (20 times); at 10 s the unit-based banner is shown instead.</summary>
    public IEnumerator<Wait> ShowVistaBannerWhenReady()
    {
        int bannerAttemptsCounter = 0;
        while (true)
        {
            // Ads removed while waiting: no banner may come up any more.
            if (isAdsRemoved) yield break;
            if (_vista.IsReady(banner_vista_ads))
            {
                isVistaBannerVisible = true;
                _vista.Banner.Show(banner_vista_ads);
                yield break;
            }
            bannerAttemptsCounter++;
            yield return _bannerCheckWait;
            if (isAdsRemoved) yield break;
            if (bannerAttemptsCounter >= Vista_BannerAds_Max_Attempts)
            {
                isVistaBannerVisible = false;
                bannerView?.Show();
                yield break;
            }
        }
    }

    /// <summary>Marks ads removed and takes the visible banner away.</summary>
    public void HideAllTypesOfBanners()
    {
        isAdsRemoved = true;
        if (isVistaBannerVisible)
        {
            _vista.Banner.Hide(destroy: true);
            return;
        }
        bannerView?.Destroy();
    }

    // ----- the full-screen cycle -----

    /// <summary>Starts the next step of the four-step cycle (nothing when ads are removed).</summary>
    public void showInterstitialAdsInCounter()
    {
        if (isAdsRemoved) return;
        try
        {
            int c = currentAdCounter;
            currentAdCounter = c + 1;
            switch (c)
            {
                case 0: StartRoutine(ShowVistaAdWhenReady01()); break;
                case 1: StartRoutine(ShowLumenInterstitialAds01WhenReady()); break;
                case 2: StartRoutine(ShowVistaAdWhenReady02()); break;
                default:
                    currentAdCounter = 0;
                    StartRoutine(ShowLumenInterstitialAds02WhenReady());
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    public void ShowVistaAds01() => StartRoutine(ShowVistaAdWhenReady01());
    public void ShowVistaAds02() => StartRoutine(ShowVistaAdWhenReady02());
    public void ShowLumenInterstitialAds01() => StartRoutine(ShowLumenInterstitialAds01WhenReady());
    public void ShowLumenInterstitialAds02() => StartRoutine(ShowLumenInterstitialAds02WhenReady());

    public IEnumerator<Wait> ShowVistaAdWhenReady01() => ShowVistaAdWhenReady(non_rewarded_vista_ads);
    public IEnumerator<Wait> ShowVistaAdWhenReady02() => ShowVistaAdWhenReady(my_non_rewarded_vista_ads);
    public IEnumerator<Wait> ShowLumenInterstitialAds01WhenReady() => ShowLumenInterstitialWhenReady(slot: 1);
    public IEnumerator<Wait> ShowLumenInterstitialAds02WhenReady() => ShowLumenInterstitialWhenReady(slot: 2);

    // Both video routines share one attempt counter: a new one sets it back to 0 for a routine already waiting.
    private IEnumerator<Wait> ShowVistaAdWhenReady(string placement)
    {
        vistaAdsAttemptCounter = 0;
        while (true)
        {
            if (vistaAdsAttemptCounter >= VistaAds_Max_Attempts)
            {
                showInterstitialAdsInCounter();
                vistaAdsAttemptCounter = 0;
                yield break;
            }
            if (_vista.IsReady(placement))
            {
                _vista.Show(placement);
                vistaAdsAttemptCounter = 0;
                yield break;
            }
            vistaAdsAttemptCounter++;
            yield return _adCheckWait;
        }
    }

    // Slot 1 and slot 2 differ in one point: slot 1 falls back to the next step when it gives up, slot 2 does not.
    private IEnumerator<Wait> ShowLumenInterstitialWhenReady(int slot)
    {
        lumenAdsAttemptCounter = 0;
        while (true)
        {
            var ad = slot == 1 ? interstitial1 : interstitial2;
            if (ad is null)
            {
                Log.Warning($"Interstitial slot {slot} was never requested; no ad is shown.");
                yield break;
            }
            if (lumenAdsAttemptCounter >= LumenAds_Max_Attempts || ad.IsLoaded())
            {
                if (slot == 1) ShowLumenInterstitialRequest02();
                else ShowLumenInterstitialRequest01();
                if (lumenAdsAttemptCounter < LumenAds_Max_Attempts) ad.Show();
                else if (slot == 1) showInterstitialAdsInCounter();
                lumenAdsAttemptCounter = 0;
                yield break;
            }
            lumenAdsAttemptCounter++;
            yield return _adCheckWait;
        }
    }

    // ----- rewarded video -----

    /// <summary>Shows the rewarded video for <paramref name="referClass"/> at once, without waiting and even with ads removed.</summary>
    public void ShowVistaRewardedAd<T>(T referClass) where T : Behaviour
    {
        myRefClass = referClass;
        _vista.Show(rewarded_vista_ads);
    }

    public bool CheckVistaRewardedVideoAvailable() => _vista.IsReady(rewarded_vista_ads);

    // ----- listener of the placement-based network -----

    /// <summary>A placement became ready; the manager asks for readiness when it needs it, so nothing happens here.</summary>
    public void OnVistaAdsReady(string placementId) { }

    public void OnVistaAdsDidError(string message) { }

    public void OnVistaAdsDidStart(string placementId) { }

    public void OnVistaAdsDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed && placementId == rewarded_vista_ads)
            Log.Warning("The ad did not finish due to an error.");
        myRefClass = null;
    }

    void IPlacementAdListener.OnReady(string placementId) => OnVistaAdsReady(placementId);
    void IPlacementAdListener.OnDidError(string message) => OnVistaAdsDidError(message);
    void IPlacementAdListener.OnDidStart(string placementId) => OnVistaAdsDidStart(placementId);
    void IPlacementAdListener.OnDidFinish(string placementId, ShowResult result) => OnVistaAdsDidFinish(placementId, result);

    /// <summary>Forgets the process-wide manager, as a new launch would (tests).</summary>
    internal static void ResetSingleton() => adsInitializer = null;
}
