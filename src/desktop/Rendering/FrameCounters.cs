using System.Runtime.InteropServices;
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
    private const uint FragmentShaderInvocations = 0x82F4, VertexShaderInvocations = 0x82F0, QueryResult = 0x8866;

    private readonly delegate* unmanaged<int, uint*, void> _gen;
    private readonly delegate* unmanaged<int, uint*, void> _delete;
    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _result;
    private readonly uint _fragments, _vertices;
    private bool _open;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    public FrameCounters()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || !HasExtension("GL_ARB_pipeline_statistics_query")) return;
            _gen = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glGenQueries");
            _delete = (delegate* unmanaged<int, uint*, void>)GetProcAddress("glDeleteQueries");
            _begin = (delegate* unmanaged<uint, uint, void>)GetProcAddress("glBeginQuery");
            _end = (delegate* unmanaged<uint, void>)GetProcAddress("glEndQuery");
            _result = (delegate* unmanaged<uint, uint, ulong*, void>)GetProcAddress("glGetQueryObjectui64v");
            if (_gen == null || _delete == null || _begin == null || _end == null || _result == null) return;
            uint* ids = stackalloc uint[2];
            _gen(2, ids);
            _fragments = ids[0];
            _vertices = ids[1];
            IsAvailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static bool HasExtension(string name)
    {
        // glGetStringi is what a core context answers; the extension list is read one name at a time.
        var getStringi = (delegate* unmanaged<uint, uint, nint>)GetProcAddress("glGetStringi");
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)GetProcAddress("glGetIntegerv");
        if (getStringi == null || getIntegerv == null) return false;
        int count;
        getIntegerv(0x821D, &count); // GL_NUM_EXTENSIONS
        for (uint i = 0; i < count; i++)
            if (Marshal.PtrToStringAnsi(getStringi(0x1F03, i)) == name) return true; // GL_EXTENSIONS
        return false;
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
        _begin(FragmentShaderInvocations, _fragments);
        _begin(VertexShaderInvocations, _vertices);
        _open = true;
    }

    /// <summary>Stops counting and reads the counts back (waiting for the frame's drawing); call before EndDrawing.</summary>
    public void End()
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        _end(FragmentShaderInvocations);
        _end(VertexShaderInvocations);
        _open = false;
        ulong f, v;
        _result(_fragments, QueryResult, &f);
        _result(_vertices, QueryResult, &v);
        Fragments = (long)f;
        Vertices = (long)v;
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        uint* ids = stackalloc uint[2] { _fragments, _vertices };
        _delete(2, ids);
    }
}
