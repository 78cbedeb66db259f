using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// Shortcuts for building widgets in code. Each makes a child object of <c>parent</c> with a
/// <see cref="RectTransform"/> pinned at <c>anchor</c> of the parent (its centre by default), of size
/// <c>size</c> and at <c>position</c> from that anchor point, in reference pixels (y up). Use them inside
/// <see cref="Engine.Build"/> like any other scene content.
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCenter = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomCenter = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);

    /// <summary>A top canvas, fitted to the window at once.</summary>
    public static Canvas CreateCanvas(Engine engine, string name, int sortOrder = 0, Transform? parent = null)
    {
        var obj = engine.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ApplyScreen();
        return canvas;
    }

    /// <summary>An empty rectangle (a group to arrange other widgets in).</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchor(anchor ?? Center);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle that covers its parent, less the margins (left, bottom, right, top).</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var obj = parent.Engine.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.StretchToParent(left, bottom, right, top);
        return rect;
    }

    public static Panel CreatePanel(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null, Color? color = null, Sprite? sprite = null)
    {
        var p = CreateRect(parent, name, size, position, anchor).GameObject.AddComponent<Panel>();
        if (color is { } c) p.Color = c;
        p.Sprite = sprite;
        return p;
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 position = default, Vector2? anchor = null, Color? color = null)
    {
        var img = CreateRect(parent, name, size, position, anchor).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (color is { } c) img.Color = c;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string value, float fontSize, Vector2 size, Vector2 position = default,
        Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = CreateRect(parent, name, size, position, anchor).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        if (color is { } c) t.Color = c;
        return t;
    }

    /// <summary>A button with a centred label in a child object named "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, Vector2 position = default,
        Vector2? anchor = null, Action? onClick = null, Color? color = null, Sprite? sprite = null, float fontSize = 0)
    {
        var rect = CreateRect(parent, name, size, position, anchor);
        var b = rect.GameObject.AddComponent<Button>();
        b.Sprite = sprite;
        if (color is { } c) b.Color = c;
        if (onClick is not null) b.OnClick.AddListener(onClick);
        var text = parent.Engine.CreateObject("Text", rect.Transform);
        var textRect = text.AddComponent<RectTransform>();
        textRect.StretchToParent();
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize > 0 ? fontSize : MathF.Max(12, size.Y * 0.45f);
        t.Color = new Color(0.1f, 0.1f, 0.12f);
        return b;
    }

    public static Slider CreateSlider(Transform parent, string name, Vector2 size, Vector2 position = default, Vector2? anchor = null,
        float max = 1, float value = 1, Color? fill = null)
    {
        var s = CreateRect(parent, name, size, position, anchor).GameObject.AddComponent<Slider>();
        s.MaxValue = max;
        s.Value = value;
        if (fill is { } f) s.FillColor = f;
        return s;
    }

    public static TouchStick CreateStick(Transform parent, string name, float diameter, Vector2 position = default, Vector2? anchor = null)
        => CreateRect(parent, name, new Vector2(diameter, diameter), position, anchor).GameObject.AddComponent<TouchStick>();
}
