using System.Numerics;
using System.Runtime.CompilerServices;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Raylib_cs;
using PCamera = Gatebreaker.Platform.Rendering.Camera;
using Transform = Gatebreaker.Platform.Transform;
using PMesh = Gatebreaker.Platform.Rendering.Mesh;
using PTexture = Gatebreaker.Platform.Rendering.Texture2D;
using RlMaterial = Raylib_cs.Material;
using PColor = Gatebreaker.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Gatebreaker.Desktop.Rendering;

/// <summary>
/// The 3-D pass: first the pending render-to-texture requests (portraits), then every enabled camera in depth
/// order into its viewport (or its target texture), skipping a window camera that a later full-screen one covers
/// (<see cref="RenderSystem.IsCovered"/>), each drawing the live mesh renderers its culling mask takes,
/// lit by the scene's directional lights and ambient, with the first shadow-casting light's shadows. A renderer whose
/// bounds lie outside a view is left out of it, and one outside the shadow map's square out of the shadow pass;
/// opaque batches draw nearest first. The engine's left-handed (x, y, z) is Raylib's (x, y, −z):
/// <see cref="ToRaylib(Vector3)"/> and <see cref="ToRaylib(in Matrix4x4)"/> are the only places that flip.
/// Renderers that share a mesh, texture and surface draw as one instanced call, each with its own matrix and
/// colour. Transparent surfaces (alpha below 1) draw after the opaque ones; a solid body faded as a whole draws its
/// depth first, so only its nearest surface shows through.
/// <para>A renderer with a <see cref="Renderer.Detail"/> group (a fighter's pieces) draws its coarse mesh while the
/// group is coarse for the view, and always into the shadow map; a skinned body is skinned only for a view it lies
/// in, so one that casts its shadow from outside the main view draws the pose it last had.</para>
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly LitShader _shader;
    private RlMaterial _material;
    private readonly Vector3[] _lightDirs = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];
    private readonly List<Renderer> _subjectRenderers = new();
    private Dictionary<BatchKey, Batch> _batches = new(), _spareBatches = new();
    private List<Batch> _batchOrder = new(), _spareOrder = new();
    // Two maps in turn: each frame draws one while the scene reads the other, drawn the frame before (see ShadowsAhead).
    private readonly ShadowMap?[] _shadowMaps = new ShadowMap?[2];
    private readonly Matrix4x4[] _shadowMapViews = new Matrix4x4[2];
    private readonly int[] _shadowMapFrames = [-1, -1];
    // Each map's stretch of unbroken views: a map from before a cut, a scene change or a change of the static casters
    // is never read ahead (see ShadowsAhead).
    private readonly int[] _shadowMapRuns = new int[2];
    private int _shadowRun, _sceneLoads;
    private PCamera? _lastFocus;
    private Vector3 _lastFocusAt, _lastFocusForward;
    private int _shadowNext, _frame;
    // Per map: the kept map's drawing it was last seeded from (0: none), and the texels its moving casters covered since.
    private readonly int[] _shadowMapSeeds = new int[2];
    private readonly (int X0, int Y0, int X1, int Y1)[] _shadowMapDirty = new (int, int, int, int)[2];
    private int _staticDrawing;
    private bool _hasShadowLight, _shadowTried, _shadowReady;
    private Matrix4x4 _lightViewProjection;
    private Vector3 _shadowDir;
    private Vector2 _lastScale = new(float.NaN);
    private MaterialKind _lastKind;
    private float _lastRim;
    private readonly Light[] _nearLights = new Light[LitShader.MaxPointLights];
    private readonly Vector4[] _pointPositions = new Vector4[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[LitShader.MaxPointLights];
    private Vector3 _rimColor;

    /// <summary>Renderers that draw alike: one instanced draw call per batch and camera.</summary>
    private readonly record struct BatchKey(PMesh Mesh, PTexture? Texture, bool Unlit, Vector2 TextureScale, bool Transparent, MaterialKind Kind = MaterialKind.Plain, float Rim = 0f, bool DepthFirst = false);

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        /// <summary>The smallest far reach (distance to the bounds' centre plus their radius) of its renderers this pass.</summary>
        public float Reach;
    }

    /// <summary>Opaque batches nearest first, so that the depth test spares the shading of what they hide.</summary>
    private readonly List<Batch> _drawOrder = new();
    // Sorting with a comparison delegate allocates nothing; an IComparer would be wrapped in a new delegate each sort.
    private static readonly Comparison<Batch> ByReach = (a, b) => a.Reach.CompareTo(b.Reach);

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Names the level every figure is drawn at in the views ("full" or "coarse"), for comparing the two; unset, by distance.</summary>
    public const string DetailVariable = "GATEBREAKER_DETAIL";

    /// <summary>True or false draws every figure coarse or full in the views (shadows stay coarse); null chooses by distance.</summary>
    public bool? ForceCoarse { get; set; } = Environment.GetEnvironmentVariable(DetailVariable) switch { "full" => false, "coarse" => true, _ => null };

    /// <summary>Whether the first directional light that asks for shadows casts them (within <see cref="ShadowVertexBudget"/>).</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Shadows are drawn while the casters in the shadow map's square have at most this many vertices: the shadow
    /// pass shades every caster's vertices a second time, which a crowded view cannot afford on a software renderer.
    /// (Eight fighters and a level's merged walls come to about a quarter of it.)
    /// </summary>
    public int ShadowVertexBudget { get; set; } = 200_000;

    /// <summary>Shadow-map side in texels, and the half-width in metres of the square around the view it covers.</summary>
    public const int ShadowMapSize = 1024;
    public const float ShadowExtent = 18f;

    /// <summary>
    /// The share of the window cameras' colour that shows through the dims the UI lays over the whole window (1: none):
    /// the views draw themselves that much darker, through the grade and the unlit colours, so that a dim costs no
    /// pass of its own over the window. Only with <see cref="PostProcessing"/> on, which carries the grade.
    /// </summary>
    public float DimKeep { get; set; } = 1f;

    private float _keep = 1f;

    /// <summary>The bench's fragment breakdown, when it counts one: each camera's batches are marked by kind.</summary>
    public FragmentBreakdown? Breakdown { get; set; }

    private bool _markBatches;

    /// <summary>Whether the last camera drawn had shadows.</summary>
    public bool LastCameraHadShadows { get; private set; }

    /// <summary>Instanced draw calls in the last frame (all cameras and requests).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Camera views drawn in the last frame (covered window cameras are not drawn).</summary>
    public int CameraPasses { get; private set; }

    /// <summary>Mesh renderers drawn in the last frame, counted once per camera that drew them.</summary>
    public int Instances { get; private set; }

    /// <summary>Renderers left out of the last frame's views because they lay outside them.</summary>
    public int Culled { get; private set; }

    /// <summary>Renderers in the last frame's shadow map's square, and their vertices.</summary>
    public int ShadowCasters { get; private set; }
    public int ShadowVertices { get; private set; }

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

    /// <summary>
    /// Draws every camera; the caller has begun drawing and the window is <paramref name="width"/> × <paramref name="height"/>.
    /// The window's cameras draw into <paramref name="framebuffer"/> (0: the window itself; else a texture of its size).
    /// </summary>
    public void DrawCameras(RenderSystem system, int width, int height, uint framebuffer = 0)
    {
        DrawCalls = 0;
        Instances = 0;
        CameraPasses = 0;
        Culled = 0;
        ShadowCasters = ShadowVertices = 0;
        _shadowTried = _shadowReady = false;
        _frame++;
        if (Probe) ProbeStart();
        SetLights(system);
        foreach (var cam in system.CamerasByDepth)
        {
            if (cam.TargetTexture is { } target)
            {
                var rt = _gpu.Target(target);
                Raylib.BeginTextureMode(rt);
                DrawCamera(system, cam, new Rect(0, 0, target.Width, target.Height), target.Width, target.Height, cam.Aspect(width, height), rt.Id);
                Raylib.EndTextureMode();
                if (framebuffer != 0) Rlgl.EnableFramebuffer(framebuffer);
            }
            else
            {
                // A window camera that a full-screen camera drawn later paints over would only waste its pass.
                if (system.IsCovered(cam)) continue;
                var r = cam.PixelRect(width, height);
                if (r.Width < 1 || r.Height < 1) continue;
                _keep = PostProcessing ? Math.Clamp(DimKeep, 0f, 1f) : 1f;
                DrawCamera(system, cam, r, width, height, cam.Aspect(width, height), framebuffer);
                _keep = 1f;
            }
        }
    }

    /// <summary>Requests rendered per frame beyond those on screen, once the first frame has been drawn.</summary>
    public const int SpareRendersPerFrame = 1;

    private bool _drewAFrame;

    /// <summary>
    /// Renders pending portrait requests into their textures (outside of any other target). A request whose
    /// texture is on screen this frame (<paramref name="shown"/>) or that renders every frame is drawn now; of
    /// the others, none on the very first frame (so the first picture comes quickly) and
    /// <see cref="SpareRendersPerFrame"/> on each later one, so that portraits are ready long before a panel
    /// shows them and never cost one frame more than one render.
    /// </summary>
    public void DrawRequests(RenderSystem system, int frame, Func<Platform.Rendering.Texture2D, bool>? shown = null)
    {
        int spare = _drewAFrame ? SpareRendersPerFrame : 0;
        _drewAFrame = true;
        foreach (var req in system.RenderRequests)
        {
            if (!req.IsPending) continue;
            if (!req.EveryFrame && shown is not null && !shown(req.Target))
            {
                if (spare == 0) continue;
                spare--;
            }
            var target = req.Target;
            var rt = _gpu.Target(target);
            Raylib.BeginTextureMode(rt);
            Rlgl.Viewport(0, 0, target.Width, target.Height);
            ClearRect(new Rect(0, 0, target.Width, target.Height), target.Width, target.Height, req.Background, CameraClear.SolidColor);
            var view = View(req.CameraPosition, req.CameraRotation);
            var proj = Raymath.MatrixPerspective(req.FieldOfView * MathF.PI / 180f, target.Width / (float)target.Height, 0.05, 100.0);
            BeginView(view, proj);
            _lightDirs[0] = Vector3.Normalize(ToRaylib(req.LightDirection));
            _lightColors[0] = new Vector3(req.LightColor.R, req.LightColor.G, req.LightColor.B);
            var amb = system.Ambient;
            var ground = system.GroundAmbient;
            _shader.SetLights(new Vector3(amb.R, amb.G, amb.B), new Vector3(ground.R, ground.G, ground.B), _lightDirs.AsSpan(0, 1), _lightColors.AsSpan(0, 1));
            SetView(null, req.CameraPosition, ColorGrade.Neutral);
            _subjectRenderers.Clear();
            Collect(req.Subject, _subjectRenderers);
            _pixelsPerUnitAtOne = 0;
            BeginBatches();
            foreach (var r in _subjectRenderers) AddToBatch(r);
            DrawBatches();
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

    private void DrawCamera(RenderSystem system, PCamera cam, Rect pixels, int fbWidth, int fbHeight, float aspect, uint framebuffer)
    {
        CameraPasses++;
        var t = cam.Transform;
        int mask = cam.CullingMask;
        _eye = t.Position;
        _pixelsPerUnitAtOne = pixels.Height * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);

        // One shadow map a frame, drawn around the main camera's view (or the first camera's, while the main one
        // is covered); the other cameras reuse it, and what lies outside it is simply lit.
        LastCameraHadShadows = _shadowReady;
        if (ShadowsEnabled && _hasShadowLight && !_shadowTried)
        {
            _shadowTried = true;
            Breakdown?.Mark(FragmentKind.ShadowMap, "shadow map");
            var main = system.MainCamera;
            var focus = main is not null && !system.IsCovered(main) ? main : cam;
            var focusFrom = focus.Transform;
            _shadowView = new ViewVolume(focusFrom.Position, focusFrom.Rotation, focus.FieldOfView, ReferenceEquals(focus, cam) ? aspect : focus.Aspect(fbWidth, fbHeight),
                focus.NearClipPlane, focus.FarClipPlane);
            var lightView = LightView(focusFrom.Position, focusFrom.Forward);
            if (!ReferenceEquals(focus, _lastFocus) || IsCut(_lastFocusAt, _lastFocusForward, focusFrom.Position, focusFrom.Forward)) _shadowRun++;
            _lastFocus = focus;
            _lastFocusAt = focusFrom.Position;
            _lastFocusForward = focusFrom.Forward;
            if (Probe) ProbeMark(ref _probeBefore);
            _shadowReady = LastCameraHadShadows = DrawShadows(system, mask, lightView, framebuffer);
            if (Probe) ProbeMark(ref _probeDepth);
        }
        if (_shadowReady) _shader.SetShadowView(_lightViewProjection);
        _viewShadows = _shadowReady;

        // GL's viewport has y up from the bottom, like the camera's rectangle.
        Rlgl.Viewport((int)pixels.X, (int)pixels.Y, (int)pixels.Width, (int)pixels.Height);
        ClearRect(pixels, fbWidth, fbHeight, Dimmed(cam.BackgroundColor, _keep), cam.ClearFlags);
        var view = View(t.Position, t.Rotation);
        var proj = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClipPlane, cam.FarClipPlane);
        SetView(system, t.Position, cam.Grade);
        BeginView(view, proj);
        BeginBatches();
        _frustum = new ViewVolume(t.Position, t.Rotation, cam.FieldOfView, aspect, cam.NearClipPlane, cam.FarClipPlane);
        foreach (var r in system.Renderers)
            if ((mask & (1 << r.Layer)) != 0)
            {
                if (InFrustum(r)) AddToBatch(r);
                else Culled++;
            }
        _markBatches = Breakdown is not null;
        DrawBatches();
        _markBatches = false;
        EndView();
        _viewShadows = false;
        if (Probe) ProbeMark(ref _probeScene);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    /// <summary>
    /// Draws the batched casters' depth as the shadow light sees them, over a square of <see cref="ShadowExtent"/>
    /// around the point the camera looks at, then hands the map to the lit shader. Returns false without a map.
    /// </summary>
    private bool DrawShadows(RenderSystem system, int mask, Matrix4x4 lightView, uint restoreFramebuffer)
    {
        var map = _shadowMaps[_shadowNext] ??= new ShadowMap(ShadowMapSize);
        if (!map.IsValid) return false;
        // The static casters' depth is kept in a map of its own while the light's view and the set of them hold;
        // each frame starts from a copy of it and adds what moves.
        bool keep = StaticShadowsKept && ShadowMap.CanCopy;
        int casters = 0, vertices = 0, statics = 0;
        var signature = new HashCode();
        var dirty = NoTexels;
        BeginBatches();
        foreach (var r in system.Renderers)
        {
            if ((mask & (1 << r.Layer)) == 0 || !r.CastShadows || !InShadowSquare(r, lightView, out var texels)) continue;
            casters++;
            if (keep && r.IsStatic)
            {
                statics++;
                signature.Add(RuntimeHelpers.GetHashCode(r));
                vertices += r is MeshRenderer { Mesh: { } m } ? m.VertexCount : 0;
            }
            else
            {
                vertices += AddToBatch(r, shadow: true);
                dirty = Union(dirty, texels);
            }
        }
        ShadowCasters = casters;
        ShadowVertices = vertices;
        if (Probe) ProbeMark(ref _probeCasters);
        StaticShadowsRedrawn = false;
        if (casters == 0 || vertices > ShadowVertexBudget) return false;
        var lightProj = Raymath.MatrixOrtho(-ShadowExtent, ShadowExtent, -ShadowExtent, ShadowExtent, 1, 140);

        if (keep)
        {
            int sig = signature.ToHashCode();
            _staticShadow ??= new ShadowMap(ShadowMapSize);
            if (!_staticShadow.IsValid) return false;
            if (!_staticShadowValid || sig != _staticSignature || statics != _staticCount || lightView != _staticView)
            {
                // Static casters come or go under the same view (a door opened, a block set down): last frame's map
                // would show the old set.
                if (_staticShadowValid && lightView == _staticView) _shadowRun++;
                _staticSignature = sig;
                _staticCount = statics;
                _staticView = lightView;
                _staticShadowValid = true;
                StaticShadowsRedrawn = true;
                _staticDrawing++;
                // The moving casters wait in their batches; the static ones are batched and drawn first.
                SwapBatchSets();
                BeginBatches();
                foreach (var r in system.Renderers)
                    if ((mask & (1 << r.Layer)) != 0 && r.CastShadows && r.IsStatic && InShadowSquare(r, lightView, out _)) AddToBatch(r);
                DepthPass(_staticShadow, lightView, lightProj, clear: true);
                SwapBatchSets();
            }
            Rlgl.DrawRenderBatchActive();
            if (Probe) ProbeMark(ref _probeDepth);
            // A map seeded from this drawing of the kept one differs from it only where moving casters were drawn
            // into it since: only that is put back. Else the whole map is.
            if (_shadowMapSeeds[_shadowNext] != _staticDrawing)
            {
                ShadowMap.CopyDepth(_staticShadow, map);
                _shadowMapSeeds[_shadowNext] = _staticDrawing;
            }
            else if (_shadowMapDirty[_shadowNext] is var (x0, y0, x1, y1) && x1 > x0 && y1 > y0)
                ShadowMap.CopyDepth(_staticShadow, map, x0, y0, x1 - x0, y1 - y0);
            _shadowMapDirty[_shadowNext] = dirty;
            if (Probe) ProbeMark(ref _probeCopy);
        }
        DepthPass(map, lightView, lightProj, clear: !keep);
        if (restoreFramebuffer == 0) Rlgl.DisableFramebuffer(); else Rlgl.EnableFramebuffer(restoreFramebuffer);
        _shadowMapViews[_shadowNext] = Raymath.MatrixMultiply(lightView, lightProj);
        _shadowMapFrames[_shadowNext] = _frame;
        _shadowMapRuns[_shadowNext] = _shadowRun;

        // The scene reads the map finished last frame where there is one: the software renderer draws a map on its
        // threads after the draw calls are handed over, and reading this frame's own would hold every draw after
        // it until the threads are done. The moving casters' shadows are then a frame behind them.
        // After a cut, a scene change or a change of the static casters that map shows another view or set: the
        // frame is drawn in step.
        int read = _shadowNext;
        if (ShadowsAhead && _shadowMapFrames[1 - _shadowNext] == _frame - 1 && _shadowMapRuns[1 - _shadowNext] == _shadowRun
            && _shadowMaps[1 - _shadowNext] is { IsValid: true }) read = 1 - _shadowNext;
        else ShadowFramesInStep++;
        _shadowNext = 1 - _shadowNext;
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.EnableTexture(_shadowMaps[read]!.Depth);
        Rlgl.ActiveTextureSlot(0);
        _lightViewProjection = _shadowMapViews[read];
        return true;
    }

    /// <summary>
    /// Whether the scene reads the shadow map drawn the frame before while this frame's is drawn (the default), so
    /// that drawing never waits for a map; false reads the map drawn in the same frame.
    /// </summary>
    public bool ShadowsAhead { get; set; } = true;

    /// <summary>Frames so far whose scene read the shadow map drawn in the same frame (the first, and those after a cut).</summary>
    public int ShadowFramesInStep { get; private set; }

    /// <summary>How many scenes the engine has loaded: a change means a new scene, whose first frame's shadows are drawn in step.</summary>
    public int SceneLoads
    {
        get => _sceneLoads;
        set { if (value != _sceneLoads) { _sceneLoads = value; _shadowRun++; } }
    }

    /// <summary>A camera that moves this far (m) or turns this far (degrees) in one frame has cut to another view.</summary>
    public const float CutDistance = 1.5f, CutDegrees = 30f;

    /// <summary>Whether a camera that stood at <paramref name="from"/> looking along <paramref name="fromForward"/> last frame has cut to this one.</summary>
    public static bool IsCut(Vector3 from, Vector3 fromForward, Vector3 to, Vector3 toForward)
        => Vector3.DistanceSquared(from, to) > CutDistance * CutDistance
           || Vector3.Dot(Vector3.Normalize(fromForward), Vector3.Normalize(toForward)) < MathF.Cos(CutDegrees * MathF.PI / 180f);

    /// <summary>Draws the batched casters' depth into <paramref name="map"/> as the light sees them.</summary>
    private void DepthPass(ShadowMap map, Matrix4x4 lightView, Matrix4x4 lightProj, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        if (clear) Rlgl.ClearScreenBuffers();
        BeginView(lightView, lightProj);
        _depthPass = true;
        DrawBatches();
        EndView();
        _depthPass = false;
    }

    /// <summary>
    /// GATEBREAKER_RENDER_PROBE=1 (a diagnostic for --bench): the renderer waits for the driver to finish its work at
    /// the shadow pass's seams and adds up where the frame's time went; every wait slows the frame, so only the
    /// split is worth reading, not the sum.
    /// </summary>
    public static readonly bool Probe = Environment.GetEnvironmentVariable("GATEBREAKER_RENDER_PROBE") == "1";

    private static unsafe delegate* unmanaged<void> _finish;
    private long _probeAt;
    private double _probeBefore, _probeCasters, _probeCopy, _probeDepth, _probeScene;

    /// <summary>
    /// Milliseconds summed since <see cref="ProbeReset"/>: before the shadow pass, its walk over the casters (with the
    /// skinning of those drawn first there), the copy of the kept map, the casters' depth, the camera's scene.
    /// </summary>
    public (double Before, double Casters, double Copy, double Depth, double Scene) ProbeTotals => (_probeBefore, _probeCasters, _probeCopy, _probeDepth, _probeScene);

    public void ProbeReset() => _probeBefore = _probeCasters = _probeCopy = _probeDepth = _probeScene = 0;

    private unsafe void ProbeStart()
    {
        if (_finish == null) _finish = (delegate* unmanaged<void>)GlExtras.Proc("glFinish");
        Rlgl.DrawRenderBatchActive();
        _finish();
        _probeAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private unsafe void ProbeMark(ref double into)
    {
        Rlgl.DrawRenderBatchActive();
        _finish();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        into += (now - _probeAt) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _probeAt = now;
    }

    /// <summary>Whether the static casters' shadows are drawn once and kept while nothing about them changes.</summary>
    public bool StaticShadowsKept { get; set; } = true;

    /// <summary>Whether the last frame drew the static casters' shadows anew (false while the kept ones served).</summary>
    public bool StaticShadowsRedrawn { get; private set; }

    /// <summary>The grid the shadow map's centre snaps to (m): while the view stays on one point of it, the map of the static casters holds.</summary>
    public const float ShadowSnap = 2f;

    private ShadowMap? _staticShadow;
    private bool _staticShadowValid;
    private int _staticSignature, _staticCount;
    private Matrix4x4 _staticView;

    /// <summary>The shadow light's view (Raylib layout) of the square around the point the camera looks at.</summary>
    private Matrix4x4 LightView(Vector3 eye, Vector3 forward)
    {
        var at = eye + forward * (ShadowExtent * 0.6f);
        var focus = ToRaylib(new Vector3(MathF.Round(at.X / ShadowSnap), MathF.Round(at.Y / ShadowSnap), MathF.Round(at.Z / ShadowSnap)) * ShadowSnap);
        var d = _shadowDir;
        var up = MathF.Abs(d.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        return Raymath.MatrixLookAt(focus - d * 60f, focus, up);
    }

    /// <summary>
    /// Whether a renderer's bounding sphere reaches into the shadow map's square (seen along the light), and the
    /// map's texels it may cover (a little beyond, clamped to the map; x and y from the map's lower left).
    /// </summary>
    private static bool InShadowSquare(Renderer r, in Matrix4x4 lightView, out (int X0, int Y0, int X1, int Y1) texels)
    {
        Bounds(r, out var centre, out float radius);
        // Raylib's matrices act on column vectors; System.Numerics multiplies row vectors.
        var p = Vector3.Transform(ToRaylib(centre), Matrix4x4.Transpose(lightView));
        float reach = ShadowExtent + radius;
        const float perMetre = ShadowMapSize / (2 * ShadowExtent);
        static int Texel(float metres) => Math.Clamp((int)MathF.Floor((metres + ShadowExtent) * perMetre), 0, ShadowMapSize);
        texels = (Math.Max(Texel(p.X - radius) - 2, 0), Math.Max(Texel(p.Y - radius) - 2, 0),
                  Math.Min(Texel(p.X + radius) + 3, ShadowMapSize), Math.Min(Texel(p.Y + radius) + 3, ShadowMapSize));
        return MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach;
    }

    private static readonly (int X0, int Y0, int X1, int Y1) NoTexels = (ShadowMapSize, ShadowMapSize, 0, 0);

    private static (int, int, int, int) Union((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b)
        => (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    private ViewVolume _frustum;

    /// <summary>The view the shadow map is drawn around: a skinned caster outside it is not skinned for its shadow.</summary>
    private ViewVolume _shadowView;

    private static bool InView(in ViewVolume view, Renderer r)
    {
        Bounds(r, out var centre, out float radius);
        return view.Reaches(centre, radius);
    }

    private bool InFrustum(Renderer r)
    {
        Bounds(r, out var centre, out float radius);
        return _frustum.Reaches(centre, radius);
    }

    /// <summary>The world-space sphere around a renderer's local bounds.</summary>
    public static void Bounds(Renderer r, out Vector3 centre, out float radius)
    {
        r.GetLocalBounds(out var min, out var max);
        var m = r.Transform.LocalToWorld;
        centre = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
        radius = new Vector3(half.X * sx, half.Y * sy, half.Z * sz).Length();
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

    /// <summary>
    /// Rounded shapes in three levels of detail: the model's own mesh when the shape stands taller than
    /// <see cref="FullDetailPixels"/> on screen, fewer segments below that, and fewer still under
    /// <see cref="LowDetailPixels"/>. Mesa's software renderer shades vertices on one thread, so a crowd of small
    /// shapes costs what their vertices cost.
    /// </summary>
    public const float FullDetailPixels = 96, LowDetailPixels = 28;

    private static readonly PMesh?[] MidDetail =
    [
        null, Primitives.Sphere(0.5f, 14, 9), Primitives.Capsule(0.5f, 2f, 14, 4), Primitives.Cylinder(0.5f, 2f, 14), Primitives.Cone(0.5f, 1f, 14), null,
    ];

    private static readonly PMesh?[] LowDetail =
    [
        null, Primitives.Sphere(0.5f, 8, 6), Primitives.Capsule(0.5f, 2f, 8, 2), Primitives.Cylinder(0.5f, 2f, 8), Primitives.Cone(0.5f, 1f, 8), null,
    ];

    private Vector3 _eye;
    private float _pixelsPerUnitAtOne; // 0: always full detail (portraits)

    /// <summary>The mesh to draw a primitive with, for its size on screen.</summary>
    private PMesh PrimitiveMesh(PrimitiveType type, in Matrix4x4 world)
    {
        var full = Primitives.Get(type);
        if (_pixelsPerUnitAtOne <= 0 || MidDetail[(int)type] is not { } mid) return full;
        var pos = world.Translation;
        float dist = Vector3.Distance(pos, _eye);
        if (dist < 1e-3f) return full;
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float size = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))) * Primitives.Size(type).Y;
        float pixels = size / dist * _pixelsPerUnitAtOne;
        return pixels >= FullDetailPixels ? full : pixels >= LowDetailPixels ? mid : LowDetail[(int)type]!;
    }

    /// <summary>Puts the batches aside for a second set (and back), so that one pass can be drawn inside another's filing.</summary>
    private void SwapBatchSets()
    {
        (_batches, _spareBatches) = (_spareBatches, _batches);
        (_batchOrder, _spareOrder) = (_spareOrder, _batchOrder);
    }

    private void BeginBatches()
    {
        for (int i = 0; i < _batchOrder.Count; i++) { _batchOrder[i].Count = 0; _batchOrder[i].Reach = float.MaxValue; }
    }

    /// <summary>
    /// Files a renderer under its batch with its Raylib-space matrix and its colour packed into the bottom row;
    /// returns the vertices it adds to the pass.
    /// </summary>
    private int AddToBatch(Renderer renderer, bool shadow = false)
    {
        var world = renderer.Transform.LocalToWorld;
        // Portraits (no pixel scale) are always drawn in full.
        bool coarse = _pixelsPerUnitAtOne > 0 && renderer.Detail is { } detail && (shadow || (ForceCoarse ?? detail.CoarseFor(_eye)));
        var mesh = renderer switch
        {
            MeshRenderer mr => coarse && mr.CoarseMesh is { } low ? low : mr.Mesh ?? PrimitiveMesh(mr.Primitive, world),
            SkinnedMeshRenderer sk => sk.MeshFor(coarse, !shadow || InView(_shadowView, sk)),
            _ => null,
        };
        if (mesh is null || mesh.TriangleCount == 0 || mesh.VertexCount == 0) return 0;
        var mat = renderer.DrawMaterial;
        var c = mat.Color;
        if (renderer.Alpha < 1f) c = c with { A = c.A * Math.Clamp(renderer.Alpha, 0f, 1f) };
        // Lit surfaces take a dim through the grade; unlit ones (the sky, flames) skip it and take it here.
        if (mat.Unlit && _keep < 1f) c = Dimmed(c, _keep);
        bool transparent = c.A < 0.999f;
        // A solid body faded as a whole (one that casts a shadow: not a puff of dust) draws its depth before its colour.
        bool depthFirst = transparent && renderer.Alpha < 1f && renderer.CastShadows;
        var key = new BatchKey(mesh, mat.MainTexture, mat.Unlit, mat.TextureScale, transparent, mat.Kind, mat.Rim, depthFirst);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _batches[key] = batch;
            _batchOrder.Add(batch);
        }
        if (batch.Count == batch.Transforms.Length) Array.Resize(ref batch.Transforms, batch.Count * 2);
        Bounds(renderer, out var centre, out float radius);
        batch.Reach = MathF.Min(batch.Reach, Vector3.Distance(centre, _eye) + radius);
        var m = ToRaylib(world);
        m.M41 = Math.Clamp(c.R, 0f, 1f); m.M42 = Math.Clamp(c.G, 0f, 1f); m.M43 = Math.Clamp(c.B, 0f, 1f); m.M44 = Math.Clamp(c.A, 0f, 1f);
        batch.Transforms[batch.Count++] = m;
        return mesh.VertexCount;
    }

    // What the pass being drawn asks of every batch's program: depth only, the first light's shadows, point lights.
    private bool _depthPass, _viewShadows, _viewPoints;

    /// <summary>The program a batch draws with in the pass being drawn: its surface's features and the view's.</summary>
    private LitShader.Features Features(in BatchKey key)
    {
        if (_depthPass) return LitShader.Features.DepthOnly;
        var f = LitShader.SurfaceFeatures(key.Unlit, key.Kind, key.Rim);
        if (key.Unlit) return f;
        if (_viewShadows) f |= LitShader.Features.Shadows;
        if (_viewPoints) f |= LitShader.Features.PointLights;
        if (PostProcessing) f |= LitShader.Features.Post;
        return f;
    }

    private void DrawBatches()
    {
        _drawOrder.Clear();
        for (int i = 0; i < _batchOrder.Count; i++)
            if (_batchOrder[i].Count > 0 && !_batchOrder[i].Key.Transparent) _drawOrder.Add(_batchOrder[i]);
        _drawOrder.Sort(ByReach);
        int opaque = _drawOrder.Count;
        bool depthFirst = false;
        for (int i = 0; i < _batchOrder.Count; i++)
            if (_batchOrder[i].Count > 0 && _batchOrder[i].Key.Transparent)
            {
                _drawOrder.Add(_batchOrder[i]);
                depthFirst |= _batchOrder[i].Key.DepthFirst;
            }
        for (int i = 0; i < opaque; i++) DrawBatch(_drawOrder[i], false);
        // A faded body shows only its nearest surface: its depth goes first, and its colour then lands only there.
        if (depthFirst && !_depthPass)
        {
            Rlgl.ColorMask(false, false, false, false);
            for (int i = opaque; i < _drawOrder.Count; i++)
                if (_drawOrder[i].Key.DepthFirst) DrawBatch(_drawOrder[i], true);
            Rlgl.ColorMask(true, true, true, true);
        }
        for (int i = opaque; i < _drawOrder.Count; i++) DrawBatch(_drawOrder[i], false);
        // Batches of meshes that are no longer drawn go, so code-made meshes that come and go don't pile up.
        if (_batchOrder.Count > 256)
            for (int i = _batchOrder.Count - 1; i >= 0; i--)
                if (_batchOrder[i].Count == 0) { _batches.Remove(_batchOrder[i].Key); _batchOrder.RemoveAt(i); }
    }

    private unsafe void DrawBatch(Batch b, bool depthOnly)
    {
        if (!depthOnly)
        {
            // A render texture holds its rows bottom-up: read it with v turned over.
            var scale = b.Key.TextureScale;
            if (b.Key.Texture is { IsRenderTarget: true } rt && _gpu.HasTarget(rt)) scale.Y = -scale.Y;
            if (scale != _lastScale || b.Key.Kind != _lastKind || b.Key.Rim != _lastRim)
            {
                _shader.SetSurface(scale, b.Key.Kind, b.Key.Rim);
                _lastScale = scale;
                _lastKind = b.Key.Kind;
                _lastRim = b.Key.Rim;
            }
        }
        if (_markBatches) Breakdown!.Mark(KindOf(b.Key), b.Key.Mesh.Name);
        if (_shader.Use(depthOnly ? LitShader.Features.DepthOnly : Features(b.Key)) is not { } program) return;
        _material.Shader = program;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = LitShader.HasDetail(b.Key.Kind) ? _gpu.Texture(DetailNoise.Texture) : default;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Texture(b.Key.Texture);
        Raylib.DrawMeshInstanced(_gpu.Mesh(b.Key.Mesh), _material, b.Transforms, b.Count);
        DrawCalls++;
        if (!depthOnly) Instances += b.Count;
    }

    private static FragmentKind KindOf(in BatchKey key)
        => key.Transparent ? FragmentKind.Transparent
            : !key.Unlit ? FragmentKind.Opaque
            : key.Mesh.Name == "sky dome" ? FragmentKind.Sky : FragmentKind.Unlit;

    private void SetLights(RenderSystem system)
    {
        // The first directional light that casts shadows goes first: the shader shadows light 0 only.
        int n = 0;
        Light? shadowLight = null;
        foreach (var l in system.Lights)
            if (l.Type == LightType.Directional && l.Shadows) { shadowLight = l; Put(l, ref n); break; }
        _hasShadowLight = shadowLight is not null;
        if (_hasShadowLight) _shadowDir = _lightDirs[0];
        foreach (var l in system.Lights)
            if (l.Type == LightType.Directional && n < LitShader.MaxLights && !ReferenceEquals(l, shadowLight)) Put(l, ref n);
        var amb = system.Ambient;
        var ground = system.GroundAmbient;
        _shader.SetLights(new Vector3(amb.R, amb.G, amb.B), new Vector3(ground.R, ground.G, ground.B), _lightDirs.AsSpan(0, n), _lightColors.AsSpan(0, n));
        var rim = system.RimLight;
        _rimColor = new Vector3(rim.R, rim.G, rim.B);
    }

    /// <summary>Whether the tone curve and the cameras' grades are applied (the post-processing option).</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>Point lights drawn in the last camera pass.</summary>
    public int PointLights { get; private set; }

    /// <summary>The viewer, the rim light, the grade and the point lights nearest the eye, for one view.</summary>
    private void SetView(RenderSystem? system, Vector3 eye, ColorGrade grade)
    {
        _shader.SetView(ToRaylib(eye), _rimColor);
        _shader.SetGrade(_keep < 1f ? grade with { Tint = Dimmed(grade.Tint, _keep), Lift = Dimmed(grade.Lift, _keep) } : grade);
        int n = system is null ? 0 : system.NearestPointLights(eye, _nearLights);
        for (int i = 0; i < n; i++)
        {
            var l = _nearLights[i];
            var p = ToRaylib(l.Transform.Position);
            _pointPositions[i] = new Vector4(p, l.Range);
            _pointColors[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _nearLights[i] = null!;
        }
        PointLights = n;
        _viewPoints = n > 0;
        _shader.SetPointLights(n, _pointPositions, _pointColors);
    }

    private static Vector3 Direction(Light l) => Vector3.Normalize(ToRaylib(l.Transform.Forward));

    private void Put(Light l, ref int n)
    {
        _lightDirs[n] = Direction(l);
        _lightColors[n] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        n++;
    }

    /// <summary>A colour darkened to <paramref name="keep"/> of itself, its alpha kept.</summary>
    public static PColor Dimmed(PColor c, float keep) => keep >= 1f ? c : new PColor(c.R * keep, c.G * keep, c.B * keep, c.A);

    public static RlColor ToRaylib(PColor c)
        => new((byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
               (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        _shadowMaps[0]?.Dispose();
        _shadowMaps[1]?.Dispose();
        _staticShadow?.Dispose();
        _shader.Dispose();
    }
}

/// <summary>
/// What a perspective camera sees, in engine space: its four side planes through the eye (normals pointing in) and
/// its depth range, for leaving out what lies wholly outside.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _left, _right, _top, _bottom;
    private readonly float _near, _far;

    public ViewVolume(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tv = MathF.Tan(fovDegrees * MathF.PI / 360f), th = tv * aspect;
        _eye = eye;
        _forward = fwd;
        _right = Vector3.Normalize(fwd * th - right);
        _left = Vector3.Normalize(fwd * th + right);
        _top = Vector3.Normalize(fwd * tv - up);
        _bottom = Vector3.Normalize(fwd * tv + up);
        _near = near;
        _far = far;
    }

    /// <summary>Whether any of the sphere may show (a sphere near a corner may pass though it lies outside).</summary>
    public bool Reaches(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        return z >= _near - radius && z <= _far + radius
            && Vector3.Dot(d, _left) >= -radius && Vector3.Dot(d, _right) >= -radius
            && Vector3.Dot(d, _top) >= -radius && Vector3.Dot(d, _bottom) >= -radius;
    }
}
