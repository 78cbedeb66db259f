using System.Numerics;
using Gatebreaker.Desktop.Rendering;

namespace Gatebreaker.Desktop.Tests.Rendering;

public class ShadowCutTests
{
    // The shadow map drawn last frame is read only while the camera goes on from where it was: a follow camera at a
    // run, even a fast one at a low frame rate, keeps it; a rig that jumps or swings to another view does not.
    [Theory]
    [InlineData(0f, 0f, 0f, false)]          // still
    [InlineData(0.4f, 0f, 0f, false)]        // a run at 12 m/s, 30 frames a second
    [InlineData(1.4f, 0f, 0f, false)]        // a dash at a low frame rate
    [InlineData(0f, 0f, 12f, false)]         // a quick turn
    [InlineData(0.4f, 0f, 25f, false)]       // moving and turning together
    [InlineData(1.6f, 0f, 0f, true)]         // a jump to another spot
    [InlineData(0f, 20f, 0f, true)]          // another rig, across the hall
    [InlineData(0f, 0f, 40f, true)]          // the same spot, another way
    [InlineData(0f, 0f, 180f, true)]         // the reverse shot
    public void A_camera_that_jumps_or_swings_in_one_frame_has_cut(float along, float across, float degrees, bool cut)
    {
        var from = new Vector3(3, 2, -5);
        var forward = Vector3.Normalize(new Vector3(0, -0.3f, 1));
        var turned = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));
        var to = from + new Vector3(across, 0, along);
        Assert.Equal(cut, SceneRenderer.IsCut(from, forward, to, turned));
    }
}
