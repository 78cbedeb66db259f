using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>An AI running at its foe goes round one fighter in its way, but waits behind a throng instead of pressing into it.</summary>
public class CrowdQueueTests
{
    // Columns: where the fighters standing in the way stand across the path (x, metres), does the runner get past them.
    [Theory]
    [InlineData(new[] { 0f }, true)]                // one in the way: run round it
    [InlineData(new[] { -0.9f, 0f, 0.9f }, false)]  // a throng shoulder to shoulder: wait behind it
    public void A_runner_goes_round_one_fighter_but_waits_behind_a_throng(float[] across, bool getsPast)
    {
        var f = new CombatFixture(seed: 3);
        f.PlayerFighter("Player", Vector3.Zero);
        var standing = across.Select((x, i) => f.Fighter($"In the way {i}", new Vector3(x, 0, 6f), 180)).ToList();
        var runner = f.AIFighter("Runner", new Vector3(0.2f, 0, 10f), 180, sensorRadius: 12f);
        var ai = runner.GetComponent<AIController>()!;
        float nearest = float.MaxValue, closestGap = float.MaxValue;
        for (int i = 0; i < 360; i++)
        {
            f.Run(1);
            var p = runner.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(p.X, p.Z).Length());
            foreach (var s in standing)
                closestGap = MathF.Min(closestGap, Vector2.Distance(new(p.X, p.Z), new(s.Transform.Position.X, s.Transform.Position.Z)));
        }
        Assert.NotNull(ai.target);
        if (getsPast) Assert.True(nearest < ai.fightDistance + 1.5f, $"kept {nearest:F2} m from its foe behind one fighter");
        else
        {
            Assert.True(runner.Transform.Position.Z > 6.5f, $"went past the throng to {runner.Transform.Position}");
            // Waiting at its room, not pressed against the backs in front of it.
            Assert.True(closestGap > 2 * runner.GetComponent<Character>()!.bodyRadius + 0.3f, $"came within {closestGap:F2} m of the throng");
        }
    }
}
