using System.Numerics;
using System.Runtime.InteropServices;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// Keeps the enabled canvases in drawing order, fits them to the window whenever its size changes, builds the
/// frame's draw list for the desktop and answers "which widget is under this pixel". Walks go over the
/// transform hierarchy below each canvas and allocate nothing.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UiDrawList _drawList = new();
    private bool _orderDirty;
    private long _order;
    private int _width = -1, _height = -1;

    // Raycast state, kept in fields so the recursive walk needs no closures.
    private Vector2 _probe;
    private Graphic? _probeHit;

    /// <summary>Enabled top canvases in drawing order (ascending sort order, then the order they were enabled).</summary>
    public ReadOnlySpan<Canvas> Canvases
    {
        get
        {
            if (_orderDirty) Sort();
            return CollectionsMarshal.AsSpan(_sorted);
        }
    }

    /// <summary>The list built by the last <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>Fits every canvas again if the window changed size since the last time.</summary>
    public void EnsureLayout()
    {
        var s = Engine.Screen;
        if (s.Width == _width && s.Height == _height) return;
        _width = s.Width;
        _height = s.Height;
        foreach (var c in _canvases) c.ApplyScreen();
    }

    /// <summary>Fills <see cref="DrawList"/> with what the canvases show now, in drawing order.</summary>
    public UiDrawList BuildDrawList()
    {
        EnsureLayout();
        _drawList.Clear();
        foreach (var c in Canvases)
        {
            _drawList.CurrentCanvasOrder = c.SortOrder;
            AppendTree(c.Transform, Color.White);
        }
        return _drawList;
    }

    /// <summary>
    /// The topmost pointer-catching widget under <paramref name="pixel"/> (window pixels, y up), or null; with
    /// <paramref name="modalOnly"/>, only canvases that work during a modal pause are searched.
    /// </summary>
    public Graphic? Raycast(Vector2 pixel, bool modalOnly = false)
    {
        EnsureLayout();
        _probe = pixel;
        _probeHit = null;
        foreach (var c in Canvases)
        {
            if (modalOnly && !c.WorksDuringModalPause) continue;
            ProbeTree(c.Transform);
        }
        var hit = _probeHit;
        _probeHit = null;
        return hit;
    }

    /// <summary>The button or stick that a hit widget belongs to: itself or its nearest such ancestor under the canvas.</summary>
    public static Graphic? PointerHandlerOf(Graphic? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button or TouchStick && comps[i].IsActiveAndEnabled) return (Graphic)comps[i];
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>The centre in window pixels of the first active object of that name that has a rectangle.</summary>
    public bool TryGetScreenCenter(string objectName, out Vector2 center)
    {
        EnsureLayout();
        center = default;
        var obj = Engine.Find(objectName);
        var rect = obj?.GetComponent<RectTransform>();
        if (rect is null) return false;
        center = rect.GetScreenRect().Center;
        return true;
    }

    internal void Add(Canvas c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _canvases.Count;
        c.Order = ++_order;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Remove(Canvas c)
    {
        if (c.Slot < 0) return;
        _canvases.RemoveAt(c.Slot);
        for (int i = c.Slot; i < _canvases.Count; i++) _canvases[i].Slot = i;
        c.Slot = -1;
        _orderDirty = true;
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    protected internal override void FrameStart() => EnsureLayout();

    protected internal override void ModalPauseFrame(float realDelta, InputFrame input) => EnsureLayout();

    private void Sort()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsTopCanvas) continue;
            int i = _sorted.Count;
            while (i > 0 && Before(c, _sorted[i - 1])) i--;
            _sorted.Insert(i, c);
        }
        _orderDirty = false;

        static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Order < b.Order);
    }

    private void AppendTree(Transform t, Color tint)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup group) continue;
            if (group.Alpha <= 0f) return;
            tint = new Color(tint.R, tint.G, tint.B, tint.A * group.Alpha);
        }
        var childTint = tint;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // The widget's own world scale: the canvas's, times any scale a tween gives a dialog.
            g.AppendDraw(_drawList, g.GetScreenRect(), MathF.Abs(t.LossyScale.Y), tint);
            if (g is Button { Interactable: false } b) childTint = tint * b.DisabledTint;
        }
        for (int i = 0; i < t.ChildCount; i++) AppendTree(t.GetChild(i), childTint);
    }

    private void ProbeTree(Transform t)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { BlocksPointer: false }) return;
        for (int i = 0; i < comps.Count; i++)
        {
            // Later in drawing order is on top, so the last hit of the walk wins.
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.GetScreenRect().Contains(_probe)) _probeHit = g;
        }
        for (int i = 0; i < t.ChildCount; i++) ProbeTree(t.GetChild(i));
    }
}
