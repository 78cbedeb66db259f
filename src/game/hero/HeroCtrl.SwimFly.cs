using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Physics;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// Swimming in a volume named "WaterTrigger" and flying after Z: both move the rigid body directly, without
/// gravity or root motion, steer with the mouse and the movement axes, and bend the root bone toward the
/// camera's pitch after every frame.
/// </summary>
public sealed partial class HeroCtrl : ITriggerHandler
{
    public const string WaterTriggerName = "WaterTrigger";

    public void OnTriggerEnter(Collider other)
    {
        if (!IsWater(other)) return;
        distY = other.Bounds.Max.Y;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, -5, 0);
        if (SwapController(animCtrl.swim))
        {
            StartRoutine(JustHolster());
            baseState = BaseState.Swim;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsWater(other)) return;
        distY = 0f;
        rb.UseGravity = true;
        if (animCtrl.baseC is not null && a is not null)
        {
            rb.Drag = baseDrag;
            a.Controller = animCtrl.baseC;
            baseState = BaseState.Base;
        }
    }

    private bool IsWater(Collider c) => c.GameObject.Name == WaterTriggerName && canSwim && baseState != BaseState.PhysX;

    /// <summary>Eases the velocity toward the lift while deeper than the float level, and against it otherwise.</summary>
    private void Floating(float distToSurf, Vector3 liftVec)
        => rb.Velocity = Interp.Lerp(rb.Velocity, distToSurf > offsetToSurf ? liftVec : -liftVec, 2f * Time.DeltaTime);

    private void _Swim()
    {
        float dt = Time.DeltaTime;
        float d = distY - hero.Position.Y;
        Floating(d, liftVector);
        a!.SetFloat("WaterLevel", d);
        rb.Drag = waterDrag;
        if (mX != 0f) hero.TurnAboutUp(mX * dt * diveRotSpeed * 55f);
        if (h == 0f && v == 0f) return;

        if (d >= offsetToSurf)
            rb.Velocity = Vector3.Normalize(hero.Right * h + cam!.Transform.Forward * v) * swimSpeed;
        else if (grounded)
            rb.Velocity = Vector3.Normalize(hero.Right * h + hero.Forward * v) * swimSpeed;
        else
        {
            // At the surface the float rule turns only the lift around: the hero goes where it is steered and
            // settles at the float level, instead of being eased backward and down with its input reversed.
            var steer = hero.Right * h + hero.Forward * v;
            rb.Velocity = Interp.Lerp(rb.Velocity, steer + (d > offsetToSurf ? liftVector : -liftVector), 2f * dt);
        }
    }

    private void _Fly()
    {
        float dt = Time.DeltaTime;
        rb.Drag = flyDrag;
        if (mX != 0f) hero.TurnAboutUp(mX * dt * diveRotSpeed * 55f);
        if (doFly)
        {
            rb.UseGravity = true;
            if (animCtrl.baseC is not null)
            {
                rb.Drag = baseDrag;
                a!.Controller = animCtrl.baseC;
                baseState = BaseState.Base;
            }
        }
        if (h == 0f && v == 0f) return;
        var dir = hero.Right * h + cam!.Transform.Forward * v;
        if (grounded)
        {
            groundTime += dt;
            if (groundTime > 0.6f)
            {
                rb.Velocity = Interp.Lerp(Vector3.Zero, new Vector3(0, 22, 0), MathF.Min(groundTime, 1f));
                groundTime = 0f;
            }
        }
        else rb.Velocity = Vector3.Normalize(dir) * flySpeed;
    }

    /// <summary>
    /// Bends the root bone toward the camera's pitch, on top of the frame's pose: level looks keep it straight,
    /// looking down dives it; on the ground it straightens. The bend turns about the bone's own right (X) axis,
    /// which is the pitch axis of this rig (its Y axis runs up the spine).
    /// </summary>
    private void DiveRotation(float speed)
    {
        float target = HeroMath.DiveTarget(cam!.Transform.Forward, hero.Up, grounded);
        curAngle = Interp.Lerp(curAngle, target, Time.DeltaTime * speed);
        if (curAngle > 5f) rootBone!.Rotate(new Vector3(curAngle, 0, 0), Space.Self);
    }
}
