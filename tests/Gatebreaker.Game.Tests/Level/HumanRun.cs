using Gatebreaker.Game.Bots;
using Gatebreaker.Game.Level;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Level;

/// <summary>
/// A person at the controls for the rest of a level: a <see cref="HumanPlayer"/> of a profile and seed drives the
/// same engine (through a host of its own) from the running fight to the outcome, pressing only what a player
/// presses. Seeded, so a run is the same every time.
/// </summary>
internal static class HumanRun
{
    /// <summary>Plays until the level is won or lost or <paramref name="seconds"/> pass; true when it was won.</summary>
    public static bool PlayOut(LevelFlow flow, HumanProfile profile, ulong seed, double seconds = 300)
    {
        var host = new HeadlessHost(flow.Engine, new HumanPlayer(flow.Engine, profile, seed));
        host.RunUntil(() => flow.Hud.outcome != HUD.LevelOutcome.None, (int)Math.Ceiling(seconds / LevelFlow.Dt), LevelFlow.Dt);
        return flow.Hud.outcome == HUD.LevelOutcome.Complete;
    }
}
