using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Options;

/// <summary>
/// Lets the on-screen stick and fight buttons step aside for a player on the keyboard or the pad. Automatic: they
/// show while the pointer (a click or a touch) is the input in use, and fade out <see cref="fadeDelay"/> seconds
/// after the keyboard or the pad took over, coming back at the next click or touch; faded, they are not drawn and let presses
/// through. Always and never hold them shown or hidden. The player's option chooses (automatic without options).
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
    private CanvasGroup?[] _groups = [];

    protected override void Awake() => _options = Engine.FindSystem<UserOptions>();

    protected override void Start()
    {
        _groups = new CanvasGroup?[controls.Length];
        for (int i = 0; i < controls.Length; i++)
            if (controls[i] is { } c) _groups[i] = c.GetComponent<CanvasGroup>() ?? c.AddComponent<CanvasGroup>();
        Alpha = Target() > 0 ? 1 : 0;
        Push();
    }

    protected override void Update()
    {
        _away = Input.LastDevice == InputDevice.Pointer ? 0 : _away + Time.UnscaledDeltaTime;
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
