namespace Gatebreaker.Platform;

/// <summary>
/// Game time and real time. Game time is real time times <see cref="TimeScale"/>; waits in routines
/// count game time. Inside a physics step <see cref="DeltaTime"/> is the step length.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Physics step length in game seconds (0.02 s by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 10;

    /// <summary>Scaled delta of this frame, or the step length while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds since the previous frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at this frame, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Game time of the physics step that runs or ran last.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The game time "now" for whatever runs: the step's time inside a physics step, else the frame's.</summary>
    internal double Now => InFixedStep ? FixedTime : Time;

    /// <summary>Global time scale; 1 is normal speed, 0 stops game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
            _timeScale = value;
        }
    }

    internal double Accumulator;

    /// <summary>
    /// How far game time has run into the next physics step, from 0 (a step just ran) to 1 (one is due): what a
    /// renderer needs to draw a body between its last two steps.
    /// </summary>
    public float StepFraction => FixedDeltaTime > 0 ? (float)Math.Clamp(Accumulator / FixedDeltaTime, 0.0, 1.0) : 1f;

    /// <summary>
    /// A measured frame time to the nearest tenth of a millisecond, as the engine is given it: a replay keeps such a
    /// delta in a byte or two, and a tenth of a millisecond is far below what a frame can show.
    /// </summary>
    public static float RoundDelta(float seconds)
        => float.IsFinite(seconds) && seconds > 0 ? (float)(Math.Round(seconds * 10000.0) / 10000.0) : 0f;

    /// <summary>
    /// A scene's physics steps start from a whole step at the scene's own time: the backlog and the step clock of the
    /// scene before would otherwise decide in which frames its steps fall, and when a wait begun in a step ends.
    /// </summary>
    internal void StartSceneSteps()
    {
        Accumulator = 0;
        FixedTime = Time;
    }

    /// <summary>The time scale this frame's delta was worked out with.</summary>
    internal float FrameScale { get; private set; } = 1f;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        FrameScale = _timeScale;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        _frameDelta = realDelta * _timeScale;
        Time += _frameDelta;
        Accumulator += _frameDelta;
    }

    /// <summary>Real time still passes during a modal pause, so real-time animations go on.</summary>
    internal void AdvanceRealOnly(float realDelta)
    {
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
    }
}
