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
/// <item>Presses come counted from the device's queue: a press and release between two frames clicks the button
/// under the pointer in the next frame (the frame's pointer position stands for where it happened), and the button
/// stays held through that frame, so the on-screen controls still see it go down; two such clicks click twice.</item>
/// <item>A press over a stick grabs it; it follows the pointer until the release, wherever that happens.</item>
/// </list>
/// While a modal overlay pauses the game (<see cref="Engine.ModalPause"/>), the system reads the raw device input
/// instead and serves only canvases marked to work then; a press in progress is dropped when the pause begins or ends.
/// <para>On canvases with <see cref="Canvas.KeyboardNavigation"/>, the arrow keys, the d-pad and a flick of the left
/// stick move a focus to the nearest button in that direction, and "Submit" (Return, pad South) clicks it. The first
/// press focuses the button furthest that way for left and right (the highest of equals), the top-left one for up
/// and down. The focused button shows its hover look; moving the mouse drops the focus. A shown button's
/// <see cref="Button.Shortcut"/> key presses it instead and drops the focus. Each press counts: two presses of an
/// arrow between two frames move the focus two steps.</para>
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private UISystem _ui = null!;
    private bool _wasDown;
    private bool _tapHeld; // the pressed button was tapped inside the last frame: clicked already, let go now
    private bool _lastModal;
    private Button? _hovered;
    private Graphic? _pressed;
    private Button? _focused;
    private bool _stickFlicked;
    private readonly List<Button> _candidates = new(32);
    private readonly List<Button> _shortcuts = new(8);

    /// <summary>The widget under the pointer that caught it in the last processed frame (null over the 3-D view).</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>True when the pointer was over a pointer-catching widget in the last processed frame.</summary>
    public bool IsPointerOverUI => PointerTarget is not null;

    /// <summary>The button or stick currently held by a press, if any.</summary>
    public Graphic? PressedTarget => _pressed;

    public Button? HoveredButton => _hovered;

    /// <summary>The button the keyboard or gamepad focus rests on, if any.</summary>
    public Button? FocusedButton => _focused;

    /// <summary>A stick pushed further than this counts as one step of navigation; it must come back before the next.</summary>
    public const float StickFlick = 0.6f;

    protected internal override void OnAttached() => _ui = Engine.GetSystem<UISystem>();

    protected internal override void BeforeUpdate()
    {
        var sampled = Engine.Input.Sampled;
        Process(Engine.Input.MousePosition, sampled.MouseButtons[(int)MouseButton.Left], sampled.MousePresses[(int)MouseButton.Left], modal: false);
        Navigate(Engine.Input);
    }

    private void Navigate(InputState input)
    {
        if (_focused is not null && (input.MouseDelta != Vector2.Zero || !IsCandidate(_focused))) SetFocus(null);
        if (PressShortcut(input)) return;
        var dir = NavigationStep(input, out int steps);
        for (int i = 0; i < steps; i++) SetFocus(_focused is null ? FirstCandidate(dir) : Neighbour(_focused, dir) ?? _focused);
        int submits = input.GetPresses(InputMap.Submit);
        for (int i = 0; i < submits && _focused is not null && IsCandidate(_focused); i++) _focused.Click();
    }

    internal void AddShortcut(Button button)
    {
        if (!_shortcuts.Contains(button)) _shortcuts.Add(button);
    }

    // A shortcut of a shown button takes the frame's input: it clicks the button (when it can be pressed) and leaves
    // no focus behind, so a Return after an arrow shortcut reaches Return's own button, not the arrow.
    private bool PressShortcut(InputState input)
    {
        for (int i = _shortcuts.Count - 1; i >= 0; i--)
        {
            var b = _shortcuts[i];
            if (b.IsDestroyed) { _shortcuts.RemoveAt(i); continue; }
            if (b.Shortcut is not { } control || !b.IsActiveAndEnabled || !input.GetDown(control)) continue;
            var canvas = b.GameObject.GetComponentInParent<Canvas>();
            if (canvas is not { KeyboardNavigation: true, IsActiveAndEnabled: true }) continue;
            if (control == InputMap.Submit && _focused is not null && _focused != b) continue;
            SetFocus(null);
            int presses = input.GetPresses(control);
            for (int n = 0; n < presses && b.Click(); n++) { }
            return true;
        }
        return false;
    }

    private Vector2 NavigationStep(InputState input, out int steps)
    {
        if ((steps = input.GetPresses(InputMap.FocusUp)) > 0) return Vector2.UnitY;
        if ((steps = input.GetPresses(InputMap.FocusDown)) > 0) return -Vector2.UnitY;
        if ((steps = input.GetPresses(InputMap.FocusLeft)) > 0) return -Vector2.UnitX;
        if ((steps = input.GetPresses(InputMap.FocusRight)) > 0) return Vector2.UnitX;
        var stick = input.GamepadConnected ? input.LeftStick : Vector2.Zero;
        if (stick.Length() < StickFlick * 0.5f) { _stickFlicked = false; return Vector2.Zero; }
        if (_stickFlicked || stick.Length() < StickFlick) return Vector2.Zero;
        _stickFlicked = true;
        steps = 1;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    private void SetFocus(Button? button)
    {
        if (_focused == button) return;
        if (_focused is not null && _focused != _hovered) _focused.IsHovered = false;
        _focused = button;
        if (button is not null) button.IsHovered = true;
    }

    private bool IsCandidate(Button b)
    {
        if (!b.IsActiveAndEnabled || !b.Interactable) return false;
        var canvas = b.GameObject.GetComponentInParent<Canvas>();
        return canvas is { KeyboardNavigation: true, IsActiveAndEnabled: true };
    }

    private void CollectCandidates()
    {
        _candidates.Clear();
        foreach (var canvas in _ui.Canvases)
            if (canvas.KeyboardNavigation && canvas.IsActiveAndEnabled) Collect(canvas.Transform);
    }

    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable) _candidates.Add(b);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>
    /// Where the focus lands first: for left or right the button furthest that way (the highest of those level with
    /// it), for up or down the top-left one (the highest row first, then the leftmost in it).
    /// </summary>
    private Button? FirstCandidate(Vector2 dir)
    {
        CollectCandidates();
        Button? best = null;
        Vector2 bestCentre = default;
        foreach (var b in _candidates)
        {
            var c = b.GetScreenRect().Center;
            bool better;
            if (best is null) better = true;
            else if (dir.X != 0)
            {
                float along = (c.X - bestCentre.X) * dir.X;
                better = along > 1f || (MathF.Abs(along) <= 1f && c.Y > bestCentre.Y);
            }
            else better = c.Y > bestCentre.Y + 1f || (MathF.Abs(c.Y - bestCentre.Y) <= 1f && c.X < bestCentre.X);
            if (better) { best = b; bestCentre = c; }
        }
        return best;
    }

    /// <summary>The nearest button lying in the direction, favouring those straight ahead over those off to the side.</summary>
    private Button? Neighbour(Button from, Vector2 dir)
    {
        CollectCandidates();
        var origin = from.GetScreenRect().Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var d = b.GetScreenRect().Center - origin;
            float dist = d.Length();
            if (dist < 1f) continue;
            float cos = Vector2.Dot(d / dist, dir);
            if (cos < 0.35f) continue;
            float score = dist * (1f + 2f * (1f - cos));
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    protected internal override void ModalPauseFrame(float realDelta, InputFrame input)
        => Process(input.PointerPosition, input.MouseButtons[(int)MouseButton.Left], input.MousePresses[(int)MouseButton.Left], modal: true);

    /// <summary>
    /// Handles one frame's pointer: its position, whether the press button is held at sampling and how many times it
    /// was pressed since the last frame (0 from a source without a queue: a change of the held state is then a press).
    /// </summary>
    internal void Process(Vector2 pointer, bool held, int presses, bool modal)
    {
        if (modal != _lastModal)
        {
            Cancel();
            _lastModal = modal;
        }

        bool was = _wasDown;
        _wasDown = held;
        // Presses and releases alternate; a source without a queue shows only the change of state.
        presses = Math.Max(Math.Max(presses, (held ? 1 : 0) - (was ? 1 : 0)), 0);

        // A tap of the last frame was seen held through that frame and clicked; it lets go now.
        if (_tapHeld) ReleasePressed(click: false, null);

        var hit = _ui.Raycast(pointer, modal);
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

        // The press held from before is let go first, if anything happened to it.
        if (was && (presses > 0 || !held)) ReleasePressed(click: true, handler);
        for (int i = 0; i < presses; i++)
        {
            Press(pointer, hoverButton, handler);
            if (i == presses - 1 && held) break;
            // Let go again before the frame was sampled: a click now. The last one stays held through this frame.
            if (i == presses - 1 && _pressed is Button tapped)
            {
                if (handler == tapped && tapped.Interactable) tapped.Click();
                _tapHeld = _pressed == tapped;
            }
            else ReleasePressed(click: true, handler);
        }
        if (presses == 0 && held && _pressed is TouchStick dragging) dragging.Drag(pointer);
    }

    private void Press(Vector2 pointer, Button? hoverButton, Graphic? handler)
    {
        if (_pressed is not null) return;
        if (hoverButton is not null)
        {
            if (!hoverButton.IsActiveAndEnabled || !hoverButton.Interactable) return;
            _pressed = hoverButton;
            hoverButton.IsHeld = true;
        }
        else if (handler is TouchStick stick && stick.IsActiveAndEnabled)
        {
            _pressed = stick;
            stick.Press(pointer);
        }
    }

    private void ReleasePressed(bool click, Graphic? handler)
    {
        var pressed = _pressed;
        _pressed = null;
        _tapHeld = false;
        switch (pressed)
        {
            case Button b:
                b.IsHeld = false;
                if (click && handler == b && b.Interactable && b.IsActiveAndEnabled) b.Click();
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
        SetFocus(null);
    }

    protected internal override void SceneChanging()
    {
        Cancel();
        PointerTarget = null;
    }
}
