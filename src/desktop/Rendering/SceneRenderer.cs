using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Raylib_cs;
using PCamera = Gatebreaker.Platform.Rendering.Camera;
using Transform = Gatebreaker.Platform.Transform;
using RlMaterial = Raylib_cs.Material;
using PColor = Gatebreaker.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// The 3-D pass: every enabled camera in depth order into its viewport (or its target texture), each drawing
/// the live mesh renderers its culling mask takes, lit by the scene's directional lights and ambient; then the
/// pending render-to-texture requests (portraits). The engine's left-handed (x, y, z) is Raylib's (x, y, −z):
/// <see cref="ToRaylib(Vector3)"/> and <see cref="ToRaylib(in Matrix4x4)"/> are the only places that flip.
/// Transparent surfaces (alpha below 1) draw after the opaque ones.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly LitShader _shader;
    private RlMaterial _material;
    private readonly Vector3[] _lightDirs = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];
    private readonly List<Renderer> _subjectRenderers = new();
    private bool _lastUnlit;
    private Vector2 _lastScale = new(float.NaN);

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>Meshes drawn in the last frame (all cameras and requests).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>An engine point or direction in Raylib's space.</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An engine object-to-world matrix (row vectors) as the matrix Raylib takes for a mesh uploaded in flipped
    /// space: F·M·F with F = diag(1, 1, −1, 1), transposed into Raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m)
    {
        var f = m;
        f.M13 = -f.M13; f.M23 = -f.M23; f.M43 = -f.M43;
        f.M31 = -f.M31; f.M32 = -f.M32; f.M34 = -f.M34;
        return Matrix4x4.Transpose(f);
    }

    /// <summary>Draws every camera; the caller has begun drawing and the window is <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void DrawCameras(RenderSystem system, int width, int height)
    {
        DrawCalls = 0;
        SetLights(system);
        foreach (var cam in system.CamerasByDepth)
        {
            if (cam.TargetTexture is { } target)
            {
                var rt = _gpu.Target(target);
                Raylib.BeginTextureMode(rt);
                DrawCamera(system, cam, new Rect(0, 0, target.Width, target.Height), target.Width, target.Height, cam.Aspect(width, height));
                Raylib.EndTextureMode();
            }
            else
            {
                var r = cam.PixelRect(width, height);
                if (r.Width < 1 || r.Height < 1) continue;
                DrawCamera(system, cam, r, width, height, cam.Aspect(width, height));
            }
        }
    }

    /// <summary>Renders the pending portrait requests into their textures (outside of any other target).</summary>
    public void DrawRequests(RenderSystem system, int frame)
    {
        foreach (var req in system.RenderRequests)
        {
            if (!req.IsPending) continue;
            var target = req.Target;
            var rt = _gpu.Target(target);
            Raylib.BeginTextureMode(rt);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
            ClearRect(new Rect(0, 0, target.Width, target.Height), target.Width, target.Height, req.Background, CameraClear.SolidColor);
            var view = View(req.CameraPosition, req.CameraRotation);
            var proj = Raymath.MatrixPerspective(req.FieldOfView * MathF.PI / 180f, target.Width / (float)target.Height, 0.05, 100.0);
            BeginView(view, proj);
            _lightDirs[0] = Vector3.Normalize(ToRaylib(req.LightDirection));
            _lightColors[0] = Vector3.One;
            var amb = system.Ambient;
            _shader.SetLights(new Vector3(amb.R, amb.G, amb.B), _lightDirs.AsSpan(0, 1), _lightColors.AsSpan(0, 1));
            _subjectRenderers.Clear();
            Collect(req.Subject, _subjectRenderers);
            for (int pass = 0; pass < 2; pass++)
                foreach (var r in _subjectRenderers) DrawRenderer(r, pass == 1);
            EndView();
            Raylib.EndTextureMode();
            req.MarkRendered(frame);
        }
        SetLights(system);
    }

    private static void Collect(Transform t, List<Renderer> into)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Renderer r && !r.IsDestroyed) into.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private void DrawCamera(RenderSystem system, PCamera cam, Rect pixels, int fbWidth, int fbHeight, float aspect)
    {
        // GL's viewport has y up from the bottom, like the camera's rectangle.
        Rlgl.Viewport((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
        ClearRect(pixels, fbWidth, fbHeight, cam.BackgroundColor, cam.ClearFlags);
        var t = cam.Transform;
        var view = View(t.Position, t.Rotation);
        var proj = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClipPlane, cam.FarClipPlane);
        BeginView(view, proj);
        int mask = cam.CullingMask;
        for (int pass = 0; pass < 2; pass++)
            foreach (var r in system.Renderers)
                if ((mask & (1 << r.Layer)) != 0) DrawRenderer(r, pass == 1);
        EndView();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    private static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = ToRaylib(position);
        return Raymath.MatrixLookAt(eye, eye + ToRaylib(fwd), ToRaylib(up));
    }

    private static void BeginView(Matrix4x4 view, Matrix4x4 proj)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static void ClearRect(Rect pixels, int fbWidth, int fbHeight, PColor color, CameraClear flags)
    {
        if (flags == CameraClear.Nothing) return;
        // Scissor keeps the clear inside the viewport; its y is from the bottom, as GL's is.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
        if (flags == CameraClear.SolidColor)
        {
            var c = ToRaylib(color);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: clear depth without touching the colours drawn so far.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private unsafe void DrawRenderer(Renderer renderer, bool transparentPass)
    {
        if (renderer is not MeshRenderer mr) return;
        var mat = mr.DrawMaterial;
        bool transparent = mat.Color.A < 0.999f;
        if (transparent != transparentPass) return;
        var mesh = _gpu.Mesh(mr.Mesh ?? Primitives.Get(mr.Primitive));
        var scale = mat.TextureScale;
        if (mat.Unlit != _lastUnlit || scale != _lastScale)
        {
            _shader.SetSurface(mat.Unlit, scale);
            _lastUnlit = mat.Unlit;
            _lastScale = scale;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Texture(mat.MainTexture);
        Raylib.DrawMesh(mesh, _material, ToRaylib(mr.Transform.LocalToWorld));
        DrawCalls++;
    }

    private void SetLights(RenderSystem system)
    {
        int n = 0;
        foreach (var l in system.Lights)
        {
            if (l.Type != LightType.Directional || n == LitShader.MaxLights) continue;
            _lightDirs[n] = Vector3.Normalize(ToRaylib(l.Transform.Forward));
            _lightColors[n] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            n++;
        }
        var amb = system.Ambient;
        _shader.SetLights(new Vector3(amb.R, amb.G, amb.B), _lightDirs.AsSpan(0, n), _lightColors.AsSpan(0, n));
    }

    public static RlColor ToRaylib(PColor c)
        => new((byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
               (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        _shader.Dispose();
    }
}
