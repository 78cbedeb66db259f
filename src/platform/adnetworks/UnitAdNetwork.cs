namespace Gatebreaker.Platform.AdNetworks;

/// <summary>Where a unit-based banner sits.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>A banner size in pixels; <see cref="Banner"/> is the network's standard strip.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static AdSize Banner { get; } = new(320, 50);
}

/// <summary>A request for an ad; the house network takes no options, so the builder only builds.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>
/// The unit-based ad network, addressed by an application id and ad unit ids: banner views and
/// interstitials, each loaded with a request. A local simulation that serves the game's own house ads:
/// a load takes a while (<see cref="Simulation"/>) and gets an ad or not; nothing is reported back on
/// failure, the game finds out by asking whether an ad is loaded. Loading counts real time. Interstitials obey
/// the frequency cap of <see cref="Simulation"/>: under it a loaded one reports that it is not loaded.
/// </summary>
public sealed class UnitAdNetwork : EngineSystem
{
    public const string NetworkName = "unit";

    private readonly List<PendingLoad> _loads = new();

    public AdSimulation Simulation { get; set; } = new();

    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    internal AdScreen Screen => Engine.GetSystem<AdScreen>();

    /// <summary>Whether the frequency cap of <see cref="Simulation"/> holds back an interstitial now.</summary>
    public bool UnderCap => Screen.UnderCap(Simulation);

    // The network's latency and fill are the network's, not the game's: they draw from a source of their own (seeded
    // from the engine's seed), so ads loading in the background never move the game's random source, which each scene
    // opens afresh.
    private GameRandom? _random;
    private GameRandom Random => _random ??= new GameRandom(Engine.Options.Seed ^ 0x756E69742D616473UL);

    internal void StartLoad(object ad, string adUnitId, Action<bool> done)
    {
        _loads.RemoveAll(l => l.Ad == ad);
        if (!IsInitialized)
        {
            Engine.Log.Warning($"Ad unit '{adUnitId}' was asked to load before the ad network was initialised; it stays empty.");
            return;
        }
        var (seconds, filled) = Simulation.Draw(Random, alwaysFill: false);
        _loads.Add(new PendingLoad(ad, seconds, filled, done));
    }

    internal void CancelLoad(object ad) => _loads.RemoveAll(l => l.Ad == ad);


    protected internal override void FrameStart() => Tick(Engine.Time.UnscaledDeltaTime);

    protected internal override void ModalPauseFrame(float realDelta, InputFrame input) => Tick(realDelta);

    private void Tick(float realDelta)
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var l = _loads[i];
            l.Remaining -= realDelta;
            if (l.Remaining > 1e-5f) continue;
            _loads.RemoveAt(i--);
            l.Done(l.Filled);
        }
    }

    private sealed class PendingLoad(object ad, float seconds, bool filled, Action<bool> done)
    {
        public object Ad { get; } = ad;
        public float Remaining = seconds;
        public bool Filled { get; } = filled;
        public Action<bool> Done { get; } = done;
    }
}

/// <summary>A banner of the unit-based network. Loading fills it; it appears only when shown.</summary>
public sealed class BannerView : IAdBanner
{
    private readonly UnitAdNetwork _network;
    private bool _showWanted;

    internal BannerView(UnitAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        network.Screen.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>On screen: shown, and loaded (a banner shown before its ad arrived appears when it does).</summary>
    public bool IsVisible => _showWanted && IsLoaded && !IsDestroyed;

    string IAdBanner.Network => UnitAdNetwork.NetworkName;
    string IAdBanner.Id => AdUnitId;
    bool IAdBanner.AtTop => Position == AdPosition.Top;
    int IAdBanner.Width => Size.Width;
    int IAdBanner.Height => Size.Height;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        _network.StartLoad(this, AdUnitId, filled => { if (filled && !IsDestroyed) IsLoaded = true; });
    }

    public void Show() { if (!IsDestroyed) _showWanted = true; }

    public void Hide() => _showWanted = false;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _showWanted = false;
        _network.CancelLoad(this);
        _network.Screen.RemoveBanner(this);
    }
}

/// <summary>A full-screen ad of the unit-based network; each loaded ad can be shown once.</summary>
public sealed class InterstitialAd
{
    private readonly UnitAdNetwork _network;
    private bool _loaded;

    internal InterstitialAd(UnitAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public int TimesShown { get; private set; }

    /// <summary>When the player closed the ad.</summary>
    public event Action<InterstitialAd>? Closed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        _loaded = false;
        _network.StartLoad(this, AdUnitId, filled => { if (!IsDestroyed) _loaded = filled; });
    }

    /// <summary>Loaded and free to show: under the network's frequency cap a loaded ad reports no fill until the cap lifts.</summary>
    public bool IsLoaded() => _loaded && !IsDestroyed && !_network.UnderCap;

    /// <summary>Puts the loaded ad on screen (it is used up); an ad that is not loaded shows nothing.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            _network.Engine.Log.Warning($"Interstitial '{AdUnitId}' is not loaded; nothing is shown.");
            return;
        }
        _loaded = false;
        TimesShown++;
        var screen = _network.Screen;
        screen.Present(new FullScreenAd(UnitAdNetwork.NetworkName, AdUnitId, AdFormat.Interstitial, testAd: false, (ad, _) =>
        {
            screen.Closed(ad);
            Closed?.Invoke(this);
        }));
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = false;
        _network.CancelLoad(this);
    }
}
