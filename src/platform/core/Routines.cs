namespace Gatebreaker.Platform;

/// <summary>
/// What a timed routine may yield:
/// <list type="bullet">
/// <item><see cref="NextFrame"/>: resume in the routine phase of the next frame;</item>
/// <item><see cref="Seconds"/> or a reused <see cref="WaitForSeconds"/>: resume in the routine phase of the
/// first frame whose game time is at or after the moment the wait began plus the seconds (a wait begun inside a
/// physics step begins at that step's time);</item>
/// <item>a <see cref="Routine"/> (or <see cref="Until"/>): resume once that routine has finished.</item>
/// </list>
/// A wait never ends in the frame in which it began, so a routine runs at most one step per frame.
/// </summary>
public abstract class Wait
{
    private sealed class NextFrameWait : Wait { }

    public static Wait NextFrame { get; } = new NextFrameWait();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static Wait Until(Routine other) => other;
}

/// <summary>A wait of game seconds. It holds no progress of its own, so one object can be yielded again and again.</summary>
public sealed class WaitForSeconds : Wait
{
    public WaitForSeconds(float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be finite.");
        Duration = seconds;
    }

    public float Duration { get; set; }
}

/// <summary>A running timed routine, owned by a behaviour. Yield it from another routine to wait for its end.</summary>
public sealed class Routine : Wait
{
    internal IEnumerator<Wait>? Body;
    internal Wait? Current;
    internal double ResumeAt;
    internal int WaitBeganFrame;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, was stopped, failed, or its owner went away.</summary>
    public bool IsDone { get; private set; }

    internal void End()
    {
        if (IsDone) return;
        IsDone = true;
        Body?.Dispose();
        Body = null;
        Current = null;
    }
}

/// <summary>
/// Runs the timed routines of every behaviour. Routines resume once per frame, in the routine phase,
/// in the order they were started. Deactivating or destroying the owner's object ends its routines;
/// disabling the behaviour does not. A routine that throws is ended and the error is logged.
/// </summary>
public sealed class RoutineScheduler
{
    // Resumption is within float rounding of the due time: 50 steps of 0.02 s make one second.
    private const double Tolerance = 1e-5;

    private readonly Engine _engine;
    private readonly List<Routine> _running = new(256);

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (!r.IsDone) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive.");
            routine.End();
            return routine;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        Step(routine);
        if (!routine.IsDone) _running.Add(routine);
        return routine;
    }

    internal void EndAll(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        // Take each routine off the list before ending it: its clean-up may stop other routines of this owner.
        while (list.Count > 0)
        {
            var r = list[^1];
            list.RemoveAt(list.Count - 1);
            r.End();
        }
    }

    /// <summary>The routine phase of a frame.</summary>
    internal void ResumeDue()
    {
        var time = _engine.Time;
        int frame = time.FrameCount;
        double now = time.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.WaitBeganFrame >= frame) continue;
            bool due = r.Current switch
            {
                Routine other => other.IsDone,
                WaitForSeconds => now + Tolerance >= r.ResumeAt,
                _ => true,
            };
            if (due) Step(r);
        }
        Compact();
    }

    private void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body!.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Routine on '{r.Owner.GameObject.Name}' ({r.Owner.GetType().Name}) ended by an error: {e.GetType().Name}: {e.Message}");
            Finish(r);
            return;
        }
        if (r.IsDone) return; // stopped from inside its own step
        if (!more) { Finish(r); return; }
        var wait = r.Body!.Current;
        r.Current = wait;
        r.WaitBeganFrame = _engine.Time.FrameCount;
        // A wait begun in a physics step counts from that step, which may lie well before the frame's time.
        if (wait is WaitForSeconds s) r.ResumeAt = _engine.Time.Now + s.Duration;
    }

    private static void Finish(Routine r)
    {
        r.End();
        r.Owner.Routines?.Remove(r);
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (!r.IsDone) _running[write++] = r;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }
}
