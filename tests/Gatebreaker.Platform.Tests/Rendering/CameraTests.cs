/*
 * Checks how Camera maps between world and screen. MakeCamera builds a camera with a given pose
 * and viewport, and the tests project points with WorldToScreenPoint, turn a pixel back into a
 * ray, and read the viewport after clamping. Screen X grows to the right and Y upwards, in pixels,
 * and Z is the distance ahead of the camera, negative behind it.
 */
using System.Numerics;
using Gatebreaker.Platform.Rendering;

namespace Gatebreaker.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Each call makes its own engine, so cameras don't affect each other. A null viewport leaves
    /// the camera's default in place.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, Rect? viewport = null)
    {
        var engine = new Engine();
        Camera cam = null!;
        engine.Build(() =>
        {
            var o = engine.CreateObject("cam");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddComponent<Camera>();
            if (viewport is { } v) cam.Viewport = v;
        });
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]      // straight ahead
    [InlineData(90f, 10f, 0f)]     // turned right (a positive yaw), the point on +X is ahead
    [InlineData(-90f, -10f, 0f)]
    [InlineData(180f, 0f, -10f)]
    public void A_point_ahead_lands_in_the_middle_of_the_viewport(float yaw, float px, float pz)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, yaw, 0));
        var s = cam.WorldToScreenPoint(new Vector3(px, 0, pz), 1920, 1080);
        // Half of 1920 by 1080 is 960 by 540, and each point lies 10 units along the camera's
        // forward, whichever way it is turned.
        Assert.Equal(960f, s.X, 2);
        Assert.Equal(540f, s.Y, 2);
        Assert.Equal(10f, s.Z, 3);
    }

    [Fact]
    public void Right_and_up_in_the_world_are_right_and_up_on_the_screen_and_behind_is_negative()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10), 1920, 1080);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10), 1920, 1080);
        Assert.True(right.X > 960 && MathF.Abs(right.Y - 540) < 0.01f);
        Assert.True(up.Y > 540 && MathF.Abs(up.X - 960) < 0.01f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -10), 1920, 1080).Z < 0);
    }

    [Fact]
    public void The_field_of_view_reaches_the_top_edge()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The angle is the full vertical one. Half of it is 45 degrees with tangent 1, so a height
        // of 10 at distance 10 lies 540 pixels above the middle, at 1080.
        cam.FieldOfView = 90;
        // At 90 degrees, a point as high as it is far sits on the top edge.
        Assert.Equal(1080, cam.WorldToScreenPoint(new Vector3(0, 10, 10), 1920, 1080).Y, 1);
    }

    [Fact]
    public void A_picture_in_picture_viewport_maps_into_its_corner_and_rays_come_back_through_the_same_pixel()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, 30, 0), new Rect(0.7f, 0.7f, 0.28f, 0.28f));
        var rect = cam.PixelRect(1920, 1080);
        // The viewport is a fraction of the window: 0.7 of 1920 is 1344, 0.7 of 1080 is 756, and
        // 0.28 gives 537.6 by 302.4. As Y grows upwards, this is the upper right corner.
        Assert.Equal(new Rect(1344, 756, 537.6f, 302.4f), rect);

        var world = new Vector3(4, 1, 12);
        var s = cam.WorldToScreenPoint(world, 1920, 1080);
        Assert.True(rect.Contains(new Vector2(s.X, s.Y)));

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 1920, 1080);
        // Measured from the ray's own origin, so the check holds even if the ray doesn't start at
        // the camera's position. A dot product above 0.99999 allows about a quarter of a degree.
        var toPoint = Vector3.Normalize(world - origin);
        Assert.True(Vector3.Dot(dir, toPoint) > 0.99999f);
    }

    [Fact]
    public void A_viewport_outside_the_window_is_clamped_into_it()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, new Rect(0.8f, -0.5f, 0.5f, 2f));
        // In X the rectangle would run from 0.8 to 1.3, so its width is cut to 0.2. In Y it runs
        // from -0.5 to 1.5 and is cut to 0 to 1.
        Assert.Equal(0.8f, cam.Viewport.X, 5);
        Assert.Equal(0f, cam.Viewport.Y, 5);
        Assert.Equal(0.2f, cam.Viewport.Width, 5);
        Assert.Equal(1f, cam.Viewport.Height, 5);
    }
}
