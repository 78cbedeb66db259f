using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// The two wall checks of the on-foot states: in the air, running along a wall at the side or up one in
/// front (for at most 0.75 s, then blocked for 3 s); on the ground, telling the animator whether the
/// obstacle ahead is low enough to vault or high.
/// </summary>
public sealed partial class HeroCtrl
{
    /// <summary>One airborne step of the wall-run check.</summary>
    private void WallRun()
    {
        if (!canWallRun || v < 0.2f) return;

        var up = hero.Up;
        var forward = hero.Forward;
        var right = hero.Right;
        var origin = hero.Position + up;
        float reach = col.Radius + 0.2f;
        bool left = WallRay(origin, -right + forward / 4f, reach);
        bool rightHit = WallRay(origin, right + forward / 4f, reach);
        bool front = WallRay(origin, forward, reach);

        var an = a!;
        if (an.IsInTransition(0) || rb.IsKinematic) return;

        string runBool, state;
        if (left)
        {
            rb.Velocity = forward * MathF.Abs(v) + up * 3f;
            (runBool, state) = ("WallRunL", "WallRun.RunL");
        }
        else if (rightHit)
        {
            rb.Velocity = forward * MathF.Abs(v) + up * 3f;
            (runBool, state) = ("WallRunR", "WallRun.RunR");
        }
        else if (front)
        {
            rb.Velocity = forward / 2f;
            (runBool, state) = ("WallRunUp", "WallRun.RunUp");
        }
        else
        {
            ClearWallRun();
            return;
        }

        if (!st.IsName(state))
        {
            an.SetBool(runBool, true);
            StartRoutine(WallRunCoolDown(3f));
        }
        if (doJumpDown) an.SetBool("Jump", true);
        an.SetBool("WallRunL", left);
        an.SetBool("WallRunR", rightHit);
        an.SetBool("WallRunUp", front);
    }

    /// <summary>One grounded step of the obstacle check.</summary>
    private void WallGround()
    {
        var an = a!;
        if (v < 0.5f)
        {
            an.SetBool("WallLow", false);
            an.SetBool("WallHigh", false);
            return;
        }
        var up = hero.Up;
        var forward = hero.Forward;
        float r = col.Radius;
        bool high = WallRay(hero.Position + up * 1.4f, forward, r * 1.6f);
        bool low = WallRay(hero.Position + up * 1f, forward, r * 1.5f);
        if (doJumpDown) an.SetInteger("RandomM", Random.Range(0, 3));
        an.SetBool("WallLow", low && !high);
        an.SetBool("WallHigh", high);
    }

    private bool WallRay(Vector3 origin, Vector3 direction, float distance)
        => Physics.Raycast(origin, Vector3.Normalize(direction), distance, wallRunLayers);

    private void ClearWallRun()
    {
        var an = a!;
        an.SetBool("WallRunL", false);
        an.SetBool("WallRunR", false);
        an.SetBool("WallRunUp", false);
    }

    /// <summary>Allows wall running, ends the run after a quarter of <paramref name="sec"/>, and blocks it for <paramref name="sec"/>.</summary>
    public IEnumerator<Wait> WallRunCoolDown(float sec)
    {
        canWallRun = true;
        yield return new WaitForSeconds(sec * 0.25f);
        canWallRun = false;
        if (a is not null) ClearWallRun();
        yield return new WaitForSeconds(sec);
        canWallRun = true;
    }
}
