/*
 * Checks that the sensitivity and vertical inversion in the user options reach both the duel's
 * camera and the training ground's. Each test plays one mouse movement twice, each time in a newly
 * launched game, with plain settings and then with the row's. It compares the two changes in angle
 * as a ratio, so no absolute turning speed is fixed here.
 */
using System.Numerics;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Hero;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;

namespace Gatebreaker.Game.Tests.Options;

[Collection(GameStatics.Name)]
public class CameraOptionsTests
{
    // The same mouse movement with sensitivity 1 and the option's value: how much further each camera turns, and
    // whether the vertical look turns the other way.
    public static TheoryData<float, bool> Settings => new() { { 1f, false }, { 2f, false }, { 0.5f, true } };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Sensitivity_and_inversion_reach_the_duels_camera(float sensitivity, bool invert)
    {
        (float yaw, float pitch) Turn(float s, bool inv)
        {
            var (engine, host) = Launch.NewProcess();
            // The null file keeps the options in memory, so a run neither reads nor leaves saved
            // settings.
            UserOptions.StartUp(engine, null).Change(o => { o.CameraSensitivity = s; o.InvertVerticalLook = inv; });
            var camera = TestEngines.Add<Game.Combat.GameplayCamera>(engine, "Main Camera");
            // One frame without mouse movement comes first, so the angles read next are a settled
            // baseline.
            host.Step(1, 0.02f);
            float yaw = camera.yaw, pitch = camera.pitch;
            host.Input.MoveMouse(new Vector2(10, 4));
            host.Step(1, 0.02f);
            engine.Log.Dispose();
            return (camera.yaw - yaw, camera.pitch - pitch);
        }

        var plain = Turn(1f, false);
        var set = Turn(sensitivity, invert);
        // Without a real turn in the plain run, the proportions below would compare zero with zero
        // and prove nothing.
        Assert.NotEqual(0f, plain.yaw);
        Assert.NotEqual(0f, plain.pitch);
        Assert.Equal(plain.yaw * sensitivity, set.yaw, 0.001f);
        // With 0.5 and inversion, a plain pitch change of 2 must become 2 x 0.5 x -1 = -1, while
        // yaw keeps its sign.
        Assert.Equal(plain.pitch * sensitivity * (invert ? -1 : 1), set.pitch, 0.001f);
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void Sensitivity_and_inversion_reach_the_training_grounds_camera(float sensitivity, bool invert)
    {
        (float x, float y) Turn(float s, bool inv)
        {
            var flow = new TrainingFlow();
            // Set after the flow is built, unlike the duel's test, where the options come before
            // the camera.
            UserOptions.StartUp(flow.Engine, null).Change(o => { o.CameraSensitivity = s; o.InvertVerticalLook = inv; });
            flow.Tap(Key.Alpha2);                         // the orbit view follows the mouse both ways
            // Lets the view switch take effect before the baseline is read, so its own motion is
            // not counted as a turn.
            flow.Step(3);
            float x = flow.Camera.xAngl, y = flow.Camera.yAngl;
            flow.Input.MoveMouse(new Vector2(3, 2));
            flow.Step();
            flow.Engine.Log.Dispose();
            return (flow.Camera.xAngl - x, flow.Camera.yAngl - y);
        }

        var plain = Turn(1f, false);
        var set = Turn(sensitivity, invert);
        Assert.NotEqual(0f, plain.x);
        Assert.NotEqual(0f, plain.y);
        Assert.Equal(plain.x * sensitivity, set.x, 0.01f);
        Assert.Equal(plain.y * sensitivity * (invert ? -1 : 1), set.y, 0.01f);
    }
}
