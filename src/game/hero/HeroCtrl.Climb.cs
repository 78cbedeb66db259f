namespace Gatebreaker.Game.Hero;

/// <summary>Climbing: holds on the climb layers found by name, hanging, shimmying, corners and pull-ups.</summary>
public sealed partial class HeroCtrl
{
    /// <summary>Looks for a climbable object ahead; leaves <see cref="climbState"/> at None when there is none.</summary>
    private void CheckClimb()
    {
        // No hold is detected yet: the hero stays on foot.
    }

    private void _Climb()
    {
        if (climbState != ClimbState.None) return;
        if (SwapController(animCtrl.baseC)) baseState = BaseState.Base;
    }
}
