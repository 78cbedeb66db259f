using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>
/// A keyframed clip: bone rotations, positions and scales over one pass of <see cref="Length"/> seconds,
/// and the root motion of that pass (a path of the character's root in its own space, plus a turn about
/// its up axis). Keys are given at normalized times 0..1; a looping clip without a key at 1 wraps back to
/// its first key. Build clips once, as content; they are shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<AnimationCurve> _curves = new();
    private float[] _rootTimes = [0f];
    private Vector3[] _rootPath = [Vector3.Zero];
    private float[] _yawTimes = [0f];
    private float[] _yaw = [0f];

    public AnimationClip(string name, float length, bool loop)
        : base(name)
    {
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a positive length.");
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public override bool IsLooping => Loop;

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>True when the clip moves or turns the root.</summary>
    public bool HasRootMotion => _rootPath.Length > 1 || _yaw.Length > 1;

    /// <summary>Root displacement over one whole pass, in the character's own space.</summary>
    public Vector3 RootDisplacementPerPass => _rootPath[^1] - _rootPath[0];

    /// <summary>Keys a humanoid bone's rotation, as Euler degrees (pitch X, yaw Y, roll Z) after its rest rotation.</summary>
    public AnimationClip Rotate(HumanBone bone, params (float time, Vector3 euler)[] keys)
        => AddRotation(bone, null, keys, smooth: true);

    /// <summary>Keys the local rotation of a transform by path, as Euler degrees.</summary>
    public AnimationClip Rotate(string path, params (float time, Vector3 euler)[] keys)
        => AddRotation(HumanBone.None, path, keys, smooth: true);

    /// <summary>
    /// Keys a humanoid bone's rotation with straight blends between keys (no easing in and out of each key): for
    /// densely keyed motion that must keep its pace between keys, such as a foot held on the ground.
    /// </summary>
    public AnimationClip RotateLinear(HumanBone bone, params (float time, Vector3 euler)[] keys)
        => AddRotation(bone, null, keys, smooth: false);

    /// <summary>Keys a humanoid bone's position as an offset from its rest position.</summary>
    public AnimationClip Move(HumanBone bone, params (float time, Vector3 offset)[] keys)
        => AddVector(bone, null, CurveProperty.LocalPosition, keys);

    /// <summary>Keys a humanoid bone's position with straight blends between keys (see <see cref="RotateLinear"/>).</summary>
    public AnimationClip MoveLinear(HumanBone bone, params (float time, Vector3 offset)[] keys)
        => AddVector(bone, null, CurveProperty.LocalPosition, keys, smooth: false);

    /// <summary>Keys the local position of a transform by path.</summary>
    public AnimationClip Move(string path, params (float time, Vector3 position)[] keys)
        => AddVector(HumanBone.None, path, CurveProperty.LocalPosition, keys);

    /// <summary>Keys the local scale of a transform by path.</summary>
    public AnimationClip Scale(string path, params (float time, Vector3 scale)[] keys)
        => AddVector(HumanBone.None, path, CurveProperty.LocalScale, keys);

    /// <summary>A steady root motion: <paramref name="velocity"/> in units per second in the character's space, and a turn rate.</summary>
    public AnimationClip WithRootMotion(Vector3 velocity, float yawDegreesPerSecond = 0f)
    {
        _rootTimes = [0f, 1f];
        _rootPath = [Vector3.Zero, velocity * Length];
        if (yawDegreesPerSecond != 0f)
        {
            _yawTimes = [0f, 1f];
            _yaw = [0f, yawDegreesPerSecond * Length];
        }
        return this;
    }

    /// <summary>A root path: where the root is, relative to where the pass began, at normalized times (linear between keys).</summary>
    public AnimationClip WithRootPath(params (float time, Vector3 offset)[] keys)
    {
        CheckKeys(keys.Length, i => keys[i].time);
        var times = new List<float>();
        var path = new List<Vector3>();
        if (keys[0].time > 0) { times.Add(0); path.Add(Vector3.Zero); }
        foreach (var k in keys) { times.Add(k.time); path.Add(k.offset); }
        _rootTimes = times.ToArray();
        _rootPath = path.ToArray();
        return this;
    }

    private AnimationClip AddRotation(HumanBone bone, string? path, (float time, Vector3 euler)[] keys, bool smooth)
    {
        CheckKeys(keys.Length, i => keys[i].time);
        int n = keys.Length + (Loop && keys[^1].time < 1f ? 1 : 0);
        var times = new float[n];
        var values = new Quaternion[n];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].time;
            values[i] = Euler.ToQuaternion(keys[i].euler);
            // Keep neighbouring keys in one hemisphere so interpolation takes the short way.
            if (i > 0 && Quaternion.Dot(values[i - 1], values[i]) < 0) values[i] = -values[i];
        }
        if (n > keys.Length)
        {
            times[^1] = 1f;
            values[^1] = Quaternion.Dot(values[^2], values[0]) < 0 ? -values[0] : values[0];
        }
        _curves.Add(new AnimationCurve(bone, path, CurveProperty.LocalRotation, times, values, null, smooth));
        return this;
    }

    private AnimationClip AddVector(HumanBone bone, string? path, CurveProperty property, (float time, Vector3 value)[] keys, bool smooth = true)
    {
        CheckKeys(keys.Length, i => keys[i].time);
        int n = keys.Length + (Loop && keys[^1].time < 1f ? 1 : 0);
        var times = new float[n];
        var values = new Vector3[n];
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].time; values[i] = keys[i].value; }
        if (n > keys.Length) { times[^1] = 1f; values[^1] = values[0]; }
        _curves.Add(new AnimationCurve(bone, path, property, times, null, values, smooth));
        return this;
    }

    private void CheckKeys(int count, Func<int, float> time)
    {
        if (count == 0) throw new ArgumentException($"Clip '{Name}': a curve needs at least one key.");
        for (int i = 0; i < count; i++)
        {
            float t = time(i);
            if (!(t >= 0f && t <= 1f)) throw new ArgumentOutOfRangeException(nameof(time), t, $"Clip '{Name}': key times are normalized, 0 to 1.");
            if (i > 0 && t <= time(i - 1)) throw new ArgumentException($"Clip '{Name}': key times must increase.");
        }
    }

    internal override float GetLength(ControllerInstance ctx) => Length;

    internal override void Sample(ControllerInstance ctx, float nt0, float nt1, bool loop, float weight)
    {
        if (weight <= 0f) return;
        float u = loop ? nt1 - MathF.Floor(nt1) : Math.Clamp(nt1, 0f, 1f);
        ctx.AddClipPose(this, u, weight);
        if (ctx.SamplingRoot && nt1 != nt0 && HasRootMotion)
        {
            var delta = RootAt(nt1, loop) - RootAt(nt0, loop);
            float yaw = YawAt(nt1, loop) - YawAt(nt0, loop);
            ctx.AddRootMotion(delta * weight, yaw * weight);
        }
    }

    private Vector3 RootAt(float nt, bool loop)
    {
        if (!loop) return PathAt(Math.Clamp(nt, 0f, 1f));
        float whole = MathF.Floor(nt);
        return whole * RootDisplacementPerPass + PathAt(nt - whole);
    }

    private float YawAt(float nt, bool loop)
    {
        if (!loop) return LinearAt(_yawTimes, _yaw, Math.Clamp(nt, 0f, 1f));
        float whole = MathF.Floor(nt);
        return whole * (_yaw[^1] - _yaw[0]) + LinearAt(_yawTimes, _yaw, nt - whole);
    }

    private Vector3 PathAt(float u)
    {
        var t = _rootTimes;
        if (t.Length == 1 || u <= t[0]) return _rootPath[0];
        for (int i = 1; i < t.Length; i++)
            if (u <= t[i]) return Vector3.Lerp(_rootPath[i - 1], _rootPath[i], (u - t[i - 1]) / (t[i] - t[i - 1]));
        return _rootPath[^1];
    }

    private static float LinearAt(float[] t, float[] v, float u)
    {
        if (t.Length == 1 || u <= t[0]) return v[0];
        for (int i = 1; i < t.Length; i++)
            if (u <= t[i]) return v[i - 1] + (v[i] - v[i - 1]) * (u - t[i - 1]) / (t[i] - t[i - 1]);
        return v[^1];
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        if (!clips.Contains(this)) clips.Add(this);
    }

    internal override void CollectParameters(List<string> names) { }
}
