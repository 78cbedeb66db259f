using Raylib_cs;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// The renderer's own count of the work in a frame: fragment-shader invocations and vertex-shader invocations
/// (pipeline-statistics queries, which Mesa's software rasterizer answers), read back after the frame. On the
/// software renderer fragments are what a frame costs, so the bench reports them beside the times. Where the
/// driver has no such queries <see cref="IsAvailable"/> is false and the counts stay −1.
/// </summary>
public sealed unsafe class FrameCounters : IDisposable
{

    private readonly GlQueries _gl;
    private readonly uint _fragments, _vertices;
    private bool _open;

    public FrameCounters()
    {
        try
        {
            _gl = GlQueries.Load();
            if (!_gl.IsLoaded) return;
            uint* ids = stackalloc uint[2];
            _gl.Gen(2, ids);
            _fragments = ids[0];
            _vertices = ids[1];
            IsAvailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public bool IsAvailable { get; }

    /// <summary>Fragments shaded in the last counted frame (−1 without counters).</summary>
    public long Fragments { get; private set; } = -1;

    /// <summary>Vertices shaded in the last counted frame (−1 without counters).</summary>
    public long Vertices { get; private set; } = -1;

    /// <summary>Starts counting; call right after BeginDrawing.</summary>
    public void Begin()
    {
        if (!IsAvailable || _open) return;
        Rlgl.DrawRenderBatchActive();
        _gl.Begin(GlQueries.FragmentShaderInvocations, _fragments);
        _gl.Begin(GlQueries.VertexShaderInvocations, _vertices);
        _open = true;
    }

    /// <summary>Stops counting and reads the counts back (waiting for the frame's drawing); call before EndDrawing.</summary>
    public void End()
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        _gl.End(GlQueries.FragmentShaderInvocations);
        _gl.End(GlQueries.VertexShaderInvocations);
        _open = false;
        ulong f, v;
        _gl.Result(_fragments, GlQueries.QueryResult, &f);
        _gl.Result(_vertices, GlQueries.QueryResult, &v);
        Fragments = (long)f;
        Vertices = (long)v;
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        uint* ids = stackalloc uint[2] { _fragments, _vertices };
        _gl.Delete(2, ids);
    }
}

/// <summary>GL entry points that Raylib does not wrap, looked up by name where the driver has the extension.</summary>
public static unsafe class GlExtras
{
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPStr)] string name);

    /// <summary>The address of a GL function (0 where there is none); the context must be current.</summary>
    public static nint Proc(string name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return GetProcAddress(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The name the driver gives its renderer (GL_RENDERER), or null; the context must be current.</summary>
    public static string? RendererName()
    {
        var getString = (delegate* unmanaged<uint, nint>)Proc("glGetString");
        return getString == null ? null : System.Runtime.InteropServices.Marshal.PtrToStringAnsi(getString(0x1F01));
    }

    /// <summary>Whether a renderer of that name draws on the CPU (Mesa's llvmpipe, softpipe, swrast).</summary>
    public static bool IsSoftware(string? renderer)
        => renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                    || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                                    || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether the current context names <paramref name="extension"/> in its list.</summary>
    public static bool Has(string extension)
    {
        // glGetStringi is what a core context answers; the list is read one name at a time.
        var getStringi = (delegate* unmanaged<uint, uint, nint>)Proc("glGetStringi");
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        if (getStringi == null || getIntegerv == null) return false;
        int count = 0;
        getIntegerv(0x821D, &count); // GL_NUM_EXTENSIONS
        for (uint i = 0; i < count; i++)
            if (System.Runtime.InteropServices.Marshal.PtrToStringAnsi(getStringi(0x1F03, i)) == extension) return true; // GL_EXTENSIONS
        return false;
    }
}
