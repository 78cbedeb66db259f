using Gatebreaker.Desktop.Audio;
using Gatebreaker.Desktop.Input;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Game;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Raylib_cs;

namespace Gatebreaker.Desktop.Hosting;

/// <summary>
/// The windowed host: a resizable Raylib window titled "Gatebreaker" with vertical sync. Every frame it reads
/// the devices (or the script), keeps the engine's screen at the window's size, runs one engine frame with the
/// real delta (clamped to a third of a second) or the fixed one, hands the audio sources to the sound device,
/// applies the cursor the game asks for, draws, and takes the screenshots that are due. It stops on the
/// game's quit, on the window's close, or after the frames asked for. The run ends with exit code 1 when a
/// screenshot asked for could not be written or was never reached.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float MaxDelta = 1f / 3f;

    private readonly Engine _engine;
    private readonly GameModule _game;
    private readonly DesktopOptions _options;
    private readonly IInputSource _input;
    private readonly InputFrame _frame = new();
    private IAudioDevice _audio = null!;
    private ScreenRenderer _renderer = null!;
    private bool _cursorLocked, _cursorHidden, _f11Held;
    private (int Width, int Height) _windowed;
    private (int Width, int Height)? _appliedSize;
    private ShadowMode _appliedShadows = ShadowMode.Automatic;

    // Scripted and fixed-step runs must draw the same every time, so only free-running play adapts.
    private readonly ShadowGovernor? _shadows;

    /// <param name="adaptShadows">Let the shadow governor switch shadows off on a slow renderer (never for scripted or fixed-step runs).</param>
    public DesktopHost(GameModule game, DesktopOptions options, IInputSource? script, bool adaptShadows = true)
    {
        _game = game;
        _engine = game.Engine;
        _options = options;
        _input = script ?? new DeviceInput(_engine.Log);
        if (adaptShadows && script is null && options.FixedDt is null) _shadows = new ShadowGovernor();
        // The player's window size from the options, unless the command line named one for this run.
        _appliedSize = _engine.Screen.RequestedWindowSize;
        _windowed = !_options.SizeGiven && _appliedSize is { } asked ? asked : (_options.Width, _options.Height);
    }

    public int FramesRun { get; private set; }

    public ScreenRenderer Renderer => _renderer;

    public const int ScreenshotFailedExitCode = 1;

    /// <summary>Opens the window and joins it to the engine; false (nothing else opened) when the window library could not make one.</summary>
    public bool Open(bool vsync = true)
    {
        if (!OpenWindow(vsync)) return false;
        Attach();
        return true;
    }

    /// <summary>
    /// Whether the edge-smoothing pass may run (with post-processing on). On a software renderer it may not: there the one
    /// full-screen pass costs more than all the frame's other work allows (see the README's figures), so the run
    /// starts without it and says so once; a GPU draws it for next to nothing.
    /// </summary>
    public bool EdgeSmoothingAllowed { get; set; } = true;

    private void SetEdgeSmoothingRule()
    {
        var name = Gatebreaker.Desktop.Rendering.GlExtras.RendererName();
        if (!Gatebreaker.Desktop.Rendering.GlExtras.IsSoftware(name)) return;
        EdgeSmoothingAllowed = false;
        _engine.Log.Write($"Edge smoothing is off on the software renderer ({name}); the tone curve and the grade stay on.");
    }

    /// <summary>
    /// Opens the window alone: it reads and writes nothing of the engine, so the first scene may be built on
    /// another thread meanwhile (call <see cref="Attach"/> once that is done). False when no window could be made.
    /// </summary>
    public bool OpenWindow(bool vsync = true) => OpenWindow(_windowed.Width, _windowed.Height, vsync);

    /// <summary>Opens the game's window at a size, before any engine exists; false when no window could be made.</summary>
    public static bool OpenWindow(int width, int height, bool vsync = true)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Gatebreaker");
        if (!Raylib.IsWindowReady()) return false;
        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>Closes a window that was opened without a host to own it.</summary>
    public static void CloseWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>
    /// Joins the open window to the engine: full screen as asked, the screen's size, the renderer and the sound
    /// device. A window opened ahead of the engine at another size than the player's options ask
    /// (<paramref name="openedAt"/>) takes the options' size.
    /// </summary>
    public void Attach((int Width, int Height)? openedAt = null)
    {
        var opened = openedAt ?? _windowed;
        FitToMonitor();
        if (opened != _windowed) Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        _engine.Screen.FullScreen |= _options.Fullscreen;
        if (_engine.Screen.FullScreen) ToggleFullscreen();
        _engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer = new ScreenRenderer(_engine.Log);
        _audio = OpenAudio(_engine.Log, _options.NoAudio);
        SetEdgeSmoothingRule();
    }

    // The game learns the monitor's size (its options offer only the window sizes that fit); a saved size larger than
    // the monitor gives way to one that fits. A size from the command line is the tester's word and stays.
    private void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor), height = Raylib.GetMonitorHeight(monitor);
        _engine.Screen.MonitorSize = width > 0 && height > 0 ? (width, height) : null;
        if (_options.SizeGiven) return;
        _game.MonitorKnown();
        if (_engine.Screen.RequestedWindowSize is { } size)
        {
            _windowed = size;
            _appliedSize = size;
        }
    }

    public static IAudioDevice OpenAudio(Log log, bool noAudio)
    {
        if (noAudio) return new SilentAudioDevice();
        return (IAudioDevice?)RaylibAudioDevice.TryOpen(log) ?? new SilentAudioDevice();
    }

    private bool _firstFrameAhead;

    /// <summary>
    /// Runs the first engine frame before the window exists, on the thread that built the first scene, while the
    /// window opens: nothing can have been pressed or pointed at yet, so the devices give an empty frame (a
    /// script is read as always, and an F11 in it goes full screen when the window joins). The delta is the fixed
    /// one or a nominal 1/60 s. <see cref="Run"/> then sounds and draws that frame first.
    /// </summary>
    public void RunFirstFrameAhead()
    {
        if (FramesRun != 0) throw new InvalidOperationException("Only the first frame can run before the window.");
        float dt = _options.FixedDt ?? NominalDelta;
        if (_input is not DeviceInput) _input.Sample(_frame, dt);
        ApplyFullScreenKey();
        _engine.Screen.Resize(_windowed.Width, _windowed.Height);
        _engine.Frame(dt, _frame);
        FramesRun++;
        _firstFrameAhead = true;
        StartupTrace.Mark("first engine frame run (on the worker, ahead of the window)");
    }

    /// <summary>Runs frames until the game quits, the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        var shots = _options.Screenshots;
        while (!Raylib.WindowShouldClose() && !_engine.Application.QuitRequested)
        {
            if (_firstFrameAhead)
            {
                // The frame already ran; what it asked of the sound device and the cursor happens now.
                _firstFrameAhead = false;
                _audio.Update(_engine);
                ApplyCursor();
            }
            else
            {
                if (_options.Frames is int max && FramesRun >= max) break;
                RunFrame();
            }
            if (FramesRun == 1) StartupTrace.Mark("first frame's sound and cursor");
            for (int i = 0; i < shots.Count; i++)
                if (shots[i].Frame == FramesRun) _renderer.PendingScreenshot = shots[i].File;
            Present();
            if (FramesRun == 1) StartupTrace.Mark("first frame drawn");
        }
        int failed = _renderer.FailedScreenshots;
        foreach (var shot in shots)
            if (shot.Frame > FramesRun)
            {
                failed++;
                _engine.Log.Error($"The screenshot {shot.File} was not taken: the game ended after frame {FramesRun}, before frame {shot.Frame}.");
            }
        return failed > 0 ? ScreenshotFailedExitCode : 0;
    }

    /// <summary>Input, the engine frame, sound and cursor; drawing follows in <see cref="Present"/>.</summary>
    public void RunFrame()
    {
        float frameTime = Raylib.GetFrameTime();
        float dt = FrameDelta(frameTime);
        ApplyShadows(frameTime);
        _input.Sample(_frame, dt);
        // Scripted runs must play the same whatever the desktop around them does, so only device play follows the focus.
        if (_input is DeviceInput) _engine.Screen.HasFocus = Raylib.IsWindowFocused();
        ApplyWindowSize();
        // F11 (from the keyboard or a script) flips full screen; the game may also ask through Screen.FullScreen.
        ApplyFullScreenKey();
        if (_engine.Screen.FullScreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        _engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _engine.Frame(dt, _frame);
        FramesRun++;
        _audio.Update(_engine);
        ApplyCursor();
    }

    private string? _replayNote;
    private double _replayNoteUntil;
    private Platform.Replay.ReplayResult? _seenResult;

    // A band across the top while a replay plays (its speed, pause and keys), and how it ended for a few seconds after.
    private void DrawReplayStatus()
    {
        var replays = _engine.Replays;
        var result = replays.LastResult;
        if (result is not null && !ReferenceEquals(result, _seenResult))
        {
            _seenResult = result;
            _replayNote = result.Problem ?? "Replay over: every state check the same.";
            _replayNoteUntil = Raylib.GetTime() + (result.Problem is null ? 3 : 10);
        }
        string? text = null;
        var colour = Raylib_cs.Color.RayWhite;
        if (replays.IsPlaying)
        {
            string speed = replays.Speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
            text = $"REPLAY  {speed}x{(replays.Paused ? "  PAUSED" : "")}   {replays.PlayedFrames}/{replays.PlaybackLength} frames   Space pause   Left/Right speed   Esc back";
        }
        else if (_replayNote is not null && Raylib.GetTime() < _replayNoteUntil)
        {
            text = _replayNote;
            if (result?.Problem is not null) colour = new Raylib_cs.Color(255, 140, 120, 255);
        }
        if (text is null) return;
        int w = Raylib.GetScreenWidth();
        Raylib.DrawRectangle(0, 0, w, 34, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(text, 12, 8, 20, colour);
    }

    /// <summary>
    /// The delta a frame runs on: --fixed-dt's; for a script or the --bot player a nominal 1/60 s, so that such a run
    /// plays the same frames however fast the machine draws them (the window's first frames, which wait for the
    /// scene to be built, once made the same script reach the menu at another frame); for the devices, the measured
    /// time, clamped and rounded to a tenth of a millisecond (what a replay records).
    /// </summary>
    private float FrameDelta(float frameTime)
    {
        if (_options.FixedDt is float fixedDt) return fixedDt;
        if (_input is not DeviceInput) return NominalDelta;
        return GameTime.RoundDelta(Math.Clamp(frameTime, 0f, MaxDelta));
    }

    public const float NominalDelta = 1f / 60f;

    public void Present()
    {
        // Bodies are drawn between their last two physics steps, the camera with them; the simulated poses come back after.
        var smoothing = _engine.GetSystem<StepSmoothing>();
        smoothing.ShowDrawnPoses();
        try
        {
            Raylib.BeginDrawing();
            _renderer.Scene.PostProcessing = _engine.GetSystem<RenderSystem>().PostProcessing;
            _renderer.SmoothEdges = EdgeSmoothingAllowed;
            _renderer.Draw(_engine);
            DrawReplayStatus();
            _renderer.FinishFrame(_engine);
            Raylib.EndDrawing();
        }
        finally { smoothing.ShowSimulatedPoses(); }
    }

    // Automatic leaves shadows to the governor (when this run has one); on and off are the player's word.
    private void ApplyShadows(float frameTime)
    {
        var mode = _engine.GetSystem<RenderSystem>().Shadows;
        if (mode != _appliedShadows)
        {
            _appliedShadows = mode;
            if (mode != ShadowMode.Automatic) _renderer.Scene.ShadowsEnabled = mode == ShadowMode.On;
            else if (_shadows is not null) _renderer.Scene.ShadowsEnabled = _shadows.ShadowsOn;
        }
        if (mode == ShadowMode.Automatic && _shadows is not null && _shadows.Observe(frameTime, _engine.Scenes.LoadCount))
        {
            _renderer.Scene.ShadowsEnabled = false;
            _engine.Log.Write($"Shadows switched off: frames took {_shadows.TrippedAt * 1000:0.0} ms with them, more than 60 frames a second allow.");
        }
    }

    // A new size from the options applies once; a window the player resized by hand keeps its size until the next request.
    private void ApplyWindowSize()
    {
        var asked = _engine.Screen.RequestedWindowSize;
        if (asked == _appliedSize) return;
        _appliedSize = asked;
        if (asked is not { } size) return;
        _windowed = size;
        if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(size.Width, size.Height);
    }

    // Each press of a full-screen key flips full screen, a tap let go before the frame was sampled as well; a source
    // that counts no presses flips on the frame a key goes down.
    private void ApplyFullScreenKey()
    {
        var keys = InputMap.FullScreen.Keys;
        bool held = false;
        int presses = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            held |= _frame.Keys[(int)keys[i]];
            presses += _frame.KeyPresses[(int)keys[i]];
        }
        if (presses == 0 && held && !_f11Held) presses = 1;
        if (presses % 2 == 1) _engine.Screen.FullScreen = !_engine.Screen.FullScreen;
        _f11Held = held;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        }
        // Where the window system refuses, the game learns the state it really has.
        _engine.Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    private void ApplyCursor()
    {
        var input = _engine.Input;
        if (input.CursorLocked != _cursorLocked)
        {
            _cursorLocked = input.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _cursorHidden = _cursorLocked;
        }
        bool hide = _cursorLocked || !input.CursorVisible;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }

    public void Dispose()
    {
        _audio?.Dispose();
        (_input as IDisposable)?.Dispose();
        _renderer?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
