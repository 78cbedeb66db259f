namespace Gatebreaker.Platform.Combat;

/// <summary>
/// A list of handlers that scene content binds to a fighter's happenings. Handlers run in the order they were
/// added; one that throws is logged and the others still run. Adding or removing during a call takes effect
/// from the next call. Calling costs no allocation.
/// </summary>
public sealed class CombatEvent
{
    private readonly List<Action> _handlers = new(2);
    private Action[] _snapshot = [];
    private bool _dirty;

    /// <summary>Where a failing handler is reported; set by the owning component.</summary>
    internal Log? Log { get; set; }
    internal string Name { get; set; } = "event";

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
    }

    public void RemoveListener(Action handler)
    {
        if (_handlers.Remove(handler)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var handlers = _snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Report(Log, Name, e); }
        }
    }

    internal static void Report(Log? log, string name, Exception e)
    {
        string line = $"A handler of {name} failed: {e.GetType().Name}: {e.Message}";
        if (log is not null) log.Error(line);
        else Console.Error.WriteLine("error: " + line);
    }
}

/// <summary>The same with one argument (the damage record of a hit, for example).</summary>
public sealed class CombatEvent<T>
{
    private readonly List<Action<T>> _handlers = new(2);
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    internal Log? Log { get; set; }
    internal string Name { get; set; } = "event";

    public int ListenerCount => _handlers.Count;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
        _dirty = true;
    }

    public void RemoveListener(Action<T> handler)
    {
        if (_handlers.Remove(handler)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _handlers.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _handlers.ToArray(); _dirty = false; }
        var handlers = _snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { CombatEvent.Report(Log, Name, e); }
        }
    }
}
