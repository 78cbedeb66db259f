using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Settings;

namespace Gatebreaker.Game.State;

/// <summary>
/// The game's settings: its three links, the ad-network ids and the ad simulation with its frequency cap. Built-in defaults here;
/// the "game" object of settings.json in the settings folder may change any of them. The desktop loads
/// the file once at start-up (<see cref="Load"/>) and hands the result to <see cref="Use"/>.
/// </summary>
public sealed class GameSettings : ISettingsRules
{
    public const string FileName = "settings.json";
    public const string Section = "game";

    /// <summary>The built-in values, never changed.</summary>
    public static GameSettings Defaults { get; } = new();

    /// <summary>The values in force for this process; the built-in ones until <see cref="Use"/> is called.</summary>
    public static GameSettings Current { get; private set; } = Defaults;

    // Links (absolute; http/https, or the store's "market" scheme). A desktop has no handler for the store's own
    // scheme, so the rate-us link defaults to the web form of the game's details page.
    public string MoreGames { get; set; } = "https://gatebreaker.example.com/publisher/games";
    public string RateUS { get; set; } = "https://play.google.com/store/apps/details?id=com.gatebreaker.game";
    public string PrivacyPolice { get; set; } = "https://gatebreaker.example.com/privacy-policy";

    // Unit-based network.
    public string AppId { get; set; } = "gatebreaker-house-app";
    public string AdUnitIdBanner { get; set; } = "gatebreaker-house-banner";
    public string AdUnitIdInterstitial1 { get; set; } = "gatebreaker-house-interstitial";
    public string AdUnitIdInterstitial2 { get; set; } = "gatebreaker-house-interstitial";

    // Placement-based network.
    public string VistaGameId { get; set; } = "gatebreaker-house-game";
    public bool VistaTestMode { get; set; }

    // Simulation of both networks: seconds an ad takes to load, and the share of loads that get an ad.
    public float AdLatencyMinSeconds { get; set; } = AdSimulation.DefaultLatencyMin;
    public float AdLatencyMaxSeconds { get; set; } = AdSimulation.DefaultLatencyMax;
    public float AdFillRate { get; set; } = AdSimulation.DefaultFillRate;

    // Frequency cap of full-screen ads, in real seconds: none before AdCapStartSeconds of the process, then at most
    // one per AdCapIntervalSeconds across both networks. 0 (AdSimulation.NoCap) turns either part off.
    public float AdCapStartSeconds { get; set; } = AdSimulation.DefaultCapStart;
    public float AdCapIntervalSeconds { get; set; } = AdSimulation.DefaultCapInterval;

    /// <summary>The simulation values as the ad networks take them.</summary>
    public AdSimulation Simulation => new()
    {
        LatencyMin = AdLatencyMinSeconds, LatencyMax = AdLatencyMaxSeconds, FillRate = AdFillRate,
        CapStart = AdCapStartSeconds, CapInterval = AdCapIntervalSeconds,
    };

    /// <summary>The longest cap either setting takes: an hour.</summary>
    public const float MaxCapSeconds = 3600;

    public string? Check(string field) => field switch
    {
        // The two store pages may use the store's own scheme; the privacy policy is a web document.
        nameof(MoreGames) => SettingsLoader.CheckLink(MoreGames, "http", "https", "market"),
        nameof(RateUS) => SettingsLoader.CheckLink(RateUS, "market", "http", "https"),
        nameof(PrivacyPolice) => SettingsLoader.CheckLink(PrivacyPolice, "http", "https"),
        nameof(AppId) or nameof(AdUnitIdBanner) or nameof(AdUnitIdInterstitial1) or nameof(AdUnitIdInterstitial2) or nameof(VistaGameId)
            => string.IsNullOrWhiteSpace(Field(field)) ? "must not be empty" : null,
        nameof(AdLatencyMinSeconds) => AdLatencyMinSeconds < 0 ? "must not be negative"
            : AdLatencyMinSeconds > 60 ? "must be at most 60 seconds"
            : AdLatencyMinSeconds > AdLatencyMaxSeconds ? $"must not exceed {nameof(AdLatencyMaxSeconds)} ({AdLatencyMaxSeconds})" : null,
        nameof(AdLatencyMaxSeconds) => AdLatencyMaxSeconds < 0 ? "must not be negative"
            : AdLatencyMaxSeconds > 60 ? "must be at most 60 seconds"
            : AdLatencyMaxSeconds < AdLatencyMinSeconds ? $"must not be below {nameof(AdLatencyMinSeconds)} ({AdLatencyMinSeconds})" : null,
        nameof(AdFillRate) => AdFillRate is < 0 or > 1 ? "must be between 0 and 1" : null,
        nameof(AdCapStartSeconds) => CheckCap(AdCapStartSeconds),
        nameof(AdCapIntervalSeconds) => CheckCap(AdCapIntervalSeconds),
        _ => null,
    };

    private static string? CheckCap(float seconds) => seconds < 0 ? "must not be negative (0 means no cap)"
        : seconds > MaxCapSeconds ? $"must be at most {MaxCapSeconds} seconds" : null;

    private string Field(string field) => field switch
    {
        nameof(AppId) => AppId,
        nameof(AdUnitIdBanner) => AdUnitIdBanner,
        nameof(AdUnitIdInterstitial1) => AdUnitIdInterstitial1,
        nameof(AdUnitIdInterstitial2) => AdUnitIdInterstitial2,
        nameof(VistaGameId) => VistaGameId,
        _ => "",
    };

    /// <summary>Reads the "game" object of the settings file (by default the one in the settings folder).</summary>
    public static SettingsResult<GameSettings> Load(Platform.Log? log, string? path = null)
        => SettingsLoader.Load<GameSettings>(path ?? SettingsLoader.DefaultPath(FileName), Section, log, KnownSections);

    /// <summary>The sections settings.json may hold; any other is reported, as a misspelt one would be.</summary>
    public static readonly IReadOnlyCollection<string> KnownSections = [Section];

    /// <summary>
    /// What the desktop does once at start-up: read the settings file (by default settings.json in the settings
    /// folder; every refused value is a warning in the engine's log), put the values in force and give the
    /// engine's ad networks their simulation. Returns the values in force.
    /// </summary>
    public static GameSettings StartUp(Platform.Engine engine, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = Load(engine.Log, path).Settings;
        Use(settings);
        settings.ApplyTo(engine);
        return settings;
    }

    /// <summary>Gives both simulated ad networks of the engine this load latency, fill rate and frequency cap.</summary>
    public void ApplyTo(Platform.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sim = Simulation;
        engine.GetSystem<UnitAdNetwork>().Simulation = sim;
        engine.GetSystem<PlacementAdNetwork>().Simulation = sim;
    }

    /// <summary>Puts settings in force for the process: the links go to the run state, the ids to new ad managers.</summary>
    public static void Use(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Current = settings;
        GameContants.ApplySettings(settings);
    }
}
