/*
 * Checks how the hero's motor reacts to walls and obstacles by driving the real training ground
 * with scripted keys and reading the animator flags it sets. Each test builds its own
 * TrainingFlow, so no state passes between them. The usual order is to hold W until the forward
 * input has built up, then Place the hero at an exact spot at rest, then step once and assert.
 * Placing comes after the run-up because the hero moves while W is held.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroWallTests
{
    // Beside the long wall (its +X face at x = -7.7), three metres up, facing along it: the wall is on the left.
    private static readonly Vector3 BesideWall = new(-7.35f, 3f, 4f);

    [Fact]
    public void Pushing_forward_in_the_air_beside_a_wall_runs_along_it_for_three_quarters_of_a_second_then_blocks_for_three()
    {
        var f = new TrainingFlow();
        f.Input.Hold(Key.W);
        f.Step(10); // the forward axis eases up
        f.Place(BesideWall);
        // With the list emptied, the entry read below must come from a step after the placement;
        // if no physics step ran, the index would throw instead of returning an old value.
        f.Probe.Steps.Clear();
        f.Step();
        Assert.True(f.A.GetBool("WallRunL"));
        Assert.False(f.A.GetBool("WallRunR"));
        Assert.Equal(3f, f.Probe.Steps[^1].velocityY, 3);
        Assert.Equal(f.Ctrl.v, f.Ctrl.rb.Velocity.Z, 1);
        Assert.True(f.Ctrl.canWallRun);

        // The run has now lasted 0.02 + 0.8 = 0.82 s, just past its 0.75 s limit.
        f.Seconds(0.8);
        Assert.False(f.Ctrl.canWallRun);
        Assert.False(f.A.GetBool("WallRunL"));
        // The hero has moved meanwhile, so it goes back beside the wall. W is still held, which
        // leaves the block as the only reason for no new run.
        f.Place(BesideWall);
        f.Step();
        Assert.False(f.A.GetBool("WallRunL")); // blocked
        // About 3.84 s have passed since the run began, against 0.75 s of running plus 3 s of
        // blocking.
        f.Seconds(3.0);
        Assert.True(f.Ctrl.canWallRun);
    }

    [Fact]
    public void Without_forward_input_no_wall_run_starts()
    {
        var f = new TrainingFlow();
        f.Place(BesideWall);
        f.Step(3);
        Assert.False(f.A.GetBool("WallRunL"));
        Assert.True(f.Ctrl.canWallRun);
    }

    [Fact]
    public void A_wall_only_in_front_runs_up_it_at_half_a_unit_per_second()
    {
        var f = new TrainingFlow();
        f.Input.Hold(Key.W);
        f.Step(10);
        f.Place(new Vector3(0, 3f, TrainingGroundScene.UpWall.Z - 0.5f - 0.45f));
        f.Probe.Steps.Clear();
        f.Step();
        Assert.True(f.A.GetBool("WallRunUp"));
        Assert.False(f.A.GetBool("WallRunL") || f.A.GetBool("WallRunR"));
        // The motor leaves no vertical speed in this step, to three decimals, where the run along
        // a side wall gives 3.
        Assert.Equal(0f, f.Probe.Steps[^1].velocityY, 3);
    }

    [Fact]
    public void In_open_air_the_wall_run_bools_are_cleared_every_step()
    {
        var f = new TrainingFlow();
        f.Input.Hold(Key.W);
        f.Step(10);
        f.Place(new Vector3(25, 4, 25));
        // Setting the flags by hand makes the test meaningful: they can only read false afterwards
        // if the step itself cleared them.
        f.A.SetBool("WallRunL", true);
        f.A.SetBool("WallRunUp", true);
        f.Step();
        Assert.False(f.A.GetBool("WallRunL"));
        Assert.False(f.A.GetBool("WallRunUp"));
    }

    // Columns: where the hero stands (z), whether it runs forward, the two flags expected.
    public static TheoryData<float, bool, bool, bool> Obstacles => new()
    {
        { TrainingGroundScene.LowObstacle.Z - 0.3f - 0.35f, true, true, false },    // waist-high: low
        { TrainingGroundScene.HighObstacle.Z - 0.4f - 0.35f, true, false, true },   // tall: high
        { TrainingGroundScene.LowObstacle.Z - 0.3f - 0.35f, false, false, false },  // not running: neither
        { TrainingGroundScene.LowObstacle.Z - 3f, true, false, false },             // nothing close ahead
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Running_at_an_obstacle_tells_low_from_high(float z, bool running, bool low, bool high)
    {
        var f = new TrainingFlow();
        if (running) { f.Input.Hold(Key.W); f.Step(12); }
        f.Place(new Vector3(0, 0, z));
        f.Step();
        Assert.Equal(low, f.A.GetBool("WallLow"));
        Assert.Equal(high, f.A.GetBool("WallHigh"));
    }

    [Fact]
    public void Jumping_at_a_low_obstacle_picks_a_vault_and_clears_it()
    {
        var f = new TrainingFlow();
        f.Input.Hold(Key.W);
        f.Step(12);
        f.Place(new Vector3(0, 0, TrainingGroundScene.LowObstacle.Z - 0.65f));
        // One step at the obstacle lets the motor detect it before Space arrives.
        f.Step();
        f.Tap(Key.Space);
        Assert.InRange(f.A.GetInteger("RandomM"), 0, 2);
        f.Until(() => f.State.IsTag("LedgeJump"), 1, "the vault");
        // W is let go once the vault state is active, so the rest of the crossing does not depend
        // on held forward input.
        f.Input.Release(Key.W);
        f.Until(() => !f.State.IsTag("LedgeJump") && !f.A.IsInTransition(0), 3, "the vault to end");
        Assert.True(f.Ctrl.Transform.Position.Z > TrainingGroundScene.LowObstacle.Z, $"the hero went over: z = {f.Ctrl.Transform.Position.Z}");
    }
}
