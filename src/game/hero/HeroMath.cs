using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The hero motor's arithmetic, apart from the component: each function takes the numbers a step reads and gives
/// back what it should do, so the rules can be checked without a scene. Angles in degrees, times in seconds.
/// </summary>
public static class HeroMath
{
    /// <summary>The value as written with two decimals (exact halves to even, as the "F2" text), without building the text.</summary>
    public static double Hundredths(float value) => Math.Round((double)value, 2, MidpointRounding.ToEven);

    /// <summary>
    /// One step of distance matching: how far to move so that <paramref name="dist"/> approaches
    /// <paramref name="desiredDist"/>. Positive means along the axis that shrinks the distance, negative along the
    /// one that grows it; fast (2 × <paramref name="smoothDistanceSpeed"/> × the climb step) while more than a tenth
    /// off, slowly (the climb step / (<paramref name="smoothDistanceSpeed"/> / 1.5)) near it; 0 once both agree to
    /// the hundredth.
    /// </summary>
    public static float DistanceMatchStep(float dist, float desiredDist, float climbSpeed, float smoothDistanceSpeed, float dt)
    {
        if (Hundredths(dist) == Hundredths(desiredDist)) return 0f;
        float step = climbSpeed * dt;
        float fast = step * 2f * smoothDistanceSpeed;
        float slow = step / (smoothDistanceSpeed / 1.5f);
        if (dist > desiredDist) return dist > desiredDist + 0.1f ? fast : slow;
        if (dist < desiredDist) return -(dist < desiredDist - 0.1f ? fast : slow);
        return 0f;
    }

    /// <summary>
    /// Speed of the hand-over-hand shimmy along a ledge (units per second): the leading hand's half of the loop
    /// (<paramref name="loopPhase"/> 0 to 1) is fast, the trailing one slow, mirrored for the two sides.
    /// </summary>
    public static float ShimmySpeed(bool toRight, float loopPhase)
        => toRight ? (loopPhase < 0.5f ? 0.9f : 0.3f) : (loopPhase < 0.5f ? 0.3f : 0.9f);

    /// <summary>The fraction of a loop reached at <paramref name="normalizedTime"/> (whole loops dropped).</summary>
    public static float LoopPhase(float normalizedTime) => normalizedTime - MathF.Floor(normalizedTime);

    /// <summary>
    /// What remains of a move stopped by a wall, slid along it: the part of <paramref name="rest"/> across the
    /// wall's horizontal normal is taken out, so the hero glides along the wall instead of into it.
    /// </summary>
    public static Vector3 SlideAlongWall(Vector3 rest, Vector3 wallNormal)
    {
        var n = Vector3.Normalize(new Vector3(wallNormal.X, 0, wallNormal.Z));
        return rest - n * Vector3.Dot(rest, n);
    }

    /// <summary>
    /// How the resting ragdoll lies: the angle between the root bone's forward and that forward less the hero's up,
    /// which is 90 less half the angle between the forward and the up: near 90 with the forward pointing up, 45 with
    /// it level, 0 pointing down (and 0 for a forward exactly along the up, which leaves nothing to measure).
    /// </summary>
    public static float RagdollLieAngle(Vector3 boneForward, Vector3 heroUp)
    {
        var tilt = boneForward - heroUp;
        return tilt.LengthSquared() < 1e-12f ? 0f : Euler.Angle(tilt, boneForward);
    }

    /// <summary>
    /// The root bone's bend toward the camera's pitch in water and in the air: the camera's angle from the hero's up
    /// less 90 (level looks 0, looking down bends forward), 140 once the camera looks almost straight down (150° or
    /// more), none on the ground.
    /// </summary>
    public static float DiveTarget(Vector3 cameraForward, Vector3 heroUp, bool grounded)
    {
        if (grounded) return 0f;
        float angle = Euler.Angle(cameraForward, heroUp);
        return angle < 150f ? angle - 90f : 140f;
    }

    /// <summary>
    /// The foot-placement layer's weight after one IK pass: it fades out while the hero moves (by dt + 0.2) and in
    /// while it stands (by dt + 0.1), and stays once it is out (moving) or full (standing).
    /// </summary>
    public static float FeetLayerWeight(float weight, bool moving, float dt)
    {
        if (moving) return weight > 0f ? weight - (dt + 0.2f) : weight;
        return weight < 1f ? weight + (dt + 0.1f) : weight;
    }

    /// <summary>Lerp rate of the swing round a corner: quick once nearly aligned with the next hold (15° or less), slow before.</summary>
    public static float CornerRate(float angleToHold, float speed, float dt)
        => (angleToHold <= 15f ? speed * 15f : speed * 4f) * dt;
}
