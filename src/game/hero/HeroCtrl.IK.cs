using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The IK passes: on layer 1 the feet are planted on uneven ground while the hero stands in its locomotion tree
/// (the layer's weight fading in while it stands and out while it moves), on layer 2 the head and chest turn
/// toward the point the camera looks at while in combat.
/// </summary>
public sealed partial class HeroCtrl : IAnimatorIKHandler
{
    public void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex == 2) AimLookIK();
        else if (layerIndex == 1) FeetPlacementIK();
    }

    private void FeetPlacementIK()
    {
        var an = a!;
        if (!useIdleFeetPlacement)
        {
            if (an.GetLayerWeight(1) != 0f) an.SetLayerWeight(1, 0f);
            return;
        }
        if (!grounded || !st.IsTag("MoveTree")) return;

        float dt = Time.DeltaTime;
        float w = an.GetLayerWeight(1);
        float faded = HeroMath.FeetLayerWeight(w, v != 0f || h != 0f, dt);
        if (faded != w) an.SetLayerWeight(1, faded);
        if (w <= 0.1f) return;

        var up = hero.Up;
        var side = hero.Right / 4.5f;
        var leftOrigin = hero.Position + up - side;
        var rightOrigin = hero.Position + up + side;
        if (!Physics.Raycast(leftOrigin, -Vector3.UnitY, out var left, 2f, groundLayers)) return;
        if (!Physics.Raycast(rightOrigin, -Vector3.UnitY, out var right, 2f, groundLayers)) return;
        float diff = MathF.Abs(left.Distance - right.Distance);
        if (diff < 0.05f) return;

        an.SetIKPositionWeight(AvatarIKGoal.LeftFoot, w);
        an.SetIKPositionWeight(AvatarIKGoal.RightFoot, w);
        an.BodyPosition -= Interp.Lerp(Vector3.Zero, new Vector3(0, diff, 0), w);
        an.SetIKPosition(AvatarIKGoal.LeftFoot, left.Point + new Vector3(0, 0.09f, 0));
        an.SetIKPosition(AvatarIKGoal.RightFoot, right.Point + new Vector3(0, 0.09f, 0));
    }

    private void AimLookIK()
    {
        if (st.IsTag("Evade_F") || baseState != BaseState.Combat) return;
        var c = cam!.Transform;
        a!.SetLookAtPosition(c.Position + c.Forward * 22f);
        a.SetLookAtWeight(1f, 0.5f, 0.7f, 0f, 0.5f);
    }
}
