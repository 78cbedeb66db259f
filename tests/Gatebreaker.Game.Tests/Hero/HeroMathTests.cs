using System.Numerics;
using Gatebreaker.Game.Hero;

namespace Gatebreaker.Game.Tests.Hero;

/// <summary>The motor's arithmetic on its own: distance matching, the shimmy, wall slides, the ragdoll's lie, the dive bend, the feet layer.</summary>
public class HeroMathTests
{
    private const float ClimbSpeed = 0.7f, Smooth = 2f, Dt = 0.02f;
    private const float Fast = ClimbSpeed * Dt * 2f * Smooth;          // 0.056
    private const float Slow = ClimbSpeed * Dt / (Smooth / 1.5f);      // 0.0105

    // dist, desired, expected step (+ toward the shrinking axis, − toward the growing one)
    [Theory]
    [InlineData(0.5f, 0.2f, Fast)]
    [InlineData(0.25f, 0.2f, Slow)]
    [InlineData(0.15f, 0.2f, -Slow)]
    [InlineData(0.05f, 0.2f, -Fast)]
    [InlineData(0.204f, 0.2f, 0f)]      // the same to the hundredth
    [InlineData(0.125f, 0.12f, 0f)]     // an exact half rounds to even, as the two-decimal text does
    [InlineData(0.135f, 0.13f, Slow)]   // 0.135 as a float lies just above the half: 0.14
    public void DistanceMatchingMovesFastFarAndSlowNearUntilTheHundredthsAgree(float dist, float desired, float expected)
        => Assert.Equal(expected, HeroMath.DistanceMatchStep(dist, desired, ClimbSpeed, Smooth, Dt), 5);

    [Theory]
    [InlineData(true, 0.2f, 0.9f)]
    [InlineData(true, 0.7f, 0.3f)]
    [InlineData(false, 0.2f, 0.3f)]
    [InlineData(false, 0.7f, 0.9f)]
    public void TheShimmyIsFastOnTheLeadingHandsHalfOfTheLoop(bool toRight, float phase, float speed)
        => Assert.Equal(speed, HeroMath.ShimmySpeed(toRight, phase));

    [Fact]
    public void AMoveIntoAWallKeepsOnlyItsPartAlongTheWall()
    {
        // A wall facing −x, its normal tilted up a little: only the horizontal normal is taken out.
        var slide = HeroMath.SlideAlongWall(new Vector3(1, 0, 1), new Vector3(-1, 0.3f, 0));
        Assert.Equal(0f, slide.X, 5);
        Assert.Equal(0f, slide.Y, 5);
        Assert.Equal(1f, slide.Z, 5);
        Assert.Equal(Vector3.Zero, HeroMath.SlideAlongWall(new Vector3(0.4f, 0, 0), new Vector3(-1, 0, 0)));
    }

    // the root bone's forward: degrees from the hero's up; the angle the ragdoll's end compares with 40
    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(90f, 45f)]
    [InlineData(100f, 40f)]
    [InlineData(120f, 30f)]
    [InlineData(180f, 0f)]
    [InlineData(0f, 0f)]
    public void TheRagdollsLieIsNinetyLessHalfTheForwardsAngleFromUp(float fromUp, float expected)
    {
        float r = fromUp * MathF.PI / 180f;
        var forward = new Vector3(0, MathF.Cos(r), MathF.Sin(r));
        Assert.Equal(expected, HeroMath.RagdollLieAngle(forward, Vector3.UnitY), 2);
    }

    // camera pitch below the horizon in degrees, grounded, bend
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(45f, false, 45f)]
    [InlineData(-30f, false, -30f)]
    [InlineData(59f, false, 59f)]
    [InlineData(61f, false, 140f)]
    [InlineData(45f, true, 0f)]
    public void TheDiveBendFollowsTheCamerasPitchInTheAir(float pitchDown, bool grounded, float expected)
    {
        float r = pitchDown * MathF.PI / 180f;
        var cameraForward = new Vector3(0, -MathF.Sin(r), MathF.Cos(r));
        Assert.Equal(expected, HeroMath.DiveTarget(cameraForward, Vector3.UnitY, grounded), 2);
    }

    // weight, moving, weight after the pass
    [Theory]
    [InlineData(1f, true, 1f - (Dt + 0.2f))]
    [InlineData(0f, true, 0f)]
    [InlineData(-0.1f, true, -0.1f)]
    [InlineData(0.5f, false, 0.5f + Dt + 0.1f)]
    [InlineData(1f, false, 1f)]
    [InlineData(1.05f, false, 1.05f)]
    public void TheFeetLayerFadesOutWhileMovingAndInWhileStanding(float weight, bool moving, float expected)
        => Assert.Equal(expected, HeroMath.FeetLayerWeight(weight, moving, Dt), 5);
}
