using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Combat;

/// <summary>
/// The on-screen movement stick. Each press and each release sends "SmoothFollowActivated" to the camera object
/// <see cref="tpCamera"/>, so the fixed-camera switch is applied again on every touch. It swaps two indicators:
/// at scene start and on release <see cref="running"/> is hidden and <see cref="attacking"/> shown; while it is
/// dragged <see cref="attacking"/> is hidden and <see cref="running"/> shown. Its direction moves the hero.
/// </summary>
public sealed class MovementJoystick : OnScreenStick
{
    public GameObject? tpCamera;
    public GameObject? running;
    public GameObject? attacking;

    private Action<TouchStick>? _pressed, _dragged, _released;

    protected override void Start()
    {
        ShowRunning(false);
        if (stick is null) return;
        _pressed = _ => Activate();
        _dragged = _ => ShowRunning(true);
        _released = _ => { Activate(); ShowRunning(false); };
        stick.Pressed += _pressed;
        stick.Dragged += _dragged;
        stick.Released += _released;
    }

    protected override void OnDestroy()
    {
        if (stick is null || _pressed is null) return;
        stick.Pressed -= _pressed;
        stick.Dragged -= _dragged;
        stick.Released -= _released;
    }

    private void Activate()
    {
        if (tpCamera is null || tpCamera.IsDestroyed) return;
        tpCamera.SendMessage(GameplayCamera.SmoothFollowMessage);
    }

    private void ShowRunning(bool on)
    {
        if (running is { IsDestroyed: false }) running.SetActive(on);
        if (attacking is { IsDestroyed: false }) attacking.SetActive(!on);
    }
}
