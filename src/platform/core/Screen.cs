namespace Gatebreaker.Platform;

/// <summary>The size of the game's window in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    internal Screen(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool FullScreen { get; set; }

    /// <summary>Whether the window has the keyboard focus; the host keeps it current (true where there is no window).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>The size of the monitor the window opened on, in pixels; null where there is none (headless) or it is not known. The host sets it.</summary>
    public (int Width, int Height)? MonitorSize { get; set; }

    /// <summary>A window size the game asks for outside full screen; the host applies each new request once.</summary>
    public (int Width, int Height)? RequestedWindowSize { get; set; }

    private bool _held;

    /// <summary>Keeps the screen at a size until <see cref="Release"/>, whatever the window does (a replay lays its screen out as recorded).</summary>
    internal void Hold(int width, int height)
    {
        _held = false;
        Resize(width, height);
        _held = true;
    }

    internal void Release() => _held = false;

    public void Resize(int width, int height)
    {
        if (_held) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
