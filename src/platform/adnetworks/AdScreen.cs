namespace Gatebreaker.Platform.AdNetworks;

/// <summary>
/// How a simulated ad network loads: seconds per load (uniform in the range) and the share of loads that get an
/// ad; and its frequency cap on full-screen ads, as a real network's campaign has one. Under the cap an
/// interstitial or non-rewarded video reports that it is not ready (no fill), whatever it loaded.
/// </summary>
public sealed class AdSimulation
{
    public const float DefaultLatencyMin = 0.5f, DefaultLatencyMax = 3f, DefaultFillRate = 0.8f;
    public const float DefaultCapStart = 60f, DefaultCapInterval = 120f;

    /// <summary>The cap's value for "no cap": 0 for both its settings.</summary>
    public const float NoCap = 0f;

    public float LatencyMin { get; init; } = DefaultLatencyMin;
    public float LatencyMax { get; init; } = DefaultLatencyMax;

    /// <summary>0 to 1.</summary>
    public float FillRate { get; init; } = DefaultFillRate;

    /// <summary>Seconds before a placement that got no ad asks again.</summary>
    public float RetryDelay { get; init; } = 5f;

    /// <summary>Real seconds from the start of the process before the first full-screen ad may come up (<see cref="NoCap"/>: at once).</summary>
    public float CapStart { get; init; } = DefaultCapStart;

    /// <summary>
    /// Real seconds after a full-screen ad came up before the next non-rewarded one may (<see cref="NoCap"/>: no
    /// wait). Counted on the screen both networks share, so the two together show at most one in this time.
    /// </summary>
    public float CapInterval { get; init; } = DefaultCapInterval;

    /// <summary>
    /// Whether the cap holds back a full-screen ad at real time <paramref name="now"/>, the latest one having come
    /// up at <paramref name="lastShownAt"/> (null: none yet). Real time, because a pause at a tiny time scale
    /// must not stretch the interval the player sits through.
    /// </summary>
    public bool Capped(double now, double? lastShownAt)
        => now < CapStart || (lastShownAt is { } last && now - last < CapInterval);

    /// <summary>Draws one load from the engine's random source: how long it takes and whether it gets an ad.</summary>
    internal (float seconds, bool filled) Draw(GameRandom random, bool alwaysFill)
    {
        float lo = MathF.Max(0, LatencyMin), hi = MathF.Max(lo, LatencyMax);
        float seconds = random.Range(lo, hi);
        bool filled = random.Value < FillRate || alwaysFill;
        return (seconds, filled);
    }
}

/// <summary>The kind of a full-screen ad, which decides how it can be left.</summary>
public enum AdFormat
{
    /// <summary>A still card; its close button works after <see cref="FullScreenAd.InterstitialCloseDelay"/>.</summary>
    Interstitial,
    /// <summary>A countdown of <see cref="FullScreenAd.VideoLength"/> that can be skipped at any time.</summary>
    Video,
    /// <summary>The same countdown, which cannot be skipped.</summary>
    RewardedVideo,
}

/// <summary>How a full-screen ad ended, as the placement-based network reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>A banner of either network, as the desktop draws it: a strip at the top or bottom of the screen.</summary>
public interface IAdBanner
{
    string Network { get; }
    string Id { get; }
    bool IsVisible { get; }
    bool AtTop { get; }
    int Width { get; }
    int Height { get; }
}

/// <summary>
/// One full-screen house ad while it is up. It runs on real time; the desktop draws it from these values
/// (the card, the countdown, whether the close or skip button works) and a click or the back key leaves it
/// when <see cref="CanClose"/> allows.
/// </summary>
public sealed class FullScreenAd
{
    public const float InterstitialCloseDelay = 3f;
    public const float VideoLength = 5f;

    internal FullScreenAd(string network, string id, AdFormat format, bool testAd, Action<FullScreenAd, ShowResult> ended,
        Action<FullScreenAd>? opened = null)
    {
        Network = network;
        Id = id;
        Format = format;
        IsTestAd = testAd;
        _ended = ended;
        _opened = opened;
    }

    private readonly Action<FullScreenAd, ShowResult> _ended;
    private readonly Action<FullScreenAd>? _opened;

    // The screen puts the ad up (at once, or when the ad before it has closed).
    internal void Opened() => _opened?.Invoke(this);

    public string Network { get; }

    /// <summary>The placement or ad unit id the ad was shown for.</summary>
    public string Id { get; }

    public AdFormat Format { get; }
    public bool IsTestAd { get; }

    /// <summary>Real seconds since the ad came up.</summary>
    public float Elapsed { get; private set; }

    public bool IsOpen { get; internal set; }
    public bool HasEnded { get; private set; }
    public ShowResult? Result { get; private set; }

    /// <summary>Seconds left of a video's countdown (0 for an interstitial).</summary>
    public float Countdown => Format == AdFormat.Interstitial ? 0 : MathF.Max(0, VideoLength - Elapsed);

    /// <summary>Seconds until the interstitial's close button works (0 once it does, and for videos).</summary>
    public float CloseIn => Format == AdFormat.Interstitial ? MathF.Max(0, InterstitialCloseDelay - Elapsed) : 0;

    /// <summary>Whether the player may leave now: an interstitial after its delay, a video at any time, a rewarded video never.</summary>
    public bool CanClose => IsOpen && Format switch
    {
        AdFormat.Interstitial => Elapsed + 1e-4f >= InterstitialCloseDelay,
        AdFormat.Video => true,
        _ => false,
    };

    /// <summary>The player's close or skip; refused (false) while <see cref="CanClose"/> is false.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        End(Format == AdFormat.Video && Elapsed + 1e-4f < VideoLength ? ShowResult.Skipped : ShowResult.Finished);
        return true;
    }

    internal void Advance(float realDelta)
    {
        if (!IsOpen) return;
        Elapsed += realDelta;
        if (Format != AdFormat.Interstitial && Elapsed + 1e-4f >= VideoLength) End(ShowResult.Finished);
    }

    private void End(ShowResult result)
    {
        if (HasEnded) return;
        HasEnded = true;
        IsOpen = false;
        Result = result;
        _ended(this, result);
    }

    public override string ToString() => $"{Network} {Format} '{Id}'";
}

/// <summary>
/// The phone screen that both simulated networks share: at most one full-screen ad is up at a time (a
/// second one waits its turn). While one is up it holds the engine's modal pause, as a phone app is under an ad:
/// no game frame runs, the ad runs on real time and reads the raw input, and the game gets its input back
/// when the ad closes (once a back key still held from the ad is let go). It also keeps the banners and a
/// record of what was shown; <see cref="AdOverlay"/> draws both on a canvas of its own.
/// </summary>
public sealed class AdScreen : EngineSystem
{
    private readonly Queue<FullScreenAd> _waiting = new();
    private readonly List<IAdBanner> _banners = new();
    private readonly List<FullScreenAd> _history = new();
    private bool _backHeld;
    private bool _backArmed; // the back key went down while this ad was up
    // Holds the modal pause after an ad that ended while the back key was down, until the key is released;
    // otherwise the game would take the held key for a fresh back press.
    private readonly object _releaseWait = new();
    private FullScreenAd? _announce; // came up after another ad; its start is told with its first frame
    private AdOverlay? _overlay;

    /// <summary>The full-screen ad that is up, or null.</summary>
    public FullScreenAd? Current { get; private set; }

    /// <summary>How many of the latest ads <see cref="History"/> keeps; a long session must not grow it for ever.</summary>
    public const int HistoryLength = 64;

    /// <summary>The latest full-screen ads that came up (at most <see cref="HistoryLength"/>), oldest first.</summary>
    public IReadOnlyList<FullScreenAd> History => _history;

    /// <summary>How many full-screen ads came up in all.</summary>
    public int ShownCount { get; private set; }

    /// <summary>The drawn side of the ads (null until something was shown).</summary>
    public AdOverlay? Overlay => _overlay;

    /// <summary>What the house ads say: the game hands in its own before the first frame.</summary>
    public AdTexts Texts { get; set; } = AdTexts.Plain;

    /// <summary>Banners of both networks (shown or not); the overlay draws those that are visible.</summary>
    public IReadOnlyList<IAdBanner> Banners => _banners;

    /// <summary>The engine's real time when the latest full-screen ad came up, or null before the first.</summary>
    public double? LastShownAt { get; private set; }

    /// <summary>Whether <paramref name="simulation"/>'s frequency cap holds back a non-rewarded full-screen ad now.</summary>
    public bool UnderCap(AdSimulation simulation) => simulation.Capped(Engine.Time.RealTime, LastShownAt);

    internal void AddBanner(IAdBanner banner) { if (!_banners.Contains(banner)) _banners.Add(banner); }
    internal void RemoveBanner(IAdBanner banner) => _banners.Remove(banner);

    internal void Present(FullScreenAd ad)
    {
        if (Current is null) Open(ad);
        else _waiting.Enqueue(ad);
        Refresh();
    }

    private void Open(FullScreenAd ad)
    {
        Current = ad;
        ad.IsOpen = true;
        if (_history.Count == HistoryLength) _history.RemoveAt(0);
        _history.Add(ad);
        ShownCount++;
        LastShownAt = Engine.Time.RealTime;
        // A key or button already held when the ad came up does not close it: only a fresh press does. Coming
        // up from a game frame the game's input tells; after another ad, what that ad last saw stands.
        if (Engine.ModalPause is null) _backHeld = Engine.Input.GetKey(Key.Escape) || Engine.Input.GetPadButton(GamepadButton.East);
        _backArmed = false;
        bool afterAnother = Engine.ModalPause is not null;
        Engine.ModalPause = ad;
        // After another ad, its network first reports how that one ended; this one is announced with its first frame.
        if (afterAnother) _announce = ad;
        else ad.Opened();
    }

    /// <summary>Called by an ad as it ends; the next waiting ad comes up, or the game resumes.</summary>
    internal void Closed(FullScreenAd ad)
    {
        if (Current != ad) return;
        Current = null;
        if (_waiting.Count > 0) Open(_waiting.Dequeue());
        else if (Engine.ModalPause == ad) Engine.ModalPause = _backHeld ? _releaseWait : null;
        Refresh();
    }

    private void Refresh() => (_overlay ??= new AdOverlay(Engine)).Refresh(this);

    protected internal override void FrameEnd() => Refresh();

    protected internal override void ModalPauseFrame(float realDelta, InputFrame input)
    {
        var ad = Current;
        bool back = input.Keys[(int)Key.Escape] || input.PadButtons[(int)GamepadButton.East];
        if (ad is null && Engine.ModalPause == _releaseWait)
        {
            // The ad has gone with the back key still down: the game resumes once it is released.
            _backHeld = back;
            if (!back) Engine.ModalPause = null;
            return;
        }
        if (ad is null || Engine.ModalPause != ad) return;
        if (_announce == ad) { _announce = null; ad.Opened(); }
        if (back && !_backHeld) _backArmed = true;
        bool backReleased = !back && _backHeld && _backArmed;
        if (!back) _backArmed = false;
        _backHeld = back;
        ad.Advance(realDelta);
        // The back key leaves the ad as its close button would, on release as a click does: a press lasts a few
        // frames, and one still held when the game resumes would reach the game as a fresh back press.
        // Clicks reach the close button through the event system.
        if (ad.IsOpen && backReleased) ad.Close();
        Refresh();
    }
}
