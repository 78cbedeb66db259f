using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// A widget that draws in its object's rectangle (the <see cref="RectTransform"/> on the same object, added when
/// missing). It draws while enabled on an active object under a canvas. <see cref="RaycastTarget"/> widgets
/// catch the pointer: the topmost one under the pointer receives it, and a panel that catches it shields the
/// buttons beneath.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Tint of the widget (multiplies its sprite).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the widget catches the pointer (and so hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed) _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The widget's rectangle in window pixels (y up), allocation-free.</summary>
    public Rect GetScreenRect() => Rect.GetScreenRect();

    protected internal override void Awake() => _ = Rect;

    /// <summary>Adds this widget's drawing to the list. <paramref name="tint"/> greys the widgets of a button that can't be pressed.</summary>
    internal abstract void AppendDraw(UiDrawList list, Rect screen, float scale, Color tint);
}

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>A line or block of text in the widget's rectangle. Text is not a pointer target unless asked.</summary>
public sealed class Text : Graphic
{
    private float _fontSize = 32;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (never null).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }
    private string _value = "";

    /// <summary>Letter height in reference pixels; the canvas scales it to the window.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value >= 1 ? value : 1;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public FontStyle Style { get; set; } = FontStyle.Normal;

    /// <summary>Break lines at spaces to fit the rectangle's width (line feeds always break).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A dark outline of about a tenth of the size around the letters, to read over any background.</summary>
    public bool Outline { get; set; }

    internal override void AppendDraw(UiDrawList list, Rect screen, float scale, Color tint)
    {
        if (_value.Length == 0) return;
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Rect = screen, Color = Color * tint, Text = _value, FontSize = _fontSize * scale,
            Alignment = Alignment, Style = Style, Wrap = Wrap, Outline = Outline, Source = this,
        });
    }
}

/// <summary>A sprite (or, without one, a plain rectangle) tinted by <see cref="Graphic.Color"/>.</summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Keep the sprite's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    internal override void AppendDraw(UiDrawList list, Rect screen, float scale, Color tint)
    {
        var c = Color * tint;
        if (c.A <= 0) return;
        var r = screen;
        if (PreserveAspect && Sprite is not null && Sprite.Rect.Height > 0 && screen.Height > 0)
        {
            float aspect = Sprite.Rect.Width / Sprite.Rect.Height;
            if (screen.Width / screen.Height > aspect)
            {
                float w = screen.Height * aspect;
                r = new Rect(screen.X + (screen.Width - w) * 0.5f, screen.Y, w, screen.Height);
            }
            else
            {
                float h = screen.Width / aspect;
                r = new Rect(screen.X, screen.Y + (screen.Height - h) * 0.5f, screen.Width, h);
            }
        }
        list.AddQuad(r, c, Sprite, scale, this);
    }
}

/// <summary>A backdrop: an image that is dark and half see-through unless coloured otherwise.</summary>
public sealed class Panel : Image
{
    public Panel() => Color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
}
