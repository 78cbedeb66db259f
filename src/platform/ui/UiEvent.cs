namespace Gatebreaker.Platform.UI;

/// <summary>
/// Handlers bound to a widget's event (a button's click). Adding or removing copies the small handler array,
/// so calling the handlers never allocates and a handler may add or remove handlers while they run (the change
/// takes effect from the next call). A handler that throws is logged; the others still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _handlers = [];

    public int Count => _handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var next = new Action[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last registration of <paramref name="handler"/>, if any.</summary>
    public void RemoveListener(Action handler)
    {
        int i = Array.LastIndexOf(_handlers, handler);
        if (i < 0) return;
        var next = new Action[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, i);
        Array.Copy(_handlers, i + 1, next, i, _handlers.Length - i - 1);
        _handlers = next;
    }

    public void RemoveAllListeners() => _handlers = [];

    public static UiEvent operator +(UiEvent e, Action handler) { e.AddListener(handler); return e; }
    public static UiEvent operator -(UiEvent e, Action handler) { e.RemoveListener(handler); return e; }

    /// <summary>Runs every handler in the order added; failures go to <paramref name="log"/> naming <paramref name="source"/>.</summary>
    public void Invoke(Log? log = null, string source = "")
    {
        var handlers = _handlers;
        for (int i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e)
            {
                if (log is null) throw;
                log.Error($"A handler of '{source}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
