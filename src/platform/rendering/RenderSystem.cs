using System.Runtime.InteropServices;

namespace Gatebreaker.Platform.Rendering;

/// <summary>How shadows are chosen: by the renderer's own watch of its frame time, or always on or off.</summary>
public enum ShadowMode { Automatic = 0, On = 1, Off = 2 }

/// <summary>
/// Everything the desktop draws in 3-D, without searching the scene: the live renderers, cameras and lights
/// (each joins when it is enabled on an active object and leaves when it is disabled or destroyed), the
/// cameras in drawing order, the ambient light, and the render-to-texture requests. The lists are spans
/// over internal arrays: walk them with <c>foreach</c> or an index, allocation-free; don't keep them across
/// frames, since enabling or disabling a component changes them.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Renderer> _renderers = new(1024);
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _camerasByDepth = new();
    private readonly List<Light> _lights = new();
    private readonly List<TextureRenderRequest> _requests = new();
    private bool _cameraOrderDirty;
    private long _order;

    /// <summary>The player's shadow choice; the desktop honours it (automatic: shadows until frames get too slow).</summary>
    public ShadowMode Shadows { get; set; } = ShadowMode.Automatic;

    /// <summary>Ambient light when no light of type <see cref="LightType.Ambient"/> is enabled.</summary>
    public Color DefaultAmbient { get; set; } = new(0.35f, 0.37f, 0.42f);

    public ReadOnlySpan<Renderer> Renderers => CollectionsMarshal.AsSpan(_renderers);
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    /// <summary>Requests made and not yet dropped (cancelled ones and those whose subject is gone leave at the frame's end).</summary>
    public ReadOnlySpan<TextureRenderRequest> RenderRequests => CollectionsMarshal.AsSpan(_requests);

    /// <summary>Enabled cameras in drawing order: ascending depth, and in the order they were enabled for equal depth.</summary>
    public ReadOnlySpan<Camera> CamerasByDepth
    {
        get
        {
            if (_cameraOrderDirty) SortCameras();
            return CollectionsMarshal.AsSpan(_camerasByDepth);
        }
    }

    /// <summary>
    /// Whether <paramref name="camera"/> would draw nothing that stays on screen: it draws into the window and a
    /// camera drawn after it (higher depth, or the same depth enabled later) fills the whole window with its
    /// background first. The renderer skips such a camera, so an overlay rig that takes the screen costs one view,
    /// not two. A camera that draws into a texture is never covered. Allocation-free.
    /// </summary>
    public bool IsCovered(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (camera.TargetTexture is not null || camera.RenderSlot < 0) return false;
        var order = CamerasByDepth;
        bool after = false;
        for (int i = 0; i < order.Length; i++)
        {
            var c = order[i];
            if (ReferenceEquals(c, camera)) { after = true; continue; }
            if (after && HidesTheWindow(c)) return true;
        }
        return false;
    }

    private static readonly Rect FullWindow = new(0, 0, 1, 1);

    private static bool HidesTheWindow(Camera c)
        => c.TargetTexture is null && c.ClearFlags == CameraClear.SolidColor && c.Viewport == FullWindow;

    /// <summary>The enabled camera on the earliest-created object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.GameObject.Tag == Camera.MainCameraTag && (best is null || c.GameObject.Serial < best.GameObject.Serial)) best = c;
            return best;
        }
    }

    /// <summary>The ambient colour the lit shader adds everywhere: the sum of the ambient lights, else <see cref="DefaultAmbient"/>.</summary>
    public Color Ambient => SumOfAmbients(fromBelow: false);

    /// <summary>The ambient light from below: the sum of the ambient lights' ground colours (each its sky colour when it has none).</summary>
    public Color GroundAmbient => SumOfAmbients(fromBelow: true);

    private Color SumOfAmbients(bool fromBelow)
    {
        float r = 0, g = 0, b = 0;
        bool any = false;
        foreach (var l in _lights)
        {
            if (l.Type != LightType.Ambient) continue;
            any = true;
            var c = fromBelow ? l.GroundColor ?? l.Color : l.Color;
            r += c.R * l.Intensity; g += c.G * l.Intensity; b += c.B * l.Intensity;
        }
        return any ? new Color(r, g, b) : DefaultAmbient;
    }

    /// <summary>The rim light's colour: the sum of the rim lights (black without one).</summary>
    public Color RimLight
    {
        get
        {
            float r = 0, g = 0, b = 0;
            foreach (var l in _lights)
            {
                if (l.Type != LightType.Rim) continue;
                r += l.Color.R * l.Intensity; g += l.Color.G * l.Intensity; b += l.Color.B * l.Intensity;
            }
            return new Color(r, g, b, 1f);
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the lit point lights nearest <paramref name="eye"/> (nearest first, counted from
    /// the edge of each one's reach) and returns how many there are; allocates nothing.
    /// </summary>
    public int NearestPointLights(System.Numerics.Vector3 eye, Span<Light> into)
    {
        int n = 0;
        if (into.Length == 0) return 0;
        Span<float> gaps = stackalloc float[into.Length];
        foreach (var l in _lights)
        {
            if (l.Type != LightType.Point || l.Intensity <= 0f) continue;
            float gap = System.Numerics.Vector3.Distance(l.Transform.Position, eye) - l.Range;
            if (n == into.Length && gap >= gaps[n - 1]) continue;
            int i = n < into.Length ? n++ : n - 1;
            while (i > 0 && gaps[i - 1] > gap) { gaps[i] = gaps[i - 1]; into[i] = into[i - 1]; i--; }
            gaps[i] = gap;
            into[i] = l;
        }
        return n;
    }

    /// <summary>Whether the desktop tone-maps, grades (<see cref="Camera.Grade"/>) and smooths edges; the option turns it off.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>
    /// Asks for <paramref name="subject"/>'s hierarchy to be rendered into a new texture of the given size,
    /// filled with <paramref name="background"/> until the desktop renders it. Aim it with <see cref="TextureRenderRequest.LookAt"/>.
    /// </summary>
    public TextureRenderRequest RequestRender(Transform subject, int width, int height, Color background, string name = "render")
    {
        ArgumentNullException.ThrowIfNull(subject);
        var target = Texture2D.Solid(width, height, background, name);
        var request = new TextureRenderRequest(target, subject) { Background = background, RequestedFrame = Engine.Time.FrameCount };
        _requests.Add(request);
        return request;
    }

    /// <summary>
    /// Whether an enabled camera would draw any live renderer of <paramref name="root"/>'s hierarchy: the renderer's
    /// layer is in the camera's culling mask and its bounds reach into the camera's view; or a render request of the
    /// hierarchy is waiting. Allocation-free; the animator's culling asks it every frame.
    /// </summary>
    public bool IsAnyRendererSeen(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var r in _requests)
            if (r.IsPending && (root.IsChildOf(r.Subject) || r.Subject.IsChildOf(root))) return true;
        if (_cameras.Count == 0) return false;
        return AnySeenBelow(root);
    }

    private bool AnySeenBelow(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return false;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer { IsActiveAndEnabled: true } r && IsSeen(r)) return true;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnySeenBelow(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>Whether an enabled camera would draw the renderer (its layer in the mask, its bounding sphere in the view).</summary>
    public bool IsSeen(Renderer r)
    {
        r.GetLocalBounds(out var min, out var max);
        var t = r.Transform;
        var centre = t.TransformPoint((min + max) * 0.5f);
        var s = t.LossyScale;
        float radius = ((max - min) * 0.5f).Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        int bit = 1 << r.Layer;
        var screen = Engine.Screen;
        foreach (var c in _cameras)
            if ((c.CullingMask & bit) != 0 && c.SphereInView(centre, radius, screen.Width, screen.Height)) return true;
        return false;
    }

    internal void Add(Renderer r) => AddTo(_renderers, r, ref r.RenderSlot);
    internal void Remove(Renderer r) => RemoveFrom(_renderers, r, ref r.RenderSlot, static (x, i) => x.RenderSlot = i);
    internal void Add(Light l) => AddTo(_lights, l, ref l.RenderSlot);
    internal void Remove(Light l) => RemoveFrom(_lights, l, ref l.RenderSlot, static (x, i) => x.RenderSlot = i);

    internal void Add(Camera c)
    {
        c.Order = ++_order;
        AddTo(_cameras, c, ref c.RenderSlot);
        _cameraOrderDirty = true;
    }

    internal void Remove(Camera c)
    {
        RemoveFrom(_cameras, c, ref c.RenderSlot, static (x, i) => x.RenderSlot = i);
        _cameraOrderDirty = true;
    }

    internal void CamerasChanged() => _cameraOrderDirty = true;

    protected internal override void FrameEnd()
    {
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            var r = _requests[i];
            if (r.Cancelled || r.Subject.IsDestroyed || (!r.EveryFrame && r.RenderedFrame != 0)) _requests.RemoveAt(i);
        }
    }

    private static void AddTo<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // Swap-remove keeps removal O(1); drawing order among renderers does not matter (the desktop sorts what needs it).
    private static void RemoveFrom<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot)
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }
        list.RemoveAt(last);
        slot = -1;
    }

    private void SortCameras()
    {
        _camerasByDepth.Clear();
        foreach (var c in _cameras)
        {
            // Insertion keeps it stable: equal depths stay in the order they were enabled.
            int i = _camerasByDepth.Count;
            while (i > 0 && Before(c, _camerasByDepth[i - 1])) i--;
            _camerasByDepth.Insert(i, c);
        }
        _cameraOrderDirty = false;

        static bool Before(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && a.Order < b.Order);
    }
}
