using System.Numerics;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform.Combat;

/// <summary>
/// What the on-screen controls report this frame: buttons held by name (with went-down and went-up edges
/// that hold for the whole frame, like the devices'), and the movement stick's direction. Sampled at the
/// start of each frame from the registered <see cref="OnScreenButton"/>s and <see cref="OnScreenStick"/>s. The engine's
/// input reads it for every <see cref="ControlBinding"/> with an on-screen name.
/// </summary>
public sealed class MobileInput : EngineSystem, IScreenControls
{
    private readonly List<OnScreenButton> _buttons = new(8);
    private readonly List<OnScreenStick> _sticks = new(1);
    private readonly Dictionary<string, int> _state = new(StringComparer.Ordinal); // bit 0 now, bit 1 before
    private readonly List<string> _names = new(8);
    private EventSystem? _events;

    public static MobileInput Of(Engine engine) => engine.GetSystem<MobileInput>();

    /// <summary>The on-screen stick's direction (x right, y up, at most 1 long); zero when none is held.</summary>
    public Vector2 Stick { get; private set; }

    public bool StickHeld { get; private set; }

    public bool GetButton(string name) => _state.TryGetValue(name, out int s) && (s & 1) != 0;
    public bool GetButtonDown(string name) => _state.TryGetValue(name, out int s) && s == 1;
    public bool GetButtonUp(string name) => _state.TryGetValue(name, out int s) && s == 2;

    bool IScreenControls.IsHeld(string name, bool now) => _state.TryGetValue(name, out int s) && (s & (now ? 1 : 2)) != 0;

    bool IScreenControls.PointerTaken => _events is { PressedTarget: not null };

    protected internal override void OnAttached()
    {
        _events = Engine.FindSystem<EventSystem>();
        Engine.Input.ScreenControls = this;
    }

    internal void Add(OnScreenButton b) { if (!_buttons.Contains(b)) _buttons.Add(b); if (!_state.ContainsKey(b.buttonName)) { _state[b.buttonName] = 0; _names.Add(b.buttonName); } }
    internal void Remove(OnScreenButton b) => _buttons.Remove(b);
    internal void Add(OnScreenStick s) { if (!_sticks.Contains(s)) _sticks.Add(s); }
    internal void Remove(OnScreenStick s) => _sticks.Remove(s);

    protected internal override void FrameStart()
    {
        for (int i = 0; i < _names.Count; i++)
        {
            var name = _names[i];
            int s = _state[name];
            _state[name] = (s & 1) << 1;
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (!b.IsActiveAndEnabled || !b.IsHeld) continue;
            _state[b.buttonName] = _state[b.buttonName] | 1;
        }
        Stick = Vector2.Zero;
        StickHeld = false;
        for (int i = 0; i < _sticks.Count; i++)
        {
            var s = _sticks[i];
            if (!s.IsActiveAndEnabled || s.stick is not { IsHeld: true } t) continue;
            Stick = t.Direction;
            StickHeld = true;
            break;
        }
    }

    protected internal override void SceneChanging()
    {
        _buttons.Clear();
        _sticks.Clear();
    }
}

/// <summary>An on-screen button of the fighting controls: while its UI button is held, bindings with its name read it.</summary>
public sealed class OnScreenButton : Behaviour
{
    /// <summary>The name bindings read it by ("Attack", "StrongAttack", "Block", "TR"...).</summary>
    public string buttonName = "";
    public Button? button;

    /// <summary>Held by a test or a script without a pointer.</summary>
    public bool forceHeld;

    public bool IsHeld => forceHeld || button is { IsHeld: true, Interactable: true } && button.IsActiveAndEnabled;

    protected internal override void Awake() => button ??= GetComponent<Button>();
    protected internal override void OnEnable() => MobileInput.Of(Engine).Add(this);
    protected internal override void OnDisable() => MobileInput.Of(Engine).Remove(this);
}

/// <summary>The on-screen movement stick as the fighting controls read it.</summary>
public class OnScreenStick : Behaviour
{
    public TouchStick? stick;

    protected internal override void Awake() => stick ??= GetComponent<TouchStick>();
    protected internal override void OnEnable() => MobileInput.Of(Engine).Add(this);
    protected internal override void OnDisable() => MobileInput.Of(Engine).Remove(this);
}
