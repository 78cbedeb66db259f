using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.UI;
using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>What a share of a frame's fragments went to, for <see cref="FragmentBreakdown"/>.</summary>
public enum FragmentKind
{
    Portraits,
    ShadowMap,
    Opaque,
    Sky,
    /// <summary>Unlit opaque surfaces other than the sky dome: flames, glows, the sun's disc.</summary>
    Unlit,
    Transparent,
    UiPanel,
    UiImage,
    UiText,
    UiBar,
    UiBanner,
    /// <summary>Quads that cover (nearly) the whole window: dims, backdrops, full-screen cards.</summary>
    UiFullScreen,
    ImmediateGui,
}

/// <summary>
/// The bench's look inside a frame's fragments: the renderer marks where each kind of drawing starts, and every
/// stretch between two marks is counted by a pipeline-statistics query of its own (the batch is flushed at each
/// mark, so a frame counted this way draws in more calls than a plain one). Sums by kind and by label (mesh name or
/// widget name) are read back at the end of the frame. Only the bench attaches one; frames without it pay one null
/// test per mark.
/// </summary>
public sealed unsafe class FragmentBreakdown : IDisposable
{

    private readonly GlQueries _gl;
    private readonly List<uint> _pool = new();
    private readonly List<(FragmentKind Kind, string Label)> _spans = new();
    private bool _open;

    public FragmentBreakdown()
    {
        _gl = GlQueries.Load();
        IsAvailable = _gl.IsLoaded;
    }

    public bool IsAvailable { get; }

    /// <summary>Fragments of the last frame by kind.</summary>
    public long[] ByKind { get; } = new long[Enum.GetValues<FragmentKind>().Length];

    /// <summary>Fragments of the last frame by kind and label, largest first.</summary>
    public List<(FragmentKind Kind, string Label, long Fragments)> ByLabel { get; } = new();

    public long Total { get; private set; }

    /// <summary>Starts a frame; call right after BeginDrawing.</summary>
    public void BeginFrame()
    {
        _spans.Clear();
        Mark(FragmentKind.Opaque, "(frame start)");
    }

    /// <summary>Ends the stretch counted so far and starts one of <paramref name="kind"/>.</summary>
    public void Mark(FragmentKind kind, string label)
    {
        if (!IsAvailable) return;
        Rlgl.DrawRenderBatchActive();
        if (_open) _gl.End(GlQueries.FragmentShaderInvocations);
        if (_spans.Count == _pool.Count)
        {
            uint id;
            _gl.Gen(1, &id);
            _pool.Add(id);
        }
        _gl.Begin(GlQueries.FragmentShaderInvocations, _pool[_spans.Count]);
        _spans.Add((kind, label));
        _open = true;
    }

    /// <summary>The kind of a UI draw command, from what it is and what drew it.</summary>
    public static FragmentKind KindOf(in UiDrawCommand c, int windowWidth, int windowHeight)
    {
        if (c.CanvasOrder == AdOverlay.SortOrder) return FragmentKind.UiBanner;
        if (c.Kind == UiDrawKind.Text) return FragmentKind.UiText;
        if (c.Rect.Width * c.Rect.Height >= 0.9f * windowWidth * windowHeight) return FragmentKind.UiFullScreen;
        if (c.Source is Slider) return FragmentKind.UiBar;
        if (c.Source is Platform.UI.Image { Sprite: { } s } && s.Border == System.Numerics.Vector4.Zero) return FragmentKind.UiImage;
        return FragmentKind.UiPanel;
    }

    /// <summary>Stops counting and reads every stretch back; call before EndDrawing.</summary>
    public void EndFrame()
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        _gl.End(GlQueries.FragmentShaderInvocations);
        _open = false;
        Array.Clear(ByKind);
        var sums = new Dictionary<(FragmentKind, string), long>();
        Total = 0;
        for (int i = 0; i < _spans.Count; i++)
        {
            ulong f;
            _gl.Result(_pool[i], GlQueries.QueryResult, &f);
            ByKind[(int)_spans[i].Kind] += (long)f;
            Total += (long)f;
            sums[_spans[i]] = sums.GetValueOrDefault(_spans[i]) + (long)f;
        }
        ByLabel.Clear();
        foreach (var ((kind, label), f) in sums) if (f > 0) ByLabel.Add((kind, label, f));
        ByLabel.Sort((a, b) => b.Fragments.CompareTo(a.Fragments));
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        foreach (uint id in _pool)
        {
            uint q = id;
            _gl.Delete(1, &q);
        }
    }
}
