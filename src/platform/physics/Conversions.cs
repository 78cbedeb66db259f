using System.Numerics;
using Jitter2.LinearMath;

namespace Gatebreaker.Platform.Physics;

/// <summary>System.Numerics to Jitter2 and back; Jitter2 types never leave this folder.</summary>
internal static class Conversions
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// NaN or an infinity in one component is enough for false.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The rotation matrix of <paramref name="q"/>, as Jitter2 keeps orientations of shapes.</summary>
    public static JMatrix ToJitterMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJitter(q));
}
