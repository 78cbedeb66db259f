/*
 * Pins the conversions between the engine's conventions and Raylib's: the flipped z axis, screen
 * heights counted from the bottom or from the top, and the key and pad button codes. The tests
 * call the static conversions directly and compare them with hand-worked numbers, with a second
 * route to the same point, or with the rule that no two inputs share a result.
 */
using System.Numerics;
using Gatebreaker.Desktop.Input;
using Gatebreaker.Desktop.Rendering;
using Gatebreaker.Platform;
using Raylib_cs;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class SpaceMappingTests
{
    /// <summary>
    /// Each row holds position, Euler angles in degrees, scale and a local point. The uneven scales
    /// combined with turns make a wrong multiplication order show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One, new Vector3(0, 0, 1) },
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One, new Vector3(0, 0, 1) },
        { new Vector3(-4, 0.5f, 7), new Vector3(30, 45, 10), new Vector3(2, 1, 0.5f), new Vector3(0.3f, -1, 2) },
        { new Vector3(0, 0, -2), new Vector3(0, 0, 90), new Vector3(1, 3, 1), new Vector3(1, 1, 1) },
    };

    /// <summary>A point placed by the engine's matrix and then flipped lands where Raylib's matrix puts the flipped point.</summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void The_object_matrix_agrees_with_flipping_the_world(Vector3 position, Vector3 euler, Vector3 scale, Vector3 localPoint)
    {
        // With row vectors the leftmost matrix applies first: scale, turn, then move. Moving
        // earlier would scale and turn the position as well.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(position);
        var expected = SceneRenderer.ToRaylib(Vector3.Transform(localPoint, world));

        // Raylib multiplies column vectors: the matrix it gets is the transpose of a row-vector matrix.
        var rl = SceneRenderer.ToRaylib(world);
        // The second route flips the point first and then applies the converted matrix, so that
        // matrix must undo the flip, place the point and flip again.
        var actual = Vector3.Transform(SceneRenderer.ToRaylib(localPoint), Matrix4x4.Transpose(rl));

        // Four decimals, because the two routes round their floats differently.
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Fact]
    public void Forward_becomes_raylibs_negative_z()
        => Assert.Equal(new Vector3(0, 0, -1), SceneRenderer.ToRaylib(Vector3.UnitZ));

    /// <summary>
    /// Only y changes, to height minus y: 720 - 700 = 20. The top edge, y = 0, gives the full 720.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 720, 0f, 720f)]
    [InlineData(100f, 700f, 720, 100f, 20f)]
    [InlineData(1279f, 719f, 720, 1279f, 1f)]
    public void The_pointer_is_measured_from_the_bottom_left(float x, float y, int height, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), DeviceInput.ToEngine(new Vector2(x, y), height));

    [Fact]
    public void A_widget_rectangle_flips_against_the_window_height()
    {
        // 200 x 50 starting 30 px above the bottom edge of a 720 px window: its top is 720 - 80 from the top.
        var r = UiRenderer.Flip(new Gatebreaker.Platform.Rendering.Rect(10, 30, 200, 50), 720);
        Assert.Equal((10f, 640f, 200f, 50f), (r.X, r.Y, r.Width, r.Height));
    }

    /// <summary>
    /// Walks the whole enum, so a key added without a mapping of its own fails here.
    /// </summary>
    [Fact]
    public void Every_game_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var rl = DeviceInput.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, rl);
            Assert.True(seen.Add(rl), $"{key} shares {rl} with another key");
        }
        // Uniqueness alone would let two swapped keys pass, so a few pairs are pinned by name.
        Assert.Equal(KeyboardKey.Escape, DeviceInput.ToRaylib(Key.Escape));
        Assert.Equal(KeyboardKey.Enter, DeviceInput.ToRaylib(Key.Return));
        Assert.Equal(KeyboardKey.Seven, DeviceInput.ToRaylib(Key.Alpha7));
        Assert.Equal(KeyboardKey.F11, DeviceInput.ToRaylib(Key.F11));
    }

    [Fact]
    public void Every_pad_button_has_its_own_raylib_button()
    {
        var seen = new HashSet<Raylib_cs.GamepadButton>();
        foreach (var b in Enum.GetValues<Gatebreaker.Platform.GamepadButton>())
            Assert.True(seen.Add(DeviceInput.ToRaylib(b)), $"{b} is mapped twice");
        // Checked apart from the loop, since a single button mapped to Unknown would still count
        // as unique.
        Assert.DoesNotContain(Raylib_cs.GamepadButton.Unknown, seen);
        Assert.Equal(Raylib_cs.GamepadButton.RightFaceDown, DeviceInput.ToRaylib(Gatebreaker.Platform.GamepadButton.South));
    }
}
