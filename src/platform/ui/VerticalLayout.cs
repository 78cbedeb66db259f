using System.Numerics;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// Stacks the active child rectangles of its object from the top of its own rectangle downwards, centred
/// across, <see cref="Spacing"/> pixels apart, so a hidden button leaves no gap. It lays out again whenever a
/// child is switched on or off, except while the pointer rests over it: a button hidden by its own click must
/// not pull the next one under a pointer that is still there (a quick second click would land on it). It closes
/// up once the pointer has left, or when it is shown again.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    private int _signature = -1;

    /// <summary>Reference pixels between two children.</summary>
    public float Spacing { get; set; } = 12f;

    private bool _started;

    protected internal override void Start()
    {
        _started = true;
        Arrange();
    }

    // A new showing: whatever changed while it was hidden, it stands closed up from its first frame.
    protected internal override void OnEnable()
    {
        if (_started) Arrange();
    }

    protected internal override void LateUpdate()
    {
        if (Signature() != _signature && !PointerOver()) Arrange();
    }

    private bool PointerOver()
        => GameObject.GetComponent<RectTransform>() is { } own && own.GetScreenRect().Contains(Engine.Input.MousePosition);

    /// <summary>Places the active children now.</summary>
    public void Arrange()
    {
        _signature = Signature();
        var own = GameObject.GetComponent<RectTransform>();
        if (own is null) return;
        float y = own.Size.Y / 2;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect) continue;
            float h = rect.Size.Y;
            rect.AnchoredPosition = new Vector2(0, y - h / 2);
            y -= h + Spacing;
        }
    }

    // Which children are on, as bits (enough for any menu column); a change means a new arrangement.
    private int Signature()
    {
        int bits = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount && i < 31; i++)
            if (t.GetChild(i).GameObject.ActiveSelf) bits |= 1 << i;
        return bits | (t.ChildCount << 24);
    }
}
