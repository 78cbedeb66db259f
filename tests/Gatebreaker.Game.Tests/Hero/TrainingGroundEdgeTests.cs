using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Hero;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Hero;

[Collection(GameStatics.Name)]
public class TrainingGroundEdgeTests
{
    private static void Leave(TrainingFlow f, string how)
    {
        const float edge = TrainingGroundScene.GroundHalfExtent;
        switch (how)
        {
            case "walking": f.Place(new Vector3(edge - 0.5f, 0, 0), 90f); f.Input.Hold(Key.W); break;
            case "flying": f.Place(new Vector3(0, 12, edge + 1f)); f.Ctrl.rb.UseGravity = false; break;
            default: f.Place(new Vector3(-edge - 2f, 3, -edge - 2f)); f.Ctrl.startRagdoll = true; break; // limp, past the corner
        }
    }

    [Theory]
    [InlineData("walking")]
    [InlineData("flying")]
    [InlineData("falling limp")]
    public void A_hero_that_leaves_the_ground_is_back_on_its_feet_at_the_start_within_two_seconds(string how)
    {
        var f = new TrainingFlow();
        Leave(f, how);
        Assert.True(f.Host.RunUntil(() => f.Ctrl.Transform.Position.Length() < 0.5f, (int)(2.0 / TrainingFlow.Dt), TrainingFlow.Dt), $"{how}: still at {f.Ctrl.Transform.Position}");
        f.Input.Release(Key.W);
        f.Seconds(3);
        Assert.Equal(BaseState.Base, f.Ctrl.baseState);
        Assert.True(f.Ctrl.rb.UseGravity);
        Assert.True(f.Ctrl.grounded, $"{how}: not standing, at {f.Ctrl.Transform.Position}");
        Assert.True(MathF.Abs(f.Ctrl.Transform.Position.X) < 3f && MathF.Abs(f.Ctrl.Transform.Position.Z) < 3f, $"{how}: at {f.Ctrl.Transform.Position}");
    }

    /// <summary>
    /// At 144 frames a second most frames run no physics step; a tap that falls in one is still seen by the next
    /// step, so Z from the ground takes off whenever it is pressed (as do Space, C and every other press).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Z_tapped_on_the_ground_takes_off_whatever_frame_it_falls_in(int framesBefore)
    {
        var f = new TrainingFlow();
        f.Host.Step(framesBefore, 1f / 144f);
        f.Input.Tap(Key.Z);
        f.Host.Step(1, 1f / 144f);
        f.Host.Step(6, 1f / 144f);
        Assert.Equal(BaseState.Fly, f.Ctrl.baseState);
        f.Seconds(0.5);
        Assert.True(f.Ctrl.Transform.Position.Y > 1f, $"at {f.Ctrl.Transform.Position}");
    }
}
