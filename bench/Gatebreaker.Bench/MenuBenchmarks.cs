using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;

// dotnet run -c Release --project bench/Gatebreaker.Bench -- --filter '*MenuBenchmarks*' --job short

/// <summary>
/// One headless frame of the main menu while the coin offer watches the rewarded video's readiness and the window
/// focus is watched, and one with the options panel open over it. Set-up runs long enough for every showcase hero
/// to have stepped out once, so their one-off animator set-up is not measured.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class MenuBenchmarks
{
    private const float Dt = 1f / 60f;
    private Engine _menu = null!, _options = null!;
    private readonly InputFrame _input = new();

    [GlobalSetup]
    public void Setup()
    {
        _menu = Open(openOptions: false);
        _options = Open(openOptions: true);
        CheckMenus();
    }

    /// <summary>Both menus still up after the measured frames, the options panel still open over the second.</summary>
    [GlobalCleanup]
    public void CheckMenus()
    {
        foreach (var engine in new[] { _menu, _options })
            Expect.That(engine.Scenes.ActiveSceneIndex == 0, "the main menu has closed");
        Expect.That(_menu.Find(MainMenuScene.CoinOfferButton) is { ActiveInHierarchy: true }, "the coin offer is not up");
        Expect.That(FindPanel(_options).GameObject.ActiveInHierarchy, "the options panel is not open");
        Expect.That(!FindPanel(_menu).GameObject.ActiveInHierarchy, "the options panel is open over the plain menu");
    }

    private Engine Open(bool openOptions)
    {
        var engine = new Engine(new EngineOptions());
        engine.GetSystem<PlacementAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1 };
        engine.GetSystem<UnitAdNetwork>().Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 0 };
        GameScenes.Register(engine);
        engine.Scenes.OpenNow(0);
        Run(engine, 60);
        if (engine.Find(MainMenuScene.CoinOfferButton) is null) throw new InvalidOperationException("the coin offer is not up");
        if (openOptions) FindPanel(engine).Open(engine.Find("MainPanel"));
        Run(engine, 60 * 40);
        return engine;
    }

    private static OptionsPanel FindPanel(Engine engine)
    {
        foreach (var o in engine.Objects)
            if (o.Name == OptionsScreens.OptionsPanelName) return o.GetComponent<OptionsPanel>()!;
        throw new InvalidOperationException("no options panel");
    }

    private void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(Dt, _input);
    }

    [Benchmark(Description = "Main menu with the coin offer up, one frame")]
    public void MenuFrame() => _menu.Frame(Dt, _input);

    [Benchmark(Description = "Main menu with the options panel open, one frame")]
    public void OptionsFrame() => _options.Frame(Dt, _input);
}
