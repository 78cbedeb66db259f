using System.Numerics;
using Gatebreaker.Game.Content.Levels;
using Gatebreaker.Game.Level;
using Gatebreaker.Game.State;
using Gatebreaker.Platform;
using Gatebreaker.Platform.Animation;
using Gatebreaker.Platform.Rendering;
using Gatebreaker.Platform.UI;

namespace Gatebreaker.Game.Content.Scenes;

/// <summary>
/// The level's opening: the cut-scene controller with the camera rig of the level being played (when it has a
/// cut-scene), its animator (the level's state, started by "isLevel" + level, whose clip flies the rig's camera
/// along the level's path and whose events bring each story line and, at the end, skip), the story box at the
/// bottom of the screen and the skip button. The rig's camera fills the screen above the gameplay camera, which
/// does not draw under it; it goes with the controller when the opening hands over.
/// </summary>
public static class CutSceneContent
{
    public const string ControllerName = "CutSceneController";
    public const string DialogName = "CutSceneDialog";
    public const string TextName = "CutSceneText";
    public const string SkipButton = "SkipButton";
    public const string IdleState = "Idle";

    public static readonly Vector2 DialogSize = new(1500, 210);

    /// <summary>The rig object of level <paramref name="level"/>'s cut-scene (its camera's object).</summary>
    public static string RigName(int level) => "CutScene" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The opening of <paramref name="level"/>, the level being played; null (the dungeon) for a level without one.</summary>
    public static CutSceneController Build(Engine engine, HUD hud, GameObject[] otherControls, LevelDesign? level)
    {
        var obj = engine.CreateObject(ControllerName);
        var controller = obj.AddComponent<CutSceneController>();
        controller.mHUD = hud;
        controller.otherControls = otherControls;

        var ac = new AnimatorController("CutScenes");
        var machine = ac.AddLayer("Base").StateMachine;
        var idle = machine.AddState(IdleState);
        machine.EntryState = idle;
        if (level?.CutScene is { } script && (uint)level.Index < GameContants.Total_Levels)
        {
            string rig = RigName(level.Index);
            controller.cutScenes[level.Index] = BuildRig(engine, obj.Transform, rig, script.Camera[0]);
            ac.AddBool(CutSceneController.LevelParameter(level.Index));
            var state = machine.AddState("Level" + level.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), Clip(rig, script), loop: false);
            foreach (var (time, hide) in script.Lines) state.AddEvent(time / script.Length, nameof(CutSceneController.showNextCutSceneText), hide);
            state.AddEvent(0.995f, nameof(CutSceneController.SkipCutScene));
            idle.AddTransition(state).If(CutSceneController.LevelParameter(level.Index)).WithDuration(0);
        }
        var animator = obj.AddComponent<Animator>();
        animator.Controller = ac;
        animator.ApplyRootMotion = false;
        animator.Enabled = false;

        BuildStoryBox(engine, controller);
        // The objective's button begins the level proper: from then on there is no opening left to skip.
        if (hud.levelObjectiveDialog?.GetComponentInChildren<Button>(includeInactive: true) is { } fight) fight.OnClick.AddListener(controller.EndOpening);
        return controller;
    }

    private static GameObject BuildRig(Engine engine, Transform parent, string name, CameraKey first)
    {
        var rig = engine.CreateObject(name, parent);
        rig.Transform.Position = first.Position;
        rig.Transform.LookAt(first.LookAt);
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 48f;
        cam.FarClipPlane = 400f;
        cam.BackgroundColor = SceneKit.SkyColour;
        cam.Depth = 5;
        return rig;
    }

    /// <summary>The camera's flight: its position and heading keyed at each of the script's camera keys.</summary>
    public static AnimationClip Clip(string rig, CutSceneScript script)
    {
        var clip = new AnimationClip(rig + "Flight", script.Length, loop: false);
        var moves = new (float, Vector3)[script.Camera.Count];
        var turns = new (float, Vector3)[script.Camera.Count];
        for (int i = 0; i < moves.Length; i++)
        {
            var k = script.Camera[i];
            float u = Math.Clamp(k.Time / script.Length, 0f, 1f);
            moves[i] = (u, k.Position);
            turns[i] = (u, Euler.FromQuaternion(Euler.LookRotation(k.LookAt - k.Position, Vector3.UnitY)));
        }
        return clip.Move(rig, moves).Rotate(rig, turns);
    }

    private static void BuildStoryBox(Engine engine, CutSceneController controller)
    {
        var canvas = UiBuilder.CreateCanvas(engine, "CutSceneCanvas", sortOrder: 5);
        canvas.KeyboardNavigation = true;
        var t = canvas.Transform;

        var box = UiBuilder.CreatePanel(t, DialogName, DialogSize, new Vector2(0, 170), UiBuilder.BottomCenter, Color.White, SceneKit.PanelSprite);
        var appear = box.GameObject.AddComponent<DialogBoxAppear>();
        appear.fullSize = DialogSize;
        var pop = box.GameObject.AddComponent<Animator>();
        pop.Controller = PopController();
        pop.ApplyRootMotion = false;
        pop.Enabled = false;
        var text = UiBuilder.CreateStretched(box.Transform, TextName, 50, 30, 50, 30).GameObject.AddComponent<Text>();
        text.FontSize = 44;
        text.Color = SceneKit.Cream;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Outline = true;
        text.Value = "";
        box.GameObject.SetActive(false);

        var skip = SceneKit.Button(t, SkipButton, "SKIP  >>", new Vector2(260, 84), new Vector2(-170, -80), controller.SkipCutScene, fontSize: 38);
        var rect = skip.GameObject.GetComponent<RectTransform>()!;
        rect.SetAnchor(UiBuilder.TopRight);
        // Below the pause and camera buttons: in a level without a cut-scene it is up beside them until the objective closes.
        rect.AnchoredPosition = new Vector2(-170, -350);
        skip.GameObject.SetActive(false);

        controller.cutSceneDialog = box.GameObject;
        controller.cutSceneTxt = text;
        controller.skipBtn = skip.GameObject;
    }

    private static AnimatorController? _pop;

    /// <summary>The box's pop as it opens: a quick swell past full size and back.</summary>
    private static AnimatorController PopController()
    {
        if (_pop is not null) return _pop;
        var clip = new AnimationClip("StoryBoxPop", 0.4f, loop: false)
            .Scale("", (0f, new Vector3(0.6f)), (0.6f, new Vector3(1.04f)), (1f, Vector3.One));
        var ac = new AnimatorController("StoryBox");
        var m = ac.AddLayer("Base").StateMachine;
        m.EntryState = m.AddState("Pop", clip, loop: false);
        return _pop = ac;
    }
}
