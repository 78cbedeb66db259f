using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tween;

namespace Gatebreaker.Game.Menus;

/// <summary>
/// Slides a dialog or panel in from a random screen edge each time it is switched on, and out past a random
/// edge when <see cref="exitAnimation"/> is called (bound to buttons), switching it off at the end. The object
/// is a rectangle of a screen-space canvas, whose world x and y are window pixels (y up).
/// </summary>
public sealed class DialogAnimation : Behaviour
{
    private const float EntryTime = 2.0f;
    private const float ExitTime = 1.25f;

    protected override void OnEnable() => playAnimation();

    public void playAnimation()
    {
        int c = DrawEdge();
        Transform.LocalPosition = Vector3.Zero;
        var args = c switch
        {
            0 => TweenArgs.Hash("x", Screen.Width, "time", EntryTime),
            1 => TweenArgs.Hash("x", 0f, "time", EntryTime),
            2 => TweenArgs.Hash("y", 0f, "time", EntryTime),
            _ => TweenArgs.Hash("y", Screen.Height, "time", EntryTime),
        };
        Tweener.MoveFrom(GameObject, args);
    }

    public void exitAnimation()
    {
        int c = DrawEdge();
        var args = c switch
        {
            0 => TweenArgs.Hash("x", -2 * Screen.Width, "time", ExitTime, "oncomplete", nameof(hideObject)),
            1 => TweenArgs.Hash("x", 2 * Screen.Width, "time", ExitTime, "oncomplete", nameof(hideObject)),
            2 => TweenArgs.Hash("y", -2 * Screen.Height, "time", ExitTime, "oncomplete", nameof(hideObject)),
            _ => TweenArgs.Hash("y", 2 * Screen.Height, "time", ExitTime, "oncomplete", nameof(hideObject)),
        };
        Tweener.MoveTo(GameObject, args);
    }

    public void hideObject() => GameObject.SetActive(false);

    // 1 to 9999, modulo 4: choice 0 has 2499 draws, the others 2500 each.
    private int DrawEdge() => Random.Range(1, 10000) % 4;
}
