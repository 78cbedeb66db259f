using Gatebreaker.Platform.AdNetworks;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Audio;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Effects;
using Gatebreaker.Platform.Physics;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.Tween;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Platform;

/// <summary>
/// The platform's composition root: the standard table of systems every engine is made with, and their frame order
/// stage by stage (<see cref="Engine"/>'s header walks the same frame). Everything the platform offers as a service
/// (physics, animation, UI, audio, rendering requests, tweens, the two ad networks and their screen, the on-screen
/// controls, the combat kit and the cloth) is made here, once per engine, before the first frame.
/// </summary>
public static class PlatformSystems
{
    public static SystemTable Standard()
    {
        var ui = new UISystem();
        var events = new EventSystem();
        var gui = new ImmediateGui();
        var physics = new PhysicsWorld();
        var animators = new AnimatorSystem();
        var tweens = new TweenSystem();
        var audio = new AudioSystem();
        var render = new RenderSystem();
        var adScreen = new AdScreen();
        var unitAds = new UnitAdNetwork();
        var placementAds = new PlacementAdNetwork();
        var mobileInput = new MobileInput();
        var combat = new CombatSystem();
        var cloth = new ClothSystem();
        var smoothing = new StepSmoothing();
        return new SystemTable()
            .Systems(ui, events, gui, physics, animators, tweens, audio, render, adScreen, unitAds, placementAds, mobileInput, combat, cloth, smoothing)
            .Stage(FrameStage.FrameStart, ui, mobileInput, unitAds, placementAds)
            .Stage(FrameStage.PhysicsStepStart, smoothing)
            .Stage(FrameStage.PhysicsStep, physics, smoothing)
            .Stage(FrameStage.BeforeUpdate, events, combat)
            .Stage(FrameStage.Animate, animators, tweens, cloth)
            .Stage(FrameStage.AfterLateUpdate, audio)
            .Stage(FrameStage.BeginGui, gui)
            .Stage(FrameStage.SceneChanging, events, mobileInput, combat, cloth)
            .Stage(FrameStage.FrameEnd, render, adScreen)
            .Stage(FrameStage.ModalPauseFrame, unitAds, placementAds, adScreen, ui, events, audio);
    }
}
