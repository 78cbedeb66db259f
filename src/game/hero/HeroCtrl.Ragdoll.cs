using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The ragdoll: the animator goes off, the hero's own body is frozen and the bones' bodies take over; the
/// hero follows the root bone until the body rests on the ground or E is pressed, then stands up.
/// </summary>
public sealed partial class HeroCtrl
{
    /// <summary>Goes limp: every bone body is launched with the hero's velocity and its movement input.</summary>
    private void StartRagdoll()
    {
        startRagdoll = true;
        var an = a!;
        an.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        an.Enabled = false;
        var push = rb.Velocity + hero.Forward * v * 2f + hero.Right * h * 2f;
        rb.IsKinematic = true;
        Physics.IgnoreLayerCollision(RagdollLayer, RagdollLayer);
        SwitchBones(limp: true, new Vector3(push.X, push.Y - 3f, push.Z));
        startRagdoll = false;
        StartRoutine(JustHolster());
        baseState = BaseState.PhysX;
    }

    private void _PhysX()
    {
        if (endRagdoll) EndRagdoll(1);

        var bone = rootBone!;
        var p = bone.Position;
        hero.Position = Interp.Lerp(hero.Position, p, Time.DeltaTime * 100f);
        bone.Position = p;

        var body = bone.GameObject.GetComponent<RigidBody>();
        if (body is not null && body.Velocity.Length() <= endRagForce && grounded)
        {
            if (HeroMath.RagdollLieAngle(bone.Forward, hero.Up) >= 40f)
            {
                a!.SetInteger("RandomM", 0);
                MainRotationRagDoll(2f);
                EndRagdoll(0);
            }
            else
            {
                body.Velocity = Vector3.Zero;
                a!.SetInteger("RandomM", 1);
                MainRotationRagDoll(-2f);
                EndRagdoll(1);
            }
        }
        else if (doClimb)
        {
            MainRotationRagDoll(-2f);
            EndRagdoll(1);
        }
    }

    /// <summary>Turns the hero, level, toward a point <paramref name="f"/> units along the root bone's right axis.</summary>
    private void MainRotationRagDoll(float f)
    {
        var bone = rootBone!;
        var q = bone.Position + bone.Right * f;
        var target = new Vector3(q.X, hero.Position.Y, q.Z);
        if (Vector3.DistanceSquared(target, hero.Position) > 1e-10f) hero.LookAt(target);
    }

    /// <summary>Ends the ragdoll; <paramref name="s"/> picks the stand-up animation.</summary>
    private void EndRagdoll(int s)
    {
        rb.IsKinematic = false;
        SwitchBones(limp: false, default);
        ReenableAnimator();
        a!.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        a.SetBool("StandUp", true);
        a.SetInteger("RandomM", s);
        endRagdoll = false;
        baseState = BaseState.Base;
    }

    /// <summary>
    /// Hands every bone with a body (the root aside) to the physics, <paramref name="limp"/>: dynamic, its collider
    /// solid and on, no drag, launched at <paramref name="launch"/>; or back to the animation: kinematic, its
    /// collider a switched-off trigger (see the scene-start set-up for why it is off).
    /// </summary>
    private void SwitchBones(bool limp, Vector3 launch)
    {
        var root = hero.Root;
        foreach (var bone in bones)
        {
            if (bone == root) continue;
            var body = bone.GameObject.GetComponent<RigidBody>();
            if (body is null) continue;
            body.IsKinematic = !limp;
            var c = bone.GameObject.GetComponent<Collider>();
            if (c is not null)
            {
                c.IsTrigger = !limp;
                c.Enabled = limp;
            }
            if (!limp) continue;
            body.Drag = 0f;
            body.Velocity = launch;
        }
    }
}
