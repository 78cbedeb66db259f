/*
 * Pins down the rules of object poses: Euler angles and the directions they give, conversion
 * between local and world space, reparenting, and the refusal of poses that cannot be represented.
 * A typical test creates a fresh engine, writes a pose through one property and reads it back
 * through another, so setters and getters check each other. Reparenting is also checked for its
 * effect on active state and on the callbacks that follow. Two theories use no engine and exercise
 * the angle maths alone, which the pose tests in turn use for their tolerances.
 */
using System.Numerics;
using Gatebreaker.Platform;
using static Gatebreaker.Platform.Tests.Core.FindAndMessageTests;

namespace Gatebreaker.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Pitches stay within 90 degrees of level (300 counts as -60). The triple (180 - x, y + 180, z
    /// + 180) names the same rotation as (x, y, z), so a steeper pitch could come back as different
    /// numbers and fail the comparison by component.
    /// </summary>
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 }, { 0, 90, 0 }, { 30, 0, 0 }, { 30, 90, 0 }, { 10, 200, 350 }, { 300, 45, 15 }, { 0, 359, 0 }, { 80, 120, 60 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_in_the_0_to_360_range(float x, float y, float z)
    {
        var (engine, _) = TestEngines.Create();
        var t = engine.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        // The upper bound lies just under 360, so a full turn has to read back as 0.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        Assert.True(Euler.Angle(Euler.ToQuaternion(back), t.Rotation) < 0.01f, $"{back} is not the rotation of ({x}, {y}, {z})");
        // Wrapping each difference to the short way round lets 359.999 count as close to 0, where
        // a plain subtraction would report nearly a full turn.
        Assert.True(MathF.Abs(Euler.Wrap180(back.X - x)) < 0.01f && MathF.Abs(Euler.Wrap180(back.Y - y)) < 0.01f && MathF.Abs(Euler.Wrap180(back.Z - z)) < 0.01f,
            $"({x}, {y}, {z}) came back as {back}");
    }

    [Fact]
    public void Yaw_90_and_pitch_30_give_the_left_handed_directions()
    {
        var (engine, _) = TestEngines.Create();
        var t = engine.CreateObject("t").Transform;

        // With Y up and Z forward, a yaw of 90 carries forward from +Z to +X and right from +X to
        // -Z.
        t.EulerAngles = new Vector3(0, 90, 0);
        AssertClose(Vector3.UnitX, t.Forward);
        AssertClose(-Vector3.UnitZ, t.Right);
        AssertClose(Vector3.UnitY, t.Up);

        t.EulerAngles = new Vector3(30, 0, 0);
        float s = MathF.Sin(30 * Euler.Deg2Rad), c = MathF.Cos(30 * Euler.Deg2Rad);
        AssertClose(new Vector3(0, -s, c), t.Forward); // positive pitch tilts forward down
        AssertClose(Vector3.UnitX, t.Right);
        AssertClose(new Vector3(0, c, s), t.Up);

        // Fixes the order of the axes: pitch first gives (0, -s, c), then yaw about the world's up
        // swings the Z part onto X, giving (c, -s, 0). The other order would give a different
        // vector.
        t.EulerAngles = new Vector3(30, 90, 0);
        AssertClose(new Vector3(c, -s, 0), t.Forward);
    }

    [Fact]
    public void Points_convert_between_spaces_with_scale()
    {
        var (engine, _) = TestEngines.Create();
        var parent = engine.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the yaw turns it
        // to (2, 0, 0), and the parent's position brings it to (12, 0, 0).
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(12, 2, 0), parent.TransformPoint(new Vector3(0, 1, 1)));
        AssertClose(new Vector3(0, 1, 1), parent.InverseTransformPoint(new Vector3(12, 2, 0)));
        // A direction takes the rotation only; with the parent's scale it would be 2 long, with
        // its position it would be shifted.
        AssertClose(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));

        // The inverse path through the setter: (10, 4, 0) less the parent's position is (0, 4, 0),
        // which the yaw leaves alone and the scale of 2 halves.
        child.Position = new Vector3(10, 4, 0);
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var (engine, _) = TestEngines.Create();
        var a = engine.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.EulerAngles = new Vector3(0, 45, 0);
        var item = engine.CreateObject("item").Transform;
        item.Position = new Vector3(1, 1, 1);
        item.EulerAngles = new Vector3(0, 10, 0);

        item.SetParent(a);
        AssertClose(new Vector3(1, 1, 1), item.Position);
        Assert.True(Euler.Angle(Euler.ToQuaternion(0, 10, 0), item.Rotation) < 0.01f);

        // Without keeping the world pose the local values stay as they are, and with no parent
        // local and world are the same thing.
        item.SetParent(null, worldPositionStays: false);
        AssertClose(item.LocalPosition, item.Position);
        // The item has just been detached, so its parent is null and the argument is the object
        // itself: becoming one's own parent must throw.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(item.Parent is null ? a : item));
    }

    [Fact]
    public void Reparenting_takes_the_child_from_its_old_parent_and_an_inactive_parent_makes_it_inactive()
    {
        var (engine, host) = TestEngines.Create();
        var journal = new List<string>();
        GameObject hand = null!, shelf = null!, sword = null!;
        engine.Build(() =>
        {
            hand = engine.CreateObject("hand");
            shelf = engine.CreateObject("shelf");
            sword = engine.CreateObject("sword", shelf.Transform);
            sword.AddComponent<Recorder>().Journal = journal;
        });
        host.Step();
        shelf.SetActive(false);
        Assert.False(sword.ActiveInHierarchy);
        // Cleared so that the journal holds nothing but the callbacks of the reparenting below.
        journal.Clear();

        // No frame is stepped after this call, so the child lists, the active state and OnEnable
        // must all be up to date when it returns.
        sword.Transform.SetParent(hand.Transform);
        Assert.Equal(0, shelf.Transform.ChildCount);
        Assert.Same(sword.Transform, hand.Transform.GetChild(0));
        Assert.True(sword.ActiveInHierarchy);
        Assert.Equal(["sword.OnEnable"], journal);

        journal.Clear();
        sword.Transform.SetParent(shelf.Transform);
        Assert.Equal(0, hand.Transform.ChildCount);
        Assert.False(sword.ActiveInHierarchy);
        // Only the inherited state changes; the object's own flag stays set, which is what lets it
        // wake again under an active parent.
        Assert.True(sword.ActiveSelf);
        Assert.Equal(["sword.OnDisable"], journal);
        // Find passes over an object that is inactive in the hierarchy, though it still exists.
        Assert.Null(engine.Find("sword"));
    }

    // Across 0/360 the short way: 350 to 10 passes 0, never 180.
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(350f, 10f, 0.25f, 355f)]
    [InlineData(0f, 270f, 0.5f, 315f)]
    [InlineData(-720f, 30f, 1f, 30f)]
    [InlineData(90f, 100f, 2f, 100f)] // the factor is clamped
    public void Angle_interpolation_takes_the_short_way_round(float from, float to, float t, float expected)
    {
        // The raw result may lie outside 0 to 360: from -720 to 30 the short way is +30, giving
        // -690, which wraps to 30. The second wrap accepts 359.9999 where 0 is expected.
        float got = Euler.Wrap360(Interp.LerpAngle(from, to, t));
        Assert.Equal(0f, Euler.Wrap180(got - expected), 0.001f);
    }

    /// <summary>
    /// The result is the smallest turn between the two, so it never exceeds 180: a yaw of 270 is 90
    /// away from none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 270f, 0f, 90f)]
    [InlineData(30f, 0f, 0f, 0f, 0f, 0f, 30f)]
    [InlineData(0f, 45f, 0f, 0f, 45f, 0f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, -10f, 20f)]
    public void The_angle_between_two_rotations_is_in_degrees(float ax, float ay, float az, float bx, float by, float bz, float degrees)
    {
        var a = Euler.ToQuaternion(ax, ay, az);
        var b = Euler.ToQuaternion(bx, by, bz);
        Assert.Equal(degrees, Euler.Angle(a, b), 0.01f);
        Assert.Equal(degrees, Euler.Angle(a, Quaternion.Negate(b)), 0.01f); // the same rotation written the other way
    }

    [Fact]
    public void Turn_translate_and_look_at_work_in_own_axes()
    {
        var (engine, _) = TestEngines.Create();
        var t = engine.CreateObject("t").Transform;
        t.TurnAboutUp(90);
        // The offset is in the object's own axes: after the turn its forward is +X, so 2 forward
        // ends at (2, 0, 0). The target below then lies straight along -Z from there, a yaw of
        // 180.
        t.Translate(new Vector3(0, 0, 2));
        AssertClose(new Vector3(2, 0, 0), t.Position);
        t.LookAt(new Vector3(2, 0, -5));
        AssertClose(-Vector3.UnitZ, t.Forward);
        Assert.Equal(180f, t.EulerAngles.Y, 0.01f);
        Assert.Equal(90f, Euler.Angle(Vector3.UnitX, Vector3.UnitZ), 0.001f);
        // A zero vector has no direction, and the answer is 0 rather than NaN.
        Assert.Equal(0f, Euler.Angle(Vector3.Zero, Vector3.UnitZ));
    }

    /// <summary>
    /// Each string is text the warning must contain. It names the property refused, not the method
    /// called: Rotate reports LocalRotation, and SetPositionAndRotation reports Position.
    /// </summary>
    public static TheoryData<string, Action<Transform>> NonFinitePoses => new()
    {
        { "Position", t => t.Position = new Vector3(float.NaN, 0, 0) },
        { "Position", t => t.Position = new Vector3(0, float.PositiveInfinity, 0) },
        { "LocalPosition", t => t.LocalPosition = new Vector3(0, 0, float.NegativeInfinity) },
        { "Rotation", t => t.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
        { "Rotation", t => t.Rotation = default }, // no length: normalising it gives NaN
        { "LocalRotation", t => t.LocalRotation = new Quaternion(0, float.PositiveInfinity, 0, 1) },
        { "LocalRotation", t => t.Rotate(new Vector3(float.NaN, 0, 0)) },
        { "LocalScale", t => t.LocalScale = new Vector3(1, float.NaN, 1) },
        { "Position", t => t.SetPositionAndRotation(new Vector3(float.NaN, 1, 1), Quaternion.Identity) },
    };

    [Theory]
    [MemberData(nameof(NonFinitePoses))]
    public void A_non_finite_pose_is_refused_once_per_object_and_the_last_pose_is_kept(string what, Action<Transform> bad)
    {
        var (engine, _) = TestEngines.Create();
        var t = engine.CreateObject("t").Transform;
        var child = engine.CreateObject("child", t).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        var pose = (new Vector3(1, 2, 3), Euler.ToQuaternion(10, 20, 30), new Vector3(2, 2, 2));
        t.Position = pose.Item1;
        t.Rotation = pose.Item2;
        t.LocalScale = pose.Item3;
        var childAt = child.Position;

        // Read back rather than taken from the inputs, because the comparison below is exact and
        // storing a pose may round it.
        var before = (t.Position, t.Rotation, t.LocalScale);

        // Done twice: both writes must be refused, yet only one warning may be logged for the
        // object.
        bad(t);
        bad(t);

        Assert.Equal(before, (t.Position, t.Rotation, t.LocalScale));
        Assert.True(Vector3.Distance(pose.Item1, t.Position) < 1e-5f);
        Assert.Equal(childAt, child.Position);
        // The quotes keep the match to the object named t; a message about 'child' does not
        // contain them around a lone t.
        var warnings = engine.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("'t'")).ToList();
        Assert.Single(warnings);
        Assert.Contains(what, warnings[0].Message);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_world_position_under_a_parent_scaled_to_nothing_is_refused()
    {
        var (engine, _) = TestEngines.Create();
        var parent = engine.CreateObject("flat").Transform;
        var t = engine.CreateObject("t", parent).Transform;
        t.LocalPosition = new Vector3(0, 1, 0);
        // A zero scale puts all local points at the parent's origin, so no local position could
        // reach (5, 5, 5). The write is dropped with a warning, and the old local position stays.
        parent.LocalScale = Vector3.Zero;
        t.Position = new Vector3(5, 5, 5);
        Assert.Equal(new Vector3(0, 1, 0), t.LocalPosition);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'t'"));
    }
}
