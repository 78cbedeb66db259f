/*
 * Checks the world-space side of Transform: Euler angles, positions and rotations set under turned
 * or scaled parents, turning about world axes, and LookAt. Each test builds a small hierarchy in a
 * fresh engine, sets a world value and reads it back. Results are compared within a tolerance,
 * since passing through parent rotations brings rounding.
 */
using System.Numerics;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Tests.Core;

namespace Gatebreaker.Platform.Tests.PlatformOps;

public class TransformProbeTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 200)]
    [InlineData(45, 270, 359)]
    [InlineData(80, 10, 170)]
    public void World_euler_angles_under_a_rotated_parent_round_trip(float x, float y, float z)
    {
        var (engine, _) = TestEngines.Create();
        var parent = engine.CreateObject("p").Transform;
        parent.EulerAngles = new Vector3(15, 40, 5);
        var child = engine.CreateObject("c", parent).Transform;
        child.EulerAngles = new Vector3(x, y, z);
        var back = child.EulerAngles;
        // Rotations are compared, not the three numbers, because different angles can name the
        // same rotation: 350 and -10 degrees are the same turn.
        var q1 = Euler.ToQuaternion(x, y, z);
        var q2 = Euler.ToQuaternion(back);
        Assert.True(Euler.Angle(q1, q2) < 0.05f, $"{back}");
        Assert.True(Euler.Angle(child.Rotation, q1) < 0.05f);
    }

    [Fact]
    public void Setting_world_position_deep_in_a_scaled_rotated_hierarchy_lands_there()
    {
        var (engine, _) = TestEngines.Create();
        var a = engine.CreateObject("a").Transform;
        a.Position = new Vector3(3, 1, -2); a.EulerAngles = new Vector3(0, 90, 0); a.LocalScale = new Vector3(2, 2, 2);
        var b = engine.CreateObject("b", a).Transform;
        // EulerAngles is a world value while LocalPosition is relative to a, so b is pitched 30
        // degrees in the world although its parent is turned by 90.
        b.LocalPosition = new Vector3(1, 0, 0); b.EulerAngles = new Vector3(30, 0, 0);
        var c = engine.CreateObject("c", b).Transform;
        c.Position = new Vector3(7, 8, 9);
        Near(new Vector3(7, 8, 9), c.Position);
        c.Rotation = Euler.ToQuaternion(10, 20, 30);
        Assert.True(Euler.Angle(c.Rotation, Euler.ToQuaternion(10, 20, 30)) < 0.05f);
        // Setting the rotation must leave the world position alone, so the position is checked
        // again.
        Near(new Vector3(7, 8, 9), c.Position);
        // Re-parenting to the root keeps the pose.
        c.SetParent(null);
        Near(new Vector3(7, 8, 9), c.Position);
        Assert.True(Euler.Angle(c.Rotation, Euler.ToQuaternion(10, 20, 30)) < 0.05f);
    }

    [Fact]
    public void Rotating_about_world_axes_under_a_parent_turns_in_world_space()
    {
        var (engine, _) = TestEngines.Create();
        var p = engine.CreateObject("p").Transform;
        p.EulerAngles = new Vector3(0, 0, 90);
        var c = engine.CreateObject("c", p).Transform;
        // The parent's roll about Z leaves the child's forward on +Z, and a world yaw of 90 takes
        // it to +X. Turned about its own rolled up axis, it would end on the Y axis instead.
        c.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, c.Forward);
    }

    [Fact]
    public void Look_at_straight_up_points_forward_up()
    {
        var (engine, _) = TestEngines.Create();
        var t = engine.CreateObject("t").Transform;
        // The target is straight above the origin, so the view direction is parallel to world up
        // and their cross product is zero. A NaN result would fail too, because no comparison with
        // NaN is true.
        t.LookAt(new Vector3(0, 10, 0));
        Near(Vector3.UnitY, t.Forward);
    }
}
