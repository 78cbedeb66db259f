using Gatebreaker.Game.Ads;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.AdNetworks;

namespace Gatebreaker.Game.Tests.Ads;

/// <summary>A fresh launch with the ad manager in its first scene and the two networks simulated as asked.</summary>
internal sealed class AdsFixture
{
    public const float Dt = 0.05f;
    // The cycle's own tests run without the networks' frequency cap; AdsFrequencyCapTests run with it.
    public static readonly AdSimulation Instant = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 1, CapStart = AdSimulation.NoCap, CapInterval = AdSimulation.NoCap };
    public static readonly AdSimulation Never = new() { LatencyMin = 0, LatencyMax = 0, FillRate = 0, CapStart = AdSimulation.NoCap, CapInterval = AdSimulation.NoCap };

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public AdsManager Manager { get; }
    public UnitAdNetwork Lumen { get; }
    public PlacementAdNetwork Vista { get; }
    public AdScreen Screen { get; }

    public AdsFixture(AdSimulation vista, AdSimulation lumen, Action<AdsManager>? setup = null, string? dataDir = null, Action<Engine>? beforeStart = null)
    {
        (Engine, Host) = Launch.NewProcess(dataDir);
        Vista = Engine.GetSystem<PlacementAdNetwork>();
        Lumen = Engine.GetSystem<UnitAdNetwork>();
        Screen = Engine.GetSystem<AdScreen>();
        Vista.Simulation = vista;
        Lumen.Simulation = lumen;
        beforeStart?.Invoke(Engine);
        Manager = TestEngines.Add<AdsManager>(Engine, "AdsManager", m =>
        {
            m.adUnitIdInterstitial1 = "unit-1";
            m.adUnitIdInterstitial2 = "unit-2";
            setup?.Invoke(m);
        });
    }

    public int Shown => Screen.ShownCount;

    /// <summary>The player leaves the ad that is up as soon as it lets them.</summary>
    public void Dismiss()
    {
        // The limit of 1000 rounds, at most 50 simulated seconds, turns an ad that cannot be
        // closed into a failed assertion below and not an endless loop.
        for (int i = 0; i < 1000 && Engine.ModalPause is not null; i++)
        {
            var ad = Screen.Current!;
            if (ad.CanClose) ad.Close();
            else Host.Step(1, Dt);
        }
        Assert.Null(Engine.ModalPause);
    }
}
