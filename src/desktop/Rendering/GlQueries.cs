namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// The driver's query entry points (generate, delete, begin, end, read a result), loaded once where the driver offers
/// pipeline-statistics queries. <see cref="IsLoaded"/> is false where it does not, and then none may be called.
/// </summary>
public readonly unsafe struct GlQueries
{
    public const uint FragmentShaderInvocations = 0x82F4, VertexShaderInvocations = 0x82F0, QueryResult = 0x8866;

    public readonly delegate* unmanaged<int, uint*, void> Gen;
    public readonly delegate* unmanaged<int, uint*, void> Delete;
    public readonly delegate* unmanaged<uint, uint, void> Begin;
    public readonly delegate* unmanaged<uint, void> End;
    public readonly delegate* unmanaged<uint, uint, ulong*, void> Result;

    private GlQueries(bool load)
    {
        if (!load || !GlExtras.Has("GL_ARB_pipeline_statistics_query")) return;
        Gen = (delegate* unmanaged<int, uint*, void>)GlExtras.Proc("glGenQueries");
        Delete = (delegate* unmanaged<int, uint*, void>)GlExtras.Proc("glDeleteQueries");
        Begin = (delegate* unmanaged<uint, uint, void>)GlExtras.Proc("glBeginQuery");
        End = (delegate* unmanaged<uint, void>)GlExtras.Proc("glEndQuery");
        Result = (delegate* unmanaged<uint, uint, ulong*, void>)GlExtras.Proc("glGetQueryObjectui64v");
    }

    /// <summary>The entry points of the current context's driver (all null where it has no statistics queries).</summary>
    public static GlQueries Load() => new(load: true);

    public bool IsLoaded => Gen != null && Delete != null && Begin != null && End != null && Result != null;
}
