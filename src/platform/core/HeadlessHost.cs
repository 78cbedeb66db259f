namespace Gatebreaker.Platform;

/// <summary>
/// Runs an engine without a window: N frames of a fixed delta, input from a script. Every test uses it,
/// and so does the desktop's --headless mode.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame _frame = new();

    public HeadlessHost(Engine engine, IInputSource? input = null)
    {
        Engine = engine;
        Source = input ?? (Input = new ScriptedInput());
        Input ??= input as ScriptedInput ?? new ScriptedInput();
    }

    public Engine Engine { get; }

    /// <summary>The scripted input (when the host was not given another source).</summary>
    public ScriptedInput Input { get; }

    public IInputSource Source { get; }

    public int FramesRun { get; private set; }

    /// <summary>Called after every frame (for screenshots, probes).</summary>
    public event Action<int>? AfterFrame;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> real seconds; stops early when the game quits.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !Engine.Application.QuitRequested; i++)
        {
            Source.Sample(_frame, dt);
            Engine.Frame(dt, _frame);
            FramesRun++;
            AfterFrame?.Invoke(FramesRun);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds, float dt = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        Step(frames, dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.Application.QuitRequested) return false;
            Step(1, dt);
        }
        return condition();
    }
}
