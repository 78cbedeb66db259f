using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

public enum CameraClear
{
    /// <summary>Fill the viewport with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Keep the colours drawn so far, clear only depth (an overlay camera).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from its object's transform, looking along the transform's forward (+Z) with its up (+Y).
/// Every enabled camera draws, in ascending <see cref="Depth"/>, into its <see cref="Viewport"/> of the window
/// (fractions 0..1, y up from the bottom: (0.7, 0.7, 0.28, 0.28) is a picture-in-picture at the top right),
/// or into <see cref="TargetTexture"/> when that is set; a window camera that a later full-screen camera paints over
/// entirely is skipped (<see cref="RenderSystem.IsCovered"/>). The main camera is the one on the object tagged "MainCamera";
/// reach it through <see cref="RenderSystem.MainCamera"/>, the one place that answers it.
/// </summary>
public sealed class Camera : Component
{
    private float _fieldOfView = 60f, _near = 0.3f, _far = 1000f, _depth;
    private Rect _viewport = new(0, 0, 1, 1);

    internal int RenderSlot = -1;
    internal long Order;

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane
    {
        get => _near;
        set { if (float.IsFinite(value) && value > 0) _near = value; }
    }

    public float FarClipPlane
    {
        get => _far;
        set { if (float.IsFinite(value) && value > 0) _far = value; }
    }

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The colour grade of what this camera shows (the hour's mood); neutral unless a scene sets one.</summary>
    public ColorGrade Grade { get; set; } = ColorGrade.Neutral;

    /// <summary>Part of the window as fractions 0..1, y up from the bottom; clamped into the window.</summary>
    public Rect Viewport
    {
        get => _viewport;
        set
        {
            float x = Math.Clamp(Finite(value.X), 0f, 1f), y = Math.Clamp(Finite(value.Y), 0f, 1f);
            float w = Math.Clamp(Finite(value.Width), 0f, 1f - x), h = Math.Clamp(Finite(value.Height), 0f, 1f - y);
            _viewport = new Rect(x, y, w, h);
        }
    }

    /// <summary>Cameras draw in ascending depth; a higher one draws over a lower one.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (!float.IsFinite(value) || value == _depth) return;
            _depth = value;
            GameObject?.Engine.GetSystem<RenderSystem>().CamerasChanged();
        }
    }

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera renders into this texture instead of the window (inner cameras, monitors).</summary>
    public Texture2D? TargetTexture
    {
        get => _target;
        set
        {
            if (_target is not null && _target.RenderRequest is null) _target.IsRenderTarget = false;
            _target = value;
            if (value is not null) value.IsRenderTarget = true;
        }
    }
    private Texture2D? _target;

    public bool IsMain => GameObject.Tag == MainCameraTag;

    /// <summary>The viewport in window pixels (y up from the bottom).</summary>
    public Rect PixelRect(int screenWidth, int screenHeight)
        => new(_viewport.X * screenWidth, _viewport.Y * screenHeight, _viewport.Width * screenWidth, _viewport.Height * screenHeight);

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect(int screenWidth, int screenHeight)
    {
        if (_target is not null) return _target.Width / (float)_target.Height;
        float h = _viewport.Height * screenHeight;
        return h <= 0 ? 1f : _viewport.Width * screenWidth / h;
    }

    /// <summary>World to view space (left-handed, looking along +Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + t.Forward, t.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
        => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(_fieldOfView * MathF.PI / 180f, aspect > 0 ? aspect : 1f, _near, _far);

    /// <summary>
    /// A world point to window pixels (x from the left, y up from the bottom) and its distance in front of the
    /// camera in z; z is negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(Aspect(screenWidth, screenHeight)));
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(float.NaN, float.NaN, view.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        var r = PixelRect(screenWidth, screenHeight);
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (ny * 0.5f + 0.5f) * r.Height, view.Z);
    }

    /// <summary>The ray from the camera through a window pixel (x from the left, y up): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, int screenWidth, int screenHeight)
    {
        var r = PixelRect(screenWidth, screenHeight);
        float nx = r.Width > 0 ? (pixel.X - r.X) / r.Width * 2 - 1 : 0;
        float ny = r.Height > 0 ? (pixel.Y - r.Y) / r.Height * 2 - 1 : 0;
        float tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var t = Transform;
        var dirLocal = new Vector3(nx * tan * Aspect(screenWidth, screenHeight), ny * tan, 1);
        var dir = Vector3.Normalize(t.TransformDirection(dirLocal));
        return (t.Position + dir * _near, dir);
    }

    /// <summary>Whether a sphere reaches into the camera's view: between the near and far planes and inside the four sides.</summary>
    public bool SphereInView(Vector3 centre, float radius, int screenWidth, int screenHeight)
    {
        var v = Vector3.Transform(centre, ViewMatrix);
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        float ty = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float tx = ty * Aspect(screenWidth, screenHeight);
        // Distance from each side plane through the eye (x = z·tan, y = z·tan), positive outside.
        return (MathF.Abs(v.X) - v.Z * tx) / MathF.Sqrt(1 + tx * tx) <= radius
            && (MathF.Abs(v.Y) - v.Z * ty) / MathF.Sqrt(1 + ty * ty) <= radius;
    }

    protected internal override void OnEnable() => Engine.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => Engine.GetSystem<RenderSystem>().Remove(this);

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
