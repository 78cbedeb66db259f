using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.UI;

/// <summary>What a button looks like at the moment (the event system sets it; the desktop draws it).</summary>
public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A pressable rectangle. A pointer press and release both over it, while it is the topmost pointer target and
/// <see cref="Interactable"/>, clicks it: <see cref="OnClick"/>'s handlers run once, in the order added. Pressing
/// on it and releasing elsewhere (or the other way round) does nothing. Its look follows <see cref="State"/>:
/// the state's tint multiplies <see cref="Graphic.Color"/> and the sprite; when it can't be pressed, the widgets
/// inside it (its label) are greyed as well.
/// </summary>
public sealed class Button : Graphic
{
    private bool _interactable = true;

    public Sprite? Sprite { get; set; }

    /// <summary>Whether the button can be pressed (the "pressable" switch); a button that can't is greyed.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) { IsHeld = false; IsHovered = false; }
        }
    }

    public UiEvent OnClick { get; } = new();

    private ControlBinding? _shortcut;

    /// <summary>
    /// A control (keys and pad buttons, for example <see cref="InputMap.FocusRight"/>) that presses this button while
    /// it is shown on a canvas that takes the keyboard (<see cref="Canvas.KeyboardNavigation"/>): it clicks the button
    /// when it is interactable, and does nothing else in that frame even when it is not (no focus step, no press of
    /// the focused button). <see cref="InputMap.Submit"/> as a shortcut gives way to a button the player has moved
    /// the focus to.
    /// </summary>
    public ControlBinding? Shortcut
    {
        get => _shortcut;
        set
        {
            _shortcut = value;
            if (value is not null) Engine.GetSystem<EventSystem>().AddShortcut(this);
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.88f, 0.92f, 1f);
    public Color PressedTint { get; set; } = new(0.7f, 0.72f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>The pointer is over it (and it is the topmost target).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press began on it and has not been released yet.</summary>
    public bool IsHeld { get; internal set; }

    /// <summary>How many times it has been clicked.</summary>
    public int ClickCount { get; private set; }

    public ButtonState State => !_interactable ? ButtonState.Disabled
        : IsHeld && IsHovered ? ButtonState.Pressed
        : IsHovered ? ButtonState.Highlighted
        : ButtonState.Normal;

    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledTint,
        ButtonState.Pressed => PressedTint,
        ButtonState.Highlighted => HighlightedTint,
        _ => NormalTint,
    };

    /// <summary>Clicks the button as a pointer would: nothing happens unless it is interactable, enabled and active.</summary>
    public bool Click()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        OnClick.Invoke(Engine.Log, Name);
        return true;
    }

    protected internal override void OnDisable()
    {
        IsHeld = false;
        IsHovered = false;
    }

    internal override void AppendDraw(UiDrawList list, Rect screen, float scale, Color tint)
        => list.AddQuad(screen, Color * CurrentTint * tint, Sprite, scale, this);
}
