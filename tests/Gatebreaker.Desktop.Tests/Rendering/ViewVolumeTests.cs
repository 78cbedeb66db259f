using System.Numerics;
using Gatebreaker.Desktop.Rendering;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class ViewVolumeTests
{
    // A camera at (0, 2, 0) looking along +Z, turned 90° (yaw) in the last cases so that it looks along +X;
    // 60° high, 16:9 wide (about 91.5° across), seeing 0.3 m to 100 m.
    [Theory]
    [InlineData(0, 0, 2, 10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, 2, -5, 0.5f, false)]    // behind the eye
    [InlineData(0, 0, 2, -5, 6f, true)]       // behind, but big enough to reach past the eye
    [InlineData(0, 0, 2, 150, 10f, false)]    // beyond the far plane
    [InlineData(0, 0, 2, 105, 10f, true)]     // straddles the far plane
    [InlineData(0, 9, 2, 10, 0.5f, true)]     // right, inside the 45.7° half-width (10.3 m across at 10 m)
    [InlineData(0, -9, 2, 10, 0.5f, true)]    // left, likewise
    [InlineData(0, 12, 2, 10, 0.5f, false)]   // right, outside
    [InlineData(0, 12, 2, 10, 2f, true)]      // right, outside by less than its radius
    [InlineData(0, 0, 9, 10, 0.5f, false)]    // above the 30° half-height
    [InlineData(0, 0, -5, 10, 0.5f, false)]   // below
    [InlineData(90, 10, 2, 0, 0.5f, true)]    // turned to +X: ahead
    [InlineData(90, 0, 2, 10, 0.5f, false)]   // turned to +X: what was ahead is now off to the left
    public void A_sphere_is_kept_while_any_of_it_may_show(float yaw, float x, float y, float z, float radius, bool kept)
    {
        var view = new ViewVolume(new Vector3(0, 2, 0), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0), 60f, 16f / 9f, 0.3f, 100f);

        Assert.Equal(kept, view.Reaches(new Vector3(x, y, z), radius));
    }
}
