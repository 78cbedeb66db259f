/*
 * Checks that the static switch GameContants.isGPCameraFixed arrives in the follow camera's
 * lockCamera flag. Scene builds a main camera and the on-screen fight controls around it. One test
 * sends the hook message directly, the other works the stick with a scripted pointer and watches
 * when the flag is rewritten. The switch is static, hence the shared collection.
 */
using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.State;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Combat;

/// <summary>The fixed-camera switch reaching the follow camera: the hook itself, and the stick that calls it on every touch.</summary>
[Collection(GameStatics.Name)]
public class CameraHookTests
{
    private static (Engine engine, HeadlessHost host, GameplayCamera camera, MovementJoystick stick) Scene()
    {
        var (engine, host) = Launch.NewProcess();
        GameplayCamera camera = null!;
        engine.Build(() =>
        {
            var obj = engine.CreateObject("Main Camera");
            obj.Tag = Camera.MainCameraTag;
            obj.AddComponent<Camera>();
            camera = obj.AddComponent<GameplayCamera>();
        });
        // The controls take the camera as an argument, so they are built in a second pass, once it
        // exists.
        engine.Build(() => FightControls.Build(engine, camera));
        host.Step(2);
        return (engine, host, camera, engine.FindComponent<MovementJoystick>()!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hook_sets_the_lock_flag_to_the_fixed_camera_switch(bool isFixed)
    {
        var (_, _, camera, _) = Scene();
        // The flag starts at the opposite value, so the test passes only if the hook really writes
        // it.
        camera.lockCamera = !isFixed;
        GameContants.isGPCameraFixed = isFixed;

        // The hook is found by its name as a string; renaming the method would not show up as a
        // compile error.
        camera.GameObject.SendMessage("SmoothFollowActivated");

        Assert.Equal(isFixed, camera.lockCamera);
    }

    [Fact]
    public void The_stick_applies_the_switch_on_press_and_on_release_and_swaps_its_indicators_while_dragged()
    {
        var (engine, host, camera, joystick) = Scene();
        var ui = engine.GetSystem<UISystem>();
        Assert.True(ui.TryGetScreenCenter(FightControls.StickName, out var centre));
        Assert.False(joystick.running!.ActiveSelf);
        Assert.True(joystick.attacking!.ActiveSelf);

        GameContants.isGPCameraFixed = true;
        // The button stays held until Release, so moving the pointer in the next frame counts as a
        // drag and not as a new press.
        host.Input.PointerTo(centre).Hold(MouseButton.Left);
        host.Step(1);
        Assert.True(camera.lockCamera);                 // press: applied

        camera.lockCamera = false;                      // someone else changed it meanwhile
        host.Input.PointerTo(centre + new Vector2(60, 0));
        host.Step(1);
        Assert.False(camera.lockCamera);                // a drag sends nothing
        Assert.True(joystick.running.ActiveSelf);
        Assert.False(joystick.attacking.ActiveSelf);

        host.Input.Release(MouseButton.Left);
        host.Step(1);
        Assert.True(camera.lockCamera);                 // release: applied again
        Assert.False(joystick.running.ActiveSelf);
        Assert.True(joystick.attacking.ActiveSelf);
    }
}
