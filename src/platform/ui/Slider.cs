using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar that shows a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (health bars). The value is
/// kept within the range: setting a maximum below the value lowers the value, so set the maximum first when both change.
/// </summary>
public sealed class Slider : Graphic
{
    private float _min, _max = 1, _value;

    public Slider() => RaycastTarget = false;

    public float MinValue
    {
        get => _min;
        set { _min = Finite(value, _min); if (_max < _min) _max = _min; _value = Math.Clamp(_value, _min, _max); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = Finite(value, _max); if (_min > _max) _min = _max; _value = Math.Clamp(_value, _min, _max); }
    }

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(Finite(value, _value), _min, _max);
            _value = WholeNumbers ? MathF.Round(v) : v;
        }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>0 when the value is at the minimum, 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The unfilled part of the bar.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.8f);

    /// <summary>The filled part (<see cref="Graphic.Color"/> tints both).</summary>
    public Color FillColor { get; set; } = new(0.2f, 0.8f, 0.3f);

    public Sprite? BackgroundSprite { get; set; }
    public Sprite? FillSprite { get; set; }

    /// <summary>Gap between the background's edge and the fill, in reference pixels.</summary>
    public float Padding { get; set; } = 3;

    /// <summary>The filled part's rectangle for a given background rectangle in pixels.</summary>
    public Rect FillRect(Rect screen, float scale)
    {
        float pad = MathF.Max(0, Padding * scale);
        var inner = new Rect(screen.X + pad, screen.Y + pad, MathF.Max(0, screen.Width - 2 * pad), MathF.Max(0, screen.Height - 2 * pad));
        float k = NormalizedValue;
        return Direction switch
        {
            SliderDirection.RightToLeft => new Rect(inner.XMax - inner.Width * k, inner.Y, inner.Width * k, inner.Height),
            SliderDirection.BottomToTop => new Rect(inner.X, inner.Y, inner.Width, inner.Height * k),
            SliderDirection.TopToBottom => new Rect(inner.X, inner.YMax - inner.Height * k, inner.Width, inner.Height * k),
            _ => new Rect(inner.X, inner.Y, inner.Width * k, inner.Height),
        };
    }

    internal override void AppendDraw(UiDrawList list, Rect screen, float scale, Color tint)
    {
        list.AddQuad(screen, BackgroundColor * Color * tint, BackgroundSprite, scale, this);
        var fill = FillRect(screen, scale);
        if (fill.Width > 0 && fill.Height > 0) list.AddQuad(fill, FillColor * Color * tint, FillSprite, scale, this);
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;
}
