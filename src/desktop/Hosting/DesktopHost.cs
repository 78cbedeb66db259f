using Gatebreaker.Desktop.Audio;
using Gatebreaker.Desktop.Input;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Platform;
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
    private readonly DesktopOptions _options;
    private readonly IInputSource _input;
    private readonly InputFrame _frame = new();
    private IAudioDevice _audio = null!;
    private ScreenRenderer _renderer = null!;
    private bool _cursorLocked, _cursorHidden, _f11Held;

    // Scripted and fixed-step runs must draw the same every time, so only free-running play adapts.
    private readonly ShadowGovernor? _shadows;

    /// <param name="adaptShadows">Let the shadow governor switch shadows off on a slow renderer (never for scripted or fixed-step runs).</param>
    public DesktopHost(Engine engine, DesktopOptions options, IInputSource? script, bool adaptShadows = true)
    {
        _engine = engine;
        _options = options;
        _input = script ?? new DeviceInput();
        if (adaptShadows && script is null && options.FixedDt is null) _shadows = new ShadowGovernor();
    }

    public int FramesRun { get; private set; }

    public ScreenRenderer Renderer => _renderer;

    public const int ScreenshotFailedExitCode = 1;

    /// <summary>Opens the window; false (nothing else opened) when the window library could not make one.</summary>
    public bool Open(bool vsync = true)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Gatebreaker");
        if (!Raylib.IsWindowReady()) return false;
        // Escape is the game's back key, never a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _engine.Screen.FullScreen = _options.Fullscreen;
        if (_options.Fullscreen) ToggleFullscreen();
        _engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _renderer = new ScreenRenderer(_engine.Log);
        _audio = OpenAudio(_engine.Log, _options.NoAudio);
        return true;
    }

    public static IAudioDevice OpenAudio(Log log, bool noAudio)
    {
        if (noAudio) return new SilentAudioDevice();
        return (IAudioDevice?)RaylibAudioDevice.TryOpen(log) ?? new SilentAudioDevice();
    }

    /// <summary>Runs frames until the game quits, the window closes or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        var shots = _options.Screenshots;
        while (!Raylib.WindowShouldClose() && !_engine.Application.QuitRequested)
        {
            if (_options.Frames is int max && FramesRun >= max) break;
            RunFrame();
            for (int i = 0; i < shots.Count; i++)
                if (shots[i].Frame == FramesRun) _renderer.PendingScreenshot = shots[i].File;
            Present();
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
        float dt = _options.FixedDt ?? Math.Clamp(frameTime, 0f, MaxDelta);
        if (_shadows is not null && _shadows.Observe(frameTime, _engine.Scenes.LoadCount))
        {
            _renderer.Scene.ShadowsEnabled = false;
            _engine.Log.Write($"Shadows switched off: frames took {_shadows.TrippedAt * 1000:0.0} ms with them, more than 60 frames a second allow.");
        }
        _input.Sample(_frame, dt);
        // F11 (from the keyboard or a script) flips full screen; the game may also ask through Screen.FullScreen.
        bool f11 = _frame.Keys[(int)Key.F11];
        if (f11 && !_f11Held) _engine.Screen.FullScreen = !_engine.Screen.FullScreen;
        _f11Held = f11;
        if (_engine.Screen.FullScreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();
        _engine.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _engine.Frame(dt, _frame);
        FramesRun++;
        _audio.Update(_engine);
        ApplyCursor();
    }

    public void Present()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_engine);
        _renderer.FinishFrame(_engine);
        Raylib.EndDrawing();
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
            Raylib.SetWindowSize(_options.Width, _options.Height);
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
        _renderer?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
