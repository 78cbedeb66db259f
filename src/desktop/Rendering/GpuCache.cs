using System.Numerics;
using Gatebreaker.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;
using PMesh = Gatebreaker.Platform.Rendering.Mesh;
using PTexture = Gatebreaker.Platform.Rendering.Texture2D;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// GPU copies of the scene model's meshes and textures, one per model object, uploaded on first use and again
/// when the object's version changes. Lookups are by reference and allocate nothing once an object is cached.
/// <para>Meshes are converted to Raylib's right-handed space here: (x, y, z) becomes (x, y, −z), and so do the
/// normals. The camera is flipped with the world, so a front face still looks clockwise on screen; GL takes
/// counter-clockwise faces as the front, so every triangle's last two corners are swapped.</para>
/// </summary>
public sealed class GpuCache : IDisposable
{
    private readonly Dictionary<PMesh, (RlMesh Mesh, int Version, int VertexVersion)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, (RlTexture Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private RlTexture _white;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public RlTexture White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = Raylib.LoadTextureFromImage(img);
                Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    public RlMesh Mesh(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            if (e.VertexVersion != mesh.VertexVersion)
            {
                DynamicMeshes.Rewrite(e.Mesh, mesh);
                _meshes[mesh] = e with { VertexVersion = mesh.VertexVersion };
                VertexRewrites++;
            }
            return e.Mesh;
        }
        if (e.Mesh.VaoId != 0) Raylib.UnloadMesh(e.Mesh);
        var gpu = Upload(mesh);
        if (mesh.VertexVersion != 0) DynamicMeshes.Rewrite(gpu, mesh);
        _meshes[mesh] = (gpu, mesh.Version, mesh.VertexVersion);
        MeshUploads++;
        return gpu;
    }

    /// <summary>Meshes whose positions and normals were rewritten in place (skinned meshes, once a frame each).</summary>
    public int VertexRewrites { get; private set; }

    /// <summary>The texture to sample for a model texture: the render of a render target, else its uploaded pixels.</summary>
    public RlTexture Texture(PTexture? texture)
    {
        if (texture is null) return White;
        if (texture.IsRenderTarget && _targets.TryGetValue(texture, out var rt)) return rt.Texture;
        if (_textures.TryGetValue(texture, out var e) && e.Version == texture.Version) return e.Texture;
        // New pixels of the same size go into the same texture; a mipmapped one is made again with its levels.
        if (e.Texture.Id != 0 && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height && e.Texture.Mipmaps <= 1 && !Mipmapped(texture))
        {
            UpdatePixels(e.Texture, texture);
            _textures[texture] = (e.Texture, texture.Version);
            TextureUploads++;
            return e.Texture;
        }
        if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
        var gpu = UploadTexture(texture);
        _textures[texture] = (gpu, texture.Version);
        TextureUploads++;
        return gpu;
    }

    /// <summary>The render texture that a render request (or a camera with a target) draws into.</summary>
    public RenderTexture2D Target(PTexture texture)
    {
        if (_targets.TryGetValue(texture, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[texture] = rt;
        return rt;
    }

    public bool HasTarget(PTexture texture) => _targets.ContainsKey(texture);

    /// <summary>
    /// Copies a mesh into Raylib's layout. Raylib's indices are 16-bit, so a mesh of more than 65,535 vertices
    /// (level geometry) goes up without indices, three corners per triangle.
    /// </summary>
    private static unsafe RlMesh Upload(PMesh src)
    {
        var tris = src.Triangles;
        bool indexed = src.VertexCount <= ushort.MaxValue;
        int n = indexed ? src.VertexCount : tris.Length;
        var m = new RlMesh(n, src.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        if (indexed) m.AllocIndices();
        float* v = m.Vertices, nn = m.Normals, uv = m.TexCoords;
        byte* col = m.Colors;
        bool hasNormals = src.Normals.Length == src.VertexCount, hasUv = src.Uv.Length == src.VertexCount;
        var colors = src.Colors;
        for (int i = 0; i < n; i++)
        {
            // De-indexed, corner i is the triangle's corner with its last two swapped (see the class notes).
            int k = indexed ? i : tris[i % 3 == 0 ? i : i % 3 == 1 ? i + 1 : i - 1];
            var p = src.Vertices[k];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = -p.Z;
            var q = hasNormals ? src.Normals[k] : Vector3.UnitY;
            nn[i * 3] = q.X; nn[i * 3 + 1] = q.Y; nn[i * 3 + 2] = -q.Z;
            var t = hasUv ? src.Uv[k] : Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            var c = colors is null ? new Color32(255, 255, 255, 255) : colors[k];
            col[i * 4] = c.R; col[i * 4 + 1] = c.G; col[i * 4 + 2] = c.B; col[i * 4 + 3] = c.A;
        }
        if (indexed)
        {
            ushort* idx = m.Indices;
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                idx[i] = (ushort)tris[i];
                idx[i + 1] = (ushort)tris[i + 2];
                idx[i + 2] = (ushort)tris[i + 1];
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>Whether a texture is sampled through mipmaps: tiled surfaces (ground, walls) that would shimmer in the distance.</summary>
    private static bool Mipmapped(PTexture src)
        => src.Filter == FilterMode.Bilinear && src.Wrap == Gatebreaker.Platform.Rendering.TextureWrap.Repeat;

    private static unsafe RlTexture UploadTexture(PTexture src)
    {
        // The mipmaps are made here rather than by the driver: on Mesa's software renderer the driver's mipmap
        // blit compiles a shader per kind of texture on first use (about a tenth of a second each, at start-up),
        // while the box filter below costs microseconds for the game's small tiles.
        bool mip = Mipmapped(src);
        int levels = 1;
        var chain = mip ? MipChain.Build(src.Pixels, src.Width, src.Height, out levels) : src.Pixels;
        fixed (Color32* px = chain)
        {
            var img = new Image
            {
                Data = px,
                Width = src.Width,
                Height = src.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, src.Filter == FilterMode.Point ? TextureFilter.Point : mip ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, src.Wrap == Gatebreaker.Platform.Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
            return tex;
        }
    }

    private static unsafe void UpdatePixels(RlTexture tex, PTexture src)
    {
        fixed (Color32* px = src.Pixels) Raylib.UpdateTexture(tex, px);
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _meshes.Clear(); _textures.Clear(); _targets.Clear();
    }
}
