using System.Numerics;

namespace Gatebreaker.Platform.UI;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The default: scale = min(window width / reference width, window height / reference height), so the whole
    /// reference frame always fits in the window; the other direction gains room at the edges.
    /// </summary>
    FitInside,
    /// <summary>Scale = window height / reference height (widths follow the height).</summary>
    MatchHeight,
    /// <summary>Scale = window width / reference width.</summary>
    MatchWidth,
    /// <summary>Scale 1: one reference pixel is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space user interface, drawn over the 3-D view. Its object's transform is kept at the
/// window's centre with a scale of <see cref="ScaleFactor"/>, and its rectangle is the window measured in
/// reference pixels, so that world x and y of every widget below it are window pixels: x from 0 at the left
/// to the width at the right, y from 0 at the bottom to the height at the top.
/// <para>Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the order they were enabled), widgets
/// within one in hierarchy order, parents before children; later drawn is on top and gets the pointer first.
/// A canvas marked <see cref="WorksDuringModalPause"/> keeps receiving the pointer while a modal overlay
/// pauses the game (the overlay's own canvas; see <see cref="Engine.ModalPause"/>). A Canvas below another canvas is ignored: only top canvases count.</para>
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.FitInside;
    private Vector2 _reference = new(1920, 1080);
    internal int Slot = -1;
    internal long Order;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (value == _sortOrder) return;
            _sortOrder = value;
            GameObject?.Engine.GetSystem<UISystem>().CanvasOrderChanged();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; if (IsLive) ApplyScreen(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            _reference = value;
            if (IsLive) ApplyScreen();
        }
    }

    public bool WorksDuringModalPause { get; set; }

    /// <summary>
    /// Lets the arrow keys, the pad's d-pad and left stick move a focus between this canvas's buttons, and Return
    /// or the pad's South button press the focused one. Off by default: a level's own canvas should not turn the
    /// pad's jump button into a button press.
    /// </summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>Window pixels per reference pixel, as last applied.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform Rect => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The scale rule applied to a window size.</summary>
    public static float ComputeScale(CanvasScaleMode mode, Vector2 reference, int width, int height) => mode switch
    {
        CanvasScaleMode.MatchHeight => height / reference.Y,
        CanvasScaleMode.MatchWidth => width / reference.X,
        CanvasScaleMode.ConstantPixelSize => 1f,
        _ => MathF.Min(width / reference.X, height / reference.Y),
    };

    /// <summary>Fits the canvas to the current window size now (the UI system does it on enable and whenever the window changes).</summary>
    public void ApplyScreen()
    {
        var screen = Engine.Screen;
        int w = screen.Width, h = screen.Height;
        float s = ComputeScale(_scaleMode, _reference, w, h);
        if (!(s > 0) || !float.IsFinite(s)) s = 1f;
        ScaleFactor = s;
        var t = Transform;
        var target = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (t.Position != target) t.Position = target;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(1, parentScale.Z));
        if (t.LocalScale != local) t.LocalScale = local;
        var rect = Rect;
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        rect.SizeDelta = new Vector2(w / s, h / s);

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    internal bool IsTopCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        Engine.GetSystem<UISystem>().Add(this);
        ApplyScreen();
    }

    protected internal override void OnDisable() => Engine.GetSystem<UISystem>().Remove(this);
}
