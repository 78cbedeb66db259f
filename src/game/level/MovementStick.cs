using Gatebreaker.Platform;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Level;

/// <summary>
/// The on-screen movement stick's game side: each press and each release sends "SmoothFollowActivated" to the
/// fighting camera's object, so the fixed-camera switch is applied again on every touch; and it swaps two
/// indicators, "attacking" at rest and "running" while the stick is dragged.
/// </summary>
public sealed class MovementStick : Behaviour
{
    public const string CameraMessage = "SmoothFollowActivated";

    public GameObject? tpCamera;
    public GameObject? running;
    public GameObject? attacking;

    private TouchStick? _stick;

    protected override void Awake()
    {
        _stick = GetComponent<TouchStick>();
        if (_stick is null) return;
        _stick.Pressed += OnPressed;
        _stick.Dragged += OnDragged;
        _stick.Released += OnReleased;
    }

    protected override void Start() => ShowRest();

    private void OnPressed(TouchStick _) => tpCamera?.SendMessage(CameraMessage);

    private void OnDragged(TouchStick _)
    {
        attacking?.SetActive(false);
        running?.SetActive(true);
    }

    private void OnReleased(TouchStick _)
    {
        tpCamera?.SendMessage(CameraMessage);
        ShowRest();
    }

    private void ShowRest()
    {
        running?.SetActive(false);
        attacking?.SetActive(true);
    }
}
