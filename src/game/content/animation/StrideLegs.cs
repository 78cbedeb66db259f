using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Content.Animation;

/// <summary>
/// A gait's legs worked out from the ground up, so that a planted foot stays where it landed. Each foot is down for
/// <see cref="Stance"/> of the cycle and, while down, moves back under the body at exactly the pace the body goes
/// forward (stride = pace × cycle time); in the swing it lifts and comes forward again, leaving and meeting the
/// ground at the ground's speed. The hips sink where a straight leg could not reach the planted foot (the dip at
/// long strides), and the leg angles come from solving each leg for its ankle. Lengths are metres of the skeleton
/// (<see cref="HumanoidProportions"/>, before the model's scale); the left foot lands at phase 0, the right at 0.5.
/// </summary>
public sealed record StrideLegs(
    float Pace,       // metres of the skeleton the body covers per second of the clip (negative: backward)
    float Length,     // seconds of the clip's cycle
    float Stance,     // share of the cycle each foot is on the ground
    float Lift,       // how high the ankle rises in the swing, metres
    float HipsY)      // where the hips sit (offset from rest) when the legs do not pull them lower, metres
{
    /// <summary>How straight a leg may get on the ground, as a share of its full length.</summary>
    public const float Reach = 0.995f;

    /// <summary>The phases at which a foot lands: left, then right.</summary>
    public static readonly float[] Footfalls = [0f, 0.5f];

    /// <summary>Pitch in degrees of thigh, shin and foot (a negative thigh pitch swings the leg forward, a positive shin bends the knee).</summary>
    public readonly record struct Leg(float Thigh, float Shin, float Foot);

    /// <summary>The hips' height offset and both legs at <paramref name="phase"/> (0..1) of the cycle.</summary>
    public (float hipsY, Leg left, Leg right) At(float phase, HumanoidProportions? proportions = null)
    {
        var p = proportions ?? HumanoidProportions.Default;
        float a = p.UpperLegLength, b = p.LowerLegLength, hipJoint = p.HipsHeight - p.HipDrop, ankle = hipJoint - a - b;
        var (lx, ly, ls) = Ankle(phase);
        var (rx, ry, rs) = Ankle(phase + 0.5f);
        bool lDown = ls < 0, rDown = rs < 0;
        // A planted foot must stay in reach: the hips come down as far as the longer of the two planted legs needs.
        float hips = HipsY, reach = Reach * (a + b);
        if (lDown) hips = MathF.Min(hips, MathF.Sqrt(MathF.Max(0f, reach * reach - lx * lx)) - (a + b));
        if (rDown) hips = MathF.Min(hips, MathF.Sqrt(MathF.Max(0f, reach * reach - rx * rx)) - (a + b));
        float hipHeight = hipJoint + hips;
        return (hips, Solve(lx, hipHeight - (ankle + ly), a, b, ls), Solve(rx, hipHeight - (ankle + ry), a, b, rs));
    }

    /// <summary>Where one ankle is at a phase: ahead of the hip joint, above its resting height, and how far through its swing (−1 while down).</summary>
    public (float forward, float up, float swing) Ankle(float phase)
    {
        float u = phase - MathF.Floor(phase);
        float stride = Pace * Length * Stance;            // ground covered while the foot is down
        if (u < Stance) return (stride * (0.5f - u / Stance), 0f, -1f);
        // The swing: a curve from behind to ahead whose ends move at the ground's speed, so the foot leaves and lands without a skid.
        float s = (u - Stance) / (1f - Stance);
        float tangent = -Pace * Length * (1f - Stance);   // d(forward)/ds at both ends
        float p0 = -stride * 0.5f, p1 = stride * 0.5f;
        float s2 = s * s, s3 = s2 * s;
        float x = (2 * s3 - 3 * s2 + 1) * p0 + (s3 - 2 * s2 + s) * tangent + (-2 * s3 + 3 * s2) * p1 + (s3 - s2) * tangent;
        float lift = MathF.Sin(MathF.PI * s);
        return (x, Lift * lift * lift, s);
    }

    private static Leg Solve(float forward, float down, float a, float b, float swing)
    {
        float d = MathF.Sqrt(forward * forward + down * down);
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
        float line = MathF.Atan2(forward, down);          // the hip-to-ankle line, forward of straight down
        float atHip = MathF.Acos(Math.Clamp((a * a + d * d - b * b) / (2 * a * d), -1f, 1f));
        float atKnee = MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2 * a * b), -1f, 1f));
        float thigh = -(line + atHip) * 180f / MathF.PI;  // the knee goes ahead of the line
        float shin = (MathF.PI - atKnee) * 180f / MathF.PI;
        float foot = -(thigh + shin);                     // sole level
        // Toes point down as the foot leaves the ground and come up before it lands.
        if (swing >= 0) foot += 20f * MathF.Sin(MathF.PI * swing) * (1f - 2f * swing);
        return new Leg(thigh, shin, foot);
    }
}
