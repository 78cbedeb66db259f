using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>Inverse kinematics on a posed skeleton: two-bone limbs and a look-at of chest and head. Pure math on transforms.</summary>
public static class HumanoidIK
{
    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        from /= lf;
        to /= lt;
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>Limits a rotation to at most <paramref name="maxRadians"/>.</summary>
    public static Quaternion ClampAngle(Quaternion q, float maxRadians)
    {
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f));
        if (angle <= maxRadians || angle < 1e-6f) return q;
        return Quaternion.Slerp(Quaternion.Identity, q.W < 0 ? -q : q, maxRadians / angle);
    }

    /// <summary>
    /// Bends a limb (upper, middle, end bone) so that the end reaches <paramref name="goal"/>, blended by
    /// <paramref name="weight"/>. The middle joint keeps the side it already bends to; a straight limb bends
    /// toward <paramref name="pole"/>. A goal out of reach gets the limb stretched toward it.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform middle, Transform end, Vector3 goal, float weight, Vector3 pole)
    {
        var a0 = upper.Position;
        var b0 = middle.Position;
        var c0 = end.Position;
        var target = Vector3.Lerp(c0, goal, Math.Clamp(weight, 0f, 1f));
        float la = Vector3.Distance(a0, b0), lb = Vector3.Distance(b0, c0);
        var toTarget = target - a0;
        float d = toTarget.Length();
        if (la < 1e-5f || lb < 1e-5f || d < 1e-5f) return;
        var dir = toTarget / d;
        d = Math.Clamp(d, MathF.Abs(la - lb) + 1e-4f, la + lb - 1e-4f);

        // Which way the middle joint goes: its present offset from the limb's line, else the pole.
        var ac = c0 - a0;
        var acDir = ac.LengthSquared() > 1e-10f ? Vector3.Normalize(ac) : dir;
        var bend = (b0 - a0) - acDir * Vector3.Dot(b0 - a0, acDir);
        if (bend.LengthSquared() < 1e-6f * la * la) bend = pole;
        bend -= dir * Vector3.Dot(bend, dir);
        if (bend.LengthSquared() < 1e-10f)
        {
            bend = Vector3.Cross(dir, Vector3.UnitX);
            if (bend.LengthSquared() < 1e-10f) bend = Vector3.Cross(dir, Vector3.UnitZ);
        }
        bend = Vector3.Normalize(bend);

        float cos = Math.Clamp((la * la + d * d - lb * lb) / (2f * la * d), -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        var wantB = a0 + dir * (la * cos) + bend * (la * sin);

        upper.Rotation = FromTo(b0 - a0, wantB - a0) * upper.Rotation;
        var b1 = middle.Position;
        var c1 = end.Position;
        middle.Rotation = FromTo(c1 - b1, target - b1) * middle.Rotation;
    }

    /// <summary>
    /// Turns chest and head toward <paramref name="target"/>: the chest takes <paramref name="bodyWeight"/> of
    /// the turn, then the head <paramref name="headWeight"/> of what is left, all scaled by <paramref name="weight"/>.
    /// <paramref name="clampWeight"/> limits each turn to 180° × (1 − clamp).
    /// </summary>
    public static void LookAt(Transform? chest, Transform? head, Vector3 chestForward, Vector3 headForward, Vector3 target,
        float weight, float bodyWeight, float headWeight, float clampWeight)
    {
        if (head is null || weight <= 0f) return;
        float max = MathF.PI * (1f - Math.Clamp(clampWeight, 0f, 1f));
        if (chest is not null && bodyWeight > 0f)
        {
            var fwd = Vector3.Transform(chestForward, chest.Rotation);
            var q = ClampAngle(FromTo(fwd, target - head.Position), max);
            chest.Rotation = Quaternion.Slerp(Quaternion.Identity, q, weight * bodyWeight) * chest.Rotation;
        }
        if (headWeight > 0f)
        {
            var fwd = Vector3.Transform(headForward, head.Rotation);
            var q = ClampAngle(FromTo(fwd, target - head.Position), max);
            head.Rotation = Quaternion.Slerp(Quaternion.Identity, q, weight * headWeight) * head.Rotation;
        }
    }
}
