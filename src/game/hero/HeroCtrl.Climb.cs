using System.Numerics;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Hero;

/// <summary>
/// Climbing: E with W or S held looks for a hold above or below the hands. Holds lie on the climb layers and are
/// known by name; the hero moves to the grab point, hangs and shimmies along ledges, goes around corners, climbs
/// walls and pulls itself up over tops. The body is kinematic meanwhile and the code moves the hero itself.
/// Holds are laid out in their own space: x along the ledge (the hero lets go past ±0.5), the wall's surface at
/// z 0, the grab line at y 0.
/// </summary>
public sealed partial class HeroCtrl
{
    public const string ClimbObject = "climbObject", ClimbObjectOh = "climbObjectOh", ClimbObjectTop = "climbObjectTop",
        ClimbObjectTopOh = "climbObjectTopOh", ClimbWall = "climbWall", ClimbArea = "climbArea";

    /// <summary>Looks for a hold above (W) or below (S) the hands when E went down, and grabs it.</summary>
    private void CheckClimb()
    {
        if (!canClimb || !doClimb) return;
        bool up;
        if ((double)v > 0.2) up = true;
        else if ((double)v < -0.2) up = false;
        else return;

        climbCheckDistance = !grounded && baseState == BaseState.Base ? 0.4f : cacheDist;
        var hands = hero.Position + hero.Up * heightOffsetToEdge;
        var forward = hero.Forward;
        if (!Physics.CapsuleCast(hands + forward, hands - forward, climbCheckRadius, up ? hero.Up : -hero.Up, out var hit,
                climbCheckDistance, climbLayers)) return;

        var hold = hit.Transform;
        if (Euler.Angle(hero.Right, hold.Right) >= 60f) return;
        if (up && isTop) return;
        if (hold != curT)
        {
            curT = hold;
            nextPoint = hit.Point;
        }
        var e = hold.EulerAngles;
        hero.Rotation = up ? Euler.ToQuaternion(e.X, e.Y, 0) : Euler.ToQuaternion(0, e.Y, 0);
        var an = a!;
        if (!up)
        {
            isTop = false;
            an.SetBool("Top", false);
        }
        an.SetInteger("RandomM", Random.Range(0, 3));

        var state = ClimbState.None;
        switch (hold.GameObject.Name)
        {
            case ClimbObject: rb.IsKinematic = true; state = ClimbState.Climb; break;
            case ClimbObjectOh: rb.IsKinematic = true; isOverhang = true; state = ClimbState.Climb; break;
            case ClimbObjectTop: rb.IsKinematic = true; isTop = true; state = ClimbState.Climb; break;
            case ClimbObjectTopOh: rb.IsKinematic = true; isTop = true; isOverhang = true; state = ClimbState.Climb; break;
            case ClimbWall when up:
                rb.IsKinematic = true;
                isTop = true;
                state = grounded ? ClimbState.Wall : ClimbState.Area;
                break;
            case ClimbArea: rb.IsKinematic = true; state = ClimbState.Area; break;
        }
        climbState = state;
        isClimb = true;
        climbUp = up;
        climbLong = hit.Distance > 1f;
    }

    private void _Climb()
    {
        RefreshState();
        switch (climbState)
        {
            case ClimbState.Climb:
            case ClimbState.Area: reset = false; ClimbTo(); break;
            case ClimbState.Top: reset = false; isTop = false; PullUp(); break;
            case ClimbState.Corner: reset = false; CornerLerp(climbSpeed); break;
            case ClimbState.Wall: reset = false; WallClimb(); break;
            case ClimbState.Edge: reset = false; EdgeClimb(); break;
            case ClimbState.None:
                if (!reset) ExitClimb();
                CheckClimb();
                break;
        }
        if (doJumpDown)
        {
            climbState = ClimbState.None;
            jumpOffNext = v != 0f;
        }
        var an = a!;
        if (an.IsInTransition(0)) return;
        if (st.IsTag("Jump")) an.SetBool("Jump", false);
        if (st.IsTag("Oh"))
        {
            an.SetBool("Overhang", false);
            isOverhang = false;
        }
    }

    /// <summary>Moves to a newly grabbed hold, once the start of the climb has played.</summary>
    private void ClimbTo()
    {
        var an = a!;
        if (isClimb)
        {
            an.SetBool(climbUp ? (climbLong ? "Climb" : "ClimbShort") : (climbLong ? "ClimbDown" : "ClimbDownShort"), true);
            isClimb = false;
        }
        if (grounded && v < 0f) climbState = ClimbState.None;
        if (st.IsTag("Pre")) return;

        var target = nextPoint - hero.Up * heightOffsetToEdge - hero.Forward * climbOffsetToWall;
        hero.Position = Interp.Lerp(hero.Position, target, Time.DeltaTime * climbSpeed * 11f);
        if (Vector3.Distance(hero.Position, target) > 0.1f) return;
        an.SetBool("Climb", false);
        an.SetBool("ClimbShort", false);
        an.SetBool("ClimbDown", false);
        an.SetBool("ClimbDownShort", false);
        if (isOverhang) an.SetBool("Overhang", true);
        string name = curT!.GameObject.Name;
        climbState = name is ClimbArea or ClimbWall ? ClimbState.Wall : ClimbState.Edge;
    }

    /// <summary>Hanging from a ledge: keeps the grip, shimmies with A and D, turns corners, pulls up or lets go at the ends.</summary>
    private void EdgeClimb()
    {
        var hold = curT!;
        var local = hold.InverseTransformPoint(hero.Position);
        MatchP(MathF.Abs(local.Z), climbOffsetToWall, Vector3.UnitZ, -Vector3.UnitZ);
        MatchP(MathF.Abs(local.Y), heightOffsetToEdge, Vector3.UnitY, -Vector3.UnitY);
        var an = a!;
        if (isOverhang) an.SetBool("Overhang", true);

        if (!st.IsTag("Oh") && !an.IsInTransition(0))
        {
            if (h != 0f)
            {
                var origin = hero.Position + hero.Forward * climbOffsetToWall + hero.Up * heightOffsetToEdge;
                float phase = HeroMath.LoopPhase(st.NormalizedTime);
                bool right = h > 0f;
                if (Physics.SphereCast(origin, 0.2f, right ? hero.Right : -hero.Right, out var corner, 0.4f, climbLayers))
                {
                    nextPoint = corner.Point;
                    curT = corner.Transform;
                    an.SetBool(right ? "CornerR" : "CornerL", true);
                    cornerReach = right ? 0.4f : -0.4f;
                    climbState = ClimbState.Corner;
                }
                float speed = HeroMath.ShimmySpeed(right, phase);
                hero.Position += (right ? curT!.Right : -curT!.Right) * (Time.DeltaTime * speed);
            }
            if (isTop && doClimb)
            {
                an.SetBool("Top", true);
                climbState = ClimbState.Top;
            }
        }

        if (local.X >= 0.44f)
        {
            an.SetBool("HangR", true);
            if (local.X >= 0.5f) climbState = ClimbState.None;
        }
        else if (local.X <= -0.44f)
        {
            an.SetBool("HangL", true);
            if (local.X <= -0.5f) climbState = ClimbState.None;
        }
        else
        {
            an.SetBool("HangL", false);
            an.SetBool("HangR", false);
            if (!an.IsInTransition(0)) CheckClimb();
        }
    }

    /// <summary>Swings around a corner onto the next hold and settles on it.</summary>
    private void CornerLerp(float speed)
    {
        var hold = curT!;
        var target = nextPoint + hero.Right * cornerReach - hero.Forward * climbOffsetToWall - hero.Up * heightOffsetToEdge;
        float angle = Euler.Angle(hero.Right, hold.Right);
        var an = a!;
        an.SetBool("HangL", false);
        an.SetBool("HangR", false);
        float rate = HeroMath.CornerRate(angle, speed, Time.DeltaTime);
        hero.Position = Interp.Lerp(hero.Position, target, rate);
        hero.Rotation = Interp.Slerp(hero.Rotation, hold.Rotation, rate);
        if (angle > 0.01f) return;
        MatchP(MathF.Abs(hold.InverseTransformPoint(hero.Position).Z), climbOffsetToWall, Vector3.UnitZ, -Vector3.UnitZ);
        an.SetBool("CornerL", false);
        an.SetBool("CornerR", false);
        climbState = ClimbState.Edge;
    }

    /// <summary>Climbs a wall up and down with W and S until the hands reach its top edge.</summary>
    private void WallClimb()
    {
        if (grounded && v < 0f) climbState = ClimbState.None;
        var local = curT!.InverseTransformPoint(hero.Position);
        var an = a!;
        an.SetBool("WallClimb", true);
        if (MathF.Abs(local.Y) < heightOffsetToEdge * 1.1f)
        {
            an.SetBool("WallClimb", false);
            climbState = ClimbState.Edge;
            return;
        }
        MatchP(MathF.Abs(local.Z), climbOffsetToWall, Vector3.UnitZ, -Vector3.UnitZ);
        if (v == 0f) return;
        Vector3 target;
        if (v > 0f) target = hero.TransformPoint(Vector3.UnitY);
        else
        {
            target = hero.TransformPoint(-Vector3.UnitY);
            if (!Physics.Raycast(hero.Position, hero.Forward, climbOffsetToWall, climbLayers) || grounded) climbState = ClimbState.None;
        }
        hero.Position = Interp.Lerp(hero.Position, target, Time.DeltaTime * climbSpeed * 1.3f);
    }

    /// <summary>Pulls up over the top as the animation goes: up, then forward, then the body falls onto the top.</summary>
    private void PullUp()
    {
        var an = a!;
        if (!st.IsTag("Top") || an.IsInTransition(0)) return;
        float n = st.NormalizedTime;
        float dt = Time.DeltaTime;
        if (n > 1f) { climbState = ClimbState.None; return; }
        if (n <= 0.4f)
        {
            hero.Translate(Vector3.UnitY * (dt * climbSpeed * 8f), Space.Self);
            return;
        }
        if (n <= 0.6f) hero.Translate(Vector3.UnitZ * (dt * climbSpeed * 2.5f), Space.Self);
        else if (rb.IsKinematic) rb.IsKinematic = false;
        if (!rb.IsKinematic) rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
    }

    /// <summary>
    /// One step of distance matching: moves the hero along its own <paramref name="positive"/> axis while
    /// <paramref name="dist"/> is above <paramref name="desiredDist"/> and along <paramref name="negative"/> while
    /// below, fast when more than a tenth off, slowly near it; nothing once both agree to the hundredth.
    /// </summary>
    private void MatchP(float dist, float desiredDist, Vector3 positive, Vector3 negative)
    {
        float step = HeroMath.DistanceMatchStep(dist, desiredDist, climbSpeed, smoothDistanceSpeed, Time.DeltaTime);
        if (step > 0f) hero.Translate(positive * step, Space.Self);
        else if (step < 0f) hero.Translate(negative * -step, Space.Self);
    }

    /// <summary>Leaves the climb: the body is dynamic again, upright toward the hold, and the base controller plays.</summary>
    private void ExitClimb()
    {
        if (animCtrl.climb is null) return;
        rb.IsKinematic = false;
        isTop = false;
        isOverhang = false;
        hero.Rotation = Euler.ToQuaternion(0, curT!.EulerAngles.Y, 0);
        curT = null;
        climbState = ClimbState.None;
        a!.Controller = animCtrl.baseC;
        baseState = BaseState.Base;
        reset = true;
    }
}
