using BenchmarkDotNet.Attributes;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Tween;

namespace Gatebreaker.Bench;

/// <summary>
/// Frames of the services as they run in the game: dialogs sliding, and a frame while a full-screen ad holds
/// the game (card, countdown, close button, both networks loading). The allocation column must read 0 (-).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ServicesFrameBenchmarks
{
    private HeadlessHost _tweens = null!, _adUp = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 200 objects in a movement that never ends within the run.
        var e1 = new Engine();
        e1.Build(() =>
        {
            for (int i = 0; i < 200; i++)
                Tweener.MoveTo(e1.CreateObject("dialog " + i), TweenArgs.Hash("x", 5000f, "time", 1e7f));
        });
        _tweens = new HeadlessHost(e1);
        _tweens.Step(2, 0.02f);

        // An interstitial that stays up: suspended frames with its card and close button.
        var e3 = new Engine();
        var unit = e3.GetSystem<UnitAdNetwork>();
        unit.Simulation = new AdSimulation { LatencyMin = 0, LatencyMax = 0, FillRate = 1, CapStart = AdSimulation.NoCap, CapInterval = AdSimulation.NoCap };
        unit.Initialize("app");
        var ad = unit.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest.Builder().Build());
        _adUp = new HeadlessHost(e3);
        _adUp.Step(1, 0.02f);
        ad.Show();
        _adUp.Step(300, 0.02f); // past the close delay: the texts no longer change

        _ad = ad;
        CheckUp();
    }

    private InterstitialAd _ad = null!;

    /// <summary>The dialogs still sliding and the ad still up after the measured frames.</summary>
    [GlobalCleanup]
    public void CheckUp()
    {
        Expect.That(_tweens.Engine.GetSystem<TweenSystem>().Count == 200, "the 200 dialogs are not sliding");
        Expect.That(_adUp.Engine.ModalPause is not null && _ad.TimesShown == 1, "the interstitial is not up, holding the game");
    }

    [Benchmark(Description = "frame, 200 dialogs sliding")]
    public void TweenFrame() => _tweens.Step(1, 0.02f);

    [Benchmark(Description = "suspended frame, interstitial up")]
    public void AdUpFrame() => _adUp.Step(1, 0.02f);
}
