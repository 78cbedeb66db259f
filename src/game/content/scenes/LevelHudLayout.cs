using System.Numerics;
using Gatebreaker.Game.Combat;
using Gatebreaker.Game.Content.Heroes;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.Menus;
using Gatebreaker.Game.Options;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Combat;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The level's screen: a controls canvas (countdown, both portraits with their health bars, the pause and camera
/// buttons, the movement stick and the fight buttons) and above it a dialog canvas (the backdrop and the five
/// dialogs, each sliding in as it opens). Only the dialog canvas takes the keyboard and gamepad focus, so the
/// arrows and Return reach every dialog button and never the fight buttons. Laid out on the 1920×1080 reference
/// frame, which the canvases fit into any window (1280×720 shows it at two thirds).
/// </summary>
public static class LevelHudLayout
{
    // Names that tests and input scripts find objects by.
    public const string TimerPanel = "TimerPanel";
    public const string PauseButton = "PauseButton";
    public const string CameraButton = "CameraButton";
    public const string MoveStick = "MoveStick";
    public const string FightButtons = "FightButtons";
    public const string ObjectiveOkButton = "ObjectiveOkButton";
    public const string ResumeButton = "ResumeButton";
    public const string PausedRestartButton = "PausedRestartButton";
    public const string PausedHomeButton = "PausedHomeButton";
    public const string PausedOptionsButton = "PausedOptionsButton";
    public const string FailedRestartButton = "FailedRestartButton";
    public const string FailedHomeButton = "FailedHomeButton";
    public const string NextLevelButton = "NextLevelButton";
    public const string CompleteRestartButton = "CompleteRestartButton";
    public const string CompleteHomeButton = "CompleteHomeButton";
    public const string FailedWatchReplayButton = "FailedWatchReplayButton";
    public const string CompleteWatchReplayButton = "CompleteWatchReplayButton";
    public const string WatchReplayText = "WATCH REPLAY";
    /// <summary>
    /// The string differs from the field's name, and so also from the main menu's "RateUsButton"; a
    /// lookup by name must use the string.
    /// </summary>
    public const string RateUsButton = "RateUsNowButton";
    public const string RateUsCloseButton = "RateUsCloseButton";

    /// <summary>
    /// The pause button's own lead-in, seconds of game time. The lead-in runs at the slow-motion scale, so this is
    /// a quarter of a real second: long enough to see the fight slow, short enough that pause feels immediate.
    /// </summary>
    public const float PauseDelay = 0.05f;

    private static readonly Color HealthGreen = new(0.36f, 0.78f, 0.3f);
    private static readonly Color HealthRed = new(0.86f, 0.24f, 0.18f);

    /// <summary>Builds both canvases and wires them into <paramref name="hud"/>; returns the controls root for the cut-scene to hide.</summary>
    public static GameObject[] Build(Engine engine, HUD hud, string objective)
    {
        hud.playerImages = HeroPortraits.Create(engine);

        var controls = UiBuilder.CreateCanvas(engine, "LevelCanvas", sortOrder: 0);
        var c = controls.Transform;
        BuildTimer(c, hud);
        BuildFighterPanels(c, hud);

        var pause = SceneKit.Button(c, PauseButton, "II", new Vector2(104, 104), new Vector2(-80, -240), () => hud.showLevelPausedDialogWithDelay(PauseDelay), fontSize: 48);
        Pin(pause, UiBuilder.TopRight);
        pause.Sprite = SceneKit.RoundSprite;
        var camera = SceneKit.Button(c, CameraButton, "CAM", new Vector2(104, 104), new Vector2(-200, -240), hud.ToggleCameraState, fontSize: 30);
        Pin(camera, UiBuilder.TopRight);
        camera.Sprite = SceneKit.RoundSprite;

        var stick = UiBuilder.CreateStick(c, MoveStick, 250, new Vector2(210, 210), UiBuilder.BottomLeft);
        stick.Sprite = SceneKit.RoundSprite;
        stick.Color = new Color(1, 1, 1, 0.55f);
        stick.KnobSprite = SceneKit.RoundSprite;
        var joystick = stick.GameObject.AddComponent<MovementJoystick>();
        joystick.stick = stick;
        joystick.tpCamera = engine.FindWithTag(Camera.MainCameraTag);
        joystick.running = SceneKit.Label(stick.Transform, "Running", "RUN", 26, new Vector2(200, 34), new Vector2(0, 150), SceneKit.Gold, bold: true).GameObject;
        joystick.attacking = SceneKit.Label(stick.Transform, "Attacking", "FIGHT", 26, new Vector2(200, 34), new Vector2(0, 150), SceneKit.Cream, bold: true).GameObject;
        var fight = BuildFightButtons(c);

        hud.userControls = [pause.GameObject, camera.GameObject, stick.GameObject, fight];
        // The stick and the fight buttons step aside for the keyboard and the pad: a layer over the HUD's own show and hide.
        controls.GameObject.AddComponent<TouchControlsLayer>().controls = [stick.GameObject, fight];

        var dialogs = UiBuilder.CreateCanvas(engine, "DialogCanvas", sortOrder: 10);
        dialogs.KeyboardNavigation = true;
        var d = dialogs.Transform;
        var backdrop = UiBuilder.CreateStretched(d, "DialogBackdrop").GameObject.AddComponent<Panel>();
        backdrop.Color = new Color(0.02f, 0.01f, 0.01f, 0.55f);
        hud.dialogPanel = backdrop.GameObject;

        hud.levelObjectiveDialog = BuildObjective(d, hud, objective);
        OptionsPanel? options = null;   // built over the dialogs, once they stand
        hud.levelPausedDialog = BuildPaused(d, hud, () => options?.Open(hud.levelPausedDialog));
        hud.levelFailedDialog = BuildFailed(d, hud);
        hud.levelCompleteDialog = BuildComplete(d, hud);
        hud.rateUSDialog = BuildRateUs(d, hud);
        foreach (var dialog in new[] { hud.dialogPanel, hud.levelObjectiveDialog, hud.levelPausedDialog, hud.levelFailedDialog, hud.levelCompleteDialog, hud.rateUSDialog })
            dialog!.SetActive(false);
        options = OptionsScreens.Build(d);

        if (engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<ThirdPersonCamera>() is { } follow) follow.markerParent = controls.Transform;

        var keys = controls.GameObject.AddComponent<LevelPauseKey>();
        keys.hud = hud;
        keys.pauseButton = pause;
        return [pause.GameObject, camera.GameObject, stick.GameObject, fight];
    }

    /// <summary>
    /// Moves a widget to another anchor while keeping its offset numbers, so (-80, -240) written
    /// for the centre comes to mean 80 left of and 240 below the top right corner. The widget must
    /// have a RectTransform.
    /// </summary>
    private static void Pin(Component widget, Vector2 anchor)
    {
        var rect = widget.GameObject.GetComponent<RectTransform>()!;
        // Read before the anchor changes and written back after it, so the offset holds whatever
        // SetAnchor does to the position.
        var pos = rect.AnchoredPosition;
        rect.SetAnchor(anchor);
        rect.AnchoredPosition = pos;
    }

    // Between the two fighters' panels, below the banner strip at the top centre.
    private static void BuildTimer(Transform c, HUD hud)
    {
        var panel = UiBuilder.CreatePanel(c, TimerPanel, new Vector2(220, 104), new Vector2(0, -160), UiBuilder.TopCenter, Color.White, SceneKit.PanelSprite);
        SceneKit.Label(panel.Transform, "TimerCaption", "TIME", 22, new Vector2(200, 26), new Vector2(0, 32), SceneKit.Cream);
        hud.timmerTxt = SceneKit.Label(panel.Transform, "TimerText", HUD.StartTime.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, new Vector2(200, 66), new Vector2(0, -10), SceneKit.Gold, bold: true);
    }

    private static void BuildFighterPanels(Transform c, HUD hud)
    {
        // The hero on the left, the opponent mirrored on the right; each bar drains toward its portrait. Each panel
        // ends 20 px short of the banner strip (640 px wide at the top centre).
        var left = UiBuilder.CreatePanel(c, "PlayerPanel", new Vector2(600, 150), new Vector2(320, -95), UiBuilder.TopLeft, Color.White, SceneKit.PanelSprite);
        hud.player = Portrait(left.Transform, "PlayerPortrait", new Vector2(-225, 0));
        SceneKit.Label(left.Transform, "PlayerLabel", "YOU", 28, new Vector2(400, 36), new Vector2(80, 34), SceneKit.Gold, bold: true, align: TextAnchor.MiddleLeft);
        hud.playerSlider = UiBuilder.CreateSlider(left.Transform, "PlayerHealth", new Vector2(400, 40), new Vector2(70, -18), fill: HealthGreen, max: 100, value: 100);

        var right = UiBuilder.CreatePanel(c, "OpponentPanel", new Vector2(600, 150), new Vector2(-320, -95), UiBuilder.TopRight, Color.White, SceneKit.PanelSprite);
        hud.opponent = Portrait(right.Transform, "OpponentPortrait", new Vector2(225, 0));
        SceneKit.Label(right.Transform, "OpponentLabel", "RIVAL", 28, new Vector2(400, 36), new Vector2(-80, 34), SceneKit.Gold, bold: true, align: TextAnchor.MiddleRight);
        hud.opponentSlider = UiBuilder.CreateSlider(right.Transform, "OpponentHealth", new Vector2(400, 40), new Vector2(-70, -18), fill: HealthRed, max: 100, value: 100);
        hud.opponentSlider.Direction = SliderDirection.RightToLeft;
    }

    /// <summary>
    /// Returns the inner image, which is the part whose sprite changes, and not its frame. The
    /// image is 112 in a frame of 128, which leaves a rim of 8 on each side, and keeping the aspect
    /// stops a portrait that is not square from being stretched.
    /// </summary>
    private static Image Portrait(Transform parent, string name, Vector2 position)
    {
        var frame = UiBuilder.CreatePanel(parent, name + "Frame", new Vector2(128, 128), position, sprite: SceneKit.SlotSprite, color: Color.White);
        var image = UiBuilder.CreateImage(frame.Transform, name, null, new Vector2(112, 112));
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The fight buttons at the bottom right; their names are the on-screen buttons the fighters' inputs read.</summary>
    private static GameObject BuildFightButtons(Transform c)
    {
        // The buttons' positions count from this group's centre, so they move together and can be
        // hidden as one object, which is how Build hands them to the HUD.
        var group = UiBuilder.CreateRect(c, FightButtons, new Vector2(520, 420), new Vector2(-290, 240), UiBuilder.BottomRight);
        var g = group.Transform;
        Round(g, OnScreenButtons.Attack, "HIT", new Vector2(110, -90), 170, 44);
        Round(g, OnScreenButtons.Strong, "SMASH", new Vector2(-90, -130), 130, 30);
        Round(g, OnScreenButtons.Block, "BLOCK", new Vector2(150, 100), 120, 28);
        Round(g, OnScreenButtons.Shuriken, "STAR", new Vector2(-60, 60), 120, 30);
        Round(g, OnScreenButtons.Dodge, "ROLL", new Vector2(-200, -20), 100, 26);
        Round(g, OnScreenButtons.Sheathe, "SHEATHE", new Vector2(10, 180), 84, 18);
        return group.GameObject;
    }

    /// <summary>
    /// The click handler is empty on purpose of the design: the press reaches the fight through the
    /// OnScreenButton component. The one name serves as both the object's name and the binding's
    /// button name, so the two cannot drift apart.
    /// </summary>
    private static void Round(Transform parent, string name, string label, Vector2 position, float size, float font)
    {
        var b = SceneKit.Button(parent, name, label, new Vector2(size, size), position, static () => { }, fontSize: font);
        b.Sprite = SceneKit.RoundSprite;
        // The fighters' bindings read the button while it is held, by this name.
        var screen = b.GameObject.AddComponent<OnScreenButton>();
        screen.buttonName = name;
        screen.button = b;
    }

    /// <summary>
    /// Returns the full-screen group, the object to switch on and off, while body is the panel to
    /// fill. The offset moves only the panel. Positions count from the panel's centre, so the title
    /// lies 80 below the top edge: at y 200 for a height of 560, at 70 for a height of 300.
    /// </summary>
    private static GameObject Dialog(Transform canvas, string name, string title, Vector2 size, out Transform body, out Text titleText, Vector2 offset = default)
    {
        var group = SceneKit.FullScreenGroup(canvas, name);
        group.GameObject.AddComponent<DialogAnimation>();
        var panel = UiBuilder.CreatePanel(group.Transform, "Panel", size, offset, sprite: SceneKit.PanelSprite, color: Color.White);
        body = panel.Transform;
        titleText = SceneKit.Label(body, "Title", title, 76, new Vector2(size.X - 60, 100), new Vector2(0, size.Y / 2 - 80), SceneKit.Gold, bold: true);
        return group.GameObject;
    }

    private static GameObject BuildObjective(Transform d, HUD hud, string objective)
    {
        var dialog = Dialog(d, "ObjectiveDialog", "OBJECTIVE", new Vector2(1000, 560), out var body, out _);
        // The objective is written once at build; the HUD keeps the label, not the string.
        hud.objectiveTxt = SceneKit.Label(body, "ObjectiveText", objective, 42, new Vector2(860, 220), new Vector2(0, 20), SceneKit.Cream);
        SceneKit.Button(body, ObjectiveOkButton, "FIGHT!", new Vector2(380, 96), new Vector2(0, -185), hud.HideObjectiveDialog, primary: true, fontSize: 48);
        return dialog;
    }

    /// <summary>
    /// Takes the options step as an action because the panel it opens does not exist yet when this
    /// dialog is built.
    /// </summary>
    private static GameObject BuildPaused(Transform d, HUD hud, Action openOptions)
    {
        var dialog = Dialog(d, "PausedDialog", "PAUSED", new Vector2(760, 620), out var body, out _);
        SceneKit.Button(body, ResumeButton, "RESUME", new Vector2(440, 96), new Vector2(0, 100), hud.gameResumed, primary: true, fontSize: 46);
        SceneKit.Button(body, PausedRestartButton, "RESTART", new Vector2(440, 84), new Vector2(0, -5), hud.gameRestart);
        SceneKit.Button(body, PausedHomeButton, "HOME", new Vector2(440, 84), new Vector2(0, -105), hud.showHomeScreen);
        SceneKit.Button(body, PausedOptionsButton, "OPTIONS", new Vector2(440, 84), new Vector2(0, -205), openOptions);
        return dialog;
    }

    private static GameObject BuildFailed(Transform d, HUD hud)
    {
        var dialog = Dialog(d, "FailedDialog", HUD.YouLostTitle, new Vector2(900, 560), out var body, out var title);
        title.Color = new Color(1f, 0.45f, 0.35f);
        hud.levelFailTitleTxt = title;
        SceneKit.Label(body, "FailedText", "The gate holds... for now.", 38, new Vector2(800, 80), new Vector2(0, 40), SceneKit.Cream);
        SceneKit.Button(body, FailedRestartButton, "TRY AGAIN", new Vector2(360, 96), new Vector2(-200, -170), hud.gameRestart, primary: true, fontSize: 42);
        SceneKit.Button(body, FailedHomeButton, "HOME", new Vector2(300, 96), new Vector2(200, -170), hud.showHomeScreen, fontSize: 42);
        SceneKit.Button(body, FailedWatchReplayButton, WatchReplayText, new Vector2(340, 64), new Vector2(0, -65), hud.WatchReplay, fontSize: 30);
        return dialog;
    }

    private static GameObject BuildComplete(Transform d, HUD hud)
    {
        // Raised, so the rating question that comes with the first victory fits below it.
        var dialog = Dialog(d, "CompleteDialog", "VICTORY!", new Vector2(1000, 600), out var body, out _, new Vector2(0, 130));
        SceneKit.Label(body, "RewardText", "+ $ " + HUD.LevelReward.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, new Vector2(700, 90), new Vector2(0, 70), SceneKit.Gold, bold: true);
        SceneKit.Label(body, "CompleteText", "The gate is broken. Onward!", 36, new Vector2(860, 60), new Vector2(0, -10), SceneKit.Cream);
        SceneKit.Button(body, NextLevelButton, "NEXT LEVEL", new Vector2(420, 96), new Vector2(0, -120), hud.showNextLevel, primary: true, fontSize: 44);
        SceneKit.Button(body, CompleteRestartButton, "REPLAY", new Vector2(260, 76), new Vector2(-320, -230), hud.gameRestart);
        SceneKit.Button(body, CompleteWatchReplayButton, WatchReplayText, new Vector2(320, 76), new Vector2(0, -230), hud.WatchReplay, fontSize: 30);
        SceneKit.Button(body, CompleteHomeButton, "HOME", new Vector2(260, 76), new Vector2(320, -230), hud.showHomeScreen);
        return dialog;
    }

    private static GameObject BuildRateUs(Transform d, HUD hud)
    {
        var dialog = Dialog(d, "RateUsDialog", "ENJOYING IT?", new Vector2(860, 300), out var body, out var title, new Vector2(0, -365));
        title.FontSize = 56;
        // Dialog put the title at 300 / 2 - 80 = 70, where its 100-high box would reach down to
        // 20, well into the text's box, whose top is at 50. At 95 it ends at 45, so the two barely
        // touch.
        title.Transform.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 95);
        hud.rateUsTxt = SceneKit.Label(body, "RateUsText", "", 38, new Vector2(780, 60), new Vector2(0, 20), SceneKit.Cream);
        // Both buttons pass this dialog's root to the HUD, since the victory dialog can be open at
        // the same time and the HUD has to know which one is meant.
        var self = dialog;
        SceneKit.Button(body, RateUsButton, "RATE US", new Vector2(300, 84), new Vector2(-170, -90), () => hud.RateUs(self), primary: true, fontSize: 38);
        SceneKit.Button(body, RateUsCloseButton, "LATER", new Vector2(260, 84), new Vector2(170, -90), () => hud.CloseCurrentDialog(self), fontSize: 38);
        return dialog;
    }
}

/// <summary>Names of the on-screen fight buttons: the on-screen names of the fighters' input bindings.</summary>
public static class OnScreenButtons
{
    public const string Attack = "Attack";
    /// <summary>
    /// The string, not the field's name, is what the button object and its OnScreenButton carry, so
    /// a field can be renamed freely but the string must stay equal to the binding's.
    /// </summary>
    public const string Strong = "StrongAttack";
    public const string Block = "Block";
    public const string Shuriken = "TR";
    public const string Dodge = "Dodge";
    public const string Sheathe = "Sheathe";
}
