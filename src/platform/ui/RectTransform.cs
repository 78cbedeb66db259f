using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle (the parent object's RectTransform;
/// a canvas at the top). Units are the canvas's reference pixels (1920 × 1080 by default), which the
/// canvas scales to the window.
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle (0, 0 its
/// bottom-left, 1, 1 its top-right). Equal anchors pin the widget to a point of the parent; different anchors
/// stretch it with the parent.</item>
/// <item>Its size is the anchors' span of the parent plus <see cref="SizeDelta"/>; with equal anchors that is
/// just <see cref="SizeDelta"/>.</item>
/// <item>The object's <see cref="Transform.LocalPosition"/> is the position of the widget's <see cref="Pivot"/>
/// (its centre by default) relative to the parent's pivot (the parent's centre by default): local position
/// (0, 0) centres a widget in its parent, (0, ±height) puts it a whole height above or below. On the canvas,
/// world x and y are window pixels (x from the left, y up from the bottom).</item>
/// <item><see cref="AnchoredPosition"/> is the same position measured from the anchor point instead; it is what
/// stays the same when the parent's size changes (the window is resized, a parent is stretched), so a widget
/// anchored to the top-left corner stays that far from the corner.</item>
/// </list>
/// Rotation of widgets is not supported: screen rectangles follow position and scale only.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private Vector2 _anchorMin = Half, _anchorMax = Half, _pivot = Half, _sizeDelta = new(100, 100);

    // The anchor point (relative to the parent's pivot) that the local position was last measured from; when it
    // moves, the local position moves with it so the anchored position stays.
    private Vector2 _ref;
    private Transform? _refParent;
    private bool _refValid;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Capture(); _anchorMin = Clamp01(value); Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Capture(); _anchorMax = Clamp01(value); Relayout(); }
    }

    /// <summary>The point of the widget its position refers to, as fractions of its own rectangle (0.5, 0.5 the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { Capture(); _pivot = Finite(value); Relayout(); }
    }

    /// <summary>Size beyond the anchors' span of the parent (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            value = Finite(value);
            if (value == _sizeDelta) return;
            _sizeDelta = value;
            RelayoutChildren();
        }
    }

    /// <summary>The widget's size in reference pixels; setting it changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = Finite(value) - ParentSize() * (_anchorMax - _anchorMin);
    }

    /// <summary>The pivot's offset from the anchor point (see the class notes).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference();
            var p = Transform.LocalPosition;
            var v = Finite(value) + r;
            Transform.LocalPosition = new Vector3(v.X, v.Y, p.Z);
            _ref = r;
            _refParent = Transform.Parent;
            _refValid = true;
        }
    }

    /// <summary>The rectangle in the widget's own units, relative to its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Pins the widget to one point of the parent (both anchors there), keeping its anchored position and size delta.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        Capture();
        _anchorMin = _anchorMax = Clamp01(anchor);
        Relayout();
    }

    /// <summary>Stretches the widget over the parent with margins in reference pixels (left, bottom, right, top).</summary>
    public void StretchToParent(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Capture();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Relayout();
        // The pivot sits between the margins in proportion to the pivot fractions.
        var pos = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        AnchoredPosition = pos;
    }

    /// <summary>
    /// The widget's rectangle in window pixels (x from the left, y up from the bottom), from its transform's world
    /// position and scale. Allocation-free.
    /// </summary>
    public Rect GetScreenRect()
    {
        var t = Transform;
        var p = t.Position;
        var ls = t.LossyScale;
        var s = Size;
        float w = s.X * ls.X, h = s.Y * ls.Y;
        float x = p.X - _pivot.X * w, y = p.Y - _pivot.Y * h;
        // A negative scale (a mirrored widget) still gives a rectangle with a positive size.
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        return new Rect(x, y, w, h);
    }

    /// <summary>The parent's rectangle component, or null at the top (a canvas).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // ----- layout -----

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The anchor point for the current settings, relative to the parent's pivot.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var ps = parent.Size;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return ps * (anchor - parent._pivot);
    }

    private void Capture()
    {
        if (_refValid && _refParent == Transform.Parent) return;
        _ref = AnchorReference();
        _refParent = Transform.Parent;
        _refValid = true;
    }

    /// <summary>Moves the local position with the anchor point, then lays out the children.</summary>
    internal void Relayout()
    {
        var r = AnchorReference();
        if (_refValid && _refParent == Transform.Parent && r != _ref)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + r.X - _ref.X, p.Y + r.Y - _ref.Y, p.Z);
        }
        _ref = r;
        _refParent = Transform.Parent;
        _refValid = true;
        RelayoutChildren();
    }

    internal void RelayoutChildren()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponent<RectTransform>()?.Relayout();
    }

    private static Vector2 Clamp01(Vector2 v) => Vector2.Clamp(Finite(v), Vector2.Zero, Vector2.One);
    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 0);
}
