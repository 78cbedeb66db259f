using System.Numerics;

namespace Gatebreaker.Platform.Rendering;

/// <summary>
/// "Render this model into that texture", for portraits and previews. The request says what to draw — the
/// renderers of one hierarchy (<see cref="Subject"/>, its own renderers and every descendant's, whether or not
/// they are enabled or active) — and from where: a camera pose in world space, a field of view, a background
/// colour, a light direction. The desktop fulfils pending requests after the frame by rendering into
/// <see cref="Target"/> and calls <see cref="MarkRendered"/>; headless, the target keeps its placeholder
/// (the background colour) and the request stays pending, so tests can read what was asked for.
/// </summary>
public sealed class TextureRenderRequest
{
    internal TextureRenderRequest(Texture2D target, Transform subject)
    {
        Target = target;
        Subject = subject;
        target.IsRenderTarget = true;
        target.RenderRequest = this;
    }

    public Texture2D Target { get; }
    public Sprite Sprite => _sprite ??= Sprite.Create(Target, Target.Name);
    private Sprite? _sprite;

    /// <summary>The root of the hierarchy to draw.</summary>
    public Transform Subject { get; }

    public Vector3 CameraPosition { get; set; }
    public Quaternion CameraRotation { get; set; } = Quaternion.Identity;
    public float FieldOfView { get; set; } = 30f;
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.6f, 0.7f));

    /// <summary>Colour and strength of that light (white by default).</summary>
    public Color LightColor { get; set; } = Color.White;

    /// <summary>Render again every frame (a live preview) instead of once.</summary>
    public bool EveryFrame { get; set; }

    /// <summary>The engine frame in which the request was made.</summary>
    public int RequestedFrame { get; internal set; }

    /// <summary>The frame of the last render, or 0 before the first.</summary>
    public int RenderedFrame { get; private set; }

    public bool Cancelled { get; private set; }

    /// <summary>True while the desktop should render it: not yet rendered (or every frame), not cancelled, the subject alive.</summary>
    public bool IsPending => !Cancelled && !Subject.IsDestroyed && (EveryFrame || RenderedFrame == 0);

    /// <summary>Points the camera at <paramref name="target"/> from <paramref name="position"/>.</summary>
    public TextureRenderRequest LookAt(Vector3 position, Vector3 target)
    {
        CameraPosition = position;
        var dir = target - position;
        if (dir.LengthSquared() > 1e-12f) CameraRotation = Euler.LookRotation(dir, Vector3.UnitY);
        return this;
    }

    /// <summary>Called by the desktop once it has drawn the model into the target.</summary>
    public void MarkRendered(int frame) => RenderedFrame = Math.Max(1, frame);

    /// <summary>Stops the request (the texture keeps what it shows).</summary>
    public void Cancel() => Cancelled = true;
}
