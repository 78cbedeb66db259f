using System.Numerics;

namespace Gatebreaker.Platform.Tween;

/// <summary>
/// A table of named tween arguments: "x", "y", "z" (world coordinates), "time" (seconds, default 1),
/// "oncomplete" (the name of a public parameterless operation on the moved object, called when the movement
/// ends). Numbers may be given as int, float or double.
/// </summary>
public sealed class TweenArgs : Dictionary<string, object>
{
    public TweenArgs() : base(StringComparer.OrdinalIgnoreCase) { }

    /// <summary>A table from alternating keys and values: <c>TweenArgs.Hash("x", 0f, "time", 2.0f)</c>.</summary>
    public static TweenArgs Hash(params object[] keysAndValues)
    {
        ArgumentNullException.ThrowIfNull(keysAndValues);
        if (keysAndValues.Length % 2 != 0) throw new ArgumentException("Tween arguments come in key/value pairs.", nameof(keysAndValues));
        var args = new TweenArgs();
        for (int i = 0; i < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is not string key) throw new ArgumentException($"Tween argument {i / 2} has no text key.", nameof(keysAndValues));
            args[key] = keysAndValues[i + 1];
        }
        return args;
    }
}

/// <summary>
/// The tween service: moves a scene object from given coordinates back to its place, or from its place to
/// given coordinates, with an ease-out curve (fast start, gentle arrival). It runs on real time, so a dialog
/// still slides while the game is slowed or paused by the time scale. A coordinate left out keeps its value.
/// A new movement of an object replaces the one it was making; a movement whose object is switched off or
/// destroyed is dropped without its call-back.
/// <para>The coordinates are world coordinates when the movement starts; the movement itself runs in the
/// parent's own space, so an object whose parent moves or rescales meanwhile (a canvas refitted to a resized
/// window) still arrives where it belongs in that parent, not at a stale world point.</para>
/// </summary>
public static class Tweener
{
    public const float DefaultTime = 1f;

    /// <summary>The object jumps to the given coordinates and moves back to where it was (its place in its parent).</summary>
    public static TweenMove MoveFrom(GameObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var place = target.Transform.Position;
        var from = Apply(place, args);
        target.Transform.Position = from;
        return Start(target, from, place, args);
    }

    /// <summary>The object moves from where it is to the given coordinates, then the "oncomplete" operation is called on it.</summary>
    public static TweenMove MoveTo(GameObject target, TweenArgs args)
    {
        ArgumentNullException.ThrowIfNull(target);
        var place = target.Transform.Position;
        return Start(target, place, Apply(place, args), args);
    }

    /// <summary>The ease-out curve: 1 - (1 - t)^3 for t in [0, 1].</summary>
    public static float EaseOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u = 1 - t;
        return 1 - u * u * u;
    }

    private static TweenMove Start(GameObject target, Vector3 from, Vector3 to, TweenArgs args)
    {
        float time = args.TryGetValue("time", out var t) ? Number(t, "time") : DefaultTime;
        string? onComplete = null;
        if (args.TryGetValue("oncomplete", out var c))
            onComplete = c as string ?? throw new ArgumentException("Tween argument \"oncomplete\" must be the name of an operation.", nameof(args));
        var parent = target.Transform.Parent;
        var localFrom = parent is null ? from : parent.InverseTransformPoint(from);
        var localTo = parent is null ? to : parent.InverseTransformPoint(to);
        var move = new TweenMove(target, from, to, localFrom, localTo, MathF.Max(0, time), onComplete);
        target.Engine.GetSystem<TweenSystem>().Add(move);
        return move;
    }

    private static Vector3 Apply(Vector3 p, TweenArgs args)
    {
        if (args.TryGetValue("x", out var x)) p.X = Number(x, "x");
        if (args.TryGetValue("y", out var y)) p.Y = Number(y, "y");
        if (args.TryGetValue("z", out var z)) p.Z = Number(z, "z");
        return p;
    }

    private static float Number(object value, string key)
    {
        float f = value switch
        {
            float v => v,
            int v => v,
            double v => (float)v,
            long v => v,
            _ => throw new ArgumentException($"Tween argument \"{key}\" must be a number, not {value?.GetType().Name ?? "null"}."),
        };
        if (!float.IsFinite(f)) throw new ArgumentException($"Tween argument \"{key}\" must be finite.");
        return f;
    }
}

/// <summary>One running movement.</summary>
public sealed class TweenMove
{
    internal TweenMove(GameObject target, Vector3 from, Vector3 to, Vector3 localFrom, Vector3 localTo, float duration, string? onComplete)
    {
        Target = target;
        From = from;
        To = to;
        LocalFrom = localFrom;
        LocalTo = localTo;
        Duration = duration;
        OnComplete = onComplete;
        StartFrame = target.Engine.Time.FrameCount;
    }

    public GameObject Target { get; }

    /// <summary>World coordinates of the start and the end, as they were when the movement began.</summary>
    public Vector3 From { get; }
    public Vector3 To { get; }

    /// <summary>The same two points in the parent's space, in which the movement runs.</summary>
    public Vector3 LocalFrom { get; }
    public Vector3 LocalTo { get; }
    public float Duration { get; }
    public string? OnComplete { get; }
    public float Elapsed { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int StartFrame;

    /// <summary>Stops where it is, without the call-back.</summary>
    public void Stop() => IsDone = true;
}

/// <summary>Advances the movements once per frame, in the animation phase, by the frame's real time.</summary>
public sealed class TweenSystem : EngineSystem
{
    // Movement ends within float rounding of its time: 25 frames of 0.05 s make 1.25 s.
    private const float Tolerance = 1e-4f;
    private readonly List<TweenMove> _moves = new();

    public int Count => _moves.Count;

    internal void Add(TweenMove move)
    {
        for (int i = 0; i < _moves.Count; i++)
            if (_moves[i].Target == move.Target) _moves[i].IsDone = true;
        _moves.Add(move);
    }

    protected internal override void Animate(float dt)
    {
        float real = Engine.Time.UnscaledDeltaTime;
        int frame = Engine.Time.FrameCount;
        int count = _moves.Count;
        for (int i = 0; i < count; i++)
        {
            var m = _moves[i];
            if (m.IsDone) continue;
            var obj = m.Target;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) { m.IsDone = true; continue; }
            // A movement begun during this frame starts counting with the next one.
            if (m.StartFrame == frame) continue;
            m.Elapsed += real;
            bool finished = m.Elapsed + Tolerance >= m.Duration;
            float k = finished ? 1f : Tweener.EaseOut(m.Elapsed / m.Duration);
            obj.Transform.LocalPosition = Vector3.Lerp(m.LocalFrom, m.LocalTo, k);
            if (!finished) continue;
            m.IsDone = true;
            if (m.OnComplete is not null) obj.SendMessage(m.OnComplete);
        }
        _moves.RemoveAll(static m => m.IsDone);
    }
}
