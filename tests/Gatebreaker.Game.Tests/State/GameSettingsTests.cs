/*
 * Checks how a JSON settings file becomes values in force: which values are refused and how that
 * is reported, and how accepted ones reach the run state, a new AdsManager and both ad networks. A
 * test that needs a file writes it into its own temporary directory and reads it with
 * GameSettings.Load, which returns settings and problems, or with GameSettings.StartUp, which also
 * puts them in force and logs warnings. Use changes process-wide state, so the tests that call it
 * or StartUp begin with Launch.NewProcess and put the defaults back in a finally block.
 */
using Gatebreaker.Game.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.State;

/// <summary>
/// Joins the collection that runs one test at a time: a parallel test could otherwise swap the
/// settings in force between a Use here and the asserts after it.
/// </summary>
[Collection(GameStatics.Name)]
public class GameSettingsTests
{
    /// <summary>
    /// Wraps the given JSON object as the "game" section of a file and loads it without putting it
    /// in force. The path comes back too, because a problem names the file it was found in.
    /// </summary>
    private static (GameSettings settings, IReadOnlyList<Platform.Settings.SettingsProblem> problems, string path) Load(TempDir dir, string gameJson)
    {
        string path = Path.Combine(dir.Path, GameSettings.FileName);
        File.WriteAllText(path, "{ \"game\": " + gameJson + " }");
        var result = GameSettings.Load(new Log(), path);
        return (result.Settings, result.Problems, path);
    }

    [Fact]
    public void The_built_in_links_are_ones_the_game_may_open()
    {
        // The opener does nothing, so OpenUrl can be asked about the real default links without
        // starting a browser.
        var engine = new Engine(new EngineOptions { LinkOpener = new NoOpener() });
        var d = GameSettings.Defaults;
        Assert.True(engine.Application.OpenUrl(d.MoreGames));
        Assert.True(engine.Application.OpenUrl(d.RateUS));
        // A desktop has nothing that opens the store's own scheme: its web page is the default.
        Assert.Equal("https://play.google.com/store/apps/details?id=com.gatebreaker.game", d.RateUS);
        Assert.True(engine.Application.OpenUrl(d.PrivacyPolice));
    }

    [Theory]
    [InlineData("""{ "MoreGames": "javascript:alert(1)" }""", "MoreGames", "must be a http or https or market link")]
    [InlineData("""{ "PrivacyPolice": "market://details?id=x" }""", "PrivacyPolice", "must be a http or https link")]
    [InlineData("""{ "RateUS": "ftp://store/x" }""", "RateUS", "must be a market or http or https link")]
    [InlineData("""{ "AppId": "  " }""", "AppId", "must not be empty")]
    [InlineData("""{ "AdFillRate": 1.5 }""", "AdFillRate", "must be between 0 and 1")]
    [InlineData("""{ "AdLatencyMinSeconds": -1 }""", "AdLatencyMinSeconds", "must not be negative")]
    [InlineData("""{ "AdLatencyMinSeconds": 4 }""", "AdLatencyMinSeconds", "must not exceed AdLatencyMaxSeconds")]
    [InlineData("""{ "AdCapStartSeconds": -1 }""", "AdCapStartSeconds", "must not be negative (0 means no cap)")]
    [InlineData("""{ "AdCapIntervalSeconds": 7200 }""", "AdCapIntervalSeconds", "must be at most 3600 seconds")]
    [InlineData("""{ "VistaTestMode": "on" }""", "VistaTestMode", "must be true or false")]
    [InlineData("""{ "PrivacyPolice": "\ud800" }""", "PrivacyPolice", "is not valid text")]
    [InlineData("""{ "AppId": "app\udfff" }""", "AppId", "is not valid text")]
    public void A_bad_value_is_reported_by_file_field_and_reason(string json, string field, string reason)
    {
        using var dir = new TempDir();
        var (settings, problems, path) = Load(dir, json);
        // Single also proves that one bad value causes no follow-on problems. The latency minimum
        // of 4 is refused against the default maximum, since that row sets no maximum itself.
        var p = Assert.Single(problems);
        Assert.Equal((path, "game." + field), (p.File, p.Field));
        Assert.Contains(reason, p.Reason);
        var d = GameSettings.Defaults;
        // A refused value leaves its default in place: a fill rate of 1.5 is dropped, not clamped
        // to 1.
        Assert.Equal((d.MoreGames, d.RateUS, d.AppId, d.AdFillRate, d.AdLatencyMinSeconds, d.VistaTestMode),
            (settings.MoreGames, settings.RateUS, settings.AppId, settings.AdFillRate, settings.AdLatencyMinSeconds, settings.VistaTestMode));
    }

    [Fact]
    public void Settings_in_force_give_the_run_state_its_links_and_the_networks_their_simulation()
    {
        using var dir = new TempDir();
        var (settings, problems, _) = Load(dir, """
            { "MoreGames": "https://pub.test/games", "RateUS": "market://details?id=test.app",
              "AdLatencyMinSeconds": 0.1, "AdLatencyMaxSeconds": 0.2, "AdFillRate": 0.25, "VistaGameId": "g-1" }
            """);
        Assert.Empty(problems);
        Launch.NewProcess();
        try
        {
            GameSettings.Use(settings);
            Assert.Equal(("https://pub.test/games", "market://details?id=test.app"), (GameContants.MoreGames, GameContants.RateUS));
            var sim = settings.Simulation;
            Assert.Equal((0.1f, 0.2f, 0.25f), (sim.LatencyMin, sim.LatencyMax, sim.FillRate));
            // The manager is given no settings, so "g-1" can reach it only through the ones put in
            // force by Use above.
            Assert.Equal("g-1", new Gatebreaker.Game.Ads.AdsManager().vistaId);
            var engine = new Engine();
            settings.ApplyTo(engine);
            // Each network is asked for a different value, which shows that ApplyTo reaches both
            // of them.
            Assert.Equal(0.25f, engine.GetSystem<Platform.AdNetworks.PlacementAdNetwork>().Simulation.FillRate);
            Assert.Equal(0.2f, engine.GetSystem<Platform.AdNetworks.UnitAdNetwork>().Simulation.LatencyMax);
        }
        finally { GameSettings.Use(GameSettings.Defaults); }
    }

    // Columns: the "game" section, then whether a fresh process's networks hold a full-screen ad back at once and at 90 s.
    [Theory]
    [InlineData("{}", true, false)]
    [InlineData("""{ "AdCapStartSeconds": 0, "AdCapIntervalSeconds": 0 }""", false, false)]
    [InlineData("""{ "AdCapStartSeconds": 100 }""", true, true)]
    public void The_frequency_cap_reaches_both_networks_and_zero_turns_it_off(string json, bool cappedAtStart, bool cappedAt90)
    {
        using var dir = new TempDir();
        var (settings, problems, _) = Load(dir, json);
        Assert.Empty(problems);
        var engine = new Engine();
        settings.ApplyTo(engine);
        var unit = engine.GetSystem<Platform.AdNetworks.UnitAdNetwork>();
        var placement = engine.GetSystem<Platform.AdNetworks.PlacementAdNetwork>();
        // Read before any frame has run, so only the start delay can hold ads back here.
        Assert.Equal((cappedAtStart, cappedAtStart), (unit.UnderCap, placement.UnderCap));
        // No ad is shown in these 90 s, so the interval never starts and the start delay alone
        // decides: the default has run out by then, while 100 s still has 10 s to go.
        new HeadlessHost(engine).StepSeconds(90, 0.05f);
        Assert.Equal((cappedAt90, cappedAt90), (unit.UnderCap, placement.UnderCap));
    }

    [Fact]
    public void Start_up_reads_the_file_warns_about_each_refused_value_and_puts_the_rest_in_force()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, GameSettings.FileName);
        // One good value beside two bad ones of different kinds: -2 is a number out of range, 5 is
        // a number where text is expected.
        File.WriteAllText(path, """{ "game": { "PrivacyPolice": "https://pub.test/privacy", "AdFillRate": -2, "AppId": 5 } }""");
        Launch.NewProcess();
        try
        {
            var engine = new Engine();
            var settings = GameSettings.StartUp(engine, path);
            Assert.Same(settings, GameSettings.Current);
            Assert.Equal("https://pub.test/privacy", GameContants.PrivacyPolice);
            Assert.Equal(GameSettings.Defaults.AdFillRate, engine.GetSystem<Platform.AdNetworks.UnitAdNetwork>().Simulation.FillRate);
            var warnings = engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
            // Exactly two, so the accepted privacy link causes no warning.
            Assert.Equal(2, warnings.Count);
            Assert.Contains(warnings, w => w.Contains(path) && w.Contains("game.AdFillRate") && w.Contains("between 0 and 1"));
            Assert.Contains(warnings, w => w.Contains(path) && w.Contains("game.AppId") && w.Contains("text in quotes"));
        }
        finally { GameSettings.Use(GameSettings.Defaults); }
    }

    private sealed class NoOpener : ILinkOpener
    {
        public void Open(string url) { }
    }
}
