using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using PMesh = Gatebreaker.Platform.Rendering.Mesh;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// Rewrites the positions and normals of an uploaded mesh in place (a skinned fighter, every frame): into the CPU
/// copy Raylib keeps, flipped to its space like <see cref="GpuCache"/>'s upload, then into the two vertex buffers.
/// Nothing is allocated, and the index, colour and texture-coordinate buffers stay as they were.
/// </summary>
internal static class DynamicMeshes
{
    // Raylib's vertex buffer slots for positions and normals.
    private const int PositionBuffer = 0, NormalBuffer = 2;

    public static unsafe void Rewrite(RlMesh gpu, PMesh src)
    {
        // Only indexed uploads keep one GPU vertex per model vertex.
        if (src.VertexCount > ushort.MaxValue || gpu.VertexCount != src.VertexCount) return;
        float* v = gpu.Vertices, n = gpu.Normals;
        var pos = src.Vertices;
        var nor = src.Normals;
        bool normals = nor.Length == pos.Length;
        for (int i = 0; i < pos.Length; i++)
        {
            var p = pos[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = -p.Z;
            if (!normals) continue;
            var q = nor[i];
            n[i * 3] = q.X; n[i * 3 + 1] = q.Y; n[i * 3 + 2] = -q.Z;
        }
        int bytes = pos.Length * 3 * sizeof(float);
        Raylib.UpdateMeshBuffer(gpu, PositionBuffer, v, bytes, 0);
        if (normals) Raylib.UpdateMeshBuffer(gpu, NormalBuffer, n, bytes, 0);
    }
}
