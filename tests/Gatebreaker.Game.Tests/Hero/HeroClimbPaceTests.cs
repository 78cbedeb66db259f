/*
 * Measures the hero's climbing speed step by step and compares it with expected rates for the
 * shimmy, the corner swing and the pull-up. HangingFrom plays keys until the hero hangs still, and
 * only then adds ClimbProbe, so the recording starts in the hang. The tests then walk the recorded
 * list in neighbouring pairs: entry i - 1 is where a step began, entry i where it ended. Pairs
 * outside the phase under test are skipped, and a closing count of the checked ones keeps a test
 * from passing on an empty selection.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;

namespace Gatebreaker.Game.Tests.Hero;

/// <summary>
/// How fast the hero moves while it climbs on the training ground's holds: the hand-over-hand shimmy, the swing
/// round a corner and the pull-up, step by step as the motor moves it.
/// </summary>
public class HeroClimbPaceTests
{
    /// <summary>
    /// Differences between neighbouring entries are divided by this to get m/s, so it has to equal
    /// the physics step the flow runs with.
    /// </summary>
    private const float Dt = TrainingFlow.Dt;

    /// <summary>What the motor left after each physics step of the climb (runs right after the motor).</summary>
    private sealed class ClimbProbe : Behaviour
    {
        public HeroCtrl ctrl = null!;
        public readonly List<(ClimbState state, Transform? hold, Vector3 position, Quaternion rotation, AnimatorStateInfo st, bool transition)> Steps = new();

        /// <summary>
        /// The state info is the motor's own snapshot, the one it moved by, while the transition
        /// flag is asked of the animator directly.
        /// </summary>
        protected override void FixedUpdate()
            => Steps.Add((ctrl.climbState, ctrl.curT, ctrl.Transform.Position, ctrl.Transform.Rotation, ctrl.st, ctrl.a!.IsInTransition(0)));
    }

    private static (TrainingFlow f, ClimbProbe probe) HangingFrom(Vector3 hold)
    {
        var f = new TrainingFlow();
        f.Place(new Vector3(hold.X, 0, TrainingGroundScene.ClimbFace - 0.35f));
        f.Step(3);
        f.Input.Hold(Key.W);
        f.Step(6);
        f.Tap(Key.E);
        // W goes up only after the step that saw E, so no movement key is down during the hang and
        // the tests start from rest.
        f.Input.Release(Key.W);
        f.Until(() => f.Ctrl.climbState == ClimbState.Edge, 3, "the hang");
        f.Seconds(0.5);
        // Created after the hero, so its FixedUpdate follows the motor's and records the finished
        // step.
        var probe = f.Engine.CreateObject("ClimbProbe").AddComponent<ClimbProbe>();
        probe.ctrl = f.Ctrl;
        f.Step();
        return (f, probe);
    }

    /// <summary>
    /// Normalized time counts whole loops too, so 2.25 becomes 0.25, the place within the current
    /// cycle.
    /// </summary>
    private static float Fraction(float t) => t - MathF.Floor(t);

    // Columns: the ledge hung from, the key held, the speed (m/s) in the first half of the hanging cycle, in the second.
    [Theory]
    [InlineData("ledge with a corner", Key.D, 0.9f, 0.3f)]
    [InlineData("ledge to its end", Key.A, 0.3f, 0.9f)]
    public void The_shimmy_follows_the_hand_over_hand_cycle(string ledge, Key key, float firstHalf, float secondHalf)
    {
        var (f, probe) = HangingFrom(key == Key.D ? TrainingGroundScene.LedgeLow : TrainingGroundScene.LedgeTop);
        f.Input.Hold(key);
        f.Seconds(3);
        f.Input.Release(key);

        int first = 0, second = 0;
        for (int i = 1; i < probe.Steps.Count; i++)
        {
            var (was, hold, before, _, _, _) = probe.Steps[i - 1];
            var (now, sameHold, after, _, st, transition) = probe.Steps[i];
            // A change of state or hold, a blend, or an "Oh" clip would mix other movement or
            // another phase into the pair.
            if (was != ClimbState.Edge || now != ClimbState.Edge || hold != sameHold || transition || st.IsTag("Oh")) continue;
            // Along the ledge only the shimmy moves the hero; the grip's matching works across it.
            float along = Vector3.Dot(after - before, Vector3.Normalize(hold!.Right)) * (key == Key.D ? 1f : -1f);
            // A step without any shimmy has no speed to compare.
            if (along == 0f) continue;
            bool firstPart = Fraction(st.NormalizedTime) < 0.5f;
            // At 0.9 m/s a step covers 0.018 m; the tolerance of 0.01 m/s allows 0.0002 m of
            // error.
            Assert.True(MathF.Abs(along / Dt - (firstPart ? firstHalf : secondHalf)) < 0.01f,
                $"{ledge}: step {i} moved at {along / Dt:0.000} m/s at cycle {Fraction(st.NormalizedTime):0.00}");
            if (firstPart) first++; else second++;
        }
        Assert.True(first >= 5 && second >= 5, $"{ledge}: {first} steps in the first half of the cycle, {second} in the second");
    }

    [Fact]
    public void Round_a_corner_the_hero_turns_slowly_while_far_off_then_fast_over_the_last_fifteen_degrees()
    {
        var (f, probe) = HangingFrom(TrainingGroundScene.LedgeLow);
        f.Input.Hold(Key.D);
        f.Until(() => f.Ctrl.climbState == ClimbState.Corner, 6, "the corner");
        f.Input.Release(Key.D);
        f.Until(() => f.Ctrl.climbState == ClimbState.Edge, 3, "the hang round the corner");

        float speed = f.Ctrl.climbSpeed;
        int far = 0, near = 0;
        for (int i = 1; i < probe.Steps.Count; i++)
        {
            if (probe.Steps[i].state != ClimbState.Corner && probe.Steps[i - 1].state != ClimbState.Corner) continue;
            // Only the state before the step counts, so the step that leaves Corner for Edge is
            // still measured.
            if (probe.Steps[i - 1].state != ClimbState.Corner) continue;
            var hold = probe.Steps[i].hold!;
            float before = Euler.Angle(probe.Steps[i - 1].rotation, hold.Rotation);
            float after = Euler.Angle(probe.Steps[i].rotation, hold.Rotation);
            // Under one degree the division below would magnify rounding in the angles.
            if (before < 1f) continue;
            // Each step closes the same share of what is left: speed × 4 per second far off, × 15 within 15°.
            float rate = before <= 15f ? speed * 15f * Dt : speed * 4f * Dt;
            Assert.True(MathF.Abs((before - after) / before - rate) < 0.01f,
                $"step {i}: from {before:0.00}° to {after:0.00}° closes {(before - after) / before:0.000}, wanted {rate:0.000}");
            if (before <= 15f) near++; else far++;
        }
        Assert.True(far >= 5 && near >= 3, $"{far} steps far off, {near} within 15°");
    }

    [Fact]
    public void The_pull_up_lifts_the_hero_then_carries_it_forward_over_the_top_at_its_pace()
    {
        var (f, probe) = HangingFrom(TrainingGroundScene.LedgeTop);
        f.Tap(Key.E);
        // Tap runs one frame, which is one physics step, so the motor has already answered E here.
        Assert.Equal(ClimbState.Top, f.Ctrl.climbState);
        f.Until(() => f.Ctrl.baseState == BaseState.Base, 4, "the pull-up to end");

        float speed = f.Ctrl.climbSpeed;
        int lifted = 0, carried = 0;
        for (int i = 1; i < probe.Steps.Count; i++)
        {
            var (was, _, before, _, _, _) = probe.Steps[i - 1];
            var (now, _, after, rotation, st, transition) = probe.Steps[i];
            // Both ends must be in Top with the clip fully blended in, since the clip's time
            // decides which movement is due.
            if (was != ClimbState.Top || now != ClimbState.Top || transition || !st.IsTag("Top")) continue;
            var move = after - before;
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float n = st.NormalizedTime;
            // Up to 0.4 of the clip the hero only rises: with a climbSpeed of 0.7, 0.112 m a step.
            // From there to 0.6 it only goes forward, 0.035 m a step. Later steps are not checked.
            if (n <= 0.4f)
            {
                Assert.Equal(speed * 8f * Dt, move.Y, 4);
                Assert.Equal(0f, Vector3.Dot(move, forward), 4);
                lifted++;
            }
            else if (n <= 0.6f)
            {
                Assert.Equal(speed * 2.5f * Dt, Vector3.Dot(move, forward), 4);
                Assert.Equal(0f, move.Y, 4);
                carried++;
            }
        }
        Assert.True(lifted >= 5 && carried >= 3, $"{lifted} steps lifting, {carried} carrying forward");
    }
}
