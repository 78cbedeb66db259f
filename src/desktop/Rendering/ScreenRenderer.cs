using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;
using PColor = Gatebreaker.Platform.Rendering.Color;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// Draws one frame of the window: the portrait requests into their textures (those on screen at once, the others
/// one a frame from the second frame on), every camera in depth order, the
/// UI canvases by sort order, then the immediate-mode GUI record; with no camera at all it clears to the
/// default colour, and with no scene it shows the frame rate. After the frame it writes a screenshot when one
/// is due (read back before the buffers swap, so it is exactly what was drawn).
/// </summary>
public sealed class ScreenRenderer : IDisposable
{
    public static readonly RlColor NoCameraColor = new(24, 28, 38, 255);
    private static readonly PColor NoCamera = new(24 / 255f, 28 / 255f, 38 / 255f);

    /// <summary>Whether full-window dims are folded into what lies under them rather than drawn over it.</summary>
    public bool FoldDims { get; set; } = true;

    private readonly GpuCache _gpu = new();
    private readonly FontCache _fonts;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private EdgeSmoothing? _edges;
    private readonly char[] _fpsText = new char[32];

    private readonly HashSet<Platform.Rendering.Texture2D> _onScreen = new(ReferenceEqualityComparer.Instance);
    private readonly Func<Platform.Rendering.Texture2D, bool> _isOnScreen;

    public ScreenRenderer(Log log)
    {
        _isOnScreen = _onScreen.Contains;
        _fonts = new FontCache(log);
        _scene = new SceneRenderer(_gpu);
        _ui = new UiRenderer(_gpu, _fonts);
    }

    public GpuCache Gpu => _gpu;
    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;

    /// <summary>The bench's fragment breakdown, when it counts one (null in every other frame).</summary>
    public FragmentBreakdown? Breakdown
    {
        get => _breakdown;
        set { _breakdown = value; _scene.Breakdown = value; _ui.Breakdown = value; }
    }

    private FragmentBreakdown? _breakdown;

    /// <summary>Whether the 3-D views go through the edge-smoothing pass (post-processing on and the host's rule allowing it).</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Whether the last frame's views went through the edge-smoothing pass.</summary>
    public bool LastFrameSmoothed { get; private set; }

    /// <summary>A PNG path to write after the current frame has been drawn.</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>Screenshots that could not be written (each logged as an error).</summary>
    public int FailedScreenshots { get; private set; }

    /// <summary>Draws the whole frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var render = engine.GetSystem<RenderSystem>();
        var ui = engine.GetSystem<UISystem>();
        // The UI's list first: it tells which rendered textures are on screen this frame.
        var commands = ui.BuildDrawList().Commands;
        _onScreen.Clear();
        if (render.RenderRequests.Length > 0)
            foreach (ref readonly var c in commands)
                if (c.Sprite?.Texture is { RenderRequest: not null } t) _onScreen.Add(t);
        _breakdown?.Mark(FragmentKind.Portraits, "portraits");
        _scene.DrawRequests(render, engine.Time.FrameCount, _isOnScreen);
        Rlgl.Viewport(0, 0, w, h);
        // A dim over the whole window is folded into the views and the widgets under it (with post-processing,
        // whose grade carries it), so it costs no pass of its own.
        float keep = _scene.PostProcessing && FoldDims ? UiRenderer.DimKeep(commands, w, h) : 1f;
        _scene.DimKeep = keep;
        if (render.CamerasByDepth.Length == 0) Raylib.ClearBackground(SceneRenderer.ToRaylib(SceneRenderer.Dimmed(NoCamera, keep)));
        else
        {
            bool smooth = SmoothEdges && _scene.PostProcessing && (_edges ??= new EdgeSmoothing()).IsValid;
            LastFrameSmoothed = smooth;
            uint target = smooth ? _edges!.Begin(w, h) : 0;
            _scene.SceneLoads = engine.Scenes.LoadCount;
            _scene.DrawCameras(render, w, h, target);
            if (smooth) _edges!.End();
        }

        _ui.Draw(commands, w, h, keep);

        _breakdown?.Mark(FragmentKind.ImmediateGui, "immediate GUI");
        DrawImmediate(engine.GetSystem<ImmediateGui>().Commands);

        if (engine.Scenes.ActiveSceneIndex < 0) DrawNoScene(w, h);
    }

    private void DrawImmediate(ReadOnlySpan<GuiCommand> commands)
    {
        foreach (ref readonly var c in commands)
        {
            var r = new RlRect(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            var color = SceneRenderer.ToRaylib(c.Color);
            switch (c.Kind)
            {
                case GuiCommandKind.Label:
                    // Labels float over the scene with no backing: light text gets a dark outline so it reads over
                    // bright ground and sky alike (dark text would only blur under one).
                    _ui.DrawText(c.Text, r, c.FontSize, TextAnchor.UpperLeft, false, true, IsLight(color), color);
                    break;
                case GuiCommandKind.Box:
                    Raylib.DrawRectangleRec(r, new RlColor(20, 22, 28, 200));
                    Raylib.DrawRectangleLinesEx(r, 1, new RlColor(120, 124, 135, 255));
                    _ui.DrawText(c.Text, new RlRect(r.X, r.Y + 2, r.Width, c.FontSize * 1.4f), c.FontSize, TextAnchor.UpperCenter, true, false, false, color);
                    break;
                case GuiCommandKind.Toggle:
                {
                    float s = MathF.Min(r.Height, c.FontSize + 4);
                    var box = new RlRect(r.X, r.Y + (r.Height - s) * 0.5f, s, s);
                    Raylib.DrawRectangleRec(box, new RlColor(40, 44, 54, 230));
                    Raylib.DrawRectangleLinesEx(box, 1, new RlColor(170, 175, 190, 255));
                    if (c.Value) Raylib.DrawRectangleRec(new RlRect(box.X + 3, box.Y + 3, box.Width - 6, box.Height - 6), new RlColor(90, 200, 120, 255));
                    _ui.DrawText(c.Text, new RlRect(box.X + s + 6, r.Y, r.Width - s - 6, r.Height), c.FontSize, TextAnchor.MiddleLeft, false, false, false, color);
                    break;
                }
                case GuiCommandKind.Button:
                    Raylib.DrawRectangleRounded(r, 0.25f, 6, c.Value ? new RlColor(70, 76, 92, 240) : new RlColor(50, 55, 68, 230));
                    _ui.DrawText(c.Text, r, c.FontSize, TextAnchor.MiddleCenter, false, false, false, color);
                    break;
            }
        }
    }

    private static bool IsLight(RlColor c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 110f;

    private void DrawNoScene(int w, int h)
    {
        int fps = Raylib.GetFPS();
        int n = 0;
        foreach (char ch in "Gatebreaker  ") _fpsText[n++] = ch;
        fps.TryFormat(_fpsText.AsSpan(n), out int written);
        n += written;
        foreach (char ch in " fps") _fpsText[n++] = ch;
        var face = _fonts.Get(28);
        float x = 24, y = 20;
        for (int i = 0; i < n; i++)
        {
            char c = face.Drawable(_fpsText[i]);
            if (c != ' ') Raylib.DrawTextCodepoint(face.Font, c, new Vector2(x, y), face.Size, RlColor.RayWhite);
            x += face.Advance[c];
        }
    }

    /// <summary>Writes the pending screenshot; call after <see cref="Draw"/> and before the buffers swap.</summary>
    public void FinishFrame(Engine engine)
    {
        if (PendingScreenshot is not { } path) return;
        PendingScreenshot = null;
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(img, path)) engine.Log.Write($"Screenshot written to {path} ({img.Width} x {img.Height}).");
            else
            {
                FailedScreenshots++;
                engine.Log.Error($"Could not write the screenshot {path}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FailedScreenshots++;
            engine.Log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        _edges?.Dispose();
        _scene.Dispose();
        _fonts.Dispose();
        _gpu.Dispose();
    }
}
