using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, or the command's sprite stretched over it (nine-sliced when it has a border).</summary>
    Quad,
    /// <summary>Text laid out in the rectangle.</summary>
    Text,
}

/// <summary>One thing to draw, in window pixels with y up from the bottom (the desktop flips y for its screen).</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Color Color;
    public Sprite? Sprite;

    /// <summary>Window pixels per reference pixel of the canvas (for nine-slice borders and outlines).</summary>
    public float Scale;

    public string? Text;

    /// <summary>Letter height in window pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public FontStyle Style;
    public bool Wrap;
    public bool Outline;

    /// <summary>The widget that asked for it.</summary>
    public Component? Source;

    /// <summary>Sort order of the canvas it belongs to.</summary>
    public int CanvasOrder;
}

/// <summary>The user interface of one frame as a flat list, in drawing order (first drawn first). Reused frame after frame.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private int _count;
    internal int CurrentCanvasOrder;

    public int Count => _count;
    public ReadOnlySpan<UiDrawCommand> Commands => new(_items, 0, _count);
    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = command;
        _items[_count].CanvasOrder = CurrentCanvasOrder;
        _count++;
    }

    internal void AddQuad(Rect rect, Color color, Sprite? sprite, float scale, Component source)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Add(new UiDrawCommand { Kind = UiDrawKind.Quad, Rect = rect, Color = color, Sprite = sprite, Scale = scale, Source = source });
    }
}
