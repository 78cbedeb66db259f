namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// Keeps the game smooth on a slow renderer: while shadows are on, it watches the frame times (leaving out the
/// first second after a scene opens, when one-off work lands) and switches shadows off for the rest of the run
/// once the median of the last two seconds' frames is slower than 60 frames a second can allow. A fast GPU never
/// trips it; Mesa's software renderer at 1280 x 720 does, and then gains about a third of its frame time back.
/// </summary>
public sealed class ShadowGovernor
{
    public const int Window = 120;
    public const int SettleFrames = 60;

    /// <summary>A little over 1/60 s, so a vsynced 60 Hz frame never counts as slow.</summary>
    public const float Budget = 1f / 57f;

    private readonly float[] _times = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count, _next, _settle = SettleFrames, _sceneLoads = -1;

    public bool ShadowsOn { get; private set; } = true;

    /// <summary>The median frame time that switched shadows off; 0 while they are on.</summary>
    public float TrippedAt { get; private set; }

    /// <summary>Takes one frame's time; returns true when this frame switched shadows off.</summary>
    public bool Observe(float frameSeconds, int sceneLoadCount)
    {
        if (!ShadowsOn) return false;
        if (sceneLoadCount != _sceneLoads)
        {
            _sceneLoads = sceneLoadCount;
            _settle = SettleFrames;
            _count = _next = 0;
        }
        if (_settle > 0) { _settle--; return false; }
        _times[_next] = frameSeconds;
        _next = (_next + 1) % Window;
        if (_count < Window) { _count++; return false; }

        Array.Copy(_times, _sorted, Window);
        Array.Sort(_sorted);
        float median = _sorted[Window / 2];
        if (median <= Budget) return false;
        ShadowsOn = false;
        TrippedAt = median;
        return true;
    }
}
