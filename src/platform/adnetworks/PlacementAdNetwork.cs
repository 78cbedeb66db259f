namespace Gatebreaker.Platform.AdNetworks;

/// <summary>What the placement-based network tells its listeners, in this order of its interface.</summary>
public interface IPlacementAdListener
{
    void OnReady(string placementId);
    void OnDidError(string message);
    void OnDidStart(string placementId);
    void OnDidFinish(string placementId, ShowResult result);
}

public enum BannerPosition { TopCenter, TopLeft, TopRight, BottomCenter, BottomLeft, BottomRight, Center }

/// <summary>What a placement serves.</summary>
public enum PlacementKind { Video, RewardedVideo, Banner }

/// <summary>
/// The placement-based ad network, addressed by a game id and named placements. A local simulation of
/// house ads: after initialising, every known placement loads (taking <see cref="Simulation"/>'s latency,
/// and getting an ad at its fill rate; test mode always fills) and asks again after a miss; a video placement
/// loads anew after each show. A non-rewarded video is held back by the frequency cap of <see cref="Simulation"/>:
/// under it the placement is not ready. Listeners hear when a placement is ready and how each show ended. Showing a
/// placement that is not ready ends at once with <see cref="ShowResult.Failed"/>.
/// </summary>
public sealed class PlacementAdNetwork : EngineSystem
{
    public const string NetworkName = "placement";

    // Replaced, never changed in place, so a listener that adds or removes listeners while told something
    // changes who hears the next call, not who hears this one.
    private IPlacementAdListener[] _listeners = [];
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private readonly List<Placement> _order = new();

    public PlacementAdNetwork()
    {
        Banner = new PlacementBanner(this);
        Define("video", PlacementKind.Video);
        Define("rewardedVideo", PlacementKind.RewardedVideo);
        Define("bannerPlacement", PlacementKind.Banner);
    }

    public AdSimulation Simulation { get; set; } = new();

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    public PlacementBanner Banner { get; }

    /// <summary>Adds a placement (before initialising; later ones start loading at once).</summary>
    public void Define(string placementId, PlacementKind kind)
    {
        if (_placements.ContainsKey(placementId)) return;
        var p = new Placement(placementId, kind);
        _placements.Add(placementId, p);
        _order.Add(p);
        if (IsInitialized) StartLoad(p);
    }

    public void AddListener(IPlacementAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Array.IndexOf(_listeners, listener) < 0) _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(IPlacementAdListener listener)
    {
        if (Array.IndexOf(_listeners, listener) >= 0) _listeners = Array.FindAll(_listeners, l => l != listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        foreach (var p in _order) StartLoad(p);
    }

    /// <summary>
    /// Whether the placement has an ad to show now. A non-rewarded video under the frequency cap is not ready,
    /// loaded or not; the rewarded video (the player asks for it) and the banner are never capped.
    /// </summary>
    public bool IsReady(string placementId)
        => IsInitialized && _placements.TryGetValue(placementId, out var p) && IsReady(p);

    private bool IsReady(Placement p) => p.Ready && !(p.Kind == PlacementKind.Video && UnderCap);

    /// <summary>Whether the frequency cap holds back a non-rewarded video now.</summary>
    public bool UnderCap => Engine.GetSystem<AdScreen>().UnderCap(Simulation);

    /// <summary>Shows a video placement full-screen; one that is unknown or not ready fails at once.</summary>
    public void Show(string placementId)
    {
        if (!_placements.TryGetValue(placementId, out var p) || p.Kind == PlacementKind.Banner)
        {
            Error($"Placement '{placementId}' is not a video placement of this game.");
            Finish(placementId, ShowResult.Failed);
            return;
        }
        if (!IsInitialized || !IsReady(p))
        {
            Finish(placementId, ShowResult.Failed);
            return;
        }
        p.Ready = false;
        var format = p.Kind == PlacementKind.RewardedVideo ? AdFormat.RewardedVideo : AdFormat.Video;
        var screen = Engine.GetSystem<AdScreen>();
        // Listeners hear the start when the video comes up, which is later when another ad is still up.
        screen.Present(new FullScreenAd(NetworkName, placementId, format, TestMode, (ad, result) =>
        {
            screen.Closed(ad);
            StartLoad(p);
            Finish(placementId, result);
        }, _ =>
        {
            foreach (var l in _listeners) l.OnDidStart(placementId);
        }));
    }

    internal bool IsBannerPlacement(string placementId)
        => _placements.TryGetValue(placementId, out var p) && p.Kind == PlacementKind.Banner;

    // The network's latency and fill are the network's, not the game's: they draw from a source of their own (seeded
    // from the engine's seed), so ads loading in the background never move the game's random source, which each scene
    // opens afresh.
    private GameRandom? _random;
    private GameRandom Random => _random ??= new GameRandom(Engine.Options.Seed ^ 0x706C6163656D6E74UL);

    private void Finish(string placementId, ShowResult result)
    {
        foreach (var l in _listeners) l.OnDidFinish(placementId, result);
    }

    private void Error(string message)
    {
        Engine.Log.Warning(message);
        foreach (var l in _listeners) l.OnDidError(message);
    }

    private void StartLoad(Placement p)
    {
        var (seconds, filled) = Simulation.Draw(Random, alwaysFill: TestMode);
        p.Loading = true;
        p.Remaining = seconds;
        p.Filled = filled;
    }


    protected internal override void FrameStart() => Tick(Engine.Time.UnscaledDeltaTime);

    protected internal override void ModalPauseFrame(float realDelta, InputFrame input) => Tick(realDelta);

    private void Tick(float realDelta)
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var p = _order[i];
            if (!p.Loading) continue;
            p.Remaining -= realDelta;
            if (p.Remaining > 1e-5f) continue;
            if (p.Filled)
            {
                p.Loading = false;
                p.Ready = true;
                foreach (var l in _listeners) l.OnReady(p.Id);
            }
            else
            {
                // No ad this time: ask again after a pause, as a real network keeps trying.
                var (seconds, filled) = Simulation.Draw(Random, alwaysFill: TestMode);
                p.Remaining = Simulation.RetryDelay + seconds;
                p.Filled = filled;
            }
        }
    }

    private sealed class Placement(string id, PlacementKind kind)
    {
        public string Id { get; } = id;
        public PlacementKind Kind { get; } = kind;
        public bool Ready, Loading, Filled;
        public float Remaining;
    }
}

/// <summary>The placement-based network's one banner: positioned, shown for a banner placement, hidden.</summary>
public sealed class PlacementBanner : IAdBanner
{
    private readonly PlacementAdNetwork _network;
    private bool _registered;

    internal PlacementBanner(PlacementAdNetwork network) => _network = network;

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The placement shown, or null when hidden.</summary>
    public string? PlacementId { get; private set; }

    /// <summary>On screen: a placement was shown and is ready (one not ready yet appears when it is).</summary>
    public bool IsVisible => PlacementId is not null && _network.IsReady(PlacementId);

    public bool IsDestroyed { get; private set; }

    string IAdBanner.Network => PlacementAdNetwork.NetworkName;
    string IAdBanner.Id => PlacementId ?? "";
    bool IAdBanner.AtTop => Position is BannerPosition.TopCenter or BannerPosition.TopLeft or BannerPosition.TopRight;
    int IAdBanner.Width => AdSize.Banner.Width;
    int IAdBanner.Height => AdSize.Banner.Height;

    public void SetPosition(BannerPosition position) => Position = position;

    public void Show(string placementId)
    {
        if (!_network.IsBannerPlacement(placementId))
        {
            _network.Engine.Log.Warning($"Placement '{placementId}' is not a banner placement.");
            return;
        }
        PlacementId = placementId;
        IsDestroyed = false;
        if (!_registered) { _network.Engine.GetSystem<AdScreen>().AddBanner(this); _registered = true; }
    }

    /// <summary>Takes the banner away; with <paramref name="destroy"/> it is also let go (a later show starts afresh).</summary>
    public void Hide(bool destroy = false)
    {
        PlacementId = null;
        if (!destroy) return;
        IsDestroyed = true;
        if (_registered) { _network.Engine.GetSystem<AdScreen>().RemoveBanner(this); _registered = false; }
    }
}
