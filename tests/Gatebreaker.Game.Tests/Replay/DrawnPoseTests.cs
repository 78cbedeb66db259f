using Gatebreaker.Game.Bots;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Replay;

namespace Gatebreaker.Game.Tests.Replay;

/// <summary>
/// Fighters, the training hero and the shuriken are drawn between physics steps; drawing them must leave the course
/// of a visit exactly as it is when nothing is ever drawn between steps.
/// </summary>
[Collection(GameStatics.Name)]
public class DrawnPoseTests
{
    /// <summary>The visit's state checks, one a second, and where every fighter ended, drawn between steps each frame or never.</summary>
    private static (IReadOnlyList<StateCheck> checks, string fighters) Visit(ReplayTests.Where where, bool drawn)
    {
        var (engine, host) = ReplayTests.Launch(seed: 23);
        ReplayTests.OpenVisit(engine, host, where, level: 1);
        IInputSource player = where == ReplayTests.Where.Training ? new ReplayTests.Masher(4) : new HumanPlayer(engine, HumanProfile.Average, 4);
        var smoothing = engine.GetSystem<StepSmoothing>();
        var frame = new InputFrame();
        int shown = 0;
        for (int i = 0; i < 25 * 60; i++)
        {
            float dt = ReplayTests.Delta(i) * (i % 3 == 0 ? 0.5f : 1.5f);   // uneven: some frames run no step, some two
            player.Sample(frame, dt);
            if (!drawn)
                foreach (var o in engine.Objects)
                    if (o.GetComponent<InterpolatedPose>() is { Enabled: true } p) p.Enabled = false;
            engine.Frame(dt, frame);
            if (!drawn) continue;
            smoothing.ShowDrawnPoses();
            foreach (var o in engine.Objects)
                if (o.GetComponent<InterpolatedPose>() is { DrawnOffset: var d } && d != System.Numerics.Vector3.Zero) shown++;
            smoothing.ShowSimulatedPoses();
        }
        if (drawn) Assert.True(shown > 25 * 60, $"only {shown} bodies were drawn between steps");
        var fighters = string.Join("; ", engine.GetSystem<CombatSystem>().Fighters.Select(f => $"{f.GameObject.Name} {f.currentHealth} {f.Transform.Position} {f.Transform.Rotation}"));
        // Leaving ends the visit's recording.
        engine.Scenes.LoadScene(Gatebreaker.Game.Content.Scenes.GameScenes.MainMenu);
        host.Step(2);
        return (engine.Replays.LastRecording!.Checks, fighters);
    }

    [Theory]
    [InlineData(ReplayTests.Where.Campaign)]
    [InlineData(ReplayTests.Where.Dungeon)]
    [InlineData(ReplayTests.Where.Training)]
    public void A_visit_drawn_between_steps_runs_bit_for_bit_as_one_never_drawn_so(ReplayTests.Where where)
    {
        var (withChecks, withFighters) = Visit(where, drawn: true);
        var (withoutChecks, withoutFighters) = Visit(where, drawn: false);
        Assert.True(withChecks.Count >= 20, $"{withChecks.Count} checks");
        Assert.Equal(withoutChecks.Count, withChecks.Count);
        for (int i = 0; i < withChecks.Count; i++)
            Assert.True(StateCheck.Differences(withoutChecks[i], withChecks[i]) == "", $"check {i}: {StateCheck.Differences(withoutChecks[i], withChecks[i])}");
        Assert.Equal(withoutFighters, withFighters);
    }
}
