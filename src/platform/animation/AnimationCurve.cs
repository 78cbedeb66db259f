using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// Keys of one property of one transform over a clip's pass, at normalized times 0..1. Humanoid bones are
/// addressed by role and keyed relative to their rest pose (rotation after the rest rotation, position as
/// an offset from the rest position); other transforms by a path below the animated object ("" is the
/// object itself, "A/B" a child B of its child A, a single name any descendant, "/Name/B" the child B of
/// the scene object named Name) and keyed absolutely. Paths are resolved once, when a controller binds.
/// </summary>
public sealed class AnimationCurve
{
    internal AnimationCurve(HumanBone bone, string? path, CurveProperty property, float[] times, Quaternion[]? rotations, Vector3[]? vectors, bool smooth)
    {
        Bone = bone;
        Path = path;
        Property = property;
        Times = times;
        Rotations = rotations;
        Vectors = vectors;
        Smooth = smooth;
    }

    public HumanBone Bone { get; }
    public string? Path { get; }
    public CurveProperty Property { get; }
    public bool RelativeToRest => Bone != HumanBone.None;
    public bool Smooth { get; }
    internal float[] Times { get; }
    internal Quaternion[]? Rotations { get; }
    internal Vector3[]? Vectors { get; }

    private float Segment(float u, out int i)
    {
        var times = Times;
        int last = times.Length - 1;
        if (u <= times[0]) { i = 0; return 0f; }
        if (u >= times[last]) { i = Math.Max(last - 1, 0); return last == 0 ? 0f : 1f; }
        i = 0;
        while (i < last - 1 && u >= times[i + 1]) i++;
        float f = (u - times[i]) / (times[i + 1] - times[i]);
        // Smooth keys ease in and out of every key, which is what swinging limbs look like.
        return Smooth ? f * f * (3f - 2f * f) : f;
    }

    internal Quaternion SampleRotation(float u)
    {
        var r = Rotations!;
        if (r.Length == 1) return r[0];
        float f = Segment(u, out int i);
        return Quaternion.Lerp(r[i], r[i + 1], f);
    }

    internal Vector3 SampleVector(float u)
    {
        var v = Vectors!;
        if (v.Length == 1) return v[0];
        float f = Segment(u, out int i);
        return Vector3.Lerp(v[i], v[i + 1], f);
    }
}

public enum CurveProperty { LocalRotation, LocalPosition, LocalScale }
