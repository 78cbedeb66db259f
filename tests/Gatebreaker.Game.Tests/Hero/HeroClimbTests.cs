/*
 * Tests climbing from the first grab to letting go or standing on top. Before places the hero at
 * the climbing wall, Grab holds a direction and taps E, and Hanging combines the two and waits for
 * the hang, from which the tests of pull-ups, shimmying, corners and jumping off continue.
 * Progress is read from climbState, while baseState tells whether the hero is climbing at all.
 * Since the animations decide when a phase ends, the tests wait for a state with a time limit
 * instead of counting frames. The last test calls the distance matching by itself.
 */
using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

public class HeroClimbTests
{
    /// <summary>Standing on the ground in front of a hold (or the wall below it), facing it.</summary>
    private static TrainingFlow Before(Vector3 hold, float back = 0.35f, float yaw = 0f)
    {
        var f = new TrainingFlow();
        // Of the hold, only X is used: the hero always starts on the ground, by default 0.35 in
        // front of the face and looking along +Z toward it.
        f.Place(new Vector3(hold.X, 0, TrainingGroundScene.ClimbFace - back), yaw);
        f.Step(3);
        return f;
    }

    /// <summary>Holds W (or S) long enough for the axis, and taps E.</summary>
    private static void Grab(TrainingFlow f, Key direction = Key.W)
    {
        f.Input.Hold(direction);
        f.Step(6);
        // The direction must already be held when E arrives, because E without W or S starts no
        // search for a hold.
        f.Tap(Key.E);
        f.Input.Release(direction);
    }

    // Columns: the hold stood before, the climb state the detection gives, isTop, isOverhang.
    public static TheoryData<string, Vector3, ClimbState, bool, bool> Holds => new()
    {
        { "ledge", TrainingGroundScene.LedgeLow, ClimbState.Climb, false, false },
        { "ledge with a top", TrainingGroundScene.LedgeTop, ClimbState.Climb, true, false },
        { "bar", TrainingGroundScene.BarOverhang, ClimbState.Climb, false, true },
        { "roof edge", TrainingGroundScene.BarTopOverhang, ClimbState.Climb, true, true },
        { "wall", TrainingGroundScene.WallTop, ClimbState.Wall, true, false },
        { "area", TrainingGroundScene.AreaTop, ClimbState.Area, false, false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void E_with_w_grabs_the_hold_above_by_its_name(string what, Vector3 hold, ClimbState expected, bool top, bool overhang)
    {
        var f = Before(hold);
        Grab(f);
        Assert.True(expected == f.Ctrl.climbState, $"{what}: {f.Ctrl.climbState}");
        Assert.Equal(BaseState.Climb, f.Ctrl.baseState);
        Assert.Equal(top, f.Ctrl.isTop);
        Assert.Equal(overhang, f.Ctrl.isOverhang);
        // While climbing, the body is kinematic, so gravity cannot pull the hero off the hold.
        Assert.True(f.Ctrl.rb.IsKinematic);
        Assert.True(f.Ctrl.climbUp);
        Assert.Equal(f.Ctrl.animCtrl.climb, f.A.Controller);
        // A grab picks one of three variants, 0 to 2, so the test cannot ask for a certain one.
        Assert.InRange(f.A.GetInteger("RandomM"), 0, 2);
    }

    [Fact]
    public void Any_other_object_on_the_climb_layer_is_found_but_not_climbed()
    {
        var f = new TrainingFlow();
        f.Place(TrainingGroundScene.BeamStart + new Vector3(0, 0.3f, 3f));
        f.Step(10);
        Grab(f, Key.S); // the beam lies below the hands
        Assert.Equal(ClimbState.None, f.Ctrl.climbState);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        // The search does remember the beam, so it was within reach and was turned down because of
        // what it is.
        Assert.Equal("BalanceBeam", f.Ctrl.curT?.GameObject.Name);
        Assert.False(f.Ctrl.rb.IsKinematic);
    }

    [Fact]
    public void E_without_w_or_s_or_without_a_hold_in_reach_does_nothing()
    {
        var f = Before(TrainingGroundScene.LedgeLow);
        f.Tap(Key.E);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.Null(f.Ctrl.curT);

        // Second case: the direction is held, but on open ground there is nothing to find.
        var g = new TrainingFlow();
        Grab(g);
        Assert.Equal(BaseState.Base, g.Ctrl.baseState);
        Assert.Null(g.Ctrl.curT);
    }

    [Fact]
    public void A_hold_turned_away_from_the_hero_is_not_grabbed()
    {
        var f = Before(TrainingGroundScene.LedgeLow, yaw: 70f);
        f.Camera.useIdleOrbit = false; // the idle orbit would turn the walking hero back toward the view
        Grab(f);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.Null(f.Ctrl.curT);
    }

    [Fact]
    public void A_climbable_wall_is_not_grabbed_from_above()
    {
        var f = new TrainingFlow();
        // The hero stands 0.5 behind the edge and looks out over it, so that S searches downward
        // along the wall.
        f.Place(TrainingGroundScene.WallTop + new Vector3(0, 0.05f, 0.5f), yaw: 180f); // on top of the wall, facing out
        f.Step(10);
        Grab(f, Key.S);
        Assert.Equal(ClimbState.None, f.Ctrl.climbState);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
    }

    [Fact]
    public void Airborne_the_detection_reaches_only_a_little_above_the_hands()
    {
        var f = Before(TrainingGroundScene.LedgeHigh);
        f.Place(new Vector3(TrainingGroundScene.LedgeHigh.X, 2.5f, TrainingGroundScene.ClimbFace - 0.35f)); // hands at 4.6, ledge at 5.85
        Grab(f);
        Assert.False(f.Ctrl.grounded);
        // Hands at 4.6 plus a reach of 0.4 come to 5.0, short of the ledge at 5.85.
        Assert.Equal(0.4f, f.Ctrl.climbCheckDistance);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
    }

    /// <summary>Grabs the hold and waits until the hero hangs from it.</summary>
    private static TrainingFlow Hanging(Vector3 hold)
    {
        var f = Before(hold);
        Grab(f);
        // The Edge state begins before the grip has settled, so another half second passes before
        // positions are measured.
        f.Until(() => f.Ctrl.climbState == ClimbState.Edge, 3, "the hang");
        f.Seconds(0.5);
        return f;
    }

    [Fact]
    public void The_hero_hangs_at_the_hold_distance_below_and_before_it()
    {
        var f = Hanging(TrainingGroundScene.LedgeLow);
        // In the hold's own space, Y is the height difference and Z the distance from the wall,
        // whichever way the hold faces. The sign depends on that facing, so sizes are compared.
        var local = f.Ctrl.curT!.InverseTransformPoint(f.Ctrl.Transform.Position);
        Assert.Equal(f.Ctrl.heightOffsetToEdge, MathF.Abs(local.Y), 1);
        Assert.Equal(f.Ctrl.climbOffsetToWall, MathF.Abs(local.Z), 1);
        Assert.False(f.A.GetBool("Climb") || f.A.GetBool("ClimbShort"));
        Assert.True(f.State.IsTag("Hang"));
    }

    [Fact]
    public void From_a_ledge_with_a_top_e_pulls_the_hero_up_onto_it()
    {
        var f = Hanging(TrainingGroundScene.LedgeTop);
        f.Tap(Key.E);
        Assert.Equal(ClimbState.Top, f.Ctrl.climbState);
        // The pull-up gives control back to physics: the body is no longer kinematic, the hold is
        // forgotten and the ground animations return.
        f.Until(() => f.Ctrl.baseState == BaseState.Base, 4, "the pull-up to end");
        Assert.False(f.Ctrl.rb.IsKinematic);
        Assert.Null(f.Ctrl.curT);
        Assert.Equal(f.Ctrl.animCtrl.baseC, f.A.Controller);
        // The hero may still be slightly above the top when the climb ends, so he gets a second to
        // come to rest.
        f.Seconds(1);
        Assert.True(f.Ctrl.grounded);
        Assert.Equal(TrainingGroundScene.LedgeTop.Y, f.Ctrl.Transform.Position.Y, 1);
        Assert.True(f.Ctrl.Transform.Position.Z > TrainingGroundScene.ClimbFace, "on top of the wall");
    }

    [Fact]
    public void E_with_w_from_a_ledge_grabs_the_next_one_up_and_keeps_its_grab_point()
    {
        var f = Hanging(TrainingGroundScene.LedgeLow);
        var lower = f.Ctrl.curT;
        Grab(f);
        Assert.NotEqual(lower, f.Ctrl.curT);
        Assert.True(f.Ctrl.climbLong);
        // The climb bool is set in the step after the grab, not in the grab itself.
        f.Step();
        Assert.True(f.A.GetBool("Climb"));
        // The grab point is noted at the start of the move and must be the same on arrival; a new
        // search on the way would shift the hero's target.
        var point = f.Ctrl.nextPoint;
        f.Until(() => f.Ctrl.climbState == ClimbState.Edge, 3, "the hang on the upper ledge");
        Assert.Equal(point, f.Ctrl.nextPoint);
        f.Seconds(1); // the distance matching settles the grip
        Assert.Equal(TrainingGroundScene.LedgeHigh.Y - f.Ctrl.heightOffsetToEdge, f.Ctrl.Transform.Position.Y, 1);
    }

    [Fact]
    public void Shimmying_right_goes_round_the_corner_onto_the_next_hold()
    {
        var f = Hanging(TrainingGroundScene.LedgeLow);
        f.Input.Hold(Key.D);
        f.Until(() => f.Ctrl.climbState == ClimbState.Corner, 6, "the corner");
        Assert.True(f.A.GetBool("CornerR"));
        Assert.Equal(0.4f, f.Ctrl.cornerReach);
        f.Until(() => f.Ctrl.climbState == ClimbState.Edge, 3, "the hang round the corner");
        f.Input.Release(Key.D);
        // A yaw of 270 looks along -X, which is how a hero hanging on the east face looks at the
        // wall.
        Assert.Equal(270f, f.Ctrl.Transform.EulerAngles.Y, 0);
        Assert.False(f.A.GetBool("CornerR"));
        f.Seconds(0.5);
        Assert.True(f.Ctrl.Transform.Position.X > TrainingGroundScene.LedgeCorner.X, "hanging on the east face");
    }

    [Fact]
    public void Shimmying_past_the_end_of_a_ledge_lets_go_after_the_hang_pose()
    {
        var f = Hanging(TrainingGroundScene.LedgeTop);
        bool hangPose = false;
        // The hang pose passes while the loop below waits for the end, so it is watched after each
        // frame and latched.
        f.Host.AfterFrame += _ => hangPose |= f.A.GetBool("HangL");
        f.Input.Hold(Key.A);
        f.Until(() => f.Ctrl.baseState == BaseState.Base, 12, "letting go");
        Assert.True(hangPose);
        Assert.True(f.Ctrl.Transform.Position.X < TrainingGroundScene.LedgeTop.X - 2.4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jumping_off_drops_the_hero_and_plays_the_jump_only_with_a_direction_held(bool withW)
    {
        var f = Hanging(TrainingGroundScene.LedgeLow);
        // Six steps let the axis build up, so that the direction counts as held when Space is
        // tapped.
        if (withW) { f.Input.Hold(Key.W); f.Step(6); }
        f.Tap(Key.Space);
        // Space first leaves a mark, and the hero lets go one step later. The mark is set only
        // with a direction held and is used up by the jump.
        Assert.Equal(withW, f.Ctrl.jumpOffNext);
        f.Step();
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        f.Step(2);
        // The bool is cleared once the jump plays, so either the bool or the state proves the
        // jump.
        Assert.Equal(withW, f.A.GetBool("Jump") || f.State.IsTag("Jump"));
        Assert.False(f.Ctrl.jumpOffNext);
    }

    [Fact]
    public void A_wall_is_climbed_to_its_top_edge_then_hung_from_and_pulled_up_over()
    {
        var f = Before(TrainingGroundScene.WallTop);
        Grab(f);
        Assert.Equal(ClimbState.Wall, f.Ctrl.climbState);
        f.Input.Hold(Key.W);
        f.Until(() => f.Ctrl.climbState == ClimbState.Edge, 8, "the top edge");
        // W is released before E, because E with W would look for a further hold above instead of
        // pulling up.
        f.Input.Release(Key.W);
        f.Step(10);
        f.Tap(Key.E);
        f.Until(() => f.Ctrl.baseState == BaseState.Base, 4, "the pull-up");
        f.Seconds(1);
        // The hero's height is his feet, so it should match the wall's top; a little lower is
        // accepted, but hardly anything above.
        Assert.InRange(f.Ctrl.Transform.Position.Y, TrainingGroundScene.WallTop.Y - 0.3f, TrainingGroundScene.WallTop.Y + 0.05f);
        Assert.True(f.Ctrl.Transform.Position.Z > TrainingGroundScene.ClimbFace, "over the edge");
    }

    // Columns: distance, wanted distance, whether the hero moves.
    [Theory]
    [InlineData(0.2f, 0.2f, false)]
    [InlineData(0.204f, 0.2f, false)] // the same to the hundredth
    [InlineData(0.21f, 0.2f, true)]
    [InlineData(0.5f, 0.2f, true)]
    [InlineData(0.1f, 0.2f, true)]
    [InlineData(2.125f, 2.12f, false)] // an exact half is written to the even hundredth: "2.12"
    [InlineData(2.125f, 2.13f, true)]
    [InlineData(0.625f, 0.62f, false)] // "0.62"
    [InlineData(0.625f, 0.63f, true)]
    [InlineData(0.375f, 0.38f, false)] // "0.38": the even hundredth is the upper one here
    [InlineData(0.875f, 0.87f, true)] // "0.88"
    public void Distance_matching_rests_once_both_agree_to_the_hundredth(float dist, float desired, bool moves)
    {
        var f = new TrainingFlow();
        var before = f.Ctrl.Transform.Position;
        // The method is private, so it is called by reflection. The first direction is used when
        // the distance is too large, the second when it is too small.
        typeof(HeroCtrl).GetMethod("MatchP", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(f.Ctrl, [dist, desired, Vector3.UnitZ, -Vector3.UnitZ]);
        var moved = f.Ctrl.Transform.Position - before;
        Assert.Equal(moves, moved.LengthSquared() > 0f);
        // For example 0.5 against 0.2 moves along +Z, and 0.1 against 0.2 along -Z.
        if (moves) Assert.Equal(dist > desired, moved.Z > 0);
    }
}
