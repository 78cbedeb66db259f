using System.Numerics;
using Gatebreaker.Game.Content.Scenes;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.Tests.Level;
using Gatebreaker.Game.Tests.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Tests.Options;

/// <summary>The on-screen controls stepping aside in a real duel: by the device in use and the option, over the HUD's own show and hide.</summary>
[Collection(GameStatics.Name)]
public class TouchControlsTests
{
    private static TouchControlsLayer Layer(LevelFlow flow) => flow.Engine.FindComponent<TouchControlsLayer>()!;

    private static CanvasGroup Group(LevelFlow flow, string name) => flow.Engine.Find(name)!.GetComponent<CanvasGroup>()!;

    private static bool AllActive(LevelFlow flow) => flow.Hud.userControls.All(c => c!.ActiveSelf);

    // Columns: the option; after a key press, whether the controls show at once, and 5 s later; after a click in the
    // open view (on the desktop a strike with the mouse); and after a tap on the stick.
    [Theory]
    [InlineData(TouchControlsMode.Automatic, true, false, false, true)]
    [InlineData(TouchControlsMode.Always, true, true, true, true)]
    [InlineData(TouchControlsMode.Never, false, false, false, false)]
    public void The_stick_and_buttons_fade_by_device_and_option_and_never_touch_the_huds_controls(TouchControlsMode mode, bool atOnce, bool later, bool afterClick, bool afterTap)
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        flow.Engine.GetSystem<UserOptions>().Change(v => v.TouchControls = mode);
        flow.Seconds(0.5);
        Assert.Equal(mode, Layer(flow).Mode);
        Assert.True(AllActive(flow));

        flow.Key(Key.U);
        Assert.Equal(atOnce, Group(flow, LevelHudLayout.MoveStick).Alpha > 0.9f);
        flow.Seconds(5);
        Assert.Equal(later ? 1f : 0f, Group(flow, LevelHudLayout.MoveStick).Alpha);
        Assert.Equal(later ? 1f : 0f, Group(flow, LevelHudLayout.FightButtons).Alpha);
        Assert.Equal(later, Group(flow, LevelHudLayout.FightButtons).BlocksPointer);
        Assert.True(AllActive(flow));                        // faded or not, the HUD's controls stay as the HUD left them
        Assert.Null(flow.Engine.Find(LevelHudLayout.PauseButton)!.GetComponent<CanvasGroup>());   // the pause and camera buttons stay

        flow.Host.Input.PointerTo(new Vector2(640, 360)).Tap(MouseButton.Left);
        flow.Seconds(1);
        Assert.Equal(afterClick ? 1f : 0f, Group(flow, LevelHudLayout.MoveStick).Alpha);

        Assert.True(flow.Engine.GetSystem<UISystem>().TryGetScreenCenter(LevelHudLayout.MoveStick, out var stick));
        flow.Host.Input.PointerTo(stick).Tap(MouseButton.Left);
        flow.Seconds(1);
        Assert.Equal(afterTap ? 1f : 0f, Group(flow, LevelHudLayout.MoveStick).Alpha);
    }

    [Fact]
    public void A_faded_button_lets_a_tap_through_and_the_tap_brings_the_controls_back()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        flow.Key(Key.U);
        flow.Seconds(4);
        Assert.Equal(0f, Layer(flow).Alpha);
        Assert.True(flow.Engine.GetSystem<UISystem>().TryGetScreenCenter(OnScreenButtons.Block, out var block));
        var held = flow.Engine.Find(OnScreenButtons.Block)!.GetComponent<OnScreenButton>()!;

        flow.Host.Input.PointerTo(block).Hold(MouseButton.Left);
        flow.Host.Step(2, LevelFlow.Dt);
        Assert.False(held.IsHeld);                          // not drawn, so not pressed
        flow.Host.Input.Release(MouseButton.Left);
        flow.Seconds(0.6);
        Assert.Equal(1f, Layer(flow).Alpha);

        flow.Host.Input.PointerTo(block).Hold(MouseButton.Left);
        flow.Host.Step(2, LevelFlow.Dt);
        Assert.True(held.IsHeld);                           // shown again, it works again
        flow.Host.Input.Release(MouseButton.Left);
        flow.Host.Step(1, LevelFlow.Dt);
    }

    [Fact]
    public void The_huds_own_hide_and_show_around_a_pause_is_unchanged_under_the_layer()
    {
        using var flow = new LevelFlow();
        flow.ToFight();
        flow.Key(Key.U);
        flow.Seconds(4);                                     // faded
        var hud = flow.Hud;

        hud.showLevelPausedDialogWithDelay(LevelHudLayout.PauseDelay);
        Assert.True(flow.WaitFor(() => flow.Shown(hud.levelPausedDialog), 5));
        Assert.All(hud.userControls, c => Assert.False(c!.ActiveSelf));      // hidden by the HUD, not by the layer
        hud.gameResumed();
        flow.Host.Step(2, LevelFlow.Dt);
        Assert.True(AllActive(flow));                        // shown by the HUD: still faded until the pointer is used
        Assert.Equal(0f, Layer(flow).Alpha);

        flow.Engine.GetSystem<UserOptions>().Change(v => v.TouchControls = TouchControlsMode.Always);
        hud.HideAndShowUserControls(false);
        flow.Seconds(0.5);
        Assert.All(hud.userControls, c => Assert.False(c!.ActiveSelf));      // always shown means over the HUD's show, not instead of its hide
        hud.HideAndShowUserControls(true);
        Assert.True(AllActive(flow));
    }
}
