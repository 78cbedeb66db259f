using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// An on-screen movement stick. Pressing inside its rectangle grabs it (<see cref="Pressed"/>); moving the pointer
/// while held drags the knob (<see cref="Dragged"/> each frame it moves), and <see cref="Direction"/> is the knob's
/// offset from the centre over <see cref="Radius"/>, at most 1 long (x right, y up); releasing anywhere lets go
/// (<see cref="Released"/>) and the direction returns to zero.
/// </summary>
public sealed class TouchStick : Graphic
{
    private Vector2 _origin;

    public TouchStick() => Color = new Color(1, 1, 1, 0.35f);

    /// <summary>Reach of the knob in reference pixels; 0 uses half the rectangle's smaller side.</summary>
    public float Radius { get; set; }

    /// <summary>Below this length (0..1) the direction reads as zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public Color KnobColor { get; set; } = new(1, 1, 1, 0.7f);
    public Sprite? Sprite { get; set; }
    public Sprite? KnobSprite { get; set; }

    public bool IsHeld { get; private set; }
    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;

    public event Action<TouchStick>? Pressed;
    public event Action<TouchStick>? Dragged;
    public event Action<TouchStick>? Released;

    /// <summary>Reach in window pixels for the current layout.</summary>
    public float PixelRadius
    {
        get
        {
            var r = GetScreenRect();
            if (Radius > 0) return Radius * MathF.Abs(Transform.LossyScale.X);
            return MathF.Max(1, MathF.Min(r.Width, r.Height) * 0.5f);
        }
    }

    internal void Press(Vector2 pointer)
    {
        IsHeld = true;
        _origin = GetScreenRect().Center;
        Direction = ToDirection(pointer);
        Raise(Pressed);
    }

    internal void Drag(Vector2 pointer)
    {
        if (!IsHeld) return;
        var d = ToDirection(pointer);
        if (d == Direction) return;
        Direction = d;
        Raise(Dragged);
    }

    internal void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Direction = Vector2.Zero;
        Raise(Released);
    }

    private Vector2 ToDirection(Vector2 pointer)
    {
        var d = (pointer - _origin) / PixelRadius;
        float len = d.Length();
        if (len > 1) d /= len;
        return len < DeadZone ? Vector2.Zero : d;
    }

    private void Raise(Action<TouchStick>? handlers)
    {
        if (handlers is null) return;
        try { handlers(this); }
        catch (Exception e) { Engine.Log.Error($"A handler of stick '{Name}' failed: {e.GetType().Name}: {e.Message}"); }
    }

    protected internal override void OnDisable() => Release();

    internal override void AppendDraw(UiDrawList list, Rect screen, float scale, Color tint)
    {
        list.AddQuad(screen, Color * tint, Sprite, scale, this);
        float knob = MathF.Min(screen.Width, screen.Height) * 0.45f;
        var c = screen.Center + Direction * PixelRadius;
        list.AddQuad(new Rect(c.X - knob * 0.5f, c.Y - knob * 0.5f, knob, knob), KnobColor * tint, KnobSprite, scale, this);
    }
}
