/*
 * Checks the spacing that FighterMotor keeps between fighters, measured as the flat distance
 * between them against the sum of their body radii. Fighters are built by CombatFixture, moved
 * through their motors and watched frame by frame or after a set time. A dead body is the
 * exception and may be walked through.
 */
using System.Numerics;
using Gatebreaker.Platform.Combat;

namespace Gatebreaker.Platform.Tests.Combat;

/// <summary>Motors without rigid bodies keep living bodies apart: rolls and walks stop at the other body, overlaps ease out.</summary>
public class FighterSpacingTests
{
    private static float Gap(GameObject a, GameObject b)
    {
        // Height is dropped because the bodies are upright capsules: a difference in Y must not
        // count as distance between them.
        var d = a.Transform.Position - b.Transform.Position;
        d.Y = 0;
        return d.Length();
    }

    [Theory]
    [InlineData(false)]   // walking at a standing body
    [InlineData(true)]    // rolling at it
    public void A_fighter_moving_at_a_standing_one_stops_at_the_sum_of_the_radii(bool roll)
    {
        var f = new CombatFixture();
        var a = f.Fighter("A", new Vector3(0, 0, 0));
        var b = f.Fighter("B", new Vector3(0, 0, 2.5f), 180);
        var motor = a.GetComponent<FighterMotor>()!;
        float contact = a.GetComponent<Character>()!.bodyRadius + b.GetComponent<Character>()!.bodyRadius;
        float closest = float.MaxValue;
        if (roll) Assert.True(motor.Dodge(Vector3.UnitZ));
        for (int i = 0; i < 120; i++)
        {
            // A walk is asked for again in each frame, while the roll was started once before the
            // loop and carries on by itself.
            if (!roll) motor.Move(Vector3.UnitZ * motor.runSpeed);
            f.Run(1);
            // The smallest gap of the whole run is kept, so passing through the other body or
            // sinking into it for one frame fails the test even if the fighter ends up clear.
            closest = MathF.Min(closest, Gap(a, b));
        }
        Assert.InRange(closest, contact - 0.02f, contact + 0.05f);
        // The standing fighter must not be pushed away, which would also keep the gap but by
        // moving the wrong body.
        Assert.Equal(2.5f, b.Transform.Position.Z, 3);
    }

    [Fact]
    public void Two_bodies_spawned_on_one_spot_ease_apart_to_touching()
    {
        var f = new CombatFixture();
        var a = f.Fighter("A", new Vector3(0, 0, 0));
        // The bodies start 0.1 m apart, well inside each other, which still leaves a direction
        // along which to part them.
        var b = f.Fighter("B", new Vector3(0, 0, 0.1f), 180);
        float contact = a.GetComponent<Character>()!.bodyRadius + b.GetComponent<Character>()!.bodyRadius;
        f.RunSeconds(1);
        Assert.InRange(Gap(a, b), contact - 0.02f, contact + 0.02f);
    }

    [Fact]
    public void A_dead_body_does_not_stop_the_living()
    {
        var f = new CombatFixture();
        var a = f.Fighter("A", new Vector3(0, 0, 0));
        var b = f.Fighter("B", new Vector3(0, 0, 1.5f), 180);
        b.GetComponent<Character>()!.TakeDamage(new DamageRecord(10_000));
        var motor = a.GetComponent<FighterMotor>()!;
        for (int i = 0; i < 60; i++) { motor.Move(Vector3.UnitZ * motor.runSpeed); f.Run(1); }
        // The walker must end more than 0.5 m beyond the body at 1.5 m, so stopping at it or on
        // top of it fails.
        Assert.True(a.Transform.Position.Z > 1.5f + 0.5f, $"stopped at {a.Transform.Position.Z}");
    }
}
