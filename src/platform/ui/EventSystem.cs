using System.Numerics;

namespace Gatebreaker.Platform.UI;

/// <summary>
/// Pointer events for the widgets, once a frame before the behaviours' every-frame callbacks, from the engine's
/// input (pointer in window pixels, y up from the bottom; the left mouse button, or a touch, presses).
/// <list type="bullet">
/// <item>The topmost pointer-catching widget under the pointer decides: if it is (or lies inside) a button or a
/// stick, that one is hovered; anything else — a panel, a dialog's backdrop — shields what lies beneath.</item>
/// <item>A press over an interactable button holds it; a release while the same button is still hovered and
/// interactable clicks it, exactly once. Releasing elsewhere, or pressing elsewhere and releasing over it, does nothing.</item>
/// <item>A press over a stick grabs it; it follows the pointer until the release, wherever that happens.</item>
/// </list>
/// While a full-screen overlay suspends the game, the system reads the raw device input instead and serves only
/// canvases marked to work while suspended; a press in progress is dropped when the game is suspended or resumed.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private UISystem _ui = null!;
    private bool _wasDown;
    private bool _lastSuspended;
    private Button? _hovered;
    private Graphic? _pressed;

    /// <summary>The widget under the pointer that caught it in the last processed frame (null over the 3-D view).</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>True when the pointer was over a pointer-catching widget in the last processed frame.</summary>
    public bool IsPointerOverUI => PointerTarget is not null;

    /// <summary>The button or stick currently held by a press, if any.</summary>
    public Graphic? PressedTarget => _pressed;

    public Button? HoveredButton => _hovered;

    protected internal override void OnAttached() => _ui = Engine.GetSystem<UISystem>();

    protected internal override void BeforeUpdate()
        => Process(Engine.Input.MousePosition, Engine.Input.GetMouseButton(MouseButton.Left), suspended: false);

    protected internal override void SuspendedFrame(float realDelta, InputFrame input)
        => Process(input.PointerPosition, input.MouseButtons[(int)MouseButton.Left], suspended: true);

    /// <summary>Handles one frame's pointer: its position and whether the press button is held.</summary>
    internal void Process(Vector2 pointer, bool held, bool suspended)
    {
        if (suspended != _lastSuspended)
        {
            Cancel();
            _lastSuspended = suspended;
        }

        bool down = held && !_wasDown;
        bool up = !held && _wasDown;
        _wasDown = held;

        var hit = _ui.Raycast(pointer, suspended);
        PointerTarget = hit;
        var handler = UISystem.PointerHandlerOf(hit);

        // A press in progress ends quietly if its widget went away.
        if (_pressed is not null && !_pressed.IsActiveAndEnabled) ReleasePressed(click: false, handler);

        var hoverButton = handler as Button;
        if (hoverButton is { Interactable: false }) hoverButton = null;
        if (_hovered != hoverButton)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = hoverButton;
            if (hoverButton is not null) hoverButton.IsHovered = true;
        }

        if (down && _pressed is null)
        {
            if (hoverButton is not null)
            {
                _pressed = hoverButton;
                hoverButton.IsHeld = true;
            }
            else if (handler is TouchStick stick)
            {
                _pressed = stick;
                stick.Press(pointer);
            }
        }
        else if (held && _pressed is TouchStick dragging)
        {
            dragging.Drag(pointer);
        }

        if (up) ReleasePressed(click: true, handler);
    }

    private void ReleasePressed(bool click, Graphic? handler)
    {
        var pressed = _pressed;
        _pressed = null;
        switch (pressed)
        {
            case Button b:
                b.IsHeld = false;
                if (click && handler == b && b.Interactable) b.Click();
                break;
            case TouchStick s:
                s.Release();
                break;
        }
    }

    private void Cancel()
    {
        ReleasePressed(click: false, null);
        if (_hovered is not null) _hovered.IsHovered = false;
        _hovered = null;
    }

    protected internal override void SceneChanging()
    {
        Cancel();
        PointerTarget = null;
    }
}
