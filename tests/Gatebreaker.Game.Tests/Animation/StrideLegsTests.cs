using System.Numerics;
using Gatebreaker.Game.Content.Animation;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Tests.Animation;

public class StrideLegsTests
{
    private static readonly HumanoidProportions P = HumanoidProportions.Default;

    /// <summary>Where the angles put the ankle, relative to the root: the skeleton's own rotations, hip joint down.</summary>
    private static Vector2 AnkleOf(StrideLegs.Leg leg, float hipsY)
    {
        var thigh = Euler.ToQuaternion(new Vector3(leg.Thigh, 0, 0));
        var shin = thigh * Euler.ToQuaternion(new Vector3(leg.Shin, 0, 0));
        var knee = Vector3.Transform(new Vector3(0, -P.UpperLegLength, 0), thigh);
        var ankle = knee + Vector3.Transform(new Vector3(0, -P.LowerLegLength, 0), shin);
        return new Vector2(ankle.Z, P.HipsHeight - P.HipDrop + hipsY + ankle.Y);
    }

    // Columns: pace (skeleton metres per clip second), cycle seconds, share of the cycle a foot is down, lift.
    [Theory]
    [InlineData(1.6f, 0.8f, 0.56f, 0.08f)]   // a walk
    [InlineData(3.8f, 0.7f, 0.3f, 0.2f)]     // a run
    [InlineData(6.3f, 0.5f, 0.26f, 0.26f)]   // a sprint
    [InlineData(-1.2f, 1.0f, 0.55f, 0.07f)]  // walking backward
    public void A_planted_ankle_stays_on_the_ground_and_moves_back_at_the_pace(float pace, float length, float stance, float lift)
    {
        var legs = new StrideLegs(pace, length, stance, lift, -0.02f);
        float rest = P.HipsHeight - P.HipDrop - P.UpperLegLength - P.LowerLegLength;
        const int n = 400;
        Vector2? before = null;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            var (hipsY, left, _) = legs.At(t, P);
            var ankle = AnkleOf(left, hipsY);
            var (forward, up, swing) = legs.Ankle(t);
            bool down = swing < 0;
            if (down)
            {
                // Exactly on its mark, at the sole's height; from one sample to the next it goes back at the pace.
                Assert.Equal(forward, ankle.X, 0.002f);
                Assert.Equal(rest, ankle.Y, 0.002f);
                if (before is { } b && t - 1f / n < stance) Assert.Equal(-pace * length / n, ankle.X - b.X, 0.0005f);
                before = ankle;
            }
            else
            {
                before = null;
                Assert.True(ankle.Y >= rest - 0.002f, $"the swinging foot goes under the ground at {t}: {ankle.Y}");
                Assert.True(up >= 0 && up <= lift + 1e-4f);
            }
        }
    }

    [Fact]
    public void The_hips_come_down_only_as_far_as_a_long_stride_needs()
    {
        var shortStride = new StrideLegs(0.5f, 0.8f, 0.56f, 0.08f, -0.03f);
        var longStride = new StrideLegs(3.8f, 0.7f, 0.3f, 0.2f, -0.01f);
        float Lowest(StrideLegs l) { float m = 0; for (int i = 0; i < 100; i++) m = MathF.Min(m, l.At(i / 100f).hipsY); return m; }
        Assert.Equal(-0.03f, Lowest(shortStride), 0.0001f);
        Assert.InRange(Lowest(longStride), -0.12f, -0.03f);
    }
}
