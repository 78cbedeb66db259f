using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Options;

/// <summary>
/// Lets the on-screen stick and fight buttons step aside for a player on the keyboard or the pad. Automatic: they
/// show while the pointer (a click or a touch) is the input in use, and fade out <see cref="fadeDelay"/> seconds
/// after the keyboard or the pad took over, coming back at the next click or touch on one of them or on another widget;
/// faded, they are not drawn and let presses through. A click in the open view does not bring them back: on the desktop the mouse buttons strike
/// and guard, and a player on keyboard and mouse never wants the touch layout over the fight. Always and never hold
/// them shown or hidden. The player's option chooses (automatic without options).
/// <para>It is a layer over the controls (a <see cref="CanvasGroup"/> on each): whatever shows or hides them, such
/// as the HUD around its dialogs, is left as it is, and a hidden control stays hidden whatever the layer says.
/// Times are real seconds, so a slowed or paused game fades them all the same.</para>
/// </summary>
public sealed class TouchControlsLayer : Behaviour
{
    /// <summary>The controls it fades (the stick, the group of fight buttons).</summary>
    public GameObject?[] controls = [];

    /// <summary>Seconds after the last key or pad press before they fade; seconds the fade takes, either way.</summary>
    public float fadeDelay = 3f;
    public float fadeTime = 0.4f;

    /// <summary>The opacity the layer gives the controls, 0 to 1.</summary>
    public float Alpha { get; private set; } = 1f;

    /// <summary>The option in force: the player's, or automatic where the engine has no options.</summary>
    public TouchControlsMode Mode => _options?.Values.TouchControls ?? TouchControlsMode.Automatic;

    private UserOptions? _options;
    private float _away;
    private bool _handedOver;
    // Every rectangle of the controls and their parts, gathered once: a press inside one is a touch on the controls.
    private readonly List<RectTransform> _areas = new();
    private CanvasGroup?[] _groups = [];

    protected override void Awake() => _options = Engine.FindSystem<UserOptions>();

    protected override void Start()
    {
        _groups = new CanvasGroup?[controls.Length];
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c)
            {
                _groups[i] = c.GetComponent<CanvasGroup>() ?? c.AddComponent<CanvasGroup>();
                c.GetComponentsInChildren(_areas);
            }
        Alpha = Target() > 0 ? 1 : 0;
        Push();
    }

    protected override void Update()
    {
        // A click or touch on a widget (a dialog's button, say) or on the controls themselves puts the pointer in use.
        if (Input.GetMouseButtonDown(MouseButton.Left) && (Engine.GetSystem<EventSystem>().IsPointerOverUI || OnTheControls(Input.MousePosition)))
            _handedOver = false;
        else if (Input.LastDevice != InputDevice.Pointer) _handedOver = true;
        _away = _handedOver ? _away + Time.UnscaledDeltaTime : 0;
        float target = Target();
        float step = fadeTime > 0 ? Time.UnscaledDeltaTime / fadeTime : 1f;
        Alpha = Alpha < target ? MathF.Min(target, Alpha + step) : MathF.Max(target, Alpha - step);
        Push();
    }

    private float Target() => Mode switch
    {
        TouchControlsMode.Always => 1f,
        TouchControlsMode.Never => 0f,
        // A press held on the screen keeps them, whatever was pressed on the keyboard meanwhile.
        _ => _away < fadeDelay || PointerHeld() ? 1f : 0f,
    };

    private bool OnTheControls(System.Numerics.Vector2 pointer)
    {
        for (int i = 0; i < _areas.Count; i++)
            if (_areas[i] is { IsDestroyed: false } r && r.GameObject.ActiveInHierarchy && r.GetScreenRect().Contains(pointer)) return true;
        return false;
    }

    private bool PointerHeld() => Input.GetMouseButton(MouseButton.Left) && Engine.GetSystem<EventSystem>().PressedTarget is not null;

    private void Push()
    {
        for (int i = 0; i < _groups.Length; i++)
        {
            if (_groups[i] is not { IsDestroyed: false } g) continue;
            g.Alpha = Alpha;
            g.BlocksPointer = Alpha > 0.5f;
        }
    }
}
