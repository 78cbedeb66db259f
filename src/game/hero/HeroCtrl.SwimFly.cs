using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>Swimming in the water volume and flying after a take-off with Z.</summary>
public sealed partial class HeroCtrl
{
    private void _Swim() { }

    private void _Fly()
    {
        if (!doFly || !SwapController(animCtrl.baseC)) return;
        rb.UseGravity = true;
        rb.Drag = baseDrag;
        baseState = BaseState.Base;
    }

    /// <summary>Tilts the root bone toward the movement in water and in the air.</summary>
    private void DiveRotation(float speed)
    {
        _ = speed;
    }
}
