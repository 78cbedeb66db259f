using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

public enum GuiCommandKind { Label, Toggle, Button, Box }

/// <summary>
/// One control drawn by the immediate-mode GUI this frame. <see cref="Rect"/> is in window pixels with
/// y DOWN from the top edge (as immediate-mode GUIs are written: (10, 10) is near the top-left corner).
/// </summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, bool Value, float FontSize, Color Color);

/// <summary>
/// The immediate-mode GUI: behaviours call it from their <c>OnGUI</c> override, and each call both draws a control
/// and answers for it. Every frame starts with an empty record (the engine's GUI pass clears it before the
/// behaviours' GUI callbacks); the calls append <see cref="GuiCommand"/>s that the desktop draws over the canvases
/// and tests read. Rectangles are window pixels, y down from the top. A toggle or button reacts to a press of the
/// left mouse button that went down this frame inside its rectangle.
/// </summary>
public sealed class ImmediateGui : EngineSystem
{
    public const float DefaultFontSize = 14f;

    private GuiCommand[] _commands = new GuiCommand[64];
    private int _count;

    /// <summary>Letter height in pixels for the following controls (reset to <see cref="DefaultFontSize"/> every frame).</summary>
    public float FontSize { get; set; } = DefaultFontSize;

    /// <summary>Text colour for the following controls (reset to white every frame).</summary>
    public Color ContentColor { get; set; } = Color.White;

    public ReadOnlySpan<GuiCommand> Commands => new(_commands, 0, _count);

    /// <summary>A text at a pixel rectangle (y down from the top).</summary>
    public void Label(Rect rect, string text) => Record(GuiCommandKind.Label, rect, text, false);

    /// <summary>A box with a title (a backdrop for a group of controls).</summary>
    public void Box(Rect rect, string text) => Record(GuiCommandKind.Box, rect, text, false);

    /// <summary>A check box with a label; returns the value after this frame's press (a press inside the rectangle flips it).</summary>
    public bool Toggle(Rect rect, bool value, string text)
    {
        if (PressedInside(rect)) value = !value;
        Record(GuiCommandKind.Toggle, rect, text, value);
        return value;
    }

    /// <summary>A push button; true in the frame it is pressed.</summary>
    public bool Button(Rect rect, string text)
    {
        bool pressed = PressedInside(rect);
        Record(GuiCommandKind.Button, rect, text, pressed);
        return pressed;
    }

    /// <summary>The first recorded label whose text is <paramref name="text"/>, for tests and probes.</summary>
    public GuiCommand? FindByText(string text)
    {
        for (int i = 0; i < _count; i++) if (_commands[i].Text == text) return _commands[i];
        return null;
    }

    protected internal override void BeginGui()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        FontSize = DefaultFontSize;
        ContentColor = Color.White;
    }

    private bool PressedInside(Rect rect)
    {
        if (!Engine.Input.GetMouseButtonDown(MouseButton.Left)) return false;
        var p = Engine.Input.MousePosition;
        return rect.Contains(new Vector2(p.X, Engine.Screen.Height - p.Y));
    }

    private void Record(GuiCommandKind kind, Rect rect, string text, bool value)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        _commands[_count++] = new GuiCommand(kind, rect, text ?? "", value, FontSize, ContentColor);
    }
}
