using System.Numerics;

namespace Gatebreaker.Platform.Animation;

/// <summary>What a state plays: a clip, or a blend tree of motions weighted by float parameters.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether a state made for this motion loops unless told otherwise.</summary>
    public abstract bool IsLooping { get; }

    /// <summary>Length in seconds of one pass at the current parameter values.</summary>
    internal abstract float GetLength(ControllerInstance ctx);

    /// <summary>Adds the pose at <paramref name="nt1"/> (and, on the root layer, the root motion from nt0 to nt1) with a weight.</summary>
    internal abstract void Sample(ControllerInstance ctx, float nt0, float nt1, bool loop, float weight);

    internal abstract void CollectClips(List<AnimationClip> clips);

    internal abstract void CollectParameters(List<string> names);

    public override string ToString() => Name;
}

public enum CurveProperty { LocalRotation, LocalPosition, LocalScale }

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

    /// <summary>Keys a humanoid bone's position as an offset from its rest position.</summary>
    public AnimationClip Move(HumanBone bone, params (float time, Vector3 offset)[] keys)
        => AddVector(bone, null, CurveProperty.LocalPosition, keys);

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

    private AnimationClip AddVector(HumanBone bone, string? path, CurveProperty property, (float time, Vector3 value)[] keys)
    {
        CheckKeys(keys.Length, i => keys[i].time);
        int n = keys.Length + (Loop && keys[^1].time < 1f ? 1 : 0);
        var times = new float[n];
        var values = new Vector3[n];
        for (int i = 0; i < keys.Length; i++) { times[i] = keys[i].time; values[i] = keys[i].value; }
        if (n > keys.Length) { times[^1] = 1f; values[^1] = values[0]; }
        _curves.Add(new AnimationCurve(bone, path, property, times, null, values, smooth: true));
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

/// <summary>
/// A motion that mixes child motions by weights drawn from float parameters. All children play in step (one
/// normalized time), so gaits of different lengths keep their feet together.
/// </summary>
public abstract class BlendTree : Motion
{
    private protected readonly List<Motion> Children = new();

    private protected BlendTree(string name) : base(name) { }

    public int ChildCount => Children.Count;

    public override bool IsLooping => true;

    /// <summary>Writes each child's weight for the parameter values the controller holds now.</summary>
    private protected abstract void WeightsNow(ControllerInstance ctx, Span<float> weights);

    private protected abstract void AddOwnParameters(List<string> names);

    internal override float GetLength(ControllerInstance ctx)
    {
        int n = Children.Count;
        if (n == 0) return 1f;
        Span<float> w = stackalloc float[n];
        WeightsNow(ctx, w);
        float len = 0;
        for (int i = 0; i < n; i++) if (w[i] > 0) len += w[i] * Children[i].GetLength(ctx);
        return len;
    }

    internal override void Sample(ControllerInstance ctx, float nt0, float nt1, bool loop, float weight)
    {
        int n = Children.Count;
        if (n == 0 || weight <= 0) return;
        Span<float> w = stackalloc float[n];
        WeightsNow(ctx, w);
        for (int i = 0; i < n; i++)
            if (w[i] > 0) Children[i].Sample(ctx, nt0, nt1, loop, w[i] * weight);
    }

    internal override void CollectClips(List<AnimationClip> clips)
    {
        foreach (var c in Children) c.CollectClips(clips);
    }

    internal override void CollectParameters(List<string> names)
    {
        AddOwnParameters(names);
        foreach (var c in Children) c.CollectParameters(names);
    }
}

/// <summary>Motions placed along one float parameter; the two neighbours of the parameter's value share the weight.</summary>
public sealed class BlendTree1D : BlendTree
{
    private readonly List<float> _thresholds = new();

    public BlendTree1D(string name, string parameter) : base(name) => Parameter = parameter;

    public string Parameter { get; }

    /// <summary>Adds a child at a threshold; thresholds must increase.</summary>
    public BlendTree1D Add(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (_thresholds.Count > 0 && threshold <= _thresholds[^1])
            throw new ArgumentException($"Blend tree '{Name}': thresholds must increase.");
        Children.Add(motion);
        _thresholds.Add(threshold);
        return this;
    }

    /// <summary>Writes the weight of each child for the parameter value <paramref name="x"/>.</summary>
    public void ComputeWeights(float x, Span<float> weights)
    {
        int n = _thresholds.Count;
        weights.Slice(0, n).Clear();
        if (n == 0) return;
        if (x <= _thresholds[0]) { weights[0] = 1; return; }
        if (x >= _thresholds[n - 1]) { weights[n - 1] = 1; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _thresholds[i], b = _thresholds[i + 1];
            if (x <= b)
            {
                float f = (x - a) / (b - a);
                weights[i] = 1 - f;
                weights[i + 1] = f;
                return;
            }
        }
    }

    private protected override void WeightsNow(ControllerInstance ctx, Span<float> weights) => ComputeWeights(ctx.GetFloatValue(Parameter), weights);

    private protected override void AddOwnParameters(List<string> names) => names.Add(Parameter);
}

/// <summary>
/// Motions placed on a plane of two float parameters (for example strafe and forward axes); weights by
/// gradient bands, so each child owns the region around its point and neighbours fade smoothly.
/// </summary>
public sealed class BlendTree2D : BlendTree
{
    private readonly List<Vector2> _positions = new();

    public BlendTree2D(string name, string parameterX, string parameterY) : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }

    public BlendTree2D Add(Motion motion, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(motion);
        var p = new Vector2(x, y);
        foreach (var c in _positions)
            if (Vector2.DistanceSquared(c, p) < 1e-10f) throw new ArgumentException($"Blend tree '{Name}': two children at {p}.");
        Children.Add(motion);
        _positions.Add(p);
        return this;
    }

    /// <summary>Writes the weight of each child (summing to 1) for the point <paramref name="p"/>.</summary>
    public void ComputeWeights(Vector2 p, Span<float> weights)
    {
        int n = _positions.Count;
        if (n == 0) return;
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            var pi = _positions[i];
            float w = 1f;
            for (int j = 0; j < n && w > 0; j++)
            {
                if (j == i) continue;
                var edge = _positions[j] - pi;
                float h = 1f - Vector2.Dot(p - pi, edge) / edge.LengthSquared();
                if (h < w) w = h;
            }
            w = MathF.Max(w, 0f);
            weights[i] = w;
            sum += w;
        }
        if (sum <= 1e-9f)
        {
            // Outside every band (cannot happen with two or more children, kept for safety): nearest child.
            int best = 0;
            for (int i = 1; i < n; i++)
                if (Vector2.DistanceSquared(p, _positions[i]) < Vector2.DistanceSquared(p, _positions[best])) best = i;
            for (int i = 0; i < n; i++) weights[i] = i == best ? 1 : 0;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= sum;
    }

    private protected override void WeightsNow(ControllerInstance ctx, Span<float> weights)
        => ComputeWeights(new Vector2(ctx.GetFloatValue(ParameterX), ctx.GetFloatValue(ParameterY)), weights);

    private protected override void AddOwnParameters(List<string> names)
    {
        names.Add(ParameterX);
        names.Add(ParameterY);
    }
}
